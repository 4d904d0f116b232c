using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Diagnostics;

/// <summary>
/// The game's field performance record: every frame of a running session is measured, and every five seconds a fixed
/// series of report lines says how frames were paced, where the frame's time went, how the library scheduled its work
/// and what the snapshot copies cost. Each line is key=value pairs in the invariant culture, for scripts to read.
/// The phase timers are running sums kept by the frame loop; a window reads their difference since it began.
/// </summary>
internal sealed class DivuvoRuntimeReport
{
    private const string RuntimeStatsFormat =
        "DIVUVO_MVP_ANDROID_RUNTIME_STATS state={0} fps={1:0.00} avg_frame_ms={2:0.00} max_frame_ms={3:0.00} stalls_100ms={4} ticks_per_second={5:0.00} completed_tick={6} allocated_mb={7:0.0} target_fps={8} native_ms_per_tick={9:0.00} snapshot_ms_per_frame={10:0.00} events_ms_per_frame={11:0.00} ship_mesh_ms_per_frame={12:0.00} world_vfx_ms_per_frame={13:0.00} ship_fill_ms_per_frame={14:0.00} ship_upload_ms_per_frame={15:0.00} ship_swap_ms_per_frame={16:0.00} orientation={17} width={18} height={19} session={20} max_native_batch_ms={21:0.00} max_ticks_per_frame={22} multi_tick_frames={23} controls_ms_per_frame={24:0.00} ocean_updates_per_frame={25:0.00} structure_path={26} air_bubbles_native={27} air_bubbles_presented={28} air_bubbles_clipped={29} air_bubble_budget={30} air_bubble_upload_kb={31:0.0} ocean_fx={32} sparkles={33} source_vfx_quads={34} ephemeral_generic={35} ephemeral_pool_used={36} controller_powered={37} thrust={38:+0.000;-0.000;0.000} npc={39} damage={40} springs={41} triangles={42} storm={43} graphics_selection={44} graphics_tier={45} structure_ms_per_frame={46:0.00} source_vfx_ms_per_frame={47:0.00} secondary_world_ms_per_frame={48:0.00} ocean_ms_per_frame={49:0.00} managed_heap_growth_kb_per_frame={50:0.00} managed_heap_counter=profiler_dravo_used_delta gc0={51} snapshot_reads_per_frame={52:0.00} snapshot_retries={53} snapshot_copy_kb_per_frame={54:0.0} snapshot_descriptor_ms_per_frame={55:0.00} snapshot_ship_copy_ms_per_frame={56:0.00} snapshot_ocean_copy_ms_per_frame={57:0.00} snapshot_vfx_copy_ms_per_frame={58:0.00} snapshot_environment_copy_ms_per_frame={59:0.00} snapshot_structural_copy_ms_per_frame={60:0.00} snapshot_validation_ms_per_frame={61:0.00} snapshot_skipped_zero={62} snapshot_skipped_unchanged={63} secondary_updates={64} secondary_skips={65} governor={66} governor_p95_ms={67:0.0} air_bubble_interval_ticks={68} structure_gpu_upload_kb_per_frame={69:0.0} structure_cpu_upload_kb_per_frame={70:0.0} structure_expanded_vertices={71} native_scheduler_mode={72} scheduler_reason={73} sim_lanes={74} light_parallelism={75} maximum_parallelism={76} scheduler_cost={77} native_p50_ms={78:0.000} native_p95_ms={79:0.000} native_p99_ms={80:0.000} deadline_misses={81} spring_ms={82:0.000} electrical_ms={83:0.000} light_ms={84:0.000} combustion_ms={85:0.000} topology_source={86} topology_reliable={87} allowed_cpu_count={88} performance_cpu_count={89} allowed_cpu_mask=0x{90:X16} thermal_status={91} thermal_headroom={92:0.###} adpf_active={93} affinity_policy={94} affinity_attempts={95} legacy_ship_copy_calls={96} legacy_ship_copy_bytes={97} packed_fill_calls={98} packed_fill_bytes={99} packed_fill_failures={100} legacy_ship_stride={101} packed_ship_stride={102} r2_available={103} packed_requested={104} r2_requested={105} registered_native_workers={106} worker_tid_0={107} worker_cpu_0={108} worker_migrations_0={109} worker_tid_1={110} worker_cpu_1={111} worker_migrations_1={112} worker_tid_2={113} worker_cpu_2={114} worker_migrations_2={115} foreground_tick_limit={116} foreground_tick_estimate_ms={117:0.000} foreground_debt_ms={118:0.000}";

    private const string FramePhasesFormat =
        "DIVUVO_MVP_ANDROID_FRAME_PHASES session={0} tick={1} window_s={2:0.000} frames={3} fps={4:0.00} target_fps={5} effective_render_fps={6} render_interval={7} vsync={8} refresh={9}/{10} optimized_frame_pacing=0 pacing_source=build_define pacing_profile=standard_off frame_avg_ms={11:0.00} frame_p50_ms={12:0.0} frame_p95_ms={13:0.0} frame_p99_ms={14:0.0} frame_max_ms={15:0.00} frames_ge50={16} frames_ge100={17} frames_ge250={18} ticks_s={19:0.00} debt_max_ms={20:0.00} catchup_max={21} multi_tick_frames={22} native_tick_ms={23:0.000} native_batch_max_ms={24:0.00} snapshot_ms={25:0.000} events_ms={26:0.000} ship_ms={27:0.000} fill_ms={28:0.000} upload_ms={29:0.000} swap_ms={30:0.000} structure_ms={31:0.000} vfx_ms={32:0.000} secondary_ms={33:0.000} ocean_ms={34:0.000} controls_ms={35:0.000} heap_kb_frame={36:0.00} gc0={37} governor={38} governor_p95_ms={39:0.0} predicted_display_fps={40:0.###} setting_cmds={41} effective_render_source=kestrine_api_estimate";

    private const string SchedulerStatsFormat =
        "DIVUVO_MVP_ANDROID_SCHEDULER_STATS session={0} tick={1} mode={2} reason={3} sim={4} light={5} max={6} cost={7} points={8} springs={9} electrical={10} lamps={11} burning={12} ephemeral={13} npcs={14} ships={15} p50_ms={16:0.000} p95_ms={17:0.000} p99_ms={18:0.000} deadline_misses={19} decisions={20} switches={21} adpf_active={22} adpf_reports={23} adpf_failures={24} packed_requested={25} packed_active={26} packed_calls={27} packed_failures={28} active_lamps={29} active_groups={30} light_epoch={31} simulation_cost={32} light_cost={33} light_p95_ms={34:0.000} spring_ms={35:0.000} electrical_ms={36:0.000} light_ms={37:0.000} combustion_ms={38:0.000}";

    private readonly IDivuvoFieldReportHost _host;
    private readonly DivuvoRuntimeFrameWindow _window = new();
    private ulong _windowStartTick;
    private DivuvoHost.FramePhaseSample _windowPhases;
    private double _windowSecondaryMilliseconds;
    private long _managedHeapBytesStart;
    private int _gcCollectionCountStart;
    private SnapshotPerformanceCounters _snapshotPerformanceStart;
    private int _secondaryPresentationCountStart;
    private int _secondarySkipCountStart;
    private int _settingCommandsStart;
    private long _windowsClosed;

    public DivuvoRuntimeReport(IDivuvoFieldReportHost host) => _host = host;

    /// <summary>Report windows closed since start-up.</summary>
    public long WindowCount => _windowsClosed;

    public DivuvoRuntimeFrameWindow FrameWindow => _window;

    /// <summary>Late in every frame, after the governor's step: counts the frame and closes the window when it is due.</summary>
    public void RecordFrame(float unscaledDeltaSeconds)
    {
        if (!_host.FrameCounts || _host.Session is not { } session)
        {
            return;
        }

        _host.ObservePoseFrame(session);
        _window.Record(unscaledDeltaSeconds, _host.StepAccumulator);
        _host.SampleAudio();
        if (_window.IsDue(session.HasAsyncWork))
        {
            CloseWindow(session);
        }
    }

    /// <summary>Between two batches of the asynchronous road: a batch runs from one frame into the next, so below
    /// the tick rate one is always in flight when the frame is counted, and the window would never close there.</summary>
    public void CloseWindowBetweenBatches()
    {
        if (!_host.FrameCounts || _host.Session is not { } session)
        {
            return;
        }

        if (_window.IsDue(session.HasAsyncWork))
        {
            CloseWindow(session);
        }
    }

    /// <summary>The window starts again, keeping the event ids and the governor's level (a resume).</summary>
    public void BeginTimingEpoch()
    {
        _window.Clear();
        // The audio meter counts the same frames as the window, so its audible frames never outnumber them.
        _host.ResetSideMeters();
        StartWindow(_host.Session?.SnapshotInfo.Stamp.CompletedTick ?? 0, ReadManagedHeapBytes());
    }

    private void StartWindow(ulong tick, long heapBytes)
    {
        _windowStartTick = tick;
        _settingCommandsStart = _host.PhysicalSettingCommandCount;
        _windowPhases = _host.ReadFramePhaseCounters();
        _windowSecondaryMilliseconds = _host.SecondaryPresentationMilliseconds;
        _managedHeapBytesStart = heapBytes;
        _gcCollectionCountStart = GC.CollectionCount(0);
        _snapshotPerformanceStart = _host.Snapshot?.SnapshotPerformance ?? default;
        (_secondaryPresentationCountStart, _secondarySkipCountStart) = _host.SecondaryPresentationCounts;
    }

    /// <summary>Managed heap bytes in use, never below 0.</summary>
    public static long ReadManagedHeapBytes() => Math.Max(0L, GC.GetTotalMemory(false));

    private void CloseWindow(IDivuvoHostSession session)
    {
        DivuvoRuntimeFrameWindow w = _window;
        int n = Math.Max(1, w.Frames);
        double seconds = w.Seconds;
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        ulong ticks = tick >= _windowStartTick ? tick - _windowStartTick : 0;
        long heap = ReadManagedHeapBytes();
        var t = new RuntimeWindowTotals
        {
            Frames = n,
            Seconds = seconds,
            Ticks = ticks,
            Tick = tick,
            Phases = DivuvoHost.Difference(_host.ReadFramePhaseCounters(), _windowPhases),
            SecondaryMilliseconds = _host.SecondaryPresentationMilliseconds - _windowSecondaryMilliseconds,
            HeapGrowthKilobytes = Math.Max(0L, heap - _managedHeapBytesStart) / 1024.0,
            Gc0 = Math.Max(0, GC.CollectionCount(0) - _gcCollectionCountStart),
            P50 = DivuvoRuntimeFrameWindow.PercentileMilliseconds(w.Histogram, w.Frames, 0.50),
            P95 = DivuvoRuntimeFrameWindow.PercentileMilliseconds(w.Histogram, w.Frames, 0.95),
            P99 = DivuvoRuntimeFrameWindow.PercentileMilliseconds(w.Histogram, w.Frames, 0.99),
        };
        IDivuvoSnapshotView? view = _host.Snapshot;
        IDivuvoLibraryDiagnostics? library = _host.Library;
        SnapshotPerformanceCounters snapshotNow = view?.SnapshotPerformance ?? default;
        SchedulerInfo scheduler = default;
        PresentationBridgeInfo bridge = default;
        if (library is not null && !session.HasAsyncWork && !session.RuntimeTransportEnabled)
        {
            scheduler = library.RefreshSchedulerInfo(requireLegacyFallback: false);
            bridge = library.RefreshPresentationBridgeInfo();
        }
        else if (library is not null)
        {
            scheduler = library.SchedulerInfo;
            bridge = library.PresentationBridgeInfo;
        }

        string suffix = FormatRuntimeClockSuffix(view, library);
        Log.Info(FormatRuntimeStatsLine(t, session, view, snapshotNow, scheduler, bridge) + suffix);
        _host.WriteSideLines(session, w.Frames, seconds);
        Log.Info(FormatFramePhasesLine(t, session) + suffix);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_MVP_ANDROID_GPU_FRAME session={session.SessionId} tick={tick} feature=0 samples=0 gpu_ms=0.00 gpu_p95_ms=0.00 gpu_max_ms=0.00"));
        Log.Info(FormatSchedulerStatsLine(session.SessionId, tick, scheduler, bridge) + suffix);
        (int presented, int clipped, int budget) = _host.OceanFxPresentation;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_MVP_ANDROID_OCEAN_FX_PRESENTATION source={session.SnapshotInfo.OceanFxCount} presented={presented} clipped={clipped} budget={budget}"));

        _host.RecordSideReports(session, n, _windowStartTick, seconds);

        _windowsClosed++;
        w.Clear();
        _host.ResetStepMaxima();
        StartWindow(tick, heap);
    }

    /// <summary>What one closed window measured, per line.</summary>
    private struct RuntimeWindowTotals
    {
        public int Frames;
        public double Seconds;
        public ulong Ticks;
        public ulong Tick;
        public DivuvoHost.FramePhaseSample Phases;
        public double SecondaryMilliseconds;
        public double HeapGrowthKilobytes;
        public int Gc0;
        public float P50;
        public float P95;
        public float P99;

        public readonly double PerFrame(double sum) => sum / Frames;

        public readonly double PerTick(double sum) => Ticks == 0 ? 0 : sum / Ticks;

        public readonly double Rate(double count) => Seconds > 0 ? count / Seconds : 0;
    }

    private string FormatRuntimeStatsLine(in RuntimeWindowTotals t, IDivuvoHostSession session, IDivuvoSnapshotView? view,
        in SnapshotPerformanceCounters snapshot, in SchedulerInfo s, in PresentationBridgeInfo b)
    {
        SnapshotInfo info = session.SnapshotInfo;
        VfxStreamInfo vfx = view?.VfxStreamInfo ?? default;
        Telemetry telemetry = _host.SelectedShipId == 1 && view is { HasActiveSecondaryShip: true }
            ? view.SecondaryTelemetry
            : session.ShipPort?.Telemetry ?? default;
        StormRenderState storm = view?.StormRenderState ?? default;
        SnapshotPerformanceCounters start = _snapshotPerformanceStart;
        var maxima = _host.StepMaxima;
        var budget = _host.ForegroundTickBudget;
        (int secondary, int skips) = _host.SecondaryPresentationCounts;
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        object[] values =
        [
            _host.StateName, t.Rate(t.Frames), t.Seconds * 1000.0 / t.Frames, _window.MaxFrameMilliseconds,
            _window.FramesAtLeast100Milliseconds, t.Rate(t.Ticks), t.Tick, GC.GetTotalMemory(false) / 1048576.0, _host.App.TargetFrameRate,
            t.PerTick(t.Phases.Native), t.PerFrame(t.Phases.Snapshot), t.PerFrame(t.Phases.Events), t.PerFrame(t.Phases.Ship),
            t.PerFrame(t.Phases.World), t.PerFrame(t.Phases.Fill), t.PerFrame(t.Phases.Upload), 0.0,
            _host.App.Input.ScreenWidth >= _host.App.Input.ScreenHeight ? "LandscapeLeft" : "Portrait", _host.App.Input.ScreenWidth, _host.App.Input.ScreenHeight,
            session.SessionId, maxima.MaxNativeBatchMilliseconds, maxima.MaxTicksPerFrame, maxima.MultiTickFrames,
            t.PerFrame(t.Phases.Controls), 0.0, "mesh",
            info.AirBubbleCount, 0, 0, 0, 0.0,
            info.OceanFxCount, info.SparkleCount,
            vfx.DebrisCount + vfx.GenericTextureCount + vfx.ShipFlameCount + vfx.JetFlameCount + vfx.ZapperSegmentCount + vfx.ExplosionCount + info.NpcFlameCount,
            vfx.EphemeralGenericCount,
            info.OceanFxCount + info.SparkleCount + info.AirBubbleCount + vfx.DebrisCount + vfx.EphemeralGenericCount,
            telemetry.ControllerPowered, telemetry.SignedEngineThrust, info.NpcStatus.ToString(), info.DamagedPointCount, info.ActiveSpringCount,
            info.ActiveTriangleCount, storm.IsActive != 0 ? "ACTIVE" : storm.IsReady != 0 ? "READY" : "COOLDOWN",
            _host.GraphicsQuality.Selection.ToString(), _host.GraphicsQuality.ResolvedTier.ToString(),
            0.0, t.PerFrame(t.Phases.Vfx), t.PerFrame(t.SecondaryMilliseconds), t.PerFrame(t.Phases.Ocean), t.HeapGrowthKilobytes / t.Frames, t.Gc0,
            DivuvoRuntimeFrameWindow.CounterDelta(snapshot.CompletedReadCount, start.CompletedReadCount) / (double)t.Frames,
            DivuvoRuntimeFrameWindow.CounterDelta(snapshot.RetryCount, start.RetryCount),
            DivuvoRuntimeFrameWindow.CounterDelta(snapshot.CopiedBytes, start.CopiedBytes) / 1024.0 / t.Frames,
            t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.DescriptorTicks, start.DescriptorTicks))),
            t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.ShipCopyTicks, start.ShipCopyTicks))),
            t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.OceanCopyTicks, start.OceanCopyTicks))),
            t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.VfxCopyTicks, start.VfxCopyTicks))),
            t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.EnvironmentCopyTicks, start.EnvironmentCopyTicks))),
            t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.StructuralCopyTicks, start.StructuralCopyTicks))),
            t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.ValidationTicks, start.ValidationTicks))),
            DivuvoRuntimeFrameWindow.CounterDelta(snapshot.SkippedZeroCopyCallCount, start.SkippedZeroCopyCallCount),
            DivuvoRuntimeFrameWindow.CounterDelta(snapshot.SkippedUnchangedCopyCallCount, start.SkippedUnchangedCopyCallCount),
            Math.Max(0, secondary - _secondaryPresentationCountStart), Math.Max(0, skips - _secondarySkipCountStart),
            _host.GovernorLabel, _host.GovernorP95Milliseconds,
            0, 0.0, 0.0, 0,
            s.Mode.ToString(), s.LastReason.ToString(), s.SimLanes, s.LightParallelism, s.MaximumParallelism, s.CostScore,
            s.P50Nanoseconds / 1e6, s.P95Nanoseconds / 1e6, s.P99Nanoseconds / 1e6, s.DeadlineMissCount,
            s.SpringNanoseconds / 1e6, s.ElectricalNanoseconds / 1e6, s.LightNanoseconds / 1e6, s.CombustionNanoseconds / 1e6,
            s.TopologySource, s.TopologyReliable, s.AllowedCpuCount, s.PerformanceCpuCount, s.AllowedCpuMaskLow64, s.ThermalStatus, s.ThermalHeadroom,
            s.AdpfSessionActive, s.AffinityPolicy.ToString(), s.AffinityAttemptCount,
            b.LegacyShipCopyCallCount, b.LegacyShipCopiedBytes, b.PackedFillCallCount, b.PackedFilledBytes, b.PackedFillFailureCount,
            b.LegacyShipStride, b.PackedShipStride, b.NativeRenderThreadUploadAvailable,
            _host.PackedPresentationRequested ? 1 : 0, 0,
            s.RegisteredWorkerCount, s.WorkerTid0, s.WorkerCurrentCpu0, s.WorkerMigrationCount0, s.WorkerTid1, s.WorkerCurrentCpu1,
            s.WorkerMigrationCount1, s.WorkerTid2, s.WorkerCurrentCpu2, s.WorkerMigrationCount2,
            budget.TickLimit, budget.TickMilliseconds, _host.StepAccumulator * 1000.0,
        ];
        return string.Format(CultureInfo.InvariantCulture, RuntimeStatsFormat, values);
    }

    private string FormatFramePhasesLine(in RuntimeWindowTotals t, IDivuvoHostSession session)
    {
        DivuvoRuntimeFrameWindow w = _window;
        var maxima = _host.StepMaxima;
        double refresh = _host.DisplayRefreshRate;
        int refreshNumerator = refresh > 0 ? (int)Math.Round(refresh) : 0;
        double predicted = DivuvoHost.ResolveAndroidEffectiveTargetFrameRate(_host.App.TargetFrameRate, refresh);
        object[] values =
        [
            session.SessionId, t.Tick, t.Seconds, w.Frames, t.Rate(t.Frames),
            _host.App.TargetFrameRate, (int)Math.Round(predicted), _host.App.RenderFrameInterval, 0, refreshNumerator, 1,
            t.Seconds * 1000.0 / t.Frames, t.P50, t.P95, t.P99, w.MaxFrameMilliseconds,
            w.FramesAtLeast50Milliseconds, w.FramesAtLeast100Milliseconds, w.FramesAtLeast250Milliseconds,
            t.Rate(t.Ticks), w.MaximumDebtSeconds * 1000.0, maxima.MaxTicksPerFrame, maxima.MultiTickFrames,
            t.PerTick(t.Phases.Native), maxima.MaxNativeBatchMilliseconds,
            t.PerFrame(t.Phases.Snapshot), t.PerFrame(t.Phases.Events), t.PerFrame(t.Phases.Ship), t.PerFrame(t.Phases.Fill),
            t.PerFrame(t.Phases.Upload), 0.0, 0.0, t.PerFrame(t.Phases.Vfx), t.PerFrame(t.SecondaryMilliseconds), t.PerFrame(t.Phases.Ocean),
            t.PerFrame(t.Phases.Controls), t.HeapGrowthKilobytes / t.Frames, t.Gc0,
            _host.GovernorLabel, _host.GovernorP95Milliseconds, predicted, Math.Max(0, _host.PhysicalSettingCommandCount - _settingCommandsStart),
        ];
        return string.Format(CultureInfo.InvariantCulture, FramePhasesFormat, values);
    }

    private string FormatSchedulerStatsLine(ulong sessionId, ulong tick, in SchedulerInfo s, in PresentationBridgeInfo b)
    {
        object[] values =
        [
            sessionId, tick, s.Mode.ToString(), s.LastReason.ToString(), s.SimLanes, s.LightParallelism, s.MaximumParallelism, s.CostScore,
            s.PointCount, s.SpringCount, s.ElectricalCount, s.LampCount, s.BurningPointCount, s.EphemeralPointCount, s.NpcCount, s.ShipCount,
            s.P50Nanoseconds / 1e6, s.P95Nanoseconds / 1e6, s.P99Nanoseconds / 1e6, s.DeadlineMissCount, s.DecisionCount, s.SwitchCount,
            s.AdpfSessionActive, s.AdpfReportCount, s.AdpfReportFailureCount,
            _host.PackedPresentationRequested ? 1 : 0, _host.PackedPresentationRequested && b.PackedFillCallCount > 0 ? 1 : 0, b.PackedFillCallCount, b.PackedFillFailureCount,
            s.ActiveLampCount, s.ActivePaddedGroupCount, s.LightWorkloadEpoch, s.SimulationCostScore, s.LightCostScore, s.LightP95Nanoseconds / 1e6,
            s.SpringNanoseconds / 1e6, s.ElectricalNanoseconds / 1e6, s.LightNanoseconds / 1e6, s.CombustionNanoseconds / 1e6,
        ];
        return string.Format(CultureInfo.InvariantCulture, SchedulerStatsFormat, values);
    }

    /// <summary>The end of the three main lines: which clock drove the window (the owned runtime's, or the frame's).</summary>
    private static string FormatRuntimeClockSuffix(IDivuvoSnapshotView? view, IDivuvoLibraryDiagnostics? library)
    {
        if (library is null || view is not { RuntimeTransportEnabled: true })
        {
            return " runtime_actor=0 legacy_diag_frozen=0 legacy_native_timing_valid=1";
        }

        RuntimeClockStatus c = library.RuntimeClockStatus;
        return string.Create(CultureInfo.InvariantCulture,
            $" runtime_actor=1 legacy_diag_frozen=1 legacy_native_timing_valid=0 runtime_clock_source=cached_nonatomic runtime_clock_tick={c.ExecutedTick} runtime_due_tick={c.DueTick} runtime_pending_ticks={c.PendingTicks} runtime_fractional_ns={c.FractionalNanoseconds} runtime_published_tick={c.PublishedTick} runtime_publication={c.PublicationSequence} runtime_adopted_tick={view.SnapshotInfo.Stamp.CompletedTick} runtime_adopted_publication={view.PublishedSnapshotSequence} runtime_clock_last_poll_fresh={(library.RuntimeClockSampleFresh ? 1 : 0)} runtime_clock_contentions={library.RuntimeClockContentionCount}");
    }
}
