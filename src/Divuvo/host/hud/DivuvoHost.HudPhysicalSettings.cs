using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The physical settings draft: sliders move draft values only; apply sends the changed ones to the library; reset
// stages the golden values (what the session had when the panel first read it) in the draft. A value the library
// refuses is logged and left as it was.
public sealed partial class DivuvoHost
{
    private readonly double[] _physicalDraft = new double[DivuvoPhysicalSettingCatalog.Count];
    private readonly double[] _physicalGolden = new double[DivuvoPhysicalSettingCatalog.Count];
    private readonly SettingDescriptor[] _physicalLive = new SettingDescriptor[DivuvoPhysicalSettingCatalog.Count];
    private ulong _physicalSettingsSessionId;
    private ulong _physicalSettingsRevision = 1;
    private ulong _physicalSettingsBuiltRevision;
    private int _physicalSettingsReadFrame = -1;
    private DivuvoPhysicalSettingsUiState _physicalSettingsUiState = DivuvoPhysicalSettingsUiState.Unavailable;

    private DivuvoHudPhysicalSettingsActions BuildPhysicalSettingsActions() => new(
        SetDraftNormalized: SetPhysicalSettingDraft,
        Apply: ApplyPhysicalSettingsDraft,
        ResetToGolden: ResetPhysicalSettingsDraftToGolden,
        Close: null);

    /// <summary>The sub-panel's state; rebuilt only when the draft or the live values moved. The live values are
    /// re-read twice a second while the sub-panel shows, since applied values take effect over a few ticks.</summary>
    private DivuvoPhysicalSettingsUiState BuildPhysicalSettingsUiState(bool visible)
    {
        if (_session is not DivuvoPelwickHostSession live || _state != AppState.Running)
        {
            return DivuvoPhysicalSettingsUiState.Unavailable;
        }

        if (live.SessionId != _physicalSettingsSessionId)
        {
            if (live.HasAsyncWork || !ReadLiveSettings(live, captureGolden: true))
            {
                return DivuvoPhysicalSettingsUiState.Unavailable;
            }

            _physicalSettingsSessionId = live.SessionId;
            Array.Copy(_physicalGolden, _physicalDraft, _physicalDraft.Length);
            _physicalSettingsRevision++;
        }
        else if (visible && !live.HasAsyncWork && FrameCount - _physicalSettingsReadFrame >= 30 && ReadLiveSettings(live, captureGolden: false))
        {
            _physicalSettingsRevision++;
        }

        if (_physicalSettingsBuiltRevision != _physicalSettingsRevision)
        {
            _physicalSettingsBuiltRevision = _physicalSettingsRevision;
            _physicalSettingsUiState = BuildUiState();
        }

        return _physicalSettingsUiState;
    }

    private bool ReadLiveSettings(DivuvoPelwickHostSession live, bool captureGolden)
    {
        try
        {
            bool changed = false;
            for (int i = 0; i < DivuvoPhysicalSettingCatalog.Count; i++)
            {
                SettingDescriptor d = live.Native.GetSettingDescriptor(DivuvoPhysicalSettingCatalog.GetByIndex(i).Id);
                changed |= d.RequestedValue != _physicalLive[i].RequestedValue || d.EffectiveValue != _physicalLive[i].EffectiveValue;
                _physicalLive[i] = d;
                if (captureGolden)
                {
                    _physicalGolden[i] = d.RequestedValue;
                }
            }

            _physicalSettingsReadFrame = FrameCount;
            return captureGolden || changed;
        }
        catch (InvalidOperationException exception)
        {
            Log.Warning("DIVUVO_HUD_SETTINGS_READ_FAILED error=" + LogToken(exception.Message));
            return false;
        }
    }

    private DivuvoPhysicalSettingsUiState BuildUiState()
    {
        var entries = new DivuvoPhysicalSettingUiEntry[DivuvoPhysicalSettingCatalog.Count];
        bool dirty = false;
        for (int i = 0; i < entries.Length; i++)
        {
            DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex(i);
            SettingDescriptor d = _physicalLive[i];
            bool editable = (row.CapabilityFlags & SettingCapabilityFlags.Write) != 0 && (row.CapabilityFlags & SettingCapabilityFlags.RestartRequired) == 0
                && d.MaximumValue > d.MinimumValue;
            bool entryDirty = editable && _physicalDraft[i] != d.RequestedValue;
            dirty |= entryDirty;
            entries[i] = new DivuvoPhysicalSettingUiEntry((uint)row.Id, row.Category, row.Label, FormatSetting(row, _physicalDraft[i]),
                ToNormalized(row, d, _physicalDraft[i]), editable, entryDirty);
        }

        return new DivuvoPhysicalSettingsUiState(_physicalSettingsRevision, Available: true, CanApply: dirty, HasUnappliedChanges: dirty, string.Empty, entries);
    }

    internal void SetPhysicalSettingDraft(uint settingId, float normalized)
    {
        int i = (int)settingId - 1;
        if ((uint)i >= DivuvoPhysicalSettingCatalog.Count || !float.IsFinite(normalized) || _physicalSettingsSessionId == 0)
        {
            return;
        }

        DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex(i);
        double value = FromNormalized(row, _physicalLive[i], Math.Clamp(normalized, 0f, 1f));
        if (value != _physicalDraft[i])
        {
            _physicalDraft[i] = value;
            _physicalSettingsRevision++;
        }
    }

    /// <summary>Sends every changed draft value; the live values are read back on the next refresh.</summary>
    internal void ApplyPhysicalSettingsDraft()
    {
        if (_session is not DivuvoPelwickHostSession live || live.SessionId != _physicalSettingsSessionId || live.HasAsyncWork || _state != AppState.Running)
        {
            return;
        }

        int sent = 0, refused = 0;
        for (int i = 0; i < DivuvoPhysicalSettingCatalog.Count; i++)
        {
            if (_physicalDraft[i] == _physicalLive[i].RequestedValue)
            {
                continue;
            }

            SettingId id = DivuvoPhysicalSettingCatalog.GetByIndex(i).Id;
            try
            {
                Result result = live.RequestSetting(id, _physicalDraft[i], out SettingDescriptor after);
                if (result == Result.Ok)
                {
                    // The library keeps the value at its own precision: the draft takes what it stored.
                    _physicalLive[i] = after;
                    _physicalDraft[i] = after.RequestedValue;
                    sent++;
                }
                else
                {
                    refused++;
                    Log.Warning("DIVUVO_HUD_SETTING_REFUSED id=" + id + " result=" + result);
                }
            }
            catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
            {
                refused++;
                Log.Warning("DIVUVO_HUD_SETTING_REFUSED id=" + id + " error=" + LogToken(exception.Message));
            }
        }

        _physicalSettingsReadFrame = -1000;
        _physicalSettingsRevision++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_HUD_SETTINGS_APPLIED sent={sent} refused={refused}"));
    }

    internal void ResetPhysicalSettingsDraftToGolden()
    {
        if (_physicalSettingsSessionId != 0)
        {
            Array.Copy(_physicalGolden, _physicalDraft, _physicalDraft.Length);
            _physicalSettingsRevision++;
        }
    }

    /// <summary>Slider position of a value: linear, or logarithmic for the positive multipliers; booleans at 0 or 1.</summary>
    internal static float ToNormalized(in DivuvoPhysicalSettingDefinition row, in SettingDescriptor d, double value)
    {
        double min = d.MinimumValue, max = d.MaximumValue;
        if (!(max > min) || !double.IsFinite(value))
        {
            return 0f;
        }

        if (row.Scale == DivuvoPhysicalSettingScale.LogPositive && min > 0)
        {
            return (float)Math.Clamp((Math.Log(Math.Max(value, min)) - Math.Log(min)) / (Math.Log(max) - Math.Log(min)), 0, 1);
        }

        return (float)Math.Clamp((value - min) / (max - min), 0, 1);
    }

    internal static double FromNormalized(in DivuvoPhysicalSettingDefinition row, in SettingDescriptor d, float normalized)
    {
        double min = d.MinimumValue, max = d.MaximumValue;
        if (!(max > min))
        {
            return min;
        }

        double value = row.Scale == DivuvoPhysicalSettingScale.LogPositive && min > 0
            ? Math.Exp(Math.Log(min) + (Math.Log(max) - Math.Log(min)) * normalized)
            : min + (max - min) * normalized;
        return row.ValueType switch
        {
            SettingValueType.Bool => normalized >= 0.5f ? 1 : 0,
            SettingValueType.U32 => Math.Round(Math.Clamp(value, min, max)),
            _ => Math.Clamp(value, min, max),
        };
    }

    private static string FormatSetting(in DivuvoPhysicalSettingDefinition row, double value) => row.ValueType switch
    {
        SettingValueType.Bool => ReferenceControlTextOnOff(value >= 0.5),
        SettingValueType.U32 => value.ToString("0", CultureInfo.InvariantCulture),
        _ => value.ToString("0.##", CultureInfo.InvariantCulture),
    };

    private static string ReferenceControlTextOnOff(bool on) => Localisation.ReferenceControlText.T(on ? "Вкл" : "Выкл");
}
