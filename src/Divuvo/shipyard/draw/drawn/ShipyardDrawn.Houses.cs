/*
 * Paints deckhouses from a list of tiers, in metres that a Mapping turns into canvas pixels.
 * DrawTiers sets the order: one outline around all tiers, then each wall with its windows through
 * FillTier, then the deck caps, then roofs and rails through RoofOf. The small path helpers only
 * add to the current path, so their callers must begin it and stroke or fill it. Shapes are mostly
 * stroked first and filled after, which hides the inner half of the stroke and leaves a clean
 * outer edge. Many rectangles run past the walls on purpose and depend on the clip that FillTier
 * or RoofOf has set.
 */
using System.Numerics;

namespace Divuvo.Shipyard.Draw.Drawn;

// Superstructure houses ("tier", "steps", "dome"): storeys of wall with windows, doors, sills,
// a roof cap with rails, deck caps where the house stands on a roof, and the glass dome.
public static partial class ShipyardDrawn
{
    /// <summary>
    /// Half the house outline's width plus one pixel, used to keep the outline's outer edge out of
    /// a cap as well.
    /// </summary>
    private static readonly float CapWiden = Px(6.4f) / 2 + 1;

    /// <summary>
    /// Corners may come in either order. Since y grows upwards in metres but downwards in the
    /// picture, the larger y gives the top edge.
    /// </summary>
    public static void RectM(ShipyardCanvas c, float x0, float y0, float x1, float y1, Mapping m) =>
        c.Rect(m.X(MathF.Min(x0, x1)), m.Y(MathF.Max(y0, y1)), MathF.Abs(x1 - x0) * 16, MathF.Abs(y1 - y0) * 16);

    public static void RRectM(ShipyardCanvas c, float x0, float y0, float x1, float y1, float r, Mapping m) =>
        c.RoundRect(m.X(MathF.Min(x0, x1)), m.Y(MathF.Max(y0, y1)), MathF.Abs(x1 - x0) * 16, MathF.Abs(y1 - y0) * 16, r * 16);

    /// <summary>
    /// Adds one closed shape to the current path without beginning a new one, so several shapes can
    /// share a single stroke or fill.
    /// </summary>
    public static void Poly(ShipyardCanvas c, IReadOnlyList<Vector2> pts, Mapping m)
    {
        for (int i = 0; i < pts.Count; i++)
        {
            if (i == 0)
            {
                c.MoveTo(m.X(pts[i].X), m.Y(pts[i].Y));
            }
            else
            {
                c.LineTo(m.X(pts[i].X), m.Y(pts[i].Y));
            }
        }
        c.Close();
    }

    private static void LineM(ShipyardCanvas c, float x0, float y0, float x1, float y1, Mapping m)
    {
        c.MoveTo(m.X(x0), m.Y(y0));
        c.LineTo(m.X(x1), m.Y(y1));
    }

    /// <summary>
    /// Outline of one tier, starting at the sunk back corner, going along the foot, up the front
    /// and over to the back. Front and back cases must keep that direction, or the shape crosses
    /// itself.
    /// </summary>
    public static List<Vector2> TierPts(Tier t)
    {
        // A quarter of the width bounds each corner radius, so two round ends use at most half the
        // roof. One deck wants 0.55 * 2.5 = 1.375, but a 4 m wide tier gets 1.
        float h = 2.5f * t.Decks, top = t.Y0 + h, f = (t.X1 - t.X0) / 4;
        var p = new List<Vector2> { new(t.X0, t.Y0 - t.Sink), new(t.X1, t.Y0 - t.Sink) };
        switch (t.Front)
        {
            case "round":
            {
                float r = MathF.Min(0.55f * h, f);
                for (int i = 0; i <= 8; i++)
                {
                    // Nine points from 0 to 90 degrees; the back arc carries on from 90 to 180.
                    float th = i * MathF.PI / 16;
                    p.Add(new(t.X1 - r + r * MathF.Cos(th), top - r + r * MathF.Sin(th)));
                }
                break;
            }
            case "slope":
                p.Add(new(t.X1, t.Y0 + 0.35f * h));
                p.Add(new(t.X1 - 0.45f * h, top));
                break;
            case "bridge":
                p.Add(new(t.X1, t.Y0 + 0.45f * h));
                // The bridge front leans 0.6 m out past X1 at the top, which RoofOf allows for
                // when it draws the cap.
                p.Add(new(t.X1 + 0.6f, top));
                break;
            default:
                p.Add(new(t.X1, top));
                break;
        }
        switch (t.Back)
        {
            case "round":
            {
                float r = MathF.Min(0.55f * h, f);
                for (int i = 0; i <= 8; i++)
                {
                    float th = MathF.PI / 2 + i * MathF.PI / 16;
                    p.Add(new(t.X0 + r + r * MathF.Cos(th), top - r + r * MathF.Sin(th)));
                }
                break;
            }
            case "slope":
                p.Add(new(t.X0 + 0.45f * h, top));
                p.Add(new(t.X0, t.Y0 + 0.35f * h));
                break;
            default:
                p.Add(new(t.X0, top));
                break;
        }
        return p;
    }

    public static void TierPath(ShipyardCanvas c, Tier t, Mapping m)
    {
        Poly(c, TierPts(t), m);
        if (t.Wing > 0)
        {
            // The wing starts 0.2 m inside the front wall so that it overlaps the tier and leaves
            // no gap.
            RectM(c, t.X1 - 0.2f, t.Top - 0.75f, t.X1 + t.Wing, t.Top, m);
        }
    }

    /// <summary>
    /// Draws a whole house. The tiers must come lowest first, and caps, where given, in ascending
    /// order of start, because the clip below is built in one sweep from left to right.
    /// </summary>
    public static void DrawTiers(ShipyardCanvas c, List<Tier> tiers, Mapping m, List<(float S, float E)>? caps)
    {
        if (tiers.Count == 0)
        {
            return;
        }

        // A whole pixel row for the deck line gives the clip and the caps a sharp common edge.
        float yd = MathF.Ceiling(m.Y(0));
        var t0 = tiers[0];
        if (caps != null)
        {
            c.Save();
            c.Begin();
            // The clip allows everything above the deck line and, below it, only the columns
            // between caps. The outline therefore doesn't run down into a roof the house stands
            // on.
            c.Rect(0, 0, c.W, yd);
            float a = 0;
            foreach (var (s, e) in caps)
            {
                // At the ends of the house the gap is widened, since the outline there lies partly
                // outside the wall and would leave a stub beside the cap.
                float xs = m.X(s) - (s <= t0.X0 + 0.01f ? CapWiden : 0);
                float xe = m.X(e) + (e >= t0.X1 - 0.01f ? CapWiden : 0);
                if (xs > a)
                {
                    c.Rect(a, yd, xs - a, c.H - yd);
                }

                a = MathF.Max(a, xe);
            }
            if (a < c.W)
            {
                c.Rect(a, yd, c.W - a, c.H - yd);
            }

            c.Clip();
        }
        c.Begin();
        // All tiers go into one path and are outlined before any wall is filled, so the fills
        // cover the lines where tiers overlap.
        foreach (var t in tiers)
        {
            TierPath(c, t, m);
        }

        c.Stroke(OutCol, Px(6.4f));
        if (caps != null)
        {
            // The clip was for the outline only; walls may reach below the deck line and are
            // covered by the caps next.
            c.Restore();
        }

        foreach (var t in tiers)
        {
            FillTier(c, t, m);
        }

        if (caps != null)
        {
            foreach (var (s, e) in caps)
            {
                // Limits the cap to the lowest tier and skips slivers. The strip reaches 0.32 m
                // below the deck line and so hides the 0.15 m that a house on a roof sinks.
                float a = MathF.Max(s, t0.X0), b = MathF.Min(e, t0.X1);
                if (b - a <= 0.01f)
                {
                    continue;
                }

                c.FillRect(m.X(a), yd, (b - a) * 16, m.Y(-0.32f) - yd, Cap);
                c.Begin();
                LineM(c, a, -0.32f, b, -0.32f, m);
                c.Stroke(CapLine, Px(1.4f));
            }
        }

        // Roofs come last because an upper tier sinks 0.15 m into the one below, and the lower
        // tier's cap strip has to cover that foot.
        foreach (var t in tiers)
        {
            RoofOf(c, t, tiers, m);
        }
    }

    /// <summary>
    /// Paints the wall of one tier in layers, from the gradient through bands and stripes to the
    /// windows. The clip to the tier's outline trims each layer, so they can ignore slopes and
    /// round corners.
    /// </summary>
    public static void FillTier(ShipyardCanvas c, Tier t, Mapping m)
    {
        var L = t.L;
        float top = t.Top;
        c.Save();
        c.Begin();
        TierPath(c, t, m);
        c.Clip();
        c.FillRect(m.X(t.X0 - 1), m.Y(top + 1), (t.X1 - t.X0 + 4) * 16, (t.Sink + 2.5f * t.Decks + 2) * 16,
            c.Linear(0, m.Y(top), 0, m.Y(t.Y0), (0, L.WallTop), (1, L.WallBot)));
        if (L.Extra == "planks")
        {
            c.Begin();
            for (int i = 0; ; i++)
            {
                // Plank lines count from the sunk foot, 0.42 m apart, and stop 0.3 m below the
                // roof. With Y0 0, Sink 0.9 and one deck they run from -0.48 to 2.04, seven lines.
                float e = t.Y0 - t.Sink + 0.42f * (i + 1);
                if (!(e < top - 0.3f))
                {
                    break;
                }

                LineM(c, t.X0 - 1, e, t.X1 + 2, e, m);
            }
            c.Stroke(L.ExtraA, Px(1.6f));
        }
        for (int d = 0; d < t.Decks; d++)
        {
            float yf = t.Y0 + 2.5f * d;
            c.Begin();
            // The red band replaces the shade strip on the lowest storey; every other storey keeps
            // its strip, with a dividing line above it from the second storey on.
            if (d == 0 && L.Extra == "redband")
            {
                RectM(c, t.X0 - 1, yf - t.Sink, t.X1 + 2, yf + 0.8f, m);
                c.Fill(L.ExtraA);
            }
            else
            {
                RectM(c, t.X0 - 1, yf - (d == 0 ? t.Sink : 0), t.X1 + 2, yf + 0.28f, m);
                c.Fill(L.Shade);
                if (d > 0)
                {
                    c.Begin();
                    LineM(c, t.X0 - 1, yf + 0.28f, t.X1 + 2, yf + 0.28f, m);
                    c.Stroke(InnerCol, Px(1.4f));
                }
            }
            if (d == 0 && L.Extra == "stripes")
            {
                // The stripes span 0.46 to 1.06 m and so meet windows that start at 0.95 m, which
                // is why the windows are drawn after them.
                ReadOnlySpan<float> offsets = [0.46f, 0.7f, 0.94f];
                for (int k = 0; k < offsets.Length; k++)
                {
                    c.Begin();
                    RectM(c, t.X0 - 1, yf + offsets[k], t.X1 + 2, yf + offsets[k] + 0.12f, m);
                    c.Fill(k == 0 ? L.ExtraB : L.ExtraA);
                }
            }
            Windows(c, t, d, m);
        }
        if (L.Extra == "blueline")
        {
            c.Begin();
            RectM(c, t.X0 - 1, top - 0.62f, t.X1 + 2, top - 0.38f, m);
            c.Fill(L.ExtraA);
        }
        if (L.Extra == "awning")
        {
            Awning(c, t, m);
        }

        c.Restore();
    }

    /// <summary>
    /// Fills storey d with openings between xs and xa, placed from the back towards the front. The
    /// loops add an opening only if it fits whole, so any spare room ends up at the front.
    /// </summary>
    public static void Windows(ShipyardCanvas c, Tier t, int d, Mapping m)
    {
        var L = t.L;
        float yb = t.Y0 + 2.5f * d;
        float lean = 1.125f * (t.Decks - d) / t.Decks;
        float xa = t.Front is "round" or "slope" ? t.X1 - 1.6f : t.X1 - 1;
        if (t.Front == "slope")
        {
            xa -= lean;
        }

        float xs = t.X0 + 1;
        if (t.Back == "slope")
        {
            xs += lean;
        }

        if (t.Back == "round")
        {
            xs += 0.6f;
        }

        // A run shorter than 1.2 m stays bare wall.
        if (xa - xs < 1.2f)
        {
            return;
        }

        bool topStorey = d == t.Decks - 1;
        // The top storey of a bridge gets a glass band whatever the look; the band look gets one
        // on each storey. Only the latter has slanted pillars.
        if ((topStorey && t.Bridge) || L.Windows == "band")
        {
            GlassBand(c, L, xs, xa, yb, L.Windows == "band" ? 0.28f : 0, m);
            return;
        }
        float g = xs + 0.2f;
        switch (L.Windows)
        {
            case "ports":
                // Slots are 1.7 m apart and 0.95 m wide. From k = 3 every seventh slot holds a
                // door if the look has doors.
                for (int k = 0; g + 0.95f <= xa; k++, g += 1.7f)
                {
                    if (k % 7 == 3 && L.Doors)
                    {
                        Door(c, L, g, yb, m);
                    }
                    else
                    {
                        Porthole(c, L, g, yb, m);
                    }
                }
                break;
            // From two decks up the top storey has wide windows and no railing; the case below
            // serves the other storeys, and its rail is drawn last to pass in front of the glass.
            case "balcony" when topStorey && t.Decks >= 2:
                for (; g + 2.2f <= xa; g += 2.6f)
                {
                    WinRect(c, L, g, yb + 0.75f, g + 2.2f, yb + 2.0f, 0.16f, m);
                }

                break;
            case "balcony":
                for (; g + 1.1f <= xa; g += 1.45f)
                {
                    WinRect(c, L, g, yb + 0.35f, g + 1.1f, yb + 2.05f, 0.1f, m);
                }

                c.Begin();
                RectM(c, xs, yb + 0.95f, xa, yb + 1.08f, m);
                c.Fill(L.Rail);
                c.Begin();
                LineM(c, xs, yb + 0.95f, xa, yb + 0.95f, m);
                c.Stroke(new ShipyardRgba(0, 0, 0, 0.25f), Px(1.2f));
                break;
            case "swoosh":
                c.Begin();
                c.MoveTo(m.X(xs - 0.2f), m.Y(yb + 0.85f));
                c.LineTo(m.X(xa + 0.3f), m.Y(yb + 0.85f));
                c.LineTo(m.X(xa - 0.7f), m.Y(yb + 1.95f));
                c.LineTo(m.X(xs + 0.9f), m.Y(yb + 1.95f));
                c.Close();
                c.Stroke(Ink, Px(2));
                c.Fill(L.Win);
                c.Begin();
                LineM(c, xs + 1, yb + 1.79f, xa - 0.8f, yb + 1.79f, m);
                c.Stroke(L.WinHi, Px(2.4f));
                break;
            case "hut":
            {
                c.Begin();
                RectM(c, xs + 0.1f, yb + 0.1f, xs + 1.1f, yb + 2.05f, m);
                c.Stroke(Ink, Px(2));
                c.Fill(L.Door);
                c.Begin();
                c.Circle(m.X(xs + 0.88f), m.Y(yb + 1.05f), 1.44f);
                c.Fill(C("#e0b54a"));
                // The window sits against the front end, up to 1.05 m wide, and gives way to the
                // door at the back. A run of 2 m leaves only 0.4 m, so the window is dropped; it
                // needs about 2.2 m.
                float w1 = xa - 0.1f, w0 = MathF.Max(xs + 1.5f, w1 - 1.05f);
                if (w1 - w0 < 0.6f)
                {
                    break;
                }

                var frame = C("#f4ead8");
                c.Begin();
                RectM(c, w0, yb + 0.95f, w1, yb + 1.95f, m);
                c.Stroke(frame, Px(3.2f));
                c.Fill(L.Win);
                c.Begin();
                RectM(c, w0, yb + 1.42f, w1, yb + 1.48f, m);
                float mid = (w0 + w1) / 2;
                RectM(c, mid - 0.03f, yb + 0.95f, mid + 0.03f, yb + 1.95f, m);
                c.Fill(frame);
                break;
            }
            case "panes":
            {
                float b = 0.65f, u = 2.0f;
                if (topStorey && L.Extra == "awning")
                {
                    (b, u) = (0.38f, 1.38f);
                }

                for (; g + 1.6f <= xa; g += 2)
                {
                    WinRect(c, L, g, yb + b, g + 1.6f, yb + u, 0.12f, m);
                    c.Begin();
                    RectM(c, g + 0.74f, yb + b, g + 0.86f, yb + u, m);
                    c.Fill(L.WallTop);
                }
                break;
            }
            default:
                for (int k = 0; g + 0.95f <= xa; k++, g += 1.7f)
                {
                    // The lowest storey of a taller house gets portholes, other storeys windows
                    // with a door as every seventh slot from the fourth. A run from -3.4 to 4 has
                    // slots at -3.2, -1.5, 0.2 and 1.9, the last one a door.
                    if (d > 0 || t.Decks == 1)
                    {
                        if (k % 7 == 3)
                        {
                            Door(c, L, g, yb, m);
                        }
                        else
                        {
                            WinRect(c, L, g, yb + 0.95f, g + 0.95f, yb + 1.9f, 0.14f, m);
                        }
                    }
                    else
                    {
                        Porthole(c, L, g, yb, m);
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Fills the pane with the highlight, then paints the glass colour shifted right and down
    /// inside a clip of the same shape, which leaves a light rim at the top and left. Restore must
    /// follow, or the clip and shift would carry over to later drawing.
    /// </summary>
    public static void WinRect(ShipyardCanvas c, HouseLook L, float x0, float y0, float x1, float y1, float r, Mapping m)
    {
        c.Begin();
        RRectM(c, x0, y0, x1, y1, r, m);
        c.Stroke(Ink, Px(2));
        c.Fill(L.WinHi);
        c.Save();
        c.Clip();
        c.Translate(Px(2.2f), Px(2.2f));
        c.Begin();
        RRectM(c, x0, y0, x1, y1, r, m);
        c.Fill(L.Win);
        c.Restore();
    }

    public static void Porthole(ShipyardCanvas c, HouseLook L, float x, float yb, Mapping m)
    {
        // x is the left edge of a 0.95 m slot, so 0.47 puts the centre in the middle and lets
        // portholes trade places with doors and windows.
        float cx = m.X(x + 0.47f), cy = m.Y(yb + 1.35f);
        c.Begin();
        c.Circle(cx, cy, 5.6f);
        c.Stroke(new ShipyardRgba(0.11764706f, 0.10980392f, 0.13333334f, 0.85f), Px(2));
        c.Fill(L.WinHi);
        c.Save();
        c.Clip();
        c.Begin();
        c.Circle(cx + Px(1.8f), cy + Px(1.8f), 5.6f);
        c.Fill(L.Win);
        c.Restore();
    }

    public static void Door(ShipyardCanvas c, HouseLook L, float x, float yb, Mapping m)
    {
        c.Begin();
        // The door starts just above the 0.28 m shade strip at the storey's foot.
        RRectM(c, x, yb + 0.3f, x + 0.95f, yb + 2.0f, 0.12f, m);
        c.Stroke(Ink, Px(2));
        c.Fill(L.Door);
    }

    public static void GlassBand(ShipyardCanvas c, HouseLook L, float a, float b, float yb, float rake, Mapping m)
    {
        c.Begin();
        RRectM(c, a, yb + 0.75f, b + 0.4f, yb + 2.05f, 0.12f, m);
        c.Stroke(Ink, Px(2));
        c.Fill(L.Win);
        c.Begin();
        RectM(c, a + 0.1f, yb + 1.85f, b + 0.3f, yb + 1.98f, m);
        c.Fill(L.WinHi);
        c.Begin();
        for (int i = 1; ; i++)
        {
            // Pillars stand 1.3 m apart and stop before b, although the glass runs 0.4 m further.
            // From 0 to 4 they are at 1.3, 2.6 and 3.9.
            float x = a + 1.3f * i;
            if (!(x < b))
            {
                break;
            }

            if (rake == 0)
            {
                RectM(c, x - 0.11f, yb + 0.7f, x + 0.11f, yb + 2.1f, m);
            }
            else
            {
                // A rake above zero moves the pillar's top towards the front by that many metres
                // while its foot stays put.
                Poly(c, [new(x - 0.11f, yb + 0.7f), new(x + 0.11f, yb + 0.7f), new(x + 0.11f + rake, yb + 2.1f), new(x - 0.11f + rake, yb + 2.1f)], m);
            }
        }
        c.Fill(L.Pillar);
    }

    /// <summary>
    /// Draws coloured strips 0.62 m wide with a half-round lower edge. It runs past both ends of
    /// the tier, so it must be called while FillTier's clip is in force.
    /// </summary>
    public static void Awning(ShipyardCanvas c, Tier t, Mapping m)
    {
        var L = t.L;
        // The cloth starts 0.32 m below the roof, right under the cap strip that RoofOf paints
        // later.
        float y1 = t.Top - 0.32f, y0 = y1 - 0.72f;
        for (int i = 0; ; i++)
        {
            float x = t.X0 - 0.3f + 0.62f * i;
            if (!(x < t.X1 + 0.6f))
            {
                break;
            }

            var colour = (i & 1) == 0 ? L.ExtraA : L.ExtraB;
            c.Begin();
            RectM(c, x, y0, x + 0.62f, y1, m);
            c.Fill(colour);
            c.Begin();
            // The radius of 4.96 pixels is half a strip, 0.31 m, so neighbouring rounds just
            // touch.
            c.Circle(m.X(x + 0.31f), m.Y(y0), 4.96f);
            c.Fill(colour);
        }
        c.Begin();
        LineM(c, t.X0 - 1, y0, t.X1 + 2, y0, m);
        c.Stroke(new ShipyardRgba(0, 0, 0, 0.18f), Px(1.4f));
    }

    /// <summary>
    /// Paints the cap strip inside the tier's outline, then the rails, which stand above the roof
    /// and so need the clip removed first. The full tier list is needed to keep rails away from
    /// where another tier stands.
    /// </summary>
    public static void RoofOf(ShipyardCanvas c, Tier t, List<Tier> tiers, Mapping m)
    {
        var L = t.L;
        float top = t.Top, sf = t.ShrinkF, sb = t.ShrinkB;
        c.Save();
        c.Begin();
        TierPath(c, t, m);
        c.Clip();
        c.Begin();
        RectM(c, t.X0 + sb, top - 0.32f, t.X1 - sf + (t.Front == "bridge" ? 0.6f : 0) + t.Wing, top, m);
        c.Fill(L.Cap);
        c.Begin();
        LineM(c, t.X0, top - 0.32f, t.X1 + t.Wing + 0.6f, top - 0.32f, m);
        c.Stroke(L.CapLine, Px(1.4f));
        c.Restore();
        if (!L.Rails)
        {
            return;
        }

        var spans = new List<(float S, float E)> { (t.X0, t.X1 + t.Wing) };
        foreach (var u in tiers)
        {
            // A tier counts as standing on this roof if its foot is within 0.3 m of the roof's
            // height.
            if (ReferenceEquals(u, t) || MathF.Abs(u.Y0 - top) > 0.3f)
            {
                continue;
            }

            var next = new List<(float, float)>();
            foreach (var (s, e) in spans)
            {
                if (s >= u.X1 || e <= u.X0) { next.Add((s, e)); continue; }
                // Cuts the upper tier out of the span, leaving up to two pieces. A roof from -5 to
                // 5 under a tier from -3.6 to 4.23 leaves 1.4 m at the back and 0.77 m at the
                // front, and the latter is too short for a rail.
                if (s < u.X0)
                {
                    next.Add((s, u.X0));
                }

                if (e > u.X1)
                {
                    next.Add((u.X1, e));
                }
            }
            spans = next;
        }
        c.Begin();
        bool any = false;
        foreach (var (s, e) in spans)
        {
            if (e - s < 1.2f)
            {
                continue;
            }

            // At the ends of the roof the rail is set in by the tier's own shrink, plus 0.4 m for
            // a round corner; next to an upper tier it keeps 0.2 m off the wall.
            float back = s <= t.X0 + 0.01f ? (t.Back == "round" ? sb + 0.4f : sb) : 0.2f;
            float front = e >= t.X1 - 0.01f ? (t.Front == "round" ? sf + 0.4f : sf) : 0.2f;
            float s2 = s + back, e2 = e - front;
            if (e2 - s2 < 1)
            {
                continue;
            }

            c.Rect(m.X(s2), m.Y(top + 1.08f), (e2 - s2) * 16, 4.16f);
            for (int i = 0; ; i++)
            {
                // Posts stand every 1.5 m from the back, and the small tolerance keeps one that
                // falls exactly on the end. With 4 m of rail they are at 0, 1.5 and 3.
                float x = s2 + 1.5f * i;
                if (!(x <= e2 + 0.01f))
                {
                    break;
                }

                c.Rect(m.X(x - 0.09f), m.Y(top + 1), 2.88f, 16.8f);
            }
            any = true;
        }
        if (any)
        {
            // Bars and posts share one path, so the fill covers the strokes where they cross.
            c.Stroke(OutCol, Px(2.4f));
            c.Fill(L.Rail);
        }
    }

    /// <summary>
    /// Draws the upper half of an ellipse centred on x = 0, which suits the tier because TiersOf
    /// centres it there. The base lies 0.1 m below the roof line, so no gap shows.
    /// </summary>
    public static void DrawDome(ShipyardCanvas c, Part p, Tier t, Mapping m)
    {
        float top = t.Top, rx = 0.28f * p.Len;
        c.Begin();
        c.Ellipse(m.X(0), m.Y(top - 0.1f), rx * 16, 48, MathF.PI, 0);
        c.Close();
        c.Stroke(OutCol, Px(6.4f));
        c.Fill(c.Linear(m.X(-rx), 0, m.X(rx), 0, (0, C("#8fc2e2")), (0.35f, C("#d4ecfa")), (1, C("#a6d2ec"))));
        c.Save();
        c.Clip();
        c.Begin();
        for (int i = 1; i <= 5; i++)
        {
            // Five ribs split the width into six equal strips. They are drawn to the full 3 m, and
            // the clip cuts them to the curve.
            float x = -rx + 2 * rx * i / 6;
            LineM(c, x, top, x, top + 3, m);
        }
        c.Stroke(InnerCol, Px(1.4f));
        c.Restore();
    }
}
