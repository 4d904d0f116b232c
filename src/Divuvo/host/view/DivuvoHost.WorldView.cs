using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What a player sees in a window: the render pipeline, the scene camera showing the camera controller's view,
// and the world presentation (sky, sea, floor, hull) made for each session's ship picture. Headless hosts keep only
// the snapshot view.
public sealed partial class DivuvoHost
{
    private RenderPipeline? _renderPipeline;
    private ShaderRegistry? _worldShaders;
    private Camera? _sceneCamera;
    private Texture2D? _worldExterior;
    private ulong _worldPresentationSession;
    // The damage effects' pictures, loaded once for every session's presentation.
    private Presentation.Effects.DivuvoEffectTextureSet? _effectTextures;
    // Where the simulation's effect sprites lie in their atlas; read once and kept for the host's life.
    private DivuvoGenericTextureCatalog? _genericTextureCatalog;
    private GpuLayerRequests? _gpuRequests;
    private bool _gpuLayersLogged;

    /// <summary>Which GPU particle layers this run asks for: each unless its launch option or environment variable is "0".</summary>
    private readonly record struct GpuLayerRequests(bool Smoke, bool Flames, bool Explosions);

    // Decided once a run; a layer turned off at launch is logged then, in the order smoke, explosions, flames.
    private GpuLayerRequests GpuRequests()
    {
        if (_gpuRequests is { } known)
        {
            return known;
        }

        bool smoke = GpuLayerRequested("divuvo_gpu_smoke", "DIVUVO_GPU_SMOKE");
        bool flames = GpuLayerRequested("divuvo_gpu_flames", "DIVUVO_GPU_FLAMES");
        bool explosions = GpuLayerRequested("divuvo_gpu_explosions", "DIVUVO_GPU_EXPLOSIONS");
        LogGpuLayer("SMOKE", smoke ? null : "launch");
        LogGpuLayer("EXPLOSIONS", explosions ? null : "launch");
        LogGpuLayer("FLAMES", flames ? null : "launch");
        var requests = new GpuLayerRequests(smoke, flames, explosions);
        _gpuRequests = requests;
        return requests;
    }

    internal static bool GpuLayerRequested(string option, string variable)
    {
        string? value = ReadLaunchOption(option);
        bool requested = value != "0" && Environment.GetEnvironmentVariable(variable) != "0";
        DivuvoLaunchOptions.ReportUnless(value is "0" or "1", option, value, "0 or 1", requested ? "1" : "0");
        return requested;
    }

    private static void LogGpuLayer(string layer, string? refusal)
    {
        if (refusal is not null)
        {
            Divuvo.Engine.Logging.Log.Info("DIVUVO_MVP_GPU_" + layer + " enabled=0 reason=" + refusal);
        }
    }

    // Once a run, when the first presentation was made: each requested layer made, or refused by the device.
    private void LogGpuLayersMade(DivuvoWorldPresentation world, GpuLayerRequests requests)
    {
        if (_gpuLayersLogged)
        {
            return;
        }

        _gpuLayersLogged = true;
        if (requests.Smoke)
        {
            Divuvo.Engine.Logging.Log.Info(world.GpuSmoke is null ? "DIVUVO_MVP_GPU_SMOKE enabled=0 reason=unsupported" : "DIVUVO_MVP_GPU_SMOKE enabled=1");
        }

        if (requests.Flames)
        {
            Divuvo.Engine.Logging.Log.Info(world.GpuFlames is null ? "DIVUVO_MVP_GPU_FLAMES enabled=0 reason=unsupported" : "DIVUVO_MVP_GPU_FLAMES enabled=1");
        }

        // Without GPU smoke there is no half-resolution pass to draw explosions, and nothing is said of them.
        if (requests.Explosions && world.GpuSmoke is not null)
        {
            Divuvo.Engine.Logging.Log.Info(world.GpuExplosions is null
                ? "DIVUVO_MVP_GPU_EXPLOSIONS enabled=0 reason=unsupported"
                : "DIVUVO_MVP_GPU_EXPLOSIONS enabled=1");
        }
    }

    /// <summary>The scene camera, once a window shows the world.</summary>
    internal Camera? SceneCamera => _sceneCamera;

    /// <summary>Draws the current snapshot through the world presentation; makes the presentation for a new session.</summary>
    private void PresentWorldView(IDivuvoHostSession session)
    {
        if (_ports.Library is not { } native || EngineApp.Current is not { IsHeadless: false } app)
        {
            return;
        }

        EnsureWorldView(app);
        _features.Frame.Run(DivuvoFeaturePhase.Present);
        ApplyBlackHoleLensForCamera(_sceneCamera);
        if (_worldPresentationSession != native.SessionId || WorldPresentation is null)
        {
            if (_shipExteriorTexture is not DivuvoPngFileTexture picture)
            {
                return;
            }

            DisposeWorldPresentation();
            _worldExterior?.Dispose();
            // With its mip chain, so a hull seen from afar is not a shimmer of single pixels; its sampling follows the graphics tier.
            _worldExterior = Texture2D.LoadPng(picture.Png, "ship exterior", mipChain: true, out CpuImage exterior);
            _effectTextures ??= Presentation.Effects.DivuvoEffectTextureSet.LoadSourceTextures(app.Resources);
            _genericTextureCatalog ??= LoadGenericTextureCatalog(app);
            GpuLayerRequests gpu = GpuRequests();
            AttachWorldPresentation(new DivuvoWorldPresentation(_worldShaders!, _worldExterior, resources: app.Resources, effectTextures: _effectTextures,
                gpuSmoke: gpu.Smoke, gpuFlames: gpu.Flames, gpuExplosions: gpu.Explosions, genericTextures: _genericTextureCatalog,
                renderProfile: WorldRenderProfile, scene: ScenePresentationFor(app), packedOceanFx: _features.PresentationPerformance.PackedOceanFxPresentation));
            // The pictures decoded ahead that this build did not take are not kept.
            app.Resources.ReleasePrefetchedImages();
            LogGpuLayersMade(_worldPresentation!, gpu);
            AttachHalfResEffectSources(_worldPresentation!.GpuSmoke, _worldPresentation.SourceVfx is { UsesGpuExplosions: true } ? _worldPresentation.GpuExplosions : null);
            _worldPresentation!.ShipCatalogId = _loadedShipCatalogId;
            // Decided once at start-up by the launch options; on unless they say no.
            _worldPresentation.EnableShipMotionInterpolation = _features.PublishedInterpolation.Enabled;
            _worldPresentation.EnableDelayedHighlights = _features.PublishedInterpolation.DelayedHighlightsEnabled;
            // The device blends the published pair itself unless the launch option says no (the processor blends it then).
            _worldPresentation.EnablePublishedPoseOnGpu = DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_shared_gpu_pose") != "0";
            _worldPresentation.Outcome = _outcomePresentation;
            _outcomePresentation.Drawing = _worldPresentation.OutcomeDrawing;
            ApplyAirBubblePresentationPolicy();
            DivuvoWorldPresentation seaOf = _worldPresentation;
            _outcomePresentation.SeaLevelAt = x => seaOf.TryGetOceanSurfaceY(x, out float y) ? y : float.NaN;
            // The laser sparks on metal and lights wood and cloth where its beam meets the ship.
            _outcomePresentation.MaterialNear = seaOf.FindShipMaterialNear;
            Divuvo.Tools.Vfx.DivuvoToolVfx toolVfx = _features.ToolVfx;
            _worldPresentation.LaserFocus = () => toolVfx.LaserActive ? toolVfx.LaserTarget : null;
            _worldPresentation.PerformanceMeter = PresentationPerformanceMeter;
            _worldPresentation.ShipWakeSwitch = static () => Divuvo.Meta.RemoteConfig.DivuvoRemoteConfig.ShipWakeOn;
            _worldPresentation.GlowSwitch = _features.ShipGlowSwitch;
            _worldPresentation.WakeRun = _features.ShipWakeRun;
            _worldPresentation.SeabedImpacts.IcebergHit = _icebergHitAnalytics ??= AnalyticsIcebergHit;
            _worldPresentation.SeabedImpacts.ReefImpact = _features.Reef.NoteImpact;
            _worldPresentation.SeabedImpacts.EnterWorld(_world, _worldIcebergNear, _worldIcebergFar);
            _worldPresentation.SeabedImpacts.DryImpact = _outcomePresentation.SeabedDryImpact;
            _worldPresentation.OutlineSkirtMetres = ResolveOutlineSkirtMetres();
            // A yard ship's picture reaches past its cells (a flag above its mast head): the hull samples it where its
            // cells lie in it, and the band shows what lies beyond them.
            DivuvoShipCatalogEntry? shipEntry = SelectedShipEntryOrNull;
            _worldPresentation.PlacePicture(DivuvoShipCatalog.PictureUvTransform(shipEntry, picture), shipEntry?.RuntimeExteriorReach, exterior);
            if (_managedEmptyWorld)
            {
                _worldPresentation.EnterEmptyWorld();
            }
            _worldPresentationSession = native.SessionId;
            DressNewWorldPresentation(_worldPresentation);
            ApplyCloudDetail();
            ApplyShipSurfaceQuality();
            ApplySkyGradientFromProfile();
            _debugDraw.DrawWorld = false;
        }

        FrameSceneCamera(app);
        PresentWorldFrame(native, _sceneCamera!, PresentationClockSeconds, _accumulator);
    }

    // The frame's three sky lights as the night light shows them; the native copy is the source of all three.
    private void LiftNightLight(DivuvoPresentationFrame frame)
    {
        SkyRenderState native = frame.Sky;
        frame.LightLayers(_nightLight.Lift(native, NightLayer.Objects), _nightLight.Lift(native, NightLayer.Sea), _nightLight.Lift(native, NightLayer.Sky));
    }

    /// <summary>
    /// Draws the session's current snapshot: <paramref name="now"/> is the wall clock in seconds; while the host
    /// steps the session itself it passes its time accumulator, otherwise NaN (published pairs on the wall clock).
    /// </summary>
    internal void PresentWorldFrame(IDivuvoSnapshotView session, Camera camera, double now, double accumulatorSeconds)
    {
        ArgumentNullException.ThrowIfNull(session);
        DivuvoPresentationFrame frame = _presentationFrame.CopyFrom(session);
        LiftNightLight(frame);
        BeginPresentationPerformanceFrame(frame.Info.Stamp.SessionId, frame.Info.Stamp.CompletedTick);
        PrepareSecondaryShipInterest();
        if (_worldPresentation is { } world)
        {
            // The profile's ocean-effect budget, trimmed by the adaptive visual budget and the governor.
            world.OceanFxBudget = Math.Min(DivuvoOceanFxPresentation.MaxQuads, ResolveEffectiveOceanFxPresentationBudget());
            world.OceanFxCoverageLevel = _adaptiveVisualBudget.Level;
            // Smoke, steam and splashes past the level's transient cap are left out.
            world.GenericTextureBudgetLevel = _adaptiveVisualBudget.Level;
            // The governor's cadence: below FULL the plants and clouds are drawn again at most 30 or 20 times a second.
            world.UpdateSecondaryVisuals = ConsumeAndroidSecondaryPresentationBudget(App.Time.UnscaledDeltaTime);
            world.CloudGustFollowsNative = _state != AppState.Running;
            // The lamp tool's spot under the finger lights the hull, the sea, the plants and the world's pictures.
            world.LampSpot = _worldToolInput?.LampSpot ?? DivuvoWorldToolInput.LampOff;
            // The seabed scan places the iceberg's span in world x, which the session counts from its own origin.
            world.SeabedImpacts.WorldOriginX = LibraryView?.WorldOriginX ?? 0;
            // The shown ship's own effects (its fireworks, lanterns and wake, the delayed root of a named ship) go by
            // the ship the session loaded, which the presentation, made before the session, cannot know when made.
            world.ShipCatalogId = _loadedShipCatalogId;
            // The wake binds the ship's emitters in cells of the size the ship is presented at, and rests while the
            // player has paused or the ship is under the water.
            world.ShipPictureSize = TryResolveSelectedShipPresentationSize(out float shipWidth, out float shipHeight)
                ? new System.Numerics.Vector2(shipWidth, shipHeight)
                : default;
            world.Paused = _userPaused;
            world.ShipUnderWater = AtmosphereShipSunk || AtmosphereShipSubmerged;
        }

        _worldPresentation?.Present(frame, camera, now, accumulatorSeconds, session);
        if (_worldPresentation is { } presented)
        {
            _features.Frame.Run(DivuvoFeaturePhase.Presented);
            _features.FramePhases.Totals.Upload += presented.LastShipUploadMilliseconds;
            _features.FramePhases.Totals.Vfx += presented.LastEffectsMilliseconds;
            ObserveShipPosePresentation(frame, presented);
        }

        RecordDisplayedShipTargetGeneration(0);
        RecordDisplayedSecondaryShipTarget();
        EndPresentedWorldFrame(frame, camera);
    }

    /// <summary>The empty world's frame: the sea, floor and sky of the current snapshot.</summary>
    private void PresentEmptyWorldView()
    {
        if (_session is { } session)
        {
            PresentWorldView(session);
        }
    }

    private void EnsureWorldView(EngineApp app)
    {
        _renderPipeline ??= new RenderPipeline(app);
        SubscribeRenderedFrameCallbacks(_renderPipeline);
        HostShaders(app);
        if (_sceneCamera is null)
        {
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            go.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            _sceneCamera = go.AddComponent<Camera>();
            _sceneCamera.BackgroundColor = new Color(
                DivuvoSnapshotDebugView.Sky.R / 255f, DivuvoSnapshotDebugView.Sky.G / 255f, DivuvoSnapshotDebugView.Sky.B / 255f, 1f);
        }
    }

    // The catalogue, checked for the air bubble the bubble drawing is sized for.
    private static DivuvoGenericTextureCatalog LoadGenericTextureCatalog(EngineApp app)
    {
        DivuvoGenericTextureCatalog catalog = DivuvoGenericTextureCatalog.Load(app.Resources);
        DivuvoGenericTextureFrame bubble = catalog.ResolveFrame(0, 0);
        static bool Near(float a, float b) => MathF.Abs(a - b) <= 0.000001f;
        if (bubble.FrameFile != "bubble_0.png" || !Near(bubble.WorldWidth, 2.1333f) || !Near(bubble.WorldHeight, 2.1333f)
            || !Near(bubble.AnchorCenterWorldX, 1.0667f) || !Near(bubble.AnchorCenterWorldY, 1.0667f) || bubble.HasOwnAmbientLight)
        {
            catalog.AtlasTexture?.Dispose();
            throw new InvalidOperationException("The sprite atlas's bubble (group 0) drifted");
        }

        return catalog;
    }

    /// <summary>The host's one registry of the game's shaders, shared by everything it draws.</summary>
    private ShaderRegistry HostShaders(EngineApp app) =>
        _worldShaders ??= new ShaderRegistry(ShaderRegistry.ResourceSource(app.Resources));

    // The camera controller decides the framing; the scene camera shows the same view.
    private void FrameSceneCamera(EngineApp app)
    {
        DivuvoOrthographicView view = _cameraController.View;
        if (view.OrthographicSize > 0f && float.IsFinite(view.X) && float.IsFinite(view.Y))
        {
            _sceneCamera!.OrthographicSize = view.OrthographicSize;
            _sceneCamera.Transform.LocalPosition = new Vector3(view.X, view.Y, -10f);
        }
    }

    private void DisposeWorldView()
    {
        UnsubscribeRenderedFrameCallbacks();
        App.UnregisterDrawer(_features.WorldFreeze);
        _features.WorldFreeze.Dispose();
        ReleaseWorldRenderTarget();
        DisposeHalfResEffects();
        DisposeWorldPresentation();
        RemoveWorldLook();
        ReleaseScenePresentation();
        ClearEventLights();
        EventLights.Release();
        _effectTextures?.Dispose();
        _effectTextures = null;
        _genericTextureCatalog?.AtlasTexture?.Dispose();
        _genericTextureCatalog = null;
        _worldExterior?.Dispose();
        _worldExterior = null;
        ReleaseFloorDetailedNoiseTexture();
        _features.CloudNoise.Release();
        _worldShaders?.Dispose();
        _worldShaders = null;
        _renderPipeline?.Dispose();
        _renderPipeline = null;
        _debugDraw.DrawWorld = true;
    }
}
