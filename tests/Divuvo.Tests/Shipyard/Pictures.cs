/*
 * Supplies picture buffers and a fixed ship for the drawing tests. Buffers are row by row, four
 * bytes a pixel in the order R, G, B, A: Sheet makes an opaque background, and Over blends a
 * picture onto it in place. SampleShip builds a grid by hand, where a later SetCell replaces an
 * earlier one, so the order of its steps matters.
 */
using System.Runtime.InteropServices;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

/// <summary>Helpers that lay pictures out on sheets and build the sample grid the tests paint.</summary>
public static class Pictures
{
    /// <summary>
    /// AsBytes only views the pixel memory; ToArray copies it, so later changes to the pixels don't
    /// reach the result.
    /// </summary>
    public static byte[] Bytes(Rgba32[] px) => MemoryMarshal.AsBytes(px.AsSpan()).ToArray();

    /// <summary>A sheet of the given size filled with one opaque colour.</summary>
    public static byte[] Sheet(int w, int h, byte r, byte g, byte b)
    {
        var s = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            s[4 * i] = r;
            s[4 * i + 1] = g;
            s[4 * i + 2] = b;
            s[4 * i + 3] = 255;
        }
        return s;
    }

    /// <summary>Lays a straight-alpha RGBA picture over an opaque sheet at (x, y).</summary>
    public static void Over(byte[] sheet, int sw, byte[] src, int w, int h, int x, int y)
    {
        int sh = sheet.Length / 4 / sw;
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                int tx = x + i, ty = y + j;
                // Pixels that fall off the sheet are skipped, so x and y may be negative and the
                // picture may overhang any edge.
                if (tx < 0 || ty < 0 || tx >= sw || ty >= sh)
                {
                    continue;
                }

                int s = 4 * (j * w + i), d = 4 * (ty * sw + tx);
                int a = src[s + 3];
                for (int k = 0; k < 3; k++)
                {
                    // Adding 127 rounds to nearest: 200 at alpha 128 over 101 gives 38427 / 255 =
                    // 150.7, stored as 151 where plain division would give 150. The sheet's own
                    // alpha is left at 255.
                    sheet[d + k] = (byte)((src[s + k] * a + sheet[d + k] * (255 - a) + 127) / 255);
                }
            }
        }
    }

    /// <summary>A small steam liner laid out by hand on the shipyard's 84 × 44 grid.</summary>
    public static ShipyardGrid SampleShip()
    {
        var g = new ShipyardGrid(84, 44);
        int hull = g.PartId("hull", 0x1D2129, 0xB3343C);
        int bow = g.PartId("bow", 0x1D2129, 0xB3343C);
        int deck = g.PartId("deck", 0xA97C50);
        int super = g.PartId("super", 0xF1ECE2, 0x283848);
        int funnel = g.PartId("funnel", 0xF2C230, 0x23272D);
        for (int c = 10; c <= 66; c++)
        {
            // The stern rises in steps: column 10 ends at row 32, column 13 at row 35, and from
            // column 14 on the bottom is row 36.
            int bottom = c < 14 ? 36 - (14 - c) : 36;
            for (int r = 28; r <= bottom; r++)
            {
                g.SetCell(c, r, ShipyardMat.Steel, hull, r >= 34 ? 1 : 0);
            }
        }
        for (int c = 67; c <= 74; c++)
        {
            // The bow's bottom climbs one row per column, from row 35 at column 67 to row 28 at
            // column 74.
            int bottom = 36 - (c - 66);
            for (int r = 27; r <= bottom; r++)
            {
                g.SetCell(c, r, ShipyardMat.Steel, bow, 0);
            }
        }
        for (int c = 10; c <= 74; c++)
        {
            // The bow's plating starts one row higher than the hull's, so the deck steps up with
            // it.
            g.SetCell(c, c >= 67 ? 26 : 27, ShipyardMat.Wood, deck, 0);
        }

        for (int c = 22; c <= 56; c++)
        {
            for (int r = 22; r <= 26; r++)
            {
                g.SetCell(c, r, ShipyardMat.Steel, super, 0);
            }
        }

        // Nine windows, at columns 26 to 50, replace steel already laid, so this must follow the
        // superstructure loop.
        for (int c = 26; c <= 52; c += 3)
        {
            g.SetCell(c, 24, ShipyardMat.Glass, super, 0);
        }

        for (int c = 30; c <= 33; c++)
        {
            for (int r = 14; r <= 21; r++)
            {
                g.SetCell(c, r, ShipyardMat.Steel, funnel, r <= 15 ? 1 : 0);
            }
        }

        for (int c = 40; c <= 43; c++)
        {
            for (int r = 14; r <= 21; r++)
            {
                g.SetCell(c, r, ShipyardMat.Steel, funnel, r <= 15 ? 1 : 0);
            }
        }

        for (int c = 30; c <= 46; c++)
        {
            // Ballast replaces hull steel low in the ship and keeps its part and last argument, 1,
            // as rows 34 and below have.
            g.SetCell(c, 35, ShipyardMat.Ballast, hull, 1);
        }

        int cargo = g.PartId("cargo", 0x2E7D4F);
        // These five cells stand on the deck and bring in materials used nowhere else in the ship.
        g.SetCell(60, 26, ShipyardMat.Rubber, cargo, 0);
        g.SetCell(61, 26, ShipyardMat.Balsa, cargo, 0);
        g.SetCell(62, 26, ShipyardMat.Canvas, cargo, 0);
        g.SetCell(63, 26, ShipyardMat.Powder, cargo, 0);
        g.SetCell(64, 26, ShipyardMat.Fuel, cargo, 0);
        // Written straight to Col, this gives one hull cell its own colour without touching its
        // material or part.
        g.Col[g.At(50, 30)] = 0x1000000 | 0xF07C2A;
        return g;
    }
}
