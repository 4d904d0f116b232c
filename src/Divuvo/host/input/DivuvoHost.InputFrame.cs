using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Presentation;
using Divuvo.Meta.AnalyticsObservers;

namespace Divuvo.Host;

// World-tool input bound to the host's live session: the pipeline is rebuilt whenever the session changes, and
// the mouse is read against the view the player sees.
public sealed partial class DivuvoHost
{
    private readonly DivuvoInputRouter _inputRouter = new();
    private readonly DivuvoRoutedWorldPointer _routedWorldPointer = new();
    private readonly DivuvoCameraGestureRelay _cameraGestures = new();
    private bool _inputRouterInitialized;
    private ulong _worldToolInputSessionId;
    private DivuvoToolGuidePresentation? _toolGuidePresentation;

    /// <summary>The guides drawn over the world for the tool in hand (none before the first session).</summary>
    internal DivuvoToolGuidePresentation? ToolGuides => _toolGuidePresentation;

    internal DivuvoInputRouter InputRouter => _inputRouter;

    /// <summary>The world tool's end of the router.</summary>
    internal DivuvoRoutedWorldPointer RoutedWorldPointer => _routedWorldPointer;

    /// <summary>The camera's end of the router: the pan or pinch gesture in flight, for the view.</summary>
    public DivuvoCameraGestureRelay CameraGestures => _cameraGestures;

    /// <summary>The router takes pointers while the host accepts input and plays, not suspended, or held only by the
    /// first-run lesson (its beat's stroke starts while the world waits for it), and no HUD surface holds the world's
    /// pointer: a drag under way ends when a page or sheet comes over it.</summary>
    internal bool RouterAllowsInput => _acceptInput && _state == AppState.Running && (!_suspended || SuspendedOnlyByTutorial) && !IsHudBlockingWorldInput;

    private bool SuspendedOnlyByTutorial =>
        _tutorialWorldHeld && !_userPaused && !_applicationPauseRequested && !_applicationFocusLost && !_shipyardWorldHeld && !_offersWorldHeld;

    /// <summary>Once per rendered frame, after the HUD's refresh (so "over the HUD" is this frame's answer) and
    /// before world input: the router splits the mouse between the HUD, the world tool and the camera.</summary>
    private void UpdateInputRouterFrame()
    {
        if (!_inputRouterInitialized)
        {
            _inputRouter.Initialize(() => RouterAllowsInput, () => !_managedEmptyWorld && SelectedToolDefinition.IsWorldTool,
                _routedWorldPointer, _cameraGestures);
            _inputRouter.SetWorldPointMap(ScreenToCameraPixels);
            _inputRouter.SetPointerOverUi(finger => finger == 0 && IsPointerOverHud);
            _cameraGestures.SetCamera(new CameraControllerGestures(this));
            _inputRouterInitialized = true;
        }

        _routedWorldPointer.BeginFrame();
        _inputRouter.Update(App.Input);
    }

    /// <summary>Screen pixels to the camera's render-target pixels (the same point while the world draws full size).</summary>
    internal System.Numerics.Vector2 ScreenToCameraPixels(System.Numerics.Vector2 screen)
    {
        int screenWidth = App.Input.ScreenWidth;
        int screenHeight = App.Input.ScreenHeight;
        if (_worldRenderTarget is null)
        {
            return screen;
        }

        (int cameraWidth, int cameraHeight) = GameCameraPixelSize(screenWidth, screenHeight);
        return DivuvoWorldToolInput.ScreenToCameraPixels(screen, screenWidth, screenHeight, cameraWidth, cameraHeight);
    }

    /// <summary>The definition of the selected tool (the bare catalogue row before a session exists).</summary>
    public DivuvoToolDefinition SelectedToolDefinition =>
        _worldToolInput?.SelectedToolDefinition ?? DivuvoToolCatalog.Row(DivuvoToolSelection.Smash);

    /// <summary>Tools may be picked while input is accepted and the world runs with a session, outside the empty
    /// world and with no pause or focus loss holding input.</summary>
    public bool CanSelectTool => _acceptInput && _state == AppState.Running && _session is not null && !_managedEmptyWorld
        && !_applicationPauseRequested && !_applicationFocusLost && !_suspended;

    /// <summary>Makes a player tool the selected one when tools may be picked; gestures in flight are cancelled.</summary>
    public void SelectTool(DivuvoToolSelection selection)
    {
        if (CanSelectTool && EnsureWorldToolInputForSession() && DivuvoToolCatalog.IndexOf(_worldToolInput!.PlayerTools, selection) >= 0)
        {
            DivuvoToolSelection previous = _worldToolInput.SelectedTool;
            _worldToolInput.SelectTool(selection);
            if (previous != selection)
            {
                AnalyticsOnToolSelected(previous, selection);
            }

            _features.Tutorial.ObserveToolSelected(selection);
        }
    }

    /// <summary>The HUD keeps the pointer (drawer, menus, shipyard); the HUD sets it while it holds world input.</summary>
    public bool IsHudBlockingWorldInput
    {
        // A game-drawn full-screen screen (a rewarded video, the consent dialog) and the shown template HUD's pages and
        // popups, the ship dock and the rent window take the pointer from the world as well, and so does the press
        // that brought play back to a window that was away, until it is released.
        get => _hudBlockingWorldInput || _templateHudBlocksWorldInput || _awayReturnPressHeld || Divuvo.Meta.Ads.DivuvoOverlayScreen.AnyOpen || DocksHoldPointer;
        internal set => _hudBlockingWorldInput = value;
    }

    private bool _hudBlockingWorldInput;

    /// <summary>Once per frame, before the native step: keyboard shortcuts and the mouse become tool commands.</summary>
    private void UpdateWorldToolInputFrame()
    {
        if (!EnsureWorldToolInputForSession() || _managedEmptyWorld)
        {
            return;
        }

        if (!TryBuildFrameWorldInputCamera(out CameraView camera, out int renderTargetWidth, out int renderTargetHeight))
        {
            return;
        }

        UpdateWorldToolInput(App.Input, camera, IsHudBlockingWorldInput, pointerOverUi: IsPointerOverHud, renderTargetWidth, renderTargetHeight);
    }

    /// <summary>This frame's input camera, with the guides set to the screen; false (and no camera for the tools)
    /// while the window or the view has no size.</summary>
    private bool TryBuildFrameWorldInputCamera(out CameraView camera, out int renderTargetWidth, out int renderTargetHeight)
    {
        int screenWidth = App.Input.ScreenWidth;
        int screenHeight = App.Input.ScreenHeight;
        (int cameraWidth, int cameraHeight) = GameCameraPixelSize(screenWidth, screenHeight);
        renderTargetWidth = _worldRenderTarget is null ? 0 : cameraWidth;
        renderTargetHeight = _worldRenderTarget is null ? 0 : cameraHeight;
        if (!TryBuildWorldInputCamera(screenWidth, screenHeight, cameraWidth, cameraHeight, out camera)
            || !TryBuildWorldInputCamera(screenWidth, screenHeight, screenWidth, screenHeight, out CameraView screenView))
        {
            _worldToolInput!.ClearCamera();
            return false;
        }

        // The guides draw on the screen; the tools read the camera's own pixels (the world target's when reduced).
        _toolGuidePresentation?.SetView(screenView);
        _features.ToolVfx.SetView(screenView);
        return true;
    }

    /// <summary>The tool a new session starts with: the helicopter stays in hand, every other tool (the camera
    /// too) gives way to the hammer so the mouse acts on the new ship at once.</summary>
    internal static DivuvoToolSelection ToolInHandForNewSession(DivuvoToolSelection? previous) =>
        previous == DivuvoToolSelection.Helicopter ? DivuvoToolSelection.Helicopter : DivuvoToolSelection.Smash;

    /// <summary>The pipeline follows the live session: a new session gets its own player tools.</summary>
    private bool EnsureWorldToolInputForSession()
    {
        if (_ports.Library is not { } native || _state != AppState.Running)
        {
            if (_worldToolInput is not null && _session is null)
            {
                DetachWorldToolInput();
                _worldToolInputSessionId = 0;
            }

            return false;
        }

        if (_worldToolInput is null || _worldToolInputSessionId != native.SessionId)
        {
            DivuvoToolSelection selection = ToolInHandForNewSession(_worldToolInput?.SelectedTool);
            DivuvoWorldToolInput input = AttachWorldToolInput(new HostInputServices(this), _inputRouter);
            input.SelectTool(selection);
            if (_toolGuidePresentation is null)
            {
                _toolGuidePresentation = new DivuvoToolGuidePresentation();
                App.RegisterDrawer(_toolGuidePresentation);
                App.RegisterDrawer(_features.ToolVfx);
            }

            input.SetToolGuidePresentation(_toolGuidePresentation);
            input.SetToolVfx(_features.ToolVfx);
            _worldToolInputSessionId = native.SessionId;
        }

        return true;
    }

    // The view the camera controller shows: the same framing the scene camera and the snapshot view draw.
    private bool TryBuildWorldInputCamera(int screenWidth, int screenHeight, int pixelWidth, int pixelHeight, out CameraView camera)
    {
        camera = default;
        DivuvoCameraFraming framing = CameraFraming;
        if (screenWidth < 1 || screenHeight < 1 || pixelWidth < 1 || pixelHeight < 1 || !(framing.Width > 0f) || !(framing.Height > 0f))
        {
            return false;
        }

        float scale = framing.ScaleFor(screenWidth, screenHeight);
        Matrix4x4 placement = Matrix4x4.CreateTranslation(framing.CentreX, framing.CentreY, -10f);
        camera = new CameraView(placement, screenHeight * 0.5f / scale, pixelWidth / (float)pixelHeight, 0.3f, 1000f,
            0, 0, pixelWidth, pixelHeight);
        return true;
    }

    /// <summary>The camera controller as the router's camera receiver.</summary>
    private sealed class CameraControllerGestures(DivuvoHost host) : IDivuvoPointerGestureSink
    {
        public void OnPointerGestureBegin(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch) =>
            host._cameraController.OnPointerGestureBegin(gestureId, primaryPosition, secondaryPosition, isMultiTouch);

        public void OnPointerGestureUpdate(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch) =>
            host._cameraController.OnPointerGestureUpdate(gestureId, primaryPosition, secondaryPosition, isMultiTouch);

        public void OnPointerGestureEnd(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch) =>
            host._cameraController.OnPointerGestureEnd(gestureId);

        public void OnPointerGestureCancel(ulong gestureId) => host._cameraController.OnPointerGestureCancel(gestureId);
    }

    /// <summary>The host services the input pipeline calls back into.</summary>
    private sealed class HostInputServices : IDivuvoInputHost
    {
        private readonly DivuvoHost _host;

        public HostInputServices(DivuvoHost host) => _host = host;

        public bool HudBlocksWorldInput => _host.IsHudBlockingWorldInput;

        public bool AcceptsWorldInput => _host._acceptInput && _host._state == AppState.Running && !_host._suspended && _host._session is not null;

        public bool IsEmptyManagedWorld => _host._managedEmptyWorld;

        public bool RestartRequested => _host._restartRequested;

        public void EnterError(Exception error) => _host.EnterError(error);

        public void RuntimeEvent(string eventType, string detail) => _host.LogAndroidRuntimeEvent(eventType, detail);

        public void RequestRestart(string reason) => _host.RequestRestart(reason);

        public bool TutorialAcceptPointerBegin(ulong gestureId, ref System.Numerics.Vector2 position) =>
            _host._features.Tutorial.AcceptPointerBegin(gestureId, ref position);

        public void TutorialSnapPointer(ulong gestureId, ref System.Numerics.Vector2 position) => _host._features.Tutorial.SnapPointer(gestureId, ref position);

        public void TutorialFinishPointer(ulong gestureId, ref System.Numerics.Vector2 position, bool cancelled) =>
            _host._features.Tutorial.FinishPointer(gestureId, ref position, cancelled);

        public void TutorialObserveToolSample(NativeApi.ToolId tool, NativeApi.ToolPhase phase, ulong gestureId, Vector2 world) =>
            _host._features.Tutorial.ObserveToolSample(tool, phase, gestureId, world);

        public void FitCamera() => _host.FitCameraToShip();

        public void StartStorm() => _host.StartStorm();

        public void AllGesturesCancelled() => _host._features.Helicopter.LetGoOfEngineTools();

        public void HelmCommand() => _host.AnalyticsOnHelmCommand();

        public bool AttachmentSelectionOn => _host.AttachmentSelection.Enabled;

        public bool SelectAttachmentAtScreen(Vector2 screen) => _host.SelectAttachmentAtScreen(screen);

        public void CancelAttachmentSelection() => _host.CancelAttachmentSelection();

        public void ToolSelected(DivuvoToolSelection selection)
        {
            _host.NewToolSelectionChanged(_previous, selection);
            _previous = selection;
        }

        private DivuvoToolSelection _previous = DivuvoToolSelection.Camera;

        public void NewToolPointerDown(in DivuvoToolDefinition definition, ulong gesture, Vector2 screen) => _host.NewToolPointerDown(definition, gesture, screen);

        public void NewToolPointerMove(in DivuvoToolDefinition definition, Vector2 screen) => _host.NewToolPointerMove(definition, screen);

        public void NewToolPointerUp(in DivuvoToolDefinition definition, Vector2 startScreen, Vector2 endScreen) =>
            _host.NewToolPointerUp(definition, startScreen, endScreen);

        public void NewToolPointerCancel(in DivuvoToolDefinition definition) => _host.NewToolPointerCancel(definition);

        public void WaveReleased() => _host.EffectsAudio?.PlayWaveRelease();

        public bool WorldToolGestureBeginning(NativeApi.ToolId tool)
        {
            if (_host.KrakenRefusesTool(tool))
            {
                return true;
            }
            // The player's wave goes ahead: the world's own waves make way for it rather than refuse it.
            if (tool == NativeApi.ToolId.WaveDriver)
            {
                _host.ReleaseWorldWavesToPlayer();
            }
            return false;
        }

        public bool PlaneTakesPress(ulong gesture, System.Numerics.Vector2 screen) => _host.PlaneTakesPress(gesture, screen);

        public bool PlaneModeOn => _host.PlaneGame;

        public bool AnnihilationTakes(in DivuvoToolDefinition definition) => _host.AnnihilationTakes(definition);

        public void PrepareVisibleWorldForAffineTool(NativeApi.ToolId tool) => _host.PrepareVisibleWorldForAffineTool(tool);

        public bool LetGoOfRuntimeGrip(ulong gesture, Divuvo.Native.NativeApi.ToolModifiers modifiers) => _host.LetGoOfRuntimeGrip(gesture, modifiers);

        public bool ReleaseClawGrip() => _host._features.Helicopter.ReleaseClawGrip();

        public bool AnnihilationTap(Vector2 screen) => _host.AnnihilationTap(screen);

        public void ObserveAcceptedToolSample(
            NativeApi.ToolId tool, NativeApi.ToolPhase phase, NativeApi.ToolModifiers modifiers, Vector2 world, float radius)
        {
            _host.OwnFishObserveTool(tool, phase, modifiers, world, radius);
            _host.CrewDollsObserveTool(tool, phase, world, radius);
            _host.DarazodozObserveTool(tool, phase, world);
            _host.KrakenObserveTool(tool, phase, world);
            _host.AcceptedToolSampleObserved?.Invoke(tool, phase, world);
        }

        public void ObserveAcceptedToolGesture(
            in DivuvoToolDefinition definition, NativeApi.ToolPhase phase, NativeApi.ToolModifiers modifiers, float radius, float strength, bool aim) =>
            _host.AnalyticsOnToolSample(phase, modifiers, DivuvoToolGestureFacts.Of(definition, radius, strength, aim));
    }
}
