namespace Divuvo.Scenario;

/// <summary>What the host made of a due scenario action.</summary>
public enum DivuvoScenarioActionResult
{
    Succeeded = 1,
    Retry = 2,
    Failed = 3,
}
