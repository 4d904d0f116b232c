using System.Numerics;

namespace Divuvo.Tools.Ufo;

/// <summary>Where the saucer's laser stands in its shot.</summary>
public enum DivuvoUfoShotState : byte
{
    Idle = 0,
    Charging = 1,
    Firing = 2,
    Cooling = 3,
}

/// <summary>
/// The saucer's small laws that sound and drawing share: the laser's pitch over its charge, and the electric arcs
/// that crackle over its burn marks. The arcs come from an integer hash of the time bucket, the zone and the arc, so
/// the same frame always draws the same arcs and they change 18 times a second.
/// </summary>
internal static class DivuvoUfoLaws
{
    /// <summary>Points of one arc: its start, five kinks and its end.</summary>
    public const int ArcPoints = 7;

    /// <summary>The laser's pitch: rising from 0.55 to 1.5 over the charge, wobbling once full; 1.15 while it fires.</summary>
    public static float LaserPitch(DivuvoUfoShotState shot, float charge, double clock) => shot switch
    {
        DivuvoUfoShotState.Charging => 0.55f + (0.95f * charge) + (charge >= 1f ? 0.04f * MathF.Sin(31f * (float)clock) : 0f),
        DivuvoUfoShotState.Firing => 1.15f,
        _ => 1f,
    };

    /// <summary>The arcs' integer mix, all modulo 2^32.</summary>
    public static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 2146121005u;
        x ^= x >> 15;
        x *= 2221713035u;
        x ^= x >> 16;
        return x;
    }

    /// <summary>A number in [0, 1) from the low 24 bits of the hash.</summary>
    public static float U(uint x) => (Hash(x) & 0xFFFFFFu) / 16777216f;

    /// <summary>The seed of the frame's arcs: the 1/18 s bucket of the clock.</summary>
    public static uint Seed(double clock) => unchecked((uint)(long)Math.Floor(18.0 * clock) * 7919u);

    /// <summary>Arc <paramref name="k"/> (0 or 1) of zone <paramref name="zone"/> over the burnt segment a → b, into
    /// <paramref name="points"/> (7 of them); false when the zone is too short or too cool, or an end lies under the
    /// sea.</summary>
    public static bool Arc(uint seed, int zone, int k, Vector2 a, Vector2 b, float heat, float sc, Func<float, float> seaAt, Span<Vector2> points)
    {
        Vector2 ab = b - a;
        float length = ab.Length();
        if (heat <= 0.05f || length < 0.5f)
        {
            return false;
        }

        Vector2 p = new Vector2(-ab.Y, ab.X) / length;
        uint d = unchecked(seed + (104729u * (uint)zone) + (1299709u * (uint)k));
        Vector2 start = a + (ab * U(d)) + (p * 3f * sc * ((2f * U(d + 2)) - 1f));
        float v = Math.Clamp(U(d) + (0.5f * (U(d + 1) - 0.5f)), 0f, 1f);
        Vector2 end = a + (ab * v) + (p * 3f * sc * ((2f * U(d + 3)) - 1f));
        if (start.Y < seaAt(start.X) || end.Y < seaAt(end.X))
        {
            return false;
        }

        Vector2 w = end - start;
        Vector2 side = w.LengthSquared() > 0.01f ? Vector2.Normalize(new Vector2(-w.Y, w.X)) : p;
        uint t = d + 11;
        points[0] = start;
        for (int j = 1; j <= 5; j++)
        {
            points[j] = start + (w * (j / 6f)) + (side * 2.4f * sc * (U(t + (uint)j - 1) - 0.5f));
        }

        points[6] = end;
        return true;
    }
}
