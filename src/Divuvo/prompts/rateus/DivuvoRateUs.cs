namespace Divuvo.Prompts.RateUs;

/// <summary>
/// The rate-us decisions over the player's state: counted restart presses make the window due, each show restarts the
/// count, and three declines or one high rating close the ask for good.
/// </summary>
public static class DivuvoRateUs
{
    public static bool ClosedForGood(in DivuvoRateUsState s, in DivuvoRateUsRules r) => s.RatedHigh || s.Declines >= r.MaxDeclines;

    public static bool MayAsk(in DivuvoRateUsState s, in DivuvoRateUsRules r) =>
        !ClosedForGood(s, r) && !(r.OncePerSession && s.AskedThisSession) && !(!r.AllowInFirstSession && s.FirstSession);

    public static int PressesNeeded(in DivuvoRateUsState s, in DivuvoRateUsRules r) => s.Shows != 0 ? r.PressesToAskAgain : r.RestartPressesToAsk;

    public static DivuvoRateUsPressOutcome ApplyPress(ref DivuvoRateUsState s, in DivuvoRateUsPress press, in DivuvoRateUsRules r)
    {
        if (press.Tutorial || (press.ErrorRetry && !r.CountErrorRetry) || (press.ShipChange && !r.CountShipChange) || ClosedForGood(s, r)
            || (r.OncePerSession && s.AskedThisSession && !r.CountPressesInAskedSession))
        {
            return new DivuvoRateUsPressOutcome(false, false);
        }

        s = s with { Presses = s.Presses + 1 };
        bool due = s.Presses >= PressesNeeded(s, r) && MayAsk(s, r) && (r.AskOnRestartWithAd || !press.AdShown);
        return new DivuvoRateUsPressOutcome(true, due);
    }

    public static void ApplyShown(ref DivuvoRateUsState s) => s = s with { AskedThisSession = true, Presses = 0, Shows = s.Shows + 1 };

    public static void ApplyDeclined(ref DivuvoRateUsState s) => s = s with { Declines = s.Declines + 1 };

    public static void ApplyRatedHigh(ref DivuvoRateUsState s) => s = s with { RatedHigh = true };

    /// <summary>A new launch: nothing asked yet, and every show left unanswered counts as a decline.</summary>
    public static void ApplySessionStart(ref DivuvoRateUsState s, bool firstSession)
    {
        s = s with { AskedThisSession = false, FirstSession = firstSession };
        int rated = s.RatedHigh ? 1 : 0;
        if (s.Shows - s.Declines - rated > 0)
        {
            s = s with { Declines = s.Shows - rated };
        }
    }

    public static DivuvoRateUsRateOutcome AfterRate(int stars, in DivuvoRateUsRules r)
    {
        if (stars >= r.StarsForStore || (stars < 1 && !r.RateNeedsStar))
        {
            return DivuvoRateUsRateOutcome.StorePage;
        }

        return r.ThanksForLowRating ? DivuvoRateUsRateOutcome.Thanks : DivuvoRateUsRateOutcome.Closed;
    }
}
