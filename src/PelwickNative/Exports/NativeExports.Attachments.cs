/*
 * Gives native callers access to a session's attachments: reading and changing a configuration,
 * querying a snapshot, copying attachment records into a caller's buffer and removing an
 * attachment. Each call resolves the handle through ExportGuard.TryOwner, checks the memory the
 * caller passed and hands the same pointers to SessionBridge, whose Result is returned as it is.
 * Command, state and info records must report exactly the size this library was built with, while
 * the copy call has its buffer arguments judged together by ExportGuard.TryBuffer.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_session_get_attachment_config), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_session_get_attachment_config(nint session, AttachmentHandle* attachment, AttachmentConfigurationState* state)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The attachment pointer is tested for null only; the size agreement further down
            // concerns state, the other record of this call.
            if (attachment == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "attachment is null");
            }

            if (state == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "state is null");
            }

            // The comparison is for equality, so a larger record is refused just like a smaller
            // one. Were the size here 64 bytes, a caller reporting 56 or 72 would get
            // InvalidStructSize with both numbers in the text.
            if (state->StructSize != (uint)sizeof(AttachmentConfigurationState))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "state.StructSize is " + state->StructSize + ", expected " + sizeof(AttachmentConfigurationState));
            }

            return SessionBridge.SessionGetAttachmentConfig(owner, attachment, state);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_session_configure_attachment), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_session_configure_attachment(nint session, AttachmentConfigureCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            if (command->StructSize != (uint)sizeof(AttachmentConfigureCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(AttachmentConfigureCommand));
            }

            // SessionBridge receives the caller's own pointer rather than a copy made here, so the
            // command has to stay valid and unchanged until the call returns.
            return SessionBridge.SessionConfigureAttachment(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_session_get_attachments_snapshot), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_session_get_attachments_snapshot(nint session, ulong expectedSnapshotId, AttachmentInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (info == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(AttachmentInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(AttachmentInfo));
            }

            // The expectedSnapshotId goes on exactly as received, zero included. No comparison
            // with a current snapshot takes place at this level, so the returned Result is the
            // only word on whether the request was accepted.
            return SessionBridge.SessionGetAttachmentsSnapshot(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_session_copy_attachments), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_session_copy_attachments(nint session, ulong expectedSnapshotId, AttachmentState* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The buffer pointer, its capacity and the required count are judged as one set
            // instead of by separate null tests. The refused variable is reused: once TryOwner has
            // succeeded its earlier value no longer matters, and on failure it holds the reason
            // TryBuffer gave.
            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            // SessionBridge gets the same capacity and required pointer that TryBuffer saw, so the
            // limit it works with is the one that was checked.
            return SessionBridge.SessionCopyAttachments(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_session_remove_attachment), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_session_remove_attachment(nint session, AttachmentRemoveCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            // The size test comes before the removal is forwarded, so a command of the wrong size
            // is turned away without SessionBridge being called and nothing is removed.
            if (command->StructSize != (uint)sizeof(AttachmentRemoveCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(AttachmentRemoveCommand));
            }

            return SessionBridge.SessionRemoveAttachment(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
