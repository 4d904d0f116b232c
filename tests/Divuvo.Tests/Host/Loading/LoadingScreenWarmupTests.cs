using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class LoadingScreenWarmupTests
{
    [Theory]
    [InlineData(1.0f, 44, true, null)]
    [InlineData(1.49f, 90, true, null)]
    [InlineData(1.5f, 45, true, "warm")]
    [InlineData(4.9f, 10, true, null)]
    [InlineData(5.0f, 10, true, "max_hold")]
    [InlineData(0.1f, 0, false, "state")]
    [InlineData(2.0f, 45, false, "warm")]
    public void TheScreenLiftsWhenWarmOrAfterFiveSecondsOrWhenNotRunning(float elapsed, int warmFrames, bool running, string? reason)
    {
        Assert.Equal(reason, DivuvoHost.ResolveLoadingScreenLift(elapsed, warmFrames, running));
    }

    [Theory]
    [InlineData(128u, 0.5f, 0.74f)]
    [InlineData(64u, 0.61f, 0.74f)]
    [InlineData(0u, 0.78f, 0.79f)]
    public void ThePreSettleStageRunsFromHalfToSeventyTwoHundredths(uint remaining, float value, float ceiling)
    {
        uint total = 0;
        DivuvoHost.ResolvePreSettleProgress(128, ref total, true, out _);

        Assert.Equal(value, DivuvoHost.ResolvePreSettleProgress(remaining, ref total, true, out float c), 4);
        Assert.Equal(ceiling, c);
    }

    [Fact]
    public void TheShownProgressClimbsSlowlyJumpsUpAndNeverFalls()
    {
        float shown = DivuvoHost.Creep(0.2f, 0.2f, 0.4f, 1f / 60f);
        Assert.InRange(shown, 0.2f, 0.2003f);
        Assert.Equal(0.61f, DivuvoHost.Creep(shown, 0.61f, 0.74f, 1f / 60f));
        Assert.Equal(0.61f, DivuvoHost.Creep(0.61f, 0.45f, 0.49f, 1f / 60f));
        // A long frame counts as a thirtieth of a second.
        Assert.Equal(0.5f + 0.012f / 30f, DivuvoHost.Creep(0.5f, 0.5f, 0.74f, 3f), 6);
    }

    [Fact]
    public void TheLoadingScreenLiftsOnceTheFirstShipRendersSmoothly()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true }, frameSliced: true);
        Assert.True(harness.RunUntilRunning(200) > 0);
        DivuvoHost host = harness.Host;
        Assert.True(host.LoadingScreenVisible);
        Assert.True(host.LoadingScreenWarmupRunning);

        int frames = 0;
        while (host.LoadingScreenVisible && frames < 400)
        {
            harness.App.RunFrame();
            frames++;
        }

        // 1.5 s at 60 frames a second, every frame smooth.
        Assert.InRange(frames, 89, 92);
        Assert.Equal("warm", host.LoadingScreenLiftReason);
        Assert.InRange(host.LoadingScreenProgress, 0.92f, 0.94f);
        LogLine line = Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_LOADING_SCREEN lifted ", StringComparison.Ordinal));
        Assert.Matches(@"^DIVUVO_MVP_LOADING_SCREEN lifted hold_s=1\.\d\d warm_frames=\d+ last_frame_ms=16\.7 reason=warm$", line.Text);
    }

    [Theory]
    // Every fourth frame a hitch four times the others (a frame of more than twice the typical one): never settled, held to the longest hold.
    [InlineData(new[] { 0.05, 0.05, 0.05, 0.2 }, "max_hold", 4.9, 5.3)]
    // Steady at 20 frames a second, as a software renderer draws the chosen graphics: settled once 45 frames in a
    // row keep that pace, after the first 15 that set it.
    [InlineData(new[] { 0.05 }, "warm", 2.9, 3.1)]
    // A renderer that keeps 25 frames a second settles as soon as the shortest hold allows.
    [InlineData(new[] { 0.03 }, "warm", 1.5, 1.6)]
    public void TheScreenLiftsOnceTheFramesKeepThisMachinesPace(double[] frameSeconds, string reason, double earliest, double latest)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true });
        Assert.True(harness.RunUntilRunning() > 0);
        double held = 0;
        for (int i = 0; i < 400 && harness.Host.LoadingScreenVisible; i++)
        {
            harness.Clock.AutoStep = frameSeconds[i % frameSeconds.Length];
            held += harness.Clock.AutoStep;
            harness.App.RunFrame();
        }

        Assert.False(harness.Host.LoadingScreenVisible);
        Assert.Equal(reason, harness.Host.LoadingScreenLiftReason);
        Assert.InRange(held, earliest, latest);
    }

    [Theory]
    [InlineData(0.03f, 0.11f, true)]
    [InlineData(0.22f, 0.11f, true)]
    [InlineData(0.23f, 0.11f, false)]
    [InlineData(0.05f, 0.02f, false)]
    [InlineData(float.NaN, 0.02f, false)]
    public void AFrameIsSmoothWithinTheAbsoluteBoundOrTwiceTheTypicalFrame(float frame, float typical, bool smooth)
    {
        var pace = new DivuvoLoadingScreenFramePace();
        Assert.True(pace.Observe(0.01f, 0.04f) && pace.Observe(0.5f, 0.04f) == false, "before the pace is set only the bound counts");
        pace.Reset();
        for (int i = 0; i < DivuvoLoadingScreenFramePace.Window; i++)
        {
            pace.Observe(typical, 0.04f);
        }

        Assert.Equal(typical, pace.TypicalFrameSeconds());
        Assert.Equal(smooth, pace.Observe(frame, 0.04f));
    }

    [Fact]
    public void TheProgressClimbsThroughTheFrameSlicedLoad()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true }, frameSliced: true);
        float last = 0f;
        var seen = new List<float>();
        for (int i = 0; i < 80 && harness.Host.State != DivuvoHost.AppState.Running; i++)
        {
            harness.App.RunFrame();
            Assert.True(harness.Host.LoadingScreenProgress >= last);
            last = harness.Host.LoadingScreenProgress;
            seen.Add(last);
        }

        Assert.Contains(seen, p => p is > 0.5f and < 0.74f);
        Assert.True(last >= 0.76f);
    }
}
