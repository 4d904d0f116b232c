using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The sky's full-screen quad draws, row for row, the gradient its ramp and fit give: the ramp laid from the sea line up
/// over its span, its foot below and its top above, blended with the plain colours by its strength and from night to
/// day by the daylight; and under the sea's cut nothing, while the rows just over the cut keep their colour.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SkyGradientWindowTests
{
    private const int Width = 160;
    private const int Height = 240;
    private static readonly ResourceStore Shipped = new(Path.Combine(AppContext.BaseDirectory, "Resources"), new MainThreadQueue());

    // strength, span, sea line, daylight, cut (-2: none)
    private static readonly (float Strength, float Span, float SeaLine, float Daylight, float Cut)[] s_skies =
    [
        (1f, 1.6f, -0.2f, 1f, -2f),
        (1f, 0.9f, 0.3f, 0f, -2f),
        (0.5f, 0.8f, -0.6f, 0.3f, -0.35f),
        (0f, 1.6f, -1f, 0.6f, 0.2f),
    ];

    private static EngineApp OpenWindow()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-sky-tests", Guid.NewGuid().ToString("N"));
        return new EngineApp(new EngineOptions
        {
            WindowWidth = Width,
            WindowHeight = Height,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(root, "Resources"),
        });
    }

    [WindowFact]
    public void TheSkyMaterialCarriesTheFineGrainBesideItsRamp()
    {
        using EngineApp app = OpenWindow();
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped));
        Material sky = DivuvoStormPresentation.CreateSkyMaterial(shaders, Shipped);
        Texture? grain = sky.GetTexture(DivuvoStormPresentation.SkyGrainProperty);
        Assert.NotNull(grain);
        Assert.Equal((256, 256), (grain!.Width, grain.Height));
        Assert.Same(grain, DivuvoStormPresentation.LoadFineNoise(Shipped));
        Assert.NotNull(sky.GetTexture(DivuvoStormPresentation.SkyRampProperty));
    }

    [WindowFact]
    public void EveryRowShowsTheRampItsFitPutsThere()
    {
        using EngineApp app = OpenWindow();
        using var pipeline = new RenderPipeline(app);
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped));
        var material = new Material(shaders.Load(DivuvoStormPresentation.SkyShaderPath)) { Blend = BlendMode.Opaque };
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        // Whatever the sky leaves undrawn shows the clear colour.
        camera.BackgroundColor = new Color(1f, 0f, 1f, 1f);

        // Day: red rises, green falls, blue bends; night: dim and flat but for blue, so every channel tells the place.
        byte[] texels = new byte[2 * 256 * 4];
        for (int row = 0; row < 256; row++)
        {
            float t = (row + 0.5f) / 256f;
            Put(texels, 0, row, t, 1f - t, t * t);
            Put(texels, 1, row, 0.1f, 0.2f, 0.2f + 0.6f * t);
        }
        using Texture2D ramp = Texture2D.FromRgba32(2, 256, texels, name: "Test sky ramp");
        ramp.WrapMode = TextureWrapMode.Clamp;
        ramp.FilterMode = FilterMode.Bilinear;
        using Mesh quad = DivuvoStormPresentation.CreateFullscreenNdcMesh("Sky Fullscreen Mesh");
        using var sky = new DivuvoSkyPresentation(material, quad);
        sky.UseRamp(ramp);
        try
        {
            foreach ((float strength, float span, float seaLine, float daylight, float cut) in s_skies)
            {
                sky.Apply(daylight);
                material.SetVector(DivuvoStormPresentation.SkyRampFitProperty, new Vector4(strength, span, seaLine, 0f));
                Shader.SetGlobalVector(DivuvoSkyGradient.SkyOcclusionProperty, new Vector4(cut, 1f, 0f, 0f));
                Check(WindowShot.Capture(app), sky, texels, strength, span, seaLine, daylight, cut);
            }
        }
        finally
        {
            Shader.SetGlobalVector(DivuvoSkyGradient.SkyOcclusionProperty, new Vector4(DivuvoSkyGradient.NoSkyOcclusionCutoff, 1f, 0f, 0f));
            EngineObject.Destroy(cameraObject);
        }
    }

    private static void Check(CpuImage shot, DivuvoSkyPresentation sky, byte[] texels, float strength, float span, float seaLine, float daylight, float cut)
    {
        string what = $"sky (strength {strength}, span {span}, sea line {seaLine}, daylight {daylight}, cut {cut})";
        for (int py = 0; py < Height; py++)
        {
            float y = 1f - 2f * (py + 0.5f) / Height;
            foreach (int px in new[] { 3, Width / 2, Width - 4 })
            {
                Color32 seen = shot.GetPixel(px, py);
                if (y < cut - 2f / Height)
                {
                    Assert.True(seen.R > 240 && seen.G < 15 && seen.B > 240, $"{what}: row {py} (y {y:0.000}) under the cut was drawn: {seen}");
                    continue;
                }
                if (y < cut + 2f / Height)
                {
                    // The cut's own row may fall either way.
                    continue;
                }
                Vector3 expected = Expected(sky, strength, span, seaLine, daylight, y, texels) * 255f;
                // The grain moves a pixel half a level either way; the ramp's filter and the blend round.
                Assert.True(MathF.Abs(seen.R - expected.X) <= 3f && MathF.Abs(seen.G - expected.Y) <= 3f && MathF.Abs(seen.B - expected.Z) <= 3f,
                    $"{what}: row {py} (y {y:0.000}) column {px} drew {seen}, the ramp gives {expected}");
            }
        }
    }

    private static void Put(byte[] texels, int column, int row, float r, float g, float b)
    {
        int i = 4 * (row * 2 + column);
        texels[i] = (byte)MathF.Round(r * 255f);
        texels[i + 1] = (byte)MathF.Round(g * 255f);
        texels[i + 2] = (byte)MathF.Round(b * 255f);
        texels[i + 3] = 255;
    }

    // The gradient worked out for one screen height: the ramp read between its columns by the daylight and between
    // its rows by the place on it, clamped at both ends, over the plain colours by the strength.
    private static Vector3 Expected(DivuvoSkyPresentation sky, float strength, float span, float seaLine, float daylight, float y, byte[] texels)
    {
        Vector3 plain = Vector3.Lerp(Rgb(sky.Horizon), Rgb(sky.Top), Math.Clamp(y * 0.5f + 0.5f, 0f, 1f));
        float t = Math.Clamp((y - seaLine) / span, 0f, 1f);
        float at = Math.Clamp(t * 256f - 0.5f, 0f, 255f);
        int low = (int)MathF.Floor(at), high = Math.Min(low + 1, 255);
        float share = at - low;
        Vector3 Texel(int column, int row) => new Vector3(texels[4 * (row * 2 + column)], texels[4 * (row * 2 + column) + 1], texels[4 * (row * 2 + column) + 2]) / 255f;
        Vector3 Column(int column) => Vector3.Lerp(Texel(column, low), Texel(column, high), share);
        Vector3 ramp = Vector3.Lerp(Column(1), Column(0), Math.Clamp(daylight, 0f, 1f));
        return Vector3.Lerp(plain, ramp, Math.Clamp(strength, 0f, 1f));
    }

    private static Vector3 Rgb(Vector4 colour) => new(colour.X, colour.Y, colour.Z);
}
