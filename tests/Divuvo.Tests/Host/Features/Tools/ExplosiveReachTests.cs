/*
 * Pins down the distances, counts and timings of the host-run explosives by calling their steps
 * directly, mostly without running frames. Most tests start a host on open sea, lay a handful of
 * hull points at known offsets from the returned origin, write a mine or crate straight into its
 * state and call one step such as a blast. They then read the outcome from the same tables,
 * counters and description text. Because a laid hull is meant for the current frame, it is put
 * down after the start and the step under test follows without a frame between. Limits are mostly
 * checked from both sides, with one value just inside and one just outside.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools.Host;
using Divuvo.Tools.PixelTnt;
using Divuvo.Tools.SeaMines;

namespace Divuvo.Tests.Host;

/// <summary>The reaches of the host-run explosives in metres, on a small hull of our own laid over the running sea:
/// where a falling thing lands (column, widened search, deep taps), when an armed mine feels a hull, when a blast hits
/// it, and the bridge's shared slots, ids and haptic gap.</summary>
[Collection("ShipDataStatics")]
public sealed class ExplosiveReachTests
{
    // Offsets from (hull x, sea): a deck with a raised middle point, a mast top 1 m aside, two points under water, one
    // too deep to land on.
    private static readonly Vector2[] Hull =
        [new(0f, 2.5f), new(0.5f, 2f), new(-0.5f, 2f), new(1f, 12f), new(0f, -1.5f), new(0f, -2.2f), new(0f, -5f)];

    /// <summary>
    /// The expected number is an index into Hull. A tap at height 11 reaches the mast top at 12,
    /// but one at 5 does not, since 12 is above 6.5, and takes the deck point at 2.5. At -4 the
    /// nearest point is 3.5 m aside, so points up to 4.1 m count, and the deck's middle at 4 m is
    /// the highest of them. At -6 the nearest is 5.5 m aside, which is too far. From below, -2.2 is
    /// the lowest point above the 3 m limit, so -5 is passed over.
    /// </summary>
    public static TheoryData<string, float, float, int, bool> Landings => new()
    {
        // name, tap x and y from the hull's (x, sea), expected hull point (-1: the sea), widened search
        { "a mast top within 1.5 m over the tap", 0.2f, 11f, 3, false },
        { "the deck when the mast rises more than 1.5 m over the tap", 0.2f, 5f, 0, false },
        { "beside the hull: the highest point within the nearest + 0.6 m", -4f, 5f, 0, true },
        { "5 m beyond any hull point: the sea", -6f, 5f, -1, false },
        { "deep under the sea: the lowest point no more than 3 m down", 0f, -6f, 5, false },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void AFallingThingLandsOnTheHullPointItsRulesPick(string _, float dx, float dy, int expected, bool stuck)
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        LayHull(host, origin, Hull);

        Vector2 tap = origin + new Vector2(dx, dy);
        host.ToolWorld.ResolveTarget(tap, out Vector2 mark, out int ship, out int vertex);

        // Ship and vertex go together: a landing in the sea gives -1 for both, and a landing on
        // the hull gives ship 0, the one the points were laid for.
        Assert.Equal((expected < 0 ? -1 : 0, expected), (ship, vertex));
        Assert.Equal(stuck, host.ToolWorld.LastStuck);
        Assert.True(host.TryGetToolSeaY(tap.X, out float sea));
        // In the sea the mark keeps the tap's X and takes the sea's height there; on the hull it
        // is the laid point itself and not the tap.
        Assert.Equal(expected < 0 ? new Vector2(tap.X, sea) : origin + Hull[expected], mark);
    }

    /// <summary>
    /// Each pair of distances encloses its limit: 7 and 8 lie either side of 7.5 m for a surface
    /// mine, 5.9 and 6.5 either side of 6 m for a sunk one.
    /// </summary>
    public static TheoryData<float, float, bool> Touches => new()
    {
        // sink depth (0 rides on the surface), distance to the hull point, touched
        { 0f, 7f, true },
        { 0f, 8f, false },
        { 20f, 5.9f, true },
        { 20f, 6.5f, false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void AnArmedMineFeelsAHullWithin75MetresOnTheSurfaceAnd6Sunk(float sink, float distance, bool touched)
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        LayHull(host, origin, [Vector2.Zero]);
        // The mine's position stays level with the hull point even when a sink depth is set, so
        // the distance is purely sideways and the sink only chooses which limit applies. Ship and
        // Vertex at -1 mean that no hull has been felt yet.
        host.SeaMines.Mines[0] = new DivuvoSeaMines.SeaMine { State = DivuvoSeaMines.SeaMineState.Armed, At = origin + new Vector2(distance, 0f), X = origin.X + distance, Sink = sink, Ship = -1, Vertex = -1 };

        host.SeaMines.SenseSeaMineHulls();

        Assert.Equal(touched ? DivuvoSeaMines.SeaMineState.Touched : DivuvoSeaMines.SeaMineState.Armed, host.SeaMines.Mines[0].State);
        Assert.Equal(touched ? (0, 0) : (-1, -1), (host.SeaMines.Mines[0].Ship, host.SeaMines.Mines[0].Vertex));
        // Feeling a hull also starts a fuse of 0.3 s; an untouched mine keeps its fuse at 0.
        Assert.Equal(touched ? 0.3f : 0f, host.SeaMines.Mines[0].Fuse);
    }

    [Fact]
    public void AMineTappedOverALongHullSettlesClearOfEveryPointOfIt()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        // A big ship's points: far away first, then the stretch under the tap, listed after thousands of others.
        Vector2[] hull = Enumerable.Range(0, 9000).Select(i => new Vector2(300f + 0.01f * i, 0f))
            .Concat(Enumerable.Range(0, 41).Select(i => new Vector2(-20f + i, 0f))).ToArray();
        // The points run from 300 to just under 390 m and then from -20 to 20 m, with the tap in
        // the middle of the second stretch. A search that looked only at the first points listed
        // would take the tap itself for clear water. To be 12 m clear, the mine has to settle at
        // least 32 m from the tap.
        LayHull(host, origin, hull);

        float x = host.SeaMines.SeaMinePlace(origin, out bool moved);

        Assert.True(moved);
        // Measured along X only, against every laid point, so the far stretch counts as well as
        // the one under the tap.
        float nearest = hull.Min(p => MathF.Abs(origin.X + p.X - x));
        Assert.True(nearest >= 12f, $"settled at {x - origin.X:0.0} m from the tap, {nearest:0.0} m from the hull");
    }

    [Fact]
    public void AMineWithoutASeaHeightStillBobsAndIsKicked()
    {
        // No session yet: no sea height anywhere.
        using var harness = new HostHarness(frameSliced: false);
        var at = new Vector2(30f, 4f);
        var mine = new DivuvoSeaMines.SeaMine { State = DivuvoSeaMines.SeaMineState.Armed, At = at, X = at.X, Seed = 0.25f, Kick = 1f, Ship = -1, Vertex = -1 };

        // With its level at 4 and a kick of 1 the mine should rest around 5, so the bob of 0.35
        // either way allows 4.65 to 5.35.
        Vector2 rest = harness.Host.SeaMines.SeaMineRest(mine);

        // The surface mine keeps its level, lifted by its kick, within its bob.
        Assert.InRange(rest.Y, at.Y + 1f - 0.35f, at.Y + 1f + 0.35f);
        Assert.NotEqual(at.Y, rest.Y);
    }

    [Fact]
    public void ALongChainEndsInAFinaleOfSmokeAndFallingEmbersOverIt()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        // The only hull point lies 500 m off, so the crates go off over open water with no hull in
        // reach.
        LayHull(host, origin + new Vector2(500f, 0f), [Vector2.Zero]);
        var tnt = host.PixelTnt;
        tnt.EnsurePixelTnt();
        // The tier is forced because the number of particles depends on it; left to the host, the
        // exact counts below could change.
        host.ToolWorld.LowTierForced = 0;
        // Twelve small crates going off in the air over open water: the chain that earns a finale.
        for (int i = 0; i < 12; i++)
        {
            // Gen 2 marks these as small crates further down a chain. Each is a local value handed
            // over by reference and never entered in the table of crates.
            var cube = new DivuvoPixelTnt.TntCube
            {
                State = DivuvoPixelTnt.TntState.Flying, Gen = 2, At = origin + new Vector2(4f * i, 30f), Size = 1.4f, Root = 5f, Seed = 0.07f * i, Ship = -1, Vertex = -1,
            };
            tnt.ExplodeTntCube(ref cube);
        }

        // None of the small crates left embers (kind 2) or smoke (kind 3), so all that is counted
        // after the finale comes from the finale alone.
        Assert.Equal(0, tnt.TntBits.Count(b => b.Kind is 2 or 3));
        tnt.TntFinale();

        // With a root size of 5, smoke must be at least 9.5 m wide and rising. Embers must start
        // at 40 m or more over the origin, that is 10 m above the crates' height of 30, and be
        // falling; the 0.001 allows for rounding.
        DivuvoPixelTnt.TntBit[] smoke = tnt.TntBits.Where(b => b.Kind == 3).ToArray(), embers = tnt.TntBits.Where(b => b.Kind == 2).ToArray();
        Assert.Equal((10, 54), (smoke.Length, embers.Length));
        Assert.All(smoke, b => Assert.True(b.Velocity.Y > 0f && b.Size >= 1.9f * 5f, $"smoke rising at {b.Velocity.Y}, {b.Size} m wide"));
        Assert.All(embers, b => Assert.True(b.Velocity.Y < 0f && b.At.Y >= origin.Y + 30f + 2f * 5f - 1e-3f, $"ember at {b.At.Y - origin.Y} m moving {b.Velocity.Y}"));
    }

    [Theory]
    // afloat, low tier; then debris chunks, embers, sparks, smoke puffs and droplets, and whether the sea was blasted
    // and a fountain raised
    [InlineData(false, false, 12, 22, 18, 9, 0, false)]
    [InlineData(false, true, 6, 8, 6, 3, 0, false)]
    [InlineData(true, false, 0, 0, 0, 0, 24 + 26, true)]
    [InlineData(true, true, 0, 0, 0, 0, 12 + 13, true)]
    public void AFirstCrateBurstsInFireInTheAirAndInWaterAfloat(bool afloat, bool low, int debris, int embers, int sparks, int smoke,
        int droplets, bool sea)
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        LayHull(host, origin + new Vector2(500f, 0f), [Vector2.Zero]);
        // The submitted commands are recorded and answered with Ok, so the test can see whether a
        // sea blast was asked for.
        var sent = new List<Divuvo.Native.NativeApi.ToolCommand>();
        host.ToolWorld.SubmitOverride = c => { sent.Add(c); return Divuvo.Native.NativeApi.Result.Ok; };
        host.ToolWorld.LowTierForced = low ? 1 : 0;
        var tnt = host.PixelTnt;
        tnt.EnsurePixelTnt();
        // The fountains are counted before the blast and compared as a difference. The list may
        // not exist until it is needed, which counts as none.
        int columns = host.ToolWorld.Splashes.Sea?.Count ?? 0;
        // Gen is left at 0, which makes this a first crate, the kind that throws embers and smoke
        // of its own, unlike the small crates of a chain.
        var cube = new DivuvoPixelTnt.TntCube
        {
            State = afloat ? DivuvoPixelTnt.TntState.Afloat : DivuvoPixelTnt.TntState.Flying, At = origin + new Vector2(0f, afloat ? 0f : 20f),
            Size = 1.4f, Root = 5f, Seed = 0.41f, Ship = -1, Vertex = -1,
        };

        tnt.ExplodeTntCube(ref cube);

        // Counts the particles of one kind across the whole table; kind 0 marks a slot not in use.
        int Count(byte kind) => tnt.TntBits.Count(b => b.Kind == kind);
        Assert.Equal((debris, embers, sparks, smoke, droplets), (Count(1), Count(2), Count(8), Count(3), Count(4)));
        Assert.Equal(sea, sent.Any(c => c.ToolId == (uint)Divuvo.Native.NativeApi.ToolId.Blast));
        Assert.Equal(sea ? 1 : 0, (host.ToolWorld.Splashes.Sea?.Count ?? 0) - columns);
        Assert.Equal(afloat ? 0 : 1, tnt.Fireball!.Count);
        // Afloat, the smoke would hang over water and the fire burst is not drawn: every particle is water.
        Assert.All(tnt.TntBits.Where(b => b.Kind != 0), b => Assert.Equal(afloat ? 4 : b.Kind, b.Kind));
    }

    [Fact]
    public void BigCratesGoingOffCloseTogetherFlashTheScreenOnce()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        LayHull(host, origin + new Vector2(500f, 0f), [Vector2.Zero]);
        var tnt = host.PixelTnt;
        tnt.EnsurePixelTnt();

        // (clock of the explosion, when the screen last flashed after it): a second flash needs 0.4 s
        foreach ((float clock, float flash) in new[] { (10f, 10f), (10.3f, 10f), (10.45f, 10.45f), (9f, 9f) })
        {
            // The clock is set by hand. At 10.3 only 0.3 s have passed, so the flash time stays
            // 10; at 10.45 the gap is 0.45 s and the screen flashes again. At 9 the clock has gone
            // back behind the last flash, and that must not hold the new flash off.
            tnt.Clock = clock;
            var cube = new DivuvoPixelTnt.TntCube
            {
                State = DivuvoPixelTnt.TntState.Flying, At = origin + new Vector2(0f, 20f), Size = 1.4f, Root = 5f, Seed = 0.2f, Ship = -1, Vertex = -1,
            };
            tnt.ExplodeTntCube(ref cube);
            Assert.Equal(flash, (float)tnt.FlashAt, 4);
        }
    }

    [Fact]
    public void CratesThrownWithEightyLiveFallAsBitsThatSplashIntoTheSea()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        LayHull(host, origin + new Vector2(500f, 0f), [Vector2.Zero]);
        var tnt = host.PixelTnt;
        tnt.EnsurePixelTnt();
        host.ToolWorld.LowTierForced = 0;
        // Fills 80 places with flying crates 200 m away, so that the next explosion finds the
        // number of live crates already at its limit.
        for (int i = 0; i < 80; i++)
        {
            tnt.TntCubes[i] = new DivuvoPixelTnt.TntCube
            {
                State = DivuvoPixelTnt.TntState.Flying, At = origin + new Vector2(-200f, 50f), Size = 1f, Root = 5f, Ship = -1, Vertex = -1,
            };
        }

        // This crate is a local value outside the table, so its explosion frees none of the 80
        // places.
        var cube = new DivuvoPixelTnt.TntCube
        {
            State = DivuvoPixelTnt.TntState.Flying, At = origin + new Vector2(0f, 2f), Size = 1.4f, Root = 5f, Seed = 0.6f, Ship = -1, Vertex = -1,
        };
        tnt.ExplodeTntCube(ref cube);

        // The live count has not moved: what the explosion throws became particles of kind 5, ten
        // of them with half going left, and not new crates.
        Assert.Equal(80, tnt.TntLive);
        DivuvoPixelTnt.TntBit[] thrown = tnt.TntBits.Where(b => b.Kind == 5).ToArray();
        Assert.Equal(10, thrown.Length);
        Assert.Equal(5, thrown.Count(b => b.Velocity.X < 0f));
        // Each thrown particle carries the sea height it will fall to. They must all agree, since
        // the spray is looked for at this same height below.
        float seaY = thrown[0].Sea;
        Assert.InRange(seaY, origin.Y - 1f, origin.Y + 1f);
        Assert.All(thrown, b => Assert.Equal(seaY, b.Sea));

        // Each comes down into the sea well within its four seconds and ends in a spray of six droplets on the surface.
        float lived = 0f;
        while (tnt.TntBits.Any(b => b.Kind == 5))
        {
            Assert.True(lived < 4f, "a thrown crate outlived its way down to the sea");
            tnt.StepTntBits(0.01f);
            lived += 0.01f;
        }

        // A lower bound, because one crate's spray of six is enough and more than one may come
        // down in the last step.
        Assert.True(tnt.TntBits.Count(b => b.Kind == 4 && b.Life == 0.9f && b.Sea == seaY) >= 6);
    }

    [Fact]
    public void PixelTntsSeaBlastKeepsWithinThePlayersBlastTool()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        var sent = new List<Divuvo.Native.NativeApi.ToolCommand>();
        host.ToolWorld.SubmitOverride = c => { sent.Add(c); return Divuvo.Native.NativeApi.Result.Ok; };
        // The limits are read from the player's own blast tool, so the test follows them if they
        // change. First throws if no usable blast tool is found.
        Divuvo.Tools.DivuvoToolDefinition blast = host.ToolWorld.Input!.PlayerTools.ToArray()
            .First(t => t.HasCapability && t.NativeToolId == Divuvo.Native.NativeApi.ToolId.Blast);

        // A million for both radius and strength is far beyond the tool's range, so the command
        // sent can only match its maxima if both were cut down.
        Assert.True(host.PixelTnt.TntSeaBlast(origin, 1e6f, 1e6f));

        Assert.NotEmpty(sent);
        Assert.Equal((blast.RadiusMax, blast.StrengthMax), (sent[0].Radius, sent[0].Strength));
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(11f, false)]
    public void ASurfaceMineBlastHitsAHullPointWithin105Metres(float distance, bool hit)
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        LayHull(host, origin, [Vector2.Zero]);
        // The mine is already touched but names no hull, so the hit has to come from the blast's
        // own search; 10 and 11 m lie either side of 10.5 m.
        host.SeaMines.Mines[0] = new DivuvoSeaMines.SeaMine { State = DivuvoSeaMines.SeaMineState.Touched, At = origin + new Vector2(distance, 0f), X = origin.X + distance, Ship = -1, Vertex = -1 };

        host.SeaMines.BlastSeaMine(0);

        // Each blast adds to exactly one of the two counters. Only a hit leaves a job in the
        // table, while the mine's slot is freed either way.
        Assert.Equal((hit ? 1 : 0, hit ? 0 : 1), (host.SeaMines.HullHits, host.SeaMines.WaterOnly));
        Assert.Equal(hit, host.SeaMines.Jobs.Any(j => j.Kind != 0));
        Assert.Equal(DivuvoSeaMines.SeaMineState.Free, host.SeaMines.Mines[0].State);
    }

    /// <summary>
    /// The kick falls off evenly with the sideways distance and ends at 78 m: 30 m gives about
    /// 0.985, and 80 m gives 0 and not a negative push. The sunk mine is kicked as for 20 m, though
    /// it lies about 20.9 m from the blast in a straight line. Only the first case chains, at 20 m
    /// from the blast with a hull point 5 m beside the mine; at 30 m the mine is out of the chain's
    /// reach.
    /// </summary>
    [Theory]
    // the waiting mine's offset from the blast and its sink, the hull point beside it; whether it chains, and its kick
    [InlineData(20f, 0f, 25f, 0f, true, 0f)]
    [InlineData(30f, 0f, 34f, 0f, false, 1.6f * (1f - 30f / 78f))]
    [InlineData(20f, 6f, 30f, -6f, false, 1.6f * (1f - 20f / 78f))]
    [InlineData(80f, 0f, 84f, 0f, false, 0f)]
    public void ABlastChainsAWaitingMineNearAHullAndJoltsTheOthers(float dx, float sink, float hullX, float hullY, bool chains, float kick)
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        LayHull(host, origin, [Vector2.Zero, new(hullX, hullY)]);
        var mines = host.SeaMines;
        mines.Mines[0] = new DivuvoSeaMines.SeaMine { State = DivuvoSeaMines.SeaMineState.Touched, At = origin, X = origin.X, Ship = -1, Vertex = -1, Seed = 0.3f };
        mines.Mines[1] = new DivuvoSeaMines.SeaMine
        {
            State = DivuvoSeaMines.SeaMineState.Armed, At = origin + new Vector2(dx, -sink), X = origin.X + dx, Sink = sink, Ship = -1, Vertex = -1, Seed = 0.7f,
        };

        mines.BlastSeaMine(0);

        DivuvoSeaMines.SeaMine n = mines.Mines[1];
        Assert.Equal(chains ? DivuvoSeaMines.SeaMineState.Chained : DivuvoSeaMines.SeaMineState.Armed, n.State);
        if (chains)
        {
            // The chained mine is one link further on than the blast and is tied to hull point 1,
            // the one beside it, and not to point 0 under the blast.
            Assert.Equal((1, 0, 1), (n.Link, n.Ship, n.Vertex));
            Assert.InRange(n.Fuse, 0.12f, 0.2f);
        }

        // A chained mine gets no kick, as its case expects 0; a mine that stays armed takes the
        // whole jolt.
        Assert.Equal(kick, n.Kick, 4);
    }

    [Fact]
    public void AChainOfThreeShakesTheCameraAtItsFirstAndLastBlastOnly()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        // The mines lie at 0, 20 and 40 m, each waiting one with a hull point 3 m beside it. The
        // third is 40 m from the first blast, too far to be chained by it, so the chain has to
        // pass through the second.
        LayHull(host, origin, [Vector2.Zero, new(23f, 0f), new(43f, 0f)]);
        var mines = host.SeaMines;
        mines.Mines[0] = new DivuvoSeaMines.SeaMine { State = DivuvoSeaMines.SeaMineState.Touched, At = origin, X = origin.X, Ship = -1, Vertex = -1 };
        for (int i = 1; i <= 2; i++)
        {
            mines.Mines[i] = new DivuvoSeaMines.SeaMine
            {
                State = DivuvoSeaMines.SeaMineState.Armed, At = origin + new Vector2(20f * i, 0f), X = origin.X + 20f * i, Ship = -1, Vertex = -1, Seed = 0.2f * i,
            };
        }

        // The count is read from the description, a comma-separated list of name:value pairs; the
        // name with its colon is 7 characters long, so the number starts there. Single throws if
        // the entry is missing or appears twice.
        int Shakes() => int.Parse(mines.DescribeSeaMines().Split(',').Single(p => p.StartsWith("shakes:", StringComparison.Ordinal))[7..],
            System.Globalization.CultureInfo.InvariantCulture);

        // Each blast chains the next mine in reach; the last finds none left and ends the chain.
        var shakes = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // A mine still armed here would mean that the blast before it did not chain it. The
            // blasts are called directly, so no fuse has to run down.
            Assert.NotEqual(DivuvoSeaMines.SeaMineState.Armed, mines.Mines[i].State);
            mines.BlastSeaMine(i);
            shakes.Add(Shakes());
        }

        // These are running totals: the first blast shakes the camera, the second adds nothing,
        // and the third, which ends the chain, brings the total to 2.
        Assert.Equal([1, 1, 2], shakes);
        // The first blast also seeks side bombs and its hull job breaches 3.2 m, the chained ones 2.6 m.
        Assert.Equal([3.2f, 2.6f, 2.6f], mines.Jobs.Where(j => j.Kind != 0 && j.Breach > 0f).Select(j => j.Breach).ToArray());
    }

    [Fact]
    public void AFullJobTableDropsTheNewHitsJob()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out Vector2 origin);
        LayHull(host, origin, [Vector2.Zero]);
        var mines = host.SeaMines;
        for (int i = 0; i < DivuvoSeaMines.MaxSeaMineJobs; i++)
        {
            // A kind other than 0 marks the slot as taken, and no frame runs before the blast, so
            // none of these jobs can finish and make room. The breach of 1 differs from that of a
            // mine's own job, which makes an overwritten slot show.
            mines.Jobs[i] = new DivuvoSeaMines.SeaMineJob { Kind = 3, Ship = 0, Vertex = 0, Hull = origin + new Vector2(0f, 500f), Breach = 1f, Tick = ulong.MaxValue - 100 };
        }

        mines.Mines[0] = new DivuvoSeaMines.SeaMine { State = DivuvoSeaMines.SeaMineState.Touched, At = origin, X = origin.X, Ship = -1, Vertex = -1 };
        mines.BlastSeaMine(0);

        // The hit is still counted even though its job found no room; the loss appears separately
        // in the description, and the jobs already waiting are left as they were.
        Assert.Equal(1, mines.HullHits);
        Assert.Contains("jobs_lost:1", mines.DescribeSeaMines().Split(','));
        Assert.All(mines.Jobs, j => Assert.Equal(1f, j.Breach));
    }

    [Fact]
    public void TheBridgeTagsItsGesturesReplacesItsOldestBlastAndSpacesItsHaptics()
    {
        using var harness = OpenSeaHost.Start(out DivuvoHost host, out _);
        ulong session = host.Session!.SessionId & 0xFFFF;
        // Two short of overflow, so the next two gestures take 0xFFFF and then 0. The counter
        // fills the low 16 bits with the session's low 16 bits above it, and the wrap must not
        // carry into them: session 3 ends in 0003FFFF and then 00030000.
        host.ToolWorld.GestureCounter = 0xFFFE;
        ulong a = host.NextSkyGesture(), b = host.NextSkyGesture();
        Assert.Equal(0x534B59424F000000UL | (session << 16) | 0xFFFF, a);
        Assert.Equal(0x534B59424F000000UL | (session << 16), b);

        // Takes every slot and makes slot 5 the oldest at 9 s; the others stay at 2.5 s or less.
        // The oldest is thus neither the first nor the last, and a replacement by position would
        // be noticed.
        for (int i = 0; i < DivuvoToolBlasts.MaxBlasts; i++)
        {
            host.ToolWorld.Blasts.Add(new Vector2(i, 0f), 3f, 0, false);
            host.ToolWorld.Blasts.Slots[i].Age = i == 5 ? 9f : 1f + 0.1f * i;
        }

        host.ToolWorld.Blasts.Add(new Vector2(99f, 0f), 4f, 3, true);
        Assert.Equal((new Vector2(99f, 0f), 3, 0f), (host.ToolWorld.Blasts.Slots[5].At, (int)host.ToolWorld.Blasts.Slots[5].Kind, host.ToolWorld.Blasts.Slots[5].Age));
        // The other 15 blasts keep their kind 0, so the new one took a single slot.
        Assert.Equal(15, host.ToolWorld.Blasts.Slots.Count(s => s.Kind == 0));

        int haptics = host.ToolWorld.Haptics;
        host.SkyHaptic();
        // A tenth of a second on the fake clock, inside the buzz's spacing, then past it: the stimulus.
        harness.App.RunFrames(6);
        // Too soon after the first buzz, so it is dropped. Two more frames, about 0.13 s in all,
        // are enough for the next one to count.
        host.SkyHaptic();
        Assert.Equal(haptics + 1, host.ToolWorld.Haptics);
        harness.App.RunFrames(2);
        host.SkyHaptic();
        Assert.Equal(haptics + 2, host.ToolWorld.Haptics);
    }

    /// <summary>Puts the given points (offsets from the origin) in place of both ships' hulls for this frame.</summary>
    private static void LayHull(DivuvoHost host, Vector2 origin, Vector2[] offsets)
    {
        // Membership is made ready before the points are set. None of the callers runs a frame
        // between laying the hull and the step it tests.
        host.ToolWorld.EnsureMembership();
        // All points are flagged as members and keep the order given, so a vertex number in a
        // result is the index into the offsets.
        host.ToolWorld.SetHullPoints(0, offsets.Select(o => origin + o).ToArray(), offsets.Select(_ => true).ToArray(), offsets.Length);
        // The second ship is left with no points, so whatever is hit or landed on must belong to
        // ship 0.
        host.ToolWorld.SetHullPoints(1, null, null, 0);
    }
}
