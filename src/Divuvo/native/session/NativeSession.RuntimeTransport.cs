using System.Diagnostics;
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The runtime transport: the library runs the simulation on its own clock and worker. The session then only queues
// commands, drains the four runtime streams and adopts publications; it never returns to the direct interface.
public sealed unsafe partial class NativeSession
{
    public const int RuntimeReceiptPageCapacity = 256;

    private nint _runtimeTransport;
    private NativeRuntimeStreamCalls? _runtimeStreams;
    private RuntimeCommandReceipt[] _runtimeReceiptPage = [];
    private RuntimeGestureClosure[] _runtimeClosurePage = [];
    private ulong _runtimeLastConsumedReceipt, _runtimeLastAcknowledgedReceipt;
    private ulong _runtimeLastConsumedClosure, _runtimeLastAcknowledgedClosure;
    private bool _runtimeDrainInProgress;

    /// <summary>The library refused to take the session over; the caller keeps the direct interface.</summary>
    public sealed class RuntimeAdmissionException(Result result)
        : InvalidOperationException("Runtime ownership was not admitted: " + result)
    {
        public Result Result { get; } = result;
    }

    /// <summary>The library was not ready to take the session over; the caller may try again later.</summary>
    public sealed class RuntimeNotReadyException(Result result)
        : InvalidOperationException("Runtime transport create transport returned " + result)
    {
        public Result Result { get; } = result;
    }

    public bool RuntimeTransportEnabled => _runtimeTransport != 0;

    public RuntimeTransportStatus RuntimeStatus { get; private set; }

    public RuntimeClockStatus RuntimeClockStatus { get; private set; }

    public bool RuntimeClockSampleFresh { get; private set; }

    public ulong RuntimeClockContentionCount { get; private set; }

    public ulong RuntimeLegacyDiagnosticsCapturedTick { get; private set; }

    public bool RuntimeEventsAwaitPublication => EventDrain.RuntimeEventsAwaitPublication;

    public int RetireDroppedPayloadCount => EventDrain.RetireDroppedPayloadCount;

    public ulong RuntimeLastConsumedReceipt => _runtimeLastConsumedReceipt;

    public ulong RuntimeLastAcknowledgedReceipt => _runtimeLastAcknowledgedReceipt;

    public ulong RuntimeLastConsumedClosure => _runtimeLastConsumedClosure;

    internal INativeRuntimeStreams? RuntimeStreams { get; set; }

    private INativeRuntimeStreams Streams => RuntimeStreams ?? _runtimeStreams ?? throw new InvalidOperationException("The optional runtime transport is not enabled");

    public static RuntimeTransportConfig CreateRuntimeTransportConfig(uint outcomeCapacity, uint toolResultCapacity) => new()
    {
        StructSize = (uint)sizeof(RuntimeTransportConfig),
        SchemaVersion = 1,
        CommandCapacity = 256,
        MaxGestures = 16,
        ReceiptCapacity = 1024,
        OutcomeCapacity = outcomeCapacity,
        ToolResultCapacity = toolResultCapacity,
        ClockMode = (uint)RuntimeClockMode.Requested,
    };

    public void StartRuntimeTransport(RuntimeTransportConfig config)
    {
        EnsureUsable(allowPendingWork: true);
        if (_runtimeTransportWasStarted || HasAsyncWork || _publishedSnapshotReader == 0 || PublishedSnapshotSequence == 0 || HasPublishedSnapshotLease)
        {
            throw new InvalidOperationException("Runtime transport requires an idle, adopted C2 owner and may start once per session");
        }

        RequirePublishedAuxiliaryCache();
        if (config.ReceiptCapacity is < 1 or > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(config), config.ReceiptCapacity, "Receipt capacity must lie from 1 to 8192");
        }

        // The direct interface's diagnostics are read a last time: once the runtime owns the session they are only
        // ever answered from these copies.
        _runtimeFrozenFrameWorkInfo = ReadFrameWorkInfo();
        RefreshSchedulerInfo(requireLegacyFallback: false);
        RefreshPresentationBridgeInfo();
        RuntimeLegacyDiagnosticsCapturedTick = SnapshotInfo.Stamp.CompletedTick;
        if (config.MaxGestures is < 1 or > 256)
        {
            throw new ArgumentOutOfRangeException(nameof(config), config.MaxGestures, "Gesture count must lie from 1 to 256");
        }

        var receipts = new RuntimeCommandReceipt[RuntimeReceiptPageCapacity];
        var admissions = new RuntimeAdmission[config.ReceiptCapacity];
        var electrical = new RuntimeElectricalPending[_electricalControlDescriptors.Length];
        var closures = new RuntimeGestureClosure[config.MaxGestures];
        var gestures = new RuntimeGestureLifetime[config.MaxGestures];

        nint transport = 0;
        Result result = qzx_create_runtime_transport(_handle, &config, &transport);
        if (result == Result.InvalidState)
        {
            throw new RuntimeNotReadyException(result);
        }

        if (result is Result.BufferTooSmall or Result.UnsupportedCapability)
        {
            throw new RuntimeAdmissionException(result);
        }

        CheckRuntimeResult("create transport", result);
        if (transport == 0)
        {
            throw new InvalidOperationException("Native runtime transport returned a null owner");
        }

        _runtimeTransport = transport;
        _runtimeStreams = new NativeRuntimeStreamCalls(transport);
        _runtimeTransportWasStarted = true;
        _runtimeReceiptPage = receipts;
        _runtimeAdmissions = admissions;
        _runtimeElectricalPending = electrical;
        _runtimeClosurePage = closures;
        _runtimeGestures = gestures;
        _runtimeLastAdmittedSequence = 0;
        _runtimeLastConsumedReceipt = _runtimeLastAcknowledgedReceipt = 0;
        _runtimeLastConsumedClosure = _runtimeLastAcknowledgedClosure = 0;
        GetRuntimeTransportStatus();
        GetRuntimeClockStatus();
    }

    /// <summary>The runtime worker's work since the last read (its ticks, their step time and its parts, its
    /// publications), in the frame work record; reading it starts the worker's next window. <see cref="ReadFrameWorkInfo"/>
    /// keeps the direct interface's last record as it was when the runtime took over.</summary>
    public FrameWorkInfo ReadRuntimeWorkWindow()
    {
        RequireRuntimeTransport();
        FrameWorkInfo info = default;
        info.StructSize = 112;
        CheckRuntimeResult("read runtime work", qzx_get_frame_work_info(_handle, &info));
        return info;
    }

    public RuntimeTransportStatus GetRuntimeTransportStatus()
    {
        RequireRuntimeTransport();
        RuntimeTransportStatus status = new() { StructSize = (uint)sizeof(RuntimeTransportStatus) };
        CheckRuntimeResult("read status", qzx_get_runtime_transport_status(_runtimeTransport, &status));
        if (status.StructSize != (uint)sizeof(RuntimeTransportStatus) || status.SchemaVersion != 1 || status.SessionId != SessionId
            || status.RequestOutstanding > 1 || status.PerTickBoundVerified > 1 || status.State > (uint)RuntimeTransportState.Quiescent)
        {
            throw new InvalidOperationException("Runtime transport status is malformed");
        }

        RuntimeStatus = status;
        return status;
    }

    public RuntimeClockStatus GetRuntimeClockStatus()
    {
        RequireRuntimeTransport();
        RuntimeClockStatus status = new() { StructSize = (uint)sizeof(RuntimeClockStatus) };
        Result result = qzx_get_runtime_clock_status(_runtimeTransport, &status);
        if (result == Result.InvalidState)
        {
            RuntimeClockSampleFresh = false;
            RuntimeClockContentionCount++;
            return RuntimeClockStatus.StructSize == (uint)sizeof(RuntimeClockStatus)
                ? RuntimeClockStatus
                : throw new InvalidOperationException("Runtime clock diagnostics were never initialized");
        }

        CheckRuntimeResult("read clock", result);
        if (status.StructSize != (uint)sizeof(RuntimeClockStatus) || status.SchemaVersion != 1 || status.ClockMode > (uint)RuntimeClockMode.Handed || status.Reserved != 0
            || status.Active > 1 || status.Quiescent > 1 || status.Started > 1)
        {
            throw new InvalidOperationException("Runtime clock status is malformed");
        }

        RuntimeClockStatus = status;
        RuntimeClockSampleFresh = true;
        return status;
    }

    public void StartRuntimeClock(ulong initialElapsedNanoseconds)
    {
        RequireRuntimeTransport();
        CheckRuntimeResult("start monotonic clock", qzx_start_runtime_clock(_handle, _runtimeTransport, initialElapsedNanoseconds));
        RuntimeClockStartTick = GetRuntimeClockStatus().ExecutedTick;
    }

    /// <summary>The clock's executed tick when it started: its later counts run from here.</summary>
    public ulong RuntimeClockStartTick { get; private set; }

    /// <summary>Hands a runtime on the handed clock its time (<paramref name="elapsedNanoseconds"/> of the game's
    /// clock) and waits at most <paramref name="settleMilliseconds"/> of real time for it to apply the queued commands,
    /// run the ticks that time owes and publish what was asked; false when that wait ran out.</summary>
    public bool HandRuntimeClock(ulong elapsedNanoseconds, uint settleMilliseconds)
    {
        RequireRuntimeTransport();
        uint settled = 0;
        CheckRuntimeResult("hand the clock", qzx_hand_runtime_clock(_handle, _runtimeTransport, elapsedNanoseconds, settleMilliseconds, &settled));
        return settled != 0;
    }

    public void SetRuntimeBackground(bool background)
    {
        RequireRuntimeTransport();
        CheckRuntimeResult("signal background activity", qzx_set_runtime_background(_runtimeTransport, background ? 1u : 0u));
        RuntimeBackground = background;
    }

    /// <summary>What the runtime was last told: the game is in the background (its clock stands still).</summary>
    public bool RuntimeBackground { get; private set; }

    public void RequestRuntimePublication()
    {
        RequireRuntimeTransport();
        CheckRuntimeResult("request publication", qzx_request_runtime_publication(_runtimeTransport));
    }

    public void RequestRuntimeStop()
    {
        RequireRuntimeTransport();
        CheckRuntimeResult("request stop", qzx_request_runtime_stop(_handle, _runtimeTransport));
    }

    /// <summary>One pass of draining and closing; true once the transport is closed.</summary>
    public bool TryFinishRuntimeStop(IDivuvoNativeEventConsumer consumer, Action<RuntimeCommandReceipt> receipts, int maxPagesPerStream,
        Action<RuntimeGestureClosure>? closures)
    {
        RequireRuntimeTransport();
        uint state = GetRuntimeTransportStatus().State;
        if (state == (uint)RuntimeTransportState.Faulted)
        {
            return false;
        }

        // The worker writes its last receipts and events before it reports itself stopped, so only a stop seen before
        // this drain means the drain had everything; a stop that lands during it is closed on the next pass.
        bool stoppedBeforeDrain = state == (uint)RuntimeTransportState.Stopped;
        TryAdoptPublishedSnapshot();
        EventDrain.RetireDrain = true;
        try
        {
            DrainRuntimeNativeEvents(consumer, maxPagesPerStream);
        }
        finally
        {
            EventDrain.RetireDrain = false;
        }

        DrainRuntimeReceipts(receipts, maxPagesPerStream);
        if (closures is not null)
        {
            DrainRuntimeGestureClosures(closures, maxPagesPerStream);
        }

        return stoppedBeforeDrain && TryCloseRuntimeTransport();
    }

    public bool TryCloseRuntimeTransport()
    {
        RequireRuntimeTransport();
        if (_runtimeDrainInProgress)
        {
            throw new InvalidOperationException("Cannot close runtime transport from its consumer");
        }

        uint state = GetRuntimeTransportStatus().State;
        if (state is not ((uint)RuntimeTransportState.Stopped or (uint)RuntimeTransportState.Faulted))
        {
            return false;
        }

        Result result = qzx_destroy_runtime_transport(_runtimeTransport);
        if (result == Result.InvalidState)
        {
            return false;
        }

        CheckRuntimeResult("destroy transport", result);
        ForgetRuntimeTransport();
        return true;
    }

    /// <summary>After a shutdown that could not finish, the session still has to be released: the transport handle is
    /// forgotten here and the library's session destroy ends its worker. Nothing more is drained.</summary>
    public void AbandonRuntimeTransport()
    {
        if (_runtimeTransport != 0)
        {
            ForgetRuntimeTransport();
        }
    }

    private void ForgetRuntimeTransport()
    {
        _runtimeTransport = 0;
        _runtimeStreams = null;
        _runtimeReceiptPage = [];
        _runtimeAdmissions = [];
        _runtimeElectricalPending = [];
        _runtimeClosurePage = [];
        _runtimeGestures = [];
    }

    public int DrainRuntimeFaultEvidence(Action<OutcomeEvent> outcomes, Action<ToolCommandResult> toolResults, Action<RuntimeCommandReceipt> receipts,
        int maxPagesPerStream)
    {
        RequireRuntimeTransport();
        ArgumentNullException.ThrowIfNull(outcomes);
        ArgumentNullException.ThrowIfNull(toolResults);
        ArgumentNullException.ThrowIfNull(receipts);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPagesPerStream, 1);
        if (GetRuntimeTransportStatus().State != (uint)RuntimeTransportState.Faulted)
        {
            throw new InvalidOperationException("Fault evidence drain requires a faulted producer");
        }

        if (_runtimeDrainInProgress)
        {
            throw new InvalidOperationException("Runtime drains are not reentrant");
        }

        int count;
        _runtimeDrainInProgress = true;
        try
        {
            count = EventDrain.DrainFaultOutcomes(Streams, outcomes, maxPagesPerStream);
            count += EventDrain.DrainFaultToolResults(Streams, toolResults, maxPagesPerStream);
        }
        finally
        {
            _runtimeDrainInProgress = false;
        }

        return count + DrainRuntimeReceipts(receipts, maxPagesPerStream);
    }

    /// <summary>Stops the runtime and drains it within the timeout; throws a timeout error when it could not, and
    /// keeps the transport (a later call may still finish, or the session may abandon it).</summary>
    public void StopAndDrainForShutdown(IDivuvoNativeEventConsumer consumer, Action<RuntimeCommandReceipt> receipts, TimeSpan timeout,
        Action<OutcomeEvent>? faultOutcomes, Action<ToolCommandResult>? faultToolResults, Action<RuntimeGestureClosure>? closures)
    {
        RequireRuntimeTransport();
        if (timeout <= TimeSpan.Zero || timeout > TimeSpan.FromSeconds(30))
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "Shutdown timeout must be above 0 and at most 30 seconds");
        }

        RequestRuntimeStop();
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (!RuntimeTransportEnabled)
            {
                return;
            }

            RuntimeTransportStatus status = GetRuntimeTransportStatus();
            if (status.State == (uint)RuntimeTransportState.Faulted)
            {
                if (faultOutcomes is null || faultToolResults is null)
                {
                    throw new InvalidOperationException("Runtime producer fault requires diagnostic output journals before shutdown can release its owner");
                }

                DrainRuntimeFaultEvidence(faultOutcomes, faultToolResults, receipts, 4);
                if (closures is not null)
                {
                    DrainRuntimeGestureClosures(closures, 4);
                }

                if (TryCloseRuntimeTransport())
                {
                    return;
                }
            }
            else if (TryFinishRuntimeStop(consumer, receipts, 4, closures))
            {
                return;
            }

            if (watch.Elapsed >= timeout)
            {
                throw new TimeoutException(string.Format(CultureInfo.InvariantCulture,
                    "Runtime shutdown retained its owner: state={0}, receipts={1}/{2}, outcomes={3}, toolResults={4}, adoptedTick={5}",
                    (RuntimeTransportState)RuntimeStatus.State, _runtimeLastConsumedReceipt, _runtimeLastAdmittedSequence,
                    EventDrain.LastConsumedOutcomeEventId, EventDrain.LastConsumedToolCommandResultId, SnapshotInfo.Stamp.CompletedTick));
            }

            Thread.Yield();
        }
    }

    public string ReadRuntimeFaultText() => _handle == 0 ? string.Empty : ReadLastError(_handle);

    public void RequireRuntimeTransport()
    {
        EnsureUsable(allowPendingWork: true);
        if (_runtimeTransport == 0)
        {
            throw new InvalidOperationException("The optional runtime transport is not enabled");
        }
    }

    partial void RequireNoRuntimeTransportBeforeDispose()
    {
        if (_runtimeTransport != 0)
        {
            throw new InvalidOperationException("Stop and drain runtime transport with the existing event/receipt consumers before disposing its session");
        }
    }

    public static void CheckRuntimeResult(string operation, Result result)
    {
        if (result != Result.Ok)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Runtime transport {0} returned {1}", operation, result));
        }
    }

    /// <summary>Both runtime event streams, outcomes first; events of ticks beyond the adopted snapshot wait.</summary>
    public int DrainRuntimeNativeEvents(IDivuvoNativeEventConsumer consumer, int maxPagesPerStream)
    {
        RequireRuntimeTransport();
        RequirePublishedAuxiliaryCache();
        ArgumentNullException.ThrowIfNull(consumer);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPagesPerStream, 1);
        BeginRuntimeDrain();
        try
        {
            EventDrain.RuntimeEventsAwaitPublication = false;
            return EventDrain.DrainRuntimeOutcomes(Streams, consumer, maxPagesPerStream)
                + EventDrain.DrainRuntimeToolResults(Streams, consumer, maxPagesPerStream);
        }
        finally
        {
            _runtimeDrainInProgress = false;
        }
    }

    private void BeginRuntimeDrain()
    {
        if (_runtimeDrainInProgress)
        {
            throw new InvalidOperationException("Runtime drains are not reentrant");
        }

        _runtimeDrainInProgress = true;
    }
}
