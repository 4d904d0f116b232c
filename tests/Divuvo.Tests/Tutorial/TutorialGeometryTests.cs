/*
 * Pins the arithmetic behind the lesson's camera, lanes, markers and gesture timing by calling it
 * directly with plain numbers, so no window or running ship is needed. Thumb bands resolved here
 * feed the camera recompose tests, where one object carries its waiting time and its active flag
 * from step to step, so the order of those calls matters. The remaining tests hand in plain values
 * and compare the results. Many rows use NaN, negative, zero or oversized input, because the
 * fallback values are part of what is held fixed.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Tutorial;

namespace Divuvo.Tests.Tutorial;

/// <summary>The small geometry and timing the lesson's driver and overlay share.</summary>
public sealed class TutorialGeometryTests
{
    /// <summary>
    /// The bottom edge is the HUD fraction plus 0.08, with a negative HUD counted as 0 and the sum
    /// held at 1. The top rests at 0.65 until a tall HUD pushes it up to 0.95. In the last row 0.95
    /// + 0.08 stops at 1 while the top is 0.95, so Bottom can exceed Top.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.08f, 0.65f)]
    [InlineData(0.5f, 0.58f, 0.65f)]
    [InlineData(-1f, 0.08f, 0.65f)]
    [InlineData(0.85f, 0.93f, 0.95f)]
    [InlineData(0.95f, 1f, 0.95f)]
    public void TheThumbBandSitsAboveTheHud(float hud, float bottom, float top)
    {
        DivuvoTutorialThumbBand band = DivuvoTutorialThumbBand.Resolve(hud);
        Assert.Equal((0.2f, 0.8f), (band.Left, band.Right));
        Assert.Equal(bottom, band.Bottom, 5);
        Assert.Equal(top, band.Top, 5);
    }

    [Fact]
    public void ATargetLargerThanTheBandIsCentredOnItsMiddle()
    {
        // The band runs from 0.08 to 0.65, only 0.57 high, so taking 0.5 off both ends would cross
        // them. Both edges collapse to the middle instead, (0.08 + 0.65) / 2 = 0.365. Across there
        // is room: 0.2 + 0.1 and 0.8 - 0.1.
        DivuvoTutorialThumbBand inset = DivuvoTutorialThumbBand.Resolve(0f).Inset(new Vector2(0.1f, 0.5f));
        Assert.Equal((0.3f, 0.7f), (inset.Left, inset.Right));
        Assert.Equal(0.365f, inset.Bottom, 5);
        Assert.Equal(inset.Bottom, inset.Top);
    }

    [Fact]
    public void TheRecomposeWaitsForTheFingerAndEasesTheTargetIntoTheBand()
    {
        var recompose = new DivuvoTutorialCameraRecompose();
        DivuvoTutorialThumbBand band = DivuvoTutorialThumbBand.Resolve(0f);
        var target = new Vector2(40f, 0f);
        recompose.Request(target, sticky: false);
        // A finger still down holds the camera still however long the request has waited, yet the
        // inside flag is reported all the same.
        Assert.Equal(Vector2.Zero, recompose.Step(target, Vector2.Zero, Vector2.Zero, 10f, 1.6f, band, 0.1f, true, out bool inside));
        Assert.False(inside);
        // After the finger lifts the camera waits a quarter second.
        Assert.Equal(Vector2.Zero, recompose.Step(target, Vector2.Zero, Vector2.Zero, 10f, 1.6f, band, 0.2f, false, out _));
        // The 0.2 s before this step was short of the quarter second; another 0.1 s makes 0.3 s
        // and the first movement appears.
        Vector2 move = recompose.Step(target, Vector2.Zero, Vector2.Zero, 10f, 1.6f, band, 0.1f, false, out _);
        Assert.True(move.X > 0f);
        Vector2 camera = Vector2.Zero;
        // The returned step is a displacement the caller must add to its own camera, so the loop
        // feeds the sum back in. The cap of 100 steps, 5 s in total, keeps a recompose that never
        // settles from hanging the test.
        for (int i = 0; i < 100 && recompose.Active; i++)
        {
            camera += recompose.Step(target, Vector2.Zero, camera, 10f, 1.6f, band, 0.05f, false, out _);
        }

        Assert.False(recompose.Active);
        recompose.Step(target, Vector2.Zero, camera, 10f, 1.6f, band, 0.05f, false, out inside);
        Assert.True(camera.X > 10f);
        // Settled and not sticky: a target drifting out again stays put.
        Assert.Equal(Vector2.Zero, recompose.Step(target + new Vector2(30f, 0f), Vector2.Zero, camera, 10f, 1.6f, band, 1f, false, out inside));
        Assert.False(inside);
    }

    [Fact]
    public void AStickyRecomposeArmsAgainAfterFourTenthsOutside()
    {
        var recompose = new DivuvoTutorialCameraRecompose();
        DivuvoTutorialThumbBand band = DivuvoTutorialThumbBand.Resolve(0f);
        // The target lies at the camera's centre, already within the band, so the first step
        // settles the request at once. Being sticky, it keeps watching afterwards.
        recompose.Request(Vector2.Zero, sticky: true);
        recompose.Step(Vector2.Zero, Vector2.Zero, Vector2.Zero, 10f, 1f, band, 0.1f, false, out bool inside);
        Assert.True(inside);
        Assert.False(recompose.Active);
        var far = new Vector2(50f, 0f);
        // A quarter second outside is less than four tenths, so nothing moves yet; the full second
        // that follows is enough to arm it again.
        Assert.Equal(Vector2.Zero, recompose.Step(far, Vector2.Zero, Vector2.Zero, 10f, 1f, band, 0.25f, false, out _));
        Assert.NotEqual(Vector2.Zero, recompose.Step(far, Vector2.Zero, Vector2.Zero, 10f, 1f, band, 1f, false, out _));
        Assert.True(recompose.Active);
        // With a view size of 0 there is no band to steer towards: the step yields no movement and
        // reports the target as inside, even at 50 units away.
        Assert.Equal(Vector2.Zero, recompose.Step(far, Vector2.Zero, Vector2.Zero, 0f, 1f, band, 0.1f, false, out inside));
        Assert.True(inside);
    }

    [Theory]
    [InlineData(0f, 0f, 0.005f, 0f, false)]
    [InlineData(0f, 0f, 0.02f, 0f, true)]
    [InlineData(0f, 0f, float.NaN, 1f, false)]
    public void ALaneIsValidWhenLongerThanACentimetreAndFinite(float x0, float y0, float x1, float y1, bool valid)
    {
        var lane = new DivuvoTutorialLane(DivuvoTutorialArea.BowLine, new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.Equal(valid, lane.IsValid);
        Assert.False(new DivuvoTutorialLane(DivuvoTutorialArea.None, Vector2.Zero, Vector2.One).IsValid);
        // A lane whose ends coincide has no direction to normalise, so it answers with the X axis
        // rather than NaN.
        Assert.Equal(Vector2.UnitX, new DivuvoTutorialLane(DivuvoTutorialArea.BowLine, Vector2.One, Vector2.One).Direction);
    }

    [Fact]
    public void ProjectionAndTheEndMarginMeasureAlongAndAcross()
    {
        var lane = new DivuvoTutorialLane(DivuvoTutorialArea.MainmastRig, new Vector2(0f, 0f), new Vector2(10f, 0f));
        Vector2 p = lane.Project(new Vector2(12f, 3f), out float along, out float across);
        // The projection stops at the lane's end, so across is the distance to that end point and
        // not the perpendicular: from (10, 0) to (12, 3) it is the root of 4 + 9.
        Assert.Equal((new Vector2(10f, 0f), 10f, MathF.Sqrt(13f)), (p, along, across));
        // The margin lengthens both ends before measuring. With 2 added the lane reaches x = 12,
        // leaving 3 upwards, and x = -2, leaving 1. A margin of -1 counts as 0, so the distance
        // stays 3 and does not grow to 4.
        Assert.Equal(3f, lane.DistanceWithMargin(new Vector2(12f, 3f), 2f), 5);
        Assert.Equal(1f, lane.DistanceWithMargin(new Vector2(-3f, 0f), 2f), 5);
        Assert.Equal(3f, lane.DistanceWithMargin(new Vector2(-3f, 0f), -1f), 5);
    }

    /// <summary>
    /// A box 120 wide and 67 high; the expected lane positions below are worked out from these
    /// corners.
    /// </summary>
    private static readonly Vector2 ShipMin = new(-60f, -10f), ShipMax = new(60f, 57f);

    [Fact]
    public void LanesFollowTheMastsAndWaterlineWhenFoundAndTheReferenceDrawingWhenNot()
    {
        static float Sea(float x) => 0.5f;
        Assert.True(DivuvoTutorialLanes.TryResolve(DivuvoTutorialArea.MainmastRig, ShipMin, ShipMax, Sea, float.NaN, -5f, out DivuvoTutorialLane rig));
        // The 23 unit lane is centred on the mast at -5, 21 above the sea at 0.5.
        Assert.Equal((new Vector2(-16.5f, 21.5f), new Vector2(6.5f, 21.5f)), (rig.Start, rig.End));
        Assert.True(DivuvoTutorialLanes.TryResolve(DivuvoTutorialArea.BowLine, ShipMin, ShipMax, Sea, 20f, float.NaN, out DivuvoTutorialLane bow));
        // The bow line stands 9.5 ahead of the mast found at 20 and runs from 42 above the sea to
        // 9 below it.
        Assert.Equal((new Vector2(29.5f, 42.5f), new Vector2(29.5f, -8.5f)), (bow.Start, bow.End));
        Assert.True(DivuvoTutorialLanes.TryResolve(DivuvoTutorialArea.WaterBesideHull, ShipMin, ShipMax, Sea, float.NaN, float.NaN, 50f, out DivuvoTutorialLane water));
        Assert.Equal((76f, 56f), (water.Start.X, water.End.X));
        // The water lane lies 0.3 under the surface, 0.5 - 0.3.
        Assert.Equal(0.2f, water.Start.Y, 5);
        Assert.Equal(0.2f, water.End.Y, 5);

        // Nothing found, and a sea that has no answer: the reference drawing's columns and waterline.
        static float NoSea(float x) => float.NaN;
        Assert.True(DivuvoTutorialLanes.TryResolve(DivuvoTutorialArea.BowLine, ShipMin, ShipMax, NoSea, float.NaN, float.NaN, out bow));
        float xb = DivuvoTutorialLanes.ColumnX(ShipMin, ShipMax, 97.5f);
        Assert.Equal(ShipMin.X + 120f * 96.46f / 129.92f, xb, 4);
        Assert.Equal(57f - 58f + 42f, bow.Start.Y, 4);
        Assert.True(DivuvoTutorialLanes.TryResolve(DivuvoTutorialArea.MainmastRig, ShipMin, ShipMax, null, float.NaN, float.NaN, out rig));
        Assert.Equal(57f - 36f, rig.Start.Y, 4);
        Assert.Equal(23f, rig.Length, 3);
        // An area with no lane to draw returns false and leaves the default lane, even with a sea
        // and finite mast positions.
        Assert.False(DivuvoTutorialLanes.TryResolve(DivuvoTutorialArea.HullBelowWaterline, ShipMin, ShipMax, Sea, 0f, 0f, out DivuvoTutorialLane none));
        Assert.Equal(default, none);
        // A ship box only 0.005 wide is refused as well.
        Assert.False(DivuvoTutorialLanes.TryResolve(DivuvoTutorialArea.BowLine, ShipMin, new Vector2(-59.995f, 57f), Sea, 0f, 0f, out _));
    }

    [Fact]
    public void SnappingOntoTheWaterLaneRidesUnderTheSea()
    {
        var lane = new DivuvoTutorialLane(DivuvoTutorialArea.WaterBesideHull, new Vector2(80f, 0f), new Vector2(60f, 0f));
        Vector2 snapped = DivuvoTutorialLanes.Snap(lane, new Vector2(70f, 5f), x => 0.1f * (x - 70f) + 1f, ShipMin, ShipMax);
        // The lane gives only x here; y comes from the sea at that x, 1 - 0.3 = 0.7. Without a sea
        // function the lane's own y of 0 is kept.
        Assert.Equal(new Vector2(70f, 0.7f), snapped);
        Assert.Equal(new Vector2(70f, 0f), DivuvoTutorialLanes.Snap(lane, new Vector2(70f, 5f), null, ShipMin, ShipMax));
    }

    /// <summary>
    /// Fading in takes 0.3 s, so 0.2 s gives 2/3. Plays start after that and repeat every 2 s, 1.3
    /// s of gesture and 0.7 s of rest: at 2.5 s, 2.2 - 2 = 0.2 s into the second play. Gesture time
    /// is a fraction of the gesture's length. A closing time of 0 or more takes over and fades out
    /// in 0.2 s; -1 means not closing.
    /// </summary>
    [Theory]
    [InlineData(0.2f, -1f, false, 2f / 3f, false, 0f, 0)]
    [InlineData(0.95f, -1f, false, 1f, true, 0.5f, 1)]
    [InlineData(1.8f, -1f, false, 1f, false, 0f, 1)]
    [InlineData(2.5f, -1f, false, 1f, true, 0.2f / 1.3f, 2)]
    [InlineData(0.95f, -1f, true, 1f, false, 0f, 0)]
    [InlineData(5f, 0f, false, 1f, false, 0f, 0)]
    [InlineData(5f, 0.1f, false, 0.5f, false, 0f, 0)]
    [InlineData(5f, 0.2f, false, 0f, false, 0f, 0)]
    public void TheShowLadderFadesInPlaysRestsAndFadesOut(float asking, float closing, bool fast, float alpha, bool active, float time, int play)
    {
        DivuvoTutorialShowLadderState state = DivuvoTutorialShowLadder.Resolve(asking, fast, 1.3f, closing);
        Assert.Equal(alpha, state.MarkerAlpha, 4);
        Assert.Equal(alpha, state.CardSlide, 4);
        Assert.Equal((active, play), (state.GestureActive, state.Play));
        Assert.Equal(time, state.GestureTime, 3);
        Assert.Equal(2f, DivuvoTutorialShowLadder.PeriodSeconds(1.3f), 5);
        Assert.Equal(DivuvoTutorialGesture.Pinch, DivuvoTutorialShowLadder.GestureFor(DivuvoTutorialBeat.Zoom));
        Assert.Equal(DivuvoTutorialGesture.None, DivuvoTutorialShowLadder.GestureFor(DivuvoTutorialBeat.Restart));
    }

    /// <summary>
    /// On a 500 pixel screen the radius rests at 24 times the density, 72 at density 3. A NaN
    /// density counts as 1, and the clearance is 48 times the density.
    /// </summary>
    [Theory]
    [InlineData(1037f, 1f, 75.7f / 2f, 48f)]
    [InlineData(2074f, 1f, 88f, 48f)]
    [InlineData(500f, 3f, 72f, 144f)]
    [InlineData(500f, float.NaN, 24f, 48f)]
    public void MarkersGrowWithTheScreenAndNeverUnderAFingerTip(float height, float density, float radius, float clearance)
    {
        Assert.Equal(radius, DivuvoTutorialTargetSolver.ResolveMarkerRadiusPixels(density, height), 0);
        Assert.Equal(clearance, DivuvoTutorialTargetSolver.ResolveClearancePixels(density), 4);
    }

    [Fact]
    public void AScreenFrameWithoutASafeAreaUsesTheWholeScreen()
    {
        // Each bad measure is pulled into range: height 0 becomes 1, the fractions -1 and 2 become
        // 0 and 1, clearance -5 becomes 0 and radius 0.2 becomes 1.
        var frame = new DivuvoTutorialScreenFrame(1280f, 0f, -1f, 2f, default, -5f, 0.2f, false);
        Assert.Equal(new UiRect(0f, 0f, 1280f, 1f), frame.SafeArea);
        Assert.Equal((1f, 0f, 1f, 0f, 1f), (frame.Height, frame.ObstructedBottomFraction, frame.ObstructedTopFraction, frame.ClearancePixels, frame.MarkerRadiusPixels));
    }
}
