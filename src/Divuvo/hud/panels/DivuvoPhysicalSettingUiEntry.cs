using Divuvo.Hud.Settings;
using Divuvo.Native;

namespace Divuvo.Hud.Panels;

/// <summary>One physical setting as the sub-panel shows it: its draft's slider position (0..1) and value text, the
/// value in force, and what the row is: a switch, editable, touched, asked of the simulation and not yet in force, or
/// one that only a new session changes.</summary>
public readonly record struct DivuvoPhysicalSettingUiEntry(
    uint Id,
    DivuvoPhysicalSettingsCategory Category,
    string Label,
    string DraftValueLabel,
    float DraftNormalized,
    bool IsEditable,
    bool IsDirty)
{
    public string EffectiveValueLabel { get; init; } = string.Empty;

    public bool IsBoolean { get; init; }

    /// <summary>The simulation was asked for a value it has not taken yet.</summary>
    public bool IsPending { get; init; }

    /// <summary>Only a new session changes this setting.</summary>
    public bool RequiresRestart { get; init; }
}
