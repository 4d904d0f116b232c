namespace Divuvo.Scenario;

/// <summary>One step of the split-ship demonstration, in timeline order.</summary>
public enum DivuvoScenarioAction
{
    FrameTargetShip = 1,
    VerticalMidshipCut = 2,
    ModerateStorm = 3,
    TargetedLightning = 4,
    BeginObservation = 5,
}
