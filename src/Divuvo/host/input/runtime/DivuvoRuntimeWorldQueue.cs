/*
 * Takes an operation through one array of entries: TryEnqueue appends it with a completion, Pump
 * submits it and stores the sequence it was given, Record attaches the receipt with that sequence,
 * and a later Pump runs the completion. An entry's stage is read from its fields: Sequence 0 means
 * staged, nonzero means admitted, and Received means answered. Completions run only inside Pump,
 * never from Record.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The world commands staged for the owned runtime: at most one operation per key, admitted in staging
/// order, answered by receipts in any order, and completed strictly in staging order, each completion exactly once.</summary>
public sealed class DivuvoRuntimeWorldQueue
{
    private readonly Entry[] _entries;
    private int _count;
    /// <summary>
    /// Never reset, not even when the entries are cleared, so an id is not handed out twice.
    /// </summary>
    private ulong _lastOperation;
    /// <summary>
    /// Guards against a completion or submit callback calling Pump again while entries are being
    /// shifted or walked.
    /// </summary>
    private bool _pumping;

    public DivuvoRuntimeWorldQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _entries = new Entry[capacity];
    }

    public delegate Result Submit(RuntimeCommandKind kind, in RuntimeCommandPayload payload, in RuntimeCapturedTarget target, out ulong sequence);

    public struct Packet
    {
        public ulong Session;
        public RuntimeCommandKind Kind;
        public RuntimeCapturedTarget Target;
        public RuntimeCommandPayload Payload;
    }

    public struct Entry
    {
        public ulong Operation;
        public ulong Sequence;
        public uint Key;
        public Packet Packet;
        public bool Received;
        public RuntimeCommandReceipt Receipt;
        public Action<RuntimeCommandReceipt>? Completion;
    }

    public int Count => _count;

    /// <summary>The id of the operation staged last; ids count up from 1, so it is also the number staged so far.</summary>
    public ulong LastOperation => _lastOperation;

    /// <summary>
    /// Missing arguments throw, while a full queue or a key already in use returns false with
    /// operation 0 and uses up no id. A key stays in use until its operation is taken out for
    /// delivery.
    /// </summary>
    public bool TryEnqueue(uint key, in Packet packet, Action<RuntimeCommandReceipt> completion, out ulong operation)
    {
        operation = 0;
        if (completion is null || key == 0 || packet.Session == 0)
        {
            throw new ArgumentException("World operation requires session, key and completion policy");
        }

        if (_count == _entries.Length || ContainsKey(key))
        {
            return false;
        }

        if (_lastOperation == ulong.MaxValue)
        {
            throw new InvalidOperationException("World operation IDs exhausted");
        }

        operation = ++_lastOperation;
        _entries[_count++] = new Entry { Operation = operation, Key = key, Packet = packet, Completion = completion };
        return true;
    }

    /// <summary>Marks the operation a receipt answers; false when the receipt belongs to another consumer.</summary>
    public bool Record(in RuntimeCommandReceipt receipt)
    {
        for (int i = 0; i < _count; i++)
        {
            ref Entry entry = ref _entries[i];
            // Staged entries still have sequence 0, so the first test keeps a receipt with
            // sequence 0 from matching one of them.
            if (entry.Sequence != 0 && entry.Sequence == receipt.CommandSequence)
            {
                // A second receipt for the same operation also throws, which keeps its completion
                // from being based on a replaced answer.
                if (entry.Packet.Session != receipt.SessionId || (uint)entry.Packet.Kind != receipt.CommandKind || entry.Received)
                {
                    throw new InvalidOperationException("World receipt identity/order mismatch");
                }

                entry.Receipt = receipt;
                entry.Received = true;
                return true;
            }
        }

        return false;
    }

    /// <summary>Delivers answered operations from the head, then admits the staged ones when allowed.</summary>
    public void Pump(Submit submit, bool allowAdmissions)
    {
        if (_pumping)
        {
            throw new InvalidOperationException("World operation pump is not reentrant");
        }

        _pumping = true;
        try
        {
            // Stops at the first unanswered entry. If A and B are admitted and B is answered
            // first, B waits; once A is answered, one pump delivers A and then B.
            while (_count > 0 && _entries[0].Received)
            {
                Entry delivered = _entries[0];
                // Removed before its completion runs, so the completion can stage the same key
                // again, and one that throws is not delivered a second time.
                RemoveFirst();
                delivered.Completion!(delivered.Receipt);
            }

            if (!allowAdmissions)
            {
                return;
            }

            // Reads _count afresh, so operations staged by the completions above are admitted in
            // this same call.
            for (int i = 0; i < _count; i++)
            {
                ref Entry entry = ref _entries[i];
                if (entry.Sequence != 0)
                {
                    continue;
                }

                Result result = submit(entry.Packet.Kind, entry.Packet.Payload, entry.Packet.Target, out ulong sequence);
                if (result == Result.BufferTooSmall)
                {
                    // Stopping here, not skipping ahead, preserves staging order; the entry keeps
                    // sequence 0 and is tried again by the next pump.
                    return;
                }

                // Sequence 0 is refused even with Ok, because the entry would still look staged
                // and be submitted again.
                if (result != Result.Ok || sequence == 0)
                {
                    throw new InvalidOperationException("World admission failed: " + result);
                }

                entry.Sequence = sequence;
            }
        }
        finally
        {
            _pumping = false;
        }
    }

    /// <summary>
    /// Needs at least one entry; on an empty queue the copy length would be -1 and Array.Copy
    /// throws.
    /// </summary>
    public void RemoveFirst()
    {
        Array.Copy(_entries, 1, _entries, 0, _count - 1);
        _entries[--_count] = default;
    }

    /// <summary>Drops every operation; their completions never run. Operation ids stay unique.</summary>
    public int ClearForRetiredWorld()
    {
        int dropped = _count;
        Array.Clear(_entries);
        _count = 0;
        return dropped;
    }

    public bool ContainsKey(uint key)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Key == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True only before admission; ContainsKey also covers operations admitted or answered but not
    /// yet delivered.
    /// </summary>
    public bool IsStaged(uint key)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Key == key && _entries[i].Sequence == 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True while some operation has been admitted and its receipt is outstanding; answered ones
    /// awaiting delivery do not count.
    /// </summary>
    public bool HasAdmitted
    {
        get
        {
            for (int i = 0; i < _count; i++)
            {
                if (_entries[i].Sequence != 0 && !_entries[i].Received)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
