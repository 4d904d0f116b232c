namespace Divuvo.Scenario;

/// <summary>The scripted scenarios the director can play.</summary>
public enum DivuvoScenarioId
{
    None = 0,
    SplitShipStormLightning = 1,
}
