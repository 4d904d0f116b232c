using System.Text;
using Divuvo.Platform.Analytics;

namespace Divuvo.Meta.Analytics;

/// <summary>The crash reporter that comes with the app-analytics back end. It is registered once that back end is
/// attached; on a desktop it writes into the back end's own record file: a log line of the report, then the non-fatal
/// exception with its stack and the custom keys set so far.</summary>
public sealed class DivuvoCrashlyticsReceiver : IDivuvoCrashReceiver
{
    private readonly DivuvoLocalRecordFile _file;
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);

    public DivuvoCrashlyticsReceiver(DivuvoLocalRecordFile file)
    {
        _file = file;
    }

    public void SetKey(string key, string value) => _keys[key] = value ?? "";

    public void Report(DivuvoErrorReport report)
    {
        try
        {
            var log = new StringBuilder(256).Append("{\"kind\":\"crash_log\",\"line\":");
            DivuvoJsonLinesSink.AppendString(log, DivuvoLocalCrashReceiver.Scrub(report.Line));
            _file.Append(log.Append('}').ToString());
        }
        catch (Exception)
        {
            // The log line is a courtesy; the non-fatal below is the report.
        }

        Exception nonFatal = report.Thrown && report.Exception is { } thrown ? thrown : new DivuvoUnthrownException(report);
        var text = new StringBuilder(1024).Append("{\"kind\":\"non_fatal\",\"type\":");
        DivuvoJsonLinesSink.AppendString(text, nonFatal.GetType().Name);
        text.Append(",\"message\":");
        DivuvoJsonLinesSink.AppendString(text, DivuvoLocalCrashReceiver.Scrub(nonFatal.Message));
        text.Append(",\"stack\":");
        DivuvoJsonLinesSink.AppendString(text, DivuvoLocalCrashReceiver.Scrub(nonFatal.StackTrace));
        text.Append(",\"keys\":{");
        bool first = true;
        foreach (KeyValuePair<string, string> pair in _keys)
        {
            if (!first)
            {
                text.Append(',');
            }

            first = false;
            DivuvoJsonLinesSink.AppendString(text, pair.Key);
            text.Append(':');
            DivuvoJsonLinesSink.AppendString(text, DivuvoLocalCrashReceiver.Scrub(pair.Value));
        }

        _file.Append(text.Append("}}").ToString());
    }
}
