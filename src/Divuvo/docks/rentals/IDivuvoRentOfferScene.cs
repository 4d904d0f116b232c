namespace Divuvo.Docks;

/// <summary>What the restart rent offers need of the host: the fleet's rentals as the dock lists them and the restart
/// they hold back.</summary>
internal interface IDivuvoRentOfferScene
{
    /// <summary>The fleet's entries under the rent rules now.</summary>
    IReadOnlyList<DivuvoShipSelectEntry> ShipEntries { get; }

    /// <summary>Carries out the restart the offer held back.</summary>
    void ContinueRestart(string source);
}

/// <summary>The facts of a restart every window a restart may bring asks first.</summary>
internal interface IDivuvoRestartWindows
{
    /// <summary>The player restarted the ship by choice (Try again or its key), not a load of another ship or world,
    /// nor a restart of the lesson or the error screen.</summary>
    bool OwnRestart(string source);

    /// <summary>Another window or dock is open (the docks, the rent window, the rate-us and share asks, the
    /// helicopter's dock).</summary>
    bool OtherWindowOpen { get; }

    /// <summary>The lesson runs or waits to begin.</summary>
    bool TutorialPending { get; }

    bool Offline { get; }
}

/// <summary>What the restart rent offers need of the docks beside them: the restart's facts, the rent window with the
/// offer's own title, the video's and the window's roads.</summary>
internal interface IDivuvoRentOfferRoads : IDivuvoRestartWindows, IDivuvoRentVideoScene
{
    /// <summary>Opens the rent window for the ship with the offer's own title (no dock under it).</summary>
    void OpenRentOffer(DivuvoShipSelectEntry entry, string title, long seconds, bool withAd, Action onRent, Action onLater);
}
