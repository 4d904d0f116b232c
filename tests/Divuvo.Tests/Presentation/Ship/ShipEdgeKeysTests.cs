using Divuvo.Presentation;
using Divuvo.Common;

namespace Divuvo.Tests.Presentation.Ship;

/// <summary>The edges of a big hull are counted in a hash table while its outline and band are built: their keys must
/// spread over the table, or a liner's first frame waits seconds on a few overfull buckets.</summary>
public sealed class ShipEdgeKeysTests
{
    [Fact]
    public void TheEdgesOfALinerSizedGridHashApart()
    {
        // A grid of about a liner's points, numbered row by row, with the three edges each square's two triangles add.
        const int Columns = 240, Rows = 130;
        var hashes = new HashSet<int>();
        int keys = 0;
        for (int r = 0; r + 1 < Rows; r++)
        {
            for (int c = 0; c + 1 < Columns; c++)
            {
                int a = r * Columns + c;
                foreach (int b in (int[])[a + 1, a + Columns, a + Columns + 1])
                {
                    hashes.Add(DivuvoPairKeys.Instance.GetHashCode(((long)a << 32) | (uint)b));
                    keys++;
                }
            }
        }
        // Neighbouring points' indices differ in few low bits; folding the two words together leaves fewer than two
        // hundred distinct hashes for these ninety thousand edges.
        Assert.True(hashes.Count > keys * 9 / 10, $"{keys} edge keys gave only {hashes.Count} distinct hashes");
    }
}
