using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>Ships of the committed catalogue, in the default sea over the default floor.</summary>
public sealed class CatalogueShipTests
{
    private static byte[] Resource(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx"))) dir = dir.Parent;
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
            Assert.True(t.CentreX - rest.CentreX > 5f, $"{ship} made only {t.CentreX - rest.CentreX} m in 15 s");
            Assert.True(core.Scheduler.ActiveLampCount > 0);
            SnapshotChecks.AssertSound(core.Published);
        }
    }
}
