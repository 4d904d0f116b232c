using BenchmarkDotNet.Attributes;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Plane;

/// <summary>The plane body's pieces by union-find over its triangles, on a body of 5k to 20k points broken into a main
/// piece and many small ones: the mask the pilot builds every tick it reads the body, and the full count of pieces with
/// the main piece's centre and bounds. Neither allocates once its arrays have grown to the body (the memory column
/// reads 0 B).</summary>
[MemoryDiagnoser]
public class PlanePiecesBench
{
    private readonly PlanePieces _pieces = new();
    private ShipRenderVertex[] _points = [];
    private uint[] _indices = [];

    [Params(5_000, 20_000)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A grid two rows high, every cell two triangles, cut every 64 columns past the first half: one main piece and
        // many small ones, as a wreck breaks.
        int columns = Points / 2;
        _points = new ShipRenderVertex[columns * 2];
        var indices = new List<uint>();
        for (int x = 0; x < columns; x++)
        {
            _points[x * 2] = new ShipRenderVertex { X = x * 0.2f, Y = 0f };
            _points[x * 2 + 1] = new ShipRenderVertex { X = x * 0.2f, Y = 0.2f };
            if (x + 1 < columns && (x < columns / 2 || x % 64 != 0))
            {
                uint a = (uint)(x * 2), b = a + 1, c = a + 2, d = a + 3;
                indices.AddRange([a, b, c, b, d, c]);
            }
        }

        _indices = indices.ToArray();
        _pieces.Build(_points.Length, _indices, _indices.Length);
    }

    [Benchmark]
    public float Mask()
    {
        _pieces.Build(_points.Length, _indices, _indices.Length);
        return _pieces.MainShare;
    }

    [Benchmark]
    public int Pieces() => _pieces.Pieces(_points, _indices, _indices.Length, 8, null, out _, out _, out _, out _);
}
