using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Hud;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The host's side of the game's sound: it makes the sound banks and gives them to the outcome presentation, which
// hands them the outcome events of each drain; once a frame it feeds the mix, the atmosphere (weather, engine, fire,
// sinking) and the world sounds from the session's state. Every sound fault is latched per area and logged once; the game goes on without that sound.
public sealed partial class DivuvoHost
{
    internal readonly float[] _androidAudioMeterBuffer = new float[256];
    internal double _atmosphereHullSampleAge = double.PositiveInfinity;

    private DivuvoAtmosphereAudio? _atmosphereAudio;
    private DivuvoDestructionAudio? _destructionAudio;
    private DivuvoBombAudio? _bombAudio;
    private DivuvoEffectsAudio? _effectsAudio;
    private DivuvoWorldSound? _worldSound;
    private ulong _audioSessionId;
    private uint _audioSpringCount;
    private bool _audioMixFaulted;
    private bool _atmosphereAudioFaulted;
    private bool _effectsAudioFaulted;
    private bool _worldSoundFaulted;
    private double _audioFrameAt = double.NaN;
    internal float _atmosphereUnderwaterShare;

    /// <summary>The atmosphere's sounds (null before the first frame of play).</summary>
    public DivuvoAtmosphereAudio? AtmosphereAudio => _atmosphereAudio;

    public DivuvoDestructionAudio? DestructionAudio => _destructionAudio;

    public DivuvoBombAudio? BombAudio => _bombAudio;

    public DivuvoEffectsAudio? EffectsAudio => _effectsAudio;

    public DivuvoWorldSound? WorldSound => _worldSound;

    /// <summary>Makes the atmosphere's and the banks' sound sources once; the outcome events reach the banks from then on.</summary>
    internal void CreateAtmosphereAudio()
    {
        if (_atmosphereAudio is not null)
        {
            return;
        }
        _atmosphereAudio = new DivuvoAtmosphereAudio();
        _destructionAudio = new DivuvoDestructionAudio();
        _bombAudio = new DivuvoBombAudio();
        _bombAudio.EnsureLoaded();
        _effectsAudio = new DivuvoEffectsAudio();
        _effectsAudio.EnsureLoaded();
        EnsureWorldSound();
        // The outcome presentation is the one consumer that hands events to the banks and plays the lightning.
        _outcomePresentation.BombAudio = _bombAudio;
        _outcomePresentation.DestructionAudio = _destructionAudio;
        _outcomePresentation.EffectsAudio = _effectsAudio;
        _outcomePresentation.EnsureLightningAudio();
        Log.Info($"DIVUVO_MVP_AUDIO_BANKS atmosphere={_atmosphereAudio.LoadedClipCount} destruction={_destructionAudio.OwnClipCount}/{_destructionAudio.ClipCount} bombs={_bombAudio.OwnClipCount}/{_bombAudio.ClipCount} device={(App.Audio.HasDevice ? 1 : 0)}");
    }

    /// <summary>A new session's sound starts afresh: the fault latches are cleared and every bank forgets the old one.</summary>
    internal void ResetAtmosphereAudioSession()
    {
        _audioMixFaulted = false;
        _atmosphereAudioFaulted = false;
        _effectsAudioFaulted = false;
        _worldSoundFaulted = false;
        _atmosphereAudio?.ResetSession();
        _destructionAudio?.Reset();
        _bombAudio?.Reset();
        _effectsAudio?.ResetSession();
        _worldSound?.ClearFault();
        _audioSpringCount = 0;
        DivuvoAudioMix.BeginSessionFade();
    }

    /// <summary>The active ship instance with that native id, copied; false without a session or when it is not active.</summary>
    internal bool TryGetActiveShipInfo(uint shipId, out ShipInstanceInfo shipInfo)
    {
        shipInfo = default;
        if (_session is null || _ports.Ships is not { } ships)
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
    internal float SampleAtmosphereSurface(float x)
    {
        IDivuvoHostSession? session = _session;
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
        if (_sceneCamera is not { } camera || _session is null || _state != AppState.Running)
        {
            return 0f;
        }
        float size = camera.OrthographicSize;
        if (!(size > 0f))
        {
            return 0f;
        }
        var p = camera.Transform.LocalPosition;
        float surface = SampleAtmosphereSurface(p.X);
        return Math.Clamp((surface - (p.Y - size)) / (2f * size), 0f, 1f);
    }

    /// <summary>Once a frame: the player's activity, how much of the screen the ship fills and whether a menu is open
    /// go to the mix; the listener follows the camera.</summary>
    internal void UpdateAudioMixFrame()
    {
        if (_audioMixFaulted)
        {
            return;
        }
        try
        {
            var input = App.Input;
            if (input.InputString.Length > 0 || input.GetMouseButtonDown(Raylib_cs.MouseButton.Left)
                || input.GetMouseButtonDown(Raylib_cs.MouseButton.Right) || input.MouseWheel != 0f)
            {
                DivuvoAudioMix.NotifyPlayerAction();
            }
            float share = 0f;
            AudioMixer mixer = App.Audio.Mixer;
            if (_sceneCamera is { } camera && camera.OrthographicSize > 0f)
            {
                float halfWidth = camera.OrthographicSize * camera.Aspect;
                mixer.ListenerX = camera.Transform.LocalPosition.X;
                mixer.ListenerHalfWidth = halfWidth;
                if (_session is not null && TryGetActiveShipInfo(_session.SnapshotInfo.PrimaryShipId, out ShipInstanceInfo ship))
                {
                    share = Math.Clamp((ship.BoundsMaxX - ship.BoundsMinX) / (2f * halfWidth), 0f, 1f);
                }
            }
            bool menuOpen = TemplateHud is { } hud && hud.ModalPage != DivuvoHudModalPage.None;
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
    internal void UpdateAtmosphereAudioFrame()
    {
        if (_atmosphereAudioFaulted)
        {
            return;
        }
        try
        {
            CreateAtmosphereAudio();
            double now = App.Time.RealtimeSinceStartup;
            float dt = double.IsNaN(_audioFrameAt) ? 0f : (float)Math.Clamp(now - _audioFrameAt, 0, 0.25);
            _audioFrameAt = now;
            IDivuvoHostSession? session = _session;
            bool running = session is not null && _state == AppState.Running;
            if (running && session!.SessionId != _audioSessionId)
            {
                _audioSessionId = session.SessionId;
                ResetAtmosphereAudioSession();
            }

            EnvironmentState env = running ? session!.EnvironmentState : default;
            // The snapshot's storm is the one on screen; the environment record tells of storms the controls started.
            bool storm = env.StormActive != 0 || (running && session!.SnapshotInfo.StormActive != 0);
            Telemetry telemetry = running && _ports.Ships is { } ships ? ships.Telemetry : default;
            _atmosphereUnderwaterShare = SampleCameraUnderwaterShare();
            var frame = new DivuvoAtmosphereFrame(
                DeltaTime: dt,
                Wind: running ? env.SteadyWind : 3f,
                Swell: running ? env.GroundswellHeight : 0.3f,
                Storm: storm,
                BigWave: env.RogueWaveActive != 0 || env.TsunamiActive != 0,
                UnderwaterShare: _atmosphereUnderwaterShare,
                EngineRpm: telemetry.EngineAbsRpm,
                EnginePowered: telemetry.ControllerPowered != 0,
                BurningPoints: (int)Math.Min(telemetry.BurningPointCount, int.MaxValue),
                Sunk: _atmosphereShipSunk,
                Held: _suspended);
            _atmosphereAudio!.ShipSubmerged = _atmosphereShipSubmerged;
            _atmosphereAudio.Update(frame);

            DivuvoDestructionAudio destruction = _destructionAudio!;
            float shipX = running ? telemetry.ShipCenterX : float.NaN;
            destruction.FallbackX = shipX;
            _bombAudio!.FallbackX = shipX;
            _bombAudio.ListenerX = App.Audio.Mixer.ListenerX;
            _bombAudio.ListenerHalfWidth = App.Audio.Mixer.ListenerHalfWidth;
            _bombAudio.Frame = FrameCount;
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
            destruction.UpdateFrame(dt, _atmosphereUnderwaterShare);
        }
        catch (Exception exception)
        {
            _atmosphereAudioFaulted = true;
            Log.Exception(exception, "DIVUVO_MVP_AUDIO_FAULT area=atmosphere disabled=1 until=next_session");
            _atmosphereAudio?.ResetSession();
        }
    }

    internal void UpdateEffectsAudioFrame()
    {
        if (_effectsAudioFaulted || _effectsAudio is null)
        {
            return;
        }
        try
        {
            _effectsAudio.Update(App.Time.UnscaledDeltaTime);
        }
        catch (Exception exception)
        {
            _effectsAudioFaulted = true;
            Log.Exception(exception, "DIVUVO_MVP_AUDIO_FAULT area=effects disabled=1 until=next_session");
        }
    }

    /// <summary>The late update's sound step: mix, atmosphere, effects and world, each guarded on its own (the output
    /// meter and its report go with the runtime report's window).</summary>
    private void UpdateAudioFrames()
    {
        UpdateAudioMixFrame();
        UpdateAtmosphereAudioFrame();
        UpdateEffectsAudioFrame();
        UpdateWorldSoundFrame();
    }

    private void DisposeAudio()
    {
        _outcomePresentation.BombAudio = null;
        _outcomePresentation.DestructionAudio = null;
        _outcomePresentation.EffectsAudio = null;
        _atmosphereAudio?.Dispose();
        _destructionAudio?.Dispose();
        _bombAudio?.Dispose();
        _effectsAudio?.Dispose();
        _worldSound?.Dispose();
        _atmosphereAudio = null;
        _destructionAudio = null;
        _bombAudio = null;
        _effectsAudio = null;
        _worldSound = null;
    }
}
