using Divuvo.Features;
using Divuvo.Helicopter;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>What a helicopter tells of its flight for the analytics: it starts when a helicopter arrives, tells of
/// each drop whether it fell over the ship, and ends once, with how it ended.</summary>
public sealed class HelicopterFlightAnalyticsTests
{
    private static (DivuvoHelicopter Heli, FakeHelicopterHost Host, FakeHelicopterSnapshot Snapshot) Flying(string kind = "dostavka")
    {
        var host = new FakeHelicopterHost();
        var snapshot = new FakeHelicopterSnapshot(400);
        snapshot.Fill(-40f, 40f, -5f, 15f);
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Rent.StartOf(kind, 3600);
        heli.SetKind(DivuvoHelicopterKind.All.Single(k => k.Id == kind));
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);
        Run(heli, host, snapshot, 30);
        return (heli, host, snapshot);
    }

    [Theory]
    [InlineData("crash", "end:ram:dostavka")]
    [InlineData("leave", "end:dismissed:dostavka")]
    [InlineData("saucer leave", "end:dismissed:ufo")]
    [InlineData("new ship", "end:ship:dostavka")]
    [InlineData("rent over", "end:left:dostavka")]
    [InlineData("quit", "end:quit:dostavka")]
    public void AFlightEndsOnceWithHowItEnded(string how, string end)
    {
        string kind = how == "saucer leave" ? "ufo" : "dostavka";
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying(kind);
        Assert.Equal(["begin:" + kind], host.Flights);
        switch (how)
        {
            case "crash":
                Assert.True(heli.Hazards.QaCrash("ram", blowUp: false) >= 0);
                break;
            case "leave":
            case "saucer leave":
                heli.PressLeave();
                break;
            case "new ship":
                ((IDivuvoFeature)heli).BeginSession(2);
                break;
            case "rent over":
                host.SelectedTool = DivuvoToolSelection.Camera;
                Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Parked, 10 * 60) > 0, "parked: " + heli.State);
                host.RentNowSeconds += 3601;
                break;
            case "quit":
                heli.Dispose();
                break;
        }

        if (how != "quit")
        {
            Assert.True(RunUntil(heli, host, snapshot, () => host.Flights.Count > 1, 20 * 60) > 0, how + ": " + heli.State);
            // A while longer: nothing ends the same flight a second time (a dismissed helicopter still flies out).
            Run(heli, host, snapshot, 10 * 60);
        }

        // What was told of the first flight, up to the next helicopter's arrival (a new ship calls one again).
        List<string> first = host.Flights.Skip(1).TakeWhile(f => !f.StartsWith("begin:", StringComparison.Ordinal)).ToList();
        Assert.Equal([end], first);
    }

    [Fact]
    public void ADropOverTheShipIsAHitAndOneOffItIsNot()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        heli.PressAction();
        Assert.True(RunUntil(heli, host, snapshot, () => host.Flights.Count == 2, 60) > 0, "no drop told");
        Assert.Equal("drop:over", host.Flights[1]);

        // The ship shrinks to a rock far off under the helicopter's left: the next load falls wide of it.
        snapshot.Fill(-400f, -396f, -5f, 15f);
        Run(heli, host, snapshot, 60);
        heli.PressAction();
        Assert.True(RunUntil(heli, host, snapshot, () => host.Flights.Count == 3, 60) > 0, "no second drop told");
        Assert.Equal("drop:wide", host.Flights[2]);
    }
}
