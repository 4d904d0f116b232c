using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// The picture atlas of the sky bombs, painted in code: the bomber, the bomb and the big bomb side on, nose to the
/// right, on a 1024 × 512 sheet. The painting is a pure function of the pixel's place, so the tool warm-up may paint
/// it on a worker; row 0 is the bottom row, and the rectangles are given in pixels from the top of the sheet.
/// </summary>
public static class DivuvoSkyBombArt
{
    public const int Width = 1024;
    public const int Height = 512;
    public const int PixelCount = Width * Height;

    /// <summary>Height over width of each picture.</summary>
    public const float BomberAspect = 262f / 770f, BombAspect = 148f / 410f, BigBombAspect = 176f / 490f;

    public static readonly Vector4 BomberArt = ArtRect(3, 3, 770, 262);
    public static readonly Vector4 BombArt = ArtRect(3, 275, 410, 148);
    public static readonly Vector4 BigBombArt = ArtRect(419, 275, 490, 176);

    /// <summary>A picture's texture rectangle (x, y, width, height in 0..1, y up) from its pixels on the sheet, y from
    /// the top.</summary>
    public static Vector4 ArtRect(int x, int y, int w, int h) => new(x / (float)Width, 1f - (y + h) / (float)Height, w / (float)Width, h / (float)Height);

    internal static readonly DivuvoToolPixels.Fill Painting = FillPixels;

    // Olive drab over a pale belly, dark steel bombs with yellow bands.
    private static readonly Vector3 Olive = new(0.36f, 0.40f, 0.26f), Belly = new(0.62f, 0.64f, 0.58f), Glass = new(0.62f, 0.78f, 0.86f);
    private static readonly Vector3 Steel = new(0.24f, 0.27f, 0.22f), Fin = new(0.19f, 0.21f, 0.17f), Band = new(0.93f, 0.76f, 0.16f);
    private static readonly Vector3 Roundel = new(0.16f, 0.24f, 0.52f), White = new(0.95f, 0.95f, 0.93f), Prop = new(0.80f, 0.80f, 0.78f);

    /// <summary>Paints the sheet into <paramref name="pixels"/> (all zero on entry, 524288 entries).</summary>
    public static void FillPixels(Span<Color32> pixels)
    {
        if (pixels.Length != PixelCount)
        {
            throw new ArgumentException("The sky-bomb sheet has exactly " + PixelCount + " pixels", nameof(pixels));
        }

        Paint(pixels, 3, 3, 770, 262, Bomber);
        Paint(pixels, 3, 275, 410, 148, static (u, v) => Bomb(u, v, bands: 1, fat: 0.44f));
        Paint(pixels, 419, 275, 490, 176, static (u, v) => Bomb(u, v, bands: 2, fat: 0.47f));
    }

    /// <summary>One picture: each pixel is the mean of four samples of <paramref name="shade"/>, which gives a colour
    /// with its cover (0 to 1) at a place of the picture (u to the right, v up, both 0..1).</summary>
    private static void Paint(Span<Color32> pixels, int x0, int top, int w, int h, Func<float, float, Vector4> shade)
    {
        for (int y = 0; y < h; y++)
        {
            int row = Height - 1 - (top + y);
            for (int x = 0; x < w; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                {
                    float u = (x + 0.25f + 0.5f * (s & 1)) / w, v = 1f - (y + 0.25f + 0.5f * (s >> 1)) / h;
                    Vector4 c = shade(u, v);
                    sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                }

                sum *= 0.25f;
                if (sum.W <= 0f)
                {
                    continue;
                }

                pixels[row * Width + x0 + x] = new Color32(DivuvoToolAtlas.Byte(sum.X / sum.W), DivuvoToolAtlas.Byte(sum.Y / sum.W),
                    DivuvoToolAtlas.Byte(sum.Z / sum.W), DivuvoToolAtlas.Byte(sum.W));
            }
        }
    }

    /// <summary>A bomb nose right: tail fins, a tapered tail, the body, an ogive nose and its bands; lit from above.</summary>
    internal static Vector4 Bomb(float u, float v, int bands, float fat)
    {
        float y = v - 0.5f;
        float half = u switch
        {
            < 0.2f => 0f,
            < 0.34f => fat * (0.45f + 0.55f * (u - 0.2f) / 0.14f),
            < 0.66f => fat,
            _ => fat * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((u - 0.66f) / 0.335f, 2f))),
        };
        if (MathF.Abs(y) < half)
        {
            bool band = bands == 1 ? u is > 0.7f and < 0.745f : u is > 0.68f and < 0.715f or > 0.755f and < 0.79f;
            Vector3 c = band ? Band : Steel;
            float light = 0.72f + 0.5f * (y / half) * 0.5f + 0.3f * MathF.Max(0f, 1f - MathF.Abs(y / half - 0.45f) / 0.25f);
            return new Vector4(c * light, 1f);
        }

        // The fins: a box of four seen from the side, as tall as the body at the back and swept to the tail.
        if (u is > 0.005f and < 0.27f)
        {
            float reach = u < 0.14f ? 0.49f : 0.49f - (u - 0.14f) / 0.13f * (0.49f - fat * 0.5f);
            if (MathF.Abs(y) < reach && (MathF.Abs(y) > reach - 0.07f || u < 0.05f || MathF.Abs(y) < 0.04f))
            {
                return new Vector4(Fin * (0.9f + 0.2f * y), 1f);
            }
        }

        return Vector4.Zero;
    }

    /// <summary>A twin-engined bomber nose right: tailplane and fin, the fuselage with a pale belly, the wing, the
    /// near engine with its spinning propeller, the cockpit and turret glass and a roundel.</summary>
    internal static Vector4 Bomber(float u, float v)
    {
        Vector4 colour = Vector4.Zero;

        // Fin and tailplane, behind the fuselage.
        if (u is > 0.015f and < 0.2f && v > 0.5f && v < 0.95f && u > 0.015f + (v - 0.5f) * 0.22f && u < 0.2f - (v - 0.5f) * 0.2f)
        {
            colour = Lit(Olive, 0.95f);
        }

        if (u is > 0.0f and < 0.19f && MathF.Abs(v - 0.47f) < 0.045f * (1f - u / 0.3f) + 0.015f)
        {
            colour = Lit(Olive, 0.8f);
        }

        // The far wing shows only as a dark edge above the fuselage.
        if (u is > 0.4f and < 0.6f && v is > 0.6f and < 0.64f)
        {
            colour = Lit(Olive, 0.6f);
        }

        // Fuselage: a long body, fuller forward, rounded at the nose, thin at the tail.
        float centre = 0.5f + 0.04f * MathF.Max(0f, u - 0.7f) / 0.3f;
        float half = u < 0.04f ? 0f : u < 0.55f ? 0.04f + 0.13f * MathF.Pow((u - 0.04f) / 0.51f, 0.6f)
            : 0.17f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((u - 0.55f) / 0.44f, 3f)));
        float y = v - centre;
        if (MathF.Abs(y) < half)
        {
            float t = y / half;
            colour = t < -0.25f ? Lit(Belly, 0.85f + 0.15f * (t + 1f)) : Lit(Olive, 0.8f + 0.35f * MathF.Max(0f, 1f - MathF.Abs(t - 0.5f) / 0.5f));

            // Roundel on the flank.
            float rx = (u - 0.3f) * 770f / 262f, ry = v - 0.5f, r = MathF.Sqrt(rx * rx + ry * ry);
            if (r < 0.085f)
            {
                colour = new Vector4(r < 0.05f ? Roundel : White, 1f);
            }

            // Cockpit glass and the nose glazing.
            if ((u is > 0.8f and < 0.9f && t > 0.35f) || (u > 0.955f && t > -0.5f))
            {
                colour = Lit(Glass, 0.85f + 0.3f * t);
            }
        }

        // The turret bubble on the back.
        float bx = (u - 0.47f) * 770f / 262f, by = v - (centre + half * 0.9f);
        if (bx * bx + by * by < 0.06f * 0.06f && by > 0f)
        {
            colour = Lit(Glass, 1f);
        }

        // Near wing, seen edge on, then the engine under it with its propeller disc.
        if (u is > 0.38f and < 0.64f && MathF.Abs(v - 0.45f) < 0.035f - 0.02f * (u - 0.38f) / 0.26f)
        {
            colour = Lit(Olive, 0.7f);
        }

        float ex = (u - 0.6f) / 0.09f, ey = (v - 0.38f) / 0.065f;
        if (ex * ex + ey * ey < 1f)
        {
            colour = Lit(Olive, 0.75f + 0.25f * ey);
        }

        float px = (u - 0.695f) / 0.008f, py = (v - 0.38f) / 0.2f;
        if (px * px + py * py < 1f)
        {
            colour = new Vector4(Prop, 0.55f + 0.45f * colour.W);
        }

        return colour;
    }

    private static Vector4 Lit(Vector3 colour, float light) => new(Vector3.Clamp(colour * light, Vector3.Zero, Vector3.One), 1f);
}
