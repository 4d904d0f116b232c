using System.Numerics;

namespace Divuvo.Helicopter;

/// <summary>
/// The contact solver between a body of circles and the ship's points: each point inside a circle pushes the body out
/// along the line from the circle's centre and, when they close, takes an impulse off the body's velocity and spin.
/// Points outside the box of all circles are passed over at once.
/// </summary>
public static class DivuvoHelicopterContacts
{
    /// <summary>The hardest contact of a call and how many pairs touched.</summary>
    public readonly record struct Result(float HardestClosing, Vector2 HardestPoint, int Touches);

    public static Result Collide(Vector2[] centres, float[] radii, int circleCount, Vector2[] points, int count, ref Vector2 position, ref Vector2 velocity,
        ref float angularVelocity, float mass, float inertia, Vector2 shipVelocity)
    {
        if (count < 1 || circleCount < 1)
        {
            return default;
        }

        Box(centres, radii, circleCount, out Vector2 lo, out Vector2 hi);
        float hardest = 0f;
        Vector2 hardestPoint = default;
        int touches = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = points[i];
            if (p.X < lo.X || p.X > hi.X || p.Y < lo.Y || p.Y > hi.Y)
            {
                continue;
            }

            for (int k = 0; k < circleCount; k++)
            {
                Vector2 d = p - centres[k];
                float distance = d.Length();
                if (distance >= radii[k])
                {
                    continue;
                }

                Vector2 n = distance <= 0.0001f ? Vector2.UnitY : d / distance;
                float depth = radii[k] - distance;
                position -= n * depth;
                centres[k] -= n * depth;
                Vector2 r = p - position;
                Vector2 pointVelocity = velocity + new Vector2(-angularVelocity * r.Y, angularVelocity * r.X);
                float closing = Vector2.Dot(n, pointVelocity - shipVelocity);
                touches++;
                if (closing <= 0f)
                {
                    continue;
                }

                float rn = (r.X * n.Y) - (r.Y * n.X);
                float j = 1.2f * closing / ((1f / mass) + (rn * rn / inertia));
                velocity -= n * (j / mass);
                angularVelocity -= j * rn / inertia;
                velocity.X *= 0.995f;
                angularVelocity *= 0.99f;
                if (closing > hardest)
                {
                    hardest = closing;
                    hardestPoint = p;
                }
            }
        }

        return new Result(hardest, hardestPoint, touches);
    }

    /// <summary>The first point, in order, strictly inside any circle.</summary>
    public static bool FirstInside(Vector2[] centres, float[] radii, int circleCount, Vector2[] points, int count, out Vector2 first)
    {
        for (int i = 0; i < count; i++)
        {
            for (int k = 0; k < circleCount; k++)
            {
                if (Vector2.DistanceSquared(points[i], centres[k]) < radii[k] * radii[k])
                {
                    first = points[i];
                    return true;
                }
            }
        }

        first = default;
        return false;
    }

    /// <summary>How many points lie within 0.7 m (squared distance 0.5) of the rotor's segment, and the first of them.</summary>
    public static int RotorTouches(Vector2 a, Vector2 b, Vector2[] points, int count, out Vector2 first)
    {
        first = default;
        Vector2 lo = Vector2.Min(a, b) - Vector2.One, hi = Vector2.Max(a, b) + Vector2.One, ab = b - a;
        float length = MathF.Max(ab.LengthSquared(), 0.0001f);
        int touches = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = points[i];
            if (p.X < lo.X || p.X > hi.X || p.Y < lo.Y || p.Y > hi.Y)
            {
                continue;
            }

            float t = Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
            if (Vector2.DistanceSquared(p, a + (t * ab)) <= 0.5f)
            {
                if (touches == 0)
                {
                    first = p;
                }

                touches++;
            }
        }

        return touches;
    }

    private static void Box(Vector2[] centres, float[] radii, int n, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        for (int k = 0; k < n; k++)
        {
            lo = Vector2.Min(lo, centres[k] - new Vector2(radii[k]));
            hi = Vector2.Max(hi, centres[k] + new Vector2(radii[k]));
        }
    }
}
