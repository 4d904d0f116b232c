using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;
using Divuvo.Platform.Memory;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // The machine's low-memory signal (the desktop stand-in polls how much memory is left): the host holds its visuals
    // lighter for a minute, writes the memory crash keys, logs the facts and sends low_memory, three times a run at most.

    public const int LowMemoryEventsPerRun = 3;
    public const double LowMemoryPssSeconds = 30;

    private DivuvoDesktopMemory? _memorySignal;
    private bool _insightLowMemoryHooked;
    private int _insightLowMemoryCount;
    private int _lowMemorySignals;
    private long _lowMemoryPssMegabytes = -1;

    /// <summary>The low-memory signal the host listens to; tests give one with scripted figures.</summary>
    public DivuvoDesktopMemory? MemorySignalOverride { get; set; }

    /// <summary>Low-memory signals heard this run.</summary>
    public int LowMemorySignals => _lowMemorySignals;

    private void AnalyticsHookLowMemory()
    {
        if (_insightLowMemoryHooked)
        {
            return;
        }

        _insightLowMemoryHooked = true;
        _memorySignal = MemorySignalOverride ?? new DivuvoDesktopMemory();
    }

    private void AnalyticsUnhookLowMemory()
    {
        _insightLowMemoryHooked = false;
        if (_memorySignal is not null && !ReferenceEquals(_memorySignal, MemorySignalOverride))
        {
            _memorySignal.Dispose();
        }

        _memorySignal = null;
    }

    /// <summary>Every frame, from the analytics frame: asks the signal (it reads the machine every few seconds).</summary>
    private void AnalyticsPollLowMemory(double now)
    {
        if (_insightLowMemoryHooked && _memorySignal is { } signal && signal.Poll(now))
        {
            AnalyticsOnLowMemory();
        }
    }

    private void AnalyticsOnLowMemory()
    {
        RespondToLowMemory();
        try
        {
            if (++_insightLowMemoryCount > LowMemoryEventsPerRun)
            {
                return;
            }

            DivuvoAnalytics.Begin("low_memory")
                .Set("mem_mb", GC.GetTotalMemory(false) / 1048576)
                .Set("points", _session is { } session ? (long)session.SnapshotInfo.PositionCount : 0L)
                .Set("app_state", AnalyticsAppState)
                .Send();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("low_memory", exception);
        }
    }

    private void RespondToLowMemory()
    {
        try
        {
            _lowMemorySignals++;
            double now = RealTime;
            if (now - _lowMemoryLastPssAt >= LowMemoryPssSeconds)
            {
                _lowMemoryLastPssAt = now;
                _lowMemoryPssMegabytes = Environment.WorkingSet / 1048576;
            }

            DivuvoDesktopMemory? signal = _memorySignal;
            long available = signal?.AvailableMegabytes ?? -1;
            long threshold = signal?.ThresholdMegabytes ?? -1;
            bool systemLow = signal?.SystemLow ?? false;
            long nativeHeap = GC.GetTotalMemory(false) / 1048576;
            DivuvoCrashReports.SetKey("mem_avail_mb", available.ToString(CultureInfo.InvariantCulture));
            DivuvoCrashReports.SetKey("mem_low", systemLow ? "1" : "0");
            bool held = _adaptiveVisualBudget.HoldAtLeast(2, 60f);
            if (held)
            {
                ApplyAdaptiveVisualSettings();
            }

            // The engine keeps no cache of unused assets to let go of, so nothing is unloaded here.
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_MVP_LOW_MEMORY signal={0} avail_mb={1} threshold_mb={2} system_low={3} native_heap_mb={4} pss_mb={5} visuals_held={6} unload={7} state={8}",
                _lowMemorySignals, available, threshold, systemLow ? 1 : 0, nativeHeap, _lowMemoryPssMegabytes, held ? 1 : 0, 0, _state));
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("low_memory_response", exception);
        }
    }
}
