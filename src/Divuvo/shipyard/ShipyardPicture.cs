using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard;

/// <summary>Pictures of a grid: the ship over a box of cells, and the shelf's snapshot of the whole ship.</summary>
public static class ShipyardPicture
{
    /// <summary>The fewest pixels a cell of the shelf's picture takes.</summary>
    public const int SnapshotPixelsPerCell = 8;

    /// <summary>The most: a drawn part's own pictures have 16 pixels an engine cell, 32 a grid cell, and no more
    /// is there to show.</summary>
    public const int SnapshotMostPixelsPerCell = 32;

    /// <summary>How wide the shelf's picture is made at least (pixels), as wide as a dock card shows it on a
    /// large screen: at 8 pixels a cell a 47 m hull's picture was 184 pixels, blown up twice over on the card, and
    /// the name on its side shrank to three-pixel smudges.</summary>
    public const int SnapshotWidth = 640;

    /// <summary>The pixels a cell of the shelf's picture of a ship <paramref name="cells"/> cells long takes: enough
    /// for <see cref="SnapshotWidth"/>, even (the engine's cells are half of one), within 8 and 32.</summary>
    public static int SnapshotDensity(int cells)
    {
        int ppc = (int)Math.Ceiling(SnapshotWidth / (double)Math.Max(1, cells));
        ppc += ppc & 1;
        return Math.Clamp(ppc, SnapshotPixelsPerCell, SnapshotMostPixelsPerCell);
    }

    /// <summary>RGBA bytes (top row first) of the ship's picture over the cell box c0..c1, r0..r1.</summary>
    public static byte[] Picture(ShipyardGrid grid, int c0, int r0, int c1, int r1, int ppc, double waterRow, bool bleed) =>
        Picture(grid, c0, r0, c1, r1, ppc, waterRow, bleed, PaintFor.Game);

    /// <summary>The same picture, painted as the yard or the sea shows cells.</summary>
    public static byte[] Picture(ShipyardGrid grid, int c0, int r0, int c1, int r1, int ppc, double waterRow, bool bleed, PaintFor purpose)
    {
        int w = (c1 - c0 + 1) * ppc, h = (r1 - r0 + 1) * ppc;
        if (w < 1 || h < 1)
        {
            throw new ArgumentException("An empty cell box has no picture");
        }

        // The painter paints whole grids: the box is cut out of a grid of its own size, so the picture's cells
        // and their neighbours outside the box are painted as they stand.
        var box = new ShipyardGrid(c1 - c0 + 1, r1 - r0 + 1);
        box.Parts.Clear();
        box.Parts.AddRange(grid.Parts);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                if (!grid.InGrid(c, r))
                {
                    continue;
                }

                int from = grid.At(c, r), to = box.At(c - c0, r - r0);
                box.Mat[to] = grid.Mat[from];
                box.Kind[to] = grid.Kind[from];
                box.Part[to] = grid.Part[from];
                box.Tone[to] = grid.Tone[from];
                box.Col[to] = grid.Col[from];
                box.Hand[to] = grid.Hand[from];
            }
        }

        var rgba = new byte[w * h * 4];
        var edge = new bool[w * h];
        ShipyardPainter.PaintInto(box, rgba, edge, ppc, purpose, double.IsNaN(waterRow) ? double.NaN : waterRow - r0, bleed);
        return rgba;
    }

    /// <summary>The shelf's picture of a ship: its filled cells at <see cref="SnapshotDensity"/> pixels a cell, split at its water line and wearing
    /// its followed design's pictures as the yard shows them; none for an empty grid. Main thread (the design's pictures come
    /// from the sprite caches).</summary>
    public static (byte[] Rgba, int W, int H)? Snapshot(ShipyardGrid grid) => PrepareSnapshot(grid)();

    /// <summary>Takes on the main thread what the shelf's picture needs from the sprite caches; the painting it
    /// returns reads only the grid and those pictures, so it may run on a worker while the grid stays unchanged.</summary>
    public static Func<(byte[] Rgba, int W, int H)?> PrepareSnapshot(ShipyardGrid grid)
    {
        // As on the yard's board: a followed design wears its pictures; once its cells were edited by hand, the
        // cells are the ship.
        var layers = grid.Design is { Detached: false } ? ShipyardShips.DrawnLayers(grid) : [];
        return () => PaintSnapshot(grid, layers);
    }

    private static (byte[] Rgba, int W, int H)? PaintSnapshot(ShipyardGrid grid, List<ShipyardShips.Layer> layers)
    {
        if (!grid.Bounds(out int c0, out int r0, out int c1, out int r1))
        {
            return null;
        }

        // The hull is painted in its two colours about the line it floats at upright, as in the yard and at sea.
        ShipyardLaid laid = ShipyardWriter.Lay(grid);
        double draft = laid.Width == 0 ? double.NaN : ShipyardEstimate.UprightDraft(laid);
        double waterRow = draft > 0 ? laid.BottomRow + 1 - draft : double.NaN;
        int ppc = SnapshotDensity(c1 - c0 + 1);
        // A design's pictures reach past its cells (a drawn bow's rake, a stern's overhang, a sheer above the deck
        // cells): the box takes them in whole, so the card shows the ship's ends, and is then cut to what is drawn.
        foreach (ShipyardShips.Layer layer in layers)
        {
            c0 = Math.Min(c0, (int)MathF.Floor(layer.X / 2));
            r0 = Math.Min(r0, (int)MathF.Floor(layer.Y / 2));
            c1 = Math.Max(c1, (int)MathF.Ceiling((layer.X + layer.W) / 2) - 1);
            r1 = Math.Max(r1, (int)MathF.Ceiling((layer.Y + layer.H) / 2) - 1);
        }

        int w = (c1 - c0 + 1) * ppc, h = (r1 - r0 + 1) * ppc;
        byte[] rgba = Picture(grid, c0, r0, c1, r1, ppc, waterRow, bleed: true);
        ShipyardShips.LayOver(rgba, w, h, layers, 2 * c0, 2 * r0, ppc / 2f);
        return Trimmed(rgba, w, h);
    }

    /// <summary>The picture without its wholly clear rows and columns at the edges; an all-clear picture stays as it is.</summary>
    internal static (byte[] Rgba, int W, int H) Trimmed(byte[] rgba, int w, int h)
    {
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (rgba[(y * w + x) * 4 + 3] != 0)
                {
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y);
                    y1 = Math.Max(y1, y);
                }
            }
        }

        if (x1 < 0 || (x0 == 0 && y0 == 0 && x1 == w - 1 && y1 == h - 1))
        {
            return (rgba, w, h);
        }

        int tw = x1 - x0 + 1, th = y1 - y0 + 1;
        var cut = new byte[tw * th * 4];
        for (int y = 0; y < th; y++)
        {
            Buffer.BlockCopy(rgba, ((y + y0) * w + x0) * 4, cut, y * tw * 4, tw * 4);
        }

        return (cut, tw, th);
    }
}
