using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The world's sea before its first session: the swell has asked for no height and no giant wave has risen.</summary>
[Collection("ShipDataStatics")]
public sealed class OceanFeatureStartingValueTests
{
    [Fact]
    public void OceanStartsAtItsStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("swell asked", h.WorldOcean.SwellHeightAsked, Expect.NaN),
        ("giant wave x", h.WorldOcean.GiantWaveX, Expect.NaN),
    });
}
