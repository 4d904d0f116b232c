using Divuvo.Engine.Input;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Meta;

/// <summary>The adaptive visual budget's level changes in analytics: each change against the level of the last frame
/// looked at, a change made while a ship loads included, and at most six per loaded ship however often its play is
/// interrupted and taken up again.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsPerfLevelTests
{
    private sealed class Rows : IDivuvoAnalyticsSink
    {
        public readonly List<(string Name, long From, long To)> Changes = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name is "perf_degrade" or "perf_recover")
            {
                var values = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(p => p.Key);
                Changes.Add((name, values["level_from"].IntegerValue, values["level_to"].IntegerValue));
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    [Fact]
    public void Level_changes_are_told_across_a_load_and_held_to_six_per_ship_across_a_resume()
    {
        DivuvoAnalyticsHub previous = DivuvoAnalytics.Shared;
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new Rows();
        DivuvoAnalytics.Shared.AddSink(rows);
        try
        {
            using var harness = new HostHarness(data => new FakeHostSession(data), injectInput: true);
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            var budget = harness.Host.AdaptiveVisualBudget;
            harness.App.RunFrame();
            Assert.Empty(rows.Changes);

            budget.Level = 1;
            harness.RunUntil(() => rows.Changes.Count == 1, "the first level change told");
            Assert.Equal(("perf_degrade", 0L, 1L), rows.Changes[0]);

            // The visuals get leaner while the next ship loads: its play tells the change from the last level seen.
            ulong before = harness.Host.Session!.SessionId;
            harness.Host.RequestRestart("hud");
            budget.Level = 2;
            harness.RunUntilNextSessionShip(before);
            harness.RunUntil(() => rows.Changes.Count == 2, "the change made during the load told");
            Assert.Equal(("perf_degrade", 1L, 2L), rows.Changes[1]);

            // The window minimised and brought back between changes: still the same ship, so five more at most.
            var input = (InjectedInputSource)harness.App.Input.Source;
            for (int i = 0; i < 8; i++)
            {
                int told = rows.Changes.Count;
                budget.Level = budget.Level == 2 ? 1 : 2;
                // Two frames for the observer to look at the level: the frames are the stimulus here.
                harness.App.RunFrame();
                harness.App.RunFrame();
                if (i == 2)
                {
                    input.SetMinimised(true);
                    harness.RunUntil(() => harness.Host.Suspended, "the game suspended behind the minimised window");
                    input.SetMinimised(false);
                    harness.RunUntil(() => !harness.Host.Suspended, "play taken up again");
                    harness.RunUntilRunning();
                }

                Assert.True(rows.Changes.Count <= told + 1);
            }

            Assert.Equal(2 + 5, rows.Changes.Count);
            Assert.Equal("perf_recover", rows.Changes[2].Name);
        }
        finally
        {
            DivuvoAnalytics.Shared = previous;
        }
    }
}
