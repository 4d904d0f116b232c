using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The plain arrays of one coherent snapshot that the presenters draw: the primary ship's render vertices and
/// active triangles, the sea's detailed slices, the floor slices and the sky. The host fills it from the
/// session after each snapshot read; the arrays grow once and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class DivuvoPresentationFrame
{
    /// <summary>Floor slices every snapshot carries.</summary>
    public const int FloorSliceCount = 2048;

    /// <summary>Detailed sea columns the ocean meshes hold.</summary>
    public const int MaxOceanColumns = 769;

    public SnapshotInfo Info;

    public ShipInstanceInfo PrimaryShip;

    /// <summary>The sky light that ships, props and the floor take.</summary>
    public SkyRenderState Sky;

    private SkyRenderState _seaSky, _skyLayer;
    private bool _hasLayerSkies;

    /// <summary>The sky light the sea takes: <see cref="Sky"/> until the layers were lit apart.</summary>
    public SkyRenderState SeaSky => _hasLayerSkies ? _seaSky : Sky;

    /// <summary>The sky light the sky gradient itself takes: <see cref="Sky"/> until the layers were lit apart.</summary>
    public SkyRenderState SkyLayer => _hasLayerSkies ? _skyLayer : Sky;

    /// <summary>Gives the objects, the sea and the sky each their own light (the night lifts them apart) until the next copy.</summary>
    public void LightLayers(in SkyRenderState objects, in SkyRenderState sea, in SkyRenderState sky)
    {
        Sky = objects;
        _seaSky = sea;
        _skyLayer = sky;
        _hasLayerSkies = true;
    }

    /// <summary>The primary ship's telemetry: engines, telegraph, velocity and how much of it is wet.</summary>
    public Telemetry Telemetry;

    /// <summary>The cloud atlas frames and the most clouds the library was built for.</summary>
    public uint CloudAtlasFrames = DivuvoCloudPresentation.AtlasFrameCount;

    public uint MostClouds = DivuvoCloudPresentation.MaxClouds;

    /// <summary>The vertical span of the world in metres; the floor reaches down to minus this value.</summary>
    public float WorldSpanY = 400f;

    private ShipRenderVertex[] _vertices = [];
    private uint[] _triangles = [];
    private ExplosionRenderSpec[] _explosions = [];
    private OceanFxParticle[] _oceanFx = [];
    private GenericTextureRenderSpec[] _genericTextures = [];
    private HighlightRenderSpec[] _highlights = [];
    private HighlightRenderSpec[] _previousHighlights = [];

    public ShipRenderVertex[] Vertices => _vertices;

    public int VertexCount { get; private set; }

    public uint[] Triangles => _triangles;

    public int TriangleIndexCount { get; private set; }

    /// <summary>The previous tick's position of every point, kept by the session while motion history is on.</summary>
    public ReadOnlySpan<Vec2> PreviousPositions => _previousPositions.AsSpan(0, _previousPositionCount);

    // Grown, never shrunk: a hull whose point count changes from tick to tick (burning, breaking) reuses it.
    private Vec2[] _previousPositions = [];
    private int _previousPositionCount;

    /// <summary>Whether <see cref="PreviousPositions"/> holds the tick before this snapshot's, of the same topology.</summary>
    public bool HasPreviousPositions { get; private set; }

    /// <summary>The explosions of the snapshot (a fireworks ship's charges among them).</summary>
    public ExplosionRenderSpec[] Explosions => _explosions;

    public int ExplosionCount { get; private set; }

    /// <summary>The sea's foam patches and splashes.</summary>
    public OceanFxParticle[] OceanFx => _oceanFx;

    public int OceanFxCount { get; private set; }

    public HighlightStreamInfo HighlightStream;

    /// <summary>The effect sprites of the snapshot (smoke, steam, splashes, gadgets) and the digest of their stream.</summary>
    public GenericTextureRenderSpec[] GenericTextures => _genericTextures;

    public int GenericTextureCount { get; private set; }

    public ulong GenericTextureHash;

    /// <summary>The highlight marks of the snapshot and, with motion history, of the tick before.</summary>
    public HighlightRenderSpec[] Highlights => _highlights;

    public HighlightRenderSpec[] PreviousHighlights => _previousHighlights;

    public int PreviousHighlightCount { get; private set; }

    public OceanDetailedSlice[] OceanSlices { get; } = new OceanDetailedSlice[MaxOceanColumns];

    public int OceanSliceCount { get; private set; }

    public OceanFloorSlice[] FloorSlices { get; } = new OceanFloorSlice[FloorSliceCount];

    /// <summary>The secondary ship of the snapshot, empty while there is none.</summary>
    public DivuvoSecondaryShipFrame Secondary { get; } = new();
    /// <summary>Clouds, stars, lightning and plants of the snapshot.</summary>
    public DivuvoSceneStreams Scene { get; } = new();

    /// <summary>The loose points, ropes and springs of both ships.</summary>
    public DivuvoStructureStreams Structure { get; } = new();

    /// <summary>The cloud light across the screen (1 in the open, darker under clouds); its hash is the snapshot's.</summary>
    public float[] CloudShadows { get; } = new float[DivuvoOceanPresentation.CloudLightSamples];

    /// <summary>
    /// Copies the primary ship, the sea, the floor and the sky of the session's current coherent snapshot; the
    /// previous tick's positions come along when the session keeps motion history and they describe the same
    /// ship shape. Steady frames reuse every array.
    /// </summary>
    internal DivuvoPresentationFrame CopyFrom(IDivuvoSnapshotView session)
    {
        ArgumentNullException.ThrowIfNull(session);
        Info = session.SnapshotInfo;
        WorldSpanY = session.BuildInfo.WorldSpanY;
        CloudAtlasFrames = session.BuildInfo.CloudAtlasFrameCount;
        MostClouds = session.BuildInfo.MaxCloudCount;
        PrimaryShip = session.ShipInstanceInfoCount > 0 ? session.ShipInstanceInfos[0] : default;
        // Every layer starts with the native light; the host lifts each for the night after the copy.
        Sky = session.SkyRenderState;
        _hasLayerSkies = false;
        Telemetry = session.Telemetry;
        int points = VertexCount = DivuvoFrameBuffers.CopyPrefix<ShipRenderVertex>(session.ShipRenderVertices, PrimaryShip.PositionCount, ref _vertices);
        int indices = (int)Math.Min(session.TriangleIndexCount, (uint)session.TriangleIndices.Length);
        session.TriangleIndices.AsSpan(0, indices).CopyTo(PrepareTriangles(indices));
        Secondary.CopyFrom(session);
        Structure.CopyFrom(session);
        int slices = (int)Math.Min(Info.OceanDetailedSliceCount, (uint)session.OceanDetailedSlices.Length);
        SetOceanSliceCount(slices);
        session.OceanDetailedSlices.AsSpan(0, slices).CopyTo(OceanSlices);
        if (session.OceanFloorSlices.Length != FloorSliceCount)
        {
            throw new InvalidOperationException("Native ocean floor has " + session.OceanFloorSlices.Length + " slices; expected " + FloorSliceCount);
        }
        session.OceanFloorSlices.CopyTo(FloorSlices, 0);
        OceanFxCount = DivuvoFrameBuffers.CopyPrefix<OceanFxParticle>(session.OceanFxParticles, Info.OceanFxCount, ref _oceanFx);
        ExplosionCount = DivuvoFrameBuffers.CopyPrefix<ExplosionRenderSpec>(session.ExplosionRenderSpecs, session.VfxStreamInfo.ExplosionCount, ref _explosions);
        // The world's sprites (ash, smoke, embers) build up for minutes: their copy is sized once to the session's room.
        GenericTextureCount = DivuvoFrameBuffers.CopyPrefixSizedOnce<GenericTextureRenderSpec>(session.GenericTextureRenderSpecs,
            session.VfxStreamInfo.GenericTextureCount, ref _genericTextures);
        GenericTextureHash = session.GenericTextureRenderHash;
        Scene.CopyFrom(session);
        float[] shadows = session.CloudShadowSamples;
        if (shadows.Length == CloudShadows.Length)
        {
            shadows.CopyTo(CloudShadows, 0);
        }
        MotionHistoryInfo history = session.MotionHistoryInfo;
        Vec2[] previous = session.PreviousPrimaryMotionPositions;
        bool sameShape = session.MotionHistoryEnabled && history.HasPrevious == 1 && previous.Length == points
            && history.PrimaryShip.PreviousTopologyRevision == history.PrimaryShip.CurrentTopologyRevision
            && history.PrimaryShip.PreviousDefinitionHash == history.PrimaryShip.CurrentDefinitionHash;
        HighlightStreamInfo stream = session.HighlightStreamInfo;
        int highlights = (int)Math.Min(stream.HighlightCount, (uint)session.HighlightRenderSpecs.Length);
        int previousHighlights = history.HasPrevious == 1
            ? (int)Math.Min(history.PreviousHighlightCount, (uint)session.PreviousMotionHighlights.Length)
            : 0;
        (HighlightRenderSpec[] current, HighlightRenderSpec[] before) = PrepareHighlights(highlights, previousHighlights);
        session.HighlightRenderSpecs.AsSpan(0, highlights).CopyTo(current);
        session.PreviousMotionHighlights.AsSpan(0, previousHighlights).CopyTo(before);
        HighlightStream = stream with { HighlightCount = (uint)highlights };
        if (sameShape)
        {
            previous.AsSpan(0, points).CopyTo(PreparePreviousPositions(points, valid: true));
        }
        else
        {
            ClearPreviousPositions();
        }
        return this;
    }

    /// <summary>Makes room for <paramref name="count"/> vertices and returns the array to fill.</summary>
    public ShipRenderVertex[] PrepareVertices(int count)
    {
        DivuvoFrameBuffers.Prepare(ref _vertices, count);
        VertexCount = count;
        return _vertices;
    }

    /// <summary>Makes room for <paramref name="count"/> triangle indices and returns the array to fill.</summary>
    public uint[] PrepareTriangles(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count % 3 != 0)
        {
            throw new InvalidOperationException("Native triangle index count " + count + " is not a multiple of three");
        }
        DivuvoFrameBuffers.Prepare(ref _triangles, count);
        TriangleIndexCount = count;
        return _triangles;
    }

    /// <summary>Makes room for the previous tick's positions and returns the array to fill; <paramref name="valid"/>
    /// says whether the session had a previous tick of the same shape.</summary>
    public Vec2[] PreparePreviousPositions(int count, bool valid)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        DivuvoFrameBuffers.Prepare(ref _previousPositions, count);
        _previousPositionCount = count;
        HasPreviousPositions = valid && count == VertexCount;
        return _previousPositions;
    }

    /// <summary>Makes room for <paramref name="count"/> explosions and returns the array to fill.</summary>
    public ExplosionRenderSpec[] PrepareExplosions(int count)
    {
        DivuvoFrameBuffers.Prepare(ref _explosions, count);
        ExplosionCount = count;
        return _explosions;
    }

    /// <summary>Makes room for <paramref name="count"/> effect sprites and returns the array to fill.</summary>
    public GenericTextureRenderSpec[] PrepareGenericTextures(int count)
    {
        DivuvoFrameBuffers.Prepare(ref _genericTextures, count);
        GenericTextureCount = count;
        return _genericTextures;
    }

    /// <summary>Makes room for <paramref name="count"/> ocean effect particles and returns the array to fill.</summary>
    public OceanFxParticle[] PrepareOceanFx(int count)
    {
        DivuvoFrameBuffers.Prepare(ref _oceanFx, count);
        OceanFxCount = count;
        return _oceanFx;
    }

    /// <summary>Makes room for the highlights of this snapshot and of the tick before and returns both arrays.</summary>
    public (HighlightRenderSpec[] Current, HighlightRenderSpec[] Previous) PrepareHighlights(int count, int previousCount)
    {
        DivuvoFrameBuffers.Prepare(ref _highlights, count);
        DivuvoFrameBuffers.Prepare(ref _previousHighlights, previousCount);
        HighlightStream.HighlightCount = (uint)count;
        PreviousHighlightCount = previousCount;
        return (_highlights, _previousHighlights);
    }

    /// <summary>Forgets the previous tick's positions (a snapshot read without motion history).</summary>
    public void ClearPreviousPositions() => HasPreviousPositions = false;

    /// <summary>Sets how many detailed slices are current; more than the meshes hold is refused before anything is written.</summary>
    public void SetOceanSliceCount(int count)
    {
        if (count < 0 || count > MaxOceanColumns)
        {
            throw new InvalidOperationException("Native ocean has " + count + " detailed slices; the sea meshes hold " + MaxOceanColumns);
        }
        OceanSliceCount = count;
    }
}
