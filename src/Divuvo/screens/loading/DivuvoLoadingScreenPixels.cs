namespace Divuvo.Screens.Loading;

/// <summary>The loading screen's pictures made in code: white pixels whose alpha is a shape's coverage, stored as
/// coverage × 255 rounded half to even, row 0 at the bottom.</summary>
public static class DivuvoLoadingScreenPixels
{
    public const int RingSize = 64;
    public const int BlobWidth = 64;
    public const int BlobHeight = 16;
    public const int MarkerSize = 64;

    /// <summary>A thin ring (inner radius 0.72 of the outer) with a small round highlight inside its upper left.</summary>
    public static float RingCoverage(int x, int y, int n = RingSize)
    {
        float c = (n - 1) / 2f;
        float d = Distance(x, y, c, c);
        float ring = Clamp01(c + 0.5f - d) * Clamp01(d - 0.72f * c + 0.5f);
        float e = Distance(x, y, 0.55f * c, 1.45f * c);
        float highlight = Clamp01(0.3f * c + 0.5f - e);
        return MathF.Max(ring, highlight);
    }

    /// <summary>An ellipse filling the picture, solid in its inner two thirds with a soft rim.</summary>
    public static float BlobCoverage(int x, int y)
    {
        float dx = 2f * (x + 0.5f) / BlobWidth - 1f;
        float dy = 2f * (y + 0.5f) / BlobHeight - 1f;
        return Clamp01(3f * (1f - MathF.Sqrt(dx * dx + dy * dy)));
    }

    /// <summary>A triangle with its apex at the middle of the left edge and its base along the right edge.</summary>
    public static float MarkerCoverage(int x, int y, int n = MarkerSize)
    {
        float c = (n - 1) / 2f;
        return Clamp01(n - 0.5f - x) * Clamp01(0.5f * x - MathF.Abs(y - c) + 0.5f);
    }

    public static byte Alpha(float coverage) => (byte)MathF.Round(Clamp01(coverage) * 255f, MidpointRounding.ToEven);

    public static byte[] Ring() => Paint(RingSize, RingSize, static (x, y) => RingCoverage(x, y));

    public static byte[] Blob() => Paint(BlobWidth, BlobHeight, BlobCoverage);

    public static byte[] Marker() => Paint(MarkerSize, MarkerSize, static (x, y) => MarkerCoverage(x, y));

    private static byte[] Paint(int width, int height, Func<int, int, float> coverage)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = Alpha(coverage(x, y));
            }
        }

        return pixels;
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
