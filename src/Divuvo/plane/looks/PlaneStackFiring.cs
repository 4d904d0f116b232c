namespace Divuvo.Plane;

/// <summary>
/// The firing of a piston engine's exhaust stacks: in the engine's firing order each stack flares with a sharp rise
/// over a tenth of its cycle and an exponential decay, 8 to 14 times a second by the throttle; faster than 45 m/s the
/// airflow shortens the flames.
/// </summary>
public static class PlaneStackFiring
{
    public static readonly int[] FiringOf4 = [0, 2, 1, 3];
    public static readonly int[] FiringOf5 = [0, 3, 1, 4, 2];
    public static readonly int[] FiringOf6 = [0, 4, 2, 5, 1, 3];

    /// <summary>The firing place of stack <paramref name="i"/> of <paramref name="count"/>: by the order of 4, 5 and 6
    /// stacks, in row order for any other count.</summary>
    public static int OrderOf(int i, int count) => count switch
    {
        4 => FiringOf4[i],
        5 => FiringOf5[i],
        6 => FiringOf6[i],
        _ => i,
    };

    /// <summary>The flare 0..1 of a stack at firing phase <paramref name="firing"/> (cycles).</summary>
    public static float Pulse(float firing, int i, int count)
    {
        float u = firing - OrderOf(i, count) / (float)count;
        u -= MathF.Floor(u);
        return u < 0.1f ? u / 0.1f : MathF.Exp(-4.5f * (u - 0.1f));
    }

    /// <summary>Flame length factor by airspeed: 1 up to 45 m/s, half at 155 m/s.</summary>
    public static float SpeedShrink(float speed) => 1f / (1f + MathF.Max(0f, speed - 45f) / 110f);

    /// <summary>Firing cycles a second by the throttle 0..1.</summary>
    public static float Rate(float throttle) => 8f + 6f * throttle;
}
