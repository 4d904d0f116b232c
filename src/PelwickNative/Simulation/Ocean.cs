using System.Numerics;

namespace PelwickNative.Simulation;

/// <summary>The sea surface: a sum of long swells and short wind waves whose heights follow the
/// environment, plus travelling waves (the player's big wave, rogue waves, tsunamis).</summary>
/// <remarks>Heights are evaluated into a table of <see cref="SimulationConstants.SurfacePointCount"/>
/// intervals across the world, lazily and only where asked for (the ships and the visible world), at
/// most once per tick per entry; points and slices interpolate the table.</remarks>
public sealed partial class Ocean
{
    public const int ComponentCount = 6;
    public const int MaxTravellingWaves = 8;
    public const float SampleSpacing = SimulationConstants.WorldSpanX / SimulationConstants.SurfacePointCount;
    private const float HalfSpan = SimulationConstants.WorldSpanX * 0.5f;
    private const int EntryCount = SimulationConstants.SurfacePointCount + 1;

    private readonly double[] _amplitude = new double[ComponentCount];
    private readonly double[] _angularSpeed = new double[ComponentCount];
    private readonly double[] _phase = new double[ComponentCount];
    private readonly TravellingWave[] _waves = new TravellingWave[MaxTravellingWaves];
    /// <summary>Speed each travelling wave would run at in deep water, signed (m/s).</summary>
    private readonly float[] _deepSpeed = new float[MaxTravellingWaves];
    private readonly float[] _table = new float[EntryCount];
    private readonly int[] _tableGeneration = new int[EntryCount];
    /// <summary>Water depth over the floor at each table entry (m).</summary>
    private readonly float[] _depth = new float[EntryCount];
    /// <summary>Per component and entry: the local amplitude times the sine and the cosine of the phase the
    /// component has travelled to that entry, [component × ShapeRow + entry]. A wave keeps its frequency
    /// as it crosses the floor; its local wavenumber follows ω² = g k tanh(k h), and its phase is the
    /// integral of that wavenumber along x.</summary>
    private readonly float[] _shapeSin = new float[ComponentCount * ShapeRow];
    private readonly float[] _shapeCos = new float[ComponentCount * ShapeRow];
    /// <summary>The length of a component's row of shapes, in entries.</summary>
    /// <remarks>PERF: a row of EntryCount entries is 32 kB and 4 bytes long, so the six rows' entries i fell within one
    /// set of the level-1 cache (the same place in a 4 kB page but for a few bytes): twelve lines (sine and cosine)
    /// into a set of eight, which pushed one another out before they were read. Rows of 8,320 entries start 512 bytes
    /// further on in the page each.</remarks>
    private const int ShapeRow = 8320;
    private readonly double[] _wavenumberAt = new double[EntryCount];
    /// <summary>The table entry at x = 0.</summary>
    private const int Middle = SimulationConstants.SurfacePointCount / 2;
    private readonly double[] _timeSin = new double[ComponentCount];
    private readonly double[] _timeCos = new double[ComponentCount];
    /// <summary>Per component, the factor a storm puts on its height (1 in fair weather).</summary>
    private readonly double[] _gain = [1, 1, 1, 1, 1, 1];
    /// <summary>Per component, the phase (rad) the floor between the first world middle and the present one has
    /// added to the wave on its way (Σ (k − k_deep) dx over the recentres).</summary>
    private readonly double[] _phaseShift = new double[ComponentCount];
    /// <summary>Where the world's x = 0 lies in the sea the waves were first laid on (m); moves with each recentre.</summary>
    private double _originX;
    private int _generation = 1;
    private double _time;
    private bool _shapesStale = true;
    /// <summary>Rises each time the shapes are worked out anew.</summary>
    private int _shapesVersion;

    public Ocean(ulong seed)
    {
        var random = new DeterministicRandom(seed);
        for (int c = 0; c < ComponentCount; c++)
        {
            _phase[c] = random.NextFloat() * Math.Tau;
        }

        Array.Fill(_depth, DeepWater);
        Configure(0.35f, 1f, -8f);
    }

    /// <summary>Depth (m) beyond which the floor no longer changes a wave of the sea: deep water for the
    /// longest of them.</summary>
    private const float DeepWater = 1000f;
    /// <summary>Least depth a wave is computed for (m): the sea over a floor that reaches the surface.</summary>
    private const float LeastDepth = 0.5f;
    /// <summary>A wave steepens as it shoals; its height stays under this share of the depth (it breaks).</summary>
    private const float BreakingShare = 0.4f;

    public double Time => _time;
    public ReadOnlySpan<TravellingWave> TravellingWaves => _waves;

    /// <summary>Water depth under x (m), from the floor the sea was last given.</summary>
    public float Depth(float x)
    {
        float u = Math.Clamp((x + HalfSpan) * (1f / SampleSpacing), 0f, EntryCount - 1);
        int k = Math.Min((int)u, EntryCount - 2);
        return _depth[k] + (u - k) * (_depth[k + 1] - _depth[k]);
    }

    /// <summary>Takes the floor's shape: the depth under every table entry, which sets how fast waves run there.</summary>
    public void SetFloor(OceanFloor floor)
    {
        for (int i = 0; i < EntryCount; i++)
        {
            _depth[i] = Math.Clamp(-floor.SiltHeight(-HalfSpan + i * SampleSpacing), LeastDepth, DeepWater);
        }

        _shapesStale = true;
        _generation++;
    }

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
        _shapesStale = true;
        _generation++;
    }

    /// <summary>A component by its height and its wavelength in deep water, which fix its frequency.</summary>
    private void Set(int c, double amplitude, double wavelength, double direction = 1.0)
    {
        _amplitude[c] = amplitude;
        _angularSpeed[c] = direction * Math.Sqrt(SimulationConstants.Gravity * Math.Tau / wavelength);
    }

    /// <summary>The wavenumber (1/m) of a wave of angular frequency ω over water h deep: the root of
    /// ω² = g k tanh(k h).</summary>
    public static double Wavenumber(double omega, double depth)
    {
        const double g = SimulationConstants.Gravity;
        double w2 = omega * omega;
        if (w2 <= 0)
        {
            return 0;
        }
        // Guo's explicit approximation (within 0.75 %), then Newton steps to the root.
        double x = Math.Abs(omega) * Math.Sqrt(depth / g);
        double k = w2 / g / Math.Pow(1 - Math.Exp(-Math.Pow(x, 2.5)), 0.4);
        for (int i = 0; i < 2; i++)
        {
            double t = Math.Tanh(k * depth);
            k -= (g * k * t - w2) / (g * t + g * k * depth * (1 - t * t));
        }
        return k;
    }

    /// <summary>Group speed (m/s) of a wave of wavenumber k over water h deep.</summary>
    private static double GroupSpeed(double k, double depth)
    {
        double kh = k * depth;
        double c = Math.Sqrt(SimulationConstants.Gravity / k * Math.Tanh(kh));
        // 2kh / sinh 2kh: 1 in shallow water, where the group keeps up with its crests; nothing in deep water, where it
        // runs at half their speed.
        double factor = kh > 20 ? 0 : 2 * kh / Math.Sinh(2 * kh);
        return 0.5 * c * (1 + factor);
    }

    /// <summary>Phase speed (m/s) over water h deep of the wave that runs at <paramref name="deepSpeed"/> in deep water.</summary>
    public static float PhaseSpeed(float deepSpeed, float depth)
    {
        if (deepSpeed == 0f)
        {
            return 0f;
        }

        double k = SimulationConstants.Gravity / ((double)deepSpeed * deepSpeed);
        return (float)(Math.Sign(deepSpeed) * Math.Sqrt(SimulationConstants.Gravity / k * Math.Tanh(k * depth)));
    }

    private void RebuildShapes()
    {
        _shapesStale = false;
        _shapesVersion++;
        for (int c = 0; c < ComponentCount; c++)
        {
            double omega = Math.Abs(_angularSpeed[c]);
            int row = c * ShapeRow;
            if (_amplitude[c] == 0 || omega == 0)
            {
                Array.Clear(_shapeSin, row, EntryCount);
                Array.Clear(_shapeCos, row, EntryCount);
                continue;
            }
            double kDeep = omega * omega / SimulationConstants.Gravity;
            double groupDeep = GroupSpeed(kDeep, DeepWater);
            // The phase is counted from where the middle of the world first was, where it is 0; after recentres the
            // world's middle carries the phase the waves have run to there.
            for (int i = 0; i < EntryCount; i++)
            {
                _wavenumberAt[i] = _depth[i] >= DeepWater ? kDeep : Wavenumber(omega, _depth[i]);
            }

            double start = -HalfSpan * kDeep + (kDeep * _originX + _phaseShift[c]);
            for (int i = 0; i < Middle; i++)
            {
                start -= 0.5 * (_wavenumberAt[i] + _wavenumberAt[i + 1]) * SampleSpacing - kDeep * SampleSpacing;
            }

            double phase = start;
            for (int i = 0; i < EntryCount; i++)
            {
                double h = _depth[i], k = _wavenumberAt[i];
                if (i > 0)
                {
                    phase += 0.5 * (_wavenumberAt[i - 1] + k) * SampleSpacing;
                }
                // Shoaling: the energy flux stays as in deep water, so the wave grows where it slows, until it breaks.
                double a = _amplitude[c] * Math.Sqrt(groupDeep / GroupSpeed(k, h));
                a = Math.Min(a, BreakingShare * h);
                _shapeSin[row + i] = (float)(a * Math.Sin(phase));
                _shapeCos[row + i] = (float)(a * Math.Cos(phase));
            }
        }
    }

    /// <summary>Largest factor a storm at its height puts on the swells and on the wind waves.</summary>
    public const double StormSwellGain = 2.2, StormWindWaveGain = 4.5;

    /// <summary>A storm of <paramref name="intensity"/> (0 none, 1 at its height) raises the sea: the swells and, more,
    /// the wind waves grow in height while keeping their lengths, so the surface rises and falls without a jump.</summary>
    public void SetStorm(float intensity)
    {
        double k = float.IsFinite(intensity) ? Math.Clamp(intensity, 0f, 1f) : 0.0;
        double swell = 1.0 + (StormSwellGain - 1.0) * k, wind = 1.0 + (StormWindWaveGain - 1.0) * k;
        if (_gain[0] == swell && _gain[3] == wind)
        {
            return;
        }

        _gain[0] = _gain[1] = _gain[2] = swell;
        _gain[3] = _gain[4] = _gain[5] = wind;
        _preparedTime = double.NaN;
        _generation++;
    }

    /// <summary>Moves the sea on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        _time += seconds;
        AdvanceLift(seconds);
        for (int i = 0; i < _waves.Length; i++)
        {
            ref TravellingWave w = ref _waves[i];
            if (!w.Active)
            {
                continue;
            }

            w.Age += seconds;
            if (w.Wavenumber > 0f)
            {
                AdvanceGroup(ref w, _deepSpeed[i], seconds);
            }
            else
            {
                // A travelling wave runs at the speed the water under it allows: slower over shallows.
                w.Speed = PhaseSpeed(_deepSpeed[i], Depth(w.CentreX));
                w.CentreX += w.Speed * seconds;
            }

            if (w.Age >= w.Life || MathF.Abs(w.CentreX) > HalfSpan + 6f * w.HalfWidth)
            {
                w = default;
            }
        }
        _generation++;
    }

    /// <summary>The world was recentred by <paramref name="entries"/> × <see cref="SampleSpacing"/> metres (positive:
    /// everything moved right) and the floor has moved with it: the sea keeps its shape under every place,
    /// travelling waves included.</summary>
    public void Recentre(int entries, OceanFloor floor)
    {
        if (entries == 0)
        {
            return;
        }
        // The new middle stood at entry Middle − entries of the old table: carry the phase the floor between the
        // two middles added (the part beyond the old table, far out, counts as deep water).
        int to = Middle - entries;
        for (int c = 0; c < ComponentCount; c++)
        {
            double omega = Math.Abs(_angularSpeed[c]);
            if (_amplitude[c] == 0 || omega == 0)
            {
                continue;
            }

            double kDeep = omega * omega / SimulationConstants.Gravity;
            int lo = Math.Clamp(Math.Min(Middle, to), 0, EntryCount - 1), hi = Math.Clamp(Math.Max(Middle, to), 0, EntryCount - 1);
            double sum = 0, previous = Excess(omega, kDeep, lo);
            for (int i = lo + 1; i <= hi; i++)
            {
                double excess = Excess(omega, kDeep, i);
                sum += 0.5 * (previous + excess) * SampleSpacing;
                previous = excess;
            }
            _phaseShift[c] += to >= Middle ? sum : -sum;
        }
        _originX -= (double)entries * SampleSpacing;
        float dx = entries * SampleSpacing;
        for (int i = 0; i < _waves.Length; i++)
        {
            if (_waves[i].Active)
            {
                _waves[i].CentreX += dx;
            }
        }
        _liftX += dx;
        SetFloor(floor);
    }

    /// <summary>How much faster than in deep water the phase of a wave of frequency ω runs at entry i (1/m).</summary>
    private double Excess(double omega, double kDeep, int i) => (_depth[i] >= DeepWater ? kDeep : Wavenumber(omega, _depth[i])) - kDeep;

    /// <summary>Whether a travelling wave of this kind is crossing the sea.</summary>
    public bool IsActive(TravellingWaveKind kind)
    {
        foreach (ref readonly var w in _waves.AsSpan())
        {
            if (w.Kind == kind)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts a travelling wave that would run at <paramref name="speed"/> in deep water; false
    /// when every slot is taken.</summary>
    public bool Launch(TravellingWaveKind kind, float startX, float speed, float amplitude, float halfWidth, float life)
    {
        for (int i = 0; i < _waves.Length; i++)
        {
            if (_waves[i].Active)
            {
                continue;
            }

            _deepSpeed[i] = speed;
            _waves[i] = new TravellingWave { Kind = kind, CentreX = startX, Speed = PhaseSpeed(speed, Depth(startX)), Amplitude = amplitude, HalfWidth = halfWidth, Life = life };
            _generation++;
            return true;
        }
        return false;
    }

    /// <summary>Surface height at x, evaluated directly (m).</summary>
    public float Height(float x)
    {
        PrepareTime();
        float u = Math.Clamp((x + HalfSpan) * (1f / SampleSpacing), 0f, EntryCount - 1);
        int k = Math.Min((int)u, EntryCount - 2);
        float f = u - k;
        return (1f - f) * Swell(k) + f * Swell(k + 1) + TravellingHeight(x) + LiftHeight(x);
    }

    private float TravellingHeight(float x)
    {
        float h = 0f;
        for (int i = 0; i < _waves.Length; i++)
        {
            ref readonly TravellingWave w = ref _waves[i];
            if (!w.Active)
            {
                continue;
            }

            if (w.Wavenumber > 0f)
            {
                h += GroupHeight(in w, x);
                continue;
            }

            float u = (x - w.CentreX) / w.HalfWidth;
            if (u is > 6f or < -6f)
            {
                continue;
            }

            float c = MathF.Cosh(u);
            h += w.CurrentAmplitude / (c * c);
        }
        return h;
    }

    private double _preparedTime = double.NaN;

    /// <summary>The time part of every component, once per moment: sin and cos of (φ − ω t).</summary>
    private void PrepareTime()
    {
        if (_shapesStale)
        {
            RebuildShapes();
        }

        if (_preparedTime == _time)
        {
            return;
        }

        _preparedTime = _time;
        for (int c = 0; c < ComponentCount; c++)
        {
            double a = _phase[c] - _angularSpeed[c] * _time;
            _timeSin[c] = _gain[c] * Math.Sin(a);
            _timeCos[c] = _gain[c] * Math.Cos(a);
        }
    }

    /// <summary>The swells and wind waves at entry i: Σ a sin(θ(x) + φ − ω t).</summary>
    internal float Swell(int i)
    {
        double h = 0;
        for (int c = 0; c < ComponentCount; c++)
        {
            int e = c * ShapeRow + i;
            h += _shapeSin[e] * _timeCos[c] + _shapeCos[e] * _timeSin[c];
        }
        return (float)h;
    }

    /// <summary><see cref="Swell"/> of the entries [first, last] into the table.</summary>
    /// <remarks>PERF: a vector of entries at a time, in double precision as one entry is summed, component by component in
    /// the same order, so each entry is what <see cref="Swell"/> gives it.</remarks>
    private void FillSwells(int first, int last)
    {
        int lanes = Vector<float>.Count, i = first;
        if (lanes == 2 * Vector<double>.Count)
        {
            ref float table = ref _table[0];
            for (; i + lanes - 1 <= last; i += lanes)
            {
                SwellVector(i).StoreUnsafe(ref table, (nuint)i);
            }
            // A short run (a plant or a puff asks for two or three entries) takes one vector too, keeping its own lanes.
            if (i <= last && i + lanes <= EntryCount)
            {
                var tail = SwellVector(i);
                for (int lane = 0; i <= last; i++, lane++)
                {
                    _table[i] = tail[lane];
                }
            }
        }
        for (; i <= last; i++)
        {
            _table[i] = Swell(i);
        }
    }

    /// <summary><see cref="Swell"/> of the vector of entries from i, in double precision as one entry is summed,
    /// component by component in the same order.</summary>
    private Vector<float> SwellVector(int i)
    {
        ref float shapeSin = ref _shapeSin[0], shapeCos = ref _shapeCos[0];
        var lo = Vector<double>.Zero;
        var hi = Vector<double>.Zero;
        for (int c = 0; c < ComponentCount; c++)
        {
            nuint e = (nuint)(c * ShapeRow + i);
            Vector.Widen(Vector.LoadUnsafe(ref shapeSin, e), out var sinLo, out var sinHi);
            Vector.Widen(Vector.LoadUnsafe(ref shapeCos, e), out var cosLo, out var cosHi);
            var timeCos = Vector.Create(_timeCos[c]);
            var timeSin = Vector.Create(_timeSin[c]);
            lo += sinLo * timeCos + cosLo * timeSin;
            hi += sinHi * timeCos + cosHi * timeSin;
        }
        return Vector.Narrow(lo, hi);
    }

    /// <summary>Makes sure the table holds the current surface over [x0, x1].</summary>
    public void Ensure(float x0, float x1)
    {
        (int i0, int i1) = EntriesOver(x0, x1);
        int i = i0;
        while (i <= i1)
        {
            if (_tableGeneration[i] == _generation) { i++; continue; }
            int start = i;
            while (i <= i1 && _tableGeneration[i] != _generation)
            {
                i++;
            }

            FillRun(start, i - 1);
        }
    }

    /// <summary>The table entries <see cref="Ensure"/> over [x0, x1] makes ready.</summary>
    private static (int First, int Last) EntriesOver(float x0, float x1) =>
        (Math.Clamp((int)MathF.Floor((x0 + HalfSpan) / SampleSpacing), 0, EntryCount - 1),
         Math.Clamp((int)MathF.Ceiling((x1 + HalfSpan) / SampleSpacing), 0, EntryCount - 1));

    /// <summary>The highest entry of the table over [x0, x1] and an entry beyond either end, m: no <see cref="Sample"/>
    /// between x0 and x1 comes out higher but by a rounding. The range must have been ensured.</summary>
    public float HighestEntry(float x0, float x1)
    {
        int i0 = Math.Clamp((int)MathF.Floor((x0 + HalfSpan) / SampleSpacing) - 1, 0, EntryCount - 1);
        int i1 = Math.Clamp((int)MathF.Ceiling((x1 + HalfSpan) / SampleSpacing) + 1, 0, EntryCount - 1);
        float highest = float.NegativeInfinity;
        for (int i = i0; i <= i1; i++)
        {
            highest = MathF.Max(highest, _table[i]);
        }

        return highest;
    }

    private void FillRun(int first, int last)
    {
        // PERF: the phase along x is tabulated per component (amplitude × sin and × cos), so an entry is twelve
        // multiply-adds and no sine; each entry depends on nothing but its own index and the time, so the table
        // is the same whatever stretch of it was asked for first.
        PrepareTime();
        bool travelling = false;
        foreach (ref readonly var w in _waves.AsSpan())
        {
            travelling |= w.Active;
        }

        bool lifted = _liftNow != 0f;
        FillSwells(first, last);
        for (int i = first; i <= last; i++)
        {
            float height = _table[i];
            if (travelling)
            {
                height += TravellingHeight(-HalfSpan + i * SampleSpacing);
            }

            if (lifted)
            {
                height += LiftHeight(-HalfSpan + i * SampleSpacing);
            }

            _table[i] = height;
            _tableGeneration[i] = _generation;
        }
    }

    /// <summary>Surface height at x from the table; the range must have been ensured this tick.</summary>
    /// <summary>The surface heights <see cref="Sample"/> interpolates, one entry every <see cref="SampleSpacing"/> from
    /// the world's left edge; valid over the range ensured this tick.</summary>
    internal float[] SurfaceTable => _table;
    internal const float TableLeft = -HalfSpan;
    internal const int TableEntries = EntryCount;

    // PERF: inlined where it is called, a puff of smoke or a plant at a time, thousands a tick.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Sample(float x)
    {
        float u = (x + HalfSpan) * (1f / SampleSpacing);
        if (!(u > 0f))
        {
            return _table[0];
        }

        if (u >= EntryCount - 1)
        {
            return _table[EntryCount - 1];
        }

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
        {
            if (w.Active)
            {
                peak = MathF.Max(peak, w.CurrentAmplitude);
            }
        }

        return peak;
    }
}
