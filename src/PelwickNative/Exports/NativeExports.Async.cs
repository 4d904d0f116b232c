using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_begin_async_ticks", CallConvs = [typeof(CallConvCdecl)])]
    private static Result BeginAsyncTicks(nint session, uint ticks, uint preparation, uint finish)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_begin_async_ticks: unknown session handle");
            }

            return SessionBridge.BeginAsyncTicks(owner, ticks, preparation, finish);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_begin_async_ticks", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_request_async_tick_boundary", CallConvs = [typeof(CallConvCdecl)])]
    private static Result RequestAsyncTickBoundary(nint session)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_request_async_tick_boundary: unknown session handle");
            }

            return SessionBridge.RequestAsyncTickBoundary(owner);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_request_async_tick_boundary", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_poll_async_ticks", CallConvs = [typeof(CallConvCdecl)])]
    private static Result PollAsyncTicks(nint session, uint wait, uint* ready, uint* completed, ulong* nanoseconds)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_poll_async_ticks: unknown session handle");
            }

            if (ready == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_poll_async_ticks: ready is null");
            }

            if (completed == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_poll_async_ticks: completed is null");
            }

            if (nanoseconds == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_poll_async_ticks: nanoseconds is null");
            }

            return SessionBridge.PollAsyncTicks(owner, wait, ready, completed, nanoseconds);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_poll_async_ticks", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_async_step_info", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetAsyncStepInfo(nint session, AsyncStepInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_async_step_info: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_async_step_info: info is null");
            }

            if (info->StructSize != (uint)sizeof(AsyncStepInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_async_step_info: info.StructSize is " + info->StructSize + ", expected " + sizeof(AsyncStepInfo));
            }

            return SessionBridge.GetAsyncStepInfo(owner, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_async_step_info", session, exception);
        }
    }
}
