using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_set_visible_world", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SetVisibleWorld(nint session, VisibleWorldCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_set_visible_world: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_set_visible_world: command is null");
            }

            if (command->StructSize != (uint)sizeof(VisibleWorldCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_set_visible_world: command.StructSize is " + command->StructSize + ", expected " + sizeof(VisibleWorldCommand));
            }

            return SessionBridge.SetVisibleWorld(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_set_visible_world", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_set_engine_wake_mode", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SetEngineWakeMode(nint session, EngineWakeMode mode)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_set_engine_wake_mode: unknown session handle");
            }

            return SessionBridge.SetEngineWakeMode(owner, mode);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_set_engine_wake_mode", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_set_motion_history_enabled", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SetMotionHistoryEnabled(nint session, uint enabled)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_set_motion_history_enabled: unknown session handle");
            }

            return SessionBridge.SetMotionHistoryEnabled(owner, enabled);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_set_motion_history_enabled", session, exception);
        }
    }
}
