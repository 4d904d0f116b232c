/*
 * Puts things that are not ordinary ship files into a yard folder on the real disk and checks that
 * the shelf, the store and the picture reader refuse them. Put creates the obstacle, and
 * WithinDeadline runs the read so that a blocked one ends in a failed test. The refusal must name
 * its reason, either in the log or in the reader's out parameter. The last test checks the byte
 * limit by itself, on a stream in memory that has no end.
 */
using System.Runtime.InteropServices;
using Divuvo.Docks.Shelf;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Tests.Shipyard.Store;

/// <summary>Only regular files of a bounded size are read from the yard's folder: a named pipe, a device, a folder or
/// an oversized file where a ship, the draft or a picture should be is refused at once with a line naming it, and
/// never hangs the game.</summary>
[Collection(DrawnCacheCollection.Name)]
public sealed partial class ShipyardFileKindTests
{
    /// <summary>
    /// Returns 0 when the pipe was made, which Put asserts before the test goes on.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);

    public static TheoryData<string, string> Kinds => new()
    {
        // what stands where the file should be, and the words of the refusal
        { "named pipe", "a named pipe" },
        { "character device", "a character device" },
        { "folder", "a folder" },
        { "oversized file", "oversized" },
    };

    /// <summary>
    /// The folder must already exist and the path must be free, since neither a pipe nor a link can
    /// be made over an existing file.
    /// </summary>
    private static void Put(string path, string kind)
    {
        switch (kind)
        {
            case "named pipe":
                // Octal 600 lets the owner read and write; the watchdog needs the write right to
                // free a stuck reader.
                Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8)));
                break;
            case "character device":
                // An endless source: a reader without a limit never comes back from it.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                using (var f = File.Create(path))
                {
                    // Sets a length without writing any data. The sum of the two limits is above
                    // each of them, so one size is too large for a ship and for a picture.
                    f.SetLength(DivuvoShelfSnapshot.MaxBytes + ShipyardShipFile.MaxBytes);
                }

                break;
        }
    }

    /// <summary>Runs a read (on this thread, whose log the test reads) with a deadline: a read stuck on a pipe is
    /// let go by a writer opening the pipe, so the test fails instead of hanging the run.</summary>
    private static T WithinDeadline<T>(string path, Func<T> read)
    {
        using var done = new ManualResetEventSlim(false);
        bool stuck = false;
        Task watchdog = Task.Run(() =>
        {
            // A read that comes back in time sets the event, and the watchdog leaves without
            // touching the file.
            if (done.Wait(TimeSpan.FromSeconds(20)))
            {
                return;
            }

            stuck = true;
            // Opening a pipe for reading blocks until a writer opens it; this opening releases the
            // reader, and closing it gives the reader its end of file.
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
            writer.WriteByte(0);
        });
        T result = read();
        done.Set();
        // Waiting for the watchdog first makes sure its flag is final before it is checked.
        watchdog.Wait();
        Assert.False(stuck, "reading " + Path.GetFileName(path) + " did not come back");
        return result;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AShipFileThatIsNotARegularFileIsRefusedAtOnceWithALineNamingIt(string kind, string why)
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        var shelf = new ShipyardShelf(store);
        var g = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(g, "Good");
        // Saving under number 0 adds a new ship each time, giving ships 1 to 3: number 3 is then
        // replaced and number 2 stays as the good neighbour.
        for (int i = 0; i < 3; i++)
        {
            shelf.Save(g, 0, true, default, false);
        }

        File.Delete(shelf.ShipPath(3));
        Put(shelf.ShipPath(3), kind);

        // A new shelf has nothing in memory from the saves, so it must go to the disk.
        var shelfAgain = new ShipyardShelf(store);
        using var log = Log.Capture();
        var inHand = g.Clone();
        Assert.False(WithinDeadline(shelfAgain.ShipPath(3), () => shelfAgain.Load(3, inHand, out _)));
        // A refused load must leave the grid in the player's hand as it was.
        Assert.True(inHand.SameAs(g));
        Assert.Equal(ShipyardLoad.Unreadable, shelfAgain.Find(3)!.State);
        Assert.True(shelfAgain.Load(2, inHand, out _), "the other ships still open");
        // Load and Find have both met the bad file by now, yet it may be reported only once.
        var line = Assert.Single(log.Lines, l => l.Text.Contains("ship-3.json", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("ship-3.json", line.Text, StringComparison.Ordinal);
        Assert.Contains(why, line.Text, StringComparison.Ordinal);
        Assert.Null(global::Divuvo.Shipyard.DivuvoShipyard.BuildKey(shelfAgain, 3, "Good"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ADraftOrPictureThatIsNotARegularFileIsRefusedAtOnce(string kind, string why)
    {
        using var folder = new YardFolder();
        var store = new ShipyardStore(() => folder.Root);
        // Nothing has been saved in this test, so the yard's folder has to be made before Put can
        // use it.
        Directory.CreateDirectory(store.Folder);
        Put(store.DraftPath, kind);
        var shelf = new ShipyardShelf(store);
        Put(shelf.SnapshotPath(1), kind);

        using var log = Log.Capture();
        var g = new ShipyardGrid(84, 44);
        Assert.False(WithinDeadline(store.DraftPath, () => store.LoadDraft(g, out _)));
        Assert.Contains(log.Lines, l => l.Text.Contains("draft.json", StringComparison.Ordinal) && l.Text.Contains(why, StringComparison.Ordinal));
        // The picture reader returns its reason to the caller, so this one is not looked for in
        // the log.
        string? refused = null;
        Assert.Null(WithinDeadline(shelf.SnapshotPath(1), () => DivuvoShelfSnapshot.Read(shelf.SnapshotPath(1), out refused)));
        Assert.Contains(why, refused, StringComparison.Ordinal);
    }

    [Fact]
    public void AReadNeverTakesMoreThanItsLimitFromAStreamThatNeverEnds()
    {
        var endless = new EndlessStream();
        Assert.Throws<InvalidDataException>(() => ShipyardFiles.ReadAtMost(endless, 1000));
        // One byte past the limit may be asked for, to tell a full read from an oversized one.
        Assert.InRange(endless.Given, 1000, 1001);
        // Exactly the limit is still accepted.
        Assert.Equal(1000, ShipyardFiles.ReadAtMost(new MemoryStream(new byte[1000]), 1000).Length);
    }

    /// <summary>
    /// Cannot seek and throws on Length, so a reader has to count the bytes it takes instead of
    /// asking for the size beforehand.
    /// </summary>
    private sealed class EndlessStream : Stream
    {
        public long Given { get; private set; }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => Given; set => throw new NotSupportedException(); }

        /// <summary>
        /// Claims to fill every request and so never signals the end with 0; Given adds up what was
        /// asked for, and the buffer is left untouched.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Given += count;
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
