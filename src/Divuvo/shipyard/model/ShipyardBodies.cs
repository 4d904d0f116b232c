namespace Divuvo.Shipyard.Model;

/// <summary>
/// Lays a design's pictures into grid cells (two metres each), sampling each picture's solid body eight by eight
/// times a cell. The hull takes every cell its body covers at least half of; a part takes, in the order the parts
/// were laid, the cells the hull and the parts before it left whose half its own body covers. Parts are thinner than
/// a cell in places (a pole, a pillar, the edge of a house beside a funnel), so two more rules keep what the
/// pictures show: a cell the pictures cover at least half of together is body, of the part covering most of it;
/// and a part whose cells do not hang together with the ship (a flag on a pole narrower than a cell, a mast whose
/// foot row is shared with a sloping deck) is joined to it along the shortest run of cells its body reaches into,
/// so nothing is laid that the sea would shake off as a loose piece.
/// </summary>
internal static class ShipyardBodies
{
    /// <summary>Sprite pixels across one grid cell at 16 pixels an engine cell.</summary>
    private const int CellPx = 32;
    private const int Sample = 4;
    private const int Samples = CellPx / Sample * (CellPx / Sample);

    /// <summary>One picture to lay: its item, the grid part and material its cells get, whether its cells are open
    /// structure and whether it is mirrored.</summary>
    internal readonly record struct Body(ShipyardItem Item, int Part, ShipyardMat Mat, bool Open, bool Flip);

    /// <summary>Lays the hull, then the parts, into an emptied grid.</summary>
    public static void Lay(ShipyardGrid grid, Body hull, IReadOnlyList<Body> parts)
    {
        int n = grid.Count;
        // Which body holds each cell: -1 none, 0 the hull, k + 1 the k-th part.
        var owner = new int[n];
        Array.Fill(owner, -1);
        var hits = new int[parts.Count][];
        var codes = new int[parts.Count + 1][];
        var union = new bool[Samples];
        var mask = new bool[Samples];
        var bins = new int[8];
        var hullBins = new int[8];
        var hullCodes = new int[n];
        var hullHits = new int[n];
        // Samples of each cell that any picture covers.
        var covered = new int[n];
        for (int k = 0; k < parts.Count; k++)
        {
            hits[k] = new int[n];
            codes[k + 1] = new int[n];
        }

        codes[0] = hullCodes;
        Box(grid, hull.Item, out int hc0, out int hr0, out int hc1, out int hr1);
        int bc0 = hc0, br0 = hr0, bc1 = hc1, br1 = hr1;
        foreach (Body p in parts)
        {
            Box(grid, p.Item, out int c0, out int r0, out int c1, out int r1);
            (bc0, br0, bc1, br1) = (Math.Min(bc0, c0), Math.Min(br0, r0), Math.Max(bc1, c1), Math.Max(br1, r1));
        }

        for (int r = br0; r <= br1; r++)
        {
            for (int c = bc0; c <= bc1; c++)
            {
                int i = grid.At(c, r);
                Array.Clear(union);
                Array.Clear(mask);
                int h = Cover(hull, c, r, mask, hullBins);
                hullHits[i] = h;
                Or(union, mask);
                if (2 * h >= Samples)
                {
                    owner[i] = 0;
                    hullCodes[i] = Best(hullBins);
                    continue;
                }

                for (int k = 0; k < parts.Count; k++)
                {
                    Array.Clear(mask);
                    int ph = Cover(parts[k], c, r, mask, bins);
                    hits[k][i] = ph;
                    codes[k + 1][i] = Best(bins);
                    Or(union, mask);
                    if (owner[i] < 0 && 2 * ph >= Samples)
                    {
                        owner[i] = k + 1;
                    }
                }

                covered[i] = Count(union);
                hullCodes[i] = Best(hullBins);
                if (owner[i] < 0 && 2 * covered[i] >= Samples)
                {
                    // Together the pictures fill the cell: it goes to the one that covers most of it, the hull
                    // before the parts and a part before those laid after it.
                    owner[i] = MostOf(hits, hullHits, i);
                }
            }
        }

        // A gap of one cell between two bodies, in a row or a column, that the parts' pictures reach into is closed,
        // as the pictures' own bodies are closed: at two metres a cell, the air between a funnel and a pillar is
        // narrower than a cell, and leaving the cell out would cut both pictures at sea.
        var closed = new List<int>();
        for (int r = br0; r <= br1; r++)
        {
            for (int c = bc0; c <= bc1; c++)
            {
                int i = grid.At(c, r);
                if (owner[i] >= 0 || 4 * covered[i] < Samples || !ReachedByPart(hits, i))
                {
                    continue;
                }

                bool across = c > 0 && c + 1 < grid.Width && owner[i - 1] >= 0 && owner[i + 1] >= 0;
                bool down = r > 0 && r + 1 < grid.Height && owner[i - grid.Width] >= 0 && owner[i + grid.Width] >= 0;
                if (across || down)
                {
                    closed.Add(i);
                }
            }
        }

        foreach (int i in closed)
        {
            owner[i] = MostOf(hits, hullHits, i);
        }

        for (int k = 0; k < parts.Count; k++)
        {
            Join(grid, owner, hits[k], k + 1);
        }

        for (int i = 0; i < n; i++)
        {
            if (owner[i] < 0)
            {
                continue;
            }

            Body b = owner[i] == 0 ? hull : parts[owner[i] - 1];
            int code = codes[owner[i]][i];
            grid.SetCell(i % grid.Width, i / grid.Width, ShipyardArt.MaterialOfCode(code, b.Mat), b.Part, code == 4 ? 1 : 0);
            grid.Kind[i] = (byte)(b.Open ? ShipyardKind.Open : ShipyardKind.None);
        }
    }

    /// <summary>Joins part <paramref name="self"/>'s cells to the ship: a part without a cell takes the one its body
    /// covers most; cells of it that no run of body cells links to the hull get the shortest run of cells its body
    /// reaches into that does.</summary>
    private static void Join(ShipyardGrid grid, int[] owner, int[] hits, int self)
    {
        int n = owner.Length;
        bool any = false;
        int most = -1;
        for (int i = 0; i < n; i++)
        {
            any |= owner[i] == self;
            if (hits[i] > 0 && (most < 0 || hits[i] > hits[most]) && owner[i] < 0)
            {
                most = i;
            }
        }

        if (!any)
        {
            if (most < 0)
            {
                return;
            }

            owner[most] = self;
        }

        // Cells linked to the hull through body cells.
        var linked = new bool[n];
        var queue = new Queue<int>();
        for (int i = 0; i < n; i++)
        {
            if (owner[i] == 0)
            {
                linked[i] = true;
                queue.Enqueue(i);
            }
        }

        Spread(grid, queue, i => owner[i] >= 0, linked);
        for (int guard = 0; guard < n; guard++)
        {
            int loose = -1;
            for (int i = 0; i < n; i++)
            {
                if (owner[i] == self && !linked[i])
                {
                    loose = i;
                    break;
                }
            }

            if (loose < 0)
            {
                return;
            }

            // The loose piece this cell belongs to, then the shortest way from it through empty cells the part's
            // body reaches into, to a linked cell.
            var from = new int[n];
            Array.Fill(from, -2);
            var piece = new Queue<int>();
            piece.Enqueue(loose);
            from[loose] = -1;
            var pieceCells = new List<int>();
            while (piece.Count > 0)
            {
                int i = piece.Dequeue();
                pieceCells.Add(i);
                foreach (int j in Neighbours(grid, i))
                {
                    if (from[j] == -2 && owner[j] >= 0 && !linked[j])
                    {
                        from[j] = -1;
                        piece.Enqueue(j);
                    }
                }
            }

            var way = new Queue<int>(pieceCells);
            int reached = -1;
            while (way.Count > 0 && reached < 0)
            {
                int i = way.Dequeue();
                foreach (int j in Neighbours(grid, i))
                {
                    if (from[j] != -2)
                    {
                        continue;
                    }

                    if (linked[j])
                    {
                        from[j] = i;
                        reached = j;
                        break;
                    }

                    if (owner[j] < 0 && hits[j] > 0)
                    {
                        from[j] = i;
                        way.Enqueue(j);
                    }
                }
            }

            if (reached < 0)
            {
                // Nothing of the part reaches the ship: it stays as it is drawn, and the next loose piece is looked at.
                foreach (int i in pieceCells)
                {
                    linked[i] = true;
                }

                continue;
            }

            for (int i = from[reached]; i >= 0 && owner[i] < 0; i = from[i])
            {
                owner[i] = self;
            }

            var again = new Queue<int>();
            foreach (int i in pieceCells)
            {
                linked[i] = true;
                again.Enqueue(i);
            }

            for (int i = from[reached]; i >= 0 && !linked[i]; i = from[i])
            {
                linked[i] = true;
                again.Enqueue(i);
            }

            Spread(grid, again, i => owner[i] >= 0, linked);
        }
    }

    private static void Spread(ShipyardGrid grid, Queue<int> queue, Func<int, bool> body, bool[] linked)
    {
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            foreach (int j in Neighbours(grid, i))
            {
                if (!linked[j] && body(j))
                {
                    linked[j] = true;
                    queue.Enqueue(j);
                }
            }
        }
    }

    private static IEnumerable<int> Neighbours(ShipyardGrid grid, int i)
    {
        int c = i % grid.Width, r = i / grid.Width;
        if (c > 0)
        {
            yield return i - 1;
        }

        if (c + 1 < grid.Width)
        {
            yield return i + 1;
        }

        if (r > 0)
        {
            yield return i - grid.Width;
        }

        if (r + 1 < grid.Height)
        {
            yield return i + grid.Width;
        }
    }

    /// <summary>The grid cells an item's picture lies over, clipped to the grid.</summary>
    private static void Box(ShipyardGrid grid, ShipyardItem item, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Math.Max(0, (int)Math.Floor(item.X / 2));
        c1 = Math.Min(grid.Width - 1, (int)Math.Ceiling((item.X + item.W) / 2));
        r0 = Math.Max(0, (int)Math.Floor(item.Y / 2));
        r1 = Math.Min(grid.Height - 1, (int)Math.Ceiling((item.Y + item.H) / 2));
    }

    /// <summary>Marks the samples of cell (c, r) the body covers and counts its material codes there; the number of
    /// samples covered.</summary>
    private static int Cover(Body body, int c, int r, bool[] mask, int[] bins)
    {
        Array.Clear(bins);
        ShipyardItem item = body.Item;
        if (item.Sprite is not { Solid: { } solid } s)
        {
            return 0;
        }

        float ppc = s.Ppc > 0 ? s.Ppc : 16;
        if (2 * c + 2 < item.X || 2 * c > item.X + item.W || 2 * r + 2 < item.Y || 2 * r > item.Y + item.H)
        {
            return 0;
        }

        int hits = 0, k = 0;
        for (int sy = Sample / 2; sy < CellPx; sy += Sample)
        {
            for (int sx = Sample / 2; sx < CellPx; sx += Sample, k++)
            {
                int px = (int)Math.Floor((2 * c - item.X) * ppc + sx * ppc / 16);
                int py = (int)Math.Floor((2 * r - item.Y) * ppc + sy * ppc / 16);
                if (body.Flip)
                {
                    px = s.W - 1 - px;
                }

                if (px < 0 || py < 0 || px >= s.W || py >= s.H || !solid[px + py * s.W])
                {
                    continue;
                }

                hits++;
                mask[k] = true;
                int code = s.Mat is { } m ? m[px + py * s.W] : 0;
                bins[Math.Clamp(code, 0, 7)]++;
            }
        }

        return hits;
    }

    /// <summary>The body covering most of cell i: 0 the hull, k + 1 the k-th part; the hull before the parts and a
    /// part before those laid after it.</summary>
    private static int MostOf(int[][] hits, int[] hullHits, int i)
    {
        int best = 0, most = hullHits[i];
        for (int k = 0; k < hits.Length; k++)
        {
            if (hits[k][i] > most)
            {
                best = k + 1;
                most = hits[k][i];
            }
        }

        return best;
    }

    private static bool ReachedByPart(int[][] hits, int i)
    {
        foreach (int[] h in hits)
        {
            if (h[i] > 0)
            {
                return true;
            }
        }

        return false;
    }

    private static int Best(int[] bins) => Array.IndexOf(bins, bins.Max());

    private static void Or(bool[] into, bool[] mask)
    {
        for (int k = 0; k < into.Length; k++)
        {
            into[k] |= mask[k];
        }
    }

    private static int Count(bool[] mask)
    {
        int n = 0;
        foreach (bool b in mask)
        {
            n += b ? 1 : 0;
        }

        return n;
    }
}
