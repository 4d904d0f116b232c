using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The four stream calls of the library for one session. The live implementation forwards to the bound
/// functions; tests hand in scripted streams.</summary>
internal interface INativeEventStreams
{
    /// <summary>Copies outcomes after <paramref name="afterEventId"/>; an empty buffer is a probe.</summary>
    Result CopyOutcomeEvents(ulong afterEventId, Span<OutcomeEvent> buffer, ref EventStreamInfo info);

    Result AckOutcomeEvents(ulong throughEventId, ref EventStreamInfo info);

    Result CopyToolCommandResults(ulong afterResultId, Span<ToolCommandResult> buffer, ref EventStreamInfo info);

    Result AckToolCommandResults(ulong throughResultId, ref EventStreamInfo info);
}
