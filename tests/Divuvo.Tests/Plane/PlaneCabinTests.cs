using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>The airliner's cabin on its body: which points are the cockpit, and how much of it a break-up loses.</summary>
public sealed class PlaneCabinTests
{
    /// <summary>A level airliner of 57 columns, two points a column, a cell apart: the nose tip at x = 56 × 0.7.</summary>
    private static ShipRenderVertex[] Body()
    {
        var points = new ShipRenderVertex[57 * 2];
        for (int c = 0; c < 57; c++)
        {
            points[c * 2] = new ShipRenderVertex { X = c * DivuvoPlaneCabin.CellMetres, Y = 0f };
            points[c * 2 + 1] = new ShipRenderVertex { X = c * DivuvoPlaneCabin.CellMetres, Y = DivuvoPlaneCabin.CellMetres };
        }

        return points;
    }

    private static IEnumerable<uint> Strip(int fromColumn, int toColumn)
    {
        for (int c = fromColumn; c < toColumn; c++)
        {
            uint a = (uint)(c * 2), b = a + 1, d = a + 2, e = a + 3;
            yield return a;
            yield return b;
            yield return d;
            yield return b;
            yield return e;
            yield return d;
        }
    }

    [Theory]
    // Whole: nothing lost.
    [InlineData(new[] { 0, 56 }, 0f)]
    // The nose broke off in one piece: the cockpit is whole, only not on the main piece.
    [InlineData(new[] { 0, 48, 49, 56 }, 0f)]
    // The nose shattered into loose bits: every cockpit point is lost.
    [InlineData(new[] { 0, 48 }, 1f)]
    public void ACockpitIsLostOnlyWhenItsPointsComeLoose(int[] strips, float lost)
    {
        ShipRenderVertex[] points = Body();
        var indices = new List<uint>();
        for (int s = 0; s < strips.Length; s += 2)
        {
            indices.AddRange(Strip(strips[s], strips[s + 1]));
        }

        var cabin = new DivuvoPlaneCabin();
        cabin.Lay(points, 0f);
        Assert.Equal(16, cabin.CockpitPoints.Count);
        Assert.All(cabin.CockpitPoints, i => Assert.True(points[i].X > DivuvoPlaneCabin.CockpitSeamColumn * DivuvoPlaneCabin.CellMetres));
        Assert.Equal(39 * 2, cabin.CabinPoints.Count);
        var pieces = new PlanePieces();
        pieces.Build(points.Length, indices.ToArray(), indices.Count);
        Assert.Equal(lost, cabin.CockpitLost(pieces, points.Length), 4);
    }

    /// <summary>The passengers feel the stall warning as a buffet while the plane flies, none after it met the sea or
    /// without the feel layer.</summary>
    [Theory]
    [InlineData(true, 0.6f, false, 0.6f)]
    [InlineData(true, 1.7f, false, 1f)]
    [InlineData(true, -1f, false, 0f)]       // no warning
    [InlineData(true, 0.6f, true, 0f)]       // on the sea
    [InlineData(false, 0.6f, false, 0f)]
    public void ThePassengersFeelTheStallWarningAsABuffet(bool feelOn, float warn, bool impacted, float buffet)
    {
        var law = new PlaneFlightLaw { FeelOn = feelOn, FeelStallWarn = warn };
        Assert.Equal(buffet, DivuvoPlanePeople.PlaneFeelCabinBuffet(law, impacted), 4);
        Assert.Equal(0f, DivuvoPlanePeople.PlaneFeelCabinBuffet(null, false));
    }

    [Theory]
    [InlineData("airliner", true)]
    [InlineData("p51", false)]
    [InlineData("f14", false)]
    public void OnlyTheAirlinerCarriesTheCabinKit(string plane, bool carries) => Assert.Equal(carries, DivuvoPlaneCabin.Carries(plane));

    [Theory]
    [InlineData(null, false)]
    [InlineData("0", true)]
    [InlineData("OFF", true)]
    [InlineData("off", true)]
    [InlineData("1", false)]
    [InlineData("no", false)]
    public void OnlyZeroOrOffLeavesTheCabinEmpty(string? value, bool off) => Assert.Equal(off, DivuvoPlanePeople.OffByOption(value));

    /// <summary>The airliner's glass colour (its windows and the cockpit's panes).</summary>
    private static void Glaze(ShipRenderVertex[] points, int index) =>
        (points[index].ColorR, points[index].ColorG, points[index].ColorB) = (0.65882355f, 0.84705883f, 0.91764706f);

    /// <summary>A cabin of the crew's test fuselage (24 columns by 5 rows) on its first 18 columns and a cockpit on the
    /// last six, with glass at the given (column, row) cells of the cockpit.</summary>
    [Theory]
    [InlineData(new[] { 19, 3, 21, 3, 23, 3 }, new[] { 3 * 24 + 19, 3 * 24 + 21 })] // three panes: the two nearest the cabin
    [InlineData(new[] { 19, 3, 20, 3, 20, 2 }, new[] { 3 * 24 + 20 })]               // neighbouring columns are one pane, lit at its middle
    [InlineData(new[] { 22, 1, 22, 2, 22, 3 }, new[] { 2 * 24 + 22 })]               // the middle row of a pane's glass
    [InlineData(new int[0], new int[0])]                                             // no glass in the cockpit: no panes
    public void TheCockpitPanesAreItsGlassRunsNearestTheCabinTiedToTheFloorsFrontEnd(int[] glass, int[] expected)
    {
        ShipRenderVertex[] points = Divuvo.Tests.Crew.CrewDollCabinTests.Fuselage(40f);
        for (int k = 0; k < glass.Length; k += 2)
        {
            Glaze(points, (glass[k + 1] * 24) + glass[k]);
        }

        int[] cabin = Enumerable.Range(0, points.Length).Where(i => i % 24 < 18).ToArray();
        int[] cockpit = Enumerable.Range(0, points.Length).Where(i => i % 24 >= 18).ToArray();
        Divuvo.Crew.DivuvoCrewDollDeck deck = Divuvo.Crew.DivuvoCrewDollDeck.BuildCabin(points, cabin, p => (int)(p.V * 5) == 3);
        Assert.True(deck.IsCabin && deck.CellCount > 0);
        int front = Enumerable.Range(0, deck.CellCount).MaxBy(deck.ColumnOf);

        List<(int Lane, int Cell, int Point)> panes = DivuvoPlanePeople.CockpitPanes(deck, points, cockpit);
        Assert.Equal(expected, panes.Select(p => p.Point));
        Assert.All(panes, p => Assert.Equal(front, p.Cell));
        Assert.Empty(DivuvoPlanePeople.CockpitPanes(deck, points, null));
    }
}
