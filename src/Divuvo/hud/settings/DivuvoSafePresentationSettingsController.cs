namespace Divuvo.Hud.Settings;

/// <summary>The presentation settings as the player edits them: a draft, stored at every change, that reaches the game
/// only on an explicit apply; the value the host last accepted; and the value the host reports it runs. One controller
/// lives as long as the host; applied and effective values start golden each run and the host's first
/// <see cref="UpdateEffective"/> replaces the effective one.</summary>
public sealed class DivuvoSafePresentationSettingsController
{
    public const string SafetyWarning = "SAFE PRESENTATION ONLY · PHYSICS / 64 HZ UNCHANGED · APPLY REQUIRED";

    private readonly DivuvoSafePresentationSettingsStore _store;
    private DivuvoSafePresentationSettingsValue _draft;
    private DivuvoSafePresentationSettingsValue _applied = DivuvoSafePresentationSettingsValue.Golden;
    private DivuvoSafePresentationSettingsValue _effective = DivuvoSafePresentationSettingsValue.Golden;
    private bool _effectiveWakeIsManaged = true;
    private bool _effectiveEnvironmentIsManaged = true;
    private bool _hasPersistedDraft;
    private int _explicitApplyCount;

    public DivuvoSafePresentationSettingsController(DivuvoSafePresentationSettingsStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _hasPersistedDraft = _store.TryLoadDraft(out _draft);
    }

    public DivuvoSafePresentationSettingsValue Draft => _draft;

    public DivuvoSafePresentationSettingsValue Applied => _applied;

    public DivuvoSafePresentationSettingsValue Effective => _effective;

    public bool HasPersistedDraft => _hasPersistedDraft;

    /// <summary>Applies asked for, whether or not the host took them.</summary>
    public int QaExplicitApplyCount => _explicitApplyCount;

    /// <summary>A new draft, stored at once; the same draft again writes nothing.</summary>
    public void SetDraft(DivuvoSafePresentationSettingsValue value)
    {
        value.ValidateOrThrow();
        if (value == _draft && _hasPersistedDraft)
        {
            return;
        }

        _store.SaveDraft(value);
        _draft = value;
        _hasPersistedDraft = true;
    }

    public void ResetDraftToGolden()
    {
        _store.ResetToGolden();
        _draft = DivuvoSafePresentationSettingsValue.Golden;
        _hasPersistedDraft = false;
    }

    /// <summary>What the host runs, and whether its wake and sea preset follow these settings.</summary>
    public void UpdateEffective(DivuvoSafePresentationSettingsValue value, bool wakeManaged, bool environmentManaged)
    {
        value.ValidateOrThrow();
        _effective = value;
        _effectiveWakeIsManaged = wakeManaged;
        _effectiveEnvironmentIsManaged = environmentManaged;
    }

    /// <summary>An apply whose outcome comes later (a runtime command): counted now, recorded by
    /// <see cref="CompleteApply"/> when the host took it.</summary>
    public DivuvoSafePresentationSettingsValue BeginApply()
    {
        _draft.ValidateOrThrow();
        _explicitApplyCount++;
        return _draft;
    }

    public void CompleteApply(DivuvoSafePresentationSettingsValue value)
    {
        value.ValidateOrThrow();
        _applied = value;
    }

    /// <summary>Hands the draft to <paramref name="apply"/>; a refusal records nothing. Once taken, the draft is the
    /// applied value and, with <paramref name="readEffective"/>, the value read back is the effective one (a managed
    /// flag without its read counts as managed).</summary>
    public bool TryApply(Func<DivuvoSafePresentationSettingsValue, bool> apply, Func<DivuvoSafePresentationSettingsValue>? readEffective = null,
        Func<bool>? readWakeManaged = null, Func<bool>? readEnvironmentManaged = null)
    {
        ArgumentNullException.ThrowIfNull(apply);
        _draft.ValidateOrThrow();
        _explicitApplyCount++;
        if (!apply(_draft))
        {
            return false;
        }

        _applied = _draft;
        if (readEffective is null)
        {
            return true;
        }

        DivuvoSafePresentationSettingsValue effective = readEffective();
        bool wake = readWakeManaged?.Invoke() ?? true;
        bool environment = readEnvironmentManaged?.Invoke() ?? true;
        UpdateEffective(effective, wake, environment);
        return true;
    }

    public DivuvoSafePresentationSettingsUiState BuildUiState(bool canEdit, bool canApply) => new(
        DivuvoSafePresentationSettingsStore.CurrentSchemaVersion,
        _draft,
        _applied,
        _effective,
        _hasPersistedDraft,
        canEdit,
        canApply,
        HasUnappliedChanges: !(_draft == _effective && _effectiveWakeIsManaged && _effectiveEnvironmentIsManaged),
        _effectiveWakeIsManaged,
        _effectiveEnvironmentIsManaged,
        SafetyWarning);
}
