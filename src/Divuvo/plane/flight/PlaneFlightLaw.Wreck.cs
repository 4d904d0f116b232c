namespace Divuvo.Plane;

// How a plane that met the sea is tuned to break and sink: a short brittle slam, then drag, damping and a growing
// intake of water.
public sealed partial class PlaneFlightLaw
{
    /// <summary>The airframe's ordinary bond strength, and the slam's first brittle second.</summary>
    public const float CrashStrength = 0.25f, SlamSeconds = 1f;

    /// <summary>The slam: the speed it is measured against, the weakest it makes the bonds, the strength of a steep
    /// dive, how whole the plane must be for it, the stall speed it was tuned on, and the floor of a shared slam.</summary>
    public const float SlamSpeed = 19f, SlamLeast = 0.035f, SlamSteep = 0.12f, SlamWhole = 0.6f, SlamStall = 43f, SlamFloor = 0.012f;

    /// <summary>A soft sit-down: under the stall speed, sinking slower than this, nose at or above level.</summary>
    public const float SoftSink = 3f, SoftPitch = 0f;

    /// <summary>Seconds the wreck is tuned for after it met the sea.</summary>
    public const float WreckSeconds = 26f;

    /// <summary>How steep the plane came down: 0 for a sink of 8 m/s or less, 1 from 28 m/s.</summary>
    public static float WreckSteep(float vy) => Math.Clamp((-8f - vy) / 20f, 0f, 1f);

    /// <summary>A slow, flat, nose-up sit-down on the water.</summary>
    public static bool SeaSoft(float speed, float sink, float pitch, float stall) => speed < stall && sink < SoftSink && pitch >= SoftPitch;

    /// <summary>The airframe's bond strength <paramref name="since"/> seconds after it met the sea: a fast or steep
    /// impact makes it brittle for the first second, scaled by the plane's own stall speed and slam share; a soft
    /// sit-down, or a plane already broken up, keeps the ordinary strength.</summary>
    public static float WreckStrength(float since, float speed, float steep, float whole, float stall, float share, bool soft)
    {
        if (since >= SlamSeconds || whole < SlamWhole || soft)
        {
            return CrashStrength;
        }

        if (stall != SlamStall)
        {
            speed = speed * SlamStall / MathF.Max(stall, 1f);
        }

        float ratio = SlamSpeed / MathF.Max(speed, SlamSpeed);
        float s = MathF.Max(CrashStrength * ratio * ratio, SlamLeast);
        s += Math.Clamp(steep, 0f, 1f) * (SlamSteep - s);
        return MathF.Max(s * share, SlamFloor);
    }

    /// <summary>The wreck's drag, water intake, motion damping and slam force <paramref name="since"/> seconds after
    /// it met the sea.</summary>
    public static void WreckPlan(float since, float steep, out float drag, out float intake, out float damping, out float impact)
    {
        bool slam = since < SlamSeconds;
        drag = slam ? 1f + 25f * steep : 3f;
        damping = slam ? 1f : 1.25f;
        impact = slam ? 7f : 1f;
        float s2 = steep * steep;
        intake = since < 12f ? 0.06f - 0.045f * s2 * s2 : since < 15f ? 0.06f : since < 25f ? 0.1f : 0.2f;
    }
}
