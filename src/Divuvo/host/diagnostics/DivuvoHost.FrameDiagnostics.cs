using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public const double FrameStallWorkMilliseconds = 35;
    public const double FrameStallIntervalMilliseconds = 50;

    private double _nativeWaitMilliseconds;
    private FramePhaseSample _framePhaseStart;
    private FramePhaseSample _previousFramePhases;
    private FrameWorkInfo _currentNativeCall;
    private long _frameWorkStart;
    private int _frameCompletedTicks;
    private bool _frameDiagnosticsActive;
    private double _nextFrameStallLogTime;

    internal FramePhaseSample PreviousFramePhases => _previousFramePhases;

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
        _frameCompletedTicks = 0;
        _currentNativeCall = default;
        if (_state != AppState.Running || _session is null || _suspended || _qaManualStepping)
        {
            _frameDiagnosticsActive = false;
            return;
        }

        _frameDiagnosticsActive = !_frameSlicedShipLoadActive;
        if (!_frameDiagnosticsActive)
        {
            return;
        }

        _frameWorkStart = Stopwatch.GetTimestamp();
        _framePhaseStart = ReadFramePhaseCounters();
    }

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
        if (!_frameDiagnosticsActive || _session is null || _state != AppState.Running || _suspended
            || _startForegroundClockOnNextUpdate || _skipAndroidFrameTimingForCurrentFrame)
        {
            return;
        }

        long end = Stopwatch.GetTimestamp();
        FramePhaseSample now = ReadFramePhaseCounters();
        FramePhaseSample result = Difference(now, _framePhaseStart);
        result.Frame = now.Frame;
        result.Ticks = _frameCompletedTicks;
        result.Late = Math.Max(0, end - lateStart) * 1000.0 / Stopwatch.Frequency;
        result.Debt = _accumulator * 1000;
        result.MainWork = Math.Max(0, end - _frameWorkStart) * 1000.0 / Stopwatch.Frequency;
        result.NativeCall = _currentNativeCall;

        double frameMilliseconds = App.Time.UnscaledDeltaTimeAsDouble * 1000;
        if (IsFrameStall(result.MainWork, frameMilliseconds) && RealTime >= _nextFrameStallLogTime)
        {
            _nextFrameStallLogTime = RealTime + 1;
            Log.Info(FormatFrameStallPreviousLine(result.Frame, frameMilliseconds, _previousFramePhases));
            Log.Info(FormatFrameStallCurrentLine(result));
        }

        _previousFramePhases = result;
    }

    public static bool IsFrameStall(double mainWorkMilliseconds, double frameMilliseconds) =>
        mainWorkMilliseconds >= FrameStallWorkMilliseconds || frameMilliseconds >= FrameStallIntervalMilliseconds;

    private static FramePhaseSample Difference(in FramePhaseSample end, in FramePhaseSample start) => new()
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

    public static string FormatFrameStallPreviousLine(int frame, double frameMilliseconds, in FramePhaseSample previous)
    {
        string phases = previous.Frame == frame - 1 && previous.Frame > 0 ? FormatFramePhases(previous) : "previous=unavailable";
        return string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_FRAME_STALL event={0} phase=previous interval_ms={1:0.00} {2}", frame, frameMilliseconds, phases);
    }

    // The desktop engine has no GPU frame-timing feature, so the GPU time is always unavailable.
    public static string FormatFrameStallCurrentLine(in FramePhaseSample current) => string.Format(CultureInfo.InvariantCulture,
        "DIVUVO_FRAME_STALL event={0} phase=current last_completed_gpu_ms={1} gpu_frame_start_timestamp={2} {3}",
        current.Frame, "unavailable", 0, FormatFramePhases(current));

    public static string FormatFramePhases(in FramePhaseSample s)
    {
        const double Ms = 1e-6;
        FrameWorkInfo c = s.NativeCall;
        return string.Format(CultureInfo.InvariantCulture,
            "frame={0} ticks={1} host_wall_ms={2:0.00} debt_ms={3:0.00} gc0={4} native_batch_ms={5:0.00} copy_ms={6:0.00} events_ms={7:0.00} ship_ms={8:0.00} fill_ms={9:0.00} upload_ms={10:0.00} world_ms={11:0.00} vfx_ms={12:0.00} ocean_ms={13:0.00} controls_ms={14:0.00} late_ms={15:0.00} last_call_tick={16} last_call_ticks={17} last_world_ms={18:0.00} last_owner_cpu_ms={19:0.00} last_spring_ms={20:0.00} last_light_ms={21:0.00} last_sim_tail_wait_ms={22:0.00} last_light_tail_wait_ms={23:0.00} last_snapshot_ms={24:0.00} last_motion_ms={25:0.00} last_max_tick_ms={26:0.00}",
            s.Frame, s.Ticks, s.MainWork, s.Debt, s.Gc, s.Native, s.Snapshot, s.Events, s.Ship, s.Fill, s.Upload, s.World, s.Vfx,
            s.Ocean, s.Controls, s.Late, c.CompletedTick, c.CompletedTicks, c.WorldNanoseconds * Ms, c.OwnerCpuNanoseconds * Ms,
            c.SpringNanoseconds * Ms, c.LightNanoseconds * Ms, c.SimulationWaitNanoseconds * Ms, c.LightWaitNanoseconds * Ms,
            c.SnapshotNanoseconds * Ms, c.MotionNanoseconds * Ms, c.MaxWorldNanoseconds * Ms);
    }
}
