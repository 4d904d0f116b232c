/*
 * Opens real windows, draws small solid pictures and compares pixels of a screenshot to see which
 * texture ended up on screen. Picture and Solid build the scene and the textures, Canvas makes the
 * root they hang under, and AssertPixel samples the saved image. Textures reach the card only as
 * frames run, so each test runs frames until the GL id is set before it judges anything. The
 * textures are created outside the window's scope, which lets them outlive it.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Rendering;
using Raylib_cs;
using UiImage = Divuvo.Engine.UI.Graphics.Image;

namespace Divuvo.Engine.Tests.UI;

/// <summary>
/// A texture a process-wide cache keeps over two windows: the second window's context hands out the same GL ids
/// again, so a texture that went to the card in the first must not draw (or unload) by its old id in the second.
/// One that keeps its pixels (read back from the card as its window closes) goes up again and draws its own picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiTextureWindowsTests : IDisposable
{
    /// <summary>
    /// Window size and also the canvas reference size, so one UI unit is one pixel and sample
    /// positions can be worked out from the layout.
    /// </summary>
    private const int W = 320;
    private const int H = 240;
    private static readonly Color Background = new(0, 0, 0, 255);
    private readonly TestWindows _windows = new("divuvo-ui-texture-windows", W, H, Background);

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so windows and their
    /// folder are not shared between tests.
    /// </summary>
    public void Dispose() => _windows.Dispose();

    [WindowFact]
    public void ATextureFromAClosedWindowIsDeadOrGoesUpAgainAndNeverDrawsOrUnloadsByItsOldId()
    {
        UiTexture red = Solid(230, 30, 30, keep: false, "red");
        UiTexture green = Solid(30, 230, 30, keep: true, "green");
        using (EngineApp first = _windows.Open("first"))
        using (UiRenderer renderer = UiRenderer.Attach(first))
        {
            RectTransform root = Canvas();
            Picture(root, red, 40);
            Picture(root, green, 120);
            Frames.RunUntil(first, () => red.GlId != 0 && green.GlId != 0, "both pictures on the card");
            Assert.True(red.IsAlive && green.IsAlive);
            Assert.True(green.CpuPixels.IsEmpty, "a texture that keeps its pixels holds no copy while it is on the card");
        }

        // The renderer and the window are closed by now, in that order, as using statements unwind
        // from the last to the first.
        Assert.False(red.IsAlive, "a texture without its pixels died with the window it went up in");
        Assert.True(green.IsAlive, "a texture that keeps its pixels can go up again");

        using EngineApp second = _windows.Open("second");
        using UiRenderer again = UiRenderer.Attach(second);
        RectTransform canvas = Canvas();
        // Made first in the new context, the blue picture takes the ids the first window gave out.
        UiTexture blue = Solid(30, 30, 230, keep: false, "blue");
        Picture(canvas, blue, 200);
        Frames.RunUntil(second, () => blue.GlId != 0, "the blue picture on the card");
        // Disposed only once blue is on the card: an unload by red's old id would then hit blue's
        // texture if the ids coincide.
        red.Dispose();
        // A picture is given the dead texture on purpose; its place must keep the background
        // colour.
        Picture(canvas, red, 40);
        Picture(canvas, green, 120);
        Frames.RunUntil(second, () => green.GlId != 0, "the green picture on the card again");
        // One frame more draws all three pictures as they now stand.
        second.RunFrame();

        string path = Path.Combine(_windows.Folder, "second.png");
        second.TakeScreenshot(path);
        // The file is loaded only after a further frame has followed the screenshot call.
        second.RunFrame();
        Raylib_cs.Image shot = Raylib.LoadImage(path);
        try
        {
            // The pictures are 40 wide and centred on half the height, so left + 20 and H / 2 hit
            // the middle, away from blended edges.
            AssertPixel(shot, 40 + 20, H / 2, Background, "the dead red picture draws nothing");
            AssertPixel(shot, 120 + 20, H / 2, new Color(30, 230, 30, 255), "the kept green picture went up again");
            AssertPixel(shot, 200 + 20, H / 2, new Color(30, 30, 230, 255), "disposing the dead red texture left blue's id alone");
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            Raylib.UnloadImage(shot);
        }

        // The second window is still open here, since its using declaration lasts to the end of
        // the method.
        blue.Dispose();
        green.Dispose();
    }

    [WindowFact]
    public void APackedPictureWaitsInAFractionOfItsSizeAndDrawsItsOwnPixelsAtItsFirstDraw()
    {
        // Left half orange, right half blue: a picture whose halves must come back where they were.
        var rgba = new byte[64 * 64 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // i / 4 is the pixel index and its remainder by 64 the column: i = 160 is pixel 40, in
            // the right half.
            bool left = i / 4 % 64 < 32;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = left ? ((byte)240, (byte)140, (byte)20, (byte)255) : ((byte)20, (byte)60, (byte)220, (byte)255);
        }

        UiTexture packed = UiTexture.FromPackedRgba(64, 64, UiTexture.Pack(rgba), rowsFromTop: false, "packed");
        // The raw picture is 64 * 64 * 4 = 16384 bytes, so the packed form may hold at most 819,
        // and at least one byte shows it is still waiting.
        Assert.InRange(packed.WaitingBytes, 1, rgba.Length / 20);
        Assert.True(packed.IsAlive);
        using (EngineApp window = _windows.Open("packed"))
        using (UiRenderer renderer = UiRenderer.Attach(window))
        {
            RectTransform rect = RectTransform.Create("packed", Canvas());
            rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, H / 2f - 40f), new Vector2(80, 80));
            rect.GameObject.AddComponent<UiImage>().Sprite = UiSprite.Create(packed, default, "packed");
            // Waits for both signs: an id on the card and the packed bytes let go.
            Frames.RunUntil(window, () => packed.GlId != 0 && packed.WaitingBytes == 0, "the packed picture on the card");

            string path = Path.Combine(_windows.Folder, "packed.png");
            window.TakeScreenshot(path);
            window.RunFrame();
            Raylib_cs.Image shot = Raylib.LoadImage(path);
            try
            {
                // The picture spans 100 to 180 and its halves meet at 140, so 120 and 160 are
                // their middles. A mirrored upload would swap the colours.
                AssertPixel(shot, 120, H / 2, new Color(240, 140, 20, 255), "the left half");
                AssertPixel(shot, 160, H / 2, new Color(20, 60, 220, 255), "the right half");
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }

        packed.Dispose();
    }

    private static RectTransform Canvas()
    {
        RectTransform root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        CanvasScaler scaler = root.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(W, H);
        scaler.MatchWidthOrHeight = 1;
        return root;
    }

    private static void Picture(RectTransform parent, UiTexture texture, float left)
    {
        RectTransform rect = RectTransform.Create(texture.Name, parent);
        // Anchors and pivot are all zero, so the position is the lower left corner; y runs from
        // 100 to 140 in a 240-high window.
        rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(left, H / 2f - 20f), new Vector2(40, 40));
        UiImage image = rect.GameObject.AddComponent<UiImage>();
        image.Sprite = UiSprite.Create(texture, default, texture.Name);
    }

    private static UiTexture Solid(byte r, byte g, byte b, bool keep, string name)
    {
        var rgba = new byte[8 * 8 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }

        return UiTexture.FromRgba(8, 8, rgba, rowsFromTop: false, name, keepPixels: keep);
    }

    private static void AssertPixel(Raylib_cs.Image image, int x, int y, Color expected, string what)
    {
        // Callers count y from the bottom, as the UI does, while image rows count from the top: y
        // = 120 reads row 119.
        Color actual = Raylib.GetImageColor(image, x, H - 1 - y);
        // Each colour channel may differ by up to 8; alpha is not compared.
        bool ok = Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8;
        Assert.True(ok, $"{what}: expected ({expected.R},{expected.G},{expected.B}), got ({actual.R},{actual.G},{actual.B})");
    }
}
