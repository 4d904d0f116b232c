using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Framing;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The host's side of the camera: it binds the one camera controller, tells it the world at each session, fits it to
// the first view of a ship and hands it the ship's focus box every presented frame. The controller's view is the
// one framing the scene camera, world input and the plain snapshot view read.
public sealed partial class DivuvoHost
{
    internal enum AutoFocusMode
    {
        Off = 0,
        Ship = 1,
        Npc = 2,
    }

    internal AutoFocusMode _autoFocusMode = AutoFocusMode.Ship;
    internal int _autoFocusShipBoundsFrame = -1000;

    /// <summary>How the camera follows the ship up and down; the scene's choice.</summary>
    public DivuvoCameraVerticalFollowPolicy cameraVerticalFollowPolicy = DivuvoCameraVerticalFollowPolicy.Pinned;

    private readonly DivuvoCameraController _cameraController = new();
    private bool _cameraControllerBound;
    private ref Bounds _lastShipAutoFocusBounds => ref _outsideLayout.LastShipAutoFocusBounds;
    private long _staleVisibleWorldAnswerCount;

    /// <summary>The one camera controller; its view is what every part of the game draws and maps input through.</summary>
    internal DivuvoCameraController CameraController => _cameraController;

    /// <summary>This frame's framing: the visible world rectangle of the camera.</summary>
    internal DivuvoCameraFraming CameraFraming => _cameraController.Framing;

    /// <summary>Focus boxes found since start-up and connectivity rebuilds of the primary ship.</summary>
    internal int CameraFocusBuildCount => _primaryCameraFocusConnectivityCache.BuildCount;

    internal Bounds LastShipAutoFocusBounds => _lastShipAutoFocusBounds;

    /// <summary>Answers of the library that were made for a window of another shape and asked again.</summary>
    internal long StaleVisibleWorldAnswerCount => _staleVisibleWorldAnswerCount;

    private void EnsureCameraController()
    {
        if (_cameraControllerBound)
        {
            return;
        }

        // A wheel zoom waits while a drag of the ship is still landing, so the drag lands where the player let go.
        _cameraController.Initialize(CameraAllowsInput, deferManualZoom: () => _worldToolInput?.ShouldDeferManualCameraZoom ?? false);
        _cameraController.ConfigureVerticalFollowPolicy(cameraVerticalFollowPolicy);
        _cameraController.ConfigureSubpixelFollow(_features.CameraLaunch.SubpixelFollow);
        ApplyCameraAirborneFollowCapOverride();
        _cameraController.SetShipFollowEnabled(_autoFocusMode == AutoFocusMode.Ship, true);
        _debugDraw.View = _cameraController.View;
        _cameraControllerBound = true;
    }

    // World input reaches the camera only while the world runs for the player and no HUD page holds the pointer.
    private bool CameraAllowsInput() => DivuvoCameraInputGate.Allows(_acceptInput, _state == AppState.Running, _suspended, IsHudBlockingWorldInput,
        _worldToolInput?.SelectedTool == DivuvoToolSelection.Helicopter, _features.Helicopter.State, PlaneGame);

    /// <summary>Each frame before world input: the camera learns the window's size (a resize or fullscreen keeps the
    /// framing, since the follow frames the same box at the new shape) and reads the mouse.</summary>
    private void UpdateCameraControllerFrame()
    {
        SynchronizeCameraPixelSize();
        var input = App.Input;
        // The router decided this frame whether the wheel is the world's or the HUD's (a list under the pointer).
        var pointer = new DivuvoCameraPointer(input.MousePosition, input.GetMouseButton(MouseButton.Right), input.GetMouseButton(MouseButton.Middle),
            _inputRouter.WorldWheel.Y, input.TouchCount, IsPointerOverHud);
        _cameraController.Tick(pointer, (float)App.Time.UnscaledDeltaTime);
    }

    private void SynchronizeCameraPixelSize()
    {
        EnsureCameraController();
        int screenWidth = App.Input.ScreenWidth, screenHeight = App.Input.ScreenHeight;
        (int pixelWidth, int pixelHeight) = GameCameraPixelSize(screenWidth, screenHeight);
        _cameraController.View.SetPixelSize(pixelWidth, pixelHeight, screenWidth, screenHeight);
    }

    private void ConfigureCameraWorldBounds(float worldSpanX, float worldSpanY)
    {
        EnsureCameraController();
        // Each session takes the switches the launch options set.
        _cameraController.ConfigureVerticalFollowPolicy(cameraVerticalFollowPolicy);
        _cameraController.ConfigureSubpixelFollow(_features.CameraLaunch.SubpixelFollow);
        ApplyCameraAirborneFollowCapOverride();
        _cameraController.ConfigureWorldBounds(worldSpanX, worldSpanY, enableCruisingWindow: false);
        _primaryCameraFocusConnectivityCache.Invalidate();
        _secondaryCameraFocusConnectivityCache.Invalidate();
    }

    /// <summary>Fits the camera to every vertex of the ship; the first view of a session also derives the follow's
    /// smallest size from it.</summary>
    private void FitCameraToShip(bool establishAutoFocusLimit)
    {
        IDivuvoHostSession? session = _session;
        if (_managedEmptyWorld || session is null || session.RenderVertexCount < 1)
        {
            return;
        }

        SynchronizeCameraPixelSize();
        SynchronizeCameraObstructedViewport();
        if (!DivuvoCameraFocusBounds.TryGetFiniteVertexBounds(session.RenderVertices.AsSpan(0, Math.Min(session.RenderVertexCount, session.RenderVertices.Length)),
                out Bounds box, out _))
        {
            return;
        }

        // A second ship afloat is fitted with the first.
        if (session.ShipPort is { HasActiveSecondaryShip: true } && session.SnapshotPort is { ShipInstanceInfoCount: > 1 } library
            && DivuvoCameraFocusBounds.TryGetFiniteVertexBounds(library.SecondaryShipRenderVertices.AsSpan(0,
                (int)Math.Min(library.ShipInstanceInfos[1].PositionCount, (uint)library.SecondaryShipRenderVertices.Length)), out Bounds second, out _))
        {
            Vector3 min = Vector3.Min(box.Min, second.Min), max = Vector3.Max(box.Max, second.Max);
            box = new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
        }

        if (establishAutoFocusLimit)
        {
            _cameraController.ConfigureShipFollowLimit(box);
        }

        if (_autoFocusMode == AutoFocusMode.Ship)
        {
            _cameraController.SetShipFollowEnabled(true, true);
        }

        if (establishAutoFocusLimit && _autoFocusMode == AutoFocusMode.Ship)
        {
            _cameraController.FrameInitialShipFollow(box, enableReferenceCameraFraming);
        }
        else
        {
            _cameraController.Fit(box, enableReferenceCameraFraming);
        }
    }

    private void FitCameraToShip() => FitCameraToShip(false);

    /// <summary>Switches automatic ship focus on or off (the player's camera action).</summary>
    internal void CycleAutoFocus()
    {
        if (!_acceptInput || _state != AppState.Running || _suspended || _managedEmptyWorld)
        {
            return;
        }

        _autoFocusMode = _autoFocusMode == AutoFocusMode.Off ? AutoFocusMode.Ship : AutoFocusMode.Off;
        _cameraController.SetShipFollowEnabled(_autoFocusMode == AutoFocusMode.Ship, true);
        if (!UsesAsynchronousPresentation)
        {
            RefocusCamera();
        }

        // The focus key's label shows the new mode now, not at the next timed refresh.
        RefreshControls();
    }

    /// <summary>The ocean surface height at x from the last snapshot's surface points, interpolated.</summary>
    internal bool TryGetOceanSurfaceY(float x, out float y)
    {
        y = float.NaN;
        if (_session is not { } session || !float.IsFinite(x))
        {
            return false;
        }

        Vec2[] samples = session.OceanSamples;
        int count = Math.Min(session.OceanSampleCount, samples.Length);
        if (count < 1)
        {
            return false;
        }

        int lo = 0, hi = count - 1;
        if (x <= samples[0].X)
        {
            y = samples[0].Y;
            return true;
        }

        if (x >= samples[hi].X)
        {
            y = samples[hi].Y;
            return true;
        }

        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (samples[mid].X <= x)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = samples[hi].X - samples[lo].X;
        float t = span > 0f ? (x - samples[lo].X) / span : 0f;
        y = samples[lo].Y + (samples[hi].Y - samples[lo].Y) * t;
        return float.IsFinite(y);
    }

    /// <summary>Forwards the shares of the screen the HUD covers at the bottom and the top to the camera.</summary>
    private void SynchronizeCameraObstructedViewport()
    {
        (float bottom, float top) = MeasureCameraObstructedViewport();
        if (bottom != _cameraController.ObstructedBottomViewport || top != _cameraController.ObstructedTopViewport)
        {
            _cameraController.ConfigureObstructedViewport(bottom, top);
        }
    }

    /// <summary>Set to keep the HUD's bands away from the camera (the camera then frames as if no HUD were shown).</summary>
    internal bool _cameraObstructedViewportForwardingDisabled;

    /// <summary>The HUD's bands over the world: the main bar of the shown HUD, nothing while none is shown.</summary>
    private (float Bottom, float Top) MeasureCameraObstructedViewport()
    {
        if (_cameraObstructedViewportForwardingDisabled || TemplateHud?.LayoutController is not { IsActiveAndEnabled: true } layout)
        {
            return (0f, 0f);
        }

        Divuvo.Hud.Layout.DivuvoHudObstructedViewport measured = layout.MeasureObstructedViewport();
        return (measured.BottomFraction, measured.TopFraction);
    }

    /// <summary>A refused answer of the library: one made for a window of another shape (resized while the request was
    /// on its way) is asked again next frame; any other is the error it always was.</summary>
    private void HandleRefusedVisibleWorld(DivuvoVisibleWorldRect effective)
    {
        if (!_cameraController.IsAnswerForAnotherAspect(effective))
        {
            throw new InvalidOperationException("Brelm camera could not reconcile the native effective VisibleWorld");
        }

        _staleVisibleWorldAnswerCount++;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_CAMERA_VIEW_STALE reason=aspect_changed effective={effective.Width:0.###}x{effective.Height:0.###} aspect={_cameraController.View.Aspect:0.####} action=request_again"));
    }

    /// <summary>Hands the airborne cap override, when one is set, to the camera.</summary>
    private void ApplyCameraAirborneFollowCapOverride()
    {
        if (_features.CameraLaunch.AirborneFollowMaxZoomFactor is { } factor)
        {
            _cameraController.ConfigureAirborneFollowMaxZoomFactor(factor);
        }
    }

    /// <summary>The launch view for screenshots: once per session, a minute of frames after the loading screen closes,
    /// the zoom, centre height and follow the options ask for.</summary>
    private ulong _launchViewSession;
    private int _launchViewFrames;

    private void ApplyLaunchCameraViewOnce()
    {
        if (_state != AppState.Running || _session is not { } session || _launchViewSession == session.SessionId)
        {
            return;
        }

        if (_loadingScreenVisible)
        {
            _launchViewFrames = 0;
            return;
        }

        if (++_launchViewFrames < 60)
        {
            return;
        }

        _launchViewFrames = 0;
        _launchViewSession = session.SessionId;
        string? zoom = DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_camera_zoom");
        string? centreY = DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_camera_center_y");
        string? follow = DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_camera_follow");
        DivuvoLaunchOptions.ReportUnless(float.TryParse(zoom, NumberStyles.Float, CultureInfo.InvariantCulture, out float asked) && asked > 0.05f,
            "divuvo_camera_zoom", zoom, "a factor above 0.05", "1");
        DivuvoLaunchOptions.ReportUnless(float.TryParse(centreY, NumberStyles.Float, CultureInfo.InvariantCulture, out float height) && float.IsFinite(height),
            "divuvo_camera_center_y", centreY, "metres", "the camera's own height");
        DivuvoLaunchOptions.ReportUnless(follow == "off", "divuvo_camera_follow", follow, "off", "on");
        if (string.IsNullOrEmpty(zoom) && string.IsNullOrEmpty(centreY) && string.IsNullOrEmpty(follow))
        {
            return;
        }

        if (follow == "off" && _autoFocusMode != AutoFocusMode.Off)
        {
            _autoFocusMode = AutoFocusMode.Off;
            _cameraController.SetShipFollowEnabled(false, false);
        }

        DivuvoOrthographicView view = _cameraController.View;
        if (float.TryParse(zoom, NumberStyles.Float, CultureInfo.InvariantCulture, out float z) && z > 0.05f)
        {
            _cameraController.ZoomAtScreenCentreForLaunchOption(1f / z);
        }

        if (float.TryParse(centreY, NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
        {
            _cameraController.PanByScreenDeltaForLaunchOption(new System.Numerics.Vector2(0f, view.PixelHeight / (2f * MathF.Max(view.OrthographicSize, 0.01f)) * (view.Y - y)));
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_MVP_LAUNCH_VIEW zoom={zoom} center_y={centreY} follow={(string.IsNullOrEmpty(follow) ? "default" : follow)} camera_y={view.Y:0.00} size={view.OrthographicSize:0.00}"));
    }

    // Once the living ocean knows how deep the water under the ship is, the camera is framed for it: the view takes in
    // 32 m of water below the keel, so the swell, a big wave or a tsunami lifting the ship reads against the depth.
    // A new session is framed so before its first frame (the living ocean's configuration goes in with one tick during
    // loading), so the player never sees the view jump. Where the configuration arrives only later (under the owned
    // runtime), a player who has already moved the camera or holds a press keeps the view: only the follow learns the
    // water below the keel.
    internal ulong _worldExperienceFramedSession;
    private float _worldExperienceFramedDepth = float.NaN;

    /// <summary>The lowest water the world-experience frame shows, m (NaN before the first framing).</summary>
    internal float WorldExperienceFramedLowerWaterY { get; private set; } = float.NaN;

    /// <summary>The frame in which the world experience was first framed in this session.</summary>
    internal int WorldExperienceFramedFrame { get; private set; } = -1;

    /// <summary>
    /// While loading, before the first frame: the living ocean's configuration is offered, one tick makes the library
    /// take it, and the camera is framed for the depth. Nothing when it is refused (the frame loop offers it again)
    /// or under the owned runtime, whose commands go through its queue.
    /// </summary>
    private void PrimeWorldExperienceForFirstFrame()
    {
        if (!_worldExperienceInitializing || _session is not { } session || _ports.Library is not { RuntimeTransportEnabled: false } native)
        {
            return;
        }

        EnvironmentConfig config = _worldExperienceConfig;
        ulong before = session.EnvironmentState.Revision;
        if (!native.TrySetWorldExperienceConfig(ref config, _worldExperienceDepth, rising: true))
        {
            return;
        }

        _worldExperienceRequestedRevision = before + 1;
        session.StepTicks(1);
        // The tick's snapshot is the frame's from here on, as after any step: the framing below and the first frame
        // see the world the configuration made, and electrical switches waiting for a snapshot go out with it.
        ReadCoherentSnapshotAndFlushElectricalControls(session);
        SynchronizeManagedEnvironmentState();
        FrameWorldExperienceAfterDepth();
        DrainNativeEvents();
    }

    /// <summary>
    /// Frames the camera for the world experience, once per session and again when the depth changes:
    /// 1. only with a session, the reference framing and a focus box of the ships;
    /// 2. the HUD's bands, then the underwater frame 32 m below the box;
    /// 3. the first time in a session, ship follow on (nudges cleared) and the first follow framing, unless the
    ///    player already moved the camera or holds a press;
    /// 4. the session and depth remembered.
    /// The new view reaches the simulation with the frame's own visible-world step: this also runs between batches,
    /// where commands of the frame may still wait, and a visible-world publish must change nothing but the view.
    /// </summary>
    internal void FrameWorldExperienceAfterDepth()
    {
        if (_session is not { } session || !enableReferenceCameraFraming)
        {
            return;
        }

        ulong id = session.SessionId;
        bool framedBefore = _worldExperienceFramedSession == id;
        if (framedBefore && ApproximatelyEqualDepth(_worldExperienceDepth, _worldExperienceFramedDepth))
        {
            return;
        }

        if (!TryGetShipAutoFocusBounds(out Bounds box))
        {
            return;
        }

        SynchronizeCameraObstructedViewport();
        float lower = box.Min.Y - WorldExperienceUnderwaterFloorMetres;
        WorldExperienceFramedLowerWaterY = lower;
        _cameraController.ConfigureWorldExperienceUnderwaterFrame(box, lower);
        if (!framedBefore && !PlayerHoldsTheView())
        {
            _cameraController.SetShipFollowEnabled(_autoFocusMode == AutoFocusMode.Ship, true);
            _cameraController.FrameInitialShipFollow(box, true);
        }

        if (!framedBefore)
        {
            WorldExperienceFramedFrame = FrameCount;
        }

        _worldExperienceFramedSession = id;
        _worldExperienceFramedDepth = _worldExperienceDepth;
    }

    /// <summary>The player's own hand is on the view: a pan, a zoom or a manual size kept by the follow, a drag of
    /// the camera, or a press of a world tool.</summary>
    internal bool PlayerHoldsTheView()
    {
        DivuvoCameraController c = _cameraController;
        return c.IsMousePanning || c.ShipFollowUserPanOffset != System.Numerics.Vector2.Zero || c.ShipFollowUserZoomFactor != c.ShipFollowDefaultZoomFactor
            || c.ShipFollowManualOrthographicSize > 0f || _worldToolInput is { ActiveGesture.IsActive: true };
    }

    /// <summary>Equal within a millionth of the larger, or within 8 of the smallest float.</summary>
    internal static bool ApproximatelyEqualDepth(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
