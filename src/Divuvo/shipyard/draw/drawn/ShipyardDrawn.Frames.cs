/*
 * Turns a Part, measured in metres about its own centre with y up from the deck line, into a
 * sprite at 16 pixels per metre. MakePart takes the reach from Frame, builds a Mapping from it,
 * fills in the definition and then calls the drawing method for the kind. TiersOf is the common
 * source of house shapes for framing, roof limits and drawing, so a change there moves all three
 * together. OnRoof and CapSpan work from string ids instead: one writes the flat roof spans under
 * a house into its id, the other reports the flat top a house offers. Caps turns the stored spans
 * back into metres when the house is drawn.
 */
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Draw.Drawn;

// Where a drawn part stands in its picture, how far the picture reaches, and the dispatch of its drawing.
public static partial class ShipyardDrawn
{
    /// <summary>
    /// Gives the x range in metres that the part occupies on its deck, with 0 at its centre. It is
    /// narrower than Frame, which also has to hold overhangs such as wings, barrels and outlines.
    /// </summary>
    public static (float F0, float F1) Footprint(Part p) => p.Kind switch
    {
        "steps" or "tier" or "dome" or "banner" or "boat" => (-p.Len / 2, p.Len / 2),
        "funnel" => (-p.W / 2, p.W / 2),
        "turret" => (-0.42f * p.W, 0.42f * p.W),
        "radar" => (-0.9f, 0.9f),
        "mast" => (-0.35f, 0.35f),
        "light" => (-0.45f, 0.45f),
        "vent" => (-0.3f, 0.3f),
        _ => (-1, 1),
    };

    /// <summary>
    /// Returns four distances outward from the part's origin, so Left is positive although it
    /// reaches towards negative x. Anything a drawing method paints beyond these distances falls
    /// outside the canvas, so a larger shape needs a larger value here.
    /// </summary>
    public static (float Left, float Right, float Top, float Bottom) Frame(Part p)
    {
        var (f0, f1) = Footprint(p);
        const float bottom = 1.2f;
        switch (p.Kind)
        {
            case "banner":
                return (0.5f * p.Len + 0.8f, 0.5f * p.Len + 0.8f, 5, bottom);
            case "steps":
            case "tier":
            case "dome":
            {
                var tiers = TiersOf(p);
                float right = f1 + 0.8f, top = 2;
                foreach (var t in tiers)
                {
                    // The wing sticks out past X1, so it has to be counted before the margin. The
                    // left side needs no such loop because the lowest tier starts at f0 and higher
                    // ones start further in.
                    right = MathF.Max(right, t.X1 + t.Wing + 1.4f);
                    top = MathF.Max(top, t.Top + 1.5f);
                }
                if (p.Kind == "dome" && tiers.Count > 0)
                    {
                        // DrawDome centres its ellipse 0.1 below the roof and makes it 48 pixels,
                        // or 3 m, high, so the glass ends 2.9 m above the roof and 0.7 m is left
                        // for the outline.
                        top = MathF.Max(top, tiers[0].Top + 3.6f);
                    }

                    return (1.2f - f0, right, top, bottom);
            }
            case "funnel":
                // Rake is in degrees and widens only the left side. With W 3, Hgt 6 and Rake 10
                // the left reach is 1 + 1.5 + 6 * 0.176, about 3.56 m.
                return (1 - f0 + p.Hgt * MathF.Tan(p.Rake * MathF.PI / 180f), f1 + 1.6f, p.Hgt + 1.4f, bottom);
            case "radar":
                return (2.8f, 2.8f, p.Hgt + 1.2f, bottom);
            case "boat":
                return (1.4f - f0, f1 + 1.4f, 3.9f, bottom);
            case "mast":
                return (p.FlagUs ? 5.9f : 3.4f, p.FlagUs ? 1.3f : 3.2f, p.Hgt + 0.8f, bottom);
            case "light":
                return (0.9f, 0.9f, 1.5f, bottom);
            case "vent":
                return (1.1f, 1.1f, p.Hgt + 0.6f, bottom);
            case "turret":
                // The barrel's length goes to the right when Face is 1 or more and to the left
                // otherwise.
                return p.Face >= 1
                    ? (0.5f * p.W + 0.7f, 0.5f * p.W + p.Barrel + 0.6f, p.Th + 0.6f, bottom)
                    : (0.5f * p.W + p.Barrel + 0.6f, 0.5f * p.W + 0.7f, p.Th + 0.6f, bottom);
            default:
                return (0.8f - f0, f1 + 0.8f, 2, bottom);
        }
    }

    /// <summary>
    /// Lists the tiers from the lowest up, an order that callers rely on when they take the first
    /// or last one. Kinds that are not houses, and steps without decks, give an empty list.
    /// </summary>
    public static List<Tier> TiersOf(Part p)
    {
        var list = new List<Tier>();
        // A house on the deck reaches 0.9 m below its foot line, one on a roof only 0.15 m, which
        // the 0.32 m cap strip in DrawTiers can hide.
        float lowSink = p.OnRoof ? 0.15f : 0.9f;
        switch (p.Kind)
        {
            case "tier":
            case "dome":
                list.Add(new Tier
                {
                    X0 = -p.Len / 2, X1 = p.Len / 2, Y0 = 0, Sink = lowSink, Decks = p.Decks, Front = p.Front, Back = p.Back,
                    Bridge = p.Bridge, Wing = p.Wing, Look = p.Look,
                });
                break;
            case "steps":
                for (int i = 0; i < p.Decks; i++)
                {
                    // Each step moves in by 14% of the length at the back and 55% of that at the
                    // front. With Len 10, the second tier (i = 1) has d = 1.4 and runs from -3.6
                    // to 4.23, starting at height 2.5.
                    float d = 0.14f * p.Len * i;
                    bool topTier = i == p.Decks - 1;
                    list.Add(new Tier
                    {
                        X0 = d - p.Len / 2, X1 = p.Len / 2 - 0.55f * d, Y0 = 2.5f * i, Decks = 1, Back = "square", Look = p.Look,
                        Sink = i == 0 ? lowSink : 0.15f, Front = topTier ? "bridge" : "round", Bridge = topTier, Wing = topTier ? 0.8f : 0,
                    });
                }
                break;
        }
        return list;
    }

    /// <summary>
    /// Spans in metres where the house stands on flat roof, or null when DrawTiers should draw no
    /// caps. A null Roof on a roof part means the whole footprint is supported, while an empty
    /// array means none of it is. A leftover value without a partner is ignored.
    /// </summary>
    public static List<(float S, float E)>? Caps(Part p)
    {
        if (!p.OnRoof)
        {
            return null;
        }

        if (p.Roof == null)
        {
            var (f0, f1) = Footprint(p);
            return [(f0, f1)];
        }
        var spans = new List<(float, float)>();
        for (int i = 0; i + 1 < p.Roof.Length; i += 2)
        {
            spans.Add((p.Roof[i], p.Roof[i + 1]));
        }

        return spans.Count == 0 ? null : spans;
    }

    /// <summary>The flat top of the highest tier of a tier or steps id, in pixel columns of its picture.</summary>
    public static (float From, float To)? CapSpan(string? id)
    {
        var p = ParsePart(id);
        if (p == null || (p.Kind != "tier" && p.Kind != "steps"))
        {
            return null;
        }

        var tiers = TiersOf(p);
        if (tiers.Count == 0)
        {
            return null;
        }

        var t = tiers[^1];
        // Repeats the corner radius of TierPts, so the flat part starts where the arc ends; change
        // both together. One deck on a 10 m tier gives min(1.375, 2.5) = 1.375.
        float e = MathF.Min(2.5f * 0.55f * t.Decks, (t.X1 - t.X0) / 4);
        float start = t.X0 + (t.Back == "round" ? e : t.ShrinkB);
        float end = t.X1 - (t.Front == "round" ? e : t.ShrinkF);
        if (start >= end)
        {
            return null;
        }

        var map = MapOf(p);
        return (map.X(start), map.X(end));
    }

    private static Mapping MapOf(Part p)
    {
        var (left, _, top, _) = Frame(p);
        return new Mapping(left, top);
    }

    /// <summary>The id of the same part standing on roofs whose flat spans (pixel columns of its picture) are given.</summary>
    public static string? OnRoof(string? id, List<(float A, float B)>? flat)
    {
        // Ids that don't parse, and kinds that don't sink into the deck, come back unchanged.
        var p = ParsePart(id);
        if (p == null || !SinksIntoDeck(p.Kind))
        {
            return id;
        }

        float left = Frame(p).Left;
        var (f0, f1) = Footprint(p);
        var spans = new List<(float S, float E)>();
        foreach (var (a, b) in flat ?? [])
        {
            // Undoes the mapping from metres to columns, snaps to quarter metres and clips to the
            // footprint. For a 10 m tier left is 6.2, so column 40 is 2.5 - 6.2 = -3.7 and becomes
            // -3.75.
            float s = MathF.Max(f0, Quarter(a / 16 - left)), e = MathF.Min(f1, Quarter(b / 16 - left));
            if (e - s > 0.01f)
            {
                spans.Add((s, e));
            }
        }
        // Merging compares each span only with the last merged one, so the spans must be in order
        // of their start. DrawTiers needs that same order later.
        spans.Sort((x, y) => x.S.CompareTo(y.S));
        var merged = new List<(float S, float E)>();
        foreach (var sp in spans)
        {
            if (merged.Count > 0 && sp.S <= merged[^1].E + 0.01f)
            {
                merged[^1] = (merged[^1].S, MathF.Max(merged[^1].E, sp.E));
            }
            else
            {
                merged.Add(sp);
            }
        }
        p.OnRoof = true;
        // A single span over the whole footprint is stored as null, which Caps reads as full
        // support. No usable span gives an empty array, so the two cases stay distinct.
        p.Roof = merged.Count == 1 && merged[0].S <= f0 + 0.01f && merged[0].E >= f1 - 0.01f
            ? null
            : merged.SelectMany(m => new[] { m.S, m.E }).ToArray();
        return PartId(p);
    }

    /// <summary>
    /// Halfway cases go to the even quarter step: 0.125 becomes 0 and 0.375 becomes 0.5.
    /// </summary>
    private static float Quarter(float v) => MathF.Round(4 * v, MidpointRounding.ToEven) / 4;

    public static string KindOf(string kind) => kind switch
    {
        "tier" or "steps" or "dome" => "house",
        "light" => "lamp",
        "turret" => "gun",
        _ => kind,
    };

    public static ShipyardSprite? MakePart(string id, Part? p, bool finish, bool picture)
    {
        if (p == null)
        {
            return null;
        }

        var (left, right, top, bottom) = Frame(p);
        var (f0, f1) = Footprint(p);
        // Rounding up keeps a part-filled last row or column. A light is 1.8 m by 2.7 m, so 28.8
        // by 43.2 pixels become 29 by 44.
        int w = (int)MathF.Ceiling((left + right) * 16), h = (int)MathF.Ceiling((top + bottom) * 16);
        var map = new Mapping(left, top);
        var def = new ShipyardArtPart
        {
            id = id, style = "drawn", kind = KindOf(p.Kind), w = w, h = h, pxPerCell = 16,
            material = p.Kind == "banner" ? "wood" : "steel", structure = "light",
            foot = map.Y(0), footL = map.X(f0), footR = map.X(f1),
        };
        if (p.Kind is "tier" or "steps")
        {
            // The last tier is the highest, so the roof line is the one other parts could stand
            // on. This needs at least one tier in the list.
            var t = TiersOf(p)[^1];
            def.roof = map.Y(t.Top);
            def.roofL = map.X(t.X0 + t.ShrinkB);
            def.roofR = map.X(t.X1 - t.ShrinkF);
        }
        // Without a picture the sprite carries only its definition and size, which spares the
        // canvas and all drawing.
        if (!picture)
        {
            return new ShipyardSprite { Def = def, W = w, H = h, Ppc = 16 };
        }

        var canvas = new ShipyardCanvas(w, h);
        switch (p.Kind)
        {
            case "steps":
            case "tier":
                DrawTiers(canvas, TiersOf(p), map, Caps(p));
                break;
            case "dome":
            {
                var tiers = TiersOf(p);
                DrawTiers(canvas, tiers, map, Caps(p));
                // The glass comes after the tiers so that it covers the roof rails behind it.
                DrawDome(canvas, p, tiers[0], map);
                break;
            }
            case "banner": DrawBanner(canvas, p, map); break;
            case "funnel": DrawFunnel(canvas, p, map); break;
            case "radar": DrawRadar(canvas, p, map); break;
            case "boat": DrawBoat(canvas, p, map); break;
            case "mast": DrawMast(canvas, p, map); break;
            case "light": DrawLight(canvas, p, map); break;
            case "vent": DrawVent(canvas, p, map); break;
            case "turret": DrawTurret(canvas, p, map); break;
        }
        var sprite = new ShipyardSprite { Def = def, W = canvas.W, H = canvas.H, Ppc = 16, Px = canvas.Pixels() };
        if (p.Kind == "banner")
        {
            sprite.Mat = BannerCloth(p, canvas.W, canvas.H, map);
        }

        if (finish)
        {
            // Finish has to run before the loop below, which clears rows of the Solid mask. A row
            // that the foot line cuts through stays solid, since the start is rounded up.
            Finish(sprite);
            // The body ends at the deck line; what sinks into the deck is picture only.
            int from = Math.Max(0, (int)MathF.Ceiling(def.foot));
            for (int y = from; y < sprite.H; y++)
            {
                Array.Clear(sprite.Solid!, y * sprite.W, sprite.W);
            }
        }
        return sprite;
    }
}
