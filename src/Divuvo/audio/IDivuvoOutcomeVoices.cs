namespace Divuvo.Audio;

/// <summary>The outcome presentation as the game's sound reaches it: the banks it plays the world's outcomes on (set
/// when the sound starts, cleared when it stops), the lightning's voice, made on first need, and what it played.</summary>
public interface IDivuvoOutcomeVoices
{
    DivuvoBombAudio? BombAudio { get; set; }

    DivuvoDestructionAudio? DestructionAudio { get; set; }

    DivuvoEffectsAudio? EffectsAudio { get; set; }

    /// <summary>"own" when both lightning clips are there, else "missing" (the lightning is then silent).</summary>
    string AudioContentStatus { get; }

    /// <summary>Strikes and thunders played since start-up (for the sound's report line).</summary>
    ulong ThunderboltPlaybackCount { get; }

    ulong ThunderPlaybackCount { get; }

    /// <summary>The bomb bank's read-outs for the sound's report lines (0, empty or false without a bank).</summary>
    int BombAudioOwnClipCount => BombAudio?.OwnClipCount ?? 0;

    ulong BombExplosionPlaybackCount => BombAudio?.ExplosionPlaybackCount ?? 0;

    ulong BombOneShotPlaybackCount => BombAudio?.OneShotPlaybackCount ?? 0;

    string BombAudioContentStatus => BombAudio?.ContentStatus ?? string.Empty;

    bool BombAudioPaused => BombAudio is { Paused: true };

    /// <summary>Makes the lightning's voice if it is not made yet; false when it cannot be made.</summary>
    bool EnsureLightningAudio();
}
