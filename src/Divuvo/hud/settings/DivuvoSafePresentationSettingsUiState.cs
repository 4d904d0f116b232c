namespace Divuvo.Hud.Settings;

/// <summary>What the presentation settings' rows show: the draft, the value last applied and the value in force, and
/// whether the host's wake and sea preset follow these settings at all.</summary>
public readonly record struct DivuvoSafePresentationSettingsUiState(
    int SchemaVersion,
    DivuvoSafePresentationSettingsValue Draft,
    DivuvoSafePresentationSettingsValue Applied,
    DivuvoSafePresentationSettingsValue Effective,
    bool HasPersistedDraft,
    bool CanEditDraft,
    bool CanApply,
    bool HasUnappliedChanges,
    bool EffectiveWakeIsManaged,
    bool EffectiveEnvironmentIsManaged,
    string Warning);
