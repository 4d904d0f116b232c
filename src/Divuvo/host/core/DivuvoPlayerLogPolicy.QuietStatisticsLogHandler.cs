using Divuvo.Engine.Logging;

namespace Divuvo.Host;

public static partial class DivuvoPlayerLogPolicy
{
    /// <summary>Runs once at the earliest load: info lines lose their stack traces and the periodic statistics lines
    /// stay out of the player log, unless whoever measures the game asked to keep them
    /// (<see cref="StatisticsLogOption"/>). A second call installs nothing more.</summary>
    public static void Apply(bool keepStatistics = false)
    {
        Log.SetStackTraceEnabled(LogLevel.Info, false);
        if (keepStatistics || Log.Handler is QuietStatisticsLogHandler)
        {
            return;
        }

        Log.Handler = new QuietStatisticsLogHandler(Log.Handler);
    }

    /// <summary>Drops info lines that are periodic statistics and passes everything else to the handler it wraps.</summary>
    public sealed class QuietStatisticsLogHandler(ILogHandler inner) : ILogHandler
    {
        private readonly ILogHandler _inner = inner ?? throw new ArgumentNullException(nameof(inner));

        public ILogHandler Inner => _inner;

        public void LogFormat(LogLevel level, object? context, string format, params object?[] args)
        {
            if (level == LogLevel.Info && args is [string message] && IsPeriodicStatistics(message))
            {
                return;
            }

            _inner.LogFormat(level, context, format, args);
        }

        public void LogText(LogLevel level, object? context, ReadOnlySpan<char> text)
        {
            if (level == LogLevel.Info && IsPeriodicStatistics(text))
            {
                return;
            }

            _inner.LogText(level, context, text);
        }

        public void LogException(Exception exception, object? context) => _inner.LogException(exception, context);
    }
}
