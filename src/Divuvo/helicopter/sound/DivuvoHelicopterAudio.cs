using Divuvo.Audio;
using Divuvo.Engine.Audio;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter's voices: the rotor, a burning wreck's fire and the whirl drill's whine as loops whose levels ease
/// towards what each frame asks; the saucer's hum, beam and laser in their place while the "ufo" kind flies; and five
/// one-shot voices for knocks, splashes, blasts and the claw, tow and saucer's cues. Every clip is synthesised on the
/// first update at the mixer's rate (44 100 Hz when it gives none), the same in every run, and freed with the object.
/// </summary>
public sealed class DivuvoHelicopterAudio : IDisposable
{
    /// <summary>How fast the rotor's and the saucer hum's levels ease, per second.</summary>
    public const float RotorEase = 2.5f;

    public const float FireEase = 1.5f, WhirlUp = 10f, WhirlDown = 2f, BeamEase = 6f, LaserEase = 12f;
    public const int OneShotVoices = 5;

    private DivuvoLoopVoice? _rotor, _fire, _whirl, _hum, _beam, _laser;
    private readonly AudioSource?[] _shots = new AudioSource?[OneShotVoices];
    private AudioClip? _bay, _scrape, _thump, _splash, _rotorBreaks, _blast, _sink, _glass, _dropSplash, _clawKnock, _clawGrab, _tow, _ballHit, _arrive,
        _leave;
    private int _nextShot;

    /// <summary>The rotor's eased level (for tests and the trace).</summary>
    public float RotorLevel => _rotor?.Level ?? 0f;

    /// <summary>The loops' eased levels.</summary>
    public (float Rotor, float Fire, float Whirl, float Hum, float Beam, float Laser) Levels =>
        (_rotor?.Level ?? 0f, _fire?.Level ?? 0f, _whirl?.Level ?? 0f, _hum?.Level ?? 0f, _beam?.Level ?? 0f, _laser?.Level ?? 0f);

    /// <summary>Samples of the rotor clip, 0 before the first update.</summary>
    public int RotorSamples => _rotor?.Clip?.SampleCount ?? 0;

    /// <summary>One-shots started so far, and the name of the last one's clip.</summary>
    public int OneShots { get; private set; }

    public string LastOneShot { get; private set; } = "";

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

        // A recorded rotor loop goes first; the synthesised one stands in when the bank has none.
        _rotor = new DivuvoLoopVoice("Helicopter Rotor", DivuvoAudioBus.Player,
            DivuvoOwnAudio.Load("Effects", "helicopter_rotor_loop", tellMissing: false) ?? Made(DivuvoHelicopterSounds.RotorLoop(rate)), 0x4E11u);
        _fire = new DivuvoLoopVoice("Helicopter Fire", DivuvoAudioBus.Ambience, Made(DivuvoHelicopterSounds.NoiseLoop(rate, "HelicopterFire", 180f, 0.93f, 11)), 0x4E12u);
        _whirl = new DivuvoLoopVoice("Helicopter Whirl", DivuvoAudioBus.Player, Made(DivuvoHelicopterSounds.NoiseLoop(rate, "HelicopterWhirl", 1400f, 0.995f, 12)), 0x4E13u);
        _hum = new DivuvoLoopVoice("Saucer Hum", DivuvoAudioBus.Player, Made(DivuvoHelicopterSounds.NoiseLoop(rate, "SaucerHum", 110f, 0.999f, 13)), 0x4E14u);
        _beam = new DivuvoLoopVoice("Saucer Beam", DivuvoAudioBus.Player, Made(DivuvoHelicopterSounds.NoiseLoop(rate, "SaucerBeam", 520f, 0.998f, 14)), 0x4E15u);
        _laser = new DivuvoLoopVoice("Saucer Laser", DivuvoAudioBus.Player, Made(DivuvoHelicopterSounds.NoiseLoop(rate, "SaucerLaser", 1900f, 0.999f, 15)), 0x4E16u);
        _bay = Made(DivuvoHelicopterSounds.BayKnock(rate));
        _scrape = Knock(rate, "HelicopterScrape", 900f, 300f, 0.22f, 0.7f, 0.2f);
        _thump = Knock(rate, "HelicopterThump", 120f, 55f, 0.3f, 0.3f, 0.9f);
        _splash = Knock(rate, "HelicopterSplash", 400f, 120f, 0.6f, 0.8f, 0.1f);
        _rotorBreaks = Knock(rate, "HelicopterRotorBreaks", 1600f, 200f, 0.45f, 0.6f, 0.5f);
        _blast = Knock(rate, "HelicopterBlast", 90f, 35f, 0.9f, 0.7f, 0.6f);
        _sink = Knock(rate, "HelicopterSink", 160f, 60f, 1.2f, 0.45f, 0.5f);
        _glass = Knock(rate, "SaucerGlass", 3200f, 2200f, 0.35f, 0.8f, 0.4f);
        _dropSplash = Knock(rate, "SaucerDropSplash", 300f, 90f, 0.8f, 0.85f, 0.2f);
        _clawKnock = Knock(rate, "HelicopterClawKnock", 700f, 380f, 0.12f, 0.35f, 0.8f);
        _clawGrab = Knock(rate, "HelicopterClawGrab", 260f, 520f, 0.18f, 0.3f, 0.8f);
        _tow = Knock(rate, "HelicopterTowStrain", 220f, 140f, 0.4f, 0.25f, 0.7f);
        _ballHit = Knock(rate, "HelicopterBallHit", 140f, 60f, 0.35f, 0.5f, 0.9f);
        _arrive = Knock(rate, "SaucerArrive", 300f, 900f, 0.7f, 0.15f, 0.8f);
        _leave = Knock(rate, "SaucerLeave", 900f, 250f, 0.7f, 0.15f, 0.8f);
        for (int i = 0; i < _shots.Length; i++)
        {
            _shots[i] = DivuvoAudioMix.Mixer.CreateSource("Helicopter Shot " + i, (int)DivuvoAudioBus.Player);
        }
    }

    // The clips are the object's own: they go with it (the mixer keeps no reference once the sources are destroyed).
    private static AudioClip Made(AudioClip clip) => clip;

    private AudioClip Knock(int rate, string name, float startHz, float endHz, float seconds, float noise, float tone) =>
        Made(DivuvoHelicopterSounds.Knock(rate, name, startHz, endHz, seconds, noise, tone));

    /// <summary>One helicopter frame: <paramref name="rotor"/> is the presence 0..1, <paramref name="rate"/> the rotor
    /// speed factor, <paramref name="fire"/> a wreck burns, <paramref name="whirl"/> the whirl drill runs; while
    /// <paramref name="held"/> (the helicopter's clock stands) every loop fades out. The saucer's loops fade.</summary>
    public void Update(float rotor, float rate, bool fire, bool whirl, bool held, float dt)
    {
        Ensure();
        float player = DivuvoAudioMix.Gain(DivuvoAudioBus.Player);
        _rotor!.Update(held ? 0f : rotor, RotorEase, dt, 0.42f * player, RotorPitch(rate));
        StepFire(fire, held, dt);
        bool whirling = whirl && !held;
        _whirl!.Update(whirling ? 1f : 0f, whirling ? WhirlUp : WhirlDown, dt, 0.5f * player);
        _hum!.Update(0f, RotorEase, dt, 0.34f * player);
        _beam!.Update(0f, BeamEase, dt, 0.42f * player);
        _laser!.Update(0f, LaserEase, dt, 0.5f * player);
    }

    /// <summary>One saucer frame: the rotor and whirl are silent; the hum, the beam and the laser ease to their levels
    /// at their pitches.</summary>
    public void UpdateUfo(float hum, float beam, float beamPitch, float laser, float laserPitch, bool fire, bool held, float dt)
    {
        Ensure();
        float player = DivuvoAudioMix.Gain(DivuvoAudioBus.Player);
        _rotor!.Stop();
        _whirl!.Stop();
        _hum!.Update(held ? 0f : hum, RotorEase, dt, 0.34f * player, 0.58f);
        _beam!.Update(held ? 0f : beam, BeamEase, dt, 0.42f * player, Math.Clamp(beamPitch, 0.5f, 2f) * 1.22f);
        _laser!.Update(held ? 0f : laser, LaserEase, dt, 0.5f * player, Math.Clamp(laserPitch, 0.4f, 2f) * 1.08f);
        StepFire(fire, held, dt);
    }

    private void StepFire(bool fire, bool held, float dt) =>
        _fire!.Update(fire && !held ? 1f : 0f, FireEase, dt, 0.5f * DivuvoAudioMix.Gain(DivuvoAudioBus.Ambience));

    /// <summary>The rotor's pitch for a rotor speed factor.</summary>
    public static float RotorPitch(float rate) => Math.Clamp(0.92f + (0.12f * rate), 0.6f, 1.25f);

    /// <summary>A contact: a scrape when light, a thump when hard.</summary>
    public void Scrape(float strength) => Shot(strength < 0.35f ? _scrape : _thump, 0.3f + (0.6f * Math.Clamp(strength, 0f, 1f)));

    public void Splash(float strength) => Shot(_splash, 0.35f + (0.6f * Math.Clamp(strength, 0f, 1f)));

    public void RotorBreaks() => Shot(_rotorBreaks, 0.85f);

    public void Blast(float strength) => Shot(_blast, 0.4f + (0.6f * Math.Clamp(strength, 0f, 1f)));

    public void Sink() => Shot(_sink, 0.7f);

    public void UfoGlass() => Shot(_glass, 0.8f);

    public void UfoDropSplash() => Shot(_dropSplash, 0.9f);

    public void ClawKnock() => Shot(_clawKnock, 0.7f);

    public void ClawGrab() => Shot(_clawGrab, 0.75f);

    public void TowStrain(float strength) => Shot(_tow, 0.3f + (0.6f * Math.Clamp(strength, 0f, 1f)));

    public void PlayBay() => Shot(_bay, 0.8f);

    public void BallHit(float power) => Shot(_ballHit, 0.45f + (0.55f * Math.Clamp(power, 0f, 1f)));

    public void UfoArrive() => Shot(_arrive, 0.7f);

    public void UfoLeave() => Shot(_leave, 0.7f);

    private void Shot(AudioClip? clip, float volume)
    {
        Ensure();
        if (clip is null || _shots[_nextShot] is not { } source)
        {
            return;
        }

        _nextShot = (_nextShot + 1) % _shots.Length;
        source.PlayOneShot(clip, volume * DivuvoAudioMix.Gain(DivuvoAudioBus.Player));
        OneShots++;
        LastOneShot = clip.Name;
    }

    /// <summary>Silences every loop and one-shot.</summary>
    public void Stop()
    {
        _rotor?.Stop();
        _fire?.Stop();
        _whirl?.Stop();
        _hum?.Stop();
        _beam?.Stop();
        _laser?.Stop();
        foreach (AudioSource? source in _shots)
        {
            source?.Stop();
        }
    }

    public void Dispose()
    {
        _rotor?.Dispose();
        _fire?.Dispose();
        _whirl?.Dispose();
        _hum?.Dispose();
        _beam?.Dispose();
        _laser?.Dispose();
        _rotor = _fire = _whirl = _hum = _beam = _laser = null;
        for (int i = 0; i < _shots.Length; i++)
        {
            _shots[i]?.Destroy();
            _shots[i] = null;
        }

        _bay = _scrape = _thump = _splash = _rotorBreaks = _blast = _sink = _glass = _dropSplash = _clawKnock = _clawGrab = _tow = _ballHit = _arrive = _leave = null;
    }
}
