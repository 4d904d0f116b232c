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
}
