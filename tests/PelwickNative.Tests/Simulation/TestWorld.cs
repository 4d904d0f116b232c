using System.Buffers.Binary;
using System.Text;
using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>Small material tables, a flat floor and ship designs built in code.</summary>
internal static class TestWorld
{
    public const uint Hull = 0x101010, Ballast = 0x202020, Cabin = 0x303030, Wood = 0x404040, Ash = 0x505050, Joinery = 0x606060;
    public const uint Generator = 0xFF0000, Engine = 0x00FF00, Telegraph = 0x0000FF, Screw = 0xFFFF00, Lamp = 0xFFFFFF, Cable = 0x888888;
    public const float FloorDepth = -30f;

    public static readonly byte[] StructuralJson = Encoding.UTF8.GetBytes("""
    {"version": 1, "rows": [
     {"key":"#101010","paint":"","name":"Hull plate","voice":"Metal","role":"Hull","watertight":true,"density":7850,"fill":0.1,"stiffness":0.95,"strength":0.012,"modulus":200,"combustible":false,"ignition":0,"burnRate":0,"heatCapacity":490,"conductivity":0.8,"ashKey":""},
     {"key":"#202020","paint":"#222222","name":"Ballast","voice":"Metal","role":"Ballast","watertight":true,"density":7200,"fill":0.65,"stiffness":1,"strength":0.02,"modulus":170,"combustible":false,"ignition":0,"burnRate":0,"heatCapacity":450,"conductivity":0.5,"ashKey":""},
     {"key":"#303030","paint":"","name":"Cabin space","voice":"Other","role":"Interior","watertight":false,"density":1.2,"fill":1,"stiffness":0.05,"strength":0.5,"combustible":false,"ignition":0,"burnRate":0,"heatCapacity":1000,"conductivity":0.05,"ashKey":""},
     {"key":"#404040","paint":"","name":"Planking","voice":"Wood","role":"Hull","watertight":true,"density":600,"fill":0.6,"stiffness":0.7,"strength":0.015,"modulus":10,"combustible":true,"ignition":280,"burnRate":0.03,"heatCapacity":1700,"conductivity":0.5,"ashKey":"#505050"},
     {"key":"#505050","paint":"","name":"Ash","voice":"Other","role":"Ash","watertight":false,"density":300,"fill":0.3,"stiffness":0.1,"strength":0.002,"modulus":0.5,"combustible":false,"ignition":0,"burnRate":0,"heatCapacity":800,"conductivity":0.1,"ashKey":""},
     {"key":"#606060","paint":"","name":"Joinery","voice":"Wood","role":"Structure","watertight":false,"density":500,"fill":0.4,"stiffness":0.5,"strength":0.012,"modulus":8,"combustible":true,"ignition":270,"burnRate":0.05,"heatCapacity":1700,"conductivity":0.6,"ashKey":"#505050","unknownKey":[1,2]}
    ]}
    """);

    public static readonly byte[] ElectricalJson = Encoding.UTF8.GetBytes("""
    {"version": 1, "rows": [
     {"key":"#FF0000","name":"Dynamo","kind":"Generator","power":20000,"thrust":0,"lightRadius":0,"colour":""},
     {"key":"#00FF00","name":"Engine","kind":"Engine","power":8000,"thrust":150000,"lightRadius":0,"colour":""},
     {"key":"#0000FF","name":"Telegraph","kind":"Telegraph","power":0,"thrust":0,"lightRadius":0,"colour":""},
     {"key":"#FFFF00","name":"Screw","kind":"Screw","power":0,"thrust":0,"lightRadius":0,"colour":""},
     {"key":"#FFFFFF","name":"Lamp","kind":"Lamp","power":60,"thrust":0,"lightRadius":6,"colour":"#FFEEAA"},
     {"key":"#888888","name":"Cable","kind":"Cable","power":0,"thrust":0,"lightRadius":0,"colour":""}
    ]}
    """);

    /// <summary>A height map that lays the bedrock level at <paramref name="depth"/> (m, up from the calm surface)
    /// under the default bed depth.</summary>
    public static byte[] FlatFloor(float depth = FloorDepth, int tail = 0)
    {
        var bytes = new byte[4 * SimulationConstants.FloorSampleCount + tail];
        for (int i = 0; i < SimulationConstants.FloorSampleCount; i++)
        {
            SetHeight(bytes, i, depth);
        }

        return bytes;
    }

    /// <summary>World x of height-map node i.</summary>
    public static double NodeX(int i) => -SimulationConstants.WorldSpanX / 2.0 + i * (double)OceanFloor.SampleSpacing;

    /// <summary>Writes the sample that puts the bedrock at height <paramref name="y"/> at node i under the default bed
    /// depth: the raise above the default floor's hills there.</summary>
    public static void SetHeight(byte[] map, int i, float y) =>
        BinaryPrimitives.WriteSingleLittleEndian(map.AsSpan(4 * i),
            (float)((PhysicalSettings.DefaultBedDepth + y - DefaultFloor.FloorHills(NodeX(i))) / DefaultFloor.RaiseUnit));

    /// <summary>A steel barge: keel and ballast rows, side walls and deck of hull plate, a hold of
    /// cabin space; a screw, an engine and a generator on one circuit with the primary telegraph
    /// and a lamp.</summary>
    public static ShipDefinition Barge(int width = 60, int height = 14, bool electrical = true)
    {
        var palette = new uint[] { Hull, Ballast, Cabin };
        var cells = new ushort[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool edge = y == 0 || y == height - 1 || x == 0 || x == width - 1;
                cells[y * width + x] = (ushort)(edge ? 0 : y == 1 ? 1 : 2);
            }
        }

        var elements = new List<ShipElectricalElement>();
        if (electrical)
        {
            elements.Add(new(1, 2, Screw, ShipElectricalFlags.None, 0));
            for (ushort x = 2; x < 10; x++)
            {
                elements.Add(new(x, 2, Cable, ShipElectricalFlags.None, 0));
            }

            elements.Add(new(10, 2, Engine, ShipElectricalFlags.None, 0));
            for (ushort y = 3; y < height - 3; y++)
            {
                elements.Add(new(10, y, Cable, ShipElectricalFlags.None, 0));
            }

            elements.Add(new(10, (ushort)(height - 3), Generator, ShipElectricalFlags.None, 0));
            elements.Add(new(11, (ushort)(height - 3), Telegraph, ShipElectricalFlags.Primary, 0));
            elements.Add(new(12, (ushort)(height - 3), Lamp, ShipElectricalFlags.None, 0));
        }
        return Build(width, height, 0.5f, palette, cells, elements.ToArray(), []);
    }

    /// <summary>A solid raft of one material (a plain grid of points), for the benchmark and simple cases.</summary>
    public static ShipDefinition Grid(int width, int height, uint material, float cellSize = 0.5f) =>
        Build(width, height, cellSize, [material], new ushort[width * height], [], []);

    /// <summary>A steel barge carrying a wooden deckhouse of joinery.</summary>
    public static ShipDefinition BargeWithDeckhouse()
    {
        const int width = 40, hull = 10, house = 8, height = hull + house;
        var palette = new uint[] { Hull, Ballast, Cabin, Joinery };
        var cells = new ushort[width * height];
        Array.Fill(cells, ShipDefinition.EmptyCell);
        for (int y = 0; y < hull; y++)
        {
            for (int x = 0; x < width; x++)
            {
                cells[y * width + x] = (ushort)(y == 0 || y == hull - 1 || x == 0 || x == width - 1 ? 0 : y == 1 ? 1 : 2);
            }
        }

        for (int y = hull; y < height; y++)
        {
            for (int x = 8; x < 32; x++)
            {
                cells[y * width + x] = 3;
            }
        }

        return Build(width, height, 0.5f, palette, cells, [], []);
    }

    public static ShipDefinition Build(int width, int height, float cellSize, uint[] palette, ushort[] cells, ShipElectricalElement[] elements, ShipRope[] ropes) => new()
    {
        Width = width, Height = height, CellSize = cellSize, Palette = palette, Cells = cells,
        Electrical = elements, Ropes = ropes, Meta = new ShipDefinitionMeta("test", "Test ship"),
    };

    /// <summary>A world with the ship; on a flat, windless sea unless <paramref name="calmSea"/> is false.</summary>
    public static SimulationCore Create(ShipDefinition definition, ulong sessionId = 7, bool calmSea = true)
    {
        var core = SimulationCore.Create(sessionId, StructuralJson, ElectricalJson, definition, FlatFloor());
        if (calmSea)
        {
            core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        }

        return core;
    }

    /// <summary>Runs whole seconds of ticks.</summary>
    public static void RunSeconds(SimulationCore core, float seconds) =>
        Assert.True(core.Step((int)(seconds * SimulationConstants.TicksPerSecond)));
}
