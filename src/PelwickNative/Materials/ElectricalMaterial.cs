namespace PelwickNative.Materials;

/// <summary>One row of the electrical material table, validated at load.</summary>
public sealed class ElectricalMaterial
{
    /// <summary>Colour key (0xRRGGBB) in a ship's electrical layer.</summary>
    public required uint Key { get; init; }
    public required string Name { get; init; }
    public required ElectricalKind Kind { get; init; }
    /// <summary>Output of a generator, draw of a consumer, W.</summary>
    public required float Power { get; init; }
    /// <summary>Thrust of an engine at full telegraph, N.</summary>
    public required float Thrust { get; init; }
    /// <summary>Reach of a lamp's light, m.</summary>
    public required float LightRadius { get; init; }
    /// <summary>Light colour of a lamp (0xRRGGBB); white when the table leaves it empty.</summary>
    public required uint Colour { get; init; }
}
