namespace Divuvo.Shipyard.Rounds;

/// <summary>What the yard's test scripts ask of the game.</summary>
public interface IDivuvoShipyardRoundsHost
{
    /// <summary>A launch option's value, none when it was not given.</summary>
    string? RoundsLaunchOption(string key);

    /// <summary>The game runs with a session.</summary>
    bool RoundsSessionRuns { get; }

    bool RoundsLoadingScreenVisible { get; }

    /// <summary>Real time, seconds.</summary>
    double RoundsNow { get; }

    int RoundsFrameCount { get; }

    /// <summary>This frame's unscaled time, seconds.</summary>
    float RoundsFrameSeconds { get; }

    /// <summary>The round may go on from its launch: nothing loads or restarts, the world runs with a session, takes
    /// input and is not suspended, and the loaded ship is the player's yard ship.</summary>
    bool RoundsNextRoundReady { get; }

    /// <summary>A ship load waits to be taken up.</summary>
    bool RoundsShipLoadPending { get; }

    /// <summary>The ship dock is open.</summary>
    bool RoundsDockOpen { get; }

    void RoundsCloseDock();
}
