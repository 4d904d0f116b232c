/*
 * Checks how ShipyardCanvas fills, clips, transforms and exports, and how its Coverage, Hex and
 * Linear helpers compute their values. Drawing tests build a path between Begin and Fill, or call
 * FillRect, and then read the exported pixels, where index y * W + x is the pixel at (x, y).
 * Expected bytes come from coverage times alpha, so positions ending in .5 are chosen to give
 * half-covered pixels. Each test draws on canvases of its own.
 */
using Divuvo.Shipyard.Draw;

namespace Divuvo.Tests.Shipyard;

public class ShipyardCanvasTests
{
    private static readonly ShipyardRgba Red = new(1, 0, 0, 1);

    private static float AlphaAt(ShipyardCanvas c, int x, int y) => c.Pixels()[y * c.W + x].A / 255f;

    [Fact]
    public void CoverageIsExactHorizontally()
    {
        // The mask is indexed from the box's left edge, not the canvas's: the span from 2.5 to 5.5
        // touches pixels 2 to 5, so entry 0 is pixel 2, half covered.
        var mask = ShipyardCanvas.Coverage(10, 4, [[new(2.5f, 0), new(5.5f, 0), new(5.5f, 1), new(2.5f, 1)]], out var box);
        Assert.NotNull(mask);
        Assert.Equal(2, box.X);
        float[] row = [.. Enumerable.Range(0, 4).Select(i => mask![i])];
        Assert.Equal([0.5f, 1f, 1f, 0.5f], row);
    }

    [Fact]
    public void CoverageOfPolygonsOutsideTheAreaIsNone()
    {
        Assert.Null(ShipyardCanvas.Coverage(10, 10, [[new(20, 20), new(30, 20), new(30, 30)]], out _));
    }

    [Fact]
    public void HalfCoveredByteRoundsToEvenOnExport()
    {
        var c = new ShipyardCanvas(4, 4);
        c.FillRect(0, 0, 4, 4, ShipyardRgba.White);
        // Half red over white leaves green and blue at 0.5, which is 127.5 as a byte and must
        // export as 128; truncation would give 127.
        c.FillRect(0, 0, 4, 4, new ShipyardRgba(1, 0, 0, 0.5f));
        Assert.Equal(new Rgba32(255, 128, 128, 255), c.Pixels()[5]);
    }

    [Fact]
    public void NearlyTransparentPixelsExportAsTransparentBlack()
    {
        var c = new ShipyardCanvas(2, 2);
        // An alpha of 0.0004 is about 0.1 of a byte step and rounds to 0. The white must go as
        // well, since the comparison covers the colour channels too.
        c.FillRect(0, 0, 2, 2, new ShipyardRgba(1, 1, 1, 0.0004f));
        Assert.Equal(default, c.Pixels()[0]);
    }

    /// <summary>
    /// The last two cases differ only in the inner square's direction. Wound the same way, the
    /// point has winding number 2 and is filled; wound the opposite way, 1 and -1 cancel to 0 and
    /// leave a hole.
    /// </summary>
    public static TheoryData<string, float[][], float> FillCases() => new()
    {
        // name, sub-paths as x,y pairs, expected alpha at (5, 5)
        { "sub-paths of two points fill nothing", [[0, 0, 10, 10], [0, 10, 10, 0]], 0 },
        { "horizontal line fills nothing", [[0, 5, 10, 5, 2, 5]], 0 },
        { "same direction overlap fills once", [[0, 0, 10, 0, 10, 10, 0, 10], [2, 2, 8, 2, 8, 8, 2, 8]], 1 },
        { "opposite direction overlap is a hole", [[0, 0, 10, 0, 10, 10, 0, 10], [2, 2, 2, 8, 8, 8, 8, 2]], 0 },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void FillFollowsTheNonZeroRule(string name, float[][] subPaths, float expected)
    {
        var c = new ShipyardCanvas(12, 12);
        c.Begin();
        foreach (var sp in subPaths)
        {
            c.MoveTo(sp[0], sp[1]);
            for (int i = 2; i < sp.Length; i += 2)
            {
                c.LineTo(sp[i], sp[i + 1]);
            }
        }
        c.Fill(Red);
        Assert.True(Math.Abs(AlphaAt(c, 5, 5) - expected) < 0.01f, name);
    }

    [Fact]
    public void ZeroAlphaFillChangesNothing()
    {
        var c = new ShipyardCanvas(4, 4) { Alpha = 0 };
        c.FillRect(0, 0, 4, 4, Red);
        Assert.All(c.Pixels(), p => Assert.Equal(default, p));
    }

    [Fact]
    public void EmptyClipDiscardsDrawingUntilRestore()
    {
        var c = new ShipyardCanvas(8, 8);
        // The full clip has to be saved before Clip narrows it to the empty path, because Restore
        // is what brings it back.
        c.Save();
        c.Begin();
        c.Clip();
        c.FillRect(0, 0, 8, 8, Red);
        Assert.Equal(0, AlphaAt(c, 4, 4));
        c.Restore();
        c.FillRect(0, 0, 8, 8, Red);
        Assert.Equal(1, AlphaAt(c, 4, 4));
    }

    [Fact]
    public void NestedClipsIntersectAndAClipOutsideLeavesNothing()
    {
        var c = new ShipyardCanvas(20, 20);
        c.Begin();
        c.Rect(0, 0, 10, 20);
        c.Clip();
        // The second rectangle spans x from 5 to 20, so only 5 to 10 lies in both clips.
        c.Begin();
        c.Rect(5, 0, 15, 20);
        c.Clip();
        c.FillRect(0, 0, 20, 20, Red);
        Assert.Equal(0, AlphaAt(c, 2, 5));
        Assert.Equal(1, AlphaAt(c, 7, 5));
        Assert.Equal(0, AlphaAt(c, 15, 5));

        var d = new ShipyardCanvas(20, 20);
        d.Begin();
        d.Rect(0, 0, 5, 5);
        d.Clip();
        d.Begin();
        d.Rect(12, 12, 5, 5);
        d.Clip();
        d.FillRect(0, 0, 20, 20, Red);
        Assert.All(d.Pixels(), p => Assert.Equal(0, p.A));
    }

    [Fact]
    public void ClipEdgesAreSoft()
    {
        var c = new ShipyardCanvas(10, 4);
        c.Begin();
        c.Rect(2.5f, 0, 5, 4);
        c.Clip();
        c.FillRect(0, 0, 10, 4, Red);
        Assert.Equal(128, c.Pixels()[2].A);
        Assert.Equal(255, c.Pixels()[3].A);
    }

    [Fact]
    public void RestoreWithNothingSavedChangesNothing()
    {
        var c = new ShipyardCanvas(10, 10);
        c.Translate(3, 0);
        // With no saved state to return to, the translation must survive: the rectangle lands at x
        // = 3 to 5.
        c.Restore();
        c.FillRect(0, 0, 2, 2, Red);
        Assert.Equal(1, AlphaAt(c, 3, 0));
        Assert.Equal(0, AlphaAt(c, 0, 0));
    }

    [Fact]
    public void PointsAddedBeforeATranslateKeepTheirPlace()
    {
        var c = new ShipyardCanvas(20, 20);
        c.Begin();
        c.MoveTo(0, 0);
        c.LineTo(4, 0);
        // Each point takes the transform in force when it is added. The corners end up at (0, 0),
        // (4, 0), (10, 4) and (0, 4), a shape that covers both pixels read below.
        c.Translate(10, 0);
        c.LineTo(0, 4);
        c.LineTo(-10, 4);
        c.Fill(Red);
        Assert.Equal(1, AlphaAt(c, 2, 2));
        Assert.Equal(1, AlphaAt(c, 6, 3));
    }

    [Fact]
    public void LineToFirstStartsASubPathAndCloseContinuesFromTheStart()
    {
        var c = new ShipyardCanvas(20, 20);
        c.Begin();
        c.LineTo(2, 2);
        c.LineTo(10, 2);
        c.LineTo(10, 10);
        // Were the next point added to the closed triangle instead, the shape would gain the
        // corner (2, 18) and cover pixel (3, 12).
        c.Close();
        c.LineTo(2, 18); // continues from (2, 2) in a new sub-path: a line only
        c.Fill(Red);
        Assert.Equal(1, AlphaAt(c, 8, 4));
        Assert.Equal(0, AlphaAt(c, 3, 12));
    }

    [Fact]
    public void RoundRectNormalisesNegativeSizesAndClampsTheRadius()
    {
        var c = new ShipyardCanvas(14, 14);
        c.Begin();
        // Negative sizes extend left and up, giving x from 4 to 10 and y from 6 to 10. A radius of
        // 9 cannot fit; a side of 4 leaves room for 2 at most.
        c.RoundRect(10, 10, -6, -4, 9);
        c.Fill(Red);
        Assert.Equal(1, AlphaAt(c, 7, 8));
        Assert.Equal(0, AlphaAt(c, 3, 8));
        Assert.Equal(0, AlphaAt(c, 7, 5));
        Assert.True(AlphaAt(c, 4, 6) < 0.5f, "corner is rounded");
    }

    [Fact]
    public void EllipseWithEqualAnglesIsWholeAndClosed()
    {
        var c = new ShipyardCanvas(20, 20);
        c.Begin();
        // Equal start and end angles stand for a full turn; read as an empty arc, they would fill
        // nothing.
        c.Ellipse(10, 10, 6, 6, 1, 1);
        c.Fill(Red);
        Assert.Equal(1, AlphaAt(c, 10, 10));
        Assert.Equal(1, AlphaAt(c, 5, 10));
        Assert.Equal(1, AlphaAt(c, 14, 10));
    }

    /// <summary>
    /// The digits 33, 66 and CC are 51, 102 and 204, or 0.2, 0.4 and 0.8 of 255. Text after the
    /// sixth digit is ignored, and unreadable input turns white but keeps the alpha passed in.
    /// </summary>
    public static TheoryData<string?, float, float, float, float> HexCases() => new()
    {
        { "#3366CC", 0.2f, 0.4f, 0.8f, 0.5f },
        { "#3366CCextra", 0.2f, 0.4f, 0.8f, 0.5f },
        { "3366CC", 1, 1, 1, 0.5f },
        { "#33", 1, 1, 1, 0.5f },
        { "#33GG00", 1, 1, 1, 0.5f },
        { null, 1, 1, 1, 0.5f },
    };

    [Theory]
    [MemberData(nameof(HexCases))]
    public void HexReadsSixDigitsOrGivesWhite(string? s, float r, float g, float b, float a)
    {
        Assert.Equal(new ShipyardRgba(r, g, b, a), ShipyardCanvas.Hex(s, 0.5f));
    }

    [Fact]
    public void GradientWithCoincidentEndsUsesTheFirstColourAndStopsInterpolate()
    {
        var c = new ShipyardCanvas(4, 4);
        // Coincident ends give no direction to measure along, so the first stop's colour holds
        // everywhere, even though that stop sits at 0.3.
        var flat = c.Linear(1, 1, 1, 1, (0.3f, Red), (1, ShipyardRgba.White));
        Assert.Equal(Red, flat.At(3, 3));
        // At x = 2.5 the position is 0.25, midway between the stops at 0 and 0.5, hence mid grey;
        // y plays no part on a horizontal axis. Past the end the last colour holds.
        var g = c.Linear(0, 0, 10, 0, (0, ShipyardRgba.Black), (0.5f, ShipyardRgba.White), (1, Red));
        Assert.Equal(new ShipyardRgba(0.5f, 0.5f, 0.5f, 1), g.At(2.5f, 7));
        Assert.Equal(Red, g.At(20, 0));
    }

    [Fact]
    public void FillRectKeepsTheCurrentPath()
    {
        var c = new ShipyardCanvas(20, 20);
        c.Begin();
        c.Rect(10, 10, 5, 5);
        // This must neither replace the path nor join it: a replaced path would leave (12, 12)
        // unpainted, and a joined one would turn (1, 1) red.
        c.FillRect(0, 0, 3, 3, ShipyardRgba.White);
        c.Fill(Red);
        Assert.Equal(new Rgba32(255, 0, 0, 255), c.Pixels()[12 * 20 + 12]);
        Assert.Equal(new Rgba32(255, 255, 255, 255), c.Pixels()[21]);
    }

    [Fact]
    public void SmallCanvasSizesBecomeOne()
    {
        var c = new ShipyardCanvas(0, -5);
        Assert.Equal((1, 1), (c.W, c.H));
        Assert.Single(c.Pixels());
    }

    [Fact]
    public void BoxIsClippedToTheCanvas()
    {
        var c = new ShipyardCanvas(10, 10);
        c.FillRect(-100, -100, 1000, 1000, Red);
        Assert.All(c.Pixels(), p => Assert.Equal(255, p.A));
    }
}
