/*
 * Covers the static table that turns a colour into a material class, a see-through flag and a hull
 * flag. Each test puts table text into in-memory resources, and the first question asked of
 * DivuvoMaterialClasses then reads it. The constructor swaps the resources and the warning sink,
 * and Dispose puts them back, since both are shared by the whole process. The last two tests hold
 * a read open on another thread to pin what happens when questions, or a change of resources,
 * arrive while the table is being read.
 */
using Divuvo.Catalogue;
using Divuvo.Tests.ShipData;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class MaterialClassesTests : IDisposable
{
    private readonly MemoryShipResources _resources = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold what was
    /// in place before the swap.
    /// </summary>
    private readonly IDivuvoShipResources _previous = DivuvoMaterialClasses.Resources;
    private readonly Action<string> _previousWarn = DivuvoMaterialClasses.Warn;
    private readonly List<string> _warnings = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory starts with no table
    /// loaded and an empty list of warnings.
    /// </summary>
    public MaterialClassesTests()
    {
        DivuvoMaterialClasses.ResetForTests();
        DivuvoMaterialClasses.Resources = _resources;
        DivuvoMaterialClasses.Warn = _warnings.Add;
    }

    /// <summary>
    /// The reset comes after the resources are restored, so a table read from this test's memory
    /// cannot answer a later test.
    /// </summary>
    public void Dispose()
    {
        DivuvoMaterialClasses.Resources = _previous;
        DivuvoMaterialClasses.Warn = _previousWarn;
        DivuvoMaterialClasses.ResetForTests();
    }

    /// <summary>
    /// Each row stands for one rule of the reader. The keys without a number sign or with five
    /// digits, and the null row, must be passed over without losing the rows around them.
    /// </summary>
    private const string Table = """
        {"version": 1, "rows": [
          {"key": "#102030", "paint": "#AABBCC", "voice": "Metal", "role": "Hull", "watertight": true},
          {"key": "#405060", "paint": "", "voice": "Wood", "role": "Hull", "watertight": true},
          {"key": "#A8D8EA", "paint": "", "voice": "Glass", "role": "Glass", "watertight": false},
          {"key": "#7FB8D0", "paint": "", "voice": "Glass", "role": "Glass", "watertight": true},
          {"key": "#EFE6D2", "voice": "Cloth", "role": "Sail"},
          {"key": "#8A7350", "voice": "Cable", "role": "Rope"},
          {"key": "#3A3230", "voice": "Metal", "role": "ASH"},
          {"key": "#111111", "voice": "metal", "role": "Structure"},
          {"key": "222222", "voice": "Metal"},
          {"key": "#33333", "voice": "Metal"},
          null
        ]}
        """;

    /// <summary>
    /// The two flags are not opposites: cloth and ash are neither see-through nor hull. 0x033333 is
    /// the number "#33333" would give if its digits were not counted, so finding it as Metal would
    /// betray a loose parser.
    /// </summary>
    [Theory]
    [InlineData(0xAABBCC, DivuvoMaterialClasses.Metal, false, true)]  // keyed by paint, not key
    [InlineData(0x102030, DivuvoMaterialClasses.Other, false, false)]
    [InlineData(0x405060, DivuvoMaterialClasses.Wood, false, true)]   // empty paint falls back to key
    [InlineData(0xA8D8EA, DivuvoMaterialClasses.Glass, true, false)]
    [InlineData(0x7FB8D0, DivuvoMaterialClasses.Glass, false, true)]  // watertight glass is hull, not see-through
    [InlineData(0xEFE6D2, DivuvoMaterialClasses.Cloth, false, false)]
    [InlineData(0x8A7350, DivuvoMaterialClasses.Cloth, false, false)]
    [InlineData(0x3A3230, DivuvoMaterialClasses.Ash, false, false)]   // role before voice, ignoring case
    [InlineData(0x111111, DivuvoMaterialClasses.Other, false, false)] // voice is case-sensitive
    [InlineData(0x222222, DivuvoMaterialClasses.Other, false, false)] // no number sign: skipped
    [InlineData(0x033333, DivuvoMaterialClasses.Other, false, false)] // five digits: skipped
    public void TableRowsClassifyTheirColours(int key, int expectedClass, bool seeThrough, bool hull)
    {
        _resources.Texts["NativeData/materials_structural"] = Table;
        Assert.Equal(expectedClass, DivuvoMaterialClasses.ClassOf(key));
        Assert.Equal(seeThrough, DivuvoMaterialClasses.SeeThrough(key));
        Assert.Equal(hull, DivuvoMaterialClasses.IsHull(key));
        // Skipped rows are passed over silently; a warning is for a table that cannot be used as a
        // whole.
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The first message is complete, while the second is only a beginning, because the text after
    /// the colon depends on the parser's error.
    /// </summary>
    [Theory]
    [InlineData(null, "DIVUVO_MVP_MATERIAL_CLASSES missing NativeData/materials_structural")]
    [InlineData("{ \"rows\": [ ", "DIVUVO_MVP_MATERIAL_CLASSES unreadable: ")]
    public void MissingOrUnreadableTableWarnsOnceAndAnswersOther(string? text, string warning)
    {
        if (text is not null)
        {
            _resources.Texts["NativeData/materials_structural"] = text;
        }
        // Six questions through two different methods must leave one warning between them, as
        // these are asked far too often for a line each time.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(DivuvoMaterialClasses.Other, DivuvoMaterialClasses.ClassOf(0xA8D8EA));
            Assert.False(DivuvoMaterialClasses.IsHull(0xA8D8EA));
        }
        Assert.Single(_warnings);
        Assert.StartsWith(warning, _warnings[0]);
    }

    /// <summary>
    /// Each channel is scaled to 255, rounded and held within 0 to 255, with NaN counted as 0. In
    /// the first row 0.5 becomes 127.5 and rounds to the even 128, so the key is 255 × 65536 + 128
    /// × 256 = 16744448. In the last row 0.5, 1.5 and 2.5 become 0, 2 and 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 16744448)]
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(2f, -1f, float.NaN, 255 << 16)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 1f, 255)]
    [InlineData(0.5f / 255f, 1.5f / 255f, 2.5f / 255f, (0 << 16) | (2 << 8) | 2)]
    public void ColourKeyQuantizesHalvesToEven(float r, float g, float b, int expected) =>
        Assert.Equal(expected, DivuvoMaterialClasses.ColourKey(r, g, b));

    /// <summary>
    /// Refused text leaves the key at 0, which is also the key of black, so a caller must go by the
    /// returned flag and not by the number.
    /// </summary>
    [Theory]
    [InlineData("#A8D8EA", true, 0xA8D8EA)]
    [InlineData("#a8d8ea", true, 0xA8D8EA)]
    [InlineData("A8D8EA#", false, 0)]
    [InlineData("#A8D8E", false, 0)]
    [InlineData("#GGGGGG", false, 0)]
    [InlineData(null, false, 0)]
    public void ColourTextParsesOnlyNumberSignAndSixHexDigits(string? text, bool ok, int key)
    {
        Assert.Equal(ok, DivuvoMaterialClasses.TryParseColour(text, out int parsed));
        Assert.Equal(key, parsed);
    }

    // Without a table every point is "other", and the warning that says so is in the game's log where a player's
    // report carries it, not only on standard error.
    [Fact]
    public void AMissingTableIsWarnedOfInTheGamesLog()
    {
        // The constructor sent warnings to a list; putting the earlier sink back lets this one
        // take the way it takes in the game. No table text is installed, so the first question
        // meets a missing resource.
        DivuvoMaterialClasses.Warn = _previousWarn;
        using var capture = Divuvo.Engine.Logging.Log.Capture();
        Assert.Equal(DivuvoMaterialClasses.Other, DivuvoMaterialClasses.ClassOf(0x102030));
        Assert.Contains(capture.Lines, l => l.Level == Divuvo.Engine.Logging.LogLevel.Warning
            && l.Text == "DIVUVO_MVP_MATERIAL_CLASSES missing NativeData/materials_structural");
    }

    [Fact]
    public void CommittedTableClassifiesEveryRow()
    {
        // The file is read from the repository itself, so an edit to the table that breaks its
        // format or reclassifies one of these colours fails here.
        string path = Path.Combine(ShipDataPaths.RepoRoot, "assets", "Resources", "NativeData", "materials_structural.json");
        _resources.Texts["NativeData/materials_structural"] = File.ReadAllText(path);
        Dictionary<int, int> classes = DivuvoMaterialClasses.Load();
        // A lower bound rather than an exact count lets rows be added without touching this test.
        Assert.True(classes.Count >= 30);
        Assert.Equal(DivuvoMaterialClasses.Metal, classes[0x2E3A46]);
        Assert.Equal(DivuvoMaterialClasses.Wood, classes[0x7A5230]);
        Assert.Equal(DivuvoMaterialClasses.Cloth, classes[0xEFE6D2]);
        Assert.Equal(DivuvoMaterialClasses.Ash, classes[0x5A5550]);
        Assert.Contains(0xA8D8EA, classes.Keys);
    }

    /// <summary>A reader that slows the table's read down until the test lets it go.</summary>
    private sealed class SlowResources(IDivuvoShipResources inner) : IDivuvoShipResources
    {
        /// <summary>
        /// Reading tells the test that a read has begun, and Release lets it go on. Both stay set
        /// once set, so a later read through the same object is not held up.
        /// </summary>
        public readonly ManualResetEventSlim Reading = new(), Release = new();

        public string? LoadText(string path)
        {
            Reading.Set();
            // The limit frees the reading thread even when a test fails before it sets Release.
            Release.Wait(TimeSpan.FromSeconds(10));
            return inner.LoadText(path);
        }

        public byte[]? LoadBytes(string path) => inner.LoadBytes(path);
        public IDivuvoShipTexture? LoadTexture(string path) => inner.LoadTexture(path);
        public IDivuvoShipTextureRequest BeginLoadTexture(string path) => inner.BeginLoadTexture(path);
    }

    /// <summary>The helicopter's sensing and the ship's look ask from other threads: one asking while another
    /// reads the table waits for the whole table, rather than being told every colour is of no class.</summary>
    [Fact]
    public void AQuestionAskedWhileAnotherThreadReadsTheTableWaitsForTheWholeTable()
    {
        _resources.Texts["NativeData/materials_structural"] = Table;
        var slow = new SlowResources(_resources);
        DivuvoMaterialClasses.Resources = slow;
        // The first question must be inside the read before the second is asked, or the second
        // might become the reader itself; hence the wait on Reading in between.
        Task<int> first = Task.Run(() => DivuvoMaterialClasses.ClassOf(0x405060));
        Assert.True(slow.Reading.Wait(TimeSpan.FromSeconds(10)), "the first question reads the table");
        Task<bool> second = Task.Run(() => DivuvoMaterialClasses.IsHull(0x405060));
        // Wait returns false when the time runs out with the task unfinished, which is the wanted
        // outcome here: the second question is still blocked.
        Assert.False(second.Wait(TimeSpan.FromMilliseconds(200)), "the second question is answered before the table is read");
        slow.Release.Set();
        Assert.True(Task.WaitAll([first, second], TimeSpan.FromSeconds(10)));
        Assert.Equal(DivuvoMaterialClasses.Wood, first.Result);
        // Had the second question seen an empty or half-read table, 0x405060 would not be hull and
        // this would be false.
        Assert.True(second.Result);
    }

    /// <summary>A reader on another thread that finishes reading after the resources were replaced must not leave
    /// its table behind: the next question reads the resources in place now.</summary>
    [Fact]
    public void ATableReadFromResourcesSinceReplacedIsNotKept()
    {
        _resources.Texts["NativeData/materials_structural"] = Table;
        var slow = new SlowResources(_resources);
        DivuvoMaterialClasses.Resources = slow;
        Task<int> late = Task.Run(() => DivuvoMaterialClasses.ClassOf(0x405060));
        Assert.True(slow.Reading.Wait(TimeSpan.FromSeconds(10)), "the late reader reads the table");

        var replaced = new MemoryShipResources();
        // The same colour is Wood in the old table and Metal in this one, so the class in the
        // final answer tells which table gave it.
        replaced.Texts["NativeData/materials_structural"] = """
            {"version": 1, "rows": [{"key": "#405060", "voice": "Metal", "role": "Hull", "watertight": true}]}
            """;
        // The swap and the reset both happen while the late reader is still held, so its read ends
        // after the resources it came from have been replaced.
        DivuvoMaterialClasses.Resources = replaced;
        DivuvoMaterialClasses.ResetForTests();
        slow.Release.Set();
        // The late reader has to finish before the last question, otherwise it would have had no
        // chance to leave its old table behind. Its own answer is not checked.
        Assert.True(late.Wait(TimeSpan.FromSeconds(10)));

        Assert.Equal(DivuvoMaterialClasses.Metal, DivuvoMaterialClasses.ClassOf(0x405060));
    }
}
