/*
 * Rasterises the side view of a hull into a sprite. MakeHull derives geometry from the parameters,
 * sizes a canvas, lets PaintHull draw on it and adds the deck line, keel and bulkhead positions in
 * pixels. Positions are in metres with height measured up from the keel, and a Mapping turns them
 * into canvas pixels with 1.5 m of margin at the left. MakeBand later cuts a strip along the deck
 * out of such a sprite by rebuilding the same mapping, so it needs the same hull parameters that
 * produced the sprite.
 */
using System.Numerics;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Draw.Drawn;

// The side view of a drawn hull, painted with the vector canvas at 16 px per metre.
public static partial class ShipyardDrawn
{
    public static ShipyardSprite MakeHull(string id, Hull h, bool finish)
    {
        var g = GeoOf(h);
        float top = TopM(g);
        // The extra 3 m is the 1.5 m margin on both sides, so a 100 m hull gives 103 * 16 = 1648
        // pixels.
        int w = (int)MathF.Ceiling((g.L + 3) * 16), ht = (int)MathF.Ceiling((top + 1) * 16);
        var canvas = new ShipyardCanvas(w, ht);
        var map = new Mapping(1.5f, top);
        PaintHull(canvas, g, map, 16);

        // The pixel fields must use the same map as the painting, or they drift off the picture.
        // For L = 100 and g.S below 30, sternW is (30 + 1.5) * 16 = 504.
        var def = new ShipyardArtPart
        {
            id = id,
            style = id,
            kind = "hull_mid",
            w = canvas.W,
            h = canvas.H,
            pxPerCell = 16,
            material = g.Mat,
            structure = "hull",
            lightSkin = g.D < 7 || g.L < 2.5f * g.D || g.Mat == "balsa",
            propulsion = g.Motor == 0 ? "" : g.Motor == 1 ? "outboard" : g.T.Family == "liner" ? "steam" : "diesel",
            keel = map.Y(0),
            deck = map.Y(g.D + Sheer(g, g.L / 2)),
            sternW = (MathF.Max(0.3f * g.L, g.S) + 1.5f) * 16,
        };
        if (g.Bulk > 0)
        {
            def.bulkX = new float[g.Bulk];
            for (int i = 1; i <= g.Bulk; i++)
            {
                // Bulkheads split the length into Bulk + 1 equal parts: 3 of them in 100 m stand
                // at 25, 50 and 75 m. PaintHull repeats this formula for its dashed lines, so
                // change both together.
                def.bulkX[i - 1] = map.X(g.L * i / (g.Bulk + 1));
            }
        }
        var deck = new float[canvas.W];
        for (int x = 0; x < deck.Length; x++)
        {
            // Inverts the X mapping at the pixel centre: column 23 gives -0.03 m, just off the
            // hull, and column 24 gives +0.03 m.
            float m = (x + 0.5f) / 16f - 1.5f;
            // NaN marks columns beyond either end of the hull. Comparisons with NaN are false, so
            // readers need an explicit IsNaN test.
            deck[x] = m < 0 || m > g.L ? float.NaN : map.Y(g.D + Sheer(g, m));
        }
        var sprite = new ShipyardSprite { Def = def, W = canvas.W, H = canvas.H, Ppc = 16, Px = canvas.Pixels(), Keel = map.Y(0), Deck = deck };
        if (finish)
        {
            Finish(sprite);
        }

        return sprite;
    }

    /// <summary>
    /// Paint order matters: propellers go first so the hull covers their inner parts, then the
    /// clipped paintwork, then the outline, anchor and fenders on top. Sizes use k while positions
    /// use map, so k must be the map's pixels per metre.
    /// </summary>
    public static void PaintHull(ShipyardCanvas c, Geo g, Mapping map, float k)
    {
        var look = LookOf(g);
        var outline = HullOutline(g);
        var deck = DeckPts(g);
        float sx = SternPts(g)[0].X;
        float scale = g.Motor == 1 ? 0.75f : 1f;
        float L = g.L, D = g.D, Dw = g.Dw;

        if (g.Props > 0)
        {
            c.FillRect(map.X(MathF.Max(0.2f, 0.06f * g.S)), map.Y(1.05f * Dw), 0.5f * k, 0.95f * Dw * k, C("#3a3236"));
            var bladeEdge = C("#6e5420");
            for (int i = 0; i < g.Props; i++)
            {
                // Further propellers step towards sx but stop 0.6 m short of it. With sx = 10 and
                // g.S = 5 the first is at 1.5 m and the second at 1.5 + 2.8 = 4.3 m.
                float x = MathF.Min(sx - 0.6f, MathF.Max(1.6f, 0.28f * sx) * i + 0.3f * g.S), y = (0.42f - 0.04f * i) * Dw;
                c.Begin();
                c.MoveTo(map.X(x), map.Y(y));
                c.LineTo(map.X(sx + 0.5f), map.Y(0.55f * y));
                c.Stroke(C("#8a6a2a"), 0.18f * k);
                for (int s = -1; s <= 1; s += 2)
                {
                    c.Begin();
                    c.Ellipse(map.X(x), map.Y(y + 0.55f * s * scale), 0.28f * k * scale, 0.6f * k * scale, 0, 2 * MathF.PI);
                    c.Fill(C("#d9a83c"));
                    c.Stroke(bladeEdge, MathF.Max(1, 0.08f * k));
                }
                c.Begin();
                c.Circle(map.X(x), map.Y(y), 0.24f * k * scale);
                c.Fill(C("#f2cf6a"));
                c.Stroke(bladeEdge, MathF.Max(1, 0.08f * k));
            }
        }

        // From here to Restore the drawing is cut to the hull outline, which is why the fills
        // below can be oversized rectangles.
        c.Save();
        Path(c, outline, map);
        c.Clip();
        float bx = map.X(-6), bw = (L + 12) * k;
        c.FillRect(bx, map.Y(D + 6), bw, (D + 12) * k, look.Top);
        // Painted over the top colour, from the waterline down; the boot stripe then sits directly
        // on top of this edge.
        c.FillRect(bx, map.Y(Dw), bw, (Dw + 4) * k, look.Bottom);
        c.FillRect(bx, map.Y(Dw + 0.28f), bw, 0.28f * k, look.Boot);

        if (look.Planks || look.Grain)
        {
            var seam = look.Grain ? new ShipyardRgba(120 / 255f, 80 / 255f, 30 / 255f, 0.22f) : new ShipyardRgba(0, 0, 0, 0.28f);
            for (int n = 0; ; n++)
            {
                // The negated test below also ends the loop if the limit is NaN, where a plain "d
                // >= limit" would run on.
                float d = 0.6f + 0.7f * n;
                if (!(d < D + 3))
                {
                    break;
                }

                c.Begin();
                for (int i = 0; i < deck.Count; i++)
                {
                    // Scaling by deck height over D bends the seams along the sheer: d = 3.5 with
                    // D = 7 and a deck at 8 m gives 4 m. Seams with d at or above D end up on the
                    // cap, 0.2 m under the deck.
                    float y = MathF.Min(deck[i].Y - 0.2f, d * deck[i].Y / D);
                    if (i == 0)
                    {
                        c.MoveTo(map.X(deck[i].X), map.Y(y));
                    }
                    else
                    {
                        c.LineTo(map.X(deck[i].X), map.Y(y));
                    }
                }
                c.Stroke(seam, MathF.Max(1, 0.07f * k));
            }
        }

        if (look.HasBand && look.BandH > 0)
        {
            c.Begin();
            for (int i = 0; i < deck.Count; i++)
            {
                Point(i == 0, deck[i].X, deck[i].Y);
            }

            // Walking back along the lowered deck line closes the strip without crossing itself.
            for (int i = deck.Count - 1; i >= 0; i--)
            {
                Point(false, deck[i].X, deck[i].Y - look.BandH);
            }

            c.Close();
            c.Fill(look.Band);
        }
        if (look.HasLine)
        {
            // The line sits 0.12 m under the band, or 0.72 m under the deck when the band has no
            // height.
            float drop = look.BandH > 0 ? look.BandH + 0.12f : 0.72f;
            c.Begin();
            for (int i = 0; i < deck.Count; i++)
            {
                Point(i == 0, deck[i].X, deck[i].Y - drop);
            }

            c.Stroke(look.Line, MathF.Max(1, 0.2f * k));
        }

        if (look.Ports == "round")
        {
            c.Begin();
            for (int n = 0; ; n++)
            {
                // For L = 100 the ports start at 6 m and stay below 92 m, which gives 28 of them.
                float x = MathF.Max(4, 0.06f * L) + 3.1f * n;
                if (!(x < L - MathF.Max(5, 0.08f * L)))
                {
                    break;
                }

                c.Circle(map.X(x), map.Y(0.6f * D + 0.5f * Sheer(g, x)), 0.32f * k);
            }
            c.Fill(C("#f4f1e6"));
        }
        else if (look.Ports == "long")
        {
            c.Begin();
            for (int n = 0; ; n++)
            {
                float x = 0.32f * L + 2.4f * n;
                if (!(x < 0.74f * L))
                {
                    break;
                }

                c.RoundRect(map.X(x), map.Y(0.7f * D + 0.25f), 1.7f * k, 0.5f * k, 0.25f * k);
            }
            c.Fill(C("#1f3b66"));
        }

        if (g.Bulk > 0)
        {
            c.Begin();
            for (int i = 1; i <= g.Bulk; i++)
            {
                float x = L * i / (g.Bulk + 1);
                c.MoveTo(map.X(x), map.Y(0.3f));
                c.LineTo(map.X(x), map.Y(D + Sheer(g, x) - 0.5f));
            }
            c.Stroke(new ShipyardRgba(1, 1, 1, look.Glass ? 0.75f : 0.26f), MathF.Max(1, 0.12f * k), [0.5f * k, 0.35f * k]);
        }
        if (look.Glass)
        {
            c.Begin();
            foreach (float f in (ReadOnlySpan<float>)[0.18f, 0.62f])
            {
                c.MoveTo(map.X(f * L), map.Y(0.9f * D));
                c.LineTo(map.X(f * L + 0.5f * D), map.Y(0.2f * D));
            }
            c.Stroke(new ShipyardRgba(1, 1, 1, 0.55f), MathF.Max(2, 0.3f * k));
        }
        // Translucent shading from light at the top to dark at the keel. It comes last inside the
        // clip so that it also tints the bands, ports and seams.
        c.FillRect(bx, map.Y(D + 6), bw, (D + 12) * k,
            c.Linear(0, map.Y(D + 2), 0, map.Y(0), (0, new ShipyardRgba(1, 1, 1, 0.12f)), (0.5f, new ShipyardRgba(1, 1, 1, 0)), (1, new ShipyardRgba(0, 0, 0, 0.16f))));
        // The clip must be gone before the outline is stroked, or the outer half of the stroke
        // would be cut away.
        c.Restore();

        float w = MathF.Max(1.5f, 0.2f * k);
        Path(c, outline, map);
        c.Stroke(look.Glass ? C("#bfeaff") : OutCol, w);
        c.Begin();
        for (int i = 0; i < deck.Count; i++)
        {
            if (i == 0)
            {
                // Canvas y grows downwards, so adding w puts the highlight just under the outline.
                c.MoveTo(map.X(deck[i].X), map.Y(deck[i].Y) + w);
            }
            else
            {
                c.LineTo(map.X(deck[i].X), map.Y(deck[i].Y) + w);
            }
        }
        c.Stroke(new ShipyardRgba(1, 1, 1, 0.35f), MathF.Max(1, 0.1f * k));

        if (look.Anchor)
        {
            // Placed back from the forward end: L = 100 and g.S = 10 give 94.5 m.
            float a = L - MathF.Max(2.2f, 0.55f * g.S);
            float cx = map.X(a), cy = map.Y(0.62f * D + Sheer(g, a)), u = 0.55f * k;
            var ink = new ShipyardRgba(10 / 255f, 10 / 255f, 14 / 255f, 0.75f);
            float aw = MathF.Max(1.5f, 0.16f * k);
            c.Begin();
            c.MoveTo(cx, cy - 1.3f * u);
            c.LineTo(cx, cy + u);
            c.MoveTo(cx - 0.6f * u, cy - 0.7f * u);
            c.LineTo(cx + 0.6f * u, cy - 0.7f * u);
            c.MoveTo(cx - u, cy + 0.2f * u);
            c.QuadTo(cx, cy + 1.6f * u, cx + u, cy + 0.2f * u);
            c.Stroke(ink, aw);
            c.Begin();
            c.Circle(cx, cy - 1.55f * u, 0.28f * u);
            c.Stroke(ink, aw);
        }
        if (look.Fenders)
        {
            Fenders(c, g, map, k);
        }

        void Point(bool first, float x, float y)
        {
            if (first)
            {
                c.MoveTo(map.X(x), map.Y(y));
            }
            else
            {
                c.LineTo(map.X(x), map.Y(y));
            }
        }
    }

    /// <summary>Begins a new closed path through the mapped points.</summary>
    public static void Path(ShipyardCanvas c, List<Vector2> pts, Mapping map)
    {
        c.Begin();
        for (int i = 0; i < pts.Count; i++)
        {
            if (i == 0)
            {
                c.MoveTo(map.X(pts[i].X), map.Y(pts[i].Y));
            }
            else
            {
                c.LineTo(map.X(pts[i].X), map.Y(pts[i].Y));
            }
        }
        c.Close();
    }

    public static void Fenders(ShipyardCanvas c, Geo g, Mapping map, float k)
    {
        float width = MathF.Max(1, 0.1f * k);
        for (int n = 0; ; n++)
        {
            // Spacing is 2.6 m between 12% and 90% of the length, so a 45 m hull gets 14 fenders,
            // from 5.4 m on.
            float x = 0.12f * g.L + 2.6f * n;
            if (!(x < 0.9f * g.L))
            {
                break;
            }

            float y = g.D + Sheer(g, x) - 1;
            c.Begin();
            c.Circle(map.X(x), map.Y(y), 0.48f * k);
            c.Fill(C("#15181c"));
            c.Stroke(ShipyardRgba.Black, width);
            c.Begin();
            c.Circle(map.X(x), map.Y(y), 0.22f * k);
            c.Stroke(C("#454b54"), width);
        }
    }

    /// <summary>
    /// Returns a sprite of the hull's size holding only the pixels near the deck line, or null when
    /// there is no hull picture. The hull must have been made from the same h, because the strip is
    /// located from h and not from the sprite.
    /// </summary>
    public static ShipyardSprite? MakeBand(ShipyardSprite? hull, Hull h)
    {
        if (hull?.Px == null)
        {
            return null;
        }

        var g = GeoOf(h);
        float top = TopM(g);
        var deck = DeckPts(g);
        int n = deck.Count;
        var poly = new Vector2[2 * n];
        var map = new Mapping(1.5f, top);
        for (int i = 0; i < n; i++)
        {
            float x = map.X(deck[i].X), y = (top - deck[i].Y) * 16;
            poly[i] = new Vector2(x, y - Px(3));
            // The lower edge is stored from the back of the array, so the polygon runs out along
            // the top and returns along the bottom.
            poly[2 * n - 1 - i] = new Vector2(x, y + Px(30));
        }
        var px = new Rgba32[hull.W * hull.H];
        // When no coverage comes back, px stays fully transparent. Coverage is relative to box,
        // hence the offsets when indexing the sprite.
        var cov = ShipyardCanvas.Coverage(hull.W, hull.H, [poly], out var box);
        if (cov != null)
        {
            for (int y = 0; y < box.H; y++)
            {
                for (int x = 0; x < box.W; x++)
                {
                    float cv = cov[y * box.W + x];
                    if (cv <= 0)
                    {
                        continue;
                    }

                    int at = (box.Y + y) * hull.W + box.X + x;
                    Rgba32 src = hull.Px[at];
                    // Edge pixels keep their colour and lose only alpha: half coverage of alpha
                    // 255 gives 127.5, rounded to 128.
                    px[at] = cv >= 1 ? src : src with { A = (byte)MathF.Round(cv * src.A, MidpointRounding.ToEven) };
                }
            }
        }

        // Deck is the hull's own array, so a change to it shows in both sprites; Solid is new and
        // wholly false.
        return new ShipyardSprite
        {
            Def = hull.Def, W = hull.W, H = hull.H, Keel = hull.Keel, Deck = hull.Deck, Ppc = 16, Px = px, Solid = new bool[hull.W * hull.H],
        };
    }
}
