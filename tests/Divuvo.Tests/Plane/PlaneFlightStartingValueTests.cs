using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Plane;

/// <summary>What plane flight and plane mode hold before the first flight: engines on, the pilot's speed, empty queues and the "not yet" markers.</summary>
public sealed class PlaneFlightStartingValueTests
{
    [Fact]
    public void PlaneFlightAndModeStartAtTheirStartingValues() => FeatureStartingValues.Check(new DivuvoPlaneFlight(),
        [
            ("_planeEnginesOn", Expect.Number(1)),
            ("_planeSettings", Expect.List(0)),
            ("_planeLastAdAt", Expect.NaN),
            ("_planeLastAdVerdict", Expect.Text("")),
        ]);
}
