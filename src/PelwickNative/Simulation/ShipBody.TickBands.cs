namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    // The passes of a tick that work each slot (or each point) on its own, on the row bands' threads while the
    // substeps run there: the surroundings and masses, the mass shares and this tick's stiffness, the spring damping,
    // the internal friction and the settling; and in each substep the bending chains along N, a share of the packets to
    // a thread (no two chains of a direction share a point), and their corrections into each band's points (those along
    // E go with the band and seam items that leave their rows final), and once a tick their factors, a share of the
    // chains to a thread. A band's rows are those its substep items start from; each item writes
    // only its own rows' slots (the spring damping's two rounds: every band's impulses, then every band's points), so
    // the results are those of the single thread, bit for bit.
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

        PlanBeamBands();
        PlanRopeItems();
        PlanBreakBands();
    }

    private void RunTickBandItem(int phase, int band)
    {
        if (phase == BandBeamFactors) { FactorBeamItem(band); return; }
        if (phase == BandRopes) { RelaxRopeItem(band); return; }
        if (phase == BandBreakScan) { FindOverstrainedItem(band); return; }
        if (phase == BandPieceSums) { GatherBandPieceSums(band); return; }
        if (phase == BandBeamsNorthApply)
        {
            ApplyBeamCorrections(_northRegionBeams, _beamInvDt, _northRegionBeams.BandBlocks[band], _northRegionBeams.BandBlocks[band + 1]);
            return;
        }

        if (phase == BandBeamsNorth) { SolveNorthItem(band); return; }
        int rowFrom = _bandRows[band], rowTo = _bandRows[band + 1];
        for (int piece = _rowPieces[rowFrom]; piece < _rowPieces[rowTo]; piece++)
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
