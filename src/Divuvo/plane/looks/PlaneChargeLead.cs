using System.Numerics;

namespace Divuvo.Plane;

/// <summary>
/// How far ahead of the drawn airframe a charge is aimed. The library's own world takes a queued command at the start
/// of its next tick, before anything moves, so the charge goes where the airframe is drawn; the owned runtime's world
/// runs three ticks ahead of the frame, and a long frame lets it run on by 70% of what the frame ran over a 60th of a
/// second. Each retry of the bundle aims 12 ms further ahead.
/// </summary>
public static class PlaneChargeLead
{
    public static float Seconds(int tries, float frameSeconds, bool runtimeTransport) =>
        0.012f * tries + (runtimeTransport ? 0.046875f + 0.7f * MathF.Max(0f, Math.Clamp(frameSeconds, 0f, 0.1f) - 1f / 60f) : 0f);

    public static Vector2 Offset(Vector2 velocity, int tries, float frameSeconds, bool runtimeTransport) =>
        velocity * Seconds(tries, frameSeconds, runtimeTransport);
}
