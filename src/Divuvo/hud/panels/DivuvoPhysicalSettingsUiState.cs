namespace Divuvo.Hud.Panels;

/// <summary>The physical settings sub-panel's state: the draft of every setting and whether it can be applied.
/// <see cref="Revision"/> moves whenever the draft or the live values change.</summary>
public sealed record DivuvoPhysicalSettingsUiState(
    ulong Revision,
    bool Available,
    bool CanApply,
    bool HasUnappliedChanges,
    string Status,
    DivuvoPhysicalSettingUiEntry[] Entries)
{
    /// <summary>The draft may be edited now (the game takes input and plays); while it may not, the rows and the
    /// reset key stand still.</summary>
    public bool CanEditDraft { get; init; } = true;

    /// <summary>A draft of the player's is kept in the stored preferences.</summary>
    public bool HasPersistedDraft { get; init; }

    /// <summary>Some setting stands away from its golden value by an apply of the player's, so a reset has work.</summary>
    public bool HasGoldenResetTargets { get; init; }

    /// <summary>The panel's warning line; blank shows the panel's own.</summary>
    public string Warning { get; init; } = string.Empty;

    /// <summary>The layout of this record the panel reads; the panel takes only <see cref="CurrentSchemaVersion"/>.</summary>
    public int SchemaVersion { get; init; } = CurrentSchemaVersion;

    public const int CurrentSchemaVersion = 2;

    public static readonly DivuvoPhysicalSettingsUiState Unavailable = new(0, false, false, false, "PHYSICAL SETTINGS UNAVAILABLE", [])
    {
        CanEditDraft = false,
        Warning = Settings.DivuvoPhysicalSettingsController.SafetyWarning,
    };
}
