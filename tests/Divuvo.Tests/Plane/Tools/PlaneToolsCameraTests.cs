/*
 * Steps DivuvoPlaneToolsCamera through fixed frames of a sixtieth of a second and checks the
 * values it offers: close-up, shake, recoil, surge, frame holds and the anchor's framing. A test
 * asks for an effect with one of the Now methods, lets Run carry the time forward, then reads the
 * result. The anchor tests start from HeldAnchor, which steps the camera, the anchor and the ring
 * in that order until the framing has settled. Two tests also hand the tools to a
 * DivuvoPlaneCamera, to see the values act on a real frame.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;
using Divuvo.Plane.Tools.Anchor;
using Divuvo.Plane.Tools.Camera;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The plane camera's answer to the tools: close-ups that wait out their delay and never start at sea or
/// outside the plane game, shakes and recoils that end on time, a surge that goes and comes back, and the anchor's
/// framing that keeps the ring and the plane in view without ever moving the frame ahead.</summary>
public sealed class PlaneToolsCameraTests
{
    private const float Dt = 1f / 60f;
    private const float Aspect = 16f / 9f;

    /// <summary>
    /// Takes whole frames, so a time between two frames is rounded up: 0.31 s runs 19 frames, or
    /// 0.317 s. The small slack keeps rounding in the sum from adding a frame, so 0.5 s is 30
    /// frames, and 0 s runs none.
    /// </summary>
    private static void Run(DivuvoPlaneToolsCamera camera, float seconds, bool game = true, bool impacted = false)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt)
        {
            camera.StepPlaneToolsCamera(Dt, game, impacted);
        }
    }

    [Theory]
    // seconds, after, game, at sea, time run → whether the close-up has begun
    [InlineData(1f, 0.5f, true, false, 0.4f, false)]
    [InlineData(1f, 0.5f, true, false, 0.7f, true)]
    [InlineData(1f, 0f, true, true, 0.5f, false)]
    [InlineData(1f, 0f, false, false, 0.5f, false)]
    public void ACloseUpWaitsOutItsDelayAndNeverBeginsAtSeaOrOutsideThePlaneGame(float seconds, float after, bool game, bool impacted, float run, bool begun)
    {
        // The two timed cases share a delay of 0.5 s and read on either side of it, at 0.4 and 0.7
        // s. The other two have no delay, so only the sea or the missing game can hold them back.
        var camera = new DivuvoPlaneToolsCamera();
        camera.PlaneToolsCloseUpNow(seconds, after, 0.55f, true);
        Run(camera, run, game, impacted);
        Assert.Equal(begun, camera.CloseUp > 0f);
    }

    [Fact]
    public void ACloseUpAskedWhileOneRunsLengthensItAndIsCountedOnceThenItEasesOut()
    {
        var camera = new DivuvoPlaneToolsCamera();
        camera.PlaneToolsCloseUpNow(1f, 0f, 0.55f, true);
        Run(camera, 0.5f);
        // Asked at 0.5 s for another second, so the close-up now lasts to 1.5 s. At 1.4 s it must
        // still be whole, which the first request alone would not explain.
        camera.PlaneToolsCloseUpNow(1f, 0f, 0.2f, false);
        Assert.Equal(1, camera.CloseUps.Count);
        Run(camera, 0.9f);
        Assert.Equal(1f, camera.CloseUp, 3);
        // Passes the end at 1.5 s and leaves time for the easing, up to about 2.55 s in all. The
        // greatest value stays on record after the close-up itself is back at 0.
        Run(camera, 0.2f + 0.9f + 0.05f);
        Assert.Equal(0f, camera.CloseUp);
        Assert.Equal(1f, camera.CloseUps.Max, 3);
    }

    /// <summary>
    /// Half-way through, at 0.15 s of 0.3, the strength is still 0.7071 and not 0.5, so the shake
    /// falls slowly at first. Once it is over the scale goes back to 1, which leaves sizes
    /// unchanged, and not to 0.
    /// </summary>
    [Theory]
    // seconds since the shake, strength and scale of a shake of size 3
    [InlineData(0f, 1f, 3f)]
    [InlineData(0.15f, 0.7071f, 3f)]
    [InlineData(0.31f, 0f, 1f)]
    public void AShakeFallsOverThreeTenthsOfASecondAndItsSizeScalesIt(float after, float strength, float scale)
    {
        var camera = new DivuvoPlaneToolsCamera();
        // Half a second passes first, so the shake's time has to be counted from the request and
        // not from the camera's start.
        Run(camera, 0.5f);
        camera.PlaneToolsShakeNow(3f);
        Run(camera, after);
        Assert.Equal(strength, camera.PlaneToolsShake, 2);
        Assert.Equal(scale, camera.PlaneToolsShakeScale, 3);
    }

    [Fact]
    public void AShakeOutsideThePlaneGameOrAfterARoundResetIsNone()
    {
        var camera = new DivuvoPlaneToolsCamera();
        camera.PlaneToolsShakeNow(5f);
        camera.StepPlaneToolsCamera(Dt, false, false);
        Assert.Equal(0f, camera.PlaneToolsShake);
        // The same shake shows again once the game is back: outside the game it is hidden and not
        // cleared. RoundReset is what ends it, offset included.
        camera.StepPlaneToolsCamera(Dt, true, false);
        Assert.True(camera.PlaneToolsShake > 0f);
        camera.RoundReset();
        Assert.Equal(0f, camera.PlaneToolsShake);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset(20f));
    }

    /// <summary>
    /// The fall runs from 0.07 to 0.6 s, so its middle is at about 0.335 s and the third case
    /// expects half. The times are rounded up to whole frames, hence the comparison to one decimal.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.07f, 1f)]
    [InlineData(0.3333f, 0.5f)]
    [InlineData(0.6f, 0f)]
    public void ARecoilIsZeroAtItsStartGreatestAtSevenHundredthsAndGoneBySixTenths(float after, float share)
    {
        var camera = new DivuvoPlaneToolsCamera();
        Run(camera, 0.5f);
        camera.PlaneToolsRecoilNow(new Vector2(0f, -3f));
        Run(camera, after);
        Assert.Equal(-3f * share, camera.PlaneToolsRecoil.Y, 1);
    }

    /// <summary>At its height a forward surge halves the frame's lead, so the plane shoots ahead in the view, and a
    /// backward one lengthens it by half; the lead comes back as the surge falls away.</summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(-1f, 1.5f)]
    [InlineData(0f, 1f)]
    public void ASurgeShortensOrLengthensTheLead(float surge, float share)
    {
        // The share is 1 − surge / 2 at the surge's height, so 1 gives 0.5 and -1 gives 1.5. The
        // surge needs 0.15 s to get there, and 1.5 s more is enough for it to fall away.
        var camera = new DivuvoPlaneToolsCamera();
        Assert.Equal(1f, camera.PlaneToolsLeadShare);
        camera.PlaneToolsSurgeNow(surge);
        Run(camera, 0.15f);
        Assert.Equal(share, camera.PlaneToolsLeadShare, 3);
        Run(camera, 1.5f);
        Assert.Equal(1f, camera.PlaneToolsLeadShare, 3);

        var frame = new DivuvoPlaneCamera { Tools = camera };
        var plane = new Divuvo.Engine.Graphics.Bounds(new System.Numerics.Vector3(100f, 120f, 0f), new System.Numerics.Vector3(19f, 3f, 0.5f));
        camera.PlaneToolsSurgeNow(surge);
        Run(camera, 0.15f);
        var subject = frame.Frame(plane, 0f, new System.Numerics.Vector2(65f, 0f), true, false, 16f / 9f, 1f / 60f, out float half, out _);
        // The lead is a sixth of the view's width, and the width is twice the half height times
        // the aspect. A share of 0.5 makes it a twelfth, so the frame's centre lies nearer to the
        // plane at x = 100.
        Assert.Equal(100f + (share * 2f * half * (16f / 9f) / 6f), subject.Center.X, 2);
    }

    [Fact]
    public void ASurgeReachesItsAimInFifteenHundredthsAUnitThenFallsBackAtOneOverOnePointFourASecond()
    {
        var camera = new DivuvoPlaneToolsCamera();
        camera.PlaneToolsSurgeNow(1f);
        Run(camera, 0.15f);
        Assert.Equal(1f, camera.Surge, 3);
        // The fall is 1 / 1.4 a second, so 0.7 s takes off half. The full fall needs 1.4 s, and
        // the two runs together give 1.45 s, so the surge must be exactly 0 at the end.
        Run(camera, 0.7f);
        Assert.Equal(0.5f, camera.Surge, 1);
        Run(camera, 0.75f);
        Assert.Equal(0f, camera.Surge);
    }

    [Fact]
    public void AFrameHoldKeepsTheLongerHoldAndAFadeOfAtLeastFiveHundredths()
    {
        var camera = new DivuvoPlaneToolsCamera();
        camera.PlaneToolsFrameHoldNow(1f, 0.25f);
        // The shorter hold does not cut the first one, but its fade replaces the longer fade,
        // raised from 0.01 to 0.05.
        camera.PlaneToolsFrameHoldNow(0.3f, 0.01f);
        Assert.Equal((1f, 0.05f), camera.FrameHold);
        Assert.Equal(1f, camera.PlaneToolsFrameHold);
        Run(camera, 0.98f);
        // After 59 frames, 0.983 s, about 0.017 s of the hold is left, a third of the 0.05 s fade.
        // With the first fade of 0.25 s the value would be near 0.07 and fall outside the range.
        Assert.InRange(camera.PlaneToolsFrameHold, 0.1f, 0.6f);
    }

    /// <summary>A hold that keeps the frame from rising is whole until its last 0.2 s and fades over them; both holds
    /// give way as a close-up comes in, and the close-up zooms the view in by its depth.</summary>
    [Fact]
    public void TheFrameHoldsGiveWayToACloseUpThatZoomsInByItsDepth()
    {
        var camera = new DivuvoPlaneToolsCamera();
        camera.PlaneToolsFrameHoldUpNow(0.45f);
        Assert.Equal(1f, camera.PlaneToolsFrameHoldUp);
        Assert.Equal(1f, camera.PlaneToolsZoom);
        Run(camera, 0.35f);
        // 0.1 s is left of the hold, half of its 0.2 s fade.
        Assert.Equal(0.5f, camera.PlaneToolsFrameHoldUp, 1);

        camera.PlaneToolsFrameHoldNow(3f, 0.25f);
        camera.PlaneToolsFrameHoldUpNow(3f);
        camera.PlaneToolsCloseUpNow(2f, 0f, 0.4f, cabin: true);
        // The new holds have 2.5 s left at this point, so their zeros come from the close-up and
        // not from running out. The zoom is 1 − 0.4 = 0.6.
        Run(camera, 0.5f);
        Assert.Equal(1f, camera.PlaneToolsCloseUpShare);
        Assert.Equal((0f, 0f), (camera.PlaneToolsFrameHold, camera.PlaneToolsFrameHoldUp));
        Assert.Equal(0.6f, camera.PlaneToolsZoom, 3);
    }

    /// <summary>
    /// Holds the anchor out, with its ring at a fixed place, for two seconds by default so that the
    /// eased values settle. The ring is given after both steps in each frame, and the framing tests
    /// keep that order.
    /// </summary>
    private static DivuvoPlaneToolsCamera HeldAnchor(float height, float ringX, float planeX, float seconds = 2f)
    {
        var camera = new DivuvoPlaneToolsCamera();
        for (float t = 0f; t < seconds; t += Dt)
        {
            camera.StepPlaneToolsCamera(Dt, true, false);
            camera.StepAnchorCamera(Dt, AnchorStage.Out, false, true, 0f, height, planeX, 0f);
            camera.AnchorRingAt(new Vector2(ringX, -4f));
        }

        return camera;
    }

    [Theory]
    // height, ring x, plane x, the x asked, the view's width
    [InlineData(30f, -60f, 0f, 40f, 150f)]
    [InlineData(30f, 20f, 0f, 40f, 150f)]
    [InlineData(60f, -400f, 0f, 40f, 150f)]
    [InlineData(60f, -60f, 0f, -500f, 150f)]
    public void TheAnchorFrameNeverMovesTheViewAheadOfWhatThePlaneCameraWanted(float height, float ringX, float planeX, float x, float width)
    {
        DivuvoPlaneToolsCamera camera = HeldAnchor(height, ringX, planeX);
        // Only an upper limit is checked, because the frame may fall back as far as it needs. The
        // cases include a ring ahead of the plane, one 400 m behind it and a wanted x that is
        // already far back.
        Assert.True(camera.PlaneAnchorToolFrameX(x, width, Dt) <= x);
    }

    [Fact]
    public void AHeldAnchorPullsTheFrameBackToShowItsRingAndWidensOverALowPlane()
    {
        DivuvoPlaneToolsCamera camera = HeldAnchor(30f, -70f, 0f);
        Assert.Equal(1f, camera.PlaneAnchorToolFrame, 3);
        Assert.Equal(1f, camera.PlaneAnchorToolBand, 3);
        Assert.Equal(1.2f, camera.PlaneAnchorToolWiden, 3);
        Assert.Equal(DivuvoPlaneToolsCamera.AnchorSeaShare, camera.PlaneAnchorToolSeaShare(0.05f), 3);
        const float width = 160f;
        float x = camera.PlaneAnchorToolFrameX(40f, width, Dt);
        // The ring's place across the view, 0 at the left edge and 1 at the right. A frame centred
        // on -38 has its left edge at -118, which puts the ring at 48 / 160 = 0.3.
        float ringAcross = (-70f - (x - (width / 2f))) / width;
        Assert.InRange(ringAcross, 0.2f, 0.4f);
    }

    [Fact]
    public void ARingThatJumpsMovesTheFrameOnlyByItsPaceAndTheJumpFadesAtTwelveMetresASecond()
    {
        DivuvoPlaneToolsCamera camera = HeldAnchor(30f, -70f, 0f);
        const float width = 160f;
        // The first framing gives the steadied ring its starting value; without it there would be
        // nothing to compare the jump with.
        camera.PlaneAnchorToolFrameX(40f, width, Dt);
        float before = camera.AnchorWants.Ring;
        camera.StepPlaneToolsCamera(Dt, true, false);
        camera.AnchorRingAt(new Vector2(-10f, -4f));
        camera.PlaneAnchorToolFrameX(40f, width, Dt);
        float moved = camera.AnchorWants.Ring - before;
        Assert.InRange(moved, 0f, 3f);
        // The ring jumped 60 m, from -70 to -10, and the offset takes up nearly all of it: -10 −
        // 60 is again about -70, so the frame hardly moves.
        Assert.InRange(camera.AnchorHoldOffset, -60f, -55f);
        // A second framing in the same frame gives the same steadied ring.
        Assert.Equal(camera.AnchorHoldRing(-10f, Dt), camera.AnchorHoldRing(-10f, Dt));
        // Sixty frames are one second, which takes about 12 m off the offset: -60 + 12 = -48. The
        // ring stays at -10 throughout, so the change is the fade alone.
        for (int i = 0; i < 60; i++)
        {
            camera.StepPlaneToolsCamera(Dt, true, false);
            camera.PlaneAnchorToolFrameX(40f, width, Dt);
        }

        Assert.InRange(camera.AnchorHoldOffset, -49f, -45f);
    }

    [Fact]
    public void TheAnchorFramingLetsGoAfterTheReleaseAndForgetsItsSteadiedValues()
    {
        DivuvoPlaneToolsCamera camera = HeldAnchor(30f, -70f, 0f);
        for (float t = 0f; t < 3.5f; t += Dt)
        {
            camera.StepPlaneToolsCamera(Dt, true, false);
            camera.StepAnchorCamera(Dt, AnchorStage.Released, false, false, t, 30f, 0f, 60f);
        }

        Assert.Equal(0f, camera.PlaneAnchorToolFrame);
        // With the framing gone, the x asked for comes back unchanged and the offset is 0, so a
        // later anchor does not start from this one's ring.
        Assert.Equal(40f, camera.PlaneAnchorToolFrameX(40f, 160f, Dt));
        Assert.Equal(0f, camera.AnchorHoldOffset);
        Assert.Equal(1f, camera.PlaneAnchorToolWiden, 3);
    }

    [Theory]
    // Low down the sea comes up to a fifth of the frame above the HUD's row; higher up the plane keeps its place in
    // the frame and the sea shows less.
    [InlineData(30f, -50f, 0.3f, 0.32f)]
    [InlineData(60f, -70f, 0.05f, 0.32f)]
    public void ThePlaneFramingShowsTheSeaTheRingAndThePlaneWhileTheAnchorHolds(float height, float ringX, float seaLeast, float seaMost)
    {
        // A camera without the tools follows the same plane frame by frame, so the difference
        // between the two frames is the anchor's doing.
        var plain = new DivuvoPlaneCamera();
        DivuvoPlaneToolsCamera tools = HeldAnchor(height, ringX, 0f);
        // The HUD's row takes 0.11 of the frame and the sea a fifth above it, 0.31 together, which
        // is why the low case allows just 0.30 to 0.32.
        var held = new DivuvoPlaneCamera { Tools = tools, HudBottom = 0.11f };
        var plane = new Bounds(new Vector3(0f, height, 0f), new Vector3(19f, 3f, 0.5f));
        Bounds a = default, b = default;
        float hb = 0f;
        // Four more seconds, as the plane cameras start fresh here although the anchor has
        // settled. The tools are stepped before either Frame call, so the held camera reads this
        // frame's values.
        for (int i = 0; i < 240; i++)
        {
            tools.StepPlaneToolsCamera(Dt, true, false);
            tools.StepAnchorCamera(Dt, AnchorStage.Out, false, true, 0f, height, 0f, 0f);
            tools.AnchorRingAt(new Vector2(ringX, -4f));
            a = plain.Frame(plane, 0f, new Vector2(60f, 0f), true, false, Aspect, Dt, out _, out _);
            b = held.Frame(plane, 0f, new Vector2(60f, 0f), true, false, Aspect, Dt, out hb, out _);
        }

        Assert.True(b.Center.X < a.Center.X - 5f, $"the frame stays at {b.Center.X:0.0} m against {a.Center.X:0.0} m without the anchor");
        // The half size given back is half the height, so it is multiplied by the aspect to reach
        // the left edge.
        Assert.True(b.Center.X - (hb * Aspect) < ringX, $"the ring at {ringX} m is in the frame from {b.Center.X - (hb * Aspect):0.0} m");
        // The sea lies at y = 0, and this is its height above the frame's bottom as a share of the
        // whole: a centre at 20 with a half height of 40 has its bottom at -20, which gives 20 /
        // 80 = 0.25.
        float seaAcross = (0f - (b.Center.Y - hb)) / (2f * hb);
        Assert.True(seaAcross >= seaLeast && seaAcross <= seaMost, $"the sea line at {seaAcross:0.000} of the frame's height");
        Assert.True(b.Center.Y + hb > height + 3f, "the plane is in the frame");
    }
}
