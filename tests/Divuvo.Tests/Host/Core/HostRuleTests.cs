/*
 * Pins down host rules that can be checked without a running game: most calls get plain numbers
 * and must return a count, a level, a yes or no, or an exact log line. The tick batch leaves its
 * remainder in the caller's accumulator, and the system UI coordinator remembers its schedule
 * between calls, so its times are fed in rising order. Many rows sit exactly on a limit, so that
 * moving a limit or changing whether it is inclusive fails a test.
 */
using Divuvo.Host;
using static Divuvo.Native.NativeApi;
using Divuvo.Diagnostics;
using Divuvo.Features;

namespace Divuvo.Tests.Host;

public sealed class HostRuleTests
{
    private const double Tick = DivuvoSimulationTick.FixedTickSeconds;

    /// <summary>
    /// Owed time is given and checked in ticks, 64 to the second. A frame of 1/60 s owes 64/60 =
    /// 1.067 ticks: one is taken and 0.067 stays for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.9, 4, 0, 0.9)] // less than a tick owed: nothing steps, nothing is lost
    [InlineData(1.0 / 60, 0.0, 4, 1, 1.0 / 60 * 64 - 1)]
    [InlineData(2.0, 0.0, 4, 4, 128 - 4)] // a long stall is worked off over many frames
    [InlineData(2.0, 0.0, 16, 16, 128 - 16)]
    [InlineData(2.0, 0.0, 40, 16, 128 - 16)] // never more than 16 in one frame
    [InlineData(2.0, 0.0, 0, 1, 128 - 1)] // a limit of 0 or less counts as 1
    [InlineData(-1.0, 2.5, 4, 2, 0.5)] // a negative frame time adds nothing
    public void TheTickBatchTakesWholeTicksUnderTheLimitAndKeepsTheRest(
        double frameSeconds, double owedTicks, int limit, int expectedTicks, double expectedOwedTicks)
    {
        // The method works on seconds and changes this variable in place, adding the frame's time
        // and taking off the ticks it grants.
        double accumulator = owedTicks * Tick;

        int ticks = DivuvoHost.ResolveForegroundTickBatch(ref accumulator, frameSeconds, limit);

        Assert.Equal(expectedTicks, ticks);
        Assert.Equal(expectedOwedTicks, accumulator * 64, 9);
    }

    /// <summary>
    /// One tick at 8 ms gives 8 x 1.25 = 10, raised to 12; four give 32 x 1.25 = 40; three at 2 ms
    /// give 7.5, again raised to 12.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 12)]
    [InlineData(8, 4, 40)]
    [InlineData(2, 3, 12)]
    public void TheStepBudgetIsAQuarterAboveTheEstimateAndNeverBelowTwelveMilliseconds(double estimate, int ticks, double budget) =>
        Assert.Equal(budget, DivuvoHost.ResolveForegroundStepBudgetMilliseconds(estimate, ticks), 9);

    /// <summary>
    /// All conditions must hold at once. Infinity stands for no earlier restart and so passes the
    /// waiting time; exactly 120 s is enough, and with four restarts behind it the fifth is still
    /// granted.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, double.PositiveInfinity, true)]
    [InlineData(false, false, 0, double.PositiveInfinity, false)] // a failed load never restarts by itself
    [InlineData(true, true, 0, double.PositiveInfinity, false)] // a restart is already on its way
    [InlineData(true, false, 4, 120.0, true)]
    [InlineData(true, false, 5, 1000.0, false)] // five per process
    [InlineData(true, false, 1, 119.99, false)] // once every 120 s
    public void AnAutomaticRestartFollowsOnlyPlayFailuresWithinItsLimits(
        bool failedWhilePlaying, bool restartRequested, int restartsSoFar, double secondsSinceLast, bool expected) =>
        Assert.Equal(expected, DivuvoHost.ShouldAutoRestart(failedWhilePlaying, restartRequested, restartsSoFar, secondsSinceLast));

    /// <summary>
    /// The share is the cost of a tick against its 15.625 ms: 1200 / 128 = 9.375 ms, or 0.6. Level
    /// 1 begins at a share of 0.5 and level 2 at 0.75, both inclusive; a cost that is not a number
    /// gives the full level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 0)]
    [InlineData(1200, 128, true, 1)] // share 0.6
    [InlineData(1500, 128, true, 2)] // share 0.75
    [InlineData(1000, 128, true, 1)] // share exactly 0.5
    [InlineData(1500, 128, false, 0)] // a chosen graphics selection starts full
    [InlineData(1500, 64, true, 0)] // only a whole pre-settle counts
    [InlineData(double.NaN, 128, true, 0)]
    public void TheStartupPresentationLevelFollowsThePreSettleCost(double milliseconds, uint ticks, bool automatic, int level) =>
        Assert.Equal(level, DivuvoHost.ResolveShipStartupPresentationLevel(milliseconds, ticks, automatic));

    /// <summary>
    /// This overload takes the graphics selection, where 0 behaves as the automatic choice, and a
    /// signed tick count, so a negative count must be refused too. 128 ticks last 2000 ms, hence
    /// 1000 is exactly half and 999 falls just short.
    /// </summary>
    [Theory]
    [InlineData(0, 1000.0, 128, 1)] // 7.8 ms a tick: half a 64 Hz tick
    [InlineData(0, 1500.0, 128, 2)] // three quarters
    [InlineData(0, 999.0, 128, 0)]
    [InlineData(0, 1500.0, 127, 0)]
    [InlineData(0, 1500.0, -128, 0)]
    [InlineData(2, 1500.0, 128, 0)] // a chosen selection
    [InlineData(0, double.PositiveInfinity, 128, 0)]
    [InlineData(0, -5.0, 128, 0)]
    public void TheStartupLevelOfAGraphicsSelectionFollowsThePreparationTime(int selection, double milliseconds, int ticks, int level) =>
        Assert.Equal(level, DivuvoHost.ResolveShipStartupPresentationLevel(selection, milliseconds, ticks));

    /// <summary>
    /// Either limit alone is enough, and both are inclusive: 35 ms of work or 50 ms between frames.
    /// </summary>
    [Theory]
    [InlineData(34.99, 49.99, false)]
    [InlineData(35, 0, true)]
    [InlineData(1, 50, true)]
    public void AFrameStallsOnItsWorkOrItsInterval(double work, double interval, bool stall) =>
        Assert.Equal(stall, DivuvoFrameDiagnostics.IsFrameStall(work, interval));

    [Fact]
    public void AStallRightAfterAnUnmeasuredFrameHasNoPreviousPhases()
    {
        var previous = new FramePhaseSample { Frame = 40, Ticks = 2 };

        // The sample is of frame 40, so it can serve as the previous phase for event 41 only. For
        // event 43 the frame before is 42, and the line says unavailable rather than show older
        // figures as if they were its own.
        string following = DivuvoFrameDiagnostics.FormatStallPreviousLine(41, 52.5, previous);
        string later = DivuvoFrameDiagnostics.FormatStallPreviousLine(43, 52.5, previous);

        Assert.StartsWith("DIVUVO_FRAME_STALL event=41 phase=previous interval_ms=52.50 frame=40 ticks=2 host_wall_ms=0.00", following);
        Assert.Equal("DIVUVO_FRAME_STALL event=43 phase=previous interval_ms=52.50 previous=unavailable", later);
        Assert.StartsWith("DIVUVO_FRAME_STALL event=40 phase=current last_completed_gpu_ms=unavailable gpu_frame_start_timestamp=0 frame=40",
            DivuvoFrameDiagnostics.FormatStallCurrentLine(previous));
    }

    [Fact]
    public void AStallLineCarriesEveryPhaseInItsPlaceWithTwoDecimals()
    {
        // Several values lie close to a rounding edge: 3,004,999 ns prints as 3.00 and 4,005,001
        // as 4.01, while the exact halves 40.125 and 6.125 go up to 40.13 and 6.13.
        var sample = new FramePhaseSample
        {
            Frame = 77, Ticks = 3, Gc = 1, Native = 1.234, NativeWait = 9.9, Snapshot = 2.345, Events = 3.456, Ship = 4.567, Fill = 5.678,
            Upload = 6.789, World = 7.891, Vfx = 8.912, Ocean = 9.123, Controls = 10.234, Late = 11.345, Debt = 12.456, MainWork = 40.125,
            NativeCall = new FrameWorkInfo
            {
                CompletedTick = 901, CompletedTicks = 2, WorldNanoseconds = 1_500_000, OwnerCpuNanoseconds = 2_250_000, SpringNanoseconds = 3_004_999,
                LightNanoseconds = 4_005_001, SimulationWaitNanoseconds = 5_000_000, LightWaitNanoseconds = 6_125_000, SnapshotNanoseconds = 7_000_000,
                MotionNanoseconds = 8_995_000, MaxWorldNanoseconds = 9_000_000,
            },
        };

        // The tail shared by the previous and the current line, compared whole, so order, names
        // and spacing all count. MainWork is printed as host_wall_ms and Native as
        // native_batch_ms; NativeWait has no entry. The last_ values come from NativeCall, turned
        // from nanoseconds into milliseconds.
        const string Phases = "frame=77 ticks=3 host_wall_ms=40.13 debt_ms=12.46 gc0=1 native_batch_ms=1.23 copy_ms=2.35 events_ms=3.46 ship_ms=4.57"
            + " fill_ms=5.68 upload_ms=6.79 world_ms=7.89 vfx_ms=8.91 ocean_ms=9.12 controls_ms=10.23 late_ms=11.35 last_call_tick=901 last_call_ticks=2"
            + " last_world_ms=1.50 last_owner_cpu_ms=2.25 last_spring_ms=3.00 last_light_ms=4.01 last_sim_tail_wait_ms=5.00 last_light_tail_wait_ms=6.13"
            + " last_snapshot_ms=7.00 last_motion_ms=9.00 last_max_tick_ms=9.00";
        Assert.Equal("DIVUVO_FRAME_STALL event=78 phase=previous interval_ms=61.26 " + Phases, DivuvoFrameDiagnostics.FormatStallPreviousLine(78, 61.256, sample));
        Assert.Equal("DIVUVO_FRAME_STALL event=77 phase=current last_completed_gpu_ms=unavailable gpu_frame_start_timestamp=0 " + Phases,
            DivuvoFrameDiagnostics.FormatStallCurrentLine(sample));
        Assert.Equal(Phases, DivuvoFrameDiagnostics.FormatFramePhases(sample));
    }

    [Fact]
    public void ASystemUiRequestSchedulesFourAttemptsAndANewRequestStartsAgain()
    {
        var restore = new DivuvoAndroidSystemUiRestoreCoordinator();
        restore.Request(10.0f);
        var attempts = new List<float>();
        // Update answers true only when an attempt is due: 10.1 and 11.4 come too early for the
        // next one, and at 20.0 all four are spent.
        foreach (float t in new[] { 10.0f, 10.1f, 10.2f, 10.6f, 11.4f, 11.6f, 20.0f })
        {
            if (restore.Update(t))
            {
                attempts.Add(t);
            }
        }

        Assert.Equal([10.0f, 10.2f, 10.6f, 11.6f], attempts);
        Assert.Equal(4UL, restore.ApplyCount);

        var again = new DivuvoAndroidSystemUiRestoreCoordinator();
        again.Request(10.0f);
        again.Update(10.0f);
        again.Update(10.2f);
        // Comes after two of the four attempts. The remaining two are dropped and a full set of
        // four starts from 10.3, which is why ApplyCount ends at 2 + 4 = 6 and not 8.
        again.Request(10.3f);
        attempts.Clear();
        foreach (float t in new[] { 10.3f, 10.45f, 10.8f, 11.8f, 12.0f })
        {
            if (again.Update(t))
            {
                attempts.Add(t);
            }
        }

        Assert.Equal([10.3f, 10.45f, 10.8f, 11.8f], attempts);
        Assert.Equal(2UL, again.RequestCount);
        Assert.Equal(6UL, again.ApplyCount);
    }

    /// <summary>
    /// A lift of zero or below counts as none, so the second row is still the source style; a lift
    /// of 0.01 or a gain of 1.2 is enough to make it another.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, true)]
    [InlineData(-1f, 1f, 0f, 1f, -0.5f, 1f, true)] // no lift at all still leaves the source alone
    [InlineData(0.01f, 1f, 0f, 1f, 0f, 1f, false)]
    [InlineData(0f, 1f, 0f, 1.2f, 0f, 1f, false)]
    public void OnlyANightLightWithoutLiftsOrGainsIsTheSourceStyle(
        float objectLift, float objectGain, float seaLift, float seaGain, float skyLift, float skyGain, bool source) =>
        Assert.Equal(source, new NightLightStyle(objectLift, objectGain, seaLift, seaGain, skyLift, skyGain).IsSource);

    [Fact]
    public void TheStaticStylesAndClipPathsAreAsShipped()
    {
        Assert.True(DivuvoHost.SourceNightLight.IsSource);
        Assert.False(DivuvoHost.DefaultNightLight.IsSource);
        // The clip path is built from folder and name under Audio/Own, with forward slashes and no
        // file extension.
        Assert.Equal("Audio/Own/Effects/acid_pop", DivuvoHost.Clip("Effects", "acid_pop"));
        Assert.True(DivuvoHost.UprightSplashStyle.Upright);
    }
}
