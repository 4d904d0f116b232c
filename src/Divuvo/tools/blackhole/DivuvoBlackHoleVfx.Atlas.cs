using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.BlackHole;

// The black hole's atlas, painted in code: 4 columns × 8 rows of 128-pixel cells, row 0 at the bottom. Row 0 holds
// the soft disc, hard disc, ring and halo; row 1 the drop, solid white, line and the sea's swell; rows 2–3 the spiral
// arc (a 256-pixel area), the puff and the bar; rows 4–5 the eight debris pieces; rows 6–7 the accretion ring and the
// stroke (256-pixel areas). Every pixel is a pure function of its place, so the painting may run on any thread.
public sealed partial class DivuvoBlackHoleVfx
{
    /// <summary>Makes the atlas's texture (needs the window's context) from the pixels the tool warm-up painted
    /// ahead, or paints them on the calling thread when it did not.</summary>
    public static Texture2D CreateTexture() => DivuvoToolPixels.MakeHere(TexturePixelCount, Painting, pixels => MakeTexture(pixels));

    /// <summary>The painting as the tool warm-up's worker runs it.</summary>
    internal static readonly DivuvoToolPixels.Fill Painting = FillPixels;

    /// <summary>An empty 512 × 1024 RGBA texture with mipmaps, clamped and trilinear.</summary>
    public static Texture2D NewTexture() =>
        new(TextureWidth, TextureHeight, TextureFormat.RGBA32, mipChain: true, "Black Hole Code Texture")
        {
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Trilinear,
        };

    /// <summary>The texture of painted pixels, mipmaps made from them.</summary>
    public static Texture2D MakeTexture(ReadOnlySpan<Color32> pixels)
    {
        Texture2D texture = NewTexture();
        texture.SetPixelData(pixels);
        return texture;
    }

    /// <summary>Paints the atlas into <paramref name="pixels"/> (524288 entries, zero on entry); touches nothing else.</summary>
    public static void FillPixels(Span<Color32> pixels)
    {
        if (pixels.Length != TexturePixelCount)
        {
            throw new ArgumentException("The black hole's atlas has exactly " + TexturePixelCount + " pixels", nameof(pixels));
        }

        for (int i = 0; i < Cell; i++)
        {
            for (int j = 0; j < Cell; j++)
            {
                double u = (j + 0.5) / Cell * 2.0 - 1.0, v = (i + 0.5) / Cell * 2.0 - 1.0;
                double r = Math.Sqrt(u * u + v * v), theta = Math.Atan2(v, u);
                Put(pixels, 0, 0, j, i, White(Math.Exp(-4.5 * r * r) * Clamp01((0.98 - r) / 0.1)));
                Put(pixels, 1, 0, j, i, White(Clamp01((DiscEdge - r) / 0.03)));
                Put(pixels, 2, 0, j, i, White(Gauss((r - RingLine) / 0.022) + 0.35 * Gauss((r - RingLine) / 0.06)));
                Put(pixels, 3, 0, j, i, White(Clamp01((0.98 - r) / 0.08) * Gauss((r - HaloPeak) / (r < HaloPeak ? 0.05 : 0.17))));
                Put(pixels, 0, 1, j, i, White(DropAlpha(u, v)));
                Put(pixels, 1, 1, j, i, White(1.0));
                Put(pixels, 2, 1, j, i, White((Gauss(v / 0.1) + 0.35 * Gauss(v / 0.3)) * Math.Pow((u + 1.0) / 2.0, 1.4) * Clamp01((1.0 - u) / 0.05)));
                Put(pixels, 3, 1, j, i, HumpPixel(u, v));
                Put(pixels, 2, 2, j, i, White(PuffAlpha(u, v, r, theta)));
                Put(pixels, 3, 2, j, i, White(Gauss(v / 0.26) + 0.3 * Gauss(v / 0.6)));
                for (int kind = 0; kind < PieceKinds; kind++)
                {
                    Put(pixels, kind & 3, 4 + ((kind / 4) & 1), j, i, PiecePixel(kind, u, v));
                }
            }
        }

        for (int i = 0; i < 2 * Cell; i++)
        {
            for (int j = 0; j < 2 * Cell; j++)
            {
                double u = (j + 0.5) / (2 * Cell) * 2.0 - 1.0, v = (i + 0.5) / (2 * Cell) * 2.0 - 1.0;
                double r = Math.Sqrt(u * u + v * v), theta = Math.Atan2(v, u);
                pixels[(2 * Cell + i) * TextureWidth + j] = White(ArcAlpha(r, theta));
                pixels[(6 * Cell + i) * TextureWidth + j] = AccretionPixel(r, theta);
                double su = (j + 0.5) / (2 * Cell) - 1.0, sv = (i + 0.5) / (2 * Cell);
                pixels[(6 * Cell + i) * TextureWidth + 2 * Cell + j] = White(StrokeAlpha(su, sv));
            }
        }
    }

    private static void Put(Span<Color32> pixels, int column, int row, int j, int i, Color32 colour) =>
        pixels[(row * Cell + i) * TextureWidth + column * Cell + j] = colour;

    internal static double Clamp01(double x) => Math.Min(1.0, Math.Max(0.0, x));

    internal static double Gauss(double x) => Math.Exp(-x * x);

    /// <summary>The nearest byte to a share of 255, halves to even.</summary>
    internal static byte Byte(double x) => (byte)Math.Round(Clamp01(x) * 255.0, MidpointRounding.ToEven);

    private static byte Channel(double x) => (byte)Math.Round(Math.Min(255.0, Math.Max(0.0, x)), MidpointRounding.ToEven);

    internal static Color32 White(double alpha) => new(255, 255, 255, Byte(alpha));

    internal static Color32 Paint(double red, double green, double blue, double alpha) => new(Channel(red), Channel(green), Channel(blue), Byte(alpha));

    /// <summary>Wide at the bottom, narrowing to 0.14 at the top and fading upwards.</summary>
    internal static double DropAlpha(double u, double v)
    {
        double t = (v + 1.0) / 2.0;
        return Clamp01(t / 0.06) * Math.Pow(Math.Max(0.0, 1.0 - t), 0.6) * Clamp01((0.62 - 0.48 * Clamp01(t) - Math.Abs(u)) / 0.22);
    }

    /// <summary>The sea heaped up under the hole: water darkening with depth, foam along its crest.</summary>
    internal static Color32 HumpPixel(double u, double v)
    {
        double height = 1.92 * (0.8 * Math.Exp(-3.6 * u * u) + 0.2 * Math.Exp(-22.0 * u * u)) - 1.05 + 0.035 * Math.Sin(19.0 * u) * Math.Exp(-2.0 * u * u);
        double a = height - v;
        double g = Clamp01(a / 1.2);
        double f = 0.5 + 0.5 * Math.Sin(34.0 * u + 9.0 * u * v);
        double s = Math.Sin(23.0 * u);
        double w = Clamp01(1.0 - a / (0.16 + 0.1 * s * s));
        double red = 120.0 - 118.0 * g + 30.0 * f * (1.0 - g), green = 238.0 - 38.0 * g + 8.0 * f * (1.0 - g), blue = 252.0 - 42.0 * g;
        red += w * (255.0 - red);
        green += w * (255.0 - green);
        blue += w * (255.0 - blue);
        return Paint(red, green, blue, Clamp01((1.0 - Math.Abs(u)) / 0.06) * Clamp01(a / 0.05));
    }

    /// <summary>An arc that winds inwards from radius 0.86 to 0.52, growing wider and brighter, cut off at its end.</summary>
    internal static double ArcAlpha(double r, double theta)
    {
        if (theta < -0.05 || theta > 2.75)
        {
            return 0.0;
        }

        double s = Clamp01(theta / 2.7);
        double d = r - (ArcLine - 0.34 * s * s);
        double w = 0.0045 + 0.0075 * s;
        return Clamp01((1.0 - s) / 0.04) * Math.Pow(s, 1.5) * (Gauss(d / w) + 0.22 * Gauss(d / (3.0 * w)));
    }

    internal static double PuffAlpha(double u, double v, double r, double theta) =>
        (0.8 + 0.2 * Math.Sin(7.0 * u + 3.0 * v)) * Clamp01((0.74 + 0.1 * Math.Sin(5.0 * theta + 1.3) + 0.06 * Math.Sin(9.0 * theta) - r) / 0.34);

    /// <summary>White-yellow inside, orange-red outside, streaked.</summary>
    internal static Color32 AccretionPixel(double r, double theta)
    {
        if (r < 0.55 || r > 0.995)
        {
            return default;
        }

        double b = Math.Max(0.0, (r - AccretionInner) / 0.42);
        double k = Clamp01(1.0 - 1.6 * b);
        double d = 0.4 + 0.38 * (0.5 + 0.5 * Math.Sin(5.0 * theta - 16.0 * r + 0.7)) + 0.14 * (0.5 + 0.5 * Math.Sin(11.0 * theta + 27.0 * r + 2.3))
            + 0.08 * (0.5 + 0.5 * Math.Sin(23.0 * theta - 41.0 * r + 4.1));
        double alpha = Clamp01(Clamp01((0.99 - r) / 0.08) * Clamp01((r - 0.56) / 0.035) * Math.Exp(-2.4 * b) * 1.15 * (0.35 + 0.65 * d));
        return Paint(255.0, (80.0 + 166.0 * Math.Min(k * k, 1.0)) * (0.85 + 0.15 * d), 36.0 + 186.0 * k * k * k, alpha);
    }

    /// <summary>The upper-left quarter of a circle about the area's lower-right corner, (u, v) in (−1..0, 0..1): a
    /// quarter arc whose radius falls from 0.87 to 0.67, thickening and brightening towards its head.</summary>
    internal static double StrokeAlpha(double u, double v)
    {
        double r = Math.Sqrt(u * u + v * v);
        double s0 = (Math.Atan2(v, u) - Math.PI / 2.0) / (Math.PI / 2.0);
        if (s0 < 0.12 || s0 > 0.88)
        {
            return 0.0;
        }

        double s = Clamp01((s0 - StrokeFrom) / (StrokeTo - StrokeFrom));
        double d = (r - (StrokeLine - (StrokeLine - StrokeHead) * s)) / (0.012 + 0.016 * s);
        return Clamp01(Clamp01(s / 0.1) * Clamp01((1.0 - s) / 0.08) * Math.Pow(s, 1.3) * (Gauss(d) + 0.25 * Gauss(d / 3.0)));
    }

    /// <summary>A debris piece: a flat face inside a dark rim 0.1 wide.</summary>
    internal static Color32 PiecePixel(int kind, double u, double v)
    {
        (double e, double red, double green, double blue) = PieceShape(kind & 7, u, v);
        double g = Clamp01((e - 0.1) / 0.05);
        return Paint(34.0 + g * (red - 34.0), 26.0 + g * (green - 26.0), 30.0 + g * (blue - 30.0), Clamp01(e / 0.05));
    }

    private static double Frac(double x) => x - Math.Floor(x);

    private static double Min(double a, double b, double c) => Math.Min(a, Math.Min(b, c));

    private static double Min(double a, double b, double c, double d) => Math.Min(Math.Min(a, b), Math.Min(c, d));

    /// <summary>The signed edge distance (positive inside) and face colour of a piece kind.</summary>
    private static (double Edge, double R, double G, double B) PieceShape(int kind, double u, double v)
    {
        switch (kind)
        {
            case 0:
            {
                double e = Min(0.8 - Math.Abs(u), 0.94 - Math.Abs(v), v + 0.86 - 0.1 * Math.Abs(Math.Sin(9.0 * u)));
                if (v > 0.52)
                {
                    return (e, 46, 44, 52);
                }

                if (v > 0.44)
                {
                    return (e, 120, 84, 40);
                }

                double shade = 1.0 - 0.22 * Clamp01(u + 0.2);
                return (e, 240 * shade, 172 * shade, 56 * shade);
            }

            case 1:
            {
                double e = Min(0.92 - Math.Abs(u), 0.62 - v, 0.8 * Math.Sqrt(Math.Max(0.0, 1.0 - u * u / 0.88)) + v);
                if (v > 0.26)
                {
                    return (e, 150, 92, 54);
                }

                double k = Clamp01(-v);
                return (e, 246 - 30 * k, 242 - 30 * k, 232 - 20 * k);
            }

            case 2:
            {
                double e = 0.8 * Min(0.8 + 0.85 * u - 0.35 * v, 0.7 - 0.9 * u + 0.25 * v, 0.95 - 0.55 * u - 0.8 * v, 0.75 + 0.2 * u + 0.9 * v);
                if (v < -0.12)
                {
                    return (e, 176, 50, 42);
                }

                return Math.Abs(v - 0.3) < 0.07 && Math.Abs(Frac(3.0 * u) - 0.5) < 0.16 ? (e, 120, 120, 132) : (e, 50, 50, 60);
            }

            case 3:
            {
                double e = Math.Min(0.86 - Math.Abs(v), 0.92 - Math.Abs(u) - 0.08 * Math.Abs(Math.Sin(8.0 * v)));
                if (v > 0.56)
                {
                    return (e, 150, 96, 60);
                }

                if (Math.Abs(v + 0.05) < 0.2 && Math.Abs(Frac(3.2 * u + 0.5) - 0.5) < 0.2)
                {
                    return (e, 52, 64, 92);
                }

                return v < -0.52 ? (e, 50, 50, 60) : (e, 244, 236, 214);
            }

            case 4:
            {
                double e = Math.Min(0.94 - Math.Abs(u) - 0.07 * Math.Abs(Math.Sin(11.0 * v)), 0.78 - Math.Abs(v));
                double shade = 1.0 - 0.16 * (0.5 + 0.5 * Math.Sin(2.0 * u + 9.0 * v));
                return (e, 168 * shade, 110 * shade, 64 * shade);
            }

            case 5:
            {
                double e = Math.Min(0.9 - Math.Abs(v), 0.66 + 0.22 * (1.0 - v * v / 0.81) - Math.Abs(u));
                if (Math.Abs(Math.Abs(v) - 0.5) < 0.09)
                {
                    return (e, 70, 70, 78);
                }

                double shade = 1.0 - 0.14 * (0.5 + 0.5 * Math.Sin(12.0 * u));
                return (e, 176 * shade, 116 * shade, 66 * shade);
            }

            case 6:
            {
                double e = 0.8 * Min(0.9 * u + 0.1 * v + 0.86 - 0.08 * Math.Abs(Math.Sin(7.0 * v)), 0.9 - 0.35 * u - 0.85 * v,
                    0.9 * v - 0.15 * u + 0.82 - 0.1 * Math.Abs(Math.Sin(6.0 * u)), 0.84 - 0.92 * u + 0.2 * v);
                double shade = 1.0 - 0.14 * (0.5 + 0.5 * Math.Sin(5.0 * u + 2.0 * v));
                return (e, 240 * shade, 230 * shade, 204 * shade);
            }

            default:
            {
                double e = Math.Min(0.74 - Math.Abs(v), 0.95 - Math.Abs(u));
                if (Math.Abs(u - 0.35) < 0.06)
                {
                    return (e, 214, 196, 150);
                }

                double shade = 1.0 - 0.25 * Math.Abs(v);
                return (e, 132 * shade, 84 * shade, 50 * shade);
            }
        }
    }
}
