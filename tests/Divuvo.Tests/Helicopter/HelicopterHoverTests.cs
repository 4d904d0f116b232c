using System.Numerics;
using Divuvo.Helicopter;
using Raylib_cs;
using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>The hover over a tall ship: a helicopter handed over above a galleon's masts takes a short push of the stick
/// over the tallest of them without touching it.</summary>
[Collection("ShipDataStatics")]
public sealed class HelicopterHoverTests
{
    private const float MastX = 6f, MastTop = 38f;

    /// <summary>A hull 40 m long and 8 m high at the waterline with one mast rising 34 m over its deck.</summary>
    private static (DivuvoHelicopter, FakeHelicopterHost, FakeHelicopterSnapshot) OverTheGalleon()
    {
        var host = new FakeHelicopterHost();
        var snapshot = new FakeHelicopterSnapshot(2500);
        snapshot.Fill(-20f, 20f, -4f, 4f);
        for (int i = 0; i < 200; i++)
        {
            snapshot.Points[i] = new Divuvo.Native.NativeApi.ShipRenderVertex { X = MastX + ((i % 2) * 0.8f), Y = 4f + ((MastTop - 4f) * (i / 2) / 99f) };
        }

        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Rent.StartOf("dostavka", 3600);
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);
        return (heli, host, snapshot);
    }

    /// <summary>Hovers at a point until the flight is still there.</summary>
    private static void HoldAt(DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot, Vector2 at)
    {
        heli.Flight.Place(at, Vector2.Zero, 1f);
        Run(heli, host, snapshot, 20);
    }

    [Fact]
    public void AShortPushOfTheStickOverTheTallestMastLeavesItClear()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = OverTheGalleon();
        Run(heli, host, snapshot, 60);
        float hover = heli.Flight.Position.Y, skids = heli.Scale * heli.Kind.SkidDepth;
        Assert.True(hover - skids > MastTop, $"handed over at {hover:0.0} m, its skids under the masthead at {MastTop:0.0} m");

        // Carried over the masthead at that height, the stick pushed full down for half a second and let go.
        HoldAt(heli, host, snapshot, new Vector2(MastX, hover));
        host.Held.Add(KeyboardKey.Down);
        Run(heli, host, snapshot, 30);
        host.Held.Remove(KeyboardKey.Down);
        float lowest = heli.Flight.Position.Y;
        int settled = RunUntil(heli, host, snapshot, () =>
        {
            lowest = MathF.Min(lowest, heli.Flight.Position.Y);
            return heli.Flight.Velocity.Y > -0.1f || heli.State != DivuvoHelicopterState.Flying;
        }, 5 * 60);

        Assert.True(settled > 0, $"still sinking at {heli.Flight.Velocity.Y:0.0} m/s");
        Assert.Equal((DivuvoHelicopterState.Flying, DivuvoHelicopterHazards.Lives), (heli.State, heli.Hazards.LivesLeft));
        Assert.True(lowest - skids > MastTop, $"from a hover at {hover:0.0} m the push took its skids to {lowest - skids:0.0} m, the masthead is at {MastTop:0.0} m");
    }
}
