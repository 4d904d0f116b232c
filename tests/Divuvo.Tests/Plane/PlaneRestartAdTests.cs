using Divuvo.Plane;
using Divuvo.Meta.Ads;

namespace Divuvo.Tests.Plane;

/// <summary>The verdict of a plane restart's interstitial: the first rule that holds wins, and only "none" shows one.</summary>
public sealed class PlaneRestartAdTests
{
    // Round 3 of a visit with two free rounds, adverts in the build, the policy on (cap 3, a minute's cool-down), no
    // advert yet, an interstitial ready: it may show.
    private static readonly DivuvoPlaneRestartAd Open =
        new(3, 2, true, true, "mid", 3, 0, 60, 1000.0, double.NaN, double.NaN, false, true, true);

    public static TheoryData<string, DivuvoPlaneRestartAd> Cases => new()
    {
        { "none", Open },
        { "test_build", Open with { AdsInBuild = false, Round = 1 } },
        { "grace", Open with { Round = 2 } },
        { "grace", Open with { Round = 1, PolicyEnabled = false } },
        { "disabled", Open with { PolicyEnabled = false } },
        { "session_cap", Open with { AdsThisSession = 3 } },
        { "none", Open with { SessionCap = 0, AdsThisSession = 40 } },
        { "cooldown", Open with { PlaneLastAdAt = 941.0 } },
        { "none", Open with { PlaneLastAdAt = 940.0 } },
        { "cooldown", Open with { LastAdAt = 999.0, AdPresenting = true } },
        { "loading", Open with { AdPresenting = true } },
        { "not_loaded", Open with { InterstitialReady = false } },
        { "no_sdk", Open with { InterstitialReady = false, AdsInitialised = false } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFirstRuleThatHoldsGivesTheVerdict(string verdict, DivuvoPlaneRestartAd facts) => Assert.Equal(verdict, facts.Verdict());

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void OnlyAnAdvertBuildWithThePolicyOnReportsTheOpportunity(bool inBuild, bool enabled, bool reported) =>
        Assert.Equal(reported, (Open with { AdsInBuild = inBuild, PolicyEnabled = enabled }).Reported);
}
