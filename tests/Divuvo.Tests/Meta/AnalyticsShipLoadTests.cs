using Divuvo.Host;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Meta;

/// <summary>What analytics says of a ship load and of the ship since: the finished load's springs and electrical
/// panel, the ship's state word, and the restarts of one ship in a row.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsShipLoadTests
{
    private sealed class Rows : IDivuvoAnalyticsSink
    {
        public readonly List<(string Name, Dictionary<string, DivuvoAnalyticsParameter> Values)> All = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount) =>
            All.Add((name, parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key)));

        public Dictionary<string, DivuvoAnalyticsParameter> Last(string name) => All.Last(r => r.Name == name).Values;

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    private const uint Springs = 17;

    private static (HostHarness Harness, Rows Rows, List<FakeHostSession> Sessions) Start()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new Rows();
        DivuvoAnalytics.Shared.AddSink(rows);
        var sessions = new List<FakeHostSession>();
        var harness = new HostHarness(data =>
        {
            var session = new FakeHostSession(data) { ActiveSprings = Springs };
            sessions.Add(session);
            return session;
        });
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        return (harness, rows, sessions);
    }

    private static void Restart(HostHarness harness)
    {
        ulong before = harness.Host.Session!.SessionId;
        harness.Host.RequestRestart("hud");
        harness.RunUntilNextSessionShip(before);
    }

    [Fact]
    public void A_finished_load_reports_the_ships_springs_and_whether_its_catalogue_entry_has_an_electrical_panel()
    {
        var (harness, rows, _) = Start();
        using (harness)
        {
            DivuvoShipCatalogEntry ship = harness.Host.RuntimeShips.First(s => s.Id == harness.Host.AnalyticsLoadedShipId);
            foreach (bool panel in new[] { true, false, true })
            {
                ship.HasElectricalPanel = panel;
                Restart(harness);
                Dictionary<string, DivuvoAnalyticsParameter> end = rows.Last("ship_load_end");
                Assert.Equal(ship.Id, end["ship_id"].StringValue);
                Assert.Equal("ok", end["result"].StringValue);
                Assert.Equal(Springs, (uint)end["springs"].IntegerValue);
                Assert.Equal(panel ? 1 : 0, end["has_electrical"].IntegerValue);
            }
        }
    }

    [Fact]
    public void The_ship_state_tells_damage_apart_and_a_ship_that_made_way_and_lost_it()
    {
        var (harness, _, sessions) = Start();
        using (harness)
        {
            // The stand-in session has no telegraph, so the helm never reports way: a load that had way has lost it.
            (uint Damaged, bool HadWay, string State)[] cases =
            [
                (0, false, "intact"),
                (3, false, "damaged"),
                (0, true, "lost_way"),
                (3, true, "lost_way"),
            ];
            foreach ((uint damaged, bool hadWay, string state) in cases)
            {
                FakeHostSession session = sessions.Last();
                session.DamagedPoints = damaged;
                harness.RunUntil(() => harness.Host.Session!.SnapshotInfo.DamagedPointCount == damaged, "a snapshot with " + damaged + " damaged points");
                harness.Host.Features.AnalyticsTally.Load.HadWay = hadWay;
                Assert.False(harness.Host.Features.Helm.WayAvailable && harness.Host.Features.Helm.MotionSession == session.SessionId);
                Assert.Equal(state, harness.Host.AnalyticsShipState);
            }
        }
    }

    [Fact]
    public void Restarts_of_the_same_ship_count_up()
    {
        var (harness, rows, _) = Start();
        using (harness)
        {
            var seen = new List<long>();
            for (int i = 0; i < 3; i++)
            {
                Restart(harness);
                seen.Add(rows.Last("restart")["n_same_ship"].IntegerValue);
            }

            Assert.Equal([1L, 2L, 3L], seen);
        }
    }
}
