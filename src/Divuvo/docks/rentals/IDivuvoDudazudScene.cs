namespace Divuvo.Docks;

/// <summary>What the guide's offers need of the host: the facts of a restart, the ship and the windows over it, and the
/// worlds as the world dock lists them. The helicopter, the world rentals, the rent window, the ads and the analytics
/// answer the rest themselves.</summary>
internal interface IDivuvoDudazudScene
{
    /// <summary>The player restarted the ship by choice.</summary>
    bool OwnRestart(string source);

    /// <summary>Another window or dock is open.</summary>
    bool OtherWindowOpen { get; }

    bool TutorialPending { get; }

    bool Offline { get; }

    /// <summary>The rent path's newcomer ship was rented before or is held on a rental now.</summary>
    bool NewcomerTaken { get; }

    /// <summary>A ship sails in a running world with nothing loading: a window may come up.</summary>
    bool ShipReady { get; }

    /// <summary>The current world's id.</summary>
    string WorldId { get; }

    /// <summary>The worlds as the world dock lists them now.</summary>
    IReadOnlyList<DivuvoWorldSelectEntry> WorldEntries { get; }

}
