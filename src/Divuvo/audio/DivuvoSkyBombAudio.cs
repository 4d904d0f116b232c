using Divuvo.Engine.Audio;

namespace Divuvo.Audio;

/// <summary>
/// The sky bombs' sounds on the player bus: the marking tick, the falling whistles (three voices), the bomber's
/// pass, the water fountain and the impact thuds.
/// </summary>
/// <remarks>The first error latches the fault and silences the bank until <see cref="ClearFault"/>.</remarks>
public sealed class DivuvoSkyBombAudio : IDisposable
{
    private readonly DivuvoPlayerBankVoices _voices = new("sky_bombs");
    private readonly DivuvoVoicePool _whistles;
    private readonly DivuvoVoicePool _shots;
    private readonly AudioClip? _whistle;
    private readonly AudioClip? _siren;
    private readonly AudioClip? _plane;
    private readonly AudioClip? _fountain;
    private readonly AudioClip? _tick;
    private readonly AudioClip?[] _thuds = new AudioClip?[2];

    public DivuvoSkyBombAudio()
    {
        _whistles = _voices.AddPool("Sky Bomb Whistle", 3);
        _shots = _voices.AddPool("Sky Bomb Shot", 4);
        _whistle = _voices.Load("Effects", "skybomb_whistle_a");
        _siren = _voices.Load("Effects", "skybomb_whistle_b");
        _plane = _voices.Load("Effects", "skybomb_plane_flyby");
        _fountain = _voices.Load("Effects", "skybomb_fountain");
        _tick = _voices.Load("Effects", "skybomb_mark_tick");
        _thuds[0] = _voices.Load("Effects", "heli_ball_hit_1");
        _thuds[1] = _voices.Load("Effects", "heli_ball_hit_2");
    }

    public int LoadedClips => _voices.LoadedClips;

    public int Whistles { get; private set; }

    public int WhistlesSkipped { get; private set; }

    public int Planes { get; private set; }

    public int Fountains { get; private set; }

    public int Ticks { get; private set; }

    public int Thuds { get; private set; }

    public bool Faulted => _voices.Faulted;

    /// <summary>The mark tick, its pitch two semitones higher per step up to step 12.</summary>
    public void Tick(int step)
    {
        float pitch = MathF.Pow(2f, Math.Min(Math.Max(step, 0), 12) * 2f / 12f);
        if (_voices.Shot(_shots, _tick, 0.55f, pitch))
        {
            Ticks++;
        }
    }

    /// <summary>A falling whistle that ends as the bomb lands <paramref name="fall"/> seconds from now; false, counted
    /// as skipped, when all three whistle voices are busy. Falls of 0.05 s or less make no sound.</summary>
    public bool Whistle(float fall, float seed, bool siren)
    {
        if (!(fall > 0.05f) || !_voices.Usable)
        {
            return false;
        }
        AudioClip? clip = siren ? _siren : _whistle;
        if (clip is null)
        {
            return false;
        }
        if (_whistles.PlayingCount >= _whistles.Count)
        {
            WhistlesSkipped++;
            return false;
        }
        float pitch = 0.94f + 0.12f * Frac(seed);
        // A short fall hears only the clip's end; a long one hears it stretched (slower and lower) to the landing.
        float heard = clip.Length / pitch;
        float start = 0f;
        if (fall < heard)
        {
            start = (heard - fall) * pitch;
        }
        else
        {
            pitch = Math.Max(0.5f, clip.Length / fall);
        }
        if (!_voices.Shot(_whistles, clip, 0.7f, pitch, start))
        {
            return false;
        }
        Whistles++;
        return true;
    }

    public void PlanePass()
    {
        if (_voices.Shot(_shots, _plane, 0.85f))
        {
            Planes++;
        }
    }

    public void Fountain()
    {
        if (_voices.Shot(_shots, _fountain, 0.9f))
        {
            Fountains++;
        }
    }

    /// <summary>An impact thud, its two clips in turn, pitch 0.92 to 1.08 from the seed.</summary>
    public void Thud(float seed)
    {
        if (_voices.Shot(_shots, _thuds[Thuds & 1] ?? _thuds[(Thuds + 1) & 1], 0.6f, 0.92f + 0.16f * Frac(seed)))
        {
            Thuds++;
        }
    }

    /// <summary>Holds (pauses) or resumes every voice in place.</summary>
    public void Hold(bool held) => _voices.Hold(held);

    public void Stop() => _voices.Stop();

    public void ClearFault() => _voices.ClearFault();

    public void Dispose() => _voices.Dispose();

    private static float Frac(float v) => float.IsFinite(v) ? v - MathF.Floor(v) : 0f;
}
