/*
 * Feeds made-up frame times to the static governor functions of DivuvoHost and to
 * DivuvoAdaptiveVisualBudget. A window of frames is measured from a histogram, judged good, bad or
 * neither against a frame budget, and the judgement then moves a quality level. The governor keeps
 * its state in variables passed by ref, while the budget object holds its own level and counters.
 * Most traces use windows of two seconds, so limits in seconds turn into window counts: four
 * seconds of bad frames are two windows, twenty seconds of good ones are ten.
 */
using Divuvo.Host;
using Divuvo.Quality;
using Divuvo.Common;
using static Divuvo.Host.DivuvoHost;

namespace Divuvo.Tests.Quality;

/// <summary>The frame-rate governor's and the adaptive visual budget's transitions on synthetic frame-time traces.</summary>
public sealed class FrameRateGovernorTests
{
    /// <summary>One window of frames of a given length, measured as the governor measures it.</summary>
    private static (float P95, float Mean, int Long, float Seconds) Window(float frameMilliseconds, int frames, int longFrames = 0, float longMilliseconds = 60f)
    {
        var histogram = new int[AndroidGovernorHistogramBucketCount];
        float seconds = 0f;
        for (int i = 0; i < frames; i++)
        {
            // The long frames come first, but their place doesn't matter: just the bucket counts
            // and the summed time are passed on.
            float ms = i < longFrames ? longMilliseconds : frameMilliseconds;
            // Each bucket is 2 ms wide and the last one takes everything longer. A frame of 16.6
            // ms gives 8.3 and falls in bucket 8, which covers 16 to 18 ms.
            histogram[Math.Clamp((int)Math.Floor(ms * 0.5), 0, 63)]++;
            seconds += ms / 1000f;
        }

        MeasureAndroidGovernorWindow(histogram, frames, seconds, out float p95, out float mean, out int @long);
        return (p95, mean, @long, seconds);
    }

    [Fact]
    public void A60HertzWindowOfSteadyFramesIsGood()
    {
        (float p95, float mean, int longFrames, float seconds) = Window(16.6f, 121);
        // The 95th percentile is reported as the upper edge of its bucket, so frames of 16.6 ms
        // read as 18. The mean comes from the summed time and stays exact.
        Assert.Equal(18f, p95);
        Assert.Equal(16.6f, mean, 2);
        float budget = ResolveAndroidGovernorFrameBudgetMilliseconds(60, DivuvoGraphicsSelection.Auto, DivuvoGraphicsTier.High, 0, 60.0);
        Assert.Equal(16.667f, budget, 3);
        JudgeAndroidGovernorWindow(false, p95, mean, longFrames, 0, budget, budget, false, out bool bad, out bool good);
        // 121 frames of 16.6 ms last about 2.009 s, just over two seconds.
        Assert.True(good && !bad && seconds > 2f);
    }

    /// <summary>
    /// The refresh rate is divided by 1, 2, 3 and so on until it no longer exceeds the target: 90
    /// Hz for a target of 60 gives 45, and 144 Hz gives 48 with a divisor of 3. A refresh of zero
    /// or NaN is unknown, and the target is returned as it is.
    /// </summary>
    [Theory]
    [InlineData(60.0, 60, 60.0)]
    [InlineData(120.0, 60, 60.0)]
    [InlineData(90.0, 60, 45.0)]
    [InlineData(144.0, 60, 48.0)]
    [InlineData(double.NaN, 30, 30.0)]
    [InlineData(0.0, 60, 60.0)]
    public void TheDisplayDeliversItsRefreshOverTheSmallestWholeDivisor(double refresh, int target, double expected) =>
        Assert.Equal(expected, DivuvoDisplayRefresh.ResolveAndroidEffectiveTargetFrameRate(target, refresh), 6);

    [Fact]
    public void LongFramesMakeAPlaneWindowBadAndAFrameOfThreeHundredMillisecondsFillsTheLastBucket()
    {
        (float p95, float mean, int longFrames, _) = Window(16f, 100, longFrames: 3);
        Assert.Equal(3, longFrames);
        // The three frames of 60 ms are too few to move the 95th percentile, and a mean of 16.5
        // under the budget is passed in place of the measured one, so neither reveals them. The
        // count of long frames does.
        JudgeAndroidGovernorWindow(true, p95, 16.5f, longFrames, 0, 16.667f, 16.667f, false, out bool bad, out _);
        Assert.True(bad);
        // 300 ms would be bucket 150, is held at 63, and so reads as that bucket's upper edge, 64
        // times 2 ms.
        Assert.Equal(128f, Window(300f, 10).P95);
    }

    /// <summary>A trace of windows: bad ones step the level down after four seconds; good ones step it up after the
    /// recovery time, which doubles each time a recovery fails, never beyond 320 s.</summary>
    [Fact]
    public void ATraceStepsDownAndBackUpWithADoublingRecoveryTime()
    {
        // These locals are the governor's whole state for this trace. Feed passes them by ref, so
        // each call goes on from the last.
        int level = 0, probed = -1;
        float bad = 0f, good = 0f, recover = 20f;
        AndroidGovernorStep Feed(bool isBad, bool isGood) =>
            AdvanceAndroidGovernorLevel(isBad, isGood, 2f, ref level, ref bad, ref good, ref recover, ref probed);

        Assert.Equal(AndroidGovernorStep.Held, Feed(true, false));
        Assert.Equal(AndroidGovernorStep.Escalated, Feed(true, false));
        Assert.Equal((1, "BALANCED"), (level, AndroidGovernorModeLabel(level)));
        // Recovery needs 20 s, which is ten good windows: nine are held and the tenth steps up.
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(AndroidGovernorStep.Held, Feed(false, true));
        }

        Assert.Equal(AndroidGovernorStep.Recovered, Feed(false, true));
        // The level just left is kept in probed, so that a fall back to it can be recognised as a
        // failed recovery. The recovery time doesn't change until then.
        Assert.Equal((0, 1, 20f), (level, probed, recover));
        // The probe fails: back to BALANCED, and the next recovery waits twice as long.
        Feed(true, false);
        Feed(true, false);
        Assert.Equal((1, 40f), (level, recover));
        // A window that is neither clears both counters.
        Feed(false, true);
        Feed(false, false);
        Assert.Equal((0f, 0f), (bad, good));
        // Each round recovers and then fails again. The recovery time goes from 40 to 80, 160 and
        // 320 in the first three rounds, and the other three show that it stays there.
        for (int failures = 0; failures < 6; failures++)
        {
            // Feed does the work in the loop condition. The number of good windows needed grows
            // with the recovery time, so it isn't written out here.
            while (Feed(false, true) != AndroidGovernorStep.Recovered)
            {
            }

            Feed(true, false);
            Feed(true, false);
        }

        Assert.Equal(320f, recover);
    }

    [Fact]
    public void TheSecondaryPresentationRunsTwentyTimesASecondAtReducedAndOnceAfterAStall()
    {
        double owed = 0;
        int presented = 0;
        for (int i = 0; i < 60; i++)
        {
            // At level 2 a presentation is due every 50 ms, about every third frame at 60 Hz, so
            // one second gives 20. The range below leaves one either way for rounding in the
            // summed time.
            presented += ConsumeSecondaryPresentation(ref owed, 2, 1f / 60f) ? 1 : 0;
        }

        Assert.InRange(presented, 19, 21);
        // A half-second stall owes ten presentations: the stalled frame presents once, and the owed time is capped at
        // two intervals, so the frames after it catch up one presentation at most instead of a burst of ten.
        Assert.True(ConsumeSecondaryPresentation(ref owed, 2, 0.5f));
        int afterStall = 0;
        for (int i = 0; i < 6; i++)
        {
            afterStall += ConsumeSecondaryPresentation(ref owed, 2, 1f / 60f) ? 1 : 0;
        }

        // Six frames last 0.1 s and earn two presentations of their own; the time still owed can
        // add one.
        Assert.InRange(afterStall, 2, 3);
        // Level 0 has no interval: it presents even when no time has passed.
        Assert.True(ConsumeSecondaryPresentation(ref owed, 0, 0f));
    }

    /// <summary>
    /// Against 16.667 ms, a mean of 17.9 is about 7 percent late and counts with a 95th percentile
    /// of 21. A mean of 17.2 is only about 3 percent late and counts here with a far longer tail of
    /// 31.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, bool> BudgetWindows => new()
    {
        // name, mean, p95, seconds, pressure expected, good expected (budget 16.667 ms)
        { "mean and p95 both late", 17.9f, 21f, 2f, true, false },
        { "a little late with a long tail", 17.2f, 31f, 2f, true, false },
        { "on time", 16.7f, 18f, 2f, false, true },
        { "a window of 4.5 s is ignored", 17.9f, 21f, 4.5f, false, false },
    };

    [Theory]
    [MemberData(nameof(BudgetWindows))]
    public void TheBudgetJudgesAWindowByItsMeanAndTail(string name, float mean, float p95, float seconds, bool pressure, bool good)
    {
        var budget = new DivuvoAdaptiveVisualBudget();
        budget.ObserveWindow(seconds, mean, p95, 16.667f);
        // The budget is new, so a counter above zero can only come from this one window. The
        // comparison with zero binds tighter than ==, so each flag is compared with a finished
        // true or false.
        Assert.True(pressure == budget.BadSeconds > 0f && good == budget.GoodSeconds > 0f, name);
    }

    [Fact]
    public void ATraceMakesTheBudgetLeanerAndAHoldKeepsItLeanUntilItRunsOut()
    {
        var budget = new DivuvoAdaptiveVisualBudget();
        Assert.False(budget.ObserveWindow(2f, 17.9f, 21f, 16.667f));
        // ObserveWindow returns true when the level changes, here at the second late window, after
        // four seconds.
        Assert.True(budget.ObserveWindow(2f, 17.9f, 21f, 16.667f));
        Assert.Equal(1, budget.Level);
        budget.ObserveWindow(2f, 17.9f, 21f, 16.667f);
        budget.ObserveWindow(2f, 17.9f, 21f, 16.667f);
        Assert.Equal(2, budget.Level);

        // Held at 2 for a minute: good windows add up but the level stays until the hold runs out.
        Assert.False(budget.HoldAtLeast(5, 60f));
        // 29 windows make 58 s of the 60 s hold. The next one ends it, and the good time gathered
        // meanwhile lowers the level at once.
        for (int i = 0; i < 29; i++)
        {
            budget.ObserveWindow(2f, 16.5f, 18f, 16.667f);
            Assert.Equal(2, budget.Level);
        }

        budget.ObserveWindow(2f, 16.5f, 18f, 16.667f);
        Assert.Equal(1, budget.Level);
        for (int i = 0; i < 10; i++)
        {
            budget.ObserveWindow(2f, 16.5f, 18f, 16.667f);
        }

        Assert.Equal(0, budget.Level);
        // The level is 0, below the 1 asked for, yet a hold of zero seconds doesn't raise it.
        Assert.False(budget.HoldAtLeast(1, 0f));
    }

    /// <summary>
    /// Level 0 passes the requested counts through and leaves transients unlimited. Levels outside
    /// 0 to 2 are clamped: -1 gives the values of 0, and 7 those of 2.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 2048, 4096, int.MaxValue)]
    [InlineData(1, 2, 1024, 1024, 256)]
    [InlineData(2, 0, 512, 384, 128)]
    [InlineData(-1, 4, 2048, 4096, int.MaxValue)]
    [InlineData(7, 0, 512, 384, 128)]
    public void EachBudgetLevelHasItsCaps(int level, int msaa, int ocean, int bubbles, int transient)
    {
        Assert.Equal(msaa, DivuvoAdaptiveVisualBudget.AntiAliasing(4, level));
        Assert.Equal(ocean, DivuvoAdaptiveVisualBudget.OceanCountBudget(2048, level));
        Assert.Equal(bubbles, DivuvoAdaptiveVisualBudget.AirBubbleCountBudget(4096, level));
        Assert.Equal(transient, DivuvoAdaptiveVisualBudget.GenericTransientCountBudget(level));
    }

    /// <summary>
    /// Effects that cover more than two screens are thinned in proportion: 100 at a coverage of 4
    /// become 100 × 2 / 4 = 50. Half a screen needs no cut. For 3 effects at a coverage of 40 the
    /// ratio would leave none, but 2 remain. Level 0 never thins.
    /// </summary>
    [Theory]
    [InlineData(100, 4.0, 1, 50)]
    [InlineData(100, 0.5, 1, 100)]
    [InlineData(3, 40.0, 1, 2)]
    [InlineData(100, 4.0, 0, 100)]
    public void AtLeanLevelsTheOceanEffectsCoverAboutTwoScreens(int visible, double coverage, int level, int presented) =>
        Assert.Equal(presented, DivuvoAdaptiveVisualBudget.ResolveOceanCoverageCount(visible, 4096, coverage, level));
}
