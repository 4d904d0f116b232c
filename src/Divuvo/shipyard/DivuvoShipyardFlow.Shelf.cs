using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Shipyard;

// The saved ships' actions from the ship dock: to sea, into the yard, a new ship, and delete; and the tile that opens
// the dock on the saved ships once there are any.
public sealed partial class DivuvoShipyardFlow
{
    /// <summary>The ship dock the saved ships are shown in; none until the host installs the shelf.</summary>
    public IDivuvoShipyardDock? Dock { get; set; }

    /// <summary>The tile goes straight into the yard: nothing is saved yet and the yard's lesson was never seen.</summary>
    public static bool TileGoesIntoYard(int shelfCount, bool tutorialSeen) => shelfCount == 0 && !tutorialSeen;

    /// <summary>The tile opens the dock on the saved ships, once the dock has them and there is something to show;
    /// false when the yard should open instead.</summary>
    private bool TileOpensShelf()
    {
        if (Dock is not { ShelfDockUsable: true } dock || TileGoesIntoYard(_yard.Shelf.Count, _yard.Store.Settings.TutorialSeen))
        {
            return false;
        }

        bool shelf = dock.OpenShelfDock();
        Log.Info("DIVUVO_MVP_SHIPYARD_TILE_OPEN shelf=" + (shelf ? "1" : "0"));
        if (shelf)
        {
            ShelfNotices(dock);
        }

        return true;
    }

    /// <summary>What the dock says as it opens on the saved ships: a ship the yard still owes a save (the yard that
    /// said so is closed), else ship files past the most the shelf shows.</summary>
    private void ShelfNotices(IDivuvoShipyardDock dock)
    {
        if (_view is { Saving.SavePending: true })
        {
            dock.ShelfDockNotice(ReferenceUiText.T("shipyard_save_failed"));
            return;
        }

        int hidden = _yard.Shelf.Hidden;
        if (hidden > 0)
        {
            dock.ShelfDockNotice(HiddenNotice(_yard.Shelf.Count, _yard.Shelf.Count + hidden));
        }
    }

    /// <summary>"“My ships”: 99 of 5000": the shelf shows the first of the count only.</summary>
    internal static string HiddenNotice(int shown, int total) =>
        string.Format(CultureInfo.InvariantCulture, ReferenceUiText.T("shipyard_shelf_place"),
            string.Format(CultureInfo.InvariantCulture, ReferenceUiText.T("shipyard_places_count"), shown, total));

    /// <summary>A ship card was tapped: the saved ship goes to sea, and the yard switches to it so that the way back
    /// from sea lands on it. A ship that will not open says why and stays on the shelf.</summary>
    public void ShelfLaunch(int place)
    {
        // An unchanged ship launched before is taken from its remembered build, without reading its file again: the
        // key is the one its launch was remembered under (the file and the launch name).
        ShipyardGrid? grid = null;
        _yard.Ships.Again(DivuvoShipyard.BuildKey(_yard.Shelf, place, _yard.LaunchName(null, place)), out grid);

        if (grid is null)
        {
            grid = new ShipyardGrid(_yard.Work.G.Width, _yard.Work.G.Height);
            if (!_yard.Shelf.Load(place, grid, out _))
            {
                ShelfClosed(place);
                return;
            }
        }

        EnsureView().Saving.EditShelfShip(place);
        if (Dock is not { } dock)
        {
            return;
        }

        if (dock.LaunchFromDock(grid, place) is null)
        {
            _seaPlace = place;
            dock.CloseShelfDock();
        }
    }

    /// <summary>"To the yard" on a card: the ship opens in the yard (behind the cover when it opens at all).</summary>
    public void ShelfEditPressed(int place)
    {
        if (_yard.Shelf.Find(place) is { State: ShipyardLoad.Opened })
        {
            MarkOpenStart();
            _enter("dock_edit", () => ShelfEdit(place));
            return;
        }

        ShelfEdit(place);
    }

    public void ShelfEdit(int place)
    {
        MarkOpenStart();
        if (EnsureView().Saving.EditShelfShip(place))
        {
            Dock?.CloseShelfDock();
            OpenYard("dock_edit");
            return;
        }

        _openFrom = 0;
        ShelfClosed(place);
    }

    /// <summary>The new-ship card: the yard's ad moment, then the yard on the draft or a new ship (saved on the lowest
    /// free place).</summary>
    public void ShelfNewPressed()
    {
        _adPoint("yard_new");
        MarkOpenStart();
        _enter("dock_new", ShelfNew);
    }

    public void ShelfNew()
    {
        MarkOpenStart();
        EnsureView().Saving.EditNewShip();
        Dock?.CloseShelfDock();
        OpenYard("dock_new");
    }

    /// <summary>Deletes a saved ship: its files and place, the visit's count, and every memory of it (the yard editing
    /// it goes to the new ship, the ship at sea is no longer a shelf ship, the stored editing place is cleared).</summary>
    public void ShelfDelete(int place)
    {
        _yard.Shelf.Delete(place);
        _analytics?.Delete(place);
        _view?.Saving.ShelfShipDeleted(place);
        _making?.Saving.ShelfShipDeleted(place);
        if (_seaPlace == place)
        {
            _seaPlace = 0;
        }

        ShipyardSettings settings = _yard.Store.Settings;
        if (_view is null && _making is null && settings.Editing == place)
        {
            settings.Editing = 0;
            _yard.Store.SaveSettings();
        }

        RuntimeEvent("SHIPYARD_DELETE", "place=" + place.ToString(CultureInfo.InvariantCulture) + " left=" + _yard.Shelf.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A saved ship that cannot be opened: logged, the dock says why, and the cards show it.</summary>
    public void ShelfClosed(int place)
    {
        ShipyardShelf.Item? item = _yard.Shelf.Find(place);
        Log.Warning("DIVUVO_SHIPYARD_SHELF_UNREADABLE place=" + place.ToString(CultureInfo.InvariantCulture) + " state=" + (item is null ? string.Empty : item.State.ToString()));
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        Dock?.ShelfDockNotice(ReferenceUiText.T(_yard.Shelf.Why(place)));
        _yard.Shelf.RaiseChanged();
    }
}
