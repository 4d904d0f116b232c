namespace Divuvo.Presentation.World;

/// <summary>
/// The seabed pictures the game paints itself: the trench's plant atlas (seven plants in the cells of a 1024 × 512
/// sheet, as the seabed look's kinds lay them out) with its glow light, and the caustic and light-shaft books of the
/// sunlit shallows. Straight alpha, rows from the bottom up. A path it does not know gives no picture. Painting happens
/// once when a seabed look is made, never per frame.
/// </summary>
public static class DivuvoWorldSeabedArt
{
    public const string PlantAtlas = "Worlds/Bermuda/plants_atlas";
    public const string PlantGlow = "Worlds/Bermuda/plants_atlas_glow";
    public const string Caustics = "Vfx/pelwick_caustics_book";
    public const string Shafts = "Vfx/pelwick_shafts_book";

    // Cell, width and height (atlas pixels) of the trench's kinds, which the world table names.
    private static readonly (int Cell, int Width, int Height)[] s_plants =
        [(0, 248, 226), (1, 223, 252), (2, 248, 160), (3, 248, 251), (4, 248, 216), (5, 243, 252), (6, 222, 252)];

    /// <summary>Paints the picture at <paramref name="path"/>, or null for a path the game does not paint.</summary>
    public static byte[]? Paint(string path, out int width, out int height)
    {
        switch (path)
        {
            case PlantAtlas:
            case PlantGlow:
                width = 1024;
                height = 512;
                return PaintAtlas(path == PlantGlow);
            case Caustics:
                width = height = 256;
                return PaintCaustics();
            case Shafts:
                width = 256;
                height = 128;
                return PaintShafts();
            default:
                width = height = 0;
                return null;
        }
    }

    private static byte[] PaintAtlas(bool glow)
    {
        var pixels = new byte[4 * 1024 * 512];
        foreach ((int cell, int w, int h) in s_plants)
        {
            int x0 = (256 - w) / 2 + cell % 4 * 256;
            int y0 = 256 - cell / 4 * 256;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // u across -1..1, v up 0..1 of the plant's own picture.
                    float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h;
                    (float a, float r, float g, float b, float light) = Plant(cell, u, v);
                    if (a <= 0f)
                    {
                        continue;
                    }
                    int at = 4 * ((y0 + y) * 1024 + x0 + x);
                    if (glow)
                    {
                        Put(pixels, at, light, light * 0.95f, light, light);
                    }
                    else
                    {
                        Put(pixels, at, r, g, b, a);
                    }
                }
            }
        }
        return pixels;
    }

    /// <summary>Coverage, colour and glow of one plant picture at (u across, v up).</summary>
    private static (float A, float R, float G, float B, float Light) Plant(int cell, float u, float v)
    {
        float shade = 0.75f + 0.25f * MathF.Sin(u * 9f + v * 13f);
        switch (cell)
        {
            case 0:
            case 3:
            {
                // Kelp: three ribbons that waver as they rise, thinning at the top.
                float a = 0f;
                for (int i = 0; i < 3; i++)
                {
                    float c = (i - 1) * 0.45f + 0.12f * MathF.Sin(v * (7f + i) + i * 1.7f + cell);
                    a = MathF.Max(a, Blade(u, v, c, 0.2f, 0.92f - 0.12f * ((i + cell) % 2)));
                }
                return cell == 0 ? (a, 0.34f * shade, 0.40f * shade, 0.13f * shade, 0f) : (a, 0.22f * shade, 0.36f * shade, 0.12f * shade, 0f);
            }
            case 1:
            {
                // Sea grass: a tuft of thin blades leaning out from the root.
                float a = 0f;
                for (int i = 0; i < 7; i++)
                {
                    float lean = (i - 3) * 0.28f;
                    a = MathF.Max(a, Blade(u - lean * v, v, 0f, 0.09f, 0.55f + 0.45f * Frac(i * 0.618f)));
                }
                return (a, 0.2f * shade, 0.46f * shade, 0.22f * shade, 0f);
            }
            case 2:
            {
                // Fan coral: a round fan on a short stem, with a lattice.
                float r = MathF.Sqrt(u * u + (v - 0.58f) * (v - 0.58f) * 2.3f);
                float fan = 1f - Smooth(0.86f, 0.96f, r);
                float lattice = 0.7f + 0.3f * MathF.Abs(MathF.Sin(MathF.Atan2(u, v - 0.1f) * 14f));
                float a = MathF.Max(fan * lattice, Blade(u, v * 3f, 0f, 0.1f, 1f));
                return (a, 0.72f * shade, 0.30f * shade, 0.36f * shade, 0f);
            }
            case 4:
            {
                // Tube sponges: four rounded tubes of different heights.
                float a = 0f;
                for (int i = 0; i < 4; i++)
                {
                    float c = -0.6f + 0.4f * i, top = 0.55f + 0.4f * Frac(i * 0.37f + 0.2f);
                    float inside = 1f - Smooth(0.14f, 0.18f, MathF.Abs(u - c));
                    a = MathF.Max(a, inside * (1f - Smooth(top - 0.03f, top, v)));
                }
                return (a, 0.78f * shade, 0.55f * shade, 0.25f * shade, 0f);
            }
            case 5:
            {
                // A glowing anemone: a crown of tentacles with bright tips.
                float a = 0f, light = 0f;
                for (int i = 0; i < 9; i++)
                {
                    float lean = (i - 4) * 0.2f;
                    float blade = Blade(u - lean * v * v, v, 0f, 0.08f, 0.8f + 0.2f * Frac(i * 0.41f));
                    a = MathF.Max(a, blade);
                    light = MathF.Max(light, blade * Smooth(0.5f, 0.95f, v));
                }
                return (a, 0.18f * shade, 0.55f * shade, 0.62f * shade, light);
            }
            default:
            {
                // A glowing stalk: a tall stem with bulbs along it.
                float a = Blade(u + 0.08f * MathF.Sin(v * 6f), v, 0f, 0.08f, 1f);
                float light = 0f;
                for (int i = 0; i < 5; i++)
                {
                    float by = 0.3f + 0.15f * i, bx = (i % 2 == 0 ? -0.22f : 0.22f) + 0.08f * MathF.Sin(by * 6f);
                    float d = MathF.Sqrt((u - bx) * (u - bx) + (v - by) * (v - by) * 9f);
                    float bulb = 1f - Smooth(0.14f, 0.2f, d);
                    a = MathF.Max(a, bulb);
                    light = MathF.Max(light, bulb);
                }
                return (a, 0.42f * shade, 0.30f * shade, 0.62f * shade, light);
            }
        }
    }

    /// <summary>A blade rooted at x = centre, its half width shrinking to nothing at its top.</summary>
    private static float Blade(float u, float v, float centre, float halfWidth, float top)
    {
        if (v > top)
        {
            return 0f;
        }
        float w = halfWidth * (1f - v / top) + 0.015f;
        return 1f - Smooth(w * 0.7f, w, MathF.Abs(u - centre));
    }

    // Caustics: a web of bright lines that tiles both ways.
    private static byte[] PaintCaustics()
    {
        var pixels = new byte[4 * 256 * 256];
        for (int y = 0; y < 256; y++)
        {
            for (int x = 0; x < 256; x++)
            {
                float u = x / 256f * MathF.Tau, v = y / 256f * MathF.Tau;
                float n = MathF.Sin(u * 3f + MathF.Sin(v * 2f) * 1.3f) + MathF.Sin(v * 4f + MathF.Sin(u * 3f) * 1.1f) + MathF.Sin((u + v) * 2f);
                float line = MathF.Pow(1f - Math.Clamp(MathF.Abs(n) / 1.2f, 0f, 1f), 3f);
                Put(pixels, 4 * (y * 256 + x), line, line, line, line);
            }
        }
        return pixels;
    }

    // Shafts: soft vertical bands that tile across, fading towards the floor (v = 0) and bright under the surface.
    private static byte[] PaintShafts()
    {
        var pixels = new byte[4 * 256 * 128];
        for (int y = 0; y < 128; y++)
        {
            float v = (y + 0.5f) / 128f;
            for (int x = 0; x < 256; x++)
            {
                float u = x / 256f * MathF.Tau;
                float band = 0.5f + 0.3f * MathF.Sin(u * 2f) + 0.2f * MathF.Sin(u * 5f + 1.3f);
                float a = Math.Clamp(band, 0f, 1f) * (0.25f + 0.75f * v);
                Put(pixels, 4 * (y * 256 + x), 1f, 1f, 1f, a);
            }
        }
        return pixels;
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static void Put(byte[] pixels, int at, float r, float g, float b, float a)
    {
        pixels[at] = (byte)(Math.Clamp(r, 0f, 1f) * 255f + 0.5f);
        pixels[at + 1] = (byte)(Math.Clamp(g, 0f, 1f) * 255f + 0.5f);
        pixels[at + 2] = (byte)(Math.Clamp(b, 0f, 1f) * 255f + 0.5f);
        pixels[at + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f);
    }
}
