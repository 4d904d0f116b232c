using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Plane.DivuvoPlaneSkyDirector;

namespace Divuvo.Plane.Sky.Auto;

/// <summary>What the automatic sky events read of the game and do in it: the plane, the weather pad that starts a
/// gust or a storm, whether a tool is moving the plane, and the stored switch.</summary>
internal interface IDivuvoPlaneSkyAutoWorld
{
    bool Game { get; }

    /// <summary>The game is paused, in the background or held by a window: the sky's clock stands.</summary>
    bool Suspended => false;

    bool Flying { get; }

    bool Impacted { get; }

    bool EnginesRun { get; }

    /// <summary>The plane's height over the sea, m (0 below it).</summary>
    float Height { get; }

    /// <summary>Plane sessions begun so far: a new one is a new flight.</summary>
    int Flight { get; }

    ulong SessionId { get; }

    /// <summary>The plane's active springs now (0 without a snapshot).</summary>
    uint Springs { get; }

    /// <summary>No HUD page or environment panel holds the player.</summary>
    bool HudFree { get; }

    /// <summary>A player tool is moving the plane (balloons lifting or dropping it).</summary>
    bool ToolMoving { get; }

    float GustLeft { get; }

    /// <summary>The plane's storm is on, asked or blowing in the world.</summary>
    bool StormOn { get; }

    /// <summary>Starts a gust on the plane; false when one cannot come now.</summary>
    bool StartGust();

    /// <summary>Asks the storm; false when it cannot be asked now.</summary>
    bool StartStorm();

    /// <summary>The stored automatic-events switch (on unless the player switched it off).</summary>
    bool Enabled { get; }

    /// <summary>A ball of lightning may come now (none runs, the last ended long enough ago), and one runs.</summary>
    bool BallFree => false;

    bool BallRuns => false;

    /// <summary>Starts the director's ball from its sign; false when one cannot come now.</summary>
    bool StartBall() => false;

    /// <summary>The sky is free of birds so a flock may come, and birds of one still fly.</summary>
    bool FlockFree => false;

    bool FlockRuns => false;

    /// <summary>Sends the director's flock (harmless) as its sign begins, to meet the plane <paramref name="lead"/>
    /// seconds on; false when none can come now.</summary>
    bool SendFlock(float lead) => false;
}

/// <summary>
/// The automatic sky events of a flight: the director is armed on the first flying frame, fed the plane's state
/// each frame (what shakes it, whether it may take an event, which kinds the sky allows) and its orders are carried
/// out: a sign is played for its length, then the event is started; a sign gives way when the plane gets busy, and
/// a player's blow pushes the next event later. It deals gusts, storms, flocks and balls of lightning.
/// </summary>
internal sealed class DivuvoPlaneSkyAuto
{
    public const float SkaGustFloor = 35f, SkaNameSeconds = 2f;
    public const int SkaMovedBit = 0x40000000;

    private readonly DivuvoPlaneSkyDirector _ska;
    private readonly IDivuvoPlaneSkyAutoWorld _world;
    private float _clock;
    private int _flight = -1;
    private bool _skaSignOn;
    private DivuvoPlaneSkyEventKind? _skaSignKind;
    private float _skaSignClock, _skaSignLength, _skaSignedAt;
    private float _skaRush, _skaThunderAt = -1f;

    /// <summary>The sky's sounds (made when the argument asks and they are not yet); none in tests.</summary>
    public Func<bool, Divuvo.Audio.DivuvoPlaneSkyAudio?>? SkyAudio { get; set; }

    /// <summary>The rushing wind's level of a gust's sign, 0..1.</summary>
    public float RushLevel => _skaRush;
    private DivuvoPlaneSkyEventKind? _skaNameKind;
    private float _skaNameUntil;
    private uint _skaSprings;
    private int _skaEvents;

    public DivuvoPlaneSkyAuto(DivuvoPlaneSkyDirector director, IDivuvoPlaneSkyAutoWorld world)
    {
        _ska = director;
        _world = world;
    }

    public DivuvoPlaneSkyDirector Director => _ska;

    /// <summary>The player switched the automatic sky events (on from <paramref name="was"/>): said in the log with the
    /// director's clock and phase; the next frame ends or arms the director by the switch.</summary>
    public void Switched(bool on, bool was) =>
        Log.Info("DIVUVO_PLANE_SKY_AUTO_SWITCH on=" + (on ? "1" : "0") + " was=" + (was ? "1" : "0") + " clock=" + F2(_clock)
            + " phase=" + _ska.Now);

    /// <summary>The squall that signs a coming gust (none in a test of the director alone).</summary>
    public Squall.DivuvoPlaneSquallView? Squall { get; set; }

    public float Clock => _clock;

    /// <summary>An automatic sky event began (its line was written).</summary>
    public event Action<DivuvoPlaneSkyEventKind>? EventStarted;

    /// <summary>Automatic event lines written since the game began.</summary>
    public int EventsLogged => _skaEvents;

    public bool SignOn => _skaSignOn;

    /// <summary>The kind a sign is playing for, and how far through it is (0..1); null and 0 without a sign.</summary>
    public DivuvoPlaneSkyEventKind? SignKind => _skaSignOn ? _skaSignKind : null;

    public float SignShare => _skaSignOn ? Math.Clamp(_skaSignClock / _skaSignLength, 0f, 1f) : 0f;

    /// <summary>The kind whose name the HUD shows now, or null.</summary>
    public DivuvoPlaneSkyEventKind? Named => _skaNameKind is { } k && _clock < _skaNameUntil && !_world.Impacted ? k : null;

    /// <summary>The HUD's status line in plane mode: for two seconds after the sky's own event began, its name in
    /// capitals ("WIND", "BIRDS", "BALL LIGHTNING" in the language in force); a storm has its own line. False with
    /// nothing to say, off the plane's HUD, or once the plane hit the sea.</summary>
    public bool Status(out string? text)
    {
        text = null;
        if (!_world.Game || Named is not { } kind)
        {
            return false;
        }

        string? key = kind switch
        {
            DivuvoPlaneSkyEventKind.Gust => "plane_wind",
            DivuvoPlaneSkyEventKind.Flock => "plane_flock",
            DivuvoPlaneSkyEventKind.Ball => "plane_sky_ball",
            _ => null,
        };
        if (key is null)
        {
            return false;
        }

        // The capitals are made once per name and language, not every frame.
        string plain = Divuvo.Localisation.ReferenceUiText.T(key);
        if (!ReferenceEquals(plain, _namePlain))
        {
            _namePlain = plain;
            _nameUpper = Divuvo.Localisation.ReferenceUiText.Upper(plain) ?? plain;
        }

        text = _nameUpper;
        return !string.IsNullOrEmpty(text);
    }

    private string? _namePlain, _nameUpper;

    /// <summary>One plane frame.</summary>
    public void Frame(float dt)
    {
        // While the game is paused the director's clock stands with the world's: no sign grows, no event comes.
        if (!_world.Game || _world.Suspended)
        {
            return;
        }

        _clock += Math.Clamp(dt, 0f, 0.1f);
        if (_world.Flight != _flight)
        {
            NewFlight();
        }

        if (_world.Flying && !_world.Impacted)
        {
            StepSkyAuto(dt);
        }
        else
        {
            Hold();
        }
    }

    private void NewFlight()
    {
        _flight = _world.Flight;
        int seed = unchecked((_flight * 31337) ^ 0x5CA1AB1E ^ (int)((uint)_world.SessionId * 0x85EBCA77u));
        _ska.NewFlight(seed);
        Squall?.NewFlight(seed);
        _skaSignOn = false;
        _skaSignKind = _skaNameKind = null;
        _skaSprings = 0;
    }

    private void Hold()
    {
        if (_ska.Now == Phase.Sign)
        {
            GiveWay("not_flying");
            _ska.GiveWay(_clock);
        }

        if (_world.Impacted && _ska.Now != Phase.Off)
        {
            _ska.End();
        }

        StepSign(0f);
    }

    private void StepSkyAuto(float dt)
    {
        if (!_world.Enabled)
        {
            if (_ska.Now != Phase.Off)
            {
                if (_ska.Now == Phase.Sign)
                {
                    GiveWay("switch");
                }

                _ska.End();
            }

            StepSign(dt);
            return;
        }

        if (_ska.Now == Phase.Off)
        {
            _ska.Begin(_clock, Rhythm.Game);
            _skaSprings = _world.Springs;
            Log.Info("DIVUVO_PLANE_SKY_AUTO_ARMED first_at=" + F1(_ska.DueAt) + " clock=" + F2(_clock) + " rhythm=" + _ska.Pace.Name
                + " flight=" + _flight.ToString(CultureInfo.InvariantCulture));
        }

        int active = Active(), own = Own();
        WatchBlows();
        bool running = _ska.Now == Phase.Running && _ska.Current is { } current && Running(current);
        Order order = _ska.Step(_clock, (active & ~own) != 0, MayBegin, CanCome(), running);
        switch (order)
        {
            case Order.Sign when _ska.Current is { } kind:
                _skaSignOn = true;
                _skaSignKind = kind;
                _skaSignClock = 0f;
                _skaSignLength = MathF.Max(0.01f, _ska.SignLength);
                _skaSignedAt = _clock;
                if (kind == DivuvoPlaneSkyEventKind.Gust)
                {
                    Squall?.Begin(_skaSignLength);
                }
                else if (kind == DivuvoPlaneSkyEventKind.Storm)
                {
                    _skaThunderAt = _clock + 0.05f;
                }
                else if (kind == DivuvoPlaneSkyEventKind.Flock)
                {
                    // The birds are the sign: they are out at once and meet the plane as it ends. A flock that could
                    // not be sent plays no sign; its start then fails for want of birds.
                    _skaSignOn = _world.FlockFree && _world.SendFlock(_skaSignLength);
                    SkyAudio?.Invoke(true)?.Gulls();
                }

                break;
            case Order.Start when _ska.Current is { } kind:
                int others = Active();
                bool ok = Start(kind);
                _ska.Started(_clock, ok);
                if (kind == DivuvoPlaneSkyEventKind.Gust && ok)
                {
                    // The front meets the plane as its gust starts; a gust that could not start lets it fade.
                    Squall?.Pass();
                }
                else if (kind == DivuvoPlaneSkyEventKind.Gust)
                {
                    Squall?.GiveWay();
                }

                if (ok)
                {
                    Line(kind, _clock - _skaSignedAt, others & ~DivuvoPlaneSkyDirector.Bit(kind));
                }
                else
                {
                    Log.Info("DIVUVO_PLANE_SKY_AUTO_NOT_STARTED kind=" + kind + " clock=" + F2(_clock));
                }

                _skaSignOn = false;
                break;
            case Order.GiveWay:
                GiveWay("event");
                break;
            case Order.Ended:
                _skaSprings = _world.Springs;
                break;
        }

        StepSign(dt);
    }

    /// <summary>What shakes or occupies the plane now, by kind bit, and a tool moving it.</summary>
    private int Active()
    {
        int bits = 0;
        if (_world.GustLeft > 0f)
        {
            bits |= DivuvoPlaneSkyDirector.Bit(DivuvoPlaneSkyEventKind.Gust);
        }

        if (_world.StormOn)
        {
            bits |= DivuvoPlaneSkyDirector.Bit(DivuvoPlaneSkyEventKind.Storm);
        }

        if (_world.ToolMoving)
        {
            bits |= SkaMovedBit;
        }

        if (_world.BallRuns)
        {
            bits |= DivuvoPlaneSkyDirector.Bit(DivuvoPlaneSkyEventKind.Ball);
        }

        if (_world.FlockRuns)
        {
            bits |= DivuvoPlaneSkyDirector.Bit(DivuvoPlaneSkyEventKind.Flock);
        }

        return bits;
    }

    /// <summary>What of the plane's activity is the director's own: the running event's, and during a flock's sign
    /// its birds, which are already out.</summary>
    private int Own() => _ska.Current is { } kind && (_ska.Now == Phase.Running || (_ska.Now == Phase.Sign && kind == DivuvoPlaneSkyEventKind.Flock))
        ? DivuvoPlaneSkyDirector.Bit(kind) : 0;

    private bool MayBegin => _world.EnginesRun && !_world.Impacted && _world.Flying && _world.HudFree;

    /// <summary>The kinds the sky allows now: a gust or a storm at 35 m and more, each while it is not already on; a
    /// ball while one may come; a flock while the sky is free of birds.</summary>
    private int CanCome()
    {
        int bits = 0;
        if (_world.Height >= SkaGustFloor)
        {
            if (_world.GustLeft <= 0f)
            {
                bits |= DivuvoPlaneSkyDirector.Bit(DivuvoPlaneSkyEventKind.Gust);
            }

            if (!_world.StormOn)
            {
                bits |= DivuvoPlaneSkyDirector.Bit(DivuvoPlaneSkyEventKind.Storm);
            }
        }

        if (_world.BallFree)
        {
            bits |= DivuvoPlaneSkyDirector.Bit(DivuvoPlaneSkyEventKind.Ball);
        }

        if (_world.FlockFree)
        {
            bits |= DivuvoPlaneSkyDirector.Bit(DivuvoPlaneSkyEventKind.Flock);
        }

        return bits;
    }

    private bool Running(DivuvoPlaneSkyEventKind kind) => kind switch
    {
        DivuvoPlaneSkyEventKind.Gust => _world.GustLeft > 0f,
        DivuvoPlaneSkyEventKind.Storm => _world.StormOn,
        DivuvoPlaneSkyEventKind.Ball => _world.BallRuns,
        DivuvoPlaneSkyEventKind.Flock => _world.FlockRuns,
        _ => false,
    };

    private bool Start(DivuvoPlaneSkyEventKind kind) => kind switch
    {
        DivuvoPlaneSkyEventKind.Gust => _world.GustLeft <= 0f && _world.Flying && _world.StartGust(),
        DivuvoPlaneSkyEventKind.Storm => !_world.StormOn && _world.StartStorm(),
        DivuvoPlaneSkyEventKind.Ball => _world.BallFree && _world.StartBall(),
        DivuvoPlaneSkyEventKind.Flock => _world.FlockRuns,
        _ => false,
    };

    /// <summary>The player pressed on the flying plane: while the director runs, that is a blow (the next event is
    /// pushed later), and a sign gives way to him, unless it is a flock's, whose birds are already out.</summary>
    public void PlayerPress()
    {
        if (!_world.Game || !_world.Enabled || _ska.Now == Phase.Off)
        {
            return;
        }

        _ska.PlayerBlow(_clock);
        if (_ska.Now == Phase.Sign && !(_skaSignOn && _skaSignKind == DivuvoPlaneSkyEventKind.Flock))
        {
            _ska.GiveWay(_clock);
            GiveWay("player_press");
        }
    }

    /// <summary>A drop of the plane's springs of at least max(10, R / 300) at once, while no event of the
    /// director's own runs, is the player's blow: the next event is pushed and a sign gives way.</summary>
    private void WatchBlows()
    {
        uint now = _world.Springs;
        uint reference = _skaSprings;
        if (reference != 0 && now <= reference && _ska.Now != Phase.Running)
        {
            if (reference - now >= Math.Max(10u, reference / 300u))
            {
                _skaSprings = now;
                _ska.PlayerBlow(_clock);
                if (_ska.Now == Phase.Sign)
                {
                    _ska.GiveWay(_clock);
                    GiveWay("player_blow");
                }
            }

            return;
        }

        _skaSprings = now;
    }

    private void StepSign(float dt)
    {
        if (_skaSignOn)
        {
            _skaSignClock += Math.Clamp(dt, 0f, 0.1f);
        }

        if (_skaThunderAt >= 0f && _clock >= _skaThunderAt)
        {
            _skaThunderAt = -1f;
            SkyAudio?.Invoke(true)?.FarThunder();
        }

        // A gust's squall comes in with a rising rush of wind; it dies away quickly once the sign is over.
        float p = _skaSignOn ? Math.Clamp(_skaSignClock / _skaSignLength, 0f, 1f) : 0f;
        float target = _skaSignOn && _skaSignKind == DivuvoPlaneSkyEventKind.Gust ? p * p : 0f;
        _skaRush = target > _skaRush ? target : MathF.Max(0f, _skaRush - (2f * Math.Clamp(dt, 0f, 0.1f)));
        SkyAudio?.Invoke(_skaRush > 0f)?.Rush(_skaRush);
    }

    private void GiveWay(string why)
    {
        if (!_skaSignOn && _skaSignKind is null)
        {
            return;
        }

        Squall?.GiveWay();
        Log.Info("DIVUVO_PLANE_SKY_AUTO_GAVE_WAY kind=" + (_skaSignKind?.ToString() ?? "None") + " why=" + why + " clock=" + F2(_clock)
            + " sign_s=" + F2(_clock - _skaSignedAt));
        _skaSignOn = false;
        _skaSignKind = null;
    }

    private void Line(DivuvoPlaneSkyEventKind kind, float sign, int others)
    {
        _skaNameKind = kind;
        _skaNameUntil = _clock + SkaNameSeconds;
        _skaEvents++;
        Log.Info("DIVUVO_PLANE_SKY_AUTO_EVENT n=" + _skaEvents.ToString(CultureInfo.InvariantCulture) + " kind=" + kind + " sign_s=" + F2(sign)
            + " at=" + F2(_clock) + " flight_n=" + _ska.Events.ToString(CultureInfo.InvariantCulture) + " alt_m=" + F1(_world.Height)
            + " others=" + others.ToString(CultureInfo.InvariantCulture) + " rhythm=" + _ska.Pace.Name);
        EventStarted?.Invoke(kind);
    }

    private static string F1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
