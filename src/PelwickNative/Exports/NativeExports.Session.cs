using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_create_session_from_assets", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CreateSessionFromAssets(CreateConfig* config, nint* session)
    {
        try
        {
            if (session != null)
            {
                *session = 0;
            }

            if (config == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_create_session_from_assets: config is null");
            }

            if (config->StructSize != (uint)sizeof(CreateConfig))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_create_session_from_assets: config.StructSize is " + config->StructSize + ", expected " + sizeof(CreateConfig));
            }

            if (session == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_create_session_from_assets: session is null");
            }

            return SessionExports.CreateSessionFromAssets(config, session);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_create_session_from_assets", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_destroy_session", CallConvs = [typeof(CallConvCdecl)])]
    private static Result DestroySession(nint session)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_destroy_session: unknown session handle");
            }

            return SessionExports.DestroySession(owner);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_destroy_session", session, exception);
        }
    }
}
