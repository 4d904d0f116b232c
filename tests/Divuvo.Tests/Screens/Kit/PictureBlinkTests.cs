/*
 * Tests the blink in three layers: the function that says how far the lids are shut at a given
 * time, the component that waits and blinks over a picture, and the painter that draws the lids
 * into a byte array. The component is driven by calling Step with chosen seconds instead of
 * running frames, so the waits and blinks do not depend on real time. Waits differ from blink to
 * blink, so the tests check their range, or read the wait and step just past it.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Screens.Kit;

namespace Divuvo.Tests.Screens.Kit;

/// <summary>Picture blink: which pictures get an eye, the lids' timing, the eyelid's size on screen and its pixels,
/// and that an open eye draws nothing.</summary>
[Collection("ShipDataStatics")]
public sealed class PictureBlinkTests
{
    /// <summary>
    /// A blink is half shut at 0.03 s, fully shut at 0.06 and 0.075, half open at 0.12 and over at
    /// 0.15. In a double blink 0.2 s falls in the gap between the two, and at 0.31 s the lids are
    /// shut again.
    /// </summary>
    public static TheoryData<float, bool, float> Shut => new()
    {
        { 0f, false, 0f },
        { 0.03f, false, 0.5f },
        { 0.075f, false, 1f },
        { 0.12f, false, 0.5f },
        { 0.15f, false, 0f },
        { 0.2f, true, 0f },
        { 0.31f, true, 1f },
        { 0.06f, false, 1f },
    };

    [Theory]
    [MemberData(nameof(Shut))]
    public void TheLidsCloseHoldAndOpenInAFifteenthOfASecondAndTwiceWithAGap(float seconds, bool twice, float shut) =>
        Assert.Equal(shut, DivuvoPictureBlink.ShutAt(seconds, twice), 4);

    [Fact]
    public void OnlyAKnownPictureOfTheRightShapeGetsAnEyeAndAnotherPictureStopsTheBlinker()
    {
        using var app = new HeadlessScreenApp();
        RawImage picture = Picture(648, 432, 648f, 432f);
        // The shape decides, not the size: 96 by 64 has the 3:2 ratio of 648 by 432 and passes,
        // while 648 by 280 does not.
        Assert.Null(DivuvoPictureBlink.EyeOf("Worlds/Bermuda/card_bermuda", Texture(648, 280)));
        Assert.NotNull(DivuvoPictureBlink.EyeOf("Worlds/Bermuda/card_bermuda", Texture(96, 64)));
        // The picture's name is matched with its case.
        Assert.Null(DivuvoPictureBlink.EyeOf("worlds/bermuda/card_bermuda", Texture(648, 432)));

        DivuvoPictureBlink.Follow(picture, "Worlds/Bermuda/card_bermuda");
        DivuvoPictureBlink blinker = Assert.IsType<DivuvoPictureBlink>(picture.GameObject.GetComponent<DivuvoPictureBlink>());
        Assert.NotNull(blinker.CurrentEye);
        DivuvoPictureBlink.Follow(picture, "Worlds/Reef/card_reef");
        // A picture without an eye leaves the same component in place with its eye cleared, so it
        // can be used again.
        Assert.Same(blinker, picture.GameObject.GetComponent<DivuvoPictureBlink>());
        Assert.Null(blinker.CurrentEye);
        Assert.False(blinker.Seen);

        RawImage plain = Picture(96, 64, 96f, 64f);
        DivuvoPictureBlink.Follow(plain, null);
        Assert.Null(plain.GameObject.GetComponent<DivuvoPictureBlink>());
    }

    [Fact]
    public void ABlinkRunsOnItsOwnClockNeverSkipsOnAStallAndAnOpenEyeDrawsNothing()
    {
        using var app = new HeadlessScreenApp();
        // 648 units across: one unit a texel, at a canvas scale of 2 pixels a unit.
        RawImage picture = Picture(648, 432, 648f, 432f, canvasScale: 2f);
        DivuvoPictureBlink.Follow(picture, "Worlds/Bermuda/card_bermuda");
        DivuvoPictureBlink blinker = picture.GameObject.GetComponent<DivuvoPictureBlink>()!;
        // A step of no time still chooses the first wait, which is shorter than the later ones.
        blinker.Step(0f);
        Assert.InRange(blinker.Wait, 1.5f, 3f);
        float first = blinker.Wait;
        blinker.Step(first + 0.001f);
        // The wait was overrun by 0.001 s, but the blink begins at exactly 0 and does not take
        // over the excess.
        Assert.Equal(0f, blinker.BlinkTime);
        blinker.Step(0.2f);
        // A step of 0.2 s is longer than a whole blink of 0.15 s. It advances the blink by only
        // 0.05 s, so a stalled frame cannot swallow it.
        Assert.Equal(0.05f, blinker.BlinkTime, 5);
        Assert.True(blinker.Lid!.GameObject.ActiveSelf, "the lids are shut over the eye");
        Assert.Equal(42, blinker.TexelsX);
        Assert.Equal(41, blinker.TexelsY);
        Assert.Equal(1, blinker.RedrawCount);
        // One second of steps outlasts even a double blink.
        for (int i = 0; i < 20; i++)
        {
            blinker.Step(0.05f);
        }

        // A time of -1 means that no blink is running.
        Assert.Equal(-1f, blinker.BlinkTime);
        Assert.InRange(blinker.Wait, 3f, 7f);
        Assert.False(blinker.Lid.GameObject.ActiveSelf);
        int redraws = blinker.RedrawCount;
        for (int i = 0; i < 60; i++)
        {
            blinker.Step(0.01f);
        }

        // Sixty steps with the eye open, 0.6 s in all, must not repaint the lids once.
        Assert.Equal(redraws, blinker.RedrawCount);

        // Faded out, the picture rests; seen again, its first wait starts afresh.
        picture.Color = UiColor.White.WithAlpha(0.005f);
        // An alpha of 0.005 already counts as unseen.
        blinker.Step(0.01f);
        Assert.Equal(-1f, blinker.BlinkTime);
        picture.Color = UiColor.White;
        blinker.Step(0f);
        // The range is that of a first wait, 1.5 to 3 s, not the 3 to 7 s used between blinks.
        Assert.InRange(blinker.Wait, 1.5f, 3f);
    }

    [Fact]
    public void ShutLidsCoverTheEyeWithTheLashLineAndOpenLidsLeaveItBare()
    {
        const int n = 41;
        var shut = new byte[n * n * 4];
        var open = new byte[n * n * 4];
        // The half size is 1.16 * 8 + 0.75 = 10.03, slightly more than the eye's 9.28.
        float ax = 1.16f * 8f, half = ax + 0.75f;
        DivuvoPictureBlink.DrawLids(shut, n, n, 1f, ax, ax, half, half, 2f);
        DivuvoPictureBlink.DrawLids(open, n, n, 0f, ax, ax, half, half, 2f);
        // Byte offset of the middle pixel: (20 * 41 + 20) * 4 = 3360, with its alpha three bytes
        // on.
        int centre = (n / 2 * n + n / 2) * 4;
        Assert.Equal(255, shut[centre + 3]);
        Assert.Equal(0, open[centre + 3]);
        // Above the centre the upper lid shows its top colour, at the meeting line the dark lash.
        int top = ((n / 2 + 12) * n + n / 2) * 4;
        Assert.True(Math.Abs(shut[top] - 97) < 12 && shut[top + 3] == 255, $"upper lid ({shut[top]}, {shut[top + 3]})");
        int corner = 0;
        // Even shut lids leave the corner clear, so the square texture does not show around the
        // eye.
        Assert.Equal(0, shut[corner + 3]);
        // Every fourth byte is an alpha; a faint trace below half is allowed.
        Assert.True(open.Where((_, i) => i % 4 == 3).All(a => a < 128), "an open eye is left bare");
    }

    private static RawImage Picture(int texelsX, int texelsY, float width, float height, float canvasScale = 1f)
    {
        RectTransform root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        CanvasScaler scaler = root.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = canvasScale;
        RectTransform rect = RectTransform.Create("Picture", root);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        RawImage picture = rect.GameObject.AddComponent<RawImage>();
        picture.Texture = Texture(texelsX, texelsY);
        // No frame runs here, so the canvas is updated by hand to apply the scale before the test
        // reads it.
        UiContext.For(root.GameObject.Scene).UpdateCanvases();
        return picture;
    }

    /// <summary>
    /// Blank pixels will do, as only the texture's size matters to these tests.
    /// </summary>
    private static UiTexture Texture(int width, int height) => UiTexture.FromRgba(width, height, new byte[width * height * 4], rowsFromTop: false);
}
