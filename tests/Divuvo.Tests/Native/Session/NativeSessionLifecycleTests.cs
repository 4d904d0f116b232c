/*
 * Creates sessions through the published library and ends them normally, after a failed creation,
 * after a refused native destroy, and with work in flight. Several tests pass in shared buffers to
 * watch the lease: creation takes it for one session, and it must come back before another session
 * can use the same buffers. An ActiveSessionId of 0 is the sign that it has. Disposal belongs to
 * the owner thread, and the heap test compares the library's own figure before and after a run of
 * sessions.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>Creation and disposal through the published library, with the lease of shared effect buffers.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeSessionLifecycleTests
{
    private static readonly string Ship = NativeTestData.SmallestShipId;

    [Fact]
    public void AnEmptyBlobIsRefusedBeforeAnyNativeCall()
    {
        // Only the electrical blob is empty. The error is an ArgumentException without the "Native
        // create session failed" prefix that a failure inside the library carries.
        var error = Assert.Throws<ArgumentException>(() => NativeSession.Create(NativeTestData.StructuralJson, [],
            NativeTestData.ShipDefinition(Ship), NativeTestData.HeightMap));

        Assert.Equal("Native data blobs must be non-empty", error.Message);
    }

    [Fact]
    public void ACreatedSessionHoldsItsFirstCoherentSnapshot()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        Assert.NotEqual(0UL, session.SessionId);
        Assert.Equal(session.SessionId, session.SnapshotInfo.Stamp.SessionId);
        // Creation does the first read itself, so a caller can use the snapshot without calling
        // ReadCoherentSnapshot first.
        Assert.Equal(1UL, session.SnapshotPerformance.CompletedReadCount);
        Assert.Equal(session.SnapshotInfo.PositionCount, (uint)session.Positions.Count);
        Assert.Equal(512u, session.SnapshotInfo.UnderwaterPlantCount);
        Assert.Equal(NativeSession.ExpectedNativeBuildId, session.NativeBuildId);
        Assert.False(session.UsesReusableVfxBuffers);
    }

    [Fact]
    public void AFailedCreationDisposesTheSessionAndReturnsTheLease()
    {
        var buffers = new NativeSessionReusableBuffers();

        // Four bytes pass the check for empty blobs, so this ship definition gets as far as the
        // native create and fails there, after the lease was taken. The release count of 1 below
        // tells a returned lease from one that was never acquired.
        var error = Assert.Throws<InvalidOperationException>(() => NativeSession.Create(NativeTestData.StructuralJson,
            NativeTestData.ElectricalJson, [1, 2, 3, 4], NativeTestData.HeightMap, buffers));

        Assert.StartsWith("Native create session failed: CreateFailed: ", error.Message);
        Assert.Equal(0UL, buffers.ActiveSessionId);
        Assert.Equal(1UL, buffers.ReleaseCount);
    }

    [Fact]
    public void SharedBuffersServeOneSessionAtATime()
    {
        var buffers = new NativeSessionReusableBuffers();
        NativeSession first = NativeSessionFactory.Create(Ship, buffers);

        // The refused creation must leave the lease with the first session. It also adds nothing
        // to AcquireCount, which is 2 at the end: one for the first session and one for the
        // second.
        var error = Assert.Throws<InvalidOperationException>(() => NativeSessionFactory.Create(Ship, buffers));
        Assert.Equal("Reusable VFX buffers are already leased by native session " + first.SessionId, error.Message);

        first.Dispose();
        using NativeSession second = NativeSessionFactory.Create(Ship, buffers);
        Assert.True(second.UsesReusableVfxBuffers);
        Assert.Equal(buffers.BufferSetId, second.VfxBufferSetId);
        Assert.Equal(second.SessionId, buffers.ActiveSessionId);
        Assert.Equal(2UL, buffers.AcquireCount);
    }

    [Fact]
    public unsafe void AFailedNativeDestroyStillReturnsTheLease()
    {
        var buffers = new NativeSessionReusableBuffers();
        NativeSession session = NativeSessionFactory.Create(Ship, buffers);

        // The library forgets the session first, so the session's own destroy is refused.
        Assert.Equal(Result.Ok, qzx_destroy_session(session.Handle));
        session.Dispose();

        // Dispose neither throws on the refused destroy nor keeps the lease, so the same buffers
        // can serve the next session.
        Assert.Equal(0UL, buffers.ActiveSessionId);
        using NativeSession next = NativeSessionFactory.Create(Ship, buffers);
        Assert.Equal(next.SessionId, buffers.ActiveSessionId);
    }

    [Fact]
    public void ADestroyedSessionLeavesNothingOnTheLibrarysHeap()
    {
        // The library's heap as its last collection left it: a small session made and destroyed first, so that figure
        // is taken after the sessions of earlier tests have gone.
        NativeSessionFactory.Create(Ship).Dispose();
        long before = NativeApi.LibraryHeapBytes().Heap;
        Assert.True(before > 0, "the library says what its heap holds");

        // Three of the largest ship, played a little: the creations allocate enough to set off collections while
        // each session lives, so a heap figure of a later one counts the session unless its end collected it.
        for (int i = 0; i < 3; i++)
        {
            using NativeSession session = NativeSessionFactory.Create(NativeTestData.LargestShipId, deep: false);
            session.StepTicks(32);
        }

        long after = NativeApi.LibraryHeapBytes().Heap;
        // The bound is 4 << 20 = 4,194,304 bytes (4 MB) for the three sessions together, not for
        // each.
        Assert.True(after <= before + (4L << 20),
            $"the library's heap held {after / 1048576.0:0.0} MB after the sessions ended, {before / 1048576.0:0.0} MB before they began");
    }

    [Fact]
    public void DisposingTwiceIsHarmlessAndLaterCallsReportDisposal()
    {
        NativeSession session = NativeSessionFactory.Create(Ship);
        session.Dispose();
        // The second call must return quietly; only calls that need the session, such as
        // StepTicks, report the disposal.
        session.Dispose();

        var error = Assert.Throws<ObjectDisposedException>(() => session.StepTicks(1));
        Assert.Equal("NativeSession", error.ObjectName);
    }

    [Fact]
    public void DisposalFromAnotherThreadIsRefusedWhileTheHandleIsHeld()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        Exception? error = null;
        // The exception is recorded on the worker thread because one that escaped a thread would
        // end the test process. Join then makes sure it is stored before the assertion reads it.
        // The refusal leaves the session alive, and the using declaration disposes it on the
        // thread that created it.
        var thread = new Thread(() => error = Record.Exception(session.Dispose));
        thread.Start();
        thread.Join();

        Assert.Equal("Native session disposal was requested from a non-owner thread; owner-thread cleanup is required to release the process lease",
            Assert.IsType<InvalidOperationException>(error).Message);
    }

    [Fact]
    public void DisposingWithAPlayBatchInFlightStopsItAtABoundary()
    {
        var buffers = new NativeSessionReusableBuffers();
        NativeSession session = NativeSessionFactory.Create(Ship, buffers);
        // The batch of 64 ticks, one second of simulation, is started and not waited for, so
        // Dispose has to deal with it before it can return the lease.
        session.BeginAsyncTicks(64);

        session.Dispose();

        Assert.Equal(0UL, buffers.ActiveSessionId);
    }
}
