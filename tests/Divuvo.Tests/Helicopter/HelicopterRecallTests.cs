/*
 * Steps a helicopter over a fake host and snapshot and watches the heights it chooses by itself.
 * Each test first runs frames until the state is Flying, since placing the flight or picking a
 * tool is meant for a helicopter already in the air, then sets up its situation and runs on with a
 * callback that samples the flight after each frame. Heights are compared at the skids, which hang
 * Scale times SkidDepth under the flight position.
 */
using System.Numerics;
using Divuvo.Helicopter;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>The recall of a helicopter that flew out of the view: brought back under the view's top, but never down
/// into the ship beneath it (the fake host's view reaches 65 m; the flight box goes higher).</summary>
public sealed class HelicopterRecallTests
{
    /// <summary>
    /// Points along one side of the hull's grid. The snapshots that use it hold Side * Side = 400
    /// points, and Grid() indexes up to 399, so the two must change together.
    /// </summary>
    private const int Side = 20;

    [Theory]
    [InlineData(30f)]
    [InlineData(58f)]
    public void ARecallFromAboveTheViewStopsWhereItsRotorsClearTheShipUnderIt(float mastTop)
    {
        var snapshot = new FakeHelicopterSnapshot(Side * Side);
        snapshot.Fill(-2f, 2f, 0f, mastTop);
        snapshot.Triangles = [.. Grid()];
        var host = new FakeHelicopterHost();
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Rent.StartOf("dostavka", 3600);
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);

        // Hovering over the mast, above the view's top, for longer than the recall waits.
        heli.Flight.Place(new Vector2(0f, 75f), Vector2.Zero, 1f);
        float lowest = float.PositiveInfinity;
        // The callback records the lowest height and ends the run early only if the helicopter
        // stops flying. Normally all 240 frames, four seconds, pass and the result is -1, which is
        // why it is dropped and the state is checked below.
        RunUntil(heli, host, snapshot, () =>
        {
            lowest = MathF.Min(lowest, heli.Flight.Position.Y);
            return heli.State != DivuvoHelicopterState.Flying;
        }, 4 * 60);

        Assert.Equal(DivuvoHelicopterState.Flying, heli.State);
        Assert.True(heli.Counts.Recalls > 0, "never recalled");
        float skids = heli.Scale * heli.Kind.SkidDepth;
        Assert.True(lowest - skids > mastTop, $"recalled to {lowest:0.0} m, its skids {skids:0.0} m under it, over a mast {mastTop:0.0} m high");
        // Without this a helicopter that simply stayed at 75 m would pass the clearance check
        // above.
        Assert.True(lowest < 75f - 1f, $"not brought down at all: lowest {lowest:0.0} m");
    }

    [Theory]
    // a sea beast at the ship, the least metres under the parked helicopter's skids
    [InlineData(false, 6f)]
    [InlineData(true, DivuvoHelicopter.BeastClearance)]
    public void AParkedHelicopterWaitsWellOverTheWaterWhileABeastIsAtTheShip(bool beast, float clearance)
    {
        var snapshot = new FakeHelicopterSnapshot(Side * Side);
        snapshot.Fill(-10f, 10f, -3f, 2f);
        var host = new FakeHelicopterHost { BeastsAtTheShip = beast };
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Rent.StartOf("dostavka", 3600);
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);

        // Down near the water, then another tool is picked: it parks beside the ship.
        heli.Flight.Place(new Vector2(30f, 6f), Vector2.Zero, 1f);
        host.SelectedTool = DivuvoToolSelection.Smash;
        // The larger of the two distances counts, as the parking height grows with the helicopter:
        // at a scale of 1.5 the 6 m case wants 9 m, and the loop below accepts anything over 8 m.
        float skids = heli.Scale * heli.Kind.SkidDepth, wanted = MathF.Max(clearance, 6f * heli.Scale);
        float under = 0f;
        // Parked alone is not enough: the climb must have nearly stopped too, so that under holds
        // the resting height and not one it passes through.
        int frames = RunUntil(heli, host, snapshot, () =>
        {
            under = heli.Flight.Position.Y - skids;
            return heli.State == DivuvoHelicopterState.Parked && MathF.Abs(heli.Flight.Velocity.Y) < 0.2f && under > wanted - 1f;
        }, 20 * 60);
        Assert.True(frames > 0, $"state {heli.State}, skids {under:0.0} m over the sea, wanted {wanted:0.0} m");
        // Shows that the beast makes the difference: without one the skids must rest more than a
        // metre short of the beast clearance.
        Assert.True(beast || under < DivuvoHelicopter.BeastClearance - 1f, $"without a beast it parks {under:0.0} m over the sea");
    }

    /// <summary>
    /// Yields two triangles for each cell of the grid, both wound the same way. The first cell has
    /// corners 0, 1, 20 and 21 and gives 0, 1, 20 and 1, 21, 20. Both loops stop one short of Side,
    /// so the last cell starts at 378 and ends at 399, the last point.
    /// </summary>
    private static IEnumerable<uint> Grid()
    {
        for (int r = 0; r + 1 < Side; r++)
        {
            for (int c = 0; c + 1 < Side; c++)
            {
                uint a = (uint)((r * Side) + c), b = a + 1, d = a + Side, e = d + 1;
                yield return a;
                yield return b;
                yield return d;
                yield return b;
                yield return e;
                yield return d;
            }
        }
    }
    [Fact]
    public void BackFromBeingAwayItsDrawingIsMadeAgainWhileTheFlightGoesOn()
    {
        var snapshot = new FakeHelicopterSnapshot(16);
        snapshot.Fill(-10f, 10f, -2f, 4f);
        var host = new FakeHelicopterHost();
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Rent.StartOf("dostavka", 3600);
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);
        // Kept to compare by reference: the rebuilt view must be another object, not the old one
        // refilled.
        DivuvoHelicopterView before = heli.View!;

        heli.NoteResumed();
        // The rebuild happens in a later frame, not inside NoteResumed, so frames are run until it
        // is counted, for at most a second.
        Assert.True(RunUntil(heli, host, snapshot, () => heli.ViewRebuilds == 1, 60) > 0, "the drawing never made again");
        Assert.NotSame(before, heli.View);
        Assert.Equal(DivuvoHelicopterState.Flying, heli.State);
    }
}
