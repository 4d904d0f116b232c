/*
 * Drives `DivuvoAnalyticsHub` through its public calls and checks what a `RecordingSink` receives,
 * what the drop counters say and which log lines appear. Each hub test gets its own hub from
 * `Make` and moves time by setting `_now`, which the hub reads through a closure, so no test waits
 * and no shared static is touched. The last tests cover the neighbours: snake-case names, the
 * design event ids of `DivuvoTolvane`, and the gated sink that holds events until it is opened.
 */
using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;

namespace Divuvo.Tests.Meta;

/// <summary>The analytics hub on a fake clock with a recording sink: name rules, rounding, the duplicate guard, the
/// rate and hour caps, the user-property limits, late sinks, and an event begun while another is being sent.</summary>
public sealed class AnalyticsHubTests
{
    /// <summary>
    /// Seconds on the hub's clock. It stands still until a test changes it, so sends without a
    /// change between them happen at the same instant.
    /// </summary>
    private double _now = 100;

    /// <summary>Keeps copies of what arrives and checks every event against the schema limits.</summary>
    private sealed class RecordingSink : IDivuvoAnalyticsSink
    {
        public readonly List<(string Name, DivuvoAnalyticsParameter[] Parameters)> Events = new();
        public readonly Dictionary<string, string?> Properties = new();
        /// <summary>
        /// Runs while the hub is still delivering the event, which lets a test begin another one in
        /// the middle of a dispatch.
        /// </summary>
        public Action<string>? OnEvent;

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            // The checks come before the event is stored, so an event that breaks a limit never
            // shows up in `Events`.
            Assert.True(DivuvoAnalyticsHub.IsValidName(name, 40), name);
            Assert.InRange(parameterCount, 0, 25);
            for (int i = 0; i < parameterCount; i++)
            {
                Assert.True(DivuvoAnalyticsHub.IsValidName(parameters[i].Key, 40), parameters[i].Key);
                Assert.True(parameters[i].StringValue is null || parameters[i].StringValue!.Length <= 100);
            }

            // Copied before `OnEvent` runs, so nothing that the callback sends can alter the
            // recorded row.
            Events.Add((name, parameters.AsSpan(0, parameterCount).ToArray()));
            OnEvent?.Invoke(name);
        }

        public void SetUserProperty(string name, string? value)
        {
            // Setting a name again overwrites its entry, so the total below counts distinct names,
            // not calls.
            Properties[name] = value;
            Assert.True(Properties.Count <= 25, "the user-property total stays within 25");
        }

        public void Flush()
        {
        }

        /// <summary>
        /// `Single` throws when the key is missing or present twice, so reading a value also proves
        /// that it was sent exactly once.
        /// </summary>
        public DivuvoAnalyticsParameter Get(int index, string key) => Events[index].Parameters.Single(p => p.Key == key);
    }

    private (DivuvoAnalyticsHub Hub, RecordingSink Sink) Make()
    {
        var hub = new DivuvoAnalyticsHub(() => _now, () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var sink = new RecordingSink();
        hub.AddSink(sink);
        return (hub, sink);
    }

    /// <summary>
    /// One case for each rule: a leading digit, an empty name, 41 characters where 40 are allowed,
    /// the `ga_` prefix, and a hyphen.
    /// </summary>
    [Theory]
    [InlineData("1st_event")]
    [InlineData("")]
    [InlineData("a234567890123456789012345678901234567890x")]
    [InlineData("ga_thing")]
    [InlineData("bad-name")]
    public void Events_with_broken_names_are_reported_and_never_sent(string name)
    {
        var (hub, sink) = Make();
        using var capture = Log.Capture();
        // A refused event can still be chained and sent without harm to the caller, and the whole
        // chain logs one error line, not one per call.
        hub.Begin(name).Set("a", 1).Set("b", "x").Send();
        Assert.Empty(sink.Events);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_ANALYTICS_SCHEMA_ERROR event name", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_are_rounded_clipped_and_overwritten_and_the_26th_key_is_dropped()
    {
        var (hub, sink) = Make();
        using var capture = Log.Capture();
        DivuvoAnalyticsEvent e = hub.Begin("tool_use").Set("a", 1.23456).Set("b", 0.0625).SetMoney("c", 0.0012345).Set("d", double.NaN)
            .Set("e", new string('x', 150)).Set("f", (string?)null).Set("g", 1).Set("g", "again");
        e.Send();
        Assert.Equal(1.235, sink.Get(0, "a").DoubleValue);
        // 0.0625 lies exactly between 0.062 and 0.063, and the tie goes to the even digit.
        // `SetMoney` below skips this rounding, as 0.0012345 would otherwise shrink to 0.001.
        Assert.Equal(0.062, sink.Get(0, "b").DoubleValue);
        Assert.Equal(0.0012345, sink.Get(0, "c").DoubleValue);
        Assert.Equal(-1, sink.Get(0, "d").DoubleValue);
        Assert.Equal(100, sink.Get(0, "e").StringValue!.Length);
        Assert.Equal("", sink.Get(0, "f").StringValue);
        // The second `Set` replaces the kind along with the value, so the earlier number leaves
        // nothing behind.
        Assert.Equal((DivuvoAnalyticsValueKind.String, "again"), (sink.Get(0, "g").Kind, sink.Get(0, "g").StringValue));
        Assert.Equal(1, sink.Get(0, "seq").IntegerValue);

        DivuvoAnalyticsEvent full = hub.Begin("tool_use");
        // Keys k0 to k24 fill the 25 places, so k25 is dropped. The hub's own `run_id` is added
        // after them and finds no room either.
        for (int i = 0; i < 26; i++)
        {
            full.Set("k" + i, i);
        }

        full.Send();
        Assert.Equal(25, sink.Events[1].Parameters.Length);
        Assert.Contains(capture.Lines, l => l.Text.Contains("exceeds 25 parameters; 'k25' was dropped", StringComparison.Ordinal));
        Assert.Contains(capture.Lines, l => l.Text.Contains("'run_id' was dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Quick_duplicates_drop_unless_a_clearing_event_comes_between()
    {
        var (hub, sink) = Make();
        void Tap() => hub.Begin("ui_tap").Set("element", "worlds").Send();
        Tap();
        _now += 0.1;
        Tap();
        Assert.Equal(1, hub.DroppedDuplicateCount);
        hub.Begin("plane_icon_tap").Send(); // guard-transparent: the guard stays
        _now += 0.05;
        Tap();
        Assert.Equal(2, hub.DroppedDuplicateCount);
        hub.Begin("tool_use").Send(); // clears the guard
        // Same instant as the tap just dropped, yet it passes, because `tool_use` is not
        // transparent to the guard.
        Tap();
        _now += 0.3;
        Tap();
        Assert.Equal(2, hub.DroppedDuplicateCount);
        // Seven sends and two drops leave five events numbered without a gap, so a dropped
        // duplicate uses up no sequence number.
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, sink.Events.Select(e => e.Parameters.Single(p => p.Key == "seq").IntegerValue));
    }

    [Fact]
    public void The_per_name_budget_and_the_hour_cap_drop_and_report_once()
    {
        var (hub, sink) = Make();
        using var capture = Log.Capture();
        for (int i = 0; i < 122; i++)
        {
            // The changing `i` makes each event different, so the per-name budget of 120 does the
            // dropping and not the duplicate guard: 122 sends leave 2 dropped.
            hub.Begin("tool_use").Set("i", i).Send();
        }

        Assert.Equal((120, 2L), (sink.Events.Count, hub.DroppedRateCount));
        Assert.Single(capture.Lines, l => l.Text == "DIVUVO_MVP_ANALYTICS_RATE_CAP event=tool_use per_minute=120");
        _now += 60;
        hub.Begin("tool_use").Send();
        Assert.Equal(121, sink.Events.Count);

        // Fifty names take turns, so each is sent twice per 100 events. The 50 steps of 61 seconds
        // and the 60 before them make 3110 seconds, less than an hour. With 121 events already
        // sent, the cap of 5000 is reached inside this loop.
        for (int i = 0; i < 5000; i++)
        {
            hub.Begin("e" + (i % 50)).Send();
            if (i % 100 == 99)
            {
                _now += 61; // keep under the per-name budget, stay within the hour
            }
        }

        int before = sink.Events.Count;
        hub.Begin("tool_use").Send();
        // `app_background` still goes out once the hour is used up, while `tool_use` just before
        // it does not.
        hub.Begin("app_background").Send();
        Assert.Equal(before + 1, sink.Events.Count);
        Assert.Equal("app_background", sink.Events[^1].Name);
        Assert.Single(capture.Lines, l => l.Text == "DIVUVO_MVP_ANALYTICS_HOUR_CAP events=5000");
    }

    [Fact]
    public void A_clock_that_runs_back_starts_the_budgets_and_the_duplicate_guard_afresh()
    {
        // A second game in the same process starts its clock at zero again: what the first game spent must not
        // hold the second game's events back.
        var (hub, sink) = Make();
        _now = 500;
        for (int i = 0; i < 121; i++)
        {
            hub.Begin("ui_tap").Set("element", "settings").Set("screen", "hud").Set("i", i).Send();
        }

        // The 121st send in the loop was the first drop, and this is the second; both fall to the
        // rate budget.
        hub.Begin("ui_tap").Set("element", "settings").Set("screen", "hud").Send();
        Assert.Equal((120, 2L), (sink.Events.Count, hub.DroppedRateCount));

        _now = 1;
        // The same event as the last one refused. It passes because the clock went from 500 back
        // to 1, and the old drop count is kept.
        hub.Begin("ui_tap").Set("element", "settings").Set("screen", "hud").Send();
        Assert.Equal((121, 2L, 0L), (sink.Events.Count, hub.DroppedRateCount, hub.DroppedDuplicateCount));
        Assert.Equal("ui_tap", sink.Events[^1].Name);
    }

    [Fact]
    public void User_properties_are_limited_deduplicated_and_replayed_to_late_sinks()
    {
        var (hub, sink) = Make();
        using var capture = Log.Capture();
        hub.SetUserProperty("p0", new string('v', 40));
        Assert.Equal(36, sink.Properties["p0"]!.Length);
        // Together with `p0` these 24 names fill the limit of 25, so `p25` is one too many.
        for (int i = 1; i < 25; i++)
        {
            hub.SetUserProperty("p" + i, "x");
        }

        hub.SetUserProperty("p25", "x");
        Assert.Contains(capture.Lines, l => l.Text.Contains("user property 'p25' exceeds the 25 property limit", StringComparison.Ordinal));
        var late = new RecordingSink();
        hub.AddSink(late);
        Assert.Equal(25, late.Properties.Count);
        // Emptied so that any write would show: `p1` already has the value `x`, and setting it
        // again must reach no sink.
        late.Properties.Clear();
        hub.SetUserProperty("p1", "x");
        Assert.Empty(late.Properties);
    }

    [Fact]
    public void An_event_begun_inside_a_dispatch_is_refused_and_the_outer_event_arrives_whole()
    {
        var (hub, sink) = Make();
        using var capture = Log.Capture();
        var second = new RecordingSink();
        // This sink was added first, so the nested event begins after it has the outer event and
        // before `second` does. Reacting to `restart` alone lets the later `tool_use` through
        // undisturbed.
        sink.OnEvent = name =>
        {
            if (name == "restart")
            {
                hub.Begin("nested").Set("x", 1).Send();
            }
        };
        hub.AddSink(second);
        hub.Begin("restart").Set("source", "restart").Send();
        Assert.Equal(["restart"], second.Events.Select(e => e.Name));
        Assert.Equal("restart", second.Events[0].Parameters.Single(p => p.Key == "source").StringValue);
        Assert.Equal(1, hub.DroppedNestedCount);
        // Shows that the refusal ends with the dispatch and does not block later events.
        hub.Begin("tool_use").Send();
        Assert.Equal(2, second.Events.Count);
    }

    /// <summary>
    /// A run of capitals stays together up to the one that starts a lower-case word, as in
    /// `abcd_word`. A digit stays with the word before it, and the capital after it opens a new
    /// one.
    /// </summary>
    [Theory]
    [InlineData("PixelTnt", "pixel_tnt")]
    [InlineData("BatterySaver", "battery_saver")]
    [InlineData("ABCDWord", "abcd_word")]
    [InlineData("Level2Up", "level2_up")]
    [InlineData("", "")]
    public void Snake_case_breaks_words_where_they_begin(string pascal, string snake) =>
        Assert.Equal(snake, DivuvoAnalytics.ToSnakeCase(pascal));

    [Theory]
    [InlineData("shipyard", "action=launch,verdict=ok/now,parts=12", "Shipyard:launch:ok_now", 12f)]
    [InlineData("shipyard", "", "Shipyard:unknown", 0f)]
    [InlineData("world_event", "source=beast,event=kraken,result=won", "Beast:kraken:won", 0f)]
    [InlineData("tool_use", "content_id=ufo,abducted=3", "Ufo:flight", 3f)]
    [InlineData("tool_use", "content_id=saw", null, 0f)]
    public void Design_event_ids_follow_the_event(string name, string pairs, string? id, float value)
    {
        // Without `RemoveEmptyEntries` the empty pairs text would yield one empty piece, and
        // `p[1]` would throw. Values stay text, so the 12 expected for `parts=12` has to be parsed
        // by the code under test.
        var values = pairs.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => (object?)p[1]);
        Assert.Equal(id, DivuvoTolvane.DesignEventId(name, values, out float got));
        Assert.Equal(value, got);
        Assert.Equal(64, DivuvoTolvane.DesignPart(new string('w', 80)).Length);
    }

    [Fact]
    public void The_gated_sink_holds_128_then_replays_properties_before_events()
    {
        var gate = new DivuvoAnalyticsGatedSink();
        var target = new RecordingSink();
        var parameters = new DivuvoAnalyticsParameter[25];
        gate.SetUserProperty("a", "1");
        gate.SetUserProperty("a", "2");
        for (int i = 0; i < 129; i++)
        {
            gate.LogEvent("e" + i, parameters, 0);
        }

        // Of 129 events the newest is lost, not the oldest: `e0` is still the first to arrive
        // after opening.
        Assert.Equal((128, 1), (gate.HeldEventCount, gate.DroppedEventCount));
        gate.Open(target);
        Assert.Equal("2", target.Properties["a"]);
        Assert.Equal(128, target.Events.Count);
        Assert.Equal("e0", target.Events[0].Name);
    }
}
