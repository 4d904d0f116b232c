namespace Divuvo.Native;

/// <summary>Cost of the visible-world synchronisations while diagnostics are on; ticks of the high-resolution clock.</summary>
public struct ViewSynchronizationPerformanceCounters
{
    public ulong RequestCount;
    public ulong DeepValidationCount;
    public long BeforeValidationTicks;
    public long SubmitTicks;
    public long PublishTicks;
    public long SnapshotReadTicks;
    public long AfterValidationTicks;
    public long TotalTicks;
}
