using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter.Ufo;

/// <summary>What the saucer's beam field needs of the world: whether a field command can be sent now, the session and
/// its world origin, a gesture id of its own, the road the commands take and the lift fields that stand.</summary>
internal interface IDivuvoBeamFieldWorld
{
    /// <summary>A session runs, the host is running and not suspended, and the input router exists.</summary>
    bool Usable { get; }

    /// <summary>The native session's id (0 without one).</summary>
    ulong SessionId { get; }

    /// <summary>The native world origin's x, m.</summary>
    double OriginX { get; }

    /// <summary>The commands go straight to the session and it has asynchronous work in flight: nothing is sent now.</summary>
    bool Busy { get; }

    /// <summary>The selected native ship's id.</summary>
    uint ShipId { get; }

    /// <summary>A fresh external gesture id, 0 when none can be had.</summary>
    ulong NextGesture();

    /// <summary>One field command on the session's road; false when it was refused.</summary>
    bool Submit(in ToolCommand command);

    /// <summary>The lift fields standing in the world (already cut to their count).</summary>
    ReadOnlySpan<LiftFieldRenderSpec> Fields { get; }
}
