using System.Drawing;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The secondary ship (ship id 1) drawn from each snapshot: its static data (picture coordinates, colours, look
/// channels, triangles) rebuilt when it appears, changes registry revision or definition, or disappears; its
/// positions, depth and bounds every frame. One mesh, sorted after the primary hull. Owns its mesh, material and
/// scene object.
/// </summary>
public sealed class DivuvoSecondaryShipPresentation : IDisposable
{
    /// <summary>Sorting order of the hull pass of ship 1.</summary>
    public const int HullSortingOrder = 9 + 11 + 3;

    /// <summary>Most points a mesh with 16-bit indices can name.</summary>
    public const int MaxSixteenBitPoints = 65535;

    private readonly GameObject _gameObject;
    private readonly Mesh _secondaryShipMesh;
    private Vector3[] _secondaryShipVertices = [];
    private Vector2[] _secondaryShipUvs = [];
    private ShipStaticVertex[] _staticVertices = [];
    private ShipAttributeData[] _channelScratch = [];
    private Vector4[] _pointState = [];
    private Vector2[] _pointWear = [];
    private int[] _secondaryShipTriangles = [];
    private ushort[] _sixteenBitTriangles = [];
    private ShipRenderVertex[] _secondaryShipMotionPresentationVertices = [];
    private Vec2[] _publishedPreviousSecondary = [];
    private Vec2[] _publishedCurrentSecondary = [];
    private const ulong NoTick = ulong.MaxValue;
    private const ulong MaxPairTicks = 8;

    private readonly DivuvoPresentationInterestTracker _secondaryShipPresentationInterest = new();
    private ulong _publishedTick = NoTick;
    private bool _publishedHasPair;
    private bool _disposed;

    /// <summary>What the second ship's render stream had to have mended before it could be drawn.</summary>
    public DivuvoShipSurfaceVertexGuard SurfaceGuard { get; } = new("secondary");

    public DivuvoSecondaryShipPresentation(Material hullMaterial)
    {
        ArgumentNullException.ThrowIfNull(hullMaterial);
        // A copy of the hull material: the primary may draw from its pose texture, the secondary never does.
        Material = new Material(hullMaterial) { Name = "Ship 1 hull" };
        DivuvoPublishedPoseStore.Disable(Material);
        _secondaryShipMesh = new Mesh("Native Secondary Ship Dynamic Mesh");
        _gameObject = new GameObject("Native Secondary Ship Mesh");
        Renderer = _gameObject.AddComponent<MeshRenderer>();
        Renderer.SharedMaterial = Material;
        Renderer.SortingOrder = HullSortingOrder;
        Renderer.Mesh = _secondaryShipMesh;
        Renderer.Enabled = false;
    }

    public Material Material { get; }

    public MeshRenderer Renderer { get; }

    public Mesh Mesh => _secondaryShipMesh;

    /// <summary>Drawn positions (z = depth) of the secondary points in the last refresh.</summary>
    public ReadOnlySpan<Vector3> SecondaryShipVertices => _secondaryShipVertices;

    public ReadOnlySpan<Vector2> SecondaryShipUvs => _secondaryShipUvs;

    /// <summary>The blended render vertices, valid after an interpolated refresh.</summary>
    public ReadOnlySpan<ShipRenderVertex> MotionPresentationVertices => _secondaryShipMotionPresentationVertices;

    /// <summary>The secondary triangles in use.</summary>
    public ReadOnlySpan<int> SecondaryShipTriangles => _secondaryShipTriangles.AsSpan(0, SecondaryShipTriangleIndexCount);

    public int SecondaryShipTriangleIndexCount { get; private set; }

    /// <summary>Times the reusable index buffer had to grow.</summary>
    public ulong SecondaryShipTriangleBufferAllocationCount { get; private set; }

    /// <summary>Topology revision last given to the mesh (0 without a secondary ship).</summary>
    public ulong AppliedSecondaryTopologyRevision { get; private set; }

    /// <summary>Registry revision and definition hash the static data was built for.</summary>
    public ulong SecondaryPoseRegistryRevision { get; private set; }

    public ulong SecondaryPoseDefinitionHash { get; private set; }

    /// <summary>Static rebuilds since construction.</summary>
    public int StaticRebuildCount { get; private set; }

    /// <summary>The mesh got blended positions this frame.</summary>
    public bool SecondaryShipMotionPresentationRefreshed { get; private set; }

    /// <summary>The secondary ship's interest zones: refreshed every tick while hot, every few while warm, hidden while cold.</summary>
    public DivuvoPresentationInterestTracker Interest => _secondaryShipPresentationInterest;

    /// <summary>The interest decision of the last frame with a secondary ship.</summary>
    public DivuvoPresentationInterestDecision LastInterest { get; private set; }

    /// <summary>Keeps the ship hot whatever the view: set while the player works on it with a world tool.</summary>
    public bool ForceHot { get; set; }

    /// <summary>The last update uploaded fresh positions: the mesh shows this frame's snapshot of ship 1.</summary>
    public bool RefreshedThisFrame { get; private set; }

    /// <summary>The last update rebuilt the static data (the ship appeared, changed or went).</summary>
    public bool RebuiltThisFrame { get; private set; }

    /// <summary>The array the drawn triangles live in; a new array means new triangles.</summary>
    internal int[] TriangleArray => _secondaryShipTriangles;

    /// <summary>The outlines kept at birth; the secondary's is captured at each static rebuild with a ship.</summary>
    public DivuvoShipBirthOutlines? BirthOutlines { get; set; }

    /// <summary>Skirt width of the outline at birth, in metres.</summary>
    public float OutlineSkirtMetres { get; set; }

    /// <summary>Session id the outline at birth is kept for.</summary>
    public ulong SessionId { get; set; }

    /// <summary>
    /// Rebuilds the static data from the frame: with an active secondary ship every vertex is checked, the look
    /// channels packed, the triangles copied with their point indices checked, the outline at birth kept and the
    /// renderer enabled; without one everything is emptied and the renderer disabled.
    /// </summary>
    public void RebuildSecondaryShipStaticMeshData(DivuvoSecondaryShipFrame frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        StaticRebuildCount++;
        RebuiltThisFrame = true;
        ResetPublishedPairs();
        if (!frame.HasActiveSecondaryShip)
        {
            _secondaryShipMesh.Clear();
            Renderer.Enabled = false;
            _secondaryShipVertices = [];
            _secondaryShipUvs = [];
            SecondaryShipMotionPresentationRefreshed = false;
            SecondaryShipTriangleIndexCount = 0;
            AppliedSecondaryTopologyRevision = 0;
            SecondaryPoseRegistryRevision = frame.ShipRegistryRevision;
            SecondaryPoseDefinitionHash = 0;
            return;
        }
        int n = frame.VertexCount;
        ReadOnlySpan<ShipRenderVertex> vertices = frame.Vertices.AsSpan(0, n);
        _secondaryShipVertices = new Vector3[n];
        _secondaryShipUvs = new Vector2[n];
        _staticVertices = new ShipStaticVertex[n];
        _channelScratch = new ShipAttributeData[n];
        _pointState = new Vector4[n];
        _pointWear = new Vector2[n];
        _secondaryShipMotionPresentationVertices = new ShipRenderVertex[n];
        for (int i = 0; i < n; i++)
        {
            ShipRenderVertex v = SurfaceGuard.Admit(vertices[i], i, n);
            _secondaryShipUvs[i] = new Vector2(v.U, v.V);
            _pointState[i] = DivuvoShipLook.PackState(v.Light, v.Water, v.Temperature, v.Rot);
            _pointWear[i] = DivuvoShipLook.PackWear(v.Rust, v.AlgaeGrowth);
            _staticVertices[i] = new ShipStaticVertex
            {
                Uv = _secondaryShipUvs[i],
                Colour = new Color32(ToByte(v.ColorR), ToByte(v.ColorG), ToByte(v.ColorB), ToByte(v.ColorA)),
                PointIndex = i,
            };
        }
        CopySecondaryShipTopologyToReusableBuffer(frame, frame.Triangles.AsSpan(0, frame.TriangleSourceCount), n, validatePointIndices: true);
        BirthOutlines?.SetBirthOutline(1, SessionId, frame.ShipRegistryRevision, vertices, SecondaryShipTriangles, SecondaryShipTriangleIndexCount);
        BirthOutlines?.SetOutlineSkirtWidth(1, OutlineSkirtMetres);
        _secondaryShipMesh.Clear();
        DivuvoShipMeshPresentation.SetLayout(_secondaryShipMesh, n);
        _secondaryShipMesh.SetVertexBufferData<Vector3>(_secondaryShipVertices, 0, 0, n, stream: 0);
        _secondaryShipMesh.SetVertexBufferData<ShipStaticVertex>(_staticVertices, 0, 0, n, stream: 1);
        DivuvoShipLook.ApplyPointChannels(_secondaryShipMesh, _pointState, _pointWear, _channelScratch, stream: 2);
        SecondaryPoseRegistryRevision = frame.ShipRegistryRevision;
        SecondaryPoseDefinitionHash = frame.Info.DefinitionHash;
        ApplySecondaryShipTopology(frame);
        Renderer.Enabled = true;
    }

    /// <summary>
    /// Copies entry 1's <c>TriangleIndexCount</c> indices into the reusable buffer, which grows (and is counted)
    /// only when too short; with validation an index naming a point the ship does not have throws.
    /// </summary>
    public void CopySecondaryShipTopologyToReusableBuffer(DivuvoSecondaryShipFrame frame, ReadOnlySpan<uint> indices, int vertexCount,
        bool validatePointIndices)
    {
        ArgumentNullException.ThrowIfNull(frame);
        int length = checked((int)frame.Info.TriangleIndexCount);
        if (indices.Length < length)
        {
            throw new InvalidOperationException("Secondary triangle source is shorter than its active prefix");
        }
        if (_secondaryShipTriangles.Length < length)
        {
            _secondaryShipTriangles = new int[length];
            SecondaryShipTriangleBufferAllocationCount++;
        }
        for (int i = 0; i < length; i++)
        {
            uint index = indices[i];
            if (validatePointIndices && index >= (uint)vertexCount)
            {
                throw new InvalidOperationException("Secondary triangle contains an out-of-range point index");
            }
            _secondaryShipTriangles[i] = (int)index;
        }
        SecondaryShipTriangleIndexCount = length;
    }

    /// <summary>Sets the copied triangles as sub-mesh 0 of the mesh: 32-bit indices above 65535 points, else 16-bit.</summary>
    public void ApplySecondaryShipTopology(DivuvoSecondaryShipFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!frame.HasActiveSecondaryShip)
        {
            return;
        }
        int n = SecondaryShipTriangleIndexCount;
        int points = _secondaryShipVertices.Length;
        bool wide = points > MaxSixteenBitPoints;
        _secondaryShipMesh.SetIndexBufferParams(Math.Max(n, 3), wide ? IndexFormat.UInt32 : IndexFormat.UInt16);
        if (n > 0)
        {
            if (wide)
            {
                _secondaryShipMesh.SetIndexBufferData<int>(_secondaryShipTriangles, 0, 0, n);
            }
            else
            {
                if (_sixteenBitTriangles.Length < n)
                {
                    _sixteenBitTriangles = new ushort[_secondaryShipTriangles.Length];
                }
                for (int i = 0; i < n; i++)
                {
                    _sixteenBitTriangles[i] = (ushort)_secondaryShipTriangles[i];
                }
                _secondaryShipMesh.SetIndexBufferData<ushort>(_sixteenBitTriangles, 0, 0, n);
            }
        }
        _secondaryShipMesh.SubMeshCount = 1;
        _secondaryShipMesh.SetSubMesh(0, new SubMeshDescriptor(0, n, 0, points));
        AppliedSecondaryTopologyRevision = frame.Info.Stamp.TopologyRevision;
    }

    /// <summary>
    /// One frame of the secondary ship. <paramref name="interpolate"/> asks for a blend by <paramref name="alpha"/>
    /// from the previous pose: the session's previous tick, or with <paramref name="publishedMotion"/> the pose of
    /// the publication before <paramref name="completedTick"/>'s. Depth comes from ship 1's line in <paramref name="envelope"/>.
    /// Judged against <paramref name="viewport"/>, the ship is hidden while cold and its upload skipped between the
    /// refreshes of a warm one; the default viewport cannot tell, so the ship then counts as hot.
    /// </summary>
    public void UpdateSecondaryShipPresentation(DivuvoSecondaryShipFrame frame, ulong completedTick, bool interpolate, bool publishedMotion,
        float alpha, DivuvoSourceShipDepthEnvelope envelope, float zStart, float zSpan, in DivuvoPresentationInterestViewport viewport = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(envelope);
        RefreshedThisFrame = false;
        RebuiltThisFrame = false;
        if (!frame.HasActiveSecondaryShip)
        {
            SecondaryShipMotionPresentationRefreshed = false;
            if (Renderer.Enabled || _secondaryShipVertices.Length != 0)
            {
                RebuildSecondaryShipStaticMeshData(frame);
            }
            _secondaryShipPresentationInterest.Reset();
            LastInterest = default;
            return;
        }
        if (frame.RegistryEntryCount < 2)
        {
            throw new IndexOutOfRangeException("Native ship registry has no secondary entry");
        }
        int n = frame.VertexCount;
        if (n != _secondaryShipVertices.Length || frame.ShipRegistryRevision != SecondaryPoseRegistryRevision
            || frame.Info.DefinitionHash != SecondaryPoseDefinitionHash)
        {
            RebuildSecondaryShipStaticMeshData(frame);
        }
        ref readonly ShipInstanceInfo info = ref frame.Info;
        var bounds = new RectangleF(info.BoundsMinX, info.BoundsMinY, info.BoundsMaxX - info.BoundsMinX, info.BoundsMaxY - info.BoundsMinY);
        // Fresh static data has zero positions until its first refresh, so that refresh must not wait.
        LastInterest = _secondaryShipPresentationInterest.Evaluate(viewport, bounds, n != 0, RebuiltThisFrame || ForceHot);
        if (!LastInterest.ShouldRender)
        {
            SecondaryShipMotionPresentationRefreshed = false;
            Renderer.Enabled = false;
            return;
        }
        if (!LastInterest.ShouldRefresh)
        {
            // The mesh keeps the pose of its last refresh.
            SecondaryShipMotionPresentationRefreshed = false;
            return;
        }
        envelope.SourceShipDepthAffine(1, zStart, zSpan, out float multiplier, out float offset, out float minimumDepth, out float maximumDepth);
        ReadOnlySpan<ShipRenderVertex> vertices = frame.Vertices.AsSpan(0, n);
        ReadOnlySpan<Vec2> previous = SelectPrevious(frame, completedTick, vertices, publishedMotion);
        bool blend = interpolate && previous.Length == n && n > 0;
        if (!float.IsFinite(alpha))
        {
            alpha = 1f;
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        // PERF: one pass over every point; no allocation once the arrays fit the ship.
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipRenderVertex v = ref vertices[i];
            float x = v.X, y = v.Y;
            if (blend)
            {
                Vec2 p = previous[i];
                x = p.X + (x - p.X) * alpha;
                y = p.Y + (y - p.Y) * alpha;
                min = Vector2.Min(min, new Vector2(x, y));
                max = Vector2.Max(max, new Vector2(x, y));
                ref ShipRenderVertex m = ref _secondaryShipMotionPresentationVertices[i];
                m = v;
                m.X = x;
                m.Y = y;
            }
            _secondaryShipVertices[i] = new Vector3(x, y, v.PlaneId * multiplier + offset);
            ShipRenderVertex look = SurfaceGuard.AdmitLook(v, i, n);
            _pointState[i] = DivuvoShipLook.PackState(look.Light, look.Water, look.Temperature, look.Rot);
            _pointWear[i] = DivuvoShipLook.PackWear(look.Rust, look.AlgaeGrowth);
        }
        _secondaryShipMesh.SetVertexBufferData<Vector3>(_secondaryShipVertices, 0, 0, n, stream: 0);
        DivuvoShipLook.ApplyPointChannels(_secondaryShipMesh, _pointState, _pointWear, _channelScratch, stream: 2);
        if (frame.Info.Stamp.TopologyRevision != AppliedSecondaryTopologyRevision)
        {
            // The session checks only the primary's triangles; an index past the points must never reach a draw call.
            CopySecondaryShipTopologyToReusableBuffer(frame, frame.Triangles.AsSpan(0, frame.TriangleSourceCount), n, validatePointIndices: true);
            ApplySecondaryShipTopology(frame);
        }
        if (blend)
        {
            _secondaryShipMesh.Bounds = BoundsOf(min.X, min.Y, max.X, max.Y, minimumDepth, maximumDepth);
        }
        else
        {
            ApplyNativeShipBounds(_secondaryShipMesh, frame.Info, minimumDepth, maximumDepth);
        }
        Renderer.ResetLocalBounds();
        SecondaryShipMotionPresentationRefreshed = blend;
        RefreshedThisFrame = true;
        Renderer.Enabled = true;
    }

    /// <summary>Hides the secondary ship without touching its data (the empty world, a hidden frame).</summary>
    public void SetVisible(bool visible) => Renderer.ForceRenderingOff = !visible;

    /// <summary>
    /// Mesh bounds from a registry entry: the four bounds and both depths must be finite, the maximum depth not
    /// below the minimum and the box not inverted; every side at least 1 mm.
    /// </summary>
    public static void ApplyNativeShipBounds(Mesh mesh, in ShipInstanceInfo info, float minimumDepth, float maximumDepth)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        float width = info.BoundsMaxX - info.BoundsMinX;
        float height = info.BoundsMaxY - info.BoundsMinY;
        if (!float.IsFinite(info.BoundsMinX) || !float.IsFinite(info.BoundsMinY) || !float.IsFinite(info.BoundsMaxX)
            || !float.IsFinite(info.BoundsMaxY) || !float.IsFinite(minimumDepth) || !float.IsFinite(maximumDepth)
            || maximumDepth < minimumDepth || !(width >= 0f) || !(height >= 0f))
        {
            throw new InvalidOperationException("Native ship bounds are invalid during dynamic mesh upload");
        }
        mesh.Bounds = BoundsOf(info.BoundsMinX, info.BoundsMinY, info.BoundsMaxX, info.BoundsMaxY, minimumDepth, maximumDepth);
    }

    private static Bounds BoundsOf(float minX, float minY, float maxX, float maxY, float minimumDepth, float maximumDepth)
    {
        var centre = new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, (minimumDepth + maximumDepth) * 0.5f);
        var size = new Vector3(MathF.Max(maxX - minX, 0.001f), MathF.Max(maxY - minY, 0.001f), MathF.Max(maximumDepth - minimumDepth, 0.001f));
        return new Bounds(centre, size * 0.5f);
    }

    // The session's previous tick, or the pair of published snapshots kept here (the session keeps no pair for them).
    private ReadOnlySpan<Vec2> SelectPrevious(DivuvoSecondaryShipFrame frame, ulong completedTick, ReadOnlySpan<ShipRenderVertex> vertices,
        bool publishedMotion)
    {
        if (!publishedMotion)
        {
            return frame.Previous;
        }
        int n = vertices.Length;
        if (completedTick != _publishedTick)
        {
            if (_publishedCurrentSecondary.Length != n)
            {
                _publishedCurrentSecondary = new Vec2[n];
                _publishedPreviousSecondary = new Vec2[n];
                _publishedHasPair = false;
            }
            else
            {
                (_publishedPreviousSecondary, _publishedCurrentSecondary) = (_publishedCurrentSecondary, _publishedPreviousSecondary);
                // The pair holds across the few ticks one frame may step, like the primary's clock.
                _publishedHasPair = _publishedTick != NoTick && completedTick > _publishedTick && completedTick - _publishedTick <= MaxPairTicks;
            }
            for (int i = 0; i < n; i++)
            {
                _publishedCurrentSecondary[i] = new Vec2 { X = vertices[i].X, Y = vertices[i].Y };
            }
            _publishedTick = completedTick;
        }
        return _publishedHasPair ? _publishedPreviousSecondary : [];
    }

    /// <summary>Whether the last frame blended the secondary between two published ticks.</summary>
    internal bool HasPublishedPair => _publishedHasPair;

    /// <summary>Forgets the kept published ticks: after a recentre they lie in the old coordinates and would blend
    /// the ship across the shift.</summary>
    public void ForgetPublishedMotion() => ResetPublishedPairs();

    private void ResetPublishedPairs()
    {
        _publishedTick = NoTick;
        _publishedHasPair = false;
        _publishedCurrentSecondary = [];
        _publishedPreviousSecondary = [];
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Renderer.Mesh = null;
        EngineObject.Destroy(_gameObject);
        _secondaryShipMesh.Dispose();
    }
}
