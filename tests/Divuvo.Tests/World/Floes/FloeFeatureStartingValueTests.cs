using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The floes' pools before the first polar frame: room for two hulls, sixteen blasts, and the rings that keep
/// a blast or a bolt from breaking floes twice.</summary>
[Collection("ShipDataStatics")]
public sealed class FloeFeatureStartingValueTests
{
    [Fact]
    public void FloesStartAtTheirStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("hulls", h.WorldFloeFeature.HullPool, Expect.Array(2)),
        ("blasts", h.WorldFloeFeature.BlastPool, Expect.Array(16)),
        ("recent blasts", h.WorldFloeFeature.RecentBlasts, Expect.Array(16)),
        ("recent bolts", h.WorldFloeFeature.RecentBolts, Expect.Array(8)),
    });
}
