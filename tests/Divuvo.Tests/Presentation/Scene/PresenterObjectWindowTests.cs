using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The shared quad mesh and scene object of the small presenters: quads of either corner order cover their whole
/// square, showing none draws nothing, and the object lets go of its mesh once however often it is disposed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PresenterObjectWindowTests
{
    private const int Width = 320;
    private const int Height = 240;

    private const string SolidShader = """
        #shader Test/Presenter Solid
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        #fragment
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0, 1.0, 1.0, 1.0); }
        """;

    [WindowFact]
    public void QuadsOfBothCornerOrdersCoverTheirSquareAndEmptyShowsDrawNothing()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-presenter-tests", Guid.NewGuid().ToString("N"));
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = Width,
            WindowHeight = Height,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(root, "Resources"),
        });
        using var pipeline = new RenderPipeline(app);
        using var shaders = new ShaderRegistry(_ => null);
        var material = new Material(shaders.Register("Test/Presenter Solid", SolidShader)) { Blend = BlendMode.Opaque };
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);

        var attribute = new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0);
        // Left square: corners counter-clockwise from the bottom left; right square: top left, bottom left, top right, bottom right.
        Vector3[] around = [new(-0.9f, -0.6f, 0f), new(-0.1f, -0.6f, 0f), new(-0.1f, 0.6f, 0f), new(-0.9f, 0.6f, 0f)];
        Vector3[] strip = [new(0.1f, 0.6f, 0f), new(0.1f, -0.6f, 0f), new(0.9f, 0.6f, 0f), new(0.9f, -0.6f, 0f)];
        var left = new DivuvoPresenterObject("Around quads", DivuvoQuadMesh.Create("Around quads", 1, attribute), material, 0, RenderSpace.Clip);
        var right = new DivuvoPresenterObject("Strip quads", DivuvoQuadMesh.CreateStripOrder("Strip quads", 1, attribute), material, 0,
            RenderSpace.Clip, enabled: true);
        Assert.False(left.Renderer.Enabled);
        Assert.True(right.Renderer.Enabled);
        left.Mesh.Bounds = right.Mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(10f));
        left.Renderer.Enabled = true;

        CpuImage empty = WindowShot.Capture(app);
        Assert.Equal(0, Lit(empty, -0.5f, 0f) + Lit(empty, 0.5f, 0f));

        DivuvoQuadMesh.Show<Vector3>(left.Mesh, around, 1);
        DivuvoQuadMesh.Show<Vector3>(right.Mesh, strip, 1);
        CpuImage shown = WindowShot.Capture(app);
        foreach (float cx in new[] { -0.5f, 0.5f })
        {
            // Near each corner of the square, so a triangle laid over the wrong corners leaves one of them dark.
            Assert.Equal(5, Lit(shown, cx, 0f) + Lit(shown, cx - 0.3f, -0.5f) + Lit(shown, cx + 0.3f, -0.5f)
                + Lit(shown, cx + 0.3f, 0.5f) + Lit(shown, cx - 0.3f, 0.5f));
            Assert.Equal(0, Lit(shown, cx, 0.8f) + Lit(shown, cx, -0.8f));
        }

        DivuvoQuadMesh.Show<Vector3>(left.Mesh, around, 0);
        CpuImage cleared = WindowShot.Capture(app);
        Assert.Equal(0, Lit(cleared, -0.5f, 0f));
        Assert.Equal(1, Lit(cleared, 0.5f, 0f));

        Mesh mesh = right.Mesh;
        right.Dispose();
        right.Dispose();
        left.Dispose();
        Assert.True(right.IsDisposed);
        Assert.True(mesh.IsDisposed);
        Assert.True(left.Mesh.IsDisposed);
        EngineObject.Destroy(cameraObject);
    }

    /// <summary>1 when the pixel at clip point (<paramref name="x"/>, <paramref name="y"/>) is drawn white, else 0.</summary>
    private static int Lit(CpuImage image, float x, float y)
    {
        int px = (int)((x * 0.5f + 0.5f) * (image.Width - 1));
        int py = (int)((0.5f - y * 0.5f) * (image.Height - 1));
        return image.GetPixel(px, py).R > 200 ? 1 : 0;
    }
}
