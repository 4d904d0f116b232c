namespace Divuvo.Hud.Panels;

/// <summary>The world events the main HUD's cards start.</summary>
public enum DivuvoHudEnvironmentEvent
{
    None = 0,
    Storm = 1,
    RogueWave = 2,
    Tsunami = 3,
    /// <summary>A tsunami 300 to 400 m off a random side of the player's ship.</summary>
    PlacedTsunami = 4,
    /// <summary>The player's big wave at the ship.</summary>
    HeroWave = 5,
}
