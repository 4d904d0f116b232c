/*
 * Works out how deep the sea floor lies at a world x around one placed ship, and packs the depths
 * into a byte map. Depths are metres counted downward from the water line, so a negative depth
 * stands above water. HeightMap asks DepthAt for each sample; DepthAt adds RouteDelta to
 * StartDepthAt, and RouteDelta takes its floor from AsternProfile or AheadProfile. Unit scales
 * lengths along x and HeightScale scales most heights. Head, RouteHeads and RouteCoral repeat the
 * positions and least widths used in the profiles, so both sides must change together.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Divuvo.World;

/// <summary>
/// The depth profile of the reef laid around a ship: a knoll under it on a shallow flat, a lagoon astern, a crest
/// with coral heads ahead of the bow, the outer slope beyond, and along the route sand, bommies, a channel, a
/// wall, a sandbar, towers, a platform, a blue hole and an atoll. Pure functions; nothing is kept.
/// </summary>
public static class DivuvoWorldReefProfile
{
    /// <summary>
    /// The length that the reef's shares are multiplied by; ships under ShortestShip get the reef
    /// of a ship that long, so slopes and heads don't shrink further.
    /// </summary>
    public static float Unit(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at) => MathF.Max(at.Length, reef.ShortestShip);

    /// <summary>
    /// Held between 0.6 and 1.25: with a ReferenceShip of 232, an 89 m ship gives 0.38 and is
    /// raised to 0.6, while 290 m and longer gives 1.25.
    /// </summary>
    public static float HeightScale(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at) =>
        MathF.Max(MathF.Min(Unit(reef, at) / MathF.Max(reef.ReferenceShip, 1f), 1.25f), 0.6f);

    public static float KnollTop(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at) => at.Keel + reef.Gap;

    /// <summary>
    /// Deeper than KnollTop by the scaled relief, so the knoll stays the shallowest ground right
    /// under the keel.
    /// </summary>
    public static float Flat(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at) => at.Keel + reef.Gap + reef.KnollRelief * HeightScale(reef, at);

    /// <summary>
    /// The larger of two depths, so a long ship gets a deeper lagoon: at 232 m with a 10 m keel and
    /// the default shares, 13.7 + 6 = 19.7 loses to 0.12 * 232 = 27.84.
    /// </summary>
    public static float Lagoon(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at) =>
        MathF.Max(Flat(reef, at) + reef.LagoonBelowFlat, reef.LagoonShare * Unit(reef, at));

    public static float Crest(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at) => MathF.Max(reef.CrestDepth * HeightScale(reef, at), 0.4f);

    /// <summary>
    /// Half way from the lagoon floor down to the route's channel floor; without a route a fixed 4
    /// m, scaled, takes the place of that half.
    /// </summary>
    public static float DeepWater(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at) =>
        Lagoon(reef, at) + (reef.Route is { } r ? r.ChannelBelowLagoon * 0.5f : 4f) * HeightScale(reef, at);

    public static float HighTideMetres(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at)
    {
        // The negated comparison also turns away a NaN duration.
        if (reef.Ebb is not { } ebb || !(ebb.HighTideSeconds > 0f) || !at.IsValid)
        {
            return 0f;
        }
        float up = 0f;
        foreach (DivuvoWorldCoralHead head in reef.Heads)
        {
            up = MathF.Max(up, head.Up);
        }
        // Keel depth, tallest head and margin add up to the rise at which the keel passes over
        // that head: 10 + 4 + 1.5 = 15.5 m at scale 1. Only the heads off the bow count, not those
        // of the route.
        return ebb.HighTideMargin + up * HeightScale(reef, at) + at.Keel;
    }

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end, so floor pieces joined by it meet without a
    /// kink.
    /// </summary>
    public static double Smooth(double t) => t < 0 ? 0 : t > 1 ? 1 : t * t * (3 - 2 * t);

    private static double Clamp01(double v) => v < 0 ? 0 : v > 1 ? 1 : v;

    /// <summary>
    /// Squared cosine hill: 1 at the centre, 0.5 half way out, 0 from half onward. A half of zero
    /// would divide by zero, which is why callers pass a least width.
    /// </summary>
    public static double Bump(double x, double centre, double half)
    {
        double u = (x - centre) / half;
        if (Math.Abs(u) >= 1)
        {
            return 0;
        }
        double c = Math.Cos(u * Math.PI / 2);
        return c * c;
    }

    /// <summary>
    /// Flat-topped hill: 1 over the inner (1 - shoulder) of the half width, then eased to 0 at its
    /// rim. With a shoulder of 0.6 the top covers the inner 40%, and the value is 0.5 at 70%.
    /// </summary>
    public static double Mesa(double x, double centre, double half, double shoulder) =>
        1 - Smooth(Clamp01((Math.Abs(x - centre) / half - (1 - shoulder)) / shoulder));

    /// <summary>
    /// Rises from a to a + edge and falls from b to b + edge, so it reaches one edge past b. The
    /// edge must be above zero.
    /// </summary>
    public static double Window(double v, double a, double b, double edge) =>
        Smooth(Clamp01((v - a) / edge)) * (1 - Smooth(Clamp01((v - b) / edge)));

    /// <summary>
    /// Three sines with wavelengths in metres; the weights 1, 0.6 and 0.4, halved, keep the sum
    /// within -1 to 1, which the callers that add 1 rely on.
    /// </summary>
    public static double Ripples(double x)
    {
        double a = 2 * Math.PI * x;
        return (Math.Sin(a / 23.3 + 1.3) + 0.6 * Math.Sin(a / 37.9 + 0.2) + 0.4 * Math.Sin(a / 61.1 + 2.6)) * 0.5;
    }

    /// <summary>
    /// Long swells whose wavelengths follow the unit, so their number per ship length stays the
    /// same; also within -1 to 1.
    /// </summary>
    public static double Rolls(double x, double unit)
    {
        double a = 2 * Math.PI * x;
        return 0.6 * Math.Sin(a / (0.47 * unit) + 0.9) + 0.4 * Math.Sin(a / (0.83 * unit) + 2.3);
    }

    public static double Tower(double x, double centre, double topHalf, double top, double baseDepth, double baseHalf)
    {
        double d = Math.Abs(x - centre);
        if (d >= baseHalf)
        {
            return baseDepth;
        }
        if (d <= topHalf)
        {
            // The cap sinks 0.25 m from centre to edge, and the flank below starts from that same
            // 0.25 so the two meet.
            double q = d / topHalf;
            return top + 0.25 * q * q;
        }
        double t = Clamp01((d - topHalf) / (baseHalf - topHalf));
        // A power below 1 makes the flank drop early: half way out, 0.5 becomes about 0.66 of the
        // fall. The foot must be wider than the cap.
        return top + 0.25 + (baseDepth - top - 0.25) * Math.Pow(Smooth(t), 0.6);
    }

    /// <summary>The floor depth at world x.</summary>
    public static double DepthAt(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at, double x)
    {
        double depth = StartDepthAt(reef, at, x);
        // Near the world's ends StartDepthAt gives the plain lagoon depth, and the route must not
        // disturb it.
        if (reef.Route is { } route && x > -4999 && x < 4999)
        {
            depth += RouteDelta(reef, route, at, x);
        }
        return depth;
    }

    /// <summary>The reef without its route.</summary>
    public static double StartDepthAt(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at, double x)
    {
        double u = Unit(reef, at), s = HeightScale(reef, at), l = at.Length;
        double flat = Flat(reef, at), lagoon = Lagoon(reef, at), crest = Crest(reef, at), knollTop = KnollTop(reef, at);
        if (Math.Abs(x) >= 4999)
        {
            // Both ends of the world get the same depth; the far ramp below brings the ocean side
            // back to it.
            return lagoon;
        }
        // Ramp from lagoon to flat, 0 at BackFoot and 1 at BackTop astern. BackFoot must be the
        // larger share, or the divisor turns zero or negative.
        double a = Clamp01((x - (at.Stern - reef.BackFoot * u)) / (u * (reef.BackFoot - reef.BackTop)));
        double k = (x - (at.Middle + reef.KnollAt * l)) / Math.Max(1, reef.KnollHalf * l);
        double knoll = 0;
        if (Math.Abs(k) < 1)
        {
            double ck = Math.Cos(k * Math.PI / 2);
            knoll = ck * ck;
        }
        double c = Clamp01((x - (at.Bow + reef.CrestFoot * u)) / (u * (reef.CrestTop - reef.CrestFoot)));
        // Each term adds the step from one level to the next, so the levels replace one another
        // only while the ramps follow in order along x.
        double h = lagoon + (flat - lagoon) * Smooth(a) - (flat - knollTop) * knoll + (crest - flat) * Smooth(c);
        foreach (DivuvoWorldCoralHead head in reef.Heads)
        {
            double o = (x - (at.Bow + head.Ahead * u)) / Math.Max(7.5, head.Half * u);
            if (Math.Abs(o) < 1)
            {
                double co = Math.Cos(o * Math.PI / 2);
                // Taking off the crest depth as well puts the peak at its height above water: from
                // a crest at 0.6, 4 m at scale 1 gives 0.6 - 4.6 = -4.
                h -= (s * head.Up + crest) * co * co;
            }
        }
        double outer = Clamp01((x - (at.Bow + reef.OuterTop * u)) / (u * (reef.OuterFoot - reef.OuterTop)));
        double r = Clamp01((x - reef.FarStart) / (reef.FarEnd - reef.FarStart));
        // The outer slope ends at OceanDepth and the far ramp, set in world x instead of ship
        // shares, climbs back to the lagoon.
        double w = h + Smooth(outer) * (reef.OceanDepth - crest) + Smooth(r) * (lagoon - reef.OceanDepth);
        double t = 0.04 * u;
        double v = Smooth(Clamp01((x - (at.Stern - reef.BackTop * u)) / t)) * (1 - Smooth(Clamp01((x - (at.Bow + reef.OuterTop * u)) / t)));
        if (v > 0)
        {
            double aa = 2 * Math.PI * x;
            // The weights sum to 2.2, so the bracket runs from 0 to 2 and the bumps only deepen
            // the floor, by at most Bumps * s. The knoll factor leaves its top smooth, at the
            // promised gap under the keel.
            w += ((0.5 * Math.Sin(aa / 39 + 4) + Math.Sin(aa / 14.6 + 0.7) + 0.7 * Math.Sin(aa / 24.4 + 2.1)) / 2.2 + 1) * (1 - knoll) * v * s * reef.Bumps * 0.5;
        }
        return w;
    }

    /// <summary>What the route adds to the start depth at x.</summary>
    public static double RouteDelta(DivuvoWorldReef reef, DivuvoWorldReefRoute route, in DivuvoWorldReefPlacement at, double x)
    {
        double u = Unit(reef, at);
        // Distances past the stern and past the bow in units; at most one of them is positive.
        double d = (at.Stern - x) / u, e = (x - at.Bow) / u;
        if (d <= route.SandFrom && e <= reef.OuterFoot)
        {
            return 0;
        }
        double fade = Clamp01((Math.Abs(x) - route.FadeFrom) / (route.FadeTo - route.FadeFrom));
        // Subtracting the level the start depth has already reached makes the sum equal the
        // route's own floor. That holds only if SandFrom is not below BackFoot, since nearer in
        // the start floor has not yet come down to the lagoon.
        double delta = d > route.SandFrom
            ? AsternProfile(reef, route, at, x, d) - Lagoon(reef, at)
            : AheadProfile(reef, route, at, x, e) - reef.OceanDepth;
        // The fade works on both sides of the world, leaving just the start depth once |x| reaches
        // FadeTo.
        return (1 - Smooth(fade)) * delta;
    }

    private static double Ramp(double v, double from, double to) => Clamp01((v - from) / (to - from));

    private static double AsternProfile(DivuvoWorldReef reef, DivuvoWorldReefRoute r, in DivuvoWorldReefPlacement at, double x, double d)
    {
        double u = Unit(reef, at), s = HeightScale(reef, at), keel = at.Keel;
        double lagoon = Lagoon(reef, at), crest = Crest(reef, at);
        double a = Ramp(d, r.SandFrom, r.SandTo), b = Ramp(d, r.ChannelFrom, r.ChannelTo), c = Ramp(d, r.WallFrom, r.WallTo);
        double e = Ramp(d, r.WallBackFrom, r.WallBackTo), f = Ramp(d, r.FarSandFrom, r.FarSandTo), g = Ramp(d, r.LagoonFrom, r.LagoonTo);
        double sand = r.SandRoom * s + keel, channel = r.ChannelBelowLagoon * s + lagoon, back = r.BackRoom * s + keel, farSand = r.FarSandRoom * s + keel;
        // Lagoon, sand, channel, crest, back, far sand, lagoon again: with keel 10, scale 1,
        // lagoon 27.84 and the defaults, 27.84, 15, 35.84, 0.6, 15, 16, 27.84. The ramps must keep
        // this order without overlapping.
        double p = lagoon + (sand - lagoon) * Smooth(a) + (channel - sand) * Smooth(b) + (crest - channel) * Smooth(c)
            + (back - crest) * Smooth(e) + (farSand - back) * Smooth(f) + (lagoon - farSand) * Smooth(g);
        double w1 = Window(d, r.SandTo - 0.07, r.ChannelFrom + 0.04, 0.06), w2 = Window(d, r.WallBackTo, r.LagoonTo, 0.06);
        double w3 = Window(d, r.ChannelTo - 0.06, r.WallFrom - 0.03, 0.04), w4 = Window(d, r.WallTo, r.WallBackFrom, 0.03);
        p += (w1 + w2) * (Ripples(x) * r.Ripples * s + Rolls(x, u) * r.Rolls * s) + Rolls(x + 17, u) * w3 * 1.5 * r.Rolls * s
            + w4 * 0.3 * s * (Ripples(1.7 * x) + 1);
        foreach (DivuvoWorldReefMark head in r.WallHeads)
        {
            p -= (head.Metres * s + crest) * Bump(x, at.Stern - head.At * u, Math.Max(7.5, head.Half * u));
        }
        // Lifts the floor toward SandbarTop * s and reaches it at the centre; the Max keeps it
        // from digging where the floor is already shallower.
        p -= Bump(x, at.Stern - r.SandbarAt * u, Math.Max(r.SandbarHalfMin, r.SandbarHalf * u)) * Math.Max(0, p - r.SandbarTop * s);
        foreach (DivuvoWorldReefMark bommie in r.Bommies)
        {
            // Measured from the keel, so the ship clears a bommie by its scaled Metres. It comes
            // after the ripples and sandbar because the lift depends on the finished p.
            double top = bommie.Metres * s + keel;
            if (p > top)
            {
                p -= (p - top) * Mesa(x, at.Stern - bommie.At * u, Math.Max(7.5, bommie.Half * u), 0.6);
            }
        }
        return p;
    }

    private static double AheadProfile(DivuvoWorldReef reef, DivuvoWorldReefRoute r, in DivuvoWorldReefPlacement at, double x, double e)
    {
        double u = Unit(reef, at), s = HeightScale(reef, at), keel = at.Keel, crest = Crest(reef, at);
        double baseDepth = reef.OceanDepth, plat = r.PlatformRoom * s + keel;
        double t0 = baseDepth;
        foreach (DivuvoWorldReefMark tower in r.Towers)
        {
            double topHalf = Math.Max(r.TowerTopMin, tower.Half * u);
            // The minimum keeps the shallower floor where the feet of two towers overlap.
            t0 = Math.Min(t0, Tower(x, at.Bow + tower.At * u, topHalf, tower.Metres * s, baseDepth, topHalf * r.TowerBase));
        }
        double p = t0 + (plat - baseDepth) * Smooth(Ramp(e, r.PlatformFrom, r.PlatformTo))
            + Window(e, r.PlatformTo - 0.02, r.AtollFrom + 0.02, 0.05) * (Ripples(x) * r.Ripples * s + Rolls(x, u) * r.Rolls * 2 * s);
        // 0 over the inner (1 - HoleRim) of the hole and 1 from its rim outward. The next step
        // blends toward HoleDepth instead of adding, so ripples vanish at the bottom.
        double h = Clamp01((Math.Abs(x - (at.Bow + r.HoleAt * u)) / Math.Max(r.HoleHalfMin, r.HoleHalf * u) - (1 - r.HoleRim)) / r.HoleRim);
        p += (r.HoleDepth - p) * (1 - Smooth(h));
        // Steps up from the platform level, so the hole must have closed before AtollFrom.
        p += (crest - plat) * Smooth(Ramp(e, r.AtollFrom, r.AtollTo)) + Window(e, r.AtollTo, r.AtollEnd, 0.03) * 0.3 * s * (Ripples(1.7 * x) + 1);
        foreach (DivuvoWorldReefMark head in r.AtollHeads)
        {
            p -= (head.Metres * s + crest) * Bump(x, at.Bow + head.At * u, Math.Max(7.5, head.Half * u));
        }
        // The slope leads back to OceanDepth; the window's huge upper bound keeps the ocean swell
        // going until RouteDelta fades it out.
        p += (baseDepth - crest) * Smooth(Ramp(e, r.AtollEnd, r.AtollFoot)) + Rolls(0.37 * x, u) * Window(e, r.AtollFoot + 0.05, 1e9, 0.1) * r.OceanRoll * s;
        return p;
    }

    /// <summary>Where coral head <paramref name="index"/> stands: its x, its top above the water line and its half width.</summary>
    public static void Head(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at, int index, out float x, out float top, out float halfWidth)
    {
        DivuvoWorldCoralHead head = reef.Heads[index];
        float u = Unit(reef, at);
        x = at.Bow + head.Ahead * u;
        halfWidth = MathF.Max(head.Half * u, 7.5f);
        // Read back from the full profile, so the bumps at that x are included; negated to turn
        // depth into height.
        top = (float)-DepthAt(reef, at, x);
    }

    /// <summary>The coral heads of the route as (x, half width): the wall's, then the atoll's.</summary>
    public static void RouteHeads(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at, List<Vector2> into)
    {
        into.Clear();
        if (reef.Route is not { } r || !at.IsValid)
        {
            return;
        }
        float u = Unit(reef, at);
        foreach (DivuvoWorldReefMark m in r.WallHeads)
        {
            into.Add(new Vector2(at.Stern - m.At * u, MathF.Max(m.Half * u, 7.5f)));
        }
        foreach (DivuvoWorldReefMark m in r.AtollHeads)
        {
            into.Add(new Vector2(at.Bow + m.At * u, MathF.Max(m.Half * u, 7.5f)));
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the stretches (from x, to x) of the route where coral clumps grow: round each
    /// bommie, over the wall, round each tower's foot, and over the atoll. Empty without a route or for an invalid
    /// placement.
    /// </summary>
    public static void RouteCoral(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at, List<Vector2> into)
    {
        into.Clear();
        if (reef.Route is not { } r || !at.IsValid)
        {
            return;
        }
        float u = Unit(reef, at);
        foreach (DivuvoWorldReefMark m in r.Bommies)
        {
            // At 0.7 of the half width the bommie's Mesa has fallen to half, so the clumps stop
            // midway down its side.
            float centre = at.Stern - m.At * u, half = 0.7f * MathF.Max(m.Half * u, 7.5f);
            into.Add(new Vector2(centre - half, centre + half));
        }
        // Astern, the larger share is the smaller x, so WallBackTo comes first to keep from below
        // to. The list runs feature by feature, not in order of x.
        into.Add(new Vector2(at.Stern - r.WallBackTo * u, at.Stern - r.WallFrom * u));
        foreach (DivuvoWorldReefMark m in r.Towers)
        {
            float centre = at.Bow + m.At * u, half = r.TowerBase * MathF.Max(r.TowerTopMin, m.Half * u);
            into.Add(new Vector2(centre - half, centre + half));
        }
        into.Add(new Vector2(at.Bow + r.AtollFrom * u, at.Bow + r.AtollFoot * u));
    }

    /// <summary>The reef's samples under a bed <paramref name="bedDepth"/> deep: the floor lies at the profile's depth.</summary>
    public static byte[] HeightMap(DivuvoWorldReef reef, in DivuvoWorldReefPlacement placement, float bedDepth, int sampleCount)
    {
        if (sampleCount < 2)
        {
            throw new InvalidOperationException("A reef needs the engine's height-map layout");
        }
        // DepthAt does not check the placement itself, and a NaN keel would spread into the
        // samples.
        if (!placement.IsValid)
        {
            throw new InvalidOperationException("A reef needs the ship it is laid for");
        }
        var map = new byte[4 * sampleCount];
        for (int i = 0; i < sampleCount; i++)
        {
            double x = DivuvoWorldPhysics.FloorNodeX(i, sampleCount);
            // Four bytes a sample, written little-endian whatever the machine's own byte order.
            BinaryPrimitives.WriteSingleLittleEndian(map.AsSpan(4 * i), (float)DivuvoWorldPhysics.SeabedMapValue(bedDepth, DepthAt(reef, placement, x), x));
        }
        return map;
    }
}
