using PelwickNative.Definition;
using PelwickNative.Simulation;
using PelwickNative.Simulation.Streams;

namespace PelwickNative.Tests.Simulation;

/// <summary>Breaking, blasts and fire change the structure a few slots at a time; what follows them (relaxation,
/// openness to the sea, the faces the water presses on, streams, digests) is kept up to date incrementally, and must always equal what a derivation
/// from scratch gives, refresh the streams at most once a tick, and allocate nothing.</summary>
public sealed class TopologyRefreshTests
{
    [Fact]
    public void BlastsAndFireKeepTheIncrementalTopologyEqualToAFreshDerivation()
    {
        using var core = TestWorld.Create(TestWorld.BargeWithDeckhouse(), calmSea: false);
        core.StepPreparation(64, true);
        var t = core.PrimaryShip.Telemetry;
        float houseLeft = t.BoundsMinX + 8 * 0.5f;
        core.Enqueue(SimulationCommand.Heat(houseLeft + 0.5f, t.BoundsMaxY - 0.5f, 1.2f, 900f));
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY, 2f));
        core.Enqueue(SimulationCommand.DestroyWithin(t.BoundsMaxX - 3f, t.CentreY, 1.5f));
        ShipBody ship = core.PrimaryShip;
        ulong revision = ship.TopologyRevision;
        long brokenBefore = ship.BrokenSpringCount;
        for (int tick = 0; tick < 640; tick++)
        {
            core.Step(1);
            Assert.Null(ship.FindTopologyDrift());
            Assert.Null(ship.FindFaceDrift());
            Assert.Null(ship.FindMassShareDrift());
            Assert.Null(ship.FindPieceDrift());
            // One refresh of the streams a tick at most, however much broke.
            Assert.InRange(ship.TopologyRevision - revision, 0UL, 1UL);
            revision = ship.TopologyRevision;
            Assert.Equal(Fnv1a.Hash<LineElement>(ship.Springs), ship.SpringHash);
            ulong topology = Fnv1a.Append<LineElement>(Fnv1a.Hash<uint>(ship.Triangles), ship.Springs);
            Assert.Equal(topology == 0 ? 1 : topology, ship.TopologyHash);
        }

        Assert.True(ship.BrokenSpringCount > brokenBefore, "the blasts broke springs");
        Assert.True(ship.ExposedPermeableCount > 0, "the holed hull is open to the sea");
    }

    [Theory]
    [InlineData("solid", 30, 8)]
    [InlineData("checkerboard", 21, 9)]
    [InlineData("column", 1, 12)]
    [InlineData("low deck under a tall empty grid", 40, 24)]
    public void TheStreamsHoldEverySpringAndTriangleOfTheDensestDesigns(string design, int width, int height)
    {
        // The streams are sized by the points (four springs and six triangle indices each), not by the grid; the
        // solid block draws the most a point can have and the checkerboard joins its points only corner to corner.
        var cells = new ushort[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool point = design switch
                {
                    "checkerboard" => (x + y) % 2 == 0,
                    "low deck under a tall empty grid" => y < 4,
                    _ => true,
                };
                cells[y * width + x] = point ? (ushort)0 : ShipDefinition.EmptyCell;
            }
        }

        using var core = TestWorld.Create(TestWorld.Build(width, height, 0.5f, [TestWorld.Hull], cells, [], []));
        core.Step(1);
        ShipBody ship = core.PrimaryShip;
        int solidWidth = design == "checkerboard" ? 0 : width, solidHeight = design == "low deck under a tall empty grid" ? 4 : height;
        if (design == "checkerboard")
        {
            Assert.Equal(0, ship.TriangleIndexCount);
            Assert.Equal(2 * (width - 1) * (height - 1) / 2, ship.SpringCount);
        }
        else
        {
            // East and north springs, both diagonals, and two triangles over every cell.
            int cellsAcross = Math.Max(0, solidWidth - 1) * Math.Max(0, solidHeight - 1);
            Assert.Equal((solidWidth - 1) * solidHeight + solidWidth * (solidHeight - 1) + 2 * cellsAcross, ship.SpringCount);
            Assert.Equal(6 * cellsAcross, ship.TriangleIndexCount);
        }

        ShipSnapshot published = core.Published.Primary;
        Assert.True(published.Springs.SequenceEqual(ship.Springs), design + ": the published springs");
        Assert.True(published.Triangles.SequenceEqual(ship.Triangles), design + ": the published triangles");
    }

    [Fact]
    public void CuttingAShipInTwoAndMendingItRelabelsItsPieces()
    {
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: true);
        core.StepPreparation(32, true);
        ShipBody ship = core.PrimaryShip;
        core.Step(1);
        Assert.Equal(1, ship.PieceCount);

        // Every spring across the barge's middle column goes: two pieces, though no point was destroyed.
        int cut = 30;
        for (int y = 0; y < 14; y++)
        {
            int g = ship.GridSlot(cut, y);
            ship.BreakSpring(0, g);
            ship.BreakSpring(2, g);
            ship.BreakSpring(3, ship.GridSlot(cut + 1, y));
        }
        core.Step(1);
        Assert.Null(ship.FindPieceDrift());
        Assert.Equal(2, ship.PieceCount);

        // Mended at once, its halves still lie where they were: one piece again, though nothing broke.
        var t = ship.Telemetry;
        Assert.True(ship.RestoreSpringsWithin(t.CentreX, t.CentreY, 40f) > 0);
        core.Step(1);
        Assert.Null(ship.FindPieceDrift());
        Assert.Equal(1, ship.PieceCount);
    }

    [Fact]
    public void BlastsAndBurnOutsKeepEachRestMassOnItsSolidMass()
    {
        // The tick's masses leave the rest inverse masses as they stand, since only a point made or burnt to ash changes
        // a solid mass or a slot's life, and both set the point's mass at once: through blasts, water coming in and
        // points burnt out to ash, each must still be what the solid mass gives.
        using var core = TestWorld.Create(TestWorld.BargeWithDeckhouse(), calmSea: false);
        core.StepPreparation(64, true);
        ShipBody ship = core.PrimaryShip;
        var t = ship.Telemetry;
        float houseLeft = t.BoundsMinX + 8 * 0.5f;
        core.Enqueue(SimulationCommand.Heat(houseLeft + 0.5f, t.BoundsMaxY - 0.5f, 1.2f, 900f));
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY, 2f));
        int burntOut = 0;
        for (int tick = 0; tick < 240; tick++)
        {
            if (tick == 120)
            {
                for (int p = 0; p < ship.PointCount; p++)
                {
                    if ((ship.Flags[ship.SlotOf[p]] & PointFlags.Burning) != 0) { ship.BurnOut(ship.SlotOf[p]); burntOut++; }
                }
            }

            core.Step(1);
            for (int p = 0; p < ship.PointCount; p++)
            {
                int g = ship.SlotOf[p];
                float expected = ship.Live[g] / (ship.SolidMass[g] + ship.AddedMass);
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(ship.RestInvMass[g]),
                    $"tick {tick}, point {p}: rest inverse mass {ship.RestInvMass[g]:R}, its solid mass gives {expected:R}");
            }
        }
        Assert.True(burntOut > 0, "points burnt out to ash");
    }

    [Fact]
    public void TicksThatBreakAndBurnAllocateNothing()
    {
        using var core = TestWorld.Create(TestWorld.BargeWithDeckhouse(), calmSea: false);
        core.StepPreparation(64, true);
        var t = core.PrimaryShip.Telemetry;
        float houseLeft = t.BoundsMinX + 8 * 0.5f;
        // A first blast and fire warm every path up.
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY, 1.5f));
        core.Enqueue(SimulationCommand.Heat(houseLeft + 0.5f, t.BoundsMaxY - 0.5f, 1.2f, 900f));
        core.Step(64);

        long before = GC.GetAllocatedBytesForCurrentThread();
        long broken = core.PrimaryShip.BrokenSpringCount;
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX + 6f, t.BoundsMinY, 1.5f));
        core.Enqueue(SimulationCommand.Heat(houseLeft + 2f, t.BoundsMaxY - 0.5f, 1.2f, 900f));
        for (int i = 0; i < 128; i++)
        {
            core.Step(1);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(core.PrimaryShip.BrokenSpringCount > broken);
        Assert.True(core.PrimaryShip.Telemetry.BurningPointCount > 0);
    }

    [Fact]
    public void TheFirstBlastAndTheFirstFireOfAShipAllocateNothing()
    {
        // The code paths warmed on one world; the second world's ship then meets its first debris and its first heat.
        using (var warm = TestWorld.Create(TestWorld.BargeWithDeckhouse(), calmSea: false))
        {
            BlastAndBurn(warm, ticks: 64);
        }

        using var core = TestWorld.Create(TestWorld.BargeWithDeckhouse(), calmSea: false);
        core.StepPreparation(64, true);
        core.Step(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        BlastAndBurn(core, ticks: 128);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(core.PrimaryShip.BrokenSpringCount > 0);
        Assert.True(core.PrimaryShip.Telemetry.BurningPointCount > 0);
    }

    private static void BlastAndBurn(SimulationCore core, int ticks)
    {
        var t = core.PrimaryShip.Telemetry;
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY, 1.5f));
        core.Enqueue(SimulationCommand.Heat(t.BoundsMinX + 4.5f, t.BoundsMaxY - 0.5f, 1.2f, 900f));
        for (int i = 0; i < ticks; i++)
        {
            core.Step(1);
        }
    }
}
