using Divuvo.Hud.Settings;
using Divuvo.Native;

namespace Divuvo.Hud.Panels;

/// <summary>One physical setting as the sub-panel shows it: its draft's slider position (0..1), the draft's and the
/// live value's texts, and whether it is an on/off switch, may be edited, differs from live (dirty), was asked for
/// but is not yet in force (pending), or can change only with a new session (restart only).</summary>
public readonly record struct DivuvoPhysicalSettingUiEntry(
    uint Id,
    DivuvoPhysicalSettingsCategory Category,
    string Label,
    string DraftValueLabel,
    string EffectiveValueLabel,
    float DraftNormalized,
    bool IsBoolean,
    bool IsEditable,
    bool IsDirty,
    bool IsPending,
    bool RequiresRestart);
