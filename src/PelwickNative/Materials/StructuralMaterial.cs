namespace PelwickNative.Materials;

/// <summary>One row of the structural material table, validated at load.</summary>
public sealed class StructuralMaterial
{
    /// <summary>Colour key (0xRRGGBB) that ship designs paint this material with.</summary>
    public required uint Key { get; init; }
    /// <summary>Colour the game draws the material with (0xRRGGBB); the key when the table leaves it empty.</summary>
    public required uint Paint { get; init; }
    public required string Name { get; init; }
    public required MaterialVoice Voice { get; init; }
    public required MaterialRole Role { get; init; }
    /// <summary>Water does not pass through a sound point of this material.</summary>
    public required bool Watertight { get; init; }
    /// <summary>kg/m³.</summary>
    public required float Density { get; init; }
    /// <summary>Share of the cell that is solid, 0..1.</summary>
    public required float Fill { get; init; }
    /// <summary>0..1; 1 is rigid.</summary>
    public required float Stiffness { get; init; }
    /// <summary>Young's modulus of the solid, Pa (the table gives GPa); 0 when the table gives none. With the fill it
    /// sets a bending run's compliance: a cell-thick member of it bends as a beam of modulus fill × modulus.</summary>
    public float Modulus { get; init; }
    /// <summary>Relative stretch at which a spring of this material breaks.</summary>
    public required float Strength { get; init; }
    public required bool Combustible { get; init; }
    /// <summary>°C.</summary>
    public required float Ignition { get; init; }
    /// <summary>Share of the point consumed per second while burning, 1/s.</summary>
    public required float BurnRate { get; init; }
    /// <summary>J/(kg·K).</summary>
    public required float HeatCapacity { get; init; }
    /// <summary>Heat passed to neighbours, 0..1.</summary>
    public required float Conductivity { get; init; }
    /// <summary>Colour key of the material a burnt-out point becomes; 0 when it burns away.</summary>
    public required uint AshKey { get; init; }
    public bool HasAsh => AshKey != NoKey;

    /// <summary>Key value meaning "no material" (an empty colour field).</summary>
    public const uint NoKey = 0xFFFF_FFFF;
}
