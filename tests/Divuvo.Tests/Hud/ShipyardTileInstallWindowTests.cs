using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Tests.Host;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Hud;

/// <summary>The shipyard tile's install: a tile that no longer sits under the HUD is logged, taken out of the row, and
/// the game runs on without it; the HUD's own tile installs again and shows.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardTileInstallWindowTests
{
    [HostWindowFact]
    public void ATileThatCannotBeBoundIsLoggedAndTakenOutAndTheGameRunsOn()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.UntilShipyardTileShows();
        var hud = harness.Host.TemplateHud!;
        var tile = hud.Shell!.ShipyardTile!;

        // The HUD's own tile: installing again keeps it in the row.
        using (LogCapture clean = Log.Capture())
        {
            harness.Host.InstallShipyardTile(hud);
            harness.RunUntil(() => hud.Shell.ShipyardTileShown, "the HUD's own tile still in the row");
            Assert.False(clean.Contains(LogLevel.Warning, "DIVUVO_MVP_SHIPYARD_TILE_UNAVAILABLE"));
            Assert.True(hud.Shell.ShipyardTileShown);
        }

        // Moved out from under the HUD, the tile cannot be bound; then destroyed, it is forgotten.
        Transform parent = tile.Transform.Parent!;
        tile.Transform.SetParent(null);
        using LogCapture capture = Log.Capture();
        harness.Host.InstallShipyardTile(hud);
        Assert.True(capture.Contains(LogLevel.Warning,
            "DIVUVO_MVP_SHIPYARD_TILE_UNAVAILABLE reason=InvalidOperationException: the shipyard tile does not sit under this HUD"));
        tile.Transform.SetParent(parent);
        harness.RunUntil(() => !hud.Shell.ShipyardTileShown, "the tile out of the row");
        EngineObject.Destroy(tile.GameObject);
        harness.RunUntil(() => tile.GameObject.IsDestroyed, "the tile destroyed");
        harness.Host.InstallShipyardTile(hud);
        Assert.Null(hud.Shell.ShipyardTile);
        // Half a second of the game without the tile: the stimulus.
        harness.App.RunFrames(30);
        Assert.True(string.IsNullOrEmpty(harness.Host.ErrorText), harness.Host.ErrorText);
    }
}
