namespace PelwickNative.Simulation;

/// <summary>Fixed figures of the world and of the tick.</summary>
public static class SimulationConstants
{
    public const int TicksPerSecond = 64;
    /// <summary>Seconds per tick.</summary>
    public const float TickSeconds = 1f / TicksPerSecond;
    /// <summary>Width of the world in metres; x runs from −span/2 to +span/2.</summary>
    public const float WorldSpanX = 10000f;
    /// <summary>Height of the world in metres; y runs from −span/2 to +span/2, the calm sea at 0.</summary>
    public const float WorldSpanY = 4000f;
    public const int SurfacePointCount = 8192;
    public const int FloorSampleCount = 2049;
    public const int FloorSliceCount = FloorSampleCount - 1;
    public const int MaxDetailedSliceCount = 769;
    public const int CloudShadowSampleCount = 192;
    public const int StarCount = 1536;
    public const int PlantCount = 512;
    public const int PlantSpeciesCount = 7;
    public const int NormalCloudCount = 24;
    public const int MaxStormCloudCount = 28;
    public const int MaxCloudCount = NormalCloudCount + MaxStormCloudCount;
    public const int CloudAtlasFrameCount = 13;
    public const int MaxLightningCount = 64;
    public const int StormDurationTicks = 640;
    public const float Gravity = 9.81f;
    /// <summary>Sea water, kg/m³.</summary>
    public const float WaterDensity = 1025f;
    /// <summary>°C.</summary>
    public const float AirTemperature = 15f;
    /// <summary>°C: the sea's temperature unless the session sets another (288.15 K).</summary>
    public const float WaterTemperature = 15f;
}
