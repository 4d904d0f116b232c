using Divuvo.Catalogue;
using Divuvo.World;

namespace Divuvo.Plane;

/// <summary>What plane mode needs of the host: the ship and world the next session loads, a ship load and where its
/// veil lives; the rest of the world it reads through <see cref="IDivuvoPlaneModeWorld"/>.</summary>
internal interface IDivuvoPlaneModeHost
{
    /// <summary>The ship the next session loads, and whether it was chosen by the player.</summary>
    DivuvoShipCatalogEntry? ShipEntry { get; }

    bool ShipChosen { get; }

    DivuvoWorldDefinition? RequestedWorld { get; set; }

    /// <summary>The game runs a session and may start another (no load, no error, no ad holding it).</summary>
    bool CanLoad { get; }

    /// <summary>Loads the session again with this ship (null: the catalogue's own choice).</summary>
    void LoadShip(DivuvoShipCatalogEntry? entry, bool chosen, string reason);

}
