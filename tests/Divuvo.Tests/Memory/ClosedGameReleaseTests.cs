using System.Runtime.CompilerServices;
using Divuvo.Host;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Memory;

/// <summary>Games opened one after another in one process do not pile up: once the next game has started, nothing of
/// a closed one is kept alive by a handler of a process-wide event (the language, the window's focus, the offers).
/// What the game's start resets (its tables of outlined texts and the like) may hold the last game until then.</summary>
public sealed class ClosedGameReleaseTests
{
    [Fact]
    public void AClosedGameIsCollectedOnceTheNextHasStarted()
    {
        WeakReference host = PlayAndClose();
        PlayAndClose();

        DateTime deadline = DateTime.UtcNow + HostHarness.StateDeadline;
        while (host.IsAlive && DateTime.UtcNow < deadline)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(host.IsAlive, "the first game's host is still reachable after a second game started and closed");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndClose()
    {
        using var harness = new HostHarness();
        harness.RunUntilHudUp();
        return new WeakReference(harness.Host);
    }
}
