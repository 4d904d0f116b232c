/*
 * Exercises the ship picture cache with reads that finish only when a test completes them. Reads
 * hands DivuvoShipPictures its delegates and keeps the open tasks and the uploaded pictures, so a
 * test can count reads and look at a texture after its leases have gone. The usual path is
 * AcquireAsync, then Finish or a null result, then Pump, which delivers the answers through the
 * callbacks. Each lease counts as a user of its path, and a texture dies only when it has no users
 * and no read is out.
 */
using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Tests.Docks;

/// <summary>The dock's thumbnails read without waiting: one read per path however many ask, every request answered
/// once (a lease, an error or withdrawn), and no picture freed while a read is still out.</summary>
public sealed class ShipThumbnailLeaseTests
{
    private const string A = "Ships/a/thumbnail";
    private const string B = "Ships/b/thumbnail";

    /// <summary>Pictures whose reads finish when the test says, with the sizes it gives.</summary>
    private sealed class Reads
    {
        /// <summary>
        /// Keyed by path: a second read of the same path replaces the entry, so Finish completes
        /// the newest one.
        /// </summary>
        public readonly Dictionary<string, TaskCompletionSource<DivuvoShipPicturePixels?>> Out = [];
        public readonly List<DivuvoShipPicture> Uploaded = [];

        /// <summary>
        /// The read delegate gives null, so a picture can only come from begin and upload, and a
        /// test that gets one has gone through the asynchronous road.
        /// </summary>
        public DivuvoShipPictures Make() => new(
            read: _ => null,
            begin: path =>
            {
                var read = new TaskCompletionSource<DivuvoShipPicturePixels?>();
                Out[path] = read;
                return read.Task;
            },
            upload: (pixels, name) =>
            {
                // Two by two pixels of four bytes make the 16 bytes. The size given to Finish is
                // not used here, so it matters only to the cache's own check.
                var picture = new DivuvoShipPicture(UiSprite.Create(UiTexture.FromRgba(2, 2, new byte[16], rowsFromTop: true)), pixels.Silhouette);
                Uploaded.Add(picture);
                return picture;
            });

        /// <summary>
        /// The path must have a read begun and not yet finished: an unknown path throws from the
        /// dictionary, and a second SetResult throws as well.
        /// </summary>
        public void Finish(string path, int width = DivuvoShipCatalog.ThumbnailWidth, int height = DivuvoShipCatalog.ThumbnailHeight) =>
            Out[path].SetResult(new DivuvoShipPicturePixels(new byte[4], width, height, default));
    }

    [Fact]
    public void TwoRequestsOfOnePathShareOneReadAndTheTextureGoesWithTheLastLease()
    {
        var reads = new Reads();
        DivuvoShipPictures pictures = reads.Make();
        var heard = new List<(string Who, DivuvoShipPictures.Completion Got)>();
        pictures.AcquireAsync(A, c => heard.Add(("first", c)));
        pictures.AcquireAsync(A, c => heard.Add(("second", c)));
        pictures.Pump();
        // Pump ran, but the shared read is still open, so both callbacks stay silent.
        Assert.Equal((1, 1, 0), (pictures.Reads, pictures.LoadsInFlight, heard.Count));

        reads.Finish(A);
        pictures.Pump();
        Assert.Equal(["first", "second"], heard.Select(h => h.Who));
        DivuvoShipPictures.TextureLease first = heard[0].Got.Lease!, second = heard[1].Got.Lease!;
        Assert.NotSame(first, second);
        Assert.Same(first.Picture, second.Picture);
        Assert.Single(reads.Uploaded);
        Assert.Equal(2, pictures.Users(A));

        // A picture in memory answers before the request returns, without a read.
        DivuvoShipPictures.Completion third = default;
        // With this request the path has three users: first, second and third.
        DivuvoShipPictures.PendingLease pending = pictures.AcquireAsync(A, c => third = c);
        Assert.True(pending.Finished);
        Assert.Same(first.Picture, third.Lease!.Picture);
        Assert.Equal(1, pictures.Reads);

        first.Dispose();
        // A repeated Dispose must not count. Three users less first and third leave one; if the
        // repeat counted too, none would be left and the texture would already be dead at the next
        // check.
        first.Dispose();
        third.Lease.Dispose();
        Assert.True(first.Picture.Sprite.Texture.IsAlive);
        second.Dispose();
        Assert.False(first.Picture.Sprite.Texture.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => second.Claim());
        Assert.False(pictures.InMemory(A));
    }

    [Fact]
    public void AWithdrawnRequestIsAnsweredInvalidatedAndItsPictureIsFreedOnceIdle()
    {
        var reads = new Reads();
        DivuvoShipPictures pictures = reads.Make();
        DivuvoShipPictures.Completion got = default;
        int calls = 0;
        DivuvoShipPictures.PendingLease pending = pictures.AcquireAsync(A, c =>
        {
            calls++;
            got = c;
        });
        // Withdrawing does not stop the read: it still finishes and its picture is uploaded, then
        // freed because no lease was handed out.
        pending.Invalidate();
        reads.Finish(A);
        pictures.Pump();

        Assert.Equal((1, true, true), (calls, got.Invalidated, got.Lease is null && got.Error is null));
        Assert.False(pictures.InMemory(A));
        Assert.False(reads.Uploaded[0].Sprite.Texture.IsAlive);
    }

    /// <summary>
    /// A width of zero is the signal to finish the read with null, the missing picture; other sizes
    /// arrive as pixels of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData(256, 127, "Picker thumbnail dimensions drifted for 'a'")]
    [InlineData(0, 0, "Missing picker thumbnail for 'a': " + A)]
    public void ABrokenThumbnailFailsEveryWaiterAndTheNextRequestReadsAgain(int width, int height, string error)
    {
        using var capture = Log.Capture();
        var reads = new Reads();
        DivuvoShipPictures pictures = reads.Make();
        var heard = new List<DivuvoShipPictures.Completion>();
        DivuvoShipPictures.PendingLease withdrawn = pictures.AcquireAsync(A, heard.Add, "a");
        pictures.AcquireAsync(A, heard.Add, "a");
        withdrawn.Invalidate();
        if (width == 0)
        {
            reads.Out[A].SetResult(null);
        }
        else
        {
            reads.Finish(A, width, height);
        }

        pictures.Pump();
        Assert.Equal(2, heard.Count);
        Assert.All(heard, c => Assert.StartsWith(error, c.Error!.Message, StringComparison.Ordinal));
        // The withdrawn request hears the same error as the live one, and only its Invalidated
        // flag tells them apart.
        Assert.Equal([true, false], heard.Select(c => c.Invalidated));
        // The size is checked before the upload, so a bad picture never becomes a texture.
        Assert.Empty(reads.Uploaded);
        Assert.Contains(capture.Lines, l => l.Text.Contains("DIVUVO_DOCK_PICTURE failed"));

        // A failure is not remembered: the same path starts a second read, which is the one now in
        // flight.
        pictures.AcquireAsync(A, heard.Add);
        Assert.Equal((2, 1), (pictures.Reads, pictures.LoadsInFlight));
    }

    [Fact]
    public void ThePictureLetGoWhileAnotherReadIsOutIsKeptUntilItEndsAndCanBeTakenBack()
    {
        var reads = new Reads();
        DivuvoShipPictures pictures = reads.Make();
        DivuvoShipPictures.TextureLease? a = null;
        pictures.AcquireAsync(A, c => a = c.Lease);
        reads.Finish(A);
        pictures.Pump();
        // This read stays open on purpose; while it is out, letting go of the other picture must
        // not free it.
        pictures.AcquireAsync(B, _ => { });

        a!.Dispose();
        Assert.Equal(0, pictures.Users(A));
        Assert.True(pictures.InMemory(A), "freed while another read was out");
        Assert.True(a.Picture.Sprite.Texture.IsAlive);

        // Taken back meanwhile it is the same picture, not a second read.
        DivuvoShipPicture again = pictures.Take(A)!;
        Assert.Same(a.Picture, again);
        // Take made the test a user again, so Give has to balance it or the picture would outlive
        // the Pump below.
        pictures.Give(A, again);
        Assert.Equal(2, pictures.Reads);

        reads.Finish(B);
        pictures.Pump();
        Assert.False(pictures.InMemory(A));
        Assert.False(a.Picture.Sprite.Texture.IsAlive);
        // The callback for B ignored its lease without disposing it, so that user still counts.
        Assert.Equal(1, pictures.Users(B));
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedItsLeaseGivenBackAndTheOthersStillHear()
    {
        using var capture = Log.Capture();
        var reads = new Reads();
        DivuvoShipPictures pictures = reads.Make();
        DivuvoShipPictures.TextureLease? kept = null;
        pictures.AcquireAsync(A, _ => throw new InvalidOperationException("card gone"));
        pictures.AcquireAsync(A, c =>
        {
            kept = c.Lease;
            kept!.Claim();
        });
        reads.Finish(A);
        pictures.Pump();

        Assert.NotNull(kept);
        // Two leases were made for the path; the one whose callback threw was given back, which
        // leaves the second.
        Assert.Equal(1, pictures.Users(A));
        Assert.Contains(capture.Lines, l => l.Text.Contains("DIVUVO_DOCK_PICTURE callback_failed") && l.Text.Contains("card gone"));
        Assert.Throws<ArgumentNullException>(() => pictures.AcquireAsync(A, null!));
    }
}
