using Divuvo.Tests.Host;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Meta;

/// <summary>What the ads flow holds before the services start: an unknown device tier, the placements of its two
/// formats, no ad rule applied yet and the "not yet" marks of its clocks.</summary>
[Collection("ShipDataStatics")]
public sealed class AdsFlowStartingValueTests
{
    [Fact]
    public void TheAdsFlowStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f =>
    {
        return
        [
            Row(f.Ads.DeviceTier, Text("unknown")),
            Row(f.Ads.RestartDecision, Named("Disabled")),
            Row(f.Ads.Placements.Rewarded, Text("ship_unlock")),
            Row(f.Ads.Placements.Interstitial, Text("restart")),
            Row(f.Ads.AdMarks.AppliedVersion, SmallestInt),
            Row(f.Ads.AdMarks.LastViewMs, Number(-1)),
            Row(f.Ads.AdMarks.RewardedShownAt, NaN),
            Row(f.Ads.LastAdAt, NaN),
            Row(f.Ads.AdsLifetime, Number(-1)),
            Row(f.Ads.YardAdPointsLifetime, Number(-1)),
        ];
    });
}
