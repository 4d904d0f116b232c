namespace Divuvo.Docks;

/// <summary>What the restart rent offers need of the game: the facts of a restart, the fleet's rentals, the window
/// and the restart they hold back.</summary>
internal interface IDivuvoRentOfferScene : IDivuvoRentVideoScene
{
    /// <summary>The player restarted the ship by choice (Try again or its key), not a load of another ship or world,
    /// nor a restart of the lesson or the error screen.</summary>
    bool OwnRestart(string source);

    /// <summary>An interstitial ad is due at this restart.</summary>
    bool InterstitialDue { get; }

    /// <summary>The offer takes the place of this restart's interstitial.</summary>
    void TakeInterstitialSlot();

    /// <summary>Rentals are paid by rewarded videos.</summary>
    bool RentNeedsVideo { get; }

    /// <summary>Another window or dock is open (the docks, the rent window, the rate-us and share asks).</summary>
    bool OtherWindowOpen { get; }

    /// <summary>The lesson runs or waits to begin.</summary>
    bool TutorialPending { get; }

    bool Offline { get; }

    /// <summary>A rewarded video is ready to play (or rentals need none).</summary>
    bool VideoReady { get; }

    /// <summary>Seconds since play began in this launch.</summary>
    double PlaySessionSeconds { get; }

    /// <summary>The device's offset from UTC, seconds (for the player's local day).</summary>
    double UtcOffsetSeconds { get; }

    /// <summary>The fleet's entries under the rent rules now.</summary>
    IReadOnlyList<DivuvoShipSelectEntry> ShipEntries { get; }

    /// <summary>The ship in play.</summary>
    string? CurrentShip { get; }

    /// <summary>Opens the rent window for the ship with the offer's own title (no dock under it).</summary>
    void OpenRentOffer(DivuvoShipSelectEntry entry, string title, long seconds, bool withAd, Action onRent, Action onLater);

    /// <summary>Carries out the restart the offer held back.</summary>
    void ContinueRestart(string source);
}
