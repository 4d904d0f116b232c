/*
 * Carries the ids, timestamps, durations and counts of one ship load as plain mutable fields, with
 * no checks of its own. Because assignment copies the struct, a change made to a copy does not
 * reach the stored record.
 */
using Divuvo.Features;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>The timing record of one ship load, copied by value. Tick fields are stopwatch ticks, timestamps are
/// stopwatch readings.</summary>
public struct ShipLoadTimeline
{
    public ulong AttemptId;
    public long RequestTimestamp;
    public long StartedTimestamp;
    public ulong SourceSessionId;
    /// <summary>
    /// In a default record this and the other string fields are null, although their type is not
    /// nullable.
    /// </summary>
    public string SourceShipId;
    public string RequestedShipId;
    public string TargetShipId;
    public string Reason;
    /// <summary>the phase under way; on failure the phase that failed</summary>
    public string ActivePhase;
    public bool BootstrapCacheHit;
    public long ManagedHeapBytesStart;
    /// <summary>
    /// A baseline: subtract it from a later reading. In .NET a generation 2 collection also raises
    /// the lower generations' counts, so do not add the counts together.
    /// </summary>
    public int GcCollectionCountStart;
    public int Gc1CollectionCountStart;
    public int Gc2CollectionCountStart;
    /// <summary>
    /// Convert with Stopwatch.Frequency, not as TimeSpan ticks: at 1,000,000,000 per second,
    /// 2,500,000 ticks are 2.5 ms.
    /// </summary>
    public long StateResetTicks;
    public long TeardownTicks;
    public long BootstrapAssetTicks;
    public long ExteriorTicks;
    public long ShipDefinitionTicks;
    public long NativeCreateTicks;
    public long AndroidBootstrapTicks;
    public long PreSettleStopwatchTicks;
    public long FinalSnapshotTicks;
    public uint PreSettleSimulationTicks;
    public long ManagedSetupTicks;
    public long ManagedEnvironmentTicks;
    public long ManagedEventDrainTicks;
    public long ManagedToolCatalogTicks;
    public long ManagedControlsBuildTicks;
    public long ManagedCameraTicks;
    public long MeshTicks;
    public long FirstPresentationTicks;
    public long FirstPresentationCompletedTimestamp;
    public long FinalizeTicks;
    public uint PreSettleChunkCount;
    public long PreSettleMaximumChunkTicks;
    public long PreSettleP95ChunkTicks;
    public uint PreSettleResumeGuardChunkCount;
    /// <summary>
    /// Narrower than the long tick fields: a stopwatch difference needs a cast and fits only up to
    /// 4,294,967,295.
    /// </summary>
    public uint PreSettleLastResumeGuardChunkTicks;
    public int PreSettleLastResumeDelayFrame;
    public int PreSettleLastResumeGuardChunkFrame;
    /// <summary>when the first frame showing the loading status rendered; 0: never</summary>
    public long LoadingPresentationTimestamp;
    public int LoadingPresentationFrame;
    public int LoadingTargetFrameRate;
    public int LoadingRenderFrameInterval;
    public bool FrameSlicedPreSettle;
    public long AsyncHudBuildWallTicks;
    public DivuvoSnapshotCounters SnapshotAfterCreate;
}
