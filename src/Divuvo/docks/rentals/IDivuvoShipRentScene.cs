using Divuvo.Engine.Storage;

namespace Divuvo.Docks;

/// <summary>What the ship rental flow needs of the host: the load of the chosen ship.</summary>
internal interface IDivuvoShipRentScene
{
    /// <summary>Loads the ship in a new session.</summary>
    void LoadChosenShip(string id);
}

/// <summary>What the ship rental flow needs of the docks beside it: the stored preferences, the rent window over the
/// ship dock and the dock's refresh, besides the video's and the window's roads.</summary>
internal interface IDivuvoShipRentRoads : IDivuvoRentVideoScene
{
    /// <summary>The stored preferences the rentals live in.</summary>
    Preferences Preferences { get; }

    /// <summary>Opens the rent window for the ship over the veiled ship dock.</summary>
    void OpenShipRentWindow(DivuvoShipSelectEntry entry, long seconds, bool withAd, Action onRent, Action onLater);

    /// <summary>The ship dock shows the rentals as they are now (when it exists).</summary>
    void RefreshShipDock();

    /// <summary>The rent window stands over a ship dock that has gone (closed under it), with no video waiting and the
    /// game not suspended.</summary>
    bool ShipRentDockGone { get; }
}
