using Divuvo.Features;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>A batch finished by force outside the frame loop (a new gesture waiting for queued samples, an affine
/// sample that must read the state on screen) is still counted before the next batch begins.</summary>
[Collection("ShipDataStatics")]
public sealed class HostAsyncForcedCompletionTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void BatchesFinishedByForceKeepEveryTickCounted(int everyFrames)
    {
        var sessions = new List<FakeHostSession>();
        using var harness = new HostHarness(data =>
        {
            var session = new FakeHostSession(data) { Asynchronous = true };
            sessions.Add(session);
            return session;
        }, asyncForeground: true);
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(harness.Host.UseAsynchronousForegroundSimulation);
        ulong before = harness.Host.SessionCompletedTicks;
        int forced = 0;
        for (int frame = 1; frame <= 120; frame++)
        {
            harness.App.RunFrame();
            if (frame % everyFrames == 0 && sessions[0].HasAsyncWork)
            {
                sessions[0].CompleteAsyncWork(requestTickBoundary: false);
                forced++;
            }
        }

        Assert.True(forced > 10, $"only {forced} batches were finished by force");
        Assert.Equal(AppState.Running, harness.Host.State);
        Assert.InRange((long)(harness.Host.SessionCompletedTicks - before), 124, 130);
    }
}
