using System.Numerics;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter's arcade flight: a point with a velocity, a body angle and a facing. The stick asks for a velocity;
/// first-order lags reach it (quicker when braking), the accelerations are capped, the walls of the flight box brake
/// it so it stops at them, the body tilts with speed through a damped spring, flares nose-up when the stick is let go
/// at speed, and turns over with a short squeeze when the stick is reversed.
/// </summary>
public sealed class DivuvoHelicopterFlight
{
    public const float MaxSpeed = 44f, ClimbSpeed = 20f, DiveSpeed = 24f;
    public const float TauAccelerate = 0.17f, TauBrake = 0.11f, TauUp = 0.12f, TauDown = 0.10f;
    public const float AccelerationCapX = 60f, AccelerationUp = 17f, AccelerationDown = 32f;
    public const float TiltPerSpeedDegrees = 14f, TiltPerAccelerationDegrees = 6f, TiltMaxDegrees = 22f, TiltOmega = 14f, TiltZeta = 0.55f;
    public const float FlareDegrees = 12f, FlareSeconds = 0.5f, FlareRise = 1.4f, FlipSeconds = 0.22f, TurnHoldSeconds = 0.08f;
    public const float WindDrift = 0.3f, WindLean = 0.6f;

    private const float Degrees = MathF.PI / 180f;

    private float _turnHold;
    private float _flare;
    private float _flareSign;
    private bool _wasSteering;

    /// <summary>The flight box: its sides, bottom and top, world metres.</summary>
    public readonly record struct Limits(float MinX, float MaxX, float Floor, float Ceiling);

    public Vector2 Position;
    public Vector2 Velocity;
    public float AccelerationX;
    public float Angle;
    public float AngularVelocity;
    public int Face = 1;
    public int FlipFrom = 1;
    public float FlipProgress = 1f;
    public float RotorPhase;
    public float RotorRate = 1f;
    public float Stall;
    public float CarryCap;

    /// <summary>Seconds of flare left (for tests and the trace).</summary>
    public float Flare => _flare;

    /// <summary>1 without a turn-over; during one the body is squeezed to a sliver (at least 8 %) and widens again
    /// facing the other way.</summary>
    public float FlipScale => FlipProgress >= 1f ? 1f : MathF.Max(0.08f, MathF.Abs(MathF.Cos(MathF.PI * FlipProgress)));

    /// <summary>The facing the body is drawn with: the new one from the middle of a turn-over.</summary>
    public int DrawnFace => FlipProgress < 0.5f ? FlipFrom : Face;

    public void Place(Vector2 position, Vector2 velocity, float face)
    {
        Position = position;
        Velocity = velocity;
        Face = FlipFrom = face < 0f ? -1 : 1;
        FlipProgress = 1f;
        Stall = AngularVelocity = AccelerationX = Angle = _turnHold = _flare = 0f;
        _wasSteering = false;
    }

    /// <summary>A body point (already scaled to metres) in the world: facing, turn-over squeeze, body angle, position.</summary>
    public Vector2 LocalToWorld(Vector2 local)
    {
        (float s, float c) = MathF.SinCos(Angle);
        float x = local.X * Face * FlipScale;
        return Position + new Vector2((x * c) - (local.Y * s), (x * s) + (local.Y * c));
    }

    public void Rebase(float offsetX) => Position.X += offsetX;

    /// <summary>How far, in metres, a hovering helicopter sinks when the stick is pushed straight down for
    /// <paramref name="seconds"/> and let go: the dive it builds up and the braking after it, flown by this law in
    /// its own substeps (1/120 s) in an open sky.</summary>
    public static float DropOfPush(float seconds, float speedScale)
    {
        const float h = 1f / 120f;
        var flight = new DivuvoHelicopterFlight();
        var open = new Limits(-1e6f, 1e6f, -1e6f, 1e6f);
        float lowest = 0f;
        for (float t = 0f; t < seconds + 4f; t += h)
        {
            Vector2 stick = t < seconds ? new Vector2(0f, -1f) : Vector2.Zero;
            flight.Step(h, stick, speedScale, open, 0f, 0f, 0f, 0f);
            lowest = MathF.Min(lowest, flight.Position.Y);
            if (t >= seconds && flight.Velocity.Y > -0.05f)
            {
                break;
            }
        }

        return -lowest;
    }

    /// <summary>The speed from which <paramref name="acceleration"/>, used at 60 %, stops within <paramref name="distance"/>.</summary>
    public static float Reach(float distance, float acceleration) => distance > 0f ? MathF.Sqrt(2f * acceleration * 0.6f * distance) : 0f;

    /// <summary>One substep of <paramref name="dt"/> seconds (never 0). <paramref name="load"/> is the claw's load
    /// share: 0 nothing, 1 what the helicopter can carry, more is too much.</summary>
    public void Step(float dt, Vector2 stick, float speedScale, Limits limits, float windX, float gust, float lift, float load)
    {
        float vMax = MaxSpeed * speedScale, vClimb = ClimbSpeed * speedScale, vDive = DiveSpeed * speedScale;
        if (CarryCap > 0f)
        {
            vMax = MathF.Min(vMax, CarryCap);
            vDive = MathF.Min(vDive, CarryCap);
            vClimb = MathF.Min(vClimb, 0.85f * CarryCap);
        }

        float l = MathF.Max(load, 0f);
        float over = MathF.Max(l - 1f, 0f);
        float k = l <= 1f ? 1f - (0.45f * l) : 0.55f * Math.Clamp((4f - l) / 3f, 0f, 1f);
        float climb = vClimb * k;
        bool steering = (stick.X * stick.X) + (stick.Y * stick.Y) > 0.000001f;

        float wantY = stick.Y >= 0f ? Math.Clamp(stick.Y, 0f, 1f) * climb : MathF.Max(stick.Y, -1f) * vDive;
        if (over > 0f)
        {
            wantY -= (stick.Y < 0f ? 1f : 1f - MathF.Min(stick.Y, 1f)) * MathF.Min(over, 1f) * 0.15f * vDive;
        }

        if (l > 4f)
        {
            wantY -= Math.Clamp((l - 4f) / 2f, 0f, 1f) * 0.12f * vDive;
        }

        float stickX = Math.Clamp(stick.X, -1f, 1f) * vMax / (1f + over);
        if (!steering && _wasSteering && MathF.Abs(Velocity.X) > 0.5f * vMax)
        {
            _flare = FlareSeconds;
            _flareSign = Velocity.X < 0f ? -1f : 1f;
            Velocity.Y += FlareRise;
        }

        _wasSteering = steering;
        float x = Position.X, y = Position.Y;
        if (wantY > 0f)
        {
            wantY = MathF.Min(wantY, y < limits.Ceiling ? MathF.Sqrt(38.4f * (limits.Ceiling - y)) : 0f);
        }
        else if (wantY < 0f)
        {
            wantY = -MathF.Min(-wantY, y > limits.Floor ? MathF.Sqrt(20.4f * (y - limits.Floor)) : 0f);
        }

        float wantX = (WindDrift * windX) + stickX;
        if (wantX > 0f)
        {
            wantX = MathF.Min(wantX, x < limits.MaxX ? MathF.Sqrt(72f * (limits.MaxX - x)) : 0f);
        }
        else if (wantX < 0f)
        {
            wantX = -MathF.Min(-wantX, x > limits.MinX ? MathF.Sqrt(72f * (x - limits.MinX)) : 0f);
        }

        bool braking = (wantX * Velocity.X < 0f) || MathF.Abs(wantX) < MathF.Abs(Velocity.X);
        float tauX = braking ? TauBrake : TauAccelerate;
        float tauY = wantY > Velocity.Y ? TauUp : TauDown;
        float capX = AccelerationCapX * (1f - (0.5f * Math.Clamp(load, 0f, 1f)));
        float ax = Math.Clamp((wantX - Velocity.X) * (1f - MathF.Exp(-dt / tauX)) / dt, -capX, capX);
        float ay = Math.Clamp((wantY - Velocity.Y) * (1f - MathF.Exp(-dt / tauY)) / dt, -AccelerationDown, AccelerationUp);
        bool stalled = Stall > 0f;
        if (stalled)
        {
            Stall = MathF.Max(0f, Stall - dt);
            ay = -7.848f;
        }

        Velocity.X += (0.5f * gust) + (ax * dt);
        Velocity.Y += (5f * lift * dt) + (ay * dt);
        Position += Velocity * dt;
        AccelerationX = ax;
        Walls(dt, limits, stalled);
        TurnOver(dt, stickX, vMax);
        _flare = MathF.Max(0f, _flare - dt);
        Tilt(dt, ax, windX, vMax, lift);
        Rotor(dt, stalled, climb, vDive, load, over);
    }

    private void Walls(float dt, Limits limits, bool stalled)
    {
        if (Position.X < limits.MinX)
        {
            Velocity.X += (limits.MinX - Position.X) * 40f * dt;
            if (Position.X < limits.MinX - 4f)
            {
                Position.X = limits.MinX - 4f;
                Velocity.X = MathF.Max(Velocity.X, 0f);
            }
        }

        if (Position.X > limits.MaxX)
        {
            Velocity.X -= (Position.X - limits.MaxX) * 40f * dt;
            if (Position.X > limits.MaxX + 4f)
            {
                Position.X = limits.MaxX + 4f;
                Velocity.X = MathF.Min(Velocity.X, 0f);
            }
        }

        if (Position.Y > limits.Ceiling)
        {
            Velocity.Y -= (Position.Y - limits.Ceiling) * 40f * dt;
            if (Position.Y > limits.Ceiling + 3f)
            {
                Position.Y = limits.Ceiling + 3f;
                Velocity.Y = MathF.Min(Velocity.Y, 0f);
            }
        }

        // A stalled helicopter (struck by lightning) is not held up by the floor.
        if (!stalled && Position.Y < limits.Floor)
        {
            Velocity.Y += (limits.Floor - Position.Y) * 50f * dt;
            if (Position.Y < limits.Floor - 2.5f)
            {
                Position.Y = limits.Floor - 2.5f;
                Velocity.Y = MathF.Max(Velocity.Y, 0f);
            }
        }
    }

    private void TurnOver(float dt, float stickX, float vMax)
    {
        if (FlipProgress < 1f)
        {
            FlipProgress = MathF.Min(1f, FlipProgress + (dt / FlipSeconds));
        }

        if (MathF.Abs(stickX) > 0.2f * vMax && MathF.Sign(stickX) != Face)
        {
            _turnHold += dt;
            if (_turnHold > TurnHoldSeconds && FlipProgress >= 1f)
            {
                FlipFrom = Face;
                Face = MathF.Sign(stickX);
                FlipProgress = 0f;
                _turnHold = 0f;
            }
        }
        else
        {
            _turnHold = 0f;
        }
    }

    private void Tilt(float dt, float ax, float windX, float vMax, float lift)
    {
        float target = (TiltPerAccelerationDegrees * ax / AccelerationCapX) + (TiltPerSpeedDegrees * (Velocity.X - (WindLean * windX)) / vMax);
        if (_flare > 0f)
        {
            target -= FlareDegrees * 2f * _flare * _flareSign;
        }

        target += 1.2f * lift;
        target = -Math.Clamp(target, -TiltMaxDegrees, TiltMaxDegrees) * Degrees;
        AngularVelocity += (((target - Angle) * TiltOmega * TiltOmega) - (AngularVelocity * 2f * TiltZeta * TiltOmega)) * dt;
        Angle += AngularVelocity * dt;
    }

    private void Rotor(float dt, bool stalled, float climb, float vDive, float load, float over)
    {
        if (stalled)
        {
            RotorRate = 0.8f;
        }
        else
        {
            float rate = Velocity.Y >= 0f ? 1f + (0.12f * Velocity.Y / MathF.Max(climb, 1f)) : 1f + (0.06f * Velocity.Y / MathF.Max(vDive, 1f));
            RotorRate = rate - (0.07f * Math.Clamp(load, 0f, 1f)) - (0.1f * MathF.Min(over, 1f));
        }

        RotorPhase += 9f * dt * RotorRate;
        if (RotorPhase > 1000f)
        {
            RotorPhase -= 1000f;
        }
    }
}
