/*
 * Decides which analytics events leave the game and passes those on to the publisher and the
 * sinks. A call site gets an event from Begin, fills it and sends it; Send calls Dispatch, which
 * runs the clock check, the duplicate guard and the rate budget in that order before it adds the
 * common parameters and delivers. The guard and the budgets rest on the _now clock, not on
 * _utcNow. User properties take a separate path: they are checked, remembered, sent to the present
 * sinks and repeated to sinks added later. An exception in one sink is logged and the others are
 * still served.
 */
using Divuvo.Engine.Logging;

namespace Divuvo.Meta.Analytics;

/// <summary>The state behind <see cref="DivuvoAnalytics"/>: the one door every event and user property leaves by.
/// On <c>Send</c> it keeps the back end's naming and size limits, drops quick duplicates of noisy events, applies a
/// per-name rate budget and an hourly cap, adds the common parameters, a run id and a sequence number, and hands the
/// event to every sink. Main thread only.</summary>
/// <remarks>An event begun while another is being dispatched (from a sink, the context or the publisher forwarding)
/// would reset the array the sinks are reading, so it is refused with a report instead.</remarks>
public sealed class DivuvoAnalyticsHub
{
    public const int NameLimit = 40;
    public const int PropertyNameLimit = 24;
    public const int PropertyValueLimit = 36;
    public const int StringLimit = 100;
    public const int PropertyLimit = 25;
    public const double DuplicateWindowSeconds = 0.25;
    public const double RateWindowSeconds = 60;
    public const int PerNamePerWindow = 120;
    public const int PerHour = 5000;
    public const string SchemaVersion = "19";

    private readonly Func<double> _now;
    private readonly Func<DateTime> _utcNow;
    /// <summary>
    /// One object serves all accepted events, so a caller must not keep it after Send: the next
    /// Begin resets it.
    /// </summary>
    private readonly DivuvoAnalyticsEvent _shared;
    /// <summary>
    /// Returned when Begin is called during a dispatch, so that resetting it leaves the event and
    /// the array now being read untouched.
    /// </summary>
    private readonly DivuvoAnalyticsEvent _refused;
    private readonly Dictionary<string, NameBudget> _budgets = new(StringComparer.Ordinal);
    /// <summary>
    /// Ring of 60 one-minute slots: _hourMinute[i] names the absolute clock minute that
    /// _hourEvents[i] counts, which shows whether a slot is stale.
    /// </summary>
    private readonly long[] _hourMinute = new long[60];
    private readonly int[] _hourEvents = new int[60];
    private readonly List<IDivuvoAnalyticsSink> _sinks = new();
    private readonly Dictionary<string, string?> _userProperties = new(StringComparer.Ordinal);
    private bool _hourCapReported;
    private ulong _lastContentHash;
    private double _lastContentTime = double.NegativeInfinity;
    private double _lastDispatchTime = double.NegativeInfinity;
    private long _sequence;
    private long _runId;
    private bool _dispatching;
    private bool _initialized;

    private sealed class NameBudget
    {
        public double WindowStart;
        public int Count;
    }

    public DivuvoAnalyticsHub(Func<double> now, Func<DateTime> utcNow)
    {
        _now = now;
        _utcNow = utcNow;
        _shared = new DivuvoAnalyticsEvent(this);
        _refused = new DivuvoAnalyticsEvent(this);
    }

    public IDivuvoAnalyticsContext? Context { get; set; }

    /// <summary>Forwarding of each dispatched event to the publisher SDK; none sends nothing there.</summary>
    public Action<string, DivuvoAnalyticsParameter[], int>? Publisher { get; set; }

    /// <summary>Runs once, from <see cref="EnsureInitialized"/>: the back-end links that add their sinks.</summary>
    public Action<DivuvoAnalyticsHub>? StartBackEnds { get; set; }

    public long DroppedDuplicateCount { get; private set; }

    public long DroppedRateCount { get; private set; }

    public long DroppedNestedCount { get; private set; }

    public IReadOnlyList<IDivuvoAnalyticsSink> Sinks => _sinks;

    public IReadOnlyDictionary<string, string?> UserProperties => _userProperties;

    public double Now => _now();

    public DateTime UtcNow => _utcNow();

    public long RunId
    {
        get
        {
            if (_runId == 0)
            {
                // The Unix second at which the game clock stood at zero, worked out on first use
                // and then kept. With a Unix time of 1,000,040 and a clock of 40.7 s the cast
                // gives 40, so the id is 1,000,000.
                _runId = new DateTimeOffset(_utcNow()).ToUnixTimeSeconds() - (long)_now();
            }

            return _runId;
        }
    }

    public long HeldDroppedEventCount
    {
        get
        {
            long held = 0;
            foreach (IDivuvoAnalyticsSink sink in _sinks)
            {
                if (sink is DivuvoAnalyticsGatedSink gated)
                {
                    held += gated.DroppedEventCount;
                }
            }

            return held;
        }
    }

    public static bool IsValidName(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength || !char.IsAsciiLetter(name[0]))
        {
            return false;
        }

        for (int i = 1; i < name.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(name[i]) && name[i] != '_')
            {
                return false;
            }
        }

        return true;
    }

    public static bool HasReservedPrefix(string? name) =>
        name is not null && (name.StartsWith("firebase_", StringComparison.Ordinal) || name.StartsWith("google_", StringComparison.Ordinal)
            || name.StartsWith("ga_", StringComparison.Ordinal));

    public static string ClipString(string? value) => value is null ? "" : value.Length > StringLimit ? value[..StringLimit] : value;

    public void ReportSchemaError(string message) => Log.Error("DIVUVO_MVP_ANALYTICS_SCHEMA_ERROR " + message);

    public static void ReportSinkFailure(object? sink, string what, Exception? exception) =>
        Log.Warning("DIVUVO_MVP_ANALYTICS_SINK_FAIL sink=" + (sink?.GetType().Name ?? "null") + " " + what + " error="
            + (exception?.Message ?? "unknown"));

    /// <summary>
    /// Returns an event object in every case, so call sites can chain Set and Send without a check.
    /// For a refused or badly named event it is reset with true, and Send closes it without
    /// dispatching.
    /// </summary>
    public DivuvoAnalyticsEvent Begin(string? name)
    {
        if (_dispatching)
        {
            DroppedNestedCount++;
            ReportSchemaError("event '" + name + "' was begun while '" + _shared.Name + "' was being sent; it was dropped");
            _refused.Reset(name, true);
            return _refused;
        }

        if (_shared.IsOpen)
        {
            ReportSchemaError("event '" + _shared.Name + "' was begun but never sent before '" + name + "'");
        }

        if (IsValidName(name, NameLimit) && !HasReservedPrefix(name))
        {
            _shared.Reset(name, false);
        }
        else
        {
            ReportSchemaError("event name '" + name + "' breaks the GA4 naming limits");
            _shared.Reset(name, true);
        }

        return _shared;
    }

    internal void Send(DivuvoAnalyticsEvent analyticsEvent)
    {
        if (!analyticsEvent.IsOpen)
        {
            return;
        }

        try
        {
            if (!analyticsEvent.Dropped && ReferenceEquals(analyticsEvent, _shared))
            {
                _dispatching = true;
                Dispatch(analyticsEvent);
            }
        }
        catch (Exception exception)
        {
            ReportSinkFailure(null, "dispatch=" + analyticsEvent.Name, exception);
        }
        finally
        {
            _dispatching = false;
            analyticsEvent.Close();
        }
    }

    private void Dispatch(DivuvoAnalyticsEvent e)
    {
        double t = _now();
        if (t < _lastDispatchTime)
        {
            // The clock ran back: a new game's clock in the same process. Budgets, the hour's count and the
            // duplicate guard were kept on the old clock and would hold the new game's events back.
            StartClockAfresh();
        }

        _lastDispatchTime = t;
        string name = e.Name;
        bool exempt = DivuvoAnalyticsSchema.IsLimitExempt(name);
        if (!exempt && DivuvoAnalyticsSchema.IsDuplicateSuppressed(name))
        {
            // The hash is taken before seq is added, as that number would make two equal taps
            // differ. A dropped repeat does not renew the time: equal taps at 0, 0.2 and 0.3 s
            // send the first and the third, since 0.3 is past the 0.25 s window.
            ulong h = e.ContentHash();
            if (h == _lastContentHash && t - _lastContentTime < DuplicateWindowSeconds)
            {
                DroppedDuplicateCount++;
                return;
            }

            _lastContentHash = h;
            _lastContentTime = t;
        }
        else if (!DivuvoAnalyticsSchema.IsGuardTransparent(name))
        {
            // Another event in between makes a repeat count as a new action, so the same tap
            // passes again even within the window. Guard-transparent events skip this and leave
            // the remembered tap in force.
            _lastContentHash = 0;
        }

        if (!TakeRateBudget(name, t, exempt))
        {
            DroppedRateCount++;
            return;
        }

        Context?.AppendCommonParameters(e);
        e.Set("run_id", RunId);
        // Numbers are given only to events that passed the limits, so a drop above leaves no gap
        // in seq.
        _sequence++;
        e.Set("seq", _sequence);
        // Read after the last Set, so the count includes run_id and seq. Receivers must go by the
        // count, as the array may be longer.
        int count = e.ParameterCount;
        DivuvoAnalyticsParameter[] parameters = e.Parameters;
        try
        {
            Publisher?.Invoke(name, parameters, count);
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_TOLVANE standard_event_failed " + exception.GetType().Name);
        }

        // An index loop allows AddSink during delivery, where foreach would throw; a sink added
        // that way also gets this event.
        for (int i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].LogEvent(name, parameters, count);
            }
            catch (Exception exception)
            {
                ReportSinkFailure(_sinks[i], "event=" + name, exception);
            }
        }
    }

    /// <summary>
    /// Clears what is measured on the clock. The run id, seq, user properties and drop counts carry
    /// on.
    /// </summary>
    private void StartClockAfresh()
    {
        _budgets.Clear();
        Array.Clear(_hourMinute);
        Array.Clear(_hourEvents);
        _hourCapReported = false;
        _lastContentHash = 0;
        _lastContentTime = double.NegativeInfinity;
    }

    private bool TakeRateBudget(string name, double t, bool exempt)
    {
        long minute = (long)Math.Floor(t / 60);
        if (!exempt)
        {
            // Refuses once 5000 events stand in the current minute and the 59 before it. Exempt
            // events skip this test but are counted below, so they take room from the others.
            if (EventsInLastHour(minute) > PerHour - 1)
            {
                if (!_hourCapReported)
                {
                    _hourCapReported = true;
                    Log.Warning("DIVUVO_MVP_ANALYTICS_HOUR_CAP events=" + PerHour);
                }

                return false;
            }

            _hourCapReported = false;
            if (!_budgets.TryGetValue(name, out NameBudget? budget))
            {
                budget = new NameBudget { WindowStart = t };
                _budgets.Add(name, budget);
            }

            // The window is fixed, not sliding: it opens at the name's first event and restarts
            // with the first one 60 s or more later. Opened at 10 s, it takes 120 events before 70
            // s.
            if (t - budget.WindowStart >= RateWindowSeconds)
            {
                budget.Count = 0;
                budget.WindowStart = t;
            }
            else if (budget.Count > PerNamePerWindow - 1)
            {
                if (budget.Count == PerNamePerWindow)
                {
                    // 121 marks the cap as logged, so one window gives one warning; counting does
                    // not reach it by itself.
                    budget.Count = PerNamePerWindow + 1;
                    Log.Warning("DIVUVO_MVP_ANALYTICS_RATE_CAP event=" + name + " per_minute=" + PerNamePerWindow);
                }

                return false;
            }

            budget.Count++;
        }

        CountInHour(minute);
        return true;
    }

    private void CountInHour(long minute)
    {
        // The second remainder keeps the slot in 0 to 59 for a negative minute too: 125 gives 5,
        // and -1 gives 59.
        int slot = (int)(((minute % 60) + 60) % 60);
        if (_hourMinute[slot] != minute)
        {
            _hourMinute[slot] = minute;
            _hourEvents[slot] = 0;
        }

        _hourEvents[slot]++;
    }

    private int EventsInLastHour(long minute)
    {
        int sum = 0;
        for (int i = 0; i < 60; i++)
        {
            // The age leaves out slots not reused for an hour: at minute 125, slot 5 with minute
            // 65 has age 60 and is skipped.
            long age = minute - _hourMinute[i];
            if (age is >= 0 and <= 59)
            {
                sum += _hourEvents[i];
            }
        }

        return sum;
    }

    public void SetUserProperty(string? name, string? value)
    {
        if (!IsValidName(name, PropertyNameLimit) || HasReservedPrefix(name))
        {
            ReportSchemaError("user property name '" + name + "' breaks the GA4 naming limits");
            return;
        }

        // Clipped before the comparison below, so two values that differ only after 36 characters
        // count as unchanged.
        if (value is { Length: > PropertyValueLimit })
        {
            value = value[..PropertyValueLimit];
        }

        // A stored null is a real value, so presence is tested apart from the value. At 25 names
        // new ones are refused, while known ones can still change.
        bool known = _userProperties.TryGetValue(name!, out string? stored);
        if (!known && _userProperties.Count >= PropertyLimit)
        {
            ReportSchemaError("user property '" + name + "' exceeds the " + PropertyLimit + " property limit");
            return;
        }

        if (known && string.Equals(stored, value, StringComparison.Ordinal))
        {
            return;
        }

        _userProperties[name!] = value;
        foreach (IDivuvoAnalyticsSink sink in _sinks)
        {
            try
            {
                sink.SetUserProperty(name!, value);
            }
            catch (Exception exception)
            {
                ReportSinkFailure(sink, "property=" + name, exception);
            }
        }
    }

    public void AddSink(IDivuvoAnalyticsSink? sink)
    {
        if (sink is null || _sinks.Contains(sink))
        {
            return;
        }

        _sinks.Add(sink);
        foreach (KeyValuePair<string, string?> property in _userProperties)
        {
            try
            {
                sink.SetUserProperty(property.Key, property.Value);
            }
            catch (Exception exception)
            {
                ReportSinkFailure(sink, "property=" + property.Key, exception);
            }
        }
    }

    public void Flush()
    {
        foreach (IDivuvoAnalyticsSink sink in _sinks)
        {
            try
            {
                sink.Flush();
            }
            catch (Exception exception)
            {
                ReportSinkFailure(sink, "flush=1", exception);
            }
        }
    }

    public void EnsureInitialized()
    {
        if (_initialized)
        {
            return;
        }

        // Set before the calls below, so an EnsureInitialized reached from StartBackEnds returns
        // at once. The schema property is stored first and reaches the new sinks through AddSink.
        _initialized = true;
        SetUserProperty("schema", SchemaVersion);
        StartBackEnds?.Invoke(this);
    }
}
