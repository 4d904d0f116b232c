/*
 * Builds one simple decked box hull from four material colours at a time, looks them up in the
 * committed tables and lets it ride the sea for thirty seconds. The theory's rows change only the
 * colours, so a failure for one hull points to its materials and not its shape. The hull must end
 * unbroken, dry, afloat and nearly level.
 */
using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>Hulls built from the committed material table ride the default sea without coming apart.</summary>
public sealed class CommittedMaterialTests
{
    private static byte[] Asset(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx")))
        {
            dir = dir.Parent;
        }

        return File.ReadAllBytes(Path.Combine(dir!.FullName, "assets/Resources/NativeData", relative));
    }

    [Theory]
    [InlineData("steel freighter", 0x2E3A46u, 0x262A2Eu, 0x1E2A36u, 0x6E7B86u)]
    [InlineData("wooden sailer", 0x7A5230u, 0x7A7468u, 0x3A3028u, 0x9C6B3Au)]
    [InlineData("GRP launch", 0xF2F2EEu, 0x505A64u, 0x3A3028u, 0xF2F2EEu)]
    public void HullStaysWholeAfloatInTheDefaultSeaOverTheDefaultFloor(string name, uint hull, uint ballast, uint interior, uint deck)
    {
        const int width = 80, height = 16;
        var cells = new ushort[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The values index the colour list passed to Build below: hull, ballast, interior,
                // deck. The first match wins, so the top row is deck even at its corners, and the
                // bulkhead at x = 40 cuts through the ballast row: (0, 15) gives 3, (40, 1) gives
                // 0, (5, 1) gives 1.
                cells[y * width + x] = (ushort)(y == height - 1 ? 3 : y == 0 || x == 0 || x == width - 1 || x == width / 2 ? 0 : y == 1 ? 1 : 2);
            }
        }

        var definition = TestWorld.Build(width, height, 0.5f, [hull, ballast, interior, deck], cells, [], []);
        using var core = SimulationCore.Create(5, Asset("materials_structural.json"), Asset("materials_electrical.json"), definition,
            Asset("default_ocean_floor_height_map.bytes"));
        core.StepPreparation(128, finish: true);
        TestWorld.RunSeconds(core, 30);
        var t = core.PrimaryShip.Telemetry;
        Assert.True(core.PrimaryShip.BrokenSpringCount == 0, $"{name}: {core.PrimaryShip.BrokenSpringCount} springs broke at sea");
        Assert.Equal(0f, t.TotalWater);
        // The lower bound fails a hull thrown clear of the water, the upper one a hull that has
        // sunk.
        Assert.InRange(t.SubmergedShare, 0.05f, 0.9f);
        Assert.InRange(t.Heel, -0.15f, 0.15f);
        SnapshotChecks.AssertSound(core.Published);
    }
}
