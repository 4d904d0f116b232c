/*
 * Keeps attachments in two lists: PlaceAttachment adds to the pending one, and
 * PublishPendingAttachments merges that into the published one and drops entries whose point or
 * ship is gone. Lookup by handle, configuration, removal and detonation work on the published list
 * only, and take effect on it at once. An attachment is known by its slot and generation, and its
 * position is read from the core's published snapshot whenever it is needed.
 */
using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>Bombs and pins fixed to the points of either ship. A placement or a change becomes part of the world
/// at the next publish, so the list answered for one snapshot id never changes under a reader.</summary>
internal sealed partial class SessionLink
{
    /// <summary>
    /// Also sizes the generation table and the sprite buffer. Attachments hold distinct slots below
    /// this number, so they cannot outgrow either.
    /// </summary>
    public const int AttachmentCapacity = 258;
    public const AttachmentGadgetType NoGadget = (AttachmentGadgetType)0xFFFFFFFF;
    /// <summary>
    /// Counted per kind, not per gadget type, so bombs of different types and stress meters share
    /// one limit of 64.
    /// </summary>
    private const int PerKindCapacity = 64;
    private const float MinimumBlastForceScale = 0.25f, MaximumBlastForceScale = 2f;

    /// <summary>
    /// Stays in slot order: publishing sorts it, and removals keep the order.
    /// </summary>
    private readonly List<Attachment> _attachments = [];
    private readonly List<Attachment> _pendingAttachments = [];
    /// <summary>
    /// The last generation given out for each slot. It outlives the attachment, so an old handle
    /// does not match a newcomer in the same slot.
    /// </summary>
    private readonly uint[] _slotGenerations = new uint[AttachmentCapacity];

    public int AttachmentCount => _attachments.Count;

    /// <summary>Fixes an attachment to the live point nearest (x, y) within reach; false when nothing is there or
    /// the kind is full.</summary>
    public bool PlaceAttachment(AttachmentKind kind, AttachmentGadgetType gadget, float x, float y, float reach)
    {
        // Pending placements count too, otherwise several placements before one publish could pass
        // the limit.
        int sameKind = 0;
        foreach (Attachment a in _attachments)
        {
            if (a.Kind == kind)
            {
                sameKind++;
            }
        }

        foreach (Attachment a in _pendingAttachments)
        {
            if (a.Kind == kind)
            {
                sameKind++;
            }
        }

        if (sameKind >= PerKindCapacity || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return false;
        }

        // A reach below 1 is raised to 1. The search uses the published snapshot, so the point may
        // be gone by the next publish, which then drops the attachment.
        int point = NearestLivePoint(x, y, MathF.Max(1f, reach), out uint shipId);
        int slot = FreeSlot();
        if (point < 0 || slot < 0)
        {
            return false;
        }

        // After the largest uint the sum wraps to 0 and is moved on to 1, so no attachment carries
        // generation 0.
        uint generation = _slotGenerations[slot] + 1;
        if (generation == 0)
        {
            generation = 1;
        }

        _slotGenerations[slot] = generation;
        // A pin ignores the gadget type passed in and stores NoGadget.
        _pendingAttachments.Add(new Attachment
        {
            Slot = (uint)slot,
            Generation = generation,
            Kind = kind,
            GadgetType = kind == AttachmentKind.Pin ? SessionLink.NoGadget : gadget,
            PointIndex = (uint)point,
            ShipId = shipId,
            BlastForceScale = 1f,
        });
        return true;
    }

    /// <summary>
    /// The index must lie within 0 to AttachmentCount - 1; the list throws otherwise.
    /// </summary>
    public AttachmentState GetAttachmentState(int index)
    {
        Attachment a = _attachments[index];
        // Falls back to (0, 0) when the ship is not in the snapshot or the point index is past its
        // end.
        Vector2 position = PublishedShip(a.ShipId) is { } ship && a.PointIndex < ship.Positions.Length ? ship.Positions[a.PointIndex] : default;
        AttachmentFlags flags = AttachmentFlags.PointActive | AttachmentFlags.StructurallyConnected | AttachmentFlags.Removable;
        if (a.GadgetType is AttachmentGadgetType.VoidBomb or AttachmentGadgetType.FoamBomb or AttachmentGadgetType.TriggerBomb)
        {
            flags |= AttachmentFlags.ExternallyDetonatable;
        }

        // SourceId packs the slot above the generation: slot 3 with generation 2 gives 3 * 2^32 +
        // 2 = 12884901890.
        return new AttachmentState
        {
            StructSize = 112,
            SchemaVersion = 2,
            Stamp = Stamp,
            Handle = new AttachmentHandle { SessionId = Owner.SessionId, Slot = a.Slot, Generation = a.Generation },
            SourceId = ((ulong)a.Slot << 32) | a.Generation,
            ShipId = a.ShipId,
            PointIndex = a.PointIndex,
            Kind = a.Kind,
            GadgetType = a.GadgetType,
            TrackedSpringIndex = 0xFFFFFFFF,
            ConnectedComponentId = 0,
            PlaneId = 0,
            Flags = flags,
            Position = new Vec2 { X = position.X, Y = position.Y },
            AddedMass = 0f,
        };
    }

    public Result ReadAttachmentConfiguration(in AttachmentHandle handle, out AttachmentConfigurationState state)
    {
        state = default;
        int index = Find(handle, out Result refusal);
        if (index < 0)
        {
            return refusal;
        }

        Attachment a = _attachments[index];
        // Pins and stress meters have no blast, so they answer Unsupported with no capabilities,
        // though the scale limits are filled in all the same.
        bool bomb = a.Kind == AttachmentKind.Gadget && a.GadgetType != AttachmentGadgetType.StressMeter;
        state = new AttachmentConfigurationState
        {
            StructSize = 80,
            SchemaVersion = 1,
            Stamp = Stamp,
            Handle = handle,
            Capabilities = bomb ? AttachmentConfigurationCapabilities.BlastForceScale : AttachmentConfigurationCapabilities.None,
            State = bomb ? (Paused ? AttachmentConfigurationStatus.Paused : AttachmentConfigurationStatus.Editable) : AttachmentConfigurationStatus.Unsupported,
            BlastForceScale = a.BlastForceScale,
            MinimumBlastForceScale = MinimumBlastForceScale,
            MaximumBlastForceScale = MaximumBlastForceScale,
            DefaultBlastForceScale = 1f,
        };
        return Result.Ok;
    }

    /// <summary>
    /// The checks run in a fixed order that decides the answer: a scale of 3 on a pin gives
    /// InvalidArgument, not UnsupportedCapability. Both limits, 0.25 and 2, are themselves
    /// accepted.
    /// </summary>
    public Result ConfigureAttachment(in AttachmentHandle handle, float blastForceScale)
    {
        int index = Find(handle, out Result refusal);
        if (index < 0)
        {
            return refusal;
        }

        if (!float.IsFinite(blastForceScale) || blastForceScale < MinimumBlastForceScale || blastForceScale > MaximumBlastForceScale)
        {
            return Result.InvalidArgument;
        }

        Attachment a = _attachments[index];
        if (a.Kind != AttachmentKind.Gadget || a.GadgetType == AttachmentGadgetType.StressMeter)
        {
            return Result.UnsupportedCapability;
        }

        if (Paused)
        {
            return Result.AttachmentPaused;
        }

        // Attachment is a struct, so the list handed out a copy; without the write back the new
        // scale would be lost.
        a.BlastForceScale = blastForceScale;
        _attachments[index] = a;
        return Result.Ok;
    }

    public Result RemoveAttachment(in AttachmentHandle handle)
    {
        int index = Find(handle, out Result refusal);
        if (index < 0)
        {
            return refusal;
        }

        if (Paused)
        {
            return Result.AttachmentPaused;
        }

        // The report comes before the removal, since afterwards the index would name the next
        // entry or none.
        ReportRemoved(_attachments[index]);
        _attachments.RemoveAt(index);
        return Result.Ok;
    }

    /// <summary>Sets off the bombs of one type: each destroys the structure around its point and is gone.</summary>
    public int Detonate(AttachmentGadgetType gadget, float radius)
    {
        int fired = 0;
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (int i = _attachments.Count - 1; i >= 0; i--)
        {
            Attachment a = _attachments[i];
            if (a.Kind != AttachmentKind.Gadget || a.GadgetType != gadget)
            {
                continue;
            }

            // A bomb without a ship or point in the snapshot is removed without a blast and is not
            // counted in the result.
            if (PublishedShip(a.ShipId) is { } ship && a.PointIndex < ship.Positions.Length)
            {
                QueueBlast(a, ship.Positions[a.PointIndex], radius);
                fired++;
            }

            _attachments.RemoveAt(i);
        }

        return fired;
    }

    private void PublishPendingAttachments()
    {
        if (_pendingAttachments.Count > 0)
        {
            // Merged before the check below, so a placement whose point was destroyed while it
            // waited is dropped in this same call.
            _attachments.AddRange(_pendingAttachments);
            _pendingAttachments.Clear();
            _attachments.Sort(static (a, b) => a.Slot.CompareTo(b.Slot));
        }

        // A point that broke away or was destroyed takes its attachment with it; a ship taken away takes all of its
        // attachments, without a report that would name a ship no longer there.
        for (int i = _attachments.Count - 1; i >= 0; i--)
        {
            Attachment a = _attachments[i];
            if (PublishedShip(a.ShipId) is not { } ship)
            {
                _bombPlacedTicks.Remove((a.Slot, a.Generation));
                _attachments.RemoveAt(i);
            }
            else if (a.PointIndex >= ship.Flags.Length || (ship.Flags[a.PointIndex] & Simulation.PointFlags.Destroyed) != 0)
            {
                LoseAttachment(a);
                _attachments.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Slot and generation must both match. If slot 3 was given out again as generation 2, a handle
    /// naming generation 1 gets AttachmentNotFound. The session is checked first, as slots and
    /// generations repeat between sessions.
    /// </summary>
    private int Find(in AttachmentHandle handle, out Result refusal)
    {
        if (handle.SessionId != Owner.SessionId)
        {
            refusal = Result.AttachmentStaleSession;
            return -1;
        }

        for (int i = 0; i < _attachments.Count; i++)
        {
            if (_attachments[i].Slot == handle.Slot && _attachments[i].Generation == handle.Generation)
            {
                refusal = Result.Ok;
                return i;
            }
        }

        refusal = Result.AttachmentNotFound;
        return -1;
    }

    /// <summary>
    /// Takes the lowest slot that neither list uses. Pending entries must count, or two placements
    /// before a publish would share a slot and a generation lookup could not be relied on.
    /// </summary>
    private int FreeSlot()
    {
        for (int slot = 0; slot < AttachmentCapacity - 1; slot++)
        {
            bool used = false;
            foreach (Attachment a in _attachments)
            {
                used |= a.Slot == slot;
            }

            foreach (Attachment a in _pendingAttachments)
            {
                used |= a.Slot == slot;
            }

            if (!used)
            {
                return slot;
            }
        }

        return -1;
    }

    /// <summary>The whole point nearest to (x, y) within reach, on whichever ship it lies.</summary>
    private int NearestLivePoint(float x, float y, float reach, out uint shipId)
    {
        int best = -1;
        shipId = 0;
        // Distances are compared squared, which saves the root: with reach 3 the limit is 9, and a
        // point 2 across and 2 up gives 8 and is taken.
        float bestDistance = reach * reach;
        foreach (Simulation.ShipSnapshot ship in Core.Published.Ships)
        {
            Vector2[] positions = ship.Positions;
            Simulation.PointFlags[] flags = ship.Flags;
            for (int k = 0; k < positions.Length; k++)
            {
                if ((flags[k] & Simulation.PointFlags.Destroyed) != 0)
                {
                    continue;
                }

                float dx = positions[k].X - x, dy = positions[k].Y - y;
                float d = dx * dx + dy * dy;
                // A point exactly at the reach counts, and of two equally near points the later
                // one wins. The index only has meaning together with the ship id stored beside it.
                if (d <= bestDistance)
                {
                    bestDistance = d;
                    best = k;
                    shipId = ship.ShipId;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Gives null for a ship missing from the current snapshot; callers take that as the ship being
    /// gone.
    /// </summary>
    private Simulation.ShipSnapshot? PublishedShip(uint shipId)
    {
        foreach (Simulation.ShipSnapshot ship in Core.Published.Ships)
        {
            if (ship.ShipId == shipId)
            {
                return ship;
            }
        }

        return null;
    }

    private struct Attachment
    {
        public uint Slot;
        public uint Generation;
        public AttachmentKind Kind;
        public AttachmentGadgetType GadgetType;
        /// <summary>
        /// Index into the ship's Positions and Flags. It is checked against their length at each
        /// use, because the snapshot may have changed since placement.
        /// </summary>
        public uint PointIndex;
        public uint ShipId;
        public float BlastForceScale;
    }
}
