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
    /// <summary>Wing and tail panels: the planform area one panel stands for, m² (the span the side view does not
    /// show, times the chord of its cell).</summary>
    public float Area { get; init; }
    /// <summary>Wing and tail panels: the angle of the panel's chord to the line of its neighbours, degrees.</summary>
    public float Incidence { get; init; }
    /// <summary>Wing and tail panels: the angle of attack beyond which the flow leaves the panel, degrees.</summary>
    public float StallAngle { get; init; }
    /// <summary>Wing and tail panels: lift coefficient per radian of attack below the stall.</summary>
    public float LiftSlope { get; init; }
    /// <summary>Tail panels: the turn a full elevator order gives them, degrees.</summary>
    public float Deflection { get; init; }
}
