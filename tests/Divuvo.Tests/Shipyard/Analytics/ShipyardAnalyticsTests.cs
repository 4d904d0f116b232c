/*
 * Checks the yard's analytics by reading back the events they send. The constructor puts a hub
 * with a hand-moved clock and a recording sink into the shared static, and Dispose puts the
 * previous hub back. The description tests call static helpers on grids built here, while the
 * visit test drives one analytics object and reads the recorder's rows. As the hub is
 * process-wide, the collection keeps these tests from running beside others of the same
 * collection.
 */
using System.Globalization;
using Divuvo.Catalogue;
using Divuvo.Meta.Analytics;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Analytics;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.Analytics;

/// <summary>The yard's analytics: how a build is described in a few words (part keys split over two lines with the
/// rest counted, hull, length, parts), and a visit's events: opening twice keeps the first start, a launch ends the
/// visit and a later close sends nothing.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardAnalyticsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hub from before the
    /// swap.
    /// </summary>
    private readonly DivuvoAnalyticsHub _previous = DivuvoAnalytics.Shared;
    private readonly Recorder _sink = new();
    /// <summary>
    /// Read through closures by the hub and by the visit's analytics, so adding to it moves time
    /// for both.
    /// </summary>
    private double _now = 100;

    public ShipyardAnalyticsTests()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => _now, () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        DivuvoAnalytics.Shared.AddSink(_sink);
    }

    public void Dispose() => DivuvoAnalytics.Shared = _previous;

    private sealed class Recorder : IDivuvoAnalyticsSink
    {
        public readonly List<Dictionary<string, string>> Events = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            var row = new Dictionary<string, string>(StringComparer.Ordinal) { ["event"] = name };
            // Only the first parameterCount entries belong to the event. Values become strings at
            // once, in the invariant culture, so a row depends neither on the array afterwards nor
            // on the machine's decimal sign.
            foreach (DivuvoAnalyticsParameter p in parameters.AsSpan(0, parameterCount))
            {
                row[p.Key] = p.Kind switch
                {
                    DivuvoAnalyticsValueKind.String => p.StringValue ?? "",
                    DivuvoAnalyticsValueKind.Double => p.DoubleValue.ToString(CultureInfo.InvariantCulture),
                    _ => p.IntegerValue.ToString(CultureInfo.InvariantCulture),
                };
            }

            Events.Add(row);
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    private static ShipyardGrid Designed(params string[] partIds)
    {
        var grid = new ShipyardGrid(84, 44) { Design = new ShipyardDesign() };
        foreach (string id in partIds)
        {
            grid.Design.Parts.Add(new ShipyardPlaced { Id = id });
        }

        return grid;
    }

    /// <summary>
    /// Distinct keys of one known length, so that line lengths can be reckoned: Keys(2, 10) gives
    /// k000xxxxxx and k001xxxxxx.
    /// </summary>
    private static string[] Keys(int count, int length) =>
        Enumerable.Range(0, count).Select(i => ("k" + i.ToString("D3", CultureInfo.InvariantCulture)).PadRight(length, 'x')).ToArray();

    /// <summary>
    /// Nine keys of 10 characters with 8 commas take 98 characters; a tenth would make 109. Of 30
    /// keys the second line holds 8, since a ninth would make 98 and pass its 96, and the other 13
    /// are counted.
    /// </summary>
    [Theory]
    [InlineData(30, 9, 8, 13)]
    [InlineData(15, 9, 6, 0)]
    [InlineData(9, 9, 0, 0)]
    public void PartKeysFillALineOf100AndTheRestGoesToASecondLineOrIsCounted(int keys, int firstKeys, int secondKeys, int leftOut)
    {
        string first = DivuvoShipyardAnalytics.PartKeys(Designed(Keys(keys, 10)), out string? more);

        Assert.Equal(firstKeys, first.Split(',').Length);
        Assert.True(first.Length <= DivuvoShipyardAnalytics.PartKeysRoom);
        if (secondKeys == 0)
        {
            Assert.Null(more);
            return;
        }

        string[] second = more!.Split(',');
        if (leftOut > 0)
        {
            Assert.Equal("+" + leftOut, second[^1]);
            Assert.Equal(secondKeys, second.Length - 1);
            // Takes off the comma, the plus and the count's digits, so the 96 applies to the keys
            // alone.
            Assert.True(more.Length - leftOut.ToString(CultureInfo.InvariantCulture).Length - 2 <= 96);
        }
        else
        {
            Assert.Equal(secondKeys, second.Length);
        }
    }

    [Fact]
    public void ABuildIsDescribedByItsPartsCountedByKeyItsHullAndItsLength()
    {
        ShipyardGrid designed = Designed("mast", "hut", "hut", "");
        Assert.Equal("hut*2,mast,unknown", DivuvoShipyardAnalytics.PartKeys(designed, out _));
        Assert.Equal(4, DivuvoShipyardAnalytics.Parts(designed));
        Assert.Equal("none", DivuvoShipyardAnalytics.PartKeys(Designed(), out _));

        var cells = new ShipyardGrid(84, 44);
        cells.SetCell(10, 20, ShipyardMat.Steel, 0, 0);
        cells.SetCell(10, 21, ShipyardMat.Steel, 0, 0);
        cells.PartId("funnel");
        Assert.Equal("cells", DivuvoShipyardAnalytics.PartKeys(cells, out string? more));
        Assert.Null(more);
        Assert.Equal("cells", DivuvoShipyardAnalytics.Hull(cells));
        Assert.Equal(cells.Parts.Count - 1, DivuvoShipyardAnalytics.Parts(cells));
        // Both cells share column 10, and a column is 2 metres. The cell added next stretches the
        // hull over columns 10 to 40, 31 of them with the empty ones, hence 62.
        Assert.Equal(2, DivuvoShipyardAnalytics.LengthMetres(cells));
        cells.SetCell(40, 20, ShipyardMat.Steel, 0, 0);
        Assert.Equal(62, DivuvoShipyardAnalytics.LengthMetres(cells));
        Assert.Equal(0, DivuvoShipyardAnalytics.LengthMetres(new ShipyardGrid(84, 44)));

        // A key longer than the whole line is cut to the room and still used up, so next moves on
        // and b is left for a later line.
        int next = 0;
        Assert.Equal(new string('a', 5), DivuvoShipyardAnalytics.KeysLine([new string('a', 8), "b"], ref next, 5));
        Assert.Equal(1, next);
    }

    [Fact]
    public void AVisitKeepsItsFirstStartAndALaunchEndsIt()
    {
        var analytics = new DivuvoShipyardAnalytics(() => _now, () => null, () => 3, () => { });
        analytics.Open("tile");
        _now += 20;
        analytics.Open("launch_refused");
        _now += 25.7;
        analytics.Close("close");
        analytics.Close("close");

        Assert.False(analytics.VisitOpen);
        Assert.Equal(["open", "open", "close"], _sink.Events.Select(e => e["action"]));
        Dictionary<string, string> close = _sink.Events[2];
        // 45.7 s have passed since the first opening and the fraction is dropped; counting from
        // the second would give 25.
        Assert.Equal("45", close["duration_s"]);
        Assert.Equal("close", close["end_reason"]);
        Assert.Equal("3", close["slots_used"]);
        Assert.Equal("launch_refused", _sink.Events[1]["from"]);

        _sink.Events.Clear();
        analytics.Open("");
        var built = new ShipyardBuilt
        {
            Entry = new DivuvoShipCatalogEntry { Id = DivuvoShipyard.PlayerShipId },
            Definition = [],
            Result = new ShipyardBuildResult(900, new ShipyardDrive("screw", 0, 0, 1, 1250f), 40, 84, 44),
            Estimate = new ShipyardEstimate { Verdict = ShipyardVerdict.Float, Mass = 412_250 },
            Build = 1,
        };
        analytics.Launch(Designed("mast"), 0, "yard", built);
        analytics.Close("launch");
        analytics.Close("close");
        analytics.Delete(2);

        // One close is sent however many are asked for after the launch, while a delete needs no
        // open visit.
        Assert.Equal(["open", "launch", "close", "delete"], _sink.Events.Select(e => e["action"]));
        Assert.Equal("unknown", _sink.Events[0]["from"]);
        Dictionary<string, string> launch = _sink.Events[1];
        Assert.Equal(("yard", "new_place", "mast", "float", "412.2", "1250"),
            (launch["from"], launch["result"], launch["part_keys"], launch["verdict"], launch["mass_t"], launch["hp"]));
        Assert.Equal("launch", _sink.Events[2]["end_reason"]);
    }
}
