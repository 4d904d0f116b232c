using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Pause intents under the owned runtime: queued by the suspension step, submitted one at a time, each only after the
// previous one was accepted and never while tool samples are still staged, so gesture terminals reach the runtime
// before it pauses.
public sealed partial class DivuvoHost
{
    private ulong _runtimePauseSequence;

    private void PumpRuntimePauseRequests(IDivuvoRuntimeTransport native)
    {
        // A request whose receipt the stream has passed without it ever reaching this handler is not waited for
        // again (the pause would otherwise never be sent for the rest of the session): it is sent once more.
        if (_runtimePauseSequence != 0 && native.RuntimeLastConsumedReceipt >= _runtimePauseSequence)
        {
            _runtimePauseSequence = 0;
        }

        if (_runtimePauseCount == 0 || _runtimePauseSequence != 0 || _runtimeRecenterPhase > RuntimeRecenterPhase.DrainStaged
            || HasPendingRuntimeToolInput)
        {
            return;
        }

        bool paused = _runtimePauseRequests[_runtimePauseHead];
        Result result = native.SubmitRuntimePause(paused, out ulong sequence);
        if (result is Result.InvalidState or Result.BufferTooSmall)
        {
            return;
        }

        if (result != Result.Ok)
        {
            throw new InvalidOperationException("Could not admit runtime pause: " + result);
        }

        _runtimePauseSequence = sequence;
    }

    private void ObserveRuntimePauseReceipt(in RuntimeCommandReceipt receipt)
    {
        if (_runtimePauseSequence == 0 || receipt.CommandSequence != _runtimePauseSequence)
        {
            return;
        }

        if (receipt.CommandKind != (uint)RuntimeCommandKind.Pause || !DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
        {
            throw new InvalidOperationException("Runtime pause was rejected: " + (Result)receipt.NativeResult);
        }

        _runtimePauseSequence = 0;
        TryTakeRuntimePauseRequest(out _);
    }

    /// <summary>Minimised or out of focus, the runtime's clock stands still (a world that runs on unseen would be found
    /// far on, or sunk, on return); back in front it runs on from where it stood. Nothing on the host-driven roads,
    /// whose clock is the host's own frame loop.</summary>
    private void SignalRuntimeBackgroundState()
    {
        if (_ports.Runtime is not { RuntimeTransportEnabled: true } native)
        {
            return;
        }

        try
        {
            native.SetRuntimeBackground(_applicationPauseRequested || _applicationFocusLost);
        }
        catch (Exception exception)
        {
            EnterError(exception);
        }
    }

    private void ResetRuntimePauseRequests()
    {
        _runtimePauseHead = 0;
        _runtimePauseCount = 0;
        _runtimePauseSequence = 0;
    }
}
