using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Tools;
using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The world panel by mouse: eight picture cards under ruled headings (sea, time of day, start manually),
/// the regular sea chosen in a fresh game, the chosen card tinted and its name yellow, the automatic-events plate with its switch; a flying plane shows the
/// reduced look (no sea row, no tsunami, the wind and the thunderstorm) whose wind card sends the plane a gust, and the
/// sea look comes back after it.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldPanelCardsWindowTests
{
    [HostWindowFact]
    public void TheWorldPanelIsACardPanelAndAFlyingPlaneShowsItsReducedLook()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        DivuvoReferenceWorldView cards = environment.Cards!;
        pointer.Click(hud.WorldButton!);
        harness.RunUntil(() => environment.Slide!.ShownAt >= 1f, "the world panel slid in");

        for (int card = 0; card < DivuvoReferenceWorldView.CardCount; card++)
        {
            Assert.True(cards.CardPicture(card) is { Sprite: not null }, $"card {card} has no picture");
            Assert.NotNull(cards.CardTint(card));
        }

        string[] headings = ["SEA", "TIME OF DAY", "START MANUALLY"];
        var texts = new List<string>();
        var labels = new List<Engine.UI.Text.TextLabel>();
        environment.GameObject.GetComponentsInChildren(true, labels);
        foreach (Engine.UI.Text.TextLabel label in labels)
        {
            if (label.Transform.Find("Skin Rule") is not null)
            {
                texts.Add(label.Text);
            }
        }

        Assert.Equal(headings, texts);
        Assert.NotNull(environment.Transform.Find("Skin Accent"));
        Assert.NotNull(environment.CalmSeaButton!.Transform.Parent!.Find("Skin Plate"));

        // A fresh game rides the living ocean, the regular sea: its card is the chosen one.
        harness.RunUntil(() => !host._worldExperienceInitializing, "the living ocean started");
        harness.RunUntil(() => cards.CardLook(DivuvoReferenceWorldView.RegularSeaCard) == 2, "the regular sea's card chosen");
        Assert.Equal((2, DivuvoHudSkin.GlassChosen), (cards.CardLook(DivuvoReferenceWorldView.RegularSeaCard), cards.CardTint(DivuvoReferenceWorldView.RegularSeaCard)!.Color));
        Assert.Equal(0f, cards.CardTint(DivuvoReferenceWorldView.CalmSeaCard)!.Color.A);

        // Calm by mouse: its segment takes the chosen tint and a yellow name; the other sea card stays clear.
        pointer.Click(environment.CalmSeaButton!);
        harness.RunUntilWithinGameSeconds(5, () => cards.CardLook(DivuvoReferenceWorldView.CalmSeaCard) == 2, "calm the chosen card");
        Assert.Equal(DivuvoHudSkin.GlassChosen, cards.CardTint(DivuvoReferenceWorldView.CalmSeaCard)!.Color);
        Assert.Equal(0f, cards.CardTint(DivuvoReferenceWorldView.RegularSeaCard)!.Color.A);
        Assert.False(environment.CalmSeaButton!.Interactable, "the chosen card still takes presses");

        // The switch: knob to the right and a yellow track when on, to the left and dim glass when off.
        bool wasOn = environment.CurrentState.AutomaticEventsEnabled;
        pointer.Click(environment.AutomaticEventsButton!);
        harness.RunUntilWithinGameSeconds(2, () => environment.CurrentState.AutomaticEventsEnabled != wasOn, "the automatic-events switch changed");
        bool on = !wasOn;
        Assert.Equal(on ? DivuvoReferenceWorldView.ToggleTravel : -DivuvoReferenceWorldView.ToggleTravel, environment.AutomaticEventsKnob!.AnchoredPosition.X);
        Assert.Equal(on ? DivuvoHudSkin.Yellow : DivuvoHudSkin.GlassToggleOff, environment.AutomaticEventsTrack!.Color);

        // The plane look, and back.
        var panel = (RectTransform)environment.Transform;
        var dayRow = (RectTransform)environment.DayButton!.Transform.Parent!;
        float dayRowAt = dayRow.AnchoredPosition.Y;
        pointer.PressKey(Raylib_cs.KeyboardKey.Escape);
        harness.RunUntil(() => environment.Slide!.ShownAt <= 0f, "the world panel slid away");
        pointer.RunUntilStill(host.PlaneMode.EntryKey!.Button!, "the plane's key");
        DivuvoPlaneMode plane = host.PlaneMode;
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the plane loaded");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        pointer.Click(hud.WorldButton!);
        harness.RunUntil(() => environment.Slide!.ShownAt >= 1f && cards.PlaneLook, "the world panel in the plane look");
        Assert.True(cards.PlaneLook, "a flying plane left the sea look");
        Assert.Equal(("plane_wind", "plane_storm"), (cards.CardKey(DivuvoReferenceWorldView.BigWaveCard), cards.CardKey(DivuvoReferenceWorldView.StormCard)));
        Assert.False(environment.EventButtons[2].GameObject.ActiveSelf, "the tsunami card shows in the plane look");
        Assert.False(environment.CalmSeaButton!.Transform.Parent!.GameObject.ActiveSelf, "the sea row shows in the plane look");
        Assert.True(dayRow.AnchoredPosition.Y > dayRowAt, "the time of day did not move up into the sea's place");
        Assert.Equal((Vector2.Zero, 1f), (panel.SizeDelta, panel.AnchorMax.Y - panel.AnchorMin.Y));
        Assert.StartsWith(Divuvo.Localisation.ReferenceUiText.T("plane_wind").ToUpperInvariant(), cards.CardText(DivuvoReferenceWorldView.BigWaveCard));

        // The wind card by mouse: the panel gets out of the way and the plane meets a gust.
        int gusts = host.PlanePad.Gusts;
        harness.RunUntilWithinGameSeconds(5, () => environment.EventButtons[1].Interactable, "the wind card taking presses");
        pointer.Click(environment.EventButtons[1]);
        harness.RunUntilWithinGameSeconds(1, () => host.PlanePad.Gusts > gusts, "a gust from the wind card");
        Assert.True(host.PlanePad.GustLeft > 0f);
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);

        cards.ApplyPlaneLook(false);
        Assert.Equal(("big_wave", "storm", dayRowAt), (cards.CardKey(DivuvoReferenceWorldView.BigWaveCard), cards.CardKey(DivuvoReferenceWorldView.StormCard), dayRow.AnchoredPosition.Y));
        Assert.True(environment.EventButtons[2].GameObject.ActiveSelf && environment.CalmSeaButton!.Transform.Parent!.GameObject.ActiveSelf);
    }

    /// <summary>The unseen drawing of the closed world panel ahead of its first use wears the plane look (so the first
    /// flight opens it ready) and gives the sea look back when it ends; the panel stays closed.</summary>
    [HostWindowFact]
    public void TheUnseenDrawingOfTheWorldPanelWearsThePlaneLookAndGivesTheSeaLookBack()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        DivuvoReferenceWorldView cards = environment.Cards!;
        harness.RunUntil(() => !environment.GameObject.ActiveSelf, "the world panel closed");
        string wave = cards.CardKey(DivuvoReferenceWorldView.BigWaveCard);

        DivuvoToolsDrawerView drawer = hud.ToolsDrawer!;
        int drawn = drawer.PreDrawCount;
        Assert.True(host.Features.HudPanelWarmup.WarmWorldPanel("covered"), "the closed panel drawn unseen");
        Assert.Equal(drawn + 1, drawer.PreDrawCount);
        Assert.False(drawer.GameObject.ActiveSelf, "the tools drawer stays closed after its unseen drawing");
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);
        harness.RunUntil(() => cards.PlaneLook, "the plane look drawn while unseen");
        Assert.Equal("plane_wind", cards.CardKey(DivuvoReferenceWorldView.BigWaveCard));
        // Drawn unseen, the panel neither opens by itself nor slides in over the keys.
        Assert.False(environment.Slide!.IsOpen, "the unseen panel opened itself");
        Assert.Equal(0f, environment.Slide.ShownAt);

        host.Features.HudPanelWarmup.EndWorldPanelWarm();
        Assert.False(cards.PlaneLook, "the sea look back");
        Assert.Equal(wave, cards.CardKey(DivuvoReferenceWorldView.BigWaveCard));
        Assert.False(environment.GameObject.ActiveSelf, "the panel stays closed");
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);

        // A flight's unseen drawing leaves the tools drawer alone.
        drawn = drawer.PreDrawCount;
        Assert.True(host.Features.HudPanelWarmup.WarmWorldPanel("flight"));
        host.Features.HudPanelWarmup.EndWorldPanelWarm();
        Assert.Equal(drawn, drawer.PreDrawCount);
    }

    /// <summary>The world panel's close cross stands where the tools drawer's does: its centre the drawer's distance
    /// in from the screen's top-right corner once the panel is fully in, at the drawer's cross size, for a wide and a
    /// squarer window; a press on it closes the panel.</summary>
    [HostWindowFact]
    public void TheCloseCrossStandsInTheToolsDrawersPlace()
    {
        using var window = new HudWindow();
        (HostHarness harness, _, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        DivuvoReferenceWorldView cards = environment.Cards!;
        var screen = (RectTransform)hud.Transform;
        foreach ((int width, int height) in new[] { (1280, 720), (1024, 768) })
        {
            Raylib_cs.Raylib.SetWindowSize(width, height);
            ((Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source).SetScreenSize(width, height);
            harness.RunUntil(() => MathF.Abs(screen.Rect.Width / screen.Rect.Height - (float)width / height) < 0.01f, $"the HUD at {width}x{height}");
            pointer.Click(hud.WorldButton!);
            harness.RunUntil(() => environment.Slide!.ShownAt >= 1f, "the world panel slid in");
            harness.RunUntil(() => MathF.Abs(environment.Slide!.Offset) < 1e-3f, "the panel at rest");
            RectTransform cross = cards.Cross!;
            UiRect s = screen.Rect;
            Vector2 centre = cross.MapPointTo(cross.Rect.Center, screen);
            Vector2 from = DivuvoToolsDrawerView.CrossFromCorner(s.Width, s.Height);
            Assert.Equal(s.XMax - from.X, centre.X, 1f);
            Assert.Equal(s.YMax - from.Y, centre.Y, 1f);
            Assert.Equal(DivuvoToolsDrawerView.CrossBox(s.Width, s.Height), ((RectTransform)cross.Find("Icon")!).SizeDelta);
            pointer.Click(cross.GameObject.GetComponent<Divuvo.Engine.UI.Widgets.Button>()!);
            harness.RunUntil(() => !environment.GameObject.ActiveSelf, "the cross closed the panel");
        }
    }
}
