namespace Divuvo.Native;

/// <summary>What a zero-tick visible-world publish must leave untouched: the held snapshot's stamp, counts, revisions
/// and the hashes of its physical state. Payload hashes are 0 unless they were asked for.</summary>
public struct ViewOnlyInvariant
{
    public ulong SnapshotId;
    public ulong CompletedTick;
    public ulong TopologyRevision;
    public ulong TopologyHash;
    public uint DamagedPointCount, ActiveSpringCount, ActiveTriangleCount;
    public ulong OceanFloorRevision, UnderwaterPlantStaticRevision;
    public uint CloudCount, SparkleCount, AirBubbleCount, LightningCount, StormActive, NpcBodyQuadCount, NpcFlameCount, NpcStatus, NpcId;
    public ulong NpcLastSubmittedRequestId, NpcLastAppliedRequestId;
    public ulong PositionHash, ShipRenderVertexHash, TriangleHash, OceanFloorHash;
    public ulong FishHash, UnderwaterPlantHash, UnderwaterPlantStateHash;
    public ulong CloudHash, SparkleHash, AirBubbleHash, LightningHash;
    public ulong StormStateHash;
    public ulong NpcBodyHash, NpcFlameHash;
    public ulong WindStateHash;
    public ulong TelemetryHash;

    /// <summary>True when <paramref name="after"/> is <paramref name="before"/> with the snapshot id one higher.</summary>
    public static bool OnlySnapshotAdvanced(in ViewOnlyInvariant before, in ViewOnlyInvariant after)
    {
        ViewOnlyInvariant expected = before;
        expected.SnapshotId = before.SnapshotId + 1;
        return expected.Equals(after);
    }
}
