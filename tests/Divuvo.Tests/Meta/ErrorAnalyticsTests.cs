using System.Numerics;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Features;

namespace Divuvo.Tests.Meta;

/// <summary>A fault that puts the game into its error state is reported with the stage it struck in: in the middle of
/// a world tool's stroke it is the tool's, otherwise the running game's.</summary>
[Collection("ShipDataStatics")]
public sealed class ErrorAnalyticsTests
{
    private sealed class Errors : IDivuvoAnalyticsSink
    {
        public readonly List<string> Stages = [];

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name == "native_error")
            {
                Stages.Add(parameters.AsSpan(0, parameterCount).ToArray().Single(p => p.Key == "stage").StringValue!);
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    [HostWindowTheory]
    [InlineData(true, "tool")]
    [InlineData(false, "runtime")]
    public void A_fault_during_a_tool_stroke_is_the_tools_and_otherwise_the_running_games(bool strokeHeld, string stage)
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var errors = new Errors();
        DivuvoAnalytics.Shared.AddSink(errors);
        using var window = new HudWindow();
        Divuvo.Host.DivuvoHost host = window.Harness.Host;
        if (strokeHeld)
        {
            host.Features.ToolWorld.Input!.SelectTool(DivuvoToolSelection.Smash);
            host.Features.ToolWorld.Input!.OnPointerGestureBegin(5, new Vector2(640f, 360f), default, false);
            Assert.True(host.Features.ToolWorld.Input!.ActiveGesture.IsActive, "the stroke did not begin");
        }

        host.EnterError(new InvalidOperationException("scripted fault"));
        Assert.Equal([stage], errors.Stages);
    }

    /// <summary>A fault while the simulation runs on its own clock leaves the clock's speed and backlog in the crash
    /// keys, next to the machine's memory.</summary>
    [HostWindowFact]
    public void A_fault_under_the_owned_runtime_writes_the_simulation_and_memory_keys()
    {
        using var window = new HudWindow(ownedRuntime: true);
        Divuvo.Host.DivuvoHost host = window.Harness.Host;
        // The crash reports' "runtime_actor" key: the library's own runtime carries this session, and once the fault
        // has ended the session it was asked for and carries none.
        var scene = (Divuvo.Meta.AnalyticsObservers.IDivuvoAnalyticsScene)host;
        Assert.Equal("1", scene.RuntimeActorWord);
        host.EnterError(new InvalidOperationException("scripted fault"));
        Assert.Equal("starting", scene.RuntimeActorWord);
        var keys = Divuvo.Meta.Analytics.DivuvoCrashReports.Shared.Keys.ToDictionary(k => k.Key, k => k.Value);
        Assert.InRange(int.Parse(keys["sim_speed_pct"], System.Globalization.CultureInfo.InvariantCulture), 0, 100);
        Assert.True(ulong.TryParse(keys["sim_pending_ticks"], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.True(keys.ContainsKey("mem_avail_mb"), "no memory key");
        Assert.True(keys.ContainsKey("mem_native_mb"), "no native heap key");
    }

    /// <summary>The crash report's simulation speed: the share of the ticks due since the runtime's clock started that
    /// it has run, whole percent with halves to even, never above 100, and 100 while nothing is due.</summary>
    [Theory]
    [InlineData(500ul, 500ul, 500ul, "100")]
    [InlineData(400ul, 300ul, 500ul, "100")]
    [InlineData(600ul, 550ul, 500ul, "50")]
    [InlineData(508ul, 501ul, 500ul, "12")]
    [InlineData(508ul, 503ul, 500ul, "38")]
    [InlineData(600ul, 700ul, 500ul, "100")]
    [InlineData(600ul, 400ul, 500ul, "0")]
    public void The_simulation_speed_key_counts_from_the_clock_start(ulong due, ulong executed, ulong start, string percent) =>
        Assert.Equal(percent, Divuvo.Meta.AnalyticsObservers.DivuvoAnalyticsShipObserver.SimSpeedPercent(due, executed, start));
}
