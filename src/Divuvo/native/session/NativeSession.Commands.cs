/*
 * Sends tool, ship, bomb, NPC, tow and environment commands to the native library through the
 * session handle and sorts its answers into accepted, refused and failed. The usual path is
 * EnsureUsable, a struct filled with its exact size, the qzx_ call, and then Try, Check or a
 * returned Result. Listed refusals come back as a value so the caller can carry on, and other
 * errors go to Check or MakeException; tow commands instead log any result but Ok. Environment
 * changes re-read state afterwards, and a world recentre re-reads the snapshot.
 */
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Commands sent straight to a live session. Each waits for pending asynchronous ticks first and is refused once the
// runtime transport owns the session.
public sealed partial class NativeSession
{
    /// <summary>
    /// Holds the last request id handed out. It starts at 0, so the first ship command of a session
    /// gets id 1.
    /// </summary>
    private ulong _nextShipCommandRequestId;

    /// <summary>
    /// TryRecenterWorld copies this and the two counters below from the library's reply, and leaves
    /// them as they were when the request is refused or the world does not shift.
    /// </summary>
    public double WorldOriginX { get; private set; }

    public ulong WorldRebaseCount { get; private set; }

    public uint RebaseRetiredGestureCount { get; private set; }

    /// <summary>
    /// These refusals are handed back by SubmitToolCommand instead of thrown. Result.Ok is not
    /// among them, so a false answer here does not by itself mean failure.
    /// </summary>
    public static bool IsNonfatalToolCommandResult(Result result) => result is Result.InvalidState or Result.ToolNotAvailable
        or Result.ToolPhaseNotSupported or Result.ToolModifierNotSupported or Result.ToolParameterNotSupported;

    /// <summary>
    /// The size is stamped into the caller's own struct, so callers need not set it. The struct is
    /// pinned because a ref may point into the managed heap.
    /// </summary>
    public unsafe Result SubmitToolCommand(ref ToolCommand command)
    {
        EnsureUsable(allowPendingWork: false);
        command.StructSize = 96;
        Result result;
        fixed (ToolCommand* c = &command)
        {
            result = qzx_submit_tool_command(_handle, c);
        }

        return result == Result.Ok || IsNonfatalToolCommandResult(result) ? result : throw MakeException("submit native tool command", result, _handle);
    }

    /// <summary>
    /// Hands out a fresh id for each command that passes the coordinate check, so a command the
    /// library then refuses has still used up its id. Bad coordinates throw before the counter
    /// moves and leave requestId at 0.
    /// </summary>
    public unsafe Result SubmitShipCommand(ShipCommandType commandType, uint shipId, float spawnCenterX, float spawnCenterY, out ulong requestId)
    {
        EnsureUsable(allowPendingWork: false);
        requestId = 0;
        if (!float.IsFinite(spawnCenterX) || !float.IsFinite(spawnCenterY))
        {
            throw new ArgumentOutOfRangeException(nameof(spawnCenterX), "Ship command coordinates must be finite");
        }

        // Zero is kept out of the ids: in unchecked arithmetic the step after ulong.MaxValue gives
        // 0, and the second increment turns that into 1.
        _nextShipCommandRequestId++;
        if (_nextShipCommandRequestId == 0)
        {
            _nextShipCommandRequestId++;
        }

        requestId = _nextShipCommandRequestId;
        var command = new ShipCommand
        {
            StructSize = 40,
            SchemaVersion = 1,
            CommandType = commandType,
            Reserved0 = 0,
            RequestId = requestId,
            ShipId = shipId,
            Reserved1 = 0,
            SpawnCenterX = spawnCenterX,
            SpawnCenterY = spawnCenterY,
        };
        Result result = qzx_submit_ship_command(_handle, &command);
        // Ok and these five refusals go back to the caller, who must look at the value; anything
        // else throws.
        return result is Result.Ok or Result.InvalidArgument or Result.ShipNotFound or Result.ShipCapacityReached or Result.ShipCommandPending
            or Result.ShipPrimaryRequired
            ? result
            : throw MakeException("submit native ship command", result, _handle);
    }

    /// <summary>
    /// False means the wave was already consumed; other results are left to Check.
    /// </summary>
    public bool TryTriggerPlayerBigWave(uint targetShipId)
    {
        EnsureUsable(allowPendingWork: false);
        return Try("trigger player Big Wave", qzx_trigger_player_big_wave(_handle, targetShipId), static r => r == Result.WaveAlreadyConsumed);
    }

    public void DetonateRcBombs()
    {
        EnsureUsable(allowPendingWork: false);
        Check("detonate RC bombs", qzx_detonate_rc_bombs(_handle));
    }

    public void DetonateAntiMatterBombs()
    {
        EnsureUsable(allowPendingWork: false);
        Check("detonate Anti-Matter bombs", qzx_detonate_anti_matter_bombs(_handle));
    }

    public bool TryQueueDestroyAt(float worldX, float worldY, float worldRadius)
    {
        EnsureUsable(allowPendingWork: false);
        return Try("queue Destroy tool", qzx_queue_destroy_at(_handle, worldX, worldY, worldRadius), static r => r == Result.InvalidState);
    }

    public void SetPaused(bool isPaused)
    {
        EnsureUsable(allowPendingWork: false);
        Check("set pause", qzx_set_paused(_handle, isPaused ? 1u : 0u));
    }

    public void NeutralizeControlsForPause()
    {
        EnsureUsable(allowPendingWork: false);
        Check("neutralize controls for pause", qzx_neutralize_controls_for_pause(_handle));
    }

    /// <summary>
    /// Stamps the size into the caller's struct. InvalidState and UnsupportedCapability give false;
    /// other results go through Check.
    /// </summary>
    public unsafe bool TrySubmitNpcCommand(ref NpcCommand command)
    {
        EnsureUsable(allowPendingWork: false);
        command.StructSize = 32;
        Result result;
        fixed (NpcCommand* c = &command)
        {
            result = qzx_submit_npc_command(_handle, c);
        }

        return Try("submit NPC command", result, static r => r is Result.InvalidState or Result.UnsupportedCapability);
    }

    /// <summary>
    /// Every result other than Ok becomes a warning and false, so the log line, with its action and
    /// result, is where the reason for a refusal can be found.
    /// </summary>
    public unsafe bool TrySubmitTowCommand(ref TowCommand command)
    {
        EnsureUsable(allowPendingWork: false);
        command.StructSize = 96;
        command.SchemaVersion = 1;
        Result result;
        fixed (TowCommand* c = &command)
        {
            result = qzx_submit_tow_command(_handle, c);
        }

        if (result == Result.Ok)
        {
            return true;
        }

        Log.Warning("DIVUVO_MVP_TOW_REFUSED action=" + command.Action.ToString(Inv) + " result=" + result);
        return false;
    }

    public unsafe bool TrySubmitStormCommand(ref StormCommand command)
    {
        EnsureUsable(allowPendingWork: false);
        command.StructSize = 24;
        Result result;
        fixed (StormCommand* c = &command)
        {
            result = qzx_submit_storm_command(_handle, c);
        }

        // A refusal such as EnvironmentRevisionMismatch means the state held here may be out of
        // date, so it is refreshed before the caller gets false and can try again.
        if (result is Result.InvalidState or Result.EnvironmentPaused or Result.EnvironmentCommandPending or Result.EnvironmentEventActive
            or Result.EnvironmentRevisionMismatch)
        {
            RefreshEnvironmentStateAfterCommand();
            return false;
        }

        Check("submit storm command", result);
        return true;
    }

    /// <summary>Re-reads and re-validates the environment state after an environment command.</summary>
    partial void RefreshEnvironmentStateAfterCommand();

    /// <summary>
    /// Returns true only when the world really moved, with the shift in offsetX; on false offsetX
    /// is 0.
    /// </summary>
    public unsafe bool TryRecenterWorld(uint shipId, out float offsetX)
    {
        EnsureUsable(allowPendingWork: false);
        offsetX = 0;
        // The request names the snapshot this side last read, which ties the shift to the
        // positions the caller was looking at.
        var command = new WorldRebaseCommand
        {
            StructSize = 24,
            SchemaVersion = 1,
            TargetShipId = shipId,
            Reserved = 0,
            ExpectedSnapshotId = SnapshotInfo.Stamp.SnapshotId,
        };
        var state = new WorldRebaseState { StructSize = 32 };
        Result result = qzx_recenter_world(_handle, &command, &state);
        if (result is Result.InvalidState or Result.ShipNotFound)
        {
            return false;
        }

        Check("recenter ocean", result);
        // An Ok answer with no shift counts as nothing done: origin and counters keep their values
        // and no snapshot is read.
        if (state.OffsetX == 0)
        {
            return false;
        }

        offsetX = state.OffsetX;
        WorldOriginX = state.OriginX;
        WorldRebaseCount = state.RebaseCount;
        RebaseRetiredGestureCount = state.RetiredGestureCount;
        // The held snapshot was read before the shift, so it is read again before the caller can
        // mix old coordinates with the new origin.
        ReadCoherentSnapshot();
        return true;
    }

    /// <summary>
    /// Rewrites part of the caller's environment struct in place: size, schema, preset, automatic
    /// events, revision and the reserved field. The other values pass through unchanged. False
    /// means one of the four environment refusals.
    /// </summary>
    public unsafe bool TrySetWorldExperienceConfig(ref EnvironmentConfig environment, float bedDepth, bool rising)
    {
        EnsureUsable(allowPendingWork: false);
        environment.StructSize = 64;
        environment.SchemaVersion = 2;
        environment.Preset = 4;
        // Only the three automatic-event bits are cleared and other flags survive. Their intervals
        // are zeroed too, so neither the flags nor the timings ask for automatic events.
        environment.Flags &= ~(uint)(EnvironmentFlags.AutoRogueWave | EnvironmentFlags.AutoTsunami | EnvironmentFlags.AutoStorm);
        environment.RogueWaveInterval = 0;
        environment.TsunamiInterval = 0;
        environment.StormInterval = 0;
        // Replaces any revision the caller supplied, since the library can refuse a change with
        // EnvironmentRevisionMismatch.
        environment.ExpectedRevision = CurrentEnvironmentRevision();
        environment.Reserved = 0;
        // The environment is copied by value here, so edits to it must come before this point.
        // Flags is 1 normally and 3 when rising, which adds the second bit.
        var config = new WorldExperienceConfig
        {
            StructSize = 80,
            SchemaVersion = 1,
            Environment = environment,
            BedDepth = bedDepth,
            Flags = rising ? 3u : 1u,
        };
        Result result = qzx_set_world_experience_config(_handle, &config);
        bool refused = result is Result.EnvironmentPaused or Result.EnvironmentCommandPending or Result.EnvironmentEventActive
            or Result.EnvironmentRevisionMismatch;
        // Check comes before the refresh, so an error it throws skips the refresh below; success
        // and the four refusals both reach it.
        if (!refused)
        {
            Check("start living ocean", result);
            RequireFullSettingsRefresh();
        }

        RefreshEnvironmentStateAfterCommand();
        return !refused;
    }

    // The environment revision the next change must name; the environment catalogue keeps the latest state, the last
    // coherent read is the fallback.
    private ulong CurrentEnvironmentRevision()
    {
        ulong revision = _snapshotEnvironmentState.Revision;
        ReadCurrentEnvironmentRevision(ref revision);
        return revision;
    }

    /// <summary>
    /// Receives the fallback by reference, so an implementation that leaves the value alone keeps
    /// the revision of the last coherent read.
    /// </summary>
    partial void ReadCurrentEnvironmentRevision(ref ulong revision);

    /// <summary>
    /// The caller chooses side, height and distance, while the duration is fixed at 0.65 seconds.
    /// </summary>
    public unsafe bool TryTriggerExperienceWave(uint shipId, int side, float height, float distance)
    {
        EnsureUsable(allowPendingWork: false);
        var command = new ExperienceWaveCommand
        {
            StructSize = 32,
            SchemaVersion = 1,
            TargetShipId = shipId,
            Side = side,
            Height = height,
            Distance = distance,
            DurationSeconds = 0.65f,
            Reserved = 0,
        };
        return Try("trigger living ocean wave", qzx_trigger_experience_wave(_handle, &command),
            static r => r is Result.InvalidState or Result.WaveAlreadyConsumed or Result.ShipNotFound);
    }

    /// <summary>
    /// Tries the requested side first and, on InvalidArgument only, the mirrored side once: side 1
    /// is retried as -1. If both are rejected, InvalidArgument is among the declined results and
    /// the caller gets false.
    /// </summary>
    public unsafe bool TryTriggerExperienceTsunami(uint shipId, int side, float distance)
    {
        EnsureUsable(allowPendingWork: false);
        var command = new ExperienceTsunamiCommand
        {
            StructSize = 24,
            SchemaVersion = 1,
            TargetShipId = shipId,
            Side = side,
            Distance = distance,
            Reserved = 0,
        };
        Result result = qzx_trigger_experience_tsunami(_handle, &command);
        if (result == Result.InvalidArgument)
        {
            command.Side = -side;
            result = qzx_trigger_experience_tsunami(_handle, &command);
        }

        return Try("trigger source tsunami near ship", result, static r => r is Result.InvalidArgument or Result.InvalidState
            or Result.WaveAlreadyConsumed or Result.ShipNotFound or Result.EnvironmentPaused or Result.EnvironmentCommandPending
            or Result.EnvironmentEventActive or Result.EnvironmentRevisionMismatch);
    }

    /// <summary>
    /// The native call has already run when its result arrives here. The declined test comes before
    /// Check, so it must not match Ok, or a success would be reported as false.
    /// </summary>
    private bool Try(string operation, Result result, Func<Result, bool> declined)
    {
        if (declined(result))
        {
            return false;
        }

        Check(operation, result);
        return true;
    }
}
