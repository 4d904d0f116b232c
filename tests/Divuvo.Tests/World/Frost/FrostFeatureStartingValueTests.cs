using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The frost before the first frost frame: the bow lies the picture's way and the creak has heard nothing.</summary>
[Collection("ShipDataStatics")]
public sealed class FrostFeatureStartingValueTests
{
    [Fact]
    public void FrostStartsAtItsStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("bow sign", h.WorldFrostFeature.BowSign, Expect.Number(1)),
        ("sound seconds", h.WorldFrostFeature.SoundSeconds, Expect.Number(-1)),
    });
}
