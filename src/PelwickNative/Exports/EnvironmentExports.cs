using PelwickNative.Catalogues;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>Environment presets, custom configs and the environment state of a session.</summary>
internal static unsafe class EnvironmentExports
{
    public static Result SetEnvironmentPreset(ExportSession state, uint preset)
    {
        if (!EnvironmentPresetTable.TryGet(preset, out EnvironmentPresetRow row))
        {
            return state.Fail(Result.InvalidArgument, preset == (uint)EnvironmentPreset.Custom
                ? nameof(NativeExports.qzx_set_environment_preset) + ": a custom environment is set with a config"
                : nameof(NativeExports.qzx_set_environment_preset) + ": unknown preset " + preset);
        }

        state.Environment.ApplyPreset(row, state.CompletedTick);
        FollowEnvironment(state);
        return Result.Ok;
    }

    public static Result SetEnvironmentConfig(ExportSession state, EnvironmentConfig* config)
    {
        if (config->SchemaVersion != 2 || config->Preset != (uint)EnvironmentPreset.Custom)
        {
            return state.Fail(Result.InvalidArgument,
                nameof(NativeExports.qzx_set_environment_config) + ": expected a version 2 custom config, got version " + config->SchemaVersion
                + " preset " + config->Preset);
        }

        if (!SessionEnvironment.IsAllowed(*config))
        {
            return state.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_set_environment_config) + ": the config is outside the allowed ranges");
        }

        ulong revision = state.Environment.State.Revision;
        if (config->ExpectedRevision != revision)
        {
            return state.Fail(Result.EnvironmentRevisionMismatch,
                nameof(NativeExports.qzx_set_environment_config) + ": expected revision " + config->ExpectedRevision + " but the environment is at " + revision);
        }

        state.Environment.ApplyConfig(*config, state.CompletedTick);
        FollowEnvironment(state);
        return Result.Ok;
    }

    public static Result GetEnvironmentState(ExportSession state, EnvironmentState* output)
    {
        *output = state.Environment.State;

        // A running day-night cycle moves the time of day with every tick: once the core runs the current config,
        // report the time the published sky shows.
        if (state.Link is { } link)
        {
            if (link.RunsCurrentEnvironment && (output->ActiveFlags & (uint)EnvironmentFlags.DaylightCycle) != 0)
            {
                output->TimeOfDay = link.Published.Environment.TimeOfDay;
            }

            // The world's events: the storm and the travelling waves.
            (bool storm, bool rogue, bool tsunami) = link.Core.EventsRunning();
            output->StormActive = storm ? 1u : 0u;
            output->RogueWaveActive = rogue ? 1u : 0u;
            output->TsunamiActive = tsunami ? 1u : 0u;
        }

        return Result.Ok;
    }

    /// <summary>Changes apply at once, so there is never a pending config; its record is cleared whole.</summary>
    public static Result GetEnvironmentConfigs(ExportSession state, EnvironmentConfig* active, EnvironmentConfig* pending, uint* hasPending)
    {
        *active = state.Environment.ActiveConfig;
        *pending = default;
        *hasPending = 0;
        return Result.Ok;
    }

    /// <summary>The day cycle on or off, everything else of the environment kept; automatic events stay off (the
    /// game schedules them). The configuration is built from the environment in force when the command arrives.</summary>
    public static Result SetDaylightCycle(ExportSession state, bool enabled)
    {
        EnvironmentState environment;
        GetEnvironmentState(state, &environment);
        EnvironmentConfig config = state.Environment.ActiveConfig;
        const uint automatic = (uint)(EnvironmentFlags.DaylightCycle | EnvironmentFlags.AutoRogueWave | EnvironmentFlags.AutoTsunami
            | EnvironmentFlags.AutoStorm);
        config.StructSize = (uint)sizeof(EnvironmentConfig);
        config.SchemaVersion = 2;
        config.Preset = (uint)EnvironmentPreset.Custom;
        config.Flags = (config.Flags & ~automatic) | (enabled ? (uint)EnvironmentFlags.DaylightCycle : 0u);
        config.TimeOfDay = Math.Clamp(environment.TimeOfDay, 0f, 1f);
        config.RogueWaveInterval = 0;
        config.TsunamiInterval = 0;
        config.StormInterval = 0;
        config.ExpectedRevision = environment.Revision;
        config.Reserved = 0;
        return SetEnvironmentConfig(state, &config);
    }

    public static Result TriggerRogueWave(ExportSession state) =>
        SessionBridge.TriggerRogueWave(state);

    public static Result TriggerTsunami(ExportSession state) =>
        SessionBridge.TriggerTsunami(state);

    private static void FollowEnvironment(ExportSession state)
    {
        EnvironmentState environment = state.Environment.State;
        state.Settings.FollowEnvironment(environment.SteadyWind, environment.GroundswellHeight, state.CompletedTick);
    }
}
