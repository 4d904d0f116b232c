using System.Globalization;
using BenchmarkDotNet.Attributes;
using Divuvo.Native;

namespace Divuvo.Bench.Simulation;

/// <summary>One tick of the shipped library through its exports (<c>qzx_step_ticks</c> with one tick and its publish),
/// as the game drives it, for the grids and every catalogue ship, at rest and burning. The library's own heap is outside
/// the memory diagnoser's view, so the cleanup line reports the library's bytes allocated per tick, with the vector
/// width it ran at and how many points were burning at the end.</summary>
[MemoryDiagnoser]
public class NativeTickBenchmarks
{
    private NativeSession _session = null!;
    private long _allocatedAtStart;
    private long _ticks;

    [ParamsSource(nameof(Ships))]
    public string Ship { get; set; } = "";

    [Params(false, true)]
    public bool Burning { get; set; }

    public static IEnumerable<string> Ships => SimulationBenchShips.All;

    [GlobalSetup]
    public void Setup()
    {
        _session = SimulationBenchShips.Launch(Ship, Burning);
        _allocatedAtStart = NativeApi.LibraryAllocatedBytes();
    }

    [Benchmark]
    public void Tick()
    {
        _session.StepTicks(1);
        _ticks++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        long allocated = NativeApi.LibraryAllocatedBytes() - _allocatedAtStart;
        _session.ReadCoherentSnapshot();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Ship} burning={Burning}: variant={NativeApi.LoadedVariant} vector_bits={NativeApi.LoadedVectorBits} points={_session.Positions.Count} ticks={_ticks} library_bytes_per_tick={(double)allocated / Math.Max(1, _ticks):0.0} burning_points={_session.Telemetry.BurningPointCount}"));
        _session.Dispose();
    }
}
