/*
 * Feeds mutated copies of valid files to the readers of ship files, ship names, the shelf index,
 * settings and pictures, and checks a property on whatever comes back. Each of those tests hands
 * seeds and a property to Fuzz, which samples on two threads for a time budget and fails on a
 * hang, on an exception out of the property, or when nothing ran. The ship, name, index and
 * picture properties are static methods over bytes, so the theory at the end can replay stored
 * inputs through the same checks. The bounded stream read is sampled apart, from drawn lengths
 * instead of mutated files.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Divuvo.Docks.Shelf;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Xunit.Abstractions;

namespace Divuvo.Tests.Shipyard.Store.ShipyardReadersFuzz;

/// <summary>
/// Every reader of the yard's files under a fuzzer for a fixed budget: a reader never throws anything but its own
/// refusal, never hangs, never takes more than its limit, and what it accepts reads back the same once written again.
/// The budget is a few seconds a reader here ("DIVUVO_FUZZ_SECONDS" raises it: bench/shipyard-fuzz runs the long
/// form). Inputs the fuzzer once broke a reader with are kept in <see cref="Found"/> and run every time.
/// </summary>
[Collection(DrawnCacheCollection.Name)]
public sealed class ShipyardReadersFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// NumberStyles.None takes digits alone, so "+5" or " 5" does not parse, and 0 is turned down
    /// by s &gt; 0; these fall back to 2 seconds, as an unset variable does.
    /// </summary>
    private static int BudgetSeconds =>
        int.TryParse(Environment.GetEnvironmentVariable("DIVUVO_FUZZ_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 2;

    /// <summary>Runs the property over the inputs for the budget and says how many it ran. A run that does not end
    /// well after its budget is a hang, and fails.</summary>
    private void Fuzz(string reader, Gen<byte[]> inputs, Action<byte[]> property)
    {
        // Both sampling threads add to this count, hence the interlocked increment.
        long executions = 0;
        int budget = BudgetSeconds;
        // Sampling runs in a task because a reader stuck on one input would keep Sample from
        // returning; the test thread can then give up waiting.
        var run = Task.Run(() => inputs.Sample(bytes =>
        {
            Interlocked.Increment(ref executions);
            property(bytes);
        }, time: budget, threads: 2, print: ShipyardFileMutations.Print));
        // Wait returns false just when time runs out, after 122 seconds at the default budget. A
        // failed property surfaces as an exception from Wait itself, so this message means a hang.
        Assert.True(run.Wait(TimeSpan.FromSeconds(budget + 120)), reader + ": an input did not come back (" + executions + " run)");
        run.GetAwaiter().GetResult();
        output.WriteLine("fuzz reader=" + reader + " budget_s=" + budget + " executions=" + executions + " broken=none");
        Assert.True(executions > 0, reader + ": nothing ran");
    }

    /// <summary>
    /// The name holds quotes and a character outside the basic plane, so the mutations start from
    /// JSON escapes and a surrogate pair.
    /// </summary>
    private static ShipyardGrid Liner()
    {
        var g = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(g, "Fuzz \U0001F6A2 \"quoted\"");
        return g;
    }

    /// <summary>
    /// Gives the mutations kit fields to work on: text, numbers, a block record and a ballast
    /// array.
    /// </summary>
    private static ShipyardGrid Kit()
    {
        var g = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedTug(g, "Kit");
        g.Kit = new ShipyardKit { Type = "tug", Len = 16, H = 4, X0 = 30, Bow = 2, Blocks = [new("cabin", true, 3, -3)], Ballast = [3000, 3001] };
        return g;
    }

    /// <summary>
    /// Makes a version 1 ship with the current writer: a grid of the earlier row count is written,
    /// then its version number is swapped in the text. The swap needs the exact text "version":2,
    /// so a new version number or other spacing in the writer has to be followed here.
    /// </summary>
    private static byte[] OldShip()
    {
        var old = new ShipyardGrid(84, ShipyardGrid.RowsBefore22Oct);
        int p = ShipyardPartDefs.On(old, "hull");
        old.SetCell(10, 26, ShipyardMat.Steel, p, 0);
        return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(ShipyardShipFile.Write(old, new ShipyardSpot(1, 2)))
            .Replace("\"version\":2", "\"version\":1", StringComparison.Ordinal));
    }

    private static byte[][] ShipSeeds => [ShipyardShipFile.Write(Liner(), new ShipyardSpot(1, 0)), ShipyardShipFile.Write(Kit(), new ShipyardSpot(3, 5)), OldShip()];

    /// <summary>The ship file's reader (saved ships, the draft, kept-aside ships).</summary>
    private static void ShipFileHolds(byte[] bytes)
    {
        // A refusal is a good outcome as long as it gives a reason; an exception escapes the
        // property and fails the run.
        if (!ShipyardShipFile.TryRead(bytes, out var grid, out var spot, out string reason, out _))
        {
            Assert.False(string.IsNullOrWhiteSpace(reason), "a refusal says why");
            return;
        }

        Assert.True(bytes.Length <= ShipyardShipFile.MaxBytes);
        // Holds for a version 1 ship too: the reader must bring its earlier row count to the
        // default height.
        Assert.Equal((84, ShipyardGrid.DefaultHeight), (grid!.Width, grid.Height));
        // The second grid is compared with the first, not the new bytes with the input, because an
        // accepted mutation may be spaced or ordered as the writer would not do it.
        Assert.True(ShipyardShipFile.TryRead(ShipyardShipFile.Write(grid, spot), out var again, out var spotAgain, out string why, out _), why);
        Assert.True(again!.SameAs(grid), "a ship it accepted reads back the same once written again");
        Assert.Equal(spot, spotAgain);
    }

    [Fact]
    public void TheShipFileReaderHoldsUnderTheFuzzer() => Fuzz("ship_file", ShipyardFileMutations.From(ShipSeeds), ShipFileHolds);

    private static void NamePeekHolds(byte[] bytes)
    {
        string? name = ShipyardShipFile.PeekName(bytes);
        Assert.True(name is null || name.Length <= ShipyardNames.MaxLength);
        // Peek and full read must agree just where the full read accepts the file and finds a
        // name. For a refused file or an empty name, the length limit above is the sole demand on
        // the peek.
        if (ShipyardShipFile.TryRead(bytes, out var grid, out _, out _, out _) && grid!.Name.Length > 0)
        {
            // The peek sees the same name the whole read does.
            Assert.Equal(grid.Name, name);
        }
    }

    [Fact]
    public void TheShipNamePeekHoldsUnderTheFuzzer() => Fuzz("ship_name_peek", ShipyardFileMutations.From(ShipSeeds), NamePeekHolds);

    /// <summary>
    /// The records differ on purpose: a gap from 2 to 7, a missing custom name, a letter outside
    /// ASCII, and sunk values that are fractional and negative.
    /// </summary>
    private static byte[] IndexSeed()
    {
        var items = new List<ShipyardShelf.Item>
        {
            new() { Number = 1, Custom = "Mary Rose", Created = 1_700_000_000, Launches = 3, Sunk = 12.5f, SunkBefore = 9 },
            new() { Number = 2, Created = 1_700_000_100 },
            new() { Number = 7, Custom = "Seven \u00e9", Created = 1_700_000_200, Launches = 1, Sunk = -1 },
        };
        return ShipyardShelfIndex.Write(items, ShipyardShelf.IndexVersion);
    }

    /// <summary>
    /// Read has no refusal to return early on, so these rules apply to the items recovered from a
    /// damaged index as well.
    /// </summary>
    private static void IndexHolds(byte[] bytes)
    {
        ShipyardShelfIndex.Content content = ShipyardShelfIndex.Read(bytes);
        Assert.Equal(content.Items.Count, content.Items.Select(i => i.Number).Distinct().Count());
        Assert.All(content.Items, i => Assert.InRange(i.Number, 1, ShipyardShelfIndex.MaxNumber));
        // A mutated exponent such as 1e99 is beyond the range of a float, so the reader must not
        // let an infinity through.
        Assert.All(content.Items, i => Assert.True(i.Launches >= 0 && float.IsFinite(i.Sunk) && float.IsFinite(i.SunkBefore)));
        Assert.All(content.Items, i => Assert.True(i.Custom is null || i.Custom.Length <= ShipyardNames.MaxLength));
        // The first read may report damage. Writing its items must give an index that reads
        // without any, with the same rows in the same order.
        var again = ShipyardShelfIndex.Read(ShipyardShelfIndex.Write(content.Items, ShipyardShelf.IndexVersion));
        Assert.Null(again.Damage);
        Assert.Equal(content.Items.Select(Row), again.Items.Select(Row));
    }

    /// <summary>
    /// Turns an item into text so that two lists compare field by field. The first seed record
    /// becomes "1|Mary Rose|1700000000|3|12.5|9", with a point whatever the machine's culture.
    /// </summary>
    private static string Row(ShipyardShelf.Item i) =>
        string.Create(CultureInfo.InvariantCulture, $"{i.Number}|{i.Custom}|{i.Created}|{i.Launches}|{i.Sunk}|{i.SunkBefore}");

    [Fact]
    public void TheShelfIndexReaderHoldsUnderTheFuzzer() => Fuzz("shelf_index", ShipyardFileMutations.From(IndexSeed()), IndexHolds);

    private static byte[] SettingsSeed() => Encoding.UTF8.GetBytes(
        "{\"version\":1,\"stage\":2,\"lefty\":true,\"feet\":false,\"tutorialSeen\":true,\"launches\":4,\"standPlacement\":\"top\",\"editing\":3,\"coachHull\":true,\"coachParts\":false,\"inRow\":true}");

    [Fact]
    public void TheYardSettingsReaderHoldsUnderTheFuzzer()
    {
        string root = Path.Combine(Path.GetTempPath(), "oskavi-yard-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            Fuzz("yard_settings", ShipyardFileMutations.From(SettingsSeed()), bytes =>
            {
                // Two threads run this at once, so each input has a folder of its own and no store
                // meets another's file.
                string data = Path.Combine(root, Guid.NewGuid().ToString("N"));
                var store = new ShipyardStore(() => data);
                Directory.CreateDirectory(store.Folder);
                File.WriteAllBytes(Path.Combine(store.Folder, ShipyardStore.SettingsFile), bytes);
                // There is no refusal here either: whatever the bytes are, a settings object comes
                // back and its values must be in range.
                ShipyardSettings s = store.Settings;
                Assert.InRange((int)s.Stage, 1, 3);
                Assert.True(s.Launches >= 0 && s.Editing >= 0 && s.StandPlacement.Length <= 64);
                // Clears up after each input so that folders do not pile up during a long run. A
                // failed check skips this, and the finally block then removes the root.
                Directory.Delete(data, true);
            });
        }
        finally
        {
            // If the run failed before any folder was made, deleting a missing root would throw
            // and hide the first failure.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }

    private static byte[] PictureSeed()
    {
        byte[] rgba = new byte[12 * 7 * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // The cast keeps the low eight bits, so neighbouring bytes differ: index 6 gives 222
            // and index 7 gives 259, stored as 3.
            rgba[i] = (byte)(i * 37);
        }

        return ShipyardPng.Encode(rgba, 12, 7);
    }

    private static void PictureHolds(byte[] bytes)
    {
        var pixels = DivuvoShelfSnapshot.Decode(bytes, out string? refused);
        if (pixels is null)
        {
            Assert.False(string.IsNullOrWhiteSpace(refused), "a refusal says why");
            return;
        }

        // The product is taken as a long because an int would wrap: 65536 by 65536 would come out
        // as 0.
        Assert.InRange((long)pixels.Width * pixels.Height, 1, DivuvoShelfSnapshot.MaxPixels);
    }

    [Fact]
    public void TheShipPictureReaderHoldsUnderTheFuzzer() => Fuzz("ship_picture", ShipyardFileMutations.From(PictureSeed()), PictureHolds);

    [Fact]
    public void TheBoundedReadNeverTakesMoreThanItsLimitUnderTheFuzzer()
    {
        long executions = 0;
        // Length and limit come from the same range, so both outcomes turn up, and small chunks
        // force the reader to loop over many short reads.
        Gen.Select(Gen.Int[0, 5000], Gen.Int[0, 5000], Gen.Int[1, 700]).Sample((length, max, chunk) =>
        {
            Interlocked.Increment(ref executions);
            var source = new TrickleStream(length, chunk);
            if (length <= max)
            {
                Assert.Equal(length, ShipyardFiles.ReadAtMost(source, max).Length);
            }
            else
            {
                Assert.Throws<InvalidDataException>(() => ShipyardFiles.ReadAtMost(source, max));
            }

            // One byte past the limit is what tells a stream that ends there from a longer one:
            // with a limit of 10, a stream of 11 may give 11 bytes and no more.
            Assert.True(source.Given <= max + 1, "took " + source.Given + " of a limit of " + max);
        }, time: BudgetSeconds, threads: 2);
        output.WriteLine("fuzz reader=bounded_read budget_s=" + BudgetSeconds + " executions=" + executions + " broken=none");
    }

    /// <summary>A stream of a given length handing out at most a chunk a read, as a pipe or a slow disk does.</summary>
    private sealed class TrickleStream(int length, int chunk) : Stream
    {
        public long Given { get; private set; }

        public override bool CanRead => true;

        /// <summary>
        /// With no seeking and a Length that throws, the reader cannot ask for the size first and
        /// has to count as it reads.
        /// </summary>
        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => Given; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // With length 1000, chunk 300 and a large buffer, the reads return 300, 300, 300, 100
            // and then 0, the end of the stream. The buffer is left untouched, since the test
            // looks at counts alone.
            int n = (int)Math.Min(Math.Min(count, chunk), length - Given);
            Given += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Inputs the fuzzer found, each with the reader it broke and how: kept so the break never comes back.</summary>
    public static TheoryData<string, string> Found => new()
    {
        // reader, input (base64): a place record whose field name is not UTF-8 made the index reader throw
        {
            "shelf_index",
            "eyJ2ZXJzaW9uIjoxLCJpdGVtcyI6W3sibnVtYuVyIjoxLCJjdXN0b20iOiJNYXJ5IFJvc2UiLCJjcmVhdGVkIjoxNzAwMDAwMDAwLCJsYXVuY2hlczcsImN1c3RvbSI6IlNldmVu"
            + "IFx1MDBFOSIsImNyZWF0IjoiQSIsInN1bmsiOjAsInN1bmtCZWZvcmUiOjl9LHsibnVtYmVyIjoyLCJjcmVhdGVkIjoxNzAwMDAwMTAwLCJsYXVuY2hlcyI6MCwic3VuayI6"
            + "LXEsInN1bmtCZWZvcmUiOi0xfSx7Im51bWJlciI6NywiY3VzdG9tIjo="
        },
    };

    [Theory]
    [MemberData(nameof(Found))]
    public void AnInputTheFuzzerOnceBrokeAReaderWithIsReadSafely(string reader, string input)
    {
        byte[] bytes = Convert.FromBase64String(input);
        // Any name not listed goes to the picture check, so a stored input for another reader
        // needs its own arm here first.
        Action<byte[]> property = reader switch
        {
            "ship_file" => ShipFileHolds,
            "ship_name_peek" => NamePeekHolds,
            "shelf_index" => IndexHolds,
            _ => PictureHolds,
        };
        property(bytes);
    }
}
