namespace Divuvo.Docks;

/// <summary>
/// Where a ship lies in its side picture: the rows and columns its opaque pixels span (alpha of half or more), and its
/// waterline, a fifth of its height above the keel. The docks seat a ship on their water by it, so a picture with wide
/// transparent margins still floats at the right height.
/// </summary>
public readonly record struct DivuvoShipSilhouette(int Top, int Bottom, int Left, int Right, int Width, int Height)
{
    /// <summary>The share of the silhouette's height that lies below the water.</summary>
    public const float Draft = 0.2f;

    public bool IsEmpty => Bottom < Top;

    /// <summary>The keel as a share of the picture height from the top.</summary>
    public float Keel => Height < 1 || IsEmpty ? 1f : (Bottom + 1f) / Height;

    /// <summary>The waterline as a share of the picture height from the top (0.86 for an empty picture).</summary>
    public float Waterline => Height < 1 || IsEmpty ? 0.86f : (Top + ((1f - Draft) * (Bottom + 1f - Top))) / Height;

    /// <summary>Scans RGBA pixels stored in rows from the top.</summary>
    public static DivuvoShipSilhouette Scan(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 1 || height < 1 || rgba.Length < width * height * 4)
        {
            return new DivuvoShipSilhouette(0, -1, 0, -1, Math.Max(0, width), Math.Max(0, height));
        }

        int top = height, bottom = -1, left = width, right = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                if (rgba[row + (x * 4) + 3] < 128)
                {
                    continue;
                }

                top = Math.Min(top, y);
                bottom = y;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }

        return bottom < 0 ? new DivuvoShipSilhouette(0, -1, 0, -1, width, height) : new DivuvoShipSilhouette(top, bottom, left, right, width, height);
    }
}
