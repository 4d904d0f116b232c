using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The icicles before the first frost frame: no points copied from the ship yet.</summary>
[Collection("ShipDataStatics")]
public sealed class IcicleFeatureStartingValueTests
{
    [Fact]
    public void IciclesStartAtTheirStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("points", h.WorldIcicleFeature.Points, Expect.List(0)),
    });
}
