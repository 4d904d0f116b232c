/*
 * Range-checks environment configs and the native environment state, and tests that the two agree.
 * ValidateEnvironmentConfig answers with a bool, while the two state checks throw
 * InvalidOperationException. ValidateEnvironmentConfigs reuses the config check for the active
 * config and for a pending one, then compares their fields with the state. It does not call
 * ValidateEnvironmentState, so the state's own ranges need that separate call. No data is kept
 * between calls.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The allowlist of environment configs and the coherence of state and configs.</summary>
public static class NativeEnvironmentValidation
{
    private const uint AutoEvents = (uint)(EnvironmentFlags.AutoRogueWave | EnvironmentFlags.AutoTsunami | EnvironmentFlags.AutoStorm);

    /// <summary>
    /// Each automatic event's flag and interval must agree: the flag set with interval 0 fails, and
    /// so does a clear flag with interval 30. StormLength has no such link and must lie in 10 to
    /// 1200 even when storms are off.
    /// </summary>
    public static bool ValidateEnvironmentConfig(in EnvironmentConfig c)
    {
        var flags = (EnvironmentFlags)c.Flags;
        return c.StructSize == 64
            && c.SchemaVersion == 2
            && c.Preset is >= 1 and <= 5
            && c.Flags <= 31
            && c.Reserved == 0
            && float.IsFinite(c.TimeOfDay) && c.TimeOfDay >= 0 && c.TimeOfDay <= 1
            && float.IsFinite(c.SteadyWind) && c.SteadyWind >= -100 && c.SteadyWind <= 100
            && float.IsFinite(c.GroundswellHeight) && c.GroundswellHeight >= 0 && c.GroundswellHeight <= 100
            && c.DaylightCycleDurationMinutes is >= 1 and <= 60
            && c.RogueWaveInterval <= 900
            && c.TsunamiInterval <= 240
            && c.StormInterval <= 120
            && c.StormLength is >= 10 and <= 1200
            && ((flags & EnvironmentFlags.AutoRogueWave) != 0) == (c.RogueWaveInterval != 0)
            && ((flags & EnvironmentFlags.AutoTsunami) != 0) == (c.TsunamiInterval != 0)
            && ((flags & EnvironmentFlags.AutoStorm) != 0) == (c.StormInterval != 0);
    }

    public static EnvironmentConfig RemovePlayerAutomaticEvents(EnvironmentConfig config)
    {
        // The flags and their intervals are cleared together, because ValidateEnvironmentConfig
        // rejects a config where only one of the two is cleared.
        config.Flags &= ~AutoEvents;
        config.RogueWaveInterval = 0;
        config.TsunamiInterval = 0;
        config.StormInterval = 0;
        return config;
    }

    public static void ValidateEnvironmentState(in EnvironmentState s)
    {
        // Wind and groundswell need only be finite here. Their ranges are enforced in
        // ValidateEnvironmentConfigs, where they must equal the range-checked active config.
        // PendingPreset may be 0, which stands for no pending config.
        bool ok = s.StructSize == 96
            && s.SchemaVersion == 2
            && s.ActivePreset is >= 1 and <= 5
            && s.PendingPreset <= 5
            && s.ActiveFlags <= 31
            && s.PendingFlags <= 31
            && s.PendingEventType <= 3
            && s.StormActive <= 1 && s.RogueWaveActive <= 1 && s.TsunamiActive <= 1
            && float.IsFinite(s.TimeOfDay) && s.TimeOfDay >= 0 && s.TimeOfDay <= 1
            && float.IsFinite(s.SteadyWind)
            && float.IsFinite(s.GroundswellHeight);
        if (!ok)
        {
            throw new InvalidOperationException("Native environment state is invalid");
        }
    }

    public static void ValidateEnvironmentConfigs(in EnvironmentState state, in EnvironmentConfig active, in EnvironmentConfig pending, uint hasPending)
    {
        // Floats are compared exactly, so the state must carry the same values as the config, not
        // rounded ones. The last test ties the two signs of a pending config together: hasPending
        // 1 with PendingPreset 0 gives false == true and fails.
        bool activeOk = hasPending <= 1
            && ValidateEnvironmentConfig(active)
            && active.Preset == state.ActivePreset
            && active.Flags == state.ActiveFlags
            && active.SteadyWind == state.SteadyWind
            && active.GroundswellHeight == state.GroundswellHeight
            && active.DaylightCycleDurationMinutes == state.DaylightCycleDurationMinutes
            && active.RogueWaveInterval == state.RogueWaveInterval
            && active.TsunamiInterval == state.TsunamiInterval
            && active.StormInterval == state.StormInterval
            && active.StormLength == state.StormLength
            && active.ExpectedRevision == state.Revision
            && (hasPending == 0) == (state.PendingPreset == 0);
        if (!activeOk)
        {
            throw new InvalidOperationException("Native active environment config is incoherent with state");
        }

        if (hasPending == 1)
        {
            // The pending config must carry the same revision as the active one, since both are
            // compared with state.Revision.
            if (!ValidateEnvironmentConfig(pending) || pending.Preset != state.PendingPreset
                || pending.Flags != state.PendingFlags || pending.ExpectedRevision != state.Revision)
            {
                throw new InvalidOperationException("Native pending environment config is incoherent with state");
            }
        }
        else if (pending.StructSize != 0 || pending.SchemaVersion != 0 || pending.Preset != 0 || pending.Flags != 0
            || pending.ExpectedRevision != 0 || pending.Reserved != 0)
        {
            throw new InvalidOperationException("Native empty environment config is not zeroed");
        }
    }
}
