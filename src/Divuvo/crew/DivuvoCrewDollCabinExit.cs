namespace Divuvo.Crew;

/// <summary>How a passenger left an aircraft's cabin.</summary>
public enum DivuvoCrewDollCabinExit : byte
{
    /// <summary>Still inside (in a seat, or up in the aisle).</summary>
    None = 0,
    /// <summary>Walked out of a door at an end of the cabin once the plane lay on the sea.</summary>
    Door = 1,
    /// <summary>Fell or stepped out where the cabin tore open.</summary>
    Tear = 2,
    /// <summary>Floated out of a cabin that went under the sea.</summary>
    UnderSea = 3,
}
