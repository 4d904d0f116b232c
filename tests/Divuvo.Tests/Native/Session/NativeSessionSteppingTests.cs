/*
 * Steps a native session synchronously, under a time budget and in background batches, and checks
 * the tick and snapshot counters after each. A test creates its own session, notes the stamp of
 * the snapshot it starts with, steps, and compares the new stamp with it. A synchronous step needs
 * ReadCoherentSnapshot before the stamp is read again, while a finished play batch has already
 * brought its snapshot along. Background batches are collected by polling, mostly through
 * WaitForCompletion. The last tests configure the scheduler and read back which mode is in force.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>Synchronous and asynchronous stepping through the published library.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeSessionSteppingTests
{
    private static readonly string Ship = NativeTestData.SmallestShipId;

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void ABudgetThatIsNotPositiveAndFiniteIsRefusedBeforeStepping(double budget)
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;

        // The budget is the second argument, so the expected parameter name shows that the budget
        // was refused and not the tick count of 4.
        Assert.Equal("budgetMilliseconds", Assert.Throws<ArgumentOutOfRangeException>(() => session.StepTicksBudgeted(4, budget)).ParamName);
        // A step of zero ticks publishes a fresh snapshot without advancing time. Had the refused
        // call run any tick, the stamp read next would show it; the old stamp alone could not.
        session.StepTicks(0);
        session.ReadCoherentSnapshot();
        Assert.Equal(tick, session.SnapshotInfo.Stamp.CompletedTick);
    }

    [Fact]
    public void ABudgetedStepCompletesAtLeastOneTick()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;

        // The budget is a ten-millionth of a millisecond, spent before any tick can finish. The
        // call must still make progress, so the result lies between 1 and the 8 ticks asked for.
        uint completed = session.StepTicksBudgeted(8, 0.0000001);
        session.ReadCoherentSnapshot();

        Assert.InRange(completed, 1u, 8u);
        // The returned count must agree with the library's own clock: if 1 is returned from tick
        // 0, the stamp must say 1.
        Assert.Equal(tick + completed, session.SnapshotInfo.Stamp.CompletedTick);
    }

    [Fact]
    public void AZeroTickStepPublishesANewSnapshotOfTheSameTick()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        StateStamp before = session.SnapshotInfo.Stamp;

        session.StepTicks(0);
        session.ReadCoherentSnapshot();

        // The snapshot id and the tick count separately: a zero-tick step moves the id by one and
        // leaves the tick alone.
        Assert.Equal(before.SnapshotId + 1, session.SnapshotInfo.Stamp.SnapshotId);
        Assert.Equal(before.CompletedTick, session.SnapshotInfo.Stamp.CompletedTick);
    }

    [Fact]
    public void StepsWithoutSnapshotNeedAtLeastOneTick()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        // StepTicks accepts zero because it still publishes a snapshot; this variant refuses it by
        // name.
        Assert.Equal("tickCount", Assert.Throws<ArgumentOutOfRangeException>(() => session.StepTicksWithoutSnapshot(0)).ParamName);
    }

    [Fact]
    public void ASecondBeginWhileABatchRunsIsRefusedAndTheBatchStillCompletes()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        session.BeginAsyncTicks(4);

        // No poll stands between the two calls, so the first batch has not been collected when the
        // second is asked for.
        var error = Assert.Throws<InvalidOperationException>(() => session.BeginAsyncTicks(4));
        Assert.Equal("A native transaction is already pending", error.Message);

        uint completed = WaitForCompletion(session);
        // The count is 4 and not 8, so the refused call added no ticks to the running batch.
        Assert.Equal(4u, completed);
        Assert.False(session.HasAsyncWork);
    }

    [Fact]
    public void AForcedFinishIsReportedToTheNextPollOnce()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        session.BeginAsyncTicks(8);

        // Finishes the batch without a poll. With no tick boundary requested it runs to its end,
        // which is why exactly 8 ticks are expected below.
        session.CompleteAsyncWork(requestTickBoundary: false);

        Assert.False(session.HasAsyncWork);
        // HasAsyncWork is already false, yet the result is still held for the next poll. Code that
        // polls only while HasAsyncWork is true would miss it.
        Assert.True(session.TryCompleteAsyncWork(out uint completed, out double milliseconds));
        Assert.Equal(8u, completed);
        Assert.True(milliseconds >= 0);
        // No explicit read comes before this line: finishing the batch has already brought in the
        // snapshot of its last tick.
        Assert.Equal(tick + 8, session.SnapshotInfo.Stamp.CompletedTick);
        Assert.False(session.TryCompleteAsyncWork(out _, out _));
    }

    [Fact]
    public void ALiveCallWaitsForThePendingBatchAndSeesItsSnapshot()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        session.BeginAsyncTicks(4);

        // Called while 4 ticks are pending. The batch finishes first and the single tick comes on
        // top, hence tick + 5 below.
        session.StepTicks(1);
        session.ReadCoherentSnapshot();

        Assert.Equal(tick + 5, session.SnapshotInfo.Stamp.CompletedTick);
        Assert.True(session.TryCompleteAsyncWork(out uint completed, out _));
        // The batch still reports its own 4 ticks; the synchronous tick that overtook the poll is
        // not mixed in.
        Assert.Equal(4u, completed);
    }

    [Fact]
    public void ABoundaryStopsAPlayBatchEarlyWithTheUnexecutedTicksCounted()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.LargestShipId);
        // The batch must still be running when the boundary request arrives, so it is long and
        // uses the largest ship. A batch that ran all 512 ticks would fail the range below.
        session.BeginAsyncTicks(512);
        session.RequestAsyncTickBoundary();

        uint completed = WaitForCompletion(session);

        Assert.InRange(completed, 1u, 511u);
        // Executed and unexecuted ticks add up to the request: 3 completed leaves 509.
        Assert.Equal(512u - completed, session.LastAsyncUnexecutedTicks);
    }

    [Fact]
    public void APreparationBatchCompletesEveryTickWithoutASnapshotRead()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        // The number of reads before the batch. Preparation must leave it unchanged, unlike a play
        // batch, which reads a snapshot when it completes.
        ulong reads = session.SnapshotPerformance.CompletedReadCount;
        session.BeginAsyncPreparation(8, finish: true);
        Assert.True(session.AsyncWorkIsPreparation);

        Assert.Equal(8u, WaitForCompletion(session));
        Assert.Equal(0.0, session.LastAsyncSnapshotReadMilliseconds);
        Assert.Equal(reads, session.SnapshotPerformance.CompletedReadCount);
    }

    [Fact]
    public void TheCompletionCallbackHearsEveryBatch()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        var heard = new List<uint>();
        session.AsyncWorkCompleted = (ticks, _) => heard.Add(ticks);

        session.BeginAsyncTicks(4);
        WaitForCompletion(session);
        session.BeginAsyncTicks(8);
        WaitForCompletion(session);

        // Both batches have been collected by now, so the list holds one entry for each, in the
        // order they were begun.
        Assert.Equal([4u, 8u], heard);
    }

    [Fact]
    public void TheFreshSchedulerIsTheLegacyOne()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        SchedulerInfo info = session.RefreshSchedulerInfo(requireLegacyFallback: true);

        Assert.Equal(SchedulerMode.Legacy, info.Mode);
        // Pins the size the record reports for itself, so a change of its layout that alters the
        // size fails here.
        Assert.Equal(384u, info.StructSize);
    }

    [Theory]
    [InlineData(SchedulerMode.Adaptive, 1u, 1u, 1u, 1u)]
    [InlineData(SchedulerMode.Fixed, 1u, 1u, 1u, 1u)]
    // Light runs on the ticking thread: a measuring run that asks for more is told it has one.
    [InlineData(SchedulerMode.Fixed, 1u, 3u, 1u, 1u)]
    [InlineData(SchedulerMode.Legacy, 1u, 1u, 1u, 1u)]
    public void TheSchedulerRecordSaysWhichConfigurationIsInForce(SchedulerMode mode, uint lanes, uint light, uint wantLanes, uint wantLight)
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        session.ConfigureSchedulerForDevelopment(mode, enableAdpf: false, AffinityPolicy.OsManaged, lanes, light, 12_000_000, 128, 128);
        SchedulerInfo info = session.RefreshSchedulerInfo(requireLegacyFallback: false);

        Assert.Equal(mode, info.Mode);
        Assert.Equal(wantLanes, info.SimLanes);
        Assert.Equal(wantLight, info.LightParallelism);
        // The mode is read again after some ticks, because stepping must not switch the scheduler
        // away from what was configured.
        session.StepTicks(4);
        Assert.Equal(mode, session.RefreshSchedulerInfo(requireLegacyFallback: false).Mode);
    }

    /// <summary>
    /// One row has a mode given by cast, the others lane counts of 0 and 9; a single lane is
    /// accepted in the test above.
    /// </summary>
    [Theory]
    [InlineData((SchedulerMode)7, 1u)]
    [InlineData(SchedulerMode.Fixed, 0u)]
    [InlineData(SchedulerMode.Fixed, 9u)]
    public void ASchedulerConfigurationOutsideItsRangesIsRefusedAndChangesNothing(SchedulerMode mode, uint lanes)
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);

        // The refusal comes as an InvalidOperationException with the result name in its message,
        // not as an argument exception with a parameter name.
        var refused = Assert.Throws<InvalidOperationException>(() => session.ConfigureSchedulerForDevelopment(mode, false, AffinityPolicy.OsManaged, lanes, 1, 12_000_000, 128, 128));
        Assert.Contains("InvalidArgument", refused.Message);
        // Legacy is the mode of a fresh session, so finding it here shows that no part of the
        // refused configuration was taken over.
        Assert.Equal(SchedulerMode.Legacy, session.RefreshSchedulerInfo(requireLegacyFallback: true).Mode);
    }

    /// <summary>
    /// Polls until the batch is done and returns its executed ticks. The successful poll also
    /// collects the result, so call this once for each batch begun: with nothing pending and no
    /// result held it would spin forever, as it has no time limit.
    /// </summary>
    private static uint WaitForCompletion(NativeSession session)
    {
        uint completed;
        while (!session.TryCompleteAsyncWork(out completed, out _))
        {
            Thread.Yield();
        }

        return completed;
    }
}
