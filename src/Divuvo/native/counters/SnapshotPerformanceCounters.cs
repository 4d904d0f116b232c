namespace Divuvo.Native;

/// <summary>What the coherent snapshot reads of one session cost and saved, summed over the session. Ticks are
/// ticks of the high-resolution timestamp clock.</summary>
public struct SnapshotPerformanceCounters
{
    public ulong CompletedReadCount;
    public ulong RetryCount;
    public ulong SkippedZeroCopyCallCount;
    public ulong SkippedUnchangedCopyCallCount;
    public ulong SkippedRedundantPositionNativeCopyCallCount;
    public ulong SkippedStaticEnvironmentCopyCallCount;
    public ulong OceanDetailedCopyCallCount;
    public ulong OceanDetailedSkipCount;
    public ulong OceanDetailedCopiedBytes;
    public ulong StructuralBufferGrowCount;
    public ulong CopiedBytes;
    public long DescriptorTicks;
    public long ShipCopyTicks;
    public long OceanCopyTicks;
    public long VfxCopyTicks;
    public long FishCopyTicks;
    public long EnvironmentCopyTicks;
    public long StructuralCopyTicks;
    public long ValidationTicks;
}
