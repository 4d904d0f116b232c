using System.Runtime.CompilerServices;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Host.Lifetime;

/// <summary>A session that ended goes with its buffers once the next one runs: a feature that keeps the last frame's
/// view of a session it no longer steps would hold the old session (some 2 MB of event and command buffers each) until
/// that feature next runs, a flight later, or for good.</summary>
[Collection("ShipDataStatics")]
public sealed class EndedSessionTests
{
    [HostWindowFact]
    public void APlaneSessionGoesOnceTheShipIsBackAtSea()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        Assert.True(plane.Enter("test"));
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        (WeakReference session, ulong id) = Current(host);

        Assert.True(plane.Exit());
        UntilNextSessionShown(harness, host, id, () => !plane.Game);
        Assert.True(HeapHolders.Collected(session), "the plane's session is still reachable, held by " + HeapHolders.Holder(session));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Session, ulong Id) Current(DivuvoHost host)
    {
        IDivuvoHostSession session = host.Session!;
        return (new WeakReference(session), session.SessionId);
    }

    /// <summary>Runs until a session other than <paramref name="ended"/> runs, loaded, and is the one every feature's
    /// frame reads.</summary>
    private static void UntilNextSessionShown(HostHarness harness, DivuvoHost host, ulong ended, Func<bool> also) =>
        harness.RunUntil(() => also() && host.State == AppState.Running && !host.RestartRequested && host.Session is { } s && s.SessionId != ended
            && host.FrameSnapshot is { } f && f.SessionId == s.SessionId,
            () => "the next session shown, the ended one " + ended + ", now " + (host.Session?.SessionId ?? 0));
}
