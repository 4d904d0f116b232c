using System.Numerics;

namespace Divuvo.Plane;

/// <summary>
/// How far ahead of the plane a charge is aimed: the plane moves on before the simulation's step applies the command
/// (one tick on the library's own road, three on the owned runtime's), a long frame adds 70% of what it runs over a
/// 60th of a second, and each retry of the bundle 12 ms more.
/// </summary>
public static class PlaneChargeLead
{
    public static float Seconds(int tries, float frameSeconds, bool runtimeTransport) =>
        0.012f * tries + 0.7f * MathF.Max(0f, Math.Clamp(frameSeconds, 0f, 0.1f) - 1f / 60f) + (runtimeTransport ? 0.046875f : 0.015625f);

    public static Vector2 Offset(Vector2 velocity, int tries, float frameSeconds, bool runtimeTransport) =>
        velocity * Seconds(tries, frameSeconds, runtimeTransport);
}
