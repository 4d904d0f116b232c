using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using static Divuvo.Tests.Framing.CameraRig;

namespace Divuvo.Tests.Framing;

/// <summary>The agreement of the camera's view with the simulation's visible world: the buffered coverage, the exact
/// published view, the subpixel hold, and an answer made for a window of another shape.</summary>
public sealed class VisibleWorldTests
{
    private static readonly DivuvoVisibleWorldRect Camera = new(0f, 0f, 100f, 50f);

    [Fact]
    public void TheCoverageIsFifteenPercentLargerOnEachSideAndStaysInsideTheWorld()
    {
        DivuvoVisibleWorldRect coverage = DivuvoVisibleWorldCoverage.Create(Camera, 1000f, 1000f);
        Assert.Equal(new DivuvoVisibleWorldRect(0f, 0f, 130f, 65f), coverage);

        // At the world's edge it is shifted inward, and the camera at the edge still lies inside it.
        var atEdge = new DivuvoVisibleWorldRect(450f, 0f, 100f, 50f);
        DivuvoVisibleWorldRect edge = DivuvoVisibleWorldCoverage.Create(atEdge, 1000f, 1000f);
        Assert.Equal(435f, edge.CenterX, 3);
        Assert.True(DivuvoVisibleWorldCoverage.Contains(edge, atEdge));
        Assert.Equal(new DivuvoVisibleWorldRect(0f, 0f, 1000f, 1000f), DivuvoVisibleWorldCoverage.Create(new(300f, 0f, 5000f, 5000f), 1000f, 1000f));
    }

    public static TheoryData<string, DivuvoVisibleWorldRect, double, bool> Refreshes => new()
    {
        // name, camera now, seconds since the last publication, refresh expected
        { "moved 10 inside the inner margin", new(10f, 0f, 100f, 50f), 1.0, false },
        { "moved 12, touching the inner margin", new(12f, 0f, 100f, 50f), 1.0, true },
        { "moved 12 too soon after the last", new(12f, 0f, 100f, 50f), 0.1, false },
        { "zoomed out by 16 %", new(0f, 0f, 116f, 58f), 0.2, true },
        { "zoomed out by 14 %", new(0f, 0f, 114f, 57f), 0.2, false },
        { "left the coverage", new(40f, 0f, 100f, 50f), 0.0, true },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void TheCoverageIsSentAgainOnlyWhenTheViewNearsItsEdgeOrChangesSize(string name, DivuvoVisibleWorldRect now, double seconds, bool expected)
    {
        DivuvoVisibleWorldRect coverage = DivuvoVisibleWorldCoverage.Create(Camera, 1000f, 1000f);
        Assert.True(expected == DivuvoVisibleWorldCoverage.NeedsRefresh(now, Camera, coverage, 1000f, 1000f, seconds), name);
    }

    private static DivuvoCameraController Published()
    {
        DivuvoCameraController c = Make();
        c.ConfigureSubpixelFollow(true);
        c.SetShipFollowEnabled(true, true);
        c.Fit(Box(0f, 0f, 60f, 20f), false);
        Follow(c, Box(0f, 0f, 60f, 20f), 120);
        Assert.True(c.TryConsumeVisibleWorldChange(1.0, out DivuvoVisibleWorldRect sent));
        Assert.True(c.TryApplyEffectiveVisibleWorld(sent));
        return c;
    }

    [Fact]
    public void AnApproximatelyEqualViewIsNotPublishedAgain()
    {
        DivuvoCameraController c = Published();
        c.View.X += 1e-6f;
        Assert.False(c.TryConsumeVisibleWorldChange(2.0, out _));
        c.View.X += 1f;
        Assert.True(c.TryConsumeVisibleWorldChange(2.0, out DivuvoVisibleWorldRect moved));
        Assert.Equal(c.View.X, moved.CenterX);
    }

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.2f, 2)]
    public void AFollowWithinAnEighthOfAPixelHoldsTheAgreedView(float driftPixels, int publications)
    {
        DivuvoCameraController c = Published();
        DivuvoVisibleWorldRect agreed = c.SynchronizedVisibleWorld;
        float metresPerPixel = c.View.VisibleHeight / c.View.PixelHeight;
        float deadZone = DivuvoCameraController.ShipFollowHorizontalDeadZoneViewport * c.View.VisibleWidth;
        // The ship settles just past the dead zone's edge, so the follow's own wanted x creeps toward the drift.
        Bounds ship = Box(agreed.CenterX + deadZone + driftPixels * metresPerPixel, 0f, 60f, 20f);
        int sent = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            c.Follow(ship, false, false, false, false, float.NaN, false);
            if (c.TryConsumeVisibleWorldChange(2.0 + frame * Dt, out DivuvoVisibleWorldRect rect))
            {
                sent++;
                Assert.True(c.TryApplyEffectiveVisibleWorld(rect));
            }
        }

        // The first step after the agreement commits whatever it moved; after that a drift under 1/8 pixel holds.
        Assert.Equal(publications, Math.Min(sent, 2));
        DivuvoCameraViewDeltaDiagnostics d = c.GetViewDeltaDiagnostics();
        Assert.True(d.SubpixelHolds > 300, $"{d.SubpixelHolds} holds");
        Assert.True(d.SubpixelResidualMax < DivuvoCameraController.SubpixelFollowThresholdPixels);
    }

    [Fact]
    public void AnAnswerForAWindowOfAnotherShapeIsToldApartFromAWrongOne()
    {
        DivuvoCameraController c = Published();
        c.View.X += 5f;
        Assert.True(c.TryConsumeVisibleWorldChange(3.0, out DivuvoVisibleWorldRect sent));

        // The window is resized before the answer comes back: the answer no longer fits the picture.
        c.View.SetPixelSize(1200, 900, 1200, 900);
        Assert.False(c.TryApplyEffectiveVisibleWorld(sent));
        Assert.True(c.IsAnswerForAnotherAspect(sent));
        Assert.False(c.HasSynchronizedVisibleWorld);
        // The next frame asks again, for the new shape, and that answer is taken.
        Assert.True(c.TryConsumeVisibleWorldChange(3.1, out DivuvoVisibleWorldRect again));
        Assert.Equal(again.Height * 1200f / 900f, again.Width, 3);
        Assert.True(c.TryApplyEffectiveVisibleWorld(again));
        // An answer of the right shape that still does not fit is no stale answer.
        Assert.False(c.IsAnswerForAnotherAspect(again with { CenterX = float.NaN }));
    }

    [Fact]
    public void ABufferedCoverageIsTakenWhenItHoldsTheViewAndRefusedOtherwise()
    {
        DivuvoCameraController c = Make();
        c.ConfigureBufferedVisibleWorld(true);
        c.Fit(Box(0f, 0f, 60f, 20f), false);
        Assert.True(c.TryConsumeVisibleWorldChange(1.0, out DivuvoVisibleWorldRect coverage));
        Assert.Equal(c.View.VisibleWidth * 1.3f, coverage.Width, 2);
        Assert.True(c.TryApplyEffectiveVisibleWorld(coverage));
        Assert.False(c.TryConsumeVisibleWorldChange(1.05, out _));
        Assert.False(c.TryApplyEffectiveVisibleWorld(coverage with { Width = c.View.VisibleWidth * 0.5f }));
    }
}
