using System.Numerics;
using Divuvo.Framing;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Native;
using Divuvo.Presentation;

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
    private bool? _gpuSmokeRequested;

    // GPU smoke unless DIVUVO_GPU_SMOKE is "0"; decided, and logged when refused, once a run.
    private bool GpuSmokeRequested()
    {
        if (_gpuSmokeRequested is bool requested)
        {
            return requested;
        }

        requested = Environment.GetEnvironmentVariable("DIVUVO_GPU_SMOKE") != "0";
        Divuvo.Engine.Logging.Log.Info(requested ? "DIVUVO_MVP_GPU_SMOKE enabled=1" : "DIVUVO_MVP_GPU_SMOKE enabled=0 reason=launch");
        _gpuSmokeRequested = requested;
        return requested;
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
        UpdateFinalFrame(native);
        UpdateWorldRenderTarget(app);
        if (_worldPresentationSession != native.SessionId || WorldPresentation is null)
        {
            if (_shipExteriorTexture is not DivuvoPngFileTexture picture)
            {
                return;
            }

            DisposeWorldPresentation();
            _worldExterior?.Dispose();
            _worldExterior = Texture2D.LoadPng(picture.Png, "ship exterior");
            _effectTextures ??= Presentation.Effects.DivuvoEffectTextureSet.LoadSourceTextures(app.Resources);
            AttachWorldPresentation(new DivuvoWorldPresentation(_worldShaders!, _worldExterior, resources: app.Resources, effectTextures: _effectTextures,
                gpuSmoke: GpuSmokeRequested()));
            AttachHalfResEffectSources(_worldPresentation!.GpuSmoke, null);
            _worldPresentation!.ShipCatalogId = _loadedShipCatalogId;
            _worldPresentation.Outcome = _outcomePresentation;
            _outcomePresentation.Drawing = _worldPresentation.OutcomeDrawing;
            ApplyAirBubblePresentationPolicy();
            DivuvoWorldPresentation seaOf = _worldPresentation;
            _outcomePresentation.SeaLevelAt = x => seaOf.TryGetOceanSurfaceY(x, out float y) ? y : float.NaN;
            _worldPresentation.PerformanceMeter = _presentationPerformance;
            _worldPresentation.OutlineSkirtMetres = ResolveOutlineSkirtMetres();
            if (_managedEmptyWorld)
            {
                _worldPresentation.EnterEmptyWorld();
            }
            _worldPresentation.ApplyWorldLooks(_world);
            _worldPresentationSession = native.SessionId;
            _debugDraw.DrawWorld = false;
        }

        FrameSceneCamera(app);
        PresentWorldFrame(native, _sceneCamera!, app.Time.RealtimeSinceStartup, _accumulator);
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
        ReleaseWorldRenderTarget();
        DisposeHalfResEffects();
        DisposeWorldPresentation();
        _effectTextures?.Dispose();
        _effectTextures = null;
        _worldExterior?.Dispose();
        _worldExterior = null;
        _worldShaders?.Dispose();
        _worldShaders = null;
        _renderPipeline?.Dispose();
        _renderPipeline = null;
        _debugDraw.DrawWorld = true;
    }
}
