/*
 * Starts storms, rogue waves and tsunamis, choosing at each call between staging on RuntimeStager
 * while the runtime transport is enabled and calling the library directly.
 */
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoPelwickHostSession : IDivuvoWorldEventSession
{
    public bool TryStartStorm(ulong requestId)
    {
        if (_native.RuntimeTransportEnabled)
        {
            // Without a stager this returns false; it does not fall back to a live call.
            return RuntimeStager?.StageStorm(requestId) ?? false;
        }

        var storm = new StormCommand { CommandType = 1, RequestId = requestId };
        return _native.TrySubmitStormCommand(ref storm);
    }

    public bool TryTriggerRogueWave() =>
        _native.RuntimeTransportEnabled ? RuntimeStager?.StageRogueWave() ?? false : _native.TryTriggerRogueWave();

    public bool TryTriggerTsunami() =>
        _native.RuntimeTransportEnabled ? RuntimeStager?.StageTsunami() ?? false : _native.TryTriggerTsunami();
}
