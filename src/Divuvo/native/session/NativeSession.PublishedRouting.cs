/*
 * Puts one thin forwarding function in front of each native snapshot read, so the same calling
 * code works on live native state or on a publication held by the current thread. Each function
 * tests s_leaseHolder: a non-null holder gets the request through CopyLeasedRecords,
 * ReadLeasedValue, CountLeased or a dedicated reader, and null hands the arguments unchanged to
 * the NativeApi export. The callee's Result is returned as it is, so a failed leased read is not
 * retried natively. The lease has to be in place on the calling thread for a whole group of reads,
 * or the group mixes two sources. One read, qzx_copy_air_bubble_presentation, is refused under a
 * lease.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The routing of the published reader. Every snapshot read of the session names one of these functions; they carry
// the names and signatures of the library's own read exports, so inside the session they are found before the
// library's and every read goes through here. While this thread holds a publication lease (an adoption is running)
// the read answers from the leased publication's sections; otherwise it is the library's export.
public sealed unsafe partial class NativeSession
{
    /// <summary>
    /// Each thread has its own slot, and it starts as null, so a thread that took no lease reads
    /// natively even while another thread holds one. Work that moves to another thread in the
    /// middle of a lease, such as an await continuation or a parallel loop body, no longer sees the
    /// holder there. An initializer on this field would run for one thread only, so null has to
    /// stay the meaning of "no lease".
    /// </summary>
    [ThreadStatic]
    private static NativeSession? s_leaseHolder;

    /// <summary>
    /// The pattern copies the thread's holder into a local, so the null test and the call use the
    /// same instance. The session handle is not passed on in the leased branch: the holder alone
    /// decides whose data is read. The ship key here is 0, not PublishedAllShips, so a leased call
    /// makes the same request as SnapshotApiCopyPositionsForShip with shipId 0.
    /// </summary>
    private static Result SnapshotApiCopyPositions(nint session, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Positions, 0, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_positions(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// As with positions, the leased request uses ship key 0 and so matches
    /// SnapshotApiCopyShipRenderVerticesForShip for ship 0. Without a lease the two functions call
    /// different exports.
    /// </summary>
    private static Result SnapshotApiCopyShipRenderVertices(nint session, ulong expectedSnapshotId, ShipRenderVertex* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.RenderVertices, 0, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_ship_render_vertices(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// The elements are plain uint values, so the pointer type says little about what is copied and
    /// the section name carries the meaning. Ship key 0 again makes the leased call equal to the
    /// per-ship variant called with shipId 0.
    /// </summary>
    private static Result SnapshotApiCopyActiveTriangles(nint session, ulong expectedSnapshotId, uint* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Triangles, 0, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_active_triangles(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// PublishedAllShips fills the ship slot for sections that are requested once for the whole
    /// publication. It is a different key from the 0 used for positions, render vertices and
    /// triangles, so the two must not be swapped when a read is added by copying a neighbour.
    /// </summary>
    private static Result SnapshotApiCopyShipInstanceInfos(nint session, ulong expectedSnapshotId, ShipInstanceInfo* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Instances, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_ship_instance_infos(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// The raw output and required pointers go straight to the callee on both paths. Managed memory
    /// behind them must stay pinned by the caller until the call returns, whether or not a lease is
    /// held.
    /// </summary>
    private static Result SnapshotApiCopyOrphanPointElements(nint session, ulong expectedSnapshotId, StructuralPointElement* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Orphans, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_orphan_point_elements(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// Ropes and springs share the StructuralLineElement record, so naming the wrong section here
    /// would still compile and would return well-formed records of the other kind. Check the
    /// section against the export in the last line of the function.
    /// </summary>
    private static Result SnapshotApiCopyRopeElements(nint session, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Ropes, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_rope_elements(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopySpringElements(nint session, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Springs, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_spring_elements(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// Current highlights come from the Highlights section. SnapshotApiCopyMotionHistoryHighlights
    /// fills the same record type from PreviousHighlights, so the section is the only thing that
    /// separates the two frames of data on the leased path.
    /// </summary>
    private static Result SnapshotApiCopyHighlightRenderSpecs(nint session, ulong expectedSnapshotId, HighlightRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Highlights, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_highlight_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// The section is called PreviousHighlights while the function and the export speak of motion
    /// history; the pairing is made here and nowhere else in these functions. A leased caller
    /// passes the current snapshot id it expects, just as for the current highlights, and not an
    /// older one.
    /// </summary>
    private static Result SnapshotApiCopyMotionHistoryHighlights(nint session, ulong expectedSnapshotId, HighlightRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.PreviousHighlights, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_motion_history_highlights(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// Vec2 is also the record of the Positions and PreviousPositions sections, so the compiler
    /// cannot catch a mix-up between ocean samples and ship positions.
    /// </summary>
    private static Result SnapshotApiCopyOceanSamples(nint session, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.OceanSamples, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_ocean_samples(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyOceanDetailedSlices(nint session, ulong expectedSnapshotId, OceanDetailedSlice* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.OceanDetailed, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_ocean_detailed_slices(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// The leased call names no record size or type, so the type of the output pointer is the only
    /// statement of the layout made here. When a record type changes, the section's contents, this
    /// signature and the native export have to change together.
    /// </summary>
    private static Result SnapshotApiCopyOceanFxParticles(nint session, ulong expectedSnapshotId, OceanFxParticle* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.OceanFx, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_ocean_fx_particles(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopySparkleRenderSpecs(nint session, ulong expectedSnapshotId, SparkleRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Sparkles, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_sparkle_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// Air bubble records are held under the SeaFizz section, while the presentation values for
    /// them come from AirBubbleInfo through SnapshotApiGetAirBubblePresentationInfo. Searching the
    /// sections for the record's name leads to the info and not to this list.
    /// </summary>
    private static Result SnapshotApiCopyAirBubbleRenderSpecs(nint session, ulong expectedSnapshotId, AirBubbleRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.SeaFizz, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_air_bubble_render_specs(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyOceanFloorSlices(nint session, ulong expectedSnapshotId, OceanFloorSlice* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.OceanFloor, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_ocean_floor_slices(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// Both paths receive the same expectedSnapshotId, so a caller can take the id once and use it
    /// for a series of reads without knowing which source answers.
    /// </summary>
    private static Result SnapshotApiCopyFishRenderSpecs(nint session, ulong expectedSnapshotId, FishRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Fish, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_fish_render_specs(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyUnderwaterPlantRenderSpecs(nint session, ulong expectedSnapshotId, UnderwaterPlantRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.UnderwaterPlants, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_underwater_plant_render_specs(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyCloudRenderSpecs(nint session, ulong expectedSnapshotId, CloudRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Clouds, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_cloud_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// Samples are bare floats with no record struct around them, so capacity and required have to
    /// be understood in the same unit by the caller, the leased copy and the export; this function
    /// converts nothing.
    /// </summary>
    private static Result SnapshotApiCopyCloudShadowSamples(nint session, ulong expectedSnapshotId, float* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.CloudShadows, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_cloud_shadow_samples(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyStarRenderSpecs(nint session, ulong expectedSnapshotId, StarRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Stars, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_star_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// The returned Result is the only sign of failure that passes through here. This function
    /// writes nothing to output or required itself, so their contents after a failed call depend
    /// entirely on the callee.
    /// </summary>
    private static Result SnapshotApiCopyLightningRenderSpecs(nint session, ulong expectedSnapshotId, LightningRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Lightning, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_lightning_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// Lift field records are stored under the AntiGravity section; the names differ, and the
    /// pairing in this line is what connects them.
    /// </summary>
    private static Result SnapshotApiCopyLiftFieldRenderSpecs(nint session, ulong expectedSnapshotId, LiftFieldRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.AntiGravity, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_lift_field_render_specs(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyTornadoRenderSpecs(nint session, ulong expectedSnapshotId, TornadoRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Tornado, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_tornado_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// NPC quads and NPC flames are two sections with their own record types and separate copies,
    /// so a caller that needs both makes two calls, and the lease has to cover both if they are to
    /// come from one publication.
    /// </summary>
    private static Result SnapshotApiCopyNpcRenderQuads(nint session, ulong expectedSnapshotId, NpcRenderQuad* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.NpcQuads, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_npc_render_quads(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyNpcFlameRenderSpecs(nint session, ulong expectedSnapshotId, NpcFlameRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.NpcFlames, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_npc_flame_render_specs(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyDebrisRenderSpecs(nint session, ulong expectedSnapshotId, DebrisRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Debris, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_debris_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// Nothing here checks that the section matches the record type. For example, passing
    /// PublishedSection.Debris with a GenericTextureRenderSpec pointer would be a mismatch that
    /// this call site does not reveal.
    /// </summary>
    private static Result SnapshotApiCopyGenericTextureRenderSpecs(nint session, ulong expectedSnapshotId, GenericTextureRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.GenericTextures, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_generic_texture_render_specs(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyShipFlameRenderSpecs(nint session, ulong expectedSnapshotId, ShipFlameRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.ShipFlames, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_ship_flame_render_specs(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyJetFlameRenderSpecs(nint session, ulong expectedSnapshotId, JetFlameRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.JetFlames, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_jet_flame_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// Zapper records are read from the ElectricSparks section, another pair whose names do not
    /// match. Renaming one side must leave this link intact.
    /// </summary>
    private static Result SnapshotApiCopyZapperRenderSpecs(nint session, ulong expectedSnapshotId, ZapperRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.ElectricSparks, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_zapper_render_specs(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyExplosionRenderSpecs(nint session, ulong expectedSnapshotId, ExplosionRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Explosions, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_explosion_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// The leased source is AmBombPreimplosions, while SnapshotApiCopyVoidFlashRenderSpecs reads
    /// its own VoidFlash section; the two void effects are separate requests.
    /// </summary>
    private static Result SnapshotApiCopyVoidBombInrushRenderSpecs(nint session, ulong expectedSnapshotId, VoidBombInrushRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.AmBombPreimplosions, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_void_bomb_inrush_render_specs(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyVoidFlashRenderSpecs(nint session, ulong expectedSnapshotId, VoidFlashRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.VoidFlash, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_void_flash_render_specs(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// States are requested with the caller's expected snapshot id, unlike the matching
    /// descriptors: qzx_copy_electrical_control_descriptors has no such parameter. A caller that
    /// combines both under a lease gets descriptors asked for with the leased id and states asked
    /// for with its own.
    /// </summary>
    private static Result SnapshotApiCopyElectricalControlStates(nint session, ulong expectedSnapshotId, ElectricalControlState* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.ElectricalStates, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_electrical_control_states(session, expectedSnapshotId, output, capacity, required);

    private static Result SnapshotApiCopyShipLightControlDescriptors(nint session, ulong expectedSnapshotId, ShipLightControlDescriptor* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.ShipLightDescriptors, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_ship_light_control_descriptors(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// This function has the same name as the export, so an unqualified call inside the class binds
    /// here and not to the member brought in by using static. The NativeApi prefix in the last line
    /// is therefore essential: without it the function would call itself until the stack
    /// overflowed.
    /// </summary>
    private static Result qzx_session_copy_attachments(nint session, ulong expectedSnapshotId, AttachmentState* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.AttachmentStates, PublishedAllShips, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_session_copy_attachments(session, expectedSnapshotId, output, capacity, required);

    /// <summary>
    /// The argument order changes between the paths: the export takes the snapshot id and then the
    /// ship, the leased copy takes the section, the ship and then the snapshot id. The ship id is
    /// passed on without a check, so an id with no data is left for the callee to answer.
    /// </summary>
    private static Result SnapshotApiCopyPositionsForShip(nint session, ulong expectedSnapshotId, uint shipId, Vec2* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Positions, shipId, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_positions_for_ship(session, expectedSnapshotId, shipId, output, capacity, required);

    private static Result SnapshotApiCopyShipRenderVerticesForShip(nint session, ulong expectedSnapshotId, uint shipId, ShipRenderVertex* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.RenderVertices, shipId, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_ship_render_vertices_for_ship(session, expectedSnapshotId, shipId, output, capacity, required);

    /// <summary>
    /// With shipId 2 and a lease, the request is the Triangles section under key 2; without one,
    /// the same 2 goes to the per-ship export. Neither path changes the id.
    /// </summary>
    private static Result SnapshotApiCopyActiveTrianglesForShip(nint session, ulong expectedSnapshotId, uint shipId, uint* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.Triangles, shipId, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_active_triangles_for_ship(session, expectedSnapshotId, shipId, output, capacity, required);

    /// <summary>
    /// History positions are read per ship, from PreviousPositions and not from Positions. Both
    /// sections give Vec2 records, so using Positions here would compile and make the previous
    /// frame equal to the current one.
    /// </summary>
    private static Result SnapshotApiCopyMotionHistoryPositions(nint session, ulong expectedSnapshotId, uint shipId, Vec2* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.PreviousPositions, shipId, expectedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_motion_history_positions(session, expectedSnapshotId, shipId, output, capacity, required);

    /// <summary>
    /// Single values go through ReadLeasedValue, which takes no capacity or required: the caller
    /// provides room for exactly one struct, and info must point to it.
    /// </summary>
    private static Result SnapshotApiGetAirBubblePresentationInfo(nint session, ulong expectedSnapshotId, AirBubblePresentationInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.AirBubbleInfo, PublishedAllShips, expectedSnapshotId, info)
            : NativeApi.qzx_get_air_bubble_presentation_info(session, expectedSnapshotId, info);

    private static Result SnapshotApiGetUnderwaterPlantRenderState(nint session, ulong expectedSnapshotId, UnderwaterPlantRenderState* state) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.UnderwaterPlantState, PublishedAllShips, expectedSnapshotId, state)
            : NativeApi.qzx_get_underwater_plant_render_state(session, expectedSnapshotId, state);

    /// <summary>
    /// Sky, wind and storm are separate sections read by separate calls. One lease held across the
    /// three calls keeps them on one publication; without it, the shared expectedSnapshotId is what
    /// ties the calls together.
    /// </summary>
    private static Result SnapshotApiGetSkyRenderState(nint session, ulong expectedSnapshotId, SkyRenderState* state) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.Sky, PublishedAllShips, expectedSnapshotId, state)
            : NativeApi.qzx_get_sky_render_state(session, expectedSnapshotId, state);

    private static Result SnapshotApiGetWindRenderState(nint session, ulong expectedSnapshotId, WindRenderState* state) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.Wind, PublishedAllShips, expectedSnapshotId, state)
            : NativeApi.qzx_get_wind_render_state(session, expectedSnapshotId, state);

    private static Result SnapshotApiGetStormRenderState(nint session, ulong expectedSnapshotId, StormRenderState* state) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.Storm, PublishedAllShips, expectedSnapshotId, state)
            : NativeApi.qzx_get_storm_render_state(session, expectedSnapshotId, state);

    private static Result SnapshotApiGetVfxStreamInfo(nint session, ulong expectedSnapshotId, VfxStreamInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.VfxInfo, PublishedAllShips, expectedSnapshotId, info)
            : NativeApi.qzx_get_vfx_stream_info(session, expectedSnapshotId, info);

    /// <summary>
    /// Engine wake, VFX and world VFX information each have their own section and struct, so none
    /// of these reads fills in a part of another.
    /// </summary>
    private static Result SnapshotApiGetEngineWakeInfo(nint session, ulong expectedSnapshotId, EngineWakeInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.EngineWakeInfo, PublishedAllShips, expectedSnapshotId, info)
            : NativeApi.qzx_get_engine_wake_info(session, expectedSnapshotId, info);

    private static Result SnapshotApiGetWorldVfxStreamInfo(nint session, ulong expectedSnapshotId, WorldVfxStreamInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.WorldVfxInfo, PublishedAllShips, expectedSnapshotId, info)
            : NativeApi.qzx_get_world_vfx_stream_info(session, expectedSnapshotId, info);

    /// <summary>
    /// This name also hides the export for unqualified calls inside the class, so the qualified
    /// call below has to stay qualified. It returns the summary struct from AttachmentInfo, while
    /// the records themselves come from AttachmentStates.
    /// </summary>
    private static Result qzx_session_get_attachments_snapshot(nint session, ulong expectedSnapshotId, AttachmentInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.AttachmentInfo, PublishedAllShips, expectedSnapshotId, info)
            : NativeApi.qzx_session_get_attachments_snapshot(session, expectedSnapshotId, info);

    private static Result SnapshotApiGetTowState(nint session, ulong expectedSnapshotId, TowState* state) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.Tow, PublishedAllShips, expectedSnapshotId, state)
            : NativeApi.qzx_get_tow_state(session, expectedSnapshotId, state);

    /// <summary>
    /// Telemetry is keyed by ship, so shipId takes the slot where the neighbouring value reads pass
    /// PublishedAllShips.
    /// </summary>
    private static Result SnapshotApiGetTelemetryForShip(nint session, ulong expectedSnapshotId, uint shipId, Telemetry* telemetry) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.Telemetry, shipId, expectedSnapshotId, telemetry)
            : NativeApi.qzx_get_telemetry_for_ship(session, expectedSnapshotId, shipId, telemetry);

    /// <summary>
    /// The caller supplies no snapshot id here, so the leased branch uses the holder's own
    /// LeasedSnapshotId. The holder's id and data thus come from the same lease, and a caller can
    /// begin with this read without knowing an id.
    /// </summary>
    private static Result SnapshotApiGetSnapshotInfo(nint session, SnapshotInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.SnapshotInfo, PublishedAllShips, holder.LeasedSnapshotId, info)
            : NativeApi.qzx_get_snapshot_info(session, info);

    /// <summary>
    /// Under a lease this is the same request as SnapshotApiGetTelemetryForShip with shipId 0 and
    /// the leased snapshot id. Passing PublishedAllShips instead of 0 would ask for a different key
    /// than the per-ship read uses.
    /// </summary>
    private static Result SnapshotApiGetTelemetry(nint session, Telemetry* telemetry) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.Telemetry, 0, holder.LeasedSnapshotId, telemetry)
            : NativeApi.qzx_get_telemetry(session, telemetry);

    private static Result SnapshotApiGetEnvironmentState(nint session, EnvironmentState* state) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.EnvironmentState, PublishedAllShips, holder.LeasedSnapshotId, state)
            : NativeApi.qzx_get_environment_state(session, state);

    /// <summary>
    /// The export takes no expected id, so only the leased branch names a snapshot. The name equals
    /// the export's, which again makes the NativeApi prefix necessary.
    /// </summary>
    private static Result qzx_get_fish_debris_response_info(nint session, FishDebrisResponseInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedValue(PublishedSection.FishDebrisResponseInfo, PublishedAllShips, holder.LeasedSnapshotId, info)
            : NativeApi.qzx_get_fish_debris_response_info(session, info);

    /// <summary>
    /// No section or ship key is passed: the holder's dedicated reader decides which leased data
    /// the struct is filled from. A change to the structural sections therefore has to be followed
    /// into ReadLeasedStructuralInfo and not just into the copy functions above.
    /// </summary>
    private static Result SnapshotApiGetStructuralStreamInfo(nint session, ulong expectedSnapshotId, StructuralStreamInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedStructuralInfo(expectedSnapshotId, info)
            : NativeApi.qzx_get_structural_stream_info(session, expectedSnapshotId, info);

    private static Result SnapshotApiGetMotionHistoryInfo(nint session, ulong expectedSnapshotId, MotionHistoryInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedMotionInfo(expectedSnapshotId, info)
            : NativeApi.qzx_get_motion_history_info(session, expectedSnapshotId, info);

    private static Result SnapshotApiGetHighlightStreamInfo(nint session, ulong expectedSnapshotId, HighlightStreamInfo* info) =>
        s_leaseHolder is { } holder
            ? holder.ReadLeasedHighlightInfo(expectedSnapshotId, info)
            : NativeApi.qzx_get_highlight_stream_info(session, expectedSnapshotId, info);

    /// <summary>
    /// CountLeased needs its record type written out, because count is a uint pointer and says
    /// nothing about the records being counted. The type has to be the one that
    /// qzx_copy_electrical_control_descriptors copies from the same section, or the count and the
    /// copy would disagree. No snapshot id is passed, since the signature has none.
    /// </summary>
    private static Result qzx_get_electrical_control_count(nint session, uint* count) =>
        s_leaseHolder is { } holder
            ? holder.CountLeased<ElectricalControlDescriptor>(PublishedSection.ElectricalDescriptors, count)
            : NativeApi.qzx_get_electrical_control_count(session, count);

    /// <summary>
    /// Unlike the electrical count, this read has an expected snapshot id and hands it to
    /// CountLeased as the last argument. Dropping it would still compile, as the call above shows,
    /// but the caller's id would then be ignored.
    /// </summary>
    private static Result SnapshotApiGetShipLightControlCount(nint session, ulong expectedSnapshotId, uint* count) =>
        s_leaseHolder is { } holder
            ? holder.CountLeased<ShipLightControlDescriptor>(PublishedSection.ShipLightDescriptors, count, expectedSnapshotId)
            : NativeApi.qzx_get_ship_light_control_count(session, expectedSnapshotId, count);

    /// <summary>
    /// The leased id stands in for the id that the signature lacks, so count and copy made under
    /// one lease refer to the same publication.
    /// </summary>
    private static Result qzx_copy_electrical_control_descriptors(nint session, ElectricalControlDescriptor* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? holder.CopyLeasedRecords(PublishedSection.ElectricalDescriptors, PublishedAllShips, holder.LeasedSnapshotId, output, capacity, required)
            : NativeApi.qzx_copy_electrical_control_descriptors(session, output, capacity, required);

    /// <summary>
    /// A lease offers no answer for this read, which takes separate counts for two ships. The
    /// leased branch returns UnsupportedCapability without touching output or required, so callers
    /// must test the Result before using either. Under a lease, records of the same type are
    /// available through SnapshotApiCopyAirBubbleRenderSpecs, which takes no per-ship counts.
    /// </summary>
    private static Result qzx_copy_air_bubble_presentation(nint session, ulong expectedSnapshotId, uint ship0Count, uint ship1Count, AirBubbleRenderSpec* output, uint capacity, uint* required) =>
        s_leaseHolder is { } holder
            ? Result.UnsupportedCapability
            : NativeApi.qzx_copy_air_bubble_presentation(session, expectedSnapshotId, ship0Count, ship1Count, output, capacity, required);
}
