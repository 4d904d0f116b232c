/*
 * Checks a bounded stream of numbered events that keeps each record until the reader acknowledges
 * it. Appending adds the next id, copying reads a page after a cursor without removing anything,
 * and acknowledging frees all records up to an id. Stream prepares the usual starting state, with
 * ids from 1 up to the number produced and some of them acknowledged; the last test builds its own
 * stream to follow a small ring as it grows.
 */
using PelwickNative.Simulation.Events;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

public sealed class RetainedEventStreamTests
{
    private static RetainedEventStream<OutcomeEvent> Stream(int produced, ulong acknowledged, int capacity = 8)
    {
        var s = new RetainedEventStream<OutcomeEvent>(capacity);
        for (int i = 1; i <= produced; i++)
        {
            Assert.True(s.TryAppend(new OutcomeEvent { EventId = (ulong)i }));
        }

        // An acknowledged id of 0 is accepted and frees nothing, so the rows that start with a
        // full set of records can use this helper too.
        Assert.True(s.TryAcknowledge(1, acknowledged, out _));
        return s;
    }

    [Theory]
    [InlineData(5, 0, 0, 8, 5, 1, 5, 0)]
    [InlineData(5, 2, 2, 2, 2, 3, 4, 1)]
    [InlineData(5, 5, 5, 8, 0, 0, 0, 0)]
    [InlineData(5, 2, 4, 0, 0, 0, 0, 1)]
    public void A_copy_describes_the_page_and_what_waits_after_it(int produced, ulong acknowledged, ulong after, int capacity,
        uint copied, ulong first, ulong last, uint hasMore)
    {
        RetainedEventStream<OutcomeEvent> s = Stream(produced, acknowledged);
        var page = new OutcomeEvent[capacity];
        Assert.True(s.TryCopy(7, after, page, out EventStreamInfo info));

        // With 5 produced and 2 acknowledged, 3 to 5 are retained: a page of two takes 3 and 4 and
        // reports more. A page of no length copies nothing, has ids of 0, and still tells that 5
        // is waiting.
        Assert.Equal((copied, first, last, hasMore), (info.CopiedCount, info.FirstCopiedId, info.LastCopiedId, info.HasMore));
        Assert.Equal((72u, 1u, 7UL, acknowledged, (ulong)produced, 0UL), (info.StructSize, info.SchemaVersion, info.SessionId, info.AcknowledgedId, info.LatestId, info.DroppedCount));
        // The oldest id follows what was acknowledged, not the cursor of this copy, and is 0 once
        // nothing is retained.
        Assert.Equal(produced > (int)acknowledged ? acknowledged + 1 : 0, info.OldestRetainedId);
        for (uint i = 0; i < copied; i++)
        {
            Assert.Equal(first + i, page[i].EventId);
        }
    }

    [Theory]
    [InlineData(1UL, false)]
    [InlineData(6UL, false)]
    [InlineData(4UL, true)]
    public void Cursors_outside_the_retained_range_are_refused(ulong cursor, bool accepted)
    {
        RetainedEventStream<OutcomeEvent> s = Stream(5, 2);
        // Ids 3 to 5 are held: cursor 1 lies before the acknowledged 2 and cursor 6 beyond the
        // latest, so both calls refuse them. An empty page is enough, as only the cursor is
        // judged.
        Assert.Equal(accepted && cursor >= 2, s.TryCopy(7, cursor, [], out _));
        Assert.Equal(accepted, s.TryAcknowledge(7, cursor, out _));
    }

    [Fact]
    public void A_full_stream_keeps_what_it_holds_and_takes_nothing_more()
    {
        RetainedEventStream<OutcomeEvent> s = Stream(8, 0);
        Assert.False(s.TryAppend(new OutcomeEvent { EventId = 9 }));
        // The refused append must leave the latest id alone, so the same event 9 can be offered
        // again once acknowledging 3 has made room.
        Assert.Equal(8UL, s.LatestId);
        Assert.True(s.TryAcknowledge(7, 3, out _));
        Assert.True(s.TryAppend(new OutcomeEvent { EventId = 9 }));
        // The indexer takes an event id, not a position: 4 is now the oldest record held.
        Assert.Equal(1UL + 3, s[4].EventId);
        Assert.Equal(9UL, s[9].EventId);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_ring_that_starts_small_grows_under_what_waits_and_keeps_every_record_in_order(int acknowledgedFirst)
    {
        // Records acknowledged first make the retained ones wrap around the small ring before it grows.
        var s = new RetainedEventStream<OutcomeEvent>(capacity: 20, initialRing: 4);
        ulong id = 0;
        for (int i = 0; i < acknowledgedFirst; i++)
        {
            Assert.True(s.TryAppend(new OutcomeEvent { EventId = ++id }));
        }

        Assert.True(s.TryAcknowledge(id));
        Assert.Equal((20, 4), (s.Capacity, s.RingLength));
        while (s.TryAppend(new OutcomeEvent { EventId = id + 1 }))
        {
            // The id moves on only after a successful append, so the refused one leaves no gap in
            // the numbering.
            id++;
        }

        // The ring has grown from 4 to the full capacity and stops there; it is the capacity, not
        // the ring's first length, that refuses the next record.
        Assert.Equal((20, 20, 0), (s.Retained, s.RingLength, s.Free));
        var page = new OutcomeEvent[32];
        Assert.True(s.TryCopy(7, (ulong)acknowledgedFirst, page, out EventStreamInfo info));
        Assert.Equal(20u, info.CopiedCount);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal((ulong)acknowledgedFirst + 1 + (ulong)i, page[i].EventId);
        }

        // Once drained it takes records again, wrapping in the grown ring.
        Assert.True(s.TryAcknowledge(id - 2));
        for (int i = 0; i < 18; i++)
        {
            Assert.True(s.TryAppend(new OutcomeEvent { EventId = ++id }));
        }

        Assert.False(s.TryAppend(new OutcomeEvent { EventId = id + 1 }));
        Assert.True(s.TryCopy(7, id - 20, page, out info));
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(id - 19 + (ulong)i, page[i].EventId);
        }
    }
}
