/*
 * Tests the two mask operations of the drawn ships: closing small gaps, and dropping all but the
 * wanted connected bodies. Masks are flat bool arrays read row by row, with cell (x, y) at y * w +
 * x. Closing returns a mask that is compared with a slow reference written here, while body
 * filtering changes its array in place, so those tests inspect or copy the array they pass.
 */
using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Tests.Shipyard;

public class ShipyardMaskTests
{
    /// <summary>
    /// Reference closing with a square of side 2r + 1: a cell is set if a set cell lies within r of
    /// it, then kept only if its whole square is set.
    /// </summary>
    private static bool[] NaiveClose(bool[] src, int w, int h, int r)
    {
        bool Get(bool[] m, int x, int y) => x >= 0 && y >= 0 && x < w && y < h && m[y * w + x];
        // Dilate into a padded frame, then erode with everything outside the padding empty.
        int pw = w + 2 * r, ph = h + 2 * r;
        var dil = new bool[pw * ph];
        for (int y = 0; y < ph; y++)
        {
            for (int x = 0; x < pw; x++)
            {
                bool any = false;
                for (int dy = -r; dy <= r && !any; dy++)
                {
                    for (int dx = -r; dx <= r && !any; dx++)
                    {
                        any = Get(src, x - r + dx, y - r + dy);
                    }
                }

                dil[y * pw + x] = any;
            }
        }

        var res = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool all = true;
                for (int dy = -r; dy <= r && all; dy++)
                {
                    for (int dx = -r; dx <= r && all; dx++)
                    {
                        // Mask cell x sits at padded column x + r, so this runs from x to x + 2r.
                        int px = x + r + dx, py = y + r + dy;
                        all = px >= 0 && py >= 0 && px < pw && py < ph && dil[py * pw + px];
                    }
                }

                res[y * w + x] = all;
            }
        }

        return res;
    }

    /// <summary>
    /// With r added on both sides the row widths are 64, 65, 128, 81 and 32, which covers rows that
    /// exactly fill 64-bit words, spill one bit over, or stay within one.
    /// </summary>
    [Theory]
    [InlineData(64 - 4, 9, 2)]
    [InlineData(65 - 4, 9, 2)]
    [InlineData(128 - 16, 20, 8)]
    [InlineData(65, 12, 8)]
    [InlineData(30, 30, 1)]
    public void ClosingOnWordsMatchesANaiveClosing(int w, int h, int r)
    {
        // The seed comes from the sizes, so each case has its own mask.
        var rnd = new Random(w * 31 + h * 7 + r);
        var m = new bool[w * h];
        for (int i = 0; i < m.Length; i++)
        {
            m[i] = rnd.NextDouble() < 0.35;
        }

        Assert.Equal(NaiveClose(m, w, h, r), ShipyardDrawn.Close(m, w, h, r));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void ClosingBridgesGapsUpToTwiceTheRadius(int gap, bool joined)
    {
        // With radius 2 each side reaches two columns in. A gap of 4 (columns 10 to 13) is filled
        // completely; a gap of 5 leaves column 12 empty, and erosion then clears the gap again.
        int w = 10 + gap + 10, h = 6;
        var m = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                m[y * w + x] = x < 10 || x >= 10 + gap;
            }
        }

        var c = ShipyardDrawn.Close(m, w, h, 2);
        Assert.Equal(joined, c[3 * w + 10 + gap / 2]);
    }

    [Fact]
    public void ClosingNeverRemovesACell()
    {
        var single = new bool[9 * 9];
        single[4 * 9 + 4] = true;
        // The lone cell grows to 7 by 7 and shrinks back to itself.
        Assert.Equal(single, ShipyardDrawn.Close(single, 9, 9, 3));
        Assert.Empty(ShipyardDrawn.Close([], 0, 0, 3));
    }

    [Fact]
    public void OnlyTheLargestBodySurvivesAndTiesKeepTheFirst()
    {
        const int w = 30, h = 10;
        var m = new bool[w * h];
        for (int i = 0; i < 50; i++)
        {
            m[(i / 10) * w + i % 10] = true;           // 50 cells
        }

        for (int i = 0; i < 40; i++)
        {
            m[(i / 8) * w + 15 + i % 8] = true;        // 40 cells
        }

        // No body reaches a limit of int.MaxValue, so only the largest is left: the 10 by 5 block,
        // not the 8 by 5 one beyond the empty columns 10 to 14.
        ShipyardDrawn.KeepBodies(m, w, h, int.MaxValue);
        Assert.Equal(50, m.Count(b => b));
        Assert.True(m[0]);

        var tie = new bool[w * h];
        tie[0] = tie[1] = true;
        tie[5 * w + 20] = tie[5 * w + 21] = true;
        ShipyardDrawn.KeepBodies(tie, w, h, int.MaxValue);
        // Both bodies have two cells; the one met first in row order stays.
        Assert.True(tie[0] && !tie[5 * w + 20]);
    }

    [Fact]
    public void DiagonalNeighboursAreOneBodyAndBigOnesAreKept()
    {
        const int w = 6, h = 6;
        var m = new bool[w * h];
        m[0] = true;
        m[w + 1] = true;
        m[2 * w + 2] = true;
        m[5 * w + 5] = true;
        var copy = (bool[])m.Clone();
        ShipyardDrawn.KeepBodies(m, w, h, int.MaxValue);
        Assert.Equal(3, m.Count(b => b));
        // A body of exactly the limit's size is kept, so the single cell at (5, 5) now survives
        // beside the diagonal three.
        ShipyardDrawn.KeepBodies(copy, w, h, 1);
        Assert.Equal(4, copy.Count(b => b));
        ShipyardDrawn.KeepBodies([], 0, 0, 1);
    }
}
