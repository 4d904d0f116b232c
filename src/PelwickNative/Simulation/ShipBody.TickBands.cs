using System.Numerics;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    // The passes of a tick that work each slot (or each point) on its own, on the row bands' threads while the
    // substeps run there: the surroundings and masses, the mass shares and this tick's stiffness, the spring damping,
    // the internal friction and the settling; and in each substep the bending chains along N, a share of the packets to
    // a thread (no two chains of a direction share a point), and their corrections into each band's points (those along
    // E go with the band and seam items that leave their rows final), and once a tick their factors, a share of the
    // chains to a thread. A band's rows are those its substep items start from; each item writes
    // only its own rows' slots (the surroundings its own pieces', cut by that pass's work; the spring damping in two
    // rounds, every band's impulses, then every band's points), so the results are those of the single thread, bit for
    // bit.
    internal const int FirstTickPhase = 2;
    private const int BandSurroundings = 2, BandMassShares = 3, BandDampImpulses = 4, BandDampSprings = 5, BandFriction = 6, BandSettle = 7;
    /// <summary>In each substep: the bending chains along N, a share of the packets to an item.</summary>
    private const int BandBeamsNorth = 9;
    /// <summary>Once a tick: the bending chains factored, a share of the chains to an item.</summary>
    private const int BandBeamFactors = 10;
    /// <summary>In each substep: the corrections of the chains along N into each band's points.</summary>
    private const int BandBeamsNorthApply = 11;
    /// <summary>In each substep: the ropes, a share of the sets of ropes that share no point to an item.</summary>
    private const int BandRopes = 12;
    /// <summary>Once a tick: the springs past their strength found, each band's rows by an item.</summary>
    private const int BandBreakScan = 13;
    /// <summary>Once a tick: each band's sums of the pieces over its own points, for the internal friction.</summary>
    private const int BandPieceSums = 14;
    /// <summary>Once a tick: each band's mass shares, then its share of the chains factored.</summary>
    private const int BandSharesAndFactors = 15;
    /// <summary>Once a tick: each band's flows of water, then its points' shares of them, then the rooms beside the
    /// wet spaces wetted.</summary>
    private const int BandWaterFlows = 16, BandWaterSpread = 17, BandWaterWetting = 18;
    /// <summary>Once a tick: the readings' two halves side by side (see <see cref="RunReadingsItem"/>).</summary>
    private const int BandReadings = 19;

    private void PlanTickBands()
    {
        _dampBand = new float[8][];
        _dampBand[0] = _dampX;
        _dampBand[1] = _dampY;
        for (int c = 2; c < 8; c++)
        {
            _dampBand[c] = Column();
        }

        if (_bandCount <= 1)
        {
            return;
        }

        // The pool's threads start with the first banded ship rather than in its first tick on them: starting them
        // allocates (some 13 KB on four lanes), and a tick allocates nothing.
        if (RowBandsEnabled && RowBandPool.Participants > 1)
        {
            _ = RowBandPool.Shared;
        }

        PlanBeamBands();
        PlanRopeItems();
        PlanBreakBands();
        PlanSubstepGraph();
    }

    /// <summary>The first piece of each item of the surroundings' round, and the pieces' end; cut afresh when the
    /// topology (and so the faces open to the wind) changed since <see cref="_surroundingsCutRevision"/>.</summary>
    private int[] _surroundingsCut = [];
    private ulong _surroundingsCutRevision;
    // The pieces' running work for the cut, kept between cuts: a spring that breaks cuts again mid-run.
    private long[] _surroundingsWork = [];

    /// <summary>A vector of slots with a face open to the wind costs the surroundings' round its points one by one:
    /// some <see cref="WindyVectorWork"/> vectors' worth.</summary>
    private const int WindyVectorWork = 6;

    /// <summary>The pieces cut into the surroundings' items by that round's own work: each piece's vectors, those with
    /// a face open to the wind <see cref="WindyVectorWork"/> times over, and <see cref="PieceWork"/> for the piece.</summary>
    /// <remarks>PERF: the points take the wind one by one, and the Titanic's funnels and masts stand in one band: cut by
    /// the bands' rows, that band's item took 73 us a tick against 22-44 for the others. Each point's surroundings and
    /// mass are its own, so any cut gives the same world.</remarks>
    private void CutSurroundings()
    {
        _surroundingsCutRevision = TopologyRevision;
        int pieces = _rowPieces[_rowCount], lanes = Vector<float>.Count;
        if (_surroundingsWork.Length < pieces + 1)
        {
            _surroundingsWork = new long[pieces + 1];
        }

        long[] work = _surroundingsWork;
        for (int piece = 0; piece < pieces; piece++)
        {
            long w = PieceWork;
            for (int g = _pieces[2 * piece]; g < _pieces[2 * piece + 1]; g += lanes)
            {
                bool windy = false;
                for (int lane = 0; lane < lanes; lane++) { windy |= _windFaces[g + lane] != 0; }
                w += windy ? WindyVectorWork * lanes : lanes;
            }

            work[piece + 1] = work[piece] + w;
        }

        if (_surroundingsCut.Length != _bandCount + 1)
        {
            _surroundingsCut = new int[_bandCount + 1];
        }

        int[] cut = _surroundingsCut;
        cut[_bandCount] = pieces;
        for (int k = 1; k < _bandCount; k++)
        {
            int piece = cut[k - 1];
            while (piece < pieces && work[piece] * _bandCount < work[pieces] * k)
            {
                piece++;
            }

            cut[k] = piece;
        }
    }

    private void RunTickBandItem(int phase, int band)
    {
        if (phase == BandBeamFactors) { FactorBeamItem(band); return; }
        if (phase == BandRopes) { RelaxRopeItem(band); return; }
        if (phase == BandRopesAll) { RelaxRopes(_ropeInvDt); return; }
        if (phase == BandBreakScan) { FindOverstrainedItem(band); return; }
        if (phase == BandPieceSums) { GatherBandPieceSums(band); return; }
        if (phase == BandReadings) { RunReadingsItem(band); return; }
        if (phase == BandWaterFlows) { FlowBandWater(band); return; }
        if (phase is BandWaterSpread or BandWaterWetting) { SpreadBandWater(band, wetting: phase == BandWaterWetting); return; }
        if (phase == BandSharesAndFactors)
        {
            RunTickBandItem(BandMassShares, band);
            FactorBeamItem(band);
            return;
        }

        if (phase == BandBeamsNorthApply)
        {
            ApplyBeamCorrections(_northRegionBeams, _beamInvDt, _northRegionBeams.BandBlocks[band], _northRegionBeams.BandBlocks[band + 1]);
            return;
        }

        if (phase == BandBeamsNorth) { SolveNorthItem(band); return; }
        if (phase is BandBeamsNorthApplyRopes or BandBeamsNorthApplyRest)
        {
            var packed = _northRegionBeams;
            int split = _northRopeBlocks[band];
            int from = phase == BandBeamsNorthApplyRopes ? packed.BandBlocks[band] : split;
            int to = phase == BandBeamsNorthApplyRopes ? split : packed.BandBlocks[band + 1];
            ApplyBeamCorrections(packed, _beamInvDt, from, to);
            return;
        }

        int rowFrom = _bandRows[band], rowTo = _bandRows[band + 1];
        int pieceFrom = _rowPieces[rowFrom], pieceTo = _rowPieces[rowTo];
        if (phase == BandSurroundings) { pieceFrom = _surroundingsCut[band]; pieceTo = _surroundingsCut[band + 1]; }
        for (int piece = pieceFrom; piece < pieceTo; piece++)
        {
            int a = _pieces[2 * piece], b = _pieces[2 * piece + 1];
            switch (phase)
            {
                case BandSurroundings:
                    SampleSurroundings(a, b);
                    SetMasses(a, b, waterRoomOnly: false);
                    break;
                case BandMassShares: UpdateMassShares(a, b); break;
                case BandDampImpulses: DampImpulses(a, b); break;
                case BandDampSprings: TakeDampImpulses(a, b); break;
                case BandFriction: ApplyPieceFriction(a, b); break;
                case BandSettle: SettleMotion(a, b); break;
            }
        }
    }
}
