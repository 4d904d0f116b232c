/*
 * Runs the fireworks show by hand on a clock that the tests pass in, so each result depends on the
 * seed, the frames and the launches alone. A test either launches volleys or writes rockets,
 * bursts, sparks and glints straight into the pools, then calls Step and reads the pools, counters
 * and written vertices. Show gives a freshly seeded show and At gives the still view at a chosen
 * time. Where a slot is filled by hand, a Step usually goes first to bring the show's clock near
 * the tested moment.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.World;
using Divuvo.World;
using static Divuvo.Presentation.World.DivuvoWorldFireworks;

namespace Divuvo.Tests.Presentation.World;

/// <summary>The fireworks show without a window: its generators, volleys, burst phases and kinds, sounds, glints, lights
/// and what it writes for drawing, against worked values.</summary>
public sealed class WorldFireworksShowTests
{
    // A view 100 m wide and 60 m high from the sea line up, the horizon at its bottom, no wind.
    private static readonly Frame Still = new(10.0, new Vector4(-50f, 0f, 100f, 60f), 0f, 0f);

    /// <summary>
    /// Reset comes before any use because it seeds the generators; without a given seed every test
    /// gets 7, so runs repeat.
    /// </summary>
    private static DivuvoWorldFireworks Show(DivuvoWorldFireworkShow? show = null, uint seed = 7)
    {
        var fireworks = new DivuvoWorldFireworks(show ?? new DivuvoWorldFireworkShow());
        fireworks.Reset(seed);
        return fireworks;
    }

    private static Frame At(double clock) => Still with { Clock = clock };

    [Theory]
    [InlineData(0u)]
    [InlineData(0x5A17F1E5u)]
    public void TheGeneratorsAreXorshiftFromTheSeedAndZeroStandsForTheDefaultSeed(uint seed)
    {
        // Both seeds must give the same numbers, which shows that 0 is replaced by 0x5A17F1E5. A
        // xorshift state of zero would only ever yield zero.
        DivuvoWorldFireworks fireworks = Show(seed: seed);
        // The values are compared exactly, as a replay needs identical floats. Next and Sparkle
        // keep separate states, so three draws from the first do not shift the second.
        Assert.Equal([0.29489040f, 0.36736739f, 0.79309803f], [fireworks.Next(), fireworks.Next(), fireworks.Next()]);
        // The decoration's state is the seed times 0x9E3779B9, made odd: 0xBAD60B7D.
        Assert.Equal([0.54398352f, 0.69258761f], [fireworks.Sparkle(), fireworks.Sparkle()]);
    }

    // Opening 0.5 s, holding 0.4 s, burning out over 2 s: (age, scale, opening, burning out, brightness, droop, sink).
    [Theory]
    [InlineData(-0.1, 0.3, 0.0, -2.0, 1.25, 0.0, 0.0)]
    [InlineData(0.0, 0.3, 0.0, -2.0, 1.25, 0.0, 0.0)]
    [InlineData(0.25, 0.9125, 1.0125, -2.0, 1.03125, 0.0, 0.0)]
    [InlineData(0.9, 1.0, 1.35, -2.0, 1.0, 0.0, 0.0)]
    [InlineData(1.9, 1.0, 1.35, 0.01924, 0.61557, 0.04353, 0.02437)]
    [InlineData(2.9, 1.0, 1.35, 1.7, 0.0, 0.1, 0.06)]
    public void ABurstOpensHoldsAndBurnsOutAlongItsPhase(double age, float scale, float opening, float burning, float brightness, float droop, float sink)
    {
        // The phases meet at ages 0.5, 0.9 and 2.9 s, and an age below zero is held at the
        // opening's first values. At 0.25 s the opening is half done, and the expected scale
        // 0.9125 is 0.3 + 0.7 × (1 − 0.5³). At 0.9 s the burning out still reads −2, so the hold
        // includes its last moment.
        var burst = new Burst { Live = true, Kind = Kind.Peony, Start = 5.0, Open = 0.5f, Fade = 2f, Size = 10f };
        Phase phase = PhaseOf(burst, 5.0 + age, 0.4f);
        Assert.Equal(scale, phase.Scale, 4);
        Assert.Equal(opening, phase.Opening, 4);
        Assert.Equal(burning, phase.BurningOut, 4);
        Assert.Equal(brightness, phase.Brightness, 4);
        Assert.Equal(droop, phase.Droop, 4);
        Assert.Equal(sink, phase.Sink, 4);
    }

    [Theory]
    [InlineData(Kind.Peony, 60)]
    [InlineData(Kind.Chrysanthemum, 60)]
    [InlineData(Kind.Willow, 56)]
    [InlineData(Kind.Ring, 48)]
    [InlineData(Kind.Palm, 52)]
    [InlineData(Kind.Crackle, 60)]
    [InlineData(Kind.Heart, 55)]
    [InlineData(Kind.MultiPeony, 60)]
    public void ABurstDrawsItsGridWithTwoTrianglesForEachFilledSquareAndCountsTheirArea(Kind kind, int squares)
    {
        Assert.Equal(squares, SquaresOf(kind));
        DivuvoWorldFireworks fireworks = Show();
        fireworks.Step(At(9.99));
        // Fully open and before any glint: just the picture, no flash.
        fireworks.BurstSlots[3] = new Burst { Live = true, Kind = kind, Centre = new Vector2(0f, 30f), Start = 9.5, Size = 16f, Open = 0.45f, Fade = 2f };
        // The burst is 0.5 s old here, just past its opening of 0.45 s, so it is drawn at its full
        // size.
        fireworks.Step(At(10.0));
        // All grid vertices are written whatever the kind, but only filled squares get indices,
        // six for two triangles. A ring with 48 squares thus gives 288.
        Assert.Equal((GridVertices, 6 * squares, 0), (fireworks.VertexCount, fireworks.BurstIndexCount, fireworks.SparkIndexCount));
        DivuvoWorldFireworkArt.BurstPicture picture = DivuvoWorldFireworkArt.Bursts[(int)kind];
        // A square's side is an eighth of the picture's cell, scaled by the burst's size of 16.
        float side = picture.CellSize * 16f * 0.125f;
        // The area is a share of the 100 by 60 m view, so 1 would mean the whole view covered
        // once.
        Assert.Equal(side * side * squares / (100f * 60f), fireworks.CoveredScreens, 5);
        Assert.Equal(1, fireworks.DrawnBursts);
        // The grid's corner vertex sits at the cell's corner on the sheet; its shape is its place over the reach.
        Vertex corner = fireworks.WrittenVertices[0];
        Assert.Equal(new Vector4(picture.U0, picture.V0, 1f, 0f), corner.Sheet);
        Assert.Equal(-picture.OriginU * picture.CellSize / picture.Reach, corner.Shape.X, 4);
        // CellSize is a fraction of the burst's size, so times 16 it is in metres. The origin's
        // share of the cell is taken off the centre, which is at x 0 and y 30.
        Assert.Equal(-picture.OriginU * picture.CellSize * 16f, corner.Position.X, 3);
        Assert.Equal(30f - picture.OriginV * picture.CellSize * 16f, corner.Position.Y, 3);
    }

    [Fact]
    public void TheSameSeedFramesAndLaunchesReplayTheSameShowAndTheSameSounds()
    {
        // One list of sounds for each show, compared in order with the exact seed of each sound.
        var heard = new List<(int, bool, float)>[2];
        var shows = new DivuvoWorldFireworks[2];
        for (int k = 0; k < 2; k++)
        {
            List<(int, bool, float)> sounds = heard[k] = [];
            shows[k] = Show(seed: 12345);
            shows[k].Sound = (what, horizon, seed) => sounds.Add((what, horizon, seed));
            Vector2[] ship = [new(-10f, 4f), new(0f, 6f), new(10f, 4f)];
            for (int frame = 0; frame < 600; frame++)
            {
                double clock = 1.0 + frame / 60.0;
                if (frame % 40 == 0)
                {
                    // Every 40 frames, about 0.67 s, a launch is tried, in turn from the ship's
                    // points and from the horizon. The answer is dropped on purpose: a refused
                    // launch is part of the replay too and must be refused in both shows.
                    _ = frame % 80 == 0 ? shows[k].Launch(clock, ship, 3, At(clock)) : shows[k].LaunchFromHorizon(clock, At(clock), -10f, 10f);
                }
                shows[k].Step(At(clock));
            }
        }
        // Without this check two empty skies would also be equal and the comparisons below would
        // prove nothing.
        Assert.True(shows[0].Bursts > 10, "bursts: " + shows[0].Bursts);
        Assert.Equal(heard[0], heard[1]);
        Assert.Equal(shows[0].KindCounts.ToArray(), shows[1].KindCounts.ToArray());
        Assert.Equal(shows[0].Rockets.ToArray(), shows[1].Rockets.ToArray());
        Assert.Equal(shows[0].BurstSlots.ToArray(), shows[1].BurstSlots.ToArray());
        Assert.Equal(shows[0].Sparks.ToArray(), shows[1].Sparks.ToArray());
        Assert.Equal(shows[0].WrittenVertices.ToArray(), shows[1].WrittenVertices.ToArray());
    }

    [Fact]
    public void AVolleyWaitsForItsGapAndTheSkyHoldsAtMostTheMostVolleys()
    {
        DivuvoWorldFireworks fireworks = Show();
        Vector2[] one = [new(0f, 2f)];
        // A point count of 0 is refused although the array holds a point, and the refusal must
        // leave the time of the last volley alone, or it would hold back the next real launch.
        Assert.False(fireworks.Launch(1.0, one, 0, At(1.0)));
        Assert.Equal(double.NegativeInfinity, fireworks.LastVolley);
        Assert.True(fireworks.Launch(1.0, one, 1, At(1.0)));
        // 0.5 s after the first volley is too soon, while 0.7 s is enough, as the next three
        // launches show.
        Assert.False(fireworks.Launch(1.5, one, 1, At(1.5)));
        Assert.True(fireworks.Launch(1.7, one, 1, At(1.7)));
        Assert.True(fireworks.Launch(2.4, one, 1, At(2.4)));
        Assert.True(fireworks.Launch(3.1, one, 1, At(3.1)));
        Assert.Equal(4, fireworks.VolleysAt(3.8));
        // 0.7 s have passed since the last volley, so the gap is kept and only the four volleys
        // still in the sky can refuse this one.
        Assert.False(fireworks.Launch(3.8, one, 1, At(3.8)));
        // The first volley leaves the sky at its last rocket's start + flight + longest opening, hold, burn-out and 0.8.
        double firstEnd = 0;
        // The first volley took rocket slots 0 to 2 of an empty pool; the latest of the three
        // decides when its place is free.
        for (int i = 0; i < 3; i++)
        {
            firstEnd = Math.Max(firstEnd, fireworks.Rockets[i].Start + fireworks.Rockets[i].Flight + 0.65f + 0.4f + 2.4f + 0.8f);
        }
        // Checked 0.01 s to either side of that end, when the gap is long over and the other three
        // volleys are still up.
        Assert.False(fireworks.CanLaunch(firstEnd - 0.01));
        Assert.True(fireworks.Launch(firstEnd + 0.01, one, 1, At(firstEnd + 0.01)));
        // Four launches and this one make five; the refused ones are not counted.
        Assert.Equal(5, fireworks.Volleys);

        // A setting of 0 still allows one volley. The second is refused although a whole second
        // lies between them.
        DivuvoWorldFireworks single = Show(new DivuvoWorldFireworkShow { MaxVolleys = 0 });
        Assert.True(single.Launch(1.0, one, 1, At(1.0)));
        Assert.False(single.Launch(2.0, one, 1, At(2.0)));
    }

    // (apexes x, apexes y, gap, lo, hi, expected x)
    public static TheoryData<float[], float[], float, float, float, float[]> Apexes => new()
    {
        { [0f, 0f], [0f, 0f], 2f, -100f, 100f, [-1f, 1f] }, // on top of each other: the even one goes left
        { [0f, 1f], [0f, 0f], 2f, -100f, 100f, [-0.5f, 1.5f] },
        { [0f, 0f], [0f, 10f], 2f, -100f, 100f, [0f, 0f] }, // far apart in height
        { [0f, 0f], [0f, 0f], 2f, -0.5f, 0.5f, [-0.5f, 0.5f] }, // never out of the band
        { [0f, 3f], [0f, 0f], 2f, -100f, 100f, [0f, 3f] }, // already apart
    };

    /// <summary>
    /// SpreadApexes changes the array in place and shares the missing distance equally. Apexes at 0
    /// and 1 with a gap of 2 lack 1, so each moves 0.5, to −0.5 and 1.5. The band wins over the
    /// gap: in −0.5 to 0.5 the pair ends only 1 apart. Heights stay exactly as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Apexes))]
    public void ApexesCloserThanTheGapArePushedApartInsideTheBand(float[] x, float[] y, float gap, float lo, float hi, float[] expected)
    {
        var apexes = new Vector2[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            apexes[i] = new Vector2(x[i], y[i]);
        }
        SpreadApexes(apexes, gap, lo, hi);
        for (int i = 0; i < x.Length; i++)
        {
            Assert.Equal(expected[i], apexes[i].X, 4);
            Assert.Equal(y[i], apexes[i].Y);
        }
    }

    [Fact]
    public void ThreeRocketsFromOnePointSpreadAroundItAndFromThreePointsEachAimsAboveItsOwn()
    {
        // This is 17.4 m, so the outer rockets aim about 15.7 m to the side and the gap is about
        // 13.9 m.
        const float s = 60f * 0.29f; // nominal burst size
        DivuvoWorldFireworks fireworks = Show();
        Assert.True(fireworks.Launch(1.0, [new Vector2(0f, 2f)], 1, At(1.0)));
        ReadOnlySpan<Vector2> apex = fireworks.Apexes;
        // The middle rocket aims near the point (the volley's shift and its own jitter, 10 % of the view at most), the
        // others 0.9 S to either side, give or take their jitter, and never closer than the gap of 0.8 S.
        Assert.InRange(apex[1].X, -10f, 10f);
        Assert.InRange(apex[0].X - apex[1].X, -0.9f * s - 8f, -0.8f * s + 0.001f);
        Assert.InRange(apex[2].X - apex[1].X, 0.8f * s - 0.001f, 0.9f * s + 8f);

        DivuvoWorldFireworks three = Show();
        // The points lie 35 m apart, well over the gap of 0.8 S, so each rocket can aim above its
        // own point.
        Vector2[] points = [new(-35f, 2f), new(0f, 8f), new(35f, 2f)];
        Assert.True(three.Launch(1.0, points, 3, At(1.0)));
        for (int i = 0; i < 3; i++)
        {
            Rocket r = three.Rockets[i];
            Assert.Equal(points[i], r.From);
            Assert.InRange(three.Apexes[i].X - points[i].X, -10f, 10f);
            // A rocket leans at most 0.4 m sideways for each metre it rises.
            Assert.InRange(r.To.X - r.From.X, -0.4f * (r.To.Y - r.From.Y), 0.4f * (r.To.Y - r.From.Y));
            // At least a quarter of the sky above the point, and under the view's top less half a burst.
            Assert.InRange(r.To.Y, r.From.Y + 0.25f * 60f, 60f - 0.52f * r.Size - 1.2f + 0.001f);
            Assert.InRange(r.Flight, 1.1f, 1.7f);
            Assert.False(r.FromHorizon);
        }
    }

    [Fact]
    public void ALaunchPointAtTheTopOfTheViewStillRisesAQuarterOfTheSky()
    {
        // The point is 2 m under the view's top, so the least rise of 15 m wins over the limit
        // below the top and the rockets end at 73 m. The lean of 0.4 then leaves at most 6 m to
        // the side, though a shared point would otherwise spread the outer two by about 15.7 m.
        DivuvoWorldFireworks fireworks = Show();
        Assert.True(fireworks.Launch(1.0, [new Vector2(0f, 58f)], 1, At(1.0)));
        for (int i = 0; i < 3; i++)
        {
            Rocket r = fireworks.Rockets[i];
            Assert.Equal(58f + 0.25f * 60f, r.To.Y, 4);
            Assert.InRange(MathF.Abs(r.To.X - r.From.X), 0f, 0.4f * 15f + 0.001f);
        }
    }

    // (ship's left, ship's right, the usable stretches as (from, length) pairs): the band is 10 % to 90 % of the view.
    [Theory]
    [InlineData(-45f, 45f, -40f, 80f, 0f, 0f)] // the ship covers the band: all of it
    [InlineData(float.NaN, float.NaN, -40f, 80f, 0f, 0f)] // no ship
    [InlineData(5f, -5f, -40f, 80f, 0f, 0f)] // no span
    [InlineData(-5f, 5f, -40f, 32f, 8f, 32f)] // beside the ship, 3 % of the view off it on both sides
    [InlineData(-45f, 20f, -40f, 0f, 23f, 17f)] // room on the right only
    public void AVolleyFromTheHorizonStartsBesideTheShipSpreadOverTheBand(float shipMin, float shipMax, float leftFrom, float leftLength, float rightFrom, float rightLength)
    {
        // The view is 100 m wide, so the band runs from −40 to 40 and the distance kept off the
        // ship is 3 m. A ship from −5 to 5 leaves −40 to −8 and 8 to 40, which is 32 m on each
        // side.
        DivuvoWorldFireworks fireworks = Show();
        Assert.True(fireworks.LaunchFromHorizon(1.0, At(1.0), shipMin, shipMax));
        float total = leftLength + rightLength;
        for (int i = 0; i < 3; i++)
        {
            Rocket r = fireworks.Rockets[i];
            Assert.True(r.FromHorizon);
            Assert.Equal(0f, r.From.Y);
            // The two stretches are laid end to end, so t is the distance along the free water
            // with the ship cut out.
            float t = r.From.X < leftFrom + leftLength + 0.0001f && leftLength > 0f ? r.From.X - leftFrom : leftLength + r.From.X - rightFrom;
            // Each rocket has a third of that length and starts between 0.3 and 0.7 of its third.
            // With 64 m the middle one lies between 27.7 and 36.3, so it may come up on either
            // side of the ship.
            Assert.InRange(t, total * (i + 0.3f) / 3f - 0.001f, total * (i + 0.7f) / 3f + 0.001f);
        }
    }

    [Fact]
    public void NoKindComesTwiceInARowAndEachComesByItsWeight()
    {
        DivuvoWorldFireworks fireworks = Show();
        var counts = new int[KindCount];
        // No kind has the number −1, so the first draw is free.
        int last = -1;
        for (int i = 0; i < 8000; i++)
        {
            int kind = fireworks.NextKind();
            Assert.NotEqual(last, kind);
            counts[kind]++;
            last = kind;
        }
        // The heart's weight is 0.35 of a peony's; every kind shows up.
        Assert.All(counts, c => Assert.True(c > 300, string.Join(",", counts)));
        // The range round 0.35 is wide because chance and the ban on repeats both shift the shares
        // a little.
        Assert.InRange(counts[(int)Kind.Heart] / (float)counts[(int)Kind.Peony], 0.25f, 0.45f);
    }

    [Fact]
    public void EveryRocketIsHeardLeavingEveryBurstBurstingAndWillowsAndCracklesCrackleAfter()
    {
        DivuvoWorldFireworks fireworks = Show(seed: 99);
        var sounds = new List<(int What, float Seed)>();
        fireworks.Sound = (what, _, seed) => sounds.Add((what, seed));
        for (int frame = 0; frame < 3000; frame++)
        {
            double clock = 1.0 + frame / 60.0;
            // A launch is tried on every frame for 50 s; the gap and the most volleys refuse all
            // but those that are due.
            fireworks.LaunchFromHorizon(clock, At(clock), -5f, 5f);
            fireworks.Step(At(clock));
        }
        int crackling = fireworks.KindCounts[(int)Kind.Willow] + fireworks.KindCounts[(int)Kind.Crackle];
        // Enough bursts, and enough of them crackling, so that the counts below are not met by an
        // almost empty show.
        Assert.True(crackling > 3 && fireworks.Bursts > 30, $"{crackling} of {fireworks.Bursts}");
        Assert.Equal(0, fireworks.RepeatsInARow);
        Assert.Equal(fireworks.Bursts, sounds.Count(s => s.What == 1));
        Assert.Equal(crackling, sounds.Count(s => s.What == 2));
        for (int i = 0; i < sounds.Count; i++)
        {
            if (sounds[i].What == 2)
            {
                // A crackle comes straight after the sound of its own burst and with the same
                // seed, so a listener can pair the two.
                Assert.Equal((1, sounds[i].Seed), sounds[i - 1]);
            }
        }
    }

    [Fact]
    public void AGlintDiesWhenItsBurstEndsOrItsSlotIsTakenByANewerBurst()
    {
        DivuvoWorldFireworks fireworks = Show();
        fireworks.Step(At(9.0));
        fireworks.BurstSlots[0] = new Burst { Live = true, Kind = Kind.Crackle, Centre = new Vector2(0f, 30f), Start = 9.0, Size = 16f, Open = 0.5f, Fade = 2f };
        // Burst is a value, so this is a second burst with the same start, not another name for
        // the first.
        fireworks.BurstSlots[1] = fireworks.BurstSlots[0];
        double clock = 9.0;
        // The show itself strews the glints. It is stepped until slot 1 has two, and fails after 2
        // s, while the bursts are still burning.
        while (fireworks.Glints.ToArray().Count(g => g.Live && g.Burst == 1) < 2)
        {
            clock += 1.0 / 60.0;
            fireworks.Step(At(clock));
            Assert.True(clock < 11.0, "no glints on the crackle");
        }
        Assert.Contains(fireworks.Glints.ToArray(), g => g.Live && g.Burst == 0);
        fireworks.BurstSlots[0].Live = false;
        // A glint keeps the slot and the start of its burst, and a start that no longer matches
        // means the slot has a new owner.
        fireworks.BurstSlots[1].Start += 0.001; // a newer burst in the same slot
        // The clock stands still, so no glint can go because of its age; only the ended and the
        // replaced burst can remove them.
        fireworks.Step(At(clock));
        Assert.DoesNotContain(fireworks.Glints.ToArray(), g => g.Live);
    }

    // (age over the flash, strength or none)
    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.5, 0.25)]
    [InlineData(0.9, 0.01)]
    [InlineData(1.0, -1.0)]
    [InlineData(-0.1, -1.0)]
    public void AFreshBurstLightsTheSceneFadingAsTheSquareOfWhatIsLeft(double share, float strength)
    {
        DivuvoWorldFireworks fireworks = Show();
        var positions = new Vector4[8];
        var colours = new Color[8];
        // An empty sky fills no light and returns 0, even before the first step.
        Assert.Equal(0, fireworks.Lights(positions, colours));
        // Lights takes no time of its own, so this step sets the clock from which the burst's age
        // is counted.
        fireworks.Step(At(10.0));
        // The flash lasts 0.9 s. A share of 0.5 makes the burst 0.45 s old, and (1 − 0.5)² gives
        // 0.25. A share of −0.1 puts its start 0.09 s ahead, so it gives no light yet.
        fireworks.BurstSlots[5] = new Burst { Live = true, Kind = Kind.Ring, Centre = new Vector2(3f, 30f), Start = 10.0 - share * 0.9, Size = 10f, Open = 0.5f, Fade = 2f };
        int n = fireworks.Lights(positions, colours);
        Assert.Equal(strength < 0f ? 0 : 1, n);
        if (n == 1)
        {
            Assert.Equal(new Vector4(3f, 29f, 22f, strength), positions[0] with { W = MathF.Round(positions[0].W, 4) });
            Color light = DivuvoWorldFireworkArt.Bursts[(int)Kind.Ring].Light;
            // The light is the picture's colour taken a fifth of the way to white: a green of 0.5
            // becomes 0.6.
            Assert.Equal(light.G + (1f - light.G) * 0.2f, colours[0].G, 5);
        }
    }

    [Fact]
    public void ARebaseMovesRocketsBurstsAndSparksAlongXOnly()
    {
        DivuvoWorldFireworks fireworks = Show();
        Assert.True(fireworks.Launch(1.0, [new Vector2(0f, 2f)], 1, At(1.0)));
        // Two seconds are longer than the longest flight of 1.7 s, so bursts are open and sparks
        // are still in the air.
        for (int frame = 1; frame <= 120; frame++)
        {
            fireworks.Step(At(1.0 + frame / 60.0));
        }
        // Copies are needed, since the properties show the live pools that Rebase changes.
        Rocket[] rockets = fireworks.Rockets.ToArray();
        Burst[] bursts = fireworks.BurstSlots.ToArray();
        Spark[] sparks = fireworks.Sparks.ToArray();
        Assert.Contains(bursts, b => b.Live);
        Assert.Contains(sparks, s => s.Live);
        fireworks.Rebase(-250f);
        for (int i = 0; i < MaxRockets; i++)
        {
            Rocket moved = fireworks.Rockets[i];
            Rocket was = rockets[i];
            // A live rocket moves at both ends and keeps everything else. An empty slot must stay
            // exactly as it was.
            Assert.Equal(was.Live ? was with { From = was.From - new Vector2(250f, 0f), To = was.To - new Vector2(250f, 0f) } : was, moved);
        }
        for (int i = 0; i < MaxBursts; i++)
        {
            Burst was = bursts[i];
            Assert.Equal(was.Live ? was with { Centre = was.Centre - new Vector2(250f, 0f) } : was, fireworks.BurstSlots[i]);
        }
        for (int i = 0; i < MaxSparks; i++)
        {
            Spark was = sparks[i];
            Assert.Equal(was.Live ? was with { Position = was.Position - new Vector2(250f, 0f) } : was, fireworks.Sparks[i]);
        }
    }

    [Fact]
    public void AnEmptySkyWritesNothingAndTheNextLaunchDrawsAgain()
    {
        DivuvoWorldFireworks fireworks = Show();
        fireworks.Step(At(1.0));
        // With nothing in the air the renderer is switched off as well, and the launch below has
        // to switch it on again.
        Assert.Equal((0, 0, 0, false), (fireworks.VertexCount, fireworks.BurstIndexCount, fireworks.SparkIndexCount, fireworks.RendererEnabled));
        Assert.True(fireworks.Launch(1.0, [new Vector2(0f, 2f)], 1, At(1.0)));
        // After 0.2 s no rocket can have burst, since a flight takes at least 1.1 s, so what is
        // drawn comes from the rockets alone.
        fireworks.Step(At(1.2));
        Assert.True(fireworks.RendererEnabled);
        Assert.True(fireworks.SparkIndexCount > 0);
    }

    // (centre x, centre y, start back, in view, pictured): in view within 10 % round it plus 0.75 of its size (1.2 times
    // that above), pictured while its brightness is above 0.003.
    [Theory]
    [InlineData(-50f - 10f - 7.4f, 30f, 0.5, true, true)]
    [InlineData(-50f - 10f - 7.6f, 30f, 0.5, false, false)]
    [InlineData(50f + 10f + 7.6f, 30f, 0.5, false, false)]
    [InlineData(0f, -6f - 7.6f, 0.5, false, false)]
    [InlineData(0f, 66f + 1.2f * 7.4f, 0.5, true, true)]
    [InlineData(0f, 66f + 1.2f * 7.6f, 0.5, false, false)]
    [InlineData(0f, 30f, 2.899, true, true)]
    [InlineData(0f, 30f, 2.8999, true, false)] // burnt out to a brightness under 0.003
    public void ABurstFarOutOfViewOrBurntOutIsNotPicturedAndAddsNoArea(float x, float y, double back, bool inView, bool pictured)
    {
        DivuvoWorldFireworks fireworks = Show();
        fireworks.Step(At(9.99));
        // The margin is 10 m at the sides and 6 m above and below, plus 7.5 m for a burst of size
        // 10, or 9 m above. The cases lie just inside and just outside it. The burst ends at 0.5 +
        // 0.4 + 2 = 2.9 s, so the last two ages fall right before its end.
        fireworks.BurstSlots[0] = new Burst { Live = true, Kind = Kind.Ring, Centre = new Vector2(x, y), Start = 10.0 - back, Size = 10f, Open = 0.5f, Fade = 2f };
        fireworks.Step(At(10.0));
        // The two counts differ on purpose: a burst in view counts as drawn even when it is too
        // dim to get a picture, but then it adds neither indices nor area.
        Assert.Equal(inView ? 1 : 0, fireworks.DrawnBursts);
        Assert.Equal(pictured, fireworks.CoveredScreens > 0f);
        Assert.Equal(pictured ? 6 * SquaresOf(Kind.Ring) : 0, fireworks.BurstIndexCount);
    }

    // (age, strength of the trail): growing over the first 0.12 s to 1.15, fading over 0.35 s after the burst.
    [Theory]
    [InlineData(0.03, 0.2875)]
    [InlineData(0.12, 1.15)]
    [InlineData(1.0, 1.15)]
    [InlineData(1.3 + 0.175, 0.575)]
    public void ARocketsTrailFadesInAndAfterItsBurstFadesOut(double age, float strength)
    {
        DivuvoWorldFireworks fireworks = Show();
        fireworks.Step(At(0.5));
        // The spark debt far below zero keeps the rocket from shedding sparks that would join the
        // counted vertices. Past 1.3 s its burst is marked as done, so only the fading trail is
        // left.
        fireworks.Rockets[2] = new Rocket
        {
            Live = true, From = new Vector2(0f, 0f), To = new Vector2(0f, 40f), Start = 1.0, Flight = 1.3f, Size = 16f, Width = 0.9f, Heard = true,
            Burst = age >= 1.3, SparkDebt = -100f,
        };
        fireworks.Step(At(1.0 + age));
        Vertex head = fireworks.WrittenVertices[0];
        // At 0.03 s a quarter of the 0.12 s has passed, giving 0.25 × 1.15 = 0.2875. Half of the
        // 0.35 s after the burst leaves 0.575.
        Assert.Equal(strength, head.Sheet.Z, 4);
        Assert.Equal(Flat, head.Shape);
        // Ten vertex pairs and nine quads, and while it flies a flare on its head.
        bool flying = age < 1.3;
        // Ten pairs make 20 vertices and the flare adds 4. The grids of live bursts are taken off
        // so that only the rocket is counted.
        Assert.Equal(flying ? 24 : 20, fireworks.VertexCount - fireworks.BurstSlots.ToArray().Count(b => b.Live) * GridVertices);
        Assert.Equal(54 + (flying ? 6 : 0), fireworks.SparkIndexCount - (fireworks.BurstSlots.ToArray().Any(b => b.Live) ? 6 : 0));
    }

    [Fact]
    public void EveryPoolFullFitsTheMeshsRoomWithNothingLeftOut()
    {
        DivuvoWorldFireworks fireworks = Show();
        fireworks.Step(At(9.0));
        for (int i = 0; i < MaxBursts; i++)
        {
            // At 0.1 s old each burst is still within its flash of 0.9 s, so it needs a flash
            // sprite besides its grid.
            fireworks.BurstSlots[i] = new Burst { Live = true, Kind = (Kind)(i % KindCount), Centre = new Vector2(-40f + 3f * i, 30f), Start = 9.9, Size = 16f, Open = 0.5f, Fade = 2f };
        }
        for (int i = 0; i < MaxRockets; i++)
        {
            // Half a second into a flight of 1.3 s, each rocket has both its trail and its flare,
            // which is the most it can need.
            fireworks.Rockets[i] = new Rocket { Live = true, To = new Vector2(0f, 40f), Start = 9.5, Flight = 1.3f, Size = 16f, Width = 0.9f, Heard = true };
        }
        for (int i = 0; i < MaxSparks; i++)
        {
            fireworks.Sparks[i] = new Spark { Live = true, Position = new Vector2(i % 50, 10f), Born = 9.9, Life = 0.8f, Size = 0.5f };
        }
        for (int i = 0; i < MaxGlints; i++)
        {
            // The start must equal that of the burst in the slot, or the step would drop the glint
            // and the pool would not be full.
            fireworks.Glints[i] = new Glint { Live = true, Burst = i % MaxBursts, BurstStart = 9.9, Born = 9.95, Life = 0.3f, Size = 0.2f, Tint = Color.White };
        }
        fireworks.Step(At(10.0));
        Assert.Equal(MaxBursts, fireworks.DrawnBursts);
        // Every burst, trail, head flare, flash, glint and spark: the pools are sized so all of them fit.
        int sprites = MaxRockets + MaxBursts + MaxGlints + MaxSparks;
        // A trail takes 20 vertices and 54 indices. Each flare, flash, glint and spark is one quad
        // of 4 vertices and 6 indices.
        Assert.Equal(MaxBursts * GridVertices + MaxRockets * 20 + 4 * sprites, fireworks.VertexCount);
        Assert.Equal(MaxRockets * 54 + 6 * sprites, fireworks.SparkIndexCount);
        Assert.InRange(fireworks.VertexCount, 0, VertexCapacity);
        Assert.InRange(fireworks.SparkIndexCount, 0, SparkIndexCapacity);
        // Only burst grids carry a shape other than Flat, so this counts them apart from trails
        // and sprites.
        Assert.Equal(MaxBursts * GridVertices, fireworks.WrittenVertices.ToArray().Count(v => v.Shape != Flat));
    }

    [Fact]
    public void EveryPictureHasFortyGlintPointsOnItsStarsWithinItsReach()
    {
        foreach (DivuvoWorldFireworkArt.BurstPicture picture in DivuvoWorldFireworkArt.Bursts)
        {
            Assert.Equal(40, picture.Glints.Length);
            // The painter's own list of stars, so a glint that drifted off the painted picture is
            // found.
            DivuvoWorldFireworkPictureArt.Star[] stars = DivuvoWorldFireworkPictureArt.Stars(picture);
            for (int i = 0; i < 40; i++)
            {
                Vector2 p = picture.Glints[i];
                Assert.True(p.Length() <= picture.Reach + 0.0001f, $"cell {picture.Cell} glint {i} at {p} is past the reach {picture.Reach}");
                Assert.Equal(p.Length() / picture.Reach, picture.GlintReach[i], 5);
                Assert.Contains(stars, s => Vector2.Distance(s.At, p) < 0.001f);
                // In all cells but 3 and 6 the glints are ordered from the middle outwards, so a
                // later index is never nearer.
                if (i > 0 && picture.Cell is not (3 or 6))
                {
                    Assert.True(picture.GlintReach[i] >= picture.GlintReach[i - 1], $"cell {picture.Cell} glint {i} is nearer than the one before");
                }
            }
        }
        // The first and last points are pinned exactly, so a change in how the glints are chosen
        // shows up here.
        Assert.Equal(new Vector2(0.0008f, -0.0005f), DivuvoWorldFireworkArt.Bursts[0].Glints[0]);
        Assert.Equal(new Vector2(-0.2350f, 0.3714f), DivuvoWorldFireworkArt.Bursts[0].Glints[39]);
        // The glints of picture 3 keep to a narrow band away from its middle.
        Assert.All(DivuvoWorldFireworkArt.Bursts[3].GlintReach, r => Assert.InRange(r * 0.4783f, 0.38f, 0.47f));
    }

    [Theory]
    [InlineData(DivuvoWorldFireworkPictureArt.BurstsPath)]
    [InlineData(DivuvoWorldFireworkPictureArt.SparksPath)]
    public void TheShippedPicturesAreWhatThePainterWrites(string path)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", path + ".png"));
        CpuImage image = CpuImage.DecodePng(png, path);
        // The decoded rows run the other way up from the painter's, so they are turned before the
        // bytes are compared.
        image.FlipVertical();
        byte[] painted = path == DivuvoWorldFireworkPictureArt.BurstsPath ? DivuvoWorldFireworkPictureArt.PaintBursts() : DivuvoWorldFireworkPictureArt.PaintSparks();
        // Every byte must match, so a change to the painter fails here until the shipped pictures
        // are written again.
        Assert.True(painted.AsSpan().SequenceEqual(image.Pixels), "run tools/EffectTextures to write the fireworks pictures again");
    }
}
