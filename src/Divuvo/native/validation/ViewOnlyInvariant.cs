namespace Divuvo.Native;

/// <summary>What a zero-tick visible-world publish must leave untouched: the held snapshot's stamp, counts, revisions
/// and the hashes of its physical state. Payload hashes are 0 unless they were asked for.</summary>
public struct ViewOnlyInvariant : IEquatable<ViewOnlyInvariant>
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

    // PERF: compared field by field. The default struct equality boxes both sides and, as the mixed 32- and 64-bit
    // fields leave padding, reads every field through reflection: kilobytes for each zero-tick publish.
    public readonly bool Equals(ViewOnlyInvariant other) =>
        SnapshotId == other.SnapshotId
            && CompletedTick == other.CompletedTick
            && TopologyRevision == other.TopologyRevision
            && TopologyHash == other.TopologyHash
            && DamagedPointCount == other.DamagedPointCount
            && ActiveSpringCount == other.ActiveSpringCount
            && ActiveTriangleCount == other.ActiveTriangleCount
            && OceanFloorRevision == other.OceanFloorRevision
            && UnderwaterPlantStaticRevision == other.UnderwaterPlantStaticRevision
            && CloudCount == other.CloudCount
            && SparkleCount == other.SparkleCount
            && AirBubbleCount == other.AirBubbleCount
            && LightningCount == other.LightningCount
            && StormActive == other.StormActive
            && NpcBodyQuadCount == other.NpcBodyQuadCount
            && NpcFlameCount == other.NpcFlameCount
            && NpcStatus == other.NpcStatus
            && NpcId == other.NpcId
            && NpcLastSubmittedRequestId == other.NpcLastSubmittedRequestId
            && NpcLastAppliedRequestId == other.NpcLastAppliedRequestId
            && PositionHash == other.PositionHash
            && ShipRenderVertexHash == other.ShipRenderVertexHash
            && TriangleHash == other.TriangleHash
            && OceanFloorHash == other.OceanFloorHash
            && FishHash == other.FishHash
            && UnderwaterPlantHash == other.UnderwaterPlantHash
            && UnderwaterPlantStateHash == other.UnderwaterPlantStateHash
            && CloudHash == other.CloudHash
            && SparkleHash == other.SparkleHash
            && AirBubbleHash == other.AirBubbleHash
            && LightningHash == other.LightningHash
            && StormStateHash == other.StormStateHash
            && NpcBodyHash == other.NpcBodyHash
            && NpcFlameHash == other.NpcFlameHash
            && WindStateHash == other.WindStateHash
            && TelemetryHash == other.TelemetryHash;

    public override readonly bool Equals(object? obj) => obj is ViewOnlyInvariant other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(SnapshotId, CompletedTick, TopologyHash, PositionHash, TelemetryHash);

    /// <summary>True when <paramref name="after"/> is <paramref name="before"/> with the snapshot id one higher.</summary>
    public static bool OnlySnapshotAdvanced(in ViewOnlyInvariant before, in ViewOnlyInvariant after)
    {
        ViewOnlyInvariant expected = before;
        expected.SnapshotId = before.SnapshotId + 1;
        return expected.Equals(after);
    }
}
