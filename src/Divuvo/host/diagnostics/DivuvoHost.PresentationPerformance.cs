/*
 * Measures what the stages of the world presentation cost per frame. At start-up two launch
 * options are parsed into the meter's switch and the ocean path flag. From then on Begin opens a
 * presented frame, Start and Record bracket a stage, the ocean batch adds its counts, and End
 * checks whether the window is due. The meter's tables and the window fields here describe one and
 * the same window, so they are cleared together in ResetPresentationPerformanceWindow. While the
 * meter's EpochPending is set, ocean counts and End are ignored until Begin opens a fresh window.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;

namespace Divuvo.Host;

// Per-stage timings of the world presentation, switched on by launch options for tuning on devices, and logged
// as two records (groups, then sub-timings) every five seconds.
public sealed partial class DivuvoHost
{
    /// <summary>Seconds of real time one diagnostics window covers.</summary>
    public const double PresentationPerformanceIntervalSeconds = 5;

    /// <summary>
    /// Indexed by the PresentationPerformanceStage value, so the order here must follow that enum:
    /// the seven groups first, then the twelve sub-timings. A name out of place would label another
    /// stage's time without any error.
    /// </summary>
    public static readonly string[] PresentationPerformanceNames =
    [
        "ocean_fx", "source_vfx", "highlights", "interactive", "npc", "storm", "outcome", "ocean_fill_sub",
        "ocean_upload_sub", "storm_material_sub", "ocean_material_sub", "lamp_material_sub", "source_material_sub",
        "structure_material_sub", "hq_material_sub", "generic_material_sub", "stars_sub", "source_generic_sub",
        "source_p0b_sub",
    ];

    private readonly DivuvoPresentationPerformanceMeter _presentationPerformance = new();
    private bool _packedOceanFxPresentation;
    private ulong _presentationPerformanceSession;
    private double _presentationPerformanceWindowStart;
    /// <summary>
    /// Frame number before the first counted frame, so that end minus start is the number of frames
    /// in the window.
    /// </summary>
    private int _presentationPerformanceStartFrame;
    private ulong _presentationPerformanceStartTick;
    private int _presentationPerformanceWorldCalls;
    private long _presentationPerformanceOceanQuads;
    private long _presentationPerformanceOceanUploads;
    private long _presentationPerformanceOceanBytes;

    internal DivuvoPresentationPerformanceMeter PresentationPerformanceMeter => _presentationPerformance;

    internal bool PresentationPerformanceEnabled => _presentationPerformance.Enabled;

    internal bool PackedOceanFxPresentation => _packedOceanFxPresentation;

    /// <summary>Reads the diagnostics and ocean-path options once at start-up; bad values change nothing.</summary>
    private void TryApplyPresentationPerformanceLaunchOverrides()
    {
        // Runs before the two options are read, so their rejection below does not stop the motion
        // trace option from being applied.
        TryApplyMotionTraceLaunchOverride();
        string? diagnostics = ReadPerformanceExperimentExtra("divuvo_presentation_diagnostics");
        string? path = ReadPerformanceExperimentExtra("divuvo_ocean_fx_path");
        // Both options are judged together before anything is assigned: one bad value leaves the
        // path and the meter as they were, even if the other was good.
        if (!TryParsePresentationPerformanceOptions(diagnostics, path, out bool enabled, out bool packed))
        {
            Log.Warning("DIVUVO_PRESENTATION_PERF_REJECTED reason=invalid_options");
            return;
        }
        _packedOceanFxPresentation = packed;
        _presentationPerformance.Enable(enabled);
        // With neither option given the defaults are still applied above, but no configuration
        // line is written.
        if (diagnostics is not null || path is not null)
        {
            Log.Info("DIVUVO_PRESENTATION_PERF_CONFIG diagnostics=" + (enabled ? "on" : "off") + " ocean_path="
                + PresentationPerformanceOceanPathName(packed) + " interval_seconds=5 sub_timings_overlap_parents=1 physics_unchanged=1");
        }
    }

    /// <summary>
    /// The diagnostics switch ("0", "1", "false", "true") and the ocean FX path ("legacy", "packed"); none means
    /// the default. The packed path alone also turns diagnostics on, since it exists to be measured.
    /// </summary>
    public static bool TryParsePresentationPerformanceOptions(string? diagnostics, string? path, out bool enabled, out bool packed)
    {
        // Set first so that a rejected option also hands back false for both results.
        enabled = false;
        packed = false;
        // The match is exact and case-sensitive: "True" or an empty string is refused, while null
        // passes as not given.
        if (diagnostics is not null && diagnostics is not ("0" or "1" or "false" or "true"))
        {
            return false;
        }
        if (path is not null && path is not ("legacy" or "packed"))
        {
            return false;
        }
        packed = path == "packed";
        // An explicit diagnostics value wins over the path. With "packed" and no diagnostics value
        // this is true; with "packed" and "0" the packed path is used but nothing is measured.
        enabled = diagnostics is "1" or "true" || (packed && diagnostics is null);
        return true;
    }

    /// <summary>
    /// The name written to the log, which for the unpacked path differs from the "legacy" that the
    /// option accepts.
    /// </summary>
    public static string PresentationPerformanceOceanPathName(bool packed) => packed ? "packed" : "array_streams_static_uv1";

    /// <summary>
    /// The returned value is to be handed back to PresentationPerformanceRecord as the start of the
    /// interval.
    /// </summary>
    private long PresentationPerformanceStart() => _presentationPerformance.Start();

    private void PresentationPerformanceRecord(PresentationPerformanceStage stage, long start) =>
        _presentationPerformance.Record((int)stage, start);

    /// <summary>Opens a presented frame; a new session or epoch starts a new window that includes this frame.</summary>
    private void BeginPresentationPerformanceFrame(ulong sessionId, ulong completedTick)
    {
        if (!_presentationPerformance.Enabled || sessionId == 0)
        {
            return;
        }
        if (_presentationPerformance.EpochPending || sessionId != _presentationPerformanceSession)
        {
            // Cleared before the frame goes on, since ocean counts and the closing call of this
            // same frame are dropped while it is set.
            _presentationPerformance.EpochPending = false;
            _presentationPerformanceSession = sessionId;
            ResetPresentationPerformanceWindow(RealTime, completedTick);
            // The reset stores the current FrameCount, which would leave this frame out. Opened at
            // frame 100, the window starts at 99, so closing at frame 100 counts one frame. The
            // reset in the closing call needs no such step, because its frame is already counted.
            _presentationPerformanceStartFrame--;
        }
        // Comes after the possible reset, so the frame that opens a window is counted in it.
        _presentationPerformanceWorldCalls++;
    }

    /// <summary>
    /// Takes the time from the caller, so that a closing window and the next one can share one
    /// instant with no gap between them.
    /// </summary>
    private void ResetPresentationPerformanceWindow(double now, ulong completedTick)
    {
        _presentationPerformance.Clear();
        _presentationPerformanceWindowStart = now;
        _presentationPerformanceStartFrame = FrameCount;
        _presentationPerformanceStartTick = completedTick;
        _presentationPerformanceWorldCalls = 0;
        _presentationPerformanceOceanQuads = 0;
        _presentationPerformanceOceanUploads = 0;
        _presentationPerformanceOceanBytes = 0;
    }

    /// <summary>Adds one frame's ocean FX batch: quads drawn, vertices uploaded and their bytes.</summary>
    private void RecordOceanPresentationPerformanceCounts(long quads, long uploadedVertices, long uploadedBytes)
    {
        // Counts arriving while an epoch is pending would be wiped by the reset in the next Begin,
        // so they are not added.
        if (!_presentationPerformance.Enabled || _presentationPerformance.EpochPending)
        {
            return;
        }
        _presentationPerformanceOceanQuads += quads;
        _presentationPerformanceOceanUploads += uploadedVertices;
        _presentationPerformanceOceanBytes += uploadedBytes;
    }

    /// <summary>Closes a presented frame; every five seconds writes the two records and starts a new window.</summary>
    private void EndPresentationPerformanceFrame(ulong sessionId, ulong completedTick)
    {
        if (!_presentationPerformance.Enabled || _presentationPerformance.EpochPending || sessionId == 0)
        {
            return;
        }
        double now = RealTime;
        double elapsed = now - _presentationPerformanceWindowStart;
        // The window closes on the first frame at or past the interval, so it may run longer, for
        // example 5.012 seconds; the record carries the measured length.
        if (elapsed < PresentationPerformanceIntervalSeconds)
        {
            return;
        }
        // Both records are formatted from the same totals, groups first, so the reset has to wait
        // until after the loop.
        for (int pass = 0; pass < 2; pass++)
        {
            Log.Info(FormatPresentationPerformanceRecord(pass == 1, sessionId, _presentationPerformanceStartTick, completedTick,
                _packedOceanFxPresentation, _presentationPerformanceStartFrame, FrameCount, _presentationPerformanceWorldCalls, elapsed,
                _presentationPerformance.Ticks, _presentationPerformance.Calls, _presentationPerformanceOceanQuads,
                _presentationPerformanceOceanUploads, _presentationPerformanceOceanBytes));
        }
        // Reuses the time read above, so the time spent writing the records falls into the next
        // window.
        ResetPresentationPerformanceWindow(now, completedTick);
    }

    /// <summary>One diagnostics record: per-frame milliseconds of the seven groups (with calls and ocean counts) or
    /// of the twelve sub-timings. A window of no frames divides by one.</summary>
    public static string FormatPresentationPerformanceRecord(bool sub, ulong session, ulong startTick, ulong endTick, bool packed,
        int startFrame, int endFrame, int worldCalls, double elapsedSeconds, ReadOnlySpan<long> ticks, ReadOnlySpan<int> calls,
        long oceanQuads, long oceanUploads, long oceanBytes)
    {
        // Checked up front because the loops below index both tables by stage; longer tables are
        // accepted and their tail ignored.
        if (ticks.Length < (int)PresentationPerformanceStage.Count || calls.Length < (int)PresentationPerformanceStage.Count)
        {
            throw new ArgumentException("The stage tables are shorter than the stage list", nameof(ticks));
        }
        int frames = Math.Max(1, endFrame - startFrame);
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder(1024);
        text.Append("DIVUVO_PRESENTATION_PERF phase=").Append(sub ? "sub" : "groups")
            .Append(" session=").Append(session.ToString(c))
            .Append(" start_tick=").Append(startTick.ToString(c))
            .Append(" end_tick=").Append(endTick.ToString(c))
            .Append(" start_frame=").Append(startFrame.ToString(c))
            .Append(" end_frame=").Append(endFrame.ToString(c))
            .Append(" ocean_path=").Append(PresentationPerformanceOceanPathName(packed))
            .Append(" frames=").Append(frames.ToString(c))
            .Append(" world_calls=").Append(worldCalls.ToString(c))
            .Append(" elapsed_s=").Append(elapsedSeconds.ToString("0.000", c));
        if (!sub)
        {
            // Sums raw ticks rather than the printed values, so the total does not gather the
            // rounding of seven figures.
            long groups = 0;
            for (int i = (int)PresentationPerformanceStage.OceanFx; i <= (int)PresentationPerformanceStage.Outcome; i++)
            {
                groups += ticks[i];
                text.Append(' ').Append(PresentationPerformanceNames[i]).Append("_ms_frame=").Append(PerFrameMilliseconds(ticks[i], frames))
                    .Append(' ').Append(PresentationPerformanceNames[i]).Append("_calls=").Append(calls[i].ToString(c));
            }
            text.Append(" vfx_groups_ms_frame=").Append(PerFrameMilliseconds(groups, frames))
                .Append(" ocean_quads_presented=").Append(oceanQuads.ToString(c))
                .Append(" ocean_vertex_uploads=").Append(oceanUploads.ToString(c))
                .Append(" ocean_vertex_bytes=").Append(oceanBytes.ToString(c));
        }
        else
        {
            // Count is an exclusive bound, whereas the group loop above includes Outcome. The
            // stages from OceanFill on have no call counts in their record.
            for (int i = (int)PresentationPerformanceStage.OceanFill; i < (int)PresentationPerformanceStage.Count; i++)
            {
                text.Append(' ').Append(PresentationPerformanceNames[i]).Append("_ms_frame=").Append(PerFrameMilliseconds(ticks[i], frames));
            }
            // Tells the reader that these times already lie within their parent stages and must
            // not be added to the group total.
            text.Append(" sub_timings_overlap_parents=1");
        }
        return text.ToString();
    }

    /// <summary>
    /// The double factor avoids integer division. At a frequency of 10,000,000, a total of
    /// 3,000,000 ticks over 300 frames is 300 ms, printed as 1.000.
    /// </summary>
    private static string PerFrameMilliseconds(long ticks, int frames) =>
        (ticks * 1000.0 / Stopwatch.Frequency / frames).ToString("0.000", CultureInfo.InvariantCulture);
}
