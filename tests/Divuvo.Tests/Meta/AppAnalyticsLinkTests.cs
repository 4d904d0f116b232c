/*
 * Drives DivuvoFirebase through the delegates it is built with, so a test decides when the SDK
 * counts as ready and what the service lookup gives. Make ties those delegates to the instance's
 * fields, Begin starts the link at a given time, and Run ticks it forward, so time is only the
 * numbers passed in. What the link did is then read from the recorder, the lists of sinks,
 * collection switches and crash receivers, and the captured log. The last test uses no link: it
 * reports through DivuvoCrashlyticsReceiver into a temporary file and parses the lines written
 * there.
 */
using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;

namespace Divuvo.Tests.Meta;

/// <summary>The link to the app-analytics back end on a fake clock: it waits for the publisher SDK and the service,
/// hands over what it held once both are there, gives up 300 s after the SDK became ready without a service, and
/// switches collection by the decision and the player's switch.</summary>
public sealed class AppAnalyticsLinkTests
{
    private sealed class Recorder : IDivuvoAnalyticsSink
    {
        /// <summary>
        /// Events and properties share one list, so a test can check the order between the two
        /// kinds.
        /// </summary>
        public readonly List<string> Events = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount) => Events.Add(name);

        public void SetUserProperty(string name, string? value) => Events.Add("property " + name + "=" + value);

        public void Flush()
        {
        }
    }

    private readonly Recorder _service = new();
    private readonly List<IDivuvoAnalyticsSink> _hubSinks = new();
    private readonly List<bool> _collection = new();
    private readonly List<IDivuvoCrashReceiver> _crashReceivers = new();
    private bool _sdkReady;
    /// <summary>
    /// "none" gives no service and "throws" makes the lookup fail; other words give the recorder,
    /// usable only when the word is "initialised".
    /// </summary>
    private string _found = "initialised";

    /// <summary>
    /// The delegates read the fields when called, not when made, so a test can set _sdkReady after
    /// the link has begun and the next tick sees it.
    /// </summary>
    private DivuvoFirebase Make() => new(() => _sdkReady, () => _found switch
    {
        "none" => null,
        "throws" => throw new InvalidOperationException("locator gone"),
        _ => (_service, _found == "initialised"),
    }, _collection.Add, _hubSinks.Add, () => new DivuvoCrashlyticsReceiver(new Divuvo.Platform.Analytics.DivuvoLocalRecordFile(
        Path.Combine(Path.GetTempPath(), "divuvo-crashlytics-" + Guid.NewGuid().ToString("N") + ".jsonl"))), _crashReceivers.Add);

    /// <summary>
    /// A link that is not live has no sink, and the event then goes nowhere without an error.
    /// </summary>
    private static void Send(DivuvoFirebase link, string name) => link.Sink?.LogEvent(name, [], 0);

    /// <summary>Runs the link's per-frame tick from one time to another, a frame every 0.1 s.</summary>
    private static void Run(DivuvoFirebase link, double from, double to)
    {
        // Repeated adding of 0.1 drifts: three steps from 0 give 0.30000000000000004, which is
        // past 0.3. The small margin keeps that last frame from being lost.
        for (double t = from; t <= to + 1e-9; t += 0.1)
        {
            link.Tick(t);
        }
    }

    [Fact]
    public void What_comes_before_the_service_is_held_and_arrives_after_the_properties_in_order()
    {
        DivuvoFirebase link = Make();
        link.Begin(live: true, "store_build", now: 10, eventLog: false);
        Assert.Single(_hubSinks);
        link.Sink!.SetUserProperty("ui_lang", "de");
        // Overwrites the value above while both are held, so only "en" may reach the service.
        link.Sink.SetUserProperty("ui_lang", "en");
        Send(link, "app_start");
        Send(link, "tool_use");
        Run(link, 10, 14);
        Assert.Equal("tolvane_not_ready", link.Waiting);
        Assert.Empty(_service.Events);
        Assert.Empty(_crashReceivers);

        _sdkReady = true;
        Run(link, 14, 15);
        Assert.True(link.Ready);
        // Four held calls arrive as three entries: the property once with its last value, then the
        // events in the order they were sent.
        Assert.Equal(["property ui_lang=en", "app_start", "tool_use"], _service.Events);
        Assert.Equal([true], _collection);
        // The back end's crash reporter is registered with it, once.
        Assert.IsType<DivuvoCrashlyticsReceiver>(Assert.Single(_crashReceivers));
        // No tick follows this send, so the event must pass straight through now that the link is
        // ready.
        Send(link, "restart");
        Assert.Equal("restart", _service.Events[^1]);
    }

    [Theory]
    [InlineData("none", "no_service")]
    [InlineData("not initialised", "service_not_initialized")]
    [InlineData("throws", "no_service")]
    public void Without_a_usable_service_the_link_gives_up_300_s_after_the_sdk_was_ready_and_drops_what_it_held(string found, string waiting)
    {
        _found = found;
        DivuvoFirebase link = Make();
        using LogCapture log = Log.Capture();
        link.Begin(live: true, "store_build", now: 0, eventLog: false);
        // The SDK is late: its readiness, not the start, starts the give-up clock.
        Run(link, 0, 100);
        Assert.False(link.GaveUp);
        _sdkReady = true;
        // Sent while the SDK is ready but no usable service is found, so it is held. It is the one
        // event that held_dropped=1 counts below.
        Send(link, "app_start");
        // The first tick that sees the SDK ready is at about 100, so 399.8 is about 299.8 s into
        // the wait, just short of the limit.
        Run(link, 100, 399.8);
        Assert.False(link.GaveUp, "gave up before 300 s of a ready SDK");
        Assert.Equal(waiting, link.Waiting);
        // Crosses 400, the 300 s mark. Counted from Begin at 0, the link would have given up at
        // 300 and failed the check above.
        Run(link, 399.9, 401);
        Assert.True(link.GaveUp);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_FIREBASE gave_up", StringComparison.Ordinal) && l.Text.Contains("waiting=" + waiting)
            && l.Text.Contains("held_dropped=1"));
        Send(link, "restart");
        // The sink outlives the giving up but must not store events that nobody will collect.
        Assert.Equal(0, link.Sink!.HeldEventCount);
        // A lookup that throws is logged once over the whole run, not once for each tick.
        Assert.Equal(found == "throws" ? 1 : 0, log.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_FIREBASE resolve_failed", StringComparison.Ordinal)));
        Assert.Empty(_service.Events);
    }

    [Fact]
    public void A_decision_that_is_not_live_holds_nothing_and_switches_collection_off()
    {
        _sdkReady = true;
        DivuvoFirebase link = Make();
        link.Begin(live: false, "test_build", now: 0, eventLog: false);
        // Ready without a single tick: with nothing to deliver, the link has nothing to wait for,
        // even though a service could be found.
        Assert.True(link.Ready);
        Assert.Null(link.Sink);
        Assert.Empty(_hubSinks);
        Assert.Equal([false], _collection);
        Assert.Empty(_crashReceivers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crash_reporter_records_a_thrown_fault_as_itself_and_an_unthrown_one_with_the_stack_the_report_described(bool thrown)
    {
        string path = Path.Combine(Path.GetTempPath(), "divuvo-crashlytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            var file = new Divuvo.Platform.Analytics.DivuvoLocalRecordFile(path);
            var receiver = new DivuvoCrashlyticsReceiver(file);
            receiver.SetKey("ship_id", "galleon");
            // A null value must not break the report; it is read back below as an empty string.
            receiver.SetKey("tool", null!);
            Exception cause;
            try
            {
                // Really thrown, so that the exception carries a stack trace naming this method,
                // which the thrown case looks for.
                throw new InvalidOperationException("hull table gone");
            }
            catch (InvalidOperationException caught)
            {
                cause = caught;
            }

            // The same caught exception serves both cases and has a stack in each, so the receiver
            // must go by Thrown and not by whether a stack is there.
            receiver.Report(new DivuvoErrorReport
            {
                Exception = cause, Kind = "InvalidOperationException", Message = "hull table gone", Thrown = thrown,
                Line = "DIVUVO_MVP_CRASH_REPORT site=Load", SiteStack = "at DivuvoHost.Load\nat DivuvoHost.Step",
            });
            file.Flush();

            string[] lines = File.ReadAllLines(path);
            // One report makes two records, in this order: the log line, then the fault with its
            // keys.
            Assert.Equal(2, lines.Length);
            using var log = System.Text.Json.JsonDocument.Parse(lines[0]);
            Assert.Equal("DIVUVO_MVP_CRASH_REPORT site=Load", log.RootElement.GetProperty("line").GetString());
            using var fault = System.Text.Json.JsonDocument.Parse(lines[1]);
            System.Text.Json.JsonElement f = fault.RootElement;
            Assert.Equal(thrown ? "InvalidOperationException" : "DivuvoUnthrownException", f.GetProperty("type").GetString());
            Assert.Equal(thrown ? "hull table gone" : "InvalidOperationException: hull table gone", f.GetProperty("message").GetString());
            string stack = f.GetProperty("stack").GetString()!;
            // A thrown fault keeps its own stack; an unthrown one has exactly the SiteStack of the
            // report.
            Assert.True(thrown ? stack.Contains(nameof(The_crash_reporter_records_a_thrown_fault_as_itself_and_an_unthrown_one_with_the_stack_the_report_described))
                : stack == "at DivuvoHost.Load\nat DivuvoHost.Step", stack);
            Assert.Equal("galleon", f.GetProperty("keys").GetProperty("ship_id").GetString());
            Assert.Equal("", f.GetProperty("keys").GetProperty("tool").GetString());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
