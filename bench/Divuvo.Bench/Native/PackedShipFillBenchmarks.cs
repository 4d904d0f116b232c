using BenchmarkDotNet.Attributes;
using Divuvo.Native;
using Divuvo.Presentation;

namespace Divuvo.Bench.Native;

/// <summary>The packed presentation of the largest catalogue hull, steady state: a zero-tick publish, the coherent
/// read that skips the render vertices, and the library's fill of positions and looks with its two digests.</summary>
[MemoryDiagnoser]
public class PackedShipFillBenchmarks
{
    private NativeSession _session = null!;
    private readonly DivuvoPresentationFrame _frame = new();
    private readonly DivuvoPackedShipPresentation _packed = new();

    [GlobalSetup]
    public void Setup()
    {
        _session = NativeBenchData.CreateSession(NativeBenchData.LargestShipId, deepValidation: false);
        _session.SetNativePackedPresentationEnabled(true);
        for (int i = 0; i < 64; i++)
        {
            _session.StepTicks(1);
        }
        _session.ReadCoherentSnapshot();
        _frame.CopyFrom(_session);
        Console.WriteLine("// points=" + _frame.VertexCount);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _packed.Dispose();
        _session.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PublishAndRead()
    {
        _session.StepTicks(0);
        _session.ReadCoherentSnapshot();
    }

    [Benchmark]
    public void PublishReadAndFill()
    {
        _session.StepTicks(0);
        _session.ReadCoherentSnapshot();
        _packed.Fill(_session, _frame, -0.0125f, 0.75f);
    }
}
