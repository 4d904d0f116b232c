/*
 * Lays one snapshot into a slot in a single pass: Write empties the slot, WriteAll appends the
 * sections and finally fills the header, with WriteAuxiliary run part way through. The helpers
 * reserve room in the slot and then write straight into it, so a pointer from Reserve has to be
 * used up before the next Reserve, which may move the data to a larger buffer. Running out of room
 * sets a sticky flag that turns the result of Write to false, while a failing bridge call throws
 * and leaves the slot partly filled.
 */
using PelwickNative.Exports;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Runtime;

/// <summary>Writes the current snapshot of a session into a publication slot, section by section, through the same
/// bridge calls that answer the direct copy exports: a publication holds exactly what the direct interface would
/// have answered for that snapshot. Runs on whichever thread owns the simulation at that moment.</summary>
internal unsafe ref struct PublicationWriter
{
    /// <summary>
    /// Ship ids that tag per-ship sections in the slot's directory. TryFind matches section and
    /// ship id together, so Positions can be stored once under 0 and once under 1.
    /// </summary>
    private const uint Primary = 0;
    private const uint SecondaryShip = 1;

    /// <summary>
    /// Passed to the bridge and export calls as their session, and asked for its last error text
    /// when one of them fails.
    /// </summary>
    private readonly ExportSession _owner;
    private readonly PublicationSlot _slot;
    /// <summary>
    /// Upper bound in bytes for the whole slot, alignment gaps included. It is handed to each
    /// Reserve call, which answers null rather than go past it.
    /// </summary>
    private readonly int _limit;
    /// <summary>
    /// Taken once from the link, so the calls that accept a snapshot id are all asked for the same
    /// snapshot. Some calls, such as GetSnapshotInfo and GetTelemetry, take no id.
    /// </summary>
    private readonly ulong _id;
    /// <summary>
    /// Set when a reservation fails and not cleared again. Writing goes on after that, and a later,
    /// smaller section may still fit, so only this flag tells whether the slot is complete.
    /// </summary>
    private bool _overflow;

    private PublicationWriter(ExportSession owner, PublicationSlot slot, int limit, ulong snapshotId)
    {
        _owner = owner;
        _slot = slot;
        _limit = limit;
        _id = snapshotId;
    }

    /// <summary>Fills the slot; false (the slot is then unusable) when the publication would pass the limit.</summary>
    public static bool Write(ExportSession owner, SessionLink link, PublicationSlot slot, int limit, ulong sequence)
    {
        // Resets length, section count and header first, because Reserve appends after whatever
        // the slot already holds. The buffer itself is kept, so a reused slot need not grow again
        // for a publication of the same size.
        slot.Begin();
        var writer = new PublicationWriter(owner, slot, limit, link.SnapshotId);
        writer.WriteAll(link, sequence);
        return !writer._overflow;
    }

    /// <summary>
    /// Appends the sections in a fixed order, then the header. A failed reservation does not stop
    /// it; the remaining calls still run and Write reports the overflow at the end.
    /// </summary>
    private void WriteAll(SessionLink link, ulong sequence)
    {
        SnapshotInfo info;
        Check(SessionBridge.GetSnapshotInfo(_owner, &info), "snapshot info");
        // Ship 1 gets sections of its own only when it exists. With ShipCount 1 they are left out
        // entirely, so TryFind for ship 1 answers false instead of giving an empty section; with
        // ShipCount 3 still only ships 0 and 1 get them.
        bool secondary = info.ShipCount > 1;

        // Tagged PublishedAllShips because the section is not split by ship; a lookup has to pass
        // that same id to find it.
        Records<ShipInstanceInfo>(PublishedSection.Instances, PublishedAllShips, &SessionBridge.CopyShipInstanceInfos);
        // The calls without a ship parameter supply ship 0 here, and the section is stored under
        // that id.
        Records<Vec2>(PublishedSection.Positions, Primary, &SessionBridge.CopyPositions);
        Records<ShipRenderVertex>(PublishedSection.RenderVertices, Primary, &SessionBridge.CopyShipRenderVertices);
        Records<uint>(PublishedSection.Triangles, Primary, &SessionBridge.CopyActiveTriangles);
        Telemetry telemetry;
        Check(SessionBridge.GetTelemetry(_owner, &telemetry), "telemetry");
        One(PublishedSection.Telemetry, Primary, telemetry);
        // Motion history has only the call that takes a ship id, so the first ship goes through
        // ShipRecords as well.
        ShipRecords<Vec2>(PublishedSection.PreviousPositions, Primary, &SessionBridge.CopyMotionHistoryPositions);
        if (secondary)
        {
            ShipRecords<Vec2>(PublishedSection.Positions, SecondaryShip, &SessionBridge.CopyPositionsForShip);
            ShipRecords<ShipRenderVertex>(PublishedSection.RenderVertices, SecondaryShip, &SessionBridge.CopyShipRenderVerticesForShip);
            ShipRecords<uint>(PublishedSection.Triangles, SecondaryShip, &SessionBridge.CopyActiveTrianglesForShip);
            Telemetry second;
            Check(SessionBridge.GetTelemetryForShip(_owner, _id, SecondaryShip, &second), "secondary telemetry");
            One(PublishedSection.Telemetry, SecondaryShip, second);
            ShipRecords<Vec2>(PublishedSection.PreviousPositions, SecondaryShip, &SessionBridge.CopyMotionHistoryPositions);
        }

        Records<StructuralPointElement>(PublishedSection.Orphans, PublishedAllShips, &SessionBridge.CopyOrphanPointElements);
        Records<StructuralLineElement>(PublishedSection.Ropes, PublishedAllShips, &SessionBridge.CopyRopeElements);
        Records<StructuralLineElement>(PublishedSection.Springs, PublishedAllShips, &SessionBridge.CopySpringElements);
        Records<HighlightRenderSpec>(PublishedSection.Highlights, PublishedAllShips, &SessionBridge.CopyHighlightRenderSpecs);
        Records<HighlightRenderSpec>(PublishedSection.PreviousHighlights, PublishedAllShips, &SessionBridge.CopyMotionHistoryHighlights);
        // Stores the same copy that decided on the secondary sections and later feeds the header,
        // so the three agree on the ship count.
        One(PublishedSection.SnapshotInfo, PublishedAllShips, info);
        Records<Vec2>(PublishedSection.OceanSamples, PublishedAllShips, &SessionBridge.CopyOceanSamples);
        Records<OceanDetailedSlice>(PublishedSection.OceanDetailed, PublishedAllShips, &SessionBridge.CopyOceanDetailedSlices);
        Records<OceanFxParticle>(PublishedSection.OceanFx, PublishedAllShips, &SessionBridge.CopyOceanFxParticles);
        Records<SparkleRenderSpec>(PublishedSection.Sparkles, PublishedAllShips, &SessionBridge.CopySparkleRenderSpecs);
        Value<AirBubblePresentationInfo>(PublishedSection.AirBubbleInfo, &SessionBridge.GetAirBubblePresentationInfo);
        Records<AirBubbleRenderSpec>(PublishedSection.SeaFizz, PublishedAllShips, &SessionBridge.CopyAirBubbleRenderSpecs);
        Records<OceanFloorSlice>(PublishedSection.OceanFloor, PublishedAllShips, &SessionBridge.CopyOceanFloorSlices);
        Records<FishRenderSpec>(PublishedSection.Fish, PublishedAllShips, &SessionBridge.CopyFishRenderSpecs);
        Records<UnderwaterPlantRenderSpec>(PublishedSection.UnderwaterPlants, PublishedAllShips, &SessionBridge.CopyUnderwaterPlantRenderSpecs);
        Value<UnderwaterPlantRenderState>(PublishedSection.UnderwaterPlantState, &SessionBridge.GetUnderwaterPlantRenderState);
        Records<CloudRenderSpec>(PublishedSection.Clouds, PublishedAllShips, &SessionBridge.CopyCloudRenderSpecs);
        Records<float>(PublishedSection.CloudShadows, PublishedAllShips, &SessionBridge.CopyCloudShadowSamples);
        Records<StarRenderSpec>(PublishedSection.Stars, PublishedAllShips, &SessionBridge.CopyStarRenderSpecs);
        Value<SkyRenderState>(PublishedSection.Sky, &SessionBridge.GetSkyRenderState);
        Value<WindRenderState>(PublishedSection.Wind, &SessionBridge.GetWindRenderState);
        Value<StormRenderState>(PublishedSection.Storm, &SessionBridge.GetStormRenderState);
        Records<LightningRenderSpec>(PublishedSection.Lightning, PublishedAllShips, &SessionBridge.CopyLightningRenderSpecs);
        Records<LiftFieldRenderSpec>(PublishedSection.AntiGravity, PublishedAllShips, &SessionBridge.CopyLiftFieldRenderSpecs);
        Records<TornadoRenderSpec>(PublishedSection.Tornado, PublishedAllShips, &SessionBridge.CopyTornadoRenderSpecs);
        Records<NpcRenderQuad>(PublishedSection.NpcQuads, PublishedAllShips, &SessionBridge.CopyNpcRenderQuads);
        Records<NpcFlameRenderSpec>(PublishedSection.NpcFlames, PublishedAllShips, &SessionBridge.CopyNpcFlameRenderSpecs);
        Value<VfxStreamInfo>(PublishedSection.VfxInfo, &SessionBridge.GetVfxStreamInfo);
        Value<EngineWakeInfo>(PublishedSection.EngineWakeInfo, &SessionBridge.GetEngineWakeInfo);
        Records<DebrisRenderSpec>(PublishedSection.Debris, PublishedAllShips, &SessionBridge.CopyDebrisRenderSpecs);
        Records<GenericTextureRenderSpec>(PublishedSection.GenericTextures, PublishedAllShips, &SessionBridge.CopyGenericTextureRenderSpecs);
        Records<ShipFlameRenderSpec>(PublishedSection.ShipFlames, PublishedAllShips, &SessionBridge.CopyShipFlameRenderSpecs);
        Records<JetFlameRenderSpec>(PublishedSection.JetFlames, PublishedAllShips, &SessionBridge.CopyJetFlameRenderSpecs);
        Records<ZapperRenderSpec>(PublishedSection.ElectricSparks, PublishedAllShips, &SessionBridge.CopyZapperRenderSpecs);
        Records<ExplosionRenderSpec>(PublishedSection.Explosions, PublishedAllShips, &SessionBridge.CopyExplosionRenderSpecs);
        Value<WorldVfxStreamInfo>(PublishedSection.WorldVfxInfo, &SessionBridge.GetWorldVfxStreamInfo);
        Records<VoidBombInrushRenderSpec>(PublishedSection.AmBombPreimplosions, PublishedAllShips, &SessionBridge.CopyVoidBombInrushRenderSpecs);
        Records<VoidFlashRenderSpec>(PublishedSection.VoidFlash, PublishedAllShips, &SessionBridge.CopyVoidFlashRenderSpecs);
        WriteAuxiliary();
        Records<ElectricalControlState>(PublishedSection.ElectricalStates, PublishedAllShips, &SessionBridge.CopyElectricalControlStates);
        Records<ShipLightControlDescriptor>(PublishedSection.ShipLightDescriptors, PublishedAllShips, &SessionBridge.CopyShipLightControlDescriptors);
        Value<TowState>(PublishedSection.Tow, &SessionBridge.GetTowState);

        // A reference into the slot, so the assignments below change the slot's own header. They
        // come after the last section because PayloadBytes needs the final length. LeaseId is not
        // set here and keeps the zero from Begin.
        ref PublishedSnapshotInfo header = ref _slot.Header;
        header.StructSize = (uint)sizeof(PublishedSnapshotInfo);
        header.SchemaVersion = 1;
        header.PublicationSequence = sequence;
        header.Stamp = info.Stamp;
        header.ShipRegistryRevision = info.ShipRegistryRevision;
        // Origin revision and world origin are read from the link itself, not through a bridge
        // call.
        header.OriginRevision = link.RebaseCount;
        header.WorldOriginX = link.Core.WorldOriginX;
        header.ShipInfoCount = info.ShipCount;
        // The end of the last section, which counts the padding that aligns section starts to 8
        // bytes, so it can exceed the sum of the record bytes.
        header.PayloadBytes = (uint)_slot.Length;
        StructuralStreamInfo structural;
        Check(SessionBridge.GetStructuralStreamInfo(_owner, _id, &structural), "structural stream info");
        header.StructuralInfo = structural;
        MotionHistoryInfo motion;
        Check(SessionBridge.GetMotionHistoryInfo(_owner, _id, &motion), "motion history info");
        header.MotionInfo = motion;
        HighlightStreamInfo highlights;
        Check(SessionBridge.GetHighlightStreamInfo(_owner, _id, &highlights), "highlight stream info");
        header.HighlightInfo = highlights;
    }

    // The caches the game stages apart from the snapshot: environment, settings, electrical descriptors,
    // attachments, the fish response and the NPC identities.
    private void WriteAuxiliary()
    {
        EnvironmentState environment;
        Check(EnvironmentExports.GetEnvironmentState(_owner, &environment), "environment state");
        One(PublishedSection.EnvironmentState, PublishedAllShips, environment);
        // The section holds two records whatever the state: the first config, then the pending
        // one. A reader can therefore rely on the count and the positions.
        EnvironmentConfig* configs = stackalloc EnvironmentConfig[2];
        uint hasPending;
        Check(EnvironmentExports.GetEnvironmentConfigs(_owner, &configs[0], &configs[1], &hasPending), "environment configs");
        // Without a pending config the second record is zeroed, so nothing left in the stack
        // memory or by the call reaches the publication.
        if (hasPending == 0)
        {
            configs[1] = default;
        }

        Section(PublishedSection.EnvironmentConfigs, PublishedAllShips, new ReadOnlySpan<EnvironmentConfig>(configs, 2));

        uint settings;
        Check(SettingExports.GetSettingCount(_owner, &settings), "setting count");
        // Descriptors are fetched one at a time by index, so they are written directly into the
        // reserved room instead of through Records. No other reservation may come before the loop
        // ends, or this pointer could refer to a buffer the slot has dropped.
        var settingsOut = (SettingDescriptor*)_slot.Reserve(PublishedSection.Settings, PublishedAllShips, (uint)sizeof(SettingDescriptor), settings, _limit);
        if (settingsOut == null)
        {
            // Leaves out the rest of the auxiliary sections; WriteAll carries on, but the
            // publication is already lost.
            _overflow = true;
            return;
        }

        for (uint i = 0; i < settings; i++)
        {
            // The slot's memory is not cleared when allocated or reused, so each record is first
            // overwritten whole, with zeros apart from its size, before the export fills it.
            settingsOut[i] = new SettingDescriptor { StructSize = (uint)sizeof(SettingDescriptor) };
            Check(SettingExports.GetSettingDescriptor(_owner, i, &settingsOut[i]), "setting descriptor");
        }

        // Asks for the count with a null buffer, then copies. Records cannot do this, as this
        // export takes no snapshot id and so does not fit its function pointer type.
        uint electrical = 0;
        Check(ElectricalExports.CopyElectricalControlDescriptors(_owner, null, 0, &electrical), "electrical descriptors");
        var descriptors = (ElectricalControlDescriptor*)_slot.Reserve(PublishedSection.ElectricalDescriptors, PublishedAllShips,
            (uint)sizeof(ElectricalControlDescriptor), electrical, _limit);
        // With no descriptors a null pointer is let through, since nothing will be written to it.
        // Reserve gives null for zero bytes only when the aligned offset is already past the
        // limit, and then the attachment info below fails on the same offset and sets the flag.
        if (descriptors == null && electrical != 0)
        {
            _overflow = true;
            return;
        }

        if (electrical != 0)
        {
            Check(ElectricalExports.CopyElectricalControlDescriptors(_owner, descriptors, electrical, &electrical), "electrical descriptors");
        }

        AttachmentInfo attachmentInfo;
        Check(SessionBridge.SessionGetAttachmentsSnapshot(_owner, _id, &attachmentInfo), "attachment info");
        One(PublishedSection.AttachmentInfo, PublishedAllShips, attachmentInfo);
        // The count is kept because the configs section needs one record per attachment, in the
        // same order. It is 0 if the states did not fit, and then no configs are fetched.
        uint attachments = Records<AttachmentState>(PublishedSection.AttachmentStates, PublishedAllShips, &SessionBridge.SessionCopyAttachments);
        var configurations = (AttachmentConfigurationState*)_slot.Reserve(PublishedSection.AttachmentConfigs, PublishedAllShips,
            (uint)sizeof(AttachmentConfigurationState), attachments, _limit);
        if (configurations == null && attachments != 0)
        {
            _overflow = true;
            return;
        }

        // The states are looked up only after the configs are reserved, since that reservation may
        // have moved them to a new buffer. Both pointers then refer to the current one.
        if (attachments != 0 && _slot.TryFind((uint)PublishedSection.AttachmentStates, PublishedAllShips, out PublicationSlot.SectionEntry states))
        {
            fixed (byte* raw = _slot.Bytes(states))
            {
                var list = (AttachmentState*)raw;
                for (uint i = 0; i < attachments; i++)
                {
                    // Copied to a local so that its address can be passed. Config i belongs to
                    // state i, which is how the two sections are matched.
                    AttachmentHandle handle = list[i].Handle;
                    configurations[i] = new AttachmentConfigurationState { StructSize = (uint)sizeof(AttachmentConfigurationState) };
                    Check(SessionBridge.SessionGetAttachmentConfig(_owner, &handle, &configurations[i]), "attachment config");
                }
            }
        }

        FishDebrisResponseInfo fish;
        Check(SessionBridge.GetFishDebrisResponseInfo(_owner, &fish), "fish debris info");
        One(PublishedSection.FishDebrisResponseInfo, PublishedAllShips, fish);
        Section(PublishedSection.NpcIdentities, PublishedAllShips, SessionBridge.NpcIdentities(_owner));
    }

    /// <summary>
    /// Calls the copy function twice: with a null buffer to learn the count, then to fill exactly
    /// that much reserved room. With 13 bytes used and three uint records, the section starts at 16
    /// and the slot's length becomes 28. An empty section still gets a directory entry with count
    /// 0, so it can be found. Returns the count, or 0 on overflow.
    /// </summary>
    private uint Records<T>(PublishedSection section, uint shipId, delegate*<ExportSession, ulong, T*, uint, uint*, Result> copy)
        where T : unmanaged
    {
        uint n = 0;
        Check(copy(_owner, _id, null, 0, &n), section);
        T* output = (T*)_slot.Reserve(section, shipId, (uint)sizeof(T), n, _limit);
        if (output == null)
        {
            _overflow = true;
            return 0;
        }

        if (n != 0)
        {
            uint again = 0;
            Check(copy(_owner, _id, output, n, &again), section);
        }

        return n;
    }

    /// <summary>
    /// Works as Records does, for copy functions that take a ship. The one id both selects the ship
    /// to copy and tags the section, so the two cannot differ.
    /// </summary>
    private void ShipRecords<T>(PublishedSection section, uint shipId, delegate*<ExportSession, ulong, uint, T*, uint, uint*, Result> copy)
        where T : unmanaged
    {
        uint n = 0;
        Check(copy(_owner, _id, shipId, null, 0, &n), section);
        T* output = (T*)_slot.Reserve(section, shipId, (uint)sizeof(T), n, _limit);
        if (output == null)
        {
            _overflow = true;
            return;
        }

        if (n != 0)
        {
            uint again = 0;
            Check(copy(_owner, _id, shipId, output, n, &again), section);
        }
    }

    /// <summary>
    /// For calls that return a single struct for the snapshot. It is fetched into a local first and
    /// then stored as a section of one record.
    /// </summary>
    private void Value<T>(PublishedSection section, delegate*<ExportSession, ulong, T*, Result> get)
        where T : unmanaged
    {
        T value;
        Check(get(_owner, _id, &value), section);
        One(section, PublishedAllShips, value);
    }

    /// <summary>
    /// Views the value as a span of length one, so single structs and lists share the same
    /// reservation and overflow handling.
    /// </summary>
    private void One<T>(PublishedSection section, uint shipId, in T value)
        where T : unmanaged => Section(section, shipId, new ReadOnlySpan<T>(in value));

    /// <summary>
    /// Copies records that already exist elsewhere into the slot. The span is scoped because it may
    /// point at a caller's stack memory; the compiler then knows this ref struct does not keep it.
    /// </summary>
    private void Section<T>(PublishedSection section, uint shipId, scoped ReadOnlySpan<T> records)
        where T : unmanaged
    {
        T* output = (T*)_slot.Reserve(section, shipId, (uint)sizeof(T), (uint)records.Length, _limit);
        if (output == null)
        {
            _overflow = true;
            return;
        }

        records.CopyTo(new Span<T>(output, records.Length));
    }

    private void Check(Result result, PublishedSection section) => Check(result, section.ToString());

    /// <summary>
    /// Any result but Ok ends the whole publication with an exception, unlike overflow, which is
    /// returned as false. What was written so far stays in the slot until the next Begin.
    /// </summary>
    private void Check(Result result, string what)
    {
        if (result != Result.Ok)
        {
            throw new InvalidOperationException("publication of " + what + " failed: " + result + ": " + _owner.ReadLastError());
        }
    }
}
