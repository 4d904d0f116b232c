using System.Globalization;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;

namespace Divuvo.Audio;

/// <summary>
/// Plane mode's sounds on the player bus: the engine voice of the aircraft's kind (a piston engine's roar, a jet's
/// turbine, the airliner's fans) following the heard spool and thinning through a low-pass as the air thins, the air
/// rushing past by airspeed, the sea close below, the stall buffet, the whistle of thin air high up and the rumble
/// inside a cloud deck, fire on board; and the one-shots of a flight (its entry, a hurt engine's coughs, a cut engine's
/// run-down, a gust, the sea impact and break-up, a skin creak, the afterburner's light, a charge's pop).
/// </summary>
/// <remarks>
/// The film notes live here too: while film logging is on, every sound that notes itself adds a line
/// "seconds;clip;volume;pitch" (invariant culture) to <see cref="Film"/>, so a recorded flight can be scored again
/// sound for sound. Off (no list) by default, when noting costs nothing. The first audio error latches the bank's
/// fault and the flight goes on in silence.
/// </remarks>
public sealed class DivuvoPlaneAudio : IDisposable
{
    private static double s_filmStart;

    /// <summary>The clear engine's low-pass at the sea, Hz; thin air closes it towards <see cref="ThinLowPassHz"/>.</summary>
    public const float SeaLowPassHz = 11000f, ThinLowPassHz = 1400f;

    private readonly DivuvoPlayerBankVoices _voices = new("plane", tellMissing: false);
    private readonly DivuvoLoopVoice[] _engines = new DivuvoLoopVoice[3];
    private readonly DivuvoLoopVoice _air, _sea, _buffet, _high, _deck, _fire;
    private readonly DivuvoVoicePool _shots;
    private readonly AudioClip? _entry, _engineOff, _gust, _impact, _breakup, _creak, _tick, _burst, _afterburner, _pop, _birdStrike, _flock;
    private readonly AudioClip? _iceCrack, _iceBreak, _relight, _engineStart, _canopy, _pilotSurface, _pilotSplash;
    private readonly AudioClip? _throttleUp, _throttleDown, _fuelBoom;
    private readonly AudioClip? _crackGroan, _crackStrain, _crackStep, _crackTear;
    private readonly AudioClip?[] _sputters;
    private int _voice = -1;
    private float _outsideDb, _lowDeck, _icyDeck, _high01, _edge;
    private bool _held;
    private int _sputterTurn, _crackSteps;

    public DivuvoPlaneAudio()
    {
        _shots = _voices.AddPool("Plane Shot", 6);
        _engines[(int)PlaneEngineKind.Turbine] = _voices.AddLoop("Plane Fans", _voices.Load("Plane", "plane_fan_loop"), 11u);
        _engines[(int)PlaneEngineKind.Piston] = _voices.AddLoop("Plane Piston", _voices.Load("Plane", "plane_piston_loop"), 13u);
        _engines[(int)PlaneEngineKind.Jet] = _voices.AddLoop("Plane Jet", _voices.Load("Plane", "plane_jet_loop"), 17u);
        _air = _voices.AddLoop("Plane Air", _voices.Load("Plane", "plane_air_loop"), 19u);
        _sea = _voices.AddLoop("Plane Sea", _voices.Load("Plane", "plane_sea_loop"), 23u);
        _buffet = _voices.AddLoop("Plane Buffet", _voices.Load("Plane", "plane_buffet_loop"), 29u);
        _high = _voices.AddLoop("Plane High Air", _voices.Load("Plane", "plane_high_loop"), 31u);
        _deck = _voices.AddLoop("Plane Cloud Deck", _voices.Load("Plane", "plane_deck_loop"), 37u);
        _fire = _voices.AddLoop("Plane Fire", _voices.Load("Plane", "plane_fire_loop"), 41u);
        _entry = _voices.Load("Plane", "plane_entry");
        _engineOff = _voices.Load("Plane", "plane_engine_off");
        _gust = _voices.Load("Plane", "plane_gust");
        _impact = _voices.Load("Plane", "plane_impact");
        _breakup = _voices.Load("Plane", "plane_breakup");
        _creak = _voices.Load("Plane", "plane_sky_creak");
        _tick = _voices.Load("Plane", "plane_sky_tick");
        _burst = _voices.Load("Plane", "plane_sky_burst");
        _afterburner = _voices.Load("Plane", "plane_afterburner");
        _pop = _voices.Load("Plane", "plane_charge_pop");
        _birdStrike = _voices.Load("Plane", "plane_bird_strike");
        _flock = _voices.Load("Plane", "plane_flock");
        _sputters = _voices.LoadTakes("Plane", "plane_sputter_", 3);
        _iceCrack = _voices.Load("Plane", "plane_ice_crack");
        _crackGroan = _voices.Load("Plane", "plane_crack_groan");
        _crackStrain = _voices.Load("Plane", "plane_crack_strain");
        _crackStep = _voices.Load("Plane", "plane_crack_step");
        _crackTear = _voices.Load("Plane", "plane_crack_tear");
        _iceBreak = _voices.Load("Plane", "plane_ice_break");
        _relight = _voices.Load("Plane", "plane_relight");
        _engineStart = _voices.Load("Plane", "plane_engine_start");
        _throttleUp = _voices.Load("Plane", "plane_throttle_up");
        _throttleDown = _voices.Load("Plane", "plane_throttle_down");
        _fuelBoom = _voices.Load("Plane", "plane_fuel_boom");
        _canopy = _voices.Load("Plane", "plane_canopy");
        _pilotSurface = _voices.Load("Plane", "plane_pilot_surface");
        _pilotSplash = _voices.Load("Plane", "plane_pilot_splash");
    }

    /// <summary>The film-note list; none unless film logging is on.</summary>
    public static List<string>? Film { get; set; }

    /// <summary>Seconds since film logging began: the time base of the notes.</summary>
    public static double FilmSeconds => Now - s_filmStart;

    /// <summary>Clips of the plane's own bank that were found.</summary>
    public int OwnClips => _voices.LoadedClips;

    /// <summary>Clips of the plane's bank that were not found (they stay silent), and the first of them.</summary>
    public int MissingClips => _voices.MissingClips;

    public string? FirstMissing => _voices.FirstMissing;

    /// <summary>One-shots played since the audio was made.</summary>
    public int SoundShots { get; private set; }

    public bool Faulted => _voices.Faulted;

    /// <summary>The engine voice in use (its kind), or null before one was picked.</summary>
    public PlaneEngineKind? VoiceNow => _voice < 0 ? null : (PlaneEngineKind)_voice;

    /// <summary>Eased level of the piston roar, 0..1.</summary>
    public float RoarLevel => _engines[(int)PlaneEngineKind.Piston].Level;

    /// <summary>Eased level of the turbine voices (jet or fans), 0..1.</summary>
    public float TurbineLevel => MathF.Max(_engines[(int)PlaneEngineKind.Jet].Level, _engines[(int)PlaneEngineKind.Turbine].Level);

    /// <summary>The engine voice's volume last given (level × thin air × bus gain).</summary>
    public float EnginesVolume => _voice < 0 ? 0f : _engines[_voice].Volume;

    /// <summary>The engine voice's low-pass last given, Hz.</summary>
    public float EngineLowPassHz { get; private set; } = SeaLowPassHz;

    public float AirLevel => _air.Level;

    public float FireVolume => _fire.Volume;

    /// <summary>How loud the fire on board crackles, 0 while nothing burns dry.</summary>
    public float FireLevel => _fire.Level;

    public float BuffetLevel => _buffet.Level;

    public float HighLevel => _high.Level;

    public float DeckLevel => _deck.Level;

    /// <summary>The film levels text: engine, air, sea, buffet, high, deck, fire and the outside loudness factor.</summary>
    public string FilmLevels => string.Join(';', new[]
    {
        _voice < 0 ? 0f : _engines[_voice].Level, _air.Level, _sea.Level, _buffet.Level, _high.Level, _deck.Level, _fire.Level, Outside,
    }.Select(x => x.ToString("0.####", CultureInfo.InvariantCulture)));

    /// <summary>The outside air's loudness against the sea's, a factor 0..1 from <see cref="SetSky"/>'s dB.</summary>
    private float Outside => MathF.Pow(10f, Math.Clamp(_outsideDb, -40f, 0f) / 20f);

    /// <summary>Starts film logging with an empty list, its clock at 0.</summary>
    public static void BeginFilm()
    {
        Film = new List<string>(64);
        s_filmStart = Now;
    }

    /// <summary>Ends film logging (the list is dropped).</summary>
    public static void EndFilm() => Film = null;

    /// <summary>Notes a sound that played, when film logging is on and the clip exists.</summary>
    public static void FilmNote(AudioClip? clip, float volume, float pitch)
    {
        if (Film is { } film && clip is not null)
        {
            film.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.000};{1};{2:0.000};{3:0.000}", FilmSeconds, clip.Name, volume, pitch));
        }
    }

    /// <summary>The engine voice of an aircraft's kind; the others fall silent.</summary>
    public void UseVoice(PlaneEngineKind kind) => _voice = (int)kind;

    /// <summary>The sky around the plane: the outside loudness (dB, 0 at the sea), how deep it is in the low and the
    /// icy cloud deck (0..1), how high above the contrail line (0..1) and how close to the edge of the sky (0..1).</summary>
    public void SetSky(float outsideDb, float lowDeck, float icyDeck, float high, float edge)
    {
        _outsideDb = float.IsFinite(outsideDb) ? outsideDb : 0f;
        _lowDeck = Clamp01(lowDeck);
        _icyDeck = Clamp01(icyDeck);
        _high01 = Clamp01(high);
        _edge = Clamp01(edge);
    }

    /// <summary>The engine windmilling with the engines out while the plane flies: its rotor's share 0..1 (the feel
    /// layer's rotor), heard as a whir in the airstream; negative while the engine runs or the plane does not fly.</summary>
    public float FeelRundown { get; set; } = -1f;

    /// <summary>1 while the engine labours at full power over the plane's own ceiling, else 0.</summary>
    public float FeelStrain { get; set; }

    /// <summary>How steeply the plane dives, 0..1 (the air shrieks louder and higher).</summary>
    public float SkyDive { get; private set; }

    /// <summary>1 while the relit engine roars at full power to shed its ice, else 0.</summary>
    public float SkyRelit { get; private set; }

    public void SetSkyDive(float dive) => SkyDive = Clamp01(dive);

    public void SetSkyRelit(float relit) => SkyRelit = Clamp01(relit);

    /// <summary>One frame of the loops: <paramref name="thrust"/> the heard engine power (0 with the engines off),
    /// <paramref name="airVoice"/> the air's voice (m/s), <paramref name="seaCloseness"/>, <paramref name="stall"/> and
    /// <paramref name="fire"/> 0..1; out of flight the engine and air wind down; suspended holds every voice.</summary>
    public void Update(float thrust, float airVoice, float seaCloseness, float stall, bool flying, bool suspended, float dt, float fire)
    {
        if (suspended != _held)
        {
            _held = suspended;
            _voices.Hold(suspended);
        }

        if (suspended)
        {
            return;
        }

        float outside = Outside;
        float power = float.IsFinite(thrust) ? Math.Clamp(thrust, 0f, 1.2f) : 0f;
        // The engine: heard at 30 % idling up to 85 % at full power, a little quieter and much duller in thin air.
        float engine = flying && power > 0f ? (0.3f + (0.55f * MathF.Min(power, 1f))) * (0.55f + (0.45f * outside)) : 0f;
        float pitch = 0.72f + (0.42f * MathF.Min(power, 1f));
        // Engines out, the airstream still turns the engine: its whir rides on the air's voice and falls with the
        // rotor, while the engine's own voice winds down to silence.
        float windmill = flying && power <= 0f && FeelRundown >= 0f ? 0.2f * Clamp01(FeelRundown) : 0f;
        if (engine > 0f)
        {
            // Labouring at its ceiling the engine sounds strained, a little lower; relit to shed ice it roars.
            float strain = Clamp01(FeelStrain), roar = SkyRelit;
            engine = MathF.Min(1f, engine * (1f + (0.1f * strain) + (0.15f * roar)));
            pitch *= 1f - (0.06f * strain) + (0.05f * roar);
        }

        EngineLowPassHz = ThinLowPassHz + ((SeaLowPassHz - ThinLowPassHz) * outside * outside);
        for (int i = 0; i < _engines.Length; i++)
        {
            DivuvoLoopVoice loop = _engines[i];
            _voices.Ease(loop, i == _voice ? engine : 0f, flying ? 1.2f : 0.6f, dt, pitch);
            loop.Source.LowPassHz = EngineLowPassHz;
        }

        float air = Clamp01(airVoice / 70f);
        float dive = flying ? SkyDive : 0f;
        _voices.Ease(_air, MathF.Min(1f, ((flying ? 0.65f : 0.2f) * air * (0.35f + (0.65f * outside)) * (1f + (0.6f * dive))) + windmill), 1.5f, dt,
            0.8f + (0.4f * air) + (0.25f * dive));
        _voices.Ease(_sea, flying ? 0.55f * Clamp01(seaCloseness) * air : 0f, 1.5f, dt);
        _voices.Ease(_buffet, flying ? 0.8f * Clamp01(stall) : 0f, 3f, dt, 0.9f + (0.2f * Clamp01(stall)));
        _voices.Ease(_high, flying ? 0.45f * MathF.Max(_high01, _edge) : 0f, 0.6f, dt, 1f + (0.15f * _edge));
        _voices.Ease(_deck, flying ? 0.5f * MathF.Max(_lowDeck, _icyDeck) : 0f, 0.8f, dt);
        _voices.Ease(_fire, 0.7f * Clamp01(fire), 1.5f, dt);
    }

    /// <summary>The whoosh of a flight beginning.</summary>
    public void Entry() => Shot(_entry, 0.7f, 1f);

    /// <summary>A hurt engine's cough, its three takes in turn.</summary>
    public void EngineSputter() => Shot(_sputters[_sputterTurn++ % _sputters.Length], 0.36f, 0.9f + (0.18f * Frac(_sputterTurn * 0.618f)));

    /// <summary>A bird hitting the airframe: a dull thump with a rustle of feathers.</summary>
    public void BirdStrike() => Shot(_birdStrike, 0.7f, 0.92f + (0.16f * Frac(SoundShots * 0.618f)));

    /// <summary>The engine sputtering as ice chokes its intake: one of the engine's sputters.</summary>
    public void SkyIceSputter() => EngineSputter();

    /// <summary>A hurt engine's cough after it took a bird.</summary>
    public void EngineCough() => Shot(_sputters[_sputterTurn++ % _sputters.Length], 0.6f, 0.8f);

    /// <summary>A flock's wings going by.</summary>
    public void Flock() => Shot(_flock, 0.5f, 1f);

    /// <summary>The engines cut: their voice winds down.</summary>
    public void EngineOff() => Shot(_engineOff, 0.6f, _voice == (int)PlaneEngineKind.Piston ? 0.8f : 1.1f);

    public void Gust() => Shot(_gust, 0.6f, 1f);

    /// <summary>The hull groaning round a crack, louder the more it has grown (0..1), low and a little different
    /// each time (pitch 0.62 to 0.74).</summary>
    public void CrackGroan(float grown) => Shot(_crackGroan, 0.28f + (0.3f * Clamp01(grown)), Between(0.62f, 0.74f));

    /// <summary>The skin straining the moment before a crack gives.</summary>
    public void CrackStrain() => Shot(_crackStrain, 0.5f, Between(0.85f, 0.95f));

    /// <summary>A crack's step: a rivet line popping, harder the more the crack has grown (0..1); every third step
    /// the skin also cracks like ice.</summary>
    public void CrackStep(float grown)
    {
        float g = Clamp01(grown);
        Shot(_crackStep, 0.42f + (0.25f * g), Between(0.72f, 0.82f));
        if (++_crackSteps % 3 == 0)
        {
            Shot(_iceCrack, 0.28f + (0.2f * g), Between(0.6f, 0.7f));
        }
    }

    /// <summary>A seam tearing open from top to bottom: a hero sound, so the rest of the mix ducks under it.</summary>
    public void CrackTear()
    {
        DivuvoAudioMix.NotifyHero();
        Shot(_crackTear, 0.9f, Between(0.92f, 1f));
    }

    /// <summary>The thick ice cracking on the wings in the cold, a little different each time.</summary>
    public void SkyIceCrack() => Shot(_iceCrack, 0.45f, 0.9f + (0.25f * Frac(SoundShots * 0.618f)));

    /// <summary>A slab of ice breaking off the airframe in the thaw.</summary>
    public void SkyIceBreak() => Shot(_iceBreak, 0.55f, 0.85f + (0.3f * Frac(SoundShots * 0.618f)));

    /// <summary>The iced-out engine's igniters catching.</summary>
    public void SkyRelight() => Shot(_relight, 0.7f, _voice == (int)PlaneEngineKind.Piston ? 0.85f : 1f);

    /// <summary>The canopy blown off as the pilot leaps, fainter when he leaves from the water.</summary>
    public void PilotCanopy(bool overSea) => Shot(_canopy, overSea ? 0.7f : 0.4f, 1f);

    /// <summary>A pilot coming up out of the sea.</summary>
    public void PilotSurface() => Shot(_pilotSurface, 0.5f, 1.05f);

    /// <summary>A pilot falling into the sea.</summary>
    public void PilotInSea() => Shot(_pilotSplash, 0.6f, 0.95f + (0.1f * Frac(SoundShots * 0.618f)));

    /// <summary>The relit engine spooling up to power.</summary>
    public void EngineStart() => Shot(_engineStart, 0.6f, _voice == (int)PlaneEngineKind.Piston ? 0.8f : 1.05f);

    /// <summary>The throttle opened (<paramref name="up"/>) or closed.</summary>
    public void Throttle(bool up) => Shot(up ? _throttleUp : _throttleDown, up ? 0.55f : 0.45f, _voice == (int)PlaneEngineKind.Piston ? 0.85f : 1f);

    /// <summary>A fuel tank going up in the plane.</summary>
    public void FuelBlast() => Shot(_fuelBoom, 0.8f, 0.9f + (0.2f * Frac(SoundShots * 0.618f)));

    public void SkyCreak() => Shot(_creak, 0.5f, 1f);

    /// <summary>The thin, cold airframe ticking near the edge of the sky.</summary>
    public void SkyTick() => Shot(_tick, 0.35f, 0.9f + (0.2f * Frac(SoundShots * 0.618f)));

    /// <summary>The plane bursting out through a cloud deck's top.</summary>
    public void SkyBurst() => Shot(_burst, 0.6f, 1f);

    public void AfterburnerLit() => Shot(_afterburner, 0.62f, 1f);

    /// <summary>A charge going off on the airframe.</summary>
    public void ChargePop() => Shot(_pop, 0.8f, 0.9f + (0.2f * Frac(SoundShots * 0.618f)));

    /// <summary>The plane meets the sea: louder and lower the faster it hits.</summary>
    public void Impact(float kmh)
    {
        float k = Clamp01((kmh - 60f) / 400f);
        Shot(_impact, 0.55f + (0.4f * k), 1.1f - (0.25f * k));
    }

    /// <summary>Whether the airframe's break-up on the sea is heard at all; the break-up line reports it.</summary>
    public static bool SeaBreakupOn { get; set; } = true;

    /// <summary>The airframe breaking up on the sea.</summary>
    public void SeaBreakup(float kmh)
    {
        if (SeaBreakupOn)
        {
            Shot(_breakup, 0.5f + (0.4f * Clamp01(kmh / 400f)), 1f);
        }
    }

    /// <summary>Every voice stops at once.</summary>
    public void Silence()
    {
        foreach (DivuvoLoopVoice loop in _engines)
        {
            loop.Stop();
        }

        _air.Stop();
        _sea.Stop();
        _buffet.Stop();
        _high.Stop();
        _deck.Stop();
        _fire.Stop();
        _voices.StopPool(_shots);
    }

    public void Dispose() => _voices.Dispose();

    private void Shot(AudioClip? clip, float gain, float pitch)
    {
        if (_held || !_voices.Shot(_shots, clip, gain, pitch))
        {
            return;
        }

        SoundShots++;
        FilmNote(clip, gain, pitch);
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private static float Frac(float value) => value - MathF.Floor(value);

    /// <summary>A pitch in [low, high] that differs from shot to shot (the golden-ratio walk over the shots played).</summary>
    private float Between(float low, float high) => low + ((high - low) * Frac(SoundShots * 0.618f));

    private static double Now => EngineApp.Current?.Time.RealtimeSinceStartup ?? Environment.TickCount64 / 1000.0;
}
