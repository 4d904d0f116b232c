using Divuvo.Audio;
using Divuvo.Engine.Audio;

namespace Divuvo.Tools.AcidCloud;

/// <summary>The acid clouds' sound on the player bus: the summons of a cloud, the rain loop while any cloud rains,
/// the sizzle of acid eating a hull and the plip of drops into the sea.</summary>
/// <remarks>The first audio error latches the fault, logs once and silences the bank until <see cref="ClearFault"/>.</remarks>
public sealed class DivuvoAcidCloudAudio : IDisposable
{
    private readonly DivuvoPlayerBankVoices _voices = new("acid_cloud");
    private readonly DivuvoVoicePool _shots;
    private readonly DivuvoLoopVoice _rain;
    private readonly AudioClip? _summon, _plip;
    private readonly AudioClip?[] _sizzles;

    public DivuvoAcidCloudAudio()
    {
        _shots = _voices.AddPool("Acid Shot", 4);
        _rain = _voices.AddLoop("Acid Rain", _voices.Load("Effects", "acid_rain_loop"), 0xAC1Du);
        _summon = _voices.Load("Effects", "acid_summon");
        _plip = _voices.Load("Effects", "acid_plip");
        _sizzles = _voices.LoadTakes("Effects", "acid_sizzle_", 3);
    }

    public int Sizzles { get; private set; }

    public int Summons { get; private set; }

    public float RainLevel => _rain.Level;

    public void Summon() => Summons += _voices.Shot(_shots, _summon, 0.7f) ? 1 : 0;

    public void Sizzle(float seed)
    {
        float f = seed - MathF.Floor(seed);
        if (_voices.Shot(_shots, _sizzles[Sizzles % 3], 0.55f, 0.9f + 0.2f * f))
        {
            Sizzles++;
        }
    }

    public void Plip(float seed) => _voices.Shot(_shots, _plip, 0.3f, 0.9f + 0.2f * (seed - MathF.Floor(seed)));

    /// <summary>The rain loop for this frame: 0..1.</summary>
    public void Set(float rain, float seconds) => _voices.Ease(_rain, rain, 1.5f, seconds);

    public void Hold(bool held) => _voices.Hold(held);

    public void Stop() => _voices.Stop();

    public void ClearFault() => _voices.ClearFault();

    public void Dispose() => _voices.Dispose();
}
