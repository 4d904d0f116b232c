using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class LoadingScreenWarmupTests
{
    [Theory]
    [InlineData(1.0f, 44, true, false, null)]
    [InlineData(1.49f, 90, true, false, null)]
    [InlineData(1.5f, 45, true, false, "warm")]
    [InlineData(4.9f, 10, true, false, null)]
    [InlineData(5.0f, 10, true, false, "max_hold")]
    [InlineData(0.1f, 0, false, false, "state")]
    [InlineData(2.0f, 45, false, false, "warm")]
    // Warm, but the shipyard is still being made behind the screen: it holds up to five seconds while running.
    [InlineData(2.0f, 90, true, true, null)]
    [InlineData(5.0f, 90, true, true, "max_hold")]
    [InlineData(2.0f, 90, false, true, "state")]
    public void TheScreenLiftsWhenWarmOrAfterFiveSecondsOrWhenNotRunning(float elapsed, int warmFrames, bool running, bool shipyardMaking, string? reason)
    {
        Assert.Equal(reason, DivuvoHost.ResolveLoadingScreenLift(elapsed, warmFrames, running, shipyardMaking));
    }

    [Theory]
    [InlineData(128u, true, 0.5f, 0.74f)]
    [InlineData(64u, true, 0.61f, 0.74f)]
    [InlineData(64u, false, 0.61f, 0.74f)]
    [InlineData(0u, true, 0.78f, 0.79f)]
    [InlineData(0u, false, 0.75f, 0.79f)]
    public void ThePreSettleStageRunsFromHalfToSeventyTwoHundredths(uint remaining, bool controlsBuilt, float value, float ceiling)
    {
        uint total = 0;
        DivuvoHost.ResolvePreSettleProgress(128, ref total, controlsBuilt, out _);

        Assert.Equal(value, DivuvoHost.ResolvePreSettleProgress(remaining, ref total, controlsBuilt, out float c), 4);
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

    [Fact]
    public void AStutteringStartHoldsTheScreenForFiveSecondsAtMost()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true });
        Assert.True(harness.RunUntilRunning() > 0);
        harness.Clock.AutoStep = 0.05;
        harness.RunUntil(() => !harness.Host.LoadingScreenVisible, "the loading screen gone");

        Assert.False(harness.Host.LoadingScreenVisible);
        Assert.Equal("max_hold", harness.Host.LoadingScreenLiftReason);
    }

    // A start stuttering at 20 frames a second under the screen: once it lifts, the HUD has no frame rate measured
    // under it, and the governor's first window is a whole two seconds of play.
    [Fact]
    public void TheFramesUnderTheScreenCountForNeitherTheHudNorTheGovernor()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true });
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        harness.Clock.AutoStep = 0.05;
        harness.RunUntil(() => !host.LoadingScreenVisible, "the loading screen gone");
        Assert.Equal("max_hold", host.LoadingScreenLiftReason);
        Assert.Equal(default, host.RenderCadence);

        long windows = host.GovernorWindowCount;
        double liftedAt = harness.App.Time.RealtimeSinceStartup;
        harness.RunUntil(() => host.GovernorWindowCount > windows, "the governor's first window after the lift");

        double played = harness.App.Time.RealtimeSinceStartup - liftedAt;
        Assert.True(played >= DivuvoHost.AndroidGovernorSampleWindowSeconds - 0.051, "the first window after the lift closed " + played + " s after it");
    }

    [Fact]
    public void TheProgressClimbsThroughTheFrameSlicedLoad()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true }, frameSliced: true);
        float last = 0f;
        var seen = new List<float>();
        for (int i = 0; i < 80 && harness.Host.State != AppState.Running; i++)
        {
            harness.App.RunFrame();
            Assert.True(harness.Host.LoadingScreenProgress >= last);
            last = harness.Host.LoadingScreenProgress;
            seen.Add(last);
        }

        Assert.Contains(seen, p => p is > 0.5f and < 0.74f);
        Assert.True(last >= 0.76f);
    }

    // The template HUD is built a few pieces a frame beside the settle, and the ship does not play before it is whole:
    // the frame that would have finished it at once (the best part of a second) no longer falls in the first moments
    // of play, and the load's record says how long the build ran beside it.
    [HostWindowFact]
    public void TheShipPlaysOnlyOnceTheHudBuiltBesideItsSettleIsWhole()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false, frameSliced: true, drawnLoadingScreen: true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        Assert.True(host.LoadingScreenVisible);
        Assert.NotNull(host.TemplateHud);
        var lines = capture.Lines.ToList();
        int built = lines.FindIndex(l => l.Text.StartsWith("DIVUVO_HUD_FRAME_SLICED_BUILD ", StringComparison.Ordinal));
        int loaded = lines.FindIndex(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD_FRAME ", StringComparison.Ordinal));
        Assert.True(built >= 0 && loaded > built, $"the HUD's sliced build (line {built}) before the load's end (line {loaded})");
        Assert.Matches(@" hud_async_wall_ms=[1-9][0-9.]* hud_async_overlaps_preparation=1", lines[loaded].Text);
    }
}
