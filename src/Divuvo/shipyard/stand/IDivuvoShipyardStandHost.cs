using Divuvo.Engine.Scene;

namespace Divuvo.Shipyard.Stand;

/// <summary>What the sea stand asks of the host: where it hangs, whether it may show, the restart and the log.</summary>
public interface IDivuvoShipyardStandHost
{
    /// <summary>Where the stand's canvas hangs.</summary>
    Transform StandParent { get; }

    /// <summary>The player's yard ship is the ship at sea, the yard is shut, the world runs and the HUD leaves the
    /// world its input: the stand may show.</summary>
    bool StandWanted { get; }

    /// <summary>The same ship again.</summary>
    void StandAgain();

    void StandLog(string eventType, string detail);
}

/// <summary>What the sea stand asks of the game beside it: the load at sea, the yard's setting and shelf, the
/// helicopter's camera and the HUD's speed scale.</summary>
public interface IDivuvoShipyardStandWorld
{
    /// <summary>A mark of the ship load now at sea; it changes with every load and restart.</summary>
    long StandLoadMark { get; }

    /// <summary>Where the player put the stand (the yard's setting).</summary>
    int StandPlacement { get; }

    /// <summary>The top of the screen is to stay clear (the helicopter's camera has it).</summary>
    bool StandTopClear { get; }

    /// <summary>The speed scale's right edge in screen pixels, NaN when there is none.</summary>
    float StandScaleRight { get; }

    /// <summary>The shelf place of the ship at sea, 0 for one never saved.</summary>
    int StandSeaPlace { get; }

    /// <summary>Records a sinking on the shelf; the time before, or -1.</summary>
    float RecordShelfSunk(int place, float seconds);

    /// <summary>Back into the yard, on the ship that was at sea.</summary>
    void StandToYard();
}
