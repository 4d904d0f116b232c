using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_create_published_ship_reader), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_create_published_ship_reader(nint session, PublishedReaderConfig* config, nint* reader)
    {
        try
        {
            if (reader != null)
            {
                *reader = 0;
            }

            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (config == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "config is null");
            }

            if (config->StructSize != (uint)sizeof(PublishedReaderConfig))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "config.StructSize is " + config->StructSize + ", expected " + sizeof(PublishedReaderConfig));
            }

            if (reader == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "reader is null");
            }

            return ExportGuard.Refuse(owner, Result.InvalidState, "the simulation core is not attached to this build yet");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_acquire_published_ship_snapshot), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_acquire_published_ship_snapshot(nint reader, PublishedSnapshotInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown published ship reader handle");
            }

            if (info == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(PublishedSnapshotInfo))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(PublishedSnapshotInfo));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_published_ship_section), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_copy_published_ship_section(nint reader, ulong leaseId, uint kind, uint shipId, byte* output, uint capacityBytes, PublishedSectionInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown published ship reader handle");
            }

            if (output == null && capacityBytes != 0)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "output is null with a capacity of " + capacityBytes);
            }

            if (info == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(PublishedSectionInfo))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(PublishedSectionInfo));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_release_published_ship_snapshot), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_release_published_ship_snapshot(nint reader, ulong leaseId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown published ship reader handle");
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_published_ship_reader_status), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_get_published_ship_reader_status(nint reader, PublishedReaderStatus* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown published ship reader handle");
            }

            if (info == null)
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(PublishedReaderStatus))
            {
                return ExportGuard.Refuse(Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(PublishedReaderStatus));
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_destroy_published_ship_reader), CallConvs = [typeof(CallConvCdecl)])]
    private static Result qzx_destroy_published_ship_reader(nint reader)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return ExportGuard.Refuse(Result.InvalidArgument, "unknown published ship reader handle");
            }

            return ExportGuard.Refuse(Result.InvalidState, "the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }
}
