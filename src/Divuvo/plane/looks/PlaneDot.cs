using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane;

/// <summary>One soft dot of the plane's looks: a flash, a spark, a fire lick, a streak, or a smoke puff (which fades
/// in over <see cref="FadeIn"/> of its life and grows as it thins).</summary>
public struct PlaneDot
{
    public Vector2 At;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Size0;
    public float Size1;
    public Color32 Colour;
    public float FadeIn;

    /// <summary>A piece thrown off: it falls, and ends where it drops into the sea.</summary>
    public bool Debris;

    /// <summary>A drop of spray: it falls as it flies.</summary>
    public bool Falls;

    /// <summary>A streak of wind or foam: drawn out fourteen times its height, swelling in and out over its
    /// life; it keeps its speed.</summary>
    public bool Streak;
}
