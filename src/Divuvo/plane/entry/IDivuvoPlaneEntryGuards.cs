using Divuvo.Features;

namespace Divuvo.Plane.Entry;

/// <summary>What of the rest of the game stands in the way of a visit to the sky, answered by whoever owns each: the
/// host's state, the lesson, the loading screen, the ads, the rentals and the HUD's panels.</summary>
internal interface IDivuvoPlaneEntryGuards
{
    /// <summary>The host's state.</summary>
    AppState State { get; }

    /// <summary>The HUD's side keys may stand: a session runs in a world that is not the empty one, no lesson runs or
    /// waits, and the loading screen is down.</summary>
    bool SideEntriesAllowed { get; }

    /// <summary>The lesson runs, is armed to run or waits for its last beat.</summary>
    bool TutorialPending { get; }

    /// <summary>The loading screen is up.</summary>
    bool LoadingScreenVisible { get; }

    /// <summary>An advert is on the screen or the consent form holds adverts back.</summary>
    bool AdOnScreen { get; }

    /// <summary>Another flow holds the screen: a ship's video waits, a rent offer is up, or a rent, helicopter or guide
    /// video plays.</summary>
    bool OtherFlowBusy { get; }

    /// <summary>The rent window or the world picker is open.</summary>
    bool RentViewOpen { get; }

    /// <summary>The rent window is open over a ship.</summary>
    bool ShipRentViewOpen { get; }

    /// <summary>The HUD shows its settings, the ship dock, the rate-us or share-ask window, the helicopter dock or the
    /// planes list.</summary>
    bool PanelOpen { get; }

    /// <summary>The game can take a new place: a session runs, input is taken, nothing is held, no restart waits and no
    /// lesson runs or is armed.</summary>
    bool PlacesAvailable { get; }
}
