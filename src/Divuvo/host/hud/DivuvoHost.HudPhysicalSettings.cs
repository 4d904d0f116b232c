using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The physical settings draft on the host: one controller per native session, over the session and the stored
// preferences. Sliders move the draft only; apply sends the touched rows; reset stages the golden values. The draft
// is stored whenever the panel closes with unapplied changes, and a new session (also after a restart of the game)
// picks it up again.
public sealed partial class DivuvoHost
{
    private DivuvoPhysicalSettingsController? _physicalSettings;
    private ulong _physicalSettingsSessionId;
    private ulong _physicalSettingsRevision = 1;
    private ulong _physicalSettingsBuiltRevision;
    private int _physicalSettingsReadFrame = -1;
    private bool _physicalSettingsWasVisible;
    private DivuvoPhysicalSettingsUiState _physicalSettingsUiState = DivuvoPhysicalSettingsUiState.Unavailable;

    /// <summary>The draft of the session in force, none without a native session.</summary>
    internal DivuvoPhysicalSettingsController? PhysicalSettings => _physicalSettings;

    private DivuvoHudPhysicalSettingsActions BuildPhysicalSettingsActions() => new(
        SetDraftNormalized: SetPhysicalSettingDraft,
        Apply: ApplyPhysicalSettingsDraft,
        ResetToGolden: ResetPhysicalSettingsDraftToGolden,
        Close: null);

    /// <summary>One controller per native session: a new session captures new golden values and loads the stored draft.</summary>
    internal DivuvoPhysicalSettingsController? EnsurePhysicalSettings()
    {
        if (_ports.Library is not { } native || _state != AppState.Running)
        {
            return null;
        }

        if (_physicalSettings is null || native.SessionId != _physicalSettingsSessionId)
        {
            if (native.HasAsyncWork)
            {
                return null;
            }

            try
            {
                _physicalSettings = new DivuvoPhysicalSettingsController(native, new StoredPhysicalSettings(App.Preferences));
            }
            catch (InvalidOperationException exception)
            {
                Log.Warning("DIVUVO_HUD_SETTINGS_READ_FAILED error=" + LogToken(exception.Message));
                return null;
            }

            _physicalSettingsSessionId = native.SessionId;
            _physicalSettingsRevision++;
            Log.Info("DIVUVO_HUD_SETTINGS_DRAFT status=" + LogToken(_physicalSettings.Status) + " touched=" + _physicalSettings.CountTouched());
        }

        return _physicalSettings;
    }

    /// <summary>Apply needs a running, unsuspended session with no batch in flight and no environment change pending.</summary>
    internal bool CanApplyPhysicalSettings =>
        _acceptInput && _state == AppState.Running && _ports.Library is { HasAsyncWork: false } && !_suspended
        && _runtimePhysicalApply is null;

    /// <summary>The sub-panel's state; rebuilt only when the draft or the live values moved. The live values are
    /// re-read twice a second while the sub-panel shows, since applied values take effect over a few ticks.</summary>
    private DivuvoPhysicalSettingsUiState BuildPhysicalSettingsUiState(bool visible)
    {
        if (EnsurePhysicalSettings() is not { } controller || _ports.Library is not { } native)
        {
            return DivuvoPhysicalSettingsUiState.Unavailable;
        }

        if (visible && !native.HasAsyncWork && FrameCount - _physicalSettingsReadFrame >= 30)
        {
            try
            {
                native.RefreshSettings();
                controller.Reconcile(native);
                _physicalSettingsReadFrame = FrameCount;
                _physicalSettingsRevision++;
            }
            catch (InvalidOperationException exception)
            {
                Log.Warning("DIVUVO_HUD_SETTINGS_READ_FAILED error=" + LogToken(exception.Message));
            }
        }

        if (_physicalSettingsBuiltRevision != _physicalSettingsRevision)
        {
            _physicalSettingsBuiltRevision = _physicalSettingsRevision;
            _physicalSettingsUiState = BuildUiState(controller, native);
        }

        return _physicalSettingsUiState;
    }

    private DivuvoPhysicalSettingsUiState BuildUiState(DivuvoPhysicalSettingsController controller, NativeSession native)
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
                DivuvoPhysicalSettingsController.Normalize(row, d, draft), editable, entryDirty);
        }

        bool canApply = dirty && CanApplyPhysicalSettings;
        return new DivuvoPhysicalSettingsUiState(_physicalSettingsRevision, Available: true, CanApply: canApply, HasUnappliedChanges: dirty,
            controller.Status, entries);
    }

    /// <summary>Every frame: when the sub-panel stops showing (closed, or its panel closed) with unapplied changes,
    /// the draft is stored.</summary>
    private void NotePhysicalSettingsVisibility(bool visible)
    {
        if (_physicalSettingsWasVisible && !visible)
        {
            StorePhysicalSettingsDraft();
        }

        _physicalSettingsWasVisible = visible;
    }

    /// <summary>Keeps the touched rows for the next run (also when the game closes with the sub-panel open).</summary>
    internal void StorePhysicalSettingsDraft()
    {
        if (_physicalSettings is { } controller && controller.CountTouched() > 0)
        {
            controller.PersistDraft();
        }
    }

    internal void SetPhysicalSettingDraft(uint settingId, float normalized)
    {
        if (!_acceptInput || _suspended || EnsurePhysicalSettings() is not { } controller || _ports.Library is not { } native)
        {
            return;
        }

        controller.SetDraftNormalized(native, settingId, normalized);
        _physicalSettingsRevision++;
    }

    /// <summary>Sends every touched row; the live values are read back on the next refresh.</summary>
    internal void ApplyPhysicalSettingsDraft()
    {
        if (EnsurePhysicalSettings() is not { } controller || _ports.Library is not { } native)
        {
            return;
        }

        if (native.RuntimeTransportEnabled)
        {
            // Row by row through the runtime; the last receipt writes the applied line.
            if (!BeginRuntimePhysicalApply(controller, native))
            {
                Log.Info("DIVUVO_HUD_SETTINGS_APPLIED ok=False status=" + LogToken(controller.Status) + " path=runtime");
            }

            _physicalSettingsRevision++;
            return;
        }

        bool applied = controller.TryApply(native, CanApplyPhysicalSettings);
        _physicalSettingsReadFrame = -1000;
        _physicalSettingsRevision++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_HUD_SETTINGS_APPLIED ok={applied} status={LogToken(controller.Status)}"));
    }

    internal void ResetPhysicalSettingsDraftToGolden()
    {
        if (EnsurePhysicalSettings() is { } controller && _ports.Library is { } native)
        {
            controller.ResetDraftToGolden(native);
            _physicalSettingsRevision++;
        }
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
