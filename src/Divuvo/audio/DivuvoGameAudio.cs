using Divuvo.Common;
using System.Globalization;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Audio;

/// <summary>
/// The game's sound: it makes the sound banks and gives them to the outcome presentation, which hands them the
/// outcome events of each drain; once a frame it feeds the mix, the atmosphere (weather, engine, fire, sinking), the
/// effects and, through the host's world step, the world sound from the session's state. It keeps the output meter
/// and writes the sound's report lines when the runtime report's window closes. Every sound fault is latched per area
/// and logged once; the game goes on without that sound until the next session.
/// </summary>
internal sealed class DivuvoGameAudio : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => UpdateFrames();

    void IDivuvoFeature.BeginSession(ulong sessionId) => ResetSession();

    /// <summary>An output frame at or above this level counts as audible.</summary>
    internal const float MeterAudibleRms = 0.001f;

    private readonly IDivuvoAudioScene _scene;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;
    private readonly IDivuvoOutcomeVoices _outcomes;
    private readonly Func<bool> _planeRound;
    private readonly Func<bool> _menuOpen;
    private readonly float[] _meterBuffer = new float[256];
    private readonly double _hullSampleAge = double.PositiveInfinity;
    private DivuvoAtmosphereAudio? _atmosphere;
    private DivuvoDestructionAudio? _destruction;
    private DivuvoBombAudio? _bombs;
    private DivuvoEffectsAudio? _effects;
    private DivuvoWorldSound? _worldSound;
    private uint _audioSpringCount;
    private bool _audioMixFaulted;
    private bool _atmosphereAudioFaulted;
    private bool _effectsAudioFaulted;
    private bool _worldSoundFaulted;
    private double _audioFrameAt = double.NaN;
    private float _underwaterShare;
    private bool _meterFaulted;
    private float _peak;
    private int _audibleFrames;

    /// <param name="outcomes">The outcome presentation whose blasts, splashes and breaks the sounds follow.</param>
    /// <param name="menuOpen">A modal page of the HUD is open: the mix ducks under it.</param>
    /// <param name="planeRound">Whether a plane round runs (the plane's flight says): in one the ship's engine sound stays off.</param>
    public DivuvoGameAudio(IDivuvoAudioScene scene, IDivuvoHostStatus status, DivuvoEngineServices engine,
        IDivuvoOutcomeVoices outcomes, Func<bool> planeRound, Func<bool> menuOpen)
    {
        _outcomes = outcomes;
        _planeRound = planeRound;
        _menuOpen = menuOpen;
        _scene = scene;
        _status = status;
        _engine = engine;
    }

    /// <summary>The atmosphere's sounds (null before the first frame of play).</summary>
    public DivuvoAtmosphereAudio? AtmosphereAudio => _atmosphere;

    public DivuvoDestructionAudio? DestructionAudio => _destruction;

    public DivuvoBombAudio? BombAudio => _bombs;

    public DivuvoEffectsAudio? EffectsAudio => _effects;

    public DivuvoWorldSound? WorldSound => _worldSound;

    /// <summary>The world sound faulted this session: it plays nothing until a new session.</summary>
    public bool WorldSoundFaulted => _worldSoundFaulted;

    /// <summary>How far the view is under water, 0..1, as the last atmosphere frame sampled it.</summary>
    public float UnderwaterShare => _underwaterShare;

    internal float[] MeterBuffer => _meterBuffer;

    internal double HullSampleAge => _hullSampleAge;

    /// <summary>A new runtime window: the meter's peak and audible frames start again.</summary>
    public void ResetMeterWindow()
    {
        _peak = 0f;
        _audibleFrames = 0;
    }

    /// <summary>The world sound failed in its frame: it is latched off, disposed and forgotten.</summary>
    public void FaultWorldSound()
    {
        _worldSoundFaulted = true;
        _worldSound?.Dispose();
        _worldSound = null;
    }

    /// <summary>Makes the atmosphere's and the banks' sound sources once; the outcome events reach the banks from then on.</summary>
    public void CreateBanks()
    {
        if (_atmosphere is not null)
        {
            return;
        }
        _atmosphere = new DivuvoAtmosphereAudio();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _destruction = new DivuvoDestructionAudio();
        _bombs = new DivuvoBombAudio();
        _effects = new DivuvoEffectsAudio();
        _effects.EnsureLoaded();
        Log.Info("DIVUVO_MVP_AUDIO_BANKS_LOAD damage_and_effects_ms=" + Milliseconds(started));
        EnsureBombAudioLoaded();
        EnsureWorldSound();
        // The outcome presentation is the one consumer that hands events to the banks and plays the lightning.
        _outcomes.BombAudio = _bombs;
        _outcomes.DestructionAudio = _destruction;
        _outcomes.EffectsAudio = _effects;
        _outcomes.EnsureLightningAudio();
        SetWorldSuspended(_status.Suspended);
        Log.Info($"DIVUVO_MVP_AUDIO_BANKS atmosphere={_atmosphere.LoadedClipCount} destruction={_destruction.OwnClipCount}/{_destruction.ClipCount} bombs={_bombs.OwnClipCount}/{_bombs.ClipCount} device={(_engine.App.Audio.HasDevice ? 1 : 0)}");
    }

    /// <summary>The world went into or out of suspension: the breaking and bomb sounds stand still with it and go on
    /// from where they stood, rather than playing out over a frozen world.</summary>
    public void SetWorldSuspended(bool suspended)
    {
        _destruction?.SetPaused(suspended);
        _bombs?.SetPaused(suspended);
    }

    /// <summary>Loads the bomb bank's clips once, saying how long the first load took.</summary>
    private void EnsureBombAudioLoaded()
    {
        if (_bombs is not { } bombs)
        {
            return;
        }

        bool first = bombs.ContentStatus == "unloaded";
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        bombs.EnsureLoaded();
        if (first)
        {
            Log.Info("DIVUVO_MVP_AUDIO_BANKS_LOAD bombs_ms=" + Milliseconds(started));
        }
    }

    private static string Milliseconds(long started) =>
        System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A new session's sound starts afresh: the fault latches are cleared and every bank forgets the old one.</summary>
    public void ResetSession()
    {
        _audioMixFaulted = false;
        _atmosphereAudioFaulted = false;
        _effectsAudioFaulted = false;
        _worldSoundFaulted = false;
        _atmosphere?.ResetSession();
        _destruction?.Reset();
        _bombs?.Reset();
        _effects?.ResetSession();
        _worldSound?.ClearFault();
        _audioSpringCount = 0;
        DivuvoAudioMix.BeginSessionFade();
    }

    /// <summary>The active ship instance with that native id, copied; false without a session or when it is not active.</summary>
    internal bool TryGetActiveShipInfo(uint shipId, out ShipInstanceInfo shipInfo)
    {
        shipInfo = default;
        if (_status.Session is null || _scene.Ships is not { } ships)
        {
            return false;
        }
        ShipInstanceInfo[] infos = ships.ShipInstanceInfos;
        int count = (int)Math.Min(ships.ShipInstanceInfoCount, (uint)infos.Length);
        for (int i = 0; i < count; i++)
        {
            if (infos[i].ShipId == shipId && infos[i].Status == ShipInstanceStatus.Active)
            {
                shipInfo = infos[i];
                return true;
            }
        }
        return false;
    }

    /// <summary>The sea surface height at world x from the snapshot's (x, height) samples sorted by x: the end
    /// heights beyond the ends, linear in between (found by bisection), 0 without samples.</summary>
    internal float SampleSurface(float x)
    {
        IDivuvoHostSession? session = _status.Session;
        if (session is null)
        {
            return 0f;
        }
        Vec2[] samples = session.OceanSamples;
        int count = Math.Min(session.OceanSampleCount, samples.Length);
        if (count <= 0)
        {
            return 0f;
        }
        if (!(x > samples[0].X))
        {
            return samples[0].Y;
        }
        if (x >= samples[count - 1].X)
        {
            return samples[count - 1].Y;
        }
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (samples[mid].X <= x)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = samples[hi].X - samples[lo].X;
        float t = span > 0f ? (x - samples[lo].X) / span : 0f;
        return samples[lo].Y + (samples[hi].Y - samples[lo].Y) * t;
    }

    /// <summary>Share of the scene camera's view below the water at its x, 0..1; 0 without a camera or a running session.</summary>
    internal float SampleCameraUnderwaterShare()
    {
        if (_scene.SceneCamera is not { } camera || _status.Session is null || _status.State != AppState.Running)
        {
            return 0f;
        }
        float size = camera.OrthographicSize;
        if (!(size > 0f))
        {
            return 0f;
        }
        var p = camera.Transform.LocalPosition;
        float surface = SampleSurface(p.X);
        return Math.Clamp((surface - (p.Y - size)) / (2f * size), 0f, 1f);
    }

    /// <summary>Once a frame: the player's activity, how much of the screen the ship fills and whether a menu is open
    /// go to the mix; the listener follows the camera.</summary>
    public void UpdateMixFrame()
    {
        if (_audioMixFaulted)
        {
            return;
        }
        try
        {
            var input = _engine.App.Input;
            if (input.InputString.Length > 0 || input.GetMouseButtonDown(Raylib_cs.MouseButton.Left)
                || input.GetMouseButtonDown(Raylib_cs.MouseButton.Right) || input.MouseWheel != 0f)
            {
                DivuvoAudioMix.NotifyPlayerAction();
            }
            float share = 0f;
            AudioMixer mixer = _engine.App.Audio.Mixer;
            if (_scene.SceneCamera is { } camera && camera.OrthographicSize > 0f)
            {
                float halfWidth = camera.OrthographicSize * camera.Aspect;
                mixer.ListenerX = camera.Transform.LocalPosition.X;
                mixer.ListenerHalfWidth = halfWidth;
                if (_status.Session is not null && TryGetActiveShipInfo(_status.Session.SnapshotInfo.PrimaryShipId, out ShipInstanceInfo ship))
                {
                    share = Math.Clamp((ship.BoundsMaxX - ship.BoundsMinX) / (2f * halfWidth), 0f, 1f);
                }
            }
            bool menuOpen = _menuOpen();
            DivuvoAudioMix.Tick(share, menuOpen);
        }
        catch (Exception exception)
        {
            _audioMixFaulted = true;
            Log.Exception(exception, "DIVUVO_MVP_AUDIO_FAULT area=mix disabled=1 until=next_session");
        }
    }

    /// <summary>Once a frame: the weather, the sea under the camera, the engine, fire, sinking and strain breaks of
    /// the primary ship drive the atmosphere and the destruction sounds.</summary>
    public void UpdateAtmosphereFrame()
    {
        if (_atmosphereAudioFaulted)
        {
            return;
        }
        try
        {
            CreateBanks();
            double now = _engine.App.Time.RealtimeSinceStartup;
            float dt = double.IsNaN(_audioFrameAt) ? 0f : (float)Math.Clamp(now - _audioFrameAt, 0, 0.25);
            _audioFrameAt = now;
            IDivuvoHostSession? session = _status.Session;
            bool running = session is not null && _status.State == AppState.Running;
            EnvironmentState env = running ? session!.EnvironmentState : default;
            // The snapshot's storm is the one on screen; the environment record tells of storms the controls started.
            bool storm = env.StormActive != 0 || (running && session!.SnapshotInfo.StormActive != 0);
            Telemetry telemetry = running && _scene.Ships is { } ships ? ships.Telemetry : default;
            _underwaterShare = SampleCameraUnderwaterShare();
            var frame = new DivuvoAtmosphereFrame(
                DeltaTime: dt,
                Wind: running ? env.SteadyWind : 3f,
                Swell: running ? env.GroundswellHeight : 0.3f,
                Storm: storm,
                BigWave: env.RogueWaveActive != 0 || env.TsunamiActive != 0,
                UnderwaterShare: _underwaterShare,
                EngineRpm: telemetry.EngineAbsRpm,
                EnginePowered: telemetry.ControllerPowered != 0 && !_planeRound(),
                BurningPoints: (int)Math.Min(telemetry.BurningPointCount, int.MaxValue),
                Sunk: _status.AtmosphereShipSunk,
                Held: _status.Suspended);
            _atmosphere!.ShipSubmerged = _status.AtmosphereShipSubmerged;
            _atmosphere.Update(frame);

            DivuvoDestructionAudio destruction = _destruction!;
            float shipX = running ? telemetry.ShipCenterX : float.NaN;
            destruction.FallbackX = shipX;
            _bombs!.FallbackX = shipX;
            _bombs.ListenerX = _engine.App.Audio.Mixer.ListenerX;
            _bombs.ListenerHalfWidth = _engine.App.Audio.Mixer.ListenerHalfWidth;
            _bombs.Frame = _engine.FrameCount;
            if (running)
            {
                // Springs the structure lost since the last frame: strain breaks, heard even when no tool reported them.
                uint springs = session!.SnapshotInfo.ActiveSpringCount;
                if (_audioSpringCount > springs)
                {
                    destruction.NoteStructureBreaks((int)Math.Min(_audioSpringCount - springs, 100_000u), shipX);
                }
                _audioSpringCount = springs;
                // Heavy seas work the hull: it creaks in a swell and groans in a storm.
                float strain = Math.Clamp(env.GroundswellHeight / 4f, 0f, 0.5f) + (storm ? 0.5f : 0f);
                destruction.NoteStrain(strain, shipX, metal: false);
            }
            destruction.UpdateFrame(dt, _underwaterShare);
        }
        catch (Exception exception)
        {
            _atmosphereAudioFaulted = true;
            Log.Exception(exception, "DIVUVO_MVP_AUDIO_FAULT area=atmosphere disabled=1 until=next_session");
            _atmosphere?.ResetSession();
        }
    }

    public void UpdateEffectsFrame()
    {
        if (_effectsAudioFaulted || _effects is null)
        {
            return;
        }
        try
        {
            _effects.Update(_engine.App.Time.UnscaledDeltaTime);
        }
        catch (Exception exception)
        {
            _effectsAudioFaulted = true;
            Log.Exception(exception, "DIVUVO_MVP_AUDIO_FAULT area=effects disabled=1 until=next_session");
        }
    }

    /// <summary>The late update's sound step before the world sound: mix, atmosphere and effects, each guarded on its
    /// own (the output meter and its report go with the runtime report's window).</summary>
    public void UpdateFrames()
    {
        UpdateMixFrame();
        UpdateAtmosphereFrame();
        UpdateEffectsFrame();
    }

    public void Dispose()
    {
        _outcomes.BombAudio = null;
        _outcomes.DestructionAudio = null;
        _outcomes.EffectsAudio = null;
        _atmosphere?.Dispose();
        _destruction?.Dispose();
        _bombs?.Dispose();
        _effects?.Dispose();
        _worldSound?.Dispose();
        _atmosphere = null;
        _destruction = null;
        _bombs = null;
        _effects = null;
        _worldSound = null;
    }

    /// <summary>Samples the latest 256 frames of the listener's output; a fault turns the meter off for good.</summary>
    public void SampleOutput()
    {
        if (_meterFaulted)
        {
            return;
        }

        try
        {
            SampleOutputCore();
        }
        catch (Exception exception)
        {
            _meterFaulted = true;
            Log.Error("DIVUVO_MVP_AUDIO_FAULT area=output_meter disabled=1 " + exception);
        }
    }

    public void SampleOutputCore()
    {
        Divuvo.Engine.Audio.AudioOutputTap tap = _engine.App.Audio.Mixer.Tap;
        float[] mono = _meterBuffer;
        long from = Math.Max(0, tap.FramesWritten - mono.Length);
        int copied = tap.CopyChannel(from, 0, mono);
        mono.AsSpan(copied).Clear();
        float sum = SumOfSquares(mono);

        float rms = MathF.Sqrt(sum / mono.Length);
        _peak = Math.Max(_peak, rms);
        if (rms >= MeterAudibleRms)
        {
            _audibleFrames++;
        }
    }

    // PERF: lanes of partial sums, so the frame's 256 samples are not one chain of dependent additions.
    internal static float SumOfSquares(ReadOnlySpan<float> samples)
    {
        var lanes = System.Numerics.Vector<float>.Zero;
        int width = System.Numerics.Vector<float>.Count, i = 0;
        for (; i <= samples.Length - width; i += width)
        {
            var v = new System.Numerics.Vector<float>(samples.Slice(i, width));
            lanes += v * v;
        }

        float sum = System.Numerics.Vector.Sum(lanes);
        for (; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i];
        }

        return sum;
    }

    /// <summary>The three audio report lines of a closing runtime window of <paramref name="windowFrames"/> frames;
    /// nothing without the outcome presentation's destruction sounds.</summary>
    public void LogStats(IDivuvoHostSession session, int windowFrames)
    {
        if (_outcomes.DestructionAudio is not { } damage)
        {
            return;
        }

        DivuvoAtmosphereAudio? atmosphere = _atmosphere;
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        uint ships = _scene.Ships?.ShipInstanceInfoCount ?? 0;
        Log.Info($"DIVUVO_MVP_ANDROID_AUDIO_STATS session={session.SessionId} tick={tick} ships={ships} damage_requests={damage.PlaybackRequestCount} damage_coalesced={damage.CoalescedEventCount} damage_dropped={damage.DroppedBucketCount} water_starts={damage.WaterLoopStartCount} water_volume={damage.WaterVolume:0.00} damage_paused={(damage.Paused ? 1 : 0)} bomb_one_shots={_outcomes.BombOneShotPlaybackCount} bomb_explosions={_outcomes.BombExplosionPlaybackCount} bomb_paused={(_outcomes.BombAudioPaused ? 1 : 0)} listener_volume={_engine.App.Audio.Mixer.ListenerVolume:0.00}");
        Log.Info($"DIVUVO_MVP_ANDROID_AUDIO_CONTENT session={session.SessionId} damage_content={damage.ContentStatus} damage_own={damage.OwnClipCount}/{damage.ClipCount} bomb_content={(_outcomes.BombAudioOwnClipCount == 0 ? "not_loaded" : _outcomes.BombAudioContentStatus)} bomb_own={_outcomes.BombAudioOwnClipCount} lightning_content={_outcomes.AudioContentStatus} lightning_plays={_outcomes.ThunderboltPlaybackCount} thunder_plays={_outcomes.ThunderPlaybackCount} atmo_clips={atmosphere?.LoadedClipCount ?? 0} atmo_prototype=0 engine_starts={atmosphere?.EngineStartCount ?? 0} engine_fails={atmosphere?.EngineFailCount ?? 0} engine_volume={atmosphere?.EngineVolume ?? 0f:0.00} sea_volume={atmosphere?.WaterLevel ?? 0f:0.00} rain_volume={atmosphere?.RainLevel ?? 0f:0.00} game_over={atmosphere?.GameOverStingerCount ?? 0} ui_cues={DivuvoUiFeedbackOutput.TotalCuePlaybackCount} ui_kit={DivuvoUiFeedbackOutput.DescribeCuePlaybackCounts()} effects={DescribeEffects()} out_peak_db={20.0 * Math.Log10(Math.Max(_peak, 0.000001)):0.0} out_audible_frames={_audibleFrames}/{windowFrames}");
        _peak = 0f;
        _audibleFrames = 0;
        string engineVoice = atmosphere is null ? "none" : atmosphere.CurrentEngineVoice ?? "class_" + atmosphere.EngineClass;
        Log.Info($"DIVUVO_MVP_ANDROID_AUDIO_MIX session={session.SessionId} damage_reaction={damage.ReactionPlaybackCount} damage_attrition={damage.AttritionPlaybackCount} attrition_cutoff={damage.AttritionCutoffHz:0} engine_voice={engineVoice} engine_loop={atmosphere?.EngineLoopClip ?? "none"} engine_pitch={atmosphere?.EnginePitch ?? 0f:0.00} {DivuvoAudioMix.DescribeWindow()}");
    }

    /// <summary>The effects sounds' description with the breaking ship's cloth, timber and burst counts.</summary>
    internal string DescribeEffects()
    {
        DivuvoDestructionAudio? damage = _destruction;
        return string.Create(CultureInfo.InvariantCulture,
            $"{_effects?.Describe() ?? "none"},cloth:{damage?.ClothPlaybackCount ?? 0},timber:{damage?.TimberSnapPlaybackCount ?? 0},wood_burst_peak:{damage?.PeakWoodBreakBurst ?? 0},splash_peak:0.0,wet_peak:0.00,burning:0.000");
    }

    /// <summary>The world sound, made on first need; none after a fault. A sound that cannot be made is a logged fault:
    /// the world plays nothing until a new session clears the audio's fault latches.</summary>
    public DivuvoWorldSound? EnsureWorldSound()
    {
        if (_worldSound is not null || _worldSoundFaulted)
        {
            return _worldSoundFaulted ? null : _worldSound;
        }

        try
        {
            _worldSound = (WorldSoundFactory ?? (static () => new DivuvoWorldSound()))();
        }
        catch (Exception exception) when (exception is InvalidOperationException or IOException or ArgumentException or OutOfMemoryException)
        {
            _worldSoundFaulted = true;
            Log.Error("DIVUVO_MVP_AUDIO_FAULT area=world disabled=1 " + exception);
        }

        return _worldSound;
    }

    /// <summary>Test seam: makes the world sound instead of its constructor.</summary>
    internal Func<DivuvoWorldSound>? WorldSoundFactory { get; set; }
}
