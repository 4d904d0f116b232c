using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>The first view of a session once the living ocean knows its depth: the camera takes in 32 m of water below
/// the ship from the first frame the player sees, once per session, and never takes the view out of the player's hand.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldExperienceFramingTests
{
    private static HostHarness StartFramed(string world, bool asyncForeground = false)
    {
        var harness = new HostHarness(asyncForeground: asyncForeground);
        harness.Host.SwitchWorld(world);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        return harness;
    }

    [Theory]
    [InlineData("sea", false)]
    // Between asynchronous batches a framing must not publish the view itself: the batch's commands may wait.
    [InlineData("sea", true)]
    [InlineData("bathtub", false)]
    [InlineData("reef", false)]
    public void TheFirstFrameAlreadyTakesInTheWaterBelowTheShip(string world, bool asyncForeground)
    {
        using HostHarness harness = StartFramed(world, asyncForeground);
        DivuvoHost host = harness.Host;

        // Framed while loading: the view the player first sees is the framed one, and no later frame jumps.
        Assert.True(float.IsFinite(host.WorldExperienceFramedLowerWaterY), "the world experience was not framed while loading");
        Assert.InRange(host.WorldExperienceFramedFrame, 0, harness.App.Time.FrameCount);
        Assert.True(host.TryGetShipAutoFocusBounds(out Bounds box));
        Assert.Equal(box.Min.Y - DivuvoHost.WorldExperienceUnderwaterFloorMetres, host.WorldExperienceFramedLowerWaterY, 1f);

        // The view reaches down to the framed water, short of it by no more than the framing's lift of 2 m and a tenth
        // of the view's half height, and keeps the ship's top; the follow keeps it so.
        for (int frame = 0; frame <= 180; frame += 60)
        {
            var view = host.CameraController.View;
            float bottom = view.Y - view.OrthographicSize;
            float above = bottom - host.WorldExperienceFramedLowerWaterY;
            Assert.True(above < 3f + 0.1f * view.OrthographicSize,
                $"frame {frame}: view bottom {bottom:0.0} m, framed water {host.WorldExperienceFramedLowerWaterY:0.0} m, half height {view.OrthographicSize:0.0} m");
            Assert.True(view.Y + view.OrthographicSize >= box.Max.Y, $"frame {frame}: the ship's top left the view");
            // A second on the fake clock between looks: the stimulus the follow is watched over.
            harness.App.RunFrames(60);
        }

        Assert.Equal(AppState.Running, host.State);
    }

    public enum PlayerHand
    {
        Zoom,
        Pan,
    }

    /// <summary>A framing that comes after the player took the view (a second one of the same session and depth, or a
    /// first one that arrives late, as it may when the library refused the configuration while loading) leaves the
    /// player's zoom and pan.</summary>
    [Theory]
    [InlineData(PlayerHand.Zoom, false)]
    [InlineData(PlayerHand.Pan, false)]
    [InlineData(PlayerHand.Zoom, true)]
    [InlineData(PlayerHand.Pan, true)]
    public void AFramingAfterThePlayerTookTheViewLeavesItToThePlayer(PlayerHand hand, bool lateFirstFraming)
    {
        using HostHarness harness = StartFramed("sea");
        DivuvoHost host = harness.Host;
        var camera = host.CameraController;
        // Half a second of play before the player takes the view: the stimulus.
        harness.App.RunFrames(30);
        switch (hand)
        {
            case PlayerHand.Zoom:
                camera.ZoomAtScreenPoint(new Vector2(640f, 360f), 0.5f);
                break;
            case PlayerHand.Pan:
                camera.PanByScreenDelta(new Vector2(200f, 0f));
                break;
        }

        harness.RunUntil(() => host.PlayerHoldsTheView(), "the player's hold on the view");
        float size = camera.View.OrthographicSize;
        float zoom = camera.ShipFollowUserZoomFactor;
        Vector2 pan = camera.ShipFollowUserPanOffset;
        Assert.True(host.PlayerHoldsTheView());

        if (lateFirstFraming)
        {
            host._worldExperienceFramedSession = 0;
        }

        host.FrameWorldExperienceAfterDepth();
        harness.App.RunFrame();

        Assert.Equal(zoom, camera.ShipFollowUserZoomFactor);
        Assert.Equal(pan, camera.ShipFollowUserPanOffset);
        Assert.Equal(size, camera.View.OrthographicSize, 0.5f);
    }
}
