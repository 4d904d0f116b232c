using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Tools.WorldTool;

/// <summary>
/// What one rendered frame of the game camera was drawn with: the frozen camera projection, the session,
/// registry and world-origin identities, and the displayed pose of both ship slots. A press is interpreted
/// against the last of these whose render completed, so it acts on what the player saw, not on the newer state
/// the host holds by the time the press is read. Reused frame after frame: nothing here allocates once the
/// buffers have the hull's size.
/// </summary>
public sealed class DivuvoRenderedFrameContext : IDisposable
{
    public DivuvoRenderedFrameContext()
    {
        Primary = new ShipPose();
        Secondary = new ShipPose();
    }

    public ShipPose Primary { get; }

    public ShipPose Secondary { get; }

    /// <summary>The frozen copy of the game camera's maths at capture.</summary>
    public CameraView ProjectionCamera { get; private set; }

    /// <summary>The source camera's pixel rectangle (x, y, width, height) at capture.</summary>
    public Vector4 CapturedPixelRect { get; private set; }

    public ulong SessionId { get; private set; }

    public ulong RegistryRevision { get; private set; }

    public int CameraId { get; private set; }

    public int EngineFrame { get; private set; } = -1;

    public double WorldOriginX { get; private set; }

    public ulong OriginRevision { get; private set; }

    public bool IsCaptured { get; private set; }

    /// <summary>The camera finished rendering this capture.</summary>
    public bool CompletedRender { get; internal set; }

    /// <summary>Freezes the camera's projection and the session identities of this frame.</summary>
    public void CaptureCamera(in CameraView source, int cameraId, int engineFrame, ulong sessionId, double worldOriginX, ulong registryRevision,
        ulong originRevision)
    {
        if (source.PixelWidth < 1 || source.PixelHeight < 1)
        {
            throw new InvalidOperationException("Rendered input surface dimensions are unavailable");
        }

        ProjectionCamera = source;
        CapturedPixelRect = new Vector4(source.PixelX, source.PixelY, source.PixelWidth, source.PixelHeight);
        CameraId = cameraId;
        EngineFrame = engineFrame;
        SessionId = sessionId;
        WorldOriginX = worldOriginX;
        RegistryRevision = registryRevision;
        OriginRevision = originRevision;
        IsCaptured = true;
        CompletedRender = false;
    }

    /// <summary>The pose of ship 0 or 1; null for any other id.</summary>
    public ShipPose? GetShip(uint shipId) => shipId switch
    {
        0 => Primary,
        1 => Secondary,
        _ => null,
    };

    /// <summary>Whether this context holds the capture of one camera in one engine frame.</summary>
    public bool Holds(int cameraId, int engineFrame) => IsCaptured && CameraId == cameraId && EngineFrame == engineFrame;

    /// <summary>Drops the pose leases and forgets the capture; the buffers stay for the next one.</summary>
    public void Release()
    {
        Primary.Release();
        Secondary.Release();
        IsCaptured = false;
        CompletedRender = false;
        SessionId = 0;
        EngineFrame = -1;
    }

    public void Dispose() => Release();

    /// <summary>
    /// The displayed pose of one ship: which hull state the mesh showed, its positions (a processor copy, or a
    /// lease on the published pose frame the vertex shader blended, evaluated point by point on demand) and a copy
    /// of its triangles.
    /// </summary>
    public sealed class ShipPose
    {
        // Held on the store so the pair this frame showed is not written over while a press may still read it.
        private DivuvoPublishedPoseFrameLease _lease;
        private bool _usesGpu;
        private Vector3[] _legacy = [];
        private float[] _depths = [];
        private int[] _triangles = [];
        private int _triangleCount;
        // The index count of the topology copied into _triangles (which may be longer).
        private int _topologyCount = -1;
        private DivuvoDisplayedTriangleTarget.Generation _topologyIdentity;
        private object? _topologySource;
        private Vector3[] _evaluated = [];
        private uint[] _evaluatedEpoch = [];
        private uint _evaluationEpoch;

        public DivuvoDisplayedTriangleTarget.Generation Generation { get; private set; }

        /// <summary>The hull renderer existed and drew.</summary>
        public bool Visible { get; private set; }

        public bool UsesGpu => _usesGpu;

        /// <summary>Drawn, and its positions can still be read (a processor copy, or a lease not yet expired).</summary>
        public bool Readable => Visible && (!_usesGpu || _lease.IsValid);

        public int PositionCount => (int)Generation.PositionCount;

        public int TriangleIndexCount => _triangleCount;

        public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _triangleCount);

        /// <summary>The triangle copy itself (its first <see cref="TriangleIndexCount"/> entries are the triangles).</summary>
        internal int[] TriangleArray => _triangles;

        /// <summary>The epoch of the evaluated-position cache (raised by every capture).</summary>
        public uint EvaluationEpoch => _evaluationEpoch;

        /// <summary>
        /// Records the pose a hull renderer drew. <paramref name="positions"/> are the drawn positions and depths
        /// (x, y are only read on the processor path; z is the depth of every point either way);
        /// <paramref name="triangleSource"/> is the array the triangles came from, so an unchanged topology is not
        /// copied again.
        /// </summary>
        public void Capture(in DivuvoDisplayedTriangleTarget.Generation generation, bool visible, ReadOnlySpan<Vector3> positions,
            ReadOnlySpan<uint> triangles, int triangleCount, object? triangleSource, in DivuvoPublishedPoseFrame publishedPose, bool useGpu)
        {
            _lease.Dispose();
            _lease = default;
            _usesGpu = false;
            Visible = visible;
            Generation = generation;
            _triangleCount = 0;
            if (!visible || generation.Session == 0)
            {
                return;
            }

            int n = (int)generation.PositionCount;
            if (_evaluationEpoch == uint.MaxValue)
            {
                Array.Clear(_evaluatedEpoch);
                _evaluationEpoch = 1;
            }
            else
            {
                _evaluationEpoch++;
            }

            if (positions.Length != n || triangleCount < 0 || triangles.Length < triangleCount)
            {
                Visible = false;
                throw new InvalidOperationException("Rendered hull identity does not match its buffers");
            }

            if (triangleCount != _topologyCount || triangleSource is null || !ReferenceEquals(triangleSource, _topologySource)
                || !DivuvoDisplayedTriangleTarget.IsSameGeneration(_topologyIdentity, generation))
            {
                if (_triangles.Length < triangleCount)
                {
                    _triangles = new int[Math.Max(triangleCount, 2 * _triangles.Length)];
                }

                for (int i = 0; i < triangleCount; i++)
                {
                    _triangles[i] = (int)Math.Min(triangles[i], int.MaxValue);
                }

                _topologySource = triangleSource;
                _topologyIdentity = generation;
                _topologyCount = triangleCount;
            }

            _triangleCount = triangleCount;
            if (useGpu)
            {
                if (!publishedPose.IsValid || publishedPose.PointCount != n || publishedPose.SessionId != generation.Session
                    || publishedPose.ShipId != generation.Ship || publishedPose.TopologyRevision != generation.Topology)
                {
                    Visible = false;
                    _triangleCount = 0;
                    throw new InvalidOperationException("Rendered GPU pose and hull topology are incoherent");
                }

                // The arrays only grow (to at least double): a hull that loses points as it burns or breaks keeps them.
                // The cache of evaluated points is made by the first pose drawn on the graphics device: a processor
                // pose reads its own copy, and for a big hull the cache is most of a megabyte.
                if (_depths.Length < n)
                {
                    _depths = new float[Math.Max(n, 2 * _depths.Length)];
                }

                if (_evaluated.Length < n)
                {
                    // New slots hold epoch 0, which the epoch just raised never is.
                    _evaluated = new Vector3[Math.Max(n, 2 * _evaluated.Length)];
                    _evaluatedEpoch = new uint[_evaluated.Length];
                }

                for (int i = 0; i < n; i++)
                {
                    _depths[i] = positions[i].Z;
                }

                _lease = publishedPose.Retain();
                _usesGpu = true;
                return;
            }

            if (_legacy.Length < n)
            {
                _legacy = new Vector3[Math.Max(n, 2 * _legacy.Length)];
            }

            positions.CopyTo(_legacy);
        }

        /// <summary>Where point <paramref name="index"/> was drawn (x, y and depth).</summary>
        public Vector3 Evaluate(int index)
        {
            if (!Visible || (uint)index >= (uint)PositionCount)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "The pose shows no such point.");
            }

            if (!_usesGpu)
            {
                return _legacy[index];
            }

            if (_evaluatedEpoch[index] == _evaluationEpoch)
            {
                return _evaluated[index];
            }

            if (!_lease.IsValid)
            {
                throw new InvalidOperationException("Rendered pose lease expired");
            }

            Vector2 p = _lease.Frame.EvaluatePosition(index);
            var v = new Vector3(p.X, p.Y, _depths[index]);
            _evaluated[index] = v;
            _evaluatedEpoch[index] = _evaluationEpoch;
            return v;
        }

        /// <summary>The touch at a displayed world point, in the depth-nearest drawn triangle holding it.</summary>
        public bool TryCapture(Vector2 target, out DivuvoDisplayedTriangleTarget.Anchor anchor)
        {
            anchor = default;
            if (!Visible || _triangleCount < 3 || (_usesGpu && !_lease.IsValid))
            {
                return false;
            }

            int n = PositionCount;
            bool found = false;
            double best = double.PositiveInfinity;
            for (int t = 0; t + 2 < _triangleCount; t += 3)
            {
                int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    continue;
                }

                Vector3 va = Evaluate(a), vb = Evaluate(b), vc = Evaluate(c);
                if (!DivuvoDisplayedTriangleTarget.TryCapture(Generation, target, a, b, c, new Vector2(va.X, va.Y), new Vector2(vb.X, vb.Y),
                        new Vector2(vc.X, vc.Y), out DivuvoDisplayedTriangleTarget.Anchor candidate))
                {
                    continue;
                }

                double depth = (candidate.WeightA * va.Z) + (candidate.WeightB * vb.Z) + (candidate.WeightC * vc.Z);
                if (!found || depth < best)
                {
                    found = true;
                    best = depth;
                    anchor = candidate;
                }
            }

            return found;
        }

        /// <summary>
        /// The anchor's material point on this pose: same hull and points, a tick not older, and the anchor's three
        /// points still one triangle here (a triangle that survived a topology change still maps).
        /// </summary>
        public bool TryMapMaterial(in DivuvoDisplayedTriangleTarget.Anchor anchor, out DivuvoDisplayedTriangleTarget.Point point)
        {
            point = default;
            DivuvoDisplayedTriangleTarget.Generation a = anchor.Identity, g = Generation;
            if (!Visible || a.Session == 0 || a.Registry == 0 || a.Definition == 0 || a.Session != g.Session || a.Registry != g.Registry
                || a.Definition != g.Definition || a.Ship != g.Ship || a.PositionCount != g.PositionCount || g.Tick < a.Tick
                || !DivuvoRuntimeCapturedTarget.ContainsMaterialTriplet(anchor, _triangles, _triangleCount)
                || (_usesGpu && !_lease.IsValid))
            {
                return false;
            }

            DivuvoDisplayedTriangleTarget.Anchor restamped = anchor with { Identity = g };
            Vector3 pa = Evaluate(anchor.A), pb = Evaluate(anchor.B), pc = Evaluate(anchor.C);
            return DivuvoDisplayedTriangleTarget.TryMap(restamped, g, new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y), new Vector2(pc.X, pc.Y),
                out point);
        }

        /// <summary>Every drawn position, evaluated into <paramref name="destination"/> (at least <see cref="PositionCount"/> long).</summary>
        public void EvaluateAll(Span<Vector3> destination)
        {
            int n = Visible ? PositionCount : 0;
            for (int i = 0; i < n; i++)
            {
                destination[i] = Evaluate(i);
            }
        }

        public void Release()
        {
            _lease.Dispose();
            _lease = default;
            _usesGpu = false;
            Visible = false;
            Generation = default;
            _triangleCount = 0;
        }

        /// <summary>Makes the next capture wrap its evaluation epoch (tests of the wrap).</summary>
        internal void SetEvaluationEpochForTests(uint epoch) => _evaluationEpoch = epoch;

        internal bool IsEvaluatedInCurrentEpoch(int index) => (uint)index < (uint)_evaluatedEpoch.Length && _evaluatedEpoch[index] == _evaluationEpoch;
    }
}
