using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The rest of the world around the ships, drawn from the snapshot's sky and sea-bed streams in a fixed order:
/// the plants on the floor, the check that no NPC content arrived, the clouds and the stars. The storm's rain quad
/// and its two lightning meshes live here too, but are brought up to date by <see cref="PresentStorm"/>, which the
/// host calls only when the storm's inputs changed. <see cref="ApplySceneLight"/> hands the hull material's light and
/// the lamp spot to the clouds, the stars and the plants.
/// </summary>
public sealed class DivuvoScenePresentation : IDisposable
{
    /// <summary>How far the effects clock may stray from the tick: a millionth of it, and never less than 0.1 ms.</summary>
    public const double EffectsClockRelativeTolerance = 0.000001;
    public const double EffectsClockMinimumTolerance = 0.0001;

    /// <summary>Type of a far bolt in the lightning stream: its x is already a clip-space x.</summary>
    public const uint FarBoltType = 1;

    // Rows a bolt strip holds at most: from the top edge to one row under the bottom edge.
    internal const int MaxBoltRows = 146;
    private const int LightningVertexCapacity = 2 * MaxBoltRows * DivuvoStormPresentation.LightningMaxCount;
    private const int LightningIndexCapacity = 6 * (MaxBoltRows - 1) * DivuvoStormPresentation.LightningMaxCount;

    private readonly Material?[] _materials;
    private readonly DivuvoPresenterObject _rain;
    private readonly DivuvoPresenterObject _lightning;
    private readonly DivuvoPresenterObject _foregroundLightning;
    private readonly List<Vector3> _lightningVertices = new(LightningVertexCapacity);
    private readonly List<Vector4> _lightningAttributes = new(LightningVertexCapacity);
    private readonly List<Vector2> _lightningSeeds = new(LightningVertexCapacity);
    private readonly List<int> _lightningTriangles = new(LightningIndexCapacity);
    private readonly List<Vector3> _foregroundLightningVertices = new(LightningVertexCapacity);
    private readonly List<Vector4> _foregroundLightningAttributes = new(LightningVertexCapacity);
    private readonly List<Vector2> _foregroundLightningSeeds = new(LightningVertexCapacity);
    private readonly List<int> _foregroundLightningTriangles = new(LightningIndexCapacity);
    private bool _backgroundLightningMeshActive;
    private bool _foregroundLightningMeshActive;
    private bool _disposed;

    public DivuvoScenePresentation(ShaderRegistry shaders, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(resources);
        SkyMesh = DivuvoStormPresentation.CreateFullscreenNdcMesh("Sky Fullscreen Mesh");
        DivuvoStormPresentation.Load(resources);
        Stars = new DivuvoStarPresentation(shaders);
        Clouds = new DivuvoCloudPresentation(shaders, resources);
        Plants = new DivuvoUnderwaterPlantPresentation(shaders, resources);
        RainMaterial = DivuvoStormPresentation.CreateRainMaterial(shaders, resources);
        LightningMaterial = DivuvoStormPresentation.CreateLightningMaterial(shaders, resources);
        // The rain draws the sky's full-screen quad again, in front of everything.
        _rain = new DivuvoPresenterObject("Rain", RequireSkyMesh(SkyMesh), RainMaterial,
            DivuvoStormPresentation.RainSortingOrder, RenderSpace.Clip, sharedMesh: true);
        _lightning = new DivuvoPresenterObject("Far Lightning", CreateLightningMesh("Far Lightning Mesh"), LightningMaterial,
            DivuvoWorldRenderProfile.BackgroundLightningSortingOrder, RenderSpace.Clip);
        _foregroundLightning = new DivuvoPresenterObject("Near Lightning", CreateLightningMesh("Near Lightning Mesh"), LightningMaterial,
            DivuvoWorldRenderProfile.ForegroundLightningSortingOrder, RenderSpace.Clip);
        _materials = [Clouds.Material, Plants.BorrowedLightingMaterial, Stars.Material];
        // The sea never hides the sky here: no shader may skip sky pixels.
        Shader.SetGlobalVector(DivuvoSkyGradient.SkyOcclusionProperty, new Vector4(DivuvoSkyGradient.NoSkyOcclusionCutoff, 1f, 0f, 0f));
    }

    /// <summary>The full-screen quad the sky of every session draws and the rain draws again; kept here for the
    /// scene's life.</summary>
    public Mesh SkyMesh { get; }

    /// <summary>The storm's rain shares the sky's quad, so the sky's must be made first.</summary>
    internal static Mesh RequireSkyMesh(Mesh? sky) =>
        sky ?? throw new InvalidOperationException("Sky fullscreen mesh must exist before storm presentation");

    public DivuvoStarPresentation Stars { get; }

    public DivuvoCloudPresentation Clouds { get; }

    public DivuvoUnderwaterPlantPresentation Plants { get; }

    /// <summary>The rain over the whole screen, in front of everything; on while rain falls and the world shows rain.</summary>
    public Material RainMaterial { get; }

    public MeshRenderer RainRenderer => _rain.Renderer;

    /// <summary>The one material of both lightning meshes.</summary>
    public Material LightningMaterial { get; }

    /// <summary>The far bolts, behind the near clouds.</summary>
    public MeshRenderer LightningRenderer => _lightning.Renderer;

    /// <summary>The near bolts, in front of the sea and the ships.</summary>
    public MeshRenderer ForegroundLightningRenderer => _foregroundLightning.Renderer;

    /// <summary>Uploads made so far of the far and the near lightning mesh.</summary>
    public long FarLightningUploadCount { get; private set; }

    public long NearLightningUploadCount { get; private set; }

    /// <summary>Vertices of the far and the near lightning mesh in the last upload.</summary>
    public int FarLightningVertexCount => _lightningVertices.Count;

    public int NearLightningVertexCount => _foregroundLightningVertices.Count;

    /// <summary>The sea layers the current world hides (clouds, rain and plants are left undrawn).</summary>
    public DivuvoWorldLayers HiddenLayers
    {
        get => _hiddenLayers;
        set
        {
            _hiddenLayers = value;
            Plants.Hidden = (value & DivuvoWorldLayers.Plants) != 0;
        }
    }

    private DivuvoWorldLayers _hiddenLayers;

    /// <summary>The sky of the world shown (null for the open sea or a world without its own sky): its stars keep at
    /// least its own share through the night, unless it is overcast.</summary>
    public DivuvoWorldSky? WorldSky { get; set; }

    /// <summary>How long each stage of the last <see cref="Present"/> took.</summary>
    public DivuvoSceneStageTimes LastStageTimes { get; private set; }

    /// <summary>Materials this presentation lights from the hull material.</summary>
    public ReadOnlySpan<Material?> Materials => _materials;

    /// <summary>
    /// Presents the streams of <paramref name="frame"/>. Without <paramref name="updateSecondary"/> the plants and
    /// clouds keep their last picture (frames that skip the secondary visuals). <paramref name="cloudFrame"/> is what the
    /// clouds are drawn from (camera, ship blend, delayed timeline); without it they are drawn from the snapshot alone,
    /// seen from the snapshot's visible world, with <paramref name="horizonNdcY"/> as the sky horizon.
    /// </summary>
    public void Present(DivuvoPresentationFrame frame, float horizonNdcY = 0f, bool updateSecondary = true, DivuvoCloudPresentation.Frame? cloudFrame = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        DivuvoSceneStreams streams = frame.Scene;
        if (streams.FromSession)
        {
            RequireCoherentEffectsClock(frame.Sky.DeterministicClockSeconds, frame.Info.Stamp.CompletedTick);
        }
        long start = Stopwatch.GetTimestamp();
        // A frame made by hand without plants draws none; a session always publishes its full set.
        if (updateSecondary && (streams.FromSession || streams.PlantCount > 0))
        {
            Plants.ApplySnapshot(streams.Plants, streams.PlantCount, streams.PlantSpeciesCount, streams.PlantStaticRevision, streams.PlantState);
        }
        long plants = Stopwatch.GetTimestamp();
        RequireNpcStreamWithinRoster(frame.Info);
        long npc = Stopwatch.GetTimestamp();
        // A frame made by hand without clouds draws none; a session always publishes its full sky.
        if (updateSecondary && (streams.FromSession || streams.CloudCount > 0))
        {
            Clouds.Present(cloudFrame ?? SnapshotCloudFrame(frame, horizonNdcY, (HiddenLayers & DivuvoWorldLayers.Clouds) != 0));
        }
        long clouds = Stopwatch.GetTimestamp();
        // A frame made by hand, without a star stream, shows no stars; a native one always carries the whole field.
        if (streams.FromSession || streams.StarCount > 0)
        {
            Stars.ApplySnapshot(streams.Stars, (uint)streams.StarCount, streams.StarHash, streams.FromSession && WorldSky is { } worldSky
                ? WorldStarTransparency(frame.Sky.StarFade, worldSky, frame.Sky) : WorldStarTransparency(frame.Sky.StarFade));
        }
        else
        {
            Stars.Hide();
        }
        long storm = Stopwatch.GetTimestamp();
        LastStageTimes = new DivuvoSceneStageTimes(Milliseconds(start, plants), Milliseconds(plants, npc), Milliseconds(npc, clouds),
            Milliseconds(clouds, storm));
    }

    /// <summary>
    /// One storm frame: the storm state into the sky, rain and lightning materials (and the scene light into
    /// <paramref name="litMaterials"/>), the rain on while it falls, and both lightning meshes rebuilt from the bolts of
    /// the stream, laid out in clip space over <see cref="DivuvoStormPresentationState.viewRect"/>. A far bolt's x is a
    /// clip x already; a near bolt strikes at its world point, wherever the camera looks.
    /// </summary>
    public void PresentStorm(Material skyMaterial, in DivuvoStormPresentationState state, ReadOnlySpan<LightningRenderSpec> bolts, int count,
        ReadOnlySpan<Material?> litMaterials, Func<float, bool>? nearBoltHidden = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        DivuvoStormPresentation.ApplySnapshot(skyMaterial, RainMaterial, LightningMaterial, state, litMaterials);
        RainRenderer.Enabled = state.rainFall > 0f && (HiddenLayers & DivuvoWorldLayers.Rain) == 0;
        if (count < 0 || count > bolts.Length || count > DivuvoStormPresentation.LightningMaxCount)
        {
            throw new InvalidOperationException("Native lightning count " + count + " exceeds the lightning meshes");
        }
        if (count == 0 && !_backgroundLightningMeshActive && !_foregroundLightningMeshActive)
        {
            LightningRenderer.Enabled = false;
            ForegroundLightningRenderer.Enabled = false;
            return;
        }
        ClearLightningLists();
        Vector4 view = state.viewRect;
        float farStrikeY = MathF.Min(WorldToClip(Vector2.Zero, view).Y - 0.05f, WorldToClip(new Vector2(0f, -6f), view).Y);
        for (int i = 0; i < count; i++)
        {
            ref readonly LightningRenderSpec b = ref bolts[i];
            // A sky event that draws its own strike hides the native bolt at its channel.
            if (b.Type != FarBoltType && nearBoltHidden is not null && nearBoltHidden(b.PositionX))
            {
                continue;
            }
            if (b.Type == FarBoltType)
            {
                DivuvoStormPresentation.AppendBolt(_lightningVertices, _lightningAttributes, _lightningSeeds, _lightningTriangles,
                    b.PositionX, farStrikeY, b.Progress, b.RenderProgress, b.VariantSeed);
            }
            else
            {
                Vector2 foot = WorldToClip(new Vector2(b.PositionX, b.PositionY - 2.5f), view);
                float x = foot.X;
                float strikeY = MathF.Min(foot.Y, WorldToClip(new Vector2(b.PositionX, b.PositionY), view).Y - 0.012f);
                DivuvoStormPresentation.AppendBolt(_foregroundLightningVertices, _foregroundLightningAttributes, _foregroundLightningSeeds,
                    _foregroundLightningTriangles, x, strikeY, b.Progress, b.RenderProgress, b.VariantSeed);
            }
        }
        CommitLightningMeshes();
    }

    /// <summary>A world point in the clip space of the camera whose view rectangle (x, y, width, height) is given:
    /// -1 .. 1 across the view on both axes.</summary>
    internal static Vector2 WorldToClip(Vector2 world, Vector4 view) =>
        new((2f * (world.X - view.X) / view.Z) - 1f, (2f * (world.Y - view.Y) / view.W) - 1f);

    private void ClearLightningLists()
    {
        _lightningVertices.Clear();
        _lightningAttributes.Clear();
        _lightningSeeds.Clear();
        _lightningTriangles.Clear();
        _foregroundLightningVertices.Clear();
        _foregroundLightningAttributes.Clear();
        _foregroundLightningSeeds.Clear();
        _foregroundLightningTriangles.Clear();
    }

    /// <summary>
    /// Uploads each lightning mesh while it holds bolts, and once more on the commit after it emptied so the last bolt
    /// is cleared; a renderer draws only while its mesh holds triangles.
    /// </summary>
    private void CommitLightningMeshes()
    {
        bool far = _lightningTriangles.Count > 0;
        bool near = _foregroundLightningTriangles.Count > 0;
        if (far || _backgroundLightningMeshActive)
        {
            UploadLightningMesh(_lightning.Mesh, _lightningVertices, _lightningAttributes, _lightningSeeds, _lightningTriangles);
            FarLightningUploadCount++;
        }
        if (near || _foregroundLightningMeshActive)
        {
            UploadLightningMesh(_foregroundLightning.Mesh, _foregroundLightningVertices, _foregroundLightningAttributes, _foregroundLightningSeeds,
                _foregroundLightningTriangles);
            NearLightningUploadCount++;
        }
        _backgroundLightningMeshActive = far;
        _foregroundLightningMeshActive = near;
        LightningRenderer.Enabled = far;
        ForegroundLightningRenderer.Enabled = near;
    }

    // PERF: one 16-bit index buffer for both lightning meshes, sized once; they upload one after the other.
    private readonly ushort[] _lightningIndices = new ushort[LightningIndexCapacity];

    private void UploadLightningMesh(Mesh mesh, List<Vector3> vertices, List<Vector4> rows, List<Vector2> strikes, List<int> triangles) =>
        UploadLightningMesh(mesh, vertices, rows, strikes, triangles, _lightningIndices, LightningVertexCapacity);

    /// <summary>A lightning mesh's bolts as <see cref="DivuvoStormPresentation.AppendBolt"/> laid them, through the
    /// caller's index buffer, into a mesh of <paramref name="vertexCapacity"/> vertices.</summary>
    internal static void UploadLightningMesh(Mesh mesh, List<Vector3> vertices, List<Vector4> rows, List<Vector2> strikes, List<int> triangles,
        ushort[] indices, int vertexCapacity)
    {
        int n = vertices.Count;
        mesh.SetVertexBufferData<Vector3>(CollectionsMarshal.AsSpan(vertices), 0, 0, n, 0);
        mesh.SetVertexBufferData<Vector4>(CollectionsMarshal.AsSpan(rows), 0, 0, n, 1);
        mesh.SetVertexBufferData<Vector2>(CollectionsMarshal.AsSpan(strikes), 0, 0, n, 2);
        DivuvoShortIndices.Upload(mesh, CollectionsMarshal.AsSpan(triangles), indices);
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, triangles.Count, 0, vertexCapacity));
    }

    // PERF: sized once for 64 bolts of the tallest strip, so a storm never grows a buffer.
    private static Mesh CreateLightningMesh(string name) => CreateLightningMesh(name, LightningVertexCapacity, LightningIndexCapacity);

    /// <summary>A lightning mesh of the given room, never culled.</summary>
    internal static Mesh CreateLightningMesh(string name, int vertexCapacity, int indexCapacity)
    {
        var mesh = new Mesh(name);
        mesh.SetVertexBufferParams(vertexCapacity,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 1),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 2));
        mesh.SetIndexBufferParams(indexCapacity, IndexFormat.UInt16);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, vertexCapacity));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        return mesh;
    }

    /// <summary>The clouds of the snapshot alone: seen from its visible world, unblended, on the published timeline.</summary>
    public static DivuvoCloudPresentation.Frame SnapshotCloudFrame(DivuvoPresentationFrame frame, float horizonNdcY, bool hidden)
    {
        ArgumentNullException.ThrowIfNull(frame);
        DivuvoSceneStreams s = frame.Scene;
        var view = new Vector2(frame.Info.VisibleWorldWidth, frame.Info.VisibleWorldHeight);
        if (!(view.X > 0f && view.Y > 0f))
        {
            view = new Vector2(160f, 90f);
        }
        return new DivuvoCloudPresentation.Frame(s.Clouds, s.CloudCount, frame.Info.Stamp.SessionId, frame.Info.Stamp.SnapshotId, MayBlend: false,
            RenderAlpha: 1f, Delayed: null, DelayedTimeline: 0, new Vector2(frame.Info.VisibleWorldCenterX, frame.Info.VisibleWorldCenterY), view,
            PixelWidth: 0, PixelHeight: 0, s.WorldOriginX, s.WorldSpanX, s.WorldSpanY, s.Wind.CurrentX - s.Wind.GaleSpeed, frame.Sky.DeterministicClockSeconds,
            horizonNdcY, s.Storm.BackgroundLightningCount != 0, hidden, Now: frame.Sky.DeterministicClockSeconds);
    }

    private static double Milliseconds(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    /// <summary>Hands the reference material's daylight and tint and the lamp spot to the scene's materials.</summary>
    public void ApplySceneLight(Material reference, Vector4 lampSpot)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _materials[0] = Clouds.Material;
        DivuvoSceneLight.Distribute(reference, lampSpot, _materials);
        Plants.ApplyLampSpot(lampSpot);
    }

    /// <summary>How visible the stars are for the sky's star fade; a fade that is not finite hides them.</summary>
    public static float WorldStarTransparency(float starFade) => float.IsFinite(starFade) ? Math.Clamp(starFade, 0f, 1f) : 0f;

    /// <summary>
    /// How visible the stars are in a world with its own sky: the sky's fade, thinned by the world's calm cloud cover,
    /// but never below the world's own least share while the sky is darker than its twilight light (falling off to
    /// nothing by full day), and that share only as far as the storm clouds leave the sky clear.
    /// </summary>
    public static float WorldStarTransparency(float starFade, DivuvoWorldSky sky, in SkyRenderState state)
    {
        ArgumentNullException.ThrowIfNull(sky);
        float engine = WorldStarTransparency(starFade);
        float twilight = World.DivuvoWorldSkyRamp.TwilightLight(sky);
        float glow = float.IsFinite(state.BaseAmbientGlow) ? Math.Clamp(state.BaseAmbientGlow, 0f, 1f) : 0f;
        float overcast = World.DivuvoWorldSkyRamp.Overcast(state.StormAmbientMultiplier);
        float calm = (sky.StormCloudsCalm < 0f ? 1f : 1f - Math.Clamp(sky.StormCloudsCalm, 0f, 1f)) * engine;
        float dark = glow <= twilight ? 1f : 1f - (glow - twilight) / MathF.Max(0.0001f, 1f - twilight);
        float result = MathF.Max(calm, (1f - overcast) * Math.Clamp(dark, 0f, 1f) * sky.StarsAtLeast);
        return float.IsFinite(result) ? Math.Clamp(result, 0f, 1f) : 0f;
    }

    /// <summary>The library draws each placed NPC (sixteen at most) as one body quad and draws no NPC flames; a
    /// snapshot beyond that is refused.</summary>
    public static void RequireNpcStreamWithinRoster(in SnapshotInfo info)
    {
        if (info.NpcBodyQuadCount > 16 || info.NpcFlameCount != 0)
        {
            throw new InvalidOperationException("Native NPC stream exceeds the roster");
        }
    }

    /// <summary>The sky's clock drives the effects; it must be the completed tick at 64 ticks a second.</summary>
    public static void RequireCoherentEffectsClock(double clockSeconds, ulong completedTick)
    {
        double expected = completedTick / 64.0;
        double tolerance = Math.Max(expected * EffectsClockRelativeTolerance, EffectsClockMinimumTolerance);
        if (!(Math.Abs(clockSeconds - expected) <= tolerance))
        {
            throw new InvalidOperationException("Native source wall clock is not coherent with the snapshot tick");
        }
    }

    /// <summary>
    /// A new native session: the stars and the plants forget the hash and the revision they were built for, so the
    /// session's first snapshot builds them afresh even when its numbers repeat the last session's; until that
    /// snapshot nothing of the last session's sky shows (a world that presents no sky, the empty one, shows none).
    /// </summary>
    public void ResetForNewSession()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Stars.ResetForNewSession();
        Stars.Hide();
        Plants.ResetForNewSession();
        Clouds.Hide();
        RainRenderer.Enabled = false;
        LightningRenderer.Enabled = false;
        ForegroundLightningRenderer.Enabled = false;
        _backgroundLightningMeshActive = false;
        _foregroundLightningMeshActive = false;
    }

    /// <summary>The host's teardown lets go of the star and plant meshes first; <see cref="Dispose"/> follows.</summary>
    public void ReleaseMeshesForHostTeardown()
    {
        if (_disposed)
        {
            return;
        }
        Stars.ReleaseMeshForHostTeardown();
        Plants.ReleaseMeshForHostTeardown();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Stars.Dispose();
        Clouds.Dispose();
        Plants.Dispose();
        _rain.Dispose();
        SkyMesh.Dispose();
        _lightning.Dispose();
        _foregroundLightning.Dispose();
    }
}
