using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

/// <summary>
/// The library's own runtime as the host's stepping and its typed staging queues drive it: starting and feeding the
/// transport, its health and clock, the receipts and closures it answers with, the publications the frame adopts and
/// the queued commands the staging submits. Reads of the adopted snapshot come through the snapshot view it extends.
/// The live session answers; nothing outside the session seam names it.
/// </summary>
internal interface IDivuvoRuntimeTransport : IDivuvoSnapshotView, IDivuvoRuntimeRecenterSession, IDivuvoPhysicalSettingsSession
{
    new ulong SessionId { get; }

    new ulong PublishedSnapshotSequence { get; }

    /// <summary>What the runtime was last told: the game is in the background.</summary>
    bool RuntimeBackground { get; }

    ulong RuntimeLastConsumedReceipt { get; }

    uint RebaseRetiredGestureCount { get; }

    void SetPublishedSnapshotReaderEnabled(bool enabled);

    PublishedReaderStatus ReadPublishedSnapshotStatus();

    /// <summary>Starts the transport: <see cref="RuntimeStartAnswer.Started"/>, or the library refused the session for
    /// good (<paramref name="refusal"/> says why) or was not ready yet.</summary>
    RuntimeStartAnswer TryStartRuntimeTransport(in RuntimeTransportConfig config, out Result refusal);

    void StartRuntimeClock(ulong initialElapsedNanoseconds);

    /// <summary>Hands a runtime on the handed clock its time and waits for it to work off what it owes; false when
    /// the wait ran out.</summary>
    bool HandRuntimeClock(ulong elapsedNanoseconds, uint settleMilliseconds);

    void SetRuntimeBackground(bool background);

    RuntimeTransportStatus GetRuntimeTransportStatus();

    RuntimeClockStatus GetRuntimeClockStatus();

    /// <summary>The runtime worker's work since the last read; the next window starts.</summary>
    FrameWorkInfo ReadRuntimeWorkWindow();

    string ReadRuntimeFaultText();

    int DrainRuntimeReceipts(Action<RuntimeCommandReceipt> consumer, int maxPages);

    int DrainRuntimeGestureClosures(Action<RuntimeGestureClosure> consumer, int maxPages);

    bool TryAdoptPublishedSnapshot();

    void RequestRuntimePublication();

    RuntimeCapturedTarget CaptureRuntimeWorldTarget(uint shipId);

    Result SubmitToolCommand(ref ToolCommand tool, in RuntimeCapturedTarget target, out ulong commandSequence);

    Result SubmitRuntimeWorldCommand(RuntimeCommandKind kind, in RuntimeCommandPayload payload, in RuntimeCapturedTarget target,
        out ulong commandSequence);

    Result SubmitRuntimeVisibleWorld(ref VisibleWorldCommand view, in RuntimeCapturedTarget target, out ulong commandSequence);

    Result SubmitRuntimePause(bool paused, out ulong commandSequence);

    ulong ReserveRuntimeShipRequestId();
}
