/*
 * Checks the state of a newly built shipyard: it registers itself with the ship catalogue, starts
 * empty and writes nothing to disk.
 */
using Divuvo.Catalogue;
using Divuvo.Host;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

[Collection("ShipDataStatics")]
public class ShipyardFeatureStartingValueTests
{
    [Fact]
    public void TheFeatureStartsWithAnEmptyYardInTheDataFolderAndAnswersTheCatalogue()
    {
        // RuntimeShips is static and the constructor replaces it, so the old value is kept and
        // restored in the finally block. Clearing it first proves that the constructor did the
        // registering.
        IDivuvoRuntimeShipSource? before = DivuvoShipCatalog.RuntimeShips;
        try
        {
            DivuvoShipCatalog.RuntimeShips = null;
            // The unique name ensures the folder does not exist yet, so there are no saved ships
            // or settings to load and the last check can show that none were created.
            string data = Path.Combine(Path.GetTempPath(), "oskavi-yard-start-" + Guid.NewGuid().ToString("N"));
            var yard = new DivuvoShipyard(() => data, new DivuvoRuntimeShipRegistry());
            Assert.Equal(Path.Combine(data, "shipyard"), yard.Store.Folder);
            Assert.Same(yard.Registry, DivuvoShipCatalog.RuntimeShips);
            Assert.Empty(yard.Shelf.Items);
            Assert.Equal(0, yard.Work.G.CellCount);
            Assert.Equal(-1, yard.Work.EstimatedRevision);
            Assert.Equal(ShipyardStage.Parts, yard.Store.Settings.Stage);
            Assert.Equal("shipyard-player-1", DivuvoShipyard.PlayerShipId);
            Assert.False(Directory.Exists(data), "nothing is written before the player saves");
            yard.Frame();
        }
        finally
        {
            DivuvoShipCatalog.RuntimeShips = before;
        }
    }
}
