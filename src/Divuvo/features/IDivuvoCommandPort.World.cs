using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// What the world features send the environment: its configuration, the day's cycle, and the waves and tsunamis the
// player's cards and the living ocean's director ask for. Each answers whether the environment took it; a session
// that cannot take it answers false.
internal partial interface IDivuvoCommandPort
{
    bool TrySetEnvironmentConfig(ref EnvironmentConfig config) => false;

    bool TrySetDaylightCycleEnabled(bool enabled) => false;

    bool TryTriggerPlayerBigWave(uint targetShipId) => false;

    /// <summary>The living ocean's environment with its bed depth (rising: the depth eases to it).</summary>
    bool TrySetWorldExperienceConfig(ref EnvironmentConfig environment, float bedDepth, bool rising) => false;

    bool TryTriggerExperienceWave(uint shipId, int side, float height, float distance) => false;

    bool TryTriggerExperienceTsunami(uint shipId, int side, float distance) => false;
}
