using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Shipyard.Sound;

/// <summary>What the yard's sounds ask of the game around them.</summary>
public interface IDivuvoShipyardSoundHost
{
    /// <summary>The host's current ship load attempt.</summary>
    ulong SoundLoadAttempt { get; }

    /// <summary>The game is in its error state.</summary>
    bool SoundErrorState { get; }

    /// <summary>A ship is still on its way: a load pending or running, a restart asked, the loading screen up, the
    /// game not running or held.</summary>
    bool SoundShipOnItsWay { get; }

    /// <summary>The ship now at sea is the player's yard ship.</summary>
    bool SoundPlayerShipAtSea { get; }

    bool SoundYardVisible { get; }

    /// <summary>The window is pausing or has lost its focus.</summary>
    bool SoundAppAway { get; }

    double SoundRealTime { get; }

    float SoundDeltaSeconds { get; }
}

/// <summary>
/// The yard's two sounds: a sting when a ship launched from the yard is really at sea, and a quiet room tone while
/// the yard shows, fading in over a second and out over half a second. A fault in either switches both off for the run.
/// </summary>
public sealed class DivuvoShipyardSounds : IDisposable
{
    public const float LaunchGain = 0.95f;
    public const double LaunchGiveUpSeconds = 60;
    public const float RoomGain = 0.28f;
    public const float RoomIn = 1.0f;
    public const float RoomOut = 0.5f;
    private const float Silence = 0.0005f;

    private readonly IDivuvoShipyardSoundHost _host;
    private readonly Func<string, AudioClip?> _load;
    private readonly Func<DivuvoAudioBus, float> _gain;
    private ulong _launchAttempt;
    private double _launchSince;
    private AudioSource? _launchSource, _roomSource;
    private AudioClip? _launchClip, _roomClip;
    private bool _launchClipLoaded, _roomClipLoaded;
    private bool _faulted;
    private float _roomLevel;
    private uint _seed = 0x5EA1u;

    /// <param name="load">Loads a clip of the yard's bank by name; null when it is not there.</param>
    /// <param name="gain">A bus's gain in the mix; the game's own mix when not given.</param>
    public DivuvoShipyardSounds(IDivuvoShipyardSoundHost host, Func<string, AudioClip?>? load = null, Func<DivuvoAudioBus, float>? gain = null)
    {
        _host = host;
        _load = load ?? (static name => DivuvoOwnAudio.Load("Yard", name));
        _gain = gain ?? DivuvoAudioMix.Gain;
    }

    public bool Armed => _launchAttempt != 0;

    public int LaunchSounds { get; private set; }

    public int RoomStarts { get; private set; }

    public float RoomLevel => _roomLevel;

    public float RoomVolume => _roomSource?.Volume ?? 0;

    public bool RoomPlaying => _roomSource?.IsPlaying ?? false;

    public bool RoomPaused => _roomSource?.IsPaused ?? false;

    public bool Faulted => _faulted;

    /// <summary>A ship was launched from the yard and its load asked: the sting waits for it to arrive.</summary>
    public void LaunchDue()
    {
        _launchAttempt = _host.SoundLoadAttempt;
        _launchSince = _host.SoundRealTime;
    }

    /// <summary>Each frame: the sting, then the room tone.</summary>
    public void Frame()
    {
        UpdateLaunch();
        UpdateRoom();
    }

    private void UpdateLaunch()
    {
        if (_launchAttempt == 0)
        {
            return;
        }

        try
        {
            if (_host.SoundErrorState || _host.SoundRealTime - _launchSince > LaunchGiveUpSeconds)
            {
                _launchAttempt = 0;
                return;
            }

            if (_host.SoundShipOnItsWay)
            {
                return;
            }

            ulong armed = _launchAttempt;
            _launchAttempt = 0;
            if (_host.SoundPlayerShipAtSea && armed == _host.SoundLoadAttempt)
            {
                PlayLaunch();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Fault("yard_launch", e);
        }
    }

    private void PlayLaunch()
    {
        if (_faulted)
        {
            return;
        }

        if (!_launchClipLoaded)
        {
            _launchClipLoaded = true;
            _launchClip = _load("yard_launch");
        }

        if (_launchClip is null)
        {
            return;
        }

        _launchSource ??= DivuvoAudioMix.Mixer.CreateSource("Shipyard Launch Audio", (int)DivuvoAudioBus.Hero);
        DivuvoAudioMix.NotifyHero();
        _launchSource.Stop();
        _launchSource.Clip = _launchClip;
        _launchSource.Loop = false;
        _launchSource.Volume = _gain(DivuvoAudioBus.Hero) * LaunchGain;
        _launchSource.Play();
        LaunchSounds++;
        Log.Info("DIVUVO_SHIPYARD_LAUNCH_SOUND n=" + LaunchSounds.ToString(CultureInfo.InvariantCulture));
    }

    private void UpdateRoom()
    {
        if (_faulted)
        {
            return;
        }

        try
        {
            if (_host.SoundAppAway)
            {
                if (_roomSource is { IsPlaying: true })
                {
                    _roomSource.Pause();
                }

                return;
            }

            if (_roomSource is { IsPaused: true })
            {
                _roomSource.UnPause();
            }

            float target = _host.SoundYardVisible ? 1 : 0;
            if (target <= 0 && _roomLevel <= 0)
            {
                return;
            }

            if (!_roomClipLoaded)
            {
                _roomClipLoaded = true;
                _roomClip = _load("yard_room_loop");
            }

            if (_roomClip is null)
            {
                return;
            }

            if (_roomSource is null)
            {
                _roomSource = DivuvoAudioMix.Mixer.CreateSource("Shipyard Room Audio", (int)DivuvoAudioBus.Ambience);
                _roomSource.Clip = _roomClip;
                _roomSource.Loop = true;
            }

            float step = Math.Clamp(_host.SoundDeltaSeconds, 0, 0.25f) / (target > _roomLevel ? RoomIn : RoomOut);
            _roomLevel = target > _roomLevel ? MathF.Min(target, _roomLevel + step) : MathF.Max(target, _roomLevel - step);
            float volume = _roomLevel * RoomGain * _gain(DivuvoAudioBus.Ambience);
            if (volume <= Silence)
            {
                if (_roomSource.IsPlaying)
                {
                    _roomSource.Stop();
                }

                _roomSource.Volume = 0;
                return;
            }

            _roomSource.Volume = volume;
            if (!_roomSource.IsPlaying)
            {
                // Each visit starts the tone at a place of its own.
                _seed = _seed * 1664525u + 1013904223u;
                float length = Math.Max(_roomClip.Length, 0.001f);
                _roomSource.Play(length * (_seed >> 8) / (float)(1 << 24) * 0.999f);
                RoomStarts++;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Fault("yard_room", e);
        }
    }

    private void Fault(string area, Exception e)
    {
        _faulted = true;
        Log.Error("DIVUVO_MVP_AUDIO_FAULT area=" + area + " disabled=1 " + e);
    }

    public void Dispose()
    {
        _launchSource?.Destroy();
        _roomSource?.Destroy();
        _launchSource = _roomSource = null;
    }
}
