namespace Divuvo.Engine.Audio;

/// <summary>
/// A decoded sound: samples interleaved when stereo, decoded once when loaded and never changed afterwards, so the
/// mixer can read it from the audio thread without a lock. A 16-bit file keeps its samples as they are (half the
/// memory of floats, and the mixer reads exactly the values a float copy would hold); any other sound is kept as
/// 32-bit floats.
/// </summary>
public sealed class AudioClip
{
    /// <summary>What one 16-bit step is as a float sample.</summary>
    internal const float Pcm16Scale = 1f / 32768f;

    private readonly float[]? _samples;
    private readonly short[]? _pcm16;

    /// <summary>Makes a clip from samples already decoded (copied).</summary>
    /// <param name="name">The clip's name, for logs and describe texts.</param>
    /// <param name="samples">Samples in -1..1, interleaved when <paramref name="channels"/> is 2.</param>
    /// <param name="frequency">Sample frames per second.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int frequency, int channels)
    {
        Check(name, samples.Length, frequency, channels);
        Name = name;
        Frequency = frequency;
        Channels = channels;
        _samples = samples.ToArray();
        SampleCount = _samples.Length / channels;
    }

    // Takes 16-bit samples as they are (not copied).
    private AudioClip(string name, short[] pcm16, int frequency, int channels)
    {
        Check(name, pcm16.Length, frequency, channels);
        Name = name;
        Frequency = frequency;
        Channels = channels;
        _pcm16 = pcm16;
        SampleCount = pcm16.Length / channels;
    }

    /// <summary>Makes a clip that keeps 16-bit samples (each -32768..32767 standing for value / 32768); the array
    /// is the clip's from then on.</summary>
    internal static AudioClip FromPcm16(string name, short[] pcm16, int frequency, int channels)
    {
        ArgumentNullException.ThrowIfNull(pcm16);
        return new AudioClip(name, pcm16, frequency, channels);
    }

    private static void Check(string name, int sampleLength, int frequency, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip \"{name}\" must be mono or stereo");
        }
        if (frequency is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip \"{name}\" has a sample rate outside 1000 to 192000");
        }
        if (sampleLength % channels != 0)
        {
            throw new ArgumentException($"Audio clip \"{name}\" has a sample count that is not a whole number of frames", "samples");
        }
    }

    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }

    /// <summary>Sample frames (one per channel each).</summary>
    public int SampleCount { get; }

    /// <summary>Seconds.</summary>
    public float Length => SampleCount / (float)Frequency;

    /// <summary>The samples as floats, interleaved when stereo (for a 16-bit clip, a copy made on each call).</summary>
    public ReadOnlySpan<float> Samples => _samples ?? ToFloats(_pcm16!);

    /// <summary>Bytes the samples take.</summary>
    public long SampleBytes => _samples is { } f ? f.Length * sizeof(float) : _pcm16!.Length * sizeof(short);

    /// <summary>The float samples, or null for a 16-bit clip.</summary>
    internal float[]? Data => _samples;

    /// <summary>The 16-bit samples, or null for a float clip.</summary>
    internal short[]? Pcm16 => _pcm16;

    private static float[] ToFloats(short[] pcm16)
    {
        var floats = new float[pcm16.Length];
        for (int i = 0; i < floats.Length; i++)
        {
            floats[i] = pcm16[i] * Pcm16Scale;
        }
        return floats;
    }

    /// <summary>Decodes a RIFF WAVE file (PCM 8, 16 or 24 bits, or 32-bit float; mono or stereo).</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes) => WavFile.Decode(name, bytes);

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
