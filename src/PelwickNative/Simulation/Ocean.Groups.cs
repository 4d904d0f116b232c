namespace PelwickNative.Simulation;

// Travelling groups of waves: a set of crests under an envelope, carried by the sea's own dispersion. Each crest runs at
// the phase speed of the carrier, the envelope at its group speed, and the envelope spreads (or, launched chirped, comes
// together) as the group's longer waves outrun its shorter ones: for a Gaussian envelope of width σ that is exact under
// the envelope's equation i(A_t + c_g A_x) + ½ ω″ A_xx = 0, A = (1 + iτ)^(−½) exp(−ξ² / (2σ²(1 + iτ))), τ = ω″ t / σ².
public sealed partial class Ocean
{
    /// <summary>Starts a group of waves whose carrier would run at <paramref name="deepSpeed"/> (signed) in deep water,
    /// its envelope <paramref name="width"/> wide (standard deviation) and its crests <paramref name="height"/> high
    /// where it comes together, <paramref name="gatherSeconds"/> after the launch, its crest then at the envelope's
    /// middle; false when every slot is taken.</summary>
    public bool LaunchGroup(TravellingWaveKind kind, float centreX, float deepSpeed, float height, float width, float gatherSeconds, float life)
    {
        for (int i = 0; i < _waves.Length; i++)
        {
            if (_waves[i].Active)
            {
                continue;
            }

            double omega = SimulationConstants.Gravity / Math.Abs(deepSpeed);
            double k = Wavenumber(omega, Depth(centreX));
            double depth = Depth(centreX);
            _deepSpeed[i] = deepSpeed;
            _waves[i] = new TravellingWave
            {
                Kind = kind, CentreX = centreX, Speed = MathF.Sign(deepSpeed) * (float)GroupSpeed(k, depth), Amplitude = height,
                HalfWidth = width, Life = life, Wavenumber = (float)k,
                Spread = (float)(-GroupDispersion(omega, depth) * gatherSeconds / ((double)width * width)),
                // Its waves come together in step: a crest at the middle of the envelope as it arrives.
                Phase = (float)(-(k * GroupSpeed(k, depth) - omega) * gatherSeconds % Math.Tau),
                Shoaling = (float)Shoaling(omega, k, depth),
            };
            _generation++;
            return true;
        }
        return false;
    }

    /// <summary>Group speed (m/s, signed) over water <paramref name="depth"/> deep of the waves whose phase runs at
    /// <paramref name="deepSpeed"/> in deep water.</summary>
    public static float GroupSpeedOf(float deepSpeed, float depth)
    {
        double omega = SimulationConstants.Gravity / Math.Abs(deepSpeed);
        return MathF.Sign(deepSpeed) * (float)GroupSpeed(Wavenumber(omega, depth), depth);
    }

    private void AdvanceGroup(ref TravellingWave w, float deepSpeed, float seconds)
    {
        double omega = SimulationConstants.Gravity / Math.Abs(deepSpeed);
        double depth = Depth(w.CentreX);
        double k = Wavenumber(omega, depth);
        double cg = GroupSpeed(k, depth);
        // The carrier's phase at the envelope's middle, which moves at the group speed through crests running at ω / k.
        w.Phase = (float)((w.Phase + (k * cg - omega) * seconds) % Math.Tau);
        w.Spread += (float)(GroupDispersion(omega, depth) * seconds / ((double)w.HalfWidth * w.HalfWidth));
        w.Wavenumber = (float)k;
        w.Speed = MathF.Sign(deepSpeed) * (float)cg;
        w.CentreX += w.Speed * seconds;
        w.Shoaling = (float)Shoaling(omega, k, depth);
    }

    /// <summary>ω″ = d c_g / d k (m²/s) of the waves of frequency ω over water h deep: negative, the longer waves of a
    /// group running ahead of the shorter.</summary>
    private static double GroupDispersion(double omega, double depth)
    {
        double k = Wavenumber(omega, depth);
        const double step = 1e-3;
        return (GroupSpeed(k * (1 + step), depth) - GroupSpeed(k * (1 - step), depth)) / (2 * step * k);
    }

    /// <summary>A group's height over its deep-water height where it runs over water h deep: its energy flux, height² ×
    /// group speed, kept as it slows, up to the share of the depth at which it breaks.</summary>
    private static double Shoaling(double omega, double k, double depth)
    {
        double deep = 0.5 * SimulationConstants.Gravity / omega;
        return Math.Sqrt(deep / GroupSpeed(k, depth));
    }

    private float GroupHeight(in TravellingWave w, float x)
    {
        float xi = x - w.CentreX;
        float tau = w.Spread, spread = 1f + tau * tau;
        float width2 = w.HalfWidth * w.HalfWidth * spread;
        if (xi * xi > 16f * width2)
        {
            return 0f;
        }

        float amplitude = MathF.Min(w.CurrentAmplitude * w.Shoaling, BreakingShare * Depth(x)) / MathF.Sqrt(MathF.Sqrt(spread));
        float envelope = MathF.Exp(-0.5f * xi * xi / width2);
        float sign = MathF.Sign(w.Speed);
        // The chirp (longer waves ahead) and the turn of the phase as the group spreads.
        float phase = sign * w.Wavenumber * xi + w.Phase + 0.5f * xi * xi * tau / width2 - 0.5f * MathF.Atan(tau);
        return amplitude * envelope * MathF.Cos(phase);
    }
}
