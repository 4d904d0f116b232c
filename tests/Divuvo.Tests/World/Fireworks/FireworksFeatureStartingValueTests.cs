using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The fireworks before the first show: room for eight launch places, the ship taken as upright, no volley
/// measured yet, and the button's first search due at once.</summary>
[Collection("ShipDataStatics")]
public sealed class FireworksFeatureStartingValueTests
{
    [Fact]
    public void FireworksStartAtTheirStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("from", h.WorldFireworks.From, Expect.Array(8)),
        ("measured up", h.WorldFireworks.MeasuredUp, Expect.Vector(0f, 1f)),
        ("button search frame", h.WorldFireworks.ButtonSearchFrame, Expect.Number(-1000)),
        ("last up degrees", h.WorldFireworks.LastUpDegrees, Expect.NaN),
        ("last above share", h.WorldFireworks.LastAboveShare, Expect.NaN),
    });
}
