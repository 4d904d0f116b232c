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

    /// <summary>A ship load waits, a restart is asked or a frame-sliced load runs.</summary>
    bool RoundsShipOnItsWay { get; }

    /// <summary>The loaded ship is the player's yard ship.</summary>
    bool RoundsYardShipAtSea { get; }

    /// <summary>A ship load waits to be taken up.</summary>
    bool RoundsShipLoadPending { get; }

    /// <summary>The ship dock is open.</summary>
    bool RoundsDockOpen { get; }

    void RoundsCloseDock();
}
