using System.Globalization;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Raylib_cs;
using DirectorAction = Divuvo.World.Events.DivuvoWorldExperienceDirector.Action;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public const int RuntimePauseRequestCapacity = 16;

    /// <summary>A frame longer than this (a window drag, a debugger break, the whole machine stalling) starts the
    /// foreground clock again rather than being caught up.</summary>
    public const double StallSuspensionSeconds = 1.0;

    private bool _applicationFocusLost;
    private bool _applicationPauseRequested;
    private bool _tutorialWorldHeld;
    private bool _shipyardWorldHeld;
    private readonly bool[] _runtimePauseRequests = new bool[RuntimePauseRequestCapacity];
    private int _runtimePauseHead;
    private int _runtimePauseCount;
    private int _stallSuspensionCount;
    private bool _awayReturnPressHeld;
    private int _awayReturnCount;
    private int _suspensionChangeCount;

    /// <summary>How often the world went into or out of suspension.</summary>
    internal int SuspensionChangeCount => _suspensionChangeCount;

    public bool ApplicationFocusLost => _applicationFocusLost;

    public bool ApplicationPauseRequested => _applicationPauseRequested;

    public bool UserPaused => _userPaused;

    /// <summary>Frames so long that the foreground clock started again after them.</summary>
    public int StallSuspensionCount => _stallSuspensionCount;

    /// <summary>How often a press on a window the system still called away brought play back.</summary>
    internal int AwayReturnCount => _awayReturnCount;

    /// <summary>The press that brought play back from away is still held: it belongs to the card it landed on, never to
    /// the world or the keys under the card.</summary>
    internal bool AwayReturnPressHeld => _awayReturnPressHeld;

    /// <summary>The tutorial holds the world (for example while it shows a beat that must not move).</summary>
    public void SetTutorialWorldHeld(bool held)
    {
        _tutorialWorldHeld = held;
        ApplySuspendedState();
    }

    /// <summary>The shipyard holds the world while it is open. While it hides the world too, the yard's opaque board
    /// covers the whole screen, so the scene camera draws nothing a player could see and is off until the yard lets go.</summary>
    public void SetShipyardWorldHeld(bool held)
    {
        _shipyardWorldHeld = held;
        if (_sceneCamera is not null)
        {
            _sceneCamera.Enabled = !ShipyardWorldHidden;
        }
        ApplySuspendedState();
    }

    /// <summary>The player's pause: only while a ship runs.</summary>
    public void ToggleUserPause()
    {
        if (_state != AppState.Running || _session is null)
        {
            return;
        }

        _userPaused = !_userPaused;
        if (_userPaused)
        {
            _worldToolInput?.CancelAllInputGestures();
        }

        AnalyticsOnUserPauseChanged(_userPaused, null);
        ApplySuspendedState();
        RefreshControls();
    }

    /// <summary>A desktop window losing focus is the phone's focus loss: the world holds, under the pause card, until
    /// the window comes back; then it goes on by itself (the player's own pause is a different thing).</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        // The texts forget the device language they found, so a player on the system language who changed it
        // while away reads the new one from the next lookup on.
        Divuvo.Localisation.ApplicationFocus.Raise(hasFocus);
        if (!hasFocus)
        {
            _worldToolInput?.CancelAllInputGestures();
            MarkFrameSlicedShipLoadSuspended();
            _applicationFocusLost = true;
            ShareSheetNoteAway();
            SignalRuntimeBackgroundState();
            ApplySuspendedState();
            return;
        }

        _applicationFocusLost = false;
        ShareSheetNoteAway();
        SignalRuntimeBackgroundState();
        ApplySuspendedState();
        // The legacy controls draw their texts and pictures anew two frames after the window is back.
        _controls?.QueueGraphicsRefresh();
        NoteApplicationResumed();
        RequestAndroidSystemUiRestore();
        AdConfigOnReturnToGame();
    }

    /// <summary>Early in the frame: a window that the desktop still reports without the keyboard focus, but that
    /// the player presses on (a mouse button, or a key that reached it after all), is back in front: play comes back
    /// at once rather than waiting for a focus change that a desktop without a window manager, or one that stalled,
    /// may never send. The window asks for the focus as well. A minimised window takes no press, so only the focus
    /// hold is let go here. The press itself stays on the card until it is released.</summary>
    private void UpdateWindowAwayReturn()
    {
        EngineInput input = App.Input;
        if (_awayReturnPressHeld && !AnyMouseButtonHeld(input))
        {
            _awayReturnPressHeld = false;
        }

        if (!_applicationFocusLost || _applicationPauseRequested || !AnyPressThisFrame(input))
        {
            return;
        }

        _awayReturnPressHeld = AnyMouseButtonHeld(input);
        _awayReturnCount++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_HOST_FOCUS returned_by=press window_focused={(App.HasFocus ? 1 : 0)}"));
        App.RequestWindowFocus();
        OnApplicationFocus(true);
    }

    private static bool AnyMouseButtonHeld(EngineInput input) =>
        input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right) || input.GetMouseButton(MouseButton.Middle);

    private static bool AnyPressThisFrame(EngineInput input) =>
        input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right) || input.GetMouseButtonDown(MouseButton.Middle)
        || input.AnyKeyDown;

    /// <summary>Minimising (or hiding) the window is the phone's application pause.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            _features.Tutorial.EndAtApplicationPause();
        }

        AnalyticsOnApplicationPause(pauseStatus);
        if (pauseStatus)
        {
            _worldToolInput?.CancelAllInputGestures();
            MarkFrameSlicedShipLoadSuspended();
            _applicationPauseRequested = true;
            ShareSheetNoteAway();
            SignalRuntimeBackgroundState();
            ApplySuspendedState();
            return;
        }

        _applicationPauseRequested = false;
        ShareSheetNoteAway();
        SignalRuntimeBackgroundState();
        ApplySuspendedState();
        NoteApplicationResumed();
        RequestAndroidSystemUiRestore();
        AdConfigOnReturnToGame();
    }

    /// <summary>An open share sheet measures how long the game was away behind it.</summary>
    private void ShareSheetNoteAway() => _features.ShareAsk.NoteAway(_applicationPauseRequested || _applicationFocusLost);

    /// <summary>One rule for all six holds: the player's pause, the application paused, focus lost, and the holds
    /// of the tutorial, the shipyard and modal windows. It never throws: a native failure goes to the error state.</summary>
    public void ApplySuspendedState()
    {
        bool wanted = _userPaused || _applicationPauseRequested || _applicationFocusLost
            || _tutorialWorldHeld || _shipyardWorldHeld || _offersWorldHeld;
        if (wanted && !_suspended && !CompleteAsyncWorkBeforeSuspendingWorldGesture())
        {
            // A batch that cannot be completed yet: the rule is applied again on a later call.
            return;
        }

        if (wanted && !_suspended)
        {
            // Input captured for a batch belongs to a world that is about to stop.
            _worldToolInput?.ClearDeferredAsyncInput();
            if (!PrepareScenarioForSuspension())
            {
                return;
            }
        }

        if (wanted)
        {
            _worldToolInput?.CancelAllInputGestures();
        }

        if (_suspended == wanted)
        {
            RefreshTemplateHudNow();
            return;
        }

        _suspended = wanted;
        _suspensionChangeCount++;
        _cameraController.ResetSubpixelFollowEpoch();
        _features.Audio.SetWorldSuspended(wanted);
        OnWorldExperienceSuspended(wanted);
        // Time spent suspended is never caught up: the foreground clock starts again. The ship's published poses are
        // kept: they are all the paused world has to draw, and the tick after the hold follows on from the last one.
        _accumulator = 0;
        _startForegroundClockOnNextUpdate = true;
        if (_state != AppState.Running || _session is null)
        {
            return;
        }

        try
        {
            IDivuvoHostSession session = _session;
            if (session.RuntimeTransportEnabled)
            {
                QueueRuntimeSuspension(wanted);
                RefreshControls();
                return;
            }

            if (wanted)
            {
                SuspendNativeWorld(session);
            }
            else if (_ports.Async is { } native)
            {
                native.SetPaused(false);
            }

            RefreshControls();
        }
        catch (Exception exception)
        {
            EnterError(exception);
        }
    }

    /// <summary>A running scenario keeps its timeline across the hold: the batch in flight is completed at a tick
    /// boundary and actions run at that very tick are run again after the hold. False when that failed (the host is
    /// then in its error state).</summary>
    private bool PrepareScenarioForSuspension()
    {
        if (!ScenarioDirector.IsActive || _session is not { RuntimeTransportEnabled: false } session || _managedEmptyWorld)
        {
            return true;
        }

        try
        {
            if (session.HasAsyncWork)
            {
                session.CompleteAsyncWork(requestTickBoundary: true);
                CompleteAsyncForegroundBatchAfterForcedFinish();
            }

            ScenarioDirector.PrepareForSuspension(session.SnapshotInfo.Stamp.CompletedTick, 0);
            return true;
        }
        catch (Exception exception)
        {
            EnterError(exception);
            return false;
        }
    }

    /// <summary>The released session's poses are no pair for the next session's.</summary>
    private void ForgetPublishedShipMotion()
    {
        if (_worldPresentation is not { } presentation)
        {
            return;
        }

        presentation.PrimaryPublishedPoseStore?.ForgetActivePair();
        presentation.Secondary.ForgetPublishedMotion();
        presentation.Motion.Reset();
    }

    /// <summary>Going into suspension the world's automatic event offers are settled: a world event deferred from the
    /// HUD is forgotten, and a wave or tsunami the director started counts as accepted at the tick it went out,
    /// since the pause would otherwise leave it pending with the clock standing still.</summary>
    private void OnWorldExperienceSuspended(bool suspended)
    {
        if (!suspended)
        {
            return;
        }

        ForgetDeferredReferenceWorldEvent();
        _unavailableReferenceWorldEventUntil = 0;
        if (_worldPendingAction is DirectorAction.Wave or DirectorAction.Tsunami)
        {
            // Its analytics event went out when the director carried it out.
            _worldExperience.Accept(_worldPendingAction, _worldPendingTick);
        }

        _worldPendingAction = DirectorAction.None;
    }

    /// <summary>The world stops at a tick boundary: no manual time or electrical order is left to go out, nothing is
    /// held by a drag, the controls are neutral, and the last snapshot is read, presented and its events drained.</summary>
    private void SuspendNativeWorld(IDivuvoHostSession session)
    {
        _manualEnvironmentTimeQueued = false;
        if (_ports.Async is { } native)
        {
            native.SetPaused(true);
        }

        _worldToolInput?.ClearPendingElectricalControls();
        _worldToolInput?.ClearDragHeldManagedState();
        if (_ports.Async is { } paused)
        {
            paused.NeutralizeControlsForPause();
        }

        ReadCoherentSnapshotAndFlushElectricalControls(session);
        float timeOfDay = session.EnvironmentState.TimeOfDay;
        if (float.IsFinite(timeOfDay))
        {
            _queuedManualEnvironmentTime = Math.Clamp(timeOfDay, 0f, 1f);
            _manualSkyTimeOfDay = _queuedManualEnvironmentTime;
        }

        DrainNativeEvents();
        if (!_managedEmptyWorld)
        {
            UpdateShipPresentation(session);
        }
    }

    /// <summary>Before the world is suspended a batch in flight is completed, so nothing native is left running
    /// while the application is away.</summary>
    private bool CompleteAsyncWorkBeforeSuspendingWorldGesture()
    {
        IDivuvoHostSession? session = _session;
        if (session is null || !session.HasAsyncWork || _frameSlicedShipLoadActive)
        {
            // The frame-sliced load completes its own batch after the resume.
            return true;
        }

        try
        {
            session.CompleteAsyncWork(requestTickBoundary: true);
            CompleteAsyncForegroundBatchAfterForcedFinish();
            return true;
        }
        catch (Exception exception)
        {
            EnterError(exception);
            return false;
        }
    }

    /// <summary>Queues a pause (true) or resume (false) intent for the owned runtime.</summary>
    public void QueueRuntimeSuspension(bool suspended)
    {
        if (_runtimePauseCount == RuntimePauseRequestCapacity)
        {
            throw new InvalidOperationException("Runtime pause intent queue is full");
        }

        _runtimePauseRequests[(_runtimePauseHead + _runtimePauseCount) % RuntimePauseRequestCapacity] = suspended;
        _runtimePauseCount++;
        if (suspended)
        {
            _manualEnvironmentTimeQueued = false;
            _worldToolInput?.ClearPendingElectricalControls();
        }

        if (_ports.Runtime is not { RuntimeTransportEnabled: true } native)
        {
            return;
        }

        // Gesture terminals staged before the pause reach the runtime ahead of it.
        if (_runtimeRecenterPhase <= RuntimeRecenterPhase.DrainStaged && !PumpRuntimeToolInput(native))
        {
            throw new InvalidOperationException("Could not preserve input terminals before pause");
        }

        PumpRuntimePauseRequests(native);
    }

    /// <summary>Takes the oldest queued runtime pause intent; false when none waits.</summary>
    public bool TryTakeRuntimePauseRequest(out bool suspended)
    {
        if (_runtimePauseCount == 0)
        {
            suspended = false;
            return false;
        }

        suspended = _runtimePauseRequests[_runtimePauseHead];
        _runtimePauseHead = (_runtimePauseHead + 1) % RuntimePauseRequestCapacity;
        _runtimePauseCount--;
        return true;
    }

    /// <summary>On a desktop a frame can stall for seconds without any focus or pause change (the window dragged,
    /// a debugger break, a machine busy with other work). Such a frame is not a suspension (on a desktop that is the
    /// window minimised or its focus lost) and holds nothing: the foreground clock starts again instead of
    /// fast-forwarding the missed time, and a load under way follows its resume guard. Should the desktop report the
    /// focus lost across the stall and never give it back, a press on the window brings play back
    /// (<see cref="UpdateWindowAwayReturn"/>).</summary>
    private void NoteFrameStall()
    {
        double seconds = App.Time.UnscaledDeltaTimeAsDouble;
        if (seconds <= StallSuspensionSeconds || App.Time.FrameCount <= 1)
        {
            return;
        }

        _stallSuspensionCount++;
        _accumulator = 0;
        _startForegroundClockOnNextUpdate = true;
        MarkFrameSlicedShipLoadSuspended();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_HOST_STALL seconds={seconds:0.###} treated_as=clock_restart"));
    }
}
