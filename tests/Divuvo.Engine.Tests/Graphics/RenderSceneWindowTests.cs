/*
 * Renders small scenes through the real graphics path and compares single pixels with expected
 * colours. InWindow supplies the app, a scratch folder and a list of things to dispose; a test
 * then makes a pipeline, shaders, cameras and meshes, runs a frame and captures the screen or a
 * render texture. Expected points are given in world units and turned into pixels through the
 * camera that drew them. The mesh helpers write raw vertex and index buffers, so their vertex
 * layouts must match the descriptors they declare.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>
/// Draws one scene in a real window and checks the picture: a 100,000-vertex mesh on 32-bit
/// indices (with a partial colour update), vertices lifted by float textures in the vertex
/// shader, a half-resolution render texture composited over the screen, and overlapping
/// renderers whose sorting order (and creation order on ties) decides what is on top.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RenderSceneWindowTests
{
    /// <summary>
    /// With the cameras' orthographic size of 5, 240 pixels cover 10 world units, or 24 pixels a
    /// unit. The width then shows x from about -6.67 to 6.67, which holds all the shapes the tests
    /// place.
    /// </summary>
    private const int Width = 320;
    private const int Height = 240;
    /// <summary>
    /// A layer number, used as a shift: the mask bit is 1 &lt;&lt; 8.
    /// </summary>
    private const int HalfResLayer = 8;

    /// <summary>
    /// Must stay equal to the 26/255 grey that MakeCamera clears to, since tests compare empty
    /// areas with it.
    /// </summary>
    private static readonly Color32 Background = new(26, 26, 26, 255);

    [WindowFact]
    public void SceneDrawsBigMeshFloatTexturesHalfResTargetAndSortedRenderers()
    {
        InWindow((app, owned, root) =>
        {
            var pipeline = new RenderPipeline(app);
            owned.Add(pipeline);
            // The lookup finds no file for any path, so the shaders come from Register or, like
            // Sprites/Default, from the registry itself.
            var shaders = new ShaderRegistry(_ => null);
            owned.Add(shaders);
            Shader vertexColor = shaders.Register("Test/VertexColor", TestShaders.VertexColor);
            Shader floatLift = shaders.Register("Test/FloatLift", TestShaders.FloatLift);
            Shader sprite = shaders.Find("Sprites/Default")!;
            Assert.True(vertexColor.IsSupported && floatLift.IsSupported && sprite.IsSupported);

            // Sees each layer except 8. Its depth of 0 puts it after the half camera at -1, so the
            // half-resolution texture is already filled when the composite quad reads it.
            Camera main = MakeCamera("Main Camera", depth: 0f, cullingMask: ~(1 << HalfResLayer));
            main.GameObject.Tag = Camera.MainCameraTag;
            // ScreenScale overrides the size passed in: by the end of the first frame the target
            // is 160 x 120, half of the window.
            var halfTarget = new RenderTexture(Width, Height, depthBits: 24, name: "half res") { ScreenScale = 0.5f };
            owned.Add(halfTarget);
            Camera half = MakeCamera("Half Camera", depth: -1f, cullingMask: 1 << HalfResLayer);
            half.TargetTexture = halfTarget;
            // Replaces the opaque grey from MakeCamera. With that grey the composite would cover
            // the whole main picture instead of adding only the red square.
            half.BackgroundColor = Color.Clear;
            var hooks = new PassRecorder();
            pipeline.AddBeforeCameraPass(hooks);
            pipeline.AddAfterCameraPass(hooks);

            var colourMat = new Material(vertexColor) { Blend = BlendMode.Opaque };

            // The big mesh: 400 x 250 vertices, so its top rows sit past index 65,535.
            Mesh big = BigGrid(out Color32[] gridColours);
            owned.Add(big);
            AddRenderer("big grid", big, colourMat, sortingOrder: 0);

            // Float textures read in the vertex shader: a 32-bit one on the material, a 16-bit one in a property block.
            var lift32 = new Texture2D(4, 1, TextureFormat.RFloat, name: "lift32");
            owned.Add(lift32);
            lift32.SetPixelData<float>([0f, 5f, 0f, 0f]);
            var lift16 = new Texture2D(4, 1, TextureFormat.RHalf, name: "lift16");
            owned.Add(lift16);
            // Texel 2 holds 4 here but 0 in lift32. Quad b reads texel 2, so it only moves up if
            // the property block's texture wins over the material's.
            lift16.SetPixelData<Half>([(Half)0f, (Half)0f, (Half)4f, (Half)0f]);
            var liftMat = new Material(floatLift) { Blend = BlendMode.Opaque };
            liftMat.SetTexture("_Lift", lift32);
            liftMat.SetColor("_Color", Color.White);
            // Reads texel 1, which holds 5, so y from -4 to -3 is drawn at 1 to 2.
            Mesh liftA = LiftQuad(-0.5f, -4f, 0.5f, -3f, texel: 1);
            Mesh liftB = LiftQuad(-0.5f, -2f, 0.5f, -1.5f, texel: 2);
            owned.Add(liftA);
            owned.Add(liftB);
            AddRenderer("lift a", liftA, liftMat, sortingOrder: 1);
            var block = new MaterialPropertyBlock();
            block.SetTexture("_Lift", lift16);
            block.SetColor("_Color", new Color(1f, 0.6f, 0f));
            // Shares liftMat with lift a. The block alone gives this renderer its own texture and
            // its orange colour, and must leave lift a white.
            AddRenderer("lift b", liftB, liftMat, sortingOrder: 1).SetPropertyBlock(block);

            // Drawn only by the half-resolution camera, then shown by a clip-space quad.
            Mesh red = ColourQuad(1f, -4f, 3f, -2f, new Color32(255, 0, 0, 255));
            owned.Add(red);
            // Moving it to layer 8 hides it from the main camera, so any red on screen has come
            // through the composite.
            AddRenderer("red", red, colourMat, sortingOrder: 0).GameObject.Layer = HalfResLayer;
            var composite = new Material(sprite) { MainTexture = halfTarget };
            Mesh clipQuad = TexturedQuad(-1f, -1f, 1f, 1f);
            owned.Add(clipQuad);
            // In clip space -1 to 1 fills the whole target wherever the camera stands. Order 100
            // places it over the other renderers.
            AddRenderer("composite", clipQuad, composite, sortingOrder: 100).Space = RenderSpace.Clip;

            // Sorting: blue (5) is made before yellow (3) yet ends on top; magenta ties blue and, made later, wins.
            Mesh blue = ColourQuad(3.5f, 1f, 5.5f, 3f, new Color32(0, 0, 255, 255));
            Mesh yellow = ColourQuad(4f, 1.5f, 6f, 3.5f, new Color32(255, 255, 0, 255));
            Mesh magenta = ColourQuad(5f, 0f, 6.5f, 2f, new Color32(255, 0, 255, 255));
            owned.AddRange([blue, yellow, magenta]);
            AddRenderer("blue", blue, colourMat, sortingOrder: 5);
            AddRenderer("yellow", yellow, colourMat, sortingOrder: 3);
            AddRenderer("magenta", magenta, colourMat, sortingOrder: 5);

            CpuImage first = RenderOneFrame(app);
            Assert.Equal((Width / 2, Height / 2), (halfTarget.Width, halfTarget.Height));
            // Lower depth renders first, and each camera's two hooks close before the next camera
            // starts.
            Assert.Equal(["before Half Camera", "after Half Camera", "before Main Camera", "after Main Camera"], hooks.Calls);

            Assert.Equal(new Color32(0, 255, 0, 255), At(first, main, -3.5f, 3.5f)); // top rows: indices past 65,535
            Assert.Equal(new Color32(0, 255, 0, 255), At(first, main, -3.5f, -3.5f));
            // The grid ends at x = -1, so this point just right of it must be empty.
            Assert.Equal(Background, At(first, main, -0.5f, 0f));

            Assert.Equal(new Color32(255, 255, 255, 255), At(first, main, 0f, 1.5f)); // lifted by 5 from y -4..-3
            Assert.Equal(Background, At(first, main, 0f, -3.5f));
            // The 0.6 green of the block's colour becomes 0.6 x 255 = 153.
            Assert.Equal(new Color32(255, 153, 0, 255), At(first, main, 0f, 2.25f)); // lifted by 4 from y -2..-1.5
            Assert.Equal(Background, At(first, main, 0f, -1.75f));

            Assert.Equal(new Color32(255, 0, 0, 255), At(first, main, 2f, -3f));
            // Above the red square, whose top is y = -2. The composite covers this point too, so
            // it also shows that the transparent part lets the background through.
            Assert.Equal(Background, At(first, main, 2f, -1f));

            // Three points separate the sorting rules: blue and yellow overlap at the first and
            // order 5 beats 3; only yellow covers the second; blue and magenta overlap at the
            // third, where the later one wins the tie.
            Assert.Equal(new Color32(0, 0, 255, 255), At(first, main, 4.75f, 2.25f));
            Assert.Equal(new Color32(255, 255, 0, 255), At(first, main, 5.75f, 3.25f));
            Assert.Equal(new Color32(255, 0, 255, 255), At(first, main, 5.25f, 1.25f));

            // Rewrite only the top ten rows' colours in place; the rest of the buffer keeps its data.
            gridColours.AsSpan(240 * 400).Fill(new Color32(255, 0, 0, 255));
            // The update starts at vertex 96,000 in both the array and the buffer and covers 4,000
            // vertices. Colours have stream 1 to themselves, so the positions are not touched. Row
            // 240 lies at y of about 3.71, which is why 3.9 turns red below while 3.0 stays green.
            big.SetVertexBufferData<Color32>(gridColours, 240 * 400, 240 * 400, 10 * 400, stream: 1);
            // Selects another variant of the lift shader, so lift a should change from white to
            // green in the next frame.
            liftMat.EnableKeyword("TEST_TINT_GREEN");
            // The counter is a running total, so only the difference across one frame means
            // anything.
            long drawsBefore = DrawCallCount.Total;
            CpuImage second = RenderOneFrame(app);
            // One draw per renderer a camera sees: red in the half-resolution pass, the other seven in the main one.
            Assert.Equal(8, DrawCallCount.Total - drawsBefore);
            Assert.Equal(new Color32(255, 0, 0, 255), At(second, main, -3.5f, 3.9f));
            Assert.Equal(new Color32(0, 255, 0, 255), At(second, main, -3.5f, 3.0f));
            Assert.Equal(new Color32(0, 255, 0, 255), At(second, main, 0f, 1.5f)); // keyword variant

            string png = Path.Combine(root, "shot.png");
            second.SavePng(png);
            CpuImage reread = CpuImage.DecodePng(File.ReadAllBytes(png), png);
            // PNG is lossless, so the pixels must survive the round trip exactly.
            Assert.Equal(second.Pixels, reread.Pixels);

            CpuImage target = Screenshot.Capture(halfTarget);
            Vector3 redInTarget = half.WorldToScreenPoint(new Vector3(2f, -3f, 0f));
            // Screen y counts up from the bottom and image rows count down from the top, hence the
            // flip. At 12 pixels a unit, (2, -3) is screen point (104, 24), which is row 120 - 1 -
            // 24 = 95.
            Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel((int)redInTarget.X, target.Height - 1 - (int)redInTarget.Y));
        });
    }

    /// <summary>
    /// Two cameras draw the same three quads into targets that differ in having a stencil. The span
    /// limit on a material can therefore be compared directly: it holds where there is a stencil
    /// and is ignored where there is none.
    /// </summary>
    [WindowFact]
    public void AMaterialOverASpanOfSortingOrdersLandsOnlyWhereTheyDrewOnAStencilTargetAndEverywhereOnOneWithout()
    {
        InWindow((app, owned, _) =>
        {
            var pipeline = new RenderPipeline(app);
            owned.Add(pipeline);
            var shaders = new ShaderRegistry(_ => null);
            owned.Add(shaders);
            Shader vertexColor = shaders.Register("Test/VertexColor", TestShaders.VertexColor);
            var stencilled = new RenderTexture(Width, Height, name: "with stencil", stencil: true);
            var plain = new RenderTexture(Width, Height, name: "without stencil");
            owned.AddRange([stencilled, plain]);
            Assert.True(stencilled.HasStencil);
            Camera withStencil = MakeCamera("With Stencil", depth: -2f, cullingMask: ~0);
            withStencil.TargetTexture = stencilled;
            Camera withoutStencil = MakeCamera("Without Stencil", depth: -1f, cullingMask: ~0);
            withoutStencil.TargetTexture = plain;

            // Green water behind, a red hull between (sorting 5), and blue water in front asking to lie over 1 to 9 only.
            var opaque = new Material(vertexColor) { Blend = BlendMode.Opaque };
            // The span 1 to 9 takes in the hull at 5 and leaves out the back at 0, so on the
            // stencil target blue may land only on the hull's pixels.
            var veil = new Material(vertexColor) { Blend = BlendMode.Opaque, OnlyOver = new SortingOrderSpan(1, 9) };
            Mesh back = ColourQuad(-6f, -5f, 6f, 5f, new Color32(0, 255, 0, 255));
            Mesh hull = ColourQuad(-1f, -1f, 1f, 1f, new Color32(255, 0, 0, 255));
            Mesh front = ColourQuad(-6f, -5f, 6f, 5f, new Color32(0, 0, 255, 255));
            owned.AddRange([back, hull, front]);
            AddRenderer("back", back, opaque, sortingOrder: 0);
            MeshRenderer between = AddRenderer("hull", hull, opaque, sortingOrder: 5);
            AddRenderer("front", front, veil, sortingOrder: 10);

            var blue = new Color32(0, 0, 255, 255);
            var green = new Color32(0, 255, 0, 255);
            app.RunFrame();
            CpuImage marked = Screenshot.Capture(stencilled), everywhere = Screenshot.Capture(plain);
            // The hull covers -1 to 1 both ways. The first two points are inside it, with (0.8,
            // -0.8) close to a corner; the rest are outside, with (1.3, 0) just past the edge. The
            // target without a stencil is blue at all five.
            foreach ((float x, float y, Color32 onStencil) in new[] { (0f, 0f, blue), (0.8f, -0.8f, blue), (3f, 2f, green), (-4f, -3f, green), (1.3f, 0f, green) })
            {
                Assert.Equal(onStencil, At(marked, withStencil, x, y));
                Assert.Equal(blue, At(everywhere, withoutStencil, x, y));
            }

            // With nothing drawn between, the material in front is not sent at all where there is a stencil.
            between.Enabled = false;
            long drawsBefore = DrawCallCount.Total;
            app.RunFrame();
            // The stencil target gets only the back quad, while the plain one gets back and front.
            Assert.Equal(1 + 2, DrawCallCount.Total - drawsBefore);
            // The same pixel was blue in the frame before, so green also shows that no mark or
            // colour was left over from it.
            Assert.Equal(green, At(Screenshot.Capture(stencilled), withStencil, 0f, 0f));
            Assert.Equal(blue, At(Screenshot.Capture(plain), withoutStencil, 0f, 0f));
        });
    }

    /// <summary>Runs <paramref name="test"/> in a window of its own with a scratch folder; what it adds to the list is
    /// disposed after it, last first.</summary>
    private static void InWindow(Action<EngineApp, List<IDisposable>, string> test)
    {
        // A new GUID for each call keeps runs from sharing files.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-graphics-tests", Guid.NewGuid().ToString("N"));
        var app = new EngineApp(GraphicsTestWindow.Options(root, Width, Height));
        var owned = new List<IDisposable>();
        try
        {
            test(app, owned, root);
        }
        finally
        {
            // Runs even when an assertion throws. Going backwards releases textures and meshes
            // before the registry and pipeline that were added first, and the app goes after them
            // all.
            for (int i = owned.Count - 1; i >= 0; i--)
            {
                owned[i].Dispose();
            }
            app.Dispose();
            try
            {
                // A folder that is missing or still in use raises an IOException, which is
                // swallowed so that cleanup neither fails a passing test nor replaces the real
                // failure.
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static CpuImage RenderOneFrame(EngineApp app)
    {
        CpuImage shot = SceneShots.RenderOneFrame(app);
        // The helper returns null if the frame never raised FrameDrawn. Checking that and the size
        // here gives a clear failure before any pixel is read.
        Assert.NotNull(shot);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        return shot;
    }

    private static Color32 At(CpuImage image, Camera camera, float x, float y) => SceneShots.At(image, camera, x, y);

    /// <summary>
    /// The camera stands at z = -10 so that the shapes at z = 0 are in front of it. Orthographic
    /// size is half the view height, giving y from -5 to 5.
    /// </summary>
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

    /// <summary>
    /// Does not take ownership of the mesh: the caller must add it to the owned list. The order of
    /// calls is the creation order that settles equal sorting orders.
    /// </summary>
    private static MeshRenderer AddRenderer(string name, Mesh mesh, Material material, int sortingOrder)
    {
        var go = new GameObject(name);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.SortingOrder = sortingOrder;
        return r;
    }

    /// <summary>
    /// Hands the colour array back so that the caller can change part of it and upload that part
    /// again.
    /// </summary>
    private static Mesh BigGrid(out Color32[] colours)
    {
        const int cols = 400, rows = 250;
        var positions = new Vector3[cols * rows];
        colours = new Color32[cols * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // Dividing by cols - 1 and rows - 1 puts the last column and row exactly on the
                // edge, so the grid spans x from -6 to -1 and y from -4 to 4, with row 0 at the
                // bottom.
                positions[r * cols + c] = new Vector3(-6f + 5f * c / (cols - 1), -4f + 8f * r / (rows - 1), 0f);
            }
        }
        colours.AsSpan().Fill(new Color32(0, 255, 0, 255));
        var indices = new uint[(cols - 1) * (rows - 1) * 6];
        int k = 0;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < cols - 1; c++)
            {
                // The cell's corners: a and b on this row, d and e right above them. The first
                // cell has 0, 1, 400 and 401, giving triangles 0-1-401 and 0-401-400. Indices pass
                // 65,535 within row 163, so 16-bit ones could not reach the upper rows.
                uint a = (uint)(r * cols + c), b = a + 1, d = a + cols, e = d + 1;
                indices[k++] = a; indices[k++] = b; indices[k++] = e;
                indices[k++] = a; indices[k++] = e; indices[k++] = d;
            }
        }
        var mesh = new Mesh("big grid");
        // Positions go in stream 0 and colours in stream 1. Keeping them apart is what lets the
        // colours be rewritten alone.
        mesh.SetVertexBufferParams(positions.Length,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 1));
        mesh.SetVertexBufferData<Vector3>(positions, 0, 0, positions.Length, 0);
        mesh.SetVertexBufferData<Color32>(colours, 0, 0, colours.Length, 1);
        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt32);
        mesh.SetIndexBufferData<uint>(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, indices.Length, 0, positions.Length));
        Assert.Equal(100_000, mesh.VertexCount);
        return mesh;
    }

    /// <summary>
    /// Position and colour are interleaved in one stream of 16 bytes a vertex. The corners run
    /// round the edge from (x0, y0), the order SetQuadIndices relies on.
    /// </summary>
    private static Mesh ColourQuad(float x0, float y0, float x1, float y1, Color32 colour)
    {
        var mesh = new Mesh("quad");
        mesh.SetVertexBufferParams(4,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0));
        Span<QuadVertex> v = [
            new(new Vector3(x0, y0, 0f), colour), new(new Vector3(x1, y0, 0f), colour),
            new(new Vector3(x1, y1, 0f), colour), new(new Vector3(x0, y1, 0f), colour)];
        mesh.SetVertexBufferData<QuadVertex>(v, 0, 0, 4, 0);
        SetQuadIndices(mesh);
        return mesh;
    }

    private static Mesh LiftQuad(float x0, float y0, float x1, float y1, int texel)
    {
        // All four corners carry the same texel number, so the quad is lifted as a whole and keeps
        // its shape. The number is passed as it is, not scaled to 0 to 1.
        return UvQuad("lift quad", x0, y0, x1, y1, texel, texel, texel, texel);
    }

    private static Mesh TexturedQuad(float x0, float y0, float x1, float y1)
    {
        return UvQuad("textured quad", x0, y0, x1, y1, 0f, 1f, 0f, 1f);
    }

    /// <summary>
    /// Packs five floats a vertex: three for position, two for the texture coordinate. The data is
    /// typed as float, so the upload count is 20 floats, where ColourQuad passes 4 vertices.
    /// </summary>
    private static Mesh UvQuad(string name, float x0, float y0, float x1, float y1, float u0, float u1, float v0, float v1)
    {
        var mesh = new Mesh(name);
        mesh.SetVertexBufferParams(4,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0));
        Span<float> v = [x0, y0, 0f, u0, v0, x1, y0, 0f, u1, v0, x1, y1, 0f, u1, v1, x0, y1, 0f, u0, v1];
        mesh.SetVertexBufferData<float>(v, 0, 0, v.Length, 0);
        SetQuadIndices(mesh);
        return mesh;
    }

    /// <summary>
    /// Expects four vertices in order round the edge. The two triangles share the diagonal from
    /// corner 0 to corner 2.
    /// </summary>
    private static void SetQuadIndices(Mesh mesh)
    {
        mesh.SetIndexBufferParams(6, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>([0, 1, 2, 0, 2, 3], 0, 0, 6);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
    }

    /// <summary>
    /// Copied to the vertex buffer as raw bytes, so the field order and types must match the
    /// descriptors in ColourQuad.
    /// </summary>
    private readonly record struct QuadVertex(Vector3 Position, Color32 Colour);

    private sealed class PassRecorder : IBeforeCameraPass, IAfterCameraPass
    {
        /// <summary>
        /// Both hooks write to one list, so the order between before and after calls, and between
        /// cameras, can be checked.
        /// </summary>
        public List<string> Calls { get; } = [];

        public void OnBeforeCameraPass(Camera camera) => Calls.Add("before " + camera.GameObject.Name);

        public void OnAfterCameraPass(Camera camera) => Calls.Add("after " + camera.GameObject.Name);
    }
}
