/*
 * Exercises the delayed root at three levels: the timeline that stores samples and plays them
 * back, the shift that turns the played position into an X offset with its counters, and the ship
 * motion that drives both from published frames. The tests feed ticks with invented arrival times,
 * so nothing waits on a real clock. Samples must be captured before the frame that evaluates them,
 * because evaluating moves the playhead on. Each test builds its own objects, and the last two
 * motion tests share Publish as their source of steadily moving frames.
 */
using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The late, smooth root of the primary ship: the playhead holds its lead behind the newest sample, the curve has
/// no jumps or kinks across samples, the timeline restarts when the feed breaks, and the offset that moves the
/// hull is safe against bad numbers.
/// </summary>
public class DelayedRootMotionTests
{
    /// <summary>
    /// One simulation tick in seconds. 1/64 is exact in binary, so tick times built from it add no
    /// rounding of their own.
    /// </summary>
    private const double Tick = 1.0 / 64;

    /// <summary>
    /// Simulation and wall time run at different rates here: 120 Hz frames with a tick every second
    /// frame give 60 ticks per wall second, so simulation time advances at 60/64 of the wall clock.
    /// The playhead has to hold its lead despite that drift.
    /// </summary>
    [Fact]
    public void ThePlayheadSettlesOnTheTargetLeadAndPlaysTheCurveThere()
    {
        var root = new DivuvoDelayedRootMotion();
        const double speed = 8.0; // units per simulation second
        var lateness = new List<double>();
        for (int frame = 0; frame < 600; frame++)
        {
            double now = 10 + frame / 120.0; // 120 Hz frames, one tick every other frame
            if (frame % 2 == 0)
            {
                ulong tick = 1000 + (ulong)(frame / 2);
                Assert.True(root.Capture(tick, now, speed * tick * Tick, sameGeneration: true));
                Assert.False(frame > 0 && root.LastCaptureReset);
            }
            DivuvoDelayedRootMotion.Evaluation e = root.Evaluate(now);
            // The first 121 frames are left out, because a new timeline holds its first sample
            // until it has a lead and would not report a Hermite evaluation yet.
            if (frame > 120)
            {
                Assert.Equal(DivuvoDelayedRootMotionKind.Hermite, e.Kind);
                // A ship at constant speed is drawn exactly where it was at the playhead's simulation time.
                Assert.Equal(speed * e.WorldClock, e.Position, 1e-6);
                Assert.Equal(speed, e.Velocity, 1e-6);
                lateness.Add(root.BufferedLeadSeconds);
            }
        }
        Assert.True(root.PlayheadPrimed);
        // The average is checked, not each frame, since the lead grows by a whole tick at a
        // capture and shrinks while the playhead moves between captures. One tick either way
        // allows for that sawtooth.
        Assert.InRange(lateness.Average(), DivuvoDelayedRootMotion.TargetLeadSeconds - Tick, DivuvoDelayedRootMotion.TargetLeadSeconds + Tick);
        // No snaps means the lead was reached and held by steady playback, not by jumping the
        // playhead.
        Assert.Equal(0ul, root.PlayheadSnapCount);
    }

    [Fact]
    public void TheCurveIsContinuousInPositionAndSlopeAcrossSamples()
    {
        var root = new DivuvoDelayedRootMotion();
        // A ship that speeds up and slows down: the causal tangents change every sample.
        for (ulong tick = 1; tick <= 40; tick++)
        {
            double t = tick * Tick;
            root.Capture(tick, 5 + t, 3 * Math.Sin(4 * t) + t * t, sameGeneration: true);
        }
        // Prime at 40 ticks, then walk the playhead in tiny wall-time steps without further samples.
        root.Evaluate(5 + 40 * Tick);
        // Evaluating again at the same instant gives the walk its starting point, so the first
        // measured step covers one 0.0002 s advance and not the priming.
        double now = 5 + 40 * Tick;
        DivuvoDelayedRootMotion.Evaluation last = root.Evaluate(now);
        double worstStep = 0, worstSlopeStep = 0;
        for (int i = 0; i < 400; i++)
        {
            now += 0.0002;
            DivuvoDelayedRootMotion.Evaluation e = root.Evaluate(now);
            // Past the newest sample the root is held, and that change of speed says nothing about
            // the joins between samples. The full walk is 0.08 s, about five ticks, so it crosses
            // several joins within the 125 ms lead.
            if (e.Kind != DivuvoDelayedRootMotionKind.Hermite)
            {
                break;
            }
            // Dividing by the playhead's own advance gives units per simulation second, which can
            // be compared with the motion's speed even if the playhead does not run at wall rate.
            double dt = e.WorldClock - last.WorldClock;
            worstStep = Math.Max(worstStep, Math.Abs(e.Position - last.Position) / dt);
            worstSlopeStep = Math.Max(worstSlopeStep, Math.Abs(e.Velocity - last.Velocity));
            last = e;
        }
        // The curve's speed stays near the motion's (|v| ≤ 12 + 2t here) and its slope never jumps at a sample.
        Assert.InRange(worstStep, 0.1, 16);
        // The motion's acceleration is at most 48 + 2 = 50, so one step changes its true speed by
        // about 0.01. A limit of 0.5 leaves room for the curve's own bending but catches a kink.
        // The lower bound of 0.1 above fails if the walk ended before measuring anything.
        Assert.True(worstSlopeStep < 0.5, "slope jumped by " + worstSlopeStep);
    }

    /// <summary>
    /// The rows sit on either side of two limits: a gap of eight ticks (8/64 = 0.125 s) and an
    /// arrival gap of 0.125 s. The nine-tick row arrives after only 0.1 s, so the tick gap alone
    /// causes its restart; the 1.126 row is the next tick, so the arrival gap alone does.
    /// </summary>
    public static TheoryData<string, ulong, double, bool, bool, bool> CaptureCases => new()
    {
        // name, second tick, second arrival (first: tick 100 at 1.0), same generation, taken, reset
        { "the next tick continues", 101, 1.0 + Tick, true, true, false },
        { "eight ticks later still continues", 108, 1.1, true, true, false },
        { "nine ticks later restarts", 109, 1.1, true, true, true },
        { "an arrival gap beyond 125 ms restarts", 101, 1.126, true, true, true },
        { "an arrival at the same instant restarts", 101, 1.0, true, true, true },
        { "an older tick restarts", 99, 1.01, true, true, true },
        { "a new generation restarts even on the same tick", 100, 1.01, false, true, true },
        { "the same tick of the same generation is refused", 100, 1.01, true, false, false },
    };

    [Theory]
    [MemberData(nameof(CaptureCases))]
    public void TheTimelineRestartsWhenTheFeedBreaks(string name, ulong tick, double arrival, bool sameGeneration, bool taken, bool reset)
    {
        var root = new DivuvoDelayedRootMotion();
        Assert.True(root.Capture(100, 1.0, 4.0, true), name);
        Assert.Equal(taken, root.Capture(tick, arrival, 5.0, sameGeneration));
        Assert.Equal(reset, root.LastCaptureReset);
        // A restart keeps the sample that caused it as the start of the new timeline, while a
        // refused sample leaves the newest tick at 100.
        Assert.Equal(taken ? tick : 100, root.LatestTick);
    }

    [Fact]
    public void APlayheadFarBehindSnapsBackOntoTheLead()
    {
        var root = new DivuvoDelayedRootMotion();
        double now = 0;
        // Ten ticks span 9/64 = 0.141 s, just over the 0.125 s lead, so the playhead can prime
        // within this loop.
        for (ulong tick = 1; tick <= 10; tick++)
        {
            now += Tick;
            root.Capture(tick, now, tick, true);
            root.Evaluate(now);
        }
        Assert.True(root.PlayheadPrimed);
        // The frames stop but the feed keeps coming: the playhead would be half a second behind.
        for (ulong tick = 11; tick <= 42; tick++)
        {
            now += Tick;
            root.Capture(tick, now, tick, true);
        }
        // The 32 ticks captured without a frame are 0.5 s of travel. A single evaluation has to
        // land on the lead exactly and count one snap, not catch up over several frames.
        DivuvoDelayedRootMotion.Evaluation e = root.Evaluate(now);
        Assert.Equal(1ul, root.PlayheadSnapCount);
        Assert.Equal(DivuvoDelayedRootMotion.TargetLeadSeconds, root.BufferedLeadSeconds, 1e-9);
        Assert.Equal(DivuvoDelayedRootMotionKind.Hermite, e.Kind);
    }

    [Fact]
    public void ANewTimelineHoldsItsFirstSampleUntilItHasALeadToPlay()
    {
        var root = new DivuvoDelayedRootMotion();
        Assert.Equal(DivuvoDelayedRootMotionKind.Empty, root.Evaluate(1.0).Kind);
        root.Capture(64, 1.0, 2.0, true);
        root.Capture(65, 1.0 + Tick, 3.0, true);
        // Two samples give only 1/64 s to play, far short of the lead. The older position, 2.0, is
        // held and not the newest, 3.0, so playback can later start from there without stepping
        // back.
        DivuvoDelayedRootMotion.Evaluation held = root.Evaluate(1.0 + Tick);
        Assert.Equal(DivuvoDelayedRootMotionKind.Clamped, held.Kind);
        Assert.Equal(2.0, held.Position);
        Assert.False(root.PlayheadPrimed);
    }

    /// <summary>
    /// The offset is target minus raw, so 10 - 4 = 6. In the last row both inputs and their
    /// difference, 6e38, are finite doubles, but a float ends near 3.4e38; the check must therefore
    /// cover the narrowed value too.
    /// </summary>
    [Theory]
    [InlineData(10.0, 4.0, 6f)]
    [InlineData(double.NaN, 4.0, 0f)]
    [InlineData(10.0, double.PositiveInfinity, 0f)]
    [InlineData(3e38, -3e38, 0f)] // the difference does not fit a float
    public void TheRootOffsetIsZeroForNumbersThatCannotMoveAShip(double target, double raw, float expected) =>
        Assert.Equal(expected, DivuvoDelayedRootShift.ResolveUniformRootOffsetX(target, raw));

    [Theory]
    [InlineData(5e-7f, false)]
    [InlineData(2e-6f, true)]
    [InlineData(-2e-6f, true)]
    public void OnlyAnOffsetAboveAMillionthMovesTheVerticesAndBounds(float offset, bool moves)
    {
        // Near 1 and 3 a float resolves steps of about 1e-7 and 2e-7, so even the 5e-7 offset
        // would show up in these coordinates if it were applied by mistake.
        Vector3[] vertices = [new(1, 2, 0), new(3, 4, 0)];
        ShipRenderVertex[] structure = [new() { X = 1 }, new() { X = 3 }];
        Vector2 min = new(1, 2), max = new(3, 4);
        DivuvoDelayedRootShift.ApplyUniformRootOffsetX(vertices, structure, offset, ref min, ref max);
        float expected = moves ? offset : 0f;
        Assert.Equal(1 + expected, vertices[0].X);
        Assert.Equal(3 + expected, structure[1].X);
        Assert.Equal(1 + expected, min.X);
        Assert.Equal(3 + expected, max.X);
        Assert.Equal(2f, min.Y);
    }

    [Fact]
    public void TheBlendedFillCarriesTheRootShiftIntoPositionsBlendedPointsAndBounds()
    {
        // Halfway between the previous X of 0 and 4 and the current 2 and 6 lies 1 and 5; the
        // shift of -0.25 then gives 0.75 and 4.75. These values are exact in a float, so no
        // tolerance is needed.
        ShipRenderVertex[] points = [new() { X = 2, Y = 1 }, new() { X = 6, Y = 3 }];
        Vec2[] previous = [new() { X = 0, Y = 1 }, new() { X = 4, Y = 3 }];
        var positions = new Vector3[2];
        var blended = new ShipRenderVertex[2];
        DivuvoShipMeshPresentation.FillShipVertices(points, previous, 0.5f, 0f, 0f, positions, new ShipAttributeData[2], blended,
            out Vector2 min, out Vector2 max, rootOffsetX: -0.25f);
        Assert.Equal([0.75f, 4.75f], positions.Select(p => p.X));
        Assert.Equal([0.75f, 4.75f], blended.Select(p => p.X));
        Assert.Equal((0.75f, 4.75f, 1f), (min.X, max.X, min.Y));
    }

    [Fact]
    public void MismatchedRootBuffersAreRefused()
    {
        Vector2 min = default, max = default;
        var failure = Assert.Throws<ArgumentException>(() =>
            DivuvoDelayedRootShift.ApplyUniformRootOffsetX(new Vector3[2], new ShipRenderVertex[3], 1f, ref min, ref max));
        // Only the start is compared, because ArgumentException can append the parameter name to
        // its message.
        Assert.StartsWith("Primary root presentation buffers lost topology coherence", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, "ship", true, true)]
    [InlineData(false, "ship", true, false)]
    [InlineData(true, "", true, false)]
    [InlineData(true, null, true, false)]
    [InlineData(true, "ship", false, false)]
    public void OnlyAnAsynchronousBlendedNamedShipUsesTheDelayedRoot(bool asynchronous, string? shipId, bool interpolation, bool expected) =>
        Assert.Equal(expected, DivuvoDelayedRootShift.ShouldUseDelayedRootMotion(asynchronous, shipId, interpolation));

    /// <summary>
    /// The other arguments would all allow the delayed root, so the secondary ship alone must turn
    /// it off.
    /// </summary>
    [Fact]
    public void ASecondaryShipTurnsTheShiftOff() =>
        Assert.False(DivuvoDelayedRootShift.IsDelayedRootMotionActive(true, secondaryShipActive: true, true, "ship", true));

    [Fact]
    public void AHeldRootStillShiftsTheShipAndCountsAsClampAndStall()
    {
        var shift = new DivuvoDelayedRootShift();
        double now = 0;
        for (ulong tick = 1; tick <= 10; tick++)
        {
            now += Tick;
            shift.CaptureDelayedRootMotion(true, tick, now, tick * 0.5, continuousPair: tick > 1);
            shift.ResolveFrameOffsetX(true, now, tick * 0.5);
        }
        // Frames before the timeline had its lead may already have been counted as held, so the
        // counters are compared with this baseline and not with zero.
        ulong clamps = shift.DelayedRootClampFrameCount, stalls = shift.DelayedRootStallFrameCount;
        // No more samples: the playhead runs onto the newest one and holds there.
        float offset = shift.ResolveFrameOffsetX(true, now + 0.5, 2.0);
        // The newest captured position is 10 * 0.5 = 5 and the hull is reported at 2, so the held
        // root still moves it by 3.
        Assert.Equal(5.0f - 2.0f, offset);
        Assert.Equal(clamps + 1, shift.DelayedRootClampFrameCount);
        Assert.Equal(stalls + 1, shift.DelayedRootStallFrameCount);
    }

    [Fact]
    public void AFrameWithoutANewStateIsStillPresentedWhileTheRootMoves()
    {
        var shift = new DivuvoDelayedRootShift();
        double now = 0;
        for (ulong tick = 1; tick <= 12; tick++)
        {
            now += Tick;
            shift.CaptureDelayedRootMotion(true, tick, now, tick, tick > 1);
        }
        Assert.True(shift.DelayedRootMotionNeedsPresentation(true, now));
        Assert.False(shift.DelayedRootMotionNeedsPresentation(false, now));
        // Capturing while inactive drops the stored samples. Asking again with the delayed root
        // active then finds nothing left to play, so no extra frame is requested.
        shift.CaptureDelayedRootMotion(false, 13, now + Tick, 13, true);
        Assert.False(shift.Timeline.HasSample);
        Assert.Equal(1ul, shift.DelayedRootResetCount);
        Assert.False(shift.DelayedRootMotionNeedsPresentation(true, now));
    }

    [Fact]
    public void TheShipMotionShiftsTheDrawnHullOntoTheDelayedRoot()
    {
        var motion = new DivuvoShipMotionPresentation { DelayedRootMotionIsActive = true };
        var frame = new DivuvoPresentationFrame();
        double now = 3;
        float offset = 0;
        for (ulong tick = 1; tick <= 30; tick++)
        {
            now += Tick;
            Publish(frame, tick);
            Assert.True(motion.Adopt(frame, now));
            // The order matters: Adopt takes the new state, BeginFrame works out the blend for
            // this instant, and the root offset is measured against the hull at that same blend.
            float alpha = motion.BeginFrame(now + Tick / 2);
            offset = motion.ResolveRootOffsetX(now + Tick / 2, alpha);
        }
        // A steady 4 units per second drawn half a tick late, root 125 ms late: the hull moves back by about 7/16 of a second of travel.
        Assert.InRange(offset, -4 * (0.125 - Tick / 2) - 0.1, -4 * (0.125 - Tick / 2) + 0.1);
        // Reset must clear the applied offset as well as the samples, or the next ship would start
        // out shifted by the old one.
        motion.Reset();
        Assert.False(motion.Root.Timeline.HasSample);
        Assert.Equal(0f, motion.Root.CurrentDelayedRootOffsetX);
    }

    /// <summary>
    /// Covers the two-step fallback: ResolveDelayedFrame returns no shift but asks for a
    /// measurement, and the caller then passes the drawn hull's smallest and largest X to
    /// ResolveRootOffsetOnDrawnHull.
    /// </summary>
    [Fact]
    public void WithoutALatePoseTheRootLinesUpWithTheMiddleOfTheHullAsDrawn()
    {
        var motion = new DivuvoShipMotionPresentation { DelayedRootMotionIsActive = true };
        var frame = new DivuvoPresentationFrame();
        double now = 3;
        for (ulong tick = 1; tick <= 30; tick++)
        {
            now += Tick;
            Publish(frame, tick);
            motion.Adopt(frame, now);
        }
        double drawnAt = now + Tick / 2;
        float alpha = motion.BeginFrame(drawnAt);
        // A pose of another point count cannot be drawn late: the shift waits for the blended hull's bounds.
        Assert.Equal(0f, motion.ResolveDelayedFrame(drawnAt, frame.VertexCount + 1, blended: true, ref alpha, out bool measure));
        Assert.True(measure);
        Assert.False(motion.DelayedPoseEvaluationValid);

        // Bounds whose middle (10.5) is not the blend of the pair's centres: the root goes onto the bounds' middle.
        float offset = motion.ResolveRootOffsetOnDrawnHull(drawnAt, 9f, 12f);
        Assert.Equal((float)(motion.Root.PresentedRootPosition - 10.5), offset, 4);
        Assert.Equal(offset, motion.Root.CurrentDelayedRootOffsetX);
        // A bound that is not a number gives no shift, so one bad vertex cannot throw the whole
        // hull off.
        Assert.Equal(0f, motion.ResolveRootOffsetOnDrawnHull(drawnAt, float.NaN, 12f));

        // Once switched off, neither step may shift the hull or ask for bounds, even though the
        // timeline was filled earlier.
        motion.DelayedRootMotionIsActive = false;
        Assert.Equal(0f, motion.ResolveDelayedFrame(drawnAt, frame.VertexCount + 1, blended: true, ref alpha, out measure));
        Assert.False(measure);
        Assert.Equal(0f, motion.ResolveRootOffsetOnDrawnHull(drawnAt, 9f, 12f));
    }

    /// <summary>
    /// Writes a three-point hull that moves 4/64 = 0.0625 units per tick, with its centre at 4 *
    /// tick / 64 + 1. Only the positions, tick and snapshot id change between calls; session,
    /// topology revision, definition hash and point count stay fixed, so nothing here marks a
    /// different ship.
    /// </summary>
    private static void Publish(DivuvoPresentationFrame frame, ulong tick)
    {
        ShipRenderVertex[] v = frame.PrepareVertices(3);
        for (int i = 0; i < 3; i++)
        {
            v[i] = new ShipRenderVertex { X = 4f * tick / 64f + i, Y = i, PointIndex = (uint)i };
        }
        frame.Info.Stamp.SessionId = 7;
        frame.Info.Stamp.CompletedTick = tick;
        frame.Info.Stamp.SnapshotId = tick;
        frame.Info.Stamp.TopologyRevision = 1;
        frame.PrimaryShip.DefinitionHash = 0xD1;
        frame.PrimaryShip.PositionCount = 3;
    }
}
