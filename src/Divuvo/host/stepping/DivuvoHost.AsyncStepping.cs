using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public const int DefaultAsyncOrdinaryBatchTicks = 4;
    public const int DefaultAsyncRecoveryBatchTicks = 8;
    public const int HeavyHullPoints = 4096;

    private bool _asyncForegroundConfigured;
    private int _asyncOrdinaryBatchOverrideTicks;
    private int _asyncRecoveryBatchOverrideTicks;
    private int _asyncOrdinaryBatchTicks = DefaultAsyncOrdinaryBatchTicks;
    private int _asyncRecoveryBatchTicks = DefaultAsyncRecoveryBatchTicks;
    private ulong _asyncForegroundSessionId;
    private uint _asyncPresentationTicks;
    private int _asyncLatePollFrame = -1;
    private bool _asyncBatchIsPreparation;
    private int _asyncBatchesBegun;
    private bool _asyncCoordinatorTelemetryLogged;

    /// <summary>Whether sessions that can run batches are driven by them; off, every session steps synchronously.
    /// Tests on a fake clock turn it off where the library's threads would race the frames.</summary>
    public bool AsynchronousForegroundAllowed { get; set; } = true;

    public int AsyncOrdinaryBatchTicks => _asyncOrdinaryBatchTicks;

    public int AsyncRecoveryBatchTicks => _asyncRecoveryBatchTicks;

    /// <summary>Batches begun in the asynchronous mode since start-up.</summary>
    public int AsyncBatchesBegun => _asyncBatchesBegun;

    /// <summary>Whether a world-tool gesture is active: its samples want small batches.</summary>
    private bool WorldToolGestureActive => _worldToolInput is { ActiveGesture.IsActive: true };

    /// <summary>The size of the next batch: none under one owed tick, the recovery batch to work off debt when no
    /// gesture needs fine samples, else at most the ordinary batch.</summary>
    public static int ResolveAsynchronousForegroundTickBatch(long owed, int ordinary, int recovery, bool gestureActive)
    {
        if (owed < 1)
        {
            return 0;
        }

        if (owed >= recovery && recovery > ordinary && !gestureActive)
        {
            return recovery;
        }

        return (int)Math.Min(ordinary, owed);
    }

    /// <summary>The recovery batch of a session: an override of 4 or 8, else 8 for ordinary hulls and the ordinary
    /// batch for heavy ones.</summary>
    public static int ResolveAsynchronousRecoveryBatchTicks(int overrideTicks, int ordinary, long primaryPoints) =>
        overrideTicks is 4 or 8 ? overrideTicks : primaryPoints < HeavyHullPoints ? DefaultAsyncRecoveryBatchTicks : ordinary;

    /// <summary>"divuvo_async_simulation=0" steps on the main thread; any value but 0 and 1 is reported.</summary>
    internal static bool AsyncSimulationWanted()
    {
        string? enabled = DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_async_simulation");
        DivuvoLaunchOptions.ReportUnless(enabled is "0" or "1", "divuvo_async_simulation", enabled, "0 or 1", "1");
        return enabled != "0";
    }

    private void ConfigureAsynchronousForegroundSimulation(IDivuvoHostSession session)
    {
        if (!_asyncForegroundConfigured)
        {
            _asyncForegroundConfigured = true;
            _asyncForegroundEnabled = AsyncSimulationWanted();
            string? ordinary = DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_async_ordinary_batch");
            if (ordinary is "2" or "4")
            {
                _asyncOrdinaryBatchOverrideTicks = ordinary == "2" ? 2 : 4;
            }
            else if (!string.IsNullOrEmpty(ordinary))
            {
                Log.Warning("DIVUVO_ASYNC_ORDINARY_BATCH_REJECTED reason=expected_2_or_4");
            }

            string? recovery = DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_async_recovery_batch");
            if (recovery is "4" or "8")
            {
                _asyncRecoveryBatchOverrideTicks = recovery == "4" ? 4 : 8;
            }
            else if (!string.IsNullOrEmpty(recovery))
            {
                Log.Warning("DIVUVO_ASYNC_RECOVERY_BATCH_REJECTED reason=expected_4_or_8");
            }

            _asyncOrdinaryBatchTicks = _asyncOrdinaryBatchOverrideTicks != 0 ? _asyncOrdinaryBatchOverrideTicks : DefaultAsyncOrdinaryBatchTicks;
        }

        if (session.SessionId == _asyncForegroundSessionId)
        {
            return;
        }

        // Input queued against another session's batch must never replay into this one.
        if (EnsureWorldToolInputForSession())
        {
            _worldToolInput!.ClearDeferredAsyncInput();
        }

        _asyncForegroundSessionId = session.SessionId;
        long primaryPoints = session.SnapshotInfo.PositionCount;
        if (primaryPoints < 0)
        {
            throw new OverflowException("Native primary point count overflowed");
        }

        _asyncRecoveryBatchTicks = ResolveAsynchronousRecoveryBatchTicks(_asyncRecoveryBatchOverrideTicks, _asyncOrdinaryBatchTicks, primaryPoints);
        _asyncPresentationTicks = 0;
        _asyncCoordinatorTelemetryLogged = false;
        _asyncLatePollFrame = -1;
        string recoverySource = _asyncRecoveryBatchOverrideTicks is 4 or 8 ? "launch_extra"
            : _asyncRecoveryBatchTicks == _asyncOrdinaryBatchTicks ? "heavy_hull" : "default";
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"DIVUVO_ASYNC_SIMULATION enabled={(_asyncForegroundEnabled ? 1 : 0)} physics_hz=64 exclusive_native_work=1 dropped_time=0 ordinary_batch_ticks={_asyncOrdinaryBatchTicks} ordinary_batch_source={(_asyncOrdinaryBatchOverrideTicks != 0 ? "launch_extra" : "default")} recovery_batch_ticks={_asyncRecoveryBatchTicks} recovery_batch_source={recoverySource} primary_points={primaryPoints} heavy_hull_points={HeavyHullPoints}"));
    }

    /// <summary>The per-frame part: take a completed batch and present it, or keep presenting motion while the
    /// library works.</summary>
    private void UpdateAsynchronousForegroundFrame(IDivuvoHostAsyncSession session)
    {
        try
        {
            ConfigureAsynchronousForegroundSimulation(session);
            if (!_asyncForegroundEnabled)
            {
                return;
            }

            double frameSeconds = Math.Max(0, App.Time.UnscaledDeltaTimeAsDouble);
            if (TryStartForegroundClockEpoch())
            {
                frameSeconds = 0;
            }

            _accumulator += frameSeconds;
            // A batch finished by force elsewhere (a new gesture, a full pointer queue) still waits to be observed.
            if ((session.HasAsyncWork || _lastAsyncBatchTicks != 0) && !TryCompleteAsynchronousForegroundBatch(session)
                && session.HasAsyncWork)
            {
                CaptureDeferredAsynchronousWorldInput();
                PresentInterpolatedShipMotionWithoutNativeTick(refocusCamera: false);
                return;
            }

            if (!ProcessAsynchronousWorldInput())
            {
                return;
            }

            PresentAsynchronousCompletedSnapshot(session);
        }
        catch (Exception exception)
        {
            EnterError(exception);
        }
    }

    private bool TryCompleteAsynchronousForegroundBatch(IDivuvoHostAsyncSession session)
    {
        long started = Stopwatch.GetTimestamp();
        if (!session.TryCompleteAsyncWork(out uint ticks, out double milliseconds))
        {
            return false;
        }

        ObserveAsynchronousForegroundCompletion(session, ticks, milliseconds, Stopwatch.GetTimestamp() - started);
        return true;
    }

    /// <summary>A batch finished: unexecuted ticks go back to the accumulator, the snapshot the batch left is read,
    /// and the counters and tick estimate learn from it.</summary>
    private void ObserveAsynchronousForegroundCompletion(IDivuvoHostAsyncSession session, uint ticks, double milliseconds, long pollTicks)
    {
        uint requested = _lastAsyncBatchTicks;
        _lastAsyncBatchTicks = 0;
        if (!_asyncBatchIsPreparation && requested > ticks)
        {
            _accumulator += (requested - ticks) * DivuvoSimulationTick.FixedTickSeconds;
        }

        if (!_asyncCoordinatorTelemetryLogged)
        {
            _asyncCoordinatorTelemetryLogged = true;
            Divuvo.Native.NativeApi.AsyncStepInfo info = session.GetAsyncStepInfo();
            Log.Info(string.Create(
                CultureInfo.InvariantCulture,
                $"DIVUVO_ASYNC_COORDINATOR session={session.SessionId} concurrent={info.ConcurrentPresentation} coordinator_tid={info.CoordinatorTid} coordinator_cpu={info.CoordinatorCurrentCpu} coordinator_migrations={info.CoordinatorMigrationCount} registered_native_threads={info.RegisteredNativeThreadCount} adpf_members={info.AdpfMemberThreadCount} membership_revision={info.AdpfMembershipRevision}"));
        }

        ObserveCompletedNativeTicks(session, ticks);
        _asyncPresentationTicks += ticks;
        _foregroundTickBudget.Observe(milliseconds, (int)ticks);
        long snapshotStart = Stopwatch.GetTimestamp();
        session.ReadCoherentSnapshot();
        AdoptFrameSnapshot();
        _features.FramePhases.Totals.Snapshot += ElapsedMilliseconds(snapshotStart);
        CaptureNativeCallDiagnostics(session, (int)ticks);
        // The batch ran on the library's worker; the main thread spent only the poll on it.
        _features.FramePhases.Totals.Native += milliseconds;
        _features.FramePhases.Totals.NativeWait += pollTicks * 1000.0 / Stopwatch.Frequency;
        _features.FramePhases.NoteBatch(milliseconds, (int)ticks);
    }

    private uint _lastAsyncBatchTicks;

    private void PresentAsynchronousCompletedSnapshot(IDivuvoHostSession session)
    {
        bool forced = SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: true, requireExactProjection: false);
        if (_asyncPresentationTicks == 0)
        {
            PresentInterpolatedShipMotionWithoutNativeTick(refocusCamera: false);
            return;
        }

        _asyncPresentationTicks = 0;
        long phase = Stopwatch.GetTimestamp();
        SynchronizeCompletedSnapshotControls(session);
        _features.FramePhases.Totals.Snapshot += ElapsedMilliseconds(phase);
        phase = Stopwatch.GetTimestamp();
        SynchronizeManagedEnvironmentState();
        DrainNativeEvents();
        _features.FramePhases.Totals.Events += ElapsedMilliseconds(phase);
        if (!_managedEmptyWorld)
        {
            phase = Stopwatch.GetTimestamp();
            UpdateShipPresentation(session);
            _features.FramePhases.Totals.Ship += ElapsedMilliseconds(phase);
            phase = Stopwatch.GetTimestamp();
            UpdateWorldPresentation(forced);
            _features.FramePhases.Totals.World += ElapsedMilliseconds(phase);
        }
        else
        {
            UpdateEmptyWorldPresentation();
        }

        _fullPresentationUpdatedThisFrame = true;
    }

    /// <summary>First step of the late world frame: a batch that finished during the frame is presented in the
    /// same frame.</summary>
    private void PollAsynchronousForegroundCompletionInLateUpdate()
    {
        if (!UseAsynchronousForegroundSimulation || _ports.Async is not { } session
            || !session.HasAsyncWork || _asyncBatchIsPreparation || _worldToolInput is { HasDeferredAsyncInput: true } || _restartRequested
            || _startForegroundClockOnNextUpdate || _asyncLatePollFrame == FrameCount)
        {
            return;
        }

        _asyncLatePollFrame = FrameCount;
        if (TryCompleteAsynchronousForegroundBatch(session))
        {
            RecenterCruisingWorldIfNeeded();
            PresentAsynchronousCompletedSnapshot(session);
        }
    }

    /// <summary>Last step of the late update: begin the next batch of owed ticks on the library's threads.</summary>
    private void ScheduleAsynchronousForegroundTicks()
    {
        if (!UseAsynchronousForegroundSimulation || _ports.Async is not { } session || session.HasAsyncWork
            || _worldToolInput is { HasDeferredAsyncInput: true } || _restartRequested || _startForegroundClockOnNextUpdate)
        {
            return;
        }

        // An unobserved completion would be lost under the next batch: count it first.
        if (_lastAsyncBatchTicks != 0)
        {
            TryCompleteAsynchronousForegroundBatch(session);
        }

        // A batch runs from here to the next frame, so between two batches is the one moment in this mode when a
        // world event the HUD or the living ocean asked for can reach the library.
        UpdateDeferredReferenceWorldEvent();
        UpdateWorldExperience();
        _features.Frame.Run(DivuvoFeaturePhase.Ticks);
        if (!PlaneGame)
        {
            GodModePumpSteps();
        }

        _features.RuntimeReport.CloseWindowBetweenBatches();
        ConfigureAsynchronousForegroundSimulation(session);
        if (!_asyncForegroundEnabled)
        {
            return;
        }

        long owed = (long)Math.Floor(_accumulator * 64);
        int batch = ResolveAsynchronousForegroundTickBatch(owed, _asyncOrdinaryBatchTicks, _asyncRecoveryBatchTicks, WorldToolGestureActive);
        if (batch == 0)
        {
            return;
        }

        // The first refusal holds the batch: a precision aim, a mapped gesture or an affine tool that cannot stage
        // its sample would otherwise run the ticks without it.
        if (_worldToolInput is { } tools
            && !(tools.PreparePrecisionAimMaterialTargetForNativeStep() && PreparePresentationMappedWorldToolForAsyncBatch()
                && tools.PrepareActiveAffineToolForNativeStep()))
        {
            return;
        }

        session.BeginAsyncTicks((uint)batch);
        _worldToolInput?.BeginDeferredAsyncInputJob();
        _asyncBatchIsPreparation = false;
        _lastAsyncBatchTicks = (uint)batch;
        _asyncBatchesBegun++;
        _accumulator -= batch * DivuvoSimulationTick.FixedTickSeconds;
    }

    /// <summary>Re-aims a gesture that began on the displayed pose before the batch; false holds the batch.</summary>
    private bool PreparePresentationMappedWorldToolForAsyncBatch() =>
        !UseAsynchronousForegroundSimulation || _worldToolInput is not { } tools || tools.PreparePresentationMappedWorldToolForAsyncBatch();

    /// <summary>After a batch was finished by force (the world is being suspended) its completion is taken at once,
    /// so its ticks are counted and its snapshot read before the pause.</summary>
    private void CompleteAsyncForegroundBatchAfterForcedFinish()
    {
        if (_ports.Async is { } session && _lastAsyncBatchTicks != 0
            && session.TryCompleteAsyncWork(out uint ticks, out double milliseconds))
        {
            ObserveAsynchronousForegroundCompletion(session, ticks, milliseconds, 0);
        }
    }
}
