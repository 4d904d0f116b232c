namespace PelwickNative.Simulation;

/// <summary>The sea surface: a sum of long swells and short wind waves whose heights follow the
/// environment, plus travelling waves (the player's big wave, rogue waves, tsunamis).</summary>
/// <remarks>Heights are evaluated into a table of <see cref="SimulationConstants.SurfacePointCount"/>
/// intervals across the world, lazily and only where asked for (the ships and the visible world), at
/// most once per tick per entry; points and slices interpolate the table.</remarks>
public sealed class Ocean
{
    public const int ComponentCount = 6;
    public const int MaxTravellingWaves = 8;
    public const float SampleSpacing = SimulationConstants.WorldSpanX / SimulationConstants.SurfacePointCount;
    private const float HalfSpan = SimulationConstants.WorldSpanX * 0.5f;
    private const int EntryCount = SimulationConstants.SurfacePointCount + 1;

    private readonly double[] _amplitude = new double[ComponentCount];
    private readonly double[] _wavenumber = new double[ComponentCount];
    private readonly double[] _angularSpeed = new double[ComponentCount];
    private readonly double[] _phase = new double[ComponentCount];
    private readonly TravellingWave[] _waves = new TravellingWave[MaxTravellingWaves];
    private readonly float[] _table = new float[EntryCount];
    private readonly int[] _tableGeneration = new int[EntryCount];
    private int _generation = 1;
    private double _time;

    public Ocean(ulong seed)
    {
        var random = new DeterministicRandom(seed);
        for (int c = 0; c < ComponentCount; c++) _phase[c] = random.NextFloat() * Math.Tau;
        Configure(0.35f, 1f, -8f);
    }

    public double Time => _time;
    public ReadOnlySpan<TravellingWave> TravellingWaves => _waves;

    /// <summary>Sets the swell height (m), the swell length factor and the wind (m/s) the waves follow.</summary>
    public void Configure(float swellHeight, float swellLength, float wind)
    {
        swellHeight = float.IsFinite(swellHeight) ? Math.Clamp(swellHeight, 0f, 100f) : 0f;
        swellLength = float.IsFinite(swellLength) ? Math.Clamp(swellLength, 0.1f, 10f) : 1f;
        float w = float.IsFinite(wind) ? MathF.Min(MathF.Abs(wind), 100f) : 0f;
        // Three swells at 1, 0.61 and 0.37 of the main wavelength share the swell height.
        double baseLength = 80.0 * swellLength;
        Set(0, swellHeight * 0.55, baseLength);
        Set(1, swellHeight * 0.30, baseLength * 0.61);
        Set(2, swellHeight * 0.15, baseLength * 0.37);
        // Wind waves grow with the wind; their direction follows it.
        double windHeight = 0.012 * w + 0.0009 * w * w;
        double sign = wind < 0 ? -1.0 : 1.0;
        Set(3, windHeight * 0.5, 9.0 + 0.4 * w, sign);
        Set(4, windHeight * 0.3, 5.5 + 0.25 * w, sign);
        Set(5, windHeight * 0.2, 3.1 + 0.1 * w, sign);
        _generation++;
    }

    private void Set(int c, double amplitude, double wavelength, double direction = 1.0)
    {
        _amplitude[c] = amplitude;
        _wavenumber[c] = Math.Tau / wavelength;
        // Deep-water waves: ω = √(g k).
        _angularSpeed[c] = direction * Math.Sqrt(SimulationConstants.Gravity * _wavenumber[c]);
    }

    /// <summary>Moves the sea on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        _time += seconds;
        for (int i = 0; i < _waves.Length; i++)
        {
            ref TravellingWave w = ref _waves[i];
            if (!w.Active) continue;
            w.Age += seconds;
            w.CentreX += w.Speed * seconds;
            if (w.Age >= w.Life || MathF.Abs(w.CentreX) > HalfSpan + 4f * w.HalfWidth)
                w = default;
        }
        _generation++;
    }

    /// <summary>Whether a travelling wave of this kind is crossing the sea.</summary>
    public bool IsActive(TravellingWaveKind kind)
    {
        foreach (ref readonly var w in _waves.AsSpan())
            if (w.Kind == kind) return true;
        return false;
    }

    /// <summary>Starts a travelling wave; false when every slot is taken.</summary>
    public bool Launch(TravellingWaveKind kind, float startX, float speed, float amplitude, float halfWidth, float life)
    {
        for (int i = 0; i < _waves.Length; i++)
        {
            if (_waves[i].Active) continue;
            _waves[i] = new TravellingWave { Kind = kind, CentreX = startX, Speed = speed, Amplitude = amplitude, HalfWidth = halfWidth, Life = life };
            _generation++;
            return true;
        }
        return false;
    }

    /// <summary>Surface height at x, evaluated directly (m).</summary>
    public float Height(float x)
    {
        double h = 0;
        for (int c = 0; c < ComponentCount; c++)
            h += _amplitude[c] * Math.Sin(_wavenumber[c] * x - _angularSpeed[c] * _time + _phase[c]);
        return (float)h + TravellingHeight(x);
    }

    private float TravellingHeight(float x)
    {
        float h = 0f;
        for (int i = 0; i < _waves.Length; i++)
        {
            ref readonly TravellingWave w = ref _waves[i];
            if (!w.Active) continue;
            float u = (x - w.CentreX) / w.HalfWidth;
            if (u is > 6f or < -6f) continue;
            float c = MathF.Cosh(u);
            h += w.CurrentAmplitude / (c * c);
        }
        return h;
    }

    /// <summary>Makes sure the table holds the current surface over [x0, x1].</summary>
    public void Ensure(float x0, float x1)
    {
        int i0 = Math.Clamp((int)MathF.Floor((x0 + HalfSpan) / SampleSpacing), 0, EntryCount - 1);
        int i1 = Math.Clamp((int)MathF.Ceiling((x1 + HalfSpan) / SampleSpacing), 0, EntryCount - 1);
        int i = i0;
        while (i <= i1)
        {
            if (_tableGeneration[i] == _generation) { i++; continue; }
            int start = i;
            while (i <= i1 && _tableGeneration[i] != _generation) i++;
            FillRun(start, i - 1);
        }
    }

    private void FillRun(int first, int last)
    {
        // PERF: along a run each sinusoid is advanced by rotating (sin, cos) with a fixed step instead of
        // calling Math.Sin per entry and component; the drift over a few thousand steps stays below 1e-9.
        Span<double> s = stackalloc double[ComponentCount];
        Span<double> cs = stackalloc double[ComponentCount];
        Span<double> ds = stackalloc double[ComponentCount];
        Span<double> dc = stackalloc double[ComponentCount];
        double x0 = -HalfSpan + first * (double)SampleSpacing;
        for (int c = 0; c < ComponentCount; c++)
        {
            double a = _wavenumber[c] * x0 - _angularSpeed[c] * _time + _phase[c];
            s[c] = Math.Sin(a);
            cs[c] = Math.Cos(a);
            double step = _wavenumber[c] * SampleSpacing;
            ds[c] = Math.Sin(step);
            dc[c] = Math.Cos(step);
        }
        bool travelling = false;
        foreach (ref readonly var w in _waves.AsSpan()) travelling |= w.Active;
        for (int i = first; i <= last; i++)
        {
            double h = 0;
            for (int c = 0; c < ComponentCount; c++)
            {
                h += _amplitude[c] * s[c];
                double ns = s[c] * dc[c] + cs[c] * ds[c];
                cs[c] = cs[c] * dc[c] - s[c] * ds[c];
                s[c] = ns;
            }
            float height = (float)h;
            if (travelling) height += TravellingHeight(-HalfSpan + i * SampleSpacing);
            _table[i] = height;
            _tableGeneration[i] = _generation;
        }
    }

    /// <summary>Surface height at x from the table; the range must have been ensured this tick.</summary>
    public float Sample(float x)
    {
        float u = (x + HalfSpan) * (1f / SampleSpacing);
        if (!(u > 0f)) return _table[0];
        if (u >= EntryCount - 1) return _table[EntryCount - 1];
        int k = (int)u;
        float f = u - k;
        return _table[k] + f * (_table[k + 1] - _table[k]);
    }

    /// <summary>Table entry i (x = −span/2 + i × spacing); the range must have been ensured.</summary>
    public float Entry(int i) => _table[i];

    /// <summary>Height of the highest travelling wave now, m.</summary>
    public float TravellingPeak()
    {
        float peak = 0f;
        foreach (ref readonly var w in _waves.AsSpan())
            if (w.Active) peak = MathF.Max(peak, w.CurrentAmplitude);
        return peak;
    }
}
