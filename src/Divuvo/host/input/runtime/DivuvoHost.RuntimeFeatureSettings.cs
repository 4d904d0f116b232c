using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The world features' settings under the owned runtime: what the command port would send the library directly goes
// as one staged setting command, one at a time; a refusal in its receipt is logged. The receipt names the boundary
// tick that took the setting, and only a snapshot after that tick shows it: until then the setting counts as in
// flight, so a feature that compares its ask with the snapshot does not take the old value for somebody else's change.
// The receipt's answer is kept per setting for the session, so a feature that must tell a busy refusal from a final
// one reads it even after another feature has staged a setting of its own.
public sealed partial class DivuvoHost
{
    private SettingId _runtimeFeatureSetting;
    private ulong _runtimeFeatureSettingSession;
    private ulong _runtimeFeatureSettingTick;
    private bool _runtimeFeatureSettingAnswered;
    private readonly Dictionary<SettingId, DivuvoStagedSettingAnswer> _runtimeFeatureSettingAnswers = [];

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
                    if (_runtimeFeatureSettingSession == session && _runtimeFeatureSettingAnswers.ContainsKey(settingId))
                    {
                        _runtimeFeatureSettingAnswers[settingId] = new(DivuvoStagedSettingState.Dropped, "", "");
                    }

                    return;
                }

                bool accepted = DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt);
                if (!accepted)
                {
                    DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
                }

                _runtimeFeatureSettingAnswers[settingId] = new(accepted ? DivuvoStagedSettingState.Accepted : DivuvoStagedSettingState.Refused,
                    DivuvoRuntimeReceipts.ResultName(receipt.NativeResult), DivuvoRuntimeReceipts.RuntimeReceiptDispositionName(receipt.Disposition))
                {
                    Busy = receipt.NativeResult is (uint)Result.EnvironmentCommandPending or (uint)Result.SettingRevisionMismatch,
                };

                _runtimeFeatureSettingAnswered = true;
                _runtimeFeatureSettingTick = receipt.BoundaryTick;
            }))
        {
            return Result.EnvironmentCommandPending;
        }

        if (_runtimeFeatureSettingSession != session)
        {
            _runtimeFeatureSettingAnswers.Clear();
        }

        _runtimeFeatureSettingAnswers[settingId] = new(DivuvoStagedSettingState.Waiting, "", "");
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

    private DivuvoStagedSettingAnswer RuntimeFeatureSettingAnswer(SettingId settingId) =>
        _runtimeFeatureSettingSession != 0 && _session is { } session && session.SessionId == _runtimeFeatureSettingSession
            && _runtimeFeatureSettingAnswers.TryGetValue(settingId, out DivuvoStagedSettingAnswer answer) ? answer : DivuvoStagedSettingAnswer.None;

    private void ResetRuntimeFeatureSetting()
    {
        _runtimeFeatureSettingAnswers.Clear();
        _runtimeFeatureSetting = 0;
        _runtimeFeatureSettingSession = 0;
        _runtimeFeatureSettingTick = 0;
        _runtimeFeatureSettingAnswered = false;
    }
}
