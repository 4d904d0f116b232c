namespace Divuvo.Engine.Logging;

/// <summary>
/// Where log lines go. The engine's own handler writes them out; the game may wrap it
/// (keep the old <see cref="Log.Handler"/> and pass on what it does not drop).
/// </summary>
public interface ILogHandler
{
    /// <summary>A line: <paramref name="format"/> with <paramref name="args"/> (composite format, invariant culture).
    /// Plain lines arrive as the format "{0}" with the text as the one argument.</summary>
    void LogFormat(LogLevel level, object? context, string format, params object?[] args);

    /// <summary>A plain line whose text is already made. The text lives only for the call: a handler that keeps it
    /// copies it. A handler that does not take lines this way gets them as <see cref="LogFormat"/>'s "{0}" line.</summary>
    void LogText(LogLevel level, object? context, ReadOnlySpan<char> text) => LogFormat(level, context, "{0}", text.ToString());

    void LogException(Exception exception, object? context);
}
