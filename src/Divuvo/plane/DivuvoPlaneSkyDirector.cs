namespace Divuvo.Plane;

/// <summary>Chooses the sky events of a flight: each kind has a weight, an interval for the sign that announces
/// it, and how many times it may come in one flight (0 for no limit). Once armed it waits out the rhythm's first
/// time, deals a kind the sky allows (never the last one again, each once before any comes twice), lets its sign
/// play, orders its start, and after it has run waits the recovery and the gap before the next. It holds back while
/// the plane is busy with something else and for a quiet while after, and a blow of the player pushes the next
/// event later.</summary>
public sealed class DivuvoPlaneSkyDirector
{
    /// <summary>How one kind of sky event is drawn.</summary>
    public readonly record struct EventKind(DivuvoPlaneSkyEventKind Kind, float Weight, float SignMinimum, float SignMaximum, int PerFlight);

    public enum Phase
    {
        Off = 0,
        Waiting = 1,
        Sign = 2,
        Running = 3,
    }

    public enum Order
    {
        None = 0,
        Sign = 1,
        Start = 2,
        GiveWay = 3,
        Ended = 4,
    }

    /// <summary>The pace of a flight's events, s: the first after arming, the recovery after one ends, the gap
    /// between two, how far a player's blow pushes the next, and the quiet after the plane was last busy.</summary>
    public sealed record Rhythm(float FirstMin, float FirstMax, float Recover, float NextMin, float NextMax, float PlayerPush, float Quiet, string Name)
    {
        public static readonly Rhythm Game = new(45f, 70f, 30f, 90f, 140f, 60f, 20f, "game");
        public static readonly Rhythm Quick = new(5f, 7f, 3f, 4f, 6f, 10f, 6f, "quick");
    }

    /// <summary>Seconds before a deal that found nothing, or a start that failed, is tried again.</summary>
    public const float Retry = 4f;

    private readonly List<EventKind> _kinds = new(4);
    private readonly bool[] _dealt = new bool[4];
    private readonly int[] _counts = new int[4];
    private Random _random = new(1);
    private DivuvoPlaneSkyEventKind? _last;
    private float _dueAt = -1000f, _pushedTo = -1000f, _busyAt = -1000f, _signAt = -1000f;

    public IReadOnlyList<EventKind> Kinds => _kinds;

    public Phase Now { get; private set; }

    /// <summary>The kind signed or running; null while none is.</summary>
    public DivuvoPlaneSkyEventKind? Current { get; private set; }

    public float DueAt => _dueAt;

    public float SignLength { get; private set; }

    public Rhythm Pace { get; private set; } = Rhythm.Game;

    /// <summary>Events started this flight.</summary>
    public int Events { get; private set; }

    /// <summary>The bit of a kind in the sets of kinds the sky allows (gust 2, storm 4, flock 8, ball 16).</summary>
    public static int Bit(DivuvoPlaneSkyEventKind kind) => 1 << ((int)kind + 1);

    /// <summary>Defines a kind, or redefines one already defined.</summary>
    public void Define(DivuvoPlaneSkyEventKind kind, float weight, float signMinimum, float signMaximum, int perFlight)
    {
        if (!float.IsFinite(weight) || weight < 0f || !float.IsFinite(signMinimum) || !float.IsFinite(signMaximum)
            || signMaximum < signMinimum || perFlight < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), "Sky event " + kind + " has an invalid weight, sign interval or flight limit");
        }

        if ((int)kind is < 0 or > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), "a sky event's number must be 1..4");
        }

        var entry = new EventKind(kind, weight, signMinimum, signMaximum, perFlight);
        int index = _kinds.FindIndex(k => k.Kind == kind);
        if (index >= 0)
        {
            _kinds[index] = entry;
        }
        else
        {
            _kinds.Add(entry);
        }
    }

    /// <summary>A new flight: its own random source, no counts, nothing dealt, off.</summary>
    public void NewFlight(int seed)
    {
        _random = new Random(seed);
        Array.Clear(_dealt);
        Array.Clear(_counts);
        _last = null;
        Events = 0;
        Now = Phase.Off;
        Current = null;
        _pushedTo = _busyAt = -1000f;
    }

    /// <summary>Arms the director: the first event comes between the rhythm's first times from now.</summary>
    public void Begin(float clock, Rhythm rhythm)
    {
        Pace = rhythm;
        Now = Phase.Waiting;
        _dueAt = clock + Uniform(rhythm.FirstMin, rhythm.FirstMax);
    }

    public void End()
    {
        Now = Phase.Off;
        Current = null;
    }

    /// <summary>The sign in progress gives way to something else.</summary>
    public void GiveWay(float clock)
    {
        if (Now != Phase.Sign)
        {
            return;
        }

        _busyAt = clock;
        Now = Phase.Waiting;
        Current = null;
    }

    /// <summary>The player struck the plane: the next event comes no sooner than the rhythm's push from now.</summary>
    public void PlayerBlow(float clock) => _pushedTo = MathF.Max(_pushedTo, clock + Pace.PlayerPush);

    /// <summary>The signed kind was started (or could not be).</summary>
    public void Started(float clock, bool ok)
    {
        if (Now != Phase.Sign || Current is not { } kind)
        {
            return;
        }

        if (!ok)
        {
            Now = Phase.Waiting;
            Current = null;
            _dueAt = clock + Retry;
            return;
        }

        Now = Phase.Running;
        _dueAt = clock + Pace.Recover + Uniform(Pace.NextMin, Pace.NextMax);
        _last = kind;
        _counts[(int)kind]++;
        _dealt[(int)kind] = true;
        Events++;
    }

    /// <summary>One frame: <paramref name="busy"/> something not of the director's own shakes the plane,
    /// <paramref name="mayBegin"/> the plane can take an event, <paramref name="canCome"/> the kinds the sky allows
    /// (<see cref="Bit"/>), <paramref name="running"/> the running kind still runs.</summary>
    public Order Step(float clock, bool busy, bool mayBegin, int canCome, bool running)
    {
        switch (Now)
        {
            case Phase.Sign:
                if (busy)
                {
                    _busyAt = clock;
                    Now = Phase.Waiting;
                    Current = null;
                    return Order.GiveWay;
                }

                return clock >= _signAt + SignLength ? Order.Start : Order.None;
            case Phase.Waiting:
                if (busy)
                {
                    _busyAt = clock;
                    return Order.None;
                }

                if (!mayBegin || clock < _dueAt || clock < _busyAt + Pace.Quiet || clock < _pushedTo)
                {
                    return Order.None;
                }

                if (Deal(canCome) is not { } dealt)
                {
                    _dueAt = clock + Retry;
                    return Order.None;
                }

                Now = Phase.Sign;
                Current = dealt.Kind;
                _signAt = clock;
                SignLength = Uniform(dealt.SignMinimum, dealt.SignMaximum);
                return Order.Sign;
            case Phase.Running:
                if (!running)
                {
                    _busyAt = clock;
                    Now = Phase.Waiting;
                    Current = null;
                    return Order.Ended;
                }

                return Order.None;
            default:
                return Order.None;
        }
    }

    /// <summary>A weighted draw among the kinds allowed now: weighted, allowed by the sky, under the flight's limit,
    /// not the last one and not dealt since the deal set was last cleared; when none is, the set is cleared and the
    /// draw made again.</summary>
    private EventKind? Deal(int canCome)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            float total = 0f;
            foreach (EventKind k in _kinds)
            {
                total += Allowed(k, canCome) ? k.Weight : 0f;
            }

            if (total > 0f)
            {
                float pick = (float)_random.NextDouble() * total;
                EventKind? chosen = null;
                foreach (EventKind k in _kinds)
                {
                    if (!Allowed(k, canCome))
                    {
                        continue;
                    }

                    chosen = k;
                    pick -= k.Weight;
                    if (pick < 0f)
                    {
                        break;
                    }
                }

                return chosen;
            }

            Array.Clear(_dealt);
        }

        return null;
    }

    private bool Allowed(in EventKind k, int canCome) =>
        k.Weight > 0f && (canCome & Bit(k.Kind)) != 0 && (k.PerFlight == 0 || _counts[(int)k.Kind] < k.PerFlight)
        && k.Kind != _last && !_dealt[(int)k.Kind];

    private float Uniform(float min, float max) => min + ((float)_random.NextDouble() * (max - min));
}
