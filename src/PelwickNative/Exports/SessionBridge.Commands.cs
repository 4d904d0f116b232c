/*
 * Carries out native calls against a running session: tool, ship, NPC, tow and storm commands,
 * bomb detonation, world changes, event streams and attachments. The public methods here first use
 * TryLink to get the owner's SessionLink, then check the command, then hand the work to the link
 * or its simulation core. Most refusals go through owner.Fail, which takes a result code and a
 * message that starts with the export's name. Bomb and attachment changes end with Step(0)
 * followed by AfterPublish, in that order, and these are not run while an asynchronous batch is
 * pending. The event calls also work without a link, where EmptyStream answers for a stream that
 * has nothing in it.
 */
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal static unsafe partial class SessionBridge
{
    /// <summary>
    /// Passed to Detonate for trigger and foam bombs as it stands, and doubled to 6 for void bombs,
    /// so a change here alters both detonation calls.
    /// </summary>
    private const float BombRadius = 3f;

    /// <summary>
    /// Checks the phase and numbers first, then the pause, then lets the link decide. A malformed
    /// command sent to a paused world is therefore reported as InvalidArgument, not InvalidState.
    /// </summary>
    public static Result SubmitToolCommand(ExportSession owner, ToolCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_submit_tool_command), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // Works on a local copy, so the values that pass the checks are the same ones handed to
        // SubmitTool, even if the caller's memory changes in between.
        ToolCommand c = *command;
        // IsFinite turns away NaN and both infinities, which would otherwise get past ordinary
        // range comparisons later on.
        if (c.Phase > (uint)ToolPhase.Cancel || !float.IsFinite(c.WorldX) || !float.IsFinite(c.WorldY) || !float.IsFinite(c.Radius) || !float.IsFinite(c.Strength))
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_submit_tool_command) + ": phase or position is invalid");
        }

        if (link.Paused)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_submit_tool_command) + ": the world is paused");
        }

        // The reason text is only used when the result is not Ok; the link's own result code is
        // passed on unchanged.
        Result result = link.SubmitTool(c, out string reason);
        return result == Result.Ok ? Result.Ok : owner.Fail(result, nameof(NativeExports.qzx_submit_tool_command) + ": " + reason);
    }

    /// <summary>
    /// Adds or removes the secondary ship. The command acts on the core directly instead of being
    /// queued, so Ok means the change was accepted by the time the call returns.
    /// </summary>
    public static Result SubmitShipCommand(ExportSession owner, ShipCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_submit_ship_command), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // These checks run before the command type is looked at, so a removal also needs a finite
        // spawn centre and a request id other than 0. A RemoveSecondary with NaN in SpawnCenterX
        // is refused as malformed.
        if (command->SchemaVersion != 1 || !float.IsFinite(command->SpawnCenterX) || !float.IsFinite(command->SpawnCenterY) || command->RequestId == 0)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_submit_ship_command) + ": the command is malformed");
        }

        // The ship set must not change under a running batch, so both adding and removing are
        // refused until it ends.
        if (link.Core.AsyncPending)
        {
            return owner.Fail(Result.ShipCommandPending, nameof(NativeExports.qzx_submit_ship_command) + ": an asynchronous batch is running");
        }

        switch (command->CommandType)
        {
            case ShipCommandType.AddSecondary:
                // Tested before the launch, so that a false from AddSecondaryShip can be reported
                // as an unusable position and not as a full world.
                if (link.Core.SecondaryShip is not null)
                {
                    return owner.Fail(Result.ShipCapacityReached, nameof(NativeExports.qzx_submit_ship_command) + ": two ships are afloat already");
                }

                return link.Core.AddSecondaryShip(command->SpawnCenterX)
                    ? Result.Ok
                    : owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_submit_ship_command) + ": a ship cannot be launched at " + command->SpawnCenterX);
            case ShipCommandType.RemoveSecondary:
                // No lookup is made beforehand: a false from the removal is itself the sign that
                // no secondary ship exists.
                return link.Core.RemoveSecondaryShip()
                    ? Result.Ok
                    : owner.Fail(Result.ShipNotFound, nameof(NativeExports.qzx_submit_ship_command) + ": there is no secondary ship");
            default:
                return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_submit_ship_command) + ": unknown command type");
        }
    }

    /// <summary>
    /// Makes no check of its own on the command's fields. Npcs.Submit gets a copy of the command
    /// plus ShipById as a lookup, and supplies both the result code and the reason text.
    /// </summary>
    public static Result SubmitNpcCommand(ExportSession owner, NpcCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_submit_npc_command), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        SimulationCore core = link.Core;
        Result result = core.Npcs.Submit(*command, core.ShipById, out string reason);
        return result == Result.Ok ? Result.Ok : owner.Fail(result, nameof(NativeExports.qzx_submit_npc_command) + ": " + reason);
    }

    /// <summary>
    /// Checks the schema, then the pause, then passes a copy to the core. SubmitTow gives only true
    /// or false with a reason, so whatever it refuses reaches the caller as InvalidArgument and the
    /// text tells the cases apart.
    /// </summary>
    public static Result SubmitTowCommand(ExportSession owner, TowCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_submit_tow_command), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        if (command->SchemaVersion != 1)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_submit_tow_command) + ": schema " + command->SchemaVersion + " is not 1");
        }

        if (link.Paused)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_submit_tow_command) + ": the world is paused");
        }

        return link.Core.SubmitTow(*command, out string reason)
            ? Result.Ok
            : owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_submit_tow_command) + ": " + reason);
    }

    /// <summary>
    /// Starts a storm under the caller's request id. The core answers with a plain bool, and false
    /// is reported as a storm already running, so any new ground for refusal in StartStorm would
    /// need its own code here.
    /// </summary>
    public static Result SubmitStormCommand(ExportSession owner, StormCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_submit_storm_command), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // Type 1 is the only command accepted, and a request id of 0 is refused.
        if (command->CommandType != 1 || command->RequestId == 0)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_submit_storm_command) + ": the command is malformed");
        }

        if (link.Paused)
        {
            return owner.Fail(Result.EnvironmentPaused, nameof(NativeExports.qzx_submit_storm_command) + ": the world is paused");
        }

        return link.Core.StartStorm(command->RequestId)
            ? Result.Ok
            : owner.Fail(Result.EnvironmentEventActive, nameof(NativeExports.qzx_submit_storm_command) + ": a storm is already running");
    }

    /// <summary>
    /// Queues the destruction and does not step the core, so Ok says that the command was accepted,
    /// not that anything has been destroyed yet.
    /// </summary>
    public static Result QueueDestroyAt(ExportSession owner, float worldX, float worldY, float worldRadius)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_queue_destroy_at), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The finiteness tests are needed beside the sign test: NaN <= 0 is false, and positive
        // infinity is greater than 0, so either would slip past worldRadius <= 0 alone.
        if (!float.IsFinite(worldX) || !float.IsFinite(worldY) || !float.IsFinite(worldRadius) || worldRadius <= 0)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_queue_destroy_at) + ": the position or radius is invalid");
        }

        link.Core.Enqueue(SimulationCommand.DestroyWithin(worldX, worldY, worldRadius));
        return Result.Ok;
    }

    /// <summary>
    /// Sets off both kinds in one call and returns Ok even when there was nothing to fire.
    /// </summary>
    public static Result DetonateRcBombs(ExportSession owner)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_detonate_rc_bombs), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The remote bombs are the trigger bombs and the foam bombs.
        int fired = link.Detonate(AttachmentGadgetType.TriggerBomb, BombRadius) + link.Detonate(AttachmentGadgetType.FoamBomb, BombRadius);
        // The two counts are summed so that one publish covers both kinds: 2 trigger bombs and 1
        // foam bomb give 3 and a single Step(0). With a count of 0 no new snapshot is made. While
        // a batch is pending the bombs have still been detonated, but the step is left out.
        if (fired > 0 && !link.Core.AsyncPending)
        {
            link.Core.Step(0);
            link.AfterPublish();
        }

        return Result.Ok;
    }

    /// <summary>
    /// Same pattern as DetonateRcBombs, for void bombs at twice the radius. Detonate runs first in
    /// the condition, so the bombs go off whether or not a batch is pending; only the publish
    /// depends on that.
    /// </summary>
    public static Result DetonateAntiMatterBombs(ExportSession owner)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_detonate_anti_matter_bombs), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        if (link.Detonate(AttachmentGadgetType.VoidBomb, BombRadius * 2f) > 0 && !link.Core.AsyncPending)
        {
            link.Core.Step(0);
            link.AfterPublish();
        }

        return Result.Ok;
    }

    /// <summary>
    /// Recentres the world on a ship and fills the caller's state record. The caller must set
    /// StructSize to 32 in that record before the call, since it is read as well as written.
    /// </summary>
    public static Result RecenterWorld(ExportSession owner, WorldRebaseCommand* command, WorldRebaseState* state)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_recenter_world), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The null test has to stand before the StructSize test, because || stops at the first
        // true operand and so the null pointer is never read.
        if (command->SchemaVersion != 1 || state == null || state->StructSize != 32)
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_recenter_world) + ": the command or state record is malformed");
        }

        // Comes before the snapshot check, so a command with both an unknown ship and an old
        // snapshot id gets ShipNotFound.
        if (link.Core.ShipById(command->TargetShipId) is null)
        {
            return owner.Fail(Result.ShipNotFound, nameof(NativeExports.qzx_recenter_world) + ": ship " + command->TargetShipId + " is not in the world");
        }

        // The caller must have decided on the basis of the current snapshot; an older id is
        // refused through Stale, before anything moves.
        if (!link.IsCurrent(command->ExpectedSnapshotId))
        {
            return Stale(owner, nameof(NativeExports.qzx_recenter_world), command->ExpectedSnapshotId, link);
        }

        if (link.Core.AsyncPending)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_recenter_world) + ": an asynchronous batch is running");
        }

        // Recenter writes straight into the caller's record through the out argument, and its
        // result code is returned as it comes.
        return link.Recenter(command->TargetShipId, out *state);
    }

    /// <summary>
    /// Applies an environment config and a sea depth together. All the checks come before the first
    /// change, so a refused config leaves both the environment and the depth setting as they were.
    /// </summary>
    public static Result SetWorldExperienceConfig(ExportSession owner, WorldExperienceConfig* config)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_set_world_experience_config), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        EnvironmentConfig environment = config->Environment;
        // Flags may be 1 or 3 and nothing else, so 0 and 2 are refused. BedDepth is only tested
        // for being finite here.
        if (config->SchemaVersion != 1 || config->Flags is not (1 or 3) || !float.IsFinite(config->BedDepth))
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_set_world_experience_config) + ": the config is malformed");
        }

        // Guards against overwriting a newer environment. A caller that read revision 4 and sends
        // its config after the state has moved to 5 is refused, and has to read the state again.
        if (environment.ExpectedRevision != owner.Environment.State.Revision)
        {
            return owner.Fail(Result.EnvironmentRevisionMismatch, nameof(NativeExports.qzx_set_world_experience_config) + ": the environment moved on");
        }

        if (!SessionEnvironment.IsAllowed(environment))
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_set_world_experience_config) + ": the environment config is outside the allowlist");
        }

        // The owner's environment is changed first and pushed to the link afterwards; pushing
        // first would send the old values. The settings and PushPhysics below keep the same order.
        // Both changes are stamped with the core's completed tick.
        owner.Environment.ApplyConfig(environment, link.Core.CompletedTick);
        link.PushEnvironment();
        // The world's sea is as deep as it says.
        owner.Settings.Follow(SettingId.BedDepth, config->BedDepth, link.Core.CompletedTick);
        link.PushPhysics();
        return Result.Ok;
    }

    /// <summary>
    /// Turns the core's outcome into a result code. Only Started and NoShip are matched by name;
    /// anything else falls to the last arm and is reported as a wave already running.
    /// </summary>
    public static Result TriggerExperienceWave(ExportSession owner, ExperienceWaveCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_trigger_experience_wave), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        return link.Core.TriggerExperienceWave(command->TargetShipId, command->Side, command->Height, command->Distance) switch
        {
            SimulationCore.AimedWaveOutcome.Started => Result.Ok,
            SimulationCore.AimedWaveOutcome.NoShip => owner.Fail(Result.ShipNotFound,
                nameof(NativeExports.qzx_trigger_experience_wave) + ": ship " + command->TargetShipId + " is not in the world"),
            _ => owner.Fail(Result.WaveAlreadyConsumed, nameof(NativeExports.qzx_trigger_experience_wave) + ": a wave is already running"),
        };
    }

    /// <summary>
    /// Like TriggerExperienceWave, but refused while the world is paused, and with a separate
    /// outcome for a start point outside the world.
    /// </summary>
    public static Result TriggerExperienceTsunami(ExportSession owner, ExperienceTsunamiCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_trigger_experience_tsunami), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        if (link.Paused)
        {
            return owner.Fail(Result.EnvironmentPaused, nameof(NativeExports.qzx_trigger_experience_tsunami) + ": the world is paused");
        }

        // DoesNotFit is blamed on the caller's distance and side. An outcome without its own arm
        // would be reported as a tsunami already running, so a new one needs an arm here.
        return link.Core.TriggerExperienceTsunami(command->TargetShipId, command->Side, command->Distance) switch
        {
            SimulationCore.AimedWaveOutcome.Started => Result.Ok,
            SimulationCore.AimedWaveOutcome.NoShip => owner.Fail(Result.ShipNotFound,
                nameof(NativeExports.qzx_trigger_experience_tsunami) + ": ship " + command->TargetShipId + " is not in the world"),
            SimulationCore.AimedWaveOutcome.DoesNotFit => owner.Fail(Result.InvalidArgument,
                nameof(NativeExports.qzx_trigger_experience_tsunami) + ": a tsunami " + command->Distance + " m off that side would start outside the world"),
            _ => owner.Fail(Result.EnvironmentEventActive, nameof(NativeExports.qzx_trigger_experience_tsunami) + ": a tsunami is already running"),
        };
    }

    // Events: the session's two streams, kept by its tool engine.
    public static Result CopyOutcomeEvents(ExportSession owner, ulong expectedSessionId, ulong afterEventId, OutcomeEvent* output, uint capacity, EventStreamInfo* info) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_outcome_events), out SessionLink link, out _)
            ? CopyStream(owner, nameof(NativeExports.qzx_copy_outcome_events), link.Events.Outcomes, expectedSessionId, afterEventId, new Span<OutcomeEvent>(output, (int)capacity), info)
            : EmptyStream(owner, nameof(NativeExports.qzx_copy_outcome_events), expectedSessionId, afterEventId, info, ref owner.OutcomeAcknowledgedId, acknowledge: false);

    /// <summary>
    /// Without a link the refusal from TryLink is dropped and EmptyStream answers instead, so
    /// acknowledging is possible before anything has been published. It works on the owner's own
    /// outcome mark, passed by reference.
    /// </summary>
    public static Result AckOutcomeEvents(ExportSession owner, ulong expectedSessionId, ulong throughEventId, EventStreamInfo* info) =>
        TryLink(owner, nameof(NativeExports.qzx_ack_outcome_events), out SessionLink link, out _)
            ? AckStream(owner, nameof(NativeExports.qzx_ack_outcome_events), link.Events.Outcomes, expectedSessionId, throughEventId, info)
            : EmptyStream(owner, nameof(NativeExports.qzx_ack_outcome_events), expectedSessionId, throughEventId, info, ref owner.OutcomeAcknowledgedId, acknowledge: true);

    /// <summary>
    /// Tool results are a separate stream from outcomes, with their own ids and their own
    /// acknowledged mark in the owner, so a cursor from one must not be used with the other.
    /// </summary>
    public static Result CopyToolCommandResults(ExportSession owner, ulong expectedSessionId, ulong afterResultId, ToolCommandResult* output, uint capacity, EventStreamInfo* info) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_tool_command_results), out SessionLink link, out _)
            ? CopyStream(owner, nameof(NativeExports.qzx_copy_tool_command_results), link.Events.Results, expectedSessionId, afterResultId, new Span<ToolCommandResult>(output, (int)capacity), info)
            : EmptyStream(owner, nameof(NativeExports.qzx_copy_tool_command_results), expectedSessionId, afterResultId, info, ref owner.ToolResultAcknowledgedId, acknowledge: false);

    public static Result AckToolCommandResults(ExportSession owner, ulong expectedSessionId, ulong throughResultId, EventStreamInfo* info) =>
        TryLink(owner, nameof(NativeExports.qzx_ack_tool_command_results), out SessionLink link, out _)
            ? AckStream(owner, nameof(NativeExports.qzx_ack_tool_command_results), link.Events.Results, expectedSessionId, throughResultId, info)
            : EmptyStream(owner, nameof(NativeExports.qzx_ack_tool_command_results), expectedSessionId, throughResultId, info, ref owner.ToolResultAcknowledgedId, acknowledge: true);

    /// <summary>
    /// Shared by both event streams. Copies events after the given cursor into the caller's buffer
    /// and writes info only on success, so a failed call leaves the info record untouched.
    /// </summary>
    private static Result CopyStream<T>(ExportSession owner, string function, Simulation.Events.RetainedEventStream<T> stream, ulong expectedSessionId,
        ulong afterId, Span<T> output, EventStreamInfo* info)
        where T : unmanaged
    {
        if (expectedSessionId != owner.SessionId)
        {
            return owner.Fail(Result.StreamSessionMismatch, function + ": session " + expectedSessionId + " is not this session");
        }

        // Fails when the cursor lies outside what the stream still holds. The message gives the
        // acknowledged and latest ids, which tell the caller where it may resume.
        if (!stream.TryCopy(owner.SessionId, afterId, output, out EventStreamInfo value))
        {
            return owner.Fail(Result.StreamCursorTooOld, function + ": cursor " + afterId + " is outside the retained range "
                + stream.AcknowledgedId + ".." + stream.LatestId);
        }

        *info = value;
        return Result.Ok;
    }

    /// <summary>
    /// Moves the stream's acknowledged mark through the given id. As in CopyStream, info is written
    /// only when the call succeeds.
    /// </summary>
    private static Result AckStream<T>(ExportSession owner, string function, Simulation.Events.RetainedEventStream<T> stream, ulong expectedSessionId,
        ulong throughId, EventStreamInfo* info)
        where T : unmanaged
    {
        if (expectedSessionId != owner.SessionId)
        {
            return owner.Fail(Result.StreamSessionMismatch, function + ": session " + expectedSessionId + " is not this session");
        }

        // On failure the message names the acknowledged and latest ids as the bounds: with 10
        // acknowledged and 14 the latest, an id of 20 is refused as outside 10..14.
        if (!stream.TryAcknowledge(owner.SessionId, throughId, out EventStreamInfo value))
        {
            return owner.Fail(Result.StreamAckOutOfRange, function + ": " + throughId + " is outside " + stream.AcknowledgedId + ".." + stream.LatestId);
        }

        *info = value;
        return Result.Ok;
    }

    /// <summary>
    /// Stands in for a stream when there is no link, for both copying and acknowledging. The info
    /// record it writes carries the session id and the acknowledged mark; the fields not set in the
    /// initializer are zero.
    /// </summary>
    private static Result EmptyStream(ExportSession owner, string function, ulong expectedSessionId, ulong id, EventStreamInfo* info,
        ref ulong acknowledged, bool acknowledge)
    {
        if (expectedSessionId != owner.SessionId)
        {
            return owner.Fail(Result.InvalidArgument, function + ": session " + expectedSessionId + " is not this session");
        }

        // Nothing has been published yet, so 0 is the only cursor or acknowledgement that makes
        // sense; an id of 5 is refused.
        if (id != 0)
        {
            return owner.Fail(Result.InvalidArgument, function + ": event " + id + " was never published");
        }

        // The id is known to be 0 at this point, so an acknowledgement sets the owner's mark to 0,
        // while a copy only reports the mark it finds.
        if (acknowledge)
        {
            acknowledged = id;
        }

        *info = new EventStreamInfo
        {
            StructSize = 72,
            SchemaVersion = 1,
            SessionId = owner.SessionId,
            AcknowledgedId = acknowledged,
        };
        return Result.Ok;
    }

    // Attachments.

    public static Result SessionGetAttachmentsSnapshot(ExportSession owner, ulong expectedSnapshotId, AttachmentInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_session_get_attachments_snapshot), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // Count is the number of attachments now and Capacity the fixed upper limit. Value takes
        // the finished record together with the caller's expected snapshot id and decides the
        // result.
        var value = new AttachmentInfo
        {
            StructSize = 48,
            SchemaVersion = 2,
            Stamp = link.Stamp,
            Count = (uint)link.AttachmentCount,
            Capacity = SessionLink.AttachmentCapacity,
        };
        return Value(owner, nameof(NativeExports.qzx_session_get_attachments_snapshot), expectedSnapshotId, value, info);
    }

    /// <summary>
    /// Meant to be called twice: once with a null output to learn the count, then with a buffer of
    /// that size. Both calls name the snapshot, so a list that changed in between is refused
    /// instead of being copied into a buffer sized for the old one.
    /// </summary>
    public static Result SessionCopyAttachments(ExportSession owner, ulong expectedSnapshotId, AttachmentState* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_session_copy_attachments), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *required = 0;
        // The count was set to 0 just above, so a stale call reports 0 and not a number from
        // another snapshot.
        if (!link.IsCurrent(expectedSnapshotId))
        {
            return Stale(owner, nameof(NativeExports.qzx_session_copy_attachments), expectedSnapshotId, link);
        }

        int n = link.AttachmentCount;
        *required = (uint)n;
        if (output == null)
        {
            return Result.Ok;
        }

        // Checked before any element is written, so the copy is all or nothing. With 5 attachments
        // and room for 3, the caller gets BufferTooSmall, an untouched buffer and a required count
        // of 5.
        if (capacity < n)
        {
            return owner.Fail(Result.BufferTooSmall, nameof(NativeExports.qzx_session_copy_attachments) + ": " + n + " attachments do not fit " + capacity);
        }

        for (int i = 0; i < n; i++)
        {
            output[i] = link.GetAttachmentState(i);
        }

        return Result.Ok;
    }

    /// <summary>
    /// Reads one attachment's configuration by its handle, a slot with a generation. The value goes
    /// to a local first, so the caller's record changes only on success.
    /// </summary>
    public static Result SessionGetAttachmentConfig(ExportSession owner, AttachmentHandle* attachment, AttachmentConfigurationState* state)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_session_get_attachment_config), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        Result result = link.ReadAttachmentConfiguration(*attachment, out AttachmentConfigurationState value);
        if (result != Result.Ok)
        {
            return owner.Fail(result, nameof(NativeExports.qzx_session_get_attachment_config) + ": attachment " + attachment->Slot + "/" + attachment->Generation + " is not available");
        }

        *state = value;
        return Result.Ok;
    }

    /// <summary>
    /// Changes an attachment's blast force scale and publishes the result before returning, so the
    /// caller can see it in the next snapshot it reads.
    /// </summary>
    public static Result SessionConfigureAttachment(ExportSession owner, AttachmentConfigureCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_session_configure_attachment), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // Must come before the change: the method ends with Step(0), which may not run beside a
        // batch. Unlike the bomb calls, this one refuses outright instead of skipping the publish.
        if (link.Core.AsyncPending)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_session_configure_attachment) + ": an asynchronous batch is running");
        }

        Result result = link.ConfigureAttachment(command->Handle, command->BlastForceScale);
        if (result != Result.Ok)
        {
            return owner.Fail(result, nameof(NativeExports.qzx_session_configure_attachment) + ": the attachment cannot take that change");
        }

        // The change is part of the next snapshot, published at once without a tick.
        link.Core.Step(0);
        // Has to follow Step(0), as it does the link's work for the snapshot just published.
        link.AfterPublish();
        return Result.Ok;
    }

    /// <summary>
    /// Follows the same course as SessionConfigureAttachment: refuse during a batch, make the
    /// change, then publish.
    /// </summary>
    public static Result SessionRemoveAttachment(ExportSession owner, AttachmentRemoveCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_session_remove_attachment), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        if (link.Core.AsyncPending)
        {
            return owner.Fail(Result.InvalidState, nameof(NativeExports.qzx_session_remove_attachment) + ": an asynchronous batch is running");
        }

        Result result = link.RemoveAttachment(command->Handle);
        // Returning here skips the step, so a refused removal publishes no new snapshot and the
        // snapshot ids held by callers are not made stale by it.
        if (result != Result.Ok)
        {
            return owner.Fail(result, nameof(NativeExports.qzx_session_remove_attachment) + ": the attachment cannot be removed");
        }

        link.Core.Step(0);
        link.AfterPublish();
        return Result.Ok;
    }
}
