using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using Divuvo.World.Lights;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The world around the ship drawn from a real session: by day the sky follows its ramp, at night the stars and
/// the clouds show against it, near and far bolts strike where the stream says, a strike lights the hull through the
/// event light grid and the lamp what lies under its spot, the rain falls as much as the storm pours and stops at the
/// sea, unchanged clouds are not uploaded again, and the plants stand on the floor.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScenePresentationWindowTests
{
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
        CpuImage clearDay = RenderWithoutClouds(scene);
        // By day the painted clouds stand white against the blue: paler than the sky behind them and nearly grey.
        int white = 0;
        for (int y = 0; y < PresentationScene.Height / 3; y++)
        {
            for (int x = 0; x < PresentationScene.Width; x++)
            {
                Color32 cloud = day.GetPixel(x, y), behind = clearDay.GetPixel(x, y);
                white += cloud.R > behind.R + 60 && cloud.R > 150 && cloud.B - cloud.R < 50 ? 1 : 0;
            }
        }
        Assert.True(white > 300, $"white cloud covers {white} pixels of the day sky");
        // The camera sits 4 m low, so the sea line is a quarter of the half height above the middle of the screen. The
        // ramp stands on it and covers 1.6 of clip space, so the top of the screen shows it a little under halfway up.
        Color32 top = clearDay.GetPixel(PresentationScene.Width / 2, 1);
        Color32 nearHorizon = scene.At(clearDay, -20f, 1.5f);
        Assert.True(nearHorizon.R > top.R + 60 && nearHorizon.G > top.G + 40, $"horizon {nearHorizon} is paler than the sky above {top}");
        Assert.True(top.B > top.R + 100, $"the sky above {top} is blue");
        float topNdc = 1f - 3f / PresentationScene.Height;
        Color32 ramp = DayRampAt((topNdc - 0.25f) / DivuvoWorldRenderProfile.MobileReferenceSkyGradientSpanNdc);
        Assert.True(Math.Abs(top.R - ramp.R) <= 4 && Math.Abs(top.G - ramp.G) <= 4 && Math.Abs(top.B - ramp.B) <= 4,
            $"the top of the screen {top} shows the ramp's {ramp}");

        frame.Sky.LiveAmbientGlow = 0f;
        frame.Sky.StarFade = 1f;
        scene.World.Present(frame, scene.Camera, 0.1);
        Assert.True(sky.Stars.Renderer.Enabled);
        CpuImage night = scene.Render();
        PresentationScene.Keep(night, "scene-night");
        CpuImage clearNight = RenderWithoutClouds(scene);
        sky.Stars.Renderer.Enabled = false;
        CpuImage starless = RenderWithoutClouds(scene);
        Color32 nightTop = starless.GetPixel(PresentationScene.Width / 2, 1);
        Assert.True(nightTop.R + nightTop.G + nightTop.B < 60, $"the night zenith {nightTop} is dark");

        (int starPixels, _) = Compare(clearNight, starless, 0, PresentationScene.Height / 2, brighter: true);
        Assert.True(starPixels > 150, $"stars lit {starPixels} pixels of the night sky");
        (int cloudPixels, int brighterCloudPixels) = Compare(night, clearNight, 0, PresentationScene.Height / 2, brighter: true);
        Assert.True(cloudPixels > 2000, $"clouds cover {cloudPixels} pixels of the night sky");
        Assert.True(brighterCloudPixels > cloudPixels / 2, "moonlit clouds stand out against the night sky");
    }

    [WindowFact]
    public void ANearBoltStrikesItsWorldPointAndLightsTheHullWhileAFarBoltStaysBehindTheClouds()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 16f);
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoScenePresentation sky = scene.World.Scene;
        DarkenSky(frame);
        Present(scene, frame, 0.0);
        Assert.False(sky.LightningRenderer.Enabled || sky.ForegroundLightningRenderer.Enabled);
        CpuImage dark = scene.Render();

        // A near bolt just struck (its first strike, fully grown) at 18 m; a far one is still growing.
        frame.Scene.PrepareLightning(2)[0] = new LightningRenderSpec { Type = 2, PositionX = 18f, PositionY = 0f, Progress = 0.32f, RenderProgress = 1f, VariantSeed = 0.4f };
        frame.Scene.Lightning[1] = new LightningRenderSpec { Type = 1, PositionX = -0.5f, Progress = 0.5f, RenderProgress = 0.6f, VariantSeed = 0.7f };
        long far = sky.FarLightningUploadCount, near = sky.NearLightningUploadCount;
        Present(scene, frame, 0.1);
        Assert.True(sky.ForegroundLightningRenderer.Enabled && sky.LightningRenderer.Enabled);
        Assert.Equal((far + 1, near + 1), (sky.FarLightningUploadCount, sky.NearLightningUploadCount));
        // The near bolt runs from the top of the screen to 2.5 m under its point: 16 m of half height, 1/72 of it a row.
        Assert.Equal(2 * DivuvoStormPresentation.CountBoltRows(MathF.Min((-2.5f + 4f) / 16f, 4f / 16f - 0.012f), 1f), sky.NearLightningVertexCount);
        CpuImage struck = scene.Render();
        PresentationScene.Keep(struck, "lightning-near-and-far");
        Assert.True(WhiteSamples(scene, struck, 18f, 1f) > 3, "the bolt reaches down to its point");
        Assert.Equal(0, WhiteSamples(scene, dark, 18f, 1f));
        // The far bolt stands at a quarter of the width, under the near clouds, and ends above the sea line.
        (int farPixels, _) = Compare(struck, dark, 0, PresentationScene.Height / 3, brighter: true);
        Assert.True(farPixels > 100, $"the far bolt lit {farPixels} pixels of the sky");

        // The bolt is gone: one clearing upload, both renderers off; later frames upload nothing.
        frame.Scene.PrepareLightning(0);
        Present(scene, frame, 0.2);
        Assert.False(sky.LightningRenderer.Enabled || sky.ForegroundLightningRenderer.Enabled);
        Assert.Equal((far + 2, near + 2), (sky.FarLightningUploadCount, sky.NearLightningUploadCount));
        Present(scene, frame, 0.3);
        Assert.Equal((far + 2, near + 2), (sky.FarLightningUploadCount, sky.NearLightningUploadCount));
        Assert.Equal(0, WhiteSamples(scene, scene.Render(), 18f, 1f));
    }

    [WindowFact]
    public void ANearBoltAtASkyEventsChannelIsLeftToTheSkyEventWhileOthersDraw()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 16f);
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoScenePresentation sky = scene.World.Scene;
        DarkenSky(frame);
        Span<LightningRenderSpec> bolts = frame.Scene.PrepareLightning(3);
        bolts[0] = new LightningRenderSpec { Type = 2, PositionX = 18f, PositionY = 0f, Progress = 0.32f, RenderProgress = 1f, VariantSeed = 0.4f };
        bolts[1] = new LightningRenderSpec { Type = 2, PositionX = -8f, PositionY = 0f, Progress = 0.32f, RenderProgress = 1f, VariantSeed = 0.4f };
        // A far bolt's x is a clip x: it is never taken for a strike at a channel, even one at that number.
        bolts[2] = new LightningRenderSpec { Type = 1, PositionX = 18f, Progress = 0.5f, RenderProgress = 0.6f, VariantSeed = 0.7f };
        scene.World.Present(frame, scene.Camera, 0.0);

        scene.World.PresentStorm(frame, scene.Camera);
        int bothNear = sky.NearLightningVertexCount;
        scene.World.PresentStorm(frame, scene.Camera, nearBoltHidden: x => MathF.Abs(x - 18f) <= 12f);

        Assert.Equal(bothNear / 2, sky.NearLightningVertexCount);
        Assert.True(sky.LightningRenderer.Enabled, "the far bolt still draws");
        CpuImage picture = scene.Render();
        Assert.Equal(0, WhiteSamples(scene, picture, 18f, 1f));
        Assert.True(WhiteSamples(scene, picture, -8f, 1f) > 3, "the bolt away from the channel reaches down to its point");
    }

    [WindowFact]
    public void AStrikeOnTheHullLightsItThroughTheEventLightGrid()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 16f);
        DivuvoPresentationFrame frame = world.Frame;
        frame.Sky.LiveAmbientGlow = 0.02f;
        frame.Sky.BaseAmbientGlow = 0.02f;
        var lights = new DivuvoEventLights { View = new Vector4(-16f * 4f / 3f, -20f, 32f * 4f / 3f, 32f), Limit = 8 };
        try
        {
            Vector2 hull = HullPoint(frame);
            frame.Scene.PrepareLightning(0);
            Present(scene, frame, 0.0);
            lights.Clear();
            CpuImage unlit = scene.Render();

            LightningRenderSpec[] bolt = [new() { Type = 2, PositionX = hull.X, PositionY = hull.Y, Progress = 0.32f, RenderProgress = 1f, VariantSeed = 0.2f }];
            lights.Update([], 0, [], 0, bolt, 1, 0.1f);
            Assert.Equal(1, lights.PublishedCount);
            CpuImage lit = scene.Render();
            PresentationScene.Keep(lit, "event-light-on-hull");
            Color32 before = scene.At(unlit, hull.X, hull.Y), after = scene.At(lit, hull.X, hull.Y);
            Assert.True(after.R + after.G + after.B > before.R + before.G + before.B + 40, $"the strike lights the hull: {after} over {before}");
            Assert.True(after.B >= after.R, $"lightning light is cold: {after}");

            // Once the bolt has died away the grid is no longer read.
            lights.Update([], 0, [], 0, [], 0, 0.9f);
            Assert.Equal(0, lights.PublishedCount);
            Assert.Equal(scene.At(unlit, hull.X, hull.Y), scene.At(scene.Render(), hull.X, hull.Y));
        }
        finally
        {
            lights.Clear();
            lights.Release();
        }
    }

    [WindowFact]
    public void TheLampLightsTheHullAndTheWorldsShapesOnlyUnderItsSpot()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 16f);
        using var shapes = new Divuvo.Presentation.World.DivuvoWorldQuadBatch(scene.Shaders, "Lamp Test Shapes", 16, 60, 0f);
        DivuvoPresentationFrame frame = world.Frame;
        frame.Sky.LiveAmbientGlow = 0.02f;
        frame.Sky.BaseAmbientGlow = 0.02f;
        Vector2 hull = HullPoint(frame);
        // A lit rock of the world's own shapes, clear of the ship.
        var rock = new Vector2(hull.X > 0f ? hull.X - 14f : hull.X + 14f, 6f);

        CpuImage Shot(Vector4 lamp)
        {
            scene.World.LampSpot = lamp;
            shapes.Begin();
            shapes.Box(rock, new Vector2(3f, 3f), 0f, new Vector4(0.5f, 0.5f, 0.5f, 1f), Divuvo.Presentation.World.DivuvoWorldQuadShape.Solid);
            shapes.End(0.02f, new Vector4(0.22f, 0.26f, 0.38f, 1f), lamp);
            Present(scene, frame, 0.0);
            return scene.Render();
        }

        CpuImage dark = Shot(new Vector4(0f, 0f, 1f, 0f));
        Assert.True(scene.OnScreen(hull.X, hull.Y) && scene.OnScreen(rock.X, rock.Y),
            $"hull {hull} at {scene.Camera.WorldToScreenPoint(new Vector3(hull, 0f))}, rock {rock} at {scene.Camera.WorldToScreenPoint(new Vector3(rock, 0f))}");
        // (where the lamp shines, the point it lights, the point it leaves alone)
        (string Name, Vector2 On, Vector2 Off)[] cases = [("hull", hull, rock), ("rock", rock, hull)];
        foreach ((string name, Vector2 on, Vector2 off) in cases)
        {
            Vector3 pixel = scene.Camera.WorldToScreenPoint(new Vector3(on.X, on.Y, 0f));
            CpuImage lit = Shot(new Vector4(pixel.X, pixel.Y, 40f, 1f));
            PresentationScene.Keep(lit, "lamp-on-" + name);
            Color32 before = scene.At(dark, on.X, on.Y), after = scene.At(lit, on.X, on.Y);
            Assert.True(after.R + after.G + after.B > before.R + before.G + before.B + 40, $"the lamp lights the {name}: {after} over {before}");
            Color32 away = scene.At(lit, off.X, off.Y), awayDark = scene.At(dark, off.X, off.Y);
            Assert.True(Math.Abs(away.R + away.G + away.B - (awayDark.R + awayDark.G + awayDark.B)) <= 6,
                $"the lamp on the {name} leaves the rest dark: {away} against {awayDark}");
        }
    }

    [WindowFact]
    public void RainFallsOverTheViewOnlyWhileTheStormPoursItAndStopsAtTheSea()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 16f);
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoScenePresentation sky = scene.World.Scene;
        Assert.Equal(0f, frame.Scene.Storm.Downpour);
        Present(scene, frame, 0.0);
        Assert.False(sky.RainRenderer.Enabled);
        CpuImage dry = scene.Render();

        frame.Scene.Storm.Downpour = 1f;
        frame.Scene.Wind.CurrentX = 70f;
        Present(scene, frame, 0.1);
        Assert.True(sky.RainRenderer.Enabled);
        Assert.Equal(DivuvoStormPresentation.ComputeRainSlope(70f), sky.RainMaterial.GetFloat("_RainSlope"));
        Assert.Equal(1f, sky.RainMaterial.GetFloat("_RainCoverage"));
        CpuImage wet = scene.Render();
        PresentationScene.Keep(wet, "rain");
        (int streaks, int brighter) = Compare(wet, dry, 0, PresentationScene.Height, brighter: true);
        Assert.True(streaks > PresentationScene.Width * PresentationScene.Height / 50, $"rain streaks touched {streaks} pixels");
        Assert.True(brighter > 0);
        // The view spans 12 m above to 20 m below sea level: the lower half lies under the sea, where no drop falls
        // (a stray pixel of the swaying plants may differ between the two frames).
        (int underSea, _) = Compare(wet, dry, PresentationScene.Height / 2, PresentationScene.Height, brighter: false);
        Assert.True(underSea < PresentationScene.Width * PresentationScene.Height / 2000, $"rain under the sea touched {underSea} pixels");
        Texture2D strip = scene.World.RainSea.Texture!;
        Assert.Same(strip, sky.RainMaterial.GetTexture("_SeaSurface"));
        Assert.Equal(scene.World.RainSea.Rect, sky.RainMaterial.GetVector("_SeaSurfaceRect"));

        // A drizzle rains in fewer columns; no downpour, no rain.
        frame.Scene.Storm.Downpour = 0.09f;
        Present(scene, frame, 0.2);
        Assert.Equal(0.3f, sky.RainMaterial.GetFloat("_RainCoverage"), 5);
        (int drizzle, _) = Compare(scene.Render(), dry, 0, PresentationScene.Height / 2, brighter: true);
        Assert.InRange(drizzle, 1, streaks - 1);
        frame.Scene.Storm.Downpour = 0f;
        Present(scene, frame, 0.3);
        Assert.False(sky.RainRenderer.Enabled);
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
        Assert.Equal(times.Plants + times.Clouds, times.Secondary);
        long uploads = clouds.UploadCount, builds = clouds.BuildCount;
        scene.World.Present(frame, scene.Camera, 0.1);
        Assert.Equal((uploads, builds), (clouds.UploadCount, clouds.BuildCount));

        // The clouds drift: the front mesh is uploaded again.
        for (int i = 0; i < frame.Scene.CloudCount; i++)
        {
            ref CloudRenderSpec cloud = ref frame.Scene.Clouds[i];
            cloud.CloudX += cloud.CloudX > 1.4f ? -0.05f : 0.05f;
        }
        scene.World.Present(frame, scene.Camera, 0.2);
        Assert.Equal(uploads + 1, clouds.UploadCount);
        scene.World.Present(frame, scene.Camera, 0.3);
        Assert.Equal(uploads + 1, clouds.UploadCount);

        // Far lightning: all but the five nearest clouds go behind it, and both meshes are uploaded.
        frame.Scene.Storm.BackgroundLightningCount = 1;
        scene.World.Present(frame, scene.Camera, 0.35);
        int drawn = clouds.BehindCount + clouds.FrontCount;
        Assert.Equal((drawn - DivuvoCloudPresentation.CloudsOverFarLightning, DivuvoCloudPresentation.CloudsOverFarLightning), (clouds.BehindCount, clouds.FrontCount));
        Assert.Equal(uploads + 3, clouds.UploadCount);

        // The camera rises: the view over the world changes, so every cloud moves and both meshes go up again.
        scene.Camera.Transform.LocalPosition += new Vector3(0f, 4f, 0f);
        scene.World.Present(frame, scene.Camera, 0.4);
        Assert.Equal(uploads + 5, clouds.UploadCount);

        frame.Scene.Clouds[0].AtlasFrameIndex = 13;
        var failure = Assert.Throws<InvalidOperationException>(() => scene.World.Present(frame, scene.Camera, 0.5));
        Assert.Equal("Cloud content does not match the native atlas-frame contract", failure.Message);
    }

    // The day column of the sky ramp at share t of its span (0 the horizon, 1 its top), filtered as the sky samples it.
    private static Color32 DayRampAt(float t)
    {
        byte[] ramp = DivuvoWeatherTextures.SkyGradientRampPixels();
        int rows = DivuvoWeatherTextures.SkyRampHeight;
        float texel = Math.Clamp(t * rows - 0.5f, 0f, rows - 1f);
        int below = (int)texel, above = Math.Min(below + 1, rows - 1);
        float share = texel - below;
        // File order puts the ramp's top in the first row.
        int Channel(int row, int c) => ramp[4 * DivuvoWeatherTextures.SkyRampWidth * (rows - 1 - row) + c];
        byte Mix(int c) => (byte)MathF.Round(Channel(below, c) + (Channel(above, c) - Channel(below, c)) * share);
        return new Color32(Mix(0), Mix(1), Mix(2), 255);
    }

    // The sky as the game draws it: the reference sky gradient and cloud flight, with far clouds anchored toward the horizon.
    private static DivuvoWorldRenderProfile GameSky()
    {
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        profile.ApplyMobileReferenceSkyGradient();
        profile.ApplyMobileReferenceCloudPresentation();
        return profile;
    }

    [WindowFact]
    public void ThePlantsStandOnTheFloor()
    {
        using var world = NewWorld();
        DivuvoSceneStreams streams = world.Frame.Scene;
        int plant = -1;
        for (int i = 0; i < streams.PlantCount && plant < 0; i++)
        {
            if (streams.Plants[i].Scale > 0.6f && MathF.Abs(streams.Plants[i].CenterX) < 60f)
            {
                plant = i;
            }
        }
        Assert.True(plant >= 0, "a grown plant near the middle of the world");
        UnderwaterPlantRenderSpec p = streams.Plants[plant];
        using var scene = new PresentationScene(world.ExteriorPng, new(p.CenterX, p.BottomY + 4f), 8f);
        scene.World.Present(world.Frame, scene.Camera, 0.0);
        Assert.True(scene.World.Scene.Plants.Renderer.Enabled);
        Assert.Equal(1, scene.World.Scene.Plants.RebuildCount);
        CpuImage with = scene.Render();
        PresentationScene.Keep(with, "plants-on-floor");
        scene.World.Scene.Plants.Renderer.Enabled = false;
        CpuImage without = scene.Render();

        // Pixels of the plant lie over its own base and up its height, and the floor shows below its base.
        float height = DivuvoUnderwaterPlantCatalog.GetSpecies((int)p.SpeciesIndex).WorldHeight * p.Scale;
        int changed = 0, below = 0;
        for (float y = p.BottomY - 1.5f; y < p.BottomY + height; y += 0.1f)
        {
            for (float x = p.CenterX - 0.3f * p.Scale; x <= p.CenterX + 0.3f * p.Scale; x += 0.1f)
            {
                bool differs = !scene.At(with, x, y).Equals(scene.At(without, x, y));
                changed += differs && y >= p.BottomY ? 1 : 0;
                below += differs && y < p.BottomY - 0.3f ? 1 : 0;
            }
        }
        Assert.True(changed > 10, $"the plant changed {changed} samples over its base");
        Assert.Equal(0, below);

        // The reef grows its own coral: the sea's plants keep their state there but are not drawn, and come back at sea.
        scene.World.Scene.Plants.Renderer.Enabled = true;
        scene.World.Scene.HiddenLayers = Divuvo.World.DivuvoWorlds.Reef.HiddenLayers;
        scene.World.Present(world.Frame, scene.Camera, 0.1);
        Assert.False(scene.World.Scene.Plants.Renderer.Enabled);
        scene.World.Scene.HiddenLayers = Divuvo.World.DivuvoWorldLayers.None;
        scene.World.Present(world.Frame, scene.Camera, 0.2);
        Assert.True(scene.World.Scene.Plants.Renderer.Enabled);
        Assert.Equal(1, scene.World.Scene.Plants.RebuildCount);
    }

    // The world frame, then the storm as the host brings it up to date after it.
    // A night sky without a storm's dimming, where a bolt is the brightest thing on screen.
    private static void DarkenSky(DivuvoPresentationFrame frame)
    {
        frame.Sky.LiveAmbientGlow = 0.05f;
        frame.Sky.BaseAmbientGlow = 0.05f;
        frame.Sky.StormAmbientMultiplier = 1f;
    }

    private static void Present(PresentationScene scene, DivuvoPresentationFrame frame, double now)
    {
        scene.World.Present(frame, scene.Camera, now);
        scene.World.PresentStorm(frame, scene.Camera);
    }

    // A point inside the ship's hull: midships, a third of the way up from the keel.
    private static Vector2 HullPoint(DivuvoPresentationFrame frame)
    {
        ShipRenderVertex[] v = frame.Vertices;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < frame.VertexCount; i++)
        {
            minX = MathF.Min(minX, v[i].X);
            maxX = MathF.Max(maxX, v[i].X);
            minY = MathF.Min(minY, v[i].Y);
            maxY = MathF.Max(maxY, v[i].Y);
        }
        return new Vector2(0.5f * (minX + maxX), minY + (maxY - minY) / 3f);
    }

    private static PresentationNativeWorld NewWorld()
    {
        var world = new PresentationNativeWorld(floorDepth: FloorDepth);
        world.Step();
        world.SetVisibleWorld(0f, -4f, 64f, 48f);
        world.Step(8);
        return world;
    }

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
            for (int x = 0; x < a.Width; x++)
            {
                Color32 p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (!p.Equals(q))
                {
                    differing++;
                    lighter += brighter && p.R + p.G + p.B > q.R + q.G + q.B ? 1 : 0;
                }
            }
        }
        return (differing, lighter);
    }
}
