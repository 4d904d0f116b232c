using PelwickNative.Exports;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Runtime;

/// <summary>The published snapshots of one session: three slots, so one can be written while the newest waits for
/// the game and a third is leased. Whoever owns the simulation writes (the game's own thread before the runtime
/// starts, the runtime's worker afterwards); the game leases the newest publication, copies sections out of it and
/// releases it. Only the slot bookkeeping is under the gate: a leased slot is never written, so copies run outside it.</summary>
internal sealed unsafe class PublishedReader
{
    public const int SlotCount = 3;

    private readonly Lock _gate = new();
    private readonly PublicationSlot[] _slots = new PublicationSlot[SlotCount];
    private readonly ulong[] _leaseIds = new ulong[SlotCount];
    private int _latest = -1;
    private ulong _sequence;
    private ulong _lastLeaseId;
    private ulong _publishedCount;
    private ulong _publishedBytes;
    private ulong _skippedCapacity;
    private int _largestBytes;
    private ulong _skippedUnavailable;
    private bool _closed;

    public PublishedReader(ExportSession owner, int slotCapacityBytes)
    {
        Owner = owner;
        SlotCapacityBytes = slotCapacityBytes;
        for (int i = 0; i < SlotCount; i++)
        {
            _slots[i] = new PublicationSlot(64 * 1024);
        }
    }

    public ExportSession Owner { get; }

    public int SlotCapacityBytes { get; }

    public nint Handle { get; set; }

    /// <summary>Snapshot id of the newest publication; 0 before the first.</summary>
    public ulong LatestSnapshotId
    {
        get
        {
            lock (_gate)
            {
                return _latest < 0 ? 0 : _slots[_latest].Header.Stamp.SnapshotId;
            }
        }
    }

    public ulong LatestSequence
    {
        get
        {
            lock (_gate)
            {
                return _sequence;
            }
        }
    }

    /// <summary>Writes the session's current snapshot as the next publication. The caller owns the simulation for
    /// the duration. False when no slot was free or the publication did not fit; both are counted.</summary>
    public bool Publish(SessionLink link)
    {
        int target = -1;
        lock (_gate)
        {
            if (_closed)
            {
                return false;
            }

            for (int i = 0; i < SlotCount; i++)
            {
                if (i != _latest && _slots[i].Leases == 0)
                {
                    target = i;
                    break;
                }
            }

            if (target < 0)
            {
                _skippedUnavailable++;
                return false;
            }

            // Claimed as if leased, so no other writer takes it meanwhile.
            _slots[target].Leases = -1;
        }

        PublicationSlot slot = _slots[target];
        bool written = false;
        try
        {
            // A slot not yet used is made the size the publications have come to, with an eighth more for the
            // debris and effects a session adds: only the first slot grows section by section, and the others are
            // not left twice the size they need with the buffers they grew through.
            if (_largestBytes > 0 && slot.CapacityBytes < _largestBytes)
            {
                slot.Presize(_largestBytes + _largestBytes / 8, SlotCapacityBytes);
            }

            written = PublicationWriter.Write(Owner, link, slot, SlotCapacityBytes, _sequence + 1);
        }
        finally
        {
            lock (_gate)
            {
                slot.Leases = 0;
                if (written)
                {
                    _sequence++;
                    slot.Sequence = _sequence;
                    slot.Header.PublicationSequence = _sequence;
                    _latest = target;
                    _publishedCount++;
                    _publishedBytes += (ulong)slot.Length;
                    _largestBytes = Math.Max(_largestBytes, slot.Length);
                }
                else
                {
                    _skippedCapacity++;
                }
            }
        }

        return written;
    }

    public Result Acquire(PublishedSnapshotInfo* info)
    {
        lock (_gate)
        {
            if (_latest < 0 || _closed)
            {
                return Result.InvalidState;
            }

            PublicationSlot slot = _slots[_latest];
            if (slot.Leases != 0)
            {
                // One lease per publication: the game releases before it adopts again.
                return Result.InvalidState;
            }

            slot.Leases = 1;
            ulong leaseId = ++_lastLeaseId;
            _leaseIds[_latest] = leaseId;
            *info = slot.Header;
            info->LeaseId = leaseId;
            return Result.Ok;
        }
    }

    public Result Release(ulong leaseId)
    {
        lock (_gate)
        {
            int index = IndexOf(leaseId);
            if (index < 0)
            {
                return Result.InvalidArgument;
            }

            _slots[index].Leases = Math.Max(0, _slots[index].Leases - 1);
            if (_slots[index].Leases == 0)
            {
                _leaseIds[index] = 0;
            }

            return Result.Ok;
        }
    }

    /// <summary>Copies one section of a leased publication. The info is filled also when the records do not fit.</summary>
    public Result Copy(ulong leaseId, uint section, uint shipId, byte* output, uint capacityBytes, PublishedSectionInfo* info)
    {
        PublicationSlot slot;
        lock (_gate)
        {
            int index = IndexOf(leaseId);
            if (index < 0)
            {
                return Result.InvalidArgument;
            }

            slot = _slots[index];
        }

        if (!slot.TryFind(section, shipId, out PublicationSlot.SectionEntry entry))
        {
            return Result.InvalidArgument;
        }

        uint bytes = entry.RecordSize * entry.Count;
        *info = new PublishedSectionInfo
        {
            StructSize = (uint)sizeof(PublishedSectionInfo),
            SectionKind = section,
            ShipId = shipId,
            RecordSize = entry.RecordSize,
            RecordCount = entry.Count,
            ByteCount = bytes,
        };
        if (bytes > capacityBytes || (output == null && bytes != 0))
        {
            return Result.BufferTooSmall;
        }

        slot.Bytes(entry).CopyTo(new Span<byte>(output, (int)capacityBytes));
        return Result.Ok;
    }

    public void FillStatus(PublishedReaderStatus* status, bool producerClosed)
    {
        lock (_gate)
        {
            *status = new PublishedReaderStatus
            {
                StructSize = (uint)sizeof(PublishedReaderStatus),
                SchemaVersion = 1,
                PublishedCount = _publishedCount,
                PublishedBytes = _publishedBytes,
                SkippedCapacityCount = _skippedCapacity,
                SkippedUnavailableCount = _skippedUnavailable,
                LatestPublicationSequence = _sequence,
                ProducerClosed = producerClosed ? 1u : 0u,
                SlotCount = SlotCount,
                SlotCapacityBytes = (uint)SlotCapacityBytes,
            };
        }
    }

    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
        }
    }

    private int IndexOf(ulong leaseId)
    {
        if (leaseId == 0)
        {
            return -1;
        }

        for (int i = 0; i < SlotCount; i++)
        {
            if (_leaseIds[i] == leaseId && _slots[i].Leases > 0)
            {
                return i;
            }
        }

        return -1;
    }
}
