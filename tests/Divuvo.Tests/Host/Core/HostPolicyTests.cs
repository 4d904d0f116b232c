/*
 * Tests three small policies without starting a host: how many ticks a foreground frame may run,
 * which log lines count as periodic statistics, and whether live statistics are on. The tick
 * budget is the one with state: Observe feeds it measured time and a tick count, and the limits
 * follow from the estimate it keeps. The other two are static calls whose answer is compared with
 * a row of inputs.
 */
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.AnalyticsObservers;

namespace Divuvo.Tests.Host;

public class HostPolicyTests
{
    [Theory]
    [InlineData(8.0, 4)]
    [InlineData(10.7, 3)]
    [InlineData(16.0, 2)]
    [InlineData(40.0, 1)]
    [InlineData(0.5, 4)]
    public void TheTickLimitFollowsTheEstimate(double estimate, int limit)
    {
        var budget = new DivuvoForegroundTickBudget();
        // A new budget stands at 8 ms, so a slower sample replaces the estimate in one call, while
        // 0.5 moves it only to 6.125.
        budget.Observe(estimate, 1);
        if (estimate < 8.0)
        {
            // A faster sample only moves a quarter of the way; feed it until the estimate settles.
            for (int k = 0; k < 200; k++)
            {
                budget.Observe(estimate, 1);
            }
        }

        Assert.Equal(limit, budget.TickLimit);
    }

    /// <summary>
    /// The debt is in seconds: at 64 ticks a second 0.04 is 2.56 ticks and 0.02 is 1.28. At 12 ms a
    /// tick the larger debt raises the limit from 3 to 4; at 20 ms the same debt leaves it at 2.
    /// </summary>
    [Theory]
    [InlineData(20.0, 0.04, 2)]
    [InlineData(12.0, 0.04, 4)]
    [InlineData(12.0, 0.02, 3)]
    public void DebtOpensTheLimitOnlyWhileTicksAreCheap(double estimate, double debt, int limit)
    {
        var budget = new DivuvoForegroundTickBudget();
        budget.Observe(estimate, 1);
        Assert.Equal(limit, budget.ResolveTickLimit(debt, 1.0 / 64.0));
        Assert.Equal(limit, budget.LastResolvedTickLimit);
    }

    [Fact]
    public void ObserveTakesSlowerSamplesAtOnceAndFasterOnesSlowly()
    {
        var budget = new DivuvoForegroundTickBudget();
        budget.Observe(30, 2);
        Assert.Equal(15, budget.EstimatedTickMilliseconds, 9);
        // 4 ms over 2 ticks is 2 ms a tick, faster than 15, so the estimate goes a quarter of the
        // way: 15 - 13 / 4 = 11.75.
        budget.Observe(4, 2);
        Assert.Equal(11.75, budget.EstimatedTickMilliseconds, 9);
        // A time that is not a number, a count of no ticks and a negative time must each leave the
        // estimate as it was.
        budget.Observe(double.NaN, 2);
        budget.Observe(5, 0);
        budget.Observe(-1, 1);
        Assert.Equal(11.75, budget.EstimatedTickMilliseconds, 9);
        budget.Reset();
        Assert.Equal((8.0, 4), (budget.EstimatedTickMilliseconds, budget.LastResolvedTickLimit));
    }

    [Theory]
    [InlineData("DIVUVO_POSE_CADENCE fps=60", true)]
    [InlineData("DIVUVO_POSE_CADENCE", false)]
    [InlineData("DIVUVO_POSE_CADENCEX a=1", false)]
    [InlineData("DIVUVO_MVP_OWN_FISH_STATS sim_ms=0.2", true)]
    [InlineData("DIVUVO_KRAKEN grip=1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void PeriodicStatisticsAreRecognisedByTheirMarker(string? message, bool expected)
    {
        Assert.Equal(expected, DivuvoPlayerLogPolicy.IsPeriodicStatistics(message));
    }

    [Theory]
    [InlineData(true, true, false, false, false, "editor")]
    [InlineData(false, true, false, true, false, "store_build")]
    [InlineData(false, false, true, true, true, "launch_key")]
    [InlineData(false, false, false, false, false, "test_build")]
    public void LiveStatisticsDecideInOrder(bool editor, bool store, bool key, bool enabled, bool test, string reason)
    {
        // Decide takes store, key, editor, while the rows list the editor first. The first row
        // sets both editor and store: the editor wins and statistics stay off.
        Assert.Equal(new DivuvoLiveStatisticsDecision(enabled, test, reason), DivuvoLiveStatistics.Decide(store, key, editor));
    }

    [Fact]
    public void LiveStatisticsDescribeThemselvesAndReadTheLaunchKey()
    {
        Assert.Equal("DIVUVO_MVP_LIVE_STATISTICS on reason=store_build", DivuvoLiveStatistics.Describe(DivuvoLiveStatistics.Decide(true, false, false)));
        Assert.Equal("DIVUVO_MVP_LIVE_STATISTICS on reason=launch_key test_build=on", DivuvoLiveStatistics.Describe(DivuvoLiveStatistics.Decide(false, true, false)));
        Assert.Equal("DIVUVO_MVP_LIVE_STATISTICS off reason=test_build launch_key=divuvo_live_statistics", DivuvoLiveStatistics.Describe(DivuvoLiveStatistics.Decide(false, false, false)));
        // Blanks around the 1 are ignored, but the word true does not count here, unlike in
        // DivuvoPlayerLogPolicy.KeepsStatistics.
        Assert.True(DivuvoLiveStatistics.IsLaunchKeyOn(" 1 "));
        Assert.False(DivuvoLiveStatistics.IsLaunchKeyOn("true"));
        Assert.False(DivuvoLiveStatistics.IsLaunchKeyOn(null));
        Assert.Null(DivuvoLaunchOptions.Read("divuvo_world_eruption", out string? error));
        Assert.Null(error);
    }
}
