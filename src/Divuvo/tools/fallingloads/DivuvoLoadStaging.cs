namespace Divuvo.Tools.FallingLoads;

/// <summary>What became of a load handed to the world.</summary>
internal enum DivuvoLoadStaging
{
    /// <summary>No owned runtime: the load falls at once.</summary>
    Direct,

    /// <summary>Staged for the runtime; it falls once the world takes it.</summary>
    Staged,

    /// <summary>Waits behind the loads the world has not taken yet.</summary>
    Waiting,

    /// <summary>The world is busy and the load may not wait (a parcel keeps flying and is handed over later).</summary>
    Busy,

    /// <summary>Dropped: too many wait already, or the world takes no more commands.</summary>
    Lost,
}
