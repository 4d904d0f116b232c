using System.Diagnostics;
using Divuvo.Engine.Logging;

namespace Divuvo.Tests.Host;

/// <summary>Keeps the lines a test's game logged on the test's thread and, when an assertion failed on that thread
/// while the game lived, writes the last of them to a file in the folder <c>DIVUVO_TEST_GAME_LOGS</c> names (the test
/// command prints them under a failed share), so a failure seen once on a loaded machine comes with what the game
/// did before it.</summary>
internal sealed class GameLogOnFailure : IDisposable
{
    public const string Variable = "DIVUVO_TEST_GAME_LOGS";
    private const int KeptLines = 400;
    private static int s_written;

    private readonly LogCapture? _capture;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly string? _folder = Environment.GetEnvironmentVariable(Variable);
    private readonly string _test;
    private string? _failure;

    public GameLogOnFailure()
    {
        if (string.IsNullOrEmpty(_folder))
        {
            _test = string.Empty;
            return;
        }

        try
        {
            _test = TestMethodOnStack();
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The report's name is a help, never a reason for the test to fail.
            _test = "unknown";
        }

        _capture = Log.Capture();
        AppDomain.CurrentDomain.FirstChanceException += OnFirstChance;
    }

    private void OnFirstChance(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
    {
        if (_failure is null && Environment.CurrentManagedThreadId == _thread && e.Exception is Xunit.Sdk.XunitException)
        {
            _failure = e.Exception.Message;
        }
    }

    public void Dispose()
    {
        if (_capture is null)
        {
            return;
        }

        AppDomain.CurrentDomain.FirstChanceException -= OnFirstChance;
        IReadOnlyList<LogLine> lines = _capture.Lines;
        _capture.Dispose();
        if (_failure is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(_folder!);
            string path = Path.Combine(_folder!, $"{Interlocked.Increment(ref s_written):000}-{_test}.log");
            using var writer = new StreamWriter(path);
            writer.WriteLine("test " + _test);
            writer.WriteLine("failure " + _failure.ReplaceLineEndings(" | "));
            writer.WriteLine($"the last {Math.Min(KeptLines, lines.Count)} of {lines.Count} lines the game logged on the test's thread:");
            for (int i = Math.Max(0, lines.Count - KeptLines); i < lines.Count; i++)
            {
                writer.WriteLine(lines[i].Level + " " + lines[i].Text);
            }
        }
        catch (IOException)
        {
            // A report that cannot be written must not turn into a second failure.
        }
    }

    /// <summary>Class and method of the test that made the game: the outermost frame of the test assembly's code on the
    /// stack, the one the test runner called.</summary>
    private static string TestMethodOnStack()
    {
        string found = "unknown";
        foreach (StackFrame frame in new StackTrace(2, false).GetFrames())
        {
            // Frames of generated code (the runner's invoke stubs, lambdas) may carry no declaring type.
            if (DiagnosticMethodInfo.Create(frame) is { DeclaringTypeName: { } type } method && type.StartsWith("Divuvo.Tests.", StringComparison.Ordinal))
            {
                found = type[(type.LastIndexOf('.') + 1)..] + "." + method.Name;
            }
        }

        return found;
    }
}
