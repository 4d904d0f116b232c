/*
 * Checks the verdict on showing an interstitial by changing a few facts at a time from a baseline
 * that allows it. Rows are listed in the order the conditions are tested, and several make a later
 * condition hold too, so swapping two checks would fail here.
 */
using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>Whether a new helicopter after a crash shows an interstitial: the first row that holds decides.</summary>
public sealed class HelicopterRestartVerdictTests
{
    // Every row's condition false but the ready interstitial: the verdict is "none" (show it).
    private static readonly DivuvoHelicopterRestartFacts Ready = new(
        LostWhileParked: false, RentFreeLeft: false, FreeRestartsUsed: 1, FreeRestarts: 1, AdsInBuild: true, PolicyEnabled: true,
        SessionCap: 0, AdsThisSession: 5, CooldownSeconds: 0, SinceLastRestartAd: double.NaN, AdPresenting: false, InterstitialReady: true,
        AdsInitialised: true);

    /// <summary>
    /// A free restart is left while fewer are used than given, so 0 of 1 is "grace". The session
    /// cap blocks once reached, 5 ads of 5 but not 5 of 6, and the baseline's cap of 0 means no
    /// cap. A 60-second cooldown blocks at 59.5 and has passed at exactly 60.
    /// </summary>
    public static TheoryData<string, DivuvoHelicopterRestartFacts> Rows() => new()
    {
        { "waiting_lost", Ready with { LostWhileParked = true, RentFreeLeft = true } },
        { "rent_free", Ready with { RentFreeLeft = true, FreeRestartsUsed = 0 } },
        { "grace", Ready with { FreeRestartsUsed = 0, AdsInBuild = false } },
        { "disabled", Ready with { AdsInBuild = false } },
        { "disabled", Ready with { PolicyEnabled = false } },
        { "session_cap", Ready with { SessionCap = 5, CooldownSeconds = 60, SinceLastRestartAd = 1 } },
        { "none", Ready with { SessionCap = 6 } },
        { "cooldown", Ready with { CooldownSeconds = 60, SinceLastRestartAd = 59.5, AdPresenting = true } },
        { "none", Ready with { CooldownSeconds = 60, SinceLastRestartAd = 60 } },
        { "loading", Ready with { AdPresenting = true } },
        { "none", Ready },
        { "not_loaded", Ready with { InterstitialReady = false } },
        { "no_sdk", Ready with { InterstitialReady = false, AdsInitialised = false } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheFirstRowThatHoldsGivesTheVerdict(string verdict, DivuvoHelicopterRestartFacts facts) => Assert.Equal(verdict, facts.Verdict());
}
