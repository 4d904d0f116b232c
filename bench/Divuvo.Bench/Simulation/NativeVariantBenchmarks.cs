using System.Globalization;
using BenchmarkDotNet.Attributes;
using Divuvo.Native;

namespace Divuvo.Bench.Simulation;

/// <summary>The published builds of the library side by side: one tick through the exports with the widest build the
/// processor runs (AVX-512 or AVX2), with the AVX2 build and with the baseline build (128-bit vectors, what an older
/// processor loads). Each case runs in its own process, so each loads only the build it names.</summary>
[MemoryDiagnoser]
public class NativeVariantBenchmarks
{
    private NativeSession _session = null!;

    [Params(NativeApi.LibraryVariant.Widest, NativeApi.LibraryVariant.Avx2, NativeApi.LibraryVariant.Baseline)]
    public NativeApi.LibraryVariant Variant { get; set; }

    [Params("grid-16k", "r-m-s-titanic-faf3c6250a")]
    public string Ship { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        NativeApi.PreferredVariant = Variant;
        _session = SimulationBenchShips.Launch(Ship, burning: false);
    }

    [Benchmark]
    public void Tick() => _session.StepTicks(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Ship}: variant={NativeApi.LoadedVariant} vector_bits={NativeApi.LoadedVectorBits}"));
        _session.Dispose();
    }
}
