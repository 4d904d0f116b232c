using Divuvo.Audio;
using Divuvo.Engine.Audio;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter's voices on the player's bus: the rotor loop, whose level eases towards the presence the frame asks
/// for and whose pitch follows the rotor rate, and the bay's knock when a parcel leaves. The clips are made on the
/// first update at the mixer's rate (44 100 Hz when it gives none) and freed with the object.
/// </summary>
public sealed class DivuvoHelicopterAudio : IDisposable
{
    /// <summary>How fast a level eases, per second: the rotor comes up in about a third of a second.</summary>
    public const float EaseUp = 3f;

    private DivuvoLoopVoice? _rotor;
    private AudioSource? _bay;
    private AudioClip? _bayClip;

    /// <summary>The rotor's eased level (for tests and the trace).</summary>
    public float RotorLevel => _rotor?.Level ?? 0f;

    /// <summary>Samples of the rotor clip, 0 before the first update.</summary>
    public int RotorSamples => _rotor?.Clip?.SampleCount ?? 0;

    private void Ensure()
    {
        if (_rotor is not null)
        {
            return;
        }

        int rate = DivuvoAudioMix.Mixer.SampleRate;
        if (rate < 1)
        {
            rate = 44100;
        }

        _rotor = new DivuvoLoopVoice("Helicopter Rotor", DivuvoAudioBus.Player, DivuvoHelicopterSounds.RotorLoop(rate), 0x4E11u);
        _bayClip = DivuvoHelicopterSounds.BayKnock(rate);
        _bay = DivuvoAudioMix.Mixer.CreateSource("Helicopter Bay", (int)DivuvoAudioBus.Player);
    }

    /// <summary>One frame: <paramref name="rotor"/> is the presence 0..1, <paramref name="rate"/> the rotor speed
    /// factor; while <paramref name="held"/> (the helicopter's clock stands) every loop fades out.</summary>
    public void Update(float rotor, float rate, bool held, float dt)
    {
        Ensure();
        float pitch = Math.Clamp(rate, 0.5f, 1.6f);
        _rotor!.Update(held ? 0f : rotor, EaseUp, dt, DivuvoAudioMix.Gain(DivuvoAudioBus.Player) * 0.55f, pitch);
    }

    public void PlayBay()
    {
        Ensure();
        if (_bayClip is not null)
        {
            _bay?.PlayOneShot(_bayClip, 0.8f * DivuvoAudioMix.Gain(DivuvoAudioBus.Player));
        }
    }

    public void Stop() => _rotor?.Stop();

    public void Dispose()
    {
        _rotor?.Dispose();
        _bay?.Destroy();
        _rotor = null;
        _bay = null;
    }
}
