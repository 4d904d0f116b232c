using Divuvo.Features;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// What the world features read of the host's status and its running session: whether it runs, the session's id and
/// tick, whether the world takes a command now, the sea's environment and the ship's points. Read fresh on every call.
/// </summary>
internal static class DivuvoWorldStatusReads
{
    /// <summary>The host runs (neither loading nor showing an error).</summary>
    public static bool Running(this IDivuvoHostStatus status) => status.State == AppState.Running;

    /// <summary>The running session's id, null without one.</summary>
    public static ulong? SessionId(this IDivuvoHostStatus status) => status.Session?.SessionId;

    /// <summary>The completed tick of the latest snapshot (64 a second), 0 without a session.</summary>
    public static ulong Now(this IDivuvoHostStatus status) => status.Session?.SnapshotInfo.Stamp.CompletedTick ?? 0;

    /// <summary>Not suspended, and the session may take a world command now: no batch runs, unless the owned runtime
    /// takes the commands.</summary>
    public static bool MayTouchWorld(this IDivuvoHostStatus status) =>
        !status.Suspended && status.Session is { } session && (session.RuntimeTransportEnabled || !session.HasAsyncWork);

    /// <summary>The session runs its commands through the runtime queue (for the logs' path).</summary>
    public static bool RuntimeTransport(this IDivuvoHostStatus status) => status.Session?.RuntimeTransportEnabled == true;

    /// <summary>The session's environment as it reports itself (default without a session).</summary>
    public static EnvironmentState Environment(this IDivuvoHostStatus status) => status.Session?.EnvironmentState ?? default;

    /// <summary>The session's steady wind along x, m/s.</summary>
    public static float SteadyWind(this IDivuvoHostStatus status) => status.Session?.EnvironmentState.SteadyWind ?? 0f;

    /// <summary>The app runs a session that takes the player's input now (not suspended).</summary>
    public static bool TakesInput(this IDivuvoHostStatus status) =>
        status is { State: AppState.Running, Session: not null, AcceptsInput: true, Suspended: false };

    /// <summary>Whether the world may launch anything now: 0 yes, 1 not now (wait), 2 not in this session (drop).</summary>
    public static int LaunchReadiness(this IDivuvoHostStatus status)
    {
        if (status.State != AppState.Running || status.Session is null || status.ManagedEmptyWorld)
        {
            return 2;
        }
        return status.Suspended || !status.AcceptsInput ? 1 : 0;
    }

    /// <summary>The ship's points of the last coherent snapshot, empty without a session.</summary>
    public static ReadOnlySpan<ShipRenderVertex> RenderPoints(this IDivuvoHostStatus status) => status.Session is { } session
        ? session.RenderVertices.AsSpan(0, Math.Min(session.RenderVertexCount, session.RenderVertices.Length))
        : [];

    /// <summary>The aurora's seed for this session, 0 without one.</summary>
    public static uint AuroraSeed(this IDivuvoHostStatus status) =>
        status.Session is { } session ? DivuvoWorldAurora.SeedOf(session.SessionId) : 0u;
}
