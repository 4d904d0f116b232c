using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The features' commands on the road the session runs: straight to the library, or, once the owned runtime holds the
// world (which forbids live calls), staged on the host's world queue and answered by receipts.
public sealed partial class DivuvoPelwickHostSession : IDivuvoCommandPort
{
    Result IDivuvoCommandPort.RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
    {
        if (!_native.RuntimeTransportEnabled)
        {
            return _native.RequestSetting(settingId, value, out descriptor);
        }

        if (RuntimeStager is not { } stager)
        {
            descriptor = default;
            return Result.InvalidState;
        }

        return stager.StageSetting(settingId, value, out descriptor);
    }

    bool IDivuvoCommandPort.SettingInFlight(SettingId settingId) =>
        _native.RuntimeTransportEnabled && RuntimeStager is { } stager && stager.SettingInFlight(settingId);

    DivuvoStagedSettingAnswer IDivuvoCommandPort.StagedSettingAnswer(SettingId settingId) =>
        _native.RuntimeTransportEnabled && RuntimeStager is { } stager ? stager.StagedSettingAnswer(settingId) : DivuvoStagedSettingAnswer.None;

    // The live calls below are refused while the owned runtime holds the world; its presets and strikes are staged.
    bool IDivuvoCommandPort.TrySetEnvironmentPreset(EnvironmentPreset preset) =>
        !_native.RuntimeTransportEnabled && _native.TrySetEnvironmentPreset(preset);

    bool IDivuvoCommandPort.TryQueueDestroyAt(float worldX, float worldY, float worldRadius) =>
        !_native.RuntimeTransportEnabled && _native.TryQueueDestroyAt(worldX, worldY, worldRadius);

    bool IDivuvoCommandPort.TrySubmitNpcCommand(in NpcCommand command)
    {
        if (_native.RuntimeTransportEnabled)
        {
            return RuntimeStager is { } stager && stager.StageNpc(command);
        }

        NpcCommand direct = command;
        return _native.TrySubmitNpcCommand(ref direct);
    }
}
