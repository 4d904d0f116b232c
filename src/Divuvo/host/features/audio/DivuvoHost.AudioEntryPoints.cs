using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Presentation.Effects;

namespace Divuvo.Host;

public sealed partial class DivuvoHost : IDivuvoAudioScene
{
    // The sound's entry points: each one line into the game's sound in the feature set, and the host's answers to
    // what the sound reads of it.

    /// <summary>The atmosphere's sounds (null before the first frame of play).</summary>
    public DivuvoAtmosphereAudio? AtmosphereAudio => _features.Audio.AtmosphereAudio;

    public DivuvoDestructionAudio? DestructionAudio => _features.Audio.DestructionAudio;

    public DivuvoBombAudio? BombAudio => _features.Audio.BombAudio;

    public DivuvoEffectsAudio? EffectsAudio => _features.Audio.EffectsAudio;

    public DivuvoWorldSound? WorldSound => _features.Audio.WorldSound;

    /// <summary>Test seam: makes the world sound instead of its constructor.</summary>
    internal Func<DivuvoWorldSound>? WorldSoundFactory
    {
        get => _features.Audio.WorldSoundFactory;
        set => _features.Audio.WorldSoundFactory = value;
    }

    /// <summary>The world sound, made on first need; none after a fault.</summary>
    internal DivuvoWorldSound? EnsureWorldSound() => _features.Audio.EnsureWorldSound();

    internal void CreateAtmosphereAudio() => _features.Audio.CreateBanks();

    /// <summary>The audio meter counts the same frames as the runtime window: a new window starts it again.</summary>
    internal void ResetAudioMeterWindow() => _features.Audio.ResetMeterWindow();

    /// <summary>The sea surface height at world x from the snapshot's samples.</summary>
    internal float SampleAtmosphereSurface(float x) => _features.Audio.SampleSurface(x);

    /// <summary>Share of the scene camera's view below the water at its x, 0..1.</summary>
    internal float SampleCameraUnderwaterShare() => _features.Audio.SampleCameraUnderwaterShare();

    internal void SampleAndroidAudioOutput() => _features.Audio.SampleOutput();

    internal void LogAndroidAudioStats(IDivuvoHostSession session, int windowFrames) => _features.Audio.LogStats(session, windowFrames);

    // What the sound reads of the host.

    IDivuvoHostShipSession? IDivuvoAudioScene.Ships => _ports.Ships;

    Camera? IDivuvoAudioScene.SceneCamera => _sceneCamera;
}
