using Divuvo.Docks;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Ships;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Docks;

/// <summary>
/// A rent ship is a rent ship wherever it is chosen: its card in the ship dock and its card on the ships page (the
/// dock's all-ships key) both open the rent window, neither loads it before it is rented, and the ships page shows
/// the rent mark on it and keeps its "SELECTED" band on the ship in hand whatever card was clicked last.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class ShipRentRuleWindowTests
{
    private const string Frigate = "pirate-frigate-8841b92eac";

    public enum Road
    {
        ShipDockCard,
        ShipsPageCardAndKey,
    }

    [HostWindowTheory]
    [InlineData(Road.ShipDockCard)]
    [InlineData(Road.ShipsPageCardAndKey)]
    public void A_rent_ship_chosen_anywhere_opens_the_rent_window_and_does_not_sail_unrented(Road road)
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        string inHand = host.SelectedShipId;
        ulong session = host.Session!.SessionId;
        DivuvoShipSelectView dock = OpenDock(window);

        if (road == Road.ShipDockCard)
        {
            DivuvoShipSelectView.Card card = dock.Cards.Single(c => c.Entry!.Id == Frigate);
            var viewport = (Engine.UI.RectTransform)dock.Scroll!.Transform;
            for (int page = 0; page < 8 && !viewport.ContainsScreenPoint(HudPointer.Centre(card.Root)); page++)
            {
                DockRowDrag.PageOn(harness, pointer, dock.Sheet!);
            }

            pointer.Click(card.Button);
        }
        else
        {
            pointer.Click(dock.AllShipsButton!);
            harness.RunUntil(() => window.Hud.ShipsView is { SelectButton: not null }, "the ships page");
            DivuvoHudShipsView ships = window.Hud.ShipsView!;
            pointer.RunUntilStill(ships.SelectButton!, "the opening ships page");
            int frigate = ships.Entries.Single(e => e.StableId == Frigate).EntryIndex;
            int owned = ships.Entries.Single(e => e.StableId == inHand).EntryIndex;
            Assert.True(ships.Entries.Single(e => e.EntryIndex == frigate).RentLocked);
            Assert.False(ships.Entries.Single(e => e.EntryIndex == owned).RentLocked);

            DivuvoHudShipCellView cell = CellOf(ships, frigate) ?? TurnTo(window, ships, frigate);
            Assert.True(cell.ShowsRent && cell.RentTag!.ActiveInHierarchy, "the page's card wears the rent mark");
            pointer.Click(cell.CardButton!);
            harness.RunUntil(() => ships.CandidateEntryIndex == frigate, "the frigate the candidate");
            Assert.True(cell.IsSelected, "the clicked card is framed as the candidate");
            Assert.False(cell.IsInHand, "the band stays off a card that was only clicked");
            Assert.All(ships.Cells.ToArray().Where(c => c.IsBound), c => Assert.Equal(c.BoundIndex == ships.CommittedEntryIndex, c.IsInHand));
            Assert.Equal(ReferenceUiText.T("ship_rent"), ships.SelectButtonLabel!.Text);
            window.Shot("ships-page-rent-ship.png");
            pointer.Click(ships.SelectButton!);
        }

        harness.RunUntil(() => host.RentWindow.View is { IsOpen: true }, "the rent window for the frigate");
        DivuvoShipRentView rent = host.RentWindow.View!;
        Assert.Equal(DivuvoShipRentView.Offer.Ship, rent.Mode);
        Assert.Equal(inHand, host.SelectedShipId);

        // Later leaves the ship in hand where it was: no load, no new session.
        pointer.Click(rent.LaterButton);
        harness.RunUntil(() => !rent.IsOpen, "the rent window closed by Later");
        // A load starts at the choice itself (the ship is selected and a restart asked for then), so the ship in hand
        // and the session standing now say that none was started.
        Assert.Equal(inHand, host.SelectedShipId);
        Assert.Equal(session, host.Session!.SessionId);
    }

    private static DivuvoShipSelectView OpenDock(HudWindow window)
    {
        window.Pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!);
        window.RunUntilShipDockOpen();
        return window.Host.ShipSelectView!;
    }

    private static DivuvoHudShipCellView? CellOf(DivuvoHudShipsView ships, int entryIndex) =>
        ships.Cells.ToArray().FirstOrDefault(c => c.IsBound && c.BoundIndex == entryIndex);

    /// <summary>Turns the page until the ship's card is on it.</summary>
    private static DivuvoHudShipCellView TurnTo(HudWindow window, DivuvoHudShipsView ships, int entryIndex)
    {
        for (int page = 0; page < ships.PageCount; page++)
        {
            ships.SetPage(page);
            window.Pointer.RunUntilStill(ships.SelectButton!, "the page turned");
            if (CellOf(ships, entryIndex) is { } cell)
            {
                return cell;
            }
        }

        throw new Xunit.Sdk.XunitException("no page of the ships page shows entry " + entryIndex);
    }
}
