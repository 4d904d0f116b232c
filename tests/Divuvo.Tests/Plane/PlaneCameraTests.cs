using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The camera's plane framing: the lead ahead of the plane, the sea kept in view low down, the first frame's
/// snap, and the wreck followed after the plane met the sea.</summary>
public sealed class PlaneCameraTests
{
    private const float Aspect = 16f / 9f;

    private static Bounds Plane(float x, float y) => new(new Vector3(x, y, 0f), new Vector3(19f, 3f, 0.5f));

    [Theory]
    [InlineData(0f, 1f / 6f)]
    [InlineData(65f, 1f / 6f)]
    [InlineData(71f, 1f / 6f + 0.025f)]
    [InlineData(77f, 0.21667f)]
    [InlineData(120f, 0.21667f)]
    public void ThePlaneSitsASixthOfTheViewBehindItsCentreAndALittleMoreAtSpeed(float speed, float share) =>
        Assert.Equal(share, PlaneCameraLead(speed), 4);

    private static float PlaneCameraLead(float speed) => DivuvoPlaneCamera.Ahead(1f, DivuvoPlaneCamera.LeadTarget(speed));

    [Fact]
    public void TheFirstFrameSnapsAndThenTheFrameFollowsWithItsLead()
    {
        var camera = new DivuvoPlaneCamera();
        Bounds subject = camera.Frame(Plane(100f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, 1f / 60f, out float half, out bool snap);
        Assert.True(snap);
        Assert.InRange(half, DivuvoPlaneCamera.BaseHalfHeight(Aspect), DivuvoPlaneCamera.BaseHalfHeight(Aspect) * 1.01f);
        Assert.Equal(100f + 2f * half * Aspect / 6f, subject.Center.X, 2);
        camera.Frame(Plane(101f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, 1f / 60f, out _, out snap);
        Assert.False(snap);
    }

    [Theory]
    // The band is in full from 54 m down.
    [InlineData(15f)]
    [InlineData(45f)]
    [InlineData(54f)]
    public void LowOverTheSeaTheFrameReachesDownToTheWater(float height)
    {
        var camera = new DivuvoPlaneCamera();
        Bounds subject = camera.Frame(Plane(0f, height), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out float half, out _);
        Assert.True(subject.Center.Y - half <= 0f, $"the frame's bottom {subject.Center.Y - half} m is above the sea at {height} m");
        Assert.True(subject.Center.Y + half >= height + 3f, "the plane stays in the frame");
    }

    [Fact]
    public void HighUpTheFrameIsTheAirlinersAndTheSeaIsOutOfIt()
    {
        var camera = new DivuvoPlaneCamera();
        Bounds subject = camera.Frame(Plane(0f, 300f), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out float half, out _);
        Assert.InRange(half, DivuvoPlaneCamera.BaseHalfHeight(Aspect), DivuvoPlaneCamera.BaseHalfHeight(Aspect) * 1.13f);
        Assert.True(subject.Center.Y - half > 100f);
    }

    [Fact]
    public void AfterTheCrashTheCameraComesInOnTheWreckAndFollowsIt()
    {
        var camera = new DivuvoPlaneCamera();
        camera.Frame(Plane(0f, 45f), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out float flying, out _);
        Bounds wreck = default;
        float half = 0f;
        for (int f = 0; f < 120; f++)
        {
            wreck = camera.Frame(Plane(300f, -1f), 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out half, out _);
        }

        Assert.Equal(DivuvoPlaneCamera.WreckShare * DivuvoPlaneCamera.BaseHalfHeight(Aspect), half, 3);
        Assert.Equal(300f, wreck.Center.X);
        Assert.True(wreck.Center.Y - half < -1f && wreck.Center.Y + half > 0f, "the wreck and the water line are in view");
        Assert.True(half < flying);
    }

    /// <summary>The wreck's framing goes down by the dip it is handed for its view (the sunken golden plane's), and
    /// comes back up as the dip ends.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void TheWrecksFramingIsLoweredByItsDip(float dip)
    {
        float asked = float.NaN, now = dip;
        var camera = new DivuvoPlaneCamera
        {
            WreckDip = view =>
            {
                asked = view;
                return now;
            },
        };
        var still = new DivuvoPlaneCamera();
        Bounds dipped = default, plain = default;
        float half = 0f;
        for (int f = 0; f < 300; f++)
        {
            dipped = camera.Frame(Plane(300f, -6f), 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out half, out _);
            plain = still.Frame(Plane(300f, -6f), 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out _, out _);
        }

        Assert.Equal(half, asked);
        Assert.Equal(plain.Center.Y - dip, dipped.Center.Y, 2);
        now = 0f;
        for (int f = 0; f < 300; f++)
        {
            dipped = camera.Frame(Plane(300f, -6f), 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out _, out _);
        }

        Assert.Equal(plain.Center.Y, dipped.Center.Y, 2);
    }
}
