using System.Numerics;

namespace Divuvo.Presentation.World;

/// <summary>
/// Paints the fireworks' two pictures from formulas: the burst sheet (4 × 2 cells of 256 texels, one burst kind a cell,
/// each a field of soft stars in the kind's colour with white-hot hearts, kept inside its reach and its filled
/// squares) and the spark sheet (16 twinkle cells, a round flare and the trail strip, all white so the vertex colour
/// tints them). RGBA bytes, bottom row first, the colour straight and the alpha the star's strength; tools/EffectTextures
/// writes them into the resources, where the fireworks presenter reads them.
/// </summary>
public static class DivuvoWorldFireworkPictureArt
{
    public const int BurstsWidth = 1024;
    public const int BurstsHeight = 512;
    public const int SparksSize = 256;
    public const string BurstsPath = "Worlds/Antarctica/fireworks_bursts";
    public const string SparksPath = "Worlds/Antarctica/fireworks_sparks";

    /// <summary>One soft star of a burst picture: where it is (picture units from the origin), its radius and how much
    /// whiter than the burst's colour it burns.</summary>
    public readonly record struct Star(Vector2 At, float Radius, float White);

    /// <summary>The stars of a burst kind's picture: by rising distance from the origin, except the ring's and the heart's,
    /// which go round their outline. Every star lies inside the picture's reach and its filled squares.</summary>
    public static Star[] Stars(DivuvoWorldFireworkArt.BurstPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var stars = new List<Star>(512);
        float reach = picture.Reach;
        switch (picture.Cell)
        {
            case 0: // peony: rays of round stars
                Rays(stars, 26, 0.11f, reach * 0.93f, 9, 0.017f, 0.2f, 0.1f);
                stars.Add(new Star(new Vector2(0.0008f, -0.0005f), 0.03f, 0.9f));
                stars.Add(new Star(new Vector2(-0.0419f, 0.0340f), 0.016f, 0.6f));
                stars.Add(new Star(new Vector2(0.0313f, 0.0645f), 0.016f, 0.6f));
                stars.Add(new Star(new Vector2(-0.2350f, 0.3714f), 0.018f, 0.3f));
                break;
            case 1: // chrysanthemum: rays of dense streaking stars, brightest at the tips
                Rays(stars, 30, 0.08f, reach * 0.93f, 16, 0.012f, 0.35f, 0.55f);
                break;
            case 2: // willow: long golden strands drooping from the centre
                for (int k = 0; k < 20; k++)
                {
                    float a = MathF.Tau * (k + 0.3f) / 20f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    for (int j = 1; j <= 22; j++)
                    {
                        float s = reach * 0.62f * j / 22f;
                        Vector2 p = dir * s - new Vector2(0f, 1.1f * s * s);
                        stars.Add(new Star(p, 0.011f + 0.006f * (1f - j / 22f), 0.15f));
                    }
                }
                break;
            case 3: // ring: one ring of stars round an empty heart
                for (int k = 0; k < 44; k++)
                {
                    float a = MathF.Tau * k / 44f;
                    float r = reach * (0.86f + 0.015f * MathF.Sin(5f * a));
                    stars.Add(new Star(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 0.02f, 0.35f));
                }
                break;
            case 4: // palm: a few thick arms bending down
                for (int k = 0; k < 7; k++)
                {
                    float a = MathF.Tau * (k + 0.5f) / 7f + MathF.PI / 2f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    for (int j = 1; j <= 18; j++)
                    {
                        float s = reach * 0.82f * j / 18f;
                        Vector2 p = dir * s - new Vector2(0f, 0.55f * s * s);
                        stars.Add(new Star(p, 0.026f - 0.012f * j / 18f, 0.25f + 0.4f * j / 18f));
                    }
                }
                break;
            case 5: // crackle: a dense scatter of small white-gold sparks
                uint h = 0x1F3A5C7Bu;
                for (int k = 0; k < 240; k++)
                {
                    float r = reach * 0.92f * MathF.Sqrt(Hash(ref h));
                    float a = MathF.Tau * Hash(ref h);
                    stars.Add(new Star(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 0.008f + 0.008f * Hash(ref h), 0.5f + 0.4f * Hash(ref h)));
                }
                break;
            case 6: // heart: stars along the outline of a heart, its tip at the bottom
                for (int k = 0; k < 64; k++)
                {
                    float t = MathF.Tau * k / 64f;
                    float sin = MathF.Sin(t);
                    float x = 16f * sin * sin * sin;
                    float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
                    stars.Add(new Star(new Vector2(x, y + 1.5f) * 0.0275f, 0.019f, 0.3f));
                }
                break;
            default: // multi-peony: a small white peony inside a wide coloured one
                Rays(stars, 14, 0.05f, reach * 0.42f, 5, 0.013f, 0.7f, 0f);
                Rays(stars, 28, reach * 0.58f, reach * 0.93f, 5, 0.016f, 0.2f, 0.1f);
                break;
        }
        stars.RemoveAll(s => s.At.Length() > reach || !DivuvoWorldFireworkArt.InSquares(picture, s.At));
        if (picture.Cell is not (3 or 6))
        {
            stars.Sort((a, b) => a.At.LengthSquared().CompareTo(b.At.LengthSquared()));
        }
        return [.. stars];
    }

    /// <summary>The burst sheet: every kind's stars painted into its cell.</summary>
    public static byte[] PaintBursts()
    {
        var pixels = new byte[BurstsWidth * BurstsHeight * 4];
        const int cell = 256;
        var light = new float[cell * cell];
        var white = new float[cell * cell];
        foreach (DivuvoWorldFireworkArt.BurstPicture picture in DivuvoWorldFireworkArt.Bursts)
        {
            Array.Clear(light);
            Array.Clear(white);
            float texel = picture.CellSize / cell;
            foreach (Star star in Stars(picture))
            {
                // A soft round star: full inside its radius, falling off over as much again, with a glow round it.
                float r = star.Radius;
                float outer = r * 3f;
                float cu = star.At.X / picture.CellSize + picture.OriginU, cv = star.At.Y / picture.CellSize + picture.OriginV;
                int x0 = Math.Max(0, (int)((cu * picture.CellSize - outer) / texel)), x1 = Math.Min(cell - 1, (int)((cu * picture.CellSize + outer) / texel) + 1);
                int y0 = Math.Max(0, (int)((cv * picture.CellSize - outer) / texel)), y1 = Math.Min(cell - 1, (int)((cv * picture.CellSize + outer) / texel) + 1);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        float px = ((x + 0.5f) / cell - picture.OriginU) * picture.CellSize;
                        float py = ((y + 0.5f) / cell - picture.OriginV) * picture.CellSize;
                        float d = Vector2.Distance(new Vector2(px, py), star.At);
                        float core = Math.Clamp(1f - (d - r) / r, 0f, 1f);
                        float glow = 0.35f * MathF.Exp(-d * d / (outer * outer * 0.25f));
                        float v = MathF.Max(core, glow);
                        int at = y * cell + x;
                        light[at] = MathF.Min(1f, light[at] + v);
                        white[at] = MathF.Max(white[at], core * core * (0.35f + 0.65f * star.White));
                    }
                }
            }
            int left = (picture.Cell % 4) * cell, bottom = (1 - picture.Cell / 4) * cell;
            for (int y = 0; y < cell; y++)
            {
                for (int x = 0; x < cell; x++)
                {
                    float px = ((x + 0.5f) / cell - picture.OriginU) * picture.CellSize;
                    float py = ((y + 0.5f) / cell - picture.OriginV) * picture.CellSize;
                    var place = new Vector2(px, py);
                    // Nothing outside the reach or the filled squares, so no picture is cut off at a square's edge.
                    float edge = Math.Clamp((picture.Reach - place.Length()) / (picture.Reach * 0.06f), 0f, 1f);
                    float a = DivuvoWorldFireworkArt.InSquares(picture, place) ? light[y * cell + x] * edge : 0f;
                    float w = white[y * cell + x];
                    int o = 4 * ((bottom + y) * BurstsWidth + left + x);
                    pixels[o] = Byte(picture.Light.R + (1f - picture.Light.R) * w);
                    pixels[o + 1] = Byte(picture.Light.G + (1f - picture.Light.G) * w);
                    pixels[o + 2] = Byte(picture.Light.B + (1f - picture.Light.B) * w);
                    pixels[o + 3] = Byte(a);
                }
            }
        }
        return pixels;
    }

    /// <summary>The spark sheet: 16 twinkle cells (u 0..0.5, v 0.5..1), the flare (u 0.625..0.875, v 0.75..1) and the trail
    /// strip (u 0.5..0.625, v 0 at the tail, 1 at the head).</summary>
    public static byte[] PaintSparks()
    {
        const int n = SparksSize;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                float a = 0f;
                if (u < 0.5f && v >= 0.5f)
                {
                    int c = (int)(u / 0.125f) + 4 * (int)((1f - v) / 0.125f);
                    float lu = (u % 0.125f) / 0.125f * 2f - 1f, lv = (v % 0.125f) / 0.125f * 2f - 1f;
                    a = Twinkle(lu, lv, c);
                }
                else if (u is >= 0.625f and < 0.875f && v >= 0.75f)
                {
                    float lu = (u - 0.625f) / 0.25f * 2f - 1f, lv = (v - 0.75f) / 0.25f * 2f - 1f;
                    float r = MathF.Sqrt(lu * lu + lv * lv);
                    a = Math.Clamp(MathF.Exp(-r * r * 9f) + 0.5f * MathF.Exp(-r * r * 3f) * (1f - r), 0f, 1f);
                }
                else if (u is >= 0.5f and < 0.625f)
                {
                    float across = (u - 0.5f) / 0.125f * 2f - 1f;
                    a = MathF.Exp(-across * across * 6f) * MathF.Pow(v, 1.5f) * (1f - across * across);
                }
                int o = 4 * (y * n + x);
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = Byte(a);
            }
        }
        return pixels;
    }

    /// <summary>A twinkle: a hot dot with four (even cells) or six (odd cells) thin spikes, turned a little per cell.</summary>
    private static float Twinkle(float x, float y, int cell)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float spikes = cell % 2 == 0 ? 4f : 6f;
        float turn = cell * 0.37f;
        float a = MathF.Atan2(y, x) + turn;
        float spike = MathF.Pow(MathF.Abs(MathF.Cos(a * spikes / 2f)), 24f) * Math.Clamp(1f - r, 0f, 1f);
        float dot = MathF.Exp(-r * r * (10f + cell));
        return Math.Clamp(dot + spike, 0f, 1f);
    }

    private static void Rays(List<Star> stars, int rays, float from, float to, int perRay, float radius, float white, float tipGain)
    {
        for (int k = 0; k < rays; k++)
        {
            float a = MathF.Tau * (k + 0.25f * (k % 3)) / rays;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            for (int j = 0; j < perRay; j++)
            {
                float t = perRay > 1 ? j / (perRay - 1f) : 1f;
                float s = from + (to - from) * t;
                stars.Add(new Star(dir * s, radius * (1f + tipGain * t), white + (1f - white) * tipGain * t));
            }
        }
    }

    private static float Hash(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 16777216f;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
