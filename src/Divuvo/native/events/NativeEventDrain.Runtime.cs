using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The outcome and tool-result drains of the owned runtime: the same cursors and records as the direct drains, read
// through the transport in pages of at most 256, a bounded number of pages per call. An event of a tick the adopted
// snapshot has not reached waits for the publication that carries it.
internal sealed partial class NativeEventDrain
{
    public const int RuntimePageCapacity = 256;


    /// <summary>The last runtime drain stopped at an event newer than the adopted snapshot.</summary>
    public bool RuntimeEventsAwaitPublication { get; set; }

    /// <summary>Set by the runtime's stop around its final drain: bad typed payloads are dropped, not recovered.</summary>
    public bool RetireDrain { get; set; }

    public int RetireDroppedPayloadCount { get; private set; }

    public int DrainRuntimeOutcomes(INativeRuntimeStreams streams, IDivuvoNativeEventConsumer consumer, int maxPages)
    {
        AcknowledgeRuntimeOutcomes(streams);
        int count = 0;
        Span<OutcomeEvent> page = _outcomeEvents.AsSpan(0, RuntimePageCapacity);
        for (int p = 0; p < maxPages; p++)
        {
            EventStreamInfo info = NewEventStreamInfo();
            _session.Check("copy outcomes", streams.CopyOutcomes(_lastConsumedOutcomeEventId, page, ref info));
            ValidateStreamInfo(info, _lastConsumedOutcomeEventId, _lastAcknowledgedOutcomeEventId, RuntimePageCapacity, "runtime outcomes");
            for (int i = 0; i < (int)info.CopiedCount; i++)
            {
                ref readonly OutcomeEvent outcome = ref page[i];
                if (outcome.Tick > _session.CompletedTick)
                {
                    RuntimeEventsAwaitPublication = true;
                    break;
                }

                ulong expected = checked(_lastConsumedOutcomeEventId + 1);
                try
                {
                    Outcomes.ValidateOutcomeEvent(outcome, expected);
                }
                catch (InvalidNativePayloadException exception) when (RetireDrain)
                {
                    DropRetiredPayload(exception);
                    _lastConsumedOutcomeEventId = outcome.EventId;
                    continue;
                }
                catch (InvalidNativePayloadException exception) when (RecoverInvalidPayloads)
                {
                    RecoverInvalidPayload(exception, outcome: true);
                }

                consumer.ConsumeOutcome(outcome);
                RememberConsumedOutcome(outcome);
                _lastConsumedOutcomeEventId = outcome.EventId;
                count++;
            }

            AcknowledgeRuntimeOutcomes(streams);
            if (RuntimeEventsAwaitPublication || info.HasMore == 0)
            {
                break;
            }
        }

        return count;
    }

    public int DrainRuntimeToolResults(INativeRuntimeStreams streams, IDivuvoNativeEventConsumer consumer, int maxPages)
    {
        AcknowledgeRuntimeToolResults(streams);
        int count = 0;
        Span<ToolCommandResult> page = _toolCommandResults.AsSpan(0, RuntimePageCapacity);
        for (int p = 0; p < maxPages; p++)
        {
            EventStreamInfo info = NewEventStreamInfo();
            _session.Check("copy tool results", streams.CopyToolResults(_lastConsumedToolCommandResultId, page, ref info));
            ValidateStreamInfo(info, _lastConsumedToolCommandResultId, _lastAcknowledgedToolCommandResultId, RuntimePageCapacity, "runtime tool results");
            for (int i = 0; i < (int)info.CopiedCount; i++)
            {
                ref readonly ToolCommandResult result = ref page[i];
                if (result.Tick > _session.CompletedTick)
                {
                    RuntimeEventsAwaitPublication = true;
                    AcknowledgeRuntimeToolResults(streams);
                    return count;
                }

                if (RelatedOutcomesNotYetDrained(result))
                {
                    AcknowledgeRuntimeToolResults(streams);
                    return count;
                }

                ulong expected = checked(_lastConsumedToolCommandResultId + 1);
                try
                {
                    ToolResults.ValidateToolCommandResult(result, expected);
                }
                catch (InvalidNativePayloadException exception) when (RetireDrain)
                {
                    DropRetiredPayload(exception);
                    _lastConsumedToolCommandResultId = result.ResultId;
                    continue;
                }
                catch (InvalidNativePayloadException exception) when (RecoverInvalidPayloads)
                {
                    RecoverInvalidPayload(exception, outcome: false);
                }

                consumer.ConsumeToolCommandResult(result);
                _lastConsumedToolCommandResultId = result.ResultId;
                count++;
            }

            AcknowledgeRuntimeToolResults(streams);
            if (info.HasMore == 0)
            {
                break;
            }
        }

        return count;
    }

    /// <summary>A result whose outcomes were not drained yet waits for them: the outcome drain hit its page limit,
    /// or the runtime's worker appended the outcomes after this frame's outcome page was copied (the streams grow
    /// while they are drained, so the latest id the outcome page saw is no bound).</summary>
    public bool RelatedOutcomesNotYetDrained(in ToolCommandResult result)
    {
        if (result.RelatedEventCount == 0 || result.FirstRelatedEventId == 0)
        {
            return false;
        }

        ulong last = result.FirstRelatedEventId + result.RelatedEventCount - 1;
        if (last < result.FirstRelatedEventId)
        {
            return false;
        }

        return last > _lastConsumedOutcomeEventId;
    }

    public void AcknowledgeRuntimeOutcomes(INativeRuntimeStreams streams)
    {
        if (_lastConsumedOutcomeEventId != _lastAcknowledgedOutcomeEventId)
        {
            _session.Check("ack outcomes", streams.AckOutcomes(_lastConsumedOutcomeEventId));
            _lastAcknowledgedOutcomeEventId = _lastConsumedOutcomeEventId;
        }
    }

    public void AcknowledgeRuntimeToolResults(INativeRuntimeStreams streams)
    {
        if (_lastConsumedToolCommandResultId != _lastAcknowledgedToolCommandResultId)
        {
            _session.Check("ack tool results", streams.AckToolResults(_lastConsumedToolCommandResultId));
            _lastAcknowledgedToolCommandResultId = _lastConsumedToolCommandResultId;
        }
    }

    /// <summary>The fault evidence of a faulted runtime: records are checked for identity only and handed to the
    /// journals.</summary>
    public int DrainFaultOutcomes(INativeRuntimeStreams streams, Action<OutcomeEvent> journal, int maxPages)
    {
        AcknowledgeRuntimeOutcomes(streams);
        int count = 0;
        Span<OutcomeEvent> page = _outcomeEvents.AsSpan(0, RuntimePageCapacity);
        for (int p = 0; p < maxPages; p++)
        {
            EventStreamInfo info = NewEventStreamInfo();
            _session.Check("copy fault outcomes", streams.CopyOutcomes(_lastConsumedOutcomeEventId, page, ref info));
            ValidateStreamInfo(info, _lastConsumedOutcomeEventId, _lastAcknowledgedOutcomeEventId, RuntimePageCapacity, "runtime fault outcomes");
            for (int i = 0; i < (int)info.CopiedCount; i++)
            {
                OutcomeEvent outcome = page[i];
                // Kept: a record of another session in this stream is the library's fault; taken, it would put the old ship's events on the new one.
                if (outcome.StructSize != 96 || outcome.SchemaVersion != 7 || outcome.SessionId != _session.SessionId
                    || outcome.EventId != checked(_lastConsumedOutcomeEventId + 1))
                {
                    throw new InvalidOperationException("Fault outcome evidence has a malformed identity");
                }

                journal(outcome);
                _lastConsumedOutcomeEventId = outcome.EventId;
                count++;
            }

            AcknowledgeRuntimeOutcomes(streams);
            if (info.HasMore == 0)
            {
                break;
            }
        }

        return count;
    }

    public int DrainFaultToolResults(INativeRuntimeStreams streams, Action<ToolCommandResult> journal, int maxPages)
    {
        AcknowledgeRuntimeToolResults(streams);
        int count = 0;
        Span<ToolCommandResult> page = _toolCommandResults.AsSpan(0, RuntimePageCapacity);
        for (int p = 0; p < maxPages; p++)
        {
            EventStreamInfo info = NewEventStreamInfo();
            _session.Check("copy fault tool results", streams.CopyToolResults(_lastConsumedToolCommandResultId, page, ref info));
            ValidateStreamInfo(info, _lastConsumedToolCommandResultId, _lastAcknowledgedToolCommandResultId, RuntimePageCapacity, "runtime fault tool results");
            for (int i = 0; i < (int)info.CopiedCount; i++)
            {
                ToolCommandResult result = page[i];
                // Kept: a record of another session in this stream is the library's fault; taken, it would put the old ship's events on the new one.
                if (result.StructSize != 120 || result.SchemaVersion != 12 || result.SessionId != _session.SessionId
                    || result.ResultId != checked(_lastConsumedToolCommandResultId + 1))
                {
                    throw new InvalidOperationException("Fault tool-result evidence has a malformed identity");
                }

                journal(result);
                _lastConsumedToolCommandResultId = result.ResultId;
                count++;
            }

            AcknowledgeRuntimeToolResults(streams);
            if (info.HasMore == 0)
            {
                break;
            }
        }

        return count;
    }

    private void DropRetiredPayload(InvalidNativePayloadException exception)
    {
        RetireDroppedPayloadCount++;
        Log.Warning("DIVUVO_RUNTIME_RETIRE_DROPPED " + exception.Message);
    }

    /// <summary>Peeks at a stream without copying, for the recentring fence.</summary>
    public EventStreamInfo InspectRuntimeOutcomes(INativeRuntimeStreams streams)
    {
        EventStreamInfo info = NewEventStreamInfo();
        _session.Check("inspect recenter outcomes", streams.CopyOutcomes(_lastConsumedOutcomeEventId, Span<OutcomeEvent>.Empty, ref info));
        ValidateStreamInfo(info, _lastConsumedOutcomeEventId, _lastAcknowledgedOutcomeEventId, 0, "recenter outcomes");
        return info;
    }

    public EventStreamInfo InspectRuntimeToolResults(INativeRuntimeStreams streams)
    {
        EventStreamInfo info = NewEventStreamInfo();
        _session.Check("inspect recenter tool results", streams.CopyToolResults(_lastConsumedToolCommandResultId, Span<ToolCommandResult>.Empty, ref info));
        ValidateStreamInfo(info, _lastConsumedToolCommandResultId, _lastAcknowledgedToolCommandResultId, 0, "recenter results");
        return info;
    }

    internal static string Describe(ulong value) => value.ToString(CultureInfo.InvariantCulture);
}
