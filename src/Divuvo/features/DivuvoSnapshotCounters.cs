namespace Divuvo.Features;

/// <summary>Running counters of a session's snapshot reads, as the ship-load telemetry reports them.</summary>
/// <param name="CompletedReadCount">coherent reads that completed</param>
/// <param name="CopiedBytes">bytes copied out of the library by those reads</param>
/// <param name="ShipCopyTicks">stopwatch ticks spent copying ship streams</param>
/// <param name="OceanCopyTicks">stopwatch ticks spent copying ocean streams</param>
public readonly record struct DivuvoSnapshotCounters(ulong CompletedReadCount, ulong CopiedBytes, long ShipCopyTicks, long OceanCopyTicks);
