namespace Divuvo.Presentation;

/// <summary>The hull wear picture, made by code: a single channel where 128 is untouched paint, darker is grime and
/// rust, lighter is paint rubbed thin. Blotches of grime at three scales, rust runs that hang down from spots, and
/// fine scuffs; every layer repeats with the picture, so the tiles meet without a seam. The same size always gives the
/// same picture.</summary>
public static class DivuvoShipWearPicture
{
    /// <summary>Rows bottom to top, <paramref name="size"/> × <paramref name="size"/> bytes; the size must be a power of
    /// two of at least 64.</summary>
    public static byte[] Paint(int size)
    {
        if (size < 64 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The wear picture's side must be a power of two of at least 64");
        }

        var pixels = new byte[size * size];
        Parallel.For(0, size, y =>
        {
            Span<byte> row = pixels.AsSpan(y * size, size);
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                // Grime: broad blotches, smaller patches and a fine grain.
                float grime = 0.55f * Noise(u, v, 4, 11) + 0.3f * Noise(u, v, 16, 23) + 0.15f * Noise(u, v, 64, 37);
                // Rust runs: narrow across, long downwards, strongest under their spots.
                float run = Noise(u, v, 48, 8, 51);
                float runs = MathF.Max(0f, run - 0.68f) * 3.1f * Noise(u, v, 8, 67);
                // Scuffs: paint rubbed thin where a fine noise peaks.
                float scuff = MathF.Max(0f, Noise(u, v, 128, 79) - 0.78f) * 4.5f;
                float wear = 0.5f + (grime - 0.5f) * 0.9f - runs * 0.45f + scuff * 0.3f;
                row[x] = (byte)Math.Clamp((int)MathF.Round(wear * 255f), 0, 255);
            }
        });
        return pixels;
    }

    private static float Noise(float u, float v, int cells, int seed) => Noise(u, v, cells, cells, seed);

    /// <summary>Smooth value noise on a lattice of <paramref name="cellsX"/> × <paramref name="cellsY"/> that wraps at
    /// the picture's edges; 0..1.</summary>
    private static float Noise(float u, float v, int cellsX, int cellsY, int seed)
    {
        float fx = u * cellsX, fy = v * cellsY;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        int x1 = (x0 + 1) % cellsX, y1 = (y0 + 1) % cellsY;
        x0 %= cellsX;
        y0 %= cellsY;
        float a = Lattice(x0, y0, seed), b = Lattice(x1, y0, seed), c = Lattice(x0, y1, seed), d = Lattice(x1, y1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lattice(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
