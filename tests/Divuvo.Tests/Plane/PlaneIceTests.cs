using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>Ice on the flying plane: it grows in the icy band, the engine coughs and stalls, the ice breaks off and
/// melts below the freezing line and the engine relights, after which the anti-ice keeps it thin; the passengers
/// start and calm down with it, and the flight law is told.</summary>
public sealed class PlaneIceTests
{
    private const float Dt = 1f / 30f;

    /// <summary>An airliner's cabin of eleven seats, high over the sea.</summary>
    private static DivuvoCrewDollWorld Cabin()
    {
        const int columns = 24, rows = 5;
        var points = new ShipRenderVertex[columns * rows];
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                points[(y * columns) + x] = new ShipRenderVertex { X = x * 0.7f, Y = 230f + (y * 0.7f), U = (x + 0.5f) / columns, V = (y + 0.5f) / rows };
            }
        }

        DivuvoCrewDollDeck deck = DivuvoCrewDollDeck.BuildCabin(points, Enumerable.Range(0, points.Length).ToArray(), p => (int)(p.V * rows) == 3);
        var world = new DivuvoCrewDollWorld(32);
        world.SetDeck(deck);
        Assert.Equal(11, world.SeatCabin(_ => new Color32(255, 255, 255, 255)));
        return world;
    }

    /// <summary>Flies <paramref name="seconds"/> at a height, the law fed each step as the pilot step feeds it, and the
    /// cabin stepped alongside. Answers whether <paramref name="until"/> came true (stops there).</summary>
    private static bool Fly(DivuvoPlaneIce ice, PlaneFlightLaw law, DivuvoCrewDollWorld cabin, float height, float seconds, Func<bool>? until = null,
        bool enginesOn = true)
    {
        var inputs = new DivuvoCrewDollInputs();
        inputs.SetSea([new Vector2(-100f, 0f), new Vector2(100f, 0f)]);
        for (float t = 0f; t < seconds; t += Dt)
        {
            law.Engines = enginesOn;
            ice.FeedLaw(law, height);
            ice.Step(Dt, 1, flying: true, height, storm: 0f, enginesOn, engineDead: false, law);
            cabin.Step(Dt, inputs);
            inputs.BeginFrame();
            if (until?.Invoke() == true)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void TheFreezingLineLiesWhereTheShownAirReachesNoughtBelowTheIcyBand()
    {
        float line = DivuvoPlaneIce.FreezeY;
        Assert.Equal(0f, DivuvoPlaneAir.Celsius(DivuvoPlaneAir.Shown(line)), 0.01f);
        Assert.InRange(line, DivuvoPlaneAir.DetentY[5] - 1f, DivuvoPlaneIce.IcyFrom - 40f);
    }

    [Fact]
    public void AnEpisodeGrowsIceCoughsStallsThenBreaksMeltsAndRelightsBelowTheLineWithTheCabinReacting()
    {
        var law = new PlaneFlightLaw();
        DivuvoCrewDollWorld cabin = Cabin();
        int shakes = 0;
        var ice = new DivuvoPlaneIce(() => cabin, () => null) { Shake = () => shakes++ };

        // In the band the ice grows about 1/25 a second; the first cough comes 0.2 s after 0.4 and startles 30 %.
        Assert.True(Fly(ice, law, cabin, 230f, 20f, () => ice.Coughs == 1));
        Assert.InRange(ice.Ice, 0.4f, 0.42f);
        Assert.InRange(ice.FirstCoughAt, 9.5f, 11f);
        Assert.InRange(ice.CoughDip, 0.9f, 1f);  // the whole dip, decaying from the frame it came
        Assert.True(ice.Startled);
        ice.FeedLaw(law, 230f);
        Assert.True(law.ThrottleTop < 0.7f, "the cough's dip narrows the throttle");
        Assert.True(law.WingIce > 2f && law.IceHeavy > 0f);
        Fly(ice, law, cabin, 230f, 0.2f);
        Assert.InRange(cabin.CabinBracing, 3, 4);

        // Coughs come faster as the ice thickens, and at 0.9 the engine stalls: the law's engines go off.
        Assert.True(Fly(ice, law, cabin, 230f, 30f, () => ice.Stall));
        Assert.True(ice.Coughs >= 4, "coughs before the stall: " + ice.Coughs);
        Assert.Equal(1, ice.Stalls);
        Assert.True(ice.Flameout);
        Assert.Equal(1, shakes); // the stall shakes the view; a cough does not
        Fly(ice, law, cabin, 230f, 0.5f);
        Assert.False(law.Engines);
        Assert.True(law.EnginesWanted);
        Assert.True(law.IceStall);
        Assert.True(cabin.CabinBracing >= 8, "the stall startles most of the cabin: " + cabin.CabinBracing);
        Assert.True(ice.Buffet > 0.5f);

        // Above the line nothing relights, however long.
        Fly(ice, law, cabin, 180f, 5f);
        Assert.Equal(-1f, ice.RelightIn);
        Assert.Equal(0, ice.Relights);

        // Below the line the ice breaks off in chunks and melts in under 3 s; 0.5 s after the last break the relight
        // begins and takes 1.45 s, then the law roars back and the cabin is calmed.
        cabin.CabinStartle(1f, 30f);
        Assert.True(Fly(ice, law, cabin, 100f, 8f, () => ice.Relights == 1));
        Assert.True(ice.Chunks > 10, "chunks shed: " + ice.Chunks);
        Assert.True(ice.Ice < 0.05f);
        Assert.False(ice.Flameout);
        Assert.True(law.IcePull);
        Assert.Equal(6.5f, law.IceRoar);
        Assert.True(law.Spool >= 0.55f);
        Assert.True(ice.RelitAt > ice.StallAt + 2f);
        Fly(ice, law, cabin, 100f, 0.2f);
        Assert.True(law.Engines);
        Assert.Equal(0, cabin.CabinBracing);

        // With the anti-ice on the ice stops at 0.48 and the next cough waits at least 6 s; no second stall.
        Assert.True(ice.AntiIce);
        Fly(ice, law, cabin, 230f, 140f);
        Assert.InRange(ice.Ice, 0.47f, DivuvoPlaneIce.AntiIceCap);
        Assert.Equal(1, ice.Stalls);
        Assert.True(law.WingIce < 1f, "the anti-ice wing keeps its lift: " + law.WingIce);
        Assert.Equal(0f, law.IceHeavy);

        // The anti-ice is this flight's: the next flight starts a new episode with no relight behind it.
        ice.Step(Dt, 2, flying: true, 230f, 0f, true, false, law);
        Assert.Equal((0, 0, 0, 0), (ice.Coughs, ice.Stalls, ice.Relights, ice.Chunks));
        Assert.False(ice.AntiIce);
    }

    [Fact]
    public void TheEnginesSwitchedOffClearAStallAndANewFlightStartsClean()
    {
        var law = new PlaneFlightLaw();
        DivuvoCrewDollWorld cabin = Cabin();
        var ice = new DivuvoPlaneIce(() => cabin, () => null);
        Assert.True(Fly(ice, law, cabin, 230f, 40f, () => ice.Stall));
        Fly(ice, law, cabin, 230f, 0.1f, enginesOn: false);
        Assert.False(ice.Stall);
        Assert.False(ice.Flameout);

        ice.Step(Dt, 2, flying: true, 230f, 0f, true, false, law);
        Assert.InRange(ice.Ice, 0f, 0.01f);
        Assert.Equal((0, 0), (ice.Relights, ice.Stalls));
        Assert.Equal(-1f, ice.StallAt);
        Assert.Equal(-1f, ice.FirstCoughAt);
    }

    [Fact]
    public void WithoutCrewDollsTheIceStillStallsAndRelights()
    {
        var law = new PlaneFlightLaw();
        DivuvoCrewDollWorld cabin = Cabin();
        var ice = new DivuvoPlaneIce(() => null, () => null);
        Assert.True(Fly(ice, law, cabin, 230f, 40f, () => ice.Stall));
        Assert.True(Fly(ice, law, cabin, 100f, 8f, () => ice.Relights == 1));
        Assert.Equal(0, cabin.CabinBracing);
    }

    /// <summary>What the ice tells the law before each step: lost lift (up to 5, or 1.5 with the anti-ice), the heavy
    /// ice pulling it down in the band, the stall only above the freezing line, the flamed-out engine held off while the
    /// pilot's wish is kept, and the cough's narrowed throttle, a share of the top the thin air set, which the air sets afresh
    /// before every feed so a second step does not narrow it again.</summary>
    [Theory]
    [InlineData(0f, 0f, false, false, false, 230f, 0f, 0f, 0f, false, true, 1f)]          // clean air
    [InlineData(0.9f, 1f, false, false, false, 230f, 0f, 5f, 1f, false, true, 1f)]        // thick ice deep in the band
    [InlineData(0.45f, 0.5f, false, false, false, 230f, 0f, 2.5f, 0.05f, false, true, 1f)] // half the ice, half in
    [InlineData(0.45f, 1f, false, true, false, 230f, 0f, 0.75f, 0f, false, true, 1f)]     // the anti-ice on
    [InlineData(0.95f, 1f, true, false, true, 230f, 0f, 5f, 0f, true, false, 1f)]         // stalled and flamed out
    [InlineData(0.95f, 1f, true, false, true, 100f, 0f, 5f, 0f, false, false, 1f)]        // stalled, under the line
    [InlineData(0.5f, 1f, false, false, false, 230f, 1f, 2.7778f, 0.2f, false, true, 0.55f)] // a cough's whole dip
    [InlineData(0.5f, 1f, false, false, false, 230f, 0.5f, 2.7778f, 0.2f, false, true, 0.775f)]
    public void TheIceFeedTellsTheLawItsLiftHeavinessStallEnginesAndThrottle(float iceLevel, float inIcy, bool flameout, bool antiIce, bool stall,
        float height, float dip, float wingIce, float heavy, bool iceStall, bool engines, float top)
    {
        var law = new PlaneFlightLaw();
        for (int feed = 0; feed < 2; feed++)
        {
            law.Engines = true;
            law.ThrottleTop = 1f;
            DivuvoPlaneIce.Feed(law, height, iceLevel, inIcy, flameout, antiIce, stall, dip);
            Assert.Equal(wingIce, law.WingIce, 0.001f);
            Assert.Equal(heavy, law.IceHeavy, 0.001f);
            Assert.Equal(iceStall, law.IceStall);
            Assert.Equal(engines, law.Engines);
            Assert.True(law.EnginesWanted, "the pilot's wish for the engines is kept");
            Assert.Equal(top, law.ThrottleTop, 0.001f);
        }
    }

    /// <summary>A level body 10 m long, its belly at y = 8 and its roof at y = 10, a point every half metre, its picture's
    /// u running from 0 at the tail to 1 at the nose: fifteen bins of its top.</summary>
    private static ShipRenderVertex[] LevelBody()
    {
        var points = new List<ShipRenderVertex>();
        for (float x = 0f; x <= 10f; x += 0.5f)
        {
            points.Add(new ShipRenderVertex { X = x, Y = 8f, U = x / 10f });
            points.Add(new ShipRenderVertex { X = x, Y = 10f, U = x / 10f });
        }

        return points.ToArray();
    }

    private static DivuvoPlaneIce.IceLook Look(float ice, float frost, float wet = 0f, float wiper = 0f, float glint = 0f) =>
        new(ice, frost, wet, wiper, glint, Dt);

    [Theory]
    [InlineData(0.5f, 0f, 15, 0)]   // a flake on each of the fifteen bins of a 10 m body's top, no frost
    [InlineData(0f, 0.8f, 0, 7)]    // frost alone whitens the nose's last seven bins
    [InlineData(0.9f, 1f, 15, 7)]
    public void RimeLinesTheTopOfTheAirframeAndFrostItsNose(float iceLevel, float frost, int flakes, int frosted)
    {
        var ice = new DivuvoPlaneIce(() => null, () => null);
        var quads = new PlaneQuadList(400);
        DivuvoPlaneIce.IceParts parts = ice.Paint(quads, LevelBody(), Look(iceLevel, frost));
        PlaneQuad[] drawn = quads.Quads.ToArray();
        PlaneQuad[] rime = drawn.Where(q => (q.A.Y + q.D.Y) / 2f >= 10f).ToArray();
        Assert.Equal(flakes, rime.Length);
        Assert.Equal(frosted, drawn.Length - rime.Length);
        Assert.Equal((flakes, frosted, 0, 0), (parts.Rime, parts.Frost, parts.Glass, parts.Glints));
        Assert.All(rime, q => Assert.InRange(q.A.Y, 10f - 0.001f, 10f + 0.001f));  // sitting on the roof, not the belly
        Assert.All(drawn.Except(rime), q => Assert.True(q.B.X >= 10f - (7 * DivuvoPlaneIce.RimeBin) - 1f, "frost only at the nose"));
    }

    [Theory]
    // Glass over the nose's top (no picture span): the last three bins, x 8.5 to 10.
    [InlineData(0f, 0f, 0f, 0f, 0, 0, float.NaN, 8f, 10.2f)]      // dry glass, the wiper parked: nothing on it
    [InlineData(1f, 0.5f, 0f, 0f, 3, 16, 10f, 8f, 10.2f)]         // soaked: sheen on its three bins, every drop, the wiper out at its front
    [InlineData(0.5f, 0.25f, 0f, 0f, 3, 8, 9.5f, 8f, 10.2f)]      // half wet: half the drops, the wiper halfway across
    [InlineData(0.01f, 0.25f, 0f, 0f, 0, 0, 9.5f, 8f, 10.2f)]     // dried off mid-stroke: the wiper finishes its sweep over clear glass
    // Glass where the picture has it: a canopy over u 0.3 to 0.45, the three bins at x 3 to 4.5.
    [InlineData(1f, 0.5f, 0.3f, 0.45f, 3, 16, 4.5f, 2.8f, 4.7f)]
    [InlineData(1f, 0f, 0.3f, 0.45f, 3, 16, 3f, 2.8f, 4.7f)]       // the wiper parked at the glass's rear edge
    public void TheWindscreenWetsWithASheenAndDropsAndItsWiperSweepsAcrossIt(float wet, float wiper, float fromU, float toU, int sheen, int drops,
        float wiperX, float leftX, float rightX)
    {
        var ice = new DivuvoPlaneIce(() => null, () => null);
        var quads = new PlaneQuadList(400);
        var glassSpan = new DivuvoPlaneIce.GlassSpan("body", fromU, toU, 0.5f);
        DivuvoPlaneIce.IceParts parts = ice.Paint(quads, LevelBody(), Look(0f, 0f, wet, wiper) with { Glass = glassSpan });
        PlaneQuad[] drawn = quads.Quads.ToArray();
        PlaneQuad[] blades = drawn.Where(q => q.Uv == DivuvoPlanePropLook.Fill).ToArray();
        PlaneQuad[] glass = drawn.Except(blades).ToArray();
        Assert.Equal(sheen + (2 * drops) + blades.Length, parts.Glass);
        Assert.Equal(sheen + (2 * drops), glass.Length);  // each drop a dark rim and a bright core
        Assert.Equal(float.IsNaN(wiperX) ? 0 : 1, blades.Length);

        // Everything on the glass lies over its stretch of the top, under the roof line and no deeper than the glass.
        Assert.All(drawn, q => Assert.True(Centre(q).X > leftX && Centre(q).X < rightX && Centre(q).Y <= 10.01f && Centre(q).Y >= 8.9f,
            $"glass quad at {Centre(q)}"));
        if (blades.Length == 1)
        {
            Vector2 blade = Centre(blades[0]);
            Assert.Equal(wiperX, blade.X, 0.3f);
            Assert.True(MathF.Abs(blades[0].A.Y - blades[0].B.Y) > 0.3f, "the blade stands across the glass, foot to top");
        }
    }

    private static Vector2 Centre(PlaneQuad q) => (q.A + q.B + q.C + q.D) / 4f;

    [Theory]
    [InlineData(1f, 180f, 0f, 1f)]       // full sun in the clear air between the decks
    [InlineData(0.5f, 180f, 0f, 0f)]     // dusk: no sun to catch
    [InlineData(1f, 230f, 0f, 0f)]       // inside the icy deck's cloud
    [InlineData(1f, 180f, 1f, 0f)]       // under a storm's gloom
    [InlineData(0.75f, 180f, 0.25f, 0.25f)]
    public void TheIceGlintsOnlyInSunOutOfCloudAndStorm(float daylight, float height, float storm, float glint)
    {
        Assert.Equal(glint, DivuvoPlaneIce.Glint(daylight, height, storm), 0.01f);
    }

    /// <summary>The ice is lit by a grey of its own, never darker than 0.6 at night (so it reads against the dark sky)
    /// and full by day, rather than by the scene's light.</summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0.12f, 0.6f)]
    [InlineData(0.31f, 0.8f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    public void TheIceIsLitFromAPaleGreyAtNightToFullByDay(float daylight, float grey) =>
        Assert.Equal(grey, DivuvoPlaneIce.Grey(daylight), 0.01f);

    [Fact]
    public void GlintsTwinkleOnTheRimeAndTheWetGlassOnlyWhenTheLightGivesThem()
    {
        var lit = new DivuvoPlaneIce(() => null, () => null);
        var dull = new DivuvoPlaneIce(() => null, () => null);
        var quads = new PlaneQuadList(400);
        int most = 0, dullMost = 0, wetOnly = 0;
        var seen = new HashSet<int>();
        for (float t = 0f; t < 4f; t += Dt)
        {
            quads.Begin();
            DivuvoPlaneIce.IceParts parts = lit.Paint(quads, LevelBody(), Look(0.8f, 0f, glint: 1f));
            most = Math.Max(most, parts.Glints);
            seen.Add(parts.Glints);
            quads.Begin();
            dullMost = Math.Max(dullMost, dull.Paint(quads, LevelBody(), Look(0.8f, 0f, glint: 0f)).Glints);
        }

        var glass = new DivuvoPlaneIce(() => null, () => null);
        for (float t = 0f; t < 4f; t += Dt)
        {
            quads.Begin();
            wetOnly = Math.Max(wetOnly, glass.Paint(quads, LevelBody(), Look(0f, 0f, wet: 1f, glint: 1f)).Glints);
        }

        Assert.True(most >= 2, "the lit rime sparkles: " + most);
        Assert.True(seen.Count >= 2, "the sparkles come and go: " + string.Join(",", seen));
        Assert.Equal(0, dullMost);
        Assert.True(wetOnly >= 2, "the wet glass catches the sky: " + wetOnly);
    }

    [Fact]
    public void TheIcesStartingValuesAreItsOwn()
    {
        var ice = new DivuvoPlaneIce(() => null, () => null);
        Expect.All(
        [
            Expect.Row(DivuvoPlaneIce.FirstCrackIn, Expect.Number(1)),
            Expect.Row(DivuvoPlaneIce.SinceBreakAtStart, Expect.Number(99)),
            Expect.Row(ice.IceWaits.CoughIn, Expect.Number(-1)),
            Expect.Row(ice.IceWaits.RelightPuff, Expect.Number(-1)),
            Expect.Row(ice.RelightIn, Expect.Number(-1)),
            Expect.Row(ice.StallAt, Expect.Number(-1)),
            Expect.Row(ice.FirstCoughAt, Expect.Number(-1)),
            Expect.Row(ice.RelitAt, Expect.Number(-1)),
            Expect.Row(ice.IceWaits.Round, Expect.AllBits),
        ]);
    }
}
