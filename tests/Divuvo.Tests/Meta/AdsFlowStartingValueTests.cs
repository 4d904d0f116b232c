using Divuvo.Tests.Host;
using Divuvo.Tests.Tools;

namespace Divuvo.Tests.Meta;

/// <summary>What the ads flow holds before the services start: an unknown device tier, the placements of its two
/// formats, no ad rule applied yet and the "not yet" marks of its clocks.</summary>
[Collection("ShipDataStatics")]
public sealed class AdsFlowStartingValueTests
{
    [Fact]
    public void TheAdsFlowStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f =>
    {
        object? F(string name) => ToolFields.Of(f.Ads, name);
        return
        [
            ("_adConfigDeviceTier", F("_adConfigDeviceTier"), Expect.Text("unknown")),
            ("_adsRestartDecision", F("_adsRestartDecision"), Expect.Named("Disabled")),
            ("_adsRewardedPlacement", F("_adsRewardedPlacement"), Expect.Text("ship_unlock")),
            ("_adsInterstitialPlacement", F("_adsInterstitialPlacement"), Expect.Text("restart")),
            ("_adConfigAppliedVersion", F("_adConfigAppliedVersion"), Expect.SmallestInt),
            ("_adsLastViewMs", F("_adsLastViewMs"), Expect.Number(-1)),
            ("_adsRewardedShownAt", F("_adsRewardedShownAt"), Expect.NaN),
            ("_analyticsLastAdAt", F("_analyticsLastAdAt"), Expect.NaN),
            ("_analyticsAdsLifetime", f.Ads.AdsLifetime, Expect.Number(-1)),
            ("_yardAdPointsLifetime", f.Ads.YardAdPointsLifetime, Expect.Number(-1)),
        ];
    });
}
