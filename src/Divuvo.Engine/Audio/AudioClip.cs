namespace Divuvo.Engine.Audio;

/// <summary>
/// A sound: samples interleaved when stereo, never changed once decoded, so the mixer can read them from the audio
/// thread without a lock. A 16-bit file keeps its samples as they are (half the memory of floats, and the mixer reads
/// exactly the values a float copy would hold); any other sound is kept as 32-bit floats. A clip read from a file
/// knows its length and format from the file's header and decodes its samples the first time it is played (or its
/// samples are asked for), so a sound the game never plays takes no memory.
/// </summary>
public sealed class AudioClip
{
    /// <summary>What one 16-bit step is as a float sample.</summary>
    internal const float Pcm16Scale = 1f / 32768f;

    private volatile float[]? _samples;
    private volatile short[]? _pcm16;
    // Reads the samples of a clip not decoded yet; null once they are in (or could not be read).
    private Func<(float[]? Floats, short[]? Pcm16)>? _decode;
    private readonly object _decoding = new();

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

    // A clip whose samples are read when first needed; the reader gives exactly frames × channels of them.
    private AudioClip(string name, int frames, int frequency, int channels, Func<(float[]? Floats, short[]? Pcm16)> decode)
    {
        Check(name, frames * channels, frequency, channels);
        Name = name;
        Frequency = frequency;
        Channels = channels;
        SampleCount = frames;
        _decode = decode;
    }

    /// <summary>Makes a clip of <paramref name="frames"/> frames whose samples <paramref name="decode"/> reads the
    /// first time they are needed (either array, frames × channels long).</summary>
    internal static AudioClip Deferred(string name, int frames, int frequency, int channels, Func<(float[]? Floats, short[]? Pcm16)> decode)
    {
        ArgumentNullException.ThrowIfNull(decode);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new AudioClip(name, frames, frequency, channels, decode);
    }

    /// <summary>Whether the samples are in memory (a clip from a file decodes them when first played).</summary>
    public bool IsDecoded => _samples is not null || _pcm16 is not null;

    /// <summary>
    /// Decodes the samples of a clip read from a file if they are not in yet (a read of the file's sample chunk: well
    /// under a millisecond for the game's sounds); true when they are there. A file that can no longer be read is
    /// logged once and its clip stays silent.
    /// </summary>
    public bool EnsureDecoded()
    {
        if (IsDecoded)
        {
            return true;
        }

        lock (_decoding)
        {
            if (_decode is not { } decode)
            {
                return IsDecoded;
            }

            _decode = null;
            try
            {
                (float[]? floats, short[]? pcm16) = decode();
                int length = floats?.Length ?? pcm16?.Length ?? -1;
                if (length != SampleCount * Channels)
                {
                    throw new InvalidDataException($"Audio clip \"{Name}\" read {length} samples where its header promised {SampleCount * Channels}");
                }

                _samples = floats;
                _pcm16 = floats is null ? pcm16 : null;
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Logging.Log.Error($"DIVUVO_AUDIO_CLIP unreadable path={Name} reason={ex.Message}");
            }

            return IsDecoded;
        }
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

    /// <summary>The samples as floats, interleaved when stereo (for a 16-bit clip, a copy made on each call); decoded
    /// first if they are not in yet, and empty for a file that could not be read.</summary>
    public ReadOnlySpan<float> Samples => !EnsureDecoded() ? [] : _samples ?? ToFloats(_pcm16!);

    /// <summary>Bytes the samples take once decoded.</summary>
    public long SampleBytes => (long)SampleCount * Channels * (IsDecoded ? (_samples is not null ? sizeof(float) : sizeof(short)) : 0);

    /// <summary>The float samples, or null for a 16-bit clip or one not decoded yet.</summary>
    internal float[]? Data => _samples;

    /// <summary>The 16-bit samples, or null for a float clip or one not decoded yet.</summary>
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

    /// <summary>A RIFF WAVE file's clip from its header; the samples are read from the file when first played.</summary>
    public static AudioClip FromWavFile(string name, string file) => WavFile.Open(name, file);

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
