/*
 * Draws crates, trails, blasts, marks and rims straight into quad layers, then reads positions,
 * sizes, atlas cells, colours and counts back from the vertices. Most tests get fresh layers from
 * Layers(), make one draw call on a hand-built cube, blast or mark, and inspect the result through
 * Quad, Cells or Parts. Those readers rely on four vertices a quad and on the order in which a
 * draw adds its quads, so reordering a draw can break a test while the picture looks the same. The
 * two rim tests instead start a running game through OpenSeaHost and overwrite the tool's hull
 * points, clock and slot arrays before they draw or step.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.PixelTnt;
using Divuvo.Presentation;
using static Divuvo.Tools.Explosives.DivuvoPixelTntVfx;

namespace Divuvo.Tests.Host;

/// <summary>Pixel TNT's pictures in numbers, read back from the quads its layers hold: the colour helpers, the target
/// mark, the crates' stretch, squash, spin and cracks, the trails, the blasts by age, reach and night, and the rims on
/// and under the water.</summary>
[Collection("ShipDataStatics")]
public sealed class PixelTntDrawingTests
{
    /// <summary>
    /// The halves tell the rounding rules apart: 0.5 gives 0 and 2.5 gives 2, where rounding halves
    /// up would give 1 and 3. The last two rows go past both ends, so a plain cast to byte would
    /// not do.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(254.5f, 254)]
    [InlineData(-3f, 0)]
    [InlineData(300f, 255)]
    public void ABytesValueRoundsHalvesToEvenAndStaysIn0To255(float value, int expected) =>
        Assert.Equal(expected, DivuvoPixelTnt.TntByte(value));

    /// <summary>
    /// The light here is 0.5, and keep moves the factor from that light up to 1. With keep 0.5 the
    /// factor is 0.5 + 0.5 × 0.5 = 0.75, so 200, 100, 50 become 150, 75 and 37.5, which rounds to
    /// 38.
    /// </summary>
    [Theory]
    [InlineData(0f, 100, 50, 25)]
    [InlineData(0.5f, 150, 75, 38)]
    [InlineData(1f, 200, 100, 50)]
    public void TheNightDarkensAColourSaveTheShareItKeeps(float keep, int r, int g, int b)
    {
        Color32 lit = DivuvoPixelTnt.TntLit(new Vector4(0.5f, 0.5f, 0.5f, 1f), new Color32(200, 100, 50, 77), keep);
        // The alpha of 77 must come through unchanged: night darkens a colour without making it
        // more transparent.
        Assert.Equal((r, g, b, 77), (lit.R, lit.G, lit.B, lit.A));
        // An opacity given as a fraction is scaled to a byte: 0.5 × 255 = 127.5, which rounds to
        // the even 128.
        Assert.Equal(128, DivuvoPixelTnt.TntRgba(1, 2, 3, 0.5f).A);
    }

    /// <summary>
    /// A part fallen of -1 stands for a mark with no falling crate, and a time left of
    /// float.MaxValue keeps it from blinking. For a falling crate the offset is 0.9 − 0.3 × part
    /// fallen, so 0.6 gives 0.72. Counted in steps of 0.04 s, 0.29 s left is in step 7 and white,
    /// 0.25 s in step 6 and not. 0.45 s is in step 11, odd like 7, so only the 0.3 s limit keeps
    /// that row from blinking.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> MarkCases => new()
    {
        // name, age, time left, part fallen; the bracket's offset from the mark in crate sizes (its arm is 0.2 of the
        // 10 m crate), white
        { "a new press mark pops at 1.3 times", 0f, float.MaxValue, -1f, 0.9f * 1.3f, false },
        { "and shrinks to its size in 0.09 s", 0.09f, float.MaxValue, -1f, 0.9f, false },
        { "a falling crate's brackets start at 0.9", 1f, 0.8f, 0f, 0.9f, false },
        { "and close to 0.6 as it lands", 1f, 0.001f, 1f, 0.6f, false },
        { "in the last 0.3 s they blink white", 1f, 0.29f, 0.6f, 0.72f, true },
        { "and off again every 0.04 s", 1f, 0.25f, 0.7f, 0.69f, false },
        { "earlier they do not blink", 1f, 0.45f, 0.4f, 0.78f, false },
    };

    [Theory]
    [MemberData(nameof(MarkCases))]
    public void AMarksBracketsPopCloseInAsTheCrateFallsAndBlinkNearTheEnd(string label, float age, float left, float fallen, float offset, bool white)
    {
        // A fresh set of layers makes the first bracket quad 0 of the Marks layer; quads left from
        // an earlier draw would shift the index.
        DivuvoPixelTntVfx vfx = Layers();
        var at = new Vector2(100f, 20f);
        DivuvoPixelTnt.DrawTntMark(vfx, at, 10f, age, left, fallen);

        // The upper left bracket: its centre lies offset × size − arm left of and above the mark's middle.
        (Vector2 centre, Vector2 half, _, Color32 colour) = Quad(vfx, Marks, 0);
        // Written as a truth test so that a failure names its row. For the first row the offset is
        // 0.9 × 1.3 × 10 − 2 = 9.7 m: the arm's 2 m is taken off because the quad's centre lies
        // that far inside the bracket's outer corner.
        Assert.True(MathF.Abs(offset * 10f - 2f - (at.X - centre.X)) < 1e-3f, $"{label}: {at.X - centre.X}");
        Assert.Equal(offset * 10f - 2f, centre.Y - (at.Y + 5f), 3);
        Assert.Equal(2f, half.X, 3);
        // Green alone tells the two colours apart, 255 when blinking white and 186 otherwise.
        Assert.Equal(white ? (byte)255 : (byte)186, colour.G);
        // The count is the same in all rows, so popping, closing in and blinking change the quads
        // but add or drop none.
        Assert.Equal(6, vfx.LayerAt(Marks).Used);
    }

    /// <summary>
    /// The landing squash fades evenly over 0.12 s: at 0.06 s half of the 0.24 is left, giving 1.12
    /// wide and 0.88 high. The centre's rise equals the height in each row, which is what keeps the
    /// foot on the ground while the crate changes shape.
    /// </summary>
    public static TheoryData<string, byte, float, bool, float, float, float> Crates => new()
    {
        // name, generation, landed, fuse burnt out; width and height over the crate's, centre over its foot
        { "a crate at rest", 0, 1f, false, 1f, 1f, 1f },
        { "just landed: wide and low, its foot kept", 0, 0f, false, 1.24f, 0.76f, 0.76f },
        { "halfway back from landing", 0, 0.06f, false, 1.12f, 0.88f, 0.88f },
        { "at the end of its fuse it stands 1.5 high", 0, 1f, true, 1.5f, 1.5f, 1.5f },
        { "a child's stands 1.35 high", 1, 1f, true, 1.35f, 1.35f, 1.35f },
    };

    [Theory]
    [MemberData(nameof(Crates))]
    public void ACrateSquashesWideOnLandingAndStretchesAsItsFuseEnds(string label, byte gen, float landed, bool burnt, float wide, float high, float rise)
    {
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        DivuvoPixelTntVfx vfx = Layers();
        // Fuse is 0 in all rows, so FuseTotal decides: 2 means a fuse run down to its end, 0 means
        // no fuse at all. The second case must draw without stretching, although both numbers are
        // zero.
        var cube = new DivuvoPixelTnt.TntCube
        {
            State = DivuvoPixelTnt.TntState.Resting, Gen = gen, At = new Vector2(10f, 4f), Size = 2f, Landed = landed, Fuse = 0f, FuseTotal = burnt ? 2f : 0f,
            Blink = 0.49999f, Seed = 0.3f,
        };
        host.PixelTnt.DrawTntCube(vfx, ref cube, Vector4.One, false, 1f, false);

        // The crate's edge is 0.85 of its size; its body quad is drawn a fifteenth larger so its outline meets the next.
        float half = 0.5f * 0.85f * 2f, body = half * 1.0666667f;
        (Vector2 centre, Vector2 extent, float angle, _) = Quad(vfx, Cubes, 0);
        Assert.True(MathF.Abs(wide * body - extent.X) < 1e-3f, $"{label}: {extent.X / body}");
        Assert.Equal(high * body, extent.Y, 3);
        // At.Y is the crate's foot, not its middle. At rest the centre is 4 + 0.85 = 4.85, and
        // just after landing 4 + 0.76 × 0.85 = 4.646.
        Assert.Equal(4f + rise * half, centre.Y, 3);
        Assert.Equal(0f, angle);
        if (burnt)
        {
            // The wide cracks are at full strength at the end.
            Assert.Contains(Cells(vfx, Cubes), c => c.Uv == Origin(DivuvoPixelTntArt.CracksWideCell) && c.Colour.A == 255);
        }
    }

    /// <summary>
    /// With y pointing up, a crate thrown to the right turns clockwise, which is a negative angle,
    /// and one thrown to the left turns the other way.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void AThrownCrateTurnsAgainstItsWayAt5To11RadiansASecond(float way, float sign)
    {
        using var harness = new HostHarness();
        DivuvoPixelTntVfx vfx = Layers();
        var cube = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Flying, Gen = 1, At = Vector2.Zero, Velocity = new Vector2(6f * way, 3f), Size = 1f, Root = 2f, Age = 0.1f, Seed = 0.71f };
        harness.Host.PixelTnt.DrawTntCube(vfx, ref cube, Vector4.One, false, 1f, false);

        float angle = Quad(vfx, Cubes, 0).Angle;
        Assert.Equal(sign, MathF.Sign(angle));
        // The crate is 0.1 s old, so 5 to 11 radians a second come to 0.5 to 1.1 radians. That is
        // well below half a turn, so the angle Quad gets from Atan2 has not wrapped round.
        Assert.InRange(MathF.Abs(angle), 0.5f, 1.1f);
    }

    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 10)]
    public void AThrownCratesTrailHasAGlowAndACoreOf11SamplesEachOr6OnTheLowTier(bool low, int ribbons)
    {
        DivuvoPixelTntVfx vfx = Layers();
        DivuvoPixelTnt.DrawTntTrail(vfx, new Vector2(0f, 10f), new Vector2(8f, 2f), 20f, 0.45f, 0.5f, 1f, false, low);
        // Samples are joined by one piece fewer than there are samples: 11 give 10 pieces and 6
        // give 5, each counted twice for glow and core.
        Assert.Equal(ribbons, vfx.LayerAt(Back).Used);

        // The glow's first piece starts at the head, as wide as asked, and the trail fades out to its far end.
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> v = vfx.LayerAt(Back).Vertices;
        // Corners 2 and 3 of a piece are its end towards the head, corners 0 and 1 its end towards
        // the tail.
        Assert.Equal(1f, Vector2.Distance(Xy(v[2].Position), Xy(v[3].Position)), 3);
        // The glow fills the first half of the layer and the core the second, so ribbons / 2 − 1
        // is the glow's last piece: quad 9 of 20, starting at vertex 36, or quad 4 of 10, starting
        // at vertex 16.
        Assert.Equal(0, v[4 * (ribbons / 2 - 1)].Colour.A);
    }

    [Fact]
    public void OnTheLowTierAGrandchildHasNoWideCracksAndAChildNoHalo()
    {
        using var harness = new HostHarness();
        foreach (bool low in new[] { false, true })
        {
            foreach (byte gen in new byte[] { 1, 2 })
            {
                // New layers for each pairing, as the cells are counted over the whole layer and
                // would otherwise add up from one crate to the next.
                DivuvoPixelTntVfx vfx = Layers();
                // Only 0.05 of the fuse's 1 s is left, late enough for the wide cracks to show
                // wherever they are drawn.
                var cube = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Resting, Gen = gen, Size = 1f, Landed = 1f, Fuse = 0.05f, FuseTotal = 1f, Blink = 0.5f, Seed = 0.2f };
                harness.Host.PixelTnt.DrawTntCube(vfx, ref cube, Vector4.One, low, 1f, false);
                bool cracks = Cells(vfx, Cubes).Any(c => c.Uv == Origin(DivuvoPixelTntArt.CracksWideCell));
                // A child's halo is the larger of its two back glows.
                bool halo = Cells(vfx, Back).Count(c => c.Uv == Origin(DivuvoPixelTntArt.SoftCell)) == 2;
                // Generation and tier stand on both sides only so that a failure shows which of
                // the four pairings broke. Cracks are missing just for a grandchild on the low
                // tier; the halo is there just for a child on the full tier.
                Assert.Equal((gen, low, !(low && gen == 2), gen == 1 && !low), (gen, low, cracks, halo));
            }
        }
    }

    /// <summary>
    /// The names stand in the order Parts reads them, the Back layer before the Effects layer, and
    /// not in the order they fade. The last two rows are a blast still marked live that draws
    /// nothing.
    /// </summary>
    public static TheoryData<float, string[]> BlastAges => new()
    {
        // a generation-0 blast that cut a hole, by age: what is still drawn
        { 0.1f, ["glow", "cut", "ring", "core", "star"] },
        { 0.2f, ["glow", "cut", "ring"] },
        { 0.4f, ["glow", "cut"] },
        { 0.55f, ["glow"] },
        { 0.65f, [] },
        { 0.99f, [] },
    };

    [Theory]
    [MemberData(nameof(BlastAges))]
    public void AFirstBlastsPartsGoCoreAndStarThenRingThenCutGlowThenGlow(float age, string[] parts)
    {
        using var harness = new HostHarness();
        DivuvoPixelTntVfx vfx = Layers();
        // Cut must be set for the cut glow to appear, and Reach 4 is the full reach, at which
        // nothing is scaled down.
        var blast = new DivuvoPixelTnt.TntBlast { Live = true, At = new Vector2(5f, 5f), Age = age, Side = 2f, Reach = 4, Cut = true, Seed = 0.4f };
        harness.Host.PixelTnt.DrawTntBlast(vfx, ref blast, false);
        Assert.Equal(parts, Parts(vfx));
    }

    [Theory]
    [InlineData(4, 1f)]
    [InlineData(3, 0.75f)]
    [InlineData(2, 0.5f)]
    public void ABlastsGlowRingCoreAndStarScaleWithItsReachButItsCutGlowDoesNot(byte reach, float scale)
    {
        using var harness = new HostHarness();
        DivuvoPixelTntVfx vfx = Layers();
        var blast = new DivuvoPixelTnt.TntBlast { Live = true, Age = 0.05f, Side = 2f, Reach = reach, Cut = true };
        harness.Host.PixelTnt.DrawTntBlast(vfx, ref blast, false);
        // Sizes go with reach / 4: the glow's half width is 2 × 2.5 = 5 at reach 4 and 3.75 at
        // reach 3.
        Assert.Equal(2f * 2.5f * scale, Quad(vfx, Back, 0).Half.X, 3);
        // The cut glow follows the hole's side instead, so it is 1.012 in all three rows.
        Assert.Equal(0.5f * 2f * (1f + 0.12f * 0.1f), Quad(vfx, Back, 1).Half.X, 3);
        // Quad 1 of the Effects layer is the core, drawn between the ring and the star; this holds
        // only while the blast is young enough to show all of them.
        Assert.Equal(2f * 1.7f * scale, Quad(vfx, Effects, 1).Half.X, 3);
    }

    [Fact]
    public void AtNightTheBlastGlowsAreHalfAsOpaqueButNotTheCoresAndStars()
    {
        using var harness = new HostHarness();
        var alpha = new Dictionary<float, byte[]>();
        foreach (float night in new[] { 1f, 0.5f })
        {
            harness.Host.PixelTnt.Night = night;
            DivuvoPixelTntVfx vfx = Layers();
            var blast = new DivuvoPixelTnt.TntBlast { Live = true, Age = 0.05f, Side = 2f, Reach = 4 };
            harness.Host.PixelTnt.DrawTntBlast(vfx, ref blast, false);
            // In order the glow, the core and the star. The blast cut no hole, so the glow is the
            // only quad wanted from the Back layer.
            alpha[night] = [Quad(vfx, Back, 0).Colour.A, Quad(vfx, Effects, 1).Colour.A, Quad(vfx, Effects, 2).Colour.A];
        }

        // Both opacities were rounded to bytes before they are compared, so half of one may miss
        // the other by up to 1.
        Assert.InRange(alpha[0.5f][0] - alpha[1f][0] / 2f, -1f, 1f);
        Assert.Equal(alpha[1f][1..], alpha[0.5f][1..]);
    }

    [Fact]
    public void ARimScorchesItsHullBurnsAboveTheWaterOnlyAndEndsWithItsPoint()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 sea);
        // Has to run before Vfx is read, and before the hull points and rims below are put in
        // place.
        host.PixelTnt.EnsurePixelTnt();
        DivuvoPixelTntVfx vfx = host.PixelTnt.Vfx!;
        // Our own two hull points: one alive a metre over the sea, one gone.
        host.PixelTnt.Points[0] = 2;
        // The second hull is given no points, so the real ship's geometry plays no part in the
        // rims' places.
        host.PixelTnt.Points[1] = 0;
        host.PixelTnt.Vertices[0] = [sea + new Vector2(0f, 1f), sea + new Vector2(4f, 1f)];
        host.PixelTnt.Member[0] = [true, false];
        host.PixelTnt.Clock = 10f;
        Array.Clear(host.PixelTnt.TntRims);
        // Born at 9 with the clock at 10, the rim is 1 s into its 5 s of burning. Flag 2 makes it
        // burn and flag 4 makes it scorch.
        var burning = new DivuvoPixelTnt.TntRim { Live = true, Vertex = 0, Out = Vector2.UnitY, Size = 0.5f, Born = 9f, Burns = 5f, Flags = 2 | 4, Seed = 0.3f };
        host.PixelTnt.TntRims[0] = burning;
        // The point is 1 m over the sea, so an offset of -3 puts this rim 2 m under it.
        host.PixelTnt.TntRims[1] = burning with { Offset = new Vector2(0f, -3f) };
        host.PixelTnt.TntRims[2] = burning with { Vertex = 1 };
        // The live count is kept apart from the slots, so it must match the three rims written by
        // hand; drawing lowers it when it ends one.
        host.PixelTnt.RimLive = 3;

        vfx.Begin(host.PixelTnt.Clock);
        host.PixelTnt.DrawTntRims(vfx, false, Vector4.One);

        // Above the water: scorch, glowing edge, embers and a flame; under it a scorch at 0.4 and nothing burning;
        // the rim on the lost point is gone.
        Assert.Equal(["scorch", "edge", "embers", "scorch"], Cells(vfx, Rims).Select(c => Name(c.Uv)));
        // 75 is 0.4 of 189 to within rounding.
        Assert.Equal((189, 75), (Cells(vfx, Rims)[0].Colour.A, Cells(vfx, Rims)[3].Colour.A));
        Assert.Single(Cells(vfx, Effects));
        // Drawing also does the clearing up: the rim whose point is no longer a member is freed in
        // this call and the count drops from 3 to 2.
        Assert.Equal((false, 2), (host.PixelTnt.TntRims[2].Live, host.PixelTnt.RimLive));
    }

    /// <summary>Burning rims never smoked: their puffs were not made at all.</summary>
    [Theory]
    [InlineData("burning above the water", 0f, 2, 5f, true)]
    [InlineData("burning under the water", -3f, 2, 5f, false)]
    [InlineData("scorched, not burning", 0f, 4, 5f, false)]
    [InlineData("burnt out more than 1.5 s ago", 0f, 2, -0.6f, false)]
    public void ABurningRimAboveTheWaterSendsUpAPuffEveryFourteenHundredthsOfASecond(string _, float offsetY, int flags, float burns, bool smokes)
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 sea);
        host.PixelTnt.EnsurePixelTnt();
        DivuvoPixelTnt tnt = host.PixelTnt;
        tnt.Points[0] = 1;
        tnt.Points[1] = 0;
        tnt.Vertices[0] = [sea + new Vector2(0f, 1f)];
        tnt.Member[0] = [true];
        tnt.Clock = 10f;
        // Empties the bit slots so that the puffs counted below all come from the steps made here.
        Array.Clear(tnt.TntBits);
        // Every slot holds the rim, so whichever slots the clock's start probes find it; it is 1 s old.
        var rim = new DivuvoPixelTnt.TntRim
        {
            Live = true, Vertex = 0, Offset = new Vector2(0f, offsetY), Out = Vector2.UnitY, Size = 0.5f, Born = 9f, Burns = burns, Flags = (byte)flags, Seed = 0.25f,
        };
        Array.Fill(tnt.TntRims, rim);
        tnt.RimLive = DivuvoPixelTnt.MaxTntRims;

        int Puffs() => tnt.TntBits.Count(b => b.Kind == 3);
        // The first step sends a puff at once, without waiting 0.14 s. It sends a single one
        // although all slots hold a smoking rim.
        tnt.StepTntRimSmoke(0.02f);
        Assert.Equal(smokes ? 1 : 0, Puffs());
        if (!smokes)
        {
            return;
        }

        DivuvoPixelTnt.TntBit puff = tnt.TntBits.First(b => b.Kind == 3);
        Vector2 point = sea + new Vector2(0f, 1f);
        Assert.True(Vector2.Distance(point + new Vector2(0f, 0.2f), puff.At) < 1e-4f, "over the rim: " + puff.At);
        // The small margins only absorb float rounding at the ends of the ranges.
        Assert.True(puff.Velocity.X < -0.15f + 1e-4f && puff.Velocity.X >= -0.4f - 1e-4f && puff.Velocity.Y >= 0.8f - 1e-4f && puff.Velocity.Y <= 1.5f + 1e-4f,
            "drifting left and rising: " + puff.Velocity);
        Assert.InRange(puff.Life, 1.6f, 2.5f);
        Assert.Equal(new Color32(69, 66, 67, 200), puff.Colour);
        // Without gravity the puff keeps rising, and a sea level of minus infinity is one it can
        // never sink below.
        Assert.Equal((0f, float.NegativeInfinity), (puff.Gravity, puff.Sea));

        // The next one 0.14 s later, not before; a held game (no time) sends none.
        tnt.StepTntRimSmoke(0.1f);
        // A step of no time must neither send a puff nor move the wait on: 0.1 s has passed before
        // it and after it, and the 0.045 s below brings that to 0.145 s, just over 0.14.
        tnt.StepTntRimSmoke(0f);
        Assert.Equal(1, Puffs());
        tnt.StepTntRimSmoke(0.045f);
        Assert.Equal(2, Puffs());
    }

    private static DivuvoPixelTntVfx Layers()
    {
        // The layers are made with null for their argument and are only read back as vertices.
        // Begin comes before any drawing.
        var vfx = new DivuvoPixelTntVfx(null);
        vfx.Begin(0f);
        return vfx;
    }

    private static Vector2 Xy(Vector3 p) => new(p.X, p.Y);

    /// <summary>A quad read back from its corners: centre, half extents, angle and colour.</summary>
    private static (Vector2 Centre, Vector2 Half, float Angle, Color32 Colour) Quad(DivuvoPixelTntVfx vfx, int layer, int index)
    {
        // Slice throws when the layer holds fewer quads than asked for, so a part that was not
        // drawn fails here and not at a later comparison.
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> v = vfx.LayerAt(layer).Vertices.Slice(4 * index, 4);
        Vector2 a = Xy(v[0].Position), b = Xy(v[1].Position), c = Xy(v[2].Position);
        Vector2 centre = 0.5f * (a + c);
        // Corners a and c are opposite, so their midpoint is the centre; a to b is the width and b
        // to c the height. Corners (0,0), (4,0), (4,2) give centre (2,1), half extents (2,1) and
        // angle 0. The colour is that of the first corner only.
        return (centre, new Vector2(0.5f * Vector2.Distance(a, b), 0.5f * Vector2.Distance(b, c)), MathF.Atan2(b.Y - a.Y, b.X - a.X), v[0].Colour);
    }

    /// <summary>Each quad of a layer as the corner of the atlas cell it shows and its colour.</summary>
    private static List<(Vector2 Uv, Color32 Colour)> Cells(DivuvoPixelTntVfx vfx, int layer)
    {
        var cells = new List<(Vector2, Color32)>();
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> v = vfx.LayerAt(layer).Vertices;
        for (int i = 0; i < v.Length; i += 4)
        {
            // The first corner carries the cell's X and Y unchanged, which is why callers can
            // compare it with Origin exactly.
            cells.Add((v[i].Uv, v[i].Colour));
        }

        return cells;
    }

    private static Vector2 Origin(Vector4 cell) => new(cell.X, cell.Y);

    /// <summary>
    /// The soft cell is called an edge only because this is used on the Rims layer. An unknown cell
    /// gives its coordinates, so a failed comparison shows what was drawn.
    /// </summary>
    private static string Name(Vector2 uv) =>
        uv == Origin(DivuvoPixelTntArt.ScorchCell) ? "scorch" : uv == Origin(DivuvoPixelTntArt.SoftCell) ? "edge" : uv == Origin(DivuvoPixelTntArt.EmberCell) ? "embers" : uv.ToString();

    private static string[] Parts(DivuvoPixelTntVfx vfx)
    {
        var parts = new List<string>();
        foreach ((Vector2 uv, _) in Cells(vfx, Back))
        {
            // Whatever is not the soft square counts as the glow here, and below whatever is
            // neither ring nor star counts as the core, so a part added to a blast would appear
            // under one of those names.
            parts.Add(uv == Origin(DivuvoPixelTntArt.SoftSquareCell) ? "cut" : "glow");
        }

        foreach ((Vector2 uv, _) in Cells(vfx, Effects))
        {
            parts.Add(uv == Origin(DivuvoPixelTntArt.RingCell) ? "ring" : uv == Origin(DivuvoPixelTntArt.StarCell) ? "star" : "core");
        }

        return parts.ToArray();
    }
}
