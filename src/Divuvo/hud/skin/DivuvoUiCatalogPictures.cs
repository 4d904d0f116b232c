/*
 * Resolves a textual picture reference to a sprite through Resolve, which splits it into a kind
 * and a name and passes the name to the matching source. Glyphs, tools and most chrome come from
 * other skin classes, while the plain white sprite and the art icons are made here. An art icon
 * goes from Art to ArtPixels, which asks Coverage for the alpha of each pixel. Finished sprites
 * are kept in static fields and reused while their texture is alive, then painted again on the
 * next request.
 */
using System.Numerics;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Screens.Kit;
using Divuvo.Screens.Pause;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Skin;

/// <summary>
/// Turns the picture references of the UI asset catalogue's file into sprites. Every picture of the interface is
/// drawn in code: "glyph:&lt;name&gt;" is a HUD key glyph, "tool:&lt;name&gt;" a tool picture, "chrome:&lt;name&gt;"
/// one of the shared panel, capsule and disc sprites, and "art:&lt;name&gt;" one of the few icons only the catalogue
/// names (drawn here, 96 × 96, strokes like the glyphs'). A reference that names nothing gives none, which the
/// catalogue's check reports as a missing sprite.
/// </summary>
public static class DivuvoUiCatalogPictures
{
    /// <summary>
    /// Coverage has half of this, 48 pixels per unit, written into its edge formula, so the two
    /// must change together or the edges turn blurred or jagged.
    /// </summary>
    public const int ArtSize = 96;

    /// <summary>
    /// The gate for "art:" names: Art refuses a name that is not listed, even if Coverage can draw
    /// it. A name listed without a case in Coverage would give a fully transparent sprite, not
    /// null, so add to both.
    /// </summary>
    public static readonly string[] ArtNames =
    [
        "grid", "plus", "minus", "star-outline", "clock", "bolt", "person", "rotate", "check", "timer", "remove", "door", "horn",
        "daynight", "moon", "sun",
    ];

    private static readonly Dictionary<string, UiSprite> s_art = new(StringComparer.Ordinal);
    private static UiSprite? s_white;

    /// <summary>
    /// Matching is case-sensitive for kind and name alike, so "art:sun" resolves and "art:Sun"
    /// gives null.
    /// </summary>
    public static UiSprite? Resolve(string reference)
    {
        int colon = reference.IndexOf(':');
        // Covers both a missing colon (-1) and an empty kind such as ":sun" (0).
        if (colon <= 0)
        {
            return null;
        }

        // Only the first colon splits; later ones stay in the name.
        string kind = reference[..colon], name = reference[(colon + 1)..];
        // Enum.TryParse also accepts numbers, so "glyph:3" would pick a glyph by its value; the
        // int.TryParse test turns such names away, leaving only references by name.
        return kind switch
        {
            "glyph" => Enum.TryParse(name, false, out DivuvoHudGlyph glyph) && !int.TryParse(name, out _) ? DivuvoHudSkin.GlyphPicture(glyph) : null,
            "tool" => Enum.TryParse(name, false, out DivuvoToolSelection tool) && !int.TryParse(name, out _) ? DivuvoHudSkin.ToolPicture(tool) : null,
            "chrome" => Chrome(name),
            "art" => Art(name),
            _ => null,
        };
    }

    private static UiSprite? Chrome(string name) => name switch
    {
        "rounded-fill" => DivuvoRoundedSquareArt.Fill,
        "rounded-edge" => DivuvoRoundedSquareArt.Edge,
        "capsule" => DivuvoHudSkin.Capsule,
        "capsule-edge" => DivuvoHudSkin.CapsuleEdge,
        "disc" => DivuvoOfferArt.Disc,
        "white" => White(),
        _ => null,
    };

    private static UiSprite White()
    {
        if (s_white is { Texture.IsAlive: true } white)
        {
            return white;
        }

        // Sixteen pixels of four bytes, with 255 in every channel including alpha, give opaque
        // white.
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return s_white = DivuvoHudSkin.Sprite("Catalog White", 4, 4, pixels, default);
    }

    private static UiSprite? Art(string name)
    {
        if (Array.IndexOf(ArtNames, name) < 0)
        {
            return null;
        }

        // A cached sprite counts only while its texture lives. A dead one falls through and its
        // entry is overwritten below, so callers should ask again rather than hold on to a sprite.
        if (s_art.TryGetValue(name, out UiSprite? cached) && cached.Texture.IsAlive)
        {
            return cached;
        }

        UiSprite sprite = DivuvoHudSkin.Sprite("Catalog Art " + name, ArtSize, ArtSize, ArtPixels(name), default);
        s_art[name] = sprite;
        return sprite;
    }

    /// <summary>The pixels of an art icon, white with the coverage as alpha, rows bottom first.</summary>
    public static byte[] ArtPixels(string name)
    {
        var pixels = new byte[ArtSize * ArtSize * 4];
        for (int j = 0; j < ArtSize; j++)
        {
            for (int i = 0; i < ArtSize; i++)
            {
                // Samples at the pixel's centre: column 0 maps to about -0.99 and column 95 to
                // about 0.99. Row 0 has the lowest y, which is what puts the bottom row first.
                var p = new Vector2(2f * (i + 0.5f) / ArtSize - 1f, 2f * (j + 0.5f) / ArtSize - 1f);
                DivuvoHudSkin.Put(pixels, ArtSize, i, j, Coverage(name, p));
            }
        }

        return pixels;
    }

    /// <summary>Coverage 0..1 of an art icon at a point of −1..1 space (y up): strokes 0.17 wide, filled shapes, a
    /// one-pixel soft edge.</summary>
    internal static float Coverage(string name, Vector2 p)
    {
        // Half the stroke width, about 4 pixels at 48 pixels per unit.
        const float w = 0.085f;
        // d is the distance to the nearest stroke's centre line and f the depth inside filled
        // shapes, positive inside. The starting values lie far outside both, so an icon that sets
        // only one gets nothing from the other, and an unknown name gets zero coverage.
        float d = 9f, f = -9f;
        switch (name)
        {
            case "grid":
                for (int k = 0; k < 4; k++)
                {
                    // k = 0 and 1 are the upper left and right cells, 2 and 3 the lower ones.
                    // Cells lie 0.2 apart and the strokes take 0.17 of that, leaving a gap of
                    // about 1.4 pixels.
                    float x0 = k % 2 == 0 ? -0.7f : 0.1f, y0 = k < 2 ? 0.1f : -0.7f;
                    // The absolute value of a box's depth is zero on its border, which turns a
                    // filled box into an outline.
                    d = MathF.Min(d, MathF.Abs(Box(p, new Vector2(x0, y0), new Vector2(x0 + 0.6f, y0 + 0.6f))));
                }

                break;
            case "plus":
                d = MathF.Min(Segment(p, 0f, -0.6f, 0f, 0.6f), Segment(p, -0.6f, 0f, 0.6f, 0f));
                break;
            case "minus":
                d = Segment(p, -0.6f, 0f, 0.6f, 0f);
                break;
            case "remove":
                d = MathF.Min(Segment(p, -0.55f, 0.5f, 0.55f, 0.5f), Segment(p, -0.15f, 0.65f, 0.15f, 0.65f));
                d = MathF.Min(d, MathF.Abs(Box(p, new Vector2(-0.4f, -0.65f), new Vector2(0.4f, 0.35f))));
                break;
            case "star-outline":
                d = MathF.Abs(StarDepth(p));
                break;
            case "clock":
            case "timer":
                // Clock and timer share the ring and the upright hand. The centre sits 0.08 low,
                // which leaves room for the timer's bar above the ring.
                d = MathF.Abs(Vector2.Distance(p, new Vector2(0f, -0.08f)) - 0.6f);
                d = MathF.Min(d, Segment(p, 0f, -0.08f, 0f, 0.3f));
                d = MathF.Min(d, name == "clock" ? Segment(p, 0f, -0.08f, 0.28f, -0.25f) : Segment(p, -0.18f, 0.78f, 0.18f, 0.78f));
                break;
            case "bolt":
                // Taking the larger depth joins the two triangles. Their corners run in opposite
                // directions, so Inside has to accept either winding.
                f = MathF.Max(DivuvoHudSkin.Inside(p, new Vector2(0.2f, 0.85f), new Vector2(-0.45f, -0.05f), new Vector2(0.05f, -0.05f)),
                    DivuvoHudSkin.Inside(p, new Vector2(-0.05f, 0.1f), new Vector2(0.45f, 0.1f), new Vector2(-0.2f, -0.85f)));
                break;
            case "person":
                f = MathF.Max(0.26f - Vector2.Distance(p, new Vector2(0f, 0.42f)), 0.5f - Vector2.Distance(p, new Vector2(0f, -0.75f)));
                // Cuts the shoulders off flat at y = -0.7. At (0, -0.8) the body circle alone
                // gives 0.45, but this limits f to -0.1, which is outside.
                f = MathF.Min(f, MathF.Max(p.Y + 0.7f, 0.26f - Vector2.Distance(p, new Vector2(0f, 0.42f))));
                break;
            case "rotate":
                d = MathF.Abs(Box(p, new Vector2(-0.3f, -0.6f), new Vector2(0.3f, 0.6f)));
                f = DivuvoHudSkin.Inside(p, new Vector2(0.55f, 0.75f), new Vector2(0.85f, 0.45f), new Vector2(0.45f, 0.4f));
                break;
            case "check":
                d = MathF.Min(Segment(p, -0.6f, 0f, -0.15f, -0.45f), Segment(p, -0.15f, -0.45f, 0.65f, 0.45f));
                break;
            case "door":
                d = MathF.Abs(Box(p, new Vector2(-0.45f, -0.75f), new Vector2(0.45f, 0.75f)));
                // The knob is a fill, so it goes in f and is combined with the outlined frame in d
                // at the end.
                f = 0.09f - Vector2.Distance(p, new Vector2(0.22f, 0f));
                break;
            case "horn":
                f = DivuvoHudSkin.Inside(p, new Vector2(-0.55f, 0.15f), new Vector2(0.55f, 0.6f), new Vector2(0.55f, -0.6f));
                // Used without the absolute value, the box's depth fills it, and the maximum joins
                // it to the triangle.
                f = MathF.Max(f, Box(p, new Vector2(-0.75f, -0.2f), new Vector2(-0.45f, 0.2f)));
                break;
            case "sun":
                f = 0.32f - p.Length();
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Eight rays 45 degrees apart, starting at 0.5 so that a gap remains around
                    // the disc of radius 0.32.
                    d = MathF.Min(d, DivuvoHudSkin.ToSegment(p, 0.5f * dir, 0.78f * dir));
                }

                break;
            case "moon":
                // The smaller depth keeps what is inside the large disc and also outside the
                // offset one, leaving a crescent. At (0.32, 0.22) the second term is -0.5, so that
                // point is empty.
                f = MathF.Min(0.62f - p.Length(), Vector2.Distance(p, new Vector2(0.32f, 0.22f)) - 0.5f);
                break;
            case "daynight":
                // The smaller of disc depth and x fills only the right half; the ring below
                // outlines the whole disc.
                f = MathF.Min(0.62f - p.Length(), p.X);
                d = MathF.Abs(p.Length() - 0.62f);
                break;
        }

        // Each term is 0.5 exactly on a shape's edge and runs from 0 to 1 across one pixel (1/48
        // unit). The maximum overlays stroke and fill without adding their alphas.
        return MathF.Max(DivuvoHudSkin.Clamp01((w - d) * 48f + 0.5f), DivuvoHudSkin.Clamp01(f * 48f + 0.5f));
    }

    private static float Segment(Vector2 p, float ax, float ay, float bx, float by) => DivuvoHudSkin.ToSegment(p, new Vector2(ax, ay), new Vector2(bx, by));

    /// <summary>Signed depth inside an axis box (positive inside), like the glyphs' boxes.</summary>
    private static float Box(Vector2 p, Vector2 min, Vector2 max) =>
        MathF.Min(MathF.Min(p.X - min.X, max.X - p.X), MathF.Min(p.Y - min.Y, max.Y - p.Y));

    /// <summary>Signed depth inside a five-pointed star of outer radius 0.8.</summary>
    private static float StarDepth(Vector2 p)
    {
        float best = -9f;
        for (int k = 0; k < 5; k++)
        {
            // The first tip points straight up and the others follow every 72 degrees; the inner
            // corners lie 36 degrees to either side at radius 0.33.
            float a0 = MathF.PI / 2f + k * 2f * MathF.PI / 5f;
            Vector2 tip = 0.8f * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            Vector2 left = 0.33f * new Vector2(MathF.Cos(a0 + MathF.PI / 5f), MathF.Sin(a0 + MathF.PI / 5f));
            Vector2 right = 0.33f * new Vector2(MathF.Cos(a0 - MathF.PI / 5f), MathF.Sin(a0 - MathF.PI / 5f));
            // This triangle is the point itself and the next one joins its base to the centre, so
            // each pass covers a fifth of the star.
            best = MathF.Max(best, DivuvoHudSkin.Inside(p, tip, left, right));
            best = MathF.Max(best, DivuvoHudSkin.Inside(p, Vector2.Zero, left, right));
        }

        return best;
    }
}
