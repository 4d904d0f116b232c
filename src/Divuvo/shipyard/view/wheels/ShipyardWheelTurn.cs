namespace Divuvo.Shipyard.View.Wheels;

/// <summary>How a turn of the right wheel picks an entry: 30° an entry, softened past either end, a fling that runs
/// on for 0.16 s of the last speed when the thumb lets go while still moving, and a tap that picks the entry under it.</summary>
public static class ShipyardWheelTurn
{
    public const float EntryDegrees = 30;
    /// <summary>The softer wheel feel: a longer run-on after a fling. Off in this game.</summary>
    public const bool WWheelSoft = false;

    /// <summary>How long a fling runs on at the last speed.</summary>
    public static float WFlingTime => WWheelSoft ? 0.3f : 0.16f;

    public const float WFlingStill = 0.08f;
    public const float EndSoftness = 0.35f;

    /// <summary>The wheel's fractional position after a turn of <paramref name="acc"/> degrees from a press at
    /// <paramref name="from"/>; beyond the ends the wheel gives only a little.</summary>
    public static float Position(float from, float acc, int n)
    {
        float f = from + acc / EntryDegrees;
        float last = Math.Max(0, n - 1);
        if (f < 0)
        {
            return f * EndSoftness;
        }

        return f > last ? last + (f - last) * EndSoftness : f;
    }

    /// <summary>The entry a fractional position shows: nearest, half to even, kept on the wheel.</summary>
    public static int Nearest(float f, int n) => n < 1 ? 0 : Math.Clamp((int)MathF.Round(f, MidpointRounding.ToEven), 0, n - 1);

    /// <summary>Entries a let-go adds: the last speed (degrees a second) for the fling time, unless the thumb had
    /// stopped for longer than the fling window.</summary>
    public static float Fling(float speed, float sinceLastMove) => sinceLastMove <= WFlingStill ? speed / EntryDegrees * WFlingTime : 0;

    /// <summary>Where the wheel settles when let go: after a turn, the fling's end; after a tap, the entry under the
    /// thumb when there is one, else the one it showed.</summary>
    public static int Settle(float from, bool moved, float speed, float sinceLastMove, float angle, int n)
    {
        if (moved)
        {
            return Nearest(from + Fling(speed, sinceLastMove), n);
        }

        int under = (int)MathF.Round(from + (135 - angle) / EntryDegrees, MidpointRounding.ToEven);
        return under >= 0 && under < n ? under : Nearest(from, n);
    }

    /// <summary>The mark of a whole-step size dial under a tap: the present value sits at 135°, each step
    /// <paramref name="deg"/> further round.</summary>
    public static int DialTap(float angle, float deg, int present) => (int)MathF.Round((angle - 135) / deg + present, MidpointRounding.ToEven);

    /// <summary>The angular speed smoothed toward the last sample over about 50 ms.</summary>
    public static float Smooth(float speed, float sample, float dt) => speed + (sample - speed) * MathF.Min(dt / 0.05f, 1);

    /// <summary>An angle change wrapped into −180..180.</summary>
    public static float Wrap(float d)
    {
        while (d > 180)
        {
            d -= 360;
        }

        while (d < -180)
        {
            d += 360;
        }

        return d;
    }
}
