using Divuvo.Catalogue;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Meta;

/// <summary>What analytics says of a ship load and of the ship since: the finished load's springs and electrical
/// panel, the ship's state word, the restarts of one ship in a row, and a load the player cancels with the back key.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsShipLoadTests
{
    /// <summary>
    /// Keeps each event with its parameters by key, in the order sent, so tests can look up single
    /// values. A key sent twice in one event makes ToDictionary throw.
    /// </summary>
    private sealed class Rows : IDivuvoAnalyticsSink
    {
        public readonly List<(string Name, Dictionary<string, DivuvoAnalyticsParameter> Values)> All = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount) =>
            All.Add((name, parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key)));

        /// <summary>
        /// The newest row of that name, which after a restart is the row of the latest load. It
        /// throws when no such row was sent.
        /// </summary>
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
            // The factory runs for each session the host opens, so the last entry of the list is
            // the newest session and the length tells whether another was made.
            var session = new FakeHostSession(data) { ActiveSprings = Springs };
            sessions.Add(session);
            return session;
        });
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        return (harness, rows, sessions);
    }

    private static void Restart(HostHarness harness)
    {
        // The id is read before the request, because the wait below needs the old session's id to
        // tell the next ship from the one still running.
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
            // Going from true to false and back shows that each load reads the entry afresh; a
            // value kept from an earlier load would fail on the second or third pass.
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
                // Nothing restarts between the cases, so all four act on the same session and each
                // must set both inputs anew.
                FakeHostSession session = sessions.Last();
                session.DamagedPoints = damaged;
                // The damage set on the session reaches the host through its snapshot, so frames
                // must run until the count arrives; reading the state at once could still give the
                // previous case's word.
                harness.RunUntil(() => harness.Host.Session!.SnapshotInfo.DamagedPointCount == damaged, "a snapshot with " + damaged + " damaged points");
                // Set after the wait, so no frame runs between this and the reading of the state.
                // Lost way outranks damage: with 3 damaged points the word is "damaged" without it
                // and "lost_way" with it.
                harness.Host.Features.AnalyticsTally.Load.HadWay = hadWay;
                // The precondition for "lost_way": the helm must report no way for this very
                // session, otherwise the cases would not show a loss.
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
                // The first load is not a restart, so the first value is 1.
                seen.Add(rows.Last("restart")["n_same_ship"].IntegerValue);
            }

            Assert.Equal([1L, 2L, 3L], seen);
        }
    }

    /// <summary>
    /// Must be a ship the catalogue knows and not the one loaded at the start, or the picked ship
    /// and the old one could not be told apart in the rows.
    /// </summary>
    private const string Skiff = "outboard-skiff-d70053a080";

    /// <summary>The back key while a picked ship loads: before the old ship is torn down the player stays on it and its
    /// play resumes; after, the old ship loads again and that load says it follows the cancel.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_cancelled_with_the_back_key_ends_as_cancelled_and_the_old_ship_plays_on(bool afterTeardown)
    {
        var (harness, rows, sessions) = Start();
        using (harness)
        {
            string source = harness.Host.AnalyticsLoadedShipId;
            // A count above this means the picked ship's session has been created, which the case
            // after teardown waits for.
            int sessionsBefore = sessions.Count;
            var input = (InjectedInputSource)harness.App.Input.Source;

            // As the ship card does: the pick, then the load of the picked ship.
            harness.Host.SelectShip(Skiff);
            harness.Host.RequestRestart("ship_select");
            harness.RunUntil(() => harness.Host.FrameSlicedShipLoadActive, "the picked ship's load under way");
            if (afterTeardown)
            {
                // A new session alone is not enough: a poll shows that its settling has begun, so
                // the key lands in the middle of that stage.
                harness.RunUntil(() => sessions.Count > sessionsBefore && sessions.Last().AsyncPolls > 0,
                    "the picked ship's session settling in chunks");
                Assert.True(harness.Host.FrameSlicedShipLoadActive, "the settle of the picked ship ended before the back key");
            }

            // Only before teardown can the load be dropped with the old ship still there.
            // Afterwards the flag is false, yet the key still ends the load, by way of loading the
            // old ship again.
            Assert.Equal(!afterTeardown, harness.Host.FrameSlicedShipLoadCanCancel);
            // Taken after the picked ship's start row has been sent, so the first load row after
            // the key must be the end of the cancelled load.
            int rowsBefore = rows.All.Count;
            input.Tap(Raylib_cs.KeyboardKey.Escape);
            harness.RunUntil(() => !harness.Host.FrameSlicedShipLoadActive && harness.Host.State == AppState.Running
                && harness.Host.Session is not null, "the old ship back at sea");

            List<(string Name, Dictionary<string, DivuvoAnalyticsParameter> Values)> after = rows.All.Skip(rowsBefore)
                .Where(r => r.Name.StartsWith("ship_load_", StringComparison.Ordinal)).ToList();
            (string name, Dictionary<string, DivuvoAnalyticsParameter> cancelled) = after[0];
            Assert.Equal("ship_load_end", name);
            Assert.Equal("cancelled", cancelled["result"].StringValue);
            Assert.Equal(Skiff, cancelled["ship_id"].StringValue);
            Assert.Equal("ship_select", cancelled["reason"].StringValue);
            // The load in Start was the first, so the cancelled one is number 2; a cancelled load
            // still uses up a number.
            Assert.Equal(2, cancelled["load_n_session"].IntegerValue);
            Assert.True(cancelled["load_ms"].IntegerValue >= 0);
            Assert.False(cancelled.ContainsKey("gfx_tier"), "a cancelled load reports only its wait");
            Assert.Equal(source, harness.Host.AnalyticsLoadedShipId);
            // The pick had moved the selection to the skiff, so the cancel has to put it back as
            // well.
            Assert.Equal(source, harness.Host.SelectedShipId);

            // Makes each later load row "name:ship:reason", with the result added where there is
            // one. A start row has none, so it ends with the reason.
            string[] rest = after.Skip(1).Select(r => r.Name + ":" + r.Values["ship_id"].StringValue + ":" + r.Values["reason"].StringValue
                + (r.Values.TryGetValue("result", out DivuvoAnalyticsParameter result) ? ":" + result.StringValue : "")).ToArray();
            // A reference rather than a copy, so the checks below read the tally's own segment.
            ref readonly var segment = ref harness.Host.Features.AnalyticsTally.Segment;
            Assert.True(segment.Active, "the old ship's play is counted again");
            if (afterTeardown)
            {
                Assert.Equal(["ship_load_start:" + source + ":cancel_reload", "ship_load_end:" + source + ":cancel_reload:ok"], rest);
                // Loading the old ship again begins a new count of play, so the segment number is
                // back at 1.
                Assert.Equal(("cancel_reload", 1), (segment.Reason, segment.Segment));
            }
            else
            {
                // No load rows and no new session: the old ship was never torn down. Its play goes
                // on as segment 2 with the reason "resume", since the pick had closed the first
                // segment.
                Assert.Empty(rest);
                Assert.Equal(sessionsBefore, sessions.Count);
                Assert.Equal(("resume", 2), (segment.Reason, segment.Segment));
            }
        }
    }
}
