namespace Divuvo.Meta.RestartPulse;

/// <summary>What the restart pulse reads of the game around it; the host answers from its own state.</summary>
internal interface IDivuvoRestartPulseScene
{
    bool RestartRequested { get; }

    /// <summary>The host's sunk rule says the ship is sunk or under water.</summary>
    bool ShipUnderWater { get; }

    /// <summary>A world gesture of the tools runs.</summary>
    bool WorldGestureActive { get; }

    /// <summary>A running, unpaused game with input on, nothing open over the HUD and no restart asked.</summary>
    bool RestartPulseMayShow { get; }
}
