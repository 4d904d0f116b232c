/*
 * Turns the tool's tables into quads, ribbons, smoke and flames, handed to the effects object
 * between its Begin and End. DrawPixelTnt leads: it draws rims and marks, measures the crowd and
 * the smallest visible size, then calls the helpers for smoke, crates, other particles and blasts.
 * _tntCrowd and _tntSmallest are set there and read by the crate and particle helpers, so they
 * must be computed first. Looks are worked out from ages, seeds and slot numbers, so little is
 * stored for drawing alone; only the rim pass changes its table, by retiring dead rims.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using static Divuvo.Tools.Explosives.DivuvoPixelTntArt;
using static Divuvo.Tools.Explosives.DivuvoPixelTntVfx;

namespace Divuvo.Tools.PixelTnt;

// Pixel TNT drawn each frame from its tables: hole rims, target marks of the press, the waiting taps and the falling
// crates, smoke, the crates with their glow, cracks and fuse star, the trails of thrown crates, the other particles,
// the blasts and the screen-wide flash.
internal sealed partial class DivuvoPixelTnt
{
    /// <summary>
    /// The drawn share of a crate's size, then two times in seconds: the last stretch before impact
    /// in which a mark blinks, and the time a new mark takes to shrink into place.
    /// </summary>
    internal const float TntDrawnSize = 0.85f, TntMarkHurrySeconds = 0.3f, TntMarkPopSeconds = 0.09f;

    private static readonly Color32 TntWhite = new(255, 255, 255, 255);

    /// <summary>
    /// Does nothing without the effects object. The rims are drawn before _tntSmallest is worked
    /// out below, so they use the value left from before.
    /// </summary>
    internal void DrawPixelTnt(Vector4 lit)
    {
        if (_tntVfx is not { } vfx)
        {
            return;
        }

        bool low = _world.LowTier;
        vfx.Begin(_tntClock);
        _tntDrawn = true;
        DrawTntRims(vfx, false, lit);
        if (_tntTouch.Active && !_tntTouch.Spent)
        {
            // The largest float as time to impact keeps the mark from blinking, and -1 marks it as
            // not falling.
            DrawTntMark(vfx, _tntTouch.Mark, 0.85f * _tntTouch.Size, _tntTouch.Age, float.MaxValue, -1f);
        }

        if (_tntWaitingCount > 0)
        {
            // ResolveTarget changes LastStuck as a side effect. These look-ups only serve the
            // picture, so the flag is saved and put back, or a real drop would read the wrong
            // answer.
            bool stuck = _world.LastStuck;
            float size = 0.85f * TntSizeFor(0);
            for (int i = 0; i < _tntWaitingCount; i++)
            {
                _world.ResolveTarget(_tntWaiting[i], out Vector2 mark, out _, out _);
                // An age of 1 s is past the 0.09 s pop, so waiting marks stand at their final
                // size.
                DrawTntMark(vfx, mark, size, 1f, float.MaxValue, -1f);
            }

            _world.LastStuck = stuck;
        }

        int flying = 0, young = 0;
        foreach (TntCube c in _tntCubes)
        {
            flying += c.State == TntState.Flying ? 1 : 0;
            young += c.State != TntState.Free && c.Gen is 1 or 2 ? 1 : 0;
        }

        // The crowd is the live count kept beyond the crate table plus crates of generations 1 and
        // 2 in it; above 60 the cheaper looks set in.
        _tntCrowd = _tntBeyondLive + young;
        // Narrows the trails, and the flying crates, as more are in the air: up to 20 flying gives
        // 1, 40 gives 0.8, and 60 or more stays at 0.6.
        float thin = Math.Clamp(1.2f - flying / 100f, 0.6f, 1f);
        bool camera = _world.CameraPixelWidth() > 0f;
        // 0.72 % of the view's width, so small crates stay visible when zoomed out: a view 200
        // wide gives 1.44. Without a camera there is no lower limit.
        _tntSmallest = camera ? 0.0072f * _world.CameraViewRect().Z : 0f;

        DrawTntBits(vfx, lit, low, smoke: true);
        for (int i = 0; i < MaxTntCubes; i++)
        {
            ref TntCube cube = ref _tntCubes[i];
            if (cube.State == TntState.Free)
            {
                continue;
            }

            if (cube.State == TntState.Falling)
            {
                // A fall lasts 0.8 s here: at age 0.6 the mark gets 0.2 s left and 0.75 of the
                // fall done, and so already blinks.
                DrawTntMark(vfx, cube.Mark, 0.85f * cube.Size, cube.MarkAge, 0.8f - cube.Age, Math.Clamp(cube.Age / 0.8f, 0f, 1f));
            }

            DrawTntCube(vfx, ref cube, lit, low, thin, _tntCrowd > 60);
        }

        DrawTntBits(vfx, lit, low, smoke: false);
        for (int i = 0; i < MaxTntBlasts; i++)
        {
            if (_tntBlasts[i].Live)
            {
                DrawTntBlast(vfx, ref _tntBlasts[i], low);
            }
        }

        double flash = _tntClock - _tntFlashAt;
        if (flash >= 0 && flash < TntFlashSeconds && camera)
        {
            Vector4 view = _world.CameraViewRect();
            float f = 1f - (float)(flash / TntFlashSeconds);
            // Sizes given to Add are half extents, so 0.55 of the view overlaps its borders by a
            // tenth in all. The alpha falls with the square: 0.17 at the start, about 0.04 halfway
            // through.
            vfx.Add(Effects, SolidCell, new Vector2(view.X + 0.5f * view.Z, view.Y + 0.5f * view.W), 0.55f * new Vector2(view.Z, view.W), 0f,
                TntRgba(255, 238, 206, 0.17f * f * f), 0f, 1f);
        }

        vfx.End();
    }

    /// <summary>A target mark: four corner brackets over a glow and a base line; <paramref name="left"/> is the time to
    /// impact and <paramref name="fallen"/> the part of the fall done (negative for a mark that is not falling).</summary>
    internal static void DrawTntMark(DivuvoPixelTntVfx vfx, Vector2 at, float size, float age, float left, float fallen)
    {
        bool hurry = left < TntMarkHurrySeconds;
        // White and amber change places every 0.04 s: 0.06 s left is white, 0.10 s left is amber.
        // Once the time is negative the clamp gives 0 and the mark stays amber.
        bool blink = Math.Clamp(left % 0.08f, 0f, 0.08f) >= 0.04f;
        bool flashing = hurry && blink;
        // Starts 1.3 times too large and settles at 1: halfway through the pop, at 0.045 s, it is
        // 1.15.
        float pop = 1.3f - 0.3f * MathF.Min(MathF.Max(age, 0f) / TntMarkPopSeconds, 1f);
        float b = MathF.Max(0.2f * size, 1.1f);
        // Taking off the bracket's half size puts its outer edge, not its middle, on the frame.
        // For size 10 without pop, b is 2 and c closes from 7 to 4 as the crate comes down.
        float c = (fallen < 0f ? 0.9f : 0.6f + 0.3f * (1f - fallen)) * size * pop - b;
        Color32 bracket = flashing ? TntWhite : new Color32(255, 186, 72, 245);
        for (int i = 0; i < 4; i++)
        {
            float dx = (i & 1) == 1 ? 1f : -1f, dy = i < 2 ? 1f : -1f;
            // One bracket picture serves four corners: a negative half extent mirrors it. The
            // frame is raised by half the size because the mark's point is at the crate's foot.
            vfx.Add(Marks, BracketCell, new Vector2(at.X + c * dx, at.Y + 0.5f * size + c * dy), new Vector2(-dx * b, dy * b), 0f, bracket, 0f, 0.55f);
        }

        vfx.Add(Marks, SoftCell, at, new Vector2(0.62f * size * pop, 0.16f * size), 0f, TntRgba(255, 150, 40, flashing ? 1f : 0.85f), 0f, 0.42f);
        // The bright base line shows the progress of the fall, growing from 0.25 to 0.8 of the
        // glow's width; a mark that is not falling holds 0.7.
        vfx.Add(Marks, SoftCell, at, new Vector2((fallen < 0f ? 0.7f : 0.55f * fallen + 0.25f) * 0.62f * size * pop, 0.07f * size), 0f,
            new Color32(255, 246, 214, 255), 0f, 1f);
    }

    /// <summary>One crate: its halo and glow, its trail or falling streak, the body, cracks and the fuse star;
    /// <paramref name="thin"/> lowers flying crates in a crowd, and a crowded child or grandchild is one hot quad.</summary>
    internal void DrawTntCube(DivuvoPixelTntVfx vfx, ref TntCube cube, Vector4 lit, bool low, float thin, bool crowded)
    {
        float l = TntDrawnSize * cube.Size;
        // Generations 1 and 2 are enlarged to the smallest visible size; a child keeps 1.4 times
        // that, so it still looks larger than a grandchild.
        if (cube.Gen == 1)
        {
            l = MathF.Max(l, 1.4f * _tntSmallest);
        }
        else if (cube.Gen == 2)
        {
            l = MathF.Max(l, _tntSmallest);
        }

        float half = 0.5f * l;
        bool fuseLit = cube.FuseTotal > 0f;
        float a = 0f, g = 0f, h = 0f;
        if (fuseLit)
        {
            // The pulse jumps to 1 when Blink passes a half and then dies away over one unit: at
            // Blink 0.5 a is 1, at 1.0 it is 0.25.
            float pulse = 1f - MathF.Min(DivuvoExplosiveRules.Frac(cube.Blink - 0.5f), 1f);
            a = pulse * pulse;
            // g swells over the last 0.18 s of the fuse; h is the share of the fuse already burnt
            // and holds at 1 once the fuse is overdrawn.
            g = Math.Clamp(1f - cube.Fuse / 0.18f, 0f, 1f);
            float share = MathF.Min(cube.Fuse / cube.FuseTotal, 1f);
            h = share < 0f ? 1f : 1f - share;
        }

        float heat = g * g;
        float spin = 0f;
        if (cube.State == TntState.Flying)
        {
            float rate = TntHash(cube.Seed, 1, 121) * 6f + 5f;
            // Crates roll the way they travel: moving right turns them clockwise, which is a
            // negative angle.
            spin = cube.Velocity.X >= 0f ? -rate * cube.Age : rate * cube.Age;
        }

        // The crowded look ends here with one quad and, in flight, a single-layer trail; halo,
        // cracks and star below are skipped to keep the cost down.
        if (cube.Gen is 1 or 2 && crowded)
        {
            var at = new Vector2(cube.At.X, cube.At.Y + half);
            if (cube.State == TntState.Flying)
            {
                DrawTntTrail(vfx, at, cube.Velocity, 10f * cube.Root, MathF.Min(cube.Age, 0.4f), 0.36f * l * thin, 0.5f, true, low);
            }

            float e = half * 1.0666667f * (1f + 0.16f * a + 0.35f * g);
            vfx.Add(Cubes, HotCell, at, new Vector2(e), cube.State == TntState.Flying ? spin : 0f, TntLit(lit, TntWhite, 0.7f), g * g, 0f);
            return;
        }

        // What the states fill in: f is the scale, o the landing squash, m a vertical shift, b and
        // glow the strength and radius of the glow behind, d and c the alphas of the thin and wide
        // cracks. The drawing below reads only these, so a new state must set the first five.
        float f, b, glow, d, c, angle = 0f, o = 0f, m = 0f, halo = 0f;
        switch (cube.State)
        {
            case TntState.Falling:
                f = 1f; b = 0f; glow = l; d = 0.45f; c = 0f; heat = 0f;
                break;
            case TntState.Flying:
                f = thin; b = 0.6f; glow = 1.3f * l; d = 0f; c = 0.55f + 0.35f * (0.5f + 0.5f * MathF.Sin(23f * cube.Age + 40f * cube.Seed)); angle = spin;
                break;
            default:
            {
                // On landing the crate gets wider and flatter by the same share: 0.06 s after
                // touching down o is 0.12, so width is 1.12 and height 0.88 of normal. A negative
                // Landed gives no squash.
                o = cube.Landed >= 0f && cube.Landed < 0.12f ? 0.24f * (1f - cube.Landed / 0.12f) : 0f;
                if (cube.State == TntState.Afloat)
                {
                    // Afloat, the crate sits 0.28 of its size deep and bobs by 0.05; the seed
                    // shifts the phase so that neighbours do not move in step.
                    m = 0.05f * l * MathF.Sin(3f * _tntClock + 6.28f * cube.Seed) - 0.28f * l;
                    angle = 0.1f * MathF.Sin(2.1f * _tntClock + 9f * cube.Seed);
                }

                // Lets the pulses grow from 35 % to full strength as the fuse burns down.
                float v = 0.65f * h + 0.35f;
                if (cube.Gen == 0)
                {
                    f = 1f + 0.25f * a * v;
                    // Moves f from its pulsing value towards 1.5 as g rises, so the final swelling
                    // starts without a jump.
                    f += MathF.Max(g, 0f) * (1.5f - f);
                    glow = l * (0.8f * g + 0.7f * a * v + 0.8f);
                    d = (0.4f * a + 0.6f) * (0.58f * h + 0.42f);
                    float w = h * (0.12f * a + 0.1f);
                    // Blends the same way towards full heat, and replaces the g * g set before the
                    // switch.
                    heat = w + (1f - w) * MathF.Min(g * g, 1f);
                    // The wide cracks start to show once 22 % of the fuse is burnt and reach their
                    // full share at 84 %.
                    c = g + (0.5f * a + 0.5f) * Smooth((h - 0.22f) / 0.62f);
                    b = fuseLit ? 0.4f * g + (0.7f * a + 0.3f) * (0.45f * h + 0.3f) : 0f;
                    halo = fuseLit && !low ? 0.2f * g + 0.25f * (0.75f * a + 0.25f) * (0.6f * h + 0.4f) : 0f;
                }
                else
                {
                    float vv = 0.16f * a * v;
                    // The smaller generations follow the same pattern with a weaker pulse, and
                    // swell to 1.35 instead of 1.5.
                    f = 1f + vv + MathF.Max(g, 0f) * (1.35f - (1f + vv));
                    float w = 0.6f * a + 0.4f;
                    b = 0.35f * g + w * (0.33f * h + 0.22f);
                    glow = l * (0.5f * a + 0.9f + 0.7f * g);
                    c = g + w * (0.75f * h + 0.25f);
                    d = 0f;
                    halo = cube.Gen == 1 && !low ? 0.12f * g + vv : 0f;
                }

                break;
            }
        }

        // The centre rises with the drawn height, so a crate that swells or is squashed keeps its
        // foot where it stands instead of growing into the deck.
        var centre = new Vector2(cube.At.X, cube.At.Y + m + half * (f - o));
        var body = new Vector2(half * (f + o) * 1.0666667f, half * (f - o) * 1.0666667f);
        float night = _tntNight;
        if (halo > 0.01f)
        {
            vfx.Add(Back, SoftCell, centre, new Vector2(cube.Gen == 0 ? 4f * l : 2.4f * l), 0f, TntRgba(255, 180, 90, MathF.Min(halo * night, 1f)), 0f, 0.7f);
        }

        if (b > 0.01f)
        {
            Color32 tint = cube.Gen == 0 ? TntRgba(255, 170, 70, MathF.Min(b * night, 1f)) : TntRgba(255, 122, 26, MathF.Min(b * night, 1f));
            vfx.Add(Back, SoftCell, centre, new Vector2(glow), 0f, tint, 0f, 0.8f);
        }

        if (cube.State == TntState.Flying)
        {
            // The trail is never longer than the crate's age, so a fresh throw shows no path from
            // before it.
            DrawTntTrail(vfx, centre, cube.Velocity, 10f * cube.Root, MathF.Min(cube.Age, cube.Gen == 1 ? 0.75f : 0.45f), 0.45f * l * thin, 1f, false, low);
        }
        else if (cube.State == TntState.Falling)
        {
            float y0 = centre.Y + 0.3f * l, q = 0.46f * l;
            // The streak above a falling crate grows with the fall, from 0.8 to 4 crate sizes, and
            // fades to nothing at its narrower upper end.
            float y1 = y0 + l * (3.2f * Math.Clamp(cube.Age / 0.8f, 0f, 1f) + 0.8f);
            vfx.AddRibbon(Back, new Vector2(centre.X - 0.6f * q, y1), new Vector2(centre.X + 0.6f * q, y1), new Vector2(centre.X + q, y0), new Vector2(centre.X - q, y0),
                new Color32(255, 170, 80, 0), TntRgba(255, 214, 150, 0.45f), 0.6f);
        }

        vfx.Add(Cubes, cube.Gen == 0 ? CrateCell : HotCell, centre, body, angle, TntLit(lit, TntWhite, cube.Gen == 0 ? 0.45f : 0.7f), heat, 0f);
        if (d > 0.02f)
        {
            vfx.Add(Cubes, CracksThinCell, centre, body, angle, TntRgba(255, 255, 255, MathF.Min(d, 1f)), 0f, 1f);
        }

        // The smallest crates go without wide cracks on the low tier.
        if (c > 0.02f && !(cube.Gen == 2 && low))
        {
            vfx.Add(Cubes, CracksWideCell, centre, body, angle, TntRgba(255, 255, 255, MathF.Min(c, 1f)), 0f, 1f);
        }

        if (fuseLit && cube.Gen <= 1 && cube.State is TntState.Resting or TntState.Afloat)
        {
            // The star joins the pulses only after 40 % of the fuse: with h 0.7 and a 1 it is
            // 0.45. In the last moments g carries it, whatever the pulse does.
            float star = g + 0.9f * a * Math.Clamp((h - 0.4f) / 0.6f, 0f, 1f);
            if (star > 0.03f)
            {
                (float sin, float cos) = MathF.SinCos(angle);
                var front = new Vector2(FrontCentre.X * body.X, FrontCentre.Y * body.Y);
                // The spot on the crate's front is scaled with the body and turned by its angle,
                // so the star stays on it while the crate swells or rocks.
                Vector2 at = centre + new Vector2(front.X * cos - front.Y * sin, front.X * sin + front.Y * cos);
                vfx.Add(Effects, StarCell, at, new Vector2(l * (0.5f * a + 0.7f + 1.3f * g)), 0f, TntRgba(255, 241, 196, MathF.Min(star, 1f)), 0f, 0.8f);
            }
        }
    }

    /// <summary>The path a thrown crate came along, a parabola traced back from its head: an outer glow and, unless
    /// <paramref name="alone"/>, an inner core, each a run of ribbons.</summary>
    internal static void DrawTntTrail(DivuvoPixelTntVfx vfx, Vector2 head, Vector2 velocity, float gravity, float seconds, float halfWidth, float alpha, bool alone, bool low)
    {
        if (seconds < 0.02f)
        {
            return;
        }

        // Single-layer and low-tier trails use 6 points, thus 5 ribbons, instead of 11 and 10.
        int samples = alone || low ? 6 : 11;
        for (int pass = 0; pass < (alone ? 1 : 2); pass++)
        {
            bool core = pass == 1;
            Vector2 lastLeft = default, lastRight = default;
            Color32 lastColour = default;
            for (int j = 0; j < samples; j++)
            {
                float c = j / (float)(samples - 1);
                // The core covers only the newest 55 % of the time, so it ends inside the outer
                // glow.
                float tau = core ? c * 0.55f * seconds : c * seconds;
                // The velocity tau seconds ago: gravity has since taken tau * gravity from its
                // rise. With velocity (10, 0), gravity 10 and tau 0.2 it was (10, 2), and the
                // crate was 2 behind and 0.2 below.
                var then = new Vector2(velocity.X, velocity.Y + tau * gravity);
                float speed = then.Length();
                // Ribbons are widened across the direction of travel; near standstill that
                // direction is undefined, so a fixed one avoids dividing by almost nothing.
                Vector2 normal = speed > 0.01f ? new Vector2(-then.Y, then.X) / speed : Vector2.UnitX;
                Vector2 point = head - velocity * tau - new Vector2(0f, 0.5f * gravity * tau * tau);
                // Full width at the crate, tapering to 4 % at the tail.
                float width = (core ? 0.42f * halfWidth : halfWidth) * (0.96f * MathF.Pow(1f - c, 0.8f) + 0.04f);
                Vector2 left = point + width * normal, right = point - width * normal;
                Color32 colour = core
                    ? new Color32(255, (byte)(246f - 68f * c), (byte)(208f - 144f * c), TntByte(229.5f * alpha * MathF.Pow(1f - c, 1.2f)))
                    : alone
                        ? new Color32((byte)(255f - 55f * c), (byte)(190f - 150f * c), (byte)(96f - 82f * c), TntByte(255f * alpha * MathF.Pow(1f - c, 0.9f)))
                        : new Color32((byte)(255f - 79f * c), (byte)(106f - 74f * c), (byte)(18f - 6f * c), TntByte(229.5f * alpha * MathF.Pow(1f - c, 0.9f)));
                // A ribbon needs two points, so the first sample is only remembered.
                if (j > 0)
                {
                    vfx.AddRibbon(Back, left, right, lastRight, lastLeft, colour, lastColour, core ? 0.55f : 0.35f);
                }

                lastLeft = left;
                lastRight = right;
                lastColour = colour;
            }
        }
    }

    /// <summary>The particles: smoke alone (behind the crates), or every other kind (in front of them).</summary>
    private void DrawTntBits(DivuvoPixelTntVfx vfx, Vector4 lit, bool low, bool smoke)
    {
        if (_tntBitsUsed == 0)
        {
            return;
        }

        float night = _tntNight;
        for (int i = 0; i < MaxTntBits; i++)
        {
            ref TntBit bit = ref _tntBits[i];
            // Kind 0 is an empty slot, and a negative age a particle whose time has not come. The
            // last test leaves kind 3 to the smoke pass and the rest to the other.
            if (bit.Kind == 0 || bit.Age < 0f || (bit.Kind == 3) != smoke)
            {
                continue;
            }

            // The share of life used, from 0 to 1. The slot number i below varies turn, phase and
            // picture, so a particle keeps its look only as long as it keeps its slot.
            float t = bit.Age / bit.Life;
            Color32 own = bit.Colour;
            switch (bit.Kind)
            {
                case 3:
                {
                    // The square root makes smoke swell fast and then slowly: the half size goes
                    // from 0.375 of Size through 0.69 at a quarter of its life to 1 at the end.
                    float p = 0.5f * bit.Size * (1.25f * MathF.Sqrt(t) + 0.75f);
                    vfx.AddSmoke(Back, bit.At, new Vector2(p), 0.9f * i + 0.25f * bit.Age, TntLit(lit, WithAlpha(own, TntByte((1f - t * t) * own.A)), 0.12f),
                        0.071f * i, 0.92f, Math.Clamp(1f - bit.Age / 0.55f, 0f, 1f));
                    break;
                }

                case 1:
                {
                    // Shards cool over 0.8 s whatever their life; e drives both the glow behind
                    // them, left out on the low tier, and their own heat.
                    float e = Math.Clamp(1f - bit.Age / 0.8f, 0f, 1f);
                    float rate = (TntHash(0.37f, i, 151) * 7f + 3f) * ((i & 1) == 0 ? 1f : -1f);
                    if (e > 0.05f && !low)
                    {
                        vfx.Add(Effects, SoftCell, bit.At, new Vector2(1.1f * bit.Size), 0f, TntRgba(255, 150, 50, 0.45f * e), 0f, 0.42f);
                    }

                    vfx.Add(Effects, ShardCells[i & 3], bit.At, new Vector2(0.62f * bit.Size), rate * bit.Age,
                        TntLit(lit, WithAlpha(TntWhite, TntByte(Math.Clamp(4f * (1f - t), 0f, 1f) * 255f)), 0.25f), 0.9f * e, 0f);
                    break;
                }

                case 2:
                {
                    // The ember flickers between half and full strength, and fades only in the
                    // last third of its life.
                    float fade = (0.25f * MathF.Sin(31f * bit.Age + i) + 0.75f) * Math.Clamp(3f * (1f - t), 0f, 1f);
                    float s = bit.Size * (1f - 0.4f * t);
                    vfx.Add(Effects, SoftCell, bit.At, new Vector2(1.7f * s), 0f, TntRgba(255, 110, 24, 0.75f * fade), 0f, 0.5f);
                    vfx.Add(Effects, SoftCell, bit.At, new Vector2(0.8f * s), 0f, TntRgba(255, 226, 150, fade), 0f, 0.4f);
                    break;
                }

                case 4:
                {
                    float v = bit.Velocity.Length();
                    // Faster drops are drawn longer and thinner: at the limit of 1.2 the length is
                    // 2.2 times and the width about 0.67 times that of a drop at rest.
                    float z = MathF.Min(1.2f, v / MathF.Max(14f * bit.Size, 1f));
                    vfx.Add(Effects, DropletCell, bit.At, new Vector2((z + 1f) * 0.62f * bit.Size, 0.62f * bit.Size / MathF.Sqrt(z + 1f)),
                        v > 0.01f ? MathF.Atan2(bit.Velocity.Y, bit.Velocity.X) : 0f,
                        TntLit(lit, WithAlpha(own, TntByte(Math.Clamp(3f * (1f - t), 0f, 1f) * 235f)), 0.3f), 0f, 0f);
                    break;
                }

                case 5:
                {
                    // Drawn like a small crate standing on its point, with the same smallest size;
                    // in a crowd of more than 60 it loses its glow.
                    float edge = MathF.Max(TntDrawnSize * bit.Size, _tntSmallest);
                    var at = new Vector2(bit.At.X, bit.At.Y + 0.5f * edge);
                    if (_tntCrowd <= 60)
                    {
                        vfx.Add(Back, SoftCell, at, new Vector2(1.1f * edge), 0f, TntRgba(255, 122, 26, 0.35f * night), 0f, 0.8f);
                    }

                    vfx.Add(Cubes, HotCell, at, new Vector2(0.5f * edge * 1.0666667f), 7f * bit.Age * (bit.Velocity.X >= 0f ? -1f : 1f), TntLit(lit, TntWhite, 0.7f), 0f, 0f);
                    break;
                }

                case 7:
                    vfx.Add(Effects, PuffCell, bit.At, new Vector2(bit.Size * (0.9f * t + 0.6f)), 1.7f * i, TntLit(lit, WithAlpha(own, TntByte((1f - t) * own.A)), 0.2f), 0f, 0f);
                    break;
                case 8:
                {
                    float v = bit.Velocity.Length();
                    // A spark takes its direction and length from its speed, and v divides below,
                    // so one at rest is not drawn.
                    if (v < 0.01f)
                    {
                        break;
                    }

                    float z = Math.Clamp(v / MathF.Max(9f * bit.Size, 1f), 0.35f, 1.5f);
                    float length = z * bit.Size;
                    // Set back by 0.75 of its length, so that most of the streak trails behind the
                    // particle.
                    vfx.Add(Effects, SparkCell, bit.At - bit.Velocity * (0.75f * length / v), new Vector2(length, 0.34f * bit.Size), MathF.Atan2(bit.Velocity.Y, bit.Velocity.X),
                        WithAlpha(own, TntByte(Math.Clamp(2.2f * (1f - t), 0f, 1f) * 255f)), 0f, 0.6f);
                    break;
                }

                case 9:
                    // Smoke as well, but drawn in the pass after the crates and on the Effects
                    // layer, unlike kind 3.
                    vfx.AddSmoke(Effects, bit.At, new Vector2(0.5f * bit.Size * (1.1f * MathF.Sqrt(t) + 0.7f)), 1.3f * i,
                        TntLit(lit, WithAlpha(own, TntByte((1f - t) * 255f)), 0.2f), 0.053f * i, 0.55f, 0f);
                    break;
            }
        }
    }

    /// <summary>One blast: glow, cut glow, shock ring, core and star by generation, the finale's wide glow and flash,
    /// or water jets and foam at sea.</summary>
    internal void DrawTntBlast(DivuvoPixelTntVfx vfx, ref TntBlast blast, bool low)
    {
        float a = blast.Age, s = blast.Side, seed = blast.Seed, n = _tntNight;
        // Sizes grow with the blast's reach: for generation 2 a reach of 3 gives 1, for the others
        // a reach of 4. Reach counts as at least 1, so no blast shrinks to nothing.
        float k = MathF.Max(blast.Reach, 1) / (blast.Gen == 2 ? 3f : 4f);
        Vector2 at = blast.At;
        if (blast.Sea)
        {
            DrawTntSeaBlast(vfx, ref blast, k);
            return;
        }

        switch (blast.Gen)
        {
            case 0 or 1:
            {
                bool first = blast.Gen == 0;
                // Each part has its own duration in seconds and is skipped once the age passes it,
                // which also keeps the fades below from going negative.
                float glowFor = first ? 0.6f : 0.4f, cutFor = first ? 0.5f : 0.36f, ringFor = first ? 0.3f : 0.24f, coreFor = first ? 0.16f : 0.12f;
                if (a < glowFor)
                {
                    float q = 1f - a / glowFor;
                    vfx.Add(Back, SoftCell, at, new Vector2(s * (first ? 2.5f : 2.1f) * k), 0f, TntRgba(255, 150, 46, q * q * (first ? 0.55f : 0.45f) * n), 0f, 0.42f);
                }

                if (blast.Cut && a < cutFor)
                {
                    // The colour runs 2.6 times as fast as the fade, so the glow is deep orange
                    // after about 38 % of its time and then only dims.
                    float x = a / cutFor, y = Math.Clamp(2.6f * x, 0f, 1f);
                    vfx.Add(Back, SoftSquareCell, at, new Vector2((first ? 0.5f : 0.62f) * s * (1f + 0.12f * x)), 0f,
                        new Color32(255, TntByte(214f - 104f * y), TntByte(120f - 96f * y), TntByte((1f - x) * (1f - x) * 190f * n)), 0f, 0.35f);
                }

                if (a < ringFor)
                {
                    float x = a / ringFor, y = Math.Clamp(1.6f * x, 0f, 1f);
                    // The ring shoots out and slows down: for a first blast at k 1 from 0.7 to
                    // 1.95 sides, for a child's to 1.7.
                    float r = k * s * ((first ? 1.25f : 1f) * (1f - MathF.Pow(1f - x, 2.4f)) + 0.7f);
                    vfx.Add(Effects, RingCell, at, new Vector2(r), 5f * seed,
                        new Color32(255, TntByte(236f - 86f * y), TntByte(180f - 120f * y), TntByte(MathF.Pow(1f - x, 1.6f) * 225f * n)), 0f, 0.45f);
                }

                if (a < coreFor)
                {
                    float q = 1f - a / coreFor;
                    vfx.Add(Effects, SoftCell, at, new Vector2(s * (first ? 1.7f : 1.3f) * k), 0f, TntRgba(255, 232, 160, 0.95f * q * q), 0f, 0.55f);
                    float star = first ? 3.4f - 1.4f * a / coreFor : 2.6f - 1.2f * a / coreFor;
                    vfx.Add(Effects, StarCell, at, new Vector2(k * s * star), 0f, TntRgba(255, 236, 176, q), 0f, 0.6f);
                }

                break;
            }

            case 2:
                if (a < 0.35f)
                {
                    float q = 1f - a / 0.35f;
                    vfx.Add(Back, SoftCell, at, new Vector2(2f * s * k), 0f, TntRgba(255, 150, 46, 0.6f * q * q * n), 0f, 0.42f);
                }

                if (a < 0.12f)
                {
                    float q = 1f - a / 0.12f;
                    vfx.Add(Effects, SoftCell, at, new Vector2(1.5f * s * k), 0f, TntRgba(255, 220, 132, 0.9f * q * q), 0f, 0.45f);
                }

                if (a < 0.2f)
                {
                    vfx.Add(Effects, StarCell, at, new Vector2(s * (2.6f - 1.2f * a / 0.2f) * k), 0.6f * seed, TntRgba(255, 226, 150, 1f - a / 0.2f), 0f, 0.5f);
                }

                // The ring is the one part of a generation 2 blast that the low tier leaves out.
                if (!low && a < 0.3f)
                {
                    float q = 1f - a / 0.3f;
                    vfx.Add(Effects, RingCell, at, new Vector2(s * (1.5f * (1f - q * q) + 0.6f) * k), 3f * seed, TntRgba(255, 200, 110, 0.75f * q), 0f, 0.5f);
                }

                break;
            default:
                // Other generations get a wide, flat glow and a short flash, sized by the side
                // alone without k.
                if (a < 0.9f)
                {
                    float q = 1f - a / 0.9f;
                    vfx.Add(Back, SoftCell, new Vector2(at.X, at.Y + 0.12f * s), new Vector2(0.85f * s, 0.55f * s), 0f, TntRgba(255, 140, 40, 0.42f * q * q * n), 0f, 0.42f);
                }

                if (a < 0.22f)
                {
                    vfx.Add(Effects, SoftCell, at, new Vector2(0.5f * s, 0.32f * s), 0f, TntRgba(255, 233, 168, 0.5f * (1f - a / 0.22f) * n), 0f, 0.7f);
                }

                break;
        }
    }

    /// <summary>A blast at sea: the water jets of a child's or grandchild's blast and, for every blast, a line of foam.</summary>
    internal static void DrawTntSeaBlast(DivuvoPixelTntVfx vfx, ref TntBlast blast, float crowd)
    {
        float a = blast.Age, s = blast.Side;
        Vector2 at = blast.At;
        if (blast.Gen is 1 or 2)
        {
            // Stays 0 for the first 0.3 s while the jet stands, then reaches 1 at 0.85 s, when the
            // jet is gone.
            float x = Math.Clamp((a - 0.3f) / 0.55f, 0f, 1f);
            if (x < 1f)
            {
                float rise = 1f - Math.Clamp(a / 0.22f, 0f, 1f);
                float b = rise * rise * rise;
                // The jet leaps up from a quarter of its height and is at 91 % after 0.11 s; while
                // fading it sinks to 65 %.
                float height = (1f - 0.35f * x) * s * (blast.Gen == 1 ? 3f : 2.2f) * crowd * (0.75f * (1f - b) + 0.25f);
                float w = s * (0.25f * x + 0.55f);
                Color32 water = WithAlpha(TntWhite, TntByte((1f - x) * (1f - x) * 245f));
                vfx.Add(Effects, JetCell, new Vector2(at.X, at.Y + 0.5f * height - 0.04f * s), new Vector2(w, 0.5f * height), 0f, water, 0f, 0f);
                // A second jet beside the first, 60 % as high and mirrored by its negative width
                // so the two do not look alike. Both centres move with the height, which keeps the
                // feet at the water.
                vfx.Add(Effects, JetCell, new Vector2(at.X + 0.22f * s, at.Y + 0.3f * height - 0.04f * s), new Vector2(-0.7f * w, 0.3f * height), 0f, water, 0f, 0f);
            }
        }

        if (a < 0.5f)
        {
            // The foam spreads from 0.9 to 2.9 sides in half a second while its alpha falls to 0.
            vfx.Add(Effects, SoftCell, new Vector2(at.X, at.Y + 0.03f * s), new Vector2(s * (4f * a + 0.9f), 0.14f * s), 0f, TntRgba(255, 255, 255, 0.9f * (1f - 2f * a)), 0f, 0f);
        }
    }

    /// <summary>The hole rims: a scorch for each, and on rims above the water still burning, a glowing edge, embers and
    /// a flame. A rim past its life or on a hull point that is gone ends here.</summary>
    internal void DrawTntRims(DivuvoPixelTntVfx vfx, bool low, Vector4 lit)
    {
        if (_tntRimLive == 0)
        {
            return;
        }

        float sea = float.MinValue;
        bool first = true;
        for (int i = 0; i < MaxTntRims; i++)
        {
            ref TntRim rim = ref _tntRims[i];
            if (!rim.Live)
            {
                continue;
            }

            float age = _tntClock - rim.Born;
            // The same end as in StepTntRims, repeated because a hull point may be gone by the
            // time of drawing; the count must fall with the flag, or the early return above stops
            // working.
            if (age >= TntRimLife || age < 0f || !TntPointAlive(rim.Ship, rim.Vertex, out Vector2 hull))
            {
                rim.Live = false;
                _tntRimLive--;
                continue;
            }

            Vector2 p = hull + rim.Offset;
            // The sea is read for the first live rim and then for live rims in every eighth slot;
            // those between reuse the last height. An unknown sea counts as infinitely low, so
            // nothing is under water.
            if (first || (i & 7) == 0)
            {
                sea = _world.SeaY(p.X, out float y) ? y : float.MinValue;
                first = false;
            }

            bool under = p.Y < sea - 0.2f * rim.Size;
            // The seed picks one of four quarter turns, so the scorch picture does not repeat
            // visibly along an edge.
            float angle = MathF.Floor(4f * rim.Seed) * MathF.PI / 2f;
            // Fades in over 0.15 s and out over the last 3 s of the rim's life; under water 40 %
            // remains.
            float fade = Math.Clamp(age / 0.15f, 0f, 1f) * Math.Clamp((TntRimLife - age) / 3f, 0f, 1f) * (under ? 0.4f : 1f);
            vfx.Add(Rims, ScorchCell, hull + 0.35f * rim.Offset + 0.25f * rim.Size * rim.Out, new Vector2(rim.Size * ((rim.Flags & 1) != 0 ? 1.35f : 1.1f)), angle,
                TntLit(lit, TntRgba(255, 255, 255, fade * 0.74f), 0.3f), 0f, 0f);
            if (under || age >= rim.Burns)
            {
                continue;
            }

            // The share of burning time left. Its root keeps the edge bright for longer: with a
            // quarter left it still has half its strength.
            float j = 1f - age / rim.Burns, root = MathF.Sqrt(j);
            float flicker = 0.35f * MathF.Sin(9.42f * age + 6.28f * rim.Seed) + 0.65f;
            float t = MathF.Max(0.13f * rim.Size, 1.5f * _tntSmallest / 16f);
            // The glowing strip lies along the hole's edge: thin across and long upwards on
            // upright edges, the other way round on level ones. It is moved back towards the hole,
            // as the rim's own place is half a piece inside the hull.
            vfx.Add(Rims, SoftCell, p - 0.45f * rim.Size * rim.Out, MathF.Abs(rim.Out.X) > 0.5f ? new Vector2(t, 0.8f * rim.Size) : new Vector2(0.8f * rim.Size, t), 0f,
                TntRgba(255, 90, 20, root * 0.7f * flicker), 0f, 0.5f);
            if ((rim.Flags & 4) != 0)
            {
                float s = 0.45f * MathF.Sin(40f * rim.Seed + age * (6f * rim.Seed + 5f)) + 0.55f;
                vfx.Add(Rims, EmberCell, p, new Vector2((0.2f * s + 0.55f) * rim.Size), angle, TntRgba(255, 255, 255, root * s), 0f, 0.3f);
            }

            if ((rim.Flags & 2) != 0)
            {
                float v = TntHash(rim.Seed, i, 191);
                // The flame keeps its size until 40 % of the burning time is left and then shrinks
                // to nothing.
                float w = (0.15f * flicker + 0.85f) * MathF.Min(2.5f * j, 1f) * 2.6f * rim.Size * (0.8f * v + 0.6f);
                vfx.AddFlame(Effects, new Vector2(p.X, p.Y - 0.35f * rim.Size), new Vector2(0.46f * w, 0.5f * w), TntWhite, 0.013f * i + 0.37f * v + rim.Seed, 1f);
            }
        }
    }

    /// <summary>A value rounded to the nearest whole number (halves to even) and held to 0..255.</summary>
    internal static byte TntByte(float value) => (byte)Math.Clamp(MathF.Round(value, MidpointRounding.ToEven), 0f, 255f);

    /// <summary>A colour of 8-bit channels with an alpha share of 0 to 1.</summary>
    internal static Color32 TntRgba(byte r, byte g, byte b, float alpha) => new(r, g, b, TntByte(255f * alpha));

    /// <summary>A colour lit by the scene: each channel scaled by the light, of which <paramref name="keep"/> (0 to 1) is
    /// the part of the colour the night does not darken; alpha unchanged.</summary>
    internal static Color32 TntLit(Vector4 lit, Color32 colour, float keep)
    {
        // With light 0.2 and keep 0.45 a channel is scaled by 0.2 + 0.8 * 0.45 = 0.56, so 200
        // becomes 112; keep 1 ignores the light.
        float k = Math.Clamp(keep, 0f, 1f);
        return new Color32(TntByte((lit.X + (1f - lit.X) * k) * colour.R), TntByte((lit.Y + (1f - lit.Y) * k) * colour.G), TntByte((lit.Z + (1f - lit.Z) * k) * colour.B), colour.A);
    }

    private static Color32 WithAlpha(Color32 colour, byte alpha) => new(colour.R, colour.G, colour.B, alpha);

    /// <summary>
    /// An S-shaped step from 0 to 1 that is level at both ends: 0.25 gives about 0.16 and 0.5 gives
    /// 0.5.
    /// </summary>
    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
