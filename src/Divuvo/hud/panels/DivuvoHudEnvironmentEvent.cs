namespace Divuvo.Hud.Panels;

/// <summary>The world events the environment panel and the world panel's cards start; the library's pending event
/// types use the same numbers.</summary>
public enum DivuvoHudEnvironmentEvent
{
    None = 0,
    Storm = 1,
    RogueWave = 2,
    Tsunami = 3,
}
