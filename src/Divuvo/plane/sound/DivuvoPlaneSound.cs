using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane;

/// <summary>
/// Feeds the plane's sounds every frame of plane mode: the engine voice of the aircraft flying at the spool it is
/// heard at (thin air caps the throttle, not the sound), the air by airspeed, the sea close below, the stall, the sky
/// around it (thin air, the cloud decks, the edge of the sky), a hurt engine's coughs, and the flight's one-shots (its
/// entry, engines cut, the sea impact and the break-up). Outside plane mode it silences them, once.
/// </summary>
internal sealed class DivuvoPlaneSound
{
    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneFlight _flight;
    private readonly Random _random = new(4127);
    private readonly Func<DivuvoPlaneAudio> _make;
    private DivuvoPlaneAudio? _audio;
    private bool _live, _unavailable;
    private int _session = -1;
    private bool _entryPlayed, _impactPlayed;
    private readonly DivuvoPlaneSeaBreakup _breakup = new();
    private bool _enginesWere, _deadWas;
    private float _sputterIn = 1f;
    private Vector2 _lastVelocity;

    public DivuvoPlaneSound(DivuvoPlaneMode mode, DivuvoPlaneFlight flight, Func<DivuvoPlaneAudio>? make = null)
    {
        _mode = mode;
        _flight = flight;
        _make = make ?? (() => new DivuvoPlaneAudio());
    }

    /// <summary>The plane's audio, once made.</summary>
    public DivuvoPlaneAudio? Audio => _audio;

    /// <summary>It has played since it was last silenced.</summary>
    public bool Live => _live;

    /// <summary>The plane's icing: its flameout, buffet and the labouring of an iced engine (none when not given).</summary>
    public DivuvoPlaneIce? Ice { get; set; }

    /// <summary>The share of the engines' voice the plane's tools leave heard (1 when none is given): a plane carried
    /// by its balloons hushes its engines to a murmur.</summary>
    public Func<float>? ToolsEngineVoice { get; set; }

    private int _breaksHeard;
    private float _heightWas = float.NaN;

    /// <summary>Burning points on board, dry ones only (the plane's fire sets it; 0 while none burns).</summary>
    public int DryBurns { get; set; }

    /// <summary>One frame: fed while the plane game runs, silenced otherwise and from the moment the way back to the
    /// ship is asked.</summary>
    public void Frame(bool suspended, float unscaledDt)
    {
        if (!_flight.Game || _mode.Leaving)
        {
            Silence();
            return;
        }

        if (_audio is null)
        {
            if (_unavailable)
            {
                return;
            }

            try
            {
                _audio = _make();
                // Sounds not found stay silent and are told as one warning; the rest play.
                CultureInfo c = CultureInfo.InvariantCulture;
                Log.Info("DIVUVO_MVP_PLANE_AUDIO clips=" + _audio.OwnClips.ToString(c));
                if (_audio.MissingClips > 0)
                {
                    Log.Warning("DIVUVO_MVP_PLANE_AUDIO_MISSING clips=" + _audio.MissingClips.ToString(c) + " first=" + _audio.FirstMissing
                        + ": those sounds stay silent");
                }
            }
            catch (Exception exception)
            {
                // Once: the plane flies on in silence rather than asking again every frame.
                _unavailable = true;
                Log.Warning("DIVUVO_MVP_PLANE_AUDIO_UNAVAILABLE " + exception.GetType().Name + ": " + exception.Message);
                return;
            }
        }

        DivuvoPlaneAudio audio = _audio;
        _live = true;
        if (_mode.Sessions != _session)
        {
            _session = _mode.Sessions;
            _entryPlayed = _impactPlayed = false;
            _breakup.Idle();
            _enginesWere = _flight.EnginesOn;
            _deadWas = _flight.EngineDead;
            _sputterIn = 1f;
            _breaksHeard = 0;
            _heightWas = float.NaN;
        }

        PlaneFlightLaw law = _mode.Law;
        bool flying = _mode.Flying;
        float dt = Math.Clamp(unscaledDt, 0.001f, 0.1f);
        if (flying && !_entryPlayed)
        {
            _entryPlayed = true;
            audio.Entry();
        }

        Vector2 velocity = _mode.Velocity;
        float speed = velocity.Length();
        float y = MathF.Max(0f, law.Cy);
        Sky(audio, y, _mode.Impacted);

        if (_mode.Impacted && !_impactPlayed)
        {
            _impactPlayed = true;
            audio.Impact(_lastVelocity.Length() * 3.6f);
            _breakup.Arm(_lastVelocity.Length() * 3.6f, _mode.PieceShares.Count > 0 ? _mode.PieceShares[0] : 0f);
        }

        if (_breakup.Step(unscaledDt, _mode.Impacted, suspended, _mode.PieceShares, _mode.PieceDebris, DivuvoPlaneAudio.SeaBreakupOn))
        {
            audio.SeaBreakup(_lastVelocity.Length() * 3.6f);
        }

        if (!_mode.Impacted)
        {
            _lastVelocity = velocity;
        }

        bool running = _flight.EnginesOn && !_flight.EngineDead;
        // The engines switched off are heard winding down on every plane; an engine lost (torn off, drowned, shot)
        // dies aloud only on a plane of its own engine's feel.
        bool died = !_deadWas && _flight.EngineDead;
        if (died ? _mode.PlaneFeelNow.Own : flying && _enginesWere && !_flight.EnginesOn)
        {
            audio.EngineOff();
        }

        _enginesWere = _flight.EnginesOn;
        _deadWas = _flight.EngineDead;

        // A lever order up or down is heard as the throttle opening or closing, while the engine runs.
        float asked = _mode.PilotHeight;
        if (flying && !_mode.Impacted && float.IsFinite(_heightWas) && MathF.Abs(asked - _heightWas) > 0.5f && running)
        {
            audio.Throttle(up: asked > _heightWas);
        }

        _heightWas = asked;

        if (flying && !suspended && _flight.EngineDamaged && !_flight.EngineDead)
        {
            _sputterIn -= dt;
            if (_sputterIn <= 0f)
            {
                _sputterIn = 2.2f + (1.8f * (float)_random.NextDouble());
                audio.EngineSputter();
            }
        }
        else
        {
            _sputterIn = 1f;
        }

        bool flamedOut = Ice?.Flameout ?? false;
        (audio.FeelRundown, audio.FeelStrain) = PlaneFeelEngineVoice(flying, _flight.EnginesOn, _flight.EngineDead, flamedOut, law);
        DivuvoPlaneFeel feel = _mode.PlaneFeelNow;
        audio.UseVoice(feel.Kind);
        float heard = PlaneFeelHeard(HeardSpool(IceHeardSpool(law.Spool, Ice), law.ThrottleTop), law);
        float voice = ToolsEngineVoice?.Invoke() ?? 1f;
        float thrust = running && !flamedOut ? voice * MathF.Max(heard, 0.08f) : 0f;
        float seaCloseness = 1f - Math.Clamp((y - 8f) / 28f, 0f, 1f);
        float buffet = Ice?.Buffet ?? 0f;
        float stall = PlaneFeelStall(MathF.Max(buffet, flying && speed < 47f ? (47f - speed) / 8f : 0f), flying, law, buffet, y);
        float fire = DryBurns <= 0 ? 0f : Math.Clamp(0.3f + (0.08f * DryBurns), 0f, 1f);
        // The tools' hush (balloons carrying the plane) quiets the air rushing past it with its engines, to a third:
        // the plane hangs and drifts under them rather than flying.
        audio.Update(thrust, AirVoice(speed, ToolsEngineVoice is null ? -1f : voice), seaCloseness, stall, flying, suspended, dt, fire);
    }

    /// <summary>The sky around the plane: thin air, the low and icy cloud decks, above the contrail line, the edge.</summary>
    private static void Sky(DivuvoPlaneAudio audio, float y, bool impacted)
    {
        float edge = S((y - 585f) / 40f);
        if (impacted)
        {
            audio.SetSky(0f, 0f, 0f, 0f, edge);
            return;
        }

        float high = S((y - DivuvoPlaneAir.ContrailY) / (DivuvoPlaneAir.LayerFloorY[6] + 10f - DivuvoPlaneAir.ContrailY));
        audio.SetSky(DivuvoPlaneAir.OutsideDb(DivuvoPlaneAir.Shown(y)), LowDeck(y), IcyDeck(y), high, edge);
    }

    /// <summary>How deep a height is in the low cloud deck (about 106 to 141 m), 0..1.</summary>
    public static float LowDeck(float y) => S((y - 98f) / 8f) * (1f - S((y - 141f) / 7f));

    /// <summary>How deep a height is in the icy cloud deck (about 210 to 259 m), 0..1.</summary>
    public static float IcyDeck(float y) => S((y - 202f) / 8f) * (1f - S((y - 259f) / 7f));

    /// <summary>The spool the engine is heard at: where thin air caps the throttle below full, the sound still rises
    /// to full power (the spool over the root of the cap's useful share).</summary>
    public static float HeardSpool(float spool, float throttleTop)
    {
        if (spool <= 0f || throttleTop >= 0.999f)
        {
            return spool;
        }

        float a = MathF.Sqrt(MathF.Max(0f, (MathF.Min(throttleTop, 1f) - 0.045f) / 0.955f));
        return a > 0.05f ? MathF.Min(1f, spool / a) : spool;
    }

    /// <summary>The stall heard in flight: the feel layer's stall warning, the whole of it for 0.4 s after a stall
    /// break, and at least the ice's buffet; out of flight or without the feel layer, the level asked. A new stall
    /// break is told in the log.</summary>
    private float PlaneFeelStall(float asked, bool flying, PlaneFlightLaw law, float iceBuffet, float y)
    {
        if (!law.FeelOn || !flying)
        {
            return asked;
        }

        if (law.FeelBreaks != _breaksHeard)
        {
            _breaksHeard = law.FeelBreaks;
            if (law.FeelBreaks > 0)
            {
                CultureInfo c = CultureInfo.InvariantCulture;
                Log.Info("DIVUVO_MVP_PLANE_FEEL_STALL_BREAK n=" + law.FeelBreaks.ToString(c) + " t=" + law.T.ToString("0.00", c)
                    + " air=" + law.Air.ToString("0.0", c) + " h=" + y.ToString("0.0", c));
            }
        }

        return FeelStallLevel(asked, flying, law.FeelOn, law.FeelStallWarn, law.FeelBreakAt >= 0f ? law.T - law.FeelBreakAt : -1f, iceBuffet);
    }

    /// <summary>The stall level heard, from the feel layer's warning, the seconds since its last stall break (negative
    /// for none) and the ice's buffet; the level asked when the plane does not fly or the feel layer is off.</summary>
    public static float FeelStallLevel(float asked, bool flying, bool feelOn, float warn, float sinceBreak, float iceBuffet)
    {
        if (!feelOn || !flying)
        {
            return asked;
        }

        float a = sinceBreak >= 0f && sinceBreak < 0.4f ? 1f : Math.Clamp(warn, 0f, 1f);
        return MathF.Max(a, iceBuffet);
    }

    /// <summary>An iced engine is heard labouring: deep in the icy deck with thick ice the spool is heard at least at a
    /// share that grows with the ice, less while a cough dips it; a flamed-out engine and light ice as they are.</summary>
    public static float IceHeardSpool(float spool, DivuvoPlaneIce? ice)
    {
        if (ice is null || ice.Flameout || ice.Ice < 0.08f)
        {
            return spool;
        }

        float labour = S((ice.Ice - 0.08f) / 0.22f) * ice.InIcy * (0.62f + (0.16f * Math.Clamp((ice.Ice - 0.4f) / 0.5f, 0f, 1f)))
            * (1f - (0.5f * ice.CoughDip));
        return MathF.Max(spool, labour);
    }

    /// <summary>The engine's voice beyond its spool: with the engines out in flight (off, dead, flamed out by ice, or
    /// the pilot gave up at the controls) it windmills at the feel layer's rotor; running, it strains while the plane
    /// drifts over its own ceiling. (rundown −1: no windmill.)</summary>
    public static (float Rundown, float Strain) PlaneFeelEngineVoice(bool flying, bool enginesOn, bool engineDead, bool flamedOut, PlaneFlightLaw law)
    {
        if (!flying)
        {
            return (-1f, 0f);
        }

        bool engineOut = !enginesOn || engineDead || flamedOut || (law.GaveUp && !law.Pilotless);
        return engineOut ? (law.FeelOn ? law.FeelRotor : -1f, 0f) : (-1f, law.FeelDrifting ? 1f : 0f);
    }

    /// <summary>The air's voice at <paramref name="speed"/> (m/s): the whole speed with the tools' engine voice at 1,
    /// a little over a third of it with the voice hushed to 0 or with no tools' voice at all (negative).</summary>
    public static float AirVoice(float speed, float toolsVoice) =>
        speed * (toolsVoice < 0f ? 0.35f : 0.35f + (0.65f * MathF.Min(1f, toolsVoice)));

    /// <summary>While the plane drifts over its own ceiling the engine is heard at no less than 0.85.</summary>
    public static float PlaneFeelHeard(float heard, PlaneFlightLaw law) => law.FeelDrifting ? MathF.Max(heard, 0.85f) : heard;

    /// <summary>Outside the plane game: the sounds stop, once until they play again.</summary>
    public void Silence()
    {
        if (!_live)
        {
            return;
        }

        _live = false;
        _audio?.Silence();
    }

    private static float S(float t)
    {
        float x = Math.Clamp(t, 0f, 1f);
        return x * x * (3f - (2f * x));
    }
}
