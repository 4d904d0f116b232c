namespace Divuvo.Plane.Tools.Hammer;

/// <summary>One hammer blow waiting for the world to take its dent.</summary>
/// <param name="Vertex">The plane point to dent.</param>
/// <param name="At">When the player tapped, unscaled seconds.</param>
/// <param name="Shift">How far the dent was moved off a seam, m (0 when not moved).</param>
internal readonly record struct PlaneHammerTouch(int Vertex, double At, float Shift);
