/*
 * Draws the HUD's icons in code, as white shapes whose opacity is computed texel by texel. Each
 * painter maps a texel's centre to a point in −1..1 space, asks GlyphCoverage how much of that
 * texel the shape covers, and stores the answer with Put. GlyphCoverage builds a shape from two
 * running distances, one for strokes and one for filled areas, using the small geometry helpers at
 * the end. PaintGlyph hands back raw bytes at a chosen size and keeps nothing, while GlyphPicture
 * and StarOutlinePicture keep their sprites in static fields and draw again once the sprite's
 * texture is no longer alive.
 */
using System.Numerics;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Skin;

public sealed partial class DivuvoHudSkin
{
    /// <summary>
    /// Must stay above the highest glyph value, since it sizes the cache and bounds the check in
    /// GlyphPicture. A glyph added to the enum past 21 throws there until this is raised.
    /// </summary>
    private const int GlyphCount = 22;
    /// <summary>
    /// Indexed by the glyph's numeric value and shared by all skins, as it is static. A slot is
    /// null until its glyph is first asked for.
    /// </summary>
    private static readonly UiSprite?[] s_glyphs = new UiSprite?[GlyphCount];

    /// <summary>The key glyph, 96 × 96, drawn on first use: strokes 0.17 units wide (the texture spans −1..1) with a
    /// one-pixel soft edge, plus filled discs and boxes.</summary>
    /// <summary>A glyph painted white on a clear ground, <paramref name="size"/> texels square with straight alpha, RGBA
    /// bytes with the bottom row first (tools/EffectTextures writes the row keys' icons from it).</summary>
    public static byte[] PaintGlyph(DivuvoHudGlyph glyph, int size)
    {
        // A size of 0 gives an empty array. The glyph is not range-checked here: a value without a
        // case in GlyphCoverage paints a fully clear picture.
        var pixels = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                // The half texel samples at centres, which keeps the picture symmetric: at size
                // 96, column 0 lies at −0.9896 and column 95 at +0.9896. Row 0 is the lowest y,
                // hence the bottom row first.
                var p = new Vector2(2f * (i + 0.5f) / size - 1f, 2f * (j + 0.5f) / size - 1f);
                Put(pixels, size, i, j, GlyphCoverage(glyph, p));
            }
        }

        return pixels;
    }

    public static UiSprite GlyphPicture(DivuvoHudGlyph glyph)
    {
        int index = (int)glyph;
        // The unsigned cast turns a negative value into a very large one, so a single comparison
        // rejects both ends of the range.
        if ((uint)index >= GlyphCount)
        {
            throw new ArgumentOutOfRangeException(nameof(glyph), glyph, null);
        }

        // A cached sprite can outlive its texture, so being non-null is not enough; a dead one
        // falls through and its slot is overwritten below.
        if (s_glyphs[index] is { Texture.IsAlive: true } cached)
        {
            return cached;
        }

        const int size = 96;
        var pixels = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                var p = new Vector2(2f * (i + 0.5f) / size - 1f, 2f * (j + 0.5f) / size - 1f);
                Put(pixels, size, i, j, GlyphCoverage(glyph, p));
            }
        }

        return s_glyphs[index] = Sprite("HudSkin Glyph " + glyph, size, size, pixels, default);
    }

    /// <summary>
    /// Kept apart from s_glyphs because the outline has no glyph value of its own to index by.
    /// </summary>
    private static UiSprite? s_starOutline;

    /// <summary>The star glyph's outline, 96 × 96: the star less a smaller star at its centre (the favourite star of
    /// an entry that is not a favourite).</summary>
    public static UiSprite StarOutlinePicture
    {
        get
        {
            if (s_starOutline is { Texture.IsAlive: true } cached)
            {
                return cached;
            }

            const int size = 96;
            var pixels = new byte[size * size * 4];
            for (int j = 0; j < size; j++)
            {
                for (int i = 0; i < size; i++)
                {
                    var p = new Vector2(2f * (i + 0.5f) / size - 1f, 2f * (j + 0.5f) / size - 1f);
                    // Sampling at 1.5 times the point shrinks the subtracted star to two thirds.
                    // Its tips reach 0.8 / 1.5 = 0.533, so along the top point the outline covers
                    // y from about 0.53 to 0.8.
                    Put(pixels, size, i, j, GlyphCoverage(DivuvoHudGlyph.Star, p) - GlyphCoverage(DivuvoHudGlyph.Star, p * 1.5f));
                }
            }

            return s_starOutline = Sprite("HudSkin Star Outline", size, size, pixels, default);
        }
    }

    /// <summary>Coverage 0..1 of a glyph at a point of −1..1 space (y up).</summary>
    internal static float GlyphCoverage(DivuvoHudGlyph glyph, Vector2 p)
    {
        // Half the stroke width, as d is measured from a stroke's centre line.
        const float w = 0.085f;
        // The starting values of d and f are far enough out to give zero coverage, so a case may
        // set one and leave the other alone. Strokes join by the minimum of d, filled shapes by
        // the maximum of f.
        float d = 9f; // distance to the nearest stroke
        float f = -9f; // signed depth inside the nearest filled shape
        switch (glyph)
        {
            case DivuvoHudGlyph.Settings:
                d = MathF.Abs(p.Length() - 0.42f);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Taking 0.04 off the distance thickens the teeth: their half width becomes
                    // 0.085 + 0.04 = 0.125, against 0.085 for the ring.
                    d = MathF.Min(d, ToSegment(p, 0.5f * dir, 0.78f * dir) - 0.04f);
                }

                break;
            case DivuvoHudGlyph.Pause:
                f = MathF.Max(Box(p, new Vector2(-0.42f, -0.6f), new Vector2(-0.14f, 0.6f)), Box(p, new Vector2(0.14f, -0.6f), new Vector2(0.42f, 0.6f)));
                break;
            case DivuvoHudGlyph.Play:
                f = Inside(p, new Vector2(-0.4f, -0.62f), new Vector2(0.62f, 0f), new Vector2(-0.4f, 0.62f));
                break;
            case DivuvoHudGlyph.Restart:
                d = TurnDistance(p);
                // The arrowhead. Its last two corners lie on the ray at 62 degrees, at radii 0.9
                // and 0.3, and the first corner is the tip, pointing clockwise.
                f = Inside(p, new Vector2(0.6701799f, 0.32320106f), new Vector2(0.42252445f, 0.7946529f), new Vector2(0.14084148f, 0.2648843f));
                break;
            case DivuvoHudGlyph.Camera:
                d = MathF.Min(BoxOutline(p, new Vector2(-0.75f, -0.5f), new Vector2(0.75f, 0.4f)), MathF.Abs(Vector2.Distance(p, new Vector2(0f, -0.05f)) - 0.26f));
                f = Box(p, new Vector2(-0.3f, 0.4f), new Vector2(0.1f, 0.58f));
                break;
            case DivuvoHudGlyph.Ship:
                f = Quad(p, new Vector2(-0.85f, -0.1f), new Vector2(0.85f, -0.1f), new Vector2(0.55f, -0.55f), new Vector2(-0.6f, -0.55f));
                f = MathF.Max(f, Box(p, new Vector2(-0.35f, -0.1f), new Vector2(0.2f, 0.2f)));
                d = ToSegment(p, new Vector2(0.05f, 0.2f), new Vector2(0.05f, 0.75f));
                break;
            case DivuvoHudGlyph.Tools:
                for (int k = 0; k < 4; k++)
                {
                    // Bit 0 of k picks the column and k < 2 the upper row: k = 1 gives the corner
                    // (0.1, 0.1), k = 2 gives (−0.7, −0.7). The squares are 0.6 wide, which leaves
                    // a gap of 0.2.
                    float x0 = k % 2 == 0 ? -0.7f : 0.1f, y0 = k < 2 ? 0.1f : -0.7f;
                    f = MathF.Max(f, Box(p, new Vector2(x0, y0), new Vector2(x0 + 0.6f, y0 + 0.6f)));
                }

                break;
            case DivuvoHudGlyph.Star:
                f = StarDepth(p);
                break;
            case DivuvoHudGlyph.Close:
                d = MathF.Min(ToSegment(p, new Vector2(-0.55f, -0.55f), new Vector2(0.55f, 0.55f)), ToSegment(p, new Vector2(-0.55f, 0.55f), new Vector2(0.55f, -0.55f)));
                break;
            case DivuvoHudGlyph.Focus:
                // An eye: both arcs end near (±0.65, 0), because 0.85 · sin 40° is about 0.55, the
                // offset of their centres. Changing a radius or an angle alone opens the corners.
                d = MathF.Min(Arc(p, new Vector2(0f, -0.55f), 0.85f, 40f, 140f), Arc(p, new Vector2(0f, 0.55f), 0.85f, 220f, 320f));
                f = 0.2f - p.Length();
                break;
            case DivuvoHudGlyph.Wave:
                for (int k = 0; k < 2; k++)
                {
                    float y = k == 0 ? 0.15f : -0.3f;
                    d = MathF.Min(d, Arc(p, new Vector2(-0.4f, y), 0.3f, 0f, 180f));
                    // The trough starts at x = −0.1, where the crest before it ends (−0.4 + 0.3 =
                    // 0.2 − 0.3), so the two halves read as one line.
                    d = MathF.Min(d, Arc(p, new Vector2(0.2f, y), 0.3f, 180f, 360f));
                }

                break;
            case DivuvoHudGlyph.Bomb:
                f = 0.5f - Vector2.Distance(p, new Vector2(-0.1f, -0.2f));
                // The spark is a stroke of no length: its distance less 0.06 makes a solid dot of
                // radius 0.085 + 0.06 = 0.145.
                d = MathF.Min(ToSegment(p, new Vector2(0.2f, 0.25f), new Vector2(0.45f, 0.55f)), Vector2.Distance(p, new Vector2(0.6f, 0.7f)) - 0.06f);
                break;
            case DivuvoHudGlyph.Refill:
                d = MathF.Min(ToSegment(p, new Vector2(0f, -0.6f), new Vector2(0f, 0.6f)), ToSegment(p, new Vector2(-0.6f, 0f), new Vector2(0.6f, 0f)));
                break;
            case DivuvoHudGlyph.Control:
                d = MathF.Abs(p.Length() - 0.6f);
                for (int k = 0; k < 4; k++)
                {
                    float a = k * MathF.PI / 2f + MathF.PI / 4f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    d = MathF.Min(d, ToSegment(p, 0.15f * dir, 0.85f * dir));
                }

                break;
            case DivuvoHudGlyph.Environment:
                f = 0.3f - Vector2.Distance(p, new Vector2(-0.25f, 0.25f));
                f = MathF.Max(f, MathF.Max(0.3f - Vector2.Distance(p, new Vector2(0.2f, -0.1f)), 0.26f - Vector2.Distance(p, new Vector2(-0.3f, -0.2f))));
                f = MathF.Max(f, Box(p, new Vector2(-0.55f, -0.45f), new Vector2(0.5f, -0.2f)));
                break;
            case DivuvoHudGlyph.Search:
                d = MathF.Min(MathF.Abs(Vector2.Distance(p, new Vector2(-0.15f, 0.15f)) - 0.4f), ToSegment(p, new Vector2(0.15f, -0.15f), new Vector2(0.6f, -0.6f)));
                break;
            case DivuvoHudGlyph.Previous:
                d = MathF.Min(ToSegment(p, new Vector2(0.25f, 0.6f), new Vector2(-0.3f, 0f)), ToSegment(p, new Vector2(-0.3f, 0f), new Vector2(0.25f, -0.6f)));
                break;
            case DivuvoHudGlyph.Next:
                d = MathF.Min(ToSegment(p, new Vector2(-0.25f, 0.6f), new Vector2(0.3f, 0f)), ToSegment(p, new Vector2(0.3f, 0f), new Vector2(-0.25f, -0.6f)));
                break;
            case DivuvoHudGlyph.Lights:
                d = MathF.Abs(Vector2.Distance(p, new Vector2(0f, 0.2f)) - 0.42f);
                d = MathF.Min(d, MathF.Min(ToSegment(p, new Vector2(-0.2f, -0.45f), new Vector2(0.2f, -0.45f)), ToSegment(p, new Vector2(-0.15f, -0.65f), new Vector2(0.15f, -0.65f))));
                break;
            case DivuvoHudGlyph.Tsunami:
                // A wall of water curling over to the right, on the sea line: it comes from the left.
                d = MathF.Min(Arc(p, new Vector2(0.05f, -0.1f), 0.55f, 15f, 190f), Arc(p, new Vector2(0.32f, 0.05f), 0.22f, 190f, 360f));
                d = MathF.Min(d, ToSegment(p, new Vector2(-0.85f, -0.62f), new Vector2(0.85f, -0.62f)));
                // Carries the wave's back from near the large arc's 190 degree end, about (−0.49,
                // −0.2), down to the sea line.
                d = MathF.Min(d, ToSegment(p, new Vector2(-0.5f, -0.15f), new Vector2(-0.5f, -0.62f)));
                break;
            case DivuvoHudGlyph.Storm:
                f = 0.26f - Vector2.Distance(p, new Vector2(-0.2f, 0.45f));
                f = MathF.Max(f, MathF.Max(0.3f - Vector2.Distance(p, new Vector2(0.22f, 0.3f)), 0.22f - Vector2.Distance(p, new Vector2(-0.45f, 0.2f))));
                f = MathF.Max(f, Box(p, new Vector2(-0.62f, 0.02f), new Vector2(0.5f, 0.22f)));
                d = MathF.Min(ToSegment(p, new Vector2(0.05f, -0.08f), new Vector2(-0.18f, -0.42f)), ToSegment(p, new Vector2(-0.18f, -0.42f), new Vector2(0.12f, -0.42f)));
                d = MathF.Min(d, ToSegment(p, new Vector2(0.12f, -0.42f), new Vector2(-0.1f, -0.8f)));
                break;
            case DivuvoHudGlyph.Trident:
                d = MathF.Min(ToSegment(p, new Vector2(0f, -0.8f), new Vector2(0f, 0.55f)), ToSegment(p, new Vector2(-0.45f, 0.05f), new Vector2(0.45f, 0.05f)));
                d = MathF.Min(d, MathF.Min(ToSegment(p, new Vector2(-0.45f, 0.05f), new Vector2(-0.45f, 0.5f)), ToSegment(p, new Vector2(0.45f, 0.05f), new Vector2(0.45f, 0.5f))));
                f = MathF.Max(Inside(p, new Vector2(-0.16f, 0.5f), new Vector2(0.16f, 0.5f), new Vector2(0f, 0.82f)),
                    MathF.Max(Inside(p, new Vector2(-0.6f, 0.45f), new Vector2(-0.3f, 0.45f), new Vector2(-0.45f, 0.75f)),
                        Inside(p, new Vector2(0.3f, 0.45f), new Vector2(0.6f, 0.45f), new Vector2(0.45f, 0.75f))));
                break;
        }

        // One unit is 48 texels at size 96, so the edge fades over one texel, with half coverage
        // exactly on the boundary (d = 0.085 or f = 0). The factor is fixed: at size 192 the same
        // fade spans two texels. The larger of stroke and fill wins, so overlaps do not add up.
        return MathF.Max(Clamp01((w - d) * 48f + 0.5f), Clamp01(f * 48f + 0.5f));
    }

    /// <summary>
    /// Depth to the nearest side, positive inside and negative outside. Past a corner it takes the
    /// larger overshoot of the two axes, not the true distance (0.3 and 0.4 give −0.4, not −0.5),
    /// which keeps corners square.
    /// </summary>
    private static float Box(Vector2 p, Vector2 min, Vector2 max) =>
        MathF.Min(MathF.Min(p.X - min.X, max.X - p.X), MathF.Min(p.Y - min.Y, max.Y - p.Y));

    private static float BoxOutline(Vector2 p, Vector2 min, Vector2 max) => MathF.Abs(Box(p, min, max));

    /// <summary>
    /// Splits the shape along the diagonal from a to c, so the corners must be given in order
    /// around it and that diagonal must lie inside.
    /// </summary>
    private static float Quad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d) => MathF.Max(Inside(p, a, b, c), Inside(p, a, c, d));

    /// <summary>
    /// Distance to a circular arc running counter-clockwise from the first angle to the second.
    /// Both angles must lie in 0..360 with the first the smaller; an arc crossing 0 degrees cannot
    /// be given as one call.
    /// </summary>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float fromDegrees, float toDegrees)
    {
        Vector2 q = p - centre;
        float angle = MathF.Atan2(q.Y, q.X) * 57.29578f;
        // Atan2 answers in −180..180, while the arcs are given in 0..360: −90 becomes 270, which
        // falls in a 180..360 trough.
        if (angle < 0f)
        {
            angle += 360f;
        }

        if (angle >= fromDegrees && angle <= toDegrees)
        {
            return MathF.Abs(q.Length() - radius);
        }

        float a0 = fromDegrees / 57.29578f, a1 = toDegrees / 57.29578f;
        // Beyond the sweep the nearer end point counts, which gives the stroke round ends.
        return MathF.Min(Vector2.Distance(q, radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0))), Vector2.Distance(q, radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1))));
    }

    private static float StarDepth(Vector2 p)
    {
        // Five triangles from the centre to each point, against the inner pentagon.
        float best = -9f;
        // Each turn adds one point of the star and the slice of the pentagon under it. For k = 0
        // the tip is (0, 0.8) and the notches beside it are about (±0.2, 0.275), at radius 0.34.
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.PI / 2f + k * 2f * MathF.PI / 5f;
            float left = a - MathF.PI / 5f, right = a + MathF.PI / 5f;
            var tip = 0.8f * new Vector2(MathF.Cos(a), MathF.Sin(a));
            var l = 0.34f * new Vector2(MathF.Cos(left), MathF.Sin(left));
            var r = 0.34f * new Vector2(MathF.Cos(right), MathF.Sin(right));
            best = MathF.Max(best, Inside(p, l, tip, r));
            best = MathF.Max(best, Inside(p, Vector2.Zero, l, r));
        }

        return best;
    }
}
