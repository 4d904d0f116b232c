using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using Divuvo.World;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The sea's materials on the graphics device and the sea they draw: one material per strip and pass carrying the
/// render profile, the open sea turquoise under its surface with the game's reference palette, the clouds' light
/// on the water, and a world's own water painted over the profile and taken back on the open sea.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SeaMaterialWindowTests
{
    [WindowFact]
    public void EachStripAndPassGetsItsOwnMaterialFromTheProfileAndAProfileOrShaderItCannotDrawIsRefused()
    {
        using var world = new PresentationNativeWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -6f), 22f);
        DivuvoWorldRenderProfile profile = DivuvoWorldStage.BuildProfile(graphics: true);
        using var grain = new Texture2D(4, 4, TextureFormat.RGBA32, name: "grain");
        using var light = new Texture2D(4, 1, TextureFormat.RFloat, name: "light");

        Material backCrest = DivuvoSea.CreateMaterial(scene.Shaders, profile, DivuvoOceanPass.BackgroundOpaque, DivuvoOceanSection.DetailedUpper, grain, light);
        Material frontCrest = DivuvoSea.CreateMaterial(scene.Shaders, profile, DivuvoOceanPass.ForegroundTransparent, DivuvoOceanSection.DetailedUpper, null, null);
        Material backBody = DivuvoSea.CreateMaterial(scene.Shaders, profile, DivuvoOceanPass.BackgroundOpaque, DivuvoOceanSection.DetailedLower, grain, light);
        Material frontBody = DivuvoSea.CreateMaterial(scene.Shaders, profile, DivuvoOceanPass.ForegroundTransparent, DivuvoOceanSection.DetailedLower, grain, light);
        Assert.Equal("Sea BackgroundOpaque DetailedUpper (Runtime)", backCrest.Name);
        Assert.Equal("Sea ForegroundTransparent DetailedLower (Runtime)", frontBody.Name);
        // The default day sea shines its sun shafts, so every strip draws the shafts variant.
        Assert.Equal(["PELWICK_SEA_BACK_ROWS", "PELWICK_SEA_CREST", "PELWICK_SEA_SHAFTS"], backCrest.EnabledKeywords.Order());
        Assert.Equal(["PELWICK_SEA_CREST", "PELWICK_SEA_SHAFTS"], frontCrest.EnabledKeywords.Order());
        Assert.Equal(["PELWICK_SEA_BODY", "PELWICK_SEA_SHAFTS"], backBody.EnabledKeywords.Order());
        Assert.Same(grain, backCrest.GetTexture(DivuvoSea.Grain));
        Assert.Same(light, backCrest.GetTexture(DivuvoSea.CloudLight));
        Assert.Null(frontCrest.GetTexture(DivuvoSea.Grain));
        Assert.Equal(1f, backBody.GetFloat(DivuvoSea.Cover));
        Assert.Equal(1f - profile.seaClarity, frontBody.GetFloat(DivuvoSea.Cover), 6);
        Assert.Equal(DivuvoSea.ToWorking(profile.oceanSurfaceColor), frontBody.GetVector(DivuvoSea.Shallow));
        // Only the solid body strip behind the ships hides the sky behind it.
        Assert.True(DivuvoSea.HidesWhatIsBehind(backBody));
        Assert.False(DivuvoSea.HidesWhatIsBehind(frontBody));
        Assert.False(DivuvoSea.HidesWhatIsBehind(backCrest));
        Material plain = DivuvoSea.CreateMaterial(scene.Shaders, new DivuvoWorldRenderProfile { seaDrawDetail = DivuvoOceanRenderDetail.Basic },
            DivuvoOceanPass.BackgroundOpaque, DivuvoOceanSection.Basic, null, null);
        Assert.Equal(["PELWICK_SEA_PLAIN"], plain.EnabledKeywords);

        // Refusals, in the order the material is checked.
        InvalidOperationException Refused(DivuvoWorldRenderProfile? p, DivuvoOceanSection strip, ShaderRegistry? shaders = null) =>
            Assert.Throws<InvalidOperationException>(() => DivuvoSea.CreateMaterial(shaders ?? scene.Shaders, p, DivuvoOceanPass.BackgroundOpaque, strip, null, null));
        Assert.Equal("The sea has no render profile", Refused(null, DivuvoOceanSection.DetailedUpper).Message);
        Assert.Equal("Sea clarity must be finite and normalized", Refused(new DivuvoWorldRenderProfile { seaClarity = 2f }, DivuvoOceanSection.DetailedUpper).Message);
        Assert.Equal("The sea cannot be drawn as Depth: this game draws it one way (Flat)",
            Refused(new DivuvoWorldRenderProfile { seaDrawMode = DivuvoOceanRenderMode.Depth }, DivuvoOceanSection.DetailedUpper).Message);
        Assert.Equal("The Basic sea has no DetailedUpper strip",
            Refused(new DivuvoWorldRenderProfile { seaDrawDetail = DivuvoOceanRenderDetail.Basic }, DivuvoOceanSection.DetailedUpper).Message);
        Assert.Equal("The Detailed sea has no Basic strip", Refused(profile, DivuvoOceanSection.Basic).Message);
        using (var empty = new ShaderRegistry(_ => null))
        {
            Assert.Equal("Missing or unsupported sea shader: Pelwick/Sea", Refused(profile, DivuvoOceanSection.DetailedUpper, empty).Message);
        }
        using (var own = new ShaderRegistry(ShaderRegistry.ResourceSource(scene.App.Resources)))
        {
            own.Load(DivuvoSea.ShaderPath).ForceUnsupported = true;
            Assert.Equal("Missing or unsupported sea shader: Pelwick/Sea", Refused(profile, DivuvoOceanSection.DetailedUpper, own).Message);
        }
    }

    [WindowFact]
    public void TheOpenSeaIsTurquoiseUnderItsSurfaceCloudsShadeItAndAWorldsWaterPaintsOverIt()
    {
        using PresentationNativeWorld world = OpenSea();
        using PresentationScene scene = ViewOf(world);
        DivuvoPresentationFrame frame = world.Frame;
        Assert.Equal(4, scene.World.Ocean.SeaMaterials.Length);
        Assert.All(scene.World.Ocean.SeaMaterials, m => Assert.NotNull(m.GetTexture(DivuvoSea.Grain)));

        // Open sky over the whole sea first.
        frame.CloudShadows.AsSpan().Fill(1f);
        frame.Info.CloudShadowHash = 0x1234;
        scene.World.Present(frame, scene.Camera, 0.0);
        CpuImage open = scene.Render();
        PresentationScene.Keep(open, "sea-open");
        Assert.Equal(1, scene.World.Ocean.CloudLightUploads);
        // New meshes and new cloud light in one frame: the front line strip went up once, before the frame was drawn.
        Assert.Equal(1, scene.World.Ocean.FrontLineUploads);
        const float left = -26f, right = 24f;
        Assert.True(scene.World.TryGetOceanSurfaceY(left, out float surfaceLeft));
        Assert.True(scene.World.TryGetOceanSurfaceY(right, out float surfaceRight));
        Color32 under = scene.At(open, right, surfaceRight - 2f), deep = scene.At(open, right, surfaceRight - 20f);
        // Just under the surface the reference palette's turquoise; deeper down it goes to the deep blue.
        Assert.True(under.R < 50 && under.G > 150 && under.B > 190, "under the surface: " + under);
        Assert.True(deep.G < under.G - 25 && deep.B > 120 && deep.B > deep.G, "deep water: " + deep);

        // A cloud over the left of the screen: the water under it is darker than the same water in the open.
        for (int i = 0; i < frame.CloudShadows.Length / 2; i++)
        {
            frame.CloudShadows[i] = 0.4f;
        }
        frame.Info.CloudShadowHash = 0x5678;
        scene.World.Present(frame, scene.Camera, 0.1);
        CpuImage shaded = scene.Render();
        PresentationScene.Keep(shaded, "sea-cloud-light");
        Assert.Equal(2, scene.World.Ocean.CloudLightUploads);
        Color32 inOpen = scene.At(open, left, surfaceLeft - 3f), inShade = scene.At(shaded, left, surfaceLeft - 3f);
        Assert.True(inShade.G < inOpen.G - 40 && inShade.B < inOpen.B - 40, $"under the cloud {inShade}, in the open {inOpen}");
        Assert.Equal(scene.At(open, right, surfaceRight - 3f), scene.At(shaded, right, surfaceRight - 3f));
        // The same samples again are not uploaded again; a frame read before any snapshot (hash 0) changes nothing.
        scene.World.Present(frame, scene.Camera, 0.2);
        frame.Info.CloudShadowHash = 0;
        frame.CloudShadows.AsSpan().Clear();
        scene.World.Present(frame, scene.Camera, 0.3);
        Assert.Equal(2, scene.World.Ocean.CloudLightUploads);
        scene.Render();
        Assert.Equal(2, scene.World.Ocean.FrontLineUploads);

        // The volcano's brown water paints over the profile; the profile's own look brings the turquoise back.
        frame.CloudShadows.AsSpan().Fill(1f);
        frame.Info.CloudShadowHash = 0x9abc;
        DivuvoHost.ApplyWorldWater(scene.World.Ocean, DivuvoWorlds.Volcano.Water!, 1f);
        scene.World.Present(frame, scene.Camera, 0.4);
        Color32 volcano = scene.At(scene.Render(), right, surfaceRight - 2f);
        Assert.True(volcano.R > volcano.B + 20 && volcano.G > volcano.B, "volcano water: " + volcano);
        DivuvoWorldRenderProfile profile = scene.World.RenderProfile;
        foreach (Material m in scene.World.Ocean.WaterMaterials)
        {
            DivuvoSea.ApplyProfile(m, profile, DivuvoOceanPass.BackgroundOpaque);
        }
        foreach (Material m in scene.World.Ocean.ForegroundOceanMaterials)
        {
            DivuvoSea.ApplyProfile(m, profile, DivuvoOceanPass.ForegroundTransparent);
        }
        scene.World.Present(frame, scene.Camera, 0.5);
        Assert.Equal(under, scene.At(scene.Render(), right, surfaceRight - 2f));

        // Every world with water carries it on all four materials, its shallows grown with the scale.
        foreach (DivuvoWorldDefinition each in DivuvoWorlds.All.Where(w => w is { IsSea: false, Water: not null }))
        {
            DivuvoWorldWater water = each.Water!;
            DivuvoHost.ApplyWorldWater(scene.World.Ocean, water, 1.5f);
            foreach (Material m in scene.World.Ocean.SeaMaterials)
            {
                Assert.Equal(DivuvoSea.ToWorking(water.DeepColor), m.GetVector(DivuvoSea.Deep));
                Assert.Equal(DivuvoSea.ToWorking(water.ShallowColor), m.GetVector(DivuvoSea.Shallow));
                Assert.Equal(1f / (water.ShallowDepth * 1.5f), m.GetFloat(DivuvoSea.ShallowFalloff), 6);
            }
            Assert.Equal(1f - water.Transparency, scene.World.Ocean.ForegroundOceanMaterials[1].GetFloat(DivuvoSea.Cover), 6);
            Assert.Equal(1f, scene.World.Ocean.WaterMaterials[1].GetFloat(DivuvoSea.Cover));
        }
    }

    [WindowFact]
    public void TheSeaInFrontVeilsTheHullUnderWaterAndLeavesTheOpenSeaAsTheSeaBehindDrawsIt()
    {
        using PresentationNativeWorld world = OpenSea();
        using PresentationScene scene = ViewOf(world);
        DivuvoPresentationFrame frame = world.Frame;
        frame.CloudShadows.AsSpan().Fill(1f);
        frame.Info.CloudShadowHash = 0x1234;
        scene.World.Present(frame, scene.Camera, 0.0);
        CpuImage veiled = scene.Render();
        PresentationScene.Keep(veiled, "sea-in-front-of-the-hull");
        // The same frame with the water in front made clear: whatever it laid over the ship is gone.
        Material[] front = scene.World.Ocean.ForegroundOceanMaterials;
        float cover = front[1].GetFloat(DivuvoSea.Cover);
        Assert.True(cover > 0.2f, "the sea in front covers " + cover);
        foreach (Material m in front)
        {
            m.SetFloat(DivuvoSea.Cover, 0f);
        }
        CpuImage clear = scene.Render();
        PresentationScene.Keep(clear, "sea-in-front-cleared");

        // Under the surface, across the tug's middle, the hull shows through the water in front and is veiled by it;
        // well away from the ship the water in front lies over the same water behind and changes nothing.
        int veiledPixels = 0;
        for (float x = -3f; x <= 3f; x += 0.25f)
        {
            Assert.True(scene.World.TryGetOceanSurfaceY(x, out float surface));
            for (float y = surface - 0.6f; y > surface - 2.5f; y -= 0.25f)
            {
                Color32 a = scene.At(veiled, x, y), b = scene.At(clear, x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 12)
                {
                    veiledPixels++;
                }
            }
        }
        Assert.True(veiledPixels > 100, "hull pixels under water veiled by the sea in front: " + veiledPixels);
        foreach (float x in new[] { -24f, -18f, 18f, 24f })
        {
            Assert.True(scene.World.TryGetOceanSurfaceY(x, out float surface));
            foreach (float depth in new[] { 3f, 10f, 20f })
            {
                Color32 a = scene.At(veiled, x, surface - depth), b = scene.At(clear, x, surface - depth);
                Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 3, $"open sea at x {x}, {depth} m down: {a} veiled, {b} clear");
            }
        }
    }

    [WindowFact]
    public void TheCloudShadeOnTheWaterStaysWithTheScreenWhenTheViewNarrowsAfterTheSeaWasPresented()
    {
        using PresentationNativeWorld world = OpenSea();
        using PresentationScene scene = ViewOf(world);
        DivuvoPresentationFrame frame = world.Frame;
        // A cloud over the left third of the screen: the light strip's first third (clip x -1.5 to -0.5).
        float[] light = frame.CloudShadows;
        for (int i = 0; i < light.Length; i++)
        {
            light[i] = i < light.Length / 3 ? 0.4f : 1f;
        }
        frame.Info.CloudShadowHash = 0x1234;
        scene.World.Present(frame, scene.Camera, 0.0);
        scene.Render();

        // The view narrows before the next frame is drawn (a window of another shape) and the sea is not presented
        // again: its meshes still cover the view, and the shade must still end at clip x -0.5 of the screen drawn.
        scene.Camera.Aspect = 0.6f * scene.Camera.Aspect;
        CpuImage narrowed = scene.Render();
        PresentationScene.Keep(narrowed, "sea-cloud-light-narrowed");
        light.AsSpan().Fill(1f);
        frame.Info.CloudShadowHash = 0x5678;
        scene.World.Present(frame, scene.Camera, 0.1);
        CpuImage open = scene.Render();
        float half = scene.Camera.OrthographicSize * scene.Camera.Aspect, centre = scene.Camera.Transform.Position.X;
        foreach ((float clipX, bool shaded) in new[] { (-0.7f, true), (-0.6f, true), (-0.4f, false), (0.3f, false) })
        {
            float x = centre + clipX * half;
            Assert.True(scene.World.TryGetOceanSurfaceY(x, out float surface));
            Color32 seen = scene.At(narrowed, x, surface - 3f), inOpen = scene.At(open, x, surface - 3f);
            if (shaded)
            {
                Assert.True(seen.G < inOpen.G - 40 && seen.B < inOpen.B - 40, $"at clip x {clipX} under the cloud {seen}, in the open {inOpen}");
            }
            else
            {
                // The sea's meshes were built again for the narrower view, so the depth may differ by a hair.
                Assert.True(Math.Abs(seen.R - inOpen.R) + Math.Abs(seen.G - inOpen.G) + Math.Abs(seen.B - inOpen.B) <= 6,
                    $"at clip x {clipX} in the open {seen}, in the open sky {inOpen}");
            }
        }
    }

    /// <summary>The tug on the open sea, seen 64 by 48 m around (0, −6), half a second on, in full daylight.</summary>
    private static PresentationNativeWorld OpenSea()
    {
        var world = new PresentationNativeWorld();
        world.Step();
        world.SetVisibleWorld(0f, -6f, 64f, 48f);
        world.Step(32);
        world.Frame.Sky.LiveAmbientGlow = 1f;
        return world;
    }

    [WindowFact]
    public void ThePlainSeaIsShadedByDepthUnderItsSurfaceAsTheDetailedSeaIs()
    {
        // The plain sea (the battery saver's) has no wave lines, but its water still darkens with depth under the
        // moving surface: one surface colour from top to bottom reads as a flat bright band.
        using PresentationNativeWorld world = OpenSea();
        foreach (DivuvoOceanRenderDetail detail in new[] { DivuvoOceanRenderDetail.Detailed, DivuvoOceanRenderDetail.Basic })
        {
            using PresentationScene scene = ViewOf(world, detail);
            DivuvoPresentationFrame frame = world.Frame;
            frame.CloudShadows.AsSpan().Fill(1f);
            frame.Info.CloudShadowHash = 0x1234;
            scene.World.Present(frame, scene.Camera, 0.0);
            CpuImage image = scene.Render();
            PresentationScene.Keep(image, "sea-depth-" + detail);
            Assert.True(scene.World.TryGetOceanSurfaceY(24f, out float surface));
            Color32 under = scene.At(image, 24f, surface - 2f), deep = scene.At(image, 24f, surface - 20f);
            Assert.True(under.R < 50 && under.G > 150 && under.B > 190, detail + " under the surface: " + under);
            Assert.True(deep.G < under.G - 25 && deep.B > 120 && deep.B > deep.G, detail + " deep water: " + deep);
        }
    }

    private static PresentationScene ViewOf(PresentationNativeWorld world, DivuvoOceanRenderDetail detail = DivuvoOceanRenderDetail.Detailed) =>
        new(world.ExteriorPng, new(0f, -6f), 22f, renderProfile: DivuvoWorldStage.BuildProfile(graphics: true, seaDetail: detail));
}
