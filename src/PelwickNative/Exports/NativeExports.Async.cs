/*
 * Lets native callers begin asynchronous ticks on a session, request a tick boundary, poll for
 * completion and read step information through cdecl functions. Control runs the same way in each:
 * ExportGuard.TryOwner turns the raw handle into an ExportSession, pointer arguments are tested,
 * and SessionBridge takes the call and supplies the returned Result. The session is resolved first
 * because the later refusals are reported through it. These methods keep no state of their own
 * between calls.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    /// <summary>
    /// UnmanagedCallersOnly forbids calling this method directly from C#; it is reached through its
    /// exported symbol or a function pointer. The symbol comes from nameof, so renaming the method
    /// also renames the export and breaks callers that look up the old name.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_begin_async_ticks), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_begin_async_ticks(nint session, uint ticks, uint preparation, uint finish)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return SessionBridge.BeginAsyncTicks(owner, ticks, preparation, finish);
        }
        catch (Exception exception)
        {
            // The raw handle is passed because owner is scoped to the try block and may not have
            // been resolved when the exception was thrown.
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_request_async_tick_boundary), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_request_async_tick_boundary(nint session)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return SessionBridge.RequestAsyncTickBoundary(owner);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_poll_async_ticks), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_poll_async_ticks(nint session, uint wait, uint* ready, uint* completed, ulong* nanoseconds)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // All three outputs are mandatory and tested in parameter order, and the first null
            // ends the call: with completed and nanoseconds both null, the caller hears only about
            // completed.
            if (ready == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "ready is null");
            }

            if (completed == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "completed is null");
            }

            if (nanoseconds == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "nanoseconds is null");
            }

            return SessionBridge.PollAsyncTicks(owner, wait, ready, completed, nanoseconds);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_async_step_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_async_step_info(nint session, AsyncStepInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (info == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "info is null");
            }

            // The caller must fill in StructSize before the call, even though this is a query. The
            // test reads through info, so it has to stay below the null check.
            if (info->StructSize != (uint)sizeof(AsyncStepInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(AsyncStepInfo));
            }

            return SessionBridge.GetAsyncStepInfo(owner, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
