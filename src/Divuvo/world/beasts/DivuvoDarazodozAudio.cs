using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.World.Beasts;

/// <summary>
/// The megalodon's sounds on the player bus: the warning clip, started part-way in so that it ends as the shark
/// arrives; the rush, the bites (wood or steel, the first of a fight heavier), the breach, a pass, the nudge, the tail
/// slap; and the hiss of its fin cutting the surface while it shows it. The clips are the game's own (made by
/// <c>tools/SoundBank</c>). The first audio error makes it silent for the rest of the run; the megalodon goes on.
/// </summary>
public sealed class DivuvoDarazodozAudio : IDisposable
{
    public const string Bank = "Effects";

    private readonly DivuvoPlayerBankVoices _voices = new("darazodoz");
    private DivuvoVoicePool? _shots, _warn;
    private DivuvoLoopVoice? _fin;
    private AudioClip? _warnClip, _rush, _biteWood, _biteSteel, _biteFirst, _breach, _pass, _nudge, _slap;
    private bool _loaded, _faulted;
    private double _warnStartedAt = double.NaN;
    private double _clock;

    public bool Faulted => _faulted || _voices.Faulted;

    /// <summary>Warnings played, the offset (s) the last one started at (−1 before any), and the clip's length.</summary>
    public int WarnCount { get; private set; }

    public float LastWarnOffset { get; private set; } = -1f;

    public float WarnLength => _warnClip?.Length ?? DefaultWarnSeconds;

    /// <summary>The warning's length when its clip is missing.</summary>
    public const float DefaultWarnSeconds = 4.5f;

    /// <summary>One-shots played (each sound that started).</summary>
    public int Shots { get; private set; }

    public float FinLevel => _fin?.Level ?? 0f;

    public void EnsureLoaded()
    {
        if (_loaded || Faulted)
        {
            return;
        }

        _loaded = true;
        try
        {
            _shots = _voices.AddPool("Darazodoz Shot", 4);
            _warn = _voices.AddPool("Darazodoz Warn", 1);
            _fin = _voices.AddLoop("Darazodoz Fin", _voices.Load(Bank, "darazodoz_fin_loop"), 0xD42Au);
            _warnClip = _voices.Load(Bank, "darazodoz_warn");
            _rush = _voices.Load(Bank, "darazodoz_rush");
            _biteWood = _voices.Load(Bank, "darazodoz_bite_wood");
            _biteSteel = _voices.Load(Bank, "darazodoz_bite_steel");
            _biteFirst = _voices.Load(Bank, "darazodoz_bite_first");
            _breach = _voices.Load(Bank, "darazodoz_breach");
            _pass = _voices.Load(Bank, "darazodoz_pass");
            _nudge = _voices.Load(Bank, "darazodoz_nudge");
            _slap = _voices.Load(Bank, "darazodoz_tail_slap");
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
        Log.Error("DIVUVO_MVP_AUDIO_FAULT area=darazodoz disabled=1 " + exception.Message);
        ResetSession();
    }

    public void ResetSession()
    {
        _voices.Stop();
        _warnStartedAt = double.NaN;
    }

    /// <summary>
    /// The warning, so that it ends <paramref name="secondsLeft"/> from now: false while more time is left than the
    /// clip lasts; else it plays from the offset that makes it end then (true also when it cannot play).
    /// </summary>
    public bool TryWarn(float secondsLeft)
    {
        float length = WarnLength;
        if (secondsLeft > length)
        {
            return false;
        }

        float offset = Math.Clamp(length - MathF.Max(0f, secondsLeft), 0f, length);
        if (Faulted || _warn is null || !_voices.Shot(_warn, _warnClip, 0.9f, 1f, offset))
        {
            return true;
        }

        WarnCount++;
        LastWarnOffset = offset;
        _warnStartedAt = _clock - offset;
        return true;
    }

    /// <summary>Stops a playing warning when more than 0.1 s of it is left.</summary>
    public void CutWarn()
    {
        if (_warn is null || double.IsNaN(_warnStartedAt))
        {
            return;
        }

        if (_warnStartedAt + WarnLength - _clock > 0.1)
        {
            _voices.StopPool(_warn);
        }

        _warnStartedAt = double.NaN;
    }

    public void PlayRush() => Shot(_rush, 0.85f);

    public void PlayBite(bool wood, bool first) => Shot(first ? _biteFirst : wood ? _biteWood : _biteSteel, first ? 1f : 0.85f);

    public void PlayBreach() => Shot(_breach, 0.9f);

    public void PlayPass() => Shot(_pass, 0.6f);

    public void PlayNudge() => Shot(_nudge, 0.9f);

    public void PlayTailSlap() => Shot(_slap, 0.8f);

    private void Shot(AudioClip? clip, float gain)
    {
        if (!Faulted && _shots is not null && _voices.Shot(_shots, clip, gain))
        {
            Shots++;
        }
    }

    /// <summary>The frame: the fin's hiss while it shows its fin, everything held while paused or suspended.</summary>
    public void Update(in Frame frame)
    {
        if (Faulted)
        {
            return;
        }

        float dt = float.IsFinite(frame.DeltaTime) ? MathF.Max(0f, frame.DeltaTime) : 0f;
        _clock += dt;
        bool held = frame.Suspended || frame.Paused || !frame.Running;
        _voices.Hold(held);
        if (_fin is not null)
        {
            _voices.Ease(_fin, frame.Fin && !held ? 1f : 0f, 2f, dt);
        }
    }

    public void Dispose() => _voices.Dispose();

    /// <summary>What the audio hears of a megalodon frame.</summary>
    public struct Frame
    {
        public bool Running;
        public bool Suspended;
        public bool Paused;
        public bool Fin;
        public float DeltaTime;
    }
}
