using System.Numerics;

namespace Divuvo.Tutorial;

/// <summary>A straight swipe lane on the displayed ship, world metres; <see cref="DivuvoTutorialArea.None"/> is no lane.</summary>
public readonly record struct DivuvoTutorialLane(DivuvoTutorialArea Area, Vector2 Start, Vector2 End)
{
    public bool IsValid => Area != DivuvoTutorialArea.None && IsFinite(Start) && IsFinite(End) && (End - Start).LengthSquared() > 0.0001f;

    public float Length => (End - Start).Length();

    public Vector2 Direction
    {
        get
        {
            float length = Length;
            return length > 0.000001f ? (End - Start) / length : Vector2.UnitX;
        }
    }

    /// <summary>The nearest point of the segment, how far along it lies and how far the point is from it.</summary>
    public Vector2 Project(Vector2 world, out float along, out float across)
    {
        Vector2 d = Direction;
        along = Math.Clamp(Vector2.Dot(d, world - Start), 0f, Length);
        Vector2 p = Start + d * along;
        across = Vector2.Distance(world, p);
        return p;
    }

    /// <summary>The distance to the lane lengthened by the margin at both ends.</summary>
    public float DistanceWithMargin(Vector2 world, float endMargin)
    {
        float m = MathF.Max(endMargin, 0f);
        Vector2 d = Direction;
        float t = Math.Clamp(Vector2.Dot(d, world - Start), -m, Length + m);
        return Vector2.Distance(world, Start + d * t);
    }

    public static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);
}
