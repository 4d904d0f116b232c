namespace Divuvo.Helicopter;

/// <summary>Where the helicopter's one flight stands.</summary>
public enum DivuvoHelicopterState
{
    /// <summary>No helicopter in the world.</summary>
    None = 0,

    /// <summary>Flying in towards its arrival point under an automatic stick.</summary>
    Arriving = 1,

    /// <summary>Flown by the player.</summary>
    Flying = 2,

    /// <summary>Flying out of view to one side.</summary>
    Leaving = 3,

    /// <summary>Crashed; waits for a new one.</summary>
    Lost = 4,

    /// <summary>Another tool was picked: it hovers beside the ship.</summary>
    Parked = 5,
}
