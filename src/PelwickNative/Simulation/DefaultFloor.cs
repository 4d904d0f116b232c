namespace PelwickNative.Simulation;

/// <summary>The floor the sea has before any height map raises it: level at the bed depth, with five octaves of
/// gentle hills on it (2, 4, 8, 16 and 32 waves over the 10 km span, 20 m root-mean-square together). A height-map
/// sample raises this floor in units of <see cref="RaiseUnit"/> metres, so the bedrock at x lies
/// bed depth − <see cref="FloorHills"/>(x) − 10 × sample below the calm surface.</summary>
/// <remarks>The hills' phases come from a fixed 64-bit mix of fixed seeds, so every build lays the same floor. All
/// arithmetic is double precision.</remarks>
public static class DefaultFloor
{
    /// <summary>Metres of raise per unit of a height-map sample.</summary>
    public const double RaiseUnit = 10.0;

    /// <summary>The largest raise or lowering a sample may ask for, in its own units (±1100 m).</summary>
    public const float SampleLimit = 110f;

    private const int Octaves = 5;
    private const ulong PhaseSeed = 0x22E9AE5D2E41C194UL;

    private static readonly double[] s_amplitude = new double[Octaves];
    private static readonly double[] s_phase = new double[Octaves];

    static DefaultFloor()
    {
        Power = 0;
        for (int a = 0; a < Octaves; a++)
        {
            double share = Math.Pow(2, -0.8 * a);
            Power += 0.5 * share * share;
        }
        for (int i = 0; i < Octaves; i++)
        {
            s_amplitude[i] = 20.0 / Math.Sqrt(Power) * Math.Pow(2, -0.8 * i);
            s_phase[i] = (Mix64(PhaseSeed + (ulong)i) >> 40) / 16777216.0;
        }
    }

    /// <summary>Mean square of the hills for unit amplitude: the amplitudes are scaled by 20 / √ of it.</summary>
    public static double Power { get; }

    /// <summary>Phase of octave <paramref name="octave"/> (0..4) in whole turns, in [0, 1).</summary>
    public static double Phase(int octave) => s_phase[octave];

    /// <summary>A 64-bit finaliser (xor-shift and multiply, wrapping).</summary>
    public static ulong Mix64(ulong x)
    {
        unchecked
        {
            x ^= x >> 31;
            x *= 0xC3C7558E3EA87C73UL;
            x ^= x >> 29;
            x *= 0xDF3B9BDB067E3971UL;
            x ^= x >> 32;
            x *= 0x3EA91AC15E93791DUL;
            return x ^ (x >> 30);
        }
    }

    /// <summary>Height of the hills at world x (m, positive raises the floor); repeats every 5000 m.</summary>
    public static double FloorHills(double x)
    {
        double sum = 0;
        double u = (x + SimulationConstants.WorldSpanX * 0.5) / SimulationConstants.WorldSpanX;
        for (int i = 0; i < Octaves; i++)
        {
            double c = u * (2 << i) + s_phase[i];
            sum += s_amplitude[i] * Math.Sin(2 * Math.PI * (c - Math.Floor(c)));
        }
        return sum;
    }
}
