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
        Assert.Equal(buffet, DivuvoPlanePeople.CabinBuffetOf(law, impacted), 4);
        Assert.Equal(0f, DivuvoPlanePeople.CabinBuffetOf(null, false));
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
}
