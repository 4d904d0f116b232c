using Divuvo.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>Measuring runs asked for with the four performance options: which option sets are taken and what they
/// mean, and in the running game the fixed scheduler, the quiet sea, the one storm and the lines that say so.</summary>
[Collection("ShipDataStatics")]
public sealed class PerformanceExperimentTests
{
    [Theory]
    [InlineData("adaptive", "", "", "", "adaptive", SchedulerMode.Adaptive, 1u, 1u, false, false, false)]
    [InlineData("fixed:2:3", "titanic", "1", "storm", "fixed:2:3", SchedulerMode.Fixed, 2u, 3u, true, true, true)]
    [InlineData("fixed:1:1", null, "true", "calm", "fixed:1:1", SchedulerMode.Fixed, 1u, 1u, false, true, false)]
    [InlineData("fixed:3:1", "", "false", null, "fixed:3:1", SchedulerMode.Fixed, 3u, 1u, false, false, false)]
    [InlineData("adaptive", "", "0", "", "adaptive", SchedulerMode.Adaptive, 1u, 1u, false, false, false)]
    public void AValidOptionSetGivesItsExperiment(string mode, string? ship, string? quiet, string? weather, string label, SchedulerMode scheduler,
        uint lanes, uint light, bool titanic, bool isQuiet, bool storm)
    {
        Assert.True(DivuvoPerformanceExperiment.TryCreate(mode, ship, quiet, weather, out var experiment, out string error), error);

        Assert.Equal((label, scheduler, lanes, light, titanic, isQuiet, storm),
            (experiment.Label, experiment.Mode, experiment.SimLanes, experiment.LightParallelism, experiment.Titanic, experiment.Quiet, experiment.Storm));
    }

    [Theory]
    [InlineData("fixed:0:1", "", "", "", "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3")]
    [InlineData("fixed:4:1", "", "", "", "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3")]
    [InlineData("fixed:1", "", "", "", "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3")]
    [InlineData("fixed:+1:1", "", "", "", "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3")]
    [InlineData("fixed: 1:1", "", "", "", "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3")]
    [InlineData("fixed:1:1:1", "", "", "", "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3")]
    [InlineData("Fixed:1:1", "", "", "", "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3")]
    [InlineData("Adaptive", "", "", "", "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3")]
    // The mode is required: a quiet sea alone is no experiment.
    [InlineData("", "", "1", "", "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3")]
    [InlineData("adaptive", "Titanic", "", "", "ship_expected_titanic")]
    [InlineData("adaptive", "", "yes", "", "quiet_expected_0_or_1")]
    [InlineData("adaptive", "", "", "rain", "weather_expected_calm_or_storm")]
    // The first wrong option names the error.
    [InlineData("adaptive", "galleon", "yes", "rain", "ship_expected_titanic")]
    public void AWrongOptionIsRefusedWithItsReason(string mode, string ship, string quiet, string weather, string reason)
    {
        Assert.False(DivuvoPerformanceExperiment.TryCreate(mode, ship, quiet, weather, out var experiment, out string error));
        Assert.Null(experiment);
        Assert.Equal(reason, error);
    }

    [Fact]
    public void NoOptionsMeansNoExperimentAndNoLineAndARefusedSetRunsTheGameNormally()
    {
        using var harness = new HostHarness();
        using var log = Log.Capture();

        harness.Host.TryApplyPerformanceExperimentLaunchOverride(null, "", null, "");
        Assert.Null(harness.Host.PerformanceExperiment);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_PERF_", StringComparison.Ordinal));

        harness.Host.TryApplyPerformanceExperimentLaunchOverride("fixed:4:1", "", "", "");
        Assert.Null(harness.Host.PerformanceExperiment);
        Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_PERF_EXPERIMENT_REJECTED reason=scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3"));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.Equal(SchedulerMode.Legacy, ((DivuvoPelwickHostSession)harness.Host.Session!).Native.RefreshSchedulerInfo(requireLegacyFallback: true).Mode);
    }

    [Fact]
    public void AFixedSchedulerTheLibraryCannotRunExactlyStopsTheRunInsteadOfMeasuringSomethingElse()
    {
        using var harness = new HostHarness();
        harness.Host.SelectShip(Divuvo.Tests.Native.Sessions.NativeTestData.SmallestShipId);
        // The library lights on the ticking thread only: three light lanes cannot be had.
        harness.Host.TryApplyPerformanceExperimentLaunchOverride("fixed:1:3", "", "", "");

        harness.RunUntilErrorState("the light lanes the library cannot give");

        Assert.Equal(AppState.Error, harness.Host.State);
        Assert.Contains("Performance scheduler configuration was not applied exactly", harness.Host.ErrorText);
    }

    [Fact]
    public void AQuietStormRunOnOneLaneFixesTheSchedulerQueuesOneStormAndSaysSo()
    {
        using var harness = new HostHarness();
        harness.Host.SelectShip(Divuvo.Tests.Native.Sessions.NativeTestData.SmallestShipId);
        using var log = Log.Capture();
        harness.Host.TryApplyPerformanceExperimentLaunchOverride("fixed:1:1", "", "1", "storm");
        Assert.True(log.Contains(LogLevel.Info,
            "DIVUVO_PERF_EXPERIMENT_CONFIG label=fixed:1:1 ship=default quiet=1 weather=storm world_seed=539363590 variant=0 native_seed=1,242,19730528"));

        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        string? ready = null;
        harness.RunUntil(() => (ready = log.Lines.Select(l => l.Text).FirstOrDefault(t => t.StartsWith("DIVUVO_PERF_EXPERIMENT_READY ", StringComparison.Ordinal))) is not null,
            "the experiment ready");

        Assert.True(ready is not null, harness.Host.ErrorText);
        harness.RunUntil(() => log.Lines.Any(l => l.Text.StartsWith("DIVUVO_PERF_WEATHER_APPLIED ", StringComparison.Ordinal)), "the experiment's storm applied");
        Assert.Equal(AppState.Running, harness.Host.State);
        SchedulerInfo scheduler = ((DivuvoPelwickHostSession)harness.Host.Session!).Native.RefreshSchedulerInfo(requireLegacyFallback: false);
        Assert.Equal((SchedulerMode.Fixed, 1u, 1u), (scheduler.Mode, scheduler.SimLanes, scheduler.LightParallelism));
        Assert.Contains(" label=fixed:1:1 ship=" + Divuvo.Tests.Native.Sessions.NativeTestData.SmallestShipId + " sim=1 light=1 quiet=1 weather=storm weather_request=", ready);
        Assert.Contains(" world_seed=539363590 variant=0 native_seed=1,242,19730528 tick=", ready);
        string queued = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_PERF_WEATHER_QUEUED ", StringComparison.Ordinal)).Text;
        Assert.Contains(" weather=storm request=", queued);
        Assert.EndsWith(" duration_seconds=240 accepted=1", queued);
        string applied = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_PERF_WEATHER_APPLIED ", StringComparison.Ordinal)).Text;
        Assert.EndsWith(" begin_events_delta=1 active=1", applied);
        // The quiet sea keeps the director off even though an experiment forces the living ocean on.
        Assert.False(harness.Host.WorldExperienceDirector.IsActive);
        Assert.False(harness.Host.ShouldRunAutomaticWorldEvents());

        // Each report window of the run also says what the library's stepping calls cost, per sampled tick. A window's
        // time on the fake clock and half a second more: the stimulus.
        harness.App.RunFrames((int)(DivuvoRuntimeFrameWindow.ReportWindowSeconds * 60) + 30);
        string native = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_PERF_NATIVE ", StringComparison.Ordinal)).Text;
        Assert.Contains(" mode=fixed:1:1 start_tick=", native);
        var sampled = System.Text.RegularExpressions.Regex.Match(native, @" calls=([0-9]+) sampled_ticks=([0-9]+) frame_ticks=([0-9]+) ");
        Assert.True(sampled.Success, native);
        Assert.True(long.Parse(sampled.Groups[1].Value) > 0 && long.Parse(sampled.Groups[2].Value) > 0, native);
        Assert.True(long.Parse(sampled.Groups[2].Value) <= long.Parse(sampled.Groups[3].Value), native);
        Assert.EndsWith(" dropped_physics_s=0.000000", native);
    }

    /// <summary>On both roads each report window says what the library's stepping cost per tick and its parts: on the
    /// owned runtime no call of the host steps, so the figures are the worker's own account of the ticks it ran, and
    /// without it that road wrote no line at all.</summary>
    [Theory]
    [InlineData(HostHarness.HostDrivenRoad)]
    [InlineData(HostHarness.DefaultRoad)]
    public void EachReportWindowOfAnExperimentTellsTheStepsCostAndItsPartsOnEitherRoad(string? road)
    {
        using var harness = new HostHarness(runtimeActor: road);
        harness.Host.SelectShip(Divuvo.Tests.Native.Sessions.NativeTestData.SmallestShipId);
        using var log = Log.Capture();
        harness.Host.TryApplyPerformanceExperimentLaunchOverride("fixed:1:1", "", "1", "calm");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        bool owned = road != HostHarness.HostDrivenRoad;
        if (owned)
        {
            Assert.True(harness.RunUntilRuntimeOwns() > 0, harness.Host.ErrorText);
        }

        ulong fromTick = harness.Host.Session!.SnapshotInfo.Stamp.CompletedTick;
        int frames = 0;
        string? native = null;
        var figures = System.Text.RegularExpressions.Regex.Match("", "x");
        // The runtime keeps its own clock: paced frames give it real time to tick in, for as long as a busy machine needs.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (; wall.Elapsed < HostHarness.StateDeadline && native is null; frames++)
        {
            harness.PacedFrame();
            foreach (LogLine line in log.Lines.Where(l => l.Text.StartsWith("DIVUVO_PERF_NATIVE ", StringComparison.Ordinal)))
            {
                figures = System.Text.RegularExpressions.Regex.Match(line.Text,
                    @" start_tick=([0-9]+) .* sampled_ticks=([0-9]+) .* step_ms_tick=([0-9.]+) world_ms_tick=([0-9.]+) .* spring_ms_tick=([0-9.]+) .* publish_ms_call=([0-9.]+) ");
                Assert.True(figures.Success, line.Text);
                native = ulong.Parse(figures.Groups[1].Value) >= fromTick ? line.Text : null;
            }
        }

        Assert.True(native is not null, "no native line of a whole window after " + frames + " frames in " + wall.Elapsed.TotalSeconds.ToString("0") + " s; " + harness.Host.ErrorText);
        Assert.Equal(AppState.Running, harness.Host.State);
        Assert.Equal(owned, harness.Host.Session!.RuntimeTransportEnabled);
        double Figure(int group) => double.Parse(figures.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(long.Parse(figures.Groups[2].Value) > 0, native);
        // The substeps are part of the tick, the tick part of the step; each is measured, none is a copy of another.
        Assert.True(Figure(5) > 0 && Figure(5) <= Figure(4) && Figure(4) <= Figure(3), native);
        Assert.True(Figure(5) < Figure(3), native);
        Assert.True(Figure(6) > 0, native);
    }
}
