using BenchmarkDotNet.Attributes;
using PelwickNative.Simulation;

namespace PelwickNative.Bench;

/// <summary>Cost of one tick with what the tools leave in the world: the lamp lit over the ship and all four lift
/// fields laid across it, against the same ship without them.</summary>
[MemoryDiagnoser]
public class ToolWorldBenchmarks
{
    private SimulationCore _core = null!;

    [Params(4096, 65536)]
    public int Points { get; set; }

    [Params(false, true)]
    public bool LampAndFields { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int height = Points == 4096 ? 32 : 128;
        _core = BenchWorld.Create(BenchWorld.Grid(Points / height, height));
        _core.StepPreparation(64, finish: true);
        _core.Step(8);
        if (LampAndFields)
        {
            ShipTelemetry t = _core.PrimaryShip.Telemetry;
            _core.ToggleLamp(t.CentreX, t.CentreY);
            for (int i = 0; i < SimulationCore.MaxLiftFields; i++)
            {
                float y = t.BoundsMinY + (i + 0.5f) * (t.BoundsMaxY - t.BoundsMinY) / SimulationCore.MaxLiftFields;
                _core.PlaceLiftField(new LiftField(t.BoundsMinX, y, t.BoundsMaxX, y, 0.1f));
            }
        }

        _core.Step(64);
    }

    [GlobalCleanup]
    public void Cleanup() => _core.Dispose();

    [Benchmark]
    public void Tick() => _core.Step(1);
}
