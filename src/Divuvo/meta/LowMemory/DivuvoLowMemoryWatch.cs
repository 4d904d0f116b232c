using Divuvo.Features;
using Divuvo.Common;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Platform.Memory;

namespace Divuvo.Meta.LowMemory;

/// <summary>
/// The machine's low-memory signal (the desktop stand-in polls how much memory is left): the game holds its visuals
/// lighter for a minute, writes the memory crash keys, logs the facts and sends low_memory, three times a run at most.
/// It listens from the start of analytics.
/// </summary>
internal sealed class DivuvoLowMemoryWatch
{
    public const int LowMemoryEventsPerRun = 3;
    public const double LowMemoryPssSeconds = 30;

    private readonly IDivuvoLowMemoryScene _scene;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;
    private DivuvoDesktopMemory? _signal;
    private bool _hooked;
    private int _eventCount;
    private int _signals;
    private long _pssMegabytes = -1;
    private readonly double _lastUnloadAt = double.NegativeInfinity;
    private double _lastPssAt = double.NegativeInfinity;

    public DivuvoLowMemoryWatch(IDivuvoLowMemoryScene scene, IDivuvoHostStatus status, DivuvoEngineServices engine)
    {
        _scene = scene;
        _status = status;
        _engine = engine;
    }

    /// <summary>The low-memory signal to listen to; tests give one with scripted figures.</summary>
    public DivuvoDesktopMemory? SignalOverride { get; set; }

    /// <summary>Low-memory signals heard this run.</summary>
    public int Signals => _signals;

    internal double LastUnloadAt => _lastUnloadAt;

    internal double LastPssAt => _lastPssAt;

    public void Hook()
    {
        if (_hooked)
        {
            return;
        }

        _hooked = true;
        _signal = SignalOverride ?? new DivuvoDesktopMemory();
    }

    public void Unhook()
    {
        _hooked = false;
        if (_signal is not null && !ReferenceEquals(_signal, SignalOverride))
        {
            _signal.Dispose();
        }

        _signal = null;
    }

    /// <summary>Every frame, from the analytics frame: asks the signal (it reads the machine every few seconds).</summary>
    public void Poll(double now)
    {
        if (_hooked && _signal is { } signal && signal.Poll(now))
        {
            OnLowMemory();
        }
    }

    private void OnLowMemory()
    {
        RespondToLowMemory();
        try
        {
            if (++_eventCount > LowMemoryEventsPerRun)
            {
                return;
            }

            DivuvoAnalytics.Begin("low_memory")
                .Set("mem_mb", GC.GetTotalMemory(false) / 1048576)
                .Set("points", _status.Session is { } session ? (long)session.SnapshotInfo.PositionCount : 0L)
                .Set("app_state", DivuvoAnalyticsAppState.Name(_status))
                .Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("low_memory", exception);
        }
    }

    /// <summary>Reads the machine's memory facts and writes them as crash keys; <paramref name="pssMegabytes"/> is the
    /// set size as last read, -1 when it is not read. A value that cannot be read (-1) writes no key, so an earlier
    /// one stays.</summary>
    public (long Available, long Threshold, bool SystemLow, long NativeHeap) WriteMemoryCrashKeys(long pssMegabytes = -1)
    {
        DivuvoDesktopMemory? signal = _signal;
        long available = signal?.AvailableMegabytes ?? -1;
        long threshold = signal?.ThresholdMegabytes ?? -1;
        bool systemLow = signal?.SystemLow ?? false;
        long nativeHeap = GC.GetTotalMemory(false) / 1048576;
        if (available >= 0)
        {
            DivuvoCrashReports.SetKey("mem_avail_mb", available.ToString(CultureInfo.InvariantCulture));
            DivuvoCrashReports.SetKey("mem_low", systemLow ? "1" : "0");
        }

        if (nativeHeap >= 0)
        {
            DivuvoCrashReports.SetKey("mem_native_mb", nativeHeap.ToString(CultureInfo.InvariantCulture));
        }

        if (pssMegabytes >= 0)
        {
            DivuvoCrashReports.SetKey("mem_pss_mb", pssMegabytes.ToString(CultureInfo.InvariantCulture));
        }

        return (available, threshold, systemLow, nativeHeap);
    }

    private void RespondToLowMemory()
    {
        try
        {
            _signals++;
            double now = _engine.RealTime;
            if (now - _lastPssAt >= LowMemoryPssSeconds)
            {
                _lastPssAt = now;
                _pssMegabytes = Environment.WorkingSet / 1048576;
            }

            (long available, long threshold, bool systemLow, long nativeHeap) = WriteMemoryCrashKeys(_pssMegabytes);
            bool held = _scene.HoldVisualsLighter();

            // The engine keeps no cache of unused assets to let go of, so nothing is unloaded here.
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_MVP_LOW_MEMORY signal={0} avail_mb={1} threshold_mb={2} system_low={3} native_heap_mb={4} pss_mb={5} visuals_held={6} unload={7} state={8}",
                _signals, available, threshold, systemLow ? 1 : 0, nativeHeap, _pssMegabytes, held ? 1 : 0, 0, _status.State));
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("low_memory_response", exception);
        }
    }
}
