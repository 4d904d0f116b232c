using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Shipyard;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public const int FrameSlicedPreSettleChunkTicks = 8;
    public const int FrameSlicedResumeGuardChunks = 4;
    public const int FrameSlicedResumeDelayFrames = 4;
    public const int MaximumFrameSlicedChunks = 128;

    public const string FrameSlicedLoadingStatusText = "LOADING SHIP  /  SETTLING";

    private bool _frameSlicedShipLoadActive;
    private bool _frameSlicedShipLoadCanCancel;
    private int _frameSlicedShipLoadGeneration = -1;
    private int _frameSlicedShipLoadSourceShipIndex = -1;
    private ShipLoadTimeline _frameSlicedShipLoadTimeline;
    private Routine? _frameSlicedShipLoadRoutine;
    private uint _frameSlicedShipLoadRemainingTicks;
    private bool _frameSlicedShipLoadResumeGuardPending;
    private long _frameSlicedShipLoadPhaseStart;
    private readonly long[] _frameSlicedShipLoadChunkStopwatchTicks = new long[MaximumFrameSlicedChunks];
    private int _frameSlicedShipLoadChunkTelemetryCount;
    private bool _frameSlicedShipLoadCadenceOverrideActive;
    private int _frameSlicedShipLoadPreviousTargetFrameRate;
    private int _frameSlicedShipLoadPreviousRenderFrameInterval;
    private IDivuvoShipTexture? _frameSlicedShipLoadStagedExterior;
    private GameObject? _bootstrapShipLoadStatus;
    private bool _resumeFrameSlicedShipLoadOnEnable;

    /// <summary>Longest a finished settle waits for the controls built beside it, s.</summary>
    private const double FrameSlicedControlsWaitSeconds = 10;

    public bool FrameSlicedShipLoadActive => _frameSlicedShipLoadActive;

    public bool FrameSlicedShipLoadCanCancel => _frameSlicedShipLoadCanCancel;

    public int FrameSlicedShipLoadGeneration => _frameSlicedShipLoadGeneration;

    public uint FrameSlicedShipLoadRemainingTicks => _frameSlicedShipLoadRemainingTicks;

    /// <summary>The timeline of the load under way (or the last one armed).</summary>
    public ShipLoadTimeline FrameSlicedShipLoadTimeline => _frameSlicedShipLoadTimeline;

    /// <summary>The code-built status overlay, shown while no HUD carries the loading status.</summary>
    public GameObject? BootstrapShipLoadStatus => _bootstrapShipLoadStatus;

    /// <summary>The application is away (paused or unfocused): the load neither begins nor polls native work.</summary>
    private bool FrameSlicedShipLoadSuspended => _applicationPauseRequested || _applicationFocusLost;

    /// <summary>Starts a load spread over frames: the pre-settle runs in small asynchronous batches, one per frame,
    /// behind the loading status.</summary>
    public void ArmFrameSlicedShipLoad(ShipLoadTimeline timeline)
    {
        if (_frameSlicedShipLoadActive)
        {
            throw new InvalidOperationException("A frame-sliced ship load is already active");
        }

        AdvanceFrameSlicedShipLoadGeneration();
        timeline.FrameSlicedPreSettle = true;
        _frameSlicedShipLoadTimeline = timeline;
        _frameSlicedShipLoadResumeGuardPending = false;
        _frameSlicedShipLoadRemainingTicks = PreSettleTicks;
        _frameSlicedShipLoadChunkTelemetryCount = 0;
        _frameSlicedShipLoadSourceShipIndex = FindRuntimeShipIndex(timeline.SourceShipId);

        _frameSlicedShipLoadActive = true;
        _restartRequested = false;
        Consent.LoadBlockedSeconds = 0;
        ConsentOnFrameSlicedLoadArmed(timeline.Reason ?? "load");
        _acceptInput = false;
        _state = AppState.Loading;
        _frameSlicedShipLoadCanCancel = _session is not null && _frameSlicedShipLoadSourceShipIndex >= 0;
        // Whatever the player held on the old ship lets go now: the world stops taking input until the new one runs.
        _worldToolInput?.CancelAllInputGestures();

        int generation = _frameSlicedShipLoadGeneration;
        try
        {
            BeginFrameSlicedShipLoadCadenceOverride(ref _frameSlicedShipLoadTimeline);
            SetFrameSlicedShipLoadStatus(true);
            // The controls show the load at once (the restart key, say, is not offered while it runs).
            RefreshControls();
            _frameSlicedShipLoadRoutine = StartRoutine(RunFrameSlicedShipLoad(generation))
                ?? throw new InvalidOperationException("Frame-sliced ship load quarnet did not start");
        }
        catch (Exception exception)
        {
            AbortFrameSlicedShipLoad(stopRoutine: true);
            EnterError(exception);
        }
    }

    public bool IsFrameSlicedShipLoadGenerationActive(int generation) =>
        _frameSlicedShipLoadActive && generation == _frameSlicedShipLoadGeneration;

    public static uint ResolveFrameSlicedPreSettleChunkTicks(uint remainingTicks, bool forceSingleTick) =>
        Math.Min(remainingTicks, forceSingleTick ? 1u : FrameSlicedPreSettleChunkTicks);

    private void RecordFrameSlicedShipLoadChunkDuration(long chunkStopwatchTicks)
    {
        if (_frameSlicedShipLoadChunkTelemetryCount < MaximumFrameSlicedChunks)
        {
            _frameSlicedShipLoadChunkStopwatchTicks[_frameSlicedShipLoadChunkTelemetryCount++] = Math.Max(0, chunkStopwatchTicks);
        }
    }

    private void FinalizeFrameSlicedShipLoadChunkPercentile()
    {
        _frameSlicedShipLoadTimeline.PreSettleP95ChunkTicks =
            Percentile95(_frameSlicedShipLoadChunkStopwatchTicks, _frameSlicedShipLoadChunkTelemetryCount);
    }

    /// <summary>The 95th percentile of the first <paramref name="count"/> durations, sorting them in place; 0 for
    /// none.</summary>
    public static long Percentile95(long[] durations, int count)
    {
        if (count <= 0)
        {
            return 0;
        }

        // Insertion sort: at most 128 entries, and no allocation.
        for (int i = 1; i < count; i++)
        {
            long value = durations[i];
            int j = i - 1;
            while (j >= 0 && durations[j] > value)
            {
                durations[j + 1] = durations[j];
                j--;
            }

            durations[j + 1] = value;
        }

        int index = Math.Min(count - 1, Math.Max(0, ((count * 95) + 99) / 100 - 1));
        return durations[index];
    }

    /// <summary>With the cadence override in force, whether the engine draws this frame; otherwise true.</summary>
    public bool IsFrameSlicedShipLoadFrameRendering() =>
        !_frameSlicedShipLoadCadenceOverrideActive || App.WillThisFrameRender;

    private void BeginFrameSlicedShipLoadCadenceOverride(ref ShipLoadTimeline timeline)
    {
        EngineApp app = App;
        if (enableHighCadenceFrameSlicedShipLoad && !_frameSlicedShipLoadCadenceOverrideActive)
        {
            _frameSlicedShipLoadPreviousTargetFrameRate = app.TargetFrameRate;
            _frameSlicedShipLoadPreviousRenderFrameInterval = Math.Max(1, app.RenderFrameInterval);
            if (_frameSlicedShipLoadPreviousTargetFrameRate is >= 1 and <= 59)
            {
                // Update at up to 60 a second but draw every second frame at most: more load frames per drawn one.
                app.TargetFrameRate = 60;
                app.RenderFrameInterval = Math.Max(2, _frameSlicedShipLoadPreviousRenderFrameInterval);
                _frameSlicedShipLoadCadenceOverrideActive = true;
            }
        }

        timeline.LoadingTargetFrameRate = app.TargetFrameRate;
        timeline.LoadingRenderFrameInterval = app.RenderFrameInterval;
    }

    private void RestoreFrameSlicedShipLoadCadenceNoThrow()
    {
        try
        {
            if (_frameSlicedShipLoadCadenceOverrideActive)
            {
                App.TargetFrameRate = _frameSlicedShipLoadPreviousTargetFrameRate;
                App.RenderFrameInterval = Math.Max(1, _frameSlicedShipLoadPreviousRenderFrameInterval);
            }
        }
        catch (Exception exception)
        {
            Log.Warning("Could not restore ship loading cadence: " + exception.Message);
        }
        finally
        {
            _frameSlicedShipLoadCadenceOverrideActive = false;
        }
    }

    /// <summary>Where a load tells the player it runs: the main HUD's shell shows its own loading card from the HUD
    /// state, a template HUD without one says it on its status line, and only a game with no HUD at all shows the
    /// code-built overlay, and then only while the loading screen does not cover the game.</summary>
    private void SetFrameSlicedShipLoadStatus(bool visible)
    {
        DivuvoHudView? hud = TemplateHud;
        hud?.SetStatus(visible && hud.Shell is null ? "LOADING SHIP  /  SETTLING" : string.Empty);
        SetBootstrapShipLoadStatus(visible && hud is null && !LoadingScreenVisible);
    }

    private void ClearFrameSlicedShipLoadStatusNoThrow()
    {
        try
        {
            SetFrameSlicedShipLoadStatus(false);
        }
        catch (Exception exception)
        {
            Log.Warning("Could not clear ship loading HUD status: " + exception.Message);
        }
    }

    private void SetBootstrapShipLoadStatus(bool visible)
    {
        if (!visible)
        {
            if (_bootstrapShipLoadStatus is { } existing)
            {
                _bootstrapShipLoadStatus = null;
                existing.SetActive(false);
                EngineObject.Destroy(existing);
            }

            return;
        }

        if (_bootstrapShipLoadStatus is not null)
        {
            return;
        }

        GameObject root = RectTransform.Create("Initial Ship Loading Status", Transform).GameObject;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 32000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 1f;

        var panelTransform = RectTransform.Create("Loading Panel", root.Transform);
        panelTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 100));
        var panel = panelTransform.GameObject.AddComponent<Image>();
        panel.Color = new UiColor(0.015f, 0.05f, 0.08f, 0.94f);
        panel.RaycastTarget = false;

        var labelTransform = RectTransform.Create("Loading Label", panelTransform);
        labelTransform.Stretch();
        var label = labelTransform.GameObject.AddComponent<TextLabel>();
        label.FontSize = 32;
        label.Color = UiColor.White;
        label.Alignment = TextAlignment.Center;
        label.RaycastTarget = false;
        label.Text = ReferenceUiText.T("loading_ship");
        _bootstrapShipLoadStatus = root;
    }

    private void FinishFrameSlicedShipLoad()
    {
        // A finished load keeps the frame rate chosen for the new ship.
        _frameSlicedShipLoadCadenceOverrideActive = false;
        ClearFrameSlicedShipLoadStatusNoThrow();
        ResetFrameSlicedShipLoadFields();
    }

    private void FailFrameSlicedShipLoad(Exception exception)
    {
        FinalizeFrameSlicedShipLoadChunkPercentile();
        ShipLoadTimeline copy = _frameSlicedShipLoadTimeline;
        AbortFrameSlicedShipLoad(stopRoutine: false);
        LogAndroidShipLoadTerminal(copy, succeeded: false, exception);
        EnterError(exception);
    }

    /// <summary>Ends a load without finishing it: the routine (when asked) stops, the generation moves on so a
    /// running routine ends at its next check, and the cadence and status are put back.</summary>
    public void AbortFrameSlicedShipLoad(bool stopRoutine)
    {
        if (stopRoutine && _frameSlicedShipLoadRoutine is { } routine)
        {
            StopRoutine(routine);
        }

        AdvanceFrameSlicedShipLoadGeneration();
        ReleaseFrameSlicedShipExteriorTexture();
        RestoreFrameSlicedShipLoadCadenceNoThrow();
        ClearFrameSlicedShipLoadStatusNoThrow();
        ResetFrameSlicedShipLoadFields();
    }

    /// <summary>The exterior of the ship being loaded is kept aside until the load completes, so the ship on screen
    /// keeps its own picture meanwhile.</summary>
    private void StageFrameSlicedShipExteriorTexture()
    {
        ReleaseFrameSlicedShipExteriorTexture();
        _frameSlicedShipLoadStagedExterior = LoadSelectedShipExteriorTexture();
    }

    private void CommitFrameSlicedShipExteriorTexture()
    {
        IDivuvoShipTexture staged = _frameSlicedShipLoadStagedExterior
            ?? throw new InvalidOperationException("Frame-sliced ship exterior was not staged");
        _frameSlicedShipLoadStagedExterior = null;
        DivuvoRuntimeShipRegistry.FinishExterior(staged);
        CommitSelectedShipExteriorTexture(staged);
    }

    private void ReleaseFrameSlicedShipExteriorTexture()
    {
        IDivuvoShipTexture? staged = _frameSlicedShipLoadStagedExterior;
        _frameSlicedShipLoadStagedExterior = null;
        if (staged is not null && !ReferenceEquals(staged, _shipExteriorTexture))
        {
            staged.Release();
            _releasedShipExteriorTextureCount++;
        }
    }

    private void ResetFrameSlicedShipLoadFields()
    {
        _frameSlicedShipLoadActive = false;
        _frameSlicedShipLoadCanCancel = false;
        _frameSlicedShipLoadRoutine = null;
        _frameSlicedShipLoadRemainingTicks = 0;
        _frameSlicedShipLoadResumeGuardPending = false;
        _frameSlicedShipLoadSourceShipIndex = -1;
        _frameSlicedShipLoadChunkTelemetryCount = 0;
    }

    private void AdvanceFrameSlicedShipLoadGeneration()
    {
        _frameSlicedShipLoadGeneration = _frameSlicedShipLoadGeneration == -1 ? 1 : _frameSlicedShipLoadGeneration + 1;
        if (_frameSlicedShipLoadGeneration == 0)
        {
            _frameSlicedShipLoadGeneration = 1;
        }
    }

    /// <summary>A pause or focus loss during a load: the next chunk must follow the resume guard.</summary>
    private void MarkFrameSlicedShipLoadSuspended()
    {
        if (_frameSlicedShipLoadActive)
        {
            _frameSlicedShipLoadResumeGuardPending = true;
        }
    }

    /// <summary>The first rendered frame of a load stamps its timeline; the load's creation waits for it.</summary>
    private void StampFrameSlicedShipLoadPresentation()
    {
        if (_frameSlicedShipLoadActive && _frameSlicedShipLoadTimeline.LoadingPresentationTimestamp == 0
            && IsFrameSlicedShipLoadFrameRendering())
        {
            _frameSlicedShipLoadTimeline.LoadingPresentationTimestamp = Stopwatch.GetTimestamp();
            _frameSlicedShipLoadTimeline.LoadingPresentationFrame = FrameCount;
        }
    }

    private int FindRuntimeShipIndex(string? shipId) => string.IsNullOrEmpty(shipId) ? -1 : IndexOfShip(shipId);

    private IEnumerator RunFrameSlicedShipLoad(int generation)
    {
        yield return null;
        if (!IsFrameSlicedShipLoadGenerationActive(generation))
        {
            yield break;
        }

        while (_frameSlicedShipLoadTimeline.LoadingPresentationTimestamp == 0)
        {
            yield return null;
            if (!IsFrameSlicedShipLoadGenerationActive(generation))
            {
                yield break;
            }
        }

        while (FrameSlicedShipLoadSuspended)
        {
            yield return null;
            if (!IsFrameSlicedShipLoadGenerationActive(generation))
            {
                yield break;
            }
        }

        _frameSlicedShipLoadCanCancel = false;
        BeginNewSessionCore(ref _frameSlicedShipLoadTimeline, deferPreSettle: true);
        if (!IsFrameSlicedShipLoadGenerationActive(generation) || _state == AppState.Error || _session is null)
        {
            if (_state == AppState.Error && IsFrameSlicedShipLoadGenerationActive(generation))
            {
                AbortFrameSlicedShipLoad(stopRoutine: false);
            }

            yield break;
        }

        _frameSlicedShipLoadTimeline.ActivePhase = "pre_settle";
        // PERF: while the ship settles on the simulation's threads, pool threads decode the pictures the world
        // presentation's build will load, so that build (on the main thread, after the settle) only uploads them.
        // Only before the first build: the effect pictures and several catalogues are kept from then on, so a later
        // load would decode pictures nobody takes.
        if (EngineApp.Current is { IsHeadless: false } window && _effectTextures is null)
        {
            Presentation.Effects.DivuvoEffectTextureSet.KeepPicturesInBlocks(window.Resources);
            window.Resources.KeepInBlocks(Presentation.DivuvoCloudCatalog.AtlasResourcePath);
            window.Resources.PrefetchImages(Presentation.DivuvoWorldPresentation.PicturesOfItsBuild);
        }

        int guardedChunks = 0;
        while (_frameSlicedShipLoadRemainingTicks > 0)
        {
            bool waited = false;
            while (FrameSlicedShipLoadSuspended)
            {
                waited = true;
                yield return null;
                if (!IsFrameSlicedShipLoadGenerationActive(generation))
                {
                    yield break;
                }
            }

            if (waited || _frameSlicedShipLoadResumeGuardPending)
            {
                _frameSlicedShipLoadResumeGuardPending = false;
                guardedChunks = FrameSlicedResumeGuardChunks;
                _frameSlicedShipLoadTimeline.PreSettleLastResumeDelayFrame = FrameCount;
                for (int i = 0; i < FrameSlicedResumeDelayFrames; i++)
                {
                    yield return null;
                    if (!IsFrameSlicedShipLoadGenerationActive(generation))
                    {
                        yield break;
                    }
                }

                continue;
            }

            bool guarded = guardedChunks > 0;
            uint chunk = ResolveFrameSlicedPreSettleChunkTicks(_frameSlicedShipLoadRemainingTicks, guarded);
            if (guarded)
            {
                guardedChunks--;
            }

            bool final = chunk >= _frameSlicedShipLoadRemainingTicks;
            if (!TryBeginFrameSlicedChunk(chunk, final))
            {
                yield break;
            }

            uint completedTicks = 0;
            double nativeMilliseconds = 0;
            bool done = false;
            // One chunk is taken per frame, never waited for in the frame that began it, so the loading screen moves
            // however heavy the ship. A game whose background work is joined (under test, on a clock of its own) waits in
            // the next frame for the chunk to finish: the settle takes the same frames on any machine.
            bool joined = BackgroundWork.Joined;
            while (!done)
            {
                yield return null;
                if (!IsFrameSlicedShipLoadGenerationActive(generation))
                {
                    yield break;
                }

                if (FrameSlicedShipLoadSuspended)
                {
                    _frameSlicedShipLoadResumeGuardPending = true;
                    continue;
                }

                if (!TryPollFrameSlicedChunk(chunk, out done, out completedTicks, out nativeMilliseconds))
                {
                    yield break;
                }

                if (!done && joined && !TryWaitFrameSlicedChunk(chunk, out done, out completedTicks, out nativeMilliseconds))
                {
                    yield break;
                }
            }

            if (!TryAccountFrameSlicedChunk(chunk, completedTicks, nativeMilliseconds, guarded, final))
            {
                yield break;
            }
        }

        // The staged exterior picture must be painted before the ship shows with it.
        while (!DivuvoRuntimeShipRegistry.ExteriorReady(_frameSlicedShipLoadStagedExterior) || FrameSlicedShipLoadSuspended)
        {
            yield return null;
            if (!IsFrameSlicedShipLoadGenerationActive(generation))
            {
                yield break;
            }
        }

        // The offline gate, then the consent dialog, may hold the finished pre-settle; both waits are bounded on a
        // desktop (the gate never holds where ads are unsupported, and the dialog waits for the player's answer).
        // The gate's clock starts at this load: a load given up while the gate held leaves no arrival behind that
        // would cut the next load's wait for the connectivity check short.
        _features.OfflineBlock.ForgetGateArrival();
        while (FrameSlicedLoadHeldByOfflineGate())
        {
            yield return null;
            if (!IsFrameSlicedShipLoadGenerationActive(generation))
            {
                yield break;
            }
        }

        _features.OfflineBlock.LoadParked = false;
        _features.OfflineBlock.ForgetGateArrival();
        while (FrameSlicedLoadHeldByConsent())
        {
            yield return null;
            if (!IsFrameSlicedShipLoadGenerationActive(generation))
            {
                yield break;
            }
        }

        Consent.LoadParked = false;
        // The controls are built a few pieces a frame beside the settle, by the HUD's own frame step; the ship is not
        // shown before they are whole, or the frame that finished them at once would stall the first moments of play.
        // A build that never ends (its step no longer runs) is let go after a while: the HUD then finishes at once.
        long controlsWaitStart = Stopwatch.GetTimestamp();
        while (TemplateHudBuildPending && Stopwatch.GetElapsedTime(controlsWaitStart).TotalSeconds < FrameSlicedControlsWaitSeconds)
        {
            yield return null;
            if (!IsFrameSlicedShipLoadGenerationActive(generation))
            {
                yield break;
            }
        }

        while (FrameSlicedShipLoadSuspended)
        {
            yield return null;
            if (!IsFrameSlicedShipLoadGenerationActive(generation))
            {
                yield break;
            }
        }

        try
        {
            long snapshotStart = Stopwatch.GetTimestamp();
            _session!.ReadCoherentSnapshot();
            _frameSlicedShipLoadTimeline.FinalSnapshotTicks += Math.Max(0, Stopwatch.GetTimestamp() - snapshotStart);
            _frameSlicedShipLoadTimeline.PreSettleMaximumChunkTicks = Math.Max(
                _frameSlicedShipLoadTimeline.PreSettleMaximumChunkTicks, 0);
            _frameSlicedShipLoadPhaseStart = Stopwatch.GetTimestamp();
            CommitFrameSlicedShipExteriorTexture();
            CompleteNewSessionAfterPreSettle(ref _frameSlicedShipLoadTimeline, ref _frameSlicedShipLoadPhaseStart);
            FinishFrameSlicedShipLoad();
        }
        catch (Exception exception)
        {
            FailFrameSlicedShipLoad(exception);
        }
    }

    /// <summary>Begins one chunk on the library's threads; a later frame's poll takes its completion.</summary>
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

    /// <summary>Polls the chunk in flight until it completes, for a game whose background work is joined; false when
    /// the load failed.</summary>
    private bool TryWaitFrameSlicedChunk(uint chunk, out bool done, out uint completedTicks, out double nativeMilliseconds)
    {
        while (true)
        {
            if (!TryPollFrameSlicedChunk(chunk, out done, out completedTicks, out nativeMilliseconds))
            {
                return false;
            }

            if (done)
            {
                return true;
            }

            Thread.Sleep(1);
        }
    }

    private bool TryPollFrameSlicedChunk(uint chunk, out bool done, out uint completedTicks, out double nativeMilliseconds)
    {
        done = false;
        completedTicks = chunk;
        nativeMilliseconds = 0;
        try
        {
            done = _session!.TryCompleteAsyncWork(out completedTicks, out nativeMilliseconds);

            if (done && completedTicks != chunk)
            {
                throw new InvalidOperationException("Asynchronous ship preparation returned incomplete work");
            }

            return true;
        }
        catch (Exception exception)
        {
            FailFrameSlicedShipLoad(exception);
            return false;
        }
    }

    private bool TryAccountFrameSlicedChunk(uint chunk, uint completedTicks, double nativeMilliseconds, bool guarded, bool final)
    {
        try
        {
            // The chunk's cost is the library's own time for it, not the frame's wall time.
            long ticks = Math.Max(0, (long)(nativeMilliseconds * Stopwatch.Frequency / 1000.0));
            RecordFrameSlicedShipLoadChunkDuration(ticks);
            ref ShipLoadTimeline t = ref _frameSlicedShipLoadTimeline;
            t.PreSettleStopwatchTicks += ticks;
            t.PreSettleMaximumChunkTicks = Math.Max(t.PreSettleMaximumChunkTicks, ticks);
            t.PreSettleChunkCount++;
            t.PreSettleSimulationTicks += completedTicks;
            _frameSlicedShipLoadRemainingTicks -= chunk;
            if (guarded)
            {
                t.PreSettleResumeGuardChunkCount++;
                t.PreSettleLastResumeGuardChunkTicks = chunk;
                t.PreSettleLastResumeGuardChunkFrame = FrameCount;
            }

            if (final)
            {
                FinalizeFrameSlicedShipLoadChunkPercentile();
            }

            return true;
        }
        catch (Exception exception)
        {
            FailFrameSlicedShipLoad(exception);
            return false;
        }
    }
}
