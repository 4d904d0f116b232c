using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The same data and commands give the same world, bit for bit.</summary>
public sealed class DeterminismTests
{
    private static ulong RunScript(SimulationCore core)
    {
        core.StepPreparation(32, finish: true);
        core.Enqueue(SimulationCommand.SetTelegraph(4));
        core.Step(40);
        var t = core.PrimaryShip.Telemetry;
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX + 5f, t.BoundsMinY, 1.5f));
        core.Enqueue(SimulationCommand.Heat(t.CentreX, t.BoundsMaxY, 2f, 800f));
        core.TriggerBigWave(1);
        core.StartStorm(1);
        core.Step(100);
        var s = core.Published;
        ulong h = Fnv1a.Hash<System.Numerics.Vector2>(s.Primary.Positions);
        h = Fnv1a.Append<float>(h, s.Primary.Water);
        h = Fnv1a.Append<float>(h, s.Primary.Temperature);
        h = Fnv1a.AppendValue(h, s.Primary.TopologyHash);
        h = Fnv1a.AppendValue(h, s.DetailedSliceHash);
        h = Fnv1a.AppendValue(h, s.CloudShadowHash);
        return h;
    }

    [Fact]
    public void SameStartAndCommandsGiveTheSameHashes()
    {
        using var a = TestWorld.Create(TestWorld.Barge(), sessionId: 1, calmSea: false);
        using var b = TestWorld.Create(TestWorld.Barge(), sessionId: 2, calmSea: false);
        ulong ha = RunScript(a), hb = RunScript(b);
        Assert.Equal(ha, hb);
        Assert.Equal(a.Published.Primary.SpringHash, b.Published.Primary.SpringHash);
        Assert.Equal(a.Published.StarHash, b.Published.StarHash);
    }

    [Fact]
    public void PinnedHashesOfAScriptedRun()
    {
        // Pinned on x64 with IEEE single-precision arithmetic; a change here is a change of behaviour.
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        ulong h = RunScript(core);
        Assert.Equal(PinnedRun, h);
        Assert.Equal(PinnedStars, core.Published.StarHash);
    }

    private const ulong PinnedRun = 14876812190014543254UL;
    private const ulong PinnedStars = 9768395242742900260UL;

    private static readonly Dictionary<string, Func<ShipDefinition>> BandedShips = new()
    {
        // Rows of one length: the bands hold as many rows each.
        ["barge 220 × 96"] = () => TestWorld.Barge(width: 220, height: 96),
        // A long, low hull under a tall narrow tower, as a liner under its funnels: cut by their slots, the bands over
        // the hull would be narrower than a band may be, so they are as narrow as it may be, and the top one holds most
        // of the rows.
        ["hull under a tower"] = HullUnderATower,
    };

    public static TheoryData<string> BandedShipNames => new(BandedShips.Keys);

    private static ShipDefinition HullUnderATower()
    {
        const int width = 800, hull = 24, height = 160;
        var cells = new ushort[width * height];
        Array.Fill(cells, ShipDefinition.EmptyCell);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (y < hull)
                {
                    cells[y * width + x] = (ushort)(y == 0 || y == hull - 1 || x == 0 || x == width - 1 ? 0 : y == 1 ? 1 : 2);
                }
                else if (x >= 392 && x < 408)
                {
                    cells[y * width + x] = (ushort)(x == 392 || x == 407 || y == height - 1 ? 0 : 2);
                }
            }
        }

        return TestWorld.Build(width, height, 0.5f, [TestWorld.Hull, TestWorld.Ballast, TestWorld.Cabin], cells, [], []);
    }

    [Theory]
    [MemberData(nameof(BandedShipNames))]
    public void RowBandsGiveTheSameWorldOnAnyNumberOfThreads(string ship)
    {
        // A ship big enough that its substeps run in row bands on several threads, holed and set on fire across
        // the seams between the bands: the single sweep, the bands on one thread and on four, four threads held to
        // fewer lanes by a fixed scheduler, and four chosen tick by tick against the single sweep, give one world.
        ulong Run(bool bands, int threads, int lanes = 0, bool choosing = false)
        {
            bool wasEnabled = ShipBody.RowBandsEnabled;
            int wasThreads = RowBandPool.Participants;
            bool wasChoosing = ShipBody.ChooseBandsByTiming;
            try
            {
                ShipBody.RowBandsEnabled = bands;
                RowBandPool.Participants = threads;
                // Not choosing, the threads run every tick; choosing, each round of ticks also tries the other way, so
                // the run changes between the threads and the single sweep as it goes.
                ShipBody.ChooseBandsByTiming = choosing;
                using var core = TestWorld.Create(BandedShips[ship](), calmSea: false);
                core.FixedSimLanes = lanes;
                Assert.True(core.PrimaryShip.RowBandCount >= 3, "the ship runs in row bands");
                var t = core.PrimaryShip.Telemetry;
                for (int n = 1; n < 8; n++)
                {
                    core.Enqueue(SimulationCommand.DestroyWithin(t.BoundsMinX + n * 13f, t.BoundsMinY + n * 6f, 1.5f));
                }

                ulong h = RunScript(core);
                return Fnv1a.AppendValue(h, core.PrimaryShip.BrokenSpringCount);
            }
            finally
            {
                ShipBody.RowBandsEnabled = wasEnabled;
                RowBandPool.Participants = wasThreads;
                ShipBody.ChooseBandsByTiming = wasChoosing;
            }
        }

        ulong single = Run(bands: false, threads: 1);
        Assert.Equal(single, Run(bands: true, threads: 1));
        Assert.Equal(single, Run(bands: true, threads: 4));
        Assert.Equal(single, Run(bands: true, threads: 4, lanes: 1));
        Assert.Equal(single, Run(bands: true, threads: 4, lanes: 2));
        Assert.Equal(single, Run(bands: true, threads: 4, choosing: true));
    }

    [Fact]
    public void RowBandThreadsThatParkBetweenTicksGiveTheSameWorld()
    {
        // Ticks apart, as the game steps them: the pool's workers park between them (they spin only about the gap
        // between two rounds), so every tick's first round wakes them. Four threads give the world of one.
        ulong Run(int threads)
        {
            int wasThreads = RowBandPool.Participants;
            bool wasChoosing = ShipBody.ChooseBandsByTiming;
            try
            {
                RowBandPool.Participants = threads;
                ShipBody.ChooseBandsByTiming = false;
                using var core = TestWorld.Create(TestWorld.Barge(width: 220, height: 96), calmSea: false);
                var t = core.PrimaryShip.Telemetry;
                core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY + 20f, 2f));
                // One thread never starts the pool; asked for here it would start without workers.
                RowBandPool? pool = threads > 1 ? RowBandPool.Shared : null;
                for (int tick = 0; tick < 48; tick++)
                {
                    core.Step(1);
                    // The next tick begins only once every worker has parked (a ship of another test may wake them
                    // meanwhile; it lets them park again between its own ticks).
                    Assert.True(pool is null || SpinWait.SpinUntil(() => pool.ParkedWorkers == pool.Workers, TimeSpan.FromSeconds(60)),
                        $"{pool?.ParkedWorkers} of {pool?.Workers} workers parked after tick {tick}");
                }

                return Fnv1a.AppendValue(Fnv1a.Hash<System.Numerics.Vector2>(core.Published.Primary.Positions), core.PrimaryShip.BrokenSpringCount);
            }
            finally
            {
                RowBandPool.Participants = wasThreads;
                ShipBody.ChooseBandsByTiming = wasChoosing;
            }
        }

        Assert.Equal(Run(1), Run(4));
    }

    private static readonly Dictionary<string, Func<ShipDefinition>> SpringPairShips = new()
    {
        // Rows of two vectors: the N and NE springs go in pairs, the NW springs (reaching one slot short of a
        // vector pair) one vector at a time.
        ["barge 14 wide"] = () => TestWorld.Barge(width: 14),
        // Rows of three vectors: a pair and one left over.
        ["barge 21 wide"] = () => TestWorld.Barge(width: 21),
        ["barge 60 wide"] = () => TestWorld.Barge(width: 60),
        // Rows holding only a piece of the deckhouse, and pairs of the hull's top row half without springs upwards.
        ["barge with a deckhouse"] = TestWorld.BargeWithDeckhouse,
    };

    public static TheoryData<string> SpringPairShipNames => new(SpringPairShips.Keys);

    [Theory]
    [MemberData(nameof(SpringPairShipNames))]
    public void SpringsInPairsGiveTheWorldOfOneVectorAtATime(string ship)
    {
        ulong Run(bool pairs) => RunScriptSwitched(SpringPairShips[ship], () => ShipBody.SpringPairsEnabled,
            on => ShipBody.SpringPairsEnabled = on, pairs);
        Assert.Equal(Run(pairs: false), Run(pairs: true));
    }

    /// <summary>The script's hashes and broken springs of a ship run with a solver switch set, the switch put back after.</summary>
    private static ulong RunScriptSwitched(Func<ShipDefinition> ship, Func<bool> get, Action<bool> set, bool on)
    {
        bool was = get();
        try
        {
            set(on);
            using var core = TestWorld.Create(ship(), calmSea: false);
            ulong h = RunScript(core);
            return Fnv1a.AppendValue(h, core.PrimaryShip.BrokenSpringCount);
        }
        finally
        {
            set(was);
        }
    }

    private static readonly Dictionary<string, Func<ShipDefinition>> EastColourShips = new()
    {
        // 16 cells across with the border: every row takes the even springs first.
        ["barge 14 wide"] = () => TestWorld.Barge(width: 14),
        // An odd count across with the border: the rows take the evens and the odds first in turn, and end on a pair
        // with no second vector.
        ["barge 21 wide"] = () => TestWorld.Barge(width: 21),
        // Rows of one vector: a pair with no second vector only.
        ["barge 6 wide"] = () => TestWorld.Barge(width: 6, electrical: false),
        ["barge 61 wide"] = () => TestWorld.Barge(width: 61),
        // Rows cut into pieces by the deckhouse.
        ["barge with a deckhouse"] = TestWorld.BargeWithDeckhouse,
        // A wooden raft: its fire burns points out and breaks springs.
        ["joinery raft 90 wide"] = () => TestWorld.Grid(90, 24, TestWorld.Joinery),
    };

    public static TheoryData<string> EastColourShipNames => new(EastColourShips.Keys);

    [Theory]
    [MemberData(nameof(EastColourShipNames))]
    public void EastSpringsInOnePassGiveTheWorldOfAPassAColour(string ship)
    {
        ulong Run(bool onePass) => RunScriptSwitched(EastColourShips[ship], () => ShipBody.EastColoursInOnePassEnabled,
            on => ShipBody.EastColoursInOnePassEnabled = on, onePass);
        Assert.Equal(Run(onePass: false), Run(onePass: true));
    }

    [Fact]
    public void RelaxingOnlyTheVectorsAtTheFloorOrTheBoundsThroughTheirClampsGivesTheWorldOfClampingEveryVector()
    {
        float top = SimulationConstants.WorldSpanY * 0.5f - 1f;
        (ulong Hash, float Lowest, float Highest) Run(bool clearVectors)
        {
            bool was = ShipBody.RelaxClearVectorsEnabled;
            try
            {
                ShipBody.RelaxClearVectorsEnabled = clearVectors;
                using var core = TestWorld.Create(TestWorld.Barge(electrical: false), calmSea: false);
                core.StepPreparation(16, finish: true);
                var t = core.PrimaryShip.Telemetry;
                // The floor raised to just under the waterline beneath the hull: it grounds, slides and settles on it.
                core.Enqueue(SimulationCommand.ReshapeFloor(t.CentreX, 60f, 29f));
                core.Step(48);
                float highest = float.MinValue, lowest = float.MaxValue;
                foreach (var p in core.Published.Primary.Positions)
                {
                    lowest = MathF.Min(lowest, p.Y);
                }

                // Then lifted off it and thrown up against the world's top bound, where its points are held.
                for (int tick = 0; tick < 80; tick++)
                {
                    t = core.PrimaryShip.Telemetry;
                    core.Enqueue(SimulationCommand.ForceField(t.CentreX, t.CentreY, 40f, 0f, 5000f));
                    core.Step(1);
                    foreach (var p in core.Published.Primary.Positions)
                    {
                        highest = MathF.Max(highest, p.Y);
                    }
                }

                core.Step(16);

                ulong h = Fnv1a.Hash<System.Numerics.Vector2>(core.Published.Primary.Positions);
                return (Fnv1a.AppendValue(h, core.PrimaryShip.BrokenSpringCount), lowest, highest);
            }
            finally
            {
                ShipBody.RelaxClearVectorsEnabled = was;
            }
        }

        var every = Run(clearVectors: false);
        var clear = Run(clearVectors: true);
        Assert.True(every.Highest >= top - 0.01f, $"no point reached the world's top bound ({top} m): the highest stood at {every.Highest} m");
        Assert.True(every.Lowest < TestWorld.FloorDepth + 29f + 1f, $"no point lay on the raised floor: the lowest stood at {every.Lowest} m");
        Assert.Equal(every, clear);
    }

    [Fact]
    public void ContentHashesChangeWhenContentChanges()
    {
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        var s0 = core.Published;
        ulong detailed = s0.DetailedSliceHash, floor = s0.FloorHash, floorRevision = s0.FloorRevision;
        core.Step(1);
        Assert.NotEqual(detailed, core.Published.DetailedSliceHash);
        core.Enqueue(SimulationCommand.ReshapeFloor(0f, 200f, 5f));
        core.Step(1);
        Assert.NotEqual(floor, core.Published.FloorHash);
        Assert.True(core.Published.FloorRevision > floorRevision);
        SnapshotChecks.AssertSound(core.Published);
    }
}
