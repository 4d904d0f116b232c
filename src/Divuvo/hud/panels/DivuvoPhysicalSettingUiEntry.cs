using Divuvo.Hud.Settings;
using Divuvo.Native;

namespace Divuvo.Hud.Panels;

/// <summary>One physical setting as the sub-panel shows it: its draft's slider position (0..1) and value text.</summary>
public readonly record struct DivuvoPhysicalSettingUiEntry(
    uint Id,
    DivuvoPhysicalSettingsCategory Category,
    string Label,
    string DraftValueLabel,
    float DraftNormalized,
    bool IsEditable,
    bool IsDirty);
