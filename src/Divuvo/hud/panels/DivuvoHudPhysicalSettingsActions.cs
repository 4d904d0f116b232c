namespace Divuvo.Hud.Panels;

/// <summary>The physical settings sub-panel's commands; any may be empty.</summary>
public readonly record struct DivuvoHudPhysicalSettingsActions(
    Action<uint, float>? SetDraftNormalized,
    Action? Apply,
    Action? ResetToGolden,
    Action? Close);
