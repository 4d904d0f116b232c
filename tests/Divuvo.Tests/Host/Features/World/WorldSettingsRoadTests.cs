using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>A world's own settings go on the road the session runs: straight to the session directly, and through the
/// command port's queue once the owned runtime holds the world, whose session refuses live calls.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldSettingsRoadTests
{
    [Fact]
    public void CapeHornsSwellRisesThroughTheQueueWhileTheRuntimeHoldsTheWorld()
    {
        FakeHostSession fake = null!;
        using var harness = new HostHarness(factory: data => fake = new FakeHostSession(data) { ForbidsLiveCallsUnderTransport = true });
        harness.Host.SwitchWorld("cape_horn");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.App.RunFrame();
        // The first step of the rise went directly, before the runtime took the world.
        Assert.Contains((uint)SettingId.GroundswellHeight, fake.Requests);

        FakeHostSession held = fake;
        held.Requests.Clear();
        held.Transport = true;
        using var log = Log.Capture();
        // The rise takes six seconds in eight steps.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            harness.App.RunFrame();
        }

        // A live call would have thrown, and the error state started another session.
        Assert.Same(held, harness.Host.Session);
        Assert.Equal(AppState.Running, harness.Host.State);
        Assert.Empty(held.Requests);
        Assert.Contains(held.QueuedSettings, s => s.Id == SettingId.GroundswellHeight);
        double height = held.QueuedSettings.Last(s => s.Id == SettingId.GroundswellHeight).Value;
        Assert.True(log.Contains(LogLevel.Info, "DIVUVO_MVP_WORLD_SWELL world=cape_horn step=8/8"));
        Assert.True(log.Contains(LogLevel.Info, "path=runtime_queue"));
        Assert.False(log.Contains(LogLevel.Info, "rise=stopped"));
        Assert.True(height > 0.5, "the swell rose to " + height);
    }
}
