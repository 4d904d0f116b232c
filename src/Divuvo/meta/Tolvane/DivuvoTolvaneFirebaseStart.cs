using System.Globalization;
using System.Runtime;
using Divuvo.Engine.Logging;
using Divuvo.Memory;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Tolvane;

/// <summary>
/// The garbage collector stays off while the publisher SDK starts its analytics back ends: from the end of its
/// privacy-policy (or tracking-authorisation) module until the SDK is ready, at most a minute. A collection in that
/// window stalls the back ends' own start on a phone. The window opens once a process and, once closed, stays closed;
/// both ends are logged with what the window cost in time and heap.
/// </summary>
public sealed class DivuvoTolvaneFirebaseStart
{
    /// <summary>Longest the collector stays off, seconds, even when the SDK never reports itself ready.</summary>
    public const double CapSeconds = 60;

    private readonly Func<double> _now;
    private readonly PauseCollector _pause;
    private readonly Action<bool, GCLatencyMode> _resume;
    private readonly Func<long> _heapBytes;
    private bool _open;
    private bool _closed;
    private bool _paused;
    private GCLatencyMode _before;
    private double _openedAt;
    private long _heapAtOpen;
    private string _openedAfter = "";

    /// <summary>Switches the collector off; true when this call did, with the mode it found.</summary>
    public delegate bool PauseCollector(out GCLatencyMode before);

    /// <param name="now">Real time since start-up, seconds.</param>
    /// <param name="pause">Switches the collector off (the process's collector unless a test says otherwise).</param>
    /// <param name="resume">Gives the collector its mode back when the pause switched it.</param>
    /// <param name="heapBytes">Heap bytes in use, measured without forcing a collection.</param>
    public DivuvoTolvaneFirebaseStart(Func<double> now, PauseCollector? pause = null, Action<bool, GCLatencyMode>? resume = null,
        Func<long>? heapBytes = null)
    {
        _now = now;
        _pause = pause ?? DivuvoCollectorPause.Begin;
        _resume = resume ?? DivuvoCollectorPause.End;
        _heapBytes = heapBytes ?? (static () => GC.GetTotalMemory(false));
    }

    /// <summary>The process's window, watching the SDK that start-up made.</summary>
    public static DivuvoTolvaneFirebaseStart Shared { get; set; } = new(static () => 0);

    public bool Open => _open;

    public bool Closed => _closed;

    /// <summary>Listens to the SDK's module and ready reports; called once, before the SDK starts.</summary>
    public void Watch(DivuvoTolvaneSdk sdk)
    {
        sdk.ModuleInitialized += OnModuleInitialized;
        sdk.Initialized += OnTolvaneReady;
    }

    public static bool OpensAfter(DivuvoTolvaneModule module) => module is DivuvoTolvaneModule.PrivacyPolicy or DivuvoTolvaneModule.Att;

    public void OnModuleInitialized(DivuvoTolvaneModule module)
    {
        if (OpensAfter(module))
        {
            OpenWindow(module.ToString());
        }

        if (module == DivuvoTolvaneModule.Analytics && !_open && !_closed)
        {
            Log.Warning("DIVUVO_TOLVANE_FIREBASE_START unguarded after=" + module);
        }
    }

    public void OnTolvaneReady() => Close("ready");

    public void OpenWindow(string after)
    {
        if (_open || _closed)
        {
            return;
        }

        _open = true;
        _openedAfter = after;
        _openedAt = _now();
        _heapAtOpen = _heapBytes();
        _paused = _pause(out _before);
        Log.Info("DIVUVO_TOLVANE_FIREBASE_START collector=" + (_paused ? "off" : "not_switched") + " after=" + after + " heap_mb="
            + Megabytes(_heapAtOpen));
    }

    /// <summary>Each frame of the start-up's wait: the cap ends a window the SDK never closes.</summary>
    public void Tick()
    {
        if (_open && _now() - _openedAt >= CapSeconds)
        {
            Close("cap");
        }
    }

    /// <summary>Ends the window: "ready" (the SDK said so), "host_ready" (the start-up saw it ready), "host_stopped"
    /// (the start-up ended or failed) or "cap".</summary>
    public void Close(string reason)
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        _closed = true;
        long heap = _heapBytes();
        _resume(_paused, _before);
        Log.Info("DIVUVO_TOLVANE_FIREBASE_START collector=" + (_paused ? "on" : "untouched") + " reason=" + reason + " after="
            + _openedAfter + " off_s=" + (_now() - _openedAt).ToString("0.00", CultureInfo.InvariantCulture) + " heap_mb=" + Megabytes(heap)
            + " heap_grew_mb=" + Megabytes(heap - _heapAtOpen));
        _paused = false;
    }

    public static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
}
