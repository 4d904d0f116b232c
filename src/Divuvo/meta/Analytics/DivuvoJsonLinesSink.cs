/*
 * Writes analytics events and user properties as single-line JSON objects and hands each finished
 * line to a local record file. Events must pass the file's Enabled check and an optional filter;
 * user properties need only the first. Both paths build their text in one shared buffer, so calls
 * on the same sink must not overlap. The string escaping is static and also serves the crash
 * receivers.
 */
using System.Globalization;
using System.Text;
using Divuvo.Platform.Analytics;

namespace Divuvo.Meta.Analytics;

/// <summary>A desktop back end: every event it would send becomes one JSON line in its local file, with the back end's
/// name, the event name, the play clock and the parameters; user properties become lines of their own.</summary>
public sealed class DivuvoJsonLinesSink : IDivuvoAnalyticsSink
{
    private readonly string _backEnd;
    private readonly DivuvoLocalRecordFile _file;
    /// <summary>
    /// Decides per event whether it is written; without one, each event passes.
    /// </summary>
    private readonly Func<string, DivuvoAnalyticsParameter[], int, bool> _forwards;
    private readonly Func<string, string> _rename;
    /// <summary>
    /// Reused between lines and cleared before each one, which also wipes anything left by a call
    /// that threw midway.
    /// </summary>
    private readonly StringBuilder _line = new(512);

    public DivuvoJsonLinesSink(string backEnd, DivuvoLocalRecordFile file, Func<string, DivuvoAnalyticsParameter[], int, bool>? forwards = null,
        Func<string, string>? rename = null)
    {
        _backEnd = backEnd;
        _file = file;
        _forwards = forwards ?? ((_, _, _) => true);
        _rename = rename ?? (name => name);
    }

    public DivuvoLocalRecordFile File => _file;

    /// <summary>
    /// For back end "b", event "tap" and the parameters n = 3 and r = "ok" the line is
    /// {"backend":"b","event":"tap","params":{"n":3,"r":"ok"}}.
    /// </summary>
    public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
    {
        // The filter runs only while the file is enabled, and it sees the name as logged, before
        // _rename changes it.
        if (!_file.Enabled || !_forwards(name, parameters, parameterCount))
        {
            return;
        }

        _line.Clear();
        _line.Append("{\"backend\":");
        AppendString(_line, _backEnd);
        _line.Append(",\"event\":");
        AppendString(_line, _rename(name));
        _line.Append(",\"params\":{");
        // The bound is parameterCount, not the array's length, so slots past the count are not
        // written.
        for (int i = 0; i < parameterCount; i++)
        {
            if (i > 0)
            {
                _line.Append(',');
            }

            ref DivuvoAnalyticsParameter p = ref parameters[i];
            AppendString(_line, p.Key);
            _line.Append(':');
            switch (p.Kind)
            {
                case DivuvoAnalyticsValueKind.Integer:
                    _line.Append(p.IntegerValue.ToString(CultureInfo.InvariantCulture));
                    break;
                case DivuvoAnalyticsValueKind.Double:
                    // The invariant culture keeps the decimal point: 0.5 stays 0.5 where the
                    // system's culture would write 0,5, which would break the JSON.
                    _line.Append(p.DoubleValue.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    AppendString(_line, p.StringValue);
                    break;
            }
        }

        _line.Append("}}");
        _file.Append(_line.ToString());
    }

    public void SetUserProperty(string name, string? value)
    {
        if (!_file.Enabled)
        {
            return;
        }

        _line.Clear();
        _line.Append("{\"backend\":");
        AppendString(_line, _backEnd);
        _line.Append(",\"user_property\":");
        AppendString(_line, name);
        _line.Append(",\"value\":");
        // Null is written as a bare JSON null, because AppendString would turn it into "" and a
        // cleared property would look like an empty one.
        if (value is null)
        {
            _line.Append("null");
        }
        else
        {
            AppendString(_line, value);
        }

        _line.Append('}');
        _file.Append(_line.ToString());
    }

    public void Flush() => _file.Flush();

    /// <summary>
    /// Appends the value in quotes with JSON escapes; null comes out as "".
    /// </summary>
    internal static void AppendString(StringBuilder text, string? value)
    {
        text.Append('"');
        foreach (char c in value ?? "")
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case < ' ':
                    text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }

        text.Append('"');
    }
}
