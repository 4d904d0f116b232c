/*
 * Checks the shelf of saved ships over real files: which number a new ship takes, what a save
 * keeps or resets, how ships that will not open are treated, and how late pictures and kept-aside
 * files reach their places. Each test builds a YardFolder, a ShipyardStore on its root and a
 * ShipyardShelf on that store, then compares the shelf's answers with the folder. Damaged files
 * are written straight to disk, after a first save has made the yard folder they go into.
 */
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Tests.Shipyard.Store;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardShelfTests
{
    private static ShipyardGrid Liner(string name)
    {
        var g = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(g, name);
        return g;
    }

    [Fact]
    public void ANewShipTakesTheLowestNumberNoItemFileOrTemporaryFileHolds()
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        var shelf = new ShipyardShelf(store, now: () => 1_700_000_000);
        Assert.Equal(1, shelf.Save(Liner("A"), 0, true, default, false));
        Assert.Equal(2, shelf.Save(Liner("B"), 0, true, default, false));
        Assert.Equal(3, shelf.Save(Liner("C"), 0, true, default, false));
        // Place 2 is now free on the shelf, but the temporary file written next still holds its
        // number, so the fourth ship goes to 4. Once that file is gone the next new ship fills the
        // gap at 2.
        shelf.Delete(2);
        File.WriteAllText(ShipyardFiles.TempOf(shelf.ShipPath(2)), "half a save");
        Assert.Equal(4, shelf.Save(Liner("D"), 0, true, default, false));
        File.Delete(ShipyardFiles.TempOf(shelf.ShipPath(2)));
        // A number of -1 asks for a new place just as 0 does.
        Assert.Equal(2, shelf.Save(Liner("E"), -1, true, default, false));
        // The items come in order of number, not of saving: place 2 was filled last and still
        // stands second.
        Assert.Equal([1, 2, 3, 4], shelf.Items.Select(i => i.Number));
        Assert.Equal(1_700_000_000, shelf.Find(2)!.Created);

        // Another shelf over the same folder reads the same places back from the index.
        var again = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        Assert.Equal([1, 2, 3, 4], again.Items.Select(i => i.Number));
        var g = new ShipyardGrid(84, 44);
        Assert.True(again.Load(2, g, out _));
        Assert.Equal("E", g.Name);
        Assert.True(File.Exists(again.SnapshotPath(2)));
    }

    [Fact]
    public void PlacesKeepTheirNamesLaunchesAndSinkingsUntilSavedFresh()
    {
        using var folder = new YardFolder();
        var shelf = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        // Counts the Changed events; the total at the end needs exactly one from each of the seven
        // calls below: three saves, a rename, a launch and two sinkings.
        int changes = 0;
        shelf.Changed += () => changes++;
        int n = shelf.Save(Liner("A"), 0, true, default, false);
        // The name is tidied before it is cut: outer spaces go, inner runs become one space, and
        // the long tail of x is dropped at MaxLength.
        shelf.Rename(n, "  Mary   Rose " + new string('x', 40));
        shelf.CountLaunch(n);
        // RecordSunk returns the figure it replaces, with -1 for a ship that had none. So 12.5
        // answers -1, then 20 answers 12.5, and the item ends with Sunk 20 and SunkBefore 12.5.
        Assert.Equal(-1, shelf.RecordSunk(n, 12.5f));
        Assert.Equal(12.5f, shelf.RecordSunk(n, 20));
        var item = shelf.Find(n)!;
        Assert.Equal(ShipyardNames.MaxLength, item.Custom!.Length);
        Assert.StartsWith("Mary Rose x", item.Custom, StringComparison.Ordinal);
        Assert.Equal((1, 20f, 12.5f), (item.Launches, item.Sunk, item.SunkBefore));
        // With the third argument false, saving onto the same place keeps its launch count. The
        // same save with true clears the custom name, the launches and the sinking back to null, 0
        // and -1.
        shelf.Save(Liner("A"), n, false, default, false);
        Assert.Equal(1, shelf.Find(n)!.Launches);
        shelf.Save(Liner("A"), n, true, default, false);
        Assert.Equal((null, 0, -1f), (shelf.Find(n)!.Custom, shelf.Find(n)!.Launches, shelf.Find(n)!.Sunk));
        Assert.Equal(7, changes);
    }

    [Fact]
    public void AShelfShipThatCannotOpenRecordsWhyAndLeavesTheGridAlone()
    {
        using var folder = new YardFolder();
        var shelf = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        int n = shelf.Save(Liner("A"), 0, true, default, false);
        int m = shelf.Save(Liner("B"), 0, true, default, false);
        // Only the version changes, so the rest of the file stays well formed and the refusal must
        // come from the version alone. The other ship is cut off mid-object and cannot be parsed
        // at all.
        File.WriteAllText(shelf.ShipPath(n), File.ReadAllText(shelf.ShipPath(n)).Replace("\"version\":2", "\"version\":9", StringComparison.Ordinal));
        File.WriteAllText(shelf.ShipPath(m), "{\"version\":2,");
        var g = Liner("In hand");
        var copy = g.Clone();
        using var log = Log.Capture();
        Assert.False(shelf.Load(n, g, out _));
        Assert.False(shelf.Load(m, g, out _));
        // Places 0 and 77 hold no ship. They answer false without a log line, which is why two
        // lines are expected for four failed loads.
        Assert.False(shelf.Load(0, g, out _));
        Assert.False(shelf.Load(77, g, out _));
        Assert.True(g.SameAs(copy));
        Assert.Equal((ShipyardLoad.Newer, ShipyardLoad.Unreadable), (shelf.Find(n)!.State, shelf.Find(m)!.State));
        Assert.Equal(("shipyard_ship_newer", "shipyard_ship_unreadable"), (shelf.Why(n), shelf.Why(m)));
        Assert.Equal(2, log.Count);
        Assert.Contains("ship-1.json", log.Lines[0].Text, StringComparison.Ordinal);
        // A ship that did not open is not overwritten by the autosave of what is in hand: the newer one stays where a
        // newer game opens it, the broken one is kept aside as it was.
        shelf.SaveCells(n, g, default);
        shelf.SaveCells(m, g, default);
        Assert.Contains("\"version\":9", File.ReadAllText(shelf.ShipPath(n)), StringComparison.Ordinal);
        // The broken file has been moved, and this save puts nothing in its place; its text is
        // found unchanged under the aside name.
        Assert.False(File.Exists(shelf.ShipPath(m)));
        Assert.Equal("{\"version\":2,", File.ReadAllText(Path.Combine(folder.Yard, ShipyardShelf.AsideStem(m) + "-unreadable-1.json")));
    }

    [Fact]
    public void ALateWorkerPictureNeverOverwritesANewerSnapshot()
    {
        using var folder = new YardFolder();
        using var gate = new ManualResetEventSlim(false);
        var shelf = new ShipyardShelf(new ShipyardStore(() => folder.Root), picture: g =>
        {
            if (g.Name == "slow")
            {
                gate.Wait(TimeSpan.FromSeconds(10));
            }

            // One pixel whose first byte is the length of the name, so the two pictures differ: 4
            // for slow, 7 for fresh!!.
            return ([(byte)g.Name.Length, 0, 0, 255], 1, 1);
        });
        int n = shelf.Save(Liner("slow"), 0, true, default, snapshotLater: true);
        Assert.Equal(1, shelf.PendingSnapshots);
        // Written on the calling thread, so the file can be read on the next line while the older
        // picture is still waiting at the gate.
        shelf.WriteSnapshot(n, Liner("fresh!!"));
        byte[] fresh = File.ReadAllBytes(shelf.SnapshotPath(n));
        gate.Set();
        // The frame's collection of finished pictures, until the late one has come in.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            shelf.FinishSnapshots();
            return shelf.PendingSnapshots == 0;
        }, Divuvo.Tests.Host.HostHarness.StateDeadline), "the late picture never came in");
        // The late picture has been collected by now, yet the file must still hold the bytes read
        // before the gate opened.
        Assert.Equal(fresh, File.ReadAllBytes(shelf.SnapshotPath(n)));
    }

    [Fact]
    public void KeptAsideShipsComeBackOntoFreePlaces()
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        var shelf = new ShipyardShelf(store);
        // This save must come first: it makes the yard folder that the plain file write after it
        // needs.
        store.SaveShip(Path.Combine(store.Folder, "draft-newer-2.json"), Liner("Kept"), default);
        File.WriteAllText(Path.Combine(store.Folder, "draft-newer-5.json"), "{\"version\":99,\"name\":\"Future\"}");
        var asides = shelf.Asides();
        Assert.Equal([2, 5], asides.Select(a => a.Number));
        // The state comes from the content, not the file name: both files are called newer, but
        // the first holds a ship this version can open. The title of the one it cannot open is
        // still read.
        Assert.Equal((ShipyardLoad.Opened, ShipyardLoad.Newer), (asides[0].State, asides[1].State));
        Assert.Equal(("Kept", "Future"), (asides[0].Title, asides[1].Title));

        using var log = Log.Capture();
        shelf.TakeBackAsides();
        // The ship goes to the lowest free place, 1, and not to the 2 in its old file name. The
        // one that is still too new stays aside under its number, 5.
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_SHIPYARD_ASIDE_BACK draft-newer-2.json -> place 1");
        Assert.Equal([1], shelf.Items.Select(i => i.Number));
        Assert.Equal([5], shelf.Asides().Select(a => a.Number));
        shelf.DeleteAside(5);
        Assert.Empty(shelf.Asides());
    }
}
