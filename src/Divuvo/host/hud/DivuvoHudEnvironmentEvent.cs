namespace Divuvo.Host;

/// <summary>The world events the main HUD's cards start.</summary>
public enum DivuvoHudEnvironmentEvent
{
    None = 0,
    Storm = 1,
    RogueWave = 2,
    Tsunami = 3,
}
