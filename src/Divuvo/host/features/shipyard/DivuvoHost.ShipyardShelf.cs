using Divuvo.Docks;
using Divuvo.Docks.Shelf;
using Divuvo.Features;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;

namespace Divuvo.Host;

// The yard's saved ships in the ship dock: the dock gets its shelf cards when it is built, each card action one call
// into the yard's flow, and the flow asks the dock back through this port.
public sealed partial class DivuvoHost : IDivuvoShipyardDock, Shipyard.Trials.IDivuvoShipyardRent
{
    /// <summary>Gives the ship dock the yard's saved ships as cards.</summary>
    private void InstallShipyardShelf(DivuvoShipSelectView view) =>
        view.InstallShelf(_features.Shipyard.Shelf, new DivuvoShipyardShelfCards.Actions
        {
            Launch = ShipyardShelfLaunch,
            Edit = ShipyardShelfEdit,
            Delete = ShipyardShelfDelete,
            New = ShipyardShelfNewPressed,
            AtSea = ShipyardSeaPlace,
        });

    internal void ShipyardShelfLaunch(int place) => _features.ShipyardFlow.ShelfLaunch(place);

    internal void ShipyardShelfEdit(int place) => _features.ShipyardFlow.ShelfEditPressed(place);

    /// <summary>Deletes a saved ship; when it is the yard ship in use, the fleet ship picked before it loads at the
    /// next restart (the deleted ship stays at sea until then).</summary>
    internal void ShipyardShelfDelete(int place)
    {
        bool inUse = place > 0 && ShipyardSeaPlace() == place;
        _features.ShipyardFlow.ShelfDelete(place);
        if (inUse)
        {
            ForgetDeletedShipyardChoice();
        }
    }

    internal void ShipyardShelfNewPressed() => _features.ShipyardFlow.ShelfNewPressed();

    /// <summary>The shelf place of the yard ship at sea, 0 when the ship at sea is none of the shelf's.</summary>
    internal int ShipyardSeaPlace() => AnalyticsLoadedShipId == DivuvoShipyard.PlayerShipId ? _features.ShipyardFlow.SeaPlace : 0;

    bool IDivuvoShipyardDock.ShelfDockUsable => TemplateHud is not null && CanUseShipSelect();

    bool IDivuvoShipyardDock.OpenShelfDock()
    {
        if (TemplateHud is not { } hud || !CanUseShipSelect())
        {
            return false;
        }

        OpenShipSelect(hud, onShelf: true);
        return ShipSelectView is { ShelfMode: true };
    }

    void IDivuvoShipyardDock.CloseShelfDock()
    {
        if (ShipSelectView is { IsOpen: true } dock)
        {
            dock.Close();
        }
    }

    void IDivuvoShipyardDock.ShelfDockNotice(string text) => ShipSelectView?.ShowNotice(text);

    string? IDivuvoShipyardDock.LaunchFromDock(ShipyardGrid grid, int place)
    {
        // A held or paused sea takes no ship: nothing is built, the yard has switched to the ship and the dock stays.
        if (!_acceptInput || _state != AppState.Running || _suspended || _session is null)
        {
            return "no sea to launch into";
        }

        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.Confirm);
        return LaunchShipyardShipFrom(grid, place, "dock");
    }
}
