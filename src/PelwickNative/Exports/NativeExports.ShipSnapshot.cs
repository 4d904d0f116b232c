using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_get_snapshot_info", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetSnapshotInfo(nint session, SnapshotInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_snapshot_info: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_snapshot_info: info is null");
            }

            if (info->StructSize != (uint)sizeof(SnapshotInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_snapshot_info: info.StructSize is " + info->StructSize + ", expected " + sizeof(SnapshotInfo));
            }

            return SessionBridge.GetSnapshotInfo(owner, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_snapshot_info", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_ship_instance_infos", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyShipInstanceInfos(nint session, ulong expectedSnapshotId, ShipInstanceInfo* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_ship_instance_infos: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ship_instance_infos: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ship_instance_infos: required is null");
            }

            return SessionBridge.CopyShipInstanceInfos(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_ship_instance_infos", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_positions", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyPositions(nint session, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_positions: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_positions: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_positions: required is null");
            }

            return SessionBridge.CopyPositions(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_positions", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_positions_for_ship", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyPositionsForShip(nint session, ulong expectedSnapshotId, uint shipId, Vec2* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_positions_for_ship: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_positions_for_ship: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_positions_for_ship: required is null");
            }

            return SessionBridge.CopyPositionsForShip(owner, expectedSnapshotId, shipId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_positions_for_ship", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_triangle_positions_for_ship", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyTrianglePositionsForShip(nint session, ulong expectedSnapshotId, uint shipId, ulong expectedDefinitionHash, ulong expectedTopologyRevision, uint expectedPositionCount, uint pointIndexA, uint pointIndexB, uint pointIndexC, Vec2* outputThree)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_triangle_positions_for_ship: unknown session handle");
            }

            if (outputThree == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_triangle_positions_for_ship: outputThree is null");
            }

            return SessionBridge.CopyTrianglePositionsForShip(owner, expectedSnapshotId, shipId, expectedDefinitionHash, expectedTopologyRevision, expectedPositionCount, pointIndexA, pointIndexB, pointIndexC, outputThree);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_triangle_positions_for_ship", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_ship_render_vertices", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyShipRenderVertices(nint session, ulong expectedSnapshotId, ShipRenderVertex* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_ship_render_vertices: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ship_render_vertices: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ship_render_vertices: required is null");
            }

            return SessionBridge.CopyShipRenderVertices(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_ship_render_vertices", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_ship_render_vertices_for_ship", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyShipRenderVerticesForShip(nint session, ulong expectedSnapshotId, uint shipId, ShipRenderVertex* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_ship_render_vertices_for_ship: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ship_render_vertices_for_ship: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ship_render_vertices_for_ship: required is null");
            }

            return SessionBridge.CopyShipRenderVerticesForShip(owner, expectedSnapshotId, shipId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_ship_render_vertices_for_ship", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_active_triangles", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyActiveTriangles(nint session, ulong expectedSnapshotId, uint* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_active_triangles: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_active_triangles: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_active_triangles: required is null");
            }

            return SessionBridge.CopyActiveTriangles(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_active_triangles", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_active_triangles_for_ship", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyActiveTrianglesForShip(nint session, ulong expectedSnapshotId, uint shipId, uint* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_active_triangles_for_ship: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_active_triangles_for_ship: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_active_triangles_for_ship: required is null");
            }

            return SessionBridge.CopyActiveTrianglesForShip(owner, expectedSnapshotId, shipId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_active_triangles_for_ship", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_telemetry", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetTelemetry(nint session, Telemetry* telemetry)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_telemetry: unknown session handle");
            }

            if (telemetry == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_telemetry: telemetry is null");
            }

            if (telemetry->StructSize != (uint)sizeof(Telemetry))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_telemetry: telemetry.StructSize is " + telemetry->StructSize + ", expected " + sizeof(Telemetry));
            }

            return SessionBridge.GetTelemetry(owner, telemetry);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_telemetry", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_telemetry_for_ship", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetTelemetryForShip(nint session, ulong expectedSnapshotId, uint shipId, Telemetry* telemetry)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_telemetry_for_ship: unknown session handle");
            }

            if (telemetry == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_telemetry_for_ship: telemetry is null");
            }

            if (telemetry->StructSize != (uint)sizeof(Telemetry))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_telemetry_for_ship: telemetry.StructSize is " + telemetry->StructSize + ", expected " + sizeof(Telemetry));
            }

            return SessionBridge.GetTelemetryForShip(owner, expectedSnapshotId, shipId, telemetry);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_telemetry_for_ship", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_structural_stream_info", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetStructuralStreamInfo(nint session, ulong expectedSnapshotId, StructuralStreamInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_structural_stream_info: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_structural_stream_info: info is null");
            }

            if (info->StructSize != (uint)sizeof(StructuralStreamInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_structural_stream_info: info.StructSize is " + info->StructSize + ", expected " + sizeof(StructuralStreamInfo));
            }

            return SessionBridge.GetStructuralStreamInfo(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_structural_stream_info", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_orphan_point_elements", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyOrphanPointElements(nint session, ulong expectedSnapshotId, StructuralPointElement* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_orphan_point_elements: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_orphan_point_elements: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_orphan_point_elements: required is null");
            }

            return SessionBridge.CopyOrphanPointElements(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_orphan_point_elements", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_rope_elements", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyRopeElements(nint session, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_rope_elements: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_rope_elements: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_rope_elements: required is null");
            }

            return SessionBridge.CopyRopeElements(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_rope_elements", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_spring_elements", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopySpringElements(nint session, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_spring_elements: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_spring_elements: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_spring_elements: required is null");
            }

            return SessionBridge.CopySpringElements(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_spring_elements", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_tow_state", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetTowState(nint session, ulong expectedSnapshotId, TowState* state)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_tow_state: unknown session handle");
            }

            if (state == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_tow_state: state is null");
            }

            if (state->StructSize != (uint)sizeof(TowState))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_tow_state: state.StructSize is " + state->StructSize + ", expected " + sizeof(TowState));
            }

            return SessionBridge.GetTowState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_tow_state", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_fish_debris_response_info", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetFishDebrisResponseInfo(nint session, FishDebrisResponseInfo* info)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_fish_debris_response_info: unknown session handle");
            }

            if (info == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_fish_debris_response_info: info is null");
            }

            if (info->StructSize != (uint)sizeof(FishDebrisResponseInfo))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_fish_debris_response_info: info.StructSize is " + info->StructSize + ", expected " + sizeof(FishDebrisResponseInfo));
            }

            return SessionBridge.GetFishDebrisResponseInfo(owner, info);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_fish_debris_response_info", session, exception);
        }
    }
}
