using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.View;
using Divuvo.Shipyard.View.Wheels;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>How one drawing pass of the wheel editor lays its picture: the item pictures lie over the wheel's sectors
/// and under the top layers, the drawer's words over its own panel; a pass makes at most one new part picture and
/// the next passes make the rest; the settings drawer fades the wheel and bar under it; and while the coach's rings
/// move, the editor rests between full redraws and draws only its pulse layer again.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardWheelPassWindowTests
{
    private static DivuvoShipyardView OpenOnWheels(HostHarness harness)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoShipyardView view = harness.OpenYardByMouse();
        Assert.True(view.Wheels.WheelsMode);
        return view;
    }

    private static int Index(Component c) => c.Transform.GetSiblingIndex();

    private static IEnumerable<T> Shown<T>(DivuvoShipyardView view) where T : Component
    {
        Transform frame = view.Wheels.WFrameRoot!;
        for (int i = 0; i < frame.ChildCount; i++)
        {
            Transform child = frame.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<T>() is { } c)
            {
                yield return c;
            }
        }
    }

    [HostWindowFact]
    public void PartPicturesComeOnePerPassAndLieBetweenTheWheelAndTheTopLayers()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWheelPicture picture = view.Wheels.Picture;
        view.Wheels.WGoStep(2);
        harness.RunUntil(() => view.Wheels.WheelStep == 2 && !picture.WIconsWaiting, "the houses' pictures made");

        // A section not seen yet: its first pass makes one picture and leaves the others for the passes after.
        int made = picture.WIconsMade;
        view.Wheels.PickWheelSection(6);
        // The wait looks after each frame, and a frame draws at most one pass.
        harness.RunUntil(() => picture.WIconsMade > made, "the first cargo picture made");
        Assert.Equal(made + 1, picture.WIconsMade);
        Assert.True(picture.WIconsWaiting, "the other pictures wait for the next pass");
        harness.RunUntil(() => !picture.WIconsWaiting, "the cargo pictures made pass by pass");
        Assert.True(picture.WIconsMade >= made + 2, $"{picture.WIconsMade - made} cargo pictures made");

        // The cards stack over the sectors (the main layer) and under the top layer with its marks.
        int shapes = Index(view.Wheels.ShapesLayer!), top = Index(view.Wheels.ShapesTopLayer!);
        Assert.True(Index(view.Wheels.ShapesPulseLayer!) == shapes + 1 && Index(view.Wheels.ShapesTopPulseLayer!) == top + 1, "each pulse layer right over its own");
        RawImage[] cards = [.. Shown<RawImage>(view).Where(p => p.GameObject.Name == "Picture")];
        Assert.NotEmpty(cards);
        Assert.All(cards, c => Assert.InRange(Index(c), shapes + 1, top - 1));

        // The drawer's words lie over its panel, which the top layer draws.
        view.Wheels.Settings.Drawer.SetOpen(true);
        harness.RunUntil(() => view.Wheels.Settings.Drawer.P >= 0.999f, "the drawer open");
        string title = ShipyardWheelWords.Cap(ShipyardWheelWords.W("shipyard_v2_settings"));
        harness.RunUntil(() => Shown<TextLabel>(view).Any(t => t.Text == title), "the drawer's title drawn");
        top = Index(view.Wheels.ShapesTopLayer!);
        Assert.True(Index(Shown<TextLabel>(view).First(t => t.Text == title)) > top, "the drawer's title over the drawer");
    }

    [HostWindowFact]
    public void TheOpenDrawerFadesTheWheelTheBarAndTheGearKeyUnderIt()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        view.Wheels.WGoStep(2);
        string houses = ShipyardWheelWords.W("shipyard_v2_section_houses");
        float BarWordAlpha() => Shown<TextLabel>(view).FirstOrDefault(t => t.Text == houses)?.Color.A ?? -1;
        string leftTitle = ShipyardWheelWords.W("shipyard_v2_where_put");
        // The gear key's glass: shapes of the main layer inside its touch area that can be seen.
        bool GearDrawn()
        {
            var hits = view.Wheels.WHits.Where(h => h.Role == "settings").ToList();
            return hits.Count > 0 && view.Wheels.ShapesLayer!.Shapes.Vertices.Any(v => v.Colour.A > 0
                && hits.Any(h => v.Position.X >= h.X0 && v.Position.X <= h.X1 && v.Position.Y >= h.Y0 && v.Position.Y <= h.Y1));
        }

        harness.RunUntil(() => BarWordAlpha() > 0.99f && view.Wheels.Picture.WheelTextsShown.Contains(leftTitle) && GearDrawn(),
            "the section bar, the left wheel and the gear key drawn whole");

        view.Wheels.Settings.Drawer.SetOpen(true);
        harness.RunUntil(() => view.Wheels.Settings.Drawer.P >= 0.999f && BarWordAlpha() == 0, () => "the bar faded under the drawer (at " + BarWordAlpha() + ")");
        Assert.Equal(1, view.Wheels.Picture.WAlphaNow);
        // The gear would show through the drawer's sheet beside its title; it is gone, its touch area kept.
        Assert.False(GearDrawn(), "the gear key drawn under the open drawer");
        Assert.NotNull(view.Wheels.Settings.HitMiddle("settings"));
        // The left wheel is not drawn at all while it cannot be seen; the right wheel, clear of the drawer, is.
        Assert.True(view.Wheels.Picture.WheelEntryLabels.Any(l => l.GameObject.ActiveSelf && l.Color.A > 0.99f), "the right wheel's names drawn");
        Assert.DoesNotContain(leftTitle, view.Wheels.Picture.WheelTextsShown);

        view.Wheels.Settings.Drawer.SetOpen(false);
        harness.RunUntil(() => view.Wheels.Settings.Drawer.P <= 0 && BarWordAlpha() > 0.99f && GearDrawn(), "the bar and the gear whole again with the drawer shut");
    }

    [HostWindowFact]
    public void TheWaterlineIsDashedAndTheNextStepsTabBreathesUntilTheDrawerCoversItOrTheStepHasNoNext()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWheelPicture picture = view.Wheels.Picture;
        // A hull with no end open says "next": the details tab is ringed between full redraws.
        harness.RunUntil(() => view.Wheels.WheelStep == 1 && view.Wheels.WheelsRestFrames >= 2 && picture.LeadDrawn == 1,
            () => $"step {view.Wheels.WheelStep}, rests {view.Wheels.WheelsRestFrames}, lead {picture.LeadDrawn}");

        // The estimate's waterline is dashed past both ends of the hull, its word at the stern's end.
        string word = ShipyardWheelWords.W("shipyard_v2_waterline");
        harness.RunUntil(() => picture.WaterlineDrawn is not null && picture.WheelTextsShown.Contains(word), "the waterline dashed and named");
        (float from, float to, _) = picture.WaterlineDrawn!.Value;
        float stern = view.Wheels.WSternX(), len = view.Work.DrawnHull!.Len;
        Assert.True(from < view.Wheels.EToL(stern, 0).X && to > view.Wheels.EToL(stern + len, 0).X, $"the dashes {from:F0}..{to:F0} stop short of the hull");

        // The drawer fully open hides the ring with what lies under it.
        view.Wheels.Settings.Drawer.SetOpen(true);
        harness.RunUntil(() => view.Wheels.Settings.Drawer.P >= 0.999f && view.Wheels.WheelsRestFrames >= 2 && picture.LeadDrawn == -1,
            () => $"drawer at {view.Wheels.Settings.Drawer.P}, lead {picture.LeadDrawn}");
        view.Wheels.Settings.Drawer.SetOpen(false);

        // Painting is the last step: no tab to lead to.
        view.Wheels.WGoStep(3);
        harness.RunUntil(() => view.Wheels.WheelStep == 3 && view.Wheels.Settings.Drawer.P <= 0 && view.Wheels.WheelsRestFrames >= 2,
            () => $"step {view.Wheels.WheelStep}, rests {view.Wheels.WheelsRestFrames}");
        Assert.Equal(-1, picture.LeadDrawn);
    }

    [HostWindowFact]
    public void WhileTheCoachMovesOnlyItsPulseLayerIsDrawnAgain()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        harness.RunUntil(() => view.Wheels.Help.CoachShown == 1, "the hull coach shown");
        Divuvo.Shipyard.Draw.ShipyardShapes pulse = view.Wheels.ShapesTopPulseLayer!.Shapes;
        int commits = pulse.QaCommits;
        harness.RunUntil(() => view.Wheels.WheelsRestFrames >= 10 && pulse.QaCommits >= commits + 5,
            () => $"rests {view.Wheels.WheelsRestFrames} frames, the rings drawn {pulse.QaCommits - commits} times");
        Assert.NotEmpty(pulse.Vertices);
        Assert.Equal(1, view.Wheels.Help.CoachShown);

        // At rest the whole editor is drawn again on every 30th frame: 29 frames of pulses between two whole passes.
        int was = view.Wheels.WheelsRestFrames, passes = 0, most = 0;
        harness.RunUntil(HostHarness.Sampling(() => passes >= 3, () =>
        {
            int rests = view.Wheels.WheelsRestFrames;
            passes += rests == 0 && was > 0 ? 1 : 0;
            most = Math.Max(most, rests);
            was = rests;
        }), () => $"three whole passes at rest: {passes}, the longest rest {most} frames");
        Assert.Equal(ShipyardWheelEditor.WWholeEvery - 1, most);
    }
    [HostWindowFact]
    public void TheHelpPagesBodiesWrapInTheRegularFontAndTheDrawersHeadingsAreSpacedApart()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        string title = ShipyardWheelWords.W("shipyard_v2_help_title"), body = ShipyardWheelWords.W("shipyard_v2_help_hull");
        TextLabel? Label(string text) => Shown<TextLabel>(view).FirstOrDefault(t => t.Text == text);

        view.Wheels.Help.WHelpOpen();
        harness.RunUntil(() => view.Wheels.Help.HelpShown >= 1 && Label(body) is not null && Label(title) is not null, "the help page open with its rows");
        TextLabel hull = Label(body)!;
        var bold = Label(title)!.Font;
        Assert.NotSame(bold, hull.Font);
        Assert.True(hull.EnableWordWrapping && hull.MaxVisibleLines == 2, "the body wraps over two lines");

        // Shut again, the labels the page used go back to the editor's words, all of them bold again.
        view.Wheels.Help.WHelpShut();
        harness.RunUntil(() => view.Wheels.Help.HelpShown <= 0 && Label(body) is null, "the help page shut");
        view.Wheels.WGoStep(2);
        harness.RunUntil(() => view.Wheels.WheelStep == 2 && Label(ShipyardWheelWords.W("shipyard_v2_section_houses")) is not null, "the details step drawn");
        Assert.All(Shown<TextLabel>(view), t => Assert.Same(bold, t.Font));

        // The drawer's group headings: spaced apart, in the muted grey.
        string game = Divuvo.Shipyard.View.DivuvoShipyardView.T("settings_game").ToUpper(System.Globalization.CultureInfo.CurrentCulture);
        view.Wheels.Settings.Drawer.SetOpen(true);
        harness.RunUntil(() => view.Wheels.Settings.Drawer.P >= 0.999f && Label(game) is not null, "the drawer open with its headings");
        TextLabel heading = Label(game)!;
        Assert.Equal(14, heading.CharacterSpacing);
        Assert.Equal(163 / 255f, heading.Color.R, 2);
        view.Wheels.Settings.Drawer.SetOpen(false);
        harness.RunUntil(() => view.Wheels.Settings.Drawer.P <= 0 && Label(game) is null, "the drawer shut");
        Assert.All(Shown<TextLabel>(view), t => Assert.Equal(0, t.CharacterSpacing));
    }
    [HostWindowFact]
    public void TheSettingsKeyLightsWhileItIsHeld()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        var lit = new Divuvo.Shipyard.Draw.Rgba32(57, 60, 67, 184);
        bool Lit() => view.Wheels.ShapesLayer!.Shapes.Vertices.Any(v => v.Colour == lit);
        harness.RunUntil(() => view.Wheels.Settings.HitMiddle("settings") is not null, "the settings key drawn");
        Assert.False(Lit());

        var mouse = new ShipyardYardPointer(harness.App, view);
        mouse.Press(view.Wheels.FrameToScreen(view.Wheels.Settings.HitMiddle("settings")!.Value));
        harness.RunUntil(() => view.Wheels.WHeld("settings") && Lit(), "the held key drawn lit");
        mouse.Release();
        harness.RunUntil(() => view.Wheels.Settings.Drawer.Open && !Lit(), "the drawer opened and the key plain again");
    }
    [HostWindowFact]
    public void ATapOnTheHullsStripeSaysTheStripeKeepsItsColourAndPaintsTheSide()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        var work = view.Work;
        float band = Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.BandOf(work.DrawnHull);
        Assert.True(band > 0, "the new player's liner has a stripe under its deck");
        view.Wheels.WGoStep(3);
        harness.RunUntil(() => view.Wheels.WheelStep == 3 && view.Wheels.Settings.HitMiddle("launch") is not null, "the paint step drawn");
        var layout = work.Layout()!;
        float x = layout.Hull!.X + layout.Hull.W / 2, deck = layout.DeckAt(x);
        string stripe = Divuvo.Localisation.ReferenceUiText.T("shipyard_v2_paint_band");
        var mouse = new HudPointer(harness.App);

        // (engine cell depth under the deck edge, the stripe's words shown)
        foreach ((float depth, bool said) in (ReadOnlySpan<(float, bool)>)[(band / 2, true), (band + 3, false)])
        {
            // The bottom first, so the side's choice below is this tap's.
            mouse.Click(view.Wheels.FrameToScreen(view.Wheels.EToL(x, 83)));
            harness.RunUntil(() => view.Wheels.WPaintOpt == 1, "the hull's bottom chosen for painting");
            view.Wheels.WToastSay("");
            mouse.Click(view.Wheels.FrameToScreen(view.Wheels.EToL(x, deck + depth)));
            harness.RunUntil(() => view.Wheels.WheelPaintTarget == -1 && view.Wheels.WPaintOpt == 0, "the hull's side chosen for painting");
            Assert.Equal(said, view.Wheels.WheelToast == stripe);
        }
    }
}
