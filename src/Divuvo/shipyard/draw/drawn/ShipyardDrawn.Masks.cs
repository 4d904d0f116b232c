/*
 * Cleans up a solid mask in two independent ways. Close packs the bool cells into rows of 64-bit
 * words with a margin around them, has Square grow and then erode them, and unpacks the inner part
 * into a new array. Square works first along the rows, through ShiftUp and ShiftDown, and then
 * across them. KeepBodies splits the rows into runs, joins touching runs with union-find, and
 * clears small bodies directly in the array it is given.
 */
using System.Runtime.InteropServices;
using Divuvo.Common;

namespace Divuvo.Shipyard.Draw.Drawn;

// Solid-mask clean-up: a morphological closing on 64-bit words and removal of stray bodies.
public static partial class ShipyardDrawn
{
    /// <summary>The closing of a w × h mask by a (2r + 1) × (2r + 1) square; a new mask.</summary>
    public static bool[] Close(bool[] src, int w, int h, int r)
    {
        var result = new bool[w * h];
        if (w <= 0 || h <= 0)
        {
            return result;
        }

        // A negative radius counts as 0, where Square returns its input and the result is a plain
        // copy of the mask.
        r = Math.Max(0, r);
        // The margin of r cells gives the growing step room beyond the mask's edge. Without it the
        // eroding step, which reads outside cells as empty, would eat into shapes that touch the
        // border.
        int pw = w + 2 * r, ph = h + 2 * r, words = (pw + 63) / 64;
        // Marks the used bits of a row's last word: w = 60 and r = 3 give pw = 66, two words and a
        // tail of 3. A full last word needs its own case because C# takes a shift by 64 as a shift
        // by 0, which would make the mask 0.
        ulong tail = pw % 64 == 0 ? ulong.MaxValue : (1UL << (pw % 64)) - 1;
        var a = new ulong[words * ph];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (src[y * w + x])
                {
                    int bx = x + r;
                    a[(y + r) * words + bx / 64] |= 1UL << (bx % 64);
                }
            }
        }

        // Growing comes first so that gaps up to 2r cells wide fill up; eroding by the same radius
        // then brings the outer edges back. The packed array is scratch space and isn't read
        // again.
        var grown = Square(a, words, ph, tail, r, true);
        var closed = Square(grown, words, ph, tail, r, false);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int bx = x + r;
                result[y * w + x] = (closed[(y + r) * words + bx / 64] >> (bx % 64) & 1) != 0;
            }
        }

        return result;
    }

    /// <summary>Dilates (grow) or erodes a bit matrix by a square of radius r with doubling steps. May reuse <paramref name="a"/>.</summary>
    public static ulong[] Square(ulong[] a, int words, int h, ulong tail, int r, bool grow)
    {
        if (r <= 0)
        {
            return a;
        }

        var b = new ulong[a.Length];
        ulong[] src = a, dst = b;
        for (int reach = 0; reach < r;)
        {
            // Joining a span of radius reach with copies shifted by s leaves no hole as long as s
            // is at most 2 · reach + 1. For r = 5 the steps are 1, 3 and 1, giving a reach of 1, 4
            // and 5.
            int s = Math.Min(2 * reach + 1, r - reach);
            for (int y = 0; y < h; y++)
            {
                int row = y * words;
                // Bits beyond the row's width must be gone before ShiftDown can pull them into
                // real cells; the mask after the loop removes those that ShiftUp pushed out.
                src[row + words - 1] &= tail;
                for (int k = 0; k < words; k++)
                {
                    ulong up = ShiftUp(src, row, words, k, s), down = ShiftDown(src, row, words, k, s);
                    dst[row + k] = grow ? src[row + k] | up | down : src[row + k] & up & down;
                }
                dst[row + words - 1] &= tail;
            }
            (src, dst) = (dst, src);
            reach += s;
        }
        // A square is a horizontal span swept vertically, so this second pass over the first one's
        // result completes it. Rows outside the matrix read as empty, which makes erosion start at
        // the edge.
        for (int reach = 0; reach < r;)
        {
            int s = Math.Min(2 * reach + 1, r - reach);
            for (int y = 0; y < h; y++)
            {
                int row = y * words, above = (y - s) * words, below = (y + s) * words;
                for (int k = 0; k < words; k++)
                {
                    ulong u = y - s >= 0 ? src[above + k] : 0, d = y + s < h ? src[below + k] : 0;
                    dst[row + k] = grow ? src[row + k] | u | d : src[row + k] & u & d;
                }
            }
            (src, dst) = (dst, src);
            reach += s;
        }
        // After the last swap src names the newest result, which may be the caller's array or the
        // second buffer, depending on the number of steps.
        return src;
    }

    // The row shifted towards higher x by s: bit x of the result is bit x - s of the row.
    private static ulong ShiftUp(ulong[] m, int row, int words, int k, int s)
    {
        // A shift of 70 splits into one whole word and 6 bits, so word k draws on words k - 1 and
        // k - 2.
        int wordShift = s / 64, bit = s % 64;
        int from = k - wordShift;
        if (from < 0)
        {
            return 0;
        }

        ulong v = m[row + from] << bit;
        // With bit = 0 the neighbour must stay out: a shift by 64 acts as a shift by 0 and would
        // merge the whole word in.
        if (bit != 0 && from - 1 >= 0)
        {
            v |= m[row + from - 1] >> (64 - bit);
        }

        return v;
    }

    // The row shifted towards lower x by s: bit x of the result is bit x + s of the row.
    private static ulong ShiftDown(ulong[] m, int row, int words, int k, int s)
    {
        int wordShift = s / 64, bit = s % 64;
        int from = k + wordShift;
        // Words past the row's end read as empty, so nothing leaks in from the next row.
        if (from >= words)
        {
            return 0;
        }

        ulong v = m[row + from] >> bit;
        if (bit != 0 && from + 1 < words)
        {
            v |= m[row + from + 1] << (64 - bit);
        }

        return v;
    }

    /// <summary>Clears every 8-connected body except the largest and those of at least keepMin cells.</summary>
    public static void KeepBodies(bool[] solid, int w, int h, int keepMin)
    {
        if (w < 1 || h < 1)
        {
            return;
        }

        // X1 is exclusive, so a run's length is X1 - X0.
        var runs = new List<(int Row, int X0, int X1)>();
        var parent = new List<int>();
        int prevStart = 0, prevEnd = 0;
        for (int y = 0; y < h; y++)
        {
            int rowStart = runs.Count;
            for (int x = 0; x < w;)
            {
                if (!solid[y * w + x]) { x++; continue; }
                int a = x;
                while (x < w && solid[y * w + x])
                {
                    x++;
                }

                int idx = runs.Count;
                runs.Add((y, a, x));
                parent.Add(idx);
                for (int j = prevStart; j < prevEnd; j++)
                {
                    var (_, c, d) = runs[j];
                    // Both comparisons include equality so that diagonal contact counts: a run
                    // over cells 3 and 4 has d = 5 and joins one starting at 5 in the next row.
                    if (x >= c && d >= a)
                    {
                        // The span is taken afresh because adding to the list can move its
                        // storage.
                        DivuvoUnionFind.Union(CollectionsMarshal.AsSpan(parent), idx, j);
                    }
                }
            }
            prevStart = rowStart;
            prevEnd = runs.Count;
        }
        if (runs.Count == 0)
        {
            return;
        }

        var area = new long[runs.Count];
        for (int i = 0; i < runs.Count; i++)
        {
            area[DivuvoUnionFind.Find(CollectionsMarshal.AsSpan(parent), i)] += runs[i].X1 - runs[i].X0;
        }

        int main = -1;
        var seen = new bool[runs.Count];
        for (int i = 0; i < runs.Count; i++)
        {
            int root = DivuvoUnionFind.Find(CollectionsMarshal.AsSpan(parent), i);
            if (seen[root])
            {
                continue;
            }

            seen[root] = true;
            // The strict comparison leaves a tie with the body met first in row order.
            if (main < 0 || area[root] > area[main])
            {
                main = root;
            }
        }
        for (int i = 0; i < runs.Count; i++)
        {
            int root = DivuvoUnionFind.Find(CollectionsMarshal.AsSpan(parent), i);
            // The largest body stays even when it is smaller than keepMin.
            if (root == main || area[root] >= keepMin)
            {
                continue;
            }

            var (row, x0, x1) = runs[i];
            Array.Clear(solid, row * w + x0, x1 - x0);
        }
    }
}
