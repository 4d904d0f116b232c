namespace Divuvo.Shipyard.Model;

public sealed partial class ShipyardWork
{
    public const int BallastRounds = 40;
    public const int BallastPerRound = 4;
    public const double LevelHeel = 1.5 * Math.PI / 180;
    private const double HeelSlack = 0.2 * Math.PI / 180;

    /// <summary>Closes what lets water in: a kit ship is sealed and rebuilt; on any other ship every leaking cell
    /// becomes plating. One undo step when cells changed.</summary>
    public List<int> FixLeaks()
    {
        var before = G.Clone();
        var changed = new List<int>();
        if (KitLive)
        {
            G.Kit!.Sealed = true;
            ShipyardKitCatalog.Build(G);
            for (int i = 0; i < G.Count; i++)
            {
                if (G.Mat[i] != 0 && G.Kind[i] != before.Kind[i])
                {
                    changed.Add(i);
                }
            }

            if (changed.Count == 0)
            {
                G.CopyFrom(before);
                return changed;
            }
        }
        else
        {
            if (HintStale)
            {
                Estimate();
            }

            foreach (int i in Est.Leaks)
            {
                if (G.Mat[i] == 0)
                {
                    continue;
                }

                // Glass and open work cannot be plating of their own: they are plated in the part's material.
                if (G.Mat[i] is (byte)ShipyardMat.Glass or (byte)ShipyardMat.Canvas)
                {
                    G.Mat[i] = (byte)ShipyardMat.Steel;
                }

                G.Kind[i] = (byte)ShipyardKind.Skin;
                changed.Add(i);
            }
        }

        if (changed.Count > 0)
        {
            PushUndo(before);
            StartFlash(changed);
            Changed();
            Tell(ShipyardEdit.Fix, changed.Count);
        }

        return changed;
    }

    /// <summary>Lays ballast until the ship floats with less than 1.5° of heel, four fill cells a round for at most
    /// forty rounds: upright (or capsizing) the lowest cells nearest the centre of gravity, heeled the low cells of
    /// the side that rose. A round that sinks the ship, or grows its heel by more than 0.2°, is undone and ends the
    /// search. One undo step for the whole fix.</summary>
    public List<int> FixBallast()
    {
        if (HintStale)
        {
            Estimate();
        }

        var laidCells = new List<int>();
        if (Est.Verdict is ShipyardVerdict.None or ShipyardVerdict.Sink)
        {
            return laidCells;
        }

        if (G.Design is { Detached: false })
        {
            return LevelDesign();
        }

        var before = G.Clone();
        for (int round = 0; round < BallastRounds; round++)
        {
            if (Est.Verdict == ShipyardVerdict.Float && Math.Abs(Est.Theta) < LevelHeel)
            {
                break;
            }

            bool heeled = Est.Verdict == ShipyardVerdict.Float;
            double heel = Math.Abs(Est.Theta);
            List<int> pick = BallastCandidates(heeled);
            if (pick.Count == 0)
            {
                break;
            }

            var roundCells = new List<(int Cell, byte Mat)>();
            foreach (int i in pick)
            {
                roundCells.Add((i, G.Mat[i]));
                G.Mat[i] = (byte)ShipyardMat.Ballast;
            }

            Changed();
            Estimate();
            bool worse = Est.Verdict == ShipyardVerdict.Sink || heeled && Math.Abs(Est.Theta) > heel + HeelSlack;
            if (worse)
            {
                foreach ((int cell, byte mat) in roundCells)
                {
                    G.Mat[cell] = mat;
                }

                Changed();
                Estimate();
                break;
            }

            laidCells.AddRange(pick);
        }

        if (laidCells.Count == 0)
        {
            G.CopyFrom(before);
            Changed();
            Estimate();
            return laidCells;
        }

        PushUndo(before);
        if (G.Kit is { } kit)
        {
            kit.Ballast.AddRange(laidCells);
        }

        if (G.Design is { } design)
        {
            design.Ballast += laidCells.Count;
        }

        StartFlash(laidCells);
        Changed();
        Estimate();
        Tell(ShipyardEdit.Fix, laidCells.Count);
        return laidCells;
    }

    /// <summary>A designed ship is levelled by its design's ballast count, which every rebuild lays again; one undo
    /// step, and the hull's ballast cells flash (none when no count levels it or the count stays).</summary>
    private List<int> LevelDesign()
    {
        if (!ShipyardTrim.Level(G, out int ballast, out _) || ballast == G.Design!.Ballast)
        {
            return [];
        }

        var before = G.Clone();
        SetBallast(ballast);
        PushUndo(before);
        var laid = new List<int>();
        for (int i = 0; i < G.Count; i++)
        {
            if (G.Mat[i] == (byte)ShipyardMat.Ballast)
            {
                laid.Add(i);
            }
        }

        StartFlash(laid);
        Estimate();
        Tell(ShipyardEdit.Fix, laid.Count);
        return laid;
    }

    /// <summary>Gives a designed ship a new signed ballast count and rebuilds it; false when it has no live design
    /// or the count is unchanged. No undo step of its own.</summary>
    public bool SetBallast(int ballast)
    {
        if (G.Design is not { Detached: false } d || d.Ballast == ballast)
        {
            return false;
        }

        d.Ballast = ballast;
        ShipyardDesigns.Build(G);
        Changed();
        return true;
    }

    private List<int> BallastCandidates(bool heeled)
    {
        var cells = new List<int>();
        for (int i = 0; i < G.Count; i++)
        {
            if (G.Mat[i] != 0 && G.Kind[i] == (byte)ShipyardKind.Fill
                && G.Mat[i] is not ((byte)ShipyardMat.Ballast or (byte)ShipyardMat.Powder or (byte)ShipyardMat.Fuel))
            {
                cells.Add(i);
            }
        }

        double gx = Est.Gx;
        int w = G.Width;
        if (heeled)
        {
            // The side that rose is the light one: weight there rights the ship.
            bool right = Est.Theta > 0;
            cells.RemoveAll(i => right ? i % w + 0.5 <= gx : i % w + 0.5 >= gx);
            cells.Sort((a, b) =>
            {
                int byRow = (b / w).CompareTo(a / w);
                return byRow != 0 ? byRow : Math.Abs(b % w + 0.5 - gx).CompareTo(Math.Abs(a % w + 0.5 - gx));
            });
        }
        else
        {
            cells.Sort((a, b) =>
            {
                int byRow = (b / w).CompareTo(a / w);
                return byRow != 0 ? byRow : Math.Abs(a % w + 0.5 - gx).CompareTo(Math.Abs(b % w + 0.5 - gx));
            });
        }

        return cells.GetRange(0, Math.Min(BallastPerRound, cells.Count));
    }
}
