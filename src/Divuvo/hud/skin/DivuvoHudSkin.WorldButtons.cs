using System.Numerics;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw.Sprites;

namespace Divuvo.Hud.Skin;

public sealed partial class DivuvoHudSkin
{
    // Each world button's mark, in the tool marks' path language on their 24 × 24 grid (y down).
    private static readonly Dictionary<string, string[]> s_worldButtonPaths = new(StringComparer.Ordinal)
    {
        ["meteor"] = ["c:15 15 5", "p:M11.5 11.5 3 3M9 13.5 4.5 9M13.5 9 9 4.5"],
        ["ninth_wave"] = ["p:M2.5 18c3 0 4-9 9.5-9 4 0 5.5 3 4 5-1 1.3-3 .8-3-1", "p:M2.5 21.5h19"],
        ["tide"] = ["p:M12 3v9M8.5 8.5 12 12l3.5-3.5", "p:M2.5 16c2.4 0 2.4-2 4.8-2s2.4 2 4.8 2 2.4-2 4.8-2 2.4 2 4.6 2", "p:M2.5 20.5h19"],
        ["eruption"] = ["p:M2.5 21 8.5 11h7l6 10z", "p:M10 11 9 8M14 11l1-3M12 8V3.5"],
        ["from_deep"] = ["p:M8 21c0-5 6-6 6-10s-3-5-3-7.5a2.5 2.5 0 0 1 5 0", "p:M3 21h18"],
    };

    private static readonly Dictionary<string, UiSprite> s_worldButtonPictures = new(StringComparer.Ordinal);

    // The world panel's card marks, on the same grid.
    private static readonly Dictionary<string, string[]> s_worldCardPaths = new(StringComparer.Ordinal)
    {
        ["sea_calm"] = ["p:M2.5 10h19", "p:M2.5 15h19", "p:M5 20h14"],
        ["sea_waves"] = ["p:M2.5 9c2.4 0 2.4-3 4.8-3s2.4 3 4.8 3 2.4-3 4.8-3 2.4 3 4.6 3", "p:M2.5 15c2.4 0 2.4-3 4.8-3s2.4 3 4.8 3 2.4-3 4.8-3 2.4 3 4.6 3", "p:M2.5 21c2.4 0 2.4-3 4.8-3s2.4 3 4.8 3 2.4-3 4.8-3 2.4 3 4.6 3"],
        ["time_auto"] = ["c:12 12 8.5", "p:M12 7v5l3.5 2.5"],
        ["time_day"] = ["c:12 12 4", "p:M12 2.5v3M12 18.5v3M2.5 12h3M18.5 12h3M5.3 5.3l2.1 2.1M16.6 16.6l2.1 2.1M5.3 18.7l2.1-2.1M16.6 7.4l2.1-2.1"],
        ["time_night"] = ["p:M15 3.5a8.5 8.5 0 1 0 5.5 14 7 7 0 0 1-5.5-14z"],
        ["event_big_wave"] = ["p:M2.5 20c4 0 5-14 11-14 4 0 6 3 5 6-.8 2.2-3.5 2-3.5-.5", "p:M2.5 21.5h19"],
        ["event_storm"] = ["p:M6.5 14.5a4 4 0 0 1 .6-8 5.5 5.5 0 0 1 10.4 1.5 3.3 3.3 0 0 1-.5 6.5z", "p:M12.5 14.5l-2.5 4h3.5l-2 4"],
        ["event_wind"] = ["p:M3 8.5h11a3 3 0 1 0-3-3", "p:M3 12.5h16a3 3 0 1 1-3 3", "p:M3 16.5h7"],
        ["auto_events"] = ["p:M4.5 12a7.5 7.5 0 0 1 13.2-4.9", "p:M18.5 3.5v4h-4", "p:M19.5 12a7.5 7.5 0 0 1-13.2 4.9", "p:M5.5 20.5v-4h4"],
        ["event_tsunami"] = ["p:M2.5 21V11c0-4 3-7.5 8-7.5 4.5 0 7 3 7 6-2.5-1.5-5.5-.5-5.5 2.5 0 3 3 4 6 4h4V21z"],
        // God mode's laws: the ordinary sea, a hull riding high, a wobbling jelly, a cracked pane, a sieve that
        // drips, the triangle's whirl and a sea on fire.
        ["law_normal"] = ["p:M2.5 10c2.4 0 2.4-2 4.8-2s2.4 2 4.8 2 2.4-2 4.8-2 2.4 2 4.6 2", "p:M2.5 16c2.4 0 2.4-2 4.8-2s2.4 2 4.8 2 2.4-2 4.8-2 2.4 2 4.6 2"],
        ["law_dead_sea"] = ["p:M4.5 12h15l-2.5 4h-10z", "p:M12 9V3.5M9.5 6 12 3.5 14.5 6", "p:M2.5 20c2.4 0 2.4-2 4.8-2s2.4 2 4.8 2 2.4-2 4.8-2 2.4 2 4.6 2"],
        ["law_jelly"] = ["p:M4.5 19c-2-5 .5-12 7.5-12s9.5 7 7.5 12c-1.5 1.5-3-.5-4.5.5s-2 1.5-3 1.5-1.5-1-3-1.5-3 1-4.5-.5z", "c:9.5 12.5 1", "c:14.5 12.5 1"],
        ["law_glass"] = ["p:M6 3.5h12l-1.8 17H7.8z", "p:M12.5 6 10 10.5l3.5 2-2.5 4.5"],
        ["law_sieve"] = ["p:M3 9.5h18a9 7 0 0 1-18 0z", "c:9 12 .6", "c:12 13.5 .6", "c:15 12 .6", "p:M9 19v2M12 20v1.5M15 19v2"],
        ["law_bermuda"] = ["p:M12 3.5 21 20H3z", "p:M12 16a2.5 2.5 0 1 1 2.5-2.5"],
        ["law_fire_sea"] = ["p:M12 3c1 3.5 5 5 5 9a5 5 0 0 1-10 0c0-2 1-3.5 2-4.5.3 1.5 1 2.5 2 3 0-3 1-5.5 1-7.5z", "p:M2.5 21c2.4 0 2.4-2 4.8-2s2.4 2 4.8 2 2.4-2 4.8-2 2.4 2 4.6 2"],
    };

    /// <summary>The world button's own picture: its mark in white on a clear ground, 96 × 96, drawn once per button
    /// (the key's plate and the lit look colour it); null for a button without a mark.</summary>
    public static UiSprite? WorldButtonPicture(string buttonId)
    {
        if (!s_worldButtonPaths.TryGetValue(buttonId, out string[]? paths))
        {
            return null;
        }

        lock (s_toolPicturesLock)
        {
            if (s_worldButtonPictures.TryGetValue(buttonId, out UiSprite? cached) && cached.Texture.IsAlive)
            {
                return cached;
            }

            return s_worldButtonPictures[buttonId] = Sprite("HudSkin World " + buttonId, ToolPictureSize, ToolPictureSize, MarkPixels(paths), default);
        }
    }

    /// <summary>A world panel card's picture (a white mark, 96 × 96, drawn once), or null for an unknown name.</summary>
    public static UiSprite? WorldCardPicture(string name)
    {
        if (!s_worldCardPaths.TryGetValue(name, out string[]? paths))
        {
            return null;
        }

        lock (s_toolPicturesLock)
        {
            string cacheKey = "card:" + name;
            if (s_worldButtonPictures.TryGetValue(cacheKey, out UiSprite? cached) && cached.Texture.IsAlive)
            {
                return cached;
            }

            return s_worldButtonPictures[cacheKey] = Sprite("HudSkin World Card " + name, ToolPictureSize, ToolPictureSize, MarkPixels(paths), default);
        }
    }

    /// <summary>The RGBA pixels of a white mark, rows upwards; the grid fills the picture's inner <paramref name="reach"/>
    /// (nine tenths unless asked).</summary>
    internal static byte[] MarkPixels(IReadOnlyList<string> paths, float reach = 0.9f)
    {
        var lines = new List<ShipyardSprites.Polyline>();
        foreach (string element in paths)
        {
            ShipyardSprites.Flatten(element, lines);
        }

        const int size = ToolPictureSize;
        float gridPerPixel = 24f / (size * reach);
        var pixels = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                var p = new Vector2(2f * (i + 0.5f) / size - 1f, 2f * (j + 0.5f) / size - 1f);
                var grid = new Vector2(12f + p.X / reach * 12f, 12f - p.Y / reach * 12f);
                Put(pixels, size, i, j, (0.5f * ToolMarkStroke - DistanceToLines(lines, grid)) / gridPerPixel + 0.5f);
            }
        }

        return pixels;
    }
}
