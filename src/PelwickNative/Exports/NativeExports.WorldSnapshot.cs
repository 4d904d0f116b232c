using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_ocean_samples", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyOceanSamples(nint session, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_ocean_samples: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ocean_samples: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ocean_samples: required is null");
            }

            return SessionBridge.CopyOceanSamples(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_ocean_samples", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_ocean_detailed_slices", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyOceanDetailedSlices(nint session, ulong expectedSnapshotId, OceanDetailedSlice* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_ocean_detailed_slices: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ocean_detailed_slices: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ocean_detailed_slices: required is null");
            }

            return SessionBridge.CopyOceanDetailedSlices(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_ocean_detailed_slices", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_ocean_fx_particles", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyOceanFxParticles(nint session, ulong expectedSnapshotId, OceanFxParticle* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_ocean_fx_particles: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ocean_fx_particles: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ocean_fx_particles: required is null");
            }

            return SessionBridge.CopyOceanFxParticles(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_ocean_fx_particles", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_ocean_floor_slices", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyOceanFloorSlices(nint session, ulong expectedSnapshotId, OceanFloorSlice* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_ocean_floor_slices: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ocean_floor_slices: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_ocean_floor_slices: required is null");
            }

            return SessionBridge.CopyOceanFloorSlices(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_ocean_floor_slices", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_fish_render_specs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyFishRenderSpecs(nint session, ulong expectedSnapshotId, FishRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_fish_render_specs: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_fish_render_specs: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_fish_render_specs: required is null");
            }

            return SessionBridge.CopyFishRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_fish_render_specs", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_underwater_plant_render_specs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyUnderwaterPlantRenderSpecs(nint session, ulong expectedSnapshotId, UnderwaterPlantRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_underwater_plant_render_specs: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_underwater_plant_render_specs: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_underwater_plant_render_specs: required is null");
            }

            return SessionBridge.CopyUnderwaterPlantRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_underwater_plant_render_specs", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_underwater_plant_render_state", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetUnderwaterPlantRenderState(nint session, ulong expectedSnapshotId, UnderwaterPlantRenderState* state)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_underwater_plant_render_state: unknown session handle");
            }

            if (state == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_underwater_plant_render_state: state is null");
            }

            if (state->StructSize != (uint)sizeof(UnderwaterPlantRenderState))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_underwater_plant_render_state: state.StructSize is " + state->StructSize + ", expected " + sizeof(UnderwaterPlantRenderState));
            }

            return SessionBridge.GetUnderwaterPlantRenderState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_underwater_plant_render_state", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_cloud_render_specs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyCloudRenderSpecs(nint session, ulong expectedSnapshotId, CloudRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_cloud_render_specs: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_cloud_render_specs: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_cloud_render_specs: required is null");
            }

            return SessionBridge.CopyCloudRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_cloud_render_specs", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_cloud_shadow_samples", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyCloudShadowSamples(nint session, ulong expectedSnapshotId, float* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_cloud_shadow_samples: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_cloud_shadow_samples: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_cloud_shadow_samples: required is null");
            }

            return SessionBridge.CopyCloudShadowSamples(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_cloud_shadow_samples", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_star_render_specs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyStarRenderSpecs(nint session, ulong expectedSnapshotId, StarRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_star_render_specs: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_star_render_specs: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_star_render_specs: required is null");
            }

            return SessionBridge.CopyStarRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_star_render_specs", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_sky_render_state", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetSkyRenderState(nint session, ulong expectedSnapshotId, SkyRenderState* state)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_sky_render_state: unknown session handle");
            }

            if (state == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_sky_render_state: state is null");
            }

            if (state->StructSize != (uint)sizeof(SkyRenderState))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_sky_render_state: state.StructSize is " + state->StructSize + ", expected " + sizeof(SkyRenderState));
            }

            return SessionBridge.GetSkyRenderState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_sky_render_state", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_wind_render_state", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetWindRenderState(nint session, ulong expectedSnapshotId, WindRenderState* state)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_wind_render_state: unknown session handle");
            }

            if (state == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_wind_render_state: state is null");
            }

            if (state->StructSize != (uint)sizeof(WindRenderState))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_wind_render_state: state.StructSize is " + state->StructSize + ", expected " + sizeof(WindRenderState));
            }

            return SessionBridge.GetWindRenderState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_wind_render_state", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_storm_render_state", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetStormRenderState(nint session, ulong expectedSnapshotId, StormRenderState* state)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_storm_render_state: unknown session handle");
            }

            if (state == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_storm_render_state: state is null");
            }

            if (state->StructSize != (uint)sizeof(StormRenderState))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_storm_render_state: state.StructSize is " + state->StructSize + ", expected " + sizeof(StormRenderState));
            }

            return SessionBridge.GetStormRenderState(owner, expectedSnapshotId, state);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_storm_render_state", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_lightning_render_specs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyLightningRenderSpecs(nint session, ulong expectedSnapshotId, LightningRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_lightning_render_specs: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_lightning_render_specs: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_lightning_render_specs: required is null");
            }

            return SessionBridge.CopyLightningRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_lightning_render_specs", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_lift_field_render_specs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyLiftFieldRenderSpecs(nint session, ulong expectedSnapshotId, LiftFieldRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_lift_field_render_specs: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_lift_field_render_specs: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_lift_field_render_specs: required is null");
            }

            return SessionBridge.CopyLiftFieldRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_lift_field_render_specs", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_tornado_render_specs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyTornadoRenderSpecs(nint session, ulong expectedSnapshotId, TornadoRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_tornado_render_specs: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_tornado_render_specs: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_tornado_render_specs: required is null");
            }

            return SessionBridge.CopyTornadoRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_tornado_render_specs", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_npc_render_quads", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyNpcRenderQuads(nint session, ulong expectedSnapshotId, NpcRenderQuad* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_npc_render_quads: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_npc_render_quads: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_npc_render_quads: required is null");
            }

            return SessionBridge.CopyNpcRenderQuads(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_npc_render_quads", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_copy_npc_flame_render_specs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result CopyNpcFlameRenderSpecs(nint session, ulong expectedSnapshotId, NpcFlameRenderSpec* output, uint capacity, uint* required)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_copy_npc_flame_render_specs: unknown session handle");
            }

            if (output == null && capacity != 0)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_npc_flame_render_specs: output is null with a capacity of " + capacity);
            }

            if (required == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_copy_npc_flame_render_specs: required is null");
            }

            return SessionBridge.CopyNpcFlameRenderSpecs(owner, expectedSnapshotId, output, capacity, required);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_copy_npc_flame_render_specs", session, exception);
        }
    }
}
