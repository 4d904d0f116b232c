using Divuvo.Engine.Audio;

namespace Divuvo.Audio;

/// <summary>
/// A looping voice whose level eases towards a target: it starts (at a random place in its clip, so two loops of
/// one clip never sound in step) when the level rises above silence and stops when it falls back to it.
/// </summary>
public sealed class DivuvoLoopVoice : IDisposable
{
    /// <summary>A level at or below this is silence: the voice stops.</summary>
    public const float Silence = 0.0005f;

    private readonly AudioSource _source;
    private readonly AudioClip? _clip;
    private uint _seed;

    public DivuvoLoopVoice(string name, DivuvoAudioBus bus, AudioClip? clip, uint seed)
    {
        _clip = clip;
        _seed = seed == 0 ? 1u : seed;
        _source = DivuvoAudioMix.Mixer.CreateSource(name, (int)bus);
        _source.Clip = clip;
        _source.Loop = true;
    }

    public AudioClip? Clip => _clip;

    /// <summary>The eased level (before the bus gain), 0..1.</summary>
    public float Level { get; private set; }

    /// <summary>The volume last given to the voice.</summary>
    public float Volume => _source.Volume;

    public bool IsPlaying => _source.IsPlaying;

    /// <summary>Times the loop started.</summary>
    public int Starts { get; private set; }

    public AudioSource Source => _source;

    /// <summary>Eases the level to <paramref name="target"/> at <paramref name="perSecond"/>, then sets volume and pitch.</summary>
    public void Update(float target, float perSecond, float dt, float busGain, float pitch = 1f)
    {
        float t = float.IsFinite(target) ? Math.Clamp(target, 0f, 1f) : 0f;
        float step = perSecond * dt;
        Level = Level < t ? Math.Min(t, Level + step) : Math.Max(t, Level - step);
        float volume = Level * busGain;
        if (_clip is null)
        {
            return;
        }
        if (volume <= Silence)
        {
            if (_source.IsPlaying)
            {
                _source.Stop();
            }
            return;
        }
        _source.Volume = volume;
        _source.Pitch = pitch;
        if (!_source.IsPlaying)
        {
            _seed ^= _seed << 13;
            _seed ^= _seed >> 17;
            _seed ^= _seed << 5;
            _source.Play(_clip.Length * ((_seed >> 8) / 16777216f));
            Starts++;
        }
    }

    public void Pause(bool paused)
    {
        if (paused)
        {
            _source.Pause();
        }
        else
        {
            _source.UnPause();
        }
    }

    public void Stop()
    {
        Level = 0f;
        _source.Stop();
    }

    public void Dispose() => _source.Destroy();
}
