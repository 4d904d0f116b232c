namespace PelwickNative.Materials;

/// <summary>What a structural material is for in a ship.</summary>
public enum MaterialRole : byte
{
    Hull,
    Structure,
    Deck,
    Glass,
    Sail,
    Rope,
    Ballast,
    Engine,
    Ash,
    Interior,
}
