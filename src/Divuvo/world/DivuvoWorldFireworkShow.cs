namespace Divuvo.World;

/// <summary>A fireworks show the player sets off from the world's fireworks button: rockets rise from the ship's
/// high points (or the horizon beside it) and burst.</summary>
public sealed class DivuvoWorldFireworkShow
{
    public string? IconResource { get; init; }

    /// <summary>Rockets one press sends up, one after another.</summary>
    public int RocketsPerPress { get; init; } = 3;
}
