using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Host;

// The session under the owned runtime: its shutdown, and the world events of the HUD staged instead of sent.
public sealed partial class DivuvoPelwickHostSession : IDivuvoHostRuntimeShutdown, IDivuvoHostRuntimeStaging
{
    public IDivuvoRuntimeStager? RuntimeStager { get; set; }

    public bool RuntimeTransportEnabled => _native.RuntimeTransportEnabled;

    public void StopAndDrainForShutdown(DivuvoHost.RuntimeShutdownJournal journal, TimeSpan timeout) =>
        _native.StopAndDrainForShutdown(journal, receipt => journal.Receipt(receipt), timeout, outcome => journal.FaultOutcome(outcome),
            result => journal.FaultResult(result), closure => journal.Closure(closure));

    public void AbandonRuntime() => _native.AbandonRuntimeTransport();

    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer) => _native.DrainNativeEvents(consumer);

    public void SetNativePackedPresentationEnabled(bool enabled)
    {
        // Under the runtime the ship is presented from publications only.
        if (!_native.RuntimeTransportEnabled)
        {
            _native.SetNativePackedPresentationEnabled(enabled);
        }
    }
}
