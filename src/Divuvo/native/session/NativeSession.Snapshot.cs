/*
 * Fills the session's stream arrays, counts and render states from the native library as one
 * consistent snapshot. ReadCoherentSnapshot is the way in: with a published reader it goes to
 * TryAdoptPublishedSnapshot, otherwise ReadCoherentSnapshotCore makes up to two attempts through
 * TryReadCoherentAttempt. The steps of an attempt share one CoherentAttempt record with its result
 * slots, build limits and counters, and they must run in the order given there. Native copies
 * report a Result instead of throwing, so that a stale answer can lead to a retry, while broken
 * counts and capacities throw at once.
 */
using System.Diagnostics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The coherent snapshot read: every stream the session keeps belongs to one stamp. Each copy names the snapshot id the
// attempt started from; a stale answer or a telemetry stamp from another snapshot starts the read again, once.
public sealed partial class NativeSession
{
    /// <summary>
    /// Matches neither ship id in use (0 and 1), so _copiedSecondaryShipId starts out naming no
    /// ship at all.
    /// </summary>
    private const uint NoShip = 0xFFFFFFFF;

    /// <summary>
    /// Always two slots long; only the first _shipInstanceInfoCount entries count, so test the
    /// count before trusting a slot.
    /// </summary>
    private readonly ShipInstanceInfo[] _shipInstanceInfos = new ShipInstanceInfo[2];
    private uint _shipInstanceInfoCount;
    private ShipRenderVertex[] _shipRenderVertices = [];
    private Vec2[] _positionValidationScratch = [];
    private uint[] _triangleIndices = [], _triangleScratch = [];
    private uint _triangleIndexCount;
    private ShipRenderVertex[] _secondaryShipRenderVertices = [];
    private Vec2[] _secondaryPositionValidationScratch = [];
    private uint[] _secondaryTriangleIndices = [];
    private Vec2[] _oceanSamples = [];
    private OceanDetailedSlice[] _oceanDetailedSlices = [], _oceanDetailedScratch = [];
    private OceanFxParticle[] _oceanFxParticles = [];
    private SparkleRenderSpec[] _sparkleRenderSpecs = [];
    private const int SparkleCapacity = 32768;
    private FishRenderSpec[] _fishRenderSpecs = [];
    private UnderwaterPlantRenderSpec[] _underwaterPlantRenderSpecs = [];
    private CloudRenderSpec[] _cloudRenderSpecs = [];
    private float[] _cloudShadowSamples = [], _cloudShadowScratch = [];
    private StarRenderSpec[] _starRenderSpecs = [], _starRenderScratch = [];
    private LightningRenderSpec[] _lightningRenderSpecs = [];
    private readonly LiftFieldRenderSpec[] _liftFieldRenderSpecs = new LiftFieldRenderSpec[4];
    private readonly TornadoRenderSpec[] _tornadoRenderSpecs = new TornadoRenderSpec[1];
    private uint _liftFieldRenderCount, _tornadoRenderCount;
    private NpcRenderQuad[] _npcRenderQuads = [];
    private NpcFlameRenderSpec[] _npcFlameRenderSpecs = [];
    private StructuralPointElement[] _orphanPointElements = [], _orphanPointScratch = [];
    private StructuralLineElement[] _ropeElements = [], _ropeScratch = [];
    private StructuralLineElement[] _springElements = [], _springScratch = [];
    private OceanFloorSlice[] _oceanFloorSlices = [], _oceanFloorScratch = [];
    private ulong _shipLightControlRegistryRevision;

    /// <summary>
    /// These revisions, hashes and counts outlive the attempt record, so a later read can tell
    /// which streams it already holds.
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
    private bool _deepSnapshotValidationEnabled;
    private SnapshotPerformanceCounters _snapshotPerformance;
    private EnvironmentState _snapshotEnvironmentState;

    public Telemetry Telemetry { get; private set; }
    public Telemetry SecondaryTelemetry { get; private set; }
    public StructuralStreamInfo StructuralStreamInfo { get; private set; }
    public VfxStreamInfo VfxStreamInfo { get; private set; }
    public UnderwaterPlantRenderState UnderwaterPlantRenderState { get; private set; }
    public SkyRenderState SkyRenderState { get; private set; }
    public WindRenderState WindRenderState { get; private set; }
    public StormRenderState StormRenderState { get; private set; }
    public TowState TowState { get; private set; }

    /// <summary>
    /// Running totals over the session's reads, returned as a copy. To measure a single read,
    /// subtract the value taken before it from the value after it.
    /// </summary>
    public SnapshotPerformanceCounters SnapshotPerformance => _snapshotPerformance;

    /// <summary>Runs every stream check on every read. Off in the game; the stand-in's tests turn it on.</summary>
    public bool DeepSnapshotValidationEnabled
    {
        get => _deepSnapshotValidationEnabled;
        set => _deepSnapshotValidationEnabled = value;
    }

    /// <summary>
    /// The count is tested first because slot 1 exists even when only one ship is listed and its
    /// record may then be out of date. While this is false, the secondary position view has a count
    /// of 0.
    /// </summary>
    public bool HasActiveSecondaryShip =>
        _shipInstanceInfoCount > 1 && _shipInstanceInfos[1].ShipId == 1 && _shipInstanceInfos[1].Status == ShipInstanceStatus.Active;

    /// <summary>Reads the current snapshot: live, or, while the published reader is on, by adopting the newest
    /// publication (nothing changes when none is new).</summary>
    public void ReadCoherentSnapshot()
    {
        // A live read may not run beside pending asynchronous work, while adopting a publication
        // may, so the check depends on which path follows.
        EnsureUsable(allowPendingWork: HasPublishedReader);
        if (HasPublishedReader)
        {
            TryAdoptPublishedSnapshot();
            return;
        }

        ReadCoherentSnapshotCore();
    }

    /// <summary>
    /// This hook and the ones below are partial void methods, so they hand results back only
    /// through ref parameters. A hook that has no body is dropped together with its calls, and the
    /// ref values then keep what the caller put in; callers must therefore set a usable value
    /// first.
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
    /// Reads one coherent snapshot, in at most two attempts (the library may publish a newer snapshot while an
    /// attempt copies; the attempt then starts again). An attempt runs these steps in order, each on the attempt's
    /// own record, so a stale read anywhere leaves the held streams as they were:
    /// 1. the descriptors: snapshot, ship registry, ship lights and structure (<see cref="ReadShipDescriptors"/>);
    /// 2. the stream arrays sized to the build (<see cref="SizeSnapshotArrays"/>);
    /// 3. the effect descriptors (<see cref="ReadEffectDescriptors"/>);
    /// 4. what changed since the held snapshot, so unchanged streams are not copied again (<see cref="PlanSnapshotCopies"/>);
    /// 5. the copies: ships, ocean, effects, world, structure;
    /// 6. counts announced against counts copied (<see cref="CheckCopiedCounts"/>);
    /// 7. every copy's result, then environment and telemetry (<see cref="ReadSnapshotTail"/>);
    /// 8. validation of what changed (all of it with deep validation) and the commit.
    /// </summary>
    internal void ReadCoherentSnapshotCore()
    {
        // Comes before anything can be overwritten, so older views are recognisable as old even
        // when the read later fails.
        RaisePositionViewGeneration();
        // These two describe the current read only, unlike the totals in _snapshotPerformance.
        LastAirBubbleTransferCount = 0;
        LastAirBubbleTransferBytes = 0;
        if (_publishedSnapshotLease.LeaseId == 0)
        {
            // Runs once, ahead of the loop, so a retry does not repeat it, and not at all while a
            // published snapshot is leased.
            RefreshPendingSettingsBeforeRead();
        }

        SnapshotPerformanceCounters perf = default;
        long attemptStart = Stopwatch.GetTimestamp();
        BuildInfo build = BuildInfo;
        // Allocated outside the loop because stack memory is released only when the method
        // returns; both attempts reuse the same 39 slots.
        Span<Result> results = stackalloc Result[ResultSlotCount];

        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (attempt > 0)
            {
                perf.RetryCount++;
                // The clock starts anew, so timings of the second attempt do not include the time
                // lost on the first.
                attemptStart = Stopwatch.GetTimestamp();
            }

            // Slots are cleared for each attempt because a skipped copy has no result to write. A
            // StaleSnapshot left over from the first attempt would otherwise make the second one
            // fail as well.
            results.Fill(Result.Ok);
            var read = new CoherentAttempt(results, build, attemptStart, perf);
            bool committed = TryReadCoherentAttempt(ref read);
            // Taken back before the outcome is looked at, so the bytes and ticks spent on a stale
            // attempt still reach the totals. An exception inside the attempt skips this and adds
            // nothing.
            perf = read.Perf;
            if (committed)
            {
                // Set rather than incremented: a read that succeeds on its second attempt counts
                // as one completed read and one retry.
                perf.CompletedReadCount = 1;
                AddPerformance(perf);
                return;
            }
        }

        // A read that gives up still adds its one retry, but no completed read.
        AddPerformance(perf);
        throw new InvalidOperationException("Could not acquire a coherent native snapshot after bounded retry");
    }

    /// <summary>One attempt; false when the library moved on to a newer snapshot meanwhile.</summary>
    private bool TryReadCoherentAttempt(ref CoherentAttempt a)
    {
        if (!ReadShipDescriptors(ref a))
        {
            return false;
        }

        // Must come before the copies, because CopyStream and CopyShipStream pass the array length
        // to the library as the capacity.
        SizeSnapshotArrays(ref a);
        if (!ReadEffectDescriptors(ref a))
        {
            return false;
        }

        // Needs both sets of descriptors, since it compares what they announce with what the
        // session already holds.
        PlanSnapshotCopies(ref a);
        CopyShipStreams(ref a);
        CopyOceanStreams(ref a);
        CopyEffectStreams(ref a);
        CopyWorldStreams(ref a);
        CopyStructuralStreams(ref a);
        // May run before the stale test because CountMatches looks only at copies that returned
        // Ok; a stale copy's count is ignored here and leads to a retry below.
        CheckCopiedCounts(ref a);
        // One stale slot spoils the whole attempt, so the test comes first and the tail is then
        // not read at all.
        if (a.Results.Contains(Result.StaleSnapshot) || !ReadSnapshotTail(ref a))
        {
            return false;
        }

        // Validation goes ahead of the commit, so an exception from it keeps the commit from
        // running.
        ValidateCoherentAttempt(ref a);
        CommitCoherentAttempt(ref a);
        // Measured after the commit, so the validation time includes the commit.
        a.Perf.ValidationTicks += Stopwatch.GetTimestamp() - a.ValidationStart;
        return true;
    }

    /// <summary>
    /// Compares the counts the snapshot announces with the limits SizeWorldArrays uses for the
    /// array lengths, so a count that passes fits its array. Streams that vary may be shorter than
    /// their limit; cloud shadows and stars have a fixed size and must match exactly.
    /// </summary>
    private static void CheckWorldCapacities(in SnapshotInfo info, in BuildInfo build)
    {
        // The same 128 is the array length in SizeWorldArrays, so change both together: 128 fish
        // pass, 129 throw.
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

        // Fewer samples are refused too, not just more, because this stream has one fixed length.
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

        // 128 and 16 are also the lengths SizeWorldArrays gives the two NPC arrays; they must stay
        // equal.
        if (info.NpcBodyQuadCount > 128 || info.NpcFlameCount > 16)
        {
            throw new InvalidOperationException("Native NPC render count exceeds the inherited ABI13 capacity: "
                + string.Format(Inv, "body={0}, flames={1}", info.NpcBodyQuadCount, info.NpcFlameCount));
        }
    }

    /// <summary>
    /// Lengths follow the build's limits, not the current counts, so the lengths asked for stay the
    /// same while fish, clouds or plants come and go.
    /// </summary>
    private void SizeWorldArrays(in BuildInfo build)
    {
        EnsureArray(ref _fishRenderSpecs, 128);
        EnsureArray(ref _underwaterPlantRenderSpecs, build.MaxUnderwaterPlantCount);
        EnsureArray(ref _cloudRenderSpecs, build.MaxCloudCount);
        EnsureArray(ref _cloudShadowSamples, build.CloudShadowSampleCount);
        // A scratch array gets the same length as the array it is paired with, so either one can
        // take a full copy.
        EnsureArray(ref _cloudShadowScratch, build.CloudShadowSampleCount);
        EnsureArray(ref _starRenderSpecs, build.LockedStarCount);
        EnsureArray(ref _starRenderScratch, build.LockedStarCount);
        EnsureArray(ref _lightningRenderSpecs, build.MaxLightningCount);
        EnsureArray(ref _npcRenderQuads, 128);
        EnsureArray(ref _npcFlameRenderSpecs, 16);
    }

    /// <summary>
    /// Decides whether a stream's native copy can be left out; false means the caller has to copy.
    /// A true answer also raises a counter, so asking twice for one stream would count it twice.
    /// With 40 records held, an announced 40 with the same hash is skipped, while 41, or 40 with
    /// another hash, is copied.
    /// </summary>
    private static bool SkipEffect(uint count, bool heldUsable, uint heldCount, ulong heldHash, ulong hash, ref SnapshotPerformanceCounters perf)
    {
        // Zero is settled before the hashes, since there is nothing to copy whatever was held
        // before.
        if (count == 0)
        {
            perf.SkippedZeroCopyCallCount++;
            return true;
        }

        // heldUsable lets the caller rule out held data even when its count and hash happen to
        // agree.
        if (heldUsable && heldCount == count && heldHash == hash)
        {
            perf.SkippedUnchangedCopyCallCount++;
            return true;
        }

        return false;
    }

    /// <summary>
    /// A successful copy must deliver exactly what the descriptor announced: 12 announced and 11
    /// copied throws. With any other result the copied count means nothing, so judging that result
    /// is left to the caller.
    /// </summary>
    private static void CountMatches(Result result, uint copied, uint announced, string message)
    {
        if (result == Result.Ok && copied != announced)
        {
            throw new InvalidOperationException(message);
        }
    }

    /// <summary>
    /// Runs one native copy that is not tied to a ship. The function pointer lets all streams with
    /// this signature share the pinning and byte counting, and T must be unmanaged because the
    /// library writes straight into the array's memory.
    /// </summary>
    private unsafe Result CopyStream<T>(delegate*<nint, ulong, T*, uint, uint*, Result> copy, ulong snapshotId, T[] destination, out uint copied,
        ref SnapshotPerformanceCounters perf)
        where T : unmanaged
    {
        // A local, so its address can be passed without pinning; it stays 0 if the library writes
        // no count.
        uint n = 0;
        Result result;
        // Pinning keeps the garbage collector from moving the array while the library writes to
        // it.
        fixed (T* output = destination)
        {
            // An empty array has no first element to point to, so the library gets null with
            // capacity 0. Capacity and returned count are in records, not bytes.
            result = copy(_handle, snapshotId, destination.Length == 0 ? null : output, (uint)destination.Length, &n);
        }

        copied = n;
        if (result == Result.Ok)
        {
            // Both factors are widened first, so a large stream cannot overflow 32 bits. 100
            // records of a 16-byte type add 1600.
            perf.CopiedBytes += (ulong)n * (ulong)sizeof(T);
        }

        return result;
    }

    /// <summary>
    /// Same as CopyStream for native functions that also take a ship id after the snapshot id. A
    /// change to pinning or counting in one belongs in the other too.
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
    /// Adds one read's counters to the session totals, field by field. A counter that is not listed
    /// here is lost when the read ends.
    /// </summary>
    private void AddPerformance(in SnapshotPerformanceCounters perf)
    {
        // The ref makes the additions land in the field itself; a plain local would be a copy and
        // the totals would stay unchanged.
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
    /// Indexed by the slot constants above, so a new slot needs its label at the same position:
    /// entry 0 belongs to SlotPositions, entry 15 to SlotZappers and entry 38 to SlotFloor.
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
