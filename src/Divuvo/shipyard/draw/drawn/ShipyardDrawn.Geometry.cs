/*
 * Builds the side outline of a hull from its Hull settings, in metres with x from the stern and y
 * up from the keel. GeoOf settles the measures first, and the point methods then read only that
 * Geo. HullOutline joins deck, bow and stern into one loop, which works because neighbouring
 * pieces share their end points. Sheer gives the rise of the deck line, and its values at both
 * ends have to agree with the end points of the bow and stern.
 */
using System.Numerics;

namespace Divuvo.Shipyard.Draw.Drawn;

// Side-view geometry of drawn hulls. The bow is always on the right.
public static partial class ShipyardDrawn
{
    /// <summary>
    /// Fills a Geo from the hull's choices, with its type supplying bow, stern and material where
    /// the hull leaves them null. An out-of-range height index is clamped to the ends of Heights.
    /// </summary>
    public static Geo GeoOf(Hull h)
    {
        var t = h.Type;
        var g = new Geo { T = t, L = h.Len };
        g.D = t.D * Heights[Math.Clamp(h.H, 0, Heights.Length - 1)];
        g.Dw = g.D * t.Draft;
        g.SF = t.SF;
        g.SA = t.SA;
        // The cap by length keeps the end shapes apart on short, deep hulls. The longest bow takes
        // 1.25 S and the longest stern 1.05 S, together at most 0.644 of the length.
        g.S = MathF.Min(g.D, 0.28f * g.L);
        g.Bow = h.Bow ?? t.Bow;
        g.Stern = h.Stern ?? t.Stern;
        g.Mat = h.Mat ?? t.Mat;
        g.Motor = h.Motor;
        // Motor values 0 and 1 are used directly as the propeller count. Other values take the
        // type's count, or 2 if the type has none.
        g.Props = h.Motor is 0 or 1 ? h.Motor : t.Props < 1 ? 2 : t.Props;
        // Limits bulkheads by length: 22 m allows floor(4.4) - 1 = 3, and anything under 10 m
        // allows none.
        g.Bulk = Math.Min(h.Bulk, Math.Max((int)MathF.Floor(g.L / 5) - 1, 0));
        (g.Top, g.Bottom, g.Band) = (h.Top, h.Bottom, h.Band);
        return g;
    }

    /// <summary>
    /// Extra deck height at x = m. It is zero from 20% to 70% of the length and grows with the
    /// square of the distance beyond, reaching SA at the stern and SF at the bow. At 85% u is 0.5,
    /// so the rise is a quarter of SF. The length must be above zero.
    /// </summary>
    public static float Sheer(Geo g, float m)
    {
        float u = MathF.Max(0, (m - 0.7f * g.L) / (0.3f * g.L));
        float v = MathF.Max(0, (0.2f * g.L - m) / (0.2f * g.L));
        return g.SF * u * u + g.SA * v * v;
    }

    /// <summary>
    /// Appends a quadratic curve that starts at the last point already in the list, so the list
    /// must not be empty. It adds n points, the last one being e, and doesn't repeat the start.
    /// </summary>
    public static void Quad(List<Vector2> p, Vector2 c, Vector2 e, int n)
    {
        Vector2 s = p[^1];
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            p.Add(u * u * s + 2 * t * u * c + t * t * e);
        }
    }

    public static List<Vector2> DeckPts(Geo g)
    {
        var pts = new List<Vector2>();
        // Points are 0.5 m apart up to 60 m of length; longer hulls are split into about 120
        // pieces.
        float step = MathF.Max(0.5f, g.L / 120f);
        // PERF: a counted loop instead of x += step, so float drift cannot add or drop a point.
        for (int i = 0; ; i++)
        {
            float x = i * step;
            if (!(x < g.L))
            {
                break;
            }

            pts.Add(new Vector2(x, g.D + Sheer(g, x)));
        }
        // The loop stops short of the bow, so the exact end is added here and matches the first
        // point of BowPts.
        pts.Add(new Vector2(g.L, g.D + g.SF));
        return pts;
    }

    /// <summary>
    /// Runs from the deck edge down to the keel; each shape ends at y = 0. Offsets along x scale
    /// with S, heights with D or Dw.
    /// </summary>
    public static List<Vector2> BowPts(Geo g)
    {
        float a = g.S, L = g.L, D = g.D, Dw = g.Dw;
        var p = new List<Vector2> { new(L, D + g.SF) };
        switch (g.Bow)
        {
            case "plumb":
                p.Add(new(L - 0.04f * a, 0.3f * D));
                Quad(p, new(L - 0.06f * a, 0), new(L - 0.3f * a, 0), 10);
                break;
            case "raked":
                p.Add(new(L - 0.38f * a, 0.32f * D));
                Quad(p, new(L - 0.48f * a, 0), new(L - 0.75f * a, 0), 10);
                break;
            case "clipper":
                Quad(p, new(L - 0.18f * a, 0.55f * (D + g.SF)), new(L - 0.5f * a, 0.28f * D), 10);
                Quad(p, new(L - 0.6f * a, 0), new(L - 0.9f * a, 0), 10);
                break;
            case "bulb":
                p.Add(new(L - 0.3f * a, 1.1f * Dw));
                p.Add(new(L - 0.36f * a, 0.85f * Dw));
                // The curve swings forward again below the draft height, from 0.36 S back to 0.07
                // S behind the bow end, and so forms the bulb.
                Quad(p, new(L - 0.02f * a, 0.92f * Dw), new(L - 0.07f * a, 0.45f * Dw), 10);
                Quad(p, new(L - 0.12f * a, 0.08f * Dw), new(L - 0.42f * a, 0.1f * Dw), 10);
                Quad(p, new(L - 0.52f * a, 0), new(L - 0.7f * a, 0), 10);
                break;
            case "ice":
                p.Add(new(L - 0.14f * a, 1.15f * Dw));
                p.Add(new(L - a, 0.1f * D));
                Quad(p, new(L - 1.08f * a, 0), new(L - 1.25f * a, 0), 10);
                break;
            default:
                p.Add(new(L - 0.12f * a, 0.9f * (D + g.SF)));
                p.Add(new(L - 1.05f * a, 0));
                break;
        }
        return p;
    }

    /// <summary>
    /// Runs the other way from BowPts, from the keel up to the deck, so that it can follow it
    /// directly in the outline.
    /// </summary>
    public static List<Vector2> SternPts(Geo g)
    {
        float a = g.S, D = g.D, Dw = g.Dw;
        var p = new List<Vector2>();
        switch (g.Stern)
        {
            case "transom":
                p.Add(new(0.4f * a, 0));
                Quad(p, new(0.1f * a, 0), new(0.06f * a, 0.9f * Dw), 10);
                break;
            case "counter":
                p.Add(new(0.9f * a, 0));
                Quad(p, new(0.52f * a, 0), new(0.42f * a, Dw), 10);
                Quad(p, new(0.14f * a, 1.12f * Dw), new(0.02f * a, 0.68f * (D + g.SA)), 10);
                break;
            case "cruiser":
                p.Add(new(0.75f * a, 0));
                Quad(p, new(0.05f * a, 0.02f * D), new(0, 1.2f * Dw), 10);
                break;
            default:
                p.Add(new(1.05f * a, 0));
                p.Add(new(0.12f * a, 0.9f * (D + g.SA)));
                break;
        }
        p.Add(new(0, D + g.SA));
        return p;
    }

    public static List<Vector2> HullOutline(Geo g)
    {
        var o = DeckPts(g);
        var bow = BowPts(g);
        // Starts at 1 because bow[0] repeats the last deck point. The flat keel needs no points of
        // its own: it is the straight line from the last bow point to the first stern point.
        for (int i = 1; i < bow.Count; i++)
        {
            o.Add(bow[i]);
        }

        o.AddRange(SternPts(g));
        return o;
    }

    /// <summary>
    /// Height of the higher deck end above the keel, plus a margin of 1.2 m.
    /// </summary>
    public static float TopM(Geo g) => g.D + MathF.Max(g.SF, g.SA) + 1.2f;
}
