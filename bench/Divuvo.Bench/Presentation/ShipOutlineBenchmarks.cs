using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// What a new hull's outline costs on its first frame, on a grid hull of 5k and 30k points (the Titanic has about
/// 31k): the birth outline (the edges of one triangle), the picture band built along it, and the band's live edges
/// worked out again, as every tear does. No window needed.
/// </summary>
[MemoryDiagnoser]
public class ShipOutlineBenchmarks
{
    private ShipRenderVertex[] _vertices = [];
    private uint[] _triangles = [];
    private int[] _signed = [];
    private readonly DivuvoShipBirthOutlines _outlines = new();
    private DivuvoShipSkirt _skirt = null!;
    private int[] _bandIndices = [];

    [Params(5000, 30000)]
    public int PointCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _vertices = new ShipRenderVertex[PointCount];
        BenchGridShip.FillPoints(PointCount, 0.5f, 0f, 0, _vertices, new Vec2[PointCount]);
        // The band maps picture coordinates through each edge's triangle: give the grid a picture that varies both ways.
        int width = BenchGridShip.Width(PointCount), rows = PointCount / width;
        for (int i = 0; i < PointCount; i++)
        {
            _vertices[i].V = (i / width) / (float)rows;
        }
        _triangles = new uint[BenchGridShip.TriangleIndexCount(PointCount)];
        BenchGridShip.FillTriangles(PointCount, _triangles);
        _signed = Array.ConvertAll(_triangles, t => (int)t);
        _skirt = DivuvoShipSkirt.Build(_vertices, _signed, _signed.Length, 0.25f)
            ?? throw new InvalidOperationException("The bench hull has no band");
        _bandIndices = new int[_skirt.QuadCount * 6];
    }

    [Benchmark]
    public void BirthOutline() => _outlines.SetBirthOutline(0, 1, 1, _vertices, _signed, _signed.Length);

    [Benchmark]
    public DivuvoShipSkirt? BuildBand() => DivuvoShipSkirt.Build(_vertices, _signed, _signed.Length, 0.25f);

    [Benchmark]
    public int BandLiveEdges() => _skirt.Triangles(_triangles, _triangles.Length, _bandIndices);
}
