namespace Divuvo.World;

/// <summary>Layers of the scene a world may hide.</summary>
[Flags]
public enum DivuvoWorldLayers
{
    None = 0,
    Sky = 1,
    Clouds = 2,
    Fish = 4,
    Plants = 8,
    FloorDust = 16,
    Rain = 32,
}
