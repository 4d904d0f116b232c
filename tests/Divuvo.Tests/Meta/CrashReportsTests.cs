/*
 * Exercises the crash report hub through receivers that record, fail or write files. Keys and
 * reports enter at the hub, which trims and limits them, works out the site of the caller and
 * passes them to its receivers. Each test builds its own hub, so the counts against the caps start
 * at zero. Several tests also capture the log, where the hub notes a reached cap or a failing
 * receiver.
 */
using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;

namespace Divuvo.Tests.Meta;

/// <summary>Crash keys and reports: the key limits, late receivers, the report caps, recovered kinds, the site of the
/// caller, and the local receiver's files with no home folder in them.</summary>
public sealed class CrashReportsTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so runs cannot see each other's files. The folder is
    /// not created here, which is why Dispose first checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-crash", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private sealed class Receiver : IDivuvoCrashReceiver
    {
        public readonly List<(string, string)> Keys = new();
        public readonly List<DivuvoErrorReport> Reports = new();
        public bool Fail;

        public void SetKey(string key, string value) => Keys.Add((key, value));

        public void Report(DivuvoErrorReport report)
        {
            // Throws before the report is stored, so a failing receiver's list stays empty.
            if (Fail)
            {
                throw new InvalidOperationException("down");
            }

            Reports.Add(report);
        }
    }

    private static DivuvoCrashReportsHub Make() => new(new DivuvoAnalyticsHub(() => 0, () => DateTime.UtcNow));

    [Fact]
    public void Keys_are_cut_kept_to_32_and_replayed_to_a_late_receiver()
    {
        DivuvoCrashReportsHub reports = Make();
        var early = new Receiver();
        reports.AddReceiver(early);
        reports.SetKey("ship_id", new string('s', 150));
        reports.SetKey("ship_id", new string('s', 150));
        // The second call carried the same key and value, so the receiver hears of it only once.
        Assert.Single(early.Keys);
        Assert.Equal(100, early.Keys[0].Item2.Length);
        for (int i = 0; i < 40; i++)
        {
            reports.SetKey("k" + i, "v");
        }

        // One ship_id and 40 numbered keys make 41 different names, of which the hub holds 32. The
        // late receiver must get just those, in the hub's order.
        Assert.Equal(32, reports.Keys.Count);
        var late = new Receiver();
        reports.AddReceiver(late);
        Assert.Equal(reports.Keys.Select(k => k.Key), late.Keys.Select(k => k.Item1));
    }

    [Fact]
    public void Reports_are_capped_per_run_and_recovered_kinds_go_once()
    {
        DivuvoCrashReportsHub reports = Make();
        var receiver = new Receiver();
        reports.AddReceiver(receiver);
        using var capture = Log.Capture();
        for (int i = 0; i < 22; i++)
        {
            reports.ReportErrorScreen(new InvalidOperationException("x"), "load", "none", "galleon", "EnterError", false);
        }

        Assert.Equal(20, receiver.Reports.Count);
        // Two of the 22 reports are refused, but the cap is logged once.
        Assert.Single(capture.Lines, l => l.Text == "DIVUVO_MVP_CRASH_REPORT cap reports=20");
        // This empties only the test's list and leaves the hub at its cap of 20, so the recovered
        // reports that still arrive below are counted apart.
        receiver.Reports.Clear();
        for (int i = 0; i < 10; i++)
        {
            // The ten calls name nine different kinds: kind0, "a b" and kind2 to kind8, with kind0
            // again at i = 9. Eight arrive, so the ninth kind is dropped by a cap and the repeat
            // adds nothing. The blank in "a b" becomes an underscore in the line.
            reports.ReportRecovered(i == 1 ? "a b" : "kind" + (i % 9), "detail", null);
        }

        Assert.Equal(8, receiver.Reports.Count);
        Assert.Contains(receiver.Reports, r => r.Line.StartsWith("recovered kind=a_b site=", StringComparison.Ordinal));
        Assert.All(receiver.Reports, r => Assert.False(r.Thrown));
    }

    [Fact]
    public void An_unthrown_report_names_its_caller_and_a_failing_receiver_logs_ten_times()
    {
        DivuvoCrashReportsHub reports = Make();
        var failing = new Receiver { Fail = true };
        reports.AddReceiver(failing);
        using var capture = Log.Capture();
        DivuvoErrorReport report = CallerOfTheReport(reports);
        Assert.Equal("CrashReportsTests.CallerOfTheReport", report.Site);
        Assert.Contains(" thrown=0", report.Line);
        Assert.StartsWith("at ", report.SiteStack);
        // With the report above, 16 reports fail, which stays under the cap of 20; only ten of the
        // failures are logged, and none reaches the caller.
        for (int i = 0; i < 15; i++)
        {
            reports.ReportErrorScreen(new Exception(), "runtime", null, null, null, false);
        }

        Assert.Equal(10, capture.Lines.Count(l => l.Text.Contains("receiver_error", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_recovered_fault_passed_on_by_a_reporting_front_door_names_the_code_that_recovered()
    {
        DivuvoCrashReportsHub reports = Make();
        var receiver = new Receiver();
        reports.AddReceiver(receiver);
        CodeThatRecovered(reports);
        DivuvoErrorReport report = Assert.Single(receiver.Reports);
        // The front door's frame lies nearer to the hub, but the site must pass over it to the
        // method that called it.
        Assert.Equal("CrashReportsTests.CodeThatRecovered", report.Site);
        Assert.StartsWith("recovered kind=relay site=CrashReportsTests.CodeThatRecovered", report.Line);
    }

    /// <summary>
    /// Inlining would remove this method's frame from the stack, and the site could no longer name
    /// it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void CodeThatRecovered(DivuvoCrashReportsHub reports) => CrashReportFrontDoor(reports);

    // Passes the report on as the game's static front door does: a reporting frame between the hub and its caller.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void CrashReportFrontDoor(DivuvoCrashReportsHub reports) => reports.ReportRecovered("relay", null, null);

    /// <summary>
    /// The exception is created but not thrown, so it has no stack trace and the site must come
    /// from the running call stack. The text "CallerOfTheReport2" differs from this method's name,
    /// so a site copied from the argument would fail the test.
    /// </summary>
    private static DivuvoErrorReport CallerOfTheReport(DivuvoCrashReportsHub reports) =>
        reports.ReportErrorScreen(new InvalidOperationException("never thrown"), "tool", "none", "galleon", "CallerOfTheReport2", false);

    [Fact]
    public void The_local_receiver_writes_one_file_per_report_without_the_home_folder()
    {
        DivuvoCrashReportsHub reports = Make();
        var local = new DivuvoLocalCrashReceiver(_folder, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        reports.AddReceiver(local);
        reports.SetKey("ship_id", "galleon");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            // Really thrown, with the home folder in its message, which the file must show as ~
            // instead.
            throw new IOException("cannot read " + Path.Combine(home, "secret.txt"));
        }
        catch (IOException exception)
        {
            reports.ReportErrorScreen(exception, "load", "none", "galleon", "EnterError", false);
        }

        // GetFiles throws on a missing folder, so this also shows that the receiver created it.
        string file = Assert.Single(Directory.GetFiles(_folder, "report-*.json"));
        string text = File.ReadAllText(file);
        Assert.Contains("\"ship_id\":\"galleon\"", text);
        Assert.Contains("cannot read ~", text);
        Assert.DoesNotContain(home + Path.DirectorySeparatorChar, text);
    }
}
