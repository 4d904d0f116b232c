/*
 * Forwards copying and acknowledging of the outcome-event and tool-result streams to the qzx_
 * functions, supplying the session's handle and id, which are read again on each call. It keeps no
 * cursor and returns the Result unchecked, so stream position and failure handling rest with the
 * caller.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The live stream calls: the bound library functions on one session's handle.</summary>
internal sealed unsafe class NativeEventStreamCalls : INativeEventStreams
{
    private readonly NativeSession _session;

    public NativeEventStreamCalls(NativeSession session) => _session = session;

    public Result CopyOutcomeEvents(ulong afterEventId, Span<OutcomeEvent> buffer, ref EventStreamInfo info)
    {
        // Pins the caller's memory so the garbage collector cannot move it during the call; both
        // pointers are valid only inside this block.
        fixed (OutcomeEvent* output = buffer)
        fixed (EventStreamInfo* stream = &info)
        {
            // An empty buffer goes over as null with capacity 0; the capacity counts records, not
            // bytes.
            return qzx_copy_outcome_events(_session.Handle, _session.SessionId, afterEventId, buffer.Length == 0 ? null : output, (uint)buffer.Length, stream);
        }
    }

    public Result AckOutcomeEvents(ulong throughEventId, ref EventStreamInfo info)
    {
        fixed (EventStreamInfo* stream = &info)
        {
            return qzx_ack_outcome_events(_session.Handle, _session.SessionId, throughEventId, stream);
        }
    }

    public Result CopyToolCommandResults(ulong afterResultId, Span<ToolCommandResult> buffer, ref EventStreamInfo info)
    {
        fixed (ToolCommandResult* output = buffer)
        fixed (EventStreamInfo* stream = &info)
        {
            return qzx_copy_tool_command_results(_session.Handle, _session.SessionId, afterResultId, buffer.Length == 0 ? null : output, (uint)buffer.Length, stream);
        }
    }

    public Result AckToolCommandResults(ulong throughResultId, ref EventStreamInfo info)
    {
        fixed (EventStreamInfo* stream = &info)
        {
            return qzx_ack_tool_command_results(_session.Handle, _session.SessionId, throughResultId, stream);
        }
    }
}
