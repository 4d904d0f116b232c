using Divuvo.Host;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardShipsTests
{
    private static ShipyardGrid Tug()
    {
        var g = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedTug(g, "Tug");
        return g;
    }

    [Fact]
    public void ABuildRegistersADefinitionAndPictureTheCatalogueTakesAsAnyShip()
    {
        var registry = new DivuvoRuntimeShipRegistry();
        var ships = new ShipyardShips(registry);
        ShipyardBuilt built = ships.Build(Tug(), "shipyard-test-1", "Tug", pictureLater: false);
        Assert.True(built.Entry.IsRuntimeSelectable);
        Assert.True(registry.IsRuntime(built.Entry));
        Assert.False(registry.IsRuntime(new DivuvoShipCatalogEntry { Id = "galleon" }));
        Assert.True(registry.TryGetDefinition(built.Entry, out byte[] bytes));
        Assert.Equal(built.Definition, bytes);
        bytes[0] ^= 0xFF;
        Assert.True(registry.TryGetDefinition(built.Entry, out byte[] again));
        Assert.Equal(built.Definition, again);
        Assert.True(registry.TryGetExterior(built.Entry, out IDivuvoShipTexture? texture));
        Assert.Same(built.Exterior, texture);
        Assert.Equal((built.Entry.RuntimeExteriorWidth, built.Entry.RuntimeExteriorHeight), (texture!.Width, texture.Height));
        Assert.Equal(built.Result.Width * ShipyardShips.ExteriorPixelsPerEngineCell, texture.Width);
        Assert.True(built.Result.Elements >= 5);
        Assert.Equal(1f, registry.Thrust(new DivuvoShipCatalogEntry { Id = "galleon" }));

        // The registry keeps its own pictures for the next launch.
        registry.ReleaseExterior(texture);
        Assert.False(((DivuvoPngFileTexture)texture).Released);
        var other = new DivuvoPngFileTexture([1], 1, 1);
        registry.ReleaseExterior(other);
        Assert.True(other.Released);
    }

    [Fact]
    public void AnEmptyGridIsRefused() =>
        Assert.Throws<InvalidOperationException>(() => new ShipyardShips(new DivuvoRuntimeShipRegistry()).Build(new ShipyardGrid(84, 44), "x", "x", false));

    [Fact]
    public void ALateWorkerPictureNeverReplacesANewerBuildsPicture()
    {
        var registry = new DivuvoRuntimeShipRegistry();
        var ships = new ShipyardShips(registry);
        ShipyardBuilt first = ships.Build(Tug(), "shipyard-test-2", "Old", pictureLater: true);
        var liner = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(liner, "New");
        ShipyardBuilt second = ships.Build(liner, "shipyard-test-2", "New", pictureLater: false);
        for (int i = 0; i < 200 && ships.PendingPictures > 0; i++)
        {
            Thread.Sleep(10);
            ships.FinishPictures();
        }

        Assert.Equal(0, ships.PendingPictures);
        Assert.Null(first.Exterior);
        Assert.True(registry.TryGetExterior(second.Entry, out IDivuvoShipTexture? texture));
        Assert.Same(second.Exterior, texture);
    }

    [Fact]
    public void AShipLoadedBeforeItsWorkerPictureIsDoneGetsItFinished()
    {
        var registry = new DivuvoRuntimeShipRegistry();
        var ships = new ShipyardShips(registry);
        ShipyardBuilt built = ships.Build(Tug(), "shipyard-test-3", "Tug", pictureLater: true);
        Assert.True(registry.TryGetExterior(built.Entry, out IDivuvoShipTexture? texture));
        Assert.IsType<DivuvoPngFileTexture>(texture);
        Assert.True(DivuvoRuntimeShipRegistry.ExteriorReady(texture));
        Assert.True(DivuvoRuntimeShipRegistry.ExteriorReady(null));
    }

    [Fact]
    public void TheRememberedBuildIsGivenAgainForItsKeyOnly()
    {
        var registry = new DivuvoRuntimeShipRegistry();
        var ships = new ShipyardShips(registry);
        var grid = Tug();
        ShipyardBuilt built = ships.Build(grid, "shipyard-test-4", "Tug", pictureLater: false);
        ships.Remember("key", built, grid);
        Assert.Same(built, ships.Again("key", out ShipyardGrid? copy));
        Assert.True(copy!.SameAs(grid));
        Assert.Null(ships.Again("other", out _));
        Assert.Null(ships.Again(null, out _));
        ships.Build(grid, "shipyard-test-4", "Tug", pictureLater: false);
        Assert.Null(ships.Again("key", out _));
    }
}
