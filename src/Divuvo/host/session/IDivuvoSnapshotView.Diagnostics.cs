using Divuvo.Native;

namespace Divuvo.Host;

// What the diagnostics and reports read of the frame's snapshot.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>The library's running costs of keeping the visible world in step, summed since the session began
    /// (zero while its diagnostics are off).</summary>
    ViewSynchronizationPerformanceCounters ViewSynchronizationPerformance => default;
}
