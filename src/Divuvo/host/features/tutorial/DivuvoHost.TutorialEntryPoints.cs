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
public sealed partial class DivuvoHost : IDivuvoTutorialHost, IDivuvoTutorialHand, IDivuvoTutorialWorldRoad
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

    private void UpdateTutorialViewPresentationIfMissed() => _features.Tutorial.PresentViewIfMissed();

    private void InstallTutorialView(DivuvoHudView? hud) => _features.Tutorial.InstallView(hud);

    bool IDivuvoTutorialHost.ApplicationPaused => _applicationPauseRequested;

    bool IDivuvoTutorialHost.FocusLost => _applicationFocusLost;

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

    bool IDivuvoTutorialHand.CanSelectTool => CanSelectTool;

    void IDivuvoTutorialHand.SelectTool(DivuvoToolSelection tool)
    {
        AnalyticsNameToolSelectSource("tutorial");
        SelectTool(tool);
    }

    bool IDivuvoTutorialHand.TutorialPointerOnScreen => WorldHintFingerDown || App.Input.GetMouseButton(MouseButton.Left);

    bool IDivuvoTutorialHand.MouseWentDown => App.Input.GetMouseButtonDown(MouseButton.Left) && !IsPointerOverHud;

    Vector2 IDivuvoTutorialHand.MouseCameraPixels => ScreenToCameraPixels(App.Input.MousePosition);

    bool IDivuvoTutorialHand.CanStrike(int strikes) =>
        _session is not { RuntimeTransportEnabled: true } || _runtimeToolQueue is not { } queue || queue.CanTakeTaps(strikes);

    void IDivuvoTutorialHand.SetLowerSlotOverride(DivuvoToolSelection? tool)
    {
        QuickDock?.SetNearOverride(tool is { } t ? (int)t : -1);
        RefreshTemplateHudNow();
    }

    EnvironmentConfig IDivuvoTutorialWorldRoad.ActiveEnvironment => FrameSnapshot?.ActiveEnvironmentConfig ?? default;

    // A suspended world (paused, away, held) takes no environment command: the runtime answers none while it is
    // paused, so a restore sent then would only be refused until it was given up.
    bool IDivuvoTutorialWorldRoad.EnvironmentBusy => _suspended || _runtimePauseCount != 0 || RuntimeWorldKeyQueued(RuntimeWorldIntent.Environment);

    bool IDivuvoTutorialWorldRoad.ApplyEnvironment(EnvironmentConfig config, Action<RuntimeCommandReceipt>? answered) =>
        ApplyCustomEnvironmentConfig(config, answered);

    bool IDivuvoTutorialWorldRoad.ReceiptStillOwned(in RuntimeCommandReceipt receipt) => RuntimeWorldReceiptStillOwned(receipt);

    (bool Enabled, float TimeOfDay) IDivuvoTutorialWorldRoad.ManualSky => (_manualSkyEnabled, _manualSkyTimeOfDay);

    void IDivuvoTutorialWorldRoad.SetManualSky(bool enabled, float timeOfDay)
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
