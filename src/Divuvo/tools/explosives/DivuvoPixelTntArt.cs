using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Tools.Explosives.DivuvoToolAtlas;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// Pixel TNT's own code-painted 512 × 512 atlas, sixteen 128-pixel cells: the glows (soft disc, ring, soft square,
/// whose middle is also the solid cell and the ribbons' soft strip), the fuse star, the crate (red planks, a pale band
/// and the fuse hole at <see cref="FrontCentre"/>), the hot crate, thin and wide cracks, the mark's corner bracket,
/// a spark streak over a droplet, the water jet, an ember cluster, the dust puff, the scorch, the smoke and four
/// crate shards in quarter cells. Cells to be tinted are white with alpha; the crate, cracks, embers and scorch carry
/// their own colours. The painting is a pure function of the pixel's place, so it may run on any thread; row 0 is
/// the bottom row.
/// </summary>
public static class DivuvoPixelTntArt
{
    public const int TextureSize = DivuvoToolAtlas.TextureSize;
    public const int Cell = DivuvoToolAtlas.Cell;
    public const int TexturePixelCount = DivuvoToolAtlas.TexturePixelCount;

    public static readonly Vector4 SoftCell = CellRect(0, 0, 1, 1);
    public static readonly Vector4 RingCell = CellRect(1, 0, 1, 1);
    public static readonly Vector4 SoftSquareCell = CellRect(2, 0, 1, 1);
    public static readonly Vector4 StarCell = CellRect(3, 0, 1, 1);
    public static readonly Vector4 CrateCell = CellRect(0, 1, 1, 1);
    public static readonly Vector4 HotCell = CellRect(1, 1, 1, 1);
    public static readonly Vector4 CracksThinCell = CellRect(2, 1, 1, 1);
    public static readonly Vector4 CracksWideCell = CellRect(3, 1, 1, 1);
    public static readonly Vector4 BracketCell = CellRect(0, 2, 1, 1);
    public static readonly Vector4 SparkCell = Rect(128, 320, 128, 64);
    public static readonly Vector4 DropletCell = Rect(128, 256, 128, 64);
    public static readonly Vector4 JetCell = CellRect(2, 2, 1, 1);
    public static readonly Vector4 EmberCell = CellRect(3, 2, 1, 1);
    public static readonly Vector4 PuffCell = CellRect(0, 3, 1, 1);
    public static readonly Vector4 ScorchCell = CellRect(1, 3, 1, 1);
    public static readonly Vector4 SmokeCell = CellRect(2, 3, 1, 1);

    /// <summary>The middle of the soft square, fully opaque.</summary>
    public static readonly Vector4 SolidCell = Rect(256 + 52, 52, 24, 24);

    /// <summary>A thin band across the soft square's middle: soft from left to right, even along its length.</summary>
    public static readonly Vector4 RibbonCell = new((256f + 2f) / TextureSize, 64f / TextureSize, 124f / TextureSize, 0f);

    public static readonly Vector4[] ShardCells = [Rect(384, 384, 64, 64), Rect(448, 384, 64, 64), Rect(384, 448, 64, 64), Rect(448, 448, 64, 64)];

    /// <summary>Where the fuse sits on a crate's front, in units of the crate's half extents.</summary>
    public static readonly Vector2 FrontCentre = new(0.5f, 0.56f);

    internal static readonly DivuvoToolPixels.Fill Painting = FillPixels;

    private static Vector4 Rect(int x, int y, int w, int h) =>
        new((x + 1.5f) / TextureSize, (y + 1.5f) / TextureSize, (w - 3f) / TextureSize, (h - 3f) / TextureSize);

    /// <summary>The atlas as a texture with mipmaps; needs the window's context. The pixels are the ones the tool
    /// warm-up painted ahead when it did, else they are painted here.</summary>
    public static Texture2D CreateTexture(string name) => DivuvoToolPixels.MakeHere(TexturePixelCount, Painting, pixels =>
    {
        var texture = new Texture2D(TextureSize, TextureSize, TextureFormat.RGBA32, mipChain: true, name);
        texture.SetPixelData<Color32>(pixels);
        return texture;
    });

    /// <summary>Paints the atlas into <paramref name="pixels"/> (all zero on entry, 262144 entries).</summary>
    public static void FillPixels(Span<Color32> pixels)
    {
        if (pixels.Length != TexturePixelCount)
        {
            throw new ArgumentException("The pixel TNT atlas has exactly " + TexturePixelCount + " pixels", nameof(pixels));
        }

        for (int i = 0; i < Cell; i++)
        {
            for (int j = 0; j < Cell; j++)
            {
                float u = (j + 0.5f) / Cell * 2f - 1f, v = (i + 0.5f) / Cell * 2f - 1f, r = MathF.Sqrt(u * u + v * v);
                Put(pixels, 0, 0, j, i, White(MathF.Exp(-4.5f * r * r) * Clamp01((0.98f - r) / 0.1f)));
                Put(pixels, 1, 0, j, i, White(Band(r, 0.86f, 0.045f)));
                Put(pixels, 2, 0, j, i, White(Clamp01((1f - MathF.Abs(u)) / 0.55f) * Clamp01((1f - MathF.Abs(v)) / 0.55f)));
                Put(pixels, 3, 0, j, i, White(StarAlpha(u, v, r)));
                Put(pixels, 0, 1, j, i, CratePixel(u, v, hot: false));
                Put(pixels, 1, 1, j, i, CratePixel(u, v, hot: true));
                Put(pixels, 2, 1, j, i, CrackPixel(u, v, 0.028f, new Vector3(1f, 0.72f, 0.32f)));
                Put(pixels, 3, 1, j, i, CrackPixel(u, v, 0.065f, new Vector3(1f, 0.86f, 0.55f)));
                Put(pixels, 0, 2, j, i, White(BracketAlpha(u, v)));
                Put(pixels, 2, 2, j, i, White(JetAlpha(u, v)));
                Put(pixels, 3, 2, j, i, EmberPixel(u, v));
                Put(pixels, 0, 3, j, i, White(PuffAlpha(u, v)));
                Put(pixels, 1, 3, j, i, ScorchPixel(u, v, r));
                Put(pixels, 2, 3, j, i, SmokePixel(u, v, r));
            }
        }

        // The spark over the droplet, each 128 × 64, lying along x with its head to the right.
        for (int i = 0; i < Cell / 2; i++)
        {
            for (int j = 0; j < Cell; j++)
            {
                float u = (j + 0.5f) / Cell * 2f - 1f, v = (i + 0.5f) / (Cell / 2) * 2f - 1f;
                pixels[(320 + i) * TextureSize + 128 + j] = White(SparkAlpha(u, v));
                pixels[(256 + i) * TextureSize + 128 + j] = White(DropletAlpha(u, v));
            }
        }

        for (int k = 0; k < 4; k++)
        {
            int x0 = 384 + 64 * (k & 1), y0 = 384 + 64 * (k >> 1);
            for (int i = 0; i < 64; i++)
            {
                for (int j = 0; j < 64; j++)
                {
                    float u = (j + 0.5f) / 64f * 2f - 1f, v = (i + 0.5f) / 64f * 2f - 1f;
                    pixels[(y0 + i) * TextureSize + x0 + j] = ShardPixel(u, v, k);
                }
            }
        }
    }

    private static float S(float x) => x * x * (3f - 2f * x);

    private static float StarAlpha(float u, float v, float r)
    {
        float core = MathF.Exp(-10f * r * r);
        float ax = MathF.Exp(-MathF.Abs(v) * 26f) * Clamp01(1f - MathF.Abs(u)), ay = MathF.Exp(-MathF.Abs(u) * 26f) * Clamp01(1f - MathF.Abs(v));
        float d1 = MathF.Abs(u - v) * 0.7071f, d2 = MathF.Abs(u + v) * 0.7071f;
        float diag = 0.45f * (MathF.Exp(-d1 * 40f) + MathF.Exp(-d2 * 40f)) * Clamp01(0.8f - r);
        return Clamp01(core + ax + ay + diag) * Clamp01((1f - r) / 0.08f + 0.5f);
    }

    private static Color32 CratePixel(float u, float v, bool hot)
    {
        float edge = MathF.Max(MathF.Abs(u), MathF.Abs(v));
        float alpha = Clamp01((0.94f - edge) / 0.03f);
        if (alpha <= 0f)
        {
            return default;
        }

        Vector3 c;
        if (hot)
        {
            // White at the heart, through yellow to orange at the rim.
            float t = Clamp01(edge / 0.94f);
            c = Vector3.Lerp(new Vector3(1f, 0.98f, 0.86f), new Vector3(1f, 0.55f, 0.12f), S(t));
        }
        else
        {
            bool rim = edge > 0.8f;
            bool band = MathF.Abs(v) < 0.2f;
            float grain = 0.06f * MathF.Sin(31f * u + 7f * MathF.Sin(5f * v)) + 0.04f * MathF.Sin(53f * v);
            c = rim ? new Vector3(0.33f, 0.12f, 0.08f) : band ? new Vector3(0.93f, 0.84f, 0.62f) : new Vector3(0.78f + grain, 0.15f + 0.3f * grain, 0.1f);
            // Plank seams between the rim and the band, and three dark marks on the band.
            if (!rim && !band && (MathF.Abs(MathF.Abs(v) - 0.5f) < 0.025f))
            {
                c *= 0.6f;
            }

            if (band && MathF.Abs(v) < 0.12f && (MathF.Abs(u + 0.42f) < 0.1f || MathF.Abs(u) < 0.1f || MathF.Abs(u - 0.42f) < 0.1f))
            {
                c = new Vector3(0.25f, 0.08f, 0.06f);
            }

            float fuse = Vector2.Distance(new Vector2(u, v), FrontCentre);
            if (fuse < 0.1f)
            {
                c = Vector3.Lerp(new Vector3(0.12f, 0.06f, 0.04f), new Vector3(0.5f, 0.4f, 0.3f), fuse / 0.1f);
            }
        }

        return new Color32(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(alpha));
    }

    // Distance from (u, v) to the nearest of a few jagged lines running out from near the middle.
    private static float CrackDistance(float u, float v)
    {
        ReadOnlySpan<float> lines =
        [
            -0.05f, 0.02f, -0.4f, 0.3f, -0.4f, 0.3f, -0.78f, 0.42f,
            -0.05f, 0.02f, 0.3f, 0.22f, 0.3f, 0.22f, 0.7f, 0.55f,
            -0.05f, 0.02f, 0.12f, -0.38f, 0.12f, -0.38f, 0.55f, -0.7f,
            0.12f, -0.38f, -0.2f, -0.75f, 0.3f, 0.22f, 0.45f, 0.8f,
            -0.4f, 0.3f, -0.55f, -0.2f,
        ];
        float best = float.MaxValue;
        for (int n = 0; n + 3 < lines.Length; n += 4)
        {
            var a = new Vector2(lines[n], lines[n + 1]);
            var b = new Vector2(lines[n + 2], lines[n + 3]);
            Vector2 ab = b - a, p = new Vector2(u, v) - a;
            float t = Clamp01(Vector2.Dot(p, ab) / ab.LengthSquared());
            best = MathF.Min(best, Vector2.Distance(p, ab * t));
        }

        return best;
    }

    private static Color32 CrackPixel(float u, float v, float width, Vector3 colour)
    {
        float d = CrackDistance(u, v);
        float a = Clamp01((width - d) / (0.5f * width)) + 0.35f * Clamp01((2.5f * width - d) / (2.5f * width));
        return new Color32(Byte(colour.X), Byte(colour.Y), Byte(colour.Z), Byte(Clamp01(a) * Clamp01((0.95f - MathF.Max(MathF.Abs(u), MathF.Abs(v))) / 0.05f)));
    }

    // The upper-left corner of a mark: an L along the cell's top and left edges.
    private static float BracketAlpha(float u, float v)
    {
        float top = Clamp01((v - 0.55f) / 0.06f) * Clamp01((0.95f - v) / 0.06f) * Clamp01((0.4f - u) / 0.06f) * Clamp01((u + 0.95f) / 0.06f);
        float left = Clamp01((-0.55f - u) / 0.06f) * Clamp01((u + 0.95f) / 0.06f) * Clamp01((v + 0.4f) / 0.06f) * Clamp01((0.95f - v) / 0.06f);
        return MathF.Max(top, left);
    }

    private static float SparkAlpha(float u, float v)
    {
        // A streak thickening towards its head at the right, its tail fading to nothing.
        float t = (u + 1f) / 2f;
        float w = 0.2f + 0.7f * t;
        return Clamp01((w - MathF.Abs(v)) / (0.4f * w)) * S(Clamp01(t / 0.9f)) * Clamp01((1f - t) / 0.06f);
    }

    private static float DropletAlpha(float u, float v)
    {
        // A round head at the right and a tail tapering to the left.
        float dx = u - 0.5f, r = MathF.Sqrt(dx * dx + v * v);
        float head = Clamp01((0.46f - r) / 0.06f);
        float t = Clamp01((0.5f - u) / 1.45f);
        float tail = u < 0.5f ? Clamp01(((0.46f * (1f - t)) - MathF.Abs(v)) / 0.06f) : 0f;
        return MathF.Max(head, tail);
    }

    private static Color32 EmberPixel(float u, float v)
    {
        // A loose cluster of glowing specks.
        ReadOnlySpan<float> specks = [0f, 0f, 0.3f, -0.45f, 0.35f, 0.2f, 0.4f, -0.3f, 0.16f, -0.2f, -0.5f, 0.16f, 0.5f, 0.45f, 0.14f, 0.1f, 0.6f, 0.12f];
        float a = 0f, hot = 0f;
        for (int n = 0; n < specks.Length; n += 3)
        {
            float dx = u - specks[n], dy = v - specks[n + 1], d = MathF.Sqrt(dx * dx + dy * dy) / specks[n + 2];
            a = MathF.Max(a, Clamp01(1f - d) * Clamp01(1f - d) + 0.4f * MathF.Exp(-3f * d * d));
            hot = MathF.Max(hot, Clamp01(1f - 1.8f * d));
        }

        Vector3 c = Vector3.Lerp(new Vector3(1f, 0.42f, 0.08f), new Vector3(1f, 0.92f, 0.6f), hot);
        return new Color32(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(Clamp01(a)));
    }

    private static Color32 ScorchPixel(float u, float v, float r)
    {
        float theta = MathF.Atan2(v, u);
        float edge = 0.78f + 0.08f * MathF.Sin(5f * theta + 1f) + 0.05f * MathF.Sin(11f * theta);
        float a = 0.92f * S(Clamp01((edge - r) / 0.35f));
        float soot = 0.06f + 0.05f * S(Clamp01(r / edge));
        return new Color32(Byte(soot * 1.3f), Byte(soot), Byte(soot * 0.8f), Byte(a));
    }

    private static Color32 ShardPixel(float u, float v, int kind)
    {
        // Four splinters of crate: the same jagged outline turned a quarter each time, red wood with a dark edge.
        (float x, float y) = kind switch { 0 => (u, v), 1 => (-v, u), 2 => (-u, -v), _ => (v, -u) };
        float m = MathF.Min(MathF.Min(0.8f + 0.85f * x - 0.35f * y, 0.7f - 0.9f * x + 0.25f * y), MathF.Min(0.95f - 0.55f * x - 0.8f * y, 0.75f + 0.2f * x + 0.9f * y));
        float inside = Clamp01((m - 0.12f) / 0.08f);
        var c = Vector3.Lerp(new Vector3(0.3f, 0.1f, 0.07f), new Vector3(0.8f + 0.1f * y, 0.2f, 0.12f), inside);
        return new Color32(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(Clamp01(m / 0.06f)));
    }
}
