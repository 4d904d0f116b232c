using Divuvo.Meta.Analytics;

namespace Divuvo.Plane;

/// <summary>
/// Plane mode's analytics: a visit runs from entering plane mode to leaving it, and holds flights, one per plane
/// session. A flight remembers its highest altitude and speed, its first impact and the sea's verdict on it, and ends
/// when the round restarts, the plane changes, the session reloads or the player leaves. Times are game seconds of
/// the analytics clock; rows go out through <see cref="DivuvoEvents16"/>, which never throws.
/// </summary>
internal sealed class DivuvoAnalyticsPlaneVisit
{
    /// <summary>Game seconds an impact waits for the sea's verdict before it is written without one.</summary>
    public const double SeaVerdictWait = 3.0;

    /// <summary>A speed at or above this (km/h) is a jump of the body, never the flight's highest.</summary>
    public const float ImpossibleKmh = 5000f;

    public const string VisitsKey = "DivuvoMvp.Analytics.PlaneVisits.v1";

    private readonly Func<double> _now;
    private readonly Func<(int Uses, int Used)> _toolUses;
    private readonly Func<long> _nextVisit;

    private bool _e16Visit;
    private double _e16VisitAt;
    private string _e16VisitAccess = "free";
    private int _e16VisitNumber;
    private int _e16Flights;
    private int _e16SeaHits;
    private readonly HashSet<string> _e16Planes = new(StringComparer.Ordinal);
    private string? _e16EnterAccess;
    private string? _e16NextFlightSource;
    private bool _e16Flight;
    private string _e16FlightPlane = "none";
    private int _e16FlightNumber;
    private double _e16FlightAt;
    private double _e16HitAt = double.NaN;
    private float _e16MaxAltitude;
    private float _e16MaxKmh;
    private float _e16HitKmh = -1f;
    private bool _e16Broke;
    private bool _e16SeaHitPending;
    private int _e16SkyEvents;
    private int _e16Jumped;
    private readonly List<float> _e16Shares = new(16);

    public DivuvoAnalyticsPlaneVisit()
        : this(() => 0.0, () => (0, 0), () => 1)
    {
    }

    /// <summary>An observer over the game clock, the loaded ship's tool uses (uses, distinct tools) and the stored
    /// count of visits, which <paramref name="nextVisit"/> raises by one and answers.</summary>
    public DivuvoAnalyticsPlaneVisit(Func<double> gameNow, Func<(int Uses, int Used)> toolUses, Func<long> nextVisit)
    {
        _now = gameNow;
        _toolUses = toolUses;
        _nextVisit = nextVisit;
    }

    /// <summary>How plane mode was entered: "free" or "video".</summary>
    internal string VisitAccess => _e16VisitAccess;

    internal HashSet<string> Planes => _e16Planes;

    internal string FlightPlane => _e16FlightPlane;

    internal List<float> Shares => _e16Shares;

    internal float HitKmh => _e16HitKmh;

    internal double HitAt => _e16HitAt;

    /// <summary>Counts the plane's pieces for a sea hit written without a verdict; none outside a plane session.</summary>
    internal Func<int>? Pieces { get; set; }

    internal bool VisitOpen => _e16Visit;

    internal bool FlightOpen => _e16Flight;

    internal float MaxAltitude => _e16MaxAltitude;

    internal float MaxKmh => _e16MaxKmh;

    /// <summary>The plane entry asked for a visit: "free", or another word for one paid with a video.</summary>
    public void EntryAsked(string how) => _e16EnterAccess = how == "free" ? "free" : "video";

    /// <summary>Plane mode was entered with <paramref name="plane"/> from <paramref name="from"/>.</summary>
    public void ModeEnter(string? from, string plane)
    {
        _e16Visit = true;
        _e16VisitAt = _now();
        _e16VisitAccess = _e16EnterAccess ?? "free";
        _e16EnterAccess = null;
        _e16Flights = 0;
        _e16SeaHits = 0;
        _e16Planes.Clear();
        _e16NextFlightSource = "enter";
        _e16VisitNumber = (int)Math.Min(int.MaxValue, _nextVisit());
        DivuvoEvents16.PlaneModeEnter(_e16VisitAccess, plane, _e16VisitNumber, string.IsNullOrEmpty(from) ? "none" : from);
    }

    /// <summary>A session began: a plane session opens a flight of <paramref name="plane"/>; any other session ends
    /// the flight and, while a visit is open, the visit (the player went to a ship some other way than back).</summary>
    public void SessionBegan(bool planeSession, string plane)
    {
        if (!planeSession)
        {
            FlightEnd("reload");
            if (_e16Visit)
            {
                ModeExit();
            }

            return;
        }

        FlightEnd("reload");
        string source = _e16NextFlightSource ?? "reload";
        _e16NextFlightSource = null;
        _e16Flight = true;
        _e16FlightPlane = plane;
        _e16FlightNumber = ++_e16Flights;
        _e16Planes.Add(plane);
        _e16FlightAt = _now();
        _e16Broke = false;
        _e16SeaHitPending = false;
        _e16HitAt = double.NaN;
        _e16HitKmh = -1f;
        _e16MaxAltitude = 0f;
        _e16MaxKmh = 0f;
        _e16SkyEvents = 0;
        _e16Jumped = 0;
        DivuvoEvents16.PlaneFlightStart(plane, _e16FlightNumber, source);
    }

    /// <summary>A frame of the flight: the highest altitude and speed before the impact, and the sea hit written
    /// without a verdict once it waited long enough.</summary>
    public void Frame(float shownAltitude, float speed, bool impacted)
    {
        if (!_e16Flight)
        {
            return;
        }

        if (!impacted)
        {
            _e16MaxAltitude = MathF.Max(_e16MaxAltitude, shownAltitude);
            float kmh = speed * 3.6f;
            if (float.IsFinite(kmh) && kmh < ImpossibleKmh)
            {
                _e16MaxKmh = MathF.Max(_e16MaxKmh, kmh);
            }
        }

        if (_e16SeaHitPending && _now() - _e16HitAt > SeaVerdictWait)
        {
            SeaHitWrite(false, -1);
        }
    }

    /// <summary>The plane's first impact of the flight, at <paramref name="kmh"/>; later ones are not counted.</summary>
    public void Impact(float kmh)
    {
        if (!_e16Flight || _e16SeaHitPending || !double.IsNaN(_e16HitAt))
        {
            return;
        }

        _e16HitAt = _now();
        _e16HitKmh = kmh;
        _e16SeaHits++;
        _e16SeaHitPending = true;
    }

    /// <summary>The sea's verdict on the impact: whether the plane broke and into how many pieces. A verdict that
    /// comes after the hit was written without one writes nothing.</summary>
    public void SeaVerdict(bool broke, int pieces)
    {
        if (_e16SeaHitPending)
        {
            SeaHitWrite(broke, pieces);
        }
    }

    /// <summary>The round starts again: a change of plane ends the flight as "plane_change", any other restart as
    /// "restart"; the next flight starts from the same word.</summary>
    public void Restart(bool planeChange)
    {
        string reason = planeChange ? "plane_change" : "restart";
        FlightEnd(reason);
        _e16NextFlightSource = reason;
    }

    /// <summary>A ship load was asked for: an open flight ends ("error" for a retry from the error state), and a load
    /// that leaves the plane game (not a plane round or a plane's own ship) closes the visit.</summary>
    public void ShipLoadRequested(string reason, string? targetShipId)
    {
        FlightEnd(reason == "error_retry" ? "error" : "reload");
        if (_e16Visit && reason is not ("plane" or "plane_round") && !DivuvoPlaneHangar.IsPlaneShip(targetShipId))
        {
            ModeExit();
        }
    }

    /// <summary>The player leaves plane mode: the flight ends and the visit closes.</summary>
    public void Exit()
    {
        FlightEnd("exit");
        ModeExit();
    }

    /// <summary>The plane list opened; <paramref name="owned"/> planes of it other than the airliner are the player's.</summary>
    public void ListOpen(string? from, string plane, int owned) => DivuvoEvents16.PlaneListOpen(string.IsNullOrEmpty(from) ? "none" : from, plane, owned);

    public void ListPick(string plane, bool flying) => DivuvoEvents16.PlaneListPick(plane, flying ? "flying" : "owned", flying ? "close" : "fly");

    /// <summary>A sky event met the flight: an automatic one, or a world event the player raised from its card.
    /// Counted in the flight and sent with the plane's shown altitude (-1 when it cannot be read); nothing outside a
    /// flight.</summary>
    public void SkyEvent(string? word, string source, float shownAltitude)
    {
        if (!_e16Flight)
        {
            return;
        }

        _e16SkyEvents++;
        long altitude = float.IsFinite(shownAltitude) && shownAltitude >= 0f ? Whole(shownAltitude) : -1;
        DivuvoEvents16.PlaneSkyEvent(word, source, _e16FlightPlane, _e16FlightNumber, altitude);
    }

    /// <summary>The pilots jumped out of the plane; nothing for none or outside a flight.</summary>
    public void PilotJump(int pilots)
    {
        if (pilots <= 0 || !_e16Flight)
        {
            return;
        }

        _e16Jumped = pilots;
        DivuvoEvents16.PlanePilotJump(_e16FlightPlane, _e16FlightNumber, pilots);
    }

    /// <summary>The word a sky event's kind goes out under: the gust is "wind", the ball lightning "ball_lightning",
    /// any other kind its own name in lower case with an underscore before each inner capital.</summary>
    public static string SkyKind(DivuvoPlaneSkyEventKind kind) => kind switch
    {
        DivuvoPlaneSkyEventKind.Gust => "wind",
        DivuvoPlaneSkyEventKind.Storm => "storm",
        DivuvoPlaneSkyEventKind.Flock => "flock",
        DivuvoPlaneSkyEventKind.Ball => "ball_lightning",
        _ => SnakeCase(kind.ToString()),
    };

    private static string SnakeCase(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0)
            {
                text.Append('_');
            }

            text.Append(char.ToLowerInvariant(c));
        }

        return text.ToString();
    }

    internal int SkyEvents => _e16SkyEvents;

    internal int Jumped => _e16Jumped;

    /// <summary>Whole seconds from the flight's start to its first impact, -1 before one.</summary>
    private long AirSeconds() => double.IsNaN(_e16HitAt) ? -1 : (long)Math.Max(0.0, _e16HitAt - _e16FlightAt);

    private static long Whole(float value) => (long)MathF.Round(value, MidpointRounding.ToEven);

    private int CountPieces()
    {
        if (Pieces is not { } pieces)
        {
            return -1;
        }

        try
        {
            return pieces();
        }
        catch (Exception exception) when (exception is InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            return -1;
        }
    }

    private void SeaHitWrite(bool broke, int pieces)
    {
        _e16SeaHitPending = false;
        _e16Broke = broke;
        if (pieces < 0)
        {
            pieces = CountPieces();
        }

        DivuvoEvents16.PlaneSeaHit(_e16FlightPlane, _e16FlightNumber, Whole(_e16HitKmh), broke, pieces, AirSeconds());
    }

    private void FlightEnd(string reason)
    {
        if (!_e16Flight)
        {
            return;
        }

        if (_e16SeaHitPending)
        {
            SeaHitWrite(false, -1);
        }

        _e16Flight = false;
        (int uses, int used) = _toolUses();
        DivuvoEvents16.PlaneFlightEnd(_e16FlightPlane, _e16FlightNumber, reason, (long)Math.Max(0.0, _now() - _e16FlightAt), AirSeconds(),
            Whole(_e16MaxAltitude), Whole(_e16MaxKmh), _e16HitKmh < 0f ? -1 : Whole(_e16HitKmh), _e16Broke, uses, used, _e16SkyEvents, _e16Jumped);
    }

    private void ModeExit()
    {
        if (!_e16Visit)
        {
            return;
        }

        _e16Visit = false;
        DivuvoEvents16.PlaneModeExit((long)Math.Max(0.0, _now() - _e16VisitAt), _e16Flights, _e16Planes.Count, _e16SeaHits, _e16VisitAccess,
            _e16VisitNumber);
    }
}
