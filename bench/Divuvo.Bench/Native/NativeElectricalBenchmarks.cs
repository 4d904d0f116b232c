using BenchmarkDotNet.Attributes;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Native;

/// <summary>The per-snapshot electrical state copy of the largest catalogue ship through the library: a zero-tick
/// publish, then the states of the new snapshot built and copied. Subtract the publish-only baseline for the copy.</summary>
[MemoryDiagnoser]
public class NativeElectricalBenchmarks
{
    private NativeSession _session = null!;
    private ElectricalControlState[] _states = [];
    private ulong _snapshotId;

    [GlobalSetup]
    public void Setup()
    {
        _session = NativeBenchData.CreateSession(NativeBenchData.LargestShipId, deepValidation: false);
        _session.StepTicks(4);
        _session.ReadCoherentSnapshot();
        _states = new ElectricalControlState[_session.ElectricalControlDescriptors.Length];
        _snapshotId = _session.SnapshotInfo.Stamp.SnapshotId;
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark(Baseline = true)]
    public void PublishOnly()
    {
        _session.StepTicks(0);
        _snapshotId++;
    }

    [Benchmark]
    public unsafe uint PublishAndCopyStates()
    {
        // Each zero-tick step publishes exactly one new snapshot.
        _session.StepTicks(0);
        ulong snapshotId = ++_snapshotId;
        uint copied = 0;
        fixed (ElectricalControlState* output = _states)
        {
            _session.Check("copy electrical states", qzx_copy_electrical_control_states(_session.Handle, snapshotId, output, (uint)_states.Length, &copied));
        }

        return copied;
    }
}
