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
    private static int s_handlerFaultReported;

    [ThreadStatic]
    private static List<LogCapture>? s_captures;

    /// <summary>The handler every line goes through; wrap it to filter lines.</summary>
    public static ILogHandler Handler
    {
        get => s_handler;
        set => s_handler = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The context of a line meant for the log file only (a stack, a long dump): the file and the captures
    /// get it, the console does not, so a player's terminal shows what went wrong without the innards.</summary>
    public static readonly object FileOnly = new();

    /// <summary>Console output on (default) or off; captures and the file still get every line.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string text, object? context = null) => Line(LogLevel.Info, context, text);

    public static void Info(ref InvariantText text) => Line(LogLevel.Info, ref text);

    public static void Warning(string text, object? context = null) => Line(LogLevel.Warning, context, text);

    public static void Warning(ref InvariantText text) => Line(LogLevel.Warning, ref text);

    public static void Error(string text, object? context = null) => Line(LogLevel.Error, context, text);

    public static void Error(ref InvariantText text) => Line(LogLevel.Error, ref text);

    /// <summary>A composite-format line ("{0}" placeholders), formatted with the invariant culture.</summary>
    public static void Format(LogLevel level, string format, params object?[] args)
    {
        try
        {
            s_handler.LogFormat(level, null, format, args);
        }
        catch (Exception ex) when (IsSurvivable(ex))
        {
            ReportHandlerFault(ex);
        }
    }

    /// <summary>An error line for an exception: the context text, the exception's type and message, then its stack.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        try
        {
            s_handler.LogException(exception, context);
        }
        catch (Exception ex) when (IsSurvivable(ex))
        {
            ReportHandlerFault(ex);
        }
    }

    public static void Exception(Exception exception, ref InvariantText context) => Exception(exception, context.ToStringAndClear());

    // A log line is never worth the game: whatever a handler or the disk does, the caller goes on. A full disk or a
    // closed terminal costs the lines, not the frame, and certainly not the settings being loaded at the time.
    // PERF: a line reaches the handler as text, not as a format with an argument array, and an interpolated line as
    // its buffer, so a line logged in a frame makes no garbage on its way to the console and the file.
    private static void Line(LogLevel level, object? context, ReadOnlySpan<char> text)
    {
        try
        {
            s_handler.LogText(level, context, text);
        }
        catch (Exception ex) when (IsSurvivable(ex))
        {
            ReportHandlerFault(ex);
        }
    }

    private static void Line(LogLevel level, ref InvariantText text)
    {
        try
        {
            Line(level, null, text.Text);
        }
        finally
        {
            text.Clear();
        }
    }

    private static bool IsSurvivable(Exception ex) => ex is not (OutOfMemoryException or StackOverflowException);

    private static void ReportHandlerFault(Exception ex)
    {
        if (Interlocked.Exchange(ref s_handlerFaultReported, 1) != 0)
        {
            return;
        }
        TryConsole(Console.Error, "[ERROR] ", string.Create(CultureInfo.InvariantCulture, $"DIVUVO_LOG handler_failed exception={ex.GetType().FullName} reason={ex.Message}"));
    }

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
    /// A file that cannot be opened is reported on the console and the log goes on without it; so does a file whose
    /// writes start failing (a full disk): the first failed line lets the file go with one error line.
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
                TryConsole(Console.Error, "[ERROR] ", string.Create(CultureInfo.InvariantCulture, $"DIVUVO_LOG open_failed path={path} reason={ex.Message}"));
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
    internal static void WriteOut(LogLevel level, ReadOnlySpan<char> text, bool toConsole = true)
    {
        var captures = s_captures;
        if (captures is { Count: > 0 })
        {
            var line = new LogLine(level, text.ToString());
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
        if (ConsoleEnabled && toConsole)
        {
            TryConsole(level == LogLevel.Error ? Console.Error : Console.Out, prefix, text);
        }
        string? failure = null;
        if (s_file is not null)
        {
            lock (s_fileLock)
            {
                if (s_file is not null)
                {
                    try
                    {
                        Span<char> stamp = stackalloc char[32];
                        DateTime.UtcNow.TryFormat(stamp, out var written, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
                        s_file.Write(stamp[..written]);
                        s_file.Write(' ');
                        s_file.Write(prefix);
                        s_file.WriteLine(text);
                        s_file.Flush();
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
                    {
                        // A full disk fails every later line as well: the file is let go, once, and the log goes
                        // on to the console and the captures.
                        failure = string.Create(CultureInfo.InvariantCulture, $"DIVUVO_LOG write_failed path={FilePath} reason={ex.Message}");
                        DropFileLocked();
                    }
                }
            }
        }
        if (failure is not null)
        {
            WriteOut(LogLevel.Error, failure);
        }
    }

    // PERF: a line goes out in pieces rather than as a new joined string. The console writer locks itself for each
    // call, so holding its lock keeps the pieces of a line together against other threads' lines. A console that is
    // gone (a closed pipe, a terminal that went away) loses the line and nothing else.
    private static void TryConsole(TextWriter console, string prefix, ReadOnlySpan<char> text)
    {
        try
        {
            lock (console)
            {
                console.Write(prefix);
                console.WriteLine(text);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }

    private static void DropFileLocked()
    {
        var file = s_file;
        s_file = null;
        FilePath = null;
        try
        {
            // Disposing flushes what the failed write left in the buffer, which fails the same way.
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The file is let go either way.
        }
    }

    private static void CloseFileLocked() => DropFileLocked();
}
