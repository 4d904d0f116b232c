namespace ShipBaker;

/// <summary>Building steps shared by the designs.</summary>
public static class Build
{
    /// <summary>A hull of watertight compartments: the shell, decks at the given rows and
    /// bulkheads at the given columns up to the deck row given with each, the rest hold space.</summary>
    public static void Hull(ShipCanvas c, HullSpec hull, uint shell, uint deck, uint bulkhead, int[] decks, (int X, int Top)[] bulkheads,
        uint fill = Mat.Hold, int thickness = 1, uint? topDeck = null)
    {
        c.Region(hull.Inside, shell, fill, thickness, topDeck ?? deck);
        foreach (int d in decks)
        {
            for (int x = hull.X0; x <= hull.X1; x++) { c.Replace(x, d, deck, fill); }
        }
        foreach ((int bx, int top) in bulkheads)
        {
            for (int y = 0; y <= top; y++) { c.Replace(bx, y, bulkhead, fill); }
        }
    }

    /// <summary>Fills the hold space of rows y0..y1 between columns with a heavier material
    /// (ballast, fuel, coal, machinery).</summary>
    public static void Stow(ShipCanvas c, int x0, int x1, int y0, int y1, uint key, uint over = Mat.Hold)
    {
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++) { c.Replace(x, y, key, over); }
        }
    }

    /// <summary>Portholes every <paramref name="every"/> columns along a row of hold or cabin space.</summary>
    public static void Portholes(ShipCanvas c, int x0, int x1, int row, int every, uint glass = Mat.Porthole)
    {
        for (int x = x0; x <= x1; x += every) { c.Replace(x, row, glass, Mat.Hold, Mat.Cabin); }
    }

    /// <summary>A deckhouse of storeys: walls, a floor at each storey and a row of windows in each.</summary>
    public static void House(ShipCanvas c, int x0, int x1, int y0, int storeys, int storeyHeight, uint wall, uint floor,
        int windowEvery, uint glass = Mat.Window, int windowRow = -1)
    {
        int top = y0 + storeys * storeyHeight;
        c.Box(x0, y0, x1, top, wall, Mat.Cabin);
        for (int s = 1; s < storeys; s++)
        {
            for (int x = x0 + 1; x < x1; x++) { c.Set(x, y0 + s * storeyHeight, floor); }
        }
        if (windowEvery <= 0) { return; }
        for (int s = 0; s < storeys; s++)
        {
            int row = y0 + s * storeyHeight + (windowRow >= 0 ? windowRow : Math.Max(1, storeyHeight / 2));
            for (int x = x0 + 2; x < x1 - 1; x += windowEvery) { c.Replace(x, row, glass, Mat.Cabin); }
        }
    }

    /// <summary>A funnel of the given width from its base row up, raked aft by one column every
    /// <paramref name="rakeEvery"/> rows (0 for upright).</summary>
    public static void Funnel(ShipCanvas c, int x, int width, int y0, int height, int rakeEvery)
    {
        for (int i = 0; i < height; i++)
        {
            int shift = rakeEvery > 0 ? i / rakeEvery : 0;
            for (int dx = 0; dx < width; dx++) { c.Set(x + dx - shift, y0 + i, Mat.Funnel); }
        }
    }

    /// <summary>A mast stepped on whatever is below it: it fills only empty cells, so it never
    /// cuts through a deckhouse.</summary>
    public static void Mast(ShipCanvas c, int x, int y0, int y1, int width = 1, uint key = Mat.Spar)
    {
        for (int y = y0; y <= y1; y++)
        {
            for (int i = 0; i < width; i++) { if (!c.Filled(x + i, y)) { c.Set(x + i, y, key); } }
        }
    }

    /// <summary>A mast stepped on the keelson: from the row above the keel up to its top it takes
    /// the place of hold, cabin and cargo space and of empty cells, and passes through the decks and
    /// ballast it meets, so the mast is one structure with the hull from the keel to the truck.</summary>
    public static void SteppedMast(ShipCanvas c, int x, int y1, int width = 2, uint key = Mat.Spar)
    {
        for (int i = 0; i < width; i++)
        {
            int keel = 0;
            while (keel < y1 && !c.Filled(x + i, keel)) { keel++; }
            for (int y = keel + 1; y <= y1; y++)
            {
                uint k = c.Get(x + i, y);
                // A mast is solid timber from its step up: a porthole drawn where it runs through a deck goes.
                if (k is ShipCanvas.Empty or Mat.Hold or Mat.Cabin or Mat.Cargo or Mat.Porthole or Mat.Window) { c.Set(x + i, y, key); }
            }
        }
    }

    /// <summary>A square sail hanging from a yard at row <paramref name="yardRow"/> down to
    /// <paramref name="footRow"/>, a little narrower at the foot.</summary>
    public static void SquareSail(ShipCanvas c, int mastX, int halfWidth, int yardRow, int footRow, uint cloth = Mat.Canvas, int footInset = 1)
    {
        c.Rect(mastX - halfWidth - 1, yardRow, mastX + halfWidth + 1, yardRow, Mat.Spar);
        for (int y = footRow; y < yardRow; y++)
        {
            double t = (double)(yardRow - y) / Math.Max(1, yardRow - footRow);
            int inset = (int)Math.Round(footInset * t);
            for (int x = mastX - halfWidth + inset; x <= mastX + halfWidth - inset; x++)
            {
                if (c.Get(x, y) != Mat.Spar) { c.Set(x, y, cloth); }
            }
        }
    }

    /// <summary>A fore-and-aft sail: the polygon of a luff along a mast or stay and a foot along a
    /// boom, given as a quadrilateral (or a triangle when two corners meet).</summary>
    public static void Sail(ShipCanvas c, (int X, int Y)[] corners, uint cloth = Mat.Canvas)
    {
        int minY = corners.Min(p => p.Y), maxY = corners.Max(p => p.Y);
        int minX = corners.Min(p => p.X), maxX = corners.Max(p => p.X);
        var placed = new List<(int X, int Y)>();
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                if (InPolygon(corners, x + 0.5, y + 0.5) && !c.Filled(x, y)) { c.Set(x, y, cloth); placed.Add((x, y)); }
            }
        }
        JoinCorners(c, placed, corners, cloth);
    }

    /// <summary>Cloth that touches the rest of its sail, or the spar it hangs from, only at a corner would hang there
    /// like a link of chain: each such corner gets the cell beside it (the one inside the sail's outline when there is
    /// one), so every cell of the sail shares an edge with what holds it.</summary>
    private static void JoinCorners(ShipCanvas c, List<(int X, int Y)> placed, (int X, int Y)[] corners, uint cloth)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var (x, y) = placed[i];
            for (int dy = -1; dy <= 1; dy += 2)
            {
                for (int dx = -1; dx <= 1; dx += 2)
                {
                    if (!c.Filled(x + dx, y + dy) || c.Filled(x + dx, y) || c.Filled(x, y + dy)) { continue; }
                    bool across = InPolygon(corners, x + dx + 0.5, y + 0.5);
                    bool along = InPolygon(corners, x + 0.5, y + dy + 0.5);
                    var elbow = across || !along ? (x + dx, y) : (x, y + dy);
                    if (!c.In(elbow.Item1, elbow.Item2)) { elbow = (x, y + dy); }
                    if (!c.In(elbow.Item1, elbow.Item2)) { continue; }
                    c.Set(elbow.Item1, elbow.Item2, cloth);
                    placed.Add(elbow);
                }
            }
        }
    }

    private static bool InPolygon((int X, int Y)[] p, double x, double y)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            if ((p[i].Y > y) != (p[j].Y > y) && x < (double)(p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>The filled cell nearest to (x, y), searching outwards.</summary>
    public static (int X, int Y) Near(ShipCanvas c, int x, int y, Func<uint, bool>? accept = null)
    {
        for (int r = 0; r < Math.Max(c.Width, c.Height); r++)
        {
            for (int dy = -r; dy <= r; dy++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r) { continue; }
                    uint k = c.Get(x + dx, y + dy);
                    if (k != ShipCanvas.Empty && (accept is null || accept(k)) && !c.Electrical.ContainsKey((y + dy, x + dx)))
                    {
                        return (x + dx, y + dy);
                    }
                }
            }
        }
        throw new InvalidOperationException($"No filled cell near ({x}, {y})");
    }

    /// <summary>Puts an element on the nearest free filled cell.</summary>
    public static (int X, int Y) Put(ShipCanvas c, int x, int y, uint key, ushort flags = 0, ushort group = 0, Func<uint, bool>? accept = null)
    {
        (int px, int py) = Near(c, x, y, accept);
        c.Element(px, py, key, flags, group);
        return (px, py);
    }

    /// <summary>The standard panel of a powered ship: the primary telegraph driving the engines of
    /// group 1, a light switch per lamp group and a horn.</summary>
    public static void Bridge(ShipCanvas c, int x, int y, int lampGroups, bool horn = true)
    {
        Put(c, x, y, Mat.Telegraph, 1, 1);
        for (int g = 0; g < lampGroups; g++) { Put(c, x - 1 - g, y, Mat.Switch, 2, (ushort)(2 + g)); }
        if (horn) { Put(c, x + 1, y, Mat.Horn); }
    }

    public static void LampsAlong(ShipCanvas c, int x0, int x1, int y, int every, uint key, ushort group)
    {
        for (int x = x0; x <= x1; x += every)
        {
            if (c.Filled(x, y) && !c.Electrical.ContainsKey((y, x))) { c.Element(x, y, key, 0, group); }
        }
    }
}
