using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace PelwickNative.Simulation;

/// <summary>Bending as beams: every line of bending runs is solved at once, exactly, with the compliance its
/// material's modulus gives.</summary>
/// <remarks>
/// A bending run (a, m, c) keeps its middle on the line between its ends, C = m − (a + c) / 2. For a member one cell
/// thick (h the cell, 1 m deep) the beam's energy ½ E I κ² over the run's length h, with κ = −2C / h² and
/// I = h³ / 12, is ½ (E / 3) C²: the run is a spring of stiffness E / 3 on C, E being the member's modulus times its
/// fill (a cell of plate is mostly air). Projected one at a time, as the springs are, such stiff constraints never
/// reach it: a projection can take no more than the error in front of it, so a long line's slow bending modes
/// converge a little each substep and a steel spar sagged 50 to 120 times as far as beam theory says.
///
/// Runs that share points along a grid line (starts one or two cells apart) form a chain. C is linear in the
/// positions, so the chain's substep is one linear system in its multipliers λ, (J W Jᵀ + α̃) λ = −C, with W the
/// inverse masses and α̃ = 1 / (k dt²) the compliance over the substep (extended position-based dynamics). Its
/// matrix is pentadiagonal and changes only with the masses, so it is factored (LDLᵀ) once a tick and solved in
/// each substep in one pass down the chain and one back: the whole line takes its static shape under its load at
/// once, as stiff as its modulus and no stiffer, at a cost linear in its length. The chains along E are solved
/// first, then those along N (Gauss–Seidel between the two), after the row sweep; each chain's corrections gather
/// in the correction columns and go into positions and velocities once a direction, equal and opposite in
/// momentum by construction (each run's J sums to zero).
/// </remarks>
public sealed partial class ShipBody
{
    /// <summary>Run start slots, chain by chain: first every chain along E, then along N.</summary>
    private int[] _beamRun = [];
    /// <summary>Per chain, its first run; one more entry closes the last chain.</summary>
    private int[] _beamChain = [];
    /// <summary>The first chain along N.</summary>
    private int _beamNorthChain;
    /// <summary>Per run: its start's distance from the previous run's in cells (0 for a chain's first run).</summary>
    private byte[] _beamGap = [];
    /// <summary>The factors of each chain's matrix, per run: the two sub-diagonals of L and 1 / D; for the component along
    /// the chain (a fibre's own stiffness) and across it (its member's bending).</summary>
    private float[] _beamL1 = [], _beamL2 = [], _beamInvD = [], _beamCrossL1 = [], _beamCrossL2 = [], _beamCrossInvD = [];
    /// <summary>Per run, its share of its member's bending stiffness in one-cell members (see <see cref="BuildBeams"/>).</summary>
    private float[] _beamScale = [];
    /// <summary>Per run, whether it stands (its springs whole) this tick.</summary>
    private bool[] _beamActive = [];
    /// <summary>The chains along E and along N, a vector of chains at a time (see <see cref="BeamPackets"/>).</summary>
    private BeamPackets _eastBeams = BeamPackets.Empty, _northBeams = BeamPackets.Empty;
    /// <summary>The chains along E packed a group of rows at a time, for the row bands' threads (see
    /// <see cref="PlanBeamBands"/>), and the packing this tick lays its factors out in and solves: the bands' while the
    /// tick runs on the bands' threads, else the whole ship's. Each lane is its own chain's solve, step for step, so
    /// either gives the same world; packed by groups, a group's few long chains leave the rest of their vectors short
    /// chains or none, and on one thread the packets of the whole ship, longest first, waste fewer steps.</summary>
    private BeamPackets _eastRegionBeams = BeamPackets.Empty, _eastTick = BeamPackets.Empty;
    /// <summary>The chains along N packed a row band at a time, each chain with the band that holds its middle point, and
    /// the packing this tick lays their factors out in and solves (the bands' on the bands' threads, else the whole
    /// ship's, as along E).</summary>
    /// <remarks>PERF: packed over the whole ship and shared out by steps, a band's thread solved chains anywhere in the
    /// ship and wrote their corrections into other bands' rows, whose threads then fetched them from its core: on four
    /// threads the Titanic's corrections along N took 40 µs a substep to take in against 11 on one thread, and every
    /// band's next pass began by fetching rows another core had read or written. Packed by band, a band's thread solves
    /// chains that lie mostly in its own rows.</remarks>
    private BeamPackets _northRegionBeams = BeamPackets.Empty, _northTick = BeamPackets.Empty;
    /// <summary>Per row band, the chains along N packed with it (see <see cref="_northRegionBeams"/>).</summary>
    private int[][] _northRegionChains = [];

    /// <summary>The chains of one direction side by side, one chain to a lane, walked cell by cell along them: the
    /// chains' down and back passes are sequential along a chain but independent between chains, so a vector of them
    /// goes at once. A step is one cell along the chains; a cell where a lane has no run start is a row of the identity
    /// (no coupling, no error, no multiplier), so runs two cells apart keep their coupling in <see cref="L2X"/> and the
    /// pass along each lane is its chain's own, term for term. A lane past its chain's end, or without a chain, points
    /// at a slot of the padding before the grid, which holds no point (see <see cref="SinkSlot"/>).</summary>
    /// <remarks>Each packet's columns hold its steps from −2 to its length + 2, lane by lane, the steps outside the
    /// chains zero, so a step reads the two before it and after it without a test.</remarks>
    private sealed class BeamPackets
    {
        public static readonly BeamPackets Empty = new(0, 0);
        /// <summary>Per packet, its first column entry (step −2, lane 0) and its length in steps of points.</summary>
        public readonly int[] Base, Steps;
        /// <summary>Per entry, the slot of the lane's point at that step (0: none).</summary>
        public readonly int[] Slot;
        /// <summary>The vector-aligned blocks of slots that hold the chains' points, each once, in slot order.</summary>
        public int[] Blocks = [];
        /// <summary>The packets of each group of chains packed on their own (a row band's chains along E), one more entry
        /// closing the last: group j's packets are [Groups[j], Groups[j + 1]).</summary>
        public int[] Groups = [0, 0];
        /// <summary>Per row band, its first entry in <see cref="Blocks"/>, one more entry closing the last.</summary>
        public int[] BandBlocks = [];
        /// <summary>Per bending run of the design, its entry in these packets (runs of the other direction: none).</summary>
        public int[] Entry = [];
        public readonly float[] L1X, L2X, InvDX, L1Y, L2Y, InvDY, Active, Run, W, LamX, LamY;

        public BeamPackets(int packets, int entries)
        {
            Base = new int[packets]; Steps = new int[packets];
            Slot = new int[entries];
            L1X = new float[entries]; L2X = new float[entries]; InvDX = new float[entries];
            L1Y = new float[entries]; L2Y = new float[entries]; InvDY = new float[entries];
            Active = new float[entries]; Run = new float[entries]; W = new float[entries];
            LamX = new float[entries]; LamY = new float[entries];
        }
    }

    /// <summary>Bending runs in the design (the most there will ever be), in chains.</summary>
    internal int BeamRunCount => _beamRun.Length;

    /// <summary>Gathers the design's bending runs into chains along each grid line.</summary>
    private void BuildBeams()
    {
        var runs = new List<int>();
        var gaps = new List<byte>();
        var chains = new List<int>();
        for (int d = 0; d < 2; d++)
        {
            if (d == 1)
            {
                _beamNorthChain = chains.Count;
            }

            int lines = d == 0 ? Height : Width, along = d == 0 ? Width : Height;
            for (int line = 0; line < lines; line++)
            {
                int last = -3;
                for (int t = 0; t < along; t++)
                {
                    int g = d == 0 ? GridSlot(t, line) : GridSlot(line, t);
                    if (_builtK[Bend + d][g] <= 0f)
                    {
                        continue;
                    }

                    int gap = t - last;
                    if (gap > 2) { chains.Add(runs.Count); gap = 0; }
                    runs.Add(g);
                    gaps.Add((byte)gap);
                    last = t;
                }
            }
        }
        chains.Add(runs.Count);
        _beamRun = [.. runs];
        _beamGap = [.. gaps];
        // A member n cells across bends with E (n h)³ / 12, n³ times a one-cell member; its runs stand on its two
        // edges (its inner cells have members on both sides), so each edge's chain carries half of that across it.
        // Along it a run resists only its fibre's uneven stretching, at the fibre's own stiffness.
        _beamScale = new float[runs.Count];
        for (int c = 0; c + 1 < chains.Count; c++)
        {
            int d = c < _beamNorthChain ? 0 : 1;
            for (int i = chains[c]; i < chains[c + 1]; i++)
            {
                int across = MemberWidth(runs[i] + _offset[d], _offset[1 - d]);
                _beamScale[i] = across > 1 ? across * across * across / 2f : 1f;
            }
        }
        _beamChain = [.. chains];
        int n = _beamRun.Length;
        _beamL1 = new float[n]; _beamL2 = new float[n]; _beamInvD = new float[n];
        _beamCrossL1 = new float[n]; _beamCrossL2 = new float[n]; _beamCrossInvD = new float[n];
        _beamActive = new bool[n];
        _eastBeams = PackChains([0, _beamNorthChain], _offset[0]);
        _eastTick = _eastBeams;
        _northBeams = PackChains([_beamNorthChain, _beamChain.Length - 1], _offset[1]);
        _northTick = _northBeams;
    }

    /// <summary>The chains of each group [bounds[j], bounds[j + 1]) side by side in vectors of chains, the longest first
    /// so a vector's chains are of much the same length; a vector holds chains of one group only.</summary>
    /// <remarks>Each lane is its own chain's solve, step for step, so how the chains are grouped into vectors changes no
    /// result: the chains along E go in a group a row band, so a band's thread solves the chains of its own rows.</remarks>
    private BeamPackets PackChains(int[] bounds, int o) => PackChains(ChainsOfGroups(bounds), o, groupsPerBand: 0);

    /// <summary>The chains [bounds[j], bounds[j + 1]) of each group j.</summary>
    private static int[][] ChainsOfGroups(int[] bounds)
    {
        var groupChains = new int[bounds.Length - 1][];
        for (int j = 0; j + 1 < bounds.Length; j++)
        {
            groupChains[j] = new int[bounds[j + 1] - bounds[j]];
            for (int c = bounds[j]; c < bounds[j + 1]; c++)
            {
                groupChains[j][c - bounds[j]] = c;
            }
        }

        return groupChains;
    }

    /// <summary>Where the lanes without a point of a group's packets point, solved by row band <paramref name="band"/>'s
    /// thread (−1: the whole ship's packets, solved on one thread): a slot of the padding before the grid, which holds no
    /// point, so its inverse mass is 0 and a lane there moves nothing; the zeros such a lane writes into the correction
    /// columns land there and nothing reads them.</summary>
    /// <remarks>PERF: they all went to slot 0, whose cache line holds the correction columns' lengths, which every spring
    /// pass of every band reads: on the bands' threads, each band's chains wrote that line over and over while the other
    /// bands read it, and the line went from core to core all through the substep. Each band's thread now writes a line
    /// of its own, 128 bytes from the column's start and from the next band's.</remarks>
    private int SinkSlot(int band) => band >= 0 && SinkSpacing * (MaxBands + 1) < _firstSlot ? SinkSpacing * (band + 1) : 0;

    /// <summary>Slots between two bands' sinks: 128 bytes, two cache lines.</summary>
    private const int SinkSpacing = 32;

    /// <summary>The chains of each group side by side in vectors of chains, the longest first; a vector holds chains of
    /// one group only.</summary>
    /// <remarks>With <paramref name="groupsPerBand"/> above 0, group j is solved on row band j / groupsPerBand's thread:
    /// one group a band along N, two along E (a band's own rows and the seam above them, see
    /// <see cref="EastRegionRows"/>); with 0, the packets are the whole ship's, solved on one thread.</remarks>
    private BeamPackets PackChains(int[][] groupChains, int o, int groupsPerBand)
    {
        int total = 0;
        foreach (int[] chainsOfGroup in groupChains)
        {
            total += chainsOfGroup.Length;
        }

        if (total == 0)
        {
            return new BeamPackets(0, 0) { Groups = new int[groupChains.Length + 1] };
        }

        int lanes = Vector<float>.Count;
        int Length(int c) => (_beamRun[_beamChain[c + 1] - 1] - _beamRun[_beamChain[c]]) / o + 3;
        // Per packet, its chains in lane order (-1: none).
        var packetChains = new List<int[]>();
        var groups = new int[groupChains.Length + 1];
        for (int j = 0; j < groupChains.Length; j++)
        {
            groups[j] = packetChains.Count;
            int[] order = [.. groupChains[j]];
            // Longest first, and among equals in chain order: the packing is fixed by the design alone.
            Array.Sort(order, (a, b) => Length(a) != Length(b) ? Length(b).CompareTo(Length(a)) : a.CompareTo(b));
            for (int k = 0; k < order.Length; k += lanes)
            {
                var chains = new int[lanes];
                for (int lane = 0; lane < lanes; lane++)
                {
                    chains[lane] = k + lane < order.Length ? order[k + lane] : -1;
                }

                packetChains.Add(chains);
            }
        }
        groups[^1] = packetChains.Count;
        int packets = packetChains.Count;
        var steps = new int[packets];
        int entries = 0;
        for (int k = 0; k < packets; k++)
        {
            steps[k] = Length(packetChains[k][0]);
            entries += (steps[k] + 4) * lanes;
        }
        var packed = new BeamPackets(packets, entries) { Groups = groups, Entry = new int[_beamRun.Length] };
        int at = 0;
        float allBits = BitConverter.Int32BitsToSingle(-1);
        for (int k = 0; k < packets; k++)
        {
            packed.Base[k] = at;
            packed.Steps[k] = steps[k];
            for (int lane = 0; lane < lanes && packetChains[k][lane] >= 0; lane++)
            {
                int c = packetChains[k][lane];
                int first = _beamRun[_beamChain[c]];
                for (int t = 0; t < Length(c); t++)
                {
                    packed.Slot[at + (t + 2) * lanes + lane] = first + t * o;
                }

                for (int i = _beamChain[c]; i < _beamChain[c + 1]; i++)
                {
                    int e = at + ((_beamRun[i] - first) / o + 2) * lanes + lane;
                    packed.Entry[i] = e;
                    packed.Run[e] = allBits;
                }
            }
            at += (steps[k] + 4) * lanes;
        }

        for (int j = 0; j < groupChains.Length; j++)
        {
            int sink = SinkSlot(groupsPerBand > 0 ? j / groupsPerBand : -1);
            int from = groups[j] < packets ? packed.Base[groups[j]] : entries;
            int to = groups[j + 1] < packets ? packed.Base[groups[j + 1]] : entries;
            for (int e = from; e < to; e++)
            {
                if (packed.Slot[e] == 0)
                {
                    packed.Slot[e] = sink;
                }
            }
        }

        var blocks = new SortedSet<int>();
        foreach (int g in packed.Slot)
        {
            if (g >= _firstSlot)
            {
                blocks.Add(g - g % lanes);
            }
        }

        packed.Blocks = [.. blocks];
        return packed;
    }

    /// <summary>The bending stiffness of the run at slot g along d, N/m on C for 1 m of depth: E / 3 for the
    /// weakest of its three cells (modulus × fill), times the session's spring stiffness. A material whose table gives
    /// no modulus bends as stiffly as the solve allows (no compliance).</summary>
    private float BeamStiffness(int d, int g)
    {
        int o = _offset[d];
        float e = float.PositiveInfinity;
        for (int s = 0; s < 3; s++)
        {
            var m = _materials.Structural[MaterialOf[g + s * o]];
            if (m.Modulus > 0f)
            {
                e = MathF.Min(e, m.Modulus * m.Fill);
            }
        }
        return e / 3f * _physics.BondStiffness;
    }

    /// <summary>Per run, the compliance terms of its rows along and across the chain: 1 / (k dt²) and 1 / (k s dt²), s its
    /// share of its member's bending; 0 for a run of no compliance. Worked out again when a material changes (a cell
    /// burns to ash), the session's stiffness changes or the substep does.</summary>
    private float[] _beamAlong = [], _beamAcross = [];
    private long _beamComplianceMaterials = -1;
    private float _beamComplianceStiffness = float.NaN, _beamComplianceDt = float.NaN;
    /// <summary>Rises whenever a cell's material changes.</summary>
    private long _materialRevision;

    private void UpdateBeamCompliances(float dt)
    {
        if (_beamAlong.Length != _beamRun.Length) { _beamAlong = new float[_beamRun.Length]; _beamAcross = new float[_beamRun.Length]; }
        for (int c = 0; c + 1 < _beamChain.Length; c++)
        {
            int d = c < _beamNorthChain ? 0 : 1;
            for (int i = _beamChain[c]; i < _beamChain[c + 1]; i++)
            {
                float stiffness = BeamStiffness(d, _beamRun[i]);
                _beamAlong[i] = float.IsPositiveInfinity(stiffness) ? 0f : 1f / (stiffness * dt * dt);
                _beamAcross[i] = float.IsPositiveInfinity(stiffness) ? 0f : 1f / (stiffness * _beamScale[i] * dt * dt);
            }
        }
        _beamComplianceMaterials = _materialRevision;
        _beamComplianceStiffness = _physics.BondStiffness;
        _beamComplianceDt = dt;
    }

    /// <summary>Factors every chain's matrix J W Jᵀ + α̃ for this tick's masses and standing runs (LDLᵀ of a symmetric
    /// pentadiagonal matrix). A run that is gone keeps a row of its own (1 on the diagonal, nothing beside it), so it
    /// takes no multiplier and parts its chain.</summary>
    private void FactorBeams(float dt)
    {
        bool onBands = PrepareBeamFactors(dt);
        if (_pool is { } pool && onBands)
        {
            pool.Run(this, BandBeamFactors, _bandCount, default, LaneLimit);
            return;
        }
        FactorChains(0, _beamChain.Length - 1);
        FillBeamMasses(_eastTick, 0, _eastTick.Base.Length);
        FillBeamMasses(_northBeams, 0, _northBeams.Base.Length);
    }

    /// <summary>The compliances brought up to date and this tick's packets chosen; true where the chains are factored
    /// on the row bands' threads (<see cref="FactorBeamItem"/>).</summary>
    private bool PrepareBeamFactors(float dt)
    {
        // PERF: the compliances follow the materials, the session's stiffness and the substep alone, not the masses.
        if (_beamComplianceMaterials != _materialRevision || _beamComplianceStiffness != _physics.BondStiffness || _beamComplianceDt != dt)
        {
            UpdateBeamCompliances(dt);
        }

        bool onBands = _pool is not null && _northRegionChains.Length > 0;
        _eastTick = onBands ? _eastRegionBeams : _eastBeams;
        _northTick = onBands ? _northRegionBeams : _northBeams;
        return onBands;
    }

    /// <summary>Per row band, the chains along N whose middle point lies in its rows.</summary>
    private int[][] NorthChainsByBand(int[] bands)
    {
        var byBand = new List<int>[_bandCount];
        for (int k = 0; k < _bandCount; k++)
        {
            byBand[k] = [];
        }

        for (int c = _beamNorthChain; c + 1 < _beamChain.Length; c++)
        {
            int low = _beamRun[_beamChain[c]], high = _beamRun[_beamChain[c + 1] - 1];
            int row = ((low - _firstSlot) / _stride + (high - _firstSlot) / _stride) / 2;
            int k = _bandCount - 1;
            while (k > 0 && row < bands[k])
            {
                k--;
            }

            byBand[k].Add(c);
        }

        var chains = new int[_bandCount][];
        for (int k = 0; k < _bandCount; k++)
        {
            chains[k] = [.. byBand[k]];
        }

        return chains;
    }

    /// <summary>Per group of rows [rows[j], rows[j + 1]), the first chain along E in them (one more entry closes the
    /// last): the chains along E are in row order.</summary>
    private int[] EastChainsByRows(int[] rows)
    {
        var split = new int[rows.Length];
        int c = 0;
        for (int j = 1; j + 1 < rows.Length; j++)
        {
            int start = _firstSlot + rows[j] * _stride;
            while (c < _beamNorthChain && _beamRun[_beamChain[c]] < start)
            {
                c++;
            }

            split[j] = c;
        }
        split[^1] = _beamNorthChain;
        return split;
    }

    /// <summary>Per group of rows [rows[j], rows[j + 1]), its first entry in the packets' blocks (one more entry closes
    /// the last).</summary>
    private int[] BlocksByRows(BeamPackets packed, int[] rows)
    {
        var split = new int[rows.Length];
        int i = 0;
        for (int j = 1; j + 1 < rows.Length; j++)
        {
            int start = _firstSlot + rows[j] * _stride;
            while (i < packed.Blocks.Length && packed.Blocks[i] < start)
            {
                i++;
            }

            split[j] = i;
        }
        split[^1] = packed.Blocks.Length;
        return split;
    }

    /// <summary>The rows the band and seam items leave final, in row order: band 0's own, the seam above it, band 1's
    /// own, …, the last band's own (2 × bands − 1 groups). A band's item relaxes its own rows and touches no row of
    /// theirs after; a seam's item the rows of its seam.</summary>
    private int[] EastRegionRows()
    {
        int relax = StageCount - 1;
        var rows = new int[2 * _bandCount];
        rows[^1] = _rowCount;
        for (int k = 0; k + 1 < _bandCount; k++)
        {
            rows[2 * k + 1] = _bandRows[k + 1] - SeamAbove[relax];
            rows[2 * k + 2] = _bandRows[k + 1] + SeamBelow[relax];
        }

        return rows;
    }

    /// <summary>The chains along E packed again a group of rows at a time (the rows a band's or a seam's item leaves
    /// final, which its thread then bends), and each band's share of the bending chains' work.</summary>
    private void PlanBeamBands()
    {
        int[] regions = EastRegionRows();
        _eastRegionChains = EastChainsByRows(regions);
        _eastRegionBeams = PackChains(ChainsOfGroups(_eastRegionChains), _offset[0], groupsPerBand: 2);
        _eastRegionBlocks = BlocksByRows(_eastRegionBeams, regions);
        int[] bands = [.. _bandRows.AsSpan(0, _bandCount), _rowCount];
        _northRegionChains = NorthChainsByBand(bands);
        _northRegionBeams = PackChains(_northRegionChains, _offset[1], groupsPerBand: 1);
        _northRegionBeams.BandBlocks = BlocksByRows(_northRegionBeams, bands);
        _northFactorChains = ShareNorthFactors();
    }

    /// <summary>Per band item of the factors' round, the chains along N it factors: its own band's, less those handed to
    /// the items with fewer runs to factor (see <see cref="ShareNorthFactors"/>).</summary>
    private int[][] _northFactorChains = [];

    /// <summary>The chains along N shared out among the factors' items so that each has much the same runs to factor
    /// (those along E of its rows and seam as they are): a chain goes from the item with the most to the one with the
    /// fewest while that evens them. Only the factoring moves: each band's item still lays out its own packets' masses.
    /// Each chain's factors are its own, so any share gives the same factors.</summary>
    /// <remarks>PERF: the hull's bottom band holds most of the Titanic's chains: its item took 73 us of the round against
    /// 55, 49 and 19 for the others.</remarks>
    private int[][] ShareNorthFactors()
    {
        int groups = 2 * _bandCount - 1;
        var lists = new List<int>[_bandCount];
        var work = new long[_bandCount];
        for (int k = 0; k < _bandCount; k++)
        {
            lists[k] = [.. _northRegionChains[k]];
            int from = _eastRegionChains[2 * k], to = _eastRegionChains[Math.Min(2 * k + 2, groups)];
            work[k] = _beamChain[to] - _beamChain[from];
            foreach (int c in lists[k])
            {
                work[k] += ChainRuns(c);
            }
        }

        while (true)
        {
            int most = 0, fewest = 0;
            for (int k = 1; k < _bandCount; k++)
            {
                if (work[k] > work[most]) { most = k; }
                if (work[k] < work[fewest]) { fewest = k; }
            }

            if (lists[most].Count == 0)
            {
                break;
            }

            int chain = lists[most][^1];
            long runs = ChainRuns(chain);
            if (work[fewest] + runs >= work[most])
            {
                break;
            }

            lists[most].RemoveAt(lists[most].Count - 1);
            lists[fewest].Add(chain);
            work[most] -= runs;
            work[fewest] += runs;
        }

        var chains = new int[_bandCount][];
        for (int k = 0; k < _bandCount; k++)
        {
            chains[k] = [.. lists[k]];
        }

        return chains;
    }

    private int ChainRuns(int c) => _beamChain[c + 1] - _beamChain[c];

    /// <summary>Per group of rows the band and seam items leave final (see <see cref="EastRegionRows"/>), its first chain
    /// along E and its first entry in their packets' blocks, one more entry each closing the last.</summary>
    private int[] _eastRegionChains = [], _eastRegionBlocks = [];

    /// <summary>Band item: the chains along E of its band's rows and of the seam above it, and its share of those along N
    /// (see <see cref="ShareNorthFactors"/>), factored and laid out, and the packets of its band's chains given their
    /// points' masses.</summary>
    private void FactorBeamItem(int item)
    {
        int groups = 2 * _bandCount - 1, from = 2 * item, to = Math.Min(2 * item + 2, groups);
        FactorChains(_eastRegionChains[from], _eastRegionChains[to]);
        foreach (int c in _northFactorChains[item])
        {
            FactorChain(c);
        }

        FillBeamMasses(_eastRegionBeams, _eastRegionBeams.Groups[from], _eastRegionBeams.Groups[to]);
        FillBeamMasses(_northRegionBeams, _northRegionBeams.Groups[item], _northRegionBeams.Groups[item + 1]);
    }

    /// <summary>The chains along E of a group of rows the band and seam items leave final, solved, and their corrections
    /// into their points: no chain of another group touches them, and nothing else in the substep touches their rows
    /// again before the chains along N.</summary>
    private unsafe void SolveEastRegion(int group, float invDt)
    {
        var packed = _eastRegionBeams;
        if (packed.Base.Length == 0)
        {
            return;
        }

        fixed (float* px = Px, py = Py, ex = _moveX, ey = _moveY)
        {
            SolveChains(packed, packed.Groups[group], packed.Groups[group + 1], px, py, ex, ey);
        }

        ApplyBeamCorrections(packed, invDt, _eastRegionBlocks[group], _eastRegionBlocks[group + 1]);
    }

    /// <summary>The chains [from, to) factored and their factors laid out in their packets.</summary>
    private void FactorChains(int from, int to)
    {
        for (int c = from; c < to; c++)
        {
            FactorChain(c);
        }
    }

    /// <summary>Chain c factored and its factors laid out in its packet.</summary>
    private void FactorChain(int c)
    {
        float[] w = InvMass;
        int d = c < _beamNorthChain ? 0 : 1;
        int o = _offset[d];
        float[] k = K[Bend + d];
        int first = _beamChain[c];
        for (int i = first; i < _beamChain[c + 1]; i++)
        {
            int g = _beamRun[i];
            bool on = k[g] > 0f;
            _beamActive[i] = on;
            if (!on)
            {
                _beamL1[i] = 0f; _beamL2[i] = 0f; _beamInvD[i] = 1f;
                _beamCrossL1[i] = 0f; _beamCrossL2[i] = 0f; _beamCrossInvD[i] = 1f;
                continue;
            }
            float wa = w[g], wm = w[g + o], wc = w[g + 2 * o];
            float along = _beamAlong[i], across = _beamAcross[i];
            // Couplings with the two runs before it (J = (−½, 1, −½) on a, m, c): a run one cell back shares this
            // run's a (its m) and m (its c), one two cells back only this run's a (its c).
            float b = 0f, e = 0f;
            bool back1 = i > first && _beamActive[i - 1];
            if (back1 && _beamGap[i] == 1)
            {
                b = -0.5f * (wa + wm);
            }
            else if (back1 && _beamGap[i] == 2)
            {
                b = 0.25f * wa;
            }

            if (i - 1 > first && _beamGap[i] == 1 && _beamGap[i - 1] == 1 && _beamActive[i - 2])
            {
                e = 0.25f * wa;
            }

            float diagonal = wm + 0.25f * (wa + wc);
            FactorRow(_beamL1, _beamL2, _beamInvD, i, diagonal + along, b, e);
            FactorRow(_beamCrossL1, _beamCrossL2, _beamCrossInvD, i, diagonal + across, b, e);
        }
        if (d == 0)
        {
            LayOutFactors(_eastTick, c, c + 1, alongIsX: true);
        }
        else
        {
            LayOutFactors(_northTick, c, c + 1, alongIsX: false);
        }
    }

    /// <summary>This tick's factors of the chains [fromChain, toChain) into their packets. Along a chain along E is x;
    /// across it, which bends with the member, y.</summary>
    private void LayOutFactors(BeamPackets packed, int fromChain, int toChain, bool alongIsX)
    {
        if (fromChain >= toChain)
        {
            return;
        }

        float[] l1x = alongIsX ? _beamL1 : _beamCrossL1, l2x = alongIsX ? _beamL2 : _beamCrossL2, dx = alongIsX ? _beamInvD : _beamCrossInvD;
        float[] l1y = alongIsX ? _beamCrossL1 : _beamL1, l2y = alongIsX ? _beamCrossL2 : _beamL2, dy = alongIsX ? _beamCrossInvD : _beamInvD;
        float allBits = BitConverter.Int32BitsToSingle(-1);
        for (int i = _beamChain[fromChain]; i < _beamChain[toChain]; i++)
        {
            int e = packed.Entry[i];
            // A run two cells after the one before it couples with it across the empty cell between.
            bool twoBack = _beamGap[i] == 2;
            packed.L1X[e] = twoBack ? 0f : l1x[i];
            packed.L2X[e] = twoBack ? l1x[i] : l2x[i];
            packed.InvDX[e] = dx[i];
            packed.L1Y[e] = twoBack ? 0f : l1y[i];
            packed.L2Y[e] = twoBack ? l1y[i] : l2y[i];
            packed.InvDY[e] = dy[i];
            packed.Active[e] = _beamActive[i] ? allBits : 0f;
        }
    }

    /// <summary>The masses of the points of the packets [from, to) into their lanes.</summary>
    private void FillBeamMasses(BeamPackets packed, int from, int to)
    {
        if (from >= to)
        {
            return;
        }
        // A lane without a point reads a slot of the padding: its inverse mass is 0, so the lane moves nothing.
        float[] w = InvMass, into = packed.W;
        int[] slot = packed.Slot;
        int end = to < packed.Base.Length ? packed.Base[to] : into.Length;
        for (int e = packed.Base[from]; e < end; e++)
        {
            into[e] = w[slot[e]];
        }
    }

    /// <summary>Row i of one factorisation, LDLᵀ: its two sub-diagonal factors and its inverse pivot.</summary>
    private static void FactorRow(float[] l1s, float[] l2s, float[] invD, int i, float diagonal, float b, float e)
    {
        float l2 = 0f, l1 = 0f;
        if (e != 0f)
        {
            float d2 = 1f / invD[i - 2];
            l2 = e / d2;
            diagonal -= l2 * l2 * d2;
            b -= l2 * d2 * l1s[i - 1];
        }
        if (b != 0f)
        {
            float d1 = 1f / invD[i - 1];
            l1 = b / d1;
            diagonal -= l1 * l1 * d1;
        }
        l1s[i] = l1; l2s[i] = l2; invD[i] = 1f / diagonal;
    }

    /// <summary>One substep of every chain: along E, then along N (see the remarks on the class). On the row bands the
    /// chains along E went with the band and seam items that left their rows final (<paramref name="eastDone"/>).</summary>
    private void SolveBeams(float invDt, bool eastDone)
    {
        if (_beamRun.Length == 0)
        {
            return;
        }

        if (!eastDone)
        {
            SolvePackets(_eastBeams, invDt);
        }

        SolvePackets(_northTick, invDt);
    }

    /// <summary>What the band items of the bending chains hand their corrections on with: 1 / substep.</summary>
    private float _beamInvDt;

    /// <summary>Band item: the chains along N packed with the item's band (see <see cref="_northRegionBeams"/>), whose
    /// corrections the band items take once all are solved.</summary>
    private unsafe void SolveNorthItem(int item)
    {
        fixed (float* px = Px, py = Py, ex = _moveX, ey = _moveY)
        {
            SolveChains(_northRegionBeams, _northRegionBeams.Groups[item], _northRegionBeams.Groups[item + 1], px, py, ex, ey);
        }
    }

    /// <summary>One substep of one direction's chains, a vector of chains at a time: down each chain (L y = −C), back up
    /// it (D z = y, Lᵀ λ = z), then each point's corrections, from the run it ends, the one it is the middle of and the
    /// one it starts, in the chain's order (a and c move by −½ λ w, m by λ w), into its position and velocity. No other
    /// chain of this direction touches these points, so each point's corrections are whole when it takes them.</summary>
    private unsafe void SolvePackets(BeamPackets packed, float invDt)
    {
        if (packed.Base.Length == 0)
        {
            return;
        }

        if (_pool is { } pool && ReferenceEquals(packed, _northRegionBeams))
        {
            _beamInvDt = invDt;
            pool.Run(this, BandBeamsNorth, _bandCount, default, LaneLimit);
            pool.Run(this, BandBeamsNorthApply, _bandCount, default, LaneLimit);
            return;
        }
        else
        {
            // Pinned here, once, so the gathers and scatters inline.
            fixed (float* px = Px, py = Py, ex = _moveX, ey = _moveY)
            {
                SolveChains(packed, 0, packed.Base.Length, px, py, ex, ey);
            }
        }
        ApplyBeamCorrections(packed, invDt, 0, packed.Blocks.Length);
    }

    /// <summary>The packets [from, to) of one direction: each chain's multipliers, and each of its points' whole
    /// correction into the correction columns.</summary>
    private unsafe void SolveChains(BeamPackets packed, int from, int to, float* px, float* py, float* ex, float* ey)
    {
        int lanes = Vector<float>.Count;
        ref int slot = ref packed.Slot[0];
        ref float l1x = ref packed.L1X[0], l2x = ref packed.L2X[0], dx = ref packed.InvDX[0];
        ref float l1y = ref packed.L1Y[0], l2y = ref packed.L2Y[0], dy = ref packed.InvDY[0];
        ref float active = ref packed.Active[0], run = ref packed.Run[0], w = ref packed.W[0];
        ref float lamX = ref packed.LamX[0], lamY = ref packed.LamY[0];
        var half = Vector.Create(0.5f);
        var minusHalf = Vector.Create(-0.5f);
        nuint step = (nuint)lanes, step2 = 2 * step;
        for (int k = from; k < to; k++)
        {
            nuint at = (nuint)(packed.Base[k] + 2 * lanes);
            // Runs start on every step but the last two, which hold the last runs' further points.
            int runs = packed.Steps[k] - 2;
            nuint end = at + (nuint)(runs * lanes);
            var xa = Gather(px, Vector.LoadUnsafe(ref slot, at));
            var ya = Gather(py, Vector.LoadUnsafe(ref slot, at));
            var xm = Gather(px, Vector.LoadUnsafe(ref slot, at + step));
            var ym = Gather(py, Vector.LoadUnsafe(ref slot, at + step));
            var y1x = Vector<float>.Zero;
            var y1y = Vector<float>.Zero;
            var y2x = Vector<float>.Zero;
            var y2y = Vector<float>.Zero;
            for (nuint i = at; i < end; i += step)
            {
                var cs = Vector.LoadUnsafe(ref slot, i + step2);
                var xc = Gather(px, cs);
                var yc = Gather(py, cs);
                var on = Vector.LoadUnsafe(ref active, i);
                var bx = Vector.BitwiseAnd(on, half * (xa + xc) - xm);
                var by = Vector.BitwiseAnd(on, half * (ya + yc) - ym);
                var r = Vector.LoadUnsafe(ref run, i);
                var yx = Vector.BitwiseAnd(r, bx - Vector.LoadUnsafe(ref l1x, i) * y1x - Vector.LoadUnsafe(ref l2x, i) * y2x);
                var yy = Vector.BitwiseAnd(r, by - Vector.LoadUnsafe(ref l1y, i) * y1y - Vector.LoadUnsafe(ref l2y, i) * y2y);
                yx.StoreUnsafe(ref lamX, i);
                yy.StoreUnsafe(ref lamY, i);
                y2x = y1x; y2y = y1y; y1x = yx; y1y = yy;
                xa = xm; ya = ym; xm = xc; ym = yc;
            }
            var z1x = Vector<float>.Zero;
            var z1y = Vector<float>.Zero;
            var z2x = Vector<float>.Zero;
            var z2y = Vector<float>.Zero;
            for (nuint i = end; i > at;)
            {
                i -= step;
                var r = Vector.LoadUnsafe(ref run, i);
                var zx = Vector.BitwiseAnd(r, Vector.LoadUnsafe(ref lamX, i) * Vector.LoadUnsafe(ref dx, i) - Vector.LoadUnsafe(ref l1x, i + step) * z1x - Vector.LoadUnsafe(ref l2x, i + step2) * z2x);
                var zy = Vector.BitwiseAnd(r, Vector.LoadUnsafe(ref lamY, i) * Vector.LoadUnsafe(ref dy, i) - Vector.LoadUnsafe(ref l1y, i + step) * z1y - Vector.LoadUnsafe(ref l2y, i + step2) * z2y);
                zx.StoreUnsafe(ref lamX, i);
                zy.StoreUnsafe(ref lamY, i);
                z2x = z1x; z2y = z1y; z1x = zx; z1y = zy;
            }
            // The corrections: a step's point ends the run two steps back, is the middle of the one a step back and starts
            // its own; the steps before the first run and after the last hold no multiplier. Each point's whole
            // correction goes into the correction columns (zero until now: the row sweep left them so).
            var back2x = Vector<float>.Zero;
            var back2y = Vector<float>.Zero;
            var back1x = Vector<float>.Zero;
            var back1y = Vector<float>.Zero;
            nuint last = end + step2;
            for (nuint i = at; i < last; i += step)
            {
                var ownX = Vector.LoadUnsafe(ref lamX, i);
                var ownY = Vector.LoadUnsafe(ref lamY, i);
                var wi = Vector.LoadUnsafe(ref w, i);
                var ends = minusHalf * wi;
                var mx = Vector<float>.Zero + ends * back2x + wi * back1x + ends * ownX;
                var my = Vector<float>.Zero + ends * back2y + wi * back1y + ends * ownY;
                back2x = back1x; back2y = back1y; back1x = ownX; back1y = ownY;
                if (Vector.EqualsAll(mx, Vector<float>.Zero) && Vector.EqualsAll(my, Vector<float>.Zero))
                {
                    continue;
                }
                // A lane with no point writes its zeros into a slot of the padding, which nothing reads.
                var points = Vector.LoadUnsafe(ref slot, i);
                Scatter(ex, points, mx);
                Scatter(ey, points, my);
            }
        }
    }

    /// <summary>The corrections of one direction's chains into positions and velocities, once a point, and the correction
    /// columns cleared again: the packets' blocks [fromBlock, toBlock).</summary>
    private void ApplyBeamCorrections(BeamPackets packed, float invDt, int fromBlock, int toBlock)
    {
        var vInvDt = Vector.Create(invDt);
        ref float mxs = ref _moveX[0], mys = ref _moveY[0];
        ref float pxs = ref Px[0], pys = ref Py[0], vxs = ref Vx[0], vys = ref Vy[0];
        for (int b = fromBlock; b < toBlock; b++)
        {
            nuint i = (nuint)packed.Blocks[b];
            var mx = Vector.LoadUnsafe(ref mxs, i);
            var my = Vector.LoadUnsafe(ref mys, i);
            var still = Vector.Equals(mx, Vector<float>.Zero) & Vector.Equals(my, Vector<float>.Zero);
            if (Vector.EqualsAll(still, Vector<int>.AllBitsSet))
            {
                continue;
            }

            Vector<float>.Zero.StoreUnsafe(ref mxs, i);
            Vector<float>.Zero.StoreUnsafe(ref mys, i);
            var qx = Vector.LoadUnsafe(ref pxs, i);
            var qy = Vector.LoadUnsafe(ref pys, i);
            var ux = Vector.LoadUnsafe(ref vxs, i);
            var uy = Vector.LoadUnsafe(ref vys, i);
            Vector.ConditionalSelect(still, qx, qx + mx).StoreUnsafe(ref pxs, i);
            Vector.ConditionalSelect(still, qy, qy + my).StoreUnsafe(ref pys, i);
            Vector.ConditionalSelect(still, ux, ux + mx * vInvDt).StoreUnsafe(ref vxs, i);
            Vector.ConditionalSelect(still, uy, uy + my * vInvDt).StoreUnsafe(ref vys, i);
        }
    }

    /// <summary>The column's values at the slots of a vector of lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Vector<float> Gather(float* column, Vector<int> slots)
    {
        if (Vector<float>.Count == 8 && Avx2.IsSupported)
        {
            return Avx2.GatherVector256(column, slots.AsVector256(), 4).AsVector();
        }

        if (Vector<float>.Count == 16 && Avx2.IsSupported)
        {
            var s = slots.AsVector512();
            return Vector512.Create(Avx2.GatherVector256(column, s.GetLower(), 4), Avx2.GatherVector256(column, s.GetUpper(), 4)).AsVector();
        }

        if (Vector<float>.Count == 4)
        {
            var s = slots.AsVector128();
            return Vector128.Create(column[s.GetElement(0)], column[s.GetElement(1)], column[s.GetElement(2)], column[s.GetElement(3)]).AsVector();
        }
        Vector<float> v = default;
        ref float into = ref Unsafe.As<Vector<float>, float>(ref v);
        for (int lane = 0; lane < Vector<float>.Count; lane++)
        {
            Unsafe.Add(ref into, lane) = column[slots[lane]];
        }

        return v;
    }

    /// <summary>Each lane's value into the column at its slot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Scatter(float* column, Vector<int> slots, Vector<float> values)
    {
        if (Vector<float>.Count == 8)
        {
            var s = slots.AsVector256();
            var v = values.AsVector256();
            column[s.GetElement(0)] = v.GetElement(0); column[s.GetElement(1)] = v.GetElement(1);
            column[s.GetElement(2)] = v.GetElement(2); column[s.GetElement(3)] = v.GetElement(3);
            column[s.GetElement(4)] = v.GetElement(4); column[s.GetElement(5)] = v.GetElement(5);
            column[s.GetElement(6)] = v.GetElement(6); column[s.GetElement(7)] = v.GetElement(7);
            return;
        }
        if (Vector<float>.Count == 4)
        {
            var s = slots.AsVector128();
            var v = values.AsVector128();
            column[s.GetElement(0)] = v.GetElement(0); column[s.GetElement(1)] = v.GetElement(1);
            column[s.GetElement(2)] = v.GetElement(2); column[s.GetElement(3)] = v.GetElement(3);
            return;
        }
        for (int lane = 0; lane < Vector<float>.Count; lane++)
        {
            column[slots[lane]] = values[lane];
        }
    }
}
