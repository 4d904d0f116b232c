using System.Numerics;
using Circle = Divuvo.Helicopter.DivuvoHelicopterShape.Circle;

namespace Divuvo.Helicopter;

/// <summary>
/// One wreck piece of a crashed helicopter (the whole body, or its cabin or tail after a split): a rigid body of the
/// kind's circles that falls, floats on the air in it, floods, sinks and slides on the sea floor. Its circles are
/// local to its centre of mass and already scaled.
/// </summary>
internal sealed class DivuvoHelicopterWreck
{
    public const int CabinMask = 1, TailMask = 2, WholeMask = 3;
    public const float Buoyancy = 1.5f, FloodRate = 0.2f, Gravity = 9.81f;

    private readonly Circle[] _circles;
    private readonly float[] _share;

    public DivuvoHelicopterWreck(DivuvoHelicopterKind kind, int parts)
        : this(kind, parts, CountOf(kind, parts))
    {
    }

    private DivuvoHelicopterWreck(DivuvoHelicopterKind kind, int parts, int circles)
    {
        Kind = kind;
        Parts = parts;
        _circles = new Circle[circles];
        _share = new float[circles];
    }

    public int Parts { get; }

    public DivuvoHelicopterKind Kind { get; }

    public Vector2 Position;
    public Vector2 Velocity;
    public float Angle, AngularVelocity;
    public int Face = 1;
    public Vector2 Origin;
    public float Mass, Inertia = 1f, Air = 1f, Age, Impact, HardHit, Scale = 1f, Sunk;
    public bool Burning, Burst, Wet;
    public int RotorState;

    /// <summary>The saucer piece this wreck is (its index in the saucer's piece table), −1 for a helicopter's body,
    /// cabin or tail.</summary>
    public int Piece = -1;

    /// <summary>How fast the air in it gives way to water, a share a second (a saucer half's sealed hull floods
    /// slowly).</summary>
    public float Flood = FloodRate;

    public int CircleCount => _circles.Length;

    public float CircleRadius(int k) => _circles[k].Radius;

    public Vector2 CircleCentre(int k) => Position + Rotate(Angle, new Vector2(_circles[k].Local.X * Face, _circles[k].Local.Y));

    /// <summary>Where the helicopter frame's origin lies now (the drawing places the body picture there).</summary>
    public Vector2 FrameOrigin => Position + Rotate(Angle, new Vector2(Origin.X * Face, Origin.Y));

    private static int CountOf(DivuvoHelicopterKind kind, int parts)
    {
        int n = 0;
        foreach (Circle c in kind.Circles)
        {
            if ((parts & (1 << c.Part)) != 0)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>A piece of the kind's circles of <paramref name="parts"/>, cut from a helicopter frame at
    /// <paramref name="origin"/>.</summary>
    public static DivuvoHelicopterWreck Cut(DivuvoHelicopterKind kind, int parts, Vector2 origin, float angle, float face, Vector2 velocity,
        float angularVelocity, bool burning, int rotorState, float scale)
    {
        var wreck = new DivuvoHelicopterWreck(kind, parts);
        int k = 0;
        foreach (Circle c in kind.Circles)
        {
            if ((parts & (1 << c.Part)) != 0)
            {
                wreck._circles[k++] = c;
            }
        }

        Settle(wreck, origin, angle, face, velocity, angularVelocity, burning, rotorState, scale);
        return wreck;
    }

    /// <summary>Scales the circles, finds the centre of mass, the mass (the kind's mass shared by area) and the
    /// inertia, and puts the piece where its frame origin is, moving as that frame point moves.</summary>
    public static void Settle(DivuvoHelicopterWreck wreck, Vector2 origin, float angle, float face, Vector2 velocity, float angularVelocity, bool burning,
        int rotorState, float scale)
    {
        wreck.Scale = scale;
        float total = 0f;
        Vector2 centre = Vector2.Zero;
        for (int i = 0; i < wreck._circles.Length; i++)
        {
            Circle c = wreck._circles[i];
            wreck._circles[i] = c with { Local = c.Local * scale, Radius = c.Radius * scale };
            float w = wreck._circles[i].Radius * wreck._circles[i].Radius;
            total += w;
            centre += w * wreck._circles[i].Local;
        }

        centre /= MathF.Max(total, 0.0001f);
        wreck.Mass = total * wreck.Kind.Mass * scale * scale / MathF.Max(wreck.Kind.AreaOf(WholeMask) * scale * scale, 0.0001f);
        float inertia = 0f;
        for (int i = 0; i < wreck._circles.Length; i++)
        {
            float w = wreck._circles[i].Radius * wreck._circles[i].Radius;
            wreck._share[i] = w / MathF.Max(total, 0.0001f);
            wreck._circles[i] = wreck._circles[i] with { Local = wreck._circles[i].Local - centre };
            inertia += ((w / 2f) + wreck._circles[i].Local.LengthSquared()) * w * wreck.Mass / MathF.Max(total, 0.0001f);
        }

        wreck.Inertia = MathF.Max(1f, inertia);
        wreck.Angle = angle;
        wreck.AngularVelocity = angularVelocity;
        wreck.Burning = burning;
        wreck.RotorState = rotorState;
        wreck.Face = face < 0f ? -1 : 1;
        wreck.Origin = -centre;
        wreck.Position = Transform(origin, angle, wreck.Face, centre);
        Vector2 r = wreck.Position - origin;
        wreck.Velocity = new Vector2(velocity.X - (angularVelocity * r.Y), velocity.Y + (angularVelocity * r.X));
    }

    public static Vector2 Transform(Vector2 origin, float angle, float face, Vector2 local) => origin + Rotate(angle, new Vector2(local.X * face, local.Y));

    private static Vector2 Rotate(float angle, Vector2 v)
    {
        (float s, float c) = MathF.SinCos(angle);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }

    public void Rebase(float offsetX) => Position.X += offsetX;

    /// <summary>One substep: gravity, the water's lift on each wet circle (less as the piece floods), the water's drag,
    /// the wind in the air, and the sea floor under it.</summary>
    public void Step(float dt, Func<float, float> surface, Func<float, float> floor, float windX, Action<Vector2, float>? splash)
    {
        Age += dt;
        Vector2 force = new(0f, -Gravity * Mass);
        float torque = 0f, wet = 0f;
        for (int i = 0; i < _circles.Length; i++)
        {
            Vector2 c = CircleCentre(i);
            float r = _circles[i].Radius;
            float f = Math.Clamp((surface(c.X) - (c.Y - r)) / (2f * r), 0f, 1f);
            if (f > 0f)
            {
                float b = Mass * Buoyancy * Gravity * _share[i] * f * ((0.9f * Air) + 0.1f);
                force.Y += b;
                torque += (c.X - Position.X) * b;
                wet += f * _share[i];
            }
        }

        if (wet > 0f)
        {
            if (!Wet)
            {
                Wet = true;
                splash?.Invoke(Position, MathF.Abs(Velocity.Y));
            }

            Burning = false;
            Air = MathF.Max(0f, Air - (dt * Flood * (Burst ? 2.25f : 1f)));
            Velocity *= MathF.Max(0f, 1f - (2.2f * wet * dt));
            AngularVelocity *= MathF.Max(0f, 1f - (3.5f * wet * dt));
        }
        else
        {
            force.X = Mass * (windX - Velocity.X) * 0.04f;
        }

        Velocity += force / Mass * dt;
        Position += Velocity * dt;
        AngularVelocity += torque / Inertia * dt;
        Angle += AngularVelocity * dt;
        for (int i = 0; i < _circles.Length; i++)
        {
            Vector2 c = CircleCentre(i);
            float bottom = floor(c.X), r = _circles[i].Radius;
            if (bottom > c.Y - r)
            {
                Position.Y += bottom - (c.Y - r);
                Velocity.Y = MathF.Max(Velocity.Y, 0f) * 0.2f;
                AngularVelocity *= 0.85f;
                Velocity.X *= 0.9f;
            }
        }
    }
}
