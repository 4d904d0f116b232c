using BenchmarkDotNet.Attributes;
using PelwickNative.Definition;
using PelwickNative.Materials;
using PelwickNative.Simulation;

namespace PelwickNative.Bench;

/// <summary>What the air model costs a tick on the largest aircraft (the airliner): the same body side by side with
/// its wing and tail panels and with them taken off (a body without panels never runs the air pass), thrown clear of
/// the sea and flying on at cruise speed with its engines under engines-in-air.</summary>
[MemoryDiagnoser]
public class AirModelBenchmarks
{
    private SimulationCore _core = null!;
    private int _ticks;

    [Params(true, false)]
    public bool AirModel { get; set; }

    private static string Resources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir!.FullName, "assets", "Resources");
    }

    [GlobalSetup]
    public void Setup()
    {
        string resources = Resources();
        byte[] structural = File.ReadAllBytes(Path.Combine(resources, "NativeData", "materials_structural.json"));
        byte[] electrical = File.ReadAllBytes(Path.Combine(resources, "NativeData", "materials_electrical.json"));
        ShipDefinition plane = ShipDefinitionReader.Read(File.ReadAllBytes(Path.Combine(resources, "Plane", "airliner.bytes")));
        if (!AirModel)
        {
            MaterialTables tables = MaterialTables.Parse(structural, electrical);
            plane = new ShipDefinition
            {
                Width = plane.Width, Height = plane.Height, CellSize = plane.CellSize, Palette = plane.Palette, Cells = plane.Cells,
                Electrical = plane.Electrical.Where(e => tables.Electrical[tables.ElectricalIndex(e.ColourKey)].Kind is not (ElectricalKind.Wing or ElectricalKind.Tailplane)).ToArray(),
                Ropes = plane.Ropes, Meta = plane.Meta,
            };
        }

        _core = SimulationCore.Create(1, structural, electrical, plane,
            File.ReadAllBytes(Path.Combine(resources, "NativeData", "default_ocean_floor_height_map.bytes")));
        _core.SetPhysics(PhysicalSettings.Default with { EnginesInAir = true });
        _core.StepPreparation(64, finish: true);
        Rethrow();
    }

    /// <summary>Ahead at cruise speed and up at 35 m/s: it rises some 60 m and is thrown again before it is back.</summary>
    private void Rethrow()
    {
        var t = _core.PrimaryShip.Telemetry;
        _core.Enqueue(SimulationCommand.Impulse(t.CentreX, t.CentreY, 1000f, 67.2f - t.MeanVelocityX, 35f - t.MeanVelocityY));
        _core.Enqueue(SimulationCommand.SetControl(ThrottleOf(_core.PrimaryShip), 0.45f));
        _core.Step(1);
    }

    private static int ThrottleOf(ShipBody ship)
    {
        for (int i = 0; i < ship.Electrical.Length; i++)
        {
            if (ship.Electrical[i].Kind == ElectricalKind.Throttle)
            {
                return i;
            }
        }

        return -1;
    }

    [GlobalCleanup]
    public void Cleanup() => _core.Dispose();

    /// <summary>One tick in the air; every four seconds the plane is thrown up again, so it never reaches the sea.</summary>
    [Benchmark]
    public void Tick()
    {
        if (++_ticks % 256 == 0)
        {
            Rethrow();
        }

        _core.Step(1);
    }
}
