using System.Text;
using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Bench;

/// <summary>Start-up data for the benchmarks: a light, buoyant plate material and the default floor.</summary>
internal static class BenchWorld
{
    private static readonly byte[] Structural = Encoding.UTF8.GetBytes("""
    {"version":1,"rows":[{"key":"#101010","paint":"","name":"Plate","voice":"Metal","role":"Hull","watertight":true,"density":2000,"fill":0.2,"stiffness":0.9,"strength":0.012,"combustible":false,"ignition":0,"burnRate":0,"heatCapacity":490,"conductivity":0.8,"ashKey":""}]}
    """);
    private static readonly byte[] Electrical = Encoding.UTF8.GetBytes("""
    {"version":1,"rows":[{"key":"#FF0000","name":"Dynamo","kind":"Generator","power":1000,"thrust":0,"lightRadius":0,"colour":""}]}
    """);

    public static ShipDefinition Grid(int width, int height) => new()
    {
        Width = width, Height = height, CellSize = 0.5f, Palette = [0x101010], Cells = new ushort[width * height],
        Electrical = [], Ropes = [], Meta = new ShipDefinitionMeta("bench", "Bench grid"),
    };

    public static SimulationCore Create(ShipDefinition definition)
    {
        // A height map of zeros: the default floor as it is (a sample raises it by tens of metres).
        var floor = new byte[4 * SimulationConstants.FloorSampleCount];

        return SimulationCore.Create(1, Structural, Electrical, definition, floor);
    }
}
