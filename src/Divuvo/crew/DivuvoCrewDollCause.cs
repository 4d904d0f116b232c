namespace Divuvo.Crew;

/// <summary>What killed a doll; the index into the deaths-by-cause counts (0 is not a cause).</summary>
public enum DivuvoCrewDollCause : byte
{
    None = 0,
    Blast = 1,
    Bolt = 2,
    Fall = 3,
    Burn = 4,
    Crush = 5,
    Drown = 6,
}
