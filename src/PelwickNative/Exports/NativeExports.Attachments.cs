using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_session_get_attachment_config", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SessionGetAttachmentConfig(nint session, AttachmentHandle* attachment, AttachmentConfigurationState* state)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_session_get_attachment_config: unknown session handle");
            }

            if (attachment == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_session_get_attachment_config: attachment is null");
            }

            if (state == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_session_get_attachment_config: state is null");
            }

            if (state->StructSize != (uint)sizeof(AttachmentConfigurationState))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_session_get_attachment_config: state.StructSize is " + state->StructSize + ", expected " + sizeof(AttachmentConfigurationState));
            }

            return SessionBridge.SessionGetAttachmentConfig(owner, attachment, state);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_session_get_attachment_config", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_session_configure_attachment", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SessionConfigureAttachment(nint session, AttachmentConfigureCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_session_configure_attachment: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_session_configure_attachment: command is null");
            }

            if (command->StructSize != (uint)sizeof(AttachmentConfigureCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_session_configure_attachment: command.StructSize is " + command->StructSize + ", expected " + sizeof(AttachmentConfigureCommand));
            }

            return SessionBridge.SessionConfigureAttachment(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_session_configure_attachment", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_session_get_attachments_snapshot", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SessionGetAttachmentsSnapshot(nint session, ulong expectedSnapshotId, AttachmentInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_session_get_attachments_snapshot: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_session_get_attachments_snapshot: info is null");
            }

            if (info->StructSize != (uint)sizeof(AttachmentInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_session_get_attachments_snapshot: info.StructSize is " + info->StructSize + ", expected " + sizeof(AttachmentInfo));
            }

            return SessionBridge.SessionGetAttachmentsSnapshot(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_session_get_attachments_snapshot", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_session_copy_attachments", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SessionCopyAttachments(nint session, ulong expectedSnapshotId, AttachmentState* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_session_copy_attachments: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_session_copy_attachments: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_session_copy_attachments: required is null");
            }

            return SessionBridge.SessionCopyAttachments(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_session_copy_attachments", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_session_remove_attachment", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SessionRemoveAttachment(nint session, AttachmentRemoveCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_session_remove_attachment: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_session_remove_attachment: command is null");
            }

            if (command->StructSize != (uint)sizeof(AttachmentRemoveCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_session_remove_attachment: command.StructSize is " + command->StructSize + ", expected " + sizeof(AttachmentRemoveCommand));
            }

            return SessionBridge.SessionRemoveAttachment(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_session_remove_attachment", session, exception);
        }
    }
}
