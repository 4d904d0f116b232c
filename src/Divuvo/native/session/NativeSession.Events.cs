using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The two event streams: once a frame the host drains outcomes, then tool results, into its consumer.
public sealed partial class NativeSession : INativeEventSessionView
{
    private NativeEventDrain? _eventDrain;

    /// <summary>True for every session: a record whose only fault is its typed payload still reaches the consumer.</summary>
    public bool RecoverInvalidPayloads => EventDrain.RecoverInvalidPayloads;

    /// <summary>Invalid typed payloads recovered so far.</summary>
    public int RecoveredPayloadCount => EventDrain.RecoveredPayloadCount;

    /// <summary>Related outcomes tolerated because they had left the consumed window.</summary>
    public ulong RelatedOutcomesBeyondPageCount => EventDrain.ToolResults.RelatedOutcomesBeyondPageCount;

    /// <summary>Where recovered faults are reported (the crash reporter, once the host wires it).</summary>
    internal Action<string, string, Exception?>? RecoveredFaultReporter { get; set; }

    /// <summary>The drain's own streams; tests swap in scripted ones before the first drain.</summary>
    internal INativeEventStreams? EventStreams { get; set; }

    internal NativeEventDrain EventDrain => _eventDrain ??= new NativeEventDrain(this, EventStreams ??= new NativeEventStreamCalls(this));

    /// <summary>The frame loop's drain: both streams, acknowledged.</summary>
    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer) => DrainNativeEvents(consumer, acknowledge: true);

    /// <summary>Under the owned runtime the drain goes through the runtime's own pages (four per stream), which
    /// acknowledge each consumed record themselves.</summary>
    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer, bool acknowledge)
    {
        if (RuntimeTransportEnabled)
        {
            if (!acknowledge)
            {
                throw RefuseLiveCall("Runtime event drains use explicit successful-consumer acknowledgements");
            }

            DrainRuntimeNativeEvents(consumer, 4);
            return;
        }

        EnsureUsable(allowPendingWork: false);
        EventDrain.Drain(consumer, acknowledge);
    }

    public void ValidateEmptyEventStreams() => EventDrain.ValidateEmptyEventStreams();

    /// <summary>Records waiting in the library for an acknowledgement, per stream; the frame loop keeps both near 0.</summary>
    public void ReadRetainedEventCounts(out ulong outcomes, out ulong toolResults)
    {
        EnsureUsable(allowPendingWork: false);
        EventDrain.ReadRetainedCounts(out outcomes, out toolResults);
    }

    public bool TryGetConsumedOutcome(ulong eventId, out OutcomeEvent outcome) => EventDrain.TryGetConsumedOutcome(eventId, out outcome);

    /// <summary>True when the ship is in the current registry under its own id with a known point count.</summary>
    internal bool TryGetActiveShipPositionCount(uint shipId, out uint count)
    {
        if (shipId < _shipInstanceInfoCount && shipId < _shipInstanceInfos.Length && _shipInstanceInfos[shipId].ShipId == shipId)
        {
            count = KnownShipPositionCount(shipId);
            if (count != 0)
            {
                return true;
            }
        }

        count = 0;
        return false;
    }

    ulong INativeEventSessionView.SessionId => SessionId;

    ulong INativeEventSessionView.SnapshotSessionId => SnapshotInfo.Stamp.SessionId;

    ulong INativeEventSessionView.CompletedTick => SnapshotInfo.Stamp.CompletedTick;

    float INativeEventSessionView.WorldSpanX => BuildInfo.WorldSpanX;

    float INativeEventSessionView.WorldSpanY => BuildInfo.WorldSpanY;

    double INativeEventSessionView.WorldOriginX => WorldOriginX;

    bool INativeEventSessionView.RuntimeTransportRunning => RuntimeTransportEnabled;

    bool INativeEventSessionView.RuntimeTransportRetiring => EventDrain.RetireDrain;

    bool INativeEventSessionView.TryGetActiveShipPositionCount(uint shipId, out uint count) => TryGetActiveShipPositionCount(shipId, out count);

    void INativeEventSessionView.Check(string operation, Result result) => Check(operation, result);

    void INativeEventSessionView.ReportRecovered(string kind, string detail, Exception? cause) => RecoveredFaultReporter?.Invoke(kind, detail, cause);
}
