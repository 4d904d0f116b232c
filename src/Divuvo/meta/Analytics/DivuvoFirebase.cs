using System.Globalization;
using Divuvo.Engine.Logging;

namespace Divuvo.Meta.Analytics;

/// <summary>
/// The link to the app-analytics back end. Its service is usable only some time after start-up, so what comes before
/// is held by a gated sink (at most <see cref="DivuvoAnalyticsGatedSink.HoldCap"/> events). Every half second the link
/// looks for the service again: once the publisher SDK is ready and the service says it is initialised, the held user
/// properties and events go to it in order and everything after goes straight through; 300 s after the SDK became
/// ready without one, the link gives up and drops what it held. On the desktop the service is the local app-analytics
/// record file, initialised while the game may write it.
/// </summary>
public sealed class DivuvoFirebase
{
    public const double RetrySeconds = 0.5;
    public const double GiveUpSeconds = 300;

    private readonly Func<bool> _tolvaneReady;
    private readonly Func<(IDivuvoAnalyticsSink Sink, bool Initialized)?> _resolve;
    private readonly Action<bool> _applyCollection;
    private readonly Action<IDivuvoAnalyticsSink> _addSink;
    private readonly Func<IDivuvoCrashReceiver>? _crashReporter;
    private readonly Action<IDivuvoCrashReceiver>? _addCrashReceiver;
    private bool _started;
    private bool _ready;
    private bool _gaveUp;
    private bool _live;
    private bool _eventLog;
    private double _startedAt = double.NaN;
    private double _tolvaneReadyAt = double.NaN;
    private double _nextTryAt;
    private bool _resolveFailureSaid;

    /// <param name="tolvaneReady">Whether the publisher SDK reports itself initialised.</param>
    /// <param name="resolve">The back end's service and whether it is initialised, or null when there is none.</param>
    /// <param name="applyCollection">Switches the back end's collection on or off.</param>
    /// <param name="addSink">Adds a sink to the analytics hub (which replays the stored user properties to it).</param>
    /// <param name="crashReporter">Makes the back end's crash reporter, registered once the back end is attached.</param>
    /// <param name="addCrashReceiver">Registers a crash reporter with the crash reports (which replay the keys to it).</param>
    public DivuvoFirebase(Func<bool> tolvaneReady, Func<(IDivuvoAnalyticsSink Sink, bool Initialized)?> resolve, Action<bool> applyCollection,
        Action<IDivuvoAnalyticsSink> addSink, Func<IDivuvoCrashReceiver>? crashReporter = null, Action<IDivuvoCrashReceiver>? addCrashReceiver = null)
    {
        _crashReporter = crashReporter;
        _addCrashReceiver = addCrashReceiver;
        _tolvaneReady = tolvaneReady;
        _resolve = resolve;
        _applyCollection = applyCollection;
        _addSink = addSink;
    }

    /// <summary>The holding sink, made only on a live decision.</summary>
    public DivuvoAnalyticsGatedSink? Sink { get; private set; }

    public bool Started => _started;

    /// <summary>Whether attaching also registers the back end's crash reporter.</summary>
    public bool AttachCrashReports { get; init; } = true;

    public bool Ready => _ready;

    public bool GaveUp => _gaveUp;

    /// <summary>Ticks that looked for the service.</summary>
    public int Tries { get; private set; }

    /// <summary>The last reason for waiting: "not_started", "tolvane_not_ready", "no_service",
    /// "service_not_initialized" or "ready".</summary>
    public string Waiting { get; private set; } = "not_started";

    /// <summary>Starts the wait for the service. Without a live decision nothing is held and the back end gets nothing.</summary>
    public void Begin(bool live, string reason, double now, bool eventLog)
    {
        _started = true;
        _startedAt = now;
        _nextTryAt = now;
        _live = live;
        _eventLog = eventLog;
        if (live)
        {
            Sink = new DivuvoAnalyticsGatedSink();
            _addSink(Sink);
        }

        Log.Info("DIVUVO_MVP_FIREBASE waiting live=" + (live ? "1" : "0") + " reason=" + reason + " event_log=" + (_eventLog ? "1" : "0")
            + " hold_cap=" + DivuvoAnalyticsGatedSink.HoldCap.ToString(CultureInfo.InvariantCulture)
            + " retry_s=" + RetrySeconds.ToString("0.0", CultureInfo.InvariantCulture));
        Tick(now);
    }

    /// <summary>Every frame: looks for the service every half second until it is attached or given up.</summary>
    public void Tick(double now)
    {
        if (!_started || _ready || _gaveUp || now < _nextTryAt)
        {
            return;
        }

        Tries++;
        _nextTryAt = now + RetrySeconds;
        if (!_tolvaneReady())
        {
            // No give-up clock runs before the SDK is ready.
            Waiting = "tolvane_not_ready";
            return;
        }

        if (double.IsNaN(_tolvaneReadyAt))
        {
            _tolvaneReadyAt = now;
        }

        (IDivuvoAnalyticsSink Sink, bool Initialized)? service;
        try
        {
            service = _resolve();
        }
        catch (Exception exception)
        {
            if (!_resolveFailureSaid)
            {
                _resolveFailureSaid = true;
                Log.Warning("DIVUVO_MVP_FIREBASE resolve_failed error=" + exception.GetType().Name + ": " + exception.Message);
            }

            service = null;
        }

        if (service is { Initialized: true } found)
        {
            Attach(found.Sink, now);
            return;
        }

        Waiting = service is null ? "no_service" : "service_not_initialized";
        if (now - _tolvaneReadyAt >= GiveUpSeconds)
        {
            GiveUp(now);
        }
    }

    /// <summary>The service is there: collection follows the player's switch, and the held events go to it.</summary>
    public void Attach(IDivuvoAnalyticsSink service, double now)
    {
        Waiting = "ready";
        _ready = true;
        int held = Sink?.HeldEventCount ?? 0;
        int dropped = Sink?.DroppedEventCount ?? 0;
        SetCollectionEnabled(DivuvoAnalyticsPreferences.ReadSaved());
        if (Sink is not null)
        {
            Sink.Open(service);
            // The back end's crash reporter comes with it: it hears of faults only once the back end is there.
            if (AttachCrashReports && _crashReporter is not null)
            {
                _addCrashReceiver?.Invoke(_crashReporter());
            }
        }

        Log.Info("DIVUVO_MVP_FIREBASE attached after_s=" + (now - _startedAt).ToString("0.0", CultureInfo.InvariantCulture)
            + " tries=" + Tries.ToString(CultureInfo.InvariantCulture) + " live=" + (_live ? "1" : "0")
            + " held=" + held.ToString(CultureInfo.InvariantCulture) + " dropped=" + dropped.ToString(CultureInfo.InvariantCulture)
            + " service=" + service.GetType().Name);
    }

    /// <summary>Collection is on only on a live decision with the player's analytics switch on.</summary>
    public void SetCollectionEnabled(bool enabled)
    {
        if (!_ready)
        {
            return;
        }

        bool on = enabled && _live;
        try
        {
            _applyCollection(on);
            Log.Info("DIVUVO_MVP_FIREBASE collection=" + (on ? "1" : "0"));
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_FIREBASE collection_failed error=" + exception.GetType().Name);
        }
    }

    /// <summary>No service came: what was held is dropped, and nothing is held from now on.</summary>
    public void GiveUp(double now)
    {
        _gaveUp = true;
        int held = Sink?.HeldEventCount ?? 0;
        Sink?.Close();
        Log.Warning("DIVUVO_MVP_FIREBASE gave_up after_s=" + (now - _startedAt).ToString("0.0", CultureInfo.InvariantCulture)
            + " waiting=" + Waiting + " held_dropped=" + held.ToString(CultureInfo.InvariantCulture)
            + " tries=" + Tries.ToString(CultureInfo.InvariantCulture));
    }
}
