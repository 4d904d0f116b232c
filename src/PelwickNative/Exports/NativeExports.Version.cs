/*
 * Answers questions that need no resolved session: API version, build details, tool capabilities
 * and the last error text. None of these exports calls ExportGuard.TryOwner, so they have no owner
 * to attach a refusal to, and the work goes to VersionExports. The two that return a plain number
 * can't return a Result, so they signal an exception with 0.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_api_version), CallConvs = [typeof(CallConvCdecl)])]
    internal static uint qzx_get_api_version()
    {
        try
        {
            return VersionExports.GetApiVersion();
        }
        catch (Exception exception)
        {
            // The Result from Fault is dropped because the return type is uint. The 0 passed in
            // stands for no session handle.
            ExportGuard.Fault(0, exception);
            return 0;
        }
    }

    /// <summary>
    /// Works without a session, hence the Refuse overload that takes no owner. StructSize must
    /// still be set by the caller.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_build_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_build_info(BuildInfo* info)
    {
        try
        {
            if (info == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(BuildInfo))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(BuildInfo));
            }

            return VersionExports.GetBuildInfo(info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_tool_capability_count), CallConvs = [typeof(CallConvCdecl)])]
    internal static uint qzx_get_tool_capability_count()
    {
        try
        {
            return VersionExports.GetToolCapabilityCount();
        }
        catch (Exception exception)
        {
            // Fault is still called so that the exception is handed over, though the caller only
            // sees a count of 0, which looks the same as having no capabilities.
            ExportGuard.Fault(0, exception);
            return 0;
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_tool_capabilities), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_tool_capabilities(ToolCapability* output, uint capacity, uint* required)
    {
        try
        {
            // The null owner tells TryBuffer that there is no session behind this call.
            if (!ExportGuard.TryBuffer(null, output, capacity, required, out Result refused))
            {
                return refused;
            }

            return VersionExports.CopyToolCapabilities(output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    /// <summary>
    /// The handle goes on unresolved, so a handle that TryOwner would refuse can still reach
    /// VersionExports. The output is a byte buffer, with its capacity supplied by the caller.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_last_error), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_last_error(nint session, byte* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryBuffer(null, output, capacity, required, out Result refused))
            {
                return refused;
            }

            return VersionExports.GetLastError(session, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
