/*
 * Holds a session's environment in one state struct, read as it stands through State or reshaped
 * as a config through ActiveConfig. ApplyPreset, ApplyConfig and FollowSettings write fields and
 * finish in Touch, which raises the revision and stamps the tick. FollowSettings leaves both alone
 * when its values already hold. The apply methods check nothing themselves, so a config has to
 * pass IsAllowed first.
 */
using PelwickNative.Catalogues;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The environment of one session: one active config, no pending one (changes apply at once, so the state
/// already shows them at the next tick), and a revision that every change raises.</summary>
internal sealed class SessionEnvironment
{
    private EnvironmentState _state;

    public SessionEnvironment()
    {
        // Load does not write these fields, so they are set here; the revision starts at 1 and the
        // first change makes it 2.
        _state = new EnvironmentState
        {
            StructSize = 96,
            SchemaVersion = 2,
            TimeOfDay = EnvironmentPresetTable.InitialTimeOfDay,
            Revision = 1,
            AppliedTick = 0,
        };
        // Load is called directly rather than through ApplyPreset, so the starting preset does not
        // count as a change.
        Load(EnvironmentPresetTable.Calm);
    }

    public EnvironmentState State => _state;

    /// <summary>
    /// Rebuilt from the state on each read. The size and version are the ones IsAllowed demands,
    /// and ExpectedRevision carries the current revision.
    /// </summary>
    public EnvironmentConfig ActiveConfig => new()
    {
        StructSize = 64,
        SchemaVersion = 2,
        Preset = _state.ActivePreset,
        Flags = _state.ActiveFlags,
        TimeOfDay = _state.TimeOfDay,
        SteadyWind = _state.SteadyWind,
        GroundswellHeight = _state.GroundswellHeight,
        DaylightCycleDurationMinutes = _state.DaylightCycleDurationMinutes,
        RogueWaveInterval = _state.RogueWaveInterval,
        TsunamiInterval = _state.TsunamiInterval,
        StormInterval = _state.StormInterval,
        StormLength = _state.StormLength,
        ExpectedRevision = _state.Revision,
    };

    /// <summary>
    /// The time of day runs on across a preset change, because Load leaves it alone. Loading the
    /// same preset again still raises the revision.
    /// </summary>
    public void ApplyPreset(in EnvironmentPresetRow row, ulong tick)
    {
        Load(row);
        Touch(tick);
    }

    /// <summary>
    /// Unlike a preset, a config also sets the time of day.
    /// </summary>
    public void ApplyConfig(in EnvironmentConfig config, ulong tick)
    {
        _state.ActivePreset = config.Preset;
        _state.ActiveFlags = config.Flags;
        _state.TimeOfDay = config.TimeOfDay;
        _state.SteadyWind = config.SteadyWind;
        _state.GroundswellHeight = config.GroundswellHeight;
        _state.DaylightCycleDurationMinutes = config.DaylightCycleDurationMinutes;
        _state.RogueWaveInterval = config.RogueWaveInterval;
        _state.TsunamiInterval = config.TsunamiInterval;
        _state.StormInterval = config.StormInterval;
        _state.StormLength = config.StormLength;
        Touch(tick);
    }

    /// <summary>A wind or swell setting request moves the environment with it.</summary>
    public void FollowSettings(float steadyWind, float groundswellHeight, ulong tick)
    {
        // The comparison is exact, so repeating a request keeps the revision, while the smallest
        // difference in either value raises it.
        if (_state.SteadyWind == steadyWind && _state.GroundswellHeight == groundswellHeight)
        {
            return;
        }

        _state.SteadyWind = steadyWind;
        _state.GroundswellHeight = groundswellHeight;
        Touch(tick);
    }

    /// <summary>The allowlist a config must pass before it reaches the environment.</summary>
    public static bool IsAllowed(in EnvironmentConfig config)
    {
        var flags = (EnvironmentFlags)config.Flags;
        // Flags up to 31 means only the lowest five bits may be set. Each automatic event needs
        // its flag and a non-zero interval together: AutoStorm with StormInterval 0 is refused,
        // and so is StormInterval 30 without AutoStorm.
        return config.StructSize == 64
            && config.SchemaVersion == 2
            && config.Preset is >= 1 and <= 5
            && config.Flags <= 31
            && config.Reserved == 0
            && float.IsFinite(config.TimeOfDay) && config.TimeOfDay is >= 0 and <= 1
            && float.IsFinite(config.SteadyWind) && config.SteadyWind is >= -100 and <= 100
            && float.IsFinite(config.GroundswellHeight) && config.GroundswellHeight is >= 0 and <= 100
            && config.DaylightCycleDurationMinutes is >= 1 and <= 60
            && config.RogueWaveInterval <= 900
            && config.TsunamiInterval <= 240
            && config.StormInterval <= 120
            && config.StormLength is >= 10 and <= 1200
            && ((flags & EnvironmentFlags.AutoRogueWave) != 0) == (config.RogueWaveInterval != 0)
            && ((flags & EnvironmentFlags.AutoTsunami) != 0) == (config.TsunamiInterval != 0)
            && ((flags & EnvironmentFlags.AutoStorm) != 0) == (config.StormInterval != 0);
    }

    private void Load(in EnvironmentPresetRow row)
    {
        _state.ActivePreset = (uint)row.Preset;
        _state.ActiveFlags = (uint)row.Flags;
        _state.SteadyWind = row.SteadyWind;
        _state.GroundswellHeight = row.GroundswellHeight;
        _state.DaylightCycleDurationMinutes = row.DaylightCycleDurationMinutes;
        _state.RogueWaveInterval = row.RogueWaveInterval;
        _state.TsunamiInterval = row.TsunamiInterval;
        _state.StormInterval = row.StormInterval;
        _state.StormLength = row.StormLength;
    }

    /// <summary>
    /// Called after the fields are written, once per change, so one request raises the revision by
    /// exactly one however many fields it moved.
    /// </summary>
    private void Touch(ulong tick)
    {
        _state.Revision++;
        _state.AppliedTick = tick;
    }
}
