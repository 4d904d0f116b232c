using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the first-run lesson reads of the frame's snapshot to tell whether the bow came off: the ship's springs and
// ropes and how many of each are live.
internal partial interface IDivuvoSnapshotView
{
    StructuralLineElement[] SpringElements => [];

    StructuralLineElement[] RopeElements => [];

    StructuralStreamInfo StructuralStreamInfo => default;
}
