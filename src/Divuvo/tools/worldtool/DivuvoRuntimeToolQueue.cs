using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

/// <summary>The tool samples of pointer gestures, staged for the owned runtime, admitted in order, answered by
/// receipts and closed by gesture closures.</summary>
/// <remarks>What it guarantees and why it has this shape:
/// <list type="bullet">
/// <item>a gesture can always send its terminal sample: a place is reserved for it when the gesture begins, so
/// entries in use plus reservations never exceed the entry count;</item>
/// <item>no sample is dropped silently, and input faster than the runtime takes it keeps its meaning: while the runtime
/// is behind, the moves of one gesture it has not been sent yet are one move, from where the first began to where the
/// last ended; a move
/// that finds no place waits in its gesture's slot, and the gesture's ending waits behind it, until the runtime
/// frees a place. Only a press can find the queue full (it needs a slot and two places), and only a sample the
/// gesture's state forbids is refused;</item>
/// <item>every receipt and closure is matched to the exact sample and gesture it answers.</item>
/// </list>
/// All storage is sized at construction; nothing allocates afterwards.</remarks>
public sealed class DivuvoRuntimeToolQueue
{
    private readonly Entry[] _entries;
    private readonly Gesture[] _gestures;
    private readonly PendingReceipt[] _receipts;
    private int _count;
    private int _reservedTerminals;
    private int _receiptCount;
    private int _waitingGestures;

    /// <summary>The last pump left samples behind because the runtime pushed back.</summary>
    private bool _behind;

    public DivuvoRuntimeToolQueue(int ordinaryCapacity, int maximumGestures)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(ordinaryCapacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumGestures, 1);
        int entries = checked(ordinaryCapacity + maximumGestures);
        _entries = new Entry[entries];
        _gestures = new Gesture[maximumGestures];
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
        public bool ViewAdmitted;

        /// <summary>The Cancel that lets go of a drag-held grip whose gestures have closed.</summary>
        public bool GripRelease;
    }

    public struct Gesture
    {
        public ulong Id;
        public ulong Session;
        public ulong BeginSequence;
        public uint Tool;
        public bool ReservedTerminal;
        public bool TerminalPending;
        public bool TerminalInFlight;

        /// <summary>A move that found no place; later moves join it.</summary>
        public bool HasWaitingMove;
        public Packet WaitingMove;

        /// <summary>The ending staged behind a waiting move; it still holds its reserved place.</summary>
        public bool HasWaitingTerminal;
        public Packet WaitingTerminal;
    }

    public struct PendingReceipt
    {
        public ulong Sequence;
        public Packet Packet;
        public bool IsView;
        public bool GripRelease;
    }

    public struct Observation
    {
        public Packet Packet;
        public bool IsView;
        public bool Closed;
        public bool Rejected;

        /// <summary>The answer to a grip release (<see cref="EnqueueGripRelease"/>): it belongs to no gesture.</summary>
        public bool GripRelease;
    }

    public int Count => _count;

    public int ReservedTerminals => _reservedTerminals;

    public int PendingReceiptCount => _receiptCount;

    public int EntryCapacity => _entries.Length;

    public bool HasPending => _count > 0 || _waitingGestures > 0;

    /// <summary>Moves folded into a move of their gesture that was still waiting to be sent.</summary>
    public long CoalescedMoves { get; private set; }

    /// <summary>Whether this many taps (a press and its end each) would all be taken now.</summary>
    public bool CanTakeTaps(int taps)
    {
        int free = 0;
        foreach (Gesture gesture in _gestures)
        {
            free += gesture.Id == 0 ? 1 : 0;
        }

        return free >= taps && _count + _reservedTerminals + (2 * taps) <= _entries.Length;
    }

    /// <summary>Presses that found every slot or place taken.</summary>
    public long DeclinedPresses { get; private set; }

    /// <summary>Gestures whose move waits in their slot for a place.</summary>
    public int WaitingGestures => _waitingGestures;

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

    /// <summary>Stages one sample; true when it is queued, joined to a waiting move or waits for a place.</summary>
    public bool Enqueue(in Packet packet) => Stage(packet) is DivuvoRuntimeToolStaging.Queued or DivuvoRuntimeToolStaging.Coalesced
        or DivuvoRuntimeToolStaging.Waiting;

    public DivuvoRuntimeToolStaging Stage(in Packet packet)
    {
        ulong gestureId = packet.Tool.GestureId;
        if (gestureId == 0 || packet.Session == 0)
        {
            return DivuvoRuntimeToolStaging.NotOwned;
        }

        int slot = FindGesture(gestureId);
        switch ((ToolPhase)packet.Tool.Phase)
        {
            case ToolPhase.Begin:
                if (slot >= 0)
                {
                    return DivuvoRuntimeToolStaging.NotOwned;
                }

                int free = FindGesture(0);
                if (free < 0 || _count + _reservedTerminals + 2 > _entries.Length)
                {
                    DeclinedPresses++;
                    return DivuvoRuntimeToolStaging.NoRoom;
                }

                _gestures[free] = new Gesture { Id = gestureId, Session = packet.Session, Tool = packet.Tool.ToolId, ReservedTerminal = true };
                _reservedTerminals++;
                Append(packet);
                return DivuvoRuntimeToolStaging.Queued;
            case ToolPhase.Update:
                if (slot < 0 || !SameOwner(slot, packet) || _gestures[slot].TerminalPending)
                {
                    return DivuvoRuntimeToolStaging.NotOwned;
                }

                return StageMove(slot, packet);
            default:
                if (slot < 0 || !SameOwner(slot, packet) || !_gestures[slot].ReservedTerminal)
                {
                    return DivuvoRuntimeToolStaging.NotOwned;
                }

                ref Gesture gesture = ref _gestures[slot];
                gesture.ReservedTerminal = false;
                gesture.TerminalPending = true;
                if (gesture.HasWaitingMove)
                {
                    // It keeps its reserved place and follows the move it must not overtake.
                    gesture.HasWaitingTerminal = true;
                    gesture.WaitingTerminal = packet;
                    return DivuvoRuntimeToolStaging.Waiting;
                }

                _reservedTerminals--;
                Append(packet);
                return DivuvoRuntimeToolStaging.Queued;
        }
    }

    private DivuvoRuntimeToolStaging StageMove(int slot, in Packet packet)
    {
        ref Gesture gesture = ref _gestures[slot];
        if (gesture.HasWaitingMove)
        {
            gesture.WaitingMove = Joined(gesture.WaitingMove, packet);
            CoalescedMoves++;
            return DivuvoRuntimeToolStaging.Coalesced;
        }

        // While the runtime keeps up every move goes out as the pointer made it. Once it pushes back, or the moves
        // waiting for it fill half the places, a move of this gesture not sent yet takes this one in: one move along
        // the whole way means the same to the tool as the many the pointer made meanwhile, and a stroke never crowds
        // out the presses after it. The head whose view went out already is on its way and stays as it is.
        bool crowded = _behind || (_count + _reservedTerminals + 1) * 2 > _entries.Length;
        int newest = crowded ? NewestEntryOf(packet.Tool.GestureId) : -1;
        if (newest >= 0 && (ToolPhase)_entries[newest].Packet.Tool.Phase == ToolPhase.Update && !_entries[newest].ViewAdmitted)
        {
            _entries[newest].Packet = Joined(_entries[newest].Packet, packet);
            CoalescedMoves++;
            return DivuvoRuntimeToolStaging.Coalesced;
        }

        if (_count + _reservedTerminals + 1 > _entries.Length)
        {
            gesture.HasWaitingMove = true;
            gesture.WaitingMove = packet;
            _waitingGestures++;
            return DivuvoRuntimeToolStaging.Waiting;
        }

        Append(packet);
        return DivuvoRuntimeToolStaging.Queued;
    }

    /// <summary>The later move, swept from where the earlier one started when both were aimed in the same world.</summary>
    private static Packet Joined(in Packet earlier, in Packet later)
    {
        Packet joined = later;
        if (earlier.Target.OriginRevision == later.Target.OriginRevision && earlier.Target.CapturedWorldOriginX == later.Target.CapturedWorldOriginX)
        {
            joined.Tool.PreviousWorldX = earlier.Tool.PreviousWorldX;
            joined.Tool.PreviousWorldY = earlier.Tool.PreviousWorldY;
        }

        return joined;
    }

    private int NewestEntryOf(ulong gesture)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_entries[i].Packet.Tool.GestureId == gesture)
            {
                return i;
            }
        }

        return -1;
    }

    private void Append(in Packet packet) => _entries[_count++] = new Entry { Packet = packet };

    /// <summary>Moves that waited go in as places free, each gesture's ending right behind its move.</summary>
    private void AdmitWaiting()
    {
        for (int i = 0; i < _gestures.Length && _waitingGestures > 0; i++)
        {
            ref Gesture gesture = ref _gestures[i];
            if (!gesture.HasWaitingMove)
            {
                continue;
            }

            if (_count + _reservedTerminals + 1 > _entries.Length)
            {
                return;
            }

            Append(gesture.WaitingMove);
            ReleaseWaiting(ref gesture);
        }
    }

    /// <summary>The gesture's waiting move has gone in or is dropped: an ending behind it takes its reserved place.</summary>
    private void ReleaseWaiting(ref Gesture gesture)
    {
        gesture.HasWaitingMove = false;
        gesture.WaitingMove = default;
        _waitingGestures--;
        if (gesture.HasWaitingTerminal)
        {
            _reservedTerminals--;
            Append(gesture.WaitingTerminal);
            gesture.HasWaitingTerminal = false;
            gesture.WaitingTerminal = default;
        }
    }

    /// <summary>Queues the Cancel that lets go of a drag-held grip whose gestures have all closed: it belongs to no
    /// open gesture, so it takes no gesture slot and reserves nothing.</summary>
    public bool EnqueueGripRelease(in Packet packet)
    {
        if (packet.Tool.GestureId == 0 || packet.Session == 0 || (ToolPhase)packet.Tool.Phase != ToolPhase.Cancel
            || FindGesture(packet.Tool.GestureId) >= 0 || _count + _reservedTerminals + 1 > _entries.Length)
        {
            return false;
        }

        _entries[_count++] = new Entry { Packet = packet, GripRelease = true };
        return true;
    }

    /// <summary>The gesture is open here and its End or Cancel is staged or on its way: it can take no other.</summary>
    public bool TerminalTaken(ulong gesture)
    {
        int slot = gesture == 0 ? -1 : FindGesture(gesture);
        return slot >= 0 && !_gestures[slot].ReservedTerminal;
    }

    /// <summary>Admits from the head: the view first when the sample carries one, then the sample. Back-pressure
    /// (BufferTooSmall) keeps the head for the next pump and answers true; any other refusal answers false.</summary>
    public bool Pump(SubmitView submitView, SubmitTool submitTool, out Result failure)
    {
        failure = Result.Ok;
        AdmitWaiting();
        _behind = false;
        while (_count > 0)
        {
            if (_receiptCount >= _receipts.Length)
            {
                _behind = true;
                return true;
            }

            ref Entry head = ref _entries[0];
            if (head.Packet.HasView && !head.ViewAdmitted)
            {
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
                if (_receiptCount >= _receipts.Length)
                {
                    _behind = true;
                    return true;
                }
            }

            Result tool = submitTool(ref head.Packet.Tool, head.Packet.Target, out ulong sequence);
            if (tool != Result.Ok)
            {
                return Stopped(tool, out failure);
            }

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

            _receipts[_receiptCount++] = new PendingReceipt { Sequence = sequence, Packet = head.Packet, GripRelease = head.GripRelease };
            RemoveEntryAt(0);
            AdmitWaiting();
        }

        return true;
    }

    private bool Stopped(Result result, out Result failure)
    {
        _behind |= result == Result.BufferTooSmall;
        failure = result == Result.BufferTooSmall ? Result.Ok : result;
        return result == Result.BufferTooSmall;
    }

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
            GripRelease = pending.GripRelease,
        };
        if (pending.IsView)
        {
            return true;
        }

        int slot = FindGesture(pending.Packet.Tool.GestureId);
        if (slot >= 0)
        {
            if (observation.Closed)
            {
                CloseGesture(slot);
            }
            else if ((ToolPhase)pending.Packet.Tool.Phase is ToolPhase.End or ToolPhase.Cancel)
            {
                _gestures[slot].ReservedTerminal = true;
                _gestures[slot].TerminalInFlight = false;
                if (observation.Rejected)
                {
                    _gestures[slot].TerminalPending = false;
                }
            }
        }

        return true;
    }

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

    public void CloseGesture(int slot)
    {
        ref Gesture gesture = ref _gestures[slot];
        if (gesture.ReservedTerminal || gesture.TerminalInFlight || gesture.HasWaitingTerminal)
        {
            _reservedTerminals--;
        }

        if (gesture.HasWaitingMove)
        {
            _waitingGestures--;
        }

        ulong id = gesture.Id;
        gesture = default;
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

    public bool HasUnsettledForGesture(ulong gesture)
    {
        int slot = gesture == 0 ? -1 : FindGesture(gesture);
        if (slot >= 0 && _gestures[slot].HasWaitingMove)
        {
            return true;
        }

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

    public int DiscardRejectedGestureUpdates(ulong gesture)
    {
        int removed = 0;
        int slot = gesture == 0 ? -1 : FindGesture(gesture);
        if (slot >= 0 && _gestures[slot].HasWaitingMove)
        {
            ReleaseWaiting(ref _gestures[slot]);
            removed++;
        }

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

    public void RemoveEntryAt(int index)
    {
        Array.Copy(_entries, index + 1, _entries, index, _count - index - 1);
        _entries[--_count] = default;
    }

    public void Clear()
    {
        Array.Clear(_entries);
        Array.Clear(_gestures);
        Array.Clear(_receipts);
        _count = 0;
        _reservedTerminals = 0;
        _receiptCount = 0;
        _waitingGestures = 0;
        _behind = false;
    }

    private bool SameOwner(int slot, in Packet packet) =>
        _gestures[slot].Session == packet.Session && _gestures[slot].Tool == packet.Tool.ToolId;
}
