using System.Numerics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Ships;
using Divuvo.Hud.Tools;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Hud.Skin;

namespace Divuvo.Tests.Hud;

/// <summary>The running game with its HUD, driven by the mouse through the UI event system, checked by state and
/// by the screenshot's pixels.</summary>
[Collection("ShipDataStatics")]
public sealed class HudWindowTests
{
    /// <summary>The refill, camera, favourites and focus keys stay off the bar (the camera is picked on the tools page,
    /// the favourites are the quick slots); in focus mode the focus key alone shows, with a finger-sized hit area, as
    /// the way back.</summary>
    [HostWindowFact]
    public void FocusModeLeavesTheFocusKeyAloneWithAFingerSizedHitAreaThatTakesItsPress()
    {
        using var window = new HudWindow();
        (HostHarness harness, _, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHudMainView bar = hud.MainView!;
        DivuvoHudMainControl[] offBar = [DivuvoHudMainControl.Refill, DivuvoHudMainControl.Camera, DivuvoHudMainControl.Favorites, DivuvoHudMainControl.FocusMode];
        string Shown() => string.Join(" ", offBar.Where(k => bar.ButtonOf(k)!.GameObject.ActiveInHierarchy));
        harness.RunUntil(() => bar.ButtonOf(DivuvoHudMainControl.Ships)!.GameObject.ActiveInHierarchy, "the bar up");
        Assert.Equal(string.Empty, Shown());
        Divuvo.Audio.DivuvoTouchTarget target = bar.FocusModeTouchTarget!;
        Assert.False(target.HitRect!.GameObject.ActiveSelf, "with the bar shown the focus key needs no larger area");

        hud.SetPresentationHidden(true);
        harness.RunUntil(() => bar.ButtonOf(DivuvoHudMainControl.FocusMode)!.GameObject.ActiveInHierarchy, "the focus key, the way back");
        Assert.False(bar.ButtonOf(DivuvoHudMainControl.Ships)!.GameObject.ActiveInHierarchy, "the Ships key in focus mode");
        Assert.True(target.HitRect.GameObject.ActiveInHierarchy);
        float pixels = MathF.Min(target.HitRect.Rect.Width, target.HitRect.Rect.Height) * (target.HitRect.Canvas?.ScaleFactor ?? 1f);
        Assert.True(pixels >= Divuvo.Audio.DivuvoTouchTarget.SmallestDp, $"the hit area is {pixels:0.0} px across");

        // The press lands on the hit area, the key's first child, reaches the key and brings the bar back without it.
        pointer.Click(bar.ButtonOf(DivuvoHudMainControl.FocusMode)!);
        Assert.False(bar.PresentationHidden);
        Assert.False(target.HitRect.GameObject.ActiveSelf);
        Assert.Equal(1, bar.QaGetInvocationCount(DivuvoHudMainControl.FocusMode));
        harness.RunUntil(() => bar.ButtonOf(DivuvoHudMainControl.Ships)!.GameObject.ActiveInHierarchy, "the bar back");
        Assert.Equal(string.Empty, Shown());
    }

    /// <summary>Focus mode and observing take with the bar what stands beside it: the PLANE key of the top row, the
    /// environment key and the crew counter at its side; they come back with the bar.</summary>
    [HostWindowFact]
    public void FocusModeAndObservingTakeThePlaneKeyTheEnvironmentKeyAndTheCrewCounterWithTheBar()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHudMainView bar = hud.MainView!;
        Divuvo.Plane.DivuvoPlaneMode plane = host.PlaneMode;
        bool Shown() => plane.EntryKey is { Shown: true } && hud.WorldButton!.GameObject.ActiveInHierarchy && host.Features.CrewDolls.Counter is { Shown: true };
        bool Away() => plane.EntryKey is not { Shown: true } && !hud.WorldButton!.GameObject.ActiveInHierarchy && host.Features.CrewDolls.Counter is not { Shown: true };
        harness.RunUntil(Shown, "the PLANE key, the environment key and the crew counter at sea");

        hud.SetPresentationHidden(true);
        harness.RunUntil(Away, "the keys beside the bar gone in focus mode");
        pointer.Click(bar.ButtonOf(DivuvoHudMainControl.FocusMode)!);
        harness.RunUntil(Shown, "the keys back with the bar");

        pointer.Click(bar.ButtonOf(DivuvoHudMainControl.Pause)!);
        harness.RunUntil(() => host.PauseScreen is { Wanted: true, StateSecondary: not null }, "the paused card");
        pointer.RunUntilStill(host.PauseScreen!.StateSecondary!, "the paused card's keys");
        pointer.Click(host.PauseScreen!.StateSecondary!);
        harness.RunUntil(() => hud.Shell!.Observation, "observing");
        harness.RunUntil(Away, "the keys beside the bar gone while observing");
        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntil(Shown, "the keys back once observing ends");
    }

    [HostWindowFact]
    public void ThePlayerPicksABombFromTheWholeToolsPageAndBySearch()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        window.Shot("main.png");

        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        Assert.Equal(DivuvoHudModalPage.Tools, hud.ModalPage);
        harness.App.RunFrame();
        Assert.True(host.IsHudBlockingWorldInput);
        DivuvoHudToolsView tools = hud.ToolsView!;
        // The page offers the whole catalogue in the drawer's order, with no category keys to narrow it.
        harness.RunUntil(() => hud.CatalogLayout is { LayoutApplied: true } && tools.PageLabel!.Text == "1 / " + tools.PageCount, "the drawer's design on the page");
        Assert.All(Enum.GetValues<DivuvoHudToolCategory>().Where(c => c != DivuvoHudToolCategory.Uncategorized),
            c => Assert.False(tools.FilterButton(c)!.GameObject.ActiveInHierarchy, c + " key shown"));
        Assert.Equal(tools.Entries.ToArray().Length, tools.FilteredCount);
        string[] shownOrder = tools.Cells.ToArray().Where(c => c.GameObject.ActiveInHierarchy && c.BoundIndex >= 0)
            .Select(c => tools.Entries.ToArray().First(e => e.EntryIndex == c.BoundIndex).StableId).ToArray();
        string[] drawerOrder = DivuvoReferenceCatalogLayout.ToolOrder.Where(id => tools.Entries.ToArray().Any(e => e.StableId == id)).Take(shownOrder.Length).ToArray();
        Assert.Equal(drawerOrder, shownOrder);
        window.Shot("tools-all.png");
        var page = (Engine.UI.RectTransform)tools.Transform;
        float open = HudWindow.GlassShare(HudWindow.Capture(harness.App), page);

        DivuvoHudToolCellView contact = FindCell(tools, "ContactBomb");
        // A bomb's card says how many of its kind are placed: none yet, of its limit when it has one.
        DivuvoToolDefinition contactTool = host.WorldToolInput!.PlayerTools.ToArray().First(d => d.Selection == DivuvoToolSelection.ContactBomb);
        string placed = contactTool.CapacityLimit > 0 ? "0/" + contactTool.CapacityLimit.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : Divuvo.Localisation.ReferenceUiText.Upper(Divuvo.Localisation.ReferenceUiText.Format("tool_usage_installed", "0"))!;
        Assert.Equal(placed, contact.SecondaryLabel!.Text);
        pointer.Click(contact.CardButton!);
        Assert.Equal(DivuvoToolSelection.ContactBomb, host.WorldToolInput!.SelectedTool);
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);
        harness.App.RunFrame();
        Assert.False(host.IsHudBlockingWorldInput);
        float closed = HudWindow.GlassShare(HudWindow.Capture(harness.App), page);
        Assert.True(open > 0.6f && closed < 0.4f, $"the window's glass: {open:0.00} with the page open, {closed:0.00} once it closed");

        pointer.Click(hud.MainView.ButtonOf(DivuvoHudMainControl.Tools)!);
        pointer.Click(tools.SearchInput!);
        pointer.Type("thunder");
        Assert.Equal(1, tools.FilteredCount);
        window.Shot("tools-search.png");
        pointer.Click(tools.Cells[0].CardButton!);
        Assert.Equal(DivuvoToolSelection.Thunderbolt, host.WorldToolInput!.SelectedTool);
        Assert.Equal(AppState.Running, host.State);

        // The card of the tool in hand takes the hammer back in hand.
        pointer.Click(hud.MainView.CurrentToolButton!);
        Assert.Equal(DivuvoToolSelection.Smash, host.WorldToolInput!.SelectedTool);
    }

    [HostWindowFact]
    public void AStarOnTheToolsPagePinsTheToolInTheLowerQuickSlotAndASecondPressTakesItOut()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        DivuvoHudToolsView tools = hud.ToolsView!;
        Assert.True(tools.FavoritesAreDock, "with the shell beside the bar the stars are the quick dock's");
        int lower = hud.Shell!.LowerToolId;
        Assert.True(FindCell(tools, "Smash").IsFavorite, "the hammer is always at hand");
        Assert.False(FindCell(tools, "WaterJet").IsFavorite);

        pointer.Click(FindCell(tools, "WaterJet").FavoriteButton!.Button!);
        harness.RunUntil(() => FindCell(tools, "WaterJet").IsFavorite && hud.Shell.LowerToolId == (int)DivuvoToolSelection.WaterJet, "the pinned tool in the lower slot");
        Assert.True(FindCell(tools, "WaterJet").IsFavorite, "the pinned tool's star is lit");
        Assert.Equal(((int)DivuvoToolSelection.WaterJet, lower), (hud.Shell.LowerToolId, hud.Shell.UpperToolId));
        Assert.Equal(DivuvoHudModalPage.Tools, hud.ModalPage);

        pointer.Click(FindCell(tools, "WaterJet").FavoriteButton!.Button!);
        harness.RunUntil(() => !FindCell(tools, "WaterJet").IsFavorite && !host.QuickDock!.Contains((int)DivuvoToolSelection.WaterJet)
            && hud.Shell.LowerToolId != (int)DivuvoToolSelection.WaterJet, "the tool taken out of the quick slots");
        Assert.False(FindCell(tools, "WaterJet").IsFavorite);
        Assert.False(host.QuickDock!.Contains((int)DivuvoToolSelection.WaterJet));
        Assert.NotEqual((int)DivuvoToolSelection.WaterJet, hud.Shell.LowerToolId);
        Assert.NotEqual((int)DivuvoToolSelection.WaterJet, hud.Shell.UpperToolId);
    }

    [HostWindowFact]
    public void ThePlayerLoadsAnotherShipFromTheShipsPageAndEscapeWalksBack()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        string before = host.SelectedShipId;

        // Escape closes the tools page, then nothing more is open.
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        Assert.Equal(DivuvoHudModalPage.Tools, hud.ModalPage);
        pointer.PressKey(KeyboardKey.Escape);
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);

        // The Ships key opens the ship dock; its all-ships key opens the full ships page.
        pointer.Click(hud.MainView.ButtonOf(DivuvoHudMainControl.Ships)!);
        window.RunUntilShipDockOpen();
        pointer.Click(host.ShipSelectView!.AllShipsButton!);
        Assert.Equal(DivuvoHudModalPage.Ships, hud.ModalPage);
        DivuvoHudShipsView ships = hud.ShipsView!;
        Assert.True(ships.FilteredCount > 1, "the fleet should list several ships");
        float shipsPage = HudWindow.GlassShare(HudWindow.Capture(harness.App), (Engine.UI.RectTransform)ships.Transform);
        Assert.True(shipsPage > 0.6f, $"the ships page covers the world: {shipsPage:0.00} of it glass");
        harness.RunUntil(() => ships.Thumbnails.CachedCount > 0, "thumbnails loading while the page is shown");
        Assert.True(ships.Thumbnails.WithinLimit);
        window.Shot("ships.png");

        // Every card reads its ship's controls count; the ship at sea wears the dark "In scene" band and no frame.
        DivuvoHudShipCellView[] shown = ships.Cells.ToArray().Where(c => c.GameObject.ActiveInHierarchy).ToArray();
        Assert.All(shown, c => Assert.Equal(DivuvoHudShipCellView.ControlsText(ships.Entries.First(e => e.EntryIndex == c.BoundIndex).ControlCount), c.ControlsLabel!.Text));
        Assert.Contains(shown, c => ships.Entries.First(e => e.EntryIndex == c.BoundIndex).ControlCount > 0);
        DivuvoHudShipCellView inHand = Assert.Single(shown, c => c.IsInHand);
        Assert.Equal("In scene", inHand.SelectedLabel!.Text);
        Assert.Equal(DivuvoReferenceCatalogShipCard.InSceneBand, inHand.SelectedBand!.Color);
        Assert.False(inHand.SelectionFrame!.Enabled, "the ship at sea is not framed");
        Assert.All(shown, c => Assert.Equal(c.IsInHand, c.SelectedBand!.GameObject.ActiveInHierarchy));
        DivuvoHudShipCellView other = ships.Cells.ToArray().First(c => c.GameObject.ActiveInHierarchy && c.BoundIndex != ships.CommittedEntryIndex);
        string wanted = ships.Entries.First(e => e.EntryIndex == other.BoundIndex).StableId;
        pointer.Click(other.CardButton!);
        Assert.Equal(other.BoundIndex, ships.CandidateEntryIndex);
        // The pick wears the blue "Selected" band and the frame; the ship at sea keeps its dark band until another one sails.
        harness.RunUntil(() => other.SelectedBand!.GameObject.ActiveInHierarchy && other.SelectionFrame!.Enabled, "the pick's band and frame");
        Assert.Equal("Selected", other.SelectedLabel!.Text);
        float blue = HudWindow.ShareNear(HudWindow.Capture(harness.App), (Engine.UI.RectTransform)other.SelectedBand!.Transform, 0, 153, 199, 24);
        Assert.True(blue > 0.4f, $"the pick's band is drawn blue: {blue:0.00}");
        Assert.True(inHand.SelectedBand.GameObject.ActiveInHierarchy && inHand.SelectedLabel.Text == "In scene" && !inHand.SelectionFrame.Enabled,
            "the ship at sea keeps the dark band, unframed");

        // The star on a card flips that ship's favourite, and the filled star is cyan.
        DivuvoReferenceCatalogShipCard card = other.GameObject.GetComponent<DivuvoReferenceCatalogShipCard>()!;
        Assert.False(ships.IsFavorite(wanted));
        pointer.Click(card.Favorite!);
        Assert.True(ships.IsFavorite(wanted), "the card's star makes its ship a favourite");
        Assert.Equal(other.BoundIndex, ships.CandidateEntryIndex);
        harness.RunUntil(() => card.FavoriteIcon!.Color == DivuvoReferenceCatalogShipCard.Cyan, "the filled star");
        pointer.Click(card.Favorite!);
        Assert.False(ships.IsFavorite(wanted), "a second press takes the favourite back");
        Assert.True(ships.SelectButton!.Interactable);
        pointer.Click(ships.SelectButton);
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => host.SelectedShipId == wanted, "the chosen ship at sea");
        Assert.Equal(wanted, host.SelectedShipId);
        Assert.NotEqual(before, host.SelectedShipId);
        Assert.Equal(AppState.Running, host.State);
        window.Shot("new-ship.png");
    }

    [HostWindowFact]
    public void ThePlayerDrivesTheHelmLightsStormAndAPhysicalSettingFromThePanels()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;

        // Ship control (a tap on the speed lever opens it): a telegraph detent orders the engine, a lights key switches the lamps.
        pointer.Click(hud.SpeedScale!);
        harness.App.RunFrame();
        Assert.Equal(DivuvoHudContextPanel.ShipControl, hud.ContextPanel);
        Assert.True(host.IsHudBlockingWorldInput, "a popup keeps the world from the pointer");
        DivuvoHudShipControlView helm = hud.ShipControlView!;
        Assert.True(helm.CurrentState.TelegraphAvailable, "the galleon's telegraph should be usable");
        AssertDrawn(harness, (Engine.UI.RectTransform)helm.Transform, "ship control");
        // The panel reaches up past the environment key: the keys on the right half fade out under it.
        Engine.UI.CanvasGroup? underHelm = hud.Shell!.QuickUpper!.GameObject.GetComponent<Engine.UI.CanvasGroup>();
        Assert.True(underHelm is { Alpha: 0f, BlocksRaycasts: false }, "the upper quick slot under the helm: " + underHelm?.Alpha);
        Engine.UI.CanvasGroup? worldKey = hud.WorldButton!.GameObject.GetComponentInParent<Engine.UI.CanvasGroup>();
        Assert.True(worldKey is { Alpha: 0f, BlocksRaycasts: false }, "the environment key under the helm: " + worldKey?.Alpha);
        pointer.Click(helm.TelegraphButtons[DivuvoHudShipControlView.TelegraphDetentCount - 2]);
        harness.RunUntil(() => helm.CurrentState.TelegraphStep == 4 && helm.TelegraphValueLabel!.Text == DivuvoReferenceHelmView.TelegraphText(4), "the telegraph at step 4");
        Assert.Equal(4, helm.CurrentState.TelegraphStep);
        Assert.Equal(DivuvoReferenceHelmView.TelegraphText(4), helm.TelegraphValueLabel!.Text);
        window.Shot("helm.png");
        // The lights keys, on the systems face, go through the ship's lights controller, which holds the lamps on or off
        // against the daylight.
        Assert.True(helm.CurrentState.LightsAvailable, "the galleon has lamps the lights keys switch");
        pointer.Click(helm.SystemsButton!);
        harness.RunUntil(() => helm.SystemsExpanded, "the systems face");
        pointer.RunUntilStill(helm.LightsModeButtons[0], "the lights keys");
        global::Divuvo.Native.NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        foreach ((DivuvoHudShipLightsMode mode, bool lit) in new[] { (DivuvoHudShipLightsMode.On, true), (DivuvoHudShipLightsMode.Off, false) })
        {
            pointer.Click(helm.LightsModeButtons[(int)mode]);
            harness.RunUntil(() => helm.CurrentState.LightsMode == mode && host.ShipLights.GetMode(0) == (global::Divuvo.Presentation.DivuvoShipLightsMode)mode
                && HostShipLightsTests.LampSwitchesOn(native) > 0 == lit, "the lights " + mode);
            Assert.Equal(mode, helm.CurrentState.LightsMode);
            Assert.Equal((global::Divuvo.Presentation.DivuvoShipLightsMode)mode, host.ShipLights.GetMode(0));
            Assert.Equal(lit, HostShipLightsTests.LampSwitchesOn(native) > 0);
        }

        // Escape closes the popup, and the keys under it come back.
        pointer.PressKey(KeyboardKey.Escape);
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        Assert.True(underHelm is { Alpha: 1f, BlocksRaycasts: true }, "the upper quick slot once the helm closed: " + underHelm?.Alpha);

        // Environment: the storm key starts a storm in the library.
        pointer.Click(hud.WorldButton!);
        harness.App.RunFrame();
        Assert.Equal(DivuvoHudContextPanel.Environment, hud.ContextPanel);
        DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        // The panel slides in from the right edge.
        harness.RunUntil(() => environment.Slide!.ShownAt >= 1f, "the world panel slid in");
        AssertDrawn(harness, (Engine.UI.RectTransform)environment.Transform, "environment");
        // The keys on the right half fade out under the open panel and stop taking presses; the left half stays.
        Engine.UI.CanvasGroup? covered = hud.Shell!.QuickUpper!.GameObject.GetComponent<Engine.UI.CanvasGroup>();
        Assert.True(covered is { Alpha: 0f, BlocksRaycasts: false }, "the upper quick slot under the panel: " + covered?.Alpha);
        Assert.True(hud.Shell.ShotButton!.GameObject.GetComponent<Engine.UI.CanvasGroup>() is null or { Alpha: 1f, BlocksRaycasts: true }, "the screenshot key on the left");
        // Physical settings, on a calm sea: a slider moves the draft, apply sends it; Escape walks back to the panel.
        pointer.Click(environment.PhysicalSettingsButton!);
        DivuvoHudPhysicalSettingsView settings = environment.PhysicalSettingsView!;
        Assert.True(settings.IsVisible);
        pointer.RunUntilStill(settings, "the physical settings");
        AssertDrawn(harness, (Engine.UI.RectTransform)settings.Transform, "physical settings");
        Engine.UI.Widgets.Slider first = settings.RowSliders[0];
        Vector2 centre = HudPointer.Centre(first);
        var rect = (Engine.UI.RectTransform)first.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float before = first.Value;
        pointer.Click(new Vector2(corners[0].X + (corners[2].X - corners[0].X) * (before > 0.5f ? 0.2f : 0.8f), centre.Y));
        harness.RunUntil(() => first.Value != before, "the slider moved");
        Assert.NotEqual(before, first.Value);
        Assert.True(settings.ApplyButton!.Interactable, "a moved slider leaves an unapplied draft");
        window.Shot("settings-draft.png");
        pointer.Click(settings.ApplyButton);
        harness.RunUntil(() => !environment.CurrentState.PhysicalSettings.HasUnappliedChanges, "the draft sent to the library");
        Assert.False(environment.CurrentState.PhysicalSettings.HasUnappliedChanges, "apply sends the draft to the library");

        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(settings.IsVisible);
        Assert.Equal(DivuvoHudContextPanel.Environment, hud.ContextPanel);

        pointer.Click(environment.EventButtons[0]);
        harness.RunUntil(() => host._nextStormRequestId == 2UL, "the library to take the storm request");
        // The library took the storm request (the host numbers each accepted one).
        Assert.Equal(2UL, host._nextStormRequestId);
        // The panel closed on the storm so the player sees it come; opened again, it shows the storm's card.
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        harness.RunUntil(() => !environment.GameObject.ActiveSelf, "the world panel slid out");
        pointer.Click(hud.WorldButton!);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.Environment && environment.Slide!.ShownAt >= 1f, "the world panel open again");
        // The event keys are picture cards: the storm's says under its name that it is on its way or running, and
        // its glass is tinted; the big wave's and the tsunami's carry their names alone.
        DivuvoReferenceWorldView cards = environment.Cards!;
        for (int card = DivuvoReferenceWorldView.CalmSeaCard; card < DivuvoReferenceWorldView.CardCount; card++)
        {
            Assert.True(card == DivuvoReferenceWorldView.AutomaticTimeCard || cards.CardPicture(card) is { Enabled: true, Sprite: not null }, "card " + card + " has no picture");
        }
        Assert.Matches("^STORM\n<size=70%>(APPLYING…|ACTIVE)</size>$", cards.CardText(DivuvoReferenceWorldView.StormCard)!);
        Assert.NotEqual(0, cards.CardLook(DivuvoReferenceWorldView.StormCard));
        Assert.Equal("BIG WAVE", cards.CardText(DivuvoReferenceWorldView.BigWaveCard));

        // The automatic-events key is a switch: a press turns the events over, the knob slides across and the track
        // and the state word light; a second press puts all three back.
        bool automatic = environment.CurrentState.AutomaticEventsEnabled;
        foreach (bool on in new[] { !automatic, automatic })
        {
            pointer.Click(environment.AutomaticEventsButton!);
            harness.RunUntil(() => environment.CurrentState.AutomaticEventsEnabled == on && environment.AutomaticEventsKnob!.AnchoredPosition.X > 0f == on
                && environment.AutomaticEventsTrack!.Color == Divuvo.Hud.Skin.DivuvoHudSkin.Yellow == on, "the automatic events switch " + on);
            Assert.Equal(on, environment.CurrentState.AutomaticEventsEnabled);
            Assert.Equal(on, environment.AutomaticEventsKnob!.AnchoredPosition.X > 0f);
            Assert.Equal(on, environment.AutomaticEventsTrack!.Color == Divuvo.Hud.Skin.DivuvoHudSkin.Yellow);
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T(on ? "on" : "off").TrimEnd('.').ToUpper(System.Globalization.CultureInfo.CurrentCulture), environment.AutomaticEventsState!.Text);
        }

        window.Shot("environment.png");

        // While the storm holds the sea, the physical settings' apply waits for it.
        Assert.False(host.CanApplyPhysicalSettings, "an apply during the storm");

        // Escape closes the panel.
        pointer.PressKey(KeyboardKey.Escape);
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        // It slides out and then switches itself off.
        harness.RunUntil(() => !environment.GameObject.ActiveSelf, "the panel off after sliding out");
        Assert.False(environment.GameObject.ActiveSelf, "the panel stayed on after sliding out");
        Assert.Equal(AppState.Running, host.State);
        Assert.True(covered is { Alpha: 1f, BlocksRaycasts: true }, "the right half comes back once the panel has closed: " + covered?.Alpha);
    }

    /// <summary>An open panel stands on screen as glass, not as the world behind it.</summary>
    private static void AssertDrawn(HostHarness harness, Engine.UI.RectTransform panel, string name)
    {
        float share = HudWindow.GlassShare(HudWindow.Capture(harness.App), panel);
        Assert.True(share > 0.6f, $"{name}: {share:0.00} of the panel is glass");
    }

    [HostWindowTheory]
    [InlineData(DivuvoHudMainControl.Tools)]
    [InlineData(DivuvoHudMainControl.Ships)]
    public void AFullScreenPageHidesTheBarBehindIt(DivuvoHudMainControl key)
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        var bar = (Engine.UI.RectTransform)hud.MainView!.Transform;
        pointer.Click(hud.MainView.ButtonOf(key)!);
        if (key == DivuvoHudMainControl.Ships)
        {
            // The Ships key opens the ship dock; the full ships page is its all-ships key.
            window.RunUntilShipDockOpen();
            pointer.Click(host.ShipSelectView!.AllShipsButton!);
        }

        Assert.NotEqual(DivuvoHudModalPage.None, hud.ModalPage);
        // The page's pictures are made one a frame: the shots are taken once the bar's stretch of the screen stands
        // still, so nothing on the page changes between the two.
        harness.RunUntilStill(() =>
        {
            Engine.Graphics.CpuImage shot = HudWindow.Capture(harness.App);
            (int l, int t, int r, int b) = HudWindow.PixelRect(shot, bar);
            var hash = new HashCode();
            for (int y = Math.Max(0, t); y <= Math.Min(shot.Height - 1, b); y++)
            {
                for (int x = Math.Max(0, l); x <= Math.Min(shot.Width - 1, r); x++)
                {
                    hash.Add(shot.GetPixel(x, y));
                }
            }

            return hash.ToHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, "the page over the bar");
        Engine.Graphics.CpuImage withBar = HudWindow.Capture(harness.App);
        Engine.Scene.GameObject gameplay = bar.Parent!.GameObject;
        gameplay.SetActive(false);
        Engine.Graphics.CpuImage withoutBar;
        try
        {
            harness.App.RunFrame();
            withoutBar = HudWindow.Capture(harness.App);
        }
        finally
        {
            gameplay.SetActive(true);
        }

        (int left, int top, int right, int bottom) = HudWindow.PixelRect(withBar, bar);
        int worst = 0;
        for (int y = Math.Max(0, top); y <= Math.Min(withBar.Height - 1, bottom); y++)
        {
            for (int x = Math.Max(0, left); x <= Math.Min(withBar.Width - 1, right); x++)
            {
                Engine.Graphics.Color32 a = withBar.GetPixel(x, y), b = withoutBar.GetPixel(x, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
            }
        }

        Assert.True(worst <= 1, $"the bar's keys show through the {key} page by up to {worst} levels");
    }

    private static DivuvoHudToolCellView FindCell(DivuvoHudToolsView tools, string stableId)
    {
        foreach (DivuvoHudToolCellView cell in tools.Cells)
        {
            if (cell.GameObject.ActiveInHierarchy && cell.BoundIndex >= 0
                && tools.Entries.FirstOrDefault(e => e.EntryIndex == cell.BoundIndex)?.StableId == stableId)
            {
                return cell;
            }
        }

        throw new Xunit.Sdk.XunitException("no visible cell for " + stableId);
    }

}
