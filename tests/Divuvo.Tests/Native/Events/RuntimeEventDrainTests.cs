/*
 * Plays a lightning strike and the tool result that names it into in-memory runtime streams, then
 * drains them frame by frame. Each frame drains one page of outcomes and after it one page of tool
 * results, and the consumer notes how many outcomes it had seen when the first result came. The
 * three arrival cases differ in when the strike is appended and how many outcomes lie before it.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

/// <summary>The runtime's worker keeps appending while the game drains: a tool result must never reach the game
/// before the outcomes it names.</summary>
public sealed class RuntimeEventDrainTests
{
    private readonly FakeEventSession _session = new() { RuntimeTransportRunning = true };
    private readonly ScriptedRuntimeStreams _streams = new();
    private readonly OrderedConsumer _consumer = new();
    private readonly NativeEventDrain _drain;

    public RuntimeEventDrainTests() => _drain = new NativeEventDrain(_session, new ScriptedEventStreams());

    public enum Arrival
    {
        BeforeTheFrame,
        WhileTheOutcomePageIsRead,
        BeyondTheOutcomePageLimit,
    }

    [Theory]
    [InlineData(Arrival.BeforeTheFrame, 1)]
    [InlineData(Arrival.WhileTheOutcomePageIsRead, 2)]
    [InlineData(Arrival.BeyondTheOutcomePageLimit, 2)]
    public void AToolResultWaitsForTheOutcomesItNamesAndComesRightAfterThem(Arrival arrival, int framesUntilTheResult)
    {
        // A lightning strike: its outcome is id 2 when one outcome came before it, or id 257 behind a full page.
        ulong before = arrival == Arrival.BeyondTheOutcomePageLimit ? (ulong)NativeEventDrain.RuntimePageCapacity : 1;
        // Ids start at 1 and have no gaps, because the scripted stream finds a record by its
        // position in the list.
        for (ulong id = 1; id <= before; id++)
        {
            _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder, id));
        }

        ulong strike = before + 1;
        void AppendTheStrike()
        {
            _streams.Add(EventRecords.Outcome(OutcomeEventKind.LightningCreated, strike));
            _streams.Add(EventRecords.Thunderbolt(ToolCommandResultKind.Created).WithRelated(strike, 1));
        }

        if (arrival == Arrival.WhileTheOutcomePageIsRead)
        {
            _streams.AfterOutcomeCopy = () =>
            {
                // The hook removes itself before appending, or the second frame's copy would
                // append the same strike again.
                _streams.AfterOutcomeCopy = null;
                AppendTheStrike();
            };
        }
        else
        {
            AppendTheStrike();
        }

        int frames = 0;
        // The limit of 4 frames turns a result that is never delivered into a failed assertion
        // instead of an endless loop.
        while (_consumer.ResultAt < 0 && frames < 4)
        {
            frames++;
            _drain.DrainRuntimeOutcomes(_streams, _consumer, maxPages: 1);
            _drain.DrainRuntimeToolResults(_streams, _consumer, maxPages: 1);
        }

        Assert.Equal(framesUntilTheResult, frames);
        // Position and id agree only if the strike was the last outcome consumed before the
        // result: 2 in the short cases, 257 behind a full page.
        Assert.Equal((int)strike, _consumer.ResultAt);
        Assert.Equal(Enumerable.Range(1, (int)strike).Select(i => (ulong)i), _consumer.OutcomeIds);
        Assert.Equal(0, _drain.RecoveredPayloadCount);
    }

    /// <summary>Notes where in the sequence of outcomes the first tool result arrived.</summary>
    private sealed class OrderedConsumer : IDivuvoNativeEventConsumer
    {
        public List<ulong> OutcomeIds { get; } = [];

        /// <summary>
        /// Minus one stands for no result yet, since 0 is a real position: a result that came
        /// before any outcome.
        /// </summary>
        public int ResultAt { get; private set; } = -1;

        public void ConsumeOutcome(in OutcomeEvent outcome) => OutcomeIds.Add(outcome.EventId);

        public void ConsumeToolCommandResult(in ToolCommandResult result)
        {
            if (ResultAt < 0)
            {
                ResultAt = OutcomeIds.Count;
            }
        }
    }
}
