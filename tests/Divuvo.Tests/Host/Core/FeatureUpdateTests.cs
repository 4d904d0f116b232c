using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The per-frame updates of features the host drives itself.</summary>
[Collection("ShipDataStatics")]
public sealed class FeatureUpdateTests
{
    [Fact]
    public void ALayerOffSpanHidesItsLayerForItsTimeAndLogsBothEdges()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        double now = harness.App.Time.RealtimeSinceStartup;
        host.AddLayerOffSpan("ocean_fg", (float)now + 0.1f, (float)now + 0.3f);
        using var log = Log.Capture();

        // The fake clock's frames carry the span in and out: the stimulus.
        harness.App.RunFrames(3);
        Assert.False(host.IsLayerHidden("ocean_fg"));
        harness.App.RunFrames(6);
        Assert.True(host.IsLayerHidden("ocean_fg"));
        // A quarter of a second on past the span's end.
        harness.App.RunFrames(15);
        Assert.False(host.IsLayerHidden("ocean_fg"));

        var lines = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_MVP_LAYER_OFF ", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^DIVUVO_MVP_LAYER_OFF layer=ocean_fg state=off realtime_s=\d+\.\d\d tick=\d+ frame=\d+$", lines[0]);
        Assert.StartsWith("DIVUVO_MVP_LAYER_OFF layer=ocean_fg state=on ", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void TheLaunchRateUsPromptWaitsForARunningUnpausedShipAndGivesUpWithoutAWindow()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        using var log = Log.Capture();
        host.Features.RateUs.Install(null);
        // Owed while the next ship is still loading: the load's end is what marks the ship ready.
        host.Features.RateUs.LaunchPending = true;
        host.Features.RateUs.ShipReady = false;
        // Frames in which the ask must stay owed: the stimulus.
        harness.App.RunFrames(2);
        Assert.True(host.Features.RateUs.LaunchPending, "the ship is not ready yet");

        host.Features.RateUs.ShipReady = true;
        host.ToggleUserPause();
        // Frames in which the ask must stay owed while paused: the stimulus.
        harness.App.RunFrames(2);
        Assert.True(host.Features.RateUs.LaunchPending, "the world is paused");

        host.ToggleUserPause();
        harness.RunUntil(() => !host.Features.RateUs.LaunchPending, "the owed ask to be made");
        Assert.False(host.Features.RateUs.LaunchPending);
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US window_unavailable presses=0 threshold=5 shows=0 declines=0 ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDudazudClockStartsAtTheFirstFrameOfPlay()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(double.IsNaN(harness.Host.Features.Dudazud.LaunchAt));
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => double.IsFinite(harness.Host.Features.Dudazud.LaunchAt), "the first frame of play");
        double launched = harness.Host.Features.Dudazud.LaunchAt;
        Assert.True(double.IsFinite(launched));
        // Frames in which the clock's start must not move: the stimulus.
        harness.App.RunFrames(3);
        Assert.Equal(launched, harness.Host.Features.Dudazud.LaunchAt);
    }
}
