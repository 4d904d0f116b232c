using Divuvo.Engine.Storage;

namespace Divuvo.Docks;

/// <summary>What the ship rental flow needs of the game: the stored preferences, the rent window over the ship dock,
/// the dock's refresh and the load of the chosen ship.</summary>
internal interface IDivuvoShipRentScene : IDivuvoRentVideoScene
{
    Preferences Preferences { get; }

    /// <summary>Opens the rent window for the ship over the veiled ship dock.</summary>
    void OpenShipRentWindow(DivuvoShipSelectEntry entry, long seconds, bool withAd, Action onRent, Action onLater);

    /// <summary>The ship dock shows the rentals as they are now (when it exists).</summary>
    void RefreshShipDock();

    /// <summary>Loads the ship in a new session.</summary>
    void LoadChosenShip(string id);
}
