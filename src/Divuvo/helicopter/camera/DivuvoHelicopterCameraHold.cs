using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Helicopter;

// The camera: while the helicopter flies near the ship it asks the follow to keep it in view (zooming out at most
// 2.4 times); when helicopter and ship no longer fit one picture it takes the camera, and gives it back when they fit
// again, with a hysteresis of shares (2.2 to take, 1.8 to give back) and delays (0.15 s, 0.6 s).
internal sealed class DivuvoHelicopterCameraHold
{
    private readonly DivuvoHelicopter _copter;

    internal DivuvoHelicopterCameraHold(DivuvoHelicopter copter) => _copter = copter;

    public const float CameraTakeShare = 2.2f, CameraGiveShare = 1.8f, SceneMaxScale = 2.4f;
    public const float CameraTakeDelay = 0.15f, CameraGiveDelay = 0.6f;

    private bool _heliCameraTakes;
    private float _heliCameraTakeClock;
    private Bounds _heliCameraSubject;
    private int _heliCameraTakeovers;
    private bool _heliInterestSet;
    private float _heliCameraNeed;
    private Vector4 _heliInterestRect;
    private int _heliCameraSubjectFrame = -1000;
    private double _heliCameraTakenAt = -1000;

    /// <summary>The frame the helicopter last gave the camera its subject; the camera keeps it for three frames more.</summary>
    internal int CameraSubjectFrame
    {
        get => _heliCameraSubjectFrame;
        set => _heliCameraSubjectFrame = value;
    }

    /// <summary>The helicopter holds the camera.</summary>
    internal bool CameraTakes => _heliCameraTakes;

    internal int CameraTakeovers => _heliCameraTakeovers;

    /// <summary>The measured frames helicopter and ship needed together at the last frame that sensed the ship.</summary>
    internal float CameraNeedNow => _heliCameraNeed;

    /// <summary>The half height of the measured frame the need counts in.</summary>
    internal float CameraFrameHalf => _copter.BaseHalfHeight;

    /// <summary>The scene interest asked of the follow, while one is set.</summary>
    internal Vector4? Interest => _heliInterestSet ? _heliInterestRect : null;

    /// <summary>The subject the camera frames while the helicopter holds it and wrote it no more than three frames ago.</summary>
    internal bool TakesCamera(int frameCount, out Bounds subject)
    {
        subject = _heliCameraSubject;
        return _heliCameraTakes && _copter.Shown && frameCount - _heliCameraSubjectFrame < 4;
    }

    /// <summary>The helicopter gave the view back within the last few frames: the follow goes to the ship at once
    /// rather than taking the jump from the helicopter's subject to the ship for a breaking ship.</summary>
    internal bool GaveCameraBack(int frameCount) => !TakesCamera(frameCount, out _) && frameCount - _heliCameraSubjectFrame <= 4;

    /// <summary>Where the camera's hold stands, for a failing test's message and the trace.</summary>
    internal string DescribeCamera() => string.Format(CultureInfo.InvariantCulture,
        "takes={0} clock={1:0.000} state={2} heli={3:0.0},{4:0.0} ship={5:0.0},{6:0.0} half={7:0.0}x{8:0.0} frame_half={9:0.0} aspect={10:0.00} time={11:0.000} need={12:0.00} view={13:0.0},{14:0.0} view_half={15:0.0}",
        _heliCameraTakes, _heliCameraTakeClock, _copter.State, _copter.Flight.Position.X, _copter.Flight.Position.Y, _copter.Ship.ShipBox.Center.X, _copter.Ship.ShipBox.Center.Y,
        _copter.Ship.ShipBox.Extents.X, _copter.Ship.ShipBox.Extents.Y, _copter.BaseHalfHeight, _copter.CameraView.Aspect, _copter.Clock.Seconds, _heliCameraNeed,
        _copter.CameraView.X, _copter.CameraView.Y, _copter.CameraView.HalfHeight);

    /// <summary>Test seam: the camera hold as the frame would leave it.</summary>
    internal void QaHoldCamera(bool takes, bool shown, Bounds subject, int subjectFrame)
    {
        _heliCameraTakes = takes;
        _copter.QaShown(shown);
        _heliCameraSubject = subject;
        _heliCameraSubjectFrame = subjectFrame;
    }

    /// <summary>Seconds a wreck keeps the camera on itself.</summary>
    public const float WreckSeconds = 12f;

    /// <summary>Seconds after the saucer swallowed a ship that it keeps the camera.</summary>
    public const double SwallowCameraSeconds = 3;

    private bool _swallowing;
    private double _swallowEndAt = double.NegativeInfinity;

    /// <summary>The saucer finished swallowing a ship less than 3 s ago: the camera stays on it.</summary>
    internal bool SwallowTakesCamera => _copter.Kind.Ability == DivuvoHelicopterAbility.Beam && _copter.Clock.Seconds - _swallowEndAt < SwallowCameraSeconds;

    /// <summary>The lowest point of the tool hanging below: the claw's, the ball's or the saw's.</summary>
    private bool ToolBottom(out Vector2 below)
    {
        float s = _copter.Scale;
        DivuvoHelicopterClaw claw = _copter.Claw;
        if (claw.ClawKind && claw.ClawOut)
        {
            Vector2 bay = _copter.Flight.LocalToWorld(_copter.Kind.Bay * s);
            below = new Vector2(bay.X, bay.Y - claw.ClawCable - (2f * s));
            if (claw.ClawState == HeliClawState.Holding)
            {
                below = Vector2.Min(below, claw.ClawGrip - new Vector2(DivuvoHelicopterClaw.ClawGripRadius * s));
            }

            return true;
        }

        DivuvoHelicopterParkTools tools = _copter.Tools;
        switch (_copter.Kind.Ability)
        {
            case DivuvoHelicopterAbility.Ball when tools.BallLive:
                below = tools.BallAt - new Vector2(0f, DivuvoHelicopterParkTools.BallRadius * s);
                return true;
            case DivuvoHelicopterAbility.Saw:
                below = tools.SawBottom - new Vector2(0f, s);
                return true;
            default:
                below = default;
                return false;
        }
    }

    internal void UpdateCamera(float dt)
    {
        bool eating = _copter.Neighbours?.SaucerEating == true;
        if (_swallowing && !eating)
        {
            _swallowEndAt = _copter.Clock.Seconds;
        }

        _swallowing = eating;
        if (_copter.Host is not { } host)
        {
            return;
        }

        float hh = _copter.BaseHalfHeight, hw = _copter.BaseHalfWidth, s = _copter.Scale;
        Vector2 m = new(0.14f * hw, 0.18f * hh);
        Vector2 p = _copter.Flight.Position;
        bool counts = _copter.State == DivuvoHelicopterState.Flying
            || (_copter.State == DivuvoHelicopterState.Arriving && (_heliCameraTakes || _copter.InView(p, -6f * s)));
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false, inHand = _copter.State == DivuvoHelicopterState.Arriving;
        if (counts)
        {
            Vector2 q = p + (0.25f * _copter.Flight.Velocity);
            Vector2 grow = m + (_copter.Kind.CameraHalf * s);
            min = Vector2.Min(p, q) - grow;
            max = Vector2.Max(p, q) + grow;
            // A tool hanging below the helicopter stays in the picture with it.
            if (ToolBottom(out Vector2 b))
            {
                min = Vector2.Min(min, b - new Vector2(6f * s, m.Y));
                max.X = MathF.Max(max.X, b.X + (6f * s));
            }

            // So does a ship the saucer's beam carries, and the sea under it while it hangs low.
            if (_copter.SaucerFlies && _copter.Beam.SaucerHolds && _copter.Neighbours?.ShipFocusBounds(out Bounds carried) == true)
            {
                Vector2 shipMin = new Vector2(carried.Center.X - carried.Extents.X, carried.Center.Y - carried.Extents.Y) - m;
                Vector2 shipMax = new Vector2(carried.Center.X + carried.Extents.X, carried.Center.Y + carried.Extents.Y) + m;
                float bottom = carried.Center.Y - carried.Extents.Y;
                if (_copter.Sea.Known && bottom - _copter.Sea.Level < 30f * s)
                {
                    shipMin.Y = MathF.Min(bottom, _copter.Sea.Level + 4f);
                }

                min = Vector2.Min(min, shipMin);
                max = Vector2.Max(max, shipMax);
            }

            any = inHand = true;
        }

        // A young wreck that has not sunk stays in the picture too.
        foreach (DivuvoHelicopterWreck? wreck in _copter.Hazards.Wrecks)
        {
            if (wreck is { Sunk: <= 0f, Age: <= WreckSeconds })
            {
                Vector2 half = m + new Vector2(8f * wreck.Scale);
                min = Vector2.Min(min, wreck.Position - half);
                max = Vector2.Max(max, wreck.Position + half);
                any = true;
            }
        }

        UpdateCameraSubject(host, any, inHand, min, max, dt);
        if (!_heliCameraTakes && any && _copter.FrameKnown)
        {
            DivuvoHelicopterFlight.Limits limits = _copter.Limits();
            Vector2 lo = Vector2.Max(min, new Vector2(limits.MinX - m.X - (14f * s), _copter.Sea.Level - (0.25f * hh)));
            Vector2 hi = Vector2.Min(max, new Vector2(limits.MaxX + m.X + (14f * s), limits.Ceiling + m.Y + (6f * s)));
            _heliInterestRect = new Vector4(lo.X, lo.Y, MathF.Max(0f, hi.X - lo.X), MathF.Max(0f, hi.Y - lo.Y));
            _copter.SceneCamera?.SetSceneInterest(_heliInterestRect, SceneMaxScale, SceneMaxScale * hh);
            _heliInterestSet = true;
        }
        else if (_heliInterestSet)
        {
            _copter.SceneCamera?.ClearSceneInterest();
            _heliInterestSet = false;
        }
    }

    /// <summary>Whether the helicopter wants the camera, by how much of the measured frame helicopter and ship need
    /// together; the switch waits out its delay.</summary>
    internal static bool WantsCamera(Vector2 min, Vector2 max, Bounds ship, float aspect, float halfHeight, bool holding) =>
        CameraNeed(min, max, ship, aspect, halfHeight) > (holding ? CameraGiveShare : CameraTakeShare);

    /// <summary>Whether the fit asks for the camera: never without something of the helicopter to show, an unmeasured
    /// frame or a camera that follows the ship, nor while a sea beast's fight holds the view (a held camera is then
    /// given back); with no fresh ship box the holder stays as it is. <paramref name="need"/> measures the frames
    /// helicopter and ship need together (the ship as the camera frames it this frame: pieces torn off and left far
    /// astern do not count).</summary>
    internal static bool WantedByFit(bool counts, bool frameKnown, bool followsShip, bool shipKnown, bool beastFight, bool holding, float need)
    {
        if (!counts || !frameKnown || !followsShip)
        {
            return false;
        }

        if (!shipKnown)
        {
            return holding;
        }

        return !beastFight && need > (holding ? CameraGiveShare : CameraTakeShare);
    }

    /// <summary>How many measured frames helicopter and ship need together.</summary>
    internal static float CameraNeed(Vector2 min, Vector2 max, Bounds ship, float aspect, float halfHeight)
    {
        Vector2 shipMin = new(ship.Center.X - ship.Extents.X, ship.Center.Y - ship.Extents.Y);
        Vector2 shipMax = new(ship.Center.X + ship.Extents.X, ship.Center.Y + ship.Extents.Y);
        Vector2 lo = Vector2.Min(min, shipMin), hi = Vector2.Max(max, shipMax);
        float needHalfHeight = (hi.Y - lo.Y) / 2f;
        float needHalfWidth = (hi.X - lo.X) / 2f / (aspect > 0f ? aspect : 2f);
        return MathF.Max(needHalfHeight, needHalfWidth) / MathF.Max(1f, halfHeight);
    }

    private void UpdateCameraSubject(IDivuvoHelicopterHost host, bool any, bool inHand, Vector2 min, Vector2 max, float dt)
    {
        float hh = _copter.BaseHalfHeight, hw = _copter.BaseHalfWidth;
        if (!any && inHand)
        {
            Vector2 half = _copter.Kind.CameraHalf * _copter.Scale;
            min = _copter.Flight.Position - half;
            max = _copter.Flight.Position + half;
        }

        if (_copter.Ship.ShipKnown && _copter.FrameKnown)
        {
            _heliCameraNeed = CameraNeed(min, max, _copter.Ship.CameraShip, _copter.CameraView.Aspect, hh);
        }

        bool wanted = WantedByFit(any || inHand, _copter.FrameKnown, host.CameraFollowsShip, _copter.Ship.ShipKnown, _copter.Neighbours?.BeastFightHoldsCamera == true, _heliCameraTakes,
            _heliCameraNeed) || SwallowTakesCamera;

        if (wanted == _heliCameraTakes)
        {
            _heliCameraTakeClock = 0f;
        }
        else
        {
            _heliCameraTakeClock += MathF.Max(dt, 0f);
            if (_heliCameraTakeClock >= (wanted ? CameraTakeDelay : CameraGiveDelay))
            {
                _heliCameraTakes = wanted;
                _heliCameraTakeClock = 0f;
                if (wanted)
                {
                    _heliCameraTakenAt = _copter.RealTime;
                    _heliCameraTakeovers++;
                }

                // Whoever holds the view now, the ship follow starts afresh: a player's pan or zoom made for the
                // other picture would frame this one wrongly.
                _copter.SceneCamera?.SetShipFollowEnabled(host.CameraFollowsShip, clearCameraNudge: true);

                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI camera {0} n={1} state={2} heli={3:0.0},{4:0.0} cam={5:0.0},{6:0.0} half={7:0.0} ship={8:0.0},{9:0.0}",
                    wanted ? "takes" : "gives", _heliCameraTakeovers, _copter.State, _copter.Flight.Position.X, _copter.Flight.Position.Y, _copter.CameraView.X, _copter.CameraView.Y, _copter.CameraView.HalfHeight,
                    _copter.Ship.ShipCentre.X, _copter.Ship.ShipCentre.Y));
            }
        }

        if (!_heliCameraTakes)
        {
            return;
        }

        float r = _copter.Sea.Known ? _copter.Sea.Level : min.Y;
        float halfWidth = MathF.Max((max.X - min.X) / 2f, 0.55f * hw);
        float lo = MathF.Min(MathF.Max(min.Y, r - (0.6f * hh)), r - (0.2f * hh));
        float hi = MathF.Max(max.Y, lo + (1.1f * hh));
        _heliCameraSubject = new Bounds(new Vector3((min.X + max.X) / 2f, (lo + hi) / 2f, 0f), new Vector3(halfWidth, (hi - lo) / 2f, 0.5f));
        _heliCameraSubjectFrame = _copter.Neighbours?.FrameCount ?? 0;
    }

    /// <summary>Hands the view back as the helicopter is hidden; the ship follow is restored as the player had it
    /// (<paramref name="followsShip"/>: the automatic focus is on the ship).</summary>
    internal void ReleaseCamera(bool followsShip)
    {
        if (_heliCameraTakes)
        {
            _copter.SceneCamera?.SetShipFollowEnabled(followsShip, clearCameraNudge: true);
        }

        _heliCameraTakes = false;
        _heliCameraTakeClock = 0f;
        if (_heliInterestSet)
        {
            _copter.SceneCamera?.ClearSceneInterest();
            _heliInterestSet = false;
        }
    }

    internal double CameraTakenAt => _heliCameraTakenAt;

    internal bool InterestSet => _heliInterestSet;

}
