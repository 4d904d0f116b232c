using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Raylib_cs;

namespace Divuvo.Tests.Docks;

/// <summary>The ship dock in the running game, by mouse: the Ships key slides it up, an owned ship's card loads it, a
/// rent ship's card opens the rent window with the ship on its waterline, and only a watched video rents it; the
/// rental is kept, ticks on its card and turns back into "Rent" when it ends.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipDockWindowTests
{
    private const string Frigate = "pirate-frigate-8841b92eac";

    private static DivuvoShipSelectView OpenDock(HudWindow window)
    {
        window.Pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!);
        window.Harness.RunUntil(() => window.Host.ShipSelectView is { IsOpen: true, Shown: >= 0.9995f }, "the dock open and shown in full");
        DivuvoShipSelectView dock = window.Host.ShipSelectView!;
        Assert.True(dock.IsOpen);
        Assert.Equal(1f, dock.Shown, 3);
        return dock;
    }

    private static DivuvoShipSelectView.Card CardOf(DivuvoShipSelectView dock, string id) => dock.Cards.Single(c => c.Entry!.Id == id);

    /// <summary>Drags the row on until the card is in view, then clicks it.</summary>
    private static void ClickInView(HudWindow window, DivuvoShipSelectView dock, DivuvoShipSelectView.Card card)
    {
        var viewport = (RectTransform)dock.Scroll!.Transform;
        for (int page = 0; page < 8 && !viewport.ContainsScreenPoint(HudPointer.Centre(card.Root)); page++)
        {
            // The dragged row glides on and is clicked once it stands.
            DockRowDrag.PageOn(window.Harness, window.Pointer, dock.Sheet!);
        }

        Assert.True(viewport.ContainsScreenPoint(HudPointer.Centre(card.Root)), "dragging the row never brought the card into view");
        window.Pointer.Click(card.Button);
    }

    [HostWindowFact]
    public void The_ships_key_opens_the_dock_and_an_owned_ship_loads()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoShipSelectView dock = OpenDock(window);
        Assert.Equal(host.RuntimeShips.Count, dock.QaCardCount);
        Assert.True(host.IsHudBlockingWorldInput, "the open dock keeps the world from the pointer");
        Assert.Equal(ReferenceUiText.T("selected"), CardOf(dock, host.SelectedShipId).Status.Text);
        Assert.Equal(ReferenceUiText.T("ship_rent"), CardOf(dock, Frigate).Status.Text);
        Assert.True(CardOf(dock, Frigate).StatusIcon.Enabled, "a rent paid by a video wears the video mark");
        Assert.All(dock.Cards, c => Assert.True(c.Ship.Enabled, "every fleet ship has its thumbnail: " + c.Entry!.Id));
        Assert.Equal(1, host.RentWindow.Pictures.Users("Ships/galleon-675ff062ff/thumbnail"));
        window.Shot("ship-dock.png");

        // Escape closes it and it is put away.
        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(dock.IsOpen);
        harness.RunUntil(() => dock.Away, "the closed dock put away");
        Assert.True(dock.Away);

        dock = OpenDock(window);
        const string skiff = "outboard-skiff-d70053a080";
        pointer.Click(CardOf(dock, skiff).Button);
        Assert.False(dock.IsOpen);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(skiff, host.SelectedShipId);
    }

    private sealed class DockVisits : Divuvo.Meta.Analytics.IDivuvoAnalyticsSink
    {
        public readonly List<Dictionary<string, long>> Rows = [];

        public void LogEvent(string name, Divuvo.Meta.Analytics.DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name == "dock_visit")
            {
                Rows.Add(parameters.Take(parameterCount).ToDictionary(p => p.Key, p => p.IntegerValue));
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    [HostWindowFact]
    public void Each_visit_of_the_dock_reports_how_long_it_was_open_the_cards_seen_the_page_turns_and_a_pick()
    {
        Divuvo.Meta.Analytics.DivuvoAnalyticsHub previous = Divuvo.Meta.Analytics.DivuvoAnalytics.Shared;
        var visits = new DockVisits();
        Divuvo.Meta.Analytics.DivuvoAnalytics.Shared = new Divuvo.Meta.Analytics.DivuvoAnalyticsHub(
            () => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        Divuvo.Meta.Analytics.DivuvoAnalytics.Shared.AddSink(visits);
        try
        {
            using var window = new HudWindow();
            (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
            DivuvoShipSelectView dock = OpenDock(window);
            int inView = dock.Measured.InView;
            Assert.Equal(inView, dock.CardsSeen);
            DockRowDrag.PageOn(harness, pointer, dock.Sheet!);
            // The visit ends with the second page in view: the row has come to rest and its cards are counted seen.
            harness.RunUntil(() => dock.CardsSeen > inView, "the second page's cards seen");
            harness.RunUntilStill(() => dock.CardsSeen + " " + HudPointer.Centre(dock.Cards[0].Root), "the dock's row on its second page");
            int seen = dock.CardsSeen;
            pointer.PressKey(KeyboardKey.Escape);

            Dictionary<string, long> first = Assert.Single(visits.Rows);
            Assert.True(first["open_ms"] > 0, "the visit was timed");
            // The drag's glide carries the row on as far as it goes: the visit counts the cards it brought into view.
            Assert.InRange(seen, inView + 1, host.RuntimeShips.Count);
            Assert.Equal(seen, first["cards_seen"]);
            // The row was dragged on, not turned by the (hidden) page arrows: the pager counts no turn.
            Assert.Equal((host.RuntimeShips.Count, 0L, 0L), (first["count"], first["page_turns"], first["picked"]));

            // A second visit starts its counts afresh and ends with the ship chosen.
            harness.RunUntil(() => dock.Away, "the dock put away after the first visit");
            dock = OpenDock(window);
            pointer.Click(CardOf(dock, "outboard-skiff-d70053a080").Button);
            Assert.Equal(2, visits.Rows.Count);
            Assert.Equal((0L, 1L), (visits.Rows[1]["page_turns"], visits.Rows[1]["picked"]));
        }
        finally
        {
            Divuvo.Meta.Analytics.DivuvoAnalytics.Shared = previous;
        }
    }

    [HostWindowFact]
    public void A_rent_ship_is_staged_on_its_waterline_and_rented_by_a_watched_video()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        long now = 1_800_000_000;
        host.RentClockOverride = () => now;
        DivuvoShipSelectView dock = OpenDock(window);
        ClickInView(window, dock, CardOf(dock, Frigate));
        harness.RunUntil(() => host.RentWindow.View is { IsOpen: true }, "the locked ship's card opening its rent window");
        DivuvoShipRentView rent = host.RentWindow.View!;
        Assert.True(rent.IsOpen);
        Assert.Equal(DivuvoShipRentView.Offer.Ship, rent.Mode);
        Assert.True(rent.Stage.ShowsShip);
        Assert.Equal(0.7781f, rent.Stage.ShipWaterline, 4); // the art table's waterline of the frigate
        Assert.True(dock.Sheet!.Drawer.Veiled, "the dock is veiled under the window");
        Assert.Equal(2, host.RentWindow.Pictures.Users("Ships/" + Frigate + "/thumbnail")); // the card and the stage share one read
        window.Shot("ship-rent-window.png");

        pointer.Click(rent.RentButton);
        Assert.True(host.ShipRentPendingAd);
        harness.RunUntil(() => !host.ShipRentPendingAd, "the video played to its grant");
        Assert.False(host.ShipRentPendingAd);
        Assert.False(rent.IsOpen);
        Assert.Equal(1, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_SHIP_RENT wait_end ship=" + Frigate + " result=video", StringComparison.Ordinal)));
        Assert.Equal(1, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_SHIP_RENT granted ship=" + Frigate + " access=video seconds=86400 rents=1", StringComparison.Ordinal)));
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(Frigate, host.SelectedShipId);
        Assert.Equal(1, harness.App.Preferences.GetInt("Divuvo.ShipRent.Rents." + Frigate));
        Assert.Equal(86400, host.ShipRentals.SecondsLeft(Frigate));

        // The rental's clock ticks each second on its card, and it turns back into "Rent" within a second of its end.
        const string junk = "chinese-junk-75ab3c8fac";
        host.SelectShip(junk);
        host.RequestRestart("test");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        dock = OpenDock(window);
        DivuvoShipSelectView.Card frigate = CardOf(dock, Frigate);
        Assert.Equal(ReferenceUiText.T("select"), frigate.Status.Text);
        Assert.Equal("24:00:00", frigate.Clock.Text);
        now += 1;
        harness.RunUntil(() => frigate.Clock.Text == "23:59:59", () => "the card's clock a second on, not " + frigate.Clock.Text);
        Assert.Equal("23:59:59", frigate.Clock.Text);
        now += 86400;
        harness.RunUntil(() => frigate.Status.Text == ReferenceUiText.T("ship_rent"), () => "the card saying Rent once the rental ended, not " + frigate.Status.Text);
        Assert.Equal(ReferenceUiText.T("ship_rent"), frigate.Status.Text);
        Assert.False(frigate.ClockFill.GameObject.ActiveSelf);
    }

    /// <summary>A rent window whose dock closed under it (a restart, another screen) does not stand on alone: it closes
    /// at the next frame and says why.</summary>
    [HostWindowFact]
    public void A_rent_window_whose_dock_went_closes_with_it()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        DivuvoShipSelectView dock = OpenDock(window);
        ClickInView(window, dock, CardOf(dock, Frigate));
        harness.RunUntil(() => host.RentWindow.View is { IsOpen: true }, "the locked ship's card opening its rent window");
        dock.Close();
        harness.RunUntil(() => host.RentWindow.View is not { IsOpen: true }, "the rent window closed with its dock");
        Assert.False(dock.Sheet!.Drawer.Veiled);
        Assert.Equal(1, capture.Lines.Count(l => l.Text == "DIVUVO_MVP_SHIP_RENT closed reason=dock_gone"));
    }

    /// <summary>The backdrop beside an open dock catches presses over the whole game: when the popup host is taken
    /// out of the scene with the dock open, the dock is gone and its backdrop with it, and bringing the host back
    /// leaves no unseen backdrop over the game.</summary>
    [HostWindowFact]
    public void A_dock_taken_out_of_the_scene_while_open_takes_its_backdrop_with_it()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        DivuvoShipSelectView dock = OpenDock(window);
        Engine.Scene.GameObject backdrop = dock.Backdrop!.GameObject;
        Assert.True(backdrop.ActiveInHierarchy, "the open dock has no backdrop");
        Engine.Scene.GameObject popups = hud.Router!.PopupHost!.GameObject;
        popups.SetActive(false);
        harness.App.RunFrame();
        popups.SetActive(true);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the world taking the pointer again");
        Assert.False(backdrop.ActiveSelf, "the backdrop came back without its dock");
        Assert.False(dock.IsOpen, "the dock taken out of the scene still counts as open");

        // It opens again as before.
        dock = OpenDock(window);
        Assert.True(dock.Backdrop!.GameObject.ActiveInHierarchy);
    }

    [HostWindowFact]
    public void The_closed_docks_warm_up_while_the_game_is_calm_so_the_first_opening_reads_nothing()
    {
        // The test games hold the warm-ups back; this one is about them (the docks warm in the window warm-up's turns).
        using var window = new HudWindow(toolWarmup: true);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        DivuvoShipPictures pictures = host.RentWindow.Pictures;
        DivuvoWorldSelectView worlds = hud.WorldSelect!;
        harness.RunUntil(() => host.Features.ShipDock.Warm && worlds.Warm && pictures.LoadsInFlight == 0, "the closed docks warmed up with no picture in flight");

        Assert.True(host.Features.ShipDock.Warm, "the closed dock never warmed up");
        // The world dock warms after it, one card per world, and stays put away.
        Assert.True(worlds.Warm, "the closed world dock never warmed up");
        Assert.Equal(host.WorldSelectEntries.Count, worlds.Cards.Count);
        Assert.True(worlds.Away && !worlds.IsOpen, "the warming world dock is neither drawn nor hit");
        Assert.Equal(0, pictures.LoadsInFlight);
        int paths = host.RuntimeShips.Select(DivuvoShipCatalog.GetThumbnailResourcePath).Distinct().Count();
        Assert.Equal(paths, pictures.Reads);
        Assert.False(host.ShipSelectView!.IsOpen);
        Assert.True(host.ShipSelectView.Away, "the warming dock is neither drawn nor hit");

        DivuvoShipSelectView dock = OpenDock(window);
        Assert.Equal(paths, pictures.Reads);
        Assert.All(dock.Cards, c => Assert.True(c.Ship.Enabled, "the warm-up brought every thumbnail: " + c.Entry!.Id));
    }
}
