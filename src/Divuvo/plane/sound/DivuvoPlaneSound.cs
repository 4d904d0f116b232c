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

    /// <summary>Burning points on board, dry ones only (the plane's fire sets it; 0 while none burns).</summary>
    public int DryBurns { get; set; }

    /// <summary>One frame: fed while the plane game runs, silenced otherwise.</summary>
    public void Frame(bool suspended, float unscaledDt)
    {
        if (!_flight.Game)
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

        if (_breakup.Step(unscaledDt, _mode.Impacted, suspended, _mode.PieceShares, _mode.PieceDebris))
        {
            audio.SeaBreakup(_lastVelocity.Length() * 3.6f);
        }

        if (!_mode.Impacted)
        {
            _lastVelocity = velocity;
        }

        bool running = _flight.EnginesOn && !_flight.EngineDead;
        if (flying && ((_enginesWere && !_flight.EnginesOn) || (!_deadWas && _flight.EngineDead && _flight.EnginesOn)))
        {
            audio.EngineOff();
        }

        _enginesWere = _flight.EnginesOn;
        _deadWas = _flight.EngineDead;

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

        DivuvoPlaneFeel feel = DivuvoPlaneFeel.For(_mode.PlaneId);
        audio.UseVoice(feel.Kind);
        float thrust = running && !law.IceStall ? MathF.Max(HeardSpool(law.Spool, law.ThrottleTop), 0.08f) : 0f;
        float seaCloseness = 1f - Math.Clamp((y - 8f) / 28f, 0f, 1f);
        float stall = flying ? StallLevel(law.Air, law.P.Stall, law.Alpha, law.FeelStallAlpha) : 0f;
        float fire = DryBurns <= 0 ? 0f : Math.Clamp(0.3f + (0.08f * DryBurns), 0f, 1f);
        audio.Update(thrust, speed * 0.35f, seaCloseness, stall, flying, suspended, dt, fire);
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

    /// <summary>The stall heard: slow flight near the aircraft's stall speed, or the wing past its stall angle.</summary>
    public static float StallLevel(float air, float stallAir, float alpha, float stallAlpha)
    {
        float slow = Math.Clamp(((stallAir * 1.15f) - air) / 8f, 0f, 1f);
        float steep = Math.Clamp((alpha - (stallAlpha - 2f)) / 4f, 0f, 1f);
        return MathF.Max(slow, steep);
    }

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
