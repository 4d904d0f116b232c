/*
 * Tests the shape builder that turns lines, discs, bands, dots and plates into vertices and
 * triangle indices. A frame is drawn by Clear, then shape calls, then Commit, and Commit counts
 * only when the content differs from what was last committed. Soft edges are made of extra
 * vertices with zero alpha, so vertex counts and alphas reveal which parts of a shape were drawn.
 */
using System.Numerics;
using Divuvo.Shipyard.Draw;

namespace Divuvo.Tests.Shipyard;

public class ShipyardShapesTests
{
    private static readonly Rgba32 Red = new(255, 0, 0, 255);

    [Fact]
    public void TheFirstCommitAlwaysCountsAndUnchangedContentCommitsOnce()
    {
        var s = new ShipyardShapes();
        s.Commit();
        Assert.Equal(1, s.QaCommits);
        s.Clear();
        s.Commit();
        Assert.Equal(1, s.QaCommits);
        // Only the first of these frames differs from the empty commit before it, so the count
        // rises by one and not by three.
        for (int frame = 0; frame < 3; frame++)
        {
            s.Clear();
            s.Rect(0, 0, 10, 10, Red);
            s.Dot(new Vector2(5, 5), 3, Red);
            s.Commit();
        }
        Assert.Equal(2, s.QaCommits);
        s.Clear();
        // The same shapes in another order are different content, since later shapes are drawn
        // over earlier ones.
        s.Dot(new Vector2(5, 5), 3, Red);
        s.Rect(0, 0, 10, 10, Red);
        s.Commit();
        Assert.Equal(3, s.QaCommits);
        Assert.True(s.VerticesDirty);
    }

    /// <summary>
    /// Half of 255 is 127.5, which goes to the even 128; cutting off the fraction would give 127.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 255, 128)]
    [InlineData(1f, 255, 255)]
    [InlineData(0f, 200, 0)]
    public void AlphaScalesVertexColoursWithHalvesToEven(float alpha, byte a, byte expected)
    {
        var s = new ShipyardShapes { Alpha = alpha };
        s.Rect(0, 0, 1, 1, Red with { A = a });
        Assert.All(s.Vertices, v => Assert.Equal(expected, v.Colour.A));
    }

    /// <summary>
    /// A plain bar takes 4 vertices and a disc of n segments n + 2, so 8 segments give 10. A rim
    /// adds 4 for each of its segments: the dot of radius 5 has 14 + 24 = 38. Lengths near zero and
    /// shapes with too few points add nothing, while an unusable dash pattern falls back to one
    /// solid line.
    /// </summary>
    public static TheoryData<string, Action<ShipyardShapes>, int> VertexCounts() => new()
    {
        { "line between equal points", s => s.Line(new(1, 1), new(1, 1), 2, Red), 0 },
        { "dashes over a tiny length", s => s.Dashed(new(0, 0), new(0.0005f, 0), 2, 4, 2, Red), 0 },
        { "dash 4 gap 2 over 10: two bars", s => s.Dashed(new(0, 0), new(10, 0), 2, 4, 2, Red), 8 },
        { "dash and gap of zero: one plain line", s => s.Dashed(new(0, 0), new(10, 0), 2, 0, 0, Red), 4 },
        { "negative pattern: one plain line", s => s.Dashed(new(0, 0), new(10, 0), 2, -3, 1, Red), 4 },
        { "poly of two points", s => s.Poly([new(0, 0), new(1, 1)], Red), 0 },
        { "disc of no segments", s => s.Disc(new(0, 0), 5, Red, 0, 0, 1), 0 },
        { "disc of 8 segments", s => s.Disc(new(0, 0), 5, Red, 8, 0, 1), 10 },
        { "band ri = ro, outer rim only, 90 degrees at 20", s => s.Band(new(0, 0), 20, 20, 0, 90, Red, false, true), 24 },
        { "band with ri 1.4 or less has no inner rim", s => s.Band(new(0, 0), 1.4f, 20, 0, 90, Red, true, false), 24 },
        { "dot of radius 5: 12 segments and a rim", s => s.Dot(new(0, 0), 5, Red), 14 + 6 * 4 },
        { "dot of radius 200: 72 segments and a 127-segment rim", s => s.Dot(new(0, 0), 200, Red), 74 + 127 * 4 },
    };

    [Theory]
    [MemberData(nameof(VertexCounts))]
    public void ShapesAddTheirVertices(string name, Action<ShipyardShapes> draw, int vertices)
    {
        var s = new ShipyardShapes();
        draw(s);
        // The case's name goes into the message because a bare count would not say which shape
        // failed.
        Assert.True(vertices == s.Vertices.Count, name + ": " + s.Vertices.Count);
        Assert.Equal(0, s.Indices.Count % 3);
    }

    [Fact]
    public void DashedBarsRunFromZeroToFourAndSixToTen()
    {
        var s = new ShipyardShapes();
        s.Dashed(new(0, 0), new(10, 0), 2, 4, 2, Red);
        // The pattern repeats every 6, so the second bar starts at 6 and ends with the line at 10.
        var xs = s.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 4f, 6f, 10f], xs);
    }

    [Fact]
    public void APlateWithAClearFillDrawsOnlyItsOutline()
    {
        var s = new ShipyardShapes();
        s.Plate(0, 0, 100, 50, 10, Red with { A = 0 }, Red, 2);
        Assert.NotEmpty(s.Vertices);
        // Alpha 255 is the outline itself and 0 its soft edge; nothing between the two may appear.
        Assert.All(s.Vertices, v => Assert.True(v.Colour.A is 0 or 255));
        var edgeOnly = s.Vertices.Count;
        var t = new ShipyardShapes();
        t.Plate(0, 0, 100, 50, 10, Red, Red, 2);
        Assert.True(t.Vertices.Count > edgeOnly);
    }

    [Fact]
    public void RoundRectPointsClampTheRadiusAndASquareKeepsFourCorners()
    {
        // A radius of 50 is cut to 5, half the shorter side, so the top edge must begin at (5, 0).
        // Uncut, the arcs would leave the rectangle.
        var pts = ShipyardShapes.RoundRectPts(0, 0, 40, 10, 50);
        Assert.All(pts, p => Assert.InRange(p.Y, -0.001f, 10.001f));
        Assert.Contains(pts, p => Math.Abs(p.X - 5) < 0.01f && Math.Abs(p.Y) < 0.01f);
        Assert.Equal(4, ShipyardShapes.RoundRectPts(0, 0, 10, 10, 0).Count);
    }

    [Fact]
    public void ConvexFringePointsOutwardForBothWindings()
    {
        // The same square listed in both directions. An outward side taken from the winding alone
        // would put the fringe inside for one of them.
        foreach (var pts in new[] { new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) }, new List<Vector2> { new(0, 0), new(0, 10), new(10, 10), new(10, 0) } })
        {
            var s = new ShipyardShapes();
            s.Convex(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pts), Red);
            // Zero alpha picks out the fringe's outer vertices, which must all lie beyond the
            // square's sides.
            Assert.All(s.Vertices.Where(v => v.Colour.A == 0), v => Assert.True(v.Position.X < 0 || v.Position.X > 10 || v.Position.Y < 0 || v.Position.Y > 10));
        }
    }
}
