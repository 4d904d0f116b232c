/*
 * Checks the orthographic camera arithmetic between world, screen and clip space against values
 * worked out by hand. Most tests build a CameraView directly from a placement, a half height, an
 * aspect, clip distances and a pixel rectangle, often through StartView. One test goes through a
 * Camera component in a headless app, to see where its pixel size and aspect come from, and
 * another covers the sizing of render textures that follow the screen.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Graphics;

public sealed class CameraViewTests
{
    // The game's start camera: at (0, 6, -10), size 5, on a 1920 x 1080 screen.
    private static CameraView StartView(float x = 0f, float y = 6f) =>
        new(Matrix4x4.CreateTranslation(x, y, -10f), 5f, 1920f / 1080f, 0.3f, 1000f, 0, 0, 1920, 1080);

    /// <summary>
    /// Size 5 is half the view's height, so 1080 pixels cover 10 units, 108 a unit. World y 11 is 5
    /// above the camera and lands on 540 + 5 * 108 = 1080: screen y grows upwards from the bottom.
    /// Depth is the distance ahead of the camera, so z 2 seen from -10 gives 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 0f, 960f, 540f, 10f)]
    [InlineData(0f, 11f, 0f, 960f, 1080f, 10f)]
    [InlineData(0f, 1f, 0f, 960f, 0f, 10f)]
    [InlineData(-8.888889f, 1f, 0f, 0f, 0f, 10f)]
    [InlineData(8.888889f, 11f, 2f, 1920f, 1080f, 12f)]
    public void WorldToScreenPutsTheViewOnThePixels(float wx, float wy, float wz, float sx, float sy, float depth)
    {
        Vector3 s = StartView().WorldToScreenPoint(new Vector3(wx, wy, wz));

        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(depth, s.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(123.5f, 1000.25f)]
    [InlineData(1919f, 1f)]
    public void ScreenToWorldAtCameraDistanceLandsOnTheZeroPlaneAndMapsBack(float sx, float sy)
    {
        CameraView v = StartView(3f, -2f);

        // The z passed in is a distance from the camera, not a world z: 10 ahead of -10 is the
        // zero plane. Pixel (0, 0) gives world (-5.888889, -7).
        Vector3 w = v.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Vector3 back = v.WorldToScreenPoint(w);

        Assert.Equal(0f, w.Z, 4);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void WorldToClipSpansMinusOneToOneAndKeepsDepthInsideTheClipRange()
    {
        CameraView v = StartView();

        // Depth runs linearly from -1 at the near distance to 1 at the far one: 2 * (10 - 0.3) /
        // 999.7 - 1 = -0.9806.
        Assert.Equal(new Vector4(0f, 0f, -0.9806f, 1f), Round(v.WorldToClipPoint(new Vector3(0f, 6f, 0f))));
        Assert.Equal(new Vector4(1f, 1f, -0.9806f, 1f), Round(v.WorldToClipPoint(new Vector3(8.888889f, 11f, 0f))));
        // z -9.7 is 0.3 ahead of the camera and z 990 is 1000 ahead, the two ends of the range.
        Assert.Equal(-1f, v.WorldToClipPoint(new Vector3(0f, 6f, -9.7f)).Z, 3);
        Assert.Equal(1f, v.WorldToClipPoint(new Vector3(0f, 6f, 990f)).Z, 3);
    }

    [Fact]
    public void RotatedCameraTurnsTheView()
    {
        Matrix4x4 placement = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -10f);
        var v = new CameraView(placement, 5f, 1f, 0.3f, 1000f, 0, 0, 100, 100);

        // Rolled a quarter turn anticlockwise, the camera's right is world +y.
        Vector3 s = v.WorldToScreenPoint(new Vector3(0f, 5f, 0f));
        // At 10 pixels a unit, 5 along the camera's right moves from the centre, 50, to the edge,
        // 100, while y stays at 50.
        Assert.Equal(100f, s.X, 2);
        Assert.Equal(50f, s.Y, 2);
    }

    [Fact]
    public void BadViewIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new CameraView(Matrix4x4.Identity, 0f, 1f, 0.3f, 1000f, 0, 0, 10, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CameraView(Matrix4x4.Identity, 5f, 1f, 0.3f, 1000f, 0, 0, 0, 10));
    }

    [Fact]
    public void CameraFollowsScreenOrTargetSizeAndKeepsAnAspectOnceSet()
    {
        using var app = new HeadlessApp();
        app.Input.SetScreenSize(1920, 1080);
        app.App.RunFrame();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.LocalPosition = new Vector3(0f, 6f, -10f);
        Camera cam = go.AddComponent<Camera>();

        Assert.Same(cam, Camera.Main);
        Assert.Equal((1920, 1080), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal(1920f / 1080f, cam.Aspect, 5);
        Assert.Equal(new Vector3(960f, 540f, 10f), Round3(cam.WorldToScreenPoint(new Vector3(0f, 6f, 0f))));

        // The target's size replaces the screen's at once, without another frame: aspect 512 / 256
        // = 2, and the point straight ahead moves to the new centre.
        cam.TargetTexture = new RenderTexture(512, 256);
        Assert.Equal((512, 256), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(new Vector3(256f, 128f, 10f), Round3(cam.WorldToScreenPoint(new Vector3(0f, 6f, 0f))));

        // A set aspect overrides the target's shape until ResetAspect, which goes back to the
        // target's 2.
        cam.Aspect = 1f;
        Assert.Equal(1f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(2f, cam.Aspect);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.OrthographicSize = 0f);
    }

    /// <summary>
    /// 1279 * 0.5 = 639.5 becomes 640, and 100 * 0.001 = 0.1 is held at 1, so neither side reaches
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1920, 1080, 960, 540)]
    [InlineData(0.5f, 1279, 719, 640, 360)]
    [InlineData(0.001f, 100, 100, 1, 1)]
    public void ScreenFollowingRenderTextureSizeRoundsAndNeverVanishes(float scale, int sw, int sh, int w, int h)
    {
        Assert.Equal((w, h), RenderTexture.ScaledSize(scale, sw, sh));
    }

    /// <summary>
    /// Rounding lets whole vectors be compared for equality despite float error; Round3 keeps fewer
    /// decimals because its values are pixels in the hundreds.
    /// </summary>
    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4), MathF.Round(v.W, 4));

    private static Vector3 Round3(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
