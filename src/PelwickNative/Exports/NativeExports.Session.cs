/*
 * Opens and closes sessions for native code. Creation checks the config record and the output
 * pointer, then leaves the building to SessionExports; the resulting handle is what other exports
 * take as their session argument. Destruction resolves that handle to its ExportSession and passes
 * it to SessionExports.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_create_session_from_assets), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_create_session_from_assets(CreateConfig* config, nint* session)
    {
        try
        {
            if (session != null)
            {
                *session = 0;
            }

            if (config == null)
            {
                // No session exists yet, so creation uses the Refuse overload without an owner,
                // and its catch block reports to Fault with 0.
                return ExportGuard.Refuse(Result.InvalidArgument, "config is null");
            }

            if (config->StructSize != (uint)sizeof(CreateConfig))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "config.StructSize is " + config->StructSize + ", expected " + sizeof(CreateConfig));
            }

            if (session == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "session is null");
            }

            return SessionExports.CreateSessionFromAssets(config, session);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_destroy_session), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_destroy_session(nint session)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused, runtimeEntry: true))
            {
                return refused;
            }

            // Nothing here looks at whether a reader or a runtime is still attached;
            // DestroySession gets the resolved owner and its Result goes straight back to the
            // caller.
            return SessionExports.DestroySession(owner);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
