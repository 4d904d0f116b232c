/*
 * Checks what the host gives back when its session ends, by restart, by disabling or by disposing
 * the harness. Each test drives the host through HostHarness frames to a known state, acts, then
 * compares counters or session objects. Two tests run the real session through Live and read the
 * static counters of WrappedHostSession; the other two collect each FakeHostSession in creation
 * order, so index 0 is the session before disabling and index 1 the one after.
 */
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which keeps the static counters read
/// here from being moved by another test of the same collection.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class HostTeardownTests
{
    private static IDivuvoHostSession Live(DivuvoNativeStartupData data) => new WrappedHostSession(DivuvoPelwickHostSession.Create(data)) { Asynchronous = true };

    [Fact]
    public void FiftyRestartsInARowLeaveNoGrowthInMemoryTexturesOrNativeSessions()
    {
        // Taken before the harness creates a session, because the count is static: the checks
        // below are relative to it, not to zero.
        int liveBefore = WrappedHostSession.Live;
        using (var harness = new HostHarness(Live, frameSliced: false))
        {
            DivuvoHost host = harness.Host;
            Assert.True(harness.RunUntilRunning() > 0);
            // Loads less releases is the number of textures still held. Fifty further loads must
            // be matched by fifty further releases for the later comparison to hold.
            int texturesBefore = DivuvoShipCatalog.ExteriorTextureLoadCount - host.ReleasedShipExteriorTextureCount;
            // Reset once the first ship runs, so the peak covers the restarts alone. A peak of
            // liveBefore + 1 then proves that the old session is gone before the next one counts
            // as live.
            WrappedHostSession.ResetPeak();
            int collectionsBefore = Divuvo.Memory.DivuvoSessionMemory.CollectionCount;
            long heapAfterWarmup = 0;
            for (int restart = 1; restart <= 50; restart++)
            {
                host.RequestRestart("restart");
                Assert.True(harness.RunUntilRunning(10) > 0, host.ErrorText);
                // Two frames of play on each ship: the stimulus.
                harness.App.RunFrames(2);
                // The baseline waits for ten restarts so that caches filled early do not count as
                // growth. The remaining 40 may add less than 4,194,304 bytes together, about
                // 104,857 each.
                if (restart == 10)
                {
                    heapAfterWarmup = Heap();
                }
            }

            long growth = Heap() - heapAfterWarmup;
            Assert.Equal(liveBefore + 1, WrappedHostSession.Live);
            Assert.Equal(liveBefore + 1, WrappedHostSession.Peak);
            Assert.Equal(50, host.DisposedSessionCount);
            // Each restart gives the finished session's memory back before the next loads: the collector kept the
            // space of the sessions' large arrays committed, which the live heap above never shows.
            Assert.True(Divuvo.Memory.DivuvoSessionMemory.CollectionCount - collectionsBefore >= 50);
            Assert.Equal(texturesBefore, DivuvoShipCatalog.ExteriorTextureLoadCount - host.ReleasedShipExteriorTextureCount);
            Assert.True(growth < 4 * 1024 * 1024, $"managed heap grew by {growth} bytes over 40 restarts");
        }

        // Destroying the host releases the last session and the texture on screen.
        Assert.Equal(liveBefore, WrappedHostSession.Live);
    }

    private static long Heap()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second collection frees what they kept alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void DisablingReleasesTheSessionAndEnablingMakesANewOne()
    {
        var sessions = new List<FakeHostSession>();
        using var harness = new HostHarness(data =>
        {
            var s = new FakeHostSession(data) { Asynchronous = true };
            sessions.Add(s);
            return s;
        });
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        // A storm asked for in the last frame before the host goes away is owed to the session that goes with it.
        host.DeferReferenceWorldEvent(Divuvo.Hud.Panels.DivuvoHudEnvironmentEvent.Storm);

        // No frame runs between this line and the checks, so the session, the deferred event and
        // the presentation's session id must all be cleared within the assignment itself.
        host.Enabled = false;
        Assert.Null(host.Session);
        Assert.True(sessions[0].Disposed);
        Assert.False(host.AcceptsInput);
        Assert.Equal(Divuvo.Hud.Panels.DivuvoHudEnvironmentEvent.None, host._deferredReferenceWorldEvent);
        Assert.Equal(0ul, host.OutcomePresentation.SessionId);

        host.Enabled = true;
        Assert.Equal(AppState.Loading, host.State);
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Equal(2, sessions.Count);
        Assert.Same(sessions[1], host.Session);
    }

    [Fact]
    public void DisablingDuringAFrameSlicedLoadResumesItAsAShipSelection()
    {
        using var capture = Log.Capture();
        var sessions = new List<FakeHostSession>();
        using var harness = new HostHarness(data =>
        {
            var s = new FakeHostSession(data) { Asynchronous = true };
            sessions.Add(s);
            return s;
        }, frameSliced: true);
        DivuvoHost host = harness.Host;
        // Stops the load partway, with at least five batches done out of the sixteen a whole load
        // takes.
        harness.RunUntil(() => sessions.Count > 0 && sessions[0].PreparationBatches.Count >= 5, "five preparation batches");

        host.Enabled = false;
        Assert.False(host.FrameSlicedShipLoadActive);
        Assert.True(sessions[0].Disposed);

        host.Enabled = true;
        Assert.True(host.FrameSlicedShipLoadActive);
        Assert.True(harness.RunUntilRunning(200) > 0);
        Assert.Equal(2, sessions.Count);
        // All sixteen batches again: the new session starts its preparation from the beginning and
        // takes over nothing from the disposed one.
        Assert.Equal(16, sessions[1].PreparationBatches.Count);
        Assert.Equal("ship_select", host.FrameSlicedShipLoadTimeline.Reason);
    }

    [Fact]
    public void AFrameSlicedLoadRunsThroughTheLiveLibrary()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(Live, frameSliced: true);
        // The library works on its own threads while the fake clock's frames take no time: the frames run on until
        // the session runs.
        harness.RunUntil(() => harness.Host.State == AppState.Running, "the session running");

        Assert.Equal(AppState.Running, harness.Host.State);

        ShipLoadTimeline t = harness.Host.FrameSlicedShipLoadTimeline;
        // 128 ticks in 16 chunks averages 8 ticks a chunk. The next check wants the completed tick
        // to be exactly 130, two past the settling.
        Assert.Equal((128u, 16u), (t.PreSettleSimulationTicks, t.PreSettleChunkCount));
        Assert.Equal(128UL, harness.Host.Session!.SnapshotInfo.Stamp.CompletedTick - 2);
        Assert.Contains(capture.Lines, l => l.Text.Contains(" frame_sliced=1 pre_settle_ticks=128 pre_settle_chunks=16 ", StringComparison.Ordinal));
    }
}
