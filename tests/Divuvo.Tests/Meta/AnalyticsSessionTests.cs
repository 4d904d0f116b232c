using System.Text.Json;
using Divuvo.Engine.Input;
using Divuvo.Meta.Analytics;
using Divuvo.Native;
using Divuvo.Platform.Network;
using Divuvo.Tests.Host;
using Divuvo.Tools;

namespace Divuvo.Tests.Meta;

/// <summary>One scripted session in the running host: load a ship, use a tool, restart, minimise and restore. The
/// local back end's JSON-lines file holds the events in order, each within the schema's limits.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsSessionTests
{
    private sealed class Online : IDivuvoNetworkPlatform
    {
        public string Reachability() => "wifi";
        public int ProbeStatus() => 204;
    }

    [Fact]
    public void A_session_writes_its_events_in_order_to_the_local_file()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        DivuvoCrashReports.Shared = new DivuvoCrashReportsHub(DivuvoAnalytics.Shared);
        using var harness = new HostHarness();
        harness.Host.NetworkPlatform = new Online();
        Assert.True(harness.RunUntilRunning() > 0);
        var input = (InjectedInputSource)harness.App.Input.Source;

        Assert.True(harness.Host.CanSelectTool);
        harness.Host.SelectTool(DivuvoToolSelection.Saw);
        for (int i = 0; i < 10; i++)
        {
            harness.Host.AnalyticsOnToolSample(NativeApi.ToolPhase.Begin, NativeApi.ToolModifiers.None);
            harness.App.RunFrame();
            harness.Host.AnalyticsOnToolSample(NativeApi.ToolPhase.End, NativeApi.ToolModifiers.None);
        }

        harness.Host.RequestRestart("restart");
        Assert.True(harness.RunUntilRunning() > 0);
        input.SetMinimised(true);
        harness.App.RunFrames(3);
        input.SetMinimised(false);
        harness.App.RunFrames(3);
        DivuvoAnalytics.Flush();

        string file = Path.Combine(harness.App.DataFolder, "analytics", "app_analytics.jsonl");
        string[] events = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out _)).Select(e => e.GetProperty("event").GetString()!).ToArray();
        string[] expected =
        [
            "ship_load_start", "ship_load_end", "app_start", "tool_select", "tool_use", "restart", "ship_session_end",
            "ship_load_start", "ship_load_end", "game_background", "ship_session_end", "game_foreground",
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
        JsonElement toolUse = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .First(e => e.TryGetProperty("event", out JsonElement n) && n.GetString() == "tool_use");
        Assert.Equal(10, toolUse.GetProperty("params").GetProperty("count").GetInt32());
        Assert.Equal("saw", toolUse.GetProperty("params").GetProperty("tool").GetString());
        Assert.True(DivuvoAnalytics.Shared.UserProperties.Count <= 25);
        Assert.Contains("device_tier", DivuvoAnalytics.Shared.UserProperties.Keys);
    }
}
