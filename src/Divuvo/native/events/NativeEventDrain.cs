using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The session's drains of the outcome and tool-result streams: fixed page buffers, the four cursors,
/// the window of consumed outcomes that tool results refer back to, and the recovery of bad typed payloads.
/// Outcomes always drain before tool results, because a result may only name outcomes already consumed.</summary>
internal sealed partial class NativeEventDrain
{
    public const int OutcomePageCapacity = 2048;
    public const int ToolResultPageCapacity = 4096;
    public const int ConsumedOutcomeWindow = 4096;
    private const int LoggedRecoveries = 3;

    private readonly INativeEventSessionView _session;
    private readonly INativeEventStreams _streams;
    private readonly OutcomeEvent[] _outcomeEvents = new OutcomeEvent[OutcomePageCapacity];
    private readonly ToolCommandResult[] _toolCommandResults = new ToolCommandResult[ToolResultPageCapacity];
    private readonly OutcomeEvent[] _consumedOutcomes = new OutcomeEvent[ConsumedOutcomeWindow];
    private ulong _lastConsumedOutcomeEventId;
    private ulong _lastAcknowledgedOutcomeEventId;
    private ulong _lastConsumedToolCommandResultId;
    private ulong _lastAcknowledgedToolCommandResultId;

    public NativeEventDrain(INativeEventSessionView session, INativeEventStreams streams)
    {
        _session = session;
        _streams = streams;
        Outcomes = new NativeOutcomeValidator(session);
        ToolResults = new NativeToolResultValidator(session, this);
    }

    public NativeOutcomeValidator Outcomes { get; }

    public NativeToolResultValidator ToolResults { get; }

    /// <summary>True for every session: a bad typed payload is counted and reported, and the record still goes on.</summary>
    public bool RecoverInvalidPayloads { get; } = true;

    public int RecoveredPayloadCount { get; private set; }

    public ulong LastConsumedOutcomeEventId => _lastConsumedOutcomeEventId;

    public ulong LastAcknowledgedOutcomeEventId => _lastAcknowledgedOutcomeEventId;

    public ulong LastConsumedToolCommandResultId => _lastConsumedToolCommandResultId;

    public ulong LastAcknowledgedToolCommandResultId => _lastAcknowledgedToolCommandResultId;

    public static EventStreamInfo NewEventStreamInfo() => new() { StructSize = 72 };

    /// <summary>Drains one page of each stream, outcomes first.</summary>
    public void Drain(IDivuvoNativeEventConsumer consumer, bool acknowledge)
    {
        ArgumentNullException.ThrowIfNull(consumer);
        // Kept: the snapshot read must be of the session the drain reads, or its records would be checked against another session's ships.
        if (_session.SnapshotSessionId != _session.SessionId)
        {
            throw new InvalidOperationException("Cannot consume API15 streams without a coherent current-session snapshot");
        }

        ValidateEventStreamHealth();
        DrainOutcomeEvents(consumer, acknowledge);
        DrainToolCommandResults(consumer, acknowledge);
    }

    /// <summary>Zero-capacity probes: a dropped record or a cursor mismatch fails before anything is copied.</summary>
    public void ValidateEventStreamHealth()
    {
        EventStreamInfo info = NewEventStreamInfo();
        _session.Check("probe outcome stream", _streams.CopyOutcomeEvents(_lastConsumedOutcomeEventId, Span<OutcomeEvent>.Empty, ref info));
        ValidateStreamInfo(info, _lastConsumedOutcomeEventId, _lastAcknowledgedOutcomeEventId, 0, "outcome stream health");

        info = NewEventStreamInfo();
        _session.Check("probe tool-result stream", _streams.CopyToolCommandResults(_lastConsumedToolCommandResultId, Span<ToolCommandResult>.Empty, ref info));
        ValidateStreamInfo(info, _lastConsumedToolCommandResultId, _lastAcknowledgedToolCommandResultId, 0, "tool-result stream health");
    }

    public void DrainOutcomeEvents(IDivuvoNativeEventConsumer consumer, bool acknowledge)
    {
        EventStreamInfo info = NewEventStreamInfo();
        _session.Check("copy outcome events", _streams.CopyOutcomeEvents(_lastConsumedOutcomeEventId, _outcomeEvents, ref info));
        ValidateStreamInfo(info, _lastConsumedOutcomeEventId, _lastAcknowledgedOutcomeEventId, OutcomePageCapacity, "outcome stream");

        for (int i = 0; i < (int)info.CopiedCount; i++)
        {
            ref readonly OutcomeEvent outcome = ref _outcomeEvents[i];
            ulong expected = checked(_lastConsumedOutcomeEventId + 1);
            try
            {
                Outcomes.ValidateOutcomeEvent(outcome, expected);
            }
            catch (InvalidNativePayloadException exception) when (RecoverInvalidPayloads)
            {
                RecoverInvalidPayload(exception, outcome: true);
            }

            // Kept: a record of another session in this stream is the library's fault; taken, it would put the old ship's events on the new one.
            if (outcome.SessionId != _session.SessionId || outcome.SessionId != _session.SnapshotSessionId)
            {
                throw new InvalidOperationException("Discarded a copied outcome from a stale session before presentation");
            }

            consumer.ConsumeOutcome(outcome);
            RememberConsumedOutcome(outcome);
            _lastConsumedOutcomeEventId = outcome.EventId;
        }

        if (info.HasMore == 1)
        {
            throw new InvalidOperationException("Outcome stream exceeded its advertised fixed managed drain capacity");
        }

        if (acknowledge)
        {
            AcknowledgeOutcomeEvents();
        }
    }

    public void DrainToolCommandResults(IDivuvoNativeEventConsumer consumer, bool acknowledge)
    {
        EventStreamInfo info = NewEventStreamInfo();
        _session.Check("copy tool command results", _streams.CopyToolCommandResults(_lastConsumedToolCommandResultId, _toolCommandResults, ref info));
        ValidateStreamInfo(info, _lastConsumedToolCommandResultId, _lastAcknowledgedToolCommandResultId, ToolResultPageCapacity, "tool-result stream");

        for (int i = 0; i < (int)info.CopiedCount; i++)
        {
            ref readonly ToolCommandResult result = ref _toolCommandResults[i];
            ulong expected = checked(_lastConsumedToolCommandResultId + 1);
            try
            {
                ToolResults.ValidateToolCommandResult(result, expected);
            }
            catch (InvalidNativePayloadException exception) when (RecoverInvalidPayloads)
            {
                RecoverInvalidPayload(exception, outcome: false);
            }

            // Kept: a record of another session in this stream is the library's fault; taken, it would put the old ship's events on the new one.
            if (result.SessionId != _session.SessionId || result.SessionId != _session.SnapshotSessionId)
            {
                throw new InvalidOperationException("Discarded a copied tool result from a stale session before presentation");
            }

            consumer.ConsumeToolCommandResult(result);
            _lastConsumedToolCommandResultId = result.ResultId;
        }

        if (info.HasMore == 1)
        {
            throw new InvalidOperationException("Tool-result stream exceeded its advertised fixed managed drain capacity");
        }

        if (acknowledge)
        {
            AcknowledgeToolCommandResults();
        }
    }

    public void AcknowledgeOutcomeEvents()
    {
        if (_lastConsumedOutcomeEventId == _lastAcknowledgedOutcomeEventId)
        {
            return;
        }

        EventStreamInfo info = NewEventStreamInfo();
        _session.Check("ack outcome events", _streams.AckOutcomeEvents(_lastConsumedOutcomeEventId, ref info));
        ValidateAcknowledgement(info, _lastConsumedOutcomeEventId, "outcome stream acknowledgement");
        _lastAcknowledgedOutcomeEventId = info.AcknowledgedId;
    }

    public void AcknowledgeToolCommandResults()
    {
        if (_lastConsumedToolCommandResultId == _lastAcknowledgedToolCommandResultId)
        {
            return;
        }

        EventStreamInfo info = NewEventStreamInfo();
        _session.Check("ack tool command results", _streams.AckToolCommandResults(_lastConsumedToolCommandResultId, ref info));
        ValidateAcknowledgement(info, _lastConsumedToolCommandResultId, "tool-result stream acknowledgement");
        _lastAcknowledgedToolCommandResultId = info.AcknowledgedId;
    }

    /// <summary>Records the library still retains in each stream: produced but not yet acknowledged.</summary>
    public void ReadRetainedCounts(out ulong outcomes, out ulong toolResults)
    {
        EventStreamInfo info = NewEventStreamInfo();
        _session.Check("probe outcome stream", _streams.CopyOutcomeEvents(_lastConsumedOutcomeEventId, Span<OutcomeEvent>.Empty, ref info));
        outcomes = info.LatestId - info.AcknowledgedId;
        info = NewEventStreamInfo();
        _session.Check("probe tool-result stream", _streams.CopyToolCommandResults(_lastConsumedToolCommandResultId, Span<ToolCommandResult>.Empty, ref info));
        toolResults = info.LatestId - info.AcknowledgedId;
    }

    /// <summary>Proves at creation that the library started both streams of the new session empty.</summary>
    public void ValidateEmptyEventStreams()
    {
        EventStreamInfo outcomes = NewEventStreamInfo();
        _session.Check("probe new outcome stream", _streams.CopyOutcomeEvents(0, Span<OutcomeEvent>.Empty, ref outcomes));
        ValidateStreamInfo(outcomes, 0, 0, 0, "new outcome stream");

        EventStreamInfo results = NewEventStreamInfo();
        _session.Check("probe new tool-result stream", _streams.CopyToolCommandResults(0, Span<ToolCommandResult>.Empty, ref results));
        ValidateStreamInfo(results, 0, 0, 0, "new tool-result stream");

        if (outcomes.OldestRetainedId != 0 || outcomes.LatestId != 0 || results.OldestRetainedId != 0 || results.LatestId != 0)
        {
            throw new InvalidOperationException("A new API15 session retained native events from an older generation");
        }
    }

    /// <summary>Checks the metadata of a copy against the cursor it was asked with.</summary>
    public void ValidateStreamInfo(in EventStreamInfo info, ulong afterId, ulong expectedAcknowledgedId, uint capacity, string label)
    {
        ulong k = expectedAcknowledgedId;
        // Kept: stream details of another session mean the cursors are not this stream's; acknowledged with them, the new session's records would be lost.
        if (info.StructSize != 72 || info.SchemaVersion != 1 || info.SessionId != _session.SessionId || info.AcknowledgedId != k
            || info.LatestId < k || info.CopiedCount > capacity || info.LatestId < afterId || k > afterId || info.HasMore > 1)
        {
            throw new InvalidOperationException("Native " + label + " metadata is malformed or belongs to another cursor");
        }

        if (info.DroppedCount != 0)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Native {0} overflowed and dropped {1} records; ", label, info.DroppedCount) + "complete API15 reconstruction is INCONCLUSIVE");
        }

        ulong oldest = info.LatestId > k ? checked(k + 1) : 0;
        if (info.OldestRetainedId != oldest)
        {
            throw new InvalidOperationException("Native " + label + " retained range is not contiguous after acknowledgement");
        }

        uint n = info.CopiedCount;
        if (n > 0)
        {
            ulong last = checked(afterId + n);
            if (info.FirstCopiedId != checked(afterId + 1) || info.LastCopiedId != last || info.LastCopiedId > info.LatestId
                || (info.HasMore == 1) != (last < info.LatestId))
            {
                throw new InvalidOperationException("Native " + label + " returned a non-contiguous or inconsistent page");
            }
        }
        else if (info.FirstCopiedId != 0 || info.LastCopiedId != 0 || (info.HasMore == 1) != (afterId < info.LatestId))
        {
            throw new InvalidOperationException("Native " + label + " returned inconsistent empty-page metadata");
        }
    }

    public void ValidateAcknowledgement(in EventStreamInfo info, ulong throughId, string label)
    {
        ulong oldest = info.LatestId > throughId ? checked(throughId + 1) : 0;
        // Kept: stream details of another session mean the cursors are not this stream's; acknowledged with them, the new session's records would be lost.
        if (info.StructSize != 72 || info.SchemaVersion != 1 || info.SessionId != _session.SessionId || info.AcknowledgedId != throughId
            || info.LatestId < throughId || info.DroppedCount != 0 || info.FirstCopiedId != 0 || info.LastCopiedId != 0
            || info.CopiedCount != 0 || info.HasMore != 0 || info.OldestRetainedId != oldest)
        {
            throw new InvalidOperationException("Native " + label + " did not confirm the exact contiguous cursor");
        }
    }

    public void RecoverInvalidPayload(InvalidNativePayloadException exception, bool outcome)
    {
        RecoveredPayloadCount++;
        if (RecoveredPayloadCount <= LoggedRecoveries)
        {
            Log.Warning("DIVUVO_RUNTIME_PAYLOAD_RECOVERED session=" + _session.SessionId.ToString(CultureInfo.InvariantCulture)
                + " count=" + RecoveredPayloadCount.ToString(CultureInfo.InvariantCulture) + " " + exception.Message);
        }

        _session.ReportRecovered(outcome ? "payload_outcome" : "payload_tool_result", exception.Message, exception);
    }

    public void RememberConsumedOutcome(in OutcomeEvent outcome) =>
        _consumedOutcomes[(int)(outcome.EventId % ConsumedOutcomeWindow)] = outcome;

    public bool TryGetConsumedOutcome(ulong eventId, out OutcomeEvent outcome)
    {
        outcome = _consumedOutcomes[(int)(eventId % ConsumedOutcomeWindow)];
        // Kept: the slot is found by id alone; only a record this session's drain took may answer, not one an earlier session left.
        return eventId != 0 && outcome.SessionId == _session.SessionId && outcome.EventId == eventId;
    }
}
