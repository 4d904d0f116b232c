/*
 * Answers native queries about the ships themselves: snapshot info, positions, render vertices,
 * triangles, telemetry, structural elements and the tow. Each method gets the session's link
 * through TryLink and reads what the link holds or has published. Ship 0 is the primary and ship 1
 * exists only while link.Secondary is set; other ids give ShipNotFound. Calls without a ship id
 * for positions, vertices and triangles forward to the per-ship version with ship 0. Calls that
 * take an expected snapshot id hand it to Copy or Value or test it with IsCurrent.
 */
using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal static unsafe partial class SessionBridge
{
    /// <summary>
    /// Takes no expected id, so a caller that does not know the current snapshot yet can start
    /// here.
    /// </summary>
    public static Result GetSnapshotInfo(ExportSession owner, SnapshotInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_snapshot_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *info = link.Info;
        return Result.Ok;
    }

    public static Result CopyShipInstanceInfos(ExportSession owner, ulong expectedSnapshotId, ShipInstanceInfo* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_ship_instance_infos), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The slots are ordered by ship id: CopyTrianglePositionsForShip uses the id as index into
        // the same list.
        return Copy(owner, nameof(NativeExports.qzx_copy_ship_instance_infos), expectedSnapshotId, link.Slots, output, capacity, required);
    }

    public static Result CopyPositions(ExportSession owner, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required) =>
        CopyPositionsForShip(owner, expectedSnapshotId, 0, output, capacity, required);

    /// <summary>
    /// The ship is checked before the snapshot id reaches Copy, so an absent ship gives
    /// ShipNotFound even with an outdated id, and required is then 0.
    /// </summary>
    public static Result CopyPositionsForShip(ExportSession owner, ulong expectedSnapshotId, uint shipId, Vec2* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_positions), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *required = 0;
        return shipId switch
        {
            0 => Copy(owner, nameof(NativeExports.qzx_copy_positions), expectedSnapshotId, link.Positions, output, capacity, required),
            1 when link.Secondary is not null => Copy(owner, nameof(NativeExports.qzx_copy_positions_for_ship), expectedSnapshotId, link.SecondaryPositions, output, capacity, required),
            _ => owner.Fail(Result.ShipNotFound, nameof(NativeExports.qzx_copy_positions_for_ship) + ": ship " + shipId + " is not in the world"),
        };
    }

    /// <summary>
    /// Reads just three points, for a caller that holds on to a triangle and does not want to copy
    /// the whole ship. The caller must provide room for three records in outputThree, which is
    /// written only after all checks have passed.
    /// </summary>
    public static Result CopyTrianglePositionsForShip(ExportSession owner, ulong expectedSnapshotId, uint shipId, ulong expectedDefinitionHash,
        ulong expectedTopologyRevision, uint expectedPositionCount, uint pointIndexA, uint pointIndexB, uint pointIndexC, Vec2* outputThree)
    {
        const string Function = nameof(NativeExports.qzx_copy_triangle_positions_for_ship);
        if (!TryLink(owner, Function, out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        if (!link.IsCurrent(expectedSnapshotId))
        {
            return Stale(owner, Function, expectedSnapshotId, link);
        }

        ref readonly ShipInstanceInfo ship = ref link.Ship;
        // This must come before the slot is looked up below, since the id is used there as an
        // index.
        if (shipId > 1 || (shipId == 1 && link.Secondary is null))
        {
            return owner.Fail(Result.ShipNotFound, Function + ": ship " + shipId + " is not in the world");
        }

        ship = ref link.Slots[(int)shipId];
        // Point indices mean the same points only while the ship's definition, topology and point
        // count are unchanged. If one of them differs, the indices may name other points, so the
        // call fails as stale even though the snapshot id was current.
        if (ship.DefinitionHash != expectedDefinitionHash || ship.Stamp.TopologyRevision != expectedTopologyRevision
            || ship.PositionCount != expectedPositionCount)
        {
            return owner.Fail(Result.StaleSnapshot, Function + ": the ship's identity or topology moved on");
        }

        ReadOnlySpan<Vec2> positions = shipId == 0 ? link.Positions : link.SecondaryPositions;
        // An index equal to the length is already outside: with 100 points, 99 is the last one
        // accepted. The same index may be given twice.
        if (pointIndexA >= positions.Length || pointIndexB >= positions.Length || pointIndexC >= positions.Length)
        {
            return owner.Fail(Result.InvalidArgument, Function + ": a point index is outside the ship");
        }

        outputThree[0] = positions[(int)pointIndexA];
        outputThree[1] = positions[(int)pointIndexB];
        outputThree[2] = positions[(int)pointIndexC];
        return Result.Ok;
    }

    public static Result CopyShipRenderVertices(ExportSession owner, ulong expectedSnapshotId, ShipRenderVertex* output, uint capacity, uint* required) =>
        CopyShipRenderVerticesForShip(owner, expectedSnapshotId, 0, output, capacity, required);

    /// <summary>
    /// Follows the pattern of Copy by hand, because the vertices are written by the link straight
    /// into the caller's buffer and do not exist as a span beforehand.
    /// </summary>
    public static Result CopyShipRenderVerticesForShip(ExportSession owner, ulong expectedSnapshotId, uint shipId, ShipRenderVertex* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_ship_render_vertices), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *required = 0;
        if (shipId > 1 || (shipId == 1 && link.Secondary is null))
        {
            return owner.Fail(Result.ShipNotFound, nameof(NativeExports.qzx_copy_ship_render_vertices_for_ship) + ": ship " + shipId + " is not in the world");
        }

        // Nothing is counted and required stays 0 when the id is outdated, so a size cannot be
        // taken from the wrong snapshot.
        if (!link.IsCurrent(expectedSnapshotId))
        {
            return Stale(owner, nameof(NativeExports.qzx_copy_ship_render_vertices), expectedSnapshotId, link);
        }

        int n = link.VertexCount(shipId);
        // The count is taken before the null test, so size queries and calls with too small a
        // buffer are counted as well as real copies.
        link.CountLegacyCopy(n);
        *required = (uint)n;
        // A null output asks only for the size, which required already holds.
        if (output == null)
        {
            return Result.Ok;
        }

        if (capacity < n)
        {
            return owner.Fail(Result.BufferTooSmall, nameof(NativeExports.qzx_copy_ship_render_vertices) + ": " + n + " records do not fit a capacity of " + capacity);
        }

        // The span covers exactly n vertices, so a larger buffer keeps its old contents behind
        // them.
        link.WriteVertices(shipId, new Span<ShipRenderVertex>(output, n));
        return Result.Ok;
    }

    public static Result CopyActiveTriangles(ExportSession owner, ulong expectedSnapshotId, uint* output, uint capacity, uint* required) =>
        CopyActiveTrianglesForShip(owner, expectedSnapshotId, 0, output, capacity, required);

    public static Result CopyActiveTrianglesForShip(ExportSession owner, ulong expectedSnapshotId, uint shipId, uint* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_active_triangles), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *required = 0;
        // Ship 0's triangles come from the published primary and ship 1's from the secondary, if
        // there is one. As with positions, the ship test comes before the snapshot id is looked
        // at.
        return shipId switch
        {
            0 => Copy(owner, nameof(NativeExports.qzx_copy_active_triangles), expectedSnapshotId, link.Published.Primary.Triangles, output, capacity, required),
            1 when link.Secondary is { } second => Copy(owner, nameof(NativeExports.qzx_copy_active_triangles_for_ship), expectedSnapshotId, second.Triangles, output, capacity, required),
            _ => owner.Fail(Result.ShipNotFound, nameof(NativeExports.qzx_copy_active_triangles_for_ship) + ": ship " + shipId + " is not in the world"),
        };
    }

    /// <summary>
    /// Gives the primary ship's telemetry without asking for a snapshot id. GetTelemetryForShip
    /// reads the same value for ship 0 but passes the expected id to Value.
    /// </summary>
    public static Result GetTelemetry(ExportSession owner, Telemetry* telemetry)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_telemetry), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *telemetry = link.Telemetry;
        return Result.Ok;
    }

    public static Result GetTelemetryForShip(ExportSession owner, ulong expectedSnapshotId, uint shipId, Telemetry* telemetry)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_telemetry_for_ship), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The guard on ship 1 keeps SecondaryTelemetry from being read when there is no second
        // ship.
        return shipId switch
        {
            0 => Value(owner, nameof(NativeExports.qzx_get_telemetry_for_ship), expectedSnapshotId, link.Telemetry, telemetry),
            1 when link.Secondary is not null => Value(owner, nameof(NativeExports.qzx_get_telemetry_for_ship), expectedSnapshotId, link.SecondaryTelemetry, telemetry),
            _ => owner.Fail(Result.ShipNotFound, nameof(NativeExports.qzx_get_telemetry_for_ship) + ": ship " + shipId + " is not in the world"),
        };
    }

    public static Result GetStructuralStreamInfo(ExportSession owner, ulong expectedSnapshotId, StructuralStreamInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_structural_stream_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        return Value(owner, nameof(NativeExports.qzx_get_structural_stream_info), expectedSnapshotId, link.Structural, info);
    }

    /// <summary>
    /// Takes no ship id: orphan points, like the ropes and springs below, are handed over as one
    /// list for the session.
    /// </summary>
    public static Result CopyOrphanPointElements(ExportSession owner, ulong expectedSnapshotId, StructuralPointElement* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_orphan_point_elements), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        return Copy(owner, nameof(NativeExports.qzx_copy_orphan_point_elements), expectedSnapshotId, link.AllOrphans, output, capacity, required);
    }

    public static Result CopyRopeElements(ExportSession owner, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_rope_elements), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        return Copy(owner, nameof(NativeExports.qzx_copy_rope_elements), expectedSnapshotId, link.AllRopes, output, capacity, required);
    }

    public static Result CopySpringElements(ExportSession owner, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_copy_spring_elements), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        return Copy(owner, nameof(NativeExports.qzx_copy_spring_elements), expectedSnapshotId, link.AllSprings, output, capacity, required);
    }

    public static Result GetTowState(ExportSession owner, ulong expectedSnapshotId, TowState* state)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_tow_state), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        TowState tow = link.Published.Tow;
        // The tow state is a struct, so the stamp is set on a local copy and the published state
        // stays as it was.
        tow.Stamp = link.Stamp;
        return Value(owner, nameof(NativeExports.qzx_get_tow_state), expectedSnapshotId, tow, state);
    }

    /// <summary>
    /// Reports the response as disabled, with a current stamp. It takes no expected id and writes
    /// info directly.
    /// </summary>
    public static Result GetFishDebrisResponseInfo(ExportSession owner, FishDebrisResponseInfo* info)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_get_fish_debris_response_info), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        *info = new FishDebrisResponseInfo { StructSize = 64, SchemaVersion = 1, Stamp = link.Stamp, Enabled = 0 };
        return Result.Ok;
    }
}
