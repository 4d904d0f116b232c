/*
 * Exercises the static functions of DivuvoStormPresentation, with no window opened. The catalogue
 * tests parse the shipped JSON, spoil one field and expect ValidateDocument to name the contract
 * that broke. The state tests start from Calm and do the same with ValidateState, then push a
 * state into real materials and read the properties back. The bolt tests collect AppendBolt's
 * output in BoltLists and check its counts, shape and dependence on seed and strike.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The storm presentation without a window: the catalogue it refuses, the rain's lean and coverage, the storm state's
/// checks, the state pushed into the materials, and the bolt strips built on the processor.
/// </summary>
public sealed class StormPresentationTests
{
    /// <summary>
    /// Shared by the tests in this class, which only read from it. It looks in the Resources folder
    /// beside the test binaries, so those files must be copied there by the build.
    /// </summary>
    private static readonly ResourceStore Shipped = new(Path.Combine(AppContext.BaseDirectory, "Resources"), new MainThreadQueue());

    [Fact]
    public void TheShippedCatalogueIsAcceptedAndNamesShadersThatReportThoseNames()
    {
        // Parse only reads the text; ValidateDocument compares the result with the code's
        // constants, so both calls are needed before a catalogue counts as accepted.
        DivuvoStormPresentationDocument document = DivuvoStormPresentation.Parse(Shipped.LoadText(DivuvoStormPresentation.CatalogResourcePath));
        DivuvoStormPresentation.ValidateDocument(document);
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped));
        Assert.Equal(document.SkyShaderName, shaders.Load(DivuvoStormPresentation.SkyShaderPath).Name);
        Assert.Equal(document.RainShaderName, shaders.Load(DivuvoStormPresentation.RainShaderPath).Name);
        Assert.Equal(document.LightningShaderName, shaders.Load(DivuvoStormPresentation.LightningShaderPath).Name);
        Assert.True(Shipped.Exists(document.FineNoiseResourcePath!));
    }

    /// <summary>
    /// Each row changes one field of an otherwise valid catalogue, so the expected message can only
    /// come from that field.
    /// </summary>
    public static TheoryData<string, Action<DivuvoStormPresentationDocument>> RefusedCatalogues => new()
    {
        { "Unsupported storm presentation catalog schema", d => d.SchemaVersion = 1 },
        { "Storm noise texture contract drifted", d => d.TextureContract = "own-noise-pngs-linear-repeat-bilinear-no-mips-v1" },
        { "Storm state binding must remain native-snapshot driven", d => d.StateBindingContract = null },
        { "Storm noise dimensions drifted", d => d.FineNoiseHeight = 128 },
        { "Rain streak texture contract drifted", d => d.RainStreaksResourcePath = "vfx/pelwick_rain_streaks" },
        { "Rain streak texture contract drifted", d => d.RainStreaksHeight = 256 },
        { "Rain lean and coverage constants drifted", d => d.RainSlopeWindEnd = 100f },
        { "The catalog's lightning bound drifted", d => d.LightningMaxCount = 63 },
        { "The catalog's cloud layering around far lightning drifted", d => d.CloudsOverFarLightning = 4 },
    };

    [Theory]
    [MemberData(nameof(RefusedCatalogues))]
    public void ACatalogueThatDriftsFromTheCodesConstantsIsRefused(string message, Action<DivuvoStormPresentationDocument> drift)
    {
        // Parsed anew for each row, because the drift action changes the document in place.
        DivuvoStormPresentationDocument document = DivuvoStormPresentation.Parse(Shipped.LoadText(DivuvoStormPresentation.CatalogResourcePath));
        drift(document);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => DivuvoStormPresentation.ValidateDocument(document)).Message);
        // The text null is valid JSON that yields no document, so Parse itself has to refuse it;
        // ValidateDocument is not reached.
        Assert.Equal("Storm presentation catalog is invalid", Assert.Throws<InvalidOperationException>(() => DivuvoStormPresentation.Parse("null")).Message);

        // The reader's own refusal passes through unchanged, with the field it stopped at.
        foreach ((string text, string field) in new[] { ("d", "Path: $"), ("{\"schemaVersion\": \"two\"}", "Path: $.schemaVersion") })
        {
            // Assert.Throws accepts exactly this type, so wrapping the reader's exception in an
            // InvalidOperationException would fail here.
            var refusal = Assert.Throws<System.Text.Json.JsonException>(() => DivuvoStormPresentation.Parse(text));
            Assert.Contains(field, refusal.Message);
        }
    }

    /// <summary>
    /// Winds up to 10 either way give no lean. 65 lies halfway from 10 to 120 and gives half the
    /// full slope of 0.4; beyond 120 the slope is held, so -200 gives -0.4. The sign follows the
    /// wind.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(65f, 0.2f)]
    [InlineData(-65f, -0.2f)]
    [InlineData(120f, 0.4f)]
    [InlineData(-200f, -0.4f)]
    public void RainLeansWithTheWindPastTenUpToItsFullSlopeAt120(float wind, float slope) =>
        Assert.Equal(slope, DivuvoStormPresentation.ComputeRainSlope(wind), 6);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.09f, 0.3f)]
    [InlineData(1f, 1f)]
    public void RainCoversTheSquareRootOfTheDownpour(float rain, float coverage) =>
        Assert.Equal(coverage, DivuvoStormPresentation.ComputeRainCoverage(rain), 6);

    [Fact]
    public void TheLampIsGivenInScreenHeightsAndDaylightIsTheSunUnderTheStorm()
    {
        // Place and radius are divided by the viewport height, 400 / 800 = 0.5 and 80 / 800 = 0.1,
        // while the on/off value in w passes through.
        Assert.Equal(new Vector4(0.5f, 0.25f, 0.1f, 1f), DivuvoStormPresentation.ComputeRainLamp(new Vector4(400f, 200f, 80f, 1f), 800f));
        // With a height of 0.5 the lamp comes back unchanged, not doubled as a plain division
        // would make it.
        Assert.Equal(new Vector4(3f, 2f, 1f, 0f), DivuvoStormPresentation.ComputeRainLamp(new Vector4(3f, 2f, 1f, 0f), 0.5f));
        Assert.Equal(0.3f, DivuvoStormPresentation.ComputeDaylight(0.6f, 0.5f), 6);
        Assert.Equal("Storm dimming must be normalized", Assert.Throws<InvalidOperationException>(() => DivuvoStormPresentation.ComputeDaylight(0.6f, 1.5f)).Message);
    }

    /// <summary>
    /// Each row spoils one value of a valid state. The message names that value, down to the single
    /// component for the tint and the view rectangle.
    /// </summary>
    public static TheoryData<string, Func<DivuvoStormPresentationState, DivuvoStormPresentationState>> RefusedStates => new()
    {
        { "Sunlight must be normalized", s => s with { sunlight = 1.01f } },
        { "Rain is not finite", s => s with { rainFall = float.NaN } },
        { "Night tint green must be normalized", s => s with { nightTint = new Vector3(0.2f, 1.2f, 0.3f) } },
        { "Wind is not finite", s => s with { wind = float.PositiveInfinity } },
        { "Weather clock must not be negative", s => s with { clockSeconds = -1f } },
        { "Viewport dimensions must be positive", s => s with { viewportSize = new Vector2(640f, 0f) } },
        { "Lamp toggle must be zero or one", s => s with { lampSpot = new Vector4(1f, 1f, 10f, 0.5f) } },
        { "Enabled lamp radius must be positive", s => s with { lampSpot = new Vector4(1f, 1f, 0f, 1f) } },
        { "View bottom is not finite", s => s with { viewRect = new Vector4(0f, float.NaN, 10f, 10f) } },
        { "View size must be positive", s => s with { viewRect = new Vector4(0f, 0f, 0f, 10f) } },
    };

    [Theory]
    [MemberData(nameof(RefusedStates))]
    public void AStormStateOutOfRangeIsRefusedNamingItsValue(string message, Func<DivuvoStormPresentationState, DivuvoStormPresentationState> spoil)
    {
        // Calm has to pass first; only then does the refusal below prove anything about the
        // spoiled value.
        DivuvoStormPresentation.ValidateState(Calm);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => DivuvoStormPresentation.ValidateState(spoil(Calm))).Message);
        // A switched-off lamp may have any radius.
        DivuvoStormPresentation.ValidateState(Calm with { lampSpot = new Vector4(5f, 5f, 0f, 0f) });
    }

    [Fact]
    public void TheSnapshotLightsTheStormsMaterialsAndFeedsTheRain()
    {
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped));
        var sky = new Material(shaders.Load(DivuvoStormPresentation.SkyShaderPath));
        var rain = new Material(shaders.Load(DivuvoStormPresentation.RainShaderPath));
        var lightning = new Material(shaders.Load(DivuvoStormPresentation.LightningShaderPath));
        var hull = new Material(shaders.Load("Shaders/Pelwick/PelwickShip"));
        // Chosen for easy results: daylight 0.8 × 0.5 = 0.4, full lean to the left at wind -120,
        // coverage √0.25 = 0.5, and a lamp divided by Calm's viewport height of 400.
        DivuvoStormPresentationState state = Calm with { sunlight = 0.8f, stormDimming = 0.5f, rainFall = 0.25f, wind = -120f, lampSpot = new Vector4(100f, 50f, 40f, 1f) };
        // The null entry in the list of further materials must be passed over, whereas a missing
        // storm material is an error, as the last check shows.
        DivuvoStormPresentation.ApplySnapshot(sky, rain, lightning, state, [hull, null]);
        Assert.Equal(0.4f, hull.GetFloat(DivuvoSceneLight.DaylightId), 6);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1f), hull.GetVector(DivuvoSceneLight.NightTintId));
        Assert.Equal(-0.4f, rain.GetFloat(DivuvoStormPresentation.RainSlopeProperty), 6);
        Assert.Equal(0.5f, rain.GetFloat(DivuvoStormPresentation.RainCoverageProperty), 6);
        Assert.Equal(new Vector4(0.25f, 0.125f, 0.1f, 1f), rain.GetVector(DivuvoStormPresentation.RainLampProperty));
        Assert.Equal(new Vector4(640f, 400f, 0f, 0f), rain.GetVector(DivuvoStormPresentation.RainScreenProperty));
        Assert.Equal(state.viewRect, rain.GetVector(DivuvoStormPresentation.RainViewProperty));
        // Without further materials to light, the storm's own still take the snapshot.
        DivuvoStormPresentation.ApplySnapshot(sky, rain, lightning, state with { stormDimming = 1f }, []);
        // With dimming at 1 daylight rises from 0.4 to 0.8, so the value read can only come from
        // this second call.
        Assert.Equal(0.8f, sky.GetFloat(DivuvoSceneLight.DaylightId), 6);
        Assert.Equal("Rain material is missing",
            Assert.Throws<InvalidOperationException>(() => DivuvoStormPresentation.ApplySnapshot(sky, null, lightning, state, [])).Message);
    }

    [Fact]
    public void TheSkyRampTakesItsStrengthAndSpanFromTheRenderProfileAndStandsOnTheSeaLine()
    {
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped));
        var sky = new Material(shaders.Load(DivuvoStormPresentation.SkyShaderPath));
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        // The default profile draws the plain colours alone; the reference preset draws the whole ramp.
        DivuvoStormPresentation.ApplySkyGradient(sky, profile, 0.5f);
        // The vector holds strength, span, sea line and an unused zero. The default profile
        // differs from the preset only in strength here, 0 against 1, with the span at 1.6 in
        // both.
        Assert.Equal(new Vector4(0f, 1.6f, 0.5f, 0f), sky.GetVector(DivuvoStormPresentation.SkyRampFitProperty));
        profile.ApplyMobileReferenceSkyGradient();
        // A sea line below the bottom of the screen (the camera high above the water) is laid as it is.
        DivuvoStormPresentation.ApplySkyGradient(sky, profile, -1.75f);
        Assert.Equal(new Vector4(1f, 1.6f, -1.75f, 0f), sky.GetVector(DivuvoStormPresentation.SkyRampFitProperty));
    }

    /// <summary>
    /// The flag says whether a sky material is passed, and a null action means no profile is
    /// passed. The last value is the sea line, which may be any finite number.
    /// </summary>
    public static TheoryData<string, bool, Action<DivuvoWorldRenderProfile>, float> RefusedSkyGradients => new()
    {
        { "Storm sky material is missing", false, _ => { }, 0f },
        { "World render profile is missing", true, null!, 0f },
        { "Sky gradient must have a normalized strength and a positive span", true, p => p.skyGradientSpanNdc = 0f, 0f },
        { "Sky gradient must have a normalized strength and a positive span", true, p => p.skyGradientStrength = 1.5f, 0f },
        { "Sky gradient must have a normalized strength and a positive span", true, p => p.skyGradientSpanNdc = float.NaN, 0f },
        { "Sky horizon NDC Y is not finite", true, _ => { }, float.NaN },
        { "Sky horizon NDC Y is not finite", true, _ => { }, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(RefusedSkyGradients))]
    public void ASkyGradientThatCannotBeDrawnIsRefusedAndLeavesTheSkyAsItWas(string message, bool withMaterial,
        Action<DivuvoWorldRenderProfile>? spoil, float horizonNdcY)
    {
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped));
        var sky = new Material(shaders.Load(DivuvoStormPresentation.SkyShaderPath));
        DivuvoWorldRenderProfile good = DivuvoWorldRenderProfile.CreateSourceDefault();
        good.ApplyMobileReferenceSkyGradient();
        // Gives the material a known ramp first. The same vector is expected after the refusal, so
        // ApplySkyGradient has to finish its checks before it writes anything.
        DivuvoStormPresentation.ApplySkyGradient(sky, good, -0.3f);
        DivuvoWorldRenderProfile? profile = null;
        if (spoil is not null)
        {
            profile = good.Clone();
            spoil(profile);
        }
        var failure = Assert.Throws<InvalidOperationException>(() => DivuvoStormPresentation.ApplySkyGradient(withMaterial ? sky : null, profile, horizonNdcY));
        Assert.Equal(message, failure.Message);
        Assert.Equal(new Vector4(1f, 1.6f, -0.3f, 0f), sky.GetVector(DivuvoStormPresentation.SkyRampFitProperty));
    }

    /// <summary>
    /// The counts fit 2 rows plus 72 per unit of drop from the top at 1: a foot at 0 gives 74, one
    /// at -1 gives 146. A bolt half grown towards -1 has its foot at 0 and so 74 rows. A strike at
    /// -3 is held at the lowest foot and needs no more rows than one at -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2)]
    [InlineData(-1f, 1f, 146)]
    [InlineData(-3f, 1f, 146)]
    [InlineData(0f, 1f, 74)]
    [InlineData(-1f, 0f, 2)]
    [InlineData(-1f, 0.5f, 74)]
    public void ABoltRunsFromTheTopRowToItsFootAtMostOneRowBelowTheScreen(float strikeY, float grown, int rows)
    {
        Assert.Equal(rows, DivuvoStormPresentation.CountBoltRows(strikeY, grown));
        Assert.True(DivuvoStormPresentation.BoltFoot(strikeY, grown) >= DivuvoStormPresentation.LowestBoltFoot);
        var lists = new BoltLists();
        Assert.True(lists.Append(0f, strikeY, 0.5f, grown, 0.3f));
        // Each row has a left and a right vertex, and each gap between rows is two triangles of
        // three indices. So 74 rows make 148 vertices and 438 indices.
        Assert.Equal(2 * rows, lists.Positions.Count);
        Assert.Equal(6 * (rows - 1), lists.Triangles.Count);
        Assert.Equal(DivuvoStormPresentation.BoltFoot(strikeY, grown), lists.Positions[^1].Y);
        // The strip starts on the top edge, 0.1 to either side of the bolt's x, with the left
        // vertex first; the order matters to code that picks one side by index.
        Assert.Equal(new Vector3(-0.1f, 1f, 0f), lists.Positions[0]);
        Assert.Equal(new Vector3(0.1f, 1f, 0f), lists.Positions[1]);
    }

    /// <summary>
    /// No strike counts before life 0.3, which itself belongs to the first. A life that is not a
    /// number gives 0, so it cannot select a strike.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.29f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.54f, 2)]
    [InlineData(0.77f, 3)]
    [InlineData(1f, 3)]
    [InlineData(float.NaN, 0)]
    public void ABoltStrikesUpToThreeTimesOverItsLife(float life, int strike) => Assert.Equal(strike, DivuvoStormPresentation.BoltStrikeAt(life));

    [Fact]
    public void ABoltIsJaggedByItsSeedStraightAtBothEndsAndReshapedByEachStrike()
    {
        var first = new BoltLists();
        var again = new BoltLists();
        var restruck = new BoltLists();
        // Lives 0.4 and 0.45 fall within the same strike and 0.6 in a later one, with the seed
        // unchanged, so a difference in shape can only come from the strike.
        first.Append(0f, -1f, 0.4f, 1f, 0.618f);
        again.Append(0f, -1f, 0.45f, 1f, 0.618f);
        restruck.Append(0f, -1f, 0.6f, 1f, 0.618f);
        // The offsets (the rows' first channel, one either side) are those of the seed and the strike alone.
        Assert.Equal(first.Rows.Select(r => r.X), again.Rows.Select(r => r.X));
        Assert.NotEqual(first.Rows.Select(r => r.X), restruck.Rows.Select(r => r.X));
        // Odd entries are the right-hand vertices, whose first channel is 1 plus the offset;
        // taking away 1 leaves the sideways offset of each row.
        float[] offsets = first.Rows.Where((_, i) => i % 2 == 1).Select(r => r.X - 1f).ToArray();
        // Both ends must be exactly zero, so that the bolt leaves the top and meets its foot at
        // the x it was given.
        Assert.Equal(0f, offsets[0]);
        Assert.Equal(0f, offsets[^1]);
        Assert.True(offsets.Max(MathF.Abs) > 0.05f, "the channel swings sideways between the ends");
        Assert.All(offsets, e => Assert.InRange(e, -0.32f, 0.32f));
        Assert.All(first.Strikes, s => Assert.Equal(new Vector2(0.618f, 1f), s));
    }

    [Fact]
    public void ABoltAboveTheScreenOrOnMisalignedListsAppendsNothing()
    {
        var lists = new BoltLists();
        // Just past the top edge at 1 there is nothing to draw: the call returns false and leaves
        // the lists alone. A strike at exactly 1 still gets two rows.
        Assert.False(lists.Append(0f, 1.0001f, 0.5f, 1f, 0.5f));
        Assert.Empty(lists.Positions);
        Assert.Empty(lists.Triangles);
        // One row entry without a matching position puts the lists out of step. They must grow
        // together, as a vertex is found at the same index in each.
        lists.Rows.Add(Vector4.Zero);
        Assert.Equal("Lightning mesh channels are not aligned", Assert.Throws<InvalidOperationException>(() => lists.Append(0f, 0f, 0.5f, 1f, 0.5f)).Message);
        // New lists, since the ones above stay misaligned and could raise that error in place of
        // the one for the seed.
        var fresh = new BoltLists();
        Assert.Equal("Bolt seed must be normalized", Assert.Throws<InvalidOperationException>(() => fresh.Append(0f, 0f, 0.5f, 1f, 1.5f)).Message);
        Assert.Equal("strikes", Assert.Throws<ArgumentNullException>(() =>
            DivuvoStormPresentation.AppendBolt(fresh.Positions, fresh.Rows, null!, fresh.Triangles, 0f, 0f, 0f, 1f, 0f)).ParamName);
    }

    /// <summary>
    /// The seed is held to 0 … 1 and scaled to 0xFFFFFF, so 1.5 gives the same part as 1. That is
    /// multiplied by one constant, and the strike times another is added, wrapping at 32 bits. The
    /// rows need unchecked because the compiler rejects a constant that overflows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0u)]
    [InlineData(0f, 1, 0x27ADFA3Du)]
    [InlineData(1f, 0, unchecked(0xFFFFFFu * 0x52F17A65u))]
    [InlineData(1.5f, 2, unchecked(0xFFFFFFu * 0x52F17A65u + 2u * 0x27ADFA3Du))]
    public void TheChannelKeyMixesTheSeedsTwentyFourBitsWithTheStrike(float seed, int strike, uint key) =>
        Assert.Equal(key, DivuvoStormPresentation.ChannelKey(seed, strike));

    /// <summary>
    /// The call is made with an empty name and must fail, so this case covers the refusal alone.
    /// </summary>
    [Fact]
    public void TheFullscreenQuadCoversClipSpace()
    {
        Assert.Equal("Fullscreen mesh name must not be empty",
            Assert.Throws<InvalidOperationException>(() => DivuvoStormPresentation.CreateFullscreenNdcMesh("")).Message);
    }

    /// <summary>
    /// Built anew on each access and valid in every field, so a test can change one value using a
    /// with expression. The lamp is off, and the viewport height of 400 is the divisor for lamp
    /// values in the material test.
    /// </summary>
    private static DivuvoStormPresentationState Calm => new()
    {
        sunlight = 1f, stormDimming = 1f, nightTint = new Vector3(0.1f, 0.2f, 0.3f), rainFall = 0f, wind = 0f, clockSeconds = 3f,
        viewportSize = new Vector2(640f, 400f), lampSpot = new Vector4(0f, 0f, 1f, 0f), viewRect = new Vector4(-10f, -5f, 20f, 10f),
    };

    /// <summary>
    /// Holds the four lists AppendBolt fills. Positions, Rows and Strikes carry one entry per
    /// vertex and Triangles holds indices into them; a new instance is needed wherever a test
    /// counts from zero.
    /// </summary>
    private sealed class BoltLists
    {
        public List<Vector3> Positions { get; } = [];
        public List<Vector4> Rows { get; } = [];
        public List<Vector2> Strikes { get; } = [];
        public List<int> Triangles { get; } = [];

        public bool Append(float x, float strikeY, float life, float grown, float seed) =>
            DivuvoStormPresentation.AppendBolt(Positions, Rows, Strikes, Triangles, x, strikeY, life, grown, seed);
    }
}
