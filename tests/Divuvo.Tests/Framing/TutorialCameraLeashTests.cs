using System.Numerics;
using Divuvo.Framing.Leash;

namespace Divuvo.Tests.Framing;

/// <summary>The lesson's leash on the camera: the centre may go where 67 % of the ship's extent stays in view, the
/// zoom-out stops at 1.5 times the neutral size, both give by at most 12 % of the view, a held finger stretches the band
/// and its release springs back, and what the player never zoomed is never resized.</summary>
public sealed class TutorialCameraLeashTests
{
    // A 60 × 20 m ship about the origin, viewed at size 20 on a 16:9 screen (a view 71 × 40 m), its neutral size 20.
    private static readonly Vector2 ShipMin = new(-30f, -10f), ShipMax = new(30f, 10f);
    private const float Aspect = 16f / 9f, Neutral = 20f, Step = 1f / 60f;

    private static DivuvoTutorialCameraLeashFrame Frame(Vector2 centre, float size, bool pointer = false, bool owned = false, float dt = Step) =>
        new(ShipMin, ShipMax, Neutral, Aspect, centre, size, dt, pointer, owned, 2f);

    [Theory]
    // A ship narrower than the view: 67 % of it must stay in view.
    [InlineData(-30f, 30f, 50f, -30f - 50f + 0.67f * 60f, 30f + 50f - 0.67f * 60f)]
    // Wider than the view: its span counts as the view, so the centre runs from min + 0.34 h to max − 0.34 h.
    [InlineData(-100f, 100f, 40f, -100f + 0.34f * 40f, 100f - 0.34f * 40f)]
    // A ship of no width: anywhere it is in view.
    [InlineData(5f, 5f, 10f, -5f, 15f)]
    public void TheCentreBandKeepsTwoThirdsOfTheShipInView(float min, float max, float half, float low, float high)
    {
        DivuvoTutorialCameraLeash.ResolveCentreBand(min, max, half, DivuvoTutorialCameraLeash.AxisCoverage, out float l, out float h);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
        float edge = DivuvoTutorialCameraLeash.ResolveCoverage(min, max, l, half);
        Assert.True(edge >= DivuvoTutorialCameraLeash.AxisCoverage - 1e-4f || max <= min, "coverage at the band's edge " + edge);
    }

    [Fact]
    public void AHeldFingerStretchesTheViewPastItsLimitByAtMostTheGiveAndItsReleaseSpringsBack()
    {
        var leash = new DivuvoTutorialCameraLeash();
        float size = 20f, give = DivuvoTutorialCameraLeash.OvershootViewport * 2f * size;
        DivuvoTutorialCameraLeash.ResolveCentreBand(ShipMin.X, ShipMax.X, size * Aspect, DivuvoTutorialCameraLeash.AxisCoverage, out _, out float high);
        Vector2 camera = Vector2.Zero;
        Assert.False(leash.Solve(Frame(camera, size, pointer: true), out camera, out _, out _), "a view over the ship was pulled");

        // The finger drags the view far past the band's right edge, a metre a frame.
        for (int i = 0; i < 200; i++)
        {
            leash.Solve(Frame(camera + new Vector2(1f, 0f), size, pointer: true), out camera, out _, out DivuvoTutorialCameraLeashReport held);
            Assert.True(camera.X < high + give, "stretched " + (camera.X - high) + " m past the band");
            Assert.Equal(DivuvoTutorialCameraLeash.OvershootViewport, held.OvershootViewport);
        }

        Assert.True(camera.X > high + 0.5f * give, "the band gave too little to a held finger: " + (camera.X - high));

        // Released, it springs back to the band within two seconds.
        for (int i = 0; i < 120; i++)
        {
            leash.Solve(Frame(camera, size), out camera, out _, out _);
        }

        // The spring stops once a frame's step falls under the snap, a few hundredths of a metre out on a 71 m view.
        Assert.InRange(camera.X, high - 0.01f, high + 0.05f);
        Assert.True(DivuvoTutorialCameraLeash.ResolveCoverage(ShipMin.X, ShipMax.X, camera.X, size * Aspect) >= DivuvoTutorialCameraLeash.AxisCoverage - 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheZoomOutStopsElasticallyAtOneAndAHalfNeutralOnlyForAZoomThePlayerOwns(bool owned)
    {
        var leash = new DivuvoTutorialCameraLeash();
        float cap = DivuvoTutorialCameraLeash.MaxZoomOutOverNeutral * Neutral, size = Neutral;
        for (int i = 0; i < 120; i++)
        {
            // The wheel asks for 2 % more each frame, the finger on the screen.
            leash.Solve(Frame(Vector2.Zero, size * 1.02f, pointer: true, owned: owned), out _, out size, out DivuvoTutorialCameraLeashReport report);
            Assert.True(owned || report.SizeCorrection == 0f, "a zoom the player did not own was changed");
        }

        if (!owned)
        {
            Assert.True(size > 2f * cap, "the leash held a zoom the player never made");
            return;
        }

        Assert.InRange(size, cap, cap + DivuvoTutorialCameraLeash.OvershootViewport * cap);
        Assert.Equal(cap, leash.ZoomCap);
        for (int i = 0; i < 120; i++)
        {
            leash.Solve(Frame(Vector2.Zero, size, owned: true), out _, out size, out _);
        }

        Assert.InRange(size, cap - 0.01f, cap + 0.05f);
    }

    [Fact]
    public void ATinyCorrectionIsSnappedAwayAndAWorldClampIsCarriedIntoTheRawValues()
    {
        var leash = new DivuvoTutorialCameraLeash();
        DivuvoTutorialCameraLeash.ResolveCentreBand(ShipMin.X, ShipMax.X, 20f * Aspect, DivuvoTutorialCameraLeash.AxisCoverage, out _, out float high);
        var edge = new Vector2(high + 1e-4f * 20f * 0.5f, 0f);
        Assert.False(leash.Solve(Frame(edge, 20f, pointer: true), out Vector2 snapped, out _, out DivuvoTutorialCameraLeashReport report));
        Assert.Equal(edge, snapped);
        Assert.False(report.Bound);

        // The world's edge moved the camera 2 m left after the leash answered: the next frame starts from there.
        leash.NoteApplied(snapped - new Vector2(2f, 0f), 20f);
        Assert.False(leash.Solve(Frame(snapped - new Vector2(2f, 0f), 20f), out Vector2 next, out _, out _));
        Assert.Equal(snapped - new Vector2(2f, 0f), next);
    }

    [Fact]
    public void ABrokenFrameResetsTheLeashAndATeleportIsTakenAsItIs()
    {
        var leash = new DivuvoTutorialCameraLeash();
        leash.Solve(Frame(Vector2.Zero, 20f), out _, out _, out _);
        Assert.False(leash.Solve(Frame(new Vector2(float.NaN, 0f), 20f), out _, out _, out _));
        Assert.False(leash.HasState);

        // A jump of more than eight views (a new ship far away) is no drag whose whole length pulls: the view lands
        // within the band's give at once.
        leash.Solve(Frame(Vector2.Zero, 20f), out _, out _, out _);
        leash.Solve(Frame(new Vector2(500f, 0f), 20f), out Vector2 centre, out _, out _);
        DivuvoTutorialCameraLeash.ResolveCentreBand(ShipMin.X, ShipMax.X, 20f * Aspect, DivuvoTutorialCameraLeash.AxisCoverage, out _, out float high);
        Assert.InRange(centre.X, high, high + DivuvoTutorialCameraLeash.OvershootViewport * 2f * 20f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f, 0.25f)]
    [InlineData(2f, 2f, 3f, 3f, 0f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.8f, 1f)]
    public void TheVisibleShareOfAViewportBox(float minX, float minY, float maxX, float maxY, float share)
    {
        Assert.Equal(share, DivuvoTutorialCameraLeash.VisibleBoxFraction(new Vector2(minX, minY), new Vector2(maxX, maxY)), 4);
        Assert.True(MathF.Abs(DivuvoTutorialCameraLeash.Rubber(1e6f, 3f)) < 3f);
        Assert.Equal(0f, DivuvoTutorialCameraLeash.Rubber(5f, 0f));
    }
}
