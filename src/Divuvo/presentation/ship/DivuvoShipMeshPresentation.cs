using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The primary hull drawn from each snapshot: per-point positions and look copied on the processor (blended
/// towards the previous pose while motion is interpolated), uploaded into the next mesh of a small ring so a
/// mesh is never rewritten while the renderer may still read the previous frame's, with each slot bringing its
/// triangles up to the current topology on its own. The triangles a slot draws are the topology's with flat blocks of
/// small cells merged (<see cref="DivuvoShipHullBlocks"/>), so a slot also brings its list up to the blocks' revision.
/// Owns its meshes and its scene object.
/// </summary>
public sealed class DivuvoShipMeshPresentation : IDisposable
{
    /// <summary>Meshes in the ring.</summary>
    public const int RingLength = 3;

    /// <summary>Sorting order of the hull pass of ship 0 (each ship pass sorts at 9 + ship id × 11 + pass offset).</summary>
    public const int HullSortingOrder = 9 + 3;

    private readonly Mesh[] _shipMeshes = new Mesh[RingLength];
    private readonly DivuvoShipTopologyCache _topology = new(RingLength);
    private readonly ulong[] _slotStaticDefinition = new ulong[RingLength];
    private readonly ulong[] _slotDrawnRevision = new ulong[RingLength];
    // An upload writes into a slot's look stream only the stretch of points whose look changed since that slot was
    // last written (a ship at rest keeps its look for many frames). One copy of the look the last upload wrote is kept,
    // not one per slot: each upload's change from it widens the stretch every slot has pending, and a slot written
    // takes its own stretch. A slot whose stream is unknown is written whole.
    private ShipAttributeData[] _lastLook = [];
    private bool _lastLookKnown;
    private readonly bool[] _slotLookKnown = new bool[RingLength];

    // The topology each slot's pose control stream was written for; all ones while the slot holds positions instead.
    private readonly ulong[] _slotControlTopology = Enumerable.Repeat(ulong.MaxValue, RingLength).ToArray();
    private Vector3[] _poseControl = [];

    /// <summary>Control streams written for the published pose since creation.</summary>
    public ulong PoseControlGeneration { get; private set; }
    private readonly int[] _slotPendingFirst = new int[RingLength];
    private readonly int[] _slotPendingEnd = new int[RingLength];
    // The stretch of points whose look the last upload changed, for the blocks to check again.
    private int _lookChangedFirst;
    private int _lookChangedEnd;
    private readonly GameObject _gameObject;
    private Vector3[] _shipVertices = [];
    private ShipAttributeData[] _shipAttributeData = [];
    private ShipStaticVertex[] _staticVertices = [];
    private ShipRenderVertex[] _shipMotionPresentationVertices = [];
    private ulong _definitionHash;
    private bool _disposed;

    /// <summary>What the hull's render stream had to have mended before it could be drawn.</summary>
    public DivuvoShipSurfaceVertexGuard SurfaceGuard { get; } = new("primary");

    public DivuvoShipMeshPresentation(Material material, string name = "Native Ship Mesh")
    {
        ArgumentNullException.ThrowIfNull(material);
        Material = material;
        for (int i = 0; i < RingLength; i++)
        {
            _shipMeshes[i] = new Mesh("Native Ship Dynamic Mesh " + i);
        }
        _gameObject = new GameObject(name);
        Renderer = _gameObject.AddComponent<MeshRenderer>();
        Renderer.SharedMaterial = material;
        Renderer.SortingOrder = HullSortingOrder;
        Renderer.Mesh = null;
        SkirtMesh = new DivuvoShipSkirtMesh(material, name + " skirt", HullSortingOrder);
    }

    /// <summary>The band of picture outside the hull's outline, drawn on the pose of every upload.</summary>
    public DivuvoShipSkirtMesh SkirtMesh { get; }

    public Material Material { get; }

    public MeshRenderer Renderer { get; }

    /// <summary>The mesh shown, or null before the first upload.</summary>
    public Mesh? ShipMesh { get; private set; }

    /// <summary>Ring slot used last; the next upload takes the one after it.</summary>
    public int ShipUploadMeshIndex { get; private set; }

    public int PointCount => _shipVertices.Length;

    /// <summary>Paints over the points' look before each upload; null leaves it as the render vertices gave it.</summary>
    public ShipAttributePainter? AttributePainter { get; set; }

    /// <summary>The drawn position and depth of every point in the last upload.</summary>
    public ReadOnlySpan<Vector3> ShipVertices => _shipVertices;

    /// <summary>The render vertices with their blended positions, valid after an interpolated upload.</summary>
    public ReadOnlySpan<ShipRenderVertex> MotionPresentationVertices => _shipMotionPresentationVertices;

    /// <summary>Whether the last upload was blended between two poses.</summary>
    public bool LastUploadInterpolated { get; private set; }

    /// <summary>Bytes written to the graphics device by the last upload.</summary>
    public long LastUploadBytes { get; private set; }

    /// <summary>Times a ring slot re-uploaded its triangles.</summary>
    public long TopologyUploadCount => (long)_topology.ShipTopologyIndexUploadCount;

    /// <summary>The triangle indices of the current topology and the revision each ring slot holds.</summary>
    public DivuvoShipTopologyCache Topology => _topology;

    /// <summary>The hull's triangles as drawn, with flat blocks of small cells merged.</summary>
    public DivuvoShipHullBlocks HullBlocks { get; } = new();

    /// <summary>Whether flat blocks of small cells are drawn as one quad (off draws every cell as the library gave it).</summary>
    public bool MergeFlatBlocks { get; set; } = true;

    /// <summary>World size of one screen pixel for the next upload; 0 merges no blocks.</summary>
    public float PixelSize { get; set; }

    /// <summary>Time spent filling the hull's buffers on the processor, summed over every presented frame (ms).</summary>
    public double AndroidRuntimeShipFillMilliseconds { get; private set; }

    /// <summary>Time spent uploading the hull's buffers into the ring's meshes, summed (ms).</summary>
    public double AndroidRuntimeShipUploadMilliseconds { get; private set; }

    /// <summary>Time spent showing the freshly written mesh, summed (ms).</summary>
    public double AndroidRuntimeShipSwapMilliseconds { get; private set; }

    private double _lastSwapMilliseconds;

    /// <summary>Adds the library's packed fill of this frame to the fill time.</summary>
    public void AddPackedFillMilliseconds(double milliseconds) => AndroidRuntimeShipFillMilliseconds += Math.Max(0, milliseconds);

    /// <summary>
    /// Draws one snapshot of the primary ship. With a <paramref name="previous"/> pose as long as the point
    /// stream, each point stands at previous + (current − previous) × <paramref name="alpha"/>; with an empty
    /// one the snapshot is drawn as it is. Depth is <paramref name="depthMultiplier"/> × PlaneId + <paramref name="depthOffset"/>.
    /// </summary>
    public void Present(DivuvoPresentationFrame frame, ReadOnlySpan<Vec2> previous, float alpha, float depthMultiplier, float depthOffset,
        float minimumDepth, float maximumDepth, float rootOffsetX = 0f, ReadOnlySpan<Vec2> current = default,
        Func<float, float, float>? rootOnDrawnBounds = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        long start = Stopwatch.GetTimestamp();
        int count = frame.VertexCount;
        MatchPointCount(frame, count);
        bool interpolate = previous.Length == count && count > 0;
        if (!interpolate && previous.Length != 0)
        {
            throw new InvalidOperationException("Previous ship pose has " + previous.Length + " points; the snapshot has " + count);
        }
        if (!float.IsFinite(alpha))
        {
            alpha = 1f;
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (interpolate && _shipMotionPresentationVertices.Length != count)
        {
            // Made with the first blended frame: a hull placed from the published pose never blends here, and the
            // blended copy of a big ship's points is megabytes it would hold for nothing.
            _shipMotionPresentationVertices = new ShipRenderVertex[count];
        }

        FillShipVertices(frame.Vertices.AsSpan(0, count), interpolate ? previous : [], alpha, depthMultiplier, depthOffset,
            _shipVertices, _shipAttributeData, _shipMotionPresentationVertices, out Vector2 min, out Vector2 max,
            interpolate && rootOnDrawnBounds is null ? rootOffsetX : 0f, interpolate ? current : default);
        if (interpolate && rootOnDrawnBounds is not null)
        {
            // The root is lined up with the middle of the hull as blended, so the shift is measured after the blend
            // and then moves the hull, its blended points and its bounds as one.
            float shift = rootOnDrawnBounds(min.X, max.X);
            DivuvoDelayedRootShift.ApplyUniformRootOffsetX(_shipVertices.AsSpan(0, count), _shipMotionPresentationVertices.AsSpan(0, count),
                shift, ref min, ref max);
        }
        AttributePainter?.Invoke(frame.Vertices.AsSpan(0, count), _shipAttributeData.AsSpan(0, count));
        long filled = Stopwatch.GetTimestamp();
        AndroidRuntimeShipFillMilliseconds += Stopwatch.GetElapsedTime(start, filled).TotalMilliseconds;
        Upload(frame, _shipVertices, _shipAttributeData, interpolate, min, max, minimumDepth, maximumDepth);
        SkirtMesh.Present(frame, _shipVertices, _shipAttributeData, default, usePose: false);
        LastUploadPacked = false;
        AndroidRuntimeShipUploadMilliseconds += Stopwatch.GetElapsedTime(filled).TotalMilliseconds - _lastSwapMilliseconds;
    }

    /// <summary>
    /// Draws a frame that is not blended straight from the packed arrays the native library filled: two buffer
    /// uploads and no per-point work.
    /// </summary>
    public void PresentPacked(DivuvoPresentationFrame frame, DivuvoPackedShipPresentation packed, float minimumDepth, float maximumDepth)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(packed);
        long start = Stopwatch.GetTimestamp();
        int count = frame.VertexCount;
        if (packed.PointCount != count)
        {
            throw new InvalidOperationException("Native packed presentation buffers are not current");
        }
        MatchPointCount(frame, count);
        ReadOnlySpan<Vector3> positions = MemoryMarshal.Cast<PackedShipPosition, Vector3>(packed.Positions);
        positions.CopyTo(_shipVertices);
        ReadOnlySpan<ShipAttributeData> attributes = MemoryMarshal.Cast<PackedShipAttributes, ShipAttributeData>(packed.Attributes);
        if (AttributePainter is { } painter)
        {
            // The packed look is the library's own buffer: it is painted over in a copy.
            attributes.CopyTo(_shipAttributeData);
            painter(frame.Vertices.AsSpan(0, count), _shipAttributeData.AsSpan(0, count));
            attributes = _shipAttributeData;
        }

        Upload(frame, positions, attributes, false, default, default, minimumDepth, maximumDepth);
        SkirtMesh.Present(frame, _shipVertices, attributes, default, usePose: false);
        LastUploadPacked = true;
        AndroidRuntimeShipUploadMilliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds - _lastSwapMilliseconds;
    }

    /// <summary>
    /// Draws a frame whose positions the vertex shader takes from the published pose: only the look of every
    /// point is uploaded; positions (for their depth) only when the slot's topology is new.
    /// </summary>
    public void PresentPublishedPose(DivuvoPresentationFrame frame, in DivuvoPublishedPoseFrame pose, float depthMultiplier, float depthOffset,
        float minimumDepth, float maximumDepth, ReadOnlySpan<Vec2> current = default)
    {
        float rootOffsetX = pose.RootOffsetX;
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        long start = Stopwatch.GetTimestamp();
        int count = frame.VertexCount;
        if (pose.PointCount != count || !pose.IsValid)
        {
            throw new InvalidOperationException("Published pose frame does not describe this snapshot's points");
        }
        MatchPointCount(frame, count);
        ReadOnlySpan<ShipRenderVertex> vertices = frame.Vertices.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            ref readonly ShipRenderVertex v = ref vertices[i];
            ref ShipAttributeData a = ref _shipAttributeData[i];
            a.PointState = new Vector4(v.Light, v.Water, v.Temperature, v.Rot);
            a.PointWear = new Vector2(v.Rust, v.AlgaeGrowth);
        }
        AttributePainter?.Invoke(vertices, _shipAttributeData.AsSpan(0, count));
        long filled = Stopwatch.GetTimestamp();
        AndroidRuntimeShipFillMilliseconds += Stopwatch.GetElapsedTime(start, filled).TotalMilliseconds;
        ShipUploadMeshIndex = (ShipUploadMeshIndex + 1) % RingLength;
        int slot = ShipUploadMeshIndex;
        Mesh mesh = _shipMeshes[slot];
        long bytes = 0;
        if (mesh.VertexCount != count)
        {
            SetLayout(mesh, count);
            _topology.InvalidateSlot(slot);
            _slotStaticDefinition[slot] = 0;
            _slotLookKnown[slot] = false;
            _slotControlTopology[slot] = ulong.MaxValue;
        }
        ulong topology = frame.Info.Stamp.TopologyRevision;
        if (_slotControlTopology[slot] != topology)
        {
            // The shader places every hull point from the pair texture: the position stream names the point and its
            // plane, (index, plane, 0), and the hull depth of the plane comes with the pose.
            if (_poseControl.Length != count)
            {
                _poseControl = new Vector3[count];
            }
            for (int i = 0; i < count; i++)
            {
                _poseControl[i] = new Vector3(i, vertices[i].PlaneId, 0f);
            }
            mesh.SetVertexBufferData<Vector3>(_poseControl, 0, 0, count, stream: 0);
            bytes += count * 12L;
            _slotControlTopology[slot] = topology;
            PoseControlGeneration++;
        }
        // Features that follow points on the processor (glow, wake) read the current positions here, moved with the
        // hull by the delayed root the pose carries.
        for (int i = 0; i < count; i++)
        {
            _shipVertices[i] = new Vector3(vertices[i].X + rootOffsetX, vertices[i].Y, depthMultiplier * vertices[i].PlaneId + depthOffset);
        }
        if (current.Length == count)
        {
            // On the delayed timeline the pose's own current end stands for the hull the player sees.
            for (int i = 0; i < count; i++)
            {
                _shipVertices[i].X = current[i].X + rootOffsetX;
                _shipVertices[i].Y = current[i].Y;
            }
        }
        bytes += UploadLook(mesh, slot, _shipAttributeData.AsSpan(0, count));
        bytes += ApplyShipTopologyToMesh(frame, slot, _shipAttributeData.AsSpan(0, count));
        mesh.Bounds = pose.GetBounds(minimumDepth, maximumDepth, 0.002f);
        long swapStart = Stopwatch.GetTimestamp();
        ShipMesh = mesh;
        Renderer.Mesh = mesh;
        Renderer.ResetLocalBounds();
        _lastSwapMilliseconds = Stopwatch.GetElapsedTime(swapStart).TotalMilliseconds;
        AndroidRuntimeShipSwapMilliseconds += _lastSwapMilliseconds;
        SkirtMesh.Present(frame, _shipVertices, _shipAttributeData, pose, usePose: true);
        LastUploadInterpolated = true;
        LastUploadPacked = false;
        LastUploadBytes = bytes;
        AndroidRuntimeShipUploadMilliseconds += Stopwatch.GetElapsedTime(filled).TotalMilliseconds - _lastSwapMilliseconds;
    }

    /// <summary>Whether the last upload came from the packed arrays.</summary>
    public bool LastUploadPacked { get; private set; }

    private void Upload(DivuvoPresentationFrame frame, ReadOnlySpan<Vector3> positions, ReadOnlySpan<ShipAttributeData> attributes, bool interpolate,
        Vector2 min, Vector2 max, float minimumDepth, float maximumDepth)
    {
        int count = frame.VertexCount;
        ShipUploadMeshIndex = (ShipUploadMeshIndex + 1) % RingLength;
        int slot = ShipUploadMeshIndex;
        Mesh mesh = _shipMeshes[slot];
        long bytes = 0;
        if (mesh.VertexCount != count)
        {
            SetLayout(mesh, count);
            _topology.InvalidateSlot(slot);
            _slotStaticDefinition[slot] = 0;
            _slotLookKnown[slot] = false;
            _slotControlTopology[slot] = ulong.MaxValue;
        }
        mesh.SetVertexBufferData<Vector3>(positions, 0, 0, count, stream: 0);
        _slotControlTopology[slot] = ulong.MaxValue;
        bytes += count * 12L + UploadLook(mesh, slot, attributes[..count]);
        bytes += ApplyShipTopologyToMesh(frame, slot, attributes[..count]);
        if (interpolate)
        {
            mesh.Bounds = BoundsOf(min, max, minimumDepth, maximumDepth);
        }
        else
        {
            ShipInstanceInfo info = frame.PrimaryShip;
            mesh.Bounds = BoundsOf(new Vector2(info.BoundsMinX, info.BoundsMinY), new Vector2(info.BoundsMaxX, info.BoundsMaxY),
                minimumDepth, maximumDepth);
        }
        long swapStart = Stopwatch.GetTimestamp();
        ShipMesh = mesh;
        Renderer.Mesh = mesh;
        Renderer.ResetLocalBounds();
        _lastSwapMilliseconds = Stopwatch.GetElapsedTime(swapStart).TotalMilliseconds;
        AndroidRuntimeShipSwapMilliseconds += _lastSwapMilliseconds;
        LastUploadInterpolated = interpolate;
        LastUploadBytes = bytes;
    }

    /// <summary>
    /// The processor fill of one frame: each point's drawn position (blended towards <paramref name="previous"/>
    /// by <paramref name="alpha"/> when a previous pose is given), its depth from its PlaneId and its look. With a
    /// previous pose the blended render vertices go to <paramref name="motionVertices"/> and the blended extent
    /// is returned; without one the extent is empty (the caller takes the native bounds).
    /// </summary>
    public static void FillShipVertices(ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<Vec2> previous, float alpha,
        float depthMultiplier, float depthOffset, Span<Vector3> positions, Span<ShipAttributeData> attributes,
        Span<ShipRenderVertex> motionVertices, out Vector2 min, out Vector2 max, float rootOffsetX = 0f, ReadOnlySpan<Vec2> current = default)
    {
        int count = vertices.Length;
        bool interpolate = previous.Length == count && count > 0;
        if (positions.Length < count || attributes.Length < count || (interpolate && motionVertices.Length < count))
        {
            throw new InvalidOperationException("Ship presentation buffers are shorter than the point stream");
        }
        // A delayed frame blends towards a stored pose instead of the snapshot's own positions.
        bool ownCurrent = interpolate && !current.IsEmpty;
        if (ownCurrent && current.Length != count)
        {
            throw new InvalidOperationException("Delayed ship pose has " + current.Length + " points; the snapshot has " + count);
        }
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        // PERF: one pass over every point per frame; no per-point allocation or virtual call.
        for (int i = 0; i < count; i++)
        {
            ref readonly ShipRenderVertex v = ref vertices[i];
            float x = v.X, y = v.Y;
            if (ownCurrent)
            {
                x = current[i].X;
                y = current[i].Y;
            }
            if (interpolate)
            {
                Vec2 p = previous[i];
                // The delayed root moves the whole blended hull sideways, its bounds with it.
                x = p.X + (x - p.X) * alpha + rootOffsetX;
                y = p.Y + (y - p.Y) * alpha;
                min = Vector2.Min(min, new Vector2(x, y));
                max = Vector2.Max(max, new Vector2(x, y));
                ref ShipRenderVertex m = ref motionVertices[i];
                m = v;
                m.X = x;
                m.Y = y;
            }
            positions[i] = new Vector3(x, y, depthMultiplier * v.PlaneId + depthOffset);
            ref ShipAttributeData a = ref attributes[i];
            a.PointState = new Vector4(v.Light, v.Water, v.Temperature, v.Rot);
            a.PointWear = new Vector2(v.Rust, v.AlgaeGrowth);
        }
    }

    /// <summary>Shows or hides the hull without touching its meshes.</summary>
    public void SetVisible(bool visible)
    {
        Renderer.ForceRenderingOff = !visible;
        SkirtMesh.SetVisible(visible);
    }

    /// <summary>
    /// Writes the look of <paramref name="look"/>'s points into the slot's look stream: all of it when the slot's
    /// content is unknown, else only the stretch from the first to the last point whose look changed since the slot
    /// was last written (nothing when none did). Returns the bytes written.
    /// </summary>
    private long UploadLook(Mesh mesh, int slot, ReadOnlySpan<ShipAttributeData> look)
    {
        int count = look.Length;
        if (!_lastLookKnown || _lastLook.Length != count)
        {
            // Without the last look to compare with, what any slot holds is unknown.
            if (_lastLook.Length != count)
            {
                _lastLook = new ShipAttributeData[count];
            }
            look.CopyTo(_lastLook);
            _lastLookKnown = true;
            Array.Clear(_slotLookKnown);
            _lookChangedFirst = 0;
            _lookChangedEnd = count;
        }
        // Compared as the bytes uploaded: a look the same to the bit is the same picture.
        else if (DivuvoShipSkirtMesh.ChangedStretch(look, _lastLook, out int first, out int end))
        {
            look[first..end].CopyTo(_lastLook.AsSpan(first));
            _lookChangedFirst = first;
            _lookChangedEnd = end;
            for (int i = 0; i < RingLength; i++)
            {
                bool pending = _slotPendingEnd[i] > _slotPendingFirst[i];
                _slotPendingFirst[i] = pending ? Math.Min(_slotPendingFirst[i], first) : first;
                _slotPendingEnd[i] = pending ? Math.Max(_slotPendingEnd[i], end) : end;
            }
        }
        else
        {
            _lookChangedFirst = _lookChangedEnd = 0;
        }

        int from = _slotPendingFirst[slot], to = _slotPendingEnd[slot];
        _slotPendingFirst[slot] = _slotPendingEnd[slot] = 0;
        if (!_slotLookKnown[slot])
        {
            _slotLookKnown[slot] = true;
            mesh.SetVertexBufferData(look, 0, 0, count, stream: 2);
            return count * 24L;
        }
        if (to <= from)
        {
            return 0;
        }
        mesh.SetVertexBufferData(look, from, from, to - from, stream: 2);
        return (to - from) * 24L;
    }

    private long ApplyShipTopologyToMesh(DivuvoPresentationFrame frame, int slot, ReadOnlySpan<ShipAttributeData> look)
    {
        Mesh mesh = _shipMeshes[slot];
        long bytes = 0;
        int count = _shipVertices.Length;
        ulong definition = frame.PrimaryShip.DefinitionHash;
        ulong topology = frame.Info.Stamp.TopologyRevision;
        if (_slotStaticDefinition[slot] != definition || _topology.IsSlotStale(slot, topology))
        {
            // The picture coordinates and colours only change with the ship or its topology, so they ride with the triangles.
            ReadOnlySpan<ShipRenderVertex> vertices = frame.Vertices.AsSpan(0, count);
            for (int i = 0; i < count; i++)
            {
                // The look of every point is checked whenever the ship's shape is rebuilt.
                ShipRenderVertex v = SurfaceGuard.Admit(vertices[i], i, count);
                DivuvoShipLook.PackState(v.Light, v.Water, v.Temperature, v.Rot);
                DivuvoShipLook.PackWear(v.Rust, v.AlgaeGrowth);
                _staticVertices[i] = new ShipStaticVertex
                {
                    Uv = new Vector2(v.U, v.V),
                    Colour = new Color32(ToByte(v.ColorR), ToByte(v.ColorG), ToByte(v.ColorB), ToByte(v.ColorA)),
                    PointIndex = i,
                };
            }
            mesh.SetVertexBufferData<ShipStaticVertex>(_staticVertices, 0, 0, count, stream: 1);
            bytes += count * 16L;
            _slotStaticDefinition[slot] = definition;
        }
        _topology.Refresh(frame.Triangles, frame.TriangleIndexCount, count, topology);
        ReadOnlySpan<int> drawn = _topology.ShipTriangles;
        ulong drawnRevision = 0;
        if (MergeFlatBlocks)
        {
            HullBlocks.Update(drawn, _topology.RefreshCount, frame.Vertices.AsSpan(0, count), _shipVertices, look, PixelSize,
                _lookChangedFirst, _lookChangedEnd);
            drawn = HullBlocks.Drawn;
            drawnRevision = HullBlocks.Revision;
        }
        else
        {
            // The looks that change meanwhile go unchecked: the blocks start again from the whole hull.
            HullBlocks.Forget();
        }
        if (_topology.SlotTopologyRevision(slot) != _topology.AppliedTopologyRevision || _slotDrawnRevision[slot] != drawnRevision)
        {
            bytes += _topology.UploadShipTopologyToMesh(mesh, slot, count, drawn);
            _slotDrawnRevision[slot] = drawnRevision;
        }
        return bytes;
    }

    /// <summary>
    /// A new point count is only legitimate with a new ship; the same definition changing size means the
    /// native buffers are out of step with this mesh.
    /// </summary>
    private void MatchPointCount(DivuvoPresentationFrame frame, int count)
    {
        if (_shipVertices.Length != count)
        {
            if (_shipVertices.Length != 0 && frame.PrimaryShip.DefinitionHash == _definitionHash)
            {
                throw new InvalidOperationException("Native position count changed unexpectedly");
            }
            Rebuild(count);
        }
        _definitionHash = frame.PrimaryShip.DefinitionHash;
    }

    private void Rebuild(int count)
    {
        _shipVertices = new Vector3[count];
        _shipAttributeData = new ShipAttributeData[count];
        _staticVertices = new ShipStaticVertex[count];
        _shipMotionPresentationVertices = [];
        _topology.Invalidate();
        for (int i = 0; i < RingLength; i++)
        {
            _slotStaticDefinition[i] = 0;
            _slotLookKnown[i] = false;
        }
        _lastLookKnown = false;
    }

    /// <summary>The hull's vertex layout: positions, then picture coordinate, colour and index, then look.</summary>
    internal static void SetLayout(Mesh mesh, int count)
    {
        mesh.SetVertexBufferParams(count,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 1),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord3, VertexAttributeFormat.Float32, 1, 1),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 2),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 2, 2));
    }

    private static Bounds BoundsOf(Vector2 min, Vector2 max, float minimumDepth, float maximumDepth)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y) || min.X > max.X || min.Y > max.Y)
        {
            return default;
        }
        if (!float.IsFinite(minimumDepth) || !float.IsFinite(maximumDepth) || minimumDepth > maximumDepth)
        {
            minimumDepth = maximumDepth = 0f;
        }
        var lo = new Vector3(min, minimumDepth);
        var hi = new Vector3(max, maximumDepth);
        return new Bounds((lo + hi) * 0.5f, (hi - lo) * 0.5f + new Vector3(0.002f));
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
        SkirtMesh.Dispose();
        EngineObject.Destroy(_gameObject);
        foreach (Mesh mesh in _shipMeshes)
        {
            mesh.Dispose();
        }
    }
}
