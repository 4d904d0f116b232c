using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Hud.Main;
using Divuvo.Tests.Host;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Hud;

/// <summary>The shipyard tile's install: installing again keeps the HUD's own tile; a tile that no longer sits under
/// the HUD is replaced by a new one in the row, and the game runs on.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardTileInstallWindowTests
{
    [HostWindowFact]
    public void ATileLeftFromElsewhereIsReplacedAndTheGameRunsOn()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.UntilShipyardTileShows();
        var hud = harness.Host.TemplateHud!;
        var tile = hud.Shell!.ShipyardTileView!;

        // The HUD's own tile: installing again keeps it in the row.
        using (LogCapture clean = Log.Capture())
        {
            harness.Host.InstallShipyardTile(hud);
            Assert.Same(tile, hud.Shell.ShipyardTileView);
            harness.RunUntil(() => hud.Shell.ShipyardTileShown, "the HUD's own tile still in the row");
            Assert.False(clean.Contains(LogLevel.Warning, "DIVUVO_MVP_SHIPYARD_TILE_UNAVAILABLE"));
        }

        // Moved out from under the HUD, the tile is replaced by a new one that stands in the row at its slot.
        tile.Transform.SetParent(null);
        harness.Host.InstallShipyardTile(hud);
        Assert.NotSame(tile, hud.Shell.ShipyardTileView);
        harness.RunUntil(() => tile.IsDestroyed && hud.Shell.ShipyardTileShown, "the old tile gone and a new one in the row");
        Assert.True(hud.Shell.HoldsRowKey(hud.Shell.ShipyardTileView));

        // A tile is built only for a HUD and its shell.
        Assert.Equal("hud", Assert.Throws<ArgumentNullException>(() => DivuvoShipyardTile.Create(null, hud.Shell)).ParamName);
        Assert.Equal("shell", Assert.Throws<ArgumentNullException>(() => DivuvoShipyardTile.Create(hud, null)).ParamName);

        // Half a second of the game without the tile: the stimulus.
        harness.App.RunFrames(30);
        Assert.True(string.IsNullOrEmpty(harness.Host.ErrorText), harness.Host.ErrorText);
        Assert.True(hud.Shell.ShipyardTileShown);
    }
}
