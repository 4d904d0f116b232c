using BenchmarkDotNet.Attributes;
using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Bench;

/// <summary>Cost of one tick (all systems on, snapshot published) against the number of points of a
/// grid ship floating on a swell.</summary>
[MemoryDiagnoser]
public class TickBenchmarks
{
    private SimulationCore _core = null!;

    [Params(1024, 4096, 16384, 65536)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int height = Points switch { 1024 => 16, 4096 => 32, 16384 => 64, _ => 128 };
        int width = Points / height;
        _core = BenchWorld.Create(BenchWorld.Grid(width, height));
        _core.StepPreparation(64, finish: true);
        _core.Step(64);
    }

    [GlobalCleanup]
    public void Cleanup() => _core.Dispose();

    [Benchmark]
    public void Tick() => _core.Step(1);
}
