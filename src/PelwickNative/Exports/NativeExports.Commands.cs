using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_submit_tool_command", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SubmitToolCommand(nint session, ToolCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_submit_tool_command: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_submit_tool_command: command is null");
            }

            if (command->StructSize != (uint)sizeof(ToolCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_submit_tool_command: command.StructSize is " + command->StructSize + ", expected " + sizeof(ToolCommand));
            }

            return SessionBridge.SubmitToolCommand(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_submit_tool_command", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_submit_ship_command", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SubmitShipCommand(nint session, ShipCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_submit_ship_command: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_submit_ship_command: command is null");
            }

            if (command->StructSize != (uint)sizeof(ShipCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_submit_ship_command: command.StructSize is " + command->StructSize + ", expected " + sizeof(ShipCommand));
            }

            return SessionBridge.SubmitShipCommand(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_submit_ship_command", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_submit_npc_command", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SubmitNpcCommand(nint session, NpcCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_submit_npc_command: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_submit_npc_command: command is null");
            }

            if (command->StructSize != (uint)sizeof(NpcCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_submit_npc_command: command.StructSize is " + command->StructSize + ", expected " + sizeof(NpcCommand));
            }

            return SessionBridge.SubmitNpcCommand(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_submit_npc_command", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_submit_tow_command", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SubmitTowCommand(nint session, TowCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_submit_tow_command: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_submit_tow_command: command is null");
            }

            if (command->StructSize != (uint)sizeof(TowCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_submit_tow_command: command.StructSize is " + command->StructSize + ", expected " + sizeof(TowCommand));
            }

            return SessionBridge.SubmitTowCommand(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_submit_tow_command", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_submit_storm_command", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SubmitStormCommand(nint session, StormCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_submit_storm_command: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_submit_storm_command: command is null");
            }

            if (command->StructSize != (uint)sizeof(StormCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_submit_storm_command: command.StructSize is " + command->StructSize + ", expected " + sizeof(StormCommand));
            }

            return SessionBridge.SubmitStormCommand(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_submit_storm_command", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_queue_destroy_at", CallConvs = [typeof(CallConvCdecl)])]
    private static Result QueueDestroyAt(nint session, float worldX, float worldY, float worldRadius)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_queue_destroy_at: unknown session handle");
            }

            return SessionBridge.QueueDestroyAt(owner, worldX, worldY, worldRadius);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_queue_destroy_at", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_detonate_rc_bombs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result DetonateRcBombs(nint session)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_detonate_rc_bombs: unknown session handle");
            }

            return SessionBridge.DetonateRcBombs(owner);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_detonate_rc_bombs", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_detonate_anti_matter_bombs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result DetonateAntiMatterBombs(nint session)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_detonate_anti_matter_bombs: unknown session handle");
            }

            return SessionBridge.DetonateAntiMatterBombs(owner);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_detonate_anti_matter_bombs", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_trigger_player_big_wave", CallConvs = [typeof(CallConvCdecl)])]
    private static Result TriggerPlayerBigWave(nint session, uint targetShipId)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_trigger_player_big_wave: unknown session handle");
            }

            return SessionBridge.TriggerPlayerBigWave(owner, targetShipId);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_trigger_player_big_wave", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_trigger_rogue_wave", CallConvs = [typeof(CallConvCdecl)])]
    private static Result TriggerRogueWave(nint session)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_trigger_rogue_wave: unknown session handle");
            }

            return EnvironmentExports.TriggerRogueWave(owner);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_trigger_rogue_wave", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_trigger_tsunami", CallConvs = [typeof(CallConvCdecl)])]
    private static Result TriggerTsunami(nint session)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_trigger_tsunami: unknown session handle");
            }

            return EnvironmentExports.TriggerTsunami(owner);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_trigger_tsunami", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_recenter_world", CallConvs = [typeof(CallConvCdecl)])]
    private static Result RecenterWorld(nint session, WorldRebaseCommand* command, WorldRebaseState* state)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_recenter_world: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_recenter_world: command is null");
            }

            if (command->StructSize != (uint)sizeof(WorldRebaseCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_recenter_world: command.StructSize is " + command->StructSize + ", expected " + sizeof(WorldRebaseCommand));
            }

            if (state == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_recenter_world: state is null");
            }

            if (state->StructSize != (uint)sizeof(WorldRebaseState))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_recenter_world: state.StructSize is " + state->StructSize + ", expected " + sizeof(WorldRebaseState));
            }

            return SessionBridge.RecenterWorld(owner, command, state);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_recenter_world", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_set_world_experience_config", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SetWorldExperienceConfig(nint session, WorldExperienceConfig* config)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_set_world_experience_config: unknown session handle");
            }

            if (config == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_set_world_experience_config: config is null");
            }

            if (config->StructSize != (uint)sizeof(WorldExperienceConfig))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_set_world_experience_config: config.StructSize is " + config->StructSize + ", expected " + sizeof(WorldExperienceConfig));
            }

            return SessionBridge.SetWorldExperienceConfig(owner, config);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_set_world_experience_config", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_trigger_experience_wave", CallConvs = [typeof(CallConvCdecl)])]
    private static Result TriggerExperienceWave(nint session, ExperienceWaveCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_trigger_experience_wave: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_trigger_experience_wave: command is null");
            }

            if (command->StructSize != (uint)sizeof(ExperienceWaveCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_trigger_experience_wave: command.StructSize is " + command->StructSize + ", expected " + sizeof(ExperienceWaveCommand));
            }

            return SessionBridge.TriggerExperienceWave(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_trigger_experience_wave", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_trigger_experience_tsunami", CallConvs = [typeof(CallConvCdecl)])]
    private static Result TriggerExperienceTsunami(nint session, ExperienceTsunamiCommand* command)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_trigger_experience_tsunami: unknown session handle");
            }

            if (command == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_trigger_experience_tsunami: command is null");
            }

            if (command->StructSize != (uint)sizeof(ExperienceTsunamiCommand))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_trigger_experience_tsunami: command.StructSize is " + command->StructSize + ", expected " + sizeof(ExperienceTsunamiCommand));
            }

            return SessionBridge.TriggerExperienceTsunami(owner, command);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_trigger_experience_tsunami", session, exception);
        }
    }
}
