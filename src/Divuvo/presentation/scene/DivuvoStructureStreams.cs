using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The structural streams of one snapshot for the structure layer: the loose points, ropes and springs of both ships,
/// with their record. The element arrays are copied only when the stream's revision moved (a spring broke, a point
/// came loose); a steady frame copies the record alone. The arrays grow once and are reused.
/// </summary>
public sealed class DivuvoStructureStreams
{
    private StructuralPointElement[] _orphans = [];
    private StructuralLineElement[] _ropes = [];
    private StructuralLineElement[] _springs = [];

    /// <summary>The record of the streams; its counts are the lengths of the spans below.</summary>
    public StructuralStreamInfo Info;

    public ReadOnlySpan<StructuralPointElement> Orphans => _orphans.AsSpan(0, (int)Info.OrphanPointCount);

    public ReadOnlySpan<StructuralLineElement> Ropes => _ropes.AsSpan(0, (int)Info.RopeCount);

    public ReadOnlySpan<StructuralLineElement> Springs => _springs.AsSpan(0, (int)Info.SpringCount);

    internal void CopyFrom(IDivuvoSnapshotView session)
    {
        StructuralStreamInfo info = session.StructuralStreamInfo;
        bool same = info.StreamRevision != 0 && info.StreamRevision == Info.StreamRevision && info.Stamp.SessionId == Info.Stamp.SessionId;
        if (same)
        {
            Info = info;
            return;
        }
        Set(info, session.OrphanPointElements, session.RopeElements, session.SpringElements);
    }

    /// <summary>Takes a record and its streams (each as long as the record's count at least; the rest is not kept).</summary>
    public void Set(in StructuralStreamInfo info, ReadOnlySpan<StructuralPointElement> orphans, ReadOnlySpan<StructuralLineElement> ropes,
        ReadOnlySpan<StructuralLineElement> springs)
    {
        StructuralStreamInfo kept = info;
        kept.OrphanPointCount = (uint)DivuvoFrameBuffers.CopyPrefix(orphans, info.OrphanPointCount, ref _orphans);
        kept.RopeCount = (uint)DivuvoFrameBuffers.CopyPrefix(ropes, info.RopeCount, ref _ropes);
        kept.SpringCount = (uint)DivuvoFrameBuffers.CopyPrefix(springs, info.SpringCount, ref _springs);
        Info = kept;
    }
}
