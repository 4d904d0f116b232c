/*
 * Turns each log call into finished text and hands it to Log.WriteOut, which feeds the captures,
 * console and file. Log reaches it through Log.Handler: plain lines come by LogText, composite
 * ones by LogFormat. It holds no state, since the stack-trace switches and outputs live in Log.
 */
using System.Globalization;
using System.Text;

namespace Divuvo.Engine.Logging;

/// <summary>The engine's own log output: console, the log file, and test captures.</summary>
public sealed class DefaultLogHandler : ILogHandler
{
    public static readonly DefaultLogHandler Instance = new();

    private DefaultLogHandler()
    {
    }

    public void LogFormat(LogLevel level, object? context, string format, params object?[] args)
    {
        // A lone "{0}" argument skips format parsing, and a null one gives an empty line.
        var text = args.Length == 1 && format == "{0}"
            ? Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? string.Empty
            : string.Format(CultureInfo.InvariantCulture, format, args);
        if (Log.IsStackTraceEnabled(level))
        {
            text += "\n" + Environment.StackTrace;
        }
        Log.WriteOut(level, text, toConsole: !ReferenceEquals(context, Log.FileOnly));
    }

    public void LogText(LogLevel level, object? context, ReadOnlySpan<char> text)
    {
        if (Log.IsStackTraceEnabled(level))
        {
            Log.WriteOut(level, string.Concat(text, "\n", Environment.StackTrace), toConsole: !ReferenceEquals(context, Log.FileOnly));
            return;
        }
        // Without a stack trace the span passes straight on, so no string is built here.
        Log.WriteOut(level, text, toConsole: !ReferenceEquals(context, Log.FileOnly));
    }

    public void LogException(Exception exception, object? context)
    {
        var text = new StringBuilder();
        // Only a non-empty string context becomes a prefix; other contexts are ignored.
        if (context is string prefix && prefix.Length > 0)
        {
            text.Append(prefix).Append(' ');
        }
        text.Append("exception=").Append(exception.GetType().FullName)
            .Append(" message=").Append(exception.Message)
            .Append('\n').Append(exception.StackTrace);
        Log.WriteOut(LogLevel.Error, text.ToString());
    }
}
