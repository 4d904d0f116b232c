using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The world's settings stay in force: the list goes again in full whenever the environment's revision moves or a
// god law comes or goes, and from the moved value on when the frost, the volcano's heat or the tide changes one.
// Directly it goes in one frame (a busy answer waits for the next); through the owned runtime one setting is staged
// at a time and waits for its receipt.
public sealed partial class DivuvoHost
{
    /// <summary>Busy answers a staged setting may get before it counts as refused.</summary>
    public const int WorldSettingMaximumRetries = 8;

    internal ulong _worldSettingsEnvironmentRevision;
    internal int _worldSettingsRejected;
    internal bool _worldSettingStaged;
    internal int _worldSettingRetries;
    internal int _worldSettingsReapplied;
    internal bool _worldSettingsForced;
    internal bool _worldTideDepthDue;
    // The volcano's heat moved a step (due) and how often the pass has sent it this session.
    internal bool _worldHeatDue;
    internal int _worldHeatSends;
    private WorldSettingsPass _worldSettingsPass;
    internal int _worldTideDepthSends;
    internal ulong _worldSettingStagedSession;
    private Action<RuntimeCommandReceipt>? _worldSettingReceipt;

    /// <summary>What the pass under way sends: the whole list, or from one moved value on.</summary>
    private enum WorldSettingsPass
    {
        Full,
        Frost,
        Heat,
        Depth,
    }

    /// <summary>Settings the library refused this session.</summary>
    internal int WorldSettingsRejected => _worldSettingsRejected;

    /// <summary>Full passes completed after the first one this session.</summary>
    internal int WorldSettingsReapplied => _worldSettingsReapplied;

    /// <summary>A god law came or went: the world's own settings go again in full.</summary>
    internal void WorldSettingsAfterGodLawChange()
    {
        if (!_world.IsSea)
        {
            _worldSettingsForced = true;
        }
    }

    /// <summary>A setting the pass leaves alone: a god law holds it, or the world's swell is still rising to its
    /// height (re-sending the full height would end the rise).</summary>
    internal bool WorldSettingLeftAlone(SettingId setting) =>
        WorldSettingHeldByGodLaw(setting)
        || (setting == SettingId.GroundswellHeight && _features.Ocean.SwellRising);

    /// <summary>Wind and swell are the world's settings only while the living ocean does not carry them for this session.</summary>
    private bool WorldSettingsCarryWindAndWaves => !(_session is { } session && _features.LivingOceanPresentation.HeldIn(session.SessionId));

    private void CollectWorldSettings() =>
        DivuvoWorldPhysics.CollectSettings(_world, _worldToy, WorldShipLength(), WorldSettingsCarryWindAndWaves, _worldSettings,
            (float)_features.Frost.SettingValue, WorldReefDepthOffset, WorldHeatSettingValue);

    /// <summary>One direct request; false only while the environment is busy (the pass tries again next frame). A
    /// refusal is counted and logged and the pass goes on.</summary>
    internal bool RequestWorldSetting(SettingId setting, double value)
    {
        if (_session is null)
        {
            return true;
        }
        Result result = Commands.RequestSetting(setting, value, out _);
        if (result == Result.SettingRevisionMismatch)
        {
            // Another write moved the descriptor between our read and the request: once more, at once.
            result = Commands.RequestSetting(setting, value, out _);
        }
        if (result == Result.Ok)
        {
            return true;
        }
        if (result == Result.EnvironmentCommandPending)
        {
            return false;
        }
        _worldSettingsRejected++;
        Log.Warning("DIVUVO_MVP_WORLD_SETTING_REJECTED world=" + _world.Id + " setting=" + setting + " value="
            + value.ToString("R", CultureInfo.InvariantCulture) + " result=" + result);
        return true;
    }

    /// <summary>The last index of a setting in the list, 0 when absent.</summary>
    private int WorldSettingIndex(SettingId setting)
    {
        for (int i = _worldSettings.Count - 1; i >= 0; i--)
        {
            if (_worldSettings[i].SettingId == (uint)setting)
            {
                return i;
            }
        }
        return 0;
    }

    internal int WorldFrostSettingIndex() => WorldSettingIndex(SettingId.BondStrength);

    internal int WorldDepthSettingIndex() => WorldSettingIndex(SettingId.BedDepth);

    internal int WorldHeatSettingIndex() => WorldSettingIndex(SettingId.SeaWarmth);

    /// <summary>The per-frame pass over the world's settings.</summary>
    internal void UpdateWorldSettings()
    {
        if (_worldSettings.Count == 0 || _session is not { } session)
        {
            return;
        }
        if (_worldSettingsCursor < 0 && !BeginWorldSettingsPass(session))
        {
            return;
        }
        if (session.RuntimeTransportEnabled)
        {
            StageNextRuntimeWorldSetting();
            return;
        }
        if (session.HasAsyncWork)
        {
            return;
        }
        while (_worldSettingsCursor < _worldSettings.Count)
        {
            DivuvoWorldSetting setting = _worldSettings[_worldSettingsCursor];
            if (!WorldSettingLeftAlone((SettingId)setting.SettingId))
            {
                if (!RequestWorldSetting((SettingId)setting.SettingId, setting.Value))
                {
                    return;
                }
                if (_worldSettingsPass == WorldSettingsPass.Depth)
                {
                    _worldSettingsCursor = _worldSettings.Count;
                    break;
                }
            }
            _worldSettingsCursor++;
        }
        FinishWorldSettings();
    }

    /// <summary>Starts a pass when one is due: true when the cursor now points at the first setting to send.</summary>
    private bool BeginWorldSettingsPass(IDivuvoHostSession session)
    {
        EnvironmentState state = session.EnvironmentState;
        bool full = state.Revision != _worldSettingsEnvironmentRevision || _worldSettingsForced;
        bool frost = _features.Frost.StrengthDue, heat = _worldHeatDue, depth = _worldTideDepthDue;
        if (!full && !frost && !heat && !depth)
        {
            return false;
        }
        if (state.PendingPreset != 0 || LibraryView is { HasPendingEnvironmentConfig: true })
        {
            // The pass waits for the environment to settle; what is due stays due.
            return false;
        }
        // A moved depth beside another moved value sends the whole list; a lone moved value sends from itself on.
        _worldSettingsPass = full || (depth && (frost || heat)) ? WorldSettingsPass.Full
            : heat && !frost ? WorldSettingsPass.Heat
            : depth ? WorldSettingsPass.Depth
            : WorldSettingsPass.Frost;
        _worldSettingsForced = false;
        _features.Frost.StrengthTaken();
        _worldHeatDue = _worldTideDepthDue = false;
        CollectWorldSettings();
        _worldSettingsEnvironmentRevision = state.Revision;
        _worldSettingsCursor = _worldSettingsPass switch
        {
            WorldSettingsPass.Full => 0,
            WorldSettingsPass.Heat => WorldHeatSettingIndex(),
            WorldSettingsPass.Depth => WorldDepthSettingIndex(),
            _ => WorldFrostSettingIndex(),
        };
        _worldSettingStaged = false;
        return true;
    }

    /// <summary>The runtime road: one setting staged at a time, the next once its receipt came.</summary>
    private void StageNextRuntimeWorldSetting()
    {
        if (_worldSettingStaged || _runtimeRecenterPhase > RuntimeRecenterPhase.DrainStaged
            || _runtimeWorldQueue?.ContainsKey((uint)RuntimeWorldIntent.World) == true)
        {
            return;
        }
        while (_worldSettingsCursor < _worldSettings.Count && WorldSettingLeftAlone((SettingId)_worldSettings[_worldSettingsCursor].SettingId))
        {
            _worldSettingsCursor++;
        }
        if (_worldSettingsPass == WorldSettingsPass.Depth && _worldSettingsCursor > WorldDepthSettingIndex())
        {
            _worldSettingsCursor = _worldSettings.Count;
        }
        if (_worldSettingsCursor < _worldSettings.Count)
        {
            StageRuntimeWorldSetting();
        }
        else
        {
            FinishWorldSettings();
        }
    }

    private void StageRuntimeWorldSetting()
    {
        if (_session is not { } session || _ports.Library is not { } native)
        {
            return;
        }
        DivuvoWorldSetting setting = _worldSettings[_worldSettingsCursor];
        SettingDescriptor d = native.GetSettingDescriptor((SettingId)setting.SettingId);
        RuntimeCommandPayload payload = default;
        payload.Setting = new SettingRequest
        {
            StructSize = 40,
            SettingId = setting.SettingId,
            ValueType = d.ValueType,
            Reserved0 = 0,
            Value = setting.Value,
            ExpectedRevision = d.Revision,
            Reserved1 = 0,
        };
        RuntimeCapturedTarget target = native.CaptureRuntimeWorldTarget(0);
        _worldSettingStagedSession = session.SessionId;
        _worldSettingReceipt ??= CompleteRuntimeWorldSetting;
        _worldSettingStaged = TryStageRuntimeWorld(RuntimeWorldIntent.World, RuntimeCommandKind.Setting, payload, target, _worldSettingReceipt, out _);
    }

    /// <summary>The answer to the staged setting: busy answers stage it again (at most eight times), a refusal is
    /// counted, and the pass moves on.</summary>
    internal void CompleteRuntimeWorldSetting(RuntimeCommandReceipt receipt)
    {
        if (_session is not { } session || session.SessionId != _worldSettingStagedSession || !_worldSettingStaged)
        {
            return;
        }
        _worldSettingStaged = false;
        if (!RuntimeWorldReceiptStillOwned(receipt))
        {
            return;
        }
        if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
        {
            bool busy = receipt.NativeResult is (uint)Result.EnvironmentCommandPending or (uint)Result.SettingRevisionMismatch;
            if (busy && ++_worldSettingRetries <= WorldSettingMaximumRetries)
            {
                return;
            }
            _worldSettingsRejected++;
            string name = _worldSettingsCursor >= 0 && _worldSettingsCursor < _worldSettings.Count
                ? ((SettingId)_worldSettings[_worldSettingsCursor].SettingId).ToString() : "none";
            Log.Warning("DIVUVO_MVP_WORLD_SETTING_REJECTED world=" + _world.Id + " setting=" + name + " result=" + DivuvoRuntimeReceipts.ResultName(receipt.NativeResult)
                + " disposition=" + DivuvoRuntimeReceipts.RuntimeReceiptDispositionName(receipt.Disposition) + " path=runtime_queue");
        }
        _worldSettingRetries = 0;
        _worldSettingsCursor++;
    }

    /// <summary>The end of a pass: a partial pass counts its kind, a full one is logged as reapplied.</summary>
    private void FinishWorldSettings()
    {
        _worldSettingsCursor = -1;
        _worldSettingStaged = false;
        WorldSettingsPass pass = _worldSettingsPass;
        _worldSettingsPass = WorldSettingsPass.Full;
        if (pass == WorldSettingsPass.Depth)
        {
            _worldTideDepthSends++;
        }
        else if (pass == WorldSettingsPass.Heat)
        {
            _worldHeatSends++;
        }
        else if (pass == WorldSettingsPass.Frost)
        {
            _features.Frost.NoteSent();
        }
        else
        {
            _worldSettingsReapplied++;
            Log.Info("DIVUVO_MVP_WORLD_SETTINGS_REAPPLIED world=" + _world.Id + " time=" + _worldSettingsReapplied.ToString(CultureInfo.InvariantCulture)
                + " environment_revision=" + _worldSettingsEnvironmentRevision.ToString(CultureInfo.InvariantCulture)
                + " settings=" + _worldSettings.Count.ToString(CultureInfo.InvariantCulture)
                + " rejected=" + _worldSettingsRejected.ToString(CultureInfo.InvariantCulture)
                + " path=" + (_session?.RuntimeTransportEnabled == true ? "runtime_queue" : "direct"));
        }
    }
}
