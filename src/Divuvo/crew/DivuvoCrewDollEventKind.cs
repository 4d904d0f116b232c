namespace Divuvo.Crew;

/// <summary>What happened near the dolls this frame.</summary>
public enum DivuvoCrewDollEventKind : byte
{
    /// <summary>An explosion: throws and kills by distance.</summary>
    Blast = 0,
    /// <summary>A hammer or smash strike: crushes whoever it lands on.</summary>
    Strike = 1,
    /// <summary>A lightning bolt: kills at its foot, throws near it.</summary>
    Bolt = 2,
    /// <summary>Heat or flame: sets dolls alight.</summary>
    Fire = 3,
    /// <summary>A push of air or water: shoves without harm.</summary>
    Shove = 4,
    /// <summary>Something alarming overhead: dolls panic and run.</summary>
    Alarm = 5,
}
