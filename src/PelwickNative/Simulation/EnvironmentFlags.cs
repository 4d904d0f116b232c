namespace PelwickNative.Simulation;

/// <summary>Switches of the environment.</summary>
[Flags]
public enum EnvironmentFlags : uint
{
    None = 0,
    /// <summary>Time of day runs through a day–night cycle.</summary>
    DaylightCycle = 1,
    /// <summary>The wind gusts around its steady speed.</summary>
    ModulateWind = 2,
    AutoRogueWaves = 4,
    AutoTsunamis = 8,
    AutoStorms = 16,
}
