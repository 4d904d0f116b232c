/*
 * Tests scene rules that are plain functions of their inputs, with no window and almost no shared
 * state. Most tests are tables of edge values that call one static method, among them NaN, limits
 * hit exactly and limits just passed. The weather picture and cloud tests also read files from the
 * Resources folder beside the test binaries. The last group builds synthetic strips of sea slices
 * and checks the screen height at which the sky can be cut off behind the water, and when no cut
 * may be taken.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The per-frame rules of the scene that need no window: the effects clock must match the tick, NPC content is
/// refused, the star fade, the horizon, the sky ramps and the sea band for hints.
/// </summary>
public sealed class SceneFrameRulesTests
{
    /// <summary>
    /// The clock must equal the tick divided by 64, so tick 96 is 1.5 s. The allowance grows with
    /// time: 0.0002 s off is refused at 1.5 s and at 100 s, while at 1000 s an error of 0.0009
    /// passes and 0.0011 does not. NaN is refused as well.
    /// </summary>
    [Theory]
    [InlineData(1.5, 96UL, true)]
    [InlineData(0.0, 0UL, true)]
    [InlineData(1.5001, 96UL, true)]
    [InlineData(1.5002, 96UL, false)]
    [InlineData(1.4998, 96UL, false)]
    [InlineData(100.0002, 6400UL, false)]
    [InlineData(1000.0009, 64000UL, true)]
    [InlineData(1000.0011, 64000UL, false)]
    [InlineData(double.NaN, 64UL, false)]
    public void TheEffectsClockMustAgreeWithTheCompletedTick(double clock, ulong tick, bool coherent)
    {
        if (coherent)
        {
            DivuvoScenePresentation.RequireCoherentEffectsClock(clock, tick);
            return;
        }
        var failure = Assert.Throws<InvalidOperationException>(() => DivuvoScenePresentation.RequireCoherentEffectsClock(clock, tick));
        Assert.Equal("Native source wall clock is not coherent with the snapshot tick", failure.Message);
    }

    /// <summary>
    /// Sixteen body quads are still accepted and the seventeenth is not. Three flames are refused
    /// even when there are no quads.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, false)]
    [InlineData(16u, 0u, false)]
    [InlineData(17u, 0u, true)]
    [InlineData(0u, 3u, true)]
    public void ASnapshotBeyondTheNpcRosterIsRefused(uint quads, uint flames, bool refused)
    {
        var info = new SnapshotInfo { NpcBodyQuadCount = quads, NpcFlameCount = flames };
        Exception? failure = Record.Exception(() => DivuvoScenePresentation.RequireNpcStreamWithinRoster(info));
        Assert.Equal(refused, failure is not null);
        if (refused)
        {
            Assert.Equal("Native NPC stream exceeds the roster", failure!.Message);
        }
    }

    /// <summary>
    /// Values are clamped to 0 to 1, and NaN becomes 0, so an unknown fade shows no stars.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void StarTransparencyIsTheFadeKeptInRange(float fade, float transparency) =>
        Assert.Equal(transparency, DivuvoScenePresentation.WorldStarTransparency(fade));

    // A world with its own sky: (fade, calm cover, least share, twilight time, sky glow, storm light) → stars.
    // Twilight time 0.42 puts the twilight light at 0.381; 1 (the moon's) never lets the sky get lighter than it.
    [Theory]
    [InlineData(0.2f, 0f, 0.35f, 0.42f, 0.1f, 1f, 0.35f)]    // night below the twilight light: the least share
    [InlineData(0f, 0f, 0.35f, 0.42f, 1f, 1f, 0f)]           // full day: only the fade, which is gone
    [InlineData(0.6f, 0f, 0.35f, 0.42f, 0.1f, 1f, 0.6f)]     // a fade above the share stands
    [InlineData(0.2f, 0f, 0.35f, 0.42f, 0.1f, 0.7f, 0.2f)]   // overcast (storm light 0.75 or less): no least share
    [InlineData(0f, 0f, 0.4f, 0.42f, 0.6905f, 1f, 0.2f)]     // halfway from the twilight light to full day
    [InlineData(1f, 0.65f, 0f, 0.72f, 0.1f, 1f, 0.35f)]      // the calm cloud cover thins the fade
    [InlineData(1f, -1f, 0f, 0.72f, 0.1f, 1f, 1f)]           // a negative cover leaves the fade whole
    [InlineData(0f, 0f, 0.85f, 1f, 1f, 1f, 0.85f)]           // no air: the stars shine through the day
    [InlineData(float.NaN, 0f, 0.35f, 0.42f, float.NaN, 1f, 0.35f)] // nothing known: the night's share
    public void AWorldSkyKeepsItsStarsThroughTheNightUnlessOvercast(float fade, float calm, float least, float twilightTime, float glow,
        float stormLight, float stars)
    {
        var sky = new Divuvo.World.DivuvoWorldSky { StormCloudsCalm = calm, StarsAtLeast = least, TwilightTimeOfDay = twilightTime };
        var state = new SkyRenderState { BaseAmbientGlow = glow, StormAmbientMultiplier = stormLight };
        // The expected values are the larger of two terms: the fade times (1 - calm cover), and
        // the least share scaled down as the glow rises from the twilight light to 1. For the
        // halfway row, 0.6905 lies midway between 0.381 and 1, so 0.4 × 0.5 = 0.2. Three decimals
        // are compared because 0.381 is itself rounded.
        Assert.Equal(stars, DivuvoScenePresentation.WorldStarTransparency(fade, sky, state), 3);
    }

    [Fact]
    public void ThePlaneSkyRampRunsThroughItsStops()
    {
        // The ramp is 64 RGBA texels in one row, so texel i starts at byte 4 × i and stands at t =
        // i / 63.
        byte[] texels = DivuvoSkyGradient.PlaneSkyRampTexels();
        Assert.Equal(64 * 4, texels.Length);
        Assert.Equal(new byte[] { 214, 238, 250, 255 }, texels[..4]);
        Assert.Equal(new byte[] { 10, 40, 124, 255 }, texels[^4..]);
        // Texel 32 (t = 0.508) lies just past the 0.5 stop, within the segment toward (22, 86, 190).
        float share = (32f / 63f - 0.5f) / 0.25f;
        // Here the share is about 0.032, so red is 40 - 18 × 0.032 = 39.4, stored as 39, and green
        // 130.5, stored as 130. The cast cuts the fraction off, and a ramp that rounded would fail
        // on green.
        Assert.Equal((byte)(40 + (22 - 40) * share), texels[4 * 32]);
        Assert.Equal((byte)(132 + (86 - 132) * share), texels[4 * 32 + 1]);
    }

    [Theory]
    [InlineData(-50f, -50f, 24f, 36f)]
    [InlineData(500f, 500f, 74f, 62f)]
    [InlineData(50f, 50f, 50f, 50f)]
    public void KeepInSeaHoldsAPointInTheMiddleBand(float x, float y, float keptX, float keptY)
    {
        // In this area of 100 by 100 the band runs from 24 to 74 across and from 36 to 62 in
        // height. The two axes have their own limits, and a point already inside is returned as it
        // was.
        Vector2 kept = DivuvoSkyGradient.KeepInSea(new Vector2(x, y), new Vector4(0f, 0f, 100f, 100f));
        Assert.Equal(keptX, kept.X, 4);
        Assert.Equal(keptY, kept.Y, 4);
    }

    [Theory]
    [InlineData(5f, 10f, -0.5f, null)]
    [InlineData(-3f, 6f, 0.5f, null)]
    [InlineData(5f, 0f, 0f, "Orthographic half height must be positive")]
    [InlineData(float.NaN, 10f, 0f, "Camera world Y is not finite")]
    [InlineData(1f, float.PositiveInfinity, 0f, "Orthographic half height is not finite")]
    public void TheHorizonHeightFollowsTheCamera(float cameraY, float halfHeight, float horizon, string? refusal)
    {
        if (refusal is null)
        {
            // The horizon is the height of world y = 0 in the view, -cameraY / halfHeight: a
            // camera at 5 with half height 10 sees it at -0.5, below the middle.
            Assert.Equal(horizon, DivuvoStormPresentation.ComputeSkyHorizonNdcY(cameraY, halfHeight));
            return;
        }
        var failure = Assert.Throws<InvalidOperationException>(() => DivuvoStormPresentation.ComputeSkyHorizonNdcY(cameraY, halfHeight));
        Assert.Equal(refusal, failure.Message);
    }

    /// <summary>
    /// The stored pictures must equal the painting code's output byte for byte, so a change to that
    /// code fails here until the PNG files are written anew.
    /// </summary>
    [Theory]
    [InlineData("Weather/sky_gradient_ramp.png", 2, 256)]
    [InlineData("Vfx/pelwick_rain_streaks.png", 256, 512)]
    public void TheWeatherPicturesAreTheOnesTheirCodePaints(string file, int width, int height)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", file));
        CpuImage image = CpuImage.DecodePng(png, file);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        byte[] painted = file.Contains("ramp", StringComparison.Ordinal) ? DivuvoWeatherTextures.SkyGradientRampPixels()
            : DivuvoWeatherTextures.RainStreakPixels();
        Assert.Equal(painted, image.Pixels);
    }

    [Fact]
    public void TheSkyRampRisesFromAPaleDayHorizonToADeeperZenithAndIsDarkAtNight()
    {
        // A row is 2 texels of 4 bytes, so the last of the 256 rows starts at byte 4 × 2 × 255 =
        // 2040, and its night texel 4 bytes later.
        byte[] ramp = DivuvoWeatherTextures.SkyGradientRampPixels();
        // File order: the zenith row first, the horizon row last; column 0 day, column 1 night.
        int zenithDay = 0, horizonDay = 4 * 2 * 255, horizonNight = horizonDay + 4;
        // These checks compare single channels, red at offset 0 and blue at offset 2, because
        // paleness shows as added red against a blue sky.
        Assert.True(ramp[horizonDay] > ramp[zenithDay] + 60, "the horizon is paler than the zenith");
        Assert.True(ramp[zenithDay + 2] > ramp[zenithDay], "the day zenith is blue");
        Assert.True(ramp[horizonNight + 2] < 80 && ramp[horizonNight + 2] < ramp[horizonDay + 2] / 3, "night is dark");
    }

    [Theory]
    [InlineData(0f, 0.35f, true)]
    [InlineData(1f, 0f, true)]
    [InlineData(1.01f, 0.35f, false)]
    [InlineData(float.NaN, 0.35f, false)]
    [InlineData(0.5f, -0.1f, false)]
    [InlineData(0.5f, float.PositiveInfinity, false)]
    public void TheCloudLookTakesBoundedBillowsAndHaze(float reach, float fade, bool accepted)
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        string path = Path.Combine(resources, "Shaders", "Pelwick", "PelwickBillowClouds.glsl");
        // The real cloud shader is parsed together with its includes, so the material knows the
        // uniforms that the setters write, and no window is opened for it.
        var material = new Material(new Shader(ShaderSource.Parse(File.ReadAllText(path), path, ShaderRegistry.FolderSource(resources))));
        var haze = new Color32(51, 102, 204, 255);
        Exception? failure = Record.Exception(() =>
        {
            // The reach is applied first, so a bad reach stops the haze call from running, and the
            // message expected below names whichever value was refused first.
            DivuvoCloudCatalog.ApplyBillowReach(material, reach);
            DivuvoCloudCatalog.ApplyCloudHaze(material, haze, fade);
        });
        Assert.Equal(accepted, failure is null);
        if (accepted)
        {
            Assert.Equal(new Vector4(reach, 0f, 0f, 0f), material.GetVector("_CloudBillow"));
            // Colour bytes are divided by 255: 51, 102 and 204 become 0.2, 0.4 and 0.8. The fade
            // takes the alpha place, so the haze colour's own alpha of 255 does not appear.
            Assert.Equal(new Vector4(0.2f, 0.4f, 0.8f, fade), material.GetVector("_CloudHaze"));
        }
        else
        {
            Assert.IsType<InvalidOperationException>(failure);
            Assert.Contains(float.IsFinite(reach) && reach is >= 0f and <= 1f ? "haze alpha fade" : "billow reach", failure!.Message);
        }
        Assert.Throws<ArgumentNullException>(() => DivuvoCloudCatalog.ApplyBillowReach(null!, 0.5f));
    }

    /// <summary>
    /// The interval becomes 2 only when all three conditions meet: Android, no GPU path and at
    /// least 4096 points. The third and fourth rows each break one of them with a much larger
    /// fleet.
    /// </summary>
    [Theory]
    [InlineData(true, false, 4096, 2)]
    [InlineData(true, false, 4095, 1)]
    [InlineData(true, true, 60000, 1)]
    [InlineData(false, false, 60000, 1)]
    public void OnlyAPhoneWithoutPointTexturesAndABigFleetRedrawsTheStructureEveryOtherTick(bool android, bool gpu, int points, int ticks)
    {
        Assert.Equal(ticks, DivuvoShipStructureFallbackPolicy.ResolveCpuShipStructureFallbackIntervalTicks(android, gpu, points));
        Assert.False(DivuvoShipStructureFallbackPolicy.ResolveCpuShipStructureFallbackSuppressed());
    }

    /// <summary>
    /// The same limit of 4096 points applies here, but a structure that follows the pose is drawn
    /// every tick at any of the tested sizes.
    /// </summary>
    [Theory]
    [InlineData(4095L, false, 1)]
    [InlineData(4096L, false, 2)]
    [InlineData(60000L, true, 1)]
    [InlineData(0L, false, 1)]
    public void ABigFleetWhoseStructureCannotFollowThePoseIsDrawnEverySecondTick(long points, bool followsPose, int ticks) =>
        Assert.Equal(ticks, DivuvoShipStructureFallbackPolicy.ResolveStructureIntervalTicks(points, followsPose));

    /// <summary>
    /// Builds an evenly spaced strip whose three water lines share one height, so the result does
    /// not depend on which line is lowest. The count must be at least 2, since the spacing divides
    /// by count - 1.
    /// </summary>
    private static OceanDetailedSlice[] Sea(float fromX, float toX, int count, Func<float, float> height)
    {
        var slices = new OceanDetailedSlice[count];
        for (int i = 0; i < count; i++)
        {
            float x = fromX + (toX - fromX) * i / (count - 1);
            slices[i] = new OceanDetailedSlice { X = x, FrontLine = height(x), MidLine = height(x), BackLine = height(x) };
        }
        return slices;
    }

    /// <summary>
    /// The cutoff is (sea level - camera y) / 10 - 4 / 720, in units where the screen runs from -1
    /// to 1, so the margin is two pixels of 720. A camera at -5 gives 0.5 less the margin. A result
    /// above 1 means the water covers the whole view and is still an answer, while a refusal gives
    /// -2, below the screen.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, float> SkyOcclusionCases => new()
    {
        // case, camera y, sea level, first slice x, answers, cutoff (normalised screen height)
        { "sea level at the middle of the view", 0f, 0f, -100f, true, -4f / 720f },
        { "horizon a quarter up", -5f, 0f, -100f, true, 0.5f - 4f / 720f },
        { "camera under water: covered", -30f, 0f, -100f, true, 3f - 4f / 720f },
        { "sea under the view", 30f, 0f, -100f, false, -2f },
        { "strip starts inside the view", 0f, 0f, -10f, false, -2f },
    };

    [Theory]
    [MemberData(nameof(SkyOcclusionCases))]
    public void TheSkyIsCutAtTheLowestSurfaceOfTheView(string name, float cameraY, float seaLevel, float firstX, bool answers, float cutoff)
    {
        OceanDetailedSlice[] sea = Sea(firstX, 100f, 41, _ => seaLevel);
        // The view reaches 17.8 m to each side and 10 m up and down from the camera. A strip
        // starting at -10 therefore leaves its left edge without known water and is refused.
        bool answered = DivuvoSkyGradient.TryCalculateSkyOcclusionCutoff(sea, sea.Length, -500f, new Vector2(0f, cameraY), 17.8f, 10f, 720, out float got);
        Assert.True(answered == answers, name);
        Assert.Equal(cutoff, got, 4);
    }

    /// <summary>
    /// One cut height serves the whole width of the picture, which holds only if level water
    /// appears as a level row. Roll, scale or an aspect other than 1280 / 720 = 1.78 breaks that,
    /// while a turn of 0.00005 degrees is small enough to pass. The last three rows are cameras
    /// with unusable planes or no picture.
    /// </summary>
    public static TheoryData<string, Quaternion, Vector3, float, int, float, float, bool> SkyOcclusionCameraCases => new()
    {
        // case, rotation, lossy scale, aspect, pixel width (720 high), near, far, the cut may be taken
        { "plain camera", Quaternion.Identity, Vector3.One, 16f / 9f, 1280, 0.3f, 1000f, true },
        { "a hair's turn", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.00005f * MathF.PI / 180f), Vector3.One, 16f / 9f, 1280, 0.3f, 1000f, true },
        { "rolled a tenth of a degree", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f * MathF.PI / 180f), Vector3.One, 16f / 9f, 1280, 0.3f, 1000f, false },
        { "scaled parent", Quaternion.Identity, new Vector3(1.01f, 1f, 1f), 16f / 9f, 1280, 0.3f, 1000f, false },
        { "aspect not the picture's", Quaternion.Identity, Vector3.One, 4f / 3f, 1280, 0.3f, 1000f, false },
        { "near plane behind the camera", Quaternion.Identity, Vector3.One, 16f / 9f, 1280, -1f, 1000f, false },
        { "far plane before the near", Quaternion.Identity, Vector3.One, 16f / 9f, 1280, 5f, 5f, false },
        { "no picture", Quaternion.Identity, Vector3.One, 16f / 9f, 0, 0.3f, 1000f, false },
    };

    [Theory]
    [MemberData(nameof(SkyOcclusionCameraCases))]
    public void OnlyAPlainCameraLetsTheSeaCutTheSky(string name, Quaternion rotation, Vector3 scale, float aspect, int pixelWidth, float near,
        float far, bool fits) =>
        Assert.True(fits == DivuvoSkyGradient.SkyOcclusionCameraFits(rotation, scale, new Vector3(0f, 2f, -10f), 10f, aspect, pixelWidth, 720,
            near, far), name);

    [Fact]
    public void OnlyTheSurfaceAcrossTheViewLowersTheCutAndABrokenStripRefuses()
    {
        // A trough far to the left of the view must not lower the cut; one inside it must.
        OceanDetailedSlice[] sea = Sea(-200f, 200f, 81, x => x < -100f ? -8f : (x is > 5f and < 15f ? -2f : 0f));
        Assert.True(DivuvoSkyGradient.TryCalculateSkyOcclusionCutoff(sea, sea.Length, -500f, Vector2.Zero, 17.8f, 10f, 720, out float cut));
        // Slices lie 5 m apart, so only the one at x = 10 falls in the near trough. Its -2 gives
        // -0.2 before the margin; the -8 beyond x = -100 would have given -0.8.
        Assert.Equal(-0.2f - 4f / 720f, cut, 4);

        OceanDetailedSlice[] broken = (OceanDetailedSlice[])sea.Clone();
        // Slice 40 sits at x = 0, in the middle of the view, where an unknown height cannot be
        // skipped.
        broken[40].FrontLine = float.NaN;
        Assert.False(DivuvoSkyGradient.TryCalculateSkyOcclusionCutoff(broken, broken.Length, -500f, Vector2.Zero, 17.8f, 10f, 720, out cut));
        Assert.Equal(DivuvoSkyGradient.NoSkyOcclusionCutoff, cut);
        broken = (OceanDetailedSlice[])sea.Clone();
        // Two slices at the same x leave a step of no width, so the strip no longer runs strictly
        // from left to right and is refused.
        broken[41].X = broken[40].X;
        Assert.False(DivuvoSkyGradient.TryCalculateSkyOcclusionCutoff(broken, broken.Length, -500f, Vector2.Zero, 17.8f, 10f, 720, out _));
        // The water must reach below the view, or sky could show under it.
        Assert.False(DivuvoSkyGradient.TryCalculateSkyOcclusionCutoff(sea, sea.Length, -5f, Vector2.Zero, 17.8f, 10f, 720, out _));
    }
}
