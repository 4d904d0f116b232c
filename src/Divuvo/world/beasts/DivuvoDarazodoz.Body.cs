using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Beasts;

// The body: size, speeds, steering or flight, the floor and surface limits, turning and pitching with the surface
// guard, the looks that ease towards their goals, and the geometry the acts and the counter-play ask.
internal sealed partial class DivuvoDarazodoz
{
    public const float ShipShare = 0.42f, MinLength = 18f, MaxLength = 80f;
    public const float PitchSwimRate = MathF.PI / 3f, PitchRushRate = 2f * MathF.PI / 3f;
    public const float PitchSwimMax = 45f * MathF.PI / 180f, PitchRushMax = 55f * MathF.PI / 180f;
    public const float WindUpSeconds = 0.7f, RushEaseSeconds = 0.4f, JawLeadSeconds = 0.35f, ShakeSeconds = 0.6f, ShakeHz = 6f;
    public const float ShakeDegrees = 7f;
    internal const float Gravity = 9.81f;
    private static readonly Vector2 s_tailTopArt = new(-10.116518f, 3.1706648f);

    private float _size = 1f;
    private Vector2 _pos, _vel, _target;
    private float _speed, _accel = 6f;
    private bool _air;
    private float _facing = 1f;
    private float _turnHead, _turnTail, _turnVel, _turnTailVel, _pitch, _pitchVel;
    private float _beat = 1f, _ampExtra, _phase;
    private float _alpha, _alphaGoal, _sil, _silGoal, _jaw, _jawGoal, _nearSurface, _tailExtra, _carry;
    private int _carryPicture;

    /// <summary>The size factor of a shark for a ship: 42 % of its length, at least 18 m and at most 80 m, over 18 m.</summary>
    public static float SizeFor(float shipLength)
    {
        float length = ShipShare * MathF.Max(0f, float.IsFinite(shipLength) ? shipLength : 0f);
        return length < MinLength ? 1f : MathF.Min(length, MaxLength) / MinLength;
    }

    internal float Length => 18f * _size;

    internal float BodyHalf => DivuvoDarazodozView.BodyHalfHeight * _size;

    internal float Snout => DivuvoDarazodozView.Snout.X * _size;

    internal Vector2 DorsalFin => DivuvoDarazodozView.DorsalFin * _size;

    internal float SpeedScale => MathF.Sqrt(_size);

    internal float ShadowDepth => DorsalFin.Y + 3f + 0.72f * _size;

    internal float FacingSign => _facing >= 0f ? 1f : -1f;

    private void StepBody(float dt)
    {
        if (_mode is MegMode.Off or MegMode.Home)
        {
            _vel = Vector2.Zero;
            return;
        }

        if (_air)
        {
            _vel.Y -= Gravity * dt;
            _pos += _vel * dt;
        }
        else
        {
            if (_mode is not (MegMode.WindUp or MegMode.Rush or MegMode.Bite))
            {
                Vector2 d = _target - _pos;
                float distance = d.Length();
                Vector2 wanted = distance > 0.001f
                    ? d / distance * _speed * Math.Clamp(distance / MathF.Max(3f, 0.6f * _speed), 0f, 1f)
                    : Vector2.Zero;
                Vector2 change = wanted - _vel;
                float most = _accel * dt;
                float length = change.Length();
                _vel = length <= most || length < 1e-6f ? wanted : _vel + change / length * most;
            }

            _pos += _vel * dt;
            float floor = FloorAt(_pos.X) + 4f + BodyHalf;
            if (_pos.Y < floor)
            {
                _pos.Y = floor;
                if (_vel.Y < 0f)
                {
                    _vel.Y = 0f;
                }
            }

            if (_mode is not (MegMode.Breach or MegMode.Leap))
            {
                float top = SeaAt(_pos.X) - 2.6f;
                if (_pos.Y > top)
                {
                    _pos.Y = top;
                    if (_vel.Y > 0f)
                    {
                        _vel.Y = 0f;
                    }
                }
            }
        }

        StepTurnAndPitch(dt);
        _beat = MoveTowards(_beat, _mode is MegMode.WindUp or MegMode.Rush ? 1.7f : _mode == MegMode.Bite ? 2.2f : 1f, 2.5f * dt);
        _ampExtra = MoveTowards(_ampExtra, _mode == MegMode.Bite ? 0.3f : 0f, 1.5f * dt);
        _phase += (_vel.Length() * 0.26f + 2.2f) * dt * _beat;
        if (_phase > 1000f)
        {
            _phase -= 942.47784f;
        }

        _tailExtra = MoveTowards(_tailExtra, 0f, 2f * dt);
        _alpha = MoveTowards(_alpha, _alphaGoal, 0.9f * dt);
        _sil = MoveTowards(_sil, _silGoal, 0.6f * dt);
        float opening = _jaw < 0f ? 1.5f : 1.5f + 5.5f * Math.Clamp(_jaw, 0f, 1f);
        _jaw = _jawGoal > _jaw ? MathF.Min(_jawGoal, _jaw + opening * dt) : MathF.Max(_jawGoal, _jaw - 14f * dt);
        bool near = !_air && SeaAt(_pos.X) - (_pos.Y + DorsalFin.Y) < 6f && _alphaGoal > 0.5f && _mode > MegMode.Home;
        _nearSurface = MoveTowards(_nearSurface, near ? 1f : 0f, 2.5f * dt);
        _carry = MoveTowards(_carry, _mode == MegMode.Carry ? 1f : 0f, 3f * dt);
    }

    private void StepTurnAndPitch(float dt)
    {
        float turn = _turnHead > MathF.PI / 2f ? MathF.PI : 0f;
        if (_mode == MegMode.WindUp)
        {
            turn = _acts.RushDir.X >= 0f ? 0f : MathF.PI;
        }
        else if (_mode is not (MegMode.Rush or MegMode.Bite or MegMode.Retreat) && !_air && MathF.Abs(_vel.X) > 1.2f)
        {
            turn = _vel.X > 0f ? 0f : MathF.PI;
        }

        _turnHead = SmoothDamp(_turnHead, turn, ref _turnVel, 0.154f, 7.48f, dt);
        _turnTail = SmoothDamp(_turnTail, _turnHead, ref _turnTailVel, 0.12f, float.PositiveInfinity, dt);
        _facing = MathF.Cos(_turnHead);

        bool rushSet = _air || _mode is MegMode.Breach or MegMode.WindUp or MegMode.Rush or MegMode.Bite or MegMode.Leap;
        float limit = rushSet ? PitchRushMax : PitchSwimMax;
        float wanted = _mode is MegMode.Rush or MegMode.Bite
            ? MathF.Atan2(_acts.RushDir.Y, MathF.Abs(_acts.RushDir.X))
            : MathF.Atan2(_vel.Y, MathF.Abs(_vel.X) + 0.6f);
        wanted = Math.Clamp(wanted, -limit, limit);
        bool guard = !_air && _mode is not (MegMode.Breach or MegMode.Rush or MegMode.Bite or MegMode.Leap);
        float line = SeaAt(_pos.X) - 1.5f;
        if (guard)
        {
            for (int i = 0; i < 8 && TopAt(wanted) > line; i++)
            {
                wanted *= 0.7f;
            }
        }

        _pitch = SmoothDamp(_pitch, wanted, ref _pitchVel, rushSet ? 0.12f : 0.3f, rushSet ? PitchRushRate : PitchSwimRate, dt);
        if (guard && TopAt(_pitch) > line && TopAt(wanted) <= line)
        {
            float safe = wanted, over = _pitch;
            for (int i = 0; i < 6; i++)
            {
                float mid = 0.5f * (safe + over);
                if (TopAt(mid) > line)
                {
                    over = mid;
                }
                else
                {
                    safe = mid;
                }
            }

            _pitch = safe;
        }
    }

    /// <summary>A critically damped spring towards a goal, with a smoothing time and a top speed.</summary>
    internal static float SmoothDamp(float current, float goal, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - goal;
        float original = goal;
        float most = maxSpeed * smoothTime;
        change = Math.Clamp(change, -most, most);
        goal = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = goal + (change + temp) * exp;
        if (original - current > 0f == result > original)
        {
            result = original;
            velocity = dt > 0f ? (result - original) / dt : 0f;
        }

        return result;
    }

    /// <summary>The highest point of the back (fin tip or tail top) at a pitch, plus half a metre per unit of size.</summary>
    private float TopAt(float pitch)
    {
        float s = MathF.Sin(pitch), c = MathF.Cos(pitch);
        Vector2 fin = DorsalFin;
        Vector2 tail = s_tailTopArt * _size;
        float finUp = fin.X * s + fin.Y * c;
        float tailUp = tail.X * s + tail.Y * c;
        return _pos.Y + 0.5f * _size + MathF.Max(finUp, tailUp);
    }

    /// <summary>The dorsal fin's tip in the world.</summary>
    internal Vector2 BackTop()
    {
        Vector2 fin = DorsalFin;
        float s = MathF.Sin(_pitch), c = MathF.Cos(_pitch);
        return new Vector2(_pos.X + FacingSign * (fin.X * c - fin.Y * s), _pos.Y + fin.X * s + fin.Y * c);
    }

    internal Vector2 HeadPoint() => _pos + new Vector2(FacingSign * MathF.Cos(_pitch), MathF.Sin(_pitch)) * 0.8f * Snout;

    /// <summary>The head's shake in the first 0.6 s of a bite (radians).</summary>
    internal float HeadShake()
    {
        if (_mode != MegMode.Bite || _modeTime >= ShakeSeconds)
        {
            return 0f;
        }

        float tau = _modeTime;
        return MathF.Sin(tau * 2f * ShakeHz * MathF.PI) * ShakeDegrees * MathF.PI / 180f * MathF.Sin(MathF.PI * tau / ShakeSeconds);
    }

    /// <summary>Distance from a point to the body's axis from tail end to snout, less 1.5 m.</summary>
    internal float BodyDistance(Vector2 p)
    {
        var u = new Vector2(FacingSign * MathF.Cos(_pitch), MathF.Sin(_pitch));
        Vector2 head = _pos + u * Snout;
        Vector2 tail = _pos - u * (Length - Snout);
        Vector2 axis = head - tail;
        float t = Math.Clamp(Vector2.Dot(p - tail, axis) / MathF.Max(axis.LengthSquared(), 0.001f), 0f, 1f);
        return Vector2.Distance(p, tail + axis * t) - 1.5f;
    }

    internal void SetFacing(float facing)
    {
        _turnVel = _turnTailVel = 0f;
        _turnHead = _turnTail = facing >= 0f ? 0f : MathF.PI;
        _facing = facing >= 0f ? 1f : -1f;
    }

    internal bool InFrame(Vector2 at, float margin) =>
        MathF.Abs(at.X - _scene.Cam.X) < _scene.HalfW + margin && MathF.Abs(at.Y - _scene.Cam.Y) < _scene.HalfH + margin;

    internal Vector2 OffFrame(float side, float depth) => new(_scene.Cam.X + side * (1.55f * _scene.BaseHalfW + 18f * _size + 6f), -depth);

    /// <summary>The body's height for passes under the ship.</summary>
    internal float PassY(float extra)
    {
        float y = _scene.KeelY - 2.5f - 0.9f * _size - BodyHalf - extra;
        float viewBottom = _scene.Cam.Y - _scene.HalfH + 1.5f;
        if (y - BodyHalf < viewBottom)
        {
            y = MathF.Min(BodyHalf + viewBottom, _scene.KeelY - BodyHalf - 1f);
        }

        return MathF.Max(y, FloorLimit(_scene.ShipCentre.X));
    }

    internal float FloorLimit(float x) => FloorAt(x) + 6f + BodyHalf;

    /// <summary>The lowest presented hull point within a reach of x, NaN when none is near.</summary>
    internal float HullBottomAt(float x, float reach) => _neighbours.HullVertices is { } vertices ? LowestWithin(vertices, x, reach) : float.NaN;

    /// <summary>The lowest finite y among the points within a reach of x horizontally, NaN when none is.</summary>
    internal static float LowestWithin(ReadOnlySpan<ShipRenderVertex> vertices, float x, float reach)
    {
        float lowest = float.PositiveInfinity;
        foreach (ref readonly ShipRenderVertex v in vertices)
        {
            if (MathF.Abs(v.X - x) <= reach && float.IsFinite(v.Y) && v.Y < lowest)
            {
                lowest = v.Y;
            }
        }

        return float.IsFinite(lowest) ? lowest : float.NaN;
    }

    internal float HullBottomOrKeel(float x, float reach)
    {
        float bottom = HullBottomAt(x, reach);
        return float.IsNaN(bottom) ? _scene.KeelY : bottom;
    }

    internal float SeaAt(float x) => _road.SeaY(x, out float y) && float.IsFinite(y) ? y : _scene.Sea;

    internal float FloorAt(float x)
    {
        float floor = _snapshot is { } snapshot ? DivuvoWorldSnapshotQueries.FloorYAt(snapshot, x) : float.NaN;
        return float.IsFinite(floor) ? floor : -2000f;
    }

    /// <summary>Puts the megalodon inside its den, or far beside and below the view without one.</summary>
    private void PlaceAtDen()
    {
        _pos = TryGetDen(out _, out Vector2 inside, out _) ? inside : new Vector2(_scene.Cam.X + 400f, -250f);
        _target = _pos;
        _alpha = 0f;
        _vel = Vector2.Zero;
    }

    /// <summary>The den's mouth and inside in session coordinates and the side it opens to.</summary>
    internal bool TryGetDen(out Vector2 mouth, out Vector2 inside, out float facing)
    {
        mouth = inside = Vector2.Zero;
        facing = 1f;
        if (_world.World.IsSea || _world.World.Beasts?.DarazodozDen is not { } den)
        {
            return false;
        }

        double origin = _snapshot?.WorldOriginX ?? 0.0;
        mouth = new Vector2((float)(den.Mouth.X - origin), -den.Mouth.Y);
        inside = new Vector2((float)(den.Inside.X - origin), -den.Inside.Y);
        facing = den.Facing >= 0f ? 1f : -1f;
        return true;
    }

    internal float DenFacing => TryGetDen(out _, out _, out float facing) ? facing : 1f;

    /// <summary>The side of the view the den lies on (+1 without a den).</summary>
    internal float DenSide => TryGetDen(out Vector2 mouth, out _, out _) && mouth.X < _scene.Cam.X - 0.01f ? -1f : 1f;
}
