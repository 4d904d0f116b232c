namespace PelwickNative.Simulation;

/// <summary>The session's physical settings the simulation acts on: multipliers of the library's own values (1 leaves
/// each as it is), the sea's temperature and the depth of the floor's level.</summary>
/// <param name="Buoyancy">The water's density, as a share of sea water's: the lift on whatever it displaces.</param>
/// <param name="BondStrength">The breaking strain of every spring.</param>
/// <param name="BondStiffness">The stiffness of every spring and bending run.</param>
/// <param name="BondDamping">How fast the structure's own vibrations die away.</param>
/// <param name="Leak">The flow through the openings of a hull, in and out.</param>
/// <param name="Seep">The flow of water from cell to cell inside a hull.</param>
/// <param name="SeaTemperature">°C.</param>
/// <param name="BedDepth">m: depth of the default floor's level; the whole floor moves with it.</param>
public readonly record struct PhysicalSettings(float Buoyancy, float BondStrength, float BondStiffness, float BondDamping,
    float Leak, float Seep, float SeaTemperature, float BedDepth)
{
    /// <summary>Kelvin to °C.</summary>
    public const float KelvinOffset = 273.15f;

    /// <summary>A point's temperature as the render streams carry it: kelvin, never below absolute zero (the columns
    /// keep °C, and a cold world's air and sea stand below 0 °C). Not a number, it stands at 0 °C.</summary>
    public static float StreamKelvin(float celsius) => float.IsFinite(celsius) ? MathF.Max(0f, celsius + KelvinOffset) : KelvinOffset;

    /// <summary>Engines push through their propellers and nozzles in the air, and ship screws bite out of the water.</summary>
    public bool EnginesInAir { get; init; }

    /// <summary>The engines' push, as a share of their rating (the player's engine thrust, or a plane tool's boost).</summary>
    public float EngineDrive { get; init; } = 1f;

    public static PhysicalSettings Default => new(1f, 1f, 1f, 1f, 1f, 1f, SimulationConstants.WaterTemperature, DefaultBedDepth);

    /// <summary>The level a session starts with: the height map's samples raise the floor from here.</summary>
    public const float DefaultBedDepth = 1000f;
}
