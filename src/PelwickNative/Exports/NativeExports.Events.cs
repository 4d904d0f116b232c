using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_outcome_events", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyOutcomeEvents(nint session, ulong expectedSessionId, ulong afterEventId, OutcomeEvent* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_outcome_events: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_outcome_events: output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_outcome_events: info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_copy_outcome_events: info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return SessionBridge.CopyOutcomeEvents(owner, expectedSessionId, afterEventId, output, capacity, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_outcome_events", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_ack_outcome_events", CallConvs = [typeof(CallConvCdecl)])]
    private static Result AckOutcomeEvents(nint session, ulong expectedSessionId, ulong throughEventId, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_ack_outcome_events: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_ack_outcome_events: info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_ack_outcome_events: info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return SessionBridge.AckOutcomeEvents(owner, expectedSessionId, throughEventId, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_ack_outcome_events", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_tool_command_results", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyToolCommandResults(nint session, ulong expectedSessionId, ulong afterResultId, ToolCommandResult* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_tool_command_results: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_tool_command_results: output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_tool_command_results: info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_copy_tool_command_results: info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return SessionBridge.CopyToolCommandResults(owner, expectedSessionId, afterResultId, output, capacity, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_tool_command_results", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_ack_tool_command_results", CallConvs = [typeof(CallConvCdecl)])]
    private static Result AckToolCommandResults(nint session, ulong expectedSessionId, ulong throughResultId, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_ack_tool_command_results: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_ack_tool_command_results: info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_ack_tool_command_results: info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return SessionBridge.AckToolCommandResults(owner, expectedSessionId, throughResultId, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_ack_tool_command_results", session, exception);
        }
    }
}
