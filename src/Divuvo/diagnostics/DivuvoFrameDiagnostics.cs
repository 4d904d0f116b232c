using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Diagnostics;

/// <summary>
/// The frame's work diagnostics: the phase counters at the start of a measured frame, the library call the frame
/// made, and at its end the frame's phases; a frame that stalls (35 ms of work or 50 ms between frames) logs its
/// previous and its own phases, a line each, at most once a second of real time.
/// </summary>
internal sealed class DivuvoFrameDiagnostics
{
    public const double StallWorkMilliseconds = 35;
    public const double StallIntervalMilliseconds = 50;

    private readonly Func<FramePhaseSample> _readCounters;
    /// <summary>Real seconds between two stall reports at the least.</summary>
    public const double StallReportIntervalSeconds = 1;

    private FramePhaseSample _framePhaseStart;
    private FramePhaseSample _previousFramePhases;
    private FrameWorkInfo _currentNativeCall;
    private long _frameWorkStart;
    private int _frameCompletedTicks;
    private bool _frameDiagnosticsActive;
    private double _nextFrameStallLogTime;

    /// <param name="readCounters">The phase counters as they stand (frame, collections, the runtime's timings).</param>
    public DivuvoFrameDiagnostics(Func<FramePhaseSample> readCounters) => _readCounters = readCounters;

    /// <summary>The wall clock a frame's work is measured on, in stopwatch ticks; the tests of the stall reports give
    /// it a clock of their own, on which a slow step takes exactly the time they say.</summary>
    internal Func<long> WallClock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>The last measured frame's phases.</summary>
    public FramePhaseSample Previous => _previousFramePhases;

    /// <summary>This frame is measured.</summary>
    public bool Active => _frameDiagnosticsActive;

    /// <summary>When this frame's work began (stopwatch), 0 when it is not measured.</summary>
    public long ActiveWorkStart => _frameDiagnosticsActive ? _frameWorkStart : 0;

    /// <summary>The frame begins: measured while a ship plays, not while a sliced load runs.</summary>
    public void Begin(bool playing, bool slicedLoad)
    {
        _frameCompletedTicks = 0;
        _currentNativeCall = default;
        if (!playing)
        {
            _frameDiagnosticsActive = false;
            return;
        }

        _frameDiagnosticsActive = !slicedLoad;
        if (!_frameDiagnosticsActive)
        {
            return;
        }

        _frameWorkStart = WallClock();
        _framePhaseStart = _readCounters();
    }

    /// <summary>The library call of this measured frame and the ticks it completed.</summary>
    public void NoteNativeCall(in FrameWorkInfo call, int completedTicks)
    {
        _frameCompletedTicks = completedTicks;
        _currentNativeCall = call;
    }

    /// <summary>The frame ends: its phases since the start, and the stall lines when it stalled.</summary>
    /// <param name="lateStart">When the late frame began (stopwatch).</param>
    /// <param name="debtMilliseconds">The tick accumulator at the end.</param>
    /// <param name="frameMilliseconds">The time since the last frame.</param>
    /// <param name="now">Real time since start-up, s.</param>
    public void EndFrameWorkDiagnostics(long lateStart, double debtMilliseconds, double frameMilliseconds, double now)
    {
        if (!_frameDiagnosticsActive)
        {
            return;
        }

        long end = WallClock();
        FramePhaseSample sample = _readCounters();
        FramePhaseSample result = Difference(sample, _framePhaseStart);
        result.Frame = sample.Frame;
        result.Ticks = _frameCompletedTicks;
        result.Late = Math.Max(0, end - lateStart) * 1000.0 / Stopwatch.Frequency;
        result.Debt = debtMilliseconds;
        result.MainWork = Math.Max(0, end - _frameWorkStart) * 1000.0 / Stopwatch.Frequency;
        result.NativeCall = _currentNativeCall;

        if (IsFrameStall(result.MainWork, frameMilliseconds) && now >= _nextFrameStallLogTime)
        {
            _nextFrameStallLogTime = now + StallReportIntervalSeconds;
            Log.Info(FormatStallPreviousLine(result.Frame, frameMilliseconds, _previousFramePhases));
            Log.Info(FormatStallCurrentLine(result));
        }

        _previousFramePhases = result;
    }

    public static bool IsFrameStall(double mainWorkMilliseconds, double frameMilliseconds) =>
        mainWorkMilliseconds >= StallWorkMilliseconds || frameMilliseconds >= StallIntervalMilliseconds;

    /// <summary>What the phase counters added between two samples.</summary>
    internal static FramePhaseSample Difference(in FramePhaseSample end, in FramePhaseSample start) => new()
    {
        Gc = end.Gc - start.Gc,
        Native = end.Native - start.Native,
        NativeWait = end.NativeWait - start.NativeWait,
        Snapshot = end.Snapshot - start.Snapshot,
        Events = end.Events - start.Events,
        Ship = end.Ship - start.Ship,
        Fill = end.Fill - start.Fill,
        Upload = end.Upload - start.Upload,
        World = end.World - start.World,
        Vfx = end.Vfx - start.Vfx,
        Ocean = end.Ocean - start.Ocean,
        Controls = end.Controls - start.Controls,
    };

    // PERF: a stall line is built straight into one string on a stack buffer: no boxed number and no phases string
    // in between, so a machine that stalls every second pays only for the lines it writes.
    private const int StallLineChars = 1024;

    public static string FormatStallPreviousLine(int frame, double frameMilliseconds, in FramePhaseSample previous)
    {
        var text = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture, stackalloc char[StallLineChars]);
        text.AppendLiteral("DIVUVO_FRAME_STALL event=");
        text.AppendFormatted(frame);
        text.AppendLiteral(" phase=previous interval_ms=");
        text.AppendFormatted(frameMilliseconds, "0.00");
        text.AppendLiteral(" ");
        if (previous.Frame == frame - 1 && previous.Frame > 0)
        {
            AppendFramePhases(ref text, previous);
        }
        else
        {
            text.AppendLiteral("previous=unavailable");
        }
        return text.ToStringAndClear();
    }

    // The desktop engine has no GPU frame-timing feature, so the GPU time is always unavailable.
    public static string FormatStallCurrentLine(in FramePhaseSample current)
    {
        var text = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture, stackalloc char[StallLineChars]);
        text.AppendLiteral("DIVUVO_FRAME_STALL event=");
        text.AppendFormatted(current.Frame);
        text.AppendLiteral(" phase=current last_completed_gpu_ms=unavailable gpu_frame_start_timestamp=0 ");
        AppendFramePhases(ref text, current);
        return text.ToStringAndClear();
    }

    public static string FormatFramePhases(in FramePhaseSample s)
    {
        var text = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture, stackalloc char[StallLineChars]);
        AppendFramePhases(ref text, s);
        return text.ToStringAndClear();
    }

    private static void AppendFramePhases(ref DefaultInterpolatedStringHandler text, in FramePhaseSample s)
    {
        const double Ms = 1e-6;
        FrameWorkInfo c = s.NativeCall;
        text.AppendLiteral("frame=");
        text.AppendFormatted(s.Frame);
        text.AppendLiteral(" ticks=");
        text.AppendFormatted(s.Ticks);
        AppendMilliseconds(ref text, " host_wall_ms=", s.MainWork);
        AppendMilliseconds(ref text, " debt_ms=", s.Debt);
        text.AppendLiteral(" gc0=");
        text.AppendFormatted(s.Gc);
        AppendMilliseconds(ref text, " native_batch_ms=", s.Native);
        AppendMilliseconds(ref text, " copy_ms=", s.Snapshot);
        AppendMilliseconds(ref text, " events_ms=", s.Events);
        AppendMilliseconds(ref text, " ship_ms=", s.Ship);
        AppendMilliseconds(ref text, " fill_ms=", s.Fill);
        AppendMilliseconds(ref text, " upload_ms=", s.Upload);
        AppendMilliseconds(ref text, " world_ms=", s.World);
        AppendMilliseconds(ref text, " vfx_ms=", s.Vfx);
        AppendMilliseconds(ref text, " ocean_ms=", s.Ocean);
        AppendMilliseconds(ref text, " controls_ms=", s.Controls);
        AppendMilliseconds(ref text, " late_ms=", s.Late);
        text.AppendLiteral(" last_call_tick=");
        text.AppendFormatted(c.CompletedTick);
        text.AppendLiteral(" last_call_ticks=");
        text.AppendFormatted(c.CompletedTicks);
        AppendMilliseconds(ref text, " last_world_ms=", c.WorldNanoseconds * Ms);
        AppendMilliseconds(ref text, " last_owner_cpu_ms=", c.OwnerCpuNanoseconds * Ms);
        AppendMilliseconds(ref text, " last_spring_ms=", c.SpringNanoseconds * Ms);
        AppendMilliseconds(ref text, " last_light_ms=", c.LightNanoseconds * Ms);
        AppendMilliseconds(ref text, " last_sim_tail_wait_ms=", c.SimulationWaitNanoseconds * Ms);
        AppendMilliseconds(ref text, " last_light_tail_wait_ms=", c.LightWaitNanoseconds * Ms);
        AppendMilliseconds(ref text, " last_snapshot_ms=", c.SnapshotNanoseconds * Ms);
        AppendMilliseconds(ref text, " last_motion_ms=", c.MotionNanoseconds * Ms);
        AppendMilliseconds(ref text, " last_max_tick_ms=", c.MaxWorldNanoseconds * Ms);
    }

    private static void AppendMilliseconds(ref DefaultInterpolatedStringHandler text, string key, double milliseconds)
    {
        text.AppendLiteral(key);
        text.AppendFormatted(milliseconds, "0.00");
    }
}
