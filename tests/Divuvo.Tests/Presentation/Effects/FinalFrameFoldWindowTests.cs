using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The final grade folded into the world's draws gives the picture the present pass makes of the same world
/// drawn into a target: for each blend the world draws with, over and under the sea line (the depth tint) and from the
/// middle to the corners (the vignette).</summary>
[Collection(WindowCollection.Name)]
public sealed class FinalFrameFoldWindowTests
{
    private const int Width = 192;
    private const int Height = 108;

    private const string Sprite = "Sprites/Default";

    /// <summary>A square drawn over the opaque ground: its blend, its colour (premultiplied for that blend) and its
    /// centre in the world (the view is 10 m high, about 17.8 m wide; the sea line stands at 60 % of its height); then
    /// the large layers that take the grade's rows through their own colours per vertex, as the game draws them: the
    /// sky (its band's corners in screen units, its colour the plain gradient at their height) and the sea's strips
    /// (the crest's square stands just under its front line at y = 0, in the foam).</summary>
    private static readonly (BlendMode Blend, Color32 Colour, float X, float Y, string Shader, string? Keyword, float Size)[] s_cells =
    [
        (BlendMode.Opaque, new(51, 178, 102, 255), -6.5f, 3f, Sprite, null, 2.5f),
        (BlendMode.Alpha, new(230, 77, 153, 128), -2f, 3f, Sprite, null, 2.5f),
        (BlendMode.Premultiplied, new(46, 31, 20, 51), 2f, 3f, Sprite, null, 2.5f),
        (BlendMode.Additive, new(77, 128, 51, 153), 6.5f, 3f, Sprite, null, 2.5f),
        (BlendMode.Opaque, new(200, 120, 60, 255), 6.5f, -3.5f, Sprite, null, 2.5f),
        (BlendMode.Alpha, new(40, 90, 200, 160), 2f, -3.5f, Sprite, null, 2.5f),
        (BlendMode.Premultiplied, new(60, 90, 110, 140), -2f, -3.5f, Sprite, null, 2.5f),
        (BlendMode.Additive, new(90, 60, 120, 200), -6.5f, -3.5f, Sprite, null, 2.5f),
        (BlendMode.Opaque, default, 0f, 3f, "Pelwick/PelwickSky", null, 1f),
        (BlendMode.Opaque, default, 0f, -3.5f, DivuvoSea.ShaderName, DivuvoSea.PlainKeyword, 1f),
        (BlendMode.Alpha, default, 0f, -0.15f, DivuvoSea.ShaderName, DivuvoSea.CrestKeyword, 0.6f),
    ];

    [WindowFact]
    public void TheFoldedWorldMatchesThePresentedGradeUnderEveryBlendTheWorldDraws()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        using EngineApp app = Window(resources);
        using var pipeline = new RenderPipeline(app);
        using var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(resources));
        // The sprite shader samples white where no picture is set: each square draws its vertex colour.
        Shader shader = shaders.Find(Sprite)!;
        shaders.Load(DivuvoStormPresentation.SkyShaderPath);
        shaders.Load(DivuvoSea.ShaderPath);
        var meshes = new List<Mesh>();
        var go = new GameObject("Graded Camera");
        go.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.CullingMask = ~(1 << DivuvoWorldPresenter.WorldPresenterLayer);
        camera.BackgroundColor = new Color(0.2f, 0.2f, 0.2f, 1f);
        var target = new RenderTexture(Width, Height, 0, TextureFormat.RGBA32, "Graded World", stencil: true);
        var presenter = new DivuvoWorldPresenter(shaders, camera.Depth);
        var grade = new DivuvoFinalFrame();
        try
        {
            target.Create();
            AddSquare(meshes, shader, BlendMode.Opaque, new Color32(115, 102, 77, 255), 0f, 0f, 20f, 0);
            for (int i = 0; i < s_cells.Length; i++)
            {
                var (blend, colour, x, y, name, keyword, size) = s_cells[i];
                Material material = AddSquare(meshes, shaders.Find(name)!, blend, colour, x, y, size, 1 + i);
                if (keyword is not null)
                {
                    material.EnableKeyword(keyword);
                }
                if (name == "Pelwick/PelwickSky")
                {
                    // The sky's band lies in screen units: its rows at ramp places that put it where the square is.
                    SetSkyCorners(meshes[^1], camera, x, y, size);
                }
            }

            // Night, a full storm and under water: every look mixes the channels, the rows' offsets add up to a few
            // levels (so a faint premultiplied or additive source tells a misplaced offset), the depth tint and the
            // vignette are on.
            var scene = new DivuvoFinalFrame.Scene { DayLight = 0.15f, Storm = 1f, EffectiveAmbient = 0.1f, SeaLine = 0.8f, View = new Vector4(0f, 0f, 9f, 5f) };
            grade.Update(scene, 0.9f, null, 0, null, 0);
            var fold = new DivuvoFinalFrameFold(grade, app.Resources.LoadText(DivuvoFinalFrameFold.PiecePath));
            fold.Follow();
            Assert.True(grade.WantsPass && grade.Published[3].Z > 0.3f && grade.Published[6].X > 0.3f, "weights " + grade.CurrentWeights);
            Assert.Equal(3, fold.KeywordMask);

            camera.TargetTexture = target;
            presenter.Present(target);
            CpuImage presented = WindowShot.Capture(app);
            camera.TargetTexture = null;
            presenter.Present(null);
            camera.ColourFold = fold;
            CpuImage folded = WindowShot.Capture(app);
            camera.ColourFold = null;
            CpuImage plain = WindowShot.Capture(app);

            var faults = new List<string>();
            for (int i = 0; i < s_cells.Length; i++)
            {
                Vector3 p = camera.WorldToScreenPoint(new Vector3(s_cells[i].X, s_cells[i].Y, 0f));
                (int x, int y) = ((int)p.X, Height - 1 - (int)p.Y);
                Color32 a = presented.GetPixel(x, y), b = folded.GetPixel(x, y), c = plain.GetPixel(x, y);
                // Both roads round to 8 bits twice (the target and the screen against the draw and the blend).
                if (Distance(a, b) > 3 || Distance(a, c) < 6)
                {
                    faults.Add($"{s_cells[i].Shader} {s_cells[i].Keyword} {s_cells[i].Blend} at ({x},{y}): presented {a}, folded {b}, plain {c}");
                }
            }

            Assert.True(faults.Count == 0, string.Join("; ", faults));
        }
        finally
        {
            grade.Clear();
            presenter.Dispose();
            target.Dispose();
            foreach (Mesh m in meshes)
            {
                m.Dispose();
            }
        }
    }

    [WindowFact]
    public void ACameraMakesItsWarmFoldsProgramsOneAFrameUnderItsPresentSwitchesUntilItDrawsFolded()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        using EngineApp app = Window(resources);
        using var pipeline = new RenderPipeline(app);
        using var shaders = new ShaderRegistry(ShaderRegistry.FolderSource(resources));
        Shader shader = shaders.Find("Sprites/Default")!;
        var meshes = new List<Mesh>();
        var go = new GameObject("Warming Camera");
        go.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var grade = new DivuvoFinalFrame();
        BlendMode[] blends = [BlendMode.Opaque, BlendMode.Alpha, BlendMode.Premultiplied, BlendMode.Additive];
        try
        {
            for (int i = 0; i < blends.Length; i++)
            {
                AddSquare(meshes, shader, blends[i], new Color32(120, 90, 60, 200), -6f + 4f * i, 0f, 2.5f, i);
            }
            var fold = new DivuvoFinalFrameFold(grade, app.Resources.LoadText(DivuvoFinalFrameFold.PiecePath));
            camera.WarmColourFold = fold;
            var wall = System.Diagnostics.Stopwatch.StartNew();

            // The vignette alone, then with the depth tint (the view goes under the sea): each set is made a program
            // a frame, and the camera says it is ready for a set only once all of it is made.
            foreach (int mask in new[] { 2, 3 })
            {
                fold.KeywordMask = mask;
                int Made() => blends.Count(b => shader.HasFoldedVariant(0, fold, b, mask));
                int made = Made();
                while (camera.ColourFoldReadyMask != mask)
                {
                    Assert.True(wall.Elapsed.TotalSeconds < 60, $"{made} of {blends.Length} folded programs made under {mask}");
                    app.RunFrame();
                    int now = Made();
                    Assert.True(now - made <= 1, $"{now - made} folded programs made in one frame");
                    Assert.True(camera.ColourFoldReadyMask != mask || now == blends.Length, $"ready under {mask} with {now} of {blends.Length} made");
                    made = now;
                }
            }

            Assert.False(blends.Any(b => shader.HasFoldedVariant(0, fold, b, 1)), "a program made for switches the fold never had");

            // Drawn folded, the camera makes nothing ahead any more.
            camera.ColourFold = fold;
            fold.KeywordMask = 1;
            app.RunFrame();
            Assert.False(blends.Any(b => shader.HasFoldedVariant(0, fold, b, 0)), "a program was made ahead while the camera drew folded");
        }
        finally
        {
            foreach (Mesh m in meshes)
            {
                m.Dispose();
            }
        }
    }

    private static EngineApp Window(string resources) => new(new EngineOptions
    {
        WindowWidth = Width,
        WindowHeight = Height,
        Resizable = false,
        TargetFrameRate = 0,
        DataFolder = Path.Combine(Path.GetTempPath(), "divuvo-fold-tests", Guid.NewGuid().ToString("N"), "data"),
        ResourcesFolder = resources,
    });

        private static int Distance(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private static Material AddSquare(List<Mesh> meshes, Shader shader, BlendMode blend, Color32 colour, float x, float y, float size, int order)
    {
        var mesh = new Mesh("square");
        mesh.SetVertexBufferParams(4,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0));
        float h = size / 2f;
        Span<SquareVertex> v =
        [
            new(new Vector3(x - h, y - h, 0f), colour), new(new Vector3(x + h, y - h, 0f), colour),
            new(new Vector3(x + h, y + h, 0f), colour), new(new Vector3(x - h, y + h, 0f), colour),
        ];
        mesh.SetVertexBufferData<SquareVertex>(v, 0, 0, 4, 0);
        mesh.SetIndexBufferParams(6, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>([0, 1, 2, 0, 2, 3], 0, 0, 6);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
        mesh.Bounds = new Bounds(new Vector3(x, y, 0f), new Vector3(h, h, 0f));
        meshes.Add(mesh);
        var square = new GameObject("square " + order);
        MeshRenderer renderer = square.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(shader) { Blend = blend };
        renderer.SortingOrder = order;
        return renderer.SharedMaterial;
    }

    /// <summary>Moves a square's corners from world metres to the sky band's units: x in clip space, y the ramp place
    /// whose height (at the shader's default fit, the ramp's foot at the screen's foot and 1.6 high) is the corner's.</summary>
    private static void SetSkyCorners(Mesh mesh, Camera camera, float x, float y, float size)
    {
        float h = size / 2f, halfWidth = camera.OrthographicSize * camera.Aspect, halfHeight = camera.OrthographicSize;
        Vector3 Corner(float cx, float cy) => new(cx / halfWidth, (cy / halfHeight + 1f) / 1.6f, 0f);
        var white = new Color32(255, 255, 255, 255);
        Span<SquareVertex> v =
        [
            new(Corner(x - h, y - h), white), new(Corner(x + h, y - h), white),
            new(Corner(x + h, y + h), white), new(Corner(x - h, y + h), white),
        ];
        mesh.SetVertexBufferData<SquareVertex>(v, 0, 0, 4, 0);
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct SquareVertex(Vector3 Position, Color32 Colour);
}
