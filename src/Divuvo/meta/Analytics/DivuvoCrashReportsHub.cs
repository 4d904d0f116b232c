/*
 * Gathers crash keys and error reports and hands them to the crash receivers. Once a receiver is
 * added, Sink joins the analytics hub, and the events it receives call RefreshKeys, which lets the
 * analytics context write its keys. ReportErrorScreen and ReportRecovered share one path: refresh
 * the keys, Capture the exception and the calling site, copy the keys into the report, then
 * Deliver. The static helpers turn a stack trace into the site and group names. A receiver's
 * exception is logged and does not stop the others.
 */
using System.Diagnostics;
using System.Reflection;
using Divuvo.Engine.Logging;

namespace Divuvo.Meta.Analytics;

/// <summary>The state behind <see cref="DivuvoCrashReports"/>: at most 32 crash keys, the error-screen reports (20 a
/// run) and the recovered-fault reports (8 a run, each kind once), sent to every crash receiver.</summary>
public sealed class DivuvoCrashReportsHub
{
    public const int KeyLimit = 32;
    public const int ValueLimit = 100;
    public const int ReportLimit = 20;
    public const int RecoveredLimit = 8;
    public const int ReceiverFailureLogs = 10;
    public const int StackFrames = 24;
    public const string SchemaValue = "19";

    private readonly DivuvoAnalyticsHub _analytics;
    private readonly List<IDivuvoCrashReceiver> _receivers = new();
    private readonly List<KeyValuePair<string, string>> _keys = new();
    private readonly HashSet<string> _recoveredKinds = new(StringComparer.Ordinal);
    /// <summary>
    /// Stops a RefreshKeys reached from within WriteCrashKeys, for instance through an analytics
    /// event sent there.
    /// </summary>
    private bool _refreshing;
    private int _reportCount;
    private int _droppedReportCount;
    private int _receiverFailureCount;
    private int _recoveredReportCount;

    public DivuvoCrashReportsHub(DivuvoAnalyticsHub analytics)
    {
        _analytics = analytics;
        Sink = new DivuvoCrashKeySink(this);
    }

    public DivuvoCrashKeySink Sink { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Keys => _keys;

    public int ReportCount => _reportCount;

    public int DroppedReportCount => _droppedReportCount;

    /// <summary>
    /// Keeps a value one word in the space-separated report line: "main menu" becomes main_menu,
    /// and null or empty becomes none.
    /// </summary>
    public static string Token(string? value) => string.IsNullOrEmpty(value) ? "none" : value.Replace(' ', '_');

    public void AddReceiver(IDivuvoCrashReceiver? receiver)
    {
        if (receiver is null || _receivers.Contains(receiver))
        {
            return;
        }

        _receivers.Add(receiver);
        foreach (KeyValuePair<string, string> pair in _keys)
        {
            try
            {
                receiver.SetKey(pair.Key, pair.Value);
            }
            catch (Exception exception)
            {
                ReportReceiverFailure(receiver, "key=" + pair.Key, exception);
            }
        }

        // Joining here means no event refreshes the keys until there is a receiver. Further calls
        // change nothing, as AddSink ignores a sink it already has.
        _analytics.AddSink(Sink);
    }

    /// <summary>Takes a receiver out (its game shut down); one never added is passed over.</summary>
    public void RemoveReceiver(IDivuvoCrashReceiver? receiver)
    {
        if (receiver is not null)
        {
            _receivers.Remove(receiver);
        }
    }

    public void SetKey(string? key, string? value)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        value ??= "";
        // Clipped before the comparison below, so a change after character 100 counts as no change
        // and is not sent.
        if (value.Length > ValueLimit)
        {
            value = value[..ValueLimit];
        }

        // PERF: a plain search, so a key set again (every analytics event sets a few) makes no closure.
        int index = -1;
        for (int i = 0; i < _keys.Count; i++)
        {
            if (string.Equals(_keys[i].Key, key, StringComparison.Ordinal))
            {
                index = i;
                break;
            }
        }
        if (index >= 0)
        {
            if (string.Equals(_keys[index].Value, value, StringComparison.Ordinal))
            {
                return;
            }

            _keys[index] = new(key, value);
        }
        else if (_keys.Count >= KeyLimit)
        {
            // At 32 keys a new name is ignored, while known keys can still take new values.
            return;
        }
        else
        {
            _keys.Add(new(key, value));
        }

        foreach (IDivuvoCrashReceiver receiver in _receivers)
        {
            try
            {
                receiver.SetKey(key, value);
            }
            catch (Exception exception)
            {
                ReportReceiverFailure(receiver, "key=" + key, exception);
            }
        }
    }

    public void RefreshKeys()
    {
        if (_refreshing)
        {
            return;
        }

        _refreshing = true;
        try
        {
            SetKey("schema", SchemaValue);
            (_analytics.Context as IDivuvoCrashContext)?.WriteCrashKeys();
        }
        catch (Exception exception)
        {
            ReportReceiverFailure(null, "refresh=1", exception);
        }
        finally
        {
            _refreshing = false;
        }
    }

    public DivuvoErrorReport ReportErrorScreen(Exception? exception, string? stage, string? loadStep, string? targetShipId,
        string? funnel, bool autoRestart)
    {
        // Refreshed first, so the copy of the keys in the report matches the moment of the error.
        RefreshKeys();
        DivuvoErrorReport report = Capture(exception, funnel);
        report.Line = "error_screen stage=" + Token(stage) + " load_step=" + Token(loadStep) + " target=" + Token(targetShipId)
            + " site=" + report.Site + " kind=" + report.Kind + " thrown=" + (report.Thrown ? "1" : "0")
            + (autoRestart ? " auto_restart=1" : "");
        report.Keys = [.. _keys];
        // Past 20 reports the caller still gets a filled report; only delivery stops, with one
        // warning at the first drop.
        if (_reportCount >= ReportLimit)
        {
            _droppedReportCount++;
            if (_droppedReportCount == 1)
            {
                Log.Warning("DIVUVO_MVP_CRASH_REPORT cap reports=" + ReportLimit);
            }

            return report;
        }

        _reportCount++;
        int taken = Deliver(report, "report=" + report.Site);
        Log.Info("DIVUVO_MVP_CRASH_REPORT " + report.Line + " receivers=" + taken);
        return report;
    }

    public void ReportRecovered(string? kind, string? detail, Exception? cause)
    {
        // Turned into a token before the lookup, so "load fail" and "load_fail" are one kind and
        // null counts as none.
        kind = Token(kind);
        if (_recoveredReportCount >= RecoveredLimit || !_recoveredKinds.Add(kind))
        {
            return;
        }

        _recoveredReportCount++;
        RefreshKeys();
        // The second argument must be this method's own name: DescribeCallers looks for that frame
        // to find the caller.
        DivuvoErrorReport report = Capture(new DivuvoRecoveredFault(kind, detail, cause), "ReportRecovered");
        report.Line = "recovered kind=" + kind + " site=" + report.Site;
        report.Keys = [.. _keys];
        int taken = Deliver(report, "recovered=" + kind);
        Log.Warning("DIVUVO_MVP_CRASH_REPORT " + report.Line + " receivers=" + taken + " detail=" + (detail ?? ""));
    }

    private int Deliver(DivuvoErrorReport report, string what)
    {
        int taken = 0;
        foreach (IDivuvoCrashReceiver receiver in _receivers)
        {
            try
            {
                receiver.Report(report);
                // Counted after the call, so the logged number covers only receivers that returned
                // without an exception.
                taken++;
            }
            catch (Exception exception)
            {
                ReportReceiverFailure(receiver, what, exception);
            }
        }

        return taken;
    }

    private DivuvoErrorReport Capture(Exception? exception, string? funnel)
    {
        bool thrown;
        try
        {
            // An exception that was created but not thrown has no stack trace. Reading the
            // property can itself fail in a subclass, which counts as not thrown.
            thrown = exception is not null && !string.IsNullOrEmpty(exception.StackTrace);
        }
        catch (Exception)
        {
            thrown = false;
        }

        var report = new DivuvoErrorReport
        {
            Exception = exception,
            Kind = exception?.GetType().Name ?? "unknown",
            Message = exception?.Message ?? "",
            Thrown = thrown,
        };
        try
        {
            // Skips one frame, Capture itself, and reads no file data. If the walk fails, the
            // report goes out without these three fields being filled here.
            report.SiteStack = DescribeCallers(new StackTrace(1, false), funnel, out string site, out string group);
            report.Site = site;
            report.Group = group;
        }
        catch (Exception)
        {
        }

        return report;
    }

    /// <summary>
    /// Names the place that asked for a report. With the funnel ReportErrorScreen and the frames
    /// hub, front door, Loader.Step, Game.Tick, the site is Loader.Step and the group "Loader.Step
    /// &lt; Game.Tick", so one site reached from two callers gives two groups.
    /// </summary>
    public static string DescribeCallers(StackTrace trace, string? funnel, out string site, out string group)
    {
        site = group = "unknown";
        StackFrame[] frames = trace.GetFrames();
        int start = -1;
        if (!string.IsNullOrEmpty(funnel))
        {
            for (int i = 0; i < frames.Length; i++)
            {
                if (frames[i].GetMethod()?.Name == funnel)
                {
                    // The static front door passes the call on under the same name: the site is whoever called
                    // the first of them, not the door.
                    start = i + 1;
                    while (start < frames.Length && (frames[start].GetMethod()?.Name == funnel || IsReportingFrame(frames[start].GetMethod())))
                    {
                        start++;
                    }

                    break;
                }
            }
        }

        if (start < 0)
        {
            // Without a funnel frame, for instance when none was named or the call was inlined,
            // the first frame outside the reporting code is taken. If there is none, the text is
            // empty and both names stay unknown.
            start = frames.Length;
            for (int i = 0; i < frames.Length; i++)
            {
                if (!IsReportingFrame(frames[i].GetMethod()))
                {
                    start = i;
                    break;
                }
            }
        }

        var text = new System.Text.StringBuilder();
        int written = 0;
        for (int i = start; i < frames.Length && written < StackFrames; i++)
        {
            MethodBase? method = frames[i].GetMethod();
            if (method is null)
            {
                // Does not raise written, so the site is the first frame that has a method, and
                // skipped frames do not use up the 24.
                continue;
            }

            if (written == 0)
            {
                site = group = SiteName(method);
            }
            else if (written == 1)
            {
                group = site + " < " + SiteName(method);
            }

            if (written > 0)
            {
                text.Append(Environment.NewLine);
            }

            text.Append("at ").Append(TypeName(method.DeclaringType)).Append('.').Append(method.Name).Append(" ()");
            written++;
        }

        return text.ToString();
    }

    /// <summary>
    /// Matches by name as well as type, so a method whose name starts with CrashReport is passed
    /// over in any class; a frame without a method is too.
    /// </summary>
    public static bool IsReportingFrame(MethodBase? method) =>
        method is null || method.DeclaringType == typeof(DivuvoCrashReportsHub) || method.DeclaringType == typeof(DivuvoCrashReports)
        || method.Name.StartsWith("CrashReport", StringComparison.Ordinal) || method.Name == "AnalyticsOnError";

    /// <summary>The type and method as written in the source: iterator steps and closures are named after the
    /// method that holds them.</summary>
    public static string SiteName(MethodBase? method)
    {
        if (method is null)
        {
            return "unknown";
        }

        Type? declaring = method.DeclaringType;
        string type = declaring?.Name ?? "Global";
        string name = method.Name;
        // The type name is tried first. Type <Load>d__5 inside Loader with method MoveNext gives
        // Loader.Load; type <>c holds no name, so its method <Load>b__0 supplies Load, and the
        // outer type again gives Loader.
        string? source = WrittenIn(type) ?? WrittenIn(name);
        if (source is not null)
        {
            name = source;
            if (type.StartsWith('<') || declaring?.DeclaringType is not null && type.StartsWith('<'))
            {
                type = declaring?.DeclaringType?.Name ?? type;
            }
        }

        int tick = type.IndexOf('`');
        if (tick > 0)
        {
            type = type[..tick];
        }

        return type + "." + name;
    }

    public static string? WrittenIn(string? compilerName)
    {
        if (compilerName is null || !compilerName.StartsWith('<'))
        {
            return null;
        }

        int close = compilerName.IndexOf('>');
        // Below 2 there is nothing between the brackets: <Load>d__5 gives Load, <>c gives null.
        return close >= 2 ? compilerName[1..close] : null;
    }

    public static string TypeName(Type? type)
    {
        if (type is null)
        {
            return "Global";
        }

        string name = type.FullName ?? type.Name;
        // A closed generic type lists its arguments in brackets; the cut leaves the namespace and
        // the arity mark, as in Game.Pool`1.
        int bracket = name.IndexOf('[');
        if (bracket > 0)
        {
            name = name[..bracket];
        }

        return name.Replace(' ', '_');
    }

    private void ReportReceiverFailure(IDivuvoCrashReceiver? receiver, string what, Exception? exception)
    {
        // One count for all receivers: the first 10 failures are logged and later ones only
        // counted, so a receiver that fails on every event does not flood the log.
        _receiverFailureCount++;
        if (_receiverFailureCount <= ReceiverFailureLogs)
        {
            Log.Warning("DIVUVO_MVP_CRASH_REPORT receiver_error receiver=" + (receiver?.GetType().Name ?? "none") + " " + what
                + " error=" + (exception?.GetType().Name ?? "unknown"));
        }
    }
}
