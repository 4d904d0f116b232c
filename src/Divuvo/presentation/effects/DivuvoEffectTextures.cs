namespace Divuvo.Presentation.Effects;

/// <summary>
/// The pictures of the damage effects, painted from formulas: the fire flipbook (32 frames of a flickering flame
/// tongue), the explosion flipbook (16 frames of a fireball's life, from white flash to dark smoke), the explosion
/// atlas (four large billowed fireball variants), the debris book (16 torn chunks) and the smoke flipbook (16 soft
/// puffs). Each painter returns RGBA bytes with the bottom row first, as textures keep them; tools/EffectTextures
/// writes them into the resources.
/// </summary>
public static class DivuvoEffectTextures
{
    public const int FireWidth = 1024, FireHeight = 2048;
    public const int ExplosionBookSize = 1024;
    public const int ExplosionAtlasSize = 4096;
    public const int DebrisBookSize = 256;
    public const int SmokeBookSize = 512;
    public const int SiltBookSize = 256;
    public const int FlameStripWidth = 256, FlameStripHeight = 128;

    /// <summary>4 × 8 frames of 256 pixels, frame f at column f mod 4, row f / 4 from the bottom.</summary>
    public static byte[] FireFlipbook()
    {
        var pixels = new byte[FireWidth * FireHeight * 4];
        const int cell = 256;
        Parallel.For(0, FireHeight, y =>
        {
            int row = y / cell;
            for (int x = 0; x < FireWidth; x++)
            {
                int frame = row * 4 + x / cell;
                float u = ((x % cell) + 0.5f) / cell * 2f - 1f;
                float v = ((y % cell) + 0.5f) / cell;
                float phase = frame / 32f * 6.2832f;
                float flicker = Noise(u * 3f + MathF.Sin(phase) * 0.8f, v * 5f - frame * 0.37f, 11) - 0.5f;
                float width = MathF.Pow(MathF.Max(0f, 1f - v), 0.55f) * (0.62f + 0.12f * MathF.Sin(v * 7f + phase));
                float sway = 0.18f * v * v * MathF.Sin(phase + v * 3f);
                float d = MathF.Abs(u - sway) / MathF.Max(width, 1e-3f) + flicker * 0.6f;
                float cover = SmoothStep(1f, 0.55f, d) * SmoothStep(0f, 0.08f, v);
                float heat = Math.Clamp((1f - d) * (1.15f - v), 0f, 1f);
                (float r, float g, float b) = FireColour(heat);
                Put(pixels, FireWidth, x, y, r, g, b, cover);
            }
        });
        return pixels;
    }

    /// <summary>4 × 4 frames of 256 pixels over a fireball's life, frame f at column f mod 4, row f / 4.</summary>
    public static byte[] ExplosionFlipbook()
    {
        const int size = ExplosionBookSize, cell = 256;
        var pixels = new byte[size * size * 4];
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                int frame = y / cell * 4 + x / cell;
                float life = frame / 15f;
                float u = ((x % cell) + 0.5f) / cell * 2f - 1f;
                float v = ((y % cell) + 0.5f) / cell * 2f - 1f;
                (float r, float g, float b, float a) = Fireball(u, v, life, frame * 7 + 3);
                Put(pixels, size, x, y, r, g, b, a);
            }
        });
        return pixels;
    }

    /// <summary>Four fireball variants of 2048 pixels, variant k at column k mod 2, row k / 2.</summary>
    public static byte[] ExplosionAtlas()
    {
        const int size = ExplosionAtlasSize, cell = 2048;
        var pixels = new byte[size * size * 4];
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                int variant = y / cell * 2 + x / cell;
                float u = ((x % cell) + 0.5f) / cell * 2f - 1f;
                float v = ((y % cell) + 0.5f) / cell * 2f - 1f;
                (float r, float g, float b, float a) = Fireball(u, v, 0.25f + 0.1f * variant, 101 + variant * 17);
                Put(pixels, size, x, y, r, g, b, a);
            }
        });
        return pixels;
    }

    /// <summary>4 × 4 torn chunks of 64 pixels: white shapes shaded by their facets, coloured by the material in the shader.</summary>
    public static byte[] DebrisBook()
    {
        const int size = DebrisBookSize, cell = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int chunk = y / cell * 4 + x / cell;
                float u = ((x % cell) + 0.5f) / cell * 2f - 1f;
                float v = ((y % cell) + 0.5f) / cell * 2f - 1f;
                float angle = MathF.Atan2(v, u);
                float radius = MathF.Sqrt(u * u + v * v);
                // A jagged outline: a few sharp lobes, different for every chunk.
                float edge = 0.62f + 0.22f * MathF.Abs(MathF.Sin(angle * (2 + chunk % 3) + chunk)) + 0.12f * (Noise(angle * 2f, chunk, 5) - 0.5f);
                float cover = SmoothStep(edge, edge - 0.06f, radius);
                float facet = 0.65f + 0.35f * MathF.Sign(MathF.Sin(angle * 3f + chunk * 1.7f)) * (0.5f + 0.5f * v);
                float shade = Math.Clamp(facet * (1f - 0.35f * radius), 0f, 1f);
                Put(pixels, size, x, y, shade, shade, shade, cover);
            }
        }

        return pixels;
    }

    /// <summary>4 × 4 soft puffs of 128 pixels: white billows whose alpha carries the shape.</summary>
    public static byte[] SmokeFlipbook()
    {
        const int size = SmokeBookSize, cell = 128;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int puff = y / cell * 4 + x / cell;
                float u = ((x % cell) + 0.5f) / cell * 2f - 1f;
                float v = ((y % cell) + 0.5f) / cell * 2f - 1f;
                float billow = Noise(u * 2.5f + puff, v * 2.5f, 23 + puff) * 0.6f + Noise(u * 6f, v * 6f + puff, 41) * 0.4f;
                float r = MathF.Sqrt(u * u + v * v) + (billow - 0.5f) * 0.5f;
                float cover = SmoothStep(0.95f, 0.35f, r);
                float shade = 0.75f + 0.25f * (billow + 0.3f * v);
                Put(pixels, size, x, y, shade, shade, shade, cover);
            }
        }

        return pixels;
    }

    /// <summary>2 × 2 silt clouds of 128 pixels: lumpy mounds wider than they are tall that sit on the bottom of
    /// their cell, red carrying the light on their tops and alpha the shape.</summary>
    public static byte[] SiltBook()
    {
        const int size = SiltBookSize, cell = 128;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int look = y / cell * 2 + x / cell;
                float u = ((x % cell) + 0.5f) / cell * 2f - 1f;
                float v = ((y % cell) + 0.5f) / cell;
                float billow = Noise(u * 1.6f + look * 1.7f, v * 3.2f, 61 + look) * 0.65f + Noise(u * 4f, v * 8f + look, 67) * 0.35f;
                // A mound: full across the bottom, rounding off towards the top and the sides.
                float r = MathF.Sqrt(u * u * 0.85f + v * v * 1.1f) + (billow - 0.5f) * 0.45f;
                float cover = SmoothStep(1f, 0.4f, r) * SmoothStep(0f, 0.08f, v);
                float shade = Math.Clamp(0.45f + 0.4f * v + 0.3f * (billow - 0.5f), 0f, 1f);
                Put(pixels, size, x, y, shade, shade, shade, cover);
            }
        }

        return pixels;
    }

    /// <summary>A strip of flame tongues that tiles across: hot and white at the bottom, through orange to a thin red
    /// top, alpha carrying the tongues.</summary>
    public static byte[] FlameStrip()
    {
        const int width = FlameStripWidth, height = FlameStripHeight;
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, v = (y + 0.5f) / height;
                // Tongues: eight across, each of its own height, wrapping at the strip's ends.
                float tongue = 0.5f + 0.5f * MathF.Cos(u * MathF.Tau * 8f);
                // Noise read round a circle, so the strip's two ends meet.
                float cx = 6f + 5f * MathF.Cos(u * MathF.Tau), cy = 6f + 5f * MathF.Sin(u * MathF.Tau);
                float reach = 0.45f + 0.4f * Noise(cx, cy, 83) + 0.25f * tongue;
                float lick = Noise(cx * 3f, cy * 3f + v * 6f, 89) * 0.25f;
                float cover = SmoothStep(reach + 0.1f, reach - 0.2f, v + lick);
                (float r, float g, float b) = FireColour(Math.Clamp(1.05f - v / MathF.Max(reach, 0.1f), 0f, 1f));
                Put(pixels, width, x, y, r, g, b, cover);
            }
        }

        return pixels;
    }

    // A ball of fire at a point of its life: a hot core that cools outwards and darkens to smoke as it ages.
    private static (float R, float G, float B, float A) Fireball(float u, float v, float life, int seed)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float billow = Noise(u * 3f, v * 3f, seed) * 0.55f + Noise(u * 7f, v * 7f, seed + 1) * 0.3f + Noise(u * 15f, v * 15f, seed + 2) * 0.15f;
        float reach = 0.55f + 0.35f * MathF.Sqrt(life);
        float d = r / reach + (billow - 0.5f) * 0.45f;
        float cover = SmoothStep(1f, 0.78f, d) * (1f - 0.35f * life * life);
        float heat = Math.Clamp((1f - d) * 1.6f * (1f - life) + (billow - 0.5f) * 0.3f, 0f, 1f);
        (float fr, float fg, float fb) = FireColour(heat);
        float smoke = Math.Clamp(life * 1.3f - heat, 0f, 1f);
        float grey = 0.22f + 0.18f * billow;
        return (Lerp(fr, grey, smoke), Lerp(fg, grey, smoke), Lerp(fb, grey * 1.05f, smoke), cover);
    }

    // White at the hottest, through yellow and orange to a deep red.
    private static (float R, float G, float B) FireColour(float heat)
    {
        float r = Math.Clamp(heat * 3f, 0f, 1f);
        float g = Math.Clamp(heat * 2.2f - 0.55f, 0f, 1f);
        float b = Math.Clamp(heat * 3f - 2.1f, 0f, 1f);
        return (MathF.Max(r, 0.45f), g, b);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void Put(byte[] pixels, int width, int x, int y, float r, float g, float b, float a)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(r);
        pixels[i + 1] = ToByte(g);
        pixels[i + 2] = ToByte(b);
        pixels[i + 3] = ToByte(a);
    }

    /// <summary>Clamped to 0..1, times 255, rounded half to even.</summary>
    public static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>Smooth value noise in [0, 1) over a lattice of whole units.</summary>
    public static float Noise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        float a = Lattice(ix, iy, seed), b = Lattice(ix + 1, iy, seed);
        float c = Lattice(ix, iy + 1, seed), d = Lattice(ix + 1, iy + 1, seed);
        return Lerp(Lerp(a, b, sx), Lerp(c, d, sx), sy);
    }

    private static float Lattice(int x, int y, int seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
