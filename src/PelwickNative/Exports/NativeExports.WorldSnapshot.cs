/*
 * Gives C callers the surroundings of the ships for rendering: ocean, sea life, clouds, stars,
 * wind, storms, lightning, tornadoes and NPC visuals. Every export takes the snapshot id the
 * caller expects and forwards it to SessionBridge without comparing it, so a caller can pass the
 * same id to several calls when it assembles one frame. The copy exports fill arrays vetted by
 * ExportGuard.TryBuffer; the get exports fill one record whose StructSize the caller must set
 * first. In both cases ExportGuard.TryOwner comes first, since the later steps need the owner it
 * yields.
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
    /// Writes bare Vec2 values, the same element type as the ship position copies. Nothing in the
    /// buffer marks it as ocean data, so the caller has to keep track of what it holds.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_ocean_samples), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_ocean_samples(nint session, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The owner is passed along so that a refused buffer can be tied to this session, in
            // contrast to the session-free exports, which pass null.
            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyOceanSamples(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Uses its own slice type, distinct from the one for the ocean floor. Capacity must be worked
    /// out for OceanDetailedSlice, not carried over from another slice buffer.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_ocean_detailed_slices), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_ocean_detailed_slices(nint session, ulong expectedSnapshotId, OceanDetailedSlice* output, uint capacity, uint* required)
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

            return SessionBridge.CopyOceanDetailedSlices(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The number of particles is not offered by a separate export here; required is the argument
    /// through which a count can come back, so it is forwarded along with the buffer.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_ocean_fx_particles), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_ocean_fx_particles(nint session, ulong expectedSnapshotId, OceanFxParticle* output, uint capacity, uint* required)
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

            return SessionBridge.CopyOceanFxParticles(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Takes no range of slices: the caller can't ask for part of the floor through these
    /// arguments, only give a buffer and its capacity.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_ocean_floor_slices), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_ocean_floor_slices(nint session, ulong expectedSnapshotId, OceanFloorSlice* output, uint capacity, uint* required)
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

            return SessionBridge.CopyOceanFloorSlices(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Exports the fish as render specs, one typed array for the session. There is no ship id or
    /// other filter to narrow the selection.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_fish_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_fish_render_specs(nint session, ulong expectedSnapshotId, FishRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyFishRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Supplies the per-plant array, while qzx_get_underwater_plant_render_state supplies a single
    /// record. They are separate calls, so pass the same expected snapshot id to both when the
    /// results are to be used together.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_underwater_plant_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_underwater_plant_render_specs(nint session, ulong expectedSnapshotId, UnderwaterPlantRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyUnderwaterPlantRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Follows the single-record pattern even though its companion copies an array. The two can
    /// fail independently, so the caller should check both Results before drawing.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_underwater_plant_render_state), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_underwater_plant_render_state(nint session, ulong expectedSnapshotId, UnderwaterPlantRenderState* state)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (state == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "state is null");
            }

            // The comparison uses sizeof as this library sees the struct, padding included. A
            // caller must set StructSize from its own sizeof and not from a sum of field sizes,
            // which can come out smaller.
            if (state->StructSize != (uint)sizeof(UnderwaterPlantRenderState))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "state.StructSize is " + state->StructSize + ", expected " + sizeof(UnderwaterPlantRenderState));
            }

            return SessionBridge.GetUnderwaterPlantRenderState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Returns cloud specs only; the shadow samples come from a different export with a different
    /// element type and need their own buffer and capacity.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_cloud_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_cloud_render_specs(nint session, ulong expectedSnapshotId, CloudRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyCloudRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The elements are plain floats, so the array carries no labels or sizes of its own. The
    /// capacity is a uint like in the other copies, and it is not converted here before it reaches
    /// SessionBridge.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_cloud_shadow_samples), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_cloud_shadow_samples(nint session, ulong expectedSnapshotId, float* output, uint capacity, uint* required)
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

            return SessionBridge.CopyCloudShadowSamples(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Stars are requested per snapshot like the changing parts of the scene. This layer does no
    /// caching, so every call goes through the handle check and on to SessionBridge.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_star_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_star_render_specs(nint session, ulong expectedSnapshotId, StarRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyStarRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The sky comes as one record instead of an array. The order is handle, null, size, then the
    /// bridge, so the snapshot id only matters once the record is acceptable.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_sky_render_state), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_sky_render_state(nint session, ulong expectedSnapshotId, SkyRenderState* state)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (state == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "state is null");
            }

            // A mismatch gives InvalidStructSize and not InvalidArgument, which lets a caller tell
            // a layout disagreement apart from a missing pointer without reading the message.
            if (state->StructSize != (uint)sizeof(SkyRenderState))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "state.StructSize is " + state->StructSize + ", expected " + sizeof(SkyRenderState));
            }

            return SessionBridge.GetSkyRenderState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Shares its argument shape with the sky and storm readers but has its own record type. When
    /// adding a similar export, change the type in both sizeof expressions, the comparison and the
    /// message, or the reported size will be wrong.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_wind_render_state), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_wind_render_state(nint session, ulong expectedSnapshotId, WindRenderState* state)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (state == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "state is null");
            }

            if (state->StructSize != (uint)sizeof(WindRenderState))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "state.StructSize is " + state->StructSize + ", expected " + sizeof(WindRenderState));
            }

            return SessionBridge.GetWindRenderState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Reads the storm's state as one record, whereas lightning is an array from its own export. A
    /// caller that wants both makes two calls and should give them the same expected snapshot id.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_storm_render_state), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_storm_render_state(nint session, ulong expectedSnapshotId, StormRenderState* state)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (state == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "state is null");
            }

            if (state->StructSize != (uint)sizeof(StormRenderState))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "state.StructSize is " + state->StructSize + ", expected " + sizeof(StormRenderState));
            }

            return SessionBridge.GetStormRenderState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            // An exception after the bridge has started may leave the record partly written, so
            // the caller should use its contents only when the Result reports success.
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Copies an array whose length can differ from one snapshot to the next, so a capacity that
    /// was enough earlier is not a promise for a later id.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_lightning_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_lightning_render_specs(nint session, ulong expectedSnapshotId, LightningRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyLightningRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Only the element type and the bridge method set this apart from the lightning copy. The
    /// typed pointer makes the compiler reject a bridge method that expects another element type.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_lift_field_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_lift_field_render_specs(nint session, ulong expectedSnapshotId, LiftFieldRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyLiftFieldRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Tornadoes have their own array and are not part of the storm record's arguments. A caller
    /// that only reads the storm state has to make this call as well to receive them.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_tornado_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_tornado_render_specs(nint session, ulong expectedSnapshotId, TornadoRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The buffer is vetted before the bridge is entered, so a refused buffer costs no
            // simulation work and the snapshot id is not examined.
            if (!ExportGuard.TryBuffer(owner, output, capacity, required, out refused))
            {
                return refused;
            }

            return SessionBridge.CopyTornadoRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// NPCs are handed out as NpcRenderQuad values. The capacity refers to this export's buffer
    /// alone; flames are counted and copied separately.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_npc_render_quads), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_npc_render_quads(nint session, ulong expectedSnapshotId, NpcRenderQuad* output, uint capacity, uint* required)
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

            return SessionBridge.CopyNpcRenderQuads(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The flame specs go into a second buffer, filled by a second call. If the session moves on
    /// between the quad copy and this one, the expected snapshot id is the caller's means of saying
    /// which snapshot both should belong to.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_copy_npc_flame_render_specs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_copy_npc_flame_render_specs(nint session, ulong expectedSnapshotId, NpcFlameRenderSpec* output, uint capacity, uint* required)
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

            return SessionBridge.CopyNpcFlameRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            // Fault turns the exception into a Result, which matters because an exception that
            // escapes an UnmanagedCallersOnly method can't be handled by the C caller and brings
            // the process down.
            return ExportGuard.Fault(session, exception);
        }
    }
}
