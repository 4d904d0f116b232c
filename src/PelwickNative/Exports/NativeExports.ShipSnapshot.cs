/*
 * Lets a C caller read ship-related state out of a session: snapshot details, ship geometry,
 * structural elements, telemetry, tow state and fish debris response. Each call resolves the
 * handle with ExportGuard.TryOwner, checks the destination, and hands over to SessionBridge, which
 * produces the data and the final Result. Destinations come in two main shapes: a single record
 * whose StructSize the caller sets beforehand, and an array described by output, capacity and
 * required, which ExportGuard.TryBuffer vets. Most calls also carry the snapshot id the caller
 * expects; it is passed on unread, so any comparison belongs to SessionBridge.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    /// <summary>
    /// Takes no expected snapshot id, unlike most of its neighbours, so a caller can use it without
    /// knowing one. The record is both input and output: StructSize is read here before
    /// SessionBridge receives the pointer.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_snapshot_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_snapshot_info(nint session, SnapshotInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (info == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "info is null");
            }

            // The size is compared before forwarding because SessionBridge works with this
            // library's layout of SnapshotInfo. A caller built with a smaller layout would
            // otherwise offer too little memory for it.
            if (info->StructSize != (uint)sizeof(SnapshotInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(SnapshotInfo));
            }

            return SessionBridge.GetSnapshotInfo(owner, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Covers the session without a ship filter. Only the array arguments are vetted here; a
    /// StructSize inside the elements, if they have one, is not looked at by this method.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_ship_instance_infos), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_ship_instance_infos(nint session, ulong expectedSnapshotId, ShipInstanceInfo* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // TryBuffer reuses the refused variable that TryOwner declared. That works because the
            // first failure has already returned, so a refusal from one check can't be mistaken
            // for the other's.
            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyShipInstanceInfos(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The destination is an array of bare Vec2 values, so there is no StructSize handshake as with
    /// the single records. Caller and library must agree on the Vec2 layout in advance.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_positions), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_positions(nint session, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyPositions(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Narrows the position copy to one ship. The shipId is not validated here, because whether it
    /// exists can only be answered from session data; an unknown id is for SessionBridge to answer
    /// through its Result.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_positions_for_ship), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_positions_for_ship(nint session, ulong expectedSnapshotId, uint shipId, Vec2* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            // Both shipId and capacity are uint, so the compiler would not notice if they were
            // exchanged in this call. Keep the order in step with the bridge method.
            return SessionBridge.CopyPositionsForShip(owner, expectedSnapshotId, shipId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Fetches the positions of three chosen points of one ship instead of a whole array. Besides
    /// the snapshot id, the caller states the definition hash, topology revision and position count
    /// it believes in, and all of these travel to SessionBridge together with the indices. Nothing
    /// here compares them or checks the indices against the position count.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_triangle_positions_for_ship), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_triangle_positions_for_ship(nint session, ulong expectedSnapshotId, uint shipId, ulong expectedDefinitionHash, ulong expectedTopologyRevision, uint expectedPositionCount, uint pointIndexA, uint pointIndexB, uint pointIndexC, Vec2* outputThree)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // There is no capacity argument, so null is the only thing that can be detected here.
            // The caller must supply room for three Vec2 values; a shorter buffer would go
            // unnoticed at this point.
            if (outputThree == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "outputThree is null");
            }

            // Three ulong values and five uint values are passed by position. Exchanging two of
            // the same type, such as the definition hash and the topology revision, would still
            // compile, so check the order against the bridge signature when editing.
            return SessionBridge.CopyTrianglePositionsForShip(owner, expectedSnapshotId, shipId, expectedDefinitionHash, expectedTopologyRevision, expectedPositionCount, pointIndexA, pointIndexB, pointIndexC, outputThree);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Uses the typed ShipRenderVertex array, so its capacity is not interchangeable with that of
    /// the plain position copy even when the same session and snapshot are read.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_ship_render_vertices), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_ship_render_vertices(nint session, ulong expectedSnapshotId, ShipRenderVertex* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyShipRenderVertices(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Same element type as the copy without a ship id, which lets a caller use one vertex buffer
    /// type for both. The ship id is the only extra input, and it is resolved behind SessionBridge.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_ship_render_vertices_for_ship), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_ship_render_vertices_for_ship(nint session, ulong expectedSnapshotId, uint shipId, ShipRenderVertex* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyShipRenderVerticesForShip(owner, expectedSnapshotId, shipId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Here output and required are both uint pointers. Exchanging them would compile cleanly in
    /// this method, whereas the typed array copies would give a compile error, so take extra care
    /// with argument order.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_active_triangles), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_active_triangles(nint session, ulong expectedSnapshotId, uint* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyActiveTriangles(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Has the same pair of uint pointers as the unfiltered copy and also two uint values, shipId
    /// and capacity. Four of the six bridge arguments after the owner and snapshot id can therefore
    /// only be told apart by position or by pointer versus value.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_active_triangles_for_ship), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_active_triangles_for_ship(nint session, ulong expectedSnapshotId, uint shipId, uint* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyActiveTrianglesForShip(owner, expectedSnapshotId, shipId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Takes neither a ship id nor an expected snapshot id, so the caller has no way in this call
    /// to say which snapshot it wants. Use the per-ship variant where the reading has to be tied to
    /// a known snapshot.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_telemetry), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_telemetry(nint session, Telemetry* telemetry)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (telemetry == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "telemetry is null");
            }

            // The message reports both numbers, so a caller that forgot to set the field sees a 0
            // next to the size this library expects.
            if (telemetry->StructSize != (uint)sizeof(Telemetry))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "telemetry.StructSize is " + telemetry->StructSize + ", expected " + sizeof(Telemetry));
            }

            return SessionBridge.GetTelemetry(owner, telemetry);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Fills the same Telemetry record as the variant without a ship id. A change to that struct's
    /// size therefore changes what both exports accept, and callers of both have to be rebuilt
    /// together.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_telemetry_for_ship), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_telemetry_for_ship(nint session, ulong expectedSnapshotId, uint shipId, Telemetry* telemetry)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (telemetry == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "telemetry is null");
            }

            if (telemetry->StructSize != (uint)sizeof(Telemetry))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "telemetry.StructSize is " + telemetry->StructSize + ", expected " + sizeof(Telemetry));
            }

            return SessionBridge.GetTelemetryForShip(owner, expectedSnapshotId, shipId, telemetry);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Combines both kinds of input: the expected snapshot id goes on to SessionBridge, while the
    /// record itself is checked here. A bad record is refused before the snapshot id is considered.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_structural_stream_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_structural_stream_info(nint session, ulong expectedSnapshotId, StructuralStreamInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (info == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "info is null");
            }

            // An equal size does not prove an equal layout. Exchanging two fields of the same size
            // in StructuralStreamInfo would still pass this test, so such a change needs the
            // callers updated as well.
            if (info->StructSize != (uint)sizeof(StructuralStreamInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(StructuralStreamInfo));
            }

            return SessionBridge.GetStructuralStreamInfo(owner, expectedSnapshotId, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Writes StructuralPointElement values, a different type from the line elements used for ropes
    /// and springs, so a buffer sized for one kind can't be assumed to fit the other.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_orphan_point_elements), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_orphan_point_elements(nint session, ulong expectedSnapshotId, StructuralPointElement* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyOrphanPointElements(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Ropes and springs share the StructuralLineElement type and have identical signatures. The
    /// compiler can't tell if this export is wired to the spring copy, so the forwarded method name
    /// is what keeps the two apart.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_rope_elements), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_rope_elements(nint session, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyRopeElements(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The returned elements have the same type as rope elements. A caller that stores both must
    /// remember which export filled which buffer, unless the element itself says so.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_spring_elements), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_spring_elements(nint session, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopySpringElements(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// A single record rather than an array, so there is no capacity or required count. The handle
    /// is resolved first, which lets later refusals be reported against the owning session.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_tow_state), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_tow_state(nint session, ulong expectedSnapshotId, TowState* state)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // This has to precede the size test: reading StructSize through a null pointer would
            // fault instead of giving the caller InvalidArgument and a message that names the
            // argument.
            if (state == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "state is null");
            }

            if (state->StructSize != (uint)sizeof(TowState))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "state.StructSize is " + state->StructSize + ", expected " + sizeof(TowState));
            }

            return SessionBridge.GetTowState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Another read without an expected snapshot id. The caller can't pin the answer to a
    /// particular snapshot through the arguments, and only the handle and the record are checked
    /// before SessionBridge fills it in.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_fish_debris_response_info), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_fish_debris_response_info(nint session, FishDebrisResponseInfo* info)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (info == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "info is null");
            }

            if (info->StructSize != (uint)sizeof(FishDebrisResponseInfo))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "info.StructSize is " + info->StructSize + ", expected " + sizeof(FishDebrisResponseInfo));
            }

            return SessionBridge.GetFishDebrisResponseInfo(owner, info);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
