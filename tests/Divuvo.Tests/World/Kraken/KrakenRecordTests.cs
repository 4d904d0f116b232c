/*
 * Round-trips the kraken's record through a real preference store in a temporary folder. One
 * record writes through its Note and Add calls, then a second one built on the same store must
 * read the same values back, as after a relaunch. The other test plants texts directly under the
 * record's key and checks that they are refused. xUnit builds a new instance for each test case,
 * so no two cases share a folder.
 */
using Divuvo.Engine.Storage;
using Divuvo.World.Kraken;

namespace Divuvo.Tests.World.Kraken;

/// <summary>The kraken's stored record: what it keeps across launches, and stored texts it cannot read.</summary>
public sealed class KrakenRecordTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kraken-record-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so a case that never wrote to disk needs
        // this check.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Visits_anger_clip_and_taken_ships_are_kept_for_the_next_launch()
    {
        var store = new Preferences(_folder);
        var record = new DivuvoKrakenRecord(store);
        record.NoteEntry();
        record.NoteEntry();
        record.NoteClipShown();
        // Three repels must still read back as an anger of 2.
        for (int i = 0; i < 3; i++)
        {
            record.NoteRepelled();
        }

        // Five visits but four moods kept, so the leading 1 drops out. Two visits follow the 4,
        // which gives VisitsSinceRare its 2.
        foreach (int mood in new[] { 1, 2, 4, 3, 2 })
        {
            record.NoteVisit(mood);
        }

        for (int i = 0; i < 14; i++)
        {
            record.AddTaken(i == 0 ? "gal;le,on" : i == 1 ? " ;, " : "ship" + i);
        }

        var next = new DivuvoKrakenRecord(store);
        Assert.Equal((2, true, 2, 5, 2), (next.Entries, next.ClipShown, next.Anger, next.Visits, next.VisitsSinceRare));
        Assert.Equal([2, 4, 3, 2], next.LastMoods);
        Assert.Equal(12, next.TakenCount);
        Assert.Equal("ship2", next.Taken[0]);
        Assert.Equal("entries=2 clip=1 anger=2 visits=5 moods=2,4,3,2 taken=12", next.Describe());

        // The first two ids lost their separators, then fell out of the twelve kept.
        var early = new DivuvoKrakenRecord(null);
        early.AddTaken("gal;le,on");
        early.AddTaken(" ;, ");
        Assert.Equal(["galleon", "?"], early.Taken);

        // Forgetting through one record must show in the other on the same store. VisitsSinceRare
        // returns to int.MaxValue, not 0.
        next.Forget();
        Assert.Equal((0, false, 0, int.MaxValue), (record.Entries, record.ClipShown, record.Anger, record.VisitsSinceRare));
        Assert.False(store.HasKey(DivuvoKrakenRecord.Key));
    }

    /// <summary>
    /// One bad field rejects the whole text: "e=2;c=7" has a readable e, yet Entries must be 0.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("e=-3;c=1")]
    [InlineData("e=2;c=7")]
    [InlineData("e=2;m=1,9")]
    [InlineData("e=99999999999999999999")]
    [InlineData("e=1;x=2")]
    public void A_stored_text_that_cannot_be_read_starts_empty_and_is_written_over(string stored)
    {
        var store = new Preferences(_folder);
        store.SetString(DivuvoKrakenRecord.Key, stored);
        var record = new DivuvoKrakenRecord(store);
        Assert.True(record.Unreadable);
        Assert.Equal((0, false, 0, 0), (record.Entries, record.ClipShown, record.Anger, record.TakenCount));

        // The first change replaces the refused text with a complete record and clears Unreadable.
        record.NoteEntry();
        Assert.False(record.Unreadable);
        Assert.Equal("e=1;c=0;a=0;v=0;s=2147483647;m=;t=", store.GetString(DivuvoKrakenRecord.Key));
    }
}
