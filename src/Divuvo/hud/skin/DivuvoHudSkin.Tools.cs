using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Tools;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Skin;

public sealed partial class DivuvoHudSkin
{
    private static readonly UiSprite?[] s_categoryPictures = new UiSprite?[9];
    private static readonly Dictionary<DivuvoToolSelection, UiSprite> s_toolPictures = new();
    private static readonly Lock s_toolPicturesLock = new();

    // The tool's 24-unit grid fills this share of the badge's radius; strokes are this many grid units wide.
    private const float ToolMarkReach = 0.64f;
    private const float ToolMarkStroke = 2.3f;

    /// <summary>The colour of a tools-page category, shared by its cards' badges.</summary>
    public static UiColor CategoryColour(DivuvoHudToolCategory category) => category switch
    {
        DivuvoHudToolCategory.Structure => new UiColor(0.95f, 0.62f, 0.2f, 1f),
        DivuvoHudToolCategory.Water => new UiColor(0.25f, 0.66f, 0.98f, 1f),
        DivuvoHudToolCategory.Bombs => new UiColor(0.93f, 0.28f, 0.22f, 1f),
        DivuvoHudToolCategory.Energy => Yellow,
        DivuvoHudToolCategory.Npc => new UiColor(0.4f, 0.86f, 0.5f, 1f),
        _ => Muted,
    };

    /// <summary>A tool's picture: its own under the skin's folder when there is one, else its badge: a disc in its
    /// category's colour with the tool's own mark cut out in ink, 96 × 96, drawn once per tool; a tool without a mark
    /// of its own shows its category's glyph.</summary>
    public static UiSprite ToolPicture(DivuvoToolSelection selection)
    {
        if (ToolResourcePicture(selection) is { } own)
        {
            return own;
        }

        if (DivuvoHudToolIcons.PathsOf(selection) is not { } paths)
        {
            return CategoryPicture(selection);
        }

        lock (s_toolPicturesLock)
        {
            if (s_toolPictures.TryGetValue(selection, out UiSprite? cached) && cached.Texture.IsAlive)
            {
                return cached;
            }

            return s_toolPictures[selection] = Sprite("HudSkin Tool " + selection, ToolPictureSize, ToolPictureSize, ToolMarkPixels(selection, paths), default);
        }
    }

    public const int ToolPictureSize = 96;

    /// <summary>The badge's RGBA pixels, rows upwards, as the tool's picture is made from them.</summary>
    internal static byte[] ToolMarkPixels(DivuvoToolSelection selection, IReadOnlyList<string> paths)
    {
        var lines = new List<ShipyardSprites.Polyline>();
        foreach (string element in paths)
        {
            ShipyardSprites.Flatten(element, lines);
        }

        UiColor32 fill = CategoryColour(DivuvoHudToolClassification.Classify(selection)).To32();
        UiColor32 ink = Ink.To32();
        const int size = ToolPictureSize;
        float gridPerPixel = 24f / (size * ToolMarkReach);
        var pixels = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                var p = new Vector2(2f * (i + 0.5f) / size - 1f, 2f * (j + 0.5f) / size - 1f);
                float disc = Clamp01((1f - p.Length()) * 48f + 0.5f);
                // The picture's rows run upwards; the icon grid's y runs down.
                var grid = new Vector2(12f + p.X / ToolMarkReach * 12f, 12f - p.Y / ToolMarkReach * 12f);
                float mark = Clamp01((0.5f * ToolMarkStroke - DistanceToLines(lines, grid)) / gridPerPixel + 0.5f);
                int o = (j * size + i) * 4;
                pixels[o] = (byte)(fill.R + (ink.R - fill.R) * mark);
                pixels[o + 1] = (byte)(fill.G + (ink.G - fill.G) * mark);
                pixels[o + 2] = (byte)(fill.B + (ink.B - fill.B) * mark);
                pixels[o + 3] = (byte)MathF.Round(255f * disc, MidpointRounding.ToEven);
            }
        }

        return pixels;
    }

    private static readonly Dictionary<string, UiSprite> s_pathGlyphs = new(StringComparer.Ordinal);

    /// <summary>A white line picture of icon paths (the tools' 24-unit grid, y down) on a clear ground, 96 × 96, drawn
    /// once per name: a key's glyph for a thing the catalogue has no picture of.</summary>
    public static UiSprite PathGlyph(string name, IReadOnlyList<string> paths)
    {
        lock (s_toolPicturesLock)
        {
            if (s_pathGlyphs.TryGetValue(name, out UiSprite? cached) && cached.Texture.IsAlive)
            {
                return cached;
            }

            const int size = ToolPictureSize;
            byte[] pixels = MarkPixels(paths, 0.92f);
            return s_pathGlyphs[name] = Sprite("HudSkin " + name, size, size, pixels, default);
        }
    }

    private static float DistanceToLines(List<ShipyardSprites.Polyline> lines, Vector2 q)
    {
        float best = float.MaxValue;
        foreach (ShipyardSprites.Polyline line in lines)
        {
            List<Vector2> points = line.Points;
            int n = points.Count;
            if (n == 1)
            {
                best = MathF.Min(best, Vector2.Distance(q, points[0]));
            }

            for (int k = 1; k < n + (line.Closed && n > 2 ? 1 : 0); k++)
            {
                best = MathF.Min(best, ToSegment(q, points[k - 1], points[k % n]));
            }
        }

        return best;
    }

    /// <summary>The category's badge, shared by its tools that have no mark of their own.</summary>
    private static UiSprite CategoryPicture(DivuvoToolSelection selection)
    {
        DivuvoHudToolCategory category = DivuvoHudToolClassification.Classify(selection);
        int slot = (int)category;
        if (s_categoryPictures[slot] is { Texture.IsAlive: true } cached)
        {
            return cached;
        }

        DivuvoHudGlyph glyph = category switch
        {
            DivuvoHudToolCategory.Structure => DivuvoHudGlyph.Control,
            DivuvoHudToolCategory.Water => DivuvoHudGlyph.Wave,
            DivuvoHudToolCategory.Bombs => DivuvoHudGlyph.Bomb,
            DivuvoHudToolCategory.Npc => DivuvoHudGlyph.Star,
            DivuvoHudToolCategory.Energy => DivuvoHudGlyph.Lights,
            _ => DivuvoHudGlyph.Camera,
        };
        UiColor32 fill = CategoryColour(category).To32();
        UiColor32 ink = Ink.To32();
        const int size = 96;
        var pixels = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                var p = new Vector2(2f * (i + 0.5f) / size - 1f, 2f * (j + 0.5f) / size - 1f);
                float disc = Clamp01((1f - p.Length()) * 48f + 0.5f);
                float mark = GlyphCoverage(glyph, p * 1.45f);
                int o = (j * size + i) * 4;
                pixels[o] = (byte)(fill.R + (ink.R - fill.R) * mark);
                pixels[o + 1] = (byte)(fill.G + (ink.G - fill.G) * mark);
                pixels[o + 2] = (byte)(fill.B + (ink.B - fill.B) * mark);
                pixels[o + 3] = (byte)MathF.Round(255f * disc, MidpointRounding.ToEven);
            }
        }

        return s_categoryPictures[slot] = Sprite("HudSkin Tool " + category, size, size, pixels, default);
    }
}
