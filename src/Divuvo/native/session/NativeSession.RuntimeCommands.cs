/*
 * Builds commands for the runtime transport and keeps the bookkeeping needed to recognise their
 * answers. The typed Submit methods fill in a payload and a captured target, then go through
 * SubmitRuntimeCommand, which assigns the sequence number and records the admission. Draining
 * receipts moves the consumed cursor, which frees room in the admission ring and settles pending
 * electrical entries. A recenter needs a fixed order: quiesce, drain and acknowledge the streams,
 * capture a fence, submit the recenter with that fence, then confirm the adopted publication.
 */
using System.Runtime.CompilerServices;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Runtime commands: every sample, setting, control and world step becomes one queued command with the next sequence
// number, remembered in the admission ring until its receipt comes back.
public sealed unsafe partial class NativeSession
{
    /// <summary>
    /// Sequence s lives in slot (s - 1) % Length, and the receipt check computes the same slot to
    /// find it again.
    /// </summary>
    private RuntimeAdmission[] _runtimeAdmissions = [];
    /// <summary>
    /// A BeginSequence of zero marks a free entry.
    /// </summary>
    private RuntimeGestureLifetime[] _runtimeGestures = [];
    /// <summary>
    /// Indexed like the electrical descriptors, one entry for the latest command of a control; a
    /// Sequence of zero means nothing is outstanding.
    /// </summary>
    private RuntimeElectricalPending[] _runtimeElectricalPending = [];
    /// <summary>
    /// Zero until the first admission. It moves only after the native submit succeeds, so accepted
    /// commands are numbered without gaps.
    /// </summary>
    private ulong _runtimeLastAdmittedSequence;
    private bool _runtimeRecenterSubmissionBarrier;

    /// <summary>One admitted command as the receipt check knows it.</summary>
    internal record struct RuntimeAdmission(ulong Sequence, ulong GestureId, RuntimeCommandKind Kind);

    /// <summary>An open gesture: from its admitted BEGIN to the acknowledgement of its closure.</summary>
    internal record struct RuntimeGestureLifetime(ulong GestureId, ulong BeginSequence, ulong ConsumedClosureId);

    /// <summary>
    /// Result means something only once HasReceipt is true; before that it holds the Ok it was
    /// created with.
    /// </summary>
    internal record struct RuntimeElectricalPending(ulong Sequence, ulong ControlId, float Value, bool HasReceipt, Result Result);

    public ulong RuntimeLastAdmittedSequence => _runtimeLastAdmittedSequence;

    /// <summary>Open gestures: admitted BEGINs whose closure has not been acknowledged yet.</summary>
    public int RuntimeOpenGestureCount
    {
        get
        {
            int n = 0;
            foreach (RuntimeGestureLifetime gesture in _runtimeGestures)
            {
                n += gesture.BeginSequence != 0 ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Admits one command: sequence, admission ring, gesture table. Returns BufferTooSmall, admitting
    /// nothing, while the barrier holds the kind back, while a BEGIN finds no free gesture entry, and while as many
    /// commands as the ring holds are still unreceipted (a further admission would overwrite one whose receipt is still
    /// due, and that receipt would then fail its check).</summary>
    public Result SubmitRuntimeCommand(ref RuntimeCommand command, out ulong commandSequence)
    {
        RequireRuntimeTransport();
        commandSequence = 0;
        // A consumer that submitted from inside a drain would change the admission state while
        // receipts are still being matched against it.
        if (_runtimeDrainInProgress)
        {
            throw new InvalidOperationException("Runtime consumers must finish the drain before submitting new commands");
        }

        var kind = (RuntimeCommandKind)command.Kind;
        // Under the barrier only the commands that carry the recenter itself may pass, so no other
        // work slips in between the fence and the recenter.
        if (_runtimeRecenterSubmissionBarrier && kind is not (RuntimeCommandKind.Quiesce or RuntimeCommandKind.Resume or RuntimeCommandKind.Recenter))
        {
            return Result.BufferTooSmall;
        }

        // Adding one here would wrap to zero, which marks an empty entry in the tables.
        if (_runtimeLastAdmittedSequence == ulong.MaxValue)
        {
            throw new OverflowException("Runtime command sequences exhausted");
        }

        // With a ring of 4, 10 admitted and 6 consumed, the difference is 4 and the command is
        // refused: sequence 11 would take slot 2, where 7 still waits for its receipt. An empty
        // ring refuses every command, so the modulo below never divides by zero.
        if (_runtimeLastAdmittedSequence - _runtimeLastConsumedReceipt >= (ulong)_runtimeAdmissions.Length)
        {
            return Result.BufferTooSmall;
        }

        int gestureSlot = -1;
        bool begin = kind == RuntimeCommandKind.Tool && (ToolPhase)command.Payload.Tool.Phase == ToolPhase.Begin;
        // The gesture entry is looked up before the native call. Were it looked up afterwards, a
        // BEGIN could be accepted with nowhere to record it, and its closure would later fail to
        // match.
        if (begin)
        {
            gestureSlot = FindFreeRuntimeGesture();
            if (gestureSlot < 0)
            {
                return Result.BufferTooSmall;
            }
        }

        // The number stays provisional until the native side accepts the command. After a refusal
        // the next attempt uses it again, which keeps receipts consecutive.
        ulong sequence = _runtimeLastAdmittedSequence + 1;
        command.StructSize = (uint)sizeof(RuntimeCommand);
        command.SchemaVersion = 1;
        command.CommandSequence = sequence;
        command.SessionId = SessionId;
        Result result;
        fixed (RuntimeCommand* pointer = &command)
        {
            result = qzx_submit_runtime_command(_runtimeTransport, pointer);
        }

        // The ring, the gesture table and the last sequence are untouched at this point, so a
        // refused command needs no undoing; only the caller's header fields have been written.
        if (result != Result.Ok)
        {
            return result;
        }

        // Commands other than tools are recorded with gesture zero, and their receipts must carry
        // zero too, because the receipt check compares this field for each kind.
        ulong gesture = kind == RuntimeCommandKind.Tool ? command.Payload.Tool.GestureId : 0;
        _runtimeAdmissions[(int)((sequence - 1) % (ulong)_runtimeAdmissions.Length)] = new RuntimeAdmission(sequence, gesture, kind);
        _runtimeLastAdmittedSequence = sequence;
        commandSequence = sequence;
        if (begin)
        {
            // Keeps the BEGIN's sequence beside the gesture ID, since a closure has to name both
            // to match.
            _runtimeGestures[gestureSlot] = new RuntimeGestureLifetime(gesture, sequence, 0);
        }

        return Result.Ok;
    }

    /// <summary>
    /// Returns the first free index or -1. Entries become free in AcknowledgeRuntimeClosures, so a
    /// caller that gets BufferTooSmall for a BEGIN has to drain closures before a retry can
    /// succeed.
    /// </summary>
    private int FindFreeRuntimeGesture()
    {
        for (int i = 0; i < _runtimeGestures.Length; i++)
        {
            if (_runtimeGestures[i].BeginSequence == 0)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Stamps the size into the caller's struct before copying it into the payload. The phase and
    /// gesture ID must already be set, because SubmitRuntimeCommand reads them from that copy to
    /// track the gesture.
    /// </summary>
    public Result SubmitToolCommand(ref ToolCommand tool, in RuntimeCapturedTarget target, out ulong commandSequence)
    {
        tool.StructSize = (uint)sizeof(ToolCommand);
        RuntimeCommand command = new() { Kind = (uint)RuntimeCommandKind.Tool, Target = target };
        command.Payload.Tool = tool;
        return SubmitRuntimeCommand(ref command, out commandSequence);
    }

    /// <summary>
    /// The size is written before the copy, so that the payload carries it; the command header is
    /// completed in SubmitRuntimeCommand.
    /// </summary>
    public Result SubmitRuntimeVisibleWorld(ref VisibleWorldCommand view, in RuntimeCapturedTarget target, out ulong commandSequence)
    {
        view.StructSize = (uint)sizeof(VisibleWorldCommand);
        RuntimeCommand command = new() { Kind = (uint)RuntimeCommandKind.VisibleWorld, Target = target };
        command.Payload.VisibleWorld = view;
        return SubmitRuntimeCommand(ref command, out commandSequence);
    }

    public Result SubmitRuntimeWorldCommand(RuntimeCommandKind kind, in RuntimeCommandPayload payload, in RuntimeCapturedTarget target,
        out ulong commandSequence)
    {
        // Kinds below 64 have other entry points, except Setting. Kind 64 itself is accepted.
        if (kind != RuntimeCommandKind.Setting && (uint)kind < 64)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "World commands are Setting or a world kind");
        }

        RuntimeCommand command = new() { Kind = (uint)kind, Target = target, Payload = payload };
        return SubmitRuntimeCommand(ref command, out commandSequence);
    }

    /// <summary>Packs a typed world record into the fixed payload, zero beyond it.</summary>
    public static RuntimeCommandPayload MakeRuntimeWorldPayload<T>(in T record)
        where T : unmanaged
    {
        // WriteUnaligned copies sizeof(T) bytes with no bounds check, so a larger record would
        // overwrite the stack beyond the payload.
        if (sizeof(T) > sizeof(RuntimeCommandPayload))
        {
            throw new ArgumentException("World command exceeds the fixed runtime payload", nameof(record));
        }

        RuntimeCommandPayload payload = default;
        Unsafe.WriteUnaligned(&payload, record);
        return payload;
    }

    /// <summary>
    /// Sends the flag as 1 or 0 with a world target for ship 0. The target is captured at the call,
    /// so it reflects the publication adopted at that moment.
    /// </summary>
    public Result SubmitRuntimeControl(RuntimeCommandKind kind, bool value, out ulong commandSequence)
    {
        RequireRuntimeTransport();
        RequirePublishedAuxiliaryCache();
        RuntimeCommand command = new() { Kind = (uint)kind, Target = CaptureRuntimeWorldTarget(0) };
        command.Payload.UnsignedValue = value ? 1u : 0u;
        return SubmitRuntimeCommand(ref command, out commandSequence);
    }

    /// <summary>
    /// Quiesce and Resume pass false merely to fill the shared parameter, which leaves
    /// UnsignedValue at zero. The returned sequence is what TryCaptureRuntimeRecenterFence expects
    /// as quiesceSequence.
    /// </summary>
    public Result SubmitRuntimeQuiesce(out ulong commandSequence) => SubmitRuntimeControl(RuntimeCommandKind.Quiesce, false, out commandSequence);

    public Result SubmitRuntimeResume(out ulong commandSequence) => SubmitRuntimeControl(RuntimeCommandKind.Resume, false, out commandSequence);

    public Result SubmitRuntimePause(bool paused, out ulong commandSequence) => SubmitRuntimeControl(RuntimeCommandKind.Pause, paused, out commandSequence);

    /// <summary>
    /// Queues a change for the control at a catalogue index and remembers it for its receipt. It
    /// does not look at an earlier pending entry; SubmitRuntimeElectricalControlWithReceipt does
    /// that before calling here.
    /// </summary>
    public Result SubmitRuntimeElectricalControl(int index, float value, out ulong commandSequence)
    {
        RequireRuntimeTransport();
        RequirePublishedAuxiliaryCache();
        commandSequence = 0;
        if (index < 0 || index >= _electricalControlDescriptors.Length)
        {
            return Result.ElectricalControlNotFound;
        }

        ElectricalControlDescriptor descriptor = _electricalControlDescriptors[index];
        // The control's flags choose the command type, while the value travels as a float in both
        // cases. The expected revision comes from the last copied state, tying the command to the
        // state the caller could see.
        ElectricalCommand electrical = new()
        {
            StructSize = (uint)sizeof(ElectricalCommand),
            SchemaVersion = 2,
            CommandType = (descriptor.Flags & ElectricalControlFlags.BooleanValue) != 0 ? ElectricalCommandType.SetBoolean : ElectricalCommandType.SetContinuous,
            SessionId = descriptor.SessionId,
            ControlId = descriptor.ControlId,
            ExpectedStateRevision = _electricalControlStates[index].StateRevision,
            Value = value,
            ShipId = descriptor.ShipId,
        };
        Result result = SubmitRuntimeElectricalCommand(ref electrical, out commandSequence);
        // Recorded only after admission, since the entry needs the real sequence. It replaces an
        // older entry for the same control, whose receipt then finds no match and is ignored.
        if (result == Result.Ok && index < _runtimeElectricalPending.Length)
        {
            _runtimeElectricalPending[index] = new RuntimeElectricalPending(commandSequence, descriptor.ControlId, value, false, Result.Ok);
        }

        return result;
    }

    /// <summary>The electrical path under the runtime: a control whose last command is unanswered reports
    /// ElectricalCommandPending; an answered failure is returned once; the same value already accepted is a success
    /// without a new command. A newly queued change, and one the full queue could not take, also report
    /// ElectricalCommandPending: the caller learns the outcome at its next submission for the same control. A receipt
    /// that never matched its entry (the stream moved past its sequence without answering it) does not hold the
    /// control for the rest of the session: the entry counts as settled.</summary>
    public Result SubmitRuntimeElectricalControlWithReceipt(int index, float value)
    {
        RequireRuntimeTransport();
        if (index < 0 || index >= _electricalControlDescriptors.Length)
        {
            return Result.ElectricalControlNotFound;
        }

        if (index < _runtimeElectricalPending.Length && _runtimeElectricalPending[index].Sequence != 0)
        {
            RuntimeElectricalPending pending = _runtimeElectricalPending[index];
            // If the command was sequence 12 and receipts are consumed up to 11, the answer may
            // still come. Once 12 is consumed without HasReceipt, waiting longer cannot help, so
            // the code goes on to a new command.
            if (!pending.HasReceipt && _runtimeLastConsumedReceipt < pending.Sequence)
            {
                return Result.ElectricalCommandPending;
            }

            // Cleared before the outcome is reported, which is what makes a failure appear once
            // and lets the following call submit again.
            _runtimeElectricalPending[index] = default;
            if (pending.HasReceipt && pending.Result != Result.Ok)
            {
                return pending.Result;
            }

            // Exact float comparison: a value that differs in the slightest falls through and is
            // queued as a new command.
            if (pending.HasReceipt && pending.Value == value)
            {
                return Result.Ok;
            }
        }

        Result queued = SubmitRuntimeElectricalControl(index, value, out _);
        return queued is Result.Ok or Result.BufferTooSmall ? Result.ElectricalCommandPending : queued;
    }

    /// <summary>
    /// Takes the target's ship from the command itself, so ShipId has to be filled in before the
    /// call.
    /// </summary>
    public Result SubmitRuntimeElectricalCommand(ref ElectricalCommand electrical, out ulong commandSequence)
    {
        RequireRuntimeTransport();
        RequirePublishedAuxiliaryCache();
        RuntimeCommand command = new() { Kind = (uint)RuntimeCommandKind.Electrical, Target = CaptureRuntimeWorldTarget(electrical.ShipId) };
        command.Payload.Electrical = electrical;
        return SubmitRuntimeCommand(ref command, out commandSequence);
    }

    /// <summary>Completes the pending electrical entry an electrical receipt answers; any other receipt is ignored.</summary>
    public void ReconcileRuntimeElectricalReceipt(in RuntimeCommandReceipt receipt)
    {
        if (receipt.CommandKind != (uint)RuntimeCommandKind.Electrical)
        {
            return;
        }

        // Searches by sequence, because a receipt does not carry the control's index. The drain
        // calls this after its consumer has seen the receipt.
        for (int i = 0; i < _runtimeElectricalPending.Length; i++)
        {
            if (_runtimeElectricalPending[i].Sequence == receipt.CommandSequence)
            {
                // Keeps the sequence, control and value, which the next submission for this
                // control needs to judge the outcome.
                _runtimeElectricalPending[i] = _runtimeElectricalPending[i] with { HasReceipt = true, Result = (Result)receipt.NativeResult };
                return;
            }
        }
    }

    /// <summary>
    /// Increments first and returns the new value, so the counter holds the last ID handed out. IDs
    /// are used up even if the caller never submits a command with them.
    /// </summary>
    public ulong ReserveRuntimeShipRequestId()
    {
        RequireRuntimeTransport();
        if (_nextShipCommandRequestId == ulong.MaxValue)
        {
            throw new OverflowException("Ship request IDs exhausted");
        }

        return ++_nextShipCommandRequestId;
    }

    /// <summary>
    /// Origin revision and origin X are taken together from the adopted publication, so that the
    /// target's position refers to one known origin. RegistryRevision stays zero here; callers that
    /// need it set it afterwards.
    /// </summary>
    public RuntimeCapturedTarget CaptureRuntimeWorldTarget(uint shipId)
    {
        RequireRuntimeTransport();
        RequirePublishedAuxiliaryCache();
        return new RuntimeCapturedTarget
        {
            Kind = (uint)RuntimeTargetKind.World,
            ShipId = shipId,
            OriginRevision = PublishedOriginRevision,
            CapturedWorldOriginX = WorldOriginX,
        };
    }

    /// <summary>
    /// Looks through the adopted identities, so an NPC missing from the current publication gives
    /// false and a default target.
    /// </summary>
    public bool TryCaptureRuntimeNpcTarget(uint npcId, out RuntimeCapturedTarget target)
    {
        target = default;
        foreach (PublishedNpcIdentity identity in AdoptedNpcIdentities)
        {
            if (identity.NpcId == npcId)
            {
                target = CaptureRuntimeWorldTarget(identity.ShipId);
                // Starts from the world target of the NPC's ship and turns it into an NPC target.
                // For this kind DefinitionHash carries the incarnation and PointA the NPC ID, so
                // those fields must be read according to Kind.
                target.Kind = (uint)RuntimeTargetKind.Npc;
                target.RegistryRevision = SnapshotInfo.ShipRegistryRevision;
                target.DefinitionHash = identity.Incarnation;
                target.PointA = npcId;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Queues nothing itself; it changes what SubmitRuntimeCommand accepts from the next call on,
    /// and stays set until it is switched off.
    /// </summary>
    public void SetRuntimeRecenterSubmissionBarrier(bool enabled) => _runtimeRecenterSubmissionBarrier = enabled;

    /// <summary>
    /// The copied count must be zero as well, as it is when a stream is inspected with an empty
    /// page.
    /// </summary>
    public static bool FullyAcknowledged(in EventStreamInfo info) => info.AcknowledgedId == info.LatestId && info.HasMore == 0 && info.CopiedCount == 0;

    /// <summary>Captures the fence once the runtime is quiet, every command is receipted and acknowledged, the adopted
    /// snapshot is the runtime's last tick and all four streams are fully acknowledged; false until then.</summary>
    public bool TryCaptureRuntimeRecenterFence(ulong quiesceSequence, out RuntimeRecenterFence fence)
    {
        RequireRuntimeTransport();
        fence = default;
        if (_runtimeDrainInProgress)
        {
            throw new InvalidOperationException("Recenter fence cannot be read inside a stream consumer");
        }

        RuntimeTransportStatus first = GetRuntimeTransportStatus();
        // Acknowledged must equal admitted, not just reach the quiesce: with quiesce 30
        // acknowledged and 31 already admitted, the capture waits. A zero quiesceSequence stands
        // for no submitted quiesce and gives false.
        if (quiesceSequence == 0 || first.State != (uint)RuntimeTransportState.Quiescent
            || _runtimeLastAcknowledgedReceipt < quiesceSequence || _runtimeLastAcknowledgedReceipt != _runtimeLastAdmittedSequence
            || first.CompletedTick != SnapshotInfo.Stamp.CompletedTick)
        {
            return false;
        }

        RequirePublishedAuxiliaryCache();
        EventStreamInfo outcomes = EventDrain.InspectRuntimeOutcomes(Streams);
        EventStreamInfo results = EventDrain.InspectRuntimeToolResults(Streams);
        EventStreamInfo receipts = InspectRuntimeReceipts();
        EventStreamInfo closures = InspectRuntimeClosures();
        if (!FullyAcknowledged(outcomes) || !FullyAcknowledged(results) || !FullyAcknowledged(receipts) || !FullyAcknowledged(closures))
        {
            return false;
        }

        // The status is read again because the four streams are inspected one after another. Equal
        // ticks and counters on both sides, such as 20 admitted and 20 completed each time, show
        // that no command was admitted or completed in between.
        RuntimeTransportStatus second = GetRuntimeTransportStatus();
        if (second.State != (uint)RuntimeTransportState.Quiescent || second.CompletedTick != first.CompletedTick
            || second.AdmittedCommands != first.AdmittedCommands || second.CompletedCommands != first.CompletedCommands
            || second.AdmittedCommands != second.CompletedCommands)
        {
            return false;
        }

        fence = new RuntimeRecenterFence(SessionId, SnapshotInfo.Stamp.SnapshotId, first.CompletedTick, PublishedSnapshotSequence, PublishedOriginRevision,
            WorldOriginX, outcomes.LatestId, results.LatestId, receipts.LatestId, closures.LatestId);
        return true;
    }

    /// <summary>
    /// Compares each fence field it relies on with the current session state and returns
    /// InvalidState without queuing anything if one has moved. The fence therefore has to be
    /// captured again after any further read or drain that changes these values.
    /// </summary>
    public Result SubmitRuntimeRecenter(uint shipId, in RuntimeRecenterFence fence, out ulong commandSequence)
    {
        RequireRuntimeTransport();
        commandSequence = 0;
        if (fence.Session != SessionId || fence.Snapshot != SnapshotInfo.Stamp.SnapshotId || fence.Publication != PublishedSnapshotSequence
            || fence.OriginRevision != PublishedOriginRevision || BitConverter.DoubleToInt64Bits(fence.OriginX) != BitConverter.DoubleToInt64Bits(WorldOriginX)
            || fence.Receipt != _runtimeLastAcknowledgedReceipt || fence.Outcome != EventDrain.LastAcknowledgedOutcomeEventId
            || fence.ToolResult != EventDrain.LastAcknowledgedToolCommandResultId || fence.Closure != _runtimeLastAcknowledgedClosure)
        {
            return Result.InvalidState;
        }

        // Unlike the plain world commands, a recenter also names the ship registry revision it was
        // built against.
        RuntimeCapturedTarget target = CaptureRuntimeWorldTarget(shipId);
        target.RegistryRevision = SnapshotInfo.ShipRegistryRevision;
        RuntimeCommand command = new() { Kind = (uint)RuntimeCommandKind.Recenter, Target = target };
        command.Payload.Rebase = new WorldRebaseCommand
        {
            StructSize = (uint)sizeof(WorldRebaseCommand),
            SchemaVersion = 1,
            TargetShipId = shipId,
            ExpectedSnapshotId = fence.Snapshot,
        };
        return SubmitRuntimeCommand(ref command, out commandSequence);
    }

    /// <summary>
    /// To be called once the publication that follows the recenter is adopted, since the rebase
    /// count and origin are compared with the published ones. The retired gesture count is stored
    /// only when all checks pass.
    /// </summary>
    public void ConfirmRuntimeRecenterPublication(in WorldRebaseState state)
    {
        RequireRuntimeTransport();
        RequirePublishedAuxiliaryCache();
        if (state.StructSize != (uint)sizeof(WorldRebaseState) || state.SchemaVersion != 1 || state.RebaseCount != PublishedOriginRevision
            || BitConverter.DoubleToInt64Bits(state.OriginX) != BitConverter.DoubleToInt64Bits(WorldOriginX) || !float.IsFinite(state.OffsetX))
        {
            throw new InvalidOperationException("Recenter receipt and adopted owned publication disagree");
        }

        RebaseRetiredGestureCount = state.RetiredGestureCount;
    }
}
