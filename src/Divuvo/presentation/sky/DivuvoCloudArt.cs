using System.Buffers.Binary;

namespace Divuvo.Presentation;

/// <summary>
/// The cloud pictures, painted by code so they can be made again exactly (tools/CloudArt writes them into the
/// resources, and a test repaints and compares): the 2048 by 2048 atlas of 13 heaped clouds, each a cluster of soft
/// billows with a flatter, greyer foot, in the frame rectangles of <see cref="FrameRectangle"/>; and the 256 by 256
/// detail noise, a tileable fractal noise stretched to exactly 0 … 1. Atlas pixels are RGBA8 rows with the top row
/// first (file order); frame rectangles count rows from the bottom, as textures do.
/// </summary>
public static class DivuvoCloudArt
{
    /// <summary>Size of one atlas pixel in sky units: a 512-pixel cloud is about a fifth of a wide screen across.</summary>
    public const float SkyUnitsPerPixel = 0.0009f;

    private const int Columns = 4;
    private const int CellWidth = 512;
    private const int CellHeight = 400;

    /// <summary>Frame <paramref name="index"/>'s pixel rectangle: four frames a row from the bottom left, sizes varied by frame.</summary>
    public static (int Left, int Bottom, int Width, int Height) FrameRectangle(int index)
    {
        int column = index % Columns, row = index / Columns;
        int width = 448 + 64 * ((index * 5 + 1) % 2);
        int height = 240 + 32 * ((index * 7) % 5);
        return (column * CellWidth + (CellWidth - width) / 2, row * CellHeight + (CellHeight - height) / 2, width, height);
    }

    /// <summary>The atlas, RGBA8, top row first.</summary>
    public static byte[] PaintAtlas()
    {
        int w = DivuvoCloudCatalog.AtlasWidth, h = DivuvoCloudCatalog.AtlasHeight;
        var pixels = new byte[w * h * 4];
        Span<float> lobes = stackalloc float[4 * 12];
        for (int frame = 0; frame < DivuvoCloudCatalog.FrameCount; frame++)
        {
            (int left, int bottom, int width, int height) = FrameRectangle(frame);
            // Lobes are round in pixels, but never taller than the frame leaves room for.
            float stretch = MathF.Min((float)width / height, 1.55f);
            int count = LayLobes(frame, stretch, lobes);
            for (int y = 0; y < height; y++)
            {
                // v from the foot (0) to the crown (1) of the frame, u across it, both in frame shares.
                float v = (y + 0.5f) / height;
                for (int x = 0; x < width; x++)
                {
                    float u = (x + 0.5f) / width;
                    // A soft union of the billows, so they melt into one heap instead of showing as discs.
                    float open = 1f;
                    for (int k = 0; k < count; k++)
                    {
                        float dx = (u - lobes[4 * k]) / lobes[4 * k + 2];
                        float dy = (v - lobes[4 * k + 1]) / (lobes[4 * k + 2] * stretch);
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        open *= 1f - Math.Clamp((1f - d) / 0.3f, 0f, 1f);
                    }
                    float coverage = 1f - open;
                    float fray = Fractal(u * 6f + frame * 1.7f, v * 4f, 4, (uint)frame + 40u);
                    float foot = Smooth(Math.Clamp((v - 0.1f) / 0.12f, 0f, 1f));
                    float alpha = Smooth(Math.Clamp(coverage * 1.45f - fray * 0.6f, 0f, 1f)) * foot;
                    if (alpha <= 0f)
                    {
                        continue;
                    }
                    // Sunlit crowns, grey-blue shaded feet.
                    float light = Math.Clamp(0.6f + 0.4f * Smooth(Math.Clamp((v - 0.12f) / 0.55f, 0f, 1f)) + (fray - 0.5f) * 0.22f, 0f, 1f);
                    int i = 4 * ((h - 1 - (bottom + y)) * w + left + x);
                    pixels[i] = Byte(light * 0.97f);
                    pixels[i + 1] = Byte(light * 0.98f);
                    pixels[i + 2] = Byte(MathF.Min(1f, light * 1.02f + 0.02f));
                    pixels[i + 3] = Byte(alpha);
                }
            }
        }
        return pixels;
    }

    /// <summary>The detail noise as the shipped bytes: 65,536 little-endian floats, smallest exactly 0 and largest exactly 1.</summary>
    public static byte[] PaintDetailNoise()
    {
        int n = DivuvoCloudCatalog.DetailNoiseSize;
        var values = new float[n * n];
        float minimum = float.PositiveInfinity, maximum = float.NegativeInfinity;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float v = WrappingFractal(x, y, n, 8, 5, 7u);
                values[y * n + x] = v;
                minimum = MathF.Min(minimum, v);
                maximum = MathF.Max(maximum, v);
            }
        }
        var bytes = new byte[values.Length * sizeof(float)];
        for (int i = 0; i < values.Length; i++)
        {
            float v = values[i] == maximum ? 1f : values[i] == minimum ? 0f : Math.Clamp((values[i] - minimum) / (maximum - minimum), 0f, 1f);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i, 4), v);
        }
        return bytes;
    }

    // Billows along a flat base, the middle ones largest; (u, v, radius as a share of the width, unused) each.
    private static int LayLobes(int frame, float stretch, Span<float> lobes)
    {
        uint state = 0x9E3779B9u ^ (uint)(frame + 1) * 0x85EBCA6Bu;
        int count = 6 + frame % 5;
        for (int k = 0; k < count; k++)
        {
            float t = (k + 0.5f) / count;
            float middle = 1f - MathF.Abs(t - 0.5f) * 2f;
            float radius = 0.09f + 0.07f * middle + 0.03f * Next(ref state);
            lobes[4 * k] = 0.14f + 0.72f * t + 0.03f * (Next(ref state) - 0.5f);
            // Every billow reaches down to the flat foot; the middle ones stand higher.
            lobes[4 * k + 1] = 0.1f + radius * stretch * 0.75f + 0.14f * middle * Next(ref state);
            lobes[4 * k + 2] = radius;
            lobes[4 * k + 3] = 0f;
        }
        return count;
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    private static float Fractal(float x, float y, int octaves, uint salt)
    {
        float v = 0f, amplitude = 0.5f, total = 0f;
        for (int o = 0; o < octaves; o++, amplitude *= 0.5f, x *= 2f, y *= 2f)
        {
            v += amplitude * ValueNoise(x, y, 1 << 16, salt + (uint)o);
            total += amplitude;
        }
        return v / total;
    }

    private static float WrappingFractal(int x, int y, int n, int firstCells, int octaves, uint salt)
    {
        float v = 0f, amplitude = 0.5f, total = 0f;
        for (int o = 0, cells = firstCells; o < octaves; o++, cells *= 2, amplitude *= 0.5f)
        {
            v += amplitude * ValueNoise(x * cells / (float)n, y * cells / (float)n, cells, salt + (uint)o);
            total += amplitude;
        }
        return v / total;
    }

    private static float ValueNoise(float x, float y, int period, uint salt)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        float a = Lattice(x0, y0, period, salt), b = Lattice(x0 + 1, y0, period, salt);
        float c = Lattice(x0, y0 + 1, period, salt), d = Lattice(x0 + 1, y0 + 1, period, salt);
        return float.Lerp(float.Lerp(a, b, fx), float.Lerp(c, d, fx), fy);
    }

    private static float Lattice(int x, int y, int period, uint salt)
    {
        uint h = unchecked((uint)((x % period + period) % period) * 0x8da6b343u ^ (uint)((y % period + period) % period) * 0xd8163841u ^ salt * 0xcb1ab31fu);
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995u);
        h ^= h >> 15;
        return (h & 0xffffu) / 65535f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static byte Byte(float value) => (byte)Math.Clamp((int)(value * 255f + 0.5f), 0, 255);
}
