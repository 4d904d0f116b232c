using Divuvo.Common;
using Divuvo.Engine.Audio;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter's synthesised clips: the rotor loop (resonant noise with blade-pass thumps and a faint turbine
/// whine, its end crossfaded into its start so it loops without a click) and short knocks (the cargo bay's). The same
/// sample rate always gives the same rotor samples, and the same name and rate the same knock.
/// </summary>
public static class DivuvoHelicopterSounds
{
    public const int RotorSeed = 20261014;

    /// <summary>The rotor loop's samples: about 2 s at <paramref name="sampleRate"/>, less the crossfaded seam.</summary>
    public static float[] RotorSamples(int sampleRate)
    {
        float r = sampleRate;
        int n = (int)Math.Round(2.0 * sampleRate, MidpointRounding.ToEven);
        var noise = new DivuvoHelicopterNoise(RotorSeed);
        var y = new float[n];
        double k = Math.Cos(1570.7964 / r);
        double y1 = 0, y2 = 0, sum = 0;
        for (int i = 0; i < n; i++)
        {
            double u = (2.0 * noise.Next()) - 1.0;
            double v = (1.97 * k * y1) - (0.970225 * y2) + u;
            y2 = y1;
            y1 = v;
            y[i] = (float)v;
            sum += v * v;
        }

        double g = 0.16 / Math.Max(Math.Sqrt(sum / Math.Max(n, 1)), 1e-6);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)r;
            double p = (13.5 * t) - Math.Floor(13.5 * t);
            double env = p < 0.04 ? p / 0.04 : Math.Exp(-9.0 * (p - 0.04));
            double m = g * y[i];
            double value = (0.012 * Math.Sin(15079.6455 * t)) + (0.32 * Math.Sin(339.29202 * t) * (0.35 + (0.65 * env))) + ((0.18 + (0.82 * env)) * m);
            s[i] = (float)Math.Clamp(value, -1.0, 1.0);
        }

        int c = Math.Min(n / 8, sampleRate / 50);
        int length = n - c;
        for (int i = 0; i < c; i++)
        {
            float w = i / (float)c;
            s[i] = (w * s[i]) + ((1f - w) * s[i + length]);
        }

        return s.AsSpan(0, length).ToArray();
    }

    /// <summary>The rotor loop as a one-channel clip "HelicopterRotor".</summary>
    public static AudioClip RotorLoop(int sampleRate) => new("HelicopterRotor", RotorSamples(sampleRate), sampleRate, 1);

    /// <summary>A knock's samples: a tone sliding from <paramref name="startHz"/> to <paramref name="endHz"/> with
    /// noise, a 2 ms rise and an exponential fall over <paramref name="seconds"/>.</summary>
    public static float[] KnockSamples(int sampleRate, string name, float startHz, float endHz, float seconds, float noise, float toneLevel)
    {
        float r = sampleRate;
        int n = (int)Math.Round(r * (double)seconds, MidpointRounding.ToEven);
        if (n < 2)
        {
            n = 1;
        }

        var random = new DivuvoHelicopterNoise(StableHash(name));
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double e = i / (double)n;
            double env = Math.Exp(-6.0 * e);
            double u = random.Next();
            phase += (startHz + ((endHz - startHz) * Math.Clamp(e, 0.0, 1.0))) * 2.0 * Math.PI / r;
            double attack = Math.Clamp(i / (0.002 * r), 0.0, 1.0);
            s[i] = (float)Math.Clamp(env * attack * ((toneLevel * Math.Sin(phase)) + (noise * ((2.0 * u) - 1.0))), -1.0, 1.0);
        }

        return s;
    }

    public static AudioClip Knock(int sampleRate, string name, float startHz, float endHz, float seconds, float noise, float toneLevel) =>
        new(name, KnockSamples(sampleRate, name, startHz, endHz, seconds, noise, toneLevel), sampleRate, 1);

    /// <summary>A loop of resonant noise about a second long (a two-pole resonator at <paramref name="hz"/> with pole
    /// radius <paramref name="poleRadius"/>, normalised to an rms of 0.2), its end crossfaded into its start; the same
    /// rate and seed always give the same samples.</summary>
    public static float[] NoiseLoopSamples(int sampleRate, float hz, float poleRadius, int seed)
    {
        int n = Math.Max(2, sampleRate);
        var noise = new DivuvoHelicopterNoise(seed);
        var s = new float[n];
        double k = Math.Cos(2.0 * Math.PI * hz / sampleRate), p = Math.Clamp(poleRadius, 0.0, 0.9999);
        double y1 = 0, y2 = 0, sum = 0;
        for (int i = 0; i < n; i++)
        {
            double v = (2.0 * p * k * y1) - (p * p * y2) + ((2.0 * noise.Next()) - 1.0);
            y2 = y1;
            y1 = v;
            s[i] = (float)v;
            sum += v * v;
        }

        float g = (float)(0.2 / Math.Max(Math.Sqrt(sum / n), 1e-6));
        int c = Math.Max(1, Math.Min(n / 8, sampleRate / 50));
        int length = n - c;
        for (int i = 0; i < n; i++)
        {
            s[i] = Math.Clamp(s[i] * g, -1f, 1f);
        }

        for (int i = 0; i < c; i++)
        {
            float w = i / (float)c;
            s[i] = (w * s[i]) + ((1f - w) * s[i + length]);
        }

        return s.AsSpan(0, length).ToArray();
    }

    public static AudioClip NoiseLoop(int sampleRate, string name, float hz, float poleRadius, int seed) =>
        new(name, NoiseLoopSamples(sampleRate, hz, poleRadius, seed), sampleRate, 1);

    /// <summary>The cargo bay's knock: 0.16 s falling from 190 to 90 Hz.</summary>
    public static AudioClip BayKnock(int sampleRate) => Knock(sampleRate, "HelicopterBay", 190f, 90f, 0.16f, 0.25f, 0.8f);

    /// <summary>A string hash that is the same in every run (the runtime's own string hash is randomised per process).</summary>
    internal static int StableHash(string? text) => unchecked((int)DivuvoFnv1a.Hash32(text ?? ""));
}
