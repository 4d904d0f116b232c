using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

// The sea, its floor, the sky and the storm: the empty world's frame, the sky hidden behind the sea, the sea meshes'
// coverage rule, and the storm seen through the camera.
public sealed partial class DivuvoWorldPresentation
{
    /// <summary>
    /// From now on the session is drawn without any ship: both hulls, the lamps' glow, the wake, the marks, the
    /// foam and the rockets are cleared at once, while the sea, its floor and the sky keep moving.
    /// </summary>
    public void EnterEmptyWorld()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (EmptyWorld)
        {
            return;
        }
        EmptyWorld = true;
        Ship.SetVisible(false);
        Secondary.SetVisible(false);
        Structure.SetVisible(false);
        Glow?.Hide();
        Wake?.Clear();
        Highlights.Clear();
        OceanFx.Clear();
        SourceVfx?.Clear();
        SiltPuffs.Clear();
        RemoveShipFireworks();
        Motion.Reset();
        DepthEnvelope.ClearForEmptyWorld();
    }

    // The empty world's frame: the sea, its floor and the sky; nothing that rides a ship.
    private void PresentEmptyWorld(DivuvoPresentationFrame frame, Camera camera, double now)
    {
        PresentSeaAndFloor(frame, camera);
        ApplySceneLight(frame, camera);
        ClearWonders(frame);
        _lastNow = now;
    }

    /// <summary>Switches the sky occlusion off (diagnostics): the sky is drawn whole behind the sea.</summary>
    public bool DisableSkyOcclusion { get; set; }

    /// <summary>The screen height under which the sea hid the sky in the last frame; -2 when it hid none.</summary>
    public float SkyOcclusionCutoff { get; private set; } = DivuvoSkyGradient.NoSkyOcclusionCutoff;

    /// <summary>The sea filled the whole view in the last frame, so neither the sky nor the clouds were drawn.</summary>
    public bool SkyFullyCovered { get; private set; }

    /// <summary>Another sky covers the whole view now (the plane's, high up): the world's sky is not drawn under it.</summary>
    public Func<bool>? SkyTakenOver { get; set; }

    /// <summary>The world's sky was left out of the last frame (the sea or another sky covered it).</summary>
    public bool SkyHidden => !Sky.Visible;

    /// <summary>Puts the sky back whole behind the sea: no cut-off, not covered. The world that set the last one is
    /// gone (its session failed).</summary>
    public void ResetSkyOcclusion()
    {
        SkyOcclusionCutoff = DivuvoSkyGradient.NoSkyOcclusionCutoff;
        SkyFullyCovered = false;
        Shader.SetGlobalVector(DivuvoSkyGradient.SkyOcclusionProperty, new Vector4(DivuvoSkyGradient.NoSkyOcclusionCutoff, 1f, 0f, 0f));
    }

    private void ApplySkyOcclusion(DivuvoPresentationFrame frame, Camera camera)
    {
        float cutoff = DivuvoSkyGradient.NoSkyOcclusionCutoff;
        if (!DisableSkyOcclusion && frame.OceanSliceCount >= 2 && Ocean.HidesWhatIsBehind && Ocean.SeenBy(camera) && camera.Orthographic
            && DivuvoSkyGradient.SkyOcclusionCameraFits(camera.Transform.Rotation, camera.Transform.LossyScale, camera.Transform.Position,
                camera.OrthographicSize, camera.Aspect, camera.PixelWidth, camera.PixelHeight, camera.NearClipPlane, camera.FarClipPlane))
        {
            DivuvoOceanSurfaceFrame surface = DivuvoOceanPresentation.GetOceanSurfaceFrame(frame.Info, camera);
            Vector3 at = camera.Transform.Position;
            DivuvoSkyGradient.TryCalculateSkyOcclusionCutoff(frame.OceanSlices, frame.OceanSliceCount, surface.Bottom, new Vector2(at.X, at.Y),
                camera.OrthographicSize * camera.Aspect, camera.OrthographicSize, camera.PixelHeight, out cutoff);
        }

        SkyOcclusionCutoff = cutoff;
        SkyFullyCovered = cutoff > 1f;
        Shader.SetGlobalVector(DivuvoSkyGradient.SkyOcclusionProperty, new Vector4(cutoff, 1f, 0f, 0f));
        Sky.Visible = !SkyFullyCovered && SkyTakenOver?.Invoke() != true;
        if (SkyFullyCovered)
        {
            Scene.Clouds.Hide();
        }
    }

    // The sea's meshes follow the coverage rule: a frame that brings the same snapshot's slices under the same view
    // builds nothing.
    /// <summary>The last presented frame rebuilt the sea's meshes (the motion trace's column).</summary>
    public bool OceanUpdatedThisFrame { get; private set; }

    private void PresentSeaAndFloor(DivuvoPresentationFrame frame, Camera camera)
    {
        // The sea draws one material per strip of its detail, behind and in front of the ships alike; any other
        // count would leave a band of the sea without a look or draw one twice.
        int strips = DivuvoSea.StripCount(RenderProfile.seaDrawDetail);
        if (Ocean.WaterMaterials.Length != strips || Ocean.ForegroundOceanMaterials.Length != strips)
        {
            throw new InvalidOperationException("The sea's mesh or materials do not fit the columns the engine published");
        }

        OceanUpdatedThisFrame = RefreshOceanCoverage(frame, camera, force: false);
        // A frame read before the first snapshot carries no cloud light yet: the sea stays in the open.
        if (frame.OceanSliceCount >= 2 && frame.Info.CloudShadowHash != 0)
        {
            Ocean.UpdateCloudLight(frame.CloudShadows, frame.Info.CloudShadowHash);
        }
        FollowSeaCamera(camera);
        // Drawn through an app, the strip goes up just before the frame is drawn; without one, now.
        if (_seaApp is null)
        {
            FitSeaLightToCamera();
        }
        Ocean.UpdateOceanFloorPresentation(frame.FloorSlices, frame.Info.OceanFloorRevision, frame.WorldSpanY);
    }

    // The camera the sea was last presented through, and the app that draws it. Just before each frame is drawn the
    // cloud light is laid over the sea's front line strip for that camera as it then stands: the light belongs to the
    // screen, and the camera may have moved or changed shape since the sea was presented.
    private Camera? _seaCamera;
    private EngineApp? _seaApp;

    private void FollowSeaCamera(Camera camera)
    {
        _seaCamera = camera;
        EngineApp? app = camera.GameObject.Scene.App;
        if (app == _seaApp)
        {
            return;
        }
        StopFollowingSeaCamera();
        _seaApp = app;
        if (app is not null)
        {
            app.RenderQueueBuild += FitSeaLightToCamera;
        }
    }

    private void StopFollowingSeaCamera()
    {
        if (_seaApp is not null)
        {
            _seaApp.RenderQueueBuild -= FitSeaLightToCamera;
            _seaApp = null;
        }
    }

    private void FitSeaLightToCamera()
    {
        // Both seas read their front line and cloud light from the strip.
        if (!_disposed && _seaCamera is { IsDestroyed: false, Orthographic: true } camera)
        {
            Ocean.FitCloudLightToView(camera.Transform.Position.X, camera.OrthographicSize * camera.Aspect);
        }
    }

    /// <summary>What the sea meshes were last built for.</summary>
    public DivuvoOceanCoverage OceanCoverage { get; } = new();

    /// <summary>Sea mesh builds since this presentation was made.</summary>
    public long OceanCoverageBuildCount { get; private set; }

    /// <summary>Milliseconds spent building the sea since this presentation was made.</summary>
    public double OceanCoverageBuildMilliseconds { get; private set; }

    /// <summary>
    /// Lays the sea out for <paramref name="frame"/>'s slices seen through <paramref name="camera"/>: the metres per
    /// pixel and the sea line on every sea material, then the meshes (crest and body bands on the detailed sea, one
    /// band on the basic one). Unless forced, nothing happens while the coverage rule finds the last build current.
    /// Nothing without two slices or a camera picture. True when the meshes were built.
    /// </summary>
    public bool RefreshOceanCoverage(DivuvoPresentationFrame frame, Camera camera, bool force)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(camera);
        int count = frame.OceanSliceCount;
        if (camera.PixelHeight < 1 || count < 2 || frame.OceanSlices.Length < count || Ocean.WaterMaterials.Length == 0)
        {
            return false;
        }

        ref readonly SnapshotInfo info = ref frame.Info;
        var coverage = new Framing.DivuvoVisibleWorldRect(info.VisibleWorldCenterX, info.VisibleWorldCenterY, info.VisibleWorldWidth, info.VisibleWorldHeight);
        Vector3 at = camera.Transform.Position;
        float height = 2f * camera.OrthographicSize;
        var view = new Framing.DivuvoVisibleWorldRect(at.X, at.Y, height * camera.Aspect, height);
        DivuvoOceanRenderDetail detail = RenderProfile.seaDrawDetail;
        DivuvoOceanRenderMode mode = RenderProfile.seaDrawMode;
        if (!force && OceanCoverage.IsCurrent(coverage, view, camera.PixelHeight, info.Stamp.SessionId, info.Stamp.SnapshotId, detail, mode))
        {
            return false;
        }

        long started = Stopwatch.GetTimestamp();
        DivuvoOceanSurfaceFrame surface = DivuvoOceanPresentation.GetOceanSurfaceFrame(info, camera);
        foreach (Material material in Ocean.SeaMaterials)
        {
            DivuvoSea.ApplyProjection(material, surface.PixelSpan, surface.OrthoTranslationYNdc);
        }
        if (detail == DivuvoOceanRenderDetail.Detailed)
        {
            Ocean.UpdateOceanDetailedMeshes(frame.OceanSlices, count, surface);
        }
        else
        {
            Ocean.UpdateOceanBasicMeshes(frame.OceanSlices, count, surface);
        }
        OceanCoverage.Remember(count, coverage, view, camera.PixelHeight, info.Stamp.SessionId, info.Stamp.SnapshotId, detail, mode);
        OceanCoverageBuildCount++;
        OceanCoverageBuildMilliseconds += ElapsedMilliseconds(started);
        return true;
    }

    /// <summary>
    /// The storm of <paramref name="frame"/> through <paramref name="camera"/>: the sky, rain and lightning materials,
    /// the rain (as much of it as is seen from where the player is, <paramref name="rainSeen"/>, 0..1) and both lightning
    /// meshes. The host calls this only when the storm's inputs changed (a new snapshot, the camera, the lamp).
    /// </summary>
    public void PresentStorm(DivuvoPresentationFrame frame, Camera camera, float rainSeen = 1f, Func<float, bool>? nearBoltHidden = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(camera);
        DivuvoStormPresentationState state = StormStateOf(frame, camera, LampSpot, rainSeen);
        DivuvoSceneStreams streams = frame.Scene;
        // The storm lights only its own materials: the hull, the clouds, the floor and the plants take their light every
        // frame from the scene light (the live sky glow, raised by the world's ship light and ice glow), and a second
        // light from the storm's unraised sun would fight it on the frames the storm changed.
        Scene.PresentStorm(Sky.Material, state, streams.Lightning, streams.LightningCount, [], nearBoltHidden);
        // The sky keeps the light of its own layer: the live glow, which a storm dims too.
        Sky.Apply(SceneLightOf(frame.SkyLayer).Daylight);
        if (Scene.RainRenderer.Enabled)
        {
            // The sea is sampled only while it rains: a dry sky needs no strip. The far rain layer is a high-quality extra.
            Vector4 view = state.viewRect;
            RainSea.Update(Scene.RainMaterial, _highQualityRendering, view.X, view.Y, view.Z, view.W, _seaAt);
        }
    }

    /// <summary>The storm state of a frame seen through a camera: the objects' sky light, the downpour as seen, the wind,
    /// the storm clock, the camera's pixels and view, and the lamp spot.</summary>
    public static DivuvoStormPresentationState StormStateOf(DivuvoPresentationFrame frame, Camera camera, Vector4 lampSpot, float rainSeen)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 centre = camera.GameObject.Transform.Position;
        float height = 2f * camera.OrthographicSize, width = height * camera.Aspect;
        ref readonly SkyRenderState sky = ref frame.Sky;
        return new DivuvoStormPresentationState
        {
            sunlight = sky.BaseAmbientGlow,
            stormDimming = sky.StormAmbientMultiplier,
            nightTint = new Vector3(sky.EffectiveMoonlightR, sky.EffectiveMoonlightG, sky.EffectiveMoonlightB),
            rainFall = frame.Scene.Storm.Downpour * rainSeen,
            wind = frame.Scene.Wind.CurrentX,
            clockSeconds = frame.Scene.Storm.DeterministicClockSeconds,
            viewportSize = new Vector2(Math.Max(1, camera.PixelWidth), Math.Max(1, camera.PixelHeight)),
            lampSpot = lampSpot,
            viewRect = new Vector4(centre.X - width / 2f, centre.Y - height / 2f, width, height),
        };
    }
}
