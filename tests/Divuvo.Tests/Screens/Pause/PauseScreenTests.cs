/*
 * Checks the pause screen from the outside in: the easing formulas, the timed show and hide, the
 * dressing, the layout numbers, and what each mode writes and switches on. Most tests build a real
 * screen under a bare host object in a headless app, call Show or Layout, then read the resulting
 * components. Motion advances only when a test calls Step, so the timings are exact and need no
 * waiting. Tests that compare positions update the canvases first and then measure world boxes
 * with the two helpers at the end. Texts come from static localisation, hence the shared
 * collection.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Skin;
using Divuvo.Screens.Pause;

namespace Divuvo.Tests.Screens.Pause;

/// <summary>The state layer's card: dressed once, eased in and out by its motion, laid out for the text scale, and its
/// texts and keys for each thing it shows.</summary>
[Collection("ShipDataStatics")]
public sealed class PauseScreenTests
{
    /// <summary>
    /// Columns are progress, grow scale and shrink scale. With u = t - 1 the grow is 0.9 + 0.1 × (1
    /// + u² × (2.6u + 1.6)). At t = 0.5 that is 0.9 + 0.1 × 1.075 = 1.0075, already past full size,
    /// before it settles at 1. The shrink runs straight from 0.94 to 1, read backwards while
    /// hiding.
    /// </summary>
    public static TheoryData<float, float, float> Eases => new()
    {
        { 0f, 0.9f, 0.94f },
        { 0.5f, 0.9f + 0.1f * (1f + 0.25f * (2.6f * -0.5f + 1.6f)), 0.97f },
        { 1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void TheGrowOvershootsFromNinetyPercentAndTheShrinkIsLinear(float t, float grow, float shrink)
    {
        Assert.Equal(grow, DivuvoPauseMotion.ShowScale(t), 5);
        Assert.Equal(shrink, DivuvoPauseMotion.HideScale(t), 5);
        // The fade is a smoothstep, 0.5 at the midpoint; unlike the grow it never leaves 0 to 1,
        // so alpha cannot overshoot.
        Assert.Equal(t * t * (3f - 2f * t), DivuvoPauseMotion.Fade(t), 6);
    }

    [Fact]
    public void ShowGrowsInOverQuarterSecondHideShrinksOutAndSwitchesOffThenResets()
    {
        using var app = new HeadlessScreenApp();
        using var screen = new DivuvoPauseScreen(new GameObject("Host").Transform);
        DivuvoPauseMotion motion = screen.Motion;
        GameObject layer = screen.StateLayer!;
        Assert.False(layer.ActiveSelf);

        // Show must set the starting pose at once, before any Step: a layer switched on at full
        // alpha and size would flash for a frame. Touches are blocked from the start, while the
        // card is still transparent.
        screen.Show(true, "Harbour tug");
        CanvasGroup group = layer.GetComponent<CanvasGroup>()!;
        Assert.True(layer.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.9f, screen.StatePanel!.LocalScale.X, 5);
        Assert.True(group.BlocksRaycasts);
        // A stalled frame counts as 0.05 s only.
        motion.Step(0.5f);
        // Growing lasts 0.24 s, so the clamped step gives 0.05 / 0.24, about 0.208. Four more
        // steps bring the sum to 0.25 s, just past the end, and progress must stop at exactly 1.
        Assert.Equal(0.05f / 0.24f, motion.At, 5);
        for (int i = 0; i < 4; i++)
        {
            motion.Step(0.05f);
        }

        Assert.Equal(1f, motion.At);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, screen.StatePanel.LocalScale.X, 5);
        // Once settled, the motion must stop writing: half a second of further frames leaves the
        // write count as it was.
        int writes = motion.WriteCount;
        for (int i = 0; i < 30; i++)
        {
            motion.Step(1f / 60f);
        }

        Assert.Equal(writes, motion.WriteCount);

        // Hiding only starts here: the layer has to stay active so that the shrink can be seen.
        screen.Show(false, null);
        Assert.True(layer.ActiveSelf);
        motion.Step(0.09f / 2f);
        // Hiding lets touches through and shrinks toward 0.94.
        Assert.False(group.BlocksRaycasts);
        // Hiding lasts 0.18 s, so 0.045 s takes progress from 1 to 0.75 and the scale to 0.985.
        // The three steps that follow bring the sum to 0.195 s, enough to finish.
        Assert.Equal(0.94f + 0.06f * (1f - 0.045f / 0.18f), screen.StatePanel.LocalScale.X, 4);
        for (int i = 0; i < 3; i++)
        {
            motion.Step(0.05f);
        }

        Assert.False(layer.ActiveSelf);
        // After switching off, alpha, touch blocking and scale go back to their resting values, so
        // nothing is left half faded or shrunk.
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        Assert.Equal(Vector3.One, screen.StatePanel.LocalScale);
        Assert.False(motion.Wanted);
    }

    [Fact]
    public void DressingTwiceLeavesOneGlowAndOneAccentAndTheKeysWearTheirColours()
    {
        using var app = new HeadlessScreenApp();
        using var screen = new DivuvoPauseScreen(new GameObject("Host").Transform);
        DivuvoPauseSkin.Dress(screen);
        RectTransform panel = screen.StatePanel!;
        // Counting children by name catches a dressing that adds its glow or accent again instead
        // of keeping the one already there.
        int glows = 0, accents = 0;
        for (int i = 0; i < panel.ChildCount; i++)
        {
            string name = panel.GetChild(i).GameObject.Name;
            glows += name == DivuvoPauseSkin.GlowName ? 1 : 0;
            accents += name == DivuvoPauseSkin.AccentName ? 1 : 0;
        }

        Assert.Equal((1, 1), (glows, accents));
        // The glow has to be the first child, ahead of the card's texts and keys in sibling order.
        Assert.Equal(DivuvoPauseSkin.GlowName, panel.GetChild(0).GameObject.Name);
        Assert.False(panel.Find("Panel Border")!.GameObject.ActiveSelf);
        Assert.Equal(DivuvoPauseSkin.PanelColour, panel.GameObject.GetComponent<Image>()!.Color);
        Assert.True(DivuvoPauseSkin.PanelColour.A == 1f, "the card lets the ship behind it show through");
        Assert.Equal(DivuvoHudSkin.Yellow, ((Image)screen.StatePrimary!.TargetGraphic!).Color);
        Assert.Equal(DivuvoHudSkin.Glass, ((Image)screen.StateSecondary!.TargetGraphic!).Color);
        // The filled yellow key goes without its outline; the glass one keeps it.
        Assert.False(screen.StatePrimary.Transform.Find("Reference Outline")!.GameObject.ActiveSelf);
        Assert.True(screen.StateSecondary.Transform.Find("Reference Outline")!.GameObject.ActiveSelf);
        Assert.Equal(UiColor.Clear, screen.StateClose!.TargetGraphic!.Color);
        Assert.Equal(DivuvoHudSkin.Ink, screen.StatePrimary.GetComponentInChildren<TextLabel>(true)!.Color);
        Assert.True(screen.StateTitle!.UpperCase);
        // The order is read from the layer's own canvas where it has one, otherwise from the
        // screen's constant; either way it must be 118.
        Assert.Equal(118, screen.StateLayer!.GetComponent<Canvas>()?.SortingOrder ?? DivuvoPauseScreen.SortingOrder);
    }

    /// <summary>
    /// The parts grow by different factors. At text scale 1.4 the panel and key heights grow by 1.2
    /// (112 to 134.4), the title by 1.15 (64 to 73.6), and the body and key labels by the full 1.4
    /// (27 to 37.8). The error row repeats the sizes, since that variant changes only the body's
    /// box, wrapping and alignment.
    /// </summary>
    public static TheoryData<float, bool, float, float, float, float, float> Layouts => new()
    {
        // text scale, error, panel height share, title font, body font, key label font, key height
        { 1f, false, 0.56f, 64f, 27f, 40f, 112f },
        { 1.4f, false, 0.672f, 73.6f, 37.8f, 56f, 134.4f },
        { 1.4f, true, 0.672f, 73.6f, 37.8f, 56f, 134.4f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheLayoutFollowsTheTextScaleAndTheVariant(float scale, bool error, float share, float title, float body, float key, float keyHeight)
    {
        using var app = new HeadlessScreenApp();
        using var screen = new DivuvoPauseScreen(new GameObject("Host").Transform);
        DivuvoPauseSkin.Layout(screen, tablet: false, error, scale);
        RectTransform panel = screen.StatePanel!;
        Assert.Equal(share, panel.AnchorMax.Y - panel.AnchorMin.Y, 5);
        Assert.Equal(0.34f, panel.AnchorMax.X - panel.AnchorMin.X, 5);
        Assert.Equal(title, screen.StateTitle!.FontSizeMax, 3);
        // The smallest title size follows the largest at 0.6: 38.4 for 64, 44.16 for 73.6.
        Assert.Equal(0.6f * title, screen.StateTitle.FontSizeMin, 3);
        Assert.Equal(body, screen.StateBody!.FontSizeMax, 3);
        Assert.Equal(key, screen.StatePrimary!.GetComponentInChildren<TextLabel>(true)!.FontSizeMax, 3);
        Assert.Equal(keyHeight, ((RectTransform)screen.StatePrimary.Transform).SizeDelta.Y, 3);
        // The second key is 0.86 of the first one's height, so 96.32 beside 112.
        Assert.Equal(0.86f * keyHeight, ((RectTransform)screen.StateSecondary!.Transform).SizeDelta.Y, 3);
        // An error needs room for several lines, so its body box is 110 high, wraps and starts at
        // the top; otherwise it is a single line in 44.
        Assert.Equal(error ? 110f : 44f, screen.StateBody.RectTransform.SizeDelta.Y);
        Assert.Equal(error, screen.StateBody.EnableWordWrapping);
        Assert.Equal(error ? TextAlignment.TopLeft : TextAlignment.Left, screen.StateBody.Alignment);
        // The close key keeps its 88 × 88 box at both text scales.
        Assert.Equal(new Vector2(88f, 88f), ((RectTransform)screen.StateClose!.Transform).SizeDelta);
    }

    public static TheoryData<DivuvoStateLayerMode, string, string, string, string, bool, bool, float> Modes => new()
    {
        // mode, title key, body key (empty: the ship's name), primary, secondary (empty: no keys), close, the licences and
        // quit links, dim
        { DivuvoStateLayerMode.Paused, "pause", "", "continue", "observe", true, true, 0.45f },
        { DivuvoStateLayerMode.PausedRestart, "pause", "", "resume", "restart", true, true, 0.45f },
        { DivuvoStateLayerMode.Loading, "loading_ship", "loading_stage", "", "", false, false, 0f },
        { DivuvoStateLayerMode.Error, "error_title", "error_body", "retry", "choose_ship", false, false, 0f },
        { DivuvoStateLayerMode.Away, "window_away", "window_away_body", "", "", false, false, 0.45f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void EachModeWritesItsTextsAndShowsItsKeys(DivuvoStateLayerMode mode, string title, string body, string primary, string secondary,
        bool close, bool licences, float dim)
    {
        using var app = new HeadlessScreenApp();
        using var screen = new DivuvoPauseScreen(new GameObject("Host").Transform);
        // Another mode first: the texts follow a change of mode.
        screen.Show(mode == DivuvoStateLayerMode.Error ? DivuvoStateLayerMode.Paused : DivuvoStateLayerMode.Error, "Harbour tug", tablet: false);
        screen.Show(mode, "Harbour tug", tablet: false);
        Assert.Equal(mode, screen.Mode);
        Assert.Equal(Divuvo.Localisation.ReferenceUiText.T(title), screen.StateTitle!.Text);
        Assert.Equal(body.Length == 0 ? "Harbour tug" : Divuvo.Localisation.ReferenceUiText.T(body), screen.StateBody!.Text);
        // The keys come as a pair: a row without a secondary text has no primary either, so one
        // test decides both.
        Assert.Equal(secondary.Length > 0, screen.StatePrimary!.GameObject.ActiveSelf);
        Assert.Equal(secondary.Length > 0, screen.StateSecondary!.GameObject.ActiveSelf);
        if (secondary.Length > 0)
        {
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T(primary), screen.StatePrimary.GetComponentInChildren<TextLabel>(true)!.Text);
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T(secondary), screen.StateSecondary.GetComponentInChildren<TextLabel>(true)!.Text);
        }

        Assert.Equal((close, licences, licences), (screen.StateClose!.GameObject.ActiveSelf, screen.Licenses.GameObject.ActiveSelf, screen.Quit.GameObject.ActiveSelf));
        Assert.Equal(dim, screen.DimAlpha, 5);
        // Whatever its height (a card without keys is a short one), the title and the line stand inside the card.
        UiContext.For(screen.StatePanel!.GameObject.Scene).UpdateCanvases();
        (Vector2 Min, Vector2 Max) card = Box(screen.StatePanel!);
        foreach (RectTransform text in new[] { screen.StateTitle.RectTransform, screen.StateBody.RectTransform })
        {
            (Vector2 Min, Vector2 Max) box = Box(text);
            // Only top and bottom are compared, with half a unit allowed for rounding.
            Assert.True(box.Min.Y >= card.Min.Y - 0.5f && box.Max.Y <= card.Max.Y + 0.5f, text.GameObject.Name + " leaves the " + mode + " card");
        }
    }

    [Theory]
    [InlineData(false, 0.34f)]
    [InlineData(true, 0.28f)]
    public void TheLoadingCardIsABandAtTheTopNarrowerOnATablet(bool tablet, float width)
    {
        using var app = new HeadlessScreenApp();
        using var screen = new DivuvoPauseScreen(new GameObject("Host").Transform);
        screen.Show(DivuvoStateLayerMode.Loading, null, tablet);
        RectTransform panel = screen.StatePanel!;
        // The band stays centred: its left edge is 0.33 for width 0.34 and 0.36 on a tablet. With
        // a height of 0.13 it runs from 0.84 to 0.97 of the parent.
        Assert.Equal(new Vector2(0.5f - (width / 2f), 0.84f), panel.AnchorMin);
        Assert.Equal(width, panel.AnchorMax.X - panel.AnchorMin.X, 5);
        Assert.Equal(0.13f, panel.AnchorMax.Y - panel.AnchorMin.Y, 5);
        Assert.Equal((32f, 24f), (screen.StateTitle!.FontSizeMax, screen.StateBody!.FontSizeMax));

        // Paused again, the card is the centred one.
        screen.Show(DivuvoStateLayerMode.Paused, "Harbour tug", tablet);
        // Going back to Paused must lay the card out again; anchors left from the band would put
        // the middle at 0.905.
        Assert.Equal(0.5f, (panel.AnchorMin.Y + panel.AnchorMax.Y) / 2f, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLicencesAndQuitLinksKeepClearOfTheShipsNameTheKeysAndEachOther(bool tablet)
    {
        using var app = new HeadlessScreenApp();
        using var screen = new DivuvoPauseScreen(new GameObject("Host").Transform);
        // A long ship's name makes the body text a demanding neighbour for the links.
        screen.Show(DivuvoStateLayerMode.Paused, "Grand Banks schooner Marigold", tablet);
        UiContext.For(screen.StatePanel!.GameObject.Scene).UpdateCanvases();
        (Vector2 Min, Vector2 Max) card = Box(screen.StatePanel!), link = Box((RectTransform)screen.Licenses.Transform);
        (Vector2 Min, Vector2 Max) name = Box(screen.StateBody!.RectTransform), primary = Box((RectTransform)screen.StatePrimary!.Transform);
        Assert.False(Overlap(link, name), "the link covers the ship's name");
        Assert.False(Overlap(link, primary), "the link covers the continue key");
        // Containment has no tolerance, unlike Overlap: both links must lie wholly inside the
        // card.
        Assert.True(link.Min.X >= card.Min.X && link.Max.X <= card.Max.X && link.Min.Y >= card.Min.Y && link.Max.Y <= card.Max.Y, "the link leaves the card");
        (Vector2 Min, Vector2 Max) quit = Box((RectTransform)screen.Quit.Transform);
        Assert.False(Overlap(quit, name) || Overlap(quit, primary) || Overlap(quit, link), "the quit link covers the name, the continue key or the licences link");
        Assert.True(quit.Min.X >= card.Min.X && quit.Max.X <= card.Max.X && quit.Min.Y >= card.Min.Y && quit.Max.Y <= card.Max.Y, "the quit link leaves the card");
    }

    /// <summary>
    /// Gives the axis-aligned bounds in world space, dropping depth. Taking minima and maxima makes
    /// the order of the corners irrelevant. Call it only after UpdateCanvases.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    /// <summary>
    /// Boxes that touch, or cross by no more than half a unit, do not count as overlapping. With a
    /// ending at 100, b starting at 99.6 is clear, while b starting at 99 overlaps if the other
    /// axis does too.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    [Fact]
    public void TheCloseCrossIsSizedFromTheMainRectangle()
    {
        // The tools drawer's box, worked out factor by factor: the same products to float rounding.
        Vector2 box = DivuvoPauseSkin.CrossBox(null);
        // With null passed for the main rectangle, the expected box is worked out from 2300 ×
        // 1037: about 59.25 wide and 63.05 high.
        Assert.Equal(0.02576f * 2300f, box.X, 3);
        Assert.Equal(0.0608f * 1037f, box.Y, 3);
    }
}
