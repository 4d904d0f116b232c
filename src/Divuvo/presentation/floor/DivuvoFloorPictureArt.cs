namespace Divuvo.Presentation.Floor;

/// <summary>
/// The sea floor's pictures, painted from formulas: the sea's own silt (rippled sand with grains and shell bits) and
/// bedrock (layered stone with cracks), and the floors of the worlds that bring their own (the bath's enamel, the
/// Antarctic ice facets, the cape's broken rock, the volcano's basalt columns). Each tiles without a seam, is 256
/// texels square and keeps its brightness around the middle grey: the floor shader lays the world's own colours over
/// it and doubles it, so a picture gives the floor its grain and shapes while the world keeps its colour. RGBA bytes
/// with the bottom row first, as textures keep them; tools/EffectTextures writes them into the resources.
/// </summary>
public static class DivuvoFloorPictureArt
{
    public const int Size = 256;

    /// <summary>The floor pictures this painter makes, by resource path.</summary>
    public static readonly string[] Paths =
    [
        "FloorTextures/floor_sand",
        "FloorTextures/floor_rock",
        "Worlds/Bathtub/floor_enamel",
        "Worlds/Antarctica/ice_facets",
        "Worlds/CapeHorn/rock",
        "Worlds/Volcano/basalt",
    ];

    /// <summary>Paints the picture at a resource path of <see cref="Paths"/>; any other path is refused.</summary>
    public static byte[] Paint(string path)
    {
        var pixels = new byte[Size * Size * 4];
        Func<float, float, (float R, float G, float B)> texel = path switch
        {
            "FloorTextures/floor_sand" => Sand,
            "FloorTextures/floor_rock" => (u, v) => Rock(u, v, 17, 0.9f),
            "Worlds/Bathtub/floor_enamel" => Enamel,
            "Worlds/Antarctica/ice_facets" => IceFacets,
            "Worlds/CapeHorn/rock" => (u, v) => Rock(u, v, 41, 1.3f),
            "Worlds/Volcano/basalt" => Basalt,
            _ => throw new ArgumentException("No floor picture is painted for " + path, nameof(path)),
        };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                (float r, float g, float b) = texel((x + 0.5f) / Size, (y + 0.5f) / Size);
                int at = 4 * (y * Size + x);
                pixels[at] = Byte(r);
                pixels[at + 1] = Byte(g);
                pixels[at + 2] = Byte(b);
                pixels[at + 3] = 255;
            }
        }
        return pixels;
    }

    // Ripples running across the picture (bent by a slow noise), fine grains and the odd darker shell bit.
    private static (float, float, float) Sand(float u, float v)
    {
        float bend = Fbm(u, v, 4, 3, 5) - 0.5f;
        float ripple = 0.5f + 0.5f * MathF.Sin((v * 9f + bend * 1.6f) * MathF.Tau);
        ripple = MathF.Pow(ripple, 1.6f);
        float grain = Fbm(u, v, 64, 2, 9) - 0.5f;
        float bits = Cells(u, v, 24, 13, out _) < 0.07f ? -0.12f : 0f;
        float shade = 0.5f + 0.07f * (ripple - 0.45f) + 0.11f * grain + bits + 0.06f * (Fbm(u, v, 8, 3, 2) - 0.5f);
        return (shade * 1.04f, shade, shade * 0.93f);
    }

    // Strata bent by a broad noise, blotches of weathering and dark cracks along warped cell edges, broken off here
    // and there so the stone does not read as paving.
    private static (float, float, float) Rock(float u, float v, int seed, float contrast)
    {
        float bend = Fbm(u, v, 3, 3, seed) - 0.5f;
        float strata = 0.5f + 0.5f * MathF.Sin((v * 6f + bend * 2.2f) * MathF.Tau);
        float blotch = Fbm(u, v, 12, 4, seed + 1) - 0.5f;
        float wu = u + 0.12f * (Fbm(u, v, 4, 3, seed + 5) - 0.5f), wv = v + 0.12f * (Fbm(u, v, 4, 3, seed + 6) - 0.5f);
        Cells(wu, wv, 5, seed + 2, out float edge);
        float crack = (1f - SmoothStep(0f, 0.03f, edge)) * SmoothStep(0.42f, 0.58f, Fbm(u, v, 6, 2, seed + 7));
        float shade = 0.5f + contrast * (0.12f * (strata - 0.5f) + 0.16f * blotch) - 0.22f * contrast * crack;
        return (shade, shade * 0.99f, shade * 0.97f);
    }

    // Smooth enamel: almost even, with faint streaks where the water stood and a few round spots.
    private static (float, float, float) Enamel(float u, float v)
    {
        float streak = 0.5f * (Fbm(u, v, 4, 2, 71) + Fbm(u, v, 16, 2, 72)) - 0.5f;
        float spot = Cells(u, v, 9, 73, out _) < 0.05f ? -0.035f : 0f;
        float shade = 0.5f + 0.03f * streak + spot;
        return (shade, shade, shade);
    }

    // Ice broken into facets: each cell its own tilt of light, bright rims where two facets meet, fine frost on top.
    private static (float, float, float) IceFacets(float u, float v)
    {
        float near = Cells(u, v, 6, 91, out float edge, out int cell);
        float tilt = Hash(cell, 5, 93) - 0.5f;
        float rim = 1f - SmoothStep(0f, 0.03f, edge);
        float frost = Fbm(u, v, 48, 2, 95) - 0.5f;
        float shade = 0.5f + 0.12f * tilt + 0.14f * rim + 0.05f * frost - 0.04f * near;
        return (shade * 0.97f, shade, shade * 1.03f);
    }

    // Basalt columns seen end-on: cells with dark joints, each a little brighter or darker, glassy specks.
    private static (float, float, float) Basalt(float u, float v)
    {
        Cells(u, v, 8, 111, out float edge, out int cell);
        float joint = 1f - SmoothStep(0f, 0.045f, edge);
        float face = Hash(cell, 7, 113) - 0.5f;
        float speck = Fbm(u, v, 64, 2, 115) - 0.5f;
        float shade = 0.5f + 0.1f * face + 0.08f * speck - 0.3f * joint;
        return (shade * 1.02f, shade, shade * 0.98f);
    }

    /// <summary>Noise of a few octaves that tiles on the picture: the first octave has <paramref name="period"/> cells a side.</summary>
    private static float Fbm(float u, float v, int period, int octaves, int seed)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += weight * ValueNoise(u * period, v * period, period, seed + o * 31);
            total += weight;
            weight *= 0.5f;
            period *= 2;
        }
        return sum / total;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Lattice(ix, iy, period, seed), b = Lattice(ix + 1, iy, period, seed);
        float c = Lattice(ix, iy + 1, period, seed), d = Lattice(ix + 1, iy + 1, period, seed);
        return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
    }

    private static float Lattice(int x, int y, int period, int seed) => Hash(Wrap(x, period) + Wrap(y, period) * 4099, seed, seed * 7 + 1);

    /// <summary>Distance from (u, v) to the nearest of <paramref name="count"/>² scattered points (wrapping), and the gap
    /// to the second nearest (small on a border between two cells), both in cells.</summary>
    private static float Cells(float u, float v, int count, int seed, out float edge) => Cells(u, v, count, seed, out edge, out _);

    private static float Cells(float u, float v, int count, int seed, out float edge, out int nearestCell)
    {
        float x = u * count, y = v * count;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float first = float.MaxValue, second = float.MaxValue;
        nearestCell = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int gx = cx + dx, gy = cy + dy;
                int id = Wrap(gx, count) + Wrap(gy, count) * count;
                float px = gx + Hash(id, seed, 1), py = gy + Hash(id, seed, 2);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < first)
                {
                    second = first;
                    first = d;
                    nearestCell = id;
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        }
        edge = second - first;
        return first;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Hash(int i, int seed, int salt)
    {
        uint h = unchecked((uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u ^ (uint)salt * 0xC2B2AE3Du);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
