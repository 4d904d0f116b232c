using Divuvo.Prompts.RateUs;

namespace Divuvo.Prompts.ShareAsk;

/// <summary>
/// The share-ask decisions over the player's state: the plain ask comes from the second launch on, at the first counted
/// press, once a ship has ever gone down, at most twice in the player's life a week apart and never after a share;
/// every ask keeps a gap of counted presses from a rate-us ask. The ship window and the cards need a ship on offer,
/// which the game never makes, so they are modelled but never come due.
/// </summary>
public static class DivuvoShareAsk
{
    public const int Never = int.MaxValue;
    public const long Day = 86400;

    public static bool InQuietDays(in DivuvoShareAskState s, long now) => now < s.QuietUntil;

    public static bool GapAllows(in DivuvoShareAskState s, in DivuvoShareAskFacts f, in DivuvoShareAskRules r) =>
        (!s.HasBlockingPress || s.Presses - s.LastBlockingPress >= r.GapPresses) && (f.RateUsDueIn == Never || f.RateUsDueIn >= r.GapPresses);

    public static bool ShipWindowDue(in DivuvoShareAskState s, in DivuvoShareAskFacts f, in DivuvoShareAskRules r)
    {
        if (s.RewardedThisLaunch || !f.ShipOffered || s.SunkShips < r.SunkShipsBeforeAsking || InQuietDays(s, f.NowUtc)
            || s.WindowsThisLaunch >= r.WindowsPerLaunch)
        {
            return false;
        }

        if (!r.WindowInRateUsLaunch && (s.RateUsThisLaunch || f.RateUsDueIn != Never))
        {
            return false;
        }

        int needed = s.WindowsThisLaunch > 0 ? s.FirstWindowPress + r.SecondWindowAfterPresses
            : s.FirstLaunch ? r.WindowPressFirstLaunch : r.WindowPressLaterLaunch;
        return s.Presses >= needed && GapAllows(s, f, r);
    }

    public static bool PlainDue(in DivuvoShareAskState s, in DivuvoShareAskFacts f, in DivuvoShareAskRules r)
    {
        if (!f.PlainAskExists || s.EverShared || s.RewardedThisLaunch || s.SunkShips < r.SunkShipsBeforeAsking || s.Launch < r.PlainFromLaunch)
        {
            return false;
        }

        if (s.PlainShows >= r.PlainShowsAtMost || (s.PlainShows >= 1 && f.NowUtc - s.PlainShownAt < r.PlainAgainAfterDays * Day))
        {
            return false;
        }

        // Quiet days hold back ship windows and cards, not the plain ask.
        return s.Presses >= r.PlainPress && GapAllows(s, f, r);
    }

    public static bool CardDue(in DivuvoShareAskState s, in DivuvoShareAskFacts f, in DivuvoShareAskRules r)
    {
        if (!r.Cards || s.RewardedThisLaunch || !f.ShipOffered || s.SunkShips < r.SunkShipsBeforeAsking || s.SunkShips < r.CardFirstSunkShip
            || InQuietDays(s, f.NowUtc) || s.CardsThisLaunch >= r.CardsPerLaunch)
        {
            return false;
        }

        return s.LastCardSunk < 1 || s.SunkShips - s.LastCardSunk >= r.CardEverySunkShips;
    }

    public static DivuvoShareAskPressOutcome ApplyPress(ref DivuvoShareAskState s, in DivuvoShareAskPress press, in DivuvoShareAskFacts f,
        in DivuvoShareAskRules r)
    {
        if (press.Tutorial || (press.ErrorRetry && !r.CountErrorRetry) || (press.ShipChange && !r.CountShipChange))
        {
            return new DivuvoShareAskPressOutcome(false, DivuvoShareAskWindow.None);
        }

        s = s with { Presses = s.Presses + 1 };
        DivuvoShareAskWindow due = press.AdShown && !r.AskOnRestartWithAd ? DivuvoShareAskWindow.None
            : PlainDue(s, f, r) ? DivuvoShareAskWindow.Plain
            : ShipWindowDue(s, f, r) ? DivuvoShareAskWindow.Ship
            : DivuvoShareAskWindow.None;
        return new DivuvoShareAskPressOutcome(true, due);
    }

    public static void ApplyWindowShown(ref DivuvoShareAskState s, DivuvoShareAskWindow window, long now)
    {
        if (window == DivuvoShareAskWindow.None)
        {
            return;
        }

        s = s with { HasBlockingPress = true, LastBlockingPress = s.Presses };
        s = window == DivuvoShareAskWindow.Ship
            ? s with
            {
                WindowShows = s.WindowShows + 1, FirstWindowPress = s.WindowsThisLaunch == 0 ? s.Presses : s.FirstWindowPress,
                WindowsThisLaunch = s.WindowsThisLaunch + 1, WindowUnanswered = true,
            }
            : s with { PlainShownAt = now, PlainShows = s.PlainShows + 1 };
    }

    public static void ApplyRateUsShown(ref DivuvoShareAskState s) =>
        s = s with { HasBlockingPress = true, LastBlockingPress = s.Presses, RateUsThisLaunch = true };

    public static void ApplyWindowDeclined(ref DivuvoShareAskState s, long now, in DivuvoShareAskRules r)
    {
        s = s with { WindowUnanswered = false, DeclineStreak = s.DeclineStreak + 1 };
        if (s.DeclineStreak >= r.DeclinesInARow)
        {
            s = s with { DeclineStreak = 0, QuietUntil = now + (r.QuietDaysAfterDeclines * Day) };
        }
    }

    public static void ApplyShared(ref DivuvoShareAskState s, bool rewarded)
    {
        s = s with { EverShared = true };
        if (rewarded)
        {
            s = s with { RewardedThisLaunch = true, WindowUnanswered = false, DeclineStreak = 0 };
        }
    }

    public static void ApplySunk(ref DivuvoShareAskState s) => s = s with { SunkShips = s.SunkShips + 1 };

    public static void ApplyWindowOnScreen(ref DivuvoShareAskState s, double clock) => s = s with { LastWindowAt = clock, HasWindowTime = true };

    /// <summary>A new launch: the launch's own half cleared, an unanswered ship window a decline, and the waits cut back
    /// so that a clock set back cannot lengthen them.</summary>
    public static void ApplySessionStart(ref DivuvoShareAskState s, long now, in DivuvoShareAskRules r)
    {
        s = s with
        {
            Launch = s.Launch + 1, Presses = 0, HasBlockingPress = false, LastBlockingPress = 0, WindowsThisLaunch = 0, FirstWindowPress = 0,
            RateUsThisLaunch = false, RewardedThisLaunch = false, CardsThisLaunch = 0, LastCardAt = 0, HasWindowTime = false, LastWindowAt = 0,
        };
        if (s.WindowUnanswered)
        {
            ApplyWindowDeclined(ref s, now, r);
        }

        s = s with { QuietUntil = Math.Min(s.QuietUntil, now + (r.QuietDaysAfterDeclines * Day)), PlainShownAt = Math.Min(s.PlainShownAt, now) };
    }

    /// <summary>Whether a share counts as sent: an app picked says so; without one, a sheet that never took the game
    /// away was not sent, and one that kept it away for long enough was.</summary>
    public static bool CountsAsSent(bool appPicked, bool sheetShown, double awaySeconds, in DivuvoShareAskRules r) =>
        !sheetShown || appPicked ? appPicked : awaySeconds >= r.AwaySecondsThatCount;

    /// <summary>How many counted presses the rate-us ask is away.</summary>
    public static int RateUsDueIn(in DivuvoRateUsState rateUs, in DivuvoRateUsRules rules, bool windowWaits)
    {
        if (windowWaits)
        {
            return 0;
        }

        if (!DivuvoRateUs.MayAsk(rateUs, rules))
        {
            return Never;
        }

        return Math.Max(0, DivuvoRateUs.PressesNeeded(rateUs, rules) - rateUs.Presses);
    }

    public static DivuvoShareAskPace PaceOfDraw(int number) => (number & 1) == 0 ? DivuvoShareAskPace.Often : DivuvoShareAskPace.Quiet;

    public static string PaceName(DivuvoShareAskPace pace) => pace == DivuvoShareAskPace.Quiet ? "quiet" : "often";

    public static bool TryParsePace(string? text, out DivuvoShareAskPace pace)
    {
        pace = text == "quiet" ? DivuvoShareAskPace.Quiet : DivuvoShareAskPace.Often;
        return text is "often" or "quiet";
    }
}
