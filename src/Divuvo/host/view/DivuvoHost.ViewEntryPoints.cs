using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;

namespace Divuvo.Host;

// What the frame loop, the HUD, other features and tests call on the view's presenters: each one call into the
// presenter that owns it.
public sealed partial class DivuvoHost
{
    // The window: F11 or Alt+Enter fills the display.
    internal long WindowModeToggleCount => _features.WindowMode.ToggleCount;

    private void UpdateWindowModeKeys() => _features.WindowMode.UpdateKeys(App.Input, App.IsHeadless);

    internal void ToggleWindowFillsDisplay() => _features.WindowMode.Toggle(App.IsHeadless);

    // The ship's lamps, after every snapshot.
    internal DivuvoShipLightsController ShipLights => _features.ShipLights.Controller;

    private void SynchronizeShipLightsAutomation() =>
        _features.ShipLights.Synchronize(_session is not null, _state == AppState.Running, _ports.Library, _suspended || _managedEmptyWorld);

    // The heat look and the burn cuts it keeps glowing.
    /// <summary>The heat look in use: 0 today's, 1 A, 2 Б, 3 В.</summary>
    public int QaHeatLook => _features.HeatLook.Look;

    /// <summary>Zones published in the last update.</summary>
    internal int HeatKeepCount => _features.HeatLook.KeepCount;

    internal DivuvoHeatKeepZones HeatKeepZones => _features.HeatLook.KeepZones;

    public void QaSetHeatLook(int look) => _features.HeatLook.Set(look, _ports.Library, _worldPresentation);

    // The start-up applies look A; the option's names and parser are kept for a launch option not read today.
    private void TryApplyHeatLookLaunchOverride() => ApplyHeatLook(1);

    private void ApplyHeatLook(int look) => _features.HeatLook.Apply(look, _ports.Library, _worldPresentation);

    internal void NoteHeatKeepCut(ulong sessionId, int vertexCount, int[]? left, int[]? right, float scale) =>
        _features.HeatLook.NoteKeepCut(sessionId, vertexCount, left, right, scale);

    private void UpdateHeatKeepZones() => _features.HeatLook.UpdateKeepZones(_ports.Library, _worldPresentation);

    // The screen shake of strong blasts, on the game camera's pass only.
    internal DivuvoCameraShake CameraShake => _features.CameraShake;

    internal float CameraShakeStrength => _features.CameraShake.Strength;

    internal long CameraShakeCount => _features.CameraShake.Count;

    private void TryApplyCameraShakeLaunchOverride() =>
        _features.CameraShake.ApplyLaunchOverride(ReadPerformanceExperimentExtra(DivuvoCameraShake.Extra));

    private void ApplyCameraShakeForCamera(Camera camera) =>
        _features.CameraShake.Apply(camera, _sceneCamera, _state == AppState.Running && !_userPaused ? _ports.Library : null);

    private void UndoCameraShake() => _features.CameraShake.Undo(_sceneCamera);

    // The world picture's final grade.
    internal DivuvoFinalFrame FinalFrame => _features.FinalFrame.Grade;

    /// <summary>Launch override: divuvo_final_frame=0 leaves the picture ungraded.</summary>
    internal bool FinalFrameLaunchOff
    {
        get => _features.FinalFrame.LaunchOff;
        set => _features.FinalFrame.LaunchOff = value;
    }

    internal bool FinalFrameWantsPass => _features.FinalFrame.WantsPass;

    private void UpdateFinalFrame(IDivuvoSnapshotView native) => _features.FinalFrame.Update(native, _sceneCamera is not null, SkyView, TryGetToolSeaY);

    // The size the selected ship is presented at.
    /// <summary>The selected ship's presented width and height; throws when neither its catalogue entry nor the session gives one.</summary>
    public (float Width, float Height) ResolveSelectedShipPresentationSize() => TryResolveSelectedShipPresentationSize(out float width, out float height)
        ? (width, height)
        : throw new InvalidOperationException("Selected ship '" + SelectedShipId + "' has no valid HQ presentation size");

    /// <summary>The catalogue's ship size when both sides are positive, else the first registry entry's bounds when positive.</summary>
    public bool TryResolveSelectedShipPresentationSize(out float width, out float height) =>
        DivuvoShipPresentationSize.TryResolve(SelectedShipEntryOrNull, _ports.Ships, out width, out height);
}
