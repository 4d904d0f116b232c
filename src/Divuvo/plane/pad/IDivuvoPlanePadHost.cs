namespace Divuvo.Plane;

/// <summary>What the plane's weather pad needs of the host beyond what the looks need: a storm asked the way the HUD's
/// storm key asks it.</summary>
internal interface IDivuvoPlanePadHost : IDivuvoPlaneLooksHost
{
    /// <summary>Asks the world for a storm on a later frame, on whichever road the session runs.</summary>
    void AskStorm();
}
