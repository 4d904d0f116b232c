namespace Divuvo.Plane;

/// <summary>What the plane's weather pad needs of the host beyond what the looks need: whether the game is held, a
/// storm asked the way the HUD's storm key asks it, and whether the world has a storm now.</summary>
internal interface IDivuvoPlanePadHost : IDivuvoPlaneLooksHost
{
    /// <summary>The game is suspended or paused by the player.</summary>
    bool PadHeld { get; }

    /// <summary>Asks the world for a storm on a later frame, on whichever road the session runs.</summary>
    void AskStorm();

    /// <summary>The session reports a storm blowing.</summary>
    bool StormActive { get; }
}
