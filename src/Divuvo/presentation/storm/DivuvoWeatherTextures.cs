using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// The pictures the sky and the sea draw with, painted by code so they can be remade exactly: the sky gradient ramp
/// (column 0 day, column 1 night, from the top of the ramp's span in the first row down to the horizon in the last) and the sea's fine
/// grain (a tileable grey noise the water is speckled with).
/// Pixels are RGBA8 rows in file order, top row first.
/// </summary>
public static class DivuvoWeatherTextures
{
    public const string SkyGradientRampResource = "Weather/sky_gradient_ramp";
    public const int SkyRampWidth = 2;
    public const int SkyRampHeight = 256;
    public const string SeaGrainResource = "Weather/noise_fine";
    public const int SeaGrainSize = 256;
    public const string RainStreaksResource = "Vfx/pelwick_rain_streaks";
    public const int RainStreaksWidth = 256;
    public const int RainStreaksHeight = 512;

    /// <summary>Streak columns across the rain picture, each <see cref="RainStreaksWidth"/> / 64 texels wide.</summary>
    public const int RainStreakColumns = 64;

    // The ramp is laid over a fixed height of screen above the sea line (the render profile's span, 1.6 screen
    // halves), not stretched to the top of whatever is in view: a camera looking at a high sea line sees the pale
    // band and the lower blue, one looking up sees deeper blue above. So the day column turns from the sea's haze at
    // the horizon to a clear blue within the lowest fifth of the span, and reaches the zenith only at its top.
    private static readonly (float T, Vector3 Colour)[] s_day =
    [
        (0f, Unit(DivuvoWorldRenderProfile.MobileReferenceSkyHorizonColor)), (0.06f, new(0.63f, 0.81f, 0.95f)), (0.2f, new(0.39f, 0.635f, 0.895f)),
        (0.45f, new(0.22f, 0.48f, 0.825f)), (1f, Unit(DivuvoWorldRenderProfile.MobileReferenceSkyZenithColor)),
    ];

    private static readonly (float T, Vector3 Colour)[] s_night =
    [
        (0f, new(0.09f, 0.12f, 0.22f)), (0.3f, new(0.04f, 0.06f, 0.14f)), (1f, new(0.01f, 0.015f, 0.05f)),
    ];

    /// <summary>The sky ramp: height 0 (horizon) in the bottom row, the zenith in the top row.</summary>
    public static byte[] SkyGradientRampPixels()
    {
        var pixels = new byte[SkyRampWidth * SkyRampHeight * 4];
        for (int row = 0; row < SkyRampHeight; row++)
        {
            float t = 1f - row / (SkyRampHeight - 1f);
            Put(pixels, row * SkyRampWidth, Stops(s_day, t));
            Put(pixels, row * SkyRampWidth + 1, Stops(s_night, t));
        }
        return pixels;
    }

    /// <summary>The sea's grain: three fine octaves of value noise that wrap at the picture's edges, around mid grey.</summary>
    public static byte[] SeaGrainPixels() => WrappingNoisePixels(SeaGrainSize, 3, 32, 11u);

    /// <summary>
    /// The rain's streaks, wrapping top to bottom: each of the 64 columns holds two falling streaks with a bright head and
    /// a fading tail in red; green carries the column's rank (0..1), so a shader can let as many columns rain as the
    /// storm's coverage asks for, the same ones first; blue a per-column brightness. File order: the top row first.
    /// </summary>
    public static byte[] RainStreakPixels()
    {
        const int w = RainStreaksWidth, h = RainStreaksHeight, columnWidth = w / RainStreakColumns;
        var pixels = new byte[w * h * 4];
        for (int column = 0; column < RainStreakColumns; column++)
        {
            float rank = Lattice(column, 0, RainStreakColumns, 71u);
            float bright = 0.55f + 0.45f * Lattice(column, 1, RainStreakColumns, 72u);
            for (int x = column * columnWidth; x < (column + 1) * columnWidth; x++)
            {
                for (int y = 0; y < h; y++)
                {
                    int i = 4 * (y * w + x);
                    pixels[i + 1] = (byte)(rank * 255f + 0.5f);
                    pixels[i + 2] = (byte)(bright * 255f + 0.5f);
                    pixels[i + 3] = 255;
                }
            }
            for (int streak = 0; streak < 2; streak++)
            {
                float head = h * (0.5f * streak + 0.45f * Lattice(column, 2 + streak, RainStreakColumns, 73u));
                float length = 40f + 90f * Lattice(column, 4 + streak, RainStreakColumns, 74u);
                float centre = column * columnWidth + 1f + (columnWidth - 2f) * Lattice(column, 6 + streak, RainStreakColumns, 75u);
                for (int x = column * columnWidth; x < (column + 1) * columnWidth; x++)
                {
                    float across = MathF.Max(0f, 1f - MathF.Abs(x + 0.5f - centre) / 1.25f);
                    for (int d = 0; d < (int)length; d++)
                    {
                        // Drops fall down the picture: the head is the lowest texel, the tail thins upwards.
                        int y = (((int)head - d) % h + h) % h;
                        float along = 1f - d / length;
                        int i = 4 * (y * w + x);
                        int v = (int)(255f * across * along * along + 0.5f);
                        pixels[i] = (byte)Math.Max(pixels[i], (byte)Math.Min(v, 255));
                    }
                }
            }
        }
        return pixels;
    }

    /// <summary>Grey octaves of value noise on an n × n picture that wraps at its edges: the first octave has
    /// <paramref name="firstCells"/> cells across, each next one twice as many at half the amplitude.</summary>
    private static byte[] WrappingNoisePixels(int n, int octaves, int firstCells, uint firstSalt)
    {
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float v = 0f, amplitude = 0.5f, total = 0f;
                for (int octave = 0, cells = firstCells; octave < octaves; octave++, cells *= 2, amplitude *= 0.5f)
                {
                    v += amplitude * ValueNoise(x * cells / (float)n, y * cells / (float)n, cells, (uint)octave + firstSalt);
                    total += amplitude;
                }
                byte g = (byte)Math.Clamp((int)(v / total * 255f + 0.5f), 0, 255);
                int i = 4 * (y * n + x);
                pixels[i] = pixels[i + 1] = pixels[i + 2] = g;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    private static float ValueNoise(float x, float y, int period, uint salt)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        float a = Lattice(x0, y0, period, salt), b = Lattice(x0 + 1, y0, period, salt);
        float c = Lattice(x0, y0 + 1, period, salt), d = Lattice(x0 + 1, y0 + 1, period, salt);
        return float.Lerp(float.Lerp(a, b, fx), float.Lerp(c, d, fx), fy);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lattice(int x, int y, int period, uint salt)
    {
        uint h = (uint)((x % period + period) % period) * 0x8da6b343u ^ (uint)((y % period + period) % period) * 0xd8163841u ^ salt * 0xcb1ab31fu;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xffffu) / 65535f;
    }

    private static Vector3 Stops((float T, Vector3 Colour)[] stops, float t)
    {
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                float share = (t - stops[i - 1].T) / (stops[i].T - stops[i - 1].T);
                return Vector3.Lerp(stops[i - 1].Colour, stops[i].Colour, Math.Clamp(share, 0f, 1f));
            }
        }
        return stops[^1].Colour;
    }

    private static Vector3 Unit(Color32 colour) => new(colour.R / 255f, colour.G / 255f, colour.B / 255f);

    private static void Put(byte[] pixels, int index, Vector3 colour)
    {
        pixels[4 * index] = (byte)Math.Clamp((int)(colour.X * 255f + 0.5f), 0, 255);
        pixels[4 * index + 1] = (byte)Math.Clamp((int)(colour.Y * 255f + 0.5f), 0, 255);
        pixels[4 * index + 2] = (byte)Math.Clamp((int)(colour.Z * 255f + 0.5f), 0, 255);
        pixels[4 * index + 3] = 255;
    }
}
