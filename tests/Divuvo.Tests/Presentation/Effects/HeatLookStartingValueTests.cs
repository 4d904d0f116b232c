using Divuvo.Presentation.Effects;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The heat look's kept cuts before any burn: none live, and room for every zone and shape.</summary>
public sealed class HeatLookStartingValueTests
{
    [Fact]
    public void HeatKeepingStartsAtItsStartingValues()
    {
        var look = new DivuvoHeatLook(() => null);
        Expect.All(
        [
            ("heat keep live cuts", look.KeepZones.LiveCuts, Expect.Number(0)),
            ("heat keep zones", look.KeepZones.Zones.ToArray(), Expect.Array(16)),
            ("heat keep shapes", look.KeepZones.Shapes.ToArray(), Expect.Array(16)),
        ]);
    }
}
