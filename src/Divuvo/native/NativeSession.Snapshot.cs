/*
 * Copies one simulation snapshot from the native library into managed arrays and properties.
 * ReadCoherentSnapshotCore reads the descriptors, compares revisions and hashes with what is held
 * to choose the streams worth copying, and collects each copy's result in a slot. Counts and
 * results are checked next, and only then are scratch arrays swapped in and the properties
 * assigned. The _copied fields describe what the held arrays contain, so array and mark have to
 * change together. CopyStream and CopyShipStream make the native copy calls, and AddPerformance
 * folds each read's counters into the session totals.
 */
using System.Diagnostics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The coherent snapshot read: every stream the session keeps belongs to one stamp. Each copy names the snapshot id the
// attempt started from; a stale answer or a telemetry stamp from another snapshot starts the read again, once.
public sealed partial class NativeSession
{
    /// <summary>
    /// Marks that no secondary triangles are held. It cannot be 0, because 0 is the primary ship's
    /// id, and as it differs from the secondary's id 1, the first secondary ship counts as changed.
    /// </summary>
    private const uint NoShip = 0xFFFFFFFF;

    /// <summary>
    /// Slot 1 is the secondary ship's entry. The native copy writes here directly during each
    /// attempt, so after a failed read the entries can be newer than _shipInstanceInfoCount, which
    /// changes only at the commit.
    /// </summary>
    private readonly ShipInstanceInfo[] _shipInstanceInfos = new ShipInstanceInfo[2];
    private uint _shipInstanceInfoCount;
    private ShipRenderVertex[] _shipRenderVertices = [];
    private Vec2[] _positionValidationScratch = [];
    /// <summary>
    /// A live array and its scratch twin, as with the other pairs below: a copy goes into the
    /// scratch and stays there until the commit swaps the two. Streams without a twin are copied
    /// straight into their live array.
    /// </summary>
    private uint[] _triangleIndices = [], _triangleScratch = [];
    /// <summary>
    /// The number of valid entries in _triangleIndices, taken from the snapshot. The buffer is
    /// reused and sized as a capacity, so do not read the count from its length.
    /// </summary>
    private uint _triangleIndexCount;
    private ShipRenderVertex[] _secondaryShipRenderVertices = [];
    private Vec2[] _secondaryPositionValidationScratch = [];
    private uint[] _secondaryTriangleIndices = [];
    private Vec2[] _oceanSamples = [];
    private OceanDetailedSlice[] _oceanDetailedSlices = [], _oceanDetailedScratch = [];
    private OceanFxParticle[] _oceanFxParticles = [];
    private SparkleRenderSpec[] _sparkleRenderSpecs = [];
    private FishRenderSpec[] _fishRenderSpecs = [];
    private UnderwaterPlantRenderSpec[] _underwaterPlantRenderSpecs = [];
    private CloudRenderSpec[] _cloudRenderSpecs = [];
    private float[] _cloudShadowSamples = [], _cloudShadowScratch = [];
    private StarRenderSpec[] _starRenderSpecs = [], _starRenderScratch = [];
    private LightningRenderSpec[] _lightningRenderSpecs = [];
    private readonly LiftFieldRenderSpec[] _liftFieldRenderSpecs = new LiftFieldRenderSpec[4];
    private readonly TornadoRenderSpec[] _tornadoRenderSpecs = new TornadoRenderSpec[1];
    /// <summary>
    /// Set from what the copy calls report, since the read compares these two streams with no
    /// announced count. The arrays above have fixed room for 4 lift fields and 1 tornado.
    /// </summary>
    private uint _liftFieldRenderCount, _tornadoRenderCount;
    private NpcRenderQuad[] _npcRenderQuads = [];
    private NpcFlameRenderSpec[] _npcFlameRenderSpecs = [];
    private StructuralPointElement[] _orphanPointElements = [], _orphanPointScratch = [];
    private StructuralLineElement[] _ropeElements = [], _ropeScratch = [];
    private StructuralLineElement[] _springElements = [], _springScratch = [];
    private OceanFloorSlice[] _oceanFloorSlices = [], _oceanFloorScratch = [];
    private ulong _shipLightControlRegistryRevision;

    /// <summary>
    /// These marks tell what the held arrays contain, for the streams that are copied only on
    /// change. A revision of 0 means nothing has been copied yet. A mark that moved without its
    /// array would make a later read skip a copy it needs.
    /// </summary>
    private ulong _copiedTopologyRevision;
    private ulong _copiedStructuralStreamRevision;
    private ulong _copiedOceanFloorRevision;
    private ulong _copiedOceanDetailedHash;
    private uint _copiedOceanDetailedSliceCount;
    private ulong _copiedCloudShadowHash, _copiedStarHash;
    private uint _copiedSecondaryShipId = NoShip;
    private uint _copiedSecondaryTriangleIndexCount;
    private ulong _copiedSecondaryTopologyHash;
    private ulong _positionViewGeneration;
    private bool _deepSnapshotValidationEnabled;
    /// <summary>
    /// Running totals across reads. Each read counts in a local of its own, which AddPerformance
    /// adds here.
    /// </summary>
    private SnapshotPerformanceCounters _snapshotPerformance;
    private EnvironmentState _snapshotEnvironmentState;

    /// <summary>
    /// These properties are assigned at the end of a successful attempt, so a read that throws
    /// before its commit leaves them at the previous snapshot.
    /// </summary>
    public Telemetry Telemetry { get; private set; }
    public Telemetry SecondaryTelemetry { get; private set; }
    public StructuralStreamInfo StructuralStreamInfo { get; private set; }
    public VfxStreamInfo VfxStreamInfo { get; private set; }
    public UnderwaterPlantRenderState UnderwaterPlantRenderState { get; private set; }
    public SkyRenderState SkyRenderState { get; private set; }
    public WindRenderState WindRenderState { get; private set; }
    public StormRenderState StormRenderState { get; private set; }
    public TowState TowState { get; private set; }

    public SnapshotPerformanceCounters SnapshotPerformance => _snapshotPerformance;

    /// <summary>Runs every stream check on every read. Off in the game; the stand-in's tests turn it on.</summary>
    public bool DeepSnapshotValidationEnabled
    {
        get => _deepSnapshotValidationEnabled;
        // Turning it on also widens what the next read copies: positions, render vertices and the
        // full bubble stream, because the checks need them.
        set => _deepSnapshotValidationEnabled = value;
    }

    /// <summary>
    /// The count is tested first because slot 1 can still hold an entry from an earlier read or a
    /// failed attempt. Id 1 is also the ship id that the secondary copies ask for.
    /// </summary>
    public bool HasActiveSecondaryShip =>
        _shipInstanceInfoCount > 1 && _shipInstanceInfos[1].ShipId == 1 && _shipInstanceInfos[1].Status == ShipInstanceStatus.Active;

    public void ReadCoherentSnapshot()
    {
        // The usability check belongs to this public entry. ReadCoherentSnapshotCore does not
        // repeat it, so code that calls the core directly has to have settled that beforehand.
        EnsureUsable(allowPendingWork: HasPublishedReader);
        ReadCoherentSnapshotCore();
    }

    /// <summary>
    /// The partial void hooks below cannot return a value, so they answer through ref arguments. A
    /// hook without a body drops out together with its call, and the argument keeps what the caller
    /// put in: an electrical count of 0, a result of Ok, a seaweed scale of 1.
    /// </summary>
    partial void RefreshPendingSettingsBeforeRead();

    partial void OnReadElectricalRegistry(ulong shipRegistryRevision);

    partial void CountElectricalDescriptors(ref int count);

    partial void CopyElectricalStatesForRead(ulong snapshotId, ref Result result, ref bool countChanged);

    partial void ValidateElectricalStatesForRead(in SnapshotInfo info);

    partial void ValidateShipLightsForRead(ShipLightControlDescriptor[] descriptors, in SnapshotInfo info);

    partial void ValidateEnvironmentStateForRead(in EnvironmentState state);

    partial void AdoptEnvironmentStateFromRead(in EnvironmentState state);

    partial void ReadSeaweedScaleForRead(ref float scale);

    /// <summary>
    /// Works in the order descriptors, choice of streams, copies, validation, commit. A stale
    /// answer to a descriptor call restarts at once, while stale answers from the copies are
    /// gathered in the result slots and judged together. Other failures throw, and the counters of
    /// a read that throws that way are not added to the totals.
    /// </summary>
    internal unsafe void ReadCoherentSnapshotCore()
    {
        // Moves on before anything can fail, so the number changes even for a read that throws. At
        // ulong.MaxValue it goes to 1 and not to 0, so this step never yields 0.
        _positionViewGeneration = _positionViewGeneration == ulong.MaxValue ? 1 : _positionViewGeneration + 1;
        LastAirBubbleTransferCount = 0;
        LastAirBubbleTransferBytes = 0;
        // Pending settings are refreshed only while no published snapshot lease is held, which
        // LeaseId 0 shows. It has to happen before the descriptor call, whose snapshot id the
        // copies then use.
        if (_publishedSnapshotLease.LeaseId == 0)
        {
            RefreshPendingSettingsBeforeRead();
        }

        // Declared outside the loop, so a retry adds to the first attempt's figures and does not
        // start them over.
        SnapshotPerformanceCounters perf = default;
        long attemptStart = Stopwatch.GetTimestamp();
        BuildInfo build = BuildInfo;
        // Allocated once, outside the loop, because stack memory is given back only when the
        // method returns. 39 slots of a 4-byte enum take 156 bytes.
        Span<Result> results = stackalloc Result[ResultSlotCount];

        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (attempt > 0)
            {
                perf.RetryCount++;
                attemptStart = Stopwatch.GetTimestamp();
            }

            // Ok is the answer for a stream that is skipped. The refill also wipes the first
            // attempt's answers: a StaleSnapshot left in a slot that the second attempt skips
            // would void that attempt too.
            results.Fill(Result.Ok);

            // Descriptors.
            SnapshotInfo info = default;
            // Each record carries its size in StructSize, set before the native call fills the
            // rest, so the number has to follow the struct's layout. For VfxStreamInfo and
            // WorldVfxStreamInfo it also tells a filled record from a default one later on.
            info.StructSize = 264;
            Check("get snapshot info", qzx_get_snapshot_info(_handle, &info));
            ValidateSnapshotEnvelope(info);
            // The stream copies below name this id, so the native side can answer StaleSnapshot
            // once the session has moved on. The environment and primary telemetry calls take no
            // id; the stamp comparison after them ties them in.
            ulong id = info.Stamp.SnapshotId;

            uint published = 0;
            Result r;
            fixed (ShipInstanceInfo* slots = _shipInstanceInfos)
            {
                // The capacity of 2 is the length of the pinned array. Raising it without the
                // array would let the native side write past the end.
                r = qzx_copy_ship_instance_infos(_handle, id, slots, 2, &published);
            }

            // Tested before Check, because a stale answer is an ordinary reason to start again and
            // not a failure. The time spent still goes into DescriptorTicks.
            if (r == Result.StaleSnapshot)
            {
                perf.DescriptorTicks += Stopwatch.GetTimestamp() - attemptStart;
                continue;
            }

            Check("copy ship registry", r);
            ValidateShipInstanceInfos(info, published);
            OnReadElectricalRegistry(info.ShipRegistryRevision);

            // null and empty mean different things here: null says the registry is unchanged and
            // the held descriptors stay, while an empty array says the registry changed and now
            // has no lights, which the commit must store.
            ShipLightControlDescriptor[]? newShipLights = null;
            if (_shipLightControlRegistryRevision != info.ShipRegistryRevision)
            {
                uint lights = 0;
                r = qzx_get_ship_light_control_count(_handle, id, &lights);
                if (r == Result.StaleSnapshot)
                {
                    perf.DescriptorTicks += Stopwatch.GetTimestamp() - attemptStart;
                    continue;
                }

                Check("get ship-light control count", r);
                int electrical = 0;
                CountElectricalDescriptors(ref electrical);
                // Judged before the allocation, so a wrong count cannot size the array. Lights
                // have to be a subset of the electrical controls: with 3 controls, 3 lights pass
                // and 4 throw, and with no controls any light throws.
                if (lights > 4096 || lights > electrical)
                {
                    throw new InvalidOperationException("Native ship-light semantic count exceeds the electrical-control registry");
                }

                newShipLights = lights == 0 ? [] : new ShipLightControlDescriptor[lights];
                uint copiedLights = 0;
                fixed (ShipLightControlDescriptor* d = newShipLights)
                {
                    r = qzx_copy_ship_light_control_descriptors(_handle, id, d, lights, &copiedLights);
                }

                if (r == Result.StaleSnapshot)
                {
                    perf.DescriptorTicks += Stopwatch.GetTimestamp() - attemptStart;
                    continue;
                }

                Check("copy ship-light semantic descriptors", r);
                if (copiedLights != lights)
                {
                    throw new InvalidOperationException("Native ship-light semantic count changed during the coherent snapshot copy");
                }
            }

            StructuralStreamInfo structural = default;
            structural.StructSize = 104;
            r = qzx_get_structural_stream_info(_handle, id, &structural);
            if (r == Result.StaleSnapshot)
            {
                perf.DescriptorTicks += Stopwatch.GetTimestamp() - attemptStart;
                continue;
            }

            Check("get structural stream info", r);
            ValidateStructuralStreamEnvelope(structural, info, published);

            // A second entry that is not Active counts as no secondary ship: nothing is copied for
            // it, and the commit clears what was held.
            bool hasSecondary = published >= 2 && _shipInstanceInfos[1].Status == ShipInstanceStatus.Active;
            ShipInstanceInfo secondary = hasSecondary ? _shipInstanceInfos[1] : default;

            // Arrays are sized before any copy, since CopyStream offers the destination's whole
            // length as the capacity.
            EnsureArray(ref _shipRenderVertices, info.PositionCount);
            if (_deepSnapshotValidationEnabled)
            {
                EnsureArray(ref _positionValidationScratch, info.PositionCount);
            }

            if (hasSecondary)
            {
                EnsureArray(ref _secondaryShipRenderVertices, secondary.PositionCount);
                if (_deepSnapshotValidationEnabled)
                {
                    EnsureArray(ref _secondaryPositionValidationScratch, secondary.PositionCount);
                }

                EnsureArray(ref _secondaryTriangleIndices, secondary.TriangleIndexCount);
            }

            EnsureArray(ref _oceanSamples, info.OceanSampleCount);

            // The count has to lie between 2 and the build's maximum. If that maximum were 512,
            // counts of 1 and 513 would throw while 2 and 512 pass.
            if (info.OceanDetailedSliceCount < 2 || info.OceanDetailedSliceCount > build.MaxOceanDetailedSliceCount)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native detailed-ocean count {0} ", info.OceanDetailedSliceCount)
                    + "is outside the advertised capacity " + string.Format(Inv, "{0}", build.MaxOceanDetailedSliceCount));
            }

            // Sized to the build's maximum and not to this snapshot's count, so the requested
            // length stays the same while the slice count varies.
            EnsureArray(ref _oceanDetailedSlices, build.MaxOceanDetailedSliceCount);
            EnsureArray(ref _oceanDetailedScratch, build.MaxOceanDetailedSliceCount);
            if (info.OceanFxCount > build.MaxOceanFxParticles)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native ocean FX count {0} exceeds advertised capacity ", info.OceanFxCount)
                    + build.MaxOceanFxParticles.ToString(Inv));
            }

            // The three streams share one pool, so each can be within its own limit while the sum
            // is not: with a pool of 40000, counts of 20000, 15000 and 6000 make 41000 and throw.
            // The sum is taken in 64 bits so that it cannot wrap to a small number.
            if (info.SparkleCount > 32768 || info.AirBubbleCount > 32768
                || (ulong)info.OceanFxCount + info.SparkleCount + info.AirBubbleCount > build.MaxOceanFxParticles)
            {
                throw new InvalidOperationException("Native shared ephemeral count exceeds the source pool: "
                    + string.Format(Inv, "ocean={0}, sparkles={1}, ", info.OceanFxCount, info.SparkleCount)
                    + string.Format(Inv, "bubbles={0}, ", info.AirBubbleCount) + string.Format(Inv, "capacity={0}", build.MaxOceanFxParticles));
            }

            EnsureArray(ref _oceanFxParticles, build.MaxOceanFxParticles);
            EnsureArray(ref _sparkleRenderSpecs, 32768);
            EnsureArray(ref _airBubbleRenderSpecs, 32768);

            // This record and the next two follow one order: set StructSize, ask with the snapshot
            // id, restart on a stale answer, and only then Check and validate. Validating earlier
            // would judge a record that the native side may not have filled.
            VfxStreamInfo vfx = default;
            vfx.StructSize = 120;
            r = qzx_get_vfx_stream_info(_handle, id, &vfx);
            if (r == Result.StaleSnapshot)
            {
                perf.DescriptorTicks += Stopwatch.GetTimestamp() - attemptStart;
                continue;
            }

            Check("get VFX stream info", r);
            ValidateVfxStreamEnvelope(vfx, info, build);

            EngineWakeInfo wake = default;
            wake.StructSize = 120;
            r = qzx_get_engine_wake_info(_handle, id, &wake);
            if (r == Result.StaleSnapshot)
            {
                perf.DescriptorTicks += Stopwatch.GetTimestamp() - attemptStart;
                continue;
            }

            Check("get source WakeChurn info", r);
            ValidateEngineWakeEnvelope(wake, info);

            WorldVfxStreamInfo worldVfx = default;
            worldVfx.StructSize = 64;
            r = qzx_get_world_vfx_stream_info(_handle, id, &worldVfx);
            if (r == Result.StaleSnapshot)
            {
                perf.DescriptorTicks += Stopwatch.GetTimestamp() - attemptStart;
                continue;
            }

            Check("get world VFX stream info", r);
            ValidateWorldVfxStreamEnvelope(worldVfx, info);

            // The counts are judged before the world arrays are sized or filled, so one beyond the
            // build's limits stops the read here and not inside a copy.
            CheckWorldCapacities(info, build);
            SizeWorldArrays(build);

            int electricalCount = 0;
            CountElectricalDescriptors(ref electricalCount);
            if (build.MaxElectricalControlCount < electricalCount)
            {
                throw new InvalidOperationException("Managed electrical registry no longer matches the API31 build contract");
            }

            // Revision 0 means that no triangles have been committed yet, so the first read
            // copies. After that only a new topology revision does.
            bool topologyChanged = _copiedTopologyRevision == 0 || _copiedTopologyRevision != info.Stamp.TopologyRevision;
            if (!topologyChanged)
            {
                // An equal revision is taken to mean that the held triangles still fit. A
                // different count or hash under the same revision breaks that rule, and skipping
                // the copy would leave old triangles under a new description.
                if (info.TriangleIndexCount != SnapshotInfo.TriangleIndexCount || info.TopologyHash != SnapshotInfo.TopologyHash)
                {
                    throw new InvalidOperationException("Native topology count/hash changed without advancing the topology revision");
                }

                perf.SkippedUnchangedCopyCallCount++;
            }
            else
            {
                // Both twins need the room, because after the swap the present live array receives
                // the next copy.
                EnsureReusableBufferCapacity(ref _triangleIndices, info.TriangleIndexCount, "Native topology");
                EnsureReusableBufferCapacity(ref _triangleScratch, info.TriangleIndexCount, "Native topology scratch");
            }

            bool structureChanged = !(_copiedStructuralStreamRevision != 0 && _copiedStructuralStreamRevision == structural.StreamRevision);
            if (structureChanged)
            {
                // Room for the larger of the two spring counts: 40 in the stream and 55 active ask
                // for 55 entries. The copy itself still has to return exactly SpringCount.
                uint springs = Math.Max(structural.SpringCount, info.ActiveSpringCount);
                // Orphan points get room for all points, although only OrphanPointCount of them
                // are expected back. The numbers these calls return are summed into the grow
                // counter.
                perf.StructuralBufferGrowCount += EnsureReusableBufferCapacity(ref _orphanPointElements, structural.AllPointCount, "Native structural orphan points")
                    + EnsureReusableBufferCapacity(ref _orphanPointScratch, structural.AllPointCount, "Native structural orphan scratch")
                    + EnsureReusableBufferCapacity(ref _ropeElements, structural.RopeCount, "Native structural ropes")
                    + EnsureReusableBufferCapacity(ref _ropeScratch, structural.RopeCount, "Native structural rope scratch")
                    + EnsureReusableBufferCapacity(ref _springElements, springs, "Native structural springs")
                    + EnsureReusableBufferCapacity(ref _springScratch, springs, "Native structural spring scratch");
            }
            else
            {
                // Three copies are saved at once: orphan points, ropes and springs.
                perf.SkippedUnchangedCopyCallCount += 3;
            }

            // The floor has a fixed shape of 2048 slices and 2049 samples. Revision 0 is refused,
            // and as _copiedOceanFloorRevision starts at 0, the first read finds the floor changed
            // without a separate test for it.
            if (info.OceanFloorSliceCount != 2048 || build.OceanFloorSampleCount != 2049 || info.OceanFloorRevision == 0 || info.OceanFloorHash == 0)
            {
                throw new InvalidOperationException("Native ocean-floor snapshot contract is invalid: "
                    + string.Format(Inv, "slices={0}, ", info.OceanFloorSliceCount) + string.Format(Inv, "revision={0}, ", info.OceanFloorRevision)
                    + string.Format(Inv, "hash=0x{0:x16}", info.OceanFloorHash));
            }

            EnsureArray(ref _oceanFloorSlices, 2048);
            EnsureArray(ref _oceanFloorScratch, info.OceanFloorSliceCount);
            bool floorChanged = info.OceanFloorRevision != _copiedOceanFloorRevision;
            if (!floorChanged)
            {
                perf.SkippedUnchangedCopyCallCount++;
            }

            // The held count doubles as the mark for "copied before": a valid count is at least 2,
            // so a held 0 can only mean that nothing has been committed.
            bool detailedChanged = !(_copiedOceanDetailedSliceCount != 0 && _copiedOceanDetailedSliceCount == info.OceanDetailedSliceCount
                && _copiedOceanDetailedHash == info.OceanDetailedHash);
            // A hash of 0 is not taken as a match, so a shadow or star stream that reports 0 is
            // copied on each read.
            bool shadowsChanged = !(_copiedCloudShadowHash != 0 && _copiedCloudShadowHash == info.CloudShadowHash);
            bool starsChanged = !(_copiedStarHash != 0 && _copiedStarHash == info.StarHash);
            // Id, triangle count and topology hash must all agree for the held triangles to stay.
            // Without a secondary ship this is false, and the commit resets the marks instead.
            bool secondaryTrianglesChanged = hasSecondary && (secondary.ShipId != _copiedSecondaryShipId
                || secondary.TriangleIndexCount != _copiedSecondaryTriangleIndexCount || secondary.TopologyHash != _copiedSecondaryTopologyHash);

            // Effect hashes are compared only with a record of the same session. The held record
            // has a StructSize of 120 only once a commit has stored a filled one, so before the
            // first successful read nothing counts as held and each non-empty effect stream is
            // copied.
            VfxStreamInfo heldVfx = VfxStreamInfo;
            bool heldVfxUsable = heldVfx.StructSize == 120 && heldVfx.Stamp.SessionId == vfx.Stamp.SessionId;
            bool copyDebris = !SkipEffect(vfx.DebrisCount, heldVfxUsable, heldVfx.DebrisCount, heldVfx.DebrisHash, vfx.DebrisHash, ref perf);
            bool copyGeneric = !SkipEffect(vfx.GenericTextureCount, heldVfxUsable, heldVfx.GenericTextureCount, heldVfx.GenericTextureHash, vfx.GenericTextureHash, ref perf);
            bool copyShipFlames = !SkipEffect(vfx.ShipFlameCount, heldVfxUsable, heldVfx.ShipFlameCount, heldVfx.ShipFlameHash, vfx.ShipFlameHash, ref perf);
            bool copyJetFlames = !SkipEffect(vfx.JetFlameCount, heldVfxUsable, heldVfx.JetFlameCount, heldVfx.JetFlameHash, vfx.JetFlameHash, ref perf);
            bool copyZappers = !SkipEffect(vfx.ZapperSegmentCount, heldVfxUsable, heldVfx.ZapperSegmentCount, heldVfx.ZapperHash, vfx.ZapperHash, ref perf);
            bool copyExplosions = !SkipEffect(vfx.ExplosionCount, heldVfxUsable, heldVfx.ExplosionCount, heldVfx.ExplosionHash, vfx.ExplosionHash, ref perf);
            WorldVfxStreamInfo heldWorld = WorldVfxStreamInfo;
            bool heldWorldUsable = heldWorld.StructSize == 64 && heldWorld.Stamp.SessionId == worldVfx.Stamp.SessionId;
            bool copyInrush = !SkipEffect(worldVfx.VoidBombInrushCount, heldWorldUsable, heldWorld.VoidBombInrushCount, heldWorld.VoidBombInrushHash,
                worldVfx.VoidBombInrushHash, ref perf);
            bool copyFlash = !SkipEffect(worldVfx.VoidFlashCount, heldWorldUsable, heldWorld.VoidFlashCount, heldWorld.VoidFlashHash, worldVfx.VoidFlashHash,
                ref perf);

            long copyStart = Stopwatch.GetTimestamp();
            perf.DescriptorTicks += copyStart - attemptStart;

            // Ship copies.
            uint nPositions = info.PositionCount, nVertices = info.PositionCount, nSecPositions = 0, nSecVertices = 0, nSecTriangles = 0;
            // Positions serve only the deep checks against the render vertices, so a normal read
            // does without them.
            if (_deepSnapshotValidationEnabled)
            {
                results[SlotPositions] = CopyStream(&qzx_copy_positions, id, _positionValidationScratch, out nPositions, ref perf);
            }
            else
            {
                perf.SkippedRedundantPositionNativeCopyCallCount++;
            }

            // The vertex copy is left out only when all of this holds: no lease, packed
            // presentation on, no deep validation, no secondary ship and unchanged topology.
            // _shipRenderVertices then keeps the contents of an earlier read.
            bool copyVertices = _publishedSnapshotLease.LeaseId != 0 || !_nativePackedPresentationEnabled || _deepSnapshotValidationEnabled
                || hasSecondary || topologyChanged;
            if (copyVertices)
            {
                results[SlotVertices] = CopyStream(&qzx_copy_ship_render_vertices, id, _shipRenderVertices, out nVertices, ref perf);
            }
            else
            {
                perf.SkippedUnchangedCopyCallCount++;
            }

            Telemetry secondaryTelemetry = default;
            if (hasSecondary)
            {
                nSecPositions = secondary.PositionCount;
                nSecVertices = secondary.PositionCount;
                nSecTriangles = secondary.TriangleIndexCount;
                if (_deepSnapshotValidationEnabled)
                {
                    results[SlotSecondaryPositions] = CopyShipStream(&qzx_copy_positions_for_ship, id, 1, _secondaryPositionValidationScratch, out nSecPositions, ref perf);
                }
                else
                {
                    perf.SkippedRedundantPositionNativeCopyCallCount++;
                }

                // Unlike the primary's vertices above, these are not forced by a lease or by a
                // change in the primary's topology.
                if (!_nativePackedPresentationEnabled || _deepSnapshotValidationEnabled || secondaryTrianglesChanged)
                {
                    results[SlotSecondaryVertices] = CopyShipStream(&qzx_copy_ship_render_vertices_for_ship, id, 1, _secondaryShipRenderVertices, out nSecVertices, ref perf);
                }
                else
                {
                    perf.SkippedUnchangedCopyCallCount++;
                }

                // Copied straight into the live array, as this stream has no scratch. The
                // _copiedSecondary marks still wait for the commit.
                if (secondaryTrianglesChanged)
                {
                    results[SlotSecondaryTopology] = CopyShipStream(&qzx_copy_active_triangles_for_ship, id, 1, _secondaryTriangleIndices, out nSecTriangles, ref perf);
                }
                else
                {
                    perf.SkippedUnchangedCopyCallCount++;
                }

                secondaryTelemetry.StructSize = 144;
                results[SlotSecondaryTelemetry] = qzx_get_telemetry_for_ship(_handle, id, 1, &secondaryTelemetry);
            }

            long oceanStart = Stopwatch.GetTimestamp();
            perf.ShipCopyTicks += oceanStart - copyStart;

            // Ocean copies.
            results[SlotOcean] = CopyStream(&qzx_copy_ocean_samples, id, _oceanSamples, out uint nOcean, ref perf);
            // Starts at the announced count, so a skipped copy passes the count check later, while
            // a copy that runs overwrites it. Streams that are skipped because they are empty
            // start at 0 for the same reason.
            uint nDetailed = info.OceanDetailedSliceCount;
            if (detailedChanged)
            {
                perf.OceanDetailedCopyCallCount++;
                results[SlotDetailed] = CopyStream(&qzx_copy_ocean_detailed_slices, id, _oceanDetailedScratch, out nDetailed, ref perf);
                if (results[SlotDetailed] == Result.Ok)
                {
                    // Counts 20 bytes a slice, so 100 slices add 2000. CopyStream has already
                    // added the same copy to CopiedBytes, which makes this a share of that total
                    // and not an addition to it.
                    perf.OceanDetailedCopiedBytes += (ulong)nDetailed * 20;
                }
            }
            else
            {
                perf.OceanDetailedSkipCount++;
                perf.SkippedUnchangedCopyCallCount++;
            }

            uint nOceanFx = 0;
            if (info.OceanFxCount != 0)
            {
                results[SlotOceanFx] = CopyStream(&qzx_copy_ocean_fx_particles, id, _oceanFxParticles, out nOceanFx, ref perf);
            }
            else
            {
                perf.SkippedZeroCopyCallCount++;
            }

            long vfxStart = Stopwatch.GetTimestamp();
            perf.OceanCopyTicks += vfxStart - oceanStart;

            // Effect copies.
            uint nSparkles = 0;
            if (info.SparkleCount != 0)
            {
                results[SlotSparkles] = CopyStream(&qzx_copy_sparkle_render_specs, id, _sparkleRenderSpecs, out nSparkles, ref perf);
            }
            else
            {
                perf.SkippedZeroCopyCallCount++;
            }

            // Three cases follow. If the presentation info exists but its read failed, that result
            // takes the bubble slot and leads to a retry or an error. If there is no such info, or
            // deep validation or a lease needs the entries, the full stream is copied. Otherwise
            // the info alone is enough and no bubbles are copied.
            bool airAvailable = TryReadAirBubblePresentationInfo(info, out AirBubblePresentationInfo airInfo, out Result airResult);
            bool fullAirTaken = false;
            uint nBubbles = info.AirBubbleCount;
            if (airAvailable && airResult != Result.Ok)
            {
                results[SlotSeaFizz] = airResult;
            }
            else if (!airAvailable || _deepSnapshotValidationEnabled || _publishedSnapshotLease.LeaseId != 0)
            {
                if (info.AirBubbleCount != 0)
                {
                    results[SlotSeaFizz] = CopyStream(&qzx_copy_air_bubble_render_specs, id, _airBubbleRenderSpecs, out nBubbles, ref perf);
                    if (results[SlotSeaFizz] == Result.Ok)
                    {
                        RecordAirBubbleTransfer(nBubbles);
                    }
                }
                else
                {
                    perf.SkippedZeroCopyCallCount++;
                }

                // The full stream counts as taken when there was nothing to copy or the copy
                // succeeded. The commit publishes this together with the snapshot id it holds for.
                fullAirTaken = info.AirBubbleCount == 0 || results[SlotSeaFizz] == Result.Ok;
            }

            uint nDebris = vfx.DebrisCount, nGeneric = vfx.GenericTextureCount, nShipFlames = vfx.ShipFlameCount, nJetFlames = vfx.JetFlameCount;
            uint nZappers = vfx.ZapperSegmentCount, nExplosions = vfx.ExplosionCount;
            uint nInrush = worldVfx.VoidBombInrushCount, nFlash = worldVfx.VoidFlashCount;
            // These copies go into scratches, because the live arrays must stay as they are if
            // this attempt turns out stale. A skipped stream leaves its scratch untouched.
            if (copyDebris) results[SlotDebris] = CopyStream(&qzx_copy_debris_render_specs, id, _debrisRenderScratch, out nDebris, ref perf);
            if (copyGeneric) results[SlotGeneric] = CopyStream(&qzx_copy_generic_texture_render_specs, id, _genericTextureRenderScratch, out nGeneric, ref perf);
            if (copyShipFlames) results[SlotShipFlames] = CopyStream(&qzx_copy_ship_flame_render_specs, id, _shipFlameRenderScratch, out nShipFlames, ref perf);
            if (copyJetFlames) results[SlotJetFlames] = CopyStream(&qzx_copy_jet_flame_render_specs, id, _jetFlameRenderScratch, out nJetFlames, ref perf);
            if (copyZappers) results[SlotZappers] = CopyStream(&qzx_copy_zapper_render_specs, id, _zapperRenderScratch, out nZappers, ref perf);
            if (copyExplosions) results[SlotExplosions] = CopyStream(&qzx_copy_explosion_render_specs, id, _explosionRenderScratch, out nExplosions, ref perf);
            if (copyInrush) results[SlotInrush] = CopyStream(&qzx_copy_void_bomb_inrush_render_specs, id, _voidBombInrushRenderScratch, out nInrush, ref perf);
            if (copyFlash) results[SlotFlash] = CopyStream(&qzx_copy_void_flash_render_specs, id, _voidFlashRenderScratch, out nFlash, ref perf);

            long fishStart = Stopwatch.GetTimestamp();
            perf.VfxCopyTicks += fishStart - vfxStart;

            // World copies.
            uint nFish = 0;
            if (info.FishCount != 0)
            {
                results[SlotFish] = CopyStream(&qzx_copy_fish_render_specs, id, _fishRenderSpecs, out nFish, ref perf);
            }
            else
            {
                perf.SkippedZeroCopyCallCount++;
            }

            long environmentStart = Stopwatch.GetTimestamp();
            perf.FishCopyTicks += environmentStart - fishStart;

            uint nPlants = 0;
            UnderwaterPlantRenderState plantState = default;
            // Set even when there are no plants, since the commit publishes this record either
            // way.
            plantState.StructSize = 32;
            if (info.UnderwaterPlantCount != 0)
            {
                results[SlotPlants] = CopyStream(&qzx_copy_underwater_plant_render_specs, id, _underwaterPlantRenderSpecs, out nPlants, ref perf);
                results[SlotPlantState] = qzx_get_underwater_plant_render_state(_handle, id, &plantState);
            }
            else
            {
                perf.SkippedZeroCopyCallCount++;
            }

            uint nClouds = 0;
            if (info.CloudCount != 0)
            {
                results[SlotClouds] = CopyStream(&qzx_copy_cloud_render_specs, id, _cloudRenderSpecs, out nClouds, ref perf);
            }
            else
            {
                perf.SkippedZeroCopyCallCount++;
            }

            uint nShadows = info.CloudShadowSampleCount, nStars = info.StarCount;
            if (shadowsChanged)
            {
                results[SlotCloudShadows] = CopyStream(&qzx_copy_cloud_shadow_samples, id, _cloudShadowScratch, out nShadows, ref perf);
            }
            else
            {
                // A skipped shadow or star copy shows in two counters, the general one and the
                // static-environment one, so the two must not be added up.
                perf.SkippedUnchangedCopyCallCount++;
                perf.SkippedStaticEnvironmentCopyCallCount++;
            }

            if (starsChanged)
            {
                results[SlotStars] = CopyStream(&qzx_copy_star_render_specs, id, _starRenderScratch, out nStars, ref perf);
            }
            else
            {
                perf.SkippedUnchangedCopyCallCount++;
                perf.SkippedStaticEnvironmentCopyCallCount++;
            }

            SkyRenderState sky = default;
            sky.StructSize = 64;
            results[SlotSky] = qzx_get_sky_render_state(_handle, id, &sky);
            WindRenderState wind = default;
            wind.StructSize = 48;
            results[SlotWind] = qzx_get_wind_render_state(_handle, id, &wind);
            StormRenderState storm = default;
            storm.StructSize = 136;
            results[SlotStorm] = qzx_get_storm_render_state(_handle, id, &storm);
            TowState tow = default;
            tow.StructSize = 144;
            // The tow answer is kept out of the result slots: a stale or failed answer here
            // neither restarts nor fails the read, and the commit then keeps the previous
            // TowState.
            Result towResult = qzx_get_tow_state(_handle, id, &tow);

            uint nLightning = 0;
            if (info.LightningCount != 0)
            {
                results[SlotLightning] = CopyStream(&qzx_copy_lightning_render_specs, id, _lightningRenderSpecs, out nLightning, ref perf);
            }
            else
            {
                perf.SkippedZeroCopyCallCount++;
            }

            // Both are asked for on every attempt, empty or not. The counts that come back are
            // what the commit stores.
            results[SlotLiftFields] = CopyStream(&qzx_copy_lift_field_render_specs, id, _liftFieldRenderSpecs, out uint nLift, ref perf);
            results[SlotTornadoes] = CopyStream(&qzx_copy_tornado_render_specs, id, _tornadoRenderSpecs, out uint nTornado, ref perf);

            uint nNpcQuads = 0, nNpcFlames = 0;
            if (info.NpcBodyQuadCount != 0)
            {
                results[SlotNpcBody] = CopyStream(&qzx_copy_npc_render_quads, id, _npcRenderQuads, out nNpcQuads, ref perf);
            }
            else
            {
                perf.SkippedZeroCopyCallCount++;
            }

            if (info.NpcFlameCount != 0)
            {
                results[SlotNpcFlames] = CopyStream(&qzx_copy_npc_flame_render_specs, id, _npcFlameRenderSpecs, out nNpcFlames, ref perf);
            }
            else
            {
                perf.SkippedZeroCopyCallCount++;
            }

            Result electricalResult = Result.Ok;
            bool electricalCountChanged = false;
            CopyElectricalStatesForRead(id, ref electricalResult, ref electricalCountChanged);
            results[SlotElectrical] = electricalResult;
            // The flag is looked at only after an Ok result; a stale one is left to the common
            // scan below.
            if (electricalResult == Result.Ok && electricalCountChanged)
            {
                throw new InvalidOperationException("Native electrical-state count changed during coherent copy");
            }

            long structuralStart = Stopwatch.GetTimestamp();
            // Measured from fishStart, so the fish time is contained in this figure: 10 ticks of
            // fish and 30 of the rest give 40 here and 10 in FishCopyTicks.
            perf.EnvironmentCopyTicks += structuralStart - fishStart;

            // Structural copies.
            if (topologyChanged)
            {
                results[SlotTopology] = CopyStream(&qzx_copy_active_triangles, id, _triangleScratch, out uint nTriangles, ref perf);
                // The count is compared only after an Ok answer, so a stale copy leads to a retry
                // and not to this error. The same goes for the structural streams and the floor
                // below.
                if (results[SlotTopology] == Result.Ok && nTriangles != info.TriangleIndexCount)
                {
                    throw new InvalidOperationException("Native triangle count changed during coherent copy");
                }
            }

            if (structureChanged)
            {
                results[SlotOrphans] = CopyStream(&qzx_copy_orphan_point_elements, id, _orphanPointScratch, out uint nOrphans, ref perf);
                results[SlotRopes] = CopyStream(&qzx_copy_rope_elements, id, _ropeScratch, out uint nRopes, ref perf);
                results[SlotSprings] = CopyStream(&qzx_copy_spring_elements, id, _springScratch, out uint nSprings, ref perf);
                if ((results[SlotOrphans] == Result.Ok && nOrphans != structural.OrphanPointCount)
                    || (results[SlotRopes] == Result.Ok && nRopes != structural.RopeCount)
                    || (results[SlotSprings] == Result.Ok && nSprings != structural.SpringCount))
                {
                    throw new InvalidOperationException("Native structural count changed during coherent copy");
                }
            }

            if (floorChanged)
            {
                results[SlotFloor] = CopyStream(&qzx_copy_ocean_floor_slices, id, _oceanFloorScratch, out uint nFloor, ref perf);
                if (results[SlotFloor] == Result.Ok && nFloor != info.OceanFloorSliceCount)
                {
                    throw new InvalidOperationException("Native ocean-floor count changed during coherent copy");
                }
            }

            long checkStart = Stopwatch.GetTimestamp();
            perf.StructuralCopyTicks += checkStart - structuralStart;

            // Counts announced against counts copied.
            CountMatches(results[SlotPositions], nPositions, info.PositionCount, "Native position count changed during coherent copy");
            CountMatches(results[SlotVertices], nVertices, info.PositionCount, "Native render-vertex count changed during coherent copy");
            if (hasSecondary)
            {
                CountMatches(results[SlotSecondaryPositions], nSecPositions, secondary.PositionCount, "Native secondary position count changed during coherent copy");
                CountMatches(results[SlotSecondaryVertices], nSecVertices, secondary.PositionCount, "Native secondary render-vertex count changed during coherent copy");
                CountMatches(results[SlotSecondaryTopology], nSecTriangles, secondary.TriangleIndexCount, "Native secondary topology changed during coherent copy");
            }

            CountMatches(results[SlotOcean], nOcean, info.OceanSampleCount, "Native ocean count changed during coherent copy");
            CountMatches(results[SlotDetailed], nDetailed, info.OceanDetailedSliceCount, "Native detailed-ocean count changed during coherent copy");
            CountMatches(results[SlotOceanFx], nOceanFx, info.OceanFxCount, "Native ocean FX count changed during coherent copy");
            CountMatches(results[SlotSparkles], nSparkles, info.SparkleCount, "Native sparkle count changed during coherent copy");
            // Compared only when the full stream was taken; otherwise no bubble copy succeeded and
            // there is no count to judge.
            if (fullAirTaken && info.AirBubbleCount != 0)
            {
                CountMatches(results[SlotSeaFizz], nBubbles, info.AirBubbleCount, "Native sea-fizz count changed during coherent copy");
            }

            CountMatches(results[SlotDebris], nDebris, vfx.DebrisCount, "Native debris count changed during coherent copy");
            CountMatches(results[SlotGeneric], nGeneric, vfx.GenericTextureCount, "Native generic-texture count changed during coherent copy");
            CountMatches(results[SlotShipFlames], nShipFlames, vfx.ShipFlameCount, "Native ship-flame count changed during coherent copy");
            CountMatches(results[SlotJetFlames], nJetFlames, vfx.JetFlameCount, "Native jet-flame count changed during coherent copy");
            CountMatches(results[SlotZappers], nZappers, vfx.ZapperSegmentCount, "Native zapper count changed during coherent copy");
            CountMatches(results[SlotExplosions], nExplosions, vfx.ExplosionCount, "Native explosion count changed during coherent copy");
            CountMatches(results[SlotInrush], nInrush, worldVfx.VoidBombInrushCount, "Native void-bomb inrush count changed during coherent copy");
            CountMatches(results[SlotFlash], nFlash, worldVfx.VoidFlashCount, "Native void-flash count changed during coherent copy");
            CountMatches(results[SlotFish], nFish, info.FishCount, "Native fish count changed during coherent copy");
            CountMatches(results[SlotPlants], nPlants, info.UnderwaterPlantCount, "Native underwater-plant count changed during coherent copy");
            CountMatches(results[SlotClouds], nClouds, info.CloudCount, "Native cloud count changed during coherent copy");
            CountMatches(results[SlotCloudShadows], nShadows, info.CloudShadowSampleCount, "Native cloud-shadow count changed during coherent copy");
            CountMatches(results[SlotStars], nStars, info.StarCount, "Native star count changed during coherent copy");
            CountMatches(results[SlotLightning], nLightning, info.LightningCount, "Native lightning count changed during coherent copy");
            CountMatches(results[SlotNpcBody], nNpcQuads, info.NpcBodyQuadCount, "Native NPC body count changed during coherent copy");
            CountMatches(results[SlotNpcFlames], nNpcFlames, info.NpcFlameCount, "Native NPC flame count changed during coherent copy");

            // One stale stream voids the whole attempt, since its data would not belong with the
            // rest. The scan runs before the Check loop, so a retry takes precedence over another
            // failed result in the same attempt.
            if (results.Contains(Result.StaleSnapshot))
            {
                continue;
            }

            long validationStart = Stopwatch.GetTimestamp();
            // Slots are checked in index order, so when several copies failed, the lowest slot
            // gives the error its label.
            for (int slot = 0; slot < ResultSlotCount; slot++)
            {
                // New light descriptors are validated after the results of slots 0 to 33, the last
                // of which is the electrical states, and before the topology result in slot 34.
                if (slot == SlotTopology && newShipLights is not null)
                {
                    ValidateShipLightsForRead(newShipLights, info);
                }

                Check(ResultLabels[slot], results[slot]);
            }

            // Neither this call nor the telemetry call names a snapshot id. The telemetry is read
            // last, so its stamp can show that the session moved on while the streams and the
            // environment were being read.
            EnvironmentState environment = default;
            environment.StructSize = 96;
            Check("get environment state", qzx_get_environment_state(_handle, &environment));
            ValidateEnvironmentStateForRead(environment);

            Telemetry telemetry = default;
            telemetry.StructSize = 144;
            Check("get telemetry", qzx_get_telemetry(_handle, &telemetry));
            // Only the telemetry of ship 0 with this attempt's stamp will do. A mismatch restarts
            // and does not throw, since that is how an advance of the simulation between two calls
            // shows itself.
            if (telemetry.ShipId != 0 || telemetry.ReservedMultiShip != 0 || !StampsEqual(telemetry.Stamp, info.Stamp))
            {
                perf.ValidationTicks += Stopwatch.GetTimestamp() - validationStart;
                continue;
            }

            // The attempt is coherent: validate and commit.
            ValidateTelemetry(telemetry, info);
            // These checks compare positions with vertices, which is why deep validation forces
            // both copies above; a skipped one would leave contents from another read here.
            if (_deepSnapshotValidationEnabled)
            {
                ValidatePositionParity(_positionValidationScratch, _shipRenderVertices, "primary");
                ValidateShipRenderVertices(_positionValidationScratch, _shipRenderVertices, 0, "primary", topologyChanged);
                if (hasSecondary)
                {
                    ValidateSecondaryTelemetry(secondaryTelemetry, secondary);
                    ValidatePositionParity(_secondaryPositionValidationScratch, _secondaryShipRenderVertices, "secondary");
                    ValidateShipRenderVertices(_secondaryPositionValidationScratch, _secondaryShipRenderVertices, 1, "secondary", topologyChanged);
                }

                ValidateElectricalStatesForRead(info);
            }

            // Topology, structure and floor are validated in their scratches and swapped in with everything else at
            // the commit, so a read that fails later leaves no mix of new and old streams behind.
            if (topologyChanged)
            {
                // Runs on every read that copied triangles, not only with deep validation, as do
                // the structural and floor checks below.
                ValidateTopology(_triangleScratch, info.TriangleIndexCount, info.PositionCount, info.ActiveTriangleCount);
            }

            if (structureChanged)
            {
                ValidateStructuralStreams(structural, _orphanPointScratch, _ropeScratch, _springScratch, _shipInstanceInfos, published);
            }

            if (floorChanged)
            {
                ValidateOceanFloor(_oceanFloorScratch, build);
                // The hash is computed from the copied slices and has to equal the announced one,
                // so a copy that differs from the snapshot is stopped before the swap.
                ulong floorHash = CalculateOceanFloorHash(_oceanFloorScratch);
                if (floorHash != info.OceanFloorHash)
                {
                    throw new InvalidOperationException("Native ocean-floor hash mismatch: snapshot="
                        + string.Format(Inv, "0x{0:x16}, copied=0x{1:x16}", info.OceanFloorHash, floorHash));
                }
            }
            else if (_deepSnapshotValidationEnabled && CalculateOceanFloorHash(_oceanFloorSlices) != info.OceanFloorHash)
            {
                throw new InvalidOperationException("Native ocean-floor hash changed without a revision change");
            }

            // Nothing is swapped yet, so each check is given the array that the commit will make
            // current: the scratch when the stream was copied, otherwise the live one.
            if (_deepSnapshotValidationEnabled)
            {
                ValidateOceanFx(_oceanFxParticles, info.OceanFxCount);
                ValidateOceanDetailed(detailedChanged ? _oceanDetailedScratch : _oceanDetailedSlices, info.OceanDetailedSliceCount, info.OceanDetailedHash, info, build);
                ValidateSparkles(_sparkleRenderSpecs, info.SparkleCount);
                ValidateAirBubbles(_airBubbleRenderSpecs, info.AirBubbleCount);
                ValidateVfxStreams(vfx, info, wake,
                    copyDebris ? _debrisRenderScratch : _debrisRenderSpecs,
                    copyGeneric ? _genericTextureRenderScratch : _genericTextureRenderSpecs,
                    copyShipFlames ? _shipFlameRenderScratch : _shipFlameRenderSpecs,
                    copyJetFlames ? _jetFlameRenderScratch : _jetFlameRenderSpecs,
                    copyZappers ? _zapperRenderScratch : _zapperRenderSpecs,
                    copyExplosions ? _explosionRenderScratch : _explosionRenderSpecs);
                ValidateEngineWakeStream(wake, vfx, copyGeneric ? _genericTextureRenderScratch : _genericTextureRenderSpecs);
                ValidateWorldVfxStreams(worldVfx, copyInrush ? _voidBombInrushRenderScratch : _voidBombInrushRenderSpecs,
                    copyFlash ? _voidFlashRenderScratch : _voidFlashRenderSpecs);
                ValidateFish(_fishRenderSpecs, info.FishCount, build);
                float seaweed = 1f;
                ReadSeaweedScaleForRead(ref seaweed);
                ValidateUnderwaterPlants(_underwaterPlantRenderSpecs, info.UnderwaterPlantCount, plantState, build, info.Stamp.CompletedTick,
                    floorChanged ? _oceanFloorScratch : _oceanFloorSlices, wind, seaweed);
                ValidateStormAndLightning(storm, _lightningRenderSpecs, info.LightningCount, info, build);
                ValidateInteractiveBodies(_liftFieldRenderSpecs, nLift, _tornadoRenderSpecs, nTornado);
                ValidateClouds(_cloudRenderSpecs, info.CloudCount, build, storm);
                ValidateCloudShadows(shadowsChanged ? _cloudShadowScratch : _cloudShadowSamples, info.CloudShadowSampleCount, info.CloudShadowHash);
                ValidateStars(starsChanged ? _starRenderScratch : _starRenderSpecs, info.StarCount, info.StarHash, build);
                ValidateSky(sky, storm, environment, info.Stamp.CompletedTick);
                ValidateWind(wind, storm, environment, info.Stamp.CompletedTick);
                ValidateNpcs(_npcRenderQuads, info.NpcBodyQuadCount, _npcFlameRenderSpecs, info.NpcFlameCount, info, build);
            }

            // Commit.
            if (topologyChanged)
            {
                // The two arrays trade places and no elements are moved, so the old live array
                // becomes the scratch of a later read. Code that keeps a reference to it from
                // before this read will see it overwritten then.
                Swap(ref _triangleIndices, ref _triangleScratch);
                _triangleIndexCount = info.TriangleIndexCount;
                _copiedTopologyRevision = info.Stamp.TopologyRevision;
            }

            if (structureChanged)
            {
                Swap(ref _orphanPointElements, ref _orphanPointScratch);
                Swap(ref _ropeElements, ref _ropeScratch);
                Swap(ref _springElements, ref _springScratch);
                _copiedStructuralStreamRevision = structural.StreamRevision;
            }

            if (floorChanged)
            {
                Swap(ref _oceanFloorSlices, ref _oceanFloorScratch);
                _copiedOceanFloorRevision = info.OceanFloorRevision;
            }

            // Only copied streams are swapped. Swapping a skipped one would bring an outdated
            // scratch forward while its hash says that the held data is current.
            if (copyDebris) Swap(ref _debrisRenderSpecs, ref _debrisRenderScratch);
            if (copyGeneric) Swap(ref _genericTextureRenderSpecs, ref _genericTextureRenderScratch);
            if (copyShipFlames) Swap(ref _shipFlameRenderSpecs, ref _shipFlameRenderScratch);
            if (copyJetFlames) Swap(ref _jetFlameRenderSpecs, ref _jetFlameRenderScratch);
            if (copyZappers) Swap(ref _zapperRenderSpecs, ref _zapperRenderScratch);
            if (copyExplosions) Swap(ref _explosionRenderSpecs, ref _explosionRenderScratch);
            if (copyInrush) Swap(ref _voidBombInrushRenderSpecs, ref _voidBombInrushRenderScratch);
            if (copyFlash) Swap(ref _voidFlashRenderSpecs, ref _voidFlashRenderScratch);
            if (detailedChanged)
            {
                Swap(ref _oceanDetailedSlices, ref _oceanDetailedScratch);
                _copiedOceanDetailedSliceCount = info.OceanDetailedSliceCount;
                _copiedOceanDetailedHash = info.OceanDetailedHash;
            }

            if (shadowsChanged) Swap(ref _cloudShadowSamples, ref _cloudShadowScratch);
            if (starsChanged) Swap(ref _starRenderSpecs, ref _starRenderScratch);
            // Needs no condition, because a skipped stream's hash was already equal to the held
            // one.
            _copiedCloudShadowHash = info.CloudShadowHash;
            _copiedStarHash = info.StarHash;
            // The next read compares its topology count and hash with this record when the
            // revision has not moved.
            SnapshotInfo = info;
            AirBubblePresentationInfo = airInfo;
            _hasAirBubblePresentationInfo = airAvailable;
            _hasFullAirBubbleStream = fullAirTaken;
            // Without a full copy the id is 0, so the bubbles left in the array are not credited
            // to this snapshot.
            _fullAirBubbleSnapshotId = fullAirTaken ? id : 0;
            if (newShipLights is not null)
            {
                _shipLightControlDescriptors = newShipLights;
                _shipLightControlRegistryRevision = info.ShipRegistryRevision;
            }

            _shipInstanceInfoCount = published;
            StructuralStreamInfo = structural;
            // This record and WorldVfxStreamInfo are what the next read passes to SkipEffect as
            // held. They have to be stored along with the swaps above, or a stream would be
            // skipped on the strength of a hash that its array does not have.
            VfxStreamInfo = vfx;
            EngineWakeInfo = wake;
            WorldVfxStreamInfo = worldVfx;
            Telemetry = telemetry;
            if (hasSecondary)
            {
                SecondaryTelemetry = secondaryTelemetry;
                if (secondaryTrianglesChanged)
                {
                    _copiedSecondaryShipId = secondary.ShipId;
                    _copiedSecondaryTriangleIndexCount = secondary.TriangleIndexCount;
                    _copiedSecondaryTopologyHash = secondary.TopologyHash;
                }
            }
            else
            {
                SecondaryTelemetry = default;
                _secondaryShipRenderVertices = [];
                _secondaryTriangleIndices = [];
                // The marks are reset along with the emptied arrays. If they stayed, a secondary
                // ship that came back with the same id, count and hash would look unchanged, and
                // its triangles would not be copied again.
                _copiedSecondaryShipId = NoShip;
                _copiedSecondaryTriangleIndexCount = 0;
                _copiedSecondaryTopologyHash = 0;
            }

            UnderwaterPlantRenderState = plantState;
            WindRenderState = wind;
            StormRenderState = storm;
            if (towResult == Result.Ok)
            {
                TowState = tow;
            }

            SkyRenderState = sky;
            _snapshotEnvironmentState = environment;
            AdoptEnvironmentStateFromRead(environment);
            _liftFieldRenderCount = nLift;
            _tornadoRenderCount = nTornado;

            // Both run after the commit, so if one of them throws, the new streams are already
            // published, while this read's counters are not added.
            ReadHighlightSnapshot(info);
            ReadMotionHistorySnapshot(info);
            perf.ValidationTicks += Stopwatch.GetTimestamp() - validationStart;
            // Set on the success path alone, so a read that needed its retry adds 1 here and 1 to
            // RetryCount.
            perf.CompletedReadCount = 1;
            AddPerformance(perf);
            return;
        }

        // Reached only when both attempts ended stale or with telemetry that did not match. The
        // counters are still added, with one retry and no completed read.
        AddPerformance(perf);
        throw new InvalidOperationException("Could not acquire a coherent native snapshot after bounded retry");
    }

    /// <summary>
    /// Compares the announced world counts with the build's limits and throws at the first that
    /// does not fit. It runs before SizeWorldArrays, which sizes by those same limits, so a count
    /// that passes here has room in its array.
    /// </summary>
    private static void CheckWorldCapacities(in SnapshotInfo info, in BuildInfo build)
    {
        if (info.FishCount > 128)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native fish count {0} exceeds advertised capacity ", info.FishCount) + "128");
        }

        if (info.UnderwaterPlantCount > build.MaxUnderwaterPlantCount)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native underwater-plant count {0} exceeds ", info.UnderwaterPlantCount)
                + string.Format(Inv, "advertised capacity {0}", build.MaxUnderwaterPlantCount));
        }

        if (info.CloudCount > build.MaxCloudCount)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native cloud count {0} exceeds advertised capacity ", info.CloudCount)
                + build.MaxCloudCount.ToString(Inv));
        }

        // Shadow samples and stars have to equal the build's figure and not just stay within it,
        // so a lower count throws as well.
        if (info.CloudShadowSampleCount != build.CloudShadowSampleCount)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native cloud-shadow count {0} differs ", info.CloudShadowSampleCount)
                + string.Format(Inv, "from advertised {0}", build.CloudShadowSampleCount));
        }

        if (info.StarCount != build.LockedStarCount)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native star count {0} differs from locked ", info.StarCount)
                + string.Format(Inv, "count {0}", build.LockedStarCount));
        }

        if (info.LightningCount > build.MaxLightningCount)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native lightning count {0} exceeds advertised ", info.LightningCount)
                + string.Format(Inv, "capacity {0}", build.MaxLightningCount));
        }

        if (info.NpcBodyQuadCount > 128 || info.NpcFlameCount > 16)
        {
            throw new InvalidOperationException("Native NPC render count exceeds the inherited ABI13 capacity: "
                + string.Format(Inv, "body={0}, flames={1}", info.NpcBodyQuadCount, info.NpcFlameCount));
        }
    }

    /// <summary>
    /// Sizes by capacity and not by the current counts, so changing numbers of fish or clouds ask
    /// for the same lengths. The literals 128 and 16 have to stay in step with the limits in
    /// CheckWorldCapacities. Shadows and stars get a scratch as well, because they are swapped in
    /// at the commit.
    /// </summary>
    private void SizeWorldArrays(in BuildInfo build)
    {
        EnsureArray(ref _fishRenderSpecs, 128);
        EnsureArray(ref _underwaterPlantRenderSpecs, build.MaxUnderwaterPlantCount);
        EnsureArray(ref _cloudRenderSpecs, build.MaxCloudCount);
        EnsureArray(ref _cloudShadowSamples, build.CloudShadowSampleCount);
        EnsureArray(ref _cloudShadowScratch, build.CloudShadowSampleCount);
        EnsureArray(ref _starRenderSpecs, build.LockedStarCount);
        EnsureArray(ref _starRenderScratch, build.LockedStarCount);
        EnsureArray(ref _lightningRenderSpecs, build.MaxLightningCount);
        EnsureArray(ref _npcRenderQuads, 128);
        EnsureArray(ref _npcFlameRenderSpecs, 16);
    }

    /// <summary>
    /// Decides whether an effect stream can go without a copy, and counts why, so call it once for
    /// each stream and attempt. 12 held entries against 12 announced with an equal hash are
    /// skipped; 13 announced, or another hash, are copied. An empty stream is skipped even when
    /// nothing usable is held.
    /// </summary>
    private static bool SkipEffect(uint count, bool heldUsable, uint heldCount, ulong heldHash, ulong hash, ref SnapshotPerformanceCounters perf)
    {
        if (count == 0)
        {
            perf.SkippedZeroCopyCallCount++;
            return true;
        }

        if (heldUsable && heldCount == count && heldHash == hash)
        {
            perf.SkippedUnchangedCopyCallCount++;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Throws when a successful copy returned another number of entries than the descriptor
    /// announced, such as 9 for 10. Any other result passes, because the stale scan and the Check
    /// loop deal with it afterwards.
    /// </summary>
    private static void CountMatches(Result result, uint copied, uint announced, string message)
    {
        if (result == Result.Ok && copied != announced)
        {
            throw new InvalidOperationException(message);
        }
    }

    /// <summary>
    /// Calls one native copy function through its pointer, which lets all streams of this shape
    /// share the pinning and the byte count. The returned count goes out even when the copy did not
    /// succeed, so look at the result before using it; this method itself does not throw on a bad
    /// one.
    /// </summary>
    private unsafe Result CopyStream<T>(delegate*<nint, ulong, T*, uint, uint*, Result> copy, ulong snapshotId, T[] destination, out uint copied,
        ref SnapshotPerformanceCounters perf)
        where T : unmanaged
    {
        uint n = 0;
        Result result;
        // Pins the array during the call, so the garbage collector cannot move it while native
        // code writes. An empty array is passed as a null pointer with capacity 0.
        fixed (T* output = destination)
        {
            result = copy(_handle, snapshotId, destination.Length == 0 ? null : output, (uint)destination.Length, &n);
        }

        copied = n;
        if (result == Result.Ok)
        {
            // Counts successful copies only: 3 entries of a 20-byte type add 60. Both factors are
            // widened first, so the product is not cut to 32 bits.
            perf.CopiedBytes += (ulong)n * (ulong)sizeof(T);
        }

        return result;
    }

    /// <summary>
    /// Follows the same steps as CopyStream, with the ship id passed after the snapshot id. It is a
    /// method of its own because a function pointer's type fixes its parameters.
    /// </summary>
    private unsafe Result CopyShipStream<T>(delegate*<nint, ulong, uint, T*, uint, uint*, Result> copy, ulong snapshotId, uint shipId, T[] destination,
        out uint copied, ref SnapshotPerformanceCounters perf)
        where T : unmanaged
    {
        uint n = 0;
        Result result;
        fixed (T* output = destination)
        {
            result = copy(_handle, snapshotId, shipId, destination.Length == 0 ? null : output, (uint)destination.Length, &n);
        }

        copied = n;
        if (result == Result.Ok)
        {
            perf.CopiedBytes += (ulong)n * (ulong)sizeof(T);
        }

        return result;
    }

    /// <summary>
    /// Adds one read's counters to the session totals, field by field. A counter that is new in the
    /// struct needs its own line here, or it is counted during a read and then lost.
    /// </summary>
    private void AddPerformance(in SnapshotPerformanceCounters perf)
    {
        // A ref local, so the additions land in the field itself; a plain local would change only
        // a copy of the struct.
        ref SnapshotPerformanceCounters total = ref _snapshotPerformance;
        total.CompletedReadCount += perf.CompletedReadCount;
        total.RetryCount += perf.RetryCount;
        total.SkippedZeroCopyCallCount += perf.SkippedZeroCopyCallCount;
        total.SkippedUnchangedCopyCallCount += perf.SkippedUnchangedCopyCallCount;
        total.SkippedRedundantPositionNativeCopyCallCount += perf.SkippedRedundantPositionNativeCopyCallCount;
        total.SkippedStaticEnvironmentCopyCallCount += perf.SkippedStaticEnvironmentCopyCallCount;
        total.OceanDetailedCopyCallCount += perf.OceanDetailedCopyCallCount;
        total.OceanDetailedSkipCount += perf.OceanDetailedSkipCount;
        total.OceanDetailedCopiedBytes += perf.OceanDetailedCopiedBytes;
        total.StructuralBufferGrowCount += perf.StructuralBufferGrowCount;
        total.CopiedBytes += perf.CopiedBytes;
        total.DescriptorTicks += perf.DescriptorTicks;
        total.ShipCopyTicks += perf.ShipCopyTicks;
        total.OceanCopyTicks += perf.OceanCopyTicks;
        total.VfxCopyTicks += perf.VfxCopyTicks;
        total.FishCopyTicks += perf.FishCopyTicks;
        total.EnvironmentCopyTicks += perf.EnvironmentCopyTicks;
        total.StructuralCopyTicks += perf.StructuralCopyTicks;
        total.ValidationTicks += perf.ValidationTicks;
    }

    // Result slots of one attempt, in the order their checks run.
    private const int SlotPositions = 0, SlotVertices = 1, SlotSecondaryPositions = 2, SlotSecondaryVertices = 3, SlotSecondaryTopology = 4,
        SlotSecondaryTelemetry = 5, SlotOcean = 6, SlotDetailed = 7, SlotOceanFx = 8, SlotSparkles = 9, SlotSeaFizz = 10, SlotDebris = 11,
        SlotGeneric = 12, SlotShipFlames = 13, SlotJetFlames = 14, SlotZappers = 15, SlotExplosions = 16, SlotInrush = 17, SlotFlash = 18,
        SlotFish = 19, SlotPlants = 20, SlotPlantState = 21, SlotClouds = 22, SlotCloudShadows = 23, SlotStars = 24, SlotSky = 25, SlotWind = 26,
        SlotStorm = 27, SlotLightning = 28, SlotLiftFields = 29, SlotTornadoes = 30, SlotNpcBody = 31, SlotNpcFlames = 32, SlotElectrical = 33,
        SlotTopology = 34, SlotOrphans = 35, SlotRopes = 36, SlotSprings = 37, SlotFloor = 38, ResultSlotCount = 39;

    /// <summary>
    /// Indexed by the slot constants above, so the order has to match them and there must be 39
    /// entries: index 10 is "copy sea fizz" for SlotSeaFizz. A label inserted or moved alone would
    /// put the wrong name on a failed copy, and a missing one would make the Check loop run past
    /// the end.
    /// </summary>
    private static readonly string[] ResultLabels =
    [
        "copy positions", "copy ship render vertices", "copy secondary positions", "copy secondary ship render vertices", "copy secondary topology",
        "get secondary telemetry", "copy ocean", "copy detailed ocean", "copy ocean FX", "copy sparkles", "copy sea fizz", "copy debris",
        "copy generic textures", "copy ship flames", "copy jet flames", "copy electric sparks", "copy explosions", "copy void-bomb inrushes",
        "copy void flashes", "copy fish", "copy underwater plants", "get underwater-plant render state", "copy clouds", "copy cloud shadows",
        "copy stars", "get sky render state", "get wind render state", "get storm render state", "copy lightnings", "copy anti-gravity fields",
        "copy tornadoes", "copy NPC body", "copy NPC flames", "copy electrical states", "copy topology", "copy structural orphan points",
        "copy structural ropes", "copy structural springs", "copy ocean floor",
    ];
}
