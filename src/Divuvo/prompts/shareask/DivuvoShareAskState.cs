namespace Divuvo.Prompts.ShareAsk;

/// <summary>The player's share-ask state: the first eleven are stored for the player's life, the rest last one launch.</summary>
public readonly record struct DivuvoShareAskState(
    int Launch, int SunkShips, int WindowShows, bool WindowUnanswered, int DeclineStreak, long QuietUntil, int PlainShows, long PlainShownAt,
    bool EverShared, int CardShows, int LastCardSunk,
    int Presses = 0, bool HasBlockingPress = false, int LastBlockingPress = 0, int WindowsThisLaunch = 0, int FirstWindowPress = 0,
    bool RateUsThisLaunch = false, bool RewardedThisLaunch = false, int CardsThisLaunch = 0, double LastCardAt = 0, bool HasWindowTime = false,
    double LastWindowAt = 0)
{
    public bool FirstLaunch => Launch < 2;
}
