using System.Runtime.CompilerServices;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host.Lifetime;

/// <summary>A game that has shut down is not kept by the games started after it: each would otherwise carry the old
/// one's world, its buffers and its HUD along with its own (the last one may stay referenced by process-wide hooks
/// until the next game replaces them).</summary>
[Collection(WindowCollection.Name)]
public sealed class HostLifetimeTests
{
    [HostWindowFact]
    public void AHostThatRanAndWasDisposedIsCollectedOnceLaterHostsRan()
    {
        WeakReference host = RunAndDispose();
        RunAndDispose();
        RunAndDispose();
        bool collected = HeapHolders.Collected(host);
        if (!collected && Environment.GetEnvironmentVariable("DIVUVO_HOLD_LEAK") is { Length: > 0 } hold)
        {
            // A developer's hold, off unless asked for: the leaking process writes its id to the file the variable
            // names and stays up for a heap dump until the developer deletes the file (at most an hour).
            File.WriteAllText(hold, Environment.ProcessId + "\n");
            SpinWait.SpinUntil(() => !File.Exists(hold), TimeSpan.FromHours(1));
        }

        Assert.True(collected, "the disposed host is still reachable, held by " + HeapHolders.Holder(host));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RunAndDispose()
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // Half a second of the running game, in which everything it makes is made: the stimulus.
        harness.App.RunFrames(30);
        return new WeakReference(harness.Host);
    }
}
