using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Presentation;
using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The presentation settings on the host: one controller for the run over the stored draft, fed every refresh with
// what the game runs. Edits change the draft only; an apply writes it into the live game (rolled back whole when a
// step fails) or, under the owned runtime, stages it as one command. A failed apply leaves the game running as it
// was and the player's stored draft untouched.
public sealed partial class DivuvoHost
{
    /// <summary>The sea's draw mode, detail and skin when no world render profile exists yet.</summary>
    public DivuvoOceanRenderMode seaDrawMode = DivuvoOceanRenderMode.Flat;
    public DivuvoOceanRenderDetail seaDrawDetail = DivuvoOceanRenderDetail.Detailed;
    public int seaSkinIndex = DivuvoWorldRenderProfile.SourceDefaultOceanTextureIndex;

    private DivuvoSafePresentationSettingsController? _safePresentationSettings;
    private SafePresentationTarget? _safePresentationTarget;
    private Func<DivuvoSafePresentationSettingsValue, bool>? _tryApplySafePresentation;
    private Func<DivuvoSafePresentationSettingsValue>? _readEffectiveSafePresentation;
    private Func<bool>? _readSafeWakeManaged;
    private Func<bool>? _readSafeEnvironmentManaged;
    private bool _safePresentationApplyQueued;

    /// <summary>How the last apply went: none yet, taken, refused (and rolled back), or on its way to the runtime.</summary>
    internal DivuvoSafePresentationOutcome SafePresentationOutcome { get; private set; }

    /// <summary>The reason of the last refused apply, for the log and the tests.</summary>
    internal string? SafePresentationFailure { get; private set; }

    internal DivuvoSafePresentationSettingsController? SafePresentationSettings => _safePresentationSettings;

    public int QaSafeSettingsExplicitApplyCount => _safePresentationSettings?.QaExplicitApplyCount ?? 0;

    public float QaSafeFishPresentationScale => ResolveSafeFishPresentationScale();

    public bool ReferenceCameraFramingEnabled => enableReferenceCameraFraming;

    public void SetReferenceCameraFramingEnabled(bool enabled) => enableReferenceCameraFraming = enabled;

    public DivuvoOceanRenderMode SeaDrawMode => _worldRenderProfile?.seaDrawMode ?? seaDrawMode;

    public DivuvoOceanRenderDetail SeaDrawDetail => _worldRenderProfile?.seaDrawDetail ?? seaDrawDetail;

    public int SeaSkinIndex => _worldRenderProfile?.seaSkinIndex ?? seaSkinIndex;

    /// <summary>The sea has one skin.</summary>
    public static int ResolveSafeOceanTextureCount() => 1;

    /// <summary>The controller, made once; every call hands it what the game runs now.</summary>
    internal DivuvoSafePresentationSettingsController EnsureSafePresentationSettings()
    {
        if (_safePresentationSettings is null)
        {
            _safePresentationSettings = new DivuvoSafePresentationSettingsController(
                new DivuvoSafePresentationSettingsStore(new DivuvoPlayerPrefsSafeSettingsPreferences(App.Preferences)));
            if (_safePresentationSettings.Draft.SeaSkinIndex >= ResolveSafeOceanTextureCount())
            {
                _safePresentationSettings.ResetDraftToGolden();
            }
        }

        _safePresentationSettings.UpdateEffective(ReadEffectiveSafePresentationSettings(), IsEffectiveSafeWakeManaged(),
            IsEffectiveSafeEnvironmentManaged());
        return _safePresentationSettings;
    }

    /// <summary>An apply may run: playing, unsuspended, no scenario, no environment change or event under way, and no
    /// earlier apply still on its way to the runtime.</summary>
    internal bool CanApplySafePresentationSettings =>
        _acceptInput && !RuntimeWorldKeyQueued(RuntimeWorldIntent.SafeSettings) && _state == AppState.Running && _session is not null
        && _ports.Library is { HasPendingEnvironmentConfig: false } && !_suspended && !ScenarioActive
        && _session.EnvironmentState.PendingPreset == 0 && !IsEnvironmentEventBusy();

    internal DivuvoSafePresentationSettingsUiState BuildSafePresentationUiState()
    {
        bool controls = _acceptInput && _state == AppState.Running && !_suspended;
        return EnsureSafePresentationSettings().BuildUiState(controls, CanApplySafePresentationSettings && !_safePresentationApplyQueued);
    }

    public void SetSafeReferenceCameraDraft(bool enabled) => EditSafePresentationDraft(v => v with { ReferenceCameraFraming = enabled });

    public void SetSafeWakeDraft(DivuvoSafeWakeMode mode) => EditSafePresentationDraft(v => v with { WakeMode = mode });

    public void SetSafeFaunaSizeMultiplierDraft(float multiplier) => EditSafePresentationDraft(v => v with { FaunaSizeMultiplier = multiplier });

    public void SetSafeOceanModeDraft(DivuvoOceanRenderMode mode) => EditSafePresentationDraft(v => v with { SeaDrawMode = mode });

    /// <summary>The sea has one skin: only index 0 is taken.</summary>
    public void SetSafeOceanTextureDraft(int textureIndex)
    {
        if (textureIndex == 0)
        {
            EditSafePresentationDraft(v => v with { SeaSkinIndex = 0 });
        }
    }

    /// <summary>The sea preset of the draft; the custom preset and values outside the list are not kept.</summary>
    public void SetSafeEnvironmentDraft(DivuvoHudEnvironmentPreset preset)
    {
        DivuvoSafeEnvironmentDraft? draft = preset switch
        {
            DivuvoHudEnvironmentPreset.Calm => DivuvoSafeEnvironmentDraft.Calm,
            DivuvoHudEnvironmentPreset.Dynamic => DivuvoSafeEnvironmentDraft.Dynamic,
            DivuvoHudEnvironmentPreset.Reference => DivuvoSafeEnvironmentDraft.Reference,
            DivuvoHudEnvironmentPreset.Living => DivuvoSafeEnvironmentDraft.Living,
            _ => null,
        };
        if (draft is { } value)
        {
            EditSafePresentationDraft(v => v with { EnvironmentDraft = value });
        }
    }

    /// <summary>Edits the draft and stores it; an edit that leaves a skin other than the sea's one is dropped, and an
    /// edit out of range is refused with a warning (the stored draft stays as it was).</summary>
    public void EditSafePresentationDraft(Func<DivuvoSafePresentationSettingsValue, DivuvoSafePresentationSettingsValue> edit)
    {
        DivuvoSafePresentationSettingsController controller = EnsureSafePresentationSettings();
        DivuvoSafePresentationSettingsValue next = edit(controller.Draft);
        if (next.SeaSkinIndex != 0)
        {
            return;
        }

        if (!next.IsValid)
        {
            Log.Warning("DIVUVO_SAFE_SETTINGS_DRAFT_REFUSED draft=" + DivuvoLogText.LogToken(next.ToString()));
            return;
        }

        bool changed = next != controller.Draft;
        controller.SetDraft(next);
        if (changed)
        {
            // The status line spoke of the last apply; a new draft has not been tried yet.
            SafePresentationOutcome = DivuvoSafePresentationOutcome.None;
        }

        RefreshControls();
    }

    public void ResetSafePresentationDraftToGolden()
    {
        EnsureSafePresentationSettings().ResetDraftToGolden();
        SafePresentationOutcome = DivuvoSafePresentationOutcome.None;
        RefreshControls();
    }

    /// <summary>The explicit apply. Live, it waits for a frame with no batch running (the wake is the library's) and
    /// then runs with rollback; under the owned runtime it is staged as one command.</summary>
    public void ApplySafePresentationDraft()
    {
        DivuvoSafePresentationSettingsController controller = EnsureSafePresentationSettings();
        if (_session is { RuntimeTransportEnabled: true })
        {
            ApplyRuntimeSafePresentationDraft(controller);
            return;
        }

        if (_ports.Library is { HasAsyncWork: true })
        {
            _safePresentationApplyQueued = true;
            return;
        }

        ApplyLiveSafePresentationDraft(controller);
    }

    /// <summary>From the frame: an apply that waited for the batch to finish runs now.</summary>
    private void ApplyQueuedSafePresentationDraft()
    {
        if (!_safePresentationApplyQueued || _ports.Library is { HasAsyncWork: true })
        {
            return;
        }

        _safePresentationApplyQueued = false;
        if (_safePresentationSettings is { } controller && _session is { RuntimeTransportEnabled: false })
        {
            ApplyLiveSafePresentationDraft(controller);
        }
    }

    private void ApplyLiveSafePresentationDraft(DivuvoSafePresentationSettingsController controller)
    {
        _tryApplySafePresentation ??= TryApplySafePresentationSettings;
        _readEffectiveSafePresentation ??= ReadEffectiveSafePresentationSettings;
        _readSafeWakeManaged ??= IsEffectiveSafeWakeManaged;
        _readSafeEnvironmentManaged ??= IsEffectiveSafeEnvironmentManaged;
        bool applied = controller.TryApply(_tryApplySafePresentation, _readEffectiveSafePresentation, _readSafeWakeManaged, _readSafeEnvironmentManaged);
        if (applied)
        {
            SafePresentationOutcome = DivuvoSafePresentationOutcome.Applied;
            SafePresentationFailure = null;
        }

        Log.Info("DIVUVO_SAFE_SETTINGS_APPLIED ok=" + (applied ? "True" : "False") + " draft=" + DivuvoLogText.LogToken(controller.Draft.ToString()) + " path=live");
        RefreshControls();
    }

    /// <summary>The live apply: false (with nothing changed) when an apply may not run now, the draft is out of range or
    /// names another skin, or a step fails and is rolled back.</summary>
    public bool TryApplySafePresentationSettings(DivuvoSafePresentationSettingsValue target)
    {
        if (!CanApplySafePresentationSettings || _ports.Library is not { HasAsyncWork: false })
        {
            RefuseSafePresentation("the game cannot change its presentation now");
            return false;
        }

        if (!target.IsValid || target.SeaSkinIndex != 0)
        {
            RefuseSafePresentation("Safe presentation settings contain an unsupported value");
            return false;
        }

        _safePresentationTarget ??= new SafePresentationTarget(this);
        if (!DivuvoSafePresentationApply.TryApply(_safePresentationTarget, target, out string? failure))
        {
            RefuseSafePresentation(failure);
            return false;
        }

        return true;
    }

    private void RefuseSafePresentation(string? reason)
    {
        SafePresentationOutcome = DivuvoSafePresentationOutcome.Refused;
        SafePresentationFailure = reason;
    }

    public DivuvoSafePresentationSettingsValue ReadEffectiveSafePresentationSettings() => new(
        enableReferenceCameraFraming,
        _ports.Library is { } native && native.EngineWakeInfo.Mode == EngineWakeMode.LowBudget ? DivuvoSafeWakeMode.LowBudget : DivuvoSafeWakeMode.Off,
        ResolveSafeFishPresentationScale(),
        SeaDrawMode,
        0,
        ReadEffectiveSafeEnvironment());

    /// <summary>The wake follows these settings unless the library draws it from its source (its own default).</summary>
    public bool IsEffectiveSafeWakeManaged() => _ports.Library is not { } native || native.EngineWakeInfo.Mode != EngineWakeMode.Source;

    public bool IsEffectiveSafeEnvironmentManaged() => _session is null || TryReadEffectiveSafeEnvironment(out _);

    public bool IsSafeWakeEffective(DivuvoSafeWakeMode target)
    {
        if (_ports.Library is not { } native)
        {
            return target == DivuvoSafeWakeMode.Off;
        }

        EngineWakeMode mode = native.EngineWakeInfo.Mode;
        return target == DivuvoSafeWakeMode.LowBudget ? mode == EngineWakeMode.LowBudget : mode == EngineWakeMode.Off;
    }

    public bool IsSafeEnvironmentEffective(DivuvoSafeEnvironmentDraft target) =>
        _session is null ? target == DivuvoSafeEnvironmentDraft.Calm : TryReadEffectiveSafeEnvironment(out DivuvoSafeEnvironmentDraft draft) && draft == target;

    /// <summary>The sea preset in force as a draft value; a sea no preset matches reads as calm.</summary>
    public DivuvoSafeEnvironmentDraft ReadEffectiveSafeEnvironment() =>
        TryReadEffectiveSafeEnvironment(out DivuvoSafeEnvironmentDraft draft) ? draft : DivuvoSafeEnvironmentDraft.Calm;

    /// <summary>The preset in force. Every preset reaches the library as a custom configuration with the preset's
    /// numbers, so a custom sea whose wind and swell are a preset's counts as that preset; any other custom sea is
    /// none of them (false).</summary>
    public bool TryReadEffectiveSafeEnvironment(out DivuvoSafeEnvironmentDraft draft)
    {
        draft = DivuvoSafeEnvironmentDraft.Calm;
        if (_session is not { } session)
        {
            return true;
        }

        EnvironmentState env = session.EnvironmentState;
        return TryReadSafeEnvironment(env.ActivePreset, env.SteadyWind, env.GroundswellHeight, out draft);
    }

    /// <summary>The draft of a preset, or of a custom sea by its wind (m/s) and swell (m).</summary>
    public static bool TryReadSafeEnvironment(uint activePreset, float steadyWind, float groundswellHeight, out DivuvoSafeEnvironmentDraft draft)
    {
        draft = DivuvoSafeEnvironmentDraft.Calm;
        switch ((EnvironmentPreset)activePreset)
        {
            case EnvironmentPreset.Calm:
                return true;
            case EnvironmentPreset.Dynamic:
                draft = DivuvoSafeEnvironmentDraft.Dynamic;
                return true;
            case EnvironmentPreset.Reference:
                draft = DivuvoSafeEnvironmentDraft.Reference;
                return true;
            case EnvironmentPreset.MobileIdle:
                draft = DivuvoSafeEnvironmentDraft.Living;
                return true;
            case EnvironmentPreset.Custom:
                for (var candidate = DivuvoSafeEnvironmentDraft.Calm; candidate <= DivuvoSafeEnvironmentDraft.Living; candidate++)
                {
                    EnvironmentPresetNumbers row = PresetNumbers(ToNativeSafeEnvironment(candidate));
                    if (MathF.Abs(steadyWind - row.SteadyWind) <= 0.001f && MathF.Abs(groundswellHeight - row.GroundswellHeight) <= 0.001f)
                    {
                        draft = candidate;
                        return true;
                    }
                }

                return false;
            default:
                return false;
        }
    }

    public static EnvironmentPreset ToNativeSafeEnvironment(DivuvoSafeEnvironmentDraft draft) => draft switch
    {
        DivuvoSafeEnvironmentDraft.Dynamic => EnvironmentPreset.Dynamic,
        DivuvoSafeEnvironmentDraft.Reference => EnvironmentPreset.Reference,
        DivuvoSafeEnvironmentDraft.Living => EnvironmentPreset.MobileIdle,
        _ => EnvironmentPreset.Calm,
    };

    /// <summary>Draws the sea in <paramref name="mode"/> (only a mode this game can draw) with that detail and skin;
    /// the profile is checked whole before anything is written.</summary>
    public void SetOceanRendering(DivuvoOceanRenderMode mode, DivuvoOceanRenderDetail detail, int textureIndex)
    {
        DivuvoSea.RequireDrawn(mode);
        DivuvoWorldRenderProfile next = _worldRenderProfile?.Clone() ?? DivuvoWorldRenderProfile.CreateSourceDefault();
        next.seaDrawMode = mode;
        next.seaDrawDetail = detail;
        next.seaSkinIndex = textureIndex;
        next.Validate();
        seaDrawMode = mode;
        seaDrawDetail = detail;
        seaSkinIndex = textureIndex;
        if (_worldRenderProfile is { } profile
            && (profile.seaDrawMode != mode || profile.seaDrawDetail != detail || profile.seaSkinIndex != textureIndex))
        {
            // The world's presentation holds this profile; the sea's materials are made again from it at once.
            profile.seaDrawMode = mode;
            profile.seaDrawDetail = detail;
            profile.seaSkinIndex = textureIndex;
            if (_worldPresentation is not null)
            {
                RebuildOceanMaterials();
            }

            ApplySkyGradientFromProfile();
            if (_state == AppState.Running)
            {
                // The sea on screen takes the new drawing now, not a frame later (its coverage knows the detail).
                RefreshOceanCoverageForCurrentView(force: false);
            }

            return;
        }

        ApplySkyGradientFromProfile();
    }

    /// <summary>The host as the presentation settings see it.</summary>
    private sealed class SafePresentationTarget(DivuvoHost host) : IDivuvoSafePresentationTarget
    {
        public bool ReferenceCameraFraming
        {
            get => host.enableReferenceCameraFraming;
            set => host.enableReferenceCameraFraming = value;
        }

        public EngineWakeMode EngineWakeMode => host._ports.Library?.EngineWakeInfo.Mode ?? EngineWakeMode.Off;

        public void SetEngineWakeMode(EngineWakeMode mode)
        {
            if (host._ports.Library is { } native && native.EngineWakeInfo.Mode != mode)
            {
                native.SetEngineWakeMode(mode);
            }
        }

        public float FaunaScale
        {
            get => host.SafeFaunaPresentationScale;
            set
            {
                host.SafeFaunaPresentationScale = value;
                host.ApplyWorldFishRules();
            }
        }

        public DivuvoOceanRenderMode SeaDrawMode => host.SeaDrawMode;

        public DivuvoOceanRenderDetail SeaDrawDetail => host.SeaDrawDetail;

        public int SeaSkinIndex => host.SeaSkinIndex;

        public void SetOceanRendering(DivuvoOceanRenderMode mode, DivuvoOceanRenderDetail detail, int skin) => host.SetOceanRendering(mode, detail, skin);

        public DivuvoSafePresentationSettingsValue ReadEffective() => host.ReadEffectiveSafePresentationSettings();

        public bool IsWakeEffective(DivuvoSafeWakeMode target) => host.IsSafeWakeEffective(target);

        public bool IsEnvironmentEffective(DivuvoSafeEnvironmentDraft target) => host.IsSafeEnvironmentEffective(target);

        public bool SelectEnvironment(DivuvoSafeEnvironmentDraft target) => host.SelectEnvironmentPreset(ToNativeSafeEnvironment(target));
    }

    /// <summary>The safe settings' keys in the game's stored preferences.</summary>
    private sealed class DivuvoPlayerPrefsSafeSettingsPreferences(Preferences preferences) : IDivuvoSafeSettingsPreferences
    {
        public bool HasKey(string key) => preferences.HasKey(key);

        public string GetString(string key) => preferences.GetString(key, string.Empty);

        public void SetString(string key, string value) => preferences.SetString(key, value);

        public void DeleteKey(string key) => preferences.DeleteKey(key);

        public void Save() => preferences.Save();
    }
}
