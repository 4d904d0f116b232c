namespace PelwickNative.Simulation;

/// <summary>What the weather and the sea follow. Set as a whole; applied at the next tick.</summary>
public struct EnvironmentParameters
{
    public EnvironmentFlags Flags;
    /// <summary>0 (midnight) to 1 (noon).</summary>
    public float TimeOfDay;
    /// <summary>m/s, signed: positive blows towards +x.</summary>
    public float SteadyWind;
    /// <summary>m.</summary>
    public float SwellHeight;
    /// <summary>Factor on the swell wavelength.</summary>
    public float SwellLength;
    /// <summary>Minutes for a whole day–night cycle.</summary>
    public float CycleMinutes;
    /// <summary>Seconds between automatic rogue waves, tsunamis and storms (0 = none).</summary>
    public float RogueInterval, TsunamiInterval, StormInterval;
    /// <summary>Seconds a storm lasts.</summary>
    public float StormLength;
    /// <summary>Factor on sea-plant size, 1..5.</summary>
    public float SeaweedScale;

    public static EnvironmentParameters Calm => new()
    {
        Flags = EnvironmentFlags.None, TimeOfDay = 0.75f, SteadyWind = -8f, SwellHeight = 0.35f, SwellLength = 1f,
        CycleMinutes = 20f, StormLength = 75f, SeaweedScale = 1f,
    };

    /// <summary>The same parameters with every value made finite and brought into range.</summary>
    public readonly EnvironmentParameters Sanitised()
    {
        static float F(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
        var p = this;
        p.TimeOfDay = F(TimeOfDay, 0f, 1f, 0.5f);
        p.SteadyWind = F(SteadyWind, -100f, 100f, 0f);
        p.SwellHeight = F(SwellHeight, 0f, 100f, 0f);
        p.SwellLength = F(SwellLength, 0.1f, 10f, 1f);
        p.CycleMinutes = F(CycleMinutes, 1f, 60f, 20f);
        p.RogueInterval = F(RogueInterval, 0f, 100_000f, 0f);
        p.TsunamiInterval = F(TsunamiInterval, 0f, 100_000f, 0f);
        p.StormInterval = F(StormInterval, 0f, 100_000f, 0f);
        p.StormLength = F(StormLength, 10f, 1200f, 75f);
        p.SeaweedScale = F(SeaweedScale, 1f, 5f, 1f);
        return p;
    }
}
