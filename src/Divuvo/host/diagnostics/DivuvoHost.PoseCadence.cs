using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;

namespace Divuvo.Host;

// How often the simulation's ship pose reached the picture: every presented frame tells the cadence which
// publication it showed and whether it uploaded or blended the hull, every counted frame of the report window is
// observed, and the window's line says how many frames showed a new publication, the longest run without one, and
// what the delayed root and smoke timelines did meanwhile.
public sealed partial class DivuvoHost
{
    private readonly DivuvoPoseCadence _poseCadence = new();
    private ulong _poseCadenceRootResets;
    private ulong _poseCadenceRootClamps;
    private ulong _poseCadenceRootStalls;

    internal DivuvoPoseCadence PoseCadence => _poseCadence;

    /// <summary>After a presented frame: its publication, and the hull's upload with its blend.</summary>
    private void ObserveShipPosePresentation(DivuvoPresentationFrame frame, DivuvoWorldPresentation presented)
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

        _poseCadence.RecordUpload(FrameCount, presented.LastPoseBlended, presented.LastPoseAlpha);
        if (presented.LastPoseBlended && !fresh)
        {
            _poseCadence.RecordNoTickBlendCost(presented.LastShipUploadMilliseconds);
        }
    }

    /// <summary>Each frame the report counts, unless the world is empty or the game is suspended.</summary>
    private void ObserveShipPoseRenderFrame(IDivuvoHostSession session)
    {
        if (!_managedEmptyWorld && !_suspended)
        {
            // The snapshot the frame holds is its publication, drawn or not (a game without a window draws none).
            _poseCadence.ObservePublication(session.SnapshotInfo.Stamp.SessionId, session.SnapshotInfo.Stamp.CompletedTick);
            _poseCadence.ObserveFrame(FrameCount, session.HasAsyncWork);
        }
    }

    /// <summary>The pose cadence line of a closing report window of <paramref name="windowSeconds"/>, then a new
    /// cadence window.</summary>
    private void LogShipPoseCadence(double windowSeconds)
    {
        DivuvoPoseCadence c = _poseCadence;
        DivuvoWorldPresentation? world = _worldPresentation;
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
        bool toolIntent = _worldToolInput is { } input && (input.ActiveGesture.IsActive || input.PrecisionAimDispatching);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_POSE_CADENCE session={0} tick={1} window_s={2:0.000} frames={3} published_enabled={4} interpolation_active={5} publications={6} publication_hz={7:0.00} publication_frames={8} repeated_snapshot_frames={9} max_repeat_run={10} pose_upload_frames={11} no_pose_upload_frames={12} blend_upload_frames={13} fractional_blend_frames={14} no_tick_blend_frames={15} worker_pending_frames={16} tool_intent={17} max_span_ticks=8 no_tick_blend_calls={18} no_tick_blend_total_ms={19:0.000} no_tick_blend_mean_ms={20:0.000} no_tick_blend_max_ms={21:0.000} root_active={22} root_resets={23} root_clamps={24} root_stalls={25} root_throughput={26:0.0000} root_playback={27:0.0000} root_lead_ms={28:0.00} root_offset_x={29:0.0000} smoke_delayed_active={30} smoke_records={31} smoke_matched={32} smoke_born={33} smoke_died={34} smoke_ambiguous={35} smoke_dropped={36} generic_budget_level={37} generic_mesh_quads={38} generic_candidates={39} generic_admitted={40} generic_retained={41} pose_world_x={42:0.000} pixel_motion_measured=0",
            c.Session, c.Tick, windowSeconds, c.Frames, UsesAsynchronousPresentation ? 1 : 0, world is { EnableShipMotionInterpolation: true } && motion!.HasPair ? 1 : 0,
            c.Publications, windowSeconds > 0 ? c.Publications / windowSeconds : 0.0, c.PublicationFrames, c.RepeatedSnapshotFrames,
            c.MaxFramesWithoutPublication, c.UploadFrames, c.NoUploadFrames, c.BlendFrames, c.FractionalBlendFrames, c.NoTickBlendFrames,
            c.PendingFrames, toolIntent ? 1 : 0, c.NoTickBlendCalls, c.NoTickBlendMilliseconds, calls > 0 ? c.NoTickBlendMilliseconds / calls : 0.0,
            c.NoTickBlendMaximumMilliseconds, motion is { DelayedRootActive: true } ? 1 : 0, resets - _poseCadenceRootResets,
            clamps - _poseCadenceRootClamps, stalls - _poseCadenceRootStalls, root?.Timeline.ThroughputRate ?? 0.0, root?.Timeline.PlaybackRate ?? 0.0,
            (root?.Timeline.BufferedLeadSeconds ?? 0.0) * 1000.0, root?.CurrentDelayedRootOffsetX ?? 0f,
            world is { DelayedSmokeGeometryActive: true } ? 1 : 0, smoke, matched, born, died, 0, 0,
            AdaptiveVisualLevel, world?.SourceEffects.QuadCount ?? 0, budget?.PreparedOptionalCount ?? 0, budget?.AdmittedOptionalCount ?? 0, budget?.RetainedOptionalCount ?? 0,
            double.IsFinite(poseX) ? poseX : 0.0));
        _poseCadenceRootResets = resets;
        _poseCadenceRootClamps = clamps;
        _poseCadenceRootStalls = stalls;
        c.ResetWindow();
    }
}
