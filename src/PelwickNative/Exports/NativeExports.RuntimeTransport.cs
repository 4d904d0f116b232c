using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_create_runtime_transport), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_create_runtime_transport(nint session, RuntimeTransportConfig* config, nint* transport)
    {
        try
        {
            if (transport != null)
            {
                *transport = 0;
            }

            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (config == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "config is null");
            }

            if (config->StructSize != (uint)sizeof(RuntimeTransportConfig))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "config.StructSize is " + config->StructSize + ", expected " + sizeof(RuntimeTransportConfig));
            }

            if (transport == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "transport is null");
            }

            return ExportGuard.Refuse(owner, Result.InvalidState, "the simulation core is not attached to this build yet");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_start_runtime_clock), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_start_runtime_clock(nint session, nint transport, ulong initialElapsedNanoseconds)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return ExportGuard.Refuse(owner, Result.InvalidState, "the simulation core is not attached to this build yet");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_runtime_clock_status), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_get_runtime_clock_status(nint transport, RuntimeClockStatus* status)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            if (status == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "status is null");
            }

            if (status->StructSize != (uint)sizeof(RuntimeClockStatus))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "status.StructSize is " + status->StructSize + ", expected " + sizeof(RuntimeClockStatus));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_runtime_transport_status), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_get_runtime_transport_status(nint transport, RuntimeTransportStatus* status)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            if (status == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "status is null");
            }

            if (status->StructSize != (uint)sizeof(RuntimeTransportStatus))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "status.StructSize is " + status->StructSize + ", expected " + sizeof(RuntimeTransportStatus));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_submit_runtime_command), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_submit_runtime_command(nint transport, RuntimeCommand* command)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            if (command == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "command is null");
            }

            if (command->StructSize != (uint)sizeof(RuntimeCommand))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(RuntimeCommand));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_runtime_background), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_set_runtime_background(nint transport, uint isBackground)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_request_runtime_publication), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_request_runtime_publication(nint transport)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_runtime_receipts), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_copy_runtime_receipts(nint transport, ulong afterId, RuntimeCommandReceipt* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            if (output == null && capacity != 0)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_runtime_receipts), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_ack_runtime_receipts(nint transport, ulong throughId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_runtime_outcomes), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_copy_runtime_outcomes(nint transport, ulong afterId, OutcomeEvent* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            if (output == null && capacity != 0)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_runtime_outcomes), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_ack_runtime_outcomes(nint transport, ulong throughId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_runtime_tool_results), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_copy_runtime_tool_results(nint transport, ulong afterId, ToolCommandResult* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            if (output == null && capacity != 0)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_runtime_tool_results), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_ack_runtime_tool_results(nint transport, ulong throughId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_runtime_gesture_closures), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_copy_runtime_gesture_closures(nint transport, ulong afterId, RuntimeGestureClosure* output, uint capacity, EventStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            if (output == null && capacity != 0)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "output is null with a capacity of " + capacity);
            }

            if (info == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(EventStreamInfo))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(EventStreamInfo));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_ack_runtime_gesture_closures), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_ack_runtime_gesture_closures(nint transport, ulong throughId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_request_runtime_stop), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_request_runtime_stop(nint session, nint transport)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return ExportGuard.Refuse(owner, Result.InvalidState, "the simulation core is not attached to this build yet");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_destroy_runtime_transport), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_destroy_runtime_transport(nint transport)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(transport))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown runtime transport handle");
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }
}
