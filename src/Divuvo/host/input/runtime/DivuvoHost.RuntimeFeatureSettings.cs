using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The world features' settings under the owned runtime: what the command port would send the library directly goes
// as one staged setting command, one at a time; a refusal in its receipt is logged. The receipt names the boundary
// tick that took the setting, and only a snapshot after that tick shows it: until then the setting counts as in
// flight, so a feature that compares its ask with the snapshot does not take the old value for somebody else's change.
public sealed partial class DivuvoHost
{
    private SettingId _runtimeFeatureSetting;
    private ulong _runtimeFeatureSettingSession;
    private ulong _runtimeFeatureSettingTick;
    private bool _runtimeFeatureSettingAnswered;

    /// <summary>Setting commands the world features staged, counted.</summary>
    internal int RuntimeFeatureSettingCommandCount { get; private set; }

    private Result StageRuntimeFeatureSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
    {
        descriptor = default;
        if (_ports.Runtime is not { RuntimeTransportEnabled: true } native)
        {
            return Result.InvalidState;
        }

        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.FeatureSetting))
        {
            return Result.EnvironmentCommandPending;
        }

        descriptor = native.GetSettingDescriptor(settingId);
        var request = new SettingRequest
        {
            StructSize = 40,
            SettingId = (uint)settingId,
            ValueType = descriptor.ValueType,
            // The host schedules the automatic world events; the library never runs its own.
            Value = settingId is SettingId.RogueWaveInterval or SettingId.TsunamiInterval or SettingId.StormInterval ? 0 : value,
            ExpectedRevision = descriptor.Revision,
        };
        ulong session = native.SessionId;
        if (!TryStageRuntimeWorld(RuntimeWorldIntent.FeatureSetting, RuntimeCommandKind.Setting, request, 0, receipt =>
            {
                if (!RuntimeWorldReceiptStillOwned(receipt) || receipt.SessionId != session)
                {
                    return;
                }

                if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
                {
                    DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
                }

                _runtimeFeatureSettingAnswered = true;
                _runtimeFeatureSettingTick = receipt.BoundaryTick;
            }))
        {
            return Result.EnvironmentCommandPending;
        }

        _runtimeFeatureSetting = settingId;
        _runtimeFeatureSettingSession = session;
        _runtimeFeatureSettingAnswered = false;
        RuntimeFeatureSettingCommandCount++;
        return Result.Ok;
    }

    private bool RuntimeFeatureSettingInFlight(SettingId settingId)
    {
        if (_runtimeFeatureSettingSession == 0 || _runtimeFeatureSetting != settingId || _session is not { } session
            || session.SessionId != _runtimeFeatureSettingSession)
        {
            return false;
        }

        return !_runtimeFeatureSettingAnswered || session.SnapshotInfo.Stamp.CompletedTick <= _runtimeFeatureSettingTick;
    }

    private void ResetRuntimeFeatureSetting()
    {
        _runtimeFeatureSetting = 0;
        _runtimeFeatureSettingSession = 0;
        _runtimeFeatureSettingTick = 0;
        _runtimeFeatureSettingAnswered = false;
    }
}
