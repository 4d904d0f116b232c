using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoPelwickHostSession : IDivuvoWorldEventSession
{
    public bool TryStartStorm(ulong requestId)
    {
        var storm = new StormCommand { CommandType = 1, RequestId = requestId };
        return _native.TrySubmitStormCommand(ref storm);
    }

    public bool TryTriggerRogueWave() => _native.TryTriggerRogueWave();

    public bool TryTriggerTsunami() => _native.TryTriggerTsunami();
}
