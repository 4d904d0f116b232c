using System.Numerics;

namespace Divuvo.Plane;

/// <summary>One short-lived effect that moves with the plane and ages out: an exhaust tongue, a backfire pop, a
/// spray plume or an afterburner bloom. <see cref="Root"/> bits trail back from their point, <see cref="Foot"/> bits
/// stand upright on it, the others are centred on it.</summary>
public struct PlaneVfxBit
{
    public PlaneVfxKind Kind;
    public int Frame;
    public Vector2 At;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Size0;
    public float Size1;
    public float Alpha;
    public bool Foot;
    public bool Root;
}
