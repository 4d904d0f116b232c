/*
 * Covers the half-resolution effects pass from its arithmetic up to finished pixels. The first
 * class calls the sizing, cropping, projection and rounding helpers directly and needs no window.
 * The second opens a window and hooks the pass in ahead of the camera pass, where it takes one
 * square from each of two sources, and then reads both the pass's counters and the captured
 * picture. Its frames run on one shared pass object, so the hidden switches and the sources'
 * contents carry over from step to step.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>Smoke and explosions drawn at half resolution into targets cropped in 64-pixel steps, laid back by one quad per slot.</summary>
public sealed class HalfResEffectsTests
{
    [Theory]
    [InlineData(1, 1, 2, 2)]
    [InlineData(1920, 1081, 960, 541)]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(3, 2, 2, 2)]
    public void TheFullTargetIsHalfTheCameraRoundedUpAndNeverBelowTwo(int w, int h, int tw, int th) =>
        Assert.Equal((tw, th), DivuvoHalfResEffects.HalfSize(w, h));

    // A 640 × 360 half-size target over a view from (0, 0) at 8 target pixels a metre.
    [Theory]
    [InlineData(10f, 11.25f, 10f, 11.25f, 78, 78, 64, 64)]          // 10 px of content, 14 with the guard: one 64 step
    [InlineData(77.5f, 80f, 0f, 45f, 576, 0, 64, 360)]              // at the right edge: shifted left to stay inside
    [InlineData(0f, 8.125f, 0f, 1.25f, 0, 0, 128, 64)]              // 65 px + guard → two steps
    [InlineData(0f, 80f, 0f, 45f, 0, 0, 640, 360)]                  // the whole view is capped at the full target
    [InlineData(37.5f, 37.5125f, 25f, 25.0125f, 298, 198, 64, 64)]  // a speck still gets one step
    public void ContentIsCroppedWithAGuardInSixtyFourPixelSteps(float x0, float x1, float y0, float y1, int ox, int oy, int width, int height)
    {
        // The view starts at (0, 0) and a target pixel spans 0.125 m. In the first row x from 10
        // to 11.25 is pixels 80 to 90; two guard pixels a side give 78 to 92, and those 14 round
        // up to 64. In the second row the guarded start is 618, but 618 + 64 passes 640, so the
        // offset moves back to 576.
        DivuvoHalfResEffects.TargetRect r = DivuvoHalfResEffects.CropTarget(true, x0, x1, y0, y1, 0f, 0f, 0.125f, 0.125f, 640, 360);
        Assert.Equal(new DivuvoHalfResEffects.TargetRect(ox, oy, width, height), r);
        Assert.True(r.OffsetX + r.Width <= 640 && r.OffsetY + r.Height <= 360 && r.OffsetX >= 0 && r.OffsetY >= 0);
    }

    [Fact]
    public void AProjectionThatIsNotPlainOrthographicGetsTheFullTarget()
    {
        // The bounds are those of the camera below: half height 4.5 at 16:9 gives half width 8, so
        // its projection has to be recognised as this matrix.
        Matrix4x4 plain = DivuvoHalfResEffects.Orthographic(-8f, 8f, -4.5f, 4.5f, 0.3f, 1000f);
        var view = new CameraView(Matrix4x4.CreateTranslation(3f, 1f, -10f), 4.5f, 16f / 9f, 0.3f, 1000f, 0, 0, 1280, 720);
        Assert.True(DivuvoHalfResEffects.IsPlainOrthographic(view.Projection, plain));
        Matrix4x4 oblique = plain;
        // This off-diagonal term is zero in a plain orthographic matrix. Once it is set, a world
        // rectangle no longer maps to target pixels by offset and scale alone, which is what
        // cropping relies on.
        oblique.M31 = 0.2f;
        Assert.False(DivuvoHalfResEffects.IsPlainOrthographic(oblique, plain));
        // One metre at 0.1 m a pixel is 10 pixels and would fit a single 64-pixel step, so it is
        // the false flag that forces the full target here.
        Assert.Equal(new DivuvoHalfResEffects.TargetRect(0, 0, 640, 360),
            DivuvoHalfResEffects.CropTarget(false, 10f, 11f, 10f, 11f, 0f, 0f, 0.1f, 0.1f, 640, 360));
    }

    [Theory]
    [InlineData(1, 64, 64)]
    [InlineData(64, 64, 64)]
    [InlineData(65, 64, 128)]
    [InlineData(0, 64, 0)]
    public void RoundUpGivesTheSmallestMultipleNotBelow(int value, int step, int expected) =>
        Assert.Equal(expected, DivuvoHalfResEffects.RoundUp(value, step));
}

/// <summary>The half-resolution pass in a window: what it draws, what it skips and where the composite lands.</summary>
[Collection(WindowCollection.Name)]
public sealed class HalfResEffectsWindowTests
{
    private const string SolidShader = """
        #shader Test/Solid
        uniform vec4 _Color = vec4(1.0, 0.0, 0.0, 1.0);
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 _MatrixMVP;
        void main() { gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0); }
        #fragment
        out vec4 fragColor;
        void main() { fragColor = _Color; }
        """;

    /// <summary>One square of particles per slot, in a solid colour.</summary>
    private sealed class Squares : IDivuvoHalfResEffectSource, IDisposable
    {
        /// <summary>
        /// Both arrays are indexed by slot. A null mesh marks an empty slot, which Count reports as
        /// 0 whatever bounds are stored for it.
        /// </summary>
        private readonly Mesh?[] _meshes = new Mesh?[2];
        private readonly Vector4[] _bounds = new Vector4[2];

        public Squares(Material material) => Material = material;

        public Material Material { get; }

        /// <summary>
        /// Each call builds a new mesh, so the slot's earlier one is disposed first to avoid
        /// leaking its buffers. The bounds are kept as min x, min y, max x, max y and must describe
        /// the same square as the four vertices.
        /// </summary>
        public void Set(int slot, Vector2 min, Vector2 max)
        {
            _meshes[slot]?.Dispose();
            var mesh = new Mesh("square " + slot);
            mesh.SetVertexBufferParams(4, new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0));
            mesh.SetVertexBufferData<Vector3>([new(min.X, min.Y, 0f), new(min.X, max.Y, 0f), new(max.X, max.Y, 0f), new(max.X, min.Y, 0f)], 0, 0, 4);
            mesh.SetIndexBufferParams(6, IndexFormat.UInt16);
            mesh.SetIndexBufferData<ushort>([0, 1, 2, 0, 2, 3], 0, 0, 6);
            mesh.SubMeshCount = 1;
            mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
            _meshes[slot] = mesh;
            _bounds[slot] = new Vector4(min, max.X, max.Y);
        }

        public int Count(int slot) => _meshes[slot] is null ? 0 : 1;

        public Mesh? GetMesh(int slot) => _meshes[slot];

        public MaterialPropertyBlock? GetPropertyBlock(int slot) => null;

        public Vector4 GetBounds(int slot) => _bounds[slot];

        public void Dispose()
        {
            foreach (Mesh? m in _meshes)
            {
                m?.Dispose();
            }
        }
    }

    [WindowFact]
    public void SmokeIsComposedWhereItIsAndNothingIsSubmittedWithoutContent()
    {
        using var app = new EngineApp(new EngineOptions { WindowWidth = 320, WindowHeight = 180, Resizable = false, TargetFrameRate = 0 });
        using var pipeline = new RenderPipeline(app);
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(app.Resources));
        Shader solid = shaders.Register("Test/Solid", SolidShader);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.OrthographicSize = 9f; // 32 m × 18 m, 10 screen pixels a metre, 5 target pixels a metre
        camera.BackgroundColor = new Color(0f, 0f, 1f, 1f);
        var red = new Material(solid) { Name = "smoke", Blend = BlendMode.Alpha };
        var green = new Material(solid) { Name = "explosions", Blend = BlendMode.Alpha };
        green.SetColor("_Color", new Color(0f, 1f, 0f, 1f));
        using var smoke = new Squares(red);
        using var explosions = new Squares(green);
        // Declared after the app, the shaders and both sources, so it is disposed before them when
        // the test ends.
        using var effects = new DivuvoHalfResEffects(shaders, null, 0);
        var hook = new HalfResHook(effects, smoke, explosions);
        pipeline.AddBeforeCameraPass(hook);

        smoke.Set(0, new Vector2(40f, 40f), new Vector2(41f, 41f)); // outside the view
        app.RunFrame();
        // The source does hold a mesh, yet it lies outside the 32 m × 18 m view. The slot must
        // stay inactive, with no render counted and an empty composite rectangle.
        Assert.Equal(0, effects.ActiveSlotCount);
        Assert.Equal(0ul, effects.RenderCount);
        Assert.False(effects.IsComposing(0));
        Assert.Equal(Vector4.Zero, effects.CompositeRect(0));

        smoke.Set(0, new Vector2(-10f, -4f), new Vector2(-6f, 0f));
        explosions.Set(1, new Vector2(4f, 2f), new Vector2(8f, 6f));
        CpuImage shot = WindowShot.Capture(app);
        Assert.Equal(2, effects.ActiveSlotCount);
        // A count of one shows that the frame without visible content added nothing and that the
        // capture ran the pass once for both slots together.
        Assert.Equal(1ul, effects.RenderCount);
        Assert.Equal((160, 90), effects.TargetSize);
        // Four metres at 5 target pixels a metre are 20 pixels, 24 with the guard, so each square
        // takes one 64-pixel step each way.
        Assert.Equal((64, 64), (effects.Target(0)!.Width, effects.Target(0)!.Height));
        Assert.Equal(2 * 64 * 64, effects.DrawnTargetPixels);
        // Two squares of 4 m × 4 m over the view's 576 m² give about 0.056. The composed area
        // follows the content's bounds, not the larger cropped targets.
        Assert.Equal(2f * 16f / (32f * 18f), effects.ComposedArea, 4);
        // The rectangle is the centre followed by the size: x from -10 to -6 and y from -4 to 0
        // become (-8, -2, 4, 4).
        Assert.Equal(new Vector4(-8f, -2f, 4f, 4f), effects.CompositeRect(0));
        Assert.True(IsRed(At(shot, -8f, -2f)), At(shot, -8f, -2f).ToString());
        Assert.True(IsGreen(At(shot, 6f, 4f)), At(shot, 6f, 4f).ToString());
        Assert.True(IsBlue(At(shot, 0f, 0f)), At(shot, 0f, 0f).ToString());
        // A 64-pixel target spans 12.8 m, far more than the 4 m square, so a composite quad sized
        // by the target instead of the bounds could reach this point 3 m above the smoke.
        Assert.True(IsBlue(At(shot, -8f, 3f)), "the composite covers only the smoke's bounds");

        // The two switches are tried one at a time, and each must remove its own source while the
        // other one is still drawn.
        effects.SetHidden(true);
        shot = WindowShot.Capture(app);
        Assert.Equal(1, effects.ActiveSlotCount);
        Assert.True(IsBlue(At(shot, -8f, -2f)));
        Assert.True(IsGreen(At(shot, 6f, 4f)));
        effects.SetHidden(false);
        effects.SetExplosionsHidden(true);
        shot = WindowShot.Capture(app);
        Assert.True(IsRed(At(shot, -8f, -2f)));
        Assert.True(IsBlue(At(shot, 6f, 4f)));
        // The hook holds the effects and both sources, so it is taken out of the pipeline before
        // they are disposed at the end of the method.
        pipeline.RemoveBeforeCameraPass(hook);
    }

    private sealed class HalfResHook(DivuvoHalfResEffects effects, Squares smoke, Squares explosions) : IBeforeCameraPass
    {
        public void OnBeforeCameraPass(Camera camera) => effects.Render(camera, smoke, explosions);
    }

    // 10 screen pixels a metre, origin in the middle, image rows from the top.
    private static Color32 At(CpuImage image, float x, float y) => image.GetPixel(160 + (int)(x * 10f), 90 - (int)(y * 10f));

    /// <summary>
    /// The limits leave slack for blending and filtering but still demand one clearly dominant
    /// channel, so a half-blended edge pixel fails.
    /// </summary>
    private static bool IsRed(Color32 c) => c.R > 200 && c.G < 60 && c.B < 60;

    private static bool IsGreen(Color32 c) => c.G > 200 && c.R < 60 && c.B < 60;

    private static bool IsBlue(Color32 c) => c.B > 200 && c.R < 60 && c.G < 60;
}
