/*
 * Paints all mines and their effects for one frame through _mineVfx. DrawSeaMines brackets
 * everything between Begin and End: first each mine with its chain, lamp and water ring, then the
 * live effects, and last the alarm. Motion comes from ages, the mine clock and seeds, so the same
 * records and clock give the same picture. The one thing written on the way is the deck point in
 * the mine records, which SeaMineAlarmed refreshes before it chooses a mine. Water and chains are
 * tinted by the light passed in, while lamps, sparks and flashes keep fixed colours.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using static Divuvo.Tools.Explosives.DivuvoSeaMineArt;

namespace Divuvo.Tools.SeaMines;

// The sea mines drawn from their records, the clock and their seeds, with no state of their own: mooring chains,
// the mine pictures (blinking red once touched), lamps, water rings, the effects and the alarm over a threatened deck.
internal sealed partial class DivuvoSeaMines
{
    /// <summary>
    /// Does nothing without a vfx object. The low tier draws fewer chain links, sparks, drops and
    /// bubbles, and leaves the rays off armed lamps.
    /// </summary>
    internal void DrawSeaMines(Vector4 lit)
    {
        if (_mineVfx is not { } vfx)
        {
            return;
        }

        bool low = _world.LowTier;
        vfx.Begin();
        float c = _mineClock;
        var light = new Color32(DivuvoToolAtlas.Byte(lit.X), DivuvoToolAtlas.Byte(lit.Y), DivuvoToolAtlas.Byte(lit.Z), 255);
        for (int i = 0; i < SeaMineSlots; i++)
        {
            // A copy of the record, so the shaking and swelling below never reach the mine's real
            // position.
            SeaMine m = _mines[i];
            if (m.State == SeaMineState.Free)
            {
                continue;
            }

            if (m.State == SeaMineState.Flying)
            {
                // A thrown mine pops up from 0.6 of its size to 1.12 in 0.07 s and settles at 1 by
                // 0.13 s; at 0.035 s it stands at 0.86.
                float scale = m.Age < 0.07f ? 0.6f + 0.52f * (m.Age / 0.07f) : m.Age < 0.13f ? 1.12f - 0.12f * ((m.Age - 0.07f) / 0.06f) : 1f;
                // The wobble dies away evenly over the flight, so the mine arrives upright.
                float spin = MathF.Sin(14f * m.Age + 6.28f * m.Seed) * 0.5f * (1f - Math.Clamp(m.Age / m.Flight, 0f, 1f));
                vfx.AddMine(m.At, SeaMineRadius * scale, spin, light);
                continue;
            }

            // Lean from the last kick plus a slow sway; the seed shifts the sway so that mines do
            // not rock in step.
            float a = 0.05f * m.Kick + 0.09f * MathF.Sin(1.3f * c + 44f * m.Seed);
            float radius = SeaMineRadius;
            Vector2 centre = m.At;
            bool agitated = m.State is SeaMineState.Touched or SeaMineState.Chained;
            if (agitated)
            {
                // Swells by a tenth within 0.08 s and then trembles by 4 percent around that size.
                radius = SeaMineRadius * (1f + 0.1f * Math.Clamp(m.Age / 0.08f, 0f, 1f) + 0.04f * MathF.Sin(70f * m.Age));
                centre.X += 0.25f * MathF.Sin(95f * m.Age + 6.28f * m.Seed);
                a += 0.06f * MathF.Sin(83f * m.Age);
            }

            (float sa, float ca) = MathF.SinCos(a);
            // The chain's upper end is the mine's lowest point turned by its tilt; at a tilt of 0
            // it lies straight below the centre. The lamp further down uses the opposite
            // direction, so both stay fixed to the picture as it leans.
            Vector2 hang = centre + new Vector2(sa, -ca) * radius * 1.47f;
            // The spacing stays the same, so the low tier shows a shorter chain: about 17 long
            // instead of 32.
            int links = low ? 8 : 15;
            for (int k = 0; k < links; k++)
            {
                // Runs from near 0 at the mine to near 1 at the last link. The sway grows with it
                // while the opacity falls, with 15 links from about 248 to 26, so the chain fades
                // out instead of ending abruptly.
                float q = (k + 0.5f) / links;
                float alpha = 10f + 245f * MathF.Pow(1f - q, 0.8f);
                var at = new Vector2(hang.X + 0.9f * q * MathF.Sin(2.2f * q + 0.8f * c + 6.28f * m.Seed), hang.Y - 2.15f * (k + 0.5f));
                // Even and odd links take different cells and shades, which makes neighbours look
                // turned against each other.
                vfx.AddUnder(k % 2 == 0 ? LinkCell : LinkEdgeCell, at, new Vector2(1.05f, 1.4f), 0f,
                    k % 2 == 0 ? DivuvoToolColours.SkyTint(lit, 22, 26, 34, alpha) : DivuvoToolColours.SkyTint(lit, 34, 40, 50, alpha));
            }

            // Swings between 0 and 0.6 and pulls green towards 150 and blue towards 120 while red
            // stays at 255. In full light, green drops from 255 to 192 at the peak.
            float j = agitated ? Math.Clamp((0.5f * MathF.Sin(60f * m.Age) + 0.5f) * 0.6f, 0f, 1f) : 0f;
            if (agitated)
            {
                vfx.AddMine(centre, radius, a, new Color32(255, DivuvoToolAtlas.Byte((255f * lit.Y + (150f - 255f * lit.Y) * j) / 255f),
                    DivuvoToolAtlas.Byte((255f * lit.Z + (120f - 255f * lit.Z) * j) / 255f), 255));
            }
            else
            {
                vfx.AddMine(centre, radius, a, light);
            }

            Vector2 lamp = centre + new Vector2(-sa, ca) * radius * 1.205f;
            switch (m.State)
            {
                case SeaMineState.Armed:
                {
                    float period = m.Near ? 0.42f : 1.05f;
                    // Lit for 42 percent of each period, about 0.18 s near a hull and 0.44 s
                    // otherwise; the seed keeps the mines from blinking together.
                    bool on = DivuvoExplosiveRules.Frac(m.Seed + c / period) < 0.42f;
                    // The fourth value from the end is the lamp's red strength; the next is a
                    // white flash that fades over the first quarter second after arming.
                    DrawSeaMineLamp(vfx, lamp, radius, on ? 1f : 0.22f, m.Age < 0.25f ? 1f - 4f * m.Age : 0f, on && !low);
                    break;
                }

                case SeaMineState.Afloat:
                {
                    // Over one second the ring closes from 2.1 to 1.2 radii and grows stronger
                    // while the red glow comes up from nothing.
                    float t = Math.Clamp(m.Age, 0f, 1f);
                    vfx.AddGlow(RingCell, centre, new Vector2(radius * (2.1f - 0.9f * t)), 0f, new Color32(255, 255, 255, (byte)MathF.Round(150f * t + 90f)));
                    vfx.AddGlow(SoftCell, lamp, new Vector2(0.55f * radius), 0f, new Color32(255, 60, 40, (byte)MathF.Round(120f * t)));
                    break;
                }

                default:
                    // Touched and chained mines get here: a larger lamp with rays even on the low
                    // tier, turning white in the same rhythm as the body blinks. Only a touched
                    // mine with a known ship throws sparks.
                    DrawSeaMineLamp(vfx, lamp, 1.25f * radius, 1f, 0.5f * MathF.Sin(60f * m.Age) + 0.5f, true);
                    if (m.State == SeaMineState.Touched && m.Ship >= 0)
                    {
                        DrawSeaMineScrape(vfx, m, centre, radius, low);
                    }

                    break;
            }

            // The ring shows only while the surface cuts through the body, which also keeps the
            // root below from going negative.
            if (_world.SeaY(m.X, out float s) && MathF.Abs(s - centre.Y) < radius)
            {
                // Half the width of the mine's circle at the waterline: a radius of 5 cut 3 from
                // its centre gives 4. Slivers of 0.3 or less get no ring.
                float h = MathF.Sqrt(radius * radius - (s - centre.Y) * (s - centre.Y));
                if (h > 0.3f)
                {
                    float f = 0.85f + 0.15f * MathF.Sin(2.3f * c + 9f * m.Seed);
                    vfx.AddGlow(RingCell, new Vector2(centre.X, s), new Vector2(1.28f * h * f, 0.2f * h * f), 0f, DivuvoToolColours.SkyTint(lit, 255, 255, 255, 150));
                }
            }
        }

        for (int i = 0; i < MaxSeaMineFx; i++)
        {
            // A life of 0 marks a free slot; the test also protects DrawSeaMineFx, which divides
            // by the life.
            if (_mineFx[i].Life > 0f)
            {
                DrawSeaMineFx(vfx, _mineFx[i], lit, low);
            }
        }

        if (SeaMineAlarmed() is int alarmed and >= 0)
        {
            DrawSeaMineAlarm(vfx, _mines[alarmed], c);
        }

        vfx.End();
    }

    /// <summary>The surface mine, touched or armed near a hull, closest in x to the deck it threatens and less than
    /// 40 m from it; -1 when none is (the first of equals wins).</summary>
    internal int SeaMineAlarmed()
    {
        // Has to run first, since the choice below relies on the deck points it stores.
        RefreshSeaMineDecks();
        int best = -1;
        // Starting from the reach makes the strict comparison enforce the 40 m limit as well.
        float nearest = SeaMineAlarmReach;
        for (int i = 0; i < SeaMineSlots; i++)
        {
            SeaMine m = _mines[i];
            // Sunken mines and chained ones never raise the alarm, although their deck points are
            // kept up to date.
            if (m.Sink > 0f || !m.DeckKnown || !(m.State == SeaMineState.Touched || (m.State == SeaMineState.Armed && m.Near)))
            {
                continue;
            }

            float d = MathF.Abs(m.At.X - m.Deck.X);
            if (d < nearest)
            {
                nearest = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Three exclamation marks over the deck point, fanned toward the mine: red and bobbing fast for a
    /// touched mine, yellow for an armed one near the hull, each a dark outline under its colour.</summary>
    internal static void DrawSeaMineAlarm(DivuvoSeaMineVfx vfx, in SeaMine mine, float clock)
    {
        // The side on which the mine lies, 1 for right and -1 for left; it mirrors the offsets and
        // the leans alike.
        float g = mine.At.X >= mine.Deck.X ? 1f : -1f;
        bool touched = mine.State == SeaMineState.Touched;
        float d = touched ? 1.25f : 1f;
        float bob = MathF.Abs(MathF.Sin((touched ? 16f : 7f) * clock));
        // All three outlines are drawn before any colour, so no mark's dark rim covers its
        // neighbour.
        for (int pass = 0; pass < 2; pass++)
        {
            float e = pass == 0 ? 0.32f : 0f;
            Color32 colour = pass == 0 ? new Color32(18, 22, 30, 235) : touched ? new Color32(255, 70, 48, 255) : new Color32(255, 226, 90, 255);
            for (int i = 0; i < 3; i++)
            {
                // For a mine on the right the leans are 0.17, -0.25 and -0.67; negative values tip
                // to the right, so the mark nearest the mine leans furthest towards it.
                float t = -g * (i - 1) * 0.42f - 0.25f * g;
                var up = new Vector2(-MathF.Sin(t), MathF.Cos(t));
                var at = new Vector2(mine.Deck.X + 2f * g + d * g * (i - 1) * 2.6f, mine.Deck.Y + 6.5f + 0.9f * bob + (i == 1 ? 0.8f * d : 0f));
                // A long disc higher up makes the stroke and a small round one below it the dot;
                // the outline pass widens both by the same 0.32.
                vfx.AddGlow(DiscCell, at + 2.9f * d * up, new Vector2(0.55f * d + e, 1.75f * d + e), t, colour);
                vfx.AddGlow(DiscCell, at + 0.35f * d * up, new Vector2(0.55f * d + e), t, colour);
            }
        }
    }

    /// <summary>The sparks a hull scraping a touched mine throws from the side of the mine that faces it, with the
    /// hot glow where they start.</summary>
    internal static void DrawSeaMineScrape(DivuvoSeaMineVfx vfx, in SeaMine m, Vector2 centre, float radius, bool low)
    {
        Vector2 toward = m.Hull - centre;
        // Normalizing a zero vector would give NaN, so a hull point right at the centre makes the
        // sparks start from the centre instead.
        Vector2 u = toward.LengthSquared() > 1e-8f ? Vector2.Normalize(toward) : Vector2.Zero;
        Vector2 o = centre + 1.35f * radius * u;
        for (int i = 0; i < (low ? 8 : 18); i++)
        {
            // Each spark repeats four times a second from its own starting phase, which keeps the
            // stream even.
            float phase = Math.Clamp(DivuvoExplosiveRules.Frac(4f * m.Age + DivuvoExplosiveRules.Rnd(m.Seed, i, 6258.64f)), 0f, 1f);
            float v = 5f + 12f * DivuvoExplosiveRules.Rnd(m.Seed, i, 6415.106f);
            // The second part pushes sparks away from the hull: with the hull on the right, u.X is
            // positive and the drift turns left.
            float w = 6f * (DivuvoExplosiveRules.Rnd(m.Seed, i, 6493.3394f) - 0.5f) - u.X * (2f + 9f * DivuvoExplosiveRules.Rnd(m.Seed, i, 6336.873f));
            float size = DivuvoExplosiveRules.Rnd(m.Seed, i, 6571.5723f);
            // A thrown path: with v at 12, a spark halfway through its phase is 4.25 above the
            // start.
            var at = o + new Vector2(phase * w, phase * v - 7f * phase * phase);
            var half = new Vector2(0.28f + 0.22f * size, 1.1f + 1.3f * size) * (1f - 0.6f * phase);
            // Follows the path's slope, 14 being the derivative of the fall above; a quarter turn
            // is taken off because the streak's long side is its y axis.
            float turn = MathF.Atan2(v - 14f * phase, w) - MathF.PI / 2f;
            vfx.AddGlow(DiscCell, at, half, turn, new Color32(255, (byte)MathF.Round(250f - 90f * phase), (byte)MathF.Round(210f - 170f * phase),
                (byte)MathF.Round(255f * (1f - phase * phase))));
        }

        float p = 0.25f * MathF.Sin(90f * m.Age) + 0.75f;
        vfx.AddGlow(SoftCell, o, new Vector2(1.1f * radius * p), 0f, new Color32(255, 226, 150, 235));
        vfx.AddGlow(DiscCell, o, new Vector2(0.22f * radius * p), 0f, new Color32(255, 255, 240, 255));
    }

    /// <summary>
    /// Bright sets the red strength and size, white lifts green and blue towards white. Both are
    /// expected within 0 to 1: the largest sum is then 250, which still fits the byte casts.
    /// </summary>
    internal static void DrawSeaMineLamp(DivuvoSeaMineVfx vfx, Vector2 lamp, float r, float bright, float white, bool rays)
    {
        vfx.AddGlow(SoftCell, lamp, new Vector2((0.7f + 0.75f * bright) * r), 0f,
            new Color32(255, (byte)MathF.Round(150f * white + 40f), (byte)MathF.Round(130f * white + 24f), (byte)MathF.Round(160f * bright + 90f)));
        // The core never drops below half opacity, so a lamp between blinks remains visible.
        vfx.AddGlow(DiscCell, lamp, new Vector2(0.17f * r), 0f,
            new Color32(255, (byte)MathF.Round(190f * MathF.Max(0.75f * bright, white) + 60f), (byte)MathF.Round(180f * MathF.Max(0.6f * bright, white) + 40f),
                (byte)MathF.Round(255f * MathF.Max(bright, 0.5f))));
        if (!rays)
        {
            return;
        }

        for (int i = -2; i <= 2; i++)
        {
            // Five rays 0.52 apart, fanned up to about 60 degrees to either side of straight up.
            float t = 0.52f * i;
            vfx.AddGlow(RayCell, lamp + 0.62f * r * new Vector2(-MathF.Sin(t), MathF.Cos(t)), new Vector2(0.1f * r, 0.26f * r), t,
                new Color32(255, 70, 50, (byte)MathF.Round(235f * bright)));
        }
    }

    internal static void DrawSeaMineFx(DivuvoSeaMineVfx vfx, in SeaMineFx fx, Vector4 lit, bool low)
    {
        // t runs from 0 to 1 over the effect's life and k is what remains; ease rises fast and
        // then levels off, for rings that burst out and slow down.
        float t = fx.Age / fx.Life, k = 1f - t, ease = 1f - MathF.Pow(1f - Math.Clamp(t, 0f, 1f), 3f), size = fx.Size;
        switch (fx.Kind)
        {
            case 0:
                for (int ring = 0; ring < 2; ring++)
                {
                    // The second ring starts once a fifth of the life has passed and finishes with
                    // it, while the first is done after four fifths.
                    float v = Math.Clamp(1.25f * t - 0.25f * ring, 0f, 1f);
                    if (v > 0f)
                    {
                        float w = size * (1.2f + 2.6f * (1f - MathF.Pow(1f - v, 3f)));
                        vfx.AddGlow(RingCell, fx.At, new Vector2(w, 0.2f * w), 0f, DivuvoToolColours.SkyTint(lit, 255, 255, 255, 230f * (1f - v)));
                    }
                }

                for (int i = 0; i < (low ? 5 : 10); i++)
                {
                    // Rise and fall both scale with size, so the flight time does not depend on
                    // it. A drop back below its starting height has fallen into the water and is
                    // no longer drawn.
                    float y = fx.At.Y + fx.Age * size * (1.6f + 2.2f * DivuvoExplosiveRules.Rnd(fx.Seed, i, 7119.203f)) - 4.5f * size * fx.Age * fx.Age;
                    if (y < fx.At.Y)
                    {
                        continue;
                    }

                    float x = fx.At.X + 3.6f * size * (DivuvoExplosiveRules.Rnd(fx.Seed, i, 7040.97f) - 0.5f) * fx.Age;
                    float h = 0.07f * size * (0.6f + 0.8f * DivuvoExplosiveRules.Rnd(fx.Seed, i, 7197.436f));
                    vfx.AddGlow(DiscCell, new Vector2(x, y), new Vector2(h, 1.8f * h), 0f, DivuvoToolColours.SkyTint(lit, 236, 248, 255, 240f * k));
                }

                break;
            case 1:
                vfx.AddGlow(ThinRingCell, fx.At, new Vector2(size * (0.4f + 2.2f * ease)), 0f, new Color32(255, 70, 50, DivuvoToolAtlas.Byte(k)));
                vfx.AddGlow(SoftCell, fx.At, new Vector2(size * (1f - 0.5f * t)), 0f, new Color32(255, 239, 230, DivuvoToolAtlas.Byte(230f / 255f * k * k)));
                break;
            case 2:
                vfx.AddGlow(RingCell, fx.At, new Vector2(size * (0.5f + 0.9f * ease)), 0f, new Color32(255, 255, 255, DivuvoToolAtlas.Byte(235f / 255f * k)));
                break;
            case 3:
                for (int i = 0; i < (low ? 9 : 20); i++)
                {
                    float s0 = 0.25f * DivuvoExplosiveRules.Rnd(fx.Seed, i, 7432.1353f);
                    // Each bubble starts after its own short delay and has the rest of the
                    // effect's life for its course, so all finish together.
                    float u = (fx.Age - s0) / (fx.Life - s0);
                    if (!(u > 0f && u < 1f))
                    {
                        continue;
                    }

                    float x = fx.At.X + (u + 0.5f) * size * 2.4f * (DivuvoExplosiveRules.Rnd(fx.Seed, i, 7588.601f) - 0.5f);
                    // The sine goes from -0.71 down to -1 at a third of the course and back to 0
                    // at the end: bubbles dive, then rise to 0.6 under the starting height. The
                    // Min keeps them from passing it.
                    float y = fx.At.Y + MathF.Sin(-MathF.PI * MathF.Min(0.75f * u + 0.25f, 1f)) * size * (0.6f + 3.2f * DivuvoExplosiveRules.Rnd(fx.Seed, i, 7510.368f)) - 0.6f;
                    float half = (0.7f + 0.6f * u) * size * (0.1f + 0.2f * DivuvoExplosiveRules.Rnd(fx.Seed, i, 7666.834f));
                    float alpha = 230f * Math.Clamp(10f * u, 0f, 1f) * (1f - u);
                    // The filled disc is fainter than its rim, which gives the look of a bubble;
                    // both go to the under layer, as the chains do.
                    vfx.AddUnder(DiscCell, new Vector2(x, y), new Vector2(half), 0f, DivuvoToolColours.SkyTint(lit, 214, 240, 255, 0.75f * alpha));
                    vfx.AddUnder(ThinRingCell, new Vector2(x, y), new Vector2(half), 0f, DivuvoToolColours.SkyTint(lit, 255, 255, 255, alpha));
                }

                vfx.AddUnder(SoftCell, new Vector2(fx.At.X, fx.At.Y - 1.2f * size), new Vector2(2.2f * size, 2f * size), 0f, DivuvoToolColours.SkyTint(lit, 200, 236, 255, 170f * k * k));
                break;
            case 5:
                // A wide orange glow with a smaller yellow one on top; both fade with the square
                // of the remaining life, so they lose most of their strength early.
                vfx.AddGlow(SoftCell, fx.At, new Vector2(size * (0.9f + 0.5f * t)), 0f, new Color32(255, 150, 40, DivuvoToolAtlas.Byte(235f / 255f * k * k)));
                vfx.AddGlow(SoftCell, fx.At, new Vector2(size * (0.45f + 0.2f * t)), 0f, new Color32(255, 236, 150, DivuvoToolAtlas.Byte(k * k)));
                break;
            // Any other kind ends here, including the 4 that BlastSeaMine passes: a glow that
            // widens around a white core that shrinks.
            default:
            {
                float u = 0.8f + 0.5f * t;
                vfx.AddGlow(SoftCell, fx.At, new Vector2(1.3f * size * u, size * u), 0f, new Color32(255, 250, 232, DivuvoToolAtlas.Byte(k)));
                vfx.AddGlow(DiscCell, fx.At, new Vector2(0.5f * size * (1f - 0.4f * t), 0.38f * size * (1f - 0.4f * t)), 0f, new Color32(255, 255, 255, DivuvoToolAtlas.Byte(k)));
                break;
            }
        }
    }
}
