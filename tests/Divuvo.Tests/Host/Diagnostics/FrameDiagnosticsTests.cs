/*
 * Checks how slow frames are measured and reported, and that a restart does not step the old
 * session. One report is two log lines, one for the previous frame and one for the current, and
 * reports are limited to one a second. Each frame must still become the previous sample, reported
 * or not. Most tests drive a whole host over a fake session; the one on a machine that always
 * stalls calls the diagnostics directly with made-up times.
 */
using Divuvo.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class FrameDiagnosticsTests
{
    [Fact]
    public void TwoStalledFramesInASecondGiveOneReportAndTheSecondStillBecomesThePreviousSample()
    {
        // Filled by the factory when the harness creates the session, which is why it can be used
        // only after the harness has run.
        FakeHostSession? session = null;
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => session = new FakeHostSession(data));
        harness.RunUntilRunning();
        // The frames' work is measured on a wall clock of the test's: it stands still but for the two slow steps.
        long wall = 0;
        harness.Host.Features.FrameDiagnostics.WallClock = () => wall;
        // Converts milliseconds to stopwatch ticks: at a frequency of 10,000,000, a 40 ms step
        // moves the clock on by 400,000.
        session!.StepStalled = milliseconds => wall += milliseconds * System.Diagnostics.Stopwatch.Frequency / 1000;
        // Frames of play before the stall, each an interval the stall is read against: the stimulus (as are the three after).
        harness.App.RunFrames(5);
        session.StepDelaysMilliseconds.Enqueue(40);
        session.StepDelaysMilliseconds.Enqueue(40);
        // The two slow frames and one after them.
        harness.App.RunFrames(3);

        string[] stalls = capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_FRAME_STALL ", StringComparison.Ordinal)).ToArray();
        // Two lines are one report, so the second slow frame, within the same second, added none.
        Assert.Equal(2, stalls.Length);
        Assert.Contains(" phase=previous interval_ms=16.67 frame=", stalls[0]);
        Assert.Contains(" phase=current last_completed_gpu_ms=unavailable gpu_frame_start_timestamp=0 frame=", stalls[1]);
        Assert.Matches(" ticks=[12] host_wall_ms=(4[0-9]|[5-9][0-9]|[1-9][0-9]{2})\\.[0-9]{2} ", stalls[1]);
        Assert.Matches(" last_call_tick=[1-9][0-9]* last_call_ticks=[12] ", stalls[1]); // the frame's own native record
        // The frame after the stall took no time on the test's clock. A value near 40 would mean
        // that a slow frame was still kept as the previous one.
        Assert.True(harness.Host.PreviousFramePhases.MainWork < 35);
    }

    // A slow machine: a 60 ms frame every 50 ms of real time for three seconds, so every frame stalls.
    [Fact]
    public void AMachineThatStallsEveryFrameIsReportedOnceASecondAndEachFrameStillBecomesThePrevious()
    {
        using var capture = Log.Capture();
        int frame = 0;
        // The lambda reads the loop's variable when it is called, so each sample carries the
        // number of the frame then running.
        var diagnostics = new DivuvoFrameDiagnostics(() => new FramePhaseSample { Frame = frame }) { WallClock = () => 0 };
        var reported = new List<int>();
        for (frame = 1; frame <= 60; frame++)
        {
            diagnostics.Begin(playing: true, slicedLoad: false);
            diagnostics.EndFrameWorkDiagnostics(0, 0, 60, frame * 0.05);
            Assert.Equal(frame, diagnostics.Previous.Frame);
        }

        string[] stalls = capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_FRAME_STALL ", StringComparison.Ordinal)).ToArray();
        // Sixty frames 0.05 s apart span 3 s. Reports come at frame 1 (0.05 s), 21 (1.05 s) and 41
        // (2.05 s), two lines each; the next would be due at frame 61.
        Assert.Equal(6, stalls.Length);
        // Nothing came before the first frame, so its previous sample is unavailable. Event 21
        // names frame 20, which was itself not reported but was still kept.
        Assert.Equal("DIVUVO_FRAME_STALL event=1 phase=previous interval_ms=60.00 previous=unavailable", stalls[0]);
        Assert.StartsWith("DIVUVO_FRAME_STALL event=1 phase=current ", stalls[1]);
        Assert.StartsWith("DIVUVO_FRAME_STALL event=21 phase=previous interval_ms=60.00 frame=20 ticks=0 ", stalls[2]);
        Assert.StartsWith("DIVUVO_FRAME_STALL event=21 phase=current ", stalls[3]);
        Assert.StartsWith("DIVUVO_FRAME_STALL event=41 phase=previous interval_ms=60.00 frame=40 ", stalls[4]);
        Assert.StartsWith("DIVUVO_FRAME_STALL event=41 phase=current ", stalls[5]);
    }

    [Fact]
    public void InTheAsynchronousModeTheWorkersBatchTimeIsNotCountedAsTheMainThreads()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true, BatchMillisecondsPerTick = 40 },
            asyncForeground: true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.UseAsynchronousForegroundSimulation, "the host to step on the library's threads");
        double batches = 0;
        for (int i = 0; i < 30; i++)
        {
            harness.App.RunFrame();
            FramePhaseSample phases = harness.Host.PreviousFramePhases;
            batches += phases.Native;
            // A batch of 40 ms or more may overlap several frames, so only the time the main
            // thread waited for it has to fit into the frame's own work.
            Assert.True(phases.NativeWait <= phases.MainWork, $"frame {phases.Frame}: {phases.NativeWait} ms waited in a {phases.MainWork} ms frame");
        }

        // Without a finished batch the check in the loop would prove nothing; a single tick
        // already brings 40 ms.
        Assert.True(batches >= 40, "no batch of the worker was observed");
    }

    [Fact]
    public void AFrameThatAsksForARestartBeginsTheNewSessionWithoutSteppingTheOld()
    {
        // Gathers the sessions in the order the host asks for them: index 0 is the first, index 1
        // the one made for the restart.
        var sessions = new List<FakeHostSession>();
        using var harness = new HostHarness(data =>
        {
            var session = new FakeHostSession(data);
            sessions.Add(session);
            return session;
        });
        harness.RunUntilRunning();
        harness.RunUntil(() => sessions[0].Tick > 0, "the first session to tick");
        ulong tickBefore = sessions[0].Tick;

        harness.Host.RequestRestart("ship_select");
        harness.App.RunFrame();

        Assert.Equal(tickBefore, sessions[0].Tick);
        // The old session may outlive this frame only while the new load is still spread over
        // frames; once the game runs again it must be gone.
        Assert.True(sessions[0].Disposed || harness.Host.FrameSlicedShipLoadActive);
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(sessions[0].Disposed);
        Assert.Same(sessions[1], harness.Host.Session);
    }
}
