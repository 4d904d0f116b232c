using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tools.FallingLoads;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Falling loads under the owned runtime. A load enters the world as an NPC command of its own, a furniture spawn
// whose NPC id carries the load word, so it takes its turn with the other NPC commands: one is on its way at a time,
// and a load falls (the host flies it and crushes the hull with it) once the world has taken it. Taps that come
// while a load or another NPC command is on its way wait in the order they came, at most sixteen; one more is lost
// and the log says so. The helicopter's parcels do not wait: the helicopter keeps flying one until the world is free.
public sealed partial class DivuvoHost
{
    /// <summary>The falling loads' way into the world: staged under the owned runtime (waiting behind the loads the
    /// world has not taken yet when <paramref name="mayWait"/>), else straight down.</summary>
    private DivuvoLoadStaging StageFallingLoad(WaitingLoadTap load, bool mayWait)
    {
        if (_ports.Runtime is not { RuntimeTransportEnabled: true } native)
        {
            return DivuvoLoadStaging.Direct;
        }

        return StageRuntimeLoad(load.World, native.CaptureRuntimeWorldTarget(SelectedNativeShip), load, mayWait);
    }

    /// <summary>Stages a falling load at a world point, or puts the tap behind the ones waiting while an NPC
    /// operation or an NPC command is on its way. Nothing while the NPC request ids are used up.</summary>
    internal DivuvoLoadStaging StageRuntimeLoad(Vector2 world, in RuntimeCapturedTarget target, WaitingLoadTap load, bool mayWait = true)
    {
        if (_nextNpcRequestId is 0 or ulong.MaxValue)
        {
            return DivuvoLoadStaging.Lost;
        }

        load.World = world;
        load.Target = target;
        DivuvoSentLoads loads = _features.SentLoads;
        if (loads.WaitingCount == 0 && TryStageRuntimeLoadOperation(load))
        {
            return DivuvoLoadStaging.Staged;
        }

        if (!mayWait)
        {
            return DivuvoLoadStaging.Busy;
        }

        if (loads.TryWait(load))
        {
            return DivuvoLoadStaging.Waiting;
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_LOAD_TAP_LOST waiting={DivuvoSentLoads.WaitingCapacity} lost_total={loads.LostTaps}"));
        return DivuvoLoadStaging.Lost;
    }

    private bool TryStageRuntimeLoadOperation(in WaitingLoadTap load)
    {
        if (_runtimeNpcOperation is not null || RuntimeWorldKeyQueued(RuntimeWorldIntent.Npc))
        {
            return false;
        }

        var command = new NpcCommand
        {
            CommandType = (uint)NpcCommandType.SpawnFurniture,
            NpcId = load.Word,
            TargetShipId = SelectedNativeShip,
            WorldX = load.World.X,
            WorldY = load.World.Y,
        };
        return StageRuntimeNpcOperation(command, [load.Target], spawn: true, load: load);
    }

    /// <summary>The oldest waiting load goes once nothing of the NPC channel is on its way.</summary>
    private void PumpRuntimeLoadTaps()
    {
        DivuvoSentLoads loads = _features.SentLoads;
        if (_ports.Runtime is not { RuntimeTransportEnabled: true } || !loads.TryPeekWaiting(out WaitingLoadTap load))
        {
            return;
        }

        if (TryStageRuntimeLoadOperation(load))
        {
            loads.DropOldestWaiting();
        }
    }

    /// <summary>The world's answer to a load: taken, it falls from where it was aimed, moved by any recentring since;
    /// refused, it is counted and nothing falls. Then the next waiting load goes.</summary>
    private void OnRuntimeLoadAnswered(bool accepted, uint npcId, WaitingLoadTap load)
    {
        _features.SentLoads.NoteAnswer(accepted);
        if (accepted && _ports.Runtime is { } native)
        {
            load.World.X += (float)(load.Target.CapturedWorldOriginX - native.WorldOriginX);
            _features.FallingLoads.Release(load);
        }
        else if (!accepted)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_LOAD_REFUSED word={npcId} refused_total={_features.SentLoads.Refused}"));
        }
    }
}
