using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// A performance experiment is a measuring run that can be repeated on another build or machine: the library's
// scheduler in a fixed configuration, optionally the reference ship, a sea without automatic events and optionally
// one storm of 240 s, on fixed seeds, so that the frame report lines of two runs can be compared. It is asked for
// with four launch options; without them nothing here changes how the game runs.
public sealed partial class DivuvoHost
{
    internal const string PerformanceExperimentExtra = "divuvo_perf_experiment";
    internal const string PerformanceShipExtra = "divuvo_perf_ship";
    internal const string PerformanceQuietExtra = "divuvo_perf_quiet";
    internal const string PerformanceWeatherExtra = "divuvo_perf_weather";
    internal const string PerformanceTitanicId = "r-m-s-titanic-faf3c6250a";
    internal const uint PerformanceWorldSeed = 539363590;
    internal const int PerformanceWorldVariant = 0;
    internal const string PerformanceNativeSeeds = "1,242,19730528";
    internal const uint PerformanceStormLength = 240;

    private PerformanceExperimentConfiguration? _performanceExperiment;
    private ulong _performanceWeatherSession;
    private ulong _performanceStormRequestId;
    private ulong _performanceStormSubmittedTick;
    private ulong _performanceStormBeginCount;
    private bool _performanceStormObserved;
    private ulong _perfNativeCalls;
    private ulong _perfNativeTicks;
    private ulong _perfNativeFrameTicks;
    private double _perfStepNs;
    private double _perfWorldNs;
    private double _perfOwnerCpuNs;
    private double _perfSpringNs;
    private double _perfLightNs;
    private double _perfSimTailNs;
    private double _perfLightTailNs;
    private double _perfSnapshotNs;
    private double _perfMotionNs;
    private double _perfMaxWorldNs;

    /// <summary>The experiment of this run, or none.</summary>
    internal PerformanceExperimentConfiguration? PerformanceExperiment => _performanceExperiment;

    /// <summary>A quiet experiment runs the sea without automatic events, whatever the player's switch says.</summary>
    internal bool PerformanceExperimentQuiet => _performanceExperiment is { Quiet: true };

    private void TryApplyPerformanceExperimentLaunchOverride() => TryApplyPerformanceExperimentLaunchOverride(
        ReadPerformanceExperimentExtra(PerformanceExperimentExtra), ReadPerformanceExperimentExtra(PerformanceShipExtra),
        ReadPerformanceExperimentExtra(PerformanceQuietExtra), ReadPerformanceExperimentExtra(PerformanceWeatherExtra));

    /// <summary>The launch step of the four options: nothing when all are empty, a warning for a refused set (the
    /// game then runs normally), else the experiment applied.</summary>
    internal void TryApplyPerformanceExperimentLaunchOverride(string? mode, string? ship, string? quiet, string? weather)
    {
        if (string.IsNullOrEmpty(mode) && string.IsNullOrEmpty(ship) && string.IsNullOrEmpty(quiet) && string.IsNullOrEmpty(weather))
        {
            return;
        }

        if (!TryCreatePerformanceExperiment(mode, ship, quiet, weather, out PerformanceExperimentConfiguration? configuration, out string error))
        {
            Log.Warning("DIVUVO_PERF_EXPERIMENT_REJECTED reason=" + error);
            return;
        }

        if (_referenceShipComparatorSelected)
        {
            Log.Warning("DIVUVO_PERF_EXPERIMENT_REJECTED reason=reference_ship_comparator_conflict");
            return;
        }

        ApplyPerformanceExperimentConfiguration(configuration);
    }

    /// <summary>Reads the four option values (compared exactly); the first that is wrong names the error.</summary>
    internal static bool TryCreatePerformanceExperiment(string? mode, string? ship, string? quiet, string? weather,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PerformanceExperimentConfiguration? configuration, out string error)
    {
        configuration = null;
        SchedulerMode scheduler;
        uint lanes = 1, light = 1;
        string label;
        if (mode == "adaptive")
        {
            scheduler = SchedulerMode.Adaptive;
            label = "adaptive";
        }
        else if (TryParseFixedScheduler(mode, out lanes, out light))
        {
            scheduler = SchedulerMode.Fixed;
            label = "fixed:" + lanes.ToString(CultureInfo.InvariantCulture) + ":" + light.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            error = "scheduler_expected_adaptive_or_fixed_1_to_3_1_to_3";
            return false;
        }

        if (ship is not (null or "" or "titanic"))
        {
            error = "ship_expected_titanic";
            return false;
        }

        if (quiet is not (null or "" or "0" or "1" or "false" or "true"))
        {
            error = "quiet_expected_0_or_1";
            return false;
        }

        if (weather is not (null or "" or "calm" or "storm"))
        {
            error = "weather_expected_calm_or_storm";
            return false;
        }

        error = "";
        configuration = new PerformanceExperimentConfiguration
        {
            Mode = scheduler,
            SimLanes = lanes,
            LightParallelism = light,
            Titanic = ship == "titanic",
            Quiet = quiet is "1" or "true",
            Storm = weather == "storm",
            Label = label,
        };
        return true;
    }

    /// <summary>"fixed:s:l" with s and l from 1 to 3, written as bare digits.</summary>
    private static bool TryParseFixedScheduler(string? mode, out uint lanes, out uint light)
    {
        lanes = light = 1;
        string[] parts = (mode ?? "").Split(':');
        return parts.Length == 3 && parts[0] == "fixed" && TryParseLaneCount(parts[1], out lanes) && TryParseLaneCount(parts[2], out light);
    }

    private static bool TryParseLaneCount(string text, out uint value) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value is >= 1 and <= 3;

    /// <summary>Takes the experiment for this run: the reference ship when asked for, then the configuration line.</summary>
    internal void ApplyPerformanceExperimentConfiguration(PerformanceExperimentConfiguration configuration)
    {
        if (configuration.Titanic)
        {
            int index = IndexOfShip(PerformanceTitanicId);
            if (index < 0)
            {
                throw new InvalidOperationException("Performance Titanic is missing from runtime fleet");
            }

            _selectedShipIndex = index;
        }

        _performanceExperiment = configuration;
        Log.Info("DIVUVO_PERF_EXPERIMENT_CONFIG label=" + configuration.Label + " ship=" + (configuration.Titanic ? "titanic" : "default")
            + " quiet=" + (configuration.Quiet ? "1" : "0") + " weather=" + (configuration.Storm ? "storm" : "calm")
            + " world_seed=" + PerformanceWorldSeed.ToString(CultureInfo.InvariantCulture) + " variant=" + PerformanceWorldVariant.ToString(CultureInfo.InvariantCulture)
            + " native_seed=" + PerformanceNativeSeeds);
    }

    /// <summary>
    /// Every new session's scheduler, once the library's session exists. An experiment's configuration must be in
    /// force exactly afterwards, or the measurement would not be the one asked for. Without one, the library keeps its
    /// own defaults unless the scene asks for affinity, the adaptive scheduler or ADPF.
    /// </summary>
    private void ConfigureSchedulerForSession(IDivuvoHostSession session)
    {
        if (session.LibraryPort is not { } native)
        {
            return;
        }

        if (_performanceExperiment is { } experiment)
        {
            native.ConfigureSchedulerForDevelopment(experiment.Mode, enableNativeSchedulerAdpf, AffinityPolicy.OsManaged,
                experiment.SimLanes, experiment.LightParallelism, 12_000_000, 128, 128);
            SchedulerInfo info = native.RefreshSchedulerInfo(requireLegacyFallback: false);
            if (info.Mode != experiment.Mode
                || (experiment.Mode == SchedulerMode.Fixed && (info.SimLanes != experiment.SimLanes || info.LightParallelism != experiment.LightParallelism)))
            {
                throw new InvalidOperationException("Performance scheduler configuration was not applied exactly");
            }

            return;
        }

        AffinityPolicy affinity = ReadLaunchOption("native_affinity")?.ToLowerInvariant() switch
        {
            "split" => AffinityPolicy.ExperimentalSplit,
            "little" => AffinityPolicy.ExperimentalLittle,
            "os" => AffinityPolicy.OsManaged,
            _ => enableExperimentalNativeAffinity ? AffinityPolicy.ExperimentalSplit : AffinityPolicy.OsManaged,
        };
        SchedulerMode mode = enableAdaptiveNativeScheduler ? SchedulerMode.Adaptive : SchedulerMode.Legacy;
        if (affinity != AffinityPolicy.OsManaged || enableAdaptiveNativeScheduler || enableNativeSchedulerAdpf)
        {
            native.ConfigureSchedulerForDevelopment(mode, enableNativeSchedulerAdpf, affinity, 1, 1, 12_000_000, 128, 128);
        }
    }

    /// <summary>The experiment's world once the living ocean has taken its configuration: a quiet sea is checked and
    /// kept without automatic events; a storm experiment queues its one storm (once per session).</summary>
    private void FinalizePerformanceExperimentWorld()
    {
        if (_performanceExperiment is not { } experiment || _session is not { } session)
        {
            return;
        }

        NativeSession? native = _ports.Library;
        EnvironmentState environment = session.EnvironmentState;
        bool pendingConfig = native?.HasPendingEnvironmentConfig ?? false;
        if (experiment.Quiet)
        {
            if (pendingConfig || environment.PendingPreset != 0 || environment.RogueWaveInterval != 0 || environment.TsunamiInterval != 0
                || environment.StormInterval != 0)
            {
                throw new InvalidOperationException("Quiet performance world still has automatic environment events");
            }

            StopAutomaticWorldEventSchedule();
            _automaticWorldEventsForcedForQa = false;
            _automaticHeroWaveEnabled = false;
            if (_scenarioDirector.IsActive)
            {
                _scenarioDirector.Cancel();
            }
        }

        if (session.SessionId == _performanceWeatherSession)
        {
            return;
        }

        _performanceWeatherSession = session.SessionId;
        _performanceStormRequestId = 0;
        _performanceStormSubmittedTick = 0;
        _performanceStormBeginCount = 0;
        _performanceStormObserved = false;
        if (!experiment.Storm)
        {
            return;
        }

        StormRenderState storm = native?.StormRenderState ?? default;
        if (pendingConfig || environment.PendingPreset != 0 || environment.StormLength != PerformanceStormLength || storm.IsActive != 0
            || storm.IsReady == 0 || _nextStormRequestId is 0 or ulong.MaxValue || _ports.WorldEvents is not { } events)
        {
            throw new InvalidOperationException("Performance storm requires a ready initialized 240-second world");
        }

        _performanceStormBeginCount = storm.StormBeginEventCount;
        ulong request = _nextStormRequestId;
        if (!events.TryStartStorm(request))
        {
            throw new InvalidOperationException("Performance storm command was rejected");
        }

        _performanceStormRequestId = request;
        _nextStormRequestId++;
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        _performanceStormSubmittedTick = tick;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_PERF_WEATHER_QUEUED session={session.SessionId} weather=storm request={request} submitted_tick={tick} expected_apply_tick={tick + 1} duration_seconds=240 accepted=1"));
    }

    /// <summary>Every frame: the experiment's storm must have begun exactly once on the first batch after it was
    /// queued.</summary>
    private void ObservePerformanceExperimentWeather()
    {
        if (_performanceExperiment is not { Storm: true } || _performanceStormRequestId == 0 || _performanceStormObserved
            || _session is not { } session || session.SessionId != _performanceWeatherSession)
        {
            return;
        }

        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        if (tick <= _performanceStormSubmittedTick)
        {
            return;
        }

        StormRenderState storm = _ports.Library?.StormRenderState ?? default;
        if (storm.LastAppliedRequestId != _performanceStormRequestId || storm.StormBeginEventCount != _performanceStormBeginCount + 1 || storm.IsActive == 0)
        {
            throw new InvalidOperationException("Performance storm did not apply exactly once on its first foreground batch");
        }

        _performanceStormObserved = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_PERF_WEATHER_APPLIED session={session.SessionId} request={_performanceStormRequestId} expected_apply_tick={_performanceStormSubmittedTick + 1} observed_tick={tick} begin_events_delta=1 active=1"));
    }

    /// <summary>The experiment's ready line: what ran, on which ship, with which seeds and scheduler.</summary>
    private void LogPerformanceExperimentReady()
    {
        if (_performanceExperiment is not { } experiment || _session is not { } session)
        {
            return;
        }

        SchedulerInfo info = session.LibraryPort?.RefreshSchedulerInfo(requireLegacyFallback: false) ?? default;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_PERF_EXPERIMENT_READY session={session.SessionId} label={experiment.Label} ship={SelectedShipId} sim={info.SimLanes} light={info.LightParallelism} quiet={(experiment.Quiet ? 1 : 0)} weather={(experiment.Storm ? "storm" : "calm")} weather_request={_performanceStormRequestId} world_seed={_worldExperienceSeed} variant={_worldExperienceVariant} native_seed={PerformanceNativeSeeds} tick={session.SnapshotInfo.Stamp.CompletedTick} active_lamps={info.ActiveLampCount} springs={info.SpringCount}"));
    }

    /// <summary>After each stepping call of an experiment: the library's own account of the call, summed for the
    /// window when it covers the ticks the frame completed.</summary>
    private void ObserveNativePerformanceCall(in FrameWorkInfo call, int frameTicks)
    {
        if (frameTicks <= 0 || _performanceExperiment is null)
        {
            return;
        }

        _perfNativeFrameTicks += (ulong)frameTicks;
        if (call.CompletedTicks is 0 || call.CompletedTicks > (ulong)frameTicks)
        {
            return;
        }

        _perfNativeCalls++;
        _perfNativeTicks += call.CompletedTicks;
        _perfStepNs += call.StepNanoseconds;
        _perfWorldNs += call.WorldNanoseconds;
        _perfOwnerCpuNs += call.OwnerCpuNanoseconds;
        _perfSpringNs += call.SpringNanoseconds;
        _perfLightNs += call.LightNanoseconds;
        _perfSimTailNs += call.SimulationWaitNanoseconds;
        _perfLightTailNs += call.LightWaitNanoseconds;
        _perfSnapshotNs += call.SnapshotNanoseconds;
        _perfMotionNs += call.MotionNanoseconds;
        _perfMaxWorldNs = Math.Max(_perfMaxWorldNs, call.MaxWorldNanoseconds);
    }

    /// <summary>The experiment's native line of a closing report window (per sampled tick), then a new window; the
    /// window restarts with or without a line.</summary>
    private void RecordNativePerformanceWindow(IDivuvoHostSession session, ulong startTick, double windowSeconds)
    {
        ulong t = _perfNativeTicks;
        if (_performanceExperiment is { } experiment && t > 0)
        {
            double x = 0.000001 / t;
            double other = Math.Max(0, _perfStepNs - _perfWorldNs - _perfSnapshotNs - _perfMotionNs);
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_PERF_NATIVE session={0} mode={1} start_tick={16} end_tick={17} window_s={18:0.000} calls={2} sampled_ticks={3} frame_ticks={4} step_ms_tick={5:0.000} world_ms_tick={6:0.000} owner_cpu_ms_tick={7:0.000} spring_ms_tick={8:0.000} light_ms_tick={9:0.000} sim_tail_ms_tick={10:0.000} light_tail_ms_tick={11:0.000} publish_ms_call={12:0.000} motion_ms_tick={13:0.000} other_ms_tick={14:0.000} max_world_ms={15:0.000} dropped_physics_s={19:0.000000}",
                session.SessionId, experiment.Label, _perfNativeCalls, t, _perfNativeFrameTicks, _perfStepNs * x, _perfWorldNs * x,
                _perfOwnerCpuNs * x, _perfSpringNs * x, _perfLightNs * x, _perfSimTailNs * x, _perfLightTailNs * x,
                _perfSnapshotNs * 0.000001 / Math.Max(1UL, _perfNativeCalls), _perfMotionNs * x, other * x, _perfMaxWorldNs * 0.000001,
                startTick, session.SnapshotInfo.Stamp.CompletedTick, windowSeconds, 0.0));
        }

        ResetNativePerformanceWindow();
    }

    private void ResetNativePerformanceWindow()
    {
        _perfNativeCalls = _perfNativeTicks = _perfNativeFrameTicks = 0;
        _perfStepNs = _perfWorldNs = _perfOwnerCpuNs = _perfSpringNs = _perfLightNs = 0;
        _perfSimTailNs = _perfLightTailNs = _perfSnapshotNs = _perfMotionNs = _perfMaxWorldNs = 0;
    }
}
