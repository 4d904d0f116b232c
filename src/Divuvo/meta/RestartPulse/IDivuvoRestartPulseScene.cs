namespace Divuvo.Meta.RestartPulse;

/// <summary>What the restart pulse reads of the game around it; the host answers from its own state.</summary>
internal interface IDivuvoRestartPulseScene
{
    /// <summary>A world gesture of the tools runs.</summary>
    bool WorldGestureActive { get; }

    /// <summary>A running, unpaused game with input on, nothing open over the HUD and no restart asked.</summary>
    bool RestartPulseMayShow { get; }

    /// <summary>In plane mode, the plane has crashed: for the rings it is the sunk ship.</summary>
    bool PlaneRestartPulseOver { get; }
}
