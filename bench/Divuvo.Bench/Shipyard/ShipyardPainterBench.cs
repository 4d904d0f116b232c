using BenchmarkDotNet.Attributes;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;

namespace Divuvo.Bench.Shipyard;

/// <summary>Painting the whole 84 × 44 grid: into the board's kept buffers, and as a new exterior picture.</summary>
[MemoryDiagnoser]
public class ShipyardPainterBench
{
    private ShipyardGrid _grid = null!;
    private byte[] _rgba = null!;
    private bool[] _edge = null!;

    [Params(16)]
    public int Px;

    [GlobalSetup]
    public void Setup()
    {
        _grid = FullGrid();
        _rgba = new byte[Px * _grid.Width * Px * _grid.Height * 4];
        _edge = new bool[Px * _grid.Width * Px * _grid.Height];
    }

    /// <summary>Every cell filled: superstructure above, deck, then hull down to the keel, all materials in turn.</summary>
    public static ShipyardGrid FullGrid()
    {
        var g = new ShipyardGrid(84, 44);
        int hull = g.PartId("hull", 0x1D2129, 0xB3343C), deck = g.PartId("deck", 0xA97C50), super = g.PartId("super", 0xF1ECE2, 0x283848);
        for (int r = 0; r < g.Height; r++)
        {
            for (int c = 0; c < g.Width; c++)
            {
                int part = r < 20 ? super : r == 20 ? deck : hull;
                var mat = (ShipyardMat)(1 + (c / 7 + r / 5) % 9);
                g.SetCell(c, r, mat, part, r > 36 ? 1 : 0);
            }
        }

        return g;
    }

    [Benchmark]
    public void PaintIntoKeptBuffers() => ShipyardPainter.PaintInto(_grid, _rgba, _edge, Px, PaintFor.Yard, 36.5, false);

    [Benchmark]
    public byte[] PaintExteriorPicture() => ShipyardPainter.Paint(_grid, out _, out _, Px, PaintFor.Game, 36.5);
}
