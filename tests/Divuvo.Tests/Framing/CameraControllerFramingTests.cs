/*
 * Checks the camera controller by driving it frame by frame with ship boxes and asserting on the
 * resulting view size, position and counters. Most tests get a controller from CameraRig's Make,
 * switch the ship follow on, place the view with Fit or FrameInitialShipFollow, then run Follow
 * for a number of ticks at a sixtieth of a second, so 60 ticks are one second. That order matters,
 * because the first framing is the baseline the later movement is measured from. The last two
 * numbers given to Box are half sizes: a box at height 30 with 10 has its keel at 20. Pure rules
 * such as the zoom band, option parsing and damping are tested through static methods, and the
 * tests share no state.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using static Divuvo.Tests.Framing.CameraRig;

namespace Divuvo.Tests.Framing;

/// <summary>The camera's size limits, fits, world clamp and the follow law: what the player sees of a ship that sails,
/// grows, shrinks, flies or breaks.</summary>
public sealed class CameraControllerFramingTests
{
    /// <summary>
    /// Sizes are half the view's height in metres, so the maximum is the smaller of half the world
    /// height and the world width divided by the aspect and halved. In the first row that is 2000
    /// against 10000 * 900 / 1600 / 2 = 2812.5, so height wins; in the second 2000 * 900 / 3200 / 2
    /// = 281.25 wins over 2000.
    /// </summary>
    public static TheoryData<string, float, float, int, int, bool, float> SizeLimits => new()
    {
        // name, span x, span y, pixel width, pixel height, cruising window, expected maximum size
        { "the world height decides on a wide screen", 10000f, 4000f, 1600, 900, false, 2000f },
        { "the world width decides on a very wide screen", 2000f, 4000f, 3200, 900, false, 2000f * 900 / 3200 / 2 },
        { "the cruising window uses half the width", 2000f, 4000f, 1600, 900, true, 2000f * 0.5f * 900 / 1600 / 2 },
        { "a world smaller than the smallest size", 2f, 1f, 1600, 900, false, 0.5f },
    };

    [Theory]
    [MemberData(nameof(SizeLimits))]
    public void TheSizeStaysWithinItsLimits(string name, float spanX, float spanY, int width, int height, bool cruising, float maximum)
    {
        var c = new DivuvoCameraController();
        c.View.SetPixelSize(width, height, width, height);
        c.Initialize(null, null);
        c.ConfigureWorldBounds(spanX, spanY, cruising);

        (float min, float max) = c.SizeRange;
        Assert.True(MathF.Abs(max - maximum) < 1e-3f * maximum, $"{name}: maximum {max}, expected {maximum}");
        // The usual minimum of 2 gives way when the world is smaller than that: in the last row
        // the maximum is 0.5, so the minimum drops to 0.5 too and the range stays ordered.
        Assert.Equal(MathF.Min(2f, maximum), min);
        // Both size and position are thrown far outside the world, so a single clamp has to
        // correct the zoom and the centre together.
        c.View.OrthographicSize = 1e6f;
        c.View.X = 1e6f;
        Assert.True(c.TryClampCameraToWorldBounds());
        Assert.Equal(max, c.View.OrthographicSize);
        // The view never leaves the world; one as large as the world stays on the origin.
        Assert.True(c.View.X + c.View.VisibleWidth / 2 <= spanX / 2 + 1e-2f, $"{name}: view reaches {c.View.X + c.View.VisibleWidth / 2}");
    }

    /// <summary>
    /// One argument is bad in each call while the other is valid, so the message proves which one
    /// was refused. Only the start is compared because ArgumentOutOfRangeException can append the
    /// parameter name and value to its message.
    /// </summary>
    [Fact]
    public void WorldSpansThatAreNotFiniteAndPositiveAreRefusedByName()
    {
        var c = new DivuvoCameraController();
        var width = Assert.Throws<ArgumentOutOfRangeException>(() => c.ConfigureWorldBounds(float.NaN, 10f, false));
        Assert.StartsWith("Native maximum world width must be finite and positive", width.Message);
        var height = Assert.Throws<ArgumentOutOfRangeException>(() => c.ConfigureWorldBounds(10f, 0f, false));
        Assert.StartsWith("Native maximum world height must be finite and positive", height.Message);
    }

    [Fact]
    public void APlainFitPadsTheBoxAndCentresIt()
    {
        DivuvoCameraController c = Make();
        c.Fit(Box(30f, -5f, 40f, 10f), referenceCameraFramingEnabled: false);

        // The width decides: 40 / (16/9) = 22.5 half height, padded by 1.2 plus a metre.
        Assert.Equal(22.5f * 1.2f + 1f, c.View.OrthographicSize, 3);
        // The centre is compared exactly, since a plain fit places the view in one step without
        // smoothing.
        Assert.Equal(new Vector2(30f, -5f), c.View.Position);
        Assert.False(c.HasPendingFit);
    }

    [Fact]
    public void AFitWithoutAPictureWaitsAndAppliesOnceThePictureHasASize()
    {
        // Built by hand rather than with Make, because the case needs a view whose pixel size has
        // not been set; without one there is no aspect to fit the box to.
        var c = new DivuvoCameraController();
        c.Initialize(null, null);
        c.ConfigureWorldBounds(10000f, 4000f, false);
        c.Fit(Box(100f, 0f, 40f, 10f), false);
        Assert.True(c.HasPendingFit);

        c.View.SetPixelSize(1600, 900, 1600, 900);
        // Setting the pixel size alone is not expected to move the view; the waiting fit is
        // applied by the next Tick, here with no pointer input.
        c.Tick(DivuvoCameraPointer.None, Dt);
        Assert.False(c.HasPendingFit);
        Assert.Equal(100f, c.View.X);
    }

    [Fact]
    public void AGrowingShipZoomsOutQuicklyAndAShrinkingOneZoomsInSlowly()
    {
        DivuvoCameraController c = Make();
        c.SetShipFollowEnabled(true, true);
        c.Fit(Box(0f, 0f, 60f, 20f), false);
        Follow(c, Box(0f, 0f, 60f, 20f), 30);
        float settled = c.View.OrthographicSize;

        // Twice the width: 0.35 s of smoothing brings it most of the way in half a second.
        Follow(c, Box(0f, 0f, 120f, 20f), 30);
        // The neutral size is where the follow would settle without a dead zone. Zooming out stops
        // at the near edge of the seven percent band, neutral / 1.07, so progress is measured
        // towards that edge and must pass 60 percent of the way.
        float neutral = c.CalculateNeutralShipFollowOrthographicSize(Box(0f, 0f, 120f, 20f), c.View.Aspect, false, 1f);
        Assert.True(c.View.OrthographicSize > settled + 0.6f * (neutral / 1.07f - settled), $"grew to {c.View.OrthographicSize} of {neutral}");

        // Back to the small box: the neutral size shrinks over 1.5 s and the zoom in takes 2 s, so half a second later
        // the view has given up only a little.
        float wide = c.View.OrthographicSize;
        // Same half second as the growth, but less than a quarter of the gained size may be given
        // back. This asymmetry keeps a breaking or shrinking ship from making the view pump in and
        // out.
        Follow(c, Box(0f, 0f, 60f, 20f), 30);
        Assert.True(c.View.OrthographicSize > wide - 0.25f * (wide - settled), $"shrank to {c.View.OrthographicSize} from {wide}");
    }

    [Theory]
    [InlineData(1.06f, false)]
    [InlineData(0.94f, false)]
    [InlineData(1.08f, true)]
    [InlineData(0.92f, true)]
    public void ATargetWithinSevenPercentDoesNotZoom(float ratio, bool zooms)
    {
        // With a current size of 100, a target of 108 gives 108 / 1.07 = 100.93 and a target of 92
        // gives 92 / 0.93 = 98.92, while 106 and 94 return exactly 100. Going only to the edge
        // avoids a jump when the target leaves the band.
        float goal = DivuvoCameraController.ResolveShipFollowZoomGoal(100f, 100f * ratio, DivuvoCameraController.ShipFollowZoomDeadZone);
        Assert.Equal(zooms, goal != 100f);
        if (zooms)
        {
            // The camera heads for the near edge of the band around the target.
            Assert.Equal(ratio > 1 ? 100f * ratio / 1.07f : 100f * ratio / 0.93f, goal, 3);
        }
    }

    [Theory]
    [InlineData(20f, 0.5f)]
    [InlineData(10f, 2.5f)]
    public void AFastRisingShipIsFollowedWithoutTheVerticalDeadZone(float speed, float lagLimit)
    {
        DivuvoCameraController c = Make();
        c.SetShipFollowEnabled(true, true);
        c.Fit(Box(0f, 0f, 60f, 20f), false);
        float y = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The box moves before every single tick, so the follow chases a steady climb rather
            // than one large step.
            y += speed * Dt;
            Follow(c, Box(0f, y, 60f, 20f), 1);
        }

        // At 20 m/s the follow is fast (0.12 s, no dead zone); at 10 m/s it keeps its dead zone and lags further.
        float lag = y - c.View.Y;
        float deadZone = DivuvoCameraController.ShipFollowVerticalDeadZoneViewport * c.View.VisibleHeight;
        // At 20 m/s the lag must stay under 20 * 0.2 = 4 m, which leaves room over the 2.4 m the
        // ship climbs in 0.12 s. At 10 m/s the lag must exceed the dead zone, which proves the
        // zone is still in force.
        Assert.True(speed >= 20f ? lag < speed * 0.2f : lag > deadZone, $"{speed} m/s: lag {lag} m, dead zone {deadZone} m");
        Assert.True(lag < speed * lagLimit, $"{speed} m/s: lag {lag} m");
    }

    /// <summary>
    /// The share is a fraction of half the view height, so 0.035 lies inside the 0.04 band and 0.2
    /// outside it. One tick is enough, because inside the band the height must not change at all.
    /// </summary>
    [Theory]
    [InlineData(0.035f, false)]
    [InlineData(0.2f, true)]
    public void TheCompressedPolicyWaitsUntilTheShipIsFourPercentOffCentre(float share, bool moves)
    {
        DivuvoCameraController c = Make();
        c.ConfigureVerticalFollowPolicy(DivuvoCameraVerticalFollowPolicy.Compressed);
        c.SetShipFollowEnabled(true, true);
        c.Fit(Box(0f, 0f, 60f, 20f), false);
        float half = c.View.OrthographicSize, before = c.View.Y;
        Follow(c, Box(0f, share * half, 60f, 20f), 1);
        Assert.Equal(moves, c.View.Y != before);
    }

    [Theory]
    [InlineData(0f, 0.135f)]
    [InlineData(0.2f, 0.22f)]
    public void WithReferenceFramingTheKeelStaysAboveTheBottomGuard(float hudBand, float lowest)
    {
        DivuvoCameraController c = Make();
        c.ConfigureObstructedViewport(hudBand, 0f);
        c.SetShipFollowEnabled(true, true);
        Bounds ship = Box(0f, 5f, 50f, 25f);
        c.FrameInitialShipFollow(ship, true);
        // Four seconds let the follow settle before the guards are read. The ship reaches from -20
        // to 30, and a HUD band of 0.2 raises the lowest allowed keel from 0.135 to 0.22 of the
        // view.
        Follow(c, ship, 240, reference: true);

        float keel = Viewport(c, ship.Center.Y - ship.Extents.Y);
        Assert.True(keel >= lowest - 1e-3f, $"keel at {keel} of the view with a HUD band of {hudBand}");
        // The two guards can conflict when the ship is tall for the view. The keel wins: the mast
        // may pass 0.98 only while the keel already sits at its lowest allowed place.
        Assert.True(Viewport(c, ship.Center.Y + ship.Extents.Y) <= 0.98f + 1e-3f || keel <= lowest + 1e-3f, "mast above its guard");
    }

    [Fact]
    public void AShipSplittingIntoASmallerBoxDoesNotJumpTheViewAndTheOffsetIsReleasedSlowly()
    {
        DivuvoCameraController c = Make();
        c.SetShipFollowEnabled(true, true);
        c.Fit(Box(0f, 0f, 60f, 20f), false);
        Follow(c, Box(0f, 0f, 60f, 20f), 60);
        Vector2 before = c.View.Position;

        // The bow breaks off and the focus box becomes the stern half.
        Follow(c, Box(30f, 0f, 30f, 20f), 1);
        // The box centre jumps 30 m in one tick, from a ship spanning -60 to 60 to one spanning 0
        // to 60. The recomposition offset absorbs the jump, so the view stays within 5 cm and the
        // counter records one such frame.
        Assert.Equal(1UL, c.ShipFollowRecompositionFrames);
        Assert.True(Vector2.Distance(before, c.View.Position) < 0.05f, $"moved {Vector2.Distance(before, c.View.Position)} m");

        // 3 pixels a second.
        float offset = c.ShipFollowRecompositionOffset.Length();
        Follow(c, Box(30f, 0f, 30f, 20f), 60);
        float released = offset - c.ShipFollowRecompositionOffset.Length();
        // The release rate is defined on screen, so metres are turned into pixels with the picture
        // height over the visible height; the result then holds at any zoom.
        float pixels = released * c.View.PixelHeight / c.View.VisibleHeight;
        Assert.InRange(pixels, 2.5f, 3.5f);
    }

    [Fact]
    public void AShipFlyingOutOfTheWaterKeepsTheWaterInViewWithReferenceFraming()
    {
        DivuvoCameraController c = Make();
        c.SetShipFollowEnabled(true, true);
        Bounds afloat = Box(0f, 5f, 50f, 10f);
        c.FrameInitialShipFollow(afloat, true);
        Follow(c, afloat, 60, reference: true, water: 0f);
        Assert.Equal(0f, c.ShipFollowAirborneBlend);

        // Keel 20 m above the sea: the blend is full within a quarter second and the view reaches 6 m below the water.
        Bounds flying = Box(0f, 30f, 50f, 10f);
        // Twenty ticks are a third of a second, just past the quarter second the blend needs. The
        // view itself moves more slowly, so its lower edge is checked only after two more seconds,
        // with half a metre of tolerance.
        Follow(c, flying, 20, reference: true, water: 0f);
        Assert.Equal(1f, c.ShipFollowAirborneBlend);
        Follow(c, flying, 120, reference: true, water: 0f);
        Assert.True(c.View.Y - c.View.OrthographicSize <= -6f + 0.5f, $"view bottom at {c.View.Y - c.View.OrthographicSize}");
    }

    [Fact]
    public void APreservedToolViewHoldsTheCameraAndTheFollowResumesFromThere()
    {
        DivuvoCameraController c = Make();
        c.SetShipFollowEnabled(true, true);
        c.Fit(Box(0f, 0f, 60f, 20f), false);
        Follow(c, Box(0f, 0f, 60f, 20f), 30);
        Vector2 held = c.View.Position;
        float size = c.View.OrthographicSize;
        for (int i = 0; i < 30; i++)
        {
            // The box has moved by 40 m and 10 m, yet position and size must match exactly
            // afterwards: a held view takes no smoothing step at all, not even a small one.
            c.Follow(Box(40f, 10f, 60f, 20f), false, preserveToolView: true, false, false, float.NaN, false);
        }

        Assert.Equal(held, c.View.Position);
        Assert.Equal(size, c.View.OrthographicSize);
        // Released, the follow keeps the offset the hold left: the ship stays where the player had it.
        Follow(c, Box(40f, 10f, 60f, 20f), 60);
        Assert.True(Vector2.Distance(held, c.View.Position) < 1f, $"moved to {c.View.Position} from {held}");
    }

    [Fact]
    public void ASceneInterestThatCannotFitTakesTheLargestAllowedSize()
    {
        DivuvoCameraController c = Make();
        c.SetShipFollowEnabled(true, true);
        c.Fit(Box(0f, 0f, 60f, 20f), false);
        c.SetSceneInterest(new Vector4(-3000f, -10f, 6000f, 20f), maxScale: 2f, maxHalfHeight: float.PositiveInfinity);
        // The interest is thousands of metres wide, while the follow view of this ship is only
        // tens of metres high. The half height limit is infinite, so the scale limit of 2 is the
        // one that decides, and it is reached in the first tick.
        Follow(c, Box(0f, 0f, 60f, 20f), 1);
        Assert.Equal(2f, c.SceneInterestScale, 3);
    }

    [Theory]
    [InlineData("compressed", true, DivuvoCameraVerticalFollowPolicy.Compressed)]
    [InlineData(" Pinned ", true, DivuvoCameraVerticalFollowPolicy.Pinned)]
    [InlineData("", false, DivuvoCameraVerticalFollowPolicy.Pinned)]
    [InlineData("tight", false, DivuvoCameraVerticalFollowPolicy.Pinned)]
    public void TheVerticalPolicyOptionIsReadByName(string text, bool ok, DivuvoCameraVerticalFollowPolicy policy)
    {
        // Surrounding spaces and letter case do not matter. Text that is empty or unknown returns
        // false and still leaves Pinned in the out value, so the result is defined either way.
        Assert.Equal(ok, DivuvoCameraController.TryParseVerticalFollowPolicyOption(text, out DivuvoCameraVerticalFollowPolicy parsed));
        Assert.Equal(policy, parsed);
        // Pins the follow constants as text, so changing one of them also means changing this
        // string.
        Assert.Equal("compressed_ndc_band=0.04..0.40 compressed_tau_s=0.30 bottom_guard_vp=0.135 fast_vertical_mps=10..20 mast_guard_vp=0.98",
            DivuvoCameraController.DescribeCompressedFollowConstants());
    }

    /// <summary>
    /// The cases approach from above, from below, and from below with a speed of 5 already heading
    /// for the target, where carried momentum would most easily push the value past it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 0f)]
    [InlineData(-1f, -0.2f, 0f)]
    [InlineData(0f, 1f, 5f)]
    public void TheCriticallyDampedStepNeverOvershoots(float current, float target, float velocity)
    {
        float v = velocity, x = current;
        for (int i = 0; i < 600; i++)
        {
            // The velocity is passed by reference and carried from step to step; resetting it
            // would restart the easing on each tick. Ten simulated seconds leave ample time to
            // reach the target to four decimals.
            x = DivuvoCameraMath.Damp(x, target, ref v, 0.18f, Dt);
            Assert.True(current < target ? x <= target : x >= target, $"overshot to {x}");
        }

        Assert.Equal(target, x, 4);
    }
}
