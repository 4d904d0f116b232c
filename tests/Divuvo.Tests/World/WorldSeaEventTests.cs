/*
 * Pins the arithmetic and the timing of the sea events. The swell and giant wave tests call
 * functions that work from their arguments alone, while the tide and the launch schedule are
 * objects that keep state between calls. Their clocks are tick numbers handed in by the caller, 64
 * to the second, so a test jumps through time by choosing the next tick. A tide is reset, started
 * and then advanced, and Advance returns a word only on the tick that changes its state.
 */
using Divuvo.Host;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The worked numbers of the worlds' sea events: the swell's rise, the giant wave's size and side, the reef
/// tide's clock and the launch-option schedules.</summary>
public sealed class WorldSeaEventTests
{
    [Fact]
    public void TheSwellRisesInEqualStepsFromTheStartHeightToTheWaveHeight()
    {
        // Four steps in 8 s make one step every 2 s, and from 1 m to a 3 m wave each step adds 0.5
        // m. A step counts only once its time is full, so 1.99 s is still step 0, and after 8 s
        // the step stays at 4.
        var swell = new DivuvoWorldSwell { StartHeight = 1f, RiseSeconds = 8f, RiseSteps = 4 };
        double[] seconds = [0, 1.99, 2, 4, 6, 7.99, 8, 30];
        int[] steps = [0, 0, 1, 2, 3, 3, 4, 4];
        double[] heights = [1, 1, 1.5, 2, 2.5, 2.5, 3, 3];
        for (int i = 0; i < seconds.Length; i++)
        {
            int step = DivuvoWorldOcean.SwellStepAt(swell, seconds[i]);
            Assert.Equal(steps[i], step);
            Assert.Equal(heights[i], DivuvoWorldOcean.SwellHeightAt(swell, 3f, step), 6);
        }
        // A rise time under 0.1 s counts as 0.1 s; no steps count as one.
        Assert.Equal(1, DivuvoWorldOcean.SwellStepAt(new DivuvoWorldSwell { RiseSeconds = 0f, RiseSteps = 0 }, 0.1));
    }

    /// <summary>
    /// The height is 0.2 of the ship's length held between 4 and 8 m: 30 m gives 6 m, 50 m would
    /// give 10 m and is cut to 8 m, and 5 m would give 1 m and is raised to 4 m. A length that is
    /// not a number gives the lower limits.
    /// </summary>
    [Theory]
    [InlineData(50f, 8f, 40f)]
    [InlineData(30f, 6f, 40f)]
    [InlineData(5f, 4f, 40f)]
    [InlineData(300f, 8f, 80f)]
    [InlineData(float.NaN, 4f, 40f)]
    public void TheGiantWaveGrowsWithTheShipBetweenItsLimits(float length, float height, float ahead)
    {
        var wave = new DivuvoWorldGiantWave { HeightShare = 0.2f, HeightMin = 4f, HeightMax = 8f };
        (float a, float h) = DivuvoWorldOcean.GiantWaveSize(wave, length);
        Assert.Equal(height, h, 4);
        Assert.Equal(ahead, a, 4);
    }

    /// <summary>
    /// A side of 0 leaves the choice to the wind: a negative wind gives 1, a positive one or none
    /// gives -1. Any other side counts by its sign alone, so -3 gives -1 even where the wind would
    /// give 1.
    /// </summary>
    [Theory]
    [InlineData(0, -12f, 1)]
    [InlineData(0, 12f, -1)]
    [InlineData(0, 0f, -1)]
    [InlineData(-3, -12f, -1)]
    [InlineData(2, 12f, 1)]
    public void TheGiantWaveRisesUpwindOfTheShipUnlessItsSideIsSet(int side, float wind, int expected) =>
        Assert.Equal(expected, DivuvoWorldOcean.GiantWaveSide(new DivuvoWorldGiantWave { Side = side }, wind));

    [Fact]
    public void AnEbbGoesOutHoldsAndComesBackOnItsClock()
    {
        var ebb = new DivuvoWorldEbb { HoldSeconds = 3f };
        var tide = new DivuvoWorldTide();
        tide.Reset(100);
        // The 4 s ebb takes 256 ticks, from 100 to 356. The 3 s hold adds 192, up to 548, and the
        // water needs 256 again to come in, up to 804. Each change is checked one tick early as
        // well.
        Assert.True(tide.StartEbb(100, 6f, 4f, 12f));
        Assert.Null(tide.Advance(355, ebb, 0f));
        Assert.Equal(DivuvoWorldTide.State.GoingOut, tide.Now);
        Assert.Equal("out", tide.Advance(356, ebb, 0f));
        Assert.Equal(1f, tide.Level);
        // The same tick again changes nothing.
        Assert.Null(tide.Advance(356, ebb, 0f));
        Assert.Null(tide.Advance(547, ebb, 0f));
        Assert.Equal("coming_in", tide.Advance(548, ebb, 0f));
        Assert.Null(tide.Advance(803, ebb, 0f));
        Assert.Equal("in", tide.Advance(804, ebb, 0f));
        Assert.Equal(DivuvoWorldTide.State.In, tide.Now);
        Assert.Equal(0f, tide.Level);
    }

    [Fact]
    public void AHighTideFollowsTheFloodAndTheDepthFollowsItInQuarterMetres()
    {
        var ebb = new DivuvoWorldEbb { HighTideMetresPerSecond = 0.1f, HighTideSeconds = 1f };
        var tide = new DivuvoWorldTide();
        tide.Reset(0);
        // An ebb of 0.05 s lasts about 3 ticks, so the single jump to tick 7 already finds the
        // water out, and the flood is just as short.
        tide.StartEbb(0, 2f, 0.05f, 0f);
        tide.Advance(7, ebb, 1f);
        Assert.Equal(DivuvoWorldTide.State.Out, tide.Now);
        Assert.True(tide.StartFlood(8));
        Assert.Equal("high_rising", tide.Advance(15, ebb, 1f));
        var due = new List<float>();
        // Rising 1 m at 0.1 m/s takes 640 ticks, the hold 64 and the fall 640 more, well inside
        // the limit of 1920. The tide advances tick by tick so that no quarter metre is jumped
        // over.
        for (ulong t = 16; t < 64 * 30 && tide.Now != DivuvoWorldTide.State.In; t++)
        {
            tide.Advance(t, ebb, 1f);
            if (tide.TakeDepthDue())
            {
                due.Add(MathF.Round(tide.HighSent, 2));
            }
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f], due);
        Assert.Equal(1, tide.Highs);
    }

    [Fact]
    public void AnEbbIsRefusedDuringAHighTideAndAReleaseLetsOnlyTheHighTideRunOn()
    {
        var ebb = new DivuvoWorldEbb();
        var tide = new DivuvoWorldTide();
        tide.Reset(0);
        tide.StartEbb(0, 3f, 4f, 0f);
        tide.Advance(300, ebb, 0f);
        // Releasing an ebb puts the water back at once, with no coming in.
        tide.Release(300);
        Assert.Equal(DivuvoWorldTide.State.In, tide.Now);
        Assert.Equal(0f, tide.Level);

        tide.StartEbb(400, 3f, 0.1f, 0f);
        // The last argument is the high tide's height. At 2 m the flood runs on into a high tide,
        // whereas the zero in the ebb test above ends it at In.
        tide.Advance(420, ebb, 2f);
        tide.StartFlood(421);
        tide.Advance(440, ebb, 2f);
        Assert.Equal(DivuvoWorldTide.State.HighRising, tide.Now);
        Assert.False(tide.StartEbb(441, 3f, 4f, 0f));
        tide.Release(442);
        Assert.Equal(DivuvoWorldTide.State.HighRising, tide.Now);
        // Ending a high tide works once: it turns to falling, and a second call finds nothing left
        // to end.
        Assert.True(tide.EndHigh(443));
        Assert.False(tide.EndHigh(444));
        Assert.Equal(DivuvoWorldTide.State.HighFalling, tide.Now);
    }

    [Fact]
    public void ATurnBackWhileTheWaterComesInKeepsTheEbbsDepthTimeAndPlace()
    {
        var ebb = new DivuvoWorldEbb();
        var tide = new DivuvoWorldTide();
        tide.Reset(0);
        tide.StartEbb(0, 5f, 4f, 30f);
        // Half of the 4 s ebb has run when the flood starts, and 32 ticks later the water is still
        // partly down, which is the state the second ebb has to meet.
        tide.Advance(128, ebb, 0f);
        tide.StartFlood(128);
        tide.Advance(160, ebb, 0f);
        Assert.True(tide.Level > 0f);
        // The call succeeds and counts as a second ebb, but its own 9 m, 9 s and -80 are dropped
        // in favour of the first ebb's numbers.
        Assert.True(tide.StartEbb(161, 9f, 9f, -80f));
        Assert.Equal((5f, 4f, 30f), (tide.Metres, tide.Seconds, tide.X));
        Assert.Equal(2, tide.Ebbs);
    }

    /// <summary>
    /// Metres are the clearance plus half the draught, held between 2 and 20: 10 + 1.5 = 11.5,
    /// while 40 + 15 is cut to 20. Seconds are metres over speed, at least 4: 20 / 4 = 5, but 11.5
    /// / 4 = 2.875 becomes 4. Measure takes the draught before the clearance, the other way round
    /// from this test.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 2f, 4f)]
    [InlineData(10f, 3f, 4f, 11.5f, 4f)]
    [InlineData(40f, 30f, 4f, 20f, 5f)]
    [InlineData(-5f, -2f, 0.2f, 2f, 10f)]
    public void TheEbbDrawsTheSeaDownByTheClearanceAndAShareOfTheDraught(float clearance, float draught, float metresPerSecond, float metres, float seconds)
    {
        (float m, float s) = DivuvoWorldTide.Measure(new DivuvoWorldEbb { MetresPerSecond = metresPerSecond }, draught, clearance);
        Assert.Equal(metres, m, 4);
        Assert.Equal(seconds, s, 4);
    }

    /// <summary>
    /// One negative, unreadable or empty entry rejects the whole list, so a typing slip never
    /// leaves half a schedule running.
    /// </summary>
    [Theory]
    [InlineData("30,10", new[] { 10f, 30f })]
    [InlineData("4.5", new[] { 4.5f })]
    [InlineData("30,10,-5", null)]
    [InlineData("3,x", null)]
    [InlineData("3,,4", null)]
    public void ALaunchScheduleIsSortedOrRejectedWhole(string option, float[]? expected) =>
        Assert.Equal(expected, DivuvoWorldLaunchSchedule.Parse(option));

    [Fact]
    public void ALaunchScheduleFiresEachTimeOnceFromItsStartTickAndAgainAfterARestart()
    {
        var schedule = new DivuvoWorldLaunchSchedule("divuvo_world_test", "DIVUVO_TEST_REJECTED");
        Assert.Null(schedule.Take("2,1"));
        // The first option taken stands and later ones are ignored without complaint: the 1 s
        // entry still fires at tick 64 after the start, which a schedule of only 9 s would not do.
        Assert.Null(schedule.Take("9"));
        Assert.False(schedule.TakeDue(100 + 63, 100));
        Assert.True(schedule.TakeDue(100 + 64, 100));
        Assert.False(schedule.TakeDue(100 + 127, 100));
        // Both times are due at once: one a call.
        var late = new DivuvoWorldLaunchSchedule("divuvo_world_test", "DIVUVO_TEST_REJECTED");
        late.Take("1,2");
        Assert.True(late.TakeDue(1000, 0));
        Assert.True(late.TakeDue(1000, 0));
        Assert.False(late.TakeDue(1000, 0));
        // A restart brings back the times already fired, so the option need not be taken again.
        late.Restart();
        Assert.Equal(2, late.Remaining);
        Assert.True(late.TakeDue(64, 0));
        var bad = new DivuvoWorldLaunchSchedule("divuvo_world_test", "DIVUVO_TEST_REJECTED");
        // Take returns null when there is nothing to report and a line for the log when the option
        // is rejected. After that nothing falls due, however late the tick.
        Assert.Equal("DIVUVO_TEST_REJECTED value=3,x expected=<s>[,<s>...]", bad.Take("3,x"));
        Assert.False(bad.TakeDue(ulong.MaxValue / 2, 0));
    }
}
