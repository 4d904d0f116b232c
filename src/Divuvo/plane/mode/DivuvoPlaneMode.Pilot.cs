using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud.Helm;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// The round: the throw, the pilot closing the loop between the body and the law, the lever and the engines (the sea
// contact, the impact and the wreck are in DivuvoPlaneMode.Sea.cs).
internal sealed partial class DivuvoPlaneMode
{
    /// <summary>Subtypes of the body's controllers the pilot drives.</summary>
    public const uint EngineOrderSubtype = 1, ElevatorSubtype = 2;

    /// <summary>Slower than this half a second after the throw, the plane is thrown again (at most three times).</summary>
    public const float ThrowRetrySpeed = 25f;

    private DivuvoPlaneThrowStage _throw;
    private ulong _throwTick;
    private ulong _throwGesture;
    private float _throwCheck;
    private int _throwStep;
    private Vector2 _throwLifted, _throwFlung;
    private int _throwRetries;
    private bool _rethrown;
    private bool _pilotOn;
    private bool _primed;
    private ulong _pilotTick;
    private ulong _pilotRebases;
    private int _lever = StartLever;
    private int[] _nose = [], _tail = [];
    private int _elevatorControl = -1, _telegraphControl = -1;
    private bool _impacted;
    private float _sinceImpact;
    private string _impactWhy = string.Empty;
    private uint _springs0;
    private bool _prevHave;
    private Vector2 _mainVelocity;
    private Result _lastRefusal = Result.Ok;
    private float _sentElevator = float.NaN, _sentTelegraph = float.NaN;
    private readonly PlanePieces _pieces = new();
    private readonly DivuvoPlaneCabin _cabin = new();
    private bool _cabinLaid;
    private float _lastAngle;
    private float _wreckSince = -1f, _wreckSpeed, _wreckSteep, _wreckWhole = 1f, _wreckStrength;
    private float _wreckDrag = 1f, _wreckIntake = -1f, _wreckDamping = 1f, _wreckImpact = CrashWaterImpact;
    private float _wreckStall = PlaneFlightLaw.SlamStall, _wreckShare = 1f, _slamAsked = -1f;
    private bool _wreckSoft;

    /// <summary>The camera's least half height while it follows a plane, m.</summary>
    public const float CameraFollowHalfHeight = 20f;

    /// <summary>An order closer than this to the last one taken is not sent again.</summary>
    public const float ControlResolution = 0.002f;

    public DivuvoPlaneThrowStage Throw => _throw;

    /// <summary>The throw's samples are on their way: its gestures are open in the world.</summary>
    public bool ThrowOpen => _throw == DivuvoPlaneThrowStage.Taken;

    public bool Impacted => _impacted;

    /// <summary>Told each pilot step, after the law has its orders and before it flies, with the plane's height: the
    /// air's own state (ice) is fed to the law here.</summary>
    public event Action<PlaneFlightLaw, float>? AirFeed;

    /// <summary>The ice on the wings now, 0..1 (none without the icing).</summary>
    public Func<float>? IceNow { get; set; }

    /// <summary>How far an updraft the wind key blew lifts the plane now, m/s (none without the wind key).</summary>
    public Func<float>? GustLiftNow { get; set; }

    /// <summary>The air a gust the wind key blew moves along x now, m/s, felt by the law on top of the world's wind
    /// (none without the wind key).</summary>
    public Func<float>? GustAirNow { get; set; }

    /// <summary>How hard the plane burns, 0..1, and the strikes it took (bolts, a torn fuselage), for the law.</summary>
    public Func<float>? FireNow { get; set; }

    public Func<int>? StrikesNow { get; set; }

    /// <summary>The hammer's dents and the cracks' counts, for the line that says the cockpit was lost.</summary>
    public Func<string>? HurtSummary { get; set; }

    /// <summary>The air the plane flies in, told to the law before the ice and the storm's floor: its climb in reserve
    /// and its throttle's top at this height, the sky's ceiling and the wallow near it.</summary>
    private void FeedAir(float height, int engine)
    {
        float shown = DivuvoPlaneAir.Shown(MathF.Max(height, 0f));
        float motor = engine >= 1 ? 0.45f : 1f;
        float ice = IceNow?.Invoke() ?? 0f;
        Law.ClimbCap = DivuvoPlaneAir.ClimbCap(Law.P, shown, ice, motor);
        Law.ThrottleTop = DivuvoPlaneAir.ThrottleTop(Law.P, shown, ice, motor);
        Law.Ceiling = DivuvoPlaneAir.LayerFloorY[^1];
        Law.Wallow = DivuvoPlaneAir.WallowAt(shown);
    }

    /// <summary>The feel layer's inputs, after the ice: the air's density, the ice, the height for the sky layer and
    /// the plane's own ceiling with its wounds, and the lift of an updraft the wind key blew.</summary>
    private void FeedFeel(float height, int engine)
    {
        float shown = DivuvoPlaneAir.Shown(MathF.Max(height, 0f));
        float motor = engine >= 1 ? 0.45f : 1f;
        float ice = IceNow?.Invoke() ?? 0f;
        Law.FeelOn = true;
        Law.FeelDescent = 0;
        Law.FeelSigma = DivuvoPlaneAir.Sigma(shown);
        Law.FeelIce = ice;
        Law.FeelY = MathF.Max(0f, height);
        Law.FeelCeilingY = DivuvoPlaneAir.OwnCeilingY(Law.P, motor, ice, Law.FeelWoundDrag);
        Law.FeelGustLift = GustLiftNow?.Invoke() ?? 0f;
    }

    public string ImpactWhy => _impactWhy;

    /// <summary>The speed the plane met the sea at, km/h (0 before it did).</summary>
    public float ImpactKmh => _impacted ? _wreckSpeed * 3.6f : 0f;

    public float PilotHeight => LeverHeights[_lever];

    public int Lever => _lever;

    public bool Flying => _throw == DivuvoPlaneThrowStage.Flying && !_impacted;

    /// <summary>The fuselage line's angle as the pilot last read it, degrees (0 level, nose right).</summary>
    public float AirframeAngle => _lastAngle;

    /// <summary>The plane's pitch (degrees, as the law counts it) where the picture shows it: the world runs ahead of
    /// the picture, and while the plane pitches hard the newest tick the law read and the pose drawn part by degrees.
    /// The law's own pitch when the fuselage's ends are not drawn.</summary>
    public float DrawnPitch(ReadOnlySpan<Vector3> drawn) =>
        Law.Steps > 0 ? PitchAsDrawn(drawn, _nose, _tail, _pieces, Law.Pitch, _lastAngle) : Law.Pitch;

    /// <summary>The law's pitch turned by the angle between the drawn fuselage line (the mean of the drawn nose points
    /// less that of the tail points) and the line the law last read (<paramref name="lawAngle"/>).</summary>
    internal static float PitchAsDrawn(ReadOnlySpan<Vector3> drawn, int[] nose, int[] tail, PlanePieces pieces, float lawPitch, float lawAngle)
    {
        if (!DrawnMean(drawn, nose, pieces, out Vector2 front) || !DrawnMean(drawn, tail, pieces, out Vector2 back))
        {
            return lawPitch;
        }

        Vector2 line = front - back;
        if (line.LengthSquared() < 1f)
        {
            return lawPitch;
        }

        float turn = (MathF.Atan2(line.Y, line.X) * (180f / MathF.PI)) - lawAngle;
        turn -= 360f * MathF.Round(turn / 360f);
        return lawPitch + turn;
    }

    private static bool DrawnMean(ReadOnlySpan<Vector3> drawn, int[] set, PlanePieces pieces, out Vector2 mean)
    {
        Vector2 sum = Vector2.Zero;
        int count = 0;
        foreach (int i in set)
        {
            if ((uint)i < (uint)drawn.Length && pieces.InMain(i) && float.IsFinite(drawn[i].X) && float.IsFinite(drawn[i].Y))
            {
                sum += new Vector2(drawn[i].X, drawn[i].Y);
                count++;
            }
        }

        mean = count > 0 ? sum / count : Vector2.Zero;
        return count > 0;
    }

    /// <summary>The main piece's velocity: the law's reading once it flies, else the body's own from tick to tick.</summary>
    public Vector2 Velocity => Law.Steps > 0 && !_impacted ? new Vector2(Law.Vx, Law.Vy) : _mainVelocity;

    /// <summary>A piece of the wreck counts from this many points; less is debris.</summary>
    public const int PieceLeastPoints = 8;

    private int _piecesNow;
    private ulong _piecesTick;

    /// <summary>Pieces of at least <see cref="PieceLeastPoints"/> points the plane is in, as last counted (at
    /// impact, then every tick of the wreck).</summary>
    public int PiecesNow() => _piecesNow;

    private readonly List<float> _pieceShares = new(32);
    private float _pieceDebris;

    /// <summary>The pieces' shares of the plane's points as last counted, the main piece first.</summary>
    public IReadOnlyList<float> PieceShares => _pieceShares;

    /// <summary>The share of the plane's points loose as debris, as last counted.</summary>
    public float PieceDebris => _pieceDebris;

    private int CountPieces(ReadOnlySpan<ShipRenderVertex> points, IDivuvoSnapshotView snapshot)
    {
        int pieces = _pieces.Pieces(points, snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount, PieceLeastPoints, _pieceShares, out int debris, out _, out _, out _);
        _pieceDebris = points.Length > 0 ? debris / (float)points.Length : 0f;
        return pieces;
    }

    private bool _cameraTaken;

    /// <summary>The camera's plane framing.</summary>
    public DivuvoPlaneCamera Camera { get; } = new();

    /// <summary>The plane's subject for the camera this frame, and the view's half height; false while plane mode has
    /// no plane in the air or in the sea (outside plane mode, or before a new session's plane is there).</summary>
    public bool TakesCamera(Engine.Graphics.Bounds piece, float aspect, float dt, out Engine.Graphics.Bounds subject, out float halfHeight, out bool snap)
    {
        subject = default;
        halfHeight = 0f;
        snap = false;
        if (!_flight.Game || _throw == DivuvoPlaneThrowStage.None)
        {
            return false;
        }

        float sea = _world.TryGetSeaSurfaceY(piece.Center.X, out float surface) ? surface : 0f;
        Vector2 velocity = Law.Steps > 0 ? new Vector2(Law.Vx, Law.Vy) : _mainVelocity;
        subject = Camera.Frame(piece, sea, velocity, Flying, _impacted, aspect, dt, out halfHeight, out snap);
        _cameraTaken = true;
        return true;
    }

    /// <summary>True once after the plane stopped taking the camera: the camera's own zoom comes back.</summary>
    public bool CameraReleased()
    {
        bool was = _cameraTaken;
        _cameraTaken = false;
        return was;
    }

    /// <summary>The airliner's cabin as laid out at the round's first flight read (empty on a fighter).</summary>
    public DivuvoPlaneCabin Cabin => _cabin;

    /// <summary>The airliner's cabin is laid out on a new round's body: the crew's passengers may board it. Raised once
    /// a round, with the cabin and the body's points as they are then.</summary>
    public event Action<DivuvoPlaneCabin>? CabinReady;

    /// <summary>The plane body's pieces as the pilot last read them.</summary>
    public PlanePieces Pieces => _pieces;

    /// <summary>Seconds into the wreck's schedule; -1 before it or once it is over.</summary>
    public float WreckSince => _wreckSince;

    /// <summary>The bond strength asked at impact (-1 before).</summary>
    public float SlamAsked => _slamAsked;

    public bool WreckSoft => _wreckSoft;

    /// <summary>The wreck's form drag and water intake last sent.</summary>
    public float WreckDrag => _wreckDrag;

    public float WreckIntake => _wreckIntake;

    private void ResetRound()
    {
        _throw = DivuvoPlaneThrowStage.None;
        _throwTick = _throwGesture = 0;
        _throwStep = 0;
        _throwCheck = 0f;
        _throwRetries = 0;
        _rethrown = false;
        _pilotOn = _primed = _impacted = false;
        _pilotTick = 0;
        _lever = StartLever;
        _nose = _tail = [];
        _elevatorControl = _telegraphControl = -1;
        _sinceImpact = 0f;
        _impactWhy = string.Empty;
        _springs0 = 0;
        _lastMainShare = 1f;
        _prevHave = false;
        _maskTick = ulong.MaxValue;
        _mainVelocity = Vector2.Zero;
        _lastRefusal = Result.Ok;
        _sentElevator = _sentTelegraph = float.NaN;
        _pieces.Clear();
        Camera.Reset();
        _cabin.Clear();
        _cabinLaid = false;
        _gaveUpLogged = _cockpitLostLogged = false;
        _lastAngle = 0f;
        _wreckSince = -1f;
        _wreckWhole = 1f;
        _wreckDrag = _wreckDamping = 1f;
        _wreckIntake = -1f;
        _wreckImpact = CrashWaterImpact;
        _wreckStall = PlaneFlightLaw.SlamStall;
        _wreckShare = 1f;
        _wreckSoft = false;
        _slamAsked = -1f;
        _piecesNow = 0;
        _piecesTick = 0;
        _flight.EnginesOn = true;
        _flight.Impacted = false;
    }

    /// <summary>The lever: one step up or down (−1, +1); the law hears of large orders.</summary>
    public void LeverStep(int step)
    {
        int to = Math.Clamp(_lever + step, 0, LeverHeights.Length - 1);
        if (to == _lever)
        {
            return;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        float from = LeverHeights[_lever];
        Law.LeverOrdered(from, LeverHeights[to]);
        _lever = to;
        if (!_flight.EnginesOn)
        {
            // A new height with the engines off asks for a climb on the speed the plane has.
            Law.HoldAsked = true;
        }

        // Before the throw flies, or once the plane has met the sea, the pilot is ordered silently.
        if (!Flying)
        {
            return;
        }

        bool motors = _flight.EnginesOn && !_flight.EngineDead;
        Camera.LeverKick(LeverHeights[to] > from);
        LeverAnswers++;
        Log.Info("DIVUVO_MVP_PLANE_LEVER order=" + to.ToString(c) + " height=" + LeverHeights[to].ToString("0", c) + " from=" + from.ToString("0", c)
            + " answer=" + (LeverHeights[to] > from ? "up" : "down") + " motors=" + (motors ? "1" : "0"));
    }

    /// <summary>Lever orders refused because the cockpit was lost, and orders the flying plane answered.</summary>
    public int LeverRefused { get; private set; }

    public int LeverAnswers { get; private set; }

    /// <summary>The lever set by a drag: the share 0..1 of its travel.</summary>
    public void LeverTo(float share) => LeverStep((int)MathF.Round(Math.Clamp(share, 0f, 1f) * (LeverHeights.Length - 1)) - _lever);

    /// <summary>The player's lever order, a step or a drag to a share of its travel: refused (and said) once no one is
    /// left in the cockpit to take it.</summary>
    public void PlayerLever(int step, float share = float.NaN)
    {
        int to = float.IsFinite(share) ? (int)MathF.Round(Math.Clamp(share, 0f, 1f) * (LeverHeights.Length - 1))
            : Math.Clamp(_lever + step, 0, LeverHeights.Length - 1);
        if (to == _lever)
        {
            return;
        }

        if (Law.Pilotless)
        {
            CultureInfo c = CultureInfo.InvariantCulture;
            LeverRefused++;
            Log.Info("DIVUVO_MVP_PLANE_LEVER refused order=" + to.ToString(c) + " height=" + LeverHeights[to].ToString("0", c) + " (the cockpit is lost)");
            return;
        }

        LeverStep(to - _lever);
    }

    /// <summary>The speed scale on the left edge as the plane's lever: in plane mode its lever stands where the height
    /// lever does (the lowest height full astern, the highest full ahead) and its ends show a plane climbing and diving;
    /// the order is shown only while the plane flies and a pilot is aboard to take it. At sea the ship's own order and
    /// boats stay.</summary>
    public DivuvoSpeedScaleEnds ScaleEnds(ref int order, ref bool orderReady)
    {
        if (!_flight.Game)
        {
            return DivuvoSpeedScaleEnds.Boats;
        }

        order = ScaleOrder(_lever);
        orderReady = Flying && !Law.Pilotless;
        return DivuvoSpeedScaleEnds.PlaneArrows;
    }

    /// <summary>The speed scale's bar in plane mode: it tracks the plane's height on the lever's scale (lit upward
    /// above the middle detent, downward below it), so its tip meets the lever's pill when the plane holds the
    /// lever's height; the scale's top is 75. No way while the plane is not flying or has met the sea.</summary>
    public void ScaleAltitude(out float knots, out int direction, out bool way)
    {
        float place = ScalePlace(MathF.Max(Law.Cy, 0f));
        knots = MathF.Abs(place * 15f);
        direction = place >= 0f ? 1 : -1;
        way = Flying && !_impacted;
    }

    /// <summary>The top of the speed scale while it is the height lever.</summary>
    public const float ScaleTop = 75f;

    /// <summary>The scale's order −5..5 a lever position stands at; the inverse of <see cref="LeverTo"/>.</summary>
    public static int ScaleOrder(int lever) => (int)MathF.Round((lever / (float)(LeverHeights.Length - 1) * 10f) - 5f);

    /// <summary>Where the plane stands on the lever's scale: the detent order (−5..5) its height is at, between two
    /// detents in proportion; below the lowest and above the highest the ends.</summary>
    public static float ScalePlace(float y)
    {
        float[] d = LeverHeights;
        if (y <= d[0])
        {
            return ScaleOrder(0);
        }

        for (int i = 1; i < d.Length; i++)
        {
            if (y <= d[i])
            {
                float share = (y - d[i - 1]) / (d[i] - d[i - 1]);
                return ScaleOrder(i - 1) + ((ScaleOrder(i) - ScaleOrder(i - 1)) * share);
            }
        }

        return ScaleOrder(d.Length - 1);
    }

    /// <summary>The engines switched on or off; a change cancels a hold climb. A dead engine does not start.</summary>
    public void Engines(bool on)
    {
        if (on == _flight.EnginesOn)
        {
            return;
        }

        if (on && _flight.EngineDead)
        {
            Log.Info("DIVUVO_MVP_PLANE_ENGINES refused (the engine is dead)");
            return;
        }

        _flight.EnginesOn = on;
        Law.HoldAsked = false;
        Log.Info("DIVUVO_MVP_PLANE_ENGINES on=" + (on ? "1" : "0"));
    }

    /// <summary>One frame of plane mode, after the frame's coherent read.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        if (!_flight.Game || frame.Snapshot is not { } snapshot)
        {
            return;
        }

        _flight.PumpSettings(frame.Commands);
        Vector4 cloud = Sky.Squall.DivuvoPlaneSquall.CloudLight(snapshot.SkyRenderState.LiveAmbientGlow);
        _cloudLight = new Vector3(cloud.X, cloud.Y, cloud.Z);
        _grabFrameSeconds = frame.DeltaSeconds;
        _flingBuild = snapshot.BuildInfo;
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        ulong tick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        switch (_throw)
        {
            case DivuvoPlaneThrowStage.Armed:
                TryThrow(points, tick);
                return;
            case DivuvoPlaneThrowStage.Taken when _throwStep < 3:
                // The tool takes one sample of a gesture a tick: each goes once the world has run a tick past the last.
                if (tick > _throwTick)
                {
                    if (ThrowSample())
                    {
                        _throwStep++;
                        _throwTick = tick;
                    }
                    else
                    {
                        // The road changed under the throw (the owned runtime took the world): throw again on the new one.
                        _throwGesture = 0;
                        _throw = DivuvoPlaneThrowStage.Armed;
                    }
                }

                return;
            case DivuvoPlaneThrowStage.Taken:
                if (tick > _throwTick && ReleaseThrow())
                {
                    if (Law.Steps > 0)
                    {
                        // Thrown again in the air: the law's last centre is where the plane was before the lift.
                        _rethrown = true;
                    }

                    // A plane thrown again in the air keeps a dead engine dead.
                    _flight.EnginesOn = !_flight.EngineDead;
                    Law.HoldAsked = false;
                    _pilotOn = true;
                    _throw = DivuvoPlaneThrowStage.Flying;
                    _throwCheck = 0.5f;
                }

                return;
            case DivuvoPlaneThrowStage.Flying:
                break;
            default:
                return;
        }

        if (_throwCheck > 0f)
        {
            _throwCheck -= Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
            float speed = new Vector2(Law.Vx, Law.Vy).Length();
            if (_throwCheck <= 0f && !_impacted && speed < ThrowRetrySpeed && _throwRetries < 3 && Law.Steps > 2)
            {
                _throwRetries++;
                Log.Info("DIVUVO_MVP_PLANE_THROW_RETRY n=" + _throwRetries.ToString(CultureInfo.InvariantCulture) + " speed=" + speed.ToString("0.0", CultureInfo.InvariantCulture));
                _throw = DivuvoPlaneThrowStage.Armed;
                return;
            }
        }

        _visit.Frame(ShownAltitude, new Vector2(Law.Vx, Law.Vy).Length(), _impacted);
        if (_impacted)
        {
            _sinceImpact += frame.DeltaSeconds;
            UpdateWreck(Math.Clamp(frame.DeltaSeconds, 0f, 0.1f));
            if (tick != _piecesTick)
            {
                _piecesTick = tick;
                _piecesNow = CountPieces(points, snapshot);
            }

            if (_wreckSince >= PlaneFlightLaw.SlamSeconds)
            {
                // The brittle slam is over: what broke off the airframe has broken. A verdict already given writes nothing.
                _visit.SeaVerdict(_piecesNow > 1, _piecesNow);
            }

            if (_sinceImpact >= RestartAfterImpactSeconds)
            {
                RestartRound("wreck");
            }

            return;
        }

        SeaSwitch(snapshot, points, tick);
        if (!_impacted)
        {
            PilotStep(snapshot, frame.Commands, points, tick);
        }
    }

    private float _grabFrameSeconds = 1f / 60f;

    /// <summary>A grab point read from this frame's picture, moved to where the flying plane is when the world takes
    /// the grab: the owned runtime's world runs ahead of the picture (at cruise about a metre a tick, while the grip
    /// reaches 2 m); on the library's own road, or before the plane flies, it is where the picture shows it.</summary>
    public Vector2 PresentGrab(Vector2 at) => at + GrabLead(Law.Steps > 0 && !_impacted ? Velocity : Vector2.Zero, _grabFrameSeconds, _world.RuntimeTransport);

    /// <summary>How far ahead of the picture a grab is aimed: as a charge is (the runtime's three ticks and the long
    /// frame's run-on), without its retries.</summary>
    public static Vector2 GrabLead(Vector2 velocity, float frameSeconds, bool runtimeTransport) =>
        PlaneChargeLead.Offset(velocity, 0, frameSeconds, runtimeTransport);

    /// <summary>The grab point: the vertex nearest the centroid; none while fewer than 16 are known.</summary>
    internal static bool Anchor(ReadOnlySpan<ShipRenderVertex> points, out Vector2 at)
    {
        at = Vector2.Zero;
        if (points.Length < 16)
        {
            return false;
        }

        Vector2 sum = Vector2.Zero;
        foreach (ref readonly ShipRenderVertex p in points)
        {
            sum += new Vector2(p.X, p.Y);
        }

        Vector2 centre = sum / points.Length;
        float best = float.MaxValue;
        foreach (ref readonly ShipRenderVertex p in points)
        {
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), centre);
            if (d < best)
            {
                best = d;
                at = new Vector2(p.X, p.Y);
            }
        }

        return true;
    }

    /// <summary>The throw: the plane is grabbed where it floats, lifted to the lever's height and flung forward at
    /// its cruise speed (the drag's last sample is a third of a second's travel).</summary>
    private void TryThrow(ReadOnlySpan<ShipRenderVertex> points, ulong tick)
    {
        if (!Anchor(points, out Vector2 at))
        {
            return;
        }

        // Thrown again in the air: the plane is grabbed where it is now, not where the picture shows it.
        at = PresentGrab(at);

        float lowest = float.MaxValue;
        foreach (ref readonly ShipRenderVertex p in points)
        {
            lowest = MathF.Min(lowest, p.Y);
        }

        ulong gesture = _world.AllocateGestureId();
        if (gesture == 0)
        {
            return;
        }

        float cruise = Law.P.CruiseAir;
        _throwLifted = at + new Vector2(0f, PilotHeight - 2f - lowest);
        _throwFlung = _throwLifted + new Vector2(cruise / 3f, 0f);
        _throwStep = 0;
        _flight.BeginFling();
        if (!Fling(gesture, ToolPhase.Begin, at))
        {
            Log.Warning("DIVUVO_MVP_PLANE_THROW_REFUSED gesture=" + gesture.ToString(CultureInfo.InvariantCulture));
            return;
        }

        _throwGesture = gesture;
        _throwTick = tick;
        // A plane is small beside a ship: the camera may come close enough to show it.
        _world.CameraFollowAtLeast(CameraFollowHalfHeight);
        _throw = DivuvoPlaneThrowStage.Taken;
        _primed = false;
        Log.Info("DIVUVO_MVP_PLANE_THROW plane=" + _planeId + " speed=" + cruise.ToString("0.0", CultureInfo.InvariantCulture)
            + " height=" + PilotHeight.ToString("0", CultureInfo.InvariantCulture));
    }

    /// <summary>One sample of the throw's drag on the drag's grid, inside the world's span as last read.</summary>
    private bool Fling(ulong gesture, ToolPhase phase, Vector2 world) =>
        _world.SubmitTool(_flight.FlingSample(phase, gesture, world, _flingBuild, _world.SelectedShipId));

    private BuildInfo _flingBuild;

    /// <summary>The throw's next sample. The lift is a gesture of its own, let go at the lever's height: a drag's
    /// last sample carries the body without giving it the drag's speed, so the plane hangs there however many ticks
    /// pass before the next sample (a sample that throws would send it on at three times the lift a second until the
    /// next one came, a tick later on the host's road but many at a low frame rate on the runtime's). The fling then
    /// grabs it where it hangs and gives it its cruise speed in one sample.</summary>
    private bool ThrowSample()
    {
        switch (_throwStep)
        {
            case 0:
                return Fling(_throwGesture, ToolPhase.End, _throwLifted);
            case 1:
                ulong gesture = _world.AllocateGestureId();
                if (gesture != 0)
                {
                    _flight.BeginFling();
                }

                if (gesture == 0 || !Fling(gesture, ToolPhase.Begin, _throwLifted))
                {
                    return false;
                }

                _throwGesture = gesture;
                return true;
            default:
                return Fling(_throwGesture, ToolPhase.Update, _throwFlung);
        }
    }

    private bool ReleaseThrow()
    {
        if (_throwGesture == 0)
        {
            return true;
        }

        ulong gesture = _throwGesture;
        _throwGesture = 0;
        // Let go where the fling left the drag, so the release itself moves nothing.
        return Fling(gesture, ToolPhase.End, _throwFlung);
    }

    /// <summary>One turn of the loop when the simulation has run new ticks: the body measured, one law step with
    /// their time, the elevator and engine orders sent to its controllers.</summary>
    private void PilotStep(IDivuvoSnapshotView snapshot, IDivuvoCommandPort? commands, ReadOnlySpan<ShipRenderVertex> points, ulong tick)
    {
        int n = points.Length;
        if (!_pilotOn || n < 16 || (_primed && _pilotTick >= tick))
        {
            return;
        }

        float dt = _primed ? Math.Clamp(tick - _pilotTick, 1UL, 64UL) / 64f : 1f / 64f;
        if (!EndsValid(n))
        {
            BuildEnds(points);
            _primed = false;
            dt = 1f / 64f;
        }

        _pilotTick = tick;
        if (_springs0 == 0)
        {
            _springs0 = snapshot.SnapshotInfo.ActiveSpringCount;
        }

        // Only the main piece flies: the law reads its centre, its lowest point and the line of its fuselage.
        MaskFor(snapshot, n, tick);
        Vector2 centre = Vector2.Zero;
        float lowY = float.MaxValue, lowX = 0f, minX = float.MaxValue, maxX = float.MinValue;
        int alive = 0;
        for (int i = 0; i < n; i++)
        {
            if (!_pieces.InMain(i))
            {
                continue;
            }

            ref readonly ShipRenderVertex p = ref points[i];
            centre += new Vector2(p.X, p.Y);
            alive++;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            if (p.Y < lowY)
            {
                lowY = p.Y;
                lowX = p.X;
            }
        }

        if (alive == 0)
        {
            return;
        }

        centre /= alive;
        if (_pieces.Alive(_nose) * 10 < _nose.Length * 4 || _pieces.Alive(_tail) * 10 < _tail.Length * 4)
        {
            RepickEnds(points);
        }

        Vector2 line = _pieces.Mean(points, _nose) - _pieces.Mean(points, _tail);
        _lastAngle = MathF.Atan2(line.Y, line.X) * (180f / MathF.PI);
        if (!_cabinLaid)
        {
            _cabinLaid = true;
            if (DivuvoPlaneCabin.Carries(_planeId))
            {
                _cabin.Lay(points, _lastAngle);
                Log.Info("DIVUVO_MVP_PLANE_COCKPIT points=" + _cabin.CockpitPoints.Count.ToString(CultureInfo.InvariantCulture)
                    + " ahead_of_column=" + DivuvoPlaneCabin.CockpitSeamColumn.ToString(CultureInfo.InvariantCulture));
                CabinReady?.Invoke(_cabin);
            }
        }
        float sea = _world.TryGetSeaSurfaceY(lowX, out float surface) ? surface : 0f;
        uint springs = snapshot.SnapshotInfo.ActiveSpringCount;
        float gust = GustAirNow?.Invoke() ?? 0f;
        var r = new PlaneFlightLaw.Readings
        {
            Dt = dt, Cx = centre.X, Cy = centre.Y, Pitch = _lastAngle, Belly = lowY - sea,
            GustX = gust, WindX = gust + (snapshot.WindRenderState.CurrentX / 3.6f), MainShare = _pieces.MainShare,
            Storm = PlaneFlightLaw.Readings.StormOf(snapshot.StormRenderState.IsActive != 0, snapshot.StormRenderState.WindSpeed),
            SpringsLost = _springs0 > 0 ? Math.Clamp(1f - springs / (float)_springs0, 0f, 1f) : 0f,
            Engine = _flight.EngineDead ? 2 : _flight.EngineDamaged ? 1 : 0,
            Cockpit = _cabin.CockpitLost(_pieces, n),
            Fire = FireNow?.Invoke() ?? 0f,
            Strikes = StrikesNow?.Invoke() ?? 0,
        };
        // A recentre between two readings moved the origin, not the plane: the flight law hears it apart, as no speed.
        ulong rebases = snapshot.WorldRebaseCount;
        if (_primed && rebases != _pilotRebases)
        {
            Law.OriginMoved(centre.X, dt);
        }

        _pilotRebases = rebases;
        FollowMainPiece(r, dt);
        if (_primed)
        {
            WashSea?.Invoke(dt, lowX, lowY, minX, maxX);
        }

        _primed = true;
        Law.Height = PilotHeight;
        Law.Speed = float.IsFinite(ToolSpeedAsk) ? ToolSpeedAsk : _pilotSpeed;
        Law.Engines = _flight.EnginesOn;
        FeedAir(centre.Y, r.Engine);
        AirFeed?.Invoke(Law, centre.Y);
        FeedFeel(centre.Y, r.Engine);
        if (_rethrown)
        {
            _rethrown = false;
            Law.Rethrown(r);
        }
        else
        {
            Law.Step(r);
        }

        TellGivenUp(r);
        _lever = NearestLever(Law.Height);
        ulong step = (ulong)MathF.Round(dt * 64f);
        SetControl(snapshot, commands, ElevatorSubtype, Law.Elevator, ref _elevatorControl, ref _sentElevator, step);
        SetControl(snapshot, commands, EngineOrderSubtype, Law.Telegraph, ref _telegraphControl, ref _sentTelegraph, step);
    }

    /// <summary>The body broke and the main piece is now another set of points: its mean jumped with no motion of the
    /// plane, so the law's last centre is carried to the new piece along the plane's own velocity.</summary>
    private void FollowMainPiece(in PlaneFlightLaw.Readings r, float dt)
    {
        if (MathF.Abs(r.MainShare - _lastMainShare) > MainShareJump && Law.Steps > 1)
        {
            Law.MainPieceMoved(r.Cx, r.Cy, dt);
        }

        _lastMainShare = r.MainShare;
    }

    /// <summary>A change of the main piece's share of the body larger than this is a new piece, not a few lost points.</summary>
    public const float MainShareJump = 0.03f;

    private float _lastMainShare = 1f;

    /// <summary>The speed the pilot flies at when no tool asks for another: the plane's cruise, taken when its round
    /// began, m/s.</summary>
    private float _pilotSpeed;

    /// <summary>Told each pilot step with new ticks once the round has been primed, before the law flies: the ticks'
    /// time, the main piece's lowest point and its span along x. The sea's wash under a low plane runs from it.</summary>
    public Action<float, float, float, float, float>? WashSea { get; set; }

    /// <summary>Once a round: the law gave the plane up (the air holds it still, as it falls, no longer flown), and
    /// the cockpit was lost (no one flies it).</summary>
    private void TellGivenUp(in PlaneFlightLaw.Readings r)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (Law.GaveUp && !_gaveUpLogged)
        {
            _gaveUpLogged = true;
            _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.MotionDamping, 1));
            Log.Info("DIVUVO_MVP_PLANE_GAVE_UP wound=" + Law.Wound.ToString("0.00", c) + " main=" + r.MainShare.ToString("0.00", c)
                + " springs_lost=" + r.SpringsLost.ToString("0.000", c) + " engine=" + r.Engine.ToString(c) + " fire=" + r.Fire.ToString("0.00", c)
                + " strikes=" + r.Strikes.ToString(c) + " height=" + r.Belly.ToString("0.0", c) + " cockpit=" + r.Cockpit.ToString("0.00", c)
                + " pilotless=" + (Law.Pilotless ? "1" : "0"));
        }

        if (Law.Pilotless && !_cockpitLostLogged)
        {
            _cockpitLostLogged = true;
            Log.Info("DIVUVO_MVP_PLANE_COCKPIT_LOST share=" + r.Cockpit.ToString("0.00", c) + " points=" + _cabin.CockpitPoints.Count.ToString(c)
                + " alt=" + MathF.Max(Law.Cy, 0f).ToString("0.0", c) + " vy=" + Law.Vy.ToString("0.0", c) + " air=" + Law.Air.ToString("0.0", c)
                + " pitch=" + Law.Pitch.ToString("0.0", c) + " elev_trim=" + Law.ElevTrim.ToString("0.000", c)
                + (HurtSummary?.Invoke() ?? string.Empty) + " lever=" + PilotHeight.ToString("0", c));
        }
    }

    private bool _gaveUpLogged, _cockpitLostLogged;

    /// <summary>The speed a plane tool asks the pilot for (a tail or nose booster while it burns); NaN for the plane's
    /// own cruise.</summary>
    public float ToolSpeedAsk { get; set; } = float.NaN;

    /// <summary>A plane tool made the airframe solid (the gold coat): it meets the sea whole, keeping its ordinary
    /// bond strength instead of the fast impact's brittle slam. Solid metal does not shatter on the water, and a slam
    /// on a solid body only crumples its lattice into a saw-edged wreck.</summary>
    public bool ToolSolid { get; set; }

    /// <summary>The ends crumbled off the main piece: new ones are picked along the fuselage, and the law's level
    /// attitude moves with the new line so the pitch it flies by does not jump.</summary>
    private void RepickEnds(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!_pieces.RepickEnds(points, _lastAngle, ref _tail, ref _nose))
        {
            return;
        }

        Vector2 line = _pieces.Mean(points, _nose) - _pieces.Mean(points, _tail);
        float angle = MathF.Atan2(line.Y, line.X) * (180f / MathF.PI);
        Law.Pitch0 += angle - _lastAngle;
        _lastAngle = angle;
        Log.Info("DIVUVO_MVP_PLANE_FLIGHT ends_repicked main=" + _pieces.MainShare.ToString("0.00", CultureInfo.InvariantCulture));
    }

    private static int NearestLever(float height)
    {
        int best = 0;
        for (int i = 1; i < LeverHeights.Length; i++)
        {
            if (MathF.Abs(LeverHeights[i] - height) < MathF.Abs(LeverHeights[best] - height))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>Every index of the nose and tail sets still names a point of the body.</summary>
    private bool EndsValid(int n) => _nose.Length > 0 && _tail.Length > 0 && PlaneSetInside(_nose, n) && PlaneSetInside(_tail, n);

    /// <summary>The tenth of the points furthest aft and furthest forward: their means make the fuselage line.</summary>
    private void BuildEnds(ReadOnlySpan<ShipRenderVertex> points)
    {
        int n = points.Length, k = n / 10 < 4 ? 3 : n / 10;
        var order = new int[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, DivuvoPlaneOrderings.ByVertexX(points.ToArray()));
        _tail = order[..k];
        _nose = order[^k..];
    }

    /// <summary>Sends one order to the body's controller of that subtype, when it moved from the last one taken. A value
    /// the library cannot take now (busy, its queue full, the control moved on) is sent again with the next step; one
    /// it refuses is dropped and logged once per round, never fatal.</summary>
    /// <summary>Whether an order goes to its controller this step: a new one always; the one already sent again when the
    /// world's controller still stands at another value (the order was refused on its way, or the pause stopped the
    /// engines), once each time the world's ticks pass a multiple of <see cref="ResendTicks"/>, so one still on its way is not sent twice. Without that, a
    /// lost engine stop left a cut engine pulling at its last order for as long as the law asked for no change.</summary>
    internal static bool SendWanted(float value, float sent, bool known, float standing, ulong tick, ulong step) =>
        !(MathF.Abs(value - sent) < ControlResolution)
        || (known && float.IsFinite(sent) && MathF.Abs(standing - sent) >= ControlResolution && tick % ResendTicks < Math.Max(step, 1UL));

    /// <summary>How often an order the controller has not taken is sent again, ticks.</summary>
    public const ulong ResendTicks = 16;

    private void SetControl(IDivuvoSnapshotView snapshot, IDivuvoCommandPort? commands, uint subtype, float value, ref int index, ref float sent, ulong step)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (commands is null)
        {
            return;
        }

        ReadOnlySpan<ElectricalControlState> states = snapshot.ElectricalControlStates;
        bool known = (uint)index < (uint)states.Length;
        if (!SendWanted(value, sent, known, known ? states[index].RequestedValue : 0f, snapshot.SnapshotInfo.Stamp.CompletedTick, step))
        {
            return;
        }

        ReadOnlySpan<ElectricalControlDescriptor> descriptors = snapshot.ElectricalControlDescriptors;
        if ((uint)index >= (uint)descriptors.Length || descriptors[index].Kind != ElectricalControlKind.Controller || descriptors[index].Subtype != subtype)
        {
            index = -1;
            for (int i = 0; i < descriptors.Length; i++)
            {
                if (descriptors[i].ShipId == _world.SelectedShipId && descriptors[i].Kind == ElectricalControlKind.Controller && descriptors[i].Subtype == subtype)
                {
                    index = i;
                    break;
                }
            }

            if (index < 0)
            {
                return;
            }
        }

        Result result = commands.SubmitElectricalControl(index, value);
        if (result == Result.Ok)
        {
            sent = value;
            return;
        }

        if (result is Result.ElectricalRevisionMismatch or Result.ElectricalCommandPending or Result.BufferTooSmall || result == _lastRefusal)
        {
            return;
        }

        _lastRefusal = result;
        Log.Warning("DIVUVO_MVP_PLANE_CONTROL_DROPPED subtype=" + subtype.ToString(CultureInfo.InvariantCulture) + " value="
            + value.ToString("0.###", CultureInfo.InvariantCulture) + " result=" + result);
    }
}
