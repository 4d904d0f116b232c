using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>A camera's material warm makes what the first draw of a material it has not drawn yet would make in that
/// frame (its programs, plain, with a switchable global keyword on and folded under the fold's warm masks, and the
/// picture it samples that waits for its first use), one piece a frame and in no frame where something else compiled,
/// and nothing once all is made; a material first drawn after that compiles and makes nothing.</summary>
[Collection(WindowCollection.Name)]
public sealed class MaterialWarmWindowTests
{
    private const int Width = 160;
    private const int Height = 120;
    private const string LitKeyword = "TEST_WORLD_LIT";
    private const string TintKeyword = "TEST_TINT";

    /// <summary>Samples its picture at the middle; darker under <see cref="LitKeyword"/>, redder under <see cref="TintKeyword"/>.</summary>
    private const string Pictured = """
        #shader Test/Pictured
        uniform sampler2D _MainTex;
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 _MatrixMVP;
        out vec4 v_color;
        void main()
        {
            v_color = vertexColor;
            gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
        }
        #fragment
        in vec4 v_color;
        out vec4 fragColor;
        void main()
        {
            vec4 c = v_color * texture(_MainTex, vec2(0.5));
        #ifdef TEST_WORLD_LIT
            c.rgb *= 0.5;
        #endif
        #ifdef TEST_TINT
            c.r = 1.0;
        #endif
            fragColor = c;
        }
        """;

    private const string FoldPiece = """
        vec4 FoldColour(vec4 colour)
        {
        #ifdef TEST_FOLD_HALF
            return vec4(colour.rgb * 0.5, colour.a);
        #else
            return colour;
        #endif
        }
        """;

    [WindowFact]
    public void TheWarmMakesOnePieceAFrameInFramesNothingElseCompiledAndNothingOnceDone()
    {
        InWindow((app, owned) =>
        {
            var pipeline = new RenderPipeline(app);
            var shaders = new ShaderRegistry(_ => null);
            owned.AddRange([pipeline, shaders]);
            Shader pictured = shaders.Register("Test/Pictured", Pictured);
            Shader plain = shaders.Register("Test/VertexColor", TestShaders.VertexColor);
            int makes = 0;
            bool decoded = false;
            Texture2D picture = Texture2D.OnFirstUse("late picture", 2, 2, () =>
            {
                makes++;
                return Texture2D.FromRgba32(2, 2, White(2, 2), name: "late picture");
            });
            owned.Add(picture);

            // Drawn from the start (its program made in a first frame): the camera's own fold warm makes its folded
            // programs, a frame each, and the material warm keeps out of those frames.
            var drawn = new Material(plain) { Blend = BlendMode.Alpha };
            Mesh quad = Quad(-2f, -2f, 2f, 2f, new Color32(200, 200, 200, 255));
            owned.Add(quad);
            AddRenderer("drawn", quad, drawn);

            // Not drawn yet: one with its own keyword and the late picture, one additive, and a repeat of the first.
            var tinted = new Material(pictured) { Blend = BlendMode.Premultiplied, MainTexture = picture };
            tinted.EnableKeyword(TintKeyword);
            var additive = new Material(plain) { Blend = BlendMode.Additive };
            Camera camera = MakeCamera();
            app.RunFrame();
            var fold = new TestFold();
            camera.WarmColourFold = fold;
            var warm = new MaterialWarm([tinted, additive, tinted, drawn], [LitKeyword]) { PictureReady = _ => decoded };
            camera.MaterialWarm = warm;

            ulong tint = 1UL << pictured.Source.KeywordIndex(TintKeyword), lit = 1UL << pictured.Source.KeywordIndex(LitKeyword);
            bool AllProgramsMade() =>
                new[] { tint, tint | lit }.All(m => pictured.HasVariant(m) && fold.WarmMasks.All(f => pictured.HasFoldedVariant(m, fold, BlendMode.Premultiplied, f)))
                && plain.HasVariant(0)
                && fold.WarmMasks.All(f => plain.HasFoldedVariant(0, fold, BlendMode.Additive, f) && plain.HasFoldedVariant(0, fold, BlendMode.Alpha, f));

            // Until the picture's decoding is done the warm makes every program and passes the picture over.
            int compiled = Shader.ProgramsCompiled;
            bool OneAFrame()
            {
                Assert.True(Shader.ProgramsCompiled - compiled <= 1, $"{Shader.ProgramsCompiled - compiled} programs compiled in one frame");
                compiled = Shader.ProgramsCompiled;
                return AllProgramsMade();
            }

            Frames.RunUntil(app, OneAFrame, "every program made ahead");

            Assert.True(warm.Step(fold) is false && !warm.Done && makes == 0, "the warm made the picture before it was ready, or stopped waiting for it");
            decoded = true;
            Frames.RunUntil(app, () =>
            {
                Assert.True(Shader.ProgramsCompiled == compiled && makes <= 1, $"{Shader.ProgramsCompiled - compiled} programs and {makes} pictures made once the programs were all there");
                return warm.Done;
            }, "the picture made ahead");

            Assert.Equal(1, makes);
            Assert.Equal(1, warm.PicturesMade);

            // Done, it makes nothing: not in a frame, and not when asked again under the same fold and keywords.
            app.RunFrame();
            Assert.Equal(compiled, Shader.ProgramsCompiled);
            Assert.False(warm.Step(fold));

            // A global keyword changed: the warm looks through its materials again and makes nothing twice.
            Shader.EnableKeyword("TEST_UNWARMED");
            try
            {
                Assert.False(warm.Step(fold));
                Assert.True(warm.Done);
            }
            finally
            {
                Shader.DisableKeyword("TEST_UNWARMED");
            }
        });
    }

    [WindowFact]
    public void AMaterialFirstDrawnAfterTheWarmFinishedCompilesAndMakesNothingThatFrame()
    {
        InWindow((app, owned) =>
        {
            var pipeline = new RenderPipeline(app);
            var shaders = new ShaderRegistry(_ => null);
            owned.AddRange([pipeline, shaders]);
            Shader pictured = shaders.Register("Test/Pictured", Pictured);
            int makes = 0;
            Texture2D picture = Texture2D.OnFirstUse("late picture", 2, 2, () =>
            {
                makes++;
                return Texture2D.FromRgba32(2, 2, White(2, 2), name: "late picture");
            });
            owned.Add(picture);
            Camera camera = MakeCamera();
            var fold = new TestFold { KeywordMask = 1 };
            camera.ColourFold = fold;
            var late = new Material(pictured) { Blend = BlendMode.Alpha, MainTexture = picture };
            var warm = new MaterialWarm([late], [LitKeyword]);
            camera.MaterialWarm = warm;
            Frames.RunUntil(app, () => warm.Done, "the material made ahead");

            // The first explosion: its material is drawn folded, then its lights turn the global keyword on.
            Mesh quad = Quad(-3f, -3f, 3f, 3f, new Color32(255, 255, 255, 255));
            owned.Add(quad);
            AddRenderer("late", quad, late);
            int compiled = Shader.ProgramsCompiled;
            CpuImage first = SceneShots.RenderOneFrame(app);
            Assert.Equal(compiled, Shader.ProgramsCompiled);
            Shader.EnableKeyword(LitKeyword);
            try
            {
                CpuImage lit = SceneShots.RenderOneFrame(app);
                Assert.Equal(compiled, Shader.ProgramsCompiled);
                Assert.Equal(1, makes);

                // Drawn, folded (half) and lit (half again): the warm's programs are the ones that drew.
                Color32 a = SceneShots.At(first, camera, 0f, 0f), b = SceneShots.At(lit, camera, 0f, 0f);
                Assert.True(Math.Abs(a.G - 128) <= 2 && Math.Abs(b.G - 64) <= 2, $"drawn {a}, lit {b}");
            }
            finally
            {
                Shader.DisableKeyword(LitKeyword);
            }
        });
    }

    /// <summary>Halves the colour under its one switch; warms with it off and on.</summary>
    private sealed class TestFold() : ColourFold("test fold", FoldPiece, "TEST_FOLD_HALF")
    {
        private static readonly int[] s_masks = [0, 1];

        public override IReadOnlyList<int> WarmMasks => s_masks;
    }

    private static void InWindow(Action<EngineApp, List<IDisposable>> test)
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-material-warm-tests", Guid.NewGuid().ToString("N"));
        var app = new EngineApp(GraphicsTestWindow.Options(root, Width, Height));
        var owned = new List<IDisposable>();
        try
        {
            test(app, owned);
        }
        finally
        {
            for (int i = owned.Count - 1; i >= 0; i--)
            {
                owned[i].Dispose();
            }

            app.Dispose();
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static byte[] White(int width, int height) => Enumerable.Repeat((byte)255, width * height * 4).ToArray();

    private static Camera MakeCamera()
    {
        var go = new GameObject("Warm Camera");
        go.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        return camera;
    }

    private static void AddRenderer(string name, Mesh mesh, Material material)
    {
        MeshRenderer renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    private static Mesh Quad(float x0, float y0, float x1, float y1, Color32 colour)
    {
        var mesh = new Mesh("quad");
        mesh.SetVertexBufferParams(4,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0));
        Span<QuadVertex> v =
        [
            new(new Vector3(x0, y0, 0f), colour), new(new Vector3(x1, y0, 0f), colour),
            new(new Vector3(x1, y1, 0f), colour), new(new Vector3(x0, y1, 0f), colour),
        ];
        mesh.SetVertexBufferData<QuadVertex>(v, 0, 0, 4, 0);
        mesh.SetIndexBufferParams(6, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>([0, 1, 2, 0, 2, 3], 0, 0, 6);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
        return mesh;
    }

    private readonly record struct QuadVertex(Vector3 Position, Color32 Colour);
}
