namespace Divuvo.Tutorial;

/// <summary>What the world must show for a beat to close; a gate latches and stays latched for the episode.</summary>
public enum DivuvoTutorialGate
{
    CameraZoomedIn = 0,
    HammerPassed = 1,
    SailsBurning = 2,
    WaveApplied = 3,
    ShipGone = 4,
    RestartAccepted = 5,
    ShipFinished = 6,
}
