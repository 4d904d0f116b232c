/*
 * Loads a ship over many frames behind the loading screen, so the pre-settle simulation never has
 * to run in one go. ArmFrameSlicedShipLoad resets the shared load fields and starts
 * RunFrameSlicedShipLoad, which waits until ObserveFrameSlicedShipLoadLateUpdate has stamped a
 * rendered loading frame, creates the session, then begins, polls and accounts one chunk at a time
 * until no ticks remain. Success goes through CompleteFrameSlicedShipLoad to
 * FinishFrameSlicedShipLoad; a failed chunk or completion goes through FailFrameSlicedShipLoad to
 * AbortFrameSlicedShipLoad. The generation number ties the routine to its load, so it must be
 * checked again after every yield before shared state is touched.
 */
using System.Collections;
using System.Diagnostics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>
    /// Upper limit for one chunk: 128 ticks without interruption take 16 chunks.
    /// </summary>
    public const int FrameSlicedPreSettleChunkTicks = 8;
    /// <summary>
    /// Number of single-tick chunks run after the application was held, before full chunks return.
    /// </summary>
    public const int FrameSlicedResumeGuardChunks = 4;
    /// <summary>
    /// Frames left idle after a hold ends, before the next chunk begins.
    /// </summary>
    public const int FrameSlicedResumeDelayFrames = 4;

    private bool _frameSlicedShipLoadActive;
    /// <summary>
    /// True only between arming and the start of session creation, and only if there is a session
    /// and a known source ship to go back to.
    /// </summary>
    private bool _frameSlicedShipLoadCanCancel;
    /// <summary>
    /// Identifies the current load. Arming and aborting both advance it, which makes a routine
    /// holding an older number stop.
    /// </summary>
    private int _frameSlicedShipLoadGeneration;
    private int _frameSlicedShipLoadSourceShipIndex = -1;
    private ShipLoadTimeline _frameSlicedShipLoadTimeline;
    private Routine? _frameSlicedShipLoadRoutine;
    /// <summary>
    /// Ticks not yet accounted. A chunk in flight is still included until AccountFrameSlicedChunk
    /// subtracts it.
    /// </summary>
    private uint _frameSlicedShipLoadRemainingTicks;
    private long _frameSlicedShipLoadPhaseStart;
    /// <summary>
    /// One duration per chunk, in Stopwatch ticks. A chunk covers at least one tick, so a load of
    /// up to 128 ticks fits even if all its chunks are single ticks; further entries are dropped.
    /// </summary>
    private readonly long[] _frameSlicedShipLoadChunkStopwatchTicks = new long[128];
    private int _frameSlicedShipLoadChunkTelemetryCount;
    /// <summary>
    /// Owned by the load while set: an abort releases it, and a commit clears the field before
    /// handing it on.
    /// </summary>
    private IDivuvoShipTexture? _frameSlicedShipLoadStagedExterior;
    /// <summary>
    /// Set only when the frame rate was really changed, so a restore writes the saved values back
    /// only if there is something to undo.
    /// </summary>
    private bool _frameSlicedShipLoadCadenceOverrideActive;
    private int _frameSlicedShipLoadPreviousTargetFrameRate;
    private int _frameSlicedShipLoadPreviousRenderFrameInterval;

    internal bool FrameSlicedShipLoadActive => _frameSlicedShipLoadActive;

    /// <summary>
    /// Pause and focus loss are separate signals, and either one holds the load; it goes on when
    /// both are clear.
    /// </summary>
    private bool ApplicationHeld => _applicationPauseRequested || _applicationFocusLost;

    /// <summary>Starts a load spread over frames behind the loading screen. Arming while one runs is a fault.</summary>
    private void ArmFrameSlicedShipLoad(ShipLoadTimeline timeline)
    {
        if (_frameSlicedShipLoadActive)
        {
            throw new InvalidOperationException("A frame-sliced ship load is already active");
        }

        // Advance first, so a routine left from an earlier load fails its next check rather than
        // working on the fields reset below.
        _frameSlicedShipLoadGeneration = NextGeneration(_frameSlicedShipLoadGeneration);
        timeline.FrameSlicedPreSettle = true;
        _frameSlicedShipLoadTimeline = timeline;
        _frameSlicedShipLoadResumeGuardPending = false;
        _frameSlicedShipLoadRemainingTicks = PreSettleTicks;
        _frameSlicedShipLoadChunkTelemetryCount = 0;
        _frameSlicedShipLoadSourceShipIndex = IndexOfShip(timeline.SourceShipId);
        _frameSlicedShipLoadActive = true;
        _restartRequested = false;
        _acceptInput = false;
        _state = AppState.Loading;
        // A negative index means the source ship was not found, and then there is nothing to
        // return to.
        _frameSlicedShipLoadCanCancel = _session is not null && _frameSlicedShipLoadSourceShipIndex >= 0;
        // The load is already marked active here, so a failure must go through the abort;
        // otherwise every later arming would throw.
        try
        {
            BeginFrameSlicedShipLoadCadenceOverride();
            ShowLoadingScreen();
            _frameSlicedShipLoadRoutine = StartRoutine(RunFrameSlicedShipLoad(_frameSlicedShipLoadGeneration))
                ?? throw new InvalidOperationException("Frame-sliced ship load quarnet did not start");
        }
        catch (Exception exception)
        {
            AbortFrameSlicedShipLoad(stopRoutine: true);
            EnterError(exception);
        }
    }

    /// <summary>
    /// Zero is skipped, so no load ever gets the field's initial value: 7 gives 8, but -1 gives 1.
    /// </summary>
    private static int NextGeneration(int generation) => generation + 1 == 0 ? 1 : generation + 1;

    private bool IsFrameSlicedShipLoadGenerationActive(int generation) =>
        _frameSlicedShipLoadActive && generation == _frameSlicedShipLoadGeneration;

    /// <summary>
    /// The result never exceeds what remains: 20 ticks left give 8, 3 left give 3, and a forced
    /// single tick gives 1. With nothing left it is 0.
    /// </summary>
    public static uint ResolveFrameSlicedPreSettleChunkTicks(uint remainingTicks, bool forceSingleTick) =>
        Math.Min(remainingTicks, forceSingleTick ? 1u : FrameSlicedPreSettleChunkTicks);

    private void RecordFrameSlicedShipLoadChunkDuration(long chunkStopwatchTicks)
    {
        if (_frameSlicedShipLoadChunkTelemetryCount < _frameSlicedShipLoadChunkStopwatchTicks.Length)
        {
            _frameSlicedShipLoadChunkStopwatchTicks[_frameSlicedShipLoadChunkTelemetryCount++] = Math.Max(0, chunkStopwatchTicks);
        }
    }

    /// <summary>The 95th percentile of the recorded chunk durations (0 with none); sorts them in place.</summary>
    public static long Percentile95(long[] durations, int count)
    {
        if (count <= 0)
        {
            return 0;
        }

        Array.Sort(durations, 0, count);
        // Nearest rank, rounded up with integer arithmetic, then made zero-based. For 20 entries
        // (1900 + 99) / 100 - 1 is 18, the 19th smallest; for 16 entries it is 15, the largest.
        int index = Math.Min(count - 1, Math.Max(0, (count * 95 + 99) / 100 - 1));
        return durations[index];
    }

    /// <summary>
    /// The sort loses the chunk order, so this runs only when no further chunk will be recorded:
    /// after the final one or on failure.
    /// </summary>
    private void FinalizeFrameSlicedShipLoadChunkPercentile() =>
        _frameSlicedShipLoadTimeline.PreSettleP95ChunkTicks =
            Percentile95(_frameSlicedShipLoadChunkStopwatchTicks, _frameSlicedShipLoadChunkTelemetryCount);

    /// <summary>The load frame by frame: session creation, the 128 pre-settle ticks in asynchronous chunks (one in
    /// flight, polled from the next frame), the gates, the first snapshot and the completion. Every wait re-checks the
    /// generation, so an aborted or superseded load just stops.</summary>
    private IEnumerator RunFrameSlicedShipLoad(int generation)
    {
        int resumeGuardChunks = 0;
        // Keeps session creation out of the step that starts the routine.
        yield return null;
        // Session creation runs in one piece within a frame, so the loading screen must have been
        // rendered first. The armed timeline has to arrive with a zero timestamp, or this wait
        // ends at once.
        while (IsFrameSlicedShipLoadGenerationActive(generation) && _frameSlicedShipLoadTimeline.LoadingPresentationTimestamp == 0)
        {
            yield return null;
        }

        while (IsFrameSlicedShipLoadGenerationActive(generation) && ApplicationHeld)
        {
            yield return null;
        }

        if (!IsFrameSlicedShipLoadGenerationActive(generation))
        {
            yield break;
        }

        // Cleared before creation begins, because from here on the old session can no longer be
        // counted on.
        _frameSlicedShipLoadCanCancel = false;
        BeginNewSessionCore(ref _frameSlicedShipLoadTimeline, deferPreSettle: true);
        // Creation can end in the error state or without a session and not throw, so the outcome
        // is read from the host's state.
        if (!IsFrameSlicedShipLoadGenerationActive(generation) || _state == AppState.Error || _session is null)
        {
            yield break;
        }

        // The player controls are built with the HUD, which a later build adds; until then nothing waits for them.
        while (_frameSlicedShipLoadRemainingTicks > 0)
        {
            bool waitedForResume = false;
            while (IsFrameSlicedShipLoadGenerationActive(generation) && ApplicationHeld)
            {
                waitedForResume = true;
                yield return null;
            }

            if (!IsFrameSlicedShipLoadGenerationActive(generation))
            {
                yield break;
            }

            // After a hold the load eases back in: a few idle frames, then single-tick chunks. A
            // hold with all 128 ticks left gives 4 chunks of 1, 15 of 8 and a last one of 4, 20 in
            // all.
            if (waitedForResume || _frameSlicedShipLoadResumeGuardPending)
            {
                _frameSlicedShipLoadResumeGuardPending = false;
                resumeGuardChunks = FrameSlicedResumeGuardChunks;
                _frameSlicedShipLoadTimeline.PreSettleLastResumeDelayFrame = FrameCount;
                for (int i = 0; i < FrameSlicedResumeDelayFrames; i++)
                {
                    yield return null;
                    if (!IsFrameSlicedShipLoadGenerationActive(generation))
                    {
                        yield break;
                    }
                }

                // Back to the top without starting a chunk, so a hold still present after the
                // delay is waited out and followed by a new delay.
                continue;
            }

            bool guarded = resumeGuardChunks > 0;
            if (guarded)
            {
                resumeGuardChunks--;
            }

            uint chunk = ResolveFrameSlicedPreSettleChunkTicks(_frameSlicedShipLoadRemainingTicks, guarded);
            // Compared before the chunk is subtracted, so it is true exactly when this chunk uses
            // up the remaining ticks; the flag tells the library to end the preparation with it.
            bool final = chunk >= _frameSlicedShipLoadRemainingTicks;
            if (!TryBeginFrameSlicedChunk(chunk, final))
            {
                yield break;
            }

            uint completedTicks = 0;
            double nativeMilliseconds = 0;
            // Yields before each poll, so a chunk always has at least until the next frame and
            // only one is in flight at a time.
            while (true)
            {
                yield return null;
                if (!IsFrameSlicedShipLoadGenerationActive(generation))
                {
                    yield break;
                }

                // The batch stays in flight unpolled during a hold. The flag makes the next chunk,
                // if there is one, start with the resume delay.
                if (ApplicationHeld)
                {
                    _frameSlicedShipLoadResumeGuardPending = true;
                    continue;
                }

                int polled = PollFrameSlicedChunk(chunk, out completedTicks, out nativeMilliseconds);
                // The poll has already failed the load and entered the error state, so the routine
                // only has to end.
                if (polled < 0)
                {
                    yield break;
                }

                if (polled > 0)
                {
                    break;
                }
            }

            AccountFrameSlicedChunk(chunk, guarded, nativeMilliseconds);
            if (final)
            {
                FinalizeFrameSlicedShipLoadChunkPercentile();
            }
        }

        // Baked exteriors are painted before they ship; only shipyard pictures could still be painting.
        while (IsFrameSlicedShipLoadGenerationActive(generation) && ApplicationHeld)
        {
            yield return null;
        }

        if (!IsFrameSlicedShipLoadGenerationActive(generation))
        {
            yield break;
        }

        // Both gates return false in this build, so this loop is left without yielding.
        while (IsFrameSlicedShipLoadGenerationActive(generation) && (OfflineGateHolds(LoadingScreenVisible) || ConsentHoldsShipLoad()))
        {
            yield return null;
        }

        // Checked again because a hold may begin while a gate is being waited on.
        while (IsFrameSlicedShipLoadGenerationActive(generation) && ApplicationHeld)
        {
            yield return null;
        }

        if (!IsFrameSlicedShipLoadGenerationActive(generation))
        {
            yield break;
        }

        try
        {
            CompleteFrameSlicedShipLoad();
        }
        catch (Exception exception)
        {
            FailFrameSlicedShipLoad(exception);
        }
    }

    // The chunk helpers catch here because a routine cannot yield inside a try with a catch; a throw fails the load.
    private bool TryBeginFrameSlicedChunk(uint chunk, bool final)
    {
        try
        {
            _session!.BeginAsyncPreparation(chunk, final);
            return true;
        }
        catch (Exception exception)
        {
            FailFrameSlicedShipLoad(exception);
            return false;
        }
    }

    /// <summary>1 when the chunk completed, 0 while it runs, -1 when it failed (the load is failed then).</summary>
    private int PollFrameSlicedChunk(uint chunk, out uint completedTicks, out double nativeMilliseconds)
    {
        try
        {
            if (!_session!.TryCompleteAsyncWork(out completedTicks, out nativeMilliseconds))
            {
                return 0;
            }

            // A chunk that stops short would make the remaining count wrong, so it fails the load
            // instead of being accounted in part.
            if (completedTicks != chunk)
            {
                throw new InvalidOperationException("Asynchronous ship preparation returned incomplete work");
            }

            return 1;
        }
        catch (Exception exception)
        {
            completedTicks = 0;
            nativeMilliseconds = 0;
            FailFrameSlicedShipLoad(exception);
            return -1;
        }
    }

    private void AccountFrameSlicedChunk(uint chunk, bool guarded, double nativeMilliseconds)
    {
        // Milliseconds to Stopwatch ticks: 2.5 ms at a frequency of 10,000,000 gives 25,000. This
        // is the time reported by the library, so frames spent waiting for the poll do not count.
        long ticks = Math.Max(0, (long)(nativeMilliseconds * Stopwatch.Frequency / 1000));
        RecordFrameSlicedShipLoadChunkDuration(ticks);
        // A reference to the field, so the sums below are written to the load's own timeline.
        ref ShipLoadTimeline t = ref _frameSlicedShipLoadTimeline;
        t.PreSettleStopwatchTicks += ticks;
        t.PreSettleMaximumChunkTicks = Math.Max(t.PreSettleMaximumChunkTicks, ticks);
        t.PreSettleChunkCount++;
        t.PreSettleSimulationTicks += chunk;
        // Cannot wrap below zero, since the chunk was limited to this same remaining count.
        _frameSlicedShipLoadRemainingTicks -= chunk;
        if (guarded)
        {
            t.PreSettleResumeGuardChunkCount++;
            t.PreSettleLastResumeGuardChunkTicks = chunk;
            t.PreSettleLastResumeGuardChunkFrame = FrameCount;
        }
    }

    /// <summary>
    /// The order matters: the snapshot is read before the new session is completed, and the load is
    /// marked finished last, so an exception from any earlier step still finds an active load to
    /// abort.
    /// </summary>
    private void CompleteFrameSlicedShipLoad()
    {
        long started = Stopwatch.GetTimestamp();
        _session!.ReadCoherentSnapshot();
        _frameSlicedShipLoadTimeline.FinalSnapshotTicks += Math.Max(0, Stopwatch.GetTimestamp() - started);
        // Stamped after the snapshot read, so that time is not counted again in the phase that
        // follows.
        _frameSlicedShipLoadPhaseStart = Stopwatch.GetTimestamp();
        CommitFrameSlicedShipExteriorTexture();
        CompleteNewSessionAfterPreSettle(ref _frameSlicedShipLoadTimeline, ref _frameSlicedShipLoadPhaseStart);
        FinishFrameSlicedShipLoad();
    }

    private void FailFrameSlicedShipLoad(Exception exception)
    {
        // Must come before the abort, which sets the number of recorded durations to zero.
        FinalizeFrameSlicedShipLoadChunkPercentile();
        ShipLoadTimeline failed = _frameSlicedShipLoadTimeline;
        // The routine is not stopped from outside because this is called from within it; it ends
        // by itself on return.
        AbortFrameSlicedShipLoad(stopRoutine: false);
        LogAndroidShipLoadTerminal(failed, succeeded: false, exception);
        EnterError(exception);
    }

    /// <summary>
    /// Leaves the generation alone, since the routine has no work after this and the next arming
    /// advances it.
    /// </summary>
    private void FinishFrameSlicedShipLoad()
    {
        _frameSlicedShipLoadActive = false;
        _frameSlicedShipLoadCanCancel = false;
        _frameSlicedShipLoadRemainingTicks = 0;
        _frameSlicedShipLoadSourceShipIndex = -1;
        _frameSlicedShipLoadRoutine = null;
        _frameSlicedShipLoadStagedExterior = null;
        _frameSlicedShipLoadResumeGuardPending = false;
        // The frame rate chosen for the new ship stays; only the override's mark goes.
        _frameSlicedShipLoadCadenceOverrideActive = false;
    }

    /// <summary>Stops a load where it stands: the generation moves on, so a routine still waiting ends at its next
    /// check, and the staged exterior is handed back.</summary>
    private void AbortFrameSlicedShipLoad(bool stopRoutine)
    {
        if (stopRoutine && _frameSlicedShipLoadRoutine is { } routine)
        {
            StopRoutine(routine);
        }

        _frameSlicedShipLoadRoutine = null;
        _frameSlicedShipLoadGeneration = NextGeneration(_frameSlicedShipLoadGeneration);
        _frameSlicedShipLoadStagedExterior?.Release();
        _frameSlicedShipLoadStagedExterior = null;
        RestoreFrameSlicedShipLoadCadenceNoThrow();
        _frameSlicedShipLoadActive = false;
        _frameSlicedShipLoadCanCancel = false;
        _frameSlicedShipLoadRemainingTicks = 0;
        _frameSlicedShipLoadSourceShipIndex = -1;
        _frameSlicedShipLoadResumeGuardPending = false;
        _frameSlicedShipLoadChunkTelemetryCount = 0;
    }

    /// <summary>
    /// Holds at most one staged texture. The field is cleared before the new load, so if loading
    /// throws, the abort does not release the old texture a second time.
    /// </summary>
    private void StageFrameSlicedShipExteriorTexture()
    {
        _frameSlicedShipLoadStagedExterior?.Release();
        _frameSlicedShipLoadStagedExterior = null;
        _frameSlicedShipLoadStagedExterior = LoadSelectedShipExteriorTexture();
    }

    private void CommitFrameSlicedShipExteriorTexture()
    {
        if (_frameSlicedShipLoadStagedExterior is { } staged)
        {
            // Ownership passes on here: with the field cleared first, an abort after a failing
            // commit does not release a texture that was already handed over.
            _frameSlicedShipLoadStagedExterior = null;
            CommitSelectedShipExteriorTexture(staged);
        }
    }

    /// <summary>While loading on a device capped below 60 frames a second, update at 60 and render every second
    /// frame. Desktop frame rates are 60 or unlimited, so this normally changes nothing.</summary>
    private void BeginFrameSlicedShipLoadCadenceOverride()
    {
        // The mark also protects the saved values: a second call would otherwise store the raised
        // rate as the one to restore.
        if (enableHighCadenceFrameSlicedShipLoad && !_frameSlicedShipLoadCadenceOverrideActive)
        {
            _frameSlicedShipLoadPreviousTargetFrameRate = App.TargetFrameRate;
            _frameSlicedShipLoadPreviousRenderFrameInterval = Math.Max(1, App.RenderFrameInterval);
            // A target of 30 with interval 1 becomes 60 with interval 2, still 30 rendered frames
            // a second. An interval already above 2 is kept, and targets of zero, below zero or
            // from 60 up are left alone.
            if (_frameSlicedShipLoadPreviousTargetFrameRate is >= 1 and <= 59)
            {
                App.TargetFrameRate = 60;
                App.RenderFrameInterval = Math.Max(2, _frameSlicedShipLoadPreviousRenderFrameInterval);
                _frameSlicedShipLoadCadenceOverrideActive = true;
            }
        }

        // Records the rates in force during the load, whether or not they were changed.
        _frameSlicedShipLoadTimeline.LoadingTargetFrameRate = App.TargetFrameRate;
        _frameSlicedShipLoadTimeline.LoadingRenderFrameInterval = App.RenderFrameInterval;
    }

    /// <summary>
    /// Runs inside the abort, so a failing platform call is logged rather than thrown; the cleanup
    /// after it must still happen. The mark is cleared in either case.
    /// </summary>
    private void RestoreFrameSlicedShipLoadCadenceNoThrow()
    {
        if (_frameSlicedShipLoadCadenceOverrideActive)
        {
            try
            {
                App.TargetFrameRate = _frameSlicedShipLoadPreviousTargetFrameRate;
                App.RenderFrameInterval = Math.Max(1, _frameSlicedShipLoadPreviousRenderFrameInterval);
            }
            catch (Exception exception)
            {
                Log.Warning("Could not restore ship loading cadence: " + exception.Message);
            }
        }

        _frameSlicedShipLoadCadenceOverrideActive = false;
    }

    /// <summary>
    /// Under the override some updates render nothing, so the engine is asked; without it each
    /// update is taken as rendered.
    /// </summary>
    private bool IsFrameSlicedShipLoadFrameRendering() => !_frameSlicedShipLoadCadenceOverrideActive || App.WillThisFrameRender;

    /// <summary>Stamps the first rendered frame of the load, which lets the load's routine create the session.</summary>
    private void ObserveFrameSlicedShipLoadLateUpdate()
    {
        if (_frameSlicedShipLoadActive && _frameSlicedShipLoadTimeline.LoadingPresentationTimestamp == 0 && IsFrameSlicedShipLoadFrameRendering())
        {
            // Zero means not yet stamped, so the value is kept at 1 or more.
            _frameSlicedShipLoadTimeline.LoadingPresentationTimestamp = Math.Max(1, Stopwatch.GetTimestamp());
            _frameSlicedShipLoadTimeline.LoadingPresentationFrame = FrameCount;
        }
    }

    // A desktop build has no connectivity gate and asks for consent outside the load, so neither ever holds it.
    private static bool OfflineGateHolds(bool loadingScreenVisible) => false;

    private static bool ConsentHoldsShipLoad() => false;
}
