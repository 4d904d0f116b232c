using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Helicopter;
using Divuvo.Host;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>Who holds the camera: the helicopter takes the view when it and the ship need more than 2.2 measured
/// frames together for 0.15 s, and gives it back only below 1.8 frames for 0.6 s.</summary>
public sealed class HelicopterCameraHoldTests
{
    [Theory]
    [InlineData(1.7f, false, false)]
    [InlineData(1.7f, true, false)]
    [InlineData(2.0f, false, false)]
    [InlineData(2.0f, true, true)]
    [InlineData(2.3f, false, true)]
    [InlineData(2.3f, true, true)]
    public void TheShareToTakeIsHigherThanTheShareToKeep(float frames, bool holding, bool wanted)
    {
        const float halfHeight = 45f;
        var ship = new Bounds(Vector3.Zero, new Vector3(10f, frames * halfHeight, 0.5f));
        Assert.Equal(wanted, DivuvoHelicopterCameraHold.WantsCamera(new Vector2(-5f), new Vector2(5f), ship, 16f / 9f, halfHeight, holding));
    }

    [Theory]
    [InlineData(1.7f, false, false)]
    [InlineData(2.3f, false, true)]
    [InlineData(2.0f, true, true)]
    public void AWideNeedIsMeasuredInFramesOfTheAspect(float frames, bool holding, bool wanted)
    {
        const float halfHeight = 45f, aspect = 16f / 9f;
        var ship = new Bounds(Vector3.Zero, new Vector3(frames * halfHeight * aspect, 5f, 0.5f));
        Assert.Equal(wanted, DivuvoHelicopterCameraHold.WantsCamera(new Vector2(-5f), new Vector2(5f), ship, aspect, halfHeight, holding));
    }

    [Fact]
    public void TheHelicopterTakesTheViewFromASinkingShipAfterItsDelayAndGivesItBackWhenTheShipComesBack()
    {
        (FakeHelicopterHost host, FakeHelicopterSnapshot snapshot, DivuvoHelicopter heli) = FlyingOverAFloatingShip();
        RunUntil(heli, host, snapshot, () => false, 30);
        Assert.False(heli.Camera.CameraTakes);
        Assert.NotNull(host.Interest);

        // The hull goes down far below the helicopter: the two no longer fit one picture.
        snapshot.Fill(-40f, 40f, -265f, -245f);
        int frames = RunUntil(heli, host, snapshot, () => heli.Camera.CameraTakes, 120);
        Assert.InRange(frames * FrameSeconds, DivuvoHelicopterCameraHold.CameraTakeDelay, DivuvoHelicopterCameraHold.CameraTakeDelay + (2 * FrameSeconds));
        Assert.Null(host.Interest);
        Assert.True(heli.Camera.TakesCamera(host.FrameCount, out Bounds subject));
        Assert.InRange(heli.Flight.Position.X, subject.Center.X - subject.Extents.X, subject.Center.X + subject.Extents.X);
        Assert.False(heli.Camera.TakesCamera(host.FrameCount + 4, out _), "a subject four frames old no longer holds the camera");
        Assert.Equal([(true, true)], host.FollowSwitches);

        // Back afloat, the helicopter hands the view back only after its longer delay.
        snapshot.Fill(-40f, 40f, -5f, 15f);
        frames = RunUntil(heli, host, snapshot, () => !heli.Camera.CameraTakes, 120);
        Assert.True(frames > 0, heli.Camera.DescribeCamera());
        Assert.InRange(frames * FrameSeconds, DivuvoHelicopterCameraHold.CameraGiveDelay, DivuvoHelicopterCameraHold.CameraGiveDelay + (2 * FrameSeconds));
        Assert.Equal(1, heli.Camera.CameraTakeovers);
        Assert.Equal([(true, true), (true, true)], host.FollowSwitches);
        RunUntil(heli, host, snapshot, () => false, 2);
        Assert.NotNull(host.Interest);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHelicopterHiddenWhileItHoldsTheViewGivesTheShipFollowBackAsThePlayerHadIt(bool followsShip)
    {
        (FakeHelicopterHost host, FakeHelicopterSnapshot snapshot, DivuvoHelicopter heli) = FlyingOverAFloatingShip();
        snapshot.Fill(-40f, 40f, -265f, -245f);
        RunUntil(heli, host, snapshot, () => heli.Camera.CameraTakes, 120);
        Assert.True(heli.Camera.CameraTakes, heli.Camera.DescribeCamera());

        host.CameraFollowsShip = followsShip;
        heli.Hide();
        Assert.False(heli.Camera.CameraTakes);
        Assert.Equal((followsShip, true), host.FollowSwitches[^1]);

        // Hidden again with nothing held, the follow is left alone.
        int switches = host.FollowSwitches.Count;
        heli.Hide();
        Assert.Equal(switches, host.FollowSwitches.Count);
    }

    [Theory]
    // counts, measured, follows ship, ship known, beast fight, holding, need → wanted
    [InlineData(true, true, true, true, false, false, 2.3f, true)]
    [InlineData(true, true, true, true, true, false, 2.3f, false)]
    [InlineData(true, true, true, true, true, true, 2.3f, false)]
    [InlineData(true, true, false, true, false, false, 3.0f, false)]
    [InlineData(true, true, false, true, false, true, 3.0f, false)]
    [InlineData(true, false, true, true, false, true, 3.0f, false)]
    [InlineData(false, true, true, true, false, true, 3.0f, false)]
    [InlineData(true, true, true, false, false, true, 0.5f, true)]
    [InlineData(true, true, true, false, false, false, 3.0f, false)]
    public void TheFitAsksOnlyWhileTheCameraFollowsTheShipAndNoBeastHoldsIt(bool counts, bool measured, bool followsShip, bool shipKnown, bool beast,
        bool holding, float need, bool wanted) =>
        Assert.Equal(wanted, DivuvoHelicopterCameraHold.WantedByFit(counts, measured, followsShip, shipKnown, beast, holding, need));

    [Fact]
    public void ABeastFightTakesTheViewBackFromTheHelicopterAfterTheGiveBackDelay()
    {
        (FakeHelicopterHost host, FakeHelicopterSnapshot snapshot, DivuvoHelicopter heli) = FlyingOverAFloatingShip();
        snapshot.Fill(-40f, 40f, -265f, -245f);
        Assert.True(RunUntil(heli, host, snapshot, () => heli.Camera.CameraTakes, 120) > 0, heli.Camera.DescribeCamera());

        // The megalodon's attack run begins: the ship is still far below, yet the view goes back to the fight.
        host.BeastFightHoldsCamera = true;
        int frames = RunUntil(heli, host, snapshot, () => !heli.Camera.CameraTakes, 120);
        Assert.InRange(frames * FrameSeconds, DivuvoHelicopterCameraHold.CameraGiveDelay, DivuvoHelicopterCameraHold.CameraGiveDelay + (2 * FrameSeconds));
        Assert.Equal(-1, RunUntil(heli, host, snapshot, () => heli.Camera.CameraTakes, 60));

        // With the camera off the ship (the player follows a person) the helicopter takes nothing either.
        host.BeastFightHoldsCamera = false;
        host.CameraFollowsShip = false;
        Assert.Equal(-1, RunUntil(heli, host, snapshot, () => heli.Camera.CameraTakes, 60));
        host.CameraFollowsShip = true;
        Assert.True(RunUntil(heli, host, snapshot, () => heli.Camera.CameraTakes, 60) > 0, heli.Camera.DescribeCamera());
    }

    [Theory]
    // whether the camera frames the hull (its main piece), whether the helicopter takes the view
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void PiecesSunkFarBelowTheHullTheCameraFramesDoNotTakeTheView(bool cameraFramesHull, bool takes)
    {
        (FakeHelicopterHost host, FakeHelicopterSnapshot snapshot, DivuvoHelicopter heli) = FlyingOverAFloatingShip();

        // A few torn-off pieces sink 250 m under the hull that still floats where the helicopter flies.
        for (int i = 0; i < 12; i++)
        {
            snapshot.Points[i].Y = -260f;
        }

        host.Focus = cameraFramesHull ? new Bounds(new Vector3(0f, 5f, 0f), new Vector3(40f, 10f, 0.5f)) : null;
        int frames = RunUntil(heli, host, snapshot, () => heli.Camera.CameraTakes, 4 * (int)(DivuvoHelicopterCameraHold.CameraTakeDelay / FrameSeconds));
        Assert.True(takes == frames > 0, heli.Camera.DescribeCamera());
    }

    /// <summary>A delivery helicopter rented and flying over an 80 m hull afloat at the sea's surface.</summary>
    private static (FakeHelicopterHost Host, FakeHelicopterSnapshot Snapshot, DivuvoHelicopter Heli) FlyingOverAFloatingShip()
    {
        FakeHelicopterSnapshot snapshot = FloatingHull();
        (FakeHelicopterHost host, DivuvoHelicopter heli) = FlyingOver(snapshot);
        return (host, snapshot, heli);
    }
}
