namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    // A tick's substeps on the row bands' threads as one graph of band items (see BandGraph): in each substep the bands'
    // own stages, the seams, the chains along N, their corrections and the ropes, each item waiting only for the items
    // that last wrote, or still have to read, the slots it touches. The items are those of the substep's rounds, so
    // the world is the same as with the rounds, on any number of threads.

    /// <summary>In each substep, the ropes on one item, when they make a single set.</summary>
    private const int BandRopesAll = 20;
    /// <summary>In each substep, the corrections of the chains along N into a band's blocks that hold a rope's point, and
    /// into its other blocks.</summary>
    private const int BandBeamsNorthApplyRopes = 21, BandBeamsNorthApplyRest = 22;

    /// <summary>Per row band, the end of its blocks along N that hold a rope's point, which come first among its blocks.</summary>
    private int[] _northRopeBlocks = [];

    /// <summary>The tick's substeps as a graph of band items; null for a ship on the single sweep.</summary>
    private BandGraph? _substepGraph;

    /// <summary>Off, the substeps on the bands' threads meet in rounds (for tests and measurements that compare the two).</summary>
    internal static bool SubstepGraphEnabled { get; set; } = Environment.GetEnvironmentVariable("PELWICK_SUBSTEP_ROUNDS") != "1";

    /// <summary>The bands whose rows hold one of the slots, as a bit a band; every band for a slot outside the rows.</summary>
    private int BandsOfSlots(ReadOnlySpan<int> slots)
    {
        int bands = 0;
        foreach (int g in slots)
        {
            int row = (g - _firstSlot) / _stride;
            if (g < _firstSlot || row >= _rowCount)
            {
                return (1 << _bandCount) - 1;
            }

            int k = _bandCount - 1;
            while (k > 0 && row < _bandRows[k])
            {
                k--;
            }

            bands |= 1 << k;
        }

        return bands;
    }

    /// <summary>Plans the graph of a tick's substeps from the bands, the chains along N packed by band and the ropes'
    /// sets. Per substep: band k's own stages wait for the last writers of its rows in the substep before (its own
    /// and its seams' items, the corrections into its points and the ropes that reach them); seam k for bands k and
    /// k + 1; band k's chains along N for every band and seam their points lie in; the corrections into band k's points
    /// for the chains that reach them (which read those points) and the band and seams that wrote them; a set of ropes
    /// for the corrections, bands and seams of its points.</summary>
    private void PlanSubstepGraph()
    {
        int n = _bandCount;
        bool chains = _northRegionBeams.Base.Length > 0;
        if (chains)
        {
            PutRopeBlocksFirst();
        }
        var ropes = new List<(int Phase, int Item, int Bands, int Blocks)>();
        if (_ropeItems.Length > 0)
        {
            for (int k = 0; k < n; k++)
            {
                var slots = new List<int>();
                for (int e = _ropeItems[k]; e < _ropeItems[k + 1]; e++)
                {
                    slots.Add(_ropeSprings[_ropeOrder[e]].A);
                    slots.Add(_ropeSprings[_ropeOrder[e]].B);
                }

                if (slots.Count > 0)
                {
                    ropes.Add((BandRopes, k, BandsOfSlots([.. slots]), BandsOfBlocks(slots)));
                }
            }
        }
        else if (_ropeSprings.Length > 0)
        {
            var slots = new List<int>();
            foreach (var spring in _ropeSprings)
            {
                slots.Add(spring.A);
                slots.Add(spring.B);
            }

            ropes.Add((BandRopesAll, 0, BandsOfSlots([.. slots]), BandsOfBlocks(slots)));
        }

        // The bands each band's chains along N reach, and their own.
        var reach = new int[n];
        if (chains)
        {
            var packed = _northRegionBeams;
            for (int k = 0; k < n; k++)
            {
                int from = packed.Groups[k] < packed.Base.Length ? packed.Base[packed.Groups[k]] : packed.Slot.Length;
                int to = packed.Groups[k + 1] < packed.Base.Length ? packed.Base[packed.Groups[k + 1]] : packed.Slot.Length;
                var slots = new List<int>();
                for (int e = from; e < to; e++)
                {
                    if (packed.Slot[e] >= _firstSlot)
                    {
                        slots.Add(packed.Slot[e]);
                    }
                }

                reach[k] = BandsOfSlots([.. slots]) | (1 << k);
            }
        }

        // One substep's items: the bands, the seams, the chains along N and their corrections, the ropes.
        // The ropes before the rest of the corrections: they wait only for the blocks they reach.
        int bandsAt = 0, seamsAt = n, northAt = 2 * n - 1, ropeApplyAt = northAt + (chains ? n : 0), ropesAt = ropeApplyAt + (chains ? n : 0);
        int applyAt = ropesAt + ropes.Count;
        int per = applyAt + (chains ? n : 0);
        var phase = new int[per];
        var item = new int[per];
        var home = new int[per];
        var waits = new List<(int Item, bool Before)>[per];
        for (int i = 0; i < per; i++)
        {
            waits[i] = [];
        }

        // The band's own item and its seams' items: every writer of its rows but the corrections and the ropes.
        void BandAndSeams(List<(int, bool)> into, int band, bool before)
        {
            into.Add((bandsAt + band, before));
            if (band > 0)
            {
                into.Add((seamsAt + band - 1, before));
            }

            if (band < n - 1)
            {
                into.Add((seamsAt + band, before));
            }
        }

        for (int k = 0; k < n; k++)
        {
            phase[bandsAt + k] = 0;
            item[bandsAt + k] = k;
            home[bandsAt + k] = k;
            BandAndSeams(waits[bandsAt + k], k, before: true);
            if (chains)
            {
                waits[bandsAt + k].Add((ropeApplyAt + k, true));
                waits[bandsAt + k].Add((applyAt + k, true));
            }

            for (int r = 0; r < ropes.Count; r++)
            {
                if ((ropes[r].Bands & (1 << k)) != 0)
                {
                    waits[bandsAt + k].Add((ropesAt + r, true));
                }
            }
        }

        for (int k = 0; k + 1 < n; k++)
        {
            phase[seamsAt + k] = 1;
            item[seamsAt + k] = k;
            home[seamsAt + k] = k;
            waits[seamsAt + k].Add((bandsAt + k, false));
            waits[seamsAt + k].Add((bandsAt + k + 1, false));
        }

        if (chains)
        {
            for (int k = 0; k < n; k++)
            {
                phase[northAt + k] = BandBeamsNorth;
                item[northAt + k] = k;
                home[northAt + k] = k;
                // The blocks the ropes reach first, on their own: the ropes wait for those alone.
                phase[ropeApplyAt + k] = BandBeamsNorthApplyRopes;
                item[ropeApplyAt + k] = k;
                home[ropeApplyAt + k] = k;
                phase[applyAt + k] = BandBeamsNorthApplyRest;
                item[applyAt + k] = k;
                home[applyAt + k] = k;
                BandAndSeams(waits[ropeApplyAt + k], k, before: false);
                BandAndSeams(waits[applyAt + k], k, before: false);
                for (int b = 0; b < n; b++)
                {
                    if ((reach[k] & (1 << b)) != 0)
                    {
                        BandAndSeams(waits[northAt + k], b, before: false);
                    }

                    if ((reach[b] & (1 << k)) != 0)
                    {
                        waits[ropeApplyAt + k].Add((northAt + b, false));
                        waits[applyAt + k].Add((northAt + b, false));
                    }
                }
            }
        }

        for (int r = 0; r < ropes.Count; r++)
        {
            phase[ropesAt + r] = ropes[r].Phase;
            item[ropesAt + r] = ropes[r].Item;
            // PERF: the ropes (the largest sets first) from the last lane down: the first lanes' bands carry the seams.
            home[ropesAt + r] = n - 1 - ropes[r].Item;
            for (int b = 0; b < n; b++)
            {
                if ((ropes[r].Bands & (1 << b)) != 0)
                {
                    BandAndSeams(waits[ropesAt + r], b, before: false);
                }

                // The corrections along N move every point of a block they touch (by nothing, where no chain's point
                // lies): a rope whose points share no block with them does not wait for them.
                if ((ropes[r].Blocks & (1 << b)) != 0)
                {
                    waits[ropesAt + r].Add((ropeApplyAt + b, false));
                }
            }
        }

        int count = Substeps * per;
        var allPhase = new int[count];
        var allItem = new int[count];
        var allHome = new int[count];
        var waitFrom = new int[count + 1];
        var allWaits = new List<int>();
        for (int s = 0; s < Substeps; s++)
        {
            for (int i = 0; i < per; i++)
            {
                int at = s * per + i;
                allPhase[at] = phase[i];
                allItem[at] = item[i];
                allHome[at] = home[i];
                waitFrom[at] = allWaits.Count;
                foreach (var (on, before) in waits[i].Distinct())
                {
                    // The first substep's waits on the substep before are over: that was the tick's earlier rounds.
                    if (before && s == 0)
                    {
                        continue;
                    }

                    allWaits.Add((before ? s - 1 : s) * per + on);
                }
            }
        }

        waitFrom[count] = allWaits.Count;
        _substepGraph = new BandGraph(allPhase, allItem, allHome, waitFrom, [.. allWaits]);
    }

    /// <summary>Orders each band's blocks along N so that those holding a rope's point come first (the order in which a
    /// band's blocks take their corrections changes nothing: each block is its own points').</summary>
    private void PutRopeBlocksFirst()
    {
        var packed = _northRegionBeams;
        int lanes = System.Numerics.Vector<float>.Count;
        var ropeBlocks = new HashSet<int>();
        foreach (var spring in _ropeSprings)
        {
            ropeBlocks.Add(spring.A - spring.A % lanes);
            ropeBlocks.Add(spring.B - spring.B % lanes);
        }

        _northRopeBlocks = new int[_bandCount];
        for (int k = 0; k < _bandCount; k++)
        {
            var band = packed.Blocks.AsSpan(packed.BandBlocks[k], packed.BandBlocks[k + 1] - packed.BandBlocks[k]);
            int[] ordered = [.. band.ToArray().Where(ropeBlocks.Contains), .. band.ToArray().Where(b => !ropeBlocks.Contains(b))];
            ordered.CopyTo(band);
            _northRopeBlocks[k] = packed.BandBlocks[k] + band.ToArray().Count(ropeBlocks.Contains);
        }
    }

    /// <summary>The bands whose corrections along N touch a block of the slots (see <see cref="ApplyBeamCorrections"/>),
    /// as a bit a band.</summary>
    private int BandsOfBlocks(List<int> slots)
    {
        var packed = _northRegionBeams;
        if (packed.Base.Length == 0)
        {
            return 0;
        }

        int lanes = System.Numerics.Vector<float>.Count, bands = 0;
        var blocks = new HashSet<int>();
        foreach (int g in slots)
        {
            blocks.Add(g - g % lanes);
        }

        for (int k = 0; k < _bandCount; k++)
        {
            for (int b = packed.BandBlocks[k]; b < packed.BandBlocks[k + 1]; b++)
            {
                if (blocks.Contains(packed.Blocks[b]))
                {
                    bands |= 1 << k;
                }
            }
        }

        return bands;
    }

    /// <summary>The tick's substeps as one graph on the bands' threads (see <see cref="PlanSubstepGraph"/>).</summary>
    private void RunSubstepGraph(RowBandPool pool, BandGraph graph, float dt)
    {
        var c = new SubstepConstants(this, dt);
        _beamInvDt = 1f / dt;
        _ropeInvDt = 1f / dt;
        pool.RunGraph(this, graph, in c, LaneLimit);
    }
}
