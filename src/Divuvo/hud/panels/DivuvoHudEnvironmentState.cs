using Divuvo.Host;
using Divuvo.Hud.Settings;

namespace Divuvo.Hud.Panels;

/// <summary>What the environment panel shows, filled by the host every refresh while the panel is open. Time of
/// day is 0..1 (0 midnight, 1 noon).</summary>
public readonly record struct DivuvoHudEnvironmentState(
    bool ControlsAvailable,
    DivuvoHudEnvironmentPreset ActivePreset,
    bool HasPendingConfiguration,
    bool PresetCommandsAvailable,
    bool EnvironmentEventBusy,
    DivuvoHudEnvironmentEvent PendingEvent,
    bool StormActive,
    bool RogueWaveActive,
    bool TsunamiActive,
    bool ManualEventsAvailable,
    bool DaylightCycleActive,
    bool DaylightControlsAvailable,
    float TimeOfDay,
    bool ManualTimeAvailable,
    string StatusLabel,
    DivuvoPhysicalSettingsUiState PhysicalSettings)
{
    /// <summary>A ship is there for events to act on.</summary>
    public bool HasPlayerFacingShip { get; init; }

    /// <summary>A storm may be started (the sky has none gathering and the world has air).</summary>
    public bool StormReady { get; init; }

    /// <summary>The world has no storm at all (no air).</summary>
    public bool StormAbsent { get; init; }

    /// <summary>The preset of the waiting configuration.</summary>
    public DivuvoHudEnvironmentPreset PendingPreset { get; init; }

    /// <summary>The living ocean sends its own events.</summary>
    public bool AutomaticEventsEnabled { get; init; }

    /// <summary>The automatic-events switch may be turned now.</summary>
    public bool AutomaticEventsAvailable { get; init; }

    /// <summary>The sea the environment is in now, by its wind and swell (calm, regular or any other).</summary>
    public DivuvoHudSeaMode ActiveSeaMode { get; init; }

    /// <summary>The sea on its way: that of the waiting configuration, else the one in force.</summary>
    public DivuvoHudSeaMode PendingSeaMode { get; init; }

    /// <summary>A waiting configuration runs the daylight cycle.</summary>
    public bool DaylightCyclePending { get; init; }

    /// <summary>The time of day of the waiting configuration (of the one in force when none waits), 0..1.</summary>
    public float PendingTimeOfDay { get; init; }

    /// <summary>The presentation-only settings: their draft, the values applied and in force, and what may be done.</summary>
    public DivuvoSafePresentationSettingsUiState SafeSettings { get; init; } = DefaultSafeSettings;

    /// <summary>How many water textures the sea has, at least 1.</summary>
    public int OceanTextureCount { get; init; } = 1;

    /// <summary>Golden settings that may not be edited: what a state says before the host fills it.</summary>
    public static DivuvoSafePresentationSettingsUiState DefaultSafeSettings { get; } = new(2, DivuvoSafePresentationSettingsValue.Golden,
        DivuvoSafePresentationSettingsValue.Golden, DivuvoSafePresentationSettingsValue.Golden, false, false, false, false, true, true, string.Empty);
}
