namespace Divuvo.Helicopter;

/// <summary>What decides whether a new helicopter after a crash shows an interstitial, read at the moment of the
/// restart.</summary>
public readonly record struct DivuvoHelicopterRestartFacts(
    bool LostWhileParked,
    bool RentFreeLeft,
    int FreeRestartsUsed,
    int FreeRestarts,
    bool AdsInBuild,
    bool PolicyEnabled,
    int SessionCap,
    int AdsThisSession,
    int CooldownSeconds,
    double SinceLastRestartAd,
    bool AdPresenting,
    bool InterstitialReady,
    bool AdsInitialised)
{
    /// <summary>The first row that holds gives the verdict; only "none" shows the interstitial.</summary>
    public string Verdict()
    {
        if (LostWhileParked)
        {
            return "waiting_lost";
        }

        if (RentFreeLeft)
        {
            return "rent_free";
        }

        if (FreeRestartsUsed < FreeRestarts)
        {
            return "grace";
        }

        if (!AdsInBuild || !PolicyEnabled)
        {
            return "disabled";
        }

        if (SessionCap >= 1 && AdsThisSession >= SessionCap)
        {
            return "session_cap";
        }

        if (CooldownSeconds >= 1 && SinceLastRestartAd < CooldownSeconds)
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
}

/// <summary>What the ads say at a restart: whether they are in the build, the interstitial policy, the adverts shown in
/// this run, the analytics clock, and the module's state.</summary>
public readonly record struct DivuvoHelicopterAdFacts(
    bool InBuild,
    bool PolicyEnabled,
    string PolicyId,
    int SessionCap,
    int AdsThisSession,
    double Now,
    bool Presenting,
    bool InterstitialReady,
    bool Initialised,
    string SdkState);
