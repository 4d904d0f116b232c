namespace Divuvo.Presentation.World;

/// <summary>
/// The pictures of the worlds' own skies, painted from formulas: the storm clouds (a tileable field of cloud density
/// in the red channel, white elsewhere) and the volcano's plume (a column of dark smoke rising and spreading, on a
/// clear ground, one column in a picture that wraps sideways) and the aurora's rays (bright streaks along the curtain in
/// the red channel, two beating waves that wrap sideways, a little brighter at the curtain's foot). RGBA bytes with the bottom row first; the same on every
/// run, so a path always gives the same picture.
/// </summary>
public static class DivuvoWorldSkyPictureArt
{
    public const int CloudsSize = 256;
    public const int PlumeWidth = 512;
    public const int PlumeHeight = 256;
    public const int RaysWidth = 512;
    public const int RaysHeight = 64;

    /// <summary>The painted picture at a resource path, or null when this painter has none for it.</summary>
    public static byte[]? Paint(string path, out int width, out int height)
    {
        switch (path)
        {
            case "Worlds/Antarctica/storm_clouds":
                width = height = CloudsSize;
                return Clouds(0x51A7u, 0.55f);
            case "Worlds/CapeHorn/clouds":
                width = height = CloudsSize;
                return Clouds(0xC4F3u, 0.62f);
            case "Worlds/Antarctica/aurora_rays":
                width = RaysWidth;
                height = RaysHeight;
                return Rays();
            case "Worlds/Volcano/plume":
                width = PlumeWidth;
                height = PlumeHeight;
                return Plume();
            default:
                width = height = 0;
                return null;
        }
    }

    // Four octaves of wrapping value noise; the picture tiles in both directions.
    private static byte[] Clouds(uint seed, float threshold)
    {
        var pixels = new byte[CloudsSize * CloudsSize * 4];
        for (int y = 0; y < CloudsSize; y++)
        {
            for (int x = 0; x < CloudsSize; x++)
            {
                float n = 0f, weight = 0.5f;
                for (int octave = 0; octave < 4; octave++)
                {
                    int cells = 4 << octave;
                    n += weight * Noise(seed + (uint)octave * 101u, x * cells / (float)CloudsSize, y * cells / (float)CloudsSize, cells);
                    weight *= 0.5f;
                }

                float density = Math.Clamp((n / 0.9375f - threshold) / (1f - threshold) * 1.6f, 0f, 1f);
                int at = 4 * (y * CloudsSize + x);
                pixels[at] = (byte)MathF.Round(density * 255f);
                pixels[at + 1] = pixels[at + 2] = pixels[at + 3] = 255;
            }
        }

        return pixels;
    }

    private static byte[] Plume()
    {
        var pixels = new byte[PlumeWidth * PlumeHeight * 4];
        const float centre = 0.5f;
        for (int y = 0; y < PlumeHeight; y++)
        {
            float v = (y + 0.5f) / PlumeHeight;
            // The column leans downwind and widens as it rises.
            float middle = centre + 0.08f * v * v;
            float half = 0.025f + 0.16f * v * v;
            for (int x = 0; x < PlumeWidth; x++)
            {
                float u = (x + 0.5f) / PlumeWidth;
                float d = MathF.Abs(u - middle) / half;
                float billow = Noise(0x9E37u, u * 16f, v * 8f, 16) * 0.5f + Noise(0x7F4Au, u * 32f, v * 16f, 32) * 0.25f;
                float body = Math.Clamp(1.2f - d - 0.35f * billow, 0f, 1f);
                float alpha = body * Math.Clamp(v * 12f, 0f, 1f) * (1f - 0.6f * v) * 0.85f;
                float shade = 0.18f + 0.14f * billow;
                int at = 4 * (y * PlumeWidth + x);
                pixels[at] = (byte)MathF.Round(shade * 255f * 1.05f);
                pixels[at + 1] = (byte)MathF.Round(shade * 255f * 0.92f);
                pixels[at + 2] = (byte)MathF.Round(shade * 255f * 0.86f);
                pixels[at + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
            }
        }

        return pixels;
    }

    private static byte[] Rays()
    {
        var pixels = new byte[RaysWidth * RaysHeight * 4];
        for (int y = 0; y < RaysHeight; y++)
        {
            float v = (y + 0.5f) / RaysHeight;
            for (int x = 0; x < RaysWidth; x++)
            {
                float u = (x + 0.5f) / RaysWidth;
                float streaks = 0.5f + 0.5f * MathF.Sin(MathF.Tau * u * 23f) * MathF.Sin(MathF.Tau * u * 7f);
                float value = Math.Clamp(streaks * (1.05f - 0.15f * v), 0f, 1f);
                int at = 4 * (y * RaysWidth + x);
                pixels[at] = (byte)MathF.Round(value * 255f);
                pixels[at + 1] = pixels[at + 2] = pixels[at + 3] = 255;
            }
        }

        return pixels;
    }

    // Smooth value noise on a grid of cells x cells that wraps at its edges.
    private static float Noise(uint seed, float x, float y, int cells)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Lattice(seed, x0, y0, cells), b = Lattice(seed, x0 + 1, y0, cells);
        float c = Lattice(seed, x0, y0 + 1, cells), d = Lattice(seed, x0 + 1, y0 + 1, cells);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Lattice(uint seed, int x, int y, int cells)
    {
        uint h = (uint)(((x % cells) + cells) % cells) * 0x8DA6B343u ^ (uint)(((y % cells) + cells) % cells) * 0xD8163841u ^ seed * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 16777216f;
    }
}
