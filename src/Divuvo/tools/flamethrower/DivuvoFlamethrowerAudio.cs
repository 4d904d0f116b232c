/*
 * Turns the flame's state into sound on five mixer voices. Set runs once a frame and drives the
 * roar, gas and steam voices through Loop, while Ignite and Quench each restart a voice of their
 * own through Shot. Every mixer call in these paths is wrapped so that an exception ends in Fault,
 * and the latch it sets makes Set, Hold and Shot return at once until ClearFault. Hold freezes and
 * resumes all voices, Stop resets them for a fresh start, and Dispose destroys them for good.
 */
using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;

namespace Divuvo.Tools.Flamethrower;

/// <summary>
/// The flamethrower's sound on the player bus: a roar and a gas loop that follow the flame's power, a steam loop
/// while the jet hits the sea, and the ignite and quench one-shots. It owns its five voices.
/// </summary>
/// <remarks>The first audio error latches the fault, logs once and silences the bank until <see cref="ClearFault"/>.</remarks>
public sealed class DivuvoFlamethrowerAudio : IDisposable
{
    public const float RoarGain = 0.85f, GasGain = 0.55f, SteamGain = 0.6f, IgniteGain = 0.6f, QuenchGain = 0.7f;

    private readonly AudioSource _roar, _gas, _steam, _ignite, _quench;
    private readonly AudioClip? _roarClip, _gasClip;
    private readonly AudioClip?[] _igniteClips = new AudioClip?[2];
    private readonly AudioClip?[] _quenchClips = new AudioClip?[2];
    private bool _paused, _faulted, _disposed;
    /// <summary>
    /// Eased steam loudness, 0..1, carried from frame to frame by Set and zeroed by Stop.
    /// </summary>
    private float _steamLevel;

    public DivuvoFlamethrowerAudio()
        : this(static (bank, name) => DivuvoOwnAudio.Load(bank, name))
    {
    }

    /// <summary>The bank with its clips taken from <paramref name="load"/> (bank, clip name); a clip it cannot give
    /// is simply not heard.</summary>
    internal DivuvoFlamethrowerAudio(Func<string, string, AudioClip?> load)
    {
        _roar = CreateSource("Flamethrower Roar", true);
        _gas = CreateSource("Flamethrower Gas", true);
        _steam = CreateSource("Flamethrower Steam", true);
        _ignite = CreateSource("Flamethrower Ignite", false);
        _quench = CreateSource("Flamethrower Quench", false);
        _roarClip = load("Effects", "fire_loop");
        _gasClip = load("Worlds", "volcano_steam_loop");
        _igniteClips[0] = load("Effects", "fireworks_launch_1");
        _igniteClips[1] = load("Effects", "fireworks_launch_2");
        _quenchClips[0] = load("Worlds", "volcano_lava_hiss_1");
        _quenchClips[1] = load("Worlds", "volcano_lava_hiss_2");
        foreach (AudioClip? c in new[] { _roarClip, _gasClip, _igniteClips[0], _igniteClips[1], _quenchClips[0], _quenchClips[1] })
        {
            // Counts six clips at most; the gas clip counts once although the gas and steam voices
            // share it.
            LoadedClips += c is null ? 0 : 1;
        }

        _roar.Clip = _roarClip;
        _gas.Clip = _gasClip;
        _steam.Clip = _gasClip;
    }

    public int LoadedClips { get; }

    public int Ignitions { get; private set; }

    public int Quenches { get; private set; }

    /// <summary>The last roar level before the bus gain.</summary>
    public float RoarVolume { get; private set; }

    public float RoarPitch { get; private set; }

    public float SteamLevel => _steamLevel;

    public bool Faulted => _faulted;

    public bool Paused => _paused;

    public bool RoarPlaying => _roar.IsPlaying;

    /// <summary>
    /// Read back from the voice, so unlike RoarVolume it already includes the bus gain.
    /// </summary>
    public float GasVolume => _gas.Volume;

    public float GasPitch => _gas.Pitch;

    /// <summary>The clip and pitch the ignite voice was last given.</summary>
    internal (AudioClip? Clip, float Pitch) IgniteVoice => (_ignite.Clip, _ignite.Pitch);

    /// <summary>Test seam: thrown inside the next loop update, as an audio error would be.</summary>
    internal Exception? InjectedFault;

    public void Ignite(float seed)
    {
        // The pitch varies with the seed's fraction between 1.25 and 1.45: a seed of 3.5 gives
        // 1.35. The count rises only when the shot played, so a refused one does not use up a turn
        // in the clip alternation.
        if (Shot(_ignite, Pick(_igniteClips, Ignitions), IgniteGain, 1.25f + 0.2f * Frac(seed)))
        {
            Ignitions++;
        }
    }

    public void Quench(float seed)
    {
        if (Shot(_quench, Pick(_quenchClips, Quenches), QuenchGain, 0.9f + 0.2f * Frac(seed)))
        {
            Quenches++;
        }
    }

    /// <summary>The loops for this frame: the flame's power and pressed share (0..1), whether the jet reaches the sea.</summary>
    public void Set(float power, float pressed, bool onSea, float seconds)
    {
        if (_disposed || _faulted)
        {
            return;
        }

        try
        {
            if (InjectedFault is { } injected)
            {
                // Cleared before the throw, so one injected exception causes one fault and not
                // another after ClearFault.
                InjectedFault = null;
                throw injected;
            }

            float g = DivuvoAudioMix.Gain(DivuvoAudioBus.Player);
            // The square root lifts weak flames: power 0.25 gives a = 0.5, hence a roar volume of
            // 0.425 and, with nothing pressed, a roar pitch of 0.665.
            float a = MathF.Sqrt(Clamp01(power));
            RoarVolume = RoarGain * a;
            RoarPitch = 0.55f + 0.23f * a - 0.05f * Clamp01(pressed);
            Loop(_roar, _roarClip, RoarVolume * g, RoarPitch);
            Loop(_gas, _gasClip, GasGain * a * g, 1.25f + 0.45f * a);
            float target = power > 0.3f && onSea ? 1f : 0f;
            // The steam takes 0.12 s to swell over its full range and 0.5 s to fade once the jet
            // leaves the sea. A 0.03 s frame therefore moves it by 0.25 or 0.06, and the Min and
            // Max below stop it at the target. Negative time counts as zero.
            float step = Math.Max(0f, seconds) / (onSea ? 0.12f : 0.5f);
            _steamLevel = _steamLevel < target ? Math.Min(target, _steamLevel + step) : Math.Max(target, _steamLevel - step);
            Loop(_steam, _gasClip, g * SteamGain * _steamLevel, 0.9f);
        }
        catch (Exception exception)
        {
            Fault(exception);
        }
    }

    public void Hold(bool held)
    {
        // A repeated call with the same state does nothing, so voices are paused and resumed once
        // per change.
        if (_disposed || _faulted || _paused == held)
        {
            return;
        }

        _paused = held;
        try
        {
            foreach (AudioSource s in Sources())
            {
                if (held)
                {
                    s.Pause();
                }
                else
                {
                    s.UnPause();
                }
            }
        }
        catch (Exception exception)
        {
            Fault(exception);
        }
    }

    public void Stop()
    {
        // Only disposal blocks this, so voices can still be stopped after a fault.
        if (_disposed)
        {
            return;
        }

        try
        {
            foreach (AudioSource s in Sources())
            {
                s.Stop();
            }
        }
        catch (Exception exception)
        {
            Fault(exception);
        }

        _steamLevel = 0f;
        RoarVolume = 0f;
        // A stop also ends a hold; otherwise Loop and Shot would refuse to start anything
        // afterwards.
        _paused = false;
    }

    public void ClearFault() => _faulted = false;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (AudioSource s in Sources())
        {
            s.Destroy();
        }
    }

    private static AudioSource CreateSource(string name, bool loop)
    {
        AudioSource source = DivuvoAudioMix.Mixer.CreateSource(name, (int)DivuvoAudioBus.Player);
        source.Loop = loop;
        // Silent until Loop or Shot sets a volume.
        source.Volume = 0f;
        return source;
    }

    private AudioSource[] Sources() => [_roar, _gas, _steam, _ignite, _quench];

    /// <summary>
    /// The count's lowest bit alternates the two clips; if the chosen one is missing the other
    /// stands in, and null comes back only when both are missing.
    /// </summary>
    private static AudioClip? Pick(AudioClip?[] clips, int count) => clips[count & 1] ?? clips[0] ?? clips[1];

    private bool Shot(AudioSource source, AudioClip? clip, float gain, float pitch)
    {
        if (_disposed || _faulted || _paused || clip is null)
        {
            return false;
        }

        try
        {
            // Each one-shot has a single voice, so a new shot cuts off the one before it.
            source.Stop();
            source.Clip = clip;
            source.Pitch = pitch;
            // The bus gain is read once here; a change during the shot is not followed, whereas
            // the loops pick it up every frame.
            source.Volume = DivuvoAudioMix.Gain(DivuvoAudioBus.Player) * gain;
            source.Play();
            return true;
        }
        catch (Exception exception)
        {
            Fault(exception);
            return false;
        }
    }

    private void Loop(AudioSource source, AudioClip? clip, float volume, float pitch)
    {
        if (clip is null)
        {
            return;
        }

        // An inaudible loop is stopped rather than left running at zero volume, and starts again
        // below once it is loud enough.
        if (volume <= DivuvoLoopVoice.Silence)
        {
            if (source.IsPlaying)
            {
                source.Stop();
            }

            source.Volume = 0f;
            return;
        }

        source.Volume = volume;
        source.Pitch = pitch;
        if (!_paused && !source.IsPlaying)
        {
            // The start point comes from the running clock, so restarts do not all begin at the
            // same moment of the clip. It stays 0.1 s short of the end: for a 4 s clip at 10 s,
            // 7.31 % 3.9 gives 3.41 s. The lower bound keeps the divisor above zero for very short
            // clips.
            float length = Math.Max(clip.Length - 0.1f, 0.1f);
            double now = EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0;
            float t = Math.Clamp((float)(now * 0.731 % length), 0f, length);
            source.Play(t);
        }
    }

    private void Fault(Exception exception)
    {
        if (_faulted)
        {
            return;
        }

        _faulted = true;
        Log.Error("DIVUVO_MVP_AUDIO_FAULT area=flamethrower disabled=1 until=next_session " + exception.Message);
    }

    /// <summary>
    /// NaN and both infinities give 0, so a broken power value mutes the loops instead of reaching
    /// the mixer.
    /// </summary>
    private static float Clamp01(float x) => float.IsFinite(x) ? Math.Clamp(x, 0f, 1f) : 0f;

    /// <summary>
    /// Floor keeps negative seeds in range too: -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);
}
