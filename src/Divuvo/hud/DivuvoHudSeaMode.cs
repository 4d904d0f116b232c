namespace Divuvo.Hud;

/// <summary>The sea the world panel's sea keys pick.</summary>
public enum DivuvoHudSeaMode
{
    Calm = 0,
    Regular = 1,
    /// <summary>Any other sea (set by a preset or the physical settings); it cannot be picked.</summary>
    Custom = 2,
}
