/*
 * Builds a rectangular grid of hull points joined by triangles and times two parts of the sunk
 * rule on it. FindPieces groups the points and fills the counts array that Evaluate then reads, so
 * Setup runs it once before any measurement. The work arrays are allocated there and reused by
 * every call.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.World.Sunk;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Host;

/// <summary>Cost of one sunk-rule evaluation (twice a second in play) and of the piece search that runs when the
/// topology changes, over a triangulated hull grid.</summary>
[MemoryDiagnoser]
public class SunkRuleBench
{
    private static readonly Func<float, float> FlatSea = _ => 0f;
    private Vec2[] _positions = null!;
    private ShipRenderVertex[] _vertices = null!;
    private uint[] _triangles = null!;
    private byte[] _kinds = null!;
    private bool[] _counts = null!;
    private int[] _parents = null!;
    private int[] _sizes = null!;
    private int[] _hullPerRoot = null!;

    [Params(4096, 16384)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // 4096 points give 128 columns and 16384 give 512, so the hull grows in width only.
        int columns = Points / 32;
        const int rows = 32;
        _positions = new Vec2[Points];
        _vertices = new ShipRenderVertex[Points];
        var triangles = new List<uint>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                float u = c / (float)(columns - 1);
                // Runs from 0 in the first row to 1 in the last, so heights fall from 1 to -29.
                // With the sea at 0, only the first two of the 32 rows are above water.
                float v = r / (float)(rows - 1);
                // Keel-up and mostly under water, so the tilt fit runs too.
                _positions[i] = new Vec2 { X = (u - 0.5f) * 80f, Y = 1f - v * 30f };
                _vertices[i] = new ShipRenderVertex { U = u, V = 1f - v, ColorR = 0.5f, ColorG = 0.5f, ColorB = 0.5f };
                // The last row and column have no neighbour to close a cell with.
                if (r + 1 < rows && c + 1 < columns)
                {
                    uint a = (uint)i;
                    uint b = a + 1;
                    uint d = a + (uint)columns;
                    // Splits the cell into two triangles along one diagonal: with 128 columns the
                    // first cell gives 0, 1, 128 and 1, 129, 128.
                    triangles.AddRange([a, b, d, b, d + 1, d]);
                }
            }
        }

        _triangles = triangles.ToArray();
        _kinds = new byte[Points];
        _counts = new bool[Points];
        _parents = new int[Points];
        _sizes = new int[Points];
        _hullPerRoot = new int[Points];
        FindPieces();
    }

    [Benchmark]
    public bool Evaluate() =>
        DivuvoSunkRule.Evaluate(_positions, Points, _counts, _vertices, 120f, FlatSea, out SunkRuleReading reading) && reading.Afloat;

    [Benchmark]
    public int FindPieces()
    {
        DivuvoSunkRule.FindPieces(Points, _triangles, default, default, _kinds, Points, _parents, _sizes, _hullPerRoot, _counts, out int counted, out _, out _);
        return counted;
    }
}
