using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The frame's structural streams: the ships' springs, ropes and loose points and how many of each are live. The
// first-run lesson reads them to tell whether the bow came off; the structure layer draws them.
internal partial interface IDivuvoSnapshotView
{
    StructuralLineElement[] SpringElements => [];

    StructuralLineElement[] RopeElements => [];

    StructuralPointElement[] OrphanPointElements => [];

    StructuralStreamInfo StructuralStreamInfo => default;
}
