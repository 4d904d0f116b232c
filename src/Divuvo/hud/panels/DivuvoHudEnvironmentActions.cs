using Divuvo.Hud.Settings;
using Divuvo.Host;

namespace Divuvo.Hud.Panels;

/// <summary>The environment panel's commands; any may be empty. The physical settings' commands go to the
/// sub-panel.</summary>
public readonly record struct DivuvoHudEnvironmentActions(
    Action? Close,
    Action<DivuvoHudEnvironmentPreset>? SelectPreset,
    Action<DivuvoHudEnvironmentEvent>? TriggerEvent,
    Action<bool>? SetDaylightCycle,
    Action<float>? SetTimeOfDay,
    DivuvoHudPhysicalSettingsActions PhysicalSettings)
{
    /// <summary>Automatic world events on (true) or off.</summary>
    public Action<bool>? SetAutomaticEvents { get; init; }

    /// <summary>The world panel's sea cards: the calm or the regular sea.</summary>
    public Action<DivuvoHudSeaMode>? SetSeaMode { get; init; }

    /// <summary>Day (true: noon) or night (midnight) by hand.</summary>
    public Action<bool>? SetDayOrNight { get; init; }

    /// <summary>The panel was dragged out: whoever opened it forgets it.</summary>
    public Action? ClosedByDrag { get; init; }

    /// <summary>Whether the world panel shows its plane look now (a plane flies).</summary>
    public Func<bool>? PlaneLook { get; init; }

    /// <summary>The presentation settings' draft edits, its apply and its reset to the golden values.</summary>
    public Action<bool>? SetReferenceCameraDraft { get; init; }
    public Action<DivuvoSafeWakeMode>? SetWakeDraft { get; init; }
    public Action<float>? SetFaunaSizeMultiplierDraft { get; init; }
    public Action<Divuvo.Presentation.DivuvoOceanRenderMode>? SetOceanModeDraft { get; init; }
    public Action<int>? SetOceanTextureDraft { get; init; }
    public Action? ApplySafeSettings { get; init; }
    public Action? ResetSafeSettingsToGolden { get; init; }
}
