using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The world features' environment commands go straight to the library: the features send them only on the
// host-driven roads (under the owned runtime they stage their own world commands instead).
public sealed partial class DivuvoPelwickHostSession
{
    bool IDivuvoCommandPort.TrySetEnvironmentConfig(ref EnvironmentConfig config) => _native.TrySetEnvironmentConfig(ref config);

    bool IDivuvoCommandPort.TrySetDaylightCycleEnabled(bool enabled) => _native.TrySetDaylightCycleEnabled(enabled);

    bool IDivuvoCommandPort.TryTriggerPlayerBigWave(uint targetShipId) => _native.TryTriggerPlayerBigWave(targetShipId);

    bool IDivuvoCommandPort.TrySetWorldExperienceConfig(ref EnvironmentConfig environment, float bedDepth, bool rising) =>
        _native.TrySetWorldExperienceConfig(ref environment, bedDepth, rising);

    bool IDivuvoCommandPort.TryTriggerExperienceWave(uint shipId, int side, float height, float distance) =>
        _native.TryTriggerExperienceWave(shipId, side, height, distance);

    bool IDivuvoCommandPort.TryTriggerExperienceTsunami(uint shipId, int side, float distance) => _native.TryTriggerExperienceTsunami(shipId, side, distance);
}
