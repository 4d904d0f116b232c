using static Divuvo.Native.NativeApi;

namespace PelwickNative.Runtime;

/// <summary>One stream the runtime hands to the game: ids rising by one from where the stream started, every record
/// kept until the game acknowledges it. Producers ask <see cref="Free"/> first and hold their work back instead of
/// dropping. Not thread-safe: the transport's gate guards every call.</summary>
internal sealed class RuntimeEventRing<T>
    where T : unmanaged
{
    private readonly T[] _ring;
    private ulong _acknowledged;
    private ulong _latest;

    public RuntimeEventRing(int capacity, ulong startId = 0)
    {
        _ring = new T[Math.Max(1, capacity)];
        _acknowledged = startId;
        _latest = startId;
    }

    public int Capacity => _ring.Length;

    public int Retained => (int)(_latest - _acknowledged);

    public int Free => _ring.Length - Retained;

    public ulong NextId => _latest + 1;

    public ulong LatestId => _latest;

    public ulong AcknowledgedId => _acknowledged;

    public bool TryAppend(in T record)
    {
        if (Free == 0)
        {
            return false;
        }

        _latest++;
        _ring[(int)((_latest - 1) % (ulong)_ring.Length)] = record;
        return true;
    }

    public ref readonly T this[ulong id] => ref _ring[(int)((id - 1) % (ulong)_ring.Length)];

    /// <summary>Copies the records after <paramref name="afterId"/> and describes the stream; false when the cursor
    /// lies outside the retained range.</summary>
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
