/*
 * Measures where the time of one host frame goes and logs the frames that stall.
 * BeginFrameWorkDiagnostics samples a set of counters, CaptureNativeCallDiagnostics keeps the
 * native call made in between, and EndFrameWorkDiagnostics samples again and subtracts. They must
 * run in that order within a frame, because the start sample, the start timestamp and the active
 * flag are shared through fields. The finished sample is kept for one more frame, so that a stall
 * can be logged together with the frame before it. The formatting methods use the invariant
 * culture, so the lines read the same on any device.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>
    /// Reaching either limit alone makes a frame a stall: this one is for work between begin and
    /// end, the next for the whole frame interval.
    /// </summary>
    public const double FrameStallWorkMilliseconds = 35;
    public const double FrameStallIntervalMilliseconds = 50;

    private double _nativeWaitMilliseconds;
    private FramePhaseSample _framePhaseStart;
    /// <summary>
    /// The last frame that was measured to its end. Frames that are skipped leave it untouched, so
    /// its frame number must be checked before it is taken for the frame just before.
    /// </summary>
    private FramePhaseSample _previousFramePhases;
    private FrameWorkInfo _currentNativeCall;
    private long _frameWorkStart;
    private int _frameCompletedTicks;
    /// <summary>
    /// Decided once per frame in BeginFrameWorkDiagnostics; while it is false, the capture and end
    /// steps return without touching the samples.
    /// </summary>
    private bool _frameDiagnosticsActive;
    private readonly DivuvoFrameStallLog _frameStallLog = new();

    internal FramePhaseSample PreviousFramePhases => _previousFramePhases;

    /// <summary>
    /// Copies the counters as they stand; a single reading says nothing about a frame until
    /// Difference subtracts an earlier one. Ticks, Late, Debt, MainWork and NativeCall are not
    /// counters and are filled in by EndFrameWorkDiagnostics.
    /// </summary>
    private FramePhaseSample ReadFramePhaseCounters() => new()
    {
        Frame = FrameCount,
        Gc = GC.CollectionCount(0),
        Native = _androidRuntimeNativeMilliseconds,
        NativeWait = _nativeWaitMilliseconds,
        Snapshot = _androidRuntimeSnapshotMilliseconds,
        Events = _androidRuntimeEventMilliseconds,
        Ship = _androidRuntimeShipPresentationMilliseconds,
        Fill = _androidRuntimeShipFillMilliseconds,
        Upload = _androidRuntimeShipUploadMilliseconds,
        Vfx = _androidRuntimeWorldVfxMilliseconds,
        World = _androidRuntimeWorldPresentationMilliseconds,
        Ocean = _androidRuntimeOceanPresentationMilliseconds,
        Controls = _androidRuntimeControlsMilliseconds,
    };

    private void BeginFrameWorkDiagnostics()
    {
        // Cleared before the checks, so a frame that makes no native call reports zeros instead of
        // the values of an earlier frame.
        _frameCompletedTicks = 0;
        _currentNativeCall = default;
        if (_state != AppState.Running || _session is null || _suspended || _qaManualStepping)
        {
            _frameDiagnosticsActive = false;
            return;
        }

        // Frames of a sliced ship load are left out of the measurement altogether.
        _frameDiagnosticsActive = !_frameSlicedShipLoadActive;
        if (!_frameDiagnosticsActive)
        {
            return;
        }

        _frameWorkStart = Stopwatch.GetTimestamp();
        _framePhaseStart = ReadFramePhaseCounters();
    }

    /// <summary>
    /// A second call in the same frame replaces the first, for the tick count too, so the sample
    /// describes the last call. The performance experiment is fed from here only while the frame is
    /// being measured.
    /// </summary>
    private void CaptureNativeCallDiagnostics(IDivuvoHostSession session, int completedTicks)
    {
        if (!_frameDiagnosticsActive)
        {
            return;
        }

        _frameCompletedTicks = completedTicks;
        _currentNativeCall = session.ReadFrameWorkInfo();
        ObserveNativePerformanceCall(_currentNativeCall, completedTicks);
    }

    private void EndFrameWorkDiagnostics(long lateStart)
    {
        // The state is tested again because the session, the app state or suspension may have
        // changed since the frame began. Returning here also keeps the frame from becoming the
        // previous sample.
        if (!_frameDiagnosticsActive || _session is null || _state != AppState.Running || _suspended
            || _startForegroundClockOnNextUpdate || _skipAndroidFrameTimingForCurrentFrame)
        {
            return;
        }

        long end = Stopwatch.GetTimestamp();
        FramePhaseSample now = ReadFramePhaseCounters();
        FramePhaseSample result = Difference(now, _framePhaseStart);
        // Difference leaves the frame number at zero, so it is set from the end reading.
        result.Frame = now.Frame;
        result.Ticks = _frameCompletedTicks;
        // Stopwatch ticks become milliseconds: at a frequency of 10,000,000, a span of 50,000
        // ticks gives 5 ms. A negative span counts as zero.
        result.Late = Math.Max(0, end - lateStart) * 1000.0 / Stopwatch.Frequency;
        result.Debt = _accumulator * 1000;
        result.MainWork = Math.Max(0, end - _frameWorkStart) * 1000.0 / Stopwatch.Frequency;
        result.NativeCall = _currentNativeCall;

        double frameMilliseconds = App.Time.UnscaledDeltaTimeAsDouble * 1000;
        // The stall log is asked only about frames over a limit, and its answer decides whether
        // the two lines are written. It receives the longer of the two durations.
        if (IsFrameStall(result.MainWork, frameMilliseconds)
            && _frameStallLog.Stall(RealTime, result.Frame, Math.Max(frameMilliseconds, result.MainWork)))
        {
            Log.Info(FormatFrameStallPreviousLine(result.Frame, frameMilliseconds, _previousFramePhases));
            Log.Info(FormatFrameStallCurrentLine(result));
        }
        // Asked on every measured frame, not just on stalls, so a summary can appear during a
        // smooth one.
        if (_frameStallLog.TakeSummary(RealTime) is { } summary)
        {
            Log.Info(summary);
        }

        // Replaced only after logging, since the line for the previous frame still needs the old
        // sample.
        _previousFramePhases = result;
    }

    /// <summary>
    /// The limits are inclusive: 35 ms of work in a 20 ms interval is a stall, while 34.9 ms in
    /// 49.9 ms is not.
    /// </summary>
    public static bool IsFrameStall(double mainWorkMilliseconds, double frameMilliseconds) =>
        mainWorkMilliseconds >= FrameStallWorkMilliseconds || frameMilliseconds >= FrameStallIntervalMilliseconds;

    /// <summary>
    /// Subtracts the counters only; the other members keep their defaults for the caller to set. A
    /// counter added to ReadFramePhaseCounters must be added here too, or it reads as zero.
    /// </summary>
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

    public static string FormatFrameStallPreviousLine(int frame, double frameMilliseconds, in FramePhaseSample previous)
    {
        // The handler moves to a pooled array if the text outgrows the stack buffer, so a longer
        // line is not cut. ToStringAndClear gives that array back.
        var text = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture, stackalloc char[StallLineChars]);
        text.AppendLiteral("DIVUVO_FRAME_STALL event=");
        text.AppendFormatted(frame);
        text.AppendLiteral(" phase=previous interval_ms=");
        text.AppendFormatted(frameMilliseconds, "0.00");
        text.AppendLiteral(" ");
        // For a stall in frame 120, a sample of frame 119 is printed, but one of frame 118 is
        // reported as unavailable. The second test rejects the empty sample, whose frame 0 would
        // otherwise match a stall in frame 1.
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
    public static string FormatFrameStallCurrentLine(in FramePhaseSample current)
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

    /// <summary>
    /// The handler is a mutable struct and must be passed by reference; text appended to a copy
    /// would be missing from the caller's line.
    /// </summary>
    private static void AppendFramePhases(ref DefaultInterpolatedStringHandler text, in FramePhaseSample s)
    {
        // Nanoseconds to milliseconds: 2,500,000 ns is written as 2.50.
        const double Ms = 1e-6;
        // The keys starting with last_ describe this one native call, whereas the counter values
        // before them cover the whole frame.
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
