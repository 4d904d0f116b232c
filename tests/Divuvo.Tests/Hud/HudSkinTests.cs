/*
 * Runs the skinned HUD in three settings: colour rules and a bare template HUD without a host, a
 * headless HostHarness for logic, and a real HudWindow where clicks are made and captured pixels
 * are counted. Headless host tests go through Start, which waits for the HUD and the installed
 * skin, and Select, which puts a tool in hand and closes the context panel so that the assist
 * strip can show. State set by a press or a static call is mostly read after a further frame,
 * because the HUD takes it up while frames run. The installed skin and the text scale are static,
 * so a test that changes the scale must put it back.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Skin;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Tests.Hud;

/// <summary>The skin on the live game's HUD: its colour rules, the glazing that keeps keys glass when the game paints
/// them opaque, the god-mode keys it leaves alone, and the tool assist strip it builds and drives (radius track, mode
/// glyphs, count badge) as the player steps the radius, turns the toggle and places charges.</summary>
[Collection("ShipDataStatics")]
public sealed class HudSkinTests
{
    /// <summary>
    /// Each row holds a name for the failure message, the template's colour and the expected skin
    /// colour. Navy at alpha 0.97 turns charcoal at 0.94, while the same navy at 0.4 is left as it
    /// is. The red and pale rows change their hue but keep their alpha. The last row shows that the
    /// skin's own red maps to itself, so recolouring it twice does no harm.
    /// </summary>
    public static TheoryData<string, UiColor, UiColor> Colours => new()
    {
        { "navy base", new UiColor(0.02f, 0.06f, 0.1f, 0.97f), new UiColor(0.169f, 0.176f, 0.2f, 0.94f) },
        { "faint navy is kept", new UiColor(0.02f, 0.06f, 0.1f, 0.4f), new UiColor(0.02f, 0.06f, 0.1f, 0.4f) },
        { "dark red keeps its alpha", new UiColor(0.35f, 0.01f, 0.01f, 0.5f), new UiColor(0.86f, 0.16f, 0.15f, 0.5f) },
        { "pale blue-white", new UiColor(0.85f, 0.91f, 0.97f, 0.6f), DivuvoHudSkin.Edge.WithAlpha(0.6f) },
        { "the red detonate key", DivuvoHudSkin.Red, DivuvoHudSkin.Red },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void EachTemplateColourBecomesItsSkinColour(string name, UiColor template, UiColor skinned)
    {
        UiColor got = DivuvoHudSkin.Recolour(template);
        Assert.True(Close(skinned, got), name + ": " + got);
    }

    [Fact]
    public void InitialisingTheHudGivesKeysThePresentationsColoursButKeepsAKeysOwnColours()
    {
        using var app = new EngineApp(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        DivuvoHudView hud = Divuvo.Hud.Template.DivuvoHudTemplateBuilder.Build(null);
        Divuvo.Hud.Widgets.DivuvoHudButtonView plain = hud.Shell!.QuickUpper!;
        var pink = new UiColor(1f, 0.5f, 0.8f, 1f);
        // Pink is unlike the presentation's colour, so a key left untouched would show up. With
        // own set to false the key gives up its claim to its colours, and Initialize may overwrite
        // them.
        plain.SetColours(pink, pink, own: false);
        Divuvo.Hud.Layout.DivuvoHudPresentationData presentation = Divuvo.Hud.Runtime.DivuvoHudResources.LoadPresentation();
        hud.Initialize(presentation);
        // Both the remembered normal colour and the painted background must change; a key with
        // just one of them changed would switch colour at its next repaint.
        Assert.Equal((presentation.ButtonColor, presentation.ButtonColor), (plain.NormalColour, plain.Background!.Color));
        // The tool panel's detonate key and the strip's keep the red the template gave them.
        var keys = new List<Divuvo.Hud.Widgets.DivuvoHudButtonView>();
        hud.GameObject.GetComponentsInChildren(true, keys);
        // Keys are found by the colour they remember and then checked by the colour they paint, so
        // the two cannot drift apart unnoticed.
        List<Divuvo.Hud.Widgets.DivuvoHudButtonView> red = keys.FindAll(k => k.HasOwnColours && k.NormalColour == DivuvoHudSkin.Red);
        // The floor of two keeps the next check from passing on an empty list.
        Assert.True(red.Count >= 2, "red keys: " + red.Count);
        Assert.All(red, k => Assert.Equal(DivuvoHudSkin.Red, k.Background!.Color));
        EngineObject.DestroyImmediate(hud.GameObject);
    }

    [Fact]
    public void OneSkinDressesTheShellAndItsKeysStayGlassWhenTheGamePaintsThemOpaque()
    {
        using var harness = new HostHarness();
        DivuvoHudView hud = Start(harness);
        DivuvoReferenceHudView shell = hud.Shell!;
        DivuvoHudSkin skin = Assert.IsType<DivuvoHudSkin>(DivuvoHudSkin.Installed);
        Assert.Same(shell, skin.Shell);

        // A second install on the same HUD adds nothing.
        RectTransform fill = skin.RadiusFill!;
        DivuvoHudSkin.Install(hud, shell);
        var skins = new List<DivuvoHudSkin>();
        hud.GameObject.GetComponents(skins);
        Assert.Single(skins);
        Assert.Same(fill, skin.RadiusFill);
        Assert.Single(Named(shell.ToolRadiusRoot!, "Radius Fill"));

        // The template's navy keys are charcoal glass, its texts bold capitals.
        Image key = shell.QuickUpper!.Background!;
        // The hue is compared loosely and the alpha exactly, since the alpha is what makes the key
        // glass.
        Assert.True(DivuvoHudSkin.Near(key.Color, DivuvoHudSkin.Charcoal) && key.Color.A == DivuvoHudSkin.KeyAlpha, "quick slot: " + key.Color);
        Assert.True(shell.QuickUpper.Label!.UpperCase);
        Assert.Same(Divuvo.Hud.Runtime.DivuvoHudResources.LoadAssetCatalog().BoldFontAsset, shell.QuickUpper.Label.Font);

        // The game paints keys opaque again; the next frame glazes them back.
        Image outline = RectTransform.Create("Reference Outline", shell.QuickLower!.Transform).GameObject.AddComponent<Image>();
        harness.RunUntil(() => skin.KeyImages.Contains(outline), "the new key glazed");
        Assert.Contains(outline, skin.KeyImages);
        // Three paints stand in for the game's own: opaque charcoal must go back to the key alpha,
        // opaque light charcoal to the lit key's alpha, and the full edge colour to the softer key
        // edge. A single frame has to be enough for all three.
        key.Color = DivuvoHudSkin.Charcoal.WithAlpha(1f);
        shell.QuickLower.Background!.Color = DivuvoHudSkin.CharcoalLight.WithAlpha(1f);
        outline.Color = DivuvoHudSkin.Edge;
        harness.App.RunFrame();
        Assert.Equal(DivuvoHudSkin.KeyAlpha, key.Color.A);
        Assert.Equal(DivuvoHudSkin.KeyLitAlpha, shell.QuickLower.Background.Color.A);
        Assert.Equal(DivuvoHudSkin.KeyEdge, outline.Color);

        // Keys of god mode keep their own look.
        RectTransform godRow = RectTransform.Create("God Mode Row", shell.MainRoot);
        RectTransform godKey = RectTransform.Create("God Key", godRow);
        Image godImage = godKey.GameObject.AddComponent<Image>();
        // With a button whose target graphic is this image, the god key is built like an ordinary
        // key; what sets it apart is the row it stands in.
        godKey.GameObject.AddComponent<Button>().TargetGraphic = godImage;
        godImage.Color = DivuvoHudSkin.Charcoal.WithAlpha(1f);
        // Frames in which the glaze must leave the god key alone: the stimulus.
        harness.App.RunFrames(40);
        // Both signs are checked: the image was not collected, and its alpha is still the 1 it was
        // given.
        Assert.DoesNotContain(godImage, skin.KeyImages);
        Assert.Equal(1f, godImage.Color.A);
    }

    [Fact]
    public void TheAssistsDriveOnlyTheShellTheSkinDresses()
    {
        using var harness = new HostHarness();
        DivuvoHudView hud = Start(harness);
        DivuvoReferenceHudView shell = hud.Shell!;
        DivuvoHudSkin skin = DivuvoHudSkin.Installed!;
        // A bare shell that no skin was installed on. It hangs outside the HUD, so the test
        // destroys it itself at the end.
        DivuvoReferenceHudView stranger = RectTransform.Create("Other Shell").GameObject.AddComponent<DivuvoReferenceHudView>();
        // False tells the caller that the skin did not take the count, because the shell is not
        // the one it dresses.
        Assert.False(DivuvoHudSkin.AssistCount(stranger, 3, true));

        // The value is a share of the track and is held to at most 1, so 1.7 puts both the fill's
        // right edge and the knob at the track's end.
        DivuvoHudSkin.AssistRadius(shell, 1.7f);
        Assert.Equal((1f, 1f), (skin.RadiusFill!.AnchorMax.X, skin.RadiusKnob!.AnchorMin.X));
        DivuvoHudSkin.AssistRadius(stranger, 0.2f);
        // Had the stranger's call got through, the fill would now end at 0.2.
        Assert.Equal(1f, skin.RadiusFill.AnchorMax.X);

        // The first flag shows the glyphs and the second says that the alternate key is lit. The
        // turn glyph therefore goes dark on its lit key, while the move glyph stays nearly white.
        DivuvoHudSkin.AssistToggleGlyphs(shell, true, true);
        Assert.True(skin.MoveGlyphImage!.GameObject.ActiveSelf && skin.TurnGlyphImage!.GameObject.ActiveSelf);
        Assert.Equal((DivuvoHudSkin.Ink, new UiColor(1f, 1f, 1f, 0.92f)), (skin.TurnGlyphImage.Color, skin.MoveGlyphImage.Color));
        // A shown glyph pushes its label's left edge to a quarter of the key; without glyphs the
        // label starts at 0.04 and has the width to itself.
        Assert.Equal(0.25f, shell.ToolTogglePrimaryLabel!.RectTransform.AnchorMin.X);
        DivuvoHudSkin.AssistToggleGlyphs(shell, false, false);
        Assert.False(skin.MoveGlyphImage.GameObject.ActiveSelf || skin.TurnGlyphImage.GameObject.ActiveSelf);
        Assert.Equal(0.04f, shell.ToolToggleSecondaryLabel!.RectTransform.AnchorMin.X);

        Assert.True(DivuvoHudSkin.AssistCount(shell, 3, true));
        Assert.Equal(("3", true), (skin.CountText!.Text, skin.CountBadge!.GameObject.ActiveSelf));
        EngineObject.Destroy(stranger.GameObject);
    }

    [Fact]
    public void TheCountBadgeIsLetteredLikeTheDetonateKeyAtALargeTextScale()
    {
        // The text scale is static, so it is remembered here and restored in the finally block
        // even when a check fails; other tests would otherwise measure enlarged text.
        float before = ReferenceUiText.TextScale;
        using var harness = new HostHarness();
        try
        {
            Start(harness);
            // Set after the HUD is up, so a HUD already running has to take over the new scale.
            ReferenceUiText.SetTextScale(1.4f);
            // The HUD is read from the host at each check and not kept from Start, so the wait
            // follows whichever HUD the host holds. The threshold of 24 * 1.3 = 31.2 lies between
            // 24 and 24 * 1.4 = 33.6, so it tells grown text from the old size.
            harness.RunUntil(() => DivuvoHudSkin.AssistCount(harness.Host.TemplateHud!.Shell!, 2, true)
                && harness.Host.TemplateHud.Shell!.ToolDetonateLabel!.FontSizeMax > 24f * 1.3f, "the larger text taken");
            DivuvoReferenceHudView shell = harness.Host.TemplateHud!.Shell!;
            // Sets the badge once more now that the key's label has grown, so the sizes compared
            // below come from the same scale.
            Assert.True(DivuvoHudSkin.AssistCount(shell, 2, true));
            Engine.UI.Text.TextLabel key = shell.ToolDetonateLabel!, count = DivuvoHudSkin.Installed!.CountText!;
            Assert.True(key.FontSizeMax > 24f * 1.3f, "the key's label did not grow with the text scale: " + key.FontSizeMax);
            // Largest, smallest and current size are compared together, because two labels with
            // equal limits could still settle on different sizes.
            Assert.Equal((key.FontSizeMax, key.FontSizeMin, key.FontSize), (count.FontSizeMax, count.FontSizeMin, count.FontSize));
        }
        finally
        {
            ReferenceUiText.SetTextScale(before);
        }
    }

    [Fact]
    public void TheStripStepsTheToolsRadiusTurnsTheMoveToolAndCountsTheCharges()
    {
        using var harness = new HostHarness();
        DivuvoHudView hud = Start(harness);
        DivuvoHost host = harness.Host;
        DivuvoReferenceHudView shell = hud.Shell!;
        DivuvoHudSkin skin = DivuvoHudSkin.Installed!;
        DivuvoWorldToolInput input = host.WorldToolInput!;

        // The restorer: its radius steps up from the default and the track follows; at the top the key stops.
        Select(harness, DivuvoToolSelection.Restorer);
        Assert.True(shell.ToolAssistShown && shell.ToolRadiusRoot!.GameObject.ActiveSelf);
        DivuvoToolDefinition restorer = input.SelectedToolDefinition;
        // The radius is read from the input and not from the strip, so the checks below hold the
        // strip against the tool's actual value.
        float before = input.GetPlayerGestureRadius(restorer);
        shell.ToolRadiusIncreaseButton!.Press();
        harness.App.RunFrame();
        // One press moves a tenth of the tool's range, and the result stops at the maximum. A
        // range from 1 to 6, for example, gives steps of 0.5.
        float step = (restorer.RadiusMax - restorer.RadiusMin) / 10f;
        Assert.Equal(Math.Min(restorer.RadiusMax, before + step), input.GetPlayerGestureRadius(restorer), 4);
        // The track shows where the radius lies within its range, not the radius itself: in a
        // range from 1 to 6, a radius of 3.5 fills half of it.
        float share = (input.GetPlayerGestureRadius(restorer) - restorer.RadiusMin) / (restorer.RadiusMax - restorer.RadiusMin);
        Assert.Equal(share, skin.RadiusFill!.AnchorMax.X, 4);
        Assert.StartsWith(ReferenceUiText.T("radius") + " ", shell.ToolRadiusLabel!.Text, StringComparison.Ordinal);
        // Ten steps cross the whole range, so 25 presses reach the top from any starting radius
        // and go on pressing against the limit.
        for (int i = 0; i < 25; i++)
        {
            shell.ToolRadiusIncreaseButton.Press();
        }

        harness.App.RunFrame();
        // Compared without a tolerance: the radius must be the maximum itself, not a sum of steps
        // that comes close to it.
        Assert.Equal(restorer.RadiusMax, input.GetPlayerGestureRadius(restorer));
        // The key's state is renewed by the frame run after the presses. The decrease key stays
        // usable, since there is room below.
        Assert.False(shell.ToolRadiusIncreaseButton.Interactable);
        Assert.True(shell.ToolRadiusDecreaseButton!.Interactable);
        Assert.Equal(1f, skin.RadiusFill.AnchorMax.X);

        // An open panel over the bar takes the strip's place.
        hud.ShowContext(DivuvoHudContextPanel.ToolAction);
        harness.App.RunFrame();
        Assert.False(shell.ToolAssistRoot!.GameObject.ActiveSelf);
        hud.ShowContext(DivuvoHudContextPanel.None);
        harness.App.RunFrame();
        Assert.True(shell.ToolAssistRoot.GameObject.ActiveSelf);

        // The held drag before its area is outlined: the line asks for the area first.
        Select(harness, DivuvoToolSelection.DragHeld);
        // The toggle stays hidden in this state, so the hint line is what tells the player how to
        // go on.
        Assert.False(shell.ToolToggleRoot!.GameObject.ActiveSelf);
        Assert.Equal(ReferenceUiText.T("select_area_first"), shell.ToolHintLabel!.Text);

        // The move tool: the toggle's second key turns instead of moving, and its glyph goes dark on the lit key.
        Select(harness, DivuvoToolSelection.Move);
        // A precondition: without an alternate mode the tool would have no toggle, and the checks
        // below would fail for a reason that has nothing to do with the strip.
        Assert.True(input.SelectedToolDefinition.SupportsAlternate, "the move tool turns as well as moves");
        Assert.True(shell.ToolToggleRoot.GameObject.ActiveSelf);
        shell.ToolToggleSecondaryButton!.Press();
        harness.App.RunFrame();
        Assert.True(input.AlternateToolActive);
        Assert.Equal(DivuvoHudSkin.Ink, skin.TurnGlyphImage!.Color);
        Assert.Equal(ReferenceUiText.T("tool_rotate"), shell.ToolToggleSecondaryLabel!.Text);
        // Going back by the first key shows that the two keys choose a mode each and do not merely
        // flip it.
        shell.ToolTogglePrimaryButton!.Press();
        harness.App.RunFrame();
        Assert.False(input.AlternateToolActive);

        // The remote bomb without charges: no detonate key, the line says to place one on the ship, beside its picture.
        Select(harness, DivuvoToolSelection.TriggerBomb);
        // The detonate key and the hint take turns: with nothing placed there is nothing to set
        // off, so the hint is shown in its place.
        Assert.False(shell.ToolDetonateRoot!.GameObject.ActiveSelf);
        Assert.True(shell.ToolHintRoot!.GameObject.ActiveSelf);
        Assert.Equal(ReferenceUiText.T("place_on_ship"), shell.ToolHintLabel!.Text);
        Assert.NotNull(shell.ToolHintIcon!.Sprite);

        // The hammer has no assist of its own: its radius is the tool panel's.
        Select(harness, DivuvoToolSelection.Smash);
        Assert.False(shell.ToolAssistShown);
    }

    [HostWindowFact]
    public void ThePlayerStepsTheRadiusByMouseAndTheYellowTrackGrows()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoReferenceHudView shell = hud.Shell!;
        DivuvoHudSkin skin = DivuvoHudSkin.Installed!;
        Select(harness, DivuvoToolSelection.Restorer);
        DivuvoToolDefinition restorer = host.WorldToolInput!.SelectedToolDefinition;
        float before = host.WorldToolInput.GetPlayerGestureRadius(restorer);
        // Taken before the clicks as a baseline, since the track is already partly yellow at the
        // default radius.
        int yellowBefore = YellowAlongTrack(harness.App, skin);
        for (int i = 0; i < 6; i++)
        {
            pointer.Click(shell.ToolRadiusIncreaseButton!);
        }

        // A click takes effect as frames run, so the test waits for the tool's own radius to grow
        // before it captures the track.
        harness.RunUntil(() => host.WorldToolInput.GetPlayerGestureRadius(restorer) > before, "the restorer's radius grown");
        float after = host.WorldToolInput.GetPlayerGestureRadius(restorer);
        Assert.True(after > before, "radius " + before + " → " + after);
        int yellowAfter = YellowAlongTrack(harness.App, skin);
        // A margin of 20 pixels asks for visible growth; a pixel or two of difference at the
        // fill's edge would not do.
        Assert.True(yellowAfter > yellowBefore + 20, "yellow pixels along the track: " + yellowBefore + " → " + yellowAfter);
        window.ShotIfKept("skin radius stepped");
    }

    [HostWindowFact]
    public void TheQuickSlotHoldingTheToolInHandIsRingedInYellowAndStaysGlass()
    {
        using var window = new HudWindow();
        (HostHarness harness, _, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoReferenceHudView shell = hud.Shell!;
        // The two slots swap roles in the second round, so a ring that belongs to one slot
        // regardless of the tool in hand would be caught.
        foreach ((Divuvo.Hud.Widgets.DivuvoHudButtonView lit, Divuvo.Hud.Widgets.DivuvoHudButtonView dark) in
                 new[] { (shell.QuickLower!, shell.QuickUpper!), (shell.QuickUpper!, shell.QuickLower!) })
        {
            pointer.Click(lit.Button!);
            // Closes the context panel before the capture, so that it cannot cover the slots being
            // measured.
            hud.ShowContext(DivuvoHudContextPanel.None);
            harness.RunUntil(() => lit.Selected && !dark.Selected, "the picked slot lit");
            Assert.True(lit.Selected && !dark.Selected);
            CpuImage shot = HudWindow.Capture(harness.App);
            // Counts yellow in a band 4 pixels wide along the slot's edge. The limits of over 150
            // and under 10 lie far apart, so stray yellow pixels do not decide the outcome.
            int ring = HudWindow.YellowInEdgeBand(shot, (RectTransform)lit.Transform, 4);
            int none = HudWindow.YellowInEdgeBand(shot, (RectTransform)dark.Transform, 4);
            Assert.True(ring > 150 && none < 10, $"{lit.GameObject.Name}: yellow round the lit slot {ring}, round the other {none}");
            // The lit slot keeps its glass: no key colour of its own shows it lit.
            Assert.Equal(dark.Background!.Color, lit.Background!.Color);
            Assert.True(DivuvoHudSkin.Near(lit.Background.Color, DivuvoHudSkin.Charcoal), lit.Background.Color.ToString());
        }

        window.ShotIfKept("skin quick slot lit");
    }

    [HostWindowFact]
    public void TheToolsAndShipsPagesWearTheSkinWithTheChosenCardFramedInYellow()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        harness.RunUntil(() => hud.ToolsView is not null && hud.ModalPage == DivuvoHudModalPage.Tools, "the tools page");
        // The cards must have stopped moving, because the rectangles are read from the layout and
        // then looked up in a still capture.
        pointer.RunUntilStill(hud.ToolsView!, "the tools page");
        Divuvo.Hud.Tools.DivuvoHudToolsView tools = hud.ToolsView!;
        // Inactive cells are left out: they show no card, and their rectangles would point at
        // pixels that belong to something else.
        Divuvo.Hud.Tools.DivuvoHudToolCellView[] shown = tools.Cells.ToArray().Where(c => c.GameObject.ActiveInHierarchy).ToArray();
        // Also proves that exactly one card is chosen, so the first unselected card is a fair
        // comparison.
        Divuvo.Hud.Tools.DivuvoHudToolCellView chosen = Assert.Single(shown, c => c.IsSelected);
        Divuvo.Hud.Tools.DivuvoHudToolCellView other = shown.First(c => !c.IsSelected);
        CpuImage shot = HudWindow.Capture(harness.App);
        Assert.All(shown, c => Assert.Equal(DivuvoHudSkin.CharcoalLight, c.Background!.Color));
        Assert.True(chosen.SelectionFrame!.Enabled && !other.SelectionFrame!.Enabled);
        int frame = HudWindow.YellowInEdgeBand(shot, (RectTransform)chosen.Transform, 4), plain = HudWindow.YellowInEdgeBand(shot, (RectTransform)other.Transform, 4);
        Assert.True(frame > 200 && plain < 10, $"yellow round the chosen card {frame}, round another {plain}");
        // The main HUD's page has no category keys: the band they stood in draws no yellow key.
        RectTransform filters = (RectTransform)tools.FilterButton(Divuvo.Hud.Tools.DivuvoHudToolCategory.All)!.Transform.Parent!;
        Assert.True(HudWindow.YellowShare(shot, filters) < 0.05f, "no category key drawn on the tools page");
        window.ShotIfKept("skin tools page");

        // The tools page has to be closed first, since the Ships key belongs to the main view
        // beneath it.
        pointer.PressKey(Raylib_cs.KeyboardKey.Escape);
        // The Ships key opens the ship dock; its all-ships key opens the full ships page.
        pointer.Click(hud.MainView.ButtonOf(DivuvoHudMainControl.Ships)!);
        window.RunUntilShipDockOpen();
        pointer.Click(host.ShipSelectView!.AllShipsButton!);
        harness.RunUntil(() => hud.ShipsView is not null && hud.ModalPage == DivuvoHudModalPage.Ships, "the ships page");
        pointer.RunUntilStill(hud.ShipsView!, "the ships page");
        Divuvo.Hud.Ships.DivuvoHudShipsView ships = hud.ShipsView!;
        Divuvo.Hud.Ships.DivuvoHudShipCellView[] cards = ships.Cells.ToArray().Where(c => c.GameObject.ActiveInHierarchy).ToArray();
        Assert.All(cards, c => Assert.Equal(DivuvoHudSkin.CharcoalLight, c.Background!.Color));
        // The ship at sea (also the pick when the page opens) wears its band and no frame; another pick is framed in yellow.
        Divuvo.Hud.Ships.DivuvoHudShipCellView atSea = Assert.Single(cards, c => c.IsSelected);
        // At opening the selected card is the ship in hand, which is why being selected alone must
        // not draw a frame here.
        Assert.True(atSea.IsInHand);
        shot = HudWindow.Capture(harness.App);
        Assert.True(HudWindow.YellowInEdgeBand(shot, (RectTransform)atSea.Transform, 4) < 10, "the ship at sea is not framed");
        // A ship not at sea is needed, because the ship in hand gets no yellow frame even when it
        // is the pick.
        Divuvo.Hud.Ships.DivuvoHudShipCellView candidate = cards.First(c => !c.IsInHand);
        pointer.Click(candidate.CardButton!);
        harness.RunUntil(() => candidate.SelectionFrame!.Enabled, "the pick's frame");
        // The earlier capture is a still picture from before the click, so a new one is needed to
        // see the frame.
        shot = HudWindow.Capture(harness.App);
        Assert.True(HudWindow.YellowInEdgeBand(shot, (RectTransform)candidate.Transform, 4) > 200, "the pick is framed in yellow");
        Assert.Equal(DivuvoHudSkin.CharcoalLight, ships.FilterColor);
        // The drawer's lines on the ship page: the page as on the tools page, and the chosen ship's name after its mark.
        string chosenName = ships.Entries.First(e => e.EntryIndex == ships.CandidateEntryIndex).DisplayName;
        // Both lines are awaited together, as they may be refreshed in different frames. With four
        // pages, for example, the first must read "1 / 4".
        harness.RunUntil(() => ships.PageLabel!.Text == "1 / " + ships.PageCount
            && ships.CandidateTitleLabel!.Text == Divuvo.Localisation.DivuvoReferenceCatalogText.T("candidate_name") + chosenName, "the ship page's drawer lines");
        window.ShotIfKept("skin ships page");
        Assert.Equal(AppState.Running, host.State);
    }

    /// <summary>Yellow pixels along the middle line of the radius track.</summary>
    private static int YellowAlongTrack(EngineApp app, DivuvoHudSkin skin)
    {
        // The fill's parent is the whole track, so the measured line keeps its length while the
        // fill grows, and counts from two captures can be compared.
        CpuImage shot = HudWindow.Capture(app);
        (int left, int top, int right, int bottom) = HudWindow.PixelRect(shot, (RectTransform)skin.RadiusFill!.Transform.Parent!);
        int y = (top + bottom) / 2;
        int yellow = 0;
        for (int x = left; x <= right; x++)
        {
            // Clamping keeps the lookup inside the image when the track reaches past its border;
            // the nearest edge pixel is then read.
            Color32 c = shot.GetPixel(Math.Clamp(x, 0, shot.Width - 1), Math.Clamp(y, 0, shot.Height - 1));
            // Yellow needs strong red and green with little blue: (255, 200, 40) counts, while
            // white fails on its blue.
            yellow += c.R > 200 && c.G > 160 && c.B < 90 ? 1 : 0;
        }

        return yellow;
    }

    [Fact]
    public void TheOpenToolsPanelWearsTheAssistStripsLookAndItsKeysAreCapsules()
    {
        using var harness = new HostHarness();
        DivuvoHudView hud = Start(harness);
        DivuvoReferenceHudView shell = hud.Shell!;
        Select(harness, DivuvoToolSelection.FoamBomb);
        // Must follow Select, which ends by closing the context panel.
        hud.ShowContext(DivuvoHudContextPanel.ToolAction);
        Divuvo.Hud.Panels.DivuvoHudToolContextView view = hud.ToolContextView!;
        // Waits for the detonate key as well as the panel, because the key's sprite, label and
        // state are all read below.
        harness.RunUntil(() => view.GameObject.ActiveInHierarchy && view.DetonateButton!.GameObject.ActiveSelf, "the water bomb's panel with its detonate key");

        // One look for the panel and the strip: the same fill, the same ring.
        Image card = view.GameObject.GetComponent<Image>()!, assist = shell.ToolAssistRoot!.GameObject.GetComponent<Image>()!;
        // Panel and strip are compared with each other and not with a fixed colour, so the skin's
        // shade may change as long as both follow.
        Assert.Equal(assist.Color, card.Color);
        Image cardRing = view.Transform.Find("Reference Outline")!.GameObject.GetComponent<Image>()!;
        Image assistRing = shell.ToolAssistRoot.Find("Reference Outline")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(assistRing.Color, cardRing.Color);

        // The keys are capsules lettered in the same bold capitals as the assist's.
        Image finish = (Image)view.ReferencePresentation!.FinishButton!.TargetGraphic!, detonate = (Image)view.DetonateButton!.TargetGraphic!;
        // The strip's own sprite is the measure: sharing that one object gives the keys the same
        // capsule shape.
        Assert.Same(assist.Sprite, finish.Sprite);
        Assert.Same(assist.Sprite, detonate.Sprite);
        Engine.UI.Text.TextLabel finishLabel = view.ReferencePresentation.FinishLabel!, detonateLabel = view.DetonateLabel!;
        Assert.Equal((detonateLabel.Font, true), (finishLabel.Font, finishLabel.UpperCase));

        // No charge placed: the detonate key counts none.
        Assert.Equal(ReferenceControlText.T("Взорвать"), detonateLabel.Text);
        Assert.False(view.DetonateButton.Interactable);
    }

    private static void Select(HostHarness harness, DivuvoToolSelection tool)
    {
        harness.Host.SelectTool(tool);
        // An open panel hides the assist strip, so any panel is closed before the frames are
        // drawn.
        harness.Host.TemplateHud!.ShowContext(DivuvoHudContextPanel.None);
        // Two frames drawn with the tool in hand: the stimulus.
        harness.App.RunFrames(2);
    }

    /// <summary>
    /// Walks the tree depth first, the root included, and collects every match without asking
    /// whether it is active, so a hidden duplicate is found too.
    /// </summary>
    private static List<Transform> Named(Transform root, string name)
    {
        var found = new List<Transform>();
        void Walk(Transform t)
        {
            if (t.GameObject.Name == name)
            {
                found.Add(t);
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        Walk(root);
        return found;
    }

    /// <summary>
    /// The tolerance of 0.002 is about half of one 8-bit colour step (1 / 255 is roughly 0.0039),
    /// so just rounding differences pass.
    /// </summary>
    private static bool Close(UiColor a, UiColor b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f && MathF.Abs(a.A - b.A) < 0.002f;

    /// <summary>
    /// Brings the host to its running state, then waits until the main view, the shell and the
    /// installed skin all exist, and last until the bar has come to rest. Callers may therefore use
    /// the shell and DivuvoHudSkin.Installed without waiting again.
    /// </summary>
    private static DivuvoHudView Start(HostHarness harness)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // The failure message is passed as a function, so it is built with the fallback reason
        // known when the wait gives up, not the one from its start.
        harness.RunUntil(() => harness.Host.TemplateHud is { MainView: not null, Shell: not null } && DivuvoHudSkin.Installed is not null,
            () => "the template HUD: " + harness.Host.HudFallbackReason);
        new HudPointer(harness.App).RunUntilStill(harness.Host.TemplateHud!.MainView!, "the HUD's bar");
        return harness.Host.TemplateHud ?? throw new Xunit.Sdk.XunitException("no template HUD: " + harness.Host.HudFallbackReason);
    }
}
