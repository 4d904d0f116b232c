using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Shipyard.Draw;

namespace Divuvo.Bench.Shipyard;

/// <summary>One frame of board overlays through the mesh shapes graphic: clear, add, commit. A static
/// board commits nothing and should allocate nothing once the lists have grown.</summary>
[MemoryDiagnoser]
public class ShipyardShapesBench
{
    private readonly ShipyardShapes _shapes = new();
    private static readonly Rgba32 Ink = new(255, 214, 80, 220);

    [GlobalSetup]
    public void Setup() => Frame();

    [Benchmark]
    public int Frame()
    {
        _shapes.Clear();
        for (int i = 0; i < 20; i++)
        {
            _shapes.Line(new Vector2(i * 10, 0), new Vector2(i * 10, 400), 1.5f, Ink);
        }

        _shapes.Frame(10, 10, 300, 200, 2, Ink, 6, 4);
        _shapes.Plate(40, 40, 160, 60, 18, Ink, Ink, 2);
        for (int i = 0; i < 8; i++)
        {
            _shapes.Dot(new Vector2(50 + i * 30, 300), 9, Ink);
        }

        _shapes.Circle(new Vector2(200, 200), 60, 4, Ink);
        _shapes.Commit();
        return _shapes.QaCommits;
    }
}
