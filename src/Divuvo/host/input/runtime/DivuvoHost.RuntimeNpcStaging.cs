using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// NPC commands under the owned runtime. A command that acts on an NPC already aboard (turn it round, take it off)
// has to name one: the host gathers every NPC on the selected ship as a candidate, the one the snapshot reports
// first, then the others in id order, and when the runtime refuses one it tries the next; only when all were refused
// is the refusal logged. One operation is on its way at a time; a second request meanwhile is dropped, not queued.
// With no NPC aboard there is no candidate and nothing is staged.
public sealed partial class DivuvoHost
{
    internal const int RuntimeNpcCapacity = 16;

    /// <summary>The NPC command on its way: the candidates it may act on and the one being tried.</summary>
    internal sealed class RuntimeNpcOperation
    {
        public NpcCommand Command;

        public RuntimeCapturedTarget[] Candidates = [];

        public int Next;

        /// <summary>A placement: its one candidate is a world point, and the command names no NPC.</summary>
        public bool Spawn;

        /// <summary>A falling load (<see cref="StageRuntimeLoad"/>): its NPC id is the load word, and its answer goes to
        /// <see cref="OnRuntimeLoadAnswered"/>.</summary>
        public bool Load;

        public Divuvo.Tools.FallingLoads.WaitingLoadTap LoadTap;

        /// <summary>A rock (<see cref="StageRuntimeAsteroid"/>): its NPC id is the packed aim, and its answer goes to
        /// the asteroid under this slot; -1 for anything else.</summary>
        public int AsteroidSlot = -1;
    }

    private RuntimeNpcOperation? _runtimeNpcOperation;
    private ulong _nextNpcRequestId = 1;

    /// <summary>The NPC operation on its way, if any.</summary>
    internal RuntimeNpcOperation? RuntimeNpcInFlight => _runtimeNpcOperation;

    /// <summary>Whether one of the snapshot's NPC quads belongs to this NPC on this ship.</summary>
    internal static bool NpcIdAppearsOnShip(IDivuvoSnapshotView native, uint npcId, uint shipId) =>
        NpcIdAppearsOnShip(BodyQuads(native), npcId, shipId);

    private static ReadOnlySpan<NpcRenderQuad> BodyQuads(IDivuvoSnapshotView native)
    {
        NpcRenderQuad[] quads = native.NpcRenderQuads;
        return quads.AsSpan(0, (int)Math.Min(native.SnapshotInfo.NpcBodyQuadCount, (uint)quads.Length));
    }

    private static bool NpcIdAppearsOnShip(ReadOnlySpan<NpcRenderQuad> quads, uint npcId, uint shipId)
    {
        if (npcId >= RuntimeNpcCapacity)
        {
            return false;
        }

        int count = quads.Length;
        for (int i = 0; i < count; i++)
        {
            if (quads[i].NpcId == npcId && quads[i].ShipId == shipId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The NPC a command on this ship acts on first: the one the snapshot reports when it is aboard, else
    /// the lowest id aboard; all ones when none is.</summary>
    internal static uint GetPreferredNpcIdForShip(IDivuvoSnapshotView native, uint shipId) =>
        GetPreferredNpcIdForShip(BodyQuads(native), native.SnapshotInfo.NpcId, shipId);

    private static uint GetPreferredNpcIdForShip(ReadOnlySpan<NpcRenderQuad> quads, uint current, uint shipId)
    {
        if (NpcIdAppearsOnShip(quads, current, shipId))
        {
            return current;
        }

        for (uint id = 0; id < RuntimeNpcCapacity; id++)
        {
            if (NpcIdAppearsOnShip(quads, id, shipId))
            {
                return id;
            }
        }

        return uint.MaxValue;
    }

    /// <summary>The state of the NPC a player acts on aboard a ship. With nobody counted aboard it is Departing while
    /// a doll of that ship is still drawn (on its way off), else Empty. With someone aboard it is the snapshot's own
    /// Constrained or Free when the snapshot's NPC is the one on this ship, else Constrained: a doll aboard that the
    /// snapshot does not report on can still be turned or taken off, but not relocated as a free one.</summary>
    internal static NpcStatus GetNpcStatusForShip(ReadOnlySpan<NpcRenderQuad> quads, NpcStatus reported, uint reportedNpcId,
        uint npcsAboard, uint shipId)
    {
        if (npcsAboard == 0)
        {
            return GetPreferredNpcIdForShip(quads, reportedNpcId, shipId) < RuntimeNpcCapacity ? NpcStatus.Departing : NpcStatus.Empty;
        }

        return reported is NpcStatus.Constrained or NpcStatus.Free && NpcIdAppearsOnShip(quads, reportedNpcId, shipId)
            ? reported
            : NpcStatus.Constrained;
    }

    internal static NpcStatus GetNpcStatusForShip(IDivuvoSnapshotView? native, uint npcsAboard, uint shipId) =>
        native is null
            ? NpcStatus.Empty
            : GetNpcStatusForShip(BodyQuads(native), (NpcStatus)native.SnapshotInfo.NpcStatus, native.SnapshotInfo.NpcId, npcsAboard, shipId);

    /// <summary>The NPCs aboard in the order a command tries them: the preferred one, then the others by id.</summary>
    internal static int CollectRuntimeNpcCandidates(IDivuvoRuntimeTransport native, uint shipId, Span<uint> ids)
    {
        int count = 0;
        uint preferred = GetPreferredNpcIdForShip(native, shipId);
        if (preferred < RuntimeNpcCapacity)
        {
            ids[count++] = preferred;
        }

        for (uint id = 0; id < RuntimeNpcCapacity && count < ids.Length; id++)
        {
            if (id != preferred && NpcIdAppearsOnShip(native, id, shipId))
            {
                ids[count++] = id;
            }
        }

        return count;
    }

    /// <summary>The number of distinct NPC ids among the snapshot's body quads.</summary>
    internal static int GetAllocatedNpcCount(IDivuvoRuntimeTransport native) =>
        CountAllocatedNpcs(native.NpcRenderQuads, native.SnapshotInfo.NpcBodyQuadCount);

    /// <summary>The number of distinct NPC ids below 32 among the first <paramref name="quadCount"/> body quads.</summary>
    internal static int CountAllocatedNpcs(NpcRenderQuad[] quads, uint quadCount)
    {
        int count = (int)Math.Min(quadCount, (uint)quads.Length);
        uint mask = 0;
        for (int i = 0; i < count; i++)
        {
            mask |= quads[i].NpcId < 32 ? 1u << (int)quads[i].NpcId : 0u;
        }

        return System.Numerics.BitOperations.PopCount(mask);
    }

    /// <summary>An NPC command on the selected ship under the runtime. A placement has one candidate, the world point
    /// captured now (refused while 16 NPCs are placed); a move, turn or removal tries every NPC aboard, the preferred
    /// one first. False when nothing was staged: another NPC operation is on its way, no NPC is aboard, or the request
    /// ids ran out.</summary>
    internal bool StageRuntimeNpc(in NpcCommand request)
    {
        var type = (NpcCommandType)request.CommandType;
        if (OwnedRuntime is not { } native || _runtimeNpcOperation is not null || RuntimeWorldKeyQueued(RuntimeWorldIntent.Npc)
            || _nextNpcRequestId is 0 or ulong.MaxValue || type is < NpcCommandType.SpawnHuman or > NpcCommandType.SpawnFurniture)
        {
            return false;
        }

        uint ship = SelectedNativeShip;
        if (type is NpcCommandType.SpawnHuman or NpcCommandType.SpawnFurniture)
        {
            if (GetAllocatedNpcCount(native) >= RuntimeNpcCapacity)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_RUNTIME_NPC_SKIPPED type={type} ship={ship} reason=roster_full"));
                return false;
            }

            RuntimeCapturedTarget place = native.CaptureRuntimeWorldTarget(ship);
            return StageRuntimeNpcOperation(request with { NpcId = uint.MaxValue, TargetShipId = ship }, [place], spawn: true);
        }

        Span<uint> ids = stackalloc uint[RuntimeNpcCapacity];
        int count = CollectRuntimeNpcCandidates(native, ship, ids);
        if (count == 0)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_RUNTIME_NPC_SKIPPED type={(NpcCommandType)request.CommandType} ship={ship} reason=no_npc_aboard"));
            return false;
        }

        var candidates = new RuntimeCapturedTarget[count];
        RuntimeCapturedTarget aboard = native.CaptureRuntimeWorldTarget(ship);
        for (int i = 0; i < count; i++)
        {
            candidates[i] = aboard with { Kind = (uint)RuntimeTargetKind.Npc, PointA = ids[i] };
        }

        return StageRuntimeNpcOperation(request with { NpcId = uint.MaxValue, TargetShipId = ship }, candidates);
    }

    /// <summary>Stages a rock of the asteroid at its target under the owned runtime, as a furniture spawn whose NPC id
    /// is the packed aim; false without the runtime or while another NPC command is on its way.</summary>
    internal bool StageRuntimeAsteroid(System.Numerics.Vector2 target, uint word, int slot)
    {
        if (_ports.Runtime is not { RuntimeTransportEnabled: true } native || RuntimeWorldKeyQueued(RuntimeWorldIntent.Npc))
        {
            return false;
        }

        var command = new NpcCommand
        {
            CommandType = (uint)NpcCommandType.SpawnFurniture, NpcId = word, TargetShipId = SelectedNativeShip, WorldX = target.X, WorldY = target.Y,
        };
        return StageRuntimeNpcOperation(command, [native.CaptureRuntimeWorldTarget(SelectedNativeShip)], spawn: true, asteroidSlot: slot);
    }

    /// <summary>Starts an operation over the given candidates; false when nothing was staged.</summary>
    internal bool StageRuntimeNpcOperation(in NpcCommand command, RuntimeCapturedTarget[] candidates, bool spawn = false,
        Divuvo.Tools.FallingLoads.WaitingLoadTap? load = null, int asteroidSlot = -1)
    {
        if (_runtimeNpcOperation is not null || candidates.Length == 0 || _nextNpcRequestId is 0 or ulong.MaxValue)
        {
            return false;
        }

        var operation = new RuntimeNpcOperation
        {
            Command = command with { RequestId = _nextNpcRequestId }, Candidates = candidates, Spawn = spawn, Load = load is not null,
            LoadTap = load ?? default, AsteroidSlot = asteroidSlot,
        };
        _runtimeNpcOperation = operation;
        if (StageRuntimeNpcAttempt(operation))
        {
            return true;
        }

        _runtimeNpcOperation = null;
        return false;
    }

    /// <summary>Stages the candidate being tried: the command names its NPC.</summary>
    private bool StageRuntimeNpcAttempt(RuntimeNpcOperation operation)
    {
        RuntimeCapturedTarget target = operation.Candidates[operation.Next];
        NpcCommand command = operation.Command with
        {
            StructSize = 32, NpcId = operation.Load || operation.AsteroidSlot >= 0 ? operation.Command.NpcId : operation.Spawn ? uint.MaxValue : target.PointA,
        };
        if (TryStageRuntimeWorld(RuntimeWorldIntent.Npc, RuntimeCommandKind.Npc, DivuvoRuntimeRecords.WorldPayload(command), target,
                receipt => CompleteRuntimeNpcAttempt(operation, receipt), out _))
        {
            return true;
        }

        // With no NPC command of its own waiting, a refusal means the world's staging has no room: the player's
        // command is dropped whole (nothing of it reached the world), and the log says why nothing happened.
        if (_runtimeWorldQueue?.ContainsKey((uint)RuntimeWorldIntent.Npc) != true && _ports.Runtime is { RuntimeTransportEnabled: true })
        {
            Log.Warning("Runtime NPC intent staging is full; immutable placement was not admitted");
        }

        return false;
    }

    /// <summary>One candidate's answer: accepted ends the operation; refused tries the next candidate, and after the
    /// last one the refusal is logged and the operation ends. Nothing waits on a refused NPC command.</summary>
    private void CompleteRuntimeNpcAttempt(RuntimeNpcOperation operation, in RuntimeCommandReceipt receipt)
    {
        if (!RuntimeWorldReceiptStillOwned(receipt) || !ReferenceEquals(operation, _runtimeNpcOperation))
        {
            return;
        }

        if (DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
        {
            _runtimeNpcOperation = null;
            _nextNpcRequestId++;
            RefreshControls();
            AnsweredRuntimeNpcOperation(operation, accepted: true);
            return;
        }

        // The key is free again inside its own answer: the next candidate goes out in this same pump.
        operation.Next++;
        if (operation.Next < operation.Candidates.Length && StageRuntimeNpcAttempt(operation))
        {
            return;
        }

        _runtimeNpcOperation = null;
        DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_RUNTIME_NPC_REFUSED type={(NpcCommandType)operation.Command.CommandType} candidates={operation.Candidates.Length} tried={operation.Next}"));
        RefreshControls();
        AnsweredRuntimeNpcOperation(operation, accepted: false);
    }

    /// <summary>An operation is over: a load hears its answer, and the NPC channel is free for the next waiting load.</summary>
    private void AnsweredRuntimeNpcOperation(RuntimeNpcOperation operation, bool accepted)
    {
        if (operation.Load)
        {
            OnRuntimeLoadAnswered(accepted, operation.Command.NpcId, operation.LoadTap);
        }
        else if (operation.AsteroidSlot >= 0)
        {
            _features.Asteroid.NoteAnswer(operation.AsteroidSlot, accepted);
        }

        PumpRuntimeLoadTaps();
    }

    /// <summary>A world being replaced: its NPC operation's answers never come, and the loads waiting for it go too.</summary>
    private void ResetRuntimeNpcStaging()
    {
        _runtimeNpcOperation = null;
        _features.SentLoads.ClearWaiting();
    }
}
