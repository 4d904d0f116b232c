using System.Runtime.CompilerServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Runtime;

/// <summary>One complete publication: every section of one snapshot laid end to end in one pinned buffer, with a
/// directory of where each section starts. A slot is written only while no lease holds it, so a reader copies from a
/// buffer nothing else touches.</summary>
internal sealed unsafe class PublicationSlot
{
    public const int MaxSections = 96;

    private byte[] _data;
    private readonly SectionEntry[] _sections = new SectionEntry[MaxSections];

    public PublicationSlot(int initialBytes) => _data = GC.AllocateUninitializedArray<byte>(Math.Max(4096, initialBytes), pinned: true);

    /// <summary>The lease record this publication hands out, all but <c>LeaseId</c>.</summary>
    public PublishedSnapshotInfo Header;

    public ulong Sequence;

    public int Leases;

    public int Length { get; private set; }

    public int SectionCount { get; private set; }

    /// <summary>Bytes the slot holds before it grows.</summary>
    public int CapacityBytes => _data.Length;

    /// <summary>Grows the empty slot to hold <paramref name="bytes"/> (within <paramref name="limit"/>) in one step,
    /// instead of doubling through the sizes on the way there as a publication is laid in.</summary>
    public void Presize(int bytes, int limit)
    {
        int size = Math.Min(limit, bytes);
        if (size > _data.Length)
        {
            _data = GC.AllocateUninitializedArray<byte>(size, pinned: true);
        }
    }

    public void Begin()
    {
        Length = 0;
        SectionCount = 0;
        Header = default;
    }

    /// <summary>Room for <paramref name="count"/> records of a section; the buffer grows (once, outside steady
    /// state) when the publication is larger than any before. Null when the slot would pass <paramref name="limit"/>.</summary>
    public byte* Reserve(PublishedSection section, uint shipId, uint recordSize, uint count, int limit)
    {
        if (SectionCount == MaxSections)
        {
            throw new InvalidOperationException("publication has more sections than a slot holds");
        }

        long bytes = (long)recordSize * count;
        int offset = (Length + 7) & ~7;
        if (offset + bytes > limit)
        {
            return null;
        }

        if (offset + bytes > _data.Length)
        {
            var grown = GC.AllocateUninitializedArray<byte>((int)Math.Min(limit, Math.Max(_data.Length * 2L, offset + bytes)), pinned: true);
            Buffer.BlockCopy(_data, 0, grown, 0, Length);
            _data = grown;
        }

        _sections[SectionCount++] = new SectionEntry(section, shipId, recordSize, count, offset);
        Length = offset + (int)bytes;
        return (byte*)Unsafe.AsPointer(ref _data[0]) + offset;
    }

    public bool TryFind(uint section, uint shipId, out SectionEntry entry)
    {
        for (int i = 0; i < SectionCount; i++)
        {
            if ((uint)_sections[i].Section == section && _sections[i].ShipId == shipId)
            {
                entry = _sections[i];
                return true;
            }
        }

        entry = default;
        return false;
    }

    public ReadOnlySpan<byte> Bytes(in SectionEntry entry) => new(_data, entry.Offset, (int)(entry.RecordSize * entry.Count));

    public readonly record struct SectionEntry(PublishedSection Section, uint ShipId, uint RecordSize, uint Count, int Offset);
}
