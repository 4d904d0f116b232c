using Divuvo.Audio;
using Divuvo.Engine.Audio;

namespace Divuvo.Tools.BlackHole;

/// <summary>The black hole's sound on the player bus: the opening, a rumble loop that follows how hard it pulls,
/// a gulp for every bite it takes and its closing.</summary>
/// <remarks>The first audio error latches the fault, logs once and silences the bank until <see cref="ClearFault"/>.</remarks>
public sealed class DivuvoBlackHoleAudio : IDisposable
{
    private readonly DivuvoPlayerBankVoices _voices = new("black_hole");
    private readonly DivuvoVoicePool _shots;
    private readonly DivuvoLoopVoice _rumble;
    private readonly AudioClip? _open, _end;
    private readonly AudioClip?[] _gulps;

    public DivuvoBlackHoleAudio()
    {
        _shots = _voices.AddPool("Black Hole Shot", 3);
        _rumble = _voices.AddLoop("Black Hole Rumble", _voices.Load("Effects", "black_hole_rumble_loop"), 0x51A7u);
        _open = _voices.Load("Effects", "black_hole_open");
        _end = _voices.Load("Effects", "black_hole_end");
        _gulps = _voices.LoadTakes("Effects", "black_hole_gulp_", 3);
    }

    public int Gulps { get; private set; }

    public int Opens { get; private set; }

    public float RumbleLevel => _rumble.Level;

    public void Open() => Opens += _voices.Shot(_shots, _open, 0.8f) ? 1 : 0;

    public void Close() => _voices.Shot(_shots, _end, 0.8f);

    public void Gulp(float seed)
    {
        float f = seed - MathF.Floor(seed);
        if (_voices.Shot(_shots, _gulps[Gulps % 3], 0.6f, 0.85f + 0.3f * f))
        {
            Gulps++;
        }
    }

    /// <summary>The rumble for this frame: the pull 0..1.</summary>
    public void Set(float pull, float seconds) =>
        _voices.Ease(_rumble, pull, 2f, seconds, 0.8f + 0.3f * Math.Clamp(float.IsFinite(pull) ? pull : 0f, 0f, 1f));

    public void Hold(bool held) => _voices.Hold(held);

    public void Stop() => _voices.Stop();

    public void ClearFault() => _voices.ClearFault();

    public void Dispose() => _voices.Dispose();
}
