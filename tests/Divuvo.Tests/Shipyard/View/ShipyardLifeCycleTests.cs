using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The yard screen as it is made from what was saved.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardLifeCycleTests
{
    /// <summary>A ship of placed parts left in the block stage comes back on its Parts step, not on the hulls, and the
    /// loupe of a stroke is drawn over the bars.</summary>
    [Fact]
    public void AReadyMadeShipSavedInTheBlockStageOpensOnItsPartsStepWithTheLoupeOverTheBars()
    {
        using var harness = new HostHarness();
        var store = new ShipyardStore(() => harness.App.DataFolder);
        Directory.CreateDirectory(store.Folder);
        var grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight)
        {
            Design = ShipyardDesigns.FleetDesign("tug", 84),
        };
        ShipyardDesigns.Build(grid);
        store.SaveShip(store.DraftPath, grid, default);
        store.Settings.Stage = ShipyardStage.Blocks;
        store.SaveSettings();

        var work = new ShipyardWork();
        using var view = new DivuvoShipyardView(harness.Host.Transform, work, store, new ShipyardShelf(store));

        Assert.True(view.MadeFromDraftFile);
        Assert.True(work.BlocksLive, "the saved tug has no live parts");
        Assert.Equal(ShipyardKitTray.Blocks, work.KitTray);
        Assert.Equal(YardStep.Parts, view.Chrome.CurrentStep);

        var root = view.Root!.Transform;
        int loupe = root.Find("Loupe")!.GetSiblingIndex(), bars = root.Find("Safe Area")!.GetSiblingIndex();
        Assert.True(loupe > bars, $"the loupe ({loupe}) is drawn under the bars ({bars})");
    }
}
