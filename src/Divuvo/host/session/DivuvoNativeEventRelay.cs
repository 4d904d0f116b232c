using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The host's receiver of the two native event streams. It keeps what the game's own consumers read after
/// a drain (the latest tool result, which the drag-held circle and the move tools look at, and counts per outcome
/// kind that the diagnostics log) and the number of records of each drain.</summary>
/// <remarks>Records are lent for the duration of a call only, so everything kept here is copied by value. Nothing
/// allocates per record: the drain runs every presented frame.</remarks>
public sealed class DivuvoNativeEventRelay : Divuvo.Native.IDivuvoNativeEventConsumer
{
    private const int OutcomeKindCount = (int)OutcomeEventKind.Stress + 1;
    private readonly long[] _outcomesByKind = new long[OutcomeKindCount];
    private ToolCommandResult _latestToolResult;

    /// <summary>The session whose records arrive; a new session forgets everything kept.</summary>
    public ulong SessionId { get; private set; }

    public long OutcomeCount { get; private set; }

    public long ToolResultCount { get; private set; }

    /// <summary>Drains since the session began.</summary>
    public long DrainCount { get; private set; }

    /// <summary>Records taken by the last drain.</summary>
    public int LastDrainOutcomes { get; private set; }

    public int LastDrainToolResults { get; private set; }

    public bool HasLatestToolResult { get; private set; }

    /// <summary>The last tool result of the session, valid when <see cref="HasLatestToolResult"/>.</summary>
    public ref readonly ToolCommandResult LatestToolResult => ref _latestToolResult;

    /// <summary>Receives every record first, and a new session with this relay; a record it rejects is not counted here.</summary>
    public Divuvo.Presentation.Effects.DivuvoOutcomePresentation? Forward { get; set; }

    public long OutcomesOfKind(OutcomeEventKind kind) => (uint)kind < OutcomeKindCount ? _outcomesByKind[(int)kind] : 0;

    public void ResetForSession(ulong sessionId)
    {
        Forward?.Reset(sessionId);
        SessionId = sessionId;
        OutcomeCount = 0;
        ToolResultCount = 0;
        DrainCount = 0;
        LastDrainOutcomes = 0;
        LastDrainToolResults = 0;
        HasLatestToolResult = false;
        _latestToolResult = default;
        Array.Clear(_outcomesByKind);
    }

    /// <summary>Marks the start of one drain.</summary>
    public void BeginDrain()
    {
        DrainCount++;
        LastDrainOutcomes = 0;
        LastDrainToolResults = 0;
    }

    public void ConsumeOutcome(in OutcomeEvent outcome)
    {
        Forward?.ConsumeOutcome(outcome);
        OutcomeCount++;
        LastDrainOutcomes++;
        if (outcome.Kind < OutcomeKindCount)
        {
            _outcomesByKind[outcome.Kind]++;
        }
    }

    public void ConsumeToolCommandResult(in ToolCommandResult result)
    {
        Forward?.ConsumeToolCommandResult(result);
        ToolResultCount++;
        LastDrainToolResults++;
        _latestToolResult = result;
        HasLatestToolResult = true;
    }
}
