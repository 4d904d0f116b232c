namespace Divuvo.SoundBank;

/// <summary>
/// A sound being made: a buffer of mono samples at <see cref="Rate"/> and the building blocks the recipes use
/// (noise, oscillators, filters, envelopes). Everything is seeded, so a recipe always gives the same samples.
/// </summary>
public sealed class Voice
{
    public const int Rate = 22050;

    private uint _state;

    public Voice(float seconds, uint seed)
    {
        Samples = new float[Math.Max(1, (int)(seconds * Rate))];
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public float Seconds => Length / (float)Rate;

    /// <summary>Uniform in [0, 1).</summary>
    public float Random()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Noise() => Random() * 2f - 1f;

    /// <summary>A fresh buffer of white noise.</summary>
    public float[] White(float level = 1f)
    {
        var b = new float[Length];
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = Noise() * level;
        }
        return b;
    }

    /// <summary>Brown (integrated) noise: deep rumble, normalised to about ±1.</summary>
    public float[] Brown()
    {
        var b = new float[Length];
        float y = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            y = (y + 0.02f * Noise()) * 0.998f;
            b[i] = y * 6f;
        }
        return b;
    }

    /// <summary>A sine whose frequency (Hz) follows <paramref name="hz"/> over time (0..1 of the clip).</summary>
    public float[] Sine(Func<float, float> hz, float phase = 0f)
    {
        var b = new float[Length];
        double p = phase;
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = (float)Math.Sin(p);
            p += 2 * Math.PI * hz(i / (float)Length) / Rate;
        }
        return b;
    }

    /// <summary>A band-limited-enough saw (a few harmonics) following <paramref name="hz"/>.</summary>
    public float[] Harmonics(Func<float, float> hz, int count, float rolloff = 1f)
    {
        var b = new float[Length];
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double s = 0;
            for (int k = 1; k <= count; k++)
            {
                s += Math.Sin(p * k) / Math.Pow(k, rolloff);
            }
            b[i] = (float)(s * 0.6);
            p += 2 * Math.PI * hz(i / (float)Length) / Rate;
        }
        return b;
    }

    /// <summary>Two-pole low-pass with a cut-off (Hz) that may move over time (0..1 of the clip).</summary>
    public static float[] LowPass(float[] x, Func<float, float> hz, float q = 0.707f) => Biquad(x, hz, q, 0);

    public static float[] HighPass(float[] x, Func<float, float> hz, float q = 0.707f) => Biquad(x, hz, q, 1);

    public static float[] BandPass(float[] x, Func<float, float> hz, float q = 1f) => Biquad(x, hz, q, 2);

    public static float[] LowPass(float[] x, float hz) => Biquad(x, _ => hz, 0.707f, 0);

    public static float[] HighPass(float[] x, float hz) => Biquad(x, _ => hz, 0.707f, 1);

    public static float[] BandPass(float[] x, float hz, float q) => Biquad(x, _ => hz, q, 2);

    private static float[] Biquad(float[] x, Func<float, float> hz, float q, int kind)
    {
        var y = new float[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            if ((i & 15) == 0)
            {
                double f = Math.Clamp(hz(i / (float)x.Length), 10f, Rate * 0.45f);
                double w0 = 2 * Math.PI * f / Rate;
                double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * q);
                double a0 = 1 + alpha;
                (b0, b1, b2) = kind switch
                {
                    0 => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
                    1 => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
                    _ => (alpha, 0.0, -alpha),
                };
                b0 /= a0; b1 /= a0; b2 /= a0;
                a1 = -2 * cos / a0;
                a2 = (1 - alpha) / a0;
            }
            double v = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = v;
            y[i] = (float)v;
        }
        return y;
    }

    /// <summary>Multiplies a buffer by an envelope of time (0..1 of the clip).</summary>
    public static float[] Shape(float[] x, Func<float, float> env)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= env(i / (float)x.Length);
        }
        return x;
    }

    /// <summary>Adds <paramref name="x"/> × <paramref name="gain"/> into the voice from <paramref name="atSeconds"/>.</summary>
    public void Add(float[] x, float gain = 1f, float atSeconds = 0f)
    {
        int start = (int)(atSeconds * Rate);
        for (int i = 0; i < x.Length && start + i < Length; i++)
        {
            if (start + i >= 0)
            {
                Samples[start + i] += x[i] * gain;
            }
        }
    }

    /// <summary>Short random clicks: <paramref name="perSecond"/> on average, each a decaying noise burst.</summary>
    public float[] Crackle(float perSecond, float clickSeconds, Func<float, float> density)
    {
        var b = new float[Length];
        int click = Math.Max(4, (int)(clickSeconds * Rate));
        for (int i = 0; i < b.Length; i++)
        {
            if (Random() < perSecond * density(i / (float)Length) / Rate)
            {
                float amp = 0.3f + 0.7f * Random();
                for (int k = 0; k < click && i + k < b.Length; k++)
                {
                    b[i + k] += Noise() * amp * MathF.Exp(-5f * k / click);
                }
            }
        }
        return b;
    }

    /// <summary>Attack (seconds) then an exponential decay with the given time constant (seconds).</summary>
    public Func<float, float> Hit(float attack, float decay) => t =>
    {
        float s = t * Seconds;
        return s < attack ? s / attack : MathF.Exp(-(s - attack) / decay);
    };

    /// <summary>Fade in, hold, fade out (seconds).</summary>
    public Func<float, float> Swell(float fadeIn, float fadeOut) => t =>
    {
        float s = t * Seconds;
        return Math.Clamp(Math.Min(s / Math.Max(fadeIn, 1e-4f), (Seconds - s) / Math.Max(fadeOut, 1e-4f)), 0f, 1f);
    };

    /// <summary>Makes the voice loop without a seam: its last <paramref name="crossSeconds"/> fade into its start.</summary>
    public float[] Looped(float crossSeconds)
    {
        int cross = Math.Min((int)(crossSeconds * Rate), Length / 2);
        int n = Length - cross;
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            y[i] = Samples[i];
        }
        for (int i = 0; i < cross; i++)
        {
            float t = i / (float)cross;
            // Equal-power cross-fade of the tail over the head.
            y[i] = Samples[i] * MathF.Sin(t * MathF.PI / 2) + Samples[n + i] * MathF.Cos(t * MathF.PI / 2);
        }
        return y;
    }

    /// <summary>Scales <paramref name="x"/> so its peak is <paramref name="peak"/>; a small fade at both ends stops clicks.</summary>
    public static float[] Normalise(float[] x, float peak, bool fadeEnds = true)
    {
        float max = 1e-9f;
        foreach (float v in x)
        {
            max = Math.Max(max, Math.Abs(v));
        }
        float g = peak / max;
        int fade = Math.Min(64, x.Length / 4);
        for (int i = 0; i < x.Length; i++)
        {
            float f = 1f;
            if (fadeEnds && i < fade)
            {
                f = i / (float)fade;
            }
            if (fadeEnds && i >= x.Length - fade)
            {
                f = Math.Min(f, (x.Length - 1 - i) / (float)fade);
            }
            x[i] = Math.Clamp(x[i] * g * f, -1f, 1f);
        }
        return x;
    }
}
