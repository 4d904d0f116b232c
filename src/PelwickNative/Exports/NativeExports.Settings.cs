/*
 * Exposes the settings of a session to C callers: how many there are, what one at a given index
 * looks like, and a request to work on one. Control runs the same way in all three:
 * ExportGuard.TryOwner turns the raw handle into an ExportSession, the pointers and record sizes
 * are checked, and SettingExports does the work. Failures come back as a Result, and expected ones
 * carry a message made by ExportGuard.Refuse. Callers must fill in StructSize before passing a
 * record.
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
    /// The symbol seen by C comes from nameof, so renaming the method renames the export and breaks
    /// callers that bind to the old name.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_setting_count), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_setting_count(nint session, uint* count)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (count == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "count is null");
            }

            return SettingExports.GetSettingCount(owner, count);
        }
        catch (Exception exception)
        {
            // Fault gets the raw handle because owner is declared inside the try block and is out
            // of scope here.
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The index is not range-checked here; it goes to SettingExports as given, since the count
    /// belongs to the session.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_setting_descriptor), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_setting_descriptor(nint session, uint index, SettingDescriptor* descriptor)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (descriptor == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "descriptor is null");
            }

            // This must follow the null check because it reads through the pointer. The match is
            // exact, so a record left at StructSize 0 is refused, and so is a larger one.
            if (descriptor->StructSize != (uint)sizeof(SettingDescriptor))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "descriptor.StructSize is " + descriptor->StructSize + ", expected " + sizeof(SettingDescriptor));
            }

            return SettingExports.GetSettingDescriptor(owner, index, descriptor);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_request_setting), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_request_setting(nint session, SettingRequest* request, SettingDescriptor* descriptor)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (request == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "request is null");
            }

            if (request->StructSize != (uint)sizeof(SettingRequest))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "request.StructSize is " + request->StructSize + ", expected " + sizeof(SettingRequest));
            }

            // The request is checked before the descriptor, so when both are bad the message names
            // the request.
            if (descriptor == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "descriptor is null");
            }

            if (descriptor->StructSize != (uint)sizeof(SettingDescriptor))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "descriptor.StructSize is " + descriptor->StructSize + ", expected " + sizeof(SettingDescriptor));
            }

            return SettingExports.RequestSetting(owner, request, descriptor);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
