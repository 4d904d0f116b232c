using System.Numerics;

namespace Divuvo.Helicopter;

/// <summary>The collision outline of the delivery helicopter: its circles, rotor hub and cargo bay, in body units.</summary>
public static class DivuvoHelicopterShape
{
    /// <summary>One circle of a helicopter's outline; <see cref="Part"/> 0 is the cabin piece, 1 the tail piece (a
    /// wreck keeps the circles whose bit of that number is set in its mask).</summary>
    public readonly record struct Circle(Vector2 Local, float Radius, int Part)
    {
        public Circle(float x, float y, float radius, int part)
            : this(new Vector2(x, y), radius, part)
        {
        }
    }

    public static readonly Vector2 RotorHub = new(0.83f, 3.45f);

    public static readonly Vector2 Bay = new(0.56f, -3.3f);

    private static readonly Circle[] s_circles =
    [
        new(0.9f, 0.12f, 2.4f, 0), new(-2.6f, -0.1f, 1.85f, 0), new(5f, -0.35f, 1.5f, 0), new(6.2f, -0.8f, 0.75f, 0),
        new(-2.4f, -3.2f, 0.7f, 0), new(4.3f, -3.2f, 0.7f, 0), new(-5.1f, 0.26f, 1f, 1), new(-7.9f, 0.39f, 0.75f, 1),
        new(-10.7f, 0.5f, 0.55f, 1), new(-12.4f, 2.3f, 1.5f, 1), new(-12.6f, 0f, 0.9f, 1),
    ];

    public static ReadOnlySpan<Circle> Circles => s_circles;
}
