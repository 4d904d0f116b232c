/*
 * Drives DivuvoWarmReads with a fake reader whose tasks the tests finish by hand, so a read can be
 * held open, found, missing or failed without a picture file. Make builds the object under test;
 * its reader notes a path in _begun and keeps the open task in _reads. The tests ask for paths,
 * end the tasks directly or through Finish, then compare readiness and the exact list of reads
 * begun. A separate test checks which two picture paths a world entry yields.
 */
using Divuvo.Docks;
using Divuvo.World;

namespace Divuvo.Tests.Docks;

/// <summary>The pickers' reads of card pictures ahead of their cards: one read per path however often asked, nothing
/// waited for, the preferred picture first and the fallback only when the preferred one does not exist.</summary>
public sealed class WarmReadsTests
{
    private readonly Dictionary<string, TaskCompletionSource<bool>> _reads = new();
    private readonly List<string> _begun = [];

    /// <summary>
    /// A path read twice gets a new unfinished task that replaces the old one in _reads, while
    /// _begun keeps both entries, so repeated reads stay countable.
    /// </summary>
    private DivuvoWarmReads Make() => new(path =>
    {
        _begun.Add(path);
        return (_reads[path] = new TaskCompletionSource<bool>()).Task;
    });

    [Fact]
    public void A_path_is_read_once_and_ready_once_its_read_finished()
    {
        DivuvoWarmReads reads = Make();
        reads.Ask("a");
        reads.Ask("a");
        reads.Ask("");
        reads.Ask(null);
        Assert.Equal(["a"], _begun);
        Assert.False(reads.Ready("a"));
        Assert.True(reads.Ready("never asked"));
        Assert.True(reads.Ready(""));
        _reads["a"].SetResult(false);
        Assert.True(reads.Ready("a")); // a missing picture is known, so nothing waits on it

        reads.Clear();
        // True here would also come from a path never asked for; the second "a" in _begun is what
        // shows that Clear forgot the first read.
        Assert.True(reads.Ready("a"));
        reads.Ask("a");
        Assert.Equal(["a", "a"], _begun); // forgotten reads are read again when asked again
    }

    public enum Ends
    {
        Running,
        Found,
        Missing,
        Failed,
    }

    public static TheoryData<string, string, Ends, Ends, bool, string[]> Cases => new()
    {
        // preferred, fallback, how the preferred read ends, how the fallback's ends, ready, the reads begun
        { "card", "place", Ends.Running, Ends.Running, false, ["card"] },
        { "card", "place", Ends.Found, Ends.Running, true, ["card"] },
        { "card", "place", Ends.Missing, Ends.Running, false, ["card", "place"] },
        { "card", "place", Ends.Missing, Ends.Missing, true, ["card", "place"] },
        { "card", "place", Ends.Failed, Ends.Found, true, ["card", "place"] },
        { "card", "", Ends.Missing, Ends.Running, true, ["card"] },
        { "", "place", Ends.Running, Ends.Running, false, ["place"] },
        { "", "place", Ends.Running, Ends.Found, true, ["place"] },
        { "", "", Ends.Running, Ends.Running, true, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_preferred_picture_comes_first_and_the_fallback_only_when_it_is_missing(string preferred, string fallback, Ends first,
        Ends second, bool ready, string[] begun)
    {
        DivuvoWarmReads reads = Make();
        reads.ReadyFirst(preferred, fallback);
        Finish(preferred, first);
        // This second call sees how the preferred read ended and begins the fallback if needed.
        // With Missing and Missing, the first call begins "card", this one begins "place", and the
        // last answers true because nothing is left to wait for. Without it, Finish would find no
        // task for "place".
        reads.ReadyFirst(preferred, fallback);
        Finish(fallback, second);
        Assert.Equal(ready, reads.ReadyFirst(preferred, fallback));
        Assert.Equal(begun, _begun);
    }

    [Fact]
    public void A_world_card_is_warmed_with_its_card_art_before_its_place_picture()
    {
        Assert.Equal(("Worlds/Antarctica/card_antarctica", "Worlds/Antarctica/place_antarctica"),
            DivuvoWorldSelectView.WarmPictures(new DivuvoWorldSelectEntry(DivuvoWorlds.All.First(w => w.Id == "antarctica"))));
        // With only PlacePicture set, that picture moves up to the preferred position and the
        // fallback stays empty.
        Assert.Equal(("Worlds/Odd/sea", ""), DivuvoWorldSelectView.WarmPictures(new DivuvoWorldSelectEntry(new DivuvoWorldDefinition { Id = "odd", PlacePicture = "Worlds/Odd/sea" })));
        Assert.Equal(("", ""), DivuvoWorldSelectView.WarmPictures(new DivuvoWorldSelectEntry(new DivuvoWorldDefinition { Id = "bare" })));
    }

    private void Finish(string path, Ends end)
    {
        // A row may name an end for a read that was never begun, such as the fallback after a
        // found card, so a path without an open task is passed over.
        if (path.Length == 0 || !_reads.TryGetValue(path, out TaskCompletionSource<bool>? read) || read.Task.IsCompleted)
        {
            return;
        }

        switch (end)
        {
            case Ends.Found:
                read.SetResult(true);
                break;
            case Ends.Missing:
                read.SetResult(false);
                break;
            case Ends.Failed:
                read.SetException(new IOException("unreadable"));
                break;
        }
    }
}
