using Divuvo.Shipyard.Draw;

namespace Divuvo.Shipyard.Model;

public static partial class ShipyardDesigns
{
    /// <summary>RGBA bytes (top row first) of the design's picture over the engine-cell rectangle (ex0, ey0, ew, eh)
    /// at <paramref name="density"/> pixels an engine cell, (density × ew) × (density × eh): its cells painted as the
    /// yard or the sea shows them, with the pictures of its hull, its name and its parts laid over them. Pictures
    /// tinted once may be kept in <paramref name="kept"/> for the next call.</summary>
    public static byte[] Render(ShipyardGrid grid, ShipyardLayout? layout, int density, int ex0, int ey0, int ew, int eh, PaintFor purpose,
        Dictionary<(ShipyardSprite, bool, uint), byte[]>? kept = null)
    {
        if (density < 1 || ew < 1 || eh < 1)
        {
            throw new ArgumentException("A design's picture needs a density and an area");
        }

        // The painter paints whole grid cells, two engine cells a side: the grid cells that hold the rectangle are
        // painted and the rectangle cut out of them, so it may start halfway through a cell. The steel's seams and
        // the wood's grain run in rows counted from the grid's bottom and in columns four wide: the cells are
        // painted from a column on that beat down to the bottom row, so the picture of a part of the grid wears them
        // as the whole grid does, and they do not jump when a part put higher up makes the area taller.
        int c0 = (ex0 >> 1) & ~3, r0 = Math.Min(ey0 >> 1, Math.Max(0, grid.Height - ShipyardGrid.RowsBefore22Oct));
        int c1 = (ex0 + ew - 1) >> 1, r1 = grid.Height - 1;
        int cellW = (c1 - c0 + 1) * 2 * density;
        byte[] cells = ShipyardPicture.Picture(grid, c0, r0, c1, r1, 2 * density, double.NaN, bleed: false, purpose);
        int w = density * ew, h = density * eh;
        int ox = (ex0 - 2 * c0) * density, oy = (ey0 - 2 * r0) * density;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            Buffer.BlockCopy(cells, ((y + oy) * cellW + ox) * 4, rgba, y * w * 4, w * 4);
        }

        foreach (ShipyardShips.Layer layer in ShipyardShips.DrawnLayers(grid, layout))
        {
            if (kept is null || !kept.TryGetValue((layer.Sprite, layer.Flip, layer.Paint), out byte[]? bytes))
            {
                bytes = ShipyardSpritePixels.Bytes(layer.Sprite, layer.Flip);
                ShipyardSpritePixels.Tint(bytes, layer.Paint);
                if (kept is not null)
                {
                    kept[(layer.Sprite, layer.Flip, layer.Paint)] = bytes;
                }
            }

            ShipyardSpritePixels.Over(rgba, w, h, bytes, layer.Sprite.W, layer.Sprite.H, (int)MathF.Round((layer.X - ex0) * density),
                (int)MathF.Round((layer.Y - ey0) * density), (int)MathF.Round(layer.W * density), (int)MathF.Round(layer.H * density));
        }

        return rgba;
    }

    /// <summary>The engine-cell rectangle a design's picture needs: its items' boxes and its hand-laid cells, two
    /// engine cells around them, within the grid and never empty.</summary>
    public static (int X, int Y, int W, int H) RenderArea(ShipyardGrid grid, ShipyardLayout? layout)
    {
        int ew = grid.EngineWidth, eh = grid.EngineHeight;
        float x0 = ew, y0 = eh, x1 = 0, y1 = 0;
        if (layout is not null)
        {
            foreach (ShipyardItem item in layout.Items.Prepend(layout.Hull).OfType<ShipyardItem>())
            {
                x0 = MathF.Min(x0, item.X);
                y0 = MathF.Min(y0, item.Y);
                x1 = MathF.Max(x1, item.X + item.W);
                y1 = MathF.Max(y1, item.Y + item.H);
            }
        }

        for (int i = 0; i < grid.Count; i++)
        {
            if (grid.Hand[i] && grid.Mat[i] != 0)
            {
                int c = i % grid.Width, r = i / grid.Width;
                x0 = MathF.Min(x0, 2 * c);
                y0 = MathF.Min(y0, 2 * r);
                x1 = MathF.Max(x1, 2 * c + 2);
                y1 = MathF.Max(y1, 2 * r + 2);
            }
        }

        int ex0 = Math.Clamp((int)MathF.Floor(x0) - 2, 0, ew), ey0 = Math.Clamp((int)MathF.Floor(y0) - 2, 0, eh);
        int w = Math.Clamp((int)MathF.Ceiling(x1) + 2, ex0 + 1, ew) - ex0, h = Math.Clamp((int)MathF.Ceiling(y1) + 2, ey0 + 1, eh) - ey0;
        return (ex0, ey0, w, h);
    }
}
