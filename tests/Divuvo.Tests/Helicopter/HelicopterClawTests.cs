using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using static Divuvo.Native.NativeApi;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>The crane's claw works the world's drag-held tool as a finger would: a press pays the cable out, a touch on
/// the hull lays the grip circle, a world tick later the hold takes it and is dragged after the claw, and a second press
/// lets go, cancelling the grip so the world forgets the circle. Whatever the world refuses sends the claw back up.</summary>
public sealed class HelicopterClawTests
{
    [Fact]
    public void APressLowersTheClawOntoTheHullWhichItGripsDragsAndLetsGoOf()
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("kran");
        Vector2 over = new(0f, 30f);
        heli.Claw.QaClawPress();
        Assert.True(Hover(heli, host, snapshot, over, 4 * 60, () => heli.Claw.ClawState == HeliClawState.Holding), "claw " + heli.Claw.ClawState);
        float s = heli.Scale;
        ToolCommand circle = Assert.Single(host.Tools, c => c.Phase == (uint)ToolPhase.Begin && c.Radius > 0f);
        Assert.Equal(s * DivuvoHelicopterClaw.ClawGripRadius, circle.Radius, 3);
        // It closed on the deck, the hold beginning where the circle lies once the circle's press ended.
        Assert.InRange(circle.WorldY, 6f - (s * 3f), 6f + (s * 3f));
        Assert.Contains(host.Tools, c => c.GestureId == circle.GestureId && c.Phase == (uint)ToolPhase.End);
        ToolCommand hold = Assert.Single(host.Tools, c => c.Phase == (uint)ToolPhase.Begin && c.Radius == 0f);
        Assert.NotEqual(circle.GestureId, hold.GestureId);
        Assert.True(heli.EngineToolOpen);

        // Held, flown up: the drag follows the claw, and the grip's pieces weigh on it.
        Hover(heli, host, snapshot, over + new Vector2(0f, 10f), 60, () => false);
        ToolCommand[] drags = host.Tools.Where(c => c.GestureId == hold.GestureId && c.Phase == (uint)ToolPhase.Update).ToArray();
        Assert.NotEmpty(drags);
        Assert.True(drags[^1].WorldY > hold.WorldY + 3f, $"the drag went from {hold.WorldY:0.0} to {drags[^1].WorldY:0.0}");
        Assert.True(heli.Claw.ClawLoad > 0f);
        Assert.True(heli.Claw.ClawLoadShare > 0f);

        heli.Claw.QaClawPress();
        Run(heli, host, snapshot, 1);
        Assert.Equal(HeliClawState.Raising, heli.Claw.ClawState);
        Assert.Equal((uint)ToolPhase.Cancel, host.Tools[^1].Phase);
        Assert.Equal(hold.GestureId, host.Tools[^1].GestureId);
        Assert.Contains(host.Tools, c => c.GestureId == hold.GestureId && c.Phase == (uint)ToolPhase.End);
        Assert.False(heli.EngineToolOpen);
        Assert.Equal(0f, heli.Claw.ClawLoadShare);
        Run(heli, host, snapshot, 60);
        Assert.Equal(HeliClawState.Stowed, heli.Claw.ClawState);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_HELI claw release thrown=1", StringComparison.Ordinal));
    }

    // A held load weighs as the world pulls it: the same hull on the moon's pull puts a sixth of the sea's share on
    // the crane (it lifts what would drag it down at sea), and nothing weighs where the share is broken.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.165f, 0.165f)]
    [InlineData(float.NaN, 1f)]
    public void TheClawsLoadShareWeighsTheHeldLoadByTheWorldsPull(float gravity, float weighs)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("kran");
        host.LoadGravity = gravity;
        heli.Claw.QaClawPress();
        Vector2 over = new(0f, 30f);
        Assert.True(Hover(heli, host, snapshot, over, 4 * 60, () => heli.Claw.ClawState == HeliClawState.Holding), "claw " + heli.Claw.ClawState);
        Assert.True(Hover(heli, host, snapshot, over + new Vector2(0f, 10f), 4 * 60, () => heli.Claw.ClawLoad > 0f), "no load held");
        Assert.Equal(heli.Claw.ClawLoad * weighs / DivuvoHelicopterClaw.ClawCapacity, heli.Claw.ClawLoadShare, 4);
    }

    // The grip is read from the hull points the hold tracks. When none of them can be read (the hull under it went
    // out of the shown points), the grip stays where the drag is believed to have taken it, and does not jump to the
    // last point the drag was sent to, which runs ahead of a lagging load by up to 40 m.
    [Fact]
    public void AGripWhoseTrackedPointsVanishStaysWhereTheDragIsBelievedToBe()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("kran");
        Vector2 over = new(0f, 30f);
        heli.Claw.QaClawPress();
        Assert.True(Hover(heli, host, snapshot, over, 4 * 60, () => heli.Claw.ClawState == HeliClawState.Holding), "claw " + heli.Claw.ClawState);
        // The fixture's hull never moves, so the drag runs on ahead of the grip as the claw reels in.
        Hover(heli, host, snapshot, over + new Vector2(0f, 10f), 30, () => false);
        Vector2 before = heli.Claw.ClawGrip;
        ToolCommand last = host.Tools.Last(c => c.Phase == (uint)ToolPhase.Update);
        var sent = new Vector2(last.WorldX, last.WorldY);
        float ahead = Vector2.Distance(sent, before);
        Assert.True(ahead > 3f, $"the drag ran {ahead:0.0} m ahead of the grip");

        for (int i = 0; i < snapshot.Points.Length; i++)
        {
            snapshot.Points[i].X = float.NaN;
        }

        Hover(heli, host, snapshot, over + new Vector2(0f, 10f), 1, () => false);
        Assert.Equal(HeliClawState.Holding, heli.Claw.ClawState);
        float moved = Vector2.Distance(heli.Claw.ClawGrip, before);
        Assert.True(moved < 0.25f * ahead, $"the grip moved {moved:0.0} m of the {ahead:0.0} m to the last drag point");
    }

    // A claw holding more than the helicopter lifts drags it under: it ditches for its load, not for the pilot's
    // flying. The ship is one piece when its points are joined by triangles, else a scatter of single points.
    [Theory]
    [InlineData(true, "load")]
    [InlineData(false, "sea")]
    public void ACabinDraggedUnderByAnOverloadedClawCrashesForItsLoad(bool onePiece, string cause)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("kran");
        if (onePiece)
        {
            var triangles = new List<uint>();
            for (uint i = 1; i + 1 < (uint)snapshot.Points.Length; i++)
            {
                triangles.AddRange([0u, i, i + 1]);
            }

            snapshot.Triangles = [.. triangles];
        }

        heli.Claw.QaClawPress();
        Assert.True(Hover(heli, host, snapshot, new Vector2(0f, 30f), 4 * 60, () => heli.Claw.ClawState == HeliClawState.Holding && heli.Claw.ClawLoad > 0f),
            "claw " + heli.Claw.ClawState);
        Assert.Equal(onePiece, heli.Claw.ClawLoadShare > 1f);

        // Put under the sea beside the ship, cabin and all.
        Assert.True(Hover(heli, host, snapshot, new Vector2(40f, -4f), 60, () => heli.State != DivuvoHelicopterState.Flying), "state " + heli.State);
        Assert.Equal(cause, heli.Hazards.LastCrash);
    }

    [Theory]
    [InlineData("water", "DIVUVO_HELI claw miss")]
    [InlineData("refused", "DIVUVO_HELI claw refused why=begin")]
    [InlineData("busy", "DIVUVO_HELI claw refused why=busy")]
    [InlineData("no camera", "DIVUVO_HELI claw refused why=pixel")]
    [InlineData("pressed", null)]
    public void AClawThatCannotCloseGoesBackUp(string story, string? line)
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("kran");
        // Over open water well beside the ship, or over its deck.
        Vector2 over = story == "water" ? new Vector2(-80f, 30f) : new Vector2(0f, 30f);
        host.RefuseTools = story == "refused";
        host.DragHeldBusy = story == "busy";
        host.NoCamera = story == "no camera";
        heli.Claw.QaClawPress();
        if (story == "pressed")
        {
            // Pressed again while it is still on its way down.
            Hover(heli, host, snapshot, over, 10, () => false);
            Assert.Equal(HeliClawState.Lowering, heli.Claw.ClawState);
            heli.Claw.QaClawPress();
        }

        Assert.True(Hover(heli, host, snapshot, over, 4 * 60, () => heli.Claw.ClawState == HeliClawState.Raising), "claw " + heli.Claw.ClawState);
        Assert.Empty(host.Tools);
        Assert.False(heli.EngineToolOpen);
        if (line is not null)
        {
            Assert.Single(capture.Lines, l => l.Text.StartsWith(line, StringComparison.Ordinal));
        }

        if (story == "water")
        {
            // It gave up once the grip sank a grip radius under the sea, before the cable ran out.
            Assert.True(heli.Claw.ClawCable < heli.Scale * DivuvoHelicopterClaw.ClawMaxCable, $"cable {heli.Claw.ClawCable:0.0}");
            Assert.Equal(1, heli.Claw.ClawCounts.Misses);
        }

        Hover(heli, host, snapshot, over, 2 * 60, () => false);
        Assert.Equal(HeliClawState.Stowed, heli.Claw.ClawState);
    }

    // The circle's press let go of, the claw waits for the host to hold the grip as set up: a release the world never
    // answers is waited for 1.2 s, a state that is neither set up nor waiting for a quarter second; then it goes back
    // up, saying how the state stood. A host that drops the grip while the claw holds (all input cancelled) lets it go.
    // A cancel of all input while the claw owns the grip lets the claw go in that same call, before its next step:
    // the hold is cancelled and the host's drag-held state cleared. Without a grip of the claw's nothing is let go.
    [Fact]
    public void LettingGoOfAllInputReleasesTheClawsGripAtOnce()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("kran");
        Assert.False(heli.ReleaseClawGrip());
        Vector2 over = new(0f, 30f);
        heli.Claw.QaClawPress();
        Assert.True(Hover(heli, host, snapshot, over, 4 * 60, () => heli.Claw.ClawState == HeliClawState.Holding), "claw " + heli.Claw.ClawState);
        ToolCommand hold = Assert.Single(host.Tools, c => c.Phase == (uint)ToolPhase.Begin && c.Radius == 0f);
        int sent = host.Tools.Count;

        Assert.True(heli.ReleaseClawGrip());
        Assert.Equal(HeliClawState.Raising, heli.Claw.ClawState);
        Assert.Equal((uint)ToolPhase.Cancel, host.Tools[^1].Phase);
        Assert.Equal(hold.GestureId, host.Tools[^1].GestureId);
        Assert.Equal((false, false), host.DragHeldFlags);
        Assert.False(heli.EngineToolOpen);
        Assert.False(heli.ReleaseClawGrip());
        Assert.Equal(sent + 1, host.Tools.Count);
    }

    [Theory]
    [InlineData("unanswered", 1.2f, "DIVUVO_HELI claw no_grip pending=1 prepared=0")]
    [InlineData("lost", 0.25f, "DIVUVO_HELI claw no_grip pending=0 prepared=0")]
    [InlineData("cancelled", 0f, null)]
    public void AClawWaitsForTheHostToHoldItsCircleAsSetUpAndGoesUpWhenItDoesNot(string story, float waited, string? line)
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("kran");
        Vector2 over = new(0f, 30f);
        host.DragHeldUnanswered = story == "unanswered";
        host.DragHeldLost = story == "lost";
        heli.Claw.QaClawPress();
        if (story == "cancelled")
        {
            Assert.True(Hover(heli, host, snapshot, over, 4 * 60, () => heli.Claw.ClawState == HeliClawState.Holding), "claw " + heli.Claw.ClawState);
            host.ClearDragHeld();
            Assert.True(Hover(heli, host, snapshot, over, 60, () => heli.Claw.ClawState == HeliClawState.Raising), "claw " + heli.Claw.ClawState);
            Assert.Equal((uint)ToolPhase.Cancel, host.Tools[^1].Phase);
            Assert.False(heli.EngineToolOpen);
            return;
        }

        Assert.True(Hover(heli, host, snapshot, over, 4 * 60, () => heli.Claw.ClawState == HeliClawState.Closing), "claw " + heli.Claw.ClawState);
        double closed = host.SimulationSeconds;
        Assert.True(Hover(heli, host, snapshot, over, 3 * 60, () => heli.Claw.ClawState != HeliClawState.Closing), "claw still closing");
        Assert.Equal(HeliClawState.Raising, heli.Claw.ClawState);
        Assert.InRange(host.SimulationSeconds - closed, waited - FrameSeconds, waited + (2 * FrameSeconds));
        Assert.DoesNotContain(host.Tools, c => c.Phase == (uint)ToolPhase.Begin && c.Radius == 0f);
        Assert.Single(capture.Lines, l => l.Text == line);
        Assert.False(heli.EngineToolOpen);
    }

    [Theory]
    // Three hull points in reach are not enough, four are; cloth never counts, so four with one of them sail are three.
    [InlineData(3, 0.5f, 0, false)]
    [InlineData(4, 0.5f, 0, true)]
    [InlineData(4, 2.1f, 0, false)]
    [InlineData(4, 0.5f, 1, false)]
    [InlineData(5, 0.5f, 1, true)]
    public void TheClawTouchesWhereFourHullPointsLieInThreeQuartersOfItsRadius(int points, float off, int cloth, bool touches)
    {
        var vertices = new ShipRenderVertex[points + 1];
        var mask = new bool[points + 1];
        for (int i = 0; i < points; i++)
        {
            vertices[i] = new ShipRenderVertex { X = off, Y = 0.1f * i };
            mask[i] = i < cloth;
        }

        vertices[points] = new ShipRenderVertex { X = float.NaN, Y = 0f };
        Assert.Equal(touches, DivuvoHelicopterClaw.ClawTouches(vertices, Vector2.Zero, 0.75f * 2.8f, mask));
    }

    [Fact]
    public void AKindWhoseStepThrowsIsSwitchedOffUntilTheNextShipAndTheHelicopterFliesOn()
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("pila");
        int steps = 0;
        heli.QaKindStepHook = () =>
        {
            if (++steps == 1)
            {
                throw new InvalidOperationException("saw broke");
            }
        };
        Run(heli, host, snapshot, 30);
        Assert.Equal(1, steps);
        Assert.Equal("pila", heli.KindFault);
        Assert.False(heli.Faulted);
        Assert.Equal(DivuvoHelicopterState.Flying, heli.State);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_HELI kind_fault kind=pila ability=Saw off_until=next_ship", StringComparison.Ordinal));

        // Held against the deck, the switched-off saw bites nothing.
        heli.Tools.QaHoldAction(true);
        Hover(heli, host, snapshot, new Vector2(0f, 6f + (22f * heli.Scale)), 30, () => false);
        heli.Tools.QaHoldAction(false);
        Assert.Empty(host.Dents);

        // The next ship brings it back: its session is told as the feature list tells it.
        snapshot.SessionId = 2;
        ((Divuvo.Features.IDivuvoFeature)heli).BeginSession(2);
        Run(heli, host, snapshot, 2);
        Assert.Null(heli.KindFault);
        Assert.True(steps > 1);
    }

    private static bool Hover(DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot, Vector2 at, int frames, Func<bool> until)
    {
        for (int i = 0; i < frames; i++)
        {
            heli.Flight.Position = at;
            heli.Flight.Velocity = Vector2.Zero;
            heli.Flight.Angle = 0f;
            heli.Flight.AngularVelocity = 0f;
            Run(heli, host, snapshot, 1);
            if (until())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A helicopter of the kind flying clear beside a ship of 30 m by 12 m standing in the sea.</summary>
    private static (DivuvoHelicopter, FakeHelicopterHost, FakeHelicopterSnapshot) Flying(string kind)
    {
        var host = new FakeHelicopterHost();
        var snapshot = new FakeHelicopterSnapshot(2500);
        snapshot.Fill(-15f, 15f, -6f, 6f);
        var heli = new DivuvoHelicopter(host, host, host, host) { LaunchKind = kind };
        heli.Rent.StartOf(kind, 3600);
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);
        Hover(heli, host, snapshot, new Vector2(-80f, 60f), 120, () => false);
        host.Tools.Clear();
        return (heli, host, snapshot);
    }
}
