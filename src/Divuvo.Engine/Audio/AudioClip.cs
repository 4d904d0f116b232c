namespace Divuvo.Engine.Audio;

/// <summary>
/// A decoded sound: 32-bit float samples, interleaved when stereo, decoded once when loaded and never changed
/// afterwards, so the mixer can read it from the audio thread without a lock.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Makes a clip from samples already decoded (copied).</summary>
    /// <param name="name">The clip's name, for logs and describe texts.</param>
    /// <param name="samples">Samples in -1..1, interleaved when <paramref name="channels"/> is 2.</param>
    /// <param name="frequency">Sample frames per second.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int frequency, int channels)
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
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Audio clip \"{name}\" has a sample count that is not a whole number of frames", nameof(samples));
        }
        Name = name;
        Frequency = frequency;
        Channels = channels;
        _samples = samples.ToArray();
        SampleCount = _samples.Length / channels;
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

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    /// <summary>Decodes a RIFF WAVE file (PCM 8, 16 or 24 bits, or 32-bit float; mono or stereo).</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes) => WavFile.Decode(name, bytes);

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
