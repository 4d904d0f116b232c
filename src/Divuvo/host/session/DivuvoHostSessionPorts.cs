using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Host;

/// <summary>The optional abilities of the host's current session, asked of it once when it starts and dropped with
/// it, so no feature has to find out for itself what kind of session it runs against.</summary>
public sealed class DivuvoHostSessionPorts
{
    /// <summary>No session: every port is null.</summary>
    public static readonly DivuvoHostSessionPorts None = new(null, null, null, null, null, null, null, DivuvoDirectCommandPort.None, null, null, null);

    private DivuvoHostSessionPorts(IDivuvoHostAsyncSession? async, IDivuvoHostShipSession? ships, IDivuvoHostStructureSession? structure,
        IDivuvoWorldEventSession? worldEvents, IDivuvoHostRuntimeShutdown? runtimeShutdown, IDivuvoHostRuntimeStaging? runtimeStaging,
        NativeSession? library, IDivuvoCommandPort commands, IDivuvoSnapshotView? snapshot,
        IDivuvoAttachedBombSession? attachedBombs, IDivuvoLibraryDiagnostics? diagnostics)
    {
        Async = async;
        Ships = ships;
        Structure = structure;
        WorldEvents = worldEvents;
        RuntimeShutdown = runtimeShutdown;
        RuntimeStaging = runtimeStaging;
        _live = library;
        Commands = commands;
        Snapshot = snapshot;
        AttachedBombs = attachedBombs;
        Diagnostics = diagnostics;
    }

    public IDivuvoHostAsyncSession? Async { get; }

    public IDivuvoHostShipSession? Ships { get; }

    public IDivuvoHostStructureSession? Structure { get; }

    public IDivuvoWorldEventSession? WorldEvents { get; }

    public IDivuvoHostRuntimeShutdown? RuntimeShutdown { get; }

    public IDivuvoHostRuntimeStaging? RuntimeStaging { get; }

    /// <summary>The library session behind the host session, when there is one: the owner's alone.</summary>
    private readonly NativeSession? _live;

    /// <summary>The library session behind the host session as the host reads and steps it, when there is one: its
    /// snapshot, its runtime (started or not) and its physical settings.</summary>
    internal IDivuvoHostLibrary? Library => _live;

    /// <summary>The library's own runtime behind the host session, when it has one (started or not).</summary>
    internal IDivuvoRuntimeTransport? Runtime => _live;

    /// <summary>The library session's attached bombs, as the attachment selection reads them; null without a library
    /// session.</summary>
    internal IDivuvoAttachedBombSession? LibraryAttachedBombs => _live;

    /// <summary>The tools the library session offers the player; empty without one.</summary>
    internal INativeToolCapabilities? ToolCapabilities => _live;

    /// <summary>The library's own present state, for input that must land on the hull as it is now; null without a
    /// library session.</summary>
    internal INativeDirectRoad? DirectRoad => _live;

    /// <summary>A new input port onto the library session, staging through <paramref name="stager"/> once the owned
    /// runtime runs; null without a library session.</summary>
    internal NativeSessionToolPort? CreateToolPort(IDivuvoRuntimeStager stager) =>
        _live is null ? null : new NativeSessionToolPort(_live) { RuntimeStager = stager };

    /// <summary>Where features send their commands: the session's own road, or straight to it when it only takes
    /// direct calls; never null.</summary>
    internal IDivuvoCommandPort Commands { get; }

    /// <summary>The session's snapshot as features read it; null for a session without one.</summary>
    internal IDivuvoSnapshotView? Snapshot { get; }

    /// <summary>The bombs fixed to the ships; null when the session has none.</summary>
    public IDivuvoAttachedBombSession? AttachedBombs { get; }

    /// <summary>What the field reports ask of the library itself; null for a session not backed by it.</summary>
    internal IDivuvoLibraryDiagnostics? Diagnostics { get; }

    public static DivuvoHostSessionPorts Of(IDivuvoHostSession? session) =>
        session is null
            ? None
            : new(session.AsyncPort, session.ShipPort, session.StructurePort, session.WorldEventPort, session as IDivuvoHostRuntimeShutdown,
                session as IDivuvoHostRuntimeStaging, (session as DivuvoPelwickHostSession)?.Native, session as IDivuvoCommandPort ?? new DivuvoDirectCommandPort(session),
                session.SnapshotPort, session.AttachedBombPort, session.DiagnosticsPort);
}
