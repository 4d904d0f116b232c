using Divuvo.Native;

namespace Divuvo.Features;

// What the diagnostics read of the snapshot: how it was copied and adopted.
internal partial interface IDivuvoSnapshotView
{
    SnapshotPerformanceCounters SnapshotPerformance => default;

    ViewSynchronizationPerformanceCounters ViewSynchronizationPerformance => default;

    /// <summary>Publications of the owned runtime adopted so far; 0 on the direct road.</summary>
    ulong PublishedSnapshotAdoptedCount => 0;

    ulong PublishedSnapshotSequence => 0;

    /// <summary>The owned runtime holds the world: the snapshot is its adopted publication.</summary>
    bool RuntimeTransportEnabled => false;
}
