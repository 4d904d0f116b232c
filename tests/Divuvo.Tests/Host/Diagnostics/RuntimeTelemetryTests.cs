/*
 * Checks the frame report on two levels: made-up frame times go straight into a
 * DivuvoRuntimeFrameWindow, and a live host is driven frame by frame through HostHarness. The live
 * tests bring a session up, note RuntimeTelemetryWindowCount and run frames until it rises. The
 * tests of the written lines then read them from a log capture, which must be open before the
 * frames run, and Fields turns a line into a key and value map. Frames on the harness last a
 * sixtieth of a second, which is where the frame counts and rates expected here come from.
 */
using System.Globalization;
using Divuvo.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The five-second field report: the window's pacing figures on synthetic frame traces, and on a live host
/// the series of lines with every field filled, plus the runtime event line.</summary>
[Collection("ShipDataStatics")]
public sealed class RuntimeTelemetryTests
{
    /// <summary>
    /// The window closes at five seconds: 312 frames of 16 ms make 4.992 s and are not enough, the
    /// 313th makes 5.008 s. Histogram buckets are 2 ms wide, so 16 ms falls in the one from 16 to
    /// 18 and the median reads as its upper edge, 18.
    /// </summary>
    [Fact]
    public void SixteenMillisecondFramesCloseTheWindowAtTheThreeHundredAndThirteenthWithAMedianOfEighteen()
    {
        var window = new DivuvoRuntimeFrameWindow();
        for (int i = 0; i < 312; i++)
        {
            window.Record(0.016f, 0);
            Assert.False(window.IsDue(hasAsyncWork: false), $"due after {i + 1} frames");
        }

        window.Record(0.016f, 0.01);
        // The same full window is asked twice: asynchronous work in flight holds the report back,
        // and without it the window is due at once.
        Assert.False(window.IsDue(hasAsyncWork: true));
        Assert.True(window.IsDue(hasAsyncWork: false));
        Assert.Equal(5.008f, window.Seconds, 3);
        // 313 frames over 5.008 s give 62.50 frames per second.
        Assert.Equal("62.50", (window.Frames / window.Seconds).ToString("0.00", CultureInfo.InvariantCulture));
        Assert.Equal(18f, DivuvoRuntimeFrameWindow.PercentileMilliseconds(window.Histogram, window.Frames, 0.5));
        Assert.Equal(0.01, window.MaximumDebtSeconds);
        Assert.Equal(0, window.FramesAtLeast50Milliseconds);

        // A hitch of 260 ms counts at all three thresholds and lands in the last bucket; a negative frame counts as 0.
        window.Clear();
        window.Record(0.26f, 0);
        window.Record(0.06f, 0);
        window.Record(-1f, 0);
        // The 260 ms frame passes 50, 100 and 250; the 60 ms frame passes only 50, hence 2, 1 and
        // 1.
        Assert.Equal((2, 1, 1), (window.FramesAtLeast50Milliseconds, window.FramesAtLeast100Milliseconds, window.FramesAtLeast250Milliseconds));
        // At 2 ms a bucket, 260 ms would need index 130, so it is held to index 63.
        Assert.Equal(1, window.Histogram[63]);
        Assert.Equal(1, window.Histogram[0]);
        Assert.Equal(260f, window.MaxFrameMilliseconds, 3);
    }

    /// <summary>
    /// The answer is the edge of the first bucket where the running count reaches share times
    /// samples. With 5 and 5 of 10 samples, a share of 0.5 needs 5 and stops at 2 ms, while 0.51
    /// needs more than 5 and goes on to 4 ms. A share that is not reached, as with 20 samples
    /// claimed for 10 counted, gives the last edge; no buckets or no samples give 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 10, 0.5, 0f)]
    [InlineData(new[] { 5, 5 }, 0, 0.5, 0f)]
    [InlineData(new[] { 5, 5 }, 10, 0.5, 2f)]
    [InlineData(new[] { 5, 5 }, 10, 0.51, 4f)]
    [InlineData(new[] { 5, 5 }, 10, 0.0, 2f)]
    [InlineData(new[] { 5, 5 }, 20, 0.99, 4f)]
    public void PercentilesAreTheUpperEdgeOfTheBucketThatReachesTheShare(int[] histogram, int samples, double percentile, float expected) =>
        Assert.Equal(expected, DivuvoRuntimeFrameWindow.PercentileMilliseconds(histogram, samples, percentile));

    /// <summary>
    /// From 4 to 10 the counter grew by 6. A current value below the baseline means a restart, so 3
    /// after 9 counts as 3; plain unsigned subtraction would wrap to a huge number.
    /// </summary>
    [Theory]
    [InlineData(10ul, 4ul, 6ul)]
    [InlineData(3ul, 9ul, 3ul)]
    public void ACounterThatRestartedCountsFromZero(ulong current, ulong baseline, ulong expected)
    {
        Assert.Equal(expected, DivuvoRuntimeFrameWindow.CounterDelta(current, baseline));
        // The signed overload has to agree with the unsigned one on the same figures.
        Assert.Equal((long)expected, DivuvoRuntimeFrameWindow.CounterDelta((long)current, (long)baseline));
    }

    [Fact]
    public void OnTheAsynchronousRoadTheWindowClosesBetweenTwoBatchesThoughOneIsAlwaysInFlightAtTheFramesEnd()
    {
        // The factory fills this in when the host makes its session, so it may be read only once
        // the host is running.
        FakeHostSession? session = null;
        using var harness = new HostHarness(data => session = new FakeHostSession(data) { Asynchronous = true }, asyncForeground: true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        long before = host.RuntimeTelemetryWindowCount;
        var framesEndingIdle = new List<int>();
        // 320 frames last about 5.33 s: enough to close one window and too short for a second,
        // which is why the count must rise by exactly one.
        for (int i = 0; i < 320; i++)
        {
            harness.App.RunFrame();
            if (!session!.HasAsyncWork)
            {
                // Keeps the index of the frame, so that a failure can name the frame that ended
                // without work in flight.
                framesEndingIdle.Add(i);
            }
        }

        // Once the window is due (after five seconds of frames) no frame ends without a batch in flight.
        Assert.All(framesEndingIdle, i => Assert.True(i < 290, "frame " + i + " ended idle"));
        Assert.Equal(before + 1, host.RuntimeTelemetryWindowCount);
    }

    /// <summary>While the library's runtime owned the world, a pause (the player's, a lost focus or a long stall)
    /// left the frame timing waiting for a host-driven frame that never came: no report and no frame-rate governor
    /// for the rest of the session.</summary>
    [Fact]
    public void OnTheRuntimesRoadTheReportAndTheGovernorGoOnAfterAPause()
    {
        using var harness = new HostHarness(runtimeActor: "1");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        // Reaching the running state is not enough here: the pause must fall while the runtime
        // owns the world, so the test waits for that first.
        harness.RunUntil(() => host.Session is { RuntimeTransportEnabled: true }, "the runtime to own the world");
        Assert.True(host.Session!.RuntimeTransportEnabled, "the runtime owns the world");

        host.ToggleUserPause();
        // A sixth of a second paused: the stimulus.
        harness.App.RunFrames(10);
        host.ToggleUserPause();
        // Read after the pause has ended, so a window that closed earlier cannot satisfy the wait
        // below.
        long before = host.RuntimeTelemetryWindowCount;
        harness.RunUntil(() => host.RuntimeTelemetryWindowCount > before && host.GovernorP95Milliseconds > 0f, "a report window closed and judged after the pause");
        // Shows that the second toggle released the pause; the first one alone would leave the
        // host paused.
        Assert.Equal(AppState.Running, host.State);
        Assert.True(host.RuntimeTelemetryWindowCount > before, "no report window closed in 5.5 s after the pause");
        Assert.True(host.GovernorP95Milliseconds > 0f, "the governor judged no window after the pause");
    }

    [Fact]
    public void ARunningSessionWritesTheReportSeriesEveryFiveSecondsAndNumbersItsEvents()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        long before = host.RuntimeTelemetryWindowCount;
        // Five seconds on the fake clock, the one report window the series is read from: the stimulus.
        harness.App.RunFrames(320);
        Assert.Equal(before + 1, host.RuntimeTelemetryWindowCount);

        // Picks the report series out of everything logged, by tag ending. Audio lines share the
        // prefix and may share an ending, so they are dropped by name; the pose cadence line has a
        // prefix of its own and needs its own test.
        string[] series = capture.Lines.Select(l => l.Text).Where(t => (t.StartsWith("DIVUVO_MVP_ANDROID_", StringComparison.Ordinal)
            && (t.Contains("_STATS ", StringComparison.Ordinal) || t.Contains("_PHASES ", StringComparison.Ordinal) || t.Contains("_GPU_FRAME ", StringComparison.Ordinal)
                || t.Contains("_OCEAN_FX_PRESENTATION ", StringComparison.Ordinal)) && !t.Contains("AUDIO", StringComparison.Ordinal))
            || t.StartsWith("DIVUVO_POSE_CADENCE ", StringComparison.Ordinal)).ToArray();
        // Compares the tags as a sequence, so a missing, doubled or reordered line fails as well.
        Assert.Equal(
            ["DIVUVO_MVP_ANDROID_RUNTIME_STATS", "DIVUVO_POSE_CADENCE", "DIVUVO_MVP_ANDROID_FRAME_PHASES", "DIVUVO_MVP_ANDROID_GPU_FRAME",
                "DIVUVO_MVP_ANDROID_SCHEDULER_STATS", "DIVUVO_MVP_ANDROID_OCEAN_FX_PRESENTATION"],
            series.Select(t => t[..t.IndexOf(' ')]));
        Dictionary<string, string> cadence = Fields(series[1]);
        // Taking the cadence line out moves the rest up: from here 0 is the runtime stats, 1 the
        // phases, 2 the GPU frame, 3 the scheduler and 4 the ocean effects.
        series = series.Where((_, i) => i != 1).ToArray();
        foreach (string line in series)
        {
            // A brace left in the text would be a format placeholder that was not filled.
            Assert.DoesNotContain("{", line);
            // Each piece must hold a lowercase key and a single equals sign; a doubled space fails
            // too, since it leaves an empty piece.
            Assert.All(line.Split(' ').Skip(1), pair => Assert.Matches("^[a-z0-9_]+=[^=]*$", pair));
        }

        Dictionary<string, string> stats = Fields(series[0]);
        Dictionary<string, string> phases = Fields(series[1]);
        Assert.Equal("Running", stats["state"]);
        Assert.Equal("60.00", stats["fps"]);
        // A frame at 60 per second lasts 16.67 ms, which lies in the bucket from 16 to 18 ms, so
        // the median reads 18.0.
        Assert.Equal("18.0", phases["frame_p50_ms"]);
        // Five seconds at 60 frames per second make at least 300 frames.
        Assert.True(int.Parse(phases["frames"], CultureInfo.InvariantCulture) >= 300);
        Assert.True(double.Parse(stats["ticks_per_second"], CultureInfo.InvariantCulture) > 30);
        Assert.EndsWith(" runtime_actor=0 legacy_diag_frozen=0 legacy_native_timing_valid=1", series[0], StringComparison.Ordinal);
        Assert.EndsWith(" runtime_actor=0 legacy_diag_frozen=0 legacy_native_timing_valid=1", series[1], StringComparison.Ordinal);
        Assert.EndsWith(" runtime_actor=0 legacy_diag_frozen=0 legacy_native_timing_valid=1", series[3], StringComparison.Ordinal);
        Assert.Equal("0", Fields(series[2])["feature"]);
        // The bubble budget and pace are the outcome drawing's in force (none without a drawn world).
        var bubbles = host.Features.WorldStage.Presentation?.OutcomeDrawing;
        // Without a world presentation the drawing is null and both figures must read 0.
        Assert.Equal((bubbles?.EffectiveAirBubblePresentationBudget ?? 0).ToString(CultureInfo.InvariantCulture), stats["air_bubble_budget"]);
        Assert.Equal((bubbles?.EffectiveAirBubblePresentationIntervalTicks ?? 0).ToString(CultureInfo.InvariantCulture), stats["air_bubble_interval_ticks"]);

        // The pose cadence counts the window's frames: each shows a new publication of the simulation or repeats one,
        // and the hull is uploaded in every one of them.
        int F(string key) => int.Parse(cadence[key], CultureInfo.InvariantCulture);
        Assert.Equal(host.Session!.SessionId.ToString(CultureInfo.InvariantCulture), cadence["session"]);
        Assert.Equal(phases["frames"], cadence["frames"]);
        // A frame falls in one of the two groups, so together they make up the window's frames.
        Assert.Equal(F("frames"), F("publication_frames") + F("repeated_snapshot_frames"));
        // One frame can take in several publications, so publications may outnumber the frames
        // that show a new one, but not fall below them.
        Assert.True(F("publications") >= F("publication_frames") && F("publication_frames") > F("frames") / 2, series[1]);
        // The rate is recomputed from the printed count and window length; the tolerance of 0.05
        // absorbs the rounding of the printed figures.
        Assert.Equal(F("publications") / double.Parse(cadence["window_s"], CultureInfo.InvariantCulture),
            double.Parse(cadence["publication_hz"], CultureInfo.InvariantCulture), 0.05);
        Assert.Equal(F("frames"), F("pose_upload_frames") + F("no_pose_upload_frames"));
        Assert.Equal("8", cadence["max_span_ticks"]);
        Assert.Equal("0", cadence["pixel_motion_measured"]);

        // Events: spaces become underscores, an empty detail reads none, ids run on and restart with a new epoch.
        host.LogAndroidRuntimeEvent("SESSION READY", "");
        host.LogAndroidRuntimeEvent("WORLD_RECENTER", "count=1");
        host.LogAndroidRuntimeEvent("", "ignored");
        host.ResetAndroidRuntimeTelemetry();
        host.LogAndroidRuntimeEvent("SHIP_LOAD", "id=galleon");
        // The last three leave out events logged while the session came up. They also prove that
        // the event with the empty name wrote nothing, as its line would push SESSION_READY out of
        // the three.
        Dictionary<string, string>[] events = capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_MVP_ANDROID_EVENT ", StringComparison.Ordinal))
            .Select(Fields).TakeLast(3).ToArray();
        Assert.Equal(["SESSION_READY", "WORLD_RECENTER", "SHIP_LOAD"], events.Select(e => e["event"]));
        Assert.Equal("none", events[0]["detail"]);
        // Only the step of one is checked, because the first id depends on how many events came
        // before.
        Assert.Equal(ulong.Parse(events[0]["event_id"], CultureInfo.InvariantCulture) + 1, ulong.Parse(events[1]["event_id"], CultureInfo.InvariantCulture));
        Assert.Equal("1", events[2]["event_id"]);
        // The telemetry reset restarts the event ids but keeps the session, so the id of the
        // running session is still expected.
        Assert.Equal(host.Session!.SessionId.ToString(CultureInfo.InvariantCulture), events[2]["session"]);
        Assert.Equal("FULL", events[2]["governor"]);
        Assert.Contains(events[2]["modal"], new[] { "None", "Tools", "Ships", "Electrical" });
    }

    [Fact]
    public void OnTheOwnedRuntimesRoadTheSeriesCarriesTheRuntimesClock()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        // Asked for before the session comes up; ownership itself arrives later and is awaited
        // separately below.
        host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, host.ErrorText);
        long before = host.RuntimeTelemetryWindowCount;
        harness.RunUntil(() => host.RuntimeTelemetryWindowCount > before, "a report window closed with the runtime owning the world");

        string[] series = capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_MVP_ANDROID_RUNTIME_STATS ", StringComparison.Ordinal)
            || t.StartsWith("DIVUVO_MVP_ANDROID_FRAME_PHASES ", StringComparison.Ordinal) || t.StartsWith("DIVUVO_MVP_ANDROID_SCHEDULER_STATS ", StringComparison.Ordinal)
            || t.StartsWith("DIVUVO_MVP_ANDROID_GPU_FRAME ", StringComparison.Ordinal)).ToArray();
        // The capture covers the whole run, so only the first four matching lines are compared and
        // later windows do not matter.
        Assert.Equal(["DIVUVO_MVP_ANDROID_RUNTIME_STATS", "DIVUVO_MVP_ANDROID_FRAME_PHASES", "DIVUVO_MVP_ANDROID_GPU_FRAME", "DIVUVO_MVP_ANDROID_SCHEDULER_STATS"],
            series.Take(4).Select(t => t[..t.IndexOf(' ')]));
        // The GPU line is left out of the clock check; the three remaining lines of the first
        // report must all carry it.
        foreach (string line in series.Where(t => !t.StartsWith("DIVUVO_MVP_ANDROID_GPU_FRAME ", StringComparison.Ordinal)).Take(3))
        {
            // The three flags are the reverse of those on the host-driven road, which reads 0, 0
            // and 1, and the runtime's clock fields follow them.
            Assert.Contains(" runtime_actor=1 legacy_diag_frozen=1 legacy_native_timing_valid=0 runtime_clock_source=cached_nonatomic runtime_clock_tick=", line);
            Assert.All(line.Split(' ').Skip(1), pair => Assert.Matches("^[a-z0-9_]+=[^=]*$", pair));
            Dictionary<string, string> fields = Fields(line);
            Assert.True(ulong.Parse(fields["runtime_adopted_tick"], CultureInfo.InvariantCulture) > 0, line);
        }
        Assert.Equal("Running", Fields(series[0])["state"]);
    }

    /// <summary>
    /// Drops the tag and cuts each piece at its first equals sign only, so detail=id=galleon gives
    /// the key detail with the value id=galleon. A repeated key or a piece without an equals sign
    /// throws, which fails the test.
    /// </summary>
    private static Dictionary<string, string> Fields(string line) =>
        line.Split(' ').Skip(1).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
}
