/*
 * Feeds hand-built native records to the validators of NativeSession and compares the resulting
 * exception, or its absence, with an expected text. The private helpers at the end build records
 * that agree with the shared Build limits, and a test then changes a field, a count, a tick or a
 * hash so that one rule decides the outcome. Since the messages are compared word for word or by
 * prefix, they also show which check fires first when several could. Streams that carry a hash
 * need it recomputed with HashArray after a change if a check behind the hash is to be reached.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>The deep checks of the world, ocean and sky streams on hand-made records.</summary>
public sealed class SnapshotWorldValidationTests
{
    /// <summary>
    /// These limits must stay in step with the helpers: Floor spreads its slices over a span of
    /// 10000, and Snapshot and Body rely on NPC ids 0 to 15 being the roster. Half of WorldSpanX,
    /// 5000, is also the edge that the foreground lightning at 6000 and the silt sample at -6000
    /// lie beyond.
    /// </summary>
    private static readonly BuildInfo Build = new()
    {
        WorldSpanX = 10000f,
        WorldSpanY = 4000f,
        SurfacePointCount = 8192,
        MaxUnderwaterPlantCount = 512,
        MaxCloudCount = 52,
        MaxLightningCount = 64,
        LockedStarCount = 1536,
        MaxNpcCount = 16,
        NpcAtlasFrameCount = 424,
    };

    [Fact]
    public void FishOutsideTheirRulesAreRefusedAtTheirIndex()
    {
        // The array length is the capacity, so a count of 3 below exceeds it.
        var fish = new FishRenderSpec[2];
        for (int i = 0; i < 2; i++)
        {
            fish[i] = new FishRenderSpec { FishId = 1, ContinuityGeneration = 1, FishWidth = 1, FishHeight = 1, TailPivotX = 0.5f };
        }

        NativeSession.ValidateFish(fish, 2, Build);
        // Only the second fish is spoilt, which is why the expected message ends in index 1 and
        // not 0.
        fish[1].TailStroke = 1.5f;
        Assert.Equal("Native fish stream contains an invalid source render field at 1",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateFish(fish, 2, Build)).Message);
        // The second fish is still invalid here, yet the capacity message is expected, so the
        // count has to be tested before any record is read.
        Assert.Equal("Native fish count exceeds managed capacity",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateFish(fish, 3, Build)).Message);
    }

    /// <summary>
    /// The columns are name, count passed, index of the cloud to renumber and expected message;
    /// uint.MaxValue means that no cloud is renumbered. The mask has one bit per locked ID: all of
    /// 0 to 23 would give 0xffffff, and without bit 23 it is 0x7fffff.
    /// </summary>
    public static TheoryData<string, uint, uint, string> CloudCases => new()
    {
        { "complete", 24, uint.MaxValue, "" },
        { "missing 23", 24, 23, "Native cloud stream omitted a locked normal ID: mask=0x7fffff" },
        { "too few", 23, uint.MaxValue, "Native cloud count violates the ABI13 normal-plus-storm envelope" },
    };

    [Theory]
    [MemberData(nameof(CloudCases))]
    public void CloudsNeedEveryLockedId(string name, uint count, uint replaced, string message)
    {
        CloudRenderSpec[] clouds = Clouds(count);
        if (replaced != uint.MaxValue)
        {
            // ID 24 lies just past the locked IDs 0 to 23, so the count stays at 24 while ID 23
            // goes missing. The atlas frame moves along with the ID, to 24 % 13 = 11, because a
            // frame that did not match could be refused before the mask is looked at.
            clouds[replaced].CloudId = 24;
            clouds[replaced].AtlasFrameIndex = 24 % 13;
        }

        // In the "too few" case the array still has 24 entries and only the count says 23, so the
        // refusal comes from the count and not from a short array.
        Exception? error = Record.Exception(() => NativeSession.ValidateClouds(clouds, count, Build, new StormRenderState { CloudDarkening = 1f }));

        // Record.Exception returns null when nothing is thrown, and that null is turned into the
        // empty text that marks an accepted case in the tables.
        Assert.True((error?.Message ?? "") == message, name + ": " + error?.Message);
    }

    [Fact]
    public void ACloudNearerThanItsPredecessorIsRefused()
    {
        CloudRenderSpec[] clouds = Clouds(24);
        // Clouds lowers the distance by 1/64 per entry, so entry 4 has 0.9375 and entry 5 had
        // 0.921875. Raising entry 5 to about 0.9475 breaks the falling order at exactly that
        // index.
        clouds[5].CloudDistance = clouds[4].CloudDistance + 0.01f;

        Assert.Equal("Native cloud stream contains an invalid source field at 5",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateClouds(clouds, 24, Build, new StormRenderState { CloudDarkening = 1f })).Message);
    }

    /// <summary>
    /// Type 1 is held to a limit between 0.77 and 0.78 in NDC, while type 2 is held to world
    /// coordinates, where 6000 lies past the half span of 5000. Type 3 is neither.
    /// </summary>
    public static TheoryData<string, uint, float, float, string> LightningCases => new()
    {
        { "background edge", 1, 0.77f, 0f, "" },
        { "background beyond", 1, 0.78f, 0f, "Native background-lightning NDC position drifted" },
        { "foreground outside", 2, 6000f, 0f, "Native foreground-lightning world target drifted" },
        { "unknown type", 3, 0f, 0f, "Native lightning stream contains an unknown source type" },
    };

    [Theory]
    [MemberData(nameof(LightningCases))]
    public void LightningByType(string name, uint type, float x, float y, string message)
    {
        var lightning = new[] { new LightningRenderSpec { Type = type, PositionX = x, PositionY = y, Progress = 0.5f } };
        StormRenderState storm = Storm(active: false);
        // The two counts must add up to the single record. Type 3 is counted as foreground for
        // that reason, so that the totals still fit and the unknown type itself is what gets
        // reported.
        storm.BackgroundLightningCount = type == 1 ? 1u : 0u;
        storm.ForegroundLightningCount = type == 1 ? 0u : 1u;
        storm.LightningEventCount = 1;

        Exception? error = Record.Exception(() => NativeSession.ValidateStormAndLightning(storm, lightning, 1, Snapshot(0), Build));

        Assert.True((error?.Message ?? "") == message, name + ": " + error?.Message);
    }

    [Theory]
    [InlineData(1u, 1u, 1UL, 0UL)] // active and ready
    [InlineData(1u, 0u, 1UL, 1UL)] // active with the storm already ended
    public void AStormThatContradictsItselfIsRefused(uint active, uint ready, ulong begins, ulong ends)
    {
        // Storm gives an active storm one begin and no end; the lines below then overwrite
        // readiness and both counters. In the second case begins and ends are both 1, which leaves
        // no storm open although IsActive is 1.
        StormRenderState storm = Storm(active: active == 1);
        storm.IsReady = ready;
        storm.StormBeginEventCount = begins;
        storm.StormEndEventCount = ends;
        SnapshotInfo snapshot = Snapshot(0);
        // Snapshot leaves StormActive at zero, so it is set to match the storm. Otherwise the two
        // records would disagree and the test would no longer show that the storm record
        // contradicts itself.
        snapshot.StormActive = active;

        Assert.Equal("Native storm/lightning state violates the ABI13 source envelope",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateStormAndLightning(storm, [], 0, snapshot, Build)).Message);
    }

    /// <summary>
    /// The same wind, 1 away from the steady -8, is refused at tick 2 and accepted at tick 4, so
    /// the strict comparison covers only the first ticks after AppliedTick 0. The exact tick where
    /// it ends is not pinned here.
    /// </summary>
    [Theory]
    [InlineData(2UL, -8f, "Native CALM startup wind drifted before the first source storm: actual=-7, expected=-8, tick=2")]
    [InlineData(4UL, -8f, "")]
    public void CalmStartupWindMustBeTheSteadyWind(ulong tick, float steady, string message)
    {
        var environment = new EnvironmentState { ActivePreset = 1, Revision = 1, AppliedTick = 0, SteadyWind = steady };
        WindRenderState wind = Wind(steady, 0f);
        // Wind sets CurrentX to the steady speed, which would pass at either tick; this is the one
        // field that drifts.
        wind.CurrentX = -7f;

        Exception? error = Record.Exception(() => NativeSession.ValidateWind(wind, Storm(active: false), environment, tick));

        Assert.Equal(message, error?.Message ?? "");
    }

    [Fact]
    public void WindArithmeticFollowsTheStormWind()
    {
        var environment = new EnvironmentState { ActivePreset = 4, Revision = 3, SteadyWind = -12f };
        // With steady -12 and storm 10 the storm part takes the sign of the steady wind: calm -10,
        // gale -22, peak -22 * 2.5 = -55, near peak -22 + (-33 * 0.125) = -26.125.
        StormRenderState storm = Storm(active: true);
        storm.WindSpeed = 10f;
        NativeSession.ValidateWind(Wind(-12f, 10f), storm, environment, 100);

        WindRenderState wrong = Wind(-12f, 10f);
        // The peak becomes -54.99, so a deviation of 0.01 is already too much. The message is
        // compared by its prefix only, whose zero and base pairs still agree because those fields
        // were not touched.
        wrong.PeakSpeed += 0.01f;
        Assert.StartsWith("Native wind state violates the source profile at tick 100: zero=-10/-10 base=-12/-12 ",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateWind(wrong, storm, environment, 100)).Message);
    }

    /// <summary>
    /// Corners left out stay at zero, which makes a body 0.5 wide and 1.75 high standing on height
    /// 0.
    /// </summary>
    private static NpcRenderQuad Body(uint id, uint ship = 0) =>
        new() { NpcId = id, ShipId = ship, TopLeftY = 1.75f, TopRightX = 0.5f, TopRightY = 1.75f, BottomRightX = 0.5f, Alpha = 1f };

    /// <summary>
    /// The columns are name, quads, current NPC, its status, flame count and expected message.
    /// 0xFFFFFFFF stands for no current NPC and must go with status 0, while a real ID must not.
    /// IDs have to rise strictly, so the repeated 4 fails at index 1, and ship IDs 0 and 1 pass
    /// where 2 does not.
    /// </summary>
    public static TheoryData<string, NpcRenderQuad[], uint, uint, uint, string> NpcStreamCases => new()
    {
        { "nobody placed", [], 0xFFFFFFFF, 0, 0, "" },
        { "two standing", [Body(0), Body(3, ship: 1)], 3, (uint)NpcStatus.Constrained, 0, "" },
        { "removal fading", [Body(2)], 2, (uint)NpcStatus.Departing, 0, "" },
        { "a current NPC without status", [Body(2)], 2, (uint)NpcStatus.Empty, 0, "Native NPC status is invalid: id=2 status=0" },
        { "a status without an NPC", [], 0xFFFFFFFF, (uint)NpcStatus.Free, 0, "Native NPC status is invalid: id=4294967295 status=2" },
        { "an id past the roster", [Body(16)], 0, (uint)NpcStatus.Free, 0, "Native NPC stream is invalid at 0" },
        { "ids out of order", [Body(4), Body(4)], 4, (uint)NpcStatus.Free, 0, "Native NPC stream is invalid at 1" },
        { "a third ship", [Body(1, ship: 2)], 1, (uint)NpcStatus.Free, 0, "Native NPC stream is invalid at 0" },
        { "a corner not finite", [Body(1) with { TopLeftX = float.NaN }], 1, (uint)NpcStatus.Free, 0, "Native NPC stream is invalid at 0" },
        { "flames", [], 0xFFFFFFFF, 0, 1, "Native NPC stream exceeds the roster: quads=0, flames=1" },
    };

    [Theory]
    [MemberData(nameof(NpcStreamCases))]
    public void NpcStreamsHoldOneBodyPerPlacedNpc(string name, NpcRenderQuad[] quads, uint current, uint status, uint flames, string message)
    {
        SnapshotInfo snapshot = Snapshot(0);
        snapshot.NpcId = current;
        snapshot.NpcStatus = status;
        // The flame array has room for one entry, so the "flames" case is not refused for want of
        // space but because one flame is reported with an empty quad stream.
        Exception? error = Record.Exception(() => NativeSession.ValidateNpcs(quads, (uint)quads.Length, new NpcFlameRenderSpec[1], flames, snapshot, Build));
        Assert.True(message == (error?.Message ?? ""), name + ": " + error?.Message);
    }

    [Fact]
    public void InteractiveBodiesAreNumberedAndBounded()
    {
        var fields = new LiftFieldRenderSpec[4];
        // Ordinals must equal the index. Entry 0 fits by default and entry 1 is set here, but
        // entry 2 keeps ordinal 0, so raising the count from 2 to 3 fails at index 2 although the
        // array holds four.
        fields[1].SourceOrdinal = 1;
        NativeSession.ValidateInteractiveBodies(fields, 2, new TornadoRenderSpec[1], 0);
        Assert.Equal("Native lift-field stream is invalid at 2",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateInteractiveBodies(fields, 3, new TornadoRenderSpec[1], 0)).Message);
        // A tornado left entirely at its defaults is refused, whereas a lift field at its defaults
        // passes at index 0. The lift count of 0 keeps that stream out of the result.
        Assert.Equal("Native tornado stream is invalid at 0",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateInteractiveBodies(fields, 0, new TornadoRenderSpec[1], 1)).Message);
    }

    /// <summary>
    /// Plane order counts within one ship: going from plane 3 to -1 is accepted when the ship ID
    /// rises from 0 to 1, but the ship ID itself may not go back. The last case has both an unknown
    /// type and a NaN alpha, and its message shows that the type is tested first.
    /// </summary>
    public static TheoryData<string, OceanFxParticle[], string> OceanFxCases => new()
    {
        { "planes fall", [Fx(0, 1), Fx(0, 1), Fx(0, 0.5f)], "Native ocean FX does not preserve source plane order" },
        { "next ship restarts", [Fx(0, 3), Fx(1, -1)], "" },
        { "ship goes back", [Fx(1, 0), Fx(0, 0)], "Native ocean FX does not preserve source plane order" },
        { "type 3 first", [Fx(0, 0) with { Type = 3, Alpha = float.NaN }], "Native ocean FX type is outside the ABI allowlist" },
    };

    [Theory]
    [MemberData(nameof(OceanFxCases))]
    public void OceanFxOrder(string name, OceanFxParticle[] particles, string message)
    {
        Exception? error = Record.Exception(() => NativeSession.ValidateOceanFx(particles, (uint)particles.Length));

        Assert.True((error?.Message ?? "") == message, name + ": " + error?.Message);
    }

    [Fact]
    public void DetailedOceanNeedsRisingSlicesAcrossTheView()
    {
        var info = new SnapshotInfo { VisibleWorldCenterX = 0f, VisibleWorldWidth = 100f };
        // The view is 100 wide around 0, so the two slices sit exactly on its edges at -50 and 50.
        OceanDetailedSlice[] slices = [new() { X = -50f }, new() { X = 50f }];
        NativeSession.ValidateOceanDetailed(slices, 2, NativeSession.HashArray(slices, 2), info, Build);

        // A hash of 0 is passed here and in the next check; the expected messages show that count
        // and slices are examined before the hash.
        Assert.Equal("Native detailed-ocean count exceeds the fixed managed buffer",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateOceanDetailed(slices, 1, 0, info, Build)).Message);
        slices[1].X = -50f;
        Assert.Equal("Native detailed-ocean stream contains an invalid slice at 1",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateOceanDetailed(slices, 2, 0, info, Build)).Message);
        // The order is right again but the last slice ends 3 past the right edge. The hash is
        // taken anew, since the old one no longer fits the changed slice.
        slices[1].X = 53f;
        Assert.StartsWith("Native detailed-ocean boundary differs from its stamped visible world by more than one source sample: ",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateOceanDetailed(slices, 2, NativeSession.HashArray(slices, 2), info, Build)).Message);
    }

    [Theory]
    [InlineData(1f, 1f, "Native sparkle 0 contains an invalid source render field")]
    [InlineData(0.5f, 0f, "Native sparkle 0 contains an invalid source render field")]
    [InlineData(0.5f, 1f, "")]
    public void SparklesNeedProgressBelowOneAndMotion(float progress, float velocity, string message)
    {
        // Progress 1 is already refused, so the upper bound is exclusive, and a sparkle with both
        // velocity parts at zero is refused as well.
        var sparkles = new[] { new SparkleRenderSpec { Progress = progress, VelocityX = velocity } };

        Assert.Equal(message, Record.Exception(() => NativeSession.ValidateSparkles(sparkles, 1))?.Message ?? "");
    }

    /// <summary>
    /// The upper bound 2 is inclusive.
    /// </summary>
    [Theory]
    [InlineData(2.0f, "")]
    [InlineData(2.0001f, "Native cloud-shadow stream contains an invalid sample at 7")]
    public void CloudShadowsLieBetweenZeroAndTwo(float sample, string message)
    {
        var samples = new float[192];
        samples[7] = sample;

        Assert.Equal(message, Record.Exception(() => NativeSession.ValidateCloudShadows(samples, 192, NativeSession.HashArray(samples, 192)))?.Message ?? "");
        // Sample 7 may still be out of range at this point, yet both cases expect the count
        // message, so the count is tested first. 191 is refused although the array is longer.
        Assert.Equal("Native cloud-shadow count exceeds the fixed managed buffer",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateCloudShadows(samples, 191, 0)).Message);
    }

    [Fact]
    public void StarsAreLockedAndHashed()
    {
        var stars = new StarRenderSpec[1536];
        // The first star sits on the left edge with no brightness, and the rest stay at their
        // defaults; all of them must be accepted.
        stars[0] = new StarRenderSpec { NdcX = -1f, Brightness = 0f };
        NativeSession.ValidateStars(stars, 1536, NativeSession.HashArray(stars, 1536), Build);

        // The records and their count are unchanged; only the locked count differs by one, so the
        // two must be equal and not merely within a limit.
        Assert.Equal("Native star count violates the locked API27 buffer",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateStars(stars, 1536, 0, Build with { LockedStarCount = 1535 })).Message);
        // The copied hash depends on the bytes of the array, so only the text before it is fixed.
        Assert.StartsWith("Native star hash mismatch: snapshot=0x0000000000000001, copied=0x",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateStars(stars, 1536, 1, Build)).Message);
    }

    [Fact]
    public void TheSeaFloorMustContinueFromSliceToSlice()
    {
        OceanFloorSlice[] floor = Floor();
        NativeSession.ValidateOceanFloor(floor, Build);

        // The left silt height of slice 5 moves to about -99.998 while slice 4 still ends at -100;
        // that step of 0.002 is reported at the slice on the right.
        floor[5].SiltY1 += 0.002f;
        Assert.Equal("Native ocean floor is discontinuous at slice 5",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateOceanFloor(floor, Build)).Message);
        // Slice 5 is still broken in this shortened copy, so the length is checked before
        // continuity.
        Assert.Equal("Native ocean floor must contain exactly 2048 slices",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateOceanFloor(floor[..2047], Build)).Message);
    }

    [Fact]
    public void TheSkyRuleAtNoonAndAtDusk()
    {
        // At half light with no storm darkening the effective light equals the base light, sun
        // rays and stars are both 0, and the moonlight red lies between its night and gold values.
        NativeSession.SkyLightRule noon = NativeSession.ExpectedSkyLight(0.5f, rising: false, stormDarkening: 1f);
        Assert.Equal((0.5f, 0.5f, 0f, 0f), (noon.BaseLight, noon.EffectiveLight, noon.SunRays, noon.Stars));
        Assert.InRange(noon.MoonR, NativeSession.SkyNightRed, NativeSession.SkyGoldRed);

        NativeSession.SkyLightRule full = NativeSession.ExpectedSkyLight(1f, rising: true, stormDarkening: 1f);
        Assert.Equal((1f, 0f, NativeSession.SkyNightRed), (full.BaseLight, full.SunRays, full.MoonR));

        // A darkening of 0.6 must leave no stars and the plain night blue, even at a light as low
        // as 0.1.
        NativeSession.SkyLightRule overcast = NativeSession.ExpectedSkyLight(0.1f, rising: false, stormDarkening: 0.6f);
        Assert.Equal((0f, NativeSession.SkyNightBlue), (overcast.Stars, overcast.MoonB));
    }

    [Fact]
    public void ASkyOneTickOffIsRefused()
    {
        var environment = new EnvironmentState { TimeOfDay = 0.5f, DaylightCycleDurationMinutes = 24, ActivePreset = 1 };
        StormRenderState storm = Storm(active: false);
        // The expected light comes from the same rule the validator is measured against, with the
        // storm's own darkening, so the record below agrees with it by construction.
        NativeSession.SkyLightRule rule = NativeSession.ExpectedSkyLight(0.5f, false, storm.AmbientDarkening);
        var sky = new SkyRenderState
        {
            StructSize = 64,
            CycleDurationSeconds = 24 * 60,
            DeterministicClockSeconds = 10 / 64f,
            TimeOfDay = 0.5f,
            StormAmbientMultiplier = storm.AmbientDarkening,
            BaseAmbientGlow = rule.BaseLight,
            LiveAmbientGlow = rule.EffectiveLight,
            SunRayTilt = rule.SunRays,
            StarFade = rule.Stars,
            EffectiveMoonlightR = rule.MoonR,
            EffectiveMoonlightG = rule.MoonG,
            EffectiveMoonlightB = rule.MoonB,
        };
        NativeSession.ValidateSky(sky, storm, environment, 10);

        // The clock in the record is 10/64 = 0.15625 s, that is 64 ticks per second. Nothing but
        // the tick changes here, so the clock alone falls out of step.
        Assert.StartsWith("Native sky state violates the API27 sky contract at tick 11: ",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateSky(sky, storm, environment, 11)).Message);
        // Back at the matching tick, a shift of 2e-6 in one light value is enough to be refused,
        // so the tolerance must be smaller than that.
        sky.BaseAmbientGlow += 2e-6f;
        Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateSky(sky, storm, environment, 10));
    }

    /// <summary>
    /// Alpha 0.8 is still accepted, so that bound is inclusive, while a scale of 0 is refused.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1f, "")]
    [InlineData(0.81f, 1f, "Native sea fizz 0 contains an invalid source render field")]
    [InlineData(0.5f, 0f, "Native sea fizz 0 contains an invalid source render field")]
    public void AirBubblesStayTranslucentAndSized(float alpha, float scale, string message)
    {
        var bubbles = new[] { new AirBubbleRenderSpec { Alpha = alpha, Scale = scale } };

        Assert.Equal(message, Record.Exception(() => NativeSession.ValidateAirBubbles(bubbles, 1))?.Message ?? "");
    }

    [Fact]
    public void SiltIsSampledAlongTheSlices()
    {
        OceanFloorSlice[] floor = Floor();

        // -6000 lies left of the first slice, which begins at -5000, so the sample falls back to
        // that slice's left height.
        Assert.Equal(floor[0].SiltY1, NativeSession.SampleSiltHeight(floor, Build, -6000f, out float edge));
        Assert.Equal(0.025f, edge);
        // With slices 10000/2048 = 4.8828125 wide, x = 1 falls in slice 1024, which starts at 0.
        // Both its ends are at -100, so interpolation must give -100 as well.
        float middle = NativeSession.SampleSiltHeight(floor, Build, 1f, out _);
        Assert.InRange(middle, -100.01f, -99.99f);
        Assert.Equal("Native underwater plants require a coherent ocean-floor snapshot",
            Assert.Throws<InvalidOperationException>(() => NativeSession.SampleSiltHeight([], Build, 0f, out _)).Message);
    }

    private static OceanFxParticle Fx(uint ship, float plane) => new() { Type = 1, ShipId = ship, PlaneId = plane, Alpha = 0.5f };

    private static CloudRenderSpec[] Clouds(uint count)
    {
        // The array never has fewer than 24 entries, so a test can pass a smaller count without
        // shortening the data.
        var clouds = new CloudRenderSpec[Math.Max(24, count)];
        for (uint i = 0; i < clouds.Length; i++)
        {
            clouds[i] = new CloudRenderSpec
            {
                CloudId = i,
                AtlasFrameIndex = i % 13,
                CloudDistance = 1f - i / 64f,
                Scale = 1f,
                Darkening = 1f,
            };
        }

        return clouds;
    }

    /// <summary>
    /// An active storm has one begin and no end, an inactive one has neither, so the counters agree
    /// with IsActive. Both darkening factors are 1, which leaves light unchanged.
    /// </summary>
    private static StormRenderState Storm(bool active) => new()
    {
        StructSize = 136,
        IsActive = active ? 1u : 0u,
        CloudDarkening = 1f,
        AmbientDarkening = 1f,
        StormBeginEventCount = active ? 1u : 0u,
    };

    /// <summary>
    /// No NPC is current and StormActive stays zero, so tests with a storm or an NPC must set those
    /// fields themselves.
    /// </summary>
    private static SnapshotInfo Snapshot(ulong tick) => new() { Stamp = new StateStamp { CompletedTick = tick }, NpcId = 0xFFFFFFFF };

    private static WindRenderState Wind(float steady, float storm)
    {
        // The storm part blows in the direction of the steady wind; a steady wind of exactly 0
        // counts as positive.
        float g0 = steady >= 0 ? storm : -storm;
        float gale = steady + g0, peak = gale * 2.5f;
        return new WindRenderState
        {
            StructSize = 48,
            CalmSpeed = g0,
            SteadySpeed = steady,
            GaleSpeed = gale,
            NearPeakSpeed = gale + (peak - gale) * 0.125f,
            PeakSpeed = peak,
            CurrentX = steady,
            WindNorm = steady,
            UndertowSpaceSpeed = 1f,
            UndertowTimeSpeed = 1f,
        };
    }

    private static OceanFloorSlice[] Floor()
    {
        var floor = new OceanFloorSlice[2048];
        // The width 4.8828125 is exact in binary, and the right edge of a slice uses the same
        // expression as the left edge of the next, so neighbours meet without a gap from -5000 to
        // 5000.
        float width = 10000f / 2048;
        for (int i = 0; i < floor.Length; i++)
        {
            floor[i] = new OceanFloorSlice
            {
                X1 = -5000f + i * width,
                X2 = -5000f + (i + 1) * width,
                SiltY1 = -100f,
                SiltY2 = -100f,
                BedrockY1 = -101f,
                BedrockY2 = -101f,
            };
        }

        return floor;
    }
}
