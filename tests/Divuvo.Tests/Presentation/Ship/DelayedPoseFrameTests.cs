using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The ship motion draws a steady ship on the delayed timeline: the pose of the ticks the late root plays, shifted
/// so its centre is the root; its marks and its sky come from the same ticks; a broken run, the rule turned off or a reset stop it.
/// </summary>
public class DelayedPoseFrameTests
{
    private const double Tick = 1.0 / 64.0;
    private const float Speed = 4f;

    [Fact]
    public void ASteadyShipIsDrawnOnTheLatePoseWithItsCentreOnTheRoot()
    {
        var motion = new DivuvoShipMotionPresentation { DelayedRootMotionIsActive = true };
        var frame = new DivuvoPresentationFrame();
        double now = SailSteadily(motion, frame, ticks: 30);
        float alpha = motion.BeginFrame(now);
        float offset = motion.ResolveDelayedFrame(now, frame.VertexCount, blended: true, ref alpha);

        Assert.True(motion.DelayedPoseEvaluationValid);
        DivuvoDelayedPoseMotion.Evaluation pose = motion.DelayedPoseEvaluation;
        Assert.Equal(pose.Alpha, alpha);
        // Half a tick after the newest state with a 125 ms lead: the pair a little over 7 ticks back.
        Assert.InRange(30 - (pose.PreviousTick + alpha), 7.0, 8.0);
        Assert.Equal(pose.PreviousTick + 1, pose.CurrentTick);
        Assert.Equal(Speed * pose.CurrentTick / 64f, pose.Current[0].X, 5);
        // A straight course leaves the smooth root on the drawn pose's centre.
        Assert.InRange(offset, -0.01f, 0.01f);
        Assert.Equal(motion.Root.PresentedRootPosition, pose.LinearCenterX + motion.Root.CurrentDelayedRootOffsetX, 4);
        Assert.True(motion.DelayedHighlights.TryGetSnapshot(pose.CurrentTick, out _, out int marks));
        Assert.Equal(1, marks);
        // The sky follows the late hull's time, never nearer the newest clouds than their lead of 125 ms: the cloud
        // stands where it stood at the playhead's time.
        Assert.True(motion.TryEvaluateDelayedClouds(now));
        double hull = motion.Root.PresentedSimulationTime * 64, sky = motion.SkySimulationTime * 64;
        Assert.Equal(Math.Min(hull, 30 - DivuvoSkyPlayhead.MinimumLeadSeconds * 64), sky, 6);
        Assert.Equal(CloudX(sky), motion.DelayedClouds.Resolve(0).CloudX, 3);
        Assert.Equal(sky / 64.0, motion.DelayedClouds.EvaluatedClockSeconds, 6);
    }

    [Fact]
    public void ABrokenRunTheRuleTurnedOffOrAResetLeaveTheDelayedTimeline()
    {
        var motion = new DivuvoShipMotionPresentation { DelayedRootMotionIsActive = true };
        var frame = new DivuvoPresentationFrame();
        double now = SailSteadily(motion, frame, ticks: 20);
        float alpha = 1f;
        motion.ResolveDelayedFrame(now, frame.VertexCount, blended: true, ref alpha);
        Assert.True(motion.DelayedPoseEvaluationValid);
        Assert.Equal(0f, motion.ResolveDelayedFrame(now, frame.VertexCount, blended: false, ref alpha));
        Assert.False(motion.DelayedPoseEvaluationValid);
        motion.ResolveDelayedFrame(now, frame.VertexCount + 1, blended: true, ref alpha); // a pose of another shape is never drawn
        Assert.False(motion.DelayedPoseEvaluationValid);

        // A new ship definition starts without a pair: nothing to draw late until a new run builds up.
        Publish(frame, 21);
        frame.PrimaryShip.DefinitionHash = 0xD2;
        motion.Adopt(frame, now + Tick);
        Assert.False(motion.DelayedPoseEvaluationValid);
        Assert.Equal(1, motion.Pose.Count);
        Assert.Equal(0f, motion.Root.CurrentDelayedRootOffsetX);

        motion.DelayedRootMotionIsActive = false;
        Publish(frame, 22);
        frame.PrimaryShip.DefinitionHash = 0xD2;
        motion.Adopt(frame, now + 2 * Tick);
        Assert.False(motion.Pose.HasSample || motion.Root.Timeline.HasSample || motion.DelayedHighlights.HasSample || motion.DelayedClouds.HasSample);
        Assert.False(motion.TryEvaluateDelayedClouds(now + 2 * Tick));
        Assert.False(motion.TryResolveDelayedPoseMotion(now + 2 * Tick, frame.VertexCount, out _, out _));

        motion.DelayedRootMotionIsActive = true;
        SailSteadily(motion, frame, ticks: 20);
        motion.Reset();
        Assert.False(motion.Pose.HasSample || motion.Root.Timeline.HasSample || motion.DelayedHighlights.HasSample);
        Assert.False(motion.DelayedPoseEvaluationValid);
    }

    [Fact]
    public void TheNoNewStateQuestionFollowsTheRoot()
    {
        var motion = new DivuvoShipMotionPresentation { DelayedRootMotionIsActive = true };
        var frame = new DivuvoPresentationFrame();
        double now = SailSteadily(motion, frame, ticks: 20);
        Assert.True(motion.DelayedRootMotionNeedsPresentation(now + Tick / 2)); // still gliding towards the newest state
        motion.DelayedRootMotionIsActive = false;
        Assert.False(motion.DelayedRootMotionNeedsPresentation(now + Tick));
    }

    // Publishes ticks 1..ticks one tick of wall time apart, drawing each frame; answers the wall time half a tick after the last.
    private static double SailSteadily(DivuvoShipMotionPresentation motion, DivuvoPresentationFrame frame, int ticks)
    {
        double now = 3;
        for (ulong tick = 1; tick <= (ulong)ticks; tick++)
        {
            now += Tick;
            Publish(frame, tick);
            Assert.True(motion.Adopt(frame, now));
            float alpha = motion.BeginFrame(now + Tick / 2);
            motion.ResolveDelayedFrame(now + Tick / 2, frame.VertexCount, motion.HasPair, ref alpha);
        }
        return now + Tick / 2;
    }

    private static float CloudX(double tick) => (float)(-0.5 + tick * 0.01);

    private static void Publish(DivuvoPresentationFrame frame, ulong tick)
    {
        ShipRenderVertex[] v = frame.PrepareVertices(3);
        for (int i = 0; i < 3; i++)
        {
            v[i] = new ShipRenderVertex { X = Speed * tick / 64f + i, Y = i, PointIndex = (uint)i };
        }
        (HighlightRenderSpec[] marks, _) = frame.PrepareHighlights(1, 0);
        marks[0] = new HighlightRenderSpec { SourceOrdinal = 1, CenterX = v[1].X, CenterY = 1f, QuadRadius = 0.3f };
        frame.HighlightStream.HighlightHash = tick;
        frame.Scene.PrepareClouds(1)[0] = new CloudRenderSpec { CloudId = 5, CloudX = CloudX(tick), CloudY = 0.5f, Scale = 1f };
        frame.Sky.DeterministicClockSeconds = tick / 64f;
        frame.Info.Stamp.SessionId = 7;
        frame.Info.Stamp.CompletedTick = tick;
        frame.Info.Stamp.SnapshotId = tick;
        frame.Info.Stamp.TopologyRevision = 1;
        frame.PrimaryShip.DefinitionHash = 0xD1;
        frame.PrimaryShip.PositionCount = 3;
    }
}
