namespace Divuvo.World;

/// <summary>
/// A world the ship sails in besides the open sea: its id, the scene layers it hides, whether it has an
/// iceberg, and whether its ground is ice.
/// </summary>
public sealed record DivuvoWorldDefinition(string Id, bool IsSea, DivuvoWorldLayers HiddenLayers = DivuvoWorldLayers.None,
    bool Iceberg = false, bool TerrainIsIce = false)
{
    /// <summary>The open sea: no hidden layers, no iceberg, no ground sounds.</summary>
    public static DivuvoWorldDefinition OpenSea { get; } = new("sea", IsSea: true);
}
