/*
 * Draws a school in a real window and checks the bytes uploaded, then where the fish appear in a
 * captured picture. A world without a window is advanced for one second, a camera is placed on its
 * largest awake shoal, and OwnFishRenderer draws it once in the mode under test. Pixels that are
 * not background are counted on either side of the surface at y = 0. Stream mode then draws a
 * second frame to check that unchanged looks are not sent again. Everything disposable goes into
 * one list that is released backwards, before the app itself.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Tests.Support;
using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

[Collection(WindowCollection.Name)]
public sealed class OwnFishRendererWindowTests
{
    private const int Width = 480;
    private const int Height = 320;

    // Both ways of handing the poses to the shader draw the same school: the data texture, and the vertex streams
    // (the pose and the look of the first frame sent: 384 particle and 18 fish vertices, five 16-byte rows each).
    [Divuvo.Tests.Host.HostWindowTheory]
    [InlineData(OwnFishRenderMode.Texture)]
    [InlineData(OwnFishRenderMode.Stream)]
    public void SchoolsAreDrawnUnderTheSurfaceInOneMesh(OwnFishRenderMode mode)
    {
        // A fresh folder for each run keeps the app's data apart from that of other runs.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-fish-tests", Guid.NewGuid().ToString("N"));
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        var app = new EngineApp(new EngineOptions
        {
            WindowWidth = Width,
            WindowHeight = Height,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = resources,
        });
        var owned = new List<IDisposable>();
        try
        {
            var pipeline = new RenderPipeline(app);
            owned.Add(pipeline);
            var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(resources));
            owned.Add(shaders);


            OwnFishSpeciesTable table = FishFixtures.GameTable();
            var world = new OwnFishWorld(table, 256);
            OwnFishStimuli st = FishFixtures.CalmSea(-40f);
            st.CameraX = 0f;
            st.CameraY = -10f;
            // The stimuli's view of 42 by 28 m has the window's 3:2 shape, but it is far wider
            // than what the drawing camera shows.
            st.CameraHalfWidth = 21f;
            st.CameraHalfHeight = 14f;
            world.Reset(9, 128);
            double clock = 0;
            world.Advance(clock, st);
            for (int k = 0; k < 30; k++)
            {
                clock += 1.0 / 30.0;
                world.Advance(clock, st);
            }

            // Look closely at the biggest awake shoal.
            int shoal = Enumerable.Range(0, world.ShoalCount).Where(s => !world.IsShoalDormant(s)).OrderByDescending(s => world.ShoalSize[s]).First();
            var camGo = new GameObject("Main Camera");
            camGo.Transform.LocalPosition = new Vector3(world.ShoalCenterX[shoal], world.ShoalCenterY[shoal], -10f);
            Camera camera = camGo.AddComponent<Camera>();
            // A half height of 3 m shows 9 by 6 m, about 53 pixels a metre, enough for single fish
            // to cover many samples.
            camera.OrthographicSize = 3f;
            camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
            camGo.Tag = Camera.MainCameraTag;
            var renderer = new OwnFishRenderer(null, table, 256, mode, 34, shaders,
                path => Texture2D.Load(app.Resources, path));
            owned.Add(renderer);
            // Added after the renderer, so the backwards release frees the atlas first.
            owned.Add(renderer.Atlas);
            var context = new OwnFishRenderContext(-0.5f, OwnFishRenderContext.SeaTint, OwnFishRenderContext.SeaDepthLight, new Vector4(0.6f, 0.6f, 0.6f, 1f), Vector4.Zero, 1f);
            renderer.Render(world, context, new Bounds(new Vector3(0f, -10f, 0f), new Vector3(30f, 20f, 5f)));
            Assert.True(renderer.Renderer.Enabled);
            Assert.Equal(mode, renderer.Mode);
            // The texture has a fixed size of 352 columns, 5 rows and 16 bytes a pixel, 28160
            // bytes however many fish there are. The streams grow with the count: 128 fish would
            // take (384 + 2304) * 80 = 215040 bytes.
            int expectedBytes = mode == OwnFishRenderMode.Texture ? (256 + 96) * 5 * 16 : (96 * 4 + 18 * renderer.Data.FishCount) * 16 * 5;
            Assert.Equal(expectedBytes, renderer.UploadBytesLastFrame);

            CpuImage shot = WindowShot.Capture(app);
            int below = 0;
            int above = 0;
            // Every second pixel both ways gives 240 * 160 = 38400 samples.
            for (int y = 0; y < Height; y += 2)
            {
                for (int x = 0; x < Width; x += 2)
                {
                    Color32 p = shot.GetPixel(x, y);
                    // The camera clears to black, so a nearly black pixel is taken as background.
                    if (p.R + p.G + p.B < 30)
                    {
                        continue;
                    }

                    // Picture rows count down from the top while screen y counts up from the
                    // bottom, hence the flip.
                    Vector3 w = camera.ScreenToWorldPoint(new Vector3(x, Height - 1 - y, 0f));
                    if (w.Y < 0f)
                    {
                        below++;
                    }
                    else
                    {
                        above++;
                    }
                }
            }

            // Saved before the assertions, so a failing run still leaves its picture behind.
            shot.SavePng(Path.Combine(AppContext.BaseDirectory, "fish-window-" + mode + ".png"));
            string debug = $"shoal {shoal} size {world.ShoalSize[shoal]} centre ({world.ShoalCenterX[shoal]}, {world.ShoalCenterY[shoal]}) first fish ({world.X[world.ShoalFirst[shoal]]}, {world.Y[world.ShoalFirst[shoal]]}) fade {world.Fade[world.ShoalFirst[shoal]]} px {renderer.Data.Pixel(world.ShoalFirst[shoal], 1)}";
            Assert.True(below > 200, debug + $" only {below} fish pixels under the surface");
            // A few stray pixels are tolerated: with 201 below, the integer division gives 10, so
            // at most 9 may lie above.
            Assert.True(above < below / 20, $"{above} fish pixels above the surface");

            if (mode == OwnFishRenderMode.Stream)
            {
                // A frame in which no fish changed its look sends the pose stream alone.
                clock += 1.0 / 30.0;
                world.Advance(clock, st);
                // Read before Render, because the comparison below needs the version from before
                // this frame's write.
                int looksBefore = renderer.Data.LookVersion;
                renderer.Render(world, context, new Bounds(new Vector3(0f, -10f, 0f), new Vector3(30f, 20f, 5f)));
                // The step may happen to change a fish's look, so both outcomes are accepted: 3
                // pose rows alone, or all 5 with the look's 2.
                int rows = renderer.Data.LookVersion == looksBefore ? 3 : 5;
                Assert.Equal((96 * 4 + 18 * renderer.Data.FishCount) * 16 * rows, renderer.UploadBytesLastFrame);
            }
        }
        finally
        {
            // Later entries may depend on earlier ones, such as the renderer on the shaders, so
            // release runs from the last to the first.
            for (int i = owned.Count - 1; i >= 0; i--)
            {
                owned[i].Dispose();
            }

            app.Dispose();
        }
    }
}
