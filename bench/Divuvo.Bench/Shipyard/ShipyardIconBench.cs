/*
 * Copies the icon ids in setup, then rasterises each of them in one timed call.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Shipyard.Draw.Sprites;

namespace Divuvo.Bench.Shipyard;

/// <summary>Rasterising the whole icon table at the screen's 96-px size.</summary>
[MemoryDiagnoser]
public class ShipyardIconBench
{
    private string[] _ids = [];

    [GlobalSetup]
    public void Setup() => _ids = ShipyardSprites.IconIds.ToArray();

    [Benchmark]
    public int RasteriseIconTable()
    {
        int n = 0;
        foreach (string id in _ids)
        {
            // Summing the lengths makes the returned value depend on every icon's result.
            n += ShipyardSprites.RasteriseIcon(id, 96, 2.2f).Length;
        }

        return n;
    }
}
