using Divuvo.Engine.Audio;

namespace Divuvo.Audio;

/// <summary>
/// The pixel TNT's sounds on the player bus: the mark of a press, the crate's falling whistle and landing, the fuse
/// and its quickening beeps, the boom, the pops and throws of the chain, its finale and the plop of a crate that
/// lands in the sea.
/// </summary>
/// <remarks>
/// A chain can set off dozens of crates in a frame: at most <see cref="PopsPerFrame"/> pops sound a frame on six
/// voices. The first audio error latches the fault, logs once and silences the bank until the next session.
/// </remarks>
public sealed class DivuvoPixelTntAudio : IDisposable
{
    /// <summary>Pops heard in one frame at the most.</summary>
    public const int PopsPerFrame = 3;

    private readonly DivuvoPlayerBankVoices _voices = new("pixel_tnt");
    private readonly DivuvoVoicePool _shots, _fall, _booms, _pops;
    private readonly DivuvoLoopVoice _fuse;
    private readonly AudioClip? _mark, _fallClip, _beep, _throw, _finale;
    private readonly AudioClip?[] _lands, _boomClips, _popClips, _plops;
    private readonly DivuvoSoundVariety _variety = new(0x7A7u);
    private long _popFrame = -1;
    private int _popsThisFrame;
    private bool _held;

    public DivuvoPixelTntAudio()
    {
        _shots = _voices.AddPool("Pixel TNT Shot", 4);
        _fall = _voices.AddPool("Pixel TNT Fall", 1);
        _booms = _voices.AddPool("Pixel TNT Boom", 2);
        _pops = _voices.AddPool("Pixel TNT Pop", 6);
        _fuse = _voices.AddLoop("Pixel TNT Fuse", _voices.Load("Effects", "tnt_fuse_loop"), 0xF05Eu);
        _mark = _voices.Load("Effects", "tnt_mark");
        _fallClip = _voices.Load("Effects", "tnt_fall");
        _beep = _voices.Load("Effects", "tnt_beep");
        _throw = _voices.Load("Effects", "tnt_throw");
        _finale = _voices.Load("Effects", "tnt_finale");
        _lands = _voices.LoadTakes("Effects", "tnt_land_", 2);
        _boomClips = _voices.LoadTakes("Effects", "tnt_boom_", 2);
        _popClips = _voices.LoadTakes("Effects", "tnt_pop_", 2);
        _plops = _voices.LoadTakes("Effects", "tnt_plop_", 2);
    }

    public int LoadedClips => _voices.LoadedClips;

    public bool Faulted => _voices.Faulted;

    /// <summary>Sounds played (every kind).</summary>
    public int Plays { get; private set; }

    public int Booms { get; private set; }

    public int Pops { get; private set; }

    /// <summary>Pops not heard because the frame had its share.</summary>
    public int PopsSkipped { get; private set; }

    /// <summary>The fuse loop's level, 0..1.</summary>
    public float FuseLevel => _fuse.Level;

    /// <summary>The frame the pops are counted in (the host's frame count).</summary>
    public long Frame { get; set; }

    public void Mark() => Count(_voices.Shot(_shots, _mark, 0.55f));

    /// <summary>The falling whistle, started so that it ends as the crate lands <paramref name="seconds"/> from now
    /// (the whole clip when the fall is longer or not known).</summary>
    public void Fall(float seconds = float.NaN)
    {
        float start = _fallClip is not null && seconds > 0f && seconds < _fallClip.Length ? _fallClip.Length - seconds : 0f;
        Count(_voices.Shot(_fall, _fallClip, 0.7f, 1f, start));
    }

    public void StopFall() => _voices.StopPool(_fall);

    public void Land(float seed) => Count(_voices.Shot(_shots, _variety.Pick(_lands), 0.7f, 0.95f + 0.25f * Frac(seed)));

    /// <summary>The fuse's hiss: heard while a crate's fuse burns, until the boom.</summary>
    public void Fuse()
    {
        if (_voices.Usable && !_held)
        {
            // At once to its level: the hiss starts with the crate's landing.
            _voices.Ease(_fuse, 0.5f, 1000f, 1f, 1.15f);
            Count(_fuse.IsPlaying);
        }
    }

    /// <summary>A beep of the blinking crate, higher as the fuse burns down (<paramref name="progress"/> 0..1).</summary>
    public void Beep(float progress)
    {
        float p = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
        Count(_voices.Shot(_shots, _beep, (0.7f + 0.3f * p) * 0.55f, MathF.Pow(2f, p)));
    }

    /// <summary>The blast of the first crate: the fuse stops and a boom plays.</summary>
    public void Boom()
    {
        _voices.Ease(_fuse, 0f, 1000f, 1f);
        if (_voices.Shot(_booms, _variety.Pick(_boomClips), 1f, 0.82f))
        {
            Booms++;
            Count(true);
        }
    }

    /// <summary>A pop of the chain's <paramref name="chain"/>-th blast, rising in pitch up to the 36th; a grandchild's is smaller.</summary>
    public void Pop(int chain, bool small)
    {
        if (Frame != _popFrame)
        {
            _popFrame = Frame;
            _popsThisFrame = 0;
        }

        if (_popsThisFrame >= PopsPerFrame)
        {
            PopsSkipped++;
            return;
        }

        float pitch = (small ? 1.25f : 1f) * MathF.Pow(2f, Math.Clamp(chain, 0, 36) / 36f);
        if (_voices.Shot(_pops, small ? _popClips[1] : _popClips[0], small ? 0.45f : 0.7f, pitch))
        {
            _popsThisFrame++;
            Pops++;
            Count(true);
        }
    }

    public void Throw() => Count(_voices.Shot(_shots, _throw, 0.42f, 1.25f));

    public void Finale() => Count(_voices.Shot(_booms, _finale, 0.75f));

    public void Plop(float seed) => Count(_voices.Shot(_shots, _variety.Pick(_plops), 0.6f, 0.85f + 0.4f * Frac(seed)));

    /// <summary>Holds (pauses) or resumes the voices in place.</summary>
    public void Hold(bool held)
    {
        _held = held;
        _voices.Hold(held);
    }

    public void Stop() => _voices.Stop();

    public void ClearFault() => _voices.ClearFault();

    public void Dispose() => _voices.Dispose();

    private void Count(bool played) => Plays += played ? 1 : 0;

    private static float Frac(float v) => float.IsFinite(v) ? v - MathF.Floor(v) : 0f;
}
