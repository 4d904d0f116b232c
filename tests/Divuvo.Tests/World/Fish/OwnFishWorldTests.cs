/*
 * Drives OwnFishWorld through its public arrays and counters to check composition, stepping, shoal
 * leadership and the fishes' answers to blasts, lamps, high seas and hulls. A world is Reset with
 * a seed and a budget, then moved by Advance with an absolute clock: the first call composes the
 * shoals, later ones run fixed steps of 1/30 s. Several tests overwrite states, positions or
 * alarms between two calls so that a single step decides the outcome. SettledShoals and Alone
 * prepare such scenes, while RunScripted plays a fixed script and StateHash reduces the end state
 * to one number.
 */
using System.Text.Json.Nodes;
using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

public class OwnFishWorldTests
{
    [Fact]
    public void TheRandomGeneratorTreatsSeedZeroAsItsFixedSeed()
    {
        var zero = new OwnFishRandom(0);
        var fixedSeed = new OwnFishRandom(0x6D2B79F5);
        Assert.Equal(fixedSeed.NextUInt(), zero.NextUInt());
        // 0.99999994 is the largest float below 1, so a draw may be 0 but not 1.
        Assert.InRange(zero.NextFloat(), 0f, 0.99999994f);
    }

    [Fact]
    public void AdvanceComposesFirstThenStepsAtMostSixTimesAndDropsTheRest()
    {
        var world = new OwnFishWorld(FishFixtures.GameTable(), OwnFishWorld.DefaultCapacity);
        OwnFishStimuli st = FishFixtures.CalmSea();
        world.Reset(7, 64);
        world.Advance(10.0, st);
        // The first call after Reset places the fish and takes over the clock, so no steps are
        // owed for the 10 s it starts at.
        Assert.Equal(0, world.LastFrameSteps);
        Assert.Equal(1f, world.Alpha);
        Assert.Equal(10.0, world.Time);
        Assert.Equal(64, world.Count);

        world.Advance(10.0, st);
        Assert.Equal(0, world.LastFrameSteps);

        world.Advance(10.5, st);
        // Half a second holds 15 steps of 1/30 s: six run and nine are dropped. Time still reaches
        // 10.5, so the lost steps are not owed later, while Now counts the steps that ran, 6/30 =
        // 0.2.
        Assert.Equal(6, world.LastFrameSteps);
        Assert.Equal(9UL, world.DroppedSteps);
        Assert.Equal(10.5, world.Time, 9);
        Assert.Equal(0.2f, world.Now, 4);
        Assert.Equal(1f, world.Alpha);

        // Going back half a second runs no step and puts Alpha at 0. The larger jump to 8.0 below
        // starts Now over at 0.
        world.Advance(10.0, st);
        Assert.Equal(0, world.LastFrameSteps);
        Assert.Equal(0f, world.Alpha);

        world.Advance(8.0, st);
        Assert.Equal(0f, world.Now);
        Assert.Equal(8.0, world.Time);
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        OwnFishSpeciesTable table = FishFixtures.GameTable();
        Assert.Throws<ArgumentNullException>(() => new OwnFishWorld(null!, 256));
        // Capacity 15 is refused, while the lone fish test builds a world with 16. The budget may
        // not exceed the capacity either, so 65 fish in a world of 64 throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => new OwnFishWorld(table, 15));
        var world = new OwnFishWorld(table, 64);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Reset(1, 65));
        Assert.Throws<ArgumentNullException>(() => world.Advance(0, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Advance(double.NaN, new OwnFishStimuli()));
    }

    public static TheoryData<string, int, int[]> Compositions => new()
    {
        // shares 0.25 and 0.75 with budget 2: both fractions 0.5, the first takes the extra fish.
        { "budget two", 2, [1, 1] },
        // eight fish of a fixed school of three give their remainder of two to the main species.
        { "fixed school", 16, [10, 3, 3] },
        { "two shoals of five", 10, [5, 5] },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void CompositionSplitsTheBudgetIntoShoals(string name, int budget, int[] expectedSizes)
    {
        OwnFishSpeciesTable table = name switch
        {
            "budget two" => TwoSpecies(0.25, 0.75, [1, 4], [1, 4]),
            "fixed school" => TwoSpecies(0.5, 0.5, [1, 16], [3, 3]),
            _ => TwoSpecies(1.0, 0.000001, [4, 8], [1, 1]),
        };

        var world = new OwnFishWorld(table, 64);
        world.Reset(3, budget);
        world.Advance(0, FishFixtures.CalmSea());
        int[] sizes = Enumerable.Range(0, world.ShoalCount).Select(s => world.ShoalSize[s]).ToArray();
        Assert.True(expectedSizes.SequenceEqual(sizes), name + ": " + string.Join(",", sizes));
    }

    [Fact]
    public void ALoneFishLeadsItself()
    {
        OwnFishSpeciesTable table = TwoSpecies(1.0, 0.000001, [1, 1], [1, 1]);
        var world = new OwnFishWorld(table, 16);
        world.Reset(1, 1);
        world.Advance(0, FishFixtures.CalmSea());
        Assert.Equal(1, world.ShoalCount);
        // A shoal of one gets role 2, apart from the 1 of a leader and the 0 of a deposed one in
        // the leadership test.
        Assert.Equal(2, world.Role[0]);
    }

    [Theory]
    [InlineData(39, true)]
    [InlineData(40, false)]
    public void AFullLampCrowdTurnsAwayEvenAFishOnTheLamp(int crowd, bool joins)
    {
        var world = new OwnFishWorld(FishFixtures.GameTable(), OwnFishWorld.DefaultCapacity);
        OwnFishStimuli st = FishFixtures.CalmSea();
        st.Daylight = 0f;
        world.Reset(5, 200);
        world.Advance(0, st);
        int[] attracted = Enumerable.Range(0, world.Count)
            .Where(i => world.Table.Species[world.SpeciesIndex[i]] is { LightAttracted: true, IsPrey: true, Role: not OwnFishRole.Ambusher })
            .ToArray();
        // The loop below uses crowd + 1 fish, the last being the newcomer, so with fewer it would
        // index past the array.
        Assert.True(attracted.Length > crowd, "light-attracted fish: " + attracted.Length);
        st.SetLamp(0f, -10f, 8f, 30);
        for (int k = 0; k <= crowd; k++)
        {
            int i = attracted[k];
            world.FishAwake[i] = 1;
            // The first fish are already in the lamp state and the last one cruises. With 39 at
            // the lamp one of 40 places is free; with 40 there is none.
            world.State[i] = (byte)(k < crowd ? OwnFishState.Lamp : OwnFishState.Cruise);
            // An end time of 1000 lies far beyond the single step below, so no state set here runs
            // out by time.
            world.Until[i] = 1000f;
            world.Level[i] = 1000f;
        }

        int newcomer = attracted[crowd];
        // Put on the lamp's own centre, so distance cannot be what keeps it out.
        world.X[newcomer] = 0f;
        world.Y[newcomer] = -10f;
        world.Advance(1.0 / 30.0, st);
        Assert.Equal(joins, world.State[newcomer] == (byte)OwnFishState.Lamp);
    }

    [Fact]
    public void ASuddenHighSeaSendsTheShoalsDownOnceThenWaitsNineSeconds()
    {
        var world = new OwnFishWorld(FishFixtures.GameTable(), OwnFishWorld.DefaultCapacity);
        OwnFishStimuli st = FishFixtures.CalmSea(-80f);
        world.Reset(9, 128);
        double clock = 0;
        world.Advance(clock, st);

        void RunFor(double seconds, Func<bool>? until = null)
        {
            double end = clock + seconds;
            // The until condition is tested before each step, so the run stops at the first frame
            // that counts a new dive and the goals are read while they are fresh.
            while (clock < end && (until == null || !until()))
            {
                clock += 1.0 / 30.0;
                world.Advance(clock, st);
            }
        }

        void SetSea(float height)
        {
            for (int k = 0; k < st.Samples; k++)
            {
                st.Surface[k] = height;
            }
        }

        RunFor(2.0);
        ulong calmDives = world.Dives;
        SetSea(8f);
        RunFor(0.5, () => world.Dives > calmDives);
        Assert.True(world.Dives > calmDives, "a sea 8 m high over calm water sent no shoal down");
        for (int i = 0; i < world.Count; i++)
        {
            if (world.State[i] == (byte)OwnFishState.Dive)
            {
                // 9 to 14 m below where it stood, or 3 m over the floor; the sea rose by 8 m, so never above 8 − 9.
                Assert.InRange(world.GoalY[i], -80f + 3f - 0.01f, -1f + 0.01f);
            }
        }

        // Calm again, then a second high sea within the nine seconds: no shoal that dived dives again.
        SetSea(0f);
        RunFor(4.0);
        // Read after the calm spell, so late dives from the first rise are included. The second
        // rise ends about 5.5 s at most after the first began, inside the nine seconds.
        ulong afterFirst = world.Dives;
        SetSea(8f);
        RunFor(1.0);
        Assert.Equal(afterFirst, world.Dives);
    }

    [Fact]
    public void ASeededRunIsDeterministic()
    {
        // 10,000 steps pass the lamp at 3000 and the sinking at 6000. The 600 steps below include
        // one blast, and two seeds must differ by then.
        Assert.Equal(RunScripted(42, 10_000), RunScripted(42, 10_000));
        Assert.NotEqual(RunScripted(42, 600), RunScripted(43, 600));
    }

    [Fact]
    public void AnUnderwaterBlastStunsTheNearAndScattersTheRest()
    {
        var world = new OwnFishWorld(FishFixtures.GameTable(), OwnFishWorld.DefaultCapacity);
        OwnFishStimuli st = FishFixtures.CalmSea();
        world.Reset(11, 128);
        double clock = 0;
        world.Advance(clock, st);
        for (int k = 0; k < 90; k++)
        {
            clock += 1.0 / 30.0;
            world.Advance(clock, st);
        }

        // The blast sits on a shoal; compare where each of its fish is before and after.
        int shoal = Enumerable.Range(0, world.ShoalCount).First(s => !world.IsShoalDormant(s) && world.ShoalSize[s] >= 4);
        // The centre is copied before the blast, since the shoal moves on afterwards and later
        // distances must still refer to where the blast went off.
        float bx = world.ShoalCenterX[shoal];
        float by = world.ShoalCenterY[shoal];
        const float radius = 8f;
        var before = new Dictionary<int, (float X, float Y, float D)>();
        for (int i = 0; i < world.Count; i++)
        {
            if (world.FishAwake[i] != 0)
            {
                float d = MathF.Sqrt((world.X[i] - bx) * (world.X[i] - bx) + (world.Y[i] - by) * (world.Y[i] - by));
                before[i] = (world.X[i], world.Y[i], d);
            }
        }

        st.PushEvent(OwnFishEventKind.Blast, bx, by, radius, 1f, clock);
        clock += 1.0 / 30.0;
        world.Advance(clock, st);
        foreach ((int i, (float _, float _, float d)) in before)
        {
            // The stunned core is about a third of the radius, 0.33 × 8 = 2.64 m, measured from
            // where the fish were before the step that handled the blast.
            if (d < 0.33f * radius)
            {
                Assert.Equal((byte)OwnFishState.Stunned, world.State[i]);
            }
        }

        // A stunned fish rolls over within five steps of the blast.
        for (int k = 0; k < 4; k++)
        {
            clock += 1.0 / 30.0;
            world.Advance(clock, st);
        }

        int rolled = 0;
        foreach ((int i, (float _, float _, float d)) in before)
        {
            // A fish that is no longer stunned is passed over. The blast's own step and the four
            // above make the five steps.
            if (d < 0.33f * radius && world.State[i] == (byte)OwnFishState.Stunned)
            {
                Assert.True(world.Roll[i] >= 0.9999f, $"fish {i} rolled only {world.Roll[i]} in five stunned steps");
                rolled++;
            }
        }

        // Without this, the two stun checks would pass even if no fish had been within 2.64 m.
        Assert.True(rolled > 0, "no fish was stunned by the blast");

        // With the five steps before, these make 46, about 1.5 s for the fish to get away.
        for (int k = 0; k < 41; k++)
        {
            clock += 1.0 / 30.0;
            world.Advance(clock, st);
        }

        int scattered = 0;
        int near = 0;
        foreach ((int i, (float _, float _, float d)) in before)
        {
            if (d >= 0.33f * radius && d < radius)
            {
                near++;
                float after = MathF.Sqrt((world.X[i] - bx) * (world.X[i] - bx) + (world.Y[i] - by) * (world.Y[i] - by));
                // Moving more than 1 m farther from the blast counts as fleeing; drifting about
                // does not.
                if (after > d + 1f)
                {
                    scattered++;
                }
            }
        }

        Assert.True(near > 0, "no fish near the blast");
        // Doubling the count tests for one half without integer division, which would round down:
        // 3 of 7 fails here, though 7 / 2 is 3.
        Assert.True(scattered * 2 >= near, $"only {scattered} of {near} fish fled the blast");
        Assert.True(world.Stuns + world.Flees > 0);
    }

    [Fact]
    public void ALongRunKeepsEveryFishFiniteAndInTheWater()
    {
        var world = new OwnFishWorld(FishFixtures.GameTable(), OwnFishWorld.DefaultCapacity);
        // The returned hash is not needed, just the state the run leaves. Its 3000 steps take in
        // six blasts, at steps 500 to 3000.
        RunScripted(world, 5, 3000);
        for (int i = 0; i < world.Count; i++)
        {
            Assert.True(float.IsFinite(world.X[i]) && float.IsFinite(world.Y[i]), $"fish {i} left the numbers");
            // Leaping and airborne fish may be above the surface, and dormant ones are not held to
            // the range. The bounds are the −40 m floor of the scripted sea and its calm surface
            // at 0.
            if (world.FishAwake[i] != 0 && world.State[i] != (byte)OwnFishState.Airborne && world.State[i] != (byte)OwnFishState.Leap)
            {
                Assert.InRange(world.Y[i], -40f, 0f);
            }
        }

        Assert.True(world.Flees > 0 && world.Stuns > 0, "the blasts frightened nobody");
        Assert.True(world.Turns > 0);
    }

    [Fact]
    public void CuriousFishVisitAHullPieceNarrowerThanTheirMargins()
    {
        // What is left of a hull after a blast or a cut can be a sliver a metre wide.
        var world = new OwnFishWorld(FishFixtures.GameTable(), OwnFishWorld.DefaultCapacity);
        OwnFishStimuli st = FishFixtures.CalmSea(-40f);
        st.Hulls[0] = new OwnFishHull(-0.5f, -4f, 0.5f, 2f, 0f, 0f, false);
        st.Hulls[1] = new OwnFishHull(20f, -3f, 23f, 1f, 0f, 0f, false);
        st.HullCount = 2;
        world.Reset(11, 200);
        double clock = 0;
        // The first pass composes the shoals and the other 3000 are steps, 100 s in all.
        for (int k = 0; k <= 3000; k++, clock += 1.0 / 30.0)
        {
            world.Advance(clock, st);
        }

        Assert.True(world.CuriousVisits > 0, "no fish came to look at the pieces");
        for (int i = 0; i < world.Count; i++)
        {
            Assert.True(float.IsFinite(world.GoalX[i]) && float.IsFinite(world.X[i]), $"fish {i} left the numbers");
        }
    }

    public static TheoryData<string, OwnFishEventKind, float, float, bool> DepthLimits => new()
    {
        // A blast at the surface frightens the upper 12 m only; one under water has no depth limit.
        { "surface blast, 11 m down", OwnFishEventKind.Blast, 0f, 11f, true },
        { "surface blast, 13 m down", OwnFishEventKind.Blast, 0f, 13f, false },
        { "underwater blast, 13 m down", OwnFishEventKind.Blast, -8f, 13f, true },
        // A laser in the air reaches 8 m into the water; fired under water it has no limit.
        { "laser in the air, 7 m down", OwnFishEventKind.Laser, 1f, 7f, true },
        { "laser in the air, 9 m down", OwnFishEventKind.Laser, 1f, 9f, false },
        { "laser under water, 9 m down", OwnFishEventKind.Laser, -6f, 9f, true },
        { "lightning, 15 m down", OwnFishEventKind.Lightning, 1f, 15f, true },
        { "lightning, 17 m down", OwnFishEventKind.Lightning, 1f, 17f, false },
    };

    [Theory]
    [MemberData(nameof(DepthLimits))]
    public void AnEventFrightensOnlyTheFishWithinItsDepthLimit(string name, OwnFishEventKind kind, float eventY, float depth, bool frightened)
    {
        (OwnFishWorld world, OwnFishStimuli st, double clock) = SettledShoals();
        int fish = Alone(world);
        // At 3 m to the side and 11 m down, the fish is about 11.4 m from a surface blast, past
        // its radius of 10, and must still take fright. So the depth limit, not the radius,
        // separates 11 m from 13 m.
        world.X[fish] = 3f;
        world.Y[fish] = -depth;
        // Depth is an array of its own, so it is set along with Y to keep the two in agreement.
        world.Depth[fish] = depth;
        st.PushEvent(kind, 0f, eventY, 10f, 1f, clock);
        world.Advance(clock + 1.0 / 30.0, st);

        // AlarmAt is positive infinity while no alarm is pending, so a finite value shows a fright
        // not yet acted on. A fish already fleeing or stunned counts too, as it may react within
        // the one step.
        bool reacted = !float.IsPositiveInfinity(world.AlarmAt[fish])
            || world.State[fish] is (byte)OwnFishState.Flee or (byte)OwnFishState.Stunned;
        Assert.True(reacted == frightened, name + (frightened ? ": the fish stayed calm" : ": the fish took fright"));
    }

    [Fact]
    public void AFrightPassesToNeighboursWeakenedByAHop()
    {
        (OwnFishWorld world, OwnFishStimuli st, double clock) = SettledShoals();
        int fleeing = Alone(world);
        int neighbour = Enumerable.Range(0, world.Count).First(i => i != fleeing && world.FishAwake[i] != 0);
        // Alone has moved this fish past X 5000, so it is brought back to 1 m from the fleeing
        // one.
        world.X[neighbour] = world.X[fleeing] + 1f;
        world.Y[neighbour] = world.Y[fleeing];
        world.State[fleeing] = (byte)OwnFishState.Flee;
        world.Level[fleeing] = 0.8f;
        world.FledAt[fleeing] = world.Now;
        world.Until[fleeing] = world.Now + 5f;
        world.Advance(clock + 1.0 / 30.0, st);

        // 0.688 is 0.86 of the 0.8 the fleeing fish has, so the warning arrives weaker than its
        // source.
        Assert.Equal(0.688f, world.AlarmLevel[neighbour], 5);
        Assert.True(world.AlarmAt[neighbour] > world.Now, "the warning should arrive after a moment, not at once");
        // The alarm's position is handed on unchanged, so it does not become the place of the fish
        // that gave the warning.
        Assert.Equal(world.AlarmX[fleeing], world.AlarmX[neighbour]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenTheLeaderFleesTheBoldestCalmMemberLeadsUnlessAllFlee(bool allFlee)
    {
        (OwnFishWorld world, OwnFishStimuli st, double clock) = SettledShoals();
        int shoal = Enumerable.Range(0, world.ShoalCount).First(s => !world.IsShoalDormant(s) && world.ShoalSize[s] > 2);
        int first = world.ShoalFirst[shoal];
        int end = first + world.ShoalSize[shoal];
        int leader = world.ShoalLeader[shoal];
        for (int m = first; m < end; m++)
        {
            world.State[m] = (byte)OwnFishState.Cruise;
            world.AlarmAt[m] = float.PositiveInfinity;
            // Boldness rises by 0.05 per member, from 0.1 to 0.45 in a shoal of eight, so no two
            // tie for the boldest.
            world.Bold[m] = 0.1f + 0.05f * (m - first);
        }

        // The leader is made the boldest of all, so a choice that overlooked its flight would keep
        // it and fail the calm case.
        world.Bold[leader] = 1f;
        for (int m = first; m < end; m++)
        {
            if (m == leader || allFlee)
            {
                world.State[m] = (byte)OwnFishState.Flee;
                world.Level[m] = 1f;
                world.Until[m] = world.Now + 5f;
                // The flight is dated far back, unlike in the test of a fright passed on, where it
                // begins at Now.
                world.FledAt[m] = -100f;
            }
        }

        int boldestCalm = Enumerable.Range(first, end - first).Where(m => m != leader).MaxBy(m => world.Bold[m]);
        world.Advance(clock + 1.0 / 30.0, st);

        int expected = allFlee ? leader : boldestCalm;
        Assert.Equal(expected, world.ShoalLeader[shoal]);
        // Role must change together with ShoalLeader: 1 for the fish now leading and, below, 0 for
        // the one that lost the lead.
        Assert.Equal(1, world.Role[expected]);
        if (!allFlee)
        {
            Assert.Equal(0, world.Role[leader]);
        }
    }

    // A world of two shoals of eight, composed and one step on, every fish calm.
    private static (OwnFishWorld World, OwnFishStimuli Stimuli, double Clock) SettledShoals()
    {
        // Sixteen fish in schools fixed at eight make the two shoals; the second species' share
        // comes to no fish.
        var world = new OwnFishWorld(TwoSpecies(1.0, 0.000001, [8, 8], [1, 1]), 64);
        OwnFishStimuli st = FishFixtures.CalmSea();
        world.Reset(5, 16);
        world.Advance(0, st);
        world.Advance(1.0 / 30.0, st);
        for (int i = 0; i < world.Count; i++)
        {
            world.State[i] = (byte)OwnFishState.Cruise;
            world.AlarmAt[i] = float.PositiveInfinity;
            world.AlarmLevel[i] = 0f;
        }

        // The clock returned is the time the world has reached, so a caller that adds 1/30 s gets
        // exactly one step.
        return (world, st, 1.0 / 30.0);
    }

    // The first awake fish, with every other fish sent far out of reach.
    private static int Alone(OwnFishWorld world)
    {
        int fish = Enumerable.Range(0, world.Count).First(i => world.FishAwake[i] != 0);
        for (int i = 0; i < world.Count; i++)
        {
            if (i != fish)
            {
                // Adding the index spreads the others a metre apart in X instead of stacking them
                // on one spot.
                world.X[i] = 5000f + i;
            }
        }

        return fish;
    }

    private static ulong RunScripted(uint seed, int steps) =>
        RunScripted(new OwnFishWorld(FishFixtures.GameTable(), OwnFishWorld.DefaultCapacity), seed, steps);

    private static ulong RunScripted(OwnFishWorld world, uint seed, int steps)
    {
        OwnFishStimuli st = FishFixtures.CalmSea(-40f);
        st.Hulls[0] = new OwnFishHull(-20f, -4f, 20f, 6f, 0.5f, 0f, false);
        st.HullCount = 1;
        world.Reset(seed, 200);
        double clock = 0;
        world.Advance(clock, st);
        for (int k = 1; k <= steps; k++)
        {
            clock += 1.0 / 30.0;
            if (k % 500 == 0)
            {
                // At steps 500, 1000 and 1500 the remainders are 2, 1 and 0, so the blasts go off
                // at X 20, 0 and −20 in turn, 4 m under the hull's bottom.
                st.PushEvent(OwnFishEventKind.Blast, (k % 3 - 1) * 20f, -8f, 6f, 1f, clock);
            }

            if (k == 3000)
            {
                st.Daylight = 0.1f;
                // The lease of 30 s covers 900 steps, to about step 3900, well before the hull
                // starts to sink.
                st.SetLamp(0f, -5f, 6f, clock + 30);
            }

            if (k == 6000)
            {
                st.Hulls[0] = st.Hulls[0] with { Sinking = true };
            }

            world.Advance(clock, st);
        }

        return StateHash(world);
    }

    /// <summary>
    /// An FNV-1a style hash that takes each float's 32 bits at once, fish by fish. It works on bit
    /// patterns with no tolerance, so a drift in the last bit or a changed order of fish shows up.
    /// </summary>
    private static ulong StateHash(OwnFishWorld world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float v)
        {
            h ^= BitConverter.SingleToUInt32Bits(v);
            h *= 1099511628211UL;
        }

        for (int i = 0; i < world.Count; i++)
        {
            Mix(world.X[i]);
            Mix(world.Y[i]);
            Mix(world.Vx[i]);
            Mix(world.Vy[i]);
            Mix(world.State[i]);
            Mix(world.Phase[i]);
        }

        return h;
    }

    /// <summary>
    /// Builds a table from the fixture documents with the caller's shares and school sizes, each
    /// given as [smallest, largest]. The species take frames 0 to 6 and 7 to 13, so no picture
    /// belongs to both.
    /// </summary>
    private static OwnFishSpeciesTable TwoSpecies(double shareA, double shareB, int[] schoolA, int[] schoolB)
    {
        JsonObject doc = FishFixtures.SpeciesDoc();
        JsonArray all = doc["species"]!.AsArray();
        JsonObject a = all[0]!.AsObject();
        JsonObject b = all[1]!.AsObject();
        var framesA = new JsonArray(0, 1, 2, 3, 4, 5, 6);
        var framesB = new JsonArray(7, 8, 9, 10, 11, 12, 13);
        a["frames"] = framesA;
        b["frames"] = framesB;
        a["share"] = shareA;
        b["share"] = shareB;
        a["schoolSize"] = new JsonArray(schoolA[0], schoolA[1]);
        b["schoolSize"] = new JsonArray(schoolB[0], schoolB[1]);
        // A JsonNode can have one parent, and a and b still belong to the old array, so adding
        // them without DeepClone would throw.
        doc["species"] = new JsonArray(a.DeepClone(), b.DeepClone());
        JsonObject catalog = FishFixtures.CatalogDoc();
        foreach (JsonNode? frame in catalog["frames"]!.AsArray())
        {
            // One shape for every picture, so any partition shares one aspect.
            frame!["width"] = 128;
            frame["height"] = 40;
        }

        return OwnFishSpeciesTable.Parse(doc.ToJsonString(), catalog.ToJsonString());
    }
}
