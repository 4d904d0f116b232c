using Divuvo.Engine.Audio;

namespace Divuvo.Audio;

/// <summary>
/// A few one-shot voices of one bank on one bus: a shot takes a voice that is free, or else the one that started
/// longest ago, so a burst of sounds never makes more voices than the pool holds.
/// </summary>
public sealed class DivuvoVoicePool : IDisposable
{
    private readonly AudioSource[] _voices;
    private readonly long[] _startedAt;
    private long _shots;

    public DivuvoVoicePool(string name, DivuvoAudioBus bus, int count)
    {
        _voices = new AudioSource[count];
        _startedAt = new long[count];
        for (int i = 0; i < count; i++)
        {
            _voices[i] = DivuvoAudioMix.Mixer.CreateSource(name + " " + i, (int)bus);
        }
        Bus = bus;
    }

    public DivuvoAudioBus Bus { get; }

    public int Count => _voices.Length;

    /// <summary>Shots that found a voice (the bank's playback count).</summary>
    public long ShotCount => _shots;

    /// <summary>Voices playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (AudioSource v in _voices)
            {
                n += v.IsPlaying ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once; a world x pans it against the listener (NaN: centred). Returns the voice.</summary>
    public AudioSource? Shot(AudioClip? clip, float volume, float pitch = 1f, float worldX = float.NaN, float lowPassHz = 0f, float startSeconds = 0f)
    {
        if (clip is null || volume <= 0f || !float.IsFinite(volume))
        {
            return null;
        }
        int pick = -1;
        long oldest = long.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].IsPlaying)
            {
                pick = i;
                break;
            }
            if (_startedAt[i] < oldest)
            {
                oldest = _startedAt[i];
                pick = i;
            }
        }
        AudioSource v = _voices[pick];
        lock (v.Mixer.Sync)
        {
            v.Stop();
            v.Clip = clip;
            v.Loop = false;
            v.Volume = volume;
            v.Pitch = pitch;
            v.Positioned = float.IsFinite(worldX);
            v.WorldX = float.IsFinite(worldX) ? worldX : 0f;
            v.Pan = 0f;
            v.LowPassHz = lowPassHz;
            v.Play(startSeconds);
        }
        _startedAt[pick] = ++_shots;
        return v;
    }

    public void Pause(bool paused)
    {
        foreach (AudioSource v in _voices)
        {
            if (paused)
            {
                v.Pause();
            }
            else
            {
                v.UnPause();
            }
        }
    }

    public void StopAll()
    {
        foreach (AudioSource v in _voices)
        {
            v.Stop();
        }
    }

    public void Dispose()
    {
        foreach (AudioSource v in _voices)
        {
            v.Destroy();
        }
    }
}
