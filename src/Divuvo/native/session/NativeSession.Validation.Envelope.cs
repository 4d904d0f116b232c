/*
 * Checks copied native snapshots against fixed sizes, ranges, stamps and hashes, and throws
 * InvalidOperationException at a broken rule. The envelope and registry checks establish the
 * counts that the telemetry, vertex, topology and structural checks use as bounds. Several methods
 * also compare new data with the SnapshotInfo, Telemetry or StructuralStreamInfo the session
 * already holds, so they must run before those are replaced. The instance overloads of the
 * registry and structural checks pass in the session's own ship slots, while the longer overloads
 * take the slots as an argument.
 */
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The checks a copied snapshot must pass before it is kept: envelope, registry, telemetry, positions, render vertices,
// topology and structure. Nothing is repaired; the first broken rule throws.
public sealed partial class NativeSession
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Position count per ship id, written when an active slot passes its checks. A slot found
    /// removed leaves its entry unchanged.
    /// </summary>
    private readonly uint[] _knownShipPositionCounts = new uint[2];

    internal static bool IsFinite(float value) => float.IsFinite(value);

    internal static bool IsNormalized(float value) => float.IsFinite(value) && value >= 0f && value <= 1f;

    /// <summary>
    /// Stricter than == for zeros, since 0 and -0 differ in bits, and looser for NaN, since two
    /// NaNs with the same bits match. Callers that need finite values must test that separately.
    /// </summary>
    internal static bool EqualFloatBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    internal static bool StampsEqual(in StateStamp a, in StateStamp b) =>
        a.SessionId == b.SessionId && a.CompletedTick == b.CompletedTick && a.SnapshotId == b.SnapshotId && a.TopologyRevision == b.TopologyRevision;

    internal void ValidateSnapshotEnvelope(in SnapshotInfo info)
    {
        if (info.StructSize != 264 || info.Stamp.SessionId != SessionId)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native snapshot session mismatch: expected {0}, ", SessionId)
                + string.Format(Inv, "got {0}", info.Stamp.SessionId));
        }

        BuildInfo build = BuildInfo;
        // The cast to ulong makes the whole particle sum 64-bit, so a huge OceanFxCount cannot
        // wrap round to a small total and pass. Reserved fields must be zero, while revisions and
        // hashes must be nonzero, so a zero there is treated as missing data.
        bool valid = info.SparkleCount <= 32768 && info.AirBubbleCount <= 32768
            && (ulong)info.SparkleCount + info.AirBubbleCount + info.OceanFxCount <= build.MaxOceanFxParticles
            && info.UnderwaterPlantStaticRevision != 0 && info.UnderwaterPlantCount == 512
            && info.CloudCount is >= 24 and <= 52
            && info.NpcBodyQuadCount <= 128 && info.NpcFlameCount <= 16 && info.NpcLastAppliedRequestId <= info.NpcLastSubmittedRequestId
            && info.LightningCount <= 64 && info.StormActive <= 1
            && info.OceanDetailedReserved == 0 && info.OceanDetailedSliceCount >= 2 && info.OceanDetailedSliceCount <= build.MaxOceanDetailedSliceCount
            && info.CloudShadowSampleCount == build.CloudShadowSampleCount && info.CloudShadowReserved == 0 && info.CloudShadowHash != 0
            && info.StarCount == build.LockedStarCount && info.StarReserved == 0 && info.StarHash != 0
            && info.ShipCount is 1 or 2 && info.PrimaryShipId == 0 && info.ShipRegistryRevision != 0;
        if (!valid)
        {
            throw new InvalidOperationException("Native plant/cloud/NPC snapshot contract is invalid: "
                + string.Format(Inv, "count={0}, ", info.UnderwaterPlantCount)
                + string.Format(Inv, "revision={0}, ", info.UnderwaterPlantStaticRevision)
                + string.Format(Inv, "clouds={0}, NPC={1}/", info.CloudCount, info.NpcBodyQuadCount)
                + string.Format(Inv, "{0}/{1}/{2}, ", info.NpcFlameCount, info.NpcStatus, info.NpcId)
                + string.Format(Inv, "request={0}/", info.NpcLastAppliedRequestId)
                + string.Format(Inv, "{0}, ", info.NpcLastSubmittedRequestId)
                + string.Format(Inv, "storm={0}/{1}, ", info.StormActive, info.LightningCount)
                + string.Format(Inv, "sparkles={0}, bubbles={1}", info.SparkleCount, info.AirBubbleCount));
        }

        // The revision order is enforced only within one session; a new session may start again
        // from a lower number. An equal revision is accepted.
        SnapshotInfo held = SnapshotInfo;
        if (held.Stamp.SessionId == info.Stamp.SessionId && held.ShipRegistryRevision > info.ShipRegistryRevision)
        {
            throw new InvalidOperationException("Native ship-registry revision moved backwards");
        }

        // The view rectangle must lie inside a world centred on the origin, so half its size is
        // added to the distance of its centre. With a span of 20000 and a width of 1000, a centre
        // at 9500 passes and one at 9501 fails. The 0.001 allows for float rounding at the border.
        float cx = info.VisibleWorldCenterX, cy = info.VisibleWorldCenterY, w = info.VisibleWorldWidth, h = info.VisibleWorldHeight;
        bool visible = IsFinite(cx) && IsFinite(cy) && IsFinite(w) && IsFinite(h) && w > 0 && h > 0
            && w <= build.WorldSpanX + 0.001f && h <= build.WorldSpanY + 0.001f
            && MathF.Abs(cx) + w / 2 <= build.WorldSpanX / 2 + 0.001f && MathF.Abs(cy) + h / 2 <= build.WorldSpanY / 2 + 0.001f;
        if (!visible)
        {
            throw new InvalidOperationException("Native visible-world snapshot is invalid: "
                + string.Format(Inv, "center=({0}, {1}), ", cx, cy) + string.Format(Inv, "size=({0}, {1})", w, h));
        }
    }

    internal void ValidateShipInstanceInfos(in SnapshotInfo snapshot, uint publishedCount) =>
        ValidateShipInstanceInfos(snapshot, _shipInstanceInfos, publishedCount);

    internal void ValidateShipInstanceInfos(in SnapshotInfo snapshot, ShipInstanceInfo[] slots, uint publishedCount)
    {
        // The published count may exceed the active count: two published slots with ShipCount 1
        // describe a second ship that has been removed.
        if (publishedCount is not (1 or 2) || snapshot.ShipCount > publishedCount)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native ship registry cardinality drifted: active={0}, ", snapshot.ShipCount)
                + string.Format(Inv, "published={0}", publishedCount));
        }

        for (int i = 0; i < publishedCount; i++)
        {
            ref readonly ShipInstanceInfo s = ref slots[i];
            // Slot zero is expected to be active in every accepted registry; slot one is active
            // only when the snapshot counts two ships.
            bool active = i == 0 || snapshot.ShipCount == 2;
            // Rules shared by active and removed slots. Session, tick and snapshot id must match
            // the snapshot, but the topology revision only has to be nonzero. The slot index
            // doubles as the ship id.
            bool valid = s.StructSize == 112 && s.SchemaVersion == 1 && s.ShipId == (uint)i
                && s.Status == (active ? ShipInstanceStatus.Active : ShipInstanceStatus.Removed)
                && s.Stamp.SessionId == snapshot.Stamp.SessionId && s.Stamp.CompletedTick == snapshot.Stamp.CompletedTick
                && s.Stamp.SnapshotId == snapshot.Stamp.SnapshotId && s.Stamp.TopologyRevision != 0
                && s.StateRevision != 0 && s.AppliedTick <= s.Stamp.CompletedTick && s.DefinitionHash != 0 && s.NpcCount <= 16
                && IsFinite(s.BoundsMinX) && IsFinite(s.BoundsMinY) && IsFinite(s.BoundsMaxX) && IsFinite(s.BoundsMaxY);
            if (valid && active)
            {
                valid = s.TopologyHash != 0 && s.PositionCount != 0 && s.TriangleIndexCount % 3 == 0
                    && s.BoundsMinX <= s.BoundsMaxX && s.BoundsMinY <= s.BoundsMaxY;
                if (valid)
                {
                    // Stored as soon as this slot passes, so a later throw for another slot or for
                    // the primary comparison does not undo it.
                    _knownShipPositionCounts[i] = s.PositionCount;
                }
            }
            else if (valid)
            {
                // A removed ship must have its geometry, counts and bounds zeroed, yet it still
                // needs the nonzero revisions and definition hash tested above.
                valid = s.TopologyHash == 0 && s.PositionCount == 0 && s.TriangleIndexCount == 0 && s.ElectricalControlCount == 0
                    && s.NpcCount == 0 && s.BoundsMinX == 0f && s.BoundsMinY == 0f && s.BoundsMaxX == 0f && s.BoundsMaxY == 0f;
            }

            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native API31 ship registry drifted at slot {0}", i));
            }
        }

        // The snapshot repeats the primary ship's counts and topology hash, so both descriptions
        // have to agree before either is used to size or read buffers.
        ref readonly ShipInstanceInfo primary = ref slots[0];
        if (primary.PositionCount != snapshot.PositionCount || primary.TriangleIndexCount != snapshot.TriangleIndexCount
            || primary.TopologyHash != snapshot.TopologyHash)
        {
            throw new InvalidOperationException("Native API31 legacy primary snapshot differs from ship zero");
        }

        // One published slot requires exactly one active ship. Two published slots require either
        // two active ships or a second slot marked removed.
        bool consistent = publishedCount == 2 ? snapshot.ShipCount == 2 || slots[1].Status == ShipInstanceStatus.Removed : snapshot.ShipCount == 1;
        if (!consistent)
        {
            throw new InvalidOperationException("Native API31 active/tombstone registry topology is inconsistent");
        }
    }

    /// <summary>
    /// Returns the point bound for a ship that may be referenced by a structural element. The tests
    /// run from left to right, so the id is checked against the published count before it indexes
    /// slots. A count of zero means failure, which makes a removed ship and an out-of-range id look
    /// the same to the caller.
    /// </summary>
    internal static bool TryGetPublishedActiveShipPositionCount(ShipInstanceInfo[] slots, uint shipId, uint publishedCount, out uint count)
    {
        count = shipId < 2 && shipId < publishedCount && slots[shipId].ShipId == shipId && slots[shipId].Status == ShipInstanceStatus.Active
            ? slots[shipId].PositionCount
            : 0;
        return count != 0;
    }

    internal void ValidateTelemetry(in Telemetry telemetry, in SnapshotInfo info)
    {
        Telemetry t = telemetry;
        // The finite tests cover infinities, which the one-sided limits such as EngineAbsRpm >= 0
        // would let through. Temperatures must be ordered minimum, mean, maximum, and the point
        // counters cannot exceed the ship's position count.
        bool valid = t.StructSize == 144 && t.PrimaryTelegraphCount == 1 && t.RequestedTelegraphStep is >= -5 and <= 5
            && t.ControllerEnabled <= 1 && t.ControllerPowered <= 1 && t.HeroWaveState <= 2 && t.Reserved == 0 && t.ShipId <= 1
            && t.ReservedMultiShip == 0
            && IsFinite(t.FactualControllerValue) && IsFinite(t.SignedEngineThrust) && IsFinite(t.EngineAbsRpm) && IsFinite(t.ShipCenterX)
            && IsFinite(t.ShipCenterY) && IsFinite(t.ShipMeanVelocityX) && IsFinite(t.ShipMeanVelocityY) && IsFinite(t.OceanPeakAbs)
            && IsFinite(t.TotalPointWater) && IsFinite(t.MaxPointWater) && IsFinite(t.MinPointTemperature) && IsFinite(t.MaxPointTemperature)
            && IsFinite(t.MeanPointTemperature)
            && t.FactualControllerValue >= -1f && t.FactualControllerValue <= 1f && t.EngineAbsRpm >= 0 && t.OceanPeakAbs >= 0
            && t.TotalPointWater >= 0 && t.MaxPointWater >= 0
            && t.MinPointTemperature <= t.MeanPointTemperature && t.MeanPointTemperature <= t.MaxPointTemperature
            && t.WetPointCount <= info.PositionCount && t.BurningPointCount <= info.PositionCount && t.StructuralLeakingPointCount <= info.PositionCount;
        if (!valid)
        {
            throw new InvalidOperationException("Native telemetry violates the ABI13 damage/weather envelope");
        }

        // The event counter may not fall within a session unless the incoming data is for an
        // earlier tick. With tick 100 and count 5 held, count 4 at tick 100 throws, while count 4
        // at tick 99 passes.
        Telemetry held = Telemetry;
        if (held.Stamp.SessionId == t.Stamp.SessionId && t.Stamp.CompletedTick >= held.Stamp.CompletedTick
            && t.CombustionSmotheredEventCount < held.CombustionSmotheredEventCount)
        {
            throw new InvalidOperationException("Native combustion-smothered event count moved backwards");
        }
    }

    internal void ValidateSecondaryTelemetry(in Telemetry telemetry, in ShipInstanceInfo ship)
    {
        // The whole stamp is compared, including the topology revision, so telemetry from another
        // snapshot of the same ship is refused.
        if (telemetry.ShipId != ship.ShipId || telemetry.ReservedMultiShip != 0 || !StampsEqual(telemetry.Stamp, ship.Stamp))
        {
            throw new InvalidOperationException("Native secondary telemetry is not stamped to its ship snapshot");
        }

        // ValidateTelemetry reads only PositionCount from its second argument, so a snapshot with
        // just that field set is enough. If that method starts to read more of the snapshot, this
        // call must supply it.
        ValidateTelemetry(telemetry, new SnapshotInfo { PositionCount = ship.PositionCount });
    }

    /// <summary>
    /// Positions and render vertices are two copies of the same points, so they are compared bit
    /// for bit without a tolerance. Even 0 against -0 counts as drift. Two empty arrays pass.
    /// </summary>
    internal static void ValidatePositionParity(Vec2[] positions, ShipRenderVertex[] vertices, string label)
    {
        if (positions is null || vertices is null || positions.Length != vertices.Length)
        {
            throw new InvalidOperationException("Native " + label + " position/render cardinality drifted");
        }

        for (int i = 0; i < positions.Length; i++)
        {
            if (!EqualFloatBits(positions[i].X, vertices[i].X) || !EqualFloatBits(positions[i].Y, vertices[i].Y))
            {
                throw new InvalidOperationException(string.Format(Inv, "Native {0} position/render parity drifted at {1}", label, i));
            }
        }
    }

    internal static void ValidateShipRenderVertices(Vec2[] positions, ShipRenderVertex[] vertices, uint shipId, string label, bool everyVertex)
    {
        if (positions is null || vertices is null || positions.Length != vertices.Length)
        {
            throw new InvalidOperationException("Native " + label + " ship render cardinality drifted");
        }

        int n = vertices.Length;
        // Sampling keeps the cost roughly constant for large ships. For 1000 vertices the stride
        // is 15, which visits 67 indices from 0 to 990. Below 128 vertices the stride is 1, so
        // nothing is skipped.
        int stride = everyVertex ? 1 : Math.Max(1, n / 64);
        for (int i = 0; i < n; i += stride)
        {
            ValidateShipRenderVertex(positions, vertices, shipId, label, i);
        }

        // Adds the last vertex when the stride missed it: with 1000 vertices and stride 15, 999 %
        // 15 is 9, so index 999 is checked here. The n > 0 test keeps an empty array from being
        // indexed at -1.
        if (n > 0 && (n - 1) % stride != 0)
        {
            ValidateShipRenderVertex(positions, vertices, shipId, label, n - 1);
        }
    }

    internal static void ValidateShipRenderVertex(Vec2[] positions, ShipRenderVertex[] vertices, uint shipId, string label, int index)
    {
        ref readonly ShipRenderVertex v = ref vertices[index];
        // PointIndex must equal the array index, which ties the vertex to the position at the same
        // place. The finite tests are still needed after the bit comparison, because the same NaN
        // in both arrays would match.
        bool valid = v.ShipId == shipId && v.PointIndex == (uint)index
            && EqualFloatBits(v.X, positions[index].X) && EqualFloatBits(v.Y, positions[index].Y)
            && IsFinite(v.X) && IsFinite(v.Y) && IsFinite(v.U) && IsFinite(v.V) && IsFinite(v.ColorR) && IsFinite(v.ColorG)
            && IsFinite(v.ColorB) && IsFinite(v.ColorA) && IsFinite(v.Light) && IsFinite(v.Water) && IsFinite(v.Temperature)
            && IsFinite(v.Rot) && IsFinite(v.Rust) && IsFinite(v.AlgaeGrowth) && IsFinite(v.PlaneId);
        if (!valid)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native {0} ship render vertex drifted at {1}", label, index));
        }
    }

    internal static void ValidateTopology(uint[] indices, uint indexCount, uint positionCount, uint activeTriangleCount)
    {
        int count = CheckedManagedLength(indexCount, "Native topology validation");
        // The buffer may be longer than the stream, so count rather than the array length bounds
        // the loop below. Being a multiple of three is what makes reading i + 1 and i + 2 stay in
        // range.
        if (indices is null || count % 3 != 0 || count > indices.Length)
        {
            throw new InvalidOperationException("Native topology is not a triangle-aligned index stream");
        }

        // The count reported separately must match the stream: six indices mean exactly two
        // triangles.
        if (activeTriangleCount != indexCount / 3)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native active triangle count {0} disagrees with {1} indices", activeTriangleCount, indexCount));
        }

        for (int i = 0; i < count; i += 3)
        {
            uint a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Valid point indices run from 0 to positionCount - 1. With zero positions, a stream
            // holding even one triangle fails here.
            if (a >= positionCount || b >= positionCount || c >= positionCount)
            {
                throw new InvalidOperationException("Native topology contains an out-of-range point index");
            }

            if (a == b || a == c || b == c)
            {
                throw new InvalidOperationException("Native topology contains a degenerate triangle");
            }
        }
    }

    internal void ValidateStructuralStreamEnvelope(in StructuralStreamInfo structural, in SnapshotInfo snapshot, uint publishedCount) =>
        ValidateStructuralStreamEnvelope(structural, snapshot, _shipInstanceInfos, publishedCount);

    internal void ValidateStructuralStreamEnvelope(in StructuralStreamInfo structural, in SnapshotInfo snapshot, ShipInstanceInfo[] slots, uint publishedCount)
    {
        // Adds the points of active ships in 64 bits, to be compared with AllPointCount below.
        // Removed slots contribute nothing.
        ulong sum = 0;
        for (int i = 0; i < publishedCount && i < slots.Length; i++)
        {
            if (slots[i].Status == ShipInstanceStatus.Active)
            {
                sum += slots[i].PositionCount;
            }
        }

        StructuralStreamInfo s = structural;
        // The descriptor must carry the same full stamp and ship registry revision as the
        // snapshot, otherwise its point indices could refer to a different set of ships.
        bool valid = s.StructSize == 104 && s.SchemaVersion == 1 && s.Reserved == 0 && StampsEqual(s.Stamp, snapshot.Stamp)
            && s.ShipCount == snapshot.ShipCount && s.ShipRegistryRevision == snapshot.ShipRegistryRevision && s.StreamRevision != 0
            && s.AllPointCount == sum && s.OrphanPointCount <= s.AllPointCount
            && s.OrphanPointHash != 0 && s.RopeHash != 0 && s.SpringHash != 0;
        if (!valid)
        {
            throw new InvalidOperationException("Native structural descriptor is not coherent with the snapshot");
        }

        StructuralStreamInfo held = StructuralStreamInfo;
        // An accepted descriptor has a nonzero revision, so zero means that there is nothing
        // earlier to compare with.
        if (held.StreamRevision == 0)
        {
            return;
        }

        if (s.StreamRevision < held.StreamRevision)
        {
            throw new InvalidOperationException("Native structural stream revision moved backwards");
        }

        // The revision stands for the content: if it is unchanged, counts, hashes and registry
        // data must be unchanged as well. A higher revision may come with different values.
        if (s.StreamRevision == held.StreamRevision
            && (s.OrphanPointCount != held.OrphanPointCount || s.AllPointCount != held.AllPointCount || s.RopeCount != held.RopeCount
                || s.SpringCount != held.SpringCount || s.OrphanPointHash != held.OrphanPointHash || s.RopeHash != held.RopeHash
                || s.SpringHash != held.SpringHash || s.ShipCount != held.ShipCount || s.ShipRegistryRevision != held.ShipRegistryRevision))
        {
            throw new InvalidOperationException("Native structural payload changed without a stream revision");
        }
    }

    internal static void ValidateStructuralStreams(in StructuralStreamInfo info, StructuralPointElement[] orphans, StructuralLineElement[] ropes,
        StructuralLineElement[] springs, ShipInstanceInfo[] slots, uint publishedCount)
    {
        int orphanCount = CheckedManagedLength(info.OrphanPointCount, "Native structural orphan validation");
        int ropeCount = CheckedManagedLength(info.RopeCount, "Native structural rope validation");
        int springCount = CheckedManagedLength(info.SpringCount, "Native structural spring validation");
        // The length tests stand before the hashes so that HashArray is not asked for more
        // elements than an array holds. Only the first count elements are passed with each hash,
        // so spare capacity does not matter.
        if (orphans is null || ropes is null || springs is null || orphans.Length < orphanCount || ropes.Length < ropeCount
            || springs.Length < springCount
            || HashArray(orphans, orphanCount) != info.OrphanPointHash || HashArray(ropes, ropeCount) != info.RopeHash
            || HashArray(springs, springCount) != info.SpringHash)
        {
            throw new InvalidOperationException("Native structural stream count/hash validation failed");
        }

        for (int i = 0; i < orphanCount; i++)
        {
            StructuralPointElement p = orphans[i];
            bool valid = TryGetPublishedActiveShipPositionCount(slots, p.ShipId, publishedCount, out uint points) && p.PointIndex < points;
            if (valid && i > 0)
            {
                StructuralPointElement q = orphans[i - 1];
                // Orphans must rise strictly by ship, then by point, which also rules out
                // duplicates. The sequence (0,7), (0,9), (1,2) passes; repeating (0,9) or placing
                // (0,8) after it fails.
                valid = p.ShipId > q.ShipId || (p.ShipId == q.ShipId && p.PointIndex > q.PointIndex);
            }

            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native structural orphan point {0} is invalid", i));
            }
        }

        // These calls index the arrays up to the stream counts, relying on the length checks at
        // the top of this method.
        ValidateStructuralLines(ropes, info.RopeCount, slots, publishedCount, "rope");
        ValidateStructuralLines(springs, info.SpringCount, slots, publishedCount, "spring");
    }

    /// <summary>
    /// Precondition: lines holds at least count elements, since only the element contents are
    /// checked here.
    /// </summary>
    internal static void ValidateStructuralLines(StructuralLineElement[] lines, uint count, ShipInstanceInfo[] slots, uint publishedCount, string label)
    {
        for (int i = 0; i < count; i++)
        {
            StructuralLineElement e = lines[i];
            // Lines are grouped by rising ship id, but their order within a ship is free and
            // repeated lines are accepted. Both ends use the one ShipId, so a line cannot join two
            // ships or a point to itself.
            bool valid = TryGetPublishedActiveShipPositionCount(slots, e.ShipId, publishedCount, out uint points)
                && (i == 0 || e.ShipId >= lines[i - 1].ShipId)
                && e.PointIndexA < points && e.PointIndexB < points && e.PointIndexA != e.PointIndexB;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native structural {0} {1} is invalid", label, i));
            }
        }
    }
}
