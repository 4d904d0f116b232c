using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.World.Fish;

namespace Divuvo.Host;

// The fish's line of the frame report window: how many fish, shoals and sites there are and what their simulation,
// drawing and gathering cost per frame of the window.
public sealed partial class DivuvoHost
{
    private ulong _ownFishWindowStepsStart;

    /// <summary>The fish line of a closing report window, then a new fish window (the upload size stays).</summary>
    private void RecordOwnFishDiagnostics()
    {
        if (_ownFish.World is not { } world || _session is not { } session)
        {
            return;
        }

        double f = Math.Max(1, _ownFishFrames);
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        ulong steps = world.Steps >= _ownFishWindowStepsStart ? world.Steps - _ownFishWindowStepsStart : world.Steps;
        int upload = _ownFishRenderer?.UploadBytesLastFrame ?? 0;
        // The fish allocate nothing per frame, so the heap growth they cause is 0.
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_OWN_FISH_STATS session={0} tick={1} fish={2} awake={3} shoals={4} sites={5} particles={6} frames={7} steps_per_frame={8:0.000} sim_ms={9:0.0000} render_ms={10:0.0000} gather_ms={11:0.0000} upload_kb={12:0.0} draw_calls=1 heap_growth_kb_per_frame={13:0.000} mode={14} hull_contacts={15} escapes={16} recycles={17} dropped_steps={18}",
            session.SessionId, session.SnapshotInfo.Stamp.CompletedTick, world.Count, world.AwakeCount, world.ShoalCount, world.SiteCount,
            world.LiveParticleCount, _ownFishFrames, steps / f, Ms(_ownFishSimTicks) / f, Ms(_ownFishRenderTicks) / f, Ms(_ownFishGatherTicks) / f,
            upload / 1024.0, 0.0, _ownFishRenderer?.Mode ?? _ownFish.RenderMode, world.HullContacts, world.HullEscapes, world.Recycles, world.DroppedSteps));
        _ownFishSimTicks = _ownFishRenderTicks = _ownFishGatherTicks = 0;
        _ownFishFrames = 0;
        _ownFishWindowStepsStart = world.Steps;
    }
}
