using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Ships;
using Divuvo.Tests.Host;
using Raylib_cs;

namespace Divuvo.Tests.Hud;

/// <summary>The ships page asks the shared picture store for one thumbnail at a time; the reads here are held back
/// until the test lets each go.</summary>
[Collection("ShipDataStatics")]
public sealed class HudShipThumbnailWindowTests
{
    /// <summary>A picture that cannot be read leaves its card on the fallback and is never asked for again; the next
    /// card's is asked for at once and lands on its card; one answered after the page was closed is given straight
    /// back to the store and cached nowhere.</summary>
    [HostWindowFact]
    public void AFailedThumbnailIsNotAskedAgainAndOneAnsweredAfterThePageClosedGoesBackToTheStore()
    {
        using var window = new HudWindow(ship: "galleon-675ff062ff");
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        harness.RunUntilReadyForInput(false);
        var reads = new Dictionary<string, TaskCompletionSource<DivuvoShipPicturePixels?>>(StringComparer.Ordinal);
        var asked = new Dictionary<string, int>(StringComparer.Ordinal);
        var store = new DivuvoShipPictures(begin: path =>
        {
            var read = new TaskCompletionSource<DivuvoShipPicturePixels?>();
            reads[path] = read;
            asked[path] = asked.GetValueOrDefault(path) + 1;
            return read.Task;
        });
        void Answer(string path, bool readable)
        {
            reads[path].SetResult(readable ? DivuvoShipPicture.ReadPixels(path)!.Packed() : null);
            harness.RunUntil(() => reads[path].Task.IsCompleted, "the read to finish");
            store.Pump();
        }

        pointer.Click(hud.MainView.ButtonOf(DivuvoHudMainControl.Ships)!);
        window.RunUntilShipDockOpen();
        pointer.Click(host.ShipSelectView!.AllShipsButton!);
        DivuvoHudShipsView ships = hud.ShipsView!;
        ships.UseFleet(ships.MaximumShipCount, store);
        harness.RunUntil(() => ships.QaThumbnailRequestPending && reads.Count == 1, "the page asking the store for its first picture");
        DivuvoHudShipEntry[] shown = ships.Cells.ToArray().Where(c => c.IsBound).Select(c => ships.Entries.First(e => e.EntryIndex == c.BoundIndex)).ToArray();
        string PathOf(int card) => DivuvoShipCatalog.GetThumbnailResourcePath(shown[card].CatalogEntry);
        Assert.True(reads.ContainsKey(PathOf(0)), "the first card's picture is asked for first");

        Answer(PathOf(0), readable: false);
        Assert.True(ships.Thumbnails.Failed(shown[0].StableId));
        Assert.True(reads.ContainsKey(PathOf(1)) && ships.QaThumbnailRequestPending, "the failure moves the queue on to the next card");
        Answer(PathOf(1), readable: true);
        Assert.Equal(1, ships.QaThumbnailCachedCount);
        Assert.True(ships.QaThumbnailCacheWithinLimit);
        DivuvoHudShipCellView second = ships.Cells.ToArray().First(c => c.IsBound && c.BoundIndex == shown[1].EntryIndex);
        Assert.Same(ships.GetThumbnailOrFallback(shown[1].StableId), second.Thumbnail!.Sprite);
        Assert.Equal(1, store.Users(PathOf(1)));

        // The third card's read is on its way when the page closes.
        Assert.True(reads.ContainsKey(PathOf(2)) && ships.QaThumbnailRequestPending);
        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntil(() => !ships.QaThumbnailLifecycleEnabled, "the closed page's pictures switched off");
        Answer(PathOf(2), readable: true);
        Assert.False(ships.QaThumbnailRequestPending);
        Assert.Equal(0, store.Users(PathOf(2)));
        Assert.Equal(1, ships.QaThumbnailCachedCount);
        Assert.Equal(1, asked[PathOf(0)]);
    }
}
