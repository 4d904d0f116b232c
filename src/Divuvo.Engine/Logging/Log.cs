using System.Globalization;
using System.Text;

namespace Divuvo.Engine.Logging;

/// <summary>
/// The engine log: info, warning and error lines (and exception lines) to the console and,
/// once <see cref="OpenFile"/> was called, to a log file. Lines are formatted with the
/// invariant culture. Tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object s_fileLock = new();
    private static StreamWriter? s_file;

    [ThreadStatic]
    private static List<LogCapture>? s_captures;

    /// <summary>Console output on (default) or off; captures and the file still get every line.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Info(ref InvariantText text) => Write(LogLevel.Info, text.ToStringAndClear());

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Warning(ref InvariantText text) => Write(LogLevel.Warning, text.ToStringAndClear());

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Error(ref InvariantText text) => Write(LogLevel.Error, text.ToStringAndClear());

    /// <summary>An error line for an exception: the context, the exception's type and message, then its stack.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = new StringBuilder();
        if (!string.IsNullOrEmpty(context))
        {
            text.Append(context).Append(' ');
        }
        text.Append("exception=").Append(exception.GetType().FullName)
            .Append(" message=").Append(exception.Message)
            .Append('\n').Append(exception.StackTrace);
        Write(LogLevel.Error, text.ToString());
    }

    public static void Exception(Exception exception, ref InvariantText context) => Exception(exception, context.ToStringAndClear());

    /// <summary>Starts collecting the lines logged on this thread.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        (s_captures ??= new List<LogCapture>()).Add(capture);
        return capture;
    }

    /// <summary>
    /// Appends every later line to <paramref name="path"/> (made with its folder when absent).
    /// A file that cannot be opened is reported on the console and the log goes on without it.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (s_fileLock)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                s_file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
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

    private static void Write(LogLevel level, string text)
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
        if (ConsoleEnabled)
        {
            var console = level == LogLevel.Error ? Console.Error : Console.Out;
            console.WriteLine(prefix + text);
        }
        if (s_file is not null)
        {
            lock (s_fileLock)
            {
                if (s_file is not null)
                {
                    var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
                    s_file.WriteLine(stamp + " " + prefix + text);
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
