using Divuvo.Engine.Audio;

namespace Divuvo.Audio;

/// <summary>
/// The sound of the world around the ship: the sea (calm swell or storm surf) and the wind (breeze or gale)
/// following the weather, rain in a storm, the muffled deep when the view goes under water, the engine following
/// its revolutions, fire on board, the music, and the sting when the ship is lost.
/// </summary>
/// <remarks>
/// Every loop eases to its target level, so the weather's changes are heard as swells, not switches. Under water the
/// world's buses are low-passed on the mixer, which also muffles sounds already playing.
/// </remarks>
public sealed class DivuvoAtmosphereAudio : IDisposable
{
    /// <summary>Cut-off of the world's buses with the view fully under water, Hz.</summary>
    public const float UnderwaterCutoffHz = 450f;

    private static readonly DivuvoAudioBus[] s_muffledBuses =
        [DivuvoAudioBus.Ambience, DivuvoAudioBus.Weather, DivuvoAudioBus.World, DivuvoAudioBus.Reaction, DivuvoAudioBus.Attrition, DivuvoAudioBus.Player];

    private readonly DivuvoLoopVoice _sea;
    private readonly DivuvoLoopVoice _seaStorm;
    private readonly DivuvoLoopVoice _wind;
    private readonly DivuvoLoopVoice _windStorm;
    private readonly DivuvoLoopVoice _rain;
    private readonly DivuvoLoopVoice _underwater;
    private readonly DivuvoLoopVoice _engineSteam;
    private readonly DivuvoLoopVoice _engineDiesel;
    private readonly DivuvoLoopVoice _fire;
    private readonly DivuvoLoopVoice _music;
    private readonly DivuvoVoicePool _stinger;
    private readonly AudioClip? _gameOver;
    private float _storm;
    private bool _wasSunk;
    private bool _disposed;

    public DivuvoAtmosphereAudio()
    {
        _sea = Loop("Sea", DivuvoAudioBus.Ambience, "sea_loop", 11);
        _seaStorm = Loop("Sea Storm", DivuvoAudioBus.Ambience, "sea_storm_loop", 12);
        _wind = Loop("Wind", DivuvoAudioBus.Weather, "wind_loop", 13);
        _windStorm = Loop("Wind Storm", DivuvoAudioBus.Weather, "wind_storm_loop", 14);
        _rain = Loop("Rain", DivuvoAudioBus.Weather, "rain_loop", 15);
        _underwater = Loop("Underwater", DivuvoAudioBus.Ambience, "underwater_loop", 16);
        _engineSteam = Loop("Engine Steam", DivuvoAudioBus.Engine, "engine_steam_loop", 17);
        _engineDiesel = Loop("Engine Diesel", DivuvoAudioBus.Engine, "engine_diesel_loop", 18);
        _fire = new DivuvoLoopVoice("Ship Fire", DivuvoAudioBus.Attrition, DivuvoOwnAudio.Load("Effects", "fire_loop"), 19);
        _music = Loop("Music", DivuvoAudioBus.Music, "music_loop", 20);
        _stinger = new DivuvoVoicePool("Game Over", DivuvoAudioBus.Hero, 1);
        _gameOver = DivuvoOwnAudio.Load("Atmosphere", "game_over");
        LoadedClipCount = CountLoaded();
    }

    public int LoadedClipCount { get; }

    public int EngineStartCount => _engineSteam.Starts + _engineDiesel.Starts;

    /// <summary>Engine sounds asked for that had no clip to play.</summary>
    public int EngineFailCount { get; private set; }

    public float EngineVolume => Math.Max(_engineSteam.Volume, _engineDiesel.Volume);

    public float EnginePitch { get; private set; } = 1f;

    /// <summary>"steam" for a slow engine (under 150 rpm at full speed), "diesel" for a fast one.</summary>
    public string EngineClass { get; private set; } = "steam";

    public string? EngineLoopClip => CurrentEngine.Clip?.Name;

    /// <summary>The engine loop playing now, or null.</summary>
    public string? CurrentEngineVoice => CurrentEngine.IsPlaying ? CurrentEngine.Source.Name : null;

    /// <summary>The sea's level (calm and storm together), 0..1.</summary>
    public float WaterLevel => Math.Max(_sea.Level, _seaStorm.Level);

    public float RainLevel => _rain.Level;

    public float WindLevel => Math.Max(_wind.Level, _windStorm.Level);

    /// <summary>How far into a storm the sound is, 0..1.</summary>
    public float StormLevel => _storm;

    public float UnderwaterLevel => _underwater.Level;

    public float FireLevel => _fire.Level;

    public bool MusicPlaying => _music.IsPlaying;

    public int GameOverStingerCount { get; private set; }

    /// <summary>The ship counts as submerged (the helm and the beasts read it).</summary>
    public bool ShipSubmerged { get; set; }

    private DivuvoLoopVoice CurrentEngine => EngineClass == "diesel" ? _engineDiesel : _engineSteam;

    /// <summary>Once a frame: every loop eases towards what the frame asks.</summary>
    public void Update(in DivuvoAtmosphereFrame f)
    {
        if (_disposed)
        {
            return;
        }
        float dt = float.IsFinite(f.DeltaTime) ? Math.Clamp(f.DeltaTime, 0f, 0.25f) : 0f;
        if (f.Held)
        {
            dt = 0f;
        }
        _storm = Math.Clamp(_storm + (f.Storm ? dt / 4f : -dt / 6f), 0f, 1f);
        float sea = Math.Clamp(0.45f + 0.35f * Math.Clamp(f.Swell / 2f, 0f, 1f) + (f.BigWave ? 0.2f : 0f), 0f, 1f);
        float wind = Math.Clamp(Math.Abs(f.Wind) / 18f, 0.15f, 1f);
        float under = float.IsFinite(f.UnderwaterShare) ? Math.Clamp(f.UnderwaterShare, 0f, 1f) : 0f;
        float above = 1f - under;
        float ambience = DivuvoAudioMix.Gain(DivuvoAudioBus.Ambience);
        float weather = DivuvoAudioMix.Gain(DivuvoAudioBus.Weather);

        _sea.Update(sea * (1f - 0.8f * _storm) * above, 0.5f, dt, ambience);
        _seaStorm.Update((0.5f + 0.5f * sea) * _storm * above, 0.5f, dt, ambience);
        _wind.Update(0.7f * wind * (1f - _storm) * above, 0.4f, dt, weather);
        _windStorm.Update(_storm * above, 0.4f, dt, weather);
        _rain.Update(0.85f * _storm * above, 0.3f, dt, weather);
        _underwater.Update(under, 1.5f, dt, ambience);

        float rpm = float.IsFinite(f.EngineRpm) ? Math.Abs(f.EngineRpm) : 0f;
        float engine = f.EnginePowered ? Math.Clamp(rpm / 120f, 0f, 1f) : 0f;
        if (engine > 0f && rpm > 150f)
        {
            EngineClass = "diesel";
        }
        else if (engine > 0f && rpm < 100f)
        {
            EngineClass = "steam";
        }
        EnginePitch = 0.7f + 0.6f * Math.Clamp(rpm / 180f, 0f, 1f);
        if (engine > 0f && CurrentEngine.Clip is null)
        {
            EngineFailCount++;
        }
        float engineGain = DivuvoAudioMix.Gain(DivuvoAudioBus.Engine);
        _engineSteam.Update(EngineClass == "steam" ? 0.8f * engine : 0f, 1f, dt, engineGain, EnginePitch);
        _engineDiesel.Update(EngineClass == "diesel" ? 0.8f * engine : 0f, 1f, dt, engineGain, EnginePitch);

        _fire.Update(Math.Clamp(f.BurningPoints / 150f, 0f, 1f) > 0f ? 0.3f + 0.7f * Math.Clamp(f.BurningPoints / 150f, 0f, 1f) : 0f,
            0.8f, dt, DivuvoAudioMix.Gain(DivuvoAudioBus.Attrition));
        _music.Update(0.8f, 0.25f, dt, DivuvoAudioMix.Gain(DivuvoAudioBus.Music));

        if (f.Sunk && !_wasSunk && _gameOver is not null)
        {
            DivuvoAudioMix.NotifyHero();
            _stinger.Shot(_gameOver, 0.8f * DivuvoAudioMix.Gain(DivuvoAudioBus.Hero));
            GameOverStingerCount++;
        }
        _wasSunk = f.Sunk;

        AudioMixer mixer = DivuvoAudioMix.Mixer;
        float cutoff = under > 0.02f ? UnderwaterCutoffHz / MathF.Max(0.05f, MathF.Pow(under, 1.5f)) : 0f;
        foreach (DivuvoAudioBus bus in s_muffledBuses)
        {
            mixer.Bus((int)bus).LowPassHz = cutoff > 0f && cutoff < 16000f ? cutoff : 0f;
        }
    }

    /// <summary>Pauses or resumes every loop in place.</summary>
    public void SetPaused(bool paused)
    {
        foreach (DivuvoLoopVoice v in Loops())
        {
            v.Pause(paused);
        }
        _stinger.Pause(paused);
    }

    /// <summary>A new session: the loops fall silent and ease in again; the sting may play again.</summary>
    public void ResetSession()
    {
        foreach (DivuvoLoopVoice v in Loops())
        {
            if (!ReferenceEquals(v, _music))
            {
                v.Stop();
            }
        }
        _stinger.StopAll();
        _storm = 0f;
        _wasSunk = false;
        ShipSubmerged = false;
        EngineFailCount = 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (DivuvoLoopVoice v in Loops())
        {
            v.Dispose();
        }
        _stinger.Dispose();
        AudioMixer mixer = DivuvoAudioMix.Mixer;
        foreach (DivuvoAudioBus bus in s_muffledBuses)
        {
            mixer.Bus((int)bus).LowPassHz = 0f;
        }
    }

    private static DivuvoLoopVoice Loop(string name, DivuvoAudioBus bus, string clip, uint seed) =>
        new(name, bus, DivuvoOwnAudio.Load("Atmosphere", clip), seed);

    private DivuvoLoopVoice[] Loops() =>
        [_sea, _seaStorm, _wind, _windStorm, _rain, _underwater, _engineSteam, _engineDiesel, _fire, _music];

    private int CountLoaded()
    {
        int n = _gameOver is null ? 0 : 1;
        foreach (DivuvoLoopVoice v in Loops())
        {
            n += v.Clip is null ? 0 : 1;
        }
        return n;
    }
}
