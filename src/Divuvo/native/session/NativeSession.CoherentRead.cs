/*
 * Builds one snapshot of the native simulation from many separate native calls and adopts it as
 * the session's state only once the parts agree. The first snapshot info read supplies an id that
 * later descriptor reads pass back, so a newer snapshot shows up as a stale result and a false
 * return. Planning compares the new revisions and hashes with those kept from the last commit, and
 * its flags then decide what is copied, which array validation looks at and what the commit swaps.
 * The steps share a single CoherentAttempt passed by reference, and each relies on fields filled
 * by the steps before it.
 */
using System.Diagnostics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The steps of one coherent snapshot read, in the order ReadCoherentSnapshotCore lists them (the stream copies are in
// NativeSession.CoherentCopies.cs). Each step fills the attempt's record; nothing reaches the session's held streams
// before the commit.
public sealed partial class NativeSession
{
    /// <summary>What one attempt has read so far: the descriptors, which streams it copies, the counts it copied
    /// and the states it read, with the result of every copy in its slot.</summary>
    private ref struct CoherentAttempt
    {
        /// <summary>
        /// The counters are copied into the attempt, so ticks and counts added during the steps
        /// build up in Perf here and not in the caller's variable. Whoever wants them must read
        /// them back from the attempt.
        /// </summary>
        public CoherentAttempt(Span<Result> results, in BuildInfo build, long attemptStart, in SnapshotPerformanceCounters perf)
        {
            Results = results;
            Build = build;
            AttemptStart = attemptStart;
            Perf = perf;
        }

        /// <summary>
        /// One slot per stream copy, indexed by the slot constants. ReadSnapshotTail checks the
        /// slots later. Holding a span is what forces this type to be a ref struct, so it cannot be
        /// boxed or stored in a class field.
        /// </summary>
        public Span<Result> Results;
        public BuildInfo Build;
        public long AttemptStart;
        public SnapshotPerformanceCounters Perf;

        // Descriptors.
        public SnapshotInfo Info;
        /// <summary>
        /// Taken from the first snapshot info and passed to the later descriptor calls, which ties
        /// their answers to that one snapshot.
        /// </summary>
        public ulong Id;
        public uint Published;
        /// <summary>
        /// Null means the held lights still match the registry revision and stay in place. An empty
        /// array means the registry changed and now has no lights, which the commit must still
        /// adopt.
        /// </summary>
        public ShipLightControlDescriptor[]? NewShipLights;
        public StructuralStreamInfo Structural;
        public bool HasSecondary;
        public ShipInstanceInfo Secondary;
        public VfxStreamInfo Vfx;
        public EngineWakeInfo Wake;
        public WorldVfxStreamInfo WorldVfx;

        // What changed since the held snapshot, and so is copied.
        public bool TopologyChanged;
        /// <summary>
        /// Covers orphan points, ropes and springs together, since they share one stream revision.
        /// </summary>
        public bool StructureChanged;
        public bool FloorChanged;
        public bool DetailedChanged;
        public bool ShadowsChanged;
        public bool StarsChanged;
        public bool SecondaryTrianglesChanged;
        /// <summary>
        /// This flag and the Copy flags below also tell validation and commit where the data is:
        /// true means the scratch, false means the array already held.
        /// </summary>
        public bool CopyDebris;
        public bool CopyGeneric;
        public bool CopyShipFlames;
        public bool CopyJetFlames;
        public bool CopyZappers;
        public bool CopyExplosions;
        public bool CopyInrush;
        public bool CopyFlash;

        // Counts copied.
        public uint NPositions;
        public uint NVertices;
        public uint NSecPositions;
        public uint NSecVertices;
        public uint NSecTriangles;
        public uint NOcean;
        public uint NDetailed;
        public uint NOceanFx;
        public uint NSparkles;
        public uint NBubbles;
        public uint NDebris;
        public uint NGeneric;
        public uint NShipFlames;
        public uint NJetFlames;
        public uint NZappers;
        public uint NExplosions;
        public uint NInrush;
        public uint NFlash;
        public uint NFish;
        public uint NPlants;
        public uint NClouds;
        public uint NShadows;
        public uint NStars;
        public uint NLightning;
        public uint NLift;
        public uint NTornado;
        public uint NNpcQuads;
        public uint NNpcFlames;

        // States read.
        public Telemetry SecondaryTelemetry;
        public bool AirAvailable;
        public AirBubblePresentationInfo AirInfo;
        public bool FullAirTaken;
        public UnderwaterPlantRenderState PlantState;
        public SkyRenderState Sky;
        public WindRenderState Wind;
        public StormRenderState Storm;
        public TowState Tow;
        /// <summary>
        /// Kept apart from Tow because the commit adopts the tow state only when this is Ok.
        /// </summary>
        public Result TowResult;
        public EnvironmentState Environment;
        public Telemetry Telemetry;

        // Phase clocks.
        public long CopyStart;
        public long OceanStart;
        public long VfxStart;
        public long FishStart;
        public long StructuralStart;
        public long ValidationStart;

        /// <summary>A descriptor read found a newer snapshot: the time goes to the descriptors.</summary>
        public bool Stale()
        {
            // Charges the whole span since the attempt began, the same span PlanSnapshotCopies
            // charges for an attempt that gets that far. The result is false so that a step can
            // report staleness with a single return statement.
            Perf.DescriptorTicks += Stopwatch.GetTimestamp() - AttemptStart;
            return false;
        }
    }

    /// <summary>Snapshot, ship registry, ship lights and structure descriptors; false when stale.</summary>
    private unsafe bool ReadShipDescriptors(ref CoherentAttempt a)
    {
        SnapshotInfo info = default;
        info.StructSize = 264;
        // This call takes no snapshot id: it is the one that picks the snapshot. The reads below
        // pass the id found here.
        Check("get snapshot info", SnapshotApiGetSnapshotInfo(_handle, &info));
        ValidateSnapshotEnvelope(info);
        ulong id = info.Stamp.SnapshotId;
        a.Info = info;
        a.Id = id;

        uint published = 0;
        Result r;
        // Pinning keeps the garbage collector from moving the array while native code writes to
        // it. The 2 passed below is the number of slots offered.
        fixed (ShipInstanceInfo* slots = _shipInstanceInfos)
        {
            r = SnapshotApiCopyShipInstanceInfos(_handle, id, slots, 2, &published);
        }

        // Staleness is an expected outcome and leaves by the false return, so it has to be tested
        // before Check sees the result. The other descriptor reads follow the same order.
        if (r == Result.StaleSnapshot)
        {
            return a.Stale();
        }

        Check("copy ship registry", r);
        ValidateShipInstanceInfos(info, published);
        OnReadElectricalRegistry(info.ShipRegistryRevision);
        a.Published = published;

        // The light descriptors are read again only when the registry revision moved. The held
        // revision is updated at the commit, so an attempt that ends early makes the next one read
        // them again.
        if (_shipLightControlRegistryRevision != info.ShipRegistryRevision)
        {
            uint lights = 0;
            r = SnapshotApiGetShipLightControlCount(_handle, id, &lights);
            if (r == Result.StaleSnapshot)
            {
                return a.Stale();
            }

            Check("get ship-light control count", r);
            int electrical = 0;
            // The count starts at 0 and is filled by reference. If the call left it at 0, any
            // nonzero light count would be refused below.
            CountElectricalDescriptors(ref electrical);
            // Both limits are inclusive: with 10 electrical descriptors, 10 lights pass and 11
            // throw. The check comes before the allocation, so a bad native count cannot size the
            // array.
            if (lights > 4096 || lights > electrical)
            {
                throw new InvalidOperationException("Native ship-light semantic count exceeds the electrical-control registry");
            }

            // For zero lights the array is empty rather than null, which keeps the meaning of
            // NewShipLights. Pinning an empty array gives a null pointer, passed together with a
            // capacity of 0.
            ShipLightControlDescriptor[] newShipLights = lights == 0 ? [] : new ShipLightControlDescriptor[lights];
            uint copiedLights = 0;
            fixed (ShipLightControlDescriptor* d = newShipLights)
            {
                r = SnapshotApiCopyShipLightControlDescriptors(_handle, id, d, lights, &copiedLights);
            }

            if (r == Result.StaleSnapshot)
            {
                return a.Stale();
            }

            Check("copy ship-light semantic descriptors", r);
            // The count and the descriptors come from two calls, so a differing number would leave
            // unfilled entries at the end of the array.
            if (copiedLights != lights)
            {
                throw new InvalidOperationException("Native ship-light semantic count changed during the coherent snapshot copy");
            }

            a.NewShipLights = newShipLights;
        }

        StructuralStreamInfo structural = default;
        structural.StructSize = 104;
        r = SnapshotApiGetStructuralStreamInfo(_handle, id, &structural);
        if (r == Result.StaleSnapshot)
        {
            return a.Stale();
        }

        Check("get structural stream info", r);
        ValidateStructuralStreamEnvelope(structural, info, published);
        a.Structural = structural;
        // Slot 1 is looked at only when at least two ships were published, because the array
        // belongs to the session and may still hold an entry from an earlier read. A second ship
        // that is published but not Active counts as absent.
        a.HasSecondary = published >= 2 && _shipInstanceInfos[1].Status == ShipInstanceStatus.Active;
        a.Secondary = a.HasSecondary ? _shipInstanceInfos[1] : default;
        return true;
    }

    /// <summary>Ship, ocean and shared-pool arrays sized for this snapshot, after its counts are checked against the
    /// build's capacities.</summary>
    private void SizeSnapshotArrays(ref CoherentAttempt a)
    {
        ref readonly SnapshotInfo info = ref a.Info;
        ref readonly BuildInfo build = ref a.Build;
        // The count comes from this snapshot's info, so ReadShipDescriptors must have run first.
        EnsureArray(ref _shipRenderVertices, info.PositionCount);
        if (_deepSnapshotValidationEnabled)
        {
            EnsureArray(ref _positionValidationScratch, info.PositionCount);
        }

        // Without an active second ship its arrays are left alone here; the commit replaces them
        // with empty ones.
        if (a.HasSecondary)
        {
            EnsureArray(ref _secondaryShipRenderVertices, a.Secondary.PositionCount);
            if (_deepSnapshotValidationEnabled)
            {
                EnsureArray(ref _secondaryPositionValidationScratch, a.Secondary.PositionCount);
            }

            EnsureArray(ref _secondaryTriangleIndices, a.Secondary.TriangleIndexCount);
        }

        EnsureArray(ref _oceanSamples, info.OceanSampleCount);

        // The count must lie between 2 and the build's capacity, both included, so 1 throws and 2
        // passes. Zero can therefore never be a real count, which lets PlanSnapshotCopies read a
        // held count of 0 as nothing copied yet.
        if (info.OceanDetailedSliceCount < 2 || info.OceanDetailedSliceCount > build.MaxOceanDetailedSliceCount)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native detailed-ocean count {0} ", info.OceanDetailedSliceCount)
                + "is outside the advertised capacity " + string.Format(Inv, "{0}", build.MaxOceanDetailedSliceCount));
        }

        // Both arrays are sized to the build's capacity and not to this snapshot's count. The
        // commit exchanges them, so each must be able to take the other's role.
        EnsureArray(ref _oceanDetailedSlices, build.MaxOceanDetailedSliceCount);
        EnsureArray(ref _oceanDetailedScratch, build.MaxOceanDetailedSliceCount);
        if (info.OceanFxCount > build.MaxOceanFxParticles)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native ocean FX count {0} exceeds advertised capacity ", info.OceanFxCount)
                + build.MaxOceanFxParticles.ToString(Inv));
        }

        // The three streams draw on one pool, so their sum is limited as well as each part. With a
        // capacity of 32768, counts of 20000, 10000 and 5000 each fit, but their sum of 35000
        // throws. The cast on the first operand makes the whole sum 64-bit, so large counts cannot
        // wrap round to a small total.
        if (info.SparkleCount > 32768 || info.AirBubbleCount > 32768
            || (ulong)info.OceanFxCount + info.SparkleCount + info.AirBubbleCount > build.MaxOceanFxParticles)
        {
            throw new InvalidOperationException("Native shared ephemeral count exceeds the source pool: "
                + string.Format(Inv, "ocean={0}, sparkles={1}, ", info.OceanFxCount, info.SparkleCount)
                + string.Format(Inv, "bubbles={0}, ", info.AirBubbleCount) + string.Format(Inv, "capacity={0}", build.MaxOceanFxParticles));
        }

        EnsureArray(ref _oceanFxParticles, build.MaxOceanFxParticles);
        EnsureArray(ref _sparkleRenderSpecs, SparkleCapacity);
        EnsureArray(ref _airBubbleRenderSpecs, AirBubbleCapacity);
    }

    /// <summary>Ship-effect, engine-wake and world-effect descriptors; false when stale.</summary>
    private unsafe bool ReadEffectDescriptors(ref CoherentAttempt a)
    {
        VfxStreamInfo vfx = default;
        vfx.StructSize = 120;
        // The three reads in this method all carry the attempt's id, and each can end it as stale.
        // A descriptor is stored in the attempt only after its envelope check.
        Result r = SnapshotApiGetVfxStreamInfo(_handle, a.Id, &vfx);
        if (r == Result.StaleSnapshot)
        {
            return a.Stale();
        }

        Check("get VFX stream info", r);
        ValidateVfxStreamEnvelope(vfx, a.Info, a.Build);
        a.Vfx = vfx;

        EngineWakeInfo wake = default;
        wake.StructSize = 120;
        r = SnapshotApiGetEngineWakeInfo(_handle, a.Id, &wake);
        if (r == Result.StaleSnapshot)
        {
            return a.Stale();
        }

        Check("get source WakeChurn info", r);
        // Only the envelope can be checked now. The wake's own stream check needs the generic
        // texture data, so it waits for ValidateEveryStream.
        ValidateEngineWakeEnvelope(wake, a.Info);
        a.Wake = wake;

        WorldVfxStreamInfo worldVfx = default;
        worldVfx.StructSize = 64;
        r = SnapshotApiGetWorldVfxStreamInfo(_handle, a.Id, &worldVfx);
        if (r == Result.StaleSnapshot)
        {
            return a.Stale();
        }

        Check("get world VFX stream info", r);
        ValidateWorldVfxStreamEnvelope(worldVfx, a.Info);
        a.WorldVfx = worldVfx;
        return true;
    }

    /// <summary>Decides which streams changed since the held snapshot (only those are copied) and sizes the
    /// scratches that receive them.</summary>
    private void PlanSnapshotCopies(ref CoherentAttempt a)
    {
        ref readonly SnapshotInfo info = ref a.Info;
        // Capacities are checked before any world array is sized from them.
        CheckWorldCapacities(info, a.Build);
        SizeWorldArrays(a.Build);

        int electricalCount = 0;
        CountElectricalDescriptors(ref electricalCount);
        // The managed state array must have exactly one entry per descriptor, while the build's
        // maximum need only be large enough. With 40 descriptors, a maximum of 64 passes but a
        // state array of 39 throws.
        if (a.Build.MaxElectricalControlCount < electricalCount || _electricalControlStates.Length != electricalCount)
        {
            throw new InvalidOperationException("Managed electrical registry no longer matches the API31 build contract");
        }

        // A held revision of 0 means no topology has been committed, so it forces a copy even if
        // the snapshot also reports 0. Otherwise held 7 against 7 skips the copy, and 7 against 8
        // makes it.
        a.TopologyChanged = _copiedTopologyRevision == 0 || _copiedTopologyRevision != info.Stamp.TopologyRevision;
        if (!a.TopologyChanged)
        {
            // SnapshotInfo here is the session's property, holding the last committed snapshot,
            // while info is the new one. An equal revision promises equal topology, so a different
            // count or hash means the held indices cannot be reused.
            if (info.TriangleIndexCount != SnapshotInfo.TriangleIndexCount || info.TopologyHash != SnapshotInfo.TopologyHash)
            {
                throw new InvalidOperationException("Native topology count/hash changed without advancing the topology revision");
            }

            a.Perf.SkippedUnchangedCopyCallCount++;
        }
        else
        {
            EnsureReusableBufferCapacity(ref _triangleIndices, info.TriangleIndexCount, "Native topology");
            EnsureReusableBufferCapacity(ref _triangleScratch, info.TriangleIndexCount, "Native topology scratch");
        }

        ref readonly StructuralStreamInfo structural = ref a.Structural;
        a.StructureChanged = !(_copiedStructuralStreamRevision != 0 && _copiedStructuralStreamRevision == structural.StreamRevision);
        // As with topology, a held revision of 0 always counts as changed.
        if (a.StructureChanged)
        {
            // Two descriptors each report a spring count, and the buffers take the larger: 500 and
            // 520 give room for 520.
            uint springs = Math.Max(structural.SpringCount, info.ActiveSpringCount);
            a.Perf.StructuralBufferGrowCount += EnsureReusableBufferCapacity(ref _orphanPointElements, structural.AllPointCount, "Native structural orphan points")
                + EnsureReusableBufferCapacity(ref _orphanPointScratch, structural.AllPointCount, "Native structural orphan scratch")
                + EnsureReusableBufferCapacity(ref _ropeElements, structural.RopeCount, "Native structural ropes")
                + EnsureReusableBufferCapacity(ref _ropeScratch, structural.RopeCount, "Native structural rope scratch")
                + EnsureReusableBufferCapacity(ref _springElements, springs, "Native structural springs")
                + EnsureReusableBufferCapacity(ref _springScratch, springs, "Native structural spring scratch");
        }
        else
        {
            // One skipped call each for the orphan points, the ropes and the springs.
            a.Perf.SkippedUnchangedCopyCallCount += 3;
        }

        // The floor has a fixed shape of 2048 slices, with 2049 samples in the build. Revision and
        // hash must be nonzero, so a held revision of 0 can never match and always leads to a
        // copy.
        if (info.OceanFloorSliceCount != 2048 || a.Build.OceanFloorSampleCount != 2049 || info.OceanFloorRevision == 0 || info.OceanFloorHash == 0)
        {
            throw new InvalidOperationException("Native ocean-floor snapshot contract is invalid: "
                + string.Format(Inv, "slices={0}, ", info.OceanFloorSliceCount) + string.Format(Inv, "revision={0}, ", info.OceanFloorRevision)
                + string.Format(Inv, "hash=0x{0:x16}", info.OceanFloorHash));
        }

        EnsureArray(ref _oceanFloorSlices, 2048);
        EnsureArray(ref _oceanFloorScratch, info.OceanFloorSliceCount);
        a.FloorChanged = info.OceanFloorRevision != _copiedOceanFloorRevision;
        if (!a.FloorChanged)
        {
            a.Perf.SkippedUnchangedCopyCallCount++;
        }

        // A skip needs a nonzero held count plus an equal count and an equal hash. The hash alone
        // is not enough.
        a.DetailedChanged = !(_copiedOceanDetailedSliceCount != 0 && _copiedOceanDetailedSliceCount == info.OceanDetailedSliceCount
            && _copiedOceanDetailedHash == info.OceanDetailedHash);
        // A held hash of 0 stands for nothing usable, so shadows are copied again whenever the
        // last committed hash was 0. Stars follow the same rule.
        a.ShadowsChanged = !(_copiedCloudShadowHash != 0 && _copiedCloudShadowHash == info.CloudShadowHash);
        a.StarsChanged = !(_copiedStarHash != 0 && _copiedStarHash == info.StarHash);
        // The second ship's triangles are copied if its id, index count or topology hash differs.
        // The id matters because another ship can take over the slot.
        a.SecondaryTrianglesChanged = a.HasSecondary && (a.Secondary.ShipId != _copiedSecondaryShipId
            || a.Secondary.TriangleIndexCount != _copiedSecondaryTriangleIndexCount || a.Secondary.TopologyHash != _copiedSecondaryTopologyHash);

        ref readonly VfxStreamInfo vfx = ref a.Vfx;
        VfxStreamInfo heldVfx = VfxStreamInfo;
        // The held descriptor is a default value until the first commit, and its StructSize of 0
        // then fails this test. Counts and hashes from a different session are not accepted for
        // comparison either.
        bool heldVfxUsable = heldVfx.StructSize == 120 && heldVfx.Stamp.SessionId == vfx.Stamp.SessionId;
        a.CopyDebris = !SkipEffect(vfx.DebrisCount, heldVfxUsable, heldVfx.DebrisCount, heldVfx.DebrisHash, vfx.DebrisHash, ref a.Perf);
        a.CopyGeneric = !SkipEffect(vfx.GenericTextureCount, heldVfxUsable, heldVfx.GenericTextureCount, heldVfx.GenericTextureHash, vfx.GenericTextureHash, ref a.Perf);
        a.CopyShipFlames = !SkipEffect(vfx.ShipFlameCount, heldVfxUsable, heldVfx.ShipFlameCount, heldVfx.ShipFlameHash, vfx.ShipFlameHash, ref a.Perf);
        a.CopyJetFlames = !SkipEffect(vfx.JetFlameCount, heldVfxUsable, heldVfx.JetFlameCount, heldVfx.JetFlameHash, vfx.JetFlameHash, ref a.Perf);
        a.CopyZappers = !SkipEffect(vfx.ZapperSegmentCount, heldVfxUsable, heldVfx.ZapperSegmentCount, heldVfx.ZapperHash, vfx.ZapperHash, ref a.Perf);
        a.CopyExplosions = !SkipEffect(vfx.ExplosionCount, heldVfxUsable, heldVfx.ExplosionCount, heldVfx.ExplosionHash, vfx.ExplosionHash, ref a.Perf);
        ref readonly WorldVfxStreamInfo worldVfx = ref a.WorldVfx;
        WorldVfxStreamInfo heldWorld = WorldVfxStreamInfo;
        // The same test as for the ship effects, with the size of this descriptor.
        bool heldWorldUsable = heldWorld.StructSize == 64 && heldWorld.Stamp.SessionId == worldVfx.Stamp.SessionId;
        a.CopyInrush = !SkipEffect(worldVfx.VoidBombInrushCount, heldWorldUsable, heldWorld.VoidBombInrushCount, heldWorld.VoidBombInrushHash,
            worldVfx.VoidBombInrushHash, ref a.Perf);
        a.CopyFlash = !SkipEffect(worldVfx.VoidFlashCount, heldWorldUsable, heldWorld.VoidFlashCount, heldWorld.VoidFlashHash, worldVfx.VoidFlashHash,
            ref a.Perf);

        // One timestamp ends the descriptor phase and starts the copy phase, so no time falls
        // between the two.
        a.CopyStart = Stopwatch.GetTimestamp();
        a.Perf.DescriptorTicks += a.CopyStart - a.AttemptStart;
    }

    /// <summary>Every copy's result, then the environment and the primary telemetry; false when the telemetry
    /// belongs to another snapshot.</summary>
    private unsafe bool ReadSnapshotTail(ref CoherentAttempt a)
    {
        a.ValidationStart = Stopwatch.GetTimestamp();
        // The copies only record their results, and failures surface here in slot order. When
        // several copies failed, the lowest slot is the one reported.
        for (int slot = 0; slot < ResultSlotCount; slot++)
        {
            // The new lights are validated just before the topology result is checked. A failure
            // in an earlier slot is therefore reported ahead of bad lights, and bad lights ahead
            // of a failed topology copy.
            if (slot == SlotTopology && a.NewShipLights is not null)
            {
                ValidateShipLightsForRead(a.NewShipLights, a.Info);
            }

            Check(ResultLabels[slot], a.Results[slot]);
        }

        EnvironmentState environment = default;
        environment.StructSize = 96;
        Check("get environment state", SnapshotApiGetEnvironmentState(_handle, &environment));
        ValidateEnvironmentStateForRead(environment);
        a.Environment = environment;

        Telemetry telemetry = default;
        telemetry.StructSize = 144;
        Check("get telemetry", SnapshotApiGetTelemetry(_handle, &telemetry));
        // The telemetry call takes no snapshot id, so its stamp is compared with the attempt's to
        // prove that both describe the same snapshot. A mismatch returns false instead of
        // throwing. Validation time is added here only on that path; otherwise ValidationStart
        // keeps running for the steps that follow.
        if (telemetry.ShipId != 0 || telemetry.ReservedMultiShip != 0 || !StampsEqual(telemetry.Stamp, a.Info.Stamp))
        {
            a.Perf.ValidationTicks += Stopwatch.GetTimestamp() - a.ValidationStart;
            return false;
        }

        a.Telemetry = telemetry;
        return true;
    }

    /// <summary>The attempt is coherent: the telemetry, what changed (in its scratch) and, with deep validation,
    /// every stream.</summary>
    private void ValidateCoherentAttempt(ref CoherentAttempt a)
    {
        ref readonly SnapshotInfo info = ref a.Info;
        ValidateTelemetry(a.Telemetry, info);
        // The vertex, second ship and electrical checks run only with deep validation. The
        // position scratches they read are sized by SizeSnapshotArrays under the same switch.
        if (_deepSnapshotValidationEnabled)
        {
            ValidatePositionParity(_positionValidationScratch, _shipRenderVertices, "primary");
            ValidateShipRenderVertices(_positionValidationScratch, _shipRenderVertices, 0, "primary", a.TopologyChanged);
            if (a.HasSecondary)
            {
                ValidateSecondaryTelemetry(a.SecondaryTelemetry, a.Secondary);
                ValidatePositionParity(_secondaryPositionValidationScratch, _secondaryShipRenderVertices, "secondary");
                ValidateShipRenderVertices(_secondaryPositionValidationScratch, _secondaryShipRenderVertices, 1, "secondary", a.TopologyChanged);
            }

            ValidateElectricalStatesForRead(info);
        }

        // Topology, structure and floor are validated in their scratches and swapped in with everything else at
        // the commit, so a read that fails later leaves no mix of new and old streams behind.
        if (a.TopologyChanged)
        {
            // The scratch may be longer than the data because its buffer is reused, so the count
            // is passed along with it.
            ValidateTopology(_triangleScratch, info.TriangleIndexCount, info.PositionCount, info.ActiveTriangleCount);
        }

        if (a.StructureChanged)
        {
            ValidateStructuralStreams(a.Structural, _orphanPointScratch, _ropeScratch, _springScratch, _shipInstanceInfos, a.Published);
        }

        if (a.FloorChanged)
        {
            ValidateOceanFloor(_oceanFloorScratch, a.Build);
            // The hash is recomputed from the copied slices, so a floor that differs from the one
            // the snapshot describes is refused before it can replace the held one.
            ulong floorHash = CalculateOceanFloorHash(_oceanFloorScratch);
            if (floorHash != info.OceanFloorHash)
            {
                throw new InvalidOperationException("Native ocean-floor hash mismatch: snapshot="
                    + string.Format(Inv, "0x{0:x16}, copied=0x{1:x16}", info.OceanFloorHash, floorHash));
            }
        }
        else if (_deepSnapshotValidationEnabled && CalculateOceanFloorHash(_oceanFloorSlices) != info.OceanFloorHash)
        {
            // The revision said the floor was unchanged, so the held slices must still give the
            // snapshot's hash. Recomputing it on every read is left to deep validation.
            throw new InvalidOperationException("Native ocean-floor hash changed without a revision change");
        }

        if (_deepSnapshotValidationEnabled)
        {
            ValidateEveryStream(ref a);
        }
    }

    /// <summary>The deep validation of every effect and world stream, each where this attempt left it.</summary>
    private void ValidateEveryStream(ref CoherentAttempt a)
    {
        ref readonly SnapshotInfo info = ref a.Info;
        ref readonly BuildInfo build = ref a.Build;
        ValidateOceanFx(_oceanFxParticles, info.OceanFxCount);
        // Before the commit, changed data is in the scratch and unchanged data in the held array,
        // so the flag selects the one that matches this snapshot. Passing the wrong array would
        // check old data against new hashes. The other conditional arguments below work the same
        // way.
        ValidateOceanDetailed(a.DetailedChanged ? _oceanDetailedScratch : _oceanDetailedSlices, info.OceanDetailedSliceCount, info.OceanDetailedHash, info, build);
        ValidateSparkles(_sparkleRenderSpecs, info.SparkleCount);
        ValidateAirBubbles(_airBubbleRenderSpecs, info.AirBubbleCount);
        ValidateVfxStreams(a.Vfx, info, a.Wake,
            a.CopyDebris ? _debrisRenderScratch : _debrisRenderSpecs,
            a.CopyGeneric ? _genericTextureRenderScratch : _genericTextureRenderSpecs,
            a.CopyShipFlames ? _shipFlameRenderScratch : _shipFlameRenderSpecs,
            a.CopyJetFlames ? _jetFlameRenderScratch : _jetFlameRenderSpecs,
            a.CopyZappers ? _zapperRenderScratch : _zapperRenderSpecs,
            a.CopyExplosions ? _explosionRenderScratch : _explosionRenderSpecs);
        // The wake is checked against the generic texture stream, so it must get the same array
        // that ValidateVfxStreams was given.
        ValidateEngineWakeStream(a.Wake, a.Vfx, a.CopyGeneric ? _genericTextureRenderScratch : _genericTextureRenderSpecs);
        ValidateWorldVfxStreams(a.WorldVfx, a.CopyInrush ? _voidBombInrushRenderScratch : _voidBombInrushRenderSpecs,
            a.CopyFlash ? _voidFlashRenderScratch : _voidFlashRenderSpecs);
        // Fish have no changed flag and no scratch to choose from, so the session's array is
        // checked directly. The same holds for plants, lightning, lift fields, tornadoes, clouds
        // and NPCs.
        ValidateFish(_fishRenderSpecs, info.FishCount, build);
        // The scale is passed by reference and stays at 1 if the call does not set it.
        float seaweed = 1f;
        ReadSeaweedScaleForRead(ref seaweed);
        // Plants are checked against the floor that this attempt will commit, which is the scratch
        // when the floor changed.
        ValidateUnderwaterPlants(_underwaterPlantRenderSpecs, info.UnderwaterPlantCount, a.PlantState, build, info.Stamp.CompletedTick,
            a.FloorChanged ? _oceanFloorScratch : _oceanFloorSlices, a.Wind, seaweed);
        ValidateStormAndLightning(a.Storm, _lightningRenderSpecs, info.LightningCount, info, build);
        ValidateInteractiveBodies(_liftFieldRenderSpecs, a.NLift, _tornadoRenderSpecs, a.NTornado);
        ValidateClouds(_cloudRenderSpecs, info.CloudCount, build, a.Storm);
        ValidateCloudShadows(a.ShadowsChanged ? _cloudShadowScratch : _cloudShadowSamples, info.CloudShadowSampleCount, info.CloudShadowHash);
        ValidateStars(a.StarsChanged ? _starRenderScratch : _starRenderSpecs, info.StarCount, info.StarHash, build);
        ValidateSky(a.Sky, a.Storm, a.Environment, info.Stamp.CompletedTick);
        ValidateWind(a.Wind, a.Storm, a.Environment, info.Stamp.CompletedTick);
        ValidateNpcs(_npcRenderQuads, info.NpcBodyQuadCount, _npcFlameRenderSpecs, info.NpcFlameCount, info, build);
    }

    /// <summary>Swaps every copied scratch in and adopts the attempt's descriptors and states as the session's.</summary>
    private void CommitCoherentAttempt(ref CoherentAttempt a)
    {
        ref readonly SnapshotInfo info = ref a.Info;
        if (a.TopologyChanged)
        {
            // The arrays trade places, so the old indices become the scratch for a later read and
            // no new array is needed. Count and revision change together with the data; a revision
            // recorded without its swap would make later reads skip a copy they need.
            Swap(ref _triangleIndices, ref _triangleScratch);
            _triangleIndexCount = info.TriangleIndexCount;
            _copiedTopologyRevision = info.Stamp.TopologyRevision;
        }

        if (a.StructureChanged)
        {
            Swap(ref _orphanPointElements, ref _orphanPointScratch);
            Swap(ref _ropeElements, ref _ropeScratch);
            Swap(ref _springElements, ref _springScratch);
            _copiedStructuralStreamRevision = a.Structural.StreamRevision;
        }

        if (a.FloorChanged)
        {
            Swap(ref _oceanFloorSlices, ref _oceanFloorScratch);
            _copiedOceanFloorRevision = info.OceanFloorRevision;
        }

        // The effect streams keep no separate record of what was copied. The next plan compares
        // against VfxStreamInfo and WorldVfxStreamInfo, so these swaps and the assignments of
        // those two below belong together.
        if (a.CopyDebris)
        {
            Swap(ref _debrisRenderSpecs, ref _debrisRenderScratch);
        }

        if (a.CopyGeneric)
        {
            Swap(ref _genericTextureRenderSpecs, ref _genericTextureRenderScratch);
        }

        if (a.CopyShipFlames)
        {
            Swap(ref _shipFlameRenderSpecs, ref _shipFlameRenderScratch);
        }

        if (a.CopyJetFlames)
        {
            Swap(ref _jetFlameRenderSpecs, ref _jetFlameRenderScratch);
        }

        if (a.CopyZappers)
        {
            Swap(ref _zapperRenderSpecs, ref _zapperRenderScratch);
        }

        if (a.CopyExplosions)
        {
            Swap(ref _explosionRenderSpecs, ref _explosionRenderScratch);
        }

        if (a.CopyInrush)
        {
            Swap(ref _voidBombInrushRenderSpecs, ref _voidBombInrushRenderScratch);
        }

        if (a.CopyFlash)
        {
            Swap(ref _voidFlashRenderSpecs, ref _voidFlashRenderScratch);
        }

        if (a.DetailedChanged)
        {
            Swap(ref _oceanDetailedSlices, ref _oceanDetailedScratch);
            // Count and hash are stored together because the next plan requires both to match
            // before it skips the copy.
            _copiedOceanDetailedSliceCount = info.OceanDetailedSliceCount;
            _copiedOceanDetailedHash = info.OceanDetailedHash;
        }

        if (a.ShadowsChanged)
        {
            Swap(ref _cloudShadowSamples, ref _cloudShadowScratch);
        }

        if (a.StarsChanged)
        {
            Swap(ref _starRenderSpecs, ref _starRenderScratch);
        }

        // These two can be set without a condition: when the stream was not copied, the held hash
        // already equals the snapshot's.
        _copiedCloudShadowHash = info.CloudShadowHash;
        _copiedStarHash = info.StarHash;
        // From here on this is the held snapshot, whose triangle count and topology hash the next
        // plan compares against.
        SnapshotInfo = info;
        AirBubblePresentationInfo = a.AirInfo;
        _hasAirBubblePresentationInfo = a.AirAvailable;
        _hasFullAirBubbleStream = a.FullAirTaken;
        // The id is kept only when this attempt took the full bubble stream. Otherwise it returns
        // to 0, so it cannot point to an older snapshot.
        _fullAirBubbleSnapshotId = a.FullAirTaken ? a.Id : 0;
        // The lights and the revision they belong to change together. On null both stay, as the
        // held revision already matches.
        if (a.NewShipLights is not null)
        {
            _shipLightControlDescriptors = a.NewShipLights;
            _shipLightControlRegistryRevision = info.ShipRegistryRevision;
        }

        _shipInstanceInfoCount = a.Published;
        StructuralStreamInfo = a.Structural;
        VfxStreamInfo = a.Vfx;
        EngineWakeInfo = a.Wake;
        WorldVfxStreamInfo = a.WorldVfx;
        Telemetry = a.Telemetry;
        if (a.HasSecondary)
        {
            SecondaryTelemetry = a.SecondaryTelemetry;
            // These three values are the key that decides whether the next read copies the
            // triangles again, so they change only when the triangles did.
            if (a.SecondaryTrianglesChanged)
            {
                _copiedSecondaryShipId = a.Secondary.ShipId;
                _copiedSecondaryTriangleIndexCount = a.Secondary.TriangleIndexCount;
                _copiedSecondaryTopologyHash = a.Secondary.TopologyHash;
            }
        }
        else
        {
            SecondaryTelemetry = default;
            // Dropping the arrays and clearing the key makes a second ship that appears later
            // differ from what is held. Its triangles are then copied again, even if it is the
            // same ship as before.
            _secondaryShipRenderVertices = [];
            _secondaryTriangleIndices = [];
            _copiedSecondaryShipId = NoShip;
            _copiedSecondaryTriangleIndexCount = 0;
            _copiedSecondaryTopologyHash = 0;
        }

        UnderwaterPlantRenderState = a.PlantState;
        WindRenderState = a.Wind;
        StormRenderState = a.Storm;
        // With any other result the previous tow state stays in place.
        if (a.TowResult == Result.Ok)
        {
            TowState = a.Tow;
        }

        SkyRenderState = a.Sky;
        _snapshotEnvironmentState = a.Environment;
        AdoptEnvironmentStateFromRead(a.Environment);
        // These counts come from the attempt and not from the snapshot info, and are the same ones
        // ValidateInteractiveBodies was given.
        _liftFieldRenderCount = a.NLift;
        _tornadoRenderCount = a.NTornado;

        // The highlight and motion history reads come last, when the session's properties already
        // describe the new snapshot.
        ReadHighlightSnapshot(info);
        ReadMotionHistorySnapshot(info);
    }
}
