namespace Divuvo.Prompts.RateUs;

/// <summary>When the game asks for a rating and what a rating leads to.</summary>
public readonly record struct DivuvoRateUsRules(
    int RestartPressesToAsk, int PressesToAskAgain, int StarsForStore, int MaxDeclines, bool OncePerSession, bool CountPressesInAskedSession,
    bool AllowInFirstSession, bool ThanksForLowRating, bool CountErrorRetry, bool CountShipChange, bool AskOnRestartWithAd, bool RateNeedsStar)
{
    /// <summary>The rules in force: the fifth counted restart asks, four stars or more go to the store, three declines
    /// close the ask, once a launch at most.</summary>
    public static DivuvoRateUsRules Default => new(5, 5, 4, 3, true, false, true, true, false, false, false, true);
}
