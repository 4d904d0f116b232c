namespace Divuvo.World;

/// <summary>
/// The numbers of a fireworks show: how many rockets a volley sends, how long they fly, how high and how large they
/// burst, how their bursts open, hold and burn out, and how often volleys may follow each other. A world carries one
/// (the polar world's fireworks button sets it off); the pictures it names are drawn by the show's presenter.
/// </summary>
public sealed class DivuvoWorldFireworkShow
{
    /// <summary>Resource of the fireworks button's icon.</summary>
    public string? IconResource { get; init; }

    /// <summary>Resource of the burst picture sheet (4 × 2 cells, one per burst kind).</summary>
    public string BurstsResource { get; init; } = "Worlds/Antarctica/fireworks_bursts";

    /// <summary>Resource of the spark sheet (glint cells, the flare and the trail strip).</summary>
    public string SparksResource { get; init; } = "Worlds/Antarctica/fireworks_sparks";

    /// <summary>Rockets in one volley (used clamped to 1..16).</summary>
    public int RocketsPerVolley { get; init; } = 3;

    /// <summary>Shortest and longest rocket flight, seconds.</summary>
    public float FlightMin { get; init; } = 1.1f;

    public float FlightMax { get; init; } = 1.7f;

    /// <summary>Lowest and highest burst height, as a share of the sky above the horizon.</summary>
    public float BurstHeightMin { get; init; } = 0.5f;

    public float BurstHeightMax { get; init; } = 0.72f;

    /// <summary>Burst size as a share of the view height, and its relative spread (plus or minus).</summary>
    public float BurstSize { get; init; } = 0.29f;

    public float BurstSizeSpread { get; init; } = 0.2f;

    /// <summary>Shortest and longest opening of a burst, seconds.</summary>
    public float OpenMin { get; init; } = 0.45f;

    public float OpenMax { get; init; } = 0.65f;

    /// <summary>Seconds a burst stays fully open.</summary>
    public float Hold { get; init; } = 0.4f;

    /// <summary>Shortest and longest burn-out, seconds.</summary>
    public float FadeMin { get; init; } = 1.6f;

    public float FadeMax { get; init; } = 2.4f;

    /// <summary>Least seconds between two volleys.</summary>
    public float VolleyGap { get; init; } = 0.6f;

    /// <summary>Most volleys in the sky at once (used as at least 1; at most 16 are tracked).</summary>
    public int MaxVolleys { get; init; } = 4;

    /// <summary>Seconds a fresh burst lights the scene (used as at least 0.05).</summary>
    public float FlashSeconds { get; init; } = 0.9f;
}
