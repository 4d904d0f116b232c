using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

// The one road from the outcome stream to the speakers: every consumed event is handed to the bomb and destruction
// banks here, after its intent is kept, and the strike and thunder of lightning play from here. Nothing else hands
// outcome events to a bank, so no event is ever heard twice.
public sealed partial class DivuvoOutcomePresentation : IDivuvoOutcomeVoices
{
    /// <summary>Voices for strikes and thunders, so a thunder's long roll is not cut off by the next strike.</summary>
    public const int LightningVoices = 3;

    public const string LightningMissingMessage = "API24 Lightning audio rejected a duplicate or missing intent";

    private DivuvoVoicePool? _lightningAudioSource;
    private AudioClip? _thunderboltClip;
    private AudioClip? _thunderClip;
    private ulong _lastThunderboltAudioEventId;
    private ulong _lastThunderAudioEventId;
    private ulong _thunderboltPlaybackCount;
    private ulong _thunderPlaybackCount;
    private double _thunderSpacedAt = -100;
    private uint _thunderRandom = 0x2545F491u;

    /// <summary>The bank of the bombs' sounds, handed every event after its intent; none keeps the bombs silent.</summary>
    public DivuvoBombAudio? BombAudio { get; set; }

    /// <summary>The bank of the breaking ship's sounds, handed every event after the bomb bank.</summary>
    public DivuvoDestructionAudio? DestructionAudio { get; set; }

    /// <summary>The tools' one-shots: the smash's blow sounds from its dispatched results.</summary>
    public DivuvoEffectsAudio? EffectsAudio { get; set; }

    /// <summary>Least real time between two thunders, seconds (0: no spacing).</summary>
    public float ThunderSpacingSeconds { get; set; }

    /// <summary>Spread of a spaced thunder's loudness, ± decibels.</summary>
    public float ThunderLoudnessSpreadDb { get; set; }

    /// <summary>Thunders dropped by the spacing.</summary>
    public int ThundersSpaced { get; set; }

    /// <summary>The real-time clock the thunder spacing reads, seconds; the app's clock when not set.</summary>
    public Func<double>? RealTime { get; set; }

    public ulong ThunderboltPlaybackCount => _thunderboltPlaybackCount;

    /// <summary>The bomb bank's own clips; 0 without a bank.</summary>
    public int BombAudioOwnClipCount => BombAudio?.OwnClipCount ?? 0;

    /// <summary>Bomb blasts sounded; 0 without a bank.</summary>
    public ulong BombExplosionPlaybackCount => BombAudio?.ExplosionPlaybackCount ?? 0;

    /// <summary>Bomb one-shots (fuses, clicks) sounded; 0 without a bank.</summary>
    public ulong BombOneShotPlaybackCount => BombAudio?.OneShotPlaybackCount ?? 0;

    /// <summary>The bomb bank's content status; empty without a bank.</summary>
    public string BombAudioContentStatus => BombAudio?.ContentStatus ?? string.Empty;

    /// <summary>The bomb bank is paused; false without a bank.</summary>
    public bool BombAudioPaused => BombAudio is { Paused: true };

    public ulong ThunderPlaybackCount => _thunderPlaybackCount;

    /// <summary>"own" when both lightning clips are there, else "missing" (the lightning is then silent).</summary>
    public string AudioContentStatus => _lightningAudioSource is null ? "missing" : "own";

    /// <summary>Loads the strike and thunder clips and makes their voices, once. Without both clips (mono, with
    /// samples) the lightning stays silent and the reason is logged: a missing sound never stops the game.</summary>
    public bool EnsureLightningAudio()
    {
        if (_lightningAudioSource is not null)
        {
            return true;
        }

        AudioClip? strike = DivuvoOwnAudio.Load("Lightning", "bolt_crack_1");
        AudioClip? thunder = DivuvoOwnAudio.Load("Lightning", "thunder_roll_1");
        if (!Usable(strike) || !Usable(thunder) || !DivuvoOwnAudio.Available)
        {
            Log.Error("DIVUVO_MVP_AUDIO_FAULT area=lightning reason=\"API24 Lightning audio content/provenance is missing or drifted: strike="
                + Describe(strike) + " thunder=" + Describe(thunder) + " provenance=" + (DivuvoOwnAudio.Available ? "True" : "False") + "\"");
            return false;
        }

        _thunderboltClip = strike;
        _thunderClip = thunder;
        _lightningAudioSource = new DivuvoVoicePool("Lightning", DivuvoAudioBus.Weather, LightningVoices);
        return true;
    }

    /// <summary>Strike and thunder sounds of a lightning intent just kept (the kinds without sound do nothing).</summary>
    private void PlayLightningIntent(in OutcomeEvent e, OutcomeEventKind kind)
    {
        if (kind == OutcomeEventKind.Thunder)
        {
            float volume = DivuvoAudioMix.Gain(DivuvoAudioBus.Weather) * 0.3f;
            if (ThunderSpacingSeconds > 0f)
            {
                double now = RealTime?.Invoke() ?? EngineApp.Current?.Time.RealtimeSinceStartup ?? 0;
                if (now - _thunderSpacedAt < ThunderSpacingSeconds)
                {
                    ThundersSpaced++;
                    _lastThunderAudioEventId = Math.Max(_lastThunderAudioEventId, e.EventId);
                    return;
                }

                _thunderSpacedAt = now;
                volume *= DivuvoAudioMix.DbToGain((2f * NextThunderRandom() - 1f) * ThunderLoudnessSpreadDb);
            }

            PlayLightningAudio(e.EventId, _thunderClip, volume, ref _lastThunderAudioEventId, ref _thunderPlaybackCount);
        }
        else if (kind == OutcomeEventKind.LightningCreated)
        {
            float volume;
            if (e.GestureId != 0)
            {
                DivuvoAudioMix.NotifyHero();
                DivuvoAudioMix.NotifyPlayerAction();
                volume = 0.7f * DivuvoAudioMix.Gain(DivuvoAudioBus.Hero);
            }
            else
            {
                volume = 0.4f * DivuvoAudioMix.Gain(DivuvoAudioBus.Weather);
            }

            PlayLightningAudio(e.EventId, _thunderboltClip, volume, ref _lastThunderboltAudioEventId, ref _thunderboltPlaybackCount);
        }
    }

    /// <summary>Plays one lightning sound for an event not heard before; a repeated, older or zero id is a fault of the
    /// caller. Without the clips (already logged when they were looked for) the lightning is silent.</summary>
    private void PlayLightningAudio(ulong eventId, AudioClip? clip, float volume, ref ulong lastId, ref ulong playbackCount)
    {
        if (eventId == 0 || eventId <= lastId)
        {
            throw new InvalidOperationException(LightningMissingMessage);
        }

        if (clip is null || _lightningAudioSource is null)
        {
            lastId = eventId;
            return;
        }

        lastId = eventId;
        playbackCount++;
        DivuvoPlaneAudio.FilmNote(clip, volume, 1f);
        _lightningAudioSource.Shot(clip, volume);
    }

    /// <summary>Hands the event to the banks that sound it: the bombs' first, then the breaking ship's.</summary>
    private void HandToSoundBanks(in OutcomeEvent e)
    {
        BombAudio?.Consume(e);
        DestructionAudio?.Consume(e);
    }

    private void ResetSound()
    {
        _lastThunderboltAudioEventId = 0;
        _lastThunderAudioEventId = 0;
        _thunderboltPlaybackCount = 0;
        _thunderPlaybackCount = 0;
        _lightningAudioSource?.StopAll();
        BombAudio?.Reset();
        DestructionAudio?.Reset();
        EffectsAudio?.ResetSession();
    }

    private void DisposeSound()
    {
        _lightningAudioSource?.Dispose();
        _lightningAudioSource = null;
    }

    private float NextThunderRandom()
    {
        _thunderRandom ^= _thunderRandom << 13;
        _thunderRandom ^= _thunderRandom >> 17;
        _thunderRandom ^= _thunderRandom << 5;
        return (_thunderRandom >> 8) / 16777216f;
    }

    private static bool Usable(AudioClip? clip) => clip is not null && clip.Channels == 1 && clip.Frequency > 0 && clip.SampleCount > 0;

    private static string Describe(AudioClip? clip) => clip is null
        ? "missing"
        : clip.Name + "[channels=" + clip.Channels + ",frequency=" + clip.Frequency + ",samples=" + clip.SampleCount + "]";
}
