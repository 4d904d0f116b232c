using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The ships' structure drawn under their hulls: the springs no triangle covers any more (the sticks a break leaves
/// standing), the ropes, and the loose points that have lost every spring, as thin quads in the hull's own shader, so
/// they take the ship's picture, light and frost. One layer per ship of the registry (0 primary, 1 secondary), each a
/// single mesh drawn just before its hull. The elements, their picture coordinates and their triangles are uploaded
/// only when the structure changes; a presented frame uploads the corner positions and the points' look, and a frame
/// that presents nothing new uploads nothing. Owns its meshes, materials and scene objects.
/// </summary>
public sealed class DivuvoShipStructurePresentation : IDisposable
{
    /// <summary>Ships a session may hold.</summary>
    public const int LayerCount = 2;

    /// <summary>Half the width of a spring's stick, metres (points lie a metre apart).</summary>
    public const float SpringHalfWidth = 0.09f;

    /// <summary>Half the width of a rope, metres.</summary>
    public const float RopeHalfWidth = 0.05f;

    /// <summary>Half the side of a loose point's square, metres.</summary>
    public const float PointHalfSize = 0.16f;

    /// <summary>The largest point count a published pose frame can describe.</summary>
    public const int MaxPublishedPosePoints = 4194304;

    /// <summary>The point index a rope's corners carry, which the ship shader draws in their own colour.</summary>
    public const float RopePointIndex = -2f;

    /// <summary>The colour of a rope (tarred hemp).</summary>
    public static readonly Color32 RopeColour = new(92, 70, 44, 255);

    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");
    private static readonly int s_lampSpot = ShaderProperty.PropertyToID("_PelwickLampSpot");
    private static readonly int s_wearTex = ShaderProperty.PropertyToID("_PelwickWearTex");
    private static readonly int s_wearTiles = ShaderProperty.PropertyToID("_PelwickWearTiles");
    private static readonly int s_publishedPose = DivuvoPublishedPoseStore.EnabledProperty;
    private static readonly int s_frostState = ShaderProperty.PropertyToID("_PelwickFrostState");
    private static readonly int s_rimeTiles = ShaderProperty.PropertyToID("_PelwickRimeTiles");
    private static readonly int s_frostStages = ShaderProperty.PropertyToID("_PelwickFrostStages");
    private static readonly int s_frostShape = ShaderProperty.PropertyToID("_PelwickFrostShape");
    private static readonly int s_frostMelt = ShaderProperty.PropertyToID("_PelwickFrostMelt");
    private static readonly int s_rimeTex = ShaderProperty.PropertyToID("_PelwickRimeTex");

    private readonly Layer[] _layers = new Layer[LayerCount];
    private bool _visible = true;
    private bool _forcedOff;
    private bool _disposed;

    /// <summary>Makes both layers in a copy of <paramref name="hullMaterial"/> (its picture, wear and light as they
    /// are now). <paramref name="forceCpuWorldQuadFallback"/> keeps the structure on the quads placed on the processor
    /// even where a published pose could be followed.</summary>
    public DivuvoShipStructurePresentation(Material hullMaterial, bool forceCpuWorldQuadFallback = false, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(hullMaterial);
        ForceCpuWorldQuadFallback = forceCpuWorldQuadFallback;
        for (int i = 0; i < LayerCount; i++)
        {
            _layers[i] = new Layer((uint)i, hullMaterial, parent);
        }
        SetRegistrySortingOrders();
    }

    public bool ForceCpuWorldQuadFallback { get; }

    /// <summary>The primary ship's structure (its elements come first in every read-out).</summary>
    public MeshRenderer PrimaryRenderer => _layers[0].Renderer;

    public MeshRenderer SecondaryRenderer => _layers[1].Renderer;

    /// <summary>The material of one ship's layer.</summary>
    public Material MaterialOf(int layer) => LayerAt(layer).Material;

    /// <summary>Times a layer rebuilt its elements and triangles.</summary>
    public ulong TopologyRebuildCount { get; private set; }

    /// <summary>Bytes of elements and triangles uploaded by those rebuilds.</summary>
    public ulong TopologyUploadBytes { get; private set; }

    /// <summary>Bytes of corner positions and look uploaded by the last presented frame.</summary>
    public long LastFrameUploadBytes { get; private set; }

    /// <summary>Loose springs drawn, both ships.</summary>
    public int QaSpringElementCount => _layers[0].Elements.SpringCount + _layers[1].Elements.SpringCount;

    /// <summary>Ropes drawn, both ships.</summary>
    public int QaRopeElementCount => _layers[0].Elements.RopeCount + _layers[1].Elements.RopeCount;

    /// <summary>Loose points drawn, both ships.</summary>
    public int QaPointElementCount => _layers[0].Elements.PointCount + _layers[1].Elements.PointCount;

    /// <summary>Quad corners in the meshes, both ships.</summary>
    public int QaExpandedVertexCount => 4 * (_layers[0].Elements.Count + _layers[1].Elements.Count);

    /// <summary>What the primary ship's structure covers in the last presented frame; empty while it draws nothing.</summary>
    public Bounds QaPrimaryBounds => _layers[0].Bounds;

    /// <summary>The least half width of a line or a point, metres: the world presentation keeps it a little over half
    /// a screen pixel, so a rope seen from afar stays one unbroken line instead of falling apart between pixels.</summary>
    public float MinimumHalfWidth
    {
        get => _minimumHalfWidth;
        set => _minimumHalfWidth = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    private float _minimumHalfWidth;

    /// <summary>Whether the last frame placed the primary's quads on a published pose.</summary>
    public bool LastFramePublishedPose { get; private set; }

    /// <summary>How the structure is drawn, for test tooling.</summary>
    public readonly record struct QaState(int PrimaryRenderPath, long PointTextureUploadBytes, long CpuExpandedVertexUploadBytes, int ExpandedVertexCount);

    /// <summary>Render path 0: quads placed on the processor (the only path here); no point texture is uploaded.</summary>
    public QaState GetQaState() => new(0, 0, LastFrameUploadBytes, QaExpandedVertexCount);

    /// <summary>Each ship's hull outline as it was born; the hull's skirt is drawn along it.</summary>
    public DivuvoShipBirthOutlines BirthOutlines { get; } = new();

    /// <summary>Keeps the outline of ship <paramref name="shipId"/> as it is born, from its render vertices and its first
    /// <paramref name="count"/> triangle indices.</summary>
    public void SetBirthOutline(uint shipId, ulong sessionId, ulong identity, ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<int> indices,
        int count) => BirthOutlines.SetBirthOutline(shipId, sessionId, identity, vertices, indices, count);

    public void SetOutlineSkirtWidth(uint shipId, float metres) => BirthOutlines.SetOutlineSkirtWidth(shipId, metres);

    /// <summary>Sorts each layer just before its ship's hull, in the ship's block of orders.</summary>
    public void SetRegistrySortingOrders()
    {
        for (int i = 0; i < LayerCount; i++)
        {
            _layers[i].Renderer.SortingOrder = DivuvoWorldRenderProfile.ShipSortingOrderBase + i * DivuvoWorldRenderProfile.ShipSortingOrderStride
                + DivuvoWorldRenderProfile.ShipStructurePassOffset;
        }
    }

    /// <summary>
    /// Draws the structure of one snapshot: the streams of both ships, each ship's drawn render vertices (blended
    /// positions while motion is interpolated) and its live triangles, the highest PlaneId of each ship (below 0: the
    /// ship is not there) and the presentation revision, which moves whenever the drawn positions do. The elements are
    /// rebuilt when the structure's revision or a ship's point or triangle count changed; otherwise a frame of an
    /// already drawn revision costs nothing.
    /// </summary>
    public void ApplySnapshot(in StructuralStreamInfo info, ReadOnlySpan<StructuralPointElement> orphans, ReadOnlySpan<StructuralLineElement> ropes,
        ReadOnlySpan<StructuralLineElement> springs, ReadOnlySpan<ShipRenderVertex> primaryVertices, ReadOnlySpan<ShipRenderVertex> secondaryVertices,
        ReadOnlySpan<uint> primaryTriangles, ReadOnlySpan<uint> secondaryTriangles, bool allPointsDebug, int primaryMaxPlaneId,
        int secondaryMaxPlaneId, ulong presentationRevision)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Streams streams = Check(info, orphans, ropes, springs);
        uint ships = secondaryMaxPlaneId >= 0 && !secondaryVertices.IsEmpty ? 2u : 1u;
        _layers[0].Apply(this, info, streams, primaryVertices, primaryTriangles, allPointsDebug, ships, primaryMaxPlaneId, presentationRevision, default);
        ApplySecondary(info, streams, secondaryVertices, secondaryTriangles, allPointsDebug, ships, secondaryMaxPlaneId, presentationRevision);
        LastFramePublishedPose = false;
        Refresh();
    }

    /// <summary>Whether the primary's quads can follow a published pose of <paramref name="pointCount"/> points.</summary>
    public bool SupportsPublishedPose(int pointCount) =>
        !ForceCpuWorldQuadFallback && pointCount >= 1 && pointCount <= MaxPublishedPosePoints && _layers[0].Material.HasProperty(s_publishedPose);

    /// <summary>
    /// Draws the structure of a frame whose primary hull the vertex shader places from <paramref name="primaryPose"/>:
    /// the primary's corners are put on the same blend of the pose's two ends (and its root offset), so the sticks
    /// and ropes move with the hull between ticks; the rest is as <see cref="ApplySnapshot"/>. An expired pose, or one
    /// of another point count, throws.
    /// </summary>
    public void ApplyPublishedPoseSnapshot(in StructuralStreamInfo info, ReadOnlySpan<StructuralPointElement> orphans,
        ReadOnlySpan<StructuralLineElement> ropes, ReadOnlySpan<StructuralLineElement> springs, ReadOnlySpan<ShipRenderVertex> primaryVertices,
        ReadOnlySpan<ShipRenderVertex> secondaryVertices, ReadOnlySpan<uint> primaryTriangles, ReadOnlySpan<uint> secondaryTriangles,
        bool allPointsDebug, int primaryMaxPlaneId, int secondaryMaxPlaneId, in DivuvoPublishedPoseFrame primaryPose, ulong presentationRevision)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!primaryPose.IsValid || primaryPose.PointCount != primaryVertices.Length)
        {
            throw new InvalidOperationException("Published pose frame does not describe the structure's points");
        }
        if (!SupportsPublishedPose(primaryPose.PointCount))
        {
            throw new InvalidOperationException("Ship structure cannot follow a published pose of " + primaryPose.PointCount + " points");
        }
        Streams streams = Check(info, orphans, ropes, springs);
        uint ships = secondaryMaxPlaneId >= 0 && !secondaryVertices.IsEmpty ? 2u : 1u;
        // The pose blends on with every frame even when the snapshot stays: the primary is placed each time.
        _layers[0].Apply(this, info, streams, primaryVertices, primaryTriangles, allPointsDebug, ships, primaryMaxPlaneId, presentationRevision, primaryPose);
        ApplySecondary(info, streams, secondaryVertices, secondaryTriangles, allPointsDebug, ships, secondaryMaxPlaneId, presentationRevision);
        LastFramePublishedPose = true;
        Refresh();
    }

    private void ApplySecondary(in StructuralStreamInfo info, Streams streams, ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<uint> triangles,
        bool allPointsDebug, uint ships, int maxPlaneId, ulong revision)
    {
        if (ships < 2)
        {
            _layers[1].Clear();
            return;
        }
        _layers[1].Apply(this, info, streams, vertices, triangles, allPointsDebug, ships, maxPlaneId, revision, default);
    }

    /// <summary>Shows or hides the structure of both ships.</summary>
    public void SetVisible(bool visible)
    {
        _visible = visible;
        Refresh();
    }

    public bool Visible => _visible;

    /// <summary>Keeps the renderers off whatever <see cref="SetVisible"/> says (a test or a layer-off span).</summary>
    public bool RenderingForcedOff => _forcedOff;

    public void SetRenderingForcedOff(bool off)
    {
        _forcedOff = off;
        Refresh();
    }

    /// <summary>Drops what both layers drew; the next snapshot builds them again.</summary>
    public void Clear()
    {
        foreach (Layer layer in _layers)
        {
            layer.Clear();
        }
        Refresh();
    }

    /// <summary>Sets the scene light of both layers: daylight 0..1, the night tint and the lamp's spot (x, y, radius,
    /// strength in camera pixels), as the hull takes them.</summary>
    public void ApplySceneLight(float daylight, float nightTintR, float nightTintG, float nightTintB, Vector4 lampSpot)
    {
        foreach (Layer layer in _layers)
        {
            layer.Material.SetFloat(s_daylight, float.IsFinite(daylight) ? Math.Clamp(daylight, 0f, 1f) : 1f);
            layer.Material.SetVector(s_nightTint, new Vector4(nightTintR, nightTintG, nightTintB, 1f));
            layer.Material.SetVector(s_lampSpot, lampSpot);
        }
    }

    /// <summary>
    /// Sets one layer's hull picture and surface: the exterior, the wear picture (sampled only with
    /// <paramref name="highQualityWear"/>) repeated <paramref name="wearTilesX"/> × <paramref name="wearTilesY"/> times
    /// across the ship, and where the ship's picture coordinates fall in its picture (scale, offset).
    /// </summary>
    public void ApplyShipTextureState(int layer, Texture? exterior, Texture? wear, float wearTilesX, float wearTilesY, bool highQualityWear,
        Vector2 pictureScale, Vector2 pictureOffset)
    {
        Material m = LayerAt(layer).Material;
        if (exterior is not null && !exterior.IsDisposed)
        {
            m.MainTexture = exterior;
        }
        m.MainTextureScale = Finite(pictureScale) ? pictureScale : Vector2.One;
        m.MainTextureOffset = Finite(pictureOffset) ? pictureOffset : Vector2.Zero;
        bool worn = highQualityWear && wear is not null && !wear.IsDisposed;
        m.SetKeyword(DivuvoShipSurfaceHqV1.WearKeyword, worn);
        m.SetTexture(s_wearTex, worn ? wear : null);
        m.SetVector(s_wearTiles, new Vector4(float.IsFinite(wearTilesX) && wearTilesX > 0f ? wearTilesX : 1f,
            float.IsFinite(wearTilesY) && wearTilesY > 0f ? wearTilesY : 1f, 0f, 0f));
    }

    /// <summary>Turns the frost of a cold world on or off on both layers, with the values the hull takes: state, rime
    /// picture and its tiles, the four stages, the ship's shape and the melt.</summary>
    public void ApplyWorldFrost(bool on, Vector4 state, Texture? rime, Vector4 tiles, Vector4 stages, Vector4 shape, Vector4 melt)
    {
        const string keyword = "PELWICK_FROST";
        foreach (Layer layer in _layers)
        {
            Material m = layer.Material;
            if (!on)
            {
                m.DisableKeyword(keyword);
                m.SetVector(s_frostState, Vector4.Zero);
                continue;
            }
            m.EnableKeyword(keyword);
            m.SetVector(s_frostState, state);
            m.SetVector(s_rimeTiles, tiles);
            m.SetVector(s_frostStages, stages);
            m.SetVector(s_frostShape, shape);
            m.SetVector(s_frostMelt, melt);
            if (rime is not null)
            {
                m.SetTexture(s_rimeTex, rime);
            }
        }
    }

    private void Refresh()
    {
        foreach (Layer layer in _layers)
        {
            layer.Renderer.ForceRenderingOff = !_visible || _forcedOff || layer.Elements.Count == 0;
        }
    }

    private Layer LayerAt(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "The structure has layers 0 and 1 only");
        }
        return _layers[layer];
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private readonly ref struct Streams(ReadOnlySpan<StructuralPointElement> orphans, ReadOnlySpan<StructuralLineElement> ropes,
        ReadOnlySpan<StructuralLineElement> springs)
    {
        public readonly ReadOnlySpan<StructuralPointElement> Orphans = orphans;
        public readonly ReadOnlySpan<StructuralLineElement> Ropes = ropes;
        public readonly ReadOnlySpan<StructuralLineElement> Springs = springs;
    }

    // The counts the stream's record gives must fit what was copied of it.
    private static Streams Check(in StructuralStreamInfo info, ReadOnlySpan<StructuralPointElement> orphans, ReadOnlySpan<StructuralLineElement> ropes,
        ReadOnlySpan<StructuralLineElement> springs)
    {
        if (info.OrphanPointCount > orphans.Length || info.RopeCount > ropes.Length || info.SpringCount > springs.Length)
        {
            throw new InvalidOperationException("Native structural streams are shorter than their record's counts");
        }
        return new Streams(orphans[..(int)info.OrphanPointCount], ropes[..(int)info.RopeCount], springs[..(int)info.SpringCount]);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (Layer layer in _layers)
        {
            layer.Dispose();
        }
    }

    /// <summary>One ship's structure: its elements, its mesh and what was last uploaded into it.</summary>
    private sealed class Layer : IDisposable
    {
        private readonly uint _shipId;
        private readonly GameObject _gameObject;
        private readonly Mesh _mesh;
        private Vector3[] _positions = [];
        private ShipAttributeData[] _attributes = [];
        private ShipStaticVertex[] _static = [];
        private int[] _indices = [];
        // What the elements were built from, and the revision last drawn.
        private (ulong Session, ulong Stream, int Points, int Triangles, bool All)? _built;
        private ulong _drawnRevision;
        private float _drawnMinimum;
        private bool _drawn;

        public Layer(uint shipId, Material hull, Transform? parent)
        {
            _shipId = shipId;
            string name = "Ship " + shipId + " structure";
            Material = new Material(hull) { Name = name };
            // The quads are placed on the processor; the pose texture of the hull is never read here.
            Material.DisableKeyword(DivuvoPublishedPoseStore.Keyword);
            _mesh = new Mesh(name);
            _gameObject = new GameObject(name);
            if (parent is not null)
            {
                _gameObject.Transform.SetParent(parent, false);
            }
            Renderer = _gameObject.AddComponent<MeshRenderer>();
            Renderer.SharedMaterial = Material;
            Renderer.Mesh = null;
            Renderer.ForceRenderingOff = true;
        }

        public Material Material { get; }

        public MeshRenderer Renderer { get; }

        public DivuvoShipStructureElements Elements { get; } = new();

        public Bounds Bounds { get; private set; }

        public void Apply(DivuvoShipStructurePresentation owner, in StructuralStreamInfo info, Streams streams, ReadOnlySpan<ShipRenderVertex> vertices,
            ReadOnlySpan<uint> triangles, bool allPoints, uint ships, int maxPlaneId, ulong revision, in DivuvoPublishedPoseFrame pose)
        {
            var key = (info.Stamp.SessionId, info.StreamRevision, vertices.Length, triangles.Length, allPoints);
            bool rebuilt = false;
            if (_built != key)
            {
                Elements.Build(_shipId, vertices.Length, triangles, streams.Orphans, streams.Ropes, streams.Springs, allPoints);
                owner.TopologyUploadBytes += (ulong)UploadTopology(vertices);
                owner.TopologyRebuildCount++;
                _built = key;
                rebuilt = true;
            }
            if (!rebuilt && _drawn && revision == _drawnRevision && owner._minimumHalfWidth == _drawnMinimum && !pose.IsValid)
            {
                owner.LastFrameUploadBytes = 0;
                return;
            }
            owner.LastFrameUploadBytes = Elements.Count == 0 ? 0 : Place(vertices, ships, maxPlaneId, pose, owner._minimumHalfWidth);
            _drawnRevision = revision;
            _drawnMinimum = owner._minimumHalfWidth;
            _drawn = true;
        }

        public void Clear()
        {
            _built = null;
            _drawn = false;
            Elements.Build(_shipId, 0, [], [], [], [], false);
            Renderer.Mesh = null;
            Bounds = default;
        }

        // The elements' corners with their picture coordinate, colour and point, and two triangles a quad.
        private long UploadTopology(ReadOnlySpan<ShipRenderVertex> vertices)
        {
            int n = Elements.Count;
            if (n == 0)
            {
                Renderer.Mesh = null;
                Bounds = default;
                return 0;
            }
            int corners = 4 * n;
            if (_static.Length < corners)
            {
                int room = Math.Max(corners, _static.Length * 2);
                _static = new ShipStaticVertex[room];
                _positions = new Vector3[room];
                _attributes = new ShipAttributeData[room];
                _indices = new int[room / 4 * 6];
            }
            ReadOnlySpan<int> a = Elements.A, b = Elements.B;
            ReadOnlySpan<DivuvoShipStructureElements.Kind> kinds = Elements.Kinds;
            for (int e = 0; e < n; e++)
            {
                ref readonly ShipRenderVertex va = ref vertices[a[e]];
                ref readonly ShipRenderVertex vb = ref vertices[b[e]];
                bool rope = kinds[e] == DivuvoShipStructureElements.Kind.Rope;
                int c = 4 * e;
                _static[c] = Static(va, a[e], rope);
                _static[c + 1] = Static(va, a[e], rope);
                _static[c + 2] = Static(vb, b[e], rope);
                _static[c + 3] = Static(vb, b[e], rope);
                int t = 6 * e;
                _indices[t] = c;
                _indices[t + 1] = c + 1;
                _indices[t + 2] = c + 2;
                _indices[t + 3] = c;
                _indices[t + 4] = c + 2;
                _indices[t + 5] = c + 3;
            }
            DivuvoShipMeshPresentation.SetLayout(_mesh, corners);
            _mesh.SetVertexBufferData<ShipStaticVertex>(_static, 0, 0, corners, stream: 1);
            _mesh.SetIndexBufferParams(6 * n, IndexFormat.UInt32);
            _mesh.SetIndexBufferData<int>(_indices, 0, 0, 6 * n);
            _mesh.SubMeshCount = 1;
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6 * n, 0, corners));
            return corners * 16L + n * 24L;
        }

        private static ShipStaticVertex Static(in ShipRenderVertex v, int point, bool rope) => new()
        {
            Uv = new Vector2(v.U, v.V),
            Colour = rope ? RopeColour : new Color32(ToByte(v.ColorR), ToByte(v.ColorG), ToByte(v.ColorB), 255),
            // A rope's corners carry no point: the ship shader draws them in the rope's colour, never the picture's.
            PointIndex = rope ? RopePointIndex : point,
        };

        // Every quad's corners on the drawn points, a little behind the hull's planes, and the look of its ends.
        private long Place(ReadOnlySpan<ShipRenderVertex> vertices, uint ships, int maxPlaneId, in DivuvoPublishedPoseFrame pose, float least)
        {
            float springWidth = MathF.Max(SpringHalfWidth, least), ropeWidth = MathF.Max(RopeHalfWidth, least), h = MathF.Max(PointHalfSize, least);
            int n = Elements.Count;
            int max = Math.Max(0, maxPlaneId);
            DivuvoWorldRenderProfile.ShipDepthLine(_shipId, ships, DivuvoWorldRenderProfile.ShipFrameLayer, max, out float perPlane, out float atZero);
            bool posed = pose.IsValid;
            ReadOnlySpan<int> a = Elements.A, b = Elements.B;
            ReadOnlySpan<DivuvoShipStructureElements.Kind> kinds = Elements.Kinds;
            var min = new Vector2(float.PositiveInfinity);
            var most = new Vector2(float.NegativeInfinity);
            // PERF: one pass over the drawn elements only; an intact hull has few or none.
            for (int e = 0; e < n; e++)
            {
                ref readonly ShipRenderVertex va = ref vertices[a[e]];
                ref readonly ShipRenderVertex vb = ref vertices[b[e]];
                Vector2 pa = posed ? pose.EvaluatePosition(a[e]) : new Vector2(va.X, va.Y);
                Vector2 pb = posed ? pose.EvaluatePosition(b[e]) : new Vector2(vb.X, vb.Y);
                float za = perPlane * Math.Clamp(va.PlaneId, 0f, max) + atZero;
                float zb = perPlane * Math.Clamp(vb.PlaneId, 0f, max) + atZero;
                int c = 4 * e;
                DivuvoShipStructureElements.Kind kind = kinds[e];
                if (kind == DivuvoShipStructureElements.Kind.Point)
                {
                    _positions[c] = new Vector3(pa.X - h, pa.Y - h, za);
                    _positions[c + 1] = new Vector3(pa.X + h, pa.Y - h, za);
                    _positions[c + 2] = new Vector3(pa.X + h, pa.Y + h, za);
                    _positions[c + 3] = new Vector3(pa.X - h, pa.Y + h, za);
                }
                else
                {
                    Vector2 along = pb - pa;
                    float length = along.Length();
                    // A line drawn to nothing keeps a square's width so it does not vanish.
                    Vector2 side = length > 1e-5f && float.IsFinite(length) ? new Vector2(-along.Y, along.X) / length : Vector2.UnitY;
                    side *= kind == DivuvoShipStructureElements.Kind.Rope ? ropeWidth : springWidth;
                    _positions[c] = new Vector3(pa - side, za);
                    _positions[c + 1] = new Vector3(pa + side, za);
                    _positions[c + 2] = new Vector3(pb + side, zb);
                    _positions[c + 3] = new Vector3(pb - side, zb);
                }
                min = Vector2.Min(min, Vector2.Min(pa, pb));
                most = Vector2.Max(most, Vector2.Max(pa, pb));
                ShipAttributeData la = Look(va), lb = Look(vb);
                _attributes[c] = la;
                _attributes[c + 1] = la;
                _attributes[c + 2] = lb;
                _attributes[c + 3] = lb;
            }
            int corners = 4 * n;
            _mesh.SetVertexBufferData<Vector3>(_positions, 0, 0, corners, stream: 0);
            _mesh.SetVertexBufferData<ShipAttributeData>(_attributes, 0, 0, corners, stream: 2);
            float pad = h + 0.01f;
            float near = perPlane * max + atZero;
            Bounds = float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(most.X) && float.IsFinite(most.Y)
                ? new Bounds(new Vector3((min + most) / 2f, (atZero + near) / 2f),
                    new Vector3((most - min) / 2f + new Vector2(pad), MathF.Abs(atZero - near) / 2f + 0.002f))
                : default;
            _mesh.Bounds = Bounds;
            Renderer.Mesh = _mesh;
            Renderer.ResetLocalBounds();
            return corners * (12L + 24L);
        }

        private static ShipAttributeData Look(in ShipRenderVertex v) => new()
        {
            PointState = new Vector4(v.Light, v.Water, v.Temperature, v.Rot),
            PointWear = new Vector2(v.Rust, v.AlgaeGrowth),
        };

        private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

        public void Dispose()
        {
            Renderer.Mesh = null;
            EngineObject.Destroy(_gameObject);
            _mesh.Dispose();
        }
    }
}
