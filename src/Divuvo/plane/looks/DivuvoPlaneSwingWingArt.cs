using System.Numerics;

namespace Divuvo.Plane;

/// <summary>
/// The Tomcat's wing alone, painted in code: a long tapered planform from the glove at the pivot (right) back to the
/// tip (left), in the airframe's grey with a darker outline, a pale leading edge, a flap line and the pivot fairing.
/// The picture covers the wing's place on the exterior picture at two pixels per exterior pixel, row 0 at the top.
/// </summary>
public static class DivuvoPlaneSwingWingArt
{
    public const int Scale = 2;

    /// <summary>Picture size for the Tomcat's place: 230 x 30 exterior pixels.</summary>
    public const int Width = 230 * Scale, Height = 30 * Scale;

    // Outline of the wing in picture pixels (row 0 at the top): glove, leading edge out to the tip, tip edge, trailing
    // edge back to the glove.
    private static readonly Vector2[] s_outline =
    [
        new(458f, 10f), new(430f, 14f), new(12f, 42f), new(6f, 52f), new(120f, 52f), new(410f, 50f), new(458f, 46f),
    ];

    private static readonly Vector2 s_pivot = new(424f, 24f);

    /// <summary>RGBA pixels, rows from the top; clear outside the wing.</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (!Inside(p))
                {
                    continue;
                }

                float edge = EdgeDistance(p);
                float leading = Segment(p, s_outline[1], s_outline[2]);
                float trailing = Segment(p, s_outline[4], s_outline[5]);
                (byte r, byte g, byte b) = edge < 1.6f ? ((byte)0x5A, (byte)0x66, (byte)0x72)
                    : Vector2.Distance(p, s_pivot) < 5f ? ((byte)0x6C, (byte)0x76, (byte)0x80)
                    : leading < 4f ? ((byte)0xC8, (byte)0xCE, (byte)0xD4)
                    : MathF.Abs(trailing - 8f) < 0.8f && p.X < 400f ? ((byte)0x7A, (byte)0x84, (byte)0x8E)
                    : ((byte)0xA8, (byte)0xB0, (byte)0xB8);
                int i = 4 * (y * Width + x);
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }

        return pixels;
    }

    private static bool Inside(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = s_outline.Length - 1; i < s_outline.Length; j = i++)
        {
            Vector2 a = s_outline[i], b = s_outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static float EdgeDistance(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = s_outline.Length - 1; i < s_outline.Length; j = i++)
        {
            best = MathF.Min(best, Segment(p, s_outline[j], s_outline[i]));
        }

        return best;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
