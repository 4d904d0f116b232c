using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Audio;

/// <summary>
/// The sounds of the worlds beyond the open sea on the world bus: a ship striking the sea floor (coral, ice or rock),
/// the volcano's hiss and eruption, the polar ice, the god mode's sinking water and the ninth wave's horn.
/// </summary>
/// <remarks>Each sound keeps its own spacing, so a grinding hull makes a run of hits, not a wall of them.</remarks>
public sealed class DivuvoWorldSound : IDisposable
{
    /// <summary>Seconds between two ground hits at the least.</summary>
    public const float GroundHitSpacingSeconds = 0.18f;

    private readonly DivuvoVoicePool _voices;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _lastAt = new(StringComparer.Ordinal);
    private double _clock;
    private bool _faulted;
    private bool _disposed;

    public DivuvoWorldSound()
    {
        _voices = new DivuvoVoicePool("World Sound", DivuvoAudioBus.World, 4);
    }

    public long GroundHitCount { get; private set; }

    public long PlayCount { get; private set; }

    public bool Faulted => _faulted;

    /// <summary>Moves the spacing clock on by real seconds.</summary>
    public void Update(float dt)
    {
        if (float.IsFinite(dt) && dt > 0f)
        {
            _clock += Math.Min(dt, 0.25f);
        }
    }

    /// <summary>
    /// A ship strikes the floor: <paramref name="ground"/> 0 coral, 1 ice, 2 rock; <paramref name="strength"/> 0..1;
    /// deep hits are muffled; <paramref name="shipDriven"/> (0..1) lifts the hits of a ship the player drives.
    /// </summary>
    public bool GroundHit(int ground, float strength, bool deep, float shipDriven)
    {
        string name = ground switch { 0 => "ground_hit_coral", 1 => "ground_hit_ice", _ => "ground_hit_rock" };
        float s = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 0f;
        float volume = (0.3f + 0.6f * s) * (0.8f + 0.2f * Math.Clamp(shipDriven, 0f, 1f));
        if (Play(name, "ground", GroundHitSpacingSeconds, volume, 0.9f + 0.2f * s, deep ? 900f : 0f))
        {
            GroundHitCount++;
            return true;
        }
        return false;
    }

    public bool GodSinkingWater() => Play("god_sinking_water", "god_water", 1f, 0.7f, 1f, 0f);

    public bool EruptionBuild() => Play("eruption_build", "eruption", 1f, 0.8f, 1f, 0f);

    public bool EruptionBlast()
    {
        DivuvoAudioMix.NotifyHero();
        return Play("eruption_blast", "eruption_blast", 0.5f, 1f, 1f, 0f, DivuvoAudioBus.Hero);
    }

    public bool Douse() => Play("douse", "douse", 0.3f, 0.6f, 1f, 0f);

    public bool LavaHiss(float seed, float pitch) =>
        Play(((int)MathF.Abs(seed) & 1) == 0 ? "volcano_lava_hiss_1" : "volcano_lava_hiss_2", "lava_hiss", 0.5f, 0.6f, pitch, 0f);

    public bool EmberLand(bool burnable, float seed) => burnable
        ? Play("ember_land", "ember", 0.1f, 0.5f, 0.9f + 0.2f * Frac(seed), 0f)
        : LavaHiss(seed, 0.8f);

    public bool FloeCrack(float reaction) => Play("floe_crack", "floe", 0.25f, 0.4f + 0.5f * Math.Clamp(reaction, 0f, 1f), 1f, 0f);

    public bool FrostCreak(float scale, float seed) =>
        Play("frost_creak", "frost", 0.4f, 0.3f + 0.4f * Math.Clamp(scale, 0f, 1f), 0.9f + 0.2f * Frac(seed), 0f);

    public bool NinthWaveRise(float holdSeconds)
    {
        AudioClip? clip = Clip("ninth_wave_rise");
        // Stretched so the horn ends as the wave arrives.
        float pitch = clip is null || holdSeconds <= 0.1f ? 1f : Math.Clamp(clip.Length / holdSeconds, 0.5f, 2f);
        return Play("ninth_wave_rise", "ninth_rise", 1f, 0.8f, pitch, 0f);
    }

    public bool NinthWaveCrash()
    {
        DivuvoAudioMix.NotifyHero();
        return Play("ninth_wave_crash", "ninth_crash", 1f, 1f, 1f, 0f, DivuvoAudioBus.Hero);
    }

    public void Stop() => _voices.StopAll();

    public void ClearFault() => _faulted = false;

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _voices.Dispose();
        }
    }

    private bool Play(string clipName, string key, float spacing, float volume, float pitch, float cutoff, DivuvoAudioBus bus = DivuvoAudioBus.World)
    {
        if (_disposed || _faulted)
        {
            return false;
        }
        try
        {
            if (_lastAt.TryGetValue(key, out double at) && _clock - at < spacing)
            {
                return false;
            }
            AudioClip? clip = Clip(clipName);
            if (clip is null)
            {
                return false;
            }
            AudioSource? v = _voices.Shot(clip, volume * DivuvoAudioMix.Gain(bus), pitch, float.NaN, cutoff);
            if (v is null)
            {
                return false;
            }
            v.Bus = (int)bus;
            _lastAt[key] = _clock;
            PlayCount++;
            return true;
        }
        catch (Exception ex)
        {
            _faulted = true;
            Log.Exception(ex, "DIVUVO_MVP_AUDIO_FAULT area=world disabled=1");
            return false;
        }
    }

    private AudioClip? Clip(string name)
    {
        if (!_clips.TryGetValue(name, out AudioClip? clip))
        {
            clip = DivuvoOwnAudio.Load("Worlds", name);
            _clips[name] = clip;
        }
        return clip;
    }

    private static float Frac(float v) => float.IsFinite(v) ? v - MathF.Floor(v) : 0f;
}
