using System.Diagnostics;
using System.Globalization;
using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;

namespace Divuvo.Diagnostics;

/// <summary>
/// Per-stage timings of the world presentation, switched on by launch options for tuning on devices, and logged as
/// two records (groups, then sub-timings) every five seconds. The host opens and closes each presented frame with
/// its clock; the presentation times its stages into <see cref="Meter"/>.
/// </summary>
internal sealed class DivuvoPresentationPerformanceReport
{
    /// <summary>Seconds of real time one diagnostics window covers.</summary>
    public const double PresentationPerformanceIntervalSeconds = 5;

    public static readonly string[] PresentationPerformanceNames =
    [
        "ocean_fx", "source_vfx", "highlights", "interactive", "npc", "storm", "outcome", "ocean_fill_sub",
        "ocean_upload_sub", "storm_material_sub", "ocean_material_sub", "lamp_material_sub", "source_material_sub",
        "structure_material_sub", "hq_material_sub", "generic_material_sub", "stars_sub", "source_generic_sub",
        "source_p0b_sub",
    ];

    private readonly DivuvoPresentationPerformanceMeter _meter = new();
    private bool _packedOceanFxPresentation;
    private ulong _session;
    private double _windowStart;
    private int _startFrame;
    private ulong _startTick;
    private int _worldCalls;
    private long _oceanQuads;
    private long _oceanUploads;
    private long _oceanBytes;

    public DivuvoPresentationPerformanceMeter Meter => _meter;

    public bool Enabled => _meter.Enabled;

    public bool PackedOceanFxPresentation => _packedOceanFxPresentation;

    /// <summary>Takes the diagnostics and ocean-path options once at start-up; bad values change nothing.</summary>
    public void Configure(string? diagnostics, string? path)
    {
        if (!TryParsePresentationPerformanceOptions(diagnostics, path, out bool enabled, out bool packed))
        {
            Log.Warning("DIVUVO_PRESENTATION_PERF_REJECTED reason=invalid_options");
            return;
        }
        _packedOceanFxPresentation = packed;
        _meter.Enable(enabled);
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
        enabled = false;
        packed = false;
        if (diagnostics is not null && diagnostics is not ("0" or "1" or "false" or "true"))
        {
            return false;
        }
        if (path is not null && path is not ("legacy" or "packed"))
        {
            return false;
        }
        packed = path == "packed";
        enabled = diagnostics is "1" or "true" || (packed && diagnostics is null);
        return true;
    }

    public static string PresentationPerformanceOceanPathName(bool packed) => packed ? "packed" : "array_streams_static_uv1";

    /// <summary>A new diagnostics epoch: the next presented frame starts a new window.</summary>
    public void ResetEpoch() => _meter.EpochPending = true;

    /// <summary>Opens a presented frame; a new session or epoch starts a new window that includes this frame.</summary>
    public void BeginFrame(ulong sessionId, ulong completedTick, double now, int frame)
    {
        if (!_meter.Enabled || sessionId == 0)
        {
            return;
        }
        // Kept: frames are measured as the view presents them, before the list is told of a new session; a window's start
        // tick is of one session, and a record spanning two would mix their ticks.
        if (_meter.EpochPending || sessionId != _session)
        {
            _meter.EpochPending = false;
            _session = sessionId;
            ResetWindow(now, frame, completedTick);
            _startFrame--;
        }
        _worldCalls++;
    }

    private void ResetWindow(double now, int frame, ulong completedTick)
    {
        _meter.Clear();
        _windowStart = now;
        _startFrame = frame;
        _startTick = completedTick;
        _worldCalls = 0;
        _oceanQuads = 0;
        _oceanUploads = 0;
        _oceanBytes = 0;
    }

    /// <summary>Adds one frame's ocean FX batch: quads drawn, vertices uploaded and their bytes.</summary>
    public void RecordOceanCounts(long quads, long uploadedVertices, long uploadedBytes)
    {
        if (!_meter.Enabled || _meter.EpochPending)
        {
            return;
        }
        _oceanQuads += quads;
        _oceanUploads += uploadedVertices;
        _oceanBytes += uploadedBytes;
    }

    /// <summary>Closes a presented frame; every five seconds writes the two records and starts a new window.</summary>
    public void EndFrame(ulong sessionId, ulong completedTick, double now, int frame)
    {
        if (!_meter.Enabled || _meter.EpochPending || sessionId == 0)
        {
            return;
        }
        double elapsed = now - _windowStart;
        if (elapsed < PresentationPerformanceIntervalSeconds)
        {
            return;
        }
        for (int pass = 0; pass < 2; pass++)
        {
            Log.Info(FormatPresentationPerformanceRecord(pass == 1, sessionId, _startTick, completedTick, _packedOceanFxPresentation,
                _startFrame, frame, _worldCalls, elapsed, _meter.Ticks, _meter.Calls, _oceanQuads, _oceanUploads, _oceanBytes));
        }
        ResetWindow(now, frame, completedTick);
    }

    /// <summary>One diagnostics record: per-frame milliseconds of the seven groups (with calls and ocean counts) or
    /// of the twelve sub-timings. A window of no frames divides by one.</summary>
    public static string FormatPresentationPerformanceRecord(bool sub, ulong session, ulong startTick, ulong endTick, bool packed,
        int startFrame, int endFrame, int worldCalls, double elapsedSeconds, ReadOnlySpan<long> ticks, ReadOnlySpan<int> calls,
        long oceanQuads, long oceanUploads, long oceanBytes)
    {
        if (ticks.Length < (int)DivuvoPresentationPerformanceStage.Count || calls.Length < (int)DivuvoPresentationPerformanceStage.Count)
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
            long groups = 0;
            for (int i = (int)DivuvoPresentationPerformanceStage.OceanFx; i <= (int)DivuvoPresentationPerformanceStage.Outcome; i++)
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
            for (int i = (int)DivuvoPresentationPerformanceStage.OceanFill; i < (int)DivuvoPresentationPerformanceStage.Count; i++)
            {
                text.Append(' ').Append(PresentationPerformanceNames[i]).Append("_ms_frame=").Append(PerFrameMilliseconds(ticks[i], frames));
            }
            text.Append(" sub_timings_overlap_parents=1");
        }
        return text.ToString();
    }

    private static string PerFrameMilliseconds(long ticks, int frames) =>
        (ticks * 1000.0 / Stopwatch.Frequency / frames).ToString("0.000", CultureInfo.InvariantCulture);
}
