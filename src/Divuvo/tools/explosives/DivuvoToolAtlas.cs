/*
 * Gives the explosive tools a shared set of shapes, each computed from a small formula, and the
 * texture rectangles that select them. FillPixels does the painting: its first loop evaluates
 * eleven one-cell shapes at the same local position, and its second paints the target mark over a
 * block of 2 × 2 cells. CreateTexture passes that painting to DivuvoToolPixels and fills a texture
 * from the resulting pixels. Rectangles and painter share a grid of 4 × 4 cells, so the cell
 * numbers given to Put must match those given to CellRect.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// The code-painted 512 × 512 atlas the explosive tools draw from: twelve cells of 128 pixels (soft disc, ring,
/// streak, hard disc, puff, shard, solid, thin ring, the 256-pixel target mark, smoke, flame tongue, chunk). The
/// painting is a pure function of the pixel's place, so it may run on any thread; row 0 is the bottom row.
/// </summary>
public static class DivuvoToolAtlas
{
    public const int TextureSize = 512;
    /// <summary>
    /// The grid is also written out as literals in CellRect (0.25, 512) and Put (65536, 128, 512),
    /// so changing either size means changing those too.
    /// </summary>
    public const int Cell = 128;
    public const int TexturePixelCount = TextureSize * TextureSize;

    public static readonly Vector4 SoftCell = CellRect(0, 0, 1, 1);
    public static readonly Vector4 RingCell = CellRect(1, 0, 1, 1);
    public static readonly Vector4 StreakCell = CellRect(2, 0, 1, 1);
    public static readonly Vector4 DiscCell = CellRect(3, 0, 1, 1);
    public static readonly Vector4 PuffCell = CellRect(0, 1, 1, 1);
    public static readonly Vector4 ShardCell = CellRect(1, 1, 1, 1);
    /// <summary>
    /// A small window around the middle of cell (2, 1), which spans 0.5 to 0.75 by 0.25 to 0.5. The
    /// margin of 0.075, about 38 texels, keeps filtered and mipmapped samples on solid white.
    /// </summary>
    public static readonly Vector4 SolidCell = new(0.575f, 0.325f, 0.1f, 0.1f);
    public static readonly Vector4 ThinRingCell = CellRect(3, 1, 1, 1);
    public static readonly Vector4 MarkCell = CellRect(0, 2, 2, 2);
    public static readonly Vector4 SmokeCell = CellRect(2, 2, 1, 1);
    public static readonly Vector4 JetCell = CellRect(3, 2, 1, 1);
    public static readonly Vector4 ChunkCell = CellRect(2, 3, 1, 1);

    /// <summary>Whole cells (x, y, w, h in cells) inset by 1.5 texels on every side, so filtering never bleeds.</summary>
    public static Vector4 CellRect(int x, int y, int w, int h) =>
        new(x * 0.25f + 1.5f / 512f, y * 0.25f + 1.5f / 512f, w * 0.25f - 3f / 512f, h * 0.25f - 3f / 512f);

    /// <summary>Paints the atlas into <paramref name="pixels"/> (all zero on entry, 262144 entries).</summary>
    public static void FillPixels(Span<Color32> pixels)
    {
        if (pixels.Length != TexturePixelCount)
        {
            throw new ArgumentException("The atlas has exactly " + TexturePixelCount + " pixels", nameof(pixels));
        }

        for (int i = 0; i < Cell; i++)
        {
            for (int j = 0; j < Cell; j++)
            {
                // Texel centres mapped to -1..1 with v upwards: j = 0 gives -0.992 and j = 127
                // gives 0.992. r exceeds 1 in the corners.
                float u = (j + 0.5f) / Cell * 2f - 1f, v = (i + 0.5f) / Cell * 2f - 1f, r = MathF.Sqrt(u * u + v * v);
                // The Gaussian is still about 0.013 at r = 0.98, so the second factor brings it to
                // zero before the cell's edge.
                Put(pixels, 0, 0, j, i, White(MathF.Exp(-4.5f * r * r) * Clamp01((0.98f - r) / 0.1f)));
                Put(pixels, 1, 0, j, i, White(Band(r, 0.86f, 0.045f)));
                // Strongest near the bottom and fading linearly to nothing at the top; both ends
                // are also softened over 0.15.
                Put(pixels, 2, 0, j, i, White(Clamp01((1f - MathF.Abs(v)) / 0.15f) * Clamp01(0.5f - 0.5f * v) * Band(u, 0f, 0.1f)));
                Put(pixels, 3, 0, j, i, White(Clamp01((0.94f - r) / 0.05f)));
                Put(pixels, 0, 1, j, i, White(PuffAlpha(u, v)));
                Put(pixels, 1, 1, j, i, White(Clamp01(ShardM(u, v) / 0.08f)));
                Put(pixels, 2, 1, j, i, White(1f));
                Put(pixels, 3, 1, j, i, White(Band(r, 0.9f, 0.022f)));
                Put(pixels, 2, 2, j, i, SmokePixel(u, v, r));
                Put(pixels, 3, 2, j, i, White(JetAlpha(u, v)));
                Put(pixels, 2, 3, j, i, ChunkPixel(u, v));
            }
        }

        for (int i = 0; i < 2 * Cell; i++)
        {
            for (int j = 0; j < 2 * Cell; j++)
            {
                float u = (j + 0.5f) / (2 * Cell) * 2f - 1f, v = (i + 0.5f) / (2 * Cell) * 2f - 1f;
                // Starts at row 256, column 0, the block MarkCell covers.
                pixels[(2 * Cell + i) * TextureSize + j] = MarkPixel(u, v);
            }
        }
    }

    /// <summary>The painted atlas as a texture with mipmaps; needs the window's context. The pixels are the ones the
    /// tool warm-up painted ahead when it did, else they are painted here.</summary>
    public static Texture2D CreateTexture(string name) => DivuvoToolPixels.MakeHere(TexturePixelCount, Painting, pixels =>
    {
        var texture = new Texture2D(TextureSize, TextureSize, TextureFormat.RGBA32, mipChain: true, name);
        texture.SetPixelData<Color32>(pixels);
        return texture;
    });

    /// <summary>The painting as the tool warm-up's worker runs it.</summary>
    internal static readonly DivuvoToolPixels.Fill Painting = FillPixels;

    public static byte Byte(float x) => (byte)MathF.Round(Clamp01(x) * 255f, MidpointRounding.ToEven);

    /// <summary>
    /// Cell row stride is 128 rows of 512 texels, 65536. Cell (1, 1), x = 2, y = 3 lands at 65536 +
    /// 128 + 1536 + 2 = 67202.
    /// </summary>
    internal static void Put(Span<Color32> pixels, int cellX, int cellY, int x, int y, Color32 colour) =>
        pixels[cellY * 65536 + cellX * 128 + y * 512 + x] = colour;

    /// <summary>
    /// Colour stays white even at zero alpha, so filtering across a soft edge mixes in no black.
    /// </summary>
    internal static Color32 White(float alpha) => new(255, 255, 255, Byte(alpha));

    internal static float Clamp01(float x) => MathF.Min(1f, MathF.Max(0f, x));

    private static float S(float x) => x * x * (3f - 2f * x);

    /// <summary>
    /// Full over the inner 60% of the half width, then linear to zero: centre 0.86 and half 0.045
    /// give 1 up to 0.027 away and 0 from 0.045.
    /// </summary>
    internal static float Band(float value, float centre, float half) => Clamp01(2.5f * (1f - MathF.Abs(value - centre) / half));

    private static float Ball(float u, float v, float x0, float y0, float rho)
    {
        float dx = u - x0, dy = v - y0, d2 = (dx * dx + dy * dy) / (rho * rho);
        // Clamped so that a point outside one ball subtracts nothing from the sum in PuffAlpha.
        return Clamp01(1f - d2);
    }

    internal static float PuffAlpha(float u, float v) => Clamp01(Ball(u, v, 0f, 0.3f, 0.5f) + Ball(u, v, -0.22f, -0.1f, 0.62f) + Ball(u, v, 0.28f, 0.02f, 0.56f));

    /// <summary>
    /// Smallest of four linear edge functions: positive inside a four-sided shard, zero on its
    /// outline, 0.7 at the centre. Shard and chunk share this outline.
    /// </summary>
    private static float ShardM(float u, float v) =>
        MathF.Min(MathF.Min(0.8f + 0.85f * u - 0.35f * v, 0.7f - 0.9f * u + 0.25f * v), MathF.Min(0.95f - 0.55f * u - 0.8f * v, 0.75f + 0.2f * u + 0.9f * v));

    internal static float JetAlpha(float u, float v)
    {
        float t = (v + 1f) / 2f;
        // Half width of the flame, about 0.72 at the base (t = 0) and near 0.03 at the tip,
        // rippled by two sines.
        float w = (0.62f * MathF.Pow(1f - t, 0.75f) + 0.03f) * (1f + 0.2f * MathF.Sin(23f * t) + 0.12f * MathF.Sin(57f * t + 1f));
        // The centre line sways by 0.1 · t · sin(9t), so the root stays put and the sway can grow
        // with height.
        return Clamp01(t / 0.04f) * Clamp01((1f - t) / 0.05f) * Clamp01((w - MathF.Abs(u + 0.1f * t * MathF.Sin(-9f * t))) / 0.14f);
    }

    internal static Color32 SmokePixel(float u, float v, float r)
    {
        byte grey = Byte(0.74f + 0.3f * v - 0.1f * u);
        // Four numbers per ball: centre x, centre y, radius, opacity. The loop's count of 5 must
        // follow the table's length.
        ReadOnlySpan<float> balls = [0.38f, 0.34f, 0.38f, 0.7f, -0.36f, 0.28f, 0.42f, 0.7f, 0.02f, 0.3f, 0.58f, 0.8f, 0.3f, -0.04f, 0.6f, 0.8f, -0.26f, -0.12f, 0.66f, 0.8f];
        float keep = 1f;
        for (int n = 0; n < 5; n++)
        {
            float dx = u - balls[4 * n], dy = v - balls[4 * n + 1];
            float l = Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy) / balls[4 * n + 2]);
            // Multiplies what each ball lets through, so overlaps thicken without passing 1:
            // opacities 0.7 and 0.8 at full strength leave 0.3 · 0.2 = 0.06, a cover of 0.94.
            keep *= 1f - balls[4 * n + 3] * S(l);
        }

        return new Color32(grey, grey, grey, Byte(S(Clamp01(2f * (0.98f - r))) * (1f - keep)));
    }

    private static Color32 ChunkPixel(float u, float v)
    {
        float m = ShardM(u, v);
        // Splits the shard into a dark rim (0.16 grey where m is below 0.2) and a lighter face,
        // complete from m = 0.28 and brighter towards the top.
        float f = Clamp01((m - 0.2f) / 0.08f);
        byte grey = Byte(0.16f + (Clamp01(0.86f + 0.14f * v) - 0.16f) * f);
        return new Color32(grey, grey, grey, Byte(m / 0.06f));
    }

    private static Color32 MarkPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        var red = new Vector3(1f, 0.13f, 0.08f);
        var white = Vector3.One;
        Vector3 colour = red;
        float a = 0f;
        // Lays a colour over what is already there, with unpremultiplied results, so the order of
        // the calls below is the stacking order. White at 0.5 over red at 0.2 gives alpha 0.5 +
        // 0.2 · 0.5 = 0.6.
        void Over(Vector3 k, float amount)
        {
            amount = Clamp01(amount);
            float next = amount + a * (1f - amount);
            // Avoids dividing by zero; untouched pixels keep the initial red with zero alpha.
            if (next > 0.0001f)
            {
                colour = (k * amount + colour * a * (1f - amount)) / next;
            }

            a = next;
        }

        // Edges ramp over 0.012, about 1.5 texels at this size. Neighbouring rings overlap by 0.01
        // or more, so their soft edges leave no see-through seam.
        float Ring(float p, float q) => MathF.Min(Clamp01((r - p) / 0.012f), Clamp01((q - r) / 0.012f));
        Over(red, 0.2f * Clamp01((0.56f - r) / 0.012f));
        Over(new Vector3(0.22f, 0f, 0f), 0.85f * Ring(0.895f, 0.985f));
        Over(white, Ring(0.8f, 0.91f));
        Over(red, Ring(0.545f, 0.815f));
        Over(white, Ring(0.495f, 0.555f));
        // Folds the four arms of the cross into one: big runs along the arm and small across it,
        // so (0.7, 0.02) and (-0.02, -0.7) shade alike.
        float big = MathF.Max(MathF.Abs(u), MathF.Abs(v)), small = MathF.Min(MathF.Abs(u), MathF.Abs(v));
        if (big > 0.4f && big < 0.975f)
        {
            float e = MathF.Min(Clamp01((big - 0.4f) / 0.012f), Clamp01((0.975f - big) / 0.012f));
            Over(white, Clamp01((0.095f - small) / 0.012f) * e);
            Over(red, Clamp01((0.055f - small) / 0.012f) * e);
        }

        Over(white, Clamp01((0.235f - r) / 0.012f));
        Over(red, Clamp01((0.175f - r) / 0.012f));
        return new Color32(Byte(colour.X), Byte(colour.Y), Byte(colour.Z), Byte(a));
    }
}
