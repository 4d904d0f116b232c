/*
 * Paints a ship picture from grid cells, px by px pixels for one cell. Paint allocates the buffers
 * and calls PaintInto, which first scans the grid for the row range of the parts and the deck's
 * top row in a column, then paints the filled cells row by row with Fill, Mul, Tint and Disc. Only
 * when the cells are done do Cut and Outline clear alpha and mark pixels in the shared edge mask;
 * a last pass darkens the marked pixels that are still visible, and Bleed may then spread colour
 * into clear ones. Cuts decides the corner shapes for both Cut and Outline, so the two agree.
 */
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Draw;

/// <summary>Turns the cell grid into an RGBA ship picture: shaded cells with material marks,
/// portholes, windows, a waterline, rounded hull ends, dark outlines and optional colour bleed.
/// Stateless, so the exterior picture may be painted on a worker while the grid stays unchanged.</summary>
public static class ShipyardPainter
{
    private const uint White = 0xFFFFFF;

    /// <summary>
    /// Sizes the buffers from the grid, so a 10 by 4 grid at px 16 gives 160 by 64 pixels and 40960
    /// bytes. The edge mask is dropped afterwards and bleeding is switched on; call PaintInto
    /// directly to reuse buffers or to leave the bleed out.
    /// </summary>
    public static byte[] Paint(ShipyardGrid grid, out int width, out int height, int px, PaintFor purpose, double waterRow)
    {
        if (px < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(px), "Shipyard picture needs at least one pixel per cell");
        }

        width = px * grid.Width;
        height = px * grid.Height;
        var rgba = new byte[width * height * 4];
        var edge = new bool[width * height];
        PaintInto(grid, rgba, edge, px, purpose, waterRow, true);
        return rgba;
    }

    /// <summary>
    /// Both buffers belong to the caller and must match the picture exactly: four bytes a pixel in
    /// rgba, one flag a pixel in edge. A NaN waterRow means no waterline; otherwise it is a row
    /// coordinate in cell units, counted down from the top of the grid.
    /// </summary>
    public static void PaintInto(ShipyardGrid grid, byte[] rgba, bool[] edge, int px, PaintFor purpose, double waterRow, bool bleed)
    {
        if (px < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(px), "Shipyard picture needs at least one pixel per cell");
        }

        int width = px * grid.Width, height = px * grid.Height;
        if (rgba == null || edge == null || rgba.Length != 4 * width * height || edge.Length != width * height)
        {
            throw new ArgumentException("Shipyard picture buffers");
        }

        // Empty cells are skipped below, so without this a reused buffer would keep the last
        // picture's pixels and edge marks there.
        Array.Clear(rgba);
        Array.Clear(edge);
        if (width == 0 || height == 0)
        {
            return;
        }

        int gw = grid.Width, gh = grid.Height;
        // First and last filled row by part number, which therefore has to stay below 256. The
        // start values let the first filled cell win both comparisons, and since only filled cells
        // read the result, the span worked out later is at least 1.
        var top = new int[256];
        var bottom = new int[256];
        Array.Fill(top, int.MaxValue);
        Array.Fill(bottom, -1);
        for (int i = 0; i < grid.Count; i++)
        {
            if (grid.Mat[i] == 0)
            {
                continue;
            }

            int p = grid.Part[i], v = i / gw;
            if (v < top[p])
            {
                top[p] = v;
            }

            if (v > bottom[p])
            {
                bottom[p] = v;
            }
        }
        int deck = grid.PartKey("deck"), hull = grid.PartKey("hull"), bow = grid.PartKey("bow"), super = grid.PartKey("super");
        // Topmost deck row in a column, or -1 where the column has no deck; the portholes are
        // counted down from it.
        var deckTop = new int[gw];
        Array.Fill(deckTop, -1);
        if (deck >= 0)
        {
            for (int u = 0; u < gw; u++)
            {
                for (int v = 0; v < gh; v++)
                {
                    int i = u + v * gw;
                    if (grid.Mat[i] != 0 && grid.Part[i] == deck) { deckTop[u] = v; break; }
                }
            }
        }

        // Row from which the material patterns count their phase. On a grid taller than the
        // constant it equals the surplus rows, so with 3 extra rows, row 3 gets the phase that row
        // 0 has without them, and the patterns keep their place relative to the bottom of the
        // grid.
        int c0 = Math.Max(0, gh - ShipyardGrid.RowsBefore22Oct);
        bool hasWater = !double.IsNaN(waterRow);
        // Stroke thickness of the material marks: an eighth of a cell but at least 2 pixels, so 2
        // at px 16 and 4 at px 32.
        int B = Math.Max(2, px / 8);

        for (int i = 0; i < grid.Count; i++)
        {
            var m = (ShipyardMat)grid.Mat[i];
            if (m == ShipyardMat.None)
            {
                continue;
            }

            int p = grid.Part[i], u = i % gw, v = i / gw, X = u * px, Y = v * px;
            bool hullish = p == hull || p == bow;
            // Only hull and bow cells with no colour of their own and a tone of 0 or 1 are split
            // at the waterline. The others take one colour from PaintOf for the full cell height.
            bool twoTone = hasWater && hullish && grid.Col[i] == 0 && grid.Tone[i] <= 1;
            uint upper, lower;
            if (twoTone)
            {
                var part = p < grid.Parts.Count ? grid.Parts[p] : null;
                // A part number beyond the Parts list falls back to the missing-part colour. The
                // mask drops anything above the 24 colour bits, since the byte shifts below expect
                // plain RGB.
                upper = part == null ? ShipyardGrid.MissingPartColour : (part.Painted ? part.Paint : part.Main) & 0xFFFFFF;
                // The first trim colours the hull below the waterline; a part without trims keeps
                // one colour on both sides of it.
                lower = part != null && part.Trims.Length > 0 ? part.Trims[0] & 0xFFFFFF : upper;
            }
            else
            {
                upper = lower = grid.PaintOf(i);
            }

            float span = bottom[p] - top[p] + 1;
            for (int j = 0; j < px; j++)
            {
                // Centre of this pixel row in cell units. Using it rather than the cell index lets
                // the shading run smoothly across cells and lets the waterline fall inside a cell.
                double r = v + (j + 0.5) / px;
                float h = Math.Clamp((float)((r - top[p]) / span), 0f, 1f);
                uint colour = twoTone && r >= waterRow - 0.1 ? lower : upper;
                // Brightness falls from 1.07 at the part's top row to 0.92 at its bottom. For a
                // part on rows 4 to 7 the span is 4, so r = 6 gives h = 0.5 and a factor of 0.995.
                uint rgb = Scale(ShipyardMaterials.Look(m, colour), 1.07f - 0.15f * h);
                Fill(rgba, width, X, Y + j, px, 1, rgb, 255);
            }

            // The marks go over the shaded base. Mul and Tint change colour but not alpha, so a
            // stroke that runs over onto an empty cell stays invisible, and one that runs right or
            // down onto a filled cell is painted over when that cell's turn comes.
            switch (m)
            {
                case ShipyardMat.Steel:
                {
                    // Adding 4 * gh keeps f from going negative, as c0 is at most gh, and changes
                    // neither the parity nor the (f / 2) % 2 phase below.
                    int f = v + 4 * gh - c0;
                    if ((f & 1) != 0)
                        {
                            Mul(rgba, width, X, Y + px - B, px, B, 0.86f);
                        }

                        // Plates are four columns wide and two rows high, with alternate courses
                        // shifted by half a plate: f of 0 or 1 puts joints at columns 0, 4, 8 and
                        // f of 2 or 3 puts them at 2, 6, 10.
                        if ((u + 2 * ((f / 2) % 2)) % 4 == 0)
                        {
                            Mul(rgba, width, X, Y, B, px, 0.86f);
                        }

                        break;
                }
                case ShipyardMat.Wood:
                    Mul(rgba, width, X, Y + px / 2 - B / 2, px, B, 0.78f);
                    Mul(rgba, width, X, Y + px - B, px, B, 0.78f);
                    // Joints come every four columns and shift by two from row to row. Rows above
                    // c0 make the sum negative, which does no harm because the remainder is only
                    // compared with zero.
                    if ((u + 2 * (v - c0)) % 4 == 0)
                    {
                        Mul(rgba, width, X, Y, B, px / 2, 0.78f);
                    }

                    break;
                case ShipyardMat.Glass:
                    if (px > 4)
                    {
                        // Stamps overlapping squares up a steep diagonal, one pixel up per step
                        // and one right per two steps. At px 16 they start at x 3, y 12 and end at
                        // x 8, y 1 inside the cell; where stamps overlap, the white builds up.
                        for (int j = 0; j <= px - 5; j++)
                        {
                            Tint(rgba, width, X + 3 + j / 2, Y + px - 4 - j, B, B, White, 0.55f);
                        }
                    }

                    break;
                case ShipyardMat.Rubber:
                    Tint(rgba, width, X + px / 6, Y + px / 5, 2 * px / 3, B, White, 0.55f);
                    Mul(rgba, width, X, Y + px - B, px, B, 0.72f);
                    break;
                case ShipyardMat.Balsa:
                    Mul(rgba, width, X + px / 3, Y, B, px, 0.86f);
                    Mul(rgba, width, X + 2 * px / 3 + 1, Y, B, px, 0.86f);
                    break;
                case ShipyardMat.Ballast:
                    // Two parallel diagonals half a cell apart. From j = px / 2 on, the second one
                    // has left this cell and runs on into the cell above, which is already
                    // painted, so the hatching joins up in stacked cells; Mul clips it at the top
                    // of the picture.
                    for (int j = 0; j < px; j++)
                    {
                        Mul(rgba, width, X + j, Y + px - 1 - j, B, 1, 0.72f);
                        Mul(rgba, width, X + j, Y + px / 2 - 1 - j, B, 1, 0.72f);
                    }
                    break;
                case ShipyardMat.Powder:
                    Fill(rgba, width, X, Y + px / 4, px, B, 0x2A1D14, 255);
                    Fill(rgba, width, X, Y + 3 * px / 4 - B, px, B, 0x2A1D14, 255);
                    break;
                case ShipyardMat.Fuel:
                    Tint(rgba, width, X, Y + px / 3, px, B + 1, White, 0.55f);
                    break;
            }

            if (m != ShipyardMat.Glass && hullish && deckTop[u] >= 0)
            {
                // On a two-tone cell, v + 1 is the bottom edge and must lie at least 0.35 rows
                // above the water: with waterRow 10, row 8 passes (9 <= 9.65) and row 9 does not.
                // Without the split, the tone decides instead.
                bool qualifies = twoTone ? v + 1 <= waterRow - 0.35 : grid.Tone[i] == 0;
                int below = v - deckTop[u];
                // Portholes sit one or two rows under the top deck row, on alternate cells like a
                // chessboard, so the two rows are staggered. The & 1 test also holds when u + v -
                // c0 is negative.
                if (qualifies && (below == 1 || below == 2) && ((u + v - c0) & 1) == 0)
                {
                    Disc(rgba, width, X + px / 2, Y + px / 2, Math.Max(2, px / 5), 0xFFE9AA);
                }
            }
            // Windows go on even columns of the superstructure, and only where the cell above is
            // filled, which leaves its top row plain.
            if (m != ShipyardMat.Glass && (u & 1) == 0 && super >= 0 && p == super && grid.Filled(u, v - 1))
            {
                Fill(rgba, width, X + px / 5, Y + px / 3, 3 * px / 5, px / 3, 0x283848, 255);
            }

            if (twoTone && m == ShipyardMat.Steel)
            {
                for (int j = 0; j < px; j++)
                {
                    double r = v + (j + 0.5) / px;
                    // A pale stripe two pixel rows high ending where the lower colour starts. With
                    // px 16 and waterRow 10 the range is 9.775 to 9.9, which takes j = 12 and 13
                    // of row 9. Near a cell border the two rows can fall in different cells, hence
                    // the test by coordinate.
                    if (r >= waterRow - 0.1 - 2.0 / px && r < waterRow - 0.1)
                    {
                        Fill(rgba, width, X, Y + j, px, 1, 0xF1ECE2, 255);
                    }
                }
            }
        }

        // This has to follow the whole cell loop, because Fill and Disc set alpha to 255 and would
        // close the cleared corners again.
        Cut(grid, rgba, edge, width, px, hull, bow, deck);
        Outline(grid, rgba, edge, width, px, purpose, hull, bow, deck);
        for (int k = 0; k < edge.Length; k++)
        {
            // Cut and Outline may mark a pixel that another cut or side has cleared; the alpha
            // test leaves those out. As the mask holds flags and not counts, a pixel marked
            // several times is darkened only once.
            if (!edge[k] || rgba[4 * k + 3] == 0)
            {
                continue;
            }

            rgba[4 * k] = (byte)(rgba[4 * k] * 0.55f);
            rgba[4 * k + 1] = (byte)(rgba[4 * k + 1] * 0.55f);
            rgba[4 * k + 2] = (byte)(rgba[4 * k + 2] * 0.55f);
        }
        if (bleed)
        {
            // Runs last so that it spreads the darkened outline colours and sees the final alpha.
            Bleed(rgba, width, height, 8);
        }
    }

    /// <summary>
    /// Derives the picture height from the buffer, so the drawing helpers need only the width to
    /// clip at the bottom.
    /// </summary>
    private static int Rows(byte[] rgba, int width) => rgba.Length / 4 / width;

    /// <summary>
    /// Overwrites colour and alpha in the part of the rectangle that lies inside the picture; x and
    /// y may be negative, and a rectangle fully outside draws nothing.
    /// </summary>
    private static void Fill(byte[] rgba, int width, int x, int y, int w, int h, uint rgb, byte a)
    {
        int x0 = Math.Max(0, x), x1 = Math.Min(width, x + w), y0 = Math.Max(0, y), y1 = Math.Min(Rows(rgba, width), y + h);
        byte r = (byte)(rgb >> 16), g = (byte)(rgb >> 8), b = (byte)rgb;
        for (int yy = y0; yy < y1; yy++)
        {
            for (int xx = x0; xx < x1; xx++)
            {
                int k = 4 * (yy * width + xx);
                rgba[k] = r;
                rgba[k + 1] = g;
                rgba[k + 2] = b;
                rgba[k + 3] = a;
            }
        }
    }

    /// <summary>
    /// Scales the colour and truncates to a byte, with no clamp, so f has to stay within 0 to 1.
    /// Alpha is left alone.
    /// </summary>
    private static void Mul(byte[] rgba, int width, int x, int y, int w, int h, float f)
    {
        int x0 = Math.Max(0, x), x1 = Math.Min(width, x + w), y0 = Math.Max(0, y), y1 = Math.Min(Rows(rgba, width), y + h);
        for (int yy = y0; yy < y1; yy++)
        {
            for (int xx = x0; xx < x1; xx++)
            {
                int k = 4 * (yy * width + xx);
                rgba[k] = (byte)(rgba[k] * f);
                rgba[k + 1] = (byte)(rgba[k + 1] * f);
                rgba[k + 2] = (byte)(rgba[k + 2] * f);
            }
        }
    }

    /// <summary>
    /// Moves the colour a share t of the way towards rgb, t within 0 to 1: a channel of 100 tinted
    /// with white at 0.55 becomes 185. Alpha is left alone.
    /// </summary>
    private static void Tint(byte[] rgba, int width, int x, int y, int w, int h, uint rgb, float t)
    {
        int x0 = Math.Max(0, x), x1 = Math.Min(width, x + w), y0 = Math.Max(0, y), y1 = Math.Min(Rows(rgba, width), y + h);
        int tr = (int)(rgb >> 16) & 0xFF, tg = (int)(rgb >> 8) & 0xFF, tb = (int)rgb & 0xFF;
        for (int yy = y0; yy < y1; yy++)
        {
            for (int xx = x0; xx < x1; xx++)
            {
                int k = 4 * (yy * width + xx);
                rgba[k] = (byte)(rgba[k] + (tr - rgba[k]) * t);
                rgba[k + 1] = (byte)(rgba[k + 1] + (tg - rgba[k + 1]) * t);
                rgba[k + 2] = (byte)(rgba[k + 2] + (tb - rgba[k + 2]) * t);
            }
        }
    }

    /// <summary>
    /// Covers 2 * rad + 1 pixels across, centre included, and makes them opaque even where they
    /// were clear.
    /// </summary>
    private static void Disc(byte[] rgba, int width, int cx, int cy, int rad, uint rgb)
    {
        int rows = Rows(rgba, width);
        for (int i = -rad; i <= rad; i++)
        {
            for (int j = -rad; j <= rad; j++)
            {
                if (i * i + j * j > rad * rad)
                {
                    continue;
                }

                int x = cx + j, y = cy + i;
                if (x < 0 || y < 0 || x >= width || y >= rows)
                {
                    continue;
                }

                int k = 4 * (y * width + x);
                rgba[k] = (byte)(rgb >> 16);
                rgba[k + 1] = (byte)(rgb >> 8);
                rgba[k + 2] = (byte)rgb;
                rgba[k + 3] = 255;
            }
        }
    }

    /// <summary>
    /// Scales the three channels separately, rounding and then clamping, so a factor above 1 cannot
    /// spill into the next channel: at 1.07, 200 becomes 214 and 250 stops at 255.
    /// </summary>
    internal static uint Scale(uint rgb, float k)
    {
        uint r = 0;
        for (int shift = 16; shift >= 0; shift -= 8)
        {
            float c = MathF.Round(((rgb >> shift) & 0xFF) * k, MidpointRounding.ToEven);
            r |= (uint)Math.Clamp(c, 0f, 255f) << shift;
        }
        return r;
    }

    /// <summary>
    /// Finds which corners of a deck, hull or bow cell are cut off and returns how many; only that
    /// many leading entries of cuts are valid, the rest may be left from an earlier cell. Sx -1
    /// means left and 1 right, Sy -1 top and 1 bottom, and Size is the cut's leg in pixels.
    /// Neighbours are also asked for just outside the grid, so Filled must accept such coordinates.
    /// </summary>
    private static int Cuts(ShipyardGrid grid, int i, int px, int hull, int bow, int deck, Span<(int Sx, int Sy, int Size)> cuts)
    {
        if (grid.Mat[i] == 0)
        {
            return 0;
        }

        int p = grid.Part[i];
        if (p != deck && p != hull && p != bow)
        {
            return 0;
        }

        int u = i % grid.Width, v = i / grid.Width;
        bool up = grid.Filled(u, v - 1), down = grid.Filled(u, v + 1), left = grid.Filled(u - 1, v), right = grid.Filled(u + 1, v);
        int empty = (up ? 0 : 1) + (down ? 0 : 1) + (left ? 0 : 1) + (right ? 0 : 1);
        // The horizontal side facing away from the filled neighbour, with the right neighbour
        // taking precedence.
        int side = right ? -1 : 1;
        if (empty == 3)
        {
            // A cell with one neighbour is a tip and loses both corners on the far side from it. A
            // deck tip that points sideways is rounded only if the column beyond it is empty from
            // top to bottom, so a deck end next to other structure stays square.
            if (p != deck || (!left && !right) || ColumnEmpty(grid, u + side))
            {
                int s = 3 * px / 4;
                if (down) { cuts[0] = (-1, -1, s); cuts[1] = (1, -1, s); }
                else if (up) { cuts[0] = (-1, 1, s); cuts[1] = (1, 1, s); }
                else if (left) { cuts[0] = (1, -1, s); cuts[1] = (1, 1, s); }
                else { cuts[0] = (-1, -1, s); cuts[1] = (-1, 1, s); }
                return 2;
            }
            return 0;
        }
        // Two filled sides, exactly one of them vertical, make an outer corner; a straight run has
        // up equal to down and is left alone. With right and down filled, the cut is (-1, -1), the
        // top left.
        if (empty == 2 && up != down)
        {
            if (p != deck || up || ColumnEmpty(grid, u + side))
            {
                cuts[0] = (side, down ? -1 : 1, px);
                return 1;
            }
        }
        return 0;
    }

    private static bool ColumnEmpty(ShipyardGrid grid, int c)
    {
        if (c < 0 || c >= grid.Width)
        {
            return true;
        }

        for (int r = 0; r < grid.Height; r++)
        {
            if (grid.Mat[c + r * grid.Width] != 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Pixel distances from the chosen corner along both axes, zero at the corner itself, so that a
    /// + b is constant along a diagonal and one comparison serves for all four corners.
    /// </summary>
    private static void Dist(int x, int y, int px, int cx, int cy, out int a, out int b)
    {
        a = cx < 1 ? x : px - 1 - x;
        b = cy < 1 ? y : px - 1 - y;
    }

    private static void Cut(ShipyardGrid grid, byte[] rgba, bool[] edge, int width, int px, int hull, int bow, int deck)
    {
        Span<(int, int, int)> cuts = stackalloc (int, int, int)[2];
        for (int i = 0; i < grid.Count; i++)
        {
            int n = Cuts(grid, i, px, hull, bow, deck, cuts);
            if (n == 0)
            {
                continue;
            }

            int X = i % grid.Width * px, Y = i / grid.Width * px;
            for (int y = 0; y < px; y++)
            {
                for (int x = 0; x < px; x++)
                {
                    for (int c = 0; c < n; c++)
                    {
                        var (sx, sy, size) = cuts[c];
                        Dist(x, y, px, sx, sy, out int a, out int b);
                        int d = a + b, k = (Y + y) * width + X + x;
                        // Clears the triangle outside the cut and marks the next three diagonals
                        // as outline. For px 16 and size 16, sums 0 to 14 are cleared (120 of 256
                        // pixels) and 15 to 17 become edge.
                        if (d <= size - 2)
                        {
                            rgba[4 * k + 3] = 0;
                        }
                        else if (d <= size + 1)
                        {
                            edge[k] = true;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Marks a strip along the open sides of filled cells, side 0 being up, 1 down, 2 left and 3
    /// right. For the game the strip is moved inwards and what lies outside it is cleared: at px 16
    /// the inset is 4, so depths 0 to 3 go clear and 4 and 5 are edge. Otherwise depths 0 and 1 are
    /// edge.
    /// </summary>
    private static void Outline(ShipyardGrid grid, byte[] rgba, bool[] edge, int width, int px, PaintFor purpose, int hull, int bow, int deck)
    {
        int t = Math.Max(2, px / 8), inset = purpose == PaintFor.Game ? px / 4 : 0, depth = Math.Max(1, t + inset);
        Span<(int Sx, int Sy, int Size)> cuts = stackalloc (int, int, int)[2];
        for (int i = 0; i < grid.Count; i++)
        {
            if (grid.Mat[i] == 0)
            {
                continue;
            }

            int n = Cuts(grid, i, px, hull, bow, deck, cuts);
            int u = i % grid.Width, v = i / grid.Width, X = u * px, Y = v * px;
            for (int side = 0; side < 4; side++)
            {
                int nu = side == 2 ? u - 1 : side == 3 ? u + 1 : u, nv = side == 0 ? v - 1 : side == 1 ? v + 1 : v;
                if (grid.Filled(nu, nv))
                {
                    continue;
                }

                int sx = 0, sy = 0;
                if (n == 1)
                {
                    (sx, sy, _) = cuts[0];
                    // On a cell with one cut corner the diagonal already forms the outline. A
                    // straight piece is added only where the neighbour away from the cut is filled
                    // and open on this same side, so that its outline has something to meet.
                    bool draw = side <= 1
                        ? grid.Filled(u - sx, v) && !grid.Filled(u - sx, side == 0 ? v - 1 : v + 1)
                        : grid.Filled(u, v - sy) && !grid.Filled(side == 2 ? u - 1 : u + 1, v - sy);
                    if (!draw)
                    {
                        continue;
                    }
                }
                for (int k = 0; k < depth && k < px; k++)
                {
                    for (int l = 0; l < px; l++)
                    {
                        if (n == 1)
                        {
                            // Distance along the side from the cut corner; the half nearer the cut
                            // is skipped, as it belongs to the diagonal.
                            int along = side <= 1 ? (sx < 1 ? l : px - 1 - l) : (sy < 1 ? l : px - 1 - l);
                            if (along < px / 2)
                            {
                                continue;
                            }
                        }
                        int x, y;
                        switch (side)
                        {
                            case 0: x = l; y = k; break;
                            case 1: x = l; y = px - 1 - k; break;
                            case 2: x = k; y = l; break;
                            default: x = px - 1 - k; y = l; break;
                        }
                        int at = (Y + y) * width + X + x;
                        if (k < inset)
                        {
                            rgba[4 * at + 3] = 0;
                        }
                        else
                        {
                            edge[at] = true;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Gives the clear pixels next to a picture the colour of its nearest pixels, out to <paramref name="reach"/>
    /// pixels, alpha left clear: a texture that is filtered or made smaller on the card then never mixes in the black
    /// of its clear pixels, which would darken its edges and put out its thin strokes.</summary>
    internal static void Bleed(byte[] rgba, int width, int height, int reach)
    {
        // 0 = still transparent, 1 = solid, 2 = bled in this pass (solid from the next pass on).
        var state = new byte[width * height];
        for (int k = 0; k < state.Length; k++)
        {
            state[k] = rgba[4 * k + 3] != 0 ? (byte)1 : (byte)0;
        }

        // One pass grows the border by one pixel up, down, left and right, so reach counts such
        // steps and diagonals cost two. It stops early once nothing is left to fill.
        for (int pass = 0; pass < reach; pass++)
        {
            bool any = false;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int k = y * width + x;
                    if (state[k] != 0)
                    {
                        continue;
                    }

                    int n = 0, r = 0, g = 0, b = 0;
                    Add(x + 1, y); Add(x - 1, y); Add(x, y + 1); Add(x, y - 1);
                    if (n == 0)
                    {
                        continue;
                    }

                    rgba[4 * k] = (byte)(r / n);
                    rgba[4 * k + 1] = (byte)(g / n);
                    rgba[4 * k + 2] = (byte)(b / n);
                    state[k] = 2;
                    any = true;

                    void Add(int ax, int ay)
                    {
                        if (ax < 0 || ay < 0 || ax >= width || ay >= height)
                        {
                            return;
                        }

                        int q = ay * width + ax;
                        // Reads only pixels that were solid before this pass; taking those marked
                        // 2 as well would make the colour depend on scan order and smear it to the
                        // right and down.
                        if (state[q] != 1)
                        {
                            return;
                        }

                        n++;
                        r += rgba[4 * q];
                        g += rgba[4 * q + 1];
                        b += rgba[4 * q + 2];
                    }
                }
            }

            if (!any)
            {
                break;
            }

            for (int k = 0; k < state.Length; k++)
            {
                if (state[k] == 2)
                {
                    state[k] = 1;
                }
            }
        }
    }
}
