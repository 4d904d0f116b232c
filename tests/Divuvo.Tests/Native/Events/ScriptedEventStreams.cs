/*
 * Serves outcomes and tool results from two lists that only grow, page by page, with the metadata
 * a drain checks. A record's id is taken to be its list index plus one, so a test must add records
 * with the ids 1, 2, 3 and so on. Acknowledging moves a stored id that later copies report, but
 * removes nothing, so the indexes stay valid. The Tamper hook gets the last word on the metadata
 * of a call.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

/// <summary>Two well-behaved in-memory streams that keep what is not acknowledged; <see cref="Tamper"/> lets a
/// test break the metadata of one call.</summary>
internal sealed class ScriptedEventStreams : INativeEventStreams
{
    private readonly List<OutcomeEvent> _outcomes = [];
    private readonly List<ToolCommandResult> _results = [];

    public ulong OutcomeAcknowledged { get; private set; }

    public ulong ResultAcknowledged { get; private set; }

    public int AckCalls { get; private set; }

    /// <summary>Changes the info a call returns; the argument names the call ("copy outcomes", "ack results" ...).</summary>
    public Action<string, EventStreamInfo>? Observe { get; set; }

    /// <summary>
    /// Receives the call's name, one of "copy outcomes", "copy results", "ack outcomes" and "ack
    /// results", and returns the info to report instead. When it is null the true info stands.
    /// </summary>
    public Func<string, EventStreamInfo, EventStreamInfo>? Tamper { get; set; }

    public void Add(OutcomeEvent e) => _outcomes.Add(e);

    public void Add(ToolCommandResult r) => _results.Add(r);

    public Result CopyOutcomeEvents(ulong afterEventId, Span<OutcomeEvent> buffer, ref EventStreamInfo info)
    {
        info = Copy(_outcomes, OutcomeAcknowledged, afterEventId, buffer);
        // Runs after the buffer is filled, so a test can falsify the metadata while the records
        // stay right.
        info = Tamper?.Invoke("copy outcomes", info) ?? info;
        return Result.Ok;
    }

    public Result CopyToolCommandResults(ulong afterResultId, Span<ToolCommandResult> buffer, ref EventStreamInfo info)
    {
        info = Copy(_results, ResultAcknowledged, afterResultId, buffer);
        info = Tamper?.Invoke("copy results", info) ?? info;
        return Result.Ok;
    }

    public Result AckOutcomeEvents(ulong throughEventId, ref EventStreamInfo info)
    {
        AckCalls++;
        // Stored before the hook runs, so altered info does not undo the acknowledgement.
        OutcomeAcknowledged = throughEventId;
        info = Ack(throughEventId, (ulong)_outcomes.Count);
        info = Tamper?.Invoke("ack outcomes", info) ?? info;
        return Result.Ok;
    }

    public Result AckToolCommandResults(ulong throughResultId, ref EventStreamInfo info)
    {
        AckCalls++;
        ResultAcknowledged = throughResultId;
        info = Ack(throughResultId, (ulong)_results.Count);
        info = Tamper?.Invoke("ack results", info) ?? info;
        return Result.Ok;
    }

    private static EventStreamInfo Copy<T>(List<T> records, ulong acknowledged, ulong after, Span<T> buffer)
    {
        ulong latest = (ulong)records.Count;
        // Capping after at latest keeps the unsigned subtraction from wrapping. With 5 records,
        // after 3 and room for 4, n is 2: indexes 3 and 4 are copied, FirstCopiedId is 4,
        // LastCopiedId is 5 and HasMore is 0.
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

    private static EventStreamInfo Ack(ulong through, ulong latest) => new()
    {
        StructSize = 72,
        SchemaVersion = 1,
        SessionId = FakeEventSession.Id,
        AcknowledgedId = through,
        LatestId = latest,
        OldestRetainedId = latest > through ? through + 1 : 0,
    };
}
