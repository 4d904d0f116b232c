using Divuvo.Presentation;

namespace Divuvo.Hud.Settings;

/// <summary>What the sheet's presentation page reads and changes: the settings' state, the draft edits, the apply and
/// the reset, and the line that says how the last apply went (already in the player's language).</summary>
public sealed record DivuvoHudSafeSettingsActions(
    Func<DivuvoSafePresentationSettingsUiState> State,
    Action<bool> SetReferenceCameraDraft,
    Action<DivuvoSafeWakeMode> SetWakeDraft,
    Action<float> SetFaunaSizeMultiplierDraft,
    Action<DivuvoOceanRenderMode> SetOceanModeDraft,
    Action<int> SetOceanTextureDraft,
    Action<DivuvoSafeEnvironmentDraft> SetEnvironmentDraft,
    Action ApplySafeSettings,
    Action ResetSafeSettingsToGolden,
    Func<string> Status)
{
    /// <summary>The sea's skins to choose from, at least 1.</summary>
    public int OceanTextureCount { get; init; } = 1;
}
