namespace Divuvo.Engine.Audio;

/// <summary>
/// Our software mixer: voices (<see cref="AudioSource"/>) are resampled, panned and summed into buses
/// (<see cref="AudioBus"/>), the buses are scaled, ducked and filtered and summed for the listener, whose volume
/// and a soft limiter give the stereo output that the device plays and the <see cref="Tap"/> keeps.
/// </summary>
/// <remarks>
/// <see cref="Render"/> runs on whatever thread feeds the device (the device's own callback when there is one, the
/// main thread's frame pump when there is none) and holds <see cref="Sync"/> while it mixes; every change from the
/// game takes the same lock for a moment. Everything it touches is made beforehand: it never allocates.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>Frames mixed at a time: buses and voices are processed a block at once.</summary>
    public const int BlockFrames = 256;

    /// <summary>Output level where the soft limiter starts to bend the curve.</summary>
    private const float LimiterKnee = 0.8f;

    private readonly object _sync = new();
    private readonly AudioBus[] _buses;
    private readonly float[][] _busBuffers;
    private readonly float[] _master = new float[BlockFrames * 2];
    private AudioSource[] _sources = new AudioSource[64];
    private int _sourceCount;
    private float _listenerVolume = 1f;
    private float _listenerGain = 1f;
    private float _listenerX;
    private float _listenerHalfWidth = 20f;
    private double _masterSumSquares;
    private long _masterFrames;

    /// <param name="sampleRate">Output frames per second.</param>
    /// <param name="busCount">Buses the voices can be routed to (bus 0 is the default).</param>
    /// <param name="tapSeconds">Seconds of output the tap keeps.</param>
    public AudioMixer(int sampleRate = 48000, int busCount = 16, float tapSeconds = 4f)
    {
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The mixer runs at 8000 to 192000 frames per second");
        }
        if (busCount is < 1 or > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(busCount), busCount, "The mixer has 1 to 64 buses");
        }
        SampleRate = sampleRate;
        _buses = new AudioBus[busCount];
        _busBuffers = new float[busCount][];
        for (int i = 0; i < busCount; i++)
        {
            _buses[i] = new AudioBus(this, i);
            _busBuffers[i] = new float[BlockFrames * 2];
        }
        Tap = new AudioOutputTap(_sync, (int)(tapSeconds * sampleRate));
    }

    /// <summary>The lock the audio thread holds while mixing; the game's changes take it too.</summary>
    public object Sync => _sync;

    public int SampleRate { get; }

    public int BusCount => _buses.Length;

    public AudioOutputTap Tap { get; }

    /// <summary>Frames mixed so far (the tap numbers frames the same way).</summary>
    public long FramesMixed => Tap.Written;

    /// <summary>Voices that made sound in the last block.</summary>
    public int ActiveVoiceCount { get; private set; }

    public int SourceCount => _sourceCount;

    /// <summary>The listener's volume: 1 normal, 0 silent (mute).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            lock (_sync)
            {
                _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 0f;
            }
        }
    }

    /// <summary>World x the listener stands at, metres: positioned voices pan by their x against it.</summary>
    public float ListenerX
    {
        get => _listenerX;
        set
        {
            lock (_sync)
            {
                _listenerX = float.IsFinite(value) ? value : 0f;
            }
        }
    }

    /// <summary>Metres to the side at which a positioned voice is fully in one ear (half the visible width).</summary>
    public float ListenerHalfWidth
    {
        get => _listenerHalfWidth;
        set
        {
            lock (_sync)
            {
                _listenerHalfWidth = float.IsFinite(value) ? Math.Max(0.01f, value) : 20f;
            }
        }
    }

    public AudioBus Bus(int index) => _buses[index];

    /// <summary>A new voice on <paramref name="bus"/>, stopped and without a clip.</summary>
    public AudioSource CreateSource(string name, int bus = 0)
    {
        if ((uint)bus >= (uint)_buses.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(bus), bus, $"The mixer has {_buses.Length} buses");
        }
        var source = new AudioSource(this, name, bus);
        lock (_sync)
        {
            if (_sourceCount == _sources.Length)
            {
                Array.Resize(ref _sources, _sources.Length * 2);
            }
            _sources[_sourceCount++] = source;
        }
        return source;
    }

    internal void DestroySource(AudioSource source)
    {
        lock (_sync)
        {
            if (!source.IsAlive)
            {
                return;
            }
            source.IsAlive = false;
            source.Playing = false;
            for (int i = 0; i < _sourceCount; i++)
            {
                if (ReferenceEquals(_sources[i], source))
                {
                    _sources[i] = _sources[--_sourceCount];
                    _sources[_sourceCount] = null!;
                    break;
                }
            }
        }
    }

    /// <summary>Stops every voice (they keep their clips and settings).</summary>
    public void StopAll()
    {
        lock (_sync)
        {
            for (int i = 0; i < _sourceCount; i++)
            {
                _sources[i].Playing = false;
                _sources[i].PausedFlag = false;
            }
        }
    }

    /// <summary>Zeroes the bus and listener meters.</summary>
    public void ResetMeters()
    {
        lock (_sync)
        {
            foreach (AudioBus b in _buses)
            {
                b.MeterSumSquares = 0;
                b.MeterFrames = 0;
                b.MeterPeak = 0f;
            }
            _masterSumSquares = 0;
            _masterFrames = 0;
        }
    }

    /// <summary>Root mean square of the listener's output since the meters were last reset.</summary>
    public float MasterMeterRms
    {
        get
        {
            lock (_sync)
            {
                return _masterFrames == 0 ? 0f : (float)Math.Sqrt(_masterSumSquares / (2.0 * _masterFrames));
            }
        }
    }

    /// <summary>Mixes <c>stereo.Length / 2</c> frames into <paramref name="stereo"/> (interleaved left, right).</summary>
    public void Render(Span<float> stereo)
    {
        lock (_sync)
        {
            int frames = stereo.Length / 2;
            int done = 0;
            while (done < frames)
            {
                int n = Math.Min(BlockFrames, frames - done);
                MixBlock(stereo.Slice(done * 2, n * 2), n);
                done += n;
            }
            if ((stereo.Length & 1) != 0)
            {
                stereo[^1] = 0f;
            }
        }
    }

    // PERF: one pass per voice over a block of at most 256 frames into its bus, then one pass per bus; the inner
    // loops touch only floats in arrays made at construction.
    private void MixBlock(Span<float> output, int n)
    {
        foreach (AudioBus b in _buses)
        {
            b.Touched = false;
        }
        int active = 0;
        for (int i = 0; i < _sourceCount; i++)
        {
            AudioSource s = _sources[i];
            if (s.Playing && !s.PausedFlag && s.ClipUnlocked is { SampleCount: > 0, IsDecoded: true } clip)
            {
                AudioBus bus = _buses[s.BusUnlocked];
                float[] buffer = _busBuffers[bus.Index];
                if (!bus.Touched)
                {
                    Array.Clear(buffer, 0, n * 2);
                    bus.Touched = true;
                }
                MixVoice(s, clip, buffer, n);
                active++;
            }
        }
        ActiveVoiceCount = active;

        Array.Clear(_master, 0, n * 2);
        float listenerStart = _listenerGain;
        float listenerStep = (_listenerVolume - listenerStart) / n;
        foreach (AudioBus bus in _buses)
        {
            MixBus(bus, _busBuffers[bus.Index], n, listenerStart, listenerStep);
        }

        float g = listenerStart;
        double sum = 0;
        for (int f = 0; f < n; f++)
        {
            g += listenerStep;
            float l = Limit(_master[2 * f] * g);
            float r = Limit(_master[2 * f + 1] * g);
            output[2 * f] = l;
            output[2 * f + 1] = r;
            sum += l * l + r * r;
        }
        _listenerGain = _listenerVolume;
        _masterSumSquares += sum;
        _masterFrames += n;
        Tap.Write(output[..(n * 2)]);
    }

    private void MixVoice(AudioSource s, AudioClip clip, float[] buffer, int n)
    {
        float pan = s.PositionedUnlocked
            ? Math.Clamp((s.WorldXUnlocked - _listenerX) / _listenerHalfWidth, -1f, 1f)
            : s.PanUnlocked;
        // Balance law: the centre keeps full level in both ears and a side fades the other ear out.
        float volume = s.VolumeUnlocked;
        float targetL = volume * Math.Min(1f, 1f - pan);
        float targetR = volume * Math.Min(1f, 1f + pan);
        float gl = s.HasLastGain ? s.LastGainL : targetL;
        float gr = s.HasLastGain ? s.LastGainR : targetR;
        float stepL = (targetL - gl) / n;
        float stepR = (targetR - gr) / n;
        s.LastGainL = targetL;
        s.LastGainR = targetR;
        s.HasLastGain = true;

        float[]? data = clip.Data;
        short[]? pcm = clip.Pcm16;
        int count = clip.SampleCount;
        bool stereo = clip.Channels == 2;
        bool loop = s.LoopUnlocked;
        double step = s.PitchUnlocked * (double)clip.Frequency / SampleRate;
        double pos = s.Position;
        float cutoff = s.LowPassUnlocked;
        bool filtered = cutoff > 0f && cutoff < SampleRate * 0.45f;
        float a = filtered ? 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate) : 1f;
        float l1 = s.FilterL1, l2 = s.FilterL2, r1 = s.FilterR1, r2 = s.FilterR2;

        for (int f = 0; f < n; f++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= count)
            {
                i1 = loop ? 0 : -1;
            }
            float left, right;
            if (stereo)
            {
                float a0 = At(data, pcm, 2 * i0), b0 = At(data, pcm, 2 * i0 + 1);
                float a1 = i1 >= 0 ? At(data, pcm, 2 * i1) : 0f, b1 = i1 >= 0 ? At(data, pcm, 2 * i1 + 1) : 0f;
                left = a0 + (a1 - a0) * frac;
                right = b0 + (b1 - b0) * frac;
            }
            else
            {
                float a0 = At(data, pcm, i0);
                float a1 = i1 >= 0 ? At(data, pcm, i1) : 0f;
                left = right = a0 + (a1 - a0) * frac;
            }
            if (filtered)
            {
                l1 += a * (left - l1);
                l2 += a * (l1 - l2);
                r1 += a * (right - r1);
                r2 += a * (r1 - r2);
                left = l2;
                right = r2;
            }
            gl += stepL;
            gr += stepR;
            buffer[2 * f] += left * gl;
            buffer[2 * f + 1] += right * gr;

            pos += step;
            if (pos >= count)
            {
                if (!loop)
                {
                    s.Playing = false;
                    pos = 0;
                    break;
                }
                pos %= count;
            }
        }
        s.Position = pos;
        s.FilterL1 = l1;
        s.FilterL2 = l2;
        s.FilterR1 = r1;
        s.FilterR2 = r2;
    }

    // One sample of a clip, whichever way it keeps them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float At(float[]? data, short[]? pcm, int i) => data is not null ? data[i] : pcm![i] * AudioClip.Pcm16Scale;

    private void MixBus(AudioBus bus, float[] buffer, int n, float listenerStart, float listenerStep)
    {
        float target = bus.VolumeUnlocked * bus.DuckUnlocked;
        if (!bus.HasGain)
        {
            bus.CurrentGain = target;
            bus.HasGain = true;
        }
        float g = bus.CurrentGain;
        float kDown = Smoothing(bus.AttackUnlocked);
        float kUp = Smoothing(bus.ReleaseUnlocked);
        if (!bus.Touched)
        {
            // Silent this block: only the gain moves on, and the filter's memory is let go.
            float k = target < g ? kDown : kUp;
            bus.CurrentGain = target + (g - target) * MathF.Pow(1f - k, n);
            bus.XL1 = bus.XL2 = bus.YL1 = bus.YL2 = bus.XR1 = bus.XR2 = bus.YR1 = bus.YR2 = 0f;
            bus.MeterFrames += n;
            return;
        }

        float cutoff = bus.LowPassUnlocked;
        bool filtered = cutoff > 0f && cutoff < SampleRate * 0.45f;
        if (filtered && cutoff != bus.CoefficientsFor)
        {
            SetLowPass(bus, cutoff);
        }
        float b0 = bus.B0, b1 = bus.B1, b2 = bus.B2, a1 = bus.A1, a2 = bus.A2;
        float xl1 = bus.XL1, xl2 = bus.XL2, yl1 = bus.YL1, yl2 = bus.YL2;
        float xr1 = bus.XR1, xr2 = bus.XR2, yr1 = bus.YR1, yr2 = bus.YR2;
        double sum = 0;
        float peak = bus.MeterPeak;
        float lg = listenerStart;
        for (int f = 0; f < n; f++)
        {
            g += (target - g) * (target < g ? kDown : kUp);
            float l = buffer[2 * f];
            float r = buffer[2 * f + 1];
            if (filtered)
            {
                float yl = b0 * l + b1 * xl1 + b2 * xl2 - a1 * yl1 - a2 * yl2;
                xl2 = xl1; xl1 = l; yl2 = yl1; yl1 = yl;
                float yr = b0 * r + b1 * xr1 + b2 * xr2 - a1 * yr1 - a2 * yr2;
                xr2 = xr1; xr1 = r; yr2 = yr1; yr1 = yr;
                l = yl;
                r = yr;
            }
            l *= g;
            r *= g;
            _master[2 * f] += l;
            _master[2 * f + 1] += r;
            lg += listenerStep;
            float hl = l * lg, hr = r * lg;
            sum += hl * hl + hr * hr;
            peak = Math.Max(peak, Math.Max(Math.Abs(hl), Math.Abs(hr)));
        }
        bus.CurrentGain = g;
        bus.XL1 = xl1; bus.XL2 = xl2; bus.YL1 = yl1; bus.YL2 = yl2;
        bus.XR1 = xr1; bus.XR2 = xr2; bus.YR1 = yr1; bus.YR2 = yr2;
        bus.MeterSumSquares += sum;
        bus.MeterFrames += n;
        bus.MeterPeak = peak;
    }

    private float Smoothing(float seconds) => seconds <= 0f ? 1f : 1f - MathF.Exp(-1f / (seconds * SampleRate));

    private void SetLowPass(AudioBus bus, float cutoff)
    {
        // Two-pole Butterworth low-pass (Q = 1/sqrt 2), normalised by a0.
        double w0 = 2 * Math.PI * cutoff / SampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2 * Math.Sqrt(0.5));
        double a0 = 1 + alpha;
        bus.B0 = (float)((1 - cos) / 2 / a0);
        bus.B1 = (float)((1 - cos) / a0);
        bus.B2 = bus.B0;
        bus.A1 = (float)(-2 * cos / a0);
        bus.A2 = (float)((1 - alpha) / a0);
        bus.CoefficientsFor = cutoff;
    }

    private static float Limit(float x)
    {
        float m = Math.Abs(x);
        if (m <= LimiterKnee)
        {
            return x;
        }
        float over = (m - LimiterKnee) / (1f - LimiterKnee);
        float bent = LimiterKnee + (1f - LimiterKnee) * MathF.Tanh(over);
        return x < 0 ? -bent : bent;
    }
}
