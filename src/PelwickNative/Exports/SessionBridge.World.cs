/*
 * Hands the world parts of the published snapshot (ocean, sky, weather, plants, NPCs) to the
 * caller's memory and passes the visible rectangle to the core. Array data goes through Copy and
 * single records through As and Value; these helpers compare the caller's snapshot id with the
 * current one before anything is written. The typical method calls TryLink itself first because it
 * must read link.Published to form the argument, and the helper then looks the link up again.
 * SetVisibleWorld goes the other way: it checks a command and gives it to the core, with no
 * snapshot id involved.
 */
using PelwickNative.Simulation;
using PelwickNative.Simulation.Streams;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal static unsafe partial class SessionBridge
{
    /// <summary>
    /// The conditional evaluates link.Published only when TryLink succeeds; on failure link is null
    /// and the recorded refusal is returned. Copy views the simulation's records as Vec2 without
    /// converting fields, so a layout change on either side must be matched on the other.
    /// </summary>
    public static Result CopyOceanSamples(ExportSession owner, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_ocean_samples), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_ocean_samples), expectedSnapshotId, link.Published.OceanSamples, output, capacity, required)
            : refusal;

    public static Result CopyOceanDetailedSlices(ExportSession owner, ulong expectedSnapshotId, OceanDetailedSlice* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_ocean_detailed_slices), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_ocean_detailed_slices), expectedSnapshotId, link.Published.DetailedSlices, output, capacity, required)
            : refusal;

    public static Result CopyOceanFxParticles(ExportSession owner, ulong expectedSnapshotId, OceanFxParticle* output, uint capacity, uint* required)
    {
        // The link is read with ?. and not through TryLink, so a session without a simulation
        // gives a null frame here and an empty span below. Copy then makes the refusal itself,
        // which keeps the failure recorded once.
        Simulation.Effects.EffectFrame? fx = owner.Link?.Published.Effects;
        // Only the first OceanFxCount entries belong to this frame; passing the whole array would
        // also report the unused tail as particles. A null frame counts as zero particles and is
        // no error.
        return Copy(owner, nameof(NativeExports.qzx_copy_ocean_fx_particles), expectedSnapshotId,
            fx is null ? ReadOnlySpan<OceanFxParticle>.Empty : fx.OceanFx.AsSpan(0, fx.OceanFxCount), output, capacity, required);
    }

    /// <summary>
    /// Building the span explicitly fixes TSource as FloorSlice, while the output pointer fixes T
    /// as OceanFloorSlice. The count reported is source bytes divided by the size of T, so it
    /// equals the number of slices only while both structs have the same size.
    /// </summary>
    public static Result CopyOceanFloorSlices(ExportSession owner, ulong expectedSnapshotId, OceanFloorSlice* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_ocean_floor_slices), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_ocean_floor_slices), expectedSnapshotId, new ReadOnlySpan<FloorSlice>(link.Published.FloorSlices), output, capacity, required)
            : refusal;

    /// <summary>
    /// No fish are published, so the answer is an empty list. It still goes through Copy, so a
    /// missing simulation or an old snapshot id is refused just as for filled lists, and a valid
    /// call sets the required count to 0.
    /// </summary>
    public static Result CopyFishRenderSpecs(ExportSession owner, ulong expectedSnapshotId, FishRenderSpec* output, uint capacity, uint* required) =>
        Copy(owner, nameof(NativeExports.qzx_copy_fish_render_specs), expectedSnapshotId, ReadOnlySpan<FishRenderSpec>.Empty, output, capacity, required);

    public static Result CopyUnderwaterPlantRenderSpecs(ExportSession owner, ulong expectedSnapshotId, UnderwaterPlantRenderSpec* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_underwater_plant_render_specs), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_underwater_plant_render_specs), expectedSnapshotId, new ReadOnlySpan<PlantSpec>(link.Published.Plants), output, capacity, required)
            : refusal;

    /// <summary>
    /// As runs before Value compares the snapshot id, because it forms an argument of that call.
    /// Nothing reaches the caller's state until the id has been accepted, so a stale request leaves
    /// it as it was.
    /// </summary>
    public static Result GetUnderwaterPlantRenderState(ExportSession owner, ulong expectedSnapshotId, UnderwaterPlantRenderState* state) =>
        TryLink(owner, nameof(NativeExports.qzx_get_underwater_plant_render_state), out SessionLink link, out Result refusal)
            ? Value(owner, nameof(NativeExports.qzx_get_underwater_plant_render_state), expectedSnapshotId, As<PlantState, UnderwaterPlantRenderState>(link.Published.PlantState), state)
            : refusal;

    public static Result CopyCloudRenderSpecs(ExportSession owner, ulong expectedSnapshotId, CloudRenderSpec* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_cloud_render_specs), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_cloud_render_specs), expectedSnapshotId, link.Published.Clouds, output, capacity, required)
            : refusal;

    /// <summary>
    /// Source and output are both float, so the cast inside Copy changes nothing; capacity and the
    /// required count are in floats, not bytes.
    /// </summary>
    public static Result CopyCloudShadowSamples(ExportSession owner, ulong expectedSnapshotId, float* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_cloud_shadow_samples), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_cloud_shadow_samples), expectedSnapshotId, new ReadOnlySpan<float>(link.Published.CloudShadows), output, capacity, required)
            : refusal;

    public static Result CopyStarRenderSpecs(ExportSession owner, ulong expectedSnapshotId, StarRenderSpec* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_star_render_specs), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_star_render_specs), expectedSnapshotId, new ReadOnlySpan<StarSpec>(link.Published.Stars), output, capacity, required)
            : refusal;

    public static Result GetSkyRenderState(ExportSession owner, ulong expectedSnapshotId, SkyRenderState* state) =>
        TryLink(owner, nameof(NativeExports.qzx_get_sky_render_state), out SessionLink link, out Result refusal)
            ? Value(owner, nameof(NativeExports.qzx_get_sky_render_state), expectedSnapshotId, As<SkyState, SkyRenderState>(link.Published.Sky), state)
            : refusal;

    public static Result GetWindRenderState(ExportSession owner, ulong expectedSnapshotId, WindRenderState* state) =>
        TryLink(owner, nameof(NativeExports.qzx_get_wind_render_state), out SessionLink link, out Result refusal)
            ? Value(owner, nameof(NativeExports.qzx_get_wind_render_state), expectedSnapshotId, As<WindState, WindRenderState>(link.Published.Wind), state)
            : refusal;

    /// <summary>
    /// The state is one record and needs no count query: the caller gets the whole struct or a
    /// refusal.
    /// </summary>
    public static Result GetStormRenderState(ExportSession owner, ulong expectedSnapshotId, StormRenderState* state) =>
        TryLink(owner, nameof(NativeExports.qzx_get_storm_render_state), out SessionLink link, out Result refusal)
            ? Value(owner, nameof(NativeExports.qzx_get_storm_render_state), expectedSnapshotId, As<StormState, StormRenderState>(link.Published.Storm), state)
            : refusal;

    public static Result CopyLightningRenderSpecs(ExportSession owner, ulong expectedSnapshotId, LightningRenderSpec* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_lightning_render_specs), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_lightning_render_specs), expectedSnapshotId, link.Published.Lightning, output, capacity, required)
            : refusal;

    public static Result CopyLiftFieldRenderSpecs(ExportSession owner, ulong expectedSnapshotId, LiftFieldRenderSpec* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_lift_field_render_specs), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_lift_field_render_specs), expectedSnapshotId, link.Published.LiftFields, output, capacity, required)
            : refusal;

    public static Result CopyTornadoRenderSpecs(ExportSession owner, ulong expectedSnapshotId, TornadoRenderSpec* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_tornado_render_specs), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_tornado_render_specs), expectedSnapshotId, link.Published.Tornadoes, output, capacity, required)
            : refusal;

    /// <summary>
    /// NpcIdentities below reads the same published snapshot but takes no snapshot id, so a caller
    /// that pairs the two must do so before another snapshot is published.
    /// </summary>
    public static Result CopyNpcRenderQuads(ExportSession owner, ulong expectedSnapshotId, NpcRenderQuad* output, uint capacity, uint* required) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_npc_render_quads), out SessionLink link, out Result refusal)
            ? Copy(owner, nameof(NativeExports.qzx_copy_npc_render_quads), expectedSnapshotId, link.Published.NpcQuads, output, capacity, required)
            : refusal;

    /// <summary>The placed NPCs' identities of the current snapshot, in id order.</summary>
    public static ReadOnlySpan<PublishedNpcIdentity> NpcIdentities(ExportSession owner) =>
        TryLink(owner, nameof(NativeExports.qzx_copy_npc_render_quads), out SessionLink link, out _) ? link.Published.NpcIdentities : [];

    /// <summary>
    /// An empty list, answered like the fish: the session and snapshot id are checked, then zero
    /// records are reported.
    /// </summary>
    public static Result CopyNpcFlameRenderSpecs(ExportSession owner, ulong expectedSnapshotId, NpcFlameRenderSpec* output, uint capacity, uint* required) =>
        Copy(owner, nameof(NativeExports.qzx_copy_npc_flame_render_specs), expectedSnapshotId, ReadOnlySpan<NpcFlameRenderSpec>.Empty, output, capacity, required);

    /// <summary>
    /// Validates the rectangle completely before touching the core, so a refused command leaves the
    /// earlier visible world in force. The command pointer is read without a null check here and
    /// must be valid on entry.
    /// </summary>
    public static Result SetVisibleWorld(ExportSession owner, VisibleWorldCommand* command)
    {
        if (!TryLink(owner, nameof(NativeExports.qzx_set_visible_world), out SessionLink link, out Result refusal))
        {
            return refusal;
        }

        // The sizes are tested as !(x > 0) because a comparison with NaN is false: a NaN width
        // fails this test, where "width <= 0" would let it through. Positive infinity passes the
        // comparison and is caught by IsFinite. A width of 0 or -5 is refused as well.
        if (command->RequestId == 0 || !float.IsFinite(command->CenterX) || !float.IsFinite(command->CenterY)
            || !(command->Width > 0) || !(command->Height > 0) || !float.IsFinite(command->Width) || !float.IsFinite(command->Height))
        {
            return owner.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_set_visible_world) + ": needs a non-zero request id and a finite, positive rectangle");
        }

        // The request id travels with the rectangle to the core; Ok means only that the command
        // was handed over.
        link.Core.SetVisibleWorld(command->RequestId, command->CenterX, command->CenterY, command->Width, command->Height);
        return Result.Ok;
    }
}
