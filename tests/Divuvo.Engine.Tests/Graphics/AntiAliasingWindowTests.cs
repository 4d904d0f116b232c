/*
 * Renders one small scene at several sample counts and judges each picture by its pixels. The
 * single test builds two cameras: a side camera fills a small render texture with red, then the
 * main camera draws a white triangle and a corner quad that shows that texture. The private
 * helpers build the cameras, renderers and meshes, and CountInBetween turns a screenshot into a
 * number of blended edge pixels. GPU-backed objects are collected in a list as they are made, so
 * they can be released before the app.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>
/// Anti-aliasing switched while the app runs: a white triangle's sloped edge over a dark ground is hard (only the two
/// colours) with it off and shaded with it on, and a texture pass drawn before the screen's camera in the same frame
/// does not pull the rest of the frame off the multisampled picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AntiAliasingWindowTests
{
    private const int Width = 200;
    private const int Height = 160;
    private const int TargetLayer = 8;
    /// <summary>
    /// Must match the background set in MakeCamera (26 / 255 a channel). Its equal channels matter
    /// too: any blend with white stays neutral grey, which is what CountInBetween looks for.
    /// </summary>
    private static readonly Color32 Ground = new(26, 26, 26, 255);

    [WindowFact]
    public void EdgesAreShadedOnlyWhileSamplesAreAskedForAndTexturePassesKeepTheFrame()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-aa-tests", Guid.NewGuid().ToString("N"));
        var app = new EngineApp(GraphicsTestWindow.Options(root, Width, Height));
        var owned = new List<IDisposable>();
        try
        {
            var pipeline = new RenderPipeline(app);
            owned.Add(pipeline);
            var shaders = new ShaderRegistry(_ => null);
            owned.Add(shaders);
            Shader vertexColor = shaders.Register("Test/VertexColor", TestShaders.VertexColor);
            Shader sprite = shaders.Find("Sprites/Default")!;
            var colourMat = new Material(vertexColor) { Blend = BlendMode.Opaque };

            // The two culling masks are complements: the main camera skips layer 8 and the side
            // camera draws nothing else, so the red mesh can reach the screen only through the
            // texture.
            Camera main = MakeCamera("Main Camera", 0f, ~(1 << TargetLayer));
            var target = new RenderTexture(64, 64, name: "side target");
            owned.Add(target);
            // Depth -1 against the main camera's 0 puts the texture pass first in the frame, the
            // order under test.
            Camera side = MakeCamera("Side Camera", -1f, 1 << TargetLayer);
            side.TargetTexture = target;

            Mesh triangle = Polygon("triangle", new Color32(255, 255, 255, 255), new(-4f, -4f), new(4f, -3f), new(-3f, 4f));
            // Spans -5 to 5 both ways, which is the whole view of a size 5 camera on a square
            // target, so the texture ends up red all over.
            Mesh red = Polygon("red", new Color32(255, 0, 0, 255), new(-5f, -5f), new(5f, -5f), new(5f, 5f), new(-5f, 5f));
            owned.Add(triangle);
            owned.Add(red);
            AddRenderer(triangle, colourMat, 0, 0);
            AddRenderer(red, colourMat, 0, TargetLayer);
            // The side target shown in the top-right corner of the screen.
            var composite = new Material(sprite) { MainTexture = target };
            // In clip units, 0.6 to 1 is the last fifth of each axis: columns 160 to 199 and the
            // top 32 rows of a 200 x 160 picture.
            Mesh corner = ClipQuad(0.6f, 0.6f, 1f, 1f);
            owned.Add(corner);
            AddRenderer(corner, composite, 10, 0).Space = RenderSpace.Clip;

            // Off comes first and again last, so the switch is checked in both directions within
            // one running app, along with a change from 4 samples to 2.
            foreach ((int asked, bool shaded) in new[] { (0, false), (4, true), (2, true), (0, false) })
            {
                app.AntiAliasing = asked;
                CpuImage shot = SceneShots.RenderOneFrame(app);
                int inBetween = CountInBetween(shot);
                Assert.True(shaded ? inBetween > 20 : inBetween == 0, $"samples {asked}: {inBetween} edge pixels between ground and white");
                Assert.Equal(shaded, app.AntiAliasingInEffect > 1);
                // At 16 pixels a unit, (-2, -2) lies well inside the triangle and (3, 3) well
                // beyond its slope x + y = 1, so neither probe touches a blended edge.
                Assert.Equal(new Color32(255, 255, 255, 255), SceneShots.At(shot, main, -2f, -2f));
                Assert.Equal(Ground, SceneShots.At(shot, main, 3f, 3f));
                // Pixel (190, 10) falls inside the corner quad; red there shows that the side pass
                // was drawn and then sampled by the main one.
                Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel(Width - 10, 10));
            }
        }
        finally
        {
            // Released in reverse order of creation, so the pipeline, added first, goes last of
            // these, and the app only after them.
            for (int i = owned.Count - 1; i >= 0; i--)
            {
                owned[i].Dispose();
            }
            app.Dispose();
            try
            {
                // A folder that is missing or still held raises an IOException, which is swallowed
                // so that cleanup cannot fail the test; the GUID in the path keeps runs apart.
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int CountInBetween(CpuImage image)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            // Stops at column 120 of 200, short of the quad that starts at column 160.
            for (int x = 0; x < image.Width * 6 / 10; x++)
            {
                Color32 c = image.GetPixel(x, y);
                // The margin of 8 at each end leaves out near-ground and near-white pixels. One of
                // four samples covered gives about 26 + 229 / 4 = 83, and one of two about 140, so
                // both count; red fails the equal-channel test.
                if (c.R > Ground.R + 8 && c.R < 247 && c.R == c.G && c.G == c.B)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static Camera MakeCamera(string name, float depth, int cullingMask)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Depth = depth;
        cam.CullingMask = cullingMask;
        cam.BackgroundColor = new Color(26 / 255f, 26 / 255f, 26 / 255f, 1f);
        return cam;
    }

    private static MeshRenderer AddRenderer(Mesh mesh, Material material, int sortingOrder, int layer)
    {
        var go = new GameObject(mesh.Name) { Layer = layer };
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.SortingOrder = sortingOrder;
        return r;
    }

    private static Mesh Polygon(string name, Color32 colour, params Vector2[] corners)
    {
        var mesh = new Mesh(name);
        mesh.SetVertexBufferParams(corners.Length,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0));
        var v = new ColourVertex[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            v[i] = new ColourVertex(new Vector3(corners[i], 0f), colour);
        }
        mesh.SetVertexBufferData<ColourVertex>(v, 0, 0, v.Length, 0);
        // A fan around corner 0, so corners must be convex and in order. Each triangle's first
        // index keeps the array's default 0: four corners give 0, 1, 2, 0, 2, 3.
        var indices = new ushort[(corners.Length - 2) * 3];
        for (int i = 0; i < corners.Length - 2; i++)
        {
            indices[i * 3 + 1] = (ushort)(i + 1);
            indices[i * 3 + 2] = (ushort)(i + 2);
        }
        SetIndices(mesh, indices, corners.Length);
        return mesh;
    }

    private static Mesh ClipQuad(float x0, float y0, float x1, float y1)
    {
        var mesh = new Mesh("corner");
        mesh.SetVertexBufferParams(4,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0));
        // Five floats a vertex, x, y, z, u, v, in the order of the two attributes above; the
        // upload therefore counts 20 floats, not 4 vertices.
        Span<float> v = [x0, y0, 0f, 0f, 0f, x1, y0, 0f, 1f, 0f, x1, y1, 0f, 1f, 1f, x0, y1, 0f, 0f, 1f];
        mesh.SetVertexBufferData<float>(v, 0, 0, v.Length, 0);
        SetIndices(mesh, [0, 1, 2, 0, 2, 3], 4);
        return mesh;
    }

    private static void SetIndices(Mesh mesh, ushort[] indices, int vertexCount)
    {
        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, indices.Length, 0, vertexCount));
    }

    /// <summary>
    /// Field order must follow the attributes declared in Polygon, position and then colour,
    /// because the array is uploaded as vertex data.
    /// </summary>
    private readonly record struct ColourVertex(Vector3 Position, Color32 Colour);
}
