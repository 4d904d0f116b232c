using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;

namespace Divuvo.Diagnostics;

/// <summary>
/// How often the simulation's ship pose reached the picture: every presented frame tells the cadence which
/// publication it showed and whether it uploaded or blended the hull, every counted frame of the report window is
/// observed, and the window's line says how many frames showed a new publication, the longest run without one, and
/// what the delayed root and smoke timelines did meanwhile.
/// </summary>
internal sealed class DivuvoPoseCadenceReport
{
    /// <summary>What the window's line reads of the frame beside the cadence: the world presentation, whether a tool
    /// is being aimed or used, whether presentation runs asynchronously and the adaptive visual level.</summary>
    public readonly record struct View(DivuvoWorldPresentation? World, bool ToolIntent, bool AsynchronousPresentation, int AdaptiveVisualLevel);

    private readonly DivuvoPoseCadence _poseCadence = new();
    private ulong _rootResets;
    private ulong _rootClamps;
    private ulong _rootStalls;

    public DivuvoPoseCadence Cadence => _poseCadence;

    /// <summary>After a presented frame: its publication, and the hull's upload with its blend.</summary>
    public void ObservePresentation(in DivuvoPresentationFrame frame, DivuvoWorldPresentation presented, int frameCount)
    {
        if (frame.Info.Stamp.SessionId == 0)
        {
            return;
        }

        bool fresh = _poseCadence.Tick != frame.Info.Stamp.CompletedTick || _poseCadence.Session != frame.Info.Stamp.SessionId;
        _poseCadence.ObservePublication(frame.Info.Stamp.SessionId, frame.Info.Stamp.CompletedTick);
        if (!presented.LastPoseUploaded)
        {
            return;
        }

        _poseCadence.RecordUpload(frameCount, presented.LastPoseBlended, presented.LastPoseAlpha);
        if (presented.LastPoseBlended && !fresh)
        {
            _poseCadence.RecordNoTickBlendCost(presented.LastShipUploadMilliseconds);
        }
    }

    /// <summary>Each frame the report counts, with the publication the frame holds (drawn or not: a game without a
    /// window draws none).</summary>
    public void ObserveRenderFrame(ulong sessionId, ulong completedTick, int frameCount, bool asyncWorkPending)
    {
        _poseCadence.ObservePublication(sessionId, completedTick);
        _poseCadence.ObserveFrame(frameCount, asyncWorkPending);
    }

    /// <summary>A new report window starts.</summary>
    public void ResetWindow() => _poseCadence.ResetWindow();

    /// <summary>The pose cadence line of a closing report window of <paramref name="windowSeconds"/>, then a new
    /// cadence window.</summary>
    public void WriteWindowLine(double windowSeconds, in View view)
    {
        DivuvoPoseCadence c = _poseCadence;
        DivuvoWorldPresentation? world = view.World;
        DivuvoShipMotionPresentation? motion = world?.Motion;
        DivuvoDelayedRootShift? root = motion?.Root;
        ulong resets = root?.DelayedRootResetCount ?? 0, clamps = root?.DelayedRootClampFrameCount ?? 0, stalls = root?.DelayedRootStallFrameCount ?? 0;
        double calls = c.NoTickBlendCalls;
        double poseX = motion?.Pose.LatestCenterX ?? double.NaN;
        int smoke = world?.DelayedSmoke.EvaluatedCount ?? 0, matched = 0, born = 0, died = 0;
        for (int i = 0; i < smoke; i++)
        {
            switch (world!.DelayedSmoke.EvaluatedRecord(i).Kind)
            {
                case DivuvoDelayedSmokeKind.Matched:
                    matched++;
                    break;
                case DivuvoDelayedSmokeKind.Born:
                    born++;
                    break;
                case DivuvoDelayedSmokeKind.Died:
                    died++;
                    break;
            }
        }

        DivuvoGenericTexturePresentationBudget? budget = world?.SourceEffects.Budget;
                Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_POSE_CADENCE session={0} tick={1} window_s={2:0.000} frames={3} published_enabled={4} interpolation_active={5} publications={6} publication_hz={7:0.00} publication_frames={8} repeated_snapshot_frames={9} max_repeat_run={10} pose_upload_frames={11} no_pose_upload_frames={12} blend_upload_frames={13} fractional_blend_frames={14} no_tick_blend_frames={15} worker_pending_frames={16} tool_intent={17} max_span_ticks=8 no_tick_blend_calls={18} no_tick_blend_total_ms={19:0.000} no_tick_blend_mean_ms={20:0.000} no_tick_blend_max_ms={21:0.000} root_active={22} root_resets={23} root_clamps={24} root_stalls={25} root_throughput={26:0.0000} root_playback={27:0.0000} root_lead_ms={28:0.00} root_offset_x={29:0.0000} smoke_delayed_active={30} smoke_records={31} smoke_matched={32} smoke_born={33} smoke_died={34} smoke_ambiguous={35} smoke_dropped={36} generic_budget_level={37} generic_mesh_quads={38} generic_candidates={39} generic_admitted={40} generic_retained={41} pose_world_x={42:0.000} pixel_motion_measured=0",
            c.Session, c.Tick, windowSeconds, c.Frames, view.AsynchronousPresentation ? 1 : 0, world is { EnableShipMotionInterpolation: true } && motion!.HasPair ? 1 : 0,
            c.Publications, windowSeconds > 0 ? c.Publications / windowSeconds : 0.0, c.PublicationFrames, c.RepeatedSnapshotFrames,
            c.MaxFramesWithoutPublication, c.UploadFrames, c.NoUploadFrames, c.BlendFrames, c.FractionalBlendFrames, c.NoTickBlendFrames,
            c.PendingFrames, view.ToolIntent ? 1 : 0, c.NoTickBlendCalls, c.NoTickBlendMilliseconds, calls > 0 ? c.NoTickBlendMilliseconds / calls : 0.0,
            c.NoTickBlendMaximumMilliseconds, motion is { DelayedRootActive: true } ? 1 : 0, resets - _rootResets,
            clamps - _rootClamps, stalls - _rootStalls, root?.Timeline.ThroughputRate ?? 0.0, root?.Timeline.PlaybackRate ?? 0.0,
            (root?.Timeline.BufferedLeadSeconds ?? 0.0) * 1000.0, root?.CurrentDelayedRootOffsetX ?? 0f,
            world is { DelayedSmokeGeometryActive: true } ? 1 : 0, smoke, matched, born, died, 0, 0,
            view.AdaptiveVisualLevel, world?.SourceEffects.QuadCount ?? 0, budget?.PreparedOptionalCount ?? 0, budget?.AdmittedOptionalCount ?? 0, budget?.RetainedOptionalCount ?? 0,
            double.IsFinite(poseX) ? poseX : 0.0));
        _rootResets = resets;
        _rootClamps = clamps;
        _rootStalls = stalls;
        c.ResetWindow();
    }
}
