using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.Tools.Host;
using Divuvo.Features;

namespace Divuvo.Plane.Tools.Booster;

/// <summary>
/// Solid rockets strapped to the flying plane. A tap (or a stroke) on the plane straps one where it was touched: under
/// the belly it pushes the plane up, on the roof it drives it into a dive, at the tail it pushes it ahead, at the
/// nose it brakes. A booster slams in, burns its fuse, kicks the plane (a fling of the world's drag, never a moved
/// picture), lights, burns for 12 s while it steers the flight law, sputters, lets go and falls into the sea. Three at
/// a time at most.
/// </summary>
internal sealed partial class DivuvoPlaneBooster : IDivuvoHostTool
{
    public const int BoosterMax = 3;
    public const float BoosterBurnSeconds = 12f, BoosterThinning = 1.2f, BoosterFuse = 0.5f, BoosterKickLead = 0.17f;
    public const float BoosterSputter = 0.45f, BoosterAnswerLimit = 0.32f, BoosterPushGiveUp = 0.8f;
    public const float BoosterUpKick = 16f, BoosterUpKickClimbing = 13f, BoosterUpJump = 1.5f, BoosterUpQuick = 1.2f;
    public const float BoosterDownKick = -12f, BoosterDownLow = 35f, BoosterDownLowKick = -3f, BoosterDownWeightless = 0.5f;
    public const float BoosterAheadKick = 13f, BoosterAheadSpeed = 80f, BoosterBrakeSpeed = 55f;
    public const float BoosterUpBoost = 2.5f, BoosterDownBoost = 2f, BoosterDownThrust = 1f, BoosterAheadBoost = 2f, BoosterAheadSurge = 2f;
    public const float BoosterBrakeReverse = 1f, BoosterBrakeReverseOver = 60f;
    public const float BoosterBrakeKick = -10f, BoosterBrakeLowest = 50f;
    public const float BoosterNozzleBend = 40f, BoosterBrakeBend = 35f;
    public const float BoosterReach = 8f, BoosterCrossReach = 3.5f, BoosterBackPart = 0.28f, BoosterFrontPart = 0.72f;
    public const float BoosterOverRoof = 1f, BoosterFallGravity = 14.7f, BoosterFallLongest = 14f;

    /// <summary>Where boosters of each side are strapped, tried in this order.</summary>
    public static readonly (DivuvoPlaneToolsStrap Strap, float Along)[] UpPlaces =
        [(DivuvoPlaneToolsStrap.Belly, 0.42f), (DivuvoPlaneToolsStrap.Belly, 0.23f), (DivuvoPlaneToolsStrap.Belly, 0.06f)];

    public static readonly (DivuvoPlaneToolsStrap Strap, float Along)[] DownPlaces =
        [(DivuvoPlaneToolsStrap.Roof, 0.46f), (DivuvoPlaneToolsStrap.Roof, 0.27f), (DivuvoPlaneToolsStrap.Roof, 0.65f)];

    public static readonly (DivuvoPlaneToolsStrap Strap, float Along)[] AheadPlaces =
        [(DivuvoPlaneToolsStrap.Belly, 0.23f), (DivuvoPlaneToolsStrap.Belly, 0.42f), (DivuvoPlaneToolsStrap.Roof, 0.27f)];

    public static readonly (DivuvoPlaneToolsStrap Strap, float Along)[] BrakePlaces =
        [(DivuvoPlaneToolsStrap.Belly, 0.79f), (DivuvoPlaneToolsStrap.Roof, 0.65f), (DivuvoPlaneToolsStrap.Belly, 0.42f)];

    /// <summary>One booster on (or falling from) the plane.</summary>
    internal struct Rocket
    {
        public int Id;
        public BoosterSide Side;
        public BoosterStage Stage;
        public DivuvoPlaneToolsStrap Strap;
        public float Along;
        public int Vertex;
        public float For;
        public Vector2 At;
        public float Angle, Nozzle;
        public Vector2 Velocity;
        public float Spin;
        public float Flash, Thrust, Lamp, Glow;
        public bool Pushed;
        public float Kicked;
        public Vector2 Kick;

        /// <summary>The number of the tools' kick that was the last when this booster pushed: its ignition waits until
        /// the player sees that kick.</summary>
        public int KickNumber;
        public float Seed;
        public bool RoarLed;

        /// <summary>The drawn point of the plane's skin it is strapped at (world metres).</summary>
        public Vector2 Skin;

        /// <summary>The booster clock when it lit (s).</summary>
        public float MomentAt;

        /// <summary>Its fall: the plane's speed when it let go (m/s); the sideways drift from the plane, where it
        /// settles and how soon (m/s, m/s, s); the spin it falls with (degrees/s); how far it tears along the skin
        /// after letting go (m), its x from its skin point then (m) and how long after the let-go the tear starts (s);
        /// the tilt the belly's liner allows it while it tears (degrees, within ±30).</summary>
        public float FreeVx, Drift, DriftTo, DriftTime, SpinTo, Tear, TrackX, TearAfter, Tilt;

        /// <summary>The booster clock at which its falling trail's next puff is due (s).</summary>
        public float Puffed;
    }

    private readonly IDivuvoPlaneToolsBody _body;
    private readonly IDivuvoToolWorld? _world;
    private readonly Func<int> _balloonsTied;
    private readonly List<Rocket> _boosters = new(8);
    private readonly Random _random = new(7717);
    private DivuvoPlaneBoosterView? _view;
    private bool _viewFailed;
    private float _clock;
    private int _idNext, _round;
    private bool _touchOn, _touchUsed, _wasGame, _wasImpacted;
    private int _attached, _pushes, _moments, _refused, _touches, _splashes;
    private readonly int[] _pushesBySide = new int[4];
    private string _lastPlace = string.Empty;

    /// <param name="body">The flying plane as the tools reach it.</param>
    /// <param name="world">The world for screen points, the sea and the view's shaders (null in a headless test).</param>
    /// <param name="balloonsTied">How many balloons are tied to the plane: a climb gives way to them.</param>
    /// <param name="sound">The tools sound shared with the balloons (a booster of its own when null).</param>
    public DivuvoPlaneBooster(IDivuvoPlaneToolsBody body, IDivuvoToolWorld? world, Func<int>? balloonsTied = null,
        DivuvoPlaneToolsAudioSlot? sound = null)
    {
        _body = body;
        _world = world;
        _balloonsTied = balloonsTied ?? (() => 0);
        _seaAt = body.SeaAt;
        _sound = sound ?? new DivuvoPlaneToolsAudioSlot();
    }

    /// <summary>The roar's lead plays this far into the fuse, s.</summary>
    public const float BoosterRoarLeadAt = 0.05f;

    /// <summary>A roof booster's dive is heard this long after its ignition, and its low rush this long after, s.</summary>
    public const float BoosterDiveSoundAfter = 0.2f, BoosterDiveRushAfter = 2f;

    /// <summary>A trail step of a burning booster throws sparks and, over the sea, water, this often, s.</summary>
    public const float BoosterTrailEvery = 0.03f;

    private readonly DivuvoPlaneBoosterWater _water = new();
    private readonly Func<float, float> _seaAt;
    private float _trailDebt;

    /// <summary>The sparks and jet water of the burning boosters.</summary>
    internal DivuvoPlaneBoosterWater Water => _water;

    public DivuvoToolSelection Selection => DivuvoToolSelection.Booster;

    public int Count => _boosters.Count;

    /// <summary>Boosters on the plane (not falling).</summary>
    public int On
    {
        get
        {
            int n = 0;
            foreach (Rocket b in _boosters)
            {
                n += b.Stage == BoosterStage.Falling ? 0 : 1;
            }

            return n;
        }
    }

    internal Rocket At(int index) => _boosters[index];

    public (int Attached, int Pushes, int Moments, int Refused, int Touches, int Splashes) Counters =>
        (_attached, _pushes, _moments, _refused, _touches, _splashes);

    public int PushesOf(BoosterSide side) => _pushesBySide[(int)side];

    public string LastPlace => _lastPlace;

    public float Clock => _clock;

    internal DivuvoPlaneBoosterView? View => _view;

    /// <summary>The plane's height (m over the sea's level, never below 0), speed and heading (+1 flying to +x).</summary>
    private float Height => MathF.Max(_body.Centre.Y, 0f);

    private float Speed => _body.Velocity.Length();

    private float Heading => _body.Velocity.X >= 0f ? 1f : -1f;

    /// <summary>The plane's base angle (degrees): its pitch seen along its heading.</summary>
    private float BaseAngle => Heading > 0f ? _body.Law.Pitch : 180f - _body.Law.Pitch;

    private Vector2 Forward => Dir(BaseAngle);

    private Vector2 Up
    {
        get
        {
            float c = BaseAngle * (MathF.PI / 180f);
            return Heading * new Vector2(-MathF.Sin(c), MathF.Cos(c));
        }
    }

    private static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * (MathF.PI / 180f)), MathF.Sin(degrees * (MathF.PI / 180f)));

    public void PointerDown(ulong gesture, Vector2 screen)
    {
        _touchOn = true;
        // A press while the plane cannot take a booster is spent at once: it neither straps one on nor misses.
        _touchUsed = !_body.Ready;
        _pressKept = false;
        if (!_touchUsed && _world is not null && _world.ScreenToWorld(screen, out Vector2 at))
        {
            KeepPress(at);
            TouchAt(at, BoosterReach, "tap");
        }
    }

    /// <summary>Where the press was, read through the frame the player pressed in, as an offset from the plane's roof
    /// there: the stroke's start goes on with the plane however the camera moves before the press comes up.</summary>
    private void KeepPress(Vector2 at)
    {
        if (_body.RoofAt(0.5f, out _pressVertex) && _body.DrawnPoint(_pressVertex, out Vector2 roof))
        {
            _pressFromRoof = at - roof;
            _pressKept = true;
        }
    }

    private bool PressNow(out Vector2 at)
    {
        at = default;
        if (!_pressKept || !_body.DrawnPoint(_pressVertex, out Vector2 roof))
        {
            return false;
        }

        at = roof + _pressFromRoof;
        return true;
    }

    private bool _pressKept;
    private int _pressVertex;
    private Vector2 _pressFromRoof;

    public void PointerMove(Vector2 screen)
    {
        if (_touchOn && !_touchUsed && _world is not null && _world.ScreenToWorld(screen, out Vector2 at))
        {
            TouchAt(at, BoosterCrossReach, "stroke");
        }
    }

    /// <summary>The press comes up: a stroke quicker than the frames is sampled along its line (nine points, start to
    /// end) so it still finds the plane it crossed; a long one counts as a slide, and one that found no plane says
    /// so. The line runs from the press as the player saw it, kept with the plane, to the end as the frame on screen
    /// shows it, so a camera that moved under the stroke does not move its start; without a kept press, or with the
    /// end outside the frame, the line is read on the screen.</summary>
    public void PointerUp(Vector2 startScreen, Vector2 endScreen)
    {
        Vector2 from = default, to = default;
        bool kept = _touchOn && !_touchUsed && PressNow(out from) && _world is not null && _world.ScreenToWorld(endScreen, out to);
        for (int i = 0; i <= 8 && kept && !_touchUsed; i++)
        {
            TouchAt(Vector2.Lerp(from, to, MathF.Min(i * 0.125f, 1f)), BoosterCrossReach, "stroke");
        }

        for (int i = 0; i <= 8 && !kept && _touchOn && !_touchUsed; i++)
        {
            PointerMove(startScreen + ((endScreen - startScreen) * MathF.Min(i * 0.125f, 1f)));
        }

        float d = Vector2.Distance(startScreen, endScreen);
        if (d >= MathF.Max(60f, 0.075f * SmallerScreenSide()))
        {
            _slid++;
        }

        if (_touchOn && !_touchUsed)
        {
            _missed++;
            Log.Info("DIVUVO_MVP_PLANE_BOOSTER missed the plane d=" + d.ToString("0", CultureInfo.InvariantCulture) + "px");
        }

        _touchOn = false;
        _touchUsed = false;
        _pressKept = false;
    }

    /// <summary>Strokes long enough to count as slides, and presses that came up without finding the plane.</summary>
    public (int Slid, int Missed) Strokes => (_slid, _missed);

    private int _slid, _missed;

    private static float SmallerScreenSide() =>
        Raylib_cs.Raylib.IsWindowReady() ? MathF.Min(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()) : 0f;

    public void PointerCancel() => _touchOn = false;

    public void Picked(bool inHand)
    {
        if (!inHand)
        {
            _touchOn = false;
        }
    }

    /// <summary>The side a touch chooses: near the tail ahead, near the nose a brake, between them down when the touch
    /// is more than a metre over the roof, else up.</summary>
    public static BoosterSide SideAt(float along, float overRoof) =>
        along <= BoosterBackPart ? BoosterSide.Ahead
        : along >= BoosterFrontPart ? BoosterSide.Brake
        : overRoof > BoosterOverRoof ? BoosterSide.Down : BoosterSide.Up;

    /// <summary>A touch at a world point within reach of the drawn plane straps a booster on the side it chose. A touch
    /// while the plane cannot take a tool, or off the plane, does nothing.</summary>
    public void TouchAt(Vector2 at, float reach, string how)
    {
        if (!_body.Ready || !_body.NearestDrawn(at, reach, out _, out float along))
        {
            return;
        }

        if (!_body.StrapAt(DivuvoPlaneToolsStrap.Roof, along, out int roof) || !_body.DrawnPoint(roof, out Vector2 roofAt))
        {
            return;
        }

        _touchUsed = true;
        _touches++;
        float overRoof = at.Y - roofAt.Y;
        BoosterSide side = SideAt(along, overRoof);
        Log.Info("DIVUVO_MVP_PLANE_BOOSTER touch how=" + how + " side=" + side + " along=" + F2(along) + " over_roof=" + F1(overRoof));
        Attach(side);
    }

    public static (DivuvoPlaneToolsStrap Strap, float Along)[] PlacesOf(BoosterSide side) => side switch
    {
        BoosterSide.Up => UpPlaces,
        BoosterSide.Down => DownPlaces,
        BoosterSide.Ahead => AheadPlaces,
        _ => BrakePlaces,
    };

    /// <summary>Straps a booster on that side when the plane has room for one more and a place of the side is free.</summary>
    public bool Attach(BoosterSide side)
    {
        if (On >= BoosterMax)
        {
            _refused++;
            _body.Unavailable();
            return false;
        }

        (DivuvoPlaneToolsStrap strap, float along) = (default, -1f);
        foreach ((DivuvoPlaneToolsStrap s, float a) in PlacesOf(side))
        {
            if (!Taken(s, a))
            {
                (strap, along) = (s, a);
                break;
            }
        }

        if (along < 0f)
        {
            _refused++;
            _body.Unavailable();
            return false;
        }

        if (!_body.StrapAt(strap, along, out int vertex))
        {
            return false;
        }

        Rocket b = new()
        {
            Id = ++_idNext, Side = side, Stage = BoosterStage.Fuse, Strap = strap, Along = along, Vertex = vertex,
            Lamp = 1f, Seed = (float)_random.NextDouble(), Kicked = -1f,
        };
        if (!Place(ref b))
        {
            return false;
        }

        _boosters.Add(b);
        _attached++;
        EnsureLook();
        Sound?.Clamped();
        _body.Brace(side == BoosterSide.Down ? 0.6f : 1.3f);
        if (_body.Camera is { } camera)
        {
            // The clack of a new booster shakes the view; on every side but the roof the camera leans in on it.
            camera.PlaneToolsShakeNow(1.2f);
            if (side != BoosterSide.Down)
            {
                camera.PlaneToolsCloseUpNow(0.5f - 0.12f, 0.12f, 0.1f, false);
            }
        }

        _lastPlace = side + "@" + F2(along);
        Log.Info("DIVUVO_MVP_PLANE_BOOSTER on side=" + side + " along=" + F2(along) + " strap=" + strap + " at=" + F1(Height) + " speed=" + F1(Speed));
        return true;
    }

    private bool Taken(DivuvoPlaneToolsStrap strap, float along)
    {
        foreach (Rocket b in _boosters)
        {
            if (b.Stage != BoosterStage.Falling && b.Strap == strap && MathF.Abs(b.Along - along) <= 1e-6f * MathF.Max(1f, along))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The slam-in of a new booster: 2.4 m off its seat, past it by about 0.37 m, settled at 0.16 s.</summary>
    public static float Slide(float t)
    {
        if (t < 0f || t >= 0.16f)
        {
            return 0f;
        }

        float q = (t / 0.16f) - 1f;
        return 2.4f * ((-2.2f * q * q) - (3.2f * q * q * q));
    }

    /// <summary>Poses a booster on the plane as drawn now; false when its strap point is no longer drawn.</summary>
    private bool Place(ref Rocket b)
    {
        if (!_body.DrawnPoint(b.Vertex, out Vector2 p))
        {
            return false;
        }

        b.Skin = p;
        // Posed on the plane as it is drawn: its pitch in the drawn pose, not the newest tick's the law flies by.
        float m = b.Stage == BoosterStage.Fuse ? Slide(b.For) : 0f;
        float s = Heading, pitch = _body.DrawnPitch, o = 1.33f + m, c = s > 0f ? pitch : 180f - pitch;
        float r = c * (MathF.PI / 180f);
        Vector2 forward = new(MathF.Cos(r), MathF.Sin(r)), up = s * new Vector2(-MathF.Sin(r), MathF.Cos(r));
        b.At = b.Strap switch
        {
            DivuvoPlaneToolsStrap.Roof => p + (o * up),
            DivuvoPlaneToolsStrap.Tail => p - ((5.1f + m) * forward),
            _ => p - (o * up),
        };
        (b.Angle, b.Nozzle) = b.Side switch
        {
            BoosterSide.Ahead => (c, c + 180f),
            BoosterSide.Up => (c, c + 180f + (BoosterNozzleBend * s)),
            BoosterSide.Down => (c, c + 180f - (BoosterNozzleBend * s)),
            _ => (c + 180f, c - (BoosterBrakeBend * s)),
        };
        return true;
    }

    /// <summary>The nozzle's mouth and the way the exhaust leaves it.</summary>
    public static void NozzleAt(in Rocket b, out Vector2 at, out Vector2 way)
    {
        way = Dir(b.Nozzle);
        at = b.At - (5f * Dir(b.Angle)) + (1.7f * way);
    }

    /// <summary>The kick a booster of this side gives a plane at this height, vertical speed and speed; null when none
    /// is due (a roof booster while the plane already dives).</summary>
    public static Vector2? KickFor(BoosterSide side, float height, float vy, float speed, float heading, bool diving)
    {
        switch (side)
        {
            case BoosterSide.Up:
                return new Vector2(0f, vy > 5f ? BoosterUpKickClimbing : BoosterUpKick);
            case BoosterSide.Ahead:
                return new Vector2(BoosterAheadKick * heading, 0f);
            case BoosterSide.Brake:
                return new Vector2(heading * Math.Clamp(BoosterBrakeLowest - speed, BoosterBrakeKick, -1f), 0f);
            default:
                if (height < BoosterDownLow)
                {
                    return new Vector2(0f, BoosterDownLowKick);
                }

                return vy < -4f && diving ? null : new Vector2(0f, MathF.Min(BoosterDownKick - vy, -3f));
        }
    }

    /// <summary>The kick and the flight law's hand-over; false when the kick could not be sent now.</summary>
    private bool Push(ref Rocket b)
    {
        float h = Height, vy = _body.Velocity.Y;
        bool low = h < BoosterDownLow, engines = _body.EnginesRun;
        Vector2? kick = KickFor(b.Side, h, vy, Speed, Heading, _dropFor > 0f || _pullOutFor > 0f);
        if (kick is { } k && !_body.Kick(k))
        {
            return false;
        }

        b.Kick = kick ?? Vector2.Zero;
        b.Pushed = true;
        b.KickNumber = _body.KickNumber;
        // The body rides stronger while a booster carries it, for the burn and a little after.
        _body.Strength(true, BoosterBurnSeconds + 0.8f);
        _pushes++;
        _pushesBySide[(int)b.Side]++;
        int lever = DivuvoPlaneToolsLever.DetentUnder(_body.PilotHeight + 0.5f);
        switch (b.Side)
        {
            case BoosterSide.Ahead:
                if (engines)
                {
                    _body.EngineBoostFor(BoosterAheadBoost, BoosterAheadSurge);
                }

                _speedAskFor = MathF.Max(_speedAskFor, 2f);
                _speedAsk = BoosterAheadSpeed;
                break;
            case BoosterSide.Brake:
                if (engines && Speed > BoosterBrakeReverseOver)
                {
                    _body.EngineReverseFor(BoosterBrakeReverse);
                }

                _speedAskFor = MathF.Max(_speedAskFor, 2f);
                _speedAsk = BoosterBrakeSpeed;
                break;
            case BoosterSide.Up:
                if (engines)
                {
                    _body.EngineBoostFor(BoosterUpBoost, BoosterUpJump);
                }

                _yieldFor = MathF.Max(_yieldFor, BoosterUpJump);
                _quickFor = MathF.Max(_quickFor, BoosterUpQuick);
                _body.LeverTo(Math.Min(Math.Max(lever, DivuvoPlaneToolsLever.DetentUnder(h + 0.5f)) + 1, DivuvoPlaneMode.LeverHeights.Length - 1));
                break;
            default:
                if (engines)
                {
                    _body.EngineBoostFor(BoosterDownBoost, BoosterDownThrust);
                }

                int target = Math.Max(DetentNear(h) - 1, 0);
                _body.LeverTo(Math.Min(target, lever));
                if (kick is null)
                {
                    // Already diving: the dive's load goes on.
                    _body.Strength(true, 1.5f);
                    break;
                }

                if (low)
                {
                    _yieldFor = MathF.Max(_yieldFor, 0.4f);
                }
                else
                {
                    _body.Strength(true, 1.5f);
                    _diveAt = _clock;
                    _diveTick = _body.Ticks.Newest;
                    _holdNext = 0.15f;
                    _dropFor = MathF.Max(_dropFor, BoosterDownWeightless);
                    _pullOutAt = PullOutFloor(h, _body.Storm);
                }

                break;
        }

        Log.Info("DIVUVO_MVP_PLANE_BOOSTER push side=" + b.Side + " kick=" + F0(b.Kick.X) + "/" + F0(b.Kick.Y) + " at=" + F1(h)
            + " speed=" + F1(Speed) + " floor=" + F0(_body.PilotHeight) + " low=" + (low ? "True" : "False")
            + (kick is null ? " diving" : string.Empty)
            + (b.Side == BoosterSide.Down && !low ? " pull_out=" + F0(_pullOutAt) : string.Empty));
        return true;
    }

    /// <summary>Ignition: full thrust, the flash, the passengers brace.</summary>
    private void Moment(ref Rocket b, float answered)
    {
        b.Lamp = 1f;
        b.Flash = 1f;
        b.Thrust = 1f;
        b.Stage = BoosterStage.Burn;
        b.For = 0f;
        b.MomentAt = _clock;
        _moments++;
        if (!b.RoarLed)
        {
            b.RoarLed = true;
            Sound?.BoosterRoarLead(b.Side == BoosterSide.Brake);
        }

        Sound?.Thump(b.Side == BoosterSide.Brake);
        IgnitionRing(b);
        if (b.Side == BoosterSide.Down && _dropFor > 0f)
        {
            _diveFor = 0f;
            _diveSoundIn = BoosterDiveSoundAfter;
            _diveRushIn = BoosterDiveRushAfter;
        }

        if (_body.Camera is { } camera)
        {
            switch (b.Side)
            {
                case BoosterSide.Up:
                    camera.PlaneToolsFrameHoldUpNow(0.45f);
                    camera.PlaneToolsRecoilNow(new Vector2(0f, -3f));
                    camera.PlaneToolsShakeNow(5f);
                    break;
                case BoosterSide.Ahead:
                    camera.PlaneToolsSurgeNow(1f);
                    camera.PlaneToolsShakeNow(3f);
                    break;
                case BoosterSide.Down:
                    camera.PlaneToolsFrameHoldNow(0.5f, 0.25f);
                    camera.PlaneToolsShakeNow(5f);
                    break;
                default:
                    camera.PlaneToolsSurgeNow(-0.8f);
                    camera.PlaneToolsShakeNow(3f);
                    break;
            }
        }

        Log.Info("DIVUVO_MVP_PLANE_BOOSTER moment side=" + b.Side + " answered=" + answered.ToString("0.000", CultureInfo.InvariantCulture)
            + "s at=" + F1(Height) + " vy=" + F1(_body.Velocity.Y) + " ahead=" + (Heading < 0f ? "-1" : "1")
            + " shown=" + (_body.KickShown(b.KickNumber) ? "True" : "False") + " presented=" + _body.Ticks.Presented.ToString(CultureInfo.InvariantCulture)
            + " newest=" + _body.Ticks.Newest.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Smoke and sparks thrown out round the nozzle as a booster lights; a brake booster's go on with the plane.</summary>
    private void IgnitionRing(in Rocket b)
    {
        NozzleAt(b, out Vector2 mouth, out Vector2 way);
        Vector2 carry = (b.Side == BoosterSide.Brake ? 0.9f : 0.15f) * _body.Velocity;
        Vector2 centre = mouth + (1.5f * way);
        _view?.IgnitionRing(centre, way, carry);
        _water.IgnitionSparks(centre, way, carry);
    }

    /// <summary>A belly booster lets go only after those nearer the tail on the belly, the others at once.</summary>
    private bool MayLetGo(in Rocket b)
    {
        if (b.Strap != DivuvoPlaneToolsStrap.Belly)
        {
            return true;
        }

        foreach (Rocket o in _boosters)
        {
            if (o.Id != b.Id && o.Stage != BoosterStage.Falling && o.Strap == DivuvoPlaneToolsStrap.Belly && o.Along < b.Along)
            {
                return false;
            }
        }

        return _clock - _letGoAt >= 0.4f;
    }

    /// <summary>The booster lets go of the plane. Off the roof it is flung up and back into the wind; off the belly or
    /// the tail it drops and tears along the skin first, the further the nearer the nose it sat, and further again
    /// when others went just before it; one held back by another still on its strap nearer the tail drops harder and
    /// tears later.</summary>
    private void LetGo(ref Rocket b)
    {
        b.Stage = BoosterStage.Falling;
        b.For = 0f;
        b.Puffed = _clock;
        b.Lamp = 0f;
        b.Thrust = 0f;
        Vector2 v = _body.Velocity, up = Up;
        float s = Heading;
        b.FreeVx = v.X;
        if (b.Strap == DivuvoPlaneToolsStrap.Roof)
        {
            b.Drift = -60f;
            b.DriftTo = -20f;
            b.DriftTime = 0.8f;
            b.Tear = 0f;
            b.Velocity = new Vector2(v.X - (60f * s) + (1.5f * up.X), MathF.Max(v.Y, 0f) + 24f + (1.5f * up.Y));
        }
        else
        {
            int run = _clock - _letGoAt < 1.6f ? _letGoRun + 1 : 0;
            _letGoAt = _clock;
            _letGoRun = run;
            bool blocked = false;
            foreach (Rocket o in _boosters)
            {
                blocked |= o.Id != b.Id && o.Stage != BoosterStage.Falling && o.Strap == b.Strap && o.Along < b.Along;
            }

            b.Drift = b.DriftTo = 0f;
            b.DriftTime = 0.22f;
            b.Tear = (2f * (float)_random.NextDouble()) + (Math.Min(run, 2) * 10f) + 6f + (b.Strap == DivuvoPlaneToolsStrap.Tail ? 0f : b.Along * BoosterLinerLength);
            b.TrackX = b.At.X - b.Skin.X;
            b.TearAfter = blocked ? 0.17f : 0.06f;
            Vector2 away = b.Strap == DivuvoPlaneToolsStrap.Tail ? Forward : up;
            b.Velocity = new Vector2(v.X - (2f * away.X), MathF.Min(v.Y, 0f) - (blocked ? 20f : 12f) - (2f * away.Y));
        }

        b.Tilt = 0f;
        float spin = 150f + (180f * (float)_random.NextDouble());
        b.Spin = b.SpinTo = spin * (MathF.Cos((b.Nozzle - BaseAngle) * (MathF.PI / 180f)) >= 0f ? s : -s);
        Sound?.BoosterRelease();
        Sound?.BoosterFall();
    }

    /// <summary>The length of the belly's liner a booster may tear along (m), and the tilt it allows (degrees).</summary>
    public const float BoosterLinerLength = 56f, BoosterLinerTilt = 30f;

    /// <summary>How far under its centre a falling booster meets the sea (m).</summary>
    public const float BoosterSplashDepth = 0.725f;

    private int _letGoRun;

    /// <summary>The last booster's burn, from lighting to burning out, and the longest this flight (s).</summary>
    public (float Last, float Longest) Burns => (_burnLast, _burnMax);

    private float _burnLast, _burnMax;

    /// <summary>The plane met the sea: every booster still on lets go and the flight law is handed back.</summary>
    public void Impact()
    {
        for (int i = 0; i < _boosters.Count; i++)
        {
            Rocket b = _boosters[i];
            if (b.Stage != BoosterStage.Falling)
            {
                LetGo(ref b);
                _boosters[i] = b;
            }
        }

        PilotClear();
        _body.EngineRestore();
    }

    public void Step(float seconds)
    {
        if (!_body.Game)
        {
            if (_wasGame)
            {
                Clear();
            }

            _wasGame = false;
            return;
        }

        if (!_wasGame || _body.Round != _round)
        {
            if (_wasGame)
            {
                DivuvoPlaneToolHook.Guard("RoundReset", Clear);
            }

            _round = _body.Round;
        }

        _wasGame = true;
        if (_body.Impacted && !_wasImpacted)
        {
            DivuvoPlaneToolHook.Guard("Impact", Impact);
        }

        _wasImpacted = _body.Impacted;
        float dt = Math.Clamp(seconds, 0f, 0.1f);
        _clock += dt;
        Sound?.Step(dt);
        bool ready = _body.Ready;
        int burning = 0;
        for (int i = _boosters.Count - 1; i >= 0; i--)
        {
            Rocket b = _boosters[i];
            if (StepOne(ref b, dt, ready))
            {
                _boosters[i] = b;
                burning += b.Stage == BoosterStage.Burn ? 1 : 0;
            }
            else
            {
                _boosters.RemoveAt(i);
            }
        }

        Sound?.Burn(burning, dt);
        bool low = _world?.LowTier ?? false;
        _water.Low = low;
        if (_view is not null)
        {
            _view.Low = low;
        }

        StepTrail(dt);

        StepFlight(dt, ready);
        _view?.Step(dt, _boosters, Heading);
    }

    /// <summary>One booster's frame; false once it is gone (in the sea or fallen for too long).</summary>
    private bool StepOne(ref Rocket b, float dt, bool ready)
    {
        b.For += dt;
        b.Flash = MathF.Max(b.Flash - (dt / 0.05f), 0f);
        b.Glow = MathF.Max(b.Glow - (dt / 2.5f), 0f);
        if (b.Stage != BoosterStage.Falling && (!ready || !Place(ref b)))
        {
            LetGo(ref b);
        }

        switch (b.Stage)
        {
            case BoosterStage.Fuse:
                float period = 0.2f - (0.11f * Math.Clamp(2f * b.For, 0f, 1f));
                b.Lamp = b.For % period < 0.5f * period ? 1f : 0f;
                if (!b.RoarLed && b.For >= BoosterRoarLeadAt)
                {
                    b.RoarLed = true;
                    Sound?.BoosterRoarLead(b.Side == BoosterSide.Brake);
                }

                if (!b.Pushed && b.For >= BoosterFuse - BoosterKickLead)
                {
                    if (Push(ref b))
                    {
                        b.Kicked = b.For;
                    }
                    else if (b.For >= BoosterPushGiveUp)
                    {
                        LetGo(ref b);
                        break;
                    }
                }

                if (b.Pushed && (_body.KickShown(b.KickNumber) || b.For - b.Kicked >= BoosterAnswerLimit))
                {
                    Moment(ref b, b.For - b.Kicked);
                }

                break;
            case BoosterStage.Burn:
                b.Thrust = Math.Clamp((BoosterBurnSeconds - b.For) / BoosterThinning, 0f, 1f);
                if (b.For >= BoosterBurnSeconds)
                {
                    b.Glow = 1f;
                    b.Stage = BoosterStage.Sputter;
                    b.For = b.Lamp = b.Thrust = 0f;
                    _burnLast = _clock - b.MomentAt;
                    _burnMax = MathF.Max(_burnMax, _burnLast);
                    Sound?.BoosterSputter();
                    Log.Info("DIVUVO_MVP_PLANE_BOOSTER burnt_out side=" + b.Side + " burn=" + F2(_burnLast) + "s at=" + F1(Height) + " speed=" + F1(Speed));
                }

                break;
            case BoosterStage.Sputter:
                if (b.For >= BoosterSputter && (MayLetGo(b) || b.For >= 2.95f))
                {
                    LetGo(ref b);
                }

                break;
            case BoosterStage.Falling:
                Fall(ref b, dt);
                if (_world is not null && _world.SeaY(b.At.X, out float sea) && sea > b.At.Y - BoosterSplashDepth)
                {
                    _splashes++;
                    _world.Fountain(new Vector2(b.At.X, sea), 6f, false);
                    _water.Splash(b.At.X, sea, b.Velocity.X);
                    Vector4 view = _world.CameraViewRect();
                    bool seen = b.At.X >= view.X && b.At.X <= view.X + view.Z && sea + 2f >= view.Y && sea + 2f <= view.Y + view.W;
                    Sound?.BoosterPlop(seen ? 1f : 0f);
                    float cx = _body.Centre.X;
                    Log.Info("DIVUVO_MVP_PLANE_BOOSTER splash x=" + F0(b.At.X - cx) + " from_plane seen=" + (seen ? "True" : "False")
                        + " view=" + F0(view.X - cx) + ".." + F0(view.X + view.Z - cx) + " v=" + F0(b.Velocity.X) + "/" + F0(b.Velocity.Y));
                    return false;
                }

                return b.For < BoosterFallLongest;
        }

        return true;
    }

    /// <summary>A let-go booster's free fall. While it still tears along the plane it keeps to its skin point and peels
    /// back from it, easing out over its drift time; then it flies with the plane's speed (its own once the plane is in
    /// the sea) and its drift. It falls under gravity and spins, a belly booster no further than the liner's tilt
    /// while the liner still holds it.</summary>
    private void Fall(ref Rocket b, float dt)
    {
        float t = MathF.Max(b.DriftTime, 0.05f);
        b.Drift = b.DriftTo + ((b.Drift - b.DriftTo) * MathF.Exp(-dt / t));
        float q = b.FreeVx >= 0f ? 1f : -1f;
        float e = MathF.Exp(-MathF.Max(b.For - b.TearAfter, 0f) / t);
        float planeVx = _body.Velocity.X;
        if (b.Tear > 0f && !_body.Impacted && _body.DrawnPoint(b.Vertex, out Vector2 skin))
        {
            b.At.X = skin.X + b.TrackX - (q * b.Tear * (1f - e));
            b.Velocity.X = b.For > b.TearAfter ? planeVx - (q * (b.Tear / t) * e) : planeVx;
        }
        else
        {
            b.Velocity.X = (_body.Impacted ? b.FreeVx : planeVx) + (q * b.Drift);
            b.At.X += dt * b.Velocity.X;
        }

        b.Spin = b.SpinTo;
        b.Velocity.Y -= BoosterFallGravity * dt;
        b.At.Y += dt * b.Velocity.Y;
        float u = dt * b.SpinTo;
        if (b.Strap == DivuvoPlaneToolsStrap.Belly && b.Tear > 0f && b.Tear * (1f - e) < (BoosterLinerLength * b.Along) + 5f)
        {
            float tilt = Math.Clamp(b.Tilt + u, -BoosterLinerTilt, BoosterLinerTilt);
            u = tilt - b.Tilt;
            b.Tilt = tilt;
        }

        b.Angle += u;
        b.Nozzle += u;
        FallTrail(ref b);
    }

    /// <summary>How long a falling booster trails smoke, and how often it puffs (s of the booster clock).</summary>
    public const float BoosterFallTrailSeconds = 0.7f, BoosterFallPuffEvery = 0.018f;

    /// <summary>For the first 0.7 s of its fall a booster trails smoke out of its nozzle, a puff every 0.018 s of the
    /// booster clock, each fainter than the one before.</summary>
    private void FallTrail(ref Rocket b)
    {
        Vector2 da = Dir(b.Angle), dn = Dir(b.Nozzle);
        while (b.For < BoosterFallTrailSeconds && _clock >= b.Puffed)
        {
            b.Puffed += BoosterFallPuffEvery;
            float r1 = (float)_random.NextDouble(), r2 = (float)_random.NextDouble(), r3 = (float)_random.NextDouble();
            Vector2 at = b.At - (5f * da) + (2f * dn);
            Vector2 velocity = (0.7f * b.Velocity) + (1.5f * dn) + new Vector2((0.4f * r1) - 0.2f, (0.3f * r2) - 0.1f);
            _view?.AddPuff(at, velocity, 0.6f + (0.2f * r3), 0.4f, 1.3f, 0.6f * (1f - (b.For / BoosterFallTrailSeconds)));
        }
    }

    /// <summary>Every trail step each burning booster throws sparks out of its nozzle and, when its jet points at the
    /// sea close under it, water where the jet meets it; a sputtering one throws only water.</summary>
    private void StepTrail(float dt)
    {
        _trailDebt += dt / BoosterTrailEvery;
        int due = Math.Min((int)_trailDebt, 4);
        _trailDebt -= MathF.Floor(_trailDebt);
        Vector2 v = _body.Velocity;
        for (int n = 0; n < due; n++)
        {
            foreach (Rocket b in _boosters)
            {
                if (b.Stage is not (BoosterStage.Burn or BoosterStage.Sputter))
                {
                    continue;
                }

                NozzleAt(b, out Vector2 mouth, out Vector2 way);
                if (b.Stage == BoosterStage.Burn)
                {
                    Vector2 carrier = b.Side == BoosterSide.Brake ? new Vector2(v.X, v.Y - 10f) : 0.1f * v;
                    _water.Sparks(mouth, way, carrier, Math.Clamp(0.35f + (0.65f * b.Thrust), 0f, 1f));
                }

                _water.Jet(mouth, way, _seaAt(mouth.X), v.X);
            }
        }

        _water.Step(dt, _seaAt);
    }

    /// <summary>Makes the booster's look and the tools' sounds ahead of the first booster (the plane's warm-up);
    /// true when the look exists.</summary>
    internal bool EnsureLookNow()
    {
        EnsureLook();
        return _view is not null;
    }

    private void EnsureLook()
    {
        // A sound that cannot be made is tried again at the next booster.
        _sound.Ensure();

        if (_view is not null || _viewFailed)
        {
            return;
        }

        try
        {
            _view = new DivuvoPlaneBoosterView(_world?.Shaders);
        }
        catch (Exception e)
        {
            _viewFailed = true;
            Log.Error("DIVUVO_MVP_PLANE_BOOSTER_VIEW_FAULT " + e);
        }
    }

    public void Draw()
    {
        bool fire = DrawFire();
        _view?.Draw(_boosters, _water, flames: !fire);
    }

    private DivuvoPlaneVfxView? _fire;
    private bool _fireTried;

    /// <summary>The flames of the effect atlas drawn last frame (quads).</summary>
    internal int FireQuads => _fire?.QuadCount ?? 0;

    /// <summary>The burning and sputtering rockets' flames from the plane's effect atlas, bent back along the flight
    /// as the plane goes faster; false when there is no effect view (the booster's own look then draws a plain flame).</summary>
    private bool DrawFire()
    {
        if (_boosters.Count == 0)
        {
            _fire?.Hide();
            return _fire is not null;
        }

        if (!_fireTried && _world?.Shaders is { } shaders)
        {
            _fireTried = true;
            try
            {
                _fire = DivuvoPlaneVfxView.TryCreate(null, shaders, _world.Resources);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException or ArgumentException)
            {
                Log.Warning("DIVUVO_MVP_PLANE_BOOSTER_FIRE_UNAVAILABLE " + e.Message);
            }
        }

        if (_fire is not { } fire)
        {
            return false;
        }

        PlaneVfxKind kind = fire.Has(PlaneVfxKind.Rocket) ? PlaneVfxKind.Rocket : PlaneVfxKind.Afterburner;
        fire.Begin();
        Vector2 velocity = _body.Velocity;
        float speed = velocity.Length();
        Vector2 back = speed > 1f ? -velocity / speed : new Vector2(-1f, 0f);
        float bend = 0.45f * Math.Clamp((speed - 20f) / 80f, 0f, 1f);
        foreach (Rocket b in _boosters)
        {
            float j = FlameStrength(b, _clock);
            if (j <= 0f)
            {
                continue;
            }

            NozzleAt(b, out Vector2 nozzle, out Vector2 way);
            float length = 10f * j * (0.9f + (0.1f * Noise((11f * _clock) + (13f * b.Seed))));
            int frame = (int)((7f * b.Seed) + (22f * _clock));
            float height = length * fire.Aspect(kind, frame) * 0.78f;
            FlameRibbon(nozzle, way, back, length, bend, _flame);
            Vector2 up = way.X >= 0f ? new Vector2(-way.Y, way.X) : new Vector2(way.Y, -way.X);
            float alpha = b.Stage == BoosterStage.Burn ? 255f * (0.7f + (0.3f * Math.Clamp(b.Thrust, 0f, 1f))) : 255f * 0.8f;
            fire.Ribbon(kind, frame, _flame, up, height, new Color32(255, 255, 255, (byte)alpha), 0.9f);
            if (b.Stage == BoosterStage.Burn && fire.Has(PlaneVfxKind.Heat))
            {
                // The air shimmers in the jet a little past the flame's start.
                int heat = (int)(8f * _clock);
                fire.FromRoot(PlaneVfxKind.Heat, heat, nozzle + (way * 0.6f * length), way, up, 9f * j, 9f * j * fire.Aspect(PlaneVfxKind.Heat, heat) * 0.8f,
                    new Color32(255, 255, 255, 70), 0.3f);
            }
        }

        fire.End(null);
        return true;
    }

    /// <summary>The flame ribbon's points, reused every frame.</summary>
    private readonly Vector2[] _flame = new Vector2[FlamePoints];

    public const int FlamePoints = 7;

    /// <summary>The flame's seven points from just inside the nozzle: six steps of a sixth of its length each, turning
    /// from the nozzle's way toward the flight's back by <paramref name="bend"/> (0 to 0.45, more the faster the
    /// plane), so a fast plane blows its flame back along its path.</summary>
    internal static void FlameRibbon(Vector2 nozzle, Vector2 way, Vector2 back, float length, float bend, Span<Vector2> points)
    {
        points[0] = nozzle - (0.35f * way);
        for (int i = 1; i < FlamePoints; i++)
        {
            Vector2 d = way + ((back - way) * Math.Clamp(bend * i / 6f, 0f, 1f));
            float size = d.Length();
            points[i] = points[i - 1] + (size > 1e-6f ? length / 6f * (d / size) : Vector2.Zero);
        }
    }

    /// <summary>A rocket's flame strength: in its burn up to 1.5 with the ignition's flash, flickering as its thrust
    /// thins; 0.4 in two short bursts of its sputter; 0 otherwise.</summary>
    internal static float FlameStrength(in Rocket b, float clock)
    {
        switch (b.Stage)
        {
            case BoosterStage.Burn:
                float thrust = Math.Clamp(b.Thrust, 0f, 1f);
                float phase = ((3f * b.Seed) + (9f * clock)) % 1f;
                float flicker = b.Thrust < 0.5f && phase >= 0.55f ? 0.35f : 1f;
                return (1f + (0.5f * b.Flash)) * (0.35f + (0.65f * thrust)) * flicker;
            case BoosterStage.Sputter:
                return b.For < 0.1f || (b.For > 0.22f && b.For < 0.3f) ? 0.4f : 0f;
            default:
                return 0f;
        }
    }

    /// <summary>Smooth noise in 0..1 along one axis (a gradient noise of unit cells).</summary>
    private static float Noise(float x)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float g0 = Gradient(i) * f, g1 = Gradient(i + 1) * (f - 1f);
        float s = f * f * f * ((f * ((f * 6f) - 15f)) + 10f);
        return Math.Clamp(0.5f + g0 + ((g1 - g0) * s), 0f, 1f);
    }

    private static float Gradient(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15;
        return ((h & 0xFFFF) / 32768f) - 1f;
    }

    public void Rebase(float offsetX)
    {
        for (int i = 0; i < _boosters.Count; i++)
        {
            Rocket b = _boosters[i];
            b.At.X += offsetX;
            b.Skin.X += offsetX;
            _boosters[i] = b;
        }

        _view?.Rebase(offsetX);
        _water.Rebase(offsetX);
    }

    public void Clear()
    {
        _boosters.Clear();
        _touchOn = _touchUsed = false;
        _wasImpacted = false;
        _view?.Clear();
        _fire?.Hide();
        _water.Clear();
        Sound?.Stop();
        PilotClear();
    }

    /// <summary>The booster's sounds, once a booster was clamped on.</summary>
    internal DivuvoPlaneToolsAudio? Audio => _sound.Audio;

    private readonly DivuvoPlaneToolsAudioSlot _sound;

    private DivuvoPlaneToolsAudio? Sound => _sound.Audio;

    public void Dispose()
    {
        _fire?.Dispose();
        _fire = null;
        _view?.Dispose();
        _sound.Dispose();
    }

    private static string F0(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    private static string F1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
