namespace Divuvo.Features;

// What the split-ship demonstration sends on the direct road beyond the sea's presets.
internal partial interface IDivuvoCommandPort
{
    /// <summary>Queues one destroy strike at a world point for the next tick; false when it was not taken (no such
    /// tool, a batch running, or the owned runtime holding the world, where strikes are staged world commands).</summary>
    bool TryQueueDestroyAt(float worldX, float worldY, float worldRadius) => false;
}
