using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RowBandPoolCollection
{
    public const string Name = "RowBandPool";
}

/// <summary>A large ship's row bands on any number of threads give the world of one sweep, bit for bit.</summary>
/// <remarks>A ship takes the shared row-band pool only when no other ship holds it, and sweeps whole otherwise; these
/// tests run alone so that their ships do go through the bands they compare.</remarks>
[Collection(RowBandPoolCollection.Name)]
public sealed class RowBandDeterminismTests
{
    private static readonly Dictionary<string, Func<ShipDefinition>> BandedShips = new()
    {
        // Rows of one length: the bands hold as many rows each.
        ["barge 220 × 96"] = () => TestWorld.Barge(width: 220, height: 96),
        // A long, low hull under a tall narrow tower, as a liner under its funnels: cut by their slots, the bands over
        // the hull would be narrower than a band may be, so they are as narrow as it may be, and the top one holds most
        // of the rows.
        ["hull under a tower"] = () => HullUnderATower(rigged: false),
        // The same, its tower decked every third row and stayed: two ropes from the tower's top to the hull's ends share
        // that point and go on one thread in their order; two more, each on its own, may go on others at once.
        ["hull under a rigged tower"] = () => HullUnderATower(rigged: true),
    };

    public static TheoryData<string> BandedShipNames => new(BandedShips.Keys);

    private static ShipDefinition HullUnderATower(bool rigged)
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
                    // Rigged, the tower has a deck of plate every third row: thin lines bent along E in every band and
                    // across every seam between bands.
                    bool deck = rigged && y % 3 == 0;
                    cells[y * width + x] = (ushort)(x == 392 || x == 407 || y == height - 1 || deck ? 0 : 2);
                }
            }
        }

        ShipRope[] ropes = rigged
            ?
            [
                new ShipRope(392, height - 1, 1, hull - 1, TestWorld.Hull),
                new ShipRope(392, height - 1, width - 2, hull - 1, TestWorld.Hull),
                new ShipRope(407, height - 1, 600, hull - 1, TestWorld.Hull),
                new ShipRope(392, 100, 200, hull - 1, TestWorld.Hull),
            ]
            : [];
        return TestWorld.Build(width, height, 0.5f, [TestWorld.Hull, TestWorld.Ballast, TestWorld.Cabin], cells, [], ropes);
    }

    [Theory]
    [MemberData(nameof(BandedShipNames))]
    public void RowBandsGiveTheSameWorldOnAnyNumberOfThreads(string ship)
    {
        // A ship big enough that its substeps run in row bands on several threads, holed and set on fire across
        // the seams between the bands: the single sweep, the bands on one thread and on four (their substeps as one graph
        // of items waiting on one another, and in rounds), four threads held to fewer lanes by a fixed scheduler, four chosen tick by tick against the single sweep, and four whose lists of
        // the springs to break overflow at the first (so they are found again on one thread), give one world.
        long redone = 0;
        ulong Run(bool bands, int threads, int lanes = 0, bool choosing = false, int breakList = 2048, bool graph = true)
        {
            bool wasEnabled = ShipBody.RowBandsEnabled;
            bool wasGraph = ShipBody.SubstepGraphEnabled;
            int wasThreads = RowBandPool.Participants;
            bool wasChoosing = ShipBody.ChooseBandsByTiming;
            long wasBudget = ShipBody.BandsBudget;
            int wasBreakList = ShipBody.BreakFoundPerBand;
            try
            {
                ShipBody.BreakFoundPerBand = breakList;
                ShipBody.RowBandsEnabled = bands;
                ShipBody.SubstepGraphEnabled = graph;
                RowBandPool.Participants = threads;
                // Not choosing, the threads run every tick; choosing with no budget for the ticking thread alone, each
                // round of ticks also tries the other way, so the run changes between the threads and the single sweep
                // as it goes.
                ShipBody.ChooseBandsByTiming = choosing;
                ShipBody.BandsBudget = 0;
                using var core = TestWorld.Create(BandedShips[ship](), calmSea: false);
                core.FixedSimLanes = lanes;
                Assert.True(core.PrimaryShip.RowBandCount >= 3, "the ship runs in row bands");
                Assert.Equal(ship.Contains("rigged"), core.PrimaryShip.RopesInSets);
                var t = core.PrimaryShip.Telemetry;
                for (int n = 1; n < 8; n++)
                {
                    core.Enqueue(SimulationCommand.DestroyWithin(t.BoundsMinX + n * 13f, t.BoundsMinY + n * 6f, 1.5f));
                }

                // Blows that pull the hull's ends apart and shear the tower, past what its plate holds, band by band (the
                // preparation breaks nothing).
                ulong h = DeterminismTests.RunScript(core, ready =>
                {
                    for (int n = 0; n < 8; n++)
                    {
                        ready.Enqueue(SimulationCommand.Impulse(t.BoundsMinX, t.BoundsMinY + n * 6f, 3f, -300f, 0f));
                        ready.Enqueue(SimulationCommand.Impulse(t.BoundsMaxX, t.BoundsMinY + n * 6f, 3f, 300f, 0f));
                        ready.Enqueue(SimulationCommand.Impulse(t.CentreX, t.BoundsMaxY - n * 8f, 3f, n % 2 == 0 ? 300f : -300f, 0f));
                    }
                });
                redone = core.PrimaryShip.BreakScansRedone;
                return Fnv1a.AppendValue(h, core.PrimaryShip.BrokenSpringCount);
            }
            finally
            {
                ShipBody.RowBandsEnabled = wasEnabled;
                ShipBody.SubstepGraphEnabled = wasGraph;
                RowBandPool.Participants = wasThreads;
                ShipBody.ChooseBandsByTiming = wasChoosing;
                ShipBody.BandsBudget = wasBudget;
                ShipBody.BreakFoundPerBand = wasBreakList;
            }
        }

        ulong single = Run(bands: false, threads: 1);
        Assert.Equal(single, Run(bands: true, threads: 1));
        Assert.Equal(single, Run(bands: true, threads: 4));
        Assert.Equal(single, Run(bands: true, threads: 4, graph: false));
        Assert.Equal(single, Run(bands: true, threads: 4, lanes: 1));
        Assert.Equal(single, Run(bands: true, threads: 4, lanes: 2));
        Assert.Equal(single, Run(bands: true, threads: 4, choosing: true));
        Assert.Equal(single, Run(bands: true, threads: 4, breakList: 0));
        Assert.True(redone > 0, "the springs to break overflowed a band's list");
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
}
