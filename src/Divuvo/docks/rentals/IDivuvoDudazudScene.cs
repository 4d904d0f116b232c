using Divuvo.Engine.Storage;

namespace Divuvo.Docks;

/// <summary>What the guide's offers need of the game: the facts of a restart, the player's lifetime counts, the worlds
/// and their rentals, the rent window and the analytics rows.</summary>
internal interface IDivuvoDudazudScene
{
    /// <summary>Where the guide's state is kept, or null to keep it in memory.</summary>
    Preferences? Store { get; }

    /// <summary>The player restarted the ship by choice.</summary>
    bool OwnRestart(string source);

    /// <summary>An interstitial ad is due at this restart.</summary>
    bool InterstitialDue { get; }

    bool RentNeedsVideo { get; }

    /// <summary>Another window or dock is open.</summary>
    bool OtherWindowOpen { get; }

    bool TutorialPending { get; }

    bool Offline { get; }

    /// <summary>A rewarded video is ready to play (or rentals need none).</summary>
    bool VideoReady { get; }

    /// <summary>Fewer than two launches of the game so far.</summary>
    bool FirstLaunch { get; }

    long RestartsLifetime { get; }

    long SinksLifetime { get; }

    /// <summary>The rent path's newcomer ship was rented before or is held on a rental now.</summary>
    bool NewcomerTaken { get; }

    /// <summary>A ship sails in a running world with nothing loading: a window may come up.</summary>
    bool ShipReady { get; }

    /// <summary>The remote configuration has answered (its values, or its fallbacks, are in).</summary>
    bool ConfigAnswered { get; }

    /// <summary>The current world's id.</summary>
    string WorldId { get; }

    /// <summary>The worlds as the world dock lists them now.</summary>
    IReadOnlyList<DivuvoWorldSelectEntry> WorldEntries { get; }

    /// <summary>The world rent window for the world with the guide's title; Rent rents and sails there, Later calls
    /// <paramref name="onLater"/>.</summary>
    void OpenWorldOffer(DivuvoWorldSelectEntry entry, string title, Action onLater);

    bool RentWindowOpen { get; }

    /// <summary>A rewarded video for a rental is being waited for or shown.</summary>
    bool RentVideoPending { get; }

    /// <summary>Seconds left of the world's rental, 0 when none.</summary>
    long WorldSecondsLeft(string id);

    void Row(string name, string[] keys, object[] values);

    /// <summary>The helicopter kind was rented before.</summary>
    bool HeliEverRented(string kindId);

    /// <summary>The helicopter kind is one of ours, not rented now, and the helicopter may fly.</summary>
    bool HeliForRent(string kindId);

    /// <summary>The helicopter is out or in hand.</summary>
    bool HeliOut { get; }

    /// <summary>The helicopter's rent dock opened on the kind for the guide; it answers through
    /// <see cref="DivuvoDudazudFlow.NoteHeliAnswer"/>. False when it cannot open now.</summary>
    bool OpenHeliOffer(string kindId);

    /// <summary>The helicopter's rent dock is up, or its video runs.</summary>
    bool HeliWindowOpen { get; }
}
