using System.Text;
using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>A hull split by a watertight bulkhead with a door in it: the door holds while its group's breaker is
/// closed and lets the water of one compartment into the next once it is open; breakers are switches, at most eight.</summary>
public sealed class BulkheadDoorTests
{
    private const uint Breaker = 0x6E7E8E, Door = 0xC0C040;
    private const int Width = 24, Height = 8, Bulkhead = 12;

    private static readonly byte[] ElectricalJson = Encoding.UTF8.GetBytes("""
    {"version": 1, "rows": [
     {"key":"#6E7E8E","name":"Bulkhead breaker","kind":"Switch","power":0,"thrust":0,"lightRadius":0,"colour":""},
     {"key":"#C0C040","name":"Bulkhead door","kind":"Door","power":0,"thrust":0,"lightRadius":0,"colour":""},
     {"key":"#FFFFFF","name":"Lamp","kind":"Lamp","power":60,"thrust":0,"lightRadius":6,"colour":"#FFEEAA"}
    ]}
    """);

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WaterPassesTheBulkheadOnlyThroughAnOpenDoor(bool breakerOn, bool wetBeyond)
    {
        using var core = Create(Hull([new(4, 6, Breaker, ShipElectricalFlags.StartsOn | ShipElectricalFlags.Breaker, 3),
            new(Bulkhead, 1, Door, ShipElectricalFlags.None, 3)]));
        if (!breakerOn)
        {
            core.Enqueue(SimulationCommand.SetSwitch(0, on: false));
        }

        // The hold astern of the bulkhead is flooded to the brim; the hold ahead of it starts dry.
        TestWorld.RunSeconds(core, 0.25f);
        for (int x = 2; x < Bulkhead - 1; x++)
        {
            var at = core.Published.Primary.Positions[Point(x, 3)];
            core.Enqueue(SimulationCommand.AddWater(at.X, at.Y, 1.5f, 1f));
        }

        TestWorld.RunSeconds(core, 4f);
        ShipSnapshot ship = core.Published.Primary;
        float astern = 0f, ahead = 0f;
        for (int y = 1; y < Height - 1; y++)
        {
            for (int x = 1; x < Width - 1; x++)
            {
                if (x < Bulkhead) { astern += ship.Water[Point(x, y)]; }
                if (x > Bulkhead) { ahead += ship.Water[Point(x, y)]; }
            }
        }

        Assert.True(astern > 10f, $"astern holds {astern}");
        Assert.Equal(wetBeyond, ahead > 1f);
        Assert.Equal(breakerOn ? PointFlags.None : PointFlags.Permeable, ship.Flags[Point(Bulkhead, 1)] & PointFlags.Permeable);
    }

    [Fact]
    public void ADoorThatClosesAgainIsTightAgain()
    {
        using var core = Create(Hull([new(4, 6, Breaker, ShipElectricalFlags.Breaker, 3), new(Bulkhead, 1, Door, ShipElectricalFlags.None, 3)]));
        TestWorld.RunSeconds(core, 0.25f);
        Assert.Equal(PointFlags.Permeable, core.Published.Primary.Flags[Point(Bulkhead, 1)] & PointFlags.Permeable);

        core.Enqueue(SimulationCommand.SetSwitch(0, on: true));
        TestWorld.RunSeconds(core, 0.25f);
        Assert.Equal(PointFlags.None, core.Published.Primary.Flags[Point(Bulkhead, 1)] & PointFlags.Permeable);
    }

    [Theory]
    [InlineData(8, false, null)]
    [InlineData(9, false, "breaker 9, more than the 8")]
    [InlineData(1, true, "is marked a breaker but is not a switch")]
    public void AShipCarriesAtMostEightBreakersAndOnlySwitchesAreBreakers(int breakers, bool onALamp, string? refusal)
    {
        var elements = new List<ShipElectricalElement>();
        for (int i = 0; i < breakers; i++)
        {
            elements.Add(new((ushort)(2 + i), 6, onALamp ? 0xFFFFFFu : Breaker, ShipElectricalFlags.Breaker, (ushort)(3 + i)));
        }

        Exception? error = Record.Exception(() => Create(Hull([.. elements])).Dispose());
        if (refusal is null)
        {
            Assert.Null(error);
        }
        else
        {
            Assert.Contains(refusal, Assert.IsType<StartupDataException>(error).Message);
        }
    }

    private static SimulationCore Create(ShipDefinition definition)
    {
        var core = SimulationCore.Create(11, TestWorld.StructuralJson, ElectricalJson, definition, TestWorld.FlatFloor());
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        return core;
    }

    /// <summary>A closed steel box with a hold of cabin space, a bulkhead of plate across it in the middle.</summary>
    private static ShipDefinition Hull(ShipElectricalElement[] elements)
    {
        var cells = new ushort[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                bool plate = y == 0 || y == Height - 1 || x == 0 || x == Width - 1 || x == Bulkhead;
                cells[y * Width + x] = (ushort)(plate ? 0 : 1);
            }
        }

        return TestWorld.Build(Width, Height, 0.5f, [TestWorld.Hull, TestWorld.Cabin], cells, elements, []);
    }

    // Every cell is filled, so the points run row by row from the keel up.
    private static int Point(int x, int y) => y * Width + x;
}
