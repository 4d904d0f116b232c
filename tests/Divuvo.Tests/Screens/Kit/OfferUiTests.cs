/*
 * Checks the UI kit from its pure curve functions up to a whole window driven through frames. The
 * curve and key cases are data tables, the builder tests hang their widgets on a bare canvas, and
 * the window test opens the licences page and counts its layouts after each change. The kit's
 * clock and write counter, and the text scale and language, are static state: the window test
 * restores what it sets in a finally block, and the write test compares with a count taken
 * beforehand. The shared xUnit collection keeps these tests from running beside others that use
 * the same statics.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Screens.Kit;
using Divuvo.Screens.Licences;

namespace Divuvo.Tests.Screens.Kit;

/// <summary>The code-built UI kit and window shell: the easing and timing curves, the chunky key's parts, the
/// thresholds that keep a settled screen from writing, the builders' trees, and a window that lays itself out only
/// when its size, text scale or language changed.</summary>
[Collection("ShipDataStatics")]
public sealed class OfferUiTests
{
    /// <summary>
    /// The curves are evaluated while the table is built, and the string only labels a failure.
    /// Phase(6, 5, 2) is one second into a two-second span, (6 - 5) / 2 = 0.5, while a span of 0 is
    /// a plain step at the start time, with no division by zero showing in the result.
    /// </summary>
    public static TheoryData<string, float, float> Curves => new()
    {
        { "Phase(5, 5, 0)", DivuvoOfferUi.Phase(5f, 5f, 0f), 1f },
        { "Phase(4.9, 5, 0)", DivuvoOfferUi.Phase(4.9f, 5f, 0f), 0f },
        { "Phase(6, 5, 2)", DivuvoOfferUi.Phase(6f, 5f, 2f), 0.5f },
        { "Phase(100, 5, 2)", DivuvoOfferUi.Phase(100f, 5f, 2f), 1f },
        { "OutBack(1, 1.7)", DivuvoOfferUi.OutBack(1f, 1.7f), 1f },
        { "OutBack(0, 1.7)", DivuvoOfferUi.OutBack(0f, 1.7f), 0f },
        { "OutBack(-3, 1.7)", DivuvoOfferUi.OutBack(-3f, 1.7f), 0f },
        { "Breath(0, 2, 0.1)", DivuvoOfferUi.Breath(0f, 2f, 0.1f), 1f },
        { "Breath(1, 2, 0.1)", DivuvoOfferUi.Breath(1f, 2f, 0.1f), 1.1f },
        { "Smooth(0.5)", DivuvoOfferUi.Smooth(0.5f), 0.5f },
        { "Smooth(2)", DivuvoOfferUi.Smooth(2f), 1f },
        { "OutCubic(0.5)", DivuvoOfferUi.OutCubic(0.5f), 0.875f },
        { "InCubic(0.5)", DivuvoOfferUi.InCubic(0.5f), 0.125f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void EasingAndTimingCurvesGiveTheirValues(string curve, float value, float expected) =>
        Assert.True(MathF.Abs(value - expected) < 1e-5f, $"{curve} = {value}, expected {expected}");

    /// <summary>
    /// The table above pins only the ends, 0 and 1, which a curve without overshoot would also
    /// pass, so the inside is sampled in hundredths.
    /// </summary>
    [Fact]
    public void OutBackOvershootsBetweenItsEnds() =>
        Assert.Contains(Enumerable.Range(1, 99), i => DivuvoOfferUi.OutBack(i / 100f, 1.7f) > 1f);

    /// <summary>
    /// With unlimited room the shadow is as tall as the key. With 20 units of room it shrinks to 20
    /// / 0.46375, about 43.1, and when there is too little room it is hidden; the size in a hidden
    /// row is not compared.
    /// </summary>
    public static TheoryData<float, float, float, bool, float> Chunky => new()
    {
        // height, room, rim, shadow shown, shadow size
        { 30f, float.PositiveInfinity, 2f, true, 30f },
        { 100f, float.PositiveInfinity, 5f, true, 100f },
        { 100f, 0f, 5f, false, 0f },
        { 100f, 20f, 5f, true, 20f / 0.46375f },
        { 10f, 1f, 2f, false, 10f / 0.46375f * 0.1f },
    };

    [Theory]
    [MemberData(nameof(Chunky))]
    public void TheChunkyKeysRimAndShadowFollowItsHeightAndTheRoomBelow(float height, float room, float rim, bool shadowShown, float shadow)
    {
        using var app = new HeadlessScreenApp();
        RectTransform canvas = Canvas();
        Button key = DivuvoOfferUi.Button("Key", canvas, DivuvoOfferUi.Gold, UiColor.Clear, DivuvoOfferUi.DarkLabel, 40f, out _, out Image touch);
        Image face = DivuvoOfferUi.Chunky(key, touch, DivuvoOfferUi.Gold, DivuvoOfferUi.GoldEdge);
        Assert.Equal(["Kit Shadow", "Kit Rim", "Kit Face"], Enumerable.Range(0, 3).Select(i => key.Transform.GetChild(i).GameObject.Name));
        Assert.Same(face, key.TargetGraphic);
        // The touch image stays on the key but turns invisible, as the face is now what the player
        // sees.
        Assert.Equal(0f, touch.Color.A);

        DivuvoOfferUi.ChunkyLayout(key, height, room);
        RectTransform faceRect = face.RectTransform;
        Assert.Equal(new Vector2(rim, rim), faceRect.OffsetMin);
        // The rim is taken off above and below: a key 30 high with a rim of 2 has a face 26 high,
        // so the multiplier is 64 / 26, about 2.46.
        Assert.Equal(64f / (height - 2f * rim), face.PixelsPerUnitMultiplier, 4);
        // The shadow is switched off, not removed, so it must be found even in the rows that hide
        // it.
        GameObject shadowObject = key.Transform.Find("Kit Shadow")!.GameObject;
        Assert.Equal(shadowShown, shadowObject.ActiveSelf);
        if (shadowShown)
        {
            Assert.Equal(64f / shadow, shadowObject.GetComponent<Image>()!.PixelsPerUnitMultiplier, 3);
        }
    }

    [Fact]
    public void BuildersMakeTheirTreesAndTheThresholdsKeepASettledScreenFromWriting()
    {
        using var app = new HeadlessScreenApp();
        RectTransform canvas = Canvas();
        DivuvoOfferUi.Button("Plain", canvas, DivuvoOfferUi.Gold, UiColor.Clear, DivuvoOfferUi.DarkLabel, 40f, out _, out _);
        // A clear edge colour means no outline object is built at all.
        Assert.Null(canvas.Find("Plain")!.Find("Outline"));
        DivuvoOfferUi.Button("Edged", canvas, DivuvoOfferUi.Gold, DivuvoOfferUi.GoldEdge, DivuvoOfferUi.DarkLabel, 40f, out _, out _);
        Assert.NotNull(canvas.Find("Edged")!.Find("Outline"));

        Button close = DivuvoOfferUi.Close("Close", canvas, out RectTransform closeRect);
        Image disc = closeRect.GameObject.GetComponent<Image>()!;
        DivuvoOfferUi.Bare(close, UiColor.White);
        Assert.Equal(0f, disc.Color.A);
        Assert.True(disc.RaycastTarget, "the bare cross still catches touches on its whole disc");
        Assert.False(closeRect.Find("Inner")!.GameObject.GetComponent<Image>()!.Enabled);
        // With the disc clear and the inner disc off, the cross becomes the button's target
        // graphic.
        Assert.Same(closeRect.Find("Icon")!.GameObject.GetComponent<Image>(), close.TargetGraphic);

        Image image = DivuvoOfferUi.Image("Faded", canvas, null, UiColor.White.WithAlpha(0.5f), sliced: false);
        // The counter runs on across tests, so only its change from here means anything.
        long writes = DivuvoOfferUi.Writes;
        // A change of 0.001 in alpha, or of 0.0004 in scale below, is under the threshold and must
        // leave both the value and the counter alone. The later change to 0.503 is large enough
        // and counts as one write.
        DivuvoOfferUi.Alpha(image, 0.501f);
        Assert.Equal(0.5f, image.Color.A);
        DivuvoOfferUi.Scale(image.RectTransform, 1.0004f);
        Assert.Equal(writes, DivuvoOfferUi.Writes);
        DivuvoOfferUi.Alpha(image, 0.503f);
        Assert.Equal(0.503f, image.Color.A);
        Assert.Equal(writes + 1, DivuvoOfferUi.Writes);
    }

    [Fact]
    public void AWindowLaysItselfOutOnceForEachNewSizeTextScaleOrLanguageAndCountsItsAgeOnTheKitClock()
    {
        using var app = new HeadlessScreenApp(1844, 1037);
        // The canvases follow the screen in the loop's render step, as in the game.
        using var renderer = Divuvo.Engine.UI.Rendering.UiRenderer.Attach(app.App);
        app.App.RunFrame();
        var hudObject = new GameObject("HUD");
        DivuvoHudView hud = hudObject.AddComponent<DivuvoHudView>();
        float scaleBefore = ReferenceUiText.TextScale;
        string languageBefore = ReferenceUiText.SelectedLanguage;
        // Pinning the kit clock makes the page's age exact, however long the frames take.
        DivuvoOfferUi.QaTime = 100;
        try
        {
            DivuvoLicensesPage page = DivuvoLicensesPage.Create(hud, new GameObject("Host").Transform);
            // Create only builds the page; it stays closed, with age 0, until Show.
            Assert.False(page.IsOpen);
            Assert.Equal(0f, page.Age);
            Assert.Equal(DivuvoOfferWindow.WindowSortingOrder, page.WindowCanvas!.SortingOrder);
            Assert.Equal(Vector2.Zero, page.Root!.AnchorMin);
            Assert.Equal(Vector2.One, page.Root.AnchorMax);
            page.Show();
            // Show lays out within the call, before another frame has run.
            Assert.Equal(1, page.LayoutCount);
            // Frames after each change, in which the page lays out once and no more: the stimulus.
            app.App.RunFrames(3);
            Assert.Equal(1, page.LayoutCount);

            // The same frames after each change below: the stimulus.
            app.Input.SetScreenSize(1280, 720);
            app.App.RunFrames(3);
            Assert.Equal(2, page.LayoutCount);
            ReferenceUiText.SetTextScale(1.2f);
            // A new scale's frames.
            app.App.RunFrames(2);
            ReferenceUiText.SetTextScale(1.2f);
            // The same scale again, which must lay out nothing.
            app.App.RunFrames(2);
            // Three layouts in all: opening, the new screen size and the first change of text
            // scale. Setting 1.2 a second time adds none.
            Assert.Equal(3, page.LayoutCount);
            ReferenceUiText.SetLanguage("de");
            // A new language's frames.
            app.App.RunFrames(2);
            Assert.Equal(4, page.LayoutCount);

            DivuvoOfferUi.QaTime = 100.15;
            Assert.Equal(0.15f, page.Age, 3);
            // A clock that went backwards: the window counts as long open, its entrance over.
            DivuvoOfferUi.QaTime = 98;
            app.App.RunFrame();
            // The page opened at 100, so a clock at 98 would give an age of -2; it reads 30
            // instead, and the card stands at full scale.
            Assert.Equal(30f, page.Age, 3);
            Assert.Equal(1f, page.Card.LocalScale.X);
            page.Dismiss();
            Assert.False(page.IsOpen);
            Assert.Equal(0f, page.Age);
            Assert.Throws<ArgumentNullException>(() => DivuvoLicensesPage.Create(null, hudObject.Transform));
        }
        finally
        {
            // Restored even when an assertion fails, otherwise later tests would inherit the
            // pinned clock, the larger text or German.
            DivuvoOfferUi.QaTime = null;
            ReferenceUiText.SetTextScale(scaleBefore);
            ReferenceUiText.SetLanguage(languageBefore);
        }
    }

    /// <summary>
    /// A root with a Canvas and no scaler, enough for tests that read the widgets' own values.
    /// </summary>
    private static RectTransform Canvas()
    {
        RectTransform root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        return root;
    }
}
