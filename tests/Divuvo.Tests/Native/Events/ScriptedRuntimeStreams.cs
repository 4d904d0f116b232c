/*
 * Holds outcomes and tool results in lists where a record's id is its index plus one, and hands
 * out pages of them after a given id. Acknowledgements only store an id, which the next copy of
 * that stream reports; the records stay in the list. Receipts and closures are not played here:
 * their calls return InvalidState and leave buffer and info as they were.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

/// <summary>The outcome and tool-result streams of a runtime transport in memory. <see cref="AfterOutcomeCopy"/>
/// runs after each outcome page was copied, where the runtime's worker may append while the game drains.</summary>
internal sealed class ScriptedRuntimeStreams : INativeRuntimeStreams
{
    private readonly List<OutcomeEvent> _outcomes = [];
    private readonly List<ToolCommandResult> _results = [];
    private ulong _outcomesAcknowledged, _resultsAcknowledged;

    /// <summary>
    /// Stays set after it runs, so a hook meant for one page has to clear itself.
    /// </summary>
    public Action? AfterOutcomeCopy { get; set; }

    public void Add(OutcomeEvent e) => _outcomes.Add(e);

    public void Add(ToolCommandResult r) => _results.Add(r);

    public Result CopyOutcomes(ulong afterId, Span<OutcomeEvent> buffer, ref EventStreamInfo info)
    {
        info = Copy(_outcomes, _outcomesAcknowledged, afterId, buffer);
        // The page and its info are already complete here. A record the hook appends is missing
        // from both, even from LatestId and HasMore, and shows up only in the next copy.
        AfterOutcomeCopy?.Invoke();
        return Result.Ok;
    }

    public Result AckOutcomes(ulong throughId)
    {
        _outcomesAcknowledged = throughId;
        return Result.Ok;
    }

    public Result CopyToolResults(ulong afterId, Span<ToolCommandResult> buffer, ref EventStreamInfo info)
    {
        info = Copy(_results, _resultsAcknowledged, afterId, buffer);
        return Result.Ok;
    }

    public Result AckToolResults(ulong throughId)
    {
        _resultsAcknowledged = throughId;
        return Result.Ok;
    }

    public Result CopyReceipts(ulong afterId, Span<RuntimeCommandReceipt> buffer, ref EventStreamInfo info) =>
        Result.InvalidState;

    public Result AckReceipts(ulong throughId) => Result.InvalidState;

    public Result CopyClosures(ulong afterId, Span<RuntimeGestureClosure> buffer, ref EventStreamInfo info) =>
        Result.InvalidState;

    public Result AckClosures(ulong throughId) => Result.InvalidState;

    private static EventStreamInfo Copy<T>(List<T> records, ulong acknowledged, ulong after, Span<T> buffer)
    {
        ulong latest = (ulong)records.Count;
        // The inner Min gives 0 when after lies past the end, where the unsigned difference would
        // wrap. With 257 records and a buffer of 256, after 0 copies ids 1 to 256 with HasMore 1,
        // and after 256 copies only id 257.
        int n = (int)Math.Min((ulong)buffer.Length, latest - Math.Min(after, latest));
        for (int i = 0; i < n; i++)
        {
            buffer[i] = records[(int)after + i];
        }

        return new EventStreamInfo
        {
            StructSize = 72,
            SchemaVersion = 1,
            SessionId = FakeEventSession.Id,
            AcknowledgedId = acknowledged,
            OldestRetainedId = latest > acknowledged ? acknowledged + 1 : 0,
            LatestId = latest,
            FirstCopiedId = n > 0 ? after + 1 : 0,
            LastCopiedId = n > 0 ? after + (ulong)n : 0,
            CopiedCount = (uint)n,
            HasMore = after + (ulong)n < latest ? 1u : 0u,
        };
    }
}
