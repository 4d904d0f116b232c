/*
 * Moves each packet through three fixed arrays: Enqueue appends an entry and opens or updates its
 * gesture, Pump submits entries from the head and turns them into pending receipts, and Observe
 * matches a runtime receipt to its pending one by sequence. A gesture slot lives from its Begin
 * until CloseGesture, reached through a receipt flagged as closed or through ObserveClosure. The
 * reservation count is shared by these steps and must change together with the gesture flags.
 * Nothing here locks, so calls must not overlap.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The tool samples of pointer gestures, staged for the owned runtime, admitted in order, answered by
/// receipts and closed by gesture closures.</summary>
/// <remarks>What it guarantees and why it has this shape:
/// <list type="bullet">
/// <item>a gesture can always send its terminal sample: a place is reserved for it when the gesture begins, so
/// entries in use plus reservations never exceed the entry count;</item>
/// <item>no sample is dropped silently: a full queue refuses, and the caller turns that into an error;</item>
/// <item>every receipt and closure is matched to the exact sample and gesture it answers.</item>
/// </list>
/// All storage is sized at construction; nothing allocates afterwards.</remarks>
public sealed class DivuvoRuntimeToolQueue
{
    /// <summary>
    /// Only the first _count elements are live, oldest first; removal shifts the rest down to keep
    /// that order.
    /// </summary>
    private readonly Entry[] _entries;
    /// <summary>
    /// Slots are reused in place, and an Id of 0 marks a free one, which is why Enqueue refuses
    /// gesture id 0.
    /// </summary>
    private readonly Gesture[] _gestures;
    private readonly PendingReceipt[] _receipts;
    private int _count;
    /// <summary>
    /// Equals the number of gestures with ReservedTerminal or TerminalInFlight set. A terminal
    /// sitting in the queue is not counted, because its entry already occupies the place.
    /// </summary>
    private int _reservedTerminals;
    private int _receiptCount;

    public DivuvoRuntimeToolQueue(int ordinaryCapacity, int maximumGestures)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(ordinaryCapacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumGestures, 1);
        // One extra entry per possible gesture backs the terminal reservations: capacity 4 with 2
        // gestures gives 6 entries.
        int entries = checked(ordinaryCapacity + maximumGestures);
        _entries = new Entry[entries];
        _gestures = new Gesture[maximumGestures];
        // Doubled because one entry can leave two receipts, one for its view and one for its
        // sample; 6 entries give 12 places.
        _receipts = new PendingReceipt[checked(entries * 2)];
    }

    /// <summary>Submits one view or sample; returns the runtime's result and, when admitted, its sequence.</summary>
    public delegate Result SubmitView(ref VisibleWorldCommand command, in RuntimeCapturedTarget target, out ulong sequence);

    public delegate Result SubmitTool(ref ToolCommand command, in RuntimeCapturedTarget target, out ulong sequence);

    public struct Packet
    {
        public ulong Session;
        public ToolCommand Tool;
        public RuntimeCapturedTarget Target;
        public VisibleWorldCommand View;
        public bool HasView;
    }

    public struct Entry
    {
        public Packet Packet;
        /// <summary>
        /// Set once the view is accepted, so a head kept back by a refused sample does not submit
        /// its view again on the next pump.
        /// </summary>
        public bool ViewAdmitted;
    }

    /// <summary>
    /// The flags follow the terminal: Begin sets ReservedTerminal, queueing the terminal swaps it
    /// for TerminalPending, and admission adds TerminalInFlight. A receipt that does not close the
    /// gesture clears TerminalInFlight and restores ReservedTerminal; TerminalPending is cleared
    /// only if that receipt was a rejection.
    /// </summary>
    public struct Gesture
    {
        public ulong Id;
        public ulong Session;
        /// <summary>
        /// Filled in when the Begin is admitted and 0 until then; ObserveClosure uses it to tell
        /// which Begin a closure answers.
        /// </summary>
        public ulong BeginSequence;
        public uint Tool;
        public bool ReservedTerminal;
        public bool TerminalPending;
        public bool TerminalInFlight;
    }

    /// <summary>
    /// Keeps a copy of the packet, because the entry is removed from the queue before its receipt
    /// arrives.
    /// </summary>
    public struct PendingReceipt
    {
        public ulong Sequence;
        public Packet Packet;
        public bool IsView;
    }

    public struct Observation
    {
        public Packet Packet;
        public bool IsView;
        public bool Closed;
        /// <summary>
        /// True for any disposition other than CoreAccepted.
        /// </summary>
        public bool Rejected;
    }

    public int Count => _count;

    public int ReservedTerminals => _reservedTerminals;

    public int PendingReceiptCount => _receiptCount;

    public int EntryCapacity => _entries.Length;

    public bool HasPending => _count > 0;

    public int OpenGestureCount
    {
        get
        {
            int n = 0;
            foreach (Gesture gesture in _gestures)
            {
                n += gesture.Id != 0 ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Returns false without changing anything when the packet has no gesture or session, does not
    /// fit its gesture's state, or finds no room. All checks come before the first write, so a
    /// refused packet leaves the counts intact.
    /// </summary>
    public bool Enqueue(in Packet packet)
    {
        ulong gestureId = packet.Tool.GestureId;
        if (gestureId == 0 || packet.Session == 0)
        {
            return false;
        }

        int slot = FindGesture(gestureId);
        int need;
        switch ((ToolPhase)packet.Tool.Phase)
        {
            case ToolPhase.Begin:
                // A Begin needs an id that is not already open and a free slot to hold it.
                if (slot >= 0 || FindGesture(0) < 0)
                {
                    return false;
                }

                // One place for the Begin itself and one reserved for its terminal. With 6
                // entries, 3 queued and 1 reserved, 3 + 1 + 2 = 6 fits; with 4 queued the sum is 7
                // and the Begin is refused.
                need = 2;
                break;
            case ToolPhase.Update:
                // Once a terminal is queued, updates are refused so that none can follow it, until
                // a rejection clears the flag.
                if (slot < 0 || !SameOwner(slot, packet) || _gestures[slot].TerminalPending)
                {
                    return false;
                }

                need = 1;
                break;
            default:
                if (slot < 0 || !SameOwner(slot, packet) || !_gestures[slot].ReservedTerminal)
                {
                    return false;
                }

                // The terminal uses the place reserved for it, so it fits even when ordinary
                // samples have filled the queue.
                need = 0;
                break;
        }

        if (_count + _reservedTerminals + need > _entries.Length)
        {
            return false;
        }

        if ((ToolPhase)packet.Tool.Phase == ToolPhase.Begin)
        {
            int free = FindGesture(0);
            _gestures[free] = new Gesture { Id = gestureId, Session = packet.Session, Tool = packet.Tool.ToolId, ReservedTerminal = true };
            _reservedTerminals++;
        }
        else if ((ToolPhase)packet.Tool.Phase is ToolPhase.End or ToolPhase.Cancel)
        {
            // The reservation becomes a real entry: _reservedTerminals drops by one here and
            // _count rises by one below, leaving their sum unchanged.
            _gestures[slot].ReservedTerminal = false;
            _gestures[slot].TerminalPending = true;
            _reservedTerminals--;
        }

        _entries[_count++] = new Entry { Packet = packet };
        return true;
    }

    /// <summary>Queues the Cancel that lets go of a drag-held grip whose gestures have all closed: it belongs to no
    /// open gesture, so it takes no gesture slot and reserves nothing.</summary>
    public bool EnqueueGripRelease(in Packet packet)
    {
        // An id that is still open is refused, since its Cancel has to go through Enqueue to spend
        // the reservation. The room check counts reservations, so this entry cannot take a place
        // held for a gesture.
        if (packet.Tool.GestureId == 0 || packet.Session == 0 || (ToolPhase)packet.Tool.Phase != ToolPhase.Cancel
            || FindGesture(packet.Tool.GestureId) >= 0 || _count + _reservedTerminals + 1 > _entries.Length)
        {
            return false;
        }

        _entries[_count++] = new Entry { Packet = packet };
        return true;
    }

    /// <summary>Admits from the head: the view first when the sample carries one, then the sample. Back-pressure
    /// (BufferTooSmall) keeps the head for the next pump and answers true; any other refusal answers false.</summary>
    public bool Pump(SubmitView submitView, SubmitTool submitTool, out Result failure)
    {
        failure = Result.Ok;
        while (_count > 0)
        {
            // With no place to record a receipt, nothing may be submitted, or its answer could not
            // be matched later. This counts as waiting, not failure, so the result is true.
            if (_receiptCount >= _receipts.Length)
            {
                return true;
            }

            ref Entry head = ref _entries[0];
            if (head.Packet.HasView && !head.ViewAdmitted)
            {
                // The view is submitted against the world, not the sample's own target: only the
                // fields listed are carried over and the rest stay at their defaults.
                RuntimeCapturedTarget viewTarget = new()
                {
                    Kind = (uint)RuntimeTargetKind.World,
                    ShipId = head.Packet.Target.ShipId,
                    RegistryRevision = head.Packet.Target.RegistryRevision,
                    DefinitionHash = head.Packet.Target.DefinitionHash,
                    OriginRevision = head.Packet.Target.OriginRevision,
                    CapturedWorldOriginX = head.Packet.Target.CapturedWorldOriginX,
                    CapturedTopologyRevision = head.Packet.Target.CapturedTopologyRevision,
                };
                Result view = submitView(ref head.Packet.View, viewTarget, out ulong viewSequence);
                if (view != Result.Ok)
                {
                    return Stopped(view, out failure);
                }

                _receipts[_receiptCount++] = new PendingReceipt { Sequence = viewSequence, Packet = head.Packet, IsView = true };
                head.ViewAdmitted = true;
                // The view may have taken the last receipt place. The head stays queued with
                // ViewAdmitted set, so the next pump goes on with the sample alone.
                if (_receiptCount >= _receipts.Length)
                {
                    return true;
                }
            }

            Result tool = submitTool(ref head.Packet.Tool, head.Packet.Target, out ulong sequence);
            if (tool != Result.Ok)
            {
                return Stopped(tool, out failure);
            }

            // A grip release finds no slot here and passes through without touching any gesture.
            int slot = FindGesture(head.Packet.Tool.GestureId);
            if (slot >= 0)
            {
                if ((ToolPhase)head.Packet.Tool.Phase == ToolPhase.Begin)
                {
                    _gestures[slot].BeginSequence = sequence;
                }
                else if ((ToolPhase)head.Packet.Tool.Phase is ToolPhase.End or ToolPhase.Cancel)
                {
                    // Should the terminal be refused, the gesture may send another: its place is held again.
                    _reservedTerminals++;
                    _gestures[slot].TerminalInFlight = true;
                }
            }

            _receipts[_receiptCount++] = new PendingReceipt { Sequence = sequence, Packet = head.Packet };
            // Must come last: head is a reference to element 0, which holds the next entry after
            // the shift.
            RemoveEntryAt(0);
        }

        return true;
    }

    /// <summary>
    /// Maps BufferTooSmall to true with failure Ok, and any other refusal to false with that
    /// result. In both cases the head remains queued.
    /// </summary>
    private static bool Stopped(Result result, out Result failure)
    {
        failure = result == Result.BufferTooSmall ? Result.Ok : result;
        return result == Result.BufferTooSmall;
    }

    /// <summary>
    /// Returns false when no pending receipt has this sequence, so the caller can offer the receipt
    /// elsewhere. A matching sequence with another session or, for a sample, another gesture throws
    /// before anything is removed.
    /// </summary>
    public bool Observe(in RuntimeCommandReceipt receipt, out Observation observation)
    {
        observation = default;
        int index = -1;
        for (int i = 0; i < _receiptCount; i++)
        {
            if (_receipts[i].Sequence == receipt.CommandSequence)
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            return false;
        }

        PendingReceipt pending = _receipts[index];
        if (receipt.SessionId != pending.Packet.Session || (!pending.IsView && receipt.GestureId != pending.Packet.Tool.GestureId))
        {
            throw new InvalidOperationException("Runtime input receipt identity mismatch");
        }

        Array.Copy(_receipts, index + 1, _receipts, index, _receiptCount - index - 1);
        _receipts[--_receiptCount] = default;
        observation = new Observation
        {
            Packet = pending.Packet,
            IsView = pending.IsView,
            Closed = (receipt.Flags & (uint)RuntimeReceiptFlags.GestureClosed) != 0,
            Rejected = receipt.Disposition != (uint)RuntimeReceiptDisposition.CoreAccepted,
        };
        // A view's receipt only reports; gesture state changes on sample receipts and closures.
        if (pending.IsView)
        {
            return true;
        }

        // The slot may already be gone, because a closure can arrive before the receipts of the
        // gesture's last samples.
        int slot = FindGesture(pending.Packet.Tool.GestureId);
        if (slot >= 0)
        {
            if (observation.Closed)
            {
                CloseGesture(slot);
            }
            else if ((ToolPhase)pending.Packet.Tool.Phase is ToolPhase.End or ToolPhase.Cancel)
            {
                // The place counted at admission passes from TerminalInFlight to ReservedTerminal,
                // so _reservedTerminals stays as it is.
                _gestures[slot].ReservedTerminal = true;
                _gestures[slot].TerminalInFlight = false;
                if (observation.Rejected)
                {
                    // After a rejected terminal the gesture is still running, so updates are
                    // allowed again. An accepted one keeps them blocked until the closure.
                    _gestures[slot].TerminalPending = false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Returns false with tool 0 when the gesture is not open, for example because a receipt has
    /// closed it already.
    /// </summary>
    public bool ObserveClosure(in RuntimeGestureClosure closure, out uint tool)
    {
        tool = 0;
        int slot = FindGesture(closure.GestureId);
        if (slot < 0)
        {
            return false;
        }

        if (closure.SessionId != _gestures[slot].Session || closure.BeginCommandSequence != _gestures[slot].BeginSequence)
        {
            throw new InvalidOperationException("Runtime gesture closure belongs to another BEGIN");
        }

        tool = _gestures[slot].Tool;
        CloseGesture(slot);
        return true;
    }

    /// <summary>
    /// Frees the slot and drops the gesture's queued entries. Receipts already pending are kept, so
    /// later answers still match.
    /// </summary>
    public void CloseGesture(int slot)
    {
        ref Gesture gesture = ref _gestures[slot];
        // A terminal still queued has neither flag set, as its reservation was given up in
        // Enqueue; decrementing for it would count it twice.
        if (gesture.ReservedTerminal || gesture.TerminalInFlight)
        {
            _reservedTerminals--;
        }

        ulong id = gesture.Id;
        gesture = default;
        // Runs from the end because RemoveEntryAt shifts later entries down, which would make a
        // forward loop skip one.
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_entries[i].Packet.Tool.GestureId == id)
            {
                RemoveEntryAt(i);
            }
        }
    }

    /// <summary>The slot of a gesture; id 0 finds a free slot. -1 when there is none.</summary>
    public int FindGesture(ulong id)
    {
        for (int i = 0; i < _gestures.Length; i++)
        {
            if (_gestures[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    public bool IsTerminalPending(uint tool)
    {
        foreach (Gesture gesture in _gestures)
        {
            if (gesture.Id != 0 && gesture.Tool == tool && gesture.TerminalPending)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Covers both stages, queued entries and admitted ones awaiting a receipt, and works for
    /// gestures whose slot is already free.
    /// </summary>
    public bool HasUnsettledForGesture(ulong gesture)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Packet.Tool.GestureId == gesture)
            {
                return true;
            }
        }

        for (int i = 0; i < _receiptCount; i++)
        {
            if (_receipts[i].Packet.Tool.GestureId == gesture)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Removes only queued updates, so a queued terminal survives and no reservation changes.
    /// Returns how many were removed.
    /// </summary>
    public int DiscardRejectedGestureUpdates(ulong gesture)
    {
        int removed = 0;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_entries[i].Packet.Tool.GestureId == gesture && (ToolPhase)_entries[i].Packet.Tool.Phase == ToolPhase.Update)
            {
                RemoveEntryAt(i);
                removed++;
            }
        }

        return removed;
    }

    /// <summary>
    /// Needs an index below _count. Leaves gesture flags and reservations alone, so callers must
    /// settle those themselves.
    /// </summary>
    public void RemoveEntryAt(int index)
    {
        Array.Copy(_entries, index + 1, _entries, index, _count - index - 1);
        _entries[--_count] = default;
    }

    /// <summary>
    /// Forgets pending receipts too, so a late answer to an earlier sample makes Observe return
    /// false.
    /// </summary>
    public void Clear()
    {
        Array.Clear(_entries);
        Array.Clear(_gestures);
        Array.Clear(_receipts);
        _count = 0;
        _reservedTerminals = 0;
        _receiptCount = 0;
    }

    private bool SameOwner(int slot, in Packet packet) =>
        _gestures[slot].Session == packet.Session && _gestures[slot].Tool == packet.Tool.ToolId;
}
