using Divuvo.Engine.Core;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Core;

/// <summary>Work handed off the main thread: on the pool for an app on the machine's clock, done at once on the asking
/// thread for one that joins its background work (a game under test), and asked from another thread on the pool
/// either way; a fault lands in the task, never in the caller.</summary>
public sealed class BackgroundWorkTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void WorkRunsOnThePoolOrAtOnceOnTheAskingThreadAndAFaultLandsInItsTask(bool join, bool atOnce)
    {
        using var app = new HeadlessApp(joinBackgroundWork: join);
        int asking = Environment.CurrentManagedThreadId;
        using var gate = new ManualResetEventSlim(atOnce);
        using var started = new ManualResetEventSlim(false);

        Task<int> value = BackgroundWork.Run(() =>
        {
            // Pooled work waits until the asker has seen it unfinished; joined work never waits.
            started.Set();
            gate.Wait();
            return Environment.CurrentManagedThreadId;
        });
        Assert.Equal(atOnce, value.IsCompleted);
        // Waited for through its own signal, not the task, which a wait could run on this thread itself.
        Assert.True(started.Wait(TimeSpan.FromSeconds(60)));
        gate.Set();
        Assert.Equal(atOnce, value.Result == asking);

        var queued = new TaskCompletionSource<int>();
        Assert.True(BackgroundWork.Queue(id => queued.SetResult(Environment.CurrentManagedThreadId == id ? 1 : 0), asking));
        Assert.Equal(atOnce ? 1 : 0, queued.Task.Result);

        Task fault = BackgroundWork.Run(() => throw new InvalidOperationException("no picture"));
        Assert.Equal("no picture", Assert.Throws<AggregateException>(() => fault.Wait()).InnerException!.Message);
    }

    [Fact]
    public void WorkAskedFromAnotherThreadOfAJoiningAppRunsOnThePool()
    {
        using var app = new HeadlessApp(joinBackgroundWork: true);
        Assert.True(BackgroundWork.Joined);

        bool joinedThere = true;
        var other = new Thread(() => joinedThere = BackgroundWork.Joined);
        other.Start();
        other.Join();

        Assert.False(joinedThere);
    }
}
