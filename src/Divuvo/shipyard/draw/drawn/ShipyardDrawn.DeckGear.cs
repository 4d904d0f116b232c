/*
 * Paints gear onto a canvas from a part's own measurements. Positions are in part units with y
 * growing upward, and the Mapping turns them into canvas units, 16 to the part unit, with y
 * growing downward; sizes given straight to the canvas, such as 51.2, are already multiplied by
 * 16. Many shapes are local functions because the same path is traced once for its outline and
 * again for its fill. DrawMast hands over to DrawFlagstaff for one kind of flag, and BannerCloth
 * repeats the cloth rectangle of DrawBanner as a mask, so those two must change together.
 */
using System.Numerics;

namespace Divuvo.Shipyard.Draw.Drawn;

// Deck gear: funnels, boats, turrets, radar masts, vents, lamps, masts, the flagstaff and banners.
// Each drawing strokes its outline paths first and fills over them, so half of every outline
// shows outside the shape.
public static partial class ShipyardDrawn
{
    /// <summary>
    /// Works in canvas units around the funnel's foot until the Restore, since the shear needs its
    /// origin there. Stroke leaves the path in place, so the Fill after it colours the same
    /// rectangle.
    /// </summary>
    public static void DrawFunnel(ShipyardCanvas c, Part p, Mapping m)
    {
        // A colour that has no entry falls back to "buff", so that entry must exist.
        var f = Funnels.TryGetValue(p.Color, out var fc) ? fc : Funnels["buff"];
        float k = MathF.Tan(p.Rake * MathF.PI / 180f), r = p.W * 16, h = p.Hgt * 16;
        c.Save();
        c.Translate(m.X(0), m.Y(0));
        // Shears x by k times y. The top lies at y = -h, so a positive rake leans it to the left:
        // rake 10 and height 5 give k = 0.176 and h = 80, a shift of about 14 units, while the
        // foot stays put.
        c.Transform(1, 0, k, 1, 0, 0);
        c.Begin();
        c.Rect(r / 2 + 0.8f, -h - 14.4f, 8, h + 14.4f);
        c.Stroke(OutCol, Px(2.8f));
        c.Fill(Collar);
        c.Begin();
        c.Rect(-r / 2, -h, r, h + 6.4f);
        c.Stroke(OutCol, Px(6.4f));
        c.Fill(c.Linear(-r / 2, 0, r / 2, 0, (0, f.Shade), (0.22f, f.Highlight), (0.38f, f.Body), (0.82f, f.Body), (1, f.Shade)));
        float band = 0.24f * h;
        if (f.Red)
        {
            // Starts 4 units under the top band, leaving a strip of body colour between them.
            c.FillRect(-r / 2, -h + band + 4, r, 14.4f, C("#d23a30"));
        }

        c.FillRect(-r / 2, -h, r, band, f.TopBand);
        c.FillRect(-r / 2 + 0.18f * r, -h, 0.12f * r, band, f.Stripe);
        c.FillRect(-r / 2, -h + band - Px(1.4f), r, Px(2.8f), OutCol);
        c.Restore();
        // The shear is undone by now, so the base collar stands level. It comes last to cover the
        // funnel's foot, and reaches 6.4 units below the deck line, as deep as the funnel body
        // does.
        c.Begin();
        c.Rect(m.X(-p.W / 2 - 0.35f), m.Y(0.45f), (p.W + 0.7f) * 16, 13.6f);
        c.Stroke(OutCol, Px(4.48f));
        c.Fill(Collar);
    }

    /// <summary>
    /// The outlines of davits, hull and cover all go down before the first fill. The fills then
    /// hide the dark lines where the parts overlap, and the boat reads as one silhouette.
    /// </summary>
    public static void DrawBoat(ShipyardCanvas c, Part p, Mapping m)
    {
        float x0 = -p.Len / 2, x1 = p.Len / 2, yb = 0.45f, hb = 1.55f, g = yb + hb;
        void Davits()
        {
            foreach (float x in (ReadOnlySpan<float>)[x0 + 0.1f, x1 - 0.1f])
            {
                c.Rect(m.X(x - 0.2f), m.Y(g + 1.35f), 6.4f, (hb + 2.1f) * 16);
            }

            c.Rect(m.X(x0 + 0.1f), m.Y(g + 1.38f), 0.9f * 16, 5.28f);
            c.Rect(m.X(x1 - 0.1f - 0.9f), m.Y(g + 1.38f), 0.9f * 16, 5.28f);
        }
        void HullPath()
        {
            c.MoveTo(m.X(x0), m.Y(g));
            for (int i = 0; i <= 10; i++)
            {
                // The power 0.45 makes the ends steep and the bottom flat. At i = 1 the sine is
                // 0.31 and its power 0.59, so a tenth of the way along the hull already has 59% of
                // its depth; at i = 5 it reaches yb.
                c.LineTo(m.X(x0 + p.Len * i / 10), m.Y(yb + (1 - MathF.Pow(MathF.Sin(MathF.PI * i / 10), 0.45f)) * hb));
            }

            c.LineTo(m.X(x1), m.Y(g));
            c.Close();
        }
        void Cover() => Poly(c, [new(x0 + 0.25f, g - 0.05f), new(x1 - 0.25f, g - 0.05f), new(x1 - 0.9f, g + 0.75f), new(x0 + 0.9f, g + 0.75f)], m);

        c.Begin(); Davits(); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); HullPath(); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); Cover(); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); Davits(); c.Fill(Davit);
        c.Begin(); HullPath(); c.Fill(c.Linear(0, m.Y(g), 0, m.Y(yb), (0, BoatCol), (1, BoatShade)));
        // Any cover value but "white" gives orange.
        var (light, dark) = p.Cover == "white" ? (C("#f4f2ea"), C("#cfcbc0")) : (C("#ee7828"), C("#c65818"));
        c.Begin(); Cover(); c.Fill(c.Linear(0, m.Y(g + 0.75f), 0, m.Y(g), (0, light), (1, dark)));
        c.Save();
        // The stripe is a plain rectangle over the whole length; the clip trims it to the curved
        // hull, and Restore lifts the clip again.
        c.Begin(); HullPath(); c.Clip();
        c.Begin(); RectM(c, x0, g - 0.42f, x1, g - 0.22f, m); c.Fill(dark);
        c.Restore();
    }

    /// <summary>
    /// Face picks the side the guns point to: 1 or more is right, anything less is left. The roof
    /// is cut back 1.2 on the gun side and 0.6 at the rear, so turning the turret mirrors both body
    /// and barrels.
    /// </summary>
    public static void DrawTurret(ShipyardCanvas c, Part p, Mapping m)
    {
        float w = p.W, h = p.Th, br = p.Barrel, xa = -w / 2, xb = w / 2;
        bool fwd = p.Face >= 1;
        float cf = fwd ? 1.2f : 0.6f, ca = fwd ? 0.6f : 1.2f;
        void Body() => Poly(c, [new(xa, -0.3f), new(xb, -0.3f), new(xb, 0.45f * h), new(xb - cf, h), new(xa + ca, h), new(xa, 0.45f * h)], m);
        void Barrels()
        {
            for (int i = 0; i < p.Guns; i++)
            {
                // Spreads the barrels evenly about 0.42 of the height, 0.36 apart. With h = 2 and
                // three guns they lie at 0.48, 0.84 and 1.20; two guns lie 0.18 either side of
                // 0.84.
                float a = 0.42f * h + (i - (p.Guns - 1) / 2f) * 0.36f;
                if (fwd)
                {
                    // The barrel starts 1 unit inside the body, whose fill is laid last and hides
                    // the joint.
                    Poly(c, [new(xb - 1, a - 0.16f), new(xb + br, a - 0.11f), new(xb + br, a + 0.11f), new(xb - 1, a + 0.16f)], m);
                }
                else
                {
                    Poly(c, [new(xa + 1, a - 0.16f), new(xa - br, a - 0.11f), new(xa - br, a + 0.11f), new(xa + 1, a + 0.16f)], m);
                }
            }
        }
        void Barbette() => c.Rect(m.X(-0.42f * w), m.Y(0.4f), 0.84f * w * 16, 16);

        c.Begin(); Barrels(); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); Barbette(); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); Body(); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); Barrels(); c.Fill(GunDark);
        c.Begin(); Barbette(); c.Fill(SteelDark);
        c.Begin(); Body(); c.Fill(c.Linear(0, m.Y(h), 0, m.Y(0), (0, SteelTop), (1, GunDark)));
    }

    /// <summary>
    /// The bars hang on the height, with lower edges at 0.62 h, 0.8 h and h + 0.1, but their widths
    /// are fixed. They share one path with the mast, so a single gradient runs across them all.
    /// </summary>
    public static void DrawRadar(ShipyardCanvas c, Part p, Mapping m)
    {
        float h = p.Hgt;
        void Shape()
        {
            Poly(c, [new(-0.9f, -0.4f), new(0.9f, -0.4f), new(0.35f, h), new(-0.35f, h)], m);
            c.Rect(m.X(-1.6f), m.Y(0.62f * h + 0.45f), 51.2f, 7.2f);
            c.Rect(m.X(-2.4f), m.Y(0.8f * h + 0.28f), 76.8f, 4.48f);
            c.RoundRect(m.X(-2.2f), m.Y(h + 0.7f), 70.4f, 9.6f, 4);
        }
        c.Begin(); Shape(); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); Shape(); c.Fill(c.Linear(m.X(-1), 0, m.X(1), 0, (0, SteelDark), (0.4f, SteelTop), (1, SteelCol)));
    }

    public static void DrawVent(ShipyardCanvas c, Part p, Mapping m)
    {
        float h = p.Hgt;
        void Shape()
        {
            // The length is h - 0.1 from a top at h - 0.4, so the foot ends 0.3 below the deck
            // line whatever the height.
            c.Rect(m.X(-0.3f), m.Y(h - 0.4f), 9.6f, (h - 0.1f) * 16);
            c.Ellipse(m.X(0), m.Y(h - 0.4f), 9.92f, 9.6f, 0, 2 * MathF.PI);
        }
        c.Begin(); Shape(); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); Shape(); c.Fill(c.Linear(m.X(-0.62f), 0, m.X(0.62f), 0, (0, VentDark), (0.35f, VentCol), (1, VentDark)));
        c.Begin();
        c.Ellipse(m.X(0.32f), m.Y(h - 0.4f), 4.48f, 6.4f, 0, 2 * MathF.PI);
        c.Fill(VentMouth);
    }

    public static void DrawLight(ShipyardCanvas c, Part p, Mapping m)
    {
        c.Begin();
        c.RoundRect(m.X(-0.45f), m.Y(0.9f), 14.4f, 17.6f, 4);
        c.Stroke(OutCol, Px(6.4f));
        c.Fill(Collar);
        c.FillRect(m.X(0.1f), m.Y(0.75f), 8, 9.6f, WinHi);
    }

    public static void DrawMast(ShipyardCanvas c, Part p, Mapping m)
    {
        // FlagUs wins over Flag: such a mast gets neither yard nor the other flag.
        if (p.FlagUs) { DrawFlagstaff(c, p, m); return; }
        float h = p.Hgt;
        void MastPath()
        {
            Poly(c, [new(-0.32f, -0.6f), new(0.32f, -0.6f), new(0.17f, h), new(-0.17f, h)], m);
            c.Rect(m.X(-2.6f), m.Y(0.8f * h + 0.32f), 83.2f, 5.12f);
            Poly(c, [new(-0.75f, 0.6f * h), new(0.75f, 0.6f * h), new(0.9f, 0.6f * h + 1), new(-0.9f, 0.6f * h + 1)], m);
        }
        // The flag flies to the left; the point at -2.6 between the two at -2.9 cuts the notch in
        // its end.
        void FlagPath() => Poly(c, [new(-0.17f, h - 0.1f), new(-2.9f, h - 0.35f), new(-2.6f, h - 0.9f), new(-2.9f, h - 1.6f), new(-0.17f, h - 1.45f)], m);

        c.Begin(); MastPath(); c.Stroke(OutCol, Px(6.4f));
        if (p.Flag) { c.Begin(); FlagPath(); c.Stroke(OutCol, Px(6.4f)); }
        c.Begin(); MastPath(); c.Fill(c.Linear(m.X(-0.35f), 0, m.X(0.35f), 0, (0, MastDark), (0.35f, MastHi), (1, MastCol)));
        if (!p.Flag)
        {
            return;
        }

        c.Begin(); FlagPath(); c.Fill(FlagB);
        // Clip takes the flag path still current from the fill above, so no Begin may come between
        // them. The two FlagA bands then keep to the notched shape and leave FlagB showing from h
        // - 1.05 to h - 0.62.
        c.Save();
        c.Clip();
        c.Begin();
        RectM(c, -3, h - 0.62f, 0, h + 0.1f, m);
        RectM(c, -3, h - 2, 0, h - 1.05f, m);
        c.Fill(FlagA);
        c.Restore();
    }

    public static void DrawFlagstaff(ShipyardCanvas c, Part p, Mapping m)
    {
        float h = p.Hgt;
        // Turns flag coordinates into canvas points: pp runs from 0 at the staff to 1 at the free
        // end on the left, q from 0 at the top edge to 1 at the bottom. The free end droops by
        // 0.28, so with h = 6 the corner (0, 0) lies at (-0.14, 5.4) and (1, 1) at (-5.24, 2.42).
        // Stripes, stars and folds all go through here and so droop alike.
        Vector2 F(float pp, float q) => new(m.X(-0.14f - 5.1f * pp), m.Y(h - 0.6f - 0.28f * pp - 2.7f * q));
        void Quad(float pa, float qa, float pb, float qb)
        {
            Vector2 a = F(pa, qa), b = F(pb, qa), cc = F(pb, qb), d = F(pa, qb);
            c.MoveTo(a.X, a.Y);
            c.LineTo(b.X, b.Y);
            c.LineTo(cc.X, cc.Y);
            c.LineTo(d.X, d.Y);
            c.Close();
        }
        void Staff()
        {
            Poly(c, [new(-0.26f, -0.6f), new(0.26f, -0.6f), new(0.14f, h - 0.2f), new(-0.14f, h - 0.2f)], m);
            c.Circle(m.X(0), m.Y(h), 5.76f);
        }
        c.Begin(); Staff(); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); Quad(0, 0, 1, 1); c.Stroke(OutCol, Px(6.4f));
        c.Begin(); Staff(); c.Fill(c.Linear(m.X(-0.3f), 0, m.X(0.3f), 0, (0, C("#b9c0c8")), (0.4f, C("#ffffff")), (1, C("#dfe3e8"))));
        c.Begin(); c.Circle(m.X(0), m.Y(h), 5.76f); c.Fill(C("#e0b54a"));
        c.Begin(); c.Circle(m.X(-0.1f), m.Y(h + 0.1f), 1.92f); c.Fill(C("#fff1b8"));
        // Even stripes are red, so the first and the last of the 13 both are.
        for (int i = 0; i < 13; i++)
        {
            c.Begin();
            Quad(0, i / 13f, 1, (i + 1) / 13f);
            c.Fill(C((i & 1) == 0 ? "#c8102e" : "#fbfbf8"));
        }
        // Seven stripes deep, so its lower edge meets a stripe boundary.
        c.Begin(); Quad(0, 0, 0.4f, 7 / 13f); c.Fill(C("#1c3a73"));
        c.Begin();
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                // Odd rows shift by half a step. The furthest dot is at pp = 0.328 and q = 0.42,
                // inside the blue field's 0.4 and 0.54. The dots gather in one path, filled once
                // after the loops.
                var s = F(0.04f + 0.32f * ((i % 2) * 0.5f + j) / 5, 7 / 13f * (i + 0.6f) / 4.6f);
                c.Circle(s.X, s.Y, 1.36f);
            }
        }

        c.Fill(ShipyardRgba.White);
        c.Save();
        c.Begin(); Quad(0, 0, 1, 1); c.Clip();
        // The folds are nearly transparent and must come after stripes and stars to tint them.
        c.Begin(); Quad(0.3f, 0, 0.42f, 1); Quad(0.68f, 0, 0.8f, 1); c.Fill(new ShipyardRgba(0, 0, 0, 0.13f));
        c.Begin(); Quad(0.2f, 0, 0.27f, 1); Quad(0.58f, 0, 0.64f, 1); c.Fill(new ShipyardRgba(1, 1, 1, 0.12f));
        c.Restore();
    }

    public static void DrawBanner(ShipyardCanvas c, Part p, Mapping m)
    {
        // The cloth spans the gap between the inner edges of the two posts, each 0.5 wide: a
        // length of 10 gives a = -4.5 and b = 4.5.
        float half = p.Len / 2, a = 0.5f - half, b = half - 0.5f;
        void Post(float x) => RectM(c, x, -0.6f, x + 0.5f, 4.4f, m);
        void Cloth() => RectM(c, a - 0.05f, 1.5f, b + 0.05f, 4.1f, m);
        c.Begin(); Post(-half); Post(b); Cloth(); c.Stroke(OutCol, Px(6.4f));
        foreach (float x in (ReadOnlySpan<float>)[-half, b])
        {
            c.Begin(); Post(x); c.Fill(c.Linear(m.X(x), 0, m.X(x + 0.5f), 0, (0, MastDark), (0.4f, MastHi), (1, MastCol)));
            c.Begin(); c.Circle(m.X(x + 0.25f), m.Y(4.4f), 4.8f); c.Fill(C("#e0b54a"));
        }
        c.Begin(); Cloth(); c.Fill(c.Linear(0, m.Y(4.1f), 0, m.Y(1.5f), (0, C("#ffffff")), (1, C("#e9e4da"))));
        c.Begin();
        RectM(c, a, 3.8f, b, 4.1f, m);
        RectM(c, a, 1.5f, b, 1.8f, m);
        c.Fill(C("#c8102e"));
        // The word is read at drawing time and not from the part. CacheKey adds the same word to a
        // banner's key, so a changed word leads to a new picture.
        string word = BannerWord();
        float wd = ShipyardFont.Width(word);
        if (wd > 0)
        {
            const float capEm = 2560f / 91f;
            float room = (b - a - 0.7f) * 16;
            // Shrinks the letters only when the word is too wide. At length 10 the room is 132.8
            // units: a word 6 em wide would need 168.8 at full size, so em drops to 22.1, while
            // one of 4 em needs 112.5 and keeps 28.1.
            float em = wd * capEm > room ? room / wd : capEm;
            c.Begin();
            // Centres the word across on x = 0 and sets it about 2.8, the middle of the cloth
            // between 1.5 and 4.1.
            c.Text(word, m.X(0) - wd * em / 2, m.Y(2.8f) + 0.7109375f * em / 2, em, 1);
            c.Fill(C("#b0102a"));
        }
        c.Save();
        c.Begin(); Cloth(); c.Clip();
        c.Begin();
        RectM(c, a + 0.3f * (b - a), 1.5f, a + 0.36f * (b - a), 4.1f, m);
        RectM(c, a + 0.68f * (b - a), 1.5f, a + 0.73f * (b - a), 4.1f, m);
        c.Fill(new ShipyardRgba(0, 0, 0, 0.07f));
        c.Restore();
    }

    /// <summary>The banner's cloth as material code 1 per pixel; 0 elsewhere.</summary>
    public static byte[] BannerCloth(Part p, int w, int ht, Mapping m)
    {
        var mask = new byte[w * ht];
        // Rounds outward, so pixels the cloth only partly covers count as cloth, and clamps to the
        // picture; a cloth wholly outside it leaves the loops empty. The small overlap with the
        // posts in DrawBanner is left out here.
        int x0 = Math.Max(0, (int)MathF.Floor(m.X(0.5f - p.Len / 2))), x1 = Math.Min(w, (int)MathF.Ceiling(m.X(p.Len / 2 - 0.5f)));
        int y0 = Math.Max(0, (int)MathF.Floor(m.Y(4.1f))), y1 = Math.Min(ht, (int)MathF.Ceiling(m.Y(1.5f)));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                // Rows follow one another from the top, w bytes each. The red borders and the
                // lettering lie within the rectangle and get code 1 too.
                mask[y * w + x] = 1;
            }
        }

        return mask;
    }
}
