namespace Divuvo.Crew;

/// <summary>Where a doll is: walking on a deck, in the air, or in the sea.</summary>
public enum DivuvoCrewDollState : byte
{
    Deck = 0,
    Air = 1,
    Water = 2,
}
