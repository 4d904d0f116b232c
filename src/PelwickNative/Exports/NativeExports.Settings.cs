using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_get_setting_count", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetSettingCount(nint session, uint* count)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_setting_count: unknown session handle");
            }

            if (count == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_setting_count: count is null");
            }

            return SettingExports.GetSettingCount(owner, count);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_setting_count", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_setting_descriptor", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetSettingDescriptor(nint session, uint index, SettingDescriptor* descriptor)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_setting_descriptor: unknown session handle");
            }

            if (descriptor == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_setting_descriptor: descriptor is null");
            }

            if (descriptor->StructSize != (uint)sizeof(SettingDescriptor))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_setting_descriptor: descriptor.StructSize is " + descriptor->StructSize + ", expected " + sizeof(SettingDescriptor));
            }

            return SettingExports.GetSettingDescriptor(owner, index, descriptor);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_setting_descriptor", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_request_setting", CallConvs = [typeof(CallConvCdecl)])]
    private static Result RequestSetting(nint session, SettingRequest* request, SettingDescriptor* descriptor)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_request_setting: unknown session handle");
            }

            if (request == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_request_setting: request is null");
            }

            if (request->StructSize != (uint)sizeof(SettingRequest))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_request_setting: request.StructSize is " + request->StructSize + ", expected " + sizeof(SettingRequest));
            }

            if (descriptor == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_request_setting: descriptor is null");
            }

            if (descriptor->StructSize != (uint)sizeof(SettingDescriptor))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_request_setting: descriptor.StructSize is " + descriptor->StructSize + ", expected " + sizeof(SettingDescriptor));
            }

            return SettingExports.RequestSetting(owner, request, descriptor);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_request_setting", session, exception);
        }
    }
}
