/*
 * Collects a frame's quads in CPU arrays and draws them through one retained mesh. The constructor
 * lays out vertex and index storage for the full capacity, and after that only vertex data and the
 * drawn range change. A frame runs Begin, then AddQuad for each quad, then Commit, which uploads
 * the filled part and switches the renderer on or off. Until Commit the mesh keeps showing the
 * previous frame. Dispose releases the mesh and the game object, but not the material, which the
 * caller passed in.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation.Effects;

public sealed partial class DivuvoSourceVfxP0B
{
    /// <summary>
    /// One kind of effect of one ship slot as quads of a mesh sized once for its most quads: the index buffer is
    /// written once for every quad it can hold, and each commit uploads only the quads of the frame and narrows the
    /// drawn range to them. A quad beyond the capacity is refused and counted, never drawn.
    /// </summary>
    public sealed class BoundedPass : IDisposable
    {
        private readonly uint _expectedShipId;
        private readonly GameObject _object;
        private readonly Mesh _mesh;
        private readonly MeshRenderer _renderer;
        // The frame's quads on the CPU side, grown by doubling from StartVertices up to the pass's most as a frame
        // first writes more: the GPU buffer is made whole once, but a world rarely fills it, and these four at their
        // most hold 3.75 MB for as long as the ship sails.
        private const int StartVertices = 1024;
        /// <summary>
        /// These four arrays keep equal lengths and share one vertex index. Entries from _count on
        /// are leftovers of earlier frames and must not be read.
        /// </summary>
        private Vector3[] _positions;
        private Vector4[] _colors;
        private Vector4[] _uv0;
        private Vector4[] _uv1;
        /// <summary>
        /// Counts vertices, not quads, and moves in steps of four.
        /// </summary>
        private int _count;
        private BoundsBuilder _bounds;
        private bool _layoutInitialized;
        private bool _staticIndexCapacityUploaded;
        /// <summary>
        /// Must stay at 1: HasPreallocatedGpuCapacity compares it, so writing the indices a second
        /// time would make the next Commit throw.
        /// </summary>
        private int _topologyUploadCount;
        private bool _disposed;

        public BoundedPass(uint expectedShipId, Transform? parent, string name, int maximumQuads, Material material, int sortingOrder)
        {
            ArgumentNullException.ThrowIfNull(material);
            ArgumentOutOfRangeException.ThrowIfLessThan(maximumQuads, 1);
            _expectedShipId = expectedShipId;
            MaximumQuads = maximumQuads;
            // Checked, so that an absurd capacity throws here, before any engine object exists,
            // and does not wrap into a small or negative size.
            MaximumVertices = checked(maximumQuads * 4);
            MaximumIndices = checked(maximumQuads * 6);
            // A pass of 100 quads starts at its full 400 vertices; a larger one starts with room
            // for 256 quads.
            int start = Math.Min(MaximumVertices, StartVertices);
            _positions = new Vector3[start];
            _colors = new Vector4[start];
            _uv0 = new Vector4[start];
            _uv1 = new Vector4[start];
            Name = name;
            _object = new GameObject("Native Source P0B " + name);
            if (parent is not null)
            {
                _object.Transform.SetParent(parent, worldPositionStays: false);
            }

            _mesh = new Mesh("Native Source P0B " + name + " Dynamic Mesh");
            // If a step throws, the caller gets no instance to dispose, so the mesh and the object
            // have to be released here.
            try
            {
                InitializeRetainedMesh();
                _renderer = _object.AddComponent<MeshRenderer>();
                _renderer.Mesh = _mesh;
                _renderer.SharedMaterial = material;
                _renderer.SortingOrder = sortingOrder;
                // Stays off until the first Commit that has quads.
                _renderer.Enabled = false;
            }
            catch
            {
                _mesh.Dispose();
                EngineObject.Destroy(_object);
                throw;
            }
        }

        public string Name { get; }

        public int MaximumQuads { get; }

        public int MaximumVertices { get; }

        public int MaximumIndices { get; }

        /// <summary>Quads of the frame being written.</summary>
        public int QuadCount => _count / 4;

        /// <summary>
        /// Describes the last Commit, while QuadCount follows the frame being written; the two
        /// differ between Begin and Commit.
        /// </summary>
        public int ActiveVertexCount { get; private set; }

        public int ActiveIndexCount { get; private set; }

        /// <summary>Quads refused because the pass was full, since it was made.</summary>
        public long RefusedQuads { get; private set; }

        /// <summary>Bytes of vertex data the last commit uploaded (60 a vertex: 3 + 4 + 4 + 4 floats).</summary>
        public int LastUploadBytes { get; private set; }

        public IndexFormat IndexFormat => _mesh.IndexFormat;

        public MeshRenderer Renderer => _renderer;

        public Mesh Mesh => _mesh;

        /// <summary>
        /// Commit refuses to run unless this holds. It compares the mesh's own counts with the
        /// capacity, so a resize made through the Mesh property is noticed.
        /// </summary>
        public bool HasPreallocatedGpuCapacity => _layoutInitialized && _staticIndexCapacityUploaded && _mesh.VertexCount == MaximumVertices
            && _mesh.IndexCount == MaximumIndices && _topologyUploadCount == 1;

        public bool ActiveSubMeshRangeMatchesCount
        {
            get
            {
                if (_mesh.SubMeshCount != 1)
                {
                    return false;
                }

                // Reads the range back from the mesh, so it reveals a change made to the submesh
                // outside Commit.
                SubMeshDescriptor d = _mesh.GetSubMesh(0);
                return d.IndexStart == 0 && d.IndexCount == ActiveIndexCount && d.FirstVertex == 0 && d.VertexCount == ActiveVertexCount;
            }
        }

        /// <summary>
        /// True after construction and after a Commit without quads. Begin alone does not bring it
        /// about, as the old range is still on the mesh.
        /// </summary>
        public bool IsClear => ActiveVertexCount == 0 && ActiveIndexCount == 0 && !_renderer.Enabled && ActiveSubMeshRangeMatchesCount;

        private void InitializeRetainedMesh()
        {
            // Each attribute has a stream of its own, matching the four separate CPU arrays, so
            // Commit can upload each array as it is. The stream numbers here must agree with those
            // in Commit.
            _mesh.SetVertexBufferParams(MaximumVertices,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 1),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 2),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 3));
            // 16383 quads make 65532 vertices and fit 16-bit indices; 16384 quads make 65536 and
            // need 32-bit ones.
            bool wide = MaximumVertices > 65535;
            _mesh.SetIndexBufferParams(MaximumIndices, wide ? IndexFormat.UInt32 : IndexFormat.UInt16);
            if (wide)
            {
                var indices = new uint[MaximumIndices];
                for (int q = 0; q < MaximumQuads; q++)
                {
                    WriteQuadIndices(indices.AsSpan(6 * q), (uint)(4 * q));
                }

                _mesh.SetIndexBufferData<uint>(indices, 0, 0, indices.Length);
            }
            else
            {
                var indices = new ushort[MaximumIndices];
                // Allocated once outside the loop, because stack memory is only given back when
                // the method returns.
                Span<uint> six = stackalloc uint[6];
                for (int q = 0; q < MaximumQuads; q++)
                {
                    WriteQuadIndices(six, (uint)(4 * q));
                    for (int k = 0; k < 6; k++)
                    {
                        // The cast loses nothing, since this branch has at most 65535 vertices.
                        indices[6 * q + k] = (ushort)six[k];
                    }
                }

                _mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
            }

            _staticIndexCapacityUploaded = true;
            _topologyUploadCount++;
            _mesh.SubMeshCount = 1;
            // The indices are all in place, but an empty range keeps them from being drawn before
            // vertices arrive.
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, 0));
            _mesh.Bounds = default;
            // Reads the layout back from the mesh; a mismatch throws inside the constructor, which
            // then cleans up.
            CheckAttribute(0, VertexAttribute.Position, 3, "position");
            CheckAttribute(1, VertexAttribute.Color, 4, "colour");
            CheckAttribute(2, VertexAttribute.TexCoord0, 4, "texture coordinate 0");
            CheckAttribute(3, VertexAttribute.TexCoord1, 4, "texture coordinate 1");
            if (_mesh.VertexAttributeCount != 4)
            {
                throw new InvalidOperationException("P0B dynamic mesh created an unexpected vertex stream");
            }

            // Set last, so it holds only once the checks have passed.
            _layoutInitialized = true;
        }

        // Bottom-left, bottom-right, top-right and bottom-left, top-right, top-left.
        private static void WriteQuadIndices(Span<uint> six, uint k)
        {
            // Relies on AddQuad storing bottom-left, bottom-right, top-right, top-left. The second
            // quad, k = 4, gives 4, 5, 6 and 4, 6, 7, both wound the same way.
            six[0] = k;
            six[1] = k + 1;
            six[2] = k + 2;
            six[3] = k;
            six[4] = k + 2;
            six[5] = k + 3;
        }

        private void CheckAttribute(int index, VertexAttribute attribute, int dimension, string label)
        {
            VertexAttributeDescriptor d = _mesh.GetVertexAttribute(index);
            if (d.Attribute != attribute || d.Dimension != dimension || d.Format != VertexAttributeFormat.Float32)
            {
                throw new InvalidOperationException("P0B dynamic mesh attribute drifted: " + label);
            }
        }

        /// <summary>
        /// Rewinds only the CPU side. The arrays keep their grown size, and RefusedQuads goes on
        /// counting across frames.
        /// </summary>
        public void Begin()
        {
            _count = 0;
            _bounds.Reset();
        }

        /// <summary>Appends one quad (corners as x, y, depth); false, and counted, when the pass is full.</summary>
        public bool AddQuad(uint shipId, Vector3 topLeft, Vector3 bottomLeft, Vector3 topRight, Vector3 bottomRight,
            Vector4 uv0TopLeft, Vector4 uv0BottomLeft, Vector4 uv0TopRight, Vector4 uv0BottomRight,
            Vector4 uv1TopLeft, Vector4 uv1BottomLeft, Vector4 uv1TopRight, Vector4 uv1BottomRight, Vector4 colour)
        {
            // A quad of another ship is a caller's error, not an overflow, so it throws before
            // anything is written.
            if (shipId != _expectedShipId)
            {
                throw new InvalidOperationException("P0B renderer rejected a mixed ShipId");
            }

            // Tested before the arrays grow, so growth is never asked for more than the maximum. A
            // refused quad leaves the count and the bounds untouched.
            if (_count + 4 > MaximumVertices)
            {
                RefusedQuads++;
                return false;
            }

            int v = _count;
            if (v + 4 > _positions.Length)
            {
                GrowVertexArrays(v + 4);
            }

            // The parameters come as top-left, bottom-left, top-right, bottom-right and are stored
            // in the order the fixed indices expect. The three blocks must use the same order, or
            // texture coordinates land on the wrong corners.
            _positions[v] = bottomLeft;
            _positions[v + 1] = bottomRight;
            _positions[v + 2] = topRight;
            _positions[v + 3] = topLeft;
            _uv0[v] = uv0BottomLeft;
            _uv0[v + 1] = uv0BottomRight;
            _uv0[v + 2] = uv0TopRight;
            _uv0[v + 3] = uv0TopLeft;
            _uv1[v] = uv1BottomLeft;
            _uv1[v + 1] = uv1BottomRight;
            _uv1[v + 2] = uv1TopRight;
            _uv1[v + 3] = uv1TopLeft;
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = colour;
            _count += 4;
            _bounds.Include(bottomLeft);
            _bounds.Include(bottomRight);
            _bounds.Include(topRight);
            _bounds.Include(topLeft);
            return true;
        }

        private void GrowVertexArrays(int needed)
        {
            // Doubles up to the maximum: for 12000 vertices the lengths run 1024, 2048, 4096,
            // 8192, 12000. The long factor keeps the doubling from overflowing before Min cuts it
            // down.
            int length = (int)Math.Min(MaximumVertices, Math.Max(needed, 2L * _positions.Length));
            Array.Resize(ref _positions, length);
            Array.Resize(ref _colors, length);
            Array.Resize(ref _uv0, length);
            Array.Resize(ref _uv1, length);
        }

        /// <summary>
        /// Leaves the count as it is, so a second Commit without Begin uploads the same quads
        /// again.
        /// </summary>
        public void Commit()
        {
            int n = _count;
            // Guards the packing that the index arithmetic below depends on: whole quads only,
            // within the index buffer.
            if (n % 4 != 0 || n / 4 * 6 > MaximumIndices)
            {
                throw new InvalidOperationException("P0B retained mesh buffers escaped their bounded layout");
            }

            if (!HasPreallocatedGpuCapacity)
            {
                throw new InvalidOperationException("P0B retained GPU capacity or static topology drifted");
            }

            if (n > 0)
            {
                // Only the first n vertices are sent. Ten quads make 40 vertices, 60 indices and
                // 2400 bytes; older vertices behind them stay in the buffer, outside the drawn
                // range.
                _mesh.SetVertexBufferData<Vector3>(_positions, 0, 0, n, stream: 0);
                _mesh.SetVertexBufferData<Vector4>(_colors, 0, 0, n, stream: 1);
                _mesh.SetVertexBufferData<Vector4>(_uv0, 0, 0, n, stream: 2);
                _mesh.SetVertexBufferData<Vector4>(_uv1, 0, 0, n, stream: 3);
                Bounds bounds = _bounds.ToBounds();
                // Quads are packed from the start, so the range begins at index 0 and vertex 0,
                // and its length alone decides what is drawn.
                _mesh.SetSubMesh(0, new SubMeshDescriptor(0, n / 4 * 6, 0, n));
                _mesh.Bounds = bounds;
                ActiveVertexCount = n;
                ActiveIndexCount = n / 4 * 6;
                LastUploadBytes = n * 60;
                _renderer.Enabled = true;
            }
            else
            {
                // Nothing is uploaded for an empty frame. The old vertices remain, so the range
                // must be emptied and the renderer turned off to make them disappear.
                _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, 0));
                _mesh.Bounds = default;
                ActiveVertexCount = 0;
                ActiveIndexCount = 0;
                LastUploadBytes = 0;
                _renderer.Enabled = false;
            }
        }

        /// <summary>Bounds of the last commit, (centre, size).</summary>
        public (Vector3 Centre, Vector3 Size) CommittedBounds => (_mesh.Bounds.Center, _mesh.Bounds.Extents * 2f);

        /// <summary>
        /// Separate from Enabled, which Commit sets anew each time, so hiding a pass this way is
        /// not undone by its next Commit.
        /// </summary>
        public void SetForcedOff(bool hidden) => _renderer.ForceRenderingOff = hidden;

        public void Dispose()
        {
            // A repeated call returns here and does not release the mesh and the object twice.
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _mesh.Dispose();
            EngineObject.Destroy(_object);
        }
    }
}
