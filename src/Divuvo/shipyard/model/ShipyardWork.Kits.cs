namespace Divuvo.Shipyard.Model;

public sealed partial class ShipyardWork
{
    /// <summary>Puts a new kit ship of that hull type, centred, on the grid with that name.</summary>
    public void StartKitShip(string type, string name)
    {
        PushUndo();
        G.Clear();
        G.Name = ShipyardNames.Clean(name);
        G.Kit = ShipyardKitCatalog.NewKit(type, G.Width);
        ShipyardKitCatalog.Build(G);
        Ghost = null;
        PartGhost = null;
        SelPart = 0;
        Changed();
    }

    public void CycleBow() => CycleEnd(bow: true);

    public void CycleStern() => CycleEnd(bow: false);

    private void CycleEnd(bool bow)
    {
        if (G.Kit is not { } kit)
        {
            return;
        }

        PushUndo();
        if (bow)
        {
            kit.Bow = (kit.Bow + 1) % 3;
        }
        else
        {
            kit.Stern = (kit.Stern + 1) % 3;
        }

        ShipyardKitCatalog.Build(G);
        Changed();
    }

    /// <summary>Sets the kit hull's length and height within its type's limits, kept centred; false when
    /// unchanged.</summary>
    public bool SetHull(int len, int h)
    {
        if (G.Kit is not { } kit)
        {
            return false;
        }

        var t = ShipyardKitCatalog.Hull(kit.Type) ?? ShipyardKitCatalog.Hulls[0];
        len = Math.Clamp(len, t.MinLen, Math.Min(t.MaxLen, G.Width));
        h = Math.Clamp(h, t.MinH, Math.Min(t.MaxH, G.Height - ShipyardKitCatalog.KeelMargin - 1));
        if (len == kit.Len && h == kit.H)
        {
            return false;
        }

        int centre = kit.X0 + kit.Len / 2;
        kit.Len = len;
        kit.H = h;
        kit.X0 = Math.Clamp(centre - len / 2, 0, G.Width - len);
        kit.Ballast.Clear();
        ShipyardKitCatalog.Build(G);
        Changed();
        return true;
    }

    /// <summary>Ends a hull resize: one undo step when the hull changed since <paramref name="snap"/>.</summary>
    public void EndHull(ShipyardGrid snap)
    {
        if (!ShipyardKit.Same(snap.Kit, G.Kit))
        {
            PushUndo(snap);
        }
    }

    /// <summary>Starts a block ghost centred on a board column; on a live kit ship in the Expert stage it looks
    /// outward for the nearest column where the block rests on the deck.</summary>
    public void StartGhost(ShipyardStamp stamp, double centre)
    {
        PartGhost = null;
        int c = (int)Math.Round(centre - stamp.Width / 2.0, MidpointRounding.ToEven);
        var ghost = new ShipyardGhost { Stamp = stamp };
        if (KitLive && Stage == ShipyardStage.Blocks)
        {
            for (int d = 0; d < G.Width; d++)
            {
                foreach (int cc in d == 0 ? [c] : new[] { c - d, c + d })
                {
                    int r = RestRow(stamp, false, cc);
                    if (r >= 1 && cc >= 0 && cc + stamp.Width <= G.Width)
                    {
                        Ghost = ghost;
                        Place(ghost, cc, r);
                        return;
                    }
                }
            }
        }

        c = Math.Clamp(c, 0, Math.Max(0, G.Width - stamp.Width));
        Ghost = ghost;
        Place(ghost, c, Math.Max(1, RestRow(stamp, false, c)));
    }

    /// <summary>Moves the block ghost to a cell (clamped) and tests where it may stand.</summary>
    public void MoveGhost(int c, int r)
    {
        if (Ghost is not { } g)
        {
            return;
        }

        Place(g, Math.Clamp(c, -g.Stamp.Width + 1, G.Width - 1), Math.Clamp(r, -g.Stamp.Height + 1, G.Height - 1));
    }

    private void Place(ShipyardGhost g, int c, int r)
    {
        g.C = c;
        g.R = r;
        bool inside = true, overlap = false, rests = false;
        foreach (var cell in g.Stamp.Cells(g.Flip))
        {
            int cc = c + cell.C, rr = r + cell.R;
            inside &= G.InGrid(cc, rr);
            overlap |= G.Filled(cc, rr);
            rests |= cell.R == g.Stamp.Height - 1 && G.Filled(cc, rr + 1);
        }

        g.Inside = inside;
        g.Snap = inside && !overlap && rests;
    }

    /// <summary>The row at which the stamp's bottom rests on the highest filled cell under its columns; -1 when
    /// nothing is under it.</summary>
    private int RestRow(ShipyardStamp stamp, bool flip, int c0)
    {
        int top = int.MaxValue;
        for (int c = c0; c < c0 + stamp.Width; c++)
        {
            for (int r = 0; r < G.Height; r++)
            {
                if (G.Filled(c, r))
                {
                    top = Math.Min(top, r);
                    break;
                }
            }
        }

        return top == int.MaxValue ? -1 : top - stamp.Height;
    }

    public void FlipGhost()
    {
        if (Ghost is not { } g)
        {
            return;
        }

        g.Flip = !g.Flip;
        Place(g, g.C, g.R);
    }

    /// <summary>Puts the block ghost down: a block reference on a live kit ship in the Expert stage, else its cells
    /// written into the grid (which detaches the kit).</summary>
    public void PlaceGhost()
    {
        if (Ghost is not { } g)
        {
            return;
        }

        List<int> cells;
        if (KitLive && Stage == ShipyardStage.Blocks)
        {
            if (!g.Picked)
            {
                PushUndo();
            }

            var kit = G.Kit!;
            int deck = ShipyardKitCatalog.Deck(kit, G.Height);
            kit.Blocks.Add(new ShipyardKitBlock(g.Stamp.Key, g.Flip, g.C - kit.X0, g.R - deck));
            var before = (byte[])G.Mat.Clone();
            ShipyardKitCatalog.Build(G);
            cells = [];
            for (int i = 0; i < G.Count; i++)
            {
                if (G.Mat[i] != before[i])
                {
                    cells.Add(i);
                }
            }
        }
        else
        {
            PushUndo();
            DetachKit();
            cells = ShipyardKitCatalog.Write(G, g.Stamp, g.Flip, g.C, g.R, open: true);
            LayStroke(cells);
        }

        Ghost = null;
        StartFlash(cells);
        Revision++;
        Tell(ShipyardEdit.Part, cells.Count);
    }

    /// <summary>Lifts the kit block under a cell back onto a block ghost (one undo step).</summary>
    public bool PickBlockAt(int i)
    {
        if (!KitLive || i < 0 || i >= G.Count)
        {
            return false;
        }

        var kit = G.Kit!;
        int deck = ShipyardKitCatalog.Deck(kit, G.Height);
        int c = i % G.Width, r = i / G.Width;
        for (int b = kit.Blocks.Count - 1; b >= 0; b--)
        {
            var block = kit.Blocks[b];
            if (ShipyardKitCatalog.Stamp(block.Stamp) is not { } s)
            {
                continue;
            }

            int c0 = kit.X0 + block.Dx, r0 = deck + block.Dy;
            if (c < c0 || c >= c0 + s.Width || r < r0 || r >= r0 + s.Height)
            {
                continue;
            }

            PushUndo();
            kit.Blocks.RemoveAt(b);
            ShipyardKitCatalog.Build(G);
            Ghost = new ShipyardGhost { Stamp = s, Flip = block.Flip, Picked = true };
            Place(Ghost, c0, r0);
            Changed();
            return true;
        }

        return false;
    }
}
