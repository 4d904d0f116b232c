namespace Divuvo.Features;

/// <summary>A session that can start the world events of the HUD's cards directly.</summary>
public interface IDivuvoWorldEventSession
{
    /// <summary>Starts a storm under the request id; false when the library declines it now.</summary>
    bool TryStartStorm(ulong requestId);

    bool TryTriggerRogueWave();

    bool TryTriggerTsunami();
}
