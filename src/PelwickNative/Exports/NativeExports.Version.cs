using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_get_api_version", CallConvs = [typeof(CallConvCdecl)])]
    private static uint GetApiVersion()
    {
        try
        {
            return VersionExports.GetApiVersion();
        }
        catch (Exception exception)
        {
            LastError.Fault("qzx_get_api_version", 0, exception);
            return 0;
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_build_info", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetBuildInfo(BuildInfo* info)
    {
        try
        {
            if (info == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_build_info: info is null");
            }

            if (info->StructSize != (uint)sizeof(BuildInfo))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_get_build_info: info.StructSize is " + info->StructSize + ", expected " + sizeof(BuildInfo));
            }

            return VersionExports.GetBuildInfo(info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_build_info", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_tool_capability_count", CallConvs = [typeof(CallConvCdecl)])]
    private static uint GetToolCapabilityCount()
    {
        try
        {
            return VersionExports.GetToolCapabilityCount();
        }
        catch (Exception exception)
        {
            LastError.Fault("qzx_get_tool_capability_count", 0, exception);
            return 0;
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_tool_capabilities", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyToolCapabilities(ToolCapability* output, uint capacity, uint* required)
    {
        try
        {
            if (output == null && capacity != 0)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_tool_capabilities: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_tool_capabilities: required is null");
            }

            return VersionExports.CopyToolCapabilities(output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_tool_capabilities", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_last_error", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetLastError(nint session, byte* output, uint capacity, uint* required)
    {
        try
        {
            if (output == null && capacity != 0)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_last_error: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_last_error: required is null");
            }

            return VersionExports.GetLastError(session, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_last_error", session, exception);
        }
    }
}
