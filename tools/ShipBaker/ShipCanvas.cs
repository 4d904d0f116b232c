namespace ShipBaker;

/// <summary>A ship design being drawn: the structural grid (row 0 at the keel, x = 0 at the
/// stern), its electrical layer and its ropes, with the drawing helpers the designs use.</summary>
public sealed class ShipCanvas
{
    public const uint Empty = 0xFFFFFFFF;

    public ShipCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Cells = new uint[width * height];
        Array.Fill(Cells, Empty);
    }

    public int Width { get; }
    public int Height { get; }
    public uint[] Cells { get; }
    public SortedDictionary<(int Y, int X), DesignElement> Electrical { get; } = new();
    public List<DesignRope> Ropes { get; } = new();

    public bool In(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;
    public uint Get(int x, int y) => In(x, y) ? Cells[y * Width + x] : Empty;
    public bool Filled(int x, int y) => Get(x, y) != Empty;

    public void Set(int x, int y, uint key)
    {
        if (In(x, y)) { Cells[y * Width + x] = key; }
    }

    public void Clear(int x, int y) => Set(x, y, Empty);

    /// <summary>Sets a cell only where the grid already holds one of the given materials.</summary>
    public void Replace(int x, int y, uint key, params uint[] over)
    {
        if (Array.IndexOf(over, Get(x, y)) >= 0) { Set(x, y, key); }
    }

    public void Rect(int x0, int y0, int x1, int y1, uint key)
    {
        for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
        {
            for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) { Set(x, y, key); }
        }
    }

    /// <summary>A box with walls of one material around an interior of another.</summary>
    public void Box(int x0, int y0, int x1, int y1, uint wall, uint inside, int wallThickness = 1)
    {
        Rect(x0, y0, x1, y1, wall);
        if (x1 - x0 > 2 * wallThickness - 1 && y1 - y0 > 2 * wallThickness - 1)
        {
            Rect(x0 + wallThickness, y0 + wallThickness, x1 - wallThickness, y1 - wallThickness, inside);
        }
    }

    public void Line(int x0, int y0, int x1, int y1, uint key, int thickness = 1)
    {
        // Steps are joined edge to edge, so a slanting spar is one connected piece.
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        bool flat = Math.Abs(x1 - x0) >= Math.Abs(y1 - y0);
        int px = x0, py = y0;
        for (int i = 0; i <= steps; i++)
        {
            double t = steps == 0 ? 0 : (double)i / steps;
            int x = (int)Math.Round(x0 + (x1 - x0) * t);
            int y = (int)Math.Round(y0 + (y1 - y0) * t);
            if (x != px && y != py)
            {
                for (int d = 0; d < thickness; d++) { if (flat) { Set(x, py + d, key); } else { Set(px + d, y, key); } }
            }
            for (int d = 0; d < thickness; d++)
            {
                if (flat) { Set(x, y + d, key); } else { Set(x + d, y, key); }
            }
            px = x;
            py = y;
        }
    }

    /// <summary>Fills the region inside(x, y) and gives it a shell of the given thickness where it
    /// meets the outside.</summary>
    public void Region(Func<int, int, bool> inside, uint shell, uint fill, int thickness = 1, uint? topShell = null)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!inside(x, y)) { continue; }
                bool edge = false, top = false;
                for (int d = 1; d <= thickness && !edge; d++)
                {
                    if (!inside(x, y + d)) { edge = true; top = true; }
                    else if (!inside(x, y - d) || !inside(x - d, y) || !inside(x + d, y)) { edge = true; }
                }
                Set(x, y, edge ? (top && topShell is uint t ? t : shell) : fill);
            }
        }
    }

    public void Element(int x, int y, uint key, ushort flags = 0, ushort group = 0)
    {
        if (!Filled(x, y))
        {
            throw new InvalidOperationException($"Electrical element 0x{key:X6} at ({x}, {y}) is not on a filled cell");
        }
        Electrical[(y, x)] = new DesignElement(x, y, key, flags, group);
    }

    public void Rope(int x0, int y0, int x1, int y1, uint key = Mat.Hemp)
    {
        if (!Filled(x0, y0) || !Filled(x1, y1))
        {
            throw new InvalidOperationException($"Rope ({x0}, {y0})-({x1}, {y1}) does not end on filled cells");
        }
        Ropes.Add(new DesignRope(x0, y0, x1, y1, key));
    }

    public int FilledCount => Cells.Count(c => c != Empty);

    /// <summary>Highest filled row of a column, or -1.</summary>
    public int TopOf(int x)
    {
        for (int y = Height - 1; y >= 0; y--) { if (Filled(x, y)) { return y; } }
        return -1;
    }
}
