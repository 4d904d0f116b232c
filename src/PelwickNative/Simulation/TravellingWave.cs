namespace PelwickNative.Simulation;

/// <summary>One travelling wave crossing the sea, growing in and dying out over its life: a sech² hump moving at the
/// speed the water under it allows, or a group of waves (<see cref="Wavenumber"/> above 0) whose crests run at their
/// phase speed through an envelope that runs at the group speed and spreads as it goes. Positions in metres, speed in
/// m/s, times in seconds.</summary>
public struct TravellingWave
{
    public TravellingWaveKind Kind;
    /// <summary>The hump's middle, or the middle of the group's envelope.</summary>
    public float CentreX;
    /// <summary>The hump's speed, or the group's (signed).</summary>
    public float Speed;
    /// <summary>The hump's height, or the group's crest height where it comes together.</summary>
    public float Amplitude;
    /// <summary>The hump's half-width, or the envelope's width (standard deviation) where the group comes together.</summary>
    public float HalfWidth;
    public float Age;
    public float Life;
    /// <summary>A group's carrier wavenumber over the water under its middle (1/m); 0 for a hump.</summary>
    public float Wavenumber;
    /// <summary>A group's carrier phase at the envelope's middle (rad).</summary>
    public float Phase;
    /// <summary>How far the group has spread, ω″ t / σ², t counted from when it comes together (negative before).</summary>
    public float Spread;
    /// <summary>A group's height over its deep-water height from the water under it: its energy flux kept as it slows.</summary>
    public float Shoaling;

    public readonly bool Active => Kind != TravellingWaveKind.None;

    /// <summary>Amplitude now: a smooth rise over the first fifth of the life and a fall over the last.</summary>
    public readonly float CurrentAmplitude
    {
        get
        {
            float f = Age / Life;
            float rise = Math.Clamp(f * 5f, 0f, 1f);
            float fall = Math.Clamp((1f - f) * 5f, 0f, 1f);
            return Amplitude * rise * fall;
        }
    }
}
