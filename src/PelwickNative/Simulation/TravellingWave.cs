namespace PelwickNative.Simulation;

/// <summary>One solitary wave crossing the sea: a sech² hump moving at a fixed speed, growing in and
/// dying out over its life. Positions in metres, speed in m/s, times in seconds.</summary>
public struct TravellingWave
{
    public TravellingWaveKind Kind;
    public float CentreX;
    public float Speed;
    public float Amplitude;
    public float HalfWidth;
    public float Age;
    public float Life;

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
