/*
 * Checks how ShipyardCanvas strokes paths and how it cuts lines into dashes. The pixel tests make
 * a small canvas, lay a path after Begin, call Stroke and read single alpha bytes through A, so
 * the expected numbers are coverage times the ink's alpha. The dash tests hand point lists to the
 * static Dashed and look at the pieces that come back. No canvas is shared between tests.
 */
using System.Numerics;
using Divuvo.Shipyard.Draw;

namespace Divuvo.Tests.Shipyard;

public class ShipyardCanvasStrokeTests
{
    private static readonly ShipyardRgba Ink = new(0, 0, 0, 1);

    private static byte A(ShipyardCanvas c, int x, int y) => c.Pixels()[y * c.W + x].A;

    [Fact]
    public void ASingleMoveStrokesNothingAndTwoEqualPointsDrawARoundDot()
    {
        var c = new ShipyardCanvas(12, 12);
        c.Begin();
        c.MoveTo(5, 5);
        c.Stroke(Ink, 4);
        Assert.All(c.Pixels(), p => Assert.Equal(0, p.A));

        c.Begin();
        c.MoveTo(5, 5);
        c.LineTo(5, 5);
        c.Stroke(Ink, 4);
        Assert.Equal(255, A(c, 5, 5));
        Assert.Equal(255, A(c, 4, 4));
        Assert.Equal(0, A(c, 8, 5));
        Assert.Equal(0, A(c, 2, 2)); // outside the radius-2 disc
    }

    [Fact]
    public void StrokeWidthIgnoresTheTransform()
    {
        // The transform puts the line at y = 18 from x = 6 to 30, but the width stays 4 canvas
        // pixels: column 18 is covered in rows 16 to 19. A scaled width would cover 12 rows.
        var c = new ShipyardCanvas(40, 40);
        c.Transform(3, 0, 0, 3, 0, 0);
        c.Begin();
        c.MoveTo(2, 6);
        c.LineTo(10, 6);
        c.Stroke(Ink, 4);
        int covered = Enumerable.Range(0, 40).Count(y => A(c, 18, y) > 128);
        Assert.Equal(4, covered);
    }

    [Fact]
    public void ARightAngleJoinIsRoundAndNeverDoubled()
    {
        var c = new ShipyardCanvas(30, 30);
        c.Begin();
        c.MoveTo(5, 20);
        c.LineTo(20, 20);
        c.LineTo(20, 5);
        // Half-transparent ink shows whether the sides are merged before painting: 0.5 exports as
        // 128, while blending each side on its own would leave 0.75, about 191, where they overlap
        // at the corner.
        c.Stroke(new ShipyardRgba(0, 0, 0, 0.5f), 6);
        Assert.Equal(128, A(c, 20, 20));
        Assert.Equal(128, A(c, 19, 19));
        Assert.Equal(0, A(c, 23, 23)); // the outer corner is round, not square
    }

    [Fact]
    public void AClosedPathStrokesItsLastSide()
    {
        var c = new ShipyardCanvas(30, 30);
        c.Begin();
        c.Rect(5, 5, 20, 20);
        c.Stroke(Ink, 2);
        Assert.Equal(255, A(c, 5, 15)); // the side back to the first point
        Assert.Equal(0, A(c, 15, 15));
    }

    [Fact]
    public void AThinWidthIsDrawnWithTheSmallestHalfWidth()
    {
        var c = new ShipyardCanvas(10, 10);
        c.Begin();
        c.MoveTo(0, 5.625f);
        c.LineTo(10, 5.625f);
        // Width 0 still leaves ink: a quarter of full coverage is 63.75, exported as 64.
        c.Stroke(Ink, 0);
        Assert.Equal(64, A(c, 5, 5)); // one sub-scanline of the four crosses the 0.1-px line
    }

    public static TheoryData<float[]?, int> DashPieceCases() => new()
    {
        { null, 1 },
        { [3], 1 },
        { [3, 2], 2 },
        { [0, 0], 1 },              // never advances: drawn solid
        { [0.001f, 0.001f], 1 },    // too short to tell from solid
        { [float.NaN, float.NaN], 1 },
    };

    [Theory]
    [MemberData(nameof(DashPieceCases))]
    public void DashPatternsSplitALineOfTen(float[]? dash, int pieces)
    {
        var line = new List<List<Vector2>> { new() { new(0, 0), new(10, 0) } };
        var result = dash == null || dash.Length < 2 ? line : ShipyardCanvasDashes(line, dash);
        Assert.Equal(pieces, result.Count);
    }

    private static List<List<Vector2>> ShipyardCanvasDashes(List<List<Vector2>> lines, float[] dash) => ShipyardCanvas.Dashed(lines, dash);

    [Fact]
    public void DashesOfThreeAndTwoLieAtZeroToThreeAndFiveToEight()
    {
        // The extra point at x = 4 falls inside the gap from 3 to 5, so the pattern must carry its
        // progress across a corner.
        var pieces = ShipyardCanvasDashes([[new(0, 0), new(4, 0), new(10, 0)]], [3, 2]);
        Assert.Equal(2, pieces.Count);
        Assert.Equal(new Vector2(0, 0), pieces[0][0]);
        Assert.Equal(new Vector2(3, 0), pieces[0][^1]);
        Assert.Equal(new Vector2(5, 0), pieces[1][0]);
        Assert.Equal(new Vector2(8, 0), pieces[1][^1]);

        var c = new ShipyardCanvas(30, 10);
        c.Begin();
        c.MoveTo(10, 5);
        c.LineTo(20, 5);
        // From x = 10 the dashes run 10 to 13 and 17 to 20. With a half-width of 1 the round ends
        // reach 14 and 16, which leaves pixels 14 and 15 empty; pixel 13 holds a quarter disc,
        // about 0.785 or 200.
        c.Stroke(Ink, 2, [3, 4]);
        Assert.Equal(255, A(c, 12, 5));
        Assert.InRange(A(c, 13, 5), 150, 220); // the round end reaches h beyond the dash end
        Assert.Equal(0, A(c, 14, 5));
        Assert.Equal(0, A(c, 15, 5));
        Assert.Equal(255, A(c, 17, 5));
    }

    [Fact]
    public void ThePatternRestartsOnEverySubPathAndAZeroDashDrawsDots()
    {
        // The first line ends one unit into its gap. A pattern carried over would start the second
        // line's dash at x = 1, not at 0.
        var pieces = ShipyardCanvasDashes([[new(0, 0), new(4, 0)], [new(0, 5), new(4, 5)]], [3, 2]);
        Assert.Equal(2, pieces.Count);
        Assert.Equal(new Vector2(0, 5), pieces[1][0]);

        var dots = ShipyardCanvasDashes([[new(0, 0), new(10, 0)]], [0, 4]);
        Assert.Equal(3, dots.Count); // at 0, 4 and 8
        Assert.All(dots, d => Assert.Equal(d[0], d[^1]));
    }

    [Fact]
    public void AStrokeUnderAClipKeepsOnlyTheInside()
    {
        var c = new ShipyardCanvas(20, 10);
        c.Begin();
        c.Rect(0, 0, 10.5f, 10);
        c.Clip();
        // A new path drops the clip's rectangle from what is stroked; the clip itself stays in
        // force.
        c.Begin();
        c.MoveTo(0, 5);
        c.LineTo(20, 5);
        c.Stroke(Ink, 4);
        Assert.Equal(255, A(c, 5, 5));
        Assert.Equal(128, A(c, 10, 5));
        Assert.Equal(0, A(c, 15, 5));
    }
}
