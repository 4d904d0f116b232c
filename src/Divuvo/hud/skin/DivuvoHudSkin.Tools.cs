using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Tools;
using Divuvo.Tools;

namespace Divuvo.Hud.Skin;

public sealed partial class DivuvoHudSkin
{
    private static readonly UiSprite?[] s_categoryPictures = new UiSprite?[9];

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

    /// <summary>A tool's badge: a disc in its category's colour with the category's glyph cut out in ink, 96 × 96,
    /// drawn once per category.</summary>
    public static UiSprite ToolPicture(DivuvoToolSelection selection)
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
