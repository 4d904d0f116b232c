using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Tools;
using Divuvo.Tutorial;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The first-run lesson's entry points on the host (each one line into the feature) and what the lesson reads of
// the host through its port.
public sealed partial class DivuvoHost : IDivuvoTutorialHost
{
    /// <summary>The lesson runs now: prompts, offers and world events stay out of its way.</summary>
    public bool TutorialRunning => _features.Tutorial.IsRunning;

    /// <summary>The lesson's calm day holds the world's own timed events off.</summary>
    internal bool TutorialSuppressesWorldEvents => _features.Tutorial.SuppressAutomaticWorldEvents;

    internal DivuvoTutorialDriver Tutorial => _features.Tutorial;

    private void InitializeTutorial() => _features.Tutorial.Initialize();

    /// <summary>Lets the first-run lesson be offered (true by default); automated runs that play the world switch it off.</summary>
    internal void SetTutorialOffered(bool offered) => _features.Tutorial.SetOffered(offered);

    private void NotifyShipLoadTerminalForTutorial(bool succeeded) => _features.Tutorial.OnShipLoadTerminal(succeeded);

    private void TutorialObserveRestartAccepted() => _features.Tutorial.ObserveRestartAccepted();

    private void UpdateTutorialBeforeInput() => _features.Tutorial.BeforeInput();

    private void InstallTutorialView(DivuvoHudView? hud) => _features.Tutorial.InstallView(hud);

    Preferences? IDivuvoTutorialHost.Store => App.IsHeadless ? null : App.Preferences;

    bool IDivuvoTutorialHost.BatchMode => App.IsHeadless;

    string? IDivuvoTutorialHost.LaunchOption(string key) => ReadLaunchOption(key);

    bool IDivuvoTutorialHost.Running => _state == AppState.Running && _session is not null;

    bool IDivuvoTutorialHost.Loading => _state == AppState.Loading;

    bool IDivuvoTutorialHost.ErrorState => _state == AppState.Error;

    bool IDivuvoTutorialHost.AcceptsInput => _acceptInput;

    bool IDivuvoTutorialHost.UserPaused => _userPaused;

    bool IDivuvoTutorialHost.ApplicationPaused => _applicationPauseRequested;

    bool IDivuvoTutorialHost.FocusLost => _applicationFocusLost;

    bool IDivuvoTutorialHost.ScreenFree => !Divuvo.Meta.Ads.DivuvoOverlayScreen.AnyOpen;

    bool IDivuvoTutorialHost.RestartOrLoadPending => _restartRequested || _frameSlicedShipLoadActive;

    bool IDivuvoTutorialHost.LoadingNoticeOnScreen =>
        _loadingScreenVisible || _loadingScreen is not null || PauseScreen is { OnScreen: true, Mode: Divuvo.Screens.Pause.DivuvoStateLayerMode.Loading };

    void IDivuvoTutorialHost.SetWorldHeld(bool held) => SetTutorialWorldHeld(held);

    string IDivuvoTutorialHost.LoadedShipId => string.IsNullOrEmpty(_loadedShipCatalogId) ? SelectedShipId : _loadedShipCatalogId;

    bool IDivuvoTutorialHost.SeaWorld => CurrentWorld is null || CurrentWorld.IsSea;

    bool IDivuvoTutorialHost.ShipSubmerged => _atmosphereShipSubmerged || _atmosphereShipSunk;

    bool IDivuvoTutorialHost.TryGetShipBounds(out Vector2 min, out Vector2 max)
    {
        bool found = TryGetShipAutoFocusBounds(out Bounds box);
        min = new Vector2(box.Center.X - box.Extents.X, box.Center.Y - box.Extents.Y);
        max = new Vector2(box.Center.X + box.Extents.X, box.Center.Y + box.Extents.Y);
        return found;
    }

    float IDivuvoTutorialHost.SeaSurfaceAt(float x) => _session is null ? 0f : SampleAtmosphereSurface(x);

    bool IDivuvoTutorialHost.TryGetCamera(out CameraView camera)
    {
        camera = default;
        return _worldToolInput is { } input && input.TryGetCamera(out camera) && camera.PixelWidth > 0 && camera.PixelHeight > 0;
    }

    float IDivuvoTutorialHost.CameraToScreen =>
        _worldToolInput is { } input && input.TryGetCamera(out CameraView camera) && camera.PixelWidth > 0 && App.Input.ScreenWidth > 0
            ? App.Input.ScreenWidth / (float)camera.PixelWidth
            : 1f;

    int IDivuvoTutorialHost.ScreenWidth => App.Input.ScreenWidth;

    int IDivuvoTutorialHost.ScreenHeight => App.Input.ScreenHeight;

    float IDivuvoTutorialHost.PlayerZoomProduct => _cameraController.PlayerZoomFactorProduct;

    void IDivuvoTutorialHost.ResetPlayerZoom() => _cameraController.ResetPlayerZoomFactorProduct();

    void IDivuvoTutorialHost.ReframeShip() => FitCameraToShip();

    bool IDivuvoTutorialHost.ApplyCameraLeash(Vector2 recomposeOffset, float deltaSeconds, bool pointerOnScreen)
    {
        if (_session is not null && !_managedEmptyWorld && TryGetShipAutoFocusBounds(out Bounds box))
        {
            return _cameraController.ApplyTutorialLeash(box, recomposeOffset, deltaSeconds, pointerOnScreen, out _);
        }

        // No ship to hold the view on: the recomposition alone moves the camera.
        if (recomposeOffset != Vector2.Zero && _worldToolInput is { } input && input.TryGetCamera(out CameraView camera) && camera.PixelHeight > 0
            && camera.OrthographicSize > 0f)
        {
            _cameraController.PanByScreenDelta(-recomposeOffset * camera.PixelHeight / (2f * camera.OrthographicSize));
        }

        return false;
    }

    void IDivuvoTutorialHost.ResetCameraLeash() => _cameraController.ResetTutorialLeash();

    void IDivuvoTutorialHost.CancelAllInputGestures() => _worldToolInput?.CancelAllInputGestures();

    DivuvoToolSelection IDivuvoTutorialHost.SelectedTool => _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Camera;

    bool IDivuvoTutorialHost.CanSelectTool => CanSelectTool;

    void IDivuvoTutorialHost.SelectTool(DivuvoToolSelection tool)
    {
        AnalyticsNameToolSelectSource("tutorial");
        SelectTool(tool);
    }

    int IDivuvoTutorialHost.PlayerToolCount => DivuvoToolCatalog.PlayerCatalogCount;

    bool IDivuvoTutorialHost.PointerOnScreen => WorldHintFingerDown || App.Input.GetMouseButton(MouseButton.Left);

    // A desktop has no touch screen: the mouse stands in for the finger.
    bool IDivuvoTutorialHost.TouchDown => false;

    bool IDivuvoTutorialHost.MouseWentDown => App.Input.GetMouseButtonDown(MouseButton.Left) && !IsPointerOverHud;

    Vector2 IDivuvoTutorialHost.MouseCameraPixels => ScreenToCameraPixels(App.Input.MousePosition);

    bool IDivuvoTutorialHost.SelectedToolStrikesOnce => _worldToolInput?.SelectedToolDefinition.CommitsNativeOnPress ?? false;

    bool IDivuvoTutorialHost.StrikeSelectedToolAt(Vector2 cameraPixels)
    {
        if (_worldToolInput is not { } input || !_acceptInput || _state != AppState.Running || _suspended || _session is null
            || !input.SelectedToolDefinition.CommitsNativeAsOneShot)
        {
            return false;
        }

        ulong gesture = input.Router.AllocateExternalGestureId();
        return gesture != 0 && input.CommitOneShotNativeTool(input.SelectedToolDefinition, gesture, ToolModifiers.None, cameraPixels);
    }

    bool IDivuvoTutorialHost.CanStrike(int strikes) =>
        _session is not { RuntimeTransportEnabled: true } || _runtimeToolQueue is not { } queue || queue.CanTakeTaps(strikes);

    bool IDivuvoTutorialHost.TryGetWaveRadius(out float radius, out float minimum, out float maximum)
    {
        radius = minimum = maximum = 0f;
        if (_worldToolInput is not { } input)
        {
            return false;
        }

        DivuvoToolDefinition wave = DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.WaveDriver);
        radius = input.GetPlayerGestureRadius(wave);
        minimum = MathF.Min(wave.RadiusMin, wave.RadiusMax);
        maximum = MathF.Max(wave.RadiusMin, wave.RadiusMax);
        return maximum > minimum;
    }

    void IDivuvoTutorialHost.SetWaveRadius(float radius) => _worldToolInput?.SetWaveDriverRadius(radius);

    void IDivuvoTutorialHost.SetLowerSlotOverride(DivuvoToolSelection? tool)
    {
        QuickDock?.SetNearOverride(tool is { } t ? (int)t : -1);
        RefreshTemplateHudNow();
    }

    EnvironmentConfig IDivuvoTutorialHost.ActiveEnvironment => FrameSnapshot?.ActiveEnvironmentConfig ?? default;

    ulong IDivuvoTutorialHost.EnvironmentRevision => _session?.EnvironmentState.Revision ?? 0;

    bool IDivuvoTutorialHost.OwnedRuntime => _session is { RuntimeTransportEnabled: true };

    bool IDivuvoTutorialHost.EnvironmentBusy => _runtimePauseCount != 0 || RuntimeWorldKeyQueued(RuntimeWorldIntent.Environment);

    bool IDivuvoTutorialHost.ApplyEnvironment(EnvironmentConfig config, Action<RuntimeCommandReceipt>? answered) =>
        ApplyCustomEnvironmentConfig(config, answered);

    bool IDivuvoTutorialHost.ReceiptStillOwned(in RuntimeCommandReceipt receipt) => RuntimeWorldReceiptStillOwned(receipt);

    (bool Enabled, float TimeOfDay) IDivuvoTutorialHost.ManualSky => (_manualSkyEnabled, _manualSkyTimeOfDay);

    void IDivuvoTutorialHost.SetManualSky(bool enabled, float timeOfDay)
    {
        if (enabled)
        {
            SetManualSkyTimeOfDay(timeOfDay);
            return;
        }

        _manualSkyEnabled = false;
        _manualSkyTimeOfDay = timeOfDay;
    }

    DivuvoHudView? IDivuvoTutorialHost.Hud => TemplateHud;
}
