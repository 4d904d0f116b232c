namespace Divuvo.Docks;

/// <summary>What the guide's offers need of the host: the fleet's newcomer and whether a ship sails ready for a window.
/// The restart's facts and the worlds come from the docks (<see cref="IDivuvoDudazudRoads"/>); the helicopter, the
/// world rentals, the rent window, the ads and the analytics answer the rest themselves.</summary>
internal interface IDivuvoDudazudScene
{
    /// <summary>The rent path's newcomer ship was rented before or is held on a rental now.</summary>
    bool NewcomerTaken { get; }

    /// <summary>A ship sails in a running world with nothing loading: a window may come up.</summary>
    bool ShipReady { get; }
}

/// <summary>What the guide's offers need of the docks beside them: the restart's facts, the current world and the
/// worlds as the world dock lists them.</summary>
internal interface IDivuvoDudazudRoads : IDivuvoRestartWindows
{
    /// <summary>The current world's id.</summary>
    string WorldId { get; }

    /// <summary>The worlds as the world dock lists them now.</summary>
    IReadOnlyList<DivuvoWorldSelectEntry> WorldEntries { get; }
}
