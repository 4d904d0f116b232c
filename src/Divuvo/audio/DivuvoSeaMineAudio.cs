using Divuvo.Engine.Audio;

namespace Divuvo.Audio;

/// <summary>
/// The sea mines' sounds on the player bus: the laying tick, the splash-down (two voices in turn), the arming
/// blips, the hull's scrape before a mine goes off and the blasts (three voices in turn, never one take twice running).
/// </summary>
/// <remarks>The first audio error latches the fault, logs once and silences the bank until <see cref="ClearFault"/>.</remarks>
public sealed class DivuvoSeaMineAudio : IDisposable
{
    private readonly DivuvoPlayerBankVoices _voices = new("sea_mines");
    private readonly DivuvoVoicePool _shots, _plops, _blasts, _scrapes;
    private readonly AudioClip? _tick, _plop, _arm, _scrape;
    private readonly AudioClip?[] _blastClips;
    private int _lastBlast = -1;

    public DivuvoSeaMineAudio()
    {
        _shots = _voices.AddPool("Sea Mine Shot", 2);
        _plops = _voices.AddPool("Sea Mine Plop", 2);
        _blasts = _voices.AddPool("Sea Mine Blast", 3);
        _scrapes = _voices.AddPool("Sea Mine Scrape", 1);
        _tick = _voices.Load("Effects", "skybomb_mark_tick");
        _plop = _voices.Load("Effects", "seamine_plop");
        _arm = _voices.Load("Effects", "seamine_arm");
        _scrape = _voices.Load("Effects", "seamine_scrape");
        OwnClips = _voices.LoadedClips;
        _blastClips = _voices.LoadTakes("Bombs", "bomb_blast_", 4);
    }

    /// <summary>Clips found of all the bank uses.</summary>
    public int LoadedClips => _voices.LoadedClips;

    /// <summary>Clips found of the sea mines' own (the blasts are the bombs' bank).</summary>
    public int OwnClips { get; }

    public int Ticks { get; private set; }

    public int Plops { get; private set; }

    public int Arms { get; private set; }

    public int Scrapes { get; private set; }

    public int Blasts { get; private set; }

    public bool Faulted => _voices.Faulted;

    /// <summary>The laying tick of the mine <paramref name="step"/> of a drag, two semitones higher a step up to step 11.</summary>
    public void Tick(int step) =>
        Ticks += _voices.Shot(_shots, _tick, 0.5f, MathF.Pow(2f, Math.Clamp(step, 0, 11) * 2f / 12f)) ? 1 : 0;

    public void Plop(float seed) => Plops += _voices.Shot(_plops, _plop, 0.6f, 0.9f + 0.2f * Frac(seed)) ? 1 : 0;

    public void Arm(float seed) => Arms += _voices.Shot(_shots, _arm, 0.45f, 0.96f + 0.08f * Frac(seed)) ? 1 : 0;

    /// <summary>The hull's scrape, started so that it ends <paramref name="lead"/> seconds from now, as the mine goes off.</summary>
    public bool Scrape(float lead, float seed)
    {
        if (_scrape is null || !(lead > 0f))
        {
            return false;
        }

        float pitch = 0.95f + 0.1f * Frac(seed);
        float start = Math.Max(0f, _scrape.Length - lead * pitch);
        bool played = _voices.Shot(_scrapes, _scrape, 0.6f, pitch, start);
        Scrapes += played ? 1 : 0;
        return played;
    }

    /// <summary>A blast at <paramref name="loudness"/> (1 for the mine the hull touched, less down a chain).</summary>
    public void Blast(float seed, float loudness)
    {
        int pick = (int)(Frac(seed) * _blastClips.Length) % _blastClips.Length;
        if (pick == _lastBlast)
        {
            pick = (pick + 1) % _blastClips.Length;
        }

        if (_voices.Shot(_blasts, _blastClips[pick], Math.Clamp(loudness, 0f, 1f), 0.9f + 0.15f * Frac(seed * 7.1f)))
        {
            _lastBlast = pick;
            Blasts++;
        }
    }

    /// <summary>Holds (pauses) or resumes the voices in place.</summary>
    public void Hold(bool held) => _voices.Hold(held);

    public void Stop() => _voices.Stop();

    public void ClearFault() => _voices.ClearFault();

    public void Dispose() => _voices.Dispose();

    private static float Frac(float v) => float.IsFinite(v) ? v - MathF.Floor(v) : 0f;
}
