/*
 * Checks the arithmetic and tables behind the ship editor's wheels without opening a window. Turn
 * tests pass speeds, angles and positions to ShipyardWheelTurn and compare the entry or position
 * that comes back, while dial tests have ShipyardWheelDial fill a list of ticks. Part tests parse
 * an id with ShipyardDrawn and ask ShipyardWheelTables which sizes it offers. The last test walks
 * the section tables themselves and looks each item's picture up in ShipyardArt. The tests share
 * no state, so they can run in any order.
 */
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>Turning the wheels: the fling after a let-go, taps on the ring and on a size dial, the softened ends,
/// the length dial's ticks and numbers, the length texts, and the sizes each kind of drawn part offers.</summary>
public sealed class ShipyardWheelTurnTests
{
    /// <summary>
    /// The rows pin the cut-off between 0.08 and 0.081 s since the thumb last moved: at 0.08 the
    /// fling still counts, at 0.081 even a speed of 900 gives none. The sign of the speed carries
    /// over to the entries.
    /// </summary>
    [Theory]
    [InlineData(300, 0.10, 0)]
    [InlineData(300, 0.05, 1.6)]
    [InlineData(-300, 0.08, -1.6)]
    [InlineData(900, 0.081, 0)]
    public void ALetGoFlingsOnlyWhileTheThumbStillMoves(float speed, float since, float entries) =>
        Assert.Equal(entries, ShipyardWheelTurn.Fling(speed, since), 4);

    /// <summary>
    /// With moved false the angle decides, one entry per 30° from the middle at 135°: 105 gives 3 +
    /// 1 = 4 and 165 gives 2. With moved true the angle is the same throughout and only the fling
    /// adds to the start.
    /// </summary>
    [Theory]
    [InlineData(3, true, 300, 0.05, 135, 5)] // 3 + 1.6 settles on 5
    [InlineData(3, true, 300, 0.10, 135, 3)]
    [InlineData(3, false, 0, 0, 105, 4)] // a tap a sector above picks the next entry
    [InlineData(3, false, 0, 0, 165, 2)]
    [InlineData(0, false, 0, 0, 165, 0)] // below the first entry: the one shown stays
    [InlineData(6, true, 3000, 0.01, 135, 6)] // a fling past the end stops at the last entry
    public void TheWheelSettlesOnTheFlungOrTappedEntry(float from, bool moved, float speed, float since, float angle, int entry) =>
        Assert.Equal(entry, ShipyardWheelTurn.Settle(from, moved, speed, since, angle, 7));

    /// <summary>
    /// Marks lie deg apart around the present one at 135°, and here the number grows with the
    /// angle: 157 is 22 above, so 2 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(157, 22, 2, 3)]
    [InlineData(113, 22, 2, 1)]
    [InlineData(135, 22, 2, 2)]
    public void ATapOnASizeDialPicksTheMarkUnderIt(float angle, float deg, int present, int mark) =>
        Assert.Equal(mark, ShipyardWheelTurn.DialTap(angle, deg, present));

    /// <summary>
    /// An entry is 30° wide, so 60° is two entries. Only the part beyond an end is scaled, by 0.35:
    /// from 6, two entries too far show as 6 + 2 × 0.35 = 6.7.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 2)]
    [InlineData(0, -60, -0.7)] // past the first entry the wheel gives a third
    [InlineData(6, 60, 6.7)]
    [InlineData(2, 15, 2.5)]
    public void TurningPastTheEndsIsSoftened(float from, float acc, float position) =>
        Assert.Equal(position, ShipyardWheelTurn.Position(from, acc, 7), 4);

    /// <summary>
    /// Ten entries run from 0 to 9, so -3 and 40 are held at those ends.
    /// </summary>
    [Theory]
    [InlineData(7.5, 8)]
    [InlineData(6.5, 6)]
    [InlineData(-3, 0)]
    [InlineData(40, 9)]
    public void ThePositionShowsTheNearestEntryHalfToEven(float f, int entry) => Assert.Equal(entry, ShipyardWheelTurn.Nearest(f, 10));

    /// <summary>A let-go settles the wheel the quicker the shorter its way: four entries in 0.26 s, one in 0.21 s.</summary>
    [Theory]
    [InlineData(0, 4, 0.26)]
    [InlineData(5, 1, 0.26)]
    [InlineData(2.6, 3, 0.1916)]
    [InlineData(6, 7, 0.21)]
    public void TheWheelSettlesQuickerOnAShorterWay(float from, float to, double seconds) =>
        Assert.Equal(seconds, ShipyardWheelEditor.WEaseSeconds(from, to), 3);

    [Fact]
    public void TheLengthDialOfA47Point3MetreHullNumbersOnlyTheMajorsAwayFromItsValue()
    {
        var ticks = new List<ShipyardWheelTick>();
        ShipyardWheelDial.Ticks(ShipyardWheelSize.HullLength, 47.3f, 45, -1, true, ticks);
        // Nineteen ticks, two metres apart, from 30 to 66: 66 is 18.7 above the value and still
        // shown, while 28 would be 19.3 below and is left out.
        Assert.Equal(Enumerable.Range(0, 19).Select(i => 30f + 2 * i), ticks.Select(t => t.Value));
        Assert.Equal([30f, 40f, 50f, 60f], ticks.Where(t => t.Kind == ShipyardWheelTickKind.Major).Select(t => t.Value));
        // 40 and 50 are majors too, but lie 7.3 and 2.7 from the value and go without a number; 30
        // and 60 are 17.3 and 12.7 away.
        Assert.Equal([30f, 60f], ticks.Where(t => t.Labelled).Select(t => t.Value));
        Assert.All(ticks, t => Assert.InRange(t.Angle, 0, 90));
        // Larger values lie clockwise (lower angles) on the left wheel.
        Assert.True(ticks[0].Angle > ticks[^1].Angle);
        Assert.Equal("47 m", ShipyardWheelTables.FmtLen(47.3f, false, "m"));
        Assert.Equal("155 ft", ShipyardWheelTables.FmtLen(47.3f, true, "ft"));
    }

    [Fact]
    public void ADialEndsAtItsRange()
    {
        var ticks = new List<ShipyardWheelTick>();
        ShipyardWheelDial.Ticks(ShipyardWheelSize.HullLength, 20, 45, -1, true, ticks);
        Assert.Equal(20, ticks.Min(t => t.Value));
        // The list still held the ticks around 20, all far below 100, so the maximum tests this
        // call whether or not the list is emptied first.
        ShipyardWheelDial.Ticks(ShipyardWheelSize.HullLength, 100, 45, -1, true, ticks);
        Assert.Equal(100, ticks.Max(t => t.Value));
    }

    /// <summary>
    /// A tie in tenths goes to the even digit (0.25 reads 0.2), and a whole value drops its ".0".
    /// Feet stay whole even in the tenths form: 10 m is 32.8 ft, read as 33.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, true, "0.2 m")]
    [InlineData(12.25f, false, true, "12.2 m")]
    [InlineData(3f, false, true, "3 m")]
    [InlineData(0.5f, false, false, "1 m")]
    [InlineData(10f, true, false, "33 ft")]
    [InlineData(10f, true, true, "33 ft")]
    public void LengthsReadInMetresOrFeet(float m, bool feet, bool tenths, string text) =>
        Assert.Equal(text, tenths ? ShipyardWheelTables.FmtLen1(m, feet, feet ? "ft" : "m") : ShipyardWheelTables.FmtLen(m, feet, feet ? "ft" : "m"));

    /// <summary>
    /// Each row holds a part id, the size keys in the order they must be offered, and the least
    /// value of the first one. That least value depends on more than the kind: a tier starts at 3,
    /// one with a bridge at 4.
    /// </summary>
    public static TheoryData<string, string[], float> PartSizes => new()
    {
        { "d:tier?len=20&decks=1&front=square&back=square", ["len", "decks", "mat", "look"], 3 },
        { "d:dome?len=12&decks=1&front=round&back=round", ["len", "decks", "mat", "look"], 8 },
        { "d:tier?len=7&decks=1&front=bridge&back=square&bridge=1&wing=1.4&look=bridge", ["len", "decks", "mat", "look"], 4 },
        { "d:steps?len=18&decks=3&look=navy", ["len", "decks", "mat", "look"], 8 },
        { "d:light?v=1", ["mat"], 1 },
        { "d:turret?guns=3&w=9.5&th=3.3&barrel=10&face=1", ["guns", "face", "mat"], 1 },
        { "d:funnel?w=6&h=9&rake=6&color=buff", ["h", "rake", "mat"], 3 },
    };

    [Theory]
    [MemberData(nameof(PartSizes))]
    public void EachKindOfPartOffersItsSizes(string id, string[] keys, float firstMin)
    {
        ShipyardDrawn.Part p = ShipyardDrawn.ParsePart(id)!;
        List<ShipyardWheelSize> sizes = ShipyardWheelTables.SizesOf(p);
        Assert.Equal(keys, sizes.Select(s => s.Key));
        Assert.Equal(firstMin, sizes[0].Min);
    }

    [Fact]
    public void PicturePartsHaveNoSizesAndATurretFacesEitherWay()
    {
        Assert.Empty(ShipyardWheelTables.SizesOf(null));
        ShipyardWheelSize face = ShipyardWheelTables.ShapeSizesOf(new ShipyardDrawn.Part { Kind = "turret" })[1];
        Assert.Equal(2, face.Count);
        Assert.Equal([1f, -1f], new[] { face.At(0), face.At(1) });
        var p = new ShipyardDrawn.Part { Kind = "turret" };
        // -0.2 is not one of the two facings; the stored value becomes the full -1 on its side of
        // zero.
        ShipyardWheelTables.SetSize(p, "face", -0.2f);
        Assert.Equal(-1, p.Face);
        ShipyardWheelSize bridge = ShipyardWheelTables.ShapeSizesOf(new ShipyardDrawn.Part { Kind = "tier", Bridge = true })[1];
        Assert.Equal((1f, 2f), (bridge.Min, bridge.Max));
    }

    [Fact]
    public void EverySectionItemHasAPictureAndItsKeyIsUnique()
    {
        // One set serves all sections and the retired items, so a key may not return in another
        // section either.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string name, ShipyardWheelItem[] items) in ShipyardWheelTables.Sections.Append(("retired", ShipyardWheelTables.Retired)))
        {
            // Without this an empty section would pass, as the loop below would check nothing.
            Assert.NotEmpty(items);
            foreach (ShipyardWheelItem item in items)
            {
                Assert.True(ShipyardArt.Sprite(item.Id) is { Px: not null }, $"{name}/{item.Key}: {item.Id} has no picture");
                Assert.True(keys.Add(item.Key), $"{name}/{item.Key} twice");
            }
        }
    }
}
