using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard;

/// <summary>What the yard's shelf actions need of the ship dock and the sea, answered by the host.</summary>
public interface IDivuvoShipyardDock
{
    /// <summary>The dock with the saved ships may be opened now.</summary>
    bool ShelfDockUsable { get; }

    /// <summary>Opens the ship dock on its saved ships; true when it shows them.</summary>
    bool OpenShelfDock();

    /// <summary>Closes the ship dock when it is open.</summary>
    void CloseShelfDock();

    /// <summary>A line in the dock's title.</summary>
    void ShelfDockNotice(string text);

    /// <summary>Builds and loads a saved ship from the dock; null when it went to sea, else why not.</summary>
    string? LaunchFromDock(ShipyardGrid grid, int place);
}
