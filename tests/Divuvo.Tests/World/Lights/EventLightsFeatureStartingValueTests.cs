using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The event lights before the first presented frame: the fireworks' burst pools at the lights' capacity.</summary>
[Collection("ShipDataStatics")]
public sealed class EventLightsFeatureStartingValueTests
{
    [Fact]
    public void EventLightsStartAtTheirStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("firework light positions", h.WorldEventLights.FireworkPositions, Expect.Array(8)),
        ("firework light colours", h.WorldEventLights.FireworkColours, Expect.Array(8)),
    });
}
