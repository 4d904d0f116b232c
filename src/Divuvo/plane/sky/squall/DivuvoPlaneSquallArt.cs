namespace Divuvo.Plane.Sky.Squall;

/// <summary>
/// The squall's cloud atlas, painted here (this is its source; the layout "PlaneSky/clouds_layout" names its
/// rectangles): 256 x 256 RGBA, rows bottom first. Bottom band: two long rolls of cloud (rows 0-63 and 64-111); then
/// three medium cloud tops (rows 112-175, a third of the width each); at the top, a large cloud on the left half and
/// five soft rain wisps on the right half (rows 176-255). The clouds are heaps of soft round lumps, lit from above;
/// a wisp is a soft vertical streak fraying at both ends.
/// </summary>
public static class DivuvoPlaneSquallArt
{
    public const int Size = 256;

    /// <summary>The pictures' pixel rectangles (x, y, width, height) and kinds, in the layout's order.</summary>
    public static readonly (int Kind, int X, int Y, int W, int H)[] Pictures =
    [
        (DivuvoPlaneSquallLayout.Long, 0, 0, 256, 64),
        (DivuvoPlaneSquallLayout.Long, 0, 64, 256, 48),
        (DivuvoPlaneSquallLayout.Medium, 0, 112, 85, 64),
        (DivuvoPlaneSquallLayout.Medium, 85, 112, 85, 64),
        (DivuvoPlaneSquallLayout.Medium, 170, 112, 86, 64),
        (DivuvoPlaneSquallLayout.Large, 0, 176, 128, 80),
        (DivuvoPlaneSquallLayout.Wisp, 128, 176, 25, 80),
        (DivuvoPlaneSquallLayout.Wisp, 153, 176, 25, 80),
        (DivuvoPlaneSquallLayout.Wisp, 178, 176, 25, 80),
        (DivuvoPlaneSquallLayout.Wisp, 203, 176, 25, 80),
        (DivuvoPlaneSquallLayout.Wisp, 228, 176, 28, 80),
    ];

    public static byte[] Paint()
    {
        var pixels = new byte[Size * Size * 4];
        var random = new Random(0x5C4A11);
        foreach ((int kind, int x, int y, int w, int h) in Pictures)
        {
            if (kind == DivuvoPlaneSquallLayout.Wisp)
            {
                Wisp(pixels, x, y, w, h, random);
            }
            else
            {
                Cloud(pixels, x, y, w, h, kind == DivuvoPlaneSquallLayout.Long ? 14 : 7, random);
            }
        }

        return pixels;
    }

    /// <summary>A heap of lumps resting on a flat base, the middle ones the biggest, lit from above.</summary>
    private static void Cloud(byte[] pixels, int x0, int y0, int w, int h, int lumps, Random random)
    {
        Span<float> cx = stackalloc float[lumps], cy = stackalloc float[lumps], r = stackalloc float[lumps];
        for (int i = 0; i < lumps; i++)
        {
            float t = (i + 0.5f) / lumps;
            float bulge = MathF.Sin(MathF.PI * t);
            // Every lump stays inside its picture, so no edge of the rectangle shows.
            r[i] = MathF.Min(h * (0.18f + (0.14f * bulge) + (0.04f * (float)random.NextDouble())), 0.3f * w);
            cx[i] = Math.Clamp((w * (0.08f + (0.84f * t))) + (w * 0.03f * ((float)random.NextDouble() - 0.5f)), r[i] + 1f, w - r[i] - 1f);
            cy[i] = MathF.Min((0.2f * h) + (r[i] * 0.55f), h - r[i] - 1f);
        }

        for (int py = 0; py < h; py++)
        {
            for (int px = 0; px < w; px++)
            {
                float density = 0f, lit = 0f;
                for (int i = 0; i < lumps; i++)
                {
                    float dx = px + 0.5f - cx[i], dy = py + 0.5f - cy[i];
                    float d = 1f - (((dx * dx) + (dy * dy)) / (r[i] * r[i]));
                    if (d > density)
                    {
                        density = d;
                        lit = Math.Clamp(0.5f + (0.5f * dy / r[i]), 0f, 1f);
                    }
                }

                // A flat, soft underside: the base fades out over the lowest fifth.
                float foot = Math.Clamp((py + 0.5f - (0.12f * h)) / (0.14f * h), 0f, 1f);
                float alpha = Math.Clamp(density * 2.4f, 0f, 1f) * foot;
                Put(pixels, x0 + px, y0 + py, 168f + (87f * lit), 255f * alpha);
            }
        }
    }

    /// <summary>A soft streak down the middle, fraying at the top and bottom, with a few strands along it.</summary>
    private static void Wisp(byte[] pixels, int x0, int y0, int w, int h, Random random)
    {
        float phase = (float)random.NextDouble() * 6.28f;
        for (int py = 0; py < h; py++)
        {
            float t = (py + 0.5f) / h;
            float ends = MathF.Sin(MathF.PI * t);
            for (int px = 0; px < w; px++)
            {
                float s = (2f * (px + 0.5f) / w) - 1f;
                float strands = 0.75f + (0.25f * MathF.Sin((s * 9f) + phase + (t * 3f)));
                float alpha = MathF.Exp(-3.2f * s * s) * ends * ends * strands;
                Put(pixels, x0 + px, y0 + py, 255f, 255f * alpha);
            }
        }
    }

    private static void Put(byte[] pixels, int column, int row, float grey, float alpha)
    {
        int at = ((row * Size) + column) * 4;
        byte g = (byte)Math.Clamp((int)grey, 0, 255);
        pixels[at] = pixels[at + 1] = pixels[at + 2] = g;
        pixels[at + 3] = (byte)Math.Clamp((int)alpha, 0, 255);
    }
}
