/*
 * Gathers the frames of a running session into a window and, once that window is due, turns it
 * into log lines. RecordFrame and CloseWindowBetweenBatches pass the same gate and both end in
 * CloseWindow, which subtracts the baselines kept in the start fields from the present running
 * sums, writes the lines, lets the side reports close theirs, then clears the window and has
 * StartWindow take new baselines. BeginTimingEpoch restarts in the same way without reporting. It
 * has to run before the first counted frame, since the baselines are zero until then and a window
 * would take the running sums whole. The line writers read the frame window and some baselines
 * directly, so both must stay untouched until the last line is out.
 */
using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Common;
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
    private readonly IDivuvoFieldReportHost _host;
    /// <summary>
    /// The session is asked for anew at each use and may be null between sessions; nothing here
    /// holds on to one.
    /// </summary>
    private readonly IDivuvoHostStatus _status;
    private readonly Common.DivuvoEngineServices _engine;
    private readonly DivuvoFramePhaseCounters _phases;
    private readonly Audio.DivuvoGameAudio _audio;
    private readonly DivuvoPoseCadenceReport _poseCadence;
    private readonly SideReports _side;
    private readonly DivuvoRuntimeFrameWindow _window = new();
    /// <summary>
    /// The completed tick at which the open window began. CloseWindow needs it for the tick count
    /// and also hands it to the performance report, so it may only move on after both.
    /// </summary>
    private ulong _windowStartTick;
    /// <summary>
    /// The phase sums as they stood when the window began. The sums themselves are not reset here,
    /// so a window's share is always the difference from this sample.
    /// </summary>
    private FramePhaseSample _windowPhases;
    private double _windowSecondaryMilliseconds;
    /// <summary>
    /// Taken from the same reading that ended the window before, so whatever the report itself
    /// allocates shows up as growth in the next window instead of vanishing between the two.
    /// </summary>
    private long _managedHeapBytesStart;
    private int _gcCollectionCountStart;
    /// <summary>
    /// Baseline for the snapshot counters. They are compared through CounterDelta, so a counter
    /// that restarted still gives a usable figure: baseline 900 and current 40 count as 40.
    /// </summary>
    private SnapshotPerformanceCounters _snapshotPerformanceStart;
    /// <summary>
    /// This baseline and the skip count below are set together from one tuple; their differences
    /// are held at 0 or above when printed, so a count that restarted lower reads as no updates.
    /// </summary>
    private int _secondaryPresentationCountStart;
    private int _secondarySkipCountStart;
    private int _settingCommandsStart;
    /// <summary>
    /// Raised only when a window is reported. A window thrown away by BeginTimingEpoch is not
    /// counted.
    /// </summary>
    private long _windowsClosed;

    /// <param name="phases">The frame phases' running sums.</param>
    /// <param name="audio">The sound, whose output meter counts the same frames as the window.</param>
    /// <param name="poseCadence">The ship pose cadence, whose window starts with the report's.</param>
    /// <param name="sideReports">The reports that close their windows with this one's.</param>
    public DivuvoRuntimeReport(IDivuvoFieldReportHost host, IDivuvoHostStatus status, Common.DivuvoEngineServices engine, DivuvoFramePhaseCounters phases,
        Audio.DivuvoGameAudio audio, DivuvoPoseCadenceReport poseCadence, SideReports sideReports)
    {
        _side = sideReports;
        _host = host;
        _status = status;
        _engine = engine;
        _phases = phases;
        _audio = audio;
        _poseCadence = poseCadence;
    }

    /// <summary>The reports that close their windows with the field report's: the view synchronization (with the
    /// camera it follows), the fish, the crew (a plane's cabin or the ship's) and the library's performance window.</summary>
    internal sealed record SideReports(DivuvoViewSynchronizationReport ViewSynchronization, World.Fish.DivuvoOwnFishFeature OwnFish,
        Crew.DivuvoCrewDollsFeature Crew, DivuvoPerformanceExperiment Performance, Plane.DivuvoPlaneFlight Flight,
        Framing.DivuvoCameraController Camera, Presentation.DivuvoWorldStage World);

    /// <summary>Report windows closed since start-up.</summary>
    public long WindowCount => _windowsClosed;

    /// <summary>
    /// The live window, not a copy: its figures grow with each counted frame and fall back to zero
    /// when the window closes, so a reader sees only the part gathered so far.
    /// </summary>
    public DivuvoRuntimeFrameWindow FrameWindow => _window;

    /// <summary>Late in every frame, after the governor's step: counts the frame and closes the window when it is due.</summary>
    public void RecordFrame(float unscaledDeltaSeconds)
    {
        // Leaving here skips the window and the audio sample alike, which keeps their two frame
        // counts equal.
        if (!_host.FrameCounts || _status.Session is not { } session)
        {
            return;
        }

        // Each frame the report counts, unless the world is empty or the game is suspended.
        if (!_status.ManagedEmptyWorld && !_status.Suspended)
        {
            // Only the pose cadence is held back in an empty world or while suspended; the frame
            // still goes into the window below.
            _poseCadence.ObserveRenderFrame(session.SnapshotInfo.Stamp.SessionId, session.SnapshotInfo.Stamp.CompletedTick, _engine.FrameCount,
                session.HasAsyncWork);
        }

        // The frame is recorded before the window is tested, so the one that crosses five seconds
        // belongs to the closing window. With 4.99 s gathered, a 0.02 s frame closes it at 5.01 s,
        // and the rates divide by that true length. The step accumulator is the tick debt left
        // over, in seconds.
        _window.Record(unscaledDeltaSeconds, _host.StepAccumulator);
        _audio.SampleOutput();
        // With a batch in flight the window stays open past five seconds and keeps counting;
        // CloseWindowBetweenBatches is the other chance to close it.
        if (_window.IsDue(session.HasAsyncWork))
        {
            CloseWindow(session);
        }
    }

    /// <summary>Between two batches of the asynchronous road: a batch runs from one frame into the next, so below
    /// the tick rate one is always in flight when the frame is counted, and the window would never close there.</summary>
    public void CloseWindowBetweenBatches()
    {
        // The same gate as RecordFrame, so a window cannot close here at a moment when frames
        // would not be counted.
        if (!_host.FrameCounts || _status.Session is not { } session)
        {
            return;
        }

        // No frame is recorded on this path. If RecordFrame has just closed the window, its
        // seconds are back at 0 and this test fails, so one window is not reported twice.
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
        _audio.ResetMeterWindow();
        // Maxima cannot be had by subtracting two readings as the sums can, so they must be reset
        // at each start, or an old peak would carry over into the new window.
        _phases.ResetStepMaxima();
        _poseCadence.ResetWindow();
        // Without a session the window starts from tick 0. The heap is read fresh here because no
        // closing window supplies a reading.
        StartWindow(_status.Session?.SnapshotInfo.Stamp.CompletedTick ?? 0, ReadManagedHeapBytes());
    }

    /// <summary>
    /// Takes the baselines for the next window. It does not clear the frame window or the step
    /// maxima; both callers do that first. Tick and heap come from the caller so that a closing
    /// window and its successor can share one reading.
    /// </summary>
    private void StartWindow(ulong tick, long heapBytes)
    {
        _windowStartTick = tick;
        _settingCommandsStart = _host.PhysicalSettingCommandCount;
        // Read again rather than taken over from the closing window, so phase time that accrues
        // between the closing reading and this one is counted in neither window.
        _windowPhases = _phases.Read(_engine.FrameCount);
        _windowSecondaryMilliseconds = _host.SecondaryPresentationMilliseconds;
        _managedHeapBytesStart = heapBytes;
        _gcCollectionCountStart = GC.CollectionCount(0);
        // With no session or no snapshot port the baseline is all zeros, and the next window then
        // reports the counters' full values.
        _snapshotPerformanceStart = _status.Session?.SnapshotPort?.SnapshotPerformance ?? default;
        (_secondaryPresentationCountStart, _secondarySkipCountStart) = _host.SecondaryPresentationCounts;
    }

    /// <summary>Managed heap bytes in use, never below 0.</summary>
    public static long ReadManagedHeapBytes() => Math.Max(0L, GC.GetTotalMemory(false));

    /// <summary>
    /// Measures first, writes the lines next, runs the side reports, and only then clears and
    /// restarts. Callers must have found the window due, which also means that no batch was in
    /// flight.
    /// </summary>
    private void CloseWindow(IDivuvoHostSession session)
    {
        DivuvoRuntimeFrameWindow w = _window;
        // Held at 1 or more because it divides the per-frame figures. The percentiles and the side
        // lines take the raw frame count instead.
        int n = Math.Max(1, w.Frames);
        double seconds = w.Seconds;
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        // These are unsigned, so a tick below the start, as after a new session, would wrap to a
        // huge number. From 1200 to 1500 gives 300; from 1200 to 10 gives 0.
        ulong ticks = tick >= _windowStartTick ? tick - _windowStartTick : 0;
        // One reading ends this window and starts the next, so growth between them is neither lost
        // nor counted twice.
        long heap = ReadManagedHeapBytes();
        // Everything is gathered before the first line is written, so the cost of logging stays
        // out of the figures. Heap growth stops at 0 when a collection has shrunk the heap.
        // Percentiles are bucket upper edges: frames of 16.7 ms fall in bucket 8 and read as 18
        // ms.
        var t = new RuntimeWindowTotals
        {
            Frames = n,
            Seconds = seconds,
            Ticks = ticks,
            Tick = tick,
            Phases = DivuvoFrameDiagnostics.Difference(_phases.Read(_engine.FrameCount), _windowPhases),
            SecondaryMilliseconds = _host.SecondaryPresentationMilliseconds - _windowSecondaryMilliseconds,
            HeapGrowthKilobytes = Math.Max(0L, heap - _managedHeapBytesStart) / 1024.0,
            Gc0 = Math.Max(0, GC.CollectionCount(0) - _gcCollectionCountStart),
            P50 = DivuvoRuntimeFrameWindow.PercentileMilliseconds(w.Histogram, w.Frames, 0.50),
            P95 = DivuvoRuntimeFrameWindow.PercentileMilliseconds(w.Histogram, w.Frames, 0.95),
            P99 = DivuvoRuntimeFrameWindow.PercentileMilliseconds(w.Histogram, w.Frames, 0.99),
        };
        IDivuvoSnapshotView? view = _status.Session?.SnapshotPort;
        IDivuvoLibraryDiagnostics? library = _status.Session?.DiagnosticsPort;
        SnapshotPerformanceCounters snapshotNow = view?.SnapshotPerformance ?? default;
        SchedulerInfo scheduler = default;
        PresentationBridgeInfo bridge = default;
        // The library is asked to refresh only while no batch is in flight and the runtime
        // transport is off. Otherwise the values it already holds are read, and without a library
        // both stay at their defaults and print as zeros.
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

        // The lines are written straight into the log's buffer: a window's report makes no garbage.
        Span<char> clock = stackalloc char[RuntimeClockSuffixLength];
        // Built once and appended to the three main lines, so all three carry the same clock
        // values. The span lies on this method's stack and must not be kept by the line writers.
        ReadOnlySpan<char> suffix = clock[..WriteRuntimeClockSuffix(clock, view, library)];
        LogRuntimeStatsLine(t, session, view, snapshotNow, scheduler, bridge, suffix);
        _host.WriteSideLines(session, w.Frames, seconds);
        LogFramePhasesLine(t, session, suffix);
        // Nothing is measured on the GPU here: every figure is fixed, and samples=0 tells a reader
        // that the zeros are not timings.
        Log.Info($"DIVUVO_MVP_ANDROID_GPU_FRAME session={session.SessionId} tick={tick} feature=0 samples=0 gpu_ms=0.00 gpu_p95_ms=0.00 gpu_max_ms=0.00");
        LogSchedulerStatsLine(session.SessionId, tick, scheduler, bridge, suffix);
        (int presented, int clipped, int budget) = _host.OceanFxPresentation;
        Log.Info($"DIVUVO_MVP_ANDROID_OCEAN_FX_PRESENTATION source={session.SnapshotInfo.OceanFxCount} presented={presented} clipped={clipped} budget={budget}");

        ulong completed = session.SnapshotInfo.Stamp.CompletedTick;
        // The side reports run while the window and its start tick are still those of the closing
        // window. This one is given the frame count that is at least 1.
        _side.ViewSynchronization.Record(n, session.SessionId, completed, session.SnapshotPort, _side.Camera);
        _side.OwnFish.RecordDiagnostics(session.SessionId, completed);
        _side.Crew.RecordDiagnostics(session.SessionId, _side.Flight.Game);
        // Gets the window's tick range, so it must come before StartWindow overwrites the start
        // tick.
        _side.Performance.RecordNativeWindow(session.SessionId, _windowStartTick, completed, seconds);

        _windowsClosed++;
        // Cleared only now because the line writers read the maximum and the hitch counts straight
        // from this object.
        w.Clear();
        _phases.ResetStepMaxima();
        // Uses the tick and heap read at the top, so the next window joins this one without a gap
        // in either.
        StartWindow(tick, heap);
    }

    /// <summary>What one closed window measured, per line.</summary>
    private struct RuntimeWindowTotals
    {
        /// <summary>
        /// At least 1, as CloseWindow sets it, which is why PerFrame divides without a check.
        /// </summary>
        public int Frames;
        public double Seconds;
        /// <summary>
        /// Can be 0 when no tick completed in the window or the tick count went back; PerTick
        /// depends on that case being handled.
        /// </summary>
        public ulong Ticks;
        public ulong Tick;
        public FramePhaseSample Phases;
        public double SecondaryMilliseconds;
        public double HeapGrowthKilobytes;
        public int Gc0;
        /// <summary>
        /// This and the two below are in milliseconds and move in steps of 2, from 2 to 128, or 0
        /// when no frame was recorded.
        /// </summary>
        public float P50;
        public float P95;
        public float P99;

        public readonly double PerFrame(double sum) => sum / Frames;

        /// <summary>
        /// A window without ticks prints 0 instead of infinity or NaN, which scripts reading the
        /// lines could not take as a number.
        /// </summary>
        public readonly double PerTick(double sum) => Ticks == 0 ? 0 : sum / Ticks;

        /// <summary>
        /// Divides by the measured length, not by the nominal five seconds: 300 frames in 5.01 s
        /// give 59.88 per second.
        /// </summary>
        public readonly double Rate(double count) => Seconds > 0 ? count / Seconds : 0;
    }

    /// <summary>
    /// Besides the totals it reads the frame window, the snapshot baseline and the secondary
    /// counts' baselines directly, so it has to run before CloseWindow clears and restarts them.
    /// </summary>
    private void LogRuntimeStatsLine(in RuntimeWindowTotals t, IDivuvoHostSession session, IDivuvoSnapshotView? view,
        in SnapshotPerformanceCounters snapshot, in SchedulerInfo s, in PresentationBridgeInfo b, ReadOnlySpan<char> suffix)
    {
        SnapshotInfo info = session.SnapshotInfo;
        VfxStreamInfo vfx = view?.VfxStreamInfo ?? default;
        // The secondary ship's telemetry is used only when ship 1 is selected and the view has
        // that ship active; any other case falls back to the session's own ship, or to defaults
        // without a ship port.
        Telemetry telemetry = _status.SelectedNativeShipId == 1 && view is { HasActiveSecondaryShip: true }
            ? view.SecondaryTelemetry
            : session.ShipPort?.Telemetry ?? default;
        StormRenderState storm = view?.StormRenderState ?? default;
        SnapshotPerformanceCounters start = _snapshotPerformanceStart;
        var maxima = _phases.StepMaxima;
        var budget = _host.ForegroundTickBudget;
        (int secondary, int skips) = _host.SecondaryPresentationCounts;
        // Converts stopwatch ticks to milliseconds. Multiplying by 1000.0 first makes the whole
        // sum floating point, so short times are not cut to 0: at 10,000,000 ticks a second,
        // 25,000 ticks give 2.5 ms.
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        // The bubbles the outcome drawing put on screen in its last frame, and its budget and pace (nothing without one).
        Presentation.Effects.DivuvoOutcomeDrawing? bubbles = _side.World.Presentation?.OutcomeDrawing;
        int bubblesShown = bubbles?.ActiveAirBubbleCount ?? 0, bubblesClipped = bubbles?.ClippedAirBubbleCount ?? 0;
        int bubbleBudget = bubbles?.EffectiveAirBubblePresentationBudget ?? 0, bubbleInterval = bubbles?.EffectiveAirBubblePresentationIntervalTicks ?? 0;
        double bubbleUploadKilobytes = (bubbles?.AirBubbleDynamicUploadBytes ?? 0) / 1024.0;
        // Three kinds of figures stand side by side: sums divided by the window's frames, ticks or
        // seconds; snapshot counters as the difference from the baseline; and scheduler and bridge
        // values just as the library reports them, not reduced to this window. Keys with a literal
        // zero have no measurement behind them here. An active storm wins over a ready one, and
        // anything else is COOLDOWN.
        Log.Info($"DIVUVO_MVP_ANDROID_RUNTIME_STATS state={_status.State} fps={t.Rate(t.Frames):0.00} avg_frame_ms={t.Seconds * 1000.0 / t.Frames:0.00} max_frame_ms={_window.MaxFrameMilliseconds:0.00} stalls_100ms={_window.FramesAtLeast100Milliseconds} ticks_per_second={t.Rate(t.Ticks):0.00} completed_tick={t.Tick} allocated_mb={GC.GetTotalMemory(false) / 1048576.0:0.0} target_fps={_engine.App.TargetFrameRate} native_ms_per_tick={t.PerTick(t.Phases.Native):0.00} snapshot_ms_per_frame={t.PerFrame(t.Phases.Snapshot):0.00} events_ms_per_frame={t.PerFrame(t.Phases.Events):0.00} ship_mesh_ms_per_frame={t.PerFrame(t.Phases.Ship):0.00} world_vfx_ms_per_frame={t.PerFrame(t.Phases.World):0.00} ship_fill_ms_per_frame={t.PerFrame(t.Phases.Fill):0.00} ship_upload_ms_per_frame={t.PerFrame(t.Phases.Upload):0.00} ship_swap_ms_per_frame=0.00 orientation={(_engine.App.Input.ScreenWidth >= _engine.App.Input.ScreenHeight ? "LandscapeLeft" : "Portrait")} width={_engine.App.Input.ScreenWidth} height={_engine.App.Input.ScreenHeight} session={session.SessionId} max_native_batch_ms={maxima.MaxNativeBatchMilliseconds:0.00} max_ticks_per_frame={maxima.MaxTicksPerFrame} multi_tick_frames={maxima.MultiTickFrames} controls_ms_per_frame={t.PerFrame(t.Phases.Controls):0.00} ocean_updates_per_frame=0.00 structure_path={"mesh"} air_bubbles_native={info.AirBubbleCount} air_bubbles_presented={bubblesShown} air_bubbles_clipped={bubblesClipped} air_bubble_budget={bubbleBudget} air_bubble_upload_kb={bubbleUploadKilobytes:0.0} ocean_fx={info.OceanFxCount} sparkles={info.SparkleCount} source_vfx_quads={vfx.DebrisCount + vfx.GenericTextureCount + vfx.ShipFlameCount + vfx.JetFlameCount + vfx.ZapperSegmentCount + vfx.ExplosionCount + info.NpcFlameCount} ephemeral_generic={vfx.EphemeralGenericCount} ephemeral_pool_used={info.OceanFxCount + info.SparkleCount + info.AirBubbleCount + vfx.DebrisCount + vfx.EphemeralGenericCount} controller_powered={telemetry.ControllerPowered} thrust={telemetry.SignedEngineThrust:+0.000;-0.000;0.000} npc={info.NpcStatus} damage={info.DamagedPointCount} springs={info.ActiveSpringCount} triangles={info.ActiveTriangleCount} storm={(storm.IsActive != 0 ? "ACTIVE" : storm.IsReady != 0 ? "READY" : "COOLDOWN")} graphics_selection={_status.GraphicsQualityState.Selection} graphics_tier={_status.GraphicsQualityState.ResolvedTier} structure_ms_per_frame=0.00 source_vfx_ms_per_frame={t.PerFrame(t.Phases.Vfx):0.00} secondary_world_ms_per_frame={t.PerFrame(t.SecondaryMilliseconds):0.00} ocean_ms_per_frame={t.PerFrame(t.Phases.Ocean):0.00} managed_heap_growth_kb_per_frame={t.HeapGrowthKilobytes / t.Frames:0.00} managed_heap_counter=profiler_dravo_used_delta gc0={t.Gc0} snapshot_reads_per_frame={DivuvoRuntimeFrameWindow.CounterDelta(snapshot.CompletedReadCount, start.CompletedReadCount) / (double)t.Frames:0.00} snapshot_retries={DivuvoRuntimeFrameWindow.CounterDelta(snapshot.RetryCount, start.RetryCount)} snapshot_copy_kb_per_frame={DivuvoRuntimeFrameWindow.CounterDelta(snapshot.CopiedBytes, start.CopiedBytes) / 1024.0 / t.Frames:0.0} snapshot_descriptor_ms_per_frame={t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.DescriptorTicks, start.DescriptorTicks))):0.00} snapshot_ship_copy_ms_per_frame={t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.ShipCopyTicks, start.ShipCopyTicks))):0.00} snapshot_ocean_copy_ms_per_frame={t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.OceanCopyTicks, start.OceanCopyTicks))):0.00} snapshot_vfx_copy_ms_per_frame={t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.VfxCopyTicks, start.VfxCopyTicks))):0.00} snapshot_environment_copy_ms_per_frame={t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.EnvironmentCopyTicks, start.EnvironmentCopyTicks))):0.00} snapshot_structural_copy_ms_per_frame={t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.StructuralCopyTicks, start.StructuralCopyTicks))):0.00} snapshot_validation_ms_per_frame={t.PerFrame(ms(DivuvoRuntimeFrameWindow.CounterDelta(snapshot.ValidationTicks, start.ValidationTicks))):0.00} snapshot_skipped_zero={DivuvoRuntimeFrameWindow.CounterDelta(snapshot.SkippedZeroCopyCallCount, start.SkippedZeroCopyCallCount)} snapshot_skipped_unchanged={DivuvoRuntimeFrameWindow.CounterDelta(snapshot.SkippedUnchangedCopyCallCount, start.SkippedUnchangedCopyCallCount)} secondary_updates={Math.Max(0, secondary - _secondaryPresentationCountStart)} secondary_skips={Math.Max(0, skips - _secondarySkipCountStart)} governor={_host.GovernorLabel} governor_p95_ms={_host.GovernorP95Milliseconds:0.0} air_bubble_interval_ticks={bubbleInterval} structure_gpu_upload_kb_per_frame=0.0 structure_cpu_upload_kb_per_frame=0.0 structure_expanded_vertices=0 native_scheduler_mode={s.Mode} scheduler_reason={s.LastReason} sim_lanes={s.SimLanes} light_parallelism={s.LightParallelism} maximum_parallelism={s.MaximumParallelism} scheduler_cost={s.CostScore} native_p50_ms={s.P50Nanoseconds / 1e6:0.000} native_p95_ms={s.P95Nanoseconds / 1e6:0.000} native_p99_ms={s.P99Nanoseconds / 1e6:0.000} deadline_misses={s.DeadlineMissCount} spring_ms={s.SpringNanoseconds / 1e6:0.000} electrical_ms={s.ElectricalNanoseconds / 1e6:0.000} light_ms={s.LightNanoseconds / 1e6:0.000} combustion_ms={s.CombustionNanoseconds / 1e6:0.000} topology_source={s.TopologySource} topology_reliable={s.TopologyReliable} allowed_cpu_count={s.AllowedCpuCount} performance_cpu_count={s.PerformanceCpuCount} allowed_cpu_mask=0x{s.AllowedCpuMaskLow64:X16} thermal_status={s.ThermalStatus} thermal_headroom={s.ThermalHeadroom:0.###} adpf_active={s.AdpfSessionActive} affinity_policy={s.AffinityPolicy} affinity_attempts={s.AffinityAttemptCount} legacy_ship_copy_calls={b.LegacyShipCopyCallCount} legacy_ship_copy_bytes={b.LegacyShipCopiedBytes} packed_fill_calls={b.PackedFillCallCount} packed_fill_bytes={b.PackedFilledBytes} packed_fill_failures={b.PackedFillFailureCount} legacy_ship_stride={b.LegacyShipStride} packed_ship_stride={b.PackedShipStride} r2_available={b.NativeRenderThreadUploadAvailable} packed_requested={(_host.NativeFeatureSwitches.PackedPresentation ? 1 : 0)} r2_requested=0 registered_native_workers={s.RegisteredWorkerCount} worker_tid_0={s.WorkerTid0} worker_cpu_0={s.WorkerCurrentCpu0} worker_migrations_0={s.WorkerMigrationCount0} worker_tid_1={s.WorkerTid1} worker_cpu_1={s.WorkerCurrentCpu1} worker_migrations_1={s.WorkerMigrationCount1} worker_tid_2={s.WorkerTid2} worker_cpu_2={s.WorkerCurrentCpu2} worker_migrations_2={s.WorkerMigrationCount2} foreground_tick_limit={budget.TickLimit} foreground_tick_estimate_ms={budget.TickMilliseconds:0.000} foreground_debt_ms={_host.StepAccumulator * 1000.0:0.000}{suffix}");
    }

    private void LogFramePhasesLine(in RuntimeWindowTotals t, IDivuvoHostSession session, ReadOnlySpan<char> suffix)
    {
        // The raw frame count is printed from here, while averages divide by the total's count,
        // which is never below 1.
        DivuvoRuntimeFrameWindow w = _window;
        var maxima = _phases.StepMaxima;
        double refresh = _host.DisplayRefreshRate;
        // Written as a whole number over 1, so 59.94 Hz appears as 60/1; an unknown rate of 0 or
        // less appears as 0/1.
        int refreshNumerator = refresh > 0 ? (int)Math.Round(refresh) : 0;
        // Printed twice: rounded as effective_render_fps and with up to three decimals as
        // predicted_display_fps.
        double predicted = DivuvoDisplayRefresh.ResolveAndroidEffectiveTargetFrameRate(_engine.App.TargetFrameRate, refresh);
        // Only native_tick_ms is per tick; the other phase times are per frame. A native sum of
        // 600 ms over 300 ticks gives 2.000 whatever the frame rate. Setting commands are counted
        // from the window's baseline and held at 0 or above.
        Log.Info($"DIVUVO_MVP_ANDROID_FRAME_PHASES session={session.SessionId} tick={t.Tick} window_s={t.Seconds:0.000} frames={w.Frames} fps={t.Rate(t.Frames):0.00} target_fps={_engine.App.TargetFrameRate} effective_render_fps={(int)Math.Round(predicted)} render_interval={_engine.App.RenderFrameInterval} vsync=0 refresh={refreshNumerator}/{1} optimized_frame_pacing=0 pacing_source=build_define pacing_profile=standard_off frame_avg_ms={t.Seconds * 1000.0 / t.Frames:0.00} frame_p50_ms={t.P50:0.0} frame_p95_ms={t.P95:0.0} frame_p99_ms={t.P99:0.0} frame_max_ms={w.MaxFrameMilliseconds:0.00} frames_ge50={w.FramesAtLeast50Milliseconds} frames_ge100={w.FramesAtLeast100Milliseconds} frames_ge250={w.FramesAtLeast250Milliseconds} ticks_s={t.Rate(t.Ticks):0.00} debt_max_ms={w.MaximumDebtSeconds * 1000.0:0.00} catchup_max={maxima.MaxTicksPerFrame} multi_tick_frames={maxima.MultiTickFrames} native_tick_ms={t.PerTick(t.Phases.Native):0.000} native_batch_max_ms={maxima.MaxNativeBatchMilliseconds:0.00} snapshot_ms={t.PerFrame(t.Phases.Snapshot):0.000} events_ms={t.PerFrame(t.Phases.Events):0.000} ship_ms={t.PerFrame(t.Phases.Ship):0.000} fill_ms={t.PerFrame(t.Phases.Fill):0.000} upload_ms={t.PerFrame(t.Phases.Upload):0.000} swap_ms=0.000 structure_ms=0.000 vfx_ms={t.PerFrame(t.Phases.Vfx):0.000} secondary_ms={t.PerFrame(t.SecondaryMilliseconds):0.000} ocean_ms={t.PerFrame(t.Phases.Ocean):0.000} controls_ms={t.PerFrame(t.Phases.Controls):0.000} heap_kb_frame={t.HeapGrowthKilobytes / t.Frames:0.00} gc0={t.Gc0} governor={_host.GovernorLabel} governor_p95_ms={_host.GovernorP95Milliseconds:0.0} predicted_display_fps={predicted:0.###} setting_cmds={Math.Max(0, _host.PhysicalSettingCommandCount - _settingCommandsStart)} effective_render_source=kestrine_api_estimate{suffix}");
    }

    /// <summary>
    /// Takes no window totals: its values are the library's own at the time of closing, so two
    /// lines must be compared to see what a counter did in between.
    /// </summary>
    private void LogSchedulerStatsLine(ulong sessionId, ulong tick, in SchedulerInfo s, in PresentationBridgeInfo b, ReadOnlySpan<char> suffix)
    {
        // packed_active needs both the switch and at least one packed fill call, so a feature that
        // was asked for but never used reads requested=1 and active=0. Times come in nanoseconds
        // and are divided by 1e6 for milliseconds.
        Log.Info($"DIVUVO_MVP_ANDROID_SCHEDULER_STATS session={sessionId} tick={tick} mode={s.Mode} reason={s.LastReason} sim={s.SimLanes} light={s.LightParallelism} max={s.MaximumParallelism} cost={s.CostScore} points={s.PointCount} springs={s.SpringCount} electrical={s.ElectricalCount} lamps={s.LampCount} burning={s.BurningPointCount} ephemeral={s.EphemeralPointCount} npcs={s.NpcCount} ships={s.ShipCount} p50_ms={s.P50Nanoseconds / 1e6:0.000} p95_ms={s.P95Nanoseconds / 1e6:0.000} p99_ms={s.P99Nanoseconds / 1e6:0.000} deadline_misses={s.DeadlineMissCount} decisions={s.DecisionCount} switches={s.SwitchCount} adpf_active={s.AdpfSessionActive} adpf_reports={s.AdpfReportCount} adpf_failures={s.AdpfReportFailureCount} packed_requested={(_host.NativeFeatureSwitches.PackedPresentation ? 1 : 0)} packed_active={(_host.NativeFeatureSwitches.PackedPresentation && b.PackedFillCallCount > 0 ? 1 : 0)} packed_calls={b.PackedFillCallCount} packed_failures={b.PackedFillFailureCount} active_lamps={s.ActiveLampCount} active_groups={s.ActivePaddedGroupCount} light_epoch={s.LightWorkloadEpoch} simulation_cost={s.SimulationCostScore} light_cost={s.LightCostScore} light_p95_ms={s.LightP95Nanoseconds / 1e6:0.000} spring_ms={s.SpringNanoseconds / 1e6:0.000} electrical_ms={s.ElectricalNanoseconds / 1e6:0.000} light_ms={s.LightNanoseconds / 1e6:0.000} combustion_ms={s.CombustionNanoseconds / 1e6:0.000}{suffix}");
    }

    /// <summary>Room for the clock's end of the lines: a dozen numbers of at most twenty digits and their names.</summary>
    private const int RuntimeClockSuffixLength = 768;

    /// <summary>The end of the three main lines, written into <paramref name="destination"/>: which clock drove the
    /// window (the owned runtime's, or the frame's). Returns the characters written.</summary>
    private static int WriteRuntimeClockSuffix(Span<char> destination, IDivuvoSnapshotView? view, IDivuvoLibraryDiagnostics? library)
    {
        // The frame's clock is reported when there is no library, no view, or a view whose runtime
        // transport is off.
        if (library is null || view is not { RuntimeTransportEnabled: true })
        {
            // The leading space parts this text from the last pair of the line it is appended to;
            // the longer form below begins the same way.
            const string FrameClock = " runtime_actor=0 legacy_diag_frozen=0 legacy_native_timing_valid=1";
            FrameClock.CopyTo(destination);
            return FrameClock.Length;
        }

        RuntimeClockStatus c = library.RuntimeClockStatus;
        // Formats in place without building a string. If the text did not fit, the written count
        // would be 0 and the three lines would end without a suffix, so added keys must stay
        // within the buffer length. The adopted tick and publication come from the view, the other
        // clock values from the library, which lets a reader see how far the two are apart.
        destination.TryWrite(CultureInfo.InvariantCulture,
            $" runtime_actor=1 legacy_diag_frozen=1 legacy_native_timing_valid=0 runtime_clock_source=cached_nonatomic runtime_clock_tick={c.ExecutedTick} runtime_due_tick={c.DueTick} runtime_pending_ticks={c.PendingTicks} runtime_fractional_ns={c.FractionalNanoseconds} runtime_published_tick={c.PublishedTick} runtime_publication={c.PublicationSequence} runtime_adopted_tick={view.SnapshotInfo.Stamp.CompletedTick} runtime_adopted_publication={view.PublishedSnapshotSequence} runtime_clock_last_poll_fresh={(library.RuntimeClockSampleFresh ? 1 : 0)} runtime_clock_contentions={library.RuntimeClockContentionCount}", out int written);
        return written;
    }
}
