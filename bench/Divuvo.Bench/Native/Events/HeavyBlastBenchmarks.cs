using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Native;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Native.Events;

/// <summary>A heavy scene through the published library: ten remote bombs on the largest ship set off together while a
/// smash is held, then frames of one tick, each read and drained. Setup prints the most events one frame carried.</summary>
[MemoryDiagnoser]
public class HeavyBlastBenchmarks
{
    private readonly CountingConsumer _consumer = new();
    private NativeSession _session = null!;
    private ulong _gesture = 1000;

    [GlobalSetup]
    public void Setup()
    {
        _session = NativeBenchData.CreateSession(NativeBenchData.LargestShipId, deepValidation: false);
        Frame();
        float cx = _session.Telemetry.ShipCenterX, cy = _session.Telemetry.ShipCenterY;
        for (int i = 0; i < 10; i++)
        {
            Submit(ToolId.TriggerBomb, cx - 20 + i * 4, cy);
        }

        Submit(ToolId.Smash, cx, cy);
        Frame();
        _session.DetonateRcBombs();
        int worstOutcomes = 0, worstResults = 0;
        for (int i = 0; i < 120; i++)
        {
            _consumer.Reset();
            Frame();
            worstOutcomes = Math.Max(worstOutcomes, _consumer.Outcomes);
            worstResults = Math.Max(worstResults, _consumer.Results);
        }

        Console.WriteLine($"DIVUVO_BENCH_HEAVY_BLAST worst_outcomes_per_frame={worstOutcomes} worst_results_per_frame={worstResults}");
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    /// <summary>One frame of the held smash: step, read, drain.</summary>
    [Benchmark]
    public void Frame()
    {
        _session.StepTicks(1);
        _session.ReadCoherentSnapshot();
        _session.DrainNativeEvents(_consumer);
    }

    private void Submit(ToolId tool, float x, float y)
    {
        var command = new ToolCommand { ToolId = (uint)tool, Phase = (uint)ToolPhase.Begin, GestureId = ++_gesture, WorldX = x, WorldY = y, PreviousWorldX = x, PreviousWorldY = y };
        _session.SubmitToolCommand(ref command);
    }

    private sealed class CountingConsumer : IDivuvoNativeEventConsumer
    {
        public int Outcomes;
        public int Results;

        public void Reset() => (Outcomes, Results) = (0, 0);

        public void ConsumeOutcome(in OutcomeEvent outcome) => Outcomes++;

        public void ConsumeToolCommandResult(in ToolCommandResult result) => Results++;
    }
}
