/*
 * Renders a native session's world to images and checks its sky, clouds, stars, lightning, rain
 * and plants, partly by pixels and partly by renderer flags and upload counters. The tests take a
 * world from NewWorld, change the frame's sky or scene values by hand, and hand the frame to
 * Present, which carries those changes to the renderers before Render takes a picture. An effect
 * is isolated by comparing two pictures that differ in that one element. Steps inside a test build
 * on each other, because counters and renderer states carry over from one Present to the next.
 */
using System.Numerics;
using Divuvo.Tests.Support;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The world around the ship drawn from a real session: by day the sky follows its ramp, at night the stars and
/// the clouds show against it, a lightning bolt lights the scene while it lives, unchanged clouds are not
/// uploaded again, and the plants stand on the floor.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScenePresentationWindowTests
{
    /// <summary>
    /// The usual camera here sits at y -4 with a half height of 16, so its view reaches down to -20
    /// and the floor at -14 stays inside it.
    /// </summary>
    private const float FloorDepth = -14f;

    [WindowFact]
    public void ByDayTheSkyFollowsItsRampAndAtNightStarsAndCloudsShow()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 16f, renderProfile: GameSky());
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoScenePresentation sky = scene.World.Scene;
        Assert.Equal(1536, frame.Scene.StarCount);
        Assert.InRange(frame.Scene.CloudCount, 24, 52);

        frame.Sky.LiveAmbientGlow = 1f;
        frame.Sky.StarFade = 0f;
        scene.World.Present(frame, scene.Camera, 0.0);
        Assert.False(sky.Stars.Renderer.Enabled);
        Assert.True(sky.Clouds.BehindRenderer.Enabled || sky.Clouds.FrontRenderer.Enabled);
        CpuImage day = scene.Render();
        PresentationScene.Keep(day, "scene-day");
        // Nothing is presented between the two pictures, so they differ by the clouds alone and
        // this one gives the sky colour behind each cloud pixel.
        CpuImage clearDay = RenderWithoutClouds(scene);
        // By day the painted clouds stand white against the blue: paler than the sky behind them and nearly grey.
        int white = 0;
        for (int y = 0; y < PresentationScene.Height / 3; y++)
        {
            for (int x = 0; x < PresentationScene.Width; x++)
            {
                Color32 cloud = day.GetPixel(x, y), behind = clearDay.GetPixel(x, y);
                // A pixel counts when its red is over 60 above the sky behind, over 150 in itself,
                // and less than 50 short of its blue. Cloud (200, 210, 230) over a sky red of 46
                // passes; the bare zenith, with red near 46 and blue near 204, fails all three.
                white += cloud.R > behind.R + 60 && cloud.R > 150 && cloud.B - cloud.R < 50 ? 1 : 0;
            }
        }
        Assert.True(white > 300, $"white cloud covers {white} pixels of the day sky");
        // The camera sits 4 m low, so the horizon is a quarter up the screen; the ramp runs from it to the top.
        Color32 top = clearDay.GetPixel(PresentationScene.Width / 2, 1);
        Color32 nearHorizon = scene.At(clearDay, -20f, 1.5f);
        Assert.True(nearHorizon.R > top.R + 60 && nearHorizon.G > top.G + 40, $"horizon {nearHorizon} is paler than the zenith {top}");
        Assert.True(top.B > top.R + 100, $"zenith {top} is blue");
        Assert.InRange(top.R, 46 - 12, 46 + 12);
        Assert.InRange(top.B, 204 - 12, 204 + 12);

        frame.Sky.LiveAmbientGlow = 0f;
        frame.Sky.StarFade = 1f;
        scene.World.Present(frame, scene.Camera, 0.1);
        Assert.True(sky.Stars.Renderer.Enabled);
        CpuImage night = scene.Render();
        PresentationScene.Keep(night, "scene-night");
        CpuImage clearNight = RenderWithoutClouds(scene);
        // The stars go off only after both night pictures are taken. That way clearNight and
        // starless differ by stars alone, and night and clearNight, both with stars on, differ by
        // clouds alone.
        sky.Stars.Renderer.Enabled = false;
        CpuImage starless = RenderWithoutClouds(scene);
        // The zenith is read from the starless picture so that a star on this very pixel cannot
        // make the night look bright.
        Color32 nightTop = starless.GetPixel(PresentationScene.Width / 2, 1);
        Assert.True(nightTop.R + nightTop.G + nightTop.B < 60, $"the night zenith {nightTop} is dark");

        (int starPixels, _) = Compare(clearNight, starless, 0, PresentationScene.Height / 2, brighter: true);
        Assert.True(starPixels > 150, $"stars lit {starPixels} pixels of the night sky");
        (int cloudPixels, int brighterCloudPixels) = Compare(night, clearNight, 0, PresentationScene.Height / 2, brighter: true);
        Assert.True(cloudPixels > 2000, $"clouds cover {cloudPixels} pixels of the night sky");
        // Only a majority is asked for: a cloud pixel that covers a star can be darker than the
        // clear sky picture and still count as differing.
        Assert.True(brighterCloudPixels > cloudPixels / 2, "moonlit clouds stand out against the night sky");
    }

    [WindowFact]
    public void ALightningBoltLightsTheSceneForItsFramesAndItsMeshClearsOnce()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 16f);
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoLightningPresentation lightning = scene.World.Scene.Lightning;
        frame.Sky.LiveAmbientGlow = 0.2f;
        scene.World.Present(frame, scene.Camera, 0.0);
        Assert.Equal(0.2f, scene.World.ShipMaterial.GetFloat(DivuvoSceneLight.DaylightId), 5);
        CpuImage dark = scene.Render();

        // PrepareLightning sets the number of bolts and hands back the array to fill, so it has to
        // run before either entry is written.
        frame.Scene.PrepareLightning(2)[0] = new LightningRenderSpec
        {
            Type = DivuvoLightningPresentation.NearType, PositionX = 18f, PositionY = 0f, Progress = 0.1f, RenderProgress = 1f, VariantSeed = 0.4f,
        };
        frame.Scene.Lightning[1] = new LightningRenderSpec { Type = DivuvoLightningPresentation.FarType, PositionX = -0.5f, Progress = 0.5f, RenderProgress = 0.6f };
        // The counters are read after the first Present, so the expected values below count only
        // the uploads these bolts cause.
        long farUploads = lightning.FarUploadCount, nearUploads = lightning.NearUploadCount;
        scene.World.Present(frame, scene.Camera, 0.1);
        float flashed = scene.World.ShipMaterial.GetFloat(DivuvoSceneLight.DaylightId);
        // 0.81 is the square of 1 - 0.1, where 0.1 is the near bolt's Progress. The far bolt's 0.5
        // would give 0.25 the same way, so the expected flash is the near bolt's.
        Assert.Equal(DivuvoLightningPresentation.FlashedDaylight(0.2f, DivuvoLightningPresentation.FlashShare * 0.81f), flashed, 4);
        Assert.Equal(flashed, scene.World.Scene.Clouds.Material.GetFloat(DivuvoSceneLight.DaylightId), 5);
        Assert.Equal(flashed, scene.World.Ocean.WaterMaterials[0].GetFloat(DivuvoSceneLight.DaylightId), 5);
        // The flash raises the value in the ship, cloud and water materials, while the world's own
        // Daylight stays at the 0.2 the frame asked for. That is what lets the light fall back
        // once the bolt is gone.
        Assert.Equal(0.2f, scene.World.Daylight, 5);
        Assert.True(lightning.NearRenderer.Enabled && lightning.FarRenderer.Enabled);
        Assert.Equal((farUploads + 1, nearUploads + 1), (lightning.FarUploadCount, lightning.NearUploadCount));
        CpuImage lit = scene.Render();
        PresentationScene.Keep(lit, "lightning-flash");
        // White-hot samples run down to the bolt's foot.
        Assert.True(WhiteSamples(scene, lit, 18f, 1f) > 3, "the bolt reaches its foot");
        // The same spot has no white sample before the flash, so the samples counted above belong
        // to the bolt and not to the scenery.
        Assert.Equal(0, WhiteSamples(scene, dark, 18f, 1f));
        // This point lies under the sea and 38 m to the left of the near bolt's foot, so a
        // brighter colour here comes from the raised daylight and not from that bolt's own mesh.
        Color32 sea = scene.At(lit, -20f, -6f), darkSea = scene.At(dark, -20f, -6f);
        Assert.True(sea.R + sea.G + sea.B > darkSea.R + darkSea.G + darkSea.B + 30, $"the flash lights the sea: {sea} over {darkSea}");

        // The bolt is gone: one clearing upload, the renderers off and the light back; later frames upload nothing.
        frame.Scene.PrepareLightning(0);
        scene.World.Present(frame, scene.Camera, 0.2);
        Assert.Equal(0.2f, scene.World.ShipMaterial.GetFloat(DivuvoSceneLight.DaylightId), 5);
        Assert.False(lightning.NearRenderer.Enabled || lightning.FarRenderer.Enabled);
        Assert.Equal((farUploads + 2, nearUploads + 2), (lightning.FarUploadCount, lightning.NearUploadCount));
        scene.World.Present(frame, scene.Camera, 0.3);
        Assert.Equal((farUploads + 2, nearUploads + 2), (lightning.FarUploadCount, lightning.NearUploadCount));
        Assert.Equal(0, WhiteSamples(scene, scene.Render(), 18f, 1f));
    }

    [WindowFact]
    public void RainFallsOverTheViewOnlyWhileTheStormPoursIt()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 16f);
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoRainPresentation rain = scene.World.Scene.Rain;
        // The dry picture is the baseline for both comparisons below, so the session must not
        // already be raining.
        Assert.Equal(0f, frame.Scene.Storm.Downpour);
        scene.World.Present(frame, scene.Camera, 0.0);
        Assert.False(rain.Renderer.Enabled);
        CpuImage dry = scene.Render();

        frame.Scene.Storm.Downpour = 1f;
        frame.Scene.Storm.WindSpeed = 12f;
        scene.World.Present(frame, scene.Camera, 0.1);
        Assert.True(rain.Renderer.Enabled);
        CpuImage wet = scene.Render();
        PresentationScene.Keep(wet, "rain");
        (int streaks, int brighter) = Compare(wet, dry, 0, PresentationScene.Height, brighter: true);
        // A fiftieth is 2% of the picture; the undersea limit further down is a two-thousandth, or
        // 0.05%, which leaves room for a few swaying plant pixels but not for streaks.
        Assert.True(streaks > PresentationScene.Width * PresentationScene.Height / 50, $"rain streaks touched {streaks} pixels");
        Assert.True(brighter > 0);
        // The view spans 12 m above to 20 m below sea level: the lower half lies under the sea, where no drop falls
        // (a stray pixel of the swaying plants may differ between the two frames).
        (int underSea, _) = Compare(wet, dry, PresentationScene.Height / 2, PresentationScene.Height, brighter: false);
        Assert.True(underSea < PresentationScene.Width * PresentationScene.Height / 2000, $"rain under the sea touched {underSea} pixels");
        Assert.Equal(DivuvoRainSeaStrip.RainSeaStripWidth, scene.World.RainSea.Heights.Length);

        // The downpour is still above zero here, yet the renderer must go off: rain this faint
        // counts as none, and a plain test for more than zero would fail.
        frame.Scene.Storm.Downpour = 0.005f;
        scene.World.Present(frame, scene.Camera, 0.2);
        Assert.False(rain.Renderer.Enabled);
    }

    [WindowFact]
    public void UnchangedCloudsAreNotUploadedAgainAndAMovedCloudIs()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 16f, renderProfile: GameSky());
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoCloudPresentation clouds = scene.World.Scene.Clouds;
        scene.World.Present(frame, scene.Camera, 0.0);
        // Quads wholly off screen are not drawn; without far lightning every cloud is in front of it.
        Assert.InRange(clouds.FrontCount, frame.Scene.CloudCount / 2, frame.Scene.CloudCount);
        Assert.Equal(0, clouds.BehindCount);
        DivuvoSceneStageTimes times = scene.World.Scene.LastStageTimes;
        Assert.True(times.Clouds > 0 && times.Storm > 0 && times.Plants >= 0 && times.Npc >= 0);
        // Secondary covers exactly the plants and the clouds. The storm's time, which was just
        // checked to be above zero, is not part of it.
        Assert.Equal(times.Plants + times.Clouds, times.Secondary);
        long uploads = clouds.UploadCount, builds = clouds.BuildCount;
        // Only the presentation time moves on. The same cloud content must cause neither a new
        // build nor a new upload.
        scene.World.Present(frame, scene.Camera, 0.1);
        Assert.Equal((uploads, builds), (clouds.UploadCount, clouds.BuildCount));

        // The clouds drift: the front mesh is uploaded again.
        for (int i = 0; i < frame.Scene.CloudCount; i++)
        {
            // The ref writes into the frame's own stream; moving a struct copy would leave the
            // stream as it was, and no upload would follow.
            ref CloudRenderSpec cloud = ref frame.Scene.Clouds[i];
            // Every cloud shifts by 0.05, and those beyond 1.4 turn back instead of moving further
            // out: 1.45 becomes 1.40, while 1.38 becomes 1.43.
            cloud.CloudX += cloud.CloudX > 1.4f ? -0.05f : 0.05f;
        }
        scene.World.Present(frame, scene.Camera, 0.2);
        // One upload and not two, because the mesh behind the lightning is still empty and has
        // nothing to send.
        Assert.Equal(uploads + 1, clouds.UploadCount);
        scene.World.Present(frame, scene.Camera, 0.3);
        Assert.Equal(uploads + 1, clouds.UploadCount);

        // Far lightning: all but the five nearest clouds go behind it, and both meshes are uploaded.
        frame.Scene.Storm.BackgroundLightningCount = 1;
        scene.World.Present(frame, scene.Camera, 0.35);
        // The total is taken after the split, so the check holds however many clouds lie off
        // screen, as long as at least CloudsOverFarLightning of them are drawn.
        int drawn = clouds.BehindCount + clouds.FrontCount;
        Assert.Equal((drawn - DivuvoCloudPresentation.CloudsOverFarLightning, DivuvoCloudPresentation.CloudsOverFarLightning), (clouds.BehindCount, clouds.FrontCount));
        // The drift made one upload and the split two more, one for each mesh, which gives 3; the
        // camera's move below adds another two and gives 5.
        Assert.Equal(uploads + 3, clouds.UploadCount);

        // The camera rises: the view over the world changes, so every cloud moves and both meshes go up again.
        scene.Camera.Transform.LocalPosition += new Vector3(0f, 4f, 0f);
        scene.World.Present(frame, scene.Camera, 0.4);
        Assert.Equal(uploads + 5, clouds.UploadCount);

        // The bad index stays in the frame and would make a later Present throw as well, so this
        // check comes last.
        frame.Scene.Clouds[0].AtlasFrameIndex = 13;
        var failure = Assert.Throws<InvalidOperationException>(() => scene.World.Present(frame, scene.Camera, 0.5));
        Assert.Equal("Cloud content does not match the native atlas-frame contract", failure.Message);
    }

    // The sky as the game draws it: the reference cloud flight, with far clouds anchored toward the horizon.
    private static DivuvoWorldRenderProfile GameSky()
    {
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        profile.ApplyMobileReferenceCloudPresentation();
        return profile;
    }

    [WindowFact]
    public void ThePlantsStandOnTheFloor()
    {
        using var world = NewWorld();
        DivuvoSceneStreams streams = world.Frame.Scene;
        // -1 means no plant found yet. The loop condition tests it too, so the search ends at the
        // first match.
        int plant = -1;
        for (int i = 0; i < streams.PlantCount && plant < 0; i++)
        {
            // The size limit keeps the plant wide enough for the 0.1 m sampling below: at scale
            // 0.6 the sampled strip is 0.36 m wide, about four samples a row.
            if (streams.Plants[i].Scale > 0.6f && MathF.Abs(streams.Plants[i].CenterX) < 60f)
            {
                plant = i;
            }
        }
        Assert.True(plant >= 0, "a grown plant near the middle of the world");
        UnderwaterPlantRenderSpec p = streams.Plants[plant];
        using var scene = new PresentationScene(world.ExteriorPng, new(p.CenterX, p.BottomY + 4f), 8f);
        scene.World.Present(world.Frame, scene.Camera, 0.0);
        Assert.True(scene.World.Scene.Plants.PlantCount > 0);
        CpuImage with = scene.Render();
        PresentationScene.Keep(with, "plants-on-floor");
        // Turning the renderer off without another Present keeps everything else in the scene as
        // it was, so the two pictures differ by the plants alone.
        scene.World.Scene.Plants.Renderer.Enabled = false;
        CpuImage without = scene.Render();

        // Pixels of the plant lie over its own base and up its height, and the floor shows below its base.
        float height = DivuvoUnderwaterPlantPresentation.HeightPerScale * p.Scale;
        int changed = 0, below = 0;
        for (float y = p.BottomY - 1.5f; y < p.BottomY + height; y += 0.1f)
        {
            for (float x = p.CenterX - 0.3f * p.Scale; x <= p.CenterX + 0.3f * p.Scale; x += 0.1f)
            {
                bool differs = !scene.At(with, x, y).Equals(scene.At(without, x, y));
                changed += differs && y >= p.BottomY ? 1 : 0;
                // Differences within 0.3 m under the base count for neither total, which allows
                // for a soft or rounded edge there. The rows start 1.5 m below the base, so 1.2 m
                // of floor is still checked.
                below += differs && y < p.BottomY - 0.3f ? 1 : 0;
            }
        }
        Assert.True(changed > 10, $"the plant changed {changed} samples over its base");
        Assert.Equal(0, below);
    }

    /// <summary>
    /// The view is set after a first step and followed by eight more, so the frame the tests read
    /// was stepped with that view in place. The caller owns the world and must dispose it.
    /// </summary>
    private static PresentationNativeWorld NewWorld()
    {
        var world = new PresentationNativeWorld(floorDepth: FloorDepth);
        world.Step();
        world.SetVisibleWorld(0f, -4f, 64f, 48f);
        world.Step(8);
        return world;
    }

    /// <summary>
    /// Scans a box 6 m wide, centred on x, and 3 m high, starting at y, in steps of 0.05 m. It
    /// counts samples and not pixels, so a pixel larger than a step is counted more than once.
    /// </summary>
    private static int WhiteSamples(PresentationScene scene, CpuImage image, float x, float y)
    {
        int white = 0;
        for (float sy = y; sy < y + 3f; sy += 0.05f)
        {
            for (float sx = x - 3f; sx < x + 3f; sx += 0.05f)
            {
                Color32 c = scene.At(image, sx, sy);
                white += c.R > 225 && c.G > 225 && c.B > 225 ? 1 : 0;
            }
        }
        return white;
    }

    /// <summary>
    /// Remembers which cloud renderers were on and restores them after the picture, so callers can
    /// go on comparing with clouds. It does not present, so stars and light stay as they last were.
    /// </summary>
    private static CpuImage RenderWithoutClouds(PresentationScene scene)
    {
        DivuvoCloudPresentation clouds = scene.World.Scene.Clouds;
        bool behind = clouds.BehindRenderer.Enabled, front = clouds.FrontRenderer.Enabled;
        clouds.Hide();
        CpuImage image = scene.Render();
        clouds.BehindRenderer.Enabled = behind;
        clouds.FrontRenderer.Enabled = front;
        return image;
    }

    // Pixels of rows [top, bottom) that differ, and how many of them are brighter in the first picture.
    private static (int Differing, int Brighter) Compare(CpuImage a, CpuImage b, int top, int bottom, bool brighter)
    {
        int differing = 0, lighter = 0;
        for (int y = top; y < bottom; y++)
        {
            // The width comes from the first picture and is used for both, so the second must be
            // at least as large.
            for (int x = 0; x < a.Width; x++)
            {
                Color32 p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (!p.Equals(q))
                {
                    differing++;
                    // Brightness is the plain sum of red, green and blue. With brighter set to
                    // false the second count stays 0 and only the differing pixels mean anything.
                    lighter += brighter && p.R + p.G + p.B > q.R + q.G + q.B ? 1 : 0;
                }
            }
        }
        return (differing, lighter);
    }
}
