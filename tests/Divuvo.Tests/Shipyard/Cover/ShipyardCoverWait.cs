using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.Cover;

internal static class ShipyardCoverWait
{
    /// <summary>Runs frames until the HUD's Shipyard tile shows, for a player's tap on it.</summary>
    public static void UntilShipyardTileShows(this HostHarness harness) =>
        harness.RunUntil(() => harness.Host.TemplateHud?.Shell?.ShipyardTile is { GameObject.ActiveInHierarchy: true }, "the Shipyard tile on the HUD");

    /// <summary>A player's tap into the yard draws the cover first: frames until it has shown, opened the yard
    /// under it and faded (about a second the first time).</summary>
    public static void WaitForShipyardCover(this HostHarness harness)
    {
        var cover = harness.Host.QaShipyardCover;
        // The frame of the tap first, in which the cover is asked for.
        harness.App.RunFrame();
        harness.RunUntil(() => !cover.Up && !cover.Asked && !cover.Opening, "the shipyard cover gone");
    }

    /// <summary>The player's way into the yard from the HUD's Shipyard tile: once a ship is saved or the yard was
    /// seen the tile opens the ship dock on the saved ships, and the card of the lowest saved place ("To the yard"),
    /// or the Free place card when none is saved, takes the player in. Waits for the cover.</summary>
    public static void EnterShipyardByTile(this HostHarness harness)
    {
        var shipyard = harness.Host.Shipyard;
        bool intoYard = Divuvo.Shipyard.DivuvoShipyardFlow.TileGoesIntoYard(shipyard.Shelf.Count, shipyard.Store.Settings.TutorialSeen);
        var hud = harness.Host.TemplateHud ?? throw new Xunit.Sdk.XunitException("no template HUD: " + harness.Host.HudFallbackReason);
        new Divuvo.Tests.Hud.HudPointer(harness.App).ClickRowKey(hud.Shell!.ShipyardTile!);
        if (!intoYard && !harness.Host.ShipyardFlow.Open)
        {
            // A fifth of a second for the tile's answer: the dock opening on the saved ships, or, with the yard's ship
            // at sea, the way back from the sea (no dock opens then, so there is no one state to wait on).
            harness.App.RunFrames(12);
            if (shipyard.Shelf.Items.Count > 0)
            {
                harness.Host.ShipyardFlow.ShelfEditPressed(shipyard.Shelf.Items.Min(i => i.Number));
            }
            else
            {
                // Only the Free place card: the player taps it (the cover comes only for a player's tap).
                var cards = harness.Host.ShipSelectView?.ShelfCards ?? throw new Xunit.Sdk.XunitException("the tile opened no shelf");
                var free = cards.Cards.First(c => c.Kind == Divuvo.Docks.Shelf.DivuvoShelfCardKind.Free);
                new Divuvo.Tests.Hud.HudPointer(harness.App).Click(free.Button);
            }

            // The card's way in may pass an ad moment first: wait for the cover to be asked for (a saved place's card
            // pressed here, not by a player's tap, opens the yard with no cover).
            harness.RunUntil(() => harness.Host.QaShipyardCover.Asked || harness.Host.QaShipyardCover.Up || harness.Host.ShipyardFlow.Open,
                "the cover asked for or the yard open");
        }

        harness.WaitForShipyardCover();
    }
}
