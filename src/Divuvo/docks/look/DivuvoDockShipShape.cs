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
    /// card (x from the left, y from the foot): its box seated, its transparent margins beyond the box as they fall.</summary>
    public UiRect Seat(float aspect)
    {
        float w = Math.Clamp(Water, 0.02f, 0.9f);
        float boxW = Math.Max(Width, 1), boxH = Math.Max(Height, 1);
        float k = MathF.Min(0.9f * aspect / boxW, MathF.Min(0.395f / (boxH * (1f - w)), 0.26f / (boxH * w)));
        float sx = k / aspect, sy = k;
        float boxLeft = 0.5f - (boxW * sx / 2f);
        float boxFoot = DivuvoDockSkin.Horizon - (w * boxH * k);
        return new UiRect(boxLeft - (Left * sx), boxFoot - (Bottom * sy), TextureWidth * sx, TextureHeight * sy);
    }
}
