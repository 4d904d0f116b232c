using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Crew;

/// <summary>The passengers of an aircraft's cabin: how they take a cheer, a startle, a duck and the lights going
/// out, how they leave the cabin (doors, tears, under the sea), and how the cabin's window and generator power tells
/// them the lights went out.</summary>
public sealed class CrewDollCabinTests
{
    private const int Columns = 24, Rows = 5, WindowRow = 3;
    private const float Cell = 0.7f;

    /// <summary>A fuselage grid <see cref="Columns"/> × <see cref="Rows"/> at <paramref name="height"/> over the sea:
    /// glass along the window row, so the seats' floor is two rows under it; a point's index is row × columns + column.</summary>
    internal static ShipRenderVertex[] Fuselage(float height)
    {
        var points = new ShipRenderVertex[Columns * Rows];
        for (int y = 0; y < Rows; y++)
        {
            for (int x = 0; x < Columns; x++)
            {
                points[(y * Columns) + x] = new ShipRenderVertex
                {
                    X = x * Cell, Y = height + (y * Cell), U = (x + 0.5f) / Columns, V = (y + 0.5f) / Rows,
                    ColorR = 0.8f, ColorG = 0.8f, ColorB = 0.8f,
                };
            }
        }

        return points;
    }

    private static bool IsGlass(ShipRenderVertex p) => (int)(p.V * Rows) == WindowRow;

    internal static (DivuvoCrewDollWorld World, DivuvoCrewDollInputs Inputs) Seated(ShipRenderVertex[] points, float sea = -20f)
    {
        DivuvoCrewDollDeck deck = DivuvoCrewDollDeck.BuildCabin(points, Enumerable.Range(0, points.Length).ToArray(), IsGlass);
        Assert.True(deck.IsCabin);
        Assert.Equal(1, deck.LaneCount);
        var world = new DivuvoCrewDollWorld(32);
        world.SetDeck(deck);
        Assert.Equal(11, world.SeatCabin(_ => new Color32(255, 255, 255, 255)));
        var inputs = new DivuvoCrewDollInputs();
        inputs.SetSea([new Vector2(-100f, sea), new Vector2(100f, sea)]);
        return (world, inputs);
    }

    private static void Run(DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs, float seconds, ShipRenderVertex[]? follow = null)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            if (follow is not null)
            {
                world.Deck.Follow(follow);
            }

            world.Step(1f / 60f, inputs);
            inputs.BeginFrame();
        }
    }

    // Seats stand at floor cells 1, 3, … 21, at x = 0.7 × cell.
    public static TheoryData<string, Func<DivuvoCrewDollWorld, int>, int, Func<DivuvoCrewDollWorld, int>> Reactions => new()
    {
        // name, what the cabin is told, how many it answers, how many show it after a tenth of a second
        { "a startle over x 2..6 takes the seats at cells 3, 5, 7", w => w.CabinStartle(6f, 2f, 1f), 3, w => w.CabinBracing },
        { "a startle of half the cabin", w => w.CabinStartle(0.5f, 1f), 6, w => w.CabinBracing },
        { "a startle of a share above one is the whole cabin", w => w.CabinStartle(3f, 1f), 11, w => w.CabinBracing },
        { "a startle of no time startles no one", w => w.CabinStartle(0f, 20f, 0f), 0, w => w.CabinBracing },
        { "lights out over cells 4..8 (seats 5, 7)", w => w.CabinLightsOut(0, 4, 8), 2, w => w.CabinPanicking },
        { "lights out at the lane's first cell keeps to the lane", w => w.CabinLightsOut(0, -1, 1), 1, w => w.CabinPanicking },
        { "lights out at the lane's last cells keeps to the lane", w => w.CabinLightsOut(0, 21, 24), 1, w => w.CabinPanicking },
        { "lights out over an empty span", w => w.CabinLightsOut(0, 9, 8), 0, w => w.CabinPanicking },
        { "lights out on a lane the cabin has not", w => w.CabinLightsOut(1, 0, 30), 0, w => w.CabinPanicking },
        { "lights out over the whole lane", w => w.CabinLightsOut(0, 0, 23), 11, w => w.CabinPanicking },
        { "a cheer from the fore seats", w => w.CabinCheer(14f, 1.5f), 11, w => w.CabinCheering },
        { "a cheer of no time", w => w.CabinCheer(20f, 0f), 0, w => w.CabinCheering },
        { "a jolt lifts passengers off their seats", w => { w.CabinJoltFor(1f); return 0; }, 0, w => w.CabinLifted > 0 ? 1 : 0 },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void TheCabinAnswersHowManyReactAndTheyShowIt(string name, Func<DivuvoCrewDollWorld, int> act, int answered, Func<DivuvoCrewDollWorld, int> shown)
    {
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = Seated(Fuselage(10f));
        Assert.Equal(answered, act(world));
        // The cheer starts later the farther from where it began: after 0.1 s only the nearest have begun.
        Run(world, inputs, 0.1f);
        int now = shown(world);
        if (name.Contains("cheer", StringComparison.Ordinal) && answered > 0)
        {
            Assert.InRange(now, 1, answered - 1);
            Run(world, inputs, 0.9f);
            Assert.Equal(answered, world.CabinCheering);
            Run(world, inputs, 2.5f);
            Assert.Equal(0, world.CabinCheering);
        }
        else if (name.Contains("jolt", StringComparison.Ordinal))
        {
            int most = 0;
            for (int i = 0; i < 30; i++)
            {
                Run(world, inputs, 1f / 60f);
                most = Math.Max(most, world.CabinLifted);
            }

            Assert.True(most > 0, "nobody was lifted off a seat by the jolt");
            Run(world, inputs, 1.5f);
            Assert.Equal(0, world.CabinLifted);
        }
        else
        {
            Assert.Equal(answered, now);
        }

        // Every reaction passes and leaves them seated, feet back on the floor.
        Run(world, inputs, 4f);
        Assert.Equal(11, world.CabinSeated);
        Assert.Equal(0, world.CabinBracing + world.CabinPanicking + world.CabinCheering + world.CabinLifted);
        CrewDollsGalleonTests.AssertFeetOnDeck(world, 0.01f);
    }

    // Seats at x = 0.7 × cells 1, 3, … 21 as the passengers last stood; the body this frame is moved by a shift.
    public static TheoryData<string, float, int, float, float, int> StartlesOnTheBodyNow => new()
    {
        // name, the body's shift this frame, how many of its points are given, startled from x, to x, how many
        { "the body where the passengers stand", 0f, Columns * Rows, 2f, 6f, 3 },
        { "the body moved a seat ahead in the frame", 0.7f, Columns * Rows, 2.7f, 2.9f, 1 },
        { "a world recentre: the seats are where the body is now", -2007f, Columns * Rows, 2f - 2007f, 6f - 2007f, 3 },
        { "a world recentre: no seat is left where the body was", -2007f, Columns * Rows, 2f, 6f, 0 },
        { "a burst over the whole recentred plane", -2007f, Columns * Rows, -2f - 2007f, (23f * Cell) + 2f - 2007f, 11 },
        { "no body this frame: the passengers' own points", -2007f, 0, 2f, 6f, 3 },
        { "a body short of the seats' points: their own points", -2007f, Columns, 2f, 6f, 3 },
    };

    [Theory]
    [MemberData(nameof(StartlesOnTheBodyNow))]
    public void AStartleFindsTheSeatsOnTheBodyAsItIsThisFrame(string name, float shift, int given, float fromX, float toX, int startled)
    {
        ShipRenderVertex[] points = Fuselage(10f);
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = Seated(points);
        Vector2[] body = points.Take(given).Select(p => new Vector2(p.X + shift, p.Y)).ToArray();
        Assert.True(startled == world.CabinStartle(body, fromX, toX, 1f), name);
        Run(world, inputs, 0.1f);
        Assert.True(startled == world.CabinBracing, name + ": bracing " + world.CabinBracing);
    }

    [Fact]
    public void DuckingIsAskedEachFrameTheBraceRisesAndFallsAndReliefCalmsTheStartled()
    {
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = Seated(Fuselage(10f));
        int doll = world.CabinWindowDoll(4);
        world.CabinDuck(doll);
        world.CabinDuck(99);
        Run(world, inputs, 0.2f);
        Assert.InRange(world.CabinBraceOf(doll), 0.5f, 1f);
        Assert.Equal(DivuvoCrewDollAtlasPainter.Bracing, DivuvoCrewDollRenderer.CellOf(world.DollAt(doll)));
        Assert.Equal(0f, world.CabinBraceOf(world.CabinWindowDoll(5)));
        Assert.Equal(0f, world.CabinBraceOf(-1));
        // The head goes down toward the seat ahead while ducked.
        Assert.True(world.DollAt(doll).Head.Y - world.DollAt(doll).Feet.Y < 0.6f * world.Height);
        world.CabinDuckNone();
        Run(world, inputs, 0.5f);
        Assert.Equal(0f, world.CabinBraceOf(doll));

        Assert.Equal(11, world.CabinStartle(0f, 100f, 5f));
        Run(world, inputs, 0.2f);
        Assert.Equal(11, world.CabinRelief());
        Run(world, inputs, 0.5f);
        Assert.Equal(0, world.CabinBracing);
        Assert.Equal(0, world.CabinRelief());
        // A startled passenger cheers no more; one not startled does.
        Assert.Equal(4, world.CabinStartle(0f, 5f, 3f));
        Assert.Equal(7, world.CabinCheer(0f, 1f));
    }

    // How the bend begins, at 20 frames a second: bent over after one frame, and sitting up again (under half bent)
    // two frames after the cause has gone, or still bent then.
    public static TheoryData<string, Action<DivuvoCrewDollWorld, int>, bool, bool> Bends => new()
    {
        { "a duck is a flinch: down at once, up soon", (w, i) => w.CabinDuck(i), true, false },
        { "a brace comes on and lets go slowly", (w, _) => w.CabinBraceFor(0.05f), false, true },
        { "a duck while braced lets go as slowly as the brace", (w, i) => { w.CabinDuck(i); w.CabinBraceFor(0.05f); }, false, true },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void ADuckBendsAPassengerOverAtOnceAndLetsGoSoonerThanABrace(string name, Action<DivuvoCrewDollWorld, int> cause, bool downAfterOne,
        bool stillDownAfterTwo)
    {
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = Seated(Fuselage(10f));
        int doll = world.CabinWindowDoll(4);
        cause(world, doll);
        world.Step(0.05f, inputs);
        Assert.True(downAfterOne == world.CabinBraceOf(doll) > 0.5f, $"{name}: bent {world.CabinBraceOf(doll):0.00} after a frame");
        for (int k = 0; k < 3; k++)
        {
            cause(world, doll);
            world.Step(0.05f, inputs);
        }

        Assert.Equal(1f, world.CabinBraceOf(doll), 3);
        world.CabinDuckNone();
        world.Step(0.05f, inputs);
        world.Step(0.05f, inputs);
        Assert.True(stillDownAfterTwo == world.CabinBraceOf(doll) > 0.5f, $"{name}: bent {world.CabinBraceOf(doll):0.00} two frames after");
    }

    [Fact]
    public void BehindTheSkinABoltOrAHammerStartlesThePassengersInsteadOfThrowingOrCrushingThem()
    {
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = Seated(Fuselage(10f));
        Vector2 mid = world.DollAt(world.CabinWindowDoll(5)).Chest;
        inputs.Push(DivuvoCrewDollEventKind.Bolt, mid, 6f, Vector2.Zero);
        inputs.Push(DivuvoCrewDollEventKind.Strike, mid + new Vector2(0f, -1f), 0.8f, Vector2.Zero);
        Run(world, inputs, 0.1f);
        Assert.Equal(11, world.CabinSeated);
        Assert.Equal(0, world.DeadTotal);
        Assert.True(world.CabinPanicking > 0 && world.CabinBracing > 0, world.CabinOutReport);
        // A blast right in the cabin still kills and throws.
        inputs.Push(DivuvoCrewDollEventKind.Blast, mid, 8f, Vector2.Zero);
        Run(world, inputs, 0.1f);
        Assert.True(world.DeadTotal > 0 && world.CabinSpilled > 0, world.CabinOutReport);
    }

    /// <summary>A closed cabin whose floor lies just under the sea (half a metre, unflooded) keeps its passengers
    /// seated; a sinking golden plane's scatters them out at once.</summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 11)]
    public void UnderTheSeaScatteringPassengersLeaveAsSoonAsTheirSeatsGoUnder(bool scatter, int outUnderSea)
    {
        ShipRenderVertex[] points = Fuselage(-1.2f);
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = Seated(Fuselage(10f), 0f);
        Run(world, inputs, 0.2f);
        world.UnderSeaScatter = scatter;
        Run(world, inputs, 0.5f, points);
        Assert.Equal(outUnderSea, world.CabinExitedUnderSea);
        Assert.Equal(11 - outUnderSea, world.CabinSeated);
    }

    public static TheoryData<string, float, float, bool, int, int, int> Leavings => new()
    {
        // name, cabin floor height over the sea's zero, sea height, floor torn between cells 11 and 12,
        // out by the doors, out by the tear, out under the sea
        { "on the sea, whole: every passenger walks out of a door", 0.6f, 0f, false, 11, 0, 0 },
        { "on the sea, torn in the middle: those nearer the tear go out of it", 0.6f, 0f, true, 5, 6, 0 },
        { "under the sea: they float out", -6f, 0f, false, 0, 0, 11 },
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void OnceTheDoorsOpenThePassengersLeaveByTheNearerDoorOrATearOrFloatOutUnderTheSea(string name, float height, float sea, bool torn,
        int doors, int tear, int underSea)
    {
        _ = name; // the row's label, which the runner shows beside the result
        ShipRenderVertex[] points = Fuselage(height);
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = Seated(Fuselage(10f), sea);
        Run(world, inputs, 0.2f);
        Assert.Equal(11, world.CabinSeated);
        Assert.Equal(0, world.CabinLeaving);
        if (torn)
        {
            // The fore half parts from the aft between columns 11 and 12.
            for (int i = 0; i < points.Length; i++)
            {
                points[i].X += i % Columns >= 12 ? 4f : 0f;
            }
        }

        world.Deck.Follow(points);
        world.CabinClosed = false;
        int mostLeaving = 0;
        for (int i = 0; i < 60 * 30 && world.CabinEvacuated + world.CabinExitedTear + world.CabinExitedUnderSea < 11; i++)
        {
            Run(world, inputs, 1f / 60f, points);
            mostLeaving = Math.Max(mostLeaving, world.CabinLeaving);
        }

        Assert.Equal(doors, world.CabinEvacuated);
        Assert.Equal(tear, world.CabinExitedTear);
        Assert.Equal(underSea, world.CabinExitedUnderSea);
        Assert.Equal(0, world.CabinSeated);
        Assert.True(underSea > 0 || mostLeaving > 0, "nobody walked the aisle: " + world.CabinOutReport);
        // Out in the sea in their vests they float, long past the time a crew member far from wreckage drowns.
        Run(world, inputs, DivuvoCrewDollWorld.DrownSeconds + 10f, points);
        Assert.Equal(0, world.DeadTotal);
        string where = world.CabinOutReport + string.Concat(Enumerable.Range(0, world.Count).Select(i => $" [{world.DollAt(i).State} {world.DollAt(i).Exit} l{world.DollAt(i).Lane} {world.DollAt(i).Chest}]"));
        Assert.True(world.CabinWet == 11, where);
        Assert.True(world.InWater == 11, where);
        Assert.True(world.CabinAirHighest(inputs) == 0f);
        for (int i = 0; i < world.Count; i++)
        {
            Assert.Equal(DivuvoCrewDollAtlasPainter.VestRow + DivuvoCrewDollAtlasPainter.Swim, DivuvoCrewDollRenderer.CellOf(world.DollAt(i)));
        }
    }

    /// <summary>The fuselage as the simulation reports it: its points and triangles, one native tick a frame.</summary>
    internal sealed class CabinSnapshot(ShipRenderVertex[] points) : IDivuvoSnapshotView
    {
        public ShipRenderVertex[] Points { get; } = points;

        public uint[] Triangles { get; set; } = Mesh(points.Length, _ => true);

        public ulong Tick { get; set; } = 1;

        public ulong Topology { get; set; } = 1;

        public ulong SessionId => 7;

        public SnapshotInfo SnapshotInfo => new() { PositionCount = (uint)Points.Length, Stamp = new StateStamp { CompletedTick = Tick, TopologyRevision = Topology } };

        public ShipRenderVertex[] ShipRenderVertices => Points;

        public uint[] TriangleIndices => Triangles;

        public uint TriangleIndexCount => (uint)Triangles.Length;

        /// <summary>Two triangles a grid square, for the squares whose left column <paramref name="keep"/> keeps.</summary>
        public static uint[] Mesh(int count, Func<int, bool> keep)
        {
            var list = new List<uint>();
            for (int y = 0; y + 1 < Rows; y++)
            {
                for (int x = 0; x + 1 < Columns; x++)
                {
                    if (!keep(x))
                    {
                        continue;
                    }

                    uint a = (uint)((y * Columns) + x), b = a + 1, c = a + Columns, d = c + 1;
                    list.AddRange([a, b, d, a, d, c]);
                }
            }

            return [.. list];
        }
    }

    public static TheoryData<string, Func<int, bool>, float, int[], bool, int, int, int> PowerCases => new()
    {
        // name, grid squares kept joined, water on the generator's point, windows dark after, generator alive after,
        // passengers that reacted, times the lights went out on them, passengers in a panic after the break
        { "whole and dry", _ => true, 0f, [], true, 0, 0, 0 },
        { "the tail torn off behind column 3: its two windows go dark, their seats react", x => x != 3, 0f, [0, 1], true, 2, 2, 2 },
        { "the generator drowned: the whole cabin reacts once, no window goes dark", _ => true, 0.6f, [], false, 11, 1, 11 },
        { "torn in halves at column 11: the aft half counted first stays the plane, the generator goes with the fore",
            x => x != 11, 0f, [6, 7, 8, 9, 10], false, 16, 6, 11 },
    };

    [Theory]
    [MemberData(nameof(PowerCases))]
    public void AWindowOffTheMainPieceGoesDarkAndItsNeighboursReactTheGeneratorLostReachesEveryone(string name, Func<int, bool> joined, float water,
        int[] dark, bool generator, int reacted, int outs, int panic)
    {
        _ = name; // the row's label, which the runner shows beside the result
        ShipRenderVertex[] points = Fuselage(10f);
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = Seated(points);
        var snapshot = new CabinSnapshot(points);
        var people = new DivuvoPlanePeople(() => false);
        void Frame()
        {
            snapshot.Tick++;
            people.BeforeStep(world, inputs, snapshot, snapshot.Tick / 64.0, 1f / 60f);
            world.Step(1f / 60f, inputs);
            inputs.BeginFrame();
        }

        Frame();
        Frame();
        Assert.Equal(11, people.Windows);
        Assert.True(people.GeneratorLive);
        Assert.Equal(11, people.LitWindows);
        Assert.Equal(0, people.LightsOuts);

        // The generator stands under the cabin's middle floor cell (12, point of column 12 on the floor row).
        Assert.Equal((1 * Columns) + 12, people.GeneratorPoint);
        snapshot.Triangles = CabinSnapshot.Mesh(points.Length, joined);
        snapshot.Topology++;
        points[people.GeneratorPoint].Water = water;
        Frame();
        int panicking = world.CabinPanicking;
        // Past the window's flicker and the whole cabin's.
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }

        Assert.Equal(generator, people.GeneratorLive);
        for (int k = 0; k < people.Windows; k++)
        {
            Assert.Equal(!dark.Contains(k), people.WindowPowered(k));
            Assert.Equal(dark.Contains(k) ? 0f : generator ? 1f : 0.55f, people.WindowLight(k));
        }

        // A dark window's passenger and the seats beside it react (the seats stand two cells apart: the window's own
        // seat); the generator lost reaches every seat once.
        Assert.Equal(panic, panicking);
        Assert.Equal(reacted, people.Reacted);
        Assert.Equal(outs, people.LightsOuts);
    }

    [Fact]
    public void TheCabinsVelocityAndFeltAccelerationFollowTheTicksAndAJumpStartsAfreshWithoutASpike()
    {
        ShipRenderVertex[] points = Fuselage(10f);
        (DivuvoCrewDollWorld world, _) = Seated(points);
        var people = new DivuvoPlanePeople(() => false);
        // Falling freely from rest: after a second the velocity is near −g × t and the felt acceleration near −g.
        ulong tick = 100;
        float v = 0f;
        for (int i = 0; i < 64; i++)
        {
            people.UpdateMotion(world.Deck, points, tick++);
            v -= DivuvoCrewDollWorld.Gravity / 64f;
            for (int p = 0; p < points.Length; p++)
            {
                points[p].Y += v / 64f;
            }
        }

        Assert.InRange(people.CabinVelocity.Y, -10.5f, -8f);
        Assert.InRange(people.CabinFelt.Y, -10.5f, -8f);
        people.UpdateMotion(world.Deck, points, tick - 1);
        Assert.InRange(people.CabinFelt.Y, -10.5f, -8f);
        // A jump of 40 m in one tick (the world moved under it) is no motion.
        for (int p = 0; p < points.Length; p++)
        {
            points[p].X += 40f;
        }

        people.UpdateMotion(world.Deck, points, tick++);
        Assert.Equal(Vector2.Zero, people.CabinFelt);
        // Nor is a gap of a second.
        people.UpdateMotion(world.Deck, points, tick + 64);
        Assert.Equal(Vector2.Zero, people.CabinFelt);
    }

    [Fact]
    public void AHammerStrikeAmongThePassengersReachesThePlanesSkinAndNoOtherEventDoes()
    {
        ShipRenderVertex[] points = Fuselage(10f);
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = Seated(points);
        var struck = new List<Vector2>();
        var people = new DivuvoPlanePeople(() => false, strike: struck.Add);
        inputs.Push(DivuvoCrewDollEventKind.Blast, new Vector2(3f, 11f), 4f, Vector2.Zero);
        inputs.Push(DivuvoCrewDollEventKind.Strike, new Vector2(5f, 11f), 1f, Vector2.Zero);
        inputs.Push(DivuvoCrewDollEventKind.Bolt, new Vector2(6f, 11f), 2f, Vector2.Zero);
        people.BeforeStep(world, inputs, new CabinSnapshot(points), 1.0, 1f / 60f);
        Assert.Equal([new Vector2(5f, 11f)], struck);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(9, 7)]
    [InlineData(0, 0)]
    public void TheDrawnLayoutIsTheTextureCoordinateOfEachPointDrawn(int drawn, int expected)
    {
        ShipRenderVertex[] vertices = Enumerable.Range(0, 7).Select(i => new ShipRenderVertex { U = i / 8f, V = 1f - (i / 8f) }).ToArray();
        Vector2[] layout = DivuvoCrewDollDeck.DrawnLayout(vertices, drawn);
        Assert.Equal(expected, layout.Length);
        Assert.All(Enumerable.Range(0, expected), i => Assert.Equal(new Vector2(i / 8f, 1f - (i / 8f)), layout[i]));
    }
}
