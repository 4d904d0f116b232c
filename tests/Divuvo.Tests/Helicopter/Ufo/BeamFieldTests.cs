/*
 * Drives a DivuvoBeamField against an in-memory world and checks what it sends and what it
 * remembers. Each test gets a fresh pair from Make, sets up the world, calls the field's methods,
 * then compares the recorded commands with the field's own state and counters. The fake never
 * turns commands into standing fields or takes any down, so a test that needs the world to answer
 * must edit Standing itself. Many tests clear Sent midway, so that later indexes count only the
 * commands of the step under test.
 */
using System.Numerics;
using Divuvo.Helicopter.Ufo;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Helicopter.Ufo;

/// <summary>The saucer's beam field on the wire: where a field is laid, when nothing is sent, what a refused release
/// costs, how a field nobody wants is taken down and its strays swept, and how a world shift moves what is stored.</summary>
public sealed class BeamFieldTests
{
    /// <summary>A world that records the field commands, refuses what it is told to, and shows the fields it is given.</summary>
    internal sealed class FakeBeamWorld : IDivuvoBeamFieldWorld
    {
        /// <summary>
        /// NextGesture increments before it returns, so the first gesture id handed out is 101.
        /// </summary>
        private ulong _gesture = 100;
        public readonly List<ToolCommand> Sent = [];
        public readonly List<LiftFieldRenderSpec> Standing = [];
        /// <summary>
        /// Asked about each command before it is recorded. A refused one makes Submit return false
        /// and leaves no trace in Sent, so Sent holds accepted commands only.
        /// </summary>
        public Func<ToolCommand, bool> Accept = _ => true;
        public bool Usable { get; set; } = true;
        public ulong SessionId { get; set; } = 7;
        public double OriginX { get; set; }
        public bool Busy { get; set; }
        public uint ShipId => 3;
        public ulong NextGesture() => ++_gesture;

        public bool Submit(in ToolCommand command)
        {
            if (!Accept(command))
            {
                return false;
            }

            Sent.Add(command);
            return true;
        }

        /// <summary>
        /// Copied on each read, so a span taken earlier does not follow later changes to Standing.
        /// </summary>
        public ReadOnlySpan<LiftFieldRenderSpec> Fields => Standing.ToArray();

        /// <summary>
        /// Puts a field straight into the world without going through Submit, so Sent stays
        /// untouched. The order of a and b matters: tests expect the field's end at b.
        /// </summary>
        public void Show(Vector2 a, Vector2 b) => Standing.Add(new LiftFieldRenderSpec { StartX = a.X, StartY = a.Y, EndX = b.X, EndY = b.Y });
    }

    internal static (DivuvoBeamField Field, FakeBeamWorld World) Make()
    {
        var world = new FakeBeamWorld();
        return (new DivuvoBeamField(world), world);
    }

    private static Vector2 At(ToolCommand c) => new(c.WorldX, c.WorldY);

    public enum World { Empty, FourFields, EndNearA, EndNearAAndFurther }

    [Theory]
    // A fresh field: press at a, release at b, live and remembered.
    [InlineData(World.Empty, 0f, 0f, 10f, 0f, true, 0f, true, 1)]
    // Shorter than a metre: both commands go (that is how a field comes down) but nothing is live or remembered.
    [InlineData(World.Empty, 0f, 0f, 0.6f, 0f, true, 0f, false, 0)]
    // Four fields stand: refused before anything is sent.
    [InlineData(World.FourFields, 0f, 0f, 10f, 0f, false, 0f, false, 0)]
    // Another field ends within 3 m of a: the start moves 6 m towards b.
    [InlineData(World.EndNearA, 0f, 0f, 10f, 0f, true, 6f, true, 1)]
    // ...and when a field ends near that point too, nothing is laid.
    [InlineData(World.EndNearAAndFurther, 0f, 0f, 10f, 0f, false, 0f, false, 0)]
    public void ANewFieldIsLaidWhereTheWorldLeavesRoom(World world, float ax, float ay, float bx, float by, bool placed, float startX, bool live, int ring)
    {
        (DivuvoBeamField field, FakeBeamWorld fake) = Make();
        // Empty has no case because the fake starts with nothing standing.
        switch (world)
        {
            case World.FourFields:
                for (int i = 0; i < 4; i++)
                {
                    // The fields span x 100 to 110, 120 to 130, 140 to 150 and 160 to 170, far
                    // from both a and b, so only their number can cause the refusal.
                    fake.Show(new Vector2(100f + (20f * i), 0f), new Vector2(110f + (20f * i), 0f));
                }

                break;
            case World.EndNearA:
                // The end (-1, 1) is about 1.41 m from a at the origin, inside the 3 m limit, so
                // the press is expected at (6, 0).
                fake.Show(new Vector2(-20f, 1f), new Vector2(-1f, 1f));
                break;
            case World.EndNearAAndFurther:
                fake.Show(new Vector2(-20f, 1f), new Vector2(-1f, 1f));
                // This one has its start, not its end, about 1.41 m from the moved press at (6,
                // 0), so either end of a standing field can block the place.
                fake.Show(new Vector2(7f, 1f), new Vector2(30f, 1f));
                break;
        }

        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        Assert.Equal(placed, field.Place(a, b));
        Assert.Equal(live, field.Live);
        Assert.Equal(ring, field.RecentCount);
        if (!placed)
        {
            Assert.Empty(fake.Sent);
            // Only the refusal for too many fields raises Crowded; finding no room for the start
            // leaves it at zero.
            Assert.Equal(world == World.FourFields ? 1 : 0, field.Counts.Crowded);
            return;
        }

        Assert.Equal(2, fake.Sent.Count);
        Assert.Equal(((uint)ToolId.LiftField, (uint)ToolPhase.Begin, (uint)ToolPhase.End), (fake.Sent[0].ToolId, fake.Sent[0].Phase, fake.Sent[1].Phase));
        // Press and release share one gesture id, which is what ties them together as a single
        // field.
        Assert.Equal(fake.Sent[0].GestureId, fake.Sent[1].GestureId);
        Assert.Equal(new Vector2(startX, 0f), At(fake.Sent[0]));
        Assert.Equal(b, At(fake.Sent[1]));
        Assert.False(field.GestureOpen);
    }

    [Fact]
    public void PlacingTheSameFieldAgainInEitherOrderSendsNothing()
    {
        (DivuvoBeamField field, FakeBeamWorld fake) = Make();
        Assert.True(field.Place(new Vector2(0f, 0f), new Vector2(10f, 0f)));
        fake.Sent.Clear();
        // The ends are off by about 0.22 m and 0.2 m, and the next call swaps them with one 0.25 m
        // off. Both count as the same field, so Place succeeds without sending.
        Assert.True(field.Place(new Vector2(0.2f, 0.1f), new Vector2(10f, -0.2f)));
        Assert.True(field.Place(new Vector2(10f, 0f), new Vector2(0f, 0.25f)));
        Assert.Empty(fake.Sent);

        // 0.4 m off is another field.
        Assert.True(field.Place(new Vector2(0f, 0f), new Vector2(10f, 0.4f)));
        Assert.NotEmpty(fake.Sent);
    }

    [Fact]
    public void MovingALiveFieldTakesTheOldOneDownAtItsEndAndLaysTheNewOneWhereAsked()
    {
        (DivuvoBeamField field, FakeBeamWorld fake) = Make();
        field.Place(new Vector2(0f, 0f), new Vector2(10f, 0f));
        fake.Sent.Clear();
        Assert.True(field.Place(new Vector2(1f, 2f), new Vector2(12f, 2f)));
        Assert.Equal(4, fake.Sent.Count);
        // The old field comes down first, by a press and a release both at its end (10, 0). Only
        // then does the new pair follow.
        Assert.Equal((new Vector2(10f, 0f), new Vector2(10f, 0f)), (At(fake.Sent[0]), At(fake.Sent[1])));
        Assert.Equal((new Vector2(1f, 2f), new Vector2(12f, 2f)), (At(fake.Sent[2]), At(fake.Sent[3])));
        Assert.Equal((new Vector2(1f, 2f), new Vector2(12f, 2f)), (field.Start, field.End));
        Assert.True(field.Live);
        // The replaced field stays remembered beside the new one, which lets the sweep recognise
        // it later.
        Assert.Equal(2, field.RecentCount);
    }

    [Fact]
    public void ARefusedReleaseStaysOwedAndIsRetriedFirstFailingTheNextPlacementWhileRefused()
    {
        (DivuvoBeamField field, FakeBeamWorld fake) = Make();
        bool refuseEnds = true;
        // The lambda reads refuseEnds at each call, so clearing the flag below lets releases
        // through without replacing Accept.
        fake.Accept = c => !(refuseEnds && c.Phase == (uint)ToolPhase.End);
        Assert.True(field.Place(new Vector2(0f, 0f), new Vector2(10f, 0f)));
        Assert.True(field.GestureOpen);
        ulong owed = fake.Sent[0].GestureId;

        Assert.False(field.Place(new Vector2(50f, 0f), new Vector2(60f, 0f)));
        // The second Place tried only the owed release and stopped when it was refused, so the
        // first press is still the sole accepted command. Each Place met one refusal, hence the
        // count of two.
        Assert.Single(fake.Sent);
        Assert.Equal(2, field.Counts.Refused);

        refuseEnds = false;
        Assert.True(field.Place(new Vector2(50f, 0f), new Vector2(60f, 0f)));
        Assert.Equal((owed, (uint)ToolPhase.End), (fake.Sent[1].GestureId, fake.Sent[1].Phase));
        Assert.False(field.GestureOpen);
    }

    [Fact]
    public void NothingIsSentWhileTheSessionIsBusyOrUnusableAndANewSessionForgetsTheField()
    {
        (DivuvoBeamField field, FakeBeamWorld fake) = Make();
        fake.Busy = true;
        Assert.False(field.Place(new Vector2(0f, 0f), new Vector2(10f, 0f)));
        fake.Busy = false;
        fake.Usable = false;
        Assert.False(field.Place(new Vector2(0f, 0f), new Vector2(10f, 0f)));
        Assert.Empty(fake.Sent);

        fake.Usable = true;
        field.Place(new Vector2(0f, 0f), new Vector2(10f, 0f));
        fake.SessionId = 8;
        fake.Sent.Clear();
        // With the session id changed from 7 to 8 there is nothing left to take down, so Remove
        // succeeds silently and the ring is emptied.
        Assert.True(field.Remove());
        Assert.Empty(fake.Sent);
        Assert.False(field.Live);
        Assert.Equal(0, field.RecentCount);
    }

    [Fact]
    public void AFieldNobodyWantsThisFrameIsTakenDownByAZeroLengthGestureAtItsEnd()
    {
        (DivuvoBeamField field, FakeBeamWorld fake) = Make();
        field.Want();
        field.Place(new Vector2(0f, 0f), new Vector2(10f, 0f));
        fake.Sent.Clear();
        // Want covers one frame: this call uses it up and keeps the field, and the next, with no
        // new Want, takes it down.
        field.Frame();
        Assert.Empty(fake.Sent);
        Assert.True(field.Live);

        field.Frame();
        Assert.Equal(2, fake.Sent.Count);
        Assert.True(fake.Sent.All(c => At(c) == new Vector2(10f, 0f)));
        Assert.False(field.Live);
        Assert.Equal(1, field.Counts.Removals);
    }

    [Fact]
    public void TheSweepWaitsTwelveFramesRemovesOneStrayACallAndGivesUpAfterThe360th()
    {
        (DivuvoBeamField field, FakeBeamWorld fake) = Make();
        // The second Place replaces the first field and Remove takes down the second, leaving both
        // in the ring for the sweep to match against.
        field.Place(new Vector2(0f, 0f), new Vector2(10f, 0f));
        field.Place(new Vector2(40f, 0f), new Vector2(50f, 0f));
        field.Remove();
        // Both fields outlived their removal (the runtime answered late); a third is someone else's.
        fake.Show(new Vector2(1f, 1f), new Vector2(11f, -1f));
        // Shown with its ends swapped, to prove that a stray is matched in either order.
        fake.Show(new Vector2(50f, 0f), new Vector2(40f, 0f));
        fake.Show(new Vector2(200f, 0f), new Vector2(210f, 0f));
        fake.Sent.Clear();
        for (int frame = 1; frame < DivuvoBeamField.SweepFirstFrame; frame++)
        {
            field.Frame();
        }

        Assert.Empty(fake.Sent);
        field.Frame();
        Assert.Equal(2, fake.Sent.Count);
        // The removal lands on the stray's own end, not on the remembered (10, 0) about 1.41 m
        // away.
        Assert.Equal(new Vector2(11f, -1f), At(fake.Sent[0]));
        fake.Standing.RemoveAt(0);

        // The count starts again after a removal: the next stray waits its twelve frames too.
        fake.Sent.Clear();
        field.Frame();
        Assert.Empty(fake.Sent);
        // Starts at 2 because the frame just above was the first of the new wait.
        for (int frame = 2; frame <= DivuvoBeamField.SweepFirstFrame; frame++)
        {
            field.Frame();
        }

        Assert.Equal(2, fake.Sent.Count);
        Assert.Equal(new Vector2(40f, 0f), At(fake.Sent[0]));
        Assert.Equal(2, field.Counts.Strays);

        // Only the stranger is left; nothing touches it, and after the 360th frame the sweep stops for good.
        fake.Standing.RemoveAt(0);
        fake.Sent.Clear();
        for (int frame = 0; frame < 400; frame++)
        {
            field.Frame();
        }

        // This matches a remembered field and would be swept if the sweep still ran, so the
        // silence shows that it has stopped.
        fake.Show(new Vector2(0f, 0f), new Vector2(10f, 0f));
        field.Frame();
        Assert.Empty(fake.Sent);
    }

    [Theory]
    [InlineData(0.0, -250.0, 250f)]
    [InlineData(100.0, 40.0, 60f)]
    [InlineData(0.0, double.NaN, 0f)]
    public void AWorldShiftMovesTheEndsTheOwedEndAndTheRingByTheSameX(double before, double after, float moved)
    {
        (DivuvoBeamField field, FakeBeamWorld fake) = Make();
        fake.OriginX = before;
        // Refusing the release leaves it owed, so the shift has a pending end to move as well as
        // the stored ones.
        fake.Accept = c => c.Phase != (uint)ToolPhase.End;
        field.Place(new Vector2(0f, 0f), new Vector2(10f, 0f));
        fake.OriginX = after;
        field.Rebase();
        // The shift is the old origin minus the new: 100 - 40 moves everything by 60, and an
        // origin that is not a number moves nothing.
        Assert.Equal((moved, 10f + moved), (field.Start.X, field.End.X));
        Assert.Equal(new Vector4(moved, 0f, 10f + moved, 0f), field.Recent(0));

        fake.Accept = _ => true;
        fake.Sent.Clear();
        Assert.True(field.SendEnd());
        // The owed release goes out at the shifted end, for example x = 260 after a shift of 250.
        Assert.Equal(10f + moved, fake.Sent[0].WorldX);
    }
}
