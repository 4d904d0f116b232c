using System.Text.Json;
using Divuvo.Engine.Input;
using Divuvo.Hud.Panels;
using Divuvo.Meta.Analytics;
using Divuvo.Native;
using Divuvo.Platform.Memory;
using Divuvo.Platform.Network;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;

namespace Divuvo.Tests.Meta;

/// <summary>One scripted session in the running host: load a ship, give a helm order, pause, use a tool, run short of memory,
/// start a storm, sink the ship, restart, minimise and restore, go to another world, then to the ice for fireworks.
/// The local back end's JSON-lines file holds the events in order, each within the schema's limits.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsSessionTests
{
    private sealed class Online : IDivuvoNetworkPlatform
    {
        public string Reachability() => "wifi";
        public int ProbeStatus() => 204;
    }

    /// <summary>Notes every event or property that breaks the schema: names, counts, text lengths, the parameter's
    /// kind against the vocabulary, and the game-wide user-property total.</summary>
    private sealed class LimitsSink : IDivuvoAnalyticsSink
    {
        public readonly List<string> Faults = new();
        public readonly HashSet<string> Properties = new(StringComparer.Ordinal);
        public int Events;

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            Events++;
            if (!DivuvoAnalyticsHub.IsValidName(name, 40))
            {
                Faults.Add("event name " + name);
            }

            if (parameterCount > 25)
            {
                Faults.Add(name + " has " + parameterCount + " parameters");
            }

            for (int i = 0; i < parameterCount; i++)
            {
                DivuvoAnalyticsParameter p = parameters[i];
                if (!DivuvoAnalyticsHub.IsValidName(p.Key, 40) || p.StringValue is { Length: > 100 })
                {
                    Faults.Add(name + "." + p.Key);
                }

                if (DivuvoAnalyticsSchema.ParameterKinds.TryGetValue(p.Key, out DivuvoAnalyticsValueKind kind) && kind != p.Kind
                    && !(kind == DivuvoAnalyticsValueKind.Double && p.Kind == DivuvoAnalyticsValueKind.Integer))
                {
                    Faults.Add(name + "." + p.Key + " sent as " + p.Kind + ", declared " + kind);
                }
            }
        }

        public void SetUserProperty(string name, string? value)
        {
            Properties.Add(name);
            if (name.Length > 24 || value is { Length: > 36 } || Properties.Count > 25)
            {
                Faults.Add("user property " + name);
            }
        }

        public void Flush()
        {
        }
    }

    [Fact]
    public void A_session_writes_its_events_in_order_to_the_local_file()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var limits = new LimitsSink();
        DivuvoAnalytics.Shared.AddSink(limits);
        DivuvoCrashReports.Shared = new DivuvoCrashReportsHub(DivuvoAnalytics.Shared);
        using var harness = new HostHarness();
        harness.Host.NetworkPlatform = new Online();
        long availableMegabytes = 8000;
        harness.Host.MemorySignalOverride = new DivuvoDesktopMemory(() => (availableMegabytes, 16000));
        Assert.True(harness.RunUntilRunning() > 0);
        var input = (InjectedInputSource)harness.App.Input.Source;

        input.Press(KeyboardKey.W); // full ahead
        harness.App.RunFrame();
        input.Release(KeyboardKey.W);
        harness.App.RunFrame();
        harness.Host.ToggleUserPause();
        // Two seconds paused, which the analytics count as a pause: the stimulus.
        harness.App.RunFrames(2 * 60 + 6);
        harness.Host.ToggleUserPause();
        harness.App.RunFrame();
        Assert.True(harness.Host.CanSelectTool);
        harness.Host.SelectTool(DivuvoToolSelection.Saw);
        for (int i = 0; i < 10; i++)
        {
            harness.Host.AnalyticsOnToolSample(NativeApi.ToolPhase.Begin, NativeApi.ToolModifiers.None);
            harness.App.RunFrame();
            harness.Host.AnalyticsOnToolSample(NativeApi.ToolPhase.End, NativeApi.ToolModifiers.None);
        }

        harness.App.RunFrames(11 * 60); // the tool's episode ends after 10 s without a use
        availableMegabytes = 500; // the machine runs short of memory
        harness.App.RunFrames(6 * 60);
        Assert.Equal(1, harness.Host.LowMemorySignals);
        // The answer to the signal leaves the machine's memory in the crash keys, the set size among them.
        var memoryKeys = Divuvo.Meta.Analytics.DivuvoCrashReports.Shared.Keys.ToDictionary(k => k.Key, k => k.Value);
        Assert.All(new[] { "mem_avail_mb", "mem_low", "mem_native_mb", "mem_pss_mb" }, key => Assert.True(memoryKeys.ContainsKey(key), key));
        harness.Host.DeferReferenceWorldEvent(Divuvo.Hud.Panels.DivuvoHudEnvironmentEvent.Storm);
        // The frames of this session are its stimulus, here and below: the analytics count its time and what happens in it.
        harness.App.RunFrames(3);

        // The sea over the masts: the sunk rule counts the ship as sunk after its hold.
        harness.Host.SunkRuleSurface = _ => 80f;
        harness.RunUntil(() => harness.Host.AnalyticsShipSunkSent, "the ship counted sunk");

        harness.Host.SunkRuleSurface = null;
        harness.Host.ReferenceFindShip();

        harness.Host.RequestRestart("restart");
        Assert.True(harness.RunUntilRunning() > 0);
        // Three frames minimised, three back, three in the bath: the session's stimulus, as above.
        input.SetMinimised(true);
        harness.App.RunFrames(3);
        input.SetMinimised(false);
        harness.App.RunFrames(3);
        Assert.True(harness.Host.SwitchWorld("bathtub"));
        Assert.True(harness.RunUntilRunning() > 0);
        // Three frames in the bath.
        harness.App.RunFrames(3);
        Assert.True(harness.Host.SwitchWorld("antarctica"));
        Assert.True(harness.RunUntilRunning() > 0);
        harness.Host.HandleFireworksTap();
        // Half a second between the two taps: the stimulus.
        harness.App.RunFrames(30);
        harness.Host.HandleFireworksTap();
        // A hold of the button counts as a press and its time goes into the run.
        harness.Host.HandleFireworksHeld(true);
        harness.App.RunFrames(30);
        harness.Host.HandleFireworksHeld(false);
        harness.App.RunFrames(11 * 60); // the fireworks' run ends after 10 s without a press
        DivuvoAnalytics.Flush();

        string file = Path.Combine(harness.App.DataFolder, "analytics", "app_analytics.jsonl");
        JsonElement[] rows = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out _)).ToArray();
        string[] events = rows.Select(e => e.GetProperty("event").GetString()!).ToArray();
        string[] expected =
        [
            "ship_load_start", "ship_load_end", "app_start", "pause_end", "tool_select", "tool_use", "low_memory", "world_event", "ship_sunk",
            "restart", "ship_session_end", "ship_load_start", "ship_load_end", "game_background", "ship_session_end", "world_visit",
            "game_foreground", "restart", "ship_session_end", "ship_load_start", "ship_load_end", "world_visit", "tool_use",
        ];
        int at = 0;
        foreach (string name in events)
        {
            if (at < expected.Length && name == expected[at])
            {
                at++;
            }
        }

        Assert.True(at == expected.Length, "missing " + (at < expected.Length ? expected[at] : "") + " in " + string.Join(",", events));
        JsonElement Row(string name, int nth = 0) => rows.Where(e => e.GetProperty("event").GetString() == name).ElementAt(nth);
        JsonElement Param(string name, string parameter, int nth = 0) => Row(name, nth).GetProperty("params").GetProperty(parameter);
        Assert.Equal(("storm", "manual", "started"), (Param("world_event", "event").GetString(), Param("world_event", "source").GetString(),
            Param("world_event", "result").GetString()));
        Assert.Equal(1, Param("ship_session_end", "world_events").GetInt32());
        Assert.True(Param("ship_session_end", "helm_cmds").GetInt32() >= 1, "the helm order was not counted");
        Assert.Equal("none", Param("ship_session_end", "law").GetString());
        Assert.Equal(1, Param("ship_session_end", "pauses").GetInt32());
        // The run's pause, on the first ship, still counts when the window goes to the background on the second.
        Assert.Equal(1, Param("game_background", "pauses").GetInt32());
        // The find-ship key and the low-memory hold of the leanest visuals count in the segment they happened in.
        Assert.Equal((1, 2), (Param("ship_session_end", "find_ship_n").GetInt32(), Param("ship_session_end", "adaptive_max").GetInt32()));
        Assert.Equal(0, Param("ship_session_end", "find_ship_n", 1).GetInt32());
        Assert.Equal((2, "continue"), (Param("pause_end", "pause_s").GetInt32(), Param("pause_end", "action").GetString()));
        Assert.True(Param("low_memory", "mem_mb").GetInt64() > 0);
        Assert.Equal("running", Param("low_memory", "app_state").GetString());
        JsonElement fireworks = rows.Last(e => e.GetProperty("event").GetString() == "tool_use").GetProperty("params");
        // Two taps and a hold: a run in which the button was held once is a held run.
        Assert.Equal(("fireworks", "held", 3, "antarctica"), (fireworks.GetProperty("tool").GetString(),
            fireworks.GetProperty("kind").GetString(), fireworks.GetProperty("count").GetInt32(), fireworks.GetProperty("world").GetString()));
        Assert.True(fireworks.GetProperty("hold_ms").GetInt64() > 0, "the hold's time was not counted: " + fireworks.GetProperty("hold_ms"));
        Assert.InRange(Param("ship_session_end", "damage_pct").GetDouble(), 0, 100); // read from the ship, no longer -1
        Assert.InRange(Param("ship_session_end", "springs_lost_pct").GetDouble(), 0, 100);
        Assert.Equal(("sea", "background", 1, 2, 1), (Param("world_visit", "world").GetString(), Param("world_visit", "end_reason").GetString(),
            Param("world_visit", "segment").GetInt32(), Param("world_visit", "ships_loaded").GetInt32(), Param("world_visit", "sinks").GetInt32()));
        Assert.Equal(("sea", "world_select", 2), (Param("world_visit", "world", 1).GetString(), Param("world_visit", "end_reason", 1).GetString(),
            Param("world_visit", "segment", 1).GetInt32()));
        Assert.Equal("bathtub", Param("ship_load_end", "world", 2).GetString());
        JsonElement toolUse = Row("tool_use");
        Assert.Equal(10, toolUse.GetProperty("params").GetProperty("count").GetInt32());
        Assert.Equal("saw", toolUse.GetProperty("params").GetProperty("tool").GetString());
        Assert.True(DivuvoAnalytics.Shared.UserProperties.Count <= 25);
        Assert.True(limits.Events >= expected.Length, "the recording sink heard " + limits.Events + " events");
        Assert.Empty(limits.Faults);
        Assert.Contains("device_tier", DivuvoAnalytics.Shared.UserProperties.Keys);
    }
}
