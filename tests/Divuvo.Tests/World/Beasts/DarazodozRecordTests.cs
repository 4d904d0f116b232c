/*
 * Checks that a DivuvoDarazodozRecord survives the trip through the single string it keeps under
 * its Key. The store tests fill a record, or put a handwritten string in the store, then construct
 * a record over that same store and compare what it reads. The picture hash is checked alone,
 * without a store.
 */
using Divuvo.Engine.Logging;
using Divuvo.World.Beasts;

namespace Divuvo.Tests.World.Beasts;

/// <summary>The megalodon's stored record: what a visit, a fight and a trophy leave in it, ship ids that hold the
/// record's own separators, and stored text that is partly broken.</summary>
public sealed class DarazodozRecordTests : IDisposable
{
    /// <summary>
    /// xunit constructs the class anew for each test case, so the Guid keeps one case's stored text
    /// from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-darazodoz-record", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and the hash test never makes a store.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private Divuvo.Engine.Storage.Preferences Store() => new(_folder);

    [Fact]
    public void VisitsFightsAndTrophiesAreStoredAndReadBack()
    {
        var store = Store();
        var record = new DivuvoDarazodozRecord(store);
        record.NoteEntry(1);
        record.NoteEntry(5);
        record.NoteEntry(3);
        record.NoteFightOver();
        Assert.True(record.AddTrophy("galleon", DivuvoDarazodozRecord.TrophyPictureOf("galleon")));
        // A ship gives one trophy: a second is refused even with another picture, as are a null
        // and an empty id, so the count stays 1.
        Assert.False(record.AddTrophy("galleon", 2));
        Assert.False(record.AddTrophy(null, 2));
        Assert.False(record.AddTrophy("", 2));

        var again = new DivuvoDarazodozRecord(store);
        Assert.Equal((3, 2, 1), (again.Entries, again.Anger, again.TrophyCount));
        // Of the openings 1, 5, 3 only the latest two are kept, the older first.
        Assert.Equal([5, 3], again.LastOpenings);
        Assert.Equal(store.GetString(DivuvoDarazodozRecord.Key), again.Describe());
        // Anger rests at 1, not 0: the finished fight raised it to 2, and forgetting brings it
        // back.
        again.Forget();
        Assert.Equal((0, 1, 0), (again.Entries, again.Anger, again.TrophyCount));
        Assert.False(store.HasKey(DivuvoDarazodozRecord.Key));
    }

    public static TheoryData<string> AwkwardIds => new() { "my:ship", "a;b", "x,y", "100%", "=eq", "plain" };

    [Theory]
    [MemberData(nameof(AwkwardIds))]
    public void AShipIdWithTheRecordsSeparatorsReadsBackWhole(string id)
    {
        var store = Store();
        var record = new DivuvoDarazodozRecord(store);
        record.NoteEntry(7);
        Assert.True(record.AddTrophy(id, 4));
        Assert.True(record.AddTrophy("other", 1));

        var again = new DivuvoDarazodozRecord(store);
        Assert.True(again.HasTrophy(id));
        Assert.True(again.HasTrophy("other"));
        Assert.Equal((1, 0), (again.Entries, again.DroppedEntries));
        var pictures = new List<int>();
        again.TrophyPictures(pictures);
        Assert.Equal([4, 1], pictures);
    }

    [Fact]
    public void ABrokenEntryIsDroppedAndLoggedAndTheRestStands()
    {
        var store = Store();
        // Seven parts fall out: 9 and x from r, a=7, bad%Z:1, nopicture, tug:9 and the unknown zz.
        // Anger therefore stays at 1, while liner's picture 0 is valid.
        store.SetString(DivuvoDarazodozRecord.Key, "e=4;r=3,9,x;a=7;t=galleon:2,bad%Z:1,nopicture,tug:9,liner:0;zz=1");
        // Capturing must begin before the record reads the text, or the dropped entries' log lines
        // would be missed.
        using var capture = Log.Capture();

        var record = new DivuvoDarazodozRecord(store);

        Assert.Equal((4, 1), (record.Entries, record.Anger));
        Assert.Equal([3], record.LastOpenings);
        Assert.True(record.HasTrophy("galleon") && record.HasTrophy("liner"));
        Assert.Equal(2, record.TrophyCount);
        Assert.Equal(7, record.DroppedEntries);
        Assert.Equal(7, capture.Lines.Count(l => l.Text.Contains("DIVUVO_DARAZODOZ record_entry_dropped")));
    }

    [Fact]
    public void TheTrophyPictureIsAStableHashOfTheShipId()
    {
        Assert.Equal(0, DivuvoDarazodozRecord.TrophyPictureOf(null));
        Assert.Equal(0, DivuvoDarazodozRecord.TrophyPictureOf(""));
        // h = 17 × 31 + 'a' (97) = 624, 624 mod 5 = 4.
        Assert.Equal(4, DivuvoDarazodozRecord.TrophyPictureOf("a"));
        Assert.Equal(DivuvoDarazodozRecord.TrophyPictureOf("galleon"), DivuvoDarazodozRecord.TrophyPictureOf("galleon"));
        // The running hash of 400 letters overflows, and the picture must still land in 0 to 4,
        // never below zero.
        Assert.InRange(DivuvoDarazodozRecord.TrophyPictureOf(new string('z', 400)), 0, 4);
    }
}
