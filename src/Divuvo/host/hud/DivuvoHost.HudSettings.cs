using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Settings;
using Divuvo.Localisation;
using Divuvo.Quality;
using Divuvo.Common;

namespace Divuvo.Host;

// The settings sheet's host side: the sound switch (the mixer's), the frames-per-second and graphics-quality switches
// kept in the stored preferences, and the language switch, which rebuilds the whole HUD in the new language at the next frame so that
// every text changes at once.
public sealed partial class DivuvoHost
{
    public const string SoundPreferenceKey = Divuvo.Audio.DivuvoAudioPreferences.EnabledKey;
    public const string GraphicsSelectionPreferenceKey = DivuvoGraphicsQuality.SelectionPreferenceKey;

    private bool _referenceFpsPreferenceLoaded;
    private bool _referenceFpsEnabled;
    private bool _hudLanguageRebuildPending;
    private bool _hudLanguageHooked;
    private bool _languagePreferencesAttached;

    /// <summary>The game's own text store: the language choice and text size persist in the stored preferences. A
    /// test rig that must not touch the process-wide text state clears it before start-up.</summary>
    public bool attachLanguagePreferences = true;

    /// <summary>The saved sound switch (on by default).</summary>
    public bool ReferenceSoundEnabled => Divuvo.Audio.DivuvoAudioPreferences.ReadSaved();

    /// <summary>Stores the sound switch and sets the mixer's listener volume at once.</summary>
    public void ReferenceSetSoundEnabled(bool enabled) => Divuvo.Audio.DivuvoAudioPreferences.Apply(enabled, persist: true);

    /// <summary>The frames-per-second readout switch, read once and cached (off by default).</summary>
    public bool ReferenceFpsEnabled
    {
        get
        {
            if (!_referenceFpsPreferenceLoaded)
            {
                _referenceFpsEnabled = DivuvoFpsPreferences.ReadSaved(App.Preferences);
                _referenceFpsPreferenceLoaded = true;
            }

            return _referenceFpsEnabled;
        }
    }

    public void ReferenceSetFpsEnabled(bool enabled)
    {
        DivuvoFpsPreferences.SetEnabled(App.Preferences, enabled);
        _referenceFpsEnabled = DivuvoFpsPreferences.ReadSaved(App.Preferences);
        _referenceFpsPreferenceLoaded = true;
        ReferenceApplyFpsVisibility();
    }

    /// <summary>Shows the readout exactly while the switch is on.</summary>
    public void ReferenceApplyFpsVisibility() => TemplateHud?.Shell?.SetFpsVisible(ReferenceFpsEnabled);

    /// <summary>The player's graphics choice in force: Auto 0, Low 1, Balanced 2, High 3, Battery saver 4.</summary>
    public int ReferenceGraphicsSelection => (int)_graphicsQualityState.Selection;

    /// <summary>The settings sheet's graphics switch: applied at once and stored; a choice outside the five is ignored.</summary>
    public void ReferenceSetGraphicsSelection(int selection)
    {
        if ((uint)selection > 4u)
        {
            return;
        }

        DivuvoGraphicsQualityState state = ApplyGraphicsQuality((DivuvoGraphicsSelection)selection, persist: true, reason: "reference-settings");
        Log.Info("DIVUVO_SETTINGS_GRAPHICS selection=" + selection + " in_force=" + state.Selection + " tier=" + state.ResolvedTier);
    }

    private DivuvoHudSettingsActions BuildSettingsActions(DivuvoHudView hud) => new(
        SoundEnabled: () => ReferenceSoundEnabled,
        SetSoundEnabled: ReferenceSetSoundEnabled,
        FpsEnabled: () => ReferenceFpsEnabled,
        SetFpsEnabled: ReferenceSetFpsEnabled,
        GraphicsSelection: () => ReferenceGraphicsSelection,
        SetGraphicsSelection: ReferenceSetGraphicsSelection,
        OpenPhysicalSettings: () => OpenHudPhysicalSettings(hud),
        ChooseLanguage: ReferenceChooseLanguage)
    {
        OpenLicenses = OpenLicensesPage,
        ConsentOptionsAvailable = () => ConsentOptionsAvailable,
        OpenConsentOptions = () => ConsentOpenOptionsFromSettings(),
        ShareWithFriend = ShareAskFromSettings,
        SupportAddress = Prompts.DivuvoPromptLinks.SupportAddress,
        OpenSupportMail = _features.RateUs.OpenSupportMail,
        MarkOwnWindow = AnalyticsMarkOwnWindow,
        CrewDollsEnabled = () => CrewDollsEnabled,
        SetCrewDollsEnabled = CrewDollsSetEnabled,
        SafeSettings = BuildSafeSettingsActions(),
    };

    private DivuvoHudSafeSettingsActions BuildSafeSettingsActions() => new(
        State: BuildSafePresentationUiState,
        SetReferenceCameraDraft: SetSafeReferenceCameraDraft,
        SetWakeDraft: SetSafeWakeDraft,
        SetFaunaSizeMultiplierDraft: SetSafeFaunaSizeMultiplierDraft,
        SetOceanModeDraft: SetSafeOceanModeDraft,
        SetOceanTextureDraft: SetSafeOceanTextureDraft,
        SetEnvironmentDraft: draft => SetSafeEnvironmentDraft(draft switch
        {
            DivuvoSafeEnvironmentDraft.Calm => Hud.Panels.DivuvoHudEnvironmentPreset.Calm,
            DivuvoSafeEnvironmentDraft.Dynamic => Hud.Panels.DivuvoHudEnvironmentPreset.Dynamic,
            DivuvoSafeEnvironmentDraft.Reference => Hud.Panels.DivuvoHudEnvironmentPreset.Reference,
            _ => Hud.Panels.DivuvoHudEnvironmentPreset.Living,
        }),
        ApplySafeSettings: ApplySafePresentationDraft,
        ResetSafeSettingsToGolden: ResetSafePresentationDraftToGolden,
        Status: SafePresentationStatusText)
    {
        OceanTextureCount = ResolveSafeOceanTextureCount(),
    };

    /// <summary>The presentation page's line: how the last apply went, else the reminder that these are looks only. A
    /// command whose world was replaced before it was answered is no longer on its way.</summary>
    private string SafePresentationStatusText() => ReferenceUiText.T(SafePresentationOutcome switch
    {
        DivuvoSafePresentationOutcome.Applied => "presentation_applied",
        DivuvoSafePresentationOutcome.Refused => "presentation_refused",
        DivuvoSafePresentationOutcome.Staged when RuntimeWorldKeyQueued(RuntimeWorldIntent.SafeSettings) => "presentation_staged",
        _ => "presentation_note",
    });

    /// <summary>The stored text preferences and the locale, once, before the HUD is first built.</summary>
    private void AttachLanguagePreferences()
    {
        if (!_hudLanguageHooked)
        {
            ReferenceUiText.Changed += OnReferenceLanguageChanged;
            _hudLanguageHooked = true;
        }

        if (attachLanguagePreferences && !_languagePreferencesAttached)
        {
            ReferenceUiText.Attach(_hudPreferences!, new DesktopLocaleSource());
            _languagePreferencesAttached = true;
        }
    }

    private void DetachLanguagePreferences()
    {
        if (_hudLanguageHooked)
        {
            ReferenceUiText.Changed -= OnReferenceLanguageChanged;
            _hudLanguageHooked = false;
        }

        if (_languagePreferencesAttached)
        {
            // The process-wide text state must not outlive this host's preferences.
            ReferenceUiText.Attach(new MemoryPreferenceStore(), new DesktopLocaleSource());
            _languagePreferencesAttached = false;
        }
    }

    private void ReferenceChooseLanguage(string code)
    {
        string before = ReferenceUiText.LanguageCode;
        ReferenceUiText.SetLanguage(code);
        Log.Info("DIVUVO_SETTINGS_LANGUAGE choice=" + code + " from=" + before + " to=" + ReferenceUiText.LanguageCode);
    }

    private void OnReferenceLanguageChanged() => _hudLanguageRebuildPending = true;

    /// <summary>The bar's settings key: every page closes and the settings sheet slides in, with the open cue.</summary>
    public void ReferenceOpenSettings()
    {
        // The sheet covers the world: a drag or hold under way lets go, as it does for the focus key and Escape.
        _worldToolInput?.CancelAllInputGestures();
        if (TemplateHud is not { } hud)
        {
            return;
        }

        hud.CloseAll();
        hud.Shell?.DismissHint();
        if (hud.Settings is { } settings)
        {
            settings.Open();
            // The publisher counts the settings sheet as a screen of the attempt being played.
            Meta.Tolvane.DivuvoTolvane.ScreenShown("settings");
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        LogAndroidRuntimeEvent("HUD_OPEN", "surface=settings");
    }

    private void OpenHudPhysicalSettings(DivuvoHudView hud)
    {
        hud.Shell?.DismissHint();
        hud.ShowContext(DivuvoHudContextPanel.Environment);
        hud.EnvironmentView?.ShowPhysicalSettings(true);
    }

    /// <summary>A new language: the HUD is built again in it and bound again; the settings sheet comes back where it
    /// was, without its slide. A failed rebuild keeps the old HUD.</summary>
    private void RebuildTemplateHudForLanguage()
    {
        _hudLanguageRebuildPending = false;
        if (_hudInstaller is not { Mode: Hud.Runtime.DivuvoHudRuntimeMode.Template } installer || installer.TemplateHud is not { } old)
        {
            return;
        }

        string? settingsPage = old.Settings is { IsOpen: true } open ? open.Page : null;
        try
        {
            DivuvoHudView hud = installer.RebuildTemplate();
            _hudToolEntriesSessionId = ulong.MaxValue;
            BindTemplateHudArchitecture(hud);
            HudEscapeSurfaces = new DivuvoTemplateHudEscapeSurfaces(this, hud);
            if (settingsPage is not null)
            {
                hud.Settings?.OpenImmediately(settingsPage);
            }

            ReferenceApplyFpsVisibility();
            Log.Info("DIVUVO_HUD_RELABELLED language=" + ReferenceUiText.LanguageCode);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
        {
            Log.Warning("DIVUVO_HUD_RELABEL_FAILED error=" + DivuvoLogText.LogToken(exception.Message));
        }
    }
}
