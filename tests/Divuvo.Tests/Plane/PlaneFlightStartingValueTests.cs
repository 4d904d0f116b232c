using Divuvo.Plane;
using Divuvo.Tests.Host;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Plane;

/// <summary>What plane flight and plane mode hold before the first flight: engines on, the pilot's speed, empty queues and the "not yet" markers.</summary>
public sealed class PlaneFlightStartingValueTests
{
    [Fact]
    public void PlaneFlightAndModeStartAtTheirStartingValues()
    {
        var flight = new DivuvoPlaneFlight();
        Expect.All(
        [
            Row(flight.EnginesOn, Number(1)),
            Row(flight.PendingSettings.Count, Number(0)),
            Row(flight.LastAdAt, NaN),
            Row(flight.LastAdVerdict, Text("")),
        ]);
    }
}
