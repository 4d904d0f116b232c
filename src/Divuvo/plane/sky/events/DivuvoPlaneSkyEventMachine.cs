using System.Globalization;

namespace Divuvo.Plane.Sky.Events;

/// <summary>
/// The clockwork of the plane's sky events, apart from where on the plane they happen: the player's press with its
/// one-press queue, the storm's rhythm, the strike (warning with its corona, leader, sweep, fade) and where a press
/// turns into a strike, a ball or a fizzle, and the ball lightning's stages from its sign to the time after it.
/// Everything that needs the plane's shape or touches the game goes out through <see cref="IDivuvoPlaneSkyEventActs"/>,
/// so this class runs in tests on times alone. One strike and one ball at most run at a time.
/// </summary>
public sealed class DivuvoPlaneSkyEventMachine
{
    public enum Strike : byte { None = 0, Warning = 1, Leader = 2, Sweep = 3, Fade = 4 }

    public enum Source : byte { Player = 0, Storm = 1 }

    public enum Ball : byte { None = 0, Sign = 1, Curl = 2, Waiting = 3, Entry = 4, Pass = 5, Ending = 6, After = 7 }

    public enum Ending : byte { Fade = 0, Tail = 1, Burst = 2 }

    /// <summary>Seconds: a tap's warning, the hold that makes a ball, where the curl starts growing, the longest a
    /// held press waits, the calm after a ball before another, the leader, the fade, a queued press's life.</summary>
    public const float TapWarning = 0.7f, BallHold = 2.5f, HoldCurlFrom = 1f, HoldCap = 6f, BallCooldown = 15f, Leader = 0.25f,
        Fade = 0.25f, QueueLife = 5f, SweepCap = 1.3f;

    /// <summary>Storm rhythm, s: the first event's window after the storm begins, the gap between two, the storm
    /// strike's warning, and the quiet after a strike before the storm strikes again.</summary>
    public const float StormFirstMin = 6.5f, StormFirstMax = 8.5f, StormNextMin = 14f, StormNextMax = 24f, StormWarningMin = 1.6f,
        StormWarningMax = 2.4f, StormQuiet = 4f, StormRetry = 0.5f, BallChance = 1f / 3f;

    /// <summary>Ball stages, s: sign, curl, the longest wait at the nose, entry, the pass to the hover, the hover, the
    /// pass to the end, the three endings, and the time after.</summary>
    public const float SignSeconds = 1.4f, CurlSeconds = 0.35f, WaitCap = 4f, EntrySeconds = 0.5f, PassToHover = 3f, Hover = 1f,
        PassToEnd = 3.1f, EndFade = 1.2f, EndTail = 0.9f, EndBurst = 0.35f, AfterSeconds = 1.5f;

    /// <summary>A point strike fires this long before the pressed point reaches the channel, and its restrike
    /// follows this long after.</summary>
    public const float PointLead = 17f / 64f, RestrikeAfter = 0.7f;

    private readonly IDivuvoPlaneSkyEventActs _acts;
    private Random _random = new(1);

    public DivuvoPlaneSkyEventMachine(IDivuvoPlaneSkyEventActs acts) => _acts = acts;

    /// <summary>The process's first storm that may bring a ball brings one.</summary>
    public static bool StormBallOwed { get; set; } = true;

    public float Clock { get; private set; }

    public Strike StrikeStage { get; private set; }

    public Source StrikeSource { get; private set; }

    public float StrikeClock { get; private set; }

    public float WarnLength { get; private set; }

    public bool Held { get; private set; }

    /// <summary>How long the press was held when let go; -1 while held, 0 for a press never held.</summary>
    public float HeldFor { get; private set; } = -1f;

    /// <summary>0..0.6: how far the ball curls at the nose under a held press.</summary>
    public float HoldCurl { get; private set; }

    public int PressVertex { get; private set; } = -1;

    public bool AttachWing { get; private set; }

    public float LastStrikeEnd { get; private set; } = -100f;

    public bool Queued { get; private set; }

    public int QueuedVertex { get; private set; } = -1;

    public int QueuedTotal { get; private set; }

    /// <summary>A player's strike still owes the bolt at the pressed point.</summary>
    public bool PointPending { get; private set; }

    public float RestrikeAt { get; private set; } = -1f;

    public int PointStrikes { get; private set; }

    public float StormNext { get; private set; } = -1f;

    public int StormEvents { get; private set; }

    public int StormBalls { get; private set; }

    public Ball BallStage { get; private set; }

    public Ending BallEnding { get; private set; }

    public bool BallFromHold { get; private set; }

    public float BallClock { get; private set; }

    /// <summary>The ball's drawn size, 0..1.6.</summary>
    public float BallSize { get; private set; }

    /// <summary>The ball's curl at the nose, 0..1.</summary>
    public float Curl { get; private set; }

    /// <summary>Where the ball is on its way, in stations: 0 before the nose, 1 the glass, 2 the cockpit, 3 the
    /// hover, 4 the end of the cabin, 5 the tail; fractions between.</summary>
    public float BallStation { get; private set; }

    /// <summary>The ball's bob across its line, in cells.</summary>
    public float BallBob { get; private set; }

    public float BallLastEnd { get; private set; } = -100f;

    public int Balls { get; private set; }

    public int BallsThisFlight { get; private set; }

    /// <summary>Strength of the corona at the nose, 0..1.</summary>
    public float Horns { get; private set; }

    /// <summary>The web of sparks on the cockpit glass while a ball forms at the nose, 0..1: it grows over the sign,
    /// stands at least at 0.6 while the ball curls up and fades by 2 a second from its way through the glass on.</summary>
    public float Web { get; private set; }

    public float FizzleFade { get; private set; }

    public int Fizzles { get; private set; }

    public string FizzleLast { get; private set; } = string.Empty;

    public bool BallRuns => BallStage != Ball.None && BallStage != Ball.After;

    /// <summary>A ball that keeps a press from starting a strike: one still on its way in.</summary>
    public bool BallBlocksPress => BallStage is Ball.Sign or Ball.Curl or Ball.Waiting or Ball.Entry;

    public bool Live => StrikeStage != Strike.None || BallStage != Ball.None || FizzleFade > 0f || Horns > 0f;

    /// <summary>A ball may come now: none runs, no strike runs, and the last one ended the calm ago.</summary>
    public bool BallFree => BallStage == Ball.None && StrikeStage == Strike.None && Clock - BallLastEnd >= BallCooldown;

    /// <summary>The seed of a flight's sky events: (round × 7919) XOR (session × 2654435761), in wrapping 32-bit
    /// arithmetic.</summary>
    public static int Seed(int round, ulong session) => unchecked((int)(((uint)round * 7919u) ^ ((uint)session * 2654435761u)));

    public float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    public void NewFlight(int seed)
    {
        _random = new Random(seed);
        Clock = 0f;
        StrikeStage = Strike.None;
        Held = Queued = PointPending = false;
        HeldFor = RestrikeAt = StormNext = -1f;
        HoldCurl = Horns = FizzleFade = Curl = BallSize = Web = 0f;
        LastStrikeEnd = BallLastEnd = -100f;
        PressVertex = QueuedVertex = -1;
        StormEvents = StormBalls = BallsThisFlight = 0;
        BallStage = Ball.None;
        _stormWas = false;
    }

    private bool _stormWas;
    private float _queuedAt;

    /// <summary>A press on a point of the plane: queued behind a running event, else a held player strike begins.</summary>
    public void Press(int vertex)
    {
        if (StrikeStage != Strike.None || BallBlocksPress)
        {
            Queued = true;
            QueuedVertex = vertex;
            _queuedAt = Clock;
            QueuedTotal++;
            return;
        }

        StrikeFromPress(vertex, held: true);
    }

    /// <summary>Starts a player's strike on a point, held by the finger or not.</summary>
    public void StrikeFromPress(int vertex, bool held)
    {
        StrikeStage = Strike.Warning;
        StrikeSource = Source.Player;
        Held = held;
        HeldFor = held ? -1f : 0f;
        StrikeClock = 0f;
        WarnLength = TapWarning;
        PressVertex = vertex;
        AttachWing = false;
        PointPending = false;
        HoldCurl = 0f;
        FizzleFade = 0f;
        Horns = MathF.Max(Horns, 0.4f);
    }

    /// <summary>A storm's strike (or the director's): refused while a strike or ball runs.</summary>
    public bool StormStrike(float warning, bool wing)
    {
        if (StrikeStage != Strike.None || BallRuns)
        {
            return false;
        }

        StrikeClock = 0f;
        StrikeStage = Strike.Warning;
        StrikeSource = Source.Storm;
        WarnLength = MathF.Max(1f, warning);
        AttachWing = wing;
        Held = false;
        Horns = 0.05f;
        return true;
    }

    /// <summary>One frame while the plane flies and its shape is known: the queue, the storm, the strike, the ball.</summary>
    public void Step(float dt, bool fingerDown, int boltHits, bool stormOn)
    {
        dt = Math.Clamp(dt, 0f, 0.1f);
        Clock += dt;
        StepQueue();
        StepStorm(stormOn);
        StepStrike(dt, fingerDown, boltHits);
        StepBall(dt, fingerDown);
        Horns = StrikeStage == Strike.Warning || BallStage is Ball.Sign ? Horns : MathF.Max(0f, Horns - (2f * dt));
        FizzleFade = MathF.Max(0f, FizzleFade - dt);
    }

    /// <summary>The plane cannot take events: a warning or leader ends, and with <paramref name="all"/> everything
    /// does; a ball on its way ends at once without an ending.</summary>
    public void Cancel(bool all, float dt = 0f)
    {
        Clock += Math.Clamp(dt, 0f, 0.1f);
        if (StrikeStage is Strike.Warning or Strike.Leader || all)
        {
            StrikeStage = Strike.None;
            Queued = false;
            PointPending = false;
        }
        else
        {
            Queued = false;
            PointPending &= StrikeStage != Strike.None;
        }

        HoldCurl = 0f;
        if (BallStage is not (Ball.None or Ball.After))
        {
            BallStage = Ball.None;
            BallSize = 0f;
            BallLastEnd = Clock;
        }

        Held = false;
        FizzleFade = MathF.Max(0f, FizzleFade - dt);
        Horns = MathF.Max(0f, Horns - (2f * dt));
        Web = MathF.Max(0f, Web - (2f * dt));
    }

    private void StepQueue()
    {
        if (!Queued)
        {
            return;
        }

        if (Clock - _queuedAt > QueueLife)
        {
            Queued = false;
            return;
        }

        if (StrikeStage == Strike.None && !BallBlocksPress)
        {
            Queued = false;
            if (_acts.PointValid(QueuedVertex))
            {
                StrikeFromPress(QueuedVertex, held: false);
            }
        }
    }

    private void StepStorm(bool stormOn)
    {
        if (!stormOn)
        {
            _stormWas = false;
            return;
        }

        if (!_stormWas)
        {
            _stormWas = true;
            StormEvents = 0;
            StormNext = Clock + Range(StormFirstMin, StormFirstMax) - StormWarningMax;
        }

        if (Clock < StormNext)
        {
            return;
        }

        if (StrikeStage != Strike.None || BallRuns || Clock - LastStrikeEnd < StormQuiet)
        {
            StormNext = Clock + StormRetry;
            return;
        }

        StormEvents++;
        StormNext = Clock + Range(StormNextMin, StormNextMax);
        if (StormEvents >= 2 && BallStage == Ball.None && Clock - BallLastEnd >= BallCooldown && StormBalls == 0
            && (StormBallOwed || _random.NextDouble() < BallChance))
        {
            StormBallOwed = false;
            StormBalls++;
            BallBegin(Ball.Sign, hold: false, PickEnding(), "storm");
            return;
        }

        float warning = Range(StormWarningMin, StormWarningMax);
        StormStrike(warning, _random.NextDouble() < 0.3);
    }

    /// <summary>How a dealt ball leaves: fade 0.4, tail 0.25, burst 0.35.</summary>
    public Ending PickEnding()
    {
        double r = _random.NextDouble();
        return r < 0.4 ? Ending.Fade : r < 0.65 ? Ending.Tail : Ending.Burst;
    }

    private void StepStrike(float dt, bool fingerDown, int boltHits)
    {
        if (RestrikeAt >= 0f && (Clock >= RestrikeAt || _acts.PointAtChannel(PressVertex)))
        {
            RestrikeAt = -1f;
            _acts.Restrike(PressVertex);
        }

        if (StrikeStage == Strike.None)
        {
            return;
        }

        StrikeClock += dt;
        switch (StrikeStage)
        {
            case Strike.Warning when StrikeSource == Source.Storm:
                if (StrikeClock >= WarnLength)
                {
                    Fire();
                }

                break;
            case Strike.Warning:
                StepPlayerWarning(fingerDown, boltHits);
                break;
            case Strike.Leader:
                PointMaybe(force: false);
                if (StrikeClock >= Leader)
                {
                    _acts.Attach(StrikeSource == Source.Player);
                    StrikeClock = 0f;
                    StrikeStage = Strike.Sweep;
                }

                break;
            case Strike.Sweep:
                bool on = StrikeClock < SweepCap && _acts.Sweep();
                PointMaybe(force: false);
                if (!on)
                {
                    StrikeClock = 0f;
                    StrikeStage = Strike.Fade;
                }

                break;
            case Strike.Fade:
                PointMaybe(force: true);
                if (StrikeClock >= Fade)
                {
                    StrikeStage = Strike.None;
                    LastStrikeEnd = Clock;
                    StepQueue();
                }

                break;
        }
    }

    private void StepPlayerWarning(bool fingerDown, int boltHits)
    {
        if (Held && !fingerDown)
        {
            Held = false;
            HeldFor = StrikeClock;
        }

        float sinceBall = Clock - BallLastEnd;
        bool ballFree = !BallRuns && sinceBall >= BallCooldown;
        if (Held)
        {
            HoldCurl = ballFree ? 0.6f * Math.Clamp((StrikeClock - HoldCurlFrom) / (BallHold - HoldCurlFrom), 0f, 1f) : 0f;
            if (StrikeClock >= BallHold && ballFree)
            {
                StrikeStage = Strike.None;
                BallBegin(Ball.Curl, hold: true, PickEnding(), "hold");
                return;
            }

            if (StrikeClock < HoldCap)
            {
                return;
            }
        }
        else
        {
            HoldCurl = 0f;
            if (StrikeClock < WarnLength)
            {
                return;
            }
        }

        if (WouldFizzle(boltHits))
        {
            Fizzle(boltHits);
        }
        else
        {
            Fire();
        }
    }

    /// <summary>A player's strike fizzles at its decision when the plane was struck before and the press was held
    /// at least the warning's length.</summary>
    public bool WouldFizzle(int boltHits) =>
        StrikeSource == Source.Player && boltHits >= 1 && (Held ? StrikeClock : HeldFor) >= WarnLength;

    private void Fire()
    {
        HoldCurl = 0f;
        _acts.Fire(StrikeSource == Source.Storm, AttachWing);
        StrikeStage = Strike.Leader;
        StrikeClock = 0f;
        PointPending = StrikeSource == Source.Player && _acts.PointValid(PressVertex);
        PointMaybe(force: false);
    }

    private void PointMaybe(bool force)
    {
        if (!PointPending)
        {
            return;
        }

        if (!_acts.PointValid(PressVertex))
        {
            PointPending = false;
            return;
        }

        if (!force && !_acts.PointMeetsChannel(PressVertex, PointLead))
        {
            return;
        }

        PointPending = false;
        if (_acts.PointStrike(PressVertex))
        {
            PointStrikes++;
        }

        RestrikeAt = Clock + RestrikeAfter;
    }

    private void Fizzle(int boltHits)
    {
        string why = BallRuns ? "no_ball_free" : Clock - BallLastEnd >= BallCooldown ? "let_go_early" : "no_ball_free";
        float held = Held ? StrikeClock : HeldFor;
        StrikeStage = Strike.None;
        Held = false;
        HoldCurl = 0f;
        PointPending = false;
        FizzleFade = 0.5f;
        Fizzles++;
        CultureInfo c = CultureInfo.InvariantCulture;
        FizzleLast = "held_s=" + held.ToString("0.00", c) + " why=" + why + " bolt_hits=" + boltHits.ToString(c);
        _acts.Fizzled(FizzleLast);
        StepQueue();
    }

    /// <summary>Starts a ball at the given stage (a held press starts it curled as far as the hold grew it).</summary>
    public void BallBegin(Ball from, bool hold, Ending ending, string why)
    {
        BallStage = from;
        BallFromHold = hold;
        BallEnding = ending;
        BallClock = 0f;
        BallStation = 0f;
        Curl = hold ? HoldCurl : 0f;
        BallSize = hold ? HoldCurl * 0.5f : 0f;
        HoldCurl = 0f;
        if (from == Ball.Sign)
        {
            Horns = 0.05f;
        }

        Balls++;
        BallsThisFlight++;
        _acts.BallBegan(why);
    }

    private void StepBall(float dt, bool fingerDown)
    {
        if (BallStage == Ball.None)
        {
            Web = MathF.Max(0f, Web - (2f * dt));
            return;
        }

        BallClock += dt;
        float t = BallClock;
        if (BallStage is not (Ball.Sign or Ball.Curl or Ball.Waiting))
        {
            // The web on the glass fades once the ball is through it (and as it goes through).
            Web = MathF.Max(0f, Web - (2f * dt));
        }

        switch (BallStage)
        {
            case Ball.Sign:
                Horns = MathF.Min(1f, (t / SignSeconds) + 0.05f);
                Web = Math.Clamp(t / SignSeconds, 0f, 1f);
                if (t >= SignSeconds)
                {
                    Next(Ball.Curl);
                }

                break;
            case Ball.Curl:
                float a = Math.Clamp(t / CurlSeconds, 0f, 1f);
                Curl = MathF.Max(Curl, a);
                Web = MathF.Max(Web, 0.6f);
                BallSize = MathF.Max(BallSize, Smooth(a));
                BallStation = 0f;
                if (t >= CurlSeconds)
                {
                    Horns = 0f;
                    if (BallFromHold && fingerDown)
                    {
                        Next(Ball.Waiting);
                    }
                    else
                    {
                        Enter();
                    }
                }

                break;
            case Ball.Waiting:
                BallBob = 0.08f * MathF.Sin(9f * t);
                if (!fingerDown || t >= WaitCap)
                {
                    Enter();
                }

                break;
            case Ball.Entry:
                float e = Math.Clamp(2f * t, 0f, 1f);
                BallStation = e < 0.5f ? Smooth(2f * e) : 1f + Smooth((2f * e) - 1f);
                if (e >= 0.45f && !_star)
                {
                    _star = true;
                    _acts.ThroughGlass();
                }

                if (e >= 1f)
                {
                    Next(Ball.Pass);
                }

                break;
            case Ball.Pass:
                BallStation = t < PassToHover ? 2f + Glide(t / PassToHover) : t < PassToHover + Hover ? 3f : 3f + Glide((t - PassToHover - Hover) / PassToEnd);
                BallBob = 0.12f * MathF.Sin(4.4f * t);
                if (t >= PassToHover + Hover + PassToEnd)
                {
                    Next(Ball.Ending);
                    if (BallEnding == Ending.Burst)
                    {
                        _acts.Burst();
                    }
                }

                break;
            case Ball.Ending:
                StepEnding(t);
                break;
            case Ball.After:
                if (t >= AfterSeconds)
                {
                    BallStage = Ball.None;
                }

                break;
        }
    }

    private bool _star, _tailOut;

    private void StepEnding(float t)
    {
        bool done;
        switch (BallEnding)
        {
            case Ending.Burst:
                BallSize = 1.6f * MathF.Max(0f, 1f - (t / 0.12f));
                done = t >= EndBurst;
                break;
            case Ending.Tail:
                float g = Math.Clamp(t / EndTail, 0f, 1f);
                BallStation = 4f + Smooth(MathF.Min(1f, 1.6f * g));
                BallSize = g < 0.55f ? 1f : MathF.Max(0f, 1f - (4f * (g - 0.55f)));
                if (g >= 0.45f && !_tailOut)
                {
                    _tailOut = true;
                    _acts.TailExit();
                }

                done = t >= EndTail;
                break;
            default:
                float c = Math.Clamp(t / EndFade, 0f, 1f);
                BallSize = 1f - Smooth(c);
                BallStation = 4f - (0.6f * c / 10f);
                BallBob = 0.1f * MathF.Sin(5f * t);
                done = t >= EndFade;
                break;
        }

        if (done)
        {
            Next(Ball.After);
            BallLastEnd = Clock;
            BallSize = 0f;
        }
    }

    private void Enter()
    {
        Horns = 0f;
        Curl = 1f;
        BallSize = 1f;
        _star = _tailOut = false;
        Next(Ball.Entry);
    }

    private void Next(Ball stage)
    {
        BallStage = stage;
        BallClock = 0f;
    }

    /// <summary>The pass's easing: constant acceleration to a fifth, constant speed, constant braking from four
    /// fifths; continuous in place and speed at both joints.</summary>
    public static float Glide(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u < 0.2f ? 3.125f * u * u : u > 0.8f ? 1f - (3.125f * (1f - u) * (1f - u)) : 1.25f * (u - 0.1f);
    }

    public static float Smooth(float x) => x * x * (3f - (2f * x));
}
