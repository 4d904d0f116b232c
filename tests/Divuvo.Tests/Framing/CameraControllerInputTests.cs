/*
 * Drives one camera controller through pointer samples and direct calls, then reads the resulting
 * view and follow offsets. Each test builds its own controller, so nothing carries over between
 * tests; within a test the order of ticks matters, because a drag is measured from the sample
 * before it. Tests that need a ship being followed start from `Following`, the others from a bare
 * controller. Expected positions are worked out in world metres from the view's visible size and
 * the pixels moved.
 */
using System.Numerics;
using Divuvo.Framing;
using static Divuvo.Tests.Framing.CameraRig;

namespace Divuvo.Tests.Framing;

/// <summary>The player's wheel zoom and right-drag pan, kept by the follow as nudges, the HUD bands and the rebase.</summary>
public sealed class CameraControllerInputTests
{
    private static DivuvoCameraPointer Mouse(float x, float y, bool right = false, float wheel = 0f, bool overUi = false) =>
        new(new Vector2(x, y), right, false, wheel, 0, overUi);

    /// <summary>
    /// Fits the view to the very box the follow is then given, so a test starts with the ship
    /// already framed and reads its own input's effect, not the camera's approach to the ship.
    /// </summary>
    private static DivuvoCameraController Following()
    {
        DivuvoCameraController c = Make();
        c.SetShipFollowEnabled(true, true);
        c.Fit(Box(0f, 0f, 60f, 20f), false);
        Follow(c, Box(0f, 0f, 60f, 20f), 10);
        return c;
    }

    /// <summary>
    /// Each step multiplies the size by exp(-0.16), so one step in from 50 gives about 42.6 and one
    /// step out about 58.7. The last two rows pass the limits: 10 * exp(-6.4) would be about 0.017
    /// and is held at 2, and 100 * exp(12.8) is held at 2000.
    /// </summary>
    public static TheoryData<string, float, float, float> Wheel => new()
    {
        // name, wheel steps, size before, expected size after
        { "one step in", 1f, 50f, 50f * MathF.Exp(-0.16f) },
        { "one step out", -1f, 50f, 50f * MathF.Exp(0.16f) },
        { "in past the smallest size", 40f, 10f, 2f },
        { "out past the largest size", -80f, 100f, 2000f },
    };

    [Theory]
    [MemberData(nameof(Wheel))]
    public void TheWheelZoomsAboutThePointerWithinTheLimits(string name, float steps, float before, float after)
    {
        DivuvoCameraController c = Make();
        c.View.OrthographicSize = before;
        c.View.Position = new Vector2(100f, 0f);
        Vector2 pointer = new(1200f, 600f);
        // Taken before the tick, since the conversion depends on the size and position that the
        // wheel is about to change.
        Vector2 anchor = c.ScreenToWorldPos(pointer);
        c.Tick(Mouse(pointer.X, pointer.Y, wheel: steps), Dt);

        Assert.True(MathF.Abs(c.View.OrthographicSize - after) < 1e-3f * after, $"{name}: size {c.View.OrthographicSize}, expected {after}");
        // Skips the anchor check for the row that ends at 2000; the row held at 2 still has to
        // keep its anchor.
        if (after < 1000f)
        {
            // The world point under the pointer stays put.
            Assert.True(Vector2.Distance(anchor, c.ScreenToWorldPos(pointer)) < 1e-2f, $"{name}: anchor moved to {c.ScreenToWorldPos(pointer)}");
        }
    }

    [Fact]
    public void TheWheelOverTheHudAndWhileInputIsRefusedDoesNotZoom()
    {
        // The lambda below captures this variable, so changing it later changes the controller's
        // answer without a second `Initialize`.
        bool allow = true;
        var c = new DivuvoCameraController();
        c.View.SetPixelSize(1600, 900, 1600, 900);
        c.Initialize(() => allow, null);
        c.ConfigureWorldBounds(10000f, 4000f, false);
        float size = c.View.OrthographicSize;
        // Each tick meets one refusal alone: here input is allowed but the pointer is over the
        // HUD, in the next the pointer is free but input is refused.
        c.Tick(Mouse(800f, 450f, wheel: 1f, overUi: true), Dt);
        allow = false;
        c.Tick(Mouse(800f, 450f, wheel: 1f), Dt);
        Assert.Equal(size, c.View.OrthographicSize);
    }

    [Fact]
    public void ARightDragPansTheWorldWithThePointerAndTheFollowKeepsThePan()
    {
        DivuvoCameraController c = Following();
        Vector2 start = c.View.Position;
        float metresPerPixel = c.View.VisibleHeight / c.View.PixelHeight;
        // The first tick with the button down only sets the starting point. The second moves
        // (-200, 50) pixels from it, and the third releases at the same place, so it adds nothing.
        c.Tick(Mouse(800f, 450f, right: true), Dt);
        c.Tick(Mouse(600f, 500f, right: true), Dt);
        c.Tick(Mouse(600f, 500f), Dt);

        // Dragging 200 px left and 50 px up moves the camera right and down: the world follows the pointer.
        Vector2 expected = start + new Vector2(200f, -50f) * metresPerPixel;
        Assert.True(Vector2.Distance(expected, c.View.Position) < 1e-3f, $"camera at {c.View.Position}, expected {expected}");
        Follow(c, Box(0f, 0f, 60f, 20f), 120);
        Assert.True(Vector2.Distance(expected, c.View.Position) < 0.5f, $"the follow took the pan back to {c.View.Position}");
    }

    [Fact]
    public void ADragStartedOverTheHudPansOnlyFromWhereItLeftTheHud()
    {
        DivuvoCameraController c = Following();
        Vector2 start = c.View.Position;
        float metresPerPixel = c.View.VisibleHeight / c.View.PixelHeight;
        c.Tick(Mouse(800f, 40f, right: true, overUi: true), Dt);
        // The pointer has moved 300 px since the press, yet this first sample off the HUD only
        // becomes the new starting point.
        c.Tick(Mouse(500f, 300f, right: true), Dt);
        Assert.Equal(start, c.View.Position);
        c.Tick(Mouse(400f, 300f, right: true), Dt);
        // Only the last 100 px count, from x 500 to 400; measured from the press at 800 it would
        // be 400 px.
        Assert.Equal(start.X + 100f * metresPerPixel, c.View.X, 3);
    }

    [Fact]
    public void APanIntoTheWorldEdgeKeepsOnlyTheDisplacementItMade()
    {
        DivuvoCameraController c = Following();
        // The furthest right the view's centre can go: the world's edge at 5000 less half the
        // visible width.
        float edge = 5000f - c.View.VisibleWidth / 2;
        c.View.X = edge - 1f;
        c.PanByScreenDelta(new Vector2(-1000f, 0f));

        Assert.Equal(edge, c.View.X, 2);
        // The drag asks for far more than the 1 m left, and the stored offset must match what the
        // view really moved. A larger one would leave the follow holding a pan that was never
        // seen.
        Assert.Equal(1f, c.ShipFollowUserPanOffset.X, 2);
    }

    [Fact]
    public void ATwoFingerPinchCloserThanAPixelPansButDoesNotZoom()
    {
        DivuvoCameraController c = Following();
        float size = c.View.OrthographicSize;
        // The fingers go from 0.5 to 0.6 px apart, a ratio of 1.2 that would zoom visibly if it
        // were used. Their midpoint moves about 10 px, which is the pan.
        c.OnPointerGestureBegin(7, new Vector2(800f, 450f), new Vector2(800.5f, 450f), true);
        c.OnPointerGestureUpdate(7, new Vector2(810f, 450f), new Vector2(810.6f, 450f), true);
        Assert.Equal(size, c.View.OrthographicSize);
        Assert.NotEqual(0f, c.ShipFollowUserPanOffset.X);
    }

    [Fact]
    public void AnAnchorMoveTheWorldEdgeWouldShortenIsRefused()
    {
        DivuvoCameraController c = Following();
        float edge = 5000f - c.View.VisibleWidth / 2;
        c.View.X = edge - 0.5f;
        Vector2 before = c.View.Position;
        // With 0.5 m of room, a 1 m move is refused whole, not cut to 0.5: the applied offset is
        // zero and the view stays put. The 0.25 m move below fits and is applied in full.
        Assert.False(c.TryApplyWorldAnchorCompensation(new Vector2(1f, 0f), out Vector2 applied));
        Assert.Equal(Vector2.Zero, applied);
        Assert.Equal(before, c.View.Position);
        Assert.True(c.TryApplyWorldAnchorCompensation(new Vector2(0.25f, 0f), out applied));
        Assert.Equal(0.25f, applied.X, 4);
    }

    [Theory]
    [InlineData(0.41f, 0f, false)]
    [InlineData(-0.1f, 0f, false)]
    [InlineData(0.2f, float.NaN, false)]
    [InlineData(0.2f, 0.05f, true)]
    public void AHudBandOutsideItsRangeIsIgnored(float bottom, float top, bool taken)
    {
        DivuvoCameraController c = Make();
        // A valid pair first, so that an ignored call shows as these values surviving. The two
        // bands are taken or refused together: with a NaN top, the valid bottom of 0.2 is dropped
        // too.
        c.ConfigureObstructedViewport(0.1f, 0.02f);
        c.ConfigureObstructedViewport(bottom, top);
        Assert.Equal(taken ? bottom : 0.1f, c.ObstructedBottomViewport);
        Assert.Equal(taken ? top : 0.02f, c.ObstructedTopViewport);
    }

    [Fact]
    public void ARebaseMovesTheViewThePendingFitAndTheLastFollowWithTheWorld()
    {
        DivuvoCameraController c = Following();
        Vector2 before = c.View.Position;
        float lastBox = c.LastShipFollowBounds.Center.X;
        c.RebaseHorizontally(-1800f);
        Assert.Equal(before.X - 1800f, c.View.X, 2);
        Assert.Equal(lastBox - 1800f, c.LastShipFollowBounds.Center.X, 2);

        // The ship moved by the same offset: the next follow finds it where the view already is.
        Follow(c, Box(-1800f, 0f, 60f, 20f), 1);
        // Had the remembered box stayed behind, the ship would seem to have jumped 1800 m and the
        // follow would have had to recompose.
        Assert.Equal(0UL, c.ShipFollowRecompositionFrames);
        Assert.True(MathF.Abs(c.View.X - (before.X - 1800f)) < 0.05f, $"view jumped to {c.View.X}");
    }

    [Fact]
    public void ClearingTheNudgesFramesTheShipAfresh()
    {
        DivuvoCameraController c = Following();
        c.Tick(Mouse(800f, 450f, wheel: 3f), Dt);
        // Makes sure there is a manual size to clear, or the checks after the reset would prove
        // nothing about it.
        Assert.NotEqual(0f, c.ShipFollowManualOrthographicSize);
        c.SetShipFollowEnabled(true, clearCameraNudge: true);
        // Neutral values: 0 stands for no manual size, while the zoom factor rests at 1.
        Assert.Equal(0f, c.ShipFollowManualOrthographicSize);
        Assert.Equal(1f, c.ShipFollowUserZoomFactor);
        Assert.Equal(Vector2.Zero, c.ShipFollowUserPanOffset);
    }
}
