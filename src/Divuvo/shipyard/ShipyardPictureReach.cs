using Divuvo.Catalogue;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard;

/// <summary>
/// How far a built ship's picture reaches past its cells: the pictures laid over the cells (a flag over its mast
/// head, an anchor, a roof wider than its pillar) cover cells that hold no structure, some of them outside the box of
/// cells. Read from the pictures' own pixels on the main thread when the ship is built, so the catalogue entry tells
/// the sea where the cells lie in the picture the worker paints later. Engine cells throughout.
/// </summary>
internal static class ShipyardPictureReach
{
    /// <summary>A cell with no structure is drawn once the pictures cover this share of it: a line across it counts,
    /// the soft fringe of an edge does not.</summary>
    public const float DrawnShare = 1f / 16f;

    /// <summary>The reach of the pictures <paramref name="layers"/> (as <see cref="ShipyardShips.DrawnLayers"/> takes
    /// them) over the laid cells.</summary>
    public static DivuvoShipPictureReach Of(ShipyardLaid laid, List<ShipyardShips.Layer> layers)
    {
        int w = laid.Width, h = laid.Height, x0 = 2 * laid.C0, y0 = 2 * laid.R0;
        // The area the pictures could touch, relative to the cells' top left, rows counting down.
        int ax0 = 0, ay0 = 0, ax1 = w, ay1 = h;
        foreach (ShipyardShips.Layer layer in layers)
        {
            ax0 = Math.Min(ax0, (int)MathF.Floor(layer.X) - x0);
            ay0 = Math.Min(ay0, (int)MathF.Floor(layer.Y) - y0);
            ax1 = Math.Max(ax1, (int)MathF.Ceiling(layer.X + layer.W) - x0);
            ay1 = Math.Max(ay1, (int)MathF.Ceiling(layer.Y + layer.H) - y0);
        }

        int aw = ax1 - ax0, ah = ay1 - ay0;
        var cover = new float[aw * ah];
        foreach (ShipyardShips.Layer layer in layers)
        {
            Cover(layer, cover, aw, ah, x0 + ax0, y0 + ay0);
        }

        // The picture: the cells and every cell a picture shows in, widened to whole grid cells.
        int bx0 = 0, by0 = 0, bx1 = w, by1 = h;
        for (int y = 0; y < ah; y++)
        {
            for (int x = 0; x < aw; x++)
            {
                if (cover[x + y * aw] > 0f)
                {
                    bx0 = Math.Min(bx0, x + ax0);
                    by0 = Math.Min(by0, y + ay0);
                    bx1 = Math.Max(bx1, x + ax0 + 1);
                    by1 = Math.Max(by1, y + ay0 + 1);
                }
            }
        }

        // The painter lays its planks, plating, portholes and windows in step with the box it paints: the box grows
        // by whole steps of them (four grid columns to the left, two grid rows up and down), so the cells look as in
        // their own box; to the right only whole grid cells.
        bx0 = -Up(-bx0, 8);
        by0 = -Up(-by0, 4);
        bx1 = w + Up(bx1 - w, 2);
        by1 = h + Up(by1 - h, 4);
        var cells = new List<(int X, int Y)>();
        for (int y = 0; y < ah; y++)
        {
            for (int x = 0; x < aw; x++)
            {
                int cx = x + ax0, row = y + ay0;
                bool structure = cx >= 0 && row >= 0 && cx < w && row < h && laid.Keys[cx + row * w] != 0;
                if (!structure && cover[x + y * aw] >= DrawnShare)
                {
                    cells.Add((cx, h - 1 - row));
                }
            }
        }

        return new DivuvoShipPictureReach(w, h, bx0, h - by1, bx1 - bx0, by1 - by0, cells);
    }

    /// <summary>The grid-cell box (inclusive) the reach's picture is painted over.</summary>
    public static (int C0, int R0, int C1, int R1) GridBox(ShipyardLaid laid, DivuvoShipPictureReach reach)
    {
        int top = laid.Height - (reach.Bottom + reach.Height);
        return (laid.C0 + reach.Left / 2, laid.R0 + top / 2,
            laid.C0 + (reach.Left + reach.Width) / 2 - 1, laid.R0 + (top + reach.Height) / 2 - 1);
    }

    /// <summary>Adds the share of each engine cell that the layer's solid pixels cover; the area's top left is engine
    /// cell (<paramref name="ex0"/>, <paramref name="ey0"/>).</summary>
    private static void Cover(ShipyardShips.Layer layer, float[] cover, int aw, int ah, int ex0, int ey0)
    {
        ShipyardSprite s = layer.Sprite;
        Rgba32[] px = s.Px!;
        float sx = layer.W / s.W, sy = layer.H / s.H, area = sx * sy;
        // PERF: one pass over the picture's pixels, once a build, with no allocation.
        for (int py = 0; py < s.H; py++)
        {
            int y = (int)MathF.Floor(layer.Y + (py + 0.5f) * sy) - ey0;
            if (y < 0 || y >= ah)
            {
                continue;
            }

            for (int p = 0; p < s.W; p++)
            {
                // What the sea draws of a picture: the shader leaves out pixels no more than half opaque.
                if (px[p + py * s.W].A <= 127)
                {
                    continue;
                }

                int column = layer.Flip ? s.W - 1 - p : p;
                int x = (int)MathF.Floor(layer.X + (column + 0.5f) * sx) - ex0;
                if (x >= 0 && x < aw)
                {
                    cover[x + y * aw] += area;
                }
            }
        }
    }

    /// <summary><paramref name="v"/> (0 or more) rounded up to a whole number of <paramref name="step"/>s.</summary>
    private static int Up(int v, int step) => (v + step - 1) / step * step;
}
