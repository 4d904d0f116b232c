using Divuvo.Engine.Graphics;
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>The first view of a session once the living ocean knows its depth: the camera takes in the water below
/// the ship, 32 m down but never below the sea floor under it, once per session, and keeps the player's zoom after.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldExperienceFramingTests
{
    private static HostHarness StartFramed(string world, bool asyncForeground = false)
    {
        var harness = new HostHarness(asyncForeground: asyncForeground);
        harness.Host.SwitchWorld(world);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        for (int frame = 0; frame < 240 && !float.IsFinite(harness.Host.WorldExperienceFramedLowerWaterY); frame++)
        {
            harness.App.RunFrame();
        }

        Assert.True(float.IsFinite(harness.Host.WorldExperienceFramedLowerWaterY), "the world experience was never framed");
        Assert.Equal(DivuvoHost.AppState.Running, harness.Host.State);
        return harness;
    }

    [Theory]
    [InlineData("sea", false, false)]
    // Between asynchronous batches the framing must not publish the view itself: the batch's commands may wait.
    [InlineData("sea", false, true)]
    [InlineData("bathtub", false, false)]
    // The reef's coral lies less than 32 m under the keel: the frame stops at it.
    [InlineData("reef", true, false)]
    public void TheFirstViewTakesInTheWaterBelowTheShipDownToTheFloor(string world, bool floorBinds, bool asyncForeground)
    {
        using HostHarness harness = StartFramed(world, asyncForeground);
        DivuvoHost host = harness.Host;
        float lower = host.WorldExperienceFramedLowerWaterY;
        Assert.True(host.TryGetShipAutoFocusBounds(out Bounds box));
        float keel = box.Min.Y;

        // Down to 32 m below the ship at most, never under the floor beneath it.
        Assert.InRange(lower, keel - DivuvoHost.WorldExperienceUnderwaterFloorMetres - 1f, keel);
        Assert.True(host.TryGetSeaFloorTopUnder(box.Min.X, box.Max.X, out float floor));
        Assert.True(lower >= floor - 0.01f, $"the frame reaches {lower:0.0} m, under the floor at {floor:0.0} m");
        Assert.Equal(floorBinds, lower > keel - DivuvoHost.WorldExperienceUnderwaterFloorMetres + 0.5f);

        // Once the follow has settled the view reaches down to the framed water, short of it by no more than the
        // framing's lift of 2 m and a tenth of the view's half height.
        harness.App.RunFrames(180);
        Assert.Equal(DivuvoHost.AppState.Running, host.State);
        var view = host.CameraController.View;
        float bottom = view.Y - view.OrthographicSize;
        float above = bottom - lower;
        Assert.True(above < 3f + 0.1f * view.OrthographicSize,
            $"view bottom {bottom:0.0} m, framed water {lower:0.0} m, keel {keel:0.0} m, half height {view.OrthographicSize:0.0} m");
        Assert.True(view.Y + view.OrthographicSize >= box.Max.Y, "the ship's top stays in view");
    }

    [Fact]
    public void ASecondFramingOfTheSameSessionAndDepthLeavesThePlayersZoomAlone()
    {
        using HostHarness harness = StartFramed("sea");
        DivuvoHost host = harness.Host;
        host.CameraController.ZoomAtScreenPoint(new System.Numerics.Vector2(640f, 360f), 0.5f);
        harness.App.RunFrames(2);
        float zoomed = host.CameraController.View.OrthographicSize;
        float factor = host.CameraController.ShipFollowUserZoomFactor;
        Assert.NotEqual(1f, factor);

        host.FrameWorldExperienceAfterDepth();
        harness.App.RunFrame();

        Assert.Equal(factor, host.CameraController.ShipFollowUserZoomFactor);
        Assert.Equal(zoomed, host.CameraController.View.OrthographicSize, 0.5f);
    }
}
