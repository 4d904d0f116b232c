/*
 * Reads receipts and gesture closures from the native streams in pages and hands each one to a
 * consumer. Both streams keep a consumed cursor, moved after each record, and an acknowledged
 * cursor, moved after each page. Receipts are checked against the admission ring and also update
 * settings and pending electrical commands; closures are checked against the gesture table and
 * free its entries once acknowledged. The Inspect methods read the same streams without consuming
 * anything, for the recenter fence.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The receipt and gesture-closure drains of the runtime: every receipt is matched to its admission, every closure to
// the BEGIN that opened its gesture; both are acknowledged page by page.
public sealed unsafe partial class NativeSession
{
    /// <summary>
    /// Delivers up to maxPages pages in sequence order and returns how many receipts the consumer
    /// took, which can be zero. The consumer must not submit commands, because SubmitRuntimeCommand
    /// throws while a drain is in progress.
    /// </summary>
    public int DrainRuntimeReceipts(Action<RuntimeCommandReceipt> consumer, int maxPages)
    {
        RequireRuntimeTransport();
        ArgumentNullException.ThrowIfNull(consumer);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPages, 1);
        BeginRuntimeDrain();
        int count = 0;
        try
        {
            // If an earlier drain was cut short by an exception, some receipts were consumed but
            // not acknowledged. They are settled here before more are copied.
            AcknowledgeRuntimeReceipts();
            for (int p = 0; p < maxPages; p++)
            {
                EventStreamInfo info = NativeEventDrain.NewEventStreamInfo();
                CheckRuntimeResult("copy receipts", Streams.CopyReceipts(_runtimeLastConsumedReceipt, _runtimeReceiptPage, ref info));
                EventDrain.ValidateStreamInfo(info, _runtimeLastConsumedReceipt, _runtimeLastAcknowledgedReceipt, (uint)_runtimeReceiptPage.Length,
                    "runtime receipts");
                for (int i = 0; i < (int)info.CopiedCount; i++)
                {
                    RuntimeCommandReceipt receipt = _runtimeReceiptPage[i];
                    // Each receipt must be exactly one past the last consumed, so a gap, a repeat
                    // or a swapped pair throws before the consumer sees it.
                    ValidateRuntimeReceipt(receipt, checked(_runtimeLastConsumedReceipt + 1));
                    // The setting is stored first, so the consumer already finds the new
                    // descriptor. The cursor moves last: if the consumer throws, the same receipt
                    // is delivered again by the next drain.
                    ReconcileRuntimeSettingReceipt(receipt);
                    consumer(receipt);
                    ReconcileRuntimeElectricalReceipt(receipt);
                    _runtimeLastConsumedReceipt = receipt.CommandSequence;
                    count++;
                }

                AcknowledgeRuntimeReceipts();
                if (info.HasMore == 0)
                {
                    break;
                }
            }
        }
        finally
        {
            _runtimeDrainInProgress = false;
        }

        return count;
    }

    public void ValidateRuntimeReceipt(in RuntimeCommandReceipt receipt, ulong expectedSequence)
    {
        // With a ring of 8, sequence 17 is looked up in slot 0. An empty ring gives a default
        // admission whose sequence of zero cannot equal an expected sequence of 1 or more, so the
        // check below fails without a division by zero.
        RuntimeAdmission admission = _runtimeAdmissions.Length == 0
            ? default
            : _runtimeAdmissions[(int)((expectedSequence - 1) % (ulong)_runtimeAdmissions.Length)];
        // Disposition and native result have to agree: CoreAccepted requires Ok, and any other
        // disposition requires something else.
        bool accepted = receipt.Disposition == (uint)RuntimeReceiptDisposition.CoreAccepted;
        if (receipt.StructSize != (uint)sizeof(RuntimeCommandReceipt) || receipt.SchemaVersion != 1 || receipt.SessionId != SessionId
            || receipt.CommandSequence != expectedSequence || admission.Sequence != expectedSequence || admission.GestureId != receipt.GestureId
            || (uint)admission.Kind != receipt.CommandKind || receipt.Disposition is < 1 or > 4 || receipt.Flags > 1
            || accepted != (receipt.NativeResult == (uint)Result.Ok))
        {
            throw new InvalidOperationException("Runtime receipt does not match an admitted command");
        }
    }

    /// <summary>An accepted setting receipt carries the setting as the library now has it; it replaces the stored
    /// descriptor unless a newer one is already known.</summary>
    public void ReconcileRuntimeSettingReceipt(in RuntimeCommandReceipt receipt)
    {
        if (receipt.CommandKind != (uint)RuntimeCommandKind.Setting || receipt.Disposition != (uint)RuntimeReceiptDisposition.CoreAccepted)
        {
            return;
        }

        SettingDescriptor descriptor = receipt.Setting;
        // IDs start at 1, so zero is turned away before the subtraction below; with 6 settings,
        // IDs 1 to 6 are valid.
        if (descriptor.SettingId < 1 || descriptor.SettingId > (uint)_settings.Length)
        {
            throw new InvalidOperationException("Runtime setting receipt has an unknown setting");
        }

        int index = (int)descriptor.SettingId - 1;
        NativeSettingValidation.ValidateSettingDescriptor(descriptor, index, requireInitialState: false);
        // An equal revision is still applied, so receiving the same receipt twice does no harm to
        // the stored descriptor.
        if (descriptor.Revision < _settings[index].Revision)
        {
            return;
        }

        _settings[index] = descriptor;
        // A requested value that is not yet the effective one leaves the setting marked for
        // another refresh.
        _settingRefreshPending[index] = descriptor.RequestedValue != descriptor.EffectiveValue;
        RecordPublishedSettingReceipt(index);
    }

    /// <summary>
    /// Works like the receipt drain, but a closure is matched by searching the gesture table, since
    /// gestures can close in a different order from their BEGINs.
    /// </summary>
    public int DrainRuntimeGestureClosures(Action<RuntimeGestureClosure> consumer, int maxPages)
    {
        RequireRuntimeTransport();
        ArgumentNullException.ThrowIfNull(consumer);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPages, 1);
        BeginRuntimeDrain();
        int count = 0;
        try
        {
            AcknowledgeRuntimeClosures();
            for (int p = 0; p < maxPages; p++)
            {
                EventStreamInfo info = NativeEventDrain.NewEventStreamInfo();
                CheckRuntimeResult("copy gesture closures", Streams.CopyClosures(_runtimeLastConsumedClosure, _runtimeClosurePage, ref info));
                EventDrain.ValidateStreamInfo(info, _runtimeLastConsumedClosure, _runtimeLastAcknowledgedClosure, (uint)_runtimeClosurePage.Length,
                    "runtime gesture closures");
                for (int i = 0; i < (int)info.CopiedCount; i++)
                {
                    RuntimeGestureClosure closure = _runtimeClosurePage[i];
                    int slot = -1;
                    for (int g = 0; g < _runtimeGestures.Length; g++)
                    {
                        // Both IDs must agree, so a reused gesture ID cannot close an entry opened
                        // by another BEGIN. Free entries hold zeros and would match a closure full
                        // of zeros, which the zero checks below reject.
                        if (_runtimeGestures[g].GestureId == closure.GestureId && _runtimeGestures[g].BeginSequence == closure.BeginCommandSequence)
                        {
                            slot = g;
                            break;
                        }
                    }

                    if (closure.StructSize != (uint)sizeof(RuntimeGestureClosure) || closure.SchemaVersion != 1 || closure.SessionId != SessionId
                        || slot < 0 || closure.EventId != checked(_runtimeLastConsumedClosure + 1) || closure.GestureId == 0
                        || closure.BeginCommandSequence == 0 || closure.Reason > 1 || closure.Reserved1 != 0)
                    {
                        throw new InvalidOperationException("Runtime gesture closure does not match an admitted BEGIN");
                    }

                    consumer(closure);
                    _runtimeLastConsumedClosure = closure.EventId;
                    // The entry is only marked here. It stays occupied until the acknowledgement
                    // succeeds, so a new BEGIN cannot take it while its closure is still
                    // unacknowledged.
                    _runtimeGestures[slot] = _runtimeGestures[slot] with { ConsumedClosureId = closure.EventId };
                    count++;
                }

                AcknowledgeRuntimeClosures();
                if (info.HasMore == 0)
                {
                    break;
                }
            }
        }
        finally
        {
            _runtimeDrainInProgress = false;
        }

        return count;
    }

    /// <summary>
    /// Acknowledges through the last consumed sequence in one call, and makes no call when nothing
    /// new was consumed. The local cursor follows only after the native result has been checked.
    /// </summary>
    private void AcknowledgeRuntimeReceipts()
    {
        if (_runtimeLastConsumedReceipt != _runtimeLastAcknowledgedReceipt)
        {
            CheckRuntimeResult("ack receipts", Streams.AckReceipts(_runtimeLastConsumedReceipt));
            _runtimeLastAcknowledgedReceipt = _runtimeLastConsumedReceipt;
        }
    }

    /// <summary>Acknowledged closures free their gesture entries for the next BEGIN.</summary>
    private void AcknowledgeRuntimeClosures()
    {
        if (_runtimeLastConsumedClosure != _runtimeLastAcknowledgedClosure)
        {
            CheckRuntimeResult("ack gesture closures", Streams.AckClosures(_runtimeLastConsumedClosure));
            _runtimeLastAcknowledgedClosure = _runtimeLastConsumedClosure;
        }

        // Runs even without a new acknowledgement. A mark of 7 is released once the acknowledged
        // cursor is 7 or higher; a mark of zero means the gesture is still open and is left alone.
        for (int g = 0; g < _runtimeGestures.Length; g++)
        {
            ulong consumed = _runtimeGestures[g].ConsumedClosureId;
            if (consumed != 0 && consumed <= _runtimeLastAcknowledgedClosure)
            {
                _runtimeGestures[g] = default;
            }
        }
    }

    /// <summary>
    /// The empty span asks for stream information without receipts, so neither cursor moves and
    /// pending records remain for the next drain.
    /// </summary>
    private EventStreamInfo InspectRuntimeReceipts()
    {
        EventStreamInfo info = NativeEventDrain.NewEventStreamInfo();
        CheckRuntimeResult("inspect recenter receipts", Streams.CopyReceipts(_runtimeLastConsumedReceipt, Span<RuntimeCommandReceipt>.Empty, ref info));
        EventDrain.ValidateStreamInfo(info, _runtimeLastConsumedReceipt, _runtimeLastAcknowledgedReceipt, 0, "recenter receipts");
        return info;
    }

    /// <summary>
    /// Same approach for closures. A closure that is still waiting shows up in the latest ID or
    /// HasMore, which makes FullyAcknowledged false and delays the fence.
    /// </summary>
    private EventStreamInfo InspectRuntimeClosures()
    {
        EventStreamInfo info = NativeEventDrain.NewEventStreamInfo();
        CheckRuntimeResult("inspect recenter closures", Streams.CopyClosures(_runtimeLastConsumedClosure, Span<RuntimeGestureClosure>.Empty, ref info));
        EventDrain.ValidateStreamInfo(info, _runtimeLastConsumedClosure, _runtimeLastAcknowledgedClosure, 0, "recenter closures");
        return info;
    }
}
