using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_create_runtime_transport", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CreateRuntimeTransport(nint session, RuntimeTransportConfig* config, nint* transport)
    {
        try
        {
            if (transport != null)
            {
                *transport = 0;
            }

            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_create_runtime_transport: unknown session handle");
            }

            if (config == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_create_runtime_transport: config is null");
            }

            if (config->StructSize != (uint)sizeof(RuntimeTransportConfig))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_create_runtime_transport: config.StructSize is " + config->StructSize + ", expected " + sizeof(RuntimeTransportConfig));
            }

            if (transport == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_create_runtime_transport: transport is null");
            }

            return owner.Fail(Result.InvalidState, "qzx_create_runtime_transport: the simulation core is not attached to this build yet");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_create_runtime_transport", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_start_runtime_clock", CallConvs = [typeof(CallConvCdecl)])]
    private static Result StartRuntimeClock(nint session, nint transport, ulong initialElapsedNanoseconds)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_start_runtime_clock: unknown session handle");
            }

            return owner.Fail(Result.InvalidState, "qzx_start_runtime_clock: the simulation core is not attached to this build yet");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_start_runtime_clock", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_runtime_clock_status", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetRuntimeClockStatus(nint transport, RuntimeClockStatus* status)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_runtime_clock_status: unknown runtime transport handle");
            }

            if (status == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_runtime_clock_status: status is null");
            }

            if (status->StructSize != (uint)sizeof(RuntimeClockStatus))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_get_runtime_clock_status: status.StructSize is " + status->StructSize + ", expected " + sizeof(RuntimeClockStatus));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_get_runtime_clock_status: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_runtime_clock_status", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_runtime_transport_status", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetRuntimeTransportStatus(nint transport, RuntimeTransportStatus* status)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_runtime_transport_status: unknown runtime transport handle");
            }

            if (status == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_runtime_transport_status: status is null");
            }

            if (status->StructSize != (uint)sizeof(RuntimeTransportStatus))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_get_runtime_transport_status: status.StructSize is " + status->StructSize + ", expected " + sizeof(RuntimeTransportStatus));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_get_runtime_transport_status: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_runtime_transport_status", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_submit_runtime_command", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SubmitRuntimeCommand(nint transport, RuntimeCommand* command)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_submit_runtime_command: unknown runtime transport handle");
            }

            if (command == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_submit_runtime_command: command is null");
            }

            if (command->StructSize != (uint)sizeof(RuntimeCommand))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_submit_runtime_command: command.StructSize is " + command->StructSize + ", expected " + sizeof(RuntimeCommand));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_submit_runtime_command: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_submit_runtime_command", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_set_runtime_background", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SetRuntimeBackground(nint transport, uint isBackground)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_set_runtime_background: unknown runtime transport handle");
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_set_runtime_background: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_set_runtime_background", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_request_runtime_publication", CallConvs = [typeof(CallConvCdecl)])]
    private static Result RequestRuntimePublication(nint transport)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_request_runtime_publication: unknown runtime transport handle");
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_request_runtime_publication: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_request_runtime_publication", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_runtime_receipts", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyRuntimeReceipts(nint transport, ulong afterId, RuntimeCommandReceipt* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_receipts: unknown runtime transport handle");
            }

            if (output == null && capacity != 0)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_receipts: output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_receipts: info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_copy_runtime_receipts: info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_copy_runtime_receipts: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_runtime_receipts", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_ack_runtime_receipts", CallConvs = [typeof(CallConvCdecl)])]
    private static Result AckRuntimeReceipts(nint transport, ulong throughId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_ack_runtime_receipts: unknown runtime transport handle");
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_ack_runtime_receipts: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_ack_runtime_receipts", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_runtime_outcomes", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyRuntimeOutcomes(nint transport, ulong afterId, OutcomeEvent* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_outcomes: unknown runtime transport handle");
            }

            if (output == null && capacity != 0)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_outcomes: output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_outcomes: info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_copy_runtime_outcomes: info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_copy_runtime_outcomes: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_runtime_outcomes", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_ack_runtime_outcomes", CallConvs = [typeof(CallConvCdecl)])]
    private static Result AckRuntimeOutcomes(nint transport, ulong throughId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_ack_runtime_outcomes: unknown runtime transport handle");
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_ack_runtime_outcomes: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_ack_runtime_outcomes", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_runtime_tool_results", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyRuntimeToolResults(nint transport, ulong afterId, ToolCommandResult* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_tool_results: unknown runtime transport handle");
            }

            if (output == null && capacity != 0)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_tool_results: output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_tool_results: info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_copy_runtime_tool_results: info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_copy_runtime_tool_results: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_runtime_tool_results", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_ack_runtime_tool_results", CallConvs = [typeof(CallConvCdecl)])]
    private static Result AckRuntimeToolResults(nint transport, ulong throughId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_ack_runtime_tool_results: unknown runtime transport handle");
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_ack_runtime_tool_results: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_ack_runtime_tool_results", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_runtime_gesture_closures", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyRuntimeGestureClosures(nint transport, ulong afterId, RuntimeGestureClosure* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_gesture_closures: unknown runtime transport handle");
            }

            if (output == null && capacity != 0)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_gesture_closures: output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_runtime_gesture_closures: info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_copy_runtime_gesture_closures: info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_copy_runtime_gesture_closures: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_runtime_gesture_closures", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_ack_runtime_gesture_closures", CallConvs = [typeof(CallConvCdecl)])]
    private static Result AckRuntimeGestureClosures(nint transport, ulong throughId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_ack_runtime_gesture_closures: unknown runtime transport handle");
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_ack_runtime_gesture_closures: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_ack_runtime_gesture_closures", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_request_runtime_stop", CallConvs = [typeof(CallConvCdecl)])]
    private static Result RequestRuntimeStop(nint session, nint transport)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_request_runtime_stop: unknown session handle");
            }

            return owner.Fail(Result.InvalidState, "qzx_request_runtime_stop: the simulation core is not attached to this build yet");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_request_runtime_stop", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_destroy_runtime_transport", CallConvs = [typeof(CallConvCdecl)])]
    private static Result DestroyRuntimeTransport(nint transport)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_destroy_runtime_transport: unknown runtime transport handle");
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_destroy_runtime_transport: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_destroy_runtime_transport", 0, exception);
        }
    }
}
