using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using PelwickNative.Materials;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    public const int MaxFlames = 2000;
    public const int MaxLeaks = 16384;

    private ShipTelemetry _telemetry;
    /// <summary>Off, a banded ship always runs its bands on the pool's threads (for tests that must exercise them).</summary>
    internal static bool ChooseBandsByTiming { get; set; } = true;
    /// <summary>The substeps' time a tick, in stopwatch ticks, up to which a ship choosing by timing keeps to its ticking
    /// thread without trying the bands (see <see cref="RowBandChooser"/>); 0 tries them every round, for tests that
    /// must see the choice change way.</summary>
    internal static long BandsBudget { get; set; } = RowBandChooser.DefaultBudget;
    private readonly RowBandChooser _bandChooser = new(BandsBudget);
    private int[] _flamePoints = [];
    private int[] _leakPoints = [];

    /// <summary>Points on fire this tick (at most <see cref="MaxFlames"/>), for flames.</summary>
    public ReadOnlySpan<int> FlamePoints => _flamePoints.AsSpan(0, FlameCount);
    /// <summary>Points taking in water below the surface (at most <see cref="MaxLeaks"/>), for bubbles.</summary>
    public ReadOnlySpan<int> LeakPoints => _leakPoints.AsSpan(0, LeakCount);
    public int FlameCount { get; private set; }
    public int LeakCount { get; private set; }
    private double _restCentreX, _restCentreY;
    /// <summary>Per point in stream order, its place in the design pose from the design's centre, m: what the heel's
    /// fit turns onto the points, the same every tick.</summary>
    private double[] _restOffsetX = [], _restOffsetY = [];
    /// <summary>The design's east (its x axis) as the ship lies now, from the same fit as the heel.</summary>
    private float _shipEastX = 1f, _shipEastY;

    public ref readonly ShipTelemetry Telemetry => ref _telemetry;

    /// <summary>How long the last tick's substeps (the springs, the forces and the integration) took, in stopwatch
    /// ticks; what the library reports as its spring time.</summary>
    internal long LastSubstepTicks { get; private set; }

    /// <summary>Threads the last tick's bands ran on, the ticking one included (1: it ran alone).</summary>
    internal int LanesInUse { get; private set; } = 1;

    /// <summary>Set by the world before each tick: whether another ship's tick or a tick of the same batch is known to
    /// follow this one, so the row bands' workers stay awake for it rather than park.</summary>
    internal bool TickFollows { get; set; }

    /// <summary>One tick of 1/64 s, in the fixed order: the sea under each point, engines, the
    /// substeps, breaking, water, heat, then the readings.</summary>
    /// <param name="settling">Preparation: motion is damped hard and nothing breaks.</param>
    internal void Tick(Ocean ocean, OceanFloor floor, float wind, bool settling)
    {
        const float dt = SimulationConstants.TickSeconds;
        KeepOriginNear();
        // PERF: a large ship's substeps on a few threads, row band by row band (the same results on any number), while the
        // ticking thread alone is over its budget and the threads are the faster way on this machine at this moment
        // (they cost nearly twice the processor time); a fixed number of lanes is kept as it was asked for.
        // The passes of the tick that work slot by slot go on the same threads (see ShipBody.TickBands).
        bool useBands = WantsBands(out bool banded, out bool choosing);
        _pool = useBands && RowBandPool.Shared.TryEnter() ? RowBandPool.Shared : null;
        _sweepWhole = banded && !useBands;
        LanesInUse = _pool is { } pool ? Math.Min(pool.Workers + 1, LaneLimit > 0 ? LaneLimit : RowBandPool.Participants) : 1;
        try
        {
            SampleSurroundings(ocean, floor, wind);
            ApplyHullPressure();
            if (_circuitsDirty) { RefreshCircuits(); _circuitsDirty = false; }
            UpdateElectrical(_telemetry.Heel);
            if (_airSurfaces.Length > 0)
            {
                // The world's wind is in km/h.
                ApplyAir(wind / 3.6f);
            }

            UpdateLampLight();

            float h = dt / Substeps;
            if (_pool is { } shares)
            {
                // PERF: the chains' factors read the masses and the bending runs' stiffness, and the mass shares write
                // only the springs' shares and stiffness, so a band's item does both in one round: the hull's bottom
                // band, which holds most of the chains, no longer holds up a round of its own.
                bool together = PrepareBeamFactors(h);
                shares.Run(this, together ? BandSharesAndFactors : BandMassShares, _bandCount, default, LaneLimit);
                ClearMassesMoved();
                if (!together)
                {
                    FactorBeams(h);
                }
            }
            else
            {
                UpdateMassShares();
                FactorBeams(h);
            }

            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            if (_pool is { } graphPool && _substepGraph is { } graph && SubstepGraphEnabled)
            {
                RunSubstepGraph(graphPool, graph, h);
            }
            else
            {
                for (int s = 0; s < Substeps; s++)
                {
                    Substep(h);
                }
            }

            LastSubstepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            // A tick that wanted the threads but found them taken by another ship says nothing about either way.
            if (choosing && useBands == (_pool is not null))
            {
                _bandChooser.Record(LastSubstepTicks);
            }

            DampSprings();
            if (_ropeSprings.Length > 0)
            {
                DampRopeSwing();
            }

            DampPieces();
            if (settling)
            {
                SettleMotion();
            }
            else
            {
                BreakOverstrainedSprings();
            }

            ApplyTouched();
            UpdateWater(dt);
            UpdateHeat(dt);
            ApplyTouched();
            // PERF: the streams and their digests once a tick, however many springs broke and points burnt out.
            if (_streamsDirty)
            {
                RefreshStreams();
            }

            UpdateStatistics(ocean);
        }
        finally
        {
            _pool?.Exit(TickFollows);
            _pool = null;
        }
    }

    /// <summary>Whether the next tick runs its bands on the pool's threads (if it finds the pool free): the ship is
    /// banded and may take threads, and either keeps a fixed number of lanes or its choice by timing says so.</summary>
    private bool WantsBands(out bool banded, out bool choosing)
    {
        banded = _bandCount > 1 && RowBandsEnabled && LaneLimit != 1 && RowBandPool.Participants > 1;
        choosing = banded && ChooseBandsByTiming && LaneLimit == 0;
        return banded && (!choosing || _bandChooser.UseBands);
    }

    /// <summary>Preparation: every point keeps only 0.8 of its speed each tick.</summary>
    private void SettleMotion()
    {
        if (_pool is { } pool) { pool.Run(this, BandSettle, _bandCount, default, LaneLimit); return; }
        for (int r = 0; r < _runs.Length; r += 2)
        {
            SettleMotion(_runs[r], _runs[r + 1]);
        }
    }

    private void SettleMotion(int a, int b)
    {
        for (int g = a; g < b; g++) { Vx[g] *= 0.8f; Vy[g] *= 0.8f; }
    }

    /// <summary>Air density × drag coefficient / 2, kg/m³, for wind on the open face of a point.</summary>
    private const float WindDrag = 0.6f;

    private bool _surfaceSampled;
    /// <summary>No point lay within half a cell of the surface at the last readings.</summary>
    private bool _clearOfWater;

    /// <summary>The share of the water about them the interior spaces carry along: all of it while any of the ship
    /// touches the water or the floor, fading out while the whole ship flies clear of both (see
    /// <see cref="AddedMass"/>).</summary>
    private float _holdCarry = 1f;

    /// <summary>How fast the holds let go of the water they carried once the ship is clear of the sea, share a second:
    /// over four ticks. Let go at once, a light hull held just clear of the surface (a lift field's beam along its keel)
    /// took and dropped its holds' inertia tick by tick and shook a dozen of its springs apart; back in the water the
    /// holds carry it again at once, as the water closes about them.</summary>
    private const float HoldCarryFade = 16f;

    /// <summary>Ticks left in which a tool's field (a grab, a beam, a lift field, a push, a held drag) counts as pulling
    /// or carrying some of the ship's points: a quarter of a second from its last pull, since a gesture's samples come a
    /// frame apart, not every tick (a kraken's drag of a torn half let its holds go between its samples and dropped it).</summary>
    private int _pulledTicks;

    /// <summary>A field that pulls some points and not others, or pulls them unevenly, squeezes and shears the hull, and
    /// the holds' air stands in for the frames and pillars a design leaves out: the decks and mast steps over the holds
    /// lean on their inertia. So the holds keep it while a field pulls the ship (a saucer's beam let a skiff's holds go
    /// and tore 152 of its springs in 8 s, where it tore 8 with them kept); in free flight nothing squeezes the hull.</summary>
    internal void MarkPulledByField() => _pulledTicks = SimulationConstants.TicksPerSecond / 4;

    private void SampleSurroundings(Ocean ocean, OceanFloor floor, float wind)
    {
        ref readonly var t = ref _telemetry;
        float margin = 20f;
        ocean.Ensure(t.BoundsMinX - margin, t.BoundsMaxX + margin);
        // Skip floor contact while the ship is well clear of the highest floor beneath it.
        bool nearFloor = t.BoundsMinY - margin < floor.MaxSiltIn(t.BoundsMinX - margin, t.BoundsMaxX + margin);
        bool flying = _clearOfWater && !nearFloor && _pulledTicks == 0;
        _pulledTicks = Math.Max(0, _pulledTicks - 1);
        _holdCarry = flying ? MathF.Max(0f, _holdCarry - HoldCarryFade * SimulationConstants.TickSeconds) : 1f;
        _sampling = (ocean, floor, wind, nearFloor);
        if (_pool is { } pool)
        {
            if (_surroundingsCutRevision != TopologyRevision) { CutSurroundings(); }
            pool.Run(this, BandSurroundings, _bandCount, default, LaneLimit);
        }
        else
        {
            for (int r = 0; r < _runs.Length; r += 2)
            {
                SampleSurroundings(_runs[r], _runs[r + 1]);
                SetMasses(_runs[r], _runs[r + 1], waterRoomOnly: false);
            }
        }
        _sampling = default;
        _surfaceSampled = true;
    }

    /// <summary>What <see cref="SampleSurroundings(Ocean, OceanFloor, float)"/> hands its slot ranges.</summary>
    private (Ocean Ocean, OceanFloor Floor, float Wind, bool NearFloor) _sampling;

    /// <summary>Per slot, all bits set where the point is an interior space (air), which carries its water along in the
    /// air too.</summary>
    private readonly float[] _interiorMask;

    private void MarkInterior(int g, in StructuralMaterial m) =>
        _interiorMask[g] = m.Role == MaterialRole.Interior ? BitConverter.Int32BitsToSingle(-1) : 0f;

    /// <summary>The surface and floor under the points of the whole vectors of slots [a, b) and the wind on them, a
    /// vector of slots at a time: each point's own slots only.</summary>
    /// <remarks>PERF: the surface's table read as <see cref="Ocean.Sample"/> reads it, step for step, lane by lane; the
    /// floor (when near) and the wind, whose faces few points have, point by point.</remarks>
    private unsafe void SampleSurroundings(int a, int b)
    {
        var (ocean, floor, wind, nearFloor) = _sampling;
        float noFloor = -SimulationConstants.WorldSpanY * 0.5f + 1f;
        ref float px = ref Px[0], py = ref Py[0], surfaceY = ref SurfaceY[0], surfaceVy = ref SurfaceVy[0];
        ref float immersion = ref Immersion[0], floorY = ref FloorY[0], interior = ref _interiorMask[0];
        ref int pointOf = ref PointOf[0];
        var origin = Vector.Create(OriginX);
        var cell = Vector.Create(_cellSize);
        var half = Vector.Create(0.5f);
        var one = Vector<float>.One;
        var zero = Vector<float>.Zero;
        var ticks = Vector.Create((float)SimulationConstants.TicksPerSecond);
        var vNoFloor = Vector.Create(noFloor);
        var carry = Vector.Create(_holdCarry);
        var left = Vector.Create(-Ocean.TableLeft);
        var perSample = Vector.Create(1f / Ocean.SampleSpacing);
        var lastEntry = Vector.Create((float)(Ocean.TableEntries - 1));
        float[] tableArray = ocean.SurfaceTable;
        var first = Vector.Create(tableArray[0]);
        var last = Vector.Create(tableArray[Ocean.TableEntries - 1]);
        bool sampled = _surfaceSampled;
        int lanes = Vector<float>.Count;
        fixed (float* table = tableArray)
        {
            for (int g = a; g < b; g += lanes)
            {
                nuint i = (nuint)g;
                var point = Vector.AsVectorSingle(Vector.GreaterThanOrEqual(Vector.LoadUnsafe(ref pointOf, i), Vector<int>.Zero));
                if (Vector.EqualsAll(point, zero))
                {
                    continue;
                }

                Vector.Widen(Vector.LoadUnsafe(ref px, i), out var xLo, out var xHi);
                var x = Vector.Narrow(origin + xLo, origin + xHi);
                // Ocean.Sample: below the table's first entry the first, from its last entry on the last, else between two.
                var u = (x + left) * perSample;
                var below = Vector.OnesComplement(Vector.GreaterThan(u, zero));
                var beyond = Vector.GreaterThanOrEqual(u, lastEntry);
                var inside = Vector.ConditionalSelect(below | beyond, zero, u);
                var k = Vector.ConvertToInt32(inside);
                var f = inside - Vector.ConvertToSingle(k);
                var (at, next) = SurfaceEntries(table, k);
                var surface = at + f * (next - at);
                surface = Vector.ConditionalSelect(below, first, Vector.ConditionalSelect(beyond, last, surface));

                var old = Vector.LoadUnsafe(ref surfaceY, i);
                var speed = sampled ? (surface - old) * ticks : zero;
                Vector.ConditionalSelect(point, speed, Vector.LoadUnsafe(ref surfaceVy, i)).StoreUnsafe(ref surfaceVy, i);
                Vector.ConditionalSelect(point, surface, old).StoreUnsafe(ref surfaceY, i);
                // The water carried along goes with the share under the surface, smoothly over one cell.
                var y = Vector.LoadUnsafe(ref py, i);
                var share = (surface - y) / cell + half;
                share = Vector.ConditionalSelect(Vector.LessThan(share, zero), zero, Vector.ConditionalSelect(Vector.GreaterThan(share, one), one, share));
                share = Vector.ConditionalSelect(Vector.LoadUnsafe(ref interior, i), carry, share);
                Vector.ConditionalSelect(point, share, Vector.LoadUnsafe(ref immersion, i)).StoreUnsafe(ref immersion, i);
                if (!nearFloor)
                {
                    Vector.ConditionalSelect(point, vNoFloor, Vector.LoadUnsafe(ref floorY, i)).StoreUnsafe(ref floorY, i);
                }

                bool windy = Vector<float>.Count switch
                {
                    4 => Unsafe.ReadUnaligned<uint>(ref _windFaces[g]) != 0,
                    8 => Unsafe.ReadUnaligned<ulong>(ref _windFaces[g]) != 0,
                    _ => (Unsafe.ReadUnaligned<ulong>(ref _windFaces[g]) | Unsafe.ReadUnaligned<ulong>(ref _windFaces[g + 8])) != 0,
                };
                if (!nearFloor && !windy)
                {
                    continue;
                }

                for (int lane = 0; lane < lanes; lane++)
                {
                    int s = g + lane;
                    if (PointOf[s] < 0)
                    {
                        continue;
                    }

                    if (nearFloor)
                    {
                        FloorY[s] = floor.SiltHeight(x[lane]);
                    }
                    // Wind presses on the faces above the water that stand across it, on the side it comes from (a cell
                    // face of cellSize × 1 m): a sail, a mast, a hull's end, a deckhouse front; a deck open only above
                    // takes none.
                    if (Py[s] > surface[lane])
                    {
                        float rel = wind - Vx[s];
                        if ((_windFaces[s] & (rel < 0f ? WindFaceEast : WindFaceWest)) != 0)
                        {
                            Fx[s] += WindDrag * _cellSize * rel * MathF.Abs(rel);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Each lane's entries k and k + 1 of the surface's table.</summary>
    /// <remarks>PERF: the points of a vector of slots lie within a few cells of one another along a row, so their entries
    /// mostly lie within eight of the lesser end lane's: two loads of eight entries, each put in the lanes' order by one
    /// shuffle (<c>vpermps</c>), give what two gathers gave, and gathers are slow. Lanes further apart (a ship on its
    /// end, an empty slot at a row's end) take the gathers.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe (Vector<float> At, Vector<float> Next) SurfaceEntries(float* table, Vector<int> k)
    {
        if (Vector<int>.Count == 8 && Avx2.IsSupported)
        {
            var lanes = k.AsVector256();
            int first = Math.Min(lanes.ToScalar(), lanes.GetElement(7)) - 1;
            var d = lanes - Vector256.Create(first);
            if ((uint)first <= (uint)(Ocean.TableEntries - 9) && Vector256.EqualsAll(d & Vector256.Create(~7), Vector256<int>.Zero))
            {
                return (Avx2.PermuteVar8x32(Vector256.Load(table + first), d).AsVector(),
                    Avx2.PermuteVar8x32(Vector256.Load(table + first + 1), d).AsVector());
            }
        }
        return (Gather(table, k), Gather(table, k + Vector<int>.One));
    }

    private void InitialiseStatistics()
    {
        double sx = 0, sy = 0;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            sx += RestX[g] * Width * _cellSize;
            sy += RestY[g] * Height * _cellSize;
        }
        _restCentreX = sx / PointCount;
        _restCentreY = sy / PointCount;
        float restW = Width * _cellSize, restH = Height * _cellSize;
        _restOffsetX = new double[PointCount];
        _restOffsetY = new double[PointCount];
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            _restOffsetX[p] = RestX[g] * restW - _restCentreX;
            _restOffsetY[p] = RestY[g] * restH - _restCentreY;
        }
        _flamePoints = new int[Math.Min(MaxFlames, PointCount)];
        FindStreamRuns();
        _leakPoints = new int[Math.Min(MaxLeaks, PointCount)];
        CutReadingPieces();
        _telemetry.BoundsMinX = float.MaxValue;
        UpdateStatistics(null);
    }

    /// <summary>The readings' items, which read the same columns and write nothing another reads: the sums in stream
    /// order over a piece of the stream each, with a share of the forces cleared for the next tick (items 0 …
    /// <see cref="_readingPieces"/>.Length − 2), then the bounds and ranges (the last).</summary>
    /// <remarks>PERF: on the bands' threads the items go side by side in one round. The sums wait on their additions one
    /// after another, whatever the thread: in one piece, the Titanic's took 63 us on four lanes, beside 34 for the
    /// bounds and ranges with the forces' clearing. So a banded ship's stream is cut into <see cref="ReadingPieces"/>
    /// pieces, each summed in stream order from zero, and the pieces' sums are added piece after piece: on one thread
    /// or four, the same pieces in the same order, so the same readings bit for bit. A ship without bands sums its
    /// stream in one piece, as it always did. Split by their three vectors instead, each part took 38-56 us and one
    /// thread took three passes.</remarks>
    private void RunReadingsItem(int item)
    {
        int pieces = _readingPieces.Length - 1;
        if (item < pieces)
        {
            SumStream(item);
            int span = _endSlot - _firstSlot;
            int from = _firstSlot + (int)((long)span * item / pieces), to = _firstSlot + (int)((long)span * (item + 1) / pieces);
            Array.Clear(Fx, from, to - from);
            Array.Clear(Fy, from, to - from);
            return;
        }

        _ranges = ReadBoundsAndRanges();
    }

    /// <summary>The pieces a banded ship's readings' sums are cut into (see <see cref="RunReadingsItem"/>).</summary>
    private const int ReadingPieces = 3;

    /// <summary>Per piece of the readings' sums, its first entry in <see cref="_streamRuns"/>; one more entry closes the
    /// last. Cut once (see <see cref="CutReadingPieces"/>): the points never change.</summary>
    private int[] _readingPieces = [];

    /// <summary>The first point of each piece of the readings' sums, then the points' count: for tests.</summary>
    internal int[] ReadingPieceFirstPoints() => [.. _readingPieces.Select(r => r < _streamRuns.Length ? _streamRuns[r] : PointCount)];

    /// <summary>Per piece of the readings' sums, what it leaves <see cref="UpdateStatistics"/>: the running sums (see
    /// there), the points counted in them, those burning and leaking, and the water held, m³.</summary>
    private (Vector256<double> Mass, Vector256<double> Motion, Vector256<double> Pose, int N, int Burning, int Leaking, float Water)[] _streamSums = [];

    /// <summary>Per piece of the readings' sums, the points it found burning and leaking, in stream order: the first
    /// piece's go straight into <see cref="_flamePoints"/> and <see cref="_leakPoints"/>, the others' are copied after.</summary>
    private int[][] _pieceFlames = [], _pieceLeaks = [];

    /// <summary>What a run of the stream costs <see cref="SumStream"/> besides its points, in points: the Titanic's last
    /// 340 runs, rows of the decks, funnels and masts a few dozen points long, took some 23 us more than their points.</summary>
    private const int RunWork = 48;

    /// <summary>Cuts a banded ship's stream into <see cref="ReadingPieces"/> pieces of much the same work (their points
    /// and <see cref="RunWork"/> a run), at the runs' ends; the pieces are the same on any number of threads.</summary>
    /// <remarks>PERF: cut by points alone, the Titanic's last piece took 42 us against 19 for each of the others.</remarks>
    private void CutReadingPieces()
    {
        int pieces = _bandCount > 1 ? ReadingPieces : 1;
        var runWork = new long[_streamRuns.Length / 3 + 1];
        for (int r = 0; r < _streamRuns.Length; r += 3)
        {
            runWork[r / 3 + 1] = runWork[r / 3] + RunWork + _streamRuns[r + 2];
        }

        long total = runWork[^1];
        _readingPieces = new int[pieces + 1];
        _readingPieces[pieces] = _streamRuns.Length;
        int run = 0;
        for (int piece = 1; piece < pieces; piece++)
        {
            while (run < runWork.Length - 1 && runWork[run] * pieces < total * piece)
            {
                run++;
            }

            _readingPieces[piece] = 3 * run;
        }

        _streamSums = new (Vector256<double>, Vector256<double>, Vector256<double>, int, int, int, float)[pieces];
        _pieceFlames = new int[pieces][];
        _pieceLeaks = new int[pieces][];
        _pieceFlames[0] = _flamePoints;
        _pieceLeaks[0] = _leakPoints;
        for (int k = 1; k < pieces; k++)
        {
            _pieceFlames[k] = new int[_flamePoints.Length];
            _pieceLeaks[k] = new int[_leakPoints.Length];
        }
    }

    /// <summary>What <see cref="ReadBoundsAndRanges"/> leaves <see cref="UpdateStatistics"/>.</summary>
    private (float MinX, float MaxX, float MinY, float MaxY, float MinT, float MaxT, float MaxWater, int Wet, int Submerged, int Touching) _ranges;

    private void UpdateStatistics(Ocean? ocean)
    {
        int items = _readingPieces.Length;
        if (_pool is { } pool)
        {
            pool.Run(this, BandReadings, items, default, LaneLimit);
        }
        else
        {
            for (int item = 0; item < items; item++)
            {
                RunReadingsItem(item);
            }
        }

        var (minX, maxX, minY, maxY, minT, maxT, maxWater, wet, submerged, touching) = _ranges;
        var (massSums, motionSums, poseSums, n, burning, leaking, water) = _streamSums[0];
        for (int piece = 1; piece < _streamSums.Length; piece++)
        {
            var (m, v, q, pn, pb, pl, pw) = _streamSums[piece];
            massSums += m; motionSums += v; poseSums += q; water += pw;
            n += pn;
            // Each piece's flames and leaks after those of the pieces before it, as far as the lists hold them.
            int flameRoom = Math.Max(0, _flamePoints.Length - burning), leakRoom = Math.Max(0, _leakPoints.Length - leaking);
            _pieceFlames[piece].AsSpan(0, Math.Min(pb, flameRoom)).CopyTo(_flamePoints.AsSpan(_flamePoints.Length - flameRoom));
            _pieceLeaks[piece].AsSpan(0, Math.Min(pl, leakRoom)).CopyTo(_leakPoints.AsSpan(_leakPoints.Length - leakRoom));
            burning += pb; leaking += pl;
        }

        _clearOfWater = touching == 0;
        double mass = massSums.GetElement(0), cx = massSums.GetElement(1), cy = massSums.GetElement(2), vx = massSums.GetElement(3);
        double vy = motionSums.GetElement(0), spx = motionSums.GetElement(1), spy = motionSums.GetElement(2), cross = motionSums.GetElement(3);
        double srx = poseSums.GetElement(0), sry = poseSums.GetElement(1), dot = poseSums.GetElement(2), sumT = poseSums.GetElement(3);
        FlameCount = Math.Min(burning, _flamePoints.Length);
        LeakCount = Math.Min(leaking, _leakPoints.Length);
        ref var tm = ref _telemetry;
        tm.BoundsMinX = (float)(OriginX + minX); tm.BoundsMaxX = (float)(OriginX + maxX); tm.BoundsMinY = minY; tm.BoundsMaxY = maxY;
        _localCentreX = mass > 0 ? (float)(cx / mass) : 0f;
        if (mass > 0)
        {
            tm.CentreX = (float)(OriginX + cx / mass); tm.CentreY = (float)(cy / mass);
            tm.MeanVelocityX = (float)(vx / mass); tm.MeanVelocityY = (float)(vy / mass);
        }
        if (n > 1)
        {
            // Least-squares rotation of the design pose onto the current one.
            double c = cross - (srx * spy - sry * spx) / n;
            double d = dot - (srx * spx + sry * spy) / n;
            tm.Heel = (float)Math.Atan2(c, d);
            double r = Math.Sqrt(c * c + d * d);
            if (r > 0) { _shipEastX = (float)(d / r); _shipEastY = (float)(c / r); }
        }
        tm.TotalWater = water;
        tm.MaxPointWater = maxWater;
        tm.MinTemperature = minT; tm.MaxTemperature = maxT;
        tm.MeanTemperature = Math.Clamp((float)(sumT / PointCount), minT, maxT);
        tm.WetPointCount = wet;
        tm.BurningPointCount = burning;
        BurningCount = burning;
        tm.LeakingPointCount = leaking;
        tm.SmotheredEventCount = SmotheredEventCount;
        tm.SubmergedShare = submerged / (float)PointCount;
        tm.TelegraphCount = 1;
        tm.TelegraphStep = TelegraphStep;
        tm.TelegraphValue = TelegraphStep / (float)MaxTelegraphStep;
        tm.ControllerPowered = ControllerPowered;
        tm.SignedEngineThrust = EngineThrust;
        tm.EngineAbsRpm = EngineRpm;
        tm.OceanPeakAbs = ocean is null ? 0f : MathF.Abs(ocean.TravellingPeak());
    }

    /// <summary>The readings' sums over a piece's points in stream order, and its lists of flames and leaks.</summary>
    private void SumStream(int piece)
    {
        int[] flames = _pieceFlames[piece], leaks = _pieceLeaks[piece];
        // PERF: the bounds and ranges need no order (ReadBoundsAndRanges); the sums here are taken in stream order, as
        // they always were, since their rounding depends on it: twelve running sums in the lanes of three vectors (see
        // RunningSums), the terms worked out four points at a time. The mass and its moments go into
        // (m, m x, m y, m vx), the rest into (m vy, x, y, rx y − ry x) and (rx, ry, rx x + ry y, T), (rx, ry) being the
        // point's place in the design pose; a destroyed point adds its temperature alone. The columns are read
        // through references (every slot of the stream is one of the ship's), and the design pose's offsets were
        // worked out once.
        var massSums = Vector256<double>.Zero;
        var motionSums = Vector256<double>.Zero;
        var poseSums = Vector256<double>.Zero;
        int n = 0, leaking = 0, burning = 0;
        float water = 0f;
        ref float px = ref Px[0], py = ref Py[0], pvx = ref Vx[0], pvy = ref Vy[0], temperature = ref Temperature[0];
        ref float held = ref Water[0], capacity = ref WaterCapacity[0], solid = ref SolidMass[0];
        ref byte flags = ref Unsafe.As<PointFlags, byte>(ref Flags[0]);
        ref double restOffsetX = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(_restOffsetX);
        ref double restOffsetY = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(_restOffsetY);
        var density = Vector128.Create(SimulationConstants.WaterDensity);
        // Burning, exposed or destroyed in any of four flag bytes.
        const uint flagged = 0x01010101u * (uint)(PointFlags.Burning | PointFlags.Exposed | PointFlags.Destroyed);
        for (int r = _readingPieces[piece]; r < _readingPieces[piece + 1]; r += 3)
        {
            int p = _streamRuns[r], g = _streamRuns[r + 1], end = p + _streamRuns[r + 2];
            for (; p + 4 <= end; p += 4, g += 4)
            {
                nuint i = (nuint)g;
                var w = Vector128.LoadUnsafe(ref held, i);
                // Vector128.Min is MathF.Min lane by lane (a NaN wins); a point without water adds +0, which changes
                // no sum begun at +0.
                var heldMass = Vector128.Min(w, Vector128<float>.One) * Vector128.LoadUnsafe(ref capacity, i);
                var volume = Vector128.ConditionalSelect(Vector128.GreaterThan(w, Vector128<float>.Zero), heldMass / density, Vector128<float>.Zero);
                water += volume.GetElement(0);
                water += volume.GetElement(1);
                water += volume.GetElement(2);
                water += volume.GetElement(3);
                var m = RunningSums.Widen(Vector128.LoadUnsafe(ref solid, i) + heldMass);
                var x = RunningSums.Widen(Vector128.LoadUnsafe(ref px, i));
                var y = RunningSums.Widen(Vector128.LoadUnsafe(ref py, i));
                var rx = Vector256.LoadUnsafe(ref restOffsetX, (nuint)p);
                var ry = Vector256.LoadUnsafe(ref restOffsetY, (nuint)p);
                var a0 = m;
                var a1 = m * x;
                var a2 = m * y;
                var a3 = m * RunningSums.Widen(Vector128.LoadUnsafe(ref pvx, i));
                var b0 = m * RunningSums.Widen(Vector128.LoadUnsafe(ref pvy, i));
                var b1 = x;
                var b2 = y;
                var b3 = rx * y - ry * x;
                var c0 = rx;
                var c1 = ry;
                var c2 = rx * x + ry * y;
                var c3 = RunningSums.Widen(Vector128.LoadUnsafe(ref temperature, i));
                RunningSums.Transpose(ref a0, ref a1, ref a2, ref a3);
                RunningSums.Transpose(ref b0, ref b1, ref b2, ref b3);
                RunningSums.Transpose(ref c0, ref c1, ref c2, ref c3);
                uint f = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref flags, g));
                if ((f & flagged) == 0)
                {
                    massSums += a0; motionSums += b0; poseSums += c0;
                    massSums += a1; motionSums += b1; poseSums += c1;
                    massSums += a2; motionSums += b2; poseSums += c2;
                    massSums += a3; motionSums += b3; poseSums += c3;
                    n += 4;
                    continue;
                }
                TakePoint(p, g, a0, b0, c0, flames, leaks, ref massSums, ref motionSums, ref poseSums, ref n, ref burning, ref leaking);
                TakePoint(p + 1, g + 1, a1, b1, c1, flames, leaks, ref massSums, ref motionSums, ref poseSums, ref n, ref burning, ref leaking);
                TakePoint(p + 2, g + 2, a2, b2, c2, flames, leaks, ref massSums, ref motionSums, ref poseSums, ref n, ref burning, ref leaking);
                TakePoint(p + 3, g + 3, a3, b3, c3, flames, leaks, ref massSums, ref motionSums, ref poseSums, ref n, ref burning, ref leaking);
            }
            for (; p < end; p++, g++)
            {
                float w = Water[g];
                float heldMass = MathF.Min(w, 1f) * WaterCapacity[g];
                if (w > 0f)
                {
                    water += heldMass / SimulationConstants.WaterDensity;
                }

                double m = SolidMass[g] + heldMass, x = Px[g], y = Py[g];
                double rx = _restOffsetX[p], ry = _restOffsetY[p];
                TakePoint(p, g,
                    Vector256.Create(m, m * x, m * y, m * Vx[g]),
                    Vector256.Create(m * Vy[g], x, y, rx * y - ry * x),
                    Vector256.Create(rx, ry, rx * x + ry * y, Temperature[g]),
                    flames, leaks, ref massSums, ref motionSums, ref poseSums, ref n, ref burning, ref leaking);
            }
        }
        _streamSums[piece] = (massSums, motionSums, poseSums, n, burning, leaking, water);
    }

    /// <summary>One point's terms into the running sums of <see cref="UpdateStatistics"/>, in stream order, and the point
    /// onto the lists of flames and leaks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TakePoint(int p, int g, Vector256<double> massTerms, Vector256<double> motionTerms, Vector256<double> poseTerms,
        int[] flames, int[] leaks, ref Vector256<double> massSums, ref Vector256<double> motionSums, ref Vector256<double> poseSums, ref int n, ref int burning, ref int leaking)
    {
        const PointFlags leakMask = PointFlags.Exposed | PointFlags.Permeable | PointFlags.Rope;
        const PointFlags leakOpen = PointFlags.Exposed | PointFlags.Permeable;
        var f = Flags[g];
        if ((f & (PointFlags.Burning | PointFlags.Exposed | PointFlags.Destroyed)) != 0)
        {
            if ((f & PointFlags.Burning) != 0)
            {
                if (burning < flames.Length)
                {
                    flames[burning] = p;
                }

                burning++;
            }
            if ((f & leakMask) == leakOpen && SurfaceY[g] > Py[g] && Water[g] < 1f)
            {
                if (leaking < leaks.Length)
                {
                    leaks[leaking] = p;
                }

                leaking++;
            }
            if ((f & PointFlags.Destroyed) != 0)
            {
                // The temperature alone; +0 in the other lanes changes no sum begun at +0.
                poseSums += Vector256.Create(0d, 0d, 0d, poseTerms.GetElement(3));
                return;
            }
        }
        massSums += massTerms; motionSums += motionTerms; poseSums += poseTerms;
        n++;
    }

    /// <summary>The readings that need no order, a vector of slots at a time over the points: the bounds, the range of
    /// temperatures, the fullest point's water, how many points hold water and lie under the surface, and how many lie
    /// within half a cell of it.</summary>
    private (float MinX, float MaxX, float MinY, float MaxY, float MinT, float MaxT, float MaxWater, int Wet, int Submerged, int Touching) ReadBoundsAndRanges()
    {
        var touching = Vector<int>.Zero;
        var halfCell = Vector.Create(0.5f * _cellSize);
        var minX = Vector.Create(float.MaxValue); var minY = minX; var minT = minX;
        var maxX = Vector.Create(float.MinValue); var maxY = maxX; var maxT = maxX;
        var maxWater = Vector<float>.Zero;
        var wet = Vector<int>.Zero;
        var submerged = Vector<int>.Zero;
        ref float px = ref Px[0], py = ref Py[0], temperature = ref Temperature[0], held = ref Water[0], surface = ref SurfaceY[0];
        ref int pointOf = ref PointOf[0];
        var one = Vector<float>.One;
        for (int r = 0; r < _runs.Length; r += 2)
        {
            for (int g = _runs[r]; g < _runs[r + 1]; g += Vector<float>.Count)
            {
                nuint i = (nuint)g;
                var point = Vector.GreaterThanOrEqual(Vector.LoadUnsafe(ref pointOf, i), Vector<int>.Zero);
                var p = Vector.AsVectorSingle(point);
                var x = Vector.LoadUnsafe(ref px, i);
                var y = Vector.LoadUnsafe(ref py, i);
                var t = Vector.LoadUnsafe(ref temperature, i);
                var w = Vector.LoadUnsafe(ref held, i);
                minX = Vector.Min(minX, Vector.ConditionalSelect(p, x, minX)); maxX = Vector.Max(maxX, Vector.ConditionalSelect(p, x, maxX));
                minY = Vector.Min(minY, Vector.ConditionalSelect(p, y, minY)); maxY = Vector.Max(maxY, Vector.ConditionalSelect(p, y, maxY));
                minT = Vector.Min(minT, Vector.ConditionalSelect(p, t, minT)); maxT = Vector.Max(maxT, Vector.ConditionalSelect(p, t, maxT));
                var holds = point & Vector.GreaterThan(w, Vector<float>.Zero);
                maxWater = Vector.Max(maxWater, Vector.ConditionalSelect(holds, Vector.Min(w, one), Vector<float>.Zero));
                // A true lane is all bits set, -1: subtracting counts it.
                wet -= holds;
                var s = Vector.LoadUnsafe(ref surface, i);
                submerged -= point & Vector.GreaterThan(s, y);
                touching -= point & Vector.GreaterThan(s + halfCell, y);
            }
        }
        float a = float.MaxValue, b = float.MinValue, c = float.MaxValue, d = float.MinValue, e = float.MaxValue, f = float.MinValue, mw = 0f;
        int nw = 0, ns = 0, nt = 0;
        for (int lane = 0; lane < Vector<float>.Count; lane++)
        {
            a = MathF.Min(a, minX[lane]); b = MathF.Max(b, maxX[lane]);
            c = MathF.Min(c, minY[lane]); d = MathF.Max(d, maxY[lane]);
            e = MathF.Min(e, minT[lane]); f = MathF.Max(f, maxT[lane]);
            mw = MathF.Max(mw, maxWater[lane]);
            nw += wet[lane]; ns += submerged[lane]; nt += touching[lane];
        }
        return (a, b, c, d, e, f, mw, nw, ns, nt);
    }

    /// <summary>The stream in runs of points whose slots follow one another: per run its first point, its first slot
    /// and its length. A row of a hull is one run; the points never change, so neither do the runs.</summary>
    private int[] _streamRuns = [];

    private void FindStreamRuns()
    {
        var runs = new List<int>();
        for (int p = 0; p < PointCount;)
        {
            int q = p + 1;
            while (q < PointCount && SlotOf[q] == SlotOf[q - 1] + 1)
            {
                q++;
            }

            runs.Add(p);
            runs.Add(SlotOf[p]);
            runs.Add(q - p);
            p = q;
        }
        _streamRuns = runs.ToArray();
    }

    /// <summary>Writes the point positions in stream order.</summary>
    /// <remarks>PERF: run by run, a vector of points at a time; x is carried to the world in double precision and
    /// rounded once, as <see cref="WorldX"/> does it.</remarks>
    public void CopyPositions(Span<Vector2> into)
    {
        if (into.Length < PointCount)
        {
            throw new ArgumentException("too short for the ship's points", nameof(into));
        }

        ref Vector2 target = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(into);
        ref float px = ref Px[0], py = ref Py[0];
        var origin = Vector.Create(OriginX);
        int lanes = Vector<float>.Count;
        for (int r = 0; r < _streamRuns.Length; r += 3)
        {
            int p = _streamRuns[r], g = _streamRuns[r + 1], end = p + _streamRuns[r + 2];
            for (; p + lanes <= end; p += lanes, g += lanes)
            {
                Vector.Widen(Vector.LoadUnsafe(ref px, (nuint)g), out var xLo, out var xHi);
                var x = Vector.Narrow(origin + xLo, origin + xHi);
                var y = Vector.LoadUnsafe(ref py, (nuint)g);
                ref float xy = ref Unsafe.As<Vector2, float>(ref Unsafe.Add(ref target, p));
                if (lanes == 8 && Avx.IsSupported)
                {
                    // x0 y0 x1 y1 | x4 y4 x5 y5 and x2 y2 x3 y3 | x6 y6 x7 y7, then their halves in order.
                    var low = Avx.UnpackLow(x.AsVector256(), y.AsVector256());
                    var high = Avx.UnpackHigh(x.AsVector256(), y.AsVector256());
                    Avx.Permute2x128(low, high, 0x20).StoreUnsafe(ref xy);
                    Avx.Permute2x128(low, high, 0x31).StoreUnsafe(ref xy, 8);
                }
                else if (lanes == 16 && Avx.IsSupported)
                {
                    for (int half = 0; half < 2; half++)
                    {
                        var hx = half == 0 ? x.AsVector512().GetLower() : x.AsVector512().GetUpper();
                        var hy = half == 0 ? y.AsVector512().GetLower() : y.AsVector512().GetUpper();
                        var low = Avx.UnpackLow(hx, hy);
                        var high = Avx.UnpackHigh(hx, hy);
                        Avx.Permute2x128(low, high, 0x20).StoreUnsafe(ref xy, (nuint)(16 * half));
                        Avx.Permute2x128(low, high, 0x31).StoreUnsafe(ref xy, (nuint)(16 * half + 8));
                    }
                }
                else
                {
                    for (int lane = 0; lane < lanes; lane++)
                    {
                        Unsafe.Add(ref target, p + lane) = new Vector2(x[lane], y[lane]);
                    }
                }
            }
            for (; p < end; p++, g++)
            {
                Unsafe.Add(ref target, p) = new Vector2(WorldX(g), Py[g]);
            }
        }
    }

    /// <summary>Writes the per-point state columns in stream order: water share, temperature (°C),
    /// light 0..1 and flags.</summary>
    public void CopyPointState(Span<float> water, Span<float> temperature, Span<float> light, Span<PointFlags> flags)
    {
        ref float held = ref Water[0], shares = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(water[..PointCount]);
        var one = Vector<float>.One;
        int lanes = Vector<float>.Count;
        for (int r = 0; r < _streamRuns.Length; r += 3)
        {
            int p = _streamRuns[r], g = _streamRuns[r + 1], n = _streamRuns[r + 2];
            Temperature.AsSpan(g, n).CopyTo(temperature[p..]);
            Light.AsSpan(g, n).CopyTo(light[p..]);
            Flags.AsSpan(g, n).CopyTo(flags[p..]);
            int end = p + n;
            // Vector.Min is MathF.Min lane by lane (a NaN wins, +0 above −0).
            for (; p + lanes <= end; p += lanes, g += lanes)
            {
                Vector.Min(Vector.LoadUnsafe(ref held, (nuint)g), one).StoreUnsafe(ref shares, (nuint)p);
            }

            for (; p < end; p++, g++)
            {
                water[p] = MathF.Min(Water[g], 1f);
            }
        }
    }

    /// <summary>Rest-pose picture coordinates (0..1 across the design, v upwards) of a point.</summary>
    public Vector2 RestUv(int point) => new(RestX[SlotOf[point]], RestY[SlotOf[point]]);

    /// <summary>Paint colour (0xRRGGBB) of a point's current material.</summary>
    public uint PaintOf(int point) => _materials.Structural[MaterialOf[SlotOf[point]]].Paint;

    /// <summary>Structural material index of a point.</summary>
    public int MaterialIndexOf(int point) => MaterialOf[SlotOf[point]];

    public Vector2 PositionOf(int point) => new(WorldX(SlotOf[point]), Py[SlotOf[point]]);
    public Vector2 VelocityOf(int point) => new(Vx[SlotOf[point]], Vy[SlotOf[point]]);
    public PointFlags FlagsOf(int point) => Flags[SlotOf[point]];
    public float WaterOf(int point) => Water[SlotOf[point]];
    public float TemperatureOf(int point) => Temperature[SlotOf[point]];
}
