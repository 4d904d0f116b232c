using Divuvo.Audio;
using Divuvo.Engine.Audio;

namespace Divuvo.Plane.Tools.Gold;

/// <summary>
/// The gold coat's sounds on the player bus: the shimmer of the coat spreading, the ring when it covers the plane, the
/// golden plane's splash into the sea, its bubbles as it sinks and a chime once its tail has gone under.
/// </summary>
/// <remarks>The first audio error latches the bank's fault and silences it; the tool goes on without its sound.</remarks>
internal sealed class DivuvoPlaneGoldAudio : IDisposable
{
    private readonly DivuvoPlayerBankVoices _voices = new("plane_gold");
    private readonly DivuvoVoicePool _shots;
    private readonly AudioClip? _spread, _bling, _strain, _motors, _splash, _bubbles, _chime;
    private float _motorsDue = -1f;

    public DivuvoPlaneGoldAudio()
    {
        _shots = _voices.AddPool("Plane Gold", 3);
        _spread = _voices.Load("Plane", "gold_spread");
        _bling = _voices.Load("Plane", "gold_bling");
        _strain = _voices.Load("Plane", "gold_strain");
        _motors = _voices.Load("Plane", "gold_motors");
        _splash = _voices.Load("Plane", "gold_splash");
        _bubbles = _voices.Load("Plane", "gold_bubbles");
        _chime = _voices.Load("Plane", "gold_chime");
    }

    public int LoadedClips => _voices.LoadedClips;

    /// <summary>Sounds played, in the order of a golden plane's life.</summary>
    public int Played { get; private set; }

    public void Spread() => Shot(_spread, 0.6f);

    public void Bling() => Shot(_bling, 0.55f);

    /// <summary>The airframe groaning as the coat closes and the weight comes on.</summary>
    public void Strain() => Shot(_strain, 0.6f);

    /// <summary>Seconds after the engines' first labouring until they labour again, higher.</summary>
    public const float MotorsAgain = 2.1f;

    /// <summary>The engines labouring under the weight, a moment after the coat closed, and once more a little later.</summary>
    public void Motors()
    {
        Shot(_motors, 0.7f);
        _motorsDue = MotorsAgain;
    }

    /// <summary>Per frame: the engines' second labouring once it is due.</summary>
    public void Step(float dt)
    {
        if (_motorsDue < 0f || !(dt >= 0f))
        {
            return;
        }

        _motorsDue -= dt;
        if (_motorsDue <= 0f)
        {
            _motorsDue = -1f;
            Shot(_motors, 0.6f, 1.08f);
        }
    }

    public void Splash() => Shot(_splash, 0.9f);

    public void Bubbles(float level) => Shot(_bubbles, Math.Clamp(level, 0f, 1f) * 0.6f);

    public void Chime() => Shot(_chime, 0.5f);

    private void Shot(AudioClip? clip, float gain, float pitch = 1f) => Played += _voices.Shot(_shots, clip, gain, pitch) ? 1 : 0;

    public void Hold(bool held) => _voices.Hold(held);

    public void Stop()
    {
        _motorsDue = -1f;
        _voices.Stop();
    }

    public void Dispose() => _voices.Dispose();
}
