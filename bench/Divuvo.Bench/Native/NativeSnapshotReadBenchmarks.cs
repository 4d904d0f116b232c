using BenchmarkDotNet.Attributes;
using Divuvo.Native;

namespace Divuvo.Bench.Native;

/// <summary>The per-frame coherent snapshot read of the largest catalogue ship, steady state: the library publishes a
/// new snapshot (zero ticks, so the cost is the read and the publish, not the physics) and the session reads it.
/// Subtract the publish-only baseline for the read alone.</summary>
[MemoryDiagnoser]
public class NativeSnapshotReadBenchmarks
{
    private NativeSession _session = null!;

    [Params(false, true)]
    public bool Packed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _session = NativeBenchData.CreateSession(NativeBenchData.LargestShipId, deepValidation: false);
        _session.SetNativePackedPresentationEnabled(Packed);
        for (int i = 0; i < 64; i++)
        {
            _session.StepTicks(1);
            _session.ReadCoherentSnapshot();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark(Baseline = true)]
    public void PublishOnly() => _session.StepTicks(0);

    [Benchmark]
    public void PublishAndRead()
    {
        _session.StepTicks(0);
        _session.ReadCoherentSnapshot();
    }
}
