/*
 * Runs the validators of effect, plant, motion-history, attachment and scheduler records on data
 * built by hand, so no live session fixture is needed. Private builders return a record that fits
 * the shared stamp and build limits; a test then changes a field, usually through a with
 * expression, and compares the message of the exception. In most tables an empty message means
 * that the record must pass. Stream hashes are computed from the arrays under test wherever a
 * field error or a pass is expected after the hash check. Where a session object is needed, it is
 * created with id 11, the session id in the stamp.
 */
using Divuvo.Common;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>The checks of effect streams, plants, motion history, attachments and the scheduler on hand-made records.</summary>
public sealed class SnapshotEffectValidationTests
{
    /// <summary>
    /// FNV-1a returns its offset basis when it has hashed no bytes, so this is the hash that a
    /// stream with zero records must carry.
    /// </summary>
    private const ulong Basis = DivuvoFnv1a.OffsetBasis;

    /// <summary>
    /// Limits that the cases are measured against. The world span of 10000 matches the floor from
    /// -5000 to 5000 built below, and the explosion limit of 512 is what makes a count of 513 fail.
    /// </summary>
    private static readonly BuildInfo Build = new()
    {
        WorldSpanX = 10000f,
        WorldSpanY = 4000f,
        MaxUnderwaterPlantCount = 512,
        MaxOceanFxParticles = 32768,
        MaxDebrisRenderCount = 32768,
        MaxGenericTextureRenderCount = 33024,
        MaxShipFlameCount = 2000,
        MaxJetFlameCount = 1024,
        MaxZapperSegmentCount = 8192,
        MaxExplosionCount = 512,
    };

    /// <summary>
    /// Shared by the descriptors and the snapshots, because a validator refuses a descriptor with
    /// another stamp. Other values follow from it: the previous motion tick is 20 - 1 = 19, and the
    /// current topology revision is 2.
    /// </summary>
    private static readonly StateStamp Stamp = new() { SessionId = 11, CompletedTick = 20, SnapshotId = 30, TopologyRevision = 2 };

    /// <summary>
    /// Which flags are allowed depends on the texture group: flags 0 are refused for group 21 but
    /// pass for group 18, and flags 4 pass for group 9 while flags 2 are refused for group 4.
    /// </summary>
    [Theory]
    [InlineData(4u, 2u, "Native generic-texture VFX contains an invalid field at 0")]
    [InlineData(21u, 0u, "Native generic-texture VFX contains an invalid field at 0")]
    [InlineData(18u, 0u, "")]
    [InlineData(9u, 4u, "")]
    public void GenericTexturesCarryTheFlagsOfTheirGroup(uint group, uint flags, string message)
    {
        var generic = new[] { new GenericTextureRenderSpec { TextureGroup = group, Flags = flags, SourceMode = 1, TextureFrameIndex = 0 } };
        VfxStreamInfo info = EmptyVfx() with { GenericTextureCount = 1, GenericTextureHash = NativeSession.HashArray(generic, 1) };

        Assert.Equal(message, Record.Exception(() => ValidateVfx(info, generic))?.Message ?? "");
    }

    /// <summary>
    /// With no filtered particles the ordinals must count up without a gap, so 0, 2, 7 fails at
    /// index 1. A non-zero filter count allows gaps but no repeat, so 0, 2, 2 fails at index 2. The
    /// size of the gaps is not held against the filter count: 0, 2, 7 skips five ordinals and
    /// passes with 3 filtered.
    /// </summary>
    [Theory]
    [InlineData(3u, new uint[] { 0, 2, 7 }, "")]
    [InlineData(3u, new uint[] { 0, 2, 2 }, "Native generic-texture VFX contains an invalid field at 2")]
    [InlineData(0u, new uint[] { 0, 2, 7 }, "Native generic-texture VFX contains an invalid field at 1")]
    [InlineData(0u, new uint[] { 0, 1, 2 }, "")]
    public void GenericOrdinalsMayGapOnlyWhileTheWakeFilters(uint filtered, uint[] ordinals, string message)
    {
        GenericTextureRenderSpec[] generic = [.. ordinals.Select(o => new GenericTextureRenderSpec { SourceMode = 1, SourceOrdinal = o })];
        VfxStreamInfo info = EmptyVfx() with { GenericTextureCount = 3, GenericTextureHash = NativeSession.HashArray(generic, 3) };

        Assert.Equal(message, Record.Exception(() => ValidateVfx(info, generic, new EngineWakeInfo { FilteredCurrent = filtered }))?.Message ?? "");
    }

    /// <summary>
    /// A stream without records is still hashed. A zero hash in the descriptor is therefore a
    /// mismatch, and the copied value in the message is the offset basis.
    /// </summary>
    [Fact]
    public void EmptyStreamsPassWithTheOffsetBasisAndAWrongHashIsNamed()
    {
        ValidateVfx(EmptyVfx(), []);

        Assert.Equal("Native explosion VFX hash mismatch: descriptor=0x0000000000000000, copied=0xcbf29ce484222325",
            Assert.Throws<InvalidOperationException>(() => ValidateVfx(EmptyVfx() with { ExplosionHash = 0 }, [])).Message);
    }

    [Fact]
    public void TheDescriptorHoldsTheSharedParticlePool()
    {
        // Debris, generic textures and sparkles draw on one pool: 30000 + 2000 + 1000 = 33000,
        // which is more than 32768, although the debris and texture counts each fit their own
        // limit.
        VfxStreamInfo vfx = EmptyVfx() with { DebrisCount = 30000, GenericTextureCount = 2000, EphemeralGenericCount = 2000 };
        var snapshot = new SnapshotInfo { Stamp = Stamp, SparkleCount = 1000 };

        Assert.Equal("Native VFX streams exceed the shared source pool: 33000/32768",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateVfxStreamEnvelope(vfx, snapshot, Build)).Message);
        // The descriptor still overfills the pool here, yet the coherence message is expected, so
        // that check has to come before the pool sum.
        Assert.Equal("Native VFX descriptor is not coherent with the snapshot stamp",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateVfxStreamEnvelope(vfx with { Reserved = 1 }, snapshot, Build)).Message);
        Assert.Equal("Native VFX descriptor exceeds an advertised stream capacity",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateVfxStreamEnvelope(EmptyVfx() with { ExplosionCount = 513 }, snapshot, Build)).Message);
    }

    [Fact]
    public void WorldEffectsFollowTheirEnvelopeAndRecordRules()
    {
        var snapshot = new SnapshotInfo { Stamp = Stamp };
        var world = new WorldVfxStreamInfo { StructSize = 64, SchemaVersion = 1, Stamp = Stamp, VoidBombInrushHash = Basis, VoidFlashHash = Basis };
        NativeSession.ValidateWorldVfxStreamEnvelope(world, snapshot);
        Assert.Equal("Native world-VFX descriptor is outside its coherent API38 envelope",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateWorldVfxStreamEnvelope(world with { VoidBombInrushCount = 129 }, snapshot)).Message);
        // The flash count is zero, so its hash must be the offset basis and 0 is refused already
        // at the envelope.
        Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateWorldVfxStreamEnvelope(world with { VoidFlashHash = 0 }, snapshot));

        // The radius lies just above 57 and the descriptor keeps the hash of an empty stream. The
        // expected message names the field, so records are checked before the hash is compared.
        var inrush = new[] { new VoidBombInrushRenderSpec { Progress = 0.5f, Radius = 57.001f } };
        Assert.Equal("Native void-bomb inrush contains an invalid field at 0",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateWorldVfxStreams(world with { VoidBombInrushCount = 1 }, inrush, [])).Message);
        // Exactly 57 is accepted. The hash has to be taken after this assignment, since it covers
        // the changed radius.
        inrush[0].Radius = 57f;
        NativeSession.ValidateWorldVfxStreams(world with { VoidBombInrushCount = 1, VoidBombInrushHash = NativeSession.HashArray(inrush, 1) }, inrush, []);

        // The second record differs from the accepted first one just by its lower ship id, so the
        // flashes must not go back in ship order.
        VoidFlashRenderSpec[] flashes = [new() { ShipId = 1 }, new() { ShipId = 0 }];
        Assert.Equal("Native void-flash contains an invalid field at 1",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateWorldVfxStreams(world with { VoidFlashCount = 2 }, [], flashes)).Message);
    }

    /// <summary>
    /// The first two rows carry the same counts, 5 source particles split into 4 visible and 1
    /// filtered. They pass in low-budget mode and fail in source mode, where nothing may be
    /// filtered. In off mode a single drawn particle is refused. The last row puts a particle on a
    /// secondary ship while the snapshot of the test has one ship.
    /// </summary>
    public static TheoryData<string, EngineWakeInfo, string> WakeCases => new()
    {
        { "source mode filtered", Wake(EngineWakeMode.Source, active: 5, source: 5, visible: 4, filtered: 1), "Native source WakeChurn descriptor is outside its coherent API44 envelope" },
        { "low budget filtered", Wake(EngineWakeMode.LowBudget, active: 5, source: 5, visible: 4, filtered: 1), "" },
        { "off but drawn", Wake(EngineWakeMode.Off, active: 1, source: 1, visible: 1, filtered: 0), "Native source WakeChurn descriptor is outside its coherent API44 envelope" },
        { "secondary with one ship", Wake(EngineWakeMode.Source, active: 0, source: 0, visible: 0, filtered: 0) with { SecondaryActive = 1, SecondarySourceRender = 1, SecondaryVisibleRender = 1, CreatedTotal = 1, CandidateTotal = 1 }, "Native source WakeChurn descriptor is outside its coherent API44 envelope" },
    };

    /// <summary>
    /// The snapshot holds one ship and the same stamp as the wake, so a refusal comes from the mode
    /// and the counts of the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(WakeCases))]
    public void EngineWakeEnvelope(string name, EngineWakeInfo wake, string message)
    {
        var session = new NativeSession(11);
        var snapshot = new SnapshotInfo { Stamp = Stamp, ShipCount = 1 };

        Exception? error = Record.Exception(() => session.ValidateEngineWakeEnvelope(wake, snapshot));

        Assert.True((error?.Message ?? "") == message, name + ": " + error?.Message);
    }

    /// <summary>
    /// The hash is taken from the highlight under test, so a refusal comes from its fields. A
    /// powered part passes with radius 5 at progress 0.5, while a circle is refused with radius 5
    /// at progress 1 and with radius 4 at progress 0.5.
    /// </summary>
    [Theory]
    [InlineData(HighlightSourceMode.Circle, 5f, 1f, "Native source highlight contains an invalid field at 0")]
    [InlineData(HighlightSourceMode.Circle, 4f, 0.5f, "Native source highlight contains an invalid field at 0")]
    [InlineData(HighlightSourceMode.PoweredPart, 5f, 0.5f, "")]
    public void HighlightsHaveTheRadiusOfTheirMode(HighlightSourceMode mode, float radius, float progress, string message)
    {
        var highlights = new[] { new HighlightRenderSpec { SourceMode = mode, QuadRadius = radius, Progress = progress } };
        var info = new HighlightStreamInfo { HighlightCount = 1, HighlightHash = NativeSession.HashArray(highlights, 1) };

        Assert.Equal(message, Record.Exception(() => NativeSession.ValidateHighlightStream(info, highlights))?.Message ?? "");
    }

    /// <summary>
    /// A history either holds the sample of the tick directly before the snapshot or declares none
    /// and leaves the previous-sample fields empty.
    /// </summary>
    [Fact]
    public void MotionHistoryMustBeOneTickBackOrEmpty()
    {
        var session = new NativeSession(11);
        var snapshot = new SnapshotInfo { Stamp = Stamp, ShipCount = 1, PositionCount = 4, ShipRegistryRevision = 1 };
        var info = new MotionHistoryInfo
        {
            StructSize = 184,
            SchemaVersion = 1,
            Stamp = Stamp,
            CurrentShipRegistryRevision = 1,
            CurrentShipCount = 1,
            HasPrevious = 1,
            PreviousCompletedTick = Stamp.CompletedTick - 1,
            PreviousShipCount = 1,
            PreviousHighlightHash = Basis,
        };
        // The current count and topology revision repeat those of the snapshot. The previous hash
        // can be any number such as 5, because the envelope check is given no positions to compute
        // it from.
        info.PrimaryShip.CurrentPositionCount = 4;
        info.PrimaryShip.CurrentTopologyRevision = Stamp.TopologyRevision;
        info.PrimaryShip.PreviousPositionCount = 4;
        info.PrimaryShip.PreviousPositionHash = 5;
        // The secondary ship has no previous positions, so its hash is that of an empty stream.
        info.SecondaryShip.PreviousPositionHash = Basis;
        session.ValidateMotionHistoryEnvelope(info, snapshot);

        // The snapshot is at tick 20, so the previous sample must be from 19; this one claims 18.
        MotionHistoryInfo twoBack = info with { PreviousCompletedTick = Stamp.CompletedTick - 2 };
        Assert.Equal("Native previous motion-history sample is outside its bounded envelope",
            Assert.Throws<InvalidOperationException>(() => session.ValidateMotionHistoryEnvelope(twoBack, snapshot)).Message);

        // HasPrevious stays zero and the previous count and hash of the primary ship are cleared.
        // The three previous highlights are then the leftover data that the validator has to
        // report.
        var empty = new MotionHistoryInfo
        {
            StructSize = 184,
            SchemaVersion = 1,
            Stamp = Stamp,
            CurrentShipRegistryRevision = 1,
            CurrentShipCount = 1,
            PrimaryShip = info.PrimaryShip with { PreviousPositionCount = 0, PreviousPositionHash = 0 },
            PreviousHighlightCount = 3,
        };
        Assert.Equal("Native empty motion history contains previous-sample data",
            Assert.Throws<InvalidOperationException>(() => session.ValidateMotionHistoryEnvelope(empty, snapshot)).Message);
    }

    [Fact]
    public void PlantsNeedAllSpeciesInOrderOnTheSilt()
    {
        // The plants stand 0.12 below a flat silt line at -100, that is at -100.12. The wind has
        // to fit the values in PlantState: speed -8 gives the heading -1 and the 8 in its formula,
        // and the undertow speeds 1 and 2 return as its current velocities. A change on one side
        // needs the same change on the other.
        OceanFloorSlice[] floor = FlatFloor(-100f);
        UnderwaterPlantRenderSpec[] plants = Plants(-100f - 0.12f);
        UnderwaterPlantRenderState state = PlantState(0f);
        var wind = new WindRenderState { SteadySpeed = -8f, UndertowSpaceSpeed = 1f, UndertowTimeSpeed = 2f };
        var session = new NativeSession(11);

        session.ValidateUnderwaterPlants(plants, 512, state, Build, 0, floor, wind, 1f);
        Assert.Equal("Native underwater-plant count violates the inherited ABI13 profile",
            Assert.Throws<InvalidOperationException>(() => session.ValidateUnderwaterPlants(plants, 511, state, Build, 0, floor, wind, 1f)).Message);

        // Taking the index modulo 6 turns species 6 into 0. Bits 0 to 5 give the mask 0x3f, while
        // all seven species give 0x7f.
        UnderwaterPlantRenderSpec[] noSix = [.. plants.Select(p => p with { SpeciesIndex = p.SpeciesIndex % 6 })];
        Assert.Equal("Native underwater-plant stream has incomplete source species mask 0x3f; expected 0x7f",
            Assert.Throws<InvalidOperationException>(() => session.ValidateUnderwaterPlants(noSix, 512, state, Build, 0, floor, wind, 1f)).Message);

        // Plants are ordered by centre. Plant 9 stands at -3865 and plant 10 is moved from -3850
        // to -3866. The spread makes a new array, so the valid plants remain for the next check.
        UnderwaterPlantRenderSpec[] descending = [.. plants];
        descending[10].CenterX = descending[9].CenterX - 1f;
        Assert.StartsWith("Native underwater-plant stream contains an invalid source field at 10: ",
            Assert.Throws<InvalidOperationException>(() => session.ValidateUnderwaterPlants(descending, 512, state, Build, 0, floor, wind, 1f)).Message);

        // The clock must agree with the completed tick. At tick 0 it has to be 0, so 1/64 is
        // refused.
        Assert.StartsWith("Native underwater-plant global render state is invalid: completed_tick=0 ",
            Assert.Throws<InvalidOperationException>(() => session.ValidateUnderwaterPlants(plants, 512, PlantState(1 / 64f), Build, 0, floor, wind, 1f)).Message);
    }

    /// <summary>
    /// An array is a reference, so a mutation can change its elements without a ref parameter.
    /// </summary>
    public delegate void AttachmentMutation(AttachmentState[] states);

    /// <summary>
    /// Index 0 is a pin and index 1 a gadget. A pin has the gadget type 0xFFFFFFFF, so giving it a
    /// bomb type is a contradiction, and so is the spring flag while the spring index is still
    /// 0xFFFFFFFF. The detonatable flag depends on the bomb: a trigger bomb may have it and a
    /// contact bomb may not.
    /// </summary>
    public static TheoryData<string, AttachmentMutation, string> AttachmentCases => new()
    {
        { "duplicate slot", s => s[1].Handle.Slot = s[0].Handle.Slot, "Invalid source attachment identity or physical state." },
        { "contact bomb detonatable", s => { s[1].GadgetType = AttachmentGadgetType.ContactBomb; s[1].Flags |= AttachmentFlags.ExternallyDetonatable; }, "Invalid source attachment identity or physical state." },
        { "trigger bomb detonatable", s => { s[1].GadgetType = AttachmentGadgetType.TriggerBomb; s[1].Flags |= AttachmentFlags.ExternallyDetonatable; }, "" },
        { "heavy pin", s => s[0].AddedMass = 0.5f, "Invalid source attachment identity or physical state." },
        { "pin with a bomb type", s => s[0].GadgetType = AttachmentGadgetType.VoidBomb, "Invalid source attachment identity or physical state." },
        { "spring flag without spring", s => s[0].Flags |= AttachmentFlags.TrackedSpring, "Invalid source attachment identity or physical state." },
    };

    [Theory]
    [MemberData(nameof(AttachmentCases))]
    public void AttachmentListChecks(string name, AttachmentMutation mutate, string message)
    {
        var session = new NativeSession(11);
        AttachmentState[] states = Attachments();
        mutate(states);
        var info = new AttachmentInfo { StructSize = 48, SchemaVersion = 2, Stamp = Stamp, Count = 2, Capacity = 258 };

        Exception? error = Record.Exception(() => session.ValidateAttachmentSnapshot(info, states, 2, Stamp));

        Assert.True((error?.Message ?? "") == message, name + ": " + error?.Message);
        // Uses a fresh list because the mutated one may be refused for another reason. The
        // descriptor says 3 while the caller passes 2, and this must be reported as a changed
        // count.
        Assert.Equal("Attachment snapshot count changed.",
            Assert.Throws<InvalidOperationException>(() => session.ValidateAttachmentSnapshot(info with { Count = 3 }, Attachments(), 2, Stamp)).Message);
    }

    /// <summary>
    /// The first state is coherent: it has the scale capability, is editable, and its scale of 1
    /// lies between 0.25 and 2. Changing just the status to unsupported contradicts the capability.
    /// A stamp with snapshot 31 instead of 30 gets its own message.
    /// </summary>
    [Fact]
    public void AConfigurationClaimingAScaleItDoesNotSupportIsRefused()
    {
        var handle = new AttachmentHandle { SessionId = 11, Slot = 2, Generation = 1 };
        var state = new AttachmentConfigurationState
        {
            StructSize = 80,
            SchemaVersion = 1,
            Stamp = Stamp,
            Handle = handle,
            Capabilities = AttachmentConfigurationCapabilities.BlastForceScale,
            State = AttachmentConfigurationStatus.Editable,
            BlastForceScale = 1f,
            MinimumBlastForceScale = 0.25f,
            MaximumBlastForceScale = 2f,
            DefaultBlastForceScale = 1f,
        };
        NativeSession.ValidateAttachmentConfiguration(state, handle, Stamp);

        Assert.Equal("Invalid source attachment configuration.", Assert.Throws<InvalidOperationException>(() =>
            NativeSession.ValidateAttachmentConfiguration(state with { State = AttachmentConfigurationStatus.Unsupported }, handle, Stamp)).Message);
        Assert.Equal("Attachment configuration has another publication stamp.", Assert.Throws<InvalidOperationException>(() =>
            NativeSession.ValidateAttachmentConfiguration(state, handle, Stamp with { SnapshotId = 31 })).Message);
    }

    /// <summary>
    /// By ref for the same reason as a struct edit anywhere: without it the change would stay in
    /// the copy of the delegate.
    /// </summary>
    public delegate void FishDebrisMutation(ref FishDebrisResponseInfo info);

    /// <summary>
    /// The flag tells whether the record must pass. The base record already sits at the limits of 4
    /// fragments and 128 fish, so 5 and 129 are the first values refused. The older snapshot has id
    /// 29 against 30 in the stamp.
    /// </summary>
    public static TheoryData<string, FishDebrisMutation, bool> FishDebrisCases => new()
    {
        { "valid", (ref FishDebrisResponseInfo i) => { }, true },
        { "enabled 2", (ref FishDebrisResponseInfo i) => i.Enabled = 2, false },
        { "five fragments", (ref FishDebrisResponseInfo i) => i.TrackedFragmentCount = 5, false },
        { "129 fish", (ref FishDebrisResponseInfo i) => i.LastInterestedFishCount = 129, false },
        { "older snapshot", (ref FishDebrisResponseInfo i) => i.Stamp.SnapshotId--, false },
        { "reserved", (ref FishDebrisResponseInfo i) => i.Reserved = 1, false },
    };

    [Theory]
    [MemberData(nameof(FishDebrisCases))]
    public void FishDebrisResponseMustBeStampedToTheSnapshot(string name, FishDebrisMutation mutate, bool valid)
    {
        var info = new FishDebrisResponseInfo { StructSize = 64, SchemaVersion = 1, Stamp = Stamp, Enabled = 1, TrackedFragmentCount = 4, LastInterestedFishCount = 128 };
        mutate(ref info);

        Exception? error = Record.Exception(() => NativeSession.ValidateFishDebrisResponseInfo(info, Stamp));

        // A valid row must raise nothing; the others must give this exact message, so an exception
        // from another cause also fails the test.
        Assert.True(valid ? error is null : error?.Message == "Native fish-debris response state is incoherent", name);
    }

    /// <summary>
    /// Two independent contradictions: two active groups without an active lamp, and adaptive mode
    /// where the caller demands legacy. The second row has matching lamp and group counts, so the
    /// mode is what is refused.
    /// </summary>
    [Theory]
    [InlineData(0u, 2u, SchedulerMode.Legacy, false)]
    [InlineData(1u, 1u, SchedulerMode.Adaptive, true)]
    public void SchedulerTelemetryDrift(uint activeLamps, uint activeGroups, SchedulerMode mode, bool requireLegacy)
    {
        var info = new SchedulerInfo
        {
            StructSize = 384,
            SchemaVersion = 2,
            Mode = mode,
            MaximumParallelism = 4,
            SimLanes = 1,
            LightParallelism = 1,
            LampCount = 2,
            ActiveLampCount = activeLamps,
            ActivePaddedGroupCount = activeGroups,
        };

        // The affinity and flags texts are those of fields left at their defaults above. The
        // message goes on after this prefix, so the rest is not compared.
        Assert.StartsWith("Native API44 scheduler fallback/telemetry contract drifted: mode=" + mode + ", affinity=OsManaged, flags=None, sim=1, ",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateSchedulerInfo(info, requireLegacy)).Message);
    }

    /// <summary>
    /// Passes empty arrays for the other streams, which fits the zero counts of EmptyVfx. Without a
    /// wake argument the filter count is zero, so generic ordinals have to be gapless.
    /// </summary>
    private static void ValidateVfx(in VfxStreamInfo info, GenericTextureRenderSpec[] generic, EngineWakeInfo wake = default) =>
        NativeSession.ValidateVfxStreams(info, new SnapshotInfo { Stamp = Stamp }, wake, [], generic, [], [], [], []);

    /// <summary>
    /// A descriptor that passes as it stands: the counts are zero and each stream hash is the
    /// offset basis. A caller that adds records has to set the count and the hash together.
    /// </summary>
    private static VfxStreamInfo EmptyVfx() => new()
    {
        StructSize = 120,
        SchemaVersion = 1,
        Stamp = Stamp,
        DebrisHash = Basis,
        GenericTextureHash = Basis,
        ShipFlameHash = Basis,
        JetFlameHash = Basis,
        ZapperHash = Basis,
        ExplosionHash = Basis,
    };

    /// <summary>
    /// Totals of 10 cover the at most 5 active particles in the cases. The rows keep visible plus
    /// filtered equal to source, for example 4 + 1 = 5, so that the mode rules decide.
    /// </summary>
    private static EngineWakeInfo Wake(EngineWakeMode mode, uint active, uint source, uint visible, uint filtered) => new()
    {
        StructSize = 120,
        SchemaVersion = 1,
        Stamp = Stamp,
        Mode = mode,
        LowBudgetParticlesPerSecond = 12,
        LowBudgetMaxLivePerShip = 32,
        PrimaryActive = active,
        PrimarySourceRender = source,
        PrimaryVisibleRender = visible,
        FilteredCurrent = filtered,
        CandidateTotal = 10,
        CreatedTotal = 10,
        VisibleHash = Basis,
    };

    /// <summary>
    /// Cuts the span of 10000 into 2048 slices of 4.8828125, from -5000 to 5000. The right edge of
    /// a slice uses the same formula as the left edge of the next, so neighbours meet without a
    /// gap. Bedrock lies 1 below the silt.
    /// </summary>
    private static OceanFloorSlice[] FlatFloor(float silt)
    {
        var floor = new OceanFloorSlice[2048];
        float width = 10000f / 2048;
        for (int i = 0; i < floor.Length; i++)
        {
            floor[i] = new OceanFloorSlice { X1 = -5000f + i * width, X2 = -5000f + (i + 1) * width, SiltY1 = silt, SiltY2 = silt, BedrockY1 = silt - 1, BedrockY2 = silt - 1 };
        }

        return floor;
    }

    /// <summary>
    /// Index modulo 7 brings in the seven species in turn. The centres rise by 15 from -4000 to
    /// -4000 + 511 * 15 = 3665, which keeps them in ascending order and inside the world.
    /// </summary>
    private static UnderwaterPlantRenderSpec[] Plants(float bottom)
    {
        var plants = new UnderwaterPlantRenderSpec[512];
        for (int i = 0; i < plants.Length; i++)
        {
            plants[i] = new UnderwaterPlantRenderSpec { SpeciesIndex = (uint)(i % 7), CenterX = -4000f + i * 15f, BottomY = bottom, Scale = 1f, VariantSeed = 0.5f };
        }

        return plants;
    }

    /// <summary>
    /// Derives the angle from the wind speed 8 of the plant test: w = 8 / 22, so w / (w + 1) is
    /// about 0.267, times 0.54 is 0.144, and adding 0.16 gives about 0.304. The clock is a
    /// parameter so that a test can make it disagree with the tick.
    /// </summary>
    private static UnderwaterPlantRenderState PlantState(float clock)
    {
        float w = 8f / 22f;
        return new UnderwaterPlantRenderState
        {
            StructSize = 32,
            WorldClock = clock,
            RotationAngle = w * 0.53999996f / (w + 1f) + 0.16f,
            CurrentSpaceVelocity = 1f,
            CurrentTimeVelocity = 2f,
            WindHeading = -1f,
        };
    }

    /// <summary>
    /// Returns a pin in slot 0, a fuse bomb in slot 1 and a default entry. The third lies beyond
    /// the count of 2 that the test passes, so the array is longer than the list it holds. The
    /// spring index 0xFFFFFFFF goes with the absent TrackedSpring flag.
    /// </summary>
    private static AttachmentState[] Attachments()
    {
        AttachmentState Make(uint slot, AttachmentKind kind, AttachmentGadgetType gadget) => new()
        {
            StructSize = 112,
            SchemaVersion = 2,
            Stamp = Stamp,
            Handle = new AttachmentHandle { SessionId = 11, Slot = slot, Generation = 1 },
            Kind = kind,
            GadgetType = gadget,
            TrackedSpringIndex = 0xFFFFFFFF,
            Flags = AttachmentFlags.PointActive,
        };

        return [Make(0, AttachmentKind.Pin, (AttachmentGadgetType)0xFFFFFFFF), Make(1, AttachmentKind.Gadget, AttachmentGadgetType.FuseBomb), default];
    }
}
