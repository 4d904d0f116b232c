using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Draw.Art;

/// <summary>A hull style of the parts art: a stern, a middle piece repeated any number of times and a bow, each so
/// many metres long, a hull so deep from keel to deck, its colours and the drive its stern carries.</summary>
public sealed record ShipyardArtHullStyle(string Style, float Stern, float Mid, float Bow, float Depth, string Material,
    string Propulsion, string Bottom, string Side, string Band, bool Ports, bool Fenders);

/// <summary>Paints the side view of an art hull of a style with a number of middle pieces, at 16 px per metre,
/// with the deck line and the bulkheads (one at each joint of the pieces) the model builds it from.</summary>
public static class ShipyardArtHulls
{
    public static readonly ShipyardArtHullStyle[] Styles =
    [
        new("liner", 18, 16, 20, 9, "steel", "steam", "#b3343c", "#1d2129", "#f3f1ea", true, false),
        new("tug", 8, 6, 9, 4.5f, "steel", "diesel", "#b3343c", "#1f3550", "#f3f1ea", false, true),
    ];

    /// <summary>Rise of the bow's deck over the middle's, in metres.</summary>
    private const float BowSheer = 1.2f;
    private const float Ppm = ShipyardArtPen.Ppm;

    public static ShipyardArtHullStyle? Of(string? style) => Array.Find(Styles, s => s.Style == style);

    public static float Length(ShipyardArtHullStyle s, int mids) => s.Stern + Math.Max(1, mids) * s.Mid + s.Bow;

    /// <summary>Deck height over the keel at x metres from the stern; NaN off the hull.</summary>
    public static float DeckAt(ShipyardArtHullStyle s, float length, float x)
    {
        if (x < 0 || x > length)
        {
            return float.NaN;
        }

        float bowStart = length - s.Bow;
        float t = x <= bowStart ? 0 : (x - bowStart) / s.Bow;
        return s.Depth + BowSheer * t * t;
    }

    /// <summary>The whole hull with <paramref name="mids"/> middle pieces; the id it carries is
    /// <paramref name="id"/>.</summary>
    public static ShipyardSprite Make(string id, ShipyardArtHullStyle s, int mids)
    {
        mids = Math.Max(1, mids);
        float len = Length(s, mids), top = s.Depth + BowSheer + 0.6f;
        int w = (int)MathF.Ceiling(len * Ppm), h = (int)MathF.Ceiling(top * Ppm);
        var canvas = new ShipyardCanvas(w, h);
        var pen = new ShipyardArtPen(canvas, top);
        Paint(pen, s, len, mids);

        var def = new ShipyardArtPart
        {
            id = id, style = s.Style, kind = "hull_mid", w = w, h = h, pxPerCell = Ppm, material = s.Material,
            structure = "hull", lightSkin = s.Depth < 7, propulsion = s.Propulsion,
            keel = top * Ppm, deck = (top - s.Depth) * Ppm, sternW = s.Stern * Ppm,
            bulkX = new float[mids + 1],
        };
        for (int i = 0; i <= mids; i++)
        {
            def.bulkX[i] = (s.Stern + i * s.Mid) * Ppm;
        }

        var deck = new float[w];
        for (int x = 0; x < w; x++)
        {
            float d = DeckAt(s, len, (x + 0.5f) / Ppm);
            deck[x] = float.IsNaN(d) ? float.NaN : (top - d) * Ppm;
        }

        var sprite = new ShipyardSprite { Def = def, W = w, H = h, Ppc = Ppm, Px = canvas.Pixels(), Keel = top * Ppm, Deck = deck };
        Drawn.ShipyardDrawn.Finish(sprite);
        return sprite;
    }

    /// <summary>The hull's outline, stern to bow, as (x, y) metre pairs over the keel.</summary>
    private static float[] Outline(ShipyardArtHullStyle s, float len)
    {
        float d = s.Depth, top = d + BowSheer;
        var pts = new List<float>
        {
            0, d, 0, 0.62f * d, 0.08f * s.Stern, 0.42f * d, 0.2f * s.Stern, 0.18f * d, 0.3f * s.Stern, 0,
            len - 0.45f * s.Bow, 0, len - 0.2f * s.Bow, 0.2f * d, len - 0.06f * s.Bow, 0.6f * d, len, top,
        };
        for (int i = 8; i >= 0; i--)
        {
            float x = len - s.Bow * i / 8f;
            pts.Add(x);
            pts.Add(DeckAt(s, len, x));
        }

        return [.. pts];
    }

    private static void Paint(ShipyardArtPen pen, ShipyardArtHullStyle s, float len, int mids)
    {
        float[] outline = Outline(s, len);
        pen.Poly(s.Side, outline);
        float water = 0.42f * s.Depth;
        // The bottom paint below the waterline, cut to the hull's own lines.
        pen.PolyFlat(s.Bottom, 0.09f * s.Stern, water, 0.08f * s.Stern, 0.42f * s.Depth, 0.2f * s.Stern, 0.18f * s.Depth,
            0.3f * s.Stern, 0, len - 0.45f * s.Bow, 0, len - 0.2f * s.Bow, 0.2f * s.Depth, len - 0.11f * s.Bow, water);
        pen.Line("#f3f1ea", 0.12f, 0.08f * s.Stern, water, len - 0.11f * s.Bow, water);
        pen.Line(s.Band, 0.5f, 0.15f, s.Depth - 0.5f, len - 0.4f, s.Depth - 0.5f + BowSheer * 0.7f);
        if (s.Ports)
        {
            pen.Ports(0.25f * s.Stern, len - 0.3f * s.Bow, 0.7f * s.Depth, 0.22f, 1.6f);
        }

        if (s.Fenders)
        {
            for (float x = 0.2f * s.Stern; x < len - 0.25f * s.Bow; x += 2.4f)
            {
                pen.Disc(x, 0.75f * s.Depth, 0.38f, "#26282c");
            }
        }

        // A faint seam where each middle piece joins: the bulkheads stand there.
        for (int i = 0; i <= mids; i++)
        {
            float x = s.Stern + i * s.Mid;
            pen.Line("#3a404a", 0.06f, x, 0.05f * s.Depth, x, water - 0.1f);
        }

        pen.Line("#c9a46a", 0.25f, 0.05f, s.Depth - 0.05f, len - s.Bow, s.Depth - 0.05f);
    }
}
