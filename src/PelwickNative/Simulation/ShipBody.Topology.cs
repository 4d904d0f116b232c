using System.Numerics;
using PelwickNative.Simulation.Streams;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    private uint[] _triangles = [];
    private LineElement[] _springElements = [];
    private LineElement[] _ropeElements = [];
    private PointElement[] _orphans = [];
    private int[] _exposedPermeable = [];
    private bool[] _roped = [];

    /// <summary>Rises whenever a spring breaks or a point goes; never 0.</summary>
    public ulong TopologyRevision { get; private set; }
    public ulong TopologyHash { get; private set; }
    public int TriangleIndexCount { get; private set; }
    public int SpringCount { get; private set; }
    public int RopeCount { get; private set; }
    public int OrphanCount { get; private set; }
    public int DamagedPointCount { get; private set; }
    public int ExposedPermeableCount { get; private set; }
    public ulong SpringHash { get; private set; }
    public ulong RopeHash { get; private set; }
    public ulong OrphanHash { get; private set; }
    /// <summary>Springs and rope segments broken so far.</summary>
    public long BrokenSpringCount { get; private set; }

    public ReadOnlySpan<uint> Triangles => _triangles.AsSpan(0, TriangleIndexCount);
    public ReadOnlySpan<LineElement> Springs => _springElements.AsSpan(0, SpringCount);
    public ReadOnlySpan<LineElement> Ropes => _ropeElements.AsSpan(0, RopeCount);
    public ReadOnlySpan<PointElement> Orphans => _orphans.AsSpan(0, OrphanCount);

    private bool _topologyDirty;

    /// <summary>Breaks every spring strained past its strength; marks the topology for rebuilding.</summary>
    private void BreakOverstrainedSprings()
    {
        // PERF: strain for a vector of springs at a time; the rare lane that breaks is handled on its own.
        ref float px = ref Px[0], py = ref Py[0];
        for (int d = 0; d < 4; d++)
        {
            ref float k = ref K[d][0];
            ref float strength = ref Strength[d][0];
            int o = _offset[d];
            var rest = Vector.Create(_restLength[d]);
            var invRest = Vector.Create(1f / _restLength[d]);
            for (int r = 0; r < _runs.Length; r += 2)
            {
                for (int g = _runs[r]; g < _runs[r + 1]; g += Vector<float>.Count)
                {
                    nuint i = (nuint)g, j = (nuint)(g + o);
                    var dx = Vector.LoadUnsafe(ref px, j) - Vector.LoadUnsafe(ref px, i);
                    var dy = Vector.LoadUnsafe(ref py, j) - Vector.LoadUnsafe(ref py, i);
                    var strain = Vector.Abs(Vector.SquareRoot(dx * dx + dy * dy) - rest) * invRest;
                    var over = Vector.GreaterThan(strain, Vector.LoadUnsafe(ref strength, i)) &
                               Vector.GreaterThan(Vector.LoadUnsafe(ref k, i), Vector<float>.Zero);
                    if (Vector.EqualsAll(over, Vector<int>.Zero)) continue;
                    for (int lane = 0; lane < Vector<float>.Count; lane++)
                        if (over[lane] != 0) BreakSpring(d, g + lane);
                }
            }
        }
        if (_ropeSprings.Length > 0 && BreakRopes()) _topologyDirty = true;
    }

    internal void BreakSpring(int d, int g)
    {
        if (K[d][g] <= 0f) return;
        K[d][g] = 0f;
        if (d < 2)
        {
            // The bending springs that span this one go with it.
            int o = _offset[d];
            K[Bend + d][g] = 0f;
            K[Bend + d][g - o] = 0f;
        }
        Flags[g] |= PointFlags.Damaged | PointFlags.Permeable;
        Flags[g + _offset[d]] |= PointFlags.Damaged | PointFlags.Permeable;
        BrokenSpringCount++;
        _topologyDirty = true;
    }

    /// <summary>Mends the broken springs within reach whose two ends are still whole and lie near their rest
    /// distance again; returns how many. A point that was destroyed stays debris.</summary>
    internal int RestoreSpringsWithin(float x, float y, float radius)
    {
        float r2 = radius * radius;
        int mended = 0;
        for (int g = _firstSlot; g < _endSlot; g++)
        {
            if (!IsWhole(g)) continue;
            float dx = WorldX(g) - x, dy = Py[g] - y;
            if (dx * dx + dy * dy > r2) continue;
            for (int d = 0; d < 4; d++)
            {
                if (K[d][g] > 0f || _builtK[d][g] <= 0f) continue;
                int j = g + _offset[d];
                if (!IsWhole(j)) continue;
                float ex = Px[j] - Px[g], ey = Py[j] - Py[g];
                float rest = _restLength[d];
                if (MathF.Abs(MathF.Sqrt(ex * ex + ey * ey) - rest) > 0.5f * rest) continue;
                K[d][g] = _builtK[d][g];
                if (d < 2)
                {
                    // A bending run comes back only where both of its springs hold again.
                    int o = _offset[d];
                    if (K[d][g + o] > 0f) K[Bend + d][g] = _builtK[Bend + d][g];
                    if (K[d][g - o] > 0f) K[Bend + d][g - o] = _builtK[Bend + d][g - o];
                }
                mended++;
            }
        }

        if (mended > 0) _topologyDirty = true;
        return mended;
    }

    private bool IsWhole(int g) => (Flags[g] & PointFlags.Live) != 0 && (Flags[g] & PointFlags.Destroyed) == 0;

    /// <summary>Takes a point out of the structure: all its springs break and it drifts as debris.</summary>
    internal void DestroySlot(int g)
    {
        if ((Flags[g] & PointFlags.Live) == 0 || (Flags[g] & PointFlags.Destroyed) != 0) return;
        for (int d = 0; d < 4; d++)
        {
            BreakSpring(d, g);
            BreakSpring(d, g - _offset[d]);
        }
        for (int i = 0; i < _ropeSprings.Length; i++)
        {
            ref RopeSpring s = ref _ropeSprings[i];
            if (s.Active && (s.A == g || s.B == g)) { s.Active = false; BrokenSpringCount++; }
        }
        Flags[g] = (Flags[g] | PointFlags.Destroyed | PointFlags.Damaged | PointFlags.Permeable) & ~PointFlags.Burning;
        _topologyDirty = true;
    }

    /// <summary>After breaking: the triangles, the structural streams with their digests, exposure to
    /// the sea and the electrical circuits follow the new springs.</summary>
    private void RebuildTopology()
    {
        if (_triangles.Length == 0)
        {
            _triangles = new uint[6 * Width * Height];
            _springElements = new LineElement[4 * Width * Height];
            _ropeElements = new LineElement[_ropeSprings.Length];
            _orphans = new PointElement[PointCount];
            _exposedPermeable = new int[PointCount];
            _roped = new bool[PointCount];
        }
        UpdateRelaxation();

        int t = 0;
        for (int y = 0; y + 1 < Height; y++)
        {
            for (int x = 0; x + 1 < Width; x++)
            {
                int a = GridSlot(x, y), b = a + 1, c = a + _stride, d = c + 1;
                bool ab = K[0][a] > 0, cd = K[0][c] > 0, ac = K[1][a] > 0, bd = K[1][b] > 0, ad = K[2][a] > 0, bc = K[3][b] > 0;
                if (ad)
                {
                    if (ab && bd) { Tri(ref t, a, b, d); }
                    if (ac && cd) { Tri(ref t, a, d, c); }
                }
                else if (bc)
                {
                    if (ab && ac) { Tri(ref t, a, b, c); }
                    if (bd && cd) { Tri(ref t, b, d, c); }
                }
            }
        }
        TriangleIndexCount = t;

        int s = 0;
        for (int g = _firstSlot; g < _endSlot; g++)
        {
            if (PointOf[g] < 0) continue;
            for (int d = 0; d < 4; d++)
                if (K[d][g] > 0)
                    _springElements[s++] = new LineElement { ShipId = ShipId, PointIndexA = (uint)PointOf[g], PointIndexB = (uint)PointOf[g + _offset[d]] };
        }
        SpringCount = s;

        int r = 0;
        Span<bool> roped = _roped;
        roped.Clear();
        foreach (ref readonly var rope in _ropeSprings.AsSpan())
        {
            if (!rope.Active) continue;
            _ropeElements[r++] = new LineElement { ShipId = ShipId, PointIndexA = (uint)PointOf[rope.A], PointIndexB = (uint)PointOf[rope.B] };
            roped[PointOf[rope.A]] = true;
            roped[PointOf[rope.B]] = true;
        }
        RopeCount = r;

        int o = 0, damaged = 0, exposed = 0;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            int springs = 0, open = 0;
            for (int d = 0; d < 4; d++)
            {
                if (K[d][g] > 0) springs++;
                if (K[d][g - _offset[d]] > 0) springs++;
                if (d >= 2) continue;
                // Water passes through edges, not corners: only the four edge neighbours can open a point.
                if (IsOpen(d, g, g + _offset[d]) || IsOpen(d, g - _offset[d], g - _offset[d])) open++;
            }
            bool rope = (Flags[g] & PointFlags.Rope) != 0;
            if (springs == 0 && !roped[p])
                _orphans[o++] = new PointElement { ShipId = ShipId, PointIndex = (uint)p };
            if ((Flags[g] & PointFlags.Damaged) != 0) damaged++;
            if (open > 0 && !rope) Flags[g] |= PointFlags.Exposed; else Flags[g] &= ~PointFlags.Exposed;
            if ((Flags[g] & (PointFlags.Exposed | PointFlags.Permeable)) == (PointFlags.Exposed | PointFlags.Permeable))
                _exposedPermeable[exposed++] = g;
        }
        OrphanCount = o;
        DamagedPointCount = damaged;
        ExposedPermeableCount = exposed;

        SpringHash = Fnv1a.Hash<LineElement>(Springs);
        RopeHash = Fnv1a.Hash<LineElement>(Ropes);
        OrphanHash = Fnv1a.Hash<PointElement>(Orphans);
        ulong th = Fnv1a.Hash<uint>(Triangles);
        th = Fnv1a.Append<LineElement>(th, Springs);
        TopologyHash = th == 0 ? 1 : th;
        TopologyRevision++;
        RefreshCircuits();
        _topologyDirty = false;
    }

    /// <summary>Whether the edge neighbour across direction d from spring slot <paramref name="owner"/> is
    /// open: a spring that broke, or no spring because the cell <paramref name="other"/> is outside the ship.</summary>
    private bool IsOpen(int d, int owner, int other)
    {
        if (K[d][owner] > 0) return false;
        return Original[d][owner] || _outside[other];
    }

    private void Tri(ref int t, int a, int b, int c)
    {
        _triangles[t++] = (uint)PointOf[a];
        _triangles[t++] = (uint)PointOf[b];
        _triangles[t++] = (uint)PointOf[c];
    }
}
