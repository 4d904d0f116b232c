using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Internal friction, 1/s: the share of its points' speed relative to the piece's own rigid motion that
    /// each connected piece of the structure loses per second. The damping along the springs takes the quick
    /// vibrations; a stiff block swaying slowly as a whole on its base (a funnel, a deckhouse) barely stretches a
    /// spring and would ring on for minutes without this.</summary>
    private const float InternalFrictionRate = 0.2f;

    // Per slot, the connected piece it belongs to (-1: none); per piece, its sums in double precision.
    private int[] _rigidOf = [], _rigidParent = [];
    private double[] _rigidMass = [], _rigidX = [], _rigidY = [], _rigidVx = [], _rigidVy = [], _rigidSpin = [], _rigidInertia = [];
    private int _rigidCount;
    /// <summary>Per block of <see cref="Lanes"/> slots from the first slot: the one piece all its points belong to, or
    /// -1 when they belong to several (or it holds none).</summary>
    private int[] _blockPiece = [];
    private bool _rigidsDirty = true;
    private long _rigidsAtBroken = -1;

    /// <summary>Labels the connected pieces: points joined by live springs or ropes are one piece. Only a spring or rope
    /// that breaks (<see cref="BrokenSpringCount"/>) or a spring mended (<see cref="_rigidsDirty"/>) changes them.</summary>
    private void RefreshPieces()
    {
        _rigidsDirty = false;
        _rigidsAtBroken = BrokenSpringCount;
        if (_rigidOf.Length != _slotCount)
        {
            _rigidOf = new int[_slotCount];
            _rigidParent = new int[_slotCount];
            _rigidMass = new double[PointCount]; _rigidX = new double[PointCount]; _rigidY = new double[PointCount];
            _rigidVx = new double[PointCount]; _rigidVy = new double[PointCount];
            _rigidSpin = new double[PointCount]; _rigidInertia = new double[PointCount];
            _pieceSums = new PieceSumColumns(_rigidMass, _rigidX, _rigidY, _rigidVx, _rigidVy, _rigidSpin, _rigidInertia);
            _bandPieceSums = new PieceSumColumns[_bandCount > 1 ? _bandCount : 0];
            for (int k = 0; k < _bandPieceSums.Length; k++)
            {
                _bandPieceSums[k] = new PieceSumColumns(PointCount);
            }
        }
        for (int p = 0; p < PointCount; p++) { int g = SlotOf[p]; _rigidParent[g] = g; }
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            for (int d = 0; d < 4; d++)
            {
                if (K[d][g] > 0f && PointOf[g + _offset[d]] >= 0)
                {
                    Join(g, g + _offset[d]);
                }
            }
        }
        foreach (ref readonly RopeSpring s in _ropeSprings.AsSpan())
        {
            if (s.Active)
            {
                Join(s.A, s.B);
            }
        }

        int n = 0;
        for (int p = 0; p < PointCount; p++)
        {
            _rigidOf[SlotOf[p]] = -1;
        }

        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p], root = Root(g);
            if (_rigidOf[root] < 0)
            {
                _rigidOf[root] = n++;
            }

            _rigidOf[g] = _rigidOf[root];
        }
        _rigidCount = n;
        if (_blockPiece.Length != (_endSlot - _firstSlot) / Lanes)
        {
            _blockPiece = new int[(_endSlot - _firstSlot) / Lanes];
        }

        for (int b = 0; b < _blockPiece.Length; b++)
        {
            int piece = -1;
            for (int g = _firstSlot + b * Lanes; g < _firstSlot + (b + 1) * Lanes; g++)
            {
                if (PointOf[g] < 0)
                {
                    continue;
                }

                if (piece < 0)
                {
                    piece = _rigidOf[g];
                }
                else if (_rigidOf[g] != piece) { piece = -1; break; }
            }
            _blockPiece[b] = piece;
        }
    }

    /// <summary>Between ticks: where the pieces the next friction pass would use differ from a fresh labelling, or
    /// null when they agree (or that pass labels them afresh anyway). For tests of the ticks that keep the labels.</summary>
    internal string? FindPieceDrift()
    {
        if (_rigidsDirty || _rigidsAtBroken != BrokenSpringCount)
        {
            return null;
        }

        int[] kept = [.. SlotOf.Select(g => _rigidOf[g])];
        int keptCount = _rigidCount;
        int[] keptBlocks = [.. _blockPiece];
        RefreshPieces();
        if (_rigidCount != keptCount)
        {
            return $"{keptCount} pieces kept where the ship has {_rigidCount}";
        }

        for (int p = 0; p < PointCount; p++)
        {
            if (_rigidOf[SlotOf[p]] != kept[p])
            {
                return $"point {p} kept piece {kept[p]} where it lies in piece {_rigidOf[SlotOf[p]]}";
            }
        }

        for (int b = 0; b < keptBlocks.Length; b++)
        {
            if (_blockPiece[b] != keptBlocks[b])
            {
                return $"block {b} kept piece {keptBlocks[b]} where it holds {_blockPiece[b]}";
            }
        }

        return null;
    }

    private int Root(int g)
    {
        while (_rigidParent[g] != g)
        {
            _rigidParent[g] = _rigidParent[_rigidParent[g]];
            g = _rigidParent[g];
        }
        return g;
    }

    private void Join(int a, int b)
    {
        int ra = Root(a), rb = Root(b);
        if (ra != rb)
        {
            _rigidParent[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
    }

    /// <summary>Once a tick: each piece's points give up a share of their speed relative to the piece's rigid motion
    /// (its centre's velocity and its spin). Those relative speeds carry no momentum and no angular momentum about the
    /// centre, so the piece's momentum and spin are kept: the friction calms the piece and never moves it.</summary>
    /// <remarks>PERF: one pass gathers each piece's sums about the ship's origin, in double precision, and the sums
    /// about its centre follow from them (the parallel axis theorem); a second pass applies the friction. Both walk the
    /// occupied runs in slot order, so the columns stream through the caches; an empty slot has no mass and is
    /// skipped. The sums of the piece being walked stay in registers until the walk reaches another piece (they are
    /// the same sums in the same order), and the friction goes on a vector of points at a time wherever a block of
    /// slots belongs to one piece (the same arithmetic in double precision, lane by lane).</remarks>
    internal void DampPieces()
    {
        float share = InternalFrictionRate * _physics.BondDamping * SimulationConstants.TickSeconds;
        if (!(share > 0f))
        {
            return;
        }

        if (_rigidsDirty || _rigidsAtBroken != BrokenSpringCount)
        {
            RefreshPieces();
        }

        int n = _rigidCount;
        GatherPieceSums();
        for (int k = 0; k < n; k++)
        {
            double m = _rigidMass[k];
            if (m <= 0)
            {
                continue;
            }

            double cx = _rigidX[k] / m, cy = _rigidY[k] / m, vx = _rigidVx[k] / m, vy = _rigidVy[k] / m;
            double spin = _rigidSpin[k] - m * (cx * vy - cy * vx);
            double inertia = _rigidInertia[k] - m * (cx * cx + cy * cy);
            _rigidX[k] = cx; _rigidY[k] = cy; _rigidVx[k] = vx; _rigidVy[k] = vy;
            _rigidSpin[k] = inertia > 0 ? spin / inertia : 0;
        }
        ApplyPieceFriction(share);
    }

    /// <summary>A piece's seven sums, a column each, indexed by piece.</summary>
    private sealed class PieceSumColumns(double[] mass, double[] x, double[] y, double[] vx, double[] vy, double[] spin, double[] inertia)
    {
        public readonly double[] Mass = mass, X = x, Y = y, Vx = vx, Vy = vy, Spin = spin, Inertia = inertia;

        public PieceSumColumns(int pieces)
            : this(new double[pieces], new double[pieces], new double[pieces], new double[pieces], new double[pieces], new double[pieces], new double[pieces])
        {
        }

        public void Clear(int n)
        {
            Array.Clear(Mass, 0, n); Array.Clear(X, 0, n); Array.Clear(Y, 0, n);
            Array.Clear(Vx, 0, n); Array.Clear(Vy, 0, n); Array.Clear(Spin, 0, n); Array.Clear(Inertia, 0, n);
        }

        /// <summary>Another set of sums added to these, piece by piece.</summary>
        public void Add(PieceSumColumns other, int n)
        {
            for (int k = 0; k < n; k++)
            {
                Mass[k] += other.Mass[k]; X[k] += other.X[k]; Y[k] += other.Y[k];
                Vx[k] += other.Vx[k]; Vy[k] += other.Vy[k]; Spin[k] += other.Spin[k]; Inertia[k] += other.Inertia[k];
            }
        }
    }

    /// <summary>The ship's pieces' sums (the columns the friction reads), and on the row bands each band's own.</summary>
    private PieceSumColumns _pieceSums = new([], [], [], [], [], [], []);
    private PieceSumColumns[] _bandPieceSums = [];

    /// <summary>Each piece's sums about the ship's origin. On a ship of one band, over its points in slot order; on the
    /// row bands, each band's sums over its own points in slot order, added together band after band, on any number
    /// of threads the same sums.</summary>
    /// <remarks>The order of a sum is its rounding: summed band by band, a piece's sums differ in their last bits from
    /// the sums in one walk, and the friction they steer moves the points by as much. Which thread walks a band never
    /// changes the band's sums, and the bands' sums are always added in the same order.</remarks>
    private void GatherPieceSums()
    {
        int n = _rigidCount;
        _pieceSums.Clear(n);
        if (_bandPieceSums.Length == 0)
        {
            GatherPieceSums(_runs, _pieceSums);
            return;
        }

        if (_pool is { } pool)
        {
            pool.Run(this, BandPieceSums, _bandCount, default, LaneLimit);
        }
        else
        {
            for (int k = 0; k < _bandCount; k++)
            {
                GatherBandPieceSums(k);
            }
        }

        foreach (var band in _bandPieceSums)
        {
            _pieceSums.Add(band, n);
        }
    }

    /// <summary>Band item: the sums of the pieces over the band's own points.</summary>
    private void GatherBandPieceSums(int band)
    {
        var into = _bandPieceSums[band];
        into.Clear(_rigidCount);
        int from = _rowPieces[_bandRows[band]], to = _rowPieces[_bandRows[band + 1]];
        GatherPieceSums(_pieces.AsSpan(2 * from, 2 * (to - from)), into);
    }

    /// <summary>The pieces' sums over the points of the whole blocks of the ranges [a, b) (pairs), in slot order, added
    /// to <paramref name="into"/>.</summary>
    /// <remarks>PERF: the walk's piece keeps its seven sums in the lanes of two vectors (see <see cref="RunningSums"/>):
    /// (m, m x, m y, m vx) and (m vy, m (x vy − y vx), m (x² + y²), unused). The masses (one division a point) and the
    /// terms are worked out four slots at a time, and four slots of the walk's piece go in without a test.</remarks>
    private void GatherPieceSums(ReadOnlySpan<int> ranges, PieceSumColumns into)
    {
        ref float invMass = ref InvMass[0], px = ref Px[0], py = ref Py[0], vxs = ref Vx[0], vys = ref Vy[0];
        ref int pieceOf = ref _rigidOf[0];
        int current = -1;
        var moments = Vector256<double>.Zero;
        var turning = Vector256<double>.Zero;
        var one = Vector256.Create(1.0);
        for (int r = 0; r < ranges.Length; r += 2)
        {
            // The runs are whole blocks of slots, so they hold whole fours.
            for (int g = ranges[r]; g < ranges[r + 1]; g += 4)
            {
                nuint i = (nuint)g;
                var inv = Vector128.LoadUnsafe(ref invMass, i);
                uint live = Vector128.GreaterThan(inv, Vector128<float>.Zero).ExtractMostSignificantBits();
                if (live == 0)
                {
                    continue;
                }

                var m = one / RunningSums.Widen(inv);
                var x = RunningSums.Widen(Vector128.LoadUnsafe(ref px, i));
                var y = RunningSums.Widen(Vector128.LoadUnsafe(ref py, i));
                var vx = RunningSums.Widen(Vector128.LoadUnsafe(ref vxs, i));
                var vy = RunningSums.Widen(Vector128.LoadUnsafe(ref vys, i));
                var a0 = m;
                var a1 = m * x;
                var a2 = m * y;
                var a3 = m * vx;
                var b0 = m * vy;
                var b1 = m * (x * vy - y * vx);
                var b2 = m * (x * x + y * y);
                var b3 = Vector256<double>.Zero;
                RunningSums.Transpose(ref a0, ref a1, ref a2, ref a3);
                RunningSums.Transpose(ref b0, ref b1, ref b2, ref b3);
                var pieces = Vector128.LoadUnsafe(ref pieceOf, i);
                if (live == 0b1111 && current >= 0 && Vector128.EqualsAll(pieces, Vector128.Create(current)))
                {
                    moments += a0; turning += b0;
                    moments += a1; turning += b1;
                    moments += a2; turning += b2;
                    moments += a3; turning += b3;
                    continue;
                }
                TakePieceTerms(into, live & 1, pieces.GetElement(0), a0, b0, ref current, ref moments, ref turning);
                TakePieceTerms(into, live & 2, pieces.GetElement(1), a1, b1, ref current, ref moments, ref turning);
                TakePieceTerms(into, live & 4, pieces.GetElement(2), a2, b2, ref current, ref moments, ref turning);
                TakePieceTerms(into, live & 8, pieces.GetElement(3), a3, b3, ref current, ref moments, ref turning);
            }
        }
        if (current >= 0)
        {
            StorePieceSums(into, current, moments, turning);
        }
    }

    /// <summary>One slot's terms into its piece's sums, when it holds mass; a slot of another piece than the walk's puts
    /// the walk's sums away and takes up its own piece's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TakePieceTerms(PieceSumColumns into, uint live, int k, Vector256<double> momentTerms, Vector256<double> turningTerms,
        ref int current, ref Vector256<double> moments, ref Vector256<double> turning)
    {
        if (live == 0)
        {
            return;
        }

        if (k != current)
        {
            if (current >= 0)
            {
                StorePieceSums(into, current, moments, turning);
            }

            current = k;
            moments = Vector256.Create(into.Mass[k], into.X[k], into.Y[k], into.Vx[k]);
            turning = Vector256.Create(into.Vy[k], into.Spin[k], into.Inertia[k], 0d);
        }
        moments += momentTerms;
        turning += turningTerms;
    }

    private static void StorePieceSums(PieceSumColumns into, int k, Vector256<double> moments, Vector256<double> turning)
    {
        into.Mass[k] = moments.GetElement(0); into.X[k] = moments.GetElement(1); into.Y[k] = moments.GetElement(2);
        into.Vx[k] = moments.GetElement(3); into.Vy[k] = turning.GetElement(0); into.Spin[k] = turning.GetElement(1);
        into.Inertia[k] = turning.GetElement(2);
    }

    /// <summary>The piece of slot g (-1: none) as the friction last labelled them, and how many pieces there are.</summary>
    internal int PieceOf(int g) => _rigidOf[g];
    internal int PieceCount => _rigidCount;

    /// <summary>For tests of <see cref="GatherPieceSums"/>: the sums of every piece cleared, gathered afresh and read
    /// back, piece by piece (m, m x, m y, m vx, m vy, m (x vy − y vx), m (x² + y²)).</summary>
    internal double[][] GatherPieceSumsAfresh()
    {
        if (_rigidsDirty || _rigidsAtBroken != BrokenSpringCount)
        {
            RefreshPieces();
        }

        double[][] sums = [_rigidMass, _rigidX, _rigidY, _rigidVx, _rigidVy, _rigidSpin, _rigidInertia];
        GatherPieceSums();
        return [.. sums.Select(column => column[.._rigidCount])];
    }

    private void ApplyPieceFriction(float share)
    {
        _frictionShare = share;
        if (_pool is { } pool) { pool.Run(this, BandFriction, _bandCount, default, LaneLimit); return; }
        for (int r = 0; r < _runs.Length; r += 2)
        {
            ApplyPieceFriction(_runs[r], _runs[r + 1]);
        }
    }

    private float _frictionShare;

    /// <summary>The friction on the points of the whole blocks [a, b).</summary>
    private void ApplyPieceFriction(int a, int b)
    {
        float share = _frictionShare;
        int lanes = Vector<float>.Count;
        var vShare = Vector.Create((double)share);
        ref float invMass = ref InvMass[0], px = ref Px[0], py = ref Py[0], vxs = ref Vx[0], vys = ref Vy[0];
        {
            for (int block = a; block < b; block += Lanes)
            {
                int k = _blockPiece[(block - _firstSlot) / Lanes];
                if (k < 0)
                {
                    for (int g = block; g < block + Lanes; g++)
                    {
                        ApplyPieceFriction(share, g);
                    }

                    continue;
                }
                var cx = Vector.Create(_rigidX[k]);
                var cy = Vector.Create(_rigidY[k]);
                var w = Vector.Create(_rigidSpin[k]);
                var rigidVx = Vector.Create(_rigidVx[k]);
                var rigidVy = Vector.Create(_rigidVy[k]);
                for (int g = block; g < block + Lanes; g += lanes)
                {
                    nuint i = (nuint)g;
                    var live = Vector.GreaterThan(Vector.LoadUnsafe(ref invMass, i), Vector<float>.Zero);
                    var vx = Vector.LoadUnsafe(ref vxs, i);
                    var vy = Vector.LoadUnsafe(ref vys, i);
                    Vector.Widen(Vector.LoadUnsafe(ref px, i), out var xLo, out var xHi);
                    Vector.Widen(Vector.LoadUnsafe(ref py, i), out var yLo, out var yHi);
                    Vector.Widen(vx, out var vxLo, out var vxHi);
                    Vector.Widen(vy, out var vyLo, out var vyHi);
                    // The same steps as for one point: its offset from the centre, the rigid motion there, the share.
                    var rxLo = xLo - cx; var rxHi = xHi - cx;
                    var ryLo = yLo - cy; var ryHi = yHi - cy;
                    var dxLo = vShare * (vxLo - (rigidVx - w * ryLo));
                    var dxHi = vShare * (vxHi - (rigidVx - w * ryHi));
                    var dyLo = vShare * (vyLo - (rigidVy + w * rxLo));
                    var dyHi = vShare * (vyHi - (rigidVy + w * rxHi));
                    Vector.ConditionalSelect(live, vx - Vector.Narrow(dxLo, dxHi), vx).StoreUnsafe(ref vxs, i);
                    Vector.ConditionalSelect(live, vy - Vector.Narrow(dyLo, dyHi), vy).StoreUnsafe(ref vys, i);
                }
            }
        }
    }

    private void ApplyPieceFriction(float share, int g)
    {
        if (!(InvMass[g] > 0f))
        {
            return;
        }

        int k = _rigidOf[g];
        double rx = Px[g] - _rigidX[k], ry = Py[g] - _rigidY[k], w = _rigidSpin[k];
        double rigidX = _rigidVx[k] - w * ry, rigidY = _rigidVy[k] + w * rx;
        Vx[g] -= (float)(share * (Vx[g] - rigidX));
        Vy[g] -= (float)(share * (Vy[g] - rigidY));
    }
}
