using System.Runtime.CompilerServices;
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


    /// <summary>Breaks every spring strained past its strength; marks the topology for rebuilding.</summary>
    /// <remarks>The springs are found first and broken after, in the order of the scan: direction by direction, slot by
    /// slot. Breaking a spring changes nothing the scan reads but that spring's own stiffness, so finding them all
    /// before breaking any finds the same springs. On the row bands each band finds its own rows' springs, and they are
    /// broken band after band, which is the same order.</remarks>
    private void BreakOverstrainedSprings()
    {
        if (_pool is { } pool && _breakFound.Length > 0)
        {
            pool.Run(this, BandBreakScan, _bandCount, default, LaneLimit);
            bool whole = true;
            for (int k = 0; k < _bandCount * 4; k++)
            {
                whole &= _breakFoundCount[k] <= _breakFound[k].Length;
            }

            if (whole)
            {
                for (int d = 0; d < 4; d++)
                {
                    for (int k = 0; k < _bandCount; k++)
                    {
                        int[] found = _breakFound[k * 4 + d];
                        for (int n = 0; n < _breakFoundCount[k * 4 + d]; n++)
                        {
                            BreakSpring(d, found[n]);
                        }
                    }
                }
            }
            else
            {
                // More than the lists hold (a blast tore a band apart): found again on this thread alone, as nothing
                // has been broken yet.
                BreakScansRedone++;
                for (int d = 0; d < 4; d++)
                {
                    for (int r = 0; r < _runs.Length; r += 2)
                    {
                        BreakOverstrained(d, _runs[r], _runs[r + 1], null, ref Unsafe.NullRef<int>());
                    }
                }
            }
        }
        else
        {
            for (int d = 0; d < 4; d++)
            {
                for (int r = 0; r < _runs.Length; r += 2)
                {
                    BreakOverstrained(d, _runs[r], _runs[r + 1], null, ref Unsafe.NullRef<int>());
                }
            }
        }

        if (_ropeSprings.Length > 0 && BreakRopes())
        {
            _streamsDirty = true;
        }
    }

    /// <summary>Per band and direction, the lower slots of the springs its rows' scan found past their strength, and
    /// how many it found (more than the list holds: the list is incomplete).</summary>
    private int[][] _breakFound = [];
    private int[] _breakFoundCount = [];
    /// <summary>How many springs a band's list holds a direction, set at creation (small in tests, to find them again
    /// on one thread).</summary>
    internal static int BreakFoundPerBand { get; set; } = 2048;
    /// <summary>Ticks whose springs to break were more than a band's lists held.</summary>
    internal long BreakScansRedone { get; private set; }

    private void PlanBreakBands()
    {
        _breakFound = new int[_bandCount * 4][];
        for (int k = 0; k < _breakFound.Length; k++)
        {
            _breakFound[k] = new int[BreakFoundPerBand];
        }

        _breakFoundCount = new int[_bandCount * 4];
    }

    /// <summary>Band item: the springs of the band's rows past their strength, direction by direction, into its lists.</summary>
    private void FindOverstrainedItem(int band)
    {
        int rowFrom = _bandRows[band], rowTo = _bandRows[band + 1];
        for (int d = 0; d < 4; d++)
        {
            ref int count = ref _breakFoundCount[band * 4 + d];
            count = 0;
            for (int piece = _rowPieces[rowFrom]; piece < _rowPieces[rowTo]; piece++)
            {
                BreakOverstrained(d, _pieces[2 * piece], _pieces[2 * piece + 1], _breakFound[band * 4 + d], ref count);
            }
        }
    }

    /// <summary>The springs along d whose lower slot lies in the whole vectors [a, b) strained past their strength: broken
    /// at once, or with <paramref name="found"/> given, put on that list (counted past its end).</summary>
    private void BreakOverstrained(int d, int a, int b, int[]? found, ref int count)
    {
        // PERF: strain for a vector of springs at a time; the rare lane that breaks is handled on its own.
        ref float px = ref Px[0], py = ref Py[0];
        ref float k = ref K[d][0];
        ref float strength = ref Strength[d][0];
        int o = _offset[d];
        var rest = Vector.Create(_restLength[d]);
        var invRest = Vector.Create(1f / (_restLength[d] * _physics.BondStrength));
        for (int g = a; g < b; g += Vector<float>.Count)
        {
            nuint i = (nuint)g, j = (nuint)(g + o);
            var dx = Vector.LoadUnsafe(ref px, j) - Vector.LoadUnsafe(ref px, i);
            var dy = Vector.LoadUnsafe(ref py, j) - Vector.LoadUnsafe(ref py, i);
            var strain = Vector.Abs(Vector.SquareRoot(dx * dx + dy * dy) - rest) * invRest;
            var over = Vector.GreaterThan(strain, Vector.LoadUnsafe(ref strength, i)) &
                       Vector.GreaterThan(Vector.LoadUnsafe(ref k, i), Vector<float>.Zero);
            if (Vector.EqualsAll(over, Vector<int>.Zero))
            {
                continue;
            }

            for (int lane = 0; lane < Vector<float>.Count; lane++)
            {
                if (over[lane] == 0)
                {
                    continue;
                }

                if (found is null)
                {
                    BreakSpring(d, g + lane);
                }
                else
                {
                    if (count < found.Length)
                    {
                        found[count] = g + lane;
                    }

                    count++;
                }
            }
        }
    }

    internal void BreakSpring(int d, int g)
    {
        if (K[d][g] <= 0f)
        {
            return;
        }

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
        if (d < 4)
        {
            LogBreak(d, g);
        }

        TouchSpring(d, g);
        _streamsDirty = true;
    }

    /// <summary>Mends the broken springs within reach whose two ends are whole and lie near enough their rest distance
    /// again for the spring to hold (within half its breaking strain); returns how many. <see cref="RepairWithin"/>
    /// brings the ends there.</summary>
    internal int RestoreSpringsWithin(float x, float y, float radius)
    {
        float r2 = radius * radius;
        int mended = 0;
        for (int g = _firstSlot; g < _endSlot; g++)
        {
            if (!IsWhole(g))
            {
                continue;
            }

            float dx = WorldX(g) - x, dy = Py[g] - y;
            if (dx * dx + dy * dy > r2)
            {
                continue;
            }

            for (int d = 0; d < 4; d++)
            {
                if (K[d][g] > 0f || _builtK[d][g] <= 0f)
                {
                    continue;
                }

                int j = g + _offset[d];
                if (!IsWhole(j))
                {
                    continue;
                }

                float ex = Px[j] - Px[g], ey = Py[j] - Py[g];
                float rest = _restLength[d];
                // Mended any further apart it would break again at the end of the tick.
                if (MathF.Abs(MathF.Sqrt(ex * ex + ey * ey) - rest) > 0.5f * rest * MathF.Min(1f, Strength[d][g] * _physics.BondStrength))
                {
                    continue;
                }

                K[d][g] = _builtK[d][g];
                TouchSpring(d, g);
                if (d < 2)
                {
                    // A bending run comes back only where both of its springs hold again.
                    int o = _offset[d];
                    if (K[d][g + o] > 0f)
                    {
                        K[Bend + d][g] = _builtK[Bend + d][g];
                    }

                    if (K[d][g - o] > 0f)
                    {
                        K[Bend + d][g - o] = _builtK[Bend + d][g - o];
                    }
                }
                mended++;
            }
        }

        if (mended > 0)
        {
            _streamsDirty = true;
            // A mended spring may join two pieces again; breaking is counted, mending is not.
            _rigidsDirty = true;
        }
        return mended;
    }

    private bool IsWhole(int g) => (Flags[g] & PointFlags.Live) != 0 && (Flags[g] & PointFlags.Destroyed) == 0;

    /// <summary>Takes a point out of the structure: all its springs break and it drifts as debris.</summary>
    internal void DestroySlot(int g)
    {
        if ((Flags[g] & PointFlags.Live) == 0 || (Flags[g] & PointFlags.Destroyed) != 0)
        {
            return;
        }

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
        LogDestroyed(g);
        Touch(g);
        _streamsDirty = true;
    }

    // What a structural change leaves to follow it. The openness to the sea of the slots it
    // touched follows at once (after breaking, after heat: water and the next substeps read them); the streams, their
    // digests and the revision once at the end of the tick; the circuits before the next electrical pass.
    private int[] _touched = [];
    private bool[] _isTouched = [];
    private int _touchedCount;
    private bool _touchedAll;
    private int[] _exposedIndex = [];
    /// <summary>Per slot, its edges open to the air across the wind: <see cref="WindFaceEast"/>, <see cref="WindFaceWest"/>.</summary>
    private byte[] _windFaces = [];
    private const byte WindFaceEast = 1, WindFaceWest = 2;
    private bool _streamsDirty;
    private bool _circuitsDirty;

    /// <summary>Marks a slot whose springs, stiffness or permeability changed.</summary>
    private void Touch(int g)
    {
        MarkMassesMoved(g);
        if (_isTouched[g])
        {
            return;
        }

        _isTouched[g] = true;
        if (_touchedCount < _touched.Length)
        {
            _touched[_touchedCount++] = g;
        }
        else
        {
            _touchedAll = true;
        }
    }

    /// <summary>Marks the ends of spring (d, g) and, for a straight spring, the runs of three it bends in.</summary>
    private void TouchSpring(int d, int g)
    {
        int o = _offset[d];
        Touch(g);
        Touch(g + o);
        if (d < 2)
        {
            Touch(g - o);
            Touch(g + 2 * o);
        }
    }

    /// <summary>Brings the openness of the touched slots up to date.</summary>
    private void ApplyTouched()
    {
        if (_touchedCount == 0 && !_touchedAll)
        {
            return;
        }

        _facesDirty |= _touchedAll;
        // PERF: the pieces are not labelled again here: a touch that broke a spring counts it, one that mended it marks
        // the pieces itself, and the rest (a point burnt to ash, which keeps its springs, or a repaired one) join and
        // part nothing. A burning ship burns a point or two to ash every tick, and each relabelled the whole ship.
        if (_touchedAll)
        {
            for (int p = 0; p < PointCount; p++)
            {
                UpdateOpenness(SlotOf[p]);
            }

            Array.Clear(_isTouched);
        }
        else
        {
            for (int n = 0; n < _touchedCount; n++)
            {
                int g = _touched[n];
                _isTouched[g] = false;
                _facesDirty = _facesDirty || FacesChangedAt(g);
                if (PointOf[g] >= 0)
                {
                    UpdateOpenness(g);
                }
            }
        }
        _touchedCount = 0;
        _touchedAll = false;
    }

    /// <summary>A point is exposed when water can reach it through one of its four edges; an exposed permeable
    /// point is where the sea comes in. The list of those is kept as a set (its order does not matter: each
    /// point takes in its own water).</summary>
    private void UpdateOpenness(int g)
    {
        int open = 0;
        for (int d = 0; d < 2; d++)
        {
            // Water passes through edges, not corners: only the four edge neighbours can open a point.
            if (IsOpen(d, g, g + _offset[d]) || IsOpen(d, g - _offset[d], g - _offset[d]))
            {
                open++;
            }
        }
        bool rope = (Flags[g] & PointFlags.Rope) != 0;
        if (open > 0 && !rope)
        {
            Flags[g] |= PointFlags.Exposed;
        }
        else
        {
            Flags[g] &= ~PointFlags.Exposed;
        }
        // The faces across the wind: an open east or west edge (a deck open only above takes no wind along it).
        _windFaces[g] = (byte)(rope ? 0 : (IsOpen(0, g, g + 1) ? WindFaceEast : 0) | (IsOpen(0, g - 1, g - 1) ? WindFaceWest : 0));
        bool inflow = (Flags[g] & (PointFlags.Exposed | PointFlags.Permeable)) == (PointFlags.Exposed | PointFlags.Permeable);
        int at = _exposedIndex[g];
        if (inflow && at < 0)
        {
            _exposedIndex[g] = ExposedPermeableCount;
            _exposedPermeable[ExposedPermeableCount++] = g;
        }
        else if (!inflow && at >= 0)
        {
            int last = _exposedPermeable[--ExposedPermeableCount];
            _exposedPermeable[at] = last;
            _exposedIndex[last] = at;
            _exposedIndex[g] = -1;
        }
    }

    /// <summary>Most springs the streams can hold: each point keeps at most its four springs toward east, north and
    /// the two diagonals. Sized by the points, not the design's grid: a long liner fills under half its grid.</summary>
    public int MaxSprings => 4 * PointCount;

    /// <summary>Most triangle indices the streams can hold. A cell draws a triangle over three of its corners that are
    /// points and two over four, so at most half as many triangles as it has points; each point is a corner of four
    /// cells, so there are at most twice as many triangles as points.</summary>
    public int MaxTriangleIndices => 6 * PointCount;

    /// <summary>Most rope elements the streams can hold: one per rope spring as built (a broken one drops out, none
    /// is ever added).</summary>
    public int MaxRopes => _ropeSprings.Length;

    /// <summary>Sizes the topology's working arrays and derives everything from the springs as built.</summary>
    private void InitialiseTopology()
    {
        _triangles = new uint[MaxTriangleIndices];
        _springElements = new LineElement[MaxSprings];
        _ropeElements = new LineElement[_ropeSprings.Length];
        _orphans = new PointElement[PointCount];
        _exposedPermeable = new int[PointCount];
        _roped = new bool[PointCount];
        _exposedIndex = new int[_slotCount];
        _windFaces = new byte[_slotCount];
        Array.Fill(_exposedIndex, -1);
        _isTouched = new bool[_slotCount];
        // Room for the slots a heavy blast or fire touches in one tick; more than that and all are brought up to date.
        _touched = new int[Math.Min(_slotCount, 8192)];
        for (int p = 0; p < PointCount; p++)
        {
            UpdateOpenness(SlotOf[p]);
        }

        RefreshStreams();
        RefreshCircuits();
    }

    /// <summary>After breaking, once a tick: the triangles and the structural streams with their digests follow
    /// the springs, and the topology revision rises.</summary>
    private void RefreshStreams()
    {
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
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            for (int d = 0; d < 4; d++)
            {
                if (K[d][g] > 0)
                {
                    _springElements[s++] = new LineElement { ShipId = ShipId, PointIndexA = (uint)p, PointIndexB = (uint)PointOf[g + _offset[d]] };
                }
            }
        }
        SpringCount = s;

        int r = 0;
        Span<bool> roped = _roped;
        roped.Clear();
        foreach (ref readonly var rope in _ropeSprings.AsSpan())
        {
            if (!rope.Active)
            {
                continue;
            }

            _ropeElements[r++] = new LineElement { ShipId = ShipId, PointIndexA = (uint)PointOf[rope.A], PointIndexB = (uint)PointOf[rope.B] };
            roped[PointOf[rope.A]] = true;
            roped[PointOf[rope.B]] = true;
        }
        RopeCount = r;

        int o = 0, damaged = 0;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            bool springs = false;
            for (int d = 0; d < 4 && !springs; d++)
            {
                springs = K[d][g] > 0 || K[d][g - _offset[d]] > 0;
            }

            if (!springs && !roped[p])
            {
                _orphans[o++] = new PointElement { ShipId = ShipId, PointIndex = (uint)p };
            }

            if ((Flags[g] & PointFlags.Damaged) != 0)
            {
                damaged++;
            }
        }
        OrphanCount = o;
        DamagedPointCount = damaged;

        // PERF: FNV is byte-serial, so the spring digest and the topology digest's run over the same springs go
        // side by side, two independent chains in one pass; the elements are words of point indices and ship ids, whose
        // zero upper bytes take one multiplication a run (see Fnv1a.AppendWords).
        ulong th = Fnv1a.AppendWords(Fnv1a.OffsetBasis, Triangles);
        (SpringHash, th) = Fnv1a.AppendWordsPair(Fnv1a.OffsetBasis, th, Words(Springs));
        RopeHash = Fnv1a.AppendWords(Fnv1a.OffsetBasis, Words(Ropes));
        OrphanHash = Fnv1a.AppendWords(Fnv1a.OffsetBasis, Words(Orphans));
        TopologyHash = th == 0 ? 1 : th;
        TopologyRevision++;
        _circuitsDirty = true;
        _streamsDirty = false;
    }

    private static ReadOnlySpan<uint> Words<T>(ReadOnlySpan<T> elements) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.Cast<T, uint>(elements);

    /// <summary>What the incremental bookkeeping keeps, against the same derived from scratch: the first slot whose
    /// openness differs, or null when all agree. For tests of the incremental path.</summary>
    internal string? FindTopologyDrift()
    {
        var inflow = new HashSet<int>();
        for (int n = 0; n < ExposedPermeableCount; n++)
        {
            if (!inflow.Add(_exposedPermeable[n]))
            {
                return $"slot {_exposedPermeable[n]} is listed twice as open to the sea";
            }

            if (_exposedIndex[_exposedPermeable[n]] != n)
            {
                return $"slot {_exposedPermeable[n]} has a stale list index";
            }
        }
        for (int r = 0; r < _runs.Length; r += 2)
        {
            for (int g = _runs[r]; g < _runs[r + 1]; g++)
            {
                if (PointOf[g] < 0)
                {
                    continue;
                }

                int open = 0;
                for (int d = 0; d < 2; d++)
                {
                    if (IsOpen(d, g, g + _offset[d]) || IsOpen(d, g - _offset[d], g - _offset[d]))
                    {
                        open++;
                    }
                }

                bool exposed = open > 0 && (Flags[g] & PointFlags.Rope) == 0;
                if (exposed != ((Flags[g] & PointFlags.Exposed) != 0))
                {
                    return $"slot {g} is marked exposed {!exposed}, is {exposed}";
                }

                bool listed = exposed && (Flags[g] & PointFlags.Permeable) != 0;
                if (listed != inflow.Contains(g))
                {
                    return $"slot {g} listed open to the sea {!listed}, is {listed}";
                }
            }
        }
        return null;
    }

    /// <summary>Whether the edge neighbour across direction d from spring slot <paramref name="owner"/> is
    /// open: a spring that broke, or no spring because the cell <paramref name="other"/> is outside the ship.</summary>
    private bool IsOpen(int d, int owner, int other)
    {
        if (K[d][owner] > 0)
        {
            return false;
        }

        return Original[d][owner] || _outside[other];
    }

    private void Tri(ref int t, int a, int b, int c)
    {
        _triangles[t++] = (uint)PointOf[a];
        _triangles[t++] = (uint)PointOf[b];
        _triangles[t++] = (uint)PointOf[c];
    }
}
