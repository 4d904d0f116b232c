using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Events;

/// <summary>One event stream of a session, or of the runtime that hands a session's streams on: ids rising by one
/// from where the stream started, every record kept until the game acknowledges it. The retained range never
/// outgrows the capacity: producers ask <see cref="Free"/> first and hold their work back instead, so nothing is ever
/// dropped. The ring starts at the size the stream usually holds and doubles, up to the capacity, only when more
/// records are retained at once (a blast's burst while the game was away): a stream whose capacity is sized for the
/// worst stall kept that whole ring committed all session. Not thread-safe: its owner guards every call.</summary>
/// <typeparam name="T">The record type.</typeparam>
internal sealed class RetainedEventStream<T>
    where T : unmanaged
{
    private T[] _ring;
    private readonly int _capacity;
    private ulong _acknowledged;
    private ulong _latest;

    /// <param name="capacity">How many records it keeps at the most (at least one).</param>
    /// <param name="startId">The id the stream has reached when it starts: a runtime taking over a session's
    /// stream goes on from that session's acknowledged id.</param>
    /// <param name="initialRing">Records the ring holds before it first grows; the capacity when not given.</param>
    public RetainedEventStream(int capacity, ulong startId = 0, int initialRing = int.MaxValue)
    {
        _capacity = Math.Max(1, capacity);
        _ring = new T[Math.Clamp(initialRing, 1, _capacity)];
        _acknowledged = startId;
        _latest = startId;
    }

    /// <summary>How many records it keeps at the most.</summary>
    public int Capacity => _capacity;

    /// <summary>How many records its ring holds now, before it grows again.</summary>
    public int RingLength => _ring.Length;

    public int Retained => (int)(_latest - _acknowledged);

    public int Free => _capacity - Retained;

    /// <summary>The id the next record will carry.</summary>
    public ulong NextId => _latest + 1;

    public ulong LatestId => _latest;

    public ulong AcknowledgedId => _acknowledged;

    /// <summary>Keeps a record whose id is <see cref="NextId"/>; false, keeping nothing, when the stream is full.</summary>
    public bool TryAppend(in T record)
    {
        if (Free == 0)
        {
            return false;
        }

        if (Retained == _ring.Length)
        {
            Grow();
        }

        _latest++;
        _ring[(int)((_latest - 1) % (ulong)_ring.Length)] = record;
        return true;
    }

    // Twice the ring (at most the capacity), the retained records moved to their places in it.
    private void Grow()
    {
        var grown = new T[(int)Math.Min(_capacity, 2L * _ring.Length)];
        for (ulong id = _acknowledged + 1; id <= _latest; id++)
        {
            grown[(int)((id - 1) % (ulong)grown.Length)] = _ring[(int)((id - 1) % (ulong)_ring.Length)];
        }

        _ring = grown;
    }

    public ref readonly T this[ulong id] => ref _ring[(int)((id - 1) % (ulong)_ring.Length)];

    /// <summary>Copies the records after <paramref name="afterId"/> into <paramref name="output"/> and describes
    /// the stream; false when the cursor lies outside the retained range.</summary>
    public bool TryCopy(ulong sessionId, ulong afterId, Span<T> output, out EventStreamInfo info)
    {
        info = default;
        if (afterId < _acknowledged || afterId > _latest)
        {
            return false;
        }

        int n = (int)Math.Min((ulong)output.Length, _latest - afterId);
        for (int i = 0; i < n; i++)
        {
            output[i] = this[afterId + 1 + (ulong)i];
        }

        info = Describe(sessionId);
        info.FirstCopiedId = n > 0 ? afterId + 1 : 0;
        info.LastCopiedId = n > 0 ? afterId + (ulong)n : 0;
        info.CopiedCount = (uint)n;
        info.HasMore = afterId + (ulong)n < _latest ? 1u : 0u;
        return true;
    }

    /// <summary>Releases every record through <paramref name="throughId"/>; false when that id was never produced or
    /// is behind an earlier acknowledgement.</summary>
    public bool TryAcknowledge(ulong sessionId, ulong throughId, out EventStreamInfo info)
    {
        info = default;
        if (!TryAcknowledge(throughId))
        {
            return false;
        }

        info = Describe(sessionId);
        return true;
    }

    /// <summary>Releases every record through <paramref name="throughId"/>; false when that id was never produced or
    /// is behind an earlier acknowledgement.</summary>
    public bool TryAcknowledge(ulong throughId)
    {
        if (throughId < _acknowledged || throughId > _latest)
        {
            return false;
        }

        _acknowledged = throughId;
        return true;
    }

    private EventStreamInfo Describe(ulong sessionId) => new()
    {
        StructSize = 72,
        SchemaVersion = 1,
        SessionId = sessionId,
        AcknowledgedId = _acknowledged,
        OldestRetainedId = _latest > _acknowledged ? _acknowledged + 1 : 0,
        LatestId = _latest,
        DroppedCount = 0,
    };
}
