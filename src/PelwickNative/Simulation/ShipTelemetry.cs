namespace PelwickNative.Simulation;

/// <summary>Readings of one ship after a tick. Positions in metres, velocities in m/s,
/// temperatures in °C, water in cubic metres.</summary>
public struct ShipTelemetry
{
    public int TelegraphCount;
    /// <summary>Requested step of the primary telegraph, −5..5.</summary>
    public int TelegraphStep;
    /// <summary>Value of the primary telegraph in effect, −1..1.</summary>
    public float TelegraphValue;
    public bool ControllerPowered;
    public float SignedEngineThrust;
    public float EngineAbsRpm;
    public float CentreX, CentreY;
    public float MeanVelocityX, MeanVelocityY;
    /// <summary>Rotation of the ship from its design pose, radians, counter-clockwise positive.</summary>
    public float Heel;
    public float OceanPeakAbs;
    public float TotalWater;
    public float MaxPointWater;
    public float MinTemperature, MaxTemperature, MeanTemperature;
    public int WetPointCount;
    public int BurningPointCount;
    public int LeakingPointCount;
    public ulong SmotheredEventCount;
    /// <summary>Share of the ship's points below the surface, 0..1.</summary>
    public float SubmergedShare;
    public float BoundsMinX, BoundsMinY, BoundsMaxX, BoundsMaxY;
}
