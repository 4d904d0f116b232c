using System.Numerics;

namespace Divuvo.Plane;

/// <summary>One smoke puff of the plane: where it is and how it drifts, how long it lives, how it grows (sizes in
/// sprite units, 24 to a sprite), how it turns, and whether it is soot or steam and skin smoke (faint over the body).</summary>
public struct PlanePuff
{
    public Vector2 At;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float From;
    public float To;
    public float Alpha;
    public float Angle;
    public float Spin;
    public float Seed;
    public float FadeIn;
    public bool Dark;
    public bool Skin;
}
