/*
 * Generates endless outcome and tool-result pages for the drain benchmark without a native
 * library. A copy call creates a new page when the cursor has reached the latest id, fills the
 * buffer from the cursor on and describes the copy in the stream info. An acknowledge call records
 * how far the reader got. The two streams work alike but keep separate ids, and all records are
 * computed from their id, so nothing is stored.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Native.Events;

/// <summary>Streams that always hold one page after the cursor: by default a full one of 2048 outcomes (destroys and
/// cuts of a smash and a saw) and 4096 smash results, with ids continuing from drain to drain.</summary>
internal sealed class FullPageStreams(int outcomesPerPage = 2048, int resultsPerPage = 4096) : INativeEventStreams
{
    /// <summary>
    /// Last acknowledged and last generated id of each stream. Ids start at 1, and 0 means none
    /// yet.
    /// </summary>
    private ulong _outcomeAck, _resultAck, _outcomeLatest, _resultLatest;

    public Result CopyOutcomeEvents(ulong afterEventId, Span<OutcomeEvent> buffer, ref EventStreamInfo info)
    {
        // A new page appears only when the previous one was read to its end. With a 1000-slot
        // buffer, cursor 0 sets the latest id to 2048 and copies 1 to 1000; cursors 1000 and 2000
        // then copy the rest of that page, and cursor 2048 starts the next.
        if (_outcomeLatest == afterEventId)
        {
            _outcomeLatest = afterEventId + (ulong)outcomesPerPage;
        }

        // The subtraction is unsigned, so the cursor must not be beyond the latest id.
        int n = Math.Min(buffer.Length, (int)(_outcomeLatest - afterEventId));
        for (int i = 0; i < n; i++)
        {
            ulong id = afterEventId + 1 + (ulong)i;
            // Odd ids become cuts and even ids destroys, so a full page holds 1024 of each.
            buffer[i] = (id & 1) == 0 ? Destroy(id) : Cut(id);
        }

        info = Info(_outcomeAck, _outcomeLatest, afterEventId, n);
        return Result.Ok;
    }

    public Result CopyToolCommandResults(ulong afterResultId, Span<ToolCommandResult> buffer, ref EventStreamInfo info)
    {
        if (_resultLatest == afterResultId)
        {
            _resultLatest = afterResultId + (ulong)resultsPerPage;
        }

        int n = Math.Min(buffer.Length, (int)(_resultLatest - afterResultId));
        for (int i = 0; i < n; i++)
        {
            buffer[i] = Smash(afterResultId + 1 + (ulong)i);
        }

        info = Info(_resultAck, _resultLatest, afterResultId, n);
        return Result.Ok;
    }

    public Result AckOutcomeEvents(ulong throughEventId, ref EventStreamInfo info)
    {
        _outcomeAck = throughEventId;
        // Nothing is copied here, so Info would report more whenever the acknowledged id is below
        // the latest; HasMore is forced to 0.
        info = Info(throughEventId, _outcomeLatest, throughEventId, 0) with { HasMore = 0 };
        return Result.Ok;
    }

    public Result AckToolCommandResults(ulong throughResultId, ref EventStreamInfo info)
    {
        _resultAck = throughResultId;
        info = Info(throughResultId, _resultLatest, throughResultId, 0) with { HasMore = 0 };
        return Result.Ok;
    }

    /// <summary>
    /// Ids of 0 mean nothing retained or nothing copied. For ack 0, latest 2048, after 0 and n 1000
    /// it reports oldest 1, copied 1 to 1000 and HasMore 1; with n 2048 HasMore is 0, which tells
    /// the reader that the page is done.
    /// </summary>
    private static EventStreamInfo Info(ulong ack, ulong latest, ulong after, int n) => new()
    {
        StructSize = 72,
        SchemaVersion = 1,
        SessionId = BenchEventSession.Id,
        AcknowledgedId = ack,
        OldestRetainedId = latest > ack ? ack + 1 : 0,
        LatestId = latest,
        FirstCopiedId = n > 0 ? after + 1 : 0,
        LastCopiedId = n > 0 ? after + (ulong)n : 0,
        CopiedCount = (uint)n,
        HasMore = after + (ulong)n < latest ? 1u : 0u,
    };

    private static OutcomeEvent Attributed(ulong id, OutcomeEventKind kind, uint flags, SourceToolId source, ToolId command) => new()
    {
        StructSize = 96, SchemaVersion = 7, SessionId = BenchEventSession.Id, Tick = 10, EventId = id, GestureId = 3,
        Kind = (uint)kind, Origin = 1, Flags = flags, SourceToolId = (uint)source, CommandToolId = (uint)command,
        MaterialSound = 0xFFFFFFFF, WorldX = 1, WorldY = 2, Count = 4, SubjectShipId = 0, SubjectElementIndex = 0xFFFFFFFF,
    };

    private static OutcomeEvent Destroy(ulong id) => Attributed(id, OutcomeEventKind.Destroy, 0x57, SourceToolId.Smash, ToolId.Smash);

    private static OutcomeEvent Cut(ulong id) => Attributed(id, OutcomeEventKind.Cut, 0x10F, SourceToolId.Saw, ToolId.Saw);

    private static ToolCommandResult Smash(ulong id) => new()
    {
        StructSize = 120, SchemaVersion = 12, SessionId = BenchEventSession.Id, Tick = 10, ResultId = id, GestureId = 3,
        Kind = (uint)ToolCommandResultKind.Dispatched, Origin = 2, Flags = 0xF8047, SourceToolId = (uint)SourceToolId.Smash,
        CommandToolId = (uint)ToolId.Smash, LastSamplePhase = 1, WorldX = 1, WorldY = 2, Detail = 1,
        Scalar0 = 5, Scalar1 = 1, Scalar2 = 3000, Scalar3 = 10, SubjectShipId = 0, SubjectElementIndex = 0xFFFFFFFF,
    };
}
