using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>A press of a world's own button goes out as a world event of the button, with the button's id and the
/// world it was pressed in; a press the busy button does not take sends nothing.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsWorldButtonTests
{
    private sealed class Rows : IDivuvoAnalyticsSink
    {
        public readonly List<string> WorldEvents = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name != "world_event")
            {
                return;
            }

            var p = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key);
            lock (WorldEvents)
            {
                WorldEvents.Add(string.Join(":", p["event"].StringValue, p["source"].StringValue, p["result"].StringValue,
                    p.TryGetValue("world", out DivuvoAnalyticsParameter world) ? world.StringValue : "-"));
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }

        public string[] Seen()
        {
            lock (WorldEvents)
            {
                return WorldEvents.ToArray();
            }
        }
    }

    [Fact]
    public void TheVolcanosEruptionButtonSendsItsPressOnce()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new Rows();
        DivuvoAnalytics.Shared.AddSink(rows);
        using var harness = new HostHarness();
        harness.Host.SelectShip("galleon-675ff062ff");
        harness.RunUntilRunningIn("volcano");
        // The volcano takes a press once its lava has started for the session.
        harness.RunUntil(() => harness.Host.WorldButtonInteractable, "the eruption button taking a press");

        Assert.True(harness.Host.PressWorldButton());
        harness.RunUntil(() => harness.Host.WorldButtonBusy, "the eruption started by the press");
        Assert.Contains("eruption:world_button:started:volcano", rows.Seen());

        // While the eruption runs the button takes no press, and nothing more is sent for it.
        harness.Host.PressWorldButton();
        harness.App.RunFrame();
        Assert.Single(rows.Seen(), row => row.Contains(":world_button:", StringComparison.Ordinal));
    }
}
