/*
 * Draws one scene of small quads in a real window and judges each graphics feature by reading back
 * pixels at known world positions. Textured and Coloured build the quads, RenderOneFrame runs the
 * app once and takes the screenshot while the frame is being drawn, and At turns a world point
 * into a pixel of that shot. The order of the shots matters: the first is taken under a mip limit
 * of 2, the second with the limit lifted, and the third with the Shake hooks added and the
 * disabled camera rendered by hand. Disposable objects collect in one list that is emptied
 * backwards at the end, and the static shader globals and mip limit are put back because they
 * outlive the test.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>
/// Checks on screen that textures sample as written (PNG orientation, wrap per axis, float
/// formats), that blending, matrices, vector arrays and globals reach the shader, that camera
/// hooks move one pass only, and that a disabled camera renders into its texture on demand.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MaterialAndTextureWindowTests
{
    private const int Width = 320;
    private const int Height = 240;
    /// <summary>
    /// Kept out of the main camera's mask and the only layer in the capture camera's, so each
    /// camera shows what the other cannot.
    /// </summary>
    private const int CaptureLayer = 9;

    /// <summary>
    /// Must match the main camera's BackgroundColor, 26 / 255 per channel, because the pixel checks
    /// compare exact bytes.
    /// </summary>
    private static readonly Color32 Background = new(26, 26, 26, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    [WindowFact]
    public void TexturesBlendingUniformsHooksAndOnDemandRenderShowOnScreen()
    {
        // A new folder name for each run, so two runs never share the picture files written below.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-graphics-tests", Guid.NewGuid().ToString("N"));
        var app = new EngineApp(GraphicsTestWindow.Options(root, Width, Height));
        var owned = new List<IDisposable>();
        // Globals are static, so values left by an earlier test would otherwise reach the shaders
        // here.
        Shader.ResetGlobals();
        try
        {
            var pipeline = new RenderPipeline(app);
            owned.Add(pipeline);
            // The source lookup gives null for every name, so this registry offers only what it
            // holds itself and what is registered below.
            var shaders = new ShaderRegistry(_ => null);
            owned.Add(shaders);
            Shader sprite = shaders.Find("Sprites/Default")!;
            Shader vertexColor = shaders.Register("Test/VertexColor", TestShaders.VertexColor);
            Shader uniforms = shaders.Register("Test/Uniforms", TestShaders.Uniforms);

            var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camGo.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            Camera main = camGo.AddComponent<Camera>();
            main.BackgroundColor = new Color(26 / 255f, 26 / 255f, 26 / 255f);
            main.CullingMask = ~(1 << CaptureLayer);

            // A 2 x 2 PNG, first row (top) red | green, second row blue | white.
            var picture = new CpuImage(2, 2);
            Color32[] quadrants = [Red, Green, Blue, White];
            for (int i = 0; i < 4; i++)
            {
                Color32 c = quadrants[i];
                // Pixels is a flat byte array, four bytes to a pixel in R, G, B, A order, so pixel
                // i starts at i * 4.
                picture.Pixels[i * 4] = c.R;
                picture.Pixels[i * 4 + 1] = c.G;
                picture.Pixels[i * 4 + 2] = c.B;
                picture.Pixels[i * 4 + 3] = c.A;
            }
            byte[] png = picture.EncodePng();
            Directory.CreateDirectory(Path.Combine(root, "Resources", "Pictures"));
            File.WriteAllBytes(Path.Combine(root, "Resources", "Pictures", "quadrants.png"), png);
            Texture2D plain = Own(owned, Texture2D.Load(app.Resources, "Pictures/quadrants"));
            Assert.Equal((2, 2, TextureWrapMode.Repeat), (plain.Width, plain.Height, plain.WrapModeV));
            // With point sampling a pixel inside a quadrant has exactly that quadrant's colour;
            // filtering would mix neighbours and break the exact comparisons.
            plain.FilterMode = FilterMode.Point;
            Texture2D wrapped = Own(owned, Texture2D.LoadPng(png, "quadrants wrapped"));
            wrapped.FilterMode = FilterMode.Point;
            // The two axes get different modes so that a mix-up between them shows. The quad drawn
            // with this texture has UVs up to 2, which is what brings the modes into play.
            wrapped.WrapModeU = TextureWrapMode.Repeat;
            wrapped.WrapModeV = TextureWrapMode.Clamp;
            Textured(owned, sprite, plain, -6f, 2f, -4f, 4f, 1f);
            Textured(owned, sprite, wrapped, -3f, 2f, -1f, 4f, 2f);

            Texture2D f32 = Own(owned, new Texture2D(1, 1, TextureFormat.RGBAFloat, name: "rgba32f"));
            // Values are picked to land on whole bytes when drawn: 0.2, 0.4 and 0.6 times 255 are
            // 51, 102 and 153.
            f32.SetPixelData<float>([0.2f, 0.4f, 0.6f, 1f]);
            Texture2D f16 = Own(owned, new Texture2D(1, 1, TextureFormat.RGBAHalf, name: "rgba16f"));
            f16.SetPixelData<Half>([(Half)0.8f, (Half)0.2f, (Half)0.4f, (Half)1f]);
            Textured(owned, sprite, f32, 0f, 2f, 2f, 4f, 1f);
            Textured(owned, sprite, f16, 2.5f, 2f, 4.5f, 4f, 1f);

            // A picture kept in blocks, shared by two holders: an 8 x 8 PNG whose 4 x 4 quadrants (one block each)
            // have the colours above; it goes to the card as BC3, a quarter of its RGBA size, and samples as drawn.
            var quartered = new CpuImage(8, 8);
            for (int i = 0; i < 64; i++)
            {
                // The row half picks 0 or 2 and the column half adds 0 or 1. For i = 37 (row 4,
                // column 5), 37 / 32 * 2 is 2 and 37 % 8 / 4 is 1, so the pixel takes index 3,
                // white.
                Color32 c = quadrants[i / 32 * 2 + i % 8 / 4];
                quartered.Pixels[i * 4] = c.R;
                quartered.Pixels[i * 4 + 1] = c.G;
                quartered.Pixels[i * 4 + 2] = c.B;
                quartered.Pixels[i * 4 + 3] = c.A;
            }
            File.WriteAllBytes(Path.Combine(root, "Resources", "Pictures", "blocks.png"), quartered.EncodePng());
            app.Resources.KeepInBlocks("Pictures/blocks");
            // Not added to owned, because the holds decide how long it lives: the last Release
            // disposes it.
            Texture2D blocks = SharedTextures.Acquire(app.Resources, "Pictures/blocks");
            // The second Acquire returns the same object and adds a hold. The Release after it
            // takes that hold away, which leaves the count of one checked below.
            Assert.Same(blocks, SharedTextures.Acquire(app.Resources, "Pictures/blocks"));
            SharedTextures.Release(blocks);
            Assert.Equal((TextureFormat.BC3, 1, false), (blocks.Format, SharedTextures.HoldsOf(app.Resources, "Pictures/blocks"), blocks.IsDisposed));
            // Four 4 x 4 blocks at 16 bytes each make 64 bytes, against 256 for the same picture
            // as RGBA32.
            Assert.Contains(TextureLedger.Snapshot(), e => e.Name == "Pictures/blocks" && e.Bytes == 64);
            blocks.FilterMode = FilterMode.Point;
            Textured(owned, sprite, blocks, 4.7f, 2f, 6.3f, 3.6f, 1f);

            // The same picture read only at its first draw: nothing on the card before it, then the blocks, with the
            // sampling its holder set while it waited. One whose making fails is logged once and draws as the default.
            File.WriteAllBytes(Path.Combine(root, "Resources", "Pictures", "later.png"), quartered.EncodePng());
            app.Resources.KeepInBlocks("Pictures/later");
            Texture2D later = SharedTextures.AcquireOnFirstUse(app.Resources, "Pictures/later");
            Assert.Same(later, SharedTextures.AcquireOnFirstUse(app.Resources, "Pictures/later"));
            // Two holds were taken, so one remains and the texture must stay usable until it is
            // released after the first shot.
            SharedTextures.Release(later);
            later.FilterMode = FilterMode.Point;
            Assert.Equal((true, 8, 8), (later.WaitsForFirstUse, later.Width, later.Height));
            // The ledger must not list the picture yet; the same lookup after the first frame
            // expects 64 bytes and one draw.
            Assert.DoesNotContain(TextureLedger.Snapshot(), e => e.Name == "Pictures/later");
            Textured(owned, sprite, later, 4.7f, -1.6f, 6.3f, 0f, 1f);
            int brokenMakes = 0;
            // The callback does not run here but when the quad below is first drawn, so the
            // exception is raised inside the frame and must not end it.
            Texture2D broken = Own(owned, Texture2D.OnFirstUse("broken", 4, 4, () =>
            {
                brokenMakes++;
                throw new InvalidDataException("no such picture");
            }));
            Textured(owned, sprite, broken, -6f, -4.5f, -5f, -3.5f, 1f);
            // Has to start before the first frame, since that is when the broken texture fails and
            // writes its line.
            using var log = Divuvo.Engine.Logging.Log.Capture();

            Texture2D mipped = Own(owned, new Texture2D(64, 64, TextureFormat.RGBA32, mipChain: true, name: "mipped"));
            mipped.SetPixelData<byte>(new byte[64 * 64 * 4]);
            // The sides go 64, 32, 16, 8, 4, 2, 1, which is seven levels.
            Assert.Equal(7, mipped.MipmapCount);

            // Under a mip limit of 2 a 4 x 4 black and white checker samples its 1 x 1 level, grey, even when it is
            // written again while limited (its smaller levels come from the new full picture, not the stale grey one).
            Texture.GlobalMipmapLimit = 2;
            // Created while the limit is 2, so sampling starts at level 2, and for a 4 x 4 picture
            // (4, 2, 1) that is the single-pixel level.
            Texture2D checker = Own(owned, new Texture2D(4, 4, TextureFormat.RGBA32, mipChain: true, name: "checker"));
            checker.FilterMode = FilterMode.Point;
            var checkerPixels = new byte[4 * 4 * 4];
            // The first write is opaque black. If the second write left the small levels as they
            // were, the limited checker would read 0 and miss the grey range tested later.
            checker.SetPixelData<byte>(checkerPixels.Select((_, i) => (byte)(i % 4 == 3 ? 255 : 0)).ToArray());
            for (int i = 0; i < 16; i++)
            {
                // Column plus row decides the colour, so neighbours differ: pixel 5 is column 1,
                // row 1, sum 2, white, while pixel 6 has sum 3 and is black.
                byte v = (byte)((i % 4 + i / 4) % 2 == 0 ? 255 : 0);
                checkerPixels.AsSpan(i * 4, 4).Fill(v);
                // Fill wrote v into all four bytes, so the black cells need their alpha put back
                // to 255.
                checkerPixels[i * 4 + 3] = 255;
            }
            checker.SetPixelData<byte>(checkerPixels);
            Assert.Equal(2, checker.BaseMipLevel);
            Textured(owned, sprite, checker, -2.5f, -0.5f, -1.5f, 0.5f, 1f);

            Coloured(owned, vertexColor, BlendMode.Opaque, -6f, -2f, -4f, 0f, new Color32(128, 0, 0, 255), 0);
            // Overlaps the opaque quad only from x = -5 to -4. It needs the higher sorting order,
            // because the opaque quad would cover the added blue if it were drawn second.
            Coloured(owned, vertexColor, BlendMode.Additive, -5f, -2f, -3f, 0f, new Color32(0, 0, 128, 255), 1);
            Coloured(owned, vertexColor, BlendMode.Opaque, -1f, -4f, 0f, -3f, Green, 0); // shake marker

            var uniformMat = new Material(uniforms) { Blend = BlendMode.Opaque };
            // Moves the unit quad from the origin to x 3 to 4 and y -2 to -1. The check at (3.5,
            // -1.5) therefore finds it only if the matrix reached the shader.
            uniformMat.SetMatrix("_Pose", Matrix4x4.CreateTranslation(3f, -2f, 0f));
            // Only the second element is non-zero, so an array that arrives shifted or cut to its
            // first element changes the colour.
            uniformMat.SetVectorArray("_Zones", [Vector4.Zero, new Vector4(0.2f, 0.2f, 0f, 1f), Vector4.Zero, Vector4.Zero]);
            Shader.SetGlobalVector("_TestGlobalTint", new Vector4(0f, 0f, 0.4f, 0f));
            Add("posed", Own(owned, ColourQuad(0f, 0f, 1f, 1f, White)), uniformMat, 0);

            // A disabled camera that draws only when asked, into its own texture.
            var capture = Own(owned, new RenderTexture(64, 48, depthBits: 24, name: "capture"));
            var capGo = new GameObject("Capture Camera");
            capGo.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            Camera capCam = capGo.AddComponent<Camera>();
            capCam.Enabled = false;
            capCam.TargetTexture = capture;
            // Sees the capture layer alone, so the coloured and textured quads made above cannot
            // appear in its texture.
            capCam.CullingMask = 1 << CaptureLayer;
            capCam.BackgroundColor = Color.Black;
            // Lies around the origin, where the main camera would show it too if its mask let the
            // layer through.
            Add("capture only", Own(owned, ColourQuad(-1f, -1f, 1f, 1f, Blue)), new Material(vertexColor), 0).GameObject.Layer = CaptureLayer;

            CpuImage shot = RenderOneFrame(app, null);
            CameraView unshaken = main.GetView(); // the pixel size is known once the first frame has read the window
            Assert.True(GraphicsCapabilities.MaxTextureSize >= 512);
            Assert.Equal("OpenGL 3.3", GraphicsCapabilities.ApiName);
            Assert.True(GraphicsCapabilities.SupportsFormat(TextureFormat.RGBAFloat));
            var late = Own(owned, new RenderTexture(8, 8) { ScreenScale = 0.25f });
            // ScreenScale replaces the 8 x 8 given to the constructor: a quarter of 320 x 240 is
            // 80 x 60.
            Assert.Equal((80, 60), (late.Width, late.Height));

            Assert.Equal(Red, At(shot, unshaken, -5.5f, 3.5f));
            Assert.Equal(Green, At(shot, unshaken, -4.5f, 3.5f));
            Assert.Equal(Blue, At(shot, unshaken, -5.5f, 2.5f));
            Assert.Equal(White, At(shot, unshaken, -4.5f, 2.5f));
            // At this point both u and v are 1.25. Repeating brings u back to 0.25, the left
            // column, and clamping holds v at 1, the top row, so the result is red. Clamping u
            // instead would give green, and repeating v would give blue.
            Assert.Equal(Red, At(shot, unshaken, -1.75f, 3.25f)); // u repeats, v clamps
            Assert.Equal(new Color32(51, 102, 153, 255), At(shot, unshaken, 1f, 3f));
            Assert.Equal(new Color32(204, 51, 102, 255), At(shot, unshaken, 3.5f, 3f));
            // Inside the overlap: red 128 from the opaque quad plus blue 128 from the additive
            // one.
            Assert.Equal(new Color32(128, 0, 128, 255), At(shot, unshaken, -4.5f, -1f));
            // The additive quad over bare background: 26 + 128 = 154 in blue, with red and green
            // unchanged.
            Assert.Equal(new Color32(26, 26, 154, 255), At(shot, unshaken, -3.5f, -1f));
            // The second zone's 0.2, 0.2 give 51, 51, and the global tint's blue 0.4 gives 102.
            Assert.Equal(new Color32(51, 51, 102, 255), At(shot, unshaken, 3.5f, -1.5f));
            // The capture-only quad covers this point, so seeing background shows that the main
            // camera's mask left it out.
            Assert.Equal(Background, At(shot, unshaken, 0.5f, 0.5f));
            Assert.Equal(Green, At(shot, unshaken, -0.5f, -3.5f));
            Assert.Equal(Red, At(shot, unshaken, 5.1f, 3.2f));
            Assert.Equal(Green, At(shot, unshaken, 5.9f, 3.2f));
            Assert.Equal(Blue, At(shot, unshaken, 5.1f, 2.4f));
            Assert.Equal(White, At(shot, unshaken, 5.9f, 2.4f));
            // Being drawn ended the wait, and the point filter set beforehand carried over to the
            // real texture.
            Assert.Equal((false, TextureFormat.BC3, FilterMode.Point), (later.WaitsForFirstUse, later.Format, later.FilterMode));
            Assert.Contains(TextureLedger.Snapshot(), e => e.Name == "Pictures/later" && e.Bytes == 64 && e.Draws == 1);
            Assert.Equal(Red, At(shot, unshaken, 5.1f, -0.4f));
            Assert.Equal(Green, At(shot, unshaken, 5.9f, -0.4f));
            Assert.Equal(Blue, At(shot, unshaken, 5.1f, -1.2f));
            Assert.Equal(White, At(shot, unshaken, 5.9f, -1.2f));
            Assert.Equal(1, brokenMakes);
            Assert.Single(log.Lines, l => l.Text == "DIVUVO_ENGINE texture_first_use_failed name=broken why=no such picture");
            // Gives up the last hold. The quads that used the released textures stay in the scene,
            // so the later shots read only other places.
            SharedTextures.Release(later);
            Assert.True(later.IsDisposed);
            Color32 limited = At(shot, unshaken, -2.2f, 0.2f);
            // Half the cells are white, so their average is near 127. The range leaves room for
            // rounding but shuts out both pure black and pure white.
            Assert.True(limited.R is > 100 and < 155 && limited.G == limited.R && limited.B == limited.R, $"limited checker {limited}");
            SharedTextures.Release(blocks);
            Assert.True(blocks.IsDisposed); // the last holder let go

            // The limit taken off: the live checker samples its full picture again; the pictures without mips never
            // changed (the colours above were read under the limit).
            Texture.GlobalMipmapLimit = 0;
            CpuImage full = RenderOneFrame(app, null);
            Assert.Equal(0, checker.BaseMipLevel);
            Color32 black = new(0, 0, 0, 255);
            (Color32 left, Color32 right) = (At(full, unshaken, -2.4f, 0.4f), At(full, unshaken, -2.15f, 0.4f));
            // Each checker cell is 0.25 wide, so these two points fall in the first and second
            // columns of the same row and must have opposite colours. Either order passes, since
            // only the contrast matters.
            Assert.True((left, right) == (black, White) || (left, right) == (White, black), $"full checker {left} {right}");
            Assert.Equal(Red, At(full, unshaken, -5.5f, 3.5f));

            var shake = new Shake(main, new Vector3(1f, 0f, 0f));
            pipeline.AddBeforeCameraPass(shake);
            pipeline.AddAfterCameraPass(shake);
            // Read before the third frame so the check can count just the passes that frame adds:
            // the main camera's and the one asked for by hand.
            long passes = pipeline.PassCount;
            CpuImage? captured = null;
            // Frees the target first, so the render below has to create it again before it can
            // draw.
            capture.Release();
            Assert.False(capture.IsCreated);
            CpuImage shaken = RenderOneFrame(app, () =>
            {
                capCam.Render();
                captured = Screenshot.Capture(capture);
            });

            // The camera moves one unit right for its pass, so the marker at x -1 to 0 appears one
            // unit further left. The unshaken view is used on purpose, to look at fixed places on
            // the screen.
            Assert.Equal(Green, At(shaken, unshaken, -1.5f, -3.5f));
            Assert.Equal(Background, At(shaken, unshaken, -0.5f, -3.5f));
            Assert.Equal(new Vector3(0f, 0f, -10f), main.Transform.LocalPosition);
            Assert.Equal(2, shake.Passes); // the on-demand pass ran the hooks too, on its own camera
            Assert.Equal(passes + 2, pipeline.PassCount);
            Assert.True(capture.IsCreated);
            // The centre of the 64 x 48 target falls on the blue quad, and the corner checked next
            // lies outside it.
            Assert.Equal(Blue, captured!.GetPixel(32, 24));
            Assert.Equal(new Color32(0, 0, 0, 255), captured.GetPixel(2, 2));

            // A resized window resizes the screen-following targets with it.
            Raylib_cs.Raylib.SetWindowSize(400, 300);
            // Runs frames until the window and the scaled target have both taken the new size, as
            // a single frame may not be enough. The fixed target must stay 64 wide meanwhile.
            Frames.RunUntil(app, () => (app.ScreenWidth, app.ScreenHeight) == (400, 300) && late.Width == 100 && capture.Width == 64,
                "the window and its targets at 400 × 300");
            Assert.Equal((400, 300), (app.ScreenWidth, app.ScreenHeight));
            Assert.Equal((100, 75), (late.Width, late.Height));
            Assert.Equal((64, 48), (capture.Width, capture.Height));
        }
        finally
        {
            // Reset here as well as in the body, so a failed assertion cannot leave the limit on
            // for other tests.
            Texture.GlobalMipmapLimit = 0;
            Shader.ResetGlobals();
            // Backwards, so the textures and meshes go before the shader registry and pipeline
            // that were added first. The app is disposed after them all.
            for (int i = owned.Count - 1; i >= 0; i--)
            {
                owned[i].Dispose();
            }
            app.Dispose();
            try
            {
                // Only tidying up: a file still in use raises IOException, which is ignored so
                // that it cannot hide the test's own result.
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static T Own<T>(List<IDisposable> owned, T item) where T : IDisposable
    {
        owned.Add(item);
        return item;
    }

    private static CpuImage RenderOneFrame(EngineApp app, Action? alsoDuringDraw)
    {
        // Stays null unless the FrameDrawn handler runs, which is how a frame that was never drawn
        // is told apart and reported at the end.
        CpuImage? shot = null;
        void Capture()
        {
            // The screen is read before the extra action runs, so an on-demand render in that
            // action cannot change the shot.
            shot = Screenshot.CaptureScreen();
            alsoDuringDraw?.Invoke();
        }
        app.FrameDrawn += Capture;
        try
        {
            app.RunFrame();
        }
        finally
        {
            // Without this, each later frame would run the old handler again, along with its extra
            // action.
            app.FrameDrawn -= Capture;
        }
        return shot ?? throw new InvalidOperationException("The frame was not drawn.");
    }

    private static Color32 At(CpuImage image, CameraView view, float x, float y)
    {
        Vector3 p = view.WorldToScreenPoint(new Vector3(x, y, 0f));
        // Screen points count y up from the bottom while image rows count down from the top. In a
        // 240-pixel shot, y = 0 is row 239.
        return image.GetPixel((int)p.X, image.Height - 1 - (int)p.Y);
    }

    private static MeshRenderer Add(string name, Mesh mesh, Material material, int sortingOrder)
    {
        MeshRenderer r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.SortingOrder = sortingOrder;
        return r;
    }

    /// <summary>
    /// UVs run from 0 to uvMax across the quad with v growing upwards, so 1 shows the picture once
    /// and 2 goes past its edge on both axes.
    /// </summary>
    private static void Textured(List<IDisposable> owned, Shader sprite, Texture texture, float x0, float y0, float x1, float y1, float uvMax)
    {
        var mesh = Own(owned, new Mesh("textured"));
        mesh.SetVertexBufferParams(4,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1));
        // Corners go counter-clockwise from the lower left. The UVs in the second stream must keep
        // the same order, or the picture would come out turned or mirrored.
        mesh.SetVertexBufferData<Vector3>([new(x0, y0, 0f), new(x1, y0, 0f), new(x1, y1, 0f), new(x0, y1, 0f)], 0, 0, 4, 0);
        mesh.SetVertexBufferData<Vector2>([new(0f, 0f), new(uvMax, 0f), new(uvMax, uvMax), new(0f, uvMax)], 0, 0, 4, 1);
        Indices(mesh);
        Add("textured", mesh, new Material(sprite) { MainTexture = texture, Blend = BlendMode.Opaque }, 0);
    }

    private static void Coloured(List<IDisposable> owned, Shader shader, BlendMode blend, float x0, float y0, float x1, float y1, Color32 c, int order)
    {
        Add("coloured", Own(owned, ColourQuad(x0, y0, x1, y1, c)), new Material(shader) { Blend = blend }, order);
    }

    private static Mesh ColourQuad(float x0, float y0, float x1, float y1, Color32 c)
    {
        var mesh = new Mesh("coloured");
        mesh.SetVertexBufferParams(4,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 1));
        mesh.SetVertexBufferData<Vector3>([new(x0, y0, 0f), new(x1, y0, 0f), new(x1, y1, 0f), new(x0, y1, 0f)], 0, 0, 4, 0);
        mesh.SetVertexBufferData<Color32>([c, c, c, c], 0, 0, 4, 1);
        Indices(mesh);
        return mesh;
    }

    private static void Indices(Mesh mesh)
    {
        // Clockwise on purpose: culling must be off.
        mesh.SetIndexBufferParams(6, IndexFormat.UInt16);
        // Both triangles share the diagonal from corner 0 to corner 2, so the four vertices have
        // to be in the order the quad builders write them.
        mesh.SetIndexBufferData<ushort>([0, 2, 1, 0, 3, 2], 0, 0, 6);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
    }

    /// <summary>Moves one camera for its pass and puts it back, as camera shake does.</summary>
    private sealed class Shake(Camera target, Vector3 offset) : IBeforeCameraPass, IAfterCameraPass
    {
        public int Passes { get; private set; }

        public void OnBeforeCameraPass(Camera camera)
        {
            // Counts before the camera is compared, so passes of other cameras are included.
            Passes++;
            if (camera == target)
            {
                camera.Transform.LocalPosition += offset;
            }
        }

        public void OnAfterCameraPass(Camera camera)
        {
            if (camera == target)
            {
                // Takes away the same offset under the same condition, so the two hooks must run
                // as a pair or the camera would drift a step each frame.
                camera.Transform.LocalPosition -= offset;
            }
        }
    }
}
