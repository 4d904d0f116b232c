using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The volcano before the first session: its rings and pools at their sizes, and neither the eruption's fate
/// nor its hits forced by a launch option.</summary>
[Collection("ShipDataStatics")]
public sealed class VolcanoFeatureStartingValueTests
{
    [Fact]
    public void VolcanoStartsAtItsStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("lava queue", h.WorldVolcano.LavaQueue, Expect.Array(16)),
        ("lava outcomes", h.WorldVolcano.LavaOutcomes, Expect.Array(3)),
        ("bomb ticks", h.WorldVolcano.BombTicks, Expect.Array(16)),
        ("bomb hits", h.WorldVolcano.BombHits, Expect.Array(16)),
        ("near waves", h.WorldVolcano.NearWaves, Expect.Array(16)),
        ("forced fate", h.WorldVolcano.QaFate, Expect.Number(-1)),
        ("forced hits", h.WorldVolcano.QaHits, Expect.Number(-1)),
    });
}
