namespace Divuvo.Engine.Audio;

/// <summary>
/// One voice of the mixer: a clip played at a volume and pitch, once or looping, on a bus, panned by a fixed pan or
/// by its world x against the listener, optionally through its own low-pass filter.
/// </summary>
/// <remarks>
/// Every setter takes the mixer's lock for a moment, so the audio thread always sees a whole change. Volume changes
/// are ramped over one mixing block, so moving a fader never clicks.
/// </remarks>
public sealed class AudioSource
{
    private readonly AudioMixer _mixer;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private int _bus;
    private bool _positioned;
    private float _worldX;
    private float _pan;
    private float _lowPassHz;

    // Mixing state, touched by the audio thread under the lock.
    internal bool Playing;
    internal bool PausedFlag;
    internal double Position;
    internal float LastGainL;
    internal float LastGainR;
    internal bool HasLastGain;
    internal float FilterL1, FilterL2, FilterR1, FilterR2;
    internal long StartedAtFrame = -1;

    internal AudioSource(AudioMixer mixer, string name, int bus)
    {
        _mixer = mixer;
        Name = name;
        _bus = bus;
    }

    public string Name { get; }

    public AudioMixer Mixer => _mixer;

    /// <summary>False once destroyed: every later call is ignored.</summary>
    public bool IsAlive { get; internal set; } = true;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            lock (_mixer.Sync)
            {
                if (!ReferenceEquals(_clip, value))
                {
                    _clip = value;
                    Playing = false;
                    Position = 0;
                }
            }
        }
    }

    /// <summary>Linear gain, 0 and up (values above 1 are allowed and limited only at the output).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            lock (_mixer.Sync)
            {
                _volume = v;
            }
        }
    }

    /// <summary>Playback speed: 2 is an octave up and twice as fast; clamped to 1/16..16.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 1f / 16f, 16f) : 1f;
            lock (_mixer.Sync)
            {
                _pitch = v;
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            lock (_mixer.Sync)
            {
                _loop = value;
            }
        }
    }

    /// <summary>The bus the voice is summed into.</summary>
    public int Bus
    {
        get => _bus;
        set
        {
            if ((uint)value >= (uint)_mixer.BusCount)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The mixer has {_mixer.BusCount} buses");
            }
            lock (_mixer.Sync)
            {
                _bus = value;
            }
        }
    }

    /// <summary>Pan from the world x against the listener (true) or from <see cref="Pan"/> (false).</summary>
    public bool Positioned
    {
        get => _positioned;
        set
        {
            lock (_mixer.Sync)
            {
                _positioned = value;
            }
        }
    }

    /// <summary>World x of the sound, metres; used when <see cref="Positioned"/>.</summary>
    public float WorldX
    {
        get => _worldX;
        set
        {
            lock (_mixer.Sync)
            {
                _worldX = float.IsFinite(value) ? value : 0f;
            }
        }
    }

    /// <summary>-1 (left) to 1 (right); used when not <see cref="Positioned"/>.</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            lock (_mixer.Sync)
            {
                _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
            }
        }
    }

    /// <summary>Cut-off of the voice's own low-pass filter, Hz; 0 switches it off.</summary>
    public float LowPassHz
    {
        get => _lowPassHz;
        set
        {
            lock (_mixer.Sync)
            {
                _lowPassHz = float.IsFinite(value) && value > 0f ? value : 0f;
            }
        }
    }

    /// <summary>Playing (paused voices count as playing, as they resume where they were).</summary>
    public bool IsPlaying => Playing;

    public bool IsPaused => PausedFlag;

    /// <summary>Position in the clip, seconds; setting it seeks (wrapped for a loop, clamped otherwise).</summary>
    public float Time
    {
        get
        {
            AudioClip? clip = _clip;
            return clip is null ? 0f : (float)(Position / clip.Frequency);
        }
        set
        {
            lock (_mixer.Sync)
            {
                Position = ClampPosition(float.IsFinite(value) ? value : 0f);
            }
        }
    }

    /// <summary>Plays the clip from its start.</summary>
    public void Play() => Play(0f);

    /// <summary>Plays the clip from <paramref name="startSeconds"/> (wrapped for a loop); nothing without a clip.</summary>
    public void Play(float startSeconds)
    {
        // A clip read from a file decodes its samples with its first play, before the mixer's lock is taken, so the
        // audio thread never waits on the file.
        _clip?.EnsureDecoded();
        lock (_mixer.Sync)
        {
            if (!IsAlive || _clip is null || _clip.SampleCount == 0 || !_clip.IsDecoded)
            {
                return;
            }
            Position = ClampPosition(float.IsFinite(startSeconds) ? startSeconds : 0f);
            Playing = true;
            PausedFlag = false;
            HasLastGain = false;
            FilterL1 = FilterL2 = FilterR1 = FilterR2 = 0f;
            StartedAtFrame = _mixer.FramesMixed;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once from its start, replacing what this voice played.</summary>
    public void PlayOneShot(AudioClip clip, float volume, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clip.EnsureDecoded();
        lock (_mixer.Sync)
        {
            _clip = clip;
            Volume = volume;
            Pitch = pitch;
            _loop = false;
            Play(0f);
        }
    }

    public void Stop()
    {
        lock (_mixer.Sync)
        {
            Playing = false;
            PausedFlag = false;
            Position = 0;
        }
    }

    public void Pause()
    {
        lock (_mixer.Sync)
        {
            if (Playing)
            {
                PausedFlag = true;
            }
        }
    }

    public void UnPause()
    {
        lock (_mixer.Sync)
        {
            PausedFlag = false;
        }
    }

    /// <summary>Takes the voice out of the mixer; it stops and ignores every later call.</summary>
    public void Destroy() => _mixer.DestroySource(this);

    private double ClampPosition(float seconds)
    {
        AudioClip? clip = _clip;
        if (clip is null || clip.SampleCount == 0)
        {
            return 0;
        }
        double frames = (double)seconds * clip.Frequency;
        if (_loop)
        {
            frames %= clip.SampleCount;
            return frames < 0 ? frames + clip.SampleCount : frames;
        }
        return Math.Clamp(frames, 0, clip.SampleCount - 1);
    }

    internal float VolumeUnlocked => _volume;

    internal float PitchUnlocked => _pitch;

    internal bool LoopUnlocked => _loop;

    internal int BusUnlocked => _bus;

    internal bool PositionedUnlocked => _positioned;

    internal float WorldXUnlocked => _worldX;

    internal float PanUnlocked => _pan;

    internal float LowPassUnlocked => _lowPassHz;

    internal AudioClip? ClipUnlocked => _clip;
}
