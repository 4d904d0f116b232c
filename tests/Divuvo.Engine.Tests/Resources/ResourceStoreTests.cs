/*
 * Checks how ResourceStore finds, decodes, prefetches and caches files, against real files written
 * under the resources folder of a HeadlessApp. Synchronous loads are asserted directly, while
 * asynchronous ones go through RunUntilDone, which runs frames on the test's thread until the
 * request reports that it is done. Images live in native memory, so the tests that load them
 * unload them again, in finally blocks where asserts come in between. The block tests also look at
 * the cache folder under the app's root, since a kept file shows whether blocks were read back or
 * encoded again.
 */
using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Tests.Support;
using Raylib_cs;

namespace Divuvo.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Goes through the app on each use, so the tests work with the store that RunFrame serves and
    /// not with one of their own.
    /// </summary>
    private ResourceStore Store => _app.App.Resources;

    [Fact]
    public void LoadsByPathWithoutExtension()
    {
        // The first three bytes are the UTF-8 byte order mark. The expected text starts at the
        // brace, so LoadText has to drop the mark; left in, it would be an extra first character
        // and the comparison would fail.
        _app.WriteResource("NativeData/ship_catalog.json", [0xEF, 0xBB, 0xBF, .. "{\"ships\":[]}"u8]);
        _app.WriteResource("NativeData/default_ocean_floor_height_map.bytes", [1, 2, 3]);

        Assert.Equal("{\"ships\":[]}", Store.LoadText("NativeData/ship_catalog"));
        Assert.Equal([1, 2, 3], Store.LoadBytes("NativeData/default_ocean_floor_height_map"));
        Assert.True(Store.Exists("NativeData/ship_catalog"));
        Assert.Equal("{\"ships\":[]}", Store.TryLoadText("NativeData/ship_catalog"));
    }

    [Fact]
    public void SameNameWithSeveralExtensionsTakesTheKindThatFits()
    {
        _app.WriteResource("Fonts/Face.ttf", [9]);
        _app.WriteResource("Fonts/Face.txt", "licence"u8.ToArray());

        // Text loading settles on Face.txt although Face.ttf has the same name. ResolveFile is
        // given no kind to choose by, so the same path is ambiguous there and is refused with an
        // ArgumentException.
        Assert.Equal("licence", Store.LoadText("Fonts/Face"));
        Assert.Throws<ArgumentException>(() => Store.ResolveFile("Fonts/Face"));
    }

    /// <summary>
    /// Three ways to miss: no such file in a folder that exists, no such folder, and a path that
    /// goes on below a file as if it were a folder. The third needs ship_catalog.json to be there,
    /// which is why the test writes it first.
    /// </summary>
    [Theory]
    [InlineData("NativeData/missing")]
    [InlineData("NoFolder/thing")]
    [InlineData("NativeData/ship_catalog.json/extra")]
    public void MissingResourceNamesThePath(string path)
    {
        _app.WriteResource("NativeData/ship_catalog.json", "{}"u8.ToArray());

        var ex = Assert.Throws<ResourceNotFoundException>(() => Store.LoadBytes(path));

        Assert.Contains($"\"{path}\"", ex.Message);
        Assert.Equal(path, ex.ResourcePath);
        // The Try forms report the same miss as null where LoadBytes throws.
        Assert.Null(Store.TryLoadBytes(path));
        Assert.Null(Store.TryLoadText(path));
    }

    /// <summary>
    /// A malformed path is a caller's mistake and gives an ArgumentException, unlike a well-formed
    /// path with no file, which gives ResourceNotFoundException. The cases include a parent step, a
    /// rooted path and a doubled slash. ThrowsAny also accepts subclasses, so the store may throw a
    /// more exact argument error.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("")]
    public void PathsLeavingTheFolderAreRefused(string path)
    {
        Assert.ThrowsAny<ArgumentException>(() => Store.LoadBytes(path));
    }

    [Fact]
    public void AsyncLoadCompletesOnTheMainThreadDuringAFrame()
    {
        _app.WriteResource("Data/table.json", "[1]"u8.ToArray());
        var mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can't equal mainThread, and the last assert also
        // fails if Completed was never raised.
        var completedOn = -1;

        var request = Store.LoadTextAsync("Data/table");
        // Subscribed before any frame runs. RunUntilDone calls RunFrame on this thread, so a
        // completion raised inside a frame records this thread's id, while one raised straight
        // from the worker would record another.
        request.Completed += r => completedOn = Environment.CurrentManagedThreadId;
        RunUntilDone(() => request.IsDone);

        Assert.Equal("[1]", request.Asset);
        Assert.Equal(mainThread, completedOn);
    }

    [Fact]
    public void AsyncLoadOfAMissingResourceFailsWithThePath()
    {
        // Opened before the load starts, so that the error line written when the load fails is
        // among the captured ones.
        using var log = Log.Capture();

        var request = Store.LoadBytesAsync("Data/absent");
        // Even a missing file is not reported by the call itself: the request starts out
        // unfinished and fails in a later frame.
        Assert.False(request.IsDone);
        RunUntilDone(() => request.IsDone);

        Assert.IsType<ResourceNotFoundException>(request.Error);
        // A failed request holds the cause in Error, and reading its Asset throws an
        // InvalidOperationException that names the path again. Code that skips the Error check
        // therefore still learns which resource was at fault.
        Assert.Contains("\"Data/absent\"", Assert.Throws<InvalidOperationException>(() => request.Asset).Message);
        Assert.True(log.Contains(LogLevel.Error, "DIVUVO_RESOURCES load_failed path=Data/absent"));
    }

    [Fact]
    public void ImagesDecodeSyncAndAsyncAndBadOnesFail()
    {
        // Width and height differ, so a decoder that swapped them would be caught. The picture is
        // exported to a real PNG, for which the Pictures folder has to exist first, and the native
        // source is unloaded once it is on disk.
        var source = Raylib.GenImageColor(4, 3, Color.Red);
        var file = Path.Combine(_app.ResourcesFolder, "Pictures", "red.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Assert.True(Raylib.ExportImage(source, file));
        Raylib.UnloadImage(source);
        _app.WriteResource("Pictures/broken.png", Encoding.ASCII.GetBytes("not a png"));

        var image = Store.LoadImage("Pictures/red");
        var request = Store.LoadImageAsync("Pictures/red");
        RunUntilDone(() => request.IsDone);
        var asyncImage = request.Asset;
        // Both loads of the one path hand over an image of their own, and the test has to unload
        // the two of them even when an assert fails.
        try
        {
            Assert.Equal((4, 3), (image.Width, image.Height));
            Assert.Equal((4, 3), (asyncImage.Width, asyncImage.Height));
            Assert.Equal(Color.Red, Raylib.GetImageColor(asyncImage, 1, 1));
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadImage(asyncImage);
        }
        var ex = Assert.Throws<InvalidDataException>(() => Store.LoadImage("Pictures/broken"));
        Assert.Contains("\"Pictures/broken\"", ex.Message);
    }

    /// <summary>Pictures decoded ahead: the load takes the decoded picture once (a second load decodes afresh), a
    /// missing path is passed over, a broken picture still fails its load naming the path, and what no load took is
    /// unloaded by the release.</summary>
    [Fact]
    public void PicturesDecodedAheadAreTakenOnceAndTheRestReleased()
    {
        foreach ((string name, Color colour) in new[] { ("red", Color.Red), ("blue", Color.Blue) })
        {
            var source = Raylib.GenImageColor(5, 2, colour);
            var file = Path.Combine(_app.ResourcesFolder, "Pictures", name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            Assert.True(Raylib.ExportImage(source, file));
            Raylib.UnloadImage(source);
        }

        _app.WriteResource("Pictures/broken.png", Encoding.ASCII.GetBytes("not a png"));
        // Five paths leave three entries: red, blue and broken. The missing path adds none, and
        // neither does the second mention of red. The broken picture keeps its entry so that its
        // later load can still fail with the path.
        Store.PrefetchImages(["Pictures/red", "Pictures/blue", "Pictures/missing", "Pictures/broken", "Pictures/red"]);
        Assert.Equal(3, Store.PrefetchedImageCount);

        var first = Store.LoadImage("Pictures/red");
        Assert.Equal(2, Store.PrefetchedImageCount);
        // The entry for red went with the first load, so this one has to decode the file again and
        // returns a separate image, which is unloaded on its own.
        var second = Store.LoadImage("Pictures/red");
        try
        {
            Assert.Equal((5, 2), (first.Width, first.Height));
            Assert.Equal(Color.Red, Raylib.GetImageColor(first, 4, 1));
            Assert.Equal(Color.Red, Raylib.GetImageColor(second, 0, 0));
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }

        var ex = Assert.Throws<InvalidDataException>(() => Store.LoadImage("Pictures/broken"));
        Assert.Contains("\"Pictures/broken\"", ex.Message);
        // Red and broken have been taken by their loads, so blue is the one picture left to
        // unload. The second release finds nothing and returns 0, which shows that repeating it
        // does no harm.
        Assert.Equal(1, Store.ReleasePrefetchedImages());
        Assert.Equal(0, Store.PrefetchedImageCount);
        Assert.Equal(0, Store.ReleasePrefetchedImages());
    }

    /// <summary>A picture kept in blocks comes back as BC3 blocks in the row order textures keep (bottom first),
    /// decoded ahead or not; its stored form is still there for a card without blocks, and a picture that does not
    /// divide into blocks stays as stored.</summary>
    [Fact]
    public unsafe void PicturesKeptInBlocksComeBackInBlocksBottomRowFirst()
    {
        // BC3 works in squares of 4 by 4 pixels. A side of 8 divides into two of them, so "halves"
        // can be kept in blocks; 6 does not divide, so "odd" has to come back uncompressed
        // although KeepInBlocks was called for it too.
        foreach ((string name, int size) in new[] { ("halves", 8), ("odd", 6) })
        {
            // Colours that blocks hold exactly.
            var source = Raylib.GenImageColor(size, size, new Color(0, 0, 255, 255));
            // For size 8 the red part ends at row 4, on a block edge, so a block holds one colour
            // and decodes to the exact bytes compared below.
            Raylib.ImageDrawRectangle(ref source, 0, 0, size, size / 2, new Color(255, 0, 0, 255)); // the top half red
            var file = Path.Combine(_app.ResourcesFolder, "Pictures", name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            Assert.True(Raylib.ExportImage(source, file));
            Raylib.UnloadImage(source);
            Store.KeepInBlocks("Pictures/" + name);
        }

        var plain = Store.LoadImage("Pictures/halves");
        // Comes after the plain load, so that "plain" is made without a prefetched picture and
        // "ahead" is taken from one. Both must then pass the same checks.
        Store.PrefetchImages(["Pictures/halves"]);
        var ahead = Store.LoadImage("Pictures/halves");
        var stored = Store.LoadImageAsStored("Pictures/halves");
        var odd = Store.LoadImage("Pictures/odd");
        try
        {
            foreach (Image blocks in new[] { plain, ahead })
            {
                Assert.Equal((PixelFormat.CompressedDxt5Rgba, 8, 8), (blocks.Format, blocks.Width, blocks.Height));
                // An 8 by 8 picture is four blocks of 16 bytes, 64 bytes in all. The span reads
                // native memory directly, so it must not be used after the image is unloaded.
                byte[] rgba = Divuvo.Engine.Graphics.Bc3Blocks.Decode(new ReadOnlySpan<byte>(blocks.Data, Divuvo.Engine.Graphics.Bc3Blocks.EncodedLength(8, 8)), 8, 8);
                Assert.Equal(new byte[] { 0, 0, 255, 255 }, rgba[..4]); // first row: the picture's bottom, blue
                Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[^4..]); // last row: its top, red
            }

            Assert.NotEqual(PixelFormat.CompressedDxt5Rgba, stored.Format);
            // The stored form keeps the top row first: pixel (0, 0) is red here, while the first
            // decoded row of the blocks is blue.
            Assert.Equal(new Color(255, 0, 0, 255), Raylib.GetImageColor(stored, 0, 0));
            Assert.NotEqual(PixelFormat.CompressedDxt5Rgba, odd.Format);
        }
        finally
        {
            Raylib.UnloadImage(plain);
            Raylib.UnloadImage(ahead);
            Raylib.UnloadImage(stored);
            Raylib.UnloadImage(odd);
        }
    }

    /// <summary>Got ready ahead, a picture kept in blocks has its blocks in the cache before its first load, which
    /// takes them from there; nothing is held for the load (no picture decoded ahead), and a path that names no
    /// picture, or a picture that does not decode, is passed over.</summary>
    [Fact]
    public unsafe void PicturesGotReadyAheadLeaveTheirBlocksInTheCacheAndHoldNothing()
    {
        var source = Raylib.GenImageColor(8, 8, new Color(0, 0, 255, 255));
        var file = Path.Combine(_app.ResourcesFolder, "Pictures", "ready.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Assert.True(Raylib.ExportImage(source, file));
        Raylib.UnloadImage(source);
        // Three bytes that don't form a PNG. The file exists, so its path resolves and the failure
        // comes at decoding.
        File.WriteAllBytes(Path.Combine(_app.ResourcesFolder, "Pictures", "broken.png"), [1, 2, 3]);
        string folder = Path.Combine(_app.Root, "cache", "blocks");
        Store.KeepInBlocks("Pictures/ready");
        Store.KeepInBlocks("Pictures/broken");

        // The two paths that can't succeed stand before the good one, so a kept file for "ready"
        // shows that the work went on past them.
        Store.PrepareAhead(["Pictures/broken", "Pictures/nowhere", "Pictures/ready"]);
        // PrepareAhead returns no request to wait on, so the test watches the folder. Existence is
        // checked first because GetFiles throws when the folder is not there yet.
        RunUntilDone(() => Directory.Exists(folder) && Directory.GetFiles(folder, "*.bc3").Length == 1);

        Assert.Equal(0, Store.PrefetchedImageCount);
        string kept = Directory.GetFiles(folder, "*.bc3")[0];
        // Noted before the load: an unchanged write time afterwards shows that the load did not
        // write the file again.
        DateTime written = File.GetLastWriteTimeUtc(kept);
        Image image = Store.LoadImage("Pictures/ready");
        try
        {
            Assert.Equal(PixelFormat.CompressedDxt5Rgba, image.Format);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // Read from the cache, not made again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(kept));
        // A load that looked under another key would have added a second file and left the first
        // one's time untouched.
        Assert.Single(Directory.GetFiles(folder, "*.bc3"));
    }

    /// <summary>Blocks encoded once are kept by the picture file's contents and read back by later loads, decoded
    /// ahead or not; a kept file that is cut short or altered is passed over and made again, and a folder that cannot
    /// be written costs nothing but the encoding.</summary>
    [Theory]
    [InlineData("whole")]
    [InlineData("cut")]
    [InlineData("altered")]
    [InlineData("unwritable")]
    public unsafe void BlocksAreKeptOnDiskByThePicturesContents(string fault)
    {
        var source = Raylib.GenImageColor(8, 8, new Color(0, 0, 255, 255));
        Raylib.ImageDrawRectangle(ref source, 0, 0, 8, 4, new Color(255, 0, 0, 255));
        var file = Path.Combine(_app.ResourcesFolder, "Pictures", "cached.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Assert.True(Raylib.ExportImage(source, file));
        Raylib.UnloadImage(source);
        string folder = Path.Combine(_app.Root, "cache", "blocks");
        // Planted before the first load, because the store would otherwise create the folder
        // itself and the fault would come too late.
        if (fault == "unwritable")
        {
            // A file where the folder should be: nothing can be written under it.
            Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
            File.WriteAllBytes(folder, [1]);
        }

        Store.KeepInBlocks("Pictures/cached");
        byte[] first = BlocksOf(Store.LoadImage("Pictures/cached"));
        // In the unwritable case the path is a file, so Directory.Exists is false and the list
        // stays empty. The other cases expect exactly one kept file.
        string[] kept = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        Assert.Equal(fault == "unwritable" ? 0 : 1, kept.Length);
        if (fault == "unwritable")
        {
            Assert.Equal(first, BlocksOf(Store.LoadImage("Pictures/cached")));
            return;
        }

        byte[] onDisk = File.ReadAllBytes(kept[0]);
        // The blocks are the tail of the kept file, with a header before them. The edits below
        // rely on this: cutting first.Length bytes from the end leaves the header alone.
        Assert.Equal(first, onDisk[^first.Length..]);
        byte[] planted = (byte[])first.Clone();
        if (fault == "whole")
        {
            // Blocks of another picture with a sum that holds: the load must take them from the disk as they are.
            planted = Divuvo.Engine.Graphics.Bc3Blocks.Encode(new byte[8 * 8 * 4], 8, 8);
            byte[] rewritten = [.. onDisk[..^first.Length], .. planted];
            // The header holds the checksum of the blocks from byte 24 on. It has to be renewed
            // for the planted blocks, or the load would take the file for an altered one and
            // encode the picture afresh.
            BitConverter.TryWriteBytes(rewritten.AsSpan(24), BlockCache.Checksum(planted));
            File.WriteAllBytes(kept[0], rewritten);
        }
        else if (fault == "cut")
        {
            File.WriteAllBytes(kept[0], onDisk[..^5]);
        }
        else
        {
            // Flips one bit in the blocks and leaves the length as it was, so the checksum and not
            // the file size has to show the change.
            onDisk[^3] ^= 0x40;
            File.WriteAllBytes(kept[0], onDisk);
        }

        byte[] second = BlocksOf(Store.LoadImage("Pictures/cached"));
        Store.PrefetchImages(["Pictures/cached"]);
        byte[] ahead = BlocksOf(Store.LoadImage("Pictures/cached"));
        // An intact file wins over the picture, hence the planted blocks; a cut or altered one
        // must lead back to the blocks of the first encoding.
        Assert.Equal(fault == "whole" ? planted : first, second);
        Assert.Equal(second, ahead);
        // A damaged file was made again whole.
        Assert.Equal(second, File.ReadAllBytes(kept[0])[^first.Length..]);

        // Takes over the image: copies the blocks into managed memory and then unloads it, also
        // when the format assert fails. Callers must not use the image afterwards.
        static byte[] BlocksOf(Image image)
        {
            try
            {
                Assert.Equal(PixelFormat.CompressedDxt5Rgba, image.Format);
                return new ReadOnlySpan<byte>(image.Data, Divuvo.Engine.Graphics.Bc3Blocks.EncodedLength(image.Width, image.Height)).ToArray();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    [Fact]
    public void SoundsDecodeOnAWorkerAndABrokenOneFailsNamingItsPath()
    {
        // A mono 16-bit file of four samples, and a file that is no sound at all.
        var wav = new MemoryStream();
        using (var w = new BinaryWriter(wav, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(Encoding.ASCII.GetBytes("RIFF"));
            // The RIFF size counts what follows it: 4 bytes for WAVE, 24 for the format chunk, 8
            // for the data header and 8 for the samples, 44 in all.
            w.Write(36 + 8);
            w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(22050);
            // Bytes per second: 22050 samples of 2 bytes, 44100. The next two values are the 2
            // bytes per sample frame and the 16 bits per sample.
            w.Write(22050 * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(8);
            foreach (short sample in new short[] { 0, 16384, -16384, 32767 })
            {
                w.Write(sample);
            }
        }

        _app.WriteResource("Sounds/tick.wav", wav.ToArray());
        _app.WriteResource("Sounds/broken.wav", Encoding.ASCII.GetBytes("not a sound"));
        using var log = Log.Capture();

        // Both requests are under way together, so the test also shows that the failure of one
        // leaves the other to finish.
        var good = Store.LoadAudioClipAsync("Sounds/tick");
        var bad = Store.LoadAudioClipAsync("Sounds/broken");
        RunUntilDone(() => good.IsDone && bad.IsDone);

        Assert.Equal((22050, 1, 4), (good.Asset.Frequency, good.Asset.Channels, good.Asset.SampleCount));
        // 16-bit samples are scaled to the range of -1 to 1, so 16384 / 32768 gives 0.5, compared
        // to three decimals.
        Assert.Equal(0.5f, good.Asset.Samples[1], 3);
        Assert.IsType<InvalidDataException>(bad.Error);
        Assert.Contains("\"Sounds/broken\"", bad.Error!.Message);
        Assert.True(log.Contains(LogLevel.Error, "DIVUVO_RESOURCES load_failed path=Sounds/broken"));
    }

    [Fact]
    public void RoutineCanWaitForARequest()
    {
        _app.WriteResource("Data/a.json", "a"u8.ToArray());
        var host = new Divuvo.Engine.Scene.GameObject("loader").AddComponent<Loader>();
        // Set before StartRoutine, because Load uses Store as soon as its body runs.
        host.Store = Store;
        host.StartRoutine(host.Load());
        RunUntilDone(() => host.Text is not null);
        Assert.Equal("a", host.Text);
    }

    /// <summary>
    /// Runs frames on the calling thread until done returns true. At least one frame runs even if
    /// the condition already holds, since it is tested after RunFrame. When the time is up the loop
    /// just ends, and the assert after it turns that into a failure with a message.
    /// </summary>
    private void RunUntilDone(Func<bool> done)
    {
        // The load runs on a worker; the deadline is for a machine busy with other work.
        SpinWait.SpinUntil(() =>
        {
            _app.App.RunFrame();
            return done();
        }, TimeSpan.FromSeconds(60));
        Assert.True(done(), "the load never finished");
    }

    private sealed class Loader : Divuvo.Engine.Scene.Behaviour
    {
        public ResourceStore? Store { get; set; }

        public string? Text { get; private set; }

        public System.Collections.IEnumerator Load()
        {
            var request = Store!.LoadTextAsync("Data/a");
            // Yielding the request suspends the routine until the load has finished, so Asset can
            // be read on the next line. Text stays null until then, which is what the test waits
            // on.
            yield return request;
            Text = request.Asset;
        }
    }
}
