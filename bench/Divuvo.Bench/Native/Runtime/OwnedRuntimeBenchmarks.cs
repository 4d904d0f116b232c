using BenchmarkDotNet.Attributes;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Native.Runtime;

/// <summary>The main thread under the owned runtime: one adoption of a new publication (its bytes are printed once
/// at the end), one frame's drains and adoption against the asynchronous mode's completed batch and coherent read,
/// and one queued command with its receipt drained (it allocates nothing).</summary>
[MemoryDiagnoser]
public class OwnedRuntimeBenchmarks
{
    private RuntimeBenchRig _runtime = null!;
    private RuntimeBenchRig _async = null!;
    private ulong _copiedBefore;
    private ulong _adoptedBefore;
    private long _adoptionThreadBytes;
    private long _adoptionCalls;
    private readonly Action<RuntimeCommandReceipt> _ignore = static _ => { };

    [Params("galleon-675ff062ff")]
    public string Ship { get; set; } = "galleon-675ff062ff";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new RuntimeBenchRig(Ship);
        _async = new RuntimeBenchRig(Ship, start: false);
        _copiedBefore = _runtime.Session.PublishedSnapshotCopiedBytes;
        _adoptedBefore = _runtime.Session.PublishedSnapshotAdoptedCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ulong adopted = _runtime.Session.PublishedSnapshotAdoptedCount - _adoptedBefore;
        ulong bytes = _runtime.Session.PublishedSnapshotCopiedBytes - _copiedBefore;
        Console.WriteLine("// adoptions=" + adopted + " bytes_per_adoption=" + (adopted == 0 ? 0 : bytes / adopted)
            + " main_thread_allocated_bytes_per_adoption=" + (_adoptionCalls == 0 ? 0 : (double)_adoptionThreadBytes / _adoptionCalls));
        _runtime.Dispose();
        _async.Dispose();
    }

    /// <summary>Waits for the next publication, then adopts it: the adoption's own cost is most of this. The memory
    /// column counts every thread of the process over the wait for the 64 Hz publication, so the main thread's own
    /// allocation in the adoption and its event drain is counted apart and printed at the end.</summary>
    [Benchmark]
    public bool AdoptNextPublication()
    {
        NativeSession s = _runtime.Session;
        while (true)
        {
            // Asked on every pass, as the game asks every frame: a request while the world has not moved is spent.
            s.RequestRuntimePublication();
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool adopted = s.TryAdoptPublishedSnapshot();
            if (adopted)
            {
                s.DrainRuntimeNativeEvents(_runtime, 4);
                _adoptionThreadBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                _adoptionCalls++;
                return true;
            }

            Thread.SpinWait(64);
        }
    }

    /// <summary>The main thread's share of a runtime frame, new publication or not.</summary>
    [Benchmark]
    public bool OwnedRuntimeFrame() => _runtime.Frame();

    /// <summary>The asynchronous mode's main-thread share for one tick: begin, wait, read the snapshot, drain events.</summary>
    [Benchmark(Baseline = true)]
    public void AsynchronousFrame()
    {
        NativeSession s = _async.Session;
        s.BeginAsyncTicks(1);
        s.CompleteAsyncWork(requestTickBoundary: false);
        s.ReadCoherentSnapshot();
        s.DrainNativeEvents(_async);
    }

    /// <summary>One command queued and its receipt drained.</summary>
    [Benchmark]
    public Result QueueCommand()
    {
        NativeSession s = _runtime.Session;
        RuntimeCommand command = new() { Kind = (uint)RuntimeCommandKind.Pause, Target = s.CaptureRuntimeWorldTarget(0) };
        Result result = s.SubmitRuntimeCommand(ref command, out _);
        s.DrainRuntimeReceipts(_ignore, 4);
        return result;
    }
}
