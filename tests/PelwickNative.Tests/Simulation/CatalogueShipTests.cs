/*
 * Loads real ship definitions with the committed material tables and floor map, runs them through
 * the simulation core and checks how they ride. Each test finishes the preparation, lets the ship
 * lie for five seconds, and takes that telemetry as the baseline for what follows. One theory then
 * orders full telegraph and measures the drift; the other test cuts the bottom open and measures
 * the flooding. Both end by checking that the published snapshot is sound.
 */
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>Ships of the committed catalogue, in the default sea over the default floor.</summary>
public sealed class CatalogueShipTests
{
    private static byte[] Resource(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries' directory until the solution file is found, so the
        // working directory doesn't matter. Past the drive's root the parent is null, and the read
        // below then throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx")))
        {
            dir = dir.Parent;
        }

        return File.ReadAllBytes(Path.Combine(dir!.FullName, "assets/Resources", relative));
    }

    [Theory]
    [InlineData("harbour-tug-66adf13b9d")]
    [InlineData("paddle-steamer-249e7b9324")]
    [InlineData("tramp-steamer-8b9e566489")]
    [InlineData("container-feeder-b8519cd88e")]
    public void SteamerFloatsWholeAndUprightAndSteamsAheadUnderFullTelegraph(string ship)
    {
        Assert.True(SimulationCore.TryCreate(9, Resource("NativeData/materials_structural.json"), Resource("NativeData/materials_electrical.json"),
            Resource($"Ships/{ship}/definition.bytes"), Resource("NativeData/default_ocean_floor_height_map.bytes"), out var core, out string error), error);
        using (core)
        {
            core!.StepPreparation(128, finish: true);
            TestWorld.RunSeconds(core, 5);
            var rest = core.PrimaryShip.Telemetry;
            core.Enqueue(SimulationCommand.SetTelegraph(5));
            TestWorld.RunSeconds(core, 15);
            var t = core.PrimaryShip.Telemetry;
            Assert.Equal(0, core.PrimaryShip.BrokenSpringCount);
            Assert.InRange(rest.Heel, -0.1f, 0.1f);
            Assert.InRange(t.Heel, -0.15f, 0.15f);
            Assert.InRange(t.CentreY - rest.CentreY, -1f, 1f);
            Assert.True(t.SignedEngineThrust > 0f);
            // Ahead is towards +X, so a ship that steams astern fails too; 5 m in 15 s asks for a
            // mean of only a third of a metre a second.
            Assert.True(t.CentreX - rest.CentreX > 5f, $"{ship} made only {t.CentreX - rest.CentreX} m in 15 s");
            Assert.True(core.Scheduler.ActiveLampCount > 0);
            SnapshotChecks.AssertSound(core.Published);
        }
    }

    [Fact]
    public void SteamerGashedAlongItsBottomFloodsItsLowerHoldsAndFloatsDeeperOnItsWatertightDecks()
    {
        Assert.True(SimulationCore.TryCreate(9, Resource("NativeData/materials_structural.json"), Resource("NativeData/materials_electrical.json"),
            Resource("Ships/tramp-steamer-8b9e566489/definition.bytes"), Resource("NativeData/default_ocean_floor_height_map.bytes"), out var core, out string error), error);
        using (core)
        {
            core!.StepPreparation(128, finish: true);
            TestWorld.RunSeconds(core, 5);
            var t = core.PrimaryShip.Telemetry;
            // Taken before the cut, so that leaks already there at rest don't count as the gash.
            int leaksAtRest = core.Published.Primary.LeakCount;
            // A gash along the bottom, below the lowest deck, opens the double bottom and the lower holds.
            for (float x = t.BoundsMinX + 10f; x < t.BoundsMaxX - 10f; x += 6f)
            {
                core.Enqueue(SimulationCommand.DestroyWithin(x, t.BoundsMinY + 1.5f, 3.5f));
            }

            core.Step(1);
            Assert.True(core.Published.Primary.LeakCount > leaksAtRest);
            TestWorld.RunSeconds(core, 120);
            var end = core.PrimaryShip.Telemetry;
            Assert.True(end.TotalWater > 300f, $"only {end.TotalWater} m³ came in");
            Assert.True(end.CentreY < t.CentreY - 0.5f, $"the ship rose or stayed: {t.CentreY} → {end.CentreY}");
            Assert.True(end.SubmergedShare < 0.95f, "the decks above the flooded holds should keep it afloat");
            SnapshotChecks.AssertSound(core.Published);
        }
    }
}
