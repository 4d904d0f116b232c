using BenchmarkDotNet.Attributes;
using PelwickNative.Simulation;

namespace PelwickNative.Bench;

/// <summary>What keeping the pose one tick back costs a budgeted call, which cannot know its last tick in advance
/// and so keeps the pose before every tick.</summary>
[MemoryDiagnoser]
public class PreviousPoseBenchmarks
{
    private SimulationCore _core = null!;

    [Params(false, true)]
    public bool KeepPreviousPose { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _core = BenchWorld.Create(BenchWorld.Grid(256, 64));
        _core.StepPreparation(64, finish: true);
        _core.Step(64);
        _core.SetKeepPreviousPose(KeepPreviousPose);
        _core.Step(4);
    }

    [GlobalCleanup]
    public void Cleanup() => _core.Dispose();

    [Benchmark]
    public int FourBudgetedTicks() => _core.StepBudgeted(4, long.MaxValue);
}
