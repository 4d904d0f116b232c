/*
 * Runs the hidden warm draw in a real engine window and checks what it makes, that it stays
 * invisible and that it cleans up. Each case sets which shaders the device runs and whether a
 * lightning material exists, then asks for the draw, renders one frame and reads the pixels back.
 * Ending the draw must clear its state at once, and its root is checked as destroyed after one
 * more frame. The draw gets its parent, shaders, centre and frame number through delegates.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Plane.Warmup;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Plane.Warmup;

/// <summary>
/// The plane's hidden warm draw on a real window: each plane shader the device runs and the lightning material get a
/// renderer whose triangle covers no pixel and is drawn in the next frame; a shader that is missing or refused is left
/// out, down to "none" with an empty root; taking the draw away frees its root, mesh and materials.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlaneWarmDrawWindowTests
{
    private const int Width = 320, Height = 240;

    public static TheoryData<string, bool, bool, string, int> Devices => new()
    {
        // name, every shader runs, lightning material, answer, renderers
        { "all", true, true, "PelwickWorldPicture,PelwickWorldGlow,lightning", 3 },
        { "no lightning", true, false, "PelwickWorldPicture,PelwickWorldGlow", 2 },
        { "nothing runs", false, false, "none", 0 },
        { "only lightning", false, true, "lightning", 1 },
    };

    [Divuvo.Tests.Host.HostWindowTheory]
    [MemberData(nameof(Devices))]
    public void TheDrawWarmsWhatTheDeviceRunsCoversNoPixelAndGoesWhole(string device, bool shadersRun, bool withLightning, string answer, int renderers)
    {
        // A fresh Guid folder gives each case its own data folder, so nothing one run stores can
        // reach the next.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-plane-warm-tests", Guid.NewGuid().ToString("N"));
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = Width,
            WindowHeight = Height,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        using var pipeline = new RenderPipeline(app);
        using var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(Path.Combine(AppContext.BaseDirectory, "Resources")));
        foreach (string path in DivuvoPlaneWarmDraw.PlaneWarmShaders)
        {
            if (shaders.TryLoad(path) is { } shader)
            {
                // This must be set before the draw is asked for, on the same registry the draw
                // reads. With every listed shader refused and no lightning, the answer has to be
                // "none".
                shader.ForceUnsupported = !shadersRun;
            }
        }

        Material? lightning = withLightning ? new Material(shaders.Load("Shaders/Pelwick/PelwickLightning")) { Name = "Lightning" } : null;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera looks straight at the centre handed to the draw (40, 12), so a triangle that
        // did cover pixels there would show in the capture.
        cameraObject.Transform.LocalPosition = new Vector3(40f, 12f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        var parent = new GameObject("Host");
        int frame = 0;
        using var draw = new DivuvoPlaneWarmDraw(() => parent.Transform, () => shaders, () => new Vector2(40f, 12f), () => frame)
        {
            LightningMaterial = () => lightning,
        };

        // Changed after the draw was built, so the 17 read below proves the frame number is taken
        // when the warm-up runs, not at construction.
        frame = 17;
        Assert.Equal(answer, draw.PlaneWarmDraw());
        Assert.Equal(17, draw.Frame);
        Assert.NotNull(draw.Root);
        Assert.Same(parent.Transform, draw.Root!.Transform.Parent);
        Assert.Equal(renderers, draw.Renderers);
        // The lightning material comes from the caller and is not counted among the draw's own:
        // with all three renderers the list holds 2, and with lightning alone it holds 0.
        Assert.Equal(renderers - (withLightning ? 1 : 0), draw.Materials.Count);
        Assert.All(draw.Materials, m => Assert.StartsWith("Plane Warm-up Pelwick/", m.Name));

        long drawsBefore = DrawCallCount.Total;
        CpuImage shot = HudWindow.Capture(app);
        // At least, not exactly, because the counter is a total and the frame may draw other
        // things as well.
        Assert.True(DrawCallCount.Total - drawsBefore >= renderers, device + ": the warm renderers are drawn in the next frame");
        for (int y = 0; y < shot.Height; y += 4)
        {
            for (int x = 0; x < shot.Width; x += 4)
            {
                Color32 c = shot.GetPixel(x, y);
                // The background is pure black, so any colour in a sampled pixel must have been
                // drawn. Every fourth pixel each way is read, and alpha is left out because the
                // background's is 1.
                Assert.True(c.R + c.G + c.B == 0, device + ": the warm triangle covers no pixel, but (" + x + ", " + y + ") is " + c);
            }
        }

        // Kept before End, which sets Root to null; without this reference the destroyed object
        // could not be checked.
        GameObject warmRoot = draw.Root!;
        draw.End();
        Assert.Equal(-1, draw.Frame);
        Assert.Null(draw.Root);
        Assert.Empty(draw.Materials);
        Assert.Equal(0, draw.Renderers);
        app.RunFrame();
        Assert.True(warmRoot.IsDestroyed, device + ": the root and its renderers are destroyed with the draw");
        EngineObject.Destroy(cameraObject);
        EngineObject.Destroy(parent);
    }
}
