/*
 * Forwards four event streams of one transport (outcomes, tool results, receipts and gesture
 * closures) to the native library, each through a copy call and a separate acknowledge call. No
 * copy method acknowledges by itself, so the caller must pass an id to the matching acknowledge
 * method. The class holds only the handle, which it neither checks nor releases, and returns each
 * Result uninterpreted.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The runtime streams of one transport handle, through the library's exports.</summary>
internal sealed unsafe class NativeRuntimeStreamCalls(nint transport) : INativeRuntimeStreams
{
    public Result CopyOutcomes(ulong afterId, Span<OutcomeEvent> buffer, ref EventStreamInfo info)
    {
        // Both pins must last for the whole native call, since the garbage collector could
        // otherwise move memory the library addresses by raw pointer.
        fixed (OutcomeEvent* output = buffer)
        fixed (EventStreamInfo* meta = &info)
        {
            return qzx_copy_runtime_outcomes(transport, afterId, buffer.IsEmpty ? null : output, (uint)buffer.Length, meta);
        }
    }

    public Result AckOutcomes(ulong throughId) => qzx_ack_runtime_outcomes(transport, throughId);

    public Result CopyToolResults(ulong afterId, Span<ToolCommandResult> buffer, ref EventStreamInfo info)
    {
        fixed (ToolCommandResult* output = buffer)
        fixed (EventStreamInfo* meta = &info)
        {
            return qzx_copy_runtime_tool_results(transport, afterId, buffer.IsEmpty ? null : output, (uint)buffer.Length, meta);
        }
    }

    public Result AckToolResults(ulong throughId) => qzx_ack_runtime_tool_results(transport, throughId);

    public Result CopyReceipts(ulong afterId, Span<RuntimeCommandReceipt> buffer, ref EventStreamInfo info)
    {
        fixed (RuntimeCommandReceipt* output = buffer)
        fixed (EventStreamInfo* meta = &info)
        {
            // The length counts records, not bytes: a span of 8 receipts passes 8, and an empty
            // one passes null and 0 with the info pointer still supplied.
            return qzx_copy_runtime_receipts(transport, afterId, buffer.IsEmpty ? null : output, (uint)buffer.Length, meta);
        }
    }

    public Result AckReceipts(ulong throughId) => qzx_ack_runtime_receipts(transport, throughId);

    public Result CopyClosures(ulong afterId, Span<RuntimeGestureClosure> buffer, ref EventStreamInfo info)
    {
        fixed (RuntimeGestureClosure* output = buffer)
        fixed (EventStreamInfo* meta = &info)
        {
            return qzx_copy_runtime_gesture_closures(transport, afterId, buffer.IsEmpty ? null : output, (uint)buffer.Length, meta);
        }
    }

    public Result AckClosures(ulong throughId) => qzx_ack_runtime_gesture_closures(transport, throughId);
}
