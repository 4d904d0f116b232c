using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_create_published_ship_reader", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CreatePublishedShipReader(nint session, PublishedReaderConfig* config, nint* reader)
    {
        try
        {
            if (reader != null)
            {
                *reader = 0;
            }

            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_create_published_ship_reader: unknown session handle");
            }

            if (config == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_create_published_ship_reader: config is null");
            }

            if (config->StructSize != (uint)sizeof(PublishedReaderConfig))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_create_published_ship_reader: config.StructSize is " + config->StructSize + ", expected " + sizeof(PublishedReaderConfig));
            }

            if (reader == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_create_published_ship_reader: reader is null");
            }

            return owner.Fail(Result.InvalidState, "qzx_create_published_ship_reader: the simulation core is not attached to this build yet");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_create_published_ship_reader", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_acquire_published_ship_snapshot", CallConvs = [typeof(CallConvCdecl)])]
    private static Result AcquirePublishedShipSnapshot(nint reader, PublishedSnapshotInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_acquire_published_ship_snapshot: unknown published ship reader handle");
            }

            if (info == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_acquire_published_ship_snapshot: info is null");
            }

            if (info->StructSize != (uint)sizeof(PublishedSnapshotInfo))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_acquire_published_ship_snapshot: info.StructSize is " + info->StructSize + ", expected " + sizeof(PublishedSnapshotInfo));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_acquire_published_ship_snapshot: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_acquire_published_ship_snapshot", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_published_ship_section", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyPublishedShipSection(nint reader, ulong leaseId, uint kind, uint shipId, byte* output, uint capacityBytes, PublishedSectionInfo* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_published_ship_section: unknown published ship reader handle");
            }

            if (output == null && capacityBytes != 0)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_published_ship_section: output is null with a capacity of " + capacityBytes);
            }

            if (info == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_published_ship_section: info is null");
            }

            if (info->StructSize != (uint)sizeof(PublishedSectionInfo))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_copy_published_ship_section: info.StructSize is " + info->StructSize + ", expected " + sizeof(PublishedSectionInfo));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_copy_published_ship_section: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_published_ship_section", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_release_published_ship_snapshot", CallConvs = [typeof(CallConvCdecl)])]
    private static Result ReleasePublishedShipSnapshot(nint reader, ulong leaseId)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_release_published_ship_snapshot: unknown published ship reader handle");
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_release_published_ship_snapshot: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_release_published_ship_snapshot", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_published_ship_reader_status", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetPublishedShipReaderStatus(nint reader, PublishedReaderStatus* info)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_published_ship_reader_status: unknown published ship reader handle");
            }

            if (info == null)
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_published_ship_reader_status: info is null");
            }

            if (info->StructSize != (uint)sizeof(PublishedReaderStatus))
            {
                return LastError.SetGlobal(Result.InvalidStructSize, "qzx_get_published_ship_reader_status: info.StructSize is " + info->StructSize + ", expected " + sizeof(PublishedReaderStatus));
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_get_published_ship_reader_status: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_published_ship_reader_status", 0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_destroy_published_ship_reader", CallConvs = [typeof(CallConvCdecl)])]
    private static Result DestroyPublishedShipReader(nint reader)
    {
        try
        {
            if (!SessionHandles.IsKnownAuxiliary(reader))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_destroy_published_ship_reader: unknown published ship reader handle");
            }

            return LastError.SetGlobal(Result.InvalidState, "qzx_destroy_published_ship_reader: the runtime transport is not available in this build");
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_destroy_published_ship_reader", 0, exception);
        }
    }
}
