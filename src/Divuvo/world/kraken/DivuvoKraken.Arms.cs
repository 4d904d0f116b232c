using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.World.Kraken;

// The arms: how many a visit has, where along the hull they hold, their strike, their letting go, and the body under
// the ship.
internal sealed partial class DivuvoKraken
{
    public const float RisingSeconds = 0.495f, ApexSeconds = 0.22f, SlamSeconds = 0.385f, ReleaseSeconds = 1.2f, LetGoSeconds = 4f;
    public const float RegripFear = 50f;

    /// <summary>Arms for a ship of this length: 2 under 55 m, 3 under 140 m, else 4; an angry kraken (anger 2)
    /// brings the config's angry arms, held within two more than that.</summary>
    public static int ArmsFor(float shipLength, int anger, int armsAngry)
    {
        int count = shipLength < SmallShipMetres ? 2 : shipLength < BigShipMetres ? 3 : 4;
        return anger > 1 ? Math.Min(MaxArms, Math.Clamp(armsAngry, count, count + 2)) : count;
    }

    /// <summary>The slot of arm <paramref name="i"/> of <paramref name="count"/>: evenly over the middle 80 % of the span.</summary>
    public static float SlotOf(int i, int count) => (i + 0.5f) * 0.8f / count + 0.1f;

    private void PlanArms()
    {
        ClearArms();
        _tear.PlanPreSplit(_shots.ShotSnapshot);
        int anger = _options.QaAnger >= 0f ? (int)_options.QaAnger : _record.Anger;
        _armCount = ArmsFor(_scene.ShipLength, anger, _config().ArmsAngry);
        for (int i = 0; i < _armCount; i++)
        {
            _arms[i] = new DivuvoKrakenArm { Vertex = -1, Active = true, Slot = SlotOf(i, _armCount) };
        }
    }

    private void ClearArms()
    {
        for (int i = 0; i < _arms.Length; i++)
        {
            _arms[i] = new DivuvoKrakenArm { Vertex = -1 };
        }

        _armCount = 0;
    }

    public int HoldingArms()
    {
        int n = 0;
        for (int i = 0; i < _armCount; i++)
        {
            if (_arms[i].Active && _arms[i].Phase == DivuvoKrakenArmPhase.Grip)
            {
                n++;
            }
        }

        return n;
    }

    internal bool ArmsComing()
    {
        for (int i = 0; i < _armCount; i++)
        {
            if (_arms[i].Phase is DivuvoKrakenArmPhase.Rising or DivuvoKrakenArmPhase.Apex or DivuvoKrakenArmPhase.Slam)
            {
                return true;
            }
        }

        return false;
    }

    internal void SetArmPhase(int i, DivuvoKrakenArmPhase phase)
    {
        ref DivuvoKrakenArm arm = ref _arms[i];
        if (phase == DivuvoKrakenArmPhase.Release && arm.Phase != DivuvoKrakenArmPhase.Release)
        {
            _looks.Splash(arm.BreachX, 0.7f);
        }

        arm.Phase = phase;
        arm.PhaseAt = _clock;
    }

    internal void RaiseArm(int i, double at, IDivuvoSnapshotView? snapshot)
    {
        ref DivuvoKrakenArm arm = ref _arms[i];
        arm.Vertex = PickHoldPoint(arm.Slot, snapshot);
        arm.Phase = DivuvoKrakenArmPhase.Rising;
        arm.PhaseAt = at;
        PlaceArm(i, snapshot);
        if (_looks.Splash(arm.BreachX, 1f))
        {
            _looks.Sounds?.PlaySlap(0.5f);
        }
    }

    /// <summary>Every arm takes a hold point for its slot and waits hidden under it, placed, for its strike.</summary>
    internal void HideArmsAtTheirHolds(IDivuvoSnapshotView? snapshot)
    {
        for (int i = 0; i < _armCount; i++)
        {
            _arms[i].Vertex = PickHoldPoint(_arms[i].Slot, snapshot);
            _arms[i].Phase = DivuvoKrakenArmPhase.Hidden;
            PlaceArm(i, snapshot);
        }
    }

    private void StepArms(IDivuvoSnapshotView? snapshot)
    {
        for (int i = 0; i < _armCount; i++)
        {
            ref DivuvoKrakenArm arm = ref _arms[i];
            if (!arm.Active)
            {
                continue;
            }

            double t = _clock - arm.PhaseAt;
            switch (arm.Phase)
            {
                case DivuvoKrakenArmPhase.Hidden when _mode == KrakenMode.Grip && arm.LetGoUntil > 0 && _clock >= arm.LetGoUntil && _fear < RegripFear:
                    arm.LetGoUntil = 0;
                    RaiseArm(i, _clock, snapshot);
                    break;
                case DivuvoKrakenArmPhase.Rising when t >= RisingSeconds:
                    SetArmPhase(i, DivuvoKrakenArmPhase.Apex);
                    break;
                case DivuvoKrakenArmPhase.Apex when t >= ApexSeconds:
                    SetArmPhase(i, DivuvoKrakenArmPhase.Slam);
                    break;
                case DivuvoKrakenArmPhase.Slam when t >= SlamSeconds:
                    SetArmPhase(i, DivuvoKrakenArmPhase.Grip);
                    if (_mode == KrakenMode.Grip)
                    {
                        _looks.Sounds?.PlaySlam();
                    }

                    break;
                case DivuvoKrakenArmPhase.Release when t >= ReleaseSeconds:
                    SetArmPhase(i, DivuvoKrakenArmPhase.Hidden);
                    break;
            }

            PlaceArm(i, snapshot);
        }
    }

    /// <summary>The hull point an arm at this slot takes: near its place along the span and about 2 m above the sea,
    /// points deep under water scoring worse; -1 when the ship has no points there.</summary>
    internal int PickHoldPoint(float slot, IDivuvoSnapshotView? snapshot)
    {
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        DivuvoKrakenHull hull = _host.Hull(points.Length);
        int piece = SlotSpan(points, hull, out float minX, out float maxX);
        return PickHoldPoint(points, minX, maxX, slot, _scene.SeaAt, _scene.Sea, hull, piece);
    }

    /// <summary>The x span the arms' slots cover: the ship's, or that of the piece the kraken keeps (its dragged half,
    /// or the piece it chose of a hull already broken) when that piece has points; the piece, or -1.</summary>
    private int SlotSpan(ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points, in DivuvoKrakenHull hull, out float minX, out float maxX)
    {
        int held = _mode == KrakenMode.Half && _tear.HalfDraggedVertex >= 0 ? _tear.HalfDraggedVertex : _tear.PreSplitVertex;
        int piece = held >= 0 ? hull.PieceOf(held) : -1;
        (minX, maxX) = (_scene.ShipMinX, _scene.ShipMaxX);
        if (piece >= 0 && DivuvoKrakenTear.PieceBounds(points, hull, piece, out DivuvoKrakenTear.Bounds2 span))
        {
            (minX, maxX) = (span.Min.X, span.Max.X);
        }

        return piece;
    }

    /// <summary>The scoring of <see cref="PickHoldPoint(float, IDivuvoSnapshotView?)"/>, over the given points: with a
    /// valid hull analysis only counted hull points are candidates (of <paramref name="piece"/> when it is set).</summary>
    public static int PickHoldPoint(ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points, float minX, float maxX, float slot,
        Func<float, float> seaAt, float fallbackSea, in DivuvoKrakenHull hull = default, int piece = -1)
    {
        if (points.IsEmpty)
        {
            return -1;
        }

        float span = MathF.Max(10f, maxX - minX);
        float target = minX + span * slot;
        float sea = seaAt(target);
        if (!float.IsFinite(sea))
        {
            sea = fallbackSea;
        }

        float window = MathF.Max(3f, 0.06f * span);
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (float.IsNaN(x) || float.IsNaN(y) || MathF.Abs(x - target) > window
                || (hull.Valid && (!hull.IsHull(i) || (piece >= 0 && hull.PieceOf(i) != piece))))
            {
                continue;
            }

            float w = y < sea + 2f - 1f ? 2.5f : 1f;
            float score = 0.5f * MathF.Abs(x - target) + MathF.Abs(y - (sea + 2f)) * w;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    internal static bool VertexHolds(IDivuvoSnapshotView? snapshot, int vertex, out Vector2 at)
    {
        at = default;
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        if (vertex < 0 || vertex >= points.Length)
        {
            return false;
        }

        float x = points[vertex].X, y = points[vertex].Y;
        if (!float.IsFinite(x) || MathF.Abs(x) > 1e6f || float.IsNaN(y))
        {
            return false;
        }

        at = new Vector2(x, y);
        return true;
    }

    private void PlaceArm(int i, IDivuvoSnapshotView? snapshot)
    {
        ref DivuvoKrakenArm arm = ref _arms[i];
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        DivuvoKrakenHull hull = _host.Hull(points.Length);
        // A point the sunk rule no longer counts as hull (a loose part, a sunk face) cannot be held either.
        if (arm.Vertex >= 0 && (!VertexHolds(snapshot, arm.Vertex, out _) || (hull.Valid && (uint)arm.Vertex < (uint)hull.PointCount && !hull.IsHull(arm.Vertex))))
        {
            arm.Vertex = arm.Phase == DivuvoKrakenArmPhase.Grip ? PickHoldPoint(arm.Slot, snapshot) : -1;
        }

        _ = SlotSpan(points, hull, out float minX, out float maxX);
        float x = minX + arm.Slot * (maxX - minX);
        if (arm.Vertex >= 0 && VertexHolds(snapshot, arm.Vertex, out Vector2 held))
        {
            x = held.X;
        }

        float length = MathF.Max(10f, _scene.ShipLength);
        arm.GripX = x;
        arm.BreachX = x >= _scene.ShipCentre.X ? x + 0.1f * length : x - 0.1f * length;
        arm.Apex = Math.Clamp(0.09f * length, 6f, 22f);
    }

    /// <summary>Makes a slamming or gripping arm let go; it strikes again after 4 s while the kraken grips and is not
    /// too afraid.</summary>
    public bool LetGoArm(int i, string why)
    {
        if ((uint)i >= (uint)_armCount || !_arms[i].Active || _arms[i].Phase is not (DivuvoKrakenArmPhase.Slam or DivuvoKrakenArmPhase.Grip))
        {
            return false;
        }

        SetArmPhase(i, DivuvoKrakenArmPhase.Release);
        _looks.Sounds?.PlayRelease();
        _letGo++;
        _arms[i].LetGoUntil = _clock + LetGoSeconds;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN let_go arm={0} why={1} holding={2}/{3} fear={4:0}", i, why, HoldingArms(), _armCount, _fear));
        return true;
    }

    internal void StartGrip(IDivuvoSnapshotView? snapshot)
    {
        for (int i = 0; i < _armCount; i++)
        {
            ref DivuvoKrakenArm arm = ref _arms[i];
            if (arm.Phase != DivuvoKrakenArmPhase.Grip)
            {
                if (arm.Vertex < 0)
                {
                    arm.Vertex = PickHoldPoint(arm.Slot, snapshot);
                }

                arm.Phase = DivuvoKrakenArmPhase.Grip;
                arm.PhaseAt = _clock;
            }
        }

        _fightSeconds = 0f;
        _visibilityGoal = _eyeOpenGoal = _eyeGlowGoal = 1f;
        Enter(KrakenMode.Grip);
        Analytics("grip");
        _looks.Sounds?.PlaySlam();
        _neighbours.CameraShake();
        _hints.HintDue(DivuvoKrakenHints.HintHit);
    }

    /// <summary>Where the eye sits under the ship in a fight.</summary>
    internal Vector2 FightEyePlace()
    {
        float gap = _scene.ShipLength < SmallShipMetres ? 0.25f * _scene.BodyLength + 10f : 10f;
        return new Vector2(_scene.ShipCentre.X, _scene.KeelY - gap - 0.33f * _scene.BodyLength);
    }

    /// <summary>Where the eye sits under a hull piece the kraken keeps: below the piece's middle, ten metres under
    /// its bottom and the arms' sockets.</summary>
    private Vector2 EyeUnder(in DivuvoKrakenTear.Bounds2 piece) =>
        new(piece.Centre.X, piece.Min.Y - 10f - (0.33f * _scene.BodyLength));

    private void StepBody(float dt, IDivuvoSnapshotView? snapshot)
    {
        switch (_mode)
        {
            case KrakenMode.Grip:
                // A hull broken before the rise: the body stays under the piece the arms took.
                bool split = PreSplitBounds(snapshot, out DivuvoKrakenTear.Bounds2 piece);
                _eyeGoal = split ? EyeUnder(piece) : FightEyePlace();
                _holdBottom = split ? piece.Min.Y : _scene.KeelY;
                _pose = DivuvoKrakenPose.Attack;
                _lean = float.NaN;
                break;
            case KrakenMode.Half:
                // The body goes along under the half it drags away.
                _eyeGoal = _tear.HalfDraggedKnown ? EyeUnder(_tear.HalfDragged) : FightEyePlace();
                _holdBottom = _tear.HalfDraggedKnown ? _tear.HalfDragged.Min.Y : _scene.KeelY;
                _pose = DivuvoKrakenPose.Attack;
                _lean = float.NaN;
                break;
            case KrakenMode.Retreat:
                _eyeGoal = _eye + new Vector2(0f, -40f);
                break;
            case KrakenMode.Take when _takeStep == 0:
                _eyeGoal = FightEyePlace();
                _pose = DivuvoKrakenPose.Attack;
                break;
        }

        if (_mode == KrakenMode.Retreat)
        {
            _eyeVel = MoveTowards(_eyeVel, new Vector2(0f, -14f), 20f * dt);
            _eye += _eyeVel * dt;
        }
        else if (_mode is KrakenMode.Grip or KrakenMode.Half || (_mode == KrakenMode.Take && _takeStep == 0))
        {
            EaseEye(0.25f, 60f, dt);
        }

        _visibility = MoveTowards(_visibility, _visibilityGoal, 1.2f * dt);
        _eyeOpen = MoveTowards(_eyeOpen, _eyeOpenGoal, 1.4f * dt);
        _eyeGlow = MoveTowards(_eyeGlow, _eyeGlowGoal, 0.9f * dt);
        if (MathF.Abs(_eyeVel.X) > 1.5f && _mode != KrakenMode.Grip)
        {
            _facingRight = _eyeVel.X > 0f;
        }
    }

    private bool PreSplitBounds(IDivuvoSnapshotView? snapshot, out DivuvoKrakenTear.Bounds2 bounds)
    {
        bounds = default;
        if (_tear.PreSplitVertex < 0)
        {
            return false;
        }

        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        DivuvoKrakenHull hull = _host.Hull(points.Length);
        int piece = hull.PieceOf(_tear.PreSplitVertex);
        return piece >= 0 && DivuvoKrakenTear.PieceBounds(points, hull, piece, out bounds);
    }

    internal static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    internal static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        Vector2 d = to - from;
        float length = d.Length();
        return length <= step || length == 0f ? to : from + d / length * step;
    }

    /// <summary>A critically damped follow of a goal with a smoothing time and a top speed.</summary>
    internal static Vector2 SmoothDamp(Vector2 current, Vector2 goal, ref Vector2 velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector2 change = current - goal;
        float maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange)
        {
            change = Vector2.Normalize(change) * maxChange;
        }

        Vector2 target = current - change;
        Vector2 temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        Vector2 output = target + (change + temp) * exp;
        if (Vector2.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            velocity = (output - goal) / MathF.Max(dt, 1e-6f);
        }

        return output;
    }

    /// <summary>Moves the eye towards its goal, eased over <paramref name="smoothSeconds"/> and never faster than
    /// <paramref name="maxSpeed"/> m/s.</summary>
    internal void EaseEye(float smoothSeconds, float maxSpeed, float dt) => _eye = SmoothDamp(_eye, _eyeGoal, ref _eyeVel, smoothSeconds, maxSpeed, dt);
}
