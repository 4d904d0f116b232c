using BenchmarkDotNet.Attributes;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Native.Events;

/// <summary>One frame's drain at the streams' limits: a full page of 2048 outcomes and 4096 tool results, each
/// validated, handed to a consumer and acknowledged. Divide the time by 6144 for the cost per record.</summary>
[MemoryDiagnoser]
public class EventDrainBenchmarks
{
    private readonly Consumer _consumer = new();
    private NativeEventDrain _drain = null!;

    [GlobalSetup]
    public void Setup() => _drain = new NativeEventDrain(new BenchEventSession(), new FullPageStreams());

    [Benchmark]
    public void DrainFullPages() => _drain.Drain(_consumer, acknowledge: true);

    private sealed class Consumer : IDivuvoNativeEventConsumer
    {
        public ulong Last;

        public void ConsumeOutcome(in OutcomeEvent outcome) => Last = outcome.EventId;

        public void ConsumeToolCommandResult(in ToolCommandResult result) => Last = result.ResultId;
    }
}
