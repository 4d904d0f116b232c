/*
 * Loads the shipped sea shaders from the test output folder, builds materials on them and reads
 * back the uniforms and keywords that DivuvoSea sets. Keywords say which strip a material draws,
 * and Cover whether it is solid, so both have to be right before the strip and hiding queries mean
 * anything. Profile, world water and view are separate writes to the same material, and where
 * profile and water share a value the later call wins. The refusal cases compare whole messages,
 * so rewording one in DivuvoSea breaks a test here. The grain test stands apart: it works on
 * pixels and on a temporary resource folder.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Presentation;
using Divuvo.World;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The sea's materials without a window: which strips a detail has and their keywords, a world's water over the
/// profile's colours, the per-frame view and the world origin, and the grain picture the sea needs.
/// </summary>
public sealed class SeaMaterialTests
{
    /// <summary>
    /// Parses the shader afresh on each call, so the materials of one test share neither shader nor
    /// keywords. Without a keyword for a strip the result is still a sea material, but nothing
    /// tells which strip it draws.
    /// </summary>
    private static Material SeaMaterial(params string[] keywords)
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        string path = Path.Combine(resources, "Shaders", "Pelwick", "PelwickSea.glsl");
        var material = new Material(new Shader(ShaderSource.Parse(File.ReadAllText(path), path, ShaderRegistry.FolderSource(resources))));
        foreach (string keyword in keywords)
        {
            material.EnableKeyword(keyword);
        }
        return material;
    }

    /// <summary>
    /// Covers the chain from detail to strip to keyword and back from a material's keywords to its
    /// strip. The two directions must agree, since a strip is recognised only by what was enabled
    /// on its material.
    /// </summary>
    [Fact]
    public void EachDetailHasItsStripsAndEachStripItsKeyword()
    {
        Assert.Equal(1, DivuvoSea.StripCount(DivuvoOceanRenderDetail.Basic));
        Assert.Equal(2, DivuvoSea.StripCount(DivuvoOceanRenderDetail.Detailed));
        // The cast makes a detail value outside the two known ones, which must be refused rather
        // than counted as either.
        Assert.Equal("Unknown sea detail", Assert.Throws<InvalidOperationException>(() => DivuvoSea.StripCount((DivuvoOceanRenderDetail)2)).Message);

        Assert.Equal(DivuvoOceanSection.Basic, DivuvoSea.StripAt(DivuvoOceanRenderDetail.Basic, 0));
        Assert.Equal(DivuvoOceanSection.DetailedUpper, DivuvoSea.StripAt(DivuvoOceanRenderDetail.Detailed, 0));
        Assert.Equal(DivuvoOceanSection.DetailedLower, DivuvoSea.StripAt(DivuvoOceanRenderDetail.Detailed, 1));
        // One index past the end for each detail, and a negative one.
        foreach ((DivuvoOceanRenderDetail detail, int index) in new[] { (DivuvoOceanRenderDetail.Basic, 1), (DivuvoOceanRenderDetail.Detailed, 2), (DivuvoOceanRenderDetail.Detailed, -1) })
        {
            Assert.Equal("The sea has no such strip", Assert.Throws<InvalidOperationException>(() => DivuvoSea.StripAt(detail, index)).Message);
        }

        Assert.Equal("PELWICK_SEA_PLAIN", DivuvoSea.KeywordOf(DivuvoOceanSection.Basic));
        Assert.Equal("PELWICK_SEA_CREST", DivuvoSea.KeywordOf(DivuvoOceanSection.DetailedUpper));
        Assert.Equal("PELWICK_SEA_BODY", DivuvoSea.KeywordOf(DivuvoOceanSection.DetailedLower));

        // A material tells its strip by its keywords; only a fully covering body strip hides what is behind it.
        Assert.Equal(DivuvoOceanSection.Basic, DivuvoSea.StripOf(SeaMaterial("PELWICK_SEA_PLAIN")));
        // The back-rows keyword is an extra beside the strip's own and must not change the answer.
        Assert.Equal(DivuvoOceanSection.DetailedUpper, DivuvoSea.StripOf(SeaMaterial("PELWICK_SEA_CREST", "PELWICK_SEA_BACK_ROWS")));
        Material body = SeaMaterial("PELWICK_SEA_BODY");
        Assert.Equal(DivuvoOceanSection.DetailedLower, DivuvoSea.StripOf(body));
        // The same body material is asked twice, so the answer has to follow the current Cover
        // value: 1 hides, 0.3 does not.
        body.SetFloat(DivuvoSea.Cover, 1f);
        Assert.True(DivuvoSea.HidesWhatIsBehind(body));
        body.SetFloat(DivuvoSea.Cover, 0.3f);
        Assert.False(DivuvoSea.HidesWhatIsBehind(body));
        // Even at full cover a crest must not count as hiding, or things visible past it could be
        // skipped.
        Material crest = SeaMaterial("PELWICK_SEA_CREST");
        crest.SetFloat(DivuvoSea.Cover, 1f);
        Assert.False(DivuvoSea.HidesWhatIsBehind(crest));

        // A material of another shader gets a plain false from both queries, while StripOf throws.
        // Code that walks mixed materials can therefore ask HidesWhatIsBehind without checking
        // IsSea first.
        string floorPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Shaders", "Pelwick", "PelwickSeaFloor.glsl");
        var floor = new Material(new Shader(ShaderSource.Parse(File.ReadAllText(floorPath), floorPath)));
        Assert.False(DivuvoSea.IsSea(floor));
        Assert.False(DivuvoSea.HidesWhatIsBehind(floor));
        Assert.Equal("Not a sea material", Assert.Throws<InvalidOperationException>(() => DivuvoSea.StripOf(floor)).Message);
        Assert.True(DivuvoSea.IsSea(body));

        // Passes by not throwing; Flat is the accepted mode.
        DivuvoSea.RequireDrawn(DivuvoOceanRenderMode.Flat);
        Assert.Equal("The sea cannot be drawn as Depth: this game draws it one way (Flat)",
            Assert.Throws<InvalidOperationException>(() => DivuvoSea.RequireDrawn(DivuvoOceanRenderMode.Depth)).Message);
    }

    /// <summary>
    /// Follows two body materials, one behind the ship and one in front, through profile, world
    /// water and profile again. The order matters, because each step is checked against what the
    /// one before left on the material.
    /// </summary>
    [Fact]
    public void AWorldsWaterPaintsOverTheProfileAndTheOpenSeaTakesTheProfileBack()
    {
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        // The palette has to be in the profile before ApplyProfile copies it; the colours expected
        // below are the palette's.
        profile.ApplyMobileReferenceOceanPalette();
        Material back = SeaMaterial("PELWICK_SEA_BODY"), front = SeaMaterial("PELWICK_SEA_BODY");
        DivuvoSea.ApplyProfile(back, profile, DivuvoOceanPass.BackgroundOpaque);
        DivuvoSea.ApplyProfile(front, profile, DivuvoOceanPass.ForegroundTransparent);
        Assert.Equal(new Vector4(0f, 72f / 255f, 166f / 255f, 1f), back.GetVector(DivuvoSea.Deep));
        Assert.Equal(new Vector4(0f, 203f / 255f, 238f / 255f, 1f), back.GetVector(DivuvoSea.Shallow));
        // The pass decides the cover: the background stays at 1 whatever the profile, and the
        // foreground gets one minus 0.7, about 0.3.
        Assert.Equal(1f, back.GetFloat(DivuvoSea.Cover));
        Assert.Equal(1f - 0.7f, front.GetFloat(DivuvoSea.Cover), 6);
        Assert.Equal(1f / 38f, back.GetFloat(DivuvoSea.ShallowFalloff), 6);
        Assert.Equal(1f, back.GetFloat(DivuvoSea.ShallowShare));
        Assert.Equal(0.004f, back.GetFloat(DivuvoSea.BandFade));
        Assert.Equal(0.1f, back.GetFloat(DivuvoSea.ShaftGain));
        Assert.True(back.IsKeywordEnabled(DivuvoSea.ShaftsKeyword));

        // The numbers differ from the profile's throughout, so a value left over from the profile
        // would show.
        var water = new DivuvoWorldWater { DeepColor = new(10, 20, 30, 255), ShallowColor = new(40, 50, 60, 255), ShallowDepth = 20f, Transparency = 0.3f, ShaftStrength = 0.45f };
        DivuvoSea.ApplyWorldWater(back, water, 2f, inFrontOfShip: false);
        DivuvoSea.ApplyWorldWater(front, water, 2f, inFrontOfShip: true);
        Assert.Equal(new Vector4(10f / 255f, 20f / 255f, 30f / 255f, 1f), back.GetVector(DivuvoSea.Deep));
        Assert.Equal(new Vector4(40f / 255f, 50f / 255f, 60f / 255f, 1f), front.GetVector(DivuvoSea.Shallow));
        // The falloff is one over the shallow depth times the scale: 20 * 2 = 40. Both must
        // therefore be above zero.
        Assert.Equal(1f / 40f, back.GetFloat(DivuvoSea.ShallowFalloff), 6);
        // World water also replaces the profile's 0.004 band fade with 1.
        Assert.Equal(1f, back.GetFloat(DivuvoSea.BandFade));
        Assert.Equal(0.45f, front.GetFloat(DivuvoSea.ShaftGain));
        // A water without shafts draws the variant that leaves their sums out; shafts again put it back.
        DivuvoSea.ApplyWorldWater(back, new DivuvoWorldWater { ShallowDepth = 20f, ShaftStrength = 0f }, 2f, inFrontOfShip: false);
        Assert.False(back.IsKeywordEnabled(DivuvoSea.ShaftsKeyword));
        // The keyword has to be set both ways on each call, because the material is reused and
        // remembers the previous water.
        DivuvoSea.ApplyWorldWater(back, water, 2f, inFrontOfShip: false);
        Assert.True(back.IsKeywordEnabled(DivuvoSea.ShaftsKeyword));
        // Behind the ship the sea stays solid whatever the world's transparency; in front it shows 30 % through.
        Assert.Equal(1f, back.GetFloat(DivuvoSea.Cover));
        Assert.Equal(0.7f, front.GetFloat(DivuvoSea.Cover), 6);

        // Going back to the profile must undo the water in full: the deep colour returns and the
        // cover falls from 0.7 to 0.3.
        DivuvoSea.ApplyProfile(front, profile, DivuvoOceanPass.ForegroundTransparent);
        Assert.Equal(new Vector4(0f, 72f / 255f, 166f / 255f, 1f), front.GetVector(DivuvoSea.Deep));
        Assert.Equal(1f - 0.7f, front.GetFloat(DivuvoSea.Cover), 6);

        // Each row spoils one number and keeps the other two valid: scale and depth must be above
        // zero, transparency within 0 to 1. NaN needs its own rows because ordinary comparisons
        // with it are false, so a simple "at most zero" check would let it through.
        foreach ((float scale, float depth, float transparency) in new[] { (0f, 20f, 0.3f), (float.NaN, 20f, 0.3f), (1f, 0f, 0.3f), (1f, float.NaN, 0.3f), (1f, 20f, 1.2f), (1f, 20f, -0.1f) })
        {
            var bad = new DivuvoWorldWater { ShallowDepth = depth, Transparency = transparency };
            Assert.Equal("A world's water was given numbers the sea cannot draw",
                Assert.Throws<InvalidOperationException>(() => DivuvoSea.ApplyWorldWater(back, bad, scale, false)).Message);
        }
        // A missing water and a missing material share one message.
        Assert.Equal("A world's water needs a material and its colours", Assert.Throws<InvalidOperationException>(() => DivuvoSea.ApplyWorldWater(back, null, 1f, false)).Message);
        Assert.Equal("A world's water needs a material and its colours", Assert.Throws<InvalidOperationException>(() => DivuvoSea.ApplyWorldWater(null, water, 1f, false)).Message);
    }

    /// <summary>
    /// Three calls are covered: ApplyView for what changes with the camera and the light,
    /// ApplySunSlant for the slant alone, and ApplyOrigin for the strips together.
    /// </summary>
    [Fact]
    public void TheViewAndTheOriginAreCheckedAndTheOriginStaysWithinThePattern()
    {
        Material a = SeaMaterial("PELWICK_SEA_CREST"), b = SeaMaterial("PELWICK_SEA_BODY");
        var tint = new Vector4(0.2f, 0.3f, 0.4f, 1f);
        var lamp = new Vector4(100f, 80f, 40f, 1f);
        DivuvoSea.ApplyView(a, 0.05f, -0.25f, 0.3f, 0.8f, tint, lamp);
        Assert.Equal(0.05f, a.GetFloat(DivuvoSea.MetresPerPixel));
        Assert.Equal(-0.25f, a.GetFloat(DivuvoSea.SeaLevelNdc));
        Assert.Equal(0.3f, a.GetFloat(DivuvoSea.SunSlant));
        Assert.Equal(0.8f, a.GetFloat(DivuvoSceneLight.DaylightId));
        Assert.Equal(tint, a.GetVector(DivuvoSceneLight.NightTintId));
        Assert.Equal(lamp, a.GetVector(DivuvoSceneLight.LampSpotId));
        Assert.True(a.IsKeywordEnabled(DivuvoSea.LampKeyword));
        // The fourth component of the lamp switches it: at 0 the keyword must go off again, even
        // though the call before had enabled it.
        DivuvoSea.ApplyView(a, 0.05f, -0.25f, 0.3f, 0.8f, tint, lamp with { W = 0f });
        Assert.False(a.IsKeywordEnabled(DivuvoSea.LampKeyword));
        DivuvoSea.ApplyView(a, 0.05f, -0.25f, 0.3f, 0.8f, tint, lamp);
        DivuvoSea.ApplySunSlant(a, -0.5f);
        Assert.Equal(-0.5f, a.GetFloat(DivuvoSea.SunSlant));

        // Zero is refused along with negative and non-finite sizes, with a message of its own.
        foreach (float pixel in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
        {
            Assert.Equal("A pixel of the sea must cover some water",
                Assert.Throws<InvalidOperationException>(() => DivuvoSea.ApplyView(a, pixel, 0f, 0f, 1f, tint, lamp)).Message);
        }
        // The pixel size is valid here, so the second check is reached; each row spoils the level,
        // the slant or the daylight in turn.
        foreach ((float level, float slant, float day) in new[] { (float.NaN, 0f, 1f), (0f, float.PositiveInfinity, 1f), (0f, 0f, float.NaN) })
        {
            Assert.Equal("The sea was given a view or a light that is not a number",
                Assert.Throws<InvalidOperationException>(() => DivuvoSea.ApplyView(a, 0.05f, level, slant, day, tint, lamp)).Message);
        }
        Assert.Equal("The sea has lost a material", Assert.Throws<InvalidOperationException>(() => DivuvoSea.ApplyView(null, 0.05f, 0f, 0f, 1f, tint, lamp)).Message);

        // The origin is reduced by whole periods of 46080 and keeps its sign in these cases:
        // -50000 + 46080 = -3920 and 100000 - 92160 = 7840. The last row shows why this must
        // happen in double: near 4.6e10 neighbouring floats lie 4096 apart, so narrowing first
        // would lose the 12.25.
        foreach ((double origin, float expected) in new[] { (-50000.0, -3920f), (100000.0, 7840f), (0.0, 0f), (46080.0 * 1e6 + 12.25, 12.25f) })
        {
            // Both strips get the same origin in one call; differing values would break the
            // pattern where they meet.
            DivuvoSea.ApplyOrigin([a, b], origin);
            Assert.Equal(expected, a.GetFloat(DivuvoSea.Origin), 3);
            Assert.Equal(expected, b.GetFloat(DivuvoSea.Origin), 3);
        }
        // One null entry is enough to refuse the list, even after a good material.
        Assert.Equal("The sea has lost a material", Assert.Throws<InvalidOperationException>(() => DivuvoSea.ApplyOrigin([a, null!], 1.0)).Message);
    }

    /// <summary>
    /// Ties the generator, the shipped file and the loader together: the pixels must tile, the PNG
    /// must hold exactly those pixels, and a file the loader cannot use must be reported by its
    /// resource name.
    /// </summary>
    [Fact]
    public void TheGrainIsTheShippedPictureAndAMissingOrWrongSizedOneIsNamed()
    {
        // Four bytes per pixel, row after row, so the first channel of column x in row y is at 4 *
        // (y * 256 + x).
        byte[] pixels = DivuvoWeatherTextures.SeaGrainPixels();
        Assert.Equal(256 * 256 * 4, pixels.Length);
        // It tiles: the noise lattice wraps, so the first and last columns and rows meet smoothly.
        for (int y = 0; y < 256; y += 17)
        {
            // Compares the first and last columns in row y, then the first and last rows in column
            // y. Neighbours across the seam may differ by up to 40 of 255, since they are adjacent
            // samples and not equal ones.
            Assert.InRange(Math.Abs(pixels[4 * (y * 256)] - pixels[4 * (y * 256 + 255)]), 0, 40);
            Assert.InRange(Math.Abs(pixels[4 * y] - pixels[4 * (255 * 256 + y)]), 0, 40);
        }
        // The shipped picture is the one the generator paints.
        var shipped = CpuImage.DecodePng(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Weather", "noise_fine.png")), "noise_fine");
        // Byte for byte, so a change to the generator also needs a newly saved noise_fine.png.
        Assert.Equal(pixels, shipped.Pixels);

        // A fresh folder name per run keeps parallel or aborted runs from seeing each other's
        // files.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-sea-grain", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Weather"));
        try
        {
            var store = new ResourceStore(root, new MainThreadQueue());
            // Three failures in turn give one message: no file at all, a readable picture of 128
            // instead of 256 pixels a side, and three bytes that are no PNG. A decoder's own
            // exception must not reach the caller.
            Assert.Equal("Missing the sea's grain: Weather/noise_fine", Assert.Throws<InvalidOperationException>(() => DivuvoSea.LoadGrain(store)).Message);
            var small = new CpuImage(128, 128);
            small.SavePng(Path.Combine(root, "Weather", "noise_fine.png"));
            Assert.Equal("Missing the sea's grain: Weather/noise_fine", Assert.Throws<InvalidOperationException>(() => DivuvoSea.LoadGrain(store)).Message);
            File.WriteAllBytes(Path.Combine(root, "Weather", "noise_fine.png"), [1, 2, 3]);
            Assert.Equal("Missing the sea's grain: Weather/noise_fine", Assert.Throws<InvalidOperationException>(() => DivuvoSea.LoadGrain(store)).Message);
        }
        finally
        {
            // Runs even when an assertion fails, and removes only this run's folder, not the
            // shared parent.
            Directory.Delete(root, true);
        }
    }
}
