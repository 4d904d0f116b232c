using System.Diagnostics;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// What the player sees of one session: the sky, the sea and its floor, and the primary hull gliding between
/// 64 Hz ticks. The host calls <see cref="Present"/> once per rendered frame after the snapshot read, with the
/// frame's arrays and the wall-clock time; everything here runs on the main thread and owns what it makes.
/// </summary>
public sealed partial class DivuvoWorldPresentation : IDisposable
{
    /// <summary>The pictures a new world presentation decodes while it is built, by resource path: the host has them
    /// decoded ahead on pool threads while a ship settles, so the build only uploads them. A path that is no longer
    /// loaded here costs only its decode (the host unloads what the build did not take). The effect flipbooks and the
    /// explosion atlas are not among them: they are read at their first draw.</summary>
    public static readonly string[] PicturesOfItsBuild =
    [
        DivuvoGenericTextureAtlas.AtlasResourcePath,
        DivuvoCloudCatalog.AtlasResourcePath,
        "Plants/sea_plant_atlas",
        DivuvoStormPresentation.RainStreaksResourcePath,
        DivuvoSiltPuffs.BookResourcePath,
        Wonders.DivuvoFloorDetailedCatalog.SiltPicturePath,
        Wonders.DivuvoFloorDetailedCatalog.BedrockPicturePath,
        Wonders.DivuvoWonderLook.FlameStripPath,
        DivuvoShipWake.PicturePath,
    ];

    public const string SeaShaderPath = DivuvoSea.ShaderPath;

    /// <summary>Depth of PlaneId 0 of the primary hull, between the background (0.1) and foreground (0.05) sea.</summary>
    public const float ShipZStart = 0.09f;

    /// <summary>Depth span all planes of one hull share.</summary>
    public const float ShipZSpan = 0.03f;

    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");
    private static readonly int s_lampSpot = ShaderProperty.PropertyToID("_PelwickLampSpot");
    private static readonly int s_wearTex = ShaderProperty.PropertyToID("_PelwickWearTex");
    private static readonly int s_wearTiles = ShaderProperty.PropertyToID("_PelwickWearTiles");
    private readonly Material[] _floorMaterials;
    private readonly Texture2D? _seaGrain;
    private DivuvoPresentationFrame? _lastFrame;
    private double _lastNow = double.NaN;
    private readonly DivuvoPackedShipPresentation _packed = new();

    /// <summary>Frees the packed ship arrays the library filled for the session that is going; the next session's
    /// first packed frame allocates them again.</summary>
    public void DisposeNativePackedPresentationBuffers() => _packed.Dispose();
    private ulong _packedDisabledSession;
    private ulong _highlightRevision = 1;
    private readonly ShaderRegistry _shaders;
    // The world features look for their pictures here (the floe field's atlas).
    private readonly ResourceStore _resources;

    // PERF: one delegate for the whole life, so handing the sea to the effects allocates nothing per frame.
    private readonly DivuvoShipWakeSea _seaAt;
    private readonly bool _highQualityRendering;
    private (ulong Previous, ulong Current, float Alpha)? _delayedSmokeRequest;
    private bool _delayedSmokeDriven;
    private (ulong Session, ulong Snapshot, int Count, bool Gpu)? _settledHull;
    private bool _disposed;

    public DivuvoWorldPresentation(ShaderRegistry shaders, Texture exterior, bool highQualityRendering = true, ResourceStore? resources = null,
        Effects.DivuvoEffectTextureSet? effectTextures = null, bool gpuSmoke = false, bool gpuFlames = false, bool gpuExplosions = false,
        DivuvoGenericTextureCatalog? genericTextures = null, DivuvoWorldRenderProfile? renderProfile = null, DivuvoScenePresentation? scene = null,
        bool packedOceanFx = false)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ResourceStore store = resources ?? throw new ArgumentNullException(nameof(resources), "The world presentation loads the storm, the sky and the plants from the resources");
        RenderProfile = renderProfile ?? DivuvoWorldRenderProfile.CreateSourceDefault();
        RenderProfile.Validate();
        _shaders = shaders;
        _resources = store;
        _highQualityRendering = highQualityRendering;
        _seaAt = TryGetOceanSurfaceY;
        // The clouds need their book; a presentation made without resources steps them without drawing.
        SeabedImpacts = new DivuvoSeabedImpactScan(_seaAt, resources is not null ? new DivuvoSiltPuffs(shaders, resources) : new DivuvoSiltPuffs());
        if (genericTextures is null)
        {
            _ownGenericTextures = resources is not null
                ? DivuvoGenericTextureCatalog.Load(resources)
                : throw new ArgumentException("The world presentation needs the sprite catalogue or the resources to read it from", nameof(genericTextures));
            genericTextures = _ownGenericTextures;
        }

        SourceEffects = new DivuvoSourceGenericTexturePresentation(shaders, genericTextures);
        ShipMaterial = DivuvoShipSurfaceHqV1.CreateMaterial(shaders, exterior, highQualityRendering);
        // The sea starts from the profile's look; the cloud light strip is the ocean's own, set when it is made.
        _seaGrain = resources is not null ? DivuvoSea.LoadGrain(resources) : null;
        int strips = DivuvoSea.StripCount(RenderProfile.seaDrawDetail);
        var water = new Material[strips];
        var foreground = new Material[strips];
        for (int i = 0; i < strips; i++)
        {
            DivuvoOceanSection strip = DivuvoSea.StripAt(RenderProfile.seaDrawDetail, i);
            water[i] = DivuvoSea.CreateMaterial(shaders, RenderProfile, DivuvoOceanPass.BackgroundOpaque, strip, _seaGrain, null);
            foreground[i] = DivuvoSea.CreateMaterial(shaders, RenderProfile, DivuvoOceanPass.ForegroundTransparent, strip, _seaGrain, null);
        }
        FloorLook = new Floor.DivuvoSeaFloorLook(shaders, resources);
        Material silt = FloorLook.Silt, bedrock = FloorLook.Bedrock;
        DivuvoWorldLooks.ApplyFloor(silt, bedrock, null);
        Material skyMaterial = DivuvoStormPresentation.CreateSkyMaterial(shaders, store);
        if (!skyMaterial.Shader.IsSupported)
        {
            throw new InvalidOperationException("Presentation shader " + DivuvoStormPresentation.SkyShaderPath + " is not supported by this graphics device");
        }
        // The host keeps one sky, plant and storm presentation for its life and lends it to each session's world;
        // one made here goes with this presentation. The sky draws its full-screen quad.
        _ownsScene = scene is null;
        Scene = scene ?? new DivuvoScenePresentation(shaders, store);
        Sky = new DivuvoSkyPresentation(skyMaterial, Scene.SkyMesh);
        Ocean = new DivuvoOceanPresentation(water, foreground, silt, bedrock);
        Ship = new DivuvoShipMeshPresentation(ShipMaterial);
        Structure = new DivuvoShipStructurePresentation(ShipMaterial);
        Secondary = new DivuvoSecondaryShipPresentation(ShipMaterial) { BirthOutlines = BirthOutlines };
        Glow = new DivuvoShipGlow(shaders);
        OceanFx = new DivuvoOceanFxPresentation(shaders, packedOceanFx);
        Highlights = new DivuvoHighlightPresentation(shaders);
        if (resources is not null)
        {
            CreateShipWake(shaders, resources);
            if (effectTextures is not null)
            {
                SourceVfx = new Effects.DivuvoSourceVfxP0B(shaders, effectTextures);
                _bubbleTexture = Texture2D.Load(resources, "Bubbles/bubble");
                OutcomeDrawing = new Effects.DivuvoOutcomeDrawing(shaders, _bubbleTexture, new System.Drawing.RectangleF(0f, 0f, 1f, 1f)) { SeaLevelAt = SeaLevelOrNaN };
                Wonders.DivuvoFloorDetailedCatalog.Resources ??= resources;
                _wondersRoot = new Divuvo.Engine.Scene.GameObject("World Effects");
                WorldWonders = new Wonders.DivuvoWonders(_wondersRoot.Transform, shaders, resources);
                if (gpuSmoke && Effects.DivuvoSmokeParticles.IsSupported(shaders.TryLoad(Effects.DivuvoSmokeParticles.ShaderPath)))
                {
                    GpuSmoke = new Effects.DivuvoSmokeParticles(shaders, resources);
                    SourceEffects.GpuSmoke = GpuSmoke;
                }

                if (gpuFlames && Effects.DivuvoSmokeParticles.IsSupported(shaders.TryLoad(Effects.DivuvoGpuFlames.ShaderPath)))
                {
                    GpuFlames = new Effects.DivuvoGpuFlames(null, shaders, effectTextures);
                    SourceVfx.UseGpuFlames(GpuFlames);
                }

                // GPU explosions are drawn by the half-resolution pass, which comes with GPU smoke.
                if (gpuExplosions && GpuSmoke is not null && Effects.DivuvoSmokeParticles.IsSupported(shaders.TryLoad(Effects.DivuvoGpuExplosions.ShaderPath)))
                {
                    GpuExplosions = new Effects.DivuvoGpuExplosions(shaders, effectTextures) { SeaLevelAt = SeaLevelOrNaN };
                    SourceVfx.UseGpuExplosions(GpuExplosions);
                }
            }
        }
        _floorMaterials = [silt, bedrock];
        Scene.Clouds.ApplyRenderProfile(RenderProfile);
        Sky.UseRamp(DivuvoStormPresentation.LoadSkyGradientRamp(store));
    }

    /// <summary>How this world is drawn: the sea, the sky gradient and the clouds; the host's, kept for its life.</summary>
    public DivuvoWorldRenderProfile RenderProfile { get; }

    /// <summary>Stars, clouds, lightning and the plants on the floor.</summary>
    public DivuvoScenePresentation Scene { get; }

    private readonly bool _ownsScene;

    /// <summary>The sea floor's materials with their pictures and noise.</summary>
    public Floor.DivuvoSeaFloorLook FloorLook { get; }

    /// <summary>Makes the floor's materials again for a detail (the graphics quality's land detail) and, on the
    /// detailed floor, the noise it mottles with (kept alive by the caller); nothing when both are in force.</summary>
    public bool RebuildFloorMaterials(DivuvoLandRenderDetail detail, Texture? noise)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!FloorLook.Rebuild(detail, noise))
        {
            return false;
        }
        Ocean.UseFloorMaterials(FloorLook.Silt, FloorLook.Bedrock);
        _floorMaterials[0] = FloorLook.Silt;
        _floorMaterials[1] = FloorLook.Bedrock;
        return true;
    }

    public Material ShipMaterial { get; }

    public DivuvoShipMeshPresentation Ship { get; }

    /// <summary>The secondary ship's hull (ship id 1).</summary>
    public DivuvoSecondaryShipPresentation Secondary { get; }

    /// <summary>The highest PlaneId per ship, which sets each ship's depth range.</summary>
    public DivuvoSourceShipDepthEnvelope DepthEnvelope { get; } = new();

    /// <summary>Each ship's hull outline as it was born, kept by the structure layer.</summary>
    public DivuvoShipBirthOutlines BirthOutlines => Structure.BirthOutlines;

    /// <summary>The ships' loose springs, ropes and loose points, drawn just behind each hull.</summary>
    public DivuvoShipStructurePresentation Structure { get; }

    /// <summary>Draws every point of the ships as a loose point (debugging a ship's structure).</summary>
    public bool ShipStructureAllPointsDebug { get; set; }

    // Moves whenever the hull is drawn at new positions, so the structure layer places its quads again.
    private ulong _structureRevision;

    /// <summary>Gives the structure layers the hull's surface as it is now: its picture and where the ship's picture
    /// coordinates fall in it, and the worn surface with its tiling.</summary>
    public void ApplyShipStructureHqTextureState()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        bool worn = ShipMaterial.IsKeywordEnabled(DivuvoShipSurfaceHqV1.WearKeyword);
        Vector4 tiles = ShipMaterial.GetVector(s_wearTiles);
        for (int layer = 0; layer < DivuvoShipStructurePresentation.LayerCount; layer++)
        {
            Structure.ApplyShipTextureState(layer, ShipMaterial.MainTexture, ShipMaterial.GetTexture(s_wearTex), tiles.X, tiles.Y, worn,
                ShipMaterial.MainTextureScale, ShipMaterial.MainTextureOffset);
        }
    }

    /// <summary>Skirt width of the outlines at birth, in metres (the selected ship's catalogue value).</summary>
    public float OutlineSkirtMetres
    {
        get => Secondary.OutlineSkirtMetres;
        set => Secondary.OutlineSkirtMetres = value;
    }

    /// <summary>How far the ship's picture reaches past its cells (none: it is a picture of its cells alone); the
    /// cells it covers with no structure are drawn with the band outside the outline.</summary>
    public DivuvoShipPictureReach? PictureReach { get; private set; }

    /// <summary>Where the ship's picture coordinates fall in its picture (xy scale, zw offset, as
    /// <see cref="DivuvoShipCatalog.PictureUvTransform"/> gives it) and how far the picture reaches past the cells;
    /// with the <paramref name="picture"/> as loaded, the hull merges blocks of several materials where it covers them.</summary>
    public void PlacePicture(Vector4 uvTransform, DivuvoShipPictureReach? reach, CpuImage? picture = null)
    {
        ShipMaterial.MainTextureScale = new Vector2(uvTransform.X, uvTransform.Y);
        ShipMaterial.MainTextureOffset = new Vector2(uvTransform.Z, uvTransform.W);
        PictureReach = reach;
        Ship.HullBlocks.PictureCover = picture is null ? null : new DivuvoShipPictureCover(picture, uvTransform);
        ApplyShipStructureHqTextureState();
    }

    /// <summary>The session goes on without any ship: only the sea, its floor and the sky are drawn.</summary>
    public bool EmptyWorld { get; private set; }

    /// <summary>Times the packed presentation was turned off for a session.</summary>
    public ulong NativePackedPresentationFallbackCount { get; private set; }

    public DivuvoOceanPresentation Ocean { get; }

    public DivuvoSkyPresentation Sky { get; }

    /// <summary>The native marks on hull points and tool sources.</summary>
    public DivuvoHighlightPresentation Highlights { get; }

    /// <summary>The sea's foam patches and splashes.</summary>
    public DivuvoOceanFxPresentation OceanFx { get; }

    /// <summary>Most foam and splash quads drawn in one frame.</summary>
    public int OceanFxBudget { get; set; } = DivuvoOceanFxPresentation.MaxQuads;

    /// <summary>The adaptive budget's level, by which the ocean effects are thinned to what the view can show.</summary>
    public int OceanFxCoverageLevel { get; set; }

    /// <summary>The lamps' glow; null once a fault switched it off for the rest of the run.</summary>
    public DivuvoShipGlow? Glow { get; private set; }

    public DivuvoShipMotionPresentation Motion { get; } = new();

    /// <summary>Carries the kept motion across world recentres of the live session.</summary>
    public DivuvoPublishedMotionRebase MotionRebase { get; } = new();

    /// <summary>The hull's strikes on the sea floor: silt puffs, ground-hit sounds and the world's iceberg count.</summary>
    public DivuvoSeabedImpactScan SeabedImpacts { get; }

    /// <summary>The silt clouds of <see cref="SeabedImpacts"/>.</summary>
    public DivuvoSiltPuffs SiltPuffs => SeabedImpacts.Puffs;

    /// <summary>The effect sprites of the stream: smoke, steam, splashes, gadgets and pins.</summary>
    public DivuvoSourceGenericTexturePresentation SourceEffects { get; }

    /// <summary>The smoke of the last publications, for showing smoke with a ship drawn behind the newest tick.</summary>
    public DivuvoDelayedSmokeMotion DelayedSmoke { get; } = new();

    /// <summary>Shows the smoke of tick pair (<paramref name="previousTick"/>, <paramref name="currentTick"/>) at blend
    /// <paramref name="alpha"/> in the next frames, while the ship is drawn delayed; <see cref="StopDelayedSmoke"/> ends it.</summary>
    public void ShowDelayedSmoke(ulong previousTick, ulong currentTick, float alpha) =>
        _delayedSmokeRequest = (previousTick, currentTick, alpha);

    public void StopDelayedSmoke() => _delayedSmokeRequest = null;

    // A frame without a new state whose pair has finished would draw the hull exactly as the last frame did (the
    // snapshot's own positions), unless the delayed root is still gliding or shifting it: then the last upload stays.
    private bool KeepsLastHull(DivuvoPresentationFrame frame, bool newState, bool blendedOnWallClock, double now) =>
        !newState && blendedOnWallClock && LastAlpha >= 1f
        && _settledHull == (frame.Info.Stamp.SessionId, frame.Info.Stamp.SnapshotId, frame.VertexCount, EnablePublishedPoseOnGpu)
        && !Motion.DelayedRootMotionNeedsPresentation(now);

    private void NoteSettledHull(DivuvoPresentationFrame frame, bool kept, bool settled)
    {
        if (!kept)
        {
            _settledHull = settled ? (frame.Info.Stamp.SessionId, frame.Info.Stamp.SnapshotId, frame.VertexCount, EnablePublishedPoseOnGpu) : null;
        }
        KeptHullFrameCount += kept ? 1ul : 0ul;
    }

    /// <summary>Frames that kept the hull drawn in the frame before (no new state, nothing left to glide).</summary>
    public ulong KeptHullFrameCount { get; private set; }

    // While the hull is drawn on the delayed pose its smoke is drawn from the same pair of ticks.
    private void DriveDelayedSmoke()
    {
        if (Motion.DelayedPoseEvaluationValid)
        {
            DivuvoDelayedPoseMotion.Evaluation pose = Motion.DelayedPoseEvaluation;
            ShowDelayedSmoke(pose.PreviousTick, pose.CurrentTick, pose.Alpha);
            _delayedSmokeDriven = true;
        }
        else if (_delayedSmokeDriven)
        {
            StopDelayedSmoke();
            _delayedSmokeDriven = false;
        }
    }

    /// <summary>Whether the last frame drew the delayed smoke instead of the live one.</summary>
    public bool DelayedSmokeGeometryActive { get; private set; }

    /// <summary>The adaptive visual budget level: 0 draws every sprite, 1 and up keep to a budget of optional ones.</summary>
    public int GenericTextureBudgetLevel { get; set; }

    /// <summary>The sea heights strip of the rain.</summary>
    public DivuvoRainSeaStrip RainSea { get; } = new();

    /// <summary>Tells the crew when most lamps go dark at night.</summary>
    public DivuvoShipLightsOutWatch LightsOutWatch { get; } = new();
    /// <summary>Per-stage timings, when the host measures them.</summary>
    public DivuvoPresentationPerformanceMeter? PerformanceMeter { get; set; }

    /// <summary>The wake's bubbles; null without its shader, picture or table, or once a fault switched it off.</summary>
    public DivuvoShipWake? Wake { get; private set; }

    /// <summary>The remote switch of the wake, read each frame; off clears the bubbles once and keeps them off.</summary>
    public Func<bool>? ShipWakeSwitch { get; set; }

    /// <summary>The run's switch of the ship glow (its launch option and a fault of an earlier session); none: always on.</summary>
    public DivuvoShipGlowSwitch? GlowSwitch { get; set; }

    /// <summary>The run's state of the ship wake: a fault in an earlier session keeps it off.</summary>
    public DivuvoShipWakeRunState? WakeRun { get; set; }

    /// <summary>The wake's binding to the shown ship; null while there is no wake.</summary>
    public DivuvoShipWakeBinding? WakeBinding { get; private set; }

    /// <summary>Catalogue id of the ship shown (the wake table is keyed by it).</summary>
    public string ShipCatalogId { get; set; } = "";

    /// <summary>Size of the shown ship's picture grid in cells (the catalogue's ship size).</summary>
    public Vector2 ShipPictureSize { get; set; }

    /// <summary>The player paused the game: the wake emits nothing.</summary>
    public bool Paused { get; set; }

    /// <summary>The ship is under the water or sunk, as the atmosphere hears it: it leaves no wake.</summary>
    public bool ShipUnderWater { get; set; }

    /// <summary>The clouds sway with the library's gust as it is, unsmoothed (the game is stepped by hand or not running).</summary>
    public bool CloudGustFollowsNative { get; set; }

    /// <summary>Lets big hulls (4096 points or more, one ship) be filled by the native library straight into native memory.</summary>
    public bool EnableNativePackedPresentation { get; set; } = true;

    /// <summary>The session whose packed fill failed; it stays on the processor path.</summary>
    public ulong NativePackedPresentationDisabledSession => _packedDisabledSession;

    /// <summary>Why the last packed fill fell back to the processor path (empty when it never did).</summary>
    public string LastPackedFallbackReason { get; private set; } = "";

    /// <summary>Whether a frame of <paramref name="session"/> takes the packed path.</summary>
    internal bool UseNativePackedPresentation(IDivuvoSnapshotView session, DivuvoPresentationFrame frame) =>
        // The packed path was turned off for one session after it failed there; a new session may try it again.
        DivuvoPackedShipPresentation.Applies(EnableNativePackedPresentation, session.SessionId == _packedDisabledSession,
            frame.VertexCount, frame.Info.ShipCount, session.RuntimeTransportEnabled);

    /// <summary>Lets the vertex shader blend published pairs from the pose texture instead of the processor.</summary>
    public bool EnablePublishedPoseOnGpu { get; set; } = true;

    /// <summary>The primary ship's pose textures, made on first use.</summary>
    public DivuvoPublishedPoseStore? PrimaryPublishedPoseStore { get; private set; }

    /// <summary>The pose the last frame was drawn with on the graphics device (invalid when it was drawn on the processor).</summary>
    public DivuvoPublishedPoseFrame LastPublishedPose { get; private set; }

    /// <summary>Switches the blend between ticks; off draws every snapshot as it is.</summary>
    public bool EnableShipMotionInterpolation { get; set; } = true;

    /// <summary>Lets the marks ride the hull's delayed timeline while it is drawn late; off draws them from the snapshot.</summary>
    public bool EnableDelayedHighlights { get; set; } = true;

    /// <summary>Daylight of the last frame, 0 (night) to 1 (day).</summary>
    public float Daylight { get; private set; } = 1f;

    /// <summary>The lamp that lights the night: x, y, radius, strength.</summary>
    public Vector4 LampSpot { get; set; } = new(0f, 0f, 1f, 0f);

    /// <summary>Alpha of the pair drawn in the last frame (1 when not blended).</summary>
    public float LastAlpha { get; private set; } = 1f;

    /// <summary>
    /// Draws <paramref name="frame"/> through <paramref name="camera"/> at wall-clock <paramref name="now"/> seconds.
    /// While the host steps the session itself it passes its time accumulator, and the hull blends from the
    /// session's previous tick by the elapsed part of the next one; without one (asynchronous or runtime-owned
    /// ticks) the published snapshots are paired on the wall clock.
    /// </summary>
    /// <summary>Whether this frame draws the secondary visuals (plants, clouds) again; the frame-rate governor thins
    /// them below full rate, and a skipped frame keeps their last picture.</summary>
    public bool UpdateSecondaryVisuals { get; set; } = true;

    private Func<float, float, float>? _rootOnDrawnHull;
    private double _rootOnDrawnHullNow;

    internal void Present(DivuvoPresentationFrame frame, Camera camera, double now, double accumulatorSeconds = double.NaN,
        IDivuvoSnapshotView? session = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(camera);
        _lastFrame = frame;
        Motion.DelayedRootMotionIsActive = DivuvoDelayedRootShift.IsDelayedRootMotionActive(frame.Info.Stamp.SessionId != 0, frame.Info.ShipCount >= 2,
            !double.IsFinite(accumulatorSeconds), ShipCatalogId, EnableShipMotionInterpolation);
        if (session is not null)
        {
            // Not a feature of the list: the published motion is the view's and follows the origin of whichever session
            // it presents, once per recentre (the host's recentre tells it as well).
            MotionRebase.Follow(this, session.SessionId, session.WorldRebaseCount, session.WorldOriginX);
            FloorLook.FollowOrigin(session.WorldOriginX);
            DivuvoSea.ApplyOrigin(Ocean.SeaMaterials, session.WorldOriginX);
        }
        LastShipUploadMilliseconds = 0;
        LastEffectsMilliseconds = 0;
        if (EmptyWorld)
        {
            PresentEmptyWorld(frame, camera, now);
            return;
        }
        bool newState = Motion.Adopt(frame, now);
        ReadOnlySpan<Vec2> previous = [];
        float alpha = 1f;
        if (EnableShipMotionInterpolation && StructureAllowsMotionInterpolation)
        {
            if (double.IsFinite(accumulatorSeconds))
            {
                if (Motion.TryBeginNativeHistoryFrame(frame, accumulatorSeconds, out alpha))
                {
                    previous = frame.PreviousPositions;
                }
            }
            else
            {
                alpha = Motion.BeginFrame(now);
                previous = Motion.Previous;
            }
        }
        LastAlpha = previous.IsEmpty ? 1f : alpha;
        float shipAlpha = LastAlpha;
        ReadOnlySpan<Vec2> delayedCurrent = default;
        bool keepHull = KeepsLastHull(frame, newState, !previous.IsEmpty && !double.IsFinite(accumulatorSeconds), now);
        bool rootOnDrawnHull = false;
        float rootOffsetX = keepHull ? 0f
            : Motion.ResolveDelayedFrame(now, frame.VertexCount, !previous.IsEmpty && !double.IsFinite(accumulatorSeconds), ref shipAlpha,
                out rootOnDrawnHull);
        if (Motion.DelayedPoseEvaluationValid)
        {
            previous = Motion.DelayedPoseEvaluation.Previous;
            delayedCurrent = Motion.DelayedPoseEvaluation.Current;
        }
        DriveDelayedSmoke();
        RefreshSourceShipDepthEnvelope(frame);
        SourceShipDepthAffine(out float multiplier, out float offset, out float minimumDepth, out float maximumDepth);
        bool packed = !keepHull && session is not null && UseNativePackedPresentation(session, frame);
        if (packed)
        {
            long fillStart = Stopwatch.GetTimestamp();
            try
            {
                _packed.Fill(session!, frame, multiplier, offset);
                Ship.AddPackedFillMilliseconds(ElapsedMilliseconds(fillStart));
            }
            catch (InvalidOperationException failure)
            {
                DisableNativePackedPresentationForSession(session!, frame, failure);
                packed = false;
            }
        }
        long shipStart = Stopwatch.GetTimestamp();
        // Blocks of cells smaller than a pixel or two are drawn as one quad where that draws the same picture.
        Ship.PixelSize = camera.PixelHeight > 0 ? 2f * camera.OrthographicSize / camera.PixelHeight : 0f;
        bool gpuPose = !keepHull && !packed && !previous.IsEmpty && !double.IsFinite(accumulatorSeconds) && EnablePublishedPoseOnGpu
            && (PrimaryPublishedPoseStore ??= new DivuvoPublishedPoseStore(forceUnsupported: false, shipId: 0)).IsSupported;
        if (gpuPose)
        {
            if (rootOnDrawnHull)
            {
                // The device blends the hull, so its drawn bounds are not at hand: the pair's blended centre stands in.
                rootOffsetX = Motion.ResolveRootOffsetX(now, shipAlpha);
            }
            LastPublishedPose = PrimaryPublishedPoseStore!.PrepareFrame(frame.Info.Stamp.SessionId, frame.Info.Stamp.TopologyRevision,
                Motion.PosePairRevision, previous, delayedCurrent.IsEmpty ? Motion.Current : delayedCurrent,
                frame.Vertices.AsSpan(0, frame.VertexCount), shipAlpha, rootOffsetX);
            LastPublishedPose.ApplyTo(ShipMaterial, multiplier, offset);
            Ship.PresentPublishedPose(frame, LastPublishedPose, multiplier, offset, minimumDepth, maximumDepth, delayedCurrent);
        }
        else if (!keepHull)
        {
            DivuvoPublishedPoseStore.Disable(ShipMaterial);
            LastPublishedPose = default;
            if (packed && previous.IsEmpty)
            {
                Ship.PresentPacked(frame, _packed, minimumDepth, maximumDepth);
            }
            else
            {
                if (rootOnDrawnHull)
                {
                    _rootOnDrawnHullNow = now;
                    _rootOnDrawnHull ??= (minX, maxX) => Motion.ResolveRootOffsetOnDrawnHull(_rootOnDrawnHullNow, minX, maxX);
                }
                Ship.Present(frame, previous, shipAlpha, multiplier, offset, minimumDepth, maximumDepth, rootOffsetX, delayedCurrent,
                    rootOnDrawnHull ? _rootOnDrawnHull : null);
                if (rootOnDrawnHull)
                {
                    float shift = Motion.Root.CurrentDelayedRootOffsetX;
                    rootOffsetX = Math.Abs(shift) > DivuvoDelayedRootShift.MinimumAppliedOffset ? shift : 0f;
                }
            }
        }

        LastShipUploadMilliseconds = ElapsedMilliseconds(shipStart);
        LastPoseUploaded = !keepHull;
        LastPoseBlended = !keepHull && !previous.IsEmpty;
        LastPoseAlpha = shipAlpha;
        NoteSettledHull(frame, keepHull, !packed && !previous.IsEmpty && !double.IsFinite(accumulatorSeconds) && shipAlpha >= 1f && rootOffsetX == 0f
            && (!Motion.DelayedPoseEvaluationValid || Motion.DelayedPoseEvaluation.CurrentTick == frame.Info.Stamp.CompletedTick));
        Secondary.SessionId = frame.Info.Stamp.SessionId;
        Secondary.UpdateSecondaryShipPresentation(frame.Secondary, frame.Info.Stamp.CompletedTick, EnableShipMotionInterpolation && !previous.IsEmpty,
            !double.IsFinite(accumulatorSeconds), LastAlpha, DepthEnvelope, ShipZStart, ShipZSpan, DivuvoPresentationInterestViewport.FromSnapshot(frame.Info));
        // A line thinner than about a pixel would break up into dashes: the structure's lines keep at least that width.
        Structure.MinimumHalfWidth = camera.PixelHeight > 0 ? 0.6f * 2f * camera.OrthographicSize / camera.PixelHeight : 0f;
        UpdateShipStructurePresentation(frame, gpuPose, keepHull, hasPair: !previous.IsEmpty);
        long stageStart = PerformanceMeter?.Start() ?? 0;
        // A hidden ship shows no marks either: the highlight mesh stays cleared.
        Motion.SkipDelayedHighlights();
        LastHighlightsBlended = false;
        if (!_primaryShipHidden && !(EnableDelayedHighlights && Motion.TryPresentDelayedHighlights(Highlights, frame, CreateShipWorldDepthTransform(DivuvoWorldRenderProfile.ShipMarkLayer),
            SecondaryShipMarkDepth())))
        {
            UpdateShipHighlightPresentation(frame, !previous.IsEmpty, published: !double.IsFinite(accumulatorSeconds), LastAlpha);
        }
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.HighlightsStage, stageStart);
        PresentSeaAndFloor(frame, camera);
        if (frame.OceanFxCount > 0)
        {
            Ocean.UpdateOceanSurfaceStrip(frame.OceanSlices, frame.OceanSliceCount);
        }
        long effectsStart = Stopwatch.GetTimestamp();
        stageStart = PerformanceMeter?.Start() ?? 0;
        float viewHeight = 2f * camera.OrthographicSize, viewWidth = viewHeight * camera.Aspect;
        Vector3 eye = camera.Transform.Position;
        OceanFx.CoverageLevel = OceanFxCoverageLevel;
        OceanFx.CoverageView = new Vector4(eye.X - viewWidth / 2f, eye.Y - viewHeight / 2f, viewWidth, viewHeight);
        // The second ship's foam rides its own depth; without a second ship in the envelope there is none to give.
        ShipWorldDepthTransform secondaryFxDepth = DepthEnvelope.SourceShipCount > 1
            ? CreateShipWorldDepthTransform(1, DivuvoWorldRenderProfile.ShipSpriteLayer)
            : default;
        OceanFx.Update(frame.OceanFx, frame.OceanFxCount, OceanFxBudget, frame.Info.ShipCount, CreateShipWorldDepthTransform(DivuvoWorldRenderProfile.ShipSpriteLayer),
            secondaryFxDepth, _seaAt);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.OceanFxStage, stageStart);
        float cameraY = camera.Transform.Position.Y;
        float horizon = DivuvoStormPresentation.ComputeSkyHorizonNdcY(cameraY, camera.OrthographicSize);
        stageStart = PerformanceMeter?.Start() ?? 0;
        Scene.Present(frame, horizon, UpdateSecondaryVisuals,
            UpdateSecondaryVisuals ? CloudFrame(frame, camera, now, horizon, mayBlend: !previous.IsEmpty) : null);
        ApplySkyOcclusion(frame, camera);
        ApplySceneLight(frame, camera);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.StormStage, stageStart);
        float dt = double.IsFinite(_lastNow) && now > _lastNow ? (float)Math.Min(now - _lastNow, 0.25) : 0f;
        _lastNow = now;
        ScanSeabedImpacts(frame, session, camera);
        stageStart = PerformanceMeter?.Start() ?? 0;
        long subStart = PerformanceMeter?.Start() ?? 0;
        UpdateSourceGenericTexturePresentation(frame, !previous.IsEmpty);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.SourceGenericStage, subStart);
        subStart = PerformanceMeter?.Start() ?? 0;
        UpdateSourceVfxFrame(frame, session, now);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.SourceP0BStage, subStart);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.SourceVfxStage, stageStart);
        stageStart = PerformanceMeter?.Start() ?? 0;
        UpdateOutcomeFrame(frame, session, camera);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.OutcomeStage, stageStart);
        stageStart = PerformanceMeter?.Start() ?? 0;
        UpdateWonders(frame, session);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.InteractiveStage, stageStart);
        UpdateShipGlowFrame(frame, camera, dt);
        // A hidden ship leaves no wake and launches no rockets; its lamps' glow goes out with its hull.
        if (!_primaryShipHidden)
        {
            UpdateShipFireworksFrame(frame, camera, now);
            UpdateShipWakeFrame(frame, dt);
        }
        LastEffectsMilliseconds = ElapsedMilliseconds(effectsStart);
    }

    // The structure follows the hull as it was just drawn: on the published pose when the vertex shader placed the
    // hull from it, else on the blended points while a pair is shown, else on the snapshot's own. A frame that kept
    // the last hull keeps the structure too.
    private void UpdateShipStructurePresentation(DivuvoPresentationFrame frame, bool gpuPose, bool keepHull, bool hasPair)
    {
        if (!_structurePolicyKnown || frame.Info.ShipRegistryRevision != _structurePolicyRegistryRevision)
        {
            RefreshShipStructurePresentationPolicy(frame);
        }
        if (StructureSuppressed)
        {
            return;
        }
        ulong tick = frame.Info.Stamp.CompletedTick;
        if (!hasPair && StructureIntervalTicks > 1 && _hasStructureTick && tick >= _lastStructureTick
            && tick - _lastStructureTick < (ulong)StructureIntervalTicks)
        {
            return;
        }
        _hasStructureTick = true;
        _lastStructureTick = tick;
        if (!keepHull)
        {
            _structureRevision++;
        }
        DivuvoStructureStreams streams = frame.Structure;
        ReadOnlySpan<ShipRenderVertex> primary = frame.Vertices.AsSpan(0, frame.VertexCount);
        if (!gpuPose && Ship.LastUploadInterpolated && Ship.MotionPresentationVertices.Length == primary.Length)
        {
            primary = Ship.MotionPresentationVertices;
        }
        DivuvoSecondaryShipFrame second = frame.Secondary;
        bool hasSecondary = second.HasActiveSecondaryShip && DepthEnvelope.SourceShipCount > 1 && second.VertexCount > 0;
        ReadOnlySpan<ShipRenderVertex> secondary = hasSecondary ? second.Vertices.AsSpan(0, second.VertexCount) : [];
        if (hasSecondary && Secondary.SecondaryShipMotionPresentationRefreshed && Secondary.MotionPresentationVertices.Length == secondary.Length)
        {
            secondary = Secondary.MotionPresentationVertices;
        }
        ReadOnlySpan<uint> secondaryTriangles = hasSecondary ? second.Triangles.AsSpan(0, Math.Min(second.TriangleSourceCount, second.Triangles.Length)) : [];
        int primaryMax = DepthEnvelope.SourceMaxMaxPlaneId(0);
        int secondaryMax = hasSecondary ? DepthEnvelope.SourceMaxMaxPlaneId(1) : -1;
        ReadOnlySpan<uint> primaryTriangles = frame.Triangles.AsSpan(0, frame.TriangleIndexCount);
        if (gpuPose && LastPublishedPose.IsValid && Structure.SupportsPublishedPose(primary.Length))
        {
            Structure.ApplyPublishedPoseSnapshot(streams.Info, streams.Orphans, streams.Ropes, streams.Springs, primary, secondary, primaryTriangles,
                secondaryTriangles, ShipStructureAllPointsDebug, primaryMax, secondaryMax, LastPublishedPose, _structureRevision);
        }
        else
        {
            Structure.ApplySnapshot(streams.Info, streams.Orphans, streams.Ropes, streams.Springs, primary, secondary, primaryTriangles,
                secondaryTriangles, ShipStructureAllPointsDebug, primaryMax, secondaryMax, _structureRevision);
        }
    }

    private bool _structurePolicyKnown;
    private ulong _structurePolicyRegistryRevision;
    private bool _hasStructureTick;
    private ulong _lastStructureTick;

    /// <summary>How often the structure is drawn: every snapshot tick (1), or every second one (2) for a big fleet
    /// whose structure cannot follow the published pose on the device and so places every quad on the processor.</summary>
    public int StructureIntervalTicks { get; private set; } = 1;

    /// <summary>Whether the structure is not presented at all (the policy turns it back on with each new ship registry).</summary>
    public bool StructureSuppressed { get; private set; }

    /// <summary>The hull blends between ticks only while the structure is drawn on every tick beside it, so the two
    /// never stand a tick apart.</summary>
    public bool StructureAllowsMotionInterpolation => !StructureSuppressed && StructureIntervalTicks <= 1;

    /// <summary>
    /// Decides the structure's presentation for the ship registry of <paramref name="frame"/>: shown again, no tick
    /// presented yet, and drawn every tick while the fleet has at most 4095 structural points or the structure can
    /// follow the published pose, else every second tick.
    /// </summary>
    public void RefreshShipStructurePresentationPolicy(DivuvoPresentationFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        StructureSuppressed = false;
        _hasStructureTick = false;
        _lastStructureTick = 0;
        int points = (int)Math.Min(frame.Structure.Info.AllPointCount, int.MaxValue);
        StructureIntervalTicks = DivuvoShipStructureFallbackPolicy.ResolveStructureIntervalTicks(points, Structure.SupportsPublishedPose(points));
        _structurePolicyRegistryRevision = frame.Info.ShipRegistryRevision;
        _structurePolicyKnown = true;
    }

    /// <summary>
    /// What this frame's clouds are drawn from: the snapshot's clouds blended like the ship (at its render alpha), or the
    /// delayed buffer at the sky playhead's time while the hull is drawn late; seen from the camera.
    /// </summary>
    private DivuvoCloudPresentation.Frame CloudFrame(DivuvoPresentationFrame frame, Camera camera, double now, float horizon, bool mayBlend)
    {
        DivuvoSceneStreams s = frame.Scene;
        bool delayed = Motion.TryEvaluateDelayedClouds(now);
        Vector3 at = camera.Transform.Position;
        float height = 2f * camera.OrthographicSize;
        return new DivuvoCloudPresentation.Frame(s.Clouds, s.CloudCount, frame.Info.Stamp.SessionId, frame.Info.Stamp.SnapshotId, mayBlend, LastAlpha,
            delayed ? Motion.DelayedClouds : null, Motion.SkySimulationTime, new Vector2(at.X, at.Y), new Vector2(height * camera.Aspect, height),
            camera.PixelWidth, camera.PixelHeight, s.WorldOriginX, s.WorldSpanX, s.WorldSpanY, s.Wind.CurrentX - s.Wind.GaleSpeed,
            frame.Sky.DeterministicClockSeconds, horizon, s.Storm.BackgroundLightningCount != 0, (Scene.HiddenLayers & DivuvoWorldLayers.Clouds) != 0,
            now, HoldGust: Paused, ResetGust: CloudGustFollowsNative, AtlasFrames: frame.CloudAtlasFrames, MostClouds: frame.MostClouds,
            WindX: s.Wind.CurrentX);
    }

    /// <summary>The ships' flying debris, flames, jets, arcs and fireballs; null without the game's resources.</summary>
    public Effects.DivuvoSourceVfxP0B? SourceVfx { get; }

    private static readonly int s_effectsClock = ShaderProperty.PropertyToID("_PelwickEffectsClock");
    private readonly Texture2D? _bubbleTexture;

    /// <summary>The smoke drawn from a float data texture through the half-resolution pass; null when the quads draw it.</summary>
    public Effects.DivuvoSmokeParticles? GpuSmoke { get; }

    // A catalogue this presentation read itself (none was handed in), released with it.
    private readonly DivuvoGenericTextureCatalog? _ownGenericTextures;

    private float SeaLevelOrNaN(float x) => TryGetOceanSurfaceY(x, out float y) ? y : float.NaN;

    /// <summary>The ship flames drawn from float data textures; null when the quad passes draw them.</summary>
    public Effects.DivuvoGpuFlames? GpuFlames { get; }

    /// <summary>The fireballs drawn from a float data texture through the half-resolution pass; null when the quad pass draws them.</summary>
    public Effects.DivuvoGpuExplosions? GpuExplosions { get; }

    /// <summary>The drawing of the outcome presentation: pulses, rings, sparkles, bubbles, tool sparks and ripples.</summary>
    public Effects.DivuvoOutcomeDrawing? OutcomeDrawing { get; }

    /// <summary>Lift fields, the tornado and the antimatter waves and flashes; made with the effect pictures.</summary>
    public Wonders.DivuvoWonders? WorldWonders { get; }

    private readonly Divuvo.Engine.Scene.GameObject? _wondersRoot;

    private bool _primaryShipHidden;

    /// <summary>The primary ship is not drawn: its hull, its marks, its flames and other effects, its wake and its
    /// rockets are left out (the saucer swallowed it) while the session goes on. Cleared, it is drawn again from the next frame.</summary>
    public bool PrimaryShipHidden
    {
        get => _primaryShipHidden;
        set
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_primaryShipHidden == value)
            {
                return;
            }

            _primaryShipHidden = value;
            Ship.SetVisible(!value);
            Structure.SetVisible(!value && !EmptyWorld);
            if (SourceVfx is { } vfx)
            {
                vfx.HidePrimaryShip = value;
            }

            if (value)
            {
                Highlights.Clear();
                Wake?.Clear();
                RemoveShipFireworks();
            }
        }
    }

    /// <summary>Turns the session's lift fields into the fields drawn: the owner adds its tools' own fields to the list
    /// (and may take some out); the count drawn comes back.</summary>
    public delegate NativeApi.LiftFieldRenderSpec[] LiftFieldsFilter(NativeApi.LiftFieldRenderSpec[] fields, uint count, out uint shown);

    /// <summary>The owner's lift-field stages, run before the wonders draw; none draws the session's fields as they are.</summary>
    public LiftFieldsFilter? LiftFieldsShown { get; set; }

    /// <summary>The session's tornado pictures and their count, given back with whatever the owner adds to them (the
    /// helicopter's funnels); the count drawn comes back.</summary>
    public delegate NativeApi.TornadoRenderSpec[] TornadoesFilter(NativeApi.TornadoRenderSpec[] tornadoes, uint count, out uint shown);

    /// <summary>The owner's tornado stage, run before the wonders draw; none draws the session's tornadoes as they are.</summary>
    public TornadoesFilter? TornadoesShown { get; set; }

    // The wonders of the session's snapshot; without a session they are cleared.
    private void UpdateWonders(DivuvoPresentationFrame frame, IDivuvoSnapshotView? session)
    {
        if (WorldWonders is not { } wonders)
        {
            return;
        }
        if (session is null)
        {
            ClearWonders(frame);
            return;
        }
        NativeApi.LiftFieldRenderSpec[] fields = session.LiftFieldRenderSpecs;
        uint fieldCount = session.LiftFieldRenderCount;
        if (LiftFieldsShown is { } stages)
        {
            fields = stages(fields, fieldCount, out fieldCount);
        }
        NativeApi.TornadoRenderSpec[] tornadoes = session.TornadoRenderSpecs;
        uint tornadoCount = session.TornadoRenderCount;
        if (TornadoesShown is { } funnels)
        {
            tornadoes = funnels(tornadoes, tornadoCount, out tornadoCount);
        }
        wonders.Update(fields, fieldCount, tornadoes, tornadoCount,
            session.WorldVfxStreamInfo, session.VoidBombInrushRenderSpecs, session.VoidFlashRenderSpecs, session.UnderwaterPlantRenderState.WorldClock,
            frame.Sky, LampSpot, frame.Info);
        if (!_wondersQaLogged)
        {
            // Once per presentation, after the first frame: what the wonders were built with on this machine.
            _wondersQaLogged = true;
            Wonders.DivuvoWonders.QaState qa = wonders.GetQaState();
            Divuvo.Engine.Logging.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "DIVUVO_WONDERS_QA walls_share_mesh={0} buffers_made_once={1} ranges_match={2} noise_ready={3} noise_8bit={4} noise_lease={5} noise_format={6} far_alpha={7:0.##} near_alpha={8:0.##}",
                qa.TornadoWallsShareMesh ? 1 : 0, qa.BuffersMadeOnce ? 1 : 0, qa.DrawnRangesMatchCounts ? 1 : 0, qa.TornadoNoiseTextureReady ? 1 : 0,
                qa.TornadoNoiseUsesQuantizedFallback ? 1 : 0, qa.TornadoNoiseUsesSharedExactLease ? 1 : 0, qa.TornadoNoiseTextureFormat,
                qa.TornadoBackgroundAlphaScale, qa.TornadoForegroundAlphaScale));
        }
    }

    private bool _wondersQaLogged;

    /// <summary>Takes every wonder away (the world was emptied).</summary>
    public void ClearWonders(DivuvoPresentationFrame frame)
    {
        if (WorldWonders is not { } wonders || !(frame.Info.VisibleWorldWidth > 0f && frame.Info.VisibleWorldHeight > 0f))
        {
            return;
        }
        wonders.Update([], 0, [], 0, new WorldVfxStreamInfo { StructSize = 64 }, [], [], 0, frame.Sky, LampSpot, frame.Info);
    }

    /// <summary>The host's consumer of the outcome stream, whose surfaced bubbles ring the sea; set by the host.</summary>
    public Effects.DivuvoOutcomePresentation? Outcome { get; set; }

    /// <summary>Where a laser burns this frame (null: no laser); its focus sparks through the outcome stream.</summary>
    public Func<Vector2?>? LaserFocus { get; set; }

    private void UpdateOutcomeFrame(DivuvoPresentationFrame frame, IDivuvoSnapshotView? session, Camera camera)
    {
        if (OutcomeDrawing is not { } drawing || session is null)
        {
            return;
        }

        uint ships = DepthEnvelope.SourceShipCount;
        drawing.ConfigureShipDepth(ships, Math.Max(0, DepthEnvelope.StoredMaxPlaneId(0)), ships == 2 ? Math.Max(0, DepthEnvelope.StoredMaxPlaneId(1)) : -1);
        drawing.SetPixelSize(2f * camera.OrthographicSize / MathF.Max(1f, camera.PixelHeight));
        var viewport = DivuvoPresentationInterestViewport.FromSnapshot(frame.Info);
        ulong id = session.SessionId;
        drawing.UpdateSparkles(id, id, session.SparkleRenderSpecs, session.SnapshotInfo.SparkleCount, viewport);
        drawing.UpdateAirBubbles(session, id, viewport, Outcome?.TakeBubblesSurfaced() ?? 0);
        if (LaserFocus?.Invoke() is { } laser)
        {
            Outcome?.OfferLaserFocus(laser, frame.Info.Stamp.CompletedTick);
        }

        // Sparks fall as this world pulls: a sixth as hard on the moon.
        drawing.GravityShare = DivuvoWorldPhysics.GravityShare(World);
        drawing.Update(frame.Info.Stamp.CompletedTick);
    }

    private void UpdateSourceVfxFrame(DivuvoPresentationFrame frame, IDivuvoSnapshotView? session, double now)
    {
        if (SourceVfx is not { } vfx || session is null)
        {
            return;
        }

        uint ships = DepthEnvelope.SourceShipCount;
        vfx.ConfigureShipDepth(ships, Math.Max(0, DepthEnvelope.StoredMaxPlaneId(0)), ships == 2 ? Math.Max(0, DepthEnvelope.StoredMaxPlaneId(1)) : -1);
        Shader.SetGlobalFloat(s_effectsClock, (float)(now % 3600.0));
        vfx.ApplyLighting(ShipMaterial.GetFloat(s_daylight), ShipMaterial.GetVector(s_nightTint));
        vfx.Update(session.VfxStreamInfo, session.DebrisRenderSpecs, session.ShipFlameRenderSpecs, session.NpcFlameRenderSpecs,
            session.SnapshotInfo.NpcFlameCount, session.JetFlameRenderSpecs,
            session.ZapperRenderSpecs, session.ExplosionRenderSpecs, now, DivuvoPresentationInterestViewport.FromSnapshot(frame.Info));
    }

    /// <summary>Milliseconds the last presented frame spent writing and uploading the hull's meshes, and on the
    /// world's effects (ocean effects, scene, seabed impacts, glow, rain, wake, rockets); 0 for a frame that drew
    /// no ship.</summary>
    public double LastShipUploadMilliseconds { get; private set; }

    /// <summary>Whether the last presented frame uploaded the hull's pose (a kept hull uploads nothing), blended
    /// between two publications or not, and at which alpha.</summary>
    public bool LastPoseUploaded { get; private set; }

    public bool LastPoseBlended { get; private set; }

    public float LastPoseAlpha { get; private set; } = 1f;

    public double LastEffectsMilliseconds { get; private set; }

    private static double ElapsedMilliseconds(long since) => (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;

    // The second ship's marks stand on its own depth line, not the primary's.
    private ShipWorldDepthTransform? SecondaryShipMarkDepth() =>
        DepthEnvelope.SourceShipCount >= 2 ? CreateShipWorldDepthTransform(1, DivuvoWorldRenderProfile.ShipMarkLayer) : null;

    /// <summary>Whether the snapshot's marks of the last frame were blended with the previous tick's, and by how much.</summary>
    public bool LastHighlightsBlended { get; private set; }

    public float LastHighlightAlpha { get; private set; } = 1f;

    /// <summary>Whether those marks were blended between the published ends (else the session's previous tick).</summary>
    public bool LastHighlightsPublished { get; private set; }

    // The marks blend with the hull only on the session's own previous tick, whose marks must line up with this one's.
    private void UpdateShipHighlightPresentation(DivuvoPresentationFrame frame, bool interpolate, bool published, float alpha)
    {
        int count = (int)frame.HighlightStream.HighlightCount;
        // On the published road the marks blend between the ends kept with each publication, like the hull; on the
        // session's own previous tick, with that tick's marks.
        ReadOnlySpan<HighlightRenderSpec> previous = published ? Motion.PublishedPreviousHighlights : frame.PreviousHighlights;
        int previousCount = published ? Motion.PublishedHighlightCount : frame.PreviousHighlightCount;
        bool blend = interpolate && (!published || Motion.PublishedHighlightsHavePair)
            && DivuvoHighlightPresentation.HaveAlignedHighlightIdentities(previous, previousCount, frame.Highlights, count);
        _highlightRevision = blend ? _highlightRevision + 1 : _highlightRevision;
        LastHighlightsBlended = blend;
        LastHighlightsPublished = published;
        LastHighlightAlpha = alpha;
        Highlights.ApplySnapshot(frame.HighlightStream, frame.Highlights, previous, previousCount, blend,
            _highlightRevision, Math.Clamp(frame.Info.ShipCount, 1u, 2u), alpha, frame.VertexCount, CreateShipWorldDepthTransform(DivuvoWorldRenderProfile.ShipMarkLayer),
            SecondaryShipMarkDepth());
    }

    // A failed packed fill turns the session to the processor path for good, with the snapshot read again.
    private void DisableNativePackedPresentationForSession(IDivuvoSnapshotView session, DivuvoPresentationFrame frame, InvalidOperationException failure)
    {
        _packedDisabledSession = session.SessionId;
        NativePackedPresentationFallbackCount++;
        LastPackedFallbackReason = failure.Message;
        session.SetNativePackedPresentationEnabled(false);
        int count = frame.VertexCount;
        Divuvo.Engine.Logging.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "DIVUVO_MVP_ANDROID_NATIVE_PACKED_FALLBACK session={0} count={1} reason={2} legacy_snapshot=refreshed",
            session.SessionId, NativePackedPresentationFallbackCount, failure.GetType().Name));
        session.ReadCoherentSnapshot();
        frame.CopyFrom(session);
        if (frame.VertexCount != count)
        {
            throw new InvalidOperationException("Legacy fallback position count changed unexpectedly", failure);
        }
    }

    // The session's ship table holds the secondary ship too; without a session only the frame's primary takes part.
    private void ScanSeabedImpacts(DivuvoPresentationFrame frame, IDivuvoSnapshotView? session, Camera camera)
    {
        if (session is not null)
        {
            int ships = (int)Math.Min(session.ShipInstanceInfoCount, (uint)session.ShipInstanceInfos.Length);
            SeabedImpacts.Scan(frame, session.ShipInstanceInfos.AsSpan(0, ships), frame.Vertices.AsSpan(0, frame.VertexCount),
                session.SecondaryShipRenderVertices);
        }
        else
        {
            SeabedImpacts.Scan(frame, new ReadOnlySpan<ShipInstanceInfo>(in frame.PrimaryShip), frame.Vertices.AsSpan(0, frame.VertexCount), []);
        }
        Material silt = _floorMaterials[0];
        SiltPuffs.SetLight(silt.GetFloat(s_daylight), silt.GetVector(s_nightTint));
        SeabedImpacts.StepPuffs(frame, 2f * camera.OrthographicSize / MathF.Max(1f, camera.PixelHeight));
    }

    /// <summary>Finds the structural material under a point for the effects; remembers the last point found.</summary>
    public DivuvoShipMaterialLookup MaterialLookup { get; } = new();

    /// <summary>The material class of the shown ship's point nearest <paramref name="point"/> (within 1 m), or -1.</summary>
    public int FindShipMaterialNear(Vector2 point)
    {
        DivuvoPresentationFrame? frame = _lastFrame;
        return frame is null
            ? -1
            : MaterialLookup.FindShipMaterialNear(frame.Info.Stamp.SessionId, point, frame.Vertices.AsSpan(0, frame.VertexCount),
                (int)Math.Min(frame.PrimaryShip.PositionCount, (uint)frame.VertexCount), [], 0);
    }

    /// <summary>The sea surface under <paramref name="x"/> in the last presented frame.</summary>
    public bool TryGetOceanSurfaceY(float x, out float y)
    {
        y = 0f;
        DivuvoPresentationFrame? frame = _lastFrame;
        return frame is not null && DivuvoOceanPresentation.TryInterpolateOceanSurfaceHeight(frame.OceanSlices, frame.OceanSliceCount, x, out y);
    }

    /// <summary>The world whose looks the sea shows.</summary>
    public DivuvoWorldDefinition World { get; private set; } = DivuvoWorlds.Sea;

    /// <summary>
    /// Shows a world's sky (its own ramp or wall), its stars, the light it gives the sea, the ship and the floor, and
    /// the pictures of its own features; the open sea puts the sea's sky and light back. The host's world look calls
    /// this with the sea's water and floor, which it paints itself.
    /// </summary>
    public void ShowWorldSky(DivuvoWorldDefinition world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Sky.UseWorldRamp(DivuvoWorldLooks.HasOwnSky(world) ? DivuvoWorldLooks.CreateSkyRamp(world, RenderProfile.skyGradientSpanNdc) : null);
        Scene.WorldSky = world is { IsSea: false, Sky: { } sky } ? sky : null;
        _seaLight = world is { IsSea: false, Sky: { } s } ? s.SeaLight : 1f;
        _shipLight = world is { IsSea: false, Sky: { } t } ? t.ShipLight : 1f;
        _floorGlow = world is { IsSea: false, Sky: { } g } ? MathF.Max(g.IceGlow, 0f) : 0f;
        if (!ReferenceEquals(WorldFeatures?.World, world))
        {
            RemoveWorldFeatures();
            WorldFeatures = Divuvo.Presentation.World.DivuvoWorldFeaturePresentation.Wanted(world) ? new Divuvo.Presentation.World.DivuvoWorldFeaturePresentation(_shaders, world, _resources) : null;
        }
    }

    /// <summary>Drops the pictures of the world's own features (the reef's and the volcano's among them).</summary>
    public void RemoveWorldFeatures()
    {
        WorldFeatures?.Dispose();
        WorldFeatures = null;
    }

    /// <summary>The grain every sea material of this presentation samples (null without resources).</summary>
    public Texture2D? SeaGrain => _seaGrain;

    /// <summary>The pictures of the world's own features (volcano, floes, meteors), when the world has any.</summary>
    public Divuvo.Presentation.World.DivuvoWorldFeaturePresentation? WorldFeatures { get; private set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        StopFollowingSeaCamera();
        Ship.Dispose();
        Structure.Dispose();
        Secondary.Dispose();
        Glow?.Dispose();
        RainSea.Dispose();
        SiltPuffs.Dispose();
        SourceEffects.Dispose();
        _ownGenericTextures?.AtlasTexture?.Dispose();
        SourceVfx?.UseGpuFlames(null);
        SourceVfx?.UseGpuExplosions(null);
        SourceVfx?.Dispose();
        OutcomeDrawing?.Dispose();
        WorldWonders?.Dispose();
        if (_wondersRoot is not null)
        {
            Divuvo.Engine.Scene.EngineObject.Destroy(_wondersRoot);
        }
        GpuSmoke?.Dispose();
        GpuFlames?.Dispose();
        GpuExplosions?.Dispose();
        _bubbleTexture?.Dispose();
        Wake?.Dispose();
        _packed.Dispose();
        PrimaryPublishedPoseStore?.Dispose();
        ShipFireworksPresenter?.Dispose();
        WorldFeatures?.Dispose();
        Ocean.Dispose();
        _seaGrain?.Dispose();
        FloorLook.Dispose();
        OceanFx.Dispose();
        Highlights.Dispose();
        if (_ownsScene)
        {
            Scene.Dispose();
        }
        Sky.Dispose();
    }
}
