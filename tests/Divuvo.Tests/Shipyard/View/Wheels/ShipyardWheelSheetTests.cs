/*
 * Checks the wheel editor's sheet geometry as plain arithmetic, with no window or host. Tests that
 * need a fitted frame make their own ShipyardWheelSheet and call Fit before asking for centres,
 * points or the bar's box, since those depend on the fitted size. The mark and spill checks call
 * static methods and need no sheet. Lengths are in sheet units and angles in degrees.
 */
using System.Numerics;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>The editor's sheet: fitting into the safe area, the wheels' polar mapping in both handednesses, the
/// marks of the left wheel's inner ring, the section bar's edges and the spill past a screen's inset.</summary>
public sealed class ShipyardWheelSheetTests
{
    /// <summary>
    /// The scale is the smaller of w / 2312 and h / 1080: 1920 / 2312 = 0.83045, and 1080 / 0.83045
    /// gives the 1300.5 units of height.
    /// </summary>
    [Theory]
    [InlineData(2312, 1080, 1, 2312, 1080)]
    [InlineData(2400, 1080, 1, 2400, 1080)]
    [InlineData(1920, 1080, 0.830450, 2312, 1300.5)]
    [InlineData(1440, 1080, 0.622837, 2312, 1734)]
    public void TheSheetFitsTheSafeAreaWithTheSpareRoomOnTheLongerSide(float w, float h, float k, float safeW, float safeH)
    {
        var sheet = new ShipyardWheelSheet();
        Assert.True(sheet.Fit(w, h));
        Assert.Equal(k, sheet.K, 4);
        Assert.Equal(safeW, sheet.SafeW, 1);
        Assert.Equal(safeH, sheet.SafeH, 1);
        // Spare width is split evenly on both sides: at 2400 wide, 1132 moves by 44 to 1176.
        Assert.Equal((safeW - 2312) / 2 + 1132, sheet.MX(1132), 2);
        Assert.False(sheet.Fit(w, h), "the same area fits again without change");
        Assert.False(sheet.Fit(1, 500), "a degenerate area leaves the frame as it was");
        Assert.Equal(safeW, sheet.SafeW, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PolarIsTheInverseOfAtOnBothWheelsInBothHands(bool lefty)
    {
        var sheet = new ShipyardWheelSheet { Lefty = lefty };
        sheet.Fit(2400, 1080);
        foreach (ShipyardWheel w in new[] { ShipyardWheel.RW, ShipyardWheel.LW })
        {
            // The angles cover the full turn, so a quadrant mix-up in the inverse shows, not only
            // errors in the working quarter.
            for (float a = -165; a <= 180; a += 15)
            {
                foreach (float r in new[] { 120f, 314f, 556f })
                {
                    (float angle, float d) = sheet.Polar(w, sheet.At(w, r, a));
                    Assert.Equal(0, ShipyardWheelTurn.Wrap(angle - a), 2); // 180 may come back as -180
                    Assert.Equal(r, d, 2);
                }
            }
        }
    }

    [Fact]
    public void TheLeftHandedSwapTheWheelsBetweenTheCorners()
    {
        var sheet = new ShipyardWheelSheet();
        sheet.Fit(2400, 1080);
        Assert.Equal(new Vector2(2410, -10), sheet.Centre(ShipyardWheel.RW));
        Assert.Equal(new Vector2(-10, -10), sheet.Centre(ShipyardWheel.LW));
        // The hand is switched after Fit, and the centres must follow without a second fit.
        sheet.Lefty = true;
        Assert.Equal(new Vector2(-10, -10), sheet.Centre(ShipyardWheel.RW));
        Assert.Equal(new Vector2(2410, -10), sheet.Centre(ShipyardWheel.LW));
        // The right wheel's working quarter (up and left of its centre) is mirrored to up and right.
        Vector2 p = sheet.At(ShipyardWheel.RW, 400, 135);
        // Unmirrored, 135° from the new centre would put x near -293; mirrored it is about 273.
        Assert.True(p.X > 0 && p.Y > 0, $"the mirrored right wheel's quarter is on the sheet: {p}");
    }

    [Theory]
    [InlineData(3, false, new float[] { 18, 42, 66 })]
    [InlineData(2, true, new float[] { 45, 69 })]
    [InlineData(1, true, new float[] { 45 })]
    [InlineData(1, false, new float[] { 18 })]
    public void MarksStandAtTheirAngles(int n, bool floors, float[] angles)
    {
        for (int k = 0; k < n; k++)
        {
            Assert.Equal(angles[k], ShipyardWheelSheet.MarkAngle(n, k, floors), 3);
            // Three degrees off is under half of the 24° step, so the same mark must come back.
            Assert.Equal(k, ShipyardWheelSheet.MarkAt(n, angles[k] + 3, floors));
        }
    }

    /// <summary>
    /// Angles beyond either end take the end mark. Ten floors run from 45° to 78°, so 78 is the
    /// last one, index 9.
    /// </summary>
    [Theory]
    [InlineData(3, false, 30, 0)] // halfway between 18 and 42: the lower mark wins the tie
    [InlineData(3, false, 31, 1)]
    [InlineData(3, false, -40, 0)]
    [InlineData(3, false, 170, 2)]
    [InlineData(1, false, 80, 0)]
    [InlineData(10, true, 78, 9)]
    public void MarkAtPicksTheNearestMark(int n, bool floors, float angle, int mark) =>
        Assert.Equal(mark, ShipyardWheelSheet.MarkAt(n, angle, floors));

    /// <summary>
    /// Ten marks have nine gaps between them, hence 33 / 9.
    /// </summary>
    [Fact]
    public void TenFloorsArePackedIntoThirtyThreeDegrees() => Assert.Equal(33f / 9, ShipyardWheelSheet.MarkStep(10, true), 4);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSectionBarAnswersUpToThirtyUnitsBesideIt(bool lefty)
    {
        var sheet = new ShipyardWheelSheet { Lefty = lefty };
        sheet.Fit(2312, 1080);
        (float x0, float y0, float x1, float y1) = sheet.BarBox();
        Assert.Equal(1210, x1 - x0, 3);
        float y = (y0 + y1) / 2;
        // Within the margin the index is held to the end sections, and sections count from the
        // left in both hands.
        Assert.Equal(5, sheet.BarShelfAt(new Vector2(x1 + 30, y), 6));
        Assert.Equal(-1, sheet.BarShelfAt(new Vector2(x1 + 30.01f, y), 6));
        Assert.Equal(0, sheet.BarShelfAt(new Vector2(x0 - 30, y), 6));
        Assert.Equal(-1, sheet.BarShelfAt(new Vector2(x0, y1 + 91), 6));
        // Sections start 8 units inside the box and are 1194 / 6 = 199 wide, so 2.5 widths in is
        // the middle of index 2.
        Assert.Equal(2, sheet.BarShelfAt(new Vector2(x0 + 8 + 2.5f * (1194f / 6), y), 6));
    }

    /// <summary>
    /// The spill is an angle: 3.8991° has the sine 34 / 500, so an inset of 40 counts as 34 on this
    /// radius, and one of 0.5 gives none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(40, 0, 3.8991, 0)]
    [InlineData(0.5, 40, 0, 3.8991)]
    public void TheRingsSpillPastTheSafeAreaToTheScreenEdge(float side, float bottom, float spillX, float spillY)
    {
        (float x, float y) = ShipyardWheelSheet.Spill(500, side, bottom);
        Assert.Equal(spillX, x, 3);
        Assert.Equal(spillY, y, 3);
    }
}
