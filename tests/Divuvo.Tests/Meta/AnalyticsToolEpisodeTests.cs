using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Native;
using Divuvo.Tests.Host;
using Divuvo.Features;

namespace Divuvo.Tests.Meta;

/// <summary>One tool_use per episode of a tool, with what its gestures were: held or a tap, the shares of the radius
/// and strength ranges of the last gesture, whether precision aim sent one of them, and the time a cancelled gesture
/// was held.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsToolEpisodeTests
{
    private sealed class Rows : IDivuvoAnalyticsSink
    {
        public readonly List<Dictionary<string, DivuvoAnalyticsParameter>> ToolUses = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name == "tool_use")
            {
                ToolUses.Add(parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key));
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    /// <summary>Runs the game until <paramref name="seconds"/> more of its clock have passed.</summary>
    private static void HoldFor(HostHarness harness, double seconds)
    {
        double until = harness.App.Time.RealtimeSinceStartup + seconds;
        harness.RunUntil(() => harness.App.Time.RealtimeSinceStartup >= until, seconds + " s of the game's clock");
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 0.5f)]
    [InlineData(-3f, 0f, 10f, 0f)] // below the range: held at its low end
    [InlineData(30f, 0f, 10f, 1f)]
    [InlineData(5f, 10f, 10f, -1f)] // an empty range says nothing
    [InlineData(5f, 10f, 0f, -1f)] // nor one turned round
    [InlineData(float.NaN, 0f, 10f, -1f)]
    public void A_gesture_reports_where_it_lay_in_its_tools_range(float value, float low, float high, float share) =>
        Assert.Equal(share, DivuvoToolGestureFacts.Share(value, low, high), 5);

    [Fact]
    public void An_episode_reports_its_gestures_kind_shares_aim_and_cancelled_hold()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new Rows();
        DivuvoAnalytics.Shared.AddSink(rows);
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        var host = harness.Host;
        host.SelectTool(DivuvoToolSelection.Saw);
        var plain = new DivuvoToolGestureFacts(true, Held: true, RadiusNorm: 0.25f, StrengthNorm: 0.75f, Aim: false);
        host.AnalyticsOnToolSample(NativeApi.ToolPhase.Begin, NativeApi.ToolModifiers.None, plain);
        // Half a second of the fake clock held.
        HoldFor(harness, 0.5);
        host.AnalyticsOnToolSample(NativeApi.ToolPhase.End, NativeApi.ToolModifiers.None);
        host.AnalyticsOnToolSample(NativeApi.ToolPhase.Begin, NativeApi.ToolModifiers.None, plain with { RadiusNorm = 1f, Aim = true });
        // Another half second held before the hold is cancelled.
        HoldFor(harness, 0.5);
        host.AnalyticsOnToolSample(NativeApi.ToolPhase.Cancel, NativeApi.ToolModifiers.None);
        host.SelectTool(DivuvoToolSelection.Smash); // another tool ends the saw's episode

        var use = Assert.Single(rows.ToolUses);
        Assert.Equal(("saw", "held", 1L), (use["tool"].StringValue, use["kind"].StringValue, use["count"].IntegerValue));
        Assert.Equal(1.0, use["radius_norm"].DoubleValue, 3); // the last gesture's
        Assert.Equal(0.75, use["strength_norm"].DoubleValue, 3);
        Assert.Equal(1L, use["aim"].IntegerValue);
        // Both holds count, the cancelled one as well: about a second on the fake clock.
        Assert.InRange(use["hold_ms"].IntegerValue, 900, 1100);
        Assert.Equal(0L, use["kills"].IntegerValue);
        Assert.False(use.ContainsKey("hits"), "a saw drops nothing on the ship, yet its row has hits");
    }

    [Fact]
    public void A_falling_loads_episode_counts_the_loads_dropped_over_the_ship_as_hits()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new Rows();
        DivuvoAnalytics.Shared.AddSink(rows);
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        // A frame drawn, so that a screen point turns into the world as the player saw it.
        harness.RunUntilReadyForInput(runtime: false);
        var host = harness.Host;
        float w = harness.App.Input.ScreenWidth, h = harness.App.Input.ScreenHeight;
        host.SelectTool(DivuvoToolSelection.Furniture);
        var tap = new DivuvoToolGestureFacts(true, Held: false, RadiusNorm: -1f, StrengthNorm: -1f, Aim: false);
        int before = host.Features.FallingLoadWatchers.LoadHits;
        // Two loads over the ship framed in the middle of the screen, one at the screen's far edge, off the ship.
        foreach (float x in new[] { 0.5f, 0.52f, 0f })
        {
            host.AnalyticsOnToolSample(NativeApi.ToolPhase.Begin, NativeApi.ToolModifiers.None, tap);
            host.FallingLoads.DropAtScreen(new System.Numerics.Vector2(w * x, h * 0.5f));
            host.AnalyticsOnToolSample(NativeApi.ToolPhase.End, NativeApi.ToolModifiers.None);
        }

        Assert.Equal(2, host.Features.FallingLoadWatchers.LoadHits - before);
        host.SelectTool(DivuvoToolSelection.Saw);
        var use = Assert.Single(rows.ToolUses);
        Assert.Equal(("falling_weight", "discrete"), (use["tool"].StringValue, use["kind"].StringValue));
        Assert.Equal(2L, use["hits"].IntegerValue);
    }

    [Fact]
    public void A_helicopter_flight_is_one_held_tool_use_with_its_drops_hits_result_and_kind()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new Rows();
        DivuvoAnalytics.Shared.AddSink(rows);
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        var flights = harness.Host.Features.AnalyticsHelicopter;

        flights.Drop(overShip: true); // no flight open: not counted
        flights.Begin("dostavka");
        flights.Drop(overShip: true);
        flights.Drop(overShip: false);
        // Half a second of the fake clock flown: the stimulus.
        harness.App.RunFrames(30);
        flights.Begin("dostavka"); // a new flight while one is open ends it as "again"
        flights.End("sea", "");
        flights.End("left", "dostavka"); // none open: nothing

        Assert.Equal(2, rows.ToolUses.Count);
        var again = rows.ToolUses[0];
        Assert.Equal(("helicopter", "held", "again", "dostavka"),
            (again["tool"].StringValue, again["kind"].StringValue, again["result"].StringValue, again["content_id"].StringValue));
        Assert.Equal((2L, 1L), (again["count"].IntegerValue, again["hits"].IntegerValue));
        Assert.InRange(again["hold_ms"].IntegerValue, 400, 600);
        var sea = rows.ToolUses[1];
        Assert.Equal(("sea", "helicopter", 0L, 0L), (sea["result"].StringValue, sea["content_id"].StringValue, sea["count"].IntegerValue, sea["hits"].IntegerValue));
        Assert.Equal((0L, 0L), (sea["kills"].IntegerValue, sea["abducted"].IntegerValue));
    }
}
