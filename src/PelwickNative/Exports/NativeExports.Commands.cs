/*
 * Takes commands from native callers and delivers them to one session: tool, ship, NPC, tow and
 * storm commands, destruction and detonation, waves and tsunamis, world recentring and the
 * experience configuration. Methods with a record pointer resolve the session, test for null,
 * compare StructSize and only then forward the pointer; methods with plain values or no further
 * arguments forward as soon as the session is resolved. SessionBridge receives the calls except
 * for the plain rogue wave and tsunami triggers, which go to EnvironmentExports. A refusal returns
 * early, so the receiver is not called with a record that failed a test here.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_submit_tool_command), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_submit_tool_command(nint session, ToolCommand* command)
    {
        try
        {
            // The owner variable is nullable and may be used only after TryOwner has returned
            // true. On false, refused already holds the Result for the caller, so it is returned
            // directly instead of going through Refuse, which takes a session.
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            // A caller built against a different layout would have its fields read at the wrong
            // offsets, so the size it reports must equal the size compiled in here. The test
            // catches layouts that differ in length, not fields swapped within the same length.
            if (command->StructSize != (uint)sizeof(ToolCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(ToolCommand));
            }

            // The pointer is forwarded, not a copy of the record, so the caller's memory has to
            // remain valid for the whole call.
            return SessionBridge.SubmitToolCommand(owner, command);
        }
        catch (Exception exception)
        {
            // Exceptions from the lookup, the tests and the forwarded call all end here. One that
            // escaped an UnmanagedCallersOnly method would bring down the whole process, the game
            // included, so new code belongs inside the try block.
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_submit_ship_command), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_submit_ship_command(nint session, ShipCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            // Each record type is measured against its own sizeof, which appears once in the test
            // and once in the message. When this pattern is copied for a new command, both must
            // change, or the text would report a size other than the one enforced.
            if (command->StructSize != (uint)sizeof(ShipCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(ShipCommand));
            }

            return SessionBridge.SubmitShipCommand(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_submit_npc_command), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_submit_npc_command(nint session, NpcCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // Null has to be ruled out first because the next test dereferences command to read
            // its size.
            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            if (command->StructSize != (uint)sizeof(NpcCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(NpcCommand));
            }

            // Passing the tests above says nothing about the command's contents; the Result from
            // SessionBridge is the answer the caller acts on.
            return SessionBridge.SubmitNpcCommand(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_submit_tow_command), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_submit_tow_command(nint session, TowCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            // StructSize is unsigned while sizeof yields an int, hence the cast: both sides are
            // compared as uint and no signed widening takes part.
            if (command->StructSize != (uint)sizeof(TowCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(TowCommand));
            }

            return SessionBridge.SubmitTowCommand(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_submit_storm_command), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_submit_storm_command(nint session, StormCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The two refusals use different codes, so a caller can tell a missing record
            // (InvalidArgument) from a mismatched one (InvalidStructSize) without reading the
            // text.
            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            if (command->StructSize != (uint)sizeof(StormCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(StormCommand));
            }

            return SessionBridge.SubmitStormCommand(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_queue_destroy_at), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_queue_destroy_at(nint session, float worldX, float worldY, float worldRadius)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The position and radius arrive by value, so there is no pointer or record size to
            // test; the three floats are passed on as received, with no range check at this level.
            return SessionBridge.QueueDestroyAt(owner, worldX, worldY, worldRadius);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_detonate_rc_bombs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_detonate_rc_bombs(nint session)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // With no argument besides the handle, a resolved session is the only precondition
            // checked before the call is forwarded.
            return SessionBridge.DetonateRcBombs(owner);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_detonate_anti_matter_bombs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_detonate_anti_matter_bombs(nint session)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // This has its own SessionBridge call, separate from the one for RC bombs, so a change
            // to one detonation path does not carry over to the other through this layer.
            return SessionBridge.DetonateAntiMatterBombs(owner);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_trigger_player_big_wave), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_trigger_player_big_wave(nint session, uint targetShipId)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The ship id is forwarded untested, zero included; no lookup of the ship happens
            // here.
            return SessionBridge.TriggerPlayerBigWave(owner, targetShipId);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_trigger_rogue_wave), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_trigger_rogue_wave(nint session)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // This trigger goes to EnvironmentExports, unlike the player wave above and the
            // experience wave below, which go to SessionBridge. A change meant for all waves
            // therefore has to consider both routes.
            return EnvironmentExports.TriggerRogueWave(owner);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_trigger_tsunami), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_trigger_tsunami(nint session)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The plain tsunami carries no parameters and takes the EnvironmentExports route; the
            // variant with a command record is qzx_trigger_experience_tsunami, which goes through
            // SessionBridge.
            return EnvironmentExports.TriggerTsunami(owner);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_recenter_world), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_recenter_world(nint session, WorldRebaseCommand* command, WorldRebaseState* state)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The command is checked completely before state is looked at. If command has the
            // wrong size and state is null, the caller gets InvalidStructSize for command and
            // learns about state only on the next attempt.
            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            if (command->StructSize != (uint)sizeof(WorldRebaseCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(WorldRebaseCommand));
            }

            if (state == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "state is null");
            }

            // The caller has to set StructSize in this second record too, before the call. Both
            // records are verified before forwarding, so a bad state pointer or size is refused
            // without the recentring being requested.
            if (state->StructSize != (uint)sizeof(WorldRebaseState))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "state.StructSize is " + state->StructSize + ", expected " + sizeof(WorldRebaseState));
            }

            return SessionBridge.RecenterWorld(owner, command, state);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_world_experience_config), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_set_world_experience_config(nint session, WorldExperienceConfig* config)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (config == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "config is null");
            }

            // A configuration of the wrong size is refused before SessionBridge is called, so this
            // call then hands over none of its values.
            if (config->StructSize != (uint)sizeof(WorldExperienceConfig))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "config.StructSize is " + config->StructSize + ", expected " + sizeof(WorldExperienceConfig));
            }

            return SessionBridge.SetWorldExperienceConfig(owner, config);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_trigger_experience_wave), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_trigger_experience_wave(nint session, ExperienceWaveCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            // The expected size is that of ExperienceWaveCommand alone; the tsunami below has its
            // own record type, and the two sizes are checked independently.
            if (command->StructSize != (uint)sizeof(ExperienceWaveCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(ExperienceWaveCommand));
            }

            return SessionBridge.TriggerExperienceWave(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_trigger_experience_tsunami), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_trigger_experience_tsunami(nint session, ExperienceTsunamiCommand* command)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (command == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "command is null");
            }

            if (command->StructSize != (uint)sizeof(ExperienceTsunamiCommand))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "command.StructSize is " + command->StructSize + ", expected " + sizeof(ExperienceTsunamiCommand));
            }

            // The whole command travels by pointer, and only its StructSize has been read so far;
            // its other fields reach SessionBridge unexamined by this method.
            return SessionBridge.TriggerExperienceTsunami(owner, command);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
