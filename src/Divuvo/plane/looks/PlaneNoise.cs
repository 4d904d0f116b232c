namespace Divuvo.Plane;

/// <summary>Smooth gradient noise over the plane: a value 0..1 (about 0.5 on average) that wanders without repeating
/// inside 256 units, the same at the same point every time. The afterburner's plume breathes by it.</summary>
internal static class PlaneNoise
{
    private static readonly byte[] Permutation = MakePermutation();

    /// <summary>The noise at (x, y), 0..1.</summary>
    public static float At(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return 0.5f;
        }

        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int a = Permutation[xi] + yi, b = Permutation[(xi + 1) & 255] + yi;
        float n00 = Grad(Permutation[a & 255], dx, dy), n10 = Grad(Permutation[b & 255], dx - 1f, dy);
        float n01 = Grad(Permutation[(a + 1) & 255], dx, dy - 1f), n11 = Grad(Permutation[(b + 1) & 255], dx - 1f, dy - 1f);
        float n = Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v);
        return Math.Clamp(0.5f + (0.5f * n), 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>One of eight directions, each unit long or along a diagonal scaled to the same reach.</summary>
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => 1.4142135f * x,
        5 => -1.4142135f * x,
        6 => 1.4142135f * y,
        _ => -1.4142135f * y,
    } * 0.70710677f;

    /// <summary>The numbers 0..255 shuffled once by a fixed generator.</summary>
    private static byte[] MakePermutation()
    {
        var p = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            p[i] = (byte)i;
        }

        var random = new Random(1307);
        for (int i = 255; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }

        return p;
    }
}
