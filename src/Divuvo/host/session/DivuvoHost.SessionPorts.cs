using Divuvo.Native;

namespace Divuvo.Host;

// The session seam on the host's side: the one place that knows the live session class, and the ports of the
// current session, resolved when it starts and dropped when it ends. Every other feature asks the ports.
public sealed partial class DivuvoHost
{
    private DivuvoHostSessionPorts _ports = DivuvoHostSessionPorts.None;

    /// <summary>The library session while its runtime owns the running, unsuspended world.</summary>
    private NativeSession? RuntimeLibrary =>
        _state == AppState.Running && !_suspended && _session is { RuntimeTransportEnabled: true } ? _ports.Library : null;

    /// <summary>The library's runtime while it owns the running, unsuspended world.</summary>
    private IDivuvoRuntimeTransport? OwnedRuntime => RuntimeLibrary;

    /// <summary>Where features send their commands, on the road the current session runs.</summary>
    internal IDivuvoCommandPort Commands => _ports.Commands;

    /// <summary>A session of the simulation library, the host's default.</summary>
    public static IDivuvoHostSession CreateLibrarySession(DivuvoNativeStartupData data) => DivuvoPelwickHostSession.Create(data);
}
