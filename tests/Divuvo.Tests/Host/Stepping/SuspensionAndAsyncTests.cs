/*
 * Drives the host over fake sessions on a hand-moved clock and checks how elapsed time turns into
 * simulation ticks. Running builds a host in asynchronous foreground mode and hands back the
 * sessions it created, so a test can compare the host's tick count with the calls a session
 * recorded. Frames move the clock by a sixtieth of a second each and the world runs at 64 ticks a
 * second, which is where the expected ranges come from. The remaining tests cover what holds the
 * world still (pause, focus, minimising, a long stall) and two batch-size rules that need no host.
 */
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Divuvo.World.Events;

namespace Divuvo.Tests.Host;

/// <summary>
/// Classes that share this collection name are not run in parallel with each other by xUnit, so
/// state that is static to the process is not used by two of them at once.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class SuspensionAndAsyncTests
{
    /// <summary>
    /// The list fills as the host calls the factory, so it holds a session only once the host has
    /// started; callers may then read sessions[0]. The caller owns the returned harness and must
    /// dispose it.
    /// </summary>
    private static (HostHarness Harness, List<FakeHostSession> Sessions) Running()
    {
        var sessions = new List<FakeHostSession>();
        var harness = new HostHarness(data =>
        {
            var session = new FakeHostSession(data) { Asynchronous = true };
            sessions.Add(session);
            return session;
        }, asyncForeground: true);
        Assert.True(harness.RunUntilRunning() > 0);
        return (harness, sessions);
    }

    /// <summary>
    /// The cast holds only while the harness is built with an injected input source; a source of
    /// another type would throw here.
    /// </summary>
    private static InjectedInputSource Input(HostHarness harness) => (InjectedInputSource)harness.App.Options.InputSource!;

    /// <summary>
    /// With 9 owed and no gesture the recovery batch of 8 runs, while a gesture keeps it to the
    /// ordinary 4. Recovery is not just a higher cap: with 6 owed, ordinary 2 and recovery 8, the
    /// answer is 2 and not 6. Nothing owed gives an empty batch.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 8, false, 0)]
    [InlineData(3, 4, 8, false, 3)]
    [InlineData(9, 4, 8, false, 8)]
    [InlineData(9, 4, 8, true, 4)]
    [InlineData(9, 4, 4, false, 4)]
    [InlineData(6, 2, 8, false, 2)]
    public void BatchesAreOrdinaryOrTheRecoveryBatchWithoutAGesture(long owed, int ordinary, int recovery, bool gesture, int batch)
    {
        Assert.Equal(batch, DivuvoHost.ResolveAsynchronousForegroundTickBatch(owed, ordinary, recovery, gesture));
    }

    /// <summary>
    /// The 4 handed over below is the ordinary batch. Without an override the recovery batch is 8
    /// up to 4095 points and drops to 4 from 4096 on. An override of 4 is taken as it is, but one
    /// of 3, smaller than the ordinary batch, gives 8 again.
    /// </summary>
    [Theory]
    [InlineData(0, 4095, 8)]
    [InlineData(0, 4096, 4)]
    [InlineData(4, 100, 4)]
    [InlineData(3, 100, 8)]
    public void HeavyHullsNeverUseABatchLargerThanTheOrdinaryOne(int overrideTicks, long points, int recovery)
    {
        Assert.Equal(recovery, DivuvoHost.ResolveAsynchronousRecoveryBatchTicks(overrideTicks, 4, points));
    }

    [Fact]
    public void TheAsynchronousModeStepsSixtyFourTicksASecondInSmallBatches()
    {
        // Capturing starts before the host does, so that lines logged during start-up are caught
        // too.
        using var capture = Log.Capture();
        (HostHarness harness, List<FakeHostSession> sessions) = Running();
        using (harness)
        {
            Assert.True(harness.Host.UseAsynchronousForegroundSimulation);
            ulong before = harness.Host.SessionCompletedTicks;
            // Two seconds on the fake clock, the stimulus the ticks are counted over.
            harness.App.RunFrames(120);

            FakeHostSession session = sessions[0];
            // Two seconds at 64 ticks make 128; the range leaves room for a batch still under way
            // at either end.
            Assert.InRange((long)(harness.Host.SessionCompletedTicks - before), 124, 130);
            // Frames arrive evenly, so no backlog builds up and the recovery batch of 8 must not
            // appear.
            Assert.All(session.PlayBatches, b => Assert.InRange(b, 1u, 4u));
            Assert.Contains(capture.Lines, l => l.Text.StartsWith(
                "DIVUVO_ASYNC_SIMULATION enabled=1 physics_hz=64 exclusive_native_work=1 dropped_time=0 ordinary_batch_ticks=4 ordinary_batch_source=default recovery_batch_ticks=8 recovery_batch_source=default primary_points=4 heavy_hull_points=4096",
                StringComparison.Ordinal));
            // Single also proves that the line is not repeated from frame to frame.
            LogLine coordinator = Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_ASYNC_COORDINATOR ", StringComparison.Ordinal));
            Assert.Equal($"DIVUVO_ASYNC_COORDINATOR session={session.SessionId} concurrent=0 coordinator_tid=77 coordinator_cpu=0 coordinator_migrations=0 registered_native_threads=2 adpf_members=0 membership_revision=0", coordinator.Text);
        }
    }

    [Fact]
    public void TicksALibraryLeavesUnexecutedAreOwedAgainSoNoTimeIsLost()
    {
        (HostHarness harness, List<FakeHostSession> sessions) = Running();
        using (harness)
        {
            ulong before = harness.Host.SessionCompletedTicks;
            // From here the session reports ticks it was asked for but did not run. The host has
            // to keep them as owed instead of counting them as done.
            sessions[0].UnexecutedTicks = 1;
            // Half a second of ticks the library leaves unrun, then three and a half seconds of catching up: the stimulus.
            harness.App.RunFrames(30);
            sessions[0].UnexecutedTicks = 0;
            harness.App.RunFrames(210);

            // All 240 frames are four seconds, or 256 ticks. A host that forgot the unrun ticks
            // would end below the range.
            Assert.InRange((long)(harness.Host.SessionCompletedTicks - before), 250, 258);
        }
    }

    [Fact]
    public void MinimisingSuspendsTheWorldAndRestoringResumesItWithoutCatchingUp()
    {
        (HostHarness harness, List<FakeHostSession> sessions) = Running();
        using (harness)
        {
            FakeHostSession session = sessions[0];
            harness.RunUntilWorldTicks(1);
            Input(harness).SetMinimised(true);
            // One frame is enough for the host to notice the window, finish the work in flight,
            // neutralise input and pause the session.
            harness.App.RunFrame();
            Assert.True(harness.Host.Suspended);
            Assert.Equal([true], session.PauseCalls);
            Assert.Equal(1, session.NeutralizeCount);
            Assert.False(session.HasAsyncWork);

            // Read after the work in flight has ended, so a late batch cannot blur the comparison.
            ulong paused = harness.Host.SessionCompletedTicks;
            int batches = session.PlayBatches.Count;
            // Ten seconds minimised on the fake clock, in which no tick may run: the stimulus.
            harness.App.RunFrames(600);
            Assert.Equal(paused, harness.Host.SessionCompletedTicks);
            Assert.Equal(batches, session.PlayBatches.Count);

            Input(harness).SetMinimised(false);
            // A second back on the fake clock: the stimulus the ticks are counted over.
            harness.App.RunFrames(60);
            Assert.False(harness.Host.Suspended);
            // Exactly one call for each change: the 600 minimised frames did not repeat the pause.
            Assert.Equal([true, false], session.PauseCalls);
            // One second gives about 64 ticks; catching up the ten minimised seconds would add
            // 640.
            Assert.InRange((long)(harness.Host.SessionCompletedTicks - paused), 58, 66);
        }
    }

    [Fact]
    public void FocusAndPauseAreSeparateHoldsAndBothMustClear()
    {
        (HostHarness harness, _) = Running();
        using (harness)
        {
            // The window loses focus first and is minimised on top of that. Restoring it clears
            // only the second hold, so the world must stay suspended until focus returns.
            Input(harness).SetFocus(false);
            harness.App.RunFrame();
            Input(harness).SetMinimised(true);
            harness.App.RunFrame();
            Input(harness).SetMinimised(false);
            harness.App.RunFrame();
            Assert.True(harness.Host.Suspended);

            Input(harness).SetFocus(true);
            harness.App.RunFrame();
            Assert.False(harness.Host.Suspended);

            // The player's pause takes effect within the call, whereas window changes above need a
            // frame to be seen.
            harness.Host.ToggleUserPause();
            Assert.True(harness.Host.Suspended);
            harness.Host.ToggleUserPause();
            Assert.False(harness.Host.Suspended);
        }
    }

    [Fact]
    public void ALongStallRestartsTheClockAndIsNotFastForwarded()
    {
        using var capture = Log.Capture();
        (HostHarness harness, _) = Running();
        using (harness)
        {
            harness.RunUntilWorldTicks(1);
            ulong before = harness.Host.SessionCompletedTicks;
            // Five seconds would be 320 ticks if they were caught up. The range below admits only
            // the 64 of the second that follows.
            harness.Clock.Advance(5.0);
            // A second of frames after the stall: the stimulus the ticks are counted over (and one comment for the next).
            harness.App.RunFrames(60);

            Assert.Equal(1, harness.Host.StallSuspensionCount);
            Assert.InRange((long)(harness.Host.SessionCompletedTicks - before), 56, 66);
            Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_HOST_STALL seconds=5.0", StringComparison.Ordinal) && l.Text.EndsWith(" treated_as=clock_restart", StringComparison.Ordinal));

            // A stall of under a second is caught up as usual.
            before = harness.Host.SessionCompletedTicks;
            harness.Clock.Advance(0.5);
            harness.App.RunFrames(60);
            Assert.Equal(1, harness.Host.StallSuspensionCount);
            // Half a second owed is 32 ticks, and the 60 frames bring 64 more, 96 together.
            Assert.InRange((long)(harness.Host.SessionCompletedTicks - before), 88, 98);
        }
    }

    [Fact]
    public void SeventeenQueuedRuntimePauseIntentsOverflowTheQueue()
    {
        (HostHarness harness, _) = Running();
        using (harness)
        {
            // Fills the queue to its limit with alternating values that begin with true, so that
            // the oldest entry can be told from the one after it.
            for (int i = 0; i < DivuvoHost.RuntimePauseRequestCapacity; i++)
            {
                harness.Host.QueueRuntimeSuspension(i % 2 == 0);
            }

            var error = Assert.Throws<InvalidOperationException>(() => harness.Host.QueueRuntimeSuspension(true));
            Assert.Equal("Runtime pause intent queue is full", error.Message);
            // The oldest intent comes out first, untouched by the refused one. Taking it frees a
            // slot, which is why the last call no longer throws.
            Assert.True(harness.Host.TryTakeRuntimePauseRequest(out bool first));
            Assert.True(first);
            harness.Host.QueueRuntimeSuspension(false);
        }
    }

    [Fact]
    public void ThePlayersPauseHoldsTheBreakingAndBombSoundsUntilTheWorldGoesOn()
    {
        (HostHarness harness, _) = Running();
        using (harness)
        {
            DivuvoHost host = harness.Host;
            Assert.NotNull(host.DestructionAudio);
            Assert.NotNull(host.BombAudio);

            // No frame runs between the toggle and the checks: both sounds must follow the pause
            // within the call itself.
            host.ToggleUserPause();
            Assert.True(host.Suspended);
            Assert.True(host.DestructionAudio!.Paused, "the breaking sounds went on over a paused world");
            Assert.True(host.BombAudio!.Paused, "the bomb sounds went on over a paused world");

            host.ToggleUserPause();
            Assert.False(host.Suspended);
            Assert.False(host.DestructionAudio.Paused);
            Assert.False(host.BombAudio.Paused);
        }
    }

    /// <summary>
    /// A pending tsunami or wave is counted as one event when the pause settles it. A pending
    /// approach adds none but is cleared all the same.
    /// </summary>
    [Theory]
    [InlineData(DivuvoWorldExperienceDirector.Action.Tsunami, 1)]
    [InlineData(DivuvoWorldExperienceDirector.Action.Wave, 1)]
    [InlineData(DivuvoWorldExperienceDirector.Action.Approach, 0)]
    public void PausingSettlesTheDirectorsPendingSeaEventAtItsOwnTick(DivuvoWorldExperienceDirector.Action pending, int accepted)
    {
        (HostHarness harness, _) = Running();
        using (harness)
        {
            DivuvoHost host = harness.Host;
            DivuvoWorldExperienceDirector director = host.WorldExperienceDirector;
            if (!director.IsActive)
            {
                director.Start(7, 0, 100, 10);
            }

            // Read after the possible start, so that whatever starting does to the count stays out
            // of the comparison.
            int before = director.EventCount;
            // Sets the pending state directly instead of playing frames until the director
            // produces it. The deferred storm is a separate field, and the pause must empty both.
            host._worldPendingAction = pending;
            host._worldPendingTick = 640;
            host.DeferReferenceWorldEvent(Divuvo.Hud.Panels.DivuvoHudEnvironmentEvent.Storm);

            host.ToggleUserPause();

            Assert.True(host.Suspended);
            Assert.Equal(before + accepted, director.EventCount);
            Assert.Equal(DivuvoWorldExperienceDirector.Action.None, host._worldPendingAction);
            Assert.Equal(Divuvo.Hud.Panels.DivuvoHudEnvironmentEvent.None, host._deferredReferenceWorldEvent);
        }
    }
}
