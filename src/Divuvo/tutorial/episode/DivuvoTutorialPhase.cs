namespace Divuvo.Tutorial;

/// <summary>Where the episode is in its life.</summary>
public enum DivuvoTutorialPhase
{
    Idle = 0,
    Armed = 1,
    Running = 2,
    Ended = 3,
}
