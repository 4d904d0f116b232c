using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Substeps per tick (1/704 s each): enough that long hulls and masts hold their shape and no catalogue
    /// ship breaks a spring riding the default sea (at ten the pirate frigate's rigging parts).</summary>
    public const int Substeps = 11;
    /// <summary>The substeps a tick the tables' stiffness stands for: a constraint's share of its error in a substep is a
    /// physical stiffness that goes with 1 / (substep length)², so with other substeps the share is taken for the
    /// stiffness it stands for at these (see <see cref="UpdateTickStiffness"/>).</summary>
    private const int TableSubsteps = 12;
    /// <summary>Water drag on submerged points, 1/s.</summary>
    private const float WaterDragRate = 0.9f;
    private const float AirDragRate = 0.02f;
    /// <summary>A body with wing panels meets the air through them and its open faces; it keeps only a trace of the
    /// plain drag, which would otherwise hold an aircraft back by an eighth of its weight at cruise.</summary>
    private const float WingedAirDragRate = 0.002f;
    /// <summary>Damping of the vertical motion of submerged points against the surface's own, 1/s: the waves a
    /// heaving or pitching hull makes carry its energy away. Against the water's motion, not still water, so it
    /// calms a hull's own rocking without holding it back from riding the swell.</summary>
    private const float HeaveDragRate = 1f;
    private const float FloorFriction = 0.6f;

    /// <summary>One substep: forces and prediction, the springs (Gauss–Seidel), floor and bounds, row by row in one
    /// sweep (see <see cref="SweepRows"/>), then the bending chains (see <see cref="SolveBeams"/>) and the ropes.</summary>
    private void Substep(float dt)
    {
        var c = new SubstepConstants(this, dt);
        bool sweep = _bandCount <= 1 || !RowBandsEnabled || _sweepWhole;
        if (sweep)
        {
            SweepRows(0, _rowCount, in c);
        }
        else if (_pool is { } pool)
        {
            pool.Run(this, 0, _bandCount, in c, LaneLimit);
            pool.Run(this, 1, _bandCount - 1, in c, LaneLimit);
        }
        else
        {
            for (int k = 0; k < _bandCount; k++)
            {
                long start = RowBandTrace.On ? RowBandTrace.Now() : 0;
                RunBandItem(0, k, in c);
                if (RowBandTrace.On)
                {
                    RowBandTrace.Record(-1, 0, k, 0, start, RowBandTrace.Now());
                }
            }

            for (int k = 0; k + 1 < _bandCount; k++)
            {
                long start = RowBandTrace.On ? RowBandTrace.Now() : 0;
                RunBandItem(1, k, in c);
                if (RowBandTrace.On)
                {
                    RowBandTrace.Record(-1, 1, k, 0, start, RowBandTrace.Now());
                }
            }
        }
        SolveBeams(1f / dt, eastDone: !sweep && _pool is not null);
        if (_ropeSprings.Length > 0)
        {
            RelaxRopes(1f / dt);
        }
    }

    /// <summary>The row stages of a substep, in the order every row goes through them: predict, the eight spring
    /// passes (E in two colours, then N, NE, NW each in two), then relax: the corrections into the positions and
    /// velocities, floor and bounds.</summary>
    internal const int StageCount = 10;
    private const int StageRelax = 9;
    /// <summary>Rows below and above its own that a stage reads or writes: the N, NE and NW springs reach the row
    /// above.</summary>
    private static readonly int[] StageBelow = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
    private static readonly int[] StageAbove = [0, 0, 0, 1, 1, 1, 1, 1, 1, 0];
    /// <summary>When a row's stage runs in the sweep: stage s of row r at step r + lag[s]. A stage reads and writes
    /// the rows of its footprint; every stage that shares a row with an earlier stage of another row comes at a
    /// later step, or at the same step after it, so the sweep computes exactly what running each stage over the
    /// whole ship in turn would, while a few rows at a time stay in the caches.</summary>
    /// <remarks>PERF: each lag is the least that order allows, so stages that keep to their own row (the prediction,
    /// the E springs, the relaxation) run in the same step as the stage before them: the rows in flight, whose
    /// columns all have to stay in the caches, are 7 rather than 10.</remarks>
    private static readonly int[] StageLag = SweepLags();

    private static int[] SweepLags()
    {
        var lag = new int[StageCount];
        for (int s = 1; s < StageCount; s++)
        {
            for (int e = 0; e < s; e++)
            {
                lag[s] = Math.Max(lag[s], lag[e] + StageAbove[s] + StageBelow[e]);
            }
        }
        return lag;
    }

    /// <summary>Row bands, for large ships: the rows split into a few bands whose substeps run on several threads at
    /// once. A band runs first the stages of its rows that need nothing from its neighbours' rows in this substep
    /// (all of them but a wedge at each seam, wider for the later stages: a stage reaches a row beyond the stage
    /// before it); once every band is done, the wedges around each seam, which reach no other seam. Every stage
    /// of every row still runs after everything it reads and before everything that reads it, so the results are
    /// those of the single sweep, bit for bit, on any number of threads.</summary>
    /// <remarks>A band is at least <see cref="MinBandRows"/> rows: the wedges at its seams (6 rows each side for the
    /// relaxation) leave it rows of its own, and two seams, which run at once, never reach each other's rows.</remarks>
    private const int MinBandRows = 16, MaxBands = 4, MinBandedSlots = 20000;
    /// <summary>What a piece of a row costs a substep beyond its slots, in slots: the ten stages' calls, each setting up
    /// its columns and constants (measured on the Titanic: some 100 ns a piece against 1.7 ns a slot).</summary>
    private const int PieceWork = 24;
    private int _bandCount;
    /// <summary>The first row of each band, and one more entry closing the last.</summary>
    private int[] _bandRows = [];
    /// <summary>Off, every ship runs the single sweep (for tests that compare the two).</summary>
    internal static bool RowBandsEnabled { get; set; } = true;

    /// <summary>Off, the N, NE and NW passes take one vector at a time (for tests that compare the two).</summary>
    internal static bool SpringPairsEnabled { get; set; } = true;

    /// <summary>Off, the relaxation takes every vector through the floor's and the bounds' clamps, also those none of whose
    /// points touches them (for tests that compare the two).</summary>
    internal static bool RelaxClearVectorsEnabled { get; set; } = true;

    /// <summary>Off, the E springs' two colours take a pass each (for tests that compare the two).</summary>
    internal static bool EastColoursInOnePassEnabled { get; set; } = true;

    /// <summary>The E springs' colours go in one pass where the vectors are wide enough to pack a pair's evens and odds.</summary>
    private static bool EastColoursInOnePass => EastColoursInOnePassEnabled && Vector<float>.Count == 8 && Avx2.IsSupported;

    /// <summary>Off, the spring passes keep to the build's vectors where the processor has AVX-512 (for tests that compare
    /// the two).</summary>
    internal static bool WideSpringPassesEnabled { get; set; } = true;

    /// <summary>The N, NE and NW springs' pairs and the E springs' one pass go in 512-bit vectors, two of the build's to
    /// one, where the build's vectors are 256 bits and the processor has AVX-512 (the AVX-512 build: its
    /// <see cref="Vector{T}"/> stays at 256 bits for the other passes).</summary>
    private static bool WideSpringPasses => WideSpringPassesEnabled && Vector<float>.Count == 8 && Avx512F.IsSupported;

    /// <summary>Threads the row bands may use, the ticking one included; 0 is the pool's own number.</summary>
    internal int LaneLimit { get; set; }
    /// <summary>Bands the ship's rows are split into (1: the single sweep).</summary>
    internal int RowBandCount => _bandCount;
    /// <summary>The first slot of a band's rows.</summary>
    internal int RowBandFirstSlot(int band) => _firstSlot + _bandRows[band] * _stride;
    /// <summary>Per band, then per seam: each stage's rows [lo, hi), StageCount to an item.</summary>
    private int[] _bandLo = [], _bandHi = [], _seamLo = [], _seamHi = [];
    private RowBandPool? _pool;
    /// <summary>This tick runs the single sweep: the ticking thread alone keeps up, or the bands' threads were found
    /// slower at the moment (see <see cref="RowBandChooser"/>).</summary>
    private bool _sweepWhole;

    /// <summary>Rows a band leaves to the seam below it (per stage) and above it: the closure of the stages' reach.</summary>
    private static readonly int[] SeamBelow = SeamMargins(above: false), SeamAbove = SeamMargins(above: true);

    private static int[] SeamMargins(bool above)
    {
        var m = new int[StageCount];
        for (int s = 0; s < StageCount; s++)
        {
            for (int e = 0; e < s; e++)
            {
                m[s] = Math.Max(m[s], m[e] + (above ? StageAbove[s] + StageBelow[e] : StageBelow[s] + StageAbove[e]));
            }
        }

        return m;
    }

    private void PlanBands()
    {
        int n = OccupiedSlotCount < MinBandedSlots ? 1 : Math.Clamp(_rowCount / MinBandRows, 1, MaxBands);
        _bandCount = n;
        if (n <= 1)
        {
            return;
        }

        _bandRows = SplitRowsBySlots(n);
        _bandLo = new int[n * StageCount]; _bandHi = new int[n * StageCount];
        _seamLo = new int[(n - 1) * StageCount]; _seamHi = new int[(n - 1) * StageCount];
        for (int k = 0; k < n; k++)
        {
            int b0 = _bandRows[k], b1 = _bandRows[k + 1];
            for (int s = 0; s < StageCount; s++)
            {
                _bandLo[k * StageCount + s] = b0 + (k > 0 ? SeamBelow[s] : 0);
                _bandHi[k * StageCount + s] = b1 - (k < n - 1 ? SeamAbove[s] : 0);
                if (k == n - 1)
                {
                    continue;
                }

                _seamLo[k * StageCount + s] = b1 - SeamAbove[s];
                _seamHi[k * StageCount + s] = b1 + SeamBelow[s];
            }
        }
    }

    /// <summary>The rows cut into <paramref name="bands"/> bands of much the same work (their occupied slots, and
    /// <see cref="PieceWork"/> for each piece of a row), each at least <see cref="MinBandRows"/> rows.</summary>
    /// <remarks>PERF: a band's work is its slots, not its rows. Cut into equal numbers of rows, the Titanic's bands held
    /// 15,000, 12,500, 3,100 and 1,500 slots (the hull below, the funnels and masts above), and the substep waited on
    /// the band of the hull. Cut by slots alone, the band of the funnels and masts (rows 50-118, 8,200 slots in 307
    /// pieces, where the hull's bands have 16-18 pieces each) took 42 us a substep on one thread against 13-16 for the
    /// others: each piece costs every stage a call.</remarks>
    private int[] SplitRowsBySlots(int bands)
    {
        var slots = new long[_rowCount + 1];
        for (int row = 0; row < _rowCount; row++)
        {
            long n = 0;
            for (int piece = _rowPieces[row]; piece < _rowPieces[row + 1]; piece++)
            {
                n += _pieces[2 * piece + 1] - _pieces[2 * piece] + PieceWork;
            }

            slots[row + 1] = slots[row] + n;
        }

        var split = new int[bands + 1];
        split[bands] = _rowCount;
        for (int k = 1; k < bands; k++)
        {
            // The first row at which the bands below hold their share, with room for this band and those above.
            int row = split[k - 1] + MinBandRows;
            while (row < _rowCount && slots[row] * bands < slots[_rowCount] * k)
            {
                row++;
            }

            split[k] = Math.Min(row, _rowCount - (bands - k) * MinBandRows);
        }

        return split;
    }

    /// <summary>Item of a band round: phase 0 runs band <paramref name="item"/>'s own stages, phase 1 the seam above it.</summary>
    internal void RunBandItem(int phase, int item, in SubstepConstants c)
    {
        if (phase >= FirstTickPhase) { RunTickBandItem(phase, item); return; }
        int at = item * StageCount;
        if (phase == 0)
        {
            SweepStages(_bandLo.AsSpan(at, StageCount), _bandHi.AsSpan(at, StageCount), in c);
        }
        else
        {
            SweepStages(_seamLo.AsSpan(at, StageCount), _seamHi.AsSpan(at, StageCount), in c);
        }

        // On the bands' threads, the rows this item leaves final are bent along E at once, on the same thread.
        if (_pool is not null)
        {
            long start = RowBandTrace.On ? RowBandTrace.Now() : 0;
            SolveEastRegion(2 * item + phase, c.InvDtScalar);
            if (RowBandTrace.On)
            {
                RowBandTrace.Record(-1, 100 + phase, item, 0, start, RowBandTrace.Now());
            }
        }
    }

    /// <summary>The whole substep of the rows [from, to), in the sweep's order.</summary>
    private void SweepRows(int from, int to, in SubstepConstants c)
    {
        var k = new SubstepColumns(this);
        int last = to - 1 + StageLag[StageCount - 1];
        for (int t = from; t <= last; t++)
        {
            for (int s = 0; s < StageCount; s++)
            {
                int r = t - StageLag[s];
                if (r >= from && r < to && StageWorks(s, r, in c))
                {
                    RunStage(s, r, in c, in k);
                }
            }
        }
    }

    /// <summary>Runs each stage s on its rows [rowLo[s], rowHi[s]), in the sweep's order.</summary>
    internal void SweepStages(ReadOnlySpan<int> rowLo, ReadOnlySpan<int> rowHi, in SubstepConstants c)
    {
        int from = int.MaxValue, to = int.MinValue;
        for (int s = 0; s < StageCount; s++)
        {
            if (rowHi[s] <= rowLo[s])
            {
                continue;
            }

            from = Math.Min(from, rowLo[s] + StageLag[s]);
            to = Math.Max(to, rowHi[s] - 1 + StageLag[s]);
        }

        var k = new SubstepColumns(this);
        for (int t = from; t <= to; t++)
        {
            for (int s = 0; s < StageCount; s++)
            {
                int r = t - StageLag[s];
                if (r >= rowLo[s] && r < rowHi[s] && StageWorks(s, r, in c))
                {
                    RunStage(s, r, in c, in k);
                }
            }
        }
    }

    /// <summary>Whether a stage has work on a row: the N, NE and NW passes take only the rows of their colour, and the
    /// second E stage none when the first takes both colours.</summary>
    /// <remarks>PERF: asked before the call, four of a row's ten stages are not called at all.</remarks>
    private static bool StageWorks(int stage, int row, in SubstepConstants c) => stage switch
    {
        2 => !c.EastInOnePass,
        > 2 and < StageRelax => (row & 1) == ((stage - 3) & 1),
        _ => true,
    };

    /// <summary>A stage on a row that has work for it (<see cref="StageWorks"/>), piece by piece.</summary>
    private void RunStage(int stage, int row, in SubstepConstants c, in SubstepColumns k)
    {
        for (int piece = _rowPieces[row]; piece < _rowPieces[row + 1]; piece++)
        {
            int a = _pieces[2 * piece], b = _pieces[2 * piece + 1];
            switch (stage)
            {
                case 0:
                    Predict(in k, a, b, in c);
                    break;
                case 1:
                case 2:
                    // The E springs' colours: the parity of the cell's index in the bordered grid, counted row by row.
                    int parity = (stage - 1) ^ (row * (Width + 2) & 1);
                    if (c.EastInOnePass)
                    {
                        ProjectEastSpringsBothColours(in k.East, a, b, evenFirst: parity == 0, c.Wide);
                    }
                    else
                    {
                        ProjectEastSprings(in k.East, a, b, parity == 0 ? EvenLanes : OddLanes, odd: parity != 0);
                    }

                    break;
                case StageRelax:
                    RelaxSprings(in k, a, b, in c);
                    break;
                default:
                    // N, NE and NW springs by the parity of their lower row, so no two in one colour share a point.
                    int d = (stage - 3) / 2;
                    ProjectSprings(in d == 0 ? ref k.North : ref d == 1 ? ref k.NorthEast : ref k.NorthWest, a, b, c.SpringPairs, c.Wide);
                    break;
            }
        }
    }

    /// <summary>What every stage of one substep needs, set up once.</summary>
    internal readonly struct SubstepConstants
    {
        public readonly Vector<float> Dt, InvDt, WaterDrag, HeaveDrag, AirDrag, Friction, MinX, MaxX, MaxY, Buoyancy;
        public readonly float InvCell;
        /// <summary>1 / substep, as the bending chains take it.</summary>
        public readonly float InvDtScalar;
        /// <summary>The E springs' two colours in one pass, taken once a substep so both E stages of a row agree.</summary>
        public readonly bool EastInOnePass;
        /// <summary>The switches of the N, NE and NW passes' pairs and of the relaxation's clear vectors, read here once a
        /// substep.</summary>
        /// <remarks>PERF: read in the kernels, a switch (a static of this class) took a check of the class's
        /// initialisation, whose call, though never made, clobbers the registers that a call may: every column's
        /// address and constant vector live across it went to the stack and was loaded again on every pass of the
        /// loop (eight loads a pair of vectors in the N, NE and NW passes, ten a vector in the relaxation).</remarks>
        public readonly bool SpringPairs, RelaxClearVectors;
        /// <summary>The spring passes take 512-bit vectors (<see cref="WideSpringPasses"/>).</summary>
        public readonly bool Wide;

        public SubstepConstants(ShipBody ship, float dt)
        {
            Dt = Vector.Create(dt);
            InvDt = Vector.Create(1f / dt);
            InvDtScalar = 1f / dt;
            WaterDrag = Vector.Create(WaterDragRate * dt);
            HeaveDrag = Vector.Create(HeaveDragRate * dt);
            AirDrag = Vector.Create(1f - (ship._airSurfaces.Length > 0 ? WingedAirDragRate : AirDragRate) * dt);
            Friction = Vector.Create(1f - FloorFriction);
            MaxX = Vector.Create(ship.LocalX(SimulationConstants.WorldSpanX * 0.5f - 1f));
            MinX = Vector.Create(ship.LocalX(-SimulationConstants.WorldSpanX * 0.5f + 1f));
            MaxY = Vector.Create(SimulationConstants.WorldSpanY * 0.5f - 1f);
            InvCell = 1f / ship._cellSize;
            Buoyancy = Vector.Create(ship._physics.Buoyancy);
            EastInOnePass = EastColoursInOnePass;
            SpringPairs = SpringPairsEnabled;
            RelaxClearVectors = RelaxClearVectorsEnabled;
            Wide = WideSpringPasses;
        }
    }

    /// <summary>The columns the row stages read and write, found once a substep by the thread that sweeps the rows: the
    /// points' columns and each direction's springs (<see cref="SpringColumns"/>).</summary>
    /// <remarks>PERF: found in each stage's call (every column's length checked, the jagged stiffness columns, the
    /// direction's offset and rest length from two more arrays), the set-up took some 45 instructions before the N
    /// passes' loop, 20 this way; the tick did not move, the set-up overlapping the loops.</remarks>
    private readonly ref struct SubstepColumns
    {
        public readonly ref float Px, Py, Qx, Qy, Vx, Vy, Ex, Ey;
        public readonly ref float InvMass, Buoyancy, Weight, SurfaceY, SurfaceVy, Fx, Fy, FloorY;
        public readonly SpringColumns East, North, NorthEast, NorthWest;

        public SubstepColumns(ShipBody ship)
        {
            Px = ref ship.Px[0]; Py = ref ship.Py[0]; Qx = ref ship.Qx[0]; Qy = ref ship.Qy[0];
            Vx = ref ship.Vx[0]; Vy = ref ship.Vy[0]; Ex = ref ship._moveX[0]; Ey = ref ship._moveY[0];
            InvMass = ref ship.InvMass[0]; Buoyancy = ref ship.Buoyancy[0]; Weight = ref ship.Weight[0];
            SurfaceY = ref ship.SurfaceY[0]; SurfaceVy = ref ship.SurfaceVy[0]; Fx = ref ship.Fx[0]; Fy = ref ship.Fy[0];
            FloorY = ref ship.FloorY[0];
            East = new SpringColumns(ship, 0);
            North = new SpringColumns(ship, 1);
            NorthEast = new SpringColumns(ship, 2);
            NorthWest = new SpringColumns(ship, 3);
        }
    }

    /// <summary>One direction's springs for its passes: the positions and corrections they move, each spring's
    /// stiffness at its near and far end, the far end's offset and the rest length.</summary>
    private readonly ref struct SpringColumns
    {
        public readonly ref float Qx, Qy, Ex, Ey, KNear, KFar;
        public readonly nuint Offset;
        public readonly float Rest;

        public SpringColumns(ShipBody ship, int d)
        {
            Qx = ref ship.Qx[0]; Qy = ref ship.Qy[0]; Ex = ref ship._moveX[0]; Ey = ref ship._moveY[0];
            KNear = ref ship._kNear[d][0];
            KFar = ref ship._kFar[d][0];
            Offset = (nuint)ship._offset[d];
            Rest = ship._restLength[d];
        }
    }

    private static readonly Vector<float> EvenLanes = LaneMask(lane => (lane & 1) == 0);
    private static readonly Vector<float> OddLanes = LaneMask(lane => (lane & 1) == 1);

    private static Vector<float> LaneMask(Func<int, bool> on)
    {
        var bits = new int[Vector<int>.Count];
        for (int lane = 0; lane < bits.Length; lane++)
        {
            bits[lane] = on(lane) ? -1 : 0;
        }

        return Vector.AsVectorSingle(new Vector<int>(bits));
    }

    private static void Predict(in SubstepColumns k, int a, int b, in SubstepConstants c)
    {
        // PERF: a vector of points per instruction (Vector<float>: the width the library was built for, 4 or 8
        // lanes, never a software fallback); every column is contiguous and the loop has no branches.
        var vDt = c.Dt;
        var vInvCell = Vector.Create(c.InvCell);
        var vHalf = Vector.Create(0.5f);
        var vZero = Vector<float>.Zero;
        var vOne = Vector.Create(1f);
        var vWaterDrag = c.WaterDrag;
        var vAirDrag = c.AirDrag;
        // PERF: a point wholly in the air (share 0) or wholly in the water (share 1) takes one of two drags, each the
        // same division as in the loop, done once: a vector with no point at the water line needs no division.
        var dragInAir = vAirDrag / LaneMath.MultiplyAdd(vWaterDrag, vZero, vOne);
        var dragInWater = vAirDrag / LaneMath.MultiplyAdd(vWaterDrag, vOne, vOne);
        ref float px = ref k.Px, py = ref k.Py, qx = ref k.Qx, qy = ref k.Qy, vx = ref k.Vx, vy = ref k.Vy;
        ref float w = ref k.InvMass, b0 = ref k.Buoyancy, weight = ref k.Weight, sy = ref k.SurfaceY, fx = ref k.Fx, fy = ref k.Fy;
        ref float svy = ref k.SurfaceVy;
        var vHeave = c.HeaveDrag;
        var vBuoyancy = c.Buoyancy;
        for (int g = a; g < b; g += Vector<float>.Count)
        {
            nuint i = (nuint)g;
            var y = Vector.LoadUnsafe(ref py, i);
            var wi = Vector.LoadUnsafe(ref w, i);
            // A sum with 0.5 is never −0, so the clamps are the plain ones.
            var share = LaneMath.AtMost(LaneMath.AtLeast(LaneMath.MultiplyAdd(Vector.LoadUnsafe(ref sy, i) - y, vInvCell, vHalf), vZero), vOne);
            var ax = Vector.LoadUnsafe(ref fx, i) * wi;
            var ay = (LaneMath.MultiplyAdd(Vector.LoadUnsafe(ref b0, i) * share, vBuoyancy, Vector.LoadUnsafe(ref fy, i)) - Vector.LoadUnsafe(ref weight, i)) * wi;
            var inWater = Vector.Equals(share, vOne);
            var inAir = Vector.Equals(share, vZero);
            // PERF: the whole-lane masks tested and blended directly (a static vector of ones costs a check of its
            // class's initialisation every time it is read).
            var drag = Vector.EqualsAll(Vector.BitwiseOr(inAir, inWater), Vector<int>.AllBitsSet)
                ? LaneMath.Select(inWater, dragInWater, dragInAir)
                : vAirDrag / LaneMath.MultiplyAdd(vWaterDrag, share, vOne);
            var nvx = LaneMath.MultiplyAdd(ax, vDt, Vector.LoadUnsafe(ref vx, i)) * drag;
            var kh = vHeave * share;
            var heaving = LaneMath.MultiplyAdd(kh, Vector.LoadUnsafe(ref svy, i), LaneMath.MultiplyAdd(ay, vDt, Vector.LoadUnsafe(ref vy, i)));
            // PERF: wholly in the air the heave term is 0 and its divisor exactly 1, and a division by 1 changes nothing.
            var nvy = (Vector.EqualsAll(inAir, Vector<int>.AllBitsSet) ? heaving : heaving / (vOne + kh)) * drag;
            nvx.StoreUnsafe(ref vx, i);
            nvy.StoreUnsafe(ref vy, i);
            LaneMath.MultiplyAdd(nvx, vDt, Vector.LoadUnsafe(ref px, i)).StoreUnsafe(ref qx, i);
            LaneMath.MultiplyAdd(nvy, vDt, y).StoreUnsafe(ref qy, i);
        }
    }

    /// <summary>The springs of direction d whose lower point lies in [a, b), Gauss–Seidel:
    /// each projected at its own stiffness, both of its points at once (equal and opposite momentum). No two springs
    /// of one pass share a point, and each pass sees the positions the passes before it left, so a load travels
    /// through a whole structure in one substep rather than one cell. Off, <paramref name="pairs"/> takes one vector at a
    /// time.</summary>
    /// <remarks>PERF: the vectors go in pairs, both lengths taken before either's corrections are stored: a spring's
    /// square root and division wait on its loads and hold up everything after them, so the second vector's start
    /// early rather than behind the first's. The pair's springs share no point (the far ends are a row away, at least
    /// two vectors along), so the results are those of one vector after the other, bit for bit.</remarks>
    private static void ProjectSprings(in SpringColumns k, int a, int b, bool pairs, bool wide)
    {
        // The corrections gather in their own columns, small numbers next to the positions: added to the positions
        // one by one they would round differently at the two ends of a spring, and the rounding would push the
        // ship through the water. Folded into the positions once a substep, as one correction per point.
        ref float qx = ref k.Qx, qy = ref k.Qy, ex = ref k.Ex, ey = ref k.Ey;
        var tiny = Vector.Create(1e-12f);
        int lanes = Vector<float>.Count;
        nuint o = k.Offset;
        var rest = Vector.Create(k.Rest);
        ref float kNear = ref k.KNear;
        ref float kFar = ref k.KFar;
        int g = a;
        if (Avx512F.IsSupported && wide && o >= 32 && pairs)
        {
            g = ProjectSpringPairs512(in k, a, b);
        }

        if (o >= (nuint)(2 * lanes) && pairs)
        {
            for (; g + lanes < b; g += 2 * lanes)
            {
                nuint i = (nuint)g, j = i + (nuint)lanes;
                var kaA = Vector.LoadUnsafe(ref kNear, i);
                var kbA = Vector.LoadUnsafe(ref kFar, i);
                var kaB = Vector.LoadUnsafe(ref kNear, j);
                var kbB = Vector.LoadUnsafe(ref kFar, j);
                // Neither is negative, so the sum is 0 only where both are: no spring, or one between massless slots.
                if (Vector.EqualsAll((kaA + kbA) + (kaB + kbB), Vector<float>.Zero))
                {
                    continue;
                }

                var (dxA, dyA, sA) = SpringStretch(ref qx, ref qy, ref ex, ref ey, i, o, rest, tiny);
                var (dxB, dyB, sB) = SpringStretch(ref qx, ref qy, ref ex, ref ey, j, o, rest, tiny);
                MoveSpringEnds(ref ex, ref ey, i, o, dxA, dyA, sA * kaA, sA * kbA);
                MoveSpringEnds(ref ex, ref ey, j, o, dxB, dyB, sB * kaB, sB * kbB);
            }
        }
        bool overlapping = o < (nuint)lanes;
        for (; g < b; g += lanes)
        {
            nuint i = (nuint)g;
            var ka = Vector.LoadUnsafe(ref kNear, i);
            var kb = Vector.LoadUnsafe(ref kFar, i);
            if (Vector.EqualsAll(ka + kb, Vector<float>.Zero))
            {
                continue;
            }

            var ma = Vector.LoadUnsafe(ref ex, i);
            var na = Vector.LoadUnsafe(ref ey, i);
            // PERF: the far ends are a row away, so storing the near ends leaves them as they were loaded, and they
            // are not loaded again; only in a ship so narrow that its rows are one vector do the two overlap.
            var mb = Vector.LoadUnsafe(ref ex, i + o);
            var nb = Vector.LoadUnsafe(ref ey, i + o);
            var dx = (Vector.LoadUnsafe(ref qx, i + o) - Vector.LoadUnsafe(ref qx, i)) + (mb - ma);
            var dy = (Vector.LoadUnsafe(ref qy, i + o) - Vector.LoadUnsafe(ref qy, i)) + (nb - na);
            var s = Stretch(rest, InverseSqrt(LengthSquared(dx, dy, tiny)));
            var sa = s * ka;
            LaneMath.MultiplyAdd(sa, dx, ma).StoreUnsafe(ref ex, i);
            LaneMath.MultiplyAdd(sa, dy, na).StoreUnsafe(ref ey, i);
            var sb = s * kb;
            if (overlapping)
            {
                mb = Vector.LoadUnsafe(ref ex, i + o);
                nb = Vector.LoadUnsafe(ref ey, i + o);
            }
            LaneMath.MultiplySubtractFrom(sb, dx, mb).StoreUnsafe(ref ex, i + o);
            LaneMath.MultiplySubtractFrom(sb, dy, nb).StoreUnsafe(ref ey, i + o);
        }
    }

    /// <summary>The pairs of <see cref="ProjectSprings"/> in 512-bit vectors, 32 springs a pair, where the build has
    /// AVX-512 (its <see cref="Vector{T}"/> stays at 256 bits): the slots [a, g) of whole pairs, g returned. Each lane
    /// takes the same operations as in the build's own vectors, so the results are the same bit for bit; a pair whose
    /// springs all have no stiffness is passed over as two of 16 are.</summary>
    private static int ProjectSpringPairs512(in SpringColumns k, int a, int b)
    {
        ref float qx = ref k.Qx, qy = ref k.Qy, ex = ref k.Ex, ey = ref k.Ey, kNear = ref k.KNear, kFar = ref k.KFar;
        nuint o = k.Offset;
        var tiny = Vector512.Create(1e-12f);
        var rest = Vector512.Create(k.Rest);
        int g = a;
        for (; g + 32 <= b; g += 32)
        {
            nuint i = (nuint)g, j = i + 16;
            var kaA = Vector512.LoadUnsafe(ref kNear, i);
            var kbA = Vector512.LoadUnsafe(ref kFar, i);
            var kaB = Vector512.LoadUnsafe(ref kNear, j);
            var kbB = Vector512.LoadUnsafe(ref kFar, j);
            if (Vector512.EqualsAll((kaA + kbA) + (kaB + kbB), Vector512<float>.Zero))
            {
                continue;
            }

            // Each end's corrections loaded once: the pair's four ends are apart, so no store changes another's.
            var a0 = new SpringEnds512(ref ex, ref ey, i, o);
            var b0 = new SpringEnds512(ref ex, ref ey, j, o);
            var (dxA, dyA, sA) = SpringStretch512(ref qx, ref qy, in a0, i, o, rest, tiny);
            var (dxB, dyB, sB) = SpringStretch512(ref qx, ref qy, in b0, j, o, rest, tiny);
            MoveSpringEnds512(ref ex, ref ey, in a0, i, o, dxA, dyA, sA * kaA, sA * kbA);
            MoveSpringEnds512(ref ex, ref ey, in b0, j, o, dxB, dyB, sB * kaB, sB * kbB);
        }

        return g;
    }

    /// <summary><see cref="SpringStretch"/> for 16 springs, from their ends' corrections as loaded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector512<float> Dx, Vector512<float> Dy, Vector512<float> S) SpringStretch512(
        ref float qx, ref float qy, in SpringEnds512 e, nuint i, nuint o, Vector512<float> rest, Vector512<float> tiny)
    {
        var dx = (Vector512.LoadUnsafe(ref qx, i + o) - Vector512.LoadUnsafe(ref qx, i)) + (e.FarX - e.NearX);
        var dy = (Vector512.LoadUnsafe(ref qy, i + o) - Vector512.LoadUnsafe(ref qy, i)) + (e.FarY - e.NearY);
        return (dx, dy, Stretch512(rest, dx, dy, tiny));
    }

    /// <summary><see cref="MoveSpringEnds"/> for 16 springs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MoveSpringEnds512(ref float ex, ref float ey, in SpringEnds512 e, nuint i, nuint o, Vector512<float> dx,
        Vector512<float> dy, Vector512<float> sa, Vector512<float> sb)
    {
        Avx512F.FusedMultiplyAdd(sa, dx, e.NearX).StoreUnsafe(ref ex, i);
        Avx512F.FusedMultiplyAdd(sa, dy, e.NearY).StoreUnsafe(ref ey, i);
        Avx512F.FusedMultiplyAddNegated(sb, dx, e.FarX).StoreUnsafe(ref ex, i + o);
        Avx512F.FusedMultiplyAddNegated(sb, dy, e.FarY).StoreUnsafe(ref ey, i + o);
    }

    /// <summary>The corrections of 16 springs' near and far ends as loaded.</summary>
    private readonly struct SpringEnds512(ref float ex, ref float ey, nuint i, nuint o)
    {
        public readonly Vector512<float> NearX = Vector512.LoadUnsafe(ref ex, i), NearY = Vector512.LoadUnsafe(ref ey, i);
        public readonly Vector512<float> FarX = Vector512.LoadUnsafe(ref ex, i + o), FarY = Vector512.LoadUnsafe(ref ey, i + o);
    }

    /// <summary>A vector of springs from slot i to slot i + o: the separation of their ends and 1 − rest / length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector<float> Dx, Vector<float> Dy, Vector<float> S) SpringStretch(
        ref float qx, ref float qy, ref float ex, ref float ey, nuint i, nuint o, Vector<float> rest, Vector<float> tiny)
    {
        var dx = (Vector.LoadUnsafe(ref qx, i + o) - Vector.LoadUnsafe(ref qx, i)) + (Vector.LoadUnsafe(ref ex, i + o) - Vector.LoadUnsafe(ref ex, i));
        var dy = (Vector.LoadUnsafe(ref qy, i + o) - Vector.LoadUnsafe(ref qy, i)) + (Vector.LoadUnsafe(ref ey, i + o) - Vector.LoadUnsafe(ref ey, i));
        return (dx, dy, Stretch(rest, InverseSqrt(LengthSquared(dx, dy, tiny))));
    }

    /// <summary>A vector of springs' squared lengths, held off zero: dx² + dy², the sum and the second product rounded
    /// once where the build fuses (<see cref="LaneMath.MultiplyAdd"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> LengthSquared(Vector<float> dx, Vector<float> dy, Vector<float> tiny) =>
        LaneMath.AtLeast(LaneMath.MultiplyAdd(dy, dy, dx * dx), tiny);

    /// <summary>1 − rest / length from 1 / length, rounded once where the build fuses.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Stretch(Vector<float> rest, Vector<float> inverseLength) =>
        LaneMath.MultiplySubtractFrom(rest, inverseLength, Vector<float>.One);

    /// <summary>The same for 256-bit vectors (the E springs' one pass).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Stretch(Vector256<float> rest, Vector256<float> inverseLength) =>
        Stretch(rest.AsVector(), inverseLength.AsVector()).AsVector256();

    /// <summary>c + a × b and c − a × b as <see cref="LaneMath"/> takes them, for 256-bit vectors.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> AddProduct(Vector256<float> c, Vector256<float> a, Vector256<float> b) =>
        LaneMath.MultiplyAdd(a.AsVector(), b.AsVector(), c.AsVector()).AsVector256();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> SubtractProduct(Vector256<float> c, Vector256<float> a, Vector256<float> b) =>
        LaneMath.MultiplySubtractFrom(a.AsVector(), b.AsVector(), c.AsVector()).AsVector256();

    /// <summary>The corrections of a vector of springs from slot i to slot i + o into both ends' columns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MoveSpringEnds(ref float ex, ref float ey, nuint i, nuint o, Vector<float> dx, Vector<float> dy, Vector<float> sa, Vector<float> sb)
    {
        LaneMath.MultiplyAdd(sa, dx, Vector.LoadUnsafe(ref ex, i)).StoreUnsafe(ref ex, i);
        LaneMath.MultiplyAdd(sa, dy, Vector.LoadUnsafe(ref ey, i)).StoreUnsafe(ref ey, i);
        LaneMath.MultiplySubtractFrom(sb, dx, Vector.LoadUnsafe(ref ex, i + o)).StoreUnsafe(ref ex, i + o);
        LaneMath.MultiplySubtractFrom(sb, dy, Vector.LoadUnsafe(ref ey, i + o)).StoreUnsafe(ref ey, i + o);
    }

    /// <summary>The E springs of one colour in [a, b): the same projection as <see cref="ProjectSprings"/>, but each
    /// vector's corrections are stored once. A spring's far end is the next lane, so the far-end corrections move up a
    /// lane, and the last lane's goes to the next vector in a register, rather than being written over the lanes just
    /// stored and read back (a store the processor cannot forward to an overlapping load). The sums are the same,
    /// in the same order, so the results are the same bit for bit.</summary>
    /// <remarks>PERF: a colour's springs start on every other lane, so half of each vector's square roots and
    /// divisions went to springs of the other colour. The vectors go in pairs, and the lengths of the pair's springs of
    /// this colour share one square root and one division (<see cref="PairedInverseSqrt"/>). The second vector's
    /// lengths are taken before the first's corrections are known: its springs of this colour touch none of the
    /// first's (its lane 0 takes a correction from the first's last lane only when that lane's spring is of this
    /// colour, and then lane 0's spring is not). The corrections a lane of the other colour adds are zeros, of either
    /// sign, to corrections that are never −0 (they start at +0, and a sum is −0 only when both its terms are), so
    /// they change nothing whatever the length its lane was given.
    /// PERF: the lengths are taken from the corrections as loaded, without what the vector before hands on to lane 0.
    /// That correction is the far end of the previous lane's spring: of the other colour for the even springs (so
    /// it is zero), and for the odd ones lane 0 starts no spring of this colour. So no length waits for the vector
    /// before, and the vectors of a row overlap in the processor rather than going one after another down a chain of
    /// square roots and divisions; the carry goes only into what is stored.</remarks>
    private static void ProjectEastSprings(in SpringColumns k, int a, int b, Vector<float> lanes, bool odd)
    {
        ref float qx = ref k.Qx, qy = ref k.Qy, ex = ref k.Ex, ey = ref k.Ey;
        ref float kNear = ref k.KNear;
        ref float kFar = ref k.KFar;
        var tiny = Vector.Create(1e-12f);
        var rest = Vector.Create(k.Rest);
        // The far-end shares and separations of the previous vector, rotated up a lane: lane 0 holds its last lane's.
        var carry = new EastCarry(Vector<float>.Zero, Vector<float>.Zero, Vector<float>.Zero);
        int lanesPerVector = Vector<float>.Count;
        int g = a;
        for (; g + lanesPerVector < b; g += 2 * lanesPerVector)
        {
            nuint i = (nuint)g, j = i + (nuint)lanesPerVector;
            var exA = Vector.LoadUnsafe(ref ex, i);
            var eyA = Vector.LoadUnsafe(ref ey, i);
            var dxA = (Vector.LoadUnsafe(ref qx, i + 1) - Vector.LoadUnsafe(ref qx, i)) + (Vector.LoadUnsafe(ref ex, i + 1) - exA);
            var dyA = (Vector.LoadUnsafe(ref qy, i + 1) - Vector.LoadUnsafe(ref qy, i)) + (Vector.LoadUnsafe(ref ey, i + 1) - eyA);
            var exB = Vector.LoadUnsafe(ref ex, j);
            var eyB = Vector.LoadUnsafe(ref ey, j);
            var dxB = (Vector.LoadUnsafe(ref qx, j + 1) - Vector.LoadUnsafe(ref qx, j)) + (Vector.LoadUnsafe(ref ex, j + 1) - exB);
            var dyB = (Vector.LoadUnsafe(ref qy, j + 1) - Vector.LoadUnsafe(ref qy, j)) + (Vector.LoadUnsafe(ref ey, j + 1) - eyB);
            var (invA, invB) = PairedInverseSqrt(LengthSquared(dxA, dyA, tiny), LengthSquared(dxB, dyB, tiny), odd);
            carry = CorrectEastVector(ref ex, ref ey, i, exA, eyA, dxA, dyA, Stretch(rest, invA),
                Vector.BitwiseAnd(Vector.LoadUnsafe(ref kNear, i), lanes), Vector.BitwiseAnd(Vector.LoadUnsafe(ref kFar, i), lanes), carry);
            carry = CorrectEastVector(ref ex, ref ey, j, exB, eyB, dxB, dyB, Stretch(rest, invB),
                Vector.BitwiseAnd(Vector.LoadUnsafe(ref kNear, j), lanes), Vector.BitwiseAnd(Vector.LoadUnsafe(ref kFar, j), lanes), carry);
        }
        for (; g < b; g += lanesPerVector)
        {
            nuint i = (nuint)g;
            var own = Vector.LoadUnsafe(ref ex, i);
            var ownY = Vector.LoadUnsafe(ref ey, i);
            var dx = (Vector.LoadUnsafe(ref qx, i + 1) - Vector.LoadUnsafe(ref qx, i)) + (Vector.LoadUnsafe(ref ex, i + 1) - own);
            var dy = (Vector.LoadUnsafe(ref qy, i + 1) - Vector.LoadUnsafe(ref qy, i)) + (Vector.LoadUnsafe(ref ey, i + 1) - ownY);
            var s = Stretch(rest, InverseSqrt(LengthSquared(dx, dy, tiny)));
            carry = CorrectEastVector(ref ex, ref ey, i, own, ownY, dx, dy, s,
                Vector.BitwiseAnd(Vector.LoadUnsafe(ref kNear, i), lanes), Vector.BitwiseAnd(Vector.LoadUnsafe(ref kFar, i), lanes), carry);
        }
        // The last vector's far end, past the piece, is an empty slot: no spring ends there.
    }

    /// <summary>What a vector of E springs hands on to the far ends of its springs, a lane up: each spring's far share
    /// (its stretch times the far end's share) and its separation; lane 0 holds the last lane's, for the next vector.</summary>
    private readonly struct EastCarry(Vector<float> share, Vector<float> dx, Vector<float> dy)
    {
        public readonly Vector<float> Share = share, Dx = dx, Dy = dy;
    }

    /// <summary>A vector of E springs of one colour into the corrections of slots i.. (as loaded: own, ownY): each slot
    /// takes its own spring's near correction and then its left neighbour's far one (each one fused step where the build
    /// fuses, a product and a sum where not). A slot is the near end or the far end of a spring of this colour, never
    /// both, so one of the two is a zero product, which changes nothing (the corrections are never −0), and each slot
    /// takes what the one pass of both colours gives it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static EastCarry CorrectEastVector(ref float ex, ref float ey, nuint i, Vector<float> own, Vector<float> ownY,
        Vector<float> dx, Vector<float> dy, Vector<float> s, Vector<float> kNear, Vector<float> kFar, EastCarry carry)
    {
        var sa = s * kNear;
        var up = new EastCarry(RotateUp(s * kFar), RotateUp(dx), RotateUp(dy));
        var sb = LaneMath.FirstLaneOf(carry.Share, up.Share);
        LaneMath.MultiplySubtractFrom(sb, LaneMath.FirstLaneOf(carry.Dx, up.Dx), LaneMath.MultiplyAdd(sa, dx, own)).StoreUnsafe(ref ex, i);
        LaneMath.MultiplySubtractFrom(sb, LaneMath.FirstLaneOf(carry.Dy, up.Dy), LaneMath.MultiplyAdd(sa, dy, ownY)).StoreUnsafe(ref ey, i);
        return up;
    }

    /// <summary>The E springs of both colours in [a, b), in one pass: every slot's columns loaded and stored once, where
    /// the two passes of <see cref="ProjectEastSprings"/> loaded and stored every slot twice and computed half the
    /// lanes each time. A pair of vectors (16 slots) is split into its even slots and its odd slots, one vector each,
    /// so an even spring's two ends are the same lane of the two, and an odd spring's far end is the next lane of the
    /// evens (the evens one slot on, the last from the next pair). The order is the two passes': every spring of the
    /// first colour from the columns as they came, then every spring of the second from what the first left, each
    /// slot taking the same sums in the same order, so the results are the same bit for bit.</summary>
    /// <remarks>PERF: with the evens first, the odd spring across a pair's end needs the next pair's first slot as the
    /// even springs leave it, so the even springs run a pair ahead of the odd ones. With the odds first, the odd spring
    /// across the end hands its far end on to the next pair, and the even springs keep to the pair. A piece of an odd
    /// number of vectors ends on a pair with no second vector: its columns read as zeros, whose springs have no
    /// stiffness, and nothing of it is stored. The slot past the piece is an empty one: no spring ends there.</remarks>
    private static void ProjectEastSpringsBothColours(in SpringColumns k, int a, int b, bool evenFirst, bool wide)
    {
        if (evenFirst)
        {
            EvenThenOddEastSprings(in k, a, b, wide);
        }
        else
        {
            OddThenEvenEastSprings(in k, a, b, wide);
        }
    }

    private static void OddThenEvenEastSprings(in SpringColumns k, int a, int b, bool wide)
    {
        ref float qx = ref k.Qx, qy = ref k.Qy, ex = ref k.Ex, ey = ref k.Ey;
        ref float kNear = ref k.KNear, kFar = ref k.KFar;
        var tiny = Vector256.Create(1e-12f);
        var rest = Vector256.Create(k.Rest);
        // Lane 0: the pair's first slot as the odd springs leave it. No spring ends on the piece's first slot.
        Vector256<float> carryX, carryY;
        int g = a;
        if (Avx512F.IsSupported && wide && a + 32 <= b)
        {
            g = OddThenEvenEastSprings512(in k, a, b, out carryX, out carryY);
        }
        else
        {
            carryX = Vector256.LoadUnsafe(ref ex, (nuint)a);
            carryY = Vector256.LoadUnsafe(ref ey, (nuint)a);
        }

        for (; g + 16 <= b; g += 16)
        {
            OddThenEvenPair(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g, true, rest, tiny, ref carryX, ref carryY);
        }

        if (g < b)
        {
            OddThenEvenPair(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g, false, rest, tiny, ref carryX, ref carryY);
        }
    }

    /// <summary>The E springs of both colours, the odd ones first, from slot a in pairs of 512-bit vectors where the build
    /// has AVX-512, each slot the same sums in the same order as in <see cref="OddThenEvenPair"/>: the end of the slots
    /// done, and in lane 0 of <paramref name="carryX"/> and <paramref name="carryY"/> the next slot as the last odd spring
    /// left it.</summary>
    private static int OddThenEvenEastSprings512(in SpringColumns k, int a, int b, out Vector256<float> carryX, out Vector256<float> carryY)
    {
        ref float qx = ref k.Qx, qy = ref k.Qy, ex = ref k.Ex, ey = ref k.Ey;
        ref float kNear = ref k.KNear, kFar = ref k.KFar;
        var tiny = Vector512.Create(1e-12f);
        var rest = Vector512.Create(k.Rest);
        var firstLane = Vector512.Create(-1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0).AsSingle();
        var wideCarryX = Vector512.LoadUnsafe(ref ex, (nuint)a);
        var wideCarryY = Vector512.LoadUnsafe(ref ey, (nuint)a);
        int g = a;
        for (; g + 32 <= b; g += 32)
        {
            nuint i = (nuint)g;
            var (eEx, eOx) = SplitPair512(ref ex, i);
            var (eEy, eOy) = SplitPair512(ref ey, i);
            var qOx = SplitPair512(ref qx, i).Odd;
            var qOy = SplitPair512(ref qy, i).Odd;
            var eNx = EvensOneOn512(ref ex, i);
            var eNy = EvensOneOn512(ref ey, i);

            var dx = (EvensOneOn512(ref qx, i) - qOx) + (eNx - eOx);
            var dy = (EvensOneOn512(ref qy, i) - qOy) + (eNy - eOy);
            var s = Stretch512(rest, dx, dy, tiny);
            var sa = s * SplitPair512(ref kNear, i).Odd;
            var sb = s * SplitPair512(ref kFar, i).Odd;
            eOx = Avx512F.FusedMultiplyAdd(sa, dx, eOx);
            eOy = Avx512F.FusedMultiplyAdd(sa, dy, eOy);
            var farX = EvensBack512(Avx512F.FusedMultiplyAddNegated(sb, dx, eNx));
            var farY = EvensBack512(Avx512F.FusedMultiplyAddNegated(sb, dy, eNy));
            eEx = Vector512.ConditionalSelect(firstLane, wideCarryX, farX);
            eEy = Vector512.ConditionalSelect(firstLane, wideCarryY, farY);
            wideCarryX = farX;
            wideCarryY = farY;

            dx = (qOx - SplitPair512(ref qx, i).Even) + (eOx - eEx);
            dy = (qOy - SplitPair512(ref qy, i).Even) + (eOy - eEy);
            s = Stretch512(rest, dx, dy, tiny);
            sa = s * SplitPair512(ref kNear, i).Even;
            sb = s * SplitPair512(ref kFar, i).Even;
            StorePair512(ref ex, i, Avx512F.FusedMultiplyAdd(sa, dx, eEx), Avx512F.FusedMultiplyAddNegated(sb, dx, eOx));
            StorePair512(ref ey, i, Avx512F.FusedMultiplyAdd(sa, dy, eEy), Avx512F.FusedMultiplyAddNegated(sb, dy, eOy));
        }

        carryX = wideCarryX.GetLower();
        carryY = wideCarryY.GetLower();
        return g;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void OddThenEvenPair(ref float qx, ref float qy, ref float ex, ref float ey, ref float kNear, ref float kFar,
        nuint i, bool whole, Vector256<float> rest, Vector256<float> tiny, ref Vector256<float> carryX, ref Vector256<float> carryY)
    {
        var (eEx, eOx) = SplitPair(ref ex, i, whole);
        var (eEy, eOy) = SplitPair(ref ey, i, whole);
        var qOx = SplitPair(ref qx, i, whole).Odd;
        var qOy = SplitPair(ref qy, i, whole).Odd;
        var eNx = EvensOneOn(ref ex, i, whole);
        var eNy = EvensOneOn(ref ey, i, whole);

        // The odd springs: from the odd slots to the evens one on.
        var dx = (EvensOneOn(ref qx, i, whole) - qOx) + (eNx - eOx);
        var dy = (EvensOneOn(ref qy, i, whole) - qOy) + (eNy - eOy);
        var s = Stretch(rest, PackedInverseSqrt(dx, dy, tiny));
        var sa = s * SplitPair(ref kNear, i, whole).Odd;
        var sb = s * SplitPair(ref kFar, i, whole).Odd;
        eOx = AddProduct(eOx, sa, dx);
        eOy = AddProduct(eOy, sa, dy);
        var farX = EvensBack(SubtractProduct(eNx, sb, dx));
        var farY = EvensBack(SubtractProduct(eNy, sb, dy));
        eEx = Avx.Blend(farX, carryX, 0x01);
        eEy = Avx.Blend(farY, carryY, 0x01);
        carryX = farX;
        carryY = farY;

        // The even springs: from the even slots to the odds beside them.
        dx = (qOx - SplitPair(ref qx, i, whole).Even) + (eOx - eEx);
        dy = (qOy - SplitPair(ref qy, i, whole).Even) + (eOy - eEy);
        s = Stretch(rest, PackedInverseSqrt(dx, dy, tiny));
        sa = s * SplitPair(ref kNear, i, whole).Even;
        sb = s * SplitPair(ref kFar, i, whole).Even;
        StorePair(ref ex, i, whole, AddProduct(eEx, sa, dx), SubtractProduct(eOx, sb, dx));
        StorePair(ref ey, i, whole, AddProduct(eEy, sa, dy), SubtractProduct(eOy, sb, dy));
    }

    private static void EvenThenOddEastSprings(in SpringColumns k, int a, int b, bool wide)
    {
        ref float qx = ref k.Qx, qy = ref k.Qy, ex = ref k.Ex, ey = ref k.Ey;
        ref float kNear = ref k.KNear, kFar = ref k.KFar;
        var tiny = Vector256.Create(1e-12f);
        var rest = Vector256.Create(k.Rest);
        int g = a;
        PairCorrections now;
        Vector256<float> carryX, carryY;
        if (Avx512F.IsSupported && wide && a + 32 <= b)
        {
            g = EvenThenOddEastSprings512(in k, a, b, out now, out carryX, out carryY);
            if (g == b)
            {
                return;
            }
        }
        else
        {
            now = EvenEastSprings(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)a, a + 8 < b, rest, tiny);
            // Lane 0: the pair's first slot as the odd springs leave it. No spring ends on the piece's first slot.
            carryX = now.Ex;
            carryY = now.Ey;
        }

        for (; g + 32 <= b; g += 16)
        {
            var next = EvenEastSprings(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g + 16, true, rest, tiny);
            OddEastSpringsAfterEvens(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g, true, rest, tiny, now, next, ref carryX, ref carryY);
            now = next;
        }
        if (g + 16 < b)
        {
            var next = EvenEastSprings(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g + 16, g + 24 < b, rest, tiny);
            OddEastSpringsAfterEvens(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g, true, rest, tiny, now, next, ref carryX, ref carryY);
            now = next;
            g += 16;
        }
        // No spring ends on the slot past the piece: its lanes are the pair's own, unused.
        OddEastSpringsAfterEvens(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g, g + 8 < b, rest, tiny, now, now, ref carryX, ref carryY);
    }

    /// <summary>The E springs of both colours, the even ones first, from slot a in pairs of 512-bit vectors (32 slots)
    /// where the build has AVX-512: the same steps as <see cref="EvenThenOddEastSprings"/> with the lanes of a pair
    /// split within each 128-bit block as there, so every slot takes the same sums in the same order. Returns the end of
    /// the slots done; short of b, the next pair's even springs are done in the build's vectors (<paramref name="now"/>)
    /// and <paramref name="carryX"/> and <paramref name="carryY"/> hold in lane 0 its first slot as the last odd spring
    /// left it, for the passes in those vectors to go on from.</summary>
    private static int EvenThenOddEastSprings512(in SpringColumns k, int a, int b, out PairCorrections now,
        out Vector256<float> carryX, out Vector256<float> carryY)
    {
        ref float qx = ref k.Qx, qy = ref k.Qy, ex = ref k.Ex, ey = ref k.Ey;
        ref float kNear = ref k.KNear, kFar = ref k.KFar;
        var tiny = Vector512.Create(1e-12f);
        var rest = Vector512.Create(k.Rest);
        var evens = EvenEastSprings512(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)a, rest, tiny);
        var wideCarryX = evens.Ex;
        var wideCarryY = evens.Ey;
        int g = a;
        for (; g + 64 <= b; g += 32)
        {
            var next = EvenEastSprings512(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g + 32, rest, tiny);
            OddEastSpringsAfterEvens512(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g, rest, tiny, evens,
                next.Ex, next.Ey, ref wideCarryX, ref wideCarryY);
            evens = next;
        }

        if (g + 32 == b)
        {
            // No spring ends on the slot past the piece.
            OddEastSpringsAfterEvens512(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g, rest, tiny, evens,
                evens.Ex, evens.Ey, ref wideCarryX, ref wideCarryY);
            now = default;
            carryX = carryY = default;
            return b;
        }

        // The rest in the build's vectors: their first pair's even springs, whose first slot the last odd spring here
        // reaches (lane 0 of a pair's evens).
        int h = g + 32;
        now = EvenEastSprings(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)h, h + 8 < b,
            Vector256.Create(k.Rest), Vector256.Create(1e-12f));
        OddEastSpringsAfterEvens512(ref qx, ref qy, ref ex, ref ey, ref kNear, ref kFar, (nuint)g, rest, tiny, evens,
            now.Ex.ToVector512(), now.Ey.ToVector512(), ref wideCarryX, ref wideCarryY);
        carryX = wideCarryX.GetLower();
        carryY = wideCarryY.GetLower();
        return h;
    }

    /// <summary>A 512-bit pair's corrections after the even springs, as <see cref="PairCorrections"/>.</summary>
    private readonly struct PairCorrections512(Vector512<float> ex, Vector512<float> ox, Vector512<float> ey, Vector512<float> oy)
    {
        public readonly Vector512<float> Ex = ex, Ox = ox, Ey = ey, Oy = oy;
    }

    /// <summary><see cref="OddEastSpringsAfterEvens"/> for a 512-bit pair: the last odd spring's far end is lane 0 of
    /// <paramref name="nextEx"/> and <paramref name="nextEy"/>, the next pair's evens.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void OddEastSpringsAfterEvens512(ref float qx, ref float qy, ref float ex, ref float ey, ref float kNear,
        ref float kFar, nuint i, Vector512<float> rest, Vector512<float> tiny, PairCorrections512 now, Vector512<float> nextEx,
        Vector512<float> nextEy, ref Vector512<float> carryX, ref Vector512<float> carryY)
    {
        var lastLane = Vector512.Create(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, -1).AsSingle();
        var firstLane = Vector512.Create(-1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0).AsSingle();
        var eNx = Vector512.ConditionalSelect(lastLane, EvensOn512(nextEx), EvensOn512(now.Ex));
        var eNy = Vector512.ConditionalSelect(lastLane, EvensOn512(nextEy), EvensOn512(now.Ey));
        var dx = (EvensOneOn512(ref qx, i) - SplitPair512(ref qx, i).Odd) + (eNx - now.Ox);
        var dy = (EvensOneOn512(ref qy, i) - SplitPair512(ref qy, i).Odd) + (eNy - now.Oy);
        var s = Stretch512(rest, dx, dy, tiny);
        var sa = s * SplitPair512(ref kNear, i).Odd;
        var sb = s * SplitPair512(ref kFar, i).Odd;
        var farX = EvensBack512(Avx512F.FusedMultiplyAddNegated(sb, dx, eNx));
        var farY = EvensBack512(Avx512F.FusedMultiplyAddNegated(sb, dy, eNy));
        StorePair512(ref ex, i, Vector512.ConditionalSelect(firstLane, carryX, farX), Avx512F.FusedMultiplyAdd(sa, dx, now.Ox));
        StorePair512(ref ey, i, Vector512.ConditionalSelect(firstLane, carryY, farY), Avx512F.FusedMultiplyAdd(sa, dy, now.Oy));
        carryX = farX;
        carryY = farY;
    }

    /// <summary><see cref="EvenEastSprings"/> for a 512-bit pair.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static PairCorrections512 EvenEastSprings512(ref float qx, ref float qy, ref float ex, ref float ey, ref float kNear,
        ref float kFar, nuint i, Vector512<float> rest, Vector512<float> tiny)
    {
        var (qEx, qOx) = SplitPair512(ref qx, i);
        var (qEy, qOy) = SplitPair512(ref qy, i);
        var (eEx, eOx) = SplitPair512(ref ex, i);
        var (eEy, eOy) = SplitPair512(ref ey, i);
        var dx = (qOx - qEx) + (eOx - eEx);
        var dy = (qOy - qEy) + (eOy - eEy);
        var s = Stretch512(rest, dx, dy, tiny);
        var sa = s * SplitPair512(ref kNear, i).Even;
        var sb = s * SplitPair512(ref kFar, i).Even;
        return new PairCorrections512(Avx512F.FusedMultiplyAdd(sa, dx, eEx), Avx512F.FusedMultiplyAddNegated(sb, dx, eOx),
            Avx512F.FusedMultiplyAdd(sa, dy, eEy), Avx512F.FusedMultiplyAddNegated(sb, dy, eOy));
    }

    /// <summary>1 − rest / length of 16 springs from their separations, each step rounded as the build's own vectors
    /// round it (<see cref="LengthSquared"/>, <see cref="InverseSqrt"/>, <see cref="Stretch(Vector{float}, Vector{float})"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> Stretch512(Vector512<float> rest, Vector512<float> dx, Vector512<float> dy, Vector512<float> tiny)
    {
        var inverseLength = Vector512<float>.One / Avx512F.Sqrt(Avx512F.Max(tiny, Avx512F.FusedMultiplyAdd(dy, dy, dx * dx)));
        return Avx512F.FusedMultiplyAddNegated(rest, inverseLength, Vector512<float>.One);
    }

    /// <summary>A 512-bit pair's even and odd slots, split within each 128-bit block as <see cref="SplitPair"/> splits
    /// them: block k holds slots 4k, 4k + 2, 16 + 4k, 18 + 4k (and one on).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector512<float> Even, Vector512<float> Odd) SplitPair512(ref float column, nuint i)
    {
        var first = Vector512.LoadUnsafe(ref column, i);
        var second = Vector512.LoadUnsafe(ref column, i + 16);
        return (Avx512F.Shuffle(first, second, 0x88), Avx512F.Shuffle(first, second, 0xDD));
    }

    /// <summary>The 512-bit pair's even slots one slot on: the odd slots' far ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> EvensOneOn512(ref float column, nuint i) =>
        Avx512F.Shuffle(Vector512.LoadUnsafe(ref column, i + 1), Vector512.LoadUnsafe(ref column, i + 17), 0xDD);

    /// <summary>The evens' lanes moved one slot on, as <see cref="EvensOn"/>; lane 15 (slot 32, the next pair's) takes
    /// the pair's slot 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> EvensOn512(Vector512<float> evens) =>
        Avx512F.PermuteVar16x32(evens, Vector512.Create(1, 4, 3, 6, 5, 8, 7, 10, 9, 12, 11, 14, 13, 2, 15, 0));

    /// <summary>The evens one slot on moved back to their own lanes, as <see cref="EvensBack"/>; lane 0 takes slot 32,
    /// the next pair's first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> EvensBack512(Vector512<float> evensOneOn) =>
        Avx512F.PermuteVar16x32(evensOneOn, Vector512.Create(15, 0, 13, 2, 1, 4, 3, 6, 5, 8, 7, 10, 9, 12, 11, 14));

    /// <summary>A 512-bit pair's evens and odds back in slot order, stored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StorePair512(ref float column, nuint i, Vector512<float> evens, Vector512<float> odds)
    {
        Avx512F.UnpackLow(evens, odds).StoreUnsafe(ref column, i);
        Avx512F.UnpackHigh(evens, odds).StoreUnsafe(ref column, i + 16);
    }

    /// <summary>A pair's corrections after the even springs: its even slots and its odd slots, x and y.</summary>
    private readonly struct PairCorrections(Vector256<float> ex, Vector256<float> ox, Vector256<float> ey, Vector256<float> oy)
    {
        public readonly Vector256<float> Ex = ex, Ox = ox, Ey = ey, Oy = oy;
    }

    /// <summary>The odd springs of the pair at i, from what the even springs left: the last one's far end is the next
    /// pair's first slot (lane 0 of <paramref name="next"/>'s evens).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void OddEastSpringsAfterEvens(ref float qx, ref float qy, ref float ex, ref float ey, ref float kNear, ref float kFar,
        nuint i, bool whole, Vector256<float> rest, Vector256<float> tiny, PairCorrections now, PairCorrections next,
        ref Vector256<float> carryX, ref Vector256<float> carryY)
    {
        var eNx = Avx.Blend(EvensOn(now.Ex), EvensOn(next.Ex), 0x80);
        var eNy = Avx.Blend(EvensOn(now.Ey), EvensOn(next.Ey), 0x80);
        var dx = (EvensOneOn(ref qx, i, whole) - SplitPair(ref qx, i, whole).Odd) + (eNx - now.Ox);
        var dy = (EvensOneOn(ref qy, i, whole) - SplitPair(ref qy, i, whole).Odd) + (eNy - now.Oy);
        var s = Stretch(rest, PackedInverseSqrt(dx, dy, tiny));
        var sa = s * SplitPair(ref kNear, i, whole).Odd;
        var sb = s * SplitPair(ref kFar, i, whole).Odd;
        var farX = EvensBack(SubtractProduct(eNx, sb, dx));
        var farY = EvensBack(SubtractProduct(eNy, sb, dy));
        StorePair(ref ex, i, whole, Avx.Blend(farX, carryX, 0x01), AddProduct(now.Ox, sa, dx));
        StorePair(ref ey, i, whole, Avx.Blend(farY, carryY, 0x01), AddProduct(now.Oy, sa, dy));
        carryX = farX;
        carryY = farY;
    }

    /// <summary>The even springs of the pair at i, from the columns as they came: the pair's corrections after them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static PairCorrections EvenEastSprings(ref float qx, ref float qy, ref float ex, ref float ey, ref float kNear,
        ref float kFar, nuint i, bool whole, Vector256<float> rest, Vector256<float> tiny)
    {
        var (qEx, qOx) = SplitPair(ref qx, i, whole);
        var (qEy, qOy) = SplitPair(ref qy, i, whole);
        var (eEx, eOx) = SplitPair(ref ex, i, whole);
        var (eEy, eOy) = SplitPair(ref ey, i, whole);
        var dx = (qOx - qEx) + (eOx - eEx);
        var dy = (qOy - qEy) + (eOy - eEy);
        var s = Stretch(rest, PackedInverseSqrt(dx, dy, tiny));
        var sa = s * SplitPair(ref kNear, i, whole).Even;
        var sb = s * SplitPair(ref kFar, i, whole).Even;
        return new PairCorrections(AddProduct(eEx, sa, dx), SubtractProduct(eOx, sb, dx), AddProduct(eEy, sa, dy), SubtractProduct(eOy, sb, dy));
    }

    /// <summary>A pair of vectors' even slots and odd slots, each in the lane order of <c>shufps</c> (0, 2, 8, 10, 4, 6,
    /// 12, 14 and one on); without a second vector its slots read as zeros.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float> Even, Vector256<float> Odd) SplitPair(ref float column, nuint i, bool whole)
    {
        var first = Vector256.LoadUnsafe(ref column, i);
        var second = whole ? Vector256.LoadUnsafe(ref column, i + 8) : Vector256<float>.Zero;
        return (Avx.Shuffle(first, second, 0x88), Avx.Shuffle(first, second, 0xDD));
    }

    /// <summary>The pair's even slots one slot on (2, 4, 10, 12, 6, 8, 14, 16): the odd slots' far ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> EvensOneOn(ref float column, nuint i, bool whole)
    {
        var first = Vector256.LoadUnsafe(ref column, i + 1);
        var second = whole ? Vector256.LoadUnsafe(ref column, i + 9) : Vector256<float>.Zero;
        return Avx.Shuffle(first, second, 0xDD);
    }

    /// <summary>The evens' lanes moved one slot on; lane 7 (slot 16, the next pair's) takes the pair's slot 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> EvensOn(Vector256<float> evens) =>
        Vector256.Shuffle(evens, Vector256.Create(1, 4, 3, 6, 5, 2, 7, 0));

    /// <summary>The evens one slot on moved back to their own lanes; lane 0 takes slot 16, the next pair's first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> EvensBack(Vector256<float> evensOneOn) =>
        Vector256.Shuffle(evensOneOn, Vector256.Create(7, 0, 5, 2, 1, 4, 3, 6));

    /// <summary>A pair's evens and odds back in slot order, stored; without a second vector only the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StorePair(ref float column, nuint i, bool whole, Vector256<float> evens, Vector256<float> odds)
    {
        Avx.UnpackLow(evens, odds).StoreUnsafe(ref column, i);
        if (whole)
        {
            Avx.UnpackHigh(evens, odds).StoreUnsafe(ref column, i + 8);
        }
    }

    /// <summary>1 / length for a vector of springs' separations, as <see cref="InverseSqrt"/> takes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> PackedInverseSqrt(Vector256<float> dx, Vector256<float> dy, Vector256<float> tiny) =>
        InverseSqrt(LengthSquared(dx.AsVector(), dy.AsVector(), tiny.AsVector())).AsVector256();

    /// <summary>1 / √x for the even (or odd) lanes of two vectors in one square root and one division: the lanes are
    /// gathered into one vector, and each result goes back to its lane (and to the lane beside it, of the other
    /// colour, where nothing uses it). Each lane's result is exactly <see cref="InverseSqrt"/>'s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector<float> A, Vector<float> B) PairedInverseSqrt(Vector<float> a, Vector<float> b, bool odd)
    {
        if (Vector<float>.Count == 8 && Avx.IsSupported)
        {
            var packed = odd ? Avx.Shuffle(a.AsVector256(), b.AsVector256(), 0xDD) : Avx.Shuffle(a.AsVector256(), b.AsVector256(), 0x88);
            var r = InverseSqrt(packed.AsVector()).AsVector256();
            return (Avx.UnpackLow(r, r).AsVector(), Avx.UnpackHigh(r, r).AsVector());
        }
        if (Vector<float>.Count == 4 && Sse.IsSupported)
        {
            var packed = odd ? Sse.Shuffle(a.AsVector128(), b.AsVector128(), 0xDD) : Sse.Shuffle(a.AsVector128(), b.AsVector128(), 0x88);
            var r = InverseSqrt(packed.AsVector()).AsVector128();
            return (Sse.UnpackLow(r, r).AsVector(), Sse.UnpackHigh(r, r).AsVector());
        }
        if (Vector<float>.Count == 16 && Avx512F.IsSupported)
        {
            // The shuffles and unpacks work within each 128-bit block, as the 256-bit ones do.
            var packed = odd ? Avx512F.Shuffle(a.AsVector512(), b.AsVector512(), 0xDD) : Avx512F.Shuffle(a.AsVector512(), b.AsVector512(), 0x88);
            var r = InverseSqrt(packed.AsVector()).AsVector512();
            return (Avx512F.UnpackLow(r, r).AsVector(), Avx512F.UnpackHigh(r, r).AsVector());
        }
        return (InverseSqrt(a), InverseSqrt(b));
    }

    /// <summary>Lane j + 1 takes lane j; lane 0 takes the last lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> RotateUp(Vector<float> v)
    {
        if (Vector<float>.Count == 8)
        {
            return Vector256.Shuffle(v.AsVector256(), Vector256.Create(7, 0, 1, 2, 3, 4, 5, 6)).AsVector();
        }

        if (Vector<float>.Count == 4)
        {
            return Vector128.Shuffle(v.AsVector128(), Vector128.Create(3, 0, 1, 2)).AsVector();
        }

        if (Vector<float>.Count == 16)
        {
            return Vector512.Shuffle(v.AsVector512(), Vector512.Create(15, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14)).AsVector();
        }

        var lanes = new float[Vector<float>.Count];
        for (int j = 0; j < lanes.Length; j++)
        {
            lanes[j] = v[(j + lanes.Length - 1) % lanes.Length];
        }

        return new Vector<float>(lanes);
    }

    /// <summary>The row's gathered corrections into its positions, and the velocities they change, then the floor
    /// and the world's bounds; the corrections are cleared for the next substep.</summary>
    private static void RelaxSprings(in SubstepColumns k, int a, int b, in SubstepConstants c)
    {
        ref float qx = ref k.Qx, qy = ref k.Qy, ex = ref k.Ex, ey = ref k.Ey;
        ref float px = ref k.Px, py = ref k.Py, vx = ref k.Vx, vy = ref k.Vy, floor = ref k.FloorY;
        var vInvDt = c.InvDt;
        var vFriction = c.Friction;
        var vMaxX = c.MaxX;
        var vMinX = c.MinX;
        var vMaxY = c.MaxY;
        bool clearVectors = c.RelaxClearVectors;
        int lanes = Vector<float>.Count;
        for (int g = a; g < b; g += lanes)
        {
            nuint i = (nuint)g;
            var cx = Vector.LoadUnsafe(ref ex, i);
            var cy = Vector.LoadUnsafe(ref ey, i);
            Vector<float>.Zero.StoreUnsafe(ref ex, i);
            Vector<float>.Zero.StoreUnsafe(ref ey, i);
            var qxi = Vector.LoadUnsafe(ref qx, i);
            var qyi = Vector.LoadUnsafe(ref qy, i);
            var nx = qxi + cx;
            var ny = qyi + cy;
            // The velocity is the predicted one plus what the corrections moved, all small numbers. Taken from the
            // difference of two positions it would carry their rounding: 30 m up that is a tenth of what gravity adds in
            // a substep (a body thrown up fell 3 % faster than g), and 20 m from the ship's origin a position moves in
            // steps of 2 µm, so every speed across came in steps of 1.5 mm/s, and a speed below a few steps kept its
            // step however the drag slowed it: a rigged ship at rest in dead calm crept on at 4 mm/s forever and its
            // ropes swung on undamped, and the rounding's bias drove a container feeder 31 % faster than its thrust
            // against its drag allows.
            var nvy = LaneMath.MultiplyAdd(cy, vInvDt, Vector.LoadUnsafe(ref vy, i));
            var nvx = LaneMath.MultiplyAdd(cx, vInvDt, Vector.LoadUnsafe(ref vx, i));
            // Sea floor: a point below it is put back on it and loses most of its sliding motion. In contact, and at
            // the world's bounds, the velocity is what the point really moved.
            var fl = Vector.LoadUnsafe(ref floor, i);
            var below = Vector.LessThan(ny, fl);
            // PERF: a vector none of whose points is under the floor or past the world's bounds (nearly every one)
            // keeps the positions and velocities as they are: the floor's and the bounds' clamps below leave such a
            // value as it is, and every select picks the plain one. What this skips, adds, compares and blends, is
            // what the pass waits on.
            if (clearVectors && Vector.EqualsAll(below | Vector.GreaterThan(nx, vMaxX) | Vector.LessThan(nx, vMinX) | Vector.GreaterThan(ny, vMaxY), Vector<int>.Zero))
            {
                nvx.StoreUnsafe(ref vx, i);
                nvy.StoreUnsafe(ref vy, i);
                nx.StoreUnsafe(ref px, i);
                ny.StoreUnsafe(ref py, i);
                continue;
            }

            var oldX = Vector.LoadUnsafe(ref px, i);
            var oldY = Vector.LoadUnsafe(ref py, i);
            nx = LaneMath.Select(below, LaneMath.MultiplyAdd(nx - oldX, vFriction, oldX), nx);
            // The corrections are never −0 (they start at +0, and a sum is −0 only when both its terms are), so
            // neither is nx or ny, and the clamps are the plain ones.
            ny = LaneMath.AtLeast(ny, fl);
            var bounded = Vector.GreaterThan(nx, vMaxX) | Vector.LessThan(nx, vMinX) | Vector.GreaterThan(ny, vMaxY);
            nx = LaneMath.AtMost(LaneMath.AtLeast(nx, vMinX), vMaxX);
            ny = LaneMath.AtMost(ny, vMaxY);
            var moved = below | bounded;
            // A point that began the substep under the floor (the floor under it was read where the point stood at
            // the tick's start, and a steep wall's height changes by metres over a stride along it) is set on the floor
            // without the climb counting as speed: counted, a point lodged against the Bermuda trench's wall was thrown
            // up at 590 m/s from 0.8 m under it, and its neighbours after it.
            var fromY = LaneMath.Select(below, LaneMath.AtLeast(oldY, fl), oldY);
            LaneMath.Select(moved, (nx - oldX) * vInvDt, nvx).StoreUnsafe(ref vx, i);
            LaneMath.Select(moved, (ny - fromY) * vInvDt, nvy).StoreUnsafe(ref vy, i);
            nx.StoreUnsafe(ref px, i);
            ny.StoreUnsafe(ref py, i);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> InverseSqrt(Vector<float> x) =>
        // PERF: a correctly rounded square root and division rather than the hardware estimate: the
        // estimate differs between processor makers, and runs must repeat bit for bit on any machine.
        // Measured against the estimate refined by one Newton step, no gain showed above the noise.
        Vector<float>.One / Vector.SquareRoot(x);
}
