using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>What the drains and validators read of their session: identity, the current snapshot, the ship
/// registry, the world's extent and origin, and where faults go.</summary>
internal interface INativeEventSessionView
{
    ulong SessionId { get; }

    /// <summary>Session named by the current snapshot's stamp.</summary>
    ulong SnapshotSessionId { get; }

    ulong CompletedTick { get; }

    float WorldSpanX { get; }

    float WorldSpanY { get; }

    double WorldOriginX { get; }

    bool RuntimeTransportRunning { get; }

    bool RuntimeTransportRetiring { get; }

    /// <summary>True when the ship is registered and active in the current snapshot with a known point count.</summary>
    bool TryGetActiveShipPositionCount(uint shipId, out uint count);

    /// <summary>Raises the session's error for a native call that did not succeed.</summary>
    void Check(string operation, Result result);

    /// <summary>Reports a fault the game recovered from to the crash reporter.</summary>
    void ReportRecovered(string kind, string detail, Exception? cause);
}
