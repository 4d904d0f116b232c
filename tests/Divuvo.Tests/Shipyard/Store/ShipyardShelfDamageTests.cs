/*
 * Runs a real shelf over a scratch yard folder, damages the files there by hand or through an
 * injected write fault, and checks what the shelf, the disk and the log then show. The usual path
 * is to save ships, do the damage, and build another ShipyardShelf over the same folder, because a
 * new shelf has to work from the disk and not from memory. Log capture starts after the damage and
 * before the shelf under test, so setup lines stay out of the counts. The write fault is a static
 * hook shared by all stores, so a test that sets it clears it in a finally block.
 */
using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Tests.Shipyard.Store;

/// <summary>What the shelf does with a damaged yard folder: a save the disk refuses leaves no place behind; an index
/// that cannot be read is kept aside as it was and the shelf recovers what it can; more ship files than the shelf
/// keeps are cut the same way every time and the player is told; a ship file that will not open is kept aside as it
/// was while its place says why; names the shelf does not write are left alone with
/// a line; and the temporary files of interrupted saves go at start.</summary>
[Collection(DrawnCacheCollection.Name)]
public sealed class ShipyardShelfDamageTests
{
    private static ShipyardGrid Liner(string name)
    {
        var g = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(g, name);
        return g;
    }

    /// <summary>
    /// Sets a static hook that stays in force until it is set to null again, so each caller pairs
    /// it with a finally block.
    /// </summary>
    private static void FailOn(string file) => ShipyardFiles.Fault = (at, path) =>
    {
        // Compares the file name without its folder and needs an exact match, so a failure set for
        // one ship lets the index and the other ships be written.
        if (at == "write" && Path.GetFileName(path) == file)
        {
            throw new IOException("No space left on device");
        }
    };

    [Fact]
    public void ASaveTheDiskRefusesLeavesNoPlaceInTheShelfOrItsIndex()
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        var shelf = new ShipyardShelf(store);
        int kept = shelf.Save(Liner("Kept"), 0, true, default, false);
        // The first save took place 1, so the next ship would go to ship-2.json.
        FailOn("ship-2.json");
        try
        {
            Assert.Throws<IOException>(() => shelf.Save(Liner("Lost"), 0, true, default, false));
        }
        finally
        {
            ShipyardFiles.Fault = null;
        }

        Assert.Equal([kept], shelf.Items.Select(i => i.Number));
        // The next write of the index is the first place a phantom would land.
        shelf.CountLaunch(kept);
        // A new store and shelf read the index just written, so a place left in the file shows
        // even if the first shelf's memory is right.
        Assert.Equal([kept], new ShipyardShelf(new ShipyardStore(() => folder.Root)).Items.Select(i => i.Number));
        // The refused save must not use up its number: 2 is given to the next ship.
        Assert.Equal(2, shelf.Save(Liner("Next"), 0, true, default, false));
    }

    [Fact]
    public void AShipSavedWhileTheIndexCannotBeWrittenKeepsItsPlaceAndTheIndexFollows()
    {
        using var folder = new YardFolder();
        var shelf = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        shelf.Save(Liner("First"), 0, true, default, false);
        // Only the index write fails; the ship's own file still reaches the disk, so the save
        // counts as done.
        FailOn(ShipyardShelf.IndexFile);
        int n;
        try
        {
            n = shelf.Save(Liner("Second"), 0, true, default, false);
            // Save returns normally and leaves the unwritten index as pending, while a direct
            // FlushIndex passes the disk's error on to its caller.
            Assert.True(shelf.IndexPending);
            Assert.Throws<IOException>(shelf.FlushIndex);
        }
        finally
        {
            ShipyardFiles.Fault = null;
        }

        Assert.Equal(2, n);
        // A rename writes the index again. With the fault gone, that write also carries the place
        // left pending by the save.
        shelf.Rename(n, "Second");
        Assert.False(shelf.IndexPending);
        var again = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        Assert.Equal([1, 2], again.Items.Select(i => i.Number));
        Assert.Equal("Second", again.Find(2)!.Custom);
    }

    /// <summary>
    /// The count drives the expected names and launches below. The newer version still holds 3
    /// because just its version number is changed, and its records stay readable.
    /// </summary>
    public static TheoryData<string, int> BadIndexes => new()
    {
        // fault, how many whole place records it still holds
        { "cut short in the third place", 2 },
        { "not JSON at all", 0 },
        { "written by a newer version", 3 },
        { "larger than an index may be", 0 },
        { "a folder", 0 },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void AnIndexThatCannotBeReadIsKeptAsideAsItWasAndTheShipsKeepWhatCanBeFound(string fault, int whole)
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        var shelf = new ShipyardShelf(store);
        // The custom name differs from the name in the ship file, so the test can tell whether a
        // recovered name came from the index or from the ship.
        for (int i = 1; i <= 3; i++)
        {
            shelf.Save(Liner("Hull " + i), 0, true, default, false);
            shelf.Rename(i, "Custom " + i);
            shelf.CountLaunch(i);
        }

        // Makes the launches 1, 2, 1, so a count restored to the wrong place would show.
        shelf.CountLaunch(2);
        string index = Path.Combine(folder.Yard, ShipyardShelf.IndexFile);
        string text = File.ReadAllText(index);
        // The cut falls 12 characters after the start of "number":3, which is itself 10 long, so
        // the third record begins but does not end. The oversized case adds only spaces, leaving
        // valid JSON that must be refused for its size.
        byte[] bad = fault switch
        {
            "cut short in the third place" => Encoding.UTF8.GetBytes(text[..(text.IndexOf("\"number\":3", StringComparison.Ordinal) + 12)]),
            "not JSON at all" => [0xFF, 0xFE, 0x00, 0x7B],
            "written by a newer version" => Encoding.UTF8.GetBytes(text.Replace("\"version\":1", "\"version\":7", StringComparison.Ordinal)),
            "larger than an index may be" => Encoding.UTF8.GetBytes(text + new string(' ', (int)ShipyardShelfIndex.MaxBytes)),
            _ => [],
        };
        // The file has to go first, as a folder cannot be created under a name a file holds.
        File.Delete(index);
        if (fault == "a folder")
        {
            Directory.CreateDirectory(index);
        }
        else
        {
            File.WriteAllBytes(index, bad);
        }

        using var log = Log.Capture();
        var again = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        // All three places come back whatever the index lost, because the ship files are still in
        // the folder.
        Assert.Equal([1, 2, 3], again.Items.Select(i => i.Number));
        // An index from a newer version is kept under its own name, apart from the unreadable
        // ones.
        string stem = fault == "written by a newer version" ? "shelf-newer-1.json" : "shelf-unreadable-1.json";
        string aside = Path.Combine(folder.Yard, stem);
        Assert.True(fault == "a folder" ? Directory.Exists(aside) : File.Exists(aside), "kept as " + stem);
        if (fault != "a folder")
        {
            Assert.Equal(bad, File.ReadAllBytes(aside));
        }

        // Exactly one refusal line may be logged, and it must name the file the index was kept as.
        var line = Assert.Single(log.Lines, l => l.Text.StartsWith("Shipyard: refused shelf.json", StringComparison.Ordinal));
        Assert.Contains(stem, line.Text, StringComparison.Ordinal);

        // Whole records keep their names and launches; the rest are named as their ship files name them.
        int[] launches = [.. new[] { 1, 2, 1 }.Select((l, i) => i < whole ? l : 0)];
        // With 2 whole records the launches are 1, 2, 0 and the names "Custom 1", "Custom 2",
        // "Hull 3": the third ship falls back to its own file, which holds no launch count.
        string[] names = [.. Enumerable.Range(1, 3).Select(i => (i <= whole ? "Custom " : "Hull ") + i)];
        Assert.Equal(launches, again.Items.Select(i => i.Launches));
        Assert.Equal(names, again.Items.Select(i => i.Name));

        // What the shelf writes next goes into a new index, never over the one kept aside.
        again.CountLaunch(3);
        if (fault != "a folder")
        {
            Assert.Equal(bad, File.ReadAllBytes(aside));
        }

        // A third shelf reads what the second one wrote, so the recovered names must outlast the
        // shelf that recovered them.
        Assert.Equal(names, new ShipyardShelf(new ShipyardStore(() => folder.Root)).Items.Select(i => i.Name));
    }

    /// <summary>
    /// The first three are moved aside as unreadable; the last stays where it is.
    /// </summary>
    public static TheoryData<string> BadShipFiles => new()
    {
        "cut short",
        "garbage bytes",
        "a version no game writes",
        "written by a newer version",
    };

    [Theory]
    [MemberData(nameof(BadShipFiles))]
    public void AShipFileThatWillNotOpenIsKeptAsideAsItWasAndItsPlaceSaysWhyWithoutTheShelfLosingIt(string fault)
    {
        using var folder = new YardFolder();
        var shelf = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        for (int i = 1; i <= 3; i++)
        {
            shelf.Save(Liner("Hull " + i), 0, true, default, false);
        }

        string ship = shelf.ShipPath(2);
        string text = File.ReadAllText(ship);
        byte[] bad = fault switch
        {
            "cut short" => Encoding.UTF8.GetBytes(text[..(text.Length / 2)]),
            "garbage bytes" => [0xFF, 0xFE, 0x00, 0x7B, 0x13, 0x37],
            "a version no game writes" => Encoding.UTF8.GetBytes(text.Replace("\"version\":" + ShipyardShipFile.Version, "\"version\":0", StringComparison.Ordinal)),
            _ => Encoding.UTF8.GetBytes(text.Replace("\"version\":" + ShipyardShipFile.Version, "\"version\":" + (ShipyardShipFile.Version + 5), StringComparison.Ordinal)),
        };
        // Guards the setup: if a replacement matched nothing, the file would still be sound and
        // the checks below would be testing no damage.
        Assert.NotEqual(Encoding.UTF8.GetBytes(text), bad);
        File.WriteAllBytes(ship, bad);
        bool newer = fault == "written by a newer version";
        string aside = Path.Combine(folder.Yard, "shelf-ship-2-unreadable-1.json");

        using var log = Log.Capture();
        var again = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        var grid = Liner("Untouched");
        // The grid is written out before and after the failed load, so a load that changed any
        // saved part of the caller's grid before giving up is caught.
        string before = Convert.ToBase64String(ShipyardShipFile.Write(grid, default));
        Assert.False(again.Load(2, grid, out _), fault + ": the damaged ship opened");
        Assert.Equal(before, Convert.ToBase64String(ShipyardShipFile.Write(grid, default)));
        // The state tells the two cases apart, and Why gives a text key for it instead of finished
        // text.
        Assert.Equal(newer ? ShipyardLoad.Newer : ShipyardLoad.Unreadable, again.Find(2)!.State);
        Assert.Equal(newer ? "shipyard_ship_newer" : "shipyard_ship_unreadable", again.Why(2));
        var line = Assert.Single(log.Lines, l => l.Text.StartsWith("Shipyard: refused ship-2.json", StringComparison.Ordinal));
        if (newer)
        {
            // A newer game opens it where it is: nothing is moved.
            Assert.Equal(bad, File.ReadAllBytes(ship));
            Assert.False(File.Exists(aside));
            return;
        }

        Assert.Contains("kept as shelf-ship-2-unreadable-1.json", line.Text, StringComparison.Ordinal);
        // The file is moved and not copied, which leaves the place's path free.
        Assert.False(File.Exists(ship), "the damaged file stays in the place's way");
        Assert.Equal(bad, File.ReadAllBytes(aside));

        // The place stays with its reason, the others open, and a shelf read again lists the kept copy as no ship.
        Assert.Equal([1, 2, 3], again.Items.Select(i => i.Number));
        Assert.True(again.Load(1, Liner("x"), out _) && again.Load(3, Liner("x"), out _));
        // Marks the end of the log so far, so the check for "ignored" covers just the lines of the
        // next shelf.
        int seen = log.Lines.Count;
        var fresh = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        Assert.Equal([1, 2, 3], fresh.Items.Select(i => i.Number));
        // ship-2.json is no longer there, yet the new shelf must still give "unreadable" as the
        // reason and not treat the place as empty.
        Assert.False(fresh.Load(2, Liner("x"), out _));
        Assert.Equal("shipyard_ship_unreadable", fresh.Why(2));
        Assert.DoesNotContain(log.Lines.Skip(seen), l => l.Text.Contains("ignored", StringComparison.Ordinal));

        // Deleting the place and a second damaged ship there later keep both copies, each as it was.
        fresh.Delete(2);
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // The deleted place is given out again, so a second damaged ship meets the same kept name.
        // The number at its end must then go to 2 instead of overwriting the first copy.
        Assert.Equal(2, fresh.Save(Liner("Second"), 0, true, default, false));
        byte[] second = [0x7B, 0x22, 0x6E];
        File.WriteAllBytes(ship, second);
        var third = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        Assert.False(third.Load(2, Liner("x"), out _));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Equal(second, File.ReadAllBytes(Path.Combine(folder.Yard, "shelf-ship-2-unreadable-2.json")));
    }

    [Fact]
    public void MoreShipFilesThanTheShelfKeepsShowTheLowestNumbersEveryTimeAndThePlayerIsTold()
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        // One real ship is saved and its bytes are copied to the other 4999 names, which spares
        // drawing each one.
        store.SaveShip(Path.Combine(store.Folder, "ship-1.json"), Liner("One"), default);
        byte[] ship = File.ReadAllBytes(Path.Combine(store.Folder, "ship-1.json"));
        // Written in a shuffled order, so the folder's own order is no help.
        foreach (int n in Enumerable.Range(2, 4999).OrderBy(n => (n * 7919) % 5003))
        {
            // The sort key puts 2 first of the first three, then 4, then 3 (829, 1658, 3745). No
            // two keys are equal, as 5003 is prime and larger than any n, so the order is the same
            // in each run.
            File.WriteAllBytes(Path.Combine(store.Folder, "ship-" + n + ".json"), ship);
        }

        using var log = Log.Capture();
        var shelf = new ShipyardShelf(store);
        Assert.Equal(Enumerable.Range(1, ShipyardShelf.MaxShips), shelf.Items.Select(i => i.Number));
        // 5000 files less the 99 shown leaves 4901 hidden, the numbers the log line must carry.
        Assert.Equal(5000 - ShipyardShelf.MaxShips, shelf.Hidden);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_SHIPYARD_SHELF_FULL shown=99 hidden=4901", StringComparison.Ordinal));

        // The dock says so as it opens on the saved ships.
        var dock = new NoticeDock();
        // The flow builds its own shelf state from the same folder. Its second argument throws if
        // called, so pressing the tile must reach the notice without it.
        var flow = new DivuvoShipyardFlow(new DivuvoShipyard(() => folder.Root, new DivuvoRuntimeShipRegistry()), () => throw new InvalidOperationException(),
            _ => { }, (_, _) => null) { Dock = dock };
        flow.PressTile();
        string notice = Assert.Single(dock.Notices);
        Assert.Equal(DivuvoShipyardFlow.HiddenNotice(99, 5000), notice);
        Assert.Contains("99", notice, StringComparison.Ordinal);
        Assert.Contains("5000", notice, StringComparison.Ordinal);
        Assert.NotEqual(ReferenceUiText.T("shipyard_places_count"), notice);

        // A full shelf takes no new place, and a freed place never lands on a hidden ship's file.
        Assert.Throws<InvalidOperationException>(() => shelf.Save(Liner("Extra"), 0, true, default, false));
        shelf.Delete(50);
        // The freed number 50 is used again. Taking the next number after the shown ones would
        // give 100 and write over a hidden ship.
        Assert.Equal(50, shelf.Save(Liner("Extra"), 0, true, default, false));
        Assert.Equal(ship, File.ReadAllBytes(shelf.ShipPath(100)));
    }

    /// <summary>
    /// Stands in for the dock: it reports itself usable and opened so that the flow carries on, and
    /// it records the notices for the test to read.
    /// </summary>
    private sealed class NoticeDock : IDivuvoShipyardDock
    {
        public List<string> Notices { get; } = [];

        public bool ShelfDockUsable => true;

        public bool OpenShelfDock() => true;

        public void CloseShelfDock()
        {
        }

        public void ShelfDockNotice(string text) => Notices.Add(text);

        public string? LaunchFromDock(ShipyardGrid grid, int place) => null;
    }

    /// <summary>
    /// The first two would pass a lenient number parse as 7, and the third begins with a 7; none is
    /// the exact name the shelf writes for place 7.
    /// </summary>
    [Theory]
    [InlineData("ship-007.json")]
    [InlineData("ship-+7.json")]
    [InlineData("ship-7a.json")]
    public void AFileTheShelfWouldNotNameItsShipByIsLeftAloneWithALineAndPlaceSevenStaysDeletable(string odd)
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        store.SaveShip(Path.Combine(store.Folder, "ship-7.json"), Liner("Seven"), default);
        // The copy holds a sound ship, so its name is the sole reason to leave it alone.
        File.Copy(Path.Combine(store.Folder, "ship-7.json"), Path.Combine(store.Folder, odd));

        using var log = Log.Capture();
        var shelf = new ShipyardShelf(store);
        Assert.Equal([7], shelf.Items.Select(i => i.Number));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(odd, StringComparison.Ordinal));
        shelf.Delete(7);
        // With ship-7.json deleted, a new shelf must not bring place 7 back from the odd file.
        Assert.Empty(new ShipyardShelf(new ShipyardStore(() => folder.Root)).Items);
        Assert.True(File.Exists(Path.Combine(store.Folder, odd)), "a file the shelf does not own is not deleted");
    }

    [Fact]
    public void AKeptAsideShipWithLeadingZerosIsNotShownAsAnotherNumbersFile()
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        // Read as a number, 02 is 2, which would point at draft-newer-2.json, a file that is not
        // there.
        store.SaveShip(Path.Combine(store.Folder, "draft-newer-02.json"), Liner("Odd"), default);
        var shelf = new ShipyardShelf(store);
        Assert.Empty(shelf.Asides());
    }

    [Fact]
    public void TheTemporaryFilesOfSavesInterruptedBeforeThisRunGoAtStartAndThisRunsStay()
    {
        using var folder = new YardFolder();
        string yard = folder.Yard;
        Directory.CreateDirectory(yard);
        // One leftover for each kind of file: ship, picture, index, draft and settings. Their
        // write times are set three hours back so that they fall before this run.
        string[] stale = ["ship-3.json.tmp", "ship-3.png.tmp", "shelf.json.tmp", "draft.json.tmp", "yard.json.tmp"];
        foreach (string name in stale)
        {
            string path = Path.Combine(yard, name);
            File.WriteAllText(path, "half a save");
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-3));
        }

        // Shares its number with a stale temporary file, to show that the sweep takes the .tmp
        // alone.
        File.WriteAllText(Path.Combine(yard, "ship-3.json"), "kept");
        var store = new ShipyardStore(() => folder.Root);
        // Written after the store is made and with the current time, so it counts as belonging to
        // this run and must stay.
        string fresh = Path.Combine(yard, "ship-4.json.tmp");
        File.WriteAllText(fresh, "a save of this run, under way");

        using var log = Log.Capture();
        // Capture began after the store was made, so the sweep line below shows that the cleaning
        // comes with the shelf and not with the store.
        Assert.DoesNotContain(new ShipyardShelf(store).Items, i => i.Number == 4);
        Assert.Equal(["ship-3.json", "ship-4.json.tmp"], folder.Files());
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_SHIPYARD_TEMP_SWEPT count=5", StringComparison.Ordinal));
    }
}
