using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.World.Kraken;

/// <summary>
/// The kraken's sounds on the player bus: one-shots for its eye opening, the rise up the wall, the breach, an arm's
/// slam and slap, a let-go, the ink and its leaving, the crush of a taken ship (wood or steel) and the tearing of a
/// hull; three loops beneath them, the lurk while it wakes and rises, the creak of its grip (louder the more arms
/// hold) and the hum of a take. The clips are the game's own (made by <c>tools/SoundBank</c>). The first audio error
/// makes it silent for the rest of the run; the kraken goes on.
/// </summary>
internal sealed class DivuvoKrakenAudio : IDisposable
{
    public const string Bank = "Effects";

    private readonly DivuvoPlayerBankVoices _voices = new("kraken");
    private DivuvoVoicePool? _shots;
    private DivuvoLoopVoice? _lurk, _grip, _hum;
    private AudioClip? _eye, _rise, _breach, _slam, _slap, _release, _ink, _leave, _crushWood, _crushSteel, _halfTear;
    private bool _loaded, _faulted;

    public bool Faulted => _faulted || _voices.Faulted;

    /// <summary>One-shots played (each sound that started).</summary>
    public int Shots { get; private set; }

    public float LurkLevel => _lurk?.Level ?? 0f;

    public float GripLevel => _grip?.Level ?? 0f;

    public float HumLevel => _hum?.Level ?? 0f;

    public void EnsureLoaded()
    {
        if (_loaded || Faulted)
        {
            return;
        }

        _loaded = true;
        try
        {
            _shots = _voices.AddPool("Kraken Shot", 4);
            _lurk = _voices.AddLoop("Kraken Lurk", _voices.Load(Bank, "kraken_lurk_loop"), 0x4B31u);
            _grip = _voices.AddLoop("Kraken Grip", _voices.Load(Bank, "kraken_grip_loop"), 0x4B32u);
            _hum = _voices.AddLoop("Kraken Hum", _voices.Load(Bank, "kraken_hum_loop"), 0x4B33u);
            _eye = _voices.Load(Bank, "kraken_eye");
            _rise = _voices.Load(Bank, "kraken_rise");
            _breach = _voices.Load(Bank, "kraken_breach");
            _slam = _voices.Load(Bank, "kraken_slam");
            _slap = _voices.Load(Bank, "kraken_slap");
            _release = _voices.Load(Bank, "kraken_release");
            _ink = _voices.Load(Bank, "kraken_ink");
            _leave = _voices.Load(Bank, "kraken_leave");
            _crushWood = _voices.Load(Bank, "kraken_crush_wood");
            _crushSteel = _voices.Load(Bank, "kraken_crush_steel");
            _halfTear = _voices.Load(Bank, "kraken_half_tear");
        }
        catch (Exception exception)
        {
            Fault(exception);
        }
    }

    /// <summary>Once: silent from now on, with one error line.</summary>
    public void Fault(Exception exception)
    {
        if (_faulted)
        {
            return;
        }

        _faulted = true;
        Log.Error("DIVUVO_MVP_AUDIO_FAULT area=kraken disabled=1 " + exception.Message);
        _voices.Stop();
    }

    /// <summary>A kraken session began or ended: nothing of the last one plays on.</summary>
    public void ResetSession() => _voices.Stop();

    public void PlayEye() => Shot(_eye, 0.8f);

    public void PlayRise() => Shot(_rise, 0.85f);

    public void PlayBreach() => Shot(_breach, 0.9f);

    public void PlaySlam() => Shot(_slam, 0.9f);

    public void PlaySlap(float gain) => Shot(_slap, gain);

    public void PlayRelease() => Shot(_release, 0.7f);

    public void PlayInk() => Shot(_ink, 0.8f);

    public void PlayLeave() => Shot(_leave, 0.8f);

    public void PlayCrush(bool wood) => Shot(wood ? _crushWood : _crushSteel, 1f);

    public void PlayHalfTear() => Shot(_halfTear, 1f);

    private void Shot(AudioClip? clip, float gain)
    {
        if (!Faulted && _shots is not null && _voices.Shot(_shots, clip, gain))
        {
            Shots++;
        }
    }

    /// <summary>The frame: the loops ease towards their levels, everything held while paused or suspended.</summary>
    public void Update(in Frame frame)
    {
        if (Faulted)
        {
            return;
        }

        try
        {
            float dt = float.IsFinite(frame.DeltaTime) ? MathF.Max(0f, frame.DeltaTime) : 0f;
            bool held = frame.Suspended || frame.Paused || !frame.Running;
            _voices.Hold(held);
            Ease(_lurk, held ? 0f : frame.Lurk, dt);
            Ease(_grip, held ? 0f : frame.Grip, dt);
            Ease(_hum, held ? 0f : frame.Hum, dt);
        }
        catch (Exception exception)
        {
            Fault(exception);
        }
    }

    private void Ease(DivuvoLoopVoice? loop, float level, float dt)
    {
        if (loop is not null)
        {
            _voices.Ease(loop, Math.Clamp(level, 0f, 1f), 0.6f, dt);
        }
    }

    public void Dispose() => _voices.Dispose();

    /// <summary>What the audio hears of a kraken frame: the loops' levels 0..1.</summary>
    public struct Frame
    {
        public bool Running;
        public bool Suspended;
        public bool Paused;
        public float Lurk;
        public float Grip;
        public float Hum;
        public float DeltaTime;
    }
}
