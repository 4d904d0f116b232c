using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Host;

// The session seam on the host's side: the ports of the current session, resolved when it starts and dropped when it ends. Every other feature asks the ports.
public sealed partial class DivuvoHost
{
    private DivuvoHostSessionPorts _ports = DivuvoHostSessionPorts.None;

    /// <summary>The library session while its runtime owns the running, unsuspended world.</summary>
    private IDivuvoHostLibrary? RuntimeLibrary =>
        _state == AppState.Running && !_suspended && _session is { RuntimeTransportEnabled: true } ? _ports.Library : null;

    /// <summary>The library's runtime while it owns the running, unsuspended world.</summary>
    private IDivuvoRuntimeTransport? OwnedRuntime => RuntimeLibrary;

    /// <summary>Where features send their commands, on the road the current session runs.</summary>
    internal IDivuvoCommandPort Commands => _ports.Commands;

    /// <summary>A session of the simulation library, the host's default.</summary>
    public static IDivuvoHostSession CreateLibrarySession(DivuvoNativeStartupData data) => DivuvoPelwickHostSession.Create(data);

    // The input pipeline's port onto the live session: built with each session's input, dropped with it.
    private NativeSessionToolPort? _worldToolPort;

    /// <summary>Builds the input pipeline for a new session, with the session's player tools; the selection
    /// starts on Smash so the mouse acts on the ship at once (the HUD chooses later).</summary>
    internal DivuvoWorldToolInput AttachWorldToolInput(IDivuvoInputHost host, DivuvoInputRouter router)
    {
        // The port sends straight to the session, or, once the owned runtime runs, onto the host's queues.
        _worldToolPort = _ports.CreateToolPort(this)
            ?? throw new InvalidOperationException("The world's tools need a library session.");
        Presentation.Effects.DivuvoOutcomePresentation outcomes = _outcomePresentation;
        _worldToolPort.SmashGestureClosed = id => outcomes.Drawing?.RetireSmashGesture(id);
        var input = new DivuvoWorldToolInput(_worldToolPort, host, router);
        input.SetPlayerTools(DivuvoToolCatalog.CreateAvailablePlayerTools(_ports.ToolCapabilities!));
        input.SetElectricalPort(_worldToolPort);
        input.SelectTool(DivuvoToolSelection.Smash);
        _worldToolInput = input;
        return input;
    }

    private void ForgetWorldToolPort() => _worldToolPort = null;
}
