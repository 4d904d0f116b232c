using Divuvo.Host;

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
    /// <summary>The living ocean sends its own events.</summary>
    public bool AutomaticEventsOn { get; init; }

    /// <summary>The sea the environment is in now, by its wind and swell (calm, regular or any other).</summary>
    public DivuvoHudSeaMode ActiveSeaMode { get; init; }

    /// <summary>The sea on its way: that of the waiting configuration, else the one in force.</summary>
    public DivuvoHudSeaMode PendingSeaMode { get; init; }

    /// <summary>A waiting configuration runs the daylight cycle.</summary>
    public bool DaylightCyclePending { get; init; }

    /// <summary>The time of day of the waiting configuration (of the one in force when none waits), 0..1.</summary>
    public float PendingTimeOfDay { get; init; }
}
