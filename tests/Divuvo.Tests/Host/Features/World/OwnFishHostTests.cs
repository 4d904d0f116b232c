using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Tests.Host;
using Divuvo.World.Fish;

namespace Divuvo.Tests.Host;

/// <summary>The host's fish over the published simulation library.</summary>
[Collection("ShipDataStatics")]
public sealed class OwnFishHostTests
{
    [Fact]
    public void TheFishSwimUnderTheRunningShipOnTheSessionsClock()
    {
        using var harness = new HostHarness();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(90);

        OwnFishWorld world = harness.Host.OwnFish.World!;
        Assert.Equal(OwnFishWorld.DefaultBudget, world.Count);
        Assert.Equal(harness.Host.Session!.SessionId, harness.Host.OwnFish.WorldSession);
        Assert.True(world.Steps > 30, "the fish clock did not follow the session's ticks");
        Assert.Equal(1, harness.Host.OwnFish.Stimuli.HullCount);
        Assert.False(harness.Host.OwnFish.Stimuli.Obstacles.IsEmpty);
        for (int i = 0; i < world.Count; i++)
        {
            Assert.True(float.IsFinite(world.X[i]) && float.IsFinite(world.Y[i]));
        }
    }
}
