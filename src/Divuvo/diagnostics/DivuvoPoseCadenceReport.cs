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

        // A publication is fresh when its tick or its session is new: tick numbers start again with each session.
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
    /// cadence window. The delayed smoke keeps every puff of a tick (its ring grows), so none is ever dropped.</summary>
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
                Log.Info($"DIVUVO_POSE_CADENCE session={c.Session} tick={c.Tick} window_s={windowSeconds:0.000} frames={c.Frames} published_enabled={(view.AsynchronousPresentation ? 1 : 0)} interpolation_active={(world is { EnableShipMotionInterpolation: true } && motion!.HasPair ? 1 : 0)} publications={c.Publications} publication_hz={(windowSeconds > 0 ? c.Publications / windowSeconds : 0.0):0.00} publication_frames={c.PublicationFrames} repeated_snapshot_frames={c.RepeatedSnapshotFrames} max_repeat_run={c.MaxFramesWithoutPublication} pose_upload_frames={c.UploadFrames} no_pose_upload_frames={c.NoUploadFrames} blend_upload_frames={c.BlendFrames} fractional_blend_frames={c.FractionalBlendFrames} no_tick_blend_frames={c.NoTickBlendFrames} worker_pending_frames={c.PendingFrames} tool_intent={(view.ToolIntent ? 1 : 0)} max_span_ticks=8 no_tick_blend_calls={c.NoTickBlendCalls} no_tick_blend_total_ms={c.NoTickBlendMilliseconds:0.000} no_tick_blend_mean_ms={(calls > 0 ? c.NoTickBlendMilliseconds / calls : 0.0):0.000} no_tick_blend_max_ms={c.NoTickBlendMaximumMilliseconds:0.000} root_active={(motion is { DelayedRootMotionIsActive: true } ? 1 : 0)} root_resets={resets - _rootResets} root_clamps={clamps - _rootClamps} root_stalls={stalls - _rootStalls} root_throughput={root?.Timeline.ThroughputRate ?? 0.0:0.0000} root_playback={root?.Timeline.PlaybackRate ?? 0.0:0.0000} root_lead_ms={(root?.Timeline.BufferedLeadSeconds ?? 0.0) * 1000.0:0.00} root_offset_x={root?.CurrentDelayedRootOffsetX ?? 0f:0.0000} smoke_delayed_active={(world is { DelayedSmokeGeometryActive: true } ? 1 : 0)} smoke_records={smoke} smoke_matched={matched} smoke_born={born} smoke_died={died} smoke_ambiguous={world?.DelayedSmoke.AmbiguousCount ?? 0} smoke_dropped=0 generic_budget_level={view.AdaptiveVisualLevel} generic_mesh_quads={world?.SourceEffects.QuadCount ?? 0} generic_candidates={budget?.PreparedOptionalCount ?? 0} generic_admitted={budget?.AdmittedOptionalCount ?? 0} generic_retained={budget?.RetainedOptionalCount ?? 0} pose_world_x={(double.IsFinite(poseX) ? poseX : 0.0):0.000} pixel_motion_measured=0");
        _rootResets = resets;
        _rootClamps = clamps;
        _rootStalls = stalls;
        c.ResetWindow();
    }
}
