using Divuvo.Engine.UI;

namespace Divuvo.Docks;

/// <summary>
/// The opaque part of a ship picture and how deep it floats: its box in picture pixels and the share of the box's
/// height that lies below the waterline. A ship card seats the picture by it: as large as the card allows (at most 0.9
/// of its width, 0.395 of its height above the water and 0.26 below), centred across, its waterline on the card's
/// horizon.
/// </summary>
public readonly record struct DivuvoDockShipShape(int TextureWidth, int TextureHeight, int Left, int Bottom, int Width, int Height, float Water)
{
    /// <summary>The water share of a ship whose art does not say.</summary>
    public const float DefaultWater = 0.13f;

    /// <summary>The number of equal column bins across the box that <see cref="Tops"/> holds.</summary>
    public const int TopBins = 48;

    /// <summary>Alpha from which a pixel belongs to the ship's outline.</summary>
    public const byte OpaqueAlpha = 32;

    /// <summary>For each of <see cref="TopBins"/> columns across the box, the height of its highest opaque pixel as a
    /// share of the box height from the box's foot, −1 where the column is empty; none when the picture was not read.
    /// A card shrinks its ship by it until masts and funnels stay clear of what sits in its corner.</summary>
    public float[]? Tops { get; init; }

    /// <summary>The outline of a picture from its RGBA pixels in rows from the top: the box of every pixel with alpha of
    /// <see cref="OpaqueAlpha"/> or more and the tops of its columns. A picture with nothing opaque is its whole texture
    /// with no tops.</summary>
    public static DivuvoDockShipShape Scan(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var whole = new DivuvoDockShipShape(Math.Max(0, width), Math.Max(0, height), 0, 0, Math.Max(0, width), Math.Max(0, height), DefaultWater);
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
        {
            return whole;
        }

        int top = height, bottom = -1, left = width, right = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                if (rgba[row + (x * 4) + 3] >= OpaqueAlpha)
                {
                    top = Math.Min(top, y);
                    bottom = y;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }

        if (bottom < 0)
        {
            return whole;
        }

        int boxWidth = right + 1 - left, boxHeight = bottom + 1 - top;
        var tops = new float[TopBins];
        Array.Fill(tops, -1f);
        for (int k = 0; k < boxWidth; k++)
        {
            int bin = k * TopBins / boxWidth;
            for (int y = top; y <= bottom; y++)
            {
                if (rgba[(y * width * 4) + ((left + k) * 4) + 3] >= OpaqueAlpha)
                {
                    tops[bin] = MathF.Max(tops[bin], (float)(bottom - y + 1) / boxHeight);
                    break;
                }
            }
        }

        return new DivuvoDockShipShape(width, height, left, height - 1 - bottom, boxWidth, boxHeight, DefaultWater) { Tops = tops };
    }

    /// <summary>The shape of a picture from its silhouette (rows counted from the top); a picture with nothing opaque
    /// is its whole texture.</summary>
    public static DivuvoDockShipShape Of(DivuvoShipSilhouette silhouette, float water)
    {
        if (silhouette.IsEmpty)
        {
            return new DivuvoDockShipShape(silhouette.Width, silhouette.Height, 0, 0, silhouette.Width, silhouette.Height, water);
        }

        int height = silhouette.Bottom + 1 - silhouette.Top;
        return new DivuvoDockShipShape(silhouette.Width, silhouette.Height, silhouette.Left, silhouette.Height - 1 - silhouette.Bottom,
            silhouette.Right + 1 - silhouette.Left, height, water);
    }

    /// <summary>The share of a ship's box below its waterline: the rent art's waterline when it gives one inside the
    /// picture, else by the kind of ship its id names, else <paramref name="fallback"/>.</summary>
    public static float WaterOf(string? shipId, float fallback, Func<string, float?>? artWaterline = null)
    {
        if (string.IsNullOrEmpty(shipId))
        {
            return fallback;
        }

        float? line = (artWaterline ?? RentArtWaterline)(shipId);
        if (line is > 0f and < 1f)
        {
            return 1f - line.Value;
        }

        return shipId.StartsWith("galleon", StringComparison.Ordinal) ? 0.08f
            : shipId.StartsWith("m-v-container", StringComparison.Ordinal) ? 0.16f
            : shipId.StartsWith("sar-lifeboat", StringComparison.Ordinal) ? 0.2f
            : shipId.StartsWith("rubber-duck", StringComparison.Ordinal) ? 0.22f
            : fallback;
    }

    private static DivuvoShipRentArt? s_art;
    private static bool s_artMissing;

    private static float? RentArtWaterline(string shipId)
    {
        if (s_art is null && !s_artMissing)
        {
            try
            {
                s_art = DivuvoShipRentArt.Load();
            }
            catch (InvalidOperationException)
            {
                s_artMissing = true;
            }
        }

        return s_art?.Find(shipId)?.Waterline;
    }

    /// <summary>Where the whole picture goes on a card of <paramref name="aspect"/> (width / height), in shares of the
    /// card (x from the left, y from the foot): its box seated, its transparent margins beyond the box as they fall.
    /// Given a rectangle to stay clear of (in the same shares), the ship shrinks in steps of 3 % while its outline
    /// reaches into it, at most 80 times.</summary>
    public UiRect Seat(float aspect, UiRect clear = default)
    {
        float w = Math.Clamp(Water, 0.02f, 0.9f);
        float boxW = Math.Max(Width, 1), boxH = Math.Max(Height, 1);
        float k = MathF.Min(0.9f * aspect / boxW, MathF.Min(0.395f / (boxH * (1f - w)), 0.26f / (boxH * w)));
        if (clear.Width > 0f && Tops is { } tops)
        {
            for (int step = 0; step < 80 && Reaches(tops, k, boxW, boxH, w, aspect, clear); step++)
            {
                k *= 0.97f;
            }
        }

        float sx = k / aspect, sy = k;
        float boxLeft = 0.5f - (boxW * sx / 2f);
        float boxFoot = DivuvoDockSkin.Horizon - (w * boxH * k);
        return new UiRect(boxLeft - (Left * sx), boxFoot - (Bottom * sy), TextureWidth * sx, TextureHeight * sy);
    }

    /// <summary>Whether a column of the outline seated at scale <paramref name="k"/> overlaps the rectangle across and
    /// rises above its foot (less a small margin).</summary>
    private static bool Reaches(float[] tops, float k, float boxW, float boxH, float w, float aspect, UiRect clear)
    {
        float sw = k * boxW / aspect, x0 = 0.5f - (sw / 2f);
        for (int i = 0; i < tops.Length; i++)
        {
            if (tops[i] < 0f)
            {
                continue;
            }

            float left = x0 + (sw * i / tops.Length), right = x0 + (sw * (i + 1) / tops.Length);
            float rise = DivuvoDockSkin.Horizon - (k * boxH * w) + (k * boxH * tops[i]);
            if (clear.XMin < right && clear.XMax > left && rise > clear.YMin - 0.015f)
            {
                return true;
            }
        }

        return false;
    }
}
