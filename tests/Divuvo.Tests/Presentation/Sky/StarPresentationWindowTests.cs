/*
 * Runs DivuvoStarPresentation inside a real engine window and checks it from the outside. Each
 * test opens its own StarWindow, which starts the engine, pipeline, shaders and a camera. It then
 * hands ApplySnapshot an array of stars with a count, a content hash and a shown strength. The
 * outcome is read from the rebuild counter, the applied hash, the renderer's state or the pixels
 * of a captured frame. Field makes the valid star arrays, and disposing the window ends the
 * presentation before the engine parts it was built on.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The star field: only the whole field of 1536 stars with a content hash is taken; its mesh is rebuilt once per new
/// hash and only while the stars show; a new session rebuilds it again; the stars light the sky where they stand; a
/// torn-down presentation refuses further use.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StarPresentationWindowTests
{
    /// <summary>
    /// Sets both the window that is opened and the pixel loops over its captures, so the screen
    /// quarters tested follow from these two sizes.
    /// </summary>
    private const int Width = 320;
    private const int Height = 240;

    [WindowFact]
    public void OnlyTheWholeFieldWithAHashIsTaken()
    {
        // One row per reason: a short array whose count agrees with it, an array longer than its
        // count, and a full field with hash zero. The first two share one message, the third has
        // its own.
        using var window = new StarWindow();
        (int Length, uint Count, ulong Hash, string Message)[] refused =
        [
            (1535, 1535u, 7ul, "Native star stream does not match the Korlu presentation contract"),
            (2000, 1536u, 7ul, "Native star stream does not match the Korlu presentation contract"),
            (1536, 1536u, 0ul, "Native star stream published a zero content hash"),
        ];
        foreach ((int length, uint count, ulong hash, string message) in refused)
        {
            var failure = Assert.Throws<InvalidOperationException>(() => window.Stars.ApplySnapshot(new StarRenderSpec[length], count, hash, 1f));
            Assert.Equal(message, failure.Message);
        }
        // All three refusals went to the same presentation, so a count still at zero shows that
        // none of them built a mesh on the way to failing.
        Assert.Equal(0L, window.Stars.RebuildCount);
    }

    [WindowFact]
    public void TheMeshIsRebuiltOncePerHashAndOnlyWhileTheStarsShow()
    {
        using var window = new StarWindow();
        DivuvoStarPresentation stars = window.Stars;
        StarRenderSpec[] field = Field(0.9f);
        stars.ApplySnapshot(field, 1536, 11, 1f);
        // The hash is the same and only the shown strength differs: the material must take 0.5
        // while the rebuild count stays at 1.
        stars.ApplySnapshot(field, 1536, 11, 0.5f);
        Assert.Equal((1L, 1536), (stars.RebuildCount, stars.StarCount));
        Assert.Equal(0.5f, stars.Material.GetFloat(DivuvoStarPresentation.ShownProperty));

        // A new field while hidden waits for the first visible frame.
        stars.ApplySnapshot(field, 1536, 12, 0f);
        Assert.False(stars.Renderer.Enabled);
        // The applied hash must stay at 11 while hidden. Were 12 already recorded here, the next
        // visible call would see no change and keep the old mesh.
        Assert.Equal((1L, 11ul), (stars.RebuildCount, stars.AppliedHash));
        stars.ApplySnapshot(field, 1536, 12, 0.01f);
        Assert.True(stars.Renderer.Enabled);
        Assert.Equal((2L, 12ul), (stars.RebuildCount, stars.AppliedHash));

        // The reset has to forget hash 12, since the same field with the same hash is built again
        // afterwards. The counter itself runs on from 2 to 3.
        stars.ResetForNewSession();
        stars.ApplySnapshot(field, 1536, 12, 1f);
        Assert.Equal(3L, stars.RebuildCount);

        // The second release must do nothing harmful, and the window's own Dispose still calls
        // Stars.Dispose after this, so that too has to cope with a released mesh.
        stars.ReleaseMeshForHostTeardown();
        stars.ReleaseMeshForHostTeardown();
        var failure = Assert.Throws<ObjectDisposedException>(() => stars.ApplySnapshot(field, 1536, 13, 1f));
        Assert.Equal("DivuvoStarPresentation", failure.ObjectName);
        Assert.Throws<ObjectDisposedException>(stars.ResetForNewSession);
    }

    [WindowFact]
    public void StarsLightTheSkyWhereTheyStand()
    {
        using var window = new StarWindow();
        // Every star in the upper right quarter of the screen, none elsewhere.
        StarRenderSpec[] field = Field(1f);
        window.Stars.ApplySnapshot(field, 1536, 5, 1f);
        CpuImage shown = window.Render();
        // Same field and hash with strength 0, so the two captures differ by the stars and the
        // background cancels out in the comparison.
        window.Stars.ApplySnapshot(field, 1536, 5, 0f);
        CpuImage hidden = window.Render();
        int lit = 0, stray = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Color32 a = shown.GetPixel(x, y), b = hidden.GetPixel(x, y);
                // The three channels together must gain more than 30 steps, which keeps small
                // rounding differences from counting as a star.
                bool brighter = a.R + a.G + a.B > b.R + b.G + b.B + 30;
                // Image rows count downwards, so positive clip y means a small pixel y. The
                // quarter is x above 162 and y below 118, a little inside the centre lines; strays
                // are counted left of x 156.
                bool upperRight = x > Width / 2 + 2 && y < Height / 2 - 2;
                lit += brighter && upperRight ? 1 : 0;
                stray += brighter && !upperRight && x < Width / 2 - 4 ? 1 : 0;
            }
        }
        Assert.True(lit > 300, $"stars lit {lit} pixels of their quarter");
        Assert.Equal(0, stray);
    }

    // Stars on a grid over the upper right quarter (clip x 0.1 … 0.9, y 0.1 … 0.9).
    private static StarRenderSpec[] Field(float brightness)
    {
        var field = new StarRenderSpec[1536];
        for (int i = 0; i < field.Length; i++)
        {
            // The 1536 stars form 48 columns by 32 rows, and the divisors 47 and 31 put the last
            // ones exactly on 0.9. Star 49 is column 1, row 1, at about (0.117, 0.126); the
            // integer division i / 48 gives the row.
            field[i] = new StarRenderSpec { NdcX = 0.1f + 0.8f * (i % 48) / 47f, NdcY = 0.1f + 0.8f * (i / 48) / 31f, Brightness = brightness };
        }
        return field;
    }

    private sealed class StarWindow : IDisposable
    {
        /// <summary>
        /// A new folder name for each window keeps the engine data of one test apart from that of
        /// another.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "divuvo-star-tests", Guid.NewGuid().ToString("N"));
        private readonly EngineApp _app;
        private readonly RenderPipeline _pipeline;
        private readonly ShaderRegistry _shaders;
        private readonly GameObject _camera;

        public StarWindow()
        {
            _app = new EngineApp(new EngineOptions
            {
                WindowWidth = Width,
                WindowHeight = Height,
                Resizable = false,
                TargetFrameRate = 0,
                DataFolder = Path.Combine(_root, "data"),
                ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            });
            _pipeline = new RenderPipeline(_app);
            _shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(_app.Resources));
            _camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            _camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            // A dark background leaves room for a star to raise a pixel's channel sum by the
            // margin the light test asks for.
            _camera.AddComponent<Camera>().BackgroundColor = new Color(0.02f, 0.03f, 0.08f, 1f);
            Stars = new DivuvoStarPresentation(_shaders);
        }

        public DivuvoStarPresentation Stars { get; }

        public CpuImage Render() => Hud.HudWindow.Capture(_app);

        public void Dispose()
        {
            // Taken down in the reverse of the order of creation: the presentation goes before the
            // shader registry it was given, and the app last, since the pipeline and resources
            // depend on it.
            Stars.Dispose();
            EngineObject.Destroy(_camera);
            _shaders.Dispose();
            _pipeline.Dispose();
            _app.Dispose();
        }
    }
}
