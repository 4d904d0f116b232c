/*
 * Tests NativeEventDrain, which moves outcome and tool-result records from the native streams to a
 * consumer, against scripted fakes. _streams holds the records a test adds and passes call
 * metadata through the Tamper hook, where a test can watch or spoil it; _consumer and _session
 * keep what the drain delivered and reported. A drain probes the health of a stream, copies a
 * page, hands its records on and then acknowledges the last id, so a failure at one step leaves
 * the later ones undone. The fields are fresh for each test.
 */
using Divuvo.Engine.Logging;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

public sealed class EventDrainTests
{
    private readonly FakeEventSession _session = new();
    private readonly ScriptedEventStreams _streams = new();
    private readonly RecordingConsumer _consumer = new();
    private readonly NativeEventDrain _drain;

    public EventDrainTests() => _drain = new NativeEventDrain(_session, _streams);

    [Fact]
    public void Empty_streams_drain_without_an_acknowledgement()
    {
        var infos = new List<EventStreamInfo>();
        // The hook only watches here and returns each answer unchanged. With nothing to copy the
        // ids must be 0, and no acknowledgement is sent even though the caller asks for one.
        _streams.Tamper = (_, info) =>
        {
            infos.Add(info);
            return info;
        };

        _drain.Drain(_consumer, acknowledge: true);

        Assert.Equal(4, infos.Count);
        Assert.All(infos, i => Assert.True(i.CopiedCount == 0 && i.FirstCopiedId == 0 && i.LastCopiedId == 0 && i.HasMore == 0));
        Assert.Equal(0, _streams.AckCalls);
    }

    [Fact]
    public void Records_reach_the_consumer_in_order_and_are_acknowledged()
    {
        for (ulong id = 1; id <= 4; id++)
        {
            _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder, id));
        }

        _streams.Add(EventRecords.Outcome(OutcomeEventKind.LightningCreated, 5));

        _streams.Add(EventRecords.Thunderbolt(ToolCommandResultKind.Created).WithRelated(5, 1));
        _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder, 6));

        _drain.Drain(_consumer, acknowledge: true);
        // The second drain must go on after id 6; if it began again, the ids checked below would
        // repeat.
        _streams.Add(EventRecords.Outcome(OutcomeEventKind.LightningCreated, 7));
        _drain.Drain(_consumer, acknowledge: true);

        Assert.Equal([1UL, 2, 3, 4, 5, 6, 7], _consumer.OutcomeIds);
        Assert.Equal([1UL], _consumer.ResultIds);
        Assert.Equal(7UL, _streams.OutcomeAcknowledged);
        Assert.Equal(1UL, _streams.ResultAcknowledged);
        Assert.Equal(0, _drain.RecoveredPayloadCount);
    }

    [Theory]
    [InlineData(2048, false)]
    [InlineData(2049, true)]
    public void One_page_holds_2048_outcomes(int waiting, bool fails)
    {
        for (int i = 1; i <= waiting; i++)
        {
            _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder, (ulong)i));
        }

        if (!fails)
        {
            _drain.Drain(_consumer, acknowledge: true);
            Assert.Equal(2048UL, _streams.OutcomeAcknowledged);
            return;
        }

        var e = Assert.Throws<InvalidOperationException>(() => _drain.Drain(_consumer, acknowledge: true));
        Assert.Equal("Outcome stream exceeded its advertised fixed managed drain capacity", e.Message);
        Assert.Equal(2048, _consumer.OutcomeIds.Count);
        Assert.Equal(2048UL, _drain.LastConsumedOutcomeEventId);
        // The 2048 records have reached the consumer, but the drain fails before it acknowledges
        // them, so the consumed id is ahead of the acknowledged one.
        Assert.Equal(0UL, _streams.OutcomeAcknowledged);
    }

    [Fact]
    public void A_dropped_record_fails_the_health_probe_before_any_copy()
    {
        _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder));
        // The probe and the page copy both go through "copy outcomes"; the word "health" in the
        // message shows that the probe stopped the drain.
        _streams.Tamper = (call, info) => call == "copy outcomes" ? info with { DroppedCount = 5 } : info;

        var e = Assert.Throws<InvalidOperationException>(() => _drain.Drain(_consumer, acknowledge: true));

        Assert.Equal("Native outcome stream health overflowed and dropped 5 records; complete API15 reconstruction is INCONCLUSIVE", e.Message);
        Assert.Empty(_consumer.OutcomeIds);
    }

    /// <summary>
    /// Each row spoils one field in the answer to one kind of call. Nothing is acknowledged at
    /// first, so the oldest retained id should be 1, and 2 leaves a gap. HasMore is a flag of 0 or
    /// 1, so 2 is malformed.
    /// </summary>
    public static TheoryData<string, string, Func<EventStreamInfo, EventStreamInfo>, string> BrokenMetadata() => new()
    {
        { "other session", "copy outcomes", i => i with { SessionId = 9 }, "Native outcome stream health metadata is malformed or belongs to another cursor" },
        { "has-more of 2", "copy results", i => i with { HasMore = 2 }, "Native tool-result stream health metadata is malformed or belongs to another cursor" },
        { "retained range with a gap", "copy outcomes", i => i with { OldestRetainedId = 2 }, "Native outcome stream health retained range is not contiguous after acknowledgement" },
        { "waiting records hidden", "copy outcomes", i => i with { HasMore = 0 }, "Native outcome stream health returned inconsistent empty-page metadata" },
        { "ack of the wrong id", "ack outcomes", i => i with { AcknowledgedId = 1 }, "Native outcome stream acknowledgement did not confirm the exact contiguous cursor" },
    };

    [Theory]
    [MemberData(nameof(BrokenMetadata))]
    public void Inconsistent_stream_metadata_stops_the_drain(string name, string call, Func<EventStreamInfo, EventStreamInfo> change, string message)
    {
        Assert.NotNull(name);
        _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder));
        // The last row needs this second record: with one alone, an acknowledged id of 1 would be
        // right.
        _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder, 2));
        _streams.Tamper = (c, info) => c == call ? change(info) : info;

        var e = Assert.Throws<InvalidOperationException>(() => _drain.Drain(_consumer, acknowledge: true));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_page_whose_ids_do_not_follow_the_cursor_fails()
    {
        _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder));
        int calls = 0;
        // The order of the conditions makes calls count outcome copies alone. The first is the
        // health probe and passes; the second is the page, which claims to begin at 2 while the
        // cursor expects 1.
        _streams.Tamper = (c, info) => c == "copy outcomes" && ++calls == 2 ? info with { FirstCopiedId = 2, LastCopiedId = 2 } : info;

        var e = Assert.Throws<InvalidOperationException>(() => _drain.Drain(_consumer, acknowledge: true));
        Assert.Equal("Native outcome stream returned a non-contiguous or inconsistent page", e.Message);
    }

    /// <summary>
    /// Acknowledged through 10 with 10 the latest, nothing waits and the oldest id is 0. With 12
    /// the latest, 11 and 12 wait, so the oldest must be 11, and 0 is refused.
    /// </summary>
    [Theory]
    [InlineData(10UL, 10UL, 0UL, true)]
    [InlineData(10UL, 12UL, 11UL, true)]
    [InlineData(10UL, 12UL, 0UL, false)]
    public void An_acknowledgement_retains_from_the_next_id_only_while_records_wait(ulong through, ulong latest, ulong oldest, bool valid)
    {
        var info = new EventStreamInfo
        {
            StructSize = 72, SchemaVersion = 1, SessionId = FakeEventSession.Id, AcknowledgedId = through, LatestId = latest, OldestRetainedId = oldest,
        };

        Exception? e = Record.Exception(() => _drain.ValidateAcknowledgement(info, through, "outcome stream acknowledgement"));
        Assert.Equal(valid, e is null);
    }

    [Fact]
    public void Typed_faults_are_recovered_and_only_the_first_three_logged()
    {
        for (ulong id = 1; id <= 4; id++)
        {
            // A Scalar0 of 0 makes the typed payload of an Impact invalid while its id and the
            // rest of its envelope stay good.
            _streams.Add(EventRecords.Outcome(OutcomeEventKind.Impact, id) with { Scalar0 = 0 });
        }

        using LogCapture log = Log.Capture();
        _drain.Drain(_consumer, acknowledge: true);

        Assert.Equal(4, _consumer.OutcomeIds.Count);
        Assert.Equal(4, _drain.RecoveredPayloadCount);
        string[] warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(3, warnings.Length);
        Assert.StartsWith("DIVUVO_RUNTIME_PAYLOAD_RECOVERED session=7 count=1 Native outcome event 1 has an invalid typed payload", warnings[0]);
        // The limit of three holds for the log alone: the session gets a report for each of the
        // four.
        Assert.Equal(4, _session.Reports.Count);
        Assert.All(_session.Reports, r => Assert.Equal("payload_outcome", r.Kind));
    }

    [Fact]
    public void Envelope_faults_are_never_recovered()
    {
        // The tick belongs to the envelope, so the drain throws and delivers nothing, where a bad
        // payload would be counted and passed on.
        _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder) with { Tick = 500 });
        Assert.Throws<InvalidOperationException>(() => _drain.Drain(_consumer, acknowledge: true));
        Assert.Empty(_consumer.OutcomeIds);
        Assert.Equal(0, _drain.RecoveredPayloadCount);
    }

    [Fact]
    public void A_snapshot_of_another_session_refuses_the_drain()
    {
        _session.SnapshotSessionId = 8;
        var e = Assert.Throws<InvalidOperationException>(() => _drain.Drain(_consumer, acknowledge: true));
        Assert.Equal("Cannot consume API15 streams without a coherent current-session snapshot", e.Message);
        // The snapshot is still the wrong one, so this exception shows that the consumer is
        // checked first.
        Assert.Throws<ArgumentNullException>(() => _drain.Drain(null!, acknowledge: true));
    }

    [Fact]
    public void An_outcome_overwritten_4096_ids_later_leaves_the_window()
    {
        _drain.RememberConsumedOutcome(EventRecords.Outcome(OutcomeEventKind.Thunder, 5));
        Assert.True(_drain.TryGetConsumedOutcome(5, out OutcomeEvent found));
        Assert.Equal(5UL, found.EventId);

        // Id 4101 pushes out 5, since the window spans 4096 ids.
        _drain.RememberConsumedOutcome(EventRecords.Outcome(OutcomeEventKind.Thunder, 5 + 4096));
        Assert.False(_drain.TryGetConsumedOutcome(5, out _));
        Assert.False(_drain.TryGetConsumedOutcome(0, out _));
    }

    [Fact]
    public void A_new_session_with_an_old_record_fails_its_creation_check()
    {
        _streams.Add(EventRecords.Outcome(OutcomeEventKind.Thunder));
        // HasMore set to 1 makes the metadata show a waiting record, which a new session must not
        // have.
        _streams.Tamper = (c, info) => c == "copy outcomes" ? info with { HasMore = 1 } : info;

        var e = Assert.Throws<InvalidOperationException>(_drain.ValidateEmptyEventStreams);
        Assert.Equal("A new API15 session retained native events from an older generation", e.Message);
    }
}
