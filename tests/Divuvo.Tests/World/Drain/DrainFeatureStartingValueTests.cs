using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The bath's drain before any launch option was read: no timed window.</summary>
[Collection("ShipDataStatics")]
public sealed class DrainFeatureStartingValueTests
{
    [Fact]
    public void DrainStartsAtItsStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("open after seconds", h.WorldDrain.OpenAfterSeconds, Expect.Number(-1)),
        ("close after seconds", h.WorldDrain.CloseAfterSeconds, Expect.Number(-1)),
    });
}
