namespace Divuvo.Docks;

/// <summary>What the restart rent offers need of the game: the facts of a restart, the fleet's rentals, the window
/// and the restart they hold back.</summary>
internal interface IDivuvoRentOfferScene : IDivuvoRentVideoScene
{
    /// <summary>The player restarted the ship by choice (Try again or its key), not a load of another ship or world,
    /// nor a restart of the lesson or the error screen.</summary>
    bool OwnRestart(string source);

    /// <summary>Another window or dock is open (the docks, the rent window, the rate-us and share asks).</summary>
    bool OtherWindowOpen { get; }

    /// <summary>The lesson runs or waits to begin.</summary>
    bool TutorialPending { get; }

    bool Offline { get; }

    /// <summary>The fleet's entries under the rent rules now.</summary>
    IReadOnlyList<DivuvoShipSelectEntry> ShipEntries { get; }

    /// <summary>Opens the rent window for the ship with the offer's own title (no dock under it).</summary>
    void OpenRentOffer(DivuvoShipSelectEntry entry, string title, long seconds, bool withAd, Action onRent, Action onLater);

    /// <summary>Carries out the restart the offer held back.</summary>
    void ContinueRestart(string source);

}
