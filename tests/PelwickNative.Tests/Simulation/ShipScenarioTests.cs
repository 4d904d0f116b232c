/*
 * Builds small ships in a test world, drives them by queued commands and checks what telemetry and
 * the published snapshots say afterwards. Each test makes its own core and lets the ship settle
 * before disturbing it, so that the measured change comes from the disturbance. Commands go in
 * through Enqueue and the outcome is read only after further ticks. Limits are ranges or ratios
 * where the motion is physical, and exact where something must not break, leak or burn.
 */
using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>Ships doing what ships do: each test asserts a physical outcome.</summary>
public sealed class ShipScenarioTests
{
    [Fact]
    public void SoundHullFloatsAtStableDraughtAndRightsItselfAfterAPush()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.StepPreparation(128, finish: true);
        TestWorld.RunSeconds(core, 6);
        var early = core.PrimaryShip.Telemetry;
        TestWorld.RunSeconds(core, 6);
        var late = core.PrimaryShip.Telemetry;

        // The two readings are 6 s apart, so a hull still sinking or bobbing widely would drift
        // past 0.25 m between them.
        Assert.InRange(late.CentreY - early.CentreY, -0.25f, 0.25f);
        Assert.InRange(late.SubmergedShare, 0.2f, 0.8f);
        Assert.InRange(late.Heel, -0.05f, 0.05f);
        Assert.Equal(0, core.PrimaryShip.BrokenSpringCount);
        Assert.Equal(0f, late.TotalWater);

        // Push the starboard side down and the port side up: the ship heels, then comes back.
        float cx = late.CentreX, cy = late.CentreY;
        // The blows are equal and opposite, 10 m either side of the centre, so they turn the hull
        // rather than lift or sink it.
        core.Enqueue(SimulationCommand.Impulse(cx - 10f, cy, 10f, 0f, 4f));
        core.Enqueue(SimulationCommand.Impulse(cx + 10f, cy, 10f, 0f, -4f));
        float maxHeel = 0f;
        // The heel is sampled after every tick of this second, because the ship swings back and a
        // single later reading could miss the peak.
        for (int i = 0; i < 64; i++)
        {
            core.Step(1);
            maxHeel = MathF.Max(maxHeel, MathF.Abs(core.PrimaryShip.Telemetry.Heel));
        }
        // Without this lower bound, about 4.6 degrees, a push that did nothing would pass the
        // righting check below.
        Assert.True(maxHeel > 0.08f, $"the push heeled the ship only {maxHeel} rad");
        TestWorld.RunSeconds(core, 25);
        float heel = core.PrimaryShip.Telemetry.Heel;
        Assert.True(MathF.Abs(heel) < 0.04f, $"still heeled {heel} rad 25 s after the push");
        Assert.Equal(0, core.PrimaryShip.BrokenSpringCount);
    }

    [Fact]
    public void HullWithItsBottomCutFloodsAndSinksToTheFloor()
    {
        using var core = TestWorld.Create(TestWorld.Barge(electrical: false));
        core.StepPreparation(64, finish: true);
        var t = core.PrimaryShip.Telemetry;
        // Cut away the keel and ballast along a stretch of the bottom.
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY, 3f));
        core.Step(1);
        Assert.True(core.PrimaryShip.DamagedPointCount > 0);

        // The hull comes to rest on the silt, so the silt's thickness is added to the floor's
        // height.
        float floor = TestWorld.FloorDepth + OceanFloor.DefaultSiltThickness;
        float waterAfter5s = 0f;
        int seconds = 0;
        // Resting on the floor: the centre is about half the hull's height (7 m) above it.
        while (seconds < 90 && core.PrimaryShip.Telemetry.CentreY > floor + 4f)
        {
            TestWorld.RunSeconds(core, 1);
            seconds++;
            if (seconds == 5)
            {
                // The loop must still be running at 5 s: a ship already down by then would leave
                // this at zero and fail the check on the water taken in.
                waterAfter5s = core.PrimaryShip.Telemetry.TotalWater;
            }

            if (seconds == 1)
            {
                Assert.True(core.Published.Primary.LeakCount > 0, "no point is taking in water");
            }
        }
        var end = core.PrimaryShip.Telemetry;
        Assert.True(waterAfter5s > 1f, $"only {waterAfter5s} m³ came in within 5 s");
        // The loop also ends when 90 s run out, so this tells a ship that arrived from one that is
        // still sinking.
        Assert.True(end.CentreY <= floor + 4f, $"after {seconds} s the ship's centre is at {end.CentreY}, the floor at {floor}");
        Assert.True(end.SubmergedShare > 0.95f);
        TestWorld.RunSeconds(core, 5);
        Assert.InRange(core.PrimaryShip.Telemetry.MeanVelocityY, -0.05f, 0.05f);
    }

    [Fact]
    public void ShipUnderFullTelegraphMovesForward()
    {
        // The undriven twin is the control: it gets the same preparation and time, so drift alone
        // cannot pass for headway. One start position serves both because they are built alike.
        using var still = TestWorld.Create(TestWorld.Barge());
        using var driven = TestWorld.Create(TestWorld.Barge());
        still.StepPreparation(64, true);
        driven.StepPreparation(64, true);
        float start = driven.PrimaryShip.Telemetry.CentreX;
        driven.Enqueue(SimulationCommand.SetTelegraph(5));
        TestWorld.RunSeconds(still, 20);
        TestWorld.RunSeconds(driven, 20);

        var t = driven.PrimaryShip.Telemetry;
        Assert.Equal(5, t.TelegraphStep);
        Assert.True(t.SignedEngineThrust > 0f);
        Assert.True(t.ControllerPowered);
        Assert.True(t.CentreX - start > 10f, $"the ship made only {t.CentreX - start} m");
        Assert.InRange(still.PrimaryShip.Telemetry.CentreX - start, -3f, 3f);
        Assert.True(driven.Published.Primary.Light.Max() > 0.99f, "the lamp on the generator's circuit is not lit");
    }

    [Fact]
    public void SpringLoadedPastItsStrengthBreaksAndTheTopologyRevisionRises()
    {
        using var core = TestWorld.Create(TestWorld.Grid(30, 4, TestWorld.Hull));
        core.StepPreparation(32, true);
        var before = core.Published;
        // Kept as plain values before the blows, so the comparisons do not depend on the earlier
        // snapshot staying unchanged.
        ulong revision = before.TopologyRevision, structural = before.StructuralStreamRevision, springHash = before.Primary.SpringHash;
        int springs = before.Primary.SpringCount, triangles = before.Primary.TriangleIndexCount;
        var t = core.PrimaryShip.Telemetry;
        // Pull the two ends apart far harder than steel plate holds.
        core.Enqueue(SimulationCommand.Impulse(t.BoundsMinX, t.CentreY, 4f, -40f, 0f));
        core.Enqueue(SimulationCommand.Impulse(t.BoundsMaxX, t.CentreY, 4f, 40f, 0f));
        core.Step(8);

        var after = core.Published;
        Assert.True(core.PrimaryShip.BrokenSpringCount > 0);
        Assert.True(after.TopologyRevision > revision);
        Assert.True(after.StructuralStreamRevision > structural);
        Assert.True(after.Primary.SpringCount < springs);
        Assert.True(after.Primary.TriangleIndexCount < triangles);
        Assert.NotEqual(springHash, after.Primary.SpringHash);
        // Hashing the published springs again shows that the hash belongs to the shortened list,
        // not merely that it changed.
        Assert.Equal(Fnv1a.Hash(after.Primary.Springs), after.Primary.SpringHash);
    }

    [Fact]
    public void FireSpreadsThroughCombustibleMaterialAndDiesInWater()
    {
        using var core = TestWorld.Create(TestWorld.BargeWithDeckhouse());
        core.StepPreparation(64, true);
        var t = core.PrimaryShip.Telemetry;
        // Light one corner of the wooden deckhouse.
        float houseLeft = t.BoundsMinX + 8 * 0.5f;
        // The house's left side is taken as 8 cells of 0.5 m, so 4 m, in from the left bound; the
        // heat lands half a metre inside that and half a metre below the top.
        core.Enqueue(SimulationCommand.Heat(houseLeft + 0.5f, t.BoundsMaxY - 0.5f, 1.2f, 600f));
        core.Step(4);
        int first = core.PrimaryShip.Telemetry.BurningPointCount;
        Assert.True(first > 0);
        TestWorld.RunSeconds(core, 12);
        int spread = core.PrimaryShip.Telemetry.BurningPointCount;
        // The growth is measured against the first count: 5 points alight at the start would need
        // at least 16 now.
        Assert.True(spread > 3 * first, $"fire went from {first} to only {spread} burning points");
        Assert.True(core.PrimaryShip.Telemetry.MaxTemperature > 500f);
        Assert.Equal(spread, core.Published.Primary.FlameCount);

        // Douse the whole deckhouse.
        core.Enqueue(SimulationCommand.AddWater(t.CentreX, t.BoundsMaxY - 2f, 15f, 1f));
        core.Step(4);
        var doused = core.PrimaryShip.Telemetry;
        Assert.Equal(0, doused.BurningPointCount);
        // At least as many smothered events as there were flames shows that the water put them
        // out, rather than the fuel running out.
        Assert.True(doused.SmotheredEventCount >= (ulong)spread);
    }

    [Fact]
    public void RopeHoldsAHangingWeightAndPartsWhenPulledFarPastItsStrength()
    {
        // A barge with a post; a loose steel block hangs by a rope from the post's top.
        const int width = 30, height = 20;
        var cells = new ushort[width * height];
        Array.Fill(cells, ShipDefinition.EmptyCell);
        for (int y = 0; y < 6; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The numbers index the material list given to Build: 0 hull for the outer frame,
                // 1 ballast for the row above the keel, 2 cabin inside. The frame is tested first,
                // so x = 0, y = 1 is hull and x = 5, y = 1 ballast.
                cells[y * width + x] = (ushort)(y == 0 || y == 5 || x == 0 || x == width - 1 ? 0 : y == 1 ? 1 : 2);
            }
        }

        for (int y = 6; y < height; y++)
        {
            // The post stands on the deck at row 5 and reaches the top row, 19, where the rope is
            // tied.
            cells[y * width + 4] = 0;
        }

        for (int y = 11; y < 13; y++)
        {
            for (int x = 14; x < 16; x++)
            {
                // Rows 6 to 10 under the block stay empty and the post is ten columns away, so
                // only the rope can carry it.
                cells[y * width + x] = 0;
            }
        }

        // Both rope ends must fall on filled cells: (4, 19) is the post's top and (14, 12) the
        // block's upper left corner.
        var definition = TestWorld.Build(width, height, 0.5f, [TestWorld.Hull, TestWorld.Ballast, TestWorld.Cabin], cells, [],
            [new ShipRope(4, height - 1, 14, 12, TestWorld.Hull)]);
        using var core = TestWorld.Create(definition);
        int ropes = core.Published.Primary.RopeCount;
        Assert.True(ropes > 1);
        TestWorld.RunSeconds(core, 3);
        // An unchanged count after 3 s means that no piece of the rope parted under the block's
        // weight alone.
        Assert.Equal(ropes, core.Published.Primary.RopeCount);
        ulong revision = core.Published.TopologyRevision;

        // The block may have swung since it was built, so its present place is read from the B end
        // of the last rope piece.
        var block = core.PrimaryShip.PositionOf((int)core.Published.Primary.Ropes[^1].PointIndexB);
        // The blow drives right and down, away from the post's top, so it stretches the rope
        // instead of slackening it.
        core.Enqueue(SimulationCommand.Impulse(block.X, block.Y, 1.5f, 300f, -300f));
        core.Step(4);
        Assert.True(core.Published.Primary.RopeCount < ropes);
        Assert.True(core.Published.TopologyRevision > revision);
        SnapshotChecks.AssertSound(core.Published);
    }
}
