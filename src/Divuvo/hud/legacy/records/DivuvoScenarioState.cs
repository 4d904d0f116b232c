namespace Divuvo.Hud.Legacy;

/// <summary>State of the scripted split-ship scenario.</summary>
public enum DivuvoScenarioState
{
    Idle = 0,
    Running = 1,
    Observing = 2,
    Completed = 3,
    Cancelled = 4,
    Failed = 5,
}
