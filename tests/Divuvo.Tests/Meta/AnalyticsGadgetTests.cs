using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Meta;

/// <summary>Gadget outcomes in analytics, in the running host on a fake clock: like outcomes are one batch, a bomb
/// that went off is not reported removed as well, a 25th kind sends the first 24, and batches go out when quiet for
/// 10 s or 60 s after they began, however they grow.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsGadgetTests
{
    private sealed class Rows : IDivuvoAnalyticsSink
    {
        public readonly List<string> Gadgets = new();
        public readonly List<string> Names = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            Names.Add(name);
            if (name != "gadget_event")
            {
                return;
            }

            var p = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key);
            Gadgets.Add(p["gadget"].StringValue + ":" + p["action"].StringValue + ":" + p["count"].IntegerValue + ":" + p["remote"].IntegerValue);
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    private static (HostHarness Harness, Rows Rows) Start()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new Rows();
        DivuvoAnalytics.Shared.AddSink(rows);
        var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning(2000) > 0);
        return (harness, rows);
    }

    [Fact]
    public void Like_outcomes_batch_and_a_detonation_hides_its_removal()
    {
        var (harness, rows) = Start();
        using (harness)
        {
            var host = harness.Host;
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.GadgetPlaced, (uint)GadgetType.VoidBomb, 1);
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.GadgetPlaced, (uint)GadgetType.VoidBomb, 2);
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.BombWentOff, (uint)GadgetType.VoidBomb, 1);
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.GadgetRemoved, (uint)GadgetType.VoidBomb, 1); // after the blast
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.GadgetRemoved, (uint)GadgetType.FuseBomb, 0); // by hand, count 0 is 1
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.FuseBombDefused, (uint)GadgetType.FuseBomb, 1);
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.BombWentOff, (uint)GadgetType.ContactBomb, 1);
            // The batch's ten seconds on the game's clock, short of them and past them: the stimulus.
            harness.App.RunFrames(9 * 60);
            Assert.Empty(rows.Gadgets);
            harness.App.RunFrames(2 * 60);
            Assert.Equal(["void_bomb:placed:3:0", "void_bomb:detonated:1:1", "fuse_bomb:removed:1:0", "fuse_bomb:defused:1:0",
                "contact_bomb:detonated:1:0"], rows.Gadgets);
        }
    }

    [Fact]
    public void A_twenty_fifth_kind_sends_the_first_twenty_four_and_a_growing_batch_still_goes_at_sixty_seconds()
    {
        var (harness, rows) = Start();
        using (harness)
        {
            var host = harness.Host;
            OutcomeEventKind[] kinds = [OutcomeEventKind.GadgetPlaced, OutcomeEventKind.GadgetRemoved, OutcomeEventKind.BombWentOff,
                OutcomeEventKind.FuseBombDefused];
            int made = 0;
            foreach (OutcomeEventKind kind in kinds)
            {
                for (uint gadget = 0; gadget < 6 && made < 24; gadget++, made++)
                {
                    host.AnalyticsOnGadgetOutcome(kind, gadget, 1);
                }
            }

            Assert.Empty(rows.Gadgets);
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.GadgetPlaced, (uint)GadgetType.StressMeter, 5); // joins the first batch
            Assert.Empty(rows.Gadgets);
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.GadgetPlaced, 7, 1); // a 25th kind
            Assert.Equal(24, rows.Gadgets.Count);
            Assert.Equal("stress_meter:placed:6:0", rows.Gadgets[3]);
            // Past the second batch's ten seconds on the game's clock: the stimulus.
            harness.App.RunFrames(11 * 60);
            Assert.Equal("unknown:placed:1:0", rows.Gadgets[^1]);

            rows.Gadgets.Clear();
            for (int second = 0; second < 62 && rows.Gadgets.Count == 0; second++)
            {
                host.AnalyticsOnGadgetOutcome(OutcomeEventKind.GadgetPlaced, (uint)GadgetType.FoamBomb, 1);
                // A second of the fake clock a placement, until the batch's minute is up: the stimulus.
                harness.App.RunFrames(60);
            }

            string batch = Assert.Single(rows.Gadgets);
            int count = int.Parse(batch.Split(':')[2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(count, 59, 61); // one a second, sent 60 s after the batch began
            Assert.StartsWith("foam_bomb:placed:", batch);
        }
    }

    [Fact]
    public void A_segment_that_ends_sends_its_batches_before_its_own_row()
    {
        var (harness, rows) = Start();
        using (harness)
        {
            var host = harness.Host;
            host.AnalyticsOnGadgetOutcome(OutcomeEventKind.GadgetPlaced, (uint)GadgetType.ContactBomb, 2);
            // A new world loads the ship anew: its segment ends without a restart or a trip to the background.
            Assert.True(host.SwitchWorld("bathtub"));
            Assert.True(harness.RunUntilRunning(2000) > 0, host.ErrorText);
            Assert.Equal(["contact_bomb:placed:2:0"], rows.Gadgets);
            int sent = rows.Names.IndexOf("gadget_event");
            int closed = rows.Names.IndexOf("ship_session_end");
            Assert.True(sent >= 0 && sent < closed, "the batch went out after its segment closed: " + string.Join(",", rows.Names));
        }
    }
}
