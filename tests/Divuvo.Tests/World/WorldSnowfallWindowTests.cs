using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Presentation.World;
using Divuvo.Tests.Support;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The snowfall on this GPU: the snow shader draws the flakes the density shows with the values the frame gave
/// it, none when it shows none, and stops those in front of the ships at the sea line; a snow shader the driver cannot
/// make (or that is missing) leaves the same snow to quads laid on the processor, without an error.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldSnowfallWindowTests
{
    private const int Width = 320;
    private const int Height = 160;

    private static readonly string s_resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    private static DivuvoWorldSnow Snow(bool inFront) => new()
    {
        PictureResource = "Worlds/Antarctica/snowflakes",
        Layers =
        [
            new DivuvoWorldSnowLayer { Name = "Test", Count = 400, CellCount = 16, SizeMin = 0.03f, SizeMax = 0.06f, Fall = 0.05f, Opacity = 1f, AppearTo = 0.5f, InFront = inFront },
        ],
    };

    // The view the camera shows: 200 by 100 world units from the origin, the window's own aspect.
    private static DivuvoWorldSnowfall.Frame Frame(float density, float horizon, float storm = 0f, float wind = 0f) =>
        new(new Vector4(0f, 0f, 200f, 100f), horizon, 12.5, wind, density, storm, storm, Vector4.One);

    private static EngineApp App() => new(new EngineOptions
    {
        WindowWidth = Width,
        WindowHeight = Height,
        Resizable = false,
        TargetFrameRate = 0,
        DataFolder = Path.Combine(Path.GetTempPath(), "divuvo-snow-tests", Guid.NewGuid().ToString("N")),
        ResourcesFolder = s_resources,
    });

    private static GameObject BlackCamera()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(100f, 50f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 50f;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        return cameraObject;
    }

    [WindowFact]
    public void TheSnowShaderDrawsTheShownFlakesAndStopsThoseInFrontAtTheSeaLine()
    {
        using EngineApp app = App();
        using var pipeline = new RenderPipeline(app);
        using var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(s_resources));
        GameObject camera = BlackCamera();
        using (var behind = new DivuvoWorldSnowfall(shaders, Snow(inFront: false)))
        {
            Assert.True(behind.DrawnByShader);
            Assert.Null(behind.Quads);
            behind.Present(Frame(0.4f, -2f), _ => throw new InvalidOperationException("the shader needs no sea heights"));
            Assert.Equal((320, 1), (behind.LastFlakesShown, behind.LayersShown));
            DivuvoWorldSnowMotion.Values v = behind.Motion.Last[0];
            Material m = behind.MaterialOf(0)!;
            Assert.Equal((v.Clock, v.Layer, v.Drift, v.Colour, v.Sea),
                (m.GetVector("_SnowClock"), m.GetVector("_SnowLayer"), m.GetVector("_SnowDrift"), m.GetVector("_SnowColour"), m.GetVector("_SnowSea")));
            // The flake picture stays clamped at its edges and is filtered across its mips.
            var picture = Assert.IsType<Texture2D>(m.GetTexture("_SnowPicture"));
            Assert.Equal((TextureWrapMode.Clamp, FilterMode.Trilinear, true), (picture.WrapModeU, picture.FilterMode, picture.HasMipChain));
            CpuImage shown = WindowShot.Capture(app);
            Assert.True(Lit(shown, 0f, 1f) > 400, $"{Lit(shown, 0f, 1f)} pixels of snow");
            PresentationKeep(shown, "world-snowfall-shader.png");

            behind.Present(Frame(1f, -2f, storm: 1f, wind: 20f), _ => 0f);
            CpuImage storm = WindowShot.Capture(app);
            PresentationKeep(storm, "world-snowfall-storm.png");
            Assert.True(Lit(storm, 0f, 1f) > 400, $"{Lit(storm, 0f, 1f)} pixels of snow in the storm");

            behind.Present(Frame(0f, -2f), _ => 0f);
            Assert.Equal((0, 0), (behind.LastFlakesShown, behind.LayersShown));
            Assert.Equal(0, Lit(WindowShot.Capture(app), 0f, 1f));
        }

        using (var front = new DivuvoWorldSnowfall(shaders, Snow(inFront: true)))
        {
            // The horizon across the middle of the view: no flake in front of the ships below it.
            front.Present(Frame(0.4f, 0f), _ => 0f);
            CpuImage cut = WindowShot.Capture(app);
            Assert.Equal(0, Lit(cut, 0f, 0.49f));
            Assert.True(Lit(cut, 0.56f, 1f) > 150, $"{Lit(cut, 0.56f, 1f)} pixels of snow above the sea");
        }
        EngineObject.Destroy(camera);
    }

    private static readonly (string Name, string? Text)[] s_unmakeable =
    [
        ("a shader this driver does not compile", "#shader Pelwick/PelwickSnow\n#vertex\nvoid main() { gl_Position = no_such_value; }\n#fragment\nout vec4 fragColor;\nvoid main() { fragColor = vec4(1.0); }\n"),
        ("no shader at all", null),
    ];

    [WindowFact]
    public void ASnowShaderThatCannotBeMadeLeavesTheSnowToQuads()
    {
        // One window for both cases: Raylib has one a process.
        using EngineApp app = App();
        using var pipeline = new RenderPipeline(app);
        GameObject camera = BlackCamera();
        foreach ((string name, string? text) in s_unmakeable)
        {
            Func<string, string?> folder = ShaderRegistry.FolderSource(s_resources);
            using var shaders = new ShaderRegistry(path => path == DivuvoWorldSnowfall.ShaderPath ? text : folder(path));
            using var capture = Log.Capture();
            using var snowfall = new DivuvoWorldSnowfall(shaders, Snow(inFront: false));
            Assert.False(snowfall.DrawnByShader, name);
            Assert.NotNull(snowfall.Quads);
            Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning
                && l.Text == "DIVUVO_WORLD_SNOW road=quads reason=Missing or unsupported shader: Shaders/Pelwick/PelwickSnow");
            snowfall.Present(Frame(0.4f, -2f), _ => -1000f);
            Assert.Equal((320, 1, 320), (snowfall.LastFlakesShown, snowfall.LayersShown, snowfall.Quads!.Behind.Count));
            Assert.True(Lit(WindowShot.Capture(app), 0f, 1f) > 400, name);
            snowfall.Hide();
            Assert.Equal(0, snowfall.Quads.Behind.Count);
        }
        EngineObject.Destroy(camera);
    }

    /// <summary>Pixels lit by snow between two heights of the view (shares from its bottom).</summary>
    private static int Lit(CpuImage image, float fromBottom, float toBottom)
    {
        int lit = 0;
        for (int y = 0; y < image.Height; y++)
        {
            // Rows of a screenshot run from the top.
            float share = 1f - (y + 0.5f) / image.Height;
            if (share < fromBottom || share > toBottom)
            {
                continue;
            }
            for (int x = 0; x < image.Width; x++)
            {
                Color32 c = image.GetPixel(x, y);
                lit += c.R + c.G + c.B > 90 ? 1 : 0;
            }
        }
        return lit;
    }

    private static void PresentationKeep(CpuImage image, string name) => File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, name), image.EncodePng());
}
