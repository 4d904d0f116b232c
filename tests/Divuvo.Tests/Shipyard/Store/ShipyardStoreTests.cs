/*
 * Checks how the yard's ship draft and settings are written to disk and read back. Most tests save
 * through a ShipyardStore on a YardFolder, change or break the file directly, then read it again
 * and compare the ship, the log line and the files left in the folder. The old-grid test works on
 * bytes in memory through ShipyardShipFile instead. The failing-save test sets the static
 * ShipyardFiles.Fault hook, which must be cleared again before any other save.
 */
using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Tests.Shipyard.Store;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. ShipyardShelfTests is in the same
/// one, so its saves cannot meet the static Fault hook set below.
/// </summary>
[Collection(DrawnCacheCollection.Name)]
public class ShipyardStoreTests
{
    /// <summary>
    /// Goes beyond the painted sample with a name outside plain ASCII, a hand-marked coloured cell,
    /// a painted part and a kit with blocks and ballast, so a round trip has to carry each of these
    /// too.
    /// </summary>
    private static ShipyardGrid Ship()
    {
        var g = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(g, "Round Trip \U0001F6A2");
        g.Col[g.At(40, 35)] = 0x1C4372C;
        g.Hand[g.At(40, 35)] = true;
        g.Parts[1]!.Painted = true;
        g.Parts[1]!.Paint = 0x2E7D4F;
        g.Kit = new ShipyardKit { Type = "tug", Len = 16, H = 4, X0 = 30, Bow = 2, Blocks = [new("cabin", true, 3, -3)], Ballast = [3000, 3001] };
        return g;
    }

    [Fact]
    public void AShipFileReadsBackTheSameShipWithItsResumeFieldsLast()
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        var g = Ship();
        store.SaveShip(store.DraftPath, g, new ShipyardSpot(3, 5));
        var back = new ShipyardGrid(84, 44);
        Assert.True(store.LoadDraft(back, out var spot));
        Assert.True(back.SameAs(g));
        Assert.Equal(new ShipyardSpot(3, 5), spot);
        string text = File.ReadAllText(store.DraftPath);
        // The resume fields must come after the cell layers, with section closing the object. The
        // spot (3, 5) therefore ends the file in section 5.
        Assert.True(text.IndexOf("\"step\"", StringComparison.Ordinal) > text.IndexOf("\"hand\"", StringComparison.Ordinal));
        Assert.EndsWith("\"section\":5}", text, StringComparison.Ordinal);
        // A finished save leaves only the draft itself, with no temporary file beside it.
        Assert.Equal(["draft.json"], folder.Files());
    }

    /// <summary>
    /// Each row names a way to break the draft and the words the warning must contain. The names
    /// are matched in the switch below, where an unknown name falls to the height case.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", "unreadable" },
        { "oversized", "oversized" },
        { "material out of range", "out of range" },
        { "part index out of range", "out of range" },
        { "a 256th part", "out of range: 256 part records" },
        { "newer", "newer version" },
        { "height out of range", "out of range" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadDraftIsRefusedWithOneLineMovedAsideAndTheShipInHandStays(string fault, string reason)
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        store.SaveShip(store.DraftPath, Ship(), default);
        string text = File.ReadAllText(store.DraftPath);
        // Every case but the oversized one starts from a good saved file and changes a single
        // thing, so the refusal can only come from that. The oversized one is a single byte over
        // the limit.
        byte[] bad = fault switch
        {
            "truncated" => Encoding.UTF8.GetBytes(text[..(text.Length / 2)]),
            "oversized" => new byte[ShipyardShipFile.MaxBytes + 1],
            "material out of range" => Encoding.UTF8.GetBytes(WithLayer(text, "mat", 12)),
            "part index out of range" => Encoding.UTF8.GetBytes(WithLayer(text, "part", 200)),
            "a 256th part" => Encoding.UTF8.GetBytes(WithParts(text, 256)),
            "newer" => Encoding.UTF8.GetBytes(text.Replace("\"version\":2", "\"version\":3", StringComparison.Ordinal)),
            _ => Encoding.UTF8.GetBytes(text.Replace("\"height\":44", "\"height\":30", StringComparison.Ordinal)),
        };
        File.WriteAllBytes(store.DraftPath, bad);
        // A different ship is in hand, so a load that wrote even part of the draft into the grid
        // would show against the copy.
        var inHand = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedTug(inHand, "Kept");
        var copy = inHand.Clone();

        using var log = Log.Capture();
        Assert.False(store.LoadDraft(inHand, out _));
        Assert.True(inHand.SameAs(copy));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("draft.json", line.Text, StringComparison.Ordinal);
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        // Only a newer version is named as newer; every other fault counts as unreadable. Either
        // way the draft's own name is left free and the bytes are kept exactly.
        string aside = fault == "newer" ? "draft-newer-1.json" : "draft-unreadable-1.json";
        Assert.Equal([aside], folder.Files());
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(folder.Yard, aside)));
    }

    /// <summary>
    /// Decodes one base64 layer, sets its byte 100 and puts it back. The layer must be in the text
    /// and hold at least 101 bytes. The byte count does not change, so only the value can be
    /// refused, not the length.
    /// </summary>
    private static string WithLayer(string text, string layer, byte value)
    {
        string key = "\"" + layer + "\":\"";
        int at = text.IndexOf(key, StringComparison.Ordinal) + key.Length;
        int end = text.IndexOf('"', at);
        byte[] bytes = Convert.FromBase64String(text[at..end]);
        bytes[100] = value;
        return text[..at] + Convert.ToBase64String(bytes) + text[end..];
    }

    /// <summary>
    /// Swaps the content of the parts array for count records with the keys p0, p1 and so on. It
    /// finds the end of the array by the kit field, so it relies on kit being written straight
    /// after parts.
    /// </summary>
    private static string WithParts(string text, int count)
    {
        var parts = string.Join(",", Enumerable.Range(0, count).Select(i => "{\"key\":\"p" + i + "\",\"main\":0,\"trims\":[],\"painted\":false,\"paint\":0}"));
        int at = text.IndexOf("\"parts\":[", StringComparison.Ordinal) + "\"parts\":[".Length;
        int end = text.IndexOf("],\"kit\"", StringComparison.Ordinal);
        return text[..at] + parts + text[end..];
    }

    [Fact]
    public void AShipOfTheOld27RowGridStandsOnTheSameFloorLineOf44Rows()
    {
        // The old grid has 27 rows and the new one 44, so each cell moves down by 17 to keep its
        // distance from the floor: row 26 becomes 43 and row 0 becomes 17.
        var old = new ShipyardGrid(84, ShipyardGrid.RowsBefore22Oct);
        int p = ShipyardPartDefs.On(old, "hull");
        old.SetCell(10, 26, ShipyardMat.Steel, p, 0);
        old.SetCell(11, 0, ShipyardMat.Wood, p, 1);
        old.Name = "Old";
        // The writer puts out version 2, so the text is set back to 1 to make the reader treat it
        // as an old ship.
        string text = Encoding.UTF8.GetString(ShipyardShipFile.Write(old, new ShipyardSpot(1, 2))).Replace("\"version\":2", "\"version\":1", StringComparison.Ordinal);
        Assert.True(ShipyardShipFile.TryRead(Encoding.UTF8.GetBytes(text), out var g, out var spot, out string reason, out _), reason);
        Assert.Equal((84, 44), (g!.Width, g.Height));
        Assert.Equal(ShipyardMat.Steel, (ShipyardMat)g.Mat[g.At(10, 43)]);
        Assert.Equal((ShipyardMat.Wood, 1), ((ShipyardMat)g.Mat[g.At(11, 17)], (int)g.Tone[g.At(11, 17)]));
        Assert.Equal(2, g.CellCount);
        Assert.Equal(new ShipyardSpot(1, 2), spot);
    }

    [Theory]
    [InlineData("write")]
    [InlineData("flush")]
    [InlineData("rename")]
    public void ASaveFailingAtAnyStepLeavesTheOldFileWhole(string step)
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        var first = Ship();
        store.SaveShip(store.DraftPath, first, default);
        byte[] old = File.ReadAllBytes(store.DraftPath);
        var second = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedTug(second, "Second");
        // The hook is called with the name of each save step and throws at the chosen one, as a
        // full disk would.
        ShipyardFiles.Fault = (at, _) =>
        {
            if (at == step)
            {
                throw new IOException("disk full at " + at);
            }
        };
        try
        {
            Assert.Throws<IOException>(() => store.SaveShip(store.DraftPath, second, default));
        }
        finally
        {
            // The hook is static, so it is cleared even when the assertion fails; otherwise the
            // later saves here and in other tests would throw too.
            ShipyardFiles.Fault = null;
        }

        Assert.Equal(old, File.ReadAllBytes(store.DraftPath));
        Assert.Equal(["draft.json"], folder.Files());
        // The same save goes through once the fault is gone, so the failed one left nothing that
        // blocks it.
        store.SaveShip(store.DraftPath, second, default);
        var back = new ShipyardGrid(84, 44);
        Assert.True(store.LoadDraft(back, out _));
        Assert.True(back.SameAs(second));
    }

    [Fact]
    public void SettingsRoundTripAndAnUnchangedSaveWritesNothing()
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        var s = store.Settings;
        // Settings hands out the store's own object, so these changes are what SaveSettings writes
        // without being passed in.
        s.Lefty = true;
        s.Stage = ShipyardStage.Blocks;
        s.Editing = 4;
        s.TutorialSeen = true;
        store.SaveSettings();
        string path = Path.Combine(folder.Yard, ShipyardStore.SettingsFile);
        var stamp = File.GetLastWriteTimeUtc(path);
        // Setting the time back an hour makes a rewrite visible even on a file system with coarse
        // times: any write would bring it forward again.
        File.SetLastWriteTimeUtc(path, stamp.AddHours(-1));
        store.SaveSettings();
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(path));

        var again = new ShipyardStore(() => folder.Root).Settings;
        Assert.Equal((true, ShipyardStage.Blocks, 4, true), (again.Lefty, again.Stage, again.Editing, again.TutorialSeen));
        // The settings are still unchanged, but with the file gone the save must write it again.
        File.Delete(path);
        store.SaveSettings();
        Assert.True(File.Exists(path));
    }

    // A refused settings file is the player's yard (its stage, layout, units, lessons and launches): it goes aside
    // as every other yard file does, and the yard's own settings are saved beside it, never over it.
    [Theory]
    [InlineData("cut short", "{\"version\":1,\"stage\":", "yard-unreadable-1.json")]
    [InlineData("a newer version's", "{\"version\":7,\"stage\":3,\"lefty\":true,\"feet\":true,\"launches\":12,\"future\":[1]}", "yard-newer-1.json")]
    [InlineData("not JSON", "\u0000\u00ff yard", "yard-unreadable-1.json")]
    public void ARefusedSettingsFileIsKeptAsideAndNeverWrittenOver(string name, string text, string aside)
    {
        using var folder = new YardFolder();
        // YardFolder makes only the root, and this file is written before any store has saved.
        Directory.CreateDirectory(folder.Yard);
        string path = Path.Combine(folder.Yard, ShipyardStore.SettingsFile);
        File.WriteAllText(path, text);
        byte[] original = File.ReadAllBytes(path);
        using var log = Log.Capture();

        var store = new ShipyardStore(() => folder.Root);
        var s = store.Settings;
        // The refused file gives no values, not even the stage 3 in the newer one: the yard starts
        // from its defaults.
        Assert.Equal(ShipyardStage.Parts, s.Stage);
        s.Feet = true;
        store.SaveSettings();

        Assert.Equal(original, File.ReadAllBytes(Path.Combine(folder.Yard, aside)));
        // A second store reads the newly saved file, which must open without a warning, since one
        // line about yard.json is expected in all.
        Assert.True(new ShipyardStore(() => folder.Root).Settings.Feet, name);
        LogLine line = Assert.Single(log.Lines, l => l.Text.Contains("yard.json", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.EndsWith("; kept as " + aside, line.Text);
    }
}
