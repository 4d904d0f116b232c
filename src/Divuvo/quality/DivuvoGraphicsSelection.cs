namespace Divuvo.Quality;

/// <summary>The player's graphics choice, stored as this integer.</summary>
public enum DivuvoGraphicsSelection
{
    Auto = 0,
    Low = 1,
    Balanced = 2,
    High = 3,
    BatterySaver = 4,
}
