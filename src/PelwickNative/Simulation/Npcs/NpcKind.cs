namespace PelwickNative.Simulation.Npcs;

/// <summary>What an NPC is: a person, or a piece of furniture set down on a ship.</summary>
public enum NpcKind : byte
{
    Human = 0,
    Furniture = 1,
}
