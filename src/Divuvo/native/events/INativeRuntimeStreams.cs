using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The four streams of a runtime transport, as the session's drains read them. The acknowledgements
/// return no metadata: after a successful call the acknowledged cursor is the one asked for.</summary>
internal interface INativeRuntimeStreams
{
    Result CopyOutcomes(ulong afterId, Span<OutcomeEvent> buffer, ref EventStreamInfo info);

    Result AckOutcomes(ulong throughId);

    Result CopyToolResults(ulong afterId, Span<ToolCommandResult> buffer, ref EventStreamInfo info);

    Result AckToolResults(ulong throughId);

    Result CopyReceipts(ulong afterId, Span<RuntimeCommandReceipt> buffer, ref EventStreamInfo info);

    Result AckReceipts(ulong throughId);

    Result CopyClosures(ulong afterId, Span<RuntimeGestureClosure> buffer, ref EventStreamInfo info);

    Result AckClosures(ulong throughId);
}
