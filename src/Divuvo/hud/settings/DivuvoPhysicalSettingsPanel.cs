using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Panels;
using Divuvo.Native;
using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Hud.Settings;

/// <summary>
/// The physical settings draft behind the panel: one controller per native session, over the session and the stored
/// preferences. Sliders move the draft only; apply sends the touched rows; reset stages the golden values. The draft
/// is stored whenever the panel closes with unapplied changes, and a new session (also after a restart of the game)
/// picks it up again.
/// </summary>
internal sealed class DivuvoPhysicalSettingsPanel(IDivuvoPhysicalSettingsHost host, IDivuvoHostStatus status, Common.DivuvoEngineServices engine)
{
    private DivuvoPhysicalSettingsController? _controller;
    private ulong _sessionId;
    private ulong _revision = 1;
    private ulong _builtRevision;
    private bool _builtCanEdit;
    private int _readFrame = -1;
    private bool _wasVisible;
    private DivuvoPhysicalSettingsUiState _uiState = DivuvoPhysicalSettingsUiState.Unavailable;

    /// <summary>The draft of the session in force, none without a native session.</summary>
    public DivuvoPhysicalSettingsController? Controller => _controller;

    /// <summary>The panel's keys.</summary>
    public DivuvoHudPhysicalSettingsActions Actions() => new(
        SetDraftNormalized: SetDraft,
        Apply: ApplyDraft,
        ResetToGolden: ResetDraftToGolden,
        Close: ClosePhysicalSettingsDraft);

    /// <summary>One controller per native session: a new session captures new golden values and loads the stored draft.</summary>
    public DivuvoPhysicalSettingsController? Ensure()
    {
        if (host.Library is not { } native || status.State != AppState.Running)
        {
            return null;
        }

        // Kept: the panel asks when it is shown, from the HUD; a controller holds one session's golden values and rows, and
        // applied to another session's library it would send the old ship's settings.
        if (_controller is null || native.SessionId != _sessionId)
        {
            if (native.HasAsyncWork)
            {
                return null;
            }

            try
            {
                _controller = new DivuvoPhysicalSettingsController(native, new StoredPhysicalSettings(engine.App.Preferences));
            }
            catch (InvalidOperationException exception)
            {
                Log.Warning("DIVUVO_HUD_SETTINGS_READ_FAILED error=" + DivuvoLogText.LogToken(exception.Message));
                return null;
            }

            _sessionId = native.SessionId;
            _revision++;
            Log.Info("DIVUVO_HUD_SETTINGS_DRAFT status=" + DivuvoLogText.LogToken(_controller.Status) + " touched=" + _controller.CountTouched());
        }

        return _controller;
    }

    /// <summary>One setting as the running session holds it (the session re-reads the settings still being applied
    /// after every snapshot read); false without a running session or when it cannot be read, and the caller then
    /// leaves the setting alone.</summary>
    public bool TryRead(SettingId id, out SettingDescriptor descriptor)
    {
        descriptor = default;
        if (host.Library is not { } native || status.State != AppState.Running)
        {
            return false;
        }

        try
        {
            descriptor = ((IDivuvoPhysicalSettingsSession)native).GetSettingDescriptor(id);
            return true;
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>The sub-panel's state, with the draft editable while <paramref name="canEditDraft"/> holds; rebuilt only when the
    /// draft, the live values or that switch moved. The live values are
    /// re-read twice a second while the sub-panel shows, since applied values take effect over a few ticks.</summary>
    public DivuvoPhysicalSettingsUiState UiState(bool visible, bool canEditDraft)
    {
        if (Ensure() is not { } controller || host.Library is not { } native)
        {
            return DivuvoPhysicalSettingsUiState.Unavailable;
        }

        IDivuvoPhysicalSettingsSession settings = native;

        if (visible && !native.HasAsyncWork && engine.FrameCount - _readFrame >= 30)
        {
            try
            {
                settings.RefreshSettings();
                controller.Reconcile(settings);
                _readFrame = engine.FrameCount;
                _revision++;
            }
            catch (InvalidOperationException exception)
            {
                Log.Warning("DIVUVO_HUD_SETTINGS_READ_FAILED error=" + DivuvoLogText.LogToken(exception.Message));
            }
        }

        if (_builtRevision != _revision || _builtCanEdit != canEditDraft)
        {
            _builtRevision = _revision;
            _builtCanEdit = canEditDraft;
            _uiState = BuildUiState(controller, settings, canEditDraft);
        }

        return _uiState;
    }

    private DivuvoPhysicalSettingsUiState BuildUiState(DivuvoPhysicalSettingsController controller, IDivuvoPhysicalSettingsSession native, bool canEditDraft)
    {
        var entries = new DivuvoPhysicalSettingUiEntry[DivuvoPhysicalSettingCatalog.Count];
        bool dirty = false;
        for (int i = 0; i < entries.Length; i++)
        {
            DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex(i);
            SettingDescriptor d = native.GetSettingDescriptor(row.Id);
            uint id = (uint)row.Id;
            bool editable = (row.CapabilityFlags & SettingCapabilityFlags.Write) != 0 && row.Policy != SettingPolicy.SessionRestart
                && DivuvoPhysicalSettingsController.DisplayMaximum(d) > d.MinimumValue;
            bool entryDirty = controller.IsTouched(id);
            dirty |= entryDirty;
            double draft = controller.Draft(id);
            entries[i] = new DivuvoPhysicalSettingUiEntry(id, row.Category, row.Label, DivuvoPhysicalSettingsController.FormatValue(row, draft),
                DivuvoPhysicalSettingsController.FormatValue(row, d.EffectiveValue), DivuvoPhysicalSettingsController.Normalize(row, d, draft),
                IsBoolean: row.ValueType == SettingValueType.Bool, editable, entryDirty, IsPending: d.RequestedValue != d.EffectiveValue,
                RequiresRestart: row.Policy == SettingPolicy.SessionRestart);
        }

        bool canApply = dirty && host.CanApply;
        return new DivuvoPhysicalSettingsUiState(_revision, Available: true, CanApply: canApply, HasUnappliedChanges: dirty,
            controller.Status, entries)
        {
            CanEditDraft = canEditDraft,
            HasPersistedDraft = controller.HasPersistedDraft,
            HasGoldenResetTargets = controller.HasGoldenResetTargets,
            Warning = DivuvoPhysicalSettingsController.SafetyWarning,
        };
    }

    /// <summary>Every frame: when the sub-panel stops showing (closed, or its panel closed) with unapplied changes,
    /// the draft is stored.</summary>
    public void NoteVisibility(bool visible)
    {
        if (_wasVisible && !visible)
        {
            StoreDraft();
        }

        _wasVisible = visible;
    }

    /// <summary>Keeps the touched rows for the next run (also when the game closes with the sub-panel open).</summary>
    public void StoreDraft()
    {
        if (_controller is { } controller && controller.CountTouched() > 0)
        {
            controller.PersistDraft();
        }
    }

    public void SetDraft(uint settingId, float normalized)
    {
        if (!status.AcceptsInput || status.Suspended || Ensure() is not { } controller || host.Library is not { } native)
        {
            return;
        }

        controller.SetDraftNormalized(native, settingId, normalized);
        _revision++;
    }

    /// <summary>Sends every touched row; the live values are read back on the next refresh.</summary>
    public void ApplyDraft()
    {
        if (Ensure() is not { } controller || host.Library is not { } native)
        {
            return;
        }

        if (native.RuntimeTransportEnabled)
        {
            // Row by row through the runtime; the last receipt writes the applied line.
            if (!host.BeginRuntimeApply(controller))
            {
                Log.Info("DIVUVO_HUD_SETTINGS_APPLIED ok=False status=" + DivuvoLogText.LogToken(controller.Status) + " path=runtime");
            }

            _revision++;
            return;
        }

        // The weather the library holds (wind, swell, event settings), before and after: a change is the player's hand.
        Span<double> before = stackalloc double[WeatherSettings.Length];
        ReadWeather(native, before);
        bool applied = controller.TryApply(host.Library, host.CanApply);
        Span<double> after = stackalloc double[WeatherSettings.Length];
        ReadWeather(native, after);
        host.PhysicalSettingsApplied(weatherMoved: !before.SequenceEqual(after));
        LiveValuesMoved();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_HUD_SETTINGS_APPLIED ok={applied} status={DivuvoLogText.LogToken(controller.Status)}"));
    }

    public void ResetDraftToGolden()
    {
        if (status.AcceptsInput && !status.Suspended && Ensure() is { } controller && host.Library is { } native)
        {
            controller.ResetDraftToGolden(native);
            _revision++;
        }
    }

    /// <summary>The settings the library keeps in its environment: the wind, the swell and the automatic events.</summary>
    private static readonly SettingId[] WeatherSettings =
    [
        SettingId.SteadyWind, SettingId.GroundswellHeight, SettingId.GroundswellLength, SettingId.GustyWind,
        SettingId.RogueWaveInterval, SettingId.TsunamiInterval, SettingId.StormInterval, SettingId.StormLength,
    ];

    private static void ReadWeather(IDivuvoPhysicalSettingsSession native, Span<double> values)
    {
        for (int i = 0; i < WeatherSettings.Length; i++)
        {
            values[i] = native.GetSettingDescriptor(WeatherSettings[i]).RequestedValue;
        }
    }

    /// <summary>The sub-panel closed: a draft with unapplied changes is stored, so it comes back the next time.</summary>
    public void ClosePhysicalSettingsDraft() => StoreDraft();

    /// <summary>Applied values reached the library: the live values are read again at the next refresh.</summary>
    public void LiveValuesMoved()
    {
        _readFrame = -1000;
        _revision++;
    }

    private sealed class StoredPhysicalSettings(Preferences preferences) : IDivuvoPhysicalSettingsPreferences
    {
        public bool HasKey(string key) => preferences.HasKey(key);

        public string GetString(string key) => preferences.GetString(key, string.Empty);

        public void SetString(string key, string value) => preferences.SetString(key, value);

        public void DeleteKey(string key) => preferences.DeleteKey(key);

        public void Save() => preferences.Save();
    }
}
