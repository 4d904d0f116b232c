using BenchmarkDotNet.Attributes;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Host.Input.Runtime;

/// <summary>The runtime world queue: one world operation through its whole life (staged, admitted, answered,
/// completed) while the queue holds <see cref="Occupancy"/> operations, so the operations the queue can stage a second
/// are 10⁹ / the mean in ns. It should allocate nothing. What the game stages in a running world is measured by
/// <c>WorldExperienceBenchmarks.HostFrameUnderRuntime</c>.</summary>
[MemoryDiagnoser]
public class RuntimeWorldQueueBenchmarks
{
    private const ulong Session = 77;
    private DivuvoRuntimeWorldQueue _queue = new(128);
    private readonly Action<RuntimeCommandReceipt> _done = _ => { };
    private ulong _nextSequence = 1;
    private uint _key;
    private DivuvoRuntimeWorldQueue.Submit? _submit;

    [Params(1, 8, 31)]
    public int Occupancy { get; set; }

    [GlobalSetup]
    public void SetupQueue()
    {
        _queue = new DivuvoRuntimeWorldQueue(128);
        _submit = Admit;
        for (int i = 1; i < Occupancy; i++)
        {
            Stage();
        }

        _queue.Pump(_submit, allowAdmissions: true);
    }

    private Result Admit(RuntimeCommandKind kind, in RuntimeCommandPayload payload, in RuntimeCapturedTarget target, out ulong sequence)
    {
        sequence = _nextSequence++;
        return Result.Ok;
    }

    private void Stage()
    {
        // Keys cycle through a range wider than the queue, so the staged key is never one already queued.
        _key = _key % 1000 + 1;
        var packet = new DivuvoRuntimeWorldQueue.Packet { Session = Session, Kind = RuntimeCommandKind.Setting };
        if (!_queue.TryEnqueue(_key, packet, _done, out _))
        {
            throw new InvalidOperationException("the queue refused key " + _key);
        }
    }

    [Benchmark]
    public int StageAdmitAnswerComplete()
    {
        Stage();
        _queue.Pump(_submit!, allowAdmissions: true);
        // The oldest operation's receipt comes back; it completes and the queue is back at its occupancy.
        ulong oldest = _nextSequence - (ulong)_queue.Count;
        _queue.Record(new RuntimeCommandReceipt
        {
            CommandSequence = oldest,
            SessionId = Session,
            CommandKind = (uint)RuntimeCommandKind.Setting,
            Disposition = (uint)RuntimeReceiptDisposition.CoreAccepted,
        });
        _queue.Pump(_submit!, allowAdmissions: false);
        return _queue.Count;
    }

}
