using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>
/// The library session as the host's own work reads, steps and drives it: the runtime transport and its snapshot
/// view, and the direct calls of the host-driven roads (completing a batch, a step without a snapshot, the visible
/// world, a recentre, the world experience, the destroy tap, the engine wake, the manual time of day) with the ship controls' tables and the
/// buffer-reuse figures. The session owner hands this out and keeps the live session itself.
/// </summary>
internal interface IDivuvoHostLibrary : Divuvo.Features.IDivuvoRuntimeTransport
{
    NativeSession.ShipPositionView Positions { get; }

    ElectricalControlDescriptor[] ElectricalControlDescriptorArray { get; }

    ElectricalControlState[] ElectricalControlStateArray { get; }

    bool UsesReusableVfxBuffers { get; }

    ulong VfxBufferSetId { get; }

    void CompleteAsyncWork(bool requestTickBoundary);

    void StepTicksWithoutSnapshot(uint tickCount);

    void SetVisibleWorldAndReadSnapshot(ulong requestId, float centerX, float centerY, float width, float height);

    bool TryRecenterWorld(uint shipId, out float offsetX);

    bool TrySetWorldExperienceConfig(ref EnvironmentConfig environment, float bedDepth, bool rising);

    bool TryQueueDestroyAt(float worldX, float worldY, float worldRadius);

    void SetEngineWakeMode(EngineWakeMode mode);

    bool TrySetManualEnvironmentTime(float timeOfDay);
}
