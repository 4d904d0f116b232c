/*
 * Lets native code read published ship snapshots through leases. A session holds one
 * PublishedReader at a time, in its Reader member, and the caller reaches it by a handle from
 * RuntimeHandles. The caller creates the reader, acquires a lease, copies sections under that
 * lease id, releases the lease and at last destroys the reader. While the session has no runtime,
 * creating and acquiring may publish a snapshot on the calling thread; with a runtime attached,
 * acquiring publishes nothing itself and the reader cannot be destroyed.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PelwickNative.Runtime;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of the published-snapshot reader. Each one checks handles and records, then forwards; no
// exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    /// <summary>The largest slot a reader may ask for.</summary>
    private const uint MaxPublicationBytes = 16 * 1024 * 1024;

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_create_published_ship_reader), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_create_published_ship_reader(nint session, PublishedReaderConfig* config, nint* reader)
    {
        try
        {
            // The output is cleared before the checks, so a refused call leaves 0 and not a stale
            // handle. A null pointer is only skipped here; it is refused further down, once an
            // owner is known to report it against.
            if (reader != null)
            {
                *reader = 0;
            }

            // The order of the two tests is fixed, because TryRecord needs the owner that TryOwner
            // sets. A null config is passed on with size 0, so StructSize is not read through a
            // null pointer.
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused)
                || !ExportGuard.TryRecord(owner, config, config == null ? 0 : config->StructSize, "config", out refused))
            {
                return refused;
            }

            if (reader == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "reader is null");
            }

            // A slot capacity of 0 is refused, as is anything above 16 * 1024 * 1024 = 16777216
            // bytes; 16777216 itself is accepted. This bound also keeps the cast to int below from
            // overflowing.
            if (config->SchemaVersion != 1 || config->SlotCapacityBytes is 0 or > MaxPublicationBytes)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "schema " + config->SchemaVersion + " or slot capacity " + config->SlotCapacityBytes + " is not supported");
            }

            // A second reader is refused while the first is still attached, and without a Link
            // there is nothing to publish from. The pattern also binds link for the code below.
            if (owner.Reader is not null || owner.Link is not { } link)
            {
                return ExportGuard.Refuse(owner, Result.InvalidState, owner.Reader is not null ? "the session already has a reader" : "the session has no simulation");
            }

            var created = new PublishedReader(owner, (int)config->SlotCapacityBytes);
            // The handle is kept on the reader as well, so that qzx_destroy_published_ship_reader
            // can remove the same entry.
            created.Handle = RuntimeHandles.Add(created);
            owner.Reader = created;
            // The snapshot of this moment is the first publication, so the game can adopt before the runtime starts.
            if (!link.Core.AsyncPending)
            {
                // With a batch pending this step is skipped and creation still succeeds. The first
                // publication then has to come later, and qzx_create_runtime_transport refuses the
                // session until there is one.
                created.Publish(link);
            }

            *reader = created.Handle;
            return Result.Ok;
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_acquire_published_ship_snapshot), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_acquire_published_ship_snapshot(nint reader, PublishedSnapshotInfo* info)
    {
        try
        {
            if (!ExportGuard.TryReader(reader, out PublishedReader? published, out Result refused)
                || !ExportGuard.TryRecord(published.Owner, info, info == null ? 0 : info->StructSize, "info", out refused))
            {
                return refused;
            }

            // Under the direct interface the game's own thread owns the simulation: a snapshot newer than the last
            // publication is published on demand.
            ExportSession owner = published.Owner;
            // All four conditions must hold before this thread publishes: no runtime, a
            // simulation, no batch in flight and a changed snapshot id. With LatestSnapshotId 7
            // and link.SnapshotId 8, snapshot 8 is published and can then be leased; with both at
            // 8 the existing publication serves.
            if (owner.Runtime is null && owner.Link is { } link && !link.Core.AsyncPending && published.LatestSnapshotId != link.SnapshotId)
            {
                published.Publish(link);
            }

            Result result = published.Acquire(info);
            return result == Result.Ok ? result : ExportGuard.Refuse(owner, result, "no publication can be leased now");
        }
        catch (Exception exception)
        {
            // This export takes no session handle, so the fault is reported with 0 in its place.
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_published_ship_section), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_published_ship_section(nint reader, ulong leaseId, uint kind, uint shipId, byte* output, uint capacityBytes,
        PublishedSectionInfo* info)
    {
        try
        {
            if (!ExportGuard.TryReader(reader, out PublishedReader? published, out Result refused)
                || !ExportGuard.TryRecord(published.Owner, info, info == null ? 0 : info->StructSize, "info", out refused))
            {
                return refused;
            }

            if (output == null && capacityBytes != 0)
            {
                return ExportGuard.Refuse(published.Owner, Result.InvalidArgument, "output is null with a capacity of " + capacityBytes);
            }

            Result result = published.Copy(leaseId, kind, shipId, output, capacityBytes, info);
            // BufferTooSmall goes back without a refusal message, just as Ok does, so a caller may
            // try a small or empty buffer first and call again with a larger one. Other results
            // are reported with the lease, section and ship that were asked for.
            return result is Result.Ok or Result.BufferTooSmall
                ? result
                : ExportGuard.Refuse(published.Owner, result, "lease " + leaseId + " holds no section " + kind + " of ship " + shipId);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_release_published_ship_snapshot), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_release_published_ship_snapshot(nint reader, ulong leaseId)
    {
        try
        {
            if (!ExportGuard.TryReader(reader, out PublishedReader? published, out Result refused))
            {
                return refused;
            }

            Result result = published.Release(leaseId);
            return result == Result.Ok ? result : ExportGuard.Refuse(published.Owner, result, "lease " + leaseId + " is not held");
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_published_ship_reader_status), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_published_ship_reader_status(nint reader, PublishedReaderStatus* info)
    {
        try
        {
            if (!ExportGuard.TryReader(reader, out PublishedReader? published, out Result refused)
                || !ExportGuard.TryRecord(published.Owner, info, info == null ? 0 : info->StructSize, "info", out refused))
            {
                return refused;
            }

            // producerClosed is true only if a runtime is attached and has finished. A session
            // without a runtime gives false, since null does not match the pattern.
            published.FillStatus(info, producerClosed: published.Owner.Runtime is { IsFinished: true });
            return Result.Ok;
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_destroy_published_ship_reader), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_destroy_published_ship_reader(nint reader)
    {
        try
        {
            if (!ExportGuard.TryReader(reader, out PublishedReader? published, out Result refused))
            {
                return refused;
            }

            // The test is for presence and not for IsFinished, so a finished runtime that is still
            // attached to the session blocks the destruction too.
            if (published.Owner.Runtime is not null)
            {
                return ExportGuard.Refuse(published.Owner, Result.InvalidState, "the runtime still publishes into this reader");
            }

            // Close runs before the reader is detached and its handle removed. If it throws, both
            // links remain and the reader can still be found. Once Reader is null, the session can
            // be given a new reader.
            published.Close();
            published.Owner.Reader = null;
            RuntimeHandles.Remove(published.Handle);
            return Result.Ok;
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(0, exception);
        }
    }
}
