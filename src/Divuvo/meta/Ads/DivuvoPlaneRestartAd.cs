namespace Divuvo.Meta.Ads;

/// <summary>What decides whether a plane round started again shows an interstitial, read at the moment of the restart.
/// Plane mode keeps its own free rounds and cool-down clock rather than the policy's free restarts and cadence.
/// Times are seconds on the analytics clock; NaN means never.</summary>
public readonly record struct DivuvoPlaneRestartAd(
    int Round,
    int FreeRounds,
    bool AdsInBuild,
    bool PolicyEnabled,
    string PolicyId,
    int SessionCap,
    int AdsThisSession,
    int CooldownSeconds,
    double Now,
    double PlaneLastAdAt,
    double LastAdAt,
    bool AdPresenting,
    bool InterstitialReady,
    bool AdsInitialised)
{
    /// <summary>The first row that holds gives the verdict; only "none" may show the interstitial.</summary>
    public string Verdict()
    {
        if (!AdsInBuild)
        {
            return "test_build";
        }

        if (Round <= FreeRounds)
        {
            return "grace";
        }

        if (!PolicyEnabled)
        {
            return "disabled";
        }

        if (SessionCap >= 1 && AdsThisSession >= SessionCap)
        {
            return "session_cap";
        }

        if (Within(PlaneLastAdAt) || Within(LastAdAt))
        {
            return "cooldown";
        }

        if (AdPresenting)
        {
            return "loading";
        }

        if (InterstitialReady)
        {
            return "none";
        }

        return AdsInitialised ? "not_loaded" : "no_sdk";
    }

    /// <summary>The opportunity is worth an analytics row: adverts are in the build and the policy is on.</summary>
    public bool Reported => AdsInBuild && PolicyEnabled;

    private bool Within(double at) => !double.IsNaN(at) && Now - at < CooldownSeconds;
}
