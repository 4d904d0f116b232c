using BenchmarkDotNet.Attributes;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;

namespace Divuvo.Bench.Shipyard;

/// <summary>The free-spot search of the yard's Parts step, as it runs once after each edit: over a bare tug deck
/// (a few candidates) and over the ready-made liner with its houses, funnels and boats (deck and roof stretches).</summary>
[MemoryDiagnoser]
public class PartSpotsBench
{
    private ShipyardLayout _layout = null!;
    private string _probe = "";

    [Params("tug-bare", "liner-ready")]
    public string Ship { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        ShipyardDesign design = Ship == "tug-bare" ? ShipyardDesigns.NewDesign("tug", 3, 84) : ShipyardDesigns.FleetDesign("liner", 84)!;
        var grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight) { Design = design };
        ShipyardDesigns.Build(grid);
        _layout = ShipyardDesigns.Layout(grid)!;
        _probe = ShipyardPartSpots.NarrowestOfTray()!;
        Console.WriteLine($"// {Ship}: {ShipyardPartSpots.FindSpots(_layout, _probe).Count} spots");
    }

    [Benchmark]
    public int FindSpots() => ShipyardPartSpots.FindSpots(_layout, _probe).Count;
}
