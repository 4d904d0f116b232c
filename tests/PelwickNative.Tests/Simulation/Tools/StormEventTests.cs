/*
 * Runs a storm for 25 seconds and checks the lightning and thunder it leaves in the outcome
 * stream. The storm is started on the core, the rig's ticks turn its bolts into outcome events,
 * and the test sorts those events by kind into lists of ticks. The strike list is then matched
 * against the storm's own published bolt count, and the first thunder against the first strike.
 */
using PelwickNative.Simulation;
using PelwickNative.Simulation.Tools;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

/// <summary>The storm's bolts reach the outcome stream, so the game can hear them: one strike per bolt, and each
/// thunder some time after a strike.</summary>
public sealed class StormEventTests
{
    [Fact]
    public void Every_bolt_of_a_storm_reports_its_strike_and_its_thunder_follows_it()
    {
        using var rig = new ToolRig();
        rig.Core.SetEnvironment(EnvironmentParameters.Calm with { StormLength = 60 });
        rig.Ticks(1);
        Assert.True(rig.Core.StartStorm(1));
        rig.Ticks(SimulationConstants.TicksPerSecond * 25);
        // One more engine pass with no core step after it, so bolts from the last step can be
        // reported before strikes are compared with the bolt count.
        rig.Engine.RunTick();

        var strikes = new List<ulong>();
        var thunders = new List<ulong>();
        for (ulong id = 1; id <= rig.Events.Outcomes.LatestId; id++)
        {
            OutcomeEvent e = rig.Events.Outcomes[id];
            if (e.Kind == (uint)OutcomeEventKind.LightningCreated)
            {
                strikes.Add(e.Tick);
            }
            else if (e.Kind == (uint)OutcomeEventKind.Thunder)
            {
                thunders.Add(e.Tick);
            }

            if (e.Kind is (uint)OutcomeEventKind.LightningCreated or (uint)OutcomeEventKind.Thunder)
            {
                // The shape the game's validation asks of an unattributed weather sound.
                Assert.Equal((uint)OutcomeEventFlags.AudioIntent, e.Flags);
                Assert.Equal(0xFFFFFFFFu, e.SourceToolId);
                Assert.Equal(0u, e.CommandToolId);
                Assert.Equal(0UL, e.GestureId);
                Assert.Equal(1u, e.Count);
            }
        }

        ulong bolts = rig.Core.Published.Storm.LightningEventCount;
        Assert.True(bolts > 3, $"the storm made {bolts} bolts");
        Assert.Equal((int)bolts, strikes.Count);
        // Thunder trails its strike, so bolts near the end of the run may still be waiting for
        // theirs. That is why the count may fall short of the strikes but not exceed them.
        Assert.NotEmpty(thunders);
        Assert.True(thunders.Count <= strikes.Count, $"{thunders.Count} thunders for {strikes.Count} strikes");
        Assert.True(thunders[0] >= strikes[0] + ToolEngine.ThunderDelayMinTicks, $"first thunder at {thunders[0]}, first strike at {strikes[0]}");
    }
}
