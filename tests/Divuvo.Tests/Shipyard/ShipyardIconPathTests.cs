/*
 * Checks how small icon descriptions become polylines. Flatten reads an element by its prefix (p
 * for a path, r for a rectangle, c for a circle) and appends lists of points, each marked open or
 * closed; a dash suffix sends the outline on to be cut into pieces. TryNumber and Numbers do the
 * reading underneath. Curves become a fixed number of straight steps, so several tests count
 * points or compare one at a known step.
 */
using System.Numerics;
using Divuvo.Shipyard.Draw.Sprites;

namespace Divuvo.Tests.Shipyard;

public class ShipyardIconPathTests
{
    private static List<ShipyardSprites.Polyline> Flat(string element)
    {
        var list = new List<ShipyardSprites.Polyline>();
        ShipyardSprites.Flatten(element, list);
        return list;
    }

    /// <summary>
    /// Curve points come from float arithmetic, so they are compared by distance rather than for
    /// equality.
    /// </summary>
    private static void Near(Vector2 want, Vector2 got, float tol = 0.001f) =>
        Assert.True(Vector2.Distance(want, got) <= tol, $"expected {want}, got {got}");

    [Fact]
    public void APairAfterMoveDrawsALine()
    {
        // After M, a further pair without a letter counts as a line to that point. The small l is
        // relative: 4 + 5 and 10 + 5 give (9, 15).
        var l = Assert.Single(Flat("p:M9 5 4 10l5 5"));
        Assert.Equal([new(9, 5), new(4, 10), new(9, 15)], l.Points);
        Assert.False(l.Closed);
    }

    [Fact]
    public void ALoneMoveOrATinyStepIsADot()
    {
        // The tiny step must survive as a second point, and a lone move must leave one point,
        // because these are how an icon asks for a dot.
        var dot = Assert.Single(Flat("p:M12 18h.01"));
        Assert.Equal(2, dot.Points.Count);
        Assert.Single(Assert.Single(Flat("p:M3 3")).Points);
    }

    [Fact]
    public void ARelativeArcFromFourteenTenIsAHalfCircleInTwelveSegments()
    {
        // The ends are 11 apart, exactly twice the radius, so the centre is (14, 15.5). Twelve
        // segments need 13 points, and the middle one lies furthest right, at 14 + 5.5.
        var l = Assert.Single(Flat("p:M14 10a5.5 5.5 0 0 1 0 11"));
        Assert.Equal(13, l.Points.Count);
        Near(new(19.5f, 15.5f), l.Points[6]);
        Near(new(14, 21), l.Points[^1]);
    }

    [Fact]
    public void ArcsTooSmallForTheirEndsGrowToFit()
    {
        // A radius of 1 cannot span ends 10 apart, so it grows to 5, the smallest that fits, with
        // the centre halfway at (5, 0).
        var l = Assert.Single(Flat("p:M0 0A1 1 0 0 1 10 0"));
        Assert.All(l.Points, p => Assert.InRange(Vector2.Distance(p, new(5, 0)), 4.99f, 5.01f));
    }

    /// <summary>
    /// After C, the control point (2, 1) is mirrored through the end (3, 0) to give (4, -1). After
    /// a line there is nothing to mirror, so the current point serves.
    /// </summary>
    [Theory]
    [InlineData("p:M0 0C1 1 2 1 3 0S5 -1 6 0", 4, -1)]   // after C: the mirrored control point
    [InlineData("p:M0 0L3 0S5 -1 6 0", 3, 0)]            // after L: the current point
    public void SmoothCurvesMirrorOnlyAfterCurves(string path, float cx, float cy)
    {
        var l = Assert.Single(Flat(path));
        var p = l.Points;
        // The last curve adds 12 points after its start, so the start is 13th from the end. The
        // next point is compared with the cubic Bézier formula at t = 1/12.
        int start = p.Count - 13;
        Vector2 a = p[start], b = new(cx, cy), c = new(5, -1), d = new(6, 0);
        float t = 1 / 12f, u = 1 - t;
        Near(u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d, p[start + 1]);
    }

    [Fact]
    public void ZClosesAndAMoveAfterItLeavesADotOnTheStart()
    {
        // Closing returns the position to the start of the shape, and that point opens a new
        // polyline. The M that follows leaves it alone there, which is why there are three
        // results, not two.
        var ls = Flat("p:M9 7 4 12l5 5zM15 7l5 5-5 5z");
        Assert.Equal(3, ls.Count);
        Assert.True(ls[0].Closed && ls[2].Closed);
        Assert.Equal([new(9, 7)], ls[1].Points);
    }

    [Fact]
    public void ACapsuleTurnsAboutItsCentre()
    {
        // The numbers are x, y, width, height, corner radius, angle and turning point. A radius of
        // 3.4 is half the height, which makes a capsule centred on (12, 12). Unturned, its top
        // would be at 8.6, so a point above 5.5 proves the turn.
        var l = Assert.Single(Flat("r:2.8 8.6 18.4 6.8 3.4 -35 12 12"));
        Assert.True(l.Closed);
        Assert.Equal(36, l.Points.Count);
        var centre = l.Points.Aggregate(Vector2.Zero, (s, p) => s + p) / l.Points.Count;
        Near(new(12, 12), centre, 0.05f);
        Assert.Contains(l.Points, p => p.Y < 12 - 6.5f); // turned: the long axis now climbs
    }

    [Fact]
    public void DashedRectanglesRunOnAroundCorners()
    {
        var ls = Flat("r:4 6 16 12 1.5|d 3 2.6");
        Assert.True(ls.Count > 8);
        Assert.All(ls, l => Assert.False(l.Closed));
        float total = ls.Sum(l => Enumerable.Range(1, l.Points.Count - 1).Sum(i => Vector2.Distance(l.Points[i - 1], l.Points[i])));
        // Dashes are 3 long along the outline. One that bends round a corner measures slightly
        // less through its points, hence 2.9, and the last is left out because it may be cut short
        // where the outline ends.
        Assert.All(ls.Take(ls.Count - 1), l => Assert.InRange(Enumerable.Range(1, l.Points.Count - 1).Sum(i => Vector2.Distance(l.Points[i - 1], l.Points[i])), 2.9f, 3.01f));
        Assert.True(total > 0);
    }

    [Fact]
    public void ATinyDashDoesNotFloodThePolyline()
    {
        var ls = new List<ShipyardSprites.Polyline>();
        // Taken literally, this pattern would give about twelve billion dashes on a line of 24, so
        // Dash has to limit how fine it cuts.
        ShipyardSprites.Dash([new(0, 0), new(24, 0)], false, 1e-9f, 1e-9f, ls);
        Assert.InRange(ls.Count, 1, 2400);
    }

    /// <summary>
    /// A second dot or a sign starts a new number without a separator. An e counts as an exponent
    /// only when digits follow, so "2ex" gives 2, and "0110" is one number, 110. Letters are passed
    /// over, and a minus without digits gives nothing.
    /// </summary>
    public static TheoryData<string, float[]> NumberCases() => new()
    {
        { "5 5. .5 -.5", [5, 5, 0.5f, -0.5f] },
        { ".5.5", [0.5f, 0.5f] },
        { "1.6-1.2", [1.6f, -1.2f] },
        { "2e3 2e-1 2ex 3E", [2000, 0.2f, 2, 3] },
        { "0110", [110] },
        { "+4,,-3", [4, -3] },
        { "a-b", [] },
    };

    [Theory]
    [MemberData(nameof(NumberCases))]
    public void NumbersAreReadLikeSvg(string text, float[] expected) => Assert.Equal(expected, ShipyardSprites.Numbers(text));

    [Fact]
    public void NoNumberLeavesThePositionAfterTheSeparators()
    {
        // Even on failure the position moves past spaces and commas, so the caller finds the next
        // command letter directly at it.
        int pos = 0;
        Assert.False(ShipyardSprites.TryNumber(" , x", ref pos, out _));
        Assert.Equal(3, pos);
    }

    /// <summary>
    /// The message names the command that could not be handled. It is a blank when numbers come
    /// before a command or after z, which leaves none in force. A command short of numbers reports
    /// the whole path instead.
    /// </summary>
    [Theory]
    [InlineData("p:5 5", "Shipyard icon path command  ")]
    [InlineData("p:M1 1Q2 2 3 3", "Shipyard icon path command Q")]
    [InlineData("p:M1 1z3 3", "Shipyard icon path command  ")]
    [InlineData("p:M1 1L2", "Shipyard icon path: M1 1L2")]
    public void MalformedPathsFailWithTheirFormatError(string element, string message)
    {
        var ex = Assert.Throws<FormatException>(() => Flat(element));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void UnknownElementKindsGiveNothingAndCirclesEndWhereTheyStart()
    {
        Assert.Empty(Flat("q:1 2 3"));
        // A circle is 48 steps with its first point repeated at the end, hence 49 points.
        var c = Assert.Single(Flat("c:12 12 3"));
        Assert.Equal(49, c.Points.Count);
        Near(c.Points[0], c.Points[^1]);
    }
}
