using Divuvo.Native;
using Divuvo.Tools;

namespace Divuvo.Host;

// The input pipeline's port onto the live session: built with each session's input, dropped with it.
public sealed partial class DivuvoHost
{
    private NativeSessionToolPort? _worldToolPort;

    /// <summary>Builds the input pipeline for a new session, with the session's player tools; the selection
    /// starts on Smash so the mouse acts on the ship at once (the HUD chooses later).</summary>
    internal DivuvoWorldToolInput AttachWorldToolInput(NativeSession session, IDivuvoInputHost host, DivuvoInputRouter router)
    {
        // The port sends straight to the session, or, once the owned runtime runs, onto the host's queues.
        _worldToolPort = new NativeSessionToolPort(session) { RuntimeStager = this };
        var input = new DivuvoWorldToolInput(_worldToolPort, host, router);
        input.SetPlayerTools(DivuvoToolCatalog.CreateAvailablePlayerTools(session));
        input.SetElectricalPort(_worldToolPort);
        input.SelectTool(DivuvoToolSelection.Smash);
        _worldToolInput = input;
        return input;
    }

    private void ForgetWorldToolPort() => _worldToolPort = null;
}
