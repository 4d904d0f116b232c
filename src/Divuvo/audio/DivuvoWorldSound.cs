using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Audio;

/// <summary>
/// The sounds of the worlds beyond the open sea on the world bus: each world's ambience bed (the volcano's rumble,
/// the reef's surf, the swell off Cape Horn) with the steam and the tide's water over it, a ship striking the sea floor
/// (coral, ice or rock), the volcano's hiss, splashes and eruption, the polar ice, the fireworks (player bus), the god
/// mode's sinking water and the ninth wave's horn.
/// </summary>
/// <remarks>Each one-shot keeps its own spacing, so a grinding hull makes a run of hits, not a wall of them; the
/// fireworks keep a budget of voices instead (three launches, three bursts and two crackles at once).</remarks>
public sealed class DivuvoWorldSound : IDisposable
{
    /// <summary>Seconds between two ground hits at the least.</summary>
    public const float GroundHitSpacingSeconds = 0.18f;

    /// <summary>What the host tells the world sound each frame.</summary>
    public struct Frame
    {
        /// <summary>No session, not running, paused by the player or suspended: every voice holds.</summary>
        public bool Held;
        /// <summary>Unscaled frame seconds.</summary>
        public float DeltaTime;
        /// <summary>The world's id; none on the plain sea.</summary>
        public string? WorldId;
        /// <summary>How far the view is under water, 0..1.</summary>
        public float Underwater;
        /// <summary>The bed's level, 0..2 (1 = the world's own).</summary>
        public float BedScale;
        /// <summary>0 steady, 1 falling, 2 rising.</summary>
        public int Tide;
        /// <summary>The ship sits on dry ground (the reef at low tide).</summary>
        public bool Dry;
        /// <summary>Steam over the water, 0..1.</summary>
        public float Steam;
    }

    private readonly record struct Bed(string WorldId, string Bank, string Clip, float Gain);

    // Each world's bed; a world not named here has none.
    private static readonly Bed[] s_beds =
    [
        new("volcano", "Worlds", "volcano_rumble_loop", 0.55f),
        new("reef", "Worlds", "reef_surf_loop", 0.45f),
        new("cape_horn", "Atmosphere", "sea_storm_loop", 0.4f),
    ];

    private static readonly string[] s_bursts = ["fireworks_burst_1", "fireworks_burst_2", "fireworks_burst_3"];

    private readonly DivuvoVoicePool _voices;
    private readonly DivuvoVoicePool _launches, _bursts, _crackles;
    private readonly DivuvoLoopVoice?[] _beds = new DivuvoLoopVoice?[s_beds.Length];
    private DivuvoLoopVoice? _steam, _tide;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _lastAt = new(StringComparer.Ordinal);
    private double _clock;
    private bool _held;
    private bool _faulted;
    private bool _disposed;

    public DivuvoWorldSound()
    {
        _voices = new DivuvoVoicePool("World Sound", DivuvoAudioBus.World, 4);
        _launches = new DivuvoVoicePool("fw_launch", DivuvoAudioBus.Player, 3);
        _bursts = new DivuvoVoicePool("fw_burst", DivuvoAudioBus.Player, 3);
        _crackles = new DivuvoVoicePool("fw_crackle", DivuvoAudioBus.Player, 2);
    }

    public long GroundHitCount { get; private set; }

    public long PlayCount { get; private set; }

    /// <summary>Fireworks heard (launches, bursts and crackles).</summary>
    public long FireworkCount { get; private set; }

    /// <summary>Fireworks not heard because their voices were all busy.</summary>
    public long FireworksSkipped { get; private set; }

    public bool Faulted => _faulted;

    /// <summary>The level of the bed of <paramref name="worldId"/> (0 when it has none or it is silent).</summary>
    public float BedLevel(string worldId)
    {
        for (int i = 0; i < s_beds.Length; i++)
        {
            if (s_beds[i].WorldId == worldId)
            {
                return _beds[i]?.Level ?? 0f;
            }
        }

        return 0f;
    }

    /// <summary>The steam loop's level, 0..1.</summary>
    public float SteamLevel => _steam?.Level ?? 0f;

    /// <summary>The tide's water loop level, 0..1.</summary>
    public float TideLevel => _tide?.Level ?? 0f;

    /// <summary>Once a frame: moves the spacing clock on and eases the world's bed, the steam and the tide's water
    /// to the frame's levels, muffled as the view goes under water; every voice holds while the frame is held.</summary>
    public void Update(in Frame frame)
    {
        if (_disposed || _faulted)
        {
            return;
        }

        if (frame.Held != _held)
        {
            _held = frame.Held;
            Hold(_held);
        }

        if (_held)
        {
            return;
        }

        float dt = float.IsFinite(frame.DeltaTime) ? Math.Clamp(frame.DeltaTime, 0f, 0.25f) : 0f;
        _clock += dt;
        float gain = DivuvoAudioMix.Gain(DivuvoAudioBus.World);
        float under = float.IsFinite(frame.Underwater) ? Math.Clamp(frame.Underwater, 0f, 1f) : 0f;
        // Under water the beds lose their top: from open air at 0 to a dull 600 Hz with the view all below.
        float cutoff = under <= 0f ? 0f : 600f + (1f - under) * 9400f;
        float scale = float.IsFinite(frame.BedScale) ? Math.Clamp(frame.BedScale, 0f, 2f) : 0f;
        for (int i = 0; i < s_beds.Length; i++)
        {
            bool here = s_beds[i].WorldId == frame.WorldId;
            if (!here && _beds[i] is null)
            {
                continue;
            }

            DivuvoLoopVoice bed = _beds[i] ??= new DivuvoLoopVoice("World Bed " + s_beds[i].WorldId, DivuvoAudioBus.World,
                Clip(s_beds[i].Bank, s_beds[i].Clip), 0xBED0u + (uint)i);
            float level = here ? Math.Min(1f, s_beds[i].Gain * scale * (frame.Dry ? 0.5f : 1f)) : 0f;
            bed.Source.LowPassHz = cutoff;
            bed.Update(level, 0.5f, dt, gain);
        }

        float steam = float.IsFinite(frame.Steam) ? Math.Clamp(frame.Steam, 0f, 1f) : 0f;
        if (steam > 0f || _steam is not null)
        {
            _steam ??= new DivuvoLoopVoice("World Steam", DivuvoAudioBus.World, Clip("Worlds", "volcano_steam_loop"), 0x57EAu);
            _steam.Source.LowPassHz = cutoff;
            _steam.Update(0.5f * steam, 1f, dt, gain);
        }

        if (frame.Tide != 0 || _tide is not null)
        {
            _tide ??= new DivuvoLoopVoice("World Tide", DivuvoAudioBus.World, Clip("Destruction", "water_gush_loop"), 0x71DEu);
            _tide.Source.LowPassHz = cutoff;
            // The water drains lower than it floods back.
            _tide.Update(frame.Tide != 0 ? 0.35f : 0f, 0.4f, dt, gain, frame.Tide == 1 ? 0.8f : 1.1f);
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

    /// <summary>A lava bomb lands in the sea near the ship: a big splash and the lava's hiss after it.</summary>
    public bool VolcanoSplash(float seed)
    {
        bool splash = Play("Effects", "splash_large", "volcano_splash", 0.3f, 0.8f, 0.85f + 0.2f * Frac(seed), 0f, DivuvoAudioBus.World);
        LavaHiss(seed, 1f);
        return splash;
    }

    public bool EmberLand(bool burnable, float seed) => burnable
        ? Play("ember_land", "ember", 0.1f, 0.5f, 0.9f + 0.2f * Frac(seed), 0f)
        : LavaHiss(seed, 0.8f);

    public bool FloeCrack(float reaction) => Play("floe_crack", "floe", 0.25f, 0.4f + 0.5f * Math.Clamp(reaction, 0f, 1f), 1f, 0f);

    public bool FrostCreak(float scale, float seed) =>
        Play("frost_creak", "frost", 0.4f, 0.3f + 0.4f * Math.Clamp(scale, 0f, 1f), 0.9f + 0.2f * Frac(seed), 0f);

    /// <summary>
    /// One firework sound on the player bus, chosen from |seed|: <paramref name="what"/> 0 a launch, 1 a burst, else
    /// a crackle; from the horizon softer and dulled; in a world without air dull and 8 dB down. Skipped when that
    /// kind's voices are all busy.
    /// </summary>
    public bool Firework(int what, bool horizon, bool noAir, float seed)
    {
        float s = float.IsFinite(seed) ? MathF.Abs(seed) : 0f;
        (string name, DivuvoVoicePool pool, float volume, float cutoff) = what switch
        {
            0 => (s % 2f < 1f ? "fireworks_launch_1" : "fireworks_launch_2", _launches, horizon ? 0.25f : 0.5f, horizon ? 3000f : 0f),
            1 => (s_bursts[(int)(MathF.Floor(s) % 3f)], _bursts, horizon ? 0.45f : 0.9f, horizon ? 3000f : 0f),
            _ => ("fireworks_crackle", _crackles, 0.6f, 0f),
        };
        if (noAir)
        {
            cutoff = 1200f;
            volume *= DivuvoAudioMix.DbToGain(-8f);
        }

        if (_disposed || _faulted)
        {
            return false;
        }

        if (pool.PlayingCount >= pool.Count)
        {
            FireworksSkipped++;
            return false;
        }

        try
        {
            if (pool.Shot(Clip("Effects", name), volume * DivuvoAudioMix.Gain(DivuvoAudioBus.Player), 1f, float.NaN, cutoff) is null)
            {
                return false;
            }

            FireworkCount++;
            PlayCount++;
            return true;
        }
        catch (Exception ex)
        {
            Fault(ex);
            return false;
        }
    }

    public bool NinthWaveRise(float holdSeconds)
    {
        AudioClip? clip = Clip("Worlds", "ninth_wave_rise");
        // Stretched so the horn ends as the wave arrives.
        float pitch = clip is null || holdSeconds <= 0.1f ? 1f : Math.Clamp(clip.Length / holdSeconds, 0.5f, 2f);
        return Play("ninth_wave_rise", "ninth_rise", 1f, 0.8f, pitch, 0f);
    }

    public bool NinthWaveCrash()
    {
        DivuvoAudioMix.NotifyHero();
        return Play("ninth_wave_crash", "ninth_crash", 1f, 1f, 1f, 0f, DivuvoAudioBus.Hero);
    }

    public void Stop()
    {
        _voices.StopAll();
        _launches.StopAll();
        _bursts.StopAll();
        _crackles.StopAll();
        foreach (DivuvoLoopVoice? bed in _beds)
        {
            bed?.Stop();
        }

        _steam?.Stop();
        _tide?.Stop();
    }

    public void ClearFault() => _faulted = false;

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _voices.Dispose();
            _launches.Dispose();
            _bursts.Dispose();
            _crackles.Dispose();
            foreach (DivuvoLoopVoice? bed in _beds)
            {
                bed?.Dispose();
            }

            _steam?.Dispose();
            _tide?.Dispose();
        }
    }

    private void Hold(bool held)
    {
        _voices.Pause(held);
        _launches.Pause(held);
        _bursts.Pause(held);
        _crackles.Pause(held);
        foreach (DivuvoLoopVoice? bed in _beds)
        {
            bed?.Pause(held);
        }

        _steam?.Pause(held);
        _tide?.Pause(held);
    }

    private bool Play(string clipName, string key, float spacing, float volume, float pitch, float cutoff, DivuvoAudioBus bus = DivuvoAudioBus.World) =>
        Play("Worlds", clipName, key, spacing, volume, pitch, cutoff, bus);

    private bool Play(string bank, string clipName, string key, float spacing, float volume, float pitch, float cutoff, DivuvoAudioBus bus)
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
            AudioClip? clip = Clip(bank, clipName);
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
            Fault(ex);
            return false;
        }
    }

    private void Fault(Exception ex)
    {
        _faulted = true;
        Log.Exception(ex, "DIVUVO_MVP_AUDIO_FAULT area=world disabled=1");
    }

    // Clip names are unique across the banks, so the name alone keys the cache (no string built per sound).
    private AudioClip? Clip(string bank, string name)
    {
        if (!_clips.TryGetValue(name, out AudioClip? clip))
        {
            clip = DivuvoOwnAudio.Load(bank, name);
            _clips[name] = clip;
        }
        return clip;
    }

    private static float Frac(float v) => float.IsFinite(v) ? v - MathF.Floor(v) : 0f;
}
