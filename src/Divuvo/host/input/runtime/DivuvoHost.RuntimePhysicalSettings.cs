using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud.Settings;
using Divuvo.Native;
using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The physical settings' Apply under the owned runtime: the changed rows go one staged setting command at a time,
// each waiting for its receipt; a refused row ends the apply with the rows before it applied.
public sealed partial class DivuvoHost
{
    private DivuvoPhysicalSettingsController.DeferredRow[]? _runtimePhysicalApply;
    private DivuvoPhysicalSettingsController? _runtimePhysicalController;
    private int _runtimePhysicalApplyIndex;
    private ulong _runtimePhysicalApplySession;

    /// <summary>Setting commands the physical settings' Apply staged, counted.</summary>
    internal int RuntimePhysicalSettingCommandCount { get; private set; }

    internal bool RuntimePhysicalApplyInProgress => _runtimePhysicalApply is not null;

    /// <summary>Begins an apply of the controller's changed rows; false when there is nothing to apply or one is
    /// still under way.</summary>
    private bool BeginRuntimePhysicalApply(DivuvoPhysicalSettingsController controller, IDivuvoRuntimeTransport native)
    {
        if (_runtimePhysicalApply is not null
            || controller.PrepareDeferredApply(native, CanApplyPhysicalSettings) is not { } rows)
        {
            return false;
        }

        if (rows.Length == 0)
        {
            return true;
        }

        _runtimePhysicalApply = rows;
        _runtimePhysicalController = controller;
        _runtimePhysicalApplyIndex = 0;
        _runtimePhysicalApplySession = native.SessionId;
        PumpRuntimePhysicalSettings();
        return true;
    }

    /// <summary>From the frame while commands are admitted, and right after an apply began.</summary>
    private void PumpRuntimePhysicalSettings()
    {
        if (_runtimePhysicalApply is null || OwnedRuntime is not { } native || !RuntimeRecenterAdmitsCommands
            || RuntimeWorldKeyQueued(RuntimeWorldIntent.PhysicalSettings))
        {
            return;
        }

        StageNextRuntimePhysicalSetting(native);
    }

    private void StageNextRuntimePhysicalSetting(IDivuvoRuntimeTransport native)
    {
        if (_runtimePhysicalApplySession != native.SessionId)
        {
            throw new InvalidOperationException("Physical settings apply belongs to a retired world");
        }

        DivuvoPhysicalSettingsController controller = _runtimePhysicalController!;
        DivuvoPhysicalSettingsController.DeferredRow row = _runtimePhysicalApply![_runtimePhysicalApplyIndex];
        if (row.Id == SettingId.FishPopulation && PhysicalSettingsSession is { } own)
        {
            // The fish are the game's own, not the library's: their count is set here at once and nothing is staged.
            own.RequestSetting(row.Id, row.Value, out SettingDescriptor fish);
            controller.CompleteDeferredRow(row.Id, fish);
            _runtimePhysicalApplyIndex++;
            if (_runtimePhysicalApplyIndex == _runtimePhysicalApply.Length)
            {
                FinishRuntimePhysicalApply(controller, _runtimePhysicalApplyIndex, Result.Ok);
            }

            RefreshControls();
            return;
        }

        SettingDescriptor before = native.GetSettingDescriptor(row.Id);
        var request = new SettingRequest
        {
            StructSize = 40,
            SettingId = (uint)row.Id,
            ValueType = before.ValueType,
            // The host schedules the automatic world events; the library never runs its own.
            Value = row.Id is SettingId.RogueWaveInterval or SettingId.TsunamiInterval or SettingId.StormInterval ? 0 : row.Value,
            ExpectedRevision = before.Revision,
        };
        ulong session = native.SessionId;
        if (!TryStageRuntimeWorld(RuntimeWorldIntent.PhysicalSettings, RuntimeCommandKind.Setting, request, 0, receipt =>
            {
                if (!RuntimeWorldReceiptStillOwned(receipt) || _runtimePhysicalController != controller || _runtimePhysicalApplySession != session)
                {
                    return;
                }

                if (DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
                {
                    controller.CompleteDeferredRow(row.Id, receipt.Setting);
                    if (row.Environment && receipt.Setting.RequestedValue != before.RequestedValue)
                    {
                        StopWorldExperienceForManualControl();
                    }

                    _runtimePhysicalApplyIndex++;
                    if (_runtimePhysicalApplyIndex == _runtimePhysicalApply!.Length)
                    {
                        FinishRuntimePhysicalApply(controller, _runtimePhysicalApplyIndex, Result.Ok);
                    }
                }
                else
                {
                    DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
                    FinishRuntimePhysicalApply(controller, _runtimePhysicalApplyIndex, (Result)receipt.NativeResult);
                }

                RefreshControls();
            }))
        {
            return;
        }

        RuntimePhysicalSettingCommandCount++;
    }

    private void FinishRuntimePhysicalApply(DivuvoPhysicalSettingsController controller, int accepted, Result result)
    {
        controller.FinishDeferredApply(accepted, result);
        ResetRuntimePhysicalSettings();
        _features.PhysicalSettings.LiveValuesMoved();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_HUD_SETTINGS_APPLIED ok={result == Result.Ok} status={DivuvoLogText.LogToken(controller.Status)} path=runtime"));
    }

    private void ResetRuntimePhysicalSettings()
    {
        _runtimePhysicalApply = null;
        _runtimePhysicalController = null;
        _runtimePhysicalApplyIndex = 0;
        _runtimePhysicalApplySession = 0;
    }
}
