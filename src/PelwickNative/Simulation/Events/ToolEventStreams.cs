using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Events;

/// <summary>The outcome and tool-result streams of one session, with the record shapes every producer starts
/// from. A tool acts only when both streams have room for everything its sample may report.</summary>
internal sealed class ToolEventStreams
{
    public const int OutcomeCapacity = 2048;
    public const int ToolResultCapacity = 4096;
    public const uint None = 0xFFFFFFFF;

    public ToolEventStreams(ulong sessionId) => SessionId = sessionId;

    public ulong SessionId { get; }

    /// <summary>The ship the tool now acting works on: the subject of the outcomes and results it reports.</summary>
    public uint SubjectShip { get; set; }

    public RetainedEventStream<OutcomeEvent> Outcomes { get; } = new(OutcomeCapacity);

    public RetainedEventStream<ToolCommandResult> Results { get; } = new(ToolResultCapacity);

    /// <summary>Highest number of records waiting at once in each stream, for the heavy-load benchmark.</summary>
    public int PeakOutcomesRetained { get; private set; }

    public int PeakResultsRetained { get; private set; }

    public bool HasRoom(int outcomes, int results) => Outcomes.Free >= outcomes && Results.Free >= results;

    /// <summary>An outcome that no tool caused.</summary>
    public OutcomeEvent Unattributed(ulong tick, OutcomeEventKind kind, uint flags) => new()
    {
        StructSize = 96,
        SchemaVersion = 7,
        SessionId = SessionId,
        Tick = tick,
        Kind = (uint)kind,
        Origin = (uint)OutcomeEventOrigin.SourceCallback,
        Flags = flags,
        SourceToolId = None,
        MaterialSound = None,
        SubjectShipId = None,
        SubjectElementIndex = None,
        Count = 1,
    };

    /// <summary>An outcome of a tool sample on the ship it works on.</summary>
    public OutcomeEvent Attributed(ulong tick, OutcomeEventKind kind, uint flags, SourceToolId source, ToolId command, ulong gesture, float x, float y)
    {
        OutcomeEvent e = Unattributed(tick, kind, flags);
        e.SourceToolId = (uint)source;
        e.CommandToolId = (uint)command;
        e.GestureId = gesture;
        e.WorldX = x;
        e.WorldY = y;
        e.SubjectShipId = SubjectShip;
        return e;
    }

    public ToolCommandResult Result(ulong tick, ToolCommandResultKind kind, uint origin, uint flags, SourceToolId source, ToolId command,
        ulong gesture, uint phase, uint modifiers, float x, float y) => new()
    {
        StructSize = 120,
        SchemaVersion = 12,
        SessionId = SessionId,
        Tick = tick,
        GestureId = gesture,
        Kind = (uint)kind,
        Origin = origin,
        Flags = flags,
        SourceToolId = (uint)source,
        CommandToolId = (uint)command,
        LastSamplePhase = phase,
        Modifiers = modifiers,
        WorldX = x,
        WorldY = y,
        SubjectShipId = SubjectShip,
        SubjectElementIndex = None,
    };

    /// <summary>Stamps the next id on the outcome and keeps it; returns the id (0 only if the caller skipped its
    /// room check, in which case nothing was kept).</summary>
    public ulong Emit(OutcomeEvent e)
    {
        e.EventId = Outcomes.NextId;
        if (!Outcomes.TryAppend(e))
        {
            return 0;
        }

        PeakOutcomesRetained = Math.Max(PeakOutcomesRetained, Outcomes.Retained);
        return e.EventId;
    }

    /// <summary>Keeps a result naming <paramref name="relatedCount"/> outcomes from <paramref name="firstRelated"/>.</summary>
    public void Emit(ToolCommandResult r, ulong firstRelated, uint relatedCount)
    {
        if (relatedCount != 0 && firstRelated != 0)
        {
            r.FirstRelatedEventId = firstRelated;
            r.RelatedEventCount = relatedCount;
            r.Flags |= (uint)ToolCommandResultFlags.RelatedEvents;
        }

        r.ResultId = Results.NextId;
        if (Results.TryAppend(r))
        {
            PeakResultsRetained = Math.Max(PeakResultsRetained, Results.Retained);
        }
    }
}
