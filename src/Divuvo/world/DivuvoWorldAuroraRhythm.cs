namespace Divuvo.World;

/// <summary>
/// The story of a polar world's aurora told from a clock and a seed: a quiet glow most of the time, and at irregular
/// intervals a breakup that brightens fast, holds, fades, grows patchy, spreads and drifts while its rays and flicker
/// speed up. Deterministic: the same seed and time give the same state after any history of calls. Forward play costs
/// one comparison a frame; breakups are drawn once and kept.
/// </summary>
public sealed class DivuvoWorldAuroraRhythm
{
    public const float OnsetSeconds = 1.2f;
    public const float GrowthShare = 0.35f;
    // The phases run in double precision, so their rates are doubles too.
    public const double RayDrift = 0.55;
    public const double RayDriftBurst = 3.2;
    public const double Flicker = 0.25;
    public const double FlickerBurst = 1.4;
    public const double PhaseWrap = 256;

    /// <summary>One breakup: when it starts and how it rises, holds, falls and glows on in patches.</summary>
    public readonly record struct Breakup(double Start, float Rise, float Hold, float Fall, float Patch, float Gain, float Center, float Surge, float Width,
        float Hem, float Crown)
    {
        public float Onset => OnsetSeconds;

        public float BurstEnd => Rise + OnsetSeconds + Hold + Fall;

        /// <summary>The burst curve's integral over the whole breakup.</summary>
        public double BurstTotal => Hold + 0.6 + Fall * 0.5;
    }

    /// <summary>What the aurora does at one moment.</summary>
    public readonly record struct State(float Activity, float Burst, float Patches, float Center, float Spread, float Gain, float Hem, float Crown,
        float RayPhase, float FlickerPhase, int Breakup, float BreakupSeconds);

    private readonly DivuvoWorldAurora _data;
    private readonly List<Breakup> _breakups = new(16);
    private uint _seed;
    private bool _seeded;
    private int _cursor = -1;
    private double _burstBefore;

    public DivuvoWorldAuroraRhythm(DivuvoWorldAurora data)
    {
        ArgumentNullException.ThrowIfNull(data, "data");
        _data = data;
    }

    public void Rewind()
    {
        _burstBefore = 0;
        _cursor = -1;
    }

    public static uint Hash(uint x)
    {
        unchecked
        {
            x ^= x >> 16;
            x *= 0x7FEB352Du;
            x ^= x >> 15;
            x *= 0x846CA68Bu;
            x ^= x >> 16;
            return x;
        }
    }

    /// <summary>Draw <paramref name="draw"/> of breakup <paramref name="breakup"/>, in [0, 1).</summary>
    public float Random(int breakup, int draw) =>
        (float)(Hash(Hash(unchecked(0x632BE5ABu + (uint)draw * 0x85EBCA6Bu + (uint)breakup * 0x9E3779B9u)) ^ _seed) * (1.0 / 4294967296.0));

    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    public static float SmoothIntegral(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * x - x * x * x * x / 2f;
    }

    public static double Wrap(double phase)
    {
        double r = phase % PhaseWrap;
        return r < 0 ? r + PhaseWrap : r;
    }

    /// <summary>The wrapped phase as the shader takes it: a remainder a hair below 256 would round up to 256 as a
    /// float, and a phase of 256 is the phase 0.</summary>
    public static float WrapToSingle(double phase)
    {
        float wrapped = (float)Wrap(phase);
        return wrapped < PhaseWrap ? wrapped : 0f;
    }

    public static float BurstAt(in Breakup b, float tau)
    {
        if (tau < b.Rise)
        {
            return 0f;
        }
        float t = tau - b.Rise;
        if (t < OnsetSeconds)
        {
            return Smooth(t / OnsetSeconds);
        }
        t -= OnsetSeconds;
        if (t < b.Hold)
        {
            return 1f;
        }
        t -= b.Hold;
        return t < b.Fall ? 1f - Smooth(t / b.Fall) : 0f;
    }

    public static double BurstIntegral(in Breakup b, float tau)
    {
        if (tau <= b.Rise)
        {
            return 0;
        }
        float t = tau - b.Rise;
        if (t < OnsetSeconds)
        {
            return OnsetSeconds * SmoothIntegral(t / OnsetSeconds);
        }
        double sum = OnsetSeconds * SmoothIntegral(1f);
        t -= OnsetSeconds;
        sum += Math.Min(t, b.Hold);
        t -= b.Hold;
        if (t > 0f)
        {
            float u = Math.Min(t / b.Fall, 1f);
            sum += (u - SmoothIntegral(u)) * b.Fall;
        }
        return sum;
    }

    public static float GrowthAt(in Breakup b, float tau)
    {
        if (tau < 0f)
        {
            return 0f;
        }
        if (tau < b.Rise)
        {
            return Smooth(tau / b.Rise);
        }
        return tau < b.BurstEnd ? 1f : 1f - Smooth((tau - b.BurstEnd) / (b.Patch + 4f));
    }

    public static float PatchesAt(in Breakup b, float tau)
    {
        float p = b.Rise + OnsetSeconds + b.Hold + 0.4f * b.Fall;
        if (tau < p)
        {
            return 0f;
        }
        if (tau < p + 3f)
        {
            return Smooth((tau - p) / 3f);
        }
        return tau < p + b.Patch ? 1f : 1f - Smooth((tau - p - b.Patch) * 0.25f);
    }

    /// <summary>Breakup <paramref name="index"/>, drawing the breakups up to it; a negative index gives an empty breakup
    /// that started at minus infinity.</summary>
    public Breakup Get(int index)
    {
        if (index < 0)
        {
            return new Breakup(double.NegativeInfinity, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f);
        }
        while (_breakups.Count <= index)
        {
            int n = _breakups.Count;
            double start = n == 0
                ? _data.FirstBreakupSeconds + _data.FirstBreakupSpread * Random(0, 0)
                : _breakups[n - 1].Start + _data.BreakupGapSeconds + (double)_data.BreakupGapSpread * Random(n, 0);
            float surge = 0.015f + 0.025f * Random(n, 8);
            _breakups.Add(new Breakup(start, 7f + 4f * Random(n, 1), 3f + 3f * Random(n, 2), 4f + 3f * Random(n, 3), 10f + 10f * Random(n, 4),
                _data.BreakupGainMin + (_data.BreakupGainMax - _data.BreakupGainMin) * Random(n, 5), 0.15f + 0.7f * Random(n, 7),
                Random(n, 6) >= 0.5f ? -surge : surge, 0.5f + 0.45f * Random(n, 9), 0.45f + 0.55f * Random(n, 10), 0.35f + 0.65f * Random(n, 11)));
        }
        return _breakups[index];
    }

    public State At(double seconds, uint seed)
    {
        if (!_seeded || seed != _seed)
        {
            _seeded = true;
            _seed = seed;
            _breakups.Clear();
            _cursor = -1;
            _burstBefore = 0;
        }
        double s = double.IsFinite(seconds) && seconds >= 0 ? seconds : 0;
        if (_cursor >= 0 && Get(_cursor).Start > s)
        {
            _burstBefore = 0;
            _cursor = -1;
        }
        while (Get(_cursor + 1).Start <= s)
        {
            if (_cursor >= 0)
            {
                _burstBefore += Get(_cursor).BurstTotal;
            }
            _cursor++;
        }
        float activity = 0f, burst = 0f, patches = 0f, center = 0.5f, spread = 0.1f, gain = 1f, hem = 0f, crown = 0f, since = 0f;
        double accumulated = _burstBefore;
        if (_cursor >= 0)
        {
            Breakup b = Get(_cursor);
            float tau = (float)(s - b.Start);
            burst = BurstAt(b, tau);
            accumulated = _burstBefore + BurstIntegral(b, tau);
            float m = MathF.Max(0f, tau - b.Rise);
            float g = Math.Clamp(m / (OnsetSeconds + b.Hold + 0.5f * b.Fall), 0f, 1f);
            spread = Smooth(g) * (b.Width - 0.12f) + 0.12f;
            center = b.Center + m * b.Surge;
            (gain, hem, crown) = (b.Gain, b.Hem, b.Crown);
            patches = PatchesAt(b, tau);
            activity = 0.65f * burst + GrowthShare * GrowthAt(b, tau);
            since = tau;
        }
        return new State(activity, burst, patches, center, spread, gain, hem, crown, WrapToSingle(RayDrift * s + RayDriftBurst * accumulated),
            WrapToSingle(Flicker * s + FlickerBurst * accumulated), _cursor, since);
    }
}
