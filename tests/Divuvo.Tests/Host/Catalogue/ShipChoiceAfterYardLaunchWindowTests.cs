using Divuvo.Docks;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Ships;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Tests.Host.Features.Shipyard;
using Divuvo.Tests.Hud;
using Divuvo.Localisation;

namespace Divuvo.Tests.Host.Catalogue;

/// <summary>
/// A ship launched from the yard is at sea; whatever fleet ship the player then chooses, by the ships page or the
/// ship dock, is the one that loads, and keeps loading at every Try again. The ships page marks no fleet ship as in
/// scene while the yard's ship is: its key loads the fleet ship picked before the launch. Deleting the yard ship in
/// use gives the next Try again back to that fleet ship.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class ShipChoiceAfterYardLaunchWindowTests
{
    private const string Skiff = "outboard-skiff-d70053a080";

    public enum Road
    {
        /// <summary>The ships page opens on the fleet ship picked before the launch; its key loads it.</summary>
        ShipsPageKeyOfTheShipBefore,

        /// <summary>Another card of the ships page, then its Load ship key.</summary>
        ShipsPageOtherShip,

        /// <summary>An owned ship's card in the ship dock.</summary>
        ShipDockCard,

        /// <summary>The yard ship in use is deleted from the shelf; the player only presses Try again.</summary>
        YardShipDeleted,
    }

    public static TheoryData<Road> Roads => [Road.ShipsPageKeyOfTheShipBefore, Road.ShipsPageOtherShip, Road.ShipDockCard, Road.YardShipDeleted];

    [HostWindowTheory]
    [MemberData(nameof(Roads))]
    public void The_fleet_ship_chosen_after_a_yard_launch_is_the_one_that_loads(Road road)
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        string before = host.SelectedShipId;
        int place = LaunchYardShip(window, shelved: road == Road.YardShipDeleted);

        string wanted = before;
        ulong chosen = host.Session!.SessionId;
        switch (road)
        {
            case Road.ShipsPageKeyOfTheShipBefore:
            case Road.ShipsPageOtherShip:
            {
                DivuvoHudShipsView ships = OpenShipsPage(window);
                Assert.Equal(-1, ships.CommittedEntryIndex);
                Assert.Equal(before, ships.Entries.First(e => e.EntryIndex == ships.CandidateEntryIndex).StableId);
                if (road == Road.ShipsPageOtherShip)
                {
                    DivuvoHudShipCellView other = ships.Cells.ToArray().First(c => c.GameObject.ActiveInHierarchy && c.BoundIndex != ships.CandidateEntryIndex);
                    wanted = ships.Entries.First(e => e.EntryIndex == other.BoundIndex).StableId;
                    pointer.Click(other.CardButton!);
                    Assert.Equal(other.BoundIndex, ships.CandidateEntryIndex);
                }

                Assert.Equal(DivuvoReferenceCatalogText.T("load_ship"), ships.SelectButtonLabel!.Text);
                Assert.True(ships.SelectButton!.Interactable, "the key of a fleet ship does nothing while the yard ship is at sea");
                pointer.Click(ships.SelectButton);
                break;
            }

            case Road.ShipDockCard:
            {
                DivuvoShipSelectView dock = OpenDock(window);
                wanted = Skiff;
                pointer.Click(dock.Cards.Single(c => c.Entry!.Id == Skiff).Button);
                break;
            }

            case Road.YardShipDeleted:
                host.ShipyardShelfDelete(place);
                Assert.Equal(0, host.Shipyard.Shelf.Count);
                TryAgain(window);
                break;
        }

        Assert.Equal(wanted, harness.RunUntilNextSessionShip(chosen));
        Assert.Equal(wanted, host.SelectedShipId);

        // The choice holds: Try again sails the same fleet ship, and the ships page shows it in scene.
        ulong again = host.Session!.SessionId;
        TryAgain(window);
        Assert.Equal(wanted, harness.RunUntilNextSessionShip(again));
        DivuvoHudShipsView page = OpenShipsPage(window);
        Assert.Equal(wanted, page.Entries.First(e => e.EntryIndex == page.CommittedEntryIndex).StableId);
        Assert.Equal(DivuvoReferenceCatalogText.T("in_scene"), page.SelectButtonLabel!.Text);
    }

    /// <summary>Sends a ship of the yard to sea (from the shelf, by its card's launch, when <paramref name="shelved"/>)
    /// and waits for it; the shelf place it sails from, 0 for none.</summary>
    private static int LaunchYardShip(HudWindow window, bool shelved)
    {
        DivuvoHost host = window.Host;
        ulong before = host.Session!.SessionId;
        int place = 0;
        if (shelved)
        {
            ShipyardGrid grid = ShipyardLaunchSeaTests.Make("tug");
            place = host.Shipyard.Shelf.Save(grid, 0, fresh: true, new ShipyardSpot(1, 0), snapshotLater: false);
            DivuvoShipSelectView dock = OpenDock(window);
            host.ShipyardShelfLaunch(place);
            Assert.False(dock.IsOpen, "the card's launch closes the dock");
            // The closing dock takes the bar's presses until it is put away.
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (!dock.Away)
            {
                Assert.True(wall.Elapsed.TotalSeconds < 30, "the dock was never put away");
                window.Harness.App.RunFrame();
            }
        }
        else
        {
            host.LaunchShipyardShip(ShipyardLaunchSeaTests.Make("tug"));
        }

        Assert.Equal(DivuvoShipyard.PlayerShipId, window.Harness.RunUntilNextSessionShip(before));
        Assert.Equal(place, host.ShipyardSeaPlace());
        return place;
    }

    private static DivuvoShipSelectView OpenDock(HudWindow window)
    {
        window.Pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!);
        window.Harness.RunUntil(() => window.Host.ShipSelectView is { IsOpen: true, AllShipsButton: not null }, "the dock to open");
        window.Pointer.RunUntilStill(window.Host.ShipSelectView!.AllShipsButton!, "the opening dock");
        DivuvoShipSelectView dock = window.Host.ShipSelectView!;
        Assert.True(dock.IsOpen);
        return dock;
    }

    private static DivuvoHudShipsView OpenShipsPage(HudWindow window)
    {
        DivuvoShipSelectView dock = OpenDock(window);
        window.Pointer.Click(dock.AllShipsButton!);
        Assert.Equal(DivuvoHudModalPage.Ships, window.Hud.ModalPage);
        window.Harness.RunUntil(() => window.Hud.ShipsView is { SelectButton: not null }, "the ships page");
        window.Pointer.RunUntilStill(window.Hud.ShipsView!.SelectButton!, "the opening ships page");
        return window.Hud.ShipsView!;
    }

    /// <summary>The bar's Try again (the test games bring no rent window with it).</summary>
    private static void TryAgain(HudWindow window)
    {
        if (window.Hud.ModalPage != DivuvoHudModalPage.None)
        {
            window.Pointer.PressKey(Raylib_cs.KeyboardKey.Escape);
        }

        window.Pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Restart)!);
    }
}
