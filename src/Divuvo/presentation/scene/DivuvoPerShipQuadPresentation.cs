/*
 * Stages textured quads in memory and uploads them to one fixed-size mesh per ship. The outer
 * class checks that it is still alive and that the ship id is valid, then hands the work to a
 * nested slot, which holds the staging, the mesh and the renderer. A frame runs Begin, then the
 * quad calls, then Commit: Begin empties the staging and the bounds, each quad appends four
 * vertices, and Commit alone changes what is drawn. The index buffer is written once at
 * construction, because the corner order of a quad never changes. Staging is either a list of
 * packed vertices or four parallel arrays, and that choice also fixes the mesh's stream layout.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation;

/// <summary>
/// A large batch of textured quads rebuilt every frame, split by ship, with no scene object per quad. Each of the two
/// ship slots owns one mesh whose vertex and index buffers are sized once for the slot's most quads; a frame begins,
/// adds plain or motion quads to the slot of their ship and commits, and the commit uploads only the vertices written
/// this frame and draws only that range. Each slot's renderer sits in its ship's band of the draw order.
/// </summary>
public sealed class DivuvoPerShipQuadPresentation : IDisposable
{
    /// <summary>
    /// The constructor and SlotOf follow this constant, but Begin, Commit and the summed counters
    /// name slots 0 and 1 directly, so a change here has to be carried into those as well.
    /// </summary>
    public const int ShipSlotCount = 2;

    private readonly GameObject _root;
    private readonly Slot[] _slots = new Slot[ShipSlotCount];
    /// <summary>
    /// Blocks further frame calls, while the flag below makes the release run once; they are
    /// separate because a failing constructor releases without ever being disposed.
    /// </summary>
    private bool _disposed;
    private bool _resourcesReleased;

    /// <summary>One vertex of the packed layout: position, colour, texture coordinates 0 and 1, 44 bytes with no gaps.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct PackedVertex
    {
        /// <summary>
        /// The field order must match the attribute order given in InitializeMesh, as the structs
        /// are uploaded as they lie in memory: position at byte 0, colour at 12, the first texture
        /// coordinates at 28, the second at 36.
        /// </summary>
        public Vector3 Position;
        public Vector4 Color;
        public Vector2 Uv0;
        public Vector2 Uv1;
    }

    public DivuvoPerShipQuadPresentation(Transform parent, string name, int maximumQuadsPerShip, Material material, int shipPassOffset,
        bool packedVertices, bool staticZeroUv1)
    {
        // Every argument is checked before the root object is made, so a refused call leaves
        // nothing behind to destroy.
        ArgumentNullException.ThrowIfNull(parent);
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A presentation name is required", nameof(name));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumQuadsPerShip, 1);
        ArgumentNullException.ThrowIfNull(material);
        // Leaving UV1 out of the per-frame upload needs a stream of its own, while packed vertices
        // interleave it with the rest in stream 0.
        if (packedVertices && staticZeroUv1)
        {
            throw new ArgumentException("Packed vertices cannot use a separate static UV1 stream");
        }

        Name = name;
        _root = new GameObject(name);
        try
        {
            // At the parent's origin; the root's own position, rotation and scale stay as made.
            _root.Transform.SetParent(parent, worldPositionStays: false);
            for (uint ship = 0; ship < ShipSlotCount; ship++)
            {
                // Stored as soon as it is built, so if the second slot throws, the catch below
                // still finds the first one and disposes it.
                _slots[ship] = new Slot(_root.Transform, name, ship, maximumQuadsPerShip, material,
                    DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(ship, shipPassOffset), packedVertices, staticZeroUv1);
            }
        }
        catch
        {
            ReleaseResources();
            throw;
        }
    }

    public string Name { get; }

    /// <summary>The root object holding the two slots' objects.</summary>
    public GameObject Root => _root;

    /// <summary>The slot of ship 0 or 1.</summary>
    public Slot SlotOf(uint shipId) => shipId < ShipSlotCount
        ? _slots[shipId]
        : throw new InvalidOperationException("Per-ship quad presentation received an invalid ShipId");

    public int VertexCount => (_slots[0]?.VertexCount ?? 0) + (_slots[1]?.VertexCount ?? 0);

    /// <summary>
    /// Counts buffer uploads, not vertices: a slot adds 1 when packed, 3 with static UV1, 4 with
    /// separate streams and 0 when its last commit was empty.
    /// </summary>
    public int LastCommitVertexUploadCount => (_slots[0]?.LastCommitVertexUploadCount ?? 0) + (_slots[1]?.LastCommitVertexUploadCount ?? 0);

    public long LastCommitVertexUploadBytes => (_slots[0]?.LastCommitVertexUploadBytes ?? 0) + (_slots[1]?.LastCommitVertexUploadBytes ?? 0);

    /// <summary>
    /// Must come before the frame's first quad. Without it new quads are appended to those of the
    /// frame before, since Commit does not empty the staging.
    /// </summary>
    public void Begin()
    {
        ThrowIfDisposed();
        _slots[0].Begin();
        _slots[1].Begin();
    }

    public void AddQuad(uint shipId, Vector3 topLeft, Vector3 bottomLeft, Vector3 topRight, Vector3 bottomRight,
        Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvTopRight, Vector2 uvBottomRight, Vector4 colour, Vector2 sourceAttributes)
    {
        ThrowIfDisposed();
        SlotOf(shipId).AddQuad(topLeft, bottomLeft, topRight, bottomRight, uvTopLeft, uvBottomLeft, uvTopRight, uvBottomRight, colour, sourceAttributes);
    }

    public void AddMotionQuad(uint shipId, Vector3 topLeft, Vector3 bottomLeft, Vector3 topRight, Vector3 bottomRight,
        Vector3 previousTopLeft, Vector3 previousBottomLeft, Vector3 previousTopRight, Vector3 previousBottomRight,
        Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvTopRight, Vector2 uvBottomRight, float alpha, float previousAlpha, Vector2 sourceAttributes)
    {
        ThrowIfDisposed();
        SlotOf(shipId).AddMotionQuad(topLeft, bottomLeft, topRight, bottomRight, previousTopLeft, previousBottomLeft, previousTopRight,
            previousBottomRight, uvTopLeft, uvBottomLeft, uvTopRight, uvBottomRight, alpha, previousAlpha, sourceAttributes);
    }

    /// <summary>
    /// Slot 0 goes first, so if it throws, slot 1 is not committed and keeps showing its last
    /// committed range.
    /// </summary>
    public void Commit()
    {
        ThrowIfDisposed();
        _slots[0].Commit();
        _slots[1].Commit();
    }

    /// <summary>Forces every renderer under the root off (or lets them draw again); the enabled state stays the commits'.</summary>
    internal void SetRenderingForcedOff(bool forcedOff)
    {
        // Unlike the frame calls, this does not throw after disposal: a root that is destroyed or
        // waiting to be destroyed simply ends the call.
        if (_root.IsDestroyed || _root.IsDestroyRequested)
        {
            return;
        }
        var renderers = new List<MeshRenderer>();
        _root.GetComponentsInChildren(true, renderers);
        foreach (MeshRenderer renderer in renderers)
        {
            renderer.ForceRenderingOff = forcedOff;
        }
    }

    public void Dispose()
    {
        // Set before the release, so the frame calls are refused even if the release throws.
        _disposed = true;
        ReleaseResources();
    }

    private void ReleaseResources()
    {
        if (_resourcesReleased)
        {
            return;
        }
        _resourcesReleased = true;
        // Entries can be null here when the constructor failed before filling both slots.
        foreach (Slot? slot in _slots)
        {
            slot?.Dispose();
        }
        EngineObject.Destroy(_root);
    }

    private void ThrowIfDisposed()
    {
        if (_disposed)
        {
            throw new ObjectDisposedException(nameof(DivuvoPerShipQuadPresentation));
        }
    }

    /// <summary>One ship's mesh, its staging and the range its renderer draws.</summary>
    public sealed class Slot : IDisposable
    {
        private readonly GameObject _object;
        private readonly Mesh _mesh;
        private readonly MeshRenderer _renderer;
        private readonly int _maximumVertices;
        private readonly int _maximumIndices;
        private readonly List<PackedVertex>? _packedVertices;
        private readonly Vector3[]? _positions;
        private readonly Vector4[]? _colors;
        private readonly Vector2[]? _uv0;
        private readonly Vector2[]? _uv1;
        /// <summary>
        /// Counts vertices staged in the parallel arrays only; in packed mode it stays 0 and the
        /// list's own count is used.
        /// </summary>
        private int _bufferedVertexCount;
        private readonly bool _usesStaticZeroUv1;
        private BoundsBuilder _bounds;
        /// <summary>
        /// Describes the last successful commit, not the staging, so it keeps its value through
        /// Begin and the quad calls until Commit replaces it.
        /// </summary>
        private int _activeVertexCount;
        private int _activeIndexCount;
        private int _topologyUploadCount;
        private int _lastCommitVertexUploadCount;
        private bool _disposed;

        internal Slot(Transform root, string name, uint shipId, int maximumQuads, Material material, int sortingOrder, bool packed, bool staticZeroUv1)
        {
            // Four corners and two triangles per quad, so 100 quads need 400 vertices and 600
            // indices. The checked products throw on overflow instead of wrapping to a wrong or
            // negative buffer size.
            _maximumVertices = checked(maximumQuads * 4);
            _maximumIndices = checked(maximumQuads * 6);
            _usesStaticZeroUv1 = staticZeroUv1;
            if (packed)
            {
                // The size is 12 + 16 + 8 + 8 bytes. Any padding would shift every vertex after
                // the first against the layout the mesh declares.
                if (Unsafe.SizeOf<PackedVertex>() != 44)
                {
                    throw new InvalidOperationException("Packed quad vertex must be 44 bytes");
                }
                // Given its full capacity at once; the quad calls refuse anything beyond it, so
                // the list never has to grow during a frame.
                _packedVertices = new List<PackedVertex>(_maximumVertices);
            }
            else
            {
                _positions = new Vector3[_maximumVertices];
                _colors = new Vector4[_maximumVertices];
                _uv0 = new Vector2[_maximumVertices];
                // Allocated even with static UV1, where Append never writes to it: StagedVertex
                // then reads the zeros it was created with.
                _uv1 = new Vector2[_maximumVertices];
            }

            _object = new GameObject(name + " Ship " + shipId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Held in a local as well, so the catch can dispose the mesh if a later step fails.
            // The owner cannot do so, because a slot whose constructor throws never reaches its
            // array.
            Mesh? mesh = null;
            try
            {
                _object.Transform.SetParent(root, worldPositionStays: false);
                mesh = new Mesh(_object.Name + " Fixed Mesh");
                _mesh = mesh;
                InitializeMesh(packed);
                // The renderer draws the mesh directly: it is this object's mesh filter and renderer in one.
                _renderer = _object.AddComponent<MeshRenderer>();
                _renderer.Mesh = _mesh;
                _renderer.SharedMaterial = material;
                _renderer.SortingOrder = sortingOrder;
                // Stays off until a commit brings at least one quad.
                _renderer.Enabled = false;
            }
            catch
            {
                mesh?.Dispose();
                EngineObject.Destroy(_object);
                throw;
            }
        }

        public Mesh Mesh => _mesh;

        public MeshRenderer Renderer => _renderer;

        public int MaximumVertices => _maximumVertices;

        /// <summary>
        /// Tells how much is staged now, from whichever staging is in use; VertexCount below tells
        /// how much the last commit made visible.
        /// </summary>
        public int BufferedVertexCount => _packedVertices?.Count ?? _bufferedVertexCount;

        public int VertexCount => _activeVertexCount;

        public int IndexCount => _activeIndexCount;

        public int LastCommitVertexUploadCount => _lastCommitVertexUploadCount;

        /// <summary>
        /// 36 bytes are position, colour and the first texture coordinates (12 + 16 + 8); the other
        /// 8 are UV1, which a static stream does not upload again. Ten quads are 40 vertices, so
        /// 1440 or 1760 bytes.
        /// </summary>
        public long LastCommitVertexUploadBytes => (long)(_usesStaticZeroUv1 ? 36 : 44) * _activeVertexCount;

        /// <summary>
        /// Commit refuses to run unless this holds: the mesh is alive, still has the vertex
        /// capacity it was built with, and had its indices written once.
        /// </summary>
        public bool UsesPreallocatedGpuCapacity => !_mesh.IsDisposed && _mesh.VertexCount == _maximumVertices && _topologyUploadCount == 1;

        /// <summary>The vertices staged this frame, as the next commit would upload them (colour, texture coordinates 0 and 1).</summary>
        public (Vector3 Position, Vector4 Color, Vector2 Uv0, Vector2 Uv1) StagedVertex(int index)
        {
            // The unsigned comparison rejects negative indices too, as -1 becomes 4294967295.
            if ((uint)index >= (uint)BufferedVertexCount)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            if (_packedVertices is not null)
            {
                PackedVertex v = _packedVertices[index];
                return (v.Position, v.Color, v.Uv0, v.Uv1);
            }
            return (_positions![index], _colors![index], _uv0![index], _uv1![index]);
        }

        private void InitializeMesh(bool packed)
        {
            // Packed vertices share stream 0, otherwise each attribute has its own stream. The
            // stream numbers must agree with those Commit uploads to.
            _mesh.SetVertexBufferParams(_maximumVertices,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, packed ? 0 : 1),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, packed ? 0 : 2),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, packed ? 0 : 3));
            int quads = _maximumVertices / 4;
            // The largest slot with 16-bit indices has 16383 quads, or 65532 vertices; 16384 quads
            // make 65536 and take the 32-bit branch.
            if (_maximumVertices <= 65535)
            {
                var indices = new ushort[_maximumIndices];
                for (int q = 0; q < quads; q++)
                {
                    // Corners are staged as top left, bottom left, top right, bottom right, so the
                    // triangles are (0, 1, 2) and (2, 1, 3). Quad 1 starts at vertex 4 and index 6
                    // and gets 4, 5, 6, 6, 5, 7. Appending corners in another order would twist
                    // the quad.
                    int k = 4 * q, i = 6 * q;
                    indices[i] = (ushort)k;
                    indices[i + 1] = (ushort)(k + 1);
                    indices[i + 2] = indices[i + 3] = (ushort)(k + 2);
                    indices[i + 4] = (ushort)(k + 1);
                    indices[i + 5] = (ushort)(k + 3);
                }
                _mesh.SetIndexBufferParams(_maximumIndices, IndexFormat.UInt16);
                _mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
            }
            else
            {
                var indices = new uint[_maximumIndices];
                for (int q = 0; q < quads; q++)
                {
                    uint k = (uint)(4 * q);
                    int i = 6 * q;
                    indices[i] = k;
                    indices[i + 1] = k + 1;
                    indices[i + 2] = indices[i + 3] = k + 2;
                    indices[i + 4] = k + 1;
                    indices[i + 5] = k + 3;
                }
                _mesh.SetIndexBufferParams(_maximumIndices, IndexFormat.UInt32);
                _mesh.SetIndexBufferData<uint>(indices, 0, 0, indices.Length);
            }
            _topologyUploadCount = 1;
            _mesh.SubMeshCount = 1;
            ShowNothing();
            if (_usesStaticZeroUv1)
            {
                // Zeros go up once for the whole capacity, so whatever number of vertices a later
                // commit draws, each one finds its UV1 filled.
                _mesh.SetVertexBufferData<Vector2>(new Vector2[_maximumVertices], 0, 0, _maximumVertices, stream: 3);
            }
        }

        /// <summary>
        /// Draws an empty range while the buffers keep their size, which lets the next commit pass
        /// its capacity check.
        /// </summary>
        private void ShowNothing()
        {
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, 0));
            _mesh.Bounds = default;
        }

        public void Begin()
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Only the staging is emptied. The mesh and renderer still show the last commit, and
            // old array entries past the count are not uploaded.
            _packedVertices?.Clear();
            _bufferedVertexCount = 0;
            _bounds.Reset();
        }

        public void AddQuad(Vector3 topLeft, Vector3 bottomLeft, Vector3 topRight, Vector3 bottomRight,
            Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvTopRight, Vector2 uvBottomRight, Vector4 colour, Vector2 sourceAttributes)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Checked before the first corner is appended, so a refused quad leaves no part of
            // itself staged and the count stays a multiple of four. With room for 2 quads, a third
            // would need 12 vertices where 8 fit.
            if (BufferedVertexCount + 4 > _maximumVertices)
            {
                throw new InvalidOperationException("Per-ship quad presentation exceeded its fixed capacity");
            }
            // Append skips UV1 in this mode, so nonzero attributes would vanish without a sign;
            // throwing makes the wrong use visible.
            if (_usesStaticZeroUv1 && sourceAttributes != Vector2.Zero)
            {
                throw new InvalidOperationException("Static UV1 presentation received dynamic attributes");
            }
            Append(topLeft, uvTopLeft, colour, sourceAttributes);
            Append(bottomLeft, uvBottomLeft, colour, sourceAttributes);
            Append(topRight, uvTopRight, colour, sourceAttributes);
            Append(bottomRight, uvBottomRight, colour, sourceAttributes);
        }

        /// <summary>A quad that carries its previous corners and alpha in its colour: red and green the step back to the
        /// previous x and y, blue the step back to the previous alpha, alpha the alpha.</summary>
        public void AddMotionQuad(Vector3 topLeft, Vector3 bottomLeft, Vector3 topRight, Vector3 bottomRight,
            Vector3 previousTopLeft, Vector3 previousBottomLeft, Vector3 previousTopRight, Vector3 previousBottomRight,
            Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvTopRight, Vector2 uvBottomRight, float alpha, float previousAlpha, Vector2 sourceAttributes)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (BufferedVertexCount + 4 > _maximumVertices)
            {
                throw new InvalidOperationException("Motion quad exceeded its fixed capacity");
            }
            if (_usesStaticZeroUv1 && sourceAttributes != Vector2.Zero)
            {
                throw new InvalidOperationException("Static UV1 motion presentation received dynamic attributes");
            }
            // Previous minus current, the same direction as the corner steps: an alpha of 0.5 that
            // was 0.75 gives 0.25.
            float da = previousAlpha - alpha;
            Append(topLeft, uvTopLeft, Motion(topLeft, previousTopLeft, da, alpha), sourceAttributes);
            Append(bottomLeft, uvBottomLeft, Motion(bottomLeft, previousBottomLeft, da, alpha), sourceAttributes);
            Append(topRight, uvTopRight, Motion(topRight, previousTopRight, da, alpha), sourceAttributes);
            Append(bottomRight, uvBottomRight, Motion(bottomRight, previousBottomRight, da, alpha), sourceAttributes);
            // Append has already included the current corners. Adding the previous ones makes the
            // bounds cover both ends of the motion, including the previous z, which the colour
            // does not carry.
            _bounds.Include(previousTopLeft);
            _bounds.Include(previousBottomLeft);
            _bounds.Include(previousTopRight);
            _bounds.Include(previousBottomRight);
        }

        /// <summary>
        /// Adding the result to the current values gives the previous ones: a corner now at x = 3
        /// that was at x = 1 stores -2. Negative steps survive because the colour attribute is
        /// stored as floats.
        /// </summary>
        private static Vector4 Motion(Vector3 current, Vector3 previous, float alphaStep, float alpha) =>
            new(previous.X - current.X, previous.Y - current.Y, alphaStep, alpha);

        private void Append(Vector3 position, Vector2 uv, Vector4 colour, Vector2 attributes)
        {
            if (_packedVertices is not null)
            {
                _packedVertices.Add(new PackedVertex { Position = position, Color = colour, Uv0 = uv, Uv1 = attributes });
            }
            else
            {
                int v = _bufferedVertexCount++;
                _positions![v] = position;
                _colors![v] = colour;
                _uv0![v] = uv;
                if (!_usesStaticZeroUv1)
                {
                    _uv1![v] = attributes;
                }
            }
            _bounds.Include(position);
        }

        public void Commit()
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _lastCommitVertexUploadCount = 0;
            int n = BufferedVertexCount;
            // Six indices per four vertices: 12 staged vertices are 3 quads, so 18 indices.
            int i = n / 4 * 6;
            // Checked before any upload, so a failure leaves the mesh, the renderer and the active
            // counts as the last commit set them.
            if (n % 4 != 0 || i > _maximumIndices || !UsesPreallocatedGpuCapacity)
            {
                throw new InvalidOperationException("Per-ship quad presentation layout drifted");
            }
            // The renderer is switched off and the counts go to zero, so a ship without quads does
            // not keep showing its last ones.
            if (n == 0)
            {
                ShowNothing();
                _activeVertexCount = _activeIndexCount = 0;
                _renderer.Enabled = false;
                return;
            }

            if (_packedVertices is not null)
            {
                // The span looks straight into the list's storage and spares a copy; the list must
                // not be changed while it is in use.
                _mesh.SetVertexBufferData<PackedVertex>(CollectionsMarshal.AsSpan(_packedVertices), 0, 0, n, stream: 0);
                _lastCommitVertexUploadCount = 1;
            }
            else
            {
                _mesh.SetVertexBufferData<Vector3>(_positions, 0, 0, n, stream: 0);
                _mesh.SetVertexBufferData<Vector4>(_colors, 0, 0, n, stream: 1);
                _mesh.SetVertexBufferData<Vector2>(_uv0, 0, 0, n, stream: 2);
                _lastCommitVertexUploadCount = 3;
                // With static UV1, stream 3 still holds the zeros written at construction, so
                // three uploads are enough.
                if (!_usesStaticZeroUv1)
                {
                    _mesh.SetVertexBufferData<Vector2>(_uv1, 0, 0, n, stream: 3);
                    _lastCommitVertexUploadCount = 4;
                }
            }
            // Limits drawing to this frame's quads; vertices past n may still hold data from a
            // fuller frame.
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, i, 0, n));
            _mesh.Bounds = _bounds.ToBounds();
            _activeVertexCount = n;
            _activeIndexCount = i;
            _renderer.Enabled = true;
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }
            // Set first, so a second call returns at once and later frame calls throw.
            _disposed = true;
            _mesh.Dispose();
            EngineObject.Destroy(_object);
        }
    }
}
