using System.Runtime.CompilerServices;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Memory;

/// <summary>Games opened one after another in one process do not pile up: once the next game has started, nothing of
/// a closed one is kept alive by a handler of a process-wide event (the language, the window's focus, the offers).
/// What the game's start resets (its tables of outlined texts and the like) may hold the last game until then.</summary>
[Collection("ShipDataStatics")]
public sealed class ClosedGameReleaseTests
{
    [HostWindowFact]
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
        // The whole HUD in a window: the world panel and god mode's page on it are there only with a screen.
        using var window = new HudWindow();
        window.Harness.RunUntil(() => window.Harness.Host.GodModePage is not null, "god mode's page on the world panel");
        return new WeakReference(window.Harness.Host);
    }
}
