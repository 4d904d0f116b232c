using Divuvo.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The host's part of a performance experiment (DivuvoPerformanceExperiment keeps its state): taking the four launch
// options, the reference ship, the scheduler of each session, and the quiet sea and the one storm of its world.
public sealed partial class DivuvoHost
{
    internal const uint PerformanceWorldSeed = DivuvoPerformanceExperiment.WorldSeed;
    internal const int PerformanceWorldVariant = DivuvoPerformanceExperiment.WorldVariant;

    /// <summary>The experiment of this run, or none.</summary>
    internal DivuvoPerformanceExperimentConfiguration? PerformanceExperiment => _features.PerformanceExperiment.Configuration;

    /// <summary>A quiet experiment runs the sea without automatic events, whatever the player's switch says.</summary>
    internal bool PerformanceExperimentQuiet => PerformanceExperiment is { Quiet: true };

    private void TryApplyPerformanceExperimentLaunchOverride() => TryApplyPerformanceExperimentLaunchOverride(
        DivuvoLaunchOptions.ReadPerformanceExperimentExtra(DivuvoPerformanceExperiment.ModeExtra), DivuvoLaunchOptions.ReadPerformanceExperimentExtra(DivuvoPerformanceExperiment.ShipExtra),
        DivuvoLaunchOptions.ReadPerformanceExperimentExtra(DivuvoPerformanceExperiment.QuietExtra), DivuvoLaunchOptions.ReadPerformanceExperimentExtra(DivuvoPerformanceExperiment.WeatherExtra));

    /// <summary>The launch step of the four options: nothing when all are empty, a warning for a refused set (the
    /// game then runs normally), else the experiment applied.</summary>
    internal void TryApplyPerformanceExperimentLaunchOverride(string? mode, string? ship, string? quiet, string? weather)
    {
        if (string.IsNullOrEmpty(mode) && string.IsNullOrEmpty(ship) && string.IsNullOrEmpty(quiet) && string.IsNullOrEmpty(weather))
        {
            return;
        }

        if (!DivuvoPerformanceExperiment.TryCreate(mode, ship, quiet, weather, out DivuvoPerformanceExperimentConfiguration? configuration, out string error))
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

    /// <summary>Takes the experiment for this run: the reference ship when asked for, then the configuration line.</summary>
    internal void ApplyPerformanceExperimentConfiguration(DivuvoPerformanceExperimentConfiguration configuration)
    {
        if (configuration.Titanic)
        {
            int index = Array.FindIndex(_runtimeShips, IsReferenceComparatorShip);
            if (index < 0)
            {
                throw new InvalidOperationException("Performance Titanic is missing from runtime fleet");
            }

            _selectedShipIndex = index;
        }

        _features.PerformanceExperiment.Apply(configuration);
    }

    /// <summary>
    /// Every new session's scheduler, once the library's session exists. An experiment's configuration must be in
    /// force exactly afterwards, or the measurement would not be the one asked for. Without one, the library keeps its
    /// own defaults unless the scene asks for affinity, the adaptive scheduler or ADPF.
    /// </summary>
    private void ConfigureSchedulerForSession(IDivuvoHostSession session)
    {
        if (session.DiagnosticsPort is not { } native)
        {
            return;
        }

        if (_features.PerformanceExperiment.Configuration is { } experiment)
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
        if (_features.PerformanceExperiment.Configuration is not { } experiment || _session is not { } session)
        {
            return;
        }

        IDivuvoSnapshotView? native = _ports.Snapshot;
        EnvironmentState environment = session.EnvironmentState;
        bool pendingConfig = native?.HasPendingEnvironmentConfig ?? false;
        if (experiment.Quiet)
        {
            if (pendingConfig || environment.PendingPreset != 0 || environment.RogueWaveInterval != 0 || environment.TsunamiInterval != 0
                || environment.StormInterval != 0)
            {
                throw new InvalidOperationException("Quiet performance world still has automatic environment events");
            }

            ResetWorldExperience();
            _automaticHeroWaveEnabled = false;
            if (ScenarioDirector.IsActive)
            {
                ScenarioDirector.Cancel();
            }
        }

        if (!_features.PerformanceExperiment.BeginSessionWeather(session.SessionId))
        {
            return;
        }

        if (!experiment.Storm)
        {
            return;
        }

        StormRenderState storm = native?.StormRenderState ?? default;
        if (pendingConfig || environment.PendingPreset != 0 || environment.StormLength != DivuvoPerformanceExperiment.StormLength || storm.IsActive != 0
            || storm.IsReady == 0 || _nextStormRequestId is 0 or ulong.MaxValue || _ports.WorldEvents is not { } events)
        {
            throw new InvalidOperationException("Performance storm requires a ready initialized 240-second world");
        }

        ulong request = _nextStormRequestId;
        if (!events.TryStartStorm(request))
        {
            throw new InvalidOperationException("Performance storm command was rejected");
        }

        _nextStormRequestId++;
        _features.PerformanceExperiment.StormQueued(session.SessionId, request, session.SnapshotInfo.Stamp.CompletedTick, storm.StormBeginEventCount);
    }

    /// <summary>Every frame: the experiment's storm must have begun exactly once on the first batch after it was
    /// queued.</summary>
    private void ObservePerformanceExperimentWeather()
    {
        if (_features.PerformanceExperiment.Configuration is { Storm: true } && _features.PerformanceExperiment.StormRequestId != 0
            && _session is { } session)
        {
            _features.PerformanceExperiment.ObserveWeather(session.SessionId, session.SnapshotInfo.Stamp.CompletedTick,
                _ports.Snapshot?.StormRenderState ?? default);
        }
    }

    /// <summary>The experiment's ready line: what ran, on which ship, with which seeds and scheduler.</summary>
    private void LogPerformanceExperimentReady()
    {
        if (_features.PerformanceExperiment.Configuration is null || _session is not { } session)
        {
            return;
        }

        SchedulerInfo info = session.DiagnosticsPort?.RefreshSchedulerInfo(requireLegacyFallback: false) ?? default;
        _features.PerformanceExperiment.LogReady(session.SessionId, SelectedShipId, info, _worldExperienceSeed, _worldExperienceVariant,
            session.SnapshotInfo.Stamp.CompletedTick);
    }

    private void ObserveNativePerformanceCall(in FrameWorkInfo call, int frameTicks) => _features.PerformanceExperiment.ObserveNativeCall(call, frameTicks);

    /// <summary>Every frame of the owned runtime during an experiment: no call of the host steps there, so the native
    /// window takes the worker's own account of the ticks it ran since the last frame, as one call. Read on every
    /// such frame, so a frame that does not count still starts the worker's next window.</summary>
    private void ObserveRuntimeWorkWindow(IDivuvoRuntimeTransport native)
    {
        if (_features.PerformanceExperiment.Configuration is null)
        {
            return;
        }

        FrameWorkInfo work = native.ReadRuntimeWorkWindow();
        if (_features.FrameDiagnostics.Active)
        {
            ObserveNativePerformanceCall(work, (int)Math.Min(work.CompletedTicks, int.MaxValue));
        }
    }

    private void ResetNativePerformanceWindow() => _features.PerformanceExperiment.ResetNativeWindow();
}
