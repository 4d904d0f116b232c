using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the frame loop, the HUD, other features and tests call on the view's presenters: each one call into the
// presenter that owns it.
public sealed partial class DivuvoHost
{
    // The window: F11 or Alt+Enter fills the display.
    internal long WindowModeToggleCount => _features.WindowMode.ToggleCount;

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

    // The screen shake of strong blasts, on the game camera's pass only.
    internal DivuvoCameraShake CameraShake => _features.CameraShake;

    internal float CameraShakeStrength => _features.CameraShake.Strength;

    internal long CameraShakeCount => _features.CameraShake.Count;

    private void TryApplyCameraShakeLaunchOverride() =>
        _features.CameraShake.ApplyLaunchOverride(DivuvoLaunchOptions.ReadPerformanceExperimentExtra(DivuvoCameraShake.Extra));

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

    /// <summary>The grade goes into the scene camera's own draws this frame.</summary>
    internal bool FinalFrameFolded => _sceneCamera?.ColourFold is DivuvoFinalFrameFold;

    /// <summary>The final grade is on unless the launch option "divuvo_final_frame" or the environment variable
    /// DIVUVO_FINAL_FRAME reads "0".</summary>
    private void TryApplyFinalFrameLaunchOverride()
    {
        string? option = ReadLaunchOption("divuvo_final_frame");
        bool off = option == "0" || Environment.GetEnvironmentVariable("DIVUVO_FINAL_FRAME") == "0";
        DivuvoLaunchOptions.ReportUnless(option is "0" or "1", "divuvo_final_frame", option, "0 or 1", off ? "0" : "1");
        FinalFrameLaunchOff = off;
        if (off)
        {
            Log.Info("DIVUVO_MVP_FINAL_FRAME enabled=0");
        }
    }

    // The size the selected ship is presented at.
    /// <summary>The selected ship's presented width and height; throws when neither its catalogue entry nor the session gives one.</summary>
    public (float Width, float Height) ResolveSelectedShipPresentationSize() => TryResolveSelectedShipPresentationSize(out float width, out float height)
        ? (width, height)
        : throw new InvalidOperationException("Selected ship '" + SelectedShipId + "' has no valid HQ presentation size");

    /// <summary>The catalogue's ship size when both sides are positive, else the first registry entry's bounds when positive.</summary>
    public bool TryResolveSelectedShipPresentationSize(out float width, out float height) =>
        DivuvoShipPresentationSize.TryResolve(SelectedShipEntryOrNull, _ports.Ships, out width, out height);

    // The world stage: the presented frame, the world presentation, the lent sky, the profile, the storm, the sky's
    // ramp, the half-size effects and the lift-field stages. The three names below keep the old fields' names for the
    // host partials that still read them.
    private DivuvoWorldPresentation? _worldPresentation => _features.WorldStage.Presentation;

    private DivuvoWorldRenderProfile? _worldRenderProfile => _features.WorldStage.ProfileOrNull;

    private DivuvoPresentationFrame _presentationFrame => _features.WorldStage.Frame;

    /// <summary>The sky, sea, floor and hull presentation, once attached.</summary>
    internal DivuvoWorldPresentation? WorldPresentation => _features.WorldStage.Presentation;

    /// <summary>Takes the world presentation the presentation set-up made; the stage owns and disposes it from now on.</summary>
    internal void AttachWorldPresentation(DivuvoWorldPresentation presentation)
    {
        presentation.LightsOutWatch.LightsOut ??= _features.CrewDolls.LightsOut;
        presentation.SkyTakenOver ??= () => _features.PlaneSkyBackdrop.CoversWorldSky;
        presentation.WorldPicturesHidden ??= () => _worldPicturesHidden;
        _features.WorldStage.Attach(presentation, _outcomePresentation, AppendExtraShipFlamesHook);
    }

    /// <summary>Drops the world presentation (shutdown, or a new presentation set-up).</summary>
    internal void DisposeWorldPresentation() => _features.WorldStage.DisposePresentation(_outcomePresentation);

    /// <summary>The host's sky, plant and storm presentation, once a world view made it.</summary>
    internal DivuvoScenePresentation? ScenePresentation => _features.WorldStage.Scene;

    private DivuvoScenePresentation ScenePresentationFor(EngineApp app) =>
        _features.WorldStage.SceneFor(() => new DivuvoScenePresentation(HostShaders(app), app.Resources));

    private void ResetScenePresentationForNewSession() => _features.WorldStage.ResetSceneForNewSession();

    private void ReleaseScenePresentation() => _features.WorldStage.ReleaseScene();

    /// <summary>The profile every world presentation of this run draws with: made once, when the first presentation is
    /// made, and kept while the game runs.</summary>
    internal DivuvoWorldRenderProfile WorldRenderProfile => _features.WorldStage.ProfileOrNull
        ?? _features.WorldStage.AdoptProfile(DivuvoWorldStage.BuildProfile(graphics: EngineApp.Current is { IsHeadless: false },
            seaDrawMode, seaDrawDetail, seaSkinIndex, FloorDetailOf(_graphicsProfile)));

    /// <summary>Storm presentation updates made so far (frames whose inputs had changed).</summary>
    internal long StormPresentationUpdateCount => _features.WorldStage.StormUpdateCount;

    /// <summary>The sea line's height on screen the sky's ramp stands on, in clip-space units (−1 bottom, 1 top).</summary>
    internal float SkyHorizonNdcY => _features.WorldStage.SkyHorizonNdcY;

    /// <summary>Times the sky gradient was laid on the sky since start-up.</summary>
    internal long SkyGradientApplyCount => _features.WorldStage.SkyGradientApplyCount;

    internal void ApplySkyGradientFromProfile() => _features.WorldStage.ApplySkyGradientFromProfile();

    internal void ApplyCloudPresentationProfile(Material? cloudMaterial) => _features.WorldStage.ApplyCloudPresentationProfile(cloudMaterial);

    internal void ApplySkyHorizonForCamera(Camera camera) => _features.WorldStage.ApplySkyHorizonForCamera(camera, _sceneCamera, PlaneGame);

    internal DivuvoHalfResEffects? HalfResEffects => _features.WorldStage.HalfResEffects;

    /// <summary>Attaches the smoke and explosion sources (either may be null); the effects are made on first need.</summary>
    internal void AttachHalfResEffectSources(IDivuvoHalfResEffectSource? smoke, IDivuvoHalfResEffectSource? explosions) =>
        _features.WorldStage.AttachHalfResSources(smoke, explosions, App is { IsHeadless: false } app ? () => HostShaders(app) : null);

    internal void SetGpuSmokeHidden(bool hidden) => _features.WorldStage.SetGpuSmokeHidden(hidden);

    private void RenderHalfResEffectsForCamera(Camera camera) =>
        _features.WorldStage.RenderHalfResForCamera(camera, _sceneCamera, _session is not null && _state == AppState.Running);

    private void DisposeHalfResEffects() => _features.WorldStage.DisposeHalfRes();

    /// <summary>The session's lift fields through every stage, in order; counts what is drawn.</summary>
    internal LiftFieldRenderSpec[] ShownLiftFields(LiftFieldRenderSpec[] fields, uint count, out uint shown) =>
        _features.WorldStage.ShownLiftFields(fields, count, out shown);

    /// <summary>Lift fields drawn in the last frame.</summary>
    internal uint QaFieldsShown => _features.WorldStage.FieldsShown;

    /// <summary>Frames in which any lift field was drawn.</summary>
    internal int QaFieldsShownFrames => _features.WorldStage.FieldsShownFrames;

    /// <summary>The clouds follow the graphics quality: the tiers with detailed clouds draw them billowing from the exact
    /// detail noise, the others with the painted atlas alone.</summary>
    internal void ApplyCloudDetail() => _features.WorldStage.ApplyCloudDetail(() => _graphicsProfile.DetailedClouds && DeviceSupportsFloatTextures() ? _features.CloudNoise.Texture : null);

    /// <summary>The outline skirt of the selected ship in metres; 0 without a selected ship.</summary>
    internal float ResolveOutlineSkirtMetres() => SelectedShipEntryOrNull?.OutlineSkirtMetresOrDefault ?? 0f;
}
