/*
 * Creates a session, steps it two ticks and, unless start is false, hands it to the runtime with
 * its transport and a monotonic clock. From then on Frame is the pump: it drains receipts, gesture
 * closures and native events, and those drains call back into the rig, which tallies them. The
 * counters therefore move only while a drain runs, in Frame or in Dispose.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Native.Runtime;

/// <summary>A live session of the shipped library handed to its owned runtime, driven the way the game's frame
/// drives it.</summary>
internal sealed class RuntimeBenchRig : IDisposable, IDivuvoNativeEventConsumer
{
    private readonly Action<RuntimeCommandReceipt> _receipt;
    private readonly Action<RuntimeGestureClosure> _closure;

    public RuntimeBenchRig(string shipId, bool start = true)
    {
        Session = NativeBenchData.CreateSession(shipId, deepValidation: false);
        Session.StepTicks(2);
        Session.ReadCoherentSnapshot();
        _receipt = r =>
        {
            // Count and last receipt are updated before the observer runs, so it already sees its
            // own receipt in both.
            Receipts++;
            LastReceipt = r;
            ReceiptObserved?.Invoke(r);
        };
        _closure = _ => Closures++;
        if (start)
        {
            Session.SetPublishedSnapshotReaderEnabled(true);
            Session.ReadCoherentSnapshot();
            RuntimeTransportConfig config = NativeSession.CreateRuntimeTransportConfig(0x40000, 0x4000);
            config.ClockMode = (uint)RuntimeClockMode.Monotonic;
            Session.StartRuntimeTransport(config);
            Session.StartRuntimeClock(0);
        }
    }

    public NativeSession Session { get; }

    public long Receipts { get; private set; }

    public long Closures { get; private set; }

    public long Outcomes { get; private set; }

    public long ToolResults { get; private set; }

    public RuntimeCommandReceipt LastReceipt { get; private set; }

    public Action<RuntimeCommandReceipt>? ReceiptObserved { get; set; }

    public void ConsumeOutcome(in OutcomeEvent outcome) => Outcomes++;

    public void ConsumeToolCommandResult(in ToolCommandResult result) => ToolResults++;

    /// <summary>The main thread's share of one owned-runtime frame; true when a publication was adopted.</summary>
    public bool Frame()
    {
        Session.DrainRuntimeReceipts(_receipt, 4);
        Session.DrainRuntimeGestureClosures(_closure, 4);
        bool adopted = Session.TryAdoptPublishedSnapshot();
        Session.DrainRuntimeNativeEvents(this, 4);
        // Asked last, so a publication made in answer to this request is adopted by a later call
        // at the earliest.
        Session.RequestRuntimePublication();
        return adopted;
    }

    public void Dispose()
    {
        // A rig built with start false has no transport to stop. The final drain still raises the
        // counters and calls ReceiptObserved.
        if (Session.RuntimeTransportEnabled)
        {
            Session.StopAndDrainForShutdown(this, _receipt, TimeSpan.FromSeconds(5), _ => { }, _ => { }, _closure);
        }

        Session.Dispose();
    }
}
