/*
 * Checks the static Log: how lines are formatted, and how they reach the file, the terminal, a
 * capture and a replaceable handler. Log's file and handler, and the console writers, belong to
 * the whole process, so each test that changes one puts it back or closes it in a finally block,
 * and the collection keeps other classes from running meanwhile. Most tests open a capture, log a
 * few lines and compare the captured list. Two small handlers at the end stand in for one that
 * fails and one that filters.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Logging;

[Collection(LogFileCollection.Name)]
public sealed class LogTests
{
    [Fact]
    public void LinesUseTheInvariantCultureWhateverTheMachineCulture()
    {
        var old = CultureInfo.CurrentCulture;
        // German formatting would give 1,5 and 1.234.567 and 02.01.2020, so any use of the current
        // culture shows in the text.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var log = Log.Capture();
            var speed = 1.5;
            var big = 1234567;
            Log.Warning($"DIVUVO_TEST speed={speed} big={big:N0} when={new DateTime(2020, 1, 2):d}");

            Assert.Equal([new LogLine(LogLevel.Warning, "DIVUVO_TEST speed=1.5 big=1,234,567 when=01/02/2020")], log.Lines);
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void LinesReachTheLogFileWithTheirLevel()
    {
        var path = Path.Combine(Path.GetTempPath(), "divuvo-log-tests", Guid.NewGuid().ToString("N"), "test.log");
        Log.OpenFile(path);
        try
        {
            // The token ties the match to this run's own lines.
            var token = Guid.NewGuid().ToString("N");
            Log.Info("DIVUVO_TEST info " + token);
            // Whole in the file as soon as it is logged (a crash right after loses nothing), behind its UTC stamp.
            using (var open = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
            {
                // The log still has the file open for writing, so the reader must share it for
                // both reading and writing. The pattern wants the line's end too, which proves
                // that the whole line was written out.
                Assert.Matches(@"(^|\n)\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[INFO\] DIVUVO_TEST info " + token + "\r?\n", open.ReadToEnd());
            }
            // The text given with an exception comes first, followed by the exception's type and
            // message on the same line.
            Log.Exception(new InvalidOperationException("broken " + token), "DIVUVO_TEST where=here");
            Log.CloseFile();

            var text = File.ReadAllText(path);
            Assert.Contains("[INFO] DIVUVO_TEST info " + token, text);
            Assert.Contains("[ERROR] DIVUVO_TEST where=here exception=System.InvalidOperationException message=broken " + token, text);
        }
        finally
        {
            // This is a second close when the body ran to its end, so closing twice must do no
            // harm. It comes before the delete so that no open file is left in the folder.
            Log.CloseFile();
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    // /dev/full takes the open and fails every write with "no space left on device", as a full data disk does.
    [Fact]
    public void AFullDiskCostsTheLogFileNotTheCaller()
    {
        // Systems without this device pass without checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }
        Log.OpenFile("/dev/full");
        try
        {
            using var log = Log.Capture();
            Log.Info("DIVUVO_TEST first");
            Log.Exception(new InvalidOperationException("broken"), "DIVUVO_TEST where=here");
            Log.Warning("DIVUVO_TEST after");

            // The first line that failed lets the file go with one line saying so; the rest go on without it.
            Assert.Null(Log.FilePath);
            var texts = log.Lines.Select(l => l.Text).ToArray();
            // Three lines were logged and the log added one of its own. The failure notice comes
            // second, straight after the line whose write failed, and is not repeated for later
            // lines.
            Assert.Equal(4, texts.Length);
            Assert.Equal("DIVUVO_TEST first", texts[0]);
            Assert.StartsWith("DIVUVO_LOG write_failed path=/dev/full reason=", texts[1]);
            Assert.StartsWith("DIVUVO_TEST where=here exception=System.InvalidOperationException", texts[2]);
            Assert.Equal("DIVUVO_TEST after", texts[3]);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void ALineForTheFileOnlyNeverReachesTheTerminal()
    {
        var path = Path.Combine(Path.GetTempPath(), "divuvo-log-tests", Guid.NewGuid().ToString("N"), "test.log");
        // Both console writers are swapped for one StringWriter, so the check holds whichever of
        // them an error line goes to.
        TextWriter oldOut = Console.Out, oldError = Console.Error;
        var terminal = new StringWriter();
        Log.OpenFile(path);
        Console.SetOut(terminal);
        Console.SetError(terminal);
        try
        {
            using var log = Log.Capture();
            // The marker in the second argument keeps this line off the terminal only; the capture
            // and the file still get it.
            Log.Error("DIVUVO_TEST stack at Somewhere.Deep()", Log.FileOnly);
            Log.Error("DIVUVO_TEST the one line");
            Log.CloseFile();

            Assert.Equal(["DIVUVO_TEST stack at Somewhere.Deep()", "DIVUVO_TEST the one line"], log.Lines.Select(l => l.Text));
            Assert.Contains("[ERROR] DIVUVO_TEST stack at Somewhere.Deep()", File.ReadAllText(path));
            // Comparing the whole output proves that nothing else was printed. Terminal lines
            // carry the level but no time stamp.
            Assert.Equal("[ERROR] DIVUVO_TEST the one line" + Environment.NewLine, terminal.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
            Log.CloseFile();
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void AHandlerThatThrowsNeverReachesTheCaller()
    {
        var inner = Log.Handler;
        // There is no assertion: the test passes if none of the five calls lets the handler's
        // IOException out. They cover plain, interpolated and formatted lines and an exception.
        Log.Handler = new Throws();
        try
        {
            Log.Info("DIVUVO_TEST info");
            Log.Info($"DIVUVO_TEST info n={1}");
            Log.Warning("DIVUVO_TEST warning");
            Log.Format(LogLevel.Error, "DIVUVO_TEST x={0}", 1);
            Log.Exception(new InvalidOperationException("broken"));
        }
        finally
        {
            Log.Handler = inner;
        }
    }

    [Fact]
    public void WrappingHandlerCanDropLinesAndPassesTheRest()
    {
        var inner = Log.Handler;
        // The wrapper keeps the handler it replaces and passes lines on to it.
        var quiet = new DropsNoise(inner);
        Log.Handler = quiet;
        try
        {
            // Capture starts after the wrapper is in place, yet dropped lines are missing from it:
            // it records what the handler lets through, not what was logged.
            using var log = Log.Capture();
            int fps = 60;
            Log.Info("DIVUVO_NOISE fps=60");
            Log.Info($"DIVUVO_NOISE fps={fps}");
            // The same text as a warning gets through, because the filter drops Info only.
            Log.Warning("DIVUVO_NOISE fps=60");
            Log.Info("DIVUVO_REAL a=1");
            // An interpolated line reaches a handler that only takes formats as its own text.
            Log.Info($"DIVUVO_REAL b={fps / 8f:0.00}");
            // The arguments reach the handler separately here, and 2.5 is still written with a
            // point.
            Log.Format(LogLevel.Info, "DIVUVO_FMT x={0} y={1}", 2.5, "b");

            Assert.Equal(
                [
                    new LogLine(LogLevel.Warning, "DIVUVO_NOISE fps=60"),
                    new LogLine(LogLevel.Info, "DIVUVO_REAL a=1"),
                    new LogLine(LogLevel.Info, "DIVUVO_REAL b=7.50"),
                    new LogLine(LogLevel.Info, "DIVUVO_FMT x=2.5 y=b"),
                ],
                log.Lines);
        }
        finally
        {
            Log.Handler = inner;
        }
    }

    [Fact]
    public void CaptureEndsWhenDisposed()
    {
        var capture = Log.Capture();
        Log.Info("DIVUVO_TEST inside");
        capture.Dispose();
        Log.Info("DIVUVO_TEST outside");

        // Lines stay readable after Dispose; only recording stops.
        Assert.Equal(["DIVUVO_TEST inside"], capture.Lines.Select(l => l.Text));
    }

    private sealed class Throws : ILogHandler
    {
        public void LogFormat(LogLevel level, object? context, string format, params object?[] args) => throw new IOException("No space left on device");

        public void LogException(Exception exception, object? context) => throw new IOException("No space left on device");
    }

    private sealed class DropsNoise(ILogHandler inner) : ILogHandler
    {
        public void LogFormat(LogLevel level, object? context, string format, params object?[] args)
        {
            // A plain or interpolated line arrives as one string argument, so the text to test is
            // in args[0], not in format. A line with two arguments, such as the DIVUVO_FMT one,
            // never matches.
            if (level == LogLevel.Info && args.Length == 1 && args[0] is string text && text.StartsWith("DIVUVO_NOISE ", StringComparison.Ordinal))
            {
                return;
            }
            // Format and arguments go on unchanged, leaving the formatting to the inner handler.
            inner.LogFormat(level, context, format, args);
        }

        public void LogException(Exception exception, object? context) => inner.LogException(exception, context);
    }
}
