using System.Diagnostics;
using Divuvo.Features;
using Raylib_cs;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private double _runtimeLegacyClockSampleTime;
    private int _runtimeLegacyClockSampleFrame = -1;
    private bool _fullPresentationUpdatedThisFrame;
    private bool _oceanPresentationUpdatedThisFrame;
    private bool _asyncForegroundEnabled = true;

    private double _androidRuntimeSecondaryPresentationMilliseconds;

    /// <summary>True when the frame loop drives the session in asynchronous batches: a session that can run them,
    /// playing, not suspended and not loading.</summary>
    public bool UseAsynchronousForegroundSimulation =>
        _asyncForegroundEnabled && AsynchronousForegroundAllowed && _ports.Async is { RuntimeTransportEnabled: false }
        && !_frameSlicedShipLoadActive && !_suspended && _state == AppState.Running;

    /// <summary>Whether presentation is decoupled from stepping (runtime transport or asynchronous batches).</summary>
    public bool UsesAsynchronousPresentation =>
        _session is { RuntimeTransportEnabled: true } || UseAsynchronousForegroundSimulation;

    protected override void Update()
    {
        _features.Frame.Run(DivuvoFeaturePhase.Keys);
        if (!_tolvaneGameStarted)
        {
            UpdateLoadingScreen();
            return;
        }

        NoteFrameStall();
        UpdateWindowAwayReturn();
        _runtimeLegacyClockSampleTime = RealTime;
        _runtimeLegacyClockSampleFrame = FrameCount;
        // The world's render target is chosen before any feature runs, so every feature of the frame draws and maps
        // touches through the same target.
        if (!App.IsHeadless)
        {
            UpdateWorldRenderTarget(App);
            KeepOffersWorldFrozen();
        }

        // The per-feature updates of the menus, rentals, prompts and worlds join here as those features arrive.
        UpdateLoadingScreen();
        UpdatePauseScreen();
        _features.Frame.Run(DivuvoFeaturePhase.Early);
        UpdateFeaturesBeforeOffers();
        OffersHoldWorld();
        UpdateFeaturesAfterOffers();
        UpdateAndroidSystemUiRestore();
        UpdatePresentationExperimentsFrame();

        _skipAndroidFrameTimingForCurrentFrame = false;
        BeginFrameWorkDiagnostics();
        _fullPresentationUpdatedThisFrame = false;
        _oceanPresentationUpdatedThisFrame = false;

        // Escape is the Android back key.
        if (App.Input.GetKeyDown(KeyboardKey.Escape) && !Divuvo.Meta.Ads.DivuvoOverlayScreen.AnyOpen && HandleBackKey())
        {
            // A cancelled ship load has changed the session under this frame.
            return;
        }

        UpdateWorldKey();
        if (_autoRestartPending)
        {
            _autoRestartPending = false;
            if (_state == AppState.Error)
            {
                ReferenceRestart();
            }
        }

        UpdateErrorScreenInput();
        // A plane restart or the way back to the sea, armed behind the veil, loads once the veil has been drawn: it
        // asks for the new session, which the step below begins, so the old one takes no further tick.
        _features.PlaneMode.UpdatePendingLoad();
        if (_restartRequested)
        {
            _restartRequested = false;
            BeginNewSession();
            return;
        }

        UpdateDeferredReferenceWorldEvent();
        try
        {
            UpdateRuntimeGripRelease();
        }
        catch (Exception exception)
        {
            EnterError(exception);
            return;
        }

        UpdateCameraControllerFrame();
        UpdateTutorialBeforeInput();
        IDivuvoHostSession? session = _session;
        if (session is { RuntimeTransportEnabled: true } && _ports.Runtime is { } owned && _state == AppState.Running)
        {
            UpdateOwnedRuntimeFrame(session, owned);
            return;
        }

        if (_state != AppState.Running || session is null || _suspended)
        {
            return;
        }

        if (UseAsynchronousForegroundSimulation)
        {
            UpdateAsynchronousForegroundFrame(_ports.Async!);
            return;
        }

        UpdateSynchronousForegroundFrame(session);
    }

    protected override void LateUpdate()
    {
        if (!_tolvaneGameStarted)
        {
            return;
        }

        UpdateTutorialViewPresentationIfMissed();
        StampFrameSlicedShipLoadPresentation();
        if (_frameSlicedShipLoadActive)
        {
            return;
        }

        long lateStart = _features.FrameDiagnostics.WallClock();
        IDivuvoHostSession? session = _session;
        if (_state == AppState.Running && session is not null && !ShipyardWorldHidden)
        {
            try
            {
                PollAsynchronousForegroundCompletionInLateUpdate();
                if (!session.HasAsyncWork)
                {
                    ReconcileVisibleWorldPresentation();
                }

                bool asynchronousPresentation = UsesAsynchronousPresentation;
                // The frame's features, from the one list in DivuvoFeatureSet.BuildFrame: a new session is told to
                // them all before the first of them runs a frame of it. What flies, swims or strikes moves first, so
                // the camera follows and projects the world as they left it this frame.
                _features.Frame.BeginSessionIfNew(session.SessionId);
                _features.Frame.Run(DivuvoFeaturePhase.Flyers);
                if (UsesAsynchronousPresentation)
                {
                    RefocusCamera();
                }

                ApplyLaunchCameraViewOnce();
                RefreshLateFrameView(session, asynchronousPresentation);

                long started = Stopwatch.GetTimestamp();
                _features.Frame.Run(DivuvoFeaturePhase.World);
                UpdateWorldFrame();
                _features.Frame.Run(DivuvoFeaturePhase.AfterWorld);
                _androidRuntimeSecondaryPresentationMilliseconds += ElapsedMilliseconds(started);
            }
            catch (Exception exception)
            {
                EnterError(exception);
            }
        }

        _features.Frame.Run(DivuvoFeaturePhase.Late);
        // The controls show the frame's world as its features left it, and never read the session while a batch of
        // its ticks runs in the library.
        long controlsStart = Stopwatch.GetTimestamp();
        if (_session is not { HasAsyncWork: true })
        {
            RefreshControlsIfDue();
        }

        _features.FramePhases.Totals.Controls += ElapsedMilliseconds(controlsStart);
        EndFrameWorkDiagnostics(lateStart);
        UpdateFrameGovernorAndTelemetry();
        StartNextStepping();
        // The warm-ups come last, in frames calm enough for a small step of work nobody waits for.
        _features.WarmupCadence.NoteHostTime(_features.FrameDiagnostics.ActiveWorkStart);
        _features.Frame.Run(DivuvoFeaturePhase.Warmups);
    }

    /// <summary>The late frame's last stepping work, after the controls have read the frame's world: the runtime takes
    /// the world before the next batch is scheduled, so the frame it starts in begins no batch (the host-driven roads
    /// are off once its transport runs) and the next frame is already its; a batch begun here runs until the next
    /// frame takes it.</summary>
    private void StartNextStepping()
    {
        if (_state != AppState.Running || _session is null || ShipyardWorldHidden)
        {
            return;
        }

        try
        {
            TryBeginConfiguredOwnedRuntimeSimulation();
            ScheduleAsynchronousForegroundTicks();
        }
        catch (Exception exception)
        {
            EnterError(exception);
        }
    }

    private static double ElapsedMilliseconds(long since) =>
        Math.Max(0, Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;
}
