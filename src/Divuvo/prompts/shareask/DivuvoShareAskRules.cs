namespace Divuvo.Prompts.ShareAsk;

/// <summary>When the game asks the player to share; one set for each pace.</summary>
public readonly record struct DivuvoShareAskRules(
    int RewardRentSeconds, float AwaySecondsThatCount, bool Cards, int CardFirstSunkShip, int CardEverySunkShips, int CardsPerLaunch,
    int CardSecondsApart, int CardSecondsAfterWindow, int WindowPressFirstLaunch, int WindowPressLaterLaunch, int WindowsPerLaunch,
    int SecondWindowAfterPresses, bool WindowInRateUsLaunch, int PlainFromLaunch, int PlainPress, int PlainShowsAtMost, int PlainAgainAfterDays,
    int GapPresses, int DeclinesInARow, int QuietDaysAfterDeclines, int SunkShipsBeforeAsking, bool AskOnRestartWithAd, bool CountErrorRetry,
    bool CountShipChange)
{
    /// <summary>The rules of a pace: the quiet pace has no cards, asks later and once a launch, and keeps out of a
    /// launch that can still ask for a rating.</summary>
    public static DivuvoShareAskRules For(DivuvoShareAskPace pace) => pace == DivuvoShareAskPace.Quiet
        ? new(604800, 5f, false, 2, 2, 3, 90, 60, 10, 10, 1, 8, false, 2, 1, 2, 7, 4, 3, 5, 1, false, false, false)
        : new(604800, 5f, true, 2, 2, 3, 90, 60, 9, 5, 2, 8, true, 2, 1, 2, 7, 4, 3, 5, 1, false, false, false);
}
