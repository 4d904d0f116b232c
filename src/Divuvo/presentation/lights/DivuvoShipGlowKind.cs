namespace Divuvo.Presentation;

/// <summary>What a glowing light of the ship is; the scan finds the first three, lantern sets give the rest.</summary>
public enum DivuvoShipGlowKind : byte
{
    Porthole = 0,
    DeckLamp = 1,
    MastLamp = 2,
    Lantern = 3,
    Window = 4,
    Red = 5,
    Green = 6,
}
