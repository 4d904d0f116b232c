/*
 * Lets native code change three presentation settings of a session: the visible world, the engine
 * wake mode and motion history. The session handle is resolved to its ExportSession first, and
 * nothing is forwarded if that fails; the value then goes to SessionBridge, which returns the
 * Result the caller sees. Only the visible world arrives as a record, so only that export has null
 * and StructSize checks.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_visible_world), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_set_visible_world(nint session, VisibleWorldCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            if (command->StructSize != (uint)sizeof(VisibleWorldCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(VisibleWorldCommand));
            }

            // The pointer itself is passed on, so SessionBridge reads the caller's memory, which
            // must stay valid for the length of the call.
            return SessionBridge.SetVisibleWorld(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_engine_wake_mode), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_set_engine_wake_mode(nint session, EngineWakeMode mode)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // An enum parameter coming from C can hold a number with no named member. None is
            // filtered out here, so SessionBridge receives whatever was passed.
            return SessionBridge.SetEngineWakeMode(owner, mode);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_motion_history_enabled), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_set_motion_history_enabled(nint session, uint enabled)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The flag stays a uint, and values above 1 are forwarded too; SessionBridge settles
            // what they mean.
            return SessionBridge.SetMotionHistoryEnabled(owner, enabled);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
