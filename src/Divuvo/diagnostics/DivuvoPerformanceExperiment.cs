using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Diagnostics;

/// <summary>
/// A performance experiment is a measuring run that can be repeated on another build or machine: the library's
/// scheduler in a fixed configuration, optionally the reference ship, a sea without automatic events and optionally
/// one storm of 240 s, on fixed seeds, so that the frame report lines of two runs can be compared. It is asked for
/// with four launch options; without them nothing here changes how the game runs. This keeps the run's configuration,
/// its storm's progress and the library's own account of its stepping calls for the five-second window.
/// </summary>
internal sealed class DivuvoPerformanceExperiment
{
    public const string ModeExtra = "divuvo_perf_experiment";
    public const string ShipExtra = "divuvo_perf_ship";
    public const string QuietExtra = "divuvo_perf_quiet";
    public const string WeatherExtra = "divuvo_perf_weather";
    public const string TitanicId = "r-m-s-titanic-faf3c6250a";
    public const uint WorldSeed = 539363590;
    public const int WorldVariant = 0;
    public const string NativeSeeds = "1,242,19730528";
    public const uint StormLength = 240;

    private DivuvoPerformanceExperimentConfiguration? _configuration;
    private ulong _weatherSession;
    private ulong _stormRequestId;
    private ulong _stormSubmittedTick;
    private ulong _stormBeginCount;
    private bool _stormObserved;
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
    public DivuvoPerformanceExperimentConfiguration? Configuration => _configuration;

    /// <summary>The storm request this session's experiment queued, or 0.</summary>
    public ulong StormRequestId => _stormRequestId;

    /// <summary>Reads the four option values (compared exactly); the first that is wrong names the error.</summary>
    public static bool TryCreate(string? mode, string? ship, string? quiet, string? weather,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DivuvoPerformanceExperimentConfiguration? configuration, out string error)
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
        configuration = new DivuvoPerformanceExperimentConfiguration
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

    /// <summary>Takes the experiment for this run and writes its configuration line.</summary>
    public void Apply(DivuvoPerformanceExperimentConfiguration configuration)
    {
        _configuration = configuration;
        Log.Info("DIVUVO_PERF_EXPERIMENT_CONFIG label=" + configuration.Label + " ship=" + (configuration.Titanic ? "titanic" : "default")
            + " quiet=" + (configuration.Quiet ? "1" : "0") + " weather=" + (configuration.Storm ? "storm" : "calm")
            + " world_seed=" + WorldSeed.ToString(CultureInfo.InvariantCulture) + " variant=" + WorldVariant.ToString(CultureInfo.InvariantCulture)
            + " native_seed=" + NativeSeeds);
    }

    /// <summary>The first call for a session starts its weather afresh (no storm queued yet) and says true; every
    /// later call for the same session says false.</summary>
    public bool BeginSessionWeather(ulong sessionId)
    {
        // Kept: the host asks as the world's setup finishes; the experiment's one storm is of one session, and queued again
        // for the same session it would begin twice and fail the check below.
        if (sessionId == _weatherSession)
        {
            return false;
        }

        _weatherSession = sessionId;
        _stormRequestId = 0;
        _stormSubmittedTick = 0;
        _stormBeginCount = 0;
        _stormObserved = false;
        return true;
    }

    /// <summary>The session's one storm was queued as <paramref name="request"/> at <paramref name="tick"/>, when the
    /// storm had begun <paramref name="beginCount"/> times.</summary>
    public void StormQueued(ulong sessionId, ulong request, ulong tick, ulong beginCount)
    {
        _stormBeginCount = beginCount;
        _stormRequestId = request;
        _stormSubmittedTick = tick;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_PERF_WEATHER_QUEUED session={sessionId} weather=storm request={request} submitted_tick={tick} expected_apply_tick={tick + 1} duration_seconds=240 accepted=1"));
    }

    /// <summary>Every frame: the experiment's storm must have begun exactly once on the first batch after it was
    /// queued.</summary>
    public void ObserveWeather(ulong sessionId, ulong tick, in StormRenderState storm)
    {
        // Kept: the storm queued belongs to its session; after a restart the new session's storm state would fail against the old request.
        if (_configuration is not { Storm: true } || _stormRequestId == 0 || _stormObserved || sessionId != _weatherSession)
        {
            return;
        }

        if (tick <= _stormSubmittedTick)
        {
            return;
        }

        if (storm.LastAppliedRequestId != _stormRequestId || storm.StormBeginEventCount != _stormBeginCount + 1 || storm.IsActive == 0)
        {
            throw new InvalidOperationException("Performance storm did not apply exactly once on its first foreground batch");
        }

        _stormObserved = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_PERF_WEATHER_APPLIED session={sessionId} request={_stormRequestId} expected_apply_tick={_stormSubmittedTick + 1} observed_tick={tick} begin_events_delta=1 active=1"));
    }

    /// <summary>The experiment's ready line: what ran, on which ship, with which seeds and scheduler.</summary>
    public void LogReady(ulong sessionId, string shipId, in SchedulerInfo info, uint worldSeed, int worldVariant, ulong tick)
    {
        if (_configuration is not { } experiment)
        {
            return;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_PERF_EXPERIMENT_READY session={sessionId} label={experiment.Label} ship={shipId} sim={info.SimLanes} light={info.LightParallelism} quiet={(experiment.Quiet ? 1 : 0)} weather={(experiment.Storm ? "storm" : "calm")} weather_request={_stormRequestId} world_seed={worldSeed} variant={worldVariant} native_seed={NativeSeeds} tick={tick} active_lamps={info.ActiveLampCount} springs={info.SpringCount}"));
    }

    /// <summary>After each stepping call of an experiment: the library's own account of the call, summed for the
    /// window when it covers the ticks the frame completed.</summary>
    public void ObserveNativeCall(in FrameWorkInfo call, int frameTicks)
    {
        if (frameTicks <= 0 || _configuration is null)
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
    public void RecordNativeWindow(ulong sessionId, ulong startTick, ulong endTick, double windowSeconds)
    {
        ulong t = _perfNativeTicks;
        if (_configuration is { } experiment && t > 0)
        {
            double x = 0.000001 / t;
            double other = Math.Max(0, _perfStepNs - _perfWorldNs - _perfSnapshotNs - _perfMotionNs);
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_PERF_NATIVE session={0} mode={1} start_tick={16} end_tick={17} window_s={18:0.000} calls={2} sampled_ticks={3} frame_ticks={4} step_ms_tick={5:0.000} world_ms_tick={6:0.000} owner_cpu_ms_tick={7:0.000} spring_ms_tick={8:0.000} light_ms_tick={9:0.000} sim_tail_ms_tick={10:0.000} light_tail_ms_tick={11:0.000} publish_ms_call={12:0.000} motion_ms_tick={13:0.000} other_ms_tick={14:0.000} max_world_ms={15:0.000} dropped_physics_s={19:0.000000}",
                sessionId, experiment.Label, _perfNativeCalls, t, _perfNativeFrameTicks, _perfStepNs * x, _perfWorldNs * x,
                _perfOwnerCpuNs * x, _perfSpringNs * x, _perfLightNs * x, _perfSimTailNs * x, _perfLightTailNs * x,
                _perfSnapshotNs * 0.000001 / Math.Max(1UL, _perfNativeCalls), _perfMotionNs * x, other * x, _perfMaxWorldNs * 0.000001,
                startTick, endTick, windowSeconds, 0.0));
        }

        ResetNativeWindow();
    }

    public void ResetNativeWindow()
    {
        _perfNativeCalls = _perfNativeTicks = _perfNativeFrameTicks = 0;
        _perfStepNs = _perfWorldNs = _perfOwnerCpuNs = _perfSpringNs = _perfLightNs = 0;
        _perfSimTailNs = _perfLightTailNs = _perfSnapshotNs = _perfMotionNs = _perfMaxWorldNs = 0;
    }
}
