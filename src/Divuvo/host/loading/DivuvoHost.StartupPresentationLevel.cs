namespace Divuvo.Host;

// How much to lighten the presentation of a new ship on a slow device, from what its pre-settle cost; and the
// snapshot's triangle read-out for test tooling.
public sealed partial class DivuvoHost
{
    /// <summary>The graphics selection that lets the device choose its own level.</summary>
    public const int AutomaticGraphicsSelection = 0;

    /// <summary>
    /// 0 (full), 1 (balanced) or 2 (reduced) for graphics <paramref name="selection"/> after a pre-settle of
    /// <paramref name="preparationTicks"/> ticks that took <paramref name="preparationMilliseconds"/>: only the
    /// automatic selection after a whole pre-settle is primed, by the average tick's share of a 64 Hz tick.
    /// </summary>
    public static int ResolveShipStartupPresentationLevel(int selection, double preparationMilliseconds, int preparationTicks) =>
        preparationTicks < 0
            ? 0
            : ResolveShipStartupPresentationLevel(preparationMilliseconds, (uint)preparationTicks, selection == AutomaticGraphicsSelection);

    /// <summary>Triangles the snapshot reports active; 0 without a session.</summary>
    internal uint QaActiveTriangleCount => _session is { } session ? session.SnapshotInfo.ActiveTriangleCount : 0;
}
