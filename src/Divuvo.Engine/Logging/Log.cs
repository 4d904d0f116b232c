using System.Globalization;
using System.Text;

namespace Divuvo.Engine.Logging;

/// <summary>
/// The engine log: info, warning and error lines (and exception lines). Every line passes
/// through <see cref="Handler"/>; the default one writes to the console and, once
/// <see cref="OpenFile"/> was called, to a log file. Interpolated lines are formatted with the
/// invariant culture. Tests capture what reaches the output with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object s_fileLock = new();
    private static readonly bool[] s_stackTraces = new bool[3];
    private static StreamWriter? s_file;
    private static ILogHandler s_handler = DefaultLogHandler.Instance;

    [ThreadStatic]
    private static List<LogCapture>? s_captures;

    /// <summary>The handler every line goes through; wrap it to filter lines.</summary>
    public static ILogHandler Handler
    {
        get => s_handler;
        set => s_handler = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Console output on (default) or off; captures and the file still get every line.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string text, object? context = null) => s_handler.LogFormat(LogLevel.Info, context, "{0}", text);

    public static void Info(ref InvariantText text) => s_handler.LogFormat(LogLevel.Info, null, "{0}", text.ToStringAndClear());

    public static void Warning(string text, object? context = null) => s_handler.LogFormat(LogLevel.Warning, context, "{0}", text);

    public static void Warning(ref InvariantText text) => s_handler.LogFormat(LogLevel.Warning, null, "{0}", text.ToStringAndClear());

    public static void Error(string text, object? context = null) => s_handler.LogFormat(LogLevel.Error, context, "{0}", text);

    public static void Error(ref InvariantText text) => s_handler.LogFormat(LogLevel.Error, null, "{0}", text.ToStringAndClear());

    /// <summary>A composite-format line ("{0}" placeholders), formatted with the invariant culture.</summary>
    public static void Format(LogLevel level, string format, params object?[] args) => s_handler.LogFormat(level, null, format, args);

    /// <summary>An error line for an exception: the context text, the exception's type and message, then its stack.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        s_handler.LogException(exception, context);
    }

    public static void Exception(Exception exception, ref InvariantText context) => Exception(exception, context.ToStringAndClear());

    /// <summary>Whether lines of <paramref name="level"/> carry a stack trace (off by default for all).</summary>
    public static bool IsStackTraceEnabled(LogLevel level) => s_stackTraces[(int)level];

    public static void SetStackTraceEnabled(LogLevel level, bool enabled) => s_stackTraces[(int)level] = enabled;

    /// <summary>Starts collecting the lines written out on this thread.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        (s_captures ??= new List<LogCapture>()).Add(capture);
        return capture;
    }

    /// <summary>
    /// Writes every later line to <paramref name="path"/> (made with its folder when absent).
    /// With <paramref name="keepPrevious"/> an existing file is first renamed with a "-prev"
    /// suffix, so each run has its own log and the one before is still there.
    /// A file that cannot be opened is reported on the console and the log goes on without it.
    /// </summary>
    public static void OpenFile(string path, bool keepPrevious = false)
    {
        lock (s_fileLock)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (keepPrevious && File.Exists(path))
                {
                    var previous = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + "-prev" + Path.GetExtension(path));
                    File.Move(path, previous, overwrite: true);
                }
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                // Flushed once a line, by WriteOut, so every line reaches the file whole.
                s_file = new StreamWriter(stream, new UTF8Encoding(false));
                FilePath = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[ERROR] DIVUVO_LOG open_failed path={path} reason={ex.Message}"));
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_fileLock)
        {
            CloseFileLocked();
        }
    }

    internal static void Release(LogCapture capture) => s_captures?.Remove(capture);

    /// <summary>The end of the default handler: captures, console, file.</summary>
    internal static void WriteOut(LogLevel level, string text)
    {
        var captures = s_captures;
        if (captures is not null)
        {
            var line = new LogLine(level, text);
            for (var i = 0; i < captures.Count; i++)
            {
                captures[i].Add(line);
            }
        }
        var prefix = level switch
        {
            LogLevel.Warning => "[WARNING] ",
            LogLevel.Error => "[ERROR] ",
            _ => "[INFO] ",
        };
        // PERF: a line goes out in pieces rather than as a new joined string. The console writer locks itself for
        // each call, so holding its lock keeps the pieces of a line together against other threads' lines.
        if (ConsoleEnabled)
        {
            var console = level == LogLevel.Error ? Console.Error : Console.Out;
            lock (console)
            {
                console.Write(prefix);
                console.WriteLine(text);
            }
        }
        if (s_file is not null)
        {
            lock (s_fileLock)
            {
                if (s_file is not null)
                {
                    Span<char> stamp = stackalloc char[32];
                    DateTime.UtcNow.TryFormat(stamp, out var written, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
                    s_file.Write(stamp[..written]);
                    s_file.Write(' ');
                    s_file.Write(prefix);
                    s_file.WriteLine(text);
                    s_file.Flush();
                }
            }
        }
    }

    private static void CloseFileLocked()
    {
        s_file?.Dispose();
        s_file = null;
        FilePath = null;
    }
}
