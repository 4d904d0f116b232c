using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Audio;

/// <summary>
/// The bombs' sounds from their outcome events: the stick and loose clicks, trigger pings, the burning fuse, the
/// defuse, the void bomb's hum and implosion, and the blasts: near, far (a blast well off to the side, or seen from
/// far out) or deep (under water).
/// </summary>
/// <remarks>A blast is a hero sound: it ducks the rest of the mix. Blasts of one frame beyond the third are folded
/// into the loudest instead of stacking voices.</remarks>
public sealed class DivuvoBombAudio : IDisposable
{
    /// <summary>Blasts sounded in one frame at most.</summary>
    public const int BlastsPerFrame = 3;

    private readonly AudioClip?[] _near = new AudioClip?[4];
    private readonly AudioClip?[] _deep = new AudioClip?[5];
    private readonly AudioClip?[] _far = new AudioClip?[2];
    private AudioClip? _ping, _fuseSlow, _fuseFast, _stick, _loose, _defused, _voidHum, _implode;
    private readonly DivuvoVoicePool _blasts;
    private readonly DivuvoVoicePool _shots;
    private readonly AudioSource _fuseSource;
    private readonly AudioSource _humSource;
    private ulong _sessionId;
    private ulong _lastEventId;
    private int _blastsThisFrame;
    private int _lastBlastFrame = -1;
    private readonly DivuvoSoundVariety _variety = new();
    private bool _loaded;
    private bool _suppressed;
    private bool _disposed;

    public DivuvoBombAudio()
    {
        _blasts = new DivuvoVoicePool("Bomb Blast", DivuvoAudioBus.Hero, 4);
        _shots = new DivuvoVoicePool("Bomb Shot", DivuvoAudioBus.Player, 4);
        _fuseSource = DivuvoAudioMix.Mixer.CreateSource("Bomb Fuse", (int)DivuvoAudioBus.Player);
        _humSource = DivuvoAudioMix.Mixer.CreateSource("Void Bomb Hum", (int)DivuvoAudioBus.Player);
        _fuseSource.Loop = true;
        _humSource.Loop = true;
    }

    public int ClipCount => 19;

    public int OwnClipCount { get; private set; }

    /// <summary>"own" with every clip loaded, "partial", "missing", or "unloaded" before the first load.</summary>
    public string ContentStatus => !_loaded ? "unloaded" : OwnClipCount == ClipCount ? "own" : OwnClipCount == 0 ? "missing" : "partial";

    public ulong ExplosionPlaybackCount => (ulong)_blasts.ShotCount;

    public ulong OneShotPlaybackCount => (ulong)_shots.ShotCount;

    /// <summary>Blasts folded into another of the same frame.</summary>
    public ulong ExplosionsFolded { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>The listener's world x and half view width, metres, for telling near from far.</summary>
    public float ListenerX { get; set; }

    public float ListenerHalfWidth { get; set; } = 30f;

    /// <summary>Where a blast without a position of its own is heard (the ship's middle).</summary>
    public float FallbackX { get; set; } = float.NaN;

    /// <summary>The frame number, so blasts of one frame are counted together.</summary>
    public int Frame { get; set; }

    /// <summary>Loads the bomb clips once.</summary>
    public void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        int own = 0;
        AudioClip? L(string name)
        {
            AudioClip? c = DivuvoOwnAudio.Load("Bombs", name);
            own += c is null ? 0 : 1;
            return c;
        }
        for (int i = 0; i < _near.Length; i++)
        {
            _near[i] = L("bomb_blast_" + (i + 1));
        }
        for (int i = 0; i < _deep.Length; i++)
        {
            _deep[i] = L("bomb_blast_deep_" + (i + 1));
        }
        for (int i = 0; i < _far.Length; i++)
        {
            _far[i] = L("bomb_blast_far_" + (i + 1));
        }
        _ping = L("beacon_ping_1");
        _fuseSlow = L("fuse_burn_slow");
        _fuseFast = L("fuse_burn_fast");
        _stick = L("bomb_stick");
        _loose = L("bomb_loose");
        _defused = L("fuse_defused");
        _voidHum = L("void_hum_loop");
        _implode = L("void_implode");
        OwnClipCount = own;
    }

    /// <summary>Sounds the bomb outcome kinds (17 to 28); the rest and stale ids are ignored.</summary>
    public void Consume(in OutcomeEvent e)
    {
        if (_disposed || e.Kind is < (uint)OutcomeEventKind.GadgetPlaced or > (uint)OutcomeEventKind.VoidBombImploding)
        {
            return;
        }
        // Kept: the drain can hand over a new session's first events before the sound is told of that session, and ids
        // start again at 1 in every session, so the last id alone would swallow the new ship's first blasts.
        if (e.SessionId == _sessionId && e.EventId <= _lastEventId)
        {
            return;
        }
        _sessionId = e.SessionId;
        _lastEventId = e.EventId;
        if (_suppressed || Paused)
        {
            return;
        }
        try
        {
            EnsureLoaded();
            float x = (e.Flags & (uint)OutcomeEventFlags.PositionValid) != 0 ? e.WorldX : FallbackX;
            float player = DivuvoAudioMix.Gain(DivuvoAudioBus.Player);
            switch ((OutcomeEventKind)e.Kind)
            {
                case OutcomeEventKind.GadgetPlaced:
                    Shot(_stick, 0.5f * player, x);
                    break;
                case OutcomeEventKind.GadgetRemoved:
                    // A bomb that went off is removed too; its blast says enough.
                    if ((e.Flags & (uint)OutcomeEventFlags.AudioIntent) != 0)
                    {
                        Shot(_loose, 0.4f * player, x);
                    }
                    break;
                case OutcomeEventKind.BombWentOff:
                    Blast(e, x);
                    break;
                case OutcomeEventKind.TriggerBombPing:
                    Shot(_ping, 0.5f * player, x);
                    break;
                case OutcomeEventKind.FuseBombFuseSlow:
                    Fuse(_fuseSlow, 0.35f * player, x);
                    break;
                case OutcomeEventKind.FuseBombFuseFast:
                    Fuse(_fuseFast, 0.45f * player, x);
                    break;
                case OutcomeEventKind.FuseBombFuseStop:
                    _fuseSource.Stop();
                    break;
                case OutcomeEventKind.FuseBombDefused:
                    _fuseSource.Stop();
                    Shot(_defused, 0.5f * player, x);
                    break;
                case OutcomeEventKind.VoidBombContainedStart:
                    Loop(_humSource, _voidHum, 0.4f * player, x);
                    break;
                case OutcomeEventKind.VoidBombContainedStop:
                    _humSource.Stop();
                    break;
                case OutcomeEventKind.VoidBombPreImploding:
                    _humSource.Stop();
                    DivuvoAudioMix.NotifyHero();
                    Shot(_implode, 0.9f * DivuvoAudioMix.Gain(DivuvoAudioBus.Hero), x);
                    break;
                default:
                    break;
            }
        }
        catch (Exception ex)
        {
            _suppressed = true;
            Log.Exception(ex, "DIVUVO_MVP_AUDIO_FAULT area=bombs disabled=1 until=next_session");
        }
    }

    /// <summary>Re-reads the bus gains into the loops playing.</summary>
    public void ApplyMix()
    {
        float player = DivuvoAudioMix.Gain(DivuvoAudioBus.Player);
        if (_fuseSource.IsPlaying)
        {
            _fuseSource.Volume = 0.4f * player;
        }
        if (_humSource.IsPlaying)
        {
            _humSource.Volume = 0.4f * player;
        }
    }

    public void Reset()
    {
        _blasts.StopAll();
        _shots.StopAll();
        _fuseSource.Stop();
        _humSource.Stop();
        _lastEventId = 0;
        _suppressed = false;
        _blastsThisFrame = 0;
    }

    public void StopShip(uint shipId)
    {
        _ = shipId;
        _fuseSource.Stop();
        _humSource.Stop();
    }

    public void SetPlaybackSuppressed(bool suppressed)
    {
        _suppressed = suppressed;
        if (suppressed)
        {
            _fuseSource.Stop();
            _humSource.Stop();
        }
    }

    public void SetPaused(bool paused)
    {
        Paused = paused;
        _blasts.Pause(paused);
        _shots.Pause(paused);
        if (paused)
        {
            _fuseSource.Pause();
            _humSource.Pause();
        }
        else
        {
            _fuseSource.UnPause();
            _humSource.UnPause();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _blasts.Dispose();
        _shots.Dispose();
        _fuseSource.Destroy();
        _humSource.Destroy();
    }

    private void Blast(in OutcomeEvent e, float x)
    {
        if (Frame != _lastBlastFrame)
        {
            _lastBlastFrame = Frame;
            _blastsThisFrame = 0;
        }
        if (_blastsThisFrame >= BlastsPerFrame)
        {
            ExplosionsFolded++;
            return;
        }
        _blastsThisFrame++;
        bool deep = (e.Flags & (uint)OutcomeEventFlags.UnderwaterValid) != 0 && e.Scalar0 > 0.5f;
        float away = float.IsFinite(x) ? Math.Abs(x - ListenerX) / Math.Max(1f, ListenerHalfWidth) : 0f;
        // Far: well off the side of the view, or the view itself is wide (the camera far out).
        bool far = !deep && (away > 1.6f || ListenerHalfWidth > 160f);
        AudioClip? clip = _variety.Pick(deep ? _deep : far ? _far : _near);
        float size = Math.Clamp(0.75f + 0.1f * MathF.Log2(Math.Max(1u, e.Count)), 0.75f, 1.3f);
        DivuvoAudioMix.NotifyHero();
        float volume = (far ? 0.7f : 1f) * size * DivuvoAudioMix.Gain(DivuvoAudioBus.Hero);
        _blasts.Shot(clip, volume, 0.94f + 0.12f * _variety.Next(), x);
    }

    private void Shot(AudioClip? clip, float volume, float x) => _shots.Shot(clip, volume, 0.96f + 0.08f * _variety.Next(), x);

    private void Fuse(AudioClip? clip, float volume, float x) => Loop(_fuseSource, clip, volume, x);

    private void Loop(AudioSource source, AudioClip? clip, float volume, float x)
    {
        if (clip is null)
        {
            return;
        }
        source.Clip = clip;
        source.Volume = volume;
        source.Positioned = float.IsFinite(x);
        source.WorldX = float.IsFinite(x) ? x : 0f;
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }
}
