using System.Globalization;
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Sky.Events;

/// <summary>
/// Lightning and ball lightning on the flying plane, as the player calls them with the thunderbolt and as the storm
/// and the sky director bring them. A press on the plane shows a corona at the nose for the warning; a tap then
/// fires a leader from the sky to the nose, the channel attaches and sweeps back along the top of the fuselage as
/// the plane flies through it, and fades; when the pressed point reaches the channel the plane's own bolt strikes
/// it there. A press held 2.5 s grows a ball at the nose instead, which comes in through the cockpit glass, passes
/// along the cabin's windows lighting them while the passengers at them duck, and bursts, fades or leaves by the
/// tail. The clockwork is <see cref="DivuvoPlaneSkyEventMachine"/>; this class knows where on the plane things are,
/// draws them on one layer of glow quads and makes their sparks.
/// </summary>
internal sealed partial class DivuvoPlaneSkyEvents : IDivuvoPlaneSkyEventActs, IDisposable
{
    /// <summary>A press must lie this near a point of the plane, m.</summary>
    public const float PressReach = 6f;

    /// <summary>Native bolts this near the channel are drawn by the sky event alone, m.</summary>
    public const float HideReach = 12f;

    /// <summary>The most quads of the channels: two strips (the main channel and the exit) of 146 quads each.</summary>
    public const int ChannelQuadsMost = 2 * (ChannelRows - 1);

    private const int Bins = 160;
    private const float BinWidth = 0.5f;

    private readonly IDivuvoPlaneWorld _world;
    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneDamage _damage;
    private readonly DivuvoPlaneLooks _looks;
    private readonly Func<bool> _fingerDown;
    private readonly Func<DivuvoCrewDollWorld?> _dolls;
    private readonly Func<bool> _stormOn;
    private readonly DivuvoPlaneSkyEventMachine _machine;
    private readonly float[] _topY = new float[Bins];
    private readonly int[] _topPoint = new int[Bins];
    private readonly float[] _lowY = new float[Bins];
    /// <summary>The sky's events started over for the running session; false from a new one until its first flying frame.</summary>
    private bool _sessionBegun;

    /// <summary>A new session, told by plane mode: the sky's events start over at its first flying frame, and the last
    /// session's view is let go.</summary>
    public void BeginSession()
    {
        _sessionBegun = false;
        _snapshot = null;
    }
    private int _round = -1;

    /// <summary>The strike's channels on a layer of their own, over the plane and its sky; made at the first channel.</summary>
    private IDivuvoSnapshotView? _snapshot;
    private int _points;
    private bool _shapeOk;
    private float _binLeft;
    private Vector2 _axis = Vector2.UnitX, _up = Vector2.UnitY, _nose, _finTop, _finFront, _tailTip, _centre;
    private float _front, _back;

    /// <summary>The plane's frame on its picture grid (its canopy), read when the grid is laid.</summary>
    private DivuvoPlaneFrame? _planeFrame;
    private float _channelX = float.NaN, _leaderY, _exitX = float.NaN, _restrikeFlash, _attachFlash, _seed;
    private Vector2 _foot;
    private float _hideX = float.NaN, _hideUntil = -1f;
    private int _ducks, _litPeak, _channelQuads;
    private string _ballWhy = string.Empty;
    private readonly DivuvoPlaneSkyGrid _grid = new();
    private Vector2[] _drawn = [];
    private bool[] _flying = [];
    private bool _gridOk;
    private int _gridBuilds;
    private float _windowRow = float.NaN;
    private readonly DivuvoPlaneSkyMarks _marks = new();
    private readonly DivuvoPlaneBallPanes _panes = new();
    private int _noseVertex = -1, _footVertex = -1, _strikeSizzles;
    private float _along, _alongFull, _dwellAt;
    private int _wispVertex = -1;
    private float _wispUntil = -1f, _wispNext, _night;

    /// <summary>The flashes and soot the strikes left on the skin.</summary>
    public DivuvoPlaneSkyMarks Marks => _marks;

    /// <summary>Smoke puffs the struck points gave off since the game began.</summary>
    public int WispPuffs { get; private set; }

    /// <summary>A channel dwells on the skin every this many metres of its sweep (at the airliner's size).</summary>
    public const float DwellEvery = 2.6f;

    /// <summary>A struck point smokes this long, one puff every <see cref="WispEvery"/> s.</summary>
    public const float WispSeconds = 1.8f, WispEvery = 0.09f;

    public DivuvoPlaneSkyEvents(IDivuvoPlaneWorld world, DivuvoPlaneMode mode, DivuvoPlaneDamage damage, DivuvoPlaneLooks looks,
        Func<bool> fingerDown, Func<DivuvoCrewDollWorld?> dolls, Func<bool> stormOn, IDivuvoPlaneBallHintPort? hintPort = null)
    {
        _hint = hintPort is null ? null : new DivuvoPlaneBallHint(hintPort);
        _world = world;
        _mode = mode;
        _damage = damage;
        _looks = looks;
        _fingerDown = fingerDown;
        _dolls = dolls;
        _stormOn = stormOn;
        _machine = new DivuvoPlaneSkyEventMachine(this);
    }

    public DivuvoPlaneSkyEventMachine Machine => _machine;

    /// <summary>The crew dolls are told of a bolt at a world point within a reach (none when not given): a strike's
    /// attach.</summary>
    public Action<Vector2, float>? BoltAmongPeople { get; set; }

    /// <summary>How far from the attach the people feel the bolt, m.</summary>
    public const float AttachPeopleReach = 7f;

    /// <summary>The cabin's lights flicker for at least these seconds (none when not given): a ball's burst.</summary>
    public Action<float>? CabinFlicker { get; set; }

    /// <summary>A burst holds the camera's height where it stood, so the plane lurches in a still frame.</summary>
    public Action? HoldCamera { get; set; }

    /// <summary>The sky flashes with lightning at the plane: the flash now, and a flicker's delay (negative: none) and
    /// power (none when not given).</summary>
    public Action<float, float, float>? PressFlash { get; set; }

    /// <summary>A ball leaving by the tail holes the skin there (off unless asked for).</summary>
    public bool TailHoleOn { get; set; }

    /// <summary>The last ball that left by the tail holed it.</summary>
    public bool TailHoled { get; private set; }

    /// <summary>The radius of the hole a ball leaving by the tail makes, m.</summary>
    public const float TailHole = 0.4f;

    /// <summary>The hint that teaches the hold for a ball; null without the game's hint plaque.</summary>
    public DivuvoPlaneBallHint? BallHint => _hint;

    private readonly DivuvoPlaneBallHint? _hint;

    /// <summary>Strikes that attached to the plane since the game began.</summary>
    public int Strikes { get; private set; }

    /// <summary>Passengers ducked under the ball this frame.</summary>
    public int Ducked => _ducks;

    /// <summary>Cabin windows the ball lit this frame.</summary>
    public int LitWindows => _litPeak;

    /// <summary>Quads of the channel drawn last frame.</summary>
    public int ChannelQuads => _channelQuads;

    /// <summary>The stages seen since the game began, one bit per strike stage (1 warning … 8 fade) and per ball stage
    /// (16 sign … 2048 after).</summary>
    public int StagesSeen { get; private set; }

    /// <summary>The ball may come now (for the sky director).</summary>
    public bool BallFree => _shapeOk && _machine.BallFree;

    /// <summary>The director's ball, from its sign; false when one cannot come now.</summary>
    public bool BeginBall(string why, DivuvoPlaneSkyEventMachine.Ending? ending = null)
    {
        if (!BallFree || !_mode.Flying)
        {
            return false;
        }

        _machine.BallBegin(DivuvoPlaneSkyEventMachine.Ball.Sign, hold: false, ending ?? _machine.PickEnding(), why);
        return true;
    }

    /// <summary>A press of the player: true when the sky events took it (a strike's warning began, or it was queued).
    /// Every press is remembered by its gesture (its own lightning keeps its ring), and one on the plane is told to
    /// the sky director, whatever the tool.</summary>
    public bool TakesPress(ulong gesture, Vector2 screen)
    {
        NoteFinger(gesture);
        bool mapped = _world.TryScreenToWorld(screen, out Vector2 world);
        int vertex = _mode.Game && _mode.Flying && _shapeOk && mapped ? Pick(world, PressReach) : -1;
        if (vertex >= 0)
        {
            PlayerPressedPlane?.Invoke();
        }

        if (vertex < 0 || _world.SelectedTool != DivuvoToolSelection.Thunderbolt || !_world.AcceptsInput || _world.Suspended)
        {
            return false;
        }

        GlintBegin(vertex);
        Audio(true)?.Snap();
        _machine.Press(vertex);
        Log.Info("DIVUVO_MVP_PLANE_SKY_PRESS vertex=" + vertex.ToString(CultureInfo.InvariantCulture) + " queued=" + (_machine.Queued ? "1" : "0")
            + " stage=" + _machine.StrikeStage + " ball=" + _machine.BallStage);
        return true;
    }

    /// <summary>A press of the player landed on the flying plane (any tool): the sky director holds back.</summary>
    public Action? PlayerPressedPlane { get; set; }

    /// <summary>The gestures of the last presses offered to the sky events, taken or not.</summary>
    private readonly ulong[] _fingers = new ulong[4];
    private int _fingerNext;

    private void NoteFinger(ulong gesture)
    {
        if (gesture == 0)
        {
            return;
        }

        _fingers[_fingerNext] = gesture;
        _fingerNext = (_fingerNext + 1) % _fingers.Length;
    }

    /// <summary>Feedback rings muted because the sky events draw that lightning themselves.</summary>
    public int PulsesMuted { get; private set; }

    /// <summary>In plane mode the native lightning's feedback ring is not drawn (the sky events draw their own light),
    /// except for an outcome of one of the player's last presses.</summary>
    public bool MutesPulse(OutcomeEventKind kind, uint tool, ulong gesture)
    {
        if (!_mode.Game)
        {
            return false;
        }

        bool lightning = kind is OutcomeEventKind.LightningCreated or OutcomeEventKind.LightningHitMaterialBucket or OutcomeEventKind.LightningHeatDelta
            || tool == (uint)ToolId.Thunderbolt;
        if (!lightning || (gesture != 0 && Array.IndexOf(_fingers, gesture) >= 0))
        {
            return false;
        }

        PulsesMuted++;
        return true;
    }

    /// <summary>The world recentred under the plane by <paramref name="dx"/> along x: the channel stands where it
    /// stood in the air (the plane flies on through it), so its places move with the world.</summary>
    public void Rebase(float dx)
    {
        if (dx == 0f || !float.IsFinite(dx))
        {
            return;
        }

        _channelX += dx;
        _paceTipX += dx;
        _exitX += dx;
        _hideX += dx;
        _foot.X += dx;
    }

    /// <summary>A native bolt near the sky event's channel is not drawn: the channel is its picture.</summary>
    public bool HidesBolt(float worldX)
    {
        if (!_mode.Game || !float.IsFinite(_hideX) || _machine.Clock > _hideUntil || !(MathF.Abs(worldX - _hideX) <= HideReach))
        {
            return false;
        }

        BoltsHidden++;
        return true;
    }

    /// <summary>Native bolts left undrawn because a sky event's channel stood for them.</summary>
    public int BoltsHidden { get; private set; }

    /// <summary>One frame of plane mode (<paramref name="frame"/>'s snapshot is null outside it).</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Step(frame);
        if (_mode.Game)
        {
            _cost.Add(System.Diagnostics.Stopwatch.GetTimestamp() - started, _machine);
        }
    }

    /// <summary>What the sky events cost per frame, over the flight so far.</summary>
    public DivuvoPlaneSkyEventCost Cost => _cost;

    private readonly DivuvoPlaneSkyEventCost _cost = new();

    private readonly DivuvoPlaneSkyLurch _lurch = new();

    /// <summary>The lurch of a ball's burst.</summary>
    internal DivuvoPlaneSkyLurch Lurch => _lurch;

    private void Step(in DivuvoFeatureFrame frame)
    {
        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _frame++;
        if (!_mode.Game || frame.Snapshot is not { } snapshot)
        {
            // The view of a plane session left behind would keep that session, with its buffers, until the next flight.
            _snapshot = null;
            _machine.Cancel(all: true);
            DuckNone();
            HideChannels();
            _audio?.Update(0f, 0f, paused: false, dt);
            Zoom = 1f;
            Brownout = 0f;
            _hint?.Step(flying: false, _machine.Clock, eventRuns: false);
            return;
        }

        // The sky's events start over at the first flying frame of every session and of every round of plane mode.
        if (!_sessionBegun || _mode.Round != _round)
        {
            _sessionBegun = true;
            _round = _mode.Round;
            if (_cost.Frames > 0)
            {
                Log.Info("DIVUVO_PLANE_SKY_EVENT_COST " + _cost.Line());
            }

            _cost.Clear();
            _machine.NewFlight(DivuvoPlaneSkyEventMachine.Seed(_round, snapshot.SessionId));
            _marks.Clear();
            _scorch.NewFlight((int)snapshot.SnapshotInfo.PositionCount);
            _wispUntil = -1f;
            _wispVertex = -1;
            GlintAge = -1f;
            HornsNewFlight();
            BallMarksNewFlight();
            Brownout = 0f;
            _lurch.Reset();
            _pointStruckAt = -10f;
            _lookHurt = _keepVertex = _keepOrigin = -1;
            _hint?.Prewarm();
            _dolls()?.CabinDuckNone();
        }

        if (_world.Suspended)
        {
            // Paused, in the background or under a window: the sky's events stand with the world, only their
            // sound is told it is paused. The world's last step still lands on the drawn airframe after the pause
            // began, so what sits on the plane (the tufts on the fin and tail, the corona, the marks) is laid again
            // on the body as it is drawn now, with every clock held.
            _audio?.Update(0f, 0f, paused: true, Math.Clamp(frame.DeltaSeconds, 0.001f, 0.1f));
            if (_snapshot is not null)
            {
                _snapshot = snapshot;
                _shapeOk = Shape(snapshot);
                if (_shapeOk)
                {
                    Draw();
                }
            }

            return;
        }

        _snapshot = snapshot;
        _night = Divuvo.Presentation.DivuvoShipGlow.NightOf(snapshot.SkyRenderState.LiveAmbientGlow);
        _shapeOk = Shape(snapshot);
        FitGrid(snapshot);
        if (_mode.Flying && _shapeOk)
        {
            SevChannelDrift();
            _machine.Step(dt, _fingerDown(), _damage.BoltHits, _stormOn());
            StepKeep();
            StepLook();
        }
        else
        {
            _machine.Cancel(all: !_mode.Flying, dt);
        }

        _marks.Step(dt);
        StepGlint(dt);
        StepHorns(dt);
        StepBallMarks(dt);
        _lurch.Step(dt, _mode.Law);
        SyncBoltBurnt();
        StepWisps();
        Note();
        _hint?.Watch(_machine);
        _hint?.Step(_mode.Flying, _machine.Clock, _machine.StrikeStage != DivuvoPlaneSkyEventMachine.Strike.None || _machine.BallRuns);
        StepCamera(dt);
        StepAudio(dt, paused: false);
        _restrikeFlash = MathF.Max(0f, _restrikeFlash - (dt * 3f));
        _attachFlash = MathF.Max(0f, _attachFlash - (dt * 3f));
        Brownout = MathF.Max(0f, Brownout - dt);
        Cabin(dt);
        Draw();
    }

    private void Note()
    {
        int strike = (int)_machine.StrikeStage, ball = (int)_machine.BallStage;
        StagesSeen |= (strike > 0 ? 1 << (strike - 1) : 0) | (ball > 0 ? 16 << (ball - 1) : 0);
    }

    /// <summary>Where the plane is this frame: its axis along the fuselage (pointing the way it flies), its nose, its
    /// fin top, and the top and bottom of its outline in half-metre columns of world x.</summary>
    private bool Shape(IDivuvoSnapshotView snapshot)
    {
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        _points = points.Length;
        if (_points < 64)
        {
            return false;
        }

        if (_drawn.Length < _points)
        {
            _drawn = new Vector2[_points];
            _flying = new bool[_points];
        }

        Vector2 sum = Vector2.Zero;
        int n = 0;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < _points; i++)
        {
            _drawn[i] = _damage.Drawn(points, i);
            _flying[i] = Main(i);
            if (!_flying[i])
            {
                continue;
            }

            Vector2 p = _drawn[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                continue;
            }

            sum += p;
            n++;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }

        if (n < 64)
        {
            return false;
        }

        _centre = sum / n;
        float sxx = 0f, sxy = 0f, syy = 0f;
        for (int i = 0; i < _points; i++)
        {
            if (!Main(i))
            {
                continue;
            }

            Vector2 d = _damage.Drawn(points, i) - _centre;
            if (float.IsFinite(d.X) && float.IsFinite(d.Y))
            {
                sxx += d.X * d.X;
                sxy += d.X * d.Y;
                syy += d.Y * d.Y;
            }
        }

        // The fuselage lies along the outline's longest spread; it points the way the plane flies.
        float angle = 0.5f * MathF.Atan2(2f * sxy, sxx - syy);
        var axis = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float vx = _mode.Velocity.X;
        if ((MathF.Abs(vx) > 1f && MathF.Sign(axis.X) != MathF.Sign(vx)) || (MathF.Abs(vx) <= 1f && Vector2.Dot(axis, _axis) < 0f))
        {
            axis = -axis;
        }

        _axis = axis;
        _up = new Vector2(-axis.Y, axis.X);
        if (_up.Y < 0f)
        {
            _up = -_up;
        }

        _binLeft = MathF.Max(minX, _centre.X - (Bins * BinWidth / 2f));
        Array.Fill(_topY, float.NegativeInfinity);
        Array.Fill(_lowY, float.PositiveInfinity);
        Array.Fill(_topPoint, -1);
        _front = float.MinValue;
        _back = float.MaxValue;
        for (int i = 0; i < _points; i++)
        {
            if (!Main(i))
            {
                continue;
            }

            Vector2 p = _damage.Drawn(points, i);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                continue;
            }

            float s = Vector2.Dot(p - _centre, _axis);
            if (s > _front)
            {
                _front = s;
                _nose = p;
                _noseVertex = i;
            }

            _back = MathF.Min(_back, s);
            int b = (int)((p.X - _binLeft) / BinWidth);
            if ((uint)b < Bins)
            {
                if (p.Y > _topY[b])
                {
                    _topY[b] = p.Y;
                    _topPoint[b] = i;
                }

                _lowY[b] = MathF.Min(_lowY[b], p.Y);
            }
        }

        // The tail's places are the frame's cells on the body as drawn; where a cell does not map (torn away, a grid not
        // laid yet) the place is read off the flying body's outline instead.
        TailTips(_drawn.AsSpan(0, _points), _flying.AsSpan(0, _points), _centre, _axis, _up, _back, _front, Share, out _finTop, out _finFront, out _tailTip);
        _finTop = SkyEventAt(SevFinTop, out Vector2 at) ? at : _finTop;
        _finFront = SkyEventAt(SevFinTopFront, out at) ? at : _finFront;
        _tailTip = SkyEventAt(SevTailplaneTip, out at) ? at : _tailTip;
        return true;
    }

    /// <summary>The frame of the plane flown, read off its picture grid when the grid was laid.</summary>
    internal DivuvoPlaneFrame? SevFrame => _planeFrame;

    // The frame's places, in cells, read from the frame at every call (NaN without a frame).
    internal Vector2 SevFinTop => _planeFrame?.FinTop ?? new Vector2(float.NaN);

    internal Vector2 SevFinTopFront => _planeFrame?.FinTopFront ?? new Vector2(float.NaN);

    internal Vector2 SevTailplaneTip => _planeFrame?.TailplaneTip ?? new Vector2(float.NaN);

    internal Vector2 SevWingletTip => _planeFrame?.WingTip ?? new Vector2(float.NaN);

    internal Vector2 SevTailHoleAt => _planeFrame?.TailHoleAt ?? new Vector2(float.NaN);

    internal Vector2[] SevTopLine => _planeFrame?.TopLine ?? [];

    internal Vector2 SevBallNose => _planeFrame?.BallNose ?? new Vector2(float.NaN);

    internal Vector2 SevBallGlass => _planeFrame?.BallGlass ?? new Vector2(float.NaN);

    internal float SevBallCockpitX => _planeFrame?.CockpitX ?? float.NaN;

    internal float SevBallHoverX => _planeFrame?.HoverX ?? float.NaN;

    internal float SevBallEndX => _planeFrame?.EndX ?? float.NaN;

    internal float SevBallTailX => _planeFrame?.TailPivotX ?? float.NaN;

    internal float SevBallLine => _planeFrame?.BallLine ?? float.NaN;

    /// <summary>A cell of the plane's picture as a world point on the body as drawn now: false without the grid, where
    /// the cell's squares are torn, or where it lands off the flying body (a piece torn away still carries its
    /// cells).</summary>
    private bool SkyEventAt(Vector2 cell, out Vector2 world)
    {
        world = default;
        return _gridOk && float.IsFinite(cell.X) && float.IsFinite(cell.Y) && _grid.At(_drawn.AsSpan(0, _points), cell, out world)
            && Pick(world, SkyEventAtReach * Share) >= 0;
    }

    /// <summary>The flying points on the plane's cockpit glass as the frame knows it: those whose picture place is a
    /// whole cell of the front pane's row between the cockpit's columns; -1 without a drawn plane of 16 points or more,
    /// 0 for a plane without glass.</summary>
    internal int QaPlaneCockpitGlass
    {
        get
        {
            if (_snapshot is null || _points < 16 || _flying.Length < _points)
            {
                return -1;
            }

            if (_planeFrame is not { CockpitRow: >= 0 } frame)
            {
                return 0;
            }

            ReadOnlySpan<ShipRenderVertex> points = _snapshot.ShipPoints(0);
            int count = 0;
            for (int i = 0; i < _points && i < points.Length; i++)
            {
                float u = (points[i].U * frame.Columns) - 0.5f, v = (points[i].V * frame.Rows) - 0.5f;
                if (_flying[i] && float.IsFinite(u) && MathF.Abs(v - frame.CockpitRow) <= 0.05f && u >= frame.CockpitFrom && u <= frame.CockpitTo
                    && MathF.Abs(u - MathF.Round(u, MidpointRounding.ToEven)) <= 0.05f)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>How near a flying point a mapped cell must land, m × share.</summary>
    public const float SkyEventAtReach = 1.5f;

    /// <summary>Where the fin's top and the tailplane's tip were found on the body as drawn by the last frame.</summary>
    internal Vector2 FinTop => _finTop;

    internal Vector2 TailTip => _tailTip;

    /// <summary>How far under the fin's top a point may lie and still be on its top edge, m × share.</summary>
    public const float FinTopBand = 0.6f;

    /// <summary>The tail's places St Elmo's fire tufts from: the fin's top (the highest point of the last fifth of the
    /// fuselage), the fin's top front (the foremost point of that fifth within <see cref="FinTopBand"/> of the top) and
    /// the tailplane's tip (the rearmost point of the tail's lower half, under half the fin's height). Only points of
    /// the flying body with a finite place count; each is <paramref name="centre"/> when none is found.</summary>
    internal static void TailTips(ReadOnlySpan<Vector2> drawn, ReadOnlySpan<bool> flying, Vector2 centre, Vector2 axis, Vector2 up, float back,
        float front, float share, out Vector2 finTop, out Vector2 finFront, out Vector2 tailTip)
    {
        float tailTo = back + (0.2f * (front - back));
        float best = float.MinValue;
        finTop = finFront = tailTip = centre;
        for (int i = 0; i < drawn.Length; i++)
        {
            Vector2 p = drawn[i];
            if (flying[i] && float.IsFinite(p.X) && float.IsFinite(p.Y) && Vector2.Dot(p - centre, axis) <= tailTo && Vector2.Dot(p - centre, up) > best)
            {
                best = Vector2.Dot(p - centre, up);
                finTop = p;
            }
        }

        if (best == float.MinValue)
        {
            return;
        }

        float foremost = float.MinValue, rearmost = float.MaxValue, band = best - (FinTopBand * share), lowHalf = 0.5f * best;
        for (int i = 0; i < drawn.Length; i++)
        {
            Vector2 p = drawn[i];
            if (!flying[i] || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                continue;
            }

            float along = Vector2.Dot(p - centre, axis), height = Vector2.Dot(p - centre, up);
            if (along <= tailTo && height >= band && along > foremost)
            {
                foremost = along;
                finFront = p;
            }

            if (along <= tailTo && height <= lowHalf && along < rearmost)
            {
                rearmost = along;
                tailTip = p;
            }
        }
    }

    private bool Main(int i) => _mode.Pieces.InMain(i);

    /// <summary>Where a strike's channel takes the plane: the wing tip for a strike at the wing on a plane whose look
    /// knows its wing tip, else the nose; <paramref name="vertex"/> is the point it lies on.</summary>
    private Vector2 AttachPoint(out int vertex)
    {
        if (_attachWing && WingTipNow(out Vector2 tip, out vertex))
        {
            return tip;
        }

        vertex = _noseVertex;
        return _nose;
    }

    private bool _attachWing;

    /// <summary>The wing's tip on the flying body as drawn now, for a plane whose frame has one to strike: the frame's
    /// cell, else the look's own place for it; <paramref name="vertex"/> is the point it lies on.</summary>
    internal bool WingTipNow(out Vector2 tip, out int vertex)
    {
        tip = default;
        vertex = -1;
        if (_planeFrame is not { WingStrike: true })
        {
            return false;
        }

        if (SkyEventAt(SevWingletTip, out tip))
        {
            vertex = Pick(tip, SkyEventAtReach * Share);
            return true;
        }

        return _snapshot is not null && _looks.WingTip(_snapshot.ShipPoints(0), out tip, out vertex) && Main(vertex);
    }

    private float Share => _damage.SizeShare;

    private Vector2 Velocity => _mode.Velocity;

    private float Sign => Velocity.X < 0f ? -1f : 1f;

    private int Pick(Vector2 world, float reach) =>
        _snapshot is null ? -1 : DivuvoPlaneSkyGrid.Pick(_drawn, _points, _flying, _points, world, reach);

    /// <summary>The plane's picture grid for this frame (the airliner's cabin grid, else the default one), and on a new
    /// map the windows' row: the middle row of the cabin's glass.</summary>
    private void FitGrid(IDivuvoSnapshotView snapshot)
    {
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        bool cabin = DivuvoPlaneCabin.Carries(_mode.PlaneId);
        _gridOk = _shapeOk && _grid.Fit(snapshot.SessionId, _mode.PlaneId, points, _points,
            cabin ? DivuvoPlaneCabin.GridColumns : DivuvoPlaneSkyGrid.DefaultColumns, cabin ? DivuvoPlaneCabin.GridRows : DivuvoPlaneSkyGrid.DefaultRows);
        if (!_gridOk || _grid.Builds == _gridBuilds)
        {
            return;
        }

        _gridBuilds = _grid.Builds;
        _planeFrame = DivuvoPlaneFrame.For(_grid, points, DivuvoPlaneFeel.For(_mode.PlaneId));
        _windowRow = cabin ? WindowRow(points) : float.NaN;
        Log.Info("DIVUVO_PLANE_SKY_GRID columns=" + _grid.Columns.ToString(CultureInfo.InvariantCulture) + " rows="
            + _grid.Rows.ToString(CultureInfo.InvariantCulture) + " placed=" + _grid.Placed.ToString(CultureInfo.InvariantCulture)
            + " window_row=" + F1(_windowRow));
    }

    private float WindowRow(ReadOnlySpan<ShipRenderVertex> points)
    {
        Span<int> rows = stackalloc int[DivuvoPlaneCabin.GridRows];
        int total = 0;
        for (int c = DivuvoPlaneCabin.CabinFirstColumn; c <= DivuvoPlaneCabin.CockpitSeamColumn; c++)
        {
            for (int r = 0; r < _grid.Rows && r < rows.Length; r++)
            {
                int p = _grid.PointAt(c, r);
                if (p >= 0 && p < points.Length && DivuvoCrewDollsFeature.IsWindow(points[p]))
                {
                    rows[r]++;
                    total++;
                }
            }
        }

        for (int r = 0, seen = 0; r < rows.Length; r++)
        {
            seen += rows[r];
            if (total > 0 && 2 * seen >= total)
            {
                return r + 0.5f;
            }
        }

        return float.NaN;
    }

    /// <summary>Where the cabin's windows' line lies <paramref name="back"/> of the length behind the nose, on the body
    /// as it is drawn now; false without the grid, off the cabin or where the body is torn.</summary>
    private bool OnWindows(float back, out Vector2 at)
    {
        at = default;
        if (!_gridOk || float.IsNaN(_windowRow))
        {
            return false;
        }

        float column = ColumnBack(back);
        return column >= DivuvoPlaneCabin.CabinFirstColumn && _grid.At(_drawn.AsSpan(0, _points), new Vector2(column, _windowRow), out at);
    }

    private bool TryPoint(int vertex, out Vector2 at)
    {
        at = default;
        if (_snapshot is null || vertex < 0)
        {
            return false;
        }

        ReadOnlySpan<ShipRenderVertex> points = _snapshot.ShipPoints(0);
        if (vertex >= points.Length)
        {
            return false;
        }

        at = _damage.Drawn(points, vertex);
        return float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    /// <summary>The fuselage's top under a world x (false off the plane's outline).</summary>
    private bool TopAt(float x, out Vector2 top) => TopAt(x, out top, out _);

    /// <summary>The fuselage's top under a world x and the point of the skin there.</summary>
    private bool TopAt(float x, out Vector2 top, out int vertex)
    {
        top = default;
        vertex = -1;
        int b = (int)((x - _binLeft) / BinWidth);
        for (int k = 0; k < 3; k++)
        {
            foreach (int c in (ReadOnlySpan<int>)[b - k, b + k])
            {
                if ((uint)c < Bins && _topPoint[c] >= 0)
                {
                    top = new Vector2(x, _topY[c]);
                    vertex = _topPoint[c];
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A point along the fuselage, <paramref name="s"/> m ahead of the middle, <paramref name="depth"/> m
    /// under its top (the windows' line lies about 1.7 m under the airliner's roof).</summary>
    private Vector2 Along(float s, float depth)
    {
        Vector2 p = _centre + (_axis * s);
        int b = (int)((p.X - _binLeft) / BinWidth);
        if ((uint)b < Bins && _topPoint[b] >= 0)
        {
            return new Vector2(p.X, MathF.Max(_lowY[b], _topY[b] - (depth * Share)));
        }

        return p;
    }

    bool IDivuvoPlaneSkyEventActs.PointValid(int vertex) => TryPoint(vertex, out _) && Main(vertex);

    bool IDivuvoPlaneSkyEventActs.PointMeetsChannel(int vertex, float lead) =>
        TryPoint(vertex, out Vector2 p) && ((p.X + (lead * Velocity.X) - _channelX) * Sign) >= -0.25f;

    bool IDivuvoPlaneSkyEventActs.PointAtChannel(int vertex) => !TryPoint(vertex, out Vector2 p) || ((p.X - _channelX) * Sign) >= -0.3f;

    void IDivuvoPlaneSkyEventActs.Fire(bool storm, bool wing)
    {
        // The leader aims where the nose (or the wing tip) will be when it arrives; the channel then stands in the air.
        _attachWing = wing;
        Vector2 a = AttachPoint(out _);
        // A channel dragged along with a fast plane is aimed that much nearer, so the nose still meets it.
        SweepPace = DivuvoPlaneFrame.SweepPaceOf(_planeFrame, Velocity.X);
        _paceTipX = a.X;
        _channelX = a.X + (SweepPace * DivuvoPlaneSkyEventMachine.Leader * Velocity.X);
        _leaderY = a.Y + (DivuvoPlaneSkyEventMachine.Leader * Velocity.Y);
        _seed = _machine.Range(0f, 1000f);
        _exitX = float.NaN;
        if (storm)
        {
            // The storm's own bolt goes on down into the sea behind the fin; its drawing near the channel is hidden,
            // so only the channel shows (hidden also when the world would not take the bolt).
            _hideX = _channelX;
            _hideUntil = _machine.Clock + 1.45f;
            StormBolt(a.X + (DivuvoPlaneSkyEventMachine.Leader * Velocity.X));
        }
    }

    /// <summary>Native bolts the storm's strikes sent into the sea.</summary>
    public int StormBolts { get; private set; }

    /// <summary>The storm strike's native bolt: aimed 15 m under the plane's lowest point, where the fin will be a
    /// leader's time on, a little behind it; its x is the exit channel's. False when there is no airframe to aim
    /// under, no gesture to send it with, or the world refuses it.</summary>
    private bool StormBolt(float attachX)
    {
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < _points && i < _drawn.Length; i++)
        {
            if (float.IsFinite(_drawn[i].X) && float.IsFinite(_drawn[i].Y))
            {
                lowest = MathF.Min(lowest, _drawn[i].Y);
            }
        }

        ulong gesture = float.IsFinite(lowest) ? _world.AllocateGestureId() : 0;
        if (gesture == 0)
        {
            Log.Info("DIVUVO_MVP_PLANE_SKY_STRIKE storm_bolt none why=" + (float.IsFinite(lowest) ? "no_gesture" : "no_airframe"));
            return false;
        }

        float fin = _finTop != _centre && float.IsFinite(_finTop.X) ? _finTop.X : attachX;
        float x = fin + (DivuvoPlaneSkyEventMachine.Leader * Velocity.X) - (3f * Share * Sign);
        var at = new Vector2(x, lowest - 15f);
        if (!_world.SubmitTool(ToolCommands.At(ToolId.Thunderbolt, ToolPhase.Begin, gesture, at, _world.SelectedShipId)))
        {
            Log.Info("DIVUVO_MVP_PLANE_SKY_STRIKE storm_bolt refused");
            return false;
        }

        StormBolts++;
        _hideX = _exitX = x;
        Log.Info("DIVUVO_MVP_PLANE_SKY_STRIKE storm_bolt n=" + StormBolts.ToString(CultureInfo.InvariantCulture) + " at=" + F1(at.X) + "," + F1(at.Y));
        return true;
    }

    void IDivuvoPlaneSkyEventActs.Attach(bool player)
    {
        HornsAttach();
        Vector2 a = AttachPoint(out int vertex);
        // How far the leader's aim missed the point it attaches to, and how far the fin top lies from the airframe
        // as drawn: a strike that lands in thin air shows here first.
        AttachError = Vector2.Distance(new Vector2(_channelX, _leaderY), a);
        Vector2 exitTop = _finTop != _centre && float.IsFinite(_finTop.X) ? _finTop : a;
        int nearFin = Pick(exitTop, 4f);
        ExitError = (uint)nearFin < (uint)_drawn.Length ? Vector2.Distance(exitTop, _drawn[nearFin]) : -1f;
        _foot = a;
        _footVertex = vertex;
        _channelX = a.X;
        _paceTipX = a.X;
        if (player || !float.IsFinite(_exitX))
        {
            _exitX = _finTop.X - (3f * Share * Sign);
        }

        Strikes++;
        _attachFlash = 1f;
        _along = _dwellAt = 0f;
        SweepShare = 0f;
        _alongFull = MathF.Max(4f * Share, Vector2.Dot(a - exitTop, _axis));
        Dwell(vertex, 1.7f);
        PressFlash?.Invoke(0.74f, 0.1f, 0.5f);
        _world.Shake();
        // The player's strike cracks as it attaches, unless its point strike has just cracked.
        if (player && _machine.Clock - _pointStruckAt >= 0.35f)
        {
            Audio(true)?.Crack();
        }

        _strikeSizzles = 1;
        Audio(true)?.Sizzle(0);
        _thunderAt = _machine.Clock + 0.25f;
        Sparks(a, 8, 8f, 10f, 0.22f, 0.15f, 0.55f, new Color32(214, 230, 255, 255));
        BoltAmongPeople?.Invoke(a, AttachPeopleReach);
        Log.Info("DIVUVO_MVP_PLANE_SKY_STRIKE attach n=" + Strikes.ToString(CultureInfo.InvariantCulture) + " source=" + _machine.StrikeSource
            + " at=" + F1(a.X) + "," + F1(a.Y) + (vertex != _noseVertex ? " wing=1" : string.Empty)
            + " aim_error=" + F2(AttachError) + " fin_error=" + F2(ExitError) + " along_full=" + F1(_alongFull));
    }

    /// <summary>The running strike's channel pace along the plane (<see cref="DivuvoPlaneFrame.SweepPaceOf"/>): at 1 the
    /// channel stands in the air while the plane flies through it; below 1 it is dragged along by the share 1 − pace.</summary>
    public float SweepPace { get; private set; } = 1f;

    // Where the channel's attach point was at the last drag, world x.
    private float _paceTipX = float.NaN;

    /// <summary>Each leader and sweep frame of a strike: a channel slower than the plane is dragged along with it by
    /// the share 1 − pace of the way the attach point went since the last frame.</summary>
    private void SevChannelDrift()
    {
        if (_machine.StrikeStage is not (DivuvoPlaneSkyEventMachine.Strike.Leader or DivuvoPlaneSkyEventMachine.Strike.Sweep) || SweepPace >= 1f)
        {
            return;
        }

        float tip = AttachPoint(out _).X;
        if (float.IsFinite(tip) && float.IsFinite(_paceTipX))
        {
            _channelX += (tip - _paceTipX) * (1f - SweepPace);
        }

        _paceTipX = tip;
    }

    /// <summary>Distance (m) from where the leader aimed to the point the channel attached to, at the last attach.</summary>
    public float AttachError { get; private set; }

    /// <summary>Distance (m) from the fin top to the nearest drawn point within 4 m at the last attach; -1 when none.</summary>
    public float ExitError { get; private set; }

    /// <summary>How much of the way from the attach point back to the fin top the channel's foot has swept, 0..1; 1 once
    /// the channel got behind the fin.</summary>
    public float SweepShare { get; private set; }

    bool IDivuvoPlaneSkyEventActs.Sweep()
    {
        float limit = _finTop.X + (0.3f * Share * Sign);
        bool behind = (_channelX - limit) * Sign < 0f;
        if (behind || !TopAt(_channelX, out Vector2 top, out int vertex))
        {
            SweepShare = behind ? 1f : SweepShare;
            Log.Info("DIVUVO_MVP_PLANE_SKY_STRIKE sweep_end n=" + Strikes.ToString(CultureInfo.InvariantCulture) + " share=" + F2(SweepShare)
                + " why=" + (behind ? "behind_fin" : "off_top"));
            return false;
        }

        _foot = top;
        _footVertex = vertex;

        // The foot dwells on the skin every few metres it travels back along the top, flashing and burning.
        _along = MathF.Max(_along, Vector2.Dot(AttachPoint(out _) - _foot, _axis));
        SweepShare = Math.Clamp(_along / MathF.Max(_alongFull, 1e-3f), 0f, 1f);
        float step = DwellEvery * Share;
        while (step > 0f && _along - _dwellAt >= step)
        {
            _dwellAt += step;
            Dwell(_footVertex, 1.25f);
            if (_strikeSizzles < 3)
            {
                Audio(true)?.Sizzle(_strikeSizzles++);
            }
        }

        return true;
    }

    bool IDivuvoPlaneSkyEventActs.PointStrike(int vertex)
    {
        if (!TryPoint(vertex, out Vector2 p))
        {
            return false;
        }

        int before = _damage.Bolts, burnsBefore = _damage.Burns, engineBefore = _damage.EngineState, flamesOut = FlamesOut, tonguesOut = MotorTonguesOut;
        bool took = _damage.TakesBoltAt(p) && _damage.Bolts > before;
        if (took)
        {
            SevNoFire(burnsBefore, engineBefore);
            HoldLook(p);
        }

        Audio(true)?.Sizzle(_sizzles++);
        _pointStruckAt = _machine.Clock;
        _hideX = p.X + (0.265625f * Velocity.X);
        _hideUntil = _machine.Clock + 1.4f;
        Log.Info("DIVUVO_MVP_PLANE_SKY_STRIKE point vertex=" + vertex.ToString(CultureInfo.InvariantCulture) + " took=" + (took ? "1" : "0")
            + " gap=" + F2((p.X - _channelX) * Sign) + " flames_out=" + (FlamesOut - flamesOut).ToString(CultureInfo.InvariantCulture)
            + " engine_flames_out=" + (MotorTonguesOut - tonguesOut).ToString(CultureInfo.InvariantCulture));
        return took;
    }

    /// <summary>The point strike's fresh wound shows only when the pressed point reaches the channel: the bolt's hurt
    /// is held back by the time the point takes to cross in (at most 0.9 s).</summary>
    private void HoldLook(Vector2 pressed)
    {
        _lookHurt = -1;
        LookScorchGap = LookCrossIn = -1f;
        float speed = MathF.Abs(Velocity.X);
        if (speed < 1f)
        {
            return;
        }

        float k = Math.Clamp((_channelX - pressed.X) * Sign / speed, 0f, 0.9f);
        LookCrossIn = k;
        _lookHurt = _damage.Scorch.HoldNewestBolt(DivuvoPlaneDamage.BoltFlight - k);
        _keepVertex = _keepOrigin = _lookHurt;
        if (_lookHurt >= 0)
        {
            LooksHeld++;
            _keepCell = CellOf(_lookHurt);
            _keepUntil = _machine.Clock + k + KeepSeconds;
        }
    }

    /// <summary>A point strike's marks stay on the flying body this long after its point crossed in, s.</summary>
    public const float KeepSeconds = 3f;

    private int _keepVertex = -1, _keepOrigin = -1;
    private Vector2 _keepCell;
    private float _keepUntil;

    /// <summary>Times a point strike's marks moved onto the flying body after their point broke away.</summary>
    public int KeepMoved { get; private set; }

    /// <summary>Hot rim points cooled because they broke away from the flying body while a strike's marks were kept.</summary>
    public int KeepCooled { get; private set; }

    /// <summary>A point strike's burns, soot and waiting wound stay on the flying body for a few seconds: should the
    /// struck point break away with a torn piece, they move to the nearest point of the body within four cells.</summary>
    private void StepKeep()
    {
        if (_keepVertex < 0)
        {
            return;
        }

        if (_machine.Clock > _keepUntil)
        {
            _keepVertex = _keepOrigin = -1;
            return;
        }

        if (_keepVertex >= _points || _keepOrigin >= _points)
        {
            return;
        }

        KeepCooled += _damage.Scorch.CoolBrokenAway(i => i < _points && Main(i));
        int b;
        if (Main(_keepVertex))
        {
            b = _keepVertex;
            if (_keepOrigin < 0 || Main(_keepOrigin) || _keepOrigin == _keepVertex)
            {
                return;
            }
        }
        else if ((b = MainPointNear(_keepCell, 4)) < 0)
        {
            return;
        }

        int moved = _damage.MoveWounds(_keepVertex, b) + (_keepOrigin != _keepVertex ? _damage.MoveWounds(_keepOrigin, b) : 0);
        if (_lookHurt >= 0 && (_lookHurt == _keepVertex || _lookHurt == _keepOrigin))
        {
            _lookHurt = b;
        }

        if (moved > 0)
        {
            KeepMoved++;
        }

        if (moved > 0 || b != _keepVertex)
        {
            _keepVertex = b;
        }
    }

    /// <summary>The flying body's point nearest a cell, over the grid's cells within <paramref name="reach"/> of it
    /// both ways (the first found on a tie, rows then columns); -1 when none.</summary>
    private int MainPointNear(Vector2 cell, int reach)
    {
        if (!_gridOk || !float.IsFinite(cell.X) || !float.IsFinite(cell.Y))
        {
            return -1;
        }

        int c0 = (int)MathF.Round(cell.X - 0.5f, MidpointRounding.ToEven), r0 = (int)MathF.Round(cell.Y - 0.5f, MidpointRounding.ToEven);
        int best = -1, bestD = int.MaxValue;
        for (int dr = -reach; dr <= reach; dr++)
        {
            for (int dc = -reach; dc <= reach; dc++)
            {
                int p = _grid.PointAt(c0 + dc, r0 + dr), d = (dc * dc) + (dr * dr);
                if (p >= 0 && p < _points && d < bestD && Main(p) && TryPoint(p, out _))
                {
                    best = p;
                    bestD = d;
                }
            }
        }

        return best;
    }

    /// <summary>Waits for the held wound to land, and notes how far from the channel it did.</summary>
    private void StepLook()
    {
        if (_lookHurt < 0)
        {
            return;
        }

        switch (_damage.Scorch.BoltLanded(_lookHurt))
        {
            case false:
                return;
            case true:
                LookScorchGap = TryPoint(_lookHurt, out Vector2 p) ? MathF.Abs(p.X - _channelX) : -1f;
                break;
        }

        _lookHurt = -1;
    }

    private int _lookHurt = -1;

    /// <summary>Point strikes whose wound was held back until the pressed point reached the channel.</summary>
    public int LooksHeld { get; private set; }

    /// <summary>Seconds the last held wound waited for its point to reach the channel; -1 when none was held.</summary>
    public float LookCrossIn { get; private set; } = -1f;

    /// <summary>How far from the channel the last held wound landed, m; -1 before it did or when its point is gone.</summary>
    public float LookScorchGap { get; private set; } = -1f;

    /// <summary>When the last point strike struck, on the sky events' clock (long ago at a new flight).</summary>
    private float _pointStruckAt = -10f;

    /// <summary>Burns the point strikes' bolts started and put out again since the game began.</summary>
    public int FlamesOut { get; private set; }

    /// <summary>Point strikes that put out the flames of the engine they had just damaged or killed.</summary>
    public int MotorTonguesOut { get; private set; }

    /// <summary>Lightning out of the sky does not set the plane on fire: what the bolt at the pressed point burnt
    /// (its sparks, a struck engine's burn) goes out again, and an engine it damaged or killed shows no flames; its
    /// scorch on the skin stays and is followed from here.</summary>
    private void SevNoFire(int burnsBefore, int engineBefore)
    {
        FlamesOut += _damage.NoFire(burnsBefore, engineBefore, out bool tongues);
        if (tongues)
        {
            MotorTonguesOut++;
        }

        // What the plane's scorch raises from here on, for a few seconds, is this bolt's burn.
        _scorch.Follow(_damage.Scorch.ScorchedList.Length, _machine.Clock);
    }

    void IDivuvoPlaneSkyEventActs.Restrike(int vertex)
    {
        if (_lookHurt >= 0)
        {
            _damage.Scorch.LandBolts(_lookHurt);
        }

        bool pressed = TryPoint(vertex, out Vector2 p);
        Vector2 at = pressed ? p : _foot;
        Dwell(pressed ? vertex : _footVertex, 2.6f);
        if (pressed)
        {
            _wispVertex = vertex;
            _wispNext = _machine.Clock;
            _wispUntil = _machine.Clock + WispSeconds;
        }

        _seed = _machine.Range(0f, 1000f);
        _restrikeFlash = 1f;
        PressFlash?.Invoke(0.5f, -1f, 0f);
        Sparks(at, 10, 8f, 12f, 0.22f, 0.15f, 0.55f, new Color32(220, 234, 255, 255));
    }

    void IDivuvoPlaneSkyEventActs.Fizzled(string line)
    {
        // A few sparks drop off the nose, carried with the plane and tossed a little back and down.
        if (float.IsFinite(_nose.X))
        {
            for (int i = 0; i < 6; i++)
            {
                var toss = new Vector2((5f * _machine.Range(0f, 1f)) - 2f, (5f * _machine.Range(0f, 1f)) - 2.5f);
                _looks.Dots.Add(_nose, (Velocity * 0.97f) + (Share * toss), 0.25f + _machine.Range(0f, 0.2f), Share * 0.4f, Share * 0.1f,
                    new Color32(190, 214, 255, 255));
            }
        }

        Audio(true)?.Fizzle();
        Log.Info("DIVUVO_MVP_PLANE_SKY_FIZZLE " + line);
    }

    void IDivuvoPlaneSkyEventActs.BallBegan(string why)
    {
        _ballWhy = why;
        Tufts = _machine.BallStage == DivuvoPlaneSkyEventMachine.Ball.Sign ? 0f : Tufts;
        _panes.Begin();
        _zoomWant = BallZoom + ((BallZoomNight - BallZoom) * Math.Clamp(_night, 0f, 1f));
        TailHoled = false;
        Log.Info("DIVUVO_MVP_PLANE_SKY_BALL begin why=" + why + " ending=" + _machine.BallEnding + " stage=" + _machine.BallStage
            + " n=" + _machine.Balls.ToString(CultureInfo.InvariantCulture));
    }

    void IDivuvoPlaneSkyEventActs.ThroughGlass()
    {
        StarBegin(BallAt());
        Sparks(BallAt(), 6, 3f, 4f, 0.2f, 0.12f, 0.4f, new Color32(230, 240, 255, 255));
        Audio(true)?.Puff();
        Log.Info("DIVUVO_MVP_PLANE_SKY_BALL glass");
    }

    void IDivuvoPlaneSkyEventActs.Burst()
    {
        Vector2 at = BallAt();
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.Tau;
            float speed = Share * _machine.Range(9f, 15f);
            _looks.Dots.Add(at, (Velocity * 0.95f) + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed), 0.25f, Share * 0.55f, Share * 0.15f,
                new Color32(225, 236, 255, 255));
        }

        _burstFlash = 1f;
        Brownout = 2f;
        _lurch.Begin(_mode.Law.Pitch);
        HoldCamera?.Invoke();
        PressFlash?.Invoke(0.55f, 0.12f, 0.4f);
        CabinFlicker?.Invoke(0.9f);
        _world.Shake();
        Audio(true)?.Burst();
        // Everyone along the ball's line through the cabin, nose to tail, is startled.
        float x0 = Along(_front, 1.7f).X, x1 = Along(_back, 1.7f).X;
        int scared = _dolls()?.CabinStartle(Body, MathF.Min(x0, x1) - 2f, MathF.Max(x0, x1) + 2f, 3.5f) ?? 0;
        Log.Info("DIVUVO_MVP_PLANE_SKY_BALL burst at=" + F1(at.X) + "," + F1(at.Y) + " startled=" + scared.ToString(CultureInfo.InvariantCulture)
            + " why=" + _ballWhy);
    }

    void IDivuvoPlaneSkyEventActs.TailExit()
    {
        Vector2 at = Along(_back - 0.6f, 0.6f);
        CrescentsBegin(at);
        // The sparks it sheds as it leaves spray back from the tail, over 144° about the way behind.
        if (float.IsFinite(at.X))
        {
            for (int i = 0; i < 16; i++)
            {
                float a = (0.6f + (0.8f * _machine.Range(0f, 1f))) * MathF.PI;
                float speed = Share * (5f + (10f * _machine.Range(0f, 1f)));
                _looks.Dots.Add(at, (Velocity * 0.7f) + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed), 0.3f + _machine.Range(0f, 0.25f), Share * 0.55f,
                    Share * 0.14f, new Color32(200, 222, 255, 255));
            }
        }

        Audio(true)?.TailPop();
        int scared = _dolls()?.CabinStartle(Body, at.X - 2f, at.X + (14f * _axis.X), 2f) ?? 0;
        // Where it left, the skin is sooted: a dark patch and two smaller ones in it, at the tail's hole on the body (by
        // the tail's end where that cell does not map).
        int point = Pick(SkyEventAt(SevTailHoleAt, out Vector2 hole) ? hole : at, 2f);
        if (point >= 0)
        {
            Vector2 cell = CellOf(point);
            _marks.SootAdd(cell, point, 1f);
            _marks.SootAdd(cell, point, 0.6f);
            _marks.SootAdd(cell, point, 0.32f);
        }

        // Holing the tail where the ball left is a switch, off unless asked for.
        TailHoled = TailHoleOn && point >= 0 && _damage.DentAt(point, at, Velocity, TailHole);

        Log.Info("DIVUVO_MVP_PLANE_SKY_BALL tail at=" + F1(at.X) + "," + F1(at.Y) + " startled=" + scared.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The body's points as drawn this frame, by point index.</summary>
    private ReadOnlySpan<Vector2> Body => _drawn.AsSpan(0, Math.Min(_points, _drawn.Length));

    private float _burstFlash;

    /// <summary>Seconds left of the cabin's brownout after a ball's burst (the windows dim while it lasts).</summary>
    public float Brownout { get; private set; }
    private Divuvo.Audio.DivuvoPlaneSkyAudio? _audio;
    private bool _audioFaulted;
    private float _thunderAt = -1f;
    private DivuvoPlaneSkyEventMachine.Ball _lastBall;
    private int _sizzles;

    /// <summary>The zoom the ball asks of the plane's camera by day (the view comes in to 4/7 of its height), and at
    /// full night (less close, 2/3); between them by the night's share when the ball begins.</summary>
    public const float BallZoom = 4f / 7f, BallZoomNight = 2f / 3f;

    private float _zoomWant = BallZoom;

    /// <summary>The camera's zoom now: 1, easing in towards <see cref="BallZoom"/> while a ball rides the cabin.</summary>
    public float Zoom { get; private set; } = 1f;

    private void StepCamera(float dt)
    {
        float z = _machine.BallStage is DivuvoPlaneSkyEventMachine.Ball.Entry or DivuvoPlaneSkyEventMachine.Ball.Pass
            or DivuvoPlaneSkyEventMachine.Ball.Ending ? _zoomWant : 1f;
        float tau = z < Zoom ? 0.5f : 0.6f;
        Zoom += (z - Zoom) * Math.Clamp(1f - MathF.Exp(-dt / tau), 0f, 1f);
        if (MathF.Abs(Zoom - z) < 0.002f)
        {
            Zoom = z;
        }
    }

    /// <summary>The sky events' sounds, made on first need; none once making them failed (one warning).</summary>
    public Divuvo.Audio.DivuvoPlaneSkyAudio? Audio(bool make)
    {
        if (_audio is null && make && !_audioFaulted)
        {
            try
            {
                _audio = new Divuvo.Audio.DivuvoPlaneSkyAudio();
            }
            catch (Exception e)
            {
                _audioFaulted = true;
                Log.Warning("DIVUVO_PLANE_SKY_AUDIO_UNAVAILABLE " + e.GetType().Name + ": " + e.Message);
            }
        }

        return _audio;
    }

    /// <summary>The corona while a strike or ball is coming, the hum while a ball rides the plane, and the thunder
    /// due after an attach; a ball's fade is heard as its stage turns.</summary>
    private void StepAudio(float dt, bool paused)
    {
        DivuvoPlaneSkyEventMachine m = _machine;
        bool live = m.StrikeStage != DivuvoPlaneSkyEventMachine.Strike.None || m.BallRuns;
        if (Audio(live) is not { } audio)
        {
            _lastBall = m.BallStage;
            return;
        }

        if (_thunderAt >= 0f && m.Clock >= _thunderAt)
        {
            _thunderAt = -1f;
            audio.Thunder();
        }

        float corona = 0f, hum = 0f;
        if (m.StrikeStage is DivuvoPlaneSkyEventMachine.Strike.Warning or DivuvoPlaneSkyEventMachine.Strike.Leader
            || m.BallStage is DivuvoPlaneSkyEventMachine.Ball.Sign or DivuvoPlaneSkyEventMachine.Ball.Curl or DivuvoPlaneSkyEventMachine.Ball.Waiting)
        {
            corona = 0.45f + (0.55f * Math.Clamp(MathF.Max(Horns, m.Web) / 1.1f, 0f, 1f));
        }

        if (m.BallStage is DivuvoPlaneSkyEventMachine.Ball.Waiting or DivuvoPlaneSkyEventMachine.Ball.Entry or DivuvoPlaneSkyEventMachine.Ball.Pass
            or DivuvoPlaneSkyEventMachine.Ball.Ending)
        {
            hum = 0.1f + (0.9f * Math.Clamp(m.BallSize, 0f, 1f));
            if (m.BallStage == DivuvoPlaneSkyEventMachine.Ball.Ending)
            {
                hum = m.BallEnding switch
                {
                    DivuvoPlaneSkyEventMachine.Ending.Burst => 0f,
                    DivuvoPlaneSkyEventMachine.Ending.Tail => hum * Math.Clamp(1f - (((m.BallClock / 0.9f) - 0.28f) / 0.14f), 0f, 1f),
                    _ => hum,
                };
            }
        }

        if (m.BallStage == DivuvoPlaneSkyEventMachine.Ball.Ending && _lastBall != m.BallStage && m.BallEnding == DivuvoPlaneSkyEventMachine.Ending.Fade)
        {
            audio.Fade();
        }

        _lastBall = m.BallStage;
        audio.Update(paused ? 0f : corona, paused ? 0f : hum, paused, dt);
    }

    /// <summary>A dwell of the channel on point <paramref name="vertex"/> of the skin: a flash, and soot unless the
    /// strike is the storm's.</summary>
    private void Dwell(int vertex, float size)
    {
        if (vertex < 0)
        {
            return;
        }

        Vector2 cell = CellOf(vertex);
        _marks.Dwell(cell, vertex, size, _machine.StrikeSource == DivuvoPlaneSkyEventMachine.Source.Player, Share, _machine.Range(0f, 1f));
    }

    /// <summary>A point's place on the picture grid, in cells (its texture coordinate times the grid's size); NaN
    /// without the grid.</summary>
    private Vector2 CellOf(int vertex)
    {
        if (!_gridOk || _snapshot is null)
        {
            return new Vector2(float.NaN);
        }

        ReadOnlySpan<ShipRenderVertex> points = _snapshot.ShipPoints(0);
        return (uint)vertex < (uint)points.Length ? new Vector2(points[vertex].U * _grid.Columns, points[vertex].V * _grid.Rows) : new Vector2(float.NaN);
    }

    /// <summary>Where a mark is drawn now: its cell on the moving body, else the point it was burnt on.</summary>
    private bool MarkAt(Vector2 cell, int vertex, out Vector2 at)
    {
        if (_gridOk && float.IsFinite(cell.X) && _grid.At(_drawn.AsSpan(0, _points), cell, out at))
        {
            return true;
        }

        return TryPoint(vertex, out at);
    }

    /// <summary>The struck point smokes for a little while after the restrike: thin grey puffs left behind in the
    /// plane's wake, thinning as the time runs out.</summary>
    private void StepWisps()
    {
        if (_wispUntil < 0f)
        {
            return;
        }

        float clock = _machine.Clock;
        if (clock > _wispUntil || !_mode.Flying || _mode.Impacted)
        {
            _wispUntil = -1f;
            return;
        }

        while (_wispNext <= clock)
        {
            _wispNext += WispEvery;
            // While the strike's marks are kept on the flying body, the smoke rises from where they were kept to.
            if (!TryPoint(_keepVertex >= 0 ? _keepVertex : _wispVertex, out Vector2 p))
            {
                continue;
            }

            float gone = 1f - ((_wispUntil - clock) / WispSeconds);
            Vector2 at = p + (Share * new Vector2(_machine.Range(-0.3f, 0.3f), _machine.Range(0.1f, 0.5f)));
            Vector2 velocity = new(0.85f * Velocity.X, (0.85f * Velocity.Y) + (Share * _machine.Range(0.6f, 1.4f)));
            _looks.Dots.Puff(at, velocity, _machine.Range(0.9f, 1.25f), 1.4f * Share, Share * _machine.Range(4.5f, 6f), 0.34f * (1f - (0.6f * gone)),
                dark: false, fadeIn: 0.12f);
            WispPuffs++;
        }
    }

    private void Sparks(Vector2 at, int count, float speedFrom, float speedSpread, float life, float end, float size, Color32 colour,
        float carried = 0.9f, float lifeSpread = 0.15f)
    {
        if (!float.IsFinite(at.X))
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            float a = _machine.Range(0f, MathF.Tau);
            float speed = Share * (speedFrom + _machine.Range(0f, speedSpread));
            _looks.Dots.Add(at, (Velocity * carried) + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed), life + _machine.Range(0f, lifeSpread), Share * size,
                Share * end, colour);
        }
    }

    /// <summary>The press's glint: a spark that runs from the pressed point to the nose, and a puff of sparks off the
    /// point, carried along with the plane.</summary>
    private void GlintBegin(int vertex)
    {
        GlintFrom = CellOf(vertex);
        GlintAge = 0f;
        Glints++;
        if (TryPoint(vertex, out Vector2 p))
        {
            Sparks(p, 7, 4f, 6f, 0.16f, 0.12f, 0.45f, new Color32(214, 232, 255, 255), carried: 0.95f, lifeSpread: 0.1f);
        }
    }

    /// <summary>Seconds since the last press's glint began; -1 when none shows.</summary>
    public float GlintAge { get; private set; } = -1f;

    /// <summary>Something of the sky's events is still seen or heard: a strike or a ball under way, horns, soot on the
    /// airframe, the camera's zoom, a brownout or a glint.</summary>
    public bool Live => _machine.StrikeStage != DivuvoPlaneSkyEventMachine.Strike.None || _machine.BallStage != DivuvoPlaneSkyEventMachine.Ball.None
        || HornsShown > 0.01f || _marks.SootCount > 0 || Zoom < 0.999f || Brownout > 0f || GlintAge >= 0f;

    /// <summary>The glint's start on the picture grid.</summary>
    public Vector2 GlintFrom { get; private set; }

    public int Glints { get; private set; }

    /// <summary>The glint runs to the nose in this time, and is gone this long after it began, s.</summary>
    public const float GlintTravel = 0.35f, GlintLife = 0.65f;

    private void StepGlint(float dt)
    {
        if (GlintAge >= 0f)
        {
            GlintAge += dt;
            GlintAge = GlintAge > GlintLife ? -1f : GlintAge;
        }
    }

    /// <summary>The ball's world position from its station on the way nose to tail.</summary>
    private Vector2 BallAt()
    {
        float share = BallShare(out int k, out float f);
        ReadOnlySpan<float> height = [2f, 1.6f, 1.7f, 1.7f, 1.7f, 0.6f];
        float h = height[k] + ((height[k + 1] - height[k]) * f);
        // Along the cabin the ball rides the windows' own line on the body as drawn, so it passes the panes even as
        // the fuselage bends; elsewhere (the nose, the tail, a fighter) a depth under the outline's top.
        Vector2 along = k >= 2 && OnBallLine(share, out Vector2 w) ? w : Along(_front - (share * (_front - _back)), h);
        Vector2 p = k == 0 && f < 0.5f ? Vector2.Lerp(_nose + (_axis * 0.8f), along, f * 2f) : along;
        return p + (_up * _machine.BallBob);
    }

    /// <summary>How far back from the nose the ball is, as a share of the plane's length, from its station: the
    /// stage <paramref name="k"/> of its way and how far into it <paramref name="f"/>.</summary>
    private float BallShare(out int k, out float f)
    {
        float st = _machine.BallStation;
        Span<float> back = stackalloc float[6];
        BallStations(back);
        k = Math.Clamp((int)st, 0, 4);
        f = Math.Clamp(st - k, 0f, 1f);
        return back[k] + ((back[k + 1] - back[k]) * f);
    }

    /// <summary>The ball's stations as shares of the length back from the nose: before it, the glass, the cockpit, the
    /// hover, the cabin's end and the tail, read off the frame's cells at every call (each at least a hundredth behind
    /// the one before); without a frame, the airliner's.</summary>
    private void BallStations(Span<float> back)
    {
        ReadOnlySpan<float> airliner = [-0.02f, 0.03f, 0.1f, 0.5f, 0.78f, 0.95f];
        airliner.CopyTo(back);
        if (_planeFrame is not { TopLine.Length: > 1 } frame)
        {
            return;
        }

        float nose = frame.NoseTip.X, span = nose - (frame.TopLine[^1].X - 0.5f);
        if (span <= 0f)
        {
            return;
        }

        ReadOnlySpan<float> x = [SevBallNose.X, SevBallGlass.X, SevBallCockpitX, SevBallHoverX, SevBallEndX, SevBallTailX];
        for (int i = 0; i < back.Length; i++)
        {
            float share = (nose - x[i]) / span;
            back[i] = i > 0 ? MathF.Max(share, back[i - 1] + 0.01f) : share;
        }
    }

    /// <summary>The ball's line along the body as drawn, <paramref name="back"/> of the length behind the nose: the
    /// cabin's windows' line, else the frame's ball line; false where neither maps.</summary>
    private bool OnBallLine(float back, out Vector2 at)
    {
        if (OnWindows(back, out at))
        {
            return true;
        }

        if (!float.IsNaN(_windowRow) || _planeFrame is not { TopLine.Length: > 1 } frame)
        {
            return false;
        }

        float span = frame.NoseTip.X - (frame.TopLine[^1].X - 0.5f);
        return SkyEventAt(new Vector2(frame.NoseTip.X - (back * span), SevBallLine), out at);
    }

    /// <summary>The ball's column on the plane's picture grid (the column of the windows' line it rides).</summary>
    private float BallColumn() => ColumnBack(BallShare(out _, out _));

    /// <summary>The picture grid's column <paramref name="back"/> of the plane's length behind the nose.</summary>
    private float ColumnBack(float back) => DivuvoPlaneCabin.NoseColumn + 0.5f - (back * (_front - _back) / DivuvoPlaneCabin.CellMetres);

    private static string F1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Frees the sky events' layers.</summary>
    public void Dispose()
    {
        _channelLayer?.Dispose();
        _channelLayer = null;
    }
}
