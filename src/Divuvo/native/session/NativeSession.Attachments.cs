/*
 * Keeps a managed table of the current snapshot's attachments and sends blast-force changes and
 * removals to the library. Without a published reader, RefreshAttachments copies and validates the
 * table, and GetAttachment then serves rows by index; with one, both rely on the adopted cache and
 * make no library call here. Reads that meet a stale snapshot or a differing stamp reread the
 * snapshot and try once more. A successful command rereads the snapshot and then the table, so
 * keep a handle, not an index, across commands.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Bombs, gadgets and pins on the ships' points: the list for the current snapshot, their blast-force setting, removal.
public sealed partial class NativeSession
{
    /// <summary>
    /// The library must report exactly this capacity. Accepted slots run from 0 to 257, so a slot
    /// can index an array of this size directly.
    /// </summary>
    public const int AttachmentCapacity = 258;

    private readonly AttachmentState[] _attachments = new AttachmentState[AttachmentCapacity];
    /// <summary>
    /// Scratch for ValidateAttachmentSnapshot, indexed by slot and not by row, to catch two rows
    /// that claim the same slot.
    /// </summary>
    private readonly bool[] _attachmentSlotsSeen = new bool[AttachmentCapacity];
    private readonly AttachmentConfigurationState[] _adoptedAttachmentConfigs = new AttachmentConfigurationState[AttachmentCapacity];
    private int _attachmentCount;
    /// <summary>
    /// Id of the snapshot the table was copied for; 0 never counts as a match, so it forces a copy.
    /// </summary>
    private ulong _attachmentsSnapshotId;

    /// <summary>
    /// Count from the last loaded table; reading it does not refresh, which is why pending work is
    /// allowed.
    /// </summary>
    public int AttachmentCount
    {
        get
        {
            EnsureUsable(allowPendingWork: true);
            return _attachmentCount;
        }
    }

    /// <summary>
    /// Answers that the configuration calls report as false; other failures go to Check. Removal
    /// has its own list, where InvalidState and UnsupportedCapability are not included.
    /// </summary>
    private static bool IsAttachmentConfigurationUnavailable(Result result) => result is Result.InvalidState or Result.UnsupportedCapability
        or Result.AttachmentNotFound or Result.AttachmentStaleSession or Result.AttachmentPaused;

    public unsafe void RefreshAttachments()
    {
        EnsureUsable(allowPendingWork: HasPublishedReader);
        if (HasPublishedReader)
        {
            RequirePublishedAuxiliaryCache();
            return;
        }

        ValidateAttachmentLayouts();
        // The table already belongs to this snapshot, so repeated calls cost no copy.
        if (_attachmentsSnapshotId != 0 && _attachmentsSnapshotId == SnapshotInfo.Stamp.SnapshotId)
        {
            return;
        }

        for (int attempt = 0; attempt < 2; attempt++)
        {
            // Read anew on each attempt, because ReadCoherentSnapshot may have replaced the
            // snapshot after a stale answer.
            ulong id = SnapshotInfo.Stamp.SnapshotId;
            AttachmentInfo info = default;
            info.StructSize = 48;
            Result result = qzx_session_get_attachments_snapshot(_handle, id, &info);
            if (result != Result.StaleSnapshot)
            {
                Check("get source attachments", result);
                if (!AttachmentEnvelopeValid(info, SnapshotInfo.Stamp))
                {
                    throw new InvalidOperationException("Invalid attachment snapshot envelope.");
                }

                uint required = 0;
                fixed (AttachmentState* output = _attachments)
                {
                    result = qzx_session_copy_attachments(_handle, id, output, AttachmentCapacity, &required);
                }

                if (result != Result.StaleSnapshot)
                {
                    Check("copy source attachments", result);
                    ValidateAttachmentSnapshot(info, _attachments, required, SnapshotInfo.Stamp);
                    // Set only after validation, so a rejected copy does not mark this snapshot as
                    // loaded. The cast cannot overflow, since required is at most 258 here.
                    _attachmentCount = (int)required;
                    _attachmentsSnapshotId = id;
                    return;
                }
            }

            // Reached when either library call answers StaleSnapshot; other failures have already
            // gone to Check.
            ReadCoherentSnapshot();
        }

        throw new InvalidOperationException("Could not read a coherent attachment snapshot.");
    }

    /// <summary>
    /// Capacity must match exactly: a table of another size is refused even if its count would fit.
    /// </summary>
    private static bool AttachmentEnvelopeValid(in AttachmentInfo info, in StateStamp stamp) =>
        info.StructSize == 48 && info.SchemaVersion == 2 && info.Capacity == AttachmentCapacity && info.Count <= AttachmentCapacity
        && AttachmentStampMatches(info.Stamp, stamp);

    internal static bool AttachmentStampMatches(in StateStamp a, in StateStamp b) => StampsEqual(a, b);

    internal void ValidateAttachmentSnapshot(in AttachmentInfo info, AttachmentState[] values, uint required, in StateStamp expectedStamp)
    {
        // Comes first so that the row loop below cannot run past the array.
        if (required > values.Length)
        {
            throw new InvalidOperationException("Attachment count exceeds owned storage");
        }

        if (!AttachmentEnvelopeValid(info, expectedStamp))
        {
            throw new InvalidOperationException("Invalid attachment snapshot envelope.");
        }

        if (required != info.Count)
        {
            throw new InvalidOperationException("Attachment snapshot count changed.");
        }

        Array.Clear(_attachmentSlotsSeen);
        for (int i = 0; i < required; i++)
        {
            ref readonly AttachmentState a = ref values[i];
            // The slot range test must stay ahead of the _attachmentSlotsSeen lookup, which would
            // otherwise index out of bounds. The last condition ties index and flag together: a
            // spring index of 12 without TrackedSpring fails, as does 0xFFFFFFFF with it.
            bool valid = a.StructSize == 112 && a.SchemaVersion == 2 && StampsEqual(a.Stamp, info.Stamp)
                && a.Handle.SessionId == SessionId && a.Handle.Generation != 0 && a.Handle.Slot <= 257 && !_attachmentSlotsSeen[a.Handle.Slot]
                && a.ShipId <= 1 && a.PointIndex != 0xFFFFFFFF && a.Reserved == 0 && (uint)a.Flags <= 31
                && IsFinite(a.Position.X) && IsFinite(a.Position.Y) && IsFinite(a.AddedMass) && a.AddedMass >= 0
                && (a.TrackedSpringIndex != 0xFFFFFFFF) == ((a.Flags & AttachmentFlags.TrackedSpring) != 0);
            if (valid)
            {
                // Marks the slot for later rows: if two rows carry slot 5, the second one fails.
                _attachmentSlotsSeen[a.Handle.Slot] = true;
                // Only three gadget types may carry this flag; a pin that has it fails here and
                // never reaches the switch.
                if ((a.Flags & AttachmentFlags.ExternallyDetonatable) != 0)
                {
                    valid = a.Kind == AttachmentKind.Gadget
                        && a.GadgetType is AttachmentGadgetType.VoidBomb or AttachmentGadgetType.FoamBomb or AttachmentGadgetType.TriggerBomb;
                }
                else
                {
                    // A pin must have 0xFFFFFFFF as gadget type and add no mass; a gadget's type
                    // must be 0 to 5, and other kinds are refused.
                    valid = a.Kind switch
                    {
                        AttachmentKind.Pin => (uint)a.GadgetType == 0xFFFFFFFF && a.AddedMass == 0,
                        AttachmentKind.Gadget => (uint)a.GadgetType <= 5,
                        _ => false,
                    };
                }
            }

            if (!valid)
            {
                throw new InvalidOperationException("Invalid source attachment identity or physical state.");
            }
        }
    }

    /// <summary>
    /// The index is a position in the last loaded table, so call RefreshAttachments first; the row
    /// is returned as a copy.
    /// </summary>
    public AttachmentState GetAttachment(int index)
    {
        EnsureUsable(allowPendingWork: HasPublishedReader);
        if (HasPublishedReader)
        {
            RequirePublishedAuxiliaryCache();
        }

        if (index < 0 || index >= _attachmentCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _attachments[index];
    }

    public unsafe bool TryReadAttachmentConfiguration(AttachmentHandle handle, out AttachmentConfigurationState state)
    {
        state = default;
        if (HasPublishedReader)
        {
            RequirePublishedAuxiliaryCache();
            for (int i = 0; i < _attachmentCount; i++)
            {
                AttachmentHandle h = _adoptedAttachmentConfigs[i].Handle;
                // All three parts must agree, so a handle with slot 5 and generation 2 does not
                // match an entry with slot 5 and generation 3.
                if (h.SessionId == handle.SessionId && h.Slot == handle.Slot && h.Generation == handle.Generation)
                {
                    state = _adoptedAttachmentConfigs[i];
                    return true;
                }
            }

            return false;
        }

        EnsureUsable(allowPendingWork: false);
        ValidateAttachmentConfigurationLayouts();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            AttachmentConfigurationState read = default;
            read.StructSize = 80;
            read.SchemaVersion = 1;
            Result result = qzx_session_get_attachment_config(_handle, &handle, &read);
            if (IsAttachmentConfigurationUnavailable(result))
            {
                return false;
            }

            Check("read attachment configuration", result);
            // Accepts the configuration only if it belongs to the snapshot held here; otherwise
            // the snapshot is reread and the query repeated once.
            if (StampsEqual(read.Stamp, SnapshotInfo.Stamp))
            {
                ValidateAttachmentConfiguration(read, handle, SnapshotInfo.Stamp);
                state = read;
                return true;
            }

            ReadCoherentSnapshot();
        }

        throw new InvalidOperationException("Could not read coherent attachment configuration.");
    }

    internal static void ValidateAttachmentConfiguration(in AttachmentConfigurationState value, in AttachmentHandle handle, in StateStamp stamp)
    {
        if (!StampsEqual(value.Stamp, stamp))
        {
            throw new InvalidOperationException("Attachment configuration has another publication stamp.");
        }

        AttachmentConfigurationState v = value;
        // Capabilities are None exactly when the state is Unsupported. The limits must equal 0.25,
        // 2 and 1, which keeps them in step with the range that TryConfigureAttachmentBlastForce
        // enforces.
        bool valid = v.StructSize == 80 && v.SchemaVersion == 1 && v.Handle.SessionId == handle.SessionId && v.Handle.Slot == handle.Slot
            && v.Handle.Generation == handle.Generation && (uint)v.Capabilities <= 1 && (uint)v.State <= 3
            && (v.Capabilities == AttachmentConfigurationCapabilities.None) == (v.State == AttachmentConfigurationStatus.Unsupported)
            && IsFinite(v.BlastForceScale) && IsFinite(v.MinimumBlastForceScale) && IsFinite(v.MaximumBlastForceScale)
            && IsFinite(v.DefaultBlastForceScale) && v.MinimumBlastForceScale == 0.25f && v.MaximumBlastForceScale == 2f
            && v.DefaultBlastForceScale == 1f && v.BlastForceScale >= 0.25f && v.BlastForceScale <= 2f;
        if (!valid)
        {
            throw new InvalidOperationException("Invalid source attachment configuration.");
        }
    }

    public unsafe bool TryConfigureAttachmentBlastForce(AttachmentHandle handle, float scale)
    {
        EnsureUsable(allowPendingWork: false);
        ValidateAttachmentConfigurationLayouts();
        // Both ends are allowed, so 0.25 and 2 pass and 2.1 throws. NaN needs the finite test,
        // because it fails neither comparison.
        if (!float.IsFinite(scale) || scale < 0.25f || scale > 2f)
        {
            throw new ArgumentOutOfRangeException(nameof(scale));
        }

        var command = new AttachmentConfigureCommand { StructSize = 32, SchemaVersion = 1, Handle = handle, BlastForceScale = scale, Reserved = 0 };
        Result result = qzx_session_configure_attachment(_handle, &command);
        if (IsAttachmentConfigurationUnavailable(result))
        {
            return false;
        }

        Check("configure attachment blast force", result);
        // The snapshot must be reread first: RefreshAttachments compares ids with SnapshotInfo and
        // would otherwise return early with the table from before the command.
        ReadCoherentSnapshot();
        RefreshAttachments();
        return true;
    }

    public unsafe bool TryRemoveAttachment(AttachmentHandle handle)
    {
        EnsureUsable(allowPendingWork: false);
        var command = new AttachmentRemoveCommand { StructSize = 24, SchemaVersion = 2, Handle = handle };
        Result result = qzx_session_remove_attachment(_handle, &command);
        // These refusals leave the snapshot and table as they were; only a successful removal
        // rereads them, in the same order as after a configuration change.
        if (result is Result.AttachmentNotFound or Result.AttachmentStaleSession or Result.AttachmentNotRemovable or Result.AttachmentPaused)
        {
            return false;
        }

        Check("remove source attachment", result);
        ReadCoherentSnapshot();
        RefreshAttachments();
        return true;
    }
}
